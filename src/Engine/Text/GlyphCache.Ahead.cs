using System.Collections.Concurrent;
using Raylib_cs;

namespace Engine;

/// <summary>
/// Rasterising ahead: the characters a game knows it will show are rasterised on a worker thread, so a screen that
/// first shows them only packs the finished pixels into the atlas instead of rasterising them between two frames.
/// </summary>
public sealed partial class GlyphCache
{
    /// <summary>A glyph's coverage and metrics, not yet on an atlas page; made on any thread. No pixels: blank.</summary>
    internal sealed record Raster(byte[]? Alpha, int Width, int Height, float OffsetX, float Top, float Advance);

    readonly ConcurrentDictionary<int, Raster> _prepared = new();
    readonly object _preparing = new();
    // Two workers at most across every size, so rasterising ahead never crowds out the game's own threads.
    static readonly SemaphoreSlim Workers = new(2);

    /// <summary>Characters rasterised ahead and not yet asked for.</summary>
    public int PreparedCount => _prepared.Count;

    /// <summary>
    /// Rasterises <paramref name="codepoints"/> (those not drawn yet) on a worker thread; returns when all are done.
    /// Call it from the main thread; the glyphs are packed on first use as always.
    /// </summary>
    public Task Prepare(IEnumerable<int> codepoints)
    {
        var todo = codepoints.Where(cp => cp != '\t' && !_glyphs.ContainsKey(cp)).Distinct().ToArray();
        if (todo.Length == 0) return Task.CompletedTask;
        return Task.Run(async () =>
        {
            await Workers.WaitAsync().ConfigureAwait(false);
            try
            {
                // One worker at a time per size: a second list waits rather than rasterising the same characters twice.
                lock (_preparing)
                    foreach (var cp in todo)
                        if (!_prepared.ContainsKey(cp)) _prepared.TryAdd(cp, RasterOf(cp));
            }
            finally { Workers.Release(); }
        });
    }

    Raster? TakePrepared(int codepoint) => _prepared.TryRemove(codepoint, out var r) ? r : null;

    static int _rasterisedOnUse;

    /// <summary>Glyphs rasterised in the frame that first drew them, at every size, since the process started.</summary>
    public static int RasterisedOnUse => Volatile.Read(ref _rasterisedOnUse);

    Raster RasterOnUse(int codepoint)
    {
        Interlocked.Increment(ref _rasterisedOnUse);
        return RasterOf(codepoint);
    }

    /// <summary>The character from the first font that has it, else the first font's missing-glyph box.</summary>
    Raster RasterOf(int codepoint)
    {
        FontFile? fallback = null;
        foreach (var font in _fonts.For(codepoint))
        {
            fallback ??= font;
            if (font.HasGlyph(codepoint) && RasterOf(font, codepoint, PixelSize) is { } glyph) return glyph;
        }
        if (fallback != null && RasterOf(fallback, codepoint, PixelSize) is { } box) return box;
        return new Raster(null, 0, 0, 0, 0, PixelSize * 0.5f);
    }

    /// <summary>Safe on any thread: the font data is only read and the rasteriser keeps nothing between calls.</summary>
    static unsafe Raster? RasterOf(FontFile font, int codepoint, int pixelSize)
    {
        int raster = font.RasterHeightFor(pixelSize);
        int cp = codepoint;
        var info = Raylib.LoadFontData(font.Data, font.Length, raster, &cp, 1, FontType.Default);
        if (info == null) return null;
        try
        {
            var image = info[0].Image;
            if (info[0].AdvanceX <= 0 && image.Width <= 0) return null;
            var alpha = image.Data == null || image.Width <= 0 || image.Height <= 0
                ? ReadOnlySpan<byte>.Empty
                : new ReadOnlySpan<byte>(image.Data, image.Width * image.Height);
            if (!alpha.ContainsAnyExcept((byte)0)) return new Raster(null, 0, 0, 0, 0, info[0].AdvanceX);
            // The rasteriser measures offsets from the line top of this font at its raster height; move them onto the baseline.
            float top = info[0].OffsetY - font.BaselineAt(raster);
            return new Raster(alpha.ToArray(), image.Width, image.Height, info[0].OffsetX, top, info[0].AdvanceX);
        }
        finally { Raylib.UnloadFontData(info, 1); }
    }

    Glyph Place(Raster r)
    {
        if (r.Alpha == null) return new Glyph(-1, default, 0, 0, r.Advance, 0, 0);
        var (page, rect) = Pack(r.Alpha, r.Width, r.Height);
        return new Glyph(page, rect, r.OffsetX, r.Top, r.Advance, r.Width, r.Height);
    }
}

public static class FontSetAhead
{
    /// <summary>Rasterises <paramref name="characters"/> ahead at each pixel size, on worker threads.</summary>
    public static Task Prepare(this FontSet fonts, IEnumerable<int> pixelSizes, string characters) =>
        fonts.Prepare(pixelSizes.Distinct().ToDictionary(size => size, _ => characters));

    /// <summary>Rasterises ahead, for each pixel size, the characters given for it.</summary>
    public static Task Prepare(this FontSet fonts, IReadOnlyDictionary<int, string> charactersBySize) =>
        Task.WhenAll(charactersBySize.Select(kv => fonts.Size(kv.Key).Prepare(kv.Value.EnumerateRunes().Select(r => r.Value))));
}
