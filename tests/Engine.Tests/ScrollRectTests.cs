/*
 * Drives scroll views through simulated pointer input and checks where the content ends up, which
 * clicks get through and which rows are drawn. Each test creates a host, builds a view with UiKit,
 * steps a frame and then drags, taps or sets a position before reading AnchoredPosition. Content Y
 * is 0 at the top and grows as the list moves towards its last rows. Two nested classes, a row
 * that forwards its drags and a joystick, cover code that hooks into the drag calls. The second
 * test class reads the draw list to see which rows the mask leaves out.
 */
using System.Numerics;

namespace Engine.Tests;

public class ScrollRectTests
{
    /// <summary>A 400 × 300 view over a column of <paramref name="rows"/> rows 100 high, the top row showing.</summary>
    static (ScrollRect Scroll, RectTransform Content, List<Button> Rows) List(int rows, MovementType movement = MovementType.Clamped)
    {
        // The scroll range is rows × 100 − 300: 700 for ten rows and 2700 for thirty, while two
        // rows leave nothing to scroll.
        var canvas = UiKit.NewCanvas();
        var view = UiKit.Image("view", canvas.Transform, 400, 300);
        view.AddComponent<Mask>();
        var scroll = view.AddComponent<ScrollRect>();
        var content = UiKit.Column(scroll);
        var list = new List<Button>();
        for (int i = 0; i < rows; i++)
        {
            var row = UiKit.Image("row" + i, content, 400, 100);
            list.Add(row.AddComponent<Button>());
        }
        // Without inertia the content stays where the drag left it, so the tests can compare exact
        // positions. The fling test turns it on again.
        scroll.Inertia = false;
        scroll.MovementType = movement;
        return (scroll, content, list);
    }

    // The content follows the finger from where the drag began, one step past the press (5 steps of 30 here).

    [Fact]
    public void A_drag_that_starts_on_a_row_scrolls_the_list_and_clicks_nothing()
    {
        using var host = new HeadlessHost();
        var (scroll, content, rows) = List(10);
        int clicks = 0;
        foreach (var r in rows) r.OnClick += () => clicks++;
        host.Step();

        var at = UiKit.CenterOf(rows[1]);
        UiKit.Drag(host, at, at + new Vector2(0, 150));
        // The first of the five steps only starts the drag, and the other four move the content 4
        // × 30 = 120.
        Assert.Equal(120, content.AnchoredPosition.Y, 0.01f);
        Assert.Equal(0, clicks);

        // The drag must leave no press behind: a plain tap afterwards clicks exactly one row.
        UiKit.Tap(host, UiKit.CenterOf(scroll.RectTransform));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_clamped_list_stops_at_both_ends_and_a_free_one_goes_on()
    {
        using var host = new HeadlessHost();
        var (scroll, content, _) = List(10);
        host.Step();
        // The view itself does not move when its content scrolls, so this one point serves for all
        // the drags below.
        var mid = UiKit.CenterOf(scroll.RectTransform);

        // At the top already, a drag this way would open a gap above the first row, so the content
        // stays at 0. The normalized position runs the other way from Y: 1 is the top and 0 the
        // bottom.
        UiKit.Drag(host, mid, mid + new Vector2(0, -200));
        Assert.Equal(0, content.AnchoredPosition.Y, 0.01f);
        Assert.Equal(1, scroll.VerticalNormalizedPosition, 0.001f);

        UiKit.Drag(host, mid, mid + new Vector2(0, 2000), steps: 10);
        // 1000 of rows in a 300 view: 700 is as far as it goes.
        Assert.Equal(700, content.AnchoredPosition.Y, 0.01f);
        Assert.Equal(0, scroll.VerticalNormalizedPosition, 0.001f);

        scroll.MovementType = MovementType.Unrestricted;
        UiKit.Drag(host, mid, mid + new Vector2(0, 500));
        // The drag has five steps of 100 and the first only starts it, so 400 is added to the 700
        // with no stop at the end.
        Assert.Equal(700 + 400, content.AnchoredPosition.Y, 0.01f);
    }

    [Fact]
    public void A_short_list_stays_at_the_top()
    {
        using var host = new HeadlessHost();
        var (scroll, content, _) = List(2);
        host.Step();
        var mid = UiKit.CenterOf(scroll.RectTransform);
        UiKit.Drag(host, mid, mid + new Vector2(0, 120));
        // The 200 of rows is shorter than the 300 view, so there is no range to scroll and the
        // drag moves nothing.
        Assert.Equal(0, content.AnchoredPosition.Y, 0.01f);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 700f)]
    [InlineData(0.5f, 350f)]
    public void Normalized_position_places_the_content_and_reports_the_change(float normalized, float expectedY)
    {
        using var host = new HeadlessHost();
        var (scroll, content, _) = List(10);
        var heard = new List<Vector2>();
        scroll.OnValueChanged += v => heard.Add(v);
        host.Step();
        // Starting from 123, which matches none of the expected positions, makes each case a real
        // change. The frame after it lets that move be reported, and Clear then drops the report.
        content.AnchoredPosition = new Vector2(0, 123);
        host.Step();
        heard.Clear();

        scroll.VerticalNormalizedPosition = normalized;
        host.Step();
        // Y is (1 − normalized) × 700, so 0.5 gives 350.
        Assert.Equal(expectedY, content.AnchoredPosition.Y, 0.01f);
        // Single also proves that setting the position is reported once, not once by the setter
        // and again by the frame.
        Assert.Equal(normalized, heard.Single().Y, 0.001f);
    }

    [Fact]
    public void Rows_that_pass_their_drags_on_scroll_the_list_and_clicks_on_them_still_work()
    {
        using var host = new HeadlessHost();
        var (scroll, content, rows) = List(10);
        var forwarders = rows.Select(r => r.AddComponent<ForwardingRow>()).ToList();
        foreach (var f in forwarders) f.List = scroll;
        int clicks = 0;
        foreach (var r in rows) r.OnClick += () => clicks++;
        host.Step();

        var at = UiKit.CenterOf(rows[0]);
        UiKit.Drag(host, at, at + new Vector2(0, 90));
        // Five steps of 18 with the first spent on starting leave 72, the same as for a drag the
        // list takes directly.
        Assert.Equal(72, content.AnchoredPosition.Y, 0.01f);
        Assert.Equal(0, clicks);
        // The rows stop catching the pointer during a drag, so this shows that the end of the drag
        // reached the row and switched it back on.
        Assert.All(forwarders, f => Assert.True(f.GetComponent<UIImage>()!.RaycastTarget));

        // The centre is read after the scroll, so the tap lands on the row's new place, still
        // inside the view.
        UiKit.Tap(host, UiKit.CenterOf(rows[2]));
        Assert.Equal(1, clicks);
    }

    /// <summary>A row that hands its drags to the list behind it and stops catching the pointer meanwhile.</summary>
    sealed class ForwardingRow : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public ScrollRect? List;
        /// <summary>
        /// The row stops being a raycast target in the middle of its own drag, and the later OnDrag
        /// and OnEndDrag calls must still come to it. Without the end call it would stay deaf to
        /// the pointer.
        /// </summary>
        public void OnBeginDrag(PointerEventData d) { List?.OnBeginDrag(d); GetComponent<UIImage>()!.RaycastTarget = false; }
        public void OnDrag(PointerEventData d) => List?.OnDrag(d);
        public void OnEndDrag(PointerEventData d) { List?.OnEndDrag(d); GetComponent<UIImage>()!.RaycastTarget = true; }
    }

    [Fact]
    public void A_subclass_sees_the_content_already_moved_when_its_drag_runs()
    {
        using var host = new HeadlessHost();
        var canvas = UiKit.NewCanvas();
        var pad = UiKit.Image("pad", canvas.Transform, 300, 300);
        var stick = pad.AddComponent<Stick>();
        var knob = UiKit.Rect("knob", pad.Transform, 60, 60);
        stick.Content = knob;
        // The knob is smaller than the pad, and a clamped view would hold such content in place.
        stick.MovementType = MovementType.Unrestricted;
        host.Step();

        var at = UiKit.CenterOf(pad);
        host.Input.Press(at);
        host.Step();
        // This first move only starts the drag, so the knob's travel counts from 20 and the next
        // move to 220 is worth 200.
        host.Input.MoveTo(at + new Vector2(20, 0));
        host.Step();
        host.Input.MoveTo(at + new Vector2(220, 0));
        host.Step();
        // The base put the knob at 200 and the subclass then shortened that to 60 in the same
        // direction.
        Assert.Equal(new Vector2(60, 0), knob.AnchoredPosition);
        Assert.Equal(200, stick.SeenX, 0.01f);
        host.Input.Release();
        host.Step();
    }

    /// <summary>A joystick: lets the base move the knob, then pulls it back onto a circle.</summary>
    sealed class Stick : ScrollRect
    {
        /// <summary>
        /// The content's X after the base has moved it and before it is pulled back.
        /// </summary>
        public float SeenX;
        public override void OnDrag(PointerEventData data)
        {
            // The base has to run first: it sets the position from the pointer, and would
            // otherwise overwrite the pulled-back one.
            base.OnDrag(data);
            SeenX = Content!.AnchoredPosition.X;
            // The length test also keeps a zero vector away from Normalize, which would give NaN.
            if (Content.AnchoredPosition.Length() > 60) Content.AnchoredPosition = Vector2.Normalize(Content.AnchoredPosition) * 60;
        }
    }

    [Fact]
    public void With_inertia_the_list_glides_on_after_a_fling_and_comes_to_rest_inside_its_bounds()
    {
        using var host = new HeadlessHost();
        var (scroll, content, _) = List(30);
        scroll.Inertia = true;
        host.Step();
        var mid = UiKit.CenterOf(scroll.RectTransform);
        // Three steps of 40 release the list while it is still moving, well short of the 2700 end,
        // so there is room to glide.
        UiKit.Drag(host, mid, mid + new Vector2(0, 120), steps: 3);
        float released = content.AnchoredPosition.Y;
        host.Step(5);
        Assert.True(content.AnchoredPosition.Y > released, "no glide after the fling");
        host.Step(300);
        // Compared with exact zero: the slowing must end in a real stop, not in ever smaller
        // speeds.
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        Assert.InRange(content.AnchoredPosition.Y, 0, 2700);
    }
}

public class ScrollListDrawTests
{
    /// <summary>A 400 × 300 view over 50 rows 100 high, each with a caption on it, under a backing image of the content.</summary>
    static (ScrollRect Scroll, RectTransform Content) List()
    {
        var canvas = UiKit.NewCanvas();
        var view = UiKit.Image("view", canvas.Transform, 400, 300);
        view.AddComponent<Mask>();
        var scroll = view.AddComponent<ScrollRect>();
        var content = UiKit.Column(scroll);
        // The content gets an image of its own so that it appears in the draw list, between the
        // view and the rows.
        content.GameObject.AddComponent<UIImage>();
        for (int i = 0; i < 50; i++)
        {
            var row = UiKit.Image("row" + i, content, 400, 100);
            UiKit.Image("caption" + i, row.Transform, 200, 40);
        }
        scroll.Inertia = false;
        return (scroll, content);
    }

    /// <summary>
    /// Names in draw order, so a test sees both what was left out and whether the rest kept its
    /// order.
    /// </summary>
    static string[] Drawn() => DrawList.LastFrame.Where(i => i.Renderer is UIImage).Select(i => i.Renderer!.GameObject.Name).ToArray();

    [Fact]
    public void Rows_wholly_outside_the_mask_are_left_out_with_what_is_on_them_and_the_rest_keep_their_order()
    {
        using var host = new HeadlessHost();
        var (_, content) = List();
        host.Step();
        DrawList.CollectFrame(null);
        // The view shows 0 to 300 of the content. Row 3 begins exactly at 300 and is left out
        // together with its caption.
        Assert.Equal(["view", "content", "row0", "caption0", "row1", "caption1", "row2", "caption2"], Drawn());

        // Half a row more: the second and the fifth rows show in part and are kept; a row that only touches the edge is not.
        content.AnchoredPosition = new Vector2(0, 150);
        host.Step();
        DrawList.CollectFrame(null);
        // The view now shows 150 to 450: row 1 spans 100 to 200 and row 4 spans 400 to 500, so
        // both are cut but kept.
        Assert.Equal(["view", "content", "row1", "caption1", "row2", "caption2", "row3", "caption3", "row4", "caption4"], Drawn());
    }
}
