using System.Numerics;

namespace Engine.Tests;

/// <summary>Builds small UI trees for tests and drives the pointer at controls the way a player would.</summary>
public static class UiKit
{
    public static Canvas NewCanvas(string name = "canvas")
    {
        var go = GameObject.CreateUI(name);
        return go.AddComponent<Canvas>();
    }

    /// <summary>A rectangle of the given size, its centre at <paramref name="center"/> in its parent's centre-anchored space.</summary>
    public static RectTransform Rect(string name, Transform parent, float w, float h, float x = 0, float y = 0)
    {
        var go = GameObject.CreateUI(name, parent);
        var rt = (RectTransform)go.Transform;
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, y);
        return rt;
    }

    public static UIImage Image(string name, Transform parent, float w, float h, float x = 0, float y = 0)
    {
        var rt = Rect(name, parent, w, h, x, y);
        return rt.GameObject.AddComponent<UIImage>();
    }

    /// <summary>A content column for a scroll view: pinned to the top, as wide as the view, as tall as its rows.</summary>
    public static RectTransform Column(ScrollRect scroll, float spacing = 0)
    {
        var content = Rect("content", scroll.Transform, 0, 0);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.AnchoredPosition = Vector2.Zero;
        content.GameObject.AddComponent<VerticalLayoutGroup>().Spacing = spacing;
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;
        scroll.Horizontal = false;
        return content;
    }

    /// <summary>Screen pixels (y up) of a point in a control's own space.</summary>
    public static Vector2 ScreenOf(RectTransform rt, Vector2 local = default)
    {
        var canvas = rt.GameObject.GetComponentInParent<Canvas>()!;
        var world = rt.TransformPoint(local);
        Matrix3x2.Invert(canvas.Transform.WorldMatrix, out var inv);
        return Vector2.Transform(world, inv) * canvas.ScaleFactor;
    }

    public static Vector2 CenterOf(Component c) => CenterOf(c.RectTransform);

    public static Vector2 CenterOf(RectTransform rt) => ScreenOf(rt, rt.Rect.Center);

    /// <summary>Down for a frame, then up.</summary>
    public static void Tap(HeadlessHost host, Vector2 screen)
    {
        host.Input.Press(screen);
        host.Step();
        host.Input.Release();
        host.Step();
    }

    /// <summary>Press, move in <paramref name="steps"/> even steps, release (one frame each).</summary>
    public static void Drag(HeadlessHost host, Vector2 from, Vector2 to, int steps = 5)
    {
        host.Input.Press(from);
        host.Step();
        for (int i = 1; i <= steps; i++)
        {
            host.Input.MoveTo(Vector2.Lerp(from, to, i / (float)steps));
            host.Step();
        }
        host.Input.Release();
        host.Step();
    }
}

/// <summary>Writes every press, release, click, enter and exit it hears into <see cref="Journal"/>, with its object's name.</summary>
public class ClickProbe : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    public static readonly List<string> Journal = new();

    protected void Note(string what) => Journal.Add($"{Name}.{what}");
    public void OnPointerDown(PointerEventData d) => Note("down");
    public void OnPointerUp(PointerEventData d) => Note("up");
    public void OnPointerClick(PointerEventData d) => Note("click");
    public void OnPointerEnter(PointerEventData d) => Note("enter");
    public void OnPointerExit(PointerEventData d) => Note("exit");
}

/// <summary>Also takes drags.</summary>
public sealed class DragProbe : ClickProbe, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public void OnBeginDrag(PointerEventData d) => Note("begin");
    public void OnDrag(PointerEventData d) => Note("drag");
    public void OnEndDrag(PointerEventData d) => Note("end");
}
