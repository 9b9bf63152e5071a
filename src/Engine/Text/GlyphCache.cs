using Raylib_cs;

namespace Engine;

/// <summary>One rasterised glyph: where it sits in its atlas page and how it stands on the baseline.</summary>
public readonly record struct Glyph(int Page, Rect AtlasRect, float OffsetX, float Top, float Advance, int Width, int Height);

/// <summary>
/// Glyphs rasterised when first asked for, at one pixel size, packed into atlas pages. Chinese comes from
/// the CJK font; Latin letters, digits and Western punctuation from the Latin font beside it (the CJK
/// font has none). Works without a window: metrics and pixels stay on the CPU until a GPU exists.
/// </summary>
public sealed class GlyphCache
{
    public const int PageSize = 1024;

    readonly FontSet _fonts;
    readonly Dictionary<int, Glyph> _glyphs = new();
    readonly List<Texture?> _pages = new();
    int _shelfX, _shelfY, _shelfH;

    public int PixelSize { get; }
    public float Ascent { get; }
    public float LineHeight { get; }

    internal GlyphCache(FontSet fonts, int pixelSize)
    {
        _fonts = fonts;
        PixelSize = pixelSize;
        Ascent = pixelSize * 0.8f;
        LineHeight = pixelSize * 1.2f;
    }

    public Texture? PageTexture(int page) => page < _pages.Count ? _pages[page] : null;

    public Glyph Get(int codepoint)
    {
        if (_glyphs.TryGetValue(codepoint, out var g)) return g;
        g = Rasterise(codepoint);
        _glyphs[codepoint] = g;
        return g;
    }

    unsafe Glyph Rasterise(int codepoint)
    {
        if (codepoint == ' ' || codepoint == '\u3000' || codepoint == '\t')
            return new Glyph(-1, default, 0, 0, codepoint == ' ' ? PixelSize * 0.3f : PixelSize, 0, 0);
        foreach (var font in _fonts.For(codepoint))
        {
            int cp = codepoint;
            var info = Raylib.LoadFontData(font.Data, font.Length, PixelSize, &cp, 1, FontType.Default);
            if (info == null) continue;
            try
            {
                var image = info[0].Image;
                if (info[0].AdvanceX <= 0 && image.Width <= 0) continue;
                // Glyph offsets are measured from the line top of their own font; move them onto our baseline.
                float top = info[0].OffsetY - font.AscentRatio * PixelSize;
                var rect = Pack(image);
                return new Glyph(rect.Page, rect.Rect, info[0].OffsetX, top, info[0].AdvanceX, image.Width, image.Height);
            }
            finally { Raylib.UnloadFontData(info, 1); }
        }
        return new Glyph(-1, default, 0, 0, PixelSize * 0.5f, 0, 0);
    }

    unsafe (int Page, Rect Rect) Pack(Image image)
    {
        int w = image.Width, h = image.Height;
        if (w <= 0 || h <= 0) return (-1, default);
        if (_pages.Count == 0) NewPage();
        if (_shelfX + w + 1 > PageSize) { _shelfX = 0; _shelfY += _shelfH + 1; _shelfH = 0; }
        if (_shelfY + h + 1 > PageSize) NewPage();
        int page = _pages.Count - 1;
        var rect = new Rect(_shelfX, _shelfY, w, h);
        _shelfX += w + 1;
        _shelfH = Math.Max(_shelfH, h);

        // The rasteriser gives one grey byte a pixel; the atlas keeps white with that as alpha.
        var src = new ReadOnlySpan<byte>(image.Data, w * h);
        var rgba = new byte[w * h * 4];
        for (int i = 0; i < src.Length; i++)
        {
            rgba[i * 4] = 255; rgba[i * 4 + 1] = 255; rgba[i * 4 + 2] = 255; rgba[i * 4 + 3] = src[i];
        }
        var tex = _pages[page];
        if (tex != null && tex.OnGpu) Raylib.UpdateTextureRec(tex.Handle, new Rectangle(rect.X, rect.Y, w, h), rgba);
        return (page, rect);
    }

    void NewPage()
    {
        _pages.Add(Graphics.Available ? Texture.FromPixels(PageSize, PageSize, new byte[PageSize * PageSize * 4]) : null);
        _shelfX = 0; _shelfY = 0; _shelfH = 0;
    }

    internal void Drop()
    {
        foreach (var p in _pages) p?.Dispose();
        _pages.Clear();
        _glyphs.Clear();
    }
}

/// <summary>The CJK font and the Latin font, loaded once; glyph caches by pixel size.</summary>
public sealed class FontSet
{
    static FontSet? _default;
    readonly Dictionary<int, GlyphCache> _sizes = new();

    public FontFile? Cjk { get; }
    public FontFile? Latin { get; }

    public FontSet(string cjkPath, string latinPath)
    {
        Cjk = FontFile.TryLoad(cjkPath);
        Latin = FontFile.TryLoad(latinPath);
        if (Cjk == null) Log.WarnOnce("font-cjk", $"CJK font not found at {cjkPath}: Chinese text will not show");
        if (Latin == null) Log.WarnOnce("font-latin", $"Latin font not found at {latinPath}: digits and Latin text will not show");
    }

    /// <summary>The fonts from the settings, loaded on first use.</summary>
    public static FontSet Default => _default ??= new FontSet(AppSettings.CjkFont, AppSettings.LatinFont);

    public GlyphCache Size(int pixelSize)
    {
        pixelSize = Math.Clamp(pixelSize, 4, 256);
        if (!_sizes.TryGetValue(pixelSize, out var cache)) _sizes[pixelSize] = cache = new GlyphCache(this, pixelSize);
        return cache;
    }

    /// <summary>Which fonts to try for a character, in order.</summary>
    internal IEnumerable<FontFile> For(int codepoint)
    {
        bool latinFirst = codepoint < 0x2E80 && !(codepoint >= 0x3000 && codepoint < 0x3040);
        var first = latinFirst ? Latin : Cjk;
        var second = latinFirst ? Cjk : Latin;
        if (first != null) yield return first;
        if (second != null) yield return second;
    }

    /// <summary>Drops every atlas page (the GPU context is going away).</summary>
    internal static void ResetDefault()
    {
        if (_default == null) return;
        foreach (var c in _default._sizes.Values) c.Drop();
        _default = null;
    }
}
