/*
 * Builds small trees of rectangles under a canvas, adds layout components and compares the
 * resulting positions and sizes with hand-worked numbers. Box makes the parent and its children,
 * LayoutRebuilder lays them out at once, and TopLeftOf turns the result into top-left coordinates.
 * Layout settings must be in place before the rebuild, since the asserts read positions straight
 * after it. A HeadlessHost is created first in each test.
 */
using System.Numerics;

namespace Engine.Tests;

public class LayoutTests
{
    /// <summary>The top-left corner of a child in its parent's top-left-origin space (x right, y down).</summary>
    static Vector2 TopLeftOf(RectTransform child)
    {
        var parent = (RectTransform)child.Parent!;
        var r = RectTransformUtility.RelativeBounds(parent, child);
        var pr = parent.Rect;
        // The rectangles have Y pointing up, so the distance from the top is the parent's YMax
        // minus the child's YMax. The parent's left edge is subtracted because its own rectangle
        // need not start at zero.
        return new Vector2(r.X - pr.X, pr.YMax - r.YMax);
    }

    static (RectTransform Box, List<RectTransform> Kids) Box(float w, float h, params Vector2[] sizes)
    {
        var canvas = UiKit.NewCanvas();
        var box = UiKit.Rect("box", canvas.Transform, w, h);
        // Children are created in the order of the sizes, so kids[i] has sizes[i] and is also the
        // i-th in layout order.
        var kids = sizes.Select((s, i) => UiKit.Rect("k" + i, box, s.X, s.Y)).ToList();
        return (box, kids);
    }

    /// <summary>
    /// The expected X is that of the first child, which is aligned by its own width of 100 and not
    /// by the widest child's 140. MiddleRight gives X = 10 + 280 - 100 = 190 and Y = 5 + (290 -
    /// 190) / 2 = 55.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 10, 5)]
    // 280 × 290 inside the padding; the children take 140 × 190.
    [InlineData(TextAnchor.UpperCenter, 100, 5)]
    [InlineData(TextAnchor.MiddleRight, 190, 55)]
    [InlineData(TextAnchor.LowerCenter, 100, 105)]
    public void A_column_stacks_children_with_padding_spacing_and_alignment(TextAnchor align, float firstX, float firstY)
    {
        using var host = new HeadlessHost();
        var (box, kids) = Box(300, 300, new(100, 50), new(140, 60), new(100, 40));
        var v = box.GameObject.AddComponent<VerticalLayoutGroup>();
        v.Padding = new Padding(10, 10, 5, 5);
        v.Spacing = 20;
        v.ChildAlignment = align;
        LayoutRebuilder.ForceRebuildLayoutImmediate(box);

        Assert.Equal(new Vector2(firstX, firstY), TopLeftOf(kids[0]));
        Assert.Equal(firstY + 50 + 20, TopLeftOf(kids[1]).Y, 0.01f);
        Assert.Equal(firstY + 50 + 20 + 60 + 20, TopLeftOf(kids[2]).Y, 0.01f);
        // Preferred size comes from the content and padding, here 160 by 200, and does not depend
        // on the 300 by 300 box.
        Assert.Equal(5 + 50 + 20 + 60 + 20 + 40 + 5, v.PreferredHeight);
        Assert.Equal(10 + 140 + 10, v.PreferredWidth);
    }

    [Fact]
    public void A_row_skips_hidden_and_ignored_children_and_can_stretch_them_across()
    {
        using var host = new HeadlessHost();
        var (box, kids) = Box(500, 100, new(100, 30), new(100, 30), new(100, 30), new(100, 30));
        // The inactive and the ignored child take neither width nor spacing, so the last child
        // lands at 100 + 10 = 110 and the preferred width is 100 + 10 + 100 = 210.
        kids[1].GameObject.SetActive(false);
        kids[2].GameObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        var h = box.GameObject.AddComponent<HorizontalLayoutGroup>();
        h.Spacing = 10;
        h.ChildControlHeight = true;
        h.ChildForceExpandHeight = true;
        LayoutRebuilder.ForceRebuildLayoutImmediate(box);

        Assert.Equal(Vector2.Zero, TopLeftOf(kids[0]));
        Assert.Equal(new Vector2(110, 0), TopLeftOf(kids[3]));
        Assert.Equal(100, kids[3].Size.Y);
        Assert.Equal(210, h.PreferredWidth);
    }

    /// <summary>
    /// Seven cells are placed. Two fixed rows need 4 columns to hold them. Flexible fits columns to
    /// the 240 inside the padding: two take 210, three would take 320, so there are 2 columns and 4
    /// rows.
    /// </summary>
    [Theory]
    [InlineData(GridConstraint.FixedColumnCount, 3, 3, 3)]
    [InlineData(GridConstraint.FixedRowCount, 2, 4, 2)]
    [InlineData(GridConstraint.Flexible, 0, 2, 4)]
    public void A_grid_fills_rows_from_the_top_left(GridConstraint constraint, int count, int columns, int rows)
    {
        using var host = new HeadlessHost();
        var (box, kids) = Box(250, 600, Enumerable.Repeat(new Vector2(1, 1), 7).ToArray());
        var g = box.GameObject.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(100, 80);
        g.Spacing = new Vector2(10, 5);
        g.Padding = new Padding(5, 5, 5, 5);
        g.Constraint = constraint;
        g.ConstraintCount = count;
        LayoutRebuilder.ForceRebuildLayoutImmediate(box);

        Assert.Equal(new Vector2(5, 5), TopLeftOf(kids[0]));
        Assert.Equal(new Vector2(100, 80), kids[0].Size);
        var last = kids[6];
        // Integer division gives the row and the remainder the column of index 6. Steps are 110
        // across (100 + 10) and 85 down (80 + 5), so with 4 columns the last cell sits in column
        // 2, row 1, at (225, 90).
        Assert.Equal(new Vector2(5 + 6 % columns * 110, 5 + 6 / columns * 85), TopLeftOf(last));
        Assert.Equal(10 + rows * 80 + (rows - 1) * 5, g.PreferredHeight, 0.01f);
    }

    [Fact]
    public void A_fitted_list_reports_its_size_at_once_and_nested_lists_fit_inside_out()
    {
        using var host = new HeadlessHost();
        var canvas = UiKit.NewCanvas();
        var outer = UiKit.Rect("outer", canvas.Transform, 300, 10);
        outer.GameObject.AddComponent<VerticalLayoutGroup>().Spacing = 10;
        outer.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var inner = UiKit.Rect("inner", outer, 300, 10);
        inner.GameObject.AddComponent<VerticalLayoutGroup>();
        inner.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (int i = 0; i < 3; i++) UiKit.Rect("line" + i, inner, 300, 40);
        UiKit.Rect("footer", outer, 300, 50);

        // One call on the outer list has to size the inner list first: 3 × 40 = 120 goes into the
        // outer height of 120 + 10 + 50 = 180. Measuring the outer list earlier would use the
        // inner one's starting height of 10.
        LayoutRebuilder.ForceRebuildLayoutImmediate(outer);
        Assert.Equal(120, inner.Size.Y);
        Assert.Equal(120 + 10 + 50, outer.Size.Y);

        // Rows added later are laid out by the frame's late step.
        UiKit.Rect("line3", inner, 300, 40);
        host.Step();
        Assert.Equal(160, inner.Size.Y);
        Assert.Equal(220, outer.Size.Y);
    }
}
