/*
 * Checks the chat panel, its ticker, the friend search, the recommendations, the player cards and
 * the report screen over a connected fake socket. The constructor gives the model a role with one
 * friend and puts freshly built chat, message box and report screens on the root, where other
 * screens reach them. Tests bring in server messages in two ways: by triggering the event a screen
 * listens to, or by a framed reply on the socket followed by a host step. Results are read from
 * the screens' rows, from the newest floating tip and from the requests that Sent decodes. The
 * package root is static and is put back in Dispose.
 */
using System.Numerics;
using Engine;
using protocol;
using Client.Tests.Net;

namespace Client.Tests.Social;

/// <summary>The public chat, its ticker, the friend search, requests and recommendations, and the two cards.</summary>
public sealed class ChatScreenTests : IDisposable
{
    /// <summary>
    /// Me is the own role, Pal is on its friend list and Stranger is not; the friend or stranger
    /// outcomes below rest on this.
    /// </summary>
    const int Me = 7, Pal = 11, Stranger = 50;
    readonly ConnectedRig _connected = new();
    readonly SwitcherRig _rig;
    readonly ChatUI _chat;
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the root as it was before
    /// the constructor changes it.
    /// </summary>
    readonly string _package = Paths.PackageRoot;

    public ChatScreenTests()
    {
        _rig = _connected.Rig;
        // If no package is found the present root is kept.
        Paths.PackageRoot = Paths.FindPackage(AppContext.BaseDirectory) ?? Paths.PackageRoot;
        var role = new Role { id = Me, name = "我", head = 2 };
        role.friendList.Add(new Friend { player = new Player { id = Pal, name = "老友", head = 3, lv = 4 }, status = 1 });
        _rig.Player.Role = role;
        var canvas = _rig.Root.canvasScaler.Transform;
        // The rig's own screens are removed first, then the built ones take their places on the
        // root, so a handler that goes through the root meets the same objects the tests look at.
        GameObject.Destroy(_rig.Root.chatUI.GameObject);
        GameObject.Destroy(_rig.Root.MessageBox.GameObject);
        GameObject.Destroy(_rig.Root.reportPlayer.GameObject);
        _rig.Root.MessageBox = Runtime.Build(() => MessageBox.Build(canvas));
        _rig.Root.reportPlayer = ReportPlayer.Build(canvas);
        _chat = _rig.Root.chatUI = ChatUI.Build(canvas);
    }

    public void Dispose()
    {
        _connected.Dispose();
        Paths.PackageRoot = _package;
    }

    PlayerData Model => _rig.Player;
    List<T> Sent<T>(int cmd) => _connected.Socket.Bodies<T>(cmd);
    string LastTip() => _rig.Root.floatWinRoot.Transform.Children.LastOrDefault()?.GameObject.GetComponent<FloatWin>()?.Content?.Value ?? "";

    /// <summary>
    /// The sender's name is made from the id, so a line from 11 shows as "人11". The stamp is text,
    /// because notices carry a date where other lines carry a number.
    /// </summary>
    static ReportChat Line(int type, int from, string stamp, string text = "嗨") =>
        new() { chat = new Chat { type = type, content = text }, player = new Player { id = from, name = "人" + from, head = 1, lv = 2 }, timeStamp = stamp };

    /// <summary>
    /// Stores the line in the model, then announces it. A test that only adds to Model.listChat
    /// leaves the panel untold, which is how lines that came while it was hidden are set up.
    /// </summary>
    void Arrive(ReportChat line)
    {
        Model.listChat.Add(line);
        EventDispatcher.TriggerEvent(EventDispatcherType.ReportChat, line);
    }

    // ---- the panel ----

    [Fact]
    public void A_showing_catches_up_only_with_what_came_while_hidden_even_after_a_notice_stamped_with_a_date()
    {
        Model.listChat.Add(Line(1, Pal, "1700000000000"));
        _chat.GameObject.SetActive(true);
        Assert.Single(_chat.listWorldChatItem);
        // The stamp is a date, not a number. As text it sorts after "1700000000500", so a catch-up
        // that took the newest stamp as its mark would lose the lines that follow.
        Arrive(Line(3, PlayerData.SYSTEM_FRIEND, "2026-05-01 10:00:00", "通知"));
        _chat.GameObject.SetActive(false);
        Model.listChat.Add(Line(1, Stranger, "1700000000500"));
        Model.listChat.Add(Line(1, Stranger, "1700000000500"));       // the same millisecond: both show
        Model.listSystemMessage.Add(new ReportBroadcast { id = 9, content = "小A|300", timeStamp = "1700000000600" });
        _chat.GameObject.SetActive(true);
        // One world line from the first showing plus the two with equal stamps make 3; neither of
        // the pair may be dropped as a repeat.
        Assert.Equal(3, _chat.listWorldChatItem.Count);
        Assert.Single(_chat.listFriendChatItem);
        Assert.Single(_chat.listSysChatItem);
        // Hiding and showing again with nothing new must add no rows.
        _chat.GameObject.SetActive(false);
        _chat.GameObject.SetActive(true);
        Assert.Equal((3, 1), (_chat.listWorldChatItem.Count, _chat.listSysChatItem.Count));
    }

    /// <summary>
    /// Types 1 and 6 share a view and a title; type 3 has its own view but the title of type 2.
    /// Type 5 belongs to no view, so all four lists stay empty and the test ends before it looks
    /// for a row.
    /// </summary>
    [Theory]
    [InlineData(0, "sys", "UI/title_chatsystem")]
    [InlineData(1, "world", "UI/title_chatworld")]
    [InlineData(6, "world", "UI/title_chatworld")]
    [InlineData(2, "current", "UI/title_chatcurrent")]
    [InlineData(3, "friend", "UI/title_chatcurrent")]
    [InlineData(5, "", "")]
    public void Each_line_type_goes_to_its_view_with_its_title(int type, string view, string title)
    {
        _chat.GameObject.SetActive(true);
        Arrive(Line(type, Pal, "1"));
        var lists = new Dictionary<string, List<ChatItem>>
        {
            ["sys"] = _chat.listSysChatItem, ["world"] = _chat.listWorldChatItem, ["current"] = _chat.listCurrentChatItem, ["friend"] = _chat.listFriendChatItem,
        };
        foreach (var (name, list) in lists) Assert.Equal(name == view ? 1 : 0, list.Count);
        if (view.Length == 0) return;
        var row = lists[view][0];
        // Textures are compared, so the check does not depend on LoadSprite handing out the same
        // sprite object twice.
        Assert.Equal(Resources.LoadSprite(title)?.Texture, row.imageChannel!.Sprite?.Texture);
        // A system line has no speaker, so its name is hidden.
        Assert.Equal(type != 0, row.textName!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Three parts fill row 8. Six parts are more than a row takes, and row 99 has no message; both
    /// still add a row, with empty text.
    /// </summary>
    [Theory]
    [InlineData("小A|1|初次起跳", 8, "恭喜小A通过了第1关“初次起跳”！")]
    [InlineData("a|b|c|d|e|f", 8, "")]
    [InlineData("小A|300", 99, "")]
    public void Broadcasts_fill_their_message_row_with_one_to_five_parts(string content, int row, string text)
    {
        _chat.GameObject.SetActive(true);
        Model.listSystemMessage.Add(new ReportBroadcast { id = row, content = content, timeStamp = "1" });
        EventDispatcher.TriggerEvent(EventDispatcherType.ReportBroadcast, Model.listSystemMessage[^1]);
        Assert.Equal(text, _chat.listSysChatItem.Single().textContent!.Value);
    }

    [Fact]
    public void A_players_name_in_a_broadcast_shows_as_typed()
    {
        _chat.GameObject.SetActive(true);
        EventDispatcher.TriggerEvent(EventDispatcherType.ReportBroadcast, new ReportBroadcast { id = 9, content = "<color=red>坏</color>|300", timeStamp = "1" });
        // The name alone is escaped, not the message around it, so a colour tag typed into a name
        // is shown and not obeyed.
        Assert.Equal(RichText.Escape("<color=red>坏</color>") + "在无尽模式中获得了300分！", _chat.listSysChatItem.Single().textContent!.Value);
    }

    /// <summary>
    /// The system sender, id 0 and the own id open no card; for the rest the friend list decides
    /// between the two kinds.
    /// </summary>
    [Theory]
    [InlineData(PlayerData.SYSTEM_FRIEND, null)]
    [InlineData(0, null)]
    [InlineData(Me, null)]
    [InlineData(Pal, PlayerCard.Type.Friend)]
    [InlineData(Stranger, PlayerCard.Type.Stranger)]
    public void A_head_tap_opens_a_card_for_another_player_as_friend_or_stranger(int sender, PlayerCard.Type? card)
    {
        _chat.GameObject.SetActive(true);
        Arrive(Line(1, sender, "1"));
        _chat.OnHeadClick(_chat.listWorldChatItem[0]);
        Assert.Equal(card != null, _chat.operationUI!.GameObject.ActiveSelf);
        if (card != null) Assert.Equal(card, _chat.operationUI.PlayerType);
    }

    [Fact]
    public void The_lock_keeps_the_rows_in_sight_and_turning_it_off_puts_every_view_at_the_top()
    {
        _chat.GameObject.SetActive(true);
        Arrive(Line(1, Pal, "1"));
        // Stands for a list the player has scrolled, so there is a place to keep.
        _chat.worldListView!.AnchoredPosition = new Vector2(0, 40);
        _chat.OnToggleLock(true);
        float before = _chat.worldListView.AnchoredPosition.Y, height = _chat.worldListView.SizeDelta.Y;
        Arrive(Line(1, Pal, "2"));
        // A new row makes the list taller, and the position moves by exactly that growth: a list
        // that grows by 60 moves by 60, which keeps the same rows in sight.
        Assert.Equal(before + (_chat.worldListView.SizeDelta.Y - height), _chat.worldListView.AnchoredPosition.Y, 0.01f);
        _chat.OnToggleLock(false);
        foreach (var view in new[] { _chat.worldListView, _chat.sysListView!, _chat.currentListView!, _chat.friendListView! })
            Assert.Equal(Vector2.Zero, view.AnchoredPosition);
        // Without the lock a new line leaves the view at the top.
        Arrive(Line(1, Pal, "3"));
        Assert.Equal(Vector2.Zero, _chat.worldListView.AnchoredPosition);
    }

    [Fact]
    public void Sending_needs_text_and_goes_as_a_world_line_and_each_view_keeps_its_newest_rows()
    {
        _chat.GameObject.SetActive(true);
        // The input is still empty, so nothing may go out; the single request found below proves
        // it.
        _chat.OnSendClick();
        _chat.inputField!.Text = "你好[0#smile]";
        _chat.OnSendClick();
        Assert.Equal([(1, "你好[0#smile]")], Sent<RequestSendChat>(1020).Select(r => (r.chat!.type, r.chat.content)));
        Assert.Equal("", _chat.inputField.Text);
        // The panel adds no row of its own on sending; the line shows when the server reports it.
        Assert.Empty(_chat.listWorldChatItem);

        // Thirteen digits with leading zeros keep the stamps in number order even when compared as
        // text. Five lines too many push out 0 to 4, so the first row left is "第5", while the
        // model keeps them all.
        for (int i = 0; i < ChatUI.MaxRows + 5; i++) Arrive(Line(1, Pal, i.ToString("D13"), "第" + i));
        Assert.Equal(ChatUI.MaxRows, _chat.listWorldChatItem.Count);
        Assert.Equal("第5", _chat.listWorldChatItem[0].textContent!.Value);
        Assert.Equal(ChatUI.MaxRows + 5, Model.listChat.Count);
    }

    [Fact]
    public void The_ticker_shows_every_world_line_escaped_keeps_its_newest_and_grows_and_shrinks_by_a_hundred()
    {
        var ticker = Runtime.Build(() => SimpleChatWindow.Build(_rig.Root.canvasScaler.Transform, Vector2.Zero));
        // The ticker has to gather lines even while it is hidden.
        ticker.GameObject.SetActive(false);
        // Three lines too many push out 0, 1 and 2, so the oldest one left is "行3".
        for (int i = 0; i < SimpleChatWindow.MaxLines + 3; i++)
            EventDispatcher.TriggerEvent(EventDispatcherType.SimpleChat, Line(1, Pal, "1", i == 0 ? "<b>粗</b>" : "行" + i));
        Assert.Equal(SimpleChatWindow.MaxLines, ticker.listItem.Count);
        var first = ticker.listItem[0].GetComponent<SimpleChatItem>()!.chat!.Value;
        Assert.Equal("<color=#67ddeb>[人11]</color><color=#F6F2DEFF>行3</color>", first);

        float height = ticker.RectTransform.SizeDelta.Y;
        ticker.OnExtendClick();
        Assert.Equal((height + 100, false, true), (ticker.RectTransform.SizeDelta.Y, ticker.ExtendButton!.ActiveSelf, ticker.ShrinkButton!.ActiveSelf));
        ticker.OnShrinkClick();
        Assert.Equal((height, true, false), (ticker.RectTransform.SizeDelta.Y, ticker.ExtendButton.ActiveSelf, ticker.ShrinkButton.ActiveSelf));
    }

    /// <summary>
    /// The first two cases count emotes; the third has none but is long, to test the height of a
    /// line whose text needs more room.
    /// </summary>
    [Theory]
    [InlineData("欢迎[0#smile]", 1)]
    [InlineData("<b>粗</b>[0#smile][1#heart]", 2)]
    [InlineData("今天无尽模式刷新纪录啦，大家快来看看我的新衣服好不好看呀，还有谁要一起跳", 0)]
    public void A_ticker_line_draws_its_emotes_as_pictures_and_is_as_tall_as_its_text(string words, int emotes)
    {
        var ticker = Runtime.Build(() => SimpleChatWindow.Build(_rig.Root.canvasScaler.Transform, Vector2.Zero));
        EventDispatcher.TriggerEvent(EventDispatcherType.SimpleChat, Line(1, Pal, "1", words));
        var line = ticker.listItem.Single();
        var text = Assert.IsAssignableFrom<EmoteText>(line.GetComponent<SimpleChatItem>()!.chat);
        Assert.Equal(emotes, text.SpriteInfo.Count);
        Assert.DoesNotContain("#smile]", text.OutputText, StringComparison.Ordinal);
        // The ticker's colours are read as markup, a player's markup is not.
        Assert.StartsWith("<color=#67ddeb>[人11]</color><color=#F6F2DEFF>", text.OutputText, StringComparison.Ordinal);
        Assert.DoesNotContain("<b>", text.OutputText, StringComparison.Ordinal);
        // The first two characters are enough to find the words; in the second case they are "<b",
        // which must appear in escaped form.
        Assert.Contains(RichText.Escape(words[..2]), text.OutputText, StringComparison.Ordinal);
        // A text taller than its box is not drawn at all.
        Assert.True(((RectTransform)line.Transform).SizeDelta.Y >= text.PreferredHeight, $"{text.PreferredHeight} high in a line of {((RectTransform)line.Transform).SizeDelta.Y}");
        // The layout element must ask for the height the line was given, or a layout pass could
        // set another one.
        Assert.Equal(((RectTransform)line.Transform).SizeDelta.Y, line.GetComponent<LayoutElement>()!.PreferredHeight);
    }

    [Fact]
    public void Turning_the_screen_resizes_the_panel()
    {
        _chat.ChangeScreenOrientation(ScreenOrientation.Portrait);
        Assert.Equal(new Vector2(720, 1280), _chat.RectTransform.Size);
        // LandscapeLeft makes the panel a column 620 wide and 720 high, where Portrait gives 720
        // by 1280.
        _chat.ChangeScreenOrientation(ScreenOrientation.LandscapeLeft);
        Assert.Equal(new Vector2(620, 720), _chat.RectTransform.Size);
    }

    // ---- adding friends ----

    [Theory]
    [InlineData(90 * 60.0, "1小时前")]
    [InlineData(25 * 3600.0, "1天前")]
    [InlineData(30.2, "30秒前")]
    [InlineData(24 * 3600.0, "24小时前")]
    [InlineData(-10.0, "-10秒前")]
    public void A_request_tells_its_age(double secondsAgo, string text)
    {
        // The time is passed in, so no clock is involved. Fractions are dropped: 90 minutes is 1
        // hour and 30.2 seconds is 30. The next unit starts only past its limit, so exactly 24
        // hours stays "24小时前" and 25 hours becomes "1天前". A request stamped in the future keeps
        // its minus sign.
        var now = new DateTime(2026, 5, 1, 12, 0, 0);
        Assert.Equal(text, FriendRequestUI.Age(now.AddSeconds(-secondsAgo), now));
    }

    [Fact]
    public void The_search_tips_and_swaps_its_buttons_by_the_answers()
    {
        var add = AddFriendUI.Build(_rig.Root.canvasScaler.Transform);
        add.GameObject.SetActive(true);
        // An empty input gives a tip and no request; the list checked after the second click holds
        // that click's search alone.
        add.OnSearchButtonClick();
        Assert.Equal("请输入ID", LastTip());
        add.input!.Text = "11";
        add.OnSearchButtonClick();
        // Type 3 is the search, and the id is the typed text read as a number.
        Assert.Equal([(3, 11)], Sent<RequestOperateFriend>(1060).Select(r => (r.type, r.id)));

        EventDispatcher.TriggerEvent(EventDispatcherType.ResponseOperateFriend, new ResponseOperateFriend { type = 3, errorId = 10002 });
        Assert.Equal("该用户不存在！", LastTip());
        // A player who is found brings two tips at once, so the tips are counted instead of
        // reading just the last.
        int tips = _rig.Root.floatWinRoot.Transform.Children.Count();
        EventDispatcher.TriggerEvent(EventDispatcherType.ResponseOperateFriend, new ResponseOperateFriend
        {
            type = 3, player = new FindPlayer { player = new Player { id = Pal, name = "老友", lv = 4, head = 3 }, status = 1, isOnline = 0 },
        });
        Assert.Equal(tips + 2, _rig.Root.floatWinRoot.Transform.Children.Count());
        // The id is kept in friendID along with the shown name and level, and the add button is
        // offered.
        Assert.Equal(("老友", "lv:4", Pal, true), (add.textName!.Value, add.textSignature!.Value, add.friendID, add.addFriendButton!.ActiveSelf));
        add.OnAddButtonClick();
        // Type 1 answers the friend request. With errorId unset it counts as accepted, and the ok
        // mark takes the place of the add button.
        EventDispatcher.TriggerEvent(EventDispatcherType.ResponseOperateFriend, new ResponseOperateFriend { type = 1 });
        Assert.Equal(("已发送好友请求！", false, true), (LastTip(), add.addFriendButton.ActiveSelf, add.okButton!.ActiveSelf));
    }

    [Fact]
    public void Recommendations_ask_a_category_until_it_answered_and_refresh_at_most_every_five_seconds()
    {
        var panel = RecommentFriend.Build(_rig.Root.canvasScaler.Transform, Vector2.Zero, new Vector2(1100, 500));
        panel.GameObject.SetActive(true);
        // Counts all requests so far, so each check below compares a running total.
        int Asked() => Sent<RequestRecommendFriend>(1064).Count;
        // Showing the panel already asks for the first category.
        Assert.Equal(1, Asked());
        // Type 11 is the endless category; its players land in recommendEndless, in the order
        // sent.
        var reply = new ResponseRecommendFriend { type = 11 };
        reply.playerList.Add(new Recommend { player = new Player { id = Pal, name = "老友" }, value = 900 });
        reply.playerList.Add(new Recommend { player = new Player { id = Stranger, name = "<i>新</i>" }, value = 10 });
        _connected.Socket.Receive(Client.Tests.Net.NetworkTests.Frame(2064, reply));
        _rig.Tables.Host.Step();
        Assert.Equal(["累计积分:900", "累计积分:10"], panel.recommendEndless.Select(r => r.textLevel!.Value));
        Assert.Equal(RichText.Escape("<i>新</i>"), panel.recommendEndless[1].textName!.Value);

        panel.OnToggleEndless(true);
        Assert.Equal(1, Asked());                     // the endless list had its answer
        panel.OnToggleTeam(true);
        // The team list has had no answer yet, so choosing it asks.
        Assert.Equal(2, Asked());
        panel.OnRefreshClick();
        Assert.Equal(2, Asked());                     // not yet five seconds of engine time
        _rig.Tables.Host.Advance(5.2);
        // Two clicks in a row raise the total from 2 to 3 only: the first starts a new wait, and
        // the second falls inside it.
        panel.OnRefreshClick();
        panel.OnRefreshClick();
        Assert.Equal(3, Asked());

        // Pal is already a friend, so the tap gives a tip, sets no ok mark and sends nothing.
        // Stranger gets both the mark and the request, the only one found at the end.
        panel.OnRecommendItemClick(panel.recommendEndless[0]);
        Assert.Equal("已经是好友！", LastTip());
        Assert.False(panel.recommendEndless[0].okImg!.ActiveSelf);
        panel.OnRecommendItemClick(panel.recommendEndless[1]);
        Assert.True(panel.recommendEndless[1].okImg!.ActiveSelf);
        Assert.Equal([Stranger], Sent<RequestOperateFriend>(1060).Select(r => r.id));
    }

    // ---- cards ----

    [Fact]
    public void The_cards_show_the_actions_of_a_friend_or_a_stranger_and_differ_in_what_they_close_after()
    {
        var canvas = _rig.Root.canvasScaler.Transform;
        var chatCard = OperationUI.Build(canvas);
        var rowCard = PlayerStateUI.Build(canvas);
        // This card is told its kind by the caller, unlike the row card, which works it out from
        // the friend list.
        chatCard.Show(PlayerCard.Type.Friend, null, 3, "<b>老友</b>", Pal, 4, "");
        Assert.Equal((true, false, true), (chatCard.goDelFriend!.ActiveSelf, chatCard.goAddFriend!.ActiveSelf, chatCard.ButtonGift!.Interactable));
        Assert.Equal((RichText.Escape("<b>老友</b>"), "Lv 4", "11"), (chatCard.textName!.Value, chatCard.textLv!.Value, chatCard.textID!.Value));

        // The row card's kind follows the friend list, whatever tab it came from; remove only from Recent.
        rowCard.Show(null, 1, "路人", Stranger, 2, 1, "");
        Assert.Equal((PlayerCard.Type.Stranger, false, false), (rowCard.PlayerType, rowCard.ButtonGift!.Interactable, rowCard.ButtonRemove!.Interactable));
        // The row card closes once it has asked; the chat card further down stays open after the
        // same action.
        rowCard.OnAddFriend();
        Assert.False(rowCard.GameObject.ActiveSelf);
        rowCard.Show(null, 3, "老友", Pal, 4, 2, "");
        Assert.Equal((PlayerCard.Type.Friend, true), (rowCard.PlayerType, rowCard.ButtonRemove.Interactable));
        // Pal is on the friend list, so the answer is a tip and no request is sent.
        rowCard.OnAddFriend();
        Assert.Equal("已经是好友！", LastTip());

        chatCard.Show(PlayerCard.Type.Stranger, null, 1, "路人", Stranger, 2, "");
        chatCard.OnAddFriend();
        Assert.True(chatCard.GameObject.ActiveSelf);
        EventDispatcher.TriggerEvent(EventDispatcherType.ResponseOperateFriend, new ResponseOperateFriend { type = 1 });
        Assert.Equal("已发送好友请求！", LastTip());
        // One request from each card, both for Stranger; the attempt to add Pal left none.
        Assert.Equal([Stranger, Stranger], Sent<RequestOperateFriend>(1060).Select(r => r.id));

        chatCard.Show(PlayerCard.Type.Friend, null, 3, "老友", Pal, 4, "");
        // Only opens the question. The request of type 2 goes out when the confirm callback runs,
        // which is called directly here.
        chatCard.OnDelFriend();
        Assert.Equal("确定要删除好友 老友 吗？", _rig.Root.MessageBox.Content);
        chatCard.SureDelFriendCallback("");
        // The pattern fits whatever the last request is; it gives it a name, so two of its fields
        // can be read from one decoding.
        Assert.Equal((2, Pal), Sent<RequestOperateFriend>(1060)[^1] is var d ? (d.type, d.id) : default);
        int tips = _rig.Root.floatWinRoot.Transform.Children.Count();
        // The answer to a removal adds no tip, unlike the answer to a friend request, so the count
        // must stay the same.
        EventDispatcher.TriggerEvent(EventDispatcherType.ResponseOperateFriend, new ResponseOperateFriend { type = 2, id = Pal });
        Assert.Equal(tips, _rig.Root.floatWinRoot.Transform.Children.Count());
    }

    /// <summary>
    /// The same report is sent in both cases and the answer alone differs: errorId 0 gives the
    /// success tip, 3 the failure tip.
    /// </summary>
    [Theory]
    [InlineData(0, "成功举报")]
    [InlineData(3, "举报失败")]
    public void A_report_is_confirmed_by_the_servers_answer(int errorId, string tip)
    {
        // The id given here is the one OnSureClick reports, while the name is escaped for display.
        _rig.Root.ShowReportUI(Stranger, "<b>坏人</b>");
        Assert.Equal(RichText.Escape("<b>坏人</b>"), _rig.Root.reportPlayer.textName!.Value);
        _rig.Root.reportPlayer.OnSureClick();
        Assert.Equal([Stranger], Sent<RequestAccusation>(1068).Select(r => r.id));
        // The panel closes on sending, without waiting for the answer; the tip comes after the
        // reply has been received and the host stepped.
        Assert.False(_rig.Root.reportPlayer.GameObject.ActiveSelf);
        _connected.Socket.Receive(Client.Tests.Net.NetworkTests.Frame(2068, new ResponseAccusation { errorId = errorId }));
        _rig.Tables.Host.Step();
        Assert.Equal(tip, LastTip());
    }
}
