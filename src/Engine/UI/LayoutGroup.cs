using System.Numerics;

namespace Engine;

/// <summary>Insets in canvas units.</summary>
public record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
}

/// <summary>Anything that can say how large it would like to be (layout groups, texts); a negative value means no preference.</summary>
public interface ILayoutElement
{
    float PreferredWidth { get; }
    float PreferredHeight { get; }
}

/// <summary>Overrides a child's size in its parent's layout, or keeps it out of the layout altogether.</summary>
public sealed class LayoutElement : Component, ILayoutElement
{
    public bool IgnoreLayout { get; set; }
    public float PreferredWidth { get; set; } = -1;
    public float PreferredHeight { get; set; } = -1;
}

/// <summary>
/// Places the active children of its rectangle. Children are pinned to the parent's top-left corner and
/// positioned from there; their sizes stay theirs unless the group is told to control them. The layout
/// runs once a frame before the late step of scroll views (see <see cref="LayoutRebuilder"/>), or at once
/// through <see cref="LayoutRebuilder.ForceRebuildLayoutImmediate"/>.
/// </summary>
public abstract class LayoutGroup : Component, ILayoutElement
{
    protected readonly List<RectTransform> Children = new();

    public Padding Padding { get; set; }
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    public abstract float PreferredWidth { get; }
    public abstract float PreferredHeight { get; }

    /// <summary>Positions (and where told, sizes) the children now.</summary>
    public abstract void SetLayout();

    protected internal override void OnEnable() => LayoutRebuilder.Register(this);
    protected internal override void OnDisable() => LayoutRebuilder.Unregister(this);
    protected internal override void LateUpdate() => LayoutRebuilder.EnsureLaidOut();

    /// <summary>The children that take part: active, with a rect transform, not ignoring the layout.</summary>
    protected List<RectTransform> CollectChildren()
    {
        Children.Clear();
        foreach (var t in Transform.Children)
        {
            if (t is not RectTransform rt || !t.GameObject.ActiveSelf) continue;
            if (t.GameObject.GetComponent<LayoutElement>() is { IgnoreLayout: true } le && le.IsActiveAndEnabled) continue;
            Children.Add(rt);
        }
        return Children;
    }

    /// <summary>A child's wished size on an axis (0 x, 1 y): its layout element, its own layout, else its current size.</summary>
    protected static float PreferredOf(RectTransform child, int axis)
    {
        foreach (var c in child.GameObject.Components)
        {
            if (c is not ILayoutElement e || !c.IsActiveAndEnabled) continue;
            float v = axis == 0 ? e.PreferredWidth : e.PreferredHeight;
            if (v >= 0) return v;
        }
        var size = child.Size;
        return axis == 0 ? size.X : size.Y;
    }

    /// <summary>Horizontal fraction of the alignment: 0 left, 0.5 centre, 1 right.</summary>
    protected float AlignX => (int)ChildAlignment % 3 * 0.5f;

    /// <summary>Vertical fraction measured down from the top: 0 upper, 0.5 middle, 1 lower.</summary>
    protected float AlignDown => (int)ChildAlignment / 3 * 0.5f;

    /// <summary>Puts a child's top-left corner at (x, y down) from this rectangle's top-left corner, with the given size.</summary>
    protected void Place(RectTransform child, float x, float yDown, float width, float height)
    {
        var topLeft = new Vector2(0, 1);
        if (child.AnchorMin != topLeft) child.AnchorMin = topLeft;
        if (child.AnchorMax != topLeft) child.AnchorMax = topLeft;
        var size = new Vector2(width, height);
        if (child.SizeDelta != size) child.SizeDelta = size;
        var pivot = child.Pivot;
        var pos = new Vector2(x + pivot.X * width, -(yDown + (1 - pivot.Y) * height));
        if (child.AnchoredPosition != pos) child.AnchoredPosition = pos;
    }
}

/// <summary>Children in a column (vertical) or a row (horizontal), with padding and spacing.</summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }
    /// <summary>Set each child's size along the axis (true) to its preferred size.</summary>
    public bool ChildControlWidth { get; set; }
    public bool ChildControlHeight { get; set; }
    /// <summary>With control of that axis: stretch children across the group (cross axis) or share the free space (main axis).</summary>
    public bool ChildForceExpandWidth { get; set; }
    public bool ChildForceExpandHeight { get; set; }

    protected abstract int MainAxis { get; }

    float PaddingOn(int axis) => axis == 0 ? Padding.Horizontal : Padding.Vertical;

    float PreferredOn(int axis)
    {
        var kids = CollectChildren();
        float total = 0;
        if (axis == MainAxis)
        {
            foreach (var c in kids) total += PreferredOf(c, axis);
            total += Spacing * Math.Max(0, kids.Count - 1);
        }
        else
        {
            foreach (var c in kids) total = MathF.Max(total, PreferredOf(c, axis));
        }
        return total + PaddingOn(axis);
    }

    public override float PreferredWidth => PreferredOn(0);
    public override float PreferredHeight => PreferredOn(1);

    public override void SetLayout()
    {
        var kids = CollectChildren();
        if (kids.Count == 0) return;
        var size = RectTransform.Size;
        int main = MainAxis, cross = 1 - main;
        float availMain = (main == 0 ? size.X : size.Y) - PaddingOn(main);
        float availCross = (cross == 0 ? size.X : size.Y) - PaddingOn(cross);
        bool controlMain = main == 0 ? ChildControlWidth : ChildControlHeight;
        bool controlCross = cross == 0 ? ChildControlWidth : ChildControlHeight;
        bool expandMain = main == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        bool expandCross = cross == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;

        Span<float> mainSizes = kids.Count <= 256 ? stackalloc float[kids.Count] : new float[kids.Count];
        float used = Spacing * (kids.Count - 1);
        for (int i = 0; i < kids.Count; i++)
        {
            var own = kids[i].Size;
            mainSizes[i] = controlMain ? PreferredOf(kids[i], main) : (main == 0 ? own.X : own.Y);
            used += mainSizes[i];
        }
        float free = availMain - used;
        if (controlMain && expandMain && free > 0)
        {
            for (int i = 0; i < kids.Count; i++) mainSizes[i] += free / kids.Count;
            free = 0;
        }
        float alignMain = main == 0 ? AlignX : AlignDown;
        float alignCross = cross == 0 ? AlignX : AlignDown;
        float pos = (main == 0 ? Padding.Left : Padding.Top) + MathF.Max(0, free) * alignMain;
        float crossStart = cross == 0 ? Padding.Left : Padding.Top;
        for (int i = 0; i < kids.Count; i++)
        {
            var c = kids[i];
            var own = c.Size;
            float crossSize = controlCross ? (expandCross ? availCross : PreferredOf(c, cross)) : (cross == 0 ? own.X : own.Y);
            float crossPos = crossStart + (availCross - crossSize) * alignCross;
            if (main == 0) Place(c, pos, crossPos, mainSizes[i], crossSize);
            else Place(c, crossPos, pos, crossSize, mainSizes[i]);
            pos += mainSizes[i] + Spacing;
        }
    }
}

/// <summary>Children stacked from the top down.</summary>
public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    protected override int MainAxis => 1;
}

/// <summary>Children in a row from the left.</summary>
public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    protected override int MainAxis => 0;
}

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Children as cells of one size, filling rows from the top-left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; }
    public GridConstraint Constraint { get; set; }
    public int ConstraintCount { get; set; } = 2;

    int Columns(int count, float width)
    {
        if (count == 0) return 1;
        return Constraint switch
        {
            GridConstraint.FixedColumnCount => Math.Max(1, ConstraintCount),
            GridConstraint.FixedRowCount => Math.Max(1, (count + Math.Max(1, ConstraintCount) - 1) / Math.Max(1, ConstraintCount)),
            _ => Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + Spacing.X + 0.001f) / (CellSize.X + Spacing.X))),
        };
    }

    (int Cols, int Rows) Shape(int count, float width)
    {
        int cols = Math.Min(Columns(count, width), Math.Max(1, count));
        if (Constraint == GridConstraint.FixedColumnCount) cols = Math.Max(1, ConstraintCount);
        int rows = count == 0 ? 0 : (count + cols - 1) / cols;
        return (cols, rows);
    }

    public override float PreferredWidth
    {
        get
        {
            int n = CollectChildren().Count;
            int cols = Constraint == GridConstraint.Flexible ? Math.Max(1, n) : Shape(n, RectTransform.Size.X).Cols;
            return Padding.Horizontal + cols * CellSize.X + Math.Max(0, cols - 1) * Spacing.X;
        }
    }

    public override float PreferredHeight
    {
        get
        {
            int n = CollectChildren().Count;
            int rows = Shape(n, RectTransform.Size.X).Rows;
            return Padding.Vertical + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
        }
    }

    public override void SetLayout()
    {
        var kids = CollectChildren();
        if (kids.Count == 0) return;
        var size = RectTransform.Size;
        var (cols, rows) = Shape(kids.Count, size.X);
        int usedCols = Math.Min(cols, kids.Count);
        float blockW = usedCols * CellSize.X + (usedCols - 1) * Spacing.X;
        float blockH = rows * CellSize.Y + (rows - 1) * Spacing.Y;
        float x0 = Padding.Left + MathF.Max(0, size.X - Padding.Horizontal - blockW) * AlignX;
        float y0 = Padding.Top + MathF.Max(0, size.Y - Padding.Vertical - blockH) * AlignDown;
        for (int i = 0; i < kids.Count; i++)
        {
            int col = i % cols, row = i / cols;
            Place(kids[i], x0 + col * (CellSize.X + Spacing.X), y0 + row * (CellSize.Y + Spacing.Y), CellSize.X, CellSize.Y);
        }
    }
}
