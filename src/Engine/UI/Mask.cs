namespace Engine;

/// <summary>
/// Clips everything drawn under it to its rectangle, by scissor (so only axis-aligned rectangles clip
/// exactly), and stops pointer hits on its children outside the rectangle. Draws nothing itself; give the
/// same object an <see cref="UIImage"/> for a background.
/// </summary>
public sealed class Mask : Renderer, IClipper
{
    bool _pushed;

    protected internal override void Draw(in DrawContext context) { }

    public void BeginClip(in DrawContext context)
    {
        if (Transform is not RectTransform rt) return;
        var box = RectTransformUtility.ScreenBoundsYDown(rt, context.ToScreen);
        Gfx.PushClip(box.X, box.Y, box.Width, box.Height);
        _pushed = true;
    }

    public void EndClip()
    {
        if (!_pushed) return;
        _pushed = false;
        Gfx.PopClip();
    }
}
