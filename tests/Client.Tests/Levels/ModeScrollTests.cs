/*
 * Exercises ScrollRectCenter by building a small canvas, view, content and children, then driving
 * the list by direct handler calls and by letting the host's time run. The List helper does the
 * construction and ends with Init, which fills the table of child positions that the other calls
 * look up. A drag's end picks a neighbouring index, sets that child's position as target and
 * starts a glide, which moves only while the host advances; SetCurrentChild jumps there at once.
 * Changes of index arrive through the static event dispatcher and are collected in a list
 * belonging to the test instance.
 */
using System.Numerics;
using Engine;

namespace Client.Tests.Levels;

/// <summary>The snapping list on its own: a view, a content column or row, and children of chosen sizes.</summary>
public class ModeScrollTests : IDisposable
{
    readonly TableTestHost _run = new();
    /// <summary>
    /// Indexes received from LevelChange, in order, so a test can check both the value and how
    /// often it was raised.
    /// </summary>
    readonly List<int> _changes = new();

    public ModeScrollTests()
    {
        _run.Start();
        EventDispatcher.AddEventListener<int>(EventDispatcherType.LevelChange, OnChange);
    }

    /// <summary>
    /// A named method rather than a lambda, because Dispose has to pass an equal delegate to take
    /// the listener off again.
    /// </summary>
    void OnChange(int index) => _changes.Add(index);

    public void Dispose()
    {
        // The dispatcher is static and outlives this instance, so a listener left on it would keep
        // the finished test's list reachable and still fed.
        EventDispatcher.RemoveEventListener<int>(EventDispatcherType.LevelChange, OnChange);
        _run.Dispose();
    }

    /// <summary>
    /// Init comes last because it measures what is there: Dir, the layout group, the children and
    /// _content must be in place first. Each size is used for both width and height, so the same
    /// array serves a column or a row.
    /// </summary>
    static ScrollRectCenter List(ScrollDir dir, Action<RectTransform> layout, float[] sizes, float view = 300)
    {
        var canvas = GameObject.CreateUI("canvas").AddComponent<Canvas>();
        var rt = (RectTransform)GameObject.CreateUI("view", canvas.Transform).Transform;
        rt.SizeDelta = new Vector2(view, view);
        var list = rt.GameObject.AddComponent<ScrollRectCenter>();
        list.Dir = dir;
        var content = (RectTransform)GameObject.CreateUI("content", rt).Transform;
        layout(content);
        foreach (var s in sizes)
            ((RectTransform)GameObject.CreateUI("child", content).Transform).SizeDelta = new Vector2(s, s);
        list._content = content;
        list.Init();
        return list;
    }

    /// <summary>
    /// Only the vertical distance between press and release matters to the callers, so x stays 0 in
    /// both points.
    /// </summary>
    static PointerEventData Drag(float pressY, float y) => new() { PressPosition = new Vector2(0, pressY), Position = new Vector2(0, y) };

    [Fact]
    public void Vertical_positions_centre_each_child_in_the_view()
    {
        var list = List(ScrollDir.Vertical, c => c.GameObject.AddComponent<VerticalLayoutGroup>().Spacing = 10, [100, 200, 50]);
        // pos0 = 100/2 - 300/2; then + 10 + 100/2 + 200/2; then + 10 + 200/2 + 50/2
        Assert.Equal([-100f, 60f, 195f], list._childrenPos);
        Assert.Equal(200, list.GetChildItemHeight(1));
    }

    [Fact]
    public void Horizontal_rows_and_grids_count_down_from_the_left()
    {
        var row = List(ScrollDir.Horizontal, c => c.GameObject.AddComponent<HorizontalLayoutGroup>().Spacing = 10, [100, 200]);
        // The row's sign is opposite to the column's: 300/2 - 100/2 = 100, then 100 - 10 - 100/2 -
        // 200/2 = -60.
        Assert.Equal([100f, -60f], row._childrenPos);
        var grid = List(ScrollDir.Horizontal, c =>
        {
            var g = c.GameObject.AddComponent<GridLayoutGroup>();
            g.CellSize = new Vector2(80, 80);
            g.Spacing = new Vector2(20, 5);
        }, [80, 80, 80]);
        // A grid goes by its cell width and horizontal spacing: 300/2 - 80/2 = 110, then 80 + 20 =
        // 100 less for each next cell. The vertical spacing of 5 plays no part.
        Assert.Equal([110f, 10f, -90f], grid._childrenPos);
    }

    [Theory]
    [InlineData(ScrollDir.Vertical, "none", "LayoutGroup component is null|Vertical ScrollView is using HorizontalLayoutGroup")]
    [InlineData(ScrollDir.Vertical, "row", "Vertical ScrollView is using HorizontalLayoutGroup")]
    [InlineData(ScrollDir.Horizontal, "column", "Horizontal ScrollView is using VerticalLayoutGroup")]
    public void A_wrong_layout_is_logged_and_the_list_then_glides_to_zero(ScrollDir dir, string layout, string errors)
    {
        var list = List(dir, c =>
        {
            if (layout == "row") c.GameObject.AddComponent<HorizontalLayoutGroup>();
            if (layout == "column") c.GameObject.AddComponent<VerticalLayoutGroup>();
        }, [100, 100]);
        // With no layout group on a vertical list two messages are expected, since a missing group
        // also fails the check for a column; the row and column cases expect one.
        foreach (var e in errors.Split('|')) Assert.Contains(_run.Logged, l => l.Contains(e));
        Assert.Empty(list._childrenPos);

        list._content!.LocalPosition = new Vector3(40, 40, 0);
        // With no positions in the table there is no child 0 to jump to, so the content must stay
        // at (40, 40).
        list.SetCurrentChild(0);
        Assert.Equal(new Vector3(40, 40, 0), list._content.LocalPosition);
        // Ending a drag still starts a glide despite the empty table, and its target is 0 on the
        // list's own axis; the other axis is not checked.
        list.OnEndDrag(Drag(0, 50));
        _run.Host.Advance(3);
        Assert.Equal(0, dir == ScrollDir.Vertical ? list._content.LocalPosition.Y : list._content.LocalPosition.X, 0);
    }

    [Theory]
    [InlineData(-1, 50, 0)]
    [InlineData(0, 50, 1)]
    [InlineData(2, 50, 2)]    // the last child stays
    [InlineData(2, -5, 1)]
    [InlineData(1, 0, 0)]     // a drag of no length goes back one
    [InlineData(0, 0, 0)]
    public void A_drag_steps_one_child_whatever_its_length(int from, float dy, int to)
    {
        // Children as tall as the view give the positions 0, 300 and 600.
        var list = List(ScrollDir.Vertical, c => { c.GameObject.AddComponent<VerticalLayoutGroup>(); }, [300, 300, 300]);
        list._curCenterChildIndex = from;
        // A release above the press (dy > 0) goes to the next child, and dy of zero or less to the
        // previous one, held within 0 and 2. From -1 the next child is 0.
        list.OnEndDrag(Drag(100, 100 + dy));
        Assert.Equal(to, list._curCenterChildIndex);
        // One change is raised even if the index stays put, as when dragging on from the last
        // child: 2 gives [2].
        Assert.Equal([to], _changes);
        Assert.Equal(list._childrenPos[to], list._targetPos);
        Assert.True(list._isCentering);
    }

    [Fact]
    public void The_content_follows_the_finger_then_glides_to_the_child_and_stops()
    {
        var list = List(ScrollDir.Vertical, c => { c.GameObject.AddComponent<VerticalLayoutGroup>(); }, [300, 300, 300]);
        list.SetCurrentChild(0);
        var start = new PointerEventData { Position = new Vector2(0, 100), PressPosition = new Vector2(0, 100) };
        list.OnBeginDrag(start);
        list.OnDrag(new PointerEventData { Position = new Vector2(0, 160), PressPosition = new Vector2(0, 100) });
        list.OnDrag(new PointerEventData { Position = new Vector2(0, 140), PressPosition = new Vector2(0, 100) });
        // The last finger position counts, 140 - 100 = 40. Adding up both distances from the press
        // would give 60 + 40 = 100.
        Assert.Equal(40, list._content!.LocalPosition.Y, 3);
        list.OnEndDrag(new PointerEventData { Position = new Vector2(0, 140), PressPosition = new Vector2(0, 100) });
        _run.Host.Step();
        float y = list._content.LocalPosition.Y;
        // One frame after the release the content has left 40 but not reached child 1 at 300, so
        // the move is a glide and not a jump.
        Assert.InRange(y, 40.1f, 299.9f);
        _run.Host.Advance(3);
        Assert.False(list._isCentering);
        // The glide may stop up to 0.1 short of 300 but may not overshoot, as the difference must
        // not be negative.
        Assert.InRange(300 - list._content.LocalPosition.Y, 0, 0.1f);
    }

    [Fact]
    public void Jumps_and_lookups_outside_the_list_do_nothing()
    {
        var list = List(ScrollDir.Vertical, c => { c.GameObject.AddComponent<VerticalLayoutGroup>(); }, [300, 300]);
        list.SetCurrentChild(1);
        Assert.Equal(new Vector3(list._content!.LocalPosition.X, 300, 0), list._content.LocalPosition);
        Assert.Same(list._content.GetChild(1).GameObject, list.CurCenterChildItem);
        // One past the end and one before the start: both must leave index 1 in place.
        list.SetCurrentChild(2);
        list.SetCurrentChild(-1);
        Assert.Equal(1, list._curCenterChildIndex);
        Assert.False(list.FindChildPos(5, out float pos));
        Assert.Equal(0, pos);
        Assert.True(list.FindChildPos(1, out pos));
        Assert.Equal(300, pos);
        // The index is written directly because SetCurrentChild refuses it; the getter has to
        // answer null and not throw.
        list._curCenterChildIndex = 7;
        Assert.Null(list.CurCenterChildItem);
    }
}
