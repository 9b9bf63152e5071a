/*
 * Drives a real LocalServerHost through client links to check login, role creation, daily sign-in,
 * reconnection, heartbeats and stamina. A link first asks for a login with "start_" plus the
 * account name, then creates a role if none came back; NewPlayer hands back a link with its role
 * already created. Time is moved with Time.Advance instead of waiting, and Restart followed by a
 * new Connect shows what the server still accepts afterwards. Replies are read with Ask, while
 * silence is checked with Quiet on the command id an answer would carry.
 */
using System.Text.Json;
using LocalServer;
using protocol;

namespace Tools.Tests;

public sealed class LocalServerLoginTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so tests, and rows of a theory,
    /// do not share a host.
    /// </summary>
    readonly LocalServerHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Searches every bag and takes the first item with the id. A missing item counts as 0 instead
    /// of throwing, so comparisons work for things the role has never owned.
    /// </summary>
    static long Count(Role role, int id) => (long)(role.itemList.SelectMany(b => b.item).FirstOrDefault(i => i.id == id)?.num ?? 0);

    [Fact]
    public void A_new_account_logs_in_without_role_then_creates_one_with_everything_the_client_reads()
    {
        var client = _host.Connect();
        var login = client.Ask<ResponseLogin>(new RequestLogin { param = "start_ann" });
        // A null role in a successful login tells the client to go on to role creation.
        Assert.Null(login.role);
        // Equality to the millisecond needs the host's clock to stand still between the reply and
        // this read.
        Assert.Equal(_host.Time.GetUtcNow().ToUnixTimeMilliseconds().ToString(), login.timeStamp);

        // The request names no account, so the server has to take it from the login made earlier
        // on this link.
        var created = client.Ask<ResponseRole>(new RequestCreate { roleId = 2, name = "安妮" });
        Assert.Equal(0, created.errorId);
        var role = created.role!;
        var tables = _host.World.Tables;
        Assert.Equal("安妮", role.name);
        Assert.Equal(2, role.curRoleId);
        Assert.Equal(0, role.missionId);
        Assert.Equal(1, role.lv);
        // 48 lower-case hex digits, which is the length of 24 bytes.
        Assert.Matches("^[0-9a-f]{48}$", role.uid);
        Assert.True(JsonDocument.Parse(role.playerSet!).RootElement.GetProperty("NewBie").GetBoolean());
        Assert.NotNull(role.actionStamp);
        Assert.NotNull(role.signature);
        Assert.NotNull(role.monthStamp);
        // Item 24 starts at physical_max, the same table value that caps stamina in the stamina
        // test.
        Assert.Equal(tables.Decision.physical_max, Count(role, 24));
        Assert.True(Count(role, 1) > 0 && Count(role, 2) > 0);
        // Sequence equality also fixes the order of the bags; the role ids below are sorted first,
        // so theirs does not matter.
        Assert.Equal([0, 1, 2, 3], role.itemList.Select(b => b.type));
        Assert.True(Count(role, 30) > 0, "no clothing tickets to unlock with");

        // The chosen model and the free one, each wearing its owned base dress in slot 0, one more slot unlocked.
        Assert.Equal([1, 2], role.roleList.Select(r => r.id).Order());
        foreach (var model in role.roleList)
        {
            // Single doubles as a check: no slot 0, or two of them, would throw.
            var worn = model.cupboardList.Single(c => c.id == 0).partList!;
            int[] parts = [worn.part3, worn.part4, worn.part5, worn.part6];
            Assert.All(parts, p => Assert.Contains(model.allDressList, u => u.id == p && u.timeStamp == "0"));
            // Earrings and gloves to dress up with: owned for good, not worn yet.
            Assert.Equal((0, 0), (worn.part1, worn.part7));
            // The types match part1 and part7 above. The mod test keeps a dress made for the other
            // model from counting.
            foreach (var type in new[] { 1, 7 })
                Assert.Contains(model.allDressList, u => tables.Dress[u.id].type == type && tables.Dress[u.id].mod == model.id && u.timeStamp == "0");
            // cupboardNum leaves out slot 0, so one unlocked slot gives cupboardNum 1 and two
            // cupboard entries.
            Assert.Equal(role.cupboardNum + 1, model.cupboardList.Count);
        }

        // Friends to look at, and mail, a notice and a friend request waiting.
        Assert.Equal(2, role.friendList.Count);
        Assert.All(role.friendList, f => Assert.False(string.IsNullOrEmpty(f.player!.name)));
        Assert.Contains(role.messageList, m => m.type == 5);
        Assert.Contains(role.messageList, m => m.type == 1001 && JsonDocument.Parse(m.content!).RootElement.GetProperty("items").GetArrayLength() > 0);
        Assert.Contains(role.messageList, m => m.type == 2);
        Assert.Contains(role.messageList, m => m.type == 1 && m.content!.Split('|').Length >= 2);
        // The login itself is progress on task 10001, hence 1 and not 0 right after creation.
        Assert.Contains(role.dailyTask, t => t.id == 10001 && t.nowNum == 1);
        Assert.Contains(role.achievement, t => t.id == 20001);
        Assert.True(role.isSign);
        Assert.Equal(1, role.signin);
    }

    /// <summary>
    /// Seven characters are too many while the six used at the end pass, and a leading space is
    /// refused like an empty name. "星星" counts as taken although no player here has it, so the
    /// server must hold that name itself.
    /// </summary>
    [Theory]
    [InlineData("", 10017)]
    [InlineData("七个字的名字啊", 10017)]
    [InlineData(" 空格", 10017)]
    [InlineData("星星", 10016)]
    public void Role_creation_refuses_bad_and_taken_names_and_creates_nothing(string name, int error)
    {
        var client = _host.Connect();
        client.Ask<ResponseLogin>(new RequestLogin { param = "start_bob" });
        var refused = client.Ask<ResponseRole>(new RequestCreate { roleId = 1, name = name });
        Assert.Equal(error, refused.errorId);
        Assert.Null(refused.role);
        // The login alone creates the account, under the param without its "start_" prefix; a
        // refused creation must leave its role null.
        Assert.Null(_host.World.FindAccount("bob")!.Role);
        // The same link may try again.
        Assert.Equal(0, client.Ask<ResponseRole>(new RequestCreate { roleId = 1, name = "六个字的名字" }).errorId);
    }

    [Fact]
    public void A_second_player_cannot_take_a_name_already_given()
    {
        _host.NewPlayer("ann", "安妮");
        var client = _host.Connect();
        client.Ask<ResponseLogin>(new RequestLogin { param = "start_bob" });
        // The chosen model plays no part: names are unique across accounts, even with different
        // role ids.
        Assert.Equal(10016, client.Ask<ResponseRole>(new RequestCreate { roleId = 1, name = "安妮" }).errorId);
    }

    [Fact]
    public void Logging_in_again_gives_the_full_role_with_a_new_uid_and_the_one_shot_lines_gone()
    {
        var (first, created) = _host.NewPlayer("ann", "安妮");
        first.Dispose();
        // The hour must not cross into a new day, or isSign would be true and signin 2 below.
        _host.Time.Advance(TimeSpan.FromHours(1));

        var again = _host.Connect().Ask<ResponseLogin>(new RequestLogin { param = "start_ann" }).role!;
        Assert.Equal(created.id, again.id);
        Assert.Equal("安妮", again.name);
        Assert.NotEqual(created.uid, again.uid);
        Assert.Equal(2, again.friendList.Count);
        Assert.Contains(again.messageList, m => m.type == 5);
        // The type 2 line was in the list at creation and is handed out once, while the type 5
        // mail stays.
        Assert.DoesNotContain(again.messageList, m => m.type == 2);
        Assert.False(again.isSign);
        Assert.Equal(1, again.signin);
    }

    [Fact]
    public void The_first_login_of_a_day_signs_in_with_the_days_reward_and_fresh_daily_tasks()
    {
        var (first, created) = _host.NewPlayer("ann", "安妮");
        // Claiming the task on day one gives the status 0 check at the end something to prove: the
        // daily task was reset.
        first.Ask<ResponseFinishTask>(new RequestFinishTask { taskId = 10001 });
        first.Dispose();
        _host.Restart();
        _host.Time.Advance(TimeSpan.FromDays(1));

        var role = _host.Connect().Ask<ResponseLogin>(new RequestLogin { param = "start_ann" }).role!;
        // The table is zero-based, so index 1 is the second day.
        var day2 = _host.World.Tables.Sign[1];
        Assert.True(role.isSign);
        Assert.Equal(2, role.signin);
        // The created role was captured before the task claim, so the sum holds only while that
        // claim pays nothing in day2.item.
        Assert.Equal(Count(created, day2.item) + day2.num, Count(role, day2.item));
        Assert.Contains(role.dailyTask, t => t.id == 10001 && t.nowNum == 1 && t.status == 0);
    }

    [Fact]
    public void A_restarted_server_accepts_the_uid_within_the_grace_period_only()
    {
        var (client, role) = _host.NewPlayer("ann", "安妮");
        _host.Restart();

        // Four minutes are accepted here and six are refused below, so the limit lies between the
        // two.
        _host.Time.Advance(TimeSpan.FromMinutes(4));
        var back = _host.Connect();
        Assert.Equal(0, back.Ask<ResponseReconnection>(new RequestReconnection { uid = role.uid }).errorId);
        // The link acts for the role again.
        Assert.Equal(3, back.Ask<ResponseGetRank>(new RequestRanking()).rankList.Count);

        back.Dispose();
        _host.Restart();
        _host.Time.Advance(TimeSpan.FromMinutes(6));
        // A uid that was known but has run out gets 10028, while one the server does not know gets
        // 10002.
        Assert.Equal(10028, _host.Connect().Ask<ResponseReconnection>(new RequestReconnection { uid = role.uid }).errorId);
        Assert.Equal(10002, _host.Connect().Ask<ResponseReconnection>(new RequestReconnection { uid = "0123" }).errorId);
    }

    [Fact]
    public void Heartbeats_keep_a_session_alive_past_the_grace_period_and_get_no_answer()
    {
        var (client, role) = _host.NewPlayer("ann", "安妮");
        // Twelve steps of 40 seconds make 8 minutes, longer than the 6 that end a session in the
        // test above. No single gap comes near the limit.
        for (int i = 0; i < 12; i++)
        {
            _host.Time.Advance(TimeSpan.FromSeconds(40));
            client.Send(new Heartbeat());
        }
        Assert.True(client.Quiet(1000));
        Assert.DoesNotContain(client.Backlog, r => r.CmdID == 0 || r.CmdID == 1000);
        _host.Restart();
        // Counted from the last heartbeat this is 2 minutes, but from the login it is 10, so
        // success proves the heartbeats moved the starting point.
        _host.Time.Advance(TimeSpan.FromMinutes(2));
        Assert.Equal(0, _host.Connect().Ask<ResponseReconnection>(new RequestReconnection { uid = role.uid }).errorId);
    }

    [Fact]
    public void A_second_login_of_the_account_tells_the_first_link_which_stays_open_but_no_longer_acts()
    {
        var (first, role) = _host.NewPlayer("ann", "安妮");
        var second = _host.Connect();
        var again = second.Ask<ResponseLogin>(new RequestLogin { param = "start_ann" });
        Assert.Equal(role.id, again.role!.id);

        var pushed = first.Next(2101, TimeSpan.FromSeconds(5));
        Assert.NotNull(pushed);
        // The notice is a bare command with an empty body, so there is nothing to deserialize.
        Assert.Equal(0, pushed!.Length);
        first.Send(new RequestRanking());
        // 2070 is the ranking reply's command; silence shows that the replaced link's request was
        // dropped.
        Assert.True(first.Quiet(2070));
        Assert.False(first.PeerClosed);
        // The replaced uid is dead; the second device's works.
        Assert.Equal(10002, _host.Connect().Ask<ResponseReconnection>(new RequestReconnection { uid = role.uid }).errorId);
        Assert.Equal(3, second.Ask<ResponseGetRank>(new RequestRanking()).rankList.Count);
    }

    [Fact]
    public void Requests_before_a_role_exists_are_ignored()
    {
        var client = _host.Connect();
        client.Send(new RequestRanking());
        Assert.True(client.Quiet(2070));
        client.Ask<ResponseLogin>(new RequestLogin { param = "start_new" });
        // The link is now logged in but still has no role, the second of the two states in which
        // requests go unanswered.
        client.Send(new RequestExchange());
        Assert.True(client.Quiet(2055));
    }

    [Fact]
    public void Stamina_regenerates_on_the_server_clock_up_to_the_cap()
    {
        var (_, role) = _host.NewPlayer("ann", "安妮");
        var decision = _host.World.Tables.Decision;
        var account = _host.World.FindAccount("ann")!;
        // The spending runs inside Locked, which keeps it apart from other work on the world.
        Assert.True(_host.World.Locked(() => _host.World.TrySpendStamina(account, new Ledger(_host.World.Tables, account.Role!), 10)));
        Assert.Equal(decision.physical_max - 10, _host.World.StaminaOf(account));

        // Three full periods return 3 points, so 10 spent leaves 7 missing. The extra 10 seconds
        // earn nothing as long as recovery_time is longer than that.
        _host.Time.Advance(TimeSpan.FromSeconds(decision.recovery_time * 3 + 10));
        Assert.Equal(decision.physical_max - 7, _host.World.StaminaOf(account));
        // A hundred periods would return far more than the 7 missing points, so only the cap can
        // explain the result.
        _host.Time.Advance(TimeSpan.FromSeconds(decision.recovery_time * 100));
        Assert.Equal(decision.physical_max, _host.World.StaminaOf(account));
        // One more than the cap can never be held, so even a full bar must refuse it.
        Assert.False(_host.World.Locked(() => _host.World.TrySpendStamina(account, new Ledger(_host.World.Tables, account.Role!), decision.physical_max + 1)));
    }
}
