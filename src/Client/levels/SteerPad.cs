using System.Numerics;
using Engine;

/// <summary>
/// The display's steering pad: dragging from its centre gives a direction of length up to 1, releasing gives none.
/// Every change goes to <see cref="MainUI.ChangeDirection"/>.
/// </summary>
public class SteerPad : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public MainUI? display;
    public RectTransform? knob;
    public float reach = 60;

    public void OnPointerDown(PointerEventData data) => Steer(data.Position);

    public void OnDrag(PointerEventData data) => Steer(data.Position);

    public void OnPointerUp(PointerEventData data)
    {
        if (knob != null) knob.AnchoredPosition = Vector2.Zero;
        display?.ChangeDirection(Vector2.Zero);
    }

    void Steer(Vector2 screen)
    {
        var canvas = GameObject.GetComponentInParent<Canvas>() ?? Canvas.Main;
        if (canvas == null) return;
        var world = Vector2.Transform(screen / canvas.ScaleFactor, canvas.Transform.WorldMatrix);
        var local = Transform.InverseTransformPoint(world);
        var dir = local.Length() > reach ? Vector2.Normalize(local) * reach : local;
        if (knob != null) knob.AnchoredPosition = dir;
        display?.ChangeDirection(dir / reach);
    }
}
