using System.ComponentModel;
using ProtoBuf;
using protocol;

namespace LocalServer;

// The PVP lobby's rooms: listing, creating, joining, leaving and taking a seat, with the pushes that keep every
// member's screen in step. The lobby asks for nothing, so the room list is pushed to everyone outside a room every
// two seconds and at once after any change. Four standing rooms of bots (open, locked, full, playing) keep the lobby
// from looking empty, and bots fill a player's own room one seat at a time and get ready, so a room can be seen
// reaching "all ready". Rooms and bots live in memory only; a restart empties the lobby but the standing rooms.
public sealed partial class World
{
    public const int RoomMissing = 10023, NotInRoom = 10024, RoomPassword = 10026, RoomFull = 10027;
    public const int Teams = 2, SeatsPerTeam = 2, MaxRoomName = 12;
    public const string StandingRoomPassword = "1234";
    public static readonly TimeSpan HallPushPeriod = TimeSpan.FromSeconds(2);

    /// <summary>How long a bot waits before it takes a free seat of a player's room, and again before it gets ready; zero or less: bots never come.</summary>
    public TimeSpan RoomBotDelay { get; set; } = TimeSpan.FromSeconds(1);

    sealed class RoomSeat
    {
        public required Account Account;
        public int Queue, Position, Status;
    }

    sealed class LobbyRoom
    {
        public int Id;
        public string Name = "";
        public string Password = "";
        public Account Master = null!;
        public bool Playing;
        /// <summary>A room of bots that is always there; it never closes and no bot comes to fill it.</summary>
        public bool Standing;
        public readonly List<RoomSeat> Seats = new();
    }

    /// <summary>
    /// The body of a seat request read with -1 for the fields left out: the client's own request class starts at 0,
    /// which would read an omitted field as team or seat 0.
    /// </summary>
    [ProtoContract]
    sealed class SeatChange
    {
        [ProtoMember(1), DefaultValue(-1)] public int status { get; set; } = -1;
        [ProtoMember(2), DefaultValue(-1)] public int queue { get; set; } = -1;
        [ProtoMember(3), DefaultValue(-1)] public int position { get; set; } = -1;
    }

    readonly List<LobbyRoom> _rooms = new();
    readonly HashSet<Account> _bots = new();
    int _nextRoomId = 1;
    int _nextBotId = 900_001;

    static readonly string[] BotNames =
    [
        "跳跳", "阿星", "小球", "月牙", "飞飞", "豆豆", "果果", "乐乐", "咚咚", "圆圆", "米米", "糖糖",
        "波波", "皮皮", "叮当", "团团", "朵朵", "多多", "贝贝", "小满", "石头", "芒果", "布丁", "奶糖",
    ];

    void RegisterRooms()
    {
        _handlers[1080] = OnJoinRoom;
        _handlers[1081] = OnCreateRoom;
        _handlers[1082] = OnLeaveRoom;
        _handlers[1084] = OnUpdateRoomRole;
        _handlers[1085] = OnJoinFightHall;
        OpenStandingRooms();
        Every(HallPushPeriod, PushHall);
    }

    bool IsBot(Account account) => _bots.Contains(account);

    /// <summary>The lobby as it stands (for tests and tools): each room's number, name and seats as player id, team, seat and ready state.</summary>
    public IReadOnlyList<(int Id, string Name, IReadOnlyList<(int Player, int Queue, int Position, int Status)> Seats)> LobbyRooms() =>
        Locked(() => _rooms.Select(r => (r.Id, r.Name,
            (IReadOnlyList<(int, int, int, int)>)r.Seats.Select(s => (s.Account.Role!.id, s.Queue, s.Position, s.Status)).ToList())).ToList());

    /// <summary>A bot with a card and the base outfit of its model; known to the rooms only, never stored.</summary>
    Account NewBot()
    {
        int n = _nextBotId++ - 900_001;
        int model = n % 3 + 1;
        var role = new Role
        {
            id = 900_001 + n, name = BotNames[n % BotNames.Length] + (n >= BotNames.Length ? (n / BotNames.Length + 1).ToString() : ""),
            lv = 1 + n % 9, head = 1 + n % 8, curRoleId = model, playerSet = "", uid = "",
        };
        role.roleList.Add(NewModel(role, model));
        var bot = new Account { Name = "bot_" + role.id, BuiltIn = true, Role = role };
        _bots.Add(bot);
        return bot;
    }

    void OpenStandingRooms()
    {
        LobbyRoom Standing(string name, string password, int bots, bool ready, bool playing)
        {
            var room = new LobbyRoom { Id = _nextRoomId++, Name = name, Password = password, Playing = playing, Standing = true };
            for (int i = 0; i < bots; i++)
            {
                var (queue, position) = FreeSeat(room)!.Value;
                room.Seats.Add(new RoomSeat { Account = NewBot(), Queue = queue, Position = position, Status = ready ? 1 : 0 });
            }
            room.Master = room.Seats[0].Account;
            _rooms.Add(room);
            return room;
        }
        Standing("新手乐园", "", 2, ready: false, playing: false);
        Standing("好友专场", StandingRoomPassword, 1, ready: false, playing: false);
        Standing("高手过招", "", 4, ready: true, playing: false);
        Standing("激战正酣", "", 4, ready: true, playing: true);
    }

    LobbyRoom? RoomOf(Account account) => _rooms.Find(r => r.Seats.Exists(s => s.Account == account));

    RoomRole RoleOf(LobbyRoom room, RoomSeat s) => new()
    {
        type = s.Account == room.Master ? 1 : 0, status = s.Status, queue = s.Queue, position = s.Position,
        player = Card(s.Account.Role!), part = Worn(s.Account.Role!), roleId = s.Account.Role!.curRoleId,
    };

    Room Show(LobbyRoom room) => new() { id = room.Id, roomRoleList = room.Seats.Select(s => RoleOf(room, s)).ToList() };

    static RoomShow Summary(LobbyRoom room) => new()
    {
        id = room.Id, name = room.Name, isSecret = room.Password.Length > 0 ? 1 : 0, playerNum = room.Seats.Count, isPlaying = room.Playing,
        list = room.Seats.Select(s => new RoomShowOne { status = s.Status, queue = s.Queue, position = s.Position }).ToList(),
    };

    (int queue, int position)? FreeSeat(LobbyRoom room)
    {
        for (int position = 1; position <= SeatsPerTeam; position++)
            for (int queue = 1; queue <= Teams; queue++)
                if (!room.Seats.Exists(s => s.Queue == queue && s.Position == position)) return (queue, position);
        return null;
    }

    ResponseJoinFightHall Hall() => new() { roomList = _rooms.Select(Summary).ToList() };

    /// <summary>The room list to every online player who sits in no room.</summary>
    void PushHall()
    {
        var hall = Hall();
        foreach (var (account, link) in _online)
            if (account.Role != null && RoomOf(account) == null) link.Send(2085, hall);
    }

    /// <summary>After a change of <paramref name="room"/>: its summary (a closed room with -1 players) and the whole list.</summary>
    void RoomChanged(LobbyRoom room, bool closed = false)
    {
        var summary = Summary(room);
        if (closed) summary.playerNum = -1;
        var report = new ReportRoom { room = summary };
        foreach (var (account, link) in _online)
            if (account.Role != null && RoomOf(account) == null) link.Send(2087, report);
        PushHall();
    }

    /// <summary>Tells the room's members, all but <paramref name="except"/>, what changed.</summary>
    void PushMembers(LobbyRoom room, Account? except, int cmdId, object message)
    {
        foreach (var seat in room.Seats)
            if (seat.Account != except) Push(seat.Account, cmdId, message);
    }

    void OnJoinFightHall(Link link, Response frame) => link.Send(2085, Hall());

    void OnCreateRoom(Link link, Response frame)
    {
        var request = frame.Parse<RequestCreateRoom>()!;
        var account = link.Account!;
        var name = request.name ?? "";
        if (name.Length > MaxRoomName || (request.pwd ?? "").Length > MaxRoomName)
        {
            link.Send(2081, new ResponseCreateRoom { errorId = 10018 });
            return;
        }
        LeaveRoom(account);
        var room = new LobbyRoom { Id = _nextRoomId++, Name = name.Length > 0 ? name : $"{account.Role!.name}的房间", Password = request.pwd ?? "", Master = account };
        room.Seats.Add(new RoomSeat { Account = account, Queue = 1, Position = 1 });
        _rooms.Add(room);
        link.Send(2081, new ResponseCreateRoom { name = room.Name, isSecret = room.Password.Length > 0 ? 1 : 0, room = Show(room) });
        RoomChanged(room);
        CallBot(room);
    }

    /// <summary>Id 0 joins the first open room without password.</summary>
    void OnJoinRoom(Link link, Response frame)
    {
        var request = frame.Parse<RequestJoinRoom>()!;
        var account = link.Account!;
        var room = request.id == 0
            ? _rooms.Find(r => r.Password.Length == 0 && !r.Playing && FreeSeat(r) != null && !r.Seats.Exists(s => s.Account == account))
            : _rooms.Find(r => r.Id == request.id);
        int error = 0;
        if (room == null) error = RoomMissing;
        else if (room.Password.Length > 0 && room.Password != (request.pwd ?? "")) error = RoomPassword;
        else if (!room.Seats.Exists(s => s.Account == account) && FreeSeat(room) == null) error = RoomFull;
        if (error != 0)
        {
            link.Send(2080, new ResponseJoinRoom { id = request.id, errorId = error });
            return;
        }
        if (RoomOf(account) != room)
        {
            LeaveRoom(account);
            Sit(room!, account);
        }
        link.Send(2080, new ResponseJoinRoom { id = room!.Id, room = Show(room) });
        RoomChanged(room);
    }

    /// <summary>Seats <paramref name="account"/> on the room's first free seat and tells the others who sat down.</summary>
    RoomSeat Sit(LobbyRoom room, Account account)
    {
        var (queue, position) = FreeSeat(room)!.Value;
        var seat = new RoomSeat { Account = account, Queue = queue, Position = position };
        room.Seats.Add(seat);
        PushMembers(room, account, 2088, new ReportAddRoomRole { roomRole = RoleOf(room, seat) });
        return seat;
    }

    void OnLeaveRoom(Link link, Response frame)
    {
        bool inRoom = RoomOf(link.Account!) != null;
        LeaveRoom(link.Account!);
        link.Send(2082, new ResponseLeaveRoom { errorId = inRoom ? 0 : NotInRoom });
    }

    /// <summary>
    /// Status 1 readies (0 unreadies); a queue and position move to that seat when it is free, and a move makes the
    /// mover not ready. -1 leaves a field as it is; a refused change answers with its error and every field at -1.
    /// </summary>
    void OnUpdateRoomRole(Link link, Response frame)
    {
        var request = frame.Parse<SeatChange>()!;
        var account = link.Account!;
        var room = RoomOf(account);
        var reply = new ResponseUpdateRoomRole();
        var seat = room?.Seats.Find(s => s.Account == account);
        if (room == null || seat == null) reply.errorId = NotInRoom;
        else
        {
            bool move = request.queue != -1 || request.position != -1;
            int queue = request.queue == -1 ? seat.Queue : request.queue;
            int position = request.position == -1 ? seat.Position : request.position;
            if (request.status is not (-1 or 0 or 1) || queue < 1 || queue > Teams || position < 1 || position > SeatsPerTeam) reply.errorId = 10001;
            else if (move && room.Seats.Exists(s => s != seat && s.Queue == queue && s.Position == position)) reply.errorId = RoomFull;
            else
            {
                var report = new ReportUpdateRoomInside { playerId = account.Role!.id };
                if (move)
                {
                    seat.Queue = queue;
                    seat.Position = position;
                    seat.Status = 0;
                    (reply.queue, reply.position, reply.status) = (queue, position, 0);
                    (report.queue, report.position, report.status) = (queue, position, 0);
                }
                if (request.status != -1)
                {
                    seat.Status = request.status;
                    reply.status = report.status = seat.Status;
                }
                PushMembers(room, account, 2089, report);
            }
        }
        link.Send(2084, reply);
        if (reply.errorId == 0 && room != null) RoomChanged(room);
    }

    /// <summary>
    /// The player leaves any room: the others see the seat empty; the next member becomes master. A room left to
    /// bots alone closes, unless it is a standing room.
    /// </summary>
    void LeaveRoom(Account account)
    {
        var room = RoomOf(account);
        if (room == null) return;
        room.Seats.RemoveAll(s => s.Account == account);
        PushMembers(room, null, 2089, new ReportUpdateRoomInside { playerId = account.Role!.id, goOut = true });
        if (!room.Standing && room.Seats.TrueForAll(s => IsBot(s.Account)))
        {
            foreach (var bot in room.Seats) _bots.Remove(bot.Account);
            room.Seats.Clear();
            _rooms.Remove(room);
            RoomChanged(room, closed: true);
            return;
        }
        if (room.Master == account)
        {
            room.Master = room.Seats[0].Account;
            PushMembers(room, null, 2089, new ReportUpdateRoomInside { playerId = room.Master.Role!.id, type = 1 });
        }
        RoomChanged(room);
    }

    /// <summary>After the delay a bot takes the next free seat of a player's room, and after another gets ready.</summary>
    void CallBot(LobbyRoom room)
    {
        if (RoomBotDelay <= TimeSpan.Zero || room.Standing) return;
        After(RoomBotDelay, () =>
        {
            if (!_rooms.Contains(room) || FreeSeat(room) == null) return;
            var bot = NewBot();
            var seat = Sit(room, bot);
            RoomChanged(room);
            After(RoomBotDelay, () =>
            {
                if (!_rooms.Contains(room) || !room.Seats.Contains(seat)) return;
                seat.Status = 1;
                PushMembers(room, bot, 2089, new ReportUpdateRoomInside { playerId = bot.Role!.id, status = 1 });
                RoomChanged(room);
            });
            CallBot(room);
        });
    }
}
