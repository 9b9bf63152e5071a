/*
 * Builds a small headless world around the fitting room, so that tests can tap controls, read the
 * requests sent and feed in server replies. The constructor swaps several static hooks for test
 * ones, loads the tables, builds the objects, connects over the fake socket and only then sets the
 * player's role. A test usually calls Open, acts through Tap or TapButton, and looks at Sent,
 * Tips, Sounds or the role. Dispose must run afterwards, because the hooks are shared by the whole
 * process.
 */
using System.Numerics;
using Client.Tests.Net;
using Engine;
using ProtoBuf;
using protocol;

namespace Client.Tests.City;

/// <summary>
/// The fitting room and its pop-ups headless, with small tables, a player of model 1, the shared dialog, floating
/// tips, a sound log and a connection over a fake socket that records every request. Time stands at a fixed moment.
/// </summary>
sealed class WardrobeRig : IDisposable
{
    public static readonly DateTimeOffset Now = new(2026, 3, 10, 12, 0, 0, TimeSpan.Zero);
    public const long Hour = 3_600_000;

    public readonly TableTestHost Tables;
    public readonly PlayerData Player;
    public readonly UIRoot Root;
    public readonly Canvas Canvas;
    public readonly FittingRoom Room;
    public readonly List<string> Sounds = new();
    readonly FakeTcpClient _socket;
    /// <summary>
    /// Field initialisers run before the constructor body, so this catches the clock in use before
    /// the rig replaces it, and Dispose can put it back.
    /// </summary>
    readonly TimeProvider _clock = Utility.Clock;
    /// <summary>
    /// Remembers the tip objects already read, so that each one enters the text list once.
    /// </summary>
    readonly HashSet<FloatWin> _seenTips = new();
    readonly List<string> _tips = new();

    public HeadlessHost Host => Tables.Host;

    /// <summary>
    /// Prices are written as item id, then amount: "1,500" is 500 gold and "30,2" is two tickets,
    /// with the ids of the item table below.
    /// </summary>
    static DressLine Dress(int id, int mod, int type, int suit, int rec, string name, string coin7 = "1,500", int defaults = 1, string? pic = null) => new()
    {
        id = id, mod = mod, type = type, suit = suit, rec_sort = rec, Default = defaults, name = name, pic = pic ?? "dress" + id,
        coin_7 = coin7, coin_30 = "1,1500", coin_full = "2,30", ticket_7 = "30,2", ticket_30 = "30,5", ticket_full = "30,12",
    };

    /// <summary>
    /// The rows differ where the rules branch: 1104 costs stamina and names another picture, 1107
    /// and 1109 share suit 119, 1118 has Default 0, and 1201 belongs to model 2 while the player
    /// has model 1.
    /// </summary>
    public static readonly DressLine[] Rows =
    [
        Dress(1101, 1, 1, 101, 0, "星光耳饰"),
        Dress(1103, 1, 2, 103, 3, "星光帽子"),
        Dress(1104, 1, 2, 104, 0, "体力帽子", coin7: "24,5", pic: "no_such_picture"),
        Dress(1107, 1, 4, 119, 4, "花园上衣"),
        Dress(1109, 1, 5, 119, 9, "花园长裤"),
        Dress(1115, 1, 8, 115, 15, "星光连衣裙"),
        Dress(1118, 1, 9, 118, 18, "藏起的手持物", defaults: 0),
        Dress(1201, 2, 1, 201, 1, "模型二耳饰"),
    ];

    public WardrobeRig()
    {
        // Set before anything is built, so every object sees the fixed time from its start.
        Utility.Clock = new ManualClock { UtcNow = Now };
        EventDispatcher.Cleanup();
        FakeTcpClient.Install();
        // Notes the name of each clip asked for and gives back no audio, so sounds can be checked
        // without files.
        AudioManager.ClipLoader = name => { Sounds.Add(name); return null; };
        Tables = new TableTestHost()
            .File("dress", Rows)
            .File("item",
                new ItemLine { ID = 1, name = "金币", bag = 0, group_max = 1, icon = "item/icon_gold", operation = "1" },
                new ItemLine { ID = 2, name = "钻石", bag = 0, group_max = 1, icon = "item/icon_diamond", operation = "1" },
                new ItemLine { ID = 24, name = "体力", bag = 0, group_max = 1, icon = "item/icon_stamina", operation = "1" },
                new ItemLine { ID = 30, name = "时装券", bag = 1, group_max = 99, icon = "item/icon_ticket", operation = "6" })
            .File("model",
                new ModelInitLine { model = 1, BaseSuitID = 100, name = "栗子头", price = 0 },
                new ModelInitLine { model = 2, BaseSuitID = 200, name = "小囡囡", price = 300 },
                new ModelInitLine { model = 3, BaseSuitID = 300, name = "小猴子", price = 500 })
            .File<SuitLine>("suit");
        (Player, Root, Canvas, Room) = Runtime.Build(() =>
        {
            // The static instances used after the build, such as Network.Instance, come from the
            // components added here.
            new GameObject("AudioManager").AddComponent<AudioManager>();
            var player = new GameObject("PlayerData").AddComponent<PlayerData>();
            new GameObject("Network").AddComponent<Network>();
            var canvas = GameObject.CreateUI("Canvas").AddComponent<Canvas>();
            var root = new GameObject("UIRoot").AddComponent<UIRoot>();
            var room = FittingRoom.Build(canvas.Transform);
            root.MessageBox = MessageBox.Build(canvas.Transform);
            root.floatWinRoot = GameObject.CreateUI("Tips", canvas.Transform);
            root.floatWin = GameObject.CreateUI("FloatWinTemplate", canvas.Transform);
            root.floatWin.AddComponent<FloatWin>();
            // The template itself stays hidden; the tips that are read back are children of
            // floatWinRoot.
            root.floatWin.SetActive(false);
            return (player, root, canvas, room);
        });
        Tables.Start();
        Network.Instance!.CreateNet().Connect();
        // Taken from the end of the list after connecting, so it is this rig's own connection.
        // Accept then completes the connection, and the steps let the client take notice.
        _socket = FakeTcpClient.Made[^1];
        _socket.Accept();
        Host.Step(10);
        Player.Role = NewRole();
    }

    /// <summary>Model 1 owning the ear for good and the hat until 36 hours from now, wearing both; 500 gold, 100 diamonds, 5 tickets.</summary>
    static Role NewRole() => new()
    {
        id = 7, curRoleId = 1, cupboardNum = 2,
        itemList = { PlayerDataFixture.Section(0, (1, 500), (2, 100)), PlayerDataFixture.Section(1, (30, 5)) },
        roleList =
        {
            new RoleDress
            {
                // The worn ids must also be in the owned list: 1101 is of type 1 and sits in
                // part1, 1103 is of type 2 and sits in part2. A stamp of "0" means owned without
                // an end.
                id = 1,
                allDressList = { Owned(1101, "0"), Owned(1103, Expiry(36)) },
                cupboardList = { new Cupboard { id = 0, status = 1, partList = new Part { part1 = 1101, part2 = 1103 } } },
            },
        },
    };

    /// <summary>
    /// The namespace is spelled out because the plain name Utility is the client's own class, the
    /// one holding Clock.
    /// </summary>
    public static protocol.Utility Owned(int id, string timeStamp) => new() { id = id, timeStamp = timeStamp };

    /// <summary>
    /// Counts from the rig's fixed time, so results are the same on every run. Expiry(36) adds
    /// 129,600,000 milliseconds, Expiry(0.5) adds 1,800,000, and a negative number gives a stamp
    /// already past.
    /// </summary>
    public static string Expiry(double hoursFromNow) => (Now.ToUnixTimeMilliseconds() + (long)(hoursFromNow * Hour)).ToString();

    public Role Role => Player.Role!;
    public RoleDress Model(int id = 1) => Role.roleList.Single(r => r.id == id);

    /// <summary>
    /// Puts back the static hooks the constructor replaced, so that the next test starts with the
    /// real clock, network client and audio loader.
    /// </summary>
    public void Dispose()
    {
        Utility.Clock = _clock;
        Tables.Dispose();
        EventDispatcher.Cleanup();
        Network.ClientFactory = (ip, port) => new AsyncTcpClient(ip, port);
        AudioManager.ClipLoader = name => Resources.LoadAudio("audio/" + name);
    }

    /// <summary>Shows the fitting room as the own-character panel does and lets its layout settle.</summary>
    public FittingRoom Open()
    {
        Room.GameObject.SetActive(true);
        Host.Step(10);
        return Room;
    }

    /// <summary>
    /// Looks only in the list as now shown, and throws unless the id is there exactly once.
    /// </summary>
    public FashionItem Cell(int id) => Room.fashionList.Single(c => c.ID == id);

    /// <summary>
    /// A new list at each read, so one kept from before an action can be compared with one read
    /// after it.
    /// </summary>
    public List<int> Listed => Room.fashionList.Select(c => c.ID).ToList();

    /// <summary>Presses and releases over a control's centre, a frame each, then waits out the sound repeat limit.</summary>
    public void Tap(Component control, int holdFrames = 1)
    {
        // The press lasts holdFrames frames, so a larger number makes a long press of the same
        // tap.
        Host.Input.Press(ScreenPoint(control));
        Host.Step(holdFrames);
        Host.Input.Release();
        Host.Step(10);
    }

    /// <summary>
    /// Goes from the control's own space to world space, back into the canvas's space through the
    /// inverse matrix, and then to screen pixels. With a scale factor of 2, the canvas point (100,
    /// 50) becomes (200, 100).
    /// </summary>
    Vector2 ScreenPoint(Component control)
    {
        var rt = control.RectTransform;
        Matrix3x2.Invert(Canvas.Transform.WorldMatrix, out var toCanvas);
        return Vector2.Transform(rt.TransformPoint(rt.Rect.Center), toCanvas) * Canvas.ScaleFactor;
    }

    /// <summary>
    /// Searches hidden objects too, so a control can be found before its pop-up opens. With several
    /// of one name the first is taken, and none at all throws.
    /// </summary>
    public T Find<T>(Component screen, string name) where T : Component =>
        screen.GameObject.GetComponentsInChildren<T>(true).First(c => c.Name == name);

    public void TapButton(Component screen, string name) => Tap(Find<Button>(screen, name));

    /// <summary>The bodies of the requests sent with this command id, decoded, in order.</summary>
    public List<T> Sent<T>(int cmd) => _socket.Sent
        .Where(f => ((f[1] << 24) | (f[2] << 16) | (f[3] << 8) | f[4]) == cmd)
        .Select(f => Serializer.Deserialize<T>(new MemoryStream(f, 9, f.Length - 9)))
        .ToList();

    /// <summary>
    /// Counts requests of every command, so comparing it before and after an action shows whether
    /// anything was sent.
    /// </summary>
    public int SentCount => _socket.Sent.Count;

    /// <summary>A server message as the connection delivers it, handled in the next frame.</summary>
    public void Reply(int cmd, object body)
    {
        // The message only waits at the socket until the step below lets the client handle it.
        _socket.Receive(NetworkTests.Frame(cmd, body));
        Host.Step();
    }

    /// <summary>The floating tips shown so far, in order.</summary>
    public List<string> Tips
    {
        get
        {
            // Tips are gathered at the moment of reading, so read while they are still under the
            // root. The same growing list is returned each time, which means a result kept from
            // earlier gains the later tips as well.
            foreach (var tip in Root.floatWinRoot.Transform.Children.Select(c => c.GameObject.GetComponent<FloatWin>()))
                if (tip != null && _seenTips.Add(tip)) _tips.Add(tip.Content?.Value ?? "");
            return _tips;
        }
    }

    /// <summary>
    /// Writes an outfit as slot:id pairs for short comparisons, counting slots from 1 and leaving
    /// out empty ones: ids 1101, 1103, 0 give "1:1101,2:1103".
    /// </summary>
    public static string Slots(Part p) =>
        string.Join(",", DressRules.Ids(p).Select((id, i) => (id, slot: i + 1)).Where(x => x.id != 0).Select(x => $"{x.slot}:{x.id}"));
}
