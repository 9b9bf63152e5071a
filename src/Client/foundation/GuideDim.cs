using System.Numerics;
using Engine;

/// <summary>
/// The guide's shade: it dims its whole parent except a window round the control the guide points at, so that
/// control stays bright. Four pieces are laid round the target after every frame's moves (late step), so a
/// target that scrolls or slides keeps its window. Without a target the shade covers everything. The pieces
/// take no taps: what the guide asks the player to press lies under them.
/// </summary>
public class GuideDim : Component
{
    /// <summary>The control left bright; null dims everything.</summary>
    public RectTransform? Target { get; set; }
    /// <summary>How far the bright window reaches past the target's edges, in canvas units.</summary>
    public float Margin { get; set; } = 14;

    readonly RectTransform[] _pieces = new RectTransform[4];

    public static GuideDim Build(Transform parent, string name)
    {
        var root = GameObject.CreateUI(name, parent);
        ((RectTransform)root.Transform).Stretch();
        var dim = root.AddComponent<GuideDim>();
        for (int i = 0; i < 4; i++)
        {
            var piece = PanelKit.Dim(root.Transform, "Shade" + i);
            piece.RaycastTarget = false;
            var rt = (RectTransform)piece.Transform;
            rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
            rt.Pivot = Vector2.Zero;
            dim._pieces[i] = rt;
        }
        return dim;
    }

    protected override void LateUpdate() => Layout();

    protected override void OnEnable() => Layout();

    void Layout()
    {
        if (Transform is not RectTransform self) return;
        var area = self.Rect;
        var hole = Hole(self) ?? new Rect(area.X, area.Y, 0, 0);
        float x0 = Math.Clamp(hole.X, area.X, area.XMax), x1 = Math.Clamp(hole.XMax, area.X, area.XMax);
        float y0 = Math.Clamp(hole.Y, area.Y, area.YMax), y1 = Math.Clamp(hole.YMax, area.Y, area.YMax);
        // Below and above run the whole width; left and right fill the band beside the window.
        Set(0, new Rect(area.X, area.Y, area.Width, y0 - area.Y));
        Set(1, new Rect(area.X, y1, area.Width, area.YMax - y1));
        Set(2, new Rect(area.X, y0, x0 - area.X, y1 - y0));
        Set(3, new Rect(x1, y0, area.XMax - x1, y1 - y0));
    }

    /// <summary>The target's rectangle in this shade's local units, grown by the margin; null without a shown target.</summary>
    Rect? Hole(RectTransform self)
    {
        if (Target == null || Target.GameObject.IsDestroyed || !Target.GameObject.ActiveInHierarchy) return null;
        var r = Target.Rect;
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var corner in new[] { r.Min, r.Max, new Vector2(r.X, r.YMax), new Vector2(r.XMax, r.Y) })
        {
            var p = self.InverseTransformPoint(Target.TransformPoint(corner));
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return new Rect(min.X - Margin, min.Y - Margin, max.X - min.X + 2 * Margin, max.Y - min.Y + 2 * Margin);
    }

    void Set(int i, Rect r)
    {
        var rt = _pieces[i];
        rt.SizeDelta = new Vector2(Math.Max(0, r.Width), Math.Max(0, r.Height));
        // Anchored at the parent's centre with the pivot at the piece's bottom-left corner.
        var area = ((RectTransform)Transform).Rect;
        rt.AnchoredPosition = new Vector2(r.X - area.Center.X, r.Y - area.Center.Y);
    }
}
