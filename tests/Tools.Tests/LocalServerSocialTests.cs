/*
 * Checks what one player's actions do to another player, with both connected to the same host. Ann
 * is created in the constructor and most tests add bob; one link sends a request, and the test
 * reads both the direct reply and the frame pushed to the other link. Expect takes the next frame
 * of a command and All collects those waiting, so pushes left over from an earlier step have to be
 * read before a later one is checked. Read and Edit reach into the server's own account state
 * where the messages do not show enough.
 */
using LocalServer;
using System.Text.Json;
using protocol;

namespace Tools.Tests;

/// <summary>Two players on one server: chat, friends, mail, gifts, profile updates, the city station and rooms.</summary>
public sealed class LocalServerSocialTests : IDisposable
{
    readonly LocalServerHost _host = new();
    readonly FrameClient _ann;
    readonly Role _annRole;

    /// <summary>
    /// Runs before each test, so ann is online, with her starting friends and mail, before bob
    /// appears.
    /// </summary>
    public LocalServerSocialTests() => (_ann, _annRole) = _host.NewPlayer("ann", "安妮");

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Gives the role id of an account looked up by its account name; it throws if the account or
    /// its role does not exist.
    /// </summary>
    int BuiltIn(string name) => _host.World.FindAccount(name)!.Role!.id;

    [Fact]
    public void World_lines_reach_everyone_online_and_private_lines_the_partner_or_his_next_login()
    {
        var (bob, bobRole) = _host.NewPlayer("bob", "鲍勃");
        _ann.Send(new RequestSendChat { chat = new Chat { type = 1, content = "大家好" } });
        Assert.Equal("大家好", bob.Expect<ReportChat>(2021).chat!.content);
        // The sender gets her own world line back too, so ann's queue must be read here before the
        // private line's echo.
        Assert.Equal(_annRole.id, _ann.Expect<ReportChat>(2021).player!.id);

        _ann.Send(new RequestSendChat { chat = new Chat { type = 6, content = "嗨" }, id = bobRole.id });
        var echo = _ann.Expect<ReportChat>(2021);
        // In the echo, player is the sender and friendId the partner, which tells ann's client
        // whose conversation the line belongs to.
        Assert.Equal((_annRole.id, bobRole.id), (echo.player!.id, echo.friendId));
        Assert.Equal("嗨", bob.Expect<ReportChat>(2021).chat!.content);

        bob.Dispose();
        // The server learns of the closed link in real time, not on the host's clock. Without the
        // pause, the next line could still be sent to bob as if he were online.
        Thread.Sleep(200);
        _ann.Send(new RequestSendChat { chat = new Chat { type = 6, content = "在吗" }, id = bobRole.id });
        _ann.Expect<ReportChat>(2021);
        var again = _host.Connect().Ask<ResponseLogin>(new RequestLogin { param = "start_bob" }).role!;
        // A private line to someone offline waits as a type 999 message, with the sender's id and
        // the text as JSON.
        var kept = Assert.Single(again.messageList, m => m.type == 999);
        var buffer = JsonDocument.Parse(kept.content!).RootElement;
        Assert.Equal((_annRole.id, "在吗"), (buffer.GetProperty("id").GetInt32(), buffer.GetProperty("content").GetString()));
        // One more login shows that the waiting line is delivered once and then dropped.
        Assert.DoesNotContain(_host.Connect().Ask<ResponseLogin>(new RequestLogin { param = "start_bob" }).role!.messageList, m => m.type == 999);
        // The lines sent with Send were each acknowledged on 2020; those replies have been
        // queueing and are checked together.
        Assert.All(_ann.All<ResponseSendChat>(2020), r => Assert.Equal(0, r.errorId));
        Assert.Equal(10002, _ann.Ask<ResponseSendChat>(new RequestSendChat { chat = new Chat { type = 3, content = "x" }, id = 5 }).errorId);
    }

    [Fact]
    public void A_friend_request_is_answered_by_the_other_player_and_both_lists_follow()
    {
        var (bob, bobRole) = _host.NewPlayer("bob", "鲍勃");
        var asked = _ann.Ask<ResponseOperateFriend>(new RequestOperateFriend { type = 1, id = bobRole.id });
        Assert.Equal((0, "鲍勃"), (asked.errorId, asked.player!.player!.name));
        var request = bob.Expect<ReportMessage>(2022).message!;
        // The content is a list separated by "|" that starts with the asking player's name.
        Assert.Equal((1, "安妮"), (request.type, request.content!.Split('|')[0]));

        var accepted = bob.Ask<ResponseOperateMessage>(new RequestOperateMessage { mid = request.mid, type = 1 });
        Assert.Equal((0, _annRole.id), (accepted.errorId, accepted.friend!.player!.id));
        Assert.Equal(1, accepted.friend.status);
        // Ann hears of the acceptance by push, since the request was bob's and only he gets the
        // reply.
        Assert.Equal(bobRole.id, _ann.Expect<ReportFriend>(2062).friend!.player!.id);
        // An answered request is used up, so the same mid fails the second time.
        Assert.Equal(10010, bob.Ask<ResponseOperateMessage>(new RequestOperateMessage { mid = request.mid, type = 1 }).errorId);
        Assert.Equal(10012, _ann.Ask<ResponseOperateFriend>(new RequestOperateFriend { type = 1, id = bobRole.id }).errorId);

        var found = _ann.Ask<ResponseOperateFriend>(new RequestOperateFriend { type = 3, id = bobRole.id }).player!;
        Assert.Equal((1, 1), (found.status, found.isOnline));

        // Type 2 ends the friendship on both sides: bob is told by push, and his own attempt then
        // fails because ann is no longer in his list.
        Assert.Equal(0, _ann.Ask<ResponseOperateFriend>(new RequestOperateFriend { type = 2, id = bobRole.id }).errorId);
        Assert.Equal(_annRole.id, bob.Expect<ReportDeleteFriend>(2063).id);
        Assert.Equal(10011, bob.Ask<ResponseOperateFriend>(new RequestOperateFriend { type = 2, id = _annRole.id }).errorId);
        Assert.DoesNotContain(_host.Connect().Ask<ResponseLogin>(new RequestLogin { param = "start_bob" }).role!.friendList, f => f.player!.id == _annRole.id);
    }

    /// <summary>
    /// The first two rows name a player who does not exist. The last uses an unknown operation type
    /// and gets 10001 instead of 10002.
    /// </summary>
    [Theory]
    [InlineData(3, 424242, 10002)]
    [InlineData(1, 0, 10002)]
    [InlineData(4, 0, 10001)]
    public void Friend_operations_on_nobody_fail(int type, int id, int error) =>
        Assert.Equal(error, _ann.Ask<ResponseOperateFriend>(new RequestOperateFriend { type = type, id = id }).errorId);

    [Fact]
    public void Adding_oneself_or_refusing_a_request_changes_no_friend_list()
    {
        Assert.Equal(10020, _ann.Ask<ResponseOperateFriend>(new RequestOperateFriend { type = 1, id = _annRole.id }).errorId);
        // This request has been waiting since the role was created, so no second player is needed.
        var request = _annRole.messageList.Single(m => m.type == 1);
        var refused = _ann.Ask<ResponseOperateMessage>(new RequestOperateMessage { mid = request.mid, type = 0 });
        Assert.Equal((0, 0), (refused.errorId, refused.type));
        Assert.Null(refused.friend);
        // The two are the friends a new role starts with; refusing must neither add one nor remove
        // one.
        Assert.Equal(2, _host.Read("ann", (a, _) => a.Friends.Count));
    }

    [Fact]
    public void Mail_attachments_are_taken_once_and_a_deleted_mail_is_gone()
    {
        var welcome = _annRole.messageList.Single(m => m.type == 5);
        // Taken before the claim, because the reply gives new totals and not the amounts received.
        var (gold, bottles) = _host.Read("ann", (_, l) => (l.Count(1), l.Count(20)));
        var taken = _ann.Ask<ResponseOperateMessage>(new RequestOperateMessage { mid = welcome.mid, type = 1 });
        Assert.Equal(0, taken.errorId);
        Assert.Equal(gold + 1000, taken.item.Single(i => i.id == 1).num);
        Assert.Equal(bottles + 3, taken.item.Single(i => i.id == 20).num);
        // The mail stays in the list after its items are taken, so the second claim finds it and
        // is refused as already done.
        Assert.Equal(10014, _ann.Ask<ResponseOperateMessage>(new RequestOperateMessage { mid = welcome.mid, type = 1 }).errorId);

        // Finds the mail by the raw text of its JSON, so a key such as 100 would match as well;
        // Single throws if that makes two.
        var letter = _annRole.messageList.Single(m => m.type == 1001 && m.content!.Contains("\"key\":10"));
        Assert.Equal(3, _ann.Ask<ResponseOperateMessage>(new RequestOperateMessage { mid = letter.mid, type = 1 }).item.Single(i => i.id == 10).num);
        // For mail, type 0 deletes, whereas for a friend request it refuses.
        Assert.Equal(0, _ann.Ask<ResponseOperateMessage>(new RequestOperateMessage { mid = letter.mid, type = 0 }).errorId);
        var role = _host.Connect().Ask<ResponseLogin>(new RequestLogin { param = "start_ann" }).role!;
        Assert.DoesNotContain(role.messageList, m => m.mid == letter.mid);
        // The claimed mail survives the new login with status 2, so its items cannot be taken
        // again.
        Assert.Equal(2, role.messageList.Single(m => m.mid == welcome.mid).status);
    }

    [Fact]
    public void Interactions_and_gifts_move_friendliness_within_the_daily_quotas()
    {
        var (bob, bobRole) = _host.NewPlayer("bob", "鲍勃");
        var request = _ann.Ask<ResponseOperateFriend>(new RequestOperateFriend { type = 1, id = bobRole.id });
        // Presents need a friendship, so bob accepts before anything is given.
        bob.Ask<ResponseOperateMessage>(new RequestOperateMessage { mid = bob.Expect<ReportMessage>(2022).message!.mid, type = 1 });
        var decision = _host.World.Tables.Decision;

        var hug = _ann.Ask<ResponseGivePresent>(new RequestGivePresent { friendId = bobRole.id, type = 1, id = [2] });
        Assert.Equal((0, 2, 1), (hug.errorId, hug.value, hug.dailyScript));
        Assert.Equal([2], hug.single);
        Assert.NotEmpty(hug.item);
        // Reports about other changes carry -1 as value, so they are skipped to find the new
        // friendliness.
        Assert.Equal(2, bob.All<ReportUpdateFriend>(2069).Last(r => r.value != -1).value);
        Assert.Contains(bob.All<ReportMessage>(2022), r => r.message!.type == 4 && r.message.content!.StartsWith("安妮|"));
        // Starts at 1 because the hug already used one: with friend_word at 5, four more fill the
        // day. Types 1 and 3 therefore draw on the same quota.
        for (int i = 1; i < decision.friend_word; i++) _ann.Ask<ResponseGivePresent>(new RequestGivePresent { friendId = bobRole.id, type = 3 });
        Assert.Equal(10005, _ann.Ask<ResponseGivePresent>(new RequestGivePresent { friendId = bobRole.id, type = 3 }).errorId);

        // The 20 pieces of item 11 must last for the rest of the item quota and one more the next
        // day.
        _host.Edit("ann", (_, l) => { l.Add(10, 20); l.Add(11, 20); });
        int value = _host.Read("ann", (a, _) => a.Friends[bobRole.id].Value);
        var roses = _ann.Ask<ResponseGivePresent>(new RequestGivePresent { friendId = bobRole.id, type = 2, id = [10, 10] });
        // Two roses in one request count as one gift of the day but add 2 to the friendliness, one
        // for each rose.
        Assert.Equal((0, 1, value + 2), (roses.errorId, roses.dailyItem, roses.value));
        Assert.Equal(18, roses.item.Single(i => i.id == 10).num);
        Assert.Equal(value + 2, _host.Read("bob", (a, _) => a.Friends[_annRole.id].Value));
        // Starts at 1 because the pair of roses was the day's first gift.
        for (int i = 1; i < decision.friend_num; i++) _ann.Ask<ResponseGivePresent>(new RequestGivePresent { friendId = bobRole.id, type = 2, id = [11] });
        // A full quota still lets roses through, not chocolate.
        Assert.Equal(10005, _ann.Ask<ResponseGivePresent>(new RequestGivePresent { friendId = bobRole.id, type = 2, id = [11] }).errorId);
        var pastQuota = _ann.Ask<ResponseGivePresent>(new RequestGivePresent { friendId = bobRole.id, type = 2, id = [10] });
        // The rose goes through, but the counter stays at friend_num instead of passing it.
        Assert.Equal((0, decision.friend_num), (pastQuota.errorId, pastQuota.dailyItem));
        // The quota is full here too, yet item 20 gets 10006 and not 10005, so the kind of item is
        // judged first.
        Assert.Equal(10006, _ann.Ask<ResponseGivePresent>(new RequestGivePresent { friendId = bobRole.id, type = 2, id = [20] }).errorId);
        Assert.Equal(10011, _ann.Ask<ResponseGivePresent>(new RequestGivePresent { friendId = 424242, type = 1, id = [1] }).errorId);

        _host.Time.Advance(TimeSpan.FromDays(1));
        // The new day starts the count again, so item 11, refused above, is accepted as gift
        // number 1.
        Assert.Equal(1, _ann.Ask<ResponseGivePresent>(new RequestGivePresent { friendId = bobRole.id, type = 2, id = [11] }).dailyItem);
    }

    [Fact]
    public void Profile_changes_check_names_charge_the_rename_and_reach_online_friends()
    {
        var (bob, bobRole) = _host.NewPlayer("bob", "鲍勃");
        _ann.Ask<ResponseOperateFriend>(new RequestOperateFriend { type = 1, id = bobRole.id });
        bob.Ask<ResponseOperateMessage>(new RequestOperateMessage { mid = bob.Expect<ReportMessage>(2022).message!.mid, type = 1 });
        // Reads off the updates that came with the new friendship, so that the next Expect sees
        // the signature change.
        bob.All<ReportUpdateFriend>(2069);

        Assert.Equal(0, _ann.Ask<ResponseSetInfo>(new RequestSetInfo { type = 2, info = "你好呀" }).errorId);
        Assert.Equal("你好呀", bob.Expect<ReportUpdateFriend>(2069).signature);
        Assert.Equal(0, _ann.Ask<ResponseSetInfo>(new RequestSetInfo { type = 3, info = "3" }).errorId);
        Assert.Equal(3, bob.Expect<ReportUpdateFriend>(2069).head);
        // Only the eight portraits that exist.
        foreach (var head in new[] { "x", "0", "9", "-1", "" })
            Assert.Equal(10001, _ann.Ask<ResponseSetInfo>(new RequestSetInfo { type = 3, info = head }).errorId);
        Assert.Equal(0, _ann.Ask<ResponseSetInfo>(new RequestSetInfo { type = 3, info = "8" }).errorId);
        Assert.Equal(8, bob.Expect<ReportUpdateFriend>(2069).head);
        Assert.Equal(8, _host.Read("ann", (a, _) => a.Role!.head));

        Assert.Equal(10016, _ann.Ask<ResponseSetInfo>(new RequestSetInfo { type = 1, info = "鲍勃" }).errorId);
        // Seven characters are one too many, the same limit as at role creation.
        Assert.Equal(10017, _ann.Ask<ResponseSetInfo>(new RequestSetInfo { type = 1, info = "名字太长了呀呀" }).errorId);
        var renamed = _ann.Ask<ResponseSetInfo>(new RequestSetInfo { type = 1, info = "安安" });
        // The reply carries what is left of item 2: ann starts with 100 and pays the table's
        // price. The two refused names before it cost nothing.
        Assert.Equal((0, 2, 100.0 - _host.World.Tables.Decision.name), (renamed.errorId, renamed.item!.id, renamed.item.num));
        Assert.Equal("安安", bob.Expect<ReportUpdateFriend>(2069).name);
        Assert.Equal(10005, _ann.Ask<ResponseSetInfo>(new RequestSetInfo { type = 1, info = "安安安" }).errorId);
        // The refused second rename must leave the first one in place.
        Assert.Equal("安安", _host.Read("ann", (a, _) => a.Role!.name));

        bob.Dispose();
        // Status 0 tells ann that bob went offline.
        Assert.Equal(0, _ann.Expect<ReportUpdateFriend>(2069).status);
    }

    [Fact]
    public void The_city_station_shows_players_entering_moving_and_leaving()
    {
        var (bob, bobRole) = _host.NewPlayer("bob", "鲍勃");
        var entered = _ann.Expect<ReportInAndOutStation>(2065);
        Assert.Equal((1, bobRole.id), (entered.type, entered.passenger!.player!.id));
        // The one who enters gets those already there in his role, while they get a push about
        // him.
        Assert.Contains(bobRole.passengers, p => p.player!.id == _annRole.id && p.part != null);

        bob.Send(new RequestStationLocation { point = new PointDouble { x = 1.5, y = -2 }, direction = new PointDouble { x = 1 }, speed = 1 });
        var moved = _ann.Expect<ReportStationLocation>(2066);
        Assert.Equal((bobRole.id, 1.5, -2.0), (moved.passengerId, moved.point!.x, moved.point.y));
        // The mover is left out of the broadcast and gets no copy of his own position.
        Assert.True(bob.Quiet(2066));

        bob.Dispose();
        var left = _ann.Expect<ReportInAndOutStation>(2065);
        // Leaving sends just the id, where entering sent the whole passenger.
        Assert.Equal((2, bobRole.id), (left.type, left.passengerId));
    }

    [Fact]
    public void Broadcasts_reach_everyone_online()
    {
        var (bob, _) = _host.NewPlayer("bob", "鲍勃");
        // The arguments after the id are joined with "|" to form the content.
        _host.World.Broadcast(8, "安妮", "3", "晨光");
        foreach (var client in new[] { _ann, bob })
        {
            var report = client.Expect<ReportBroadcast>(2023);
            Assert.Equal((8, "安妮|3|晨光"), (report.id, report.content));
        }
    }

    [Fact]
    public void Recommendations_leave_out_friends_and_oneself()
    {
        var reply = _ann.Ask<ResponseRecommendFriend>(new RequestRecommendFriend { type = 10 });
        Assert.Equal((0, 10), (reply.errorId, reply.type));
        var friends = _host.World.FindAccount("ann")!.Friends.Keys;
        Assert.Equal(World.Recommendations, reply.playerList.Count);
        Assert.DoesNotContain(reply.playerList, p => p.player!.id == _annRole.id || friends.Contains(p.player.id));
        // Compares each neighbouring pair, so values must never rise along the list; equal ones
        // such as 5, 5, 3 pass.
        Assert.True(reply.playerList.Zip(reply.playerList.Skip(1)).All(p => p.First.value >= p.Second.value));
        Assert.Equal(10001, _ann.Ask<ResponseRecommendFriend>(new RequestRecommendFriend { type = 99 }).errorId);
    }

    [Fact]
    public void A_report_is_kept_once_per_player_and_outlives_a_restart()
    {
        int star = BuiltIn("builtin_xingxing");
        // The repeat is answered with 0 like the first, so only the stored list below can show
        // that it was not kept twice.
        for (int i = 0; i < 2; i++) Assert.Equal(0, _ann.Ask<ResponseAccusation>(new RequestAccusation { id = star }).errorId);
        Assert.Equal(10002, _ann.Ask<ResponseAccusation>(new RequestAccusation { id = 424242 }).errorId);
        // Reporting oneself is also answered with 0, but leaves no entry: the final list holds
        // just the one id.
        Assert.Equal(0, _ann.Ask<ResponseAccusation>(new RequestAccusation { id = _annRole.id }).errorId);
        _host.Restart();
        // World is fetched from the host again after the restart, and the list is copied while the
        // lock is held.
        Assert.Equal([star], _host.World.Locked(() => _host.World.FindAccount("ann")!.Reported.ToArray()));
    }
}
