using System.Numerics;
using Engine;
using ProtoBuf;
using Client.Tests.Net;

namespace Client.Tests.Economy;

/// <summary>
/// The shop and its pop-ups as built for the game, over small tables, the built package's pictures, a player model
/// on a connected fake socket, the floating tips and a record of the sounds played. The hub and the level map are
/// plain panels, so the tests can see which screen is left showing.
/// </summary>
sealed class ShopRig : IDisposable
{
    // Items: the two currencies, stamina, the three bottles, a rose and a chocolate (bag section 1).
    public const int Gold = 1, Diamond = 2, Stamina = 24, Small = 20, Middle = 21, Big = 22, Rose = 10, Chocolate = 11, NoRow = 999;
    // Shop lines: a rose for 30 gold; goods without an item row; a currency that is no item; a missing picture;
    // small bottles; a real-money line.
    public const int RoseLine = 1, NoGoodsLine = 2, StrangeCurrencyLine = 3, NoPictureLine = 4, BottleLine = 5, MoneyLine = 6;
    public const int StaminaCap = 10, ExchangeLimit = 2;

    public readonly TableTestHost Tables;
    public readonly PlayerData Player;
    public readonly UIRoot Root;
    public readonly ShopUI Shop;
    public readonly ShortcutUI Shortcut;
    public readonly ExchangeUI Exchange;
    public readonly AddPhysicalUI Stamina_;
    public readonly AudioManagerTests.Backend Sounds = new();
    readonly FakeTcpClient _socket;
    readonly HashSet<FloatWin> _seenTips = new();
    readonly List<string> _tips = new();
    readonly string _oldPackage = Paths.PackageRoot;

    public HeadlessHost Host => Tables.Host;
    public Canvas Canvas => Root.canvasScaler;

    public ShopRig(string changeRate = "10|1000", Action<TableTestHost>? tables = null)
    {
        EventDispatcher.Cleanup();
        Paths.PackageRoot = Engine.Tests.WindowTestSupport.BuiltPackage();
        AudioManager.ClipLoader = name => AudioClip.FromBytes(name, AudioManagerTests.Wav(), ".wav");
        FakeTcpClient.Install();
        Tables = new TableTestHost()
            .File("decision", new DecisionLine { physical_max = StaminaCap, recovery_time = 100, change_rate = changeRate, change_num = ExchangeLimit })
            .File("item",
                Item(Gold, 0, "金币", "item/icon_gold"), Item(Diamond, 0, "钻石", "item/icon_diamond"), Item(Stamina, 0, "体力", "item/icon_physical"),
                Item(Small, 1, "小体力瓶", "item/icon_physical_small"), Item(Middle, 1, "中体力瓶", "item/icon_physical_middle"),
                Item(Big, 1, "大体力瓶", "item/icon_physical_big"),
                Item(Rose, 1, "玫瑰花", "item/icon_rose", "送给好友。\\n增加友好度。"), Item(Chocolate, 1, "巧克力", "item/icon_chocolate"))
            .File("shopitem",
                Line(RoseLine, 1, Rose, "1,30", "item/icon_rose"), Line(NoGoodsLine, 1, NoRow, "1,10", "item/icon_rose"),
                Line(StrangeCurrencyLine, 1, Chocolate, "7,10", "item/icon_chocolate"), Line(NoPictureLine, 1, Chocolate, "1,20", "item/icon_missing"),
                Line(BottleLine, 2, Small, "1,100", "item/icon_physical_small", num: 5), Line(MoneyLine, 3, Diamond, "-1,600", "shop/diamond_small"))
            .File("task", new TaskLine { ID = ShopUI.VisitTask, numb = 1 });
        tables?.Invoke(Tables);
        // After the run's host is made: the host starts on its own silent backend.
        Audio.UseBackend(Sounds);
        (Player, Root, Shop, Shortcut, Exchange, Stamina_) = Runtime.Build(() =>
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
            var parent = canvasGo.Transform;
            root.CityPanel = Plain<CityUI>(parent, "CityPanel");
            root.SelectGameTypePanel = Plain<SelectGameType>(parent, "SelectGameTypePanel");
            root.ShopPanel = ShopUI.Build(parent);
            root.ShopPanel.CityPanel = root.CityPanel;
            var shortcut = ShortcutUI.Build(parent);
            var exchange = ExchangeUI.Build(parent);
            var stamina = AddPhysicalUI.Build(parent);
            root.floatWinRoot = GameObject.CreateUI("Tips", parent);
            root.floatWin = GameObject.CreateUI("FloatWinTemplate", parent);
            root.floatWin.AddComponent<FloatWin>();
            root.floatWin.SetActive(false);
            return (player, root, root.ShopPanel, shortcut, exchange, stamina);
        });
        Tables.Start();
        Network.Instance!.CreateNet().Connect();
        _socket = FakeTcpClient.Made[^1];
        _socket.Accept();
        Host.Step();
        // Sounds of one name are a third of a second apart at least, counted from the host's start.
        Host.AdvanceClockOnly(1);
    }

    static T Plain<T>(Transform parent, string name) where T : Component, new()
    {
        var go = GameObject.CreateUI(name, parent);
        var panel = go.AddComponent<T>();
        go.SetActive(false);
        return panel;
    }

    static ItemLine Item(int id, int bag, string name, string icon, string desc = "") =>
        new() { ID = id, bag = bag, name = name, icon = icon, desc = desc, group_max = bag == 0 ? 99999999 : 99, operation = "1", sort = id };

    static ShopItemLine Line(int id, int shop, int item, string change, string icon, int num = 1) =>
        new() { ID = id, shop = shop, itemID = item, change = change, icon = icon, num = num };

    /// <summary>A role with these currencies and bag-1 stacks, <paramref name="cells"/> open cells and the daily tasks given.</summary>
    public protocol.Role LogIn(int gold = 1000, int diamonds = 100, int stamina = 5, int cells = 8, (int id, double num)[]? bag = null,
        params int[] dailyTasks)
    {
        var role = new protocol.Role { id = 1, bagMax = cells };
        role.itemList.Add(PlayerDataFixture.Section(0, (Gold, gold), (Diamond, diamonds), (Stamina, stamina)));
        role.itemList.Add(PlayerDataFixture.Section(1, bag ?? []));
        foreach (var id in dailyTasks) role.dailyTask.Add(new protocol.Task { id = id });
        Player.Role = role;
        Player.PhysicalMax = StaminaCap;
        return role;
    }

    // ---- the wire ----

    public List<T> Sent<T>(int cmd) => _socket.Sent
        .Where(f => ((f[1] << 24) | (f[2] << 16) | (f[3] << 8) | f[4]) == cmd)
        .Select(f => Serializer.Deserialize<T>(new MemoryStream(f, 9, f.Length - 9)))
        .ToList();

    public void Reply(int cmd, object body)
    {
        _socket.Receive(NetworkTests.Frame(cmd, body));
        Host.Step();
    }

    // ---- what the player sees and hears ----

    /// <summary>The floating tips shown so far, in order.</summary>
    public List<string> Tips
    {
        get
        {
            foreach (var tip in Root.floatWinRoot.Transform.Children.Select(c => c.GameObject.GetComponent<FloatWin>()))
                if (tip != null && _seenTips.Add(tip)) _tips.Add(tip.Content?.Value ?? "");
            return _tips;
        }
    }

    /// <summary>The sounds played so far, by name.</summary>
    public List<string> Heard => Sounds.Played.Select(p => p[..p.IndexOf('@')]).ToList();

    public List<string> Logged => Tables.Logged;

    /// <summary>Screen pixels (y up) of the centre of a control.</summary>
    public Vector2 ScreenOf(RectTransform rt)
    {
        var world = rt.TransformPoint(rt.Rect.Center);
        Matrix3x2.Invert(Canvas.Transform.WorldMatrix, out var inv);
        return Vector2.Transform(world, inv) * Canvas.ScaleFactor;
    }

    public void Tap(Component control)
    {
        Host.Input.Press(ScreenOf(control.RectTransform));
        Host.Step();
        Host.Input.Release();
        Host.Step();
    }

    /// <summary>A finger put down on <paramref name="control"/> and moved by <paramref name="by"/> screen pixels (y up), then lifted.</summary>
    public void Drag(Component control, Vector2 by, int steps = 6, Action? beforeRelease = null)
    {
        var from = ScreenOf(control.RectTransform);
        Host.Input.Press(from);
        Host.Step();
        for (int i = 1; i <= steps; i++)
        {
            Host.Input.MoveTo(from + by * (i / (float)steps));
            Host.Step();
        }
        beforeRelease?.Invoke();
        Host.Input.Release();
        Host.Step();
    }

    public T Find<T>(Component under, string name) where T : Component =>
        under.GameObject.GetComponentsInChildren<T>(true).First(c => c.Name == name);

    public void Dispose()
    {
        EventDispatcher.Cleanup();
        Tables.Dispose();
        Audio.UseBackend(null);
        AudioManager.ClipLoader = name => Resources.LoadAudio("audio/" + name);
        Network.ClientFactory = (ip, port) => new AsyncTcpClient(ip, port);
        Paths.PackageRoot = _oldPackage;
    }
}
