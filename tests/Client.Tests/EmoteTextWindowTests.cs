/*
 * Draws a chat bubble in a real 1280 × 720 window, saves a screenshot and counts coloured pixels
 * where the emotes and the link's underline belong. While the window is open, the test takes the
 * emote quads and the link box from the EmoteText and turns them into window pixels with ScreenOf.
 * Once the window is closed, it loads the image and counts inside those rectangles.
 */
using Engine.Tests;
using System.Numerics;
using Engine;

namespace Client.Tests;

/// <summary>A chat bubble with two packaged emotes and a link, drawn in a real window; the pixels are checked where each belongs.</summary>
public class EmoteTextWindowTests
{
    [Fact]
    public void A_chat_bubble_shows_its_emotes_over_their_placeholders_and_an_underlined_link()
    {
        // Without a display the test returns here and counts as passed, with nothing drawn or
        // checked.
        if (!WindowTestSupport.RequireDisplay()) return;
        var package = Paths.FindPackage(AppContext.BaseDirectory)
                      ?? throw new InvalidOperationException("no build/package above the tests: run ./tools/build-content.sh first");
        var dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(dir);
        var shot = Path.Combine(dir, "emote-bubble.png");
        // PackageRoot is static, so the old value is kept and put back in the finally block, even
        // when an assertion throws.
        var oldPackage = Paths.PackageRoot;
        Paths.PackageRoot = package;
        EmoteText text;
        Vector2[] face, heart;
        Rect link;
        try
        {
            using var host = new WindowHost("emote", 1280, 720, resizable: false);
            new GameObject("Camera").AddComponent<Camera>().BackgroundColor = new Color(0.16f, 0.2f, 0.3f);
            var canvas = GameObject.CreateUI("Canvas");
            canvas.AddComponent<Canvas>();

            var bubble = GameObject.CreateUI("Bubble", canvas.Transform);
            var brt = (RectTransform)bubble.Transform;
            brt.AnchorMin = brt.AnchorMax = new Vector2(0, 1);
            brt.Pivot = new Vector2(0, 1);
            brt.AnchoredPosition = new Vector2(80, -80);
            brt.SizeDelta = new Vector2(360, 84);
            bubble.AddComponent<UIImage>().Color = new Color(0.96f, 0.97f, 1f);

            var go = GameObject.CreateUI("Content", bubble.Transform);
            var rt = (RectTransform)go.Transform;
            rt.Stretch(16, 12, 16, 12);
            rt.Pivot = new Vector2(0, 1);
            rt.AnchoredPosition = new Vector2(16, -12);
            text = go.AddComponent<EmoteText>();
            text.FontSize = 24;
            text.Color = new Color(0.15f, 0.15f, 0.2f);
            foreach (var sheet in new[] { "emote/faces", "emote/gifts" })
                SpriteGraphic.AddTo(text, EmoteSheet.Load(sheet) ?? throw new InvalidOperationException($"{sheet} is not packaged"));
            text.Value = "今天好开心[0#laugh]，快来[-8#小星星]的新家玩[1#heart]！";

            // The shot is requested before Run, and its 12 lies below Run's 16, so the file is
            // there to read afterwards.
            host.ScreenshotAfter(shot, 12);
            host.Run(16);

            var quads = text.SpriteInfo.OrderBy(p => p.Key).Select(p => p.Value._Pos.Select(v => new Vector2(v.X, v.Y)).ToArray()).ToArray();
            Assert.Equal(2, quads.Length);
            (face, heart) = (quads[0].Select(p => ScreenOf(text, p)).ToArray(), quads[1].Select(p => ScreenOf(text, p)).ToArray());
            // A link broken into two boxes fails the inner Single. YMax is the top in the text's
            // y-up space, so a is the top left window corner and the height comes out positive.
            var box = Assert.Single(Assert.Single(text.Links).boxes);
            var a = ScreenOf(text, new Vector2(box.X, box.YMax));
            var b = ScreenOf(text, new Vector2(box.XMax, box.Y));
            link = new Rect(a.X, a.Y, b.X - a.X, b.Y - a.Y);
        }
        finally
        {
            Paths.PackageRoot = oldPackage;
        }

        var tex = Texture.FromFile(shot) ?? throw new InvalidDataException("no screenshot");
        var px = tex.ReadPixels();
        int w = tex.Width;
        tex.Dispose();
        int Count(Rect r, Func<byte, byte, byte, bool> test)
        {
            int n = 0;
            for (int y = (int)r.Y; y < (int)r.YMax; y++)
                for (int x = (int)r.X; x < (int)r.XMax; x++)
                {
                    // Four bytes a pixel, rows from the top: with w = 1280, pixel (100, 95) starts
                    // at byte (95 × 1280 + 100) × 4 = 486800.
                    int i = (y * w + x) * 4;
                    if (test(px[i], px[i + 1], px[i + 2])) n++;
                }
            return n;
        }

        // The laughing face is yellow, the heart red, each inside its own placeholder; the link's underline is blue.
        var faceBox = new Rect(face[0].X, face[0].Y, face[1].X - face[0].X, face[3].Y - face[0].Y);
        var heartBox = new Rect(heart[0].X, heart[0].Y, heart[1].X - heart[0].X, heart[3].Y - heart[0].Y);
        Assert.Equal(24, faceBox.Width, 1);
        Assert.True(Count(faceBox, (r, g, bl) => r > 200 && g > 150 && bl < 120) > 150, "yellow face pixels");
        Assert.True(Count(heartBox, (r, g, bl) => r > 180 && g < 120 && bl < 150) > 80, "red heart pixels");
        // The strip is the link's last four rows, two pixels in at each side. For a link 100 wide
        // that is 4 × 96 pixels, and more than 100 must be blue, so a single row is not enough.
        // The pale bubble fails the test on red and green, the dark text on blue.
        var underline = new Rect(link.X + 2, link.YMax - 4, link.Width - 4, 4);
        Assert.True(Count(underline, (r, g, bl) => bl > 180 && r < 80 && g < 80) > link.Width, "blue underline pixels");
    }

    /// <summary>Window pixels (y down) of a point in the text's space; the canvas is at scale 1 in a 1280 × 720 window.</summary>
    static Vector2 ScreenOf(EmoteText text, Vector2 local)
    {
        var canvas = text.GetComponentInParent<Canvas>()!;
        Matrix3x2.Invert(canvas.Transform.WorldMatrix, out var inv);
        var p = Vector2.Transform(text.RectTransform.TransformPoint(local), inv) * canvas.ScaleFactor;
        // Canvas y grows upwards, so the bubble's top at 640 becomes window row 80. The 720 must
        // match the height given to WindowHost.
        return new Vector2(p.X, 720 - p.Y);
    }
}
