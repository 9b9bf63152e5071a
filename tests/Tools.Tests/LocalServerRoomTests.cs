/*
 * Checks the fight hall and its rooms from the side of the players' links. The constructor gives
 * every test ann, already connected and with a role; tests that need a second human add bob. Pass
 * moves the clock and runs the due jobs, which is how hall pushes and bots come about, and the
 * resulting frames are then read by command: 2085 for the hall, 2087 for a room's state, 2088 for
 * a new seat and 2089 for a change inside. Frames stay queued until read, so tests read off old
 * ones before checking for new ones or for silence.
 */
using LocalServer;
using protocol;

namespace Tools.Tests;

/// <summary>The PVP lobby and rooms on the local server: the pushed hall, seats, ready states, moves, leaving and the bots.</summary>
public sealed class LocalServerRoomTests : IDisposable
{
    readonly LocalServerHost _host = new();
    readonly FrameClient _ann;
    readonly Role _annRole;

    public LocalServerRoomTests() => (_ann, _annRole) = _host.NewPlayer("ann", "安妮");

    public void Dispose() => _host.Dispose();

    /// <summary>Moves the server's clock on and runs what fell due, as its tick loop would.</summary>
    void Pass(double seconds)
    {
        // The clock has to move first, or RunDue would find nothing new due. A periodic job runs
        // once per call however long the jump, so tests that count seconds call this once per
        // second.
        _host.Time.Advance(TimeSpan.FromSeconds(seconds));
        _host.World.RunDue();
    }

    [Fact]
    public void The_hall_is_pushed_unasked_with_an_open_a_locked_a_full_and_a_playing_room()
    {
        Pass(2);
        var hall = _ann.Expect<ResponseJoinFightHall>(2085);
        Assert.Equal(0, hall.errorId);
        Assert.Contains(hall.roomList, r => r.isSecret != 1 && !r.isPlaying && r.list.Count < 4);
        Assert.Contains(hall.roomList, r => r.isSecret == 1);
        Assert.Contains(hall.roomList, r => r.list.Count == 4 && !r.isPlaying && r.list.TrueForAll(s => s.status == 1));
        Assert.Contains(hall.roomList, r => r.isPlaying);

        var locked = hall.roomList.First(r => r.isSecret == 1);
        // The wrong password is tried first; the same room opens below with the right one, so only
        // the password made the difference.
        Assert.Equal(World.RoomPassword, _ann.Ask<ResponseJoinRoom>(new RequestJoinRoom { id = locked.id, pwd = "0" }).errorId);
        var full = hall.roomList.First(r => r.list.Count == 4 && !r.isPlaying);
        Assert.Equal(World.RoomFull, _ann.Ask<ResponseJoinRoom>(new RequestJoinRoom { id = full.id }).errorId);
        Assert.Equal(World.RoomMissing, _ann.Ask<ResponseJoinRoom>(new RequestJoinRoom { id = 9999 }).errorId);
        var joined = _ann.Ask<ResponseJoinRoom>(new RequestJoinRoom { id = locked.id, pwd = World.StandingRoomPassword });
        // One seat was already taken, and ann's is the second.
        Assert.Equal(2, joined.room!.roomRoleList.Count);

        // Seated players get no hall; the others hear the room change at once.
        _ann.All<ResponseJoinFightHall>(2085, 0.1);
        // Hall pushes from before the join were read off just above, so any 2085 now would come
        // from this pass.
        Pass(2);
        Assert.True(_ann.Quiet(2085));
    }

    [Fact]
    public void Bots_fill_a_players_room_one_a_second_and_get_ready_a_second_after_sitting()
    {
        var created = _ann.Ask<ResponseCreateRoom>(new RequestCreateRoom { name = "一起玩", pwd = "" });
        // Type 1 marks the room's master, here its creator.
        Assert.Equal(1, created.room!.roomRoleList.Single().type);
        var sat = new List<RoomRole>();
        var ready = new List<int>();
        // Three bots at one a second, plus a second for the last to get ready, take about four
        // passes; six leave some room.
        for (int second = 0; second < 6; second++)
        {
            Pass(1);
            sat.AddRange(_ann.All<ReportAddRoomRole>(2088, 0.1).Select(r => r.roomRole!));
            ready.AddRange(_ann.All<ReportUpdateRoomInside>(2089, 0.1).Where(r => r.status == 1).Select(r => r.playerId));
        }
        Assert.Equal(3, sat.Count);
        // A seat is the pair of queue and position. No two bots may share one, and (1, 1) is
        // already ann's.
        Assert.Equal(3, sat.Select(r => (r.queue, r.position)).Distinct().Count());
        Assert.DoesNotContain((1, 1), sat.Select(r => (r.queue, r.position)));
        // Comparing the sorted lists also catches a bot that reports ready twice or not at all.
        Assert.Equal(sat.Select(r => r.player!.id).Order(), ready.Order());

        // A field sent as -1 is left as it is, and the reply gives -1 back for it.
        var me = _ann.Ask<ResponseUpdateRoomRole>(new RequestUpdateRoomRole { status = 1, queue = -1, position = -1 });
        Assert.Equal((0, 1, -1, -1), (me.errorId, me.status, me.queue, me.position));
        // Every seat is taken now: a move is refused with every field left at -1.
        var refused = _ann.Ask<ResponseUpdateRoomRole>(new RequestUpdateRoomRole { status = -1, queue = 2, position = 2 });
        Assert.Equal((World.RoomFull, -1, -1, -1), (refused.errorId, refused.status, refused.queue, refused.position));
    }

    [Fact]
    public void Members_hear_ready_moves_leaves_and_a_new_master_and_a_room_left_to_bots_closes()
    {
        var (bob, bobRole) = _host.NewPlayer("bob", "鲍勃");
        // Set before the room is created, because the join below must find ann and bob alone.
        _host.World.RoomBotDelay = TimeSpan.Zero;
        int id = _ann.Ask<ResponseCreateRoom>(new RequestCreateRoom { name = "两人", pwd = "" }).room!.id;
        var joined = bob.Ask<ResponseJoinRoom>(new RequestJoinRoom { id = id });
        Assert.Equal(2, joined.room!.roomRoleList.Count);
        Assert.Equal(bobRole.id, _ann.Expect<ReportAddRoomRole>(2088).roomRole!.player!.id);

        bob.Ask<ResponseUpdateRoomRole>(new RequestUpdateRoomRole { status = 1, queue = -1, position = -1 });
        var readied = _ann.Expect<ReportUpdateRoomInside>(2089);
        Assert.Equal((bobRole.id, 1, -1), (readied.playerId, readied.status, readied.queue));

        // A move makes the mover not ready.
        var moved = bob.Ask<ResponseUpdateRoomRole>(new RequestUpdateRoomRole { status = -1, queue = 2, position = 2 });
        // Status was sent as -1 but comes back as 0, since the move itself cleared bob's ready
        // state.
        Assert.Equal((0, 0, 2, 2), (moved.errorId, moved.status, moved.queue, moved.position));
        var heard = _ann.Expect<ReportUpdateRoomInside>(2089);
        Assert.Equal((bobRole.id, 0, 2, 2), (heard.playerId, heard.status, heard.queue, heard.position));

        Assert.Equal(0, _ann.Ask<ResponseLeaveRoom>(new RequestLeaveRoom()).errorId);
        // Ann's leaving reaches bob as separate facts: she went out, and he is now the master.
        var reports = bob.All<ReportUpdateRoomInside>(2089);
        Assert.Contains(reports, r => r.playerId == _annRole.id && r.goOut);
        Assert.Contains(reports, r => r.playerId == bobRole.id && r.type == 1);
        Assert.Equal(World.NotInRoom, _ann.Ask<ResponseLeaveRoom>(new RequestLeaveRoom()).errorId);

        // Bob's own room, once bots have sat down, closes when he leaves it.
        _host.World.RoomBotDelay = TimeSpan.FromSeconds(1);
        // Bob still sits in the room ann created, so he leaves it before opening his own.
        bob.Ask<ResponseLeaveRoom>(new RequestLeaveRoom());
        int own = bob.Ask<ResponseCreateRoom>(new RequestCreateRoom { name = "机器人", pwd = "" }).room!.id;
        Pass(1);
        bob.Expect<ReportAddRoomRole>(2088);
        // Reads off earlier room reports, so that the closing one is looked for among fresh
        // frames.
        _ann.All<ReportRoom>(2087, 0.1);
        bob.Ask<ResponseLeaveRoom>(new RequestLeaveRoom());
        // A closed room is announced with a negative player count.
        Assert.Contains(_ann.All<ReportRoom>(2087), r => r.room!.id == own && r.room.playerNum < 0);
        Assert.DoesNotContain(_ann.Ask<ResponseJoinFightHall>(new RequestJoinFightHall { type = 2 }).roomList, r => r.id == own);
    }
}
