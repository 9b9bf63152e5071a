/*
 * Fills, lays out and clears the two conversation panes, and handles sending, emotes and deleting
 * lines. Opening a conversation clears its pane, turns the stored history into bubbles and lays
 * them out; a line that arrives later is appended and the pane laid out again. Both panes draw on
 * one pool of bubbles, while each has its own list and its own current partner, with -1 for none.
 * The lists run oldest to newest, and Layout turns that order round on screen.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using protocol;

// The two conversation panes of the friend screen: the Friend tab's and the Recent tab's. Conversations live in
// the player model; a pane shows one from its opening until it is cleared, with bubbles pooled by side. The newest
// line sits at the top of a pane.
public partial class FriendUI
{
    /// <summary>
    /// Top is the y of the newest bubble, negative being downwards, and Gap is the space left after
    /// each bubble.
    /// </summary>
    public const float FriendPaneTop = -25, FriendPaneGap = 12, RecentPaneTop = 0, RecentPaneGap = 5;

    public readonly List<FriendChatItem> friendContentList = new();
    public readonly List<FriendChatItem> recentContentList = new();
    /// <summary>
    /// Shared by both panes. A bubble in here is inactive and belongs to neither pane's list.
    /// </summary>
    public readonly List<FriendChatItem> ContentListPool = new();

    public RectTransform? friendContentView, recentContentView;
    public InputField? friendMessageInputField, recentMessageInputField;
    public GameObject? recentInputBar;
    public EmotePanel? emotePanel;
    public FriendChatItem? partnerBubbleTemplate, ownBubbleTemplate;

    /// <summary>
    /// Takes the first pooled bubble of the right side, or makes one when there is none. The bubble
    /// leaves the pool at once so that it cannot be handed out twice, and comes back still inactive
    /// with its old text, which Bubble puts right.
    /// </summary>
    FriendChatItem LoadChatItem(bool self)
    {
        int direct = self ? 1 : 0;
        int at = ContentListPool.FindIndex(b => b.direct == direct);
        if (at >= 0)
        {
            var pooled = ContentListPool[at];
            ContentListPool.RemoveAt(at);
            return pooled;
        }
        return CreateChatItem(self);
    }

    /// <summary>
    /// Needs the templates and the Friend pane's content to exist. A new bubble starts under that
    /// content whichever pane asked for it; Bubble then moves it to the right one.
    /// </summary>
    FriendChatItem CreateChatItem(bool self) =>
        Runtime.Build(() => FriendChatItem.Instantiate(self ? ownBubbleTemplate! : partnerBubbleTemplate!, friendContentView!));

    /// <summary>Places the bubbles newest first from the top; the content takes the height they need.</summary>
    public static void Layout(List<FriendChatItem> bubbles, RectTransform? view, float top, float gap)
    {
        // With top -25, gap 12 and two bubbles of 80, the newest sits at -25 and the older at
        // -117; y ends at -209, so the content becomes 209 high. An empty list leaves just the
        // size of top.
        float y = top;
        for (int i = bubbles.Count - 1; i >= 0; i--)
        {
            bubbles[i].SetAnchoredPosition(new Vector2(0, y));
            y -= bubbles[i].ItemHeight + gap;
        }
        if (view != null) view.SizeDelta = view.SizeDelta with { Y = MathF.Abs(y) };
    }

    void Clear(List<FriendChatItem> bubbles, RectTransform? view)
    {
        // Detaching changes the child collection, so the loop runs over a copy. It detaches
        // whatever is under the view, so nothing that must stay may be parented there.
        if (view != null) foreach (var child in view.Children.ToArray()) child.SetParent(null, false);
        foreach (var bubble in bubbles)
        {
            bubble.GameObject.SetActive(false);
            ContentListPool.Add(bubble);
        }
        // Without this the bubbles would be in the list and the pool together, and the next line
        // could reuse one that the list still places.
        bubbles.Clear();
    }

    public void ClearFriendPane() => Clear(friendContentList, friendContentView);
    public void ClearRecentPane() => Clear(recentContentList, recentContentView);

    /// <summary>
    /// Appends a line as the newest of its pane, but does not place it: the caller must run Layout
    /// once its lines are in.
    /// </summary>
    FriendChatItem Bubble(bool self, RectTransform? view, List<FriendChatItem> into, string text, int head)
    {
        var bubble = LoadChatItem(self);
        bubble.Transform.SetParent(view, false);
        bubble.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        bubble.Transform.LocalScale = System.Numerics.Vector3.One;
        bubble.GameObject.SetActive(true);
        bubble.Setup(text, head);
        into.Add(bubble);
        return bubble;
    }

    void FillHistory(int partner, RectTransform? view, List<FriendChatItem> into)
    {
        // No model, or no history with this partner, leaves the pane empty.
        if (Model?.RecentMessages.GetValueOrDefault(partner) is not { } history) return;
        int own = Own?.id ?? 0;
        // Lines are added in stored order, and Layout takes the last one added as the newest.
        foreach (var day in history.dayMessages)
            foreach (var line in day.Messages)
            {
                bool self = line.PlayerID == own;
                Bubble(self, view, into, line.text, self ? Own!.head : history.head);
            }
        foreach (var bubble in into) bubble.SetDirty();
    }

    /// <summary>
    /// Every row is deselected first, the fixed request row included, so that only the tapped one
    /// keeps the tint. The pane is cleared before it is filled, or the former partner's bubbles
    /// would stay in the list.
    /// </summary>
    void OpenFriendConversation(FriendItem item)
    {
        foreach (var row in friendItemList) row.Unselected();
        item.Selected();
        Show(false, goFriendRequest, goFriendTip);
        Show(true, textFriendly?.GameObject, goFriendSecond);
        Model?.ReadMessage(Key(item.ID));
        currentFriendID = item.ID;
        ClearFriendPane();
        // Shows the friend entry's value, or nothing when the partner is not among the friends.
        if (textFriendly != null) textFriendly.Value = FriendOf(item.ID) is { } friend ? Key(friend.value) : "";
        FillHistory(item.ID, friendContentView, friendContentList);
        Layout(friendContentList, friendContentView, FriendPaneTop, FriendPaneGap);
    }

    public void OnRecentItemClick(FriendItem item) => OpenRecent(item.ID, item);

    /// <summary>Opens a conversation on the Recent pane; <paramref name="row"/> is its row, if it has one.</summary>
    void OpenRecent(int partner, FriendItem? row)
    {
        // The system conversation cannot be answered, so its input bar goes; any other partner
        // brings it back.
        recentInputBar?.SetActive(partner != PlayerData.SYSTEM_FRIEND);
        Show(false, goFriendSecond, goFriendTip);
        Show(true, textFriendly?.GameObject, goRecentSecond);
        foreach (var r in recentItemList) r.Unselected();
        // With no row given, no row stays highlighted, but the conversation opens all the same.
        row?.Selected();
        currentRecentFriendID = partner;
        if (partner == PlayerData.SYSTEM_FRIEND && textFriendly != null) textFriendly.Value = "";
        ClearRecentPane();
        Model?.ReadMessage(Key(partner));
        FillHistory(partner, recentContentView, recentContentList);
        Layout(recentContentList, recentContentView, RecentPaneTop, RecentPaneGap);
    }

    /// <summary>A private line the model has stored: it shows in each pane open on its conversation.</summary>
    public void AddChatItem(ReportChat ReportChat)
    {
        if (ReportChat?.chat == null || ReportChat.player == null) return;
        int own = Own?.id ?? 0;
        bool self = ReportChat.player.id == own;
        string text = ReportChat.chat.content ?? "";
        // A line belongs to a partner if they sent it or if the own player sent it to them. With
        // own id 5 and partner 9, sender 9 matches, and so does sender 5 with friendId 9. The -1
        // test keeps a closed pane out.
        bool In(int partner) => partner != -1 && (ReportChat.player.id == partner || (self && ReportChat.friendId == partner));
        if (In(currentFriendID))
        {
            Bubble(self, friendContentView, friendContentList, text, ReportChat.player.head);
            Layout(friendContentList, friendContentView, FriendPaneTop, FriendPaneGap);
        }
        // Tested apart from the Friend pane, as both may be open on the same partner; each then
        // gets its own bubble.
        if (In(currentRecentFriendID))
        {
            Bubble(self, recentContentView, recentContentList, text, ReportChat.player.head);
            Layout(recentContentList, recentContentView, RecentPaneTop, RecentPaneGap);
        }
    }

    public void OnFriendSendClick()
    {
        Click();
        bool recent = CurrentType == OperateType.Recent;
        var field = recent ? recentMessageInputField : friendMessageInputField;
        int partner = recent ? currentRecentFriendID : currentFriendID;
        var text = field?.Text ?? "";
        if (text.Length == 0) return;
        // No conversation open (-1) or the system's: the line has no one to go to, and the typed text stays.
        if (partner <= 0) return;
        // Type 3 goes to a partner in the friend list, 6 to anyone else. No bubble is made here;
        // lines enter an open pane through AddChatItem.
        var chat = new Chat { type = FriendOf(partner) != null ? 3 : 6, content = text };
        Network.Instance?.SendCmd(new RequestSendChat { chat = chat, id = partner });
        if (field != null) field.Text = "";
    }

    public void OnEmoteButtonClick()
    {
        Click();
        if (emotePanel != null) emotePanel.GameObject.SetActive(!emotePanel.GameObject.ActiveSelf);
    }

    public void OnSelectEmoteClick(EmoteText text)
    {
        emotePanel?.GameObject.SetActive(false);
        var field = CurrentType == OperateType.Recent ? recentMessageInputField : friendMessageInputField;
        if (field == null) return;
        // The emote's text goes after what is already typed; focus and caret then follow to the
        // end, so typing can go on.
        field.Text += text.Value;
        field.ActivateInputField();
        field.MoveTextEnd();
    }

    public void OnDelMessage()
    {
        Click();
        int partner = CurrentType == OperateType.Recent ? currentRecentFriendID : currentFriendID;
        var box = UIRoot.Instance?.MessageBox;
        if (box == null) return;
        box.Show("确定要删除好友消息吗", "", SureDelMessageCallback, CancelDelFriendCallback);
        // The partner's id travels with the box, so the answer applies to the conversation that
        // was open when the question was asked.
        box.SetParam(Key(partner));
        box.SetButtonText("确 定", "取 消");
    }

    /// <summary>
    /// Clears whichever panes show this partner and drops the stored history; no request is sent.
    /// The current ids stay, so later lines from the partner still show. Text that is no number
    /// changes nothing.
    /// </summary>
    public void SureDelMessageCallback(string info)
    {
        if (!int.TryParse(info, NumberStyles.Integer, CultureInfo.InvariantCulture, out var partner)) return;
        if (partner == currentFriendID) ClearFriendPane();
        if (partner == currentRecentFriendID) ClearRecentPane();
        Model?.RecentMessages.Remove(partner);
    }

    /// <summary>
    /// Given to the box as its cancel handler; refusing leaves lines and panes as they are.
    /// </summary>
    public void CancelDelFriendCallback(string info) { }
}
