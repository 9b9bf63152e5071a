/*
 * Tests the friend screen by calling its click handlers and raising dispatcher events, then
 * reading lists, panes and sent requests at once, without stepping frames or running a server. The
 * constructor builds a fresh screen into the rig's root for each test, and Dispose undoes the
 * static package path. Helpers such as Befriend, Conversation and Mail fill the model directly and
 * raise no event, so tests call them before the screen is opened or follow them with the matching
 * event. Chat goes through the dispatcher instead, which is how live lines reach an open screen.
 */
using Engine;
using protocol;
using Client.Tests.Net;

namespace Client.Tests.Social;

/// <summary>The friend screen built as the scene builds it, over a connected fake socket and the switcher rig.</summary>
public sealed class FriendScreenTests : IDisposable
{
    const int Me = 7;
    readonly ConnectedRig _connected = new();
    readonly SwitcherRig _rig;
    readonly FakeTcpClient _socket;
    readonly FriendUI _ui;
    /// <summary>
    /// Field initializers run before the constructor body, so this keeps the path as it was before
    /// the constructor replaces it.
    /// </summary>
    readonly string _package = Paths.PackageRoot;

    public FriendScreenTests()
    {
        Paths.PackageRoot = Paths.FindPackage(AppContext.BaseDirectory) ?? Paths.PackageRoot;
        (_rig, _socket) = (_connected.Rig, _connected.Socket);
        _rig.Player.Role = new Role { id = Me, name = "我", head = 2 };
        var canvas = _rig.Root.canvasScaler.Transform;
        // The rig's own friend screen and message box give way to built ones. Both are assigned
        // back to the root, and the tests read the box's text from there.
        GameObject.Destroy(_rig.Root.friendUI.GameObject);
        GameObject.Destroy(_rig.Root.MessageBox.GameObject);
        _rig.Root.MessageBox = Runtime.Build(() => MessageBox.Build(canvas));
        _ui = _rig.Root.friendUI = FriendUI.Build(canvas);
    }

    public void Dispose()
    {
        _connected.Dispose();
        // PackageRoot is static and outlives this object, so leaving it changed would leak into
        // other tests.
        Paths.PackageRoot = _package;
    }

    PlayerData Model => _rig.Player;
    List<T> Sent<T>(int cmd) => _socket.Bodies<T>(cmd);

    /// <summary>
    /// The numbers follow from the id, so expectations can be worked out: friend 11 gets head 11 %
    /// 8 + 1 = 4 and value 110, which the screen shows as its friendliness.
    /// </summary>
    static Friend Friend(int id, bool online = true, string sign = "嗨") =>
        new() { player = new Player { id = id, name = "友" + id, head = id % 8 + 1, lv = 3 }, status = online ? 1 : 0, value = id * 10, signature = sign };

    void Befriend(params Friend[] friends) => Model.Role!.friendList.AddRange(friends);

    /// <summary>A conversation in the model: lines from the partner (and from me when <paramref name="mine"/>), the last at <paramref name="last"/>.</summary>
    void Conversation(int partner, DateTime? last, bool friend = true, bool mine = false)
    {
        // With a null last the conversation exists but holds no day and no lines, the case the
        // recent list has to sort last.
        var history = new PlayerMessage { id = partner, name = "人" + partner, head = 3, bFriend = friend ? 1 : 0 };
        if (last is { } at)
        {
            var day = new DayMessage { Date = at.ToString(PlayerMessage.DateFormat), RecentDateTime = at.ToString(PlayerMessage.DateTimeFormat) };
            day.Messages.Add(new DayMessage.Message { text = "你好", PlayerID = partner });
            if (mine) day.Messages.Add(new DayMessage.Message { text = "好呀", PlayerID = Me });
            history.dayMessages.Add(day);
        }
        // Assigning through the indexer means a second call for the same partner replaces the
        // first conversation instead of adding to it.
        Model.RecentMessages[partner] = history;
    }

    /// <summary>
    /// The type tells the kinds of line apart: 3 between friends, 6 with a stranger, 1 for the
    /// world channel. The partner is whichever of from and to is not Me, so own lines and received
    /// lines are both built here.
    /// </summary>
    static ReportChat Line(int from, int to, int type, string text = "在吗") =>
        new() { chat = new Chat { type = type, content = text }, player = new Player { id = from, head = 4 }, friendId = to, timeStamp = "1" };

    void Chat(ReportChat line) => EventDispatcher.TriggerEvent(EventDispatcherType.ReportChat, line);

    string Tab() => _ui.CurrentType.ToString();

    // ---- opening and tabs ----

    public static TheoryData<string, string, string> Openings => new()
    {
        // what waits                              opener          tab
        { "",                                      "friend",       "Friend" },
        { "",                                      "recent",       "Recent" },
        { "friend-lines",                          "recent",       "Recent" },   // the recent opener always ends on Recent
        { "friend-lines recent-lines mail",        "friend",       "Friend" },
        { "requests",                              "friend",       "Friend" },
        { "requests no-friend",                    "city",         "Friend" },   // a request alone, with no friend, picks nothing
        { "requests",                              "city",         "Friend" },
        { "recent-lines mail",                     "city",         "Recent" },
        { "mail",                                  "city",         "Mail" },
    };

    /// <summary>
    /// Each case gives what is unread, how the screen is opened and the tab expected. With
    /// "recent-lines mail" and the city opener, both Recent and Mail have something waiting and
    /// Recent wins; with "mail" alone the Mail tab is chosen.
    /// </summary>
    [Theory]
    [MemberData(nameof(Openings))]
    public void Opening_picks_the_tab_with_something_unread(string waiting, string opener, string tab)
    {
        if (!waiting.Contains("no-friend")) Befriend(Friend(11));
        // Unread lines are recorded by the partner's id as text. Partner 11 is a friend, while 50
        // below is not, so the two cases point at different tabs.
        if (waiting.Contains("friend-lines")) { Conversation(11, DateTime.Now); Model.listNewMessage.Add("11"); }
        if (waiting.Contains("recent-lines")) { Conversation(50, DateTime.Now, friend: false); Model.listNewMessage.Add("50"); }
        if (waiting.Contains("requests")) Model.listAddFriendRequest.Add(new AddFriendRequest { mid = "r1", name = "小云" });
        if (waiting.Contains("mail"))
        {
            Model.listMail.Add(new PlayerData.Mail { id = "m1", title = "信", dateTime = "2026-01-01 10:00:00" });
            Model.listNewMail.Add("m1");
        }
        switch (opener)
        {
            case "friend": _ui.ShowFriend(); break;
            case "recent": _ui.ShowRecent(11); break;
            // The city opens the panel itself; the tab left from before is Friend.
            default: _ui.GameObject.SetActive(true); break;
        }
        Assert.Equal(tab, Tab());
        Assert.Equal(tab == "Mail", _ui.goMail!.ActiveSelf);
        Assert.Equal(tab == "Friend", _ui.goFriend!.ActiveSelf);
        Assert.Equal(tab == "Recent", _ui.goRecent!.ActiveSelf);
        Assert.Equal(FriendUI.ActiveColor, (tab switch { "Mail" => _ui.toggleMailText, "Recent" => _ui.toggleRecentText, _ => _ui.toggleFriendText })!.Color);
    }

    [Fact]
    public void A_tab_switched_off_only_plays_its_click()
    {
        _ui.ShowFriend();
        _rig.Audio.ClickAudio.Stop();
        int before = _ui.friendItemList.Count;
        // The argument is the toggle's new value. Acting on false as well would move the screen to
        // a tab that was just left.
        _ui.OnMailClick(false);
        Assert.Equal(("Friend", before), (Tab(), _ui.friendItemList.Count));
        Assert.True(_ui.goFriend!.ActiveSelf);
    }

    [Theory]
    [InlineData("mail")]
    [InlineData("recommend")]
    [InlineData("recent")]
    public void The_request_list_goes_with_the_friend_tab(string other)
    {
        Befriend(Friend(11));
        Model.listAddFriendRequest.Add(new AddFriendRequest { mid = "r1", name = "小云" });
        _ui.ShowFriend();
        _ui.OnFriendItemClick(_ui.NewFriendItem!);
        // ActiveInHierarchy is checked rather than ActiveSelf because the list may also vanish
        // through a hidden parent.
        Assert.True(_ui.goFriendRequest!.ActiveInHierarchy);
        (other switch { "mail" => _ui.toggleMail, "recent" => _ui.toggleRecent, _ => _ui.toggleRecommend })!.IsOn = true;
        Assert.False(_ui.goFriendRequest.ActiveInHierarchy, $"the request list stays over the {other} tab");
        _ui.toggleFriend!.IsOn = true;
        // Coming back to the friend tab must not bring the request list back; the tip takes its
        // place until a row is clicked.
        Assert.False(_ui.goFriendRequest.ActiveInHierarchy);
        Assert.True(_ui.goFriendTip!.ActiveInHierarchy);
    }

    // ---- the lists ----

    [Fact]
    public void The_recent_list_shows_the_ten_newest_and_drops_an_empty_friend_conversation_first()
    {
        var now = new DateTime(2026, 5, 1, 12, 0, 0);
        Befriend(Friend(100));
        Conversation(100, null);                 // a friend's conversation without lines sorts last
        for (int i = 1; i <= 11; i++) Conversation(200 + i, now.AddMinutes(i), friend: false);
        _ui.ShowRecent(205);
        // Twelve conversations compete for ten places. Partners 201 to 211 are one minute apart,
        // so 211 down to 202 stay, and 201 drops out along with the empty conversation of friend
        // 100.
        Assert.Equal(Enumerable.Range(202, 10).Reverse(), _ui.listRecentDate.Select(e => e.ID));
        Assert.Equal(11, _ui.recentItemList.Count);           // ten and the system row
        Assert.Equal(PlayerData.SYSTEM_FRIEND, _ui.recentItemList[0].ID);
    }

    [Fact]
    public void Private_lines_keep_the_recent_list_up_to_date_and_world_lines_change_nothing()
    {
        var now = DateTime.Now;
        Befriend(Friend(11), Friend(12));
        // Each partner is a minute older than the one before, which makes 309 the last entry and
        // the one to be pushed out.
        for (int i = 0; i < 10; i++) Conversation(300 + i, now.AddMinutes(-i), friend: false);
        _ui.ShowRecent(300);
        Assert.Equal(309, _ui.listRecentDate[^1].ID);

        // An eleventh partner, a friend: the oldest entry and its row go, and the friend's row is that row reused.
        var row309 = _ui.recentItemList.Find(r => r.ID == 309)!;
        Chat(Line(11, Me, 3));
        Assert.Equal(11, _ui.listRecentDate[0].ID);
        Assert.DoesNotContain(_ui.listRecentDate, e => e.ID == 309);
        Assert.DoesNotContain(_ui.recentItemList, r => r.ID == 309);
        Assert.Same(row309, _ui.recentItemList.Find(r => r.ID == 11));

        // A listed partner moves to the second place, under the system row.
        var row305 = _ui.recentItemList.Find(r => r.ID == 305)!;
        // This is the player's own line, so the partner is the receiver, 305; sending moves a
        // conversation up just as receiving does.
        Chat(Line(Me, 305, 6));
        Assert.Equal(1, _ui.recentLeftView!.Children.ToList().IndexOf(row305.Transform));

        // A stranger gets an entry but no row until the next rebuild.
        Chat(Line(77, Me, 6));
        Assert.Equal(77, _ui.listRecentDate[0].ID);
        Assert.DoesNotContain(_ui.recentItemList, r => r.ID == 77);

        // ToList takes a copy before the event. A lazy query would be read only at the assertion
        // and would then compare the list with itself.
        var entries = _ui.listRecentDate.Select(e => e.ID).ToList();
        Chat(Line(12, Me, 1));
        Assert.Equal(entries, _ui.listRecentDate.Select(e => e.ID));
    }

    [Fact]
    public void Rows_come_back_from_one_pool_and_a_removed_friend_closes_its_panes()
    {
        Befriend(Friend(11), Friend(12, online: false));
        Conversation(11, DateTime.Now, mine: true);
        _ui.ShowFriend();
        // The filter keeps only rows with a positive id, the friends' own. The copy also holds on
        // to the row objects, so rows[0] can still be looked for in the pool after it has left the
        // list.
        var rows = _ui.friendItemList.Where(r => r.ID > 0).ToList();
        Assert.Equal([11, 12], rows.Select(r => r.ID));
        Assert.Equal([1, 0], rows.Select(r => r.State));

        _ui.OnFriendItemClick(rows[0]);
        Assert.Equal((11, "110"), (_ui.currentFriendID, _ui.textFriendly!.Value));
        Assert.Equal([0, 1], _ui.friendContentList.Select(b => b.direct));

        // The friend leaves the model before the event is raised, so the handler runs when the
        // friend is already gone from the list.
        Model.Role!.friendList.RemoveAll(f => f.player!.id == 11);
        EventDispatcher.TriggerEvent(EventDispatcherType.DelFriend, new ReportDeleteFriend { id = 11 });
        Assert.Equal(-1, _ui.currentFriendID);
        Assert.Empty(_ui.friendContentList);
        Assert.False(_ui.goFriendSecond!.ActiveSelf);
        Assert.True(_ui.goFriendTip!.ActiveSelf);
        Assert.Contains(rows[0], _ui.friendListPool);

        // A confirmed deletion by this player: the row goes; a refused one changes nothing.
        EventDispatcher.TriggerEvent(EventDispatcherType.ResponseOperateFriend, new ResponseOperateFriend { type = 2, id = 12, errorId = 5 });
        Assert.Contains(_ui.friendItemList, r => r.ID == 12);
        // Without an errorId the answer counts as a success, and only then does the row go.
        EventDispatcher.TriggerEvent(EventDispatcherType.ResponseOperateFriend, new ResponseOperateFriend { type = 2, id = 12 });
        Assert.DoesNotContain(_ui.friendItemList, r => r.ID == 12);

        // New rows take pooled ones before any is made.
        int made = _ui.friendListPool.Count;
        EventDispatcher.TriggerEvent(EventDispatcherType.NewFriend, Friend(13));
        Assert.Equal(made - 1, _ui.friendListPool.Count);
        Assert.Contains(_ui.friendItemList, r => r.ID == 13);
    }

    // ---- conversations ----

    [Fact]
    public void Bubbles_lie_newest_first_from_the_top_of_each_pane()
    {
        var bubbles = new List<FriendChatItem>();
        var content = (RectTransform)GameObject.CreateUI("content", _rig.Root.canvasScaler.Transform).Transform;
        foreach (var height in new[] { 60f, 40f })
        {
            var b = GameObject.CreateUI("b", content).AddComponent<FriendChatItem>();
            b.ItemHeight = height;
            bubbles.Add(b);
        }
        FriendUI.Layout(bubbles, content, FriendUI.FriendPaneTop, FriendUI.FriendPaneGap);
        // The last bubble is the newest and starts at the top margin, -25. Its height 40 and a gap
        // of 12 put the older one at -77, and the content is 25 + 40 + 12 + 60 + 12 = 149 high,
        // with a gap after the last bubble too.
        Assert.Equal((-25f, -77f, 149f), (bubbles[1].RectTransform.AnchoredPosition.Y, bubbles[0].RectTransform.AnchoredPosition.Y, content.SizeDelta.Y));
        FriendUI.Layout(bubbles, content, FriendUI.RecentPaneTop, FriendUI.RecentPaneGap);
        // The recent pane has no top margin and a gap of 5: 0, then -(40 + 5) = -45, and 45 + 60 +
        // 5 = 110 for the content.
        Assert.Equal((0f, -45f, 110f), (bubbles[1].RectTransform.AnchoredPosition.Y, bubbles[0].RectTransform.AnchoredPosition.Y, content.SizeDelta.Y));
    }

    [Fact]
    public void A_bubble_is_at_least_its_minimum_height_and_at_most_its_widest()
    {
        var bubble = _ui.ownBubbleTemplate!;
        bubble.GameObject.SetActive(true);
        bubble.Setup("好", 1);
        // One short line needs less than the minimum, so the minimum height counts, plus 10 and
        // the template's ExtendHeight.
        Assert.Equal(bubble.MinHeight + 10 + bubble.ExtendHeight, bubble.ItemHeight);
        float shortFrame = bubble.imageFrame!.RectTransform.SizeDelta.X;
        Assert.Equal(bubble.textContent!.PreferredWidth + 20, shortFrame, 0.5f);
        bubble.Setup(string.Concat(Enumerable.Repeat("很长的一句话", 20)), 1);
        // The long text stops widening the frame at MaxWidth plus 20, and the rest of it goes into
        // height, as the next check shows.
        Assert.Equal(bubble.MaxWidth + 20, bubble.imageFrame.RectTransform.SizeDelta.X);
        Assert.True(bubble.ItemHeight > bubble.MinHeight + 10 + bubble.ExtendHeight);
    }

    [Fact]
    public void Sending_goes_as_a_friend_or_a_stranger_line_and_only_with_text_and_a_partner()
    {
        Befriend(Friend(11));
        Conversation(77, DateTime.Now, friend: false);
        _ui.ShowFriend();
        _ui.OnFriendSendClick();                                  // nobody open: nothing, the text stays
        _ui.OnFriendItemClick(_ui.friendItemList.Find(r => r.ID == 11)!);
        _ui.OnFriendSendClick();                                  // empty
        // Only an empty text is held back. Two spaces count as text, so they are sent and appear
        // as the first entry in the expected list.
        _ui.friendMessageInputField!.Text = "  ";
        _ui.OnFriendSendClick();
        Assert.Equal("", _ui.friendMessageInputField.Text);
        _ui.ShowRecent(77);
        _ui.recentMessageInputField!.Text = "你是谁";
        // One send handler serves both tabs: after ShowRecent it reads the recent input field and
        // addresses partner 77 instead of friend 11.
        _ui.OnFriendSendClick();
        Assert.Equal([(3, 11, "  "), (6, 77, "你是谁")], Sent<RequestSendChat>(1020).Select(r => (r.chat!.type, r.id, r.chat.content)));

        // The system conversation takes no input and shows no friendliness.
        Conversation(PlayerData.SYSTEM_FRIEND, DateTime.Now, friend: false);
        _ui.OnRecentItemClick(_ui.SystemItem!);
        Assert.False(_ui.recentInputBar!.ActiveSelf);
        Assert.Equal("", _ui.textFriendly!.Value);

        _ui.OnEmoteButtonClick();
        _ui.OnSelectEmoteClick(_ui.emotePanel!.entries[0]);
        Assert.False(_ui.emotePanel.GameObject.ActiveSelf);
        // The caret must end up behind the inserted emote, so that further typing continues after
        // it.
        Assert.Equal(_ui.recentMessageInputField.Text.Length, _ui.recentMessageInputField.CaretPosition);
    }

    [Fact]
    public void Live_lines_land_in_every_pane_open_on_their_conversation_and_deleting_clears_both()
    {
        Befriend(Friend(11));
        Conversation(11, DateTime.Now);
        _ui.ShowFriend();
        _ui.OnFriendItemClick(_ui.friendItemList.Find(r => r.ID == 11)!);
        _ui.ShowRecent(11);
        _ui.OnContactClick(true);
        // Each tab keeps its own open partner, so both panes can show the same conversation, and a
        // live line has to be added to both lists.
        Assert.Equal((11, 11), (_ui.currentFriendID, _ui.currentRecentFriendID));
        int friendBefore = _ui.friendContentList.Count, recentBefore = _ui.recentContentList.Count;
        Chat(Line(Me, 11, 3, "我来了"));
        Assert.Equal((friendBefore + 1, recentBefore + 1), (_ui.friendContentList.Count, _ui.recentContentList.Count));
        Assert.Equal(1, _ui.friendContentList[^1].direct);

        _ui.OnDelMessage();
        Assert.Equal("确定要删除好友消息吗", _rig.Root.MessageBox.Content);
        // The message box is only read, not clicked; the callback is called directly with the
        // partner's id as text.
        _ui.SureDelMessageCallback("11");
        Assert.Empty(_ui.friendContentList);
        Assert.Empty(_ui.recentContentList);
        Assert.False(Model.RecentMessages.ContainsKey(11));
        // Deleting the messages removes the conversation but not the friendship, so the row stays.
        Assert.Contains(_ui.friendItemList, r => r.ID == 11);
    }

    // ---- mail ----

    [Theory]
    [InlineData(23, "剩余7天")]
    [InlineData(7 * 24 + 1, "剩余0天")]
    [InlineData(9 * 24, "剩余-2天")]
    public void Days_left_count_down_from_seven(int hoursAgo, string text)
    {
        // A fixed time keeps the arithmetic exact. Full days gone by are taken from seven: 23
        // hours are 0 days and leave 7, 169 hours are 7 days and leave 0, and 216 hours are 9 days
        // and give -2, since the result is not stopped at zero.
        var now = new DateTime(2026, 5, 10, 12, 0, 0);
        Assert.Equal(text, FriendUI.DaysLeft(now.AddHours(-hoursAgo).ToString(PlayerMessage.DateTimeFormat), now));
    }

    /// <summary>
    /// Every mail starts unread whatever its status. Status 2 stands for gifts already taken, and a
    /// call without items gives an empty list, not null.
    /// </summary>
    PlayerData.Mail Mail(string id, int status = 0, params (int item, int count)[] items)
    {
        var mail = new PlayerData.Mail
        {
            id = id, title = "信" + id, from = "系统", status = status, content = "内容",
            dateTime = DateTime.Now.ToString(PlayerMessage.DateTimeFormat),
            items = items.Select(i => new PlayerData.MailItem { key = i.item, value = i.count }).ToList(),
        };
        Model.listMail.Add(mail);
        Model.listNewMail.Add(id);
        return mail;
    }

    /// <summary>
    /// Single fails on a missing row and on a duplicate one, so each lookup also checks that the
    /// mail has exactly one row.
    /// </summary>
    MailItem MailRow(string id) => _ui.listMail.Single(r => r.ID == id);

    [Fact]
    public void An_open_mail_shows_cells_only_for_items_with_a_row_and_a_picture_and_reads_when_nothing_is_left_to_take()
    {
        Mail("gift", 0, (1, 500), (999, 2), (24, 1));     // 999 has no row; 24 has no picture
        Mail("taken", 2, (1, 500));
        Mail("plain", 0);
        _ui.ShowFriend();
        _ui.toggleMail!.IsOn = true;
        // Rows lie in the reverse of the order in which the mails were added, so the latest
        // addition is on top.
        Assert.Equal(["plain", "taken", "gift"], _ui.mailLeftView!.Children.Select(c => c.GameObject.GetComponent<MailItem>()!.ID));

        _ui.OnMailItemClick(MailRow("gift"));
        Assert.Single(_ui.listMailGift);
        Assert.True(_ui.TakeButton!.ActiveSelf);
        // Opening does not mark this mail as read because its gifts are still waiting; the red dot
        // and the unread id depend on the take.
        Assert.True(Model.HaveNewMail("gift"));

        // This mail still lists an item, but its status says it was taken, so it gets no cell and
        // no button and is read on opening.
        _ui.OnMailItemClick(MailRow("taken"));
        Assert.Empty(_ui.listMailGift);
        Assert.False(_ui.TakeButton.ActiveSelf);
        Assert.False(Model.HaveNewMail("taken"));
        Assert.False(MailRow("taken").imageRedDot!.ActiveSelf);

        _ui.OnMailItemClick(MailRow("plain"));
        Assert.False(_ui.TakeButton.ActiveSelf);
        Assert.False(Model.HaveNewMail("plain"));
    }

    [Fact]
    public void Taking_one_mail_and_opening_another_before_the_answer_leaves_the_other_pane_as_it_is()
    {
        Mail("a", 0, (1, 5));
        Mail("b", 0, (1, 7));
        _ui.ShowFriend();
        _ui.toggleMail!.IsOn = true;
        _ui.OnMailItemClick(MailRow("a"));
        _ui.OnTakeButton();
        _ui.OnMailItemClick(MailRow("b"));
        // The answer names mail "a" while "b" is open. The handler must go by the id in the event;
        // going by the open mail would mark "b" as read and clear its gift cell and button.
        EventDispatcher.TriggerEvent(EventDispatcherType.DoneTakeGift, "a");
        Assert.Equal("成功领取物品", _rig.Root.floatWinRoot.Transform.Children.Last().GameObject.GetComponent<FloatWin>()!.Content!.Value);
        Assert.False(Model.HaveNewMail("a"));
        Assert.False(MailRow("a").imageRedDot!.ActiveSelf);
        Assert.Single(_ui.listMailGift);
        Assert.True(_ui.TakeButton!.ActiveSelf);
        Assert.Equal(["a"], Sent<RequestOperateMessage>(1061).Select(r => r.mid));

        // A mail arriving while the tab is shown goes on top; a delete of another mail still empties the texts.
        var c = Mail("c");
        // The helper has already put the mail into the model, so the event only has to bring the
        // row onto the screen.
        EventDispatcher.TriggerEvent(EventDispatcherType.AddMail, c);
        Assert.Equal("c", _ui.mailLeftView!.Children.First().GameObject.GetComponent<MailItem>()!.ID);
        EventDispatcher.TriggerEvent(EventDispatcherType.DelMail, "c");
        Assert.Equal(("", ""), (_ui.MailText!.Value, _ui.currentMailID));
        Assert.DoesNotContain(_ui.listMail, r => r.ID == "c");
    }
}
