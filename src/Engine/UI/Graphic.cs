using System.Numerics;

namespace Engine;

/// <summary>
/// Base of every UI control that draws (images, texts, custom meshes): a colour with alpha and whether
/// it catches pointer hits. Hit tests ask <see cref="HitTest"/> with a point in canvas units.
/// </summary>
public abstract class Graphic : Renderer
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer stops at this control.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Alpha multiplied from every <see cref="CanvasGroup"/> above this control.</summary>
    public float InheritedAlpha
    {
        get
        {
            float a = 1;
            for (var t = Transform; t != null; t = t.Parent)
                if (t.GameObject.GetComponent<CanvasGroup>() is { } g) a *= g.Alpha;
            return a;
        }
    }

    /// <summary>A multiplier that controls put on top of <see cref="Color"/> (a button's pressed or disabled shade).</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>The colour to draw with, tint and group alpha applied.</summary>
    protected Color DrawColor
    {
        get
        {
            var c = Color * Tint;
            return c.WithAlpha(c.A * InheritedAlpha);
        }
    }

    /// <summary>Whether a point in this control's canvas (canvas units, y up) lands on it.</summary>
    public bool HitTest(Vector2 canvasPoint)
    {
        var canvas = GameObject.GetComponentInParent<Canvas>();
        return HitTestWorld(canvas == null ? canvasPoint : Vector2.Transform(canvasPoint, canvas.Transform.WorldMatrix));
    }

    /// <summary>Whether a point in the UI tree's world space lands on this control (images may also test their pixels).</summary>
    public virtual bool HitTestWorld(Vector2 world) => Transform is RectTransform rt && rt.Contains(world);
}

/// <summary>Fades a whole subtree and can make it ignore the pointer.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1;
    public bool BlocksRaycasts { get; set; } = true;
    public bool Interactable { get; set; } = true;
}
