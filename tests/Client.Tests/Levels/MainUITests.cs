/*
 * Checks the in-level display against a real level run on a LevelRig. Each test builds its own rig
 * through Rig(), and all but the time bar test then begin a level or an endless run. The display
 * is driven by direct calls, by events sent through the static EventDispatcher or by
 * Runtime.ApplicationPause, and the result is read back from its texts and active flags. Level 1
 * carries a score goal of 30 and a combo goal of 4, level 2 carries neither, so the level a test
 * picks decides which bars it can look at. Anything that settles over time needs the host stepped
 * or advanced before it is read.
 */
using System.Numerics;
using Engine;
using protocol;

namespace Client.Tests.Levels;

/// <summary>The in-level display: time bar, goals and colours, combo, labels over planets, pause, tutorial bubble, exit and restart.</summary>
public class MainUITests
{
    /// <summary>
    /// The mission table goes in before Start, so the rows are there when the rig comes up. Level 2
    /// leaves both targets unset, and that is what makes it the level without goals. The caller
    /// owns the rig and disposes it with using.
    /// </summary>
    static LevelRig Rig()
    {
        var rig = new LevelRig();
        rig.Table("mission",
            new LevelLine { ID = 1, name = "初次起跳", scene = 1, level_time = 60, speed_1 = 2, speed_2 = 3, target_score = 30, target_combo = 4 },
            new LevelLine { ID = 2, name = "晨光小径", scene = 1, level_time = 60, speed_1 = 2, speed_2 = 3 });
        return rig.Start();
    }

    /// <summary>
    /// Gives the indexes of the lit objects in rising order, so "0,1,2" means the first three are
    /// on; a bar with nothing lit gives an empty string.
    /// </summary>
    static string On(GameObject[] bar) => string.Join(",", Enumerable.Range(0, bar.Length).Where(k => bar[k].ActiveSelf));

    /// <summary>
    /// With n whole twelfths left, the marker sits at index n - 1 and the segments before it are
    /// lit. Half the time gone leaves 6, so segments 0 to 4 and marker 5. Less than one twelfth
    /// still shows the marker at 0: at 0.99 only 0.12 of a twelfth is left, and the row reads the
    /// same as at 1.
    /// </summary>
    [Theory]
    [InlineData(0f, "0,1,2,3,4,5,6,7,8,9,10", "11")]
    [InlineData(0.5f, "0,1,2,3,4", "5")]
    [InlineData(1 / 3f, "0,1,2,3,4,5", "6")]      // (1 − 1/3) × 12 in single precision is just under 8: 7 twelfths left
    [InlineData(0.99f, "", "0")]
    [InlineData(1f, "", "0")]
    public void The_time_bar_shows_the_whole_twelfths_left(float elapsed, string segments, string marker)
    {
        using var rig = Rig();
        rig.Display.TimeDownSlider(elapsed);
        Assert.Equal(segments, On(rig.Display.rateBar));
        Assert.Equal(marker, On(rig.Display.psBar));
        rig.Display.TimeDownCancel();
        // Joining the two strings checks both bars at once, since the sum is empty only when
        // neither has anything lit.
        Assert.Equal("", On(rig.Display.rateBar) + On(rig.Display.psBar));
    }

    [Fact]
    public void Goals_show_only_when_the_level_has_them_and_the_name_comes_back_after_an_endless_run()
    {
        using var rig = Rig();
        rig.BeginLevel(1, LevelRig.Planet(20, 3));
        var ui = rig.Display;
        Assert.True(ui.GameObject.ActiveSelf);
        Assert.True(ui.scoreBar.ActiveSelf && ui.comboBar.ActiveSelf);
        // Two colour spans: the player's own part in the not-yet-reached colour, then the goal
        // with its slash. The exact markup is compared, so a change to either colour breaks this
        // test.
        Assert.Equal("<color=#DA5D44FF>0</color><color=#FCECD0FF>/30</color>", ui.textScore.Value);
        Assert.Equal("<color=#DA5D44FF>0</color><color=#FCECD0FF>/4</color>", ui.textLeftCombo.Value);
        Assert.Equal("初次起跳", ui.textLevel.Value);
        Assert.Equal("11", On(ui.psBar));                        // the switcher set the bar for a fresh start

        // The same display object goes through three runs in a row, so whatever one run hides must
        // be shown again by the next one that needs it.
        rig.Display.ExitLevelOK();
        rig.BeginEndless(1, LevelRig.Planet(20, 3));
        Assert.False(ui.textLevel.GameObject.ActiveSelf);
        Assert.True(ui.scoreBar.ActiveSelf);
        Assert.False(ui.comboBar.ActiveSelf);
        // An endless run has no goal to compare with, so the score is bare text without colour
        // tags.
        Assert.Equal("0", ui.textScore.Value);

        rig.Display.ExitLevelOK();
        rig.BeginLevel(2, LevelRig.Planet(20, 3));
        Assert.False(ui.scoreBar.ActiveSelf || ui.comboBar.ActiveSelf);   // no goals: both groups hidden
        Assert.True(ui.textLevel.GameObject.ActiveSelf);
        Assert.Equal("晨光小径", ui.textLevel.Value);
    }

    [Theory]
    [InlineData(29, "DA5D44FF")]
    [InlineData(30, "FCECD0FF")]     // equal counts as reached
    public void The_score_turns_to_the_reached_colour_at_the_goal(int score, string colour)
    {
        using var rig = Rig();
        rig.BeginLevel(1, LevelRig.Planet(2, 3));
        // The score is set by hand and the gain only makes the display redraw it: the expected
        // text holds the same number, so 29 stays one short of the goal of 30.
        rig.Player.CurrentScore = score;
        rig.Game.BallList[0].Gain();
        Assert.Equal($"<color=#{colour}>{score}</color><color=#FCECD0FF>/30</color>", rig.Display.textScore.Value);
    }

    [Fact]
    public void A_combo_break_shows_zero_and_keeps_the_best_combo_text()
    {
        using var rig = Rig();
        rig.BeginLevel(1, LevelRig.Planet(20, 3));
        rig.Host.Step();                                         // the display's listeners come with its first start
        rig.Player.ComboMax = 4;
        EventDispatcher.TriggerEvent(EventDispatcherType.UpdateCombo, 4);
        Assert.Equal("4", rig.Display.textRightCombo.Value);
        Assert.Equal("<color=#FCECD0FF>4</color><color=#FCECD0FF>/4</color>", rig.Display.textLeftCombo.Value);
        // The best combo is raised to 9 before the break on purpose. The left text must still read
        // 4, which proves that an update with 0 changes the right text alone.
        rig.Player.ComboMax = 9;
        EventDispatcher.TriggerEvent(EventDispatcherType.UpdateCombo, 0);
        Assert.Equal("0", rig.Display.textRightCombo.Value);
        Assert.Equal("<color=#FCECD0FF>4</color><color=#FCECD0FF>/4</color>", rig.Display.textLeftCombo.Value);
        rig.Host.Advance(0.4);
        Assert.Equal(Vector3.One, rig.Display.textRightCombo.Transform.LocalScale);   // the punch settles back
    }

    [Fact]
    public void A_planet_label_lies_beneath_the_display_and_follows_the_planet_body()
    {
        using var rig = Rig();
        rig.BeginLevel(1, LevelRig.Planet(2, 3));
        var ball = rig.Game.BallList[0];
        ball.Gain();
        var label = ball.text2Ball!;
        // Sibling index 0 puts the label before its siblings, which is what keeps it beneath the
        // rest of the display.
        Assert.Equal(0, label.Transform.GetSiblingIndex());
        Assert.Same(ball.ballBody.Transform, label.AttachTransform);
        rig.Host.Step();
        var first = label.Transform.Position;
        Assert.Equal(MainUI.WorldToDisplay(ball.GetPosition(), label.Transform).X, first.X, 2);
        rig.Host.Advance(0.5);
        Assert.True(label.Transform.Position.X < first.X);        // the planet scrolls left, the label with it
        Assert.Equal(0, label.textScore.Transform.LocalRotation, 2);   // upright after half a second
    }

    [Fact]
    public void Pause_is_refused_in_the_tutorial_and_comes_with_a_lost_window_while_the_display_shows()
    {
        using var rig = Rig();
        rig.BeginLevel(2, LevelRig.Planet(20, 3));
        rig.Player.playerSet.NewBie = true;
        // Both ways into a pause are tried during the tutorial, the direct call and the lost
        // window, and neither may set the flag or open the panel.
        rig.Display.PauseLevel();
        Runtime.ApplicationPause(true);
        Assert.False(SceneObject.Pause);
        Assert.False(rig.Display.PausePanel.ActiveSelf);

        rig.Player.playerSet.NewBie = false;
        Runtime.ApplicationPause(true);
        Assert.True(SceneObject.Pause);
        Assert.True(rig.Display.PausePanel.ActiveSelf);
        // Read after the pause has begun and compared exactly three seconds later, so even one
        // frame of running time would show.
        float clock = rig.Game.RunningTime;
        rig.Host.Advance(3);
        Assert.Equal(clock, rig.Game.RunningTime);               // the level clock holds
        rig.Display.ContinueLevel();
        Assert.False(SceneObject.Pause);
        Assert.False(rig.Display.PausePanel.ActiveSelf);

        rig.Display.ExitLevelOK();
        // The flag is cleared by hand, so that the last check can only fail if the lost window
        // sets it again.
        SceneObject.Pause = false;
        Runtime.ApplicationPause(true);                          // the display is hidden now: nothing
        Assert.False(SceneObject.Pause);
    }

    [Fact]
    public void Exit_and_restart_from_the_pause_panel()
    {
        using var rig = Rig();
        rig.BeginLevel(2, LevelRig.Planet(20, 3));
        rig.Display.PauseLevel();
        rig.Display.AskRestart();                                // no dialog in this scene: the answer is yes
        Assert.False(rig.Display.PausePanel.ActiveSelf);
        // The restart asks the server for the level again and drops the toy, which is why the
        // level has to be begun once more before the exit can be tried.
        Assert.Single(rig.Sent<RequestBeginMission>(1010));
        Assert.Null(rig.Toy);

        rig.BeginLevel(2, LevelRig.Planet(20, 3));
        rig.Display.AskExit();
        Assert.Null(rig.Toy);
        Assert.False(rig.Display.GameObject.ActiveSelf);
        Assert.True(rig.Modes.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_blackout_cover_hides_a_second_after_the_last_blackout()
    {
        using var rig = Rig();
        rig.BeginLevel(2, LevelRig.Planet(20, 3));
        EventDispatcher.TriggerEvent(EventDispatcherType.Blackout);
        // The second blackout comes at 0.6 s and starts the second anew. At 1.2 s the cover is
        // still up, though the first blackout alone would have ended by then; at 1.7 s, 1.1 s
        // after the second, it is gone.
        rig.Host.Advance(0.6);
        EventDispatcher.TriggerEvent(EventDispatcherType.Blackout);
        rig.Host.Advance(0.6);
        Assert.True(rig.Display.goBlackout.ActiveSelf);
        rig.Host.Advance(0.5);
        Assert.False(rig.Display.goBlackout.ActiveSelf);
    }

    [Fact]
    public void The_tutorial_bubble_points_at_its_planet_and_keeps_one_listener_however_often_it_is_shown()
    {
        using var rig = Rig();
        rig.BeginLevel(2, LevelRig.Planet(20, 3));
        var newbie = rig.Display.GetComponentInChildren<NewbieUI>()!;
        // Switching the bubble off and on would pile up listeners if showing it added one without
        // the old one being removed; each event would then be handled several times.
        for (int i = 0; i < 3; i++)
        {
            newbie.GameObject.SetActive(false);
            newbie.GameObject.SetActive(true);
        }
        Assert.Single(EventDispatcher.TheRouter()[EventDispatcherType.NewBiePhase1]);
        Assert.Single(EventDispatcher.TheRouter()[EventDispatcherType.CancelNewBieTip]);

        var planet = new Vector3(1, 4, 0);
        EventDispatcher.TriggerEvent(EventDispatcherType.NewBiePhase1, planet, GameMain.TutorialTapText);
        Assert.True(newbie.goNewBiePanel.ActiveSelf && newbie.imageArrow.ActiveSelf);
        Assert.Equal(GameMain.TutorialTapText, newbie.textNewBie.Value);
        var at = MainUI.WorldToDisplay(planet, newbie.goNewBiePanel.Transform);
        // The bubble stands beside the planet's point on the display, shifted by -100 in X and
        // +100 in Y, so that the expected place follows from the same conversion the display
        // offers.
        Assert.Equal(at.X - 100, newbie.goNewBiePanel.Transform.Position.X, 2);
        Assert.Equal(at.Y + 100, newbie.goNewBiePanel.Transform.Position.Y, 2);

        EventDispatcher.TriggerEvent(EventDispatcherType.CancelNewBieTip);
        Assert.False(newbie.goNewBiePanel.ActiveSelf || newbie.imageArrow.ActiveSelf || newbie.goBlack.ActiveSelf);
    }

    [Fact]
    public void The_pause_switches_show_the_settings_and_write_them_when_changed()
    {
        using var rig = Rig();
        // A new temporary directory gives the test a preferences file of its own. It is opened
        // before the music setting is changed, and the sound switch is expected on without having
        // been set here.
        Prefs.Open(Path.Combine(Directory.CreateTempSubdirectory("zarvo-pause").FullName, "prefs.json"));
        Settings.EnableMusic = false;
        rig.BeginLevel(2, LevelRig.Planet(20, 3));
        rig.Display.PauseLevel();
        var pause = rig.Display.PausePanel.GetComponentInChildren<PauseUI>()!;
        Assert.False(pause.toggleMusic.IsOn);
        Assert.True(pause.toggleSound.IsOn);
        // The flag must be down before the switches are changed below, as those changes are
        // expected to reach the settings.
        Assert.False(pause.init);
        pause.toggleSound.IsOn = false;
        Assert.False(Settings.EnableSound);
        pause.toggleMusic.IsOn = true;
        Assert.True(Settings.EnableMusic);
    }
}
