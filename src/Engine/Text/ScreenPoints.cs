using System.Numerics;

namespace Engine;

/// <summary>
/// Window points to a control's own space. Window points are in pixels from the top-left corner, y down
/// (as the window, <see cref="Canvas.ScreenToCanvas"/> and <see cref="Camera.ScreenToWorldPoint"/> take them);
/// local points are in the rectangle's units with its pivot at the origin, y up.
/// </summary>
public static class ScreenPoints
{
    /// <summary>
    /// The point of <paramref name="rect"/>'s space under a window point. A rectangle on a canvas goes through
    /// the canvas; one in the world through <paramref name="camera"/> (the main camera when null).
    /// False when there is no way to the screen (no canvas, no camera) or the transform is degenerate.
    /// </summary>
    public static bool ToLocal(RectTransform rect, Vector2 screen, Camera? camera, out Vector2 local)
    {
        local = default;
        Matrix3x2 toScreen;
        var canvas = rect.GameObject.GetComponentInParent<Canvas>();
        if (canvas != null)
        {
            toScreen = rect.WorldMatrix;
            if (Matrix3x2.Invert(canvas.Transform.WorldMatrix, out var inv)) toScreen *= inv;
            toScreen *= canvas.CanvasToScreen;
        }
        else if ((camera ?? Camera.Main) is { } cam) toScreen = rect.WorldMatrix * cam.WorldToScreen;
        else return false;
        if (!Matrix3x2.Invert(toScreen, out var fromScreen)) return false;
        local = Vector2.Transform(screen, fromScreen);
        return true;
    }

    /// <summary>The point of <paramref name="rect"/>'s space at a point of its canvas (canvas units, y up).</summary>
    public static Vector2 CanvasToLocal(RectTransform rect, Vector2 canvasPoint)
    {
        var canvas = rect.GameObject.GetComponentInParent<Canvas>();
        var world = canvas == null ? canvasPoint : Vector2.Transform(canvasPoint, canvas.Transform.WorldMatrix);
        return rect.InverseTransformPoint(world);
    }
}
