/*
 * Checks the level map of the mode screen: its pages, train positions, locks and marks, the goal
 * sheet, and paging by drag or arrow. Tests set the mission, stamina or flags on a ModeFixture,
 * show the screen, act by direct calls or by simulated taps and drags, and step the headless clock
 * to see slides and turns finish. The mission id is the last level won, so mission id plus one is
 * the highest open level. CurrentLevelID, the level begun last, decides what later refreshes mark.
 * Requests are read back from the fake connection.
 */
using Engine;
using protocol;

namespace Client.Tests.Levels;

public class ModeMapTests
{
    /// <summary>
    /// Resting rotation of the train in degrees, indexed by currentStation; the stations match the
    /// five buttons of a page.
    /// </summary>
    static readonly float[] Angles = [-271, 0, -63, -137, -207];

    /// <summary>
    /// Brings an angle into 0 up to but not including 360. C# keeps the sign of a remainder, hence
    /// the added turn: -271 stays -271, becomes 89, and stays 89.
    /// </summary>
    static float Norm(float degrees) => ((degrees % 360) + 360) % 360;

    /// <summary>
    /// Compares directions and not turns, within 0.01 degrees: -360 and 0 count as equal, so a
    /// train that has run past a full circle still matches its station.
    /// </summary>
    static void AssertAngle(float expected, float actual) => Assert.InRange(Math.Abs(Norm(expected) - Norm(actual)) % 360, 0, 0.01f);

    [Fact]
    public void Twelve_levels_make_three_pages_and_the_third_shows_two_buttons()
    {
        // Five levels go on a page, so twelve fill two pages and leave levels 11 and 12 for the
        // third, whose other three buttons are switched off.
        using var f = new ModeFixture();
        f.Show();
        Assert.Equal(3, f.Map.total_page);
        Assert.Equal(3, f.Map.listLevelGroupItem.Count);
        var third = f.Page(2).listButton;
        Assert.Equal([true, true, false, false, false], third.Select(b => b.GameObject.ActiveSelf));
        Assert.Equal([11, 12], third.Take(2).Select(b => b.LevelID));
        Assert.Equal("关卡11", third[0].text!.Value);
        Assert.All(f.Map.listLevelGroupItem, p => Assert.Equal(f.Map.levelContent, p.Transform.Parent));
    }

    /// <summary>
    /// The focus is level missionId + 1, at page missionId / 5 and station missionId % 5: mission 4
    /// gives page 0, station 4, and mission 5 gives page 1, station 0. Mission 12 has no next level
    /// and stays on level 12, page 2, station 1.
    /// </summary>
    public static TheoryData<int, int, int> Focus => new()
    {
        // missionId, focus page, train station on that page
        { 0, 0, 0 },
        { 4, 0, 4 },
        { 5, 1, 0 },
        { 12, 2, 1 },
    };

    [Theory, MemberData(nameof(Focus))]
    public void The_first_showing_focuses_the_next_level_and_parks_the_trains(int missionId, int page, int station)
    {
        using var f = new ModeFixture(missionId: missionId);
        f.Show();
        var map = f.Map;
        Assert.Equal(page, map.nowPage);
        // The list must rest exactly where the centring scroll recorded this page, or the next
        // drag would start from a shifted view.
        Assert.Equal(map.scrollRectCenter!._childrenPos[page], map.levelContent!.LocalPosition.Y, 3);
        for (int i = 0; i < 3; i++)
        {
            var p = f.Page(i);
            // Pages before the focus park their train at the last station, the focus page at the
            // level's own, and later pages hide theirs.
            Assert.Equal(i <= page, p.trainPivot.GameObject.ActiveSelf);
            if (i < page) Assert.Equal(4, p.currentStation);
            if (i == page) Assert.Equal(station, p.currentStation);
            if (i <= page) AssertAngle(Angles[p.currentStation], p.trainPivot.LocalRotation);
        }
        int focus = Math.Min(missionId + 1, 12);
        // The chapter number is padded to three digits, so chapter 1 reads 001.
        Assert.Equal(ModeFixture.Level(focus).chapter.ToString("D3"), map.textLevelNumber!.Value);
        Assert.Equal(ModeFixture.Level(focus).Class, map.textLevelStation!.Value);
        Assert.Equal(ModeFixture.Level(focus).Subclass, map.textLevelSubname!.Value);
        Assert.Equal("", map.textLevelName!.Value);

        // Buttons without a level on the last page are left out. At mission 12 no level equals 13,
        // so nothing is locked and nothing is marked.
        foreach (var b in map.listLevelGroupItem.SelectMany(p => p.listButton).Where(b => b.LevelID > 0))
        {
            bool locked = b.LevelID > missionId + 1;
            Assert.Equal(locked, b.imageLock!.GameObject.ActiveSelf);
            Assert.Equal(locked ? map.colorLevelLock : map.colorLevelNormal, b.text!.Color);
            Assert.Equal(b.LevelID == missionId + 1, b.imagePrompt!.GameObject.ActiveSelf);
        }
    }

    [Fact]
    public void Later_showings_mark_only_the_level_begun_last()
    {
        // The first showing marks the next level, 3. The second marks none, because no level has
        // been begun yet.
        using var f = new ModeFixture(missionId: 2);
        f.Show();
        Assert.True(f.Button(3).imagePrompt!.GameObject.ActiveSelf);
        f.ShowAgain();
        Assert.DoesNotContain(f.Map.listLevelGroupItem.SelectMany(p => p.listButton), b => b.LevelID > 0 && b.imagePrompt!.GameObject.ActiveSelf);

        // A won level raised the mission while the screen was hidden; the controller refreshes it.
        f.Player.CurrentLevelID = 3;
        // Winning level 3 unlocks level 4, but the mark goes to 3, the level begun last.
        f.Role.missionId = 3;
        f.Screen.Refresh();
        Assert.True(f.Button(3).imagePrompt!.GameObject.ActiveSelf);
        Assert.False(f.Button(4).imageLock!.GameObject.ActiveSelf);
        Assert.False(f.Button(4).imagePrompt!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Leaving_an_older_level_recolours_and_marks_it_but_keeps_the_view()
    {
        using var f = new ModeFixture(missionId: 5);
        f.Show();
        var map = f.Map;
        Assert.Equal(1, map.nowPage);
        // View, trains and header are recorded before the refresh and compared exactly afterwards,
        // so even a small move of the map fails the test.
        float viewY = map.levelContent!.LocalPosition.Y;
        float[] trains = map.listLevelGroupItem.Select(p => p.trainPivot.LocalRotation).ToArray();
        string header = map.textLevelStation!.Value;

        // Level 3 was replayed while the mission stayed at 5: the mark moves from level 6 to level
        // 3, though level 3 lies on a page that is out of view.
        f.Player.CurrentLevelID = 3;
        f.Role.missionId = 5;
        map.Refresh();
        Assert.True(f.Button(3).imagePrompt!.GameObject.ActiveSelf);
        Assert.False(f.Button(6).imagePrompt!.GameObject.ActiveSelf);
        Assert.Equal(1, map.nowPage);
        Assert.Equal(viewY, map.levelContent.LocalPosition.Y);
        Assert.Equal(trains, map.listLevelGroupItem.Select(p => p.trainPivot.LocalRotation));
        Assert.Equal(header, map.textLevelStation.Value);
    }

    [Theory]
    [InlineData(5, 2)]   // the view stays where the player left it
    [InlineData(2, 0)]   // difficulty 2 equals the mission: the map focuses level 3 as usual
    public void After_an_endless_run_of_difficulty_2_the_map_marks_level_2(int missionId, int page)
    {
        using var f = new ModeFixture(missionId: missionId);
        f.Show();
        // Scroll and page number are both put on the third page, which neither mission would
        // focus, so staying and refocusing give different results.
        f.Map.scrollRectCenter!.SetCurrentChild(2);
        f.Map.nowPage = 2;
        f.Screen.OnEndlessClick();
        var endless = f.Screen.goEndless!.GetComponent<EndlessUI>()!;
        endless.OnToggleDifficulty(true);
        endless.OnStartClick();
        // An endless run stores its difficulty in the same field as a level id, which is why the
        // map later marks level 2.
        Assert.Equal(2, f.Player.CurrentLevelID);

        // With this type the screen reopens on the endless tab, so the single tab has to be chosen
        // before the map is looked at.
        f.Player.levelType = PlayerData.LevelType.Endless;
        f.ShowAgain();
        f.Screen.OnSingleClick();
        Assert.True(f.Button(2).imagePrompt!.GameObject.ActiveSelf);
        Assert.Equal(page, f.Map.nowPage);
    }

    /// <summary>
    /// End angles lie below the start angle, since the train turns clockwise. From station 0 to 1
    /// it goes from -271 down another 89 to -360, the same direction as 0. In these rows the
    /// seconds equal the starting station, except that station 0 takes 1.
    /// </summary>
    public static TheoryData<int, int, float, float> Turns => new()
    {
        // train at station, picked level's station, end angle, seconds
        { 1, 0, -271, 1 },
        { 0, 1, -271 - 89, 1 },
        { 3, 1, -137 - 223, 3 },
        { 4, 3, -207 - 290, 4 },
        { 1, 3, -137, 1 },
    };

    [Theory, MemberData(nameof(Turns))]
    public void A_pick_runs_the_train_clockwise_to_the_level_station(int from, int to, float end, float seconds)
    {
        // Mission 12 leaves no level locked, so a pick cannot be refused for its order.
        using var f = new ModeFixture(missionId: 12);
        f.Show();
        var page = f.Page(0);
        // Rotation and station are set together, because the turn starts from the one and its
        // length depends on the other.
        page.trainPivot.LocalRotation = Angles[from];
        page.currentStation = from;

        f.Map.OnLevelClick(page.listButton[to]);
        // The station changes at the pick, before the train has moved; only the rotation takes
        // time.
        Assert.Equal(to, page.currentStation);
        // Looks 0.2 s before the end and 0.1 s after it, which pins the length of the turn as well
        // as its goal.
        f.Host.Advance(seconds - 0.2f);
        Assert.True(Math.Abs(Norm(page.trainPivot.LocalRotation) - Norm(end)) > 0.5f, "the turn ended early");
        f.Host.Advance(0.3f);
        AssertAngle(end, page.trainPivot.LocalRotation);
    }

    /// <summary>
    /// Levels 1 to 4 of the fixture cover the four mixes of goals: none, score only, combo only,
    /// both. A target of 0 leaves its line out, and the line break appears only between two goals.
    /// </summary>
    [Theory]
    [InlineData(1, "")]
    [InlineData(2, "积分：400")]
    [InlineData(3, "笨跳：3")]
    [InlineData(4, "积分：400\n笨跳：3")]
    public void The_goal_sheet_lists_the_score_then_the_combo(int level, string goal)
    {
        using var f = new ModeFixture(missionId: 12);
        f.Show();
        f.Map.OnLevelClick(f.Button(level));
        Assert.Equal(goal, f.Map.textGoal!.Value);
        Assert.Equal("关卡" + level, f.Map.textLevelNameInGoalUI!.Value);
        Assert.Equal("50", f.Map.textPhy!.Value);
    }

    [Fact]
    public void An_open_level_slides_the_sheet_in_and_enter_sends_the_begin_once_the_sheet_is_out()
    {
        // Level 7 is open and has no letter, so no letter panel comes up before the taps.
        using var f = new ModeFixture(missionId: 6);
        f.Show();
        var sheet = f.Map.levelGoalUI!;
        Assert.False(sheet.GameObject.ActiveSelf);

        f.Tap(f.Button(7));
        Assert.True(sheet.GameObject.ActiveSelf);
        Assert.True(f.Map.goEnterButton!.ActiveSelf);
        Assert.Equal(1, f.Flags.NewbieFristLevel);
        f.Host.Advance(0.6f);
        Assert.Equal(LevelGoalUI.ShownY, sheet.Transform.LocalPosition.Y, 2);
        // CurrentLevel counts from 0, so level 7 is stored as 6, while the request and
        // CurrentLevelID below use the id itself.
        Assert.Equal(6, f.Map.CurrentLevel);

        f.Tap(f.Map.goEnterButton.GetComponent<Button>()!);
        Assert.False(f.Map.goEnterButton.ActiveSelf);
        // The request waits for the slide to end; only the button disappears at once, which rules
        // out a second tap.
        Assert.Empty(f.Sent());
        f.Host.Advance(0.6f);
        Assert.Equal(7, f.SentOnly<RequestBeginMission>(1010).missionId);
        Assert.Equal(7, f.Player.CurrentLevelID);
        Assert.Equal(LevelGoalUI.HiddenY, sheet.Transform.LocalPosition.Y, 2);
        // After enter the sheet stays active at its hidden height, unlike after the close button,
        // which switches it off.
        Assert.True(sheet.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The first row is one short of the cost of 5 on an open level. The second has enough stamina,
    /// but mission 2 opens levels only up to 3.
    /// </summary>
    [Theory]
    [InlineData(4, 3, "体力不足")]
    [InlineData(50, 5, "请先完成前置关卡")]
    public void A_refused_pick_shows_its_tip_and_the_header_but_no_sheet(int stamina, int level, string tip)
    {
        using var f = new ModeFixture(missionId: 2);
        f.Player.Physical = stamina;
        f.Show();
        f.Map.OnLevelClick(f.Button(level));
        Assert.Equal([tip], f.Tips());
        Assert.True(f.Map.goEnterButton!.ActiveSelf);
        Assert.False(f.Map.levelGoalUI!.GameObject.ActiveSelf);
        Assert.Equal("第一站", f.Map.textLevelStation!.Value);
        Assert.Equal(0, f.Map.CurrentLevel);
        // The begin request normally follows a slide, so a second is let pass before its absence
        // is checked.
        f.Host.Advance(1);
        Assert.Empty(f.Sent());
    }

    [Fact]
    public void Stamina_exactly_the_cost_is_enough()
    {
        using var f = new ModeFixture(missionId: 0);
        // The limit case: stamina equal to the cost passes, where 4 is refused.
        f.Player.Physical = ModeFixture.Cost;
        f.Show();
        f.Map.OnLevelClick(f.Button(1));
        Assert.Empty(f.Tips());
        Assert.True(f.Map.levelGoalUI!.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(-200, true)]   // down by more than a quarter of the sheet
    [InlineData(-60, false)]
    [InlineData(200, false)]
    public void A_drag_down_the_sheet_slides_it_out(float dy, bool slidesOut)
    {
        using var f = new ModeFixture(missionId: 3);
        f.Show();
        f.Map.OnLevelClick(f.Button(2));
        // The slide in has to finish first, so that the drag starts on a sheet at rest.
        f.Host.Advance(0.6f);
        var sheet = f.Map.levelGoalUI!;
        var from = new System.Numerics.Vector2(640 + 40, 360 + 150);
        // Screen y grows upwards, so a negative dy pulls the sheet down. A short pull or a push
        // upwards must leave it open.
        f.Drag(from, from + new System.Numerics.Vector2(0, dy));
        f.Host.Advance(0.6f);
        Assert.Equal(!slidesOut, sheet.GameObject.ActiveSelf);
        Assert.Empty(f.Sent());
    }

    [Fact]
    public void The_sheet_close_button_slides_it_out_and_hides_it()
    {
        using var f = new ModeFixture(missionId: 3);
        f.Show();
        f.Map.OnLevelClick(f.Button(2));
        f.Host.Advance(0.6f);
        f.Map.levelGoalUI!.OnCloseClick();
        // The slide out ends between 0.3 and 0.6 s, and the sheet is switched off only then.
        f.Host.Advance(0.3f);
        Assert.True(f.Map.levelGoalUI.GameObject.ActiveSelf);
        f.Host.Advance(0.3f);
        Assert.False(f.Map.levelGoalUI.GameObject.ActiveSelf);
        Assert.Empty(f.Sent());
    }

    [Fact]
    public void Dragging_the_list_up_turns_to_the_next_page_and_updates_the_header_and_arrows()
    {
        using var f = new ModeFixture(missionId: 0);
        // Keeps the letter of level 1 from opening over the list that is about to be dragged.
        f.Flags.ShowLevelLetter = 1;
        f.Show();
        var map = f.Map;
        Assert.False(map.goUp!.ActiveSelf);
        var from = new System.Numerics.Vector2(640 + 80, 200);
        f.Drag(from, from + new System.Numerics.Vector2(0, 150));
        // Page, header and arrows change on release, while the list is still gliding; its position
        // is checked only after the two seconds below.
        Assert.Equal(1, map.nowPage);
        Assert.Equal("第二站", map.textLevelStation!.Value);
        Assert.True(map.goUp.ActiveSelf);
        Assert.True(map.goDown!.ActiveSelf);
        f.Host.Advance(2);
        Assert.InRange(Math.Abs(map.levelContent!.LocalPosition.Y - map.scrollRectCenter!._childrenPos[1]), 0, 0.1f);
        Assert.False(map.scrollRectCenter._isCentering);
        // The drag passes over level buttons, so neither a tip nor the sheet may show that it was
        // taken for a pick.
        Assert.Empty(f.Tips());
        Assert.False(map.levelGoalUI!.GameObject.ActiveSelf);

        map.OnDownClick();
        Assert.Equal(2, map.nowPage);
        Assert.False(map.goDown.ActiveSelf);
        // The arrows jump without a slide: no frame has run since the click, yet the position
        // already matches.
        Assert.Equal(map.scrollRectCenter._childrenPos[2], map.levelContent.LocalPosition.Y);
        map.OnUpClick();
        map.OnUpClick();
        // Two clicks lead from page 2 to page 0; the third must stop there and not go below it.
        map.OnUpClick();
        Assert.Equal(0, map.nowPage);
        Assert.False(map.goUp.ActiveSelf);
    }

    [Fact]
    public void A_tap_on_a_level_is_a_pick_not_a_drag()
    {
        using var f = new ModeFixture(missionId: 0);
        f.Flags.ShowLevelLetter = 1;
        f.Show();
        // The height must come back exactly equal, since a tap may not nudge the list at all.
        float y = f.Map.levelContent!.LocalPosition.Y;
        f.Tap(f.Button(1));
        Assert.True(f.Map.levelGoalUI!.GameObject.ActiveSelf);
        Assert.Equal(y, f.Map.levelContent.LocalPosition.Y);
        Assert.Equal(0, f.Map.nowPage);
    }
}
