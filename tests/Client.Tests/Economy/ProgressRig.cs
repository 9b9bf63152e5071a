/*
 * Builds the progression screens under one canvas on a fake socket, and lets a test act as both
 * the player and the server. The constructor swaps process-wide settings, loads the small tables,
 * creates the components and brings the connection up; Dispose puts replacements back, so a rig
 * has to be disposed before other tests rely on those settings. A test typically calls GiveRole,
 * then Show and Tap, reads the request with Sent, answers with Reply and checks the screen. Show
 * and Reply step the host once, so their effects can be asserted straight away.
 */
using Client.Tests.Net;
using Engine;
using ProtoBuf;

namespace Client.Tests.Economy;

/// <summary>
/// The task screen, the medal wall, the rankings, the sign-in and the settings on one canvas, over a fake
/// connection, small task, sign, item, exp and level tables and the built package's pictures. Taps go through the
/// input layer; sent requests are read back off the socket.
/// </summary>
public sealed class ProgressRig : IDisposable
{
    /// <summary>
    /// Item ids shared by the tables, the roles and the tests. Missing has no row in Items, so it
    /// stands for an id the item table does not know.
    /// </summary>
    public const int Gold = 1, Diamond = 2, Candy = 12, Ticket = 30, Rose = 31, Key = 14, Missing = 99;

    static ItemLine Item(int id, string name, string icon, int bag = 1) =>
        new() { ID = id, name = name, bag = bag, icon = icon, operation = "1", group_max = 99999999 };

    public static readonly ItemLine[] Items =
    [
        Item(Gold, "金币", "item/icon_gold", 0), Item(Diamond, "钻石", "item/icon_diamond", 0), Item(24, "体力", "item/icon_physical", 0),
        Item(Candy, "星星糖", "item/icon_star_candy"), Item(Ticket, "时装券", "item/icon_ticket"), Item(Rose, "玫瑰花", "item/icon_rose"),
        Item(Key, "礼盒钥匙", "item/icon_key"),
    ];

    /// <summary>
    /// A reward is written as "id,count" pairs joined by "|": "1,200|12,10" is 200 gold and 10
    /// candy. A next of 0 ends a chain of achievements.
    /// </summary>
    public static TaskLine Task(int id, string name, int numb, string getitem, int stage = 0, int next = 0, string medal = "") =>
        new() { ID = id, name = name, desc = name + "的说明", numb = numb, getitem = getitem, stage = stage, next = next, medal_icon = medal };

    /// <summary>
    /// The rows cover distinct shapes: 10003 has five rewards, one count written "05"; 10004 has an
    /// empty reward; 20001 leads through 20002 to 20003, while 20301 stands alone. Tests name these
    /// ids and amounts, so changing a row changes their expectations.
    /// </summary>
    public static readonly TaskLine[] Tasks =
    [
        Task(10001, "每日登录", 1, "24,10"),
        Task(10002, "闯关达人", 3, "1,200|12,10"),
        Task(10003, "五样奖励", 5, "1,1|2,2|12,3|30,4|31,05"),
        Task(10004, "没有进度", 2, ""),
        Task(20001, "初出茅庐", 5, "1,500", 1, 20002, "medal_mission_1"),
        Task(20002, "小有名气", 10, "1,1000|2,10", 1, 20003, "medal_mission_2"),
        Task(20003, "星际旅者", 12, "2,30", 1, 0, "medal_mission_3"),
        Task(20301, "神秘收藏家", 1, "1,888", 2, 0, "medal_secret"),
        Task(20101, "连击新手", 50, "1,300", 3, 20102, "medal_combo_1"),
        Task(20102, "连击高手", 200, "1,800", 3, 0, "medal_combo_2"),
    ];

    /// <summary>
    /// Odd days give gold and even days candy, a hundred per day number: day 1 is 100 gold, day 2
    /// is 200 candy.
    /// </summary>
    public static SignLine[] Signs(int days) =>
        Enumerable.Range(1, days).Select(d => new SignLine { id = d, item = d % 2 == 0 ? Candy : Gold, num = d * 100 }).ToArray();

    /// <summary>
    /// Ids run from 1 to 12 only; a ranking value of 99 therefore finds no level name.
    /// </summary>
    public static readonly LevelLine[] Levels = Enumerable.Range(1, 12).Select(i => new LevelLine { ID = i, name = "第" + i + "关" }).ToArray();
    public static readonly ExpLine[] Exp = Enumerable.Range(1, 10).Select(i => new ExpLine { ID = i, exp = i * 100, icon = "badge/badge_1" }).ToArray();
    public static readonly DecisionLine Decision = new() { name = 100, physical_max = 100, recovery_time = 300 };

    public readonly TableTestHost Tables;
    public readonly List<string> Sounds = new();
    public readonly List<string> Music = new();
    public readonly UIRoot Root;
    public readonly PlayerData Player;
    public readonly TaskUI TaskScreen;
    public readonly AchievementUI Medals;
    public readonly RankingUI Ranking;
    public readonly SignUI Sign;
    public readonly SetupUI Setup;
    readonly FakeTcpClient _socket;
    /// <summary>
    /// Read by the field initializer, before the constructor body replaces the root, so Dispose can
    /// restore the earlier value.
    /// </summary>
    readonly string _package = Paths.PackageRoot;
    readonly string _temp = Directory.CreateTempSubdirectory("zarvo-progress").FullName;

    public HeadlessHost Host => Tables.Host;

    public ProgressRig(int signDays = 7, TaskLine[]? tasks = null)
    {
        // Set before the screens are built, because their pictures come from this package.
        Paths.PackageRoot = Engine.Tests.WindowTestSupport.BuiltPackage();
        EventDispatcher.Cleanup();
        Prefs.Open(Path.Combine(_temp, "prefs.json"));
        // Must precede Connect below, which would otherwise make a real client.
        FakeTcpClient.Install();
        // Records the requested clip name and returns no clip, so sounds can be checked without
        // loading audio.
        AudioManager.ClipLoader = name => { Sounds.Add(name); return null; };
        // Dress, model and suit are registered without rows; the task table falls back to Tasks
        // when the test passes none.
        Tables = new TableTestHost()
            .File("decision", Decision).File("item", Items).File("task", tasks ?? Tasks).File("sign", Signs(signDays))
            .File("mission", Levels).File("exp", Exp)
            .File<DressLine>("dress").File<ModelInitLine>("model").File<SuitLine>("suit");
        (Root, Player, TaskScreen, Medals, Ranking, Sign, Setup) = Runtime.Build(() =>
        {
            var audioGo = new GameObject("AudioManager");
            var audio = audioGo.AddComponent<AudioManager>();
            audio.MainAudio = audioGo.AddComponent<AudioSource>();
            audio.ClickAudio = audioGo.AddComponent<AudioSource>();
            new GameObject("Network").AddComponent<Network>();
            var player = new GameObject("PlayerData").AddComponent<PlayerData>();
            var canvasGo = GameObject.CreateUI("UIRoot");
            var root = canvasGo.AddComponent<UIRoot>();
            root.canvasScaler = canvasGo.AddComponent<Canvas>();
            var t = canvasGo.Transform;
            var task = TaskUI.Build(t);
            var medals = AchievementUI.Build(t);
            var ranking = RankingUI.Build(t);
            var sign = SignUI.Build(t);
            var setup = SetupUI.Build(t);
            root.floatWinRoot = GameObject.CreateUI("FloatWinRoot", t);
            root.floatWin = FloatWin.Instantiate(GameObject.CreateUI("FloatWin"), t).GameObject;
            return (root, player, task, medals, ranking, sign, setup);
        });
        Tables.Start();
        Network.Instance!.CreateNet().Connect();
        // The newest client made is the one Connect has just asked for; Accept completes its
        // connection, and the step lets the game notice.
        _socket = FakeTcpClient.Made[^1];
        _socket.Accept();
        Host.Step();
    }

    public void Dispose()
    {
        Tables.Dispose();
        EventDispatcher.Cleanup();
        Paths.PackageRoot = _package;
        AudioManager.ClipLoader = name => Resources.LoadAudio("audio/" + name);
        Network.ClientFactory = (ip, port) => new AsyncTcpClient(ip, port);
        // Both switches go back to on, whatever they were before the rig was made.
        Settings.EnableMusic = Settings.EnableSound = true;
        // A folder that is still in use is left behind rather than failing the test.
        try { Directory.Delete(_temp, true); } catch (IOException) { }
    }

    /// <summary>A role with diamonds, its daily progress and its achievements as (id, progress, status).</summary>
    public protocol.Role GiveRole(int diamonds = 500, (int id, long now, int status)[]? daily = null, (int id, long now, int status)[]? achievement = null)
    {
        // Id 7 matters to the rankings: their boards list the player under the same id.
        var role = new protocol.Role { id = 7, name = "小七", lv = 5, head = 2, signature = "你好", bagMax = 20 };
        // Section 0 holds the currencies; sections 1 to 3 are added empty.
        role.itemList.Add(PlayerDataFixture.Section(0, (Gold, 1000), (Diamond, diamonds)));
        for (int s = 1; s <= 3; s++) role.itemList.Add(PlayerDataFixture.Section(s));
        foreach (var (id, now, status) in daily ?? []) role.dailyTask.Add(new protocol.Task { id = id, nowNum = now, status = status });
        foreach (var (id, now, status) in achievement ?? []) role.achievement.Add(new protocol.Task { id = id, nowNum = now, status = status });
        Player.Role = role;
        Player.playerSet.NewBie = true;
        return role;
    }

    public void Show(Component screen)
    {
        screen.GameObject.SetActive(true);
        Host.Step();
    }

    /// <summary>A tap on a control, a little apart from the last one so the same sound is not held back.</summary>
    public void Tap(Component control) => Tap(control.GameObject);

    public void Tap(GameObject control)
    {
        // Stops a test from passing on a tap that a player could not make.
        Assert.True(control.ActiveInHierarchy, $"'{control.Name}' is not shown");
        Host.Advance(0.4);
        Update.UpdateRig.Tap(Host, control);
    }

    /// <summary>
    /// Searches hidden children too and throws when no component has that name.
    /// </summary>
    public static T Find<T>(Component under, string name) where T : Component =>
        under.GameObject.GetComponentsInChildren<T>(true).First(c => c.GameObject.Name == name);

    /// <summary>
    /// Bytes 1 to 4 of a frame hold the command, highest byte first, and the body starts at byte 9.
    /// Command 1070 arrives as 0, 0, 4, 46, since 4 × 256 + 46 = 1070.
    /// </summary>
    public List<T> Sent<T>(int cmd) => _socket.Sent
        .Where(f => ((f[1] << 24) | (f[2] << 16) | (f[3] << 8) | f[4]) == cmd)
        .Select(f => Serializer.Deserialize<T>(new MemoryStream(f, 9, f.Length - 9)))
        .ToList();

    /// <summary>
    /// Delivers the body as a server frame, then steps once so the handlers have run on return.
    /// </summary>
    public void Reply(int cmd, object body)
    {
        _socket.Receive(NetworkTests.Frame(cmd, body));
        Host.Step();
    }

    /// <summary>The texts of the floating tips now rising.</summary>
    public List<string> Tips() => Root.floatWinRoot.GetComponentsInChildren<FloatWin>().Select(t => t.Content!.Value).ToList();
}
