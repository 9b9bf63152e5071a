/*
 * Checks how messages kept by the server become mails, friend requests and chat histories, and how
 * those histories survive on disk. A test logs a fixture in, adds messages to the login response
 * and calls HandleCacheMessage, which first loads the saved histories and then replays the
 * messages. Results are read from the player's lists, the fixture's event names and its log.
 * Relaunch ends one run, which writes the histories, and the next Login starts another on the same
 * folder. That folder holds one text file per partner and FriendList.txt, the index of partner
 * ids.
 */
using System.Text.Json;

/// <summary>
/// The messages the server kept for the player, replayed at login; the unread markers; the
/// recent contacts; and the chat-history files on a temporary data folder.
/// </summary>
public class MessagesTests
{
    const string Stamp = "1715328000000"; // 2024-05-10 08:00:00 UTC, the fixture's device time

    /// <summary>
    /// The default status 0 means unread and 2 means already read. Each message carries the same
    /// stamp, so replayed lines and mails all fall on 2024-05-10.
    /// </summary>
    static protocol.Message Msg(string mid, int type, string content, int status = 0) =>
        new() { mid = mid, type = type, content = content, status = status, timeStamp = Stamp };

    static PlayerDataFixture LoggedInWith(params protocol.Message[] messages) => LoggedInWith(null, messages);

    /// <summary>
    /// The messages are added to the response that Login returns, and nothing is replayed until the
    /// test calls HandleCacheMessage. That gap lets a test add friends or older entries first. The
    /// caller disposes the fixture.
    /// </summary>
    static PlayerDataFixture LoggedInWith(Action<TableTestHost>? tables, params protocol.Message[] messages)
    {
        var f = new PlayerDataFixture(tables);
        f.Login().messageList.AddRange(messages);
        return f;
    }

    static PlayerMessage History(PlayerDataFixture f, int partner) => f.Player.RecentMessages[partner];

    /// <summary>
    /// Flattens the days in stored order. The last value is the speaker of the line, which can
    /// differ from the partner the history belongs to.
    /// </summary>
    static IEnumerable<(string day, string text, int from)> Lines(PlayerMessage history) =>
        history.dayMessages.SelectMany(d => d.Messages.Select(m => (d.Date, m.text, m.PlayerID)));

    [Fact]
    public void Replay_of_two_mails_and_a_request_marks_the_unread_mail_and_queues_the_request()
    {
        // The second mail's JSON claims another id, a read status and a bad time, to show that
        // none of them gets through. The first has status 2, so it is listed but not marked
        // unread.
        using var f = LoggedInWith(
            Msg("m1", 1001, """{"title":"旧","from":"客服","expire":"7","content":"已领"}""", status: 2),
            Msg("m2", 1001, """{"id":"fake","status":2,"dateTime":"x","title":"新","from":"客服","content":"礼物","items":[{"key":1,"value":100}]}"""),
            Msg("r1", 1, "小红|3"));
        f.Player.HandleCacheMessage();

        var p = f.Player;
        Assert.Equal(new[] { "m1", "m2" }, p.listMail.Select(m => m.id));
        Assert.Equal(new[] { "m2" }, p.listNewMail);
        // The unread mail rings once; the request rings and then raises its own event. The read
        // mail rings nothing.
        Assert.Equal(new[] { "PhoneCall", "PhoneCall", "AddFriendRequest:小红" }, f.Events);

        // The message, not the JSON, decides id, status and time.
        var mail = p.listMail[1];
        Assert.Equal((0, "2024-05-10 08:00:00", "新", "客服", "礼物"), (mail.status, mail.dateTime, mail.title, mail.from, mail.content));
        Assert.Equal((1, 100), (mail.items!.Single().key, mail.items!.Single().value));
        // A player mail without "items" keeps null here, while a table mail without attachments
        // gets an empty list.
        Assert.Null(p.listMail[0].items);

        // The content "小红|3" splits into name and head; the id and the time come from the message
        // around it.
        var request = Assert.Single(p.listAddFriendRequest);
        Assert.Equal(("小红", "3", "r1", new DateTime(2024, 5, 10, 8, 0, 0)), (request.name, request.head, request.mid, request.dt));
    }

    [Fact]
    public void A_cached_line_from_a_stranger_makes_a_history_and_the_replay_goes_on()
    {
        // The JSON also gives a level, a head and a name, but for a stranger only the id and the
        // content are used: the history is made with an empty name and level 0.
        using var f = LoggedInWith(
            Msg("c1", 999, """{"id":42,"lv":9,"head":2,"name":"路人","content":"你好"}"""),
            Msg("r1", 1, "小红|3"));
        f.Player.HandleCacheMessage();

        var history = History(f, 42);
        Assert.Equal((42, 0, "", 0), (history.id, history.bFriend, history.name, history.lv));
        Assert.Equal(new[] { ("2024-05-10", "你好", 42) }, Lines(history));
        Assert.Equal(new[] { "42" }, f.Player.listNewMessage);
        Assert.Single(f.Player.listAddFriendRequest);
        // No call for the line itself; one at the end because a private line waits.
        Assert.Equal(new[] { "PhoneCall", "AddFriendRequest:小红", "PhoneCall" }, f.Events);
    }

    [Fact]
    public void A_cached_line_from_a_friend_takes_the_friend_s_card_and_refreshes_an_older_entry()
    {
        using var f = LoggedInWith(
            Msg("c1", 999, """{"id":43,"content":"在吗"}"""),
            Msg("c2", 999, """{"id":44,"content":"来玩"}"""),
            Msg("c3", 999, """{"id":44,"content":"快来"}"""));
        // The friends must be in the role's list before the replay, because the card is looked up
        // while each line is filed.
        foreach (var (id, name) in new[] { (43, "阿花"), (44, "阿草") })
            f.Player.Role!.friendList.Add(new protocol.Friend { player = new protocol.Player { id = id, name = name, lv = 12, head = 4 }, signature = "签名" + id });
        // Partner 44 already has an entry when the replay starts and 43 has none, so the two take
        // different paths.
        f.Player.AddRecentMessage(44, "旧名", 1, 1, 0, "旧签名");

        f.Player.HandleCacheMessage();

        var made = History(f, 43);
        // A history made during the replay takes the whole card, friend flag and signature
        // included.
        Assert.Equal((1, "阿花", 12, 4, "签名43"), (made.bFriend, made.name, made.lv, made.head, made.sign));
        var refreshed = History(f, 44);
        // An existing entry gets only a new name, level and head; its friend flag 0 and its old
        // signature stay.
        Assert.Equal((0, "阿草", 12, 4, "旧签名"), (refreshed.bFriend, refreshed.name, refreshed.lv, refreshed.head, refreshed.sign));
        Assert.Equal(new[] { "来玩", "快来" }, Lines(refreshed).Select(l => l.text));
        // Two lines from 44 leave a single unread marker, as markers are kept per partner and not
        // per line.
        Assert.Equal(new[] { "43", "44" }, f.Player.listNewMessage);
    }

    /// <summary>
    /// The cases are an unknown type, JSON cut short, a JSON null, an item key that is no number,
    /// an array in place of an object, and empty content.
    /// </summary>
    [Theory]
    [InlineData(77, "张三|密码123")] // no row in the message table
    [InlineData(1001, """{"title":"密码123" """)]
    [InlineData(1001, "null")]
    [InlineData(1001, """{"title":"密码123","items":[{"key":"x1"}]}""")]
    [InlineData(999, "[\"密码123\"]")]
    [InlineData(999, "")]
    public void A_message_that_cannot_be_read_is_skipped_and_logged_without_its_content(int type, string content)
    {
        // A good request follows the bad message, so the test also shows that one failure does not
        // end the replay.
        using var f = LoggedInWith(Msg("bad1", type, content), Msg("r1", 1, "小红|3"));
        f.Player.HandleCacheMessage();

        Assert.Single(f.Player.listAddFriendRequest);
        Assert.Empty(f.Player.listMail);
        Assert.Empty(f.Player.RecentMessages);
        Assert.Contains(f.Logged, l => l.Contains("bad1"));
        // Chat and mail text is private: the log may name the message id but must not repeat the
        // content.
        Assert.DoesNotContain(f.Logged, l => l.Contains("密码123"));
    }

    /// <summary>
    /// The content is split at "|" and the parts fill {0}, {1} and so on in the table's text. With
    /// five parts the unused ones are ignored; with six the text comes out empty, yet the line is
    /// still filed.
    /// </summary>
    [Theory]
    [InlineData("张三|跳跳赛", "张三在跳跳赛获得了冠军")]
    [InlineData("张三", "张三在{1}获得了冠军")] // placeholders are filled only as far as there are parts
    [InlineData("a|b|c|d|e", "a在b获得了冠军")]
    [InlineData("a|b|c|d|e|f", "")] // more than five parts
    public void A_system_line_is_filed_under_the_system_partner(string content, string text)
    {
        using var f = LoggedInWith(Msg("s1", 50, content), Msg("s2", 50, "李四|跳跳赛"));
        f.Player.HandleCacheMessage();

        var system = History(f, PlayerData.SYSTEM_FRIEND);
        Assert.Equal((-99, 1, 99999, "系统", ""), (system.id, system.head, system.lv, system.name, system.sign));
        // The speaker is the system partner itself, so -99 appears both as the history's id and as
        // the sender of each line.
        Assert.Equal(new[] { (text, -99), ("李四在跳跳赛获得了冠军", -99) }, Lines(system).Select(l => (l.text, l.from)));
        Assert.Equal(new[] { "-99" }, f.Player.listNewMessage);
        // Once for the first system line, once at the end of the replay.
        Assert.Equal(new[] { "PhoneCall", "PhoneCall" }, f.Events);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(2, false)]
    public void A_system_mail_carries_the_table_s_title_and_attachments(int status, bool unread)
    {
        using var f = LoggedInWith(Msg("n1", 60, "小明", status));
        f.Player.HandleCacheMessage();

        var mail = Assert.Single(f.Player.listMail);
        // Title, sender and text pattern come from the table row; the message supplies only the
        // name put into the text, the id, the status and the time.
        Assert.Equal(("n1", "补偿", "系统", "亲爱的小明", status, "2024-05-10 08:00:00"),
            (mail.id, mail.title, mail.from, mail.content, mail.status, mail.dateTime));
        Assert.Equal(new[] { (1, 100), (24, 5) }, mail.items!.Select(i => (i.key, i.value)));
        Assert.Equal(unread, f.Player.HaveNewMail("n1"));
        // A mail that was already read is listed without ringing.
        Assert.Equal(unread ? new[] { "PhoneCall" } : Array.Empty<string>(), f.Events);
    }

    [Fact]
    public void Attachments_the_table_does_not_spell_out_as_pairs_are_left_off()
    {
        // In row 61 only 1 and 5 make a pair: "x" is not a number and 3 has no third count beside
        // it. Each of these two is logged, hence the count of 2 below. Row 62 has empty columns
        // and gives an empty list.
        using var f = LoggedInWith(
            t => t.File("message",
                new MessageLine { id = 61, type = 2, title = "t", content = "c", itemid = "1|x|3", itemnum = "5|6" },
                new MessageLine { id = 62, type = 2, title = "t", content = "c", itemid = "", itemnum = "" }),
            Msg("n1", 61, ""), Msg("n2", 62, ""));
        f.Player.HandleCacheMessage();

        Assert.Equal(new[] { (1, 5) }, f.Player.listMail[0].items!.Select(i => (i.key, i.value)));
        Assert.Empty(f.Player.listMail[1].items!);
        Assert.Equal(2, f.Logged.Count(l => l.Contains("table 'message' row 61")));
    }

    [Fact]
    public void Reading_the_last_unread_item_stops_the_phone()
    {
        // One item of each kind waits: a mail, a private line and a friend request. The phone may
        // stop only when all three are gone.
        using var f = LoggedInWith(Msg("m1", 1001, """{"title":"t"}"""), Msg("c1", 999, """{"id":42,"content":"hi"}"""), Msg("r1", 1, "小红|3"));
        var p = f.Player;
        p.HandleCacheMessage();
        // Drops the rings of the replay itself, so that only events caused by reading are left to
        // compare.
        f.Events.Clear();
        Assert.True(p.HaveNewMail());
        Assert.True(p.HaveNewMessage("42"));

        p.ReadMail("m1");
        p.ReadMessage("42");
        Assert.Empty(f.Events); // a friend request still waits
        Assert.False(p.HaveNewMail());

        // Clearing the list raises nothing by itself. The next read call looks at all three lists
        // again, even for an id it does not know, and then stops the phone.
        p.listAddFriendRequest.Clear();
        p.ReadMessage("not-there");
        Assert.Equal(new[] { "CancelCall" }, f.Events);
    }

    [Fact]
    public void Lines_of_two_dates_go_to_two_days()
    {
        using var f = new PlayerDataFixture();
        f.Login();
        // Two seconds before midnight; the 3 seconds added below lead to 00:00:01 on the next day.
        // The clock's date at the time of the call decides which day a line joins.
        f.Clock.UtcNow = new DateTimeOffset(2024, 5, 10, 23, 59, 58, TimeSpan.Zero);
        f.Player.AddRecentMessage(42, "路人", 2, 9, 0, "");
        var history = History(f, 42);

        PlayerData.AddHistoryLine(history, "晚上好", 42);
        PlayerData.AddHistoryLine(history, "还在", 7001);
        f.Clock.UtcNow = f.Clock.UtcNow.AddSeconds(3);
        PlayerData.AddHistoryLine(history, "早上好", 42);

        Assert.Equal(new[] { "2024-05-10", "2024-05-11" }, history.dayMessages.Select(d => d.Date));
        Assert.Equal(new[] { 2, 1 }, history.dayMessages.Select(d => d.Messages.Count));
        Assert.Equal(new[] { "2024-05-10 23:59:58", "2024-05-11 00:00:01" }, history.dayMessages.Select(d => d.RecentDateTime));
        // The same reader takes both stored forms, a date with a time and a date alone.
        Assert.Equal(new DateTime(2024, 5, 11, 0, 0, 1), PlayerMessage.ReadDateTime(history.dayMessages[1].RecentDateTime));
        Assert.Equal(new DateTime(2024, 5, 10), PlayerMessage.ReadDateTime(history.dayMessages[0].Date));
    }

    [Fact]
    public void AddRecentMessage_refreshes_the_card_and_keeps_the_lines()
    {
        using var f = new PlayerDataFixture();
        f.Login();
        f.Player.AddRecentMessage(42, "路人", 2, 9, 0, "");
        PlayerData.AddHistoryLine(History(f, 42), "你好", 42);
        // The fixture's clock starts at 08:00:00, so the second call must stamp the entry
        // 08:05:00.
        f.Clock.UtcNow = f.Clock.UtcNow.AddMinutes(5);

        // Unlike the refresh during a replay, a direct call also overwrites the friend flag and
        // the signature.
        f.Player.AddRecentMessage(42, "好友", 3, 10, 1, "签名");

        var history = History(f, 42);
        Assert.Equal((42, "好友", 3, 10, 1, "签名", "2024-05-10 08:05:00"),
            (history.id, history.name, history.head, history.lv, history.bFriend, history.sign, history.date));
        Assert.Single(Lines(history));
    }

    [Fact]
    public void Histories_are_written_at_destruction_and_read_back_at_the_next_login()
    {
        using var f = LoggedInWith(Msg("c1", 999, """{"id":42,"content":"你好\"世界\""}"""), Msg("s1", 50, "张三|跳跳赛"));
        f.Player.HandleCacheMessage();
        // A snapshot of the whole structure, public fields included, so that anything lost on the
        // way to disk and back shows up as a difference.
        var before = JsonSerializer.Serialize(f.Player.RecentMessages, new JsonSerializerOptions { IncludeFields = true });

        f.Relaunch();

        var folder = Path.Combine(f.DataDir, "7001");
        Assert.Equal(new[] { "-99.txt", "42.txt", "FriendList.txt" }, Directory.GetFiles(folder).Select(Path.GetFileName).Order());
        // The index lists the partners in the order they were added, not sorted.
        Assert.Equal("[42,-99]", File.ReadAllText(Path.Combine(folder, "FriendList.txt")));
        var file = File.ReadAllText(Path.Combine(folder, "42.txt"));
        Assert.StartsWith("""{"id":42,"lv":0,"head":0,"bFriend":0,"isOnline":0,"name":"","sign":"","date":"","dayMessages":[{"Date":"2024-05-10","RecentDateTime":"2024-05-10 08:00:00","Messages":[{"text":"你好\u0022世界\u0022","PlayerID":42}]}]}""", file);

        // No messages are added to this login, so whatever the replay leaves can only have come
        // from the files.
        f.Login();
        f.Player.HandleCacheMessage();
        Assert.Equal(before, JsonSerializer.Serialize(f.Player.RecentMessages, new JsonSerializerOptions { IncludeFields = true }));
    }

    [Fact]
    public void The_replay_adds_to_the_histories_it_loaded_first()
    {
        using var f = new PlayerDataFixture();
        f.Login();
        f.Player.AddRecentMessage(42, "路人", 2, 9, 0, "");
        PlayerData.AddHistoryLine(History(f, 42), "昨天的话", 42);
        f.Relaunch();

        // The new line must land behind the loaded one. If the replay ran before the load, the
        // order would turn round or a line would be lost.
        f.Login().messageList.Add(Msg("c1", 999, """{"id":42,"content":"今天的话"}"""));
        f.Player.HandleCacheMessage();

        Assert.Equal(new[] { "昨天的话", "今天的话" }, Lines(History(f, 42)).Select(l => l.text));
        // The replayed line carries no name, and the saved name is not blanked by it.
        Assert.Equal("路人", History(f, 42).name);
    }

    [Fact]
    public void A_removed_partner_s_file_stays_on_disk_but_is_not_loaded_again()
    {
        using var f = new PlayerDataFixture();
        f.Login();
        f.Player.AddRecentMessage(42, "a", 1, 1, 0, "");
        f.Player.AddRecentMessage(43, "b", 1, 1, 0, "");
        // The first run has to write both files; only then can a removal in the second run leave
        // one behind.
        f.Relaunch();
        f.Login();
        f.Player.HandleCacheMessage();
        f.Player.RemoveRecentMessage(42);
        f.Player.RemoveRecentMessage(99); // not there: nothing happens

        f.Relaunch();
        Assert.True(File.Exists(Path.Combine(f.DataDir, "7001", "42.txt")));
        f.Login();
        f.Player.HandleCacheMessage();
        // A readable index decides what is loaded, so the leftover 42.txt is ignored.
        Assert.Equal(new[] { 43 }, f.Player.RecentMessages.Keys);
    }

    [Theory]
    [InlineData("[1,2,3]", new[] { 1 })] // 2 has no file, 3 is no history
    [InlineData("[1,", new[] { 1 })] // an unreadable index is rebuilt from the files present
    [InlineData(null, new[] { 1 })] // and so is a missing one
    public void Missing_and_unreadable_history_files_are_skipped(string? index, int[] loaded)
    {
        using var f = new PlayerDataFixture();
        f.Login();
        // Nothing has been saved yet, so the test makes the player's folder itself; 7001 is the id
        // of the logged-in player.
        var folder = Directory.CreateDirectory(Path.Combine(f.DataDir, "7001")).FullName;
        if (index != null) File.WriteAllText(Path.Combine(folder, "FriendList.txt"), index);
        // Holds a null signature, a null line and a line without a speaker. The null line is
        // dropped, and the missing speaker reads as 0.
        File.WriteAllText(Path.Combine(folder, "1.txt"), """{"id":1,"name":"一","sign":null,"dayMessages":[{"Date":"2024-05-09","Messages":[{"text":"旧"},null]}]}""");
        File.WriteAllText(Path.Combine(folder, "3.txt"), "{\"id\":3,");

        f.Player.HandleCacheMessage();

        Assert.Equal(loaded, f.Player.RecentMessages.Keys);
        if (loaded.Length > 0)
        {
            Assert.Equal(new[] { ("2024-05-09", "旧", 0) }, Lines(History(f, 1)));
            Assert.Equal("", History(f, 1).sign); // what the file left out or wrote as null reads as empty
            // The file is named in the log in each case, whether the index listed it or the
            // rebuild found it.
            Assert.Contains(f.Logged, l => l.Contains("3.txt"));
        }
    }

    [Theory]
    [InlineData("[42,43")]                 // cut off
    [InlineData("\u0000\u00ff{garbled}")] // not JSON at all
    [InlineData("{\"42\":1}")]            // JSON of another shape
    [InlineData(null)]                     // gone
    public void A_damaged_index_is_rebuilt_from_the_histories_present_and_written_whole_again(string? index)
    {
        using var f = new PlayerDataFixture();
        f.Login();
        // The negative id matters: a rebuild gets its ids from the files present and must accept
        // "-99.txt" too.
        foreach (var id in new[] { 42, 43, -99 }) f.Player.AddRecentMessage(id, "伙伴" + id, 1, 1, 0, "");
        f.Relaunch();
        var folder = Path.Combine(f.DataDir, "7001");
        // Kept to prove at the end that loading with a damaged index and saving again changes no
        // history.
        var histories = new[] { 42, 43, -99 }.ToDictionary(id => id, id => File.ReadAllText(Path.Combine(folder, id + ".txt")));
        if (index == null) File.Delete(Path.Combine(folder, "FriendList.txt"));
        else File.WriteAllText(Path.Combine(folder, "FriendList.txt"), index);

        f.Login();
        f.Player.HandleCacheMessage();
        Assert.Equal(new[] { -99, 42, 43 }, f.Player.RecentMessages.Keys.Order());
        Assert.Equal("伙伴43", History(f, 43).name);

        // The rebuilt index is written when this run ends; parsing it as a list shows that it is
        // complete JSON again.
        f.Relaunch();
        var written = JsonSerializer.Deserialize<List<int>>(File.ReadAllText(Path.Combine(folder, "FriendList.txt")))!;
        Assert.Equal(new[] { -99, 42, 43 }, written.Order());
        foreach (var (id, text) in histories) Assert.Equal(text, File.ReadAllText(Path.Combine(folder, id + ".txt")));
    }

    [Fact]
    public void A_history_that_does_not_read_and_a_save_before_any_load_keep_their_files_listed()
    {
        using var f = new PlayerDataFixture();
        f.Login();
        f.Player.AddRecentMessage(42, "a", 1, 1, 0, "");
        f.Player.AddRecentMessage(43, "b", 1, 1, 0, "");
        f.Relaunch();
        var folder = Path.Combine(f.DataDir, "7001");
        File.WriteAllText(Path.Combine(folder, "43.txt"), "{\"id\":43,");

        // A run that never replayed the login saves what it has; the older histories stay listed.
        f.Login();
        // Without HandleCacheMessage this run knows only 44, so a save that listed only the
        // partners in memory would lose 42 and 43.
        f.Player.AddRecentMessage(44, "c", 1, 1, 0, "");
        f.Relaunch();
        Assert.Equal(new[] { 42, 43, 44 }, JsonSerializer.Deserialize<List<int>>(File.ReadAllText(Path.Combine(folder, "FriendList.txt")))!.Order());

        // 43 does not read: it is skipped at the load and still listed after the next save.
        f.Login();
        f.Player.HandleCacheMessage();
        Assert.Equal(new[] { 42, 44 }, f.Player.RecentMessages.Keys.Order());
        f.Relaunch();
        // Keeping 43 listed means its file is not forgotten just because one load could not read
        // it.
        Assert.Contains(43, JsonSerializer.Deserialize<List<int>>(File.ReadAllText(Path.Combine(folder, "FriendList.txt")))!);
    }

    [Fact]
    public void Nothing_is_saved_before_a_login_and_no_temporary_file_is_left_after()
    {
        using var f = new PlayerDataFixture();
        // Without a login there is no player id to name a folder after, so the end of this run
        // must not even create the data folder.
        f.Player.AddRecentMessage(42, "a", 1, 1, 0, "");
        f.Relaunch();
        Assert.False(Directory.Exists(f.DataDir));

        f.Login();
        f.Player.AddRecentMessage(42, "a", 1, 1, 0, "");
        f.Relaunch();
        Assert.DoesNotContain(Directory.GetFiles(Path.Combine(f.DataDir, "7001")), p => p.EndsWith(".tmp"));
    }

    [Fact]
    public void Answering_a_request_sends_the_operation_and_resets_the_dialog_captions()
    {
        using var f = new PlayerDataFixture();
        var sent = new List<RequestOperateMessage>();
        var captions = new List<string>();
        // Both static delegates are replaced by recorders, so no connection or dialog is needed.
        // The cast also fails the test if another kind of command is sent.
        PlayerData.SendRequest = cmd => sent.Add((RequestOperateMessage)cmd);
        PlayerData.SetMessageBoxCaptions = (ok, cancel) => captions.Add(ok + "/" + cancel);

        f.Player.AgreeCallback("r1");
        f.Player.RefuseCallback("r2");

        // Agreeing sends type 1 and refusing type 0, under the same command id and with the id of
        // the answered request.
        Assert.Equal(new[] { ("r1", 1, 1061u), ("r2", 0, 1061u) }, sent.Select(c => (c.mid!, c.type, c.CmdID)));
        // The dialog's labels stay until changed, so each answer sets the standard captions again
        // for the next dialog.
        Assert.Equal(new[] { "确 定/取 消", "确 定/取 消" }, captions);
    }
}
