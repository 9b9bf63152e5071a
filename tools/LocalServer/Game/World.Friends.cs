using System.Text.Json;
using protocol;

namespace LocalServer;

// The scripted friends: 星星 counts as online and answers a private line after a short delay, with an emote in it;
// 月亮 stays offline, so both looks of a friend row show. Tests (and nothing else) make a scripted player write,
// mail, ask, change its card or end a friendship through the calls below.
public sealed partial class World
{
    /// <summary>The built-in players who count as online although they never log in.</summary>
    static readonly HashSet<string> AlwaysOnline = new(StringComparer.Ordinal) { "builtin_xingxing" };

    static readonly string[] Answers =
    [
        "收到啦[0#smile]", "好呀，一起跳星球吧[0#laugh]", "哈哈，你真厉害[0#wink]", "送你一颗心[1#heart]", "下次比比谁跳得远[1#star]",
    ];

    /// <summary>How long a scripted friend takes to answer a private line; zero or less: no answer.</summary>
    public TimeSpan ScriptedReplyDelay { get; set; } = TimeSpan.FromSeconds(1.5);

    int _answers;

    bool CountsOnline(Account account) => _online.ContainsKey(account) || (account.BuiltIn && AlwaysOnline.Contains(account.Name));

    /// <summary>A private line reached <paramref name="partner"/>: a scripted friend answers it a moment later.</summary>
    void HeardPrivateLine(Account sender, Account partner)
    {
        if (!partner.BuiltIn || !AlwaysOnline.Contains(partner.Name) || ScriptedReplyDelay <= TimeSpan.Zero) return;
        var text = Answers[_answers++ % Answers.Length];
        After(ScriptedReplyDelay, () => WriteAs(partner, sender, text));
    }

    /// <summary>A private line from <paramref name="from"/> to <paramref name="to"/>, pushed or kept for the next login.</summary>
    void WriteAs(Account from, Account to, string text)
    {
        if (from.Role == null || to.Role == null) return;
        int type = to.Friends.ContainsKey(from.Role.id) ? 3 : 6;
        var line = new ReportChat { chat = new Chat { type = type, content = text }, player = Card(from.Role), timeStamp = Now, friendId = to.Role.id };
        if (IsOnline(to)) Push(to, 2021, line);
        else Deliver(to, 999, JsonSerializer.Serialize(new { id = from.Role.id, lv = from.Role.lv, head = from.Role.head, name = from.Role.name, content = text }));
    }

    /// <summary>The plain mail every new role also finds: words only, nothing to take.</summary>
    void PlainMail(Account account) => Deliver(account, 1001, JsonSerializer.Serialize(new
    {
        title = "星球小贴士",
        from = "系统",
        expire = "",
        content = "点击星球就能跳过去，连续跳中可以拿到连击奖励哦！",
        items = Array.Empty<object>(),
    }));

    // ---- what tests make the scripted players do ----

    Account Scripted(string builtIn) =>
        FindAccount(builtIn) is { BuiltIn: true, Role: not null } a ? a : throw new ArgumentException($"no built-in player '{builtIn}'");

    Account Player(string account) => FindAccount(account) is { Role: not null } a ? a : throw new ArgumentException($"no role for '{account}'");

    /// <summary>The built-in player writes a private line to the player.</summary>
    public void ScriptedWrite(string builtIn, string account, string text) => Locked(() => { WriteAs(Scripted(builtIn), Player(account), text); return 0; });

    /// <summary>The built-in player sends the player a mail with the given attachments (item id, count).</summary>
    public void ScriptedMail(string builtIn, string account, string title, string content, params (int item, int count)[] items) => Locked(() =>
    {
        var from = Scripted(builtIn).Role!;
        Deliver(Player(account), 1001, JsonSerializer.Serialize(new
        {
            title, from = from.name, expire = "", content, items = items.Select(i => new { key = i.item, value = i.count }).ToArray(),
        }));
        return 0;
    });

    /// <summary>The built-in player asks the player to be friends.</summary>
    public void ScriptedAsk(string builtIn, string account) => Locked(() =>
    {
        var from = Scripted(builtIn).Role!;
        Deliver(Player(account), 1, $"{from.name}|{from.head}|{from.id}");
        return 0;
    });

    /// <summary>The built-in player changes its signature; its friends hear of it (2069).</summary>
    public void ScriptedSign(string builtIn, string signature) => Locked(() =>
    {
        var from = Scripted(builtIn);
        from.Role!.signature = signature;
        Changed();
        PushToFriends(from, new ReportUpdateFriend { signature = signature });
        return 0;
    });

    /// <summary>The built-in player ends its friendship with the player (2063 to the player).</summary>
    public void ScriptedUnfriend(string builtIn, string account) => Locked(() =>
    {
        var from = Scripted(builtIn);
        var to = Player(account);
        from.Friends.Remove(to.Role!.id);
        to.Friends.Remove(from.Role!.id);
        Changed();
        Push(to, 2063, new ReportDeleteFriend { id = from.Role.id });
        return 0;
    });
}
