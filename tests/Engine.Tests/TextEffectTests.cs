using System.Numerics;

namespace Engine.Tests;

/// <summary>The outline and shadow of texts: round the glyphs, under them, and no change to sizes or layout.</summary>
public class TextEffectTests
{
    [Fact]
    public void Growing_a_glyph_keeps_its_shape_and_adds_a_soft_ring_of_the_radius()
    {
        // A 4 x 4 solid block in a 6 x 6 glyph with a clear border.
        var src = new byte[36];
        for (int y = 1; y < 5; y++)
            for (int x = 1; x < 5; x++) src[y * 6 + x] = 255;
        var (grown, pad) = GlyphCache.Dilate(src, 6, 6, 2);
        int w = 6 + 2 * pad;
        byte At(int x, int y) => grown[(y + pad) * w + x + pad];

        Assert.Equal(3, pad);
        // Everything the glyph covers stays covered (the glyph is drawn over it and never shows a gap)...
        for (int y = 1; y < 5; y++)
            for (int x = 1; x < 5; x++) Assert.Equal(255, At(x, y));
        // ...one pixel beyond its edges is solid, the second (the radius) half covered, the third clear,
        Assert.Equal(255, At(0, 2));
        Assert.Equal(255, At(2, 5));
        Assert.InRange(At(-1, 2), 120, 135);
        Assert.Equal(0, At(-2, 2));
        // ...and the corners round off.
        Assert.InRange(At(-1, 0), 1, 100);
        Assert.Equal(0, At(-1, -1));
    }

    [Fact]
    public void Outline_and_shadow_change_no_preferred_size_or_glyph_position()
    {
        using var host = new HeadlessHost();
        var canvas = UiKit.NewCanvas();
        Text Make(string name)
        {
            var text = UiKit.Rect(name, canvas.Transform, 400, 80).GameObject.AddComponent<Text>();
            text.Value = "星球 Jump 123";
            text.FontSize = 36;
            return text;
        }
        var plain = Make("plain");
        var fancy = Make("fancy");
        fancy.OutlineColor = Color.Black;
        fancy.OutlineWidth = 3;
        fancy.ShadowColor = new Color(0, 0, 0, 0.5f);
        fancy.ShadowOffset = new Vector2(2, -2);
        Assert.Equal(plain.PreferredWidth, fancy.PreferredWidth);
        Assert.Equal(plain.PreferredHeight, fancy.PreferredHeight);
        Assert.Equal(plain.PopulateLayout().Vertices.Select(v => v.Position), fancy.PopulateLayout().Vertices.Select(v => v.Position));
    }

    [Fact]
    public void An_outlined_glyph_has_its_outline_around_it_and_its_own_colour_inside()
    {
        if (!WindowTestSupport.RequireDisplay()) return;
        var path = Path.Combine(WindowTestSupport.ScreenshotDir, "text-outline.png");
        using (var host = new WindowHost("outline", 1280, 720, resizable: false))
        {
            new GameObject("Camera").AddComponent<Camera>().BackgroundColor = new Color(0, 0, 1);
            var canvasGo = GameObject.CreateUI("Canvas");
            canvasGo.AddComponent<Canvas>();
            foreach (var (name, x, outline) in new[] { ("Plain", -300f, false), ("Outlined", 300f, true) })
            {
                var text = UiKit.Rect(name, canvasGo.Transform, 300, 200, x, 0).GameObject.AddComponent<Text>();
                text.Value = "田";
                text.FontSize = 160;
                text.Alignment = TextAnchor.MiddleCenter;
                text.Color = Color.White;
                if (outline) { text.OutlineColor = new Color(1, 0, 0); text.OutlineWidth = 6; }
            }
            host.ScreenshotAfter(path, 3);
            host.Run(6);
        }
        var (w, h, rgba) = WindowTestSupport.ReadPng(path);
        List<(int X, int Y)> Where(int x0, int x1, Func<byte, byte, byte, bool> test)
        {
            var found = new List<(int, int)>();
            for (int y = 0; y < h; y++)
                for (int x = x0; x < x1; x++)
                {
                    int i = (y * w + x) * 4;
                    if (test(rgba[i], rgba[i + 1], rgba[i + 2])) found.Add((x, y));
                }
            return found;
        }
        static bool White(byte r, byte g, byte b) => r > 230 && g > 230 && b > 230;
        static bool Red(byte r, byte g, byte b) => r > 200 && g < 60 && b < 60;

        var plainInk = Where(0, 640, White);
        var outlinedInk = Where(640, 1280, White);
        var ring = Where(640, 1280, Red);
        Assert.Empty(Where(0, 640, Red));
        // The glyph keeps its own ink: the outline lies under it, not over it.
        Assert.InRange(outlinedInk.Count, plainInk.Count * 0.9, plainInk.Count * 1.1);
        Assert.True(ring.Count > plainInk.Count / 4, $"outline {ring.Count} px for {plainInk.Count} px of glyph");
        // The outline reaches past the glyph's ink on every side by about its width.
        int Left(List<(int X, int Y)> p) => p.Min(q => q.X);
        int Top(List<(int X, int Y)> p) => p.Min(q => q.Y);
        Assert.InRange(Left(outlinedInk) - Left(ring), 4, 8);
        Assert.InRange(ring.Max(q => q.X) - outlinedInk.Max(q => q.X), 4, 8);
        Assert.InRange(Top(outlinedInk) - Top(ring), 4, 8);
    }
}
