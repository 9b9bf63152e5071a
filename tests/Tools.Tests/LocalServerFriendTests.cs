/*
 * Follows the built-in players who are friends of a new role: how login lists them, how one
 * answers a private line, and what the World.Scripted calls make them do. The client's side is
 * read from pushed frames, told apart by their command id. A delayed answer needs two steps in
 * order: the manual clock is moved past the delay, then RunDue carries out what has fallen due.
 */
using LocalServer;
using protocol;

namespace Tools.Tests;

/// <summary>The scripted friends: 星星 online and answering, 月亮 offline, and what tests make them do.</summary>
public sealed class LocalServerFriendTests : IDisposable
{
    readonly LocalServerHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Null text becomes an empty object, so a message without content fails at the property looked
    /// for and not in the parser.
    /// </summary>
    static System.Text.Json.JsonElement Json(string? text) => System.Text.Json.JsonDocument.Parse(text ?? "{}").RootElement;

    [Fact]
    public void Xingxing_is_online_and_answers_a_private_line_after_the_delay_with_an_emote_while_yueliang_stays_offline()
    {
        var (ann, role) = _host.NewPlayer("ann", "安妮");
        // A second connection logs in to the same account, because the friend and message lists
        // are checked in the login reply.
        var login = _host.Connect().Ask<ResponseLogin>(new RequestLogin { param = "start_ann" }).role!;
        Assert.Contains(login.friendList, f => f.player!.name == "星星" && f.status == 1);
        Assert.Contains(login.friendList, f => f.player!.name == "月亮" && f.status == 0);
        Assert.Contains(login.messageList, m => m.type == 1001 && Json(m.content).GetProperty("title").GetString() == "星球小贴士"
                                                && Json(m.content).GetProperty("items").GetArrayLength() == 0);

        ann = _host.Connect();
        ann.Ask<ResponseLogin>(new RequestLogin { param = "start_ann" });
        int star = _host.World.FindAccount("builtin_xingxing")!.Role!.id;
        ann.Send(new RequestSendChat { chat = new Chat { type = 3, content = "你好" }, id = star });
        // The sender's own line comes back first. No answer may follow until the clock has moved.
        Assert.Equal(role.id, ann.Expect<ReportChat>(2021).player!.id);
        Assert.True(ann.Quiet(2021, 0.2));
        _host.Time.Advance(_host.World.ScriptedReplyDelay);
        _host.World.RunDue();
        var answer = ann.Expect<ReportChat>(2021);
        Assert.Equal((star, role.id, 3), (answer.player!.id, answer.friendId, answer.chat!.type));
        Assert.Contains("#", answer.chat.content);
    }

    [Fact]
    public void Tests_can_make_a_scripted_player_write_mail_ask_change_its_card_and_end_the_friendship()
    {
        var (ann, _) = _host.NewPlayer("ann", "安妮");
        int star = _host.World.FindAccount("builtin_xingxing")!.Role!.id;
        // Takes in mail already on its way, so that the Expect calls below meet the scripted
        // messages.
        ann.All<ReportMessage>(2022, 0.1);

        _host.World.ScriptedWrite("builtin_xingxing", "ann", "在吗");
        // The pattern gives the pushed frame a name inside the expression, so one frame is awaited
        // and two of its fields are compared together.
        Assert.Equal(("在吗", star), ann.Expect<ReportChat>(2021) is var line ? (line.chat!.content, line.player!.id) : default);
        _host.World.ScriptedMail("builtin_xingxing", "ann", "礼物", "给你", (1, 100));
        Assert.Equal("礼物", Json(ann.Expect<ReportMessage>(2022).message!.content).GetProperty("title").GetString());
        _host.World.ScriptedAsk("builtin_xiaoyun", "ann");
        Assert.Equal(1, ann.Expect<ReportMessage>(2022).message!.type);
        _host.World.ScriptedSign("builtin_xingxing", "换个签名");
        Assert.Equal((star, "换个签名"), ann.Expect<ReportUpdateFriend>(2069) is var card ? (card.id, card.signature) : default);
        _host.World.ScriptedUnfriend("builtin_xingxing", "ann");
        Assert.Equal(star, ann.Expect<ReportDeleteFriend>(2063).id);
        Assert.False(_host.World.FindAccount("ann")!.Friends.ContainsKey(star));
    }
}
