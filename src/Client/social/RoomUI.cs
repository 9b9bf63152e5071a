using System.Globalization;
using System.Numerics;
using Engine;
using protocol;

/// <summary>
/// A PVP room: two teams of two seats. Seats change only when the server says so (the reply to the player's own
/// change, or a member's report), never on the tap that asks. The leave reply's handler is registered at every
/// showing and never removed, so a leave answered while the room is hidden still reaches it. No match runs here:
/// the master's start button, shown in a full and ready room, does nothing. The room plays no sounds.
/// </summary>
public class RoomUI : Component
{
    public PlayerItem[] teamOne = [];
    public PlayerItem[] teamTwo = [];
    public GameObject? goReady;
    public GameObject? goStart;
    /// <summary>Team 1 seat 1, team 1 seat 2, team 2 seat 1, team 2 seat 2: the order every search goes in.</summary>
    public List<PlayerItem> listPlayer = new();

    static Role? Own => PlayerData.Instance?.Role;
    static int OwnId => Own?.id ?? 0;

    protected override void OnEnable()
    {
        Network.Instance?.RegisterHandler((int)SToC.RESPONSELEAVEROOM, OnNetLeaveRoom);
        EventDispatcher.AddEventListener<RoomRole>(EventDispatcherType.PlayerEnterRoom, PlayerEnterRoom);
        EventDispatcher.AddEventListener<ReportUpdateRoomInside>(EventDispatcherType.updatePlayerInRoom, updatePlayerInRoom);
        EventDispatcher.AddEventListener<ResponseUpdateRoomRole>(EventDispatcherType.updateSelfInRoom, updateSelfInRoom);
        goReady?.SetActive(false);
        goStart?.SetActive(false);
    }

    protected override void OnDisable()
    {
        EventDispatcher.RemoveEventListener<RoomRole>(EventDispatcherType.PlayerEnterRoom, PlayerEnterRoom);
        EventDispatcher.RemoveEventListener<ReportUpdateRoomInside>(EventDispatcherType.updatePlayerInRoom, updatePlayerInRoom);
        EventDispatcher.RemoveEventListener<ResponseUpdateRoomRole>(EventDispatcherType.updateSelfInRoom, updateSelfInRoom);
    }

    /// <summary>The seat of a team and a place in it; null for anything outside two teams of two.</summary>
    PlayerItem? SeatOf(int queue, int position)
    {
        var team = queue switch { 1 => teamOne, 2 => teamTwo, _ => [] };
        return position >= 1 && position <= Math.Min(2, team.Length) ? team[position - 1] : null;
    }

    PlayerItem? SeatHolding(int playerId) => listPlayer.Find(s => s.PlayerID == playerId && !s.isEmpty);

    public void Show(Room room)
    {
        listPlayer = [.. teamOne, .. teamTwo];
        foreach (var seat in listPlayer) seat.Reset();
        // A room shown again (or first) starts its buttons hidden even when the panel was already on.
        if (GameObject.ActiveSelf) { goReady?.SetActive(false); goStart?.SetActive(false); }
        GameObject.SetActive(true);
        if (room.roomRoleList.Exists(r => r?.player != null && r.player.id == OwnId)) goReady?.SetActive(true);
        foreach (int team in new[] { 1, 2 })
            foreach (var role in room.roomRoleList)
            {
                if (role?.player == null || role.queue != team || SeatOf(role.queue, role.position) is not { } seat) continue;
                seat.Fill(role.player.name, role.status, role.player.head, role.player.id);
                seat.isMaster = role.type == 1;
            }
    }

    public void PlayerEnterRoom(RoomRole player)
    {
        if (player?.player == null) return;
        SeatOf(player.queue, player.position)?.Fill(player.player.name, player.status, player.player.head, player.player.id);
        if (player.player.id == OwnId) goReady?.SetActive(true);
    }

    public void updatePlayerInRoom(ReportUpdateRoomInside updateInfo)
    {
        var seat = SeatHolding(updateInfo.playerId);
        if (seat == null) return;
        if (updateInfo.goOut)
        {
            seat.Empty();
            return;
        }
        if (updateInfo.type != -1) seat.isMaster = updateInfo.type == 1;
        if (updateInfo.status != -1) seat.SetReady(updateInfo.status);
        if (updateInfo.queue != -1)
        {
            var target = SeatOf(updateInfo.queue, updateInfo.position);
            // A move onto the seat already held changes nothing; any other move empties the old seat.
            if (target != seat)
            {
                target?.TakeFrom(seat, updateInfo.status);
                seat.Empty();
            }
        }
        checkStart();
    }

    public void updateSelfInRoom(ResponseUpdateRoomRole updateSelf)
    {
        // A refused change leaves the room as it was.
        if (updateSelf.errorId != 0) return;
        var seat = SeatHolding(OwnId);
        if (updateSelf.status != -1)
        {
            seat?.SetReady(updateSelf.status);
            goReady?.SetActive(updateSelf.status == 0);
        }
        if (updateSelf.queue != -1)
        {
            bool master = seat?.isMaster ?? false;
            seat?.Empty();
            if (SeatOf(updateSelf.queue, updateSelf.position) is { } target && Own is { } own)
            {
                target.Fill(own.name, updateSelf.status, own.head, own.id);
                target.isMaster = master;
                if (updateSelf.status != -1) goReady?.SetActive(updateSelf.status == 0);
            }
        }
        checkStart();
    }

    public void checkStart()
    {
        if (listPlayer.Count < 4 || listPlayer.Exists(s => !s.isReady)) return;
        var master = listPlayer.Find(s => s.isMaster);
        if (master == null) return;
        goStart?.SetActive(master.PlayerID == OwnId);
    }

    public void OnReadyClick()
    {
        if (SeatHolding(OwnId) == null) return;
        Network.Instance?.SendCmd(new RequestUpdateRoomRole { status = 1, queue = -1, position = -1 });
    }

    public void OnPlayerItemClick(PlayerItem item)
    {
        if (!item.isEmpty || item.PlayerID == OwnId) return;
        Network.Instance?.SendCmd(new RequestUpdateRoomRole { status = -1, queue = item.team, position = item.position });
    }

    /// <summary>No match is run by this client.</summary>
    public void OnStartClick() { }

    public void OnExitClick() => Network.Instance?.SendCmd(new RequestLeaveRoom());

    public void OnNetLeaveRoom(Response res)
    {
        ResponseLeaveRoom? reply;
        try { reply = res.Parse<ResponseLeaveRoom>(); }
        catch (MessageDecodeException e)
        {
            Log.Warn($"room: {e.Message}");
            return;
        }
        if (reply == null || reply.errorId != 0) return;
        GameObject.SetActive(false);
        UIRoot.Instance?.ShowPvPUI();
    }

    // ---- layout ----

    public static RoomUI Build(Transform parent) => Runtime.Build(() =>
    {
        var panel = PanelKit.Panel(parent, "RoomPanel", "房 间");
        var ui = panel.AddComponent<RoomUI>();
        PanelKit.BackButton(panel.Transform, ui.OnExitClick);
        var seats = new PlayerItem[4];
        for (int team = 1; team <= 2; team++)
        {
            float x = team == 1 ? -300 : 300;
            PanelKit.Title(panel.Transform, "Team" + team, team == 1 ? "红 队" : "蓝 队", new Vector2(x, 220), new Vector2(300, 60), 36);
            for (int position = 1; position <= 2; position++)
            {
                var seat = PlayerItem.Build(panel.Transform, team, position, new Vector2(x + (position == 1 ? -130 : 130), 30));
                seat.OnClick = ui.OnPlayerItemClick;
                seats[(team - 1) * 2 + position - 1] = seat;
            }
        }
        PanelKit.Title(panel.Transform, "Versus", "VS", new Vector2(0, 30), new Vector2(120, 80), 52);
        ui.teamOne = [seats[0], seats[1]];
        ui.teamTwo = [seats[2], seats[3]];
        ui.listPlayer = [.. seats];
        ui.goReady = PanelKit.Button(panel.Transform, "ReadyButton", "准 备", new Vector2(0, -260), ui.OnReadyClick, ButtonStyle.Green, new Vector2(220, 72)).GameObject;
        ui.goStart = PanelKit.Button(panel.Transform, "StartButton", "开 始", new Vector2(260, -260), ui.OnStartClick, ButtonStyle.Orange, new Vector2(220, 72)).GameObject;
        panel.SetActive(false);
        return ui;
    });
}

/// <summary>One seat of a room: a player's head, name and ready state, or the join text while free.</summary>
public class PlayerItem : Component
{
    public UIImage? imageHead;
    public Text? textName;
    public Text? textState;
    public Text? textJoin;
    public bool isEmpty = true;
    public bool isMaster;
    public bool isReady;
    public int PlayerID;
    public int team;
    public int position;
    public Action<PlayerItem>? OnClick;
    /// <summary>The head number shown, carried along when the player moves seat.</summary>
    public int head;

    static string StateText(int status) => status == 1 ? "已准备" : "未准备";

    public void Fill(string? name, int status, int headNumber, int id)
    {
        if (textName != null) { textName.Value = RichText.Escape(name ?? ""); textName.GameObject.SetActive(true); }
        SetReady(status);
        textState?.GameObject.SetActive(true);
        SetHead(headNumber);
        PlayerID = id;
        isEmpty = false;
        textJoin?.GameObject.SetActive(false);
    }

    public void SetReady(int status)
    {
        if (textState != null) textState.Value = StateText(status);
        isReady = status == 1;
    }

    /// <summary>Takes over the player of <paramref name="from"/>, who moved here with the report's ready state.</summary>
    public void TakeFrom(PlayerItem from, int status)
    {
        isReady = status == 1;
        if (textName != null) { textName.Value = from.textName?.Value ?? ""; textName.GameObject.SetActive(true); }
        if (textState != null) { textState.Value = StateText(status); textState.GameObject.SetActive(true); }
        SetHead(from.head);
        // The master stays master on the new seat: a master who moved would otherwise never see start.
        isMaster = from.isMaster;
        PlayerID = from.PlayerID;
        isEmpty = false;
        textJoin?.GameObject.SetActive(false);
    }

    void SetHead(int number)
    {
        head = number;
        if (imageHead == null) return;
        PanelKit.SetPicture(imageHead, "head/headportrait" + number.ToString(CultureInfo.InvariantCulture));
        imageHead.GameObject.SetActive(true);
    }

    public void Empty()
    {
        textName?.GameObject.SetActive(false);
        textState?.GameObject.SetActive(false);
        imageHead?.GameObject.SetActive(false);
        textJoin?.GameObject.SetActive(true);
        PlayerID = 0;
        isEmpty = true;
        isMaster = false;
        isReady = false;
    }

    /// <summary>The state a seat has when a room is shown: blank texts, no head, the join text.</summary>
    public void Reset()
    {
        if (textName != null) textName.Value = "";
        if (textState != null) textState.Value = "";
        imageHead?.GameObject.SetActive(false);
        textJoin?.GameObject.SetActive(true);
        isEmpty = true;
        PlayerID = 0;
        isMaster = false;
        isReady = false;
    }

    public static readonly Vector2 Size = new(220, 300);

    public static PlayerItem Build(Transform parent, int team, int position, Vector2 at)
    {
        var card = PanelKit.Card(parent, $"Seat{team}{position}", at, Size);
        var seat = card.GameObject.AddComponent<PlayerItem>();
        (seat.team, seat.position) = (team, position);
        card.GameObject.AddComponent<Button>().OnClick += () => seat.OnClick?.Invoke(seat);
        var t = card.Transform;
        seat.imageHead = PanelKit.Picture(t, "ImageHead", null, new Vector2(0, 50), new Vector2(140, 140));
        seat.textName = PanelKit.Label(t, "TextName", "", new Vector2(0, -54), new Vector2(200, 40), 26);
        seat.textState = PanelKit.Label(t, "TextState", "", new Vector2(0, -100), new Vector2(200, 36), 24);
        seat.textJoin = PanelKit.Label(t, "TextJoin", "点击入座", new Vector2(0, 0), new Vector2(200, 50), 28);
        seat.Reset();
        return seat;
    }
}
