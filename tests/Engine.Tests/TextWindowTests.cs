/*
 * Draws one panel of texts in a real window, saves a screenshot and checks it by colour. AddText
 * places each text by its top left corner in window pixels, ScreenRect turns a control's rectangle
 * back into those pixels, and Shot.Where collects the pixels there that pass a colour test. The
 * checks then compare extents and counts of this ink, not exact images, so small differences in
 * rasterising do not fail them. The layout of the controls and the numbers in the checks belong
 * together: moving a text or changing its size means changing both.
 */
using System.Numerics;

namespace Engine.Tests;

/// <summary>Draws a panel of texts in a real window and checks the pixels where each one should be.</summary>
public class TextWindowTests
{
    sealed class Shot(int width, int height, byte[] rgba)
    {
        public (byte R, byte G, byte B) At(int x, int y)
        {
            // Pixels are four bytes each, row by row from the top. In a picture 1280 wide, (3, 2)
            // starts at (2 * 1280 + 3) * 4 = 10252. The alpha byte is left out of the result.
            int i = (y * width + x) * 4;
            return (rgba[i], rgba[i + 1], rgba[i + 2]);
        }

        /// <summary>Pixels in a screen rectangle (y down) that pass a test.</summary>
        public List<(int X, int Y)> Where(Rect screen, Func<(byte R, byte G, byte B), bool> test)
        {
            var found = new List<(int, int)>();
            // The rectangle is cut to the picture, so one that hangs over the edge is searched
            // only where pixels exist. The right and lower ends are exclusive.
            for (int y = Math.Max(0, (int)screen.Y); y < Math.Min(height, (int)screen.YMax); y++)
                for (int x = Math.Max(0, (int)screen.X); x < Math.Min(width, (int)screen.XMax); x++)
                    if (test(At(x, y))) found.Add((x, y));
            return found;
        }
    }

    /// <summary>
    /// The colour tests leave a wide gap between high and low, so blended glyph edges mostly count
    /// as no colour. The background and the box stay below 180 in all three channels and so never
    /// pass as ink.
    /// </summary>
    static bool Bright((byte R, byte G, byte B) p) => p.R > 180 && p.G > 180 && p.B > 180;
    static bool Yellow((byte R, byte G, byte B) p) => p.R > 180 && p.G > 180 && p.B < 90;
    static bool Red((byte R, byte G, byte B) p) => p.R > 180 && p.G < 70 && p.B < 70;
    static bool Green((byte R, byte G, byte B) p) => p.G > 180 && p.R < 70 && p.B < 70;

    static Text AddText(Transform parent, string name, string value, int size, Vector2 topLeft, Vector2 box, TextAnchor align = TextAnchor.UpperLeft)
    {
        var go = GameObject.CreateUI(name, parent);
        var rt = (RectTransform)go.Transform;
        // Anchor and pivot both sit at the top left, so the position is the distance between the
        // two top left corners. Canvas y points up, hence the minus sign on topLeft.Y below.
        rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
        rt.Pivot = new Vector2(0, 1);
        rt.AnchoredPosition = new Vector2(topLeft.X, -topLeft.Y);
        rt.SizeDelta = box;
        var text = go.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Alignment = align;
        return text;
    }

    /// <summary>A control's rectangle in window pixels (y down) on a 1280 × 720 canvas at scale 1.</summary>
    static Rect ScreenRect(Component c)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        ((RectTransform)c.Transform).GetWorldCorners(corners);
        // Corner 0 is the bottom left, 1 the top left and 2 the top right, with y up. A text
        // placed 30 below the top with height 50 has its top at 690 and bottom at 640, which gives
        // Y = 30 and Height = 50.
        return new Rect(corners[0].X, 720 - corners[1].Y, corners[2].X - corners[0].X, corners[1].Y - corners[0].Y);
    }

    [Fact]
    public void Texts_of_every_kind_draw_where_they_belong()
    {
        // Without a display the test returns here and counts as passed, with nothing checked.
        if (!WindowTestSupport.RequireDisplay()) return;
        var path = Path.Combine(WindowTestSupport.ScreenshotDir, "text-panel.png");
        // These are declared outside the using block because ScreenRect reads their transforms
        // after the window has closed.
        Text chinese, digits, latin, sizes, quadText, wrapped, mixed;
        MeshGraphic picture, box;
        using (var host = new WindowHost("text", 1280, 720, resizable: false))
        {
            var cam = new GameObject("Camera").AddComponent<Camera>();
            cam.BackgroundColor = new Color(0.1f, 0.1f, 0.12f);
            var canvasGo = GameObject.CreateUI("Canvas");
            canvasGo.AddComponent<Canvas>();
            var root = canvasGo.Transform;

            chinese = AddText(root, "Chinese", "中文测试：你好世界，星球跳跳！", 32, new Vector2(40, 30), new Vector2(600, 50));
            digits = AddText(root, "Digits", "0123456789", 28, new Vector2(40, 100), new Vector2(400, 40));
            digits.Color = new Color(1, 1, 0);
            latin = AddText(root, "Latin", "Latin <color=red>Red</color> and <color=#00FF00>Green</color>", 28, new Vector2(40, 160), new Vector2(600, 40));
            // The tags override the font size of 24 for all the visible characters, so this line
            // compares 16 with 56.
            sizes = AddText(root, "Sizes", "<size=16>小字</size><size=56>大字</size>", 24, new Vector2(40, 220), new Vector2(400, 80));
            quadText = AddText(root, "Quad", "图<quad size=40 width=2 />片", 32, new Vector2(40, 330), new Vector2(400, 60));

            // The emote path: a mesh graphic under the text fills the placeholder's box from the layout's vertices.
            var layout = quadText.PopulateLayout();
            // The picture is stretched over the text and given its pivot, so both share one origin
            // and the layout's vertex positions fit the mesh without an offset.
            var pictureGo = GameObject.CreateUI("Picture", quadText.Transform);
            var prt = (RectTransform)pictureGo.Transform;
            prt.Stretch();
            prt.Pivot = quadText.RectTransform.Pivot;
            picture = pictureGo.AddComponent<MeshGraphic>();
            // The tag is character 1, so its box is in vertices 4 to 7. They are in screen pixels
            // and are divided by PixelsPerUnit to get canvas units; ToArray fixes the values now.
            var q = Enumerable.Range(4, 4).Select(i => layout.Vertices[i].Position / quadText.PixelsPerUnit).ToArray();
            // The two triangles share the diagonal from corner 0 to corner 2 and together fill the
            // box.
            picture.SetMesh(q, [new(0, 0), new(1, 0), new(1, 1), new(0, 1)], [0, 1, 2, 0, 2, 3]);

            mixed = AddText(root, "Mixed", "混合 Mixed 文字 123", 40, new Vector2(40, 420), new Vector2(600, 60));

            var boxGo = GameObject.CreateUI("Box", root);
            var brt = (RectTransform)boxGo.Transform;
            brt.AnchorMin = brt.AnchorMax = new Vector2(0, 1);
            brt.Pivot = new Vector2(0, 1);
            brt.AnchoredPosition = new Vector2(700, -30);
            brt.SizeDelta = new Vector2(300, 260);
            box = boxGo.AddComponent<MeshGraphic>();
            box.Color = new Color(0.3f, 0.3f, 0.45f);
            // The pivot is the top left, so the mesh runs down to -260 to cover the control's
            // rectangle. No texture coordinates are given, as a plain colour needs none.
            box.SetMesh([new(0, 0), new(300, 0), new(300, -260), new(0, -260)], [], [0, 1, 2, 0, 2, 3]);
            wrapped = AddText(boxGo.Transform, "Wrapped", "一只小玩具在星球之间跳来跳去，每次落地都会得分。Jump across the planets!", 24, Vector2.Zero, new Vector2(300, 260));

            // The screenshot has to be requested before Run starts, and the file is read only
            // after the using block has closed the window.
            host.ScreenshotAfter(path, 3);
            host.Run(10);
        }
        Assert.True(File.Exists(path));
        var (w, h, rgba) = WindowTestSupport.ReadPng(path);
        var shot = new Shot(w, h, rgba);

        var chineseInk = shot.Where(ScreenRect(chinese), Bright);
        Assert.True(chineseInk.Count > 1500, $"Chinese ink {chineseInk.Count}");
        // The ink spans most of the line: fifteen characters at 32 pixels each, minus the last's margin.
        Assert.InRange(chineseInk.Max(p => p.X) - chineseInk.Min(p => p.X), 400, 520);

        Assert.True(shot.Where(ScreenRect(digits), Yellow).Count > 300);
        Assert.Empty(shot.Where(ScreenRect(digits), Red));

        var red = shot.Where(ScreenRect(latin), Red);
        var green = shot.Where(ScreenRect(latin), Green);
        Assert.True(red.Count > 80 && green.Count > 80, $"red {red.Count} green {green.Count}");
        // The red word ends before the green one starts, so the tags coloured the right words and
        // not just some of the text.
        Assert.True(red.Max(p => p.X) < green.Min(p => p.X));
        Assert.True(shot.Where(ScreenRect(latin), Bright).Min(p => p.X) < red.Min(p => p.X));

        var sizeInk = shot.Where(ScreenRect(sizes), Bright);
        // The text starts at x = 40 and two characters at size 16 take about 32 pixels, so 74 lies
        // just past the small pair and before the ink of the large one.
        var small = sizeInk.Where(p => p.X < 40 + 34).ToList();
        var large = sizeInk.Where(p => p.X > 40 + 34).ToList();
        int Tall(List<(int X, int Y)> ink) => ink.Max(p => p.Y) - ink.Min(p => p.Y);
        // The sizes differ by 56 / 16 = 3.5. Asking for 2.5 allows for the different shapes of the
        // characters.
        Assert.True(Tall(large) > 2.5 * Tall(small), $"large {Tall(large)} small {Tall(small)}");
        // Both sizes stand on one baseline (the Chinese glyphs dip a little under it in proportion).
        Assert.InRange(large.Max(p => p.Y) - small.Max(p => p.Y), 0, 8);

        // The picture fills the placeholder, between the two characters around it.
        var pictureRect = ScreenRect(quadText);
        var white = shot.Where(pictureRect, p => p.R == 255 && p.G == 255 && p.B == 255);
        // Glyph strokes can be pure white too, so colour alone does not find the picture. A run of
        // 60 pixels is wider than a character at size 32, which leaves only rows of the picture.
        var runs = white.GroupBy(p => p.Y).Select(row => LongestRun(row.Select(p => p.X))).Where(r => r.Length >= 60).ToList();
        // Size 40 and width 2 make a box of 80 by 40, so about 40 rows with runs of about 80 are
        // expected, give or take a pixel at the edges.
        Assert.InRange(runs.Count, 39, 41);
        Assert.All(runs, r => Assert.InRange(r.Length, 79, 81));
        int pictureLeft = runs.Min(r => r.Start), pictureRight = runs.Max(r => r.Start + r.Length - 1);
        // One pixel on each side of the picture is left out, so its own blended edge cannot count
        // as ink of the characters beside it.
        var glyphInk = shot.Where(pictureRect, Bright).Where(p => p.X < pictureLeft - 1 || p.X > pictureRight + 1).ToList();
        Assert.Contains(glyphInk, p => p.X < pictureLeft);
        Assert.Contains(glyphInk, p => p.X > pictureRight);

        // Chinese and Latin stand on one baseline: the ideographs dip a few pixels below the flat-bottomed Latin letters.
        var mixedInk = shot.Where(ScreenRect(mixed), Bright);
        // Two ideographs at size 40 take about 80 pixels from x = 40. The Latin word is looked for
        // from 135 on, past the space, and up to 260, before the next ideographs.
        var hanzi = mixedInk.Where(p => p.X < 40 + 80).ToList();
        var latinWord = mixedInk.Where(p => p.X > 40 + 95 && p.X < 40 + 220).ToList();
        // Window y points down, so the largest Y is the lowest ink and a positive difference means
        // the ideographs reach lower.
        Assert.InRange(hanzi.Max(p => p.Y) - latinWord.Max(p => p.Y), 0, 6);
        Assert.InRange(hanzi.Min(p => p.Y) - latinWord.Min(p => p.Y), -4, 4);

        // Wrapped lines stay inside the box and fill several rows.
        var boxRect = ScreenRect(box);
        // The search goes 80 pixels past the box's right edge. Cut at the box itself, it could not
        // see text that runs over, and the next check could not fail.
        var wrapInk = shot.Where(new Rect(boxRect.X, boxRect.Y, boxRect.Width + 80, boxRect.Height), Bright);
        Assert.True(wrapInk.Max(p => p.X) <= boxRect.XMax + 1, $"ink at {wrapInk.Max(p => p.X)} past {boxRect.XMax}");
        int rows = CountBands(wrapInk.Select(p => p.Y));
        // At about 24 pixels a character the box holds 12: the 24 Chinese characters, punctuation
        // included, fill two rows and the Latin sentence takes the third.
        Assert.Equal(3, rows);
        // Three pixels in from the lower right corner there is no text, so the box's own colour
        // shows: 0.45 * 255 is about 115 for blue.
        var boxColour = shot.At((int)boxRect.XMax - 3, (int)boxRect.YMax - 3);
        Assert.InRange(boxColour.B, 100, 125);
    }

    static (int Start, int Length) LongestRun(IEnumerable<int> xs)
    {
        // The list must not be empty, since its first entry is read at once, and a repeated value
        // would break a run. The caller passes the pixels of one row, where each x occurs once.
        // For 3, 4, 5, 9 the result is start 3, length 3; of equal runs the first wins.
        var sorted = xs.Order().ToList();
        (int Start, int Length) best = (sorted[0], 1), current = best;
        for (int i = 1; i < sorted.Count; i++)
        {
            current = sorted[i] == sorted[i - 1] + 1 ? (current.Start, current.Length + 1) : (sorted[i], 1);
            if (current.Length > best.Length) best = current;
        }
        return best;
    }

    /// <summary>Rows of ink separated by at least one empty pixel row.</summary>
    static int CountBands(IEnumerable<int> ys)
    {
        // Many pixels share a row, so repeats go first. Rows 3, 4, 7 give two bands, because 7 is
        // more than one past 4; no ink gives 0.
        var rows = ys.Distinct().Order().ToList();
        int bands = rows.Count > 0 ? 1 : 0;
        for (int i = 1; i < rows.Count; i++) if (rows[i] > rows[i - 1] + 1) bands++;
        return bands;
    }
}
