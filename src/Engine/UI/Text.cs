using System.Numerics;

namespace Engine;

/// <summary>
/// A UI text: laid out in its rectangle with the rich-text subset, drawn from a mesh that is rebuilt only when
/// the text, a setting, the rectangle's size or the canvas scale changes. Changes of the text go through
/// <see cref="SetVerticesDirty"/>; a derived control that draws more than the glyphs builds its mesh in
/// <see cref="OnPopulateMesh"/> from <see cref="PopulateLayout"/>'s vertices.
/// </summary>
public class Text : Graphic, ILayoutElement
{
    string _value = "";
    readonly TextLayout _layout = new();
    readonly TextLayout _measureWidth = new();
    readonly TextLayout _measureHeight = new();
    readonly UIMesh _mesh = new();
    bool _meshDirty = true;
    int _meshVersion = -1;
    Rect _meshBounds;

    /// <summary>The text, markup included when <see cref="SupportRichText"/> is on.</summary>
    public string Value
    {
        get => _value;
        set
        {
            value ??= "";
            if (string.Equals(_value, value, StringComparison.Ordinal)) return;
            _value = value;
            SetVerticesDirty();
        }
    }

    public int FontSize { get; set; } = 14;
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public HorizontalWrapMode HorizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;
    public VerticalWrapMode VerticalOverflow { get; set; } = VerticalWrapMode.Truncate;
    public float LineSpacing { get; set; } = 1;
    public bool SupportRichText { get; set; } = true;
    /// <summary>Align lines by the ink of their glyphs rather than their advances.</summary>
    public bool AlignByGeometry { get; set; }
    /// <summary>Draw with the first vertex on a whole screen pixel, which keeps glyphs crisp.</summary>
    public bool PixelSnap { get; set; } = true;
    /// <summary>The fonts; null uses the ones from the settings.</summary>
    public FontSet? Font { get; set; }

    Color _outlineColor = Color.Clear, _shadowColor = Color.Clear;
    float _outlineWidth;
    Vector2 _shadowOffset;

    /// <summary>The outline round every glyph (the glyph's own shape grown by <see cref="OutlineWidth"/>); clear for none.</summary>
    public Color OutlineColor { get => _outlineColor; set { if (_outlineColor != value) { _outlineColor = value; SetVerticesDirty(); } } }
    /// <summary>How far the outline reaches past the glyph, in this text's units; 0 for none. Sizes and layout ignore it.</summary>
    public float OutlineWidth { get => _outlineWidth; set { if (_outlineWidth != value) { _outlineWidth = Math.Max(0, value); SetVerticesDirty(); } } }
    /// <summary>The drop shadow under the glyphs (and their outline); clear for none.</summary>
    public Color ShadowColor { get => _shadowColor; set { if (_shadowColor != value) { _shadowColor = value; SetVerticesDirty(); } } }
    /// <summary>Where the shadow falls, in this text's units (y up: (2, -2) is below right).</summary>
    public Vector2 ShadowOffset { get => _shadowOffset; set { if (_shadowOffset != value) { _shadowOffset = value; SetVerticesDirty(); } } }

    /// <summary>
    /// Screen pixels per unit of this text's canvas: the canvas's scale factor (the text's own scale is left out
    /// so that a scale animation does not rasterise the font at every step). Outside a canvas, the main camera's.
    /// </summary>
    public virtual float PixelsPerUnit
    {
        get
        {
            var canvas = GameObject.GetComponentInParent<Canvas>();
            if (canvas != null) return canvas.ScaleFactor;
            return Camera.Main?.PixelsPerUnit ?? 1;
        }
    }

    /// <summary>What is laid out and drawn; a derived control may lay out something made from <see cref="Value"/>.</summary>
    protected virtual string LayoutText => _value;

    /// <summary>The geometry must be rebuilt (the text changed, or a derived control's output did).</summary>
    public virtual void SetVerticesDirty() => _meshDirty = true;

    Vector2 RectSize => Transform is RectTransform rt ? rt.Size : Vector2.Zero;
    Vector2 RectPivot => Transform is RectTransform rt ? rt.Pivot : new Vector2(0.5f, 0.5f);

    /// <summary>The layout settings for a rectangle of <paramref name="extents"/> (this text's units).</summary>
    public TextSettings GetGenerationSettings(Vector2 extents) => new()
    {
        Fonts = Font,
        FontSize = FontSize,
        Color = Color,
        LineSpacing = LineSpacing,
        RichText = SupportRichText,
        Alignment = Alignment,
        HorizontalOverflow = HorizontalOverflow,
        VerticalOverflow = VerticalOverflow,
        Extents = extents,
        Pivot = RectPivot,
        ScaleFactor = PixelsPerUnit,
        AlignByGeometry = AlignByGeometry,
    };

    /// <summary>The layout of <see cref="LayoutText"/> in the current rectangle (cached; laid out again only on a change).</summary>
    public TextLayout PopulateLayout()
    {
        _layout.Populate(LayoutText, GetGenerationSettings(RectSize));
        return _layout;
    }

    /// <summary>Width the text takes without wrapping, in this text's units.</summary>
    public virtual float PreferredWidth => _measureWidth.PreferredWidth(LayoutText, GetGenerationSettings(Vector2.Zero)) / PixelsPerUnit;

    /// <summary>Height the text takes wrapped at the rectangle's current width, in this text's units.</summary>
    public virtual float PreferredHeight =>
        _measureHeight.PreferredHeight(LayoutText, GetGenerationSettings(new Vector2(RectSize.X, 0))) / PixelsPerUnit;

    /// <summary>The mesh drawn, rebuilt first if anything changed.</summary>
    public UIMesh Mesh
    {
        get
        {
            var layout = PopulateLayout();
            if (_meshDirty || layout.Version != _meshVersion)
            {
                _meshDirty = false;
                _mesh.Clear();
                OnPopulateMesh(_mesh);
                _meshVersion = _layout.Version;
                _meshBounds = _mesh.Bounds();
            }
            return _mesh;
        }
    }

    /// <summary>
    /// Builds the drawn geometry in local units: by default one quad per glyph with ink, from the layout, over
    /// the shadow's quads and the outline's.
    /// </summary>
    protected virtual void OnPopulateMesh(UIMesh mesh)
    {
        var layout = PopulateLayout();
        float ppu = PixelsPerUnit;
        TextEffects.Add(layout, mesh, 1 / ppu, _outlineWidth * ppu, _outlineColor, _shadowOffset * ppu, _shadowColor);
        layout.AddGlyphQuads(mesh, 1 / ppu);
    }

    /// <summary>
    /// The local point that lands on a whole screen pixel nearest <paramref name="local"/>; the point itself
    /// when snapping is off or the text is not on a canvas.
    /// </summary>
    public Vector2 PixelAdjustPoint(Vector2 local)
    {
        var canvas = GameObject.GetComponentInParent<Canvas>();
        if (!PixelSnap || canvas == null) return local;
        var ctx = DrawList.ContextFor(this, canvas, null);
        if (!Matrix3x2.Invert(ctx.ToScreen, out var inv)) return local;
        var screen = Vector2.Transform(local, ctx.ToScreen);
        return Vector2.Transform(new Vector2(MathF.Round(screen.X), MathF.Round(screen.Y)), inv);
    }

    protected internal override void Draw(in DrawContext context)
    {
        var mesh = Mesh;
        float alpha = InheritedAlpha;
        // Rows of a long list that are scrolled out of the window cost no draw calls.
        if (alpha <= 0 || !MeshDraw.OnScreen(_meshBounds, context.ToScreen)) return;
        MeshDraw.Quads(mesh, context.ToScreen, alpha, PixelSnap);
    }

}
