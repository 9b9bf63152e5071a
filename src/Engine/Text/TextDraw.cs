using System.Numerics;
using System.Text;

namespace Engine;

/// <summary>
/// Measures and draws one line of text in a renderer's local space (y up): the pen starts at a baseline
/// point and advances to the right. Glyphs are rasterised at the size they will have on the screen.
/// </summary>
public static class TextDraw
{
    /// <summary>The glyph cache that serves <paramref name="fontSize"/> local units at this many screen pixels per unit.</summary>
    public static GlyphCache CacheFor(float fontSize, float pixelsPerUnit, FontSet? fonts = null) =>
        (fonts ?? FontSet.Default).Size((int)MathF.Round(fontSize * MathF.Max(pixelsPerUnit, 0.01f)));

    /// <summary>Width of a line in local units, measured with the same glyphs the draw uses.</summary>
    public static float Measure(string text, float fontSize, float pixelsPerUnit = 1, FontSet? fonts = null)
    {
        var cache = CacheFor(fontSize, pixelsPerUnit, fonts);
        float k = fontSize / cache.PixelSize;
        float w = 0;
        foreach (var rune in text.EnumerateRunes()) w += cache.Get(rune.Value).Advance * k;
        return w;
    }

    /// <summary>Draws one glyph with its pen at <paramref name="pen"/> (on the baseline); gives the advance.</summary>
    public static float DrawGlyph(GlyphCache cache, int codepoint, Vector2 pen, float fontSize, in Matrix3x2 toScreen, Color color)
    {
        float k = fontSize / cache.PixelSize;
        var g = cache.Get(codepoint);
        if (g.Page >= 0 && cache.PageTexture(g.Page) is { } tex)
        {
            var local = new Rect(pen.X + g.OffsetX * k, pen.Y - (g.Top + g.Height) * k, g.Width * k, g.Height * k);
            float s = GlyphCache.PageSize;
            Gfx.Quad(tex, toScreen, local, g.AtlasRect.X / s, g.AtlasRect.Y / s, g.AtlasRect.XMax / s, g.AtlasRect.YMax / s, color);
        }
        return g.Advance * k;
    }

    /// <summary>Draws a line of text starting at a baseline point; gives its width.</summary>
    public static float DrawLine(string text, Vector2 baseline, float fontSize, in DrawContext context, Color color, FontSet? fonts = null)
    {
        var cache = CacheFor(fontSize, ScaleOf(context.ToScreen), fonts);
        var pen = baseline;
        foreach (var rune in text.EnumerateRunes()) pen.X += DrawGlyph(cache, rune.Value, pen, fontSize, context.ToScreen, color);
        return pen.X - baseline.X;
    }

    /// <summary>Screen pixels per local unit along y (what a glyph's height is multiplied by).</summary>
    public static float ScaleOf(in Matrix3x2 m) => MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);

    /// <summary>Splits text into code points (surrogate pairs kept whole).</summary>
    public static IEnumerable<int> CodePoints(string text)
    {
        foreach (Rune r in text.EnumerateRunes()) yield return r.Value;
    }
}

public enum TextAlign { Left, Center, Right }

/// <summary>
/// A line or a few lines of plain text. Inside a rect transform the text is centred vertically in the
/// rectangle and aligned horizontally; elsewhere it is drawn around the object's origin.
/// </summary>
public sealed class Label : Renderer
{
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 28;
    public Color Color { get; set; } = Color.White;
    public TextAlign Align { get; set; } = TextAlign.Center;

    protected internal override void Draw(in DrawContext context)
    {
        if (string.IsNullOrEmpty(Text) || Color.A <= 0) return;
        var lines = Text.Split('\n');
        float pxPerUnit = ScaleOf(context);
        var cache = TextDraw.CacheFor(FontSize, pxPerUnit);
        float line = FontSize * 1.2f;
        var rect = Transform is RectTransform rt ? rt.Rect : new Rect(0, 0, 0, 0);
        float blockTop = rect.Center.Y + line * lines.Length / 2f;
        for (int i = 0; i < lines.Length; i++)
        {
            float width = TextDraw.Measure(lines[i], FontSize, pxPerUnit);
            float x = Align switch
            {
                TextAlign.Left => rect.X,
                TextAlign.Right => rect.XMax - width,
                _ => rect.Center.X - width / 2,
            };
            float baseline = blockTop - line * i - (line - FontSize) / 2 - cache.Ascent * FontSize / cache.PixelSize;
            var pen = new Vector2(x, baseline);
            foreach (var cp in TextDraw.CodePoints(lines[i])) pen.X += TextDraw.DrawGlyph(cache, cp, pen, FontSize, context.ToScreen, Color);
        }
    }

    static float ScaleOf(in DrawContext context) => TextDraw.ScaleOf(context.ToScreen);
}
