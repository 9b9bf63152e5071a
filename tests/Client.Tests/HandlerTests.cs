/*
 * Checks the player model's message handlers against a table of cases. Rows holds the cases, Table
 * keys them by their title, and Names passes the titles to the theory, which looks its case up,
 * builds a new rig, arranges, marks, sends, and then checks the model, the events and the tips.
 * The facts after it cover what a row cannot express: registration order, the order of steps
 * inside a handler, timing over several frames, escaping, and the way through a Network component.
 * The fuzz tests use NewRig and Table too, so a message with a non-empty body also becomes a seed
 * for damaged bodies.
 */
using System.Buffers.Binary;
using Client.Tests.Net;
using Engine;
using protocol;
using static HandlerRig;

/// <summary>
/// Every message the player model handles, one row a case: what the model holds afterwards, the events
/// the open screens hear, in order, and the floating tips the player sees.
/// </summary>
public class HandlerTests
{
    /// <summary>
    /// Arrange runs before the model is marked, so what it adds belongs to the starting state;
    /// Check runs after the message. Events and Tips are compared whole and in order. A null Tips
    /// counts as an empty list, so a row that leaves it out still claims that no tip appeared.
    /// </summary>
    internal sealed record Case(int Id, object? Message, string[] Events, Action<HandlerRig> Check, Action<HandlerRig>? Arrange = null, string[]? Tips = null);

    static readonly string[] None = [];

    // Achievements 20001 → 20002 in a chain, 20003 the last of its chain; 10001 a daily task.
    internal static HandlerRig NewRig(bool loggedIn = true) => new(loggedIn, t => t.File("task",
        new TaskLine { ID = 10001, numb = 3 },
        new TaskLine { ID = 20001, numb = 5, next = 20002 },
        new TaskLine { ID = 20002, numb = 9 },
        new TaskLine { ID = 20003, numb = 5 }));

    /// <summary>
    /// Compares with the snapshot marked after Arrange, so it speaks for the model only. Events and
    /// tips are checked apart from it, which is why a row can expect an event and still use this.
    /// </summary>
    static Action<HandlerRig> Unchanged => r => r.Unchanged();

    /// <summary>
    /// The number is the new total and not an amount to add: with 500 gold at the start, Total(1,
    /// 450) must leave 450. In the rows id 1 ends up in GOLD, 2 in Diamond, 24 in Physical, and
    /// ItemA in the bag.
    /// </summary>
    static Item Total(int id, double num) => new() { id = id, num = num };

    /// <summary>
    /// For a friend request the content holds two values parted by a bar: "小红|3" must come out as
    /// name 小红 and head "3".
    /// </summary>
    static Message Msg(string mid, int type, string content, int status = 0) =>
        new() { mid = mid, type = type, content = content, status = status, timeStamp = "1715328000000" };

    /// <summary>
    /// Every call builds new messages, so nothing a handler keeps or changes in one case carries
    /// over to the next. The number in a title is for the reader; the id used for sending is the
    /// first argument of the Case. A refused message still carries totals or a room where it can,
    /// so that a handler which ignored errorId would change something and fail. A new handler needs
    /// at least one row here and its place in the order list further down.
    /// </summary>
    static (string, Case)[] Rows() =>
    [
        // ---- chat and messages ----
        ("2021 a world line is kept and shown in both chat windows",
            new(2021, new ReportChat { chat = new Chat { type = 1, content = "大家好" }, player = new Player { id = 50, name = "路人" }, timeStamp = "1" },
                ["SimpleChat:大家好", "ReportChat:大家好"],
                r => { Assert.Single(r.Player.listChat); Assert.Equal([Ahua], r.Player.RecentMessages.Keys); })),
        ("2021 a private line is filed under its sender and rings the phone",
            new(2021, new ReportChat { chat = new Chat { type = 3, content = "在吗" }, player = new Player { id = Acao, name = "阿草", lv = 8, head = 2 }, timeStamp = "1" },
                ["PhoneCall", "ReportChat:在吗"],
                r =>
                {
                    // Acao had no conversation, so the entry is new. Its level 8 and head 2 come
                    // from the sender in the message, not from the friend list, which has 12 and
                    // 4.
                    var entry = r.Player.RecentMessages[Acao];
                    Assert.Equal((Acao, "阿草", 8, 2), (entry.id, entry.name, entry.lv, entry.head));
                    // Single also proves that one line makes exactly one day with one message in
                    // it.
                    Assert.Equal(("在吗", Acao), (entry.dayMessages.Single().Messages.Single().text, entry.dayMessages.Single().Messages.Single().PlayerID));
                    // The list holds the sender's id as text, here that of Acao.
                    Assert.Equal(["43"], r.Player.listNewMessage);
                })),
        ("2021 a room line is ignored",
            new(2021, new ReportChat { chat = new Chat { type = 7, content = "x" }, player = new Player { id = 50 }, timeStamp = "1" }, None, Unchanged)),
        ("2061 an accepted request makes the friend and stops the phone",
            new(2061, new ResponseOperateMessage { type = 1, mid = "r1", friend = Friend(44, "小红") },
                ["AddFriendResponse:r1", "NewFriend:44", "CancelCall"],
                r =>
                {
                    // The new friend goes to the end, behind the two from LogIn.
                    Assert.Equal([Ahua, Acao, 44], r.Role.friendList.Select(f => f.player!.id));
                    // Arrange put in one request with mid "r1", and the answer with the same mid
                    // must take it out.
                    Assert.Empty(r.Player.listAddFriendRequest);
                },
                r => r.Player.listAddFriendRequest.Add(new AddFriendRequest { mid = "r1", name = "小红" }))),
        ("2061 a refused operation changes nothing",
            new(2061, new ResponseOperateMessage { errorId = 10010, type = 0, mid = "r1" }, None, Unchanged,
                r => r.Player.listAddFriendRequest.Add(new AddFriendRequest { mid = "r1", name = "小红" }))),
        ("2022 a friend request waits and rings the phone",
            new(2022, new ReportMessage { message = Msg("r2", 1, "小红|3") },
                ["PhoneCall", "AddFriendRequest:小红"],
                r => Assert.Equal(("小红", "3", "r2"), r.Player.listAddFriendRequest.Select(q => (q.name, q.head, q.mid)).Single()))),

        // ---- friends ----
        ("2062 a friend pushed again replaces the older entry at the end",
            new(2062, new ReportFriend { friend = Friend(Ahua, "阿花", value: 99) },
                ["NewFriend:42"],
                r => Assert.Equal([(Acao, 3), (Ahua, 99)], r.Role.friendList.Select(f => (f.player!.id, f.value))))),
        ("2063 a removed friend leaves the conversation",
            new(2063, new ReportDeleteFriend { id = Ahua },
                ["DelFriend:42"],
                r => { Assert.Equal([Acao], r.Role.friendList.Select(f => f.player!.id)); Assert.True(r.Player.RecentMessages.ContainsKey(Ahua)); })),
        ("2060 a deletion removes the friend and the conversation",
            new(2060, new ResponseOperateFriend { type = 2, id = Ahua },
                ["ResponseOperateFriend:2,0"],
                r => { Assert.Equal([Acao], r.Role.friendList.Select(f => f.player!.id)); Assert.False(r.Player.RecentMessages.ContainsKey(Ahua)); },
                Tips: ["删除好友成功"])),
        ("2060 a search answer only goes to the screens",
            new(2060, new ResponseOperateFriend { type = 3, id = 50, player = new FindPlayer { player = new Player { id = 50 } } },
                ["ResponseOperateFriend:3,0"], Unchanged)),
        ("2060 an add answer only goes to the screens",
            new(2060, new ResponseOperateFriend { type = 1, id = 50 }, ["ResponseOperateFriend:1,0"], Unchanged)),
        ("2060 a refused deletion changes nothing but still reaches the screens",
            new(2060, new ResponseOperateFriend { type = 2, id = Ahua, errorId = 10002 }, ["ResponseOperateFriend:2,10002"], Unchanged)),
        ("2069 the fields sent are copied onto the friend",
            new(2069, new ReportUpdateFriend { id = Ahua, lv = 13, name = "花花", status = 0, value = 20, signature = "新签名", totalEndless = 500, station = 3 },
                ["RefreshFriend:42"],
                r =>
                {
                    var f = r.FriendOf(Ahua)!;
                    // Level and name follow the message. Head was not sent and stays 4; station
                    // was sent as 3, yet the friend's station is expected to stay 1.
                    Assert.Equal((13, "花花", 4, 1), (f.player!.lv, f.player.name, f.player.head, f.player.station));
                    // Status 0 has to be copied, from 1 to 0, although the next row, which sets
                    // only the id, must leave it at 1. A status left unset is therefore not the
                    // same as a status of 0.
                    Assert.Equal((0, 20, "新签名", 500L), (f.status, f.value, f.signature, f.totalEndless));
                })),
        ("2069 a report of defaults changes nothing and still refreshes",
            new(2069, new ReportUpdateFriend { id = Ahua }, ["RefreshFriend:42"], Unchanged)),
        ("2069 a player who is no friend changes nothing and refreshes nothing",
            new(2069, new ReportUpdateFriend { id = 99, lv = 5 }, None, Unchanged)),
        ("2067 a gift sets the friendliness and the counters sent",
            new(2067, new ResponseGivePresent { friendId = Ahua, value = 15, item = { Total(PlayerDataFixture.ItemA, 3) }, dailyItem = 2, single = { 5 } },
                ["ResponseGivePresent:42"],
                r =>
                {
                    var f = r.FriendOf(Ahua)!;
                    // Ahua starts with value 10, dailyItem 1 and dailyScript 2. The value and
                    // dailyItem sent are totals that replace the old ones, giving 15 and 2, while
                    // dailyScript was not sent and keeps its 2. The tip's +5 is the entry in
                    // single.
                    Assert.Equal((15, 2, 2), (f.value, f.dailyItem, f.dailyScript));
                    Assert.Equal(3, r.Player.GetBagItem(PlayerDataFixture.ItemA)!.num);
                },
                Tips: ["您与阿花的友好度+5"])),
        ("2067 a gift to someone not a friend applies the totals only",
            new(2067, new ResponseGivePresent { friendId = 99, value = 15, item = { Total(1, 400) }, single = { 5 } },
                ["ResponseGivePresent:99"], r => Assert.Equal(400, r.Player.GOLD))),
        ("2067 a refused gift changes nothing",
            new(2067, new ResponseGivePresent { friendId = Ahua, errorId = 10011, value = 15, item = { Total(1, 400) } }, None, Unchanged)),

        // ---- tasks ----
        ("2031 daily progress replaces the daily task",
            new(2031, new ReportUpdateTask { task = new protocol.Task { id = 10001, nowNum = 3 } }, None,
                r => Assert.Equal((3L, 1L), (r.Role.dailyTask.Single().nowNum, r.Role.achievement.Single().nowNum)), WithTasks)),
        ("2031 achievement progress replaces the achievement",
            new(2031, new ReportUpdateTask { task = new protocol.Task { id = 20001, nowNum = 4 } }, None,
                r => Assert.Equal((1L, 4L), (r.Role.dailyTask.Single().nowNum, r.Role.achievement.Single().nowNum)), WithTasks)),
        ("2031 progress of a task the role lacks changes nothing",
            new(2031, new ReportUpdateTask { task = new protocol.Task { id = 30001, nowNum = 4 } }, None, Unchanged, WithTasks)),
        ("2030 an achievement with a successor is replaced by it",
            new(2030, new ResponseFinishTask { taskId = 20001, item = { Total(1, 600) } },
                ["FisishTask:20001", "UpdateGold"],
                r =>
                {
                    // Task 20001 leaves the list and 20002 takes its place with no progress and
                    // status 0. The successor comes from the task table in NewRig, not from the
                    // message.
                    Assert.Equal([(20002, 0L, 0)], r.Role.achievement.Select(t => (t.id, t.nowNum, t.status)));
                    Assert.Equal(600, r.Player.GOLD);
                }, WithTasks)),
        ("2030 the last achievement of its chain is marked done",
            new(2030, new ResponseFinishTask { taskId = 20003 }, ["FisishTask:20003", "UpdateGold"],
                r => Assert.Equal([(20001, 0), (20003, 1)], r.Role.achievement.Select(t => (t.id, t.status))),
                r => { WithTasks(r); r.Role.achievement.Add(new protocol.Task { id = 20003, nowNum = 5 }); })),
        ("2030 a daily task is marked done",
            new(2030, new ResponseFinishTask { taskId = 10001 }, ["FisishTask:10001", "UpdateGold"],
                r => Assert.Equal(1, r.Role.dailyTask.Single().status), WithTasks)),
        ("2030 task 20000 is a daily task",
            new(2030, new ResponseFinishTask { taskId = 20000 }, ["FisishTask:20000", "UpdateGold"],
                r => Assert.Equal(1, r.Role.dailyTask.Single().status),
                r => r.Role.dailyTask.Add(new protocol.Task { id = 20000 }))),
        ("2030 an achievement the table lacks applies the totals and stops",
            new(2030, new ResponseFinishTask { taskId = 29999, item = { Total(1, 700) } }, None,
                r => { Assert.Equal(700, r.Player.GOLD); Assert.Equal(0, r.Role.achievement.Single().status); }, WithTasks)),
        ("2030 a refused reward changes nothing",
            new(2030, new ResponseFinishTask { taskId = 10001, errorId = 10008, item = { Total(1, 700) } }, None, Unchanged, WithTasks)),

        // ---- clothing and wardrobe ----
        ("2051 bought clothing renews the owned and adds the new",
            new(2051, new ResponseBuyClothing { buyType = 1, item = { Total(1, 300) }, clothingList = { Dress(OwnedDress, "0"), Dress(1102, "1716000000000") } },
                ["BuyClothing:2", "UpdateGold"],
                r =>
                {
                    // The owned dress comes again with "0", which must overwrite the time on its
                    // existing entry and not add a second one. Dress 1102 is new and goes to the
                    // end.
                    Assert.Equal([(OwnedDress, "0"), (1102, "1716000000000")], r.CurrentModel.allDressList.Select(d => (d.id, d.timeStamp)));
                    Assert.Equal(300, r.Player.GOLD);
                })),
        ("2051 clothing paid with tickets is unlocked",
            new(2051, new ResponseBuyClothing { buyType = 2, item = { Total(2, 5) }, clothingList = { Dress(1103, "0") } },
                ["UnlockClothing:1", "UpdateGold"],
                r => { Assert.Equal(2, r.CurrentModel.allDressList.Count); Assert.Equal(5, r.Player.Diamond); })),
        ("2051 a refused purchase changes nothing",
            new(2051, new ResponseBuyClothing { buyType = 1, errorId = 10004, item = { Total(1, 300) }, clothingList = { Dress(1102, "0") } }, None, Unchanged)),
        ("2052 a slot is saved",
            new(2052, new ResponseChangeCupboard { id = 1, type = 1, part = new Part { part1 = 21 } }, ["ChangeCupboard:1,1"],
                r => Assert.Equal(21, r.CurrentModel.cupboardList[1].partList!.part1))),
        ("2052 a slot is cleared",
            new(2052, new ResponseChangeCupboard { id = 1, type = 2 }, ["ChangeCupboard:1,2"],
                r => Assert.Null(r.CurrentModel.cupboardList[1].partList))),
        ("2052 an unlock appends a slot even when its id is taken",
            new(2052, new ResponseChangeCupboard { id = 1, type = 0, item = { Total(1, 450) } }, ["ChangeCupboard:1,0"],
                r =>
                {
                    // The answer names id 1, which a slot already has, and a slot must still be
                    // appended: ids 0, 1, 1, the last without an outfit. Slot ids are therefore
                    // not unique, and code that looks a slot up by id has to reckon with that.
                    Assert.Equal([(0, true), (1, true), (1, false)], r.CurrentModel.cupboardList.Select(c => (c.id, c.partList != null)));
                    Assert.Equal(1, r.CurrentModel.cupboardList[2].status);
                    // The slot count goes from 2 to 3, and gold is set to the total of 450.
                    Assert.Equal((3, 450), (r.Role.cupboardNum, r.Player.GOLD));
                })),
        ("2052 a refused change changes nothing",
            new(2052, new ResponseChangeCupboard { id = 1, type = 0, errorId = 10000, item = { Total(1, 450) } }, None, Unchanged)),
        ("2054 a saved slot is worn",
            new(2054, new ResponseCupboardToBody { status = true, id = 1 }, ["Reload"],
                r =>
                {
                    // Slot 0 is the outfit worn. Its part4 was 4 and the saved slot 1 has none, so
                    // the 0 expected below shows that the outfit is replaced as a whole and not
                    // merged part by part.
                    var worn = r.CurrentModel.cupboardList[0].partList!;
                    Assert.Equal((11, 12, 0, 19), (worn.part1, worn.part2, worn.part4, worn.part9));
                })),
        ("2054 a status of false changes nothing",
            new(2054, new ResponseCupboardToBody { status = false, id = 1 }, None, Unchanged)),
        ("2054 a slot the model lacks changes nothing",
            new(2054, new ResponseCupboardToBody { status = true, id = 5 }, None, Unchanged)),
        ("2053 the outfit worn changes",
            new(2053, new ResponseChangeDress { status = false, part = new Part { part1 = 31, part3 = 33 } }, ["ChangeDress:31"],
                r =>
                {
                    // Here too the whole outfit is replaced, so part4 drops from 4 to 0. This row
                    // sends status false without an error and is applied, while the next sends
                    // status true with an error and is not: errorId decides, not status.
                    var worn = r.CurrentModel.cupboardList[0].partList!;
                    Assert.Equal((31, 33, 0), (worn.part1, worn.part3, worn.part4));
                })),
        ("2053 a refused change changes nothing",
            new(2053, new ResponseChangeDress { status = true, errorId = 10004, part = new Part { part1 = 31 } }, None, Unchanged)),
        ("2004 a bought model is added and worn",
            new(2004, new ResponseChooseRole { type = 1, roleId = 2, roleDress = new RoleDress { id = 2 }, item = { Total(2, 0) } },
                ["SwitchModel:2", "UpdateGold"],
                r =>
                {
                    // With type 1 the model sent along is added behind the first one; the switch
                    // with type 2 below must add nothing.
                    Assert.Equal([1, 2], r.Role.roleList.Select(m => m.id));
                    // A total of 0 is applied like any other.
                    Assert.Equal((2, 0), (r.Role.curRoleId, r.Player.Diamond));
                })),
        ("2004 a switch changes the model worn only",
            new(2004, new ResponseChooseRole { type = 2, roleId = 3 }, ["SwitchModel:3", "UpdateGold"],
                r => Assert.Equal((2, 3), (r.Role.roleList.Count, r.Role.curRoleId)),
                r => r.Role.roleList.Add(new RoleDress { id = 3 }))),
        ("2004 a refused purchase changes nothing",
            new(2004, new ResponseChooseRole { errorId = 10005, type = 1, roleId = 2, roleDress = new RoleDress { id = 2 }, item = { Total(2, 0) } }, None, Unchanged)),

        // ---- bag, shop, exchange, rankings ----
        ("2007 a used item applies the totals",
            new(2007, new ResponseUseItem { type = 1, item = { Total(24, 9) } }, ["UpdateGold", "ResponesUseItem:1"],
                r => Assert.Equal(9, r.Player.Physical))),
        ("2007 full stamina is told and changes nothing",
            new(2007, new ResponseUseItem { type = 1, errorId = 10013, item = { Total(24, 9) } }, None, Unchanged, Tips: ["体力已满"])),
        ("2007 a full bag is told and changes nothing",
            new(2007, new ResponseUseItem { type = 1, errorId = 10009, item = { Total(24, 9) } }, None, Unchanged, Tips: ["次元箱已满，请清理后打开"])),
        ("2007 another refusal shows nothing",
            new(2007, new ResponseUseItem { type = 1, errorId = 10006, item = { Total(24, 9) } }, None, Unchanged)),
        ("2006 a purchase applies the totals",
            new(2006, new ResponseBuyItem { item = { Total(PlayerDataFixture.ItemA, 20) } }, ["UpdateGold", "ResponesBuyItem:0"],
                r => Assert.Equal(20, r.Player.GetBagItem(PlayerDataFixture.ItemA)!.num))),
        ("2006 a refused purchase only reaches the shop",
            new(2006, new ResponseBuyItem { errorId = 10009, item = { Total(PlayerDataFixture.ItemA, 20) } }, ["ResponesBuyItem:10009"], Unchanged)),
        ("2055 an exchange counts and applies the totals",
            new(2055, new ResponseStarbiToMoney { item = { Total(1, 1500), Total(2, 10) } }, ["UpdateGold", "UpdateExchangeCount"],
                r => Assert.Equal((1, 1500, 10), (r.Role.moneyNum, r.Player.GOLD, r.Player.Diamond)))),
        ("2055 a refused exchange is told and changes nothing",
            new(2055, new ResponseStarbiToMoney { errorId = 10005, item = { Total(1, 1500) } }, None, Unchanged, Tips: ["购买失败"])),
        ("2070 the rankings are kept",
            new(2070, new ResponseGetRank { rankList = { new Rank { type = 1 }, new Rank { type = 3 } } }, ["UpdateRanking:2"],
                r => Assert.Equal([1, 3], r.Player.listRank.Select(k => k.type)))),
        ("2070 the rankings are kept whatever the error",
            new(2070, new ResponseGetRank { errorId = 10000, rankList = { new Rank { type = 2 } } }, ["UpdateRanking:1"],
                r => Assert.Single(r.Player.listRank))),
        ("2023 a broadcast is kept",
            new(2023, new ReportBroadcast { type = 5, id = 50, content = "张三|跳跳赛", timeStamp = "1" }, ["ReportBroadcast:张三|跳跳赛"],
                r => Assert.Single(r.Player.listSystemMessage))),
        ("2101 a second login elsewhere opens the dialog",
            new(2101, null, None, r => { r.Unchanged(); Assert.True(r.Screens.MessageBox.GameObject.ActiveSelf); })),

        // ---- the station and the rooms ----
        ("2066 a walker moves on the ground plane",
            new(2066, new ReportStationLocation { passengerId = 60, point = new PointDouble { x = 1.5, y = -2 }, direction = new PointDouble { x = 1 }, speed = 1 },
                ["PlayerMove:60@1.5,-2,0"], Unchanged)),
        ("2065 an arrival joins the station",
            new(2065, new ReportInAndOutStation { type = 1, passenger = Passenger(60) }, ["PlayerEnter:60"],
                r => Assert.Equal([60], r.Role.passengers.Select(p => p.player!.id)))),
        ("2065 a departure removes every entry of the player",
            new(2065, new ReportInAndOutStation { type = 2, passengerId = 60 }, ["PlayerExit:60"],
                r => Assert.Equal([61], r.Role.passengers.Select(p => p.player!.id)),
                r => r.Role.passengers.AddRange([Passenger(60), Passenger(61), Passenger(60)]))),
        ("2065 another type changes nothing",
            new(2065, new ReportInAndOutStation { type = 3, passenger = Passenger(60), passengerId = 60 }, None, Unchanged)),
        ("2085 the lobby's rooms are listed",
            new(2085, new ResponseJoinFightHall { roomList = { new RoomShow { id = 1 }, new RoomShow { id = 2 } } }, ["updateRoomList:2"], Unchanged)),
        ("2085 a refused entry lists nothing",
            new(2085, new ResponseJoinFightHall { errorId = 10022, roomList = { new RoomShow { id = 1 } } }, None, Unchanged)),
        ("2081 a created room opens the room screen",
            new(2081, new ResponseCreateRoom { room = new Room { id = 9 } }, None, InRoom(9))),
        ("2081 a refused creation opens nothing",
            new(2081, new ResponseCreateRoom { errorId = 10027, room = new Room { id = 9 } }, None, InRoom(null))),
        ("2080 a joined room opens the room screen",
            new(2080, new ResponseJoinRoom { id = 9, room = new Room { id = 9 } }, None, InRoom(9))),
        ("2080 a refused join opens nothing",
            new(2080, new ResponseJoinRoom { id = 9, errorId = 10026, room = new Room { id = 9 } }, None, InRoom(null))),
        ("2087 a changed room is shown",
            new(2087, new ReportRoom { room = new RoomShow { id = 9 } }, ["updateRoom:9"], Unchanged)),
        ("2088 a player takes a seat",
            new(2088, new ReportAddRoomRole { roomRole = new RoomRole { player = new Player { id = 60 }, queue = 1, position = 2 } }, ["PlayerEnterRoom:60"], Unchanged)),
        ("2089 a seat changes",
            new(2089, new ReportUpdateRoomInside { playerId = 60, status = 1 }, ["updatePlayerInRoom:60"], Unchanged)),
        ("2084 the own seat answer goes on whatever its error",
            new(2084, new ResponseUpdateRoomRole { errorId = 10024, status = 1 }, ["updateSelfInRoom:1,10024"], Unchanged)),
    ];

    /// <summary>
    /// An Arrange step: one daily task and one achievement, both at progress 1. The rows for 2031
    /// send 3 or 4, so comparing both lists shows which one was touched. Their use of Single means
    /// each list must hold nothing else.
    /// </summary>
    static void WithTasks(HandlerRig r)
    {
        // The ids lie on either side of the border between the two kinds: 20000 still counts as a
        // daily task, as a row above shows, and 20001 is an achievement.
        r.Role.dailyTask.Add(new protocol.Task { id = 10001, nowNum = 1 });
        r.Role.achievement.Add(new protocol.Task { id = 20001, nowNum = 1 });
    }

    static protocol.Utility Dress(int id, string expiry) => new() { id = id, timeStamp = expiry };

    /// <summary>
    /// Each call makes a separate object, so the departure row can hold player 60 twice and prove
    /// that both entries go.
    /// </summary>
    static Passenger Passenger(int id) =>
        new() { player = new Player { id = id, name = "路人" }, point = new PointDouble(), part = new Part(), roleId = 2 };

    /// <summary>
    /// Checks model and screen together. A null room means none was entered: currentRoom must be
    /// null and the panel still hidden. This works because the rig builds the panel inactive, so
    /// only the message can have opened it.
    /// </summary>
    static Action<HandlerRig> InRoom(int? room) => r =>
    {
        Assert.Equal(room, r.Player.currentRoom?.id);
        Assert.Equal(room != null, r.Screens.RoomPanel.GameObject.ActiveSelf);
    };

    /// <summary>
    /// Titles must be unique: ToDictionary throws on a repeated key, which would fail every test
    /// that uses the table and not just one row.
    /// </summary>
    internal static Dictionary<string, Case> Table() => Rows().ToDictionary(r => r.Item1, r => r.Item2);

    /// <summary>
    /// Only titles go to the test runner. A Case holds delegates, which xUnit cannot serialize as
    /// theory data, and as an internal type it could not be a parameter of the public test method.
    /// </summary>
    public static TheoryData<string> Names => new(Table().Keys);

    [Theory]
    [MemberData(nameof(Names))]
    public void A_message_changes_the_model_and_tells_the_screens(string name)
    {
        var c = Table()[name];
        using var rig = NewRig();
        // Has to come before Mark; otherwise the arranged tasks or requests would count as changes
        // made by the message.
        c.Arrange?.Invoke(rig);
        rig.Mark();

        // The message is encoded here and decoded by the handler, so a row also covers the trip
        // through the wire format.
        rig.Send(c.Id, c.Message);

        c.Check(rig);
        // The full list is compared, so a row with None fails on any recorded event.
        Assert.Equal(c.Events, rig.Events);
        // No host step runs between sending and this read, so a row sees only tips shown at once.
        // A gift with several entries in single shows the rest later and needs the timed test
        // below.
        Assert.Equal(c.Tips ?? None, rig.Tips);
    }

    /// <summary>
    /// Keeps three things in step: the registered handlers, their order, and the rows. A handler
    /// without a row fails, and so does a row whose id is not in the list.
    /// </summary>
    [Fact]
    public void Every_handled_message_has_a_row_and_the_handlers_are_registered_in_order()
    {
        // The exact sequence Handlers must return. It is not sorted by number, so a new id belongs
        // at its registered place and not at the end by habit.
        int[] order = [2021, 2061, 2022, 2062, 2063, 2031, 2101, 2051, 2052, 2030, 2054, 2053, 2007, 2066, 2065,
            2067, 2006, 2060, 2069, 2023, 2055, 2070, 2004, 2085, 2081, 2080, 2087, 2088, 2089, 2084];
        using var rig = NewRig();
        Assert.Equal(order, rig.Player.Handlers().Select(h => h.CmdID));
        // Both sides are sorted because rows are grouped by subject; only the set of ids counts
        // here. Distinct is needed since an id can have several rows.
        Assert.Equal(order.Order(), Table().Values.Select(c => c.Id).Distinct().Order());
    }

    /// <summary>
    /// Fixes an order inside one handler that the table cannot show, since a row looks at the model
    /// only after the handler is done. If the totals were applied first, the listener would read
    /// 450 instead of 500.
    /// </summary>
    [Fact]
    public void The_wardrobe_hears_of_its_change_before_the_totals_move()
    {
        using var rig = NewRig();
        var goldHeard = new List<int>();
        // Reads the gold while the event is being raised, not afterwards.
        void Heard(int slot, int type) => goldHeard.Add(rig.Player.GOLD);
        EventDispatcher.AddEventListener<int, int>(EventDispatcherType.ChangeCupboard, Heard);
        // This listener is not among the rig's own, so Dispose does not remove it. The finally
        // does, even when sending throws; otherwise later tests would still call it.
        try { rig.Send(2052, new ResponseChangeCupboard { id = 2, type = 0, item = { Total(1, 450) } }); }
        finally { EventDispatcher.RemoveEventListener<int, int>(EventDispatcherType.ChangeCupboard, Heard); }

        // One entry of 500 also proves that the event was raised just once.
        Assert.Equal([500], goldHeard);
        Assert.Equal(450, rig.Player.GOLD);
    }

    /// <summary>
    /// Each entry in single gives a tip of its own, the first at once and the others half a second
    /// apart. A 0 gets a tip as well, without a plus sign, and -2 keeps its minus.
    /// </summary>
    [Fact]
    public void Friendliness_tips_rise_half_a_second_apart()
    {
        using var rig = NewRig();
        rig.Send(2067, new ResponseGivePresent { friendId = Ahua, value = 13, single = { 5, 0, -2 } });
        // Taken after sending, so the times below count from the first tip.
        double start = Time.ElapsedTime;
        // The 0 stands for the first tip, which the next line requires to be there before any
        // step.
        var shownAt = new List<double> { 0 };
        Assert.Single(rig.Tips);

        // The limit of 3 seconds of game time ends the loop when a tip never comes, so the test
        // fails at the asserts. Tips has to be read after each step, as it notes new tips only
        // when read.
        while (rig.Tips.Count < 3 && Time.ElapsedTime - start < 3)
        {
            // The number is copied before the step because Tips returns the same growing list each
            // time.
            int before = rig.Tips.Count;
            rig.Host.Step();
            if (rig.Tips.Count > before) shownAt.Add(Math.Round(Time.ElapsedTime - start, 2));
        }
        // Runs on past the third tip, so that a surplus tip can still show up in the read below.
        rig.Host.Advance(2);

        Assert.Equal(["您与阿花的友好度+5", "您与阿花的友好度0", "您与阿花的友好度-2"], rig.Tips);
        // A tip can appear only on a frame, so its time may lie slightly off the half second.
        // Rounding to tenths evens that out: 0.52 becomes 5.2, then 5, then 0.5.
        Assert.Equal([0, 0.5, 1.0], shownAt.Select(t => Math.Round(t * 10) / 10));
    }

    /// <summary>
    /// The expected text is built with RichText.Escape itself, so this checks that the name is
    /// escaped on its way into the tip, not how the escaping is done.
    /// </summary>
    [Fact]
    public void A_friend_s_name_shows_in_a_tip_as_typed_never_as_markup()
    {
        using var rig = NewRig();
        // Set on the model because the gift message carries only the friend's id; the name in the
        // tip comes from the friend list.
        rig.FriendOf(Ahua)!.player!.name = "<color=red>阿花</color>";
        rig.Send(2067, new ResponseGivePresent { friendId = Ahua, value = 13, single = { 1 } });

        Assert.Equal("您与" + RichText.Escape("<color=red>阿花</color>") + "的友好度+1", rig.Tips.Single());
    }

    /// <summary>
    /// Unlike the other tests here, this one goes through the Network component, from raw bytes to
    /// the events. The remaining tests call the handlers directly and would not notice a break in
    /// that link.
    /// </summary>
    [Fact]
    public void Frames_from_the_connection_reach_the_model_s_handlers()
    {
        using var rig = new HandlerRig(withNetwork: true);
        rig.Fixture.Relaunch(); // the model starts after the connection, as in the main scene
        rig.LogIn();
        rig.Net!.CreateNet().Connect();
        // Single also checks that connecting made exactly one client.
        var link = FakeTcpClient.Made.Single();
        link.Accept();
        rig.Host.Step();

        // Both frames arrive in one piece, so the receiver has to part them by the length in each
        // header.
        link.Receive([.. Frame(2023, new ReportBroadcast { content = "开服", timeStamp = "1" }), .. Frame(2070, new ResponseGetRank { rankList = { new Rank() } })]);
        // One step must be enough to deliver both.
        rig.Host.Step();

        // The rig's listeners were added before the relaunch, so this also shows that they still
        // hear the restarted model.
        Assert.Equal(["ReportBroadcast:开服", "UpdateRanking:1"], rig.Events);
    }

    /// <summary>
    /// Builds a frame as the connection reads it: the byte 0x76, the id and the body length as four
    /// bytes each, highest byte first, then the body. For id 2023 the bytes at 1 to 4 are 00 00 07
    /// E7.
    /// </summary>
    internal static byte[] Frame(int id, object message)
    {
        var body = Body(message);
        var frame = new byte[9 + body.Length];
        frame[0] = 0x76;
        BinaryPrimitives.WriteInt32BigEndian(frame.AsSpan(1), id);
        // The length counts the body alone, without the 9 bytes before it: a body of 10 bytes
        // makes a frame of 19 with a length of 10.
        BinaryPrimitives.WriteInt32BigEndian(frame.AsSpan(5), body.Length);
        body.CopyTo(frame, 9);
        return frame;
    }
}
