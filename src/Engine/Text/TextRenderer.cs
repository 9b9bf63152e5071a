namespace Engine;

/// <summary>
/// Text in the world, outside any canvas (a name above an avatar). Sizes are in pixels at the world's 100 pixels
/// per unit; the block sits around the object's origin as <see cref="Alignment"/> says (middle-centre: centred
/// on it; upper-left: hanging below and to the right of it). The geometry is rebuilt only on a change.
/// </summary>
public sealed class TextRenderer : Renderer
{
    const float UnitsPerPixel = 0.01f;

    readonly TextLayout _layout = new();
    readonly UIMesh _mesh = new();
    int _meshVersion = -1;
    float _meshScale;

    public string Value { get; set; } = "";
    public int FontSize { get; set; } = 24;
    public Color Color { get; set; } = Color.White;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    /// <summary>Width at which lines wrap, in pixels; 0 keeps each line whole.</summary>
    public float MaxWidth { get; set; }
    public float LineSpacing { get; set; } = 1;
    public bool SupportRichText { get; set; } = true;
    public FontSet? Font { get; set; }

    /// <summary>The layout for a given number of screen pixels per world unit.</summary>
    public TextLayout PopulateLayout(float screenPixelsPerUnit)
    {
        var s = new TextSettings
        {
            Fonts = Font,
            FontSize = FontSize,
            Color = Color,
            LineSpacing = LineSpacing,
            RichText = SupportRichText,
            Alignment = Alignment,
            HorizontalOverflow = MaxWidth > 0 ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow,
            VerticalOverflow = VerticalWrapMode.Overflow,
            Extents = new System.Numerics.Vector2(MathF.Max(0, MaxWidth), 0),
            Pivot = new System.Numerics.Vector2((int)Alignment % 3 * 0.5f, 1 - (int)Alignment / 3 * 0.5f),
            ScaleFactor = screenPixelsPerUnit * UnitsPerPixel,
        };
        _layout.Populate(Value, s);
        return _layout;
    }

    protected internal override void Draw(in DrawContext context)
    {
        if (string.IsNullOrEmpty(Value) || Color.A <= 0) return;
        float ppu = context.PixelsPerUnit;
        var layout = PopulateLayout(ppu);
        if (layout.Version != _meshVersion || ppu != _meshScale)
        {
            _mesh.Clear();
            layout.AddGlyphQuads(_mesh, UnitsPerPixel / layout.Settings.ScaleFactor);
            _meshVersion = layout.Version;
            _meshScale = ppu;
        }
        MeshDraw.Quads(_mesh, context.ToScreen, 1, snap: true);
    }
}
