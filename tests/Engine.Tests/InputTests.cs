/*
 * Checks what the static Input class reports when it is fed by the headless host's script or by an
 * installed backend. Tests set up held keys, presses or queued steps first and then step the host,
 * because input is taken in frame by frame. Values are read after the step, or from a Probe's
 * OnUpdate when a test needs what game code sees in successive frames.
 */
using System.Numerics;

namespace Engine.Tests;

public class InputTests
{
    /// <summary>
    /// At rest Y is -0.5; Up brings it to 0 and Down to -1. Left and Right together cancel out,
    /// giving X = 0.
    /// </summary>
    [Theory]
    [InlineData(new Key[0], 0f, -0.5f)]
    [InlineData(new[] { Key.Left }, -1f, -0.5f)]
    [InlineData(new[] { Key.Right, Key.Up }, 1f, 0f)]
    [InlineData(new[] { Key.Down }, 0f, -1f)]
    [InlineData(new[] { Key.Left, Key.Right }, 0f, -0.5f)]
    public void Arrows_tilt_the_phone_from_its_resting_angle(Key[] held, float x, float y)
    {
        using var host = new HeadlessHost();
        foreach (var k in held) host.Input.HoldKey(k);
        host.Step();
        var a = Input.Acceleration;
        Assert.Equal(new Vector2(x, y), new Vector2(a.X, a.Y));
        Assert.True(a.Z <= 0);
    }

    [Fact]
    public void Button_and_key_edges_last_one_frame()
    {
        using var host = new HeadlessHost();
        var frames = new List<string>();
        // One string is added per frame: D for down, H for held, U for up, E for Escape pressed.
        // The first step has no input and adds "", the press gives "DHE" and then "H", and the
        // release gives "U" and then "".
        new GameObject("watcher").AddComponent<Probe>().OnUpdate = _ => frames.Add(
            $"{(Input.GetMouseButtonDown(0) ? "D" : "")}{(Input.GetMouseButton(0) ? "H" : "")}{(Input.GetMouseButtonUp(0) ? "U" : "")}{(Input.GetKeyDown(Key.Escape) ? "E" : "")}");
        host.Step();
        host.Input.Press(new Vector2(5, 5));
        host.Input.PressKey(Key.Escape);
        host.Step(2);
        host.Input.Release();
        host.Step(2);
        Assert.Equal(["", "DHE", "H", "U", ""], frames);
    }

    [Fact]
    public void Queued_steps_play_one_a_frame_and_the_pointer_reads_in_canvas_units()
    {
        using var host = new HeadlessHost(width: 640, height: 360);
        UiKit.NewCanvas();
        var script = host.Input;
        // The tap takes two frames, down then up, so the typed text arrives in the third and the
        // fourth is empty.
        script.QueueTap(new Vector2(320, 180));
        script.QueueType("好");
        var seen = new List<string>();
        new GameObject("watcher").AddComponent<Probe>().OnUpdate = _ => seen.Add($"{Input.GetMouseButton(0)}:{Input.InputString}");
        host.Step(4);
        Assert.Equal(["True:", "False:", "False:好", "False:"], seen);
        Assert.False(script.Running);
        // At 640 by 360 the canvas scale is 2, so pointer (320, 180) reads as (640, 360).
        Assert.Equal(new Vector2(640, 360), Input.PointerCanvasPosition);
    }

    [Fact]
    public void A_running_script_takes_priority_over_the_device()
    {
        using var host = new HeadlessHost();
        var device = new FakeMouse { PointerPosition = new Vector2(1, 1), PointerHeld = true };
        Input.Install(device);
        host.Step();
        Assert.Equal(new Vector2(1, 1), Input.PointerPosition);

        // One step puts the pointer at the start of the drag. Three more bring it to the end with
        // the button up, and the step after that reads the device again, whose button is still
        // held.
        Input.Script.QueueDrag(new Vector2(100, 100), new Vector2(200, 100), frames: 2);
        host.Step();
        Assert.Equal(new Vector2(100, 100), Input.PointerPosition);
        host.Step(3);
        Assert.Equal(new Vector2(200, 100), Input.PointerPosition);
        Assert.False(Input.GetMouseButton(0));
        host.Step();
        Assert.Equal(new Vector2(1, 1), Input.PointerPosition);
        Assert.True(Input.GetMouseButton(0));
    }

    /// <summary>Stands in for the window's mouse: a device that is not a script.</summary>
    sealed class FakeMouse : IInputBackend
    {
        public Vector2 PointerPosition { get; set; }
        public bool PointerHeld { get; set; }
        public IReadOnlyList<PointerChange> PointerChanges => [];
        public string TypedText => "";
        public void Poll() { }
        public bool IsKeyHeld(Key key) => false;
        public bool WasKeyPressed(Key key) => false;
        public string GetClipboardText() => "";
    }
}
