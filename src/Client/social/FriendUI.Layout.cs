/*
 * Builds the friend screen's objects once and stores them in the fields the rest of the class
 * works with. Build makes the tabs first, then the panes and panels that hang under them, and last
 * sets the starting state and hides the whole panel. The order matters: the conversation panes and
 * the request list are parented to tab objects that must already exist. Parts under a tab
 * disappear with it, while those on the panel itself have to be shown and hidden one by one.
 */
using System.Numerics;
using Engine;

// The friend screen's objects: four tabs along the top, each tab's list on the left and its detail on the right,
// the hosted request, add-friend and recommendation panels and the player card above them.
public partial class FriendUI
{
    /// <summary>
    /// Taken as centres and sizes, the list spans x -605 to -175 and the detail -130 to 590, which
    /// leaves 45 between them.
    /// </summary>
    static readonly Vector2 ListAt = new(-390, -50), ListSize = new(430, 560);
    static readonly Vector2 DetailAt = new(230, -50), DetailSize = new(720, 560);

    /// <summary>
    /// Returns the screen hidden, with no conversation or mail open. The handlers are attached to
    /// the toggles before the tab objects exist, so no toggle may fire while this runs.
    /// </summary>
    public static FriendUI Build(Transform parent) => Runtime.Build(() =>
    {
        var panel = PanelKit.Panel(parent, "FriendPanel", "好 友");
        var ui = panel.AddComponent<FriendUI>();
        var t = panel.Transform;
        PanelKit.BackButton(t, ui.OnCloseFriendClick);
        PanelKit.Button(t, "AddFriendButton", "添加好友", new Vector2(520, 300), ui.OnAddFriendClick, ButtonStyle.Green, new Vector2(180, 60));

        var group = GameObject.CreateUI("Tabs", t).AddComponent<ToggleGroup>();
        // Makes one tab button in the shared group, so choosing one releases the others. The label
        // comes back null when the toggle has no child called "Text".
        Toggle Tab(string name, string caption, float x, Action<bool> handler, out Text? label)
        {
            var toggle = PanelKit.Tab(t, name, caption, new Vector2(x, 250), new Vector2(170, 56));
            toggle.Group = group;
            toggle.OnValueChanged += handler;
            label = toggle.Transform.Find("Text")?.GameObject.GetComponent<Text>();
            return toggle;
        }
        // The buttons stand 180 apart and are 170 wide, which leaves 10 between neighbours.
        ui.toggleRecent = Tab("ToggleRecent", "最 近", -520, ui.OnRecentClick, out ui.toggleRecentText);
        ui.toggleFriend = Tab("ToggleFriend", "好 友", -340, ui.OnContactClick, out ui.toggleFriendText);
        ui.toggleMail = Tab("ToggleMail", "邮 件", -160, ui.OnMailClick, out ui.toggleMailText);
        ui.toggleRecommend = Tab("ToggleRecommend", "推 荐", 20, ui.OnRecommendClick, out ui.toggleRecommendText);

        ui.friendItemTemplate = FriendItem.Build(t);
        BuildFriendTab(ui, t);
        BuildRecentTab(ui, t);
        BuildMailTab(ui, t);

        // The right side shared by the Friend and Recent tabs.
        ui.goFriendTip = PanelKit.Card(t, "FriendTip", DetailAt, DetailSize, CardStyle.Inset).GameObject;
        PanelKit.Label(ui.goFriendTip.Transform, "Text", "选择一位好友，开始聊天吧", Vector2.Zero, new Vector2(600, 60), 30);
        // Each conversation pane belongs to its tab and goes with it.
        ui.goFriendSecond = Pane(ui, ui.goFriend!.Transform, "FriendSecond", recent: false);
        ui.goRecentSecond = Pane(ui, ui.goRecent!.Transform, "RecentSecond", recent: true);
        ui.textFriendly = PanelKit.Label(t, "TextFriendly", "", new Vector2(560, 240), new Vector2(100, 40), 26);
        // The caption is a child of the value label, so showing or hiding textFriendly takes both
        // along.
        PanelKit.Label(ui.textFriendly.Transform, "Caption", "友好度", new Vector2(-90, 0), new Vector2(100, 40), 24);
        // One emote panel serves both conversation panes; the handler picks the input field by the
        // current tab.
        ui.emotePanel = EmotePanel.Build(t, new Vector2(360, -110));
        ui.emotePanel.OnSelect = ui.OnSelectEmoteClick;

        // Panels the screen only shows and hides; their contents are their own.
        ui.goRecommend = RecommentFriend.Build(t, new Vector2(0, -50), new Vector2(1180, 560)).GameObject;
        // The request list is reached from the Friend tab's fixed row and goes with that tab, as its panes do.
        ui.goFriendRequest = FriendRequestUI.Build(ui.goFriend!.Transform, DetailAt, DetailSize).GameObject;
        ui.addFriendPanel = AddFriendUI.Build(t).GameObject;
        ui.playerStateUI = PlayerStateUI.Build(t);
        // The card gets a link back to this screen, which its own Build is not given.
        ui.playerStateUI.friendUI = ui;

        // Once, before the screen is first shown: nothing open, the Friend tab chosen.
        ui.goFriendTip.SetActive(true);
        (ui.currentFriendID, ui.currentRecentFriendID, ui.currentMailID) = (-1, -1, "");
        ui.goFriendSecond.SetActive(false);
        ui.goRecentSecond.SetActive(false);
        // Marks the tab as chosen without running OnContactClick. Since no handler runs, the label
        // colours are set by hand on the next line.
        ui.toggleFriend.SetIsOnWithoutNotify(true);
        ui.LabelColours(ui.toggleFriendText);
        // The Friend tab is left out because it is the one chosen. The request list is hidden by
        // itself, as its parent tab stays active.
        foreach (var go in new[] { ui.goRecent, ui.goMail, ui.goRecommend, ui.goFriendRequest, ui.addFriendPanel, ui.playerStateUI.GameObject })
            go?.SetActive(false);
        // Hidden last, once the parts inside have their own starting state; showing the panel then
        // brings up just the Friend tab and the tip.
        panel.SetActive(false);
        return ui;
    });

    /// <summary>A list on the left of a tab: the scroll view, its content laid out as a column.</summary>
    static (ScrollRect, RectTransform) LeftList(Transform tab, string name) =>
        PanelKit.ScrollList(tab, name, ListAt, ListSize, spacing: 6);

    /// <summary>
    /// Makes the Friend tab's list with its one fixed row, which leads to the friend requests.
    /// </summary>
    static void BuildFriendTab(FriendUI ui, Transform t)
    {
        var tab = GameObject.CreateUI("FriendTab", t);
        ((RectTransform)tab.Transform).Stretch();
        ui.goFriend = tab;
        var (scroll, content) = LeftList(tab.Transform, "FriendList");
        (ui.friendScrollRect, ui.friendLeftView) = (scroll, content);
        var requests = FriendItem.Make(content, "NewFriendItem", withOperation: false);
        // This id stands for no player. It marks the row as the request row, whose red dot stays
        // on when it is selected.
        requests.ID = NewFriendRowId;
        if (requests.textName != null) requests.textName.Value = "好友申请";
        if (requests.textSign != null) requests.textSign.Value = "看看谁想和你做朋友";
        requests.SetHead(0);
        if (requests.dragEventDispatcher != null) requests.dragEventDispatcher.anotherScrollRect = scroll;
        ui.NewFriendItem = requests;
        // Listed with the friend rows so that opening a conversation deselects it like the others.
        ui.friendItemList.Add(requests);
    }

    /// <summary>
    /// Makes the Recent tab's list with its fixed system row. The row is in recentItemList, so
    /// OpenRecent deselects it with the rest.
    /// </summary>
    static void BuildRecentTab(FriendUI ui, Transform t)
    {
        var tab = GameObject.CreateUI("RecentTab", t);
        ((RectTransform)tab.Transform).Stretch();
        ui.goRecent = tab;
        var (scroll, content) = LeftList(tab.Transform, "RecentList");
        (ui.recentScrollRect, ui.recentLeftView) = (scroll, content);
        var system = FriendItem.Make(content, "SystemItem", withOperation: false);
        // OpenRecent knows the system conversation by this id and takes the input bar away for it.
        system.ID = PlayerData.SYSTEM_FRIEND;
        system.PlayerName = "系统";
        if (system.textName != null) system.textName.Value = "系统消息";
        if (system.textSign != null) system.textSign.Value = "公告与通知";
        if (system.dragEventDispatcher != null) system.dragEventDispatcher.anotherScrollRect = scroll;
        ui.SystemItem = system;
        ui.recentItemList.Add(system);
    }

    /// <summary>A conversation pane: the bubbles, and under them the input bar and the delete-lines button.</summary>
    static GameObject Pane(FriendUI ui, Transform t, string name, bool recent)
    {
        var pane = PanelKit.Card(t, name, DetailAt, DetailSize, CardStyle.Inset).GameObject;
        var p = pane.Transform;
        // The list is 690 by 440 and sits 46 above the middle, so its lower edge is at -174. The
        // input bar's upper edge is at -208, which leaves 34 between them.
        var (_, content) = PanelKit.ScrollList(p, "Conversation", new Vector2(0, 46), new Vector2(DetailSize.X - 30, DetailSize.Y - 120), spacing: 0);
        // The bubbles are placed by the screen, newest at the top: no layout of their own.
        GameObject.Destroy(content.GameObject.GetComponent<VerticalLayoutGroup>());
        GameObject.Destroy(content.GameObject.GetComponent<ContentSizeFitter>());
        // Starts without height; Layout sets Y for each conversation and keeps this X.
        content.SizeDelta = new Vector2(0, 0);
        if (recent) ui.recentContentView = content; else ui.friendContentView = content;
        // Pane runs once per conversation tab; the first run makes the templates and the second
        // keeps them. They sit on the pane and not in its content, because clearing a pane
        // detaches everything under the content.
        ui.partnerBubbleTemplate ??= FriendChatItem.Build(p, 0);
        ui.ownBubbleTemplate ??= FriendChatItem.Build(p, 1);

        // 40 above the card's lower edge: -280 + 40 = -240, the line on which the bar and the
        // delete button sit.
        float low = -DetailSize.Y / 2 + 40;
        var bar = GameObject.CreateUI("InputBar", p);
        PanelKit.Place((RectTransform)bar.Transform, new Vector2(-60, low), new Vector2(DetailSize.X - 120, 64));
        var input = PanelKit.Input(bar.Transform, "MessageInput", new Vector2(-110, 0), new Vector2(360, 56));
        // The server keeps at most 200 characters of a line.
        input.CharacterLimit = 200;
        PanelKit.IconButton(bar.Transform, "EmoteButton", IconKind.Plus, new Vector2(105, 0), ui.OnEmoteButtonClick, 52);
        PanelKit.Button(bar.Transform, "SendButton", "发 送", new Vector2(200, 0), ui.OnFriendSendClick, ButtonStyle.Orange, new Vector2(110, 56));
        // Placed on the pane and not in the bar, so it stays when the bar is hidden for the system
        // conversation.
        PanelKit.Button(p, "DelMessageButton", "清 空", new Vector2(DetailSize.X / 2 - 75, low), ui.OnDelMessage, ButtonStyle.Red, new Vector2(110, 56));
        // Only the Recent pane's bar is kept, as the system conversation that hides it opens
        // there.
        if (recent) (ui.recentMessageInputField, ui.recentInputBar) = (input, bar);
        else ui.friendMessageInputField = input;
        return pane;
    }

    /// <summary>
    /// Makes the mail list and, on the right, a tip and a detail card in the same place. The tip
    /// starts visible and the detail hidden, which fits a screen with no mail chosen.
    /// </summary>
    static void BuildMailTab(FriendUI ui, Transform t)
    {
        var tab = GameObject.CreateUI("MailTab", t);
        ((RectTransform)tab.Transform).Stretch();
        ui.goMail = tab;
        var (_, content) = LeftList(tab.Transform, "MailList");
        ui.mailLeftView = content;
        ui.mailItemTemplate = MailItem.Build(tab.Transform);
        ui.mailGiftTemplate = MailGift.Build(tab.Transform);

        ui.goMailTip = PanelKit.Card(tab.Transform, "MailTip", DetailAt, DetailSize, CardStyle.Inset).GameObject;
        PanelKit.Label(ui.goMailTip.Transform, "Text", "选择一封邮件查看", Vector2.Zero, new Vector2(600, 60), 30);
        var detail = PanelKit.Card(tab.Transform, "MailSecond", DetailAt, DetailSize, CardStyle.Inset).GameObject;
        ui.goMailSecond = detail;
        var d = detail.Transform;
        ui.MailTitle = PanelKit.Title(d, "MailTitle", "", new Vector2(0, 230), new Vector2(640, 56), 34);
        ui.MailText = PanelKit.Label(d, "MailText", "", new Vector2(0, 60), new Vector2(640, 240), 26);
        ui.MailText.Alignment = TextAnchor.UpperLeft;
        var gifts = GameObject.CreateUI("MailGiftView", d);
        PanelKit.Place((RectTransform)gifts.Transform, new Vector2(0, -130), new Vector2(640, 100));
        // Sets the attachment cells side by side from the middle. At 96 wide with 12 between, six
        // cells take 636 of the 640 units.
        var row = gifts.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 12;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        ui.mailGiftView = gifts.Transform;
        ui.TakeButton = PanelKit.Button(d, "TakeButton", "领 取", new Vector2(-110, -230), ui.OnTakeButton, ButtonStyle.Green).GameObject;
        PanelKit.Button(d, "DelMailButton", "删 除", new Vector2(110, -230), ui.OnDelMail, ButtonStyle.Red);
        // Hidden apart from the detail card, so showing the card does not bring the button with
        // it; it has to be switched on by itself.
        ui.TakeButton.SetActive(false);
        detail.SetActive(false);
    }
}
