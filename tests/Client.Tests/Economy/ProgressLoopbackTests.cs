using Engine;
using LocalServer;
using protocol;

namespace Client.Tests.Economy;

/// <summary>
/// The main scene against the local game server: a level's progress raises a daily task that is then claimed, an
/// achievement hands over to its successor, the medal wall, the rankings on and off the board, the three profile
/// changes, and the sign-in that opens over the city on a new day.
/// </summary>
public sealed class ProgressLoopbackTests
{
    [Fact]
    public void Tasks_rankings_profile_and_a_new_days_sign_in_against_the_local_server()
    {
        using var host = new HeadlessHost();
        Play(() => host.Step(), null);
    }

    /// <summary>The same play in a window, with screenshots of the five screens.</summary>
    [Fact]
    public void The_progression_screens_drawn_in_a_window()
    {
        if (!Engine.Tests.WindowTestSupport.RequireDisplay()) return;
        var dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(dir);
        using var host = new WindowHost("progress", 1280, 720, resizable: false) { Unthrottled = true };
        Play(host.Frame, name =>
        {
            for (int i = 0; i < 3; i++) host.Frame();
            WindowHost.SaveScreen(Path.Combine(dir, name + ".png"));
        });
    }

    /// <summary>The server's clock, moved by the test.</summary>
    sealed class Clock : TimeProvider
    {
        long _ticks = new DateTimeOffset(2026, 5, 4, 9, 0, 0, TimeSpan.Zero).UtcTicks;
        public override DateTimeOffset GetUtcNow() => new(Interlocked.Read(ref _ticks), TimeSpan.Zero);
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
        public void Advance(TimeSpan by) => Interlocked.Add(ref _ticks, by.Ticks);
    }

    static void Play(Action frame, Action<string>? shot)
    {
        var clock = new Clock();
        // A board of five places: a new player is off it until the boards grow.
        using var game = new LoopbackGame(frame, o => o with { RankSize = 5, Time = clock });
        var root = UIRoot.Instance!;
        var data = PlayerData.Instance!;
        var role = game.NewRole("任务");
        // The first day signed at creation; a newbie is not shown the calendar.
        var world = game.Server.World;
        var account = world.FindPlayer(role.id)!;
        var city = root.CityPanel;
        Assert.Equal((1, true), (role.signin, role.isSign));

        // The next day's first login signs in, and the calendar opens over the city (the player is past the
        // newbie's first level now).
        Assert.False(root.SignPanel.GameObject.ActiveSelf);
        world.Locked(() => account.Role!.lv = 2);
        clock.Advance(TimeSpan.FromDays(1));
        var name = world.Locked(() => account.Name);
        Network.Instance!.SendCmd(new RequestLogin { param = name });
        var sign = root.SignPanel;
        game.StepUntil(() => sign.GameObject.ActiveSelf, "the sign-in opened over the city on the new day");
        Assert.Equal(2, data.Role!.signin);
        Assert.False(data.Role.isSign);
        Assert.True(sign.listSignDay[1].GetItImage.GameObject.ActiveSelf);
        game.StepUntil(() => MathF.Abs(sign.listSignDay[1].BottomImage.Transform.LocalRotation - SignUI.Tilt) < 0.01f, "today's stamp landed");
        shot?.Invoke("sign-in");
        sign.onCloseClick();
        Assert.True(city.GameObject.ActiveSelf);
        role = data.Role;

        // A finished level counts toward "闯关达人" (three levels today) and the first level achievement.
        world.Progress(account, "mission", 3);
        world.Progress(account, "mission", 5, isTotal: true);
        game.StepUntil(() => role.dailyTask.Find(t => t.id == 10002)?.nowNum == 3, "the level pushes brought the daily task to 3");
        city.OnTaskClick();
        var tasks = root.CityPanel.goTask!.GetComponent<TaskUI>()!;
        Assert.True(tasks.GameObject.ActiveSelf);
        // Today's login and the three levels are both ready to claim, at the top.
        Assert.Equal([10001, 10002], tasks.listTaskItem.Take(2).Select(r => r.TaskID).Order());
        var daily = tasks.listTaskItem.Single(r => r.TaskID == 10002);
        Assert.Equal(1, daily.ItemSort);
        long gold = data.GOLD;
        daily.OnTakeReward();
        game.StepUntil(() => tasks.goRewardPanel.ActiveSelf, "the claim's reward pop-up opened");
        Assert.Equal(["X200", "X10"], tasks.listReward.Select(r => r.text.Value));
        Assert.Equal(gold + 200, data.GOLD);
        shot?.Invoke("tasks-reward");
        tasks.OnRewardPanelClick();

        tasks.OnAccomplishClick();
        var first = tasks.listAccomplishItem.Single(r => r.TaskID == 20001);
        Assert.Equal(1, first.ItemSort);
        first.OnTakeReward();
        game.StepUntil(() => role.achievement.Any(t => t.id == 20002 && t.nowNum == 5), "the successor took over with what was done");
        Assert.Contains(tasks.listAccomplishItem, r => r.TaskID == 20002);
        tasks.OnRewardPanelClick();
        tasks.OnCloseClick();
        Assert.False(data.playerSet.NewBie);

        // The medal wall from the own-character panel.
        root.ShowRoleUI();
        root.RolePanel.OnAchievementButtonClick();
        var wall = root.RolePanel.AchievementPanel.GetComponent<AchievementUI>()!;
        // The medals are laid out at the frame's end, before a player can tap one.
        frame();
        // The first medal earned, its pop-up telling of the next.
        Assert.Equal(("初出茅庐", 20002), (wall.listMedalItem[0].textName.Value, wall.listMedalItem[0].Next));
        wall.OnMedalClick(wall.listMedalItem[0]);
        Assert.Equal("小有名气", wall.textName.Value);
        shot?.Invoke("medal-wall");
        wall.OnExitClick();
        root.RolePanel.OnExitButtonClick();

        // Off a board of five, then on the full board.
        city.OnRankingClick();
        var ranking = city.goRanking!.GetComponent<RankingUI>()!;
        game.StepUntil(() => ranking.Rows(RankType.LV).Count() == 5, "the level board came");
        Assert.Equal("榜外", ranking.myRankingButtom.Value);
        ranking.OnExitClick();
        world.RankSize = 50;
        city.OnRankingClick();
        game.StepUntil(() => ranking.Rows(RankType.LV).Count() > 5, "the full board came");
        Assert.Equal(world.Locked(() => world.Roles.Count()), ranking.Rows(RankType.LV).Count());
        var mine = ranking.Rows(RankType.LV).Single(r => r.textName.Value == "任务");
        Assert.Equal(mine.sort.ToString(), ranking.myRankingButtom.Value);
        ranking.OnItemClick(ranking.Rows(RankType.LV).ElementAt(1));
        game.StepUntil(() => ranking.assembleToy.skeletonAnimation != null, "the second player's avatar was built");
        Assert.True(ranking.lampstand2.GameObject.ActiveSelf);
        shot?.Invoke("rankings");
        ranking.OnExitClick();

        // The profile: rename for diamonds, signature, portrait.
        city.OnSetClick();
        var setup = city.goSetup!.GetComponent<SetupUI>()!;
        int diamonds = data.Diamond;
        setup.OnModifyClick();
        setup.inputField.Text = "新任务";
        setup.OnModifySureClick();
        game.StepUntil(() => role.name == "新任务" || data.Role!.name == "新任务", "the rename was taken");
        Assert.Equal(diamonds - setup.modifyNamePrice, data.Diamond);
        setup.OnModifySignatureClick();
        setup.inputFieldSignature.Text = "一起跳星球";
        setup.OnModifySureClick();
        game.StepUntil(() => data.Role!.signature == "一起跳星球", "the signature was taken");
        setup.OnHeadButtonClick(6);
        game.StepUntil(() => data.Role!.head == 6, "the portrait was taken");
        Assert.Equal(6, world.Locked(() => world.FindPlayer(role.id)!.Role!.head));
        Assert.Equal(("新任务", "一起跳星球"), (setup.textName.Value, setup.textSignature.Value));
        game.StepUntil(() => root.floatWinRoot.GetComponentsInChildren<FloatWin>().Count == 0, "the tips rose away");
        shot?.Invoke("settings");
        setup.OnCloseClick();

    }
}
