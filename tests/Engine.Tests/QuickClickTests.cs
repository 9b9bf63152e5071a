/*
 * Checks that clicks which start and end between two frames are neither lost nor merged. The
 * headless tests queue presses and releases on the host's input and then run a single step, so the
 * whole click has to be handled in that frame. The window test sends real pointer events through
 * the X server to an open window instead, and counts what the button receives. In both, handlers
 * on the controls record the outcome, which is compared after the frames have run.
 */
using System.Numerics;

namespace Engine.Tests;

/// <summary>Clicks that come and go between two frames (a touchpad's tap, a fast click, a tool that clicks) still reach controls.</summary>
public class QuickClickTests
{
    [Fact]
    public void A_press_and_release_inside_one_frame_presses_and_clicks_the_button_once()
    {
        using var host = new HeadlessHost();
        var canvas = UiKit.NewCanvas();
        var b = UiKit.Image("ok", canvas.Transform, 200, 80).AddComponent<Button>();
        var log = new List<string>();
        b.OnPress += () => log.Add("press");
        b.OnRelease += () => log.Add("release");
        b.OnClick += () => log.Add("click");
        bool downSeen = false, upSeen = false;
        var watcher = new GameObject("watcher").AddComponent<Probe>();
        // Collects with |= because the lambda runs every frame, and a plain assignment would let a
        // later frame wipe out what an earlier one saw.
        watcher.OnUpdate = _ => { downSeen |= Input.GetMouseButtonDown(0); upSeen |= Input.GetMouseButtonUp(0); };
        host.Step();

        host.Input.Press(UiKit.CenterOf(b));
        host.Input.Release();
        host.Step();
        Assert.Equal(["press", "release", "click"], log);
        Assert.True(downSeen && upSeen, "game code polling the pointer sees the press and the release of that frame");
        Assert.False(Input.GetMouseButton(0));
        // A further frame without input must add nothing: the count stays at 3, so the click is
        // not replayed.
        host.Step();
        Assert.Equal(3, log.Count);
    }

    [Fact]
    public void Two_clicks_in_one_frame_are_two_clicks_in_order_and_a_quick_click_focuses_a_field()
    {
        using var host = new HeadlessHost();
        var canvas = UiKit.NewCanvas();
        var left = UiKit.Image("left", canvas.Transform, 200, 80, -300).AddComponent<Button>();
        var right = UiKit.Image("right", canvas.Transform, 200, 80, 300).AddComponent<Button>();
        var field = UiKit.Image("field", canvas.Transform, 300, 60, 0, 200).AddComponent<InputField>();
        var clicks = new List<string>();
        left.OnClick += () => clicks.Add("left");
        right.OnClick += () => clicks.Add("right");
        host.Step();

        // The right button is clicked first although it was built second, so the result shows
        // input order, not build order. The two stand 600 apart and are 200 wide, so they don't
        // overlap.
        host.Input.Click(UiKit.CenterOf(right));
        host.Input.Click(UiKit.CenterOf(left));
        host.Step();
        Assert.Equal(["right", "left"], clicks);

        // Two clicks on the same spot in one frame have to stay two. The list keeps growing from
        // the step before, hence four entries.
        host.Input.Click(UiKit.CenterOf(left));
        host.Input.Click(UiKit.CenterOf(left));
        host.Step();
        Assert.Equal(["right", "left", "left", "left"], clicks);

        host.Input.Click(UiKit.CenterOf(field));
        host.Step();
        Assert.True(field.IsFocused);
    }
}

/// <summary>The same through the window's own mouse: clicks from the X server that fall wholly between two frames.</summary>
public class QuickClickWindowTests
{
    [Fact]
    public void Clicks_the_window_system_delivers_between_two_frames_each_click_the_button()
    {
        // Needs a display and Linux; anywhere else it returns here and checks nothing.
        if (!WindowTestSupport.RequireDisplay() || !OperatingSystem.IsLinux()) return;
        using var host = new WindowHost("clicks", 320, 180, resizable: false);
        Button button = null!;
        Runtime.Build(() =>
        {
            new GameObject("cam").AddComponent<Camera>();
            var canvas = UiKit.NewCanvas();
            // At 1280 by 720 canvas units the button fills the window, so a click anywhere inside
            // it counts.
            button = UiKit.Image("ok", canvas.Transform, 1280, 720).AddComponent<Button>();
        });
        int clicks = 0;
        button.OnClick += () => clicks++;
        using var pointer = new XTestPointer();
        using var probe = X11ButtonEvents.TryOpen();
        Assert.NotNull(probe);

        // Other test windows may share the display and open over this one at any time: raise this one and click
        // only when the pointer is over it, before each batch of clicks.
        void OverOwnWindow()
        {
            bool ours = false;
            for (int attempt = 0; attempt < 100 && !ours; attempt++)
            {
                Raylib_cs.Raylib.SetWindowFocused();
                var at = Raylib_cs.Raylib.GetWindowPosition();
                // Half of 320 by 180, so the pointer heads for the middle of the window. The
                // window's position is read again on each attempt, since it may have moved.
                pointer.MoveTo((int)at.X + 160, (int)at.Y + 90);
                host.Frame();
                ours = probe!.PointerOverOwnWindow();
            }
            // Fails here after 100 attempts, so a covered window is reported as such and not as a
            // missing click.
            Assert.True(ours, "the pointer never got over the test's window");
            host.Frame();
        }

        OverOwnWindow();
        pointer.Clicks(1);
        host.Frame();
        host.Frame();
        Assert.Equal(1, clicks);

        OverOwnWindow();
        pointer.Clicks(2);
        host.Frame();
        host.Frame();
        // The counter runs on from the first batch: 1 + 2 = 3.
        Assert.Equal(3, clicks);
        Assert.False(Input.GetMouseButton(0));
    }
}
