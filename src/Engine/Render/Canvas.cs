using System.Numerics;

namespace Engine;

/// <summary>
/// The root of a UI tree. Its rectangle uses reference units (1280 × 720 landscape, 720 × 1280 portrait)
/// with y up; it is scaled uniformly to fit the window and grows along the other axis to cover it.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1280, 720);
    public int SortingLayer { get; set; } = 100;
    public int SortingOrder { get; set; }

    public static Canvas? Main { get; private set; }

    protected internal override void Awake()
    {
        Main ??= this;
        Refresh();
    }

    protected internal override void OnDestroy() { if (Main == this) Main = null; }

    protected internal override void LateUpdate() => Refresh();

    public float ScaleFactor => Math.Min(Graphics.ScreenWidth / ReferenceResolution.X, Graphics.ScreenHeight / ReferenceResolution.Y);

    /// <summary>The canvas's size in reference units: the window divided by the scale factor.</summary>
    public Vector2 Size => new(Graphics.ScreenWidth / ScaleFactor, Graphics.ScreenHeight / ScaleFactor);

    /// <summary>Canvas units (origin bottom-left, y up) to window pixels (origin top-left, y down).</summary>
    public Matrix3x2 CanvasToScreen => Matrix3x2.CreateScale(ScaleFactor, -ScaleFactor) * Matrix3x2.CreateTranslation(0, Graphics.ScreenHeight);

    public Vector2 ScreenToCanvas(Vector2 screen) => new(screen.X / ScaleFactor, (Graphics.ScreenHeight - screen.Y) / ScaleFactor);

    public Vector2 CanvasToScreenPoint(Vector2 canvas) => Vector2.Transform(canvas, CanvasToScreen);

    /// <summary>Keeps the root rectangle covering the window (after a resize or an orientation change).</summary>
    public void Refresh()
    {
        if (Transform is not RectTransform rt) return;
        var size = Size;
        if (rt.FixedSize != size)
        {
            rt.FixedSize = size;
            rt.Pivot = Vector2.Zero;
            rt.Changed();
        }
    }
}
