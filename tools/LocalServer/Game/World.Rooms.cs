using System.ComponentModel;
using ProtoBuf;
using protocol;

namespace LocalServer;

// The PVP lobby's rooms, as far as the replies go: listing, creating, joining, leaving and taking a seat.
// Rooms live in memory only; a restart empties the lobby.
public sealed partial class World
{
    public const int RoomMissing = 10023, NotInRoom = 10024, RoomPassword = 10026, RoomFull = 10027;
    public const int Teams = 2, SeatsPerTeam = 2, MaxRoomName = 12;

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
    int _nextRoomId = 1;

    void RegisterRooms()
    {
        _handlers[1080] = OnJoinRoom;
        _handlers[1081] = OnCreateRoom;
        _handlers[1082] = OnLeaveRoom;
        _handlers[1084] = OnUpdateRoomRole;
        _handlers[1085] = OnJoinFightHall;
    }

    LobbyRoom? RoomOf(Account account) => _rooms.Find(r => r.Seats.Exists(s => s.Account == account));

    Room Show(LobbyRoom room) => new()
    {
        id = room.Id,
        roomRoleList = room.Seats.Select(s => new RoomRole
        {
            type = s.Account == room.Master ? 1 : 0, status = s.Status, queue = s.Queue, position = s.Position,
            player = Card(s.Account.Role!), part = Worn(s.Account.Role!), roleId = s.Account.Role!.curRoleId,
        }).ToList(),
    };

    RoomShow Summary(LobbyRoom room) => new()
    {
        id = room.Id, name = room.Name, isSecret = room.Password.Length > 0 ? 1 : 0, playerNum = room.Seats.Count, isPlaying = false,
        list = room.Seats.Select(s => new RoomShowOne { status = s.Status, queue = s.Queue, position = s.Position }).ToList(),
    };

    (int queue, int position)? FreeSeat(LobbyRoom room)
    {
        for (int position = 1; position <= SeatsPerTeam; position++)
            for (int queue = 1; queue <= Teams; queue++)
                if (!room.Seats.Exists(s => s.Queue == queue && s.Position == position)) return (queue, position);
        return null;
    }

    void OnJoinFightHall(Link link, Response frame)
    {
        link.Send(2085, new ResponseJoinFightHall { roomList = _rooms.Select(Summary).ToList() });
    }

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
    }

    /// <summary>Id 0 joins the first open room without password.</summary>
    void OnJoinRoom(Link link, Response frame)
    {
        var request = frame.Parse<RequestJoinRoom>()!;
        var account = link.Account!;
        var room = request.id == 0
            ? _rooms.Find(r => r.Password.Length == 0 && FreeSeat(r) != null && !r.Seats.Exists(s => s.Account == account))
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
            var (queue, position) = FreeSeat(room!)!.Value;
            room!.Seats.Add(new RoomSeat { Account = account, Queue = queue, Position = position });
        }
        link.Send(2080, new ResponseJoinRoom { id = room!.Id, room = Show(room) });
    }

    void OnLeaveRoom(Link link, Response frame)
    {
        bool inRoom = RoomOf(link.Account!) != null;
        LeaveRoom(link.Account!);
        link.Send(2082, new ResponseLeaveRoom { errorId = inRoom ? 0 : NotInRoom });
    }

    /// <summary>Status 1 readies (0 unreadies); a queue and position move to that seat when it is free. -1 leaves a field as it is.</summary>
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
                if (request.status != -1) { seat.Status = request.status; reply.status = seat.Status; }
                if (move) { seat.Queue = queue; seat.Position = position; reply.queue = queue; reply.position = position; }
            }
        }
        link.Send(2084, reply);
    }

    /// <summary>The player leaves any room; the next member becomes master, an empty room closes.</summary>
    void LeaveRoom(Account account)
    {
        var room = RoomOf(account);
        if (room == null) return;
        room.Seats.RemoveAll(s => s.Account == account);
        if (room.Seats.Count == 0) _rooms.Remove(room);
        else if (room.Master == account) room.Master = room.Seats[0].Account;
    }
}
