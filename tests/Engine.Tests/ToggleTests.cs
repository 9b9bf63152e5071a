/*
 * Checks how toggles switch, alone and in a group, and which change events they raise in what
 * order. The tests build a row of toggles through Tabs, whose handlers append "name:on" or
 * "name:off" to the shared _log, then tap through a headless host or set IsOn directly. Setup also
 * raises events, so the group tests clear _log just before the action they measure.
 */
namespace Engine.Tests;

public class ToggleTests
{
    readonly List<string> _log = new();

    Toggle[] Tabs(ToggleGroup? group, params string[] names)
    {
        var canvas = UiKit.NewCanvas();
        var toggles = new Toggle[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            // Centres lie 150 apart and images are 100 wide, leaving a gap of 50, so a tap on one
            // centre cannot hit its neighbour.
            var img = UiKit.Image(names[i], canvas.Transform, 100, 60, -300 + i * 150, 0);
            var t = img.AddComponent<Toggle>();
            // The handler needs its own copy: a lambda using names[i] would read the shared i
            // after the loop, past the end of the array.
            var name = names[i];
            t.OnValueChanged += on => _log.Add($"{name}:{(on ? "on" : "off")}");
            t.Group = group;
            toggles[i] = t;
        }
        return toggles;
    }

    [Fact]
    public void Switching_tabs_reports_the_old_one_off_before_the_new_one_on()
    {
        using var host = new HeadlessHost();
        var group = new GameObject("group").AddComponent<ToggleGroup>();
        var tabs = Tabs(group, "prop", "task", "fragment");
        tabs[0].IsOn = true;
        host.Step();
        _log.Clear();

        UiKit.Tap(host, UiKit.CenterOf(tabs[1]));
        // The tap before this and this assignment must give the same order: old one off, then new
        // one on.
        tabs[2].IsOn = true;
        Assert.Equal(["prop:off", "task:on", "task:off", "fragment:on"], _log);
        Assert.Same(tabs[2], group.ActiveToggle);
    }

    [Fact]
    public void Changes_made_by_code_report_even_on_hidden_toggles()
    {
        using var host = new HeadlessHost();
        var group = new GameObject("group").AddComponent<ToggleGroup>();
        var tabs = Tabs(group, "music", "sound");
        tabs[0].IsOn = true;
        foreach (var t in tabs) t.GameObject.SetActive(false);
        _log.Clear();

        tabs[1].IsOn = true;
        Assert.Equal(["music:off", "sound:on"], _log);

        // Filling a screen from stored settings changes the group without a word.
        tabs[0].SetIsOnWithoutNotify(true);
        Assert.Equal(2, _log.Count);
        Assert.True(tabs[0].IsOn);
        Assert.False(tabs[1].IsOn);
    }

    [Fact]
    public void Tapping_the_tab_that_is_on_keeps_it_on_and_reports_on_again_unless_the_group_allows_all_off()
    {
        using var host = new HeadlessHost();
        var group = new GameObject("group").AddComponent<ToggleGroup>();
        var tabs = Tabs(group, "a", "b");
        host.Step();
        // A group that must keep one on starts with its first toggle on.
        Assert.True(tabs[0].IsOn);
        _log.Clear();

        UiKit.Tap(host, UiKit.CenterOf(tabs[0]));
        Assert.True(tabs[0].IsOn);
        Assert.Equal(["a:on"], _log);

        _log.Clear();
        group.AllowSwitchOff = true;
        UiKit.Tap(host, UiKit.CenterOf(tabs[0]));
        Assert.False(group.AnyOn());
        Assert.Equal(["a:off"], _log);
    }

    [Fact]
    public void A_toggle_without_a_group_flips_and_shows_its_check_mark_only_while_on()
    {
        using var host = new HeadlessHost();
        var t = Tabs(null, "solo")[0];
        var check = UiKit.Image("check", t.Transform, 20, 20);
        // The mark sits over the centre where the test taps, so it is kept out of hit testing.
        check.RaycastTarget = false;
        t.Graphic = check;
        t.IsOn = false;
        host.Step();

        UiKit.Tap(host, UiKit.CenterOf(t));
        Assert.True(t.IsOn && check.Enabled);
        UiKit.Tap(host, UiKit.CenterOf(t));
        Assert.False(t.IsOn || check.Enabled);
        t.Interactable = false;
        UiKit.Tap(host, UiKit.CenterOf(t));
        Assert.False(t.IsOn);
        // The tap made while Interactable was false adds no third entry.
        Assert.Equal(["solo:on", "solo:off"], _log);
    }
}
