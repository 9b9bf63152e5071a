using System.Globalization;
using System.Numerics;
using Engine;
using protocol;

/// <summary>
/// The public chat that slides in from the left over the city hub and the mode screen: a view for each channel
/// (system, world, current, friend) with the newest row on top. Each showing catches up with the lines and broadcasts
/// the model took while the panel was hidden, then listens until it is hidden again. Each view keeps its newest
/// <see cref="MaxRows"/> rows, so a long run does not lay out every line it ever saw.
/// </summary>
public class ChatUI : Component
{
    public const float SlideOutX = -960, ShownX = -333;
    public const float SlideTime = 0.5f;
    public const int MaxRows = 200;
    /// <summary>The server keeps at most this many characters of a line.</summary>
    public const int MaxInput = 200;

    public static readonly Color InActiveColor = Color.FromBytes(91, 49, 30);
    public static readonly Color ActiveColor = Color.FromBytes(239, 217, 177);

    public ScrollRect? sysChatView, worldChatView, currentChatView, friendChatView;
    public RectTransform? worldListView, sysListView, currentListView, friendListView;
    public EmotePanel? emotePanel;
    public InputField? inputField;
    public readonly List<ChatItem> listWorldChatItem = new(), listSysChatItem = new(), listCurrentChatItem = new(), listFriendChatItem = new();
    public Text? toggleSysText, toggleWorldText, toggleCurrentText;
    public OperationUI? operationUI;
    public bool IsTween;
    public bool isLock;
    /// <summary>How many of the model's lines and broadcasts the views have taken, so a showing adds only the new ones.</summary>
    public int takenChats, takenBroadcasts;

    static Role? Own => PlayerData.Instance?.Role;

    protected override void OnEnable()
    {
        IsTween = false;
        var model = PlayerData.Instance;
        if (model != null)
        {
            // Counted, not compared by stamp: a notice's stamp is a date, which sorts after every millisecond stamp.
            for (; takenChats < model.listChat.Count; takenChats++) Add(model.listChat[takenChats]);
            for (; takenBroadcasts < model.listSystemMessage.Count; takenBroadcasts++) AddSysItem(model.listSystemMessage[takenBroadcasts]);
        }
        EventDispatcher.AddEventListener<ReportChat>(EventDispatcherType.ReportChat, OnEventReportChat);
        EventDispatcher.AddEventListener<ReportBroadcast>(EventDispatcherType.ReportBroadcast, OnEventReportBroadcast);
    }

    protected override void OnDisable()
    {
        operationUI?.GameObject.SetActive(false);
        EventDispatcher.RemoveEventListener<ReportChat>(EventDispatcherType.ReportChat, OnEventReportChat);
        EventDispatcher.RemoveEventListener<ReportBroadcast>(EventDispatcherType.ReportBroadcast, OnEventReportBroadcast);
    }

    void Add(ReportChat line) => AddChatItem(line, line.player != null && line.player.id == (Own?.id ?? 0));

    public void OnEventReportChat(ReportChat line)
    {
        if (line == null) return;
        if (PlayerData.Instance is { } model) takenChats = model.listChat.Count;
        Add(line);
    }

    public void OnEventReportBroadcast(ReportBroadcast broadcast)
    {
        if (broadcast == null) return;
        if (PlayerData.Instance is { } model) takenBroadcasts = model.listSystemMessage.Count;
        AddSysItem(broadcast);
    }

    (ScrollRect? view, RectTransform? content, List<ChatItem> rows, string title)? Channel(int type) => type switch
    {
        0 => (sysChatView, sysListView, listSysChatItem, "UI/title_chatsystem"),
        1 or 6 => (worldChatView, worldListView, listWorldChatItem, "UI/title_chatworld"),
        2 => (currentChatView, currentListView, listCurrentChatItem, "UI/title_chatcurrent"),
        3 => (friendChatView, friendListView, listFriendChatItem, "UI/title_chatcurrent"),
        _ => null,
    };

    public void AddChatItem(ReportChat reportchat, bool right)
    {
        if (reportchat?.chat == null || Channel(reportchat.chat.type) is not { } channel || channel.content == null) return;
        var player = reportchat.player ?? new Player();
        var row = Runtime.Build(() => ChatItem.Build(channel.content, right ? ChatItem.Kind.Right : ChatItem.Kind.Left));
        row.OnHead = OnHeadClick;
        if (row.textName != null)
        {
            row.textName.Value = RichText.Escape(player.name ?? "");
            row.textName.GameObject.SetActive(reportchat.chat.type != 0);
        }
        if (row.imageChannel != null) PanelKit.SetPicture(row.imageChannel, channel.title);
        channel.rows.Add(row);
        row.Setup(reportchat.chat.content ?? "", player.head, player.id, player.lv, player.name ?? "", "");
        float oldHeight = channel.content.SizeDelta.Y, oldY = channel.content.AnchoredPosition.Y;
        Trim(channel.rows);
        Layout(channel.rows, channel.content);
        if (isLock) channel.content.AnchoredPosition = new Vector2(0, channel.content.SizeDelta.Y - oldHeight + oldY);
        else channel.content.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>The oldest rows over the cap go; the lines stay in the model.</summary>
    static void Trim(List<ChatItem> rows)
    {
        while (rows.Count > MaxRows)
        {
            GameObject.Destroy(rows[0].GameObject);
            rows.RemoveAt(0);
        }
    }

    /// <summary>The text of a broadcast: its message row's text with the parts of its content in place, or empty.</summary>
    public static string BroadcastText(ReportBroadcast broadcast)
    {
        var row = MessageTables.Instance.GetItem(broadcast.id);
        var parts = (broadcast.content ?? "").Split('|');
        if (row == null || parts.Length is < 1 or > 5) return "";
        try { return string.Format(CultureInfo.InvariantCulture, row.content ?? "", parts.Cast<object>().ToArray()); }
        // A row that names more places than the broadcast fills shows nothing rather than stopping the chat.
        catch (FormatException) { return ""; }
    }

    public void AddSysItem(ReportBroadcast broadcast)
    {
        if (sysListView == null) return;
        var row = Runtime.Build(() => ChatItem.Build(sysListView, ChatItem.Kind.Broadcast));
        listSysChatItem.Add(row);
        if (sysChatView != null) sysChatView.NormalizedPosition = Vector2.One;
        // Player names inside a broadcast come from players: the parts are escaped, the row's own text is not.
        var safe = new ReportBroadcast { id = broadcast.id, content = string.Join("|", (broadcast.content ?? "").Split('|').Select(RichText.Escape)) };
        row.SetupSys(BroadcastText(safe));
        Trim(listSysChatItem);
        Layout(listSysChatItem, sysListView);
    }

    /// <summary>Newest on top: rows from the newest down, the content as tall as they are.</summary>
    public static void Layout(List<ChatItem> rows, RectTransform content)
    {
        float offset = 0;
        for (int i = rows.Count - 1; i >= 0; i--)
        {
            rows[i].SetAnchoredPosition(0, offset);
            offset -= rows[i].ItemHeight;
        }
        content.SizeDelta = new Vector2(content.SizeDelta.X, -offset);
    }

    public void Relayout(int type)
    {
        if (Channel(type) is not { content: { } content } channel) return;
        if (type != 0 && channel.view != null) channel.view.NormalizedPosition = Vector2.One;
        Layout(channel.rows, content);
    }

    public void OnSendClick()
    {
        AudioManager.Instance?.PlaySound("click");
        var text = inputField?.Text ?? "";
        if (text.Length == 0) return;
        Network.Instance?.SendCmd(new RequestSendChat { chat = new Chat { type = 1, content = text } });
        if (inputField != null) inputField.Text = "";
    }

    void Toggle(bool on, ScrollRect? view, Text? label)
    {
        AudioManager.Instance?.PlaySound("click");
        if (on)
            foreach (var t in new[] { toggleSysText, toggleWorldText, toggleCurrentText })
                if (t != null) t.Color = t == label ? ActiveColor : InActiveColor;
        view?.GameObject.SetActive(on);
    }

    public void OnToggleSys(bool on) => Toggle(on, sysChatView, toggleSysText);
    public void OnToggleWorld(bool on) => Toggle(on, worldChatView, toggleWorldText);
    public void OnToggleCurrent(bool on) => Toggle(on, currentChatView, toggleCurrentText);
    public void OnToggleFriend(bool on) => Toggle(on, friendChatView, null);

    public void OnToggleLock(bool on)
    {
        isLock = on;
        if (on) return;
        foreach (var content in new[] { worldListView, sysListView, currentListView, friendListView })
            if (content != null) content.AnchoredPosition = Vector2.Zero;
    }

    public void OnCloseClick()
    {
        IsTween = true;
        AudioManager.Instance?.PlaySound("click_off");
        Transform.LocalMoveXTo(SlideOutX, SlideTime).OnComplete(CloseCallback);
    }

    public void CloseCallback()
    {
        IsTween = false;
        GameObject.SetActive(false);
    }

    public void OnEmoteClick()
    {
        AudioManager.Instance?.PlaySound("click");
        if (emotePanel != null) emotePanel.GameObject.SetActive(!emotePanel.GameObject.ActiveSelf);
    }

    public void OnSelectEmoteClick(EmoteText text)
    {
        emotePanel?.GameObject.SetActive(false);
        if (inputField != null) inputField.Text += text.Value;
    }

    public void OnHeadClick(ChatItem item)
    {
        var role = Own;
        if (item.PlayerID <= 0 || role == null || item.PlayerID == role.id) return;
        bool friend = role.friendList.Exists(f => f?.player != null && f.player.id == item.PlayerID);
        operationUI?.Show(friend ? PlayerCard.Type.Friend : PlayerCard.Type.Stranger, item.imageHead, item.PlayerHead, item.PlayerName,
            item.PlayerID, item.PlayerLv, item.PlayerSign);
    }

    public void ChangeScreenOrientation(ScreenOrientation orientation)
    {
        if (orientation == ScreenOrientation.Portrait) RectTransform.SetSize(new Vector2(720, 1280));
        else if (orientation == ScreenOrientation.LandscapeLeft) RectTransform.SetSize(new Vector2(620, 720));
        else return;
        Relayout(0);
        Relayout(1);
        Relayout(2);
    }

    /// <summary>Opens the panel where it stands while shown (for openers that do not slide it).</summary>
    public void Open()
    {
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(ShownX, p.Y, p.Z);
        GameObject.SetActive(true);
    }

    // ---- layout ----

    public static readonly Vector2 Size = new(620, 720);

    public static ChatUI Build(Transform parent) => Runtime.Build(() =>
    {
        // The slides move the panel's local x (-333 shown, -960 out) from the middle of the screen: a full-screen
        // holder centred on the canvas gives it that origin.
        var holder = GameObject.CreateUI("ChatRoot", parent);
        ((RectTransform)holder.Transform).Stretch();
        var card = PanelKit.Card(holder.Transform, "ChatPanel", new Vector2(ShownX, 0), Size, CardStyle.Dark);
        // The dark card is see-through by design (for strips over the game); a second layer keeps the hub's buttons
        // from showing through the panel's title and tabs.
        var backing = PanelKit.Card(card.Transform, "Backing", Vector2.Zero, Size, CardStyle.Dark);
        backing.RaycastTarget = false;
        var go = card.GameObject;
        var chat = go.AddComponent<ChatUI>();
        var t = go.Transform;
        PanelKit.Title(t, "Title", "聊 天", new Vector2(-180, 320), new Vector2(200, 56), 36).Color = PanelKit.InkOnDark;
        PanelKit.CloseButton(t, Size, chat.OnCloseClick);

        var group = GameObject.CreateUI("Channels", t).AddComponent<ToggleGroup>();
        ScrollRect View(string name, out RectTransform content)
        {
            var (scroll, c) = PanelKit.ScrollList(t, name, new Vector2(0, 0), new Vector2(Size.X - 30, 500), spacing: 0);
            // The rows are placed newest first by the panel itself.
            GameObject.Destroy(c.GameObject.GetComponent<VerticalLayoutGroup>());
            GameObject.Destroy(c.GameObject.GetComponent<ContentSizeFitter>());
            content = c;
            return scroll;
        }
        chat.sysChatView = View("SysChatView", out var sys);
        chat.worldChatView = View("WorldChatView", out var world);
        chat.currentChatView = View("CurrentChatView", out var current);
        chat.friendChatView = View("FriendChatView", out var friend);
        (chat.sysListView, chat.worldListView, chat.currentListView, chat.friendListView) = (sys, world, current, friend);
        Toggle Channel(string name, string caption, float x, Action<bool> handler, out Text? label)
        {
            var toggle = PanelKit.Tab(t, name, caption, new Vector2(x, 270), new Vector2(130, 50));
            toggle.Group = group;
            toggle.OnValueChanged += handler;
            label = toggle.Transform.Find("Text")?.GameObject.GetComponent<Text>();
            return toggle;
        }
        var worldTab = Channel("ToggleWorld", "世 界", -225, chat.OnToggleWorld, out chat.toggleWorldText);
        Channel("ToggleSys", "系 统", -85, chat.OnToggleSys, out chat.toggleSysText);
        Channel("ToggleCurrent", "当 前", 55, chat.OnToggleCurrent, out chat.toggleCurrentText);
        Channel("ToggleFriend", "好 友", 195, chat.OnToggleFriend, out _);
        worldTab.SetIsOnWithoutNotify(true);
        foreach (var view in new[] { chat.sysChatView, chat.currentChatView, chat.friendChatView }) view.GameObject.SetActive(false);
        if (chat.toggleWorldText != null) chat.toggleWorldText.Color = ActiveColor;
        foreach (var label in new[] { chat.toggleSysText, chat.toggleCurrentText }) if (label != null) label.Color = InActiveColor;

        var lockToggle = PanelKit.Tab(t, "ToggleLock", "锁 定", new Vector2(170, 320), new Vector2(100, 44));
        lockToggle.OnValueChanged += chat.OnToggleLock;
        chat.inputField = PanelKit.Input(t, "InputChat", new Vector2(-90, -312), new Vector2(340, 56));
        chat.inputField.CharacterLimit = MaxInput;
        PanelKit.IconButton(t, "EmoteButton", IconKind.Plus, new Vector2(120, -312), chat.OnEmoteClick, 52);
        PanelKit.Button(t, "SendButton", "发 送", new Vector2(220, -312), chat.OnSendClick, ButtonStyle.Orange, new Vector2(120, 56));
        chat.emotePanel = EmotePanel.Build(t, new Vector2(60, -170));
        chat.emotePanel.OnSelect = chat.OnSelectEmoteClick;
        chat.operationUI = OperationUI.Build(parent);
        go.SetActive(false);
        return chat;
    });
}

/// <summary>
/// One row of the public chat: the sender's head, the channel's title picture, the name and the line with its emotes
/// in a bubble; a broadcast row holds its text alone. A tap on the head tells the panel.
/// </summary>
public class ChatItem : Component
{
    public enum Kind { Left, Right, Broadcast }

    public UIImage? imageHead;
    public UIImage? imageChannel;
    public UIImage? imageFrame;
    public EmoteText? textContent;
    public Text? textName;
    public float MaxWidth = 400, MinHeight = 30, ExtendHeight = 44;
    public float ItemHeight;
    public int PlayerID, PlayerLv, PlayerHead;
    public string PlayerName = "", PlayerSign = "";
    public Kind kind;
    public Action<ChatItem>? OnHead;

    public void OnHeadClick() => OnHead?.Invoke(this);

    public void Setup(string content, int head, int id, int lv, string Name, string sign)
    {
        (PlayerID, PlayerLv, PlayerHead, PlayerName, PlayerSign) = (id, lv, head, Name ?? "", sign ?? "");
        if (textContent != null) { textContent.Value = content; textContent.Refresh(); }
        if (imageHead != null) PanelKit.SetPicture(imageHead, "head/headportrait" + head.ToString(CultureInfo.InvariantCulture));
        Size(40);
    }

    public void SetupSys(string content)
    {
        PlayerID = 0;
        if (textContent != null) { textContent.Value = content; textContent.Refresh(); }
        Size(20);
    }

    void Size(float framePad)
    {
        if (textContent == null || imageFrame == null) return;
        textContent.RectTransform.SizeDelta = new Vector2(MaxWidth, textContent.RectTransform.SizeDelta.Y);
        float width = MathF.Min(textContent.PreferredWidth, MaxWidth);
        float height = MathF.Max(textContent.PreferredHeight, MinHeight) + 10;
        textContent.RectTransform.SizeDelta = new Vector2(MaxWidth, height);
        imageFrame.RectTransform.SizeDelta = new Vector2(width + framePad, height);
        ItemHeight = height + ExtendHeight;
        RectTransform.SizeDelta = new Vector2(RectTransform.SizeDelta.X, ItemHeight);
    }

    public void SetDirty() => textContent?.SetVerticesDirty();

    public void SetAnchoredPosition(float x, float y)
    {
        // Rows span the content's width: no side offsets, only the vertical place changes.
        RectTransform.SizeDelta = RectTransform.SizeDelta with { X = 0 };
        RectTransform.AnchoredPosition = new Vector2(x, y);
    }

    /// <summary>A row of a kind under <paramref name="content"/>, hanging from its top edge across its width.</summary>
    public static ChatItem Build(Transform content, Kind kind)
    {
        var go = GameObject.CreateUI(kind + "ChatItem", content);
        var rt = (RectTransform)go.Transform;
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(0.5f, 1);
        rt.SizeDelta = new Vector2(0, 80);
        var row = go.AddComponent<ChatItem>();
        row.kind = kind;
        bool right = kind == Kind.Right;
        Vector2 Corner() => new(right ? 1 : 0, 1);
        RectTransform Pin(RectTransform r, float x, float y)
        {
            r.AnchorMin = r.AnchorMax = r.Pivot = Corner();
            r.AnchoredPosition = new Vector2(right ? -x : x, y);
            return r;
        }
        if (kind == Kind.Broadcast)
        {
            row.imageFrame = PanelKit.Card(go.Transform, "ImageFrame", Vector2.Zero, new Vector2(100, 40), CardStyle.Inset);
            Pin(row.imageFrame.RectTransform, 10, -6);
            row.ExtendHeight = 14;
        }
        else
        {
            row.imageHead = PanelKit.Picture(go.Transform, "ImageHead", null, Vector2.Zero, new Vector2(56, 56));
            row.imageHead.RaycastTarget = true;
            Pin(row.imageHead.RectTransform, 8, -4);
            row.imageHead.GameObject.AddComponent<Button>().OnClick += row.OnHeadClick;
            row.imageChannel = PanelKit.Picture(go.Transform, "ImageChannel", null, Vector2.Zero, new Vector2(52, 24));
            Pin(row.imageChannel.RectTransform, 74, -6);
            row.textName = PanelKit.Label(go.Transform, "TextName", "", Vector2.Zero, new Vector2(240, 26), 20);
            row.textName.Color = PanelKit.InkOnDark;
            row.textName.Alignment = right ? TextAnchor.MiddleRight : TextAnchor.MiddleLeft;
            Pin(row.textName.RectTransform, 132, -6);
            row.imageFrame = PanelKit.Card(go.Transform, "ImageFrame", Vector2.Zero, new Vector2(100, 40), CardStyle.Inset);
            Pin(row.imageFrame.RectTransform, 72, -34);
        }
        row.imageFrame.RaycastTarget = false;
        var text = GameObject.CreateUI("TextContent", row.imageFrame.Transform).AddComponent<EmoteText>();
        var trt = text.RectTransform;
        trt.AnchorMin = trt.AnchorMax = trt.Pivot = new Vector2(0, 1);
        trt.AnchoredPosition = new Vector2(kind == Kind.Broadcast ? 10 : 20, 0);
        text.FontSize = 22;
        text.Color = PanelKit.Ink;
        text.Alignment = TextAnchor.MiddleLeft;
        text.RaycastTarget = false;
        EmotePanel.Dress(text);
        row.textContent = text;
        return row;
    }
}
