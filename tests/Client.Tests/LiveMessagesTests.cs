/*
 * Feeds pushed chat lines (2021), pushed messages (2022) and operation answers (2061) into a
 * client rig, then compares the player's lists and conversations with the events raised. Each test
 * makes its own rig, sends through Push, Line or rig.Send, and reads rig.Player and rig.Events
 * afterwards. The event comparisons are on whole lists, so an extra, missing or reordered event
 * fails a test. Tests of answers start from WithMailAndRequest, which puts one mail and one friend
 * request in place and clears the events this raised. The rig's clock is set by hand where a test
 * depends on the time of arrival.
 */
using protocol;
using static HandlerRig;

/// <summary>
/// Chat lines, mails, notices and the answers to requests and mails pushed while the player is online,
/// with the histories kept on a temporary data folder.
/// </summary>
public class LiveMessagesTests
{
    /// <summary>
    /// The stamp is Unix time in milliseconds: 1715328000000 is 2024-05-10 08:00:00 UTC, the text a
    /// mail's dateTime is expected to show.
    /// </summary>
    static Message Msg(string mid, int type, string content, int status = 0) =>
        new() { mid = mid, type = type, content = content, status = status, timeStamp = "1715328000000" };

    static void Push(HandlerRig rig, Message message) => rig.Send(2022, new ReportMessage { message = message });

    /// <summary>
    /// The stamp is the same for each line sent, so a test that needs lines at different times has
    /// to move the rig's clock. The partner id in to matters when from is the player himself;
    /// otherwise it stays 0.
    /// </summary>
    static void Line(HandlerRig rig, int type, Player from, string text, int to = 0) =>
        rig.Send(2021, new ReportChat { chat = new Chat { type = type, content = text }, player = from, friendId = to, timeStamp = "1715328000000" });

    /// <summary>
    /// Flattens the days in their stored order, so a comparison covers the order of lines across
    /// days but not where one day ends.
    /// </summary>
    static IEnumerable<(string text, int from)> Lines(PlayerMessage history) =>
        history.dayMessages.SelectMany(d => d.Messages.Select(m => (m.text, m.PlayerID)));

    /// <summary>
    /// Status 2 is what a mail gets once its attachments are taken (see the test of taking them),
    /// so such a mail is still listed but neither counts as unread nor rings the phone.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { "AddMail:m1", "PhoneCall" }, true)]
    [InlineData(2, new[] { "AddMail:m1" }, false)]
    public void A_pushed_mail_is_added_and_marked_unread_unless_taken(int status, string[] events, bool unread)
    {
        using var rig = HandlerTests.NewRig();
        Push(rig, Msg("m1", 1001, """{"title":"礼物","from":"阿花","content":"收下吧","items":[{"key":1,"value":50}]}""", status));

        var mail = Assert.Single(rig.Player.listMail);
        Assert.Equal(("m1", status, "礼物", "2024-05-10 08:00:00"), (mail.id, mail.status, mail.title, mail.dateTime));
        Assert.Equal(unread, rig.Player.HaveNewMail("m1"));
        Assert.Equal(events, rig.Events);
    }

    /// <summary>
    /// The first row is JSON cut off before its closing brace; the second is valid JSON that yields
    /// no object. Both use the mail type that the test above reads successfully, so the content
    /// alone is at fault.
    /// </summary>
    [Theory]
    [InlineData(1001, """{"title":"密码123" """)]
    [InlineData(1001, "null")]
    [InlineData(77, "张三|密码123")] // no row in the message table
    [InlineData(999, """{"id":42,"content":"密码123"}""")] // a cached line never comes live
    public void A_pushed_message_that_cannot_be_read_is_logged_and_ignored(int type, string content)
    {
        using var rig = HandlerTests.NewRig();
        rig.Mark();
        Push(rig, Msg("bad1", type, content));

        rig.Unchanged();
        Assert.Empty(rig.Events);
        Assert.Contains(rig.Fixture.Logged, l => l.Contains("bad1"));
        // The log has to name the message by its id without quoting its content, which may be
        // private.
        Assert.DoesNotContain(rig.Fixture.Logged, l => l.Contains("密码123"));
    }

    [Fact]
    public void A_pushed_notice_line_goes_to_the_system_conversation_and_to_the_friend_screen()
    {
        using var rig = HandlerTests.NewRig();
        var shown = new List<ReportChat>();
        void Heard(ReportChat r) => shown.Add(r);
        // The rig's events keep just the type and text of a line, so this listener collects the
        // whole ReportChat objects for the field checks below. The dispatcher is static, hence the
        // removal in finally: a listener left behind would also hear later tests.
        EventDispatcher.AddEventListener<ReportChat>(EventDispatcherType.ReportChat, Heard);
        try
        {
            Push(rig, Msg("s1", 50, "张三|跳跳赛"));
            // Both messages carry the 08:00:00 stamp, so the 08:01:00 expected on the second line
            // can come from the clock alone.
            rig.Fixture.Clock.UtcNow = rig.Fixture.Clock.UtcNow.AddMinutes(1);
            Push(rig, Msg("s2", 50, "李四|跳跳赛"));
        }
        finally { EventDispatcher.RemoveEventListener<ReportChat>(EventDispatcherType.ReportChat, Heard); }

        var system = rig.Player.RecentMessages[PlayerData.SYSTEM_FRIEND];
        Assert.Equal((-99, "系统", 1, 99999), (system.id, system.name, system.head, system.lv));
        Assert.Equal([("张三在跳跳赛获得了冠军", -99), ("李四在跳跳赛获得了冠军", -99)], Lines(system));
        // Two unread lines leave one entry, because the list holds conversation ids as text and
        // not single messages.
        Assert.Equal(["-99"], rig.Player.listNewMessage);
        // The phone rings for the first unread notice only.
        Assert.Equal(["PhoneCall", "ReportChat:张三在跳跳赛获得了冠军", "ReportChat:李四在跳跳赛获得了冠军"], rig.Events);

        // A notice reaches the friend screen as a made-up private line: type 3, sent by the system
        // contact -99 and addressed to the player. It stays out of listChat.
        var line = shown[1];
        Assert.Equal((3, "李四在跳跳赛获得了冠军"), (line.chat!.type, line.chat.content));
        Assert.Equal((-99, 0, 1, "系统", 1), (line.player!.id, line.player.head, line.player.lv, line.player.name, line.player.station));
        Assert.Equal((Me, "2024-05-10 08:01:00"), (line.friendId, line.timeStamp));
        Assert.Empty(rig.Player.listChat);
    }

    /// <summary>
    /// The content is just a name, which ends up in the text "亲爱的小明"; the title, sender and
    /// attachments are not in the message and come from the table. Unlike the ordinary mail above,
    /// status 2 is kept on the mail but does not stop it from being unread or ringing.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)] // a pushed notice mail is unread whatever its status
    public void A_pushed_notice_mail_carries_the_table_s_attachments_and_is_unread(int status)
    {
        using var rig = HandlerTests.NewRig();
        Push(rig, Msg("n1", 60, "小明", status));

        var mail = Assert.Single(rig.Player.listMail);
        Assert.Equal(("n1", "补偿", "系统", "亲爱的小明", status), (mail.id, mail.title, mail.from, mail.content, mail.status));
        Assert.Equal([(1, 100), (24, 5)], mail.items!.Select(i => (i.key, i.value)));
        Assert.Equal(["n1"], rig.Player.listNewMail);
        Assert.Equal(["AddMail:n1", "PhoneCall"], rig.Events);
    }

    /// <summary>
    /// The first line makes the partner unread and rings; the second finds the partner already
    /// unread, so it raises ReportChat without another PhoneCall.
    /// </summary>
    [Fact]
    public void A_second_private_line_from_an_unread_partner_rings_no_second_time()
    {
        using var rig = HandlerTests.NewRig();
        var stranger = new Player { id = 50, name = "路人", lv = 3, head = 5 };
        Line(rig, 6, stranger, "你好");
        Line(rig, 6, stranger, "在吗");

        var entry = rig.Player.RecentMessages[50];
        // The partner is not a friend, so the card is built from the sender in the line, with
        // bFriend 0 and an empty signature.
        Assert.Equal((50, "路人", 3, 5, 0, ""), (entry.id, entry.name, entry.lv, entry.head, entry.bFriend, entry.sign));
        Assert.Equal([("你好", 50), ("在吗", 50)], Lines(entry));
        Assert.Equal(["PhoneCall", "ReportChat:你好", "ReportChat:在吗"], rig.Events);
    }

    /// <summary>
    /// When the sender is the player, the conversation is keyed by friendId instead of the sender's
    /// id. Copying the sender onto the card here would rename the partner to the player.
    /// </summary>
    [Fact]
    public void The_echo_of_the_player_s_own_line_is_filed_under_the_partner_and_leaves_the_card()
    {
        using var rig = HandlerTests.NewRig();
        var me = new Player { id = Me, name = "小明", lv = 3, head = 1 };
        Line(rig, 3, me, "我来了", to: Ahua);
        Line(rig, 6, me, "你是谁", to: 51);

        var friend = rig.Player.RecentMessages[Ahua];
        Assert.Equal((Ahua, "阿花", 12, 4, "签名"), (friend.id, friend.name, friend.lv, friend.head, friend.sign));
        Assert.Equal([("我来了", Me)], Lines(friend));
        // Nothing is known about partner 51 except the id in the echo, so the entry is made with
        // an empty name.
        Assert.Equal((51, ""), (rig.Player.RecentMessages[51].id, rig.Player.RecentMessages[51].name));
        Assert.Empty(rig.Player.listNewMessage);
        Assert.Equal(["ReportChat:我来了", "ReportChat:你是谁"], rig.Events);
    }

    /// <summary>
    /// Here the sender is the partner, so name, level and head are overwritten (阿花, 12, 4 become
    /// 花花, 13, 6), while bFriend stays 1.
    /// </summary>
    [Fact]
    public void A_line_from_another_player_refreshes_the_card_and_empties_the_signature()
    {
        using var rig = HandlerTests.NewRig();
        Line(rig, 3, new Player { id = Ahua, name = "花花", lv = 13, head = 6 }, "嗨");

        var entry = rig.Player.RecentMessages[Ahua];
        Assert.Equal((Ahua, "花花", 13, 6, "", 1), (entry.id, entry.name, entry.lv, entry.head, entry.sign, entry.bFriend));
    }

    [Fact]
    public void Private_lines_before_the_login_are_ignored()
    {
        using var rig = HandlerTests.NewRig(loggedIn: false);
        Line(rig, 3, new Player { id = Ahua }, "嗨");
        Assert.Empty(rig.Player.RecentMessages);
        Assert.Empty(rig.Events);
    }

    [Fact]
    public void Lines_pushed_on_two_days_make_two_days_and_outlive_the_run()
    {
        // Both private lines have the same stamp, so the split into days follows the clock: 23:59
        // plus two minutes is 00:01 on 2024-05-11.
        using var rig = HandlerTests.NewRig();
        var clock = rig.Fixture.Clock;
        clock.UtcNow = new DateTimeOffset(2024, 5, 10, 23, 59, 0, TimeSpan.Zero);
        Line(rig, 6, new Player { id = 50, name = "路人" }, "晚上好");
        clock.UtcNow = clock.UtcNow.AddMinutes(2);
        Line(rig, 6, new Player { id = 50, name = "路人" }, "早上好");
        Push(rig, Msg("s1", 50, "张三|跳跳赛"));

        // The order matters: the relaunch drops what was in memory, the login settles whose
        // histories to use, and HandleCacheMessage then loads them from disk. Each partner has a
        // text file named by id.
        rig.Fixture.Relaunch();
        rig.Fixture.Login();
        rig.Player.HandleCacheMessage();

        var history = rig.Player.RecentMessages[50];
        Assert.Equal(["2024-05-10", "2024-05-11"], history.dayMessages.Select(d => d.Date));
        Assert.Equal([("晚上好", 50), ("早上好", 50)], Lines(history));
        Assert.Equal([("张三在跳跳赛获得了冠军", -99)], Lines(rig.Player.RecentMessages[PlayerData.SYSTEM_FRIEND]));
        Assert.True(File.Exists(Path.Combine(rig.Fixture.DataDir, "7001", "50.txt")));
    }

    // ---- answers to requests and mails ----

    static HandlerRig WithMailAndRequest()
    {
        // Leaves mail m1 and request r1 both unread, which decides whether a later answer stops
        // the phone.
        var rig = HandlerTests.NewRig();
        Push(rig, Msg("m1", 1001, """{"title":"礼物","items":[{"key":101,"value":5}]}"""));
        Push(rig, Msg("r1", 1, "小红|3"));
        rig.Events.Clear();
        return rig;
    }

    [Fact]
    public void Taking_a_mail_s_attachments_marks_it_taken_and_applies_the_totals()
    {
        using var rig = WithMailAndRequest();
        // Type 1 serves both taking attachments and accepting a friend; items in the reply
        // together with a listed mail select the first, and the mail's status goes from 0 to 2.
        rig.Send(2061, new ResponseOperateMessage { type = 1, mid = "m1", item = { new Item { id = 101, num = 5 } } });

        Assert.Equal(2, rig.Player.listMail.Single().status);
        Assert.Equal(5, rig.Player.GetBagItem(101)!.num);
        Assert.Equal(["DoneTakeGift:m1", "UpdateGold"], rig.Events);
    }

    [Theory]
    [InlineData("gone", 1, true)]  // attachments of a mail the list lacks
    [InlineData("m1", 1, false)]   // type 1 with neither a friend nor items
    [InlineData("m1", 5, true)]    // an unknown operation
    public void An_answer_that_matches_nothing_changes_nothing(string mid, int type, bool withItems)
    {
        // The helper has cleared its own events, so an empty list at the end shows that the reply
        // raised none. Mark has to come before the reply, as Unchanged compares against it.
        using var rig = WithMailAndRequest();
        rig.Mark();
        var reply = new ResponseOperateMessage { type = type, mid = mid };
        if (withItems) reply.item.Add(new Item { id = 101, num = 5 });
        rig.Send(2061, reply);

        rig.Unchanged();
        Assert.Empty(rig.Events);
    }

    [Fact]
    public void Deleting_a_mail_and_refusing_a_request_use_the_same_answer()
    {
        using var rig = WithMailAndRequest();
        // Reading the mail first leaves the request as the one unread thing, so deleting the mail
        // must not raise CancelCall, while refusing the request must.
        rig.Player.ReadMail("m1");
        rig.Events.Clear();

        rig.Send(2061, new ResponseOperateMessage { type = 0, mid = "m1" });
        Assert.Empty(rig.Player.listMail);
        Assert.Single(rig.Player.listAddFriendRequest);
        Assert.Equal(["AddFriendResponse:m1", "DelMail:m1"], rig.Events);

        rig.Events.Clear();
        rig.Send(2061, new ResponseOperateMessage { type = 0, mid = "r1" });
        Assert.Empty(rig.Player.listAddFriendRequest);
        // Nothing unread is left, so the phone stops.
        Assert.Equal(["AddFriendResponse:r1", "CancelCall", "DelMail:r1"], rig.Events);
    }

    [Fact]
    public void An_accepted_request_keeps_the_phone_ringing_while_a_mail_is_unread()
    {
        using var rig = WithMailAndRequest();
        // A friend in the reply selects acceptance: the friend is appended to the list and the
        // request removed. Mail m1 is still unread, so no CancelCall is expected.
        rig.Send(2061, new ResponseOperateMessage { type = 1, mid = "r1", friend = Friend(44, "小红") });

        Assert.Equal(44, rig.Role.friendList[^1].player!.id);
        Assert.Empty(rig.Player.listAddFriendRequest);
        Assert.Equal(["AddFriendResponse:r1", "NewFriend:44"], rig.Events);
    }
}
