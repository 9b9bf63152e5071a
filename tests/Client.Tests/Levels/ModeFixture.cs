using System.Numerics;
using Client.Tests.Net;
using Engine;
using protocol;

namespace Client.Tests.Levels;

/// <summary>
/// The mode screen on a headless run: twelve levels in three chapters (letters for 1, 6 and 11), a stamina
/// cost of 5, a logged-in role with two friends, the screen switcher with its floating tips, and a connection
/// whose sent frames the tests read back.
/// </summary>
sealed class ModeFixture : IDisposable
{
    public const int Cost = 5;
    public const int MeId = 7001;

    public readonly PlayerDataFixture Data;
    public readonly Canvas Canvas;
    public readonly UIRoot Root;
    public readonly GameObject City;
    public readonly FakeTcpClient Link;
    public readonly SelectGameType Screen;
    public readonly Role Role;

    public HeadlessHost Host => Data.Host;
    public PlayerData Player => Data.Player;
    public PlayerSet Flags => Player.playerSet;
    public SelectLevelUIEx Map => Screen.selectLevelUI!;

    public static LevelLine Level(int id) => new()
    {
        ID = id,
        name = "关卡" + id,
        Class = id <= 5 ? "第一站" : id <= 10 ? "第二站" : "第三站",
        Subclass = id <= 5 ? "晨光小镇" : id <= 10 ? "冰雪王国" : "糖果星云",
        chapter = id <= 5 ? 1 : id <= 10 ? 2 : 3,
        icon = "level/level_" + id,
        target_score = id switch { 1 => 0, 2 => 400, 3 => 0, _ => 400 },
        target_combo = id switch { 1 => 0, 2 => 0, 3 => 3, _ => 3 },
    };

    public ModeFixture(int levels = 12, Action<TableTestHost>? tables = null, bool newbie = false, int missionId = 0)
    {
        Data = new PlayerDataFixture(t =>
        {
            t.File("decision", new DecisionLine { physical_max = 100, recovery_time = 100, reduce = Cost })
             .File("mission", Enumerable.Range(1, levels).Select(Level).ToArray())
             .File("letter",
                 new LetterLine { ID = 1, content = "第一行\\n\\a第二行", sign = "——站长", feel = "期待", feelicon = 5 },
                 new LetterLine { ID = 6, content = "冬天", sign = "——雪球", feel = "冷", feelicon = 0 },
                 new LetterLine { ID = 11, content = "糖果", sign = "——糖糖", feel = "甜", feelicon = 6 })
             .File("exp", new ExpLine { ID = 1, icon = "badge/badge_1" }, new ExpLine { ID = 3, icon = "badge/badge_3" })
             .File("assort", new AssortLine { ID = 5, icon = "planet/planet_5" })
             // The avatar builder reads these; with no rows it asks for nothing and the screen goes on without art.
             .File("dress", Array.Empty<DressLine>())
             .File("model", Array.Empty<ModelInitLine>())
             .File("suit", Array.Empty<SuitLine>());
            tables?.Invoke(t);
        });

        FakeTcpClient.Install();
        var net = new GameObject("Network").AddComponent<Network>();
        Host.Step();
        net.CreateNet().Connect();
        Link = FakeTcpClient.Made[^1];
        Link.Accept();
        Host.Step();

        Canvas = UiCanvas();
        Root = Runtime.Build(() =>
        {
            var go = new GameObject("UIRoot");
            var root = go.AddComponent<UIRoot>();
            root.floatWinRoot = GameObject.CreateUI("FloatRoot", Canvas.Transform);
            root.floatWin = GameObject.CreateUI("FloatWin", Canvas.Transform);
            root.floatWin.SetActive(false);
            root.CityPanel = GameObject.CreateUI("City", Canvas.Transform).AddComponent<CityUI>();
            root.CityPanel.GameObject.SetActive(false);
            root.chatUI = GameObject.CreateUI("Chat", Canvas.Transform).AddComponent<ChatUI>();
            ((RectTransform)root.chatUI.Transform).SizeDelta = new Vector2(620, 720);
            root.chatUI.GameObject.SetActive(false);
            return root;
        });
        City = Root.CityPanel.GameObject;
        Screen = SelectGameType.Build(Canvas.Transform);
        Root.SelectGameTypePanel = Screen;
        // The scene makes the PVP lobby the multiplayer tab's content.
        Root.PVPPanel = PVPUI.Build(Screen.Transform);
        Screen.goPvP = Root.PVPPanel.GameObject;
        Host.Step();

        Role = Data.Login(stamina: 50);
        Role.missionId = missionId;
        Role.name = "小明";
        Role.head = 2;
        Role.curRoleId = 2;
        Role.totalEndless = 100;
        var outfit = new Part { part2 = 2101 };
        Role.roleList.Add(new RoleDress { id = 2, cupboardList = { new Cupboard { id = 0, partList = outfit } } });
        Player.playerSet = new PlayerSet { NewBie = newbie };
    }

    static Canvas UiCanvas() => GameObject.CreateUI("Canvas").AddComponent<Canvas>();

    public Friend AddFriend(int id, string name, long total, int head = 3)
    {
        var friend = new Friend { player = new Player { id = id, name = name, head = head }, totalEndless = total };
        Role.friendList.Add(friend);
        return friend;
    }

    /// <summary>The screen switcher shows the mode screen, as from the city.</summary>
    public void Show()
    {
        Root.ShowSelectLevelUI();
        Host.Step();
    }

    public void Hide()
    {
        Screen.GameObject.SetActive(false);
        Host.Step();
    }

    public void ShowAgain()
    {
        Hide();
        Show();
    }

    /// <summary>The texts of the floating tips now on screen, oldest first.</summary>
    public List<string> Tips() =>
        Root.floatWinRoot.Transform.Children.Select(c => c.GameObject.GetComponent<FloatWin>()?.Content?.Value ?? "").ToList();

    /// <summary>The requests sent so far (heartbeats left out), decoded by their command ids.</summary>
    public List<Response> Sent() =>
        Link.Sent.Select(CommandBuilder.Parse).Where(r => r.CmdID != 0).ToList();

    public T SentOnly<T>(int cmdId) where T : class, new()
    {
        var frame = Assert.Single(Sent(), r => r.CmdID == cmdId);
        return frame.Parse<T>()!;
    }

    public LevelGroupItem Page(int p) => Map.listLevelGroupItem[p];

    public LevelButton Button(int levelId) => Map.listLevelGroupItem.SelectMany(p => p.listButton).First(b => b.LevelID == levelId);

    /// <summary>A tap at the centre of a control, through the input layer.</summary>
    public void Tap(Component c)
    {
        var rt = c.RectTransform;
        var world = rt.TransformPoint(rt.Rect.Center);
        Matrix3x2.Invert(Canvas.Transform.WorldMatrix, out var inv);
        var screen = Vector2.Transform(world, inv) * Canvas.ScaleFactor;
        Host.Input.Press(screen);
        Host.Step();
        Host.Input.Release();
        Host.Step();
    }

    /// <summary>Press, move in even steps, release: one frame each. Screen pixels, y up.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 6)
    {
        Host.Input.Press(from);
        Host.Step();
        for (int i = 1; i <= steps; i++)
        {
            Host.Input.MoveTo(Vector2.Lerp(from, to, i / (float)steps));
            Host.Step();
        }
        Host.Input.Release();
        Host.Step();
    }

    public void Dispose()
    {
        Network.ClientFactory = (ip, port) => new AsyncTcpClient(ip, port);
        Data.Dispose();
    }
}
