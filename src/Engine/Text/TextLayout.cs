using System.Numerics;

namespace Engine;

/// <summary>One laid-out line: its characters [Start, End), its baseline (y in the layout), and its size, in layout pixels.</summary>
public readonly record struct TextLine(int Start, int End, float Baseline, float Ascent, float Descent, float Width);

/// <summary>
/// Lays out a text in a rectangle and keeps the result until the text or a setting changes.
/// Geometry convention (code that places pictures and underlines relies on it): every UTF-16 character of the
/// text as given owns four vertices, 4c to 4c + 3, in the order top-left, top-right, bottom-right,
/// bottom-left; markup characters, spaces and line breaks get empty quads where they sit; a <c>&lt;quad/&gt;</c>
/// tag's box is the quad of its first character. Four final vertices (the end of the text) follow and are
/// never drawn. Characters on lines dropped by truncation get no vertices. Positions are in pixels
/// (the text's units × scale factor) with the rectangle's pivot at the origin, y up.
/// </summary>
public sealed class TextLayout
{
    const float ItalicSlant = 0.2f;

    readonly List<StyledChar> _chars = new();
    readonly List<Metric> _metrics = new();
    readonly List<(int Start, int End)> _breaks = new();
    readonly List<TextLine> _lines = new();
    readonly List<UIVertex> _vertices = new();
    readonly List<Texture?> _textures = new();

    string? _text;
    TextSettings _key;
    FontSet? _fonts;
    Color _color;
    bool _valid;

    struct Metric
    {
        public float Advance;
        public Glyph Glyph;
        public float Scale;
        public float Ascent, Descent;
        public Texture? Texture;
        public GlyphCache? Cache;
    }

    /// <summary>Vertices of the visible characters, then the four final ones.</summary>
    public IReadOnlyList<UIVertex> Vertices => _vertices;
    /// <summary>Characters that own vertices, the final one included (vertex count / 4).</summary>
    public int CharacterCount => _vertices.Count / 4;
    /// <summary>The lines shown, top to bottom.</summary>
    public IReadOnlyList<TextLine> Lines => _lines;
    /// <summary>Lines before truncation.</summary>
    public int TotalLineCount { get; private set; }
    /// <summary>Widest line of the whole text (truncated lines included), in pixels.</summary>
    public float Width { get; private set; }
    /// <summary>Height of every line of the text at its spacing, in pixels (what fits it exactly).</summary>
    public float Height { get; private set; }
    /// <summary>Changes whenever the vertices do, so that users of the geometry know when to rebuild.</summary>
    public int Version { get; private set; }
    /// <summary>The settings of the last layout.</summary>
    public TextSettings Settings => _key with { Color = _color };
    /// <summary>The characters as the markup was read.</summary>
    public IReadOnlyList<StyledChar> Characters => _chars;

    /// <summary>The atlas page that character <paramref name="index"/> is drawn from; null draws nothing.</summary>
    public Texture? TextureOf(int index) => (uint)index < (uint)_textures.Count ? _textures[index] : null;

    /// <summary>Adds a quad for every drawn glyph to <paramref name="mesh"/>, positions scaled from pixels to local units.</summary>
    public void AddGlyphQuads(UIMesh mesh, float unitsPerPixel)
    {
        var v = _vertices;
        for (int c = 0; c < CharacterCount - 1; c++)
        {
            var tex = _textures[c];
            if (tex == null) continue;
            mesh.AddQuad(Scaled(v[c * 4]), Scaled(v[c * 4 + 1]), Scaled(v[c * 4 + 2]), Scaled(v[c * 4 + 3]), tex);
        }

        UIVertex Scaled(UIVertex x)
        {
            x.Position *= unitsPerPixel;
            return x;
        }
    }

    /// <summary>
    /// Adds, under the glyphs that <see cref="AddGlyphQuads"/> draws, one quad a glyph of an effect: the glyph
    /// grown by <paramref name="outlinePixels"/> (an outline; 0 for the glyph's own shape) in <paramref name="color"/>,
    /// moved by <paramref name="offsetPixels"/> (a drop shadow). Each quad keeps its character's alpha.
    /// </summary>
    public void AddEffectQuads(UIMesh mesh, float unitsPerPixel, float outlinePixels, Color color, Vector2 offsetPixels)
    {
        var v = _vertices;
        int count = Math.Min(CharacterCount - 1, _metrics.Count);
        const float inv = 1f / GlyphCache.PageSize;
        for (int c = 0; c < count; c++)
        {
            var m = _metrics[c];
            if (_textures[c] == null || _chars[c].Kind != CharKind.Glyph || m.Cache == null) continue;
            var g = m.Cache.GetOutlined(_chars[c].Codepoint, outlinePixels / MathF.Max(m.Scale, 0.01f));
            var tex = m.Cache.PageTexture(g.Page);
            if (tex == null && Graphics.Available) continue;
            float pad = (g.Width - m.Glyph.Width) / 2f * m.Scale;
            var col = color.WithAlpha(color.A * v[c * 4].Color.A);
            var a = g.AtlasRect;
            mesh.AddQuad(
                At(v[c * 4].Position + new Vector2(-pad, pad), a.X * inv, a.Y * inv),
                At(v[c * 4 + 1].Position + new Vector2(pad, pad), a.XMax * inv, a.Y * inv),
                At(v[c * 4 + 2].Position + new Vector2(pad, -pad), a.XMax * inv, a.YMax * inv),
                At(v[c * 4 + 3].Position + new Vector2(-pad, -pad), a.X * inv, a.YMax * inv),
                tex);

            UIVertex At(Vector2 p, float u, float uv) => new((p + offsetPixels) * unitsPerPixel, col, new Vector2(u, uv));
        }
    }

    /// <summary>Lays the text out unless it and the settings are as last time; true when the vertices changed.</summary>
    public bool Populate(string? text, in TextSettings settings)
    {
        text ??= "";
        var fonts = settings.Fonts ?? FontSet.Default;
        var key = settings with { Color = default };
        if (_valid && ReferenceEquals(fonts, _fonts) && key == _key && string.Equals(text, _text, StringComparison.Ordinal))
        {
            if (settings.Color == _color) return false;
            Recolor(settings.Color);
            return true;
        }
        _text = text;
        _key = key;
        _fonts = fonts;
        _color = settings.Color;
        _valid = true;
        Layout(text, settings, fonts);
        return true;
    }

    /// <summary>Forgets the last layout, so the next <see cref="Populate"/> lays out again.</summary>
    public void Invalidate() => _valid = false;

    /// <summary>Width of the text without any limit (only its own line breaks), in pixels.</summary>
    public float PreferredWidth(string? text, in TextSettings settings)
    {
        Populate(text, settings with
        {
            Extents = Vector2.Zero,
            HorizontalOverflow = HorizontalWrapMode.Overflow,
            VerticalOverflow = VerticalWrapMode.Overflow,
        });
        return Width;
    }

    /// <summary>Height of the text wrapped at the settings' width, every line shown, in pixels.</summary>
    public float PreferredHeight(string? text, in TextSettings settings)
    {
        Populate(text, settings with
        {
            Extents = new Vector2(settings.Extents.X, 0),
            VerticalOverflow = VerticalWrapMode.Overflow,
        });
        return Height;
    }

    /// <summary>The quad of one character laid out alone with these settings (an underline's glyph, say).</summary>
    public static (UIVertex TopLeft, UIVertex TopRight, UIVertex BottomRight, UIVertex BottomLeft, Texture? Texture)
        LayoutCharacter(char c, in TextSettings settings)
    {
        var single = new TextLayout();
        single.Populate(c.ToString(), settings with { RichText = false, VerticalOverflow = VerticalWrapMode.Overflow });
        var v = single._vertices;
        return (v[0], v[1], v[2], v[3], single.TextureOf(0));
    }

    void Layout(string text, in TextSettings s, FontSet fonts)
    {
        float scale = MathF.Max(s.ScaleFactor, 0.01f);
        RichText.Parse(text, s.RichText, s.FontSize, s.Color, _chars);
        Measure(fonts, scale);

        float maxWidth = s.HorizontalOverflow == HorizontalWrapMode.Wrap ? s.Extents.X * scale : float.PositiveInfinity;
        BreakLines(maxWidth);
        TotalLineCount = _breaks.Count;

        var baseMetric = MetricOf(fonts, s.FontSize, scale);
        float rectW = s.Extents.X * scale, rectH = s.Extents.Y * scale;
        float left = -s.Pivot.X * rectW, bottom = -s.Pivot.Y * rectH, top = bottom + rectH;

        // Lines stack down from a first baseline at 0; whole pixels between them keep the glyphs on the pixel grid.
        _lines.Clear();
        float width = 0, firstAscent = 0, shownHeight = 0;
        int shown = 0;
        for (int li = 0; li < _breaks.Count; li++)
        {
            var (start, end) = _breaks[li];
            LineMetrics(start, end, baseMetric, out float asc, out float desc, out float lineWidth);
            float baseline = 0;
            if (li == 0) firstAscent = asc;
            else
            {
                var prev = _lines[li - 1];
                baseline = prev.Baseline - MathF.Round((prev.Descent + asc) * s.LineSpacing);
            }
            _lines.Add(new TextLine(start, end, baseline, asc, desc, lineWidth));
            width = MathF.Max(width, lineWidth);
            float heightSoFar = firstAscent - baseline + desc;
            bool fits = li == 0 || s.VerticalOverflow == VerticalWrapMode.Overflow || heightSoFar <= rectH + 0.5f;
            if (fits && shown == li) { shown++; shownHeight = heightSoFar; }
        }
        Width = width;
        Height = firstAscent - _lines[^1].Baseline + _lines[^1].Descent;
        _lines.RemoveRange(shown, _lines.Count - shown);

        float blockTop = top - (rectH - shownHeight) * s.VerticalFactor;
        float firstBaseline = MathF.Round(blockTop - firstAscent);
        for (int li = 0; li < _lines.Count; li++) _lines[li] = _lines[li] with { Baseline = _lines[li].Baseline + firstBaseline };
        Emit(s, left, rectW);
    }

    void Measure(FontSet fonts, float scale)
    {
        _metrics.Clear();
        GlyphCache? cache = null;
        float cacheSize = -1;
        Metric sizeMetric = default;
        foreach (var c in _chars)
        {
            if (c.Size != cacheSize)
            {
                cacheSize = c.Size;
                sizeMetric = MetricOf(fonts, c.Size, scale);
                cache = fonts.Size((int)MathF.Round(c.Size * scale));
            }
            var m = sizeMetric;
            switch (c.Kind)
            {
                case CharKind.Glyph:
                    m.Glyph = cache!.Get(c.Codepoint);
                    m.Advance = m.Glyph.Advance * m.Scale;
                    m.Texture = cache.PageTexture(m.Glyph.Page);
                    m.Cache = cache;
                    break;
                case CharKind.Quad:
                    m.Advance = c.QuadWidth * scale;
                    // The picture is centred on the middle of the line's glyph box and widens the line if taller.
                    float mid = (m.Ascent - m.Descent) / 2, half = c.QuadHeight * scale / 2;
                    m.Ascent = MathF.Max(m.Ascent, mid + half);
                    m.Descent = MathF.Max(m.Descent, half - mid);
                    break;
            }
            _metrics.Add(m);
        }
    }

    static Metric MetricOf(FontSet fonts, float size, float scale)
    {
        float exact = size * scale;
        var cache = fonts.Size((int)MathF.Round(exact));
        // Glyphs keep their whole-pixel advances unless the size had to be clamped to what the cache serves.
        float k = MathF.Abs(cache.PixelSize - exact) > 1 ? exact / cache.PixelSize : 1;
        return new Metric { Scale = k, Ascent = cache.Ascent * k, Descent = cache.Descent * k };
    }

    static bool IsSpace(in StyledChar c) => c.Kind == CharKind.Glyph && c.Codepoint is ' ' or '\u3000' or '\t';

    static bool IsCjk(int cp) => cp >= 0x2E80 && !(cp >= 0xFB00 && cp < 0xFE30);

    // No line starts with closing punctuation; none ends with opening punctuation.
    const string NoLineStart = "，。、；：？！）》」』】〉〕”’…—·～％,.!?;:)]}%";
    const string NoLineEnd = "（《「『【〈〔“‘([{";

    bool CanBreakBetween(int prev, int next)
    {
        var p = _chars[prev];
        var n = _chars[next];
        if (IsSpace(n)) return false;
        if (IsSpace(p)) return true;
        bool pWide = p.Kind == CharKind.Quad || IsCjk(p.Codepoint);
        bool nWide = n.Kind == CharKind.Quad || IsCjk(n.Codepoint);
        if (!pWide && !nWide) return false;
        if (n.Kind == CharKind.Glyph && n.Codepoint < 0x10000 && NoLineStart.Contains((char)n.Codepoint)) return false;
        if (p.Kind == CharKind.Glyph && p.Codepoint < 0x10000 && NoLineEnd.Contains((char)p.Codepoint)) return false;
        return true;
    }

    /// <summary>Greedy line breaking: Chinese breaks between any two characters, Latin words at spaces, an over-long word anywhere.</summary>
    void BreakLines(float maxWidth)
    {
        _breaks.Clear();
        int n = _chars.Count;
        int start = 0, breakAt = -1, prevVisible = -1;
        float width = 0;
        bool content = false;

        for (int i = 0; i < n; i++)
        {
            var c = _chars[i];
            if (c.Kind == CharKind.Newline)
            {
                _breaks.Add((start, i + 1));
                Restart(i + 1, i + 1);
                continue;
            }
            if (c.Kind == CharKind.Markup) continue;
            if (prevVisible >= 0 && CanBreakBetween(prevVisible, i)) breakAt = i;
            float adv = _metrics[i].Advance;
            while (content && !IsSpace(c) && width + adv > maxWidth + 0.01f)
            {
                int next = breakAt > start ? breakAt : i;
                _breaks.Add((start, next));
                Restart(next, i);
                if (prevVisible >= 0 && CanBreakBetween(prevVisible, i)) breakAt = i;
            }
            width += adv;
            content |= !IsSpace(c);
            prevVisible = i;
        }
        _breaks.Add((start, n));

        // A new line starts at `from`; the characters up to `upTo` are already on it.
        void Restart(int from, int upTo)
        {
            start = from;
            width = 0;
            content = false;
            breakAt = -1;
            prevVisible = -1;
            for (int k = from; k < upTo; k++)
            {
                if (_chars[k].Kind == CharKind.Markup) continue;
                if (prevVisible >= 0 && CanBreakBetween(prevVisible, k)) breakAt = k;
                width += _metrics[k].Advance;
                content |= !IsSpace(_chars[k]);
                prevVisible = k;
            }
        }
    }

    void LineMetrics(int start, int end, in Metric baseMetric, out float ascent, out float descent, out float width)
    {
        ascent = 0;
        descent = 0;
        width = 0;
        float pen = 0;
        bool any = false;
        for (int i = start; i < end; i++)
        {
            var c = _chars[i];
            if (c.Kind is CharKind.Markup or CharKind.Newline) continue;
            var m = _metrics[i];
            ascent = MathF.Max(ascent, m.Ascent);
            descent = MathF.Max(descent, m.Descent);
            any = true;
            pen += m.Advance;
            // Trailing spaces hang past the line's end.
            if (!IsSpace(c)) width = pen;
        }
        if (!any)
        {
            // An empty line keeps the height of the size in force where it is.
            var m = start < _metrics.Count ? _metrics[start] : _metrics.Count > 0 ? _metrics[^1] : baseMetric;
            ascent = m.Ascent;
            descent = m.Descent;
        }
    }

    void Emit(in TextSettings s, float left, float rectW)
    {
        _vertices.Clear();
        _textures.Clear();
        var empty = new Vector2(0, 0);
        float pen = left, baseline = 0;
        foreach (var line in _lines)
        {
            baseline = line.Baseline;
            float inkLeft = 0, inkRight = line.Width;
            if (s.AlignByGeometry) InkExtent(line, out inkLeft, out inkRight);
            float x = left + (rectW - (inkRight - inkLeft)) * s.HorizontalFactor - inkLeft;
            pen = MathF.Round(x);
            for (int i = line.Start; i < line.End; i++)
            {
                var c = _chars[i];
                var m = _metrics[i];
                if (c.Kind == CharKind.Glyph && m.Glyph.Width > 0)
                {
                    float x0 = pen + m.Glyph.OffsetX * m.Scale, x1 = x0 + m.Glyph.Width * m.Scale;
                    float y1 = baseline - m.Glyph.Top * m.Scale, y0 = y1 - m.Glyph.Height * m.Scale;
                    float slant = c.Italic ? ItalicSlant : 0;
                    const float inv = 1f / GlyphCache.PageSize;
                    var a = m.Glyph.AtlasRect;
                    Add(new Vector2(x0 + slant * (y1 - baseline), y1), new Vector2(a.X * inv, a.Y * inv));
                    Add(new Vector2(x1 + slant * (y1 - baseline), y1), new Vector2(a.XMax * inv, a.Y * inv));
                    Add(new Vector2(x1 + slant * (y0 - baseline), y0), new Vector2(a.XMax * inv, a.YMax * inv));
                    Add(new Vector2(x0 + slant * (y0 - baseline), y0), new Vector2(a.X * inv, a.YMax * inv));
                    _textures.Add(m.Texture);
                }
                else if (c.Kind == CharKind.Quad)
                {
                    var box = QuadBox(c, m, s.ScaleFactor, baseline, pen);
                    Add(new Vector2(box.X, box.YMax), empty);
                    Add(new Vector2(box.XMax, box.YMax), empty);
                    Add(new Vector2(box.XMax, box.Y), empty);
                    Add(new Vector2(box.X, box.Y), empty);
                    _textures.Add(null);
                }
                else
                {
                    for (int k = 0; k < 4; k++) Add(new Vector2(pen, baseline), empty);
                    _textures.Add(null);
                }
                pen += c.Kind is CharKind.Markup or CharKind.Newline ? 0 : m.Advance;
            }
        }
        for (int k = 0; k < 4; k++) Add(new Vector2(pen, baseline), empty);
        _textures.Add(null);
        Recolor(s.Color);

        void Add(Vector2 p, Vector2 uv) => _vertices.Add(new UIVertex(p, default, uv));
    }

    Rect QuadBox(in StyledChar c, in Metric m, float scale, float baseline, float pen)
    {
        // Centred on the middle of the glyph box of the size in force (Measure widened the metric itself).
        var plain = MetricOf(_fonts!, c.Size, MathF.Max(scale, 0.01f));
        float mid = baseline + (plain.Ascent - plain.Descent) / 2;
        float h = c.QuadHeight * MathF.Max(scale, 0.01f);
        return new Rect(pen, MathF.Round(mid - h / 2), m.Advance, h);
    }

    void InkExtent(in TextLine line, out float inkLeft, out float inkRight)
    {
        inkLeft = 0;
        inkRight = line.Width;
        float pen = 0;
        bool first = true;
        for (int i = line.Start; i < line.End; i++)
        {
            var c = _chars[i];
            if (c.Kind is CharKind.Markup or CharKind.Newline) continue;
            var m = _metrics[i];
            bool ink = c.Kind == CharKind.Quad || m.Glyph.Width > 0;
            if (ink)
            {
                float l = c.Kind == CharKind.Quad ? pen : pen + m.Glyph.OffsetX * m.Scale;
                float r = c.Kind == CharKind.Quad ? pen + m.Advance : l + m.Glyph.Width * m.Scale;
                if (first) { inkLeft = l; first = false; }
                inkRight = r;
            }
            pen += m.Advance;
        }
    }

    /// <summary>Colours every vertex: tagged characters keep their tag's colour (faded with the text), the rest take the text's.</summary>
    void Recolor(Color color)
    {
        _color = color;
        int count = Math.Min(_vertices.Count / 4 - 1, _chars.Count);
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_vertices);
        for (int c = 0; c < count; c++)
        {
            var ch = _chars[c];
            var col = ch.Tagged ? ch.Color.WithAlpha(ch.Color.A * color.A) : color;
            for (int k = 0; k < 4; k++) span[c * 4 + k].Color = col;
        }
        for (int k = count * 4; k < span.Length; k++) span[k].Color = color;
        Version++;
    }
}
