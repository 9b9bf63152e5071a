using protocol;

namespace LocalServer;

// The public chat's scripted voices: now and then a built-in player says something on the world channel, and a
// player's world line gets an answer a moment later, emotes and all. And a directory of made-up players who never
// come online, so searches, recommendations and rankings show full lists.
public sealed partial class World
{
    static readonly string[] WorldLines =
    [
        "有人一起跳星球吗[0#laugh]", "今天无尽模式刷新纪录啦[1#star]", "第二章好难呀[0#cry]", "新衣服好看吗[0#wink]", "晚上好大家[0#smile]",
    ];

    static readonly string[] WorldAnswers =
    [
        "欢迎欢迎[0#smile]", "一起来玩吧[0#laugh]", "加油哦[1#heart]", "带带我[0#wink]",
    ];

    /// <summary>How often a scripted player speaks on the world channel unasked; zero or less: never.</summary>
    public TimeSpan WorldChatPeriod { get; set; } = TimeSpan.FromSeconds(45);

    int _worldLines, _worldAnswers;
    IDisposable? _chatter;

    /// <summary>Starts the scripted world lines again with the current period.</summary>
    internal void RestartChatter() => StartChatter();

    /// <summary>Starts (or restarts with a new period) the scripted world lines.</summary>
    void StartChatter()
    {
        _chatter?.Dispose();
        _chatter = WorldChatPeriod > TimeSpan.Zero ? Every(WorldChatPeriod, () => SayOnWorld(WorldLines[_worldLines++ % WorldLines.Length])) : null;
    }

    IEnumerable<Account> Speakers => _state.Accounts.Where(a => a.BuiltIn && a.Role != null && AlwaysOnline.Contains(a.Name));

    void SayOnWorld(string text)
    {
        var speaker = Speakers.FirstOrDefault();
        if (speaker == null) return;
        var line = new ReportChat { chat = new Chat { type = 1, content = text }, player = Card(speaker.Role!), timeStamp = Now };
        foreach (var (other, link) in _online)
            if (other.Role != null) link.Send(2021, line);
    }

    /// <summary>A player's world line: a scripted player answers it after the reply delay.</summary>
    void HeardWorldLine(Account sender)
    {
        if (sender.BuiltIn || ScriptedReplyDelay <= TimeSpan.Zero) return;
        var text = WorldAnswers[_worldAnswers++ % WorldAnswers.Length];
        After(ScriptedReplyDelay, () => SayOnWorld(text));
    }

    // ---- the directory ----
    // Modest players: the hand-made built-ins stay at the tops of the boards.

    static readonly (string account, string name, int model, int head, int lv, int mission, long endless)[] MadeUpPlayers =
    [
        ("dir_01", "跳跳虎", 1, 5, 8, 9, 7000), ("dir_02", "小月牙", 2, 6, 8, 8, 7000), ("dir_03", "星河", 3, 7, 8, 9, 7000),
        ("dir_04", "团子", 1, 8, 3, 2, 900), ("dir_05", "喵喵", 2, 1, 7, 6, 5100), ("dir_06", "大鹏", 3, 2, 8, 9, 7000),
        ("dir_07", "果冻", 1, 3, 5, 4, 2600), ("dir_08", "糯米", 2, 4, 8, 7, 6300), ("dir_09", "小满", 3, 5, 2, 1, 400),
        ("dir_10", "阿飞", 1, 6, 8, 9, 7000), ("dir_11", "甜甜圈", 2, 7, 6, 5, 3900), ("dir_12", "北斗", 3, 8, 8, 9, 7000),
        ("dir_13", "豆包", 1, 1, 4, 3, 1800), ("dir_14", "云朵", 2, 2, 8, 9, 7000), ("dir_15", "火箭", 3, 3, 8, 8, 7000),
        ("dir_16", "橘子", 1, 4, 1, 0, 120), ("dir_17", "泡泡", 2, 5, 7, 6, 4700), ("dir_18", "闪电", 3, 6, 8, 9, 7000),
        ("dir_19", "栗子", 1, 7, 5, 4, 2900), ("dir_20", "奶茶", 2, 8, 8, 7, 5600),
    ];

    /// <summary>The made-up players, made once; they never log in and stay offline.</summary>
    void SeedDirectory()
    {
        foreach (var d in MadeUpPlayers)
        {
            if (_byName.ContainsKey(d.account)) continue;
            var role = NewRole(d.name, d.model);
            (role.head, role.lv, role.missionId, role.totalEndless, role.playerSet) = (d.head, d.lv, Math.Min(d.mission, Tables.Levels.Count), d.endless, "");
            var account = new Account { Name = d.account, BuiltIn = true, Role = role, Day = Today };
            _state.Accounts.Add(account);
            Index(account);
            Changed();
        }
    }
}
