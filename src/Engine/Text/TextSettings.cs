using System.Numerics;

namespace Engine;

/// <summary>Where a text block sits in its rectangle.</summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Wrap: lines break to fit the rectangle's width. Overflow: only line breaks in the text start new lines.</summary>
public enum HorizontalWrapMode { Wrap, Overflow }

/// <summary>Truncate: lines that do not fit the rectangle's height are dropped (the first line always shows). Overflow: all lines show.</summary>
public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>
/// Everything a layout depends on. Sizes are in the text's own units; the layout works in pixels, that is
/// units × <see cref="ScaleFactor"/>, so glyphs are rasterised at the size they have on the screen.
/// </summary>
public record struct TextSettings
{
    public FontSet? Fonts;
    public int FontSize = 14;
    public Color Color = Color.White;
    public float LineSpacing = 1;
    public bool RichText = true;
    public TextAnchor Alignment = TextAnchor.UpperLeft;
    public HorizontalWrapMode HorizontalOverflow = HorizontalWrapMode.Wrap;
    public VerticalWrapMode VerticalOverflow = VerticalWrapMode.Truncate;
    /// <summary>The rectangle's size in the text's units.</summary>
    public Vector2 Extents;
    /// <summary>The rectangle's pivot: the layout's origin sits there.</summary>
    public Vector2 Pivot = new(0.5f, 0.5f);
    /// <summary>Pixels per unit of the text's space.</summary>
    public float ScaleFactor = 1;
    /// <summary>Align lines by the ink of their glyphs rather than by their advances.</summary>
    public bool AlignByGeometry;

    public TextSettings() { }

    public readonly float HorizontalFactor => (int)Alignment % 3 * 0.5f;
    /// <summary>0 for upper, 0.5 for middle, 1 for lower alignment.</summary>
    public readonly float VerticalFactor => (int)Alignment / 3 * 0.5f;
}
