using System.Numerics;

namespace Engine;

/// <summary>
/// Anything drawn through the one sorted draw list: sorting layer, then order, then tree order.
/// Inside a canvas a renderer takes the canvas's layer and order unless it overrides them, so an
/// avatar placed in a panel sorts with the panel's controls by tree order.
/// </summary>
public abstract class Renderer : Component
{
    public int SortingLayer { get; set; }
    public int SortingOrder { get; set; }
    /// <summary>Inside a canvas, sort by this renderer's own layer and order instead of the canvas's.</summary>
    public bool OverrideSorting { get; set; }

    /// <summary>Draws with <paramref name="toScreen"/> mapping this object's local space to screen pixels.</summary>
    protected internal abstract void Draw(in DrawContext context);
}

/// <summary>What a renderer needs to draw: its local-to-screen matrix and the space it lives in.</summary>
public readonly struct DrawContext
{
    public readonly Matrix3x2 ToScreen;
    /// <summary>Screen pixels per unit of the renderer's space (world units or canvas units).</summary>
    public readonly float PixelsPerUnit;
    public readonly Canvas? Canvas;
    public readonly Camera? Camera;

    public DrawContext(Matrix3x2 toScreen, float pixelsPerUnit, Canvas? canvas, Camera? camera)
    {
        ToScreen = toScreen;
        PixelsPerUnit = pixelsPerUnit;
        Canvas = canvas;
        Camera = camera;
    }
}

/// <summary>
/// A renderer that also clips what is drawn under it (a mask); <see cref="BeginClip"/> runs before its
/// subtree and <see cref="EndClip"/> after the last renderer of the subtree.
/// </summary>
public interface IClipper
{
    void BeginClip(in DrawContext context);
    void EndClip();
}
