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
    /// <summary>Outline round the glyphs and its reach in pixels (0: none).</summary>
    public Color OutlineColor { get; set; } = Color.Clear;
    public float OutlineWidth { get; set; }
    /// <summary>Drop shadow and where it falls, in pixels, y up.</summary>
    public Color ShadowColor { get; set; } = Color.Clear;
    public System.Numerics.Vector2 ShadowOffset { get; set; }
    (Color, float, Color, System.Numerics.Vector2) _meshEffects;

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
        var effects = (OutlineColor, OutlineWidth, ShadowColor, ShadowOffset);
        if (layout.Version != _meshVersion || ppu != _meshScale || effects != _meshEffects)
        {
            _mesh.Clear();
            float upp = UnitsPerPixel / layout.Settings.ScaleFactor, scale = layout.Settings.ScaleFactor;
            TextEffects.Add(layout, _mesh, upp, OutlineWidth * scale, OutlineColor, ShadowOffset * scale, ShadowColor);
            layout.AddGlyphQuads(_mesh, upp);
            _meshEffects = effects;
            _meshVersion = layout.Version;
            _meshScale = ppu;
        }
        MeshDraw.Quads(_mesh, context.ToScreen, 1, snap: true);
    }
}
