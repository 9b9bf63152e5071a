/*
 * Shows another player's details, sends friend requests about him and reports him. A card's Show
 * ends in Fill, which stores the player in the Player fields and turns the panel on; the buttons
 * act later on those fields, so Show has to run first. Make builds the layout for both cards, and
 * the subclasses decide the chat route and whether sending closes the card. Friend answers come
 * back through the event dispatcher, while the report button passes the id and name on to the
 * report UI. ReportPlayer keeps the id until the player confirms, and handles its answer through a
 * network handler of its own.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using protocol;

/// <summary>
/// What the two player cards share: another player's portrait, name, id and level with the actions on him. The chat
/// card (<see cref="OperationUI"/>) stays open after adding or deleting and shows the answer's tip; the friend
/// screen's row card (<see cref="PlayerStateUI"/>) closes as soon as it has sent.
/// </summary>
public abstract class PlayerCard : Component
{
    /// <summary>
    /// The numbers matter: AddRecent stores the kind with a conversation as an int.
    /// </summary>
    public enum Type { Stranger = 0, Friend = 1 }

    public Text? textLv, textName, textStation, textID;
    public UIImage? imageHead;
    public GameObject? goAddFriend, goDelFriend;
    public Button? ButtonGiftAction, ButtonGift;
    public int PlayerHead, PlayerID, PlayerLv;
    public string PlayerName = "", PlayerSign = "";
    /// <summary>
    /// Fixed by Fill for as long as the card shows this player, and read by the gift and greeting
    /// buttons. Adding and deleting ask the current friend list through FriendOf instead.
    /// </summary>
    public Type PlayerType;

    /// <summary>The row card closes after it sends; the chat card stays.</summary>
    protected abstract bool ClosesAfterSending { get; }

    protected static void Click() => AudioManager.Instance?.PlaySound("click");
    /// <summary>
    /// Gives null when there is no player data, no role or no match; entries without a player are
    /// passed over, so a non-null result has a player.
    /// </summary>
    protected static Friend? FriendOf(int id) => PlayerData.Instance?.Role?.friendList.Find(f => f?.player != null && f.player.id == id);

    protected override void OnEnable() =>
        EventDispatcher.AddEventListener<ResponseOperateFriend>(EventDispatcherType.ResponseOperateFriend, OnNetOperateFriend);

    /// <summary>
    /// A card that closed after sending has stopped listening by the time its answer comes, so the
    /// tips of OnNetOperateFriend need a card still open.
    /// </summary>
    protected override void OnDisable() =>
        EventDispatcher.RemoveEventListener<ResponseOperateFriend>(EventDispatcherType.ResponseOperateFriend, OnNetOperateFriend);

    protected void Fill(Type kind, UIImage? imghead, int head, string name, int id, int lv, string sign)
    {
        (PlayerHead, PlayerName, PlayerID, PlayerLv, PlayerSign, PlayerType) = (head, name ?? "", id, lv, sign ?? "", kind);
        if (textID != null) textID.Value = id.ToString(CultureInfo.InvariantCulture);
        if (textName != null) textName.Value = RichText.Escape(PlayerName);
        if (textLv != null) textLv.Value = string.Format(CultureInfo.InvariantCulture, "Lv {0}", lv);
        // Reuses the picture the caller already shows, with the colour set to white so that no
        // earlier tint stays on it. Without one, the picture is looked up by number: head 3 gives
        // head/headportrait3.
        if (imageHead != null && imghead?.Sprite != null) { imageHead.Sprite = imghead.Sprite; imageHead.Color = Color.White; }
        else if (imageHead != null) PanelKit.SetPicture(imageHead, "head/headportrait" + head.ToString(CultureInfo.InvariantCulture));
        GameObject.SetActive(true);
        bool friend = kind == Type.Friend;
        // The two buttons share one place on the card, so exactly one of them may be on.
        goDelFriend?.SetActive(friend);
        goAddFriend?.SetActive(!friend);
        foreach (var button in new[] { ButtonGiftAction, ButtonGift }) if (button != null) button.Interactable = friend;
    }

    public virtual void OnAddFriend()
    {
        // Id 0 means that no player has been filled in, so there is nobody to ask for.
        if (PlayerID == 0) return;
        // This return comes before the closing step, so even the row card stays open when the
        // player is a friend already.
        if (FriendOf(PlayerID) != null)
        {
            UIRoot.Instance?.CreateFloatWin("已经是好友！");
            return;
        }
        // Type 1 asks to add and type 2, in SureDelFriendCallback, to delete. The friend list
        // itself isn't changed here.
        Network.Instance?.SendCmd(new RequestOperateFriend { type = 1, id = PlayerID });
        if (ClosesAfterSending) GameObject.SetActive(false);
    }

    public void OnDelFriend()
    {
        Click();
        // Someone who isn't in the friend list, or no longer is, can't be deleted, so no box
        // opens.
        if (FriendOf(PlayerID) is not { } friend) return;
        var box = UIRoot.Instance?.MessageBox;
        if (box == null) return;
        // Only asks; the request is sent from SureDelFriendCallback once the player confirms.
        box.Show(string.Format(CultureInfo.InvariantCulture, "确定要删除好友 {0} 吗？", RichText.Escape(friend.player!.name ?? "")), "",
            SureDelFriendCallback, CancelDelFriendCallback);
        box.SetButtonText("确 定", "取 消");
    }

    public void SureDelFriendCallback(string info)
    {
        Network.Instance?.SendCmd(new RequestOperateFriend { type = 2, id = PlayerID });
        if (ClosesAfterSending) GameObject.SetActive(false);
    }

    /// <summary>
    /// Nothing has been sent before the confirmation, so declining has nothing to undo.
    /// </summary>
    public void CancelDelFriendCallback(string info) { }

    public void OnReportClick()
    {
        Click();
        UIRoot.Instance?.ShowReportUI(PlayerID, PlayerName);
        if (ClosesAfterSending) GameObject.SetActive(false);
    }

    public void OnCloseClick() => PanelKit.Close(this);

    /// <summary>Gifts and greetings go to a friend only; both cards open their screens for him.</summary>
    public void OnGiftClick()
    {
        Click();
        // Repeats in code what Fill shows by disabling the gift buttons for a stranger.
        if (PlayerType == Type.Friend) UIRoot.Instance?.ShowDonateUI(PlayerID);
    }

    public void OnHelloClick()
    {
        Click();
        if (PlayerType == Type.Friend) UIRoot.Instance?.ShowDonateTextUI(PlayerID);
    }

    public void OnNetOperateFriend(ResponseOperateFriend reply)
    {
        if (reply == null) return;
        // Only two answers give a tip: an unknown user, and an accepted add request. A successful
        // delete, type 2 with error 0, passes silently, as do other errors.
        if (reply.errorId == 10002) UIRoot.Instance?.CreateFloatWin("该用户不存在！");
        else if (reply.errorId == 0 && reply.type == 1) UIRoot.Instance?.CreateFloatWin("已发送好友请求！");
    }

    /// <summary>
    /// Stores the whole player, because the chat screens opened afterwards are given just the id;
    /// call it before opening them.
    /// </summary>
    protected void AddRecent() =>
        PlayerData.Instance?.AddRecentMessage(PlayerID, PlayerName, PlayerHead, PlayerLv, (int)PlayerType, PlayerSign);

    public static readonly Vector2 Size = new(560, 440);

    /// <summary>The card's panel with the parts both cards have; <paramref name="remove"/> adds the remove button.</summary>
    protected static T Make<T>(Transform parent, string name, bool remove) where T : PlayerCard, new()
    {
        var window = PanelKit.Window(parent, name, "玩家信息", Size);
        var card = window.AddComponent<T>();
        var t = window.Transform;
        PanelKit.CloseButton(t, Size, card.OnCloseClick);
        card.imageHead = PanelKit.Picture(t, "ImageHead", null, new Vector2(-170, 60), new Vector2(120, 120));
        card.textName = PanelKit.Label(t, "TextName", "", new Vector2(60, 100), new Vector2(300, 40), 30);
        card.textID = PanelKit.Label(t, "TextID", "", new Vector2(60, 56), new Vector2(300, 32), 22);
        card.textLv = PanelKit.Label(t, "TextLv", "", new Vector2(60, 18), new Vector2(300, 32), 22);
        card.textStation = PanelKit.Label(t, "TextStation", "", new Vector2(60, -20), new Vector2(300, 32), 20);
        foreach (var label in new[] { card.textName, card.textID, card.textLv, card.textStation }) label.Alignment = TextAnchor.MiddleLeft;
        // Buttons stand at x -180, 0 and 180; at 150 wide that leaves gaps of 30. The handler is
        // virtual, so the button runs the override of the card's own class.
        card.goAddFriend = PanelKit.Button(t, "AddFriendButton", "加好友", new Vector2(-180, -90), card.OnAddFriend, ButtonStyle.Green, new Vector2(150, 56)).GameObject;
        card.goDelFriend = PanelKit.Button(t, "DelFriendButton", "删好友", new Vector2(-180, -90), card.OnDelFriend, ButtonStyle.Red, new Vector2(150, 56)).GameObject;
        card.ButtonGift = PanelKit.Button(t, "GiftButton", "送 礼", new Vector2(0, -90), card.OnGiftClick, ButtonStyle.Orange, new Vector2(150, 56));
        card.ButtonGiftAction = PanelKit.Button(t, "HelloButton", "打招呼", new Vector2(180, -90), card.OnHelloClick, ButtonStyle.Orange, new Vector2(150, 56));
        PanelKit.Button(t, "MessageButton", "私 聊", new Vector2(-180, -160), card.OnSendMessageClick, ButtonStyle.Blue, new Vector2(150, 56));
        PanelKit.Button(t, "ReportButton", "举 报", new Vector2(0, -160), card.OnReportClick, ButtonStyle.Red, new Vector2(150, 56));
        // The button needs both the flag and the row card, the one type with a field and a handler
        // for it.
        if (remove && card is PlayerStateUI row)
            row.ButtonRemove = PanelKit.Button(t, "RemoveButton", "移 除", new Vector2(180, -160), row.OnRemoveClick, ButtonStyle.Blue, new Vector2(150, 56));
        window.SetActive(false);
        return card;
    }

    public abstract void OnSendMessageClick();
}

/// <summary>The card of a speaker in the public chat.</summary>
public class OperationUI : PlayerCard
{
    protected override bool ClosesAfterSending => false;

    /// <summary>
    /// Trusts the caller for the kind, where PlayerStateUI works it out from the friend list.
    /// </summary>
    public void Show(Type type, UIImage? imghead, int head, string name, int id, int lv, string sign) => Fill(type, imghead, head, name, id, lv, sign);

    public override void OnAddFriend() => base.OnAddFriend();

    public override void OnSendMessageClick()
    {
        Click();
        AddRecent();
        UIRoot.Instance?.FormChatUIToFrindUI(PlayerID);
    }

    public static OperationUI Build(Transform parent) => Make<OperationUI>(parent, "OperationUI", remove: false);
}

/// <summary>The card of a row of the friend screen; it can also drop a conversation from the recent list.</summary>
public class PlayerStateUI : PlayerCard
{
    public Button? ButtonRemove;
    public FriendUI? friendUI;
    /// <summary>The tab the card came from: 1 Friend, 2 Recent.</summary>
    public int uiType;

    protected override bool ClosesAfterSending => true;

    public void Show(UIImage? imghead, int head, string name, int id, int lv, int type, string sign)
    {
        uiType = type;
        // Removing concerns conversations, so the button is off for the friend tab; OnRemoveClick
        // checks for tab 2 once more.
        if (ButtonRemove != null) ButtonRemove.Interactable = type != 1;
        // The type parameter is a tab number, not a kind: someone opened from the recent tab may
        // well be a friend, so the friend list decides.
        Fill(FriendOf(id) != null ? Type.Friend : Type.Stranger, imghead, head, name, id, lv, sign);
    }

    public override void OnAddFriend()
    {
        // The base method makes no sound, so the click is added here.
        Click();
        base.OnAddFriend();
    }

    public override void OnSendMessageClick()
    {
        Click();
        // Must come before ShowRecent, which gets the id alone and relies on the conversation
        // being stored.
        AddRecent();
        friendUI?.ShowRecent(PlayerID);
        GameObject.SetActive(false);
    }

    public void OnRemoveClick()
    {
        Click();
        if (uiType != 2) return;
        // Drops the conversation from the stored data and then from the friend screen; doing one
        // alone would leave the two disagreeing.
        PlayerData.Instance?.RemoveRecentMessage(PlayerID);
        friendUI?.RemoveRecent(PlayerID);
        GameObject.SetActive(false);
    }

    public static PlayerStateUI Build(Transform parent) => Make<PlayerStateUI>(parent, "PlayerStateUI", remove: true);
}

/// <summary>
/// The report dialog. The tip waits for the server's answer ("成功举报" or "举报失败"), which this dialog hears for
/// the whole run, so a report sent while the connection was down is confirmed once it has been delivered.
/// </summary>
public class ReportPlayer : Component
{
    public Text? textName;
    public int PlayerID;

    protected override void Awake() => Network.Instance?.RegisterHandler((int)SToC.RESPONSEACCUSATION, OnNetAccusation);

    public void Show(int playerID, string playerName)
    {
        if (textName != null) textName.Value = RichText.Escape(playerName ?? "");
        // OnSureClick sends this id, so it is set before the dialog can be seen.
        PlayerID = playerID;
        GameObject.SetActive(true);
    }

    public void OnSureClick()
    {
        AudioManager.Instance?.PlaySound("click");
        Network.Instance?.SendCmd(new RequestAccusation { id = PlayerID });
        // Closes without waiting; the result is told later by OnNetAccusation, which works with
        // the dialog hidden.
        GameObject.SetActive(false);
    }

    public void OnCancelClick() => PanelKit.Close(this);

    // The reasons are for the player's own sake: the report carries the player's id alone.
    public void OnBadNameClick() { }
    public void OnBadTalkClick() { }
    public void OnHackClick() { }
    public void OnPyramidSalesClick() { }

    public void OnNetAccusation(Response response)
    {
        ResponseAccusation? reply;
        // An answer that can't be decoded is logged and dropped, with no tip for the player.
        try { reply = response.Parse<ResponseAccusation>(); }
        catch (MessageDecodeException e)
        {
            Log.Warn($"report: {e.Message}");
            return;
        }
        // A null reply counts as a failure, since comparing a missing errorId with 0 gives false.
        UIRoot.Instance?.CreateFloatWin(reply?.errorId == 0 ? "成功举报" : "举报失败");
    }

    public static ReportPlayer Build(Transform parent) => Runtime.Build(() =>
    {
        var size = new Vector2(640, 420);
        var panel = PanelKit.Window(parent, "ReportPlayer", "举 报", size);
        var report = panel.AddComponent<ReportPlayer>();
        report.textName = PanelKit.Label(panel.Transform, "TextName", "", new Vector2(0, 110), new Vector2(500, 44), 30);
        var reasons = new (string Caption, Action Click)[] { ("昵称不当", report.OnBadNameClick), ("言语不当", report.OnBadTalkClick), ("使用外挂", report.OnHackClick), ("传销广告", report.OnPyramidSalesClick) };
        // Four buttons go to x -225, -75, 75 and 225; at 140 wide they stand 10 apart.
        for (int i = 0; i < reasons.Length; i++)
            PanelKit.Button(panel.Transform, "Reason" + i, reasons[i].Caption, new Vector2(-225 + i * 150, 20), reasons[i].Click, ButtonStyle.Blue, new Vector2(140, 52));
        PanelKit.Button(panel.Transform, "SureButton", "确 定", new Vector2(-110, -120), report.OnSureClick, ButtonStyle.Orange);
        PanelKit.Button(panel.Transform, "CancelButton", "取 消", new Vector2(110, -120), report.OnCancelClick, ButtonStyle.Blue);
        panel.SetActive(false);
        return report;
    });
}
