/*
 * Builds a small playable economy in memory for the tests: tables, player, screens and a fake
 * connection, all without a window. The constructor swaps static hooks for its own, creates the
 * objects, starts the tables and then connects; Dispose puts the hooks back. Tests next call
 * GiveRole, open a screen and act through Tap and TapCell. Outgoing requests are decoded by Sent,
 * incoming ones are injected by Reply, and both use the socket the constructor picked up. The
 * hooks are static, so two rigs alive at once would disturb each other.
 */
using System.Numerics;
using Client.Tests.Net;
using Engine;
using ProtoBuf;

namespace Client.Tests.Economy;

/// <summary>
/// The bag, the amount picker, crafting, the shared dialog and the tips on one canvas, over a fake connection, small
/// item and recipe tables, and the built package's pictures. Taps go through the input layer; sent requests are read
/// back off the socket.
/// </summary>
public sealed class EconomyRig : IDisposable
{
    // Items of the tables below: stack sizes of 10 so a few units spread over cells.
    public const int Candy = 12, Bottle = 20, Box = 13, Key = 14, BoxOfUnknownKey = 15, Ticket = 30, NoUse = 31, UseBatch = 32,
        UseDiscard = 33, DonateDiscard = 34, NoIcon = 40, NoStackSize = 41, Diary = 51, Fragment = 52, Fragment2 = 53, Diamond = 2;

    /// <summary>
    /// The description gets a backslash and an n as two characters, as table text has them, so
    /// tests can see the screen turn them into a line break.
    /// </summary>
    static ItemLine Row(int id, string name, int bag, string? icon, string operation, int groupMax = 10, int sort = 0, int other = 0) =>
        new() { ID = id, name = name, bag = bag, icon = icon, operation = operation, group_max = groupMax, sort = sort, other = other, desc = name + "的说明\\n第二行" };

    /// <summary>
    /// The bag column picks the role section, and 0 keeps an item out of the three tabs. The
    /// operation column lists numbers in the order their buttons appear. Tests count on these sort
    /// values, stack sizes and operations, so changing a row can shift cells and buttons in several
    /// of them.
    /// </summary>
    public static readonly ItemLine[] Items =
    [
        Row(1, "金币", 0, "item/icon_gold", "0", 99999999),
        Row(Diamond, "钻石", 0, "item/icon_diamond", "0", 99999999),
        Row(24, "体力", 0, "item/icon_physical", "0", 99999999),
        Row(Candy, "星星糖", 1, "item/icon_star_candy", "2|5|1", sort: 40),
        Row(Bottle, "小体力瓶", 1, "item/icon_physical_small", "2|5|1", sort: 20),
        Row(Box, "神秘礼盒", 1, "item/icon_gift_box", "2|1", sort: 41, other: Key),
        Row(Key, "礼盒钥匙", 1, "item/icon_key", "4|1", sort: 42),
        Row(BoxOfUnknownKey, "旧礼盒", 1, "item/icon_gift_box", "2|1", sort: 43, other: 99),
        Row(Ticket, "时装券", 1, "item/icon_ticket", "1|2|5|6", sort: 10),
        Row(NoUse, "玫瑰花", 1, "item/icon_rose", "1|5|6", sort: 30),
        Row(UseBatch, "中体力瓶", 1, "item/icon_physical_middle", "2|5", sort: 21),
        Row(UseDiscard, "大体力瓶", 1, "item/icon_physical_big", "2|1", sort: 22),
        Row(DonateDiscard, "巧克力", 1, "item/icon_chocolate", "3|1", sort: 31),
        Row(NoIcon, "无图", 1, "item/no_such_picture", "1", sort: 5),
        Row(NoStackSize, "散装", 1, "item/icon_rose", "1", groupMax: 0, sort: 6),
        Row(Diary, "旅行日记", 2, "item/icon_diary", "1", sort: 51),
        Row(Fragment, "钥匙碎片", 3, "item/icon_fragment_key", "4|1", sort: 62),
        Row(Fragment2, "星光碎片", 3, "item/icon_fragment_star", "4|1", sort: 61),
    ];

    /// <summary>
    /// Each cell price belongs to one group of four: cell3 is paid to go from 8 to 12 cells, cell13
    /// to go from 48 to 52.
    /// </summary>
    public static readonly DecisionLine Decision = new()
    {
        physical_max = 100, recovery_time = 300,
        cell3 = 200, cell4 = 300, cell5 = 400, cell6 = 500, cell7 = 600, cell8 = 800, cell9 = 1000, cell10 = 1200, cell11 = 1500, cell12 = 1800, cell13 = 2000,
    };

    /// <summary>
    /// Each need is written "id,count". Columns not given become "0", which the screen reads as no
    /// material, so a recipe may have from none to four.
    /// </summary>
    public static ComposeLine Recipe(int id, int type, int result, int coin, params string[] needs) => new()
    {
        ID = id, name = "配方" + id, type = type, icon = "item/icon_key", get_item = result, coin = coin,
        need_item1 = needs.ElementAtOrDefault(0) ?? "0", need_item2 = needs.ElementAtOrDefault(1) ?? "0",
        need_item3 = needs.ElementAtOrDefault(2) ?? "0", need_item4 = needs.ElementAtOrDefault(3) ?? "0",
    };

    /// <summary>
    /// Two recipes for the clothing tab, one for the props, and one of type 3 that should appear
    /// nowhere.
    /// </summary>
    public static readonly ComposeLine[] Recipes =
    [
        Recipe(1, 1, Ticket, 100, $"{Fragment},3"),
        Recipe(2, 1, Box, 300, $"{Fragment},3", $"{Fragment2},2"),
        Recipe(3, 2, Key, 200, $"{Fragment2},3"),
        Recipe(4, 3, Candy, 10, $"{Fragment},1"),
    ];

    public readonly TableTestHost Tables;
    /// <summary>
    /// Names of the clips asked for, in order, whether or not anything could be played.
    /// </summary>
    public readonly List<string> Sounds = new();
    public readonly UIRoot Root;
    public readonly PlayerData Player;
    public readonly StoreHouseUI Bag;
    public readonly ComposeUI Compose;
    readonly FakeTcpClient _socket;
    /// <summary>
    /// Field initializers run before the constructor's body, so this keeps the package root as it
    /// was before the constructor replaces it.
    /// </summary>
    readonly string _package = Paths.PackageRoot;

    public HeadlessHost Host => Tables.Host;

    /// <summary>
    /// Passing recipes replaces the standard set; null keeps it.
    /// </summary>
    public EconomyRig(ComposeLine[]? recipes = null)
    {
        Paths.PackageRoot = Engine.Tests.WindowTestSupport.BuiltPackage();
        // Listeners are static and would otherwise carry over from earlier tests into this rig's
        // events.
        EventDispatcher.Cleanup();
        // Has to come before the connection is made below, so that the network gets a fake client
        // and not a real socket.
        FakeTcpClient.Install();
        // Records the name and returns no clip, so sounds can be checked without loading audio.
        AudioManager.ClipLoader = name => { Sounds.Add(name); return null; };
        Tables = new TableTestHost()
            .File("decision", Decision)
            .File("item", Items)
            .File("compose", recipes ?? Recipes)
            .File<DressLine>("dress").File<ModelInitLine>("model").File<SuitLine>("suit").File<LevelLine>("mission");
        (Root, Player, Bag, Compose) = Runtime.Build(() =>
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
            // The bag is handed back separately, while the other screens are reached through the
            // root's fields.
            var bag = StoreHouseUI.Build(t);
            root.donatePanel = DonateUI.Build(t);
            root.composeUI = ComposeUI.Build(t);
            root.AmountPanel = AmounUI.Build(t);
            root.MessageBox = MessageBox.Build(t);
            root.floatWinRoot = GameObject.CreateUI("FloatWinRoot", t);
            root.floatWin = FloatWin.Instantiate(GameObject.CreateUI("FloatWin"), t).GameObject;
            return (root, player, bag, root.composeUI);
        });
        // Started only after the player and the screens exist.
        Tables.Start();
        Network.Instance!.CreateNet().Connect();
        // The client just made by Connect is the last in the static list; earlier entries may come
        // from other rigs.
        _socket = FakeTcpClient.Made[^1];
        // The fake server takes the connection, and one frame lets the network notice before a
        // test sends anything.
        _socket.Accept();
        Host.Step();
    }

    /// <summary>
    /// Undoes the constructor's changes to static state: listeners, package root, audio loader and
    /// client factory. Leaving one out would let this rig's fakes leak into whatever test runs
    /// next.
    /// </summary>
    public void Dispose()
    {
        Tables.Dispose();
        EventDispatcher.Cleanup();
        Paths.PackageRoot = _package;
        AudioManager.ClipLoader = name => Resources.LoadAudio("audio/" + name);
        Network.ClientFactory = (ip, port) => new AsyncTcpClient(ip, port);
    }

    /// <summary>A role with gold and the given stacks in sections 1 to 3, each section made even when empty.</summary>
    public protocol.Role GiveRole(int bagMax, int gold, params (int id, double num)[] stacks)
    {
        // Section 0 holds the currencies: gold as item 1, and 50 of item 24.
        var role = new protocol.Role { id = 7, bagMax = bagMax };
        role.itemList.Add(PlayerDataFixture.Section(0, (1, gold), (24, 50)));
        for (int section = 1; section <= 3; section++)
        {
            int s = section;
            // Each stack goes to the section named by its table row, and an id without a row goes
            // to section 1, so unknown items can be tested among the props. Stacks of section 0
            // items, such as diamonds, match none of the three and are dropped.
            role.itemList.Add(PlayerDataFixture.Section(s, stacks.Where(x => (Items.FirstOrDefault(i => i.ID == x.id)?.bag ?? 1) == s).ToArray()));
        }
        // The same object is given to the player and returned, so a test can read later changes
        // from its own reference.
        Player.Role = role;
        return role;
    }

    /// <summary>
    /// Activates the bag and runs one frame, so the cells are ready to read or tap. Also used to
    /// reopen it after it was hidden.
    /// </summary>
    public void OpenBag()
    {
        Bag.GameObject.SetActive(true);
        Host.Step();
    }

    /// <summary>A tap on a control, a little apart from the last one so the same sound is not held back.</summary>
    public void Tap(Component control) => Tap(control.GameObject);

    public void Tap(GameObject control)
    {
        // Fails with the control's name when it is hidden, since a tap on it would otherwise just
        // do nothing and the test would fail later for a less clear reason.
        Assert.True(control.ActiveInHierarchy, $"'{control.Name}' is not shown");
        Host.Advance(0.4);
        Update.UpdateRig.Tap(Host, control);
    }

    /// <summary>Taps the props (or other) tab's cell at that index, scrolling the list to it first.</summary>
    public void TapCell(int index, int type = 1)
    {
        var cell = Bag.CellsOf(type)[index];
        var content = (RectTransform)cell.Transform.Parent!;
        // Seven cells make a row, and the integer division gives the row number: index 20 is in
        // row 2, so its top lies two cell heights and two gaps of 8 down.
        float top = index / 7 * (GoodsItem.Size + 8);
        // Leaves 100 units above the row so the cell is not at the very edge of the view. Rows
        // near the top would give a negative offset, which is held at 0.
        content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, Math.Max(0, top - 100));
        // Lets the scrolled layout take effect, because the tap is aimed at where the cell is now.
        Host.Step();
        Tap(cell);
    }

    /// <summary>The open cells of a tab as "id:count", in cell order; empty cells left out.</summary>
    public string Cells(int type = 1) =>
        string.Join(" ", Bag.CellsOf(type).Where(c => c.GoodsID != 0).Select(c => $"{c.GoodsID}:{c.NumberText.Value}"));

    /// <summary>
    /// Lists the children that are switched on, in their order in the panel. Only their own flag
    /// counts, so a hidden panel still reports its buttons.
    /// </summary>
    public static string Names(Transform panel) =>
        string.Join(" ", panel.Children.Where(c => c.GameObject.ActiveSelf).Select(c => c.Name));

    /// <summary>
    /// Picks the frames of one command out of everything sent since the rig connected; nothing is
    /// cleared in between. The command is in bytes 1 to 4, highest first, so 1008 reads as 0, 0, 3,
    /// 240, and the message body starts at byte 9.
    /// </summary>
    public List<T> Sent<T>(int cmd) => _socket.Sent
        .Where(f => ((f[1] << 24) | (f[2] << 16) | (f[3] << 8) | f[4]) == cmd)
        .Select(f => Serializer.Deserialize<T>(new MemoryStream(f, 9, f.Length - 9)))
        .ToList();

    /// <summary>
    /// Puts a server message on the fake socket and runs a frame, so its handlers have run by the
    /// time this returns.
    /// </summary>
    public void Reply(int cmd, object body)
    {
        _socket.Receive(NetworkTests.Frame(cmd, body));
        Host.Step();
    }

    /// <summary>The texts of the floating tips now rising.</summary>
    public List<string> Tips() => Root.floatWinRoot.GetComponentsInChildren<FloatWin>().Select(t => t.Content!.Value).ToList();

    public MessageBox Dialog => Root.MessageBox;
    public AmounUI Picker => Root.AmountPanel;
}
