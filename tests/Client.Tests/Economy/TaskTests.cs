/*
 * Plays a player's part on the task screen and the medal wall through a ProgressRig. Each test
 * gives the role its tasks as (id, progress, status), shows a screen, taps or calls it, and feeds
 * server messages in with Reply; rows and wall are read back as short strings. Message 1030
 * carries a claim out, 2030 answers it and 2031 pushes progress. The role has to be filled before
 * Show, because rows take their state from it at showing time.
 */
using protocol;
using static Client.Tests.Economy.ProgressRig;

namespace Client.Tests.Economy;

/// <summary>The task screen and the medal wall as a player meets them: rows, claims, the reward pop-up, medals.</summary>
public sealed class TaskTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no rig, role or recorded
    /// sound carries over from one to the next.
    /// </summary>
    readonly ProgressRig _rig = new();

    public void Dispose() => _rig.Dispose();

    TaskUI Screen => _rig.TaskScreen;

    /// <summary>
    /// The claim button is looked at first, then the claimed picture; a row with neither counts as
    /// a bar, and one showing both would read as claim.
    /// </summary>
    static string State(TaskItem row) =>
        row.buttonFinish.GameObject.ActiveSelf ? "claim" : row.imageGet.GameObject.ActiveSelf ? "got" : "bar";

    string Rows(IEnumerable<TaskItem> rows) => string.Join(" ", rows.Select(r => $"{r.TaskID}:{State(r)}"));

    /// <summary>Shown rows of the daily list in their on-screen order.</summary>
    string DailyOnScreen() => Rows(Screen.goTaskListView.Children.Select(c => c.GameObject.GetComponent<TaskItem>()!));

    /// <summary>
    /// Columns are progress, status, expected state and expected ItemSort, for task 10002 with its
    /// target of 3. Progress alone does not decide: 1 of 3 with status 1 is got, and 3 of 3 is
    /// claim only with status 0.
    /// </summary>
    public static TheoryData<long, int, string, int> RowStates => new()
    {
        { 3, 0, "claim", 1 },    // reached, not claimed: first
        { 5, 0, "claim", 1 },    // past the target
        { 2, 0, "bar", 0 },      // going
        { 3, 1, "got", -1 },     // claimed: last
        { 1, 1, "got", -1 },     // claimed though short of the target
        { 3, 2, "got", -1 },     // any other status once reached
    };

    [Theory]
    [MemberData(nameof(RowStates))]
    public void A_daily_rows_state_follows_its_progress_and_status(long now, int status, string shown, int sort)
    {
        _rig.GiveRole(daily: [(10002, now, status)]);
        _rig.Show(Screen);
        var row = Screen.listTaskItem.Single(r => r.TaskID == 10002);
        Assert.Equal((shown, sort), (State(row), row.ItemSort));
        if (shown == "bar") Assert.Equal((now.ToString(), "/3", 2f / 3), (row.Current.Value, row.Max.Value, row.slider.FillAmount));
    }

    [Fact]
    public void Claimable_rows_sort_first_and_claimed_ones_last()
    {
        _rig.GiveRole(daily: [(10001, 1, 1), (10002, 1, 0), (10003, 5, 0)]);
        _rig.Show(Screen);
        var order = DailyOnScreen().Split(' ');
        Assert.Equal("10003:claim", order[0]);
        Assert.Equal("10001:got", order[^1]);
        // The order of two unfinished rows between themselves is left open, so the slice is sorted
        // before comparing. 10004 was given no progress and still gets a row.
        Assert.Equal(["10002:bar", "10004:bar"], order[1..3].Order());
    }

    [Fact]
    public void A_task_without_progress_shows_an_empty_bar_and_no_button()
    {
        _rig.GiveRole();
        _rig.Show(Screen);
        var row = Screen.listTaskItem.Single(r => r.TaskID == 10004);
        Assert.Equal(("bar", 0f, "0", "/2"), (State(row), row.slider.FillAmount, row.Current.Value, row.Max.Value));
        // No rewards at all: every slot hidden.
        Assert.All(row.RewardText, t => Assert.False(t.Transform.Parent!.GameObject.ActiveSelf));
    }

    [Fact]
    public void Five_rewards_show_three_in_the_row_and_all_five_in_the_pop_up()
    {
        _rig.GiveRole(daily: [(10003, 5, 0)]);
        _rig.Show(Screen);
        var row = Screen.listTaskItem.Single(r => r.TaskID == 10003);
        Assert.Equal(["1", "2", "3"], row.RewardText.Select(t => t.Value));
        Assert.All(row.RewardImage, i => Assert.NotNull(i.Sprite));

        _rig.Tap(row.buttonFinish);
        // The tap only sends the claim; the row turns to got and the pop-up opens when the 2030
        // reply arrives. NewBie is already false before that reply.
        Assert.Equal(10003, Assert.Single(_rig.Sent<RequestFinishTask>(1030)).taskId);
        Assert.False(_rig.Player.playerSet.NewBie);
        _rig.Reply(2030, new ResponseFinishTask { taskId = 10003 });

        Assert.True(Screen.goRewardPanel.ActiveSelf);
        Assert.Equal(["X1", "X2", "X3", "X4", "X05"], Screen.listReward.Select(r => r.text.Value));
        Assert.Equal([(1, 1), (2, 2), (12, 3), (30, 4), (31, 5)], Screen.listReward.Select(r => (r.ItemID, r.Count)));
        Assert.Contains("taskreward", _rig.Sounds);
        Assert.Equal("10003:got", Rows(Screen.listTaskItem.Where(r => r.TaskID == 10003)));
        Assert.Equal(0, Screen.CurrentID);
        _rig.Tap(Find<Engine.Button>(Screen, "RewardWindow"));
        Assert.False(Screen.goRewardPanel.ActiveSelf);
    }

    [Fact]
    public void Claiming_an_achievement_shows_its_successor_at_zero()
    {
        _rig.GiveRole(achievement: [(20001, 5, 0), (20301, 0, 0)]);
        _rig.Show(Screen);
        Screen.OnAccomplishClick();
        _rig.Host.Step();
        Assert.True(Screen.goAccomplishPanel.ActiveSelf);
        Assert.False(Screen.goTaskPanel.ActiveSelf);
        Assert.Equal(ListViewType.Accomplish, Screen.CurrentListViewType);
        Assert.Equal("20001:claim 20301:bar", Rows(Screen.listAccomplishItem));

        _rig.Tap(Screen.listAccomplishItem[0].buttonFinish);
        _rig.Reply(2030, new ResponseFinishTask { taskId = 20001 });
        // The claimed 20001 row is gone, and its successor 20002 comes in at the end with progress
        // 0, though the test gave the role no such task.
        Assert.Equal("20301:bar 20002:bar", Rows(Screen.listAccomplishItem));
        var successor = Screen.listAccomplishItem.Single(r => r.TaskID == 20002);
        Assert.Equal(("0", "/10"), (successor.Current.Value, successor.Max.Value));
        Assert.Equal(["X500"], Screen.listReward.Select(r => r.text.Value));
    }

    [Fact]
    public void A_refused_claim_changes_nothing_and_keeps_the_button()
    {
        _rig.GiveRole(daily: [(10002, 3, 0)]);
        _rig.Show(Screen);
        _rig.Tap(Screen.listTaskItem[0].buttonFinish);
        // A non-zero errorId marks the refusal: the reply names the task but leaves its status at
        // 0, so the row can be claimed again.
        _rig.Reply(2030, new ResponseFinishTask { taskId = 10002, errorId = 10007 });
        Assert.False(Screen.goRewardPanel.ActiveSelf);
        Assert.Equal("10002:claim", Rows(Screen.listTaskItem.Take(1)));
        Assert.Equal(0, _rig.Player.Role!.dailyTask[0].status);
        Assert.DoesNotContain("taskreward", _rig.Sounds);
    }

    [Fact]
    public void Two_claims_in_flight_each_mark_their_own_row_and_show_their_own_rewards()
    {
        _rig.GiveRole(daily: [(10001, 1, 0), (10002, 3, 0)]);
        _rig.Show(Screen);
        // Called directly, so both requests are out before either reply; CurrentID then holds the
        // later one, 10002.
        Screen.OnTakeReward(10001);
        Screen.OnTakeReward(10002);
        Assert.Equal(10002, Screen.CurrentID);

        // This reply is for 10001 while CurrentID says 10002, so the row and rewards have to come
        // from the reply's taskId. Going by CurrentID would mark 10002 and show its rewards.
        _rig.Reply(2030, new ResponseFinishTask { taskId = 10001 });
        Assert.Equal(["X10"], Screen.listReward.Select(r => r.text.Value));
        Assert.Equal("10002:claim", Rows(Screen.listTaskItem.Where(r => r.TaskID == 10002)));
        Assert.Equal("10001:got", Rows(Screen.listTaskItem.Where(r => r.TaskID == 10001)));

        _rig.Reply(2030, new ResponseFinishTask { taskId = 10002 });
        Assert.Equal(["X200", "X10"], Screen.listReward.Select(r => r.text.Value));
        Assert.Equal("10002:got", Rows(Screen.listTaskItem.Where(r => r.TaskID == 10002)));
        Assert.Equal(0, Screen.CurrentID);
    }

    [Fact]
    public void Hiding_the_screen_ends_the_newbie_mode_and_stops_listening()
    {
        _rig.GiveRole(daily: [(10002, 3, 0)]);
        _rig.Show(Screen);
        Assert.True(_rig.Player.playerSet.NewBie);
        _rig.Tap(Find<Engine.Button>(Screen, "BackButton"));
        Assert.False(Screen.GameObject.ActiveSelf);
        Assert.False(_rig.Player.playerSet.NewBie);
        Assert.Equal("click_off", _rig.Sounds[^1]);

        // A reply while hidden leaves the rows for the next showing.
        _rig.Reply(2030, new ResponseFinishTask { taskId = 10002 });
        // The hidden screen does not react, yet the row is got at the next showing, so the claim
        // is recorded in the player's data without the screen's help.
        Assert.False(Screen.goRewardPanel.ActiveSelf);
        _rig.Show(Screen);
        Assert.Equal("10002:got", Rows(Screen.listTaskItem.Where(r => r.TaskID == 10002)));
    }

    [Fact]
    public void Progress_pushes_show_at_the_next_showing_only()
    {
        _rig.GiveRole(daily: [(10002, 1, 0)]);
        _rig.Show(Screen);
        // The push lifts progress from 1 to the target of 3, but the open screen keeps its bar;
        // switching it off and on makes the rows read the role again.
        _rig.Reply(2031, new ReportUpdateTask { task = new protocol.Task { id = 10002, nowNum = 3 } });
        Assert.Equal("10002:bar", Rows(Screen.listTaskItem.Where(r => r.TaskID == 10002)));
        Screen.GameObject.SetActive(false);
        _rig.Show(Screen);
        Assert.Equal("10002:claim", Rows(Screen.listTaskItem.Take(1)));
    }

    // ---- the medal wall ----

    string Wall() => string.Join(" ", _rig.Medals.listMedalItem.Select(m => $"{m.textName.Value}>{m.Next}"));

    [Fact]
    public void Each_stage_shows_the_medal_of_the_line_whose_follow_up_the_player_holds()
    {
        // Stage 1: the player works on 20003 (the follow-up of 20002); stage 3: holds no line of it.
        _rig.GiveRole(achievement: [(20003, 4, 0), (20301, 0, 0)]);
        _rig.Show(_rig.Medals);
        // Next is the task a cell is waiting for. Holding 20003 puts stage 1 on the line before
        // it, 20002, whose name is 小有名气; with nothing held in stage 3 the cell falls back to its
        // first line, 20101, and the medal_none picture.
        Assert.Equal("小有名气>20003 神秘收藏家>20301 连击新手>20101", Wall());
        Assert.NotNull(_rig.Medals.listMedalItem[0].imageMedal.Sprite);
        // A one-line stage always shows its line's medal.
        Assert.NotNull(_rig.Medals.listMedalItem[1].imageMedal.Sprite);
        Assert.Equal("medal_none", _rig.Medals.listMedalItem[2].imageMedal.Sprite!.Name);

        _rig.Tap(_rig.Medals.listMedalItem[0]);
        var popup = _rig.Medals.Popup;
        Assert.True(popup.ActiveSelf);
        Assert.Equal(("星际旅者", "星际旅者的说明"), (_rig.Medals.textName.Value, _rig.Medals.textDetail.Value));
        var medalAt = _rig.Medals.listMedalItem[0].Transform.Position;
        Assert.Equal(medalAt.X + AchievementUI.PopupShift, popup.Transform.Position.X, 1);
        Assert.Equal(medalAt.Y, popup.Transform.Position.Y, 1);
        _rig.Tap(popup);
        Assert.False(popup.ActiveSelf);
    }

    [Fact]
    public void The_wall_is_made_again_at_each_showing_from_the_current_achievements()
    {
        var role = _rig.GiveRole(achievement: [(20002, 0, 0)]);
        _rig.Show(_rig.Medals);
        Assert.StartsWith("初出茅庐>20002", Wall());
        _rig.Tap(Find<Engine.Button>(_rig.Medals, "CloseButton"));
        Assert.False(_rig.Medals.GameObject.ActiveSelf);

        // The list is changed in place with the wall closed, so only a new read at showing can
        // bring it up. No stage 1 task is held now, which moves Next from 20002 back to 20001
        // while the name stays the same.
        role.achievement.Clear();
        role.achievement.Add(new protocol.Task { id = 20102 });
        _rig.Show(_rig.Medals);
        Assert.Equal("初出茅庐>20001 神秘收藏家>20301 连击新手>20102", Wall());
        // Three children, not six: the cells of the first showing are gone.
        Assert.Equal(3, _rig.Medals.listContent.ChildCount);
    }
}
