using System.Numerics;

namespace Engine;

/// <summary>
/// Conversions between screen pixels (y up, as the input layer gives them), canvas units, a rect
/// transform's own space and the world seen by a camera, so labels can follow world objects.
/// </summary>
public static class RectTransformUtility
{
    /// <summary>Screen pixels (y up) to canvas units of <paramref name="canvas"/>.</summary>
    public static Vector2 ScreenToCanvas(Canvas canvas, Vector2 screen) => screen / canvas.ScaleFactor;

    /// <summary>Canvas units to screen pixels (y up).</summary>
    public static Vector2 CanvasToScreen(Canvas canvas, Vector2 canvasPoint) => canvasPoint * canvas.ScaleFactor;

    /// <summary>A screen point (y up) in the rectangle's own space (pivot at the origin); false when the element is in no canvas.</summary>
    public static bool ScreenPointToLocal(RectTransform rect, Vector2 screen, out Vector2 local)
    {
        var canvas = rect.GameObject.GetComponentInParent<Canvas>();
        if (canvas == null) { local = Vector2.Zero; return false; }
        var world = Vector2.Transform(ScreenToCanvas(canvas, screen), canvas.Transform.WorldMatrix);
        local = rect.InverseTransformPoint(world);
        return true;
    }

    /// <summary>Whether a screen point (y up) lies inside the rectangle.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screen) =>
        ScreenPointToLocal(rect, screen, out var local) && rect.Rect.Contains(local);

    /// <summary>A world point as the camera shows it, in screen pixels with y up.</summary>
    public static Vector2 WorldToScreenPoint(Camera camera, Vector3 world)
    {
        var s = camera.WorldToScreenPoint(new Vector2(world.X, world.Y));
        return new Vector2(s.X, Graphics.ScreenHeight - s.Y);
    }

    /// <summary>Screen pixels (y up) to the world the camera sees.</summary>
    public static Vector2 ScreenToWorldPoint(Camera camera, Vector2 screen) =>
        camera.ScreenToWorldPoint(new Vector2(screen.X, Graphics.ScreenHeight - screen.Y));

    /// <summary>
    /// Where a world point appears, in the local space of <paramref name="parent"/> (a UI element): set a
    /// child's local position to it to place a label over a world object.
    /// </summary>
    public static bool WorldToLocalPointInRectangle(Camera camera, Vector3 world, RectTransform parent, out Vector2 local) =>
        ScreenPointToLocal(parent, WorldToScreenPoint(camera, world), out local);

    /// <summary>The axis-aligned box around a rectangle's corners, in another element's space.</summary>
    public static Rect RelativeBounds(RectTransform space, RectTransform child)
    {
        if (!Matrix3x2.Invert(space.WorldMatrix, out var inv)) return default;
        return BoxAround(child.Rect, child.WorldMatrix * inv);
    }

    /// <summary>The axis-aligned box around a rectangle, in screen pixels with y down (for scissor clips).</summary>
    public static Rect ScreenBoundsYDown(RectTransform rect, in Matrix3x2 toScreen) => BoxAround(rect.Rect, toScreen);

    /// <summary>The axis-aligned box around a rectangle carried through a matrix.</summary>
    public static Rect BoxAround(Rect r, in Matrix3x2 m)
    {
        var toScreen = m;
        Span<Vector2> pts = [
            Vector2.Transform(new Vector2(r.X, r.Y), toScreen), Vector2.Transform(new Vector2(r.X, r.YMax), toScreen),
            Vector2.Transform(new Vector2(r.XMax, r.YMax), toScreen), Vector2.Transform(new Vector2(r.XMax, r.Y), toScreen)];
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in pts) { x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y); }
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }
}
