namespace Engine;

/// <summary>
/// Clips everything drawn under it to its rectangle, by scissor (so only axis-aligned rectangles clip
/// exactly), and stops pointer hits on its children outside the rectangle. Draws nothing itself; give the
/// same object an <see cref="UIImage"/> for a background.
/// </summary>
public sealed class Mask : Renderer, IClipper
{
    /// <summary>The screen boxes (y down) of the masks being drawn, innermost last.</summary>
    static readonly List<Rect> Clips = new();
    bool _pushed;

    /// <summary>Whether a UI renderer lies wholly outside the innermost mask being drawn (then drawing it would be wasted).</summary>
    internal static bool Culls(Renderer r, in DrawContext context)
    {
        if (Clips.Count == 0 || r.Transform is not RectTransform rt) return false;
        return !RectTransformUtility.ScreenBoundsYDown(rt, context.ToScreen).Overlaps(Clips[^1]);
    }

    internal static void ResetClips() => Clips.Clear();

    protected internal override void Draw(in DrawContext context) { }

    public void BeginClip(in DrawContext context)
    {
        if (Transform is not RectTransform rt) return;
        var box = RectTransformUtility.ScreenBoundsYDown(rt, context.ToScreen);
        Gfx.PushClip(box.X, box.Y, box.Width, box.Height);
        Clips.Add(Clips.Count == 0 ? box : Intersect(Clips[^1], box));
        _pushed = true;
    }

    public void EndClip()
    {
        if (!_pushed) return;
        _pushed = false;
        if (Clips.Count > 0) Clips.RemoveAt(Clips.Count - 1);
        Gfx.PopClip();
    }

    static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}
