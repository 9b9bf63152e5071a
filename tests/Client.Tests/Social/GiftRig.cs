/*
 * Builds a working gift scene without a server: item, shop and interaction tables in memory, a
 * fake socket under the real network object, and the screens on one canvas. The constructor swaps
 * process-wide hooks (package root, client factory, clip loader, event listeners), builds the
 * scene, starts the tables and then connects; Dispose puts the hooks back, so each rig must be
 * disposed. A test first calls GiveRole, then opens a screen, and drives it with Tap and Reply,
 * both of which go through the host. Sent, GoodsRows, Tips and Sounds read back what came of it.
 */
using Client.Tests.Net;
using Engine;
using protocol;

namespace Client.Tests.Social;

/// <summary>
/// Both gift screens, the quick purchase and the tips on one canvas over a fake connection and small tables; taps go
/// through the input layer, replies come in as frames through the player model.
/// </summary>
public sealed class GiftRig : IDisposable
{
    /// <summary>
    /// Missing has no row in the item table and Stone has a row with donate 0, so both serve as
    /// goods that must not be offered. Star and Moon are friend ids, not goods.
    /// </summary>
    public const int Rose = 10, Chocolate = 11, Missing = 999, Candy = 501, Cake = 502, Stone = 503, Star = 8, Moon = 9;

    /// <summary>
    /// The description holds a backslash and an n as two characters, as table text does; the gift
    /// screen has to turn them into a real line break.
    /// </summary>
    static ItemLine Row(int id, string name, string icon, int donate = 1, int use = 0) =>
        new() { ID = id, name = name, bag = 1, icon = icon, group_max = 99, donate = donate, use = use, desc = name + "的说明\\n第二行", operation = "3|1" };

    public readonly TableTestHost Tables;
    public readonly List<string> Sounds = new();
    public readonly UIRoot Root;
    public readonly PlayerData Player;
    public readonly DonateUI Gifts;
    public readonly DonateTextUI Greetings;
    public readonly ShortcutUI Shortcut;
    readonly FakeTcpClient _socket;
    /// <summary>
    /// Read by a field initializer, which runs before the constructor body overwrites the static
    /// path, so Dispose can restore the earlier value.
    /// </summary>
    readonly string _package = Paths.PackageRoot;

    public HeadlessHost Host => Tables.Host;

    /// <summary>
    /// The defaults set the day's quotas the screens show: 3 for goods ("0/3") and 5 for greetings
    /// ("0/5"). The fixed goods list deliberately mixes two good ids with one that has no row and
    /// one that may not be given.
    /// </summary>
    public GiftRig(string fixedGoods = "10|11|999|503", int friendNum = 3, int friendWord = 5)
    {
        Paths.PackageRoot = Engine.Tests.WindowTestSupport.BuiltPackage();
        EventDispatcher.Cleanup();
        FakeTcpClient.Install();
        // Returning null plays nothing; the name is kept so that a test can ask which sound was
        // requested.
        AudioManager.ClipLoader = name => { Sounds.Add(name); return null; };
        Tables = new TableTestHost()
            .File("decision", new DecisionLine { physical_max = 100, recovery_time = 300, donate_item = fixedGoods, friend_num = friendNum, friend_word = friendWord })
            .File("item",
                new ItemLine { ID = 1, name = "金币", bag = 0, icon = "item/icon_gold", group_max = 99999999, operation = "0" },
                Row(Rose, "玫瑰花", "item/icon_rose", use: 7), Row(Chocolate, "巧克力", "item/icon_chocolate"),
                Row(Candy, "星星糖", "item/icon_star_candy"), Row(Cake, "蛋糕", "item/icon_gift_box"), Row(Stone, "石头", "item/icon_key", donate: 0))
            .File("shopitem", new ShopItemLine { ID = 1, CoinID = 1, Price = 10, itemID = Chocolate, num = 1, shop = 1, change = "1,10" })
            .File("Interaction",
                new InteractionLine { ID = 1, dose = "拍了拍", feel = "5" }, new InteractionLine { ID = 2, dose = "做鬼脸", feel = "-3" },
                new InteractionLine { ID = 3, dose = "挥挥手", feel = "0" }, new InteractionLine { ID = 4, dose = "神秘的风", feel = "1|3" })
            .File<DressLine>("dress").File<ModelInitLine>("model").File<SuitLine>("suit").File<LevelLine>("mission");
        (Root, Player, Gifts, Greetings, Shortcut) = Runtime.Build(() =>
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
            root.donatePanel = DonateUI.Build(t);
            root.donateTextPanel = DonateTextUI.Build(t);
            // The same pop-up is handed to the gift screen and kept by the rig, so a test sees the
            // instance that the screen opens.
            var shortcut = root.donatePanel.shortcutUI = ShortcutUI.Build(t);
            root.MessageBox = MessageBox.Build(t);
            root.floatWinRoot = GameObject.CreateUI("FloatWinRoot", t);
            root.floatWin = FloatWin.Instantiate(GameObject.CreateUI("FloatWin"), t).GameObject;
            return (root, player, root.donatePanel, root.donateTextPanel, shortcut);
        });
        Tables.Start();
        Network.Instance!.CreateNet().Connect();
        // The newest fake client is the one this connection just made; Accept then completes the
        // connect, and the step lets the host process it before a test begins.
        _socket = FakeTcpClient.Made[^1];
        _socket.Accept();
        Host.Step();
    }

    public void Dispose()
    {
        // The host goes first, while the fake hooks are still in place; then the statics get back
        // values that later tests can use.
        Tables.Dispose();
        EventDispatcher.Cleanup();
        Paths.PackageRoot = _package;
        AudioManager.ClipLoader = name => Resources.LoadAudio("audio/" + name);
        Network.ClientFactory = (ip, port) => new AsyncTcpClient(ip, port);
    }

    /// <summary>
    /// The head number runs from 1 to 8: Star (8) gets 1 and Moon (9) gets 2.
    /// </summary>
    public static Friend Friend(int id, string name, int dailyItem = 0, int dailyScript = 0, bool online = true) =>
        new() { player = new Player { id = id, name = name, head = id % 8 + 1, lv = 3 }, status = online ? 1 : 0, dailyItem = dailyItem, dailyScript = dailyScript };

    /// <summary>A role with the friends and the props given in section 1 (and section 2 when asked).</summary>
    public Role GiveRole(Friend[] friends, (int id, double num)[] props, (int id, double num)[]? section2 = null)
    {
        // Sections are added in index order, so itemList[1] is the bag. The role is handed to the
        // player only once its lists are filled.
        var role = new Role { id = 7, name = "我", bagMax = 50 };
        role.itemList.Add(PlayerDataFixture.Section(0, (1, 1000)));
        role.itemList.Add(PlayerDataFixture.Section(1, props));
        if (section2 != null) role.itemList.Add(PlayerDataFixture.Section(2, section2));
        role.friendList.AddRange(friends);
        Player.Role = role;
        return role;
    }

    public void Tap(Component control) => Tap(control.GameObject);

    public void Tap(GameObject control)
    {
        // A tap on a hidden control fails here with its name, instead of surfacing later as a
        // missing effect.
        Assert.True(control.ActiveInHierarchy, $"'{control.Name}' is not shown");
        Host.Advance(0.4);
        Update.UpdateRig.Tap(Host, control);
    }

    /// <summary>
    /// A prop held in two sections has two rows with the same id; nth chooses between them in list
    /// order, and too high an nth throws.
    /// </summary>
    public DonateItem Goods(int id, int nth = 0) => Gifts.donateList.Where(r => r.GoodsID == id).ElementAt(nth);
    public ContactItem FriendRow(ContactScreen screen, int id) => screen.friendItemList.Single(r => r.ID == id);

    /// <summary>The goods rows as "id:chosen/owned", in list order.</summary>
    public string GoodsRows() => string.Join(" ", Gifts.donateList.Select(r => $"{r.GoodsID}:{r.NumberText.Value}"));

    public List<T> Sent<T>(int cmd) => _socket.Bodies<T>(cmd);

    /// <summary>
    /// The body travels as a framed message through the fake socket, and the step lets the host
    /// handle it before the test looks at the screen.
    /// </summary>
    public void Reply(int cmd, object body)
    {
        _socket.Receive(NetworkTests.Frame(cmd, body));
        Host.Step();
    }

    public List<string> Tips() => Root.floatWinRoot.GetComponentsInChildren<FloatWin>().Select(t => t.Content!.Value).ToList();
}
