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

    /// <summary>The colour to draw with, group alpha applied.</summary>
    protected Color DrawColor => Color.WithAlpha(Color.A * InheritedAlpha);

    /// <summary>Whether a point in this control's canvas (canvas units, y up) lands on it.</summary>
    public virtual bool HitTest(Vector2 canvasPoint)
    {
        if (Transform is not RectTransform rt) return false;
        var canvas = GameObject.GetComponentInParent<Canvas>();
        var world = canvas == null ? canvasPoint : Vector2.Transform(canvasPoint, canvas.Transform.WorldMatrix);
        return rt.Contains(world);
    }
}

/// <summary>Fades a whole subtree and can make it ignore the pointer.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1;
    public bool BlocksRaycasts { get; set; } = true;
    public bool Interactable { get; set; } = true;
}
