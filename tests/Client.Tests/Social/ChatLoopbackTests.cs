/*
 * Plays one scripted session of chat, report and friend features against a game server run by the
 * test itself. Play holds the whole script, and the two tests run it with different hosts: a
 * headless one without pictures, and a window that saves screenshots. Play gets the host's frame
 * step as a delegate, and StepUntil waits for the server's answers instead of reading them at
 * once. The steps share one new role and build on each other, so their order matters: the
 * speaker's card, for instance, needs the scripted answer to have arrived.
 */
using Engine;

namespace Client.Tests.Social;

/// <summary>
/// The public chat, the friend search and requests and the cards in the main scene against the local game server:
/// a world line and a scripted answer in the view and the ticker, a broadcast row, a speaker's card and a report,
/// a made-up player searched and asked, and 小云's request accepted.
/// </summary>
public sealed class ChatLoopbackTests
{
    [Fact]
    public void World_lines_broadcasts_cards_reports_searches_and_requests_against_the_local_server()
    {
        using var host = new HeadlessHost();
        Play(() => host.Step(), null);
    }

    [Fact]
    public void The_chat_over_the_hub_with_a_card_open_drawn_in_a_window()
    {
        // When this answers false the test ends here and passes without drawing anything.
        if (!Engine.Tests.WindowTestSupport.RequireDisplay()) return;
        var dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(dir);
        using var host = new WindowHost("chat", 1280, 720, resizable: false) { Unthrottled = true };
        Play(host.Frame, name =>
        {
            // Some frames are run first, so the saved picture shows the state the script has just
            // set up.
            for (int i = 0; i < 3; i++) host.Frame();
            WindowHost.SaveScreen(Path.Combine(dir, name + ".png"));
        });
    }

    /// <summary>
    /// The newest tip is the last child of the tip root. With no tip or no text it gives an empty
    /// string, so a wait can poll it from the start.
    /// </summary>
    static string LastTip() =>
        UIRoot.Instance!.floatWinRoot.Transform.Children.LastOrDefault()?.GameObject.GetComponent<FloatWin>()?.Content?.Value ?? "";

    static void Play(Action frame, Action<string>? shot)
    {
        // The exact counts below, such as two ticker lines, hold only while no world lines arrive
        // besides the own one and the scripted answer.
        using var game = new LoopbackGame(frame, o => o with { ScriptedReplyDelay = TimeSpan.FromSeconds(0.3), WorldChatPeriod = TimeSpan.Zero });
        game.NewRole("聊天");
        var root = UIRoot.Instance!;
        var chat = root.chatUI;
        game.StepUntil(() => root.CityPanel.GameObject.ActiveInHierarchy, "the hub shows");
        chat.Open();
        chat.inputField!.Text = "大家好";
        chat.OnEmoteClick();
        chat.OnSelectEmoteClick(chat.emotePanel!.entries[0]);
        chat.OnSendClick();
        // Sending adds no row by itself; the own line shows when the server reports it back. It
        // therefore comes first, as Right, and the answer follows as Left.
        game.StepUntil(() => chat.listWorldChatItem.Count >= 2, "the own world line and a scripted answer show");
        Assert.Equal(ChatItem.Kind.Right, chat.listWorldChatItem[0].kind);
        Assert.Equal(ChatItem.Kind.Left, chat.listWorldChatItem[1].kind);
        var ticker = root.CityPanel.GameObject.GetComponentsInChildren<SimpleChatWindow>().Single();
        Assert.Equal(2, ticker.listItem.Count);
        // The ticker must leave the hub's chat buttons in sight and tappable.
        foreach (var name in new[] { "SwitchChatButton", "ChatButton" })
            Assert.False(WorldRect(ticker.GameObject).Overlaps(WorldRect(root.CityPanel.GameObject.Transform.Find(name)!.GameObject)), $"the ticker covers {name}");

        // Message row 8 takes the three strings in order: the player, the stage number and the
        // stage name.
        game.Server.World.Broadcast(8, "小星星", "1", "初次起跳");
        game.StepUntil(() => chat.listSysChatItem.Count == 1, "the broadcast arrives");
        Assert.Equal("恭喜小星星通过了第1关“初次起跳”！", chat.listSysChatItem[0].textContent!.Value);

        shot?.Invoke("chat-lines");
        // Row 1 is the answering player. Row 0 is the own line, and a tap on the own head opens no
        // card.
        var speaker = chat.listWorldChatItem[1];
        chat.OnHeadClick(speaker);
        var card = chat.operationUI!;
        Assert.True(card.GameObject.ActiveSelf);
        Assert.Equal(PlayerCard.Type.Friend, card.PlayerType);
        shot?.Invoke("chat-card");

        card.OnReportClick();
        Assert.True(root.reportPlayer.GameObject.ActiveSelf);
        root.reportPlayer.OnSureClick();
        game.StepUntil(() => LastTip() == "成功举报", "the report is confirmed by the server");

        // The friend screen: search a made-up player by id and ask; accept 小云's request.
        var friend = root.friendUI;
        friend.ShowFriend();
        friend.OnAddFriendClick();
        var add = friend.addFriendPanel!.GetComponent<AddFriendUI>()!;
        // The lookup goes through Locked because the world belongs to the running server.
        int madeUp = game.Server.World.Locked(() => game.Server.World.FindAccount("dir_03")!.Role!.id);
        add.input!.Text = madeUp.ToString(System.Globalization.CultureInfo.InvariantCulture);
        add.OnSearchButtonClick();
        game.StepUntil(() => add.SearchResult!.ActiveSelf, "the search found the player");
        Assert.Equal("星河", add.textName!.Value);
        add.OnAddButtonClick();
        game.StepUntil(() => add.okButton!.ActiveSelf, "the request went out");
        add.OnCloseButtonClick();

        friend.OnFriendItemClick(friend.NewFriendItem!);
        var requests = friend.goFriendRequest!.GetComponent<FriendRequestUI>()!;
        // The script never makes this request, so it must come with the new role; Single throws if
        // it is missing or there twice.
        var xiaoyun = requests.listItem.Single(r => r.textName!.Value == "小云");
        requests.OnItemAgreeClick(xiaoyun);
        // Waits for both lists, the request gone and the friend added, since either could change
        // first.
        game.StepUntil(() => requests.listItem.Count == 0 && friend.friendItemList.Exists(r => r.PlayerName == "小云"), "小云 became a friend");
    }

    /// <summary>
    /// Moves two opposite corners into world space and rebuilds the rectangle from the smaller
    /// coordinates and the absolute differences, so a mirrored axis still gives a positive size.
    /// Corners (5, 9) and (2, 4) give position (2, 4) and size 3 by 5. It fits upright objects; at
    /// a slanting angle two corners do not give the bounds.
    /// </summary>
    static Rect WorldRect(GameObject go)
    {
        var rt = (RectTransform)go.Transform;
        var (a, b) = (rt.TransformPoint(rt.Rect.Min), rt.TransformPoint(rt.Rect.Max));
        return new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }
}
