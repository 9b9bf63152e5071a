using Raylib_cs;

namespace Engine;

/// <summary>One rasterised glyph: where it sits in its atlas page and how it stands on the baseline.</summary>
public readonly record struct Glyph(int Page, Rect AtlasRect, float OffsetX, float Top, float Advance, int Width, int Height);

/// <summary>
/// Glyphs rasterised when first asked for, at one pixel size, packed into atlas pages. Chinese comes from
/// the CJK font; Latin letters, digits and Western punctuation from the Latin font beside it (the CJK
/// font has none). Both are scaled to the same em and share the baseline. Works without a window: metrics
/// are exact, only the atlas textures are missing.
/// </summary>
public sealed partial class GlyphCache
{
    public const int PageSize = 1024;

    readonly FontSet _fonts;
    readonly Dictionary<int, Glyph> _glyphs = new();
    readonly Dictionary<(int Codepoint, int HalfPixels), Glyph> _outlined = new();
    readonly List<Texture?> _pages = new();
    int _shelfX, _shelfY, _shelfH;

    /// <summary>The em size in pixels: every font is scaled so that one em spans this many pixels.</summary>
    public int PixelSize { get; }
    /// <summary>Height of a line above its baseline, in pixels.</summary>
    public float Ascent { get; }
    /// <summary>Depth of a line below its baseline, in pixels (positive).</summary>
    public float Descent { get; }
    /// <summary>Baseline-to-baseline distance of plain lines at spacing 1.</summary>
    public float LineHeight => Ascent + Descent;
    /// <summary>Atlas pages so far; a page once made keeps its glyphs, so cached geometry stays valid.</summary>
    public int PageCount => _pages.Count;

    internal GlyphCache(FontSet fonts, int pixelSize)
    {
        _fonts = fonts;
        PixelSize = pixelSize;
        // Lines take the Latin font's ascent and descent: the CJK font's own are loose (over 1.3 em a line),
        // and its ideographs (about -0.12 to 0.88 em) sit inside the Latin box anyway.
        var metrics = fonts.Latin ?? fonts.Cjk;
        Ascent = metrics == null ? pixelSize * 0.9f : pixelSize * metrics.Ascent / (float)metrics.UnitsPerEm;
        Descent = metrics == null ? pixelSize * 0.25f : pixelSize * metrics.Descent / (float)metrics.UnitsPerEm;
    }

    public Texture? PageTexture(int page) => (uint)page < (uint)_pages.Count ? _pages[page] : null;

    public Glyph Get(int codepoint)
    {
        if (_glyphs.TryGetValue(codepoint, out var g)) return g;
        // A glyph rasterised ahead on a worker only has its packing and upload left for this frame.
        g = codepoint == '\t' ? Rasterise(codepoint) : Place(TakePrepared(codepoint) ?? RasterOnUse(codepoint));
        _glyphs[codepoint] = g;
        return g;
    }

    /// <summary>
    /// The glyph grown by <paramref name="radius"/> pixels all round (its outline: the glyph's own shape widened,
    /// round at the corners, soft at the edge), rasterised once per radius and kept in the same atlas pages, so
    /// an outlined text costs one more quad a glyph rather than copies drawn around it. Radii go in half pixels.
    /// </summary>
    public Glyph GetOutlined(int codepoint, float radius)
    {
        int half = Math.Clamp((int)MathF.Round(radius * 2), 0, 64);
        if (half == 0) return Get(codepoint);
        if (_outlined.TryGetValue((codepoint, half), out var g)) return g;
        g = Rasterise(codepoint, half / 2f);
        _outlined[(codepoint, half)] = g;
        return g;
    }

    Glyph Rasterise(int codepoint, float outline = 0)
    {
        if (codepoint == '\t') return new Glyph(-1, default, 0, 0, Get(' ').Advance * 4, 0, 0);
        FontFile? fallback = null;
        foreach (var font in _fonts.For(codepoint))
        {
            fallback ??= font;
            if (!font.HasGlyph(codepoint)) continue;
            if (TryRasterise(font, codepoint, outline, out var glyph)) return glyph;
        }
        // In neither font: the first font's missing-glyph box shows that something is there.
        if (fallback != null && TryRasterise(fallback, codepoint, outline, out var box)) return box;
        return new Glyph(-1, default, 0, 0, PixelSize * 0.5f, 0, 0);
    }

    bool TryRasterise(FontFile font, int codepoint, float outline, out Glyph glyph)
    {
        glyph = default;
        if (RasterOf(font, codepoint, PixelSize) is not { } r) return false;
        if (r.Alpha == null)
        {
            glyph = new Glyph(-1, default, 0, 0, r.Advance, 0, 0);
            return true;
        }
        if (outline > 0)
        {
            var (grown, pad) = Dilate(r.Alpha, r.Width, r.Height, outline);
            int gw = r.Width + 2 * pad, gh = r.Height + 2 * pad;
            var grownRect = Pack(grown, gw, gh);
            glyph = new Glyph(grownRect.Page, grownRect.Rect, r.OffsetX - pad, r.Top - pad, r.Advance, gw, gh);
            return true;
        }
        glyph = Place(r);
        return true;
    }

    /// <summary>
    /// Grows a glyph's coverage by a disc of <paramref name="radius"/> pixels: each pixel takes the strongest
    /// source pixel near it, weakened by how far past the radius that pixel lies (one pixel of soft edge).
    /// </summary>
    internal static (byte[] Alpha, int Pad) Dilate(ReadOnlySpan<byte> src, int w, int h, float radius)
    {
        int reach = (int)MathF.Ceiling(radius + 0.5f), pad = reach;
        int ow = w + 2 * pad, oh = h + 2 * pad;
        var dst = new byte[ow * oh];
        // The disc's weights, once per radius.
        int side = 2 * reach + 1;
        Span<float> weight = side * side <= 1024 ? stackalloc float[side * side] : new float[side * side];
        for (int dy = -reach; dy <= reach; dy++)
            for (int dx = -reach; dx <= reach; dx++)
                weight[(dy + reach) * side + dx + reach] = Math.Clamp(radius + 0.5f - MathF.Sqrt(dx * dx + dy * dy), 0, 1);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                byte a = src[y * w + x];
                if (a == 0) continue;
                int cx = x + pad, cy = y + pad;
                for (int dy = -reach; dy <= reach; dy++)
                {
                    int row = (cy + dy) * ow;
                    int wrow = (dy + reach) * side + reach;
                    for (int dx = -reach; dx <= reach; dx++)
                    {
                        float wgt = weight[wrow + dx];
                        if (wgt <= 0) continue;
                        byte v = (byte)(a * wgt);
                        ref byte d = ref dst[row + cx + dx];
                        if (v > d) d = v;
                    }
                }
            }
        return (dst, pad);
    }

    (int Page, Rect Rect) Pack(ReadOnlySpan<byte> src, int w, int h)
    {
        if (w <= 0 || h <= 0) return (-1, default);
        if (_pages.Count == 0) NewPage();
        if (_shelfX + w + 1 > PageSize) { _shelfX = 0; _shelfY += _shelfH + 1; _shelfH = 0; }
        if (_shelfY + h + 1 > PageSize) NewPage();
        int page = _pages.Count - 1;
        var rect = new Rect(_shelfX, _shelfY, w, h);
        _shelfX += w + 1;
        _shelfH = Math.Max(_shelfH, h);

        // The rasteriser gives one grey byte a pixel; the atlas keeps white with that as alpha.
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
        _outlined.Clear();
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
    public static FontSet Default
    {
        get
        {
            // Atlas pages made without a GPU hold no textures: a window opened since then needs fresh ones.
            if (_default != null && _default._gpu != Graphics.Available) ResetDefault();
            return _default ??= new FontSet(AppSettings.CjkFont, AppSettings.LatinFont);
        }
    }

    readonly bool _gpu = Graphics.Available;

    public GlyphCache Size(int pixelSize)
    {
        pixelSize = Math.Clamp(pixelSize, 4, 256);
        if (!_sizes.TryGetValue(pixelSize, out var cache)) _sizes[pixelSize] = cache = new GlyphCache(this, pixelSize);
        return cache;
    }

    /// <summary>Which fonts to try for a character, in order.</summary>
    internal IEnumerable<FontFile> For(int codepoint)
    {
        // CJK punctuation and full-width forms come from the CJK font even where the Latin font has them too.
        bool latinFirst = codepoint < 0x2E80 || (codepoint >= 0xFB00 && codepoint < 0xFE30);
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
