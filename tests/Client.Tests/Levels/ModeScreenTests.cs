/*
 * Checks the frame around the level map: the three tabs, the role's avatar and name, the limits
 * set by the beginner's guide, the way back to the city and the sliding chat panel. Tests act on
 * f.Screen through its click handlers and read which objects are active. State that the screen
 * reads when it is shown, such as levelType, the role's name and the guide flag, has to be set
 * before f.Show. Slides run on the headless clock, so their results are checked after
 * Host.Advance.
 */
using System.Numerics;
using Engine;

namespace Client.Tests.Levels;

public class ModeScreenTests
{
    [Theory]
    [InlineData(PlayerData.LevelType.Normal, "single")]
    [InlineData(PlayerData.LevelType.Endless, "endless")]
    public void The_screen_reopens_on_the_tab_of_the_last_run(PlayerData.LevelType last, string tab)
    {
        using var f = new ModeFixture();
        f.Player.levelType = last;
        f.Show();
        var s = f.Screen;
        Assert.Equal(tab == "single", s.goSingle!.ActiveSelf);
        Assert.Equal(tab == "endless", s.goEndless!.ActiveSelf);
        Assert.False(s.goPvP!.ActiveSelf);
        // The chosen tab must look switched on and the two others off, so colours and contents
        // cannot drift apart.
        var chosen = tab == "single" ? s.buttonSingle! : s.buttonEndless!;
        Assert.True(PanelKit.ShowsTabOn(chosen));
        Assert.All(new[] { s.buttonSingle!, s.buttonMulti!, s.buttonEndless! }.Where(b => b != chosen), b => Assert.False(PanelKit.ShowsTabOn(b)));
    }

    [Fact]
    public void Showing_dresses_the_front_avatar_of_the_current_model_and_shows_badge_and_escaped_name()
    {
        using var f = new ModeFixture();
        f.Role.name = "<color=red>阿</color>";
        f.Show();
        var s = f.Screen;
        // The avatar must take the role's curRoleId, which the fixture sets to 2.
        Assert.Equal(2, s.assembleToy!.modelIDBuffer);
        Assert.Equal(1, s.assembleToy.typeBuffer);
        // The name holds a colour tag; escaped, it is shown as text and does not change the
        // label's style.
        Assert.Equal(RichText.Escape(f.Role.name), s.textName!.Value);
        Assert.DoesNotContain('<', s.textName.Value);
    }

    [Fact]
    public void The_tabs_switch_their_contents_and_colours()
    {
        using var f = new ModeFixture();
        f.Show();
        var s = f.Screen;
        s.OnMultiClick();
        Assert.True(s.goPvP!.ActiveSelf);
        Assert.False(s.goSingle!.ActiveSelf);
        Assert.True(PanelKit.ShowsTabOn(s.buttonMulti!));
        s.OnEndlessClick();
        Assert.True(s.goEndless!.ActiveSelf);
        Assert.False(s.goPvP.ActiveSelf);
        s.OnSingleClick();
        Assert.True(s.goSingle.ActiveSelf);
        Assert.False(s.goEndless.ActiveSelf);
        Assert.True(PanelKit.ShowsTabOn(s.buttonSingle!));
        Assert.False(PanelKit.ShowsTabOn(s.buttonEndless!));
    }

    [Fact]
    public void In_the_guide_the_other_tabs_chat_exit_and_late_level_picks_do_nothing()
    {
        using var f = new ModeFixture(newbie: true);
        f.Show();
        var s = f.Screen;
        Assert.True(f.Map.newbieBlack!.ActiveSelf);
        Assert.Equal(1, f.Flags.NewbieFristLevel);

        // Each call is made while the guide still waits for the first level, so the single tab
        // stays, the chat stays closed and the screen stays open.
        s.OnMultiClick();
        s.OnEndlessClick();
        s.OnChatClick();
        s.OnExitClick();
        Assert.True(s.goSingle!.ActiveSelf);
        Assert.False(f.Root.chatUI.GameObject.ActiveSelf);
        Assert.True(s.GameObject.ActiveSelf);

        // In phase 2 a pick does nothing, even on the open level 1; back in phase 1 the same pick
        // opens the sheet and lifts the shade.
        f.Flags.NewBieLevelPhase = 2;
        f.Map.OnLevelClick(f.Button(1));
        Assert.False(f.Map.levelGoalUI!.GameObject.ActiveSelf);
        Assert.False(f.Map.goEnterButton!.ActiveSelf);

        f.Flags.NewBieLevelPhase = 1;
        f.Map.OnLevelClick(f.Button(1));
        Assert.True(f.Map.levelGoalUI.GameObject.ActiveSelf);
        Assert.False(f.Map.newbieBlack.ActiveSelf);
        // The same exit call that was ignored above works once the level has been picked.
        s.OnExitClick();
        Assert.False(s.GameObject.ActiveSelf);
        Assert.True(f.City.ActiveSelf);
    }

    [Fact]
    public void The_guide_dims_all_but_the_first_level_and_its_hint_covers_no_control()
    {
        using var f = new ModeFixture(newbie: true);
        f.Show();
        f.Host.Step(2);
        var first = f.Button(1).RectTransform;
        // The shade is four separate pieces that leave a gap over the first level, so each piece
        // has to be tested against the button.
        var shades = f.Map.newbieBlack!.GetComponentsInChildren<UIImage>().Where(i => i.GameObject.Name.StartsWith("Shade")).ToList();
        Assert.Equal(4, shades.Count);
        // The first level lies in no piece of the shade; the screen's corners and the tabs do.
        Assert.DoesNotContain(shades, shade => Overlap(ScreenBox(shade.RectTransform), ScreenBox(first)));
        foreach (var covered in new[] { f.Screen.buttonEndless!.RectTransform, (RectTransform)f.Map.goDown!.Transform })
            Assert.Contains(shades, shade => Overlap(ScreenBox(shade.RectTransform), ScreenBox(covered)));

        var hint = (RectTransform)f.Map.newbieBlack.Transform.Find("HintCard")!;
        // Only controls that are active and enabled count, as hidden ones cannot be covered.
        var controls = f.Screen.GameObject.GetComponentsInChildren<Selectable>().Where(c => c.IsActiveAndEnabled);
        Assert.DoesNotContain(controls, c => Overlap(ScreenBox(hint), ScreenBox(c.RectTransform)));
    }

    /// <summary>
    /// The upright box around a control, in world coordinates. Minimum and maximum are taken over
    /// all four corners, so the order of the corners or a rotation does not matter.
    /// </summary>
    static Rect ScreenBox(RectTransform rt)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        rt.GetWorldCorners(corners);
        var min = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3]));
        var max = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3]));
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>
    /// Strict comparisons make boxes that only touch count as apart: one from 0 to 10 and one from
    /// 10 to 20 do not overlap. An empty first box overlaps nothing.
    /// </summary>
    static bool Overlap(Rect a, Rect b) => a.Width > 0 && a.Height > 0 && a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    [Fact]
    public void Exit_returns_to_the_city_and_drops_the_exit_hint()
    {
        using var f = new ModeFixture();
        f.Show();
        // The hint is switched on by hand, since a run outside the guide gives no other sign that
        // exit clears it.
        f.Screen.newbieExitLevel!.SetActive(true);
        f.Screen.OnExitClick();
        Assert.False(f.Screen.newbieExitLevel.ActiveSelf);
        Assert.False(f.Screen.GameObject.ActiveSelf);
        Assert.True(f.City.ActiveSelf);
    }

    [Fact]
    public void The_chat_slides_in_from_the_left_and_out_again_one_slide_at_a_time()
    {
        using var f = new ModeFixture();
        f.Show();
        var s = f.Screen;
        var chat = f.Root.chatUI;
        var rt = (RectTransform)chat.Transform;
        // A start away from both end positions shows that the slide sets X itself, jumping to the
        // hidden side first, and leaves the height of 12 alone.
        rt.AnchoredPosition = new Vector2(100, 12);

        s.OnChatClick();
        Assert.True(chat.GameObject.ActiveSelf);
        Assert.True(s.ChatWinIsTween);
        Assert.Equal(new Vector2(SelectGameType.ChatHiddenX, 12), rt.AnchoredPosition);
        s.OnChatClick();                       // ignored while sliding
        f.Host.Advance(0.6f);
        Assert.False(s.ChatWinIsTween);
        Assert.Equal(SelectGameType.ChatShownX, chat.Transform.LocalPosition.X, 2);

        chat.IsTween = true;                   // the chat panel's own close slide runs
        // The screen must respect the panel's flag as well as its own, or two slides would move
        // the same panel at once.
        s.OnChatClick();
        Assert.False(s.ChatWinIsTween);
        chat.IsTween = false;

        s.OnChatClick();
        Assert.True(s.ChatWinIsTween);
        // Halfway through, the panel must still be visible; it is switched off only when the slide
        // out has ended.
        f.Host.Advance(0.3f);
        Assert.True(chat.GameObject.ActiveSelf);
        f.Host.Advance(0.3f);
        Assert.False(chat.GameObject.ActiveSelf);
        Assert.False(s.ChatWinIsTween);
        Assert.Equal(SelectGameType.ChatHiddenX, chat.Transform.LocalPosition.X, 2);
    }

    [Fact]
    public void A_level_pick_hides_the_chat()
    {
        using var f = new ModeFixture(missionId: 3);
        f.Show();
        // The chat is opened directly, without its slide, so that only the pick can be what closes
        // it.
        f.Root.chatUI.GameObject.SetActive(true);
        f.Map.OnLevelClick(f.Button(2));
        Assert.False(f.Root.chatUI.GameObject.ActiveSelf);
    }
}
