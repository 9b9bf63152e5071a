/*
 * Checks in a real window that losing the focus does not pause the game, and that text, mirrored
 * sprites and lines reach the screen. Each test builds its scene through Runtime.Build while a
 * WindowHost is open. The two drawing tests let the host run to a screenshot, dispose it and then
 * count or sample pixels of the PNG. The focus test steps frames by hand and looks at the pause
 * callbacks a component has heard.
 */
using System.Numerics;

namespace Engine.Tests;

public class WindowSmokeTests
{
    /// <summary>
    /// Keeps each pause callback's argument in order, so an empty list means that neither a pause
    /// nor a resume reached the component.
    /// </summary>
    sealed class PauseLog : Component
    {
        public readonly List<bool> Calls = new();
        protected internal override void OnApplicationPause(bool paused) => Calls.Add(paused);
    }

    [Fact]
    public void A_window_test_plays_on_when_another_window_on_the_display_takes_the_focus()
    {
        // RequireDisplay also switches off pausing on lost focus, which the expected result
        // depends on, so it has to run before the host is used.
        if (!WindowTestSupport.RequireDisplay() || !OperatingSystem.IsLinux()) return;
        using var host = new WindowHost("focus", 320, 180, resizable: false);
        PauseLog log = null!;
        Runtime.Build(() => log = new GameObject("log").AddComponent<PauseLog>());
        for (int i = 0; i < 5; i++) host.Frame();
        using var other = new ForeignWindow();
        other.TakeFocus();
        // The focus change comes from the X server and may take some frames to arrive. Checking at
        // once could pass before the window had noticed it.
        for (int i = 0; i < 30; i++) host.Frame();
        Assert.Empty(log.Calls);
    }

    [Fact]
    public void Chinese_text_with_digits_and_commas_shows_in_a_real_window()
    {
        if (!WindowTestSupport.RequireDisplay()) return;
        var shot = Path.Combine(WindowTestSupport.ScreenshotDir, "smoke-text.png");
        // Blue 0.4 is about 102 of 255 and red is 0. The stray-pixel limits below, red over 10 or
        // blue under 90, are built around this colour.
        var background = new Color(0, 0, 0.4f);
        using (var host = new WindowHost("smoke", 640, 360, resizable: false))
        {
            Runtime.Build(() =>
            {
                new GameObject("cam").AddComponent<Camera>().BackgroundColor = background;
                var canvas = GameObject.CreateUI("canvas");
                canvas.AddComponent<Canvas>();
                var text = GameObject.CreateUI("text", canvas.Transform);
                var rt = (RectTransform)text.Transform;
                // At the canvas scale of 0.5 this is 600 × 50 pixels, which fits the 640 wide
                // window and the band of 30 rows either side of the middle.
                rt.SizeDelta = new Vector2(1200, 100);
                var label = text.AddComponent<Label>();
                label.Text = "关卡 12，金币 3,450，体力 98";
                label.FontSize = 64;
                label.Color = Color.White;
            });
            host.ScreenshotAfter(shot, 3);
            host.Run();
        }

        var (w, h, px) = WindowTestSupport.ReadPng(shot);
        Assert.Equal((640, 360), (w, h));
        // The canvas is scaled by 0.5: the line sits in the middle band; everything else is background.
        int textPixels = 0, strayPixels = 0;
        // A pixel in the band counts as text only when red and green both exceed 200; dimmer glyph
        // edges there count as neither text nor stray. Outside the band, rows 151 to 209, anything
        // unlike the background is stray.
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            int i = (y * w + x) * 4;
            bool bright = px[i] > 200 && px[i + 1] > 200;
            bool inBand = y > h / 2 - 30 && y < h / 2 + 30;
            if (bright && inBand) textPixels++;
            else if (!inBand && (px[i] > 10 || px[i + 2] < 90)) strayPixels++;
        }
        Assert.True(textPixels > 400, $"only {textPixels} text pixels");
        Assert.Equal(0, strayPixels);

        // Digits come from the Latin font: the right half of the line (the numbers) must have ink too.
        int rightInk = 0;
        // Red alone is enough to find ink here, as the background has none.
        for (int y = h / 2 - 30; y < h / 2 + 30; y++)
        for (int x = w / 2 + 40; x < w - 20; x++)
            if (px[(y * w + x) * 4] > 200) rightInk++;
        Assert.True(rightInk > 100, $"digits missing: {rightInk}");
    }

    [Fact]
    public void Mirrored_sprites_and_lines_in_either_direction_are_drawn()
    {
        if (!WindowTestSupport.RequireDisplay()) return;
        var shot = Path.Combine(WindowTestSupport.ScreenshotDir, "smoke-mirror.png");
        using (var host = new WindowHost("mirror", 400, 200, resizable: false))
        {
            Runtime.Build(() =>
            {
                var cam = new GameObject("cam").AddComponent<Camera>();
                cam.BackgroundColor = Color.Black;
                cam.OrthographicSize = 1;          // 100 px per unit in a 200 px high window
                var red = Texture.FromPixels(1, 1, [255, 0, 0, 255]);
                var sprite = new GameObject("mirrored");
                sprite.Transform.LocalPosition = new Vector3(-1, 0, 0);
                // The negative X scale reverses the winding of the quad, so a renderer that culls
                // back faces without allowing for it would drop the sprite.
                sprite.Transform.LocalScale = new Vector3(-50, 50, 1);   // 0.5 × 0.5 units, mirrored
                sprite.AddComponent<SpriteRenderer>().Sprite = new Sprite(red, pixelsPerUnit: 100f / 1);
                var line = new GameObject("line").AddComponent<LineRenderer>();
                line.Width = 0.1f;
                line.StartColor = line.EndColor = Color.Green;
                // In pixels the line runs from (350, 50) left to (250, 50), then down to (250,
                // 150), and is 10 wide. The samples below hit its corner and the middle of the
                // downward part.
                line.SetPositions([new Vector2(1.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, -0.5f)]);
            });
            host.ScreenshotAfter(shot, 3);
            host.Run();
        }
        var (w, _, px) = WindowTestSupport.ReadPng(shot);
        (byte R, byte G) At(int x, int y) => (px[(y * w + x) * 4], px[(y * w + x) * 4 + 1]);
        // World x -1 is 100 pixels left of the centre at 200, so the sprite's middle is at (100,
        // 100).
        Assert.True(At(100, 100).R > 200, "mirrored sprite missing");
        Assert.True(At(250, 50).G > 200, "line drawn right to left missing");
        Assert.True(At(250, 100).G > 200, "line drawn downwards missing");
    }
}
