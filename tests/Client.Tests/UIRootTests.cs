/*
 * Checks how UIRoot switches its panels, which music plays around a level, and how floating tips
 * move and expire. SwitcherRig assembles a UIRoot under one canvas and puts a SwitchProbe on each
 * panel it lists, so the static Journal records switches in the order they happen. A test makes a
 * rig, arranges panel states where it needs to, then calls UIRoot directly or raises a level event
 * on the static EventDispatcher. Journal, dispatcher and clip loader are shared by the whole
 * process, so the rig sets them up before building, and its Dispose clears the dispatcher and
 * installs a resource-based loader.
 */
using Engine;

namespace Client.Tests;

/// <summary>Writes its object's name with "+" when enabled and "-" when disabled, in the order the hooks run.</summary>
sealed class SwitchProbe : Component
{
    /// <summary>
    /// Static because the expected order runs across panels, so all probes must write to one list.
    /// The rig's constructor empties it, but arranging panels writes entries as well, so a test
    /// that reads it must empty it again just before the operation.
    /// </summary>
    public static readonly List<string> Journal = new();
    protected override void OnEnable() => Journal.Add(Name + "+");
    protected override void OnDisable() => Journal.Add(Name + "-");
}

/// <summary>
/// A screen switcher over one probe-carrying panel per reference (the crafting screen's character panel apart from
/// the own-character panel), a player model, and an audio manager on the silent backend.
/// </summary>
public sealed class SwitcherRig : IDisposable
{
    /// <summary>
    /// The tables hold only a few rows, and some are registered with none. The two messages carry
    /// format slots, {0} to {2} in the first and {0} in the second.
    /// </summary>
    public readonly TableTestHost Tables = new TableTestHost()
        .File("decision", new DecisionLine { physical_max = 10, recovery_time = 100 })
        .File("item", new ItemLine { ID = 1, bag = 0, group_max = 1, operation = "1", icon = "item/icon_gold" }, new ItemLine { ID = 24, bag = 0, group_max = 1, operation = "1" })
        .File<DressLine>("dress").File<ModelInitLine>("model").File<SuitLine>("suit").File<InteractionLine>("Interaction")
        .File("mission", new LevelLine { ID = 40, chapter = 5 }, new LevelLine { ID = 60, chapter = 6 })
        .File("message", new MessageLine { id = 8, type = 3, content = "恭喜{0}通过了第{1}关“{2}”！" }, new MessageLine { id = 9, type = 3, content = "{0}在无尽模式中获得了{1}分！" });
    public readonly UIRoot Root;
    public readonly PlayerData Player;
    public readonly AudioManager Audio;
    /// <summary>
    /// Holds the panels that carry a probe, in creation order. The canvas, the tip root and the tip
    /// template are left out, so the check on untouched panels does not cover them.
    /// </summary>
    public readonly List<GameObject> Panels = new();

    public SwitcherRig()
    {
        // Handlers left by an earlier rig would still answer StartLevel and ExitLevel and drive
        // that rig's panels, so the dispatcher is emptied before the new UIRoot exists.
        EventDispatcher.Cleanup();
        SwitchProbe.Journal.Clear();
        // Any clip name loads the same generated WAV under the requested name. That needs no audio
        // assets and still lets a test tell the tracks apart by Clip.Name.
        AudioManager.ClipLoader = name => AudioClip.FromBytes(name, AudioManagerTests.Wav(), ".wav");
        (Root, Player, Audio) = Runtime.Build(() =>
        {
            var audioGo = new GameObject("AudioManager");
            var audio = audioGo.AddComponent<AudioManager>();
            audio.MainAudio = audioGo.AddComponent<AudioSource>();
            audio.ClickAudio = audioGo.AddComponent<AudioSource>();
            var player = new GameObject("PlayerData").AddComponent<PlayerData>();
            var canvas = GameObject.CreateUI("UIRoot");
            var root = canvas.AddComponent<UIRoot>();
            root.canvasScaler = canvas.AddComponent<Canvas>();
            root.LoginPanel = Panel<LoginUI>(canvas, "LoginPanel");
            root.MainPanel = Built(canvas, "MainPanel", MainUI.Build);
            root.CityPanel = Panel<CityUI>(canvas, "CityPanel");
            root.ShopPanel = Panel<ShopUI>(canvas, "ShopPanel");
            root.CreatePanel = Panel<CreateUI>(canvas, "CreatePanel");
            root.MessageBox = Panel<MessageBox>(canvas, "MessageBox");
            root.SelectGameTypePanel = Panel<SelectGameType>(canvas, "SelectGameTypePanel");
            root.RolePanel = Panel<RoleUI>(canvas, "RolePanel");
            root.AmountPanel = Panel<AmounUI>(canvas, "AmountPanel");
            root.SignPanel = Panel<SignUI>(canvas, "SignPanel");
            root.chatUI = Panel<ChatUI>(canvas, "chatUI");
            root.friendUI = Panel<FriendUI>(canvas, "friendUI");
            root.SettlementPanel = Built(canvas, "SettlementPanel", SettlementUI.Build);
            root.donatePanel = Panel<DonateUI>(canvas, "donatePanel");
            root.donateTextPanel = Panel<DonateTextUI>(canvas, "donateTextPanel");
            root.reportPlayer = Panel<ReportPlayer>(canvas, "reportPlayer");
            root.composeUI = Panel<ComposeUI>(canvas, "composeUI");
            // A second RoleUI beside RolePanel. The two need different object names because the
            // journal and Find know panels by name alone: ShowRoleUI is expected to turn on
            // RolePanel, ShowComposeUI this one.
            root.roleUI = Panel<RoleUI>(canvas, "roleUI");
            root.PVPPanel = Panel<PVPUI>(canvas, "PVPPanel");
            root.RoomPanel = Panel<RoomUI>(canvas, "RoomPanel");
            root.floatWinRoot = GameObject.CreateUI("FloatWinRoot", canvas.Transform);
            // The template hangs under the canvas, not under floatWinRoot, so counting the
            // FloatWin components below floatWinRoot finds only the tips created from it.
            root.floatWin = FloatWin.Instantiate(GameObject.CreateUI("template"), canvas.Transform).GameObject;
            return (root, player, audio);
        });
        Tables.Start();
    }

    /// <summary>
    /// Makes an empty UI object with a probe and the bare screen component, without the child
    /// widgets a real screen has. Listing it in Panels is what makes it visible to Find and to the
    /// check on untouched panels.
    /// </summary>
    T Panel<T>(GameObject canvas, string name) where T : Component, new()
    {
        var go = GameObject.CreateUI(name, canvas.Transform);
        go.AddComponent<SwitchProbe>();
        Panels.Add(go);
        return go.AddComponent<T>();
    }

    /// <summary>A real screen, shown like the plain panels beside it, with its probe.</summary>
    T Built<T>(GameObject canvas, string name, Func<Transform, T> build) where T : Component
    {
        var screen = build(canvas.Transform);
        var go = screen.GameObject;
        // The name given here replaces whatever the builder chose, since the expected switches and
        // Find use the field-like names.
        go.Name = name;
        // Switched on before the probe is added, so that this screen starts on like the plain
        // panels.
        go.SetActive(true);
        go.AddComponent<SwitchProbe>();
        Panels.Add(go);
        return screen;
    }

    /// <summary>
    /// Single throws when the name is missing or used twice, so a misspelt panel in the switch
    /// table fails the test at once instead of being skipped.
    /// </summary>
    public GameObject Find(string name) => Panels.Single(p => p.Name == name);

    public void Dispose()
    {
        EventDispatcher.Cleanup();
        // The loader is static, so without this the generated clips would stay in use for tests
        // that run later.
        AudioManager.ClipLoader = name => Resources.LoadAudio("audio/" + name);
        Tables.Dispose();
    }
}

public class UIRootTests
{
    /// <summary>Operation, then its switches in order ("+" on, "-" off).</summary>
    public static TheoryData<string, string> Switches => new()
    {
        { "ShowCityUI", "LoginPanel- MainPanel- CreatePanel- CityPanel+ RolePanel- SelectGameTypePanel- ShopPanel- SignPanel-" },
        { "ReturnCity", "LoginPanel- MainPanel- CreatePanel- CityPanel+ RolePanel- SelectGameTypePanel- ShopPanel-" },
        { "ShowSelectLevelUI", "LoginPanel- MainPanel- CreatePanel- CityPanel- RolePanel- ShopPanel- SettlementPanel- SelectGameTypePanel+" },
        { "ShowRoleUI", "LoginPanel- MainPanel- CreatePanel- CityPanel- ShopPanel- SelectGameTypePanel- RolePanel+" },
        { "ShowShopUI", "LoginPanel- MainPanel- CreatePanel- SelectGameTypePanel- RolePanel- ShopPanel+" },
        { "ShowMoneyShopUI", "LoginPanel- MainPanel- CreatePanel- CityPanel+ SelectGameTypePanel- RolePanel- ShopPanel+" },
        { "ShowSettlementUI", "SettlementPanel+" },
        { "ShowComposeUI", "CityPanel- roleUI+ composeUI+" },
        { "FormChatUIToFrindUI", "chatUI- friendUI+" },
        { "ShowDonateUI", "friendUI- chatUI- donatePanel+" },
        { "ShowDonateTextUI", "friendUI- chatUI- donateTextPanel+" },
        { "ShowReportUI", "friendUI- chatUI- reportPlayer+" },
        { "ShowPvPUI", "PVPPanel+" },
        { "ShowRoomUI", "PVPPanel- RoomPanel+" },
        { "EnterLevel", "CityPanel- LoginPanel- MainPanel+ SelectGameTypePanel- SettlementPanel-" },
        { "ExitLevel", "LoginPanel- MainPanel- CityPanel- ShopPanel- SettlementPanel- SelectGameTypePanel+" },
    };

    /// <summary>
    /// Turns the operation name from the test data into a call. A name with no case does nothing,
    /// which leaves the journal empty and fails the comparison with the expected steps.
    /// </summary>
    static void Run(UIRoot root, string operation)
    {
        switch (operation)
        {
            case "ShowCityUI": root.ShowCityUI(); break;
            case "ReturnCity": root.ReturnCity(); break;
            case "ShowSelectLevelUI": root.ShowSelectLevelUI(); break;
            case "ShowRoleUI": root.ShowRoleUI(); break;
            case "ShowShopUI": root.ShowShopUI(); break;
            case "ShowMoneyShopUI": root.ShowMoneyShopUI(); break;
            case "ShowSettlementUI": root.ShowSettlementUI(new List<protocol.Item>(), true); break;
            case "ShowComposeUI": root.ShowComposeUI(); break;
            case "FormChatUIToFrindUI": root.FormChatUIToFrindUI(42); break;
            case "ShowDonateUI": root.ShowDonateUI(42); break;
            case "ShowDonateTextUI": root.ShowDonateTextUI(42); break;
            case "ShowReportUI": root.ShowReportUI(42, "小红"); break;
            case "ShowPvPUI": root.ShowPvPUI(); break;
            case "ShowRoomUI": root.ShowRoomUI(new protocol.Room { id = 3 }); break;
            // The two level events arrive through the bus, as the level controller raises them.
            case "EnterLevel": EventDispatcher.TriggerEvent(EventDispatcherType.StartLevel, 60f, 12); break;
            case "ExitLevel": EventDispatcher.TriggerEvent(EventDispatcherType.ExitLevel); break;
        }
    }

    [Theory]
    [MemberData(nameof(Switches))]
    public void Each_operation_switches_its_panels_in_order_and_touches_no_other(string operation, string expected)
    {
        using var rig = new SwitcherRig();
        var steps = expected.Split(' ');
        // Every named panel starts in the state opposite to its target, every other panel on, so each switch shows.
        foreach (var panel in rig.Panels) panel.SetActive(true);
        // The last character is the sign and the rest is the name. "CityPanel+" switches CityPanel
        // off here, so the operation has to turn it on; "LoginPanel-" leaves LoginPanel on, so the
        // operation has to turn it off.
        foreach (var step in steps) rig.Find(step[..^1]).SetActive(step[^1] == '-');
        // Taken after the arranging, so it is the state the operation really starts from.
        var before = rig.Panels.ToDictionary(p => p.Name, p => p.ActiveSelf);
        SwitchProbe.Journal.Clear();

        Run(rig.Root, operation);

        // Compares the whole sequence, so a missing, extra, repeated or reordered switch fails,
        // not just a wrong final state.
        Assert.Equal(steps, SwitchProbe.Journal);
        var named = steps.Select(s => s[..^1]).ToHashSet();
        foreach (var panel in rig.Panels.Where(p => !named.Contains(p.Name)))
            Assert.Equal(before[panel.Name], panel.ActiveSelf);
    }

    [Theory]
    [InlineData(false, false, true, false)] // no role: off even when signed
    [InlineData(true, true, true, false)]   // a newbie: off
    [InlineData(true, false, true, true)]
    [InlineData(true, false, false, false)]
    public void The_city_shows_the_sign_in_panel_only_for_a_signed_role_past_the_guide(bool hasRole, bool newbie, bool isSign, bool shown)
    {
        using var rig = new SwitcherRig();
        rig.Player.Role = hasRole ? new protocol.Role { id = 1, isSign = isSign } : null;
        rig.Player.playerSet = new PlayerSet { NewBie = newbie };
        // Starts opposite to the expected result, so the test cannot pass when ShowCityUI leaves
        // the panel alone.
        rig.Find("SignPanel").SetActive(!shown);
        rig.Root.ShowCityUI();
        Assert.Equal(shown, rig.Root.SignPanel.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_shop_opened_from_the_city_leaves_the_city_on_and_the_money_shop_opens_on_its_currency_tab()
    {
        using var rig = new SwitcherRig();
        rig.Root.ShowCityUI();
        rig.Root.ShowShopUI();
        Assert.True(rig.Root.CityPanel.GameObject.ActiveSelf);
        Assert.True(rig.Root.ShopPanel.GameObject.ActiveSelf);

        // Switched off by hand because the city is still on from the steps above. Only then does
        // the next check prove that ShowMoneyShopUI turns it on by itself.
        rig.Root.CityPanel.GameObject.SetActive(false);
        rig.Root.ShowMoneyShopUI();
        Assert.True(rig.Root.CityPanel.GameObject.ActiveSelf);
        Assert.Equal(ShopUI.ShopType.Money, rig.Root.ShopPanel.shopType);
    }

    [Fact]
    public void Leaving_a_level_ends_on_the_mode_screen_with_the_main_music_and_entering_one_plays_the_run_music()
    {
        using var rig = new SwitcherRig();
        // The rig never calls UIRoot here: the music and the panels change only through the
        // handler for the event.
        EventDispatcher.TriggerEvent(EventDispatcherType.StartLevel, 60f, 12);
        Assert.Equal("bgm_run", rig.Audio.MainAudio.Clip?.Name);
        Assert.True(rig.Root.MainPanel.GameObject.ActiveSelf);

        EventDispatcher.TriggerEvent(EventDispatcherType.ExitLevel);
        Assert.Equal("bgm_main", rig.Audio.MainAudio.Clip?.Name);
        Assert.True(rig.Audio.MainAudio.IsPlaying);
        Assert.True(rig.Root.SelectGameTypePanel.GameObject.ActiveSelf);
        Assert.False(rig.Root.MainPanel.GameObject.ActiveSelf);
    }

    [Fact]
    public void Floating_tips_rise_from_below_the_root_for_a_second_and_several_live_at_once()
    {
        using var rig = new SwitcherRig();
        rig.Root.CreateFloatWin("购买成功");
        // Half a second separates the two tips, so each can be checked at a different age.
        rig.Tables.Host.Advance(0.5);
        rig.Root.CreateFloatWin("修改成功");
        var tips = rig.Root.floatWinRoot.GetComponentsInChildren<FloatWin>();
        Assert.Equal(2, tips.Count);
        Assert.Equal("购买成功", tips[0].Content!.Value);
        // The first tip has risen for half a second from the same start as the second, -216, so it
        // has covered about 96 to 121 units. A range is used because the exact height depends on
        // the frame steps.
        Assert.InRange(tips[0].Transform.LocalPosition.Y, -120, -95);
        // The second tip was created after the last step, so it still stands exactly at its
        // starting height.
        Assert.Equal(-216, tips[1].Transform.LocalPosition.Y);

        // The first tip is now 0.5 + 0.6 = 1.1 seconds old and past its one second, while the
        // second is 0.6 seconds old and must remain.
        rig.Tables.Host.Advance(0.6);
        Assert.Equal(["修改成功"], rig.Root.floatWinRoot.GetComponentsInChildren<FloatWin>().Select(t => t.Content!.Value));
    }
}
