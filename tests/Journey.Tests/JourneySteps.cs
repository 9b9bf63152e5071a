/*
 * Plays the client's screens through a WindowDriver and checks each one against the client's own
 * state, such as PlayerData, UIRoot and Network. The methods are stages of one continuous session:
 * each expects the screen the previous one left open, so a test has to call them in story order.
 * The totals saved before level 1 are carried in fields to the check on the mode screen. Levels
 * are played by a LevelBot that acts inside the driver's wait, and each Begin opens the frame-log
 * step to which the following frames are booked.
 */
using Engine;

namespace Journey.Tests;

/// <summary>The journey's steps, each played through the window and checked on what the player sees.</summary>
public sealed class JourneySteps
{
    readonly WindowDriver d;
    readonly JourneyWorld world;

    public JourneySteps(WindowDriver driver, JourneyWorld world)
    {
        d = driver;
        this.world = world;
    }

    public void UpdateAtStart()
    {
        d.Begin("start scene: the update dialog");
        var ok = d.Shown("OKButton", 600);
        d.Frames(10);
        d.Shot("update-dialog");
        // The step opens before the tap, so the long frames the tap causes are booked to a step
        // that allows them. The level builds further down are entered the same way.
        d.Begin("start scene: download, then the main scene built", slowAllowed: "the update download and the main scene's build");
        d.Tap(ok);
        d.Until("the main scene", () => Scenes.ActiveScene == MainScene.Name, 900);
        // The scene's name does not show that its screens exist, so the login panel is waited for
        // separately. A missing UIRoot, a missing panel and a destroyed one all fail the pattern
        // and keep the wait going.
        d.Until("the main scene's screens", () => UIRoot.Instance?.LoginPanel is { IsDestroyed: false }, 900);
        Assert.True(File.Exists(Path.Combine(world.ClientData, Paths.Platform, "FileList.txt")), "the update wrote no file list");
    }

    /// <summary>
    /// The account must not have a role yet, because the step ends by expecting the role-creation
    /// panel.
    /// </summary>
    public void Login(string account)
    {
        d.Begin("login panel");
        var field = d.Shown("Account", 900);
        d.Frames(5);
        d.Shot("login");
        d.Tap(field);
        d.Type(account);
        Assert.Equal(account, field.GetComponent<InputField>()!.Text);
        d.Tap("Login");
        d.Begin("login: the role-creation panel");
        d.Shown("CreateUI", 600);
    }

    public void CreateRole(string name)
    {
        d.Begin("role creation");
        var create = d.Shown("CreateUI");
        d.Frames(10);
        d.Tap(WindowDriver.FindShown(create, "RightButton")!);
        var box = WindowDriver.FindShown(create, "InputBox")!;
        d.Tap(box);
        d.Paste(name);
        Assert.Equal(name, box.GetComponent<InputField>()!.Text);
        d.Shot("create-role");
        d.Tap(WindowDriver.FindShown(create, "CreateButton")!);
        d.Begin("role created: the city");
        // The role is null until creation has gone through, so this wait has to come before the
        // name is read from it.
        d.Until("the role in the player model", () => PlayerData.Instance?.Role != null, 600);
        Assert.Equal(name, PlayerData.Instance!.Role!.name);
        d.Shown("CityPanel", 300);
        d.Frames(20);
        d.Shot("city");
    }

    public void OpenLevelMap()
    {
        d.Begin("city: the guide's overlay holds a new player to the train");
        d.Shown("newBieLevelBlakc", 300);
        // The counter must be 0 here and 1 after the train is tapped, which shows that the tap got
        // through the overlay and moved the guide on.
        Assert.Equal(0, PlayerData.Instance!.playerSet.NewbieClickLevel);
        d.Begin("city: to the level map through the overlay");
        d.Tap("EnterLevelButton");
        d.Shown("SelectLevelUIEx", 300);
        Assert.Equal(1, PlayerData.Instance.playerSet.NewbieClickLevel);
        d.Begin("level map: the newbie guide");
        d.Shown("NewbieBlack", 300);
        var letter = d.Shown("LetterContent", 300);
        d.Frames(20);
        d.Shot("level-map-letter");
        d.Tap(WindowDriver.FindShown(letter, "Close")!);
        Assert.Null(WindowDriver.FindShown("LetterUI"));
        // Closing the letter may remove only the letter; the hint to tap the first level has to
        // stay on screen.
        Assert.True(WindowDriver.TextOnScreen("点一下第一关"), "the guide's hint is gone with the letter");
        d.Shot("level-map-guide");
    }

    /// <summary>
    /// PlayFirstLevel fills these before level 1 is entered and BackToModeScreen compares against
    /// them, so the two must run in that order.
    /// </summary>
    int _goldBefore, _expBefore, _levelBefore;

    /// <summary>How often a player tries level 1 before the journey gives up on the bot.</summary>
    const int LevelOneTries = 5;

    public void PlayFirstLevel()
    {
        d.Begin("level map: pick level 1");
        var data = PlayerData.Instance!;
        (_goldBefore, _expBefore, _levelBefore) = (data.GOLD, data.Exp, data.Role!.lv);
        var enter = PickLevelOne();
        d.Frames(30);
        d.Shot("level-goal");
        d.Begin("level 1: entered", slowAllowed: "the level build");
        d.Tap(enter);
        d.Shown("MainPanel", 600);
        d.Frames(15);
        d.Shot("level-1-start");

        d.Begin("level 1: played through the tutorial");
        var bot = new LevelBot(d);
        bool shotTip = false, shotMiddle = false;
        // At 30 frames to a second of game time, 4500 frames allow 150 seconds of play.
        d.Until("the result screen", () =>
        {
            // The result is looked for before the bot acts, so the bot does not tap once the
            // result screen is up.
            if (UIRoot.Instance!.SettlementPanel.GameObject.ActiveInHierarchy) return true;
            bot.Act();
            if (!shotTip && WindowDriver.TextOnScreen(GameMain.TutorialTapText)) { shotTip = true; d.Shot("level-1-tutorial-tip"); }
            // The tap count can stay at 6 over several polls; the flag keeps the picture to one.
            if (!shotMiddle && bot.Taps == 6) { shotMiddle = true; d.Shot("level-1-hopping"); }
            return false;
        }, 4500, () => bot.State, gameTimeOnly: true);
        // Distinct folds repeated taps within a phase but keeps the order of first appearance: 1,
        // 1, 4, 7, 7 passes, while a skipped or swapped phase fails. Only the first try is
        // checked, since later tries get a new bot.
        Assert.Equal([1, 4, 7], bot.TutorialPhasesTapped.Distinct());

        d.Begin("level 1: the result screen");
        var result = UIRoot.Instance!.SettlementPanel;
        d.Frames(45);
        d.Shot("level-1-result");
        // The bot plays by a simple rule and sometimes loses; a player who loses taps 确定 and tries again from the
        // mode screen (the guide has ended with the first try, so the level plays as any other).
        var lost = new List<string>();
        while (!result.ImageWin.ActiveInHierarchy)
        {
            lost.Add(bot.State);
            // The loss is added before the check, so the fifth loss makes the count 5 and fails:
            // one first try and at most four repeats.
            Assert.True(lost.Count < LevelOneTries, $"level 1 was not won in {lost.Count} tries: {string.Join(" | ", lost)}");
            Assert.True(result.ImageLose.ActiveInHierarchy, "the result screen shows neither a win nor a loss");
            d.Tap(WindowDriver.FindShown(result.GameObject, "SureButton")!);
            d.Shown("SelectGameType", 300);
            d.Begin($"level 1: try {lost.Count + 1}", slowAllowed: "the level build");
            d.Tap(PickLevelOne());
            d.Shown("MainPanel", 600);
            // The level plays out the same way for the same taps: starting later meets the planets elsewhere.
            d.Frames(lost.Count * 15);
            // The lambdas below read this variable, so the new bot must be in place before the
            // wait starts.
            bot = new LevelBot(d);
            d.Until("the result screen", () =>
            {
                if (result.GameObject.ActiveInHierarchy) return true;
                bot.Act();
                return false;
            }, 4500, () => bot.State, gameTimeOnly: true);
            d.Frames(45);
        }
        if (lost.Count > 0) d.Shot("level-1-result-won");
        Assert.NotEmpty(result.list);
        d.Tap(WindowDriver.FindShown(result.GameObject, "SureButton")!);
    }

    /// <summary>Taps level 1 on the map or the mode screen and returns its goal sheet's enter button.</summary>
    GameObject PickLevelOne()
    {
        int first = LevelTables.Instance.GetAllItem()[0].ID;
        // The same level can have a button on more than one screen, so only the one on show is
        // taken. First throws if there is none.
        var button = WindowDriver.All().Select(g => g.GetComponent<LevelButton>()).First(b => b != null && b.LevelID == first && b.GameObject.ActiveInHierarchy)!;
        d.Tap(button.GameObject);
        // The button is returned untapped so that the caller can open the level-build step first.
        return d.Shown("Enter", 300);
    }

    public void BackToModeScreen()
    {
        d.Begin("after level 1: the mode screen");
        var mode = d.Shown("SelectGameType", 300);
        Assert.False(UIRoot.Instance!.MainPanel.GameObject.ActiveInHierarchy);
        var data = PlayerData.Instance!;
        Assert.False(data.playerSet.NewBie, "the guide did not end with the first level");
        var role = data.Role!;
        Assert.True(role.missionId >= LevelTables.Instance.GetAllItem()[0].ID, "level 1 is not marked done");
        Assert.True(data.GOLD > _goldBefore, $"no gold won: {_goldBefore} -> {data.GOLD}");
        // Exp only has to differ, not grow, and a higher level is enough by itself: going from 90
        // to 10 on a level-up passes.
        Assert.True(data.Exp != _expBefore || role.lv > _levelBefore, "no exp won");
        var next = WindowDriver.All().Select(g => g.GetComponent<LevelButton>()).First(b => b != null && b.LevelID == LevelTables.Instance.GetAllItem()[1].ID)!;
        Assert.False(next.imageLock!.GameObject.ActiveInHierarchy, "level 2 is still locked");
        var badge = WindowDriver.FindShown(mode, "ImageLevel")!.GetComponent<UIImage>()!;
        Assert.NotNull(badge.Sprite);
        // This compares references, so it relies on LoadTexture handing out the same texture
        // object for the same icon.
        Assert.Same(Resources.LoadTexture(ExpTables.Instance.GetItem(role.lv)!.icon!), badge.Sprite!.Texture);
        // Every currency bar follows the totals, the hidden city's too.
        var top = UIRoot.Instance.CityPanel.GameObject.GetComponentsInChildren<Top>(true).Single();
        // The expected gold goes through the bar's own Convert, while stamina is expected as plain
        // digits.
        Assert.Equal(Top.Convert(data.GOLD), top.GoldText!.Value);
        Assert.Equal(data.Physical.ToString(System.Globalization.CultureInfo.InvariantCulture), top.PhysicalText!.Value);
        d.Frames(20);
        d.Shot("mode-screen-after-level-1");
    }
    /// <summary>
    /// The server refuses an endless score that took longer in game time than on its own clock, so the run plays
    /// at the real 30 frames per second (about a minute).
    /// </summary>
    public void EndlessRun(WindowHost host)
    {
        d.Begin("mode screen: the endless tab");
        var data = PlayerData.Instance!;
        int stamina = data.Physical;
        d.Tap("ButtonEndless");
        var endless = d.Shown("EndlessUI", 300);
        d.Frames(20);
        d.Shot("endless-tab");
        var start = endless.GetComponentsInChildren<Button>().First(b => b.Name == "Start");
        d.Begin("endless run: entered", slowAllowed: "the level build");
        d.Tap(start.GameObject);
        d.Shown("MainPanel", 600);
        d.Frames(15);

        d.Begin("endless run: played to its end");
        Assert.Equal(PlayerData.LevelType.Endless, data.levelType);
        Assert.True(data.Physical < stamina, $"the run took no stamina ({stamina} -> {data.Physical})");
        var bot = new LevelBot(d);
        bool shot = false;
        // Gold is read after the run has been entered, so the later comparison covers only what
        // changed from here on.
        int gold = data.GOLD;
        host.Unthrottled = false;
        try
        {
            // 18000 frames at 30 per second allow ten minutes.
            d.Until("the endless run's result", () =>
            {
                if (UIRoot.Instance!.SettlementPanel.GameObject.ActiveInHierarchy) return true;
                bot.Act();
                if (!shot && bot.Taps == 5) { shot = true; d.Shot("endless-hopping"); }
                return false;
            }, 18000, () => bot.State, gameTimeOnly: true);
        }
        finally
        {
            // StartClient leaves the host unthrottled; this restores that even when the run fails,
            // so later steps keep their pace.
            host.Unthrottled = true;
        }
        // The result screen could also come up with the bot idle, so at least one tap is required
        // as proof of play.
        Assert.True(bot.Taps > 0, $"the bot never found a planet in reach {bot.State}");

        d.Begin("endless run: the result screen");
        var result = UIRoot.Instance!.SettlementPanel;
        d.Frames(45);
        d.Shot("endless-result");
        Assert.NotEmpty(UIRoot.Instance!.SettlementPanel.list);
        Assert.True(data.GOLD > gold, $"the run paid no gold: {gold} -> {data.GOLD}");
        d.Tap(WindowDriver.FindShown(result.GameObject, "SureButton")!);
        d.Shown("SelectGameType", 300);
        Assert.False(UIRoot.Instance.MainPanel.GameObject.ActiveInHierarchy);
    }
    /// <summary>
    /// Starts from the mode screen, which both the level 1 steps and the endless run leave open.
    /// </summary>
    public void BackToCity()
    {
        d.Begin("mode screen: back to the city");
        var mode = UIRoot.Instance!.SelectGameTypePanel.GameObject;
        d.Tap(WindowDriver.FindShown(mode, "Exit")!);
        d.Shown("CityPanel", 300);
        Assert.False(mode.ActiveInHierarchy);
        d.Frames(20);
        d.Shot("city-again");
    }
    /// <summary>
    /// The servers go down and come back on the same ports while the client retries; the ranking asked for in between
    /// waits in the client and is answered once the session is taken back with the same uid. Frames run at the
    /// real 30 per second here, so the retries are as far apart in wall time as a player would see them.
    /// </summary>
    public void ReconnectAfterRestart(WindowHost host)
    {
        d.Begin("city: the servers stop");
        var net = Network.Instance!;
        var uid = PlayerData.Instance!.Role!.uid;
        Assert.False(string.IsNullOrEmpty(uid));
        Assert.Equal(Network.NetworkState.Connected, net.State);
        // The ports are read while the servers still run, because StopServers disposes them and
        // the restart must reuse the same numbers.
        int gamePort = world.Game.Port, updatePort = world.Update.Port;
        int rankings = 0;
        // The delegate is kept in a local so that the same one can be unregistered in the finally
        // block.
        Network.OnResponse counted = _ => rankings++;
        net.RegisterHandler(2070, counted);
        host.Unthrottled = false;
        try
        {
            world.StopServers();
            // The ranking may be asked for only once the client has noticed the loss; before that
            // the request could go out on the old link instead of being buffered.
            d.Until("the client to see the loss", () => net.State != Network.NetworkState.Connected, 300);
            d.Begin("city: a ranking asked for while the link is down");
            d.Tap("RankingButton");
            Assert.True(net.BufferedRequestCount > 0, "the ranking request was not kept for the re-send");
            Assert.Equal(0, rankings);

            d.Begin("servers back on the same ports: reconnection");
            world.StartServersAgain(gamePort, updatePort);
            // The allowance turns each retry delay into frames at 30 per second, multiplies by the
            // permitted attempts and adds 150 frames, five seconds, for the answer. A 2-second
            // delay would give 60 frames per attempt.
            d.Until("the ranking answered after the reconnection", () => rankings > 0, Network.MaxReconnectAttempts * (int)(Network.ReconnectDelay * 30) + 150);
            Assert.Equal(Network.NetworkState.Connected, net.State);
            Assert.Equal(uid, PlayerData.Instance!.Role!.uid);
            // An empty buffer shows that the kept request has left it, and the missing message box
            // that the player was not interrupted.
            Assert.Equal(0, net.BufferedRequestCount);
            Assert.Null(WindowDriver.FindShown("MessageBox"));
            d.Frames(15);
            d.Shot("ranking-after-reconnect");
        }
        finally
        {
            net.UnRegisterHandler(2070, counted);
            host.Unthrottled = true;
        }
    }
}
