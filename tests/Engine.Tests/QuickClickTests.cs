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
        watcher.OnUpdate = _ => { downSeen |= Input.GetMouseButtonDown(0); upSeen |= Input.GetMouseButtonUp(0); };
        host.Step();

        host.Input.Press(UiKit.CenterOf(b));
        host.Input.Release();
        host.Step();
        Assert.Equal(["press", "release", "click"], log);
        Assert.True(downSeen && upSeen, "game code polling the pointer sees the press and the release of that frame");
        Assert.False(Input.GetMouseButton(0));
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

        host.Input.Click(UiKit.CenterOf(right));
        host.Input.Click(UiKit.CenterOf(left));
        host.Step();
        Assert.Equal(["right", "left"], clicks);

        host.Input.Click(UiKit.CenterOf(left));
        host.Input.Click(UiKit.CenterOf(left));
        host.Step();
        Assert.Equal(["right", "left", "left", "left"], clicks);

        host.Input.Click(UiKit.CenterOf(field));
        host.Step();
        Assert.True(field.IsFocused);
    }
}
