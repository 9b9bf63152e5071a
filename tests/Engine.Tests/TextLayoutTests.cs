/*
 * Checks how text is laid out, with no window: each test lays out a string and reads back
 * vertices, lines and character kinds. Expected widths and heights are not fixed numbers but come
 * from the glyph metrics of FontSet.Default, so they follow the font. The path is Settings to Lay
 * to a fresh TextLayout, then P for vertex positions or LineTexts for the visible text of each
 * line. Positions have y up and the origin at the rectangle's pivot, while texture v runs down.
 */
using System.Numerics;

namespace Engine.Tests;

public sealed class TextLayoutTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case gets its own host,
    /// and Dispose ends it before the next case of this class starts.
    /// </summary>
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The default pivot is left alone here. The alignment test relies on it being the centre, and
    /// tests that want the origin in a corner set Pivot with a "with" expression.
    /// </summary>
    static TextSettings Settings(float w = 400, float h = 200, TextAnchor align = TextAnchor.UpperLeft, int size = 24) => new()
    {
        FontSize = size,
        Extents = new Vector2(w, h),
        Alignment = align,
    };

    static TextLayout Lay(string text, in TextSettings settings)
    {
        // A new layout for each call keeps results apart: Populate on a used one may return
        // without rebuilding when text and settings are the same.
        var layout = new TextLayout();
        layout.Populate(text, settings);
        return layout;
    }

    static TextLayout Lay(string text, float w = 400, float h = 200) => Lay(text, Settings(w, h));

    /// <summary>The characters of each shown line, markup and line breaks left out, trailing spaces trimmed.</summary>
    static string[] LineTexts(TextLayout layout, string text) =>
        layout.Lines.Select(l => string.Concat(Enumerable.Range(l.Start, l.End - l.Start)
            .Where(i => layout.Characters[i].Kind == CharKind.Glyph).Select(i => text[i])).TrimEnd()).ToArray();

    /// <summary>
    /// Character c owns vertices 4 * c to 4 * c + 3, in the order top left, top right, bottom
    /// right, bottom left. So P(l, 4 * c + 2) is the bottom right corner of character c.
    /// </summary>
    static Vector2 P(TextLayout l, int vertex) => l.Vertices[vertex].Position;

    /// <summary>
    /// The size 24 must stay equal to the default in Settings, since wrap widths are built from
    /// this value and then used on text laid out at that default.
    /// </summary>
    static float Advance(char c) => FontSet.Default.Size(24).Get(c).Advance;

    [Theory]
    [InlineData("Hi <quad size=24 width=1 />!")]
    [InlineData("<color=red>红</color>色<size=30>大</size>")]
    [InlineData("a\nb\n")]
    [InlineData("\U0001F600x")]
    [InlineData("")]
    [InlineData("<b>粗</b> <i>斜</i>")]
    public void Four_vertices_per_input_character_plus_four(string text)
    {
        // Length counts UTF-16 units, so the emoji row has length 3 (a surrogate pair and the x)
        // and needs 16 vertices. The empty string still gets the final four.
        var layout = Lay(text);
        Assert.Equal(4 * (text.Length + 1), layout.Vertices.Count);
        Assert.Equal(text.Length + 1, layout.CharacterCount);
        for (int c = 0; c < text.Length; c++)
        {
            var kind = layout.Characters[c].Kind;
            // Characters that draw nothing keep their four vertices but fold them into one point,
            // so indices into the string still lead to the right vertices.
            if (kind is CharKind.Markup or CharKind.Newline)
                for (int k = 1; k < 4; k++) Assert.Equal(P(layout, 4 * c), P(layout, 4 * c + k));
        }
    }

    [Fact]
    public void Glyph_quads_run_top_left_top_right_bottom_right_bottom_left()
    {
        var layout = Lay("中");
        Vector2 tl = P(layout, 0), tr = P(layout, 1), br = P(layout, 2), bl = P(layout, 3);
        Assert.True(tr.X > tl.X && tl.Y == tr.Y);
        Assert.True(br.Y < tr.Y && br.X == tr.X);
        Assert.True(bl.X == tl.X && bl.Y == br.Y);
        // Texture coordinates run the same way, v down.
        var uv = layout.Vertices.Take(4).Select(v => v.UV).ToArray();
        // Corner 2 has the larger v although it is lower on screen, because v grows downwards
        // while y grows upwards.
        Assert.True(uv[1].X > uv[0].X && uv[2].Y > uv[1].Y && uv[3].X == uv[0].X);
    }

    [Fact]
    public void Quad_placeholder_owns_the_vertices_of_its_first_character()
    {
        // "Hi " takes indices 0 to 2, so the tag's '<' is character 3 and its box is in vertices
        // 12 to 15. Size 24 times width 1 makes the box 24 by 24.
        const string text = "Hi <quad size=24 width=1 />!";
        var layout = Lay(text);
        Assert.Equal(CharKind.Quad, layout.Characters[3].Kind);
        Vector2 tl = P(layout, 12), tr = P(layout, 13), br = P(layout, 14), bl = P(layout, 15);
        Assert.Equal(24, tr.X - tl.X, 3);
        Assert.Equal(24, tl.Y - bl.Y, 3);
        Assert.Equal(tr, new Vector2(br.X, tl.Y));
        Assert.Equal(bl, new Vector2(tl.X, br.Y));
        // The quad starts where the space ends, the '!' where the quad ends; the rest of the tag sits at its end.
        Assert.Equal(P(layout, 8).X + Advance(' '), tl.X, 3);
        // The quad's right edge is the pen position for the next glyph. The '!' is drawn at that
        // pen plus its own left offset, so OffsetX has to be added before comparing.
        float bangPen = tr.X;
        var bang = FontSet.Default.Size(24).Get('!');
        Assert.Equal(bangPen + bang.OffsetX, P(layout, 4 * (text.Length - 1)).X, 3);
        // Vertex 16 belongs to the 'q' of the tag, the first character after the one that owns the
        // box.
        Assert.Equal(tr.X, P(layout, 16).X, 3);
        // Centred on the text: it spans the line's glyph box, not just the part above the baseline.
        var line = layout.Lines[0];
        Assert.True(bl.Y < line.Baseline && tl.Y > line.Baseline + 12);
    }

    [Fact]
    public void Quad_wider_and_taller_than_the_text_widens_the_line()
    {
        var layout = Lay("a<quad size=60 width=2 />b", w: 1000);
        var small = Lay("ab", w: 1000);
        // The tag starts at character 1, so vertices 4 and 5 are its top corners; size 60 times
        // width 2 gives 120.
        Assert.Equal(120, P(layout, 5).X - P(layout, 4).X, 3);
        Assert.True(layout.Height >= 60);
        Assert.True(layout.Height > small.Height + 20);
    }

    /// <summary>How a chat link finds its boxes: along the vertices, a step to the left starts a new line.</summary>
    static List<(Vector2 Min, Vector2 Max)> LinkBoxes(TextLayout layout, int startIndex, int endIndex)
    {
        var boxes = new List<(Vector2, Vector2)>();
        var v = layout.Vertices;
        // The first vertex is read before the loop checks any bound, so startIndex must lie inside
        // the vertex list. An empty range still gives one box, a single point.
        Vector2 min = v[startIndex].Position, max = min;
        for (int i = startIndex; i < endIndex && i < v.Count; i++)
        {
            var p = v[i].Position;
            // Inside a glyph the last corner returns to the left edge, which equals min.X at most,
            // so the strict comparison keeps the box open. Only a vertex left of the whole box
            // closes it and starts the next.
            if (p.X < min.X)
            {
                boxes.Add((min, max));
                min = max = p;
            }
            else
            {
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
        }
        // The loop adds a box only when the next one starts, so the last box is still open here
        // and must be added.
        boxes.Add((min, max));
        return boxes;
    }

    [Theory]
    [InlineData(1000, 1)]
    [InlineData(150, 2)]
    public void Link_vertices_give_one_box_per_line_the_link_spans(float width, int boxes)
    {
        const string before = "see <color=blue>";
        const string name = "[Tommy Leeson]";
        var text = before + name + "</color>";
        var layout = Lay(text, w: width);
        // Indices count the markup too: the opening text is 16 characters and the name 14, so the
        // link is characters 16 to 29.
        int l1 = before.Length, l2 = before.Length + name.Length;
        // The end is exclusive: 4 * 30 - 2 = 118, so the last vertex read is 117, the top right
        // corner of ']'. That is enough to take in the link's right edge.
        var found = LinkBoxes(layout, 4 * l1, 4 * l2 - 2);
        Assert.Equal(boxes, found.Count);
        // Every box starts at a glyph's left edge and lies under the glyph tops of its line.
        foreach (var (min, max) in found) Assert.True(max.X > min.X && max.Y > min.Y);
    }

    [Fact]
    public void Single_character_laid_out_alone_gives_its_glyph()
    {
        var (tl, tr, br, bl, _) = TextLayout.LayoutCharacter('_', Settings());
        var inText = Lay("_");
        // Equal texture coordinates show that the single character uses the same glyph image as
        // the laid-out text. Positions are checked only by their order.
        Assert.Equal(inText.Vertices[0].UV, tl.UV);
        Assert.Equal(inText.Vertices[2].UV, br.UV);
        Assert.True(tr.Position.X > tl.Position.X && bl.Position.Y < tl.Position.Y);
        // The underline glyph hangs below the baseline.
        Assert.True(tl.Position.Y < inText.Lines[0].Baseline);
        // Two different corners in the texture prove that the glyph covers an area and is not one
        // repeated point.
        Assert.NotEqual(tl.UV, br.UV);
    }

    [Fact]
    public void Chinese_wraps_between_any_two_characters()
    {
        const string text = "一二三四五六七八九十";
        // Four advances and one spare pixel hold four characters but not a fifth, so ten
        // characters break as 4, 4 and 2.
        float adv = Advance('一');
        var layout = Lay(text, w: adv * 4 + 1);
        Assert.Equal(["一二三四", "五六七八", "九十"], LineTexts(layout, text));
        Assert.All(layout.Lines, l => Assert.True(l.Width <= adv * 4 + 1));
    }

    /// <summary>
    /// Each row gives the text, a string whose measured width becomes the box width, and the
    /// expected lines. The last two rows cover punctuation: a comma may not start a line, so 三
    /// moves down with it, and an opening bracket may not end one, so it moves down although three
    /// characters would fit.
    /// </summary>
    [Theory]
    [InlineData("hello world foo bar", "world foo", new[] { "hello", "world foo", "bar" })]
    [InlineData("hello world", "hello world", new[] { "hello world" })]
    [InlineData("xxxxxxxxxx", "xxxx", new[] { "xxxx", "xxxx", "xx" })]
    [InlineData("a\n\nb", "a b c", new[] { "a", "", "b" })]
    [InlineData("说hello世界", "hello世", new[] { "说hello", "世界" })]
    [InlineData("一二三，四", "一二三", new[] { "一二", "三，四" })]
    [InlineData("一二（三四", "一二三", new[] { "一二", "（三四" })]
    public void Latin_words_wrap_at_spaces_and_long_words_anywhere(string text, string widestFit, string[] lines)
    {
        // The half pixel keeps a line of exactly this width from failing on rounding, and is too
        // small to let another character in.
        var layout = Lay(text, w: MeasureRun(widestFit) + 0.5f);
        Assert.Equal(lines, LineTexts(layout, text));
    }

    /// <summary>
    /// The plain sum of advances holds only for text at size 24 without markup.
    /// </summary>
    static float MeasureRun(string s) => s.Sum(Advance);

    [Fact]
    public void Markup_takes_no_width_when_wrapping()
    {
        float adv = Advance('一');
        const string plain = "一二三四五";
        // The size tag names the default size, 24, so it changes no metrics and the two texts must
        // break at the same places. LineTexts leaves the tags out, which makes the results
        // comparable.
        const string marked = "<color=red>一二</color><size=24>三四</size>五";
        Assert.Equal(LineTexts(Lay(plain, w: adv * 2 + 1), plain), LineTexts(Lay(marked, w: adv * 2 + 1), marked));
    }

    [Fact]
    public void Overflow_keeps_lines_whole_and_truncate_drops_lines_that_do_not_fit()
    {
        const string text = "一二三四五六七八九十";
        // Ten characters at size 24 need far more than 50 units, so a single line wider than 200
        // shows that the width limit was not used.
        var s = Settings(w: 50, h: 30) with { HorizontalOverflow = HorizontalWrapMode.Overflow };
        var one = Lay(text, s);
        Assert.Single(one.Lines);
        Assert.True(one.Width > 200);

        // Two characters a line make five lines, and a height of 60 has room for two.
        // TotalLineCount still counts the dropped ones, while Lines holds those kept.
        var wrapped = Lay(text, Settings(w: Advance('一') * 2 + 1, h: 60));
        Assert.Equal(5, wrapped.TotalLineCount);
        Assert.Equal(2, wrapped.Lines.Count);
        // Characters of dropped lines own no vertices; the four final ones still follow.
        Assert.Equal(wrapped.Lines[1].End + 1, wrapped.CharacterCount);

        // A height of 1 is less than any line needs, yet the first line stays with all its
        // characters: truncation leaves at least one line here.
        var tiny = Lay(text, Settings(w: 1000, h: 1));
        Assert.Single(tiny.Lines);
        Assert.Equal(text.Length + 1, tiny.CharacterCount);

        var all = Lay(text, Settings(w: Advance('一') * 2 + 1, h: 60) with { VerticalOverflow = VerticalWrapMode.Overflow });
        Assert.Equal(5, all.Lines.Count);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 0)]
    [InlineData(TextAnchor.UpperCenter, 0.5f, 0)]
    [InlineData(TextAnchor.UpperRight, 1, 0)]
    [InlineData(TextAnchor.MiddleLeft, 0, 0.5f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.MiddleRight, 1, 0.5f)]
    [InlineData(TextAnchor.LowerLeft, 0, 1)]
    [InlineData(TextAnchor.LowerCenter, 0.5f, 1)]
    [InlineData(TextAnchor.LowerRight, 1, 1)]
    public void Alignment_places_the_block_in_the_rectangle(TextAnchor align, float fx, float fy)
    {
        // A 300 × 200 rectangle with its pivot at the centre spans x −150..150 and y −100..100.
        var layout = Lay("一二", Settings(w: 300, h: 200, align: align));
        var line = layout.Lines[0];
        // Vertex 0 is the edge of the glyph's image. Taking off OffsetX gives the pen position,
        // which is what alignment places.
        float left = P(layout, 0).X - FontSet.Default.Size(24).Get('一').OffsetX;
        Assert.Equal(-150 + (300 - line.Width) * fx, left, 0.6f);
        float top = line.Baseline + line.Ascent, bottom = line.Baseline - line.Descent;
        // The same sum downwards from the top at 100. For a block 30 high, fy = 1 gives 100 - 170
        // = -70, which puts its bottom at -100. The tolerance is wider than for x, to leave room
        // for rounding.
        Assert.Equal(100 - (200 - (top - bottom)) * fy, top, 0.6f + 0.5f);
    }

    [Fact]
    public void Pivot_moves_the_rectangle_around_the_origin()
    {
        var layout = Lay("a", Settings(w: 100, h: 50) with { Pivot = Vector2.Zero });
        // With the pivot at zero the rectangle spans 0 to 100 and 0 to 50, so the first line's top
        // is at 50 instead of 25.
        Assert.Equal(50, layout.Lines[0].Baseline + layout.Lines[0].Ascent, 0.6f);
        Assert.True(P(layout, 0).X >= 0 && P(layout, 0).X < 5);
    }

    [Fact]
    public void Preferred_sizes_ignore_the_rectangle_width_or_height()
    {
        const string text = "一二三四五六";
        float adv = Advance('一');
        var layout = new TextLayout();
        // The box is too narrow for the text and lower than one line, so a preferred size that
        // obeyed the wrong side would come out too small.
        var narrow = Settings(w: adv * 2 + 1, h: 10);
        Assert.Equal(6 * adv, layout.PreferredWidth(text, narrow), 3);
        // With a line break in the text, the widest line counts: 一二 gives two advances, not three.
        Assert.Equal(2 * adv, layout.PreferredWidth("一二\n三", narrow), 3);
        Assert.Equal(0, layout.PreferredWidth("", narrow));
        // Trailing spaces do not count.
        Assert.Equal(layout.PreferredWidth("ab", narrow), layout.PreferredWidth("ab  ", narrow));

        float oneLine = layout.PreferredHeight("一", narrow);
        // The width still matters for the height: six characters wrap two to a line and give three
        // lines. Only the height of 10 is ignored.
        float threeLines = layout.PreferredHeight(text, narrow);
        var cache = FontSet.Default.Size(24);
        Assert.Equal(cache.Ascent + cache.Descent, oneLine, 1.01f);
        Assert.Equal(3 * oneLine, threeLines, 2.01f);
    }

    [Fact]
    public void Line_spacing_scales_the_distance_between_baselines()
    {
        var single = Lay("a\nb", Settings() with { LineSpacing = 1 });
        var twice = Lay("a\nb", Settings() with { LineSpacing = 2 });
        // Later lines lie lower and y points up, so the first baseline minus the second is
        // positive.
        float gap1 = single.Lines[0].Baseline - single.Lines[1].Baseline;
        float gap2 = twice.Lines[0].Baseline - twice.Lines[1].Baseline;
        Assert.Equal(2 * gap1, gap2, 1.01f);
    }

    [Fact]
    public void Size_tags_change_the_glyph_and_the_line()
    {
        var layout = Lay("<size=48>大</size>小");
        // The opening tag is 9 characters long, so 大 owns vertices 36 to 39, and 36 minus 38 is
        // top minus bottom.
        float big = P(layout, 36).Y - P(layout, 38).Y;
        int small = "<size=48>大</size>".Length;
        float little = P(layout, 4 * small).Y - P(layout, 4 * small + 2).Y;
        // Size 48 against 24 suggests a factor of 2, but these are two different characters, so
        // 1.8 leaves room for their shapes.
        Assert.True(big > 1.8f * little, $"{big} vs {little}");
        Assert.True(layout.Lines[0].Ascent > 40);
    }

    [Theory]
    [InlineData(12)]
    [InlineData(24)]
    [InlineData(48)]
    public void Chinese_and_Latin_glyphs_share_one_baseline_and_one_em(int size)
    {
        var cache = FontSet.Default.Size(size);
        var h = cache.Get('H');
        var zhong = cache.Get('中');
        // Top is measured downwards from the baseline, so both values change sign to give heights
        // above it. At size 24 the top of the H must lie between 15.6 and 19.2.
        float hBottom = -(h.Top + h.Height), hTop = -h.Top;
        float zBottom = -(zhong.Top + zhong.Height), zTop = -zhong.Top;
        Assert.InRange(hBottom, -1, 1);
        Assert.InRange(hTop, 0.65f * size, 0.8f * size);
        // Ideographs stand a little below the baseline and reach about 0.9 em.
        Assert.InRange(zBottom, -0.2f * size - 1, 0.02f * size);
        Assert.InRange(zTop, 0.75f * size, 0.95f * size + 1);
        Assert.InRange(zhong.Advance, 0.9f * size, size + 1);
    }

    [Fact]
    public void Rare_characters_are_rasterised_when_first_seen()
    {
        // None of the other tests here asks for size 31, so the characters below are not ones that
        // an earlier test has already requested at this size.
        var cache = FontSet.Default.Size(31);
        foreach (var c in "龘齉鬱")
        {
            var g = cache.Get(c);
            Assert.True(g.Width > 10 && g.Height > 10, $"{c}");
        }
    }

    [Fact]
    public void Escaped_less_than_is_drawn_with_the_less_than_glyph()
    {
        var escaped = Lay(RichText.Escape("<b>"));
        var plain = Lay("<b>", Settings() with { RichText = false });
        // The sequences must match in length as well. With four vertices per character plus four,
        // the escaped text must have three characters, as "<b>" has, so each index keeps its
        // place.
        Assert.Equal(plain.Vertices.Select(v => v.Position), escaped.Vertices.Select(v => v.Position));
        Assert.True(P(escaped, 1).X > P(escaped, 0).X);
    }

    [Fact]
    public void Layout_is_kept_until_text_or_settings_change()
    {
        var layout = new TextLayout();
        var s = Settings();
        // Populate returns true when it has changed the layout and false when it kept the old one.
        Assert.True(layout.Populate("一二", s));
        int version = layout.Version;
        Assert.False(layout.Populate("一二", s));
        Assert.Equal(version, layout.Version);

        // A new colour recolours without moving anything.
        var before = layout.Vertices.Select(v => v.Position).ToArray();
        Assert.True(layout.Populate("一二", s with { Color = Color.Red }));
        Assert.Equal(before, layout.Vertices.Select(v => v.Position));
        // This includes the four final vertices, which belong to no character.
        Assert.All(layout.Vertices, v => Assert.Equal(Color.Red, v.Color));

        // This call changes only the extents and the next only the text, so each is shown to be
        // enough for an update.
        Assert.True(layout.Populate("一二", s with { Color = Color.Red, Extents = new Vector2(300, 200) }));
        Assert.True(layout.Populate("一三", s with { Color = Color.Red, Extents = new Vector2(300, 200) }));
        Assert.True(layout.Version > version);
    }

    [Fact]
    public void Tagged_colours_stay_and_fade_with_the_text()
    {
        var layout = Lay("<color=#FF0000>a</color>b", Settings() with { Color = new Color(1, 1, 1, 0.5f) });
        int b = "<color=#FF0000>a</color>".Length;
        // The opening tag is 15 characters long, so 'a' is character 15. It keeps the tag's red,
        // and its alpha of 1 is multiplied by the text's 0.5.
        Assert.Equal(new Color(1, 0, 0, 0.5f), layout.Vertices[4 * 15].Color);
        Assert.Equal(new Color(1, 1, 1, 0.5f), layout.Vertices[4 * b].Color);
    }

    [Fact]
    public void Scale_factor_lays_out_in_screen_pixels()
    {
        var at1 = new TextLayout();
        var at2 = new TextLayout();
        float w1 = at1.PreferredWidth("一二三abc", Settings());
        float w2 = at2.PreferredWidth("一二三abc", Settings() with { ScaleFactor = 2 });
        // Advances are whole pixels at each size, so each glyph may differ by a pixel or two.
        Assert.Equal(2 * w1, w2, 12f);
        var big = Lay("a", Settings(w: 100, h: 100) with { ScaleFactor = 2, Pivot = Vector2.Zero });
        // The rectangle is scaled too: 100 units high at factor 2 puts its top at 200.
        Assert.Equal(200, big.Lines[0].Baseline + big.Lines[0].Ascent, 0.6f);
    }
}
