/*
 * Checks how presses, moves and releases on a headless host turn into enter, down, up, click and
 * drag events on UI controls. Probes on the controls write "name.event" lines into one static
 * journal, and the tests compare that list, so the order of events matters as much as their
 * presence. A test builds its canvas, runs a frame, then feeds in pointer input and steps the
 * host. Where a test taps in two phases it clears the journal in between if the second phase is
 * compared as a whole.
 */
using System.Numerics;

namespace Engine.Tests;

public class PointerEventTests
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so this empties the static journal before
    /// each one and no lines carry over.
    /// </summary>
    public PointerEventTests() => ClickProbe.Journal.Clear();

    static List<string> Journal => ClickProbe.Journal;

    [Fact]
    public void The_front_most_control_takes_the_tap_and_a_control_that_ignores_the_pointer_lets_it_through()
    {
        using var host = new HeadlessHost();
        var canvas = UiKit.NewCanvas();
        var back = UiKit.Image("back", canvas.Transform, 200, 200);
        back.AddComponent<ClickProbe>();
        var front = UiKit.Image("front", canvas.Transform, 100, 100);
        front.AddComponent<ClickProbe>();
        host.Step();

        UiKit.Tap(host, UiKit.CenterOf(front));
        Assert.Equal(["front.enter", "front.down", "front.up", "front.click"], Journal);

        Journal.Clear();
        // The front image stays visible but no longer catches the pointer. The next tap therefore
        // also reports front.exit, since the pointer was still over it after the first tap, and
        // then the back image gets the full sequence.
        front.RaycastTarget = false;
        UiKit.Tap(host, UiKit.CenterOf(front) + new Vector2(1, 0));
        Assert.Equal(["front.exit", "back.enter", "back.down", "back.up", "back.click"], Journal);
    }

    [Fact]
    public void A_canvas_sorted_in_front_wins_over_one_built_later()
    {
        using var host = new HeadlessHost();
        var top = UiKit.NewCanvas("top");
        // Both images have the same size and place, so only the canvas order decides. The bottom
        // canvas is built later and would win on creation order alone.
        top.SortingOrder = 5;
        UiKit.Image("topImage", top.Transform, 100, 100).AddComponent<ClickProbe>();
        var bottom = UiKit.NewCanvas("bottom");
        UiKit.Image("bottomImage", bottom.Transform, 100, 100).AddComponent<ClickProbe>();
        host.Step();

        UiKit.Tap(host, new Vector2(640, 360));
        Assert.Contains("topImage.click", Journal);
        Assert.DoesNotContain("bottomImage.click", Journal);
    }

    [Fact]
    public void Events_go_to_the_first_handler_up_the_parent_chain()
    {
        using var host = new HeadlessHost();
        var canvas = UiKit.NewCanvas();
        var row = UiKit.Rect("row", canvas.Transform, 300, 80);
        row.GameObject.AddComponent<ClickProbe>();
        // The icon is what the pointer hits, but it has no handler, so each event climbs to the
        // row, which has no image of its own to be hit.
        var icon = UiKit.Image("icon", row, 40, 40);
        host.Step();

        UiKit.Tap(host, UiKit.CenterOf(icon));
        Assert.Equal(["row.enter", "row.down", "row.up", "row.click"], Journal);
    }

    [Fact]
    public void Over_UI_is_true_only_over_controls_that_catch_the_pointer()
    {
        using var host = new HeadlessHost();
        var canvas = UiKit.NewCanvas();
        var image = UiKit.Image("panel", canvas.Transform, 200, 200);
        var hidden = UiKit.Image("hiddenGroup", canvas.Transform, 200, 200, 400, 0);
        hidden.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        host.Step();

        // A frame has to run after the move before the answer is read, as the pointer position is
        // taken in during a step.
        bool Over(Vector2 at)
        {
            host.Input.MoveTo(at);
            host.Step();
            return EventSystem.IsPointerOverUI();
        }

        // The four checks are an image, bare canvas, an image whose group lets the pointer
        // through, and the first image again with its own raycast target off.
        Assert.True(Over(UiKit.CenterOf(image)));
        Assert.False(Over(new Vector2(20, 20)));
        Assert.False(Over(UiKit.CenterOf(hidden)));
        image.RaycastTarget = false;
        Assert.False(Over(UiKit.CenterOf(image)));
    }

    [Fact]
    public void Pressed_this_frame_holds_for_exactly_the_frame_of_the_press()
    {
        using var host = new HeadlessHost();
        var seen = new List<bool>();
        var go = new GameObject("watcher");
        // Update adds one entry per frame, so the list has five: one before the press, three from
        // the press on, one for the release. Just the second is true, even though the button is
        // held for longer.
        go.AddComponent<Probe>().OnUpdate = _ => seen.Add(EventSystem.PressedThisFrame);
        host.Step();
        host.Input.Press(new Vector2(10, 10));
        host.Step(3);
        host.Input.Release();
        host.Step();
        Assert.Equal([false, true, false, false, false], seen);
    }

    /// <summary>
    /// The limit lies between 9.5 and 10.5. The button has no drag handler, so a long enough move
    /// starts the drag on its parent, the area. The button still gets its up event, but the click
    /// is dropped.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(6, false)]
    [InlineData(9.5f, false)]
    [InlineData(10.5f, true)]
    [InlineData(60, true)]
    public void A_press_becomes_a_drag_only_past_the_threshold_and_then_the_pressed_button_loses_its_click(float distance, bool drags)
    {
        using var host = new HeadlessHost();
        var canvas = UiKit.NewCanvas();
        var area = UiKit.Image("area", canvas.Transform, 600, 600);
        area.AddComponent<DragProbe>();
        var button = UiKit.Image("button", area.Transform, 200, 100);
        button.AddComponent<ClickProbe>();
        host.Step();

        var at = UiKit.CenterOf(button);
        UiKit.Drag(host, at, at + new Vector2(0, distance), steps: 2);
        var expected = drags
            ? new[] { "button.enter", "area.enter", "button.down", "area.begin", "button.up", "area.end" }
            : ["button.enter", "area.enter", "button.down", "button.up", "button.click"];
        // Moves (and leaving the button) come in between; the order of the rest is the point.
        Assert.Equal(expected, Journal.Where(e => !e.EndsWith(".drag") && !e.EndsWith(".exit")));
        Assert.Equal(drags, Journal.Contains("area.drag"));
    }

    [Fact]
    public void A_control_that_takes_both_hears_the_click_after_its_drag_unless_it_stops_catching_the_pointer_meanwhile()
    {
        using var host = new HeadlessHost();
        var canvas = UiKit.NewCanvas();
        var pad = UiKit.Image("pad", canvas.Transform, 400, 400);
        pad.AddComponent<DragProbe>();
        host.Step();

        var at = UiKit.CenterOf(pad);
        // Two moves give two drag entries, with begin ahead of the first. The press and the drag
        // belong to the same control, so the click survives, and it arrives between up and end.
        UiKit.Drag(host, at, at + new Vector2(40, 0), steps: 2);
        Assert.Equal(["pad.enter", "pad.down", "pad.begin", "pad.drag", "pad.drag", "pad.up", "pad.click", "pad.end"], Journal);

        // A list row switches its own hit area off while it passes a drag on; the release is then no click.
        Journal.Clear();
        host.Input.Press(at);
        host.Step();
        host.Input.MoveTo(at + new Vector2(40, 0));
        host.Step();
        // Switched off while the drag is running: the release no longer finds the pad, so there is
        // no click, but the pad started the drag and still gets its end as the last entry.
        pad.RaycastTarget = false;
        host.Input.Release();
        host.Step();
        Assert.DoesNotContain("pad.click", Journal);
        Assert.Equal("pad.end", Journal[^1]);
    }

    [Fact]
    public void A_mask_stops_hits_on_its_children_outside_its_rectangle()
    {
        using var host = new HeadlessHost();
        var canvas = UiKit.NewCanvas();
        var view = UiKit.Rect("view", canvas.Transform, 200, 200);
        view.GameObject.AddComponent<Mask>();
        var child = UiKit.Image("child", view, 200, 200, 150, 0);
        child.AddComponent<ClickProbe>();
        host.Step();

        // The view reaches 100 to each side, and the child, shifted by 150, covers 50 to 250. An
        // offset of 200 is on the child but outside the view, so nothing is hit; 80 lies inside
        // both.
        UiKit.Tap(host, UiKit.CenterOf(view) + new Vector2(200, 0));
        Assert.Empty(Journal);
        UiKit.Tap(host, UiKit.CenterOf(view) + new Vector2(80, 0));
        Assert.Contains("child.click", Journal);
    }

    [Fact]
    public void Events_follow_the_canvas_scale_when_the_window_is_smaller()
    {
        using var host = new HeadlessHost(width: 640, height: 360);
        var canvas = UiKit.NewCanvas();
        var button = UiKit.Image("corner", canvas.Transform, 100, 100);
        var rt = button.RectTransform;
        // Anchors both ends to the canvas origin, so the position (100, 100) is measured from that
        // corner and not from the middle.
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(100, 100);
        button.AddComponent<ClickProbe>();
        host.Step();

        // Canvas (100, 100) is screen (50, 50) at half scale.
        UiKit.Tap(host, new Vector2(50, 50));
        Assert.Contains("corner.click", Journal);
        // Both sides are (100, 100) when the scale factor is exactly 0.5.
        Assert.Equal(new Vector2(50, 50) / 0.5f, host.Input.PointerPosition / canvas.ScaleFactor);
    }
}
