using System.Numerics;

namespace Engine;

/// <summary>
/// The outline and drop shadow of a text, added to its mesh before the glyphs so they lie under them: first the
/// shadow (of the outlined shape when there is an outline), then the outline. Each costs one quad a glyph.
/// </summary>
public static class TextEffects
{
    public static void Add(TextLayout layout, UIMesh mesh, float unitsPerPixel, float outlinePixels, Color outline,
        Vector2 shadowPixels, Color shadow)
    {
        bool outlined = outlinePixels > 0 && outline.A > 0;
        // Whole pixels keep the effect quads on the same pixel grid as the glyphs they sit under.
        var offset = new Vector2(MathF.Round(shadowPixels.X), MathF.Round(shadowPixels.Y));
        if (shadow.A > 0 && offset != Vector2.Zero)
            layout.AddEffectQuads(mesh, unitsPerPixel, outlined ? outlinePixels : 0, shadow, offset);
        if (outlined) layout.AddEffectQuads(mesh, unitsPerPixel, outlinePixels, outline, Vector2.Zero);
    }
}
