/*
 * Sets up the model, screens and listeners that the message handlers work on, and records what
 * they do. The constructor has a fixed order: fixture, optional Network, screens, one host step,
 * login, and last the listeners, so events raised during setup stay out of Events. Send encodes a
 * message and passes it to Deliver, which finds the handler in the player's own table and calls it
 * directly, without the Network. Tests then read Events, Tips, the snapshot or the model itself.
 * The event dispatcher and the client factory are static, so Dispose has to run before the next
 * rig is built.
 */
using System.Numerics;
using System.Text.Json;
using Engine;
using ProtoBuf;
using protocol;

/// <summary>
/// A logged-in player model with a screen switcher that shows floating tips, a room screen and the main
/// dialog, and a record of every event the message handlers raise. Messages go in as the connection would
/// hand them over: a frame's command id with the encoded body.
/// </summary>
sealed class HandlerRig : IDisposable
{
    /// <summary>
    /// Ahua and Acao are the two friends LogIn adds, and Model with OwnedDress the worn model and
    /// its one dress; expected values in the tests are written against them.
    /// </summary>
    public const int Me = 7001, Ahua = 42, Acao = 43, Model = 1, OwnedDress = 1101;

    public readonly PlayerDataFixture Fixture;
    public readonly UIRoot Screens;
    /// <summary>
    /// One text per event, added at the moment it is raised. Tests compare the whole list, so a
    /// surplus event or a wrong order fails as well as a missing one.
    /// </summary>
    public readonly List<string> Events = new();
    /// <summary>
    /// One undo step for each On call, run by Dispose.
    /// </summary>
    readonly List<Action> _removals = new();
    /// <summary>
    /// Tips already copied to _tips. A tip that stays up over several reads is noted once, while
    /// two tips with the same text are two objects and both count.
    /// </summary>
    readonly HashSet<FloatWin> _seenTips = new();
    readonly List<string> _tips = new();
    string _before = "";

    public PlayerData Player => Fixture.Player;
    public Role Role => Fixture.Player.Role!;
    public HeadlessHost Host => Fixture.Host;

    /// <summary>The connection, over a fake link, when the rig was asked for one.</summary>
    public readonly Network? Net;

    public HandlerRig(bool loggedIn = true, Action<TableTestHost>? tables = null, bool withNetwork = false)
    {
        Fixture = new PlayerDataFixture(tables);
        if (withNetwork)
        {
            // The fake goes in before the Network component exists, so no client can be asked for
            // earlier.
            Client.Tests.Net.FakeTcpClient.Install();
            Net = new GameObject("Network").AddComponent<Network>();
        }
        Screens = BuildScreens();
        Host.Step();
        if (loggedIn) LogIn();
        Listen();
    }

    /// <summary>A role with model 1 worn (slot 0 and a saved slot 1), one owned dress, two friends and a conversation with the first.</summary>
    public Role LogIn()
    {
        // The entries below are added to the role the fixture returns. CurrentModel needs exactly
        // one entry with the worn id, so a second one with id 1 would make it throw.
        var role = Fixture.Login();
        role.curRoleId = Model;
        // Matches the two slots below; the unlock case expects 3 afterwards.
        role.cupboardNum = 2;
        // The two outfits differ on purpose of the asserts: slot 0 has a part4 and slot 1 has
        // none, so wearing slot 1 must turn part4 from 4 to 0.
        role.roleList.Add(new RoleDress
        {
            id = Model,
            allDressList = { new protocol.Utility { id = OwnedDress, timeStamp = "1715900000000" } },
            cupboardList =
            {
                new Cupboard { id = 0, status = 1, partList = new Part { part1 = 1, part4 = 4 } },
                new Cupboard { id = 1, status = 1, partList = new Part { part1 = 11, part2 = 12, part9 = 19 } },
            },
        });
        role.friendList.Add(Friend(Ahua, "阿花", value: 10, dailyItem: 1, dailyScript: 2));
        role.friendList.Add(Friend(Acao, "阿草", value: 3, dailyItem: 0, dailyScript: 0));
        // Only Ahua has a conversation, so a private line from Acao has to create one.
        Player.AddRecentMessage(Ahua, "阿花", 4, 12, 1, "签名");
        return role;
    }

    public static Friend Friend(int id, string name, int value = 0, int dailyItem = 0, int dailyScript = 0) => new()
    {
        player = new Player { id = id, name = name, lv = 12, head = 4, station = 1 },
        status = 1,
        value = value,
        signature = "签名" + id,
        dailyItem = dailyItem,
        dailyScript = dailyScript,
        totalEndless = 100,
    };

    UIRoot BuildScreens()
    {
        // The tip template hangs under the canvas and not under floatWinRoot, because Tips counts
        // the children of that root. It is inactive, as are both panels, so an active panel later
        // means that something opened it.
        var canvas = GameObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        var ui = new GameObject("UIRoot").AddComponent<UIRoot>();
        ui.floatWinRoot = GameObject.CreateUI("Tips", canvas.Transform);
        ui.floatWin = GameObject.CreateUI("FloatWinTemplate", canvas.Transform);
        ui.floatWin.AddComponent<FloatWin>();
        ui.floatWin.SetActive(false);
        ui.RoomPanel = Panel<RoomUI>("RoomUI", canvas);
        ui.PVPPanel = Panel<PVPUI>("PVPUI", canvas);
        ui.MessageBox = MessageBox.Build(canvas.Transform);
        return ui;
    }

    static T Panel<T>(string name, GameObject canvas) where T : Component, new()
    {
        var go = GameObject.CreateUI(name, canvas.Transform);
        var panel = go.AddComponent<T>();
        go.SetActive(false);
        return panel;
    }

    // ---- sending ----

    public static byte[] Body(object? message)
    {
        // No message gives an empty body, as in the 2101 case.
        if (message == null) return [];
        var ms = new MemoryStream();
        // The non-generic form encodes by the runtime type, as the message is only known as object
        // here.
        Serializer.NonGeneric.Serialize(ms, message);
        return ms.ToArray();
    }

    /// <summary>Hands the body to the handler registered for the id, as the connection's frame step would.</summary>
    public void Deliver(int id, byte[]? body)
    {
        // Single throws when an id has no handler or two. What the handler itself throws also
        // reaches the caller, which the fuzz test relies on.
        var handler = Player.Handlers().Single(h => h.CmdID == id).Handler;
        handler(new Response { head = 0x76, CmdID = id, Length = body?.Length ?? 0, bin = body });
    }

    public void Send(int id, object? message) => Deliver(id, Body(message));

    // ---- what the player sees ----

    /// <summary>The texts of the floating tips shown so far, in order; tips are noted each time this is read.</summary>
    public List<string> Tips
    {
        // Reading has a side effect: new tips are noted only now, so one that comes and goes
        // between two reads is missed. The same list is returned each time and grows later; keep
        // its Count, not the list, to compare.
        get
        {
            foreach (var tip in Screens.floatWinRoot.Transform.Children.Select(c => c.GameObject.GetComponent<FloatWin>()))
                if (tip != null && _seenTips.Add(tip)) _tips.Add(tip.Content?.Value ?? "");
            return _tips;
        }
    }

    /// <summary>Everything the handlers may change, as one text: the role and the model's own collections.</summary>
    public string Snapshot()
    {
        // Text is compared because handlers may change objects in place, and a kept reference
        // would change with them. IncludeFields is needed for data held in public fields, which
        // the serializer otherwise skips. A change outside the members listed below goes
        // unnoticed.
        var options = new JsonSerializerOptions { IncludeFields = true };
        var p = Player;
        return JsonSerializer.Serialize(new object?[]
        {
            p.Role, p.RecentMessages, p.listMail, p.listChat, p.listNewMessage, p.listNewMail, p.listSystemMessage,
            p.listRank, p.listAddFriendRequest, p.currentRoom,
        }, options);
    }

    /// <summary>Notes the model as it stands, for <see cref="Unchanged"/>.</summary>
    public void Mark() => _before = Snapshot();

    /// <summary>
    /// Needs Mark first: _before starts empty, which no snapshot equals, so a forgotten Mark fails
    /// the test.
    /// </summary>
    public void Unchanged() => Assert.Equal(_before, Snapshot());

    /// <summary>
    /// Null when the player is not a friend.
    /// </summary>
    public Friend? FriendOf(int id) => Role.friendList.Find(f => f.player?.id == id);

    public RoleDress CurrentModel => Role.roleList.Single(m => m.id == Role.curRoleId);

    // ---- the event record ----

    void On(EventDispatcherType id, Action listener)
    {
        EventDispatcher.AddEventListener(id, listener);
        // The closure holds the same delegate that was added, so the removal finds it.
        _removals.Add(() => EventDispatcher.RemoveEventListener(id, listener));
    }

    void On<T>(EventDispatcherType id, Action<T> listener)
    {
        EventDispatcher.AddEventListener(id, listener);
        _removals.Add(() => EventDispatcher.RemoveEventListener(id, listener));
    }

    void On<T, U>(EventDispatcherType id, Action<T, U> listener)
    {
        EventDispatcher.AddEventListener(id, listener);
        _removals.Add(() => EventDispatcher.RemoveEventListener(id, listener));
    }

    void Note(string text) => Events.Add(text);

    // The argument types are those the screens listen with: a handler that raised another type would throw here.
    void Listen()
    {
        // Events without an argument are noted by name alone, such as "UpdateGold"; the others add
        // a colon and a detail.
        foreach (var id in new[] { EventDispatcherType.PhoneCall, EventDispatcherType.CancelCall, EventDispatcherType.UpdateGold,
                     EventDispatcherType.Reload, EventDispatcherType.UpdateExchangeCount })
            On(id, () => Note(id.ToString()));
        On<ReportChat>(EventDispatcherType.SimpleChat, r => Note("SimpleChat:" + r.chat?.content));
        On<ReportChat>(EventDispatcherType.ReportChat, r => Note("ReportChat:" + r.chat?.content));
        On<ReportBroadcast>(EventDispatcherType.ReportBroadcast, r => Note("ReportBroadcast:" + r.content));
        On<AddFriendRequest>(EventDispatcherType.AddFriendRequest, r => Note("AddFriendRequest:" + r.name));
        foreach (var id in new[] { EventDispatcherType.AddFriendResponse, EventDispatcherType.DoneTakeGift, EventDispatcherType.DelMail })
            On<string>(id, mid => Note($"{id}:{mid}"));
        On<PlayerData.Mail>(EventDispatcherType.AddMail, m => Note("AddMail:" + m.id));
        On<Friend>(EventDispatcherType.NewFriend, f => Note("NewFriend:" + f.player?.id));
        On<Friend>(EventDispatcherType.RefreshFriend, f => Note("RefreshFriend:" + f.player?.id));
        On<ReportDeleteFriend>(EventDispatcherType.DelFriend, r => Note("DelFriend:" + r.id));
        // The error is noted too, so a refused deletion reads "ResponseOperateFriend:2,10002".
        On<ResponseOperateFriend>(EventDispatcherType.ResponseOperateFriend, r => Note($"ResponseOperateFriend:{r.type},{r.errorId}"));
        On<ResponseGivePresent>(EventDispatcherType.ResponseGivePresent, r => Note("ResponseGivePresent:" + r.friendId));
        On<ResponseBuyItem>(EventDispatcherType.ResponesBuyItem, r => Note("ResponesBuyItem:" + r.errorId));
        On<ResponseUseItem>(EventDispatcherType.ResponesUseItem, r => Note("ResponesUseItem:" + r.type));
        On<ResponseBuyClothing>(EventDispatcherType.BuyClothing, r => Note("BuyClothing:" + r.clothingList.Count));
        On<List<protocol.Utility>>(EventDispatcherType.UnlockClothing, l => Note("UnlockClothing:" + l.Count));
        On<int, int>(EventDispatcherType.ChangeCupboard, (slot, type) => Note($"ChangeCupboard:{slot},{type}"));
        On<ResponseChangeDress>(EventDispatcherType.ChangeDress, r => Note("ChangeDress:" + r.part?.part1));
        On<int>(EventDispatcherType.SwitchModel, m => Note("SwitchModel:" + m));
        On<ResponseFinishTask>(EventDispatcherType.FisishTask, r => Note("FisishTask:" + r.taskId));
        On<Passenger>(EventDispatcherType.PlayerEnter, p => Note("PlayerEnter:" + p.player?.id));
        On<int>(EventDispatcherType.PlayerExit, id => Note("PlayerExit:" + id));
        On<int, Vector3>(EventDispatcherType.PlayerMove, (id, at) => Note($"PlayerMove:{id}@{at.X},{at.Y},{at.Z}"));
        On<List<RoomShow>>(EventDispatcherType.updateRoomList, l => Note("updateRoomList:" + l.Count));
        On<RoomShow>(EventDispatcherType.updateRoom, r => Note("updateRoom:" + r.id));
        On<List<Rank>>(EventDispatcherType.UpdateRanking, l => Note("UpdateRanking:" + l.Count));
        On<RoomRole>(EventDispatcherType.PlayerEnterRoom, r => Note("PlayerEnterRoom:" + r.player?.id));
        On<ReportUpdateRoomInside>(EventDispatcherType.updatePlayerInRoom, r => Note("updatePlayerInRoom:" + r.playerId));
        On<ResponseUpdateRoomRole>(EventDispatcherType.updateSelfInRoom, r => Note($"updateSelfInRoom:{r.status},{r.errorId}"));
    }

    public void Dispose()
    {
        // Listeners go first, so nothing raised during the rest of the teardown is noted.
        foreach (var remove in _removals) remove();
        // The switcher listens for good; a later run must not reach this one's panels.
        EventDispatcher.RemoveEventListener<float, int>(EventDispatcherType.StartLevel, Screens.EnterLevel);
        EventDispatcher.RemoveEventListener(EventDispatcherType.ExitLevel, Screens.ExitLevel);
        Fixture.Dispose();
        // The factory is static, so after a run over the fake link it must make real clients
        // again.
        if (Net != null) Network.ClientFactory = (ip, port) => new AsyncTcpClient(ip, port);
    }
}
