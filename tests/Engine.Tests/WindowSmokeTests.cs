using System.Numerics;

namespace Engine.Tests;

public class WindowSmokeTests
{
    [Fact]
    public void Chinese_text_with_digits_and_commas_shows_in_a_real_window()
    {
        if (!WindowTestSupport.RequireDisplay()) return;
        var shot = Path.Combine(WindowTestSupport.ScreenshotDir, "smoke-text.png");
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
        for (int y = h / 2 - 30; y < h / 2 + 30; y++)
        for (int x = w / 2 + 40; x < w - 20; x++)
            if (px[(y * w + x) * 4] > 200) rightInk++;
        Assert.True(rightInk > 100, $"digits missing: {rightInk}");
    }
}
