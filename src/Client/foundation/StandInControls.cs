using System.Numerics;
using Engine;
using Raylib_cs;

// Two small controls the start scene's dialog gets by with until the engine's image and button controls are in:
// a builder swaps FlatPanel for the image control and PressArea for the button, and nothing else changes.

/// <summary>A plain coloured rectangle over its rect transform.</summary>
public sealed class FlatPanel : Graphic
{
    protected override void Draw(in DrawContext context)
    {
        if (Transform is not RectTransform rt) return;
        var color = DrawColor;
        if (color.A <= 0) return;
        Gfx.Rect(context.ToScreen, rt.Rect, color);
    }
}

/// <summary>
/// A pressable area over the graphic on its object: the left mouse button going down and coming up inside it is a
/// click. Only a window has a mouse; headless runs click from code with <see cref="Click"/>.
/// </summary>
public sealed class PressArea : Component
{
    bool _pressedInside;

    public event Action? OnClick;

    /// <summary>Clicks from code, as a tap would.</summary>
    public void Click()
    {
        if (IsActiveAndEnabled) OnClick?.Invoke();
    }

    protected override void OnDisable() => _pressedInside = false;

    protected override void Update()
    {
        if (!Graphics.Available) return;
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) _pressedInside = PointerInside();
        if (Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            bool click = _pressedInside && PointerInside();
            _pressedInside = false;
            if (click) Click();
        }
    }

    bool PointerInside()
    {
        var graphic = GameObject.GetComponent<Graphic>();
        var canvas = GameObject.GetComponentInParent<Canvas>();
        if (graphic == null || canvas == null) return false;
        return graphic.HitTest(canvas.ScreenToCanvas(new Vector2(Raylib.GetMouseX(), Raylib.GetMouseY())));
    }
}
