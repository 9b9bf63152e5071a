/*
 * Checks the lobby's list, search, password, filter and create panels, and the room's seats and
 * buttons. Incoming news is raised straight on the event dispatcher, as lists, room updates and
 * seat reports, while outgoing requests are read from the fake socket by command number. The
 * constructor gives the player a role and replaces the rig's simple panels with built ones before
 * any test runs. Small helpers turn rooms and seats into short values, so that a whole state can
 * be compared at once.
 */
using Engine;
using protocol;
using Client.Tests.Net;

namespace Client.Tests.Social;

/// <summary>The PVP lobby and room screens, built as the scene builds them, over a connected fake socket.</summary>
public sealed class PvpScreenTests : IDisposable
{
    /// <summary>
    /// The player's own id; a report or member with this id concerns the player's own seat.
    /// </summary>
    const int Me = 7;
    readonly ConnectedRig _connected = new();
    readonly SwitcherRig _rig;
    readonly FakeTcpClient _socket;
    readonly PVPUI _lobby;
    readonly RoomUI _room;

    public PvpScreenTests()
    {
        (_rig, _socket) = (_connected.Rig, _connected.Socket);
        _rig.Player.Role = new Role { id = Me, name = "我", head = 3 };
        var canvas = _rig.Root.canvasScaler.Transform;
        // The rig's bare stand-ins give way to the screens as the scene builds them.
        GameObject.Destroy(_rig.Root.PVPPanel.GameObject);
        GameObject.Destroy(_rig.Root.RoomPanel.GameObject);
        GameObject.Destroy(_rig.Root.MessageBox.GameObject);
        _rig.Root.MessageBox = Runtime.Build(() => MessageBox.Build(canvas));
        _lobby = _rig.Root.PVPPanel = PVPUI.Build(canvas);
        _room = _rig.Root.RoomPanel = RoomUI.Build(canvas);
        // The tests raise lists without opening the lobby through the menus, so it is made active
        // here.
        _lobby.GameObject.SetActive(true);
    }

    public void Dispose()
    {
        _connected.Dispose();
    }

    List<T> Sent<T>(int cmd) => _socket.Bodies<T>(cmd);

    /// <summary>
    /// The player number follows from the seats given, so four seats make a full room. A secret of
    /// -1 means no password and 1 means locked.
    /// </summary>
    static RoomShow Room(int id, string name = "房间", int secret = -1, bool playing = false, params (int queue, int position, int status)[] seats) => new()
    {
        id = id, name = name, isSecret = secret, isPlaying = playing, playerNum = seats.Length,
        list = seats.Select(s => new RoomShowOne { queue = s.queue, position = s.position, status = s.status }).ToList(),
    };

    /// <summary>
    /// Each seat is team, place and ready status. All four are taken, though the last one is not
    /// ready: full does not mean ready.
    /// </summary>
    static readonly (int, int, int)[] FourSeats = [(1, 1, 1), (1, 2, 1), (2, 1, 1), (2, 2, 0)];

    void List(params RoomShow[] rooms) => EventDispatcher.TriggerEvent(EventDispatcherType.updateRoomList, rooms.ToList());

    RoomItem Row(int id) => _lobby.listRoom.Single(r => r.roomID == id);

    /// <summary>
    /// A mark is interactable when the seat is taken, while its on state tells ready. The index is
    /// two per team plus the place, counted from zero: team 2, place 1 is mark 2.
    /// </summary>
    static bool[] Marks(RoomItem row) => row.togglePlayerStatus.Select(t => t.Interactable).ToArray();

    // ---- the lobby ----

    [Fact]
    public void A_list_builds_a_row_a_room_with_seat_marks_by_team_and_seat()
    {
        // Room 2 has a taken seat that is not ready, room 3 a ready one, so the two states are
        // told apart. In room 6 neither team 3 nor place 0 has a mark, and they must not light a
        // neighbour's.
        List(Room(1), Room(2, seats: (2, 1, 0)), Room(3, seats: (1, 2, 1)), Room(4, "满", seats: FourSeats),
            Room(5, "锁", secret: 1), Room(6, "战", -1, true, (3, 1, 1), (1, 0, 1)));

        Assert.Equal([1, 2, 3, 4, 5, 6], _lobby.listRoom.Select(r => r.roomID));
        Assert.Equal([false, false, false, false], Marks(Row(1)));
        Assert.Equal([false, false, true, false], Marks(Row(2)));
        Assert.False(Row(2).togglePlayerStatus[2].IsOn);
        Assert.Equal([false, true, false, false], Marks(Row(3)));
        Assert.True(Row(3).togglePlayerStatus[1].IsOn);
        Assert.True(Row(4).isFull);
        Assert.Equal([true, true, true, false], Row(4).togglePlayerStatus.Select(t => t.IsOn));
        Assert.True(Row(5).imageLock!.ActiveSelf);
        Assert.False(Row(1).imageLock!.ActiveSelf);
        // Seats outside two teams of two are not shown.
        Assert.Equal([false, false, false, false], Marks(Row(6)));
        Assert.True(Row(6).imagePlaying!.ActiveSelf);
        Assert.Equal("4", Row(4).textNumber!.Value);
    }

    /// <summary>
    /// The checks run in order: playing, full, locked, then join. Room 7 meets the first two and
    /// must name only the first. Text that is not a whole number, or a number that is not listed,
    /// does nothing at all, without a message.
    /// </summary>
    [Theory]
    [InlineData("4", "人数已满", false, false)]
    [InlineData("6", "游戏正在进行中", false, false)]
    [InlineData("7", "游戏正在进行中", false, false)]   // full and playing: playing wins
    [InlineData("5", null, true, false)]
    [InlineData("1", null, false, true)]
    [InlineData("9", null, false, false)]               // not listed
    [InlineData("1x", null, false, false)]
    [InlineData("", null, false, false)]
    public void Search_refuses_playing_then_full_rooms_asks_a_password_or_joins(string typed, string? refusal, bool password, bool joins)
    {
        List(Room(1), Room(4, seats: FourSeats), Room(5, "秘<b>密</b>", secret: 1), Room(6, playing: true), Room(7, playing: true, seats: FourSeats));
        // Hidden first, so that an open box afterwards can only come from this search.
        _rig.Root.MessageBox.GameObject.SetActive(false);
        _lobby.searchInputField!.Text = typed;
        _lobby.OnSearchClick();

        Assert.Equal(refusal != null, _rig.Root.MessageBox.GameObject.ActiveSelf);
        if (refusal != null) Assert.Equal(refusal, _rig.Root.MessageBox.Content);
        Assert.Equal(password, _lobby.inputPasswordUI!.ActiveSelf);
        if (password) Assert.Equal(RichText.Escape("秘<b>密</b>"), _lobby.textPasswordUIRoomName!.Value);
        // The other cases must send no join request, the locked room included, as it waits for its
        // password.
        Assert.Equal(joins ? [1] : Array.Empty<int>(), Sent<RequestJoinRoom>(1080).Select(r => r.id));
    }

    /// <summary>
    /// Tapping a locked row opens the panel instead of joining. An empty password is not sent.
    /// After a send the panel stays, as the reply may still refuse.
    /// </summary>
    [Fact]
    public void The_password_panel_joins_with_what_was_typed_and_stays_open_until_cancelled()
    {
        List(Room(5, secret: 1));
        _lobby.OnRoomItemClick(Row(5));
        Assert.True(_lobby.inputPasswordUI!.ActiveSelf);
        _lobby.OnEnterRoomWithPassword();
        Assert.Empty(Sent<RequestJoinRoom>(1080));
        _lobby.inputFieldJoinRoomPassword!.Text = "1234";
        _lobby.OnEnterRoomWithPassword();
        Assert.Equal([(5, "1234")], Sent<RequestJoinRoom>(1080).Select(r => (r.id, r.pwd)));
        Assert.True(_lobby.inputPasswordUI.ActiveSelf);
        _lobby.OnCancelJoinRoom();
        Assert.False(_lobby.inputPasswordUI.ActiveSelf);

        // Quick entry names no room: it sends id 0.
        _lobby.OnShortcutEnterClick();
        Assert.Equal(0, Sent<RequestJoinRoom>(1080)[^1].id);
    }

    /// <summary>
    /// Three rows serve the first list; the second needs two, so both are old rows and the third
    /// waits in the pool, outside the content object.
    /// </summary>
    [Fact]
    public void A_second_list_reuses_the_pooled_rows_and_a_closed_room_leaves_the_list()
    {
        List(Room(1), Room(2), Room(3));
        var firstRows = _lobby.listRoom.ToList();
        List(Room(8), Room(9));
        Assert.Equal([8, 9], _lobby.listRoom.Select(r => r.roomID));
        Assert.All(_lobby.listRoom, r => Assert.Contains(r, firstRows));
        Assert.Single(_lobby.listRoomPool);
        Assert.Equal(2, _lobby.roomContent!.Children.Count());

        // A player number of -1 is how an update says that the room is closed. Its row leaves the
        // list, so the search for 9 finds nothing to join.
        EventDispatcher.TriggerEvent(EventDispatcherType.updateRoom, new RoomShow { id = 9, playerNum = -1 });
        Assert.Equal([8], _lobby.listRoom.Select(r => r.roomID));
        _lobby.searchInputField!.Text = "9";
        _lobby.OnSearchClick();
        Assert.Empty(Sent<RequestJoinRoom>(1080));
        // A room that is not listed is not added by an update.
        EventDispatcher.TriggerEvent(EventDispatcherType.updateRoom, Room(12));
        Assert.DoesNotContain(_lobby.listRoom, r => r.roomID == 12);
        // Counts listed and pooled rows together: no update may have made a fourth row or lost
        // one.
        Assert.Equal(3, _lobby.listRoom.Count + _lobby.listRoomPool.Count);
    }

    /// <summary>
    /// The filter is set before the list arrives, so it must apply to new rows as well as to single
    /// updates. Room 1 is hidden when it starts playing, and room 2 comes back when it is free
    /// again.
    /// </summary>
    [Fact]
    public void The_free_filter_hides_playing_rooms_through_both_updates_and_the_toggle_shows_them_again()
    {
        _lobby.OnOnlyFreeRoomClick(true);
        List(Room(1), Room(2, playing: true));
        Assert.False(Row(2).GameObject.ActiveSelf);
        EventDispatcher.TriggerEvent(EventDispatcherType.updateRoom, Room(1, playing: true));
        Assert.False(Row(1).GameObject.ActiveSelf);
        EventDispatcher.TriggerEvent(EventDispatcherType.updateRoom, Room(2));
        Assert.True(Row(2).GameObject.ActiveSelf);
        _lobby.OnOnlyFreeRoomClick(false);
        Assert.True(Row(1).GameObject.ActiveSelf);
    }

    /// <summary>
    /// The hard hall depends on the chapter of the player's furthest level. A level id without a
    /// table row counts as not far enough, so the label stays easy instead of failing.
    /// </summary>
    [Theory]
    [InlineData(40, "简单场")]   // a chapter 5 level
    [InlineData(60, "困难场")]   // a chapter 6 level
    [InlineData(41, "简单场")]   // no level row for the furthest level
    public void The_hard_hall_opens_only_past_chapter_five(int missionId, string label)
    {
        _rig.Player.Role!.missionId = missionId;
        _lobby.OnDifficultyRightClick();
        Assert.Equal(label, _lobby.textDifficult!.Value);
        _lobby.OnDifficultyLeftClick();
        Assert.Equal("简单场", _lobby.textDifficult.Value);
        _lobby.OnDifficultyRightClick();
        // Closing and reopening the lobby resets the hall to easy, even when hard was chosen just
        // before.
        _lobby.GameObject.SetActive(false);
        _lobby.GameObject.SetActive(true);
        Assert.Equal((PVPUI.LevelDifficult.easy, "简单场"), (_lobby.currentDifficult, _lobby.textDifficult.Value));
    }

    /// <summary>
    /// Without a name nothing is sent and the panel stays open for typing; with one, the request
    /// goes out and the panel closes.
    /// </summary>
    [Fact]
    public void Creating_needs_a_name_and_sends_an_empty_password_when_none_is_typed_and_exit_leaves_the_hall()
    {
        _lobby.OnOpenCreatRoomUIClick();
        _lobby.OnCreateRoomClick();
        Assert.Empty(Sent<RequestCreateRoom>(1081));
        Assert.True(_lobby.createRoomUI!.ActiveSelf);
        _lobby.inputFieldRoomName!.Text = "一起跳";
        _lobby.OnCreateRoomClick();
        // An unset password may be read back as null, which is compared as empty text.
        Assert.Equal([("一起跳", "")], Sent<RequestCreateRoom>(1081).Select(r => (r.name, r.pwd ?? "")));
        Assert.False(_lobby.createRoomUI.ActiveSelf);

        // The city is hidden first, so that its being active later proves that the exit showed it.
        _rig.Root.CityPanel.GameObject.SetActive(false);
        _lobby.OnExitClick();
        // Leaving the lobby sends type 2 on the hall command.
        Assert.Equal([2], Sent<RequestJoinFightHall>(1085).Select(r => r.type));
        Assert.False(_lobby.GameObject.ActiveSelf);
        Assert.True(_rig.Root.CityPanel.GameObject.ActiveSelf);
    }

    // ---- the room ----

    static RoomRole Member(int id, int queue, int position, int status = 0, bool master = false) => new()
    {
        player = new Player { id = id, name = "玩家" + id, head = id % 8 + 1 }, queue = queue, position = position, status = status, type = master ? 1 : 0,
    };

    static Room Seated(params RoomRole[] roles) => new() { id = 3, roomRoleList = roles.ToList() };

    /// <summary>
    /// Places count from 1 in messages, while the team lists count from 0.
    /// </summary>
    PlayerItem Seat(int queue, int position) => (queue == 1 ? _room.teamOne : _room.teamTwo)[position - 1];

    /// <summary>
    /// Writes the seats in list order, team one first: "7rm" is player 7, ready and master, and "_"
    /// is a free seat. One text so covers the whole room.
    /// </summary>
    string Seats() => string.Join(" ", _room.listPlayer.Select(s => s.isEmpty ? "_" : $"{s.PlayerID}{(s.isReady ? "r" : "")}{(s.isMaster ? "m" : "")}"));

    /// <summary>
    /// A field left at -1 means no change, so a test names just what the report alters.
    /// </summary>
    void Report(int playerId, int type = -1, int status = -1, int queue = -1, int position = -1, bool goOut = false) =>
        EventDispatcher.TriggerEvent(EventDispatcherType.updatePlayerInRoom,
            new ReportUpdateRoomInside { playerId = playerId, type = type, status = status, queue = queue, position = position, goOut = goOut });

    /// <summary>
    /// The reply to the player's own request carries no player id, so the room has to find the own
    /// seat by itself.
    /// </summary>
    void Own(int status = -1, int queue = -1, int position = -1, int errorId = 0) =>
        EventDispatcher.TriggerEvent(EventDispatcherType.updateSelfInRoom,
            new ResponseUpdateRoomRole { status = status, queue = queue, position = position, errorId = errorId });

    bool Ready => _room.goReady!.ActiveSelf;
    bool Start => _room.goStart!.ActiveSelf;

    /// <summary>
    /// Members come in mixed order and are placed by team and place, not by arrival. Player 22
    /// claims team 3, which does not exist, and gets no seat. The second room must clear the seats
    /// of the first, and as the player has no seat there, the ready button is hidden too.
    /// </summary>
    [Fact]
    public void Joining_fills_the_taken_seats_team_by_team_and_a_second_room_starts_from_four_free_seats()
    {
        _rig.Root.ShowRoomUI(Seated(Member(21, 2, 1, status: 1), Member(Me, 1, 2), Member(20, 1, 1, master: true), Member(22, 3, 1)));
        Assert.False(_lobby.GameObject.ActiveSelf);
        Assert.Equal("20m 7 21r _", Seats());
        Assert.Equal(("玩家21", "已准备"), (Seat(2, 1).textName!.Value, Seat(2, 1).textState!.Value));
        Assert.True(Seat(2, 2).textJoin!.GameObject.ActiveSelf);
        Assert.True(Seat(2, 1).imageHead!.GameObject.ActiveSelf);
        Assert.True(Ready);
        Assert.False(Start);

        _rig.Root.ShowRoomUI(Seated(Member(30, 1, 1, master: true)));
        Assert.Equal("30m _ _ _", Seats());
        Assert.False(Ready);
    }

    /// <summary>
    /// Player 20 moves to team 2, which frees the seat that 22 then takes. With the three others
    /// ready, start is still hidden, because the master's own ready is missing; it appears, in
    /// place of the ready button, once that arrives.
    /// </summary>
    [Fact]
    public void Reports_move_ready_and_remove_members_and_start_shows_only_for_the_master_of_a_full_ready_room()
    {
        _rig.Root.ShowRoomUI(Seated(Member(Me, 1, 1, master: true), Member(20, 1, 2)));
        EventDispatcher.TriggerEvent(EventDispatcherType.PlayerEnterRoom, Member(21, 2, 1, status: 1));
        Assert.Equal("7m 20 21r _", Seats());

        Report(20, queue: 2, position: 2, status: 0);
        Assert.Equal("7m _ 21r 20", Seats());
        Assert.Equal("玩家20", Seat(2, 2).textName!.Value);
        Report(20, status: 1);
        EventDispatcher.TriggerEvent(EventDispatcherType.PlayerEnterRoom, Member(22, 1, 2));
        Report(22, status: 1);
        Assert.False(Start);
        Own(status: 1);
        Assert.Equal("7rm 22r 21r 20r", Seats());
        Assert.True(Start);
        Assert.False(Ready);
        // Pressing start alone must not alter any seat.
        _room.OnStartClick();
        Assert.Equal("7rm 22r 21r 20r", Seats());

        Report(22, goOut: true);
        Assert.Equal("7rm _ 21r 20r", Seats());
        // A late report about somebody who has left must not seat them again.
        Report(22, status: 0);
        Assert.Equal("7rm _ 21r 20r", Seats());
    }

    /// <summary>
    /// The refused move names a taken seat and would also drop the ready mark, so any part of it
    /// that was applied would show. After 22 leaves, the same move works: the master mark travels
    /// to the new seat, and status 0 brings the ready button back.
    /// </summary>
    [Fact]
    public void The_own_move_carries_the_master_mark_and_an_error_reply_changes_nothing()
    {
        _rig.Root.ShowRoomUI(Seated(Member(Me, 1, 1, master: true, status: 1), Member(20, 1, 2, status: 1), Member(21, 2, 1, status: 1), Member(22, 2, 2, status: 1)));
        Own(status: 0, queue: 2, position: 2, errorId: 10027);
        Assert.Equal("7rm 20r 21r 22r", Seats());
        Assert.False(Start);

        Report(22, goOut: true);
        Own(status: 0, queue: 2, position: 2);
        Assert.Equal("_ 20r 21r 7m", Seats());
        Assert.True(Ready);
        EventDispatcher.TriggerEvent(EventDispatcherType.PlayerEnterRoom, Member(23, 1, 1, status: 1));
        Own(status: 1);
        Assert.True(Start);

        // Another member becomes master: start goes to them.
        Report(Me, type: 0);
        Report(20, type: 1);
        Assert.False(Start);
    }

    /// <summary>
    /// Without a seat, ready sends nothing. Once seated, neither a seat taken by another nor the
    /// player's own sends a request.
    /// </summary>
    [Fact]
    public void Ready_needs_a_seat_and_only_free_seats_can_be_asked_for()
    {
        _rig.Root.ShowRoomUI(Seated(Member(20, 1, 1, master: true)));
        _room.OnReadyClick();
        Assert.Empty(Sent<SeatRequest>(1084));

        EventDispatcher.TriggerEvent(EventDispatcherType.PlayerEnterRoom, Member(Me, 1, 2));
        Assert.True(Ready);
        _room.OnPlayerItemClick(Seat(1, 1));
        _room.OnPlayerItemClick(Seat(1, 2));
        Assert.Empty(Sent<SeatRequest>(1084));
        _room.OnReadyClick();
        _room.OnPlayerItemClick(Seat(2, 1));
        // Ready and seat changes share one command. The fields not meant are -1, so a ready
        // request cannot be taken for a move, nor a move for a status change.
        Assert.Equal([(1, -1, -1), (-1, 2, 1)], Sent<SeatRequest>(1084).Select(r => (r.status, r.queue, r.position)));
    }
}
