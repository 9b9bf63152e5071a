/*
 * Runs the friend screen's tabs and keeps their rows in line with the player model. The tab
 * handlers call a loader (LoadFriend, LoadRecent or LoadMail) that matches rows to the model, then
 * show and hide the panes; the event handlers below change single rows between loads. CurrentType,
 * currentFriendID and currentRecentFriendID are shared by all of this and decide whom a click, a
 * refresh or a delete applies to. Rows pass through TakeRow, Fill and Place on the way in and
 * through Pool on the way out. Loaders must run before a selection is made or tested, since they
 * can reset the current ids to -1.
 */
using System.Globalization;
using Engine;
using protocol;

/// <summary>
/// The friend screen: Recent (private conversations), Friend (the friend list), Mail and Recommend tabs, each with
/// its list on the left and the chosen row's detail on the right. Opening picks the tab that has something unread.
/// While shown it follows the model's friend, chat and mail events; while hidden it hears nothing and rebuilds its
/// lists from the model when it shows again. Rows of both lists come from one pool and go back to it.
/// The conversation panes are in FriendUI.Chat.cs, the mail tab in FriendUI.Mail.cs, the layout in FriendUI.Layout.cs.
/// </summary>
public partial class FriendUI : Component
{
    public enum OperateType { Recent = 0, Friend = 1, Mail = 2, Recommend = 3 }

    public class RecentDate
    {
        public int ID;
        public DateTime date;
    }

    /// <summary>
    /// The most entries listRecentDate keeps. LoadRecent trims to it, and OnEventReportChat drops
    /// the last entry before adding an eleventh.
    /// </summary>
    public const int RECENT_MAX = 10;
    /// <summary>The fixed row of pending friend requests.</summary>
    public const int NewFriendRowId = -100;

    public static readonly Color InActiveColor = Color.FromBytes(91, 49, 30);
    public static readonly Color ActiveColor = Color.FromBytes(239, 217, 177);

    /// <summary>
    /// Decides which of the two current ids the player card and SureDelFriendCallback work with, so
    /// each tab handler has to set it.
    /// </summary>
    public OperateType CurrentType = OperateType.Friend;
    /// <summary>
    /// -1 means no friend is open. LoadFriend and DropFriendRow put it back to -1 when the friend
    /// is gone, and OnContactClick reads it to choose between the detail pane and the tip.
    /// </summary>
    public int currentFriendID = -1;
    public int currentRecentFriendID = -1;
    /// <summary>
    /// Ids and times behind the recent rows, sorted newest first by LoadRecent. New partners go in
    /// at the front and the entry at the end is the one given up when the list is full.
    /// </summary>
    public readonly List<RecentDate> listRecentDate = new();
    /// <summary>
    /// Hidden, parentless rows waiting for reuse. A row here must not also be in friendItemList or
    /// recentItemList, or the next TakeRow would hand out a row still on screen.
    /// </summary>
    public readonly List<FriendItem> friendListPool = new();

    public GameObject? goRecent, goFriend, goMail, goRecommend;
    public Toggle? toggleRecent, toggleFriend, toggleMail, toggleRecommend;
    public Text? toggleRecentText, toggleFriendText, toggleMailText, toggleRecommendText;
    public Transform? friendLeftView, recentLeftView;
    public ScrollRect? friendScrollRect, recentScrollRect;
    public FriendItem? friendItemTemplate;
    public readonly List<FriendItem> friendItemList = new();
    public readonly List<FriendItem> recentItemList = new();
    public FriendItem? NewFriendItem;
    public FriendItem? SystemItem;
    public GameObject? goFriendTip, goFriendSecond, goRecentSecond;
    public Text? textFriendly;
    public GameObject? goMailTip, goMailSecond;
    public GameObject? goFriendRequest, addFriendPanel;
    public PlayerStateUI? playerStateUI;

    /// <summary>
    /// Read afresh at each use and may be null, so the helpers below fall back to null, false or an
    /// empty list.
    /// </summary>
    static PlayerData? Model => PlayerData.Instance;
    static Role? Own => Model?.Role;
    static string Key(int id) => id.ToString(CultureInfo.InvariantCulture);
    static bool Unread(int id) => Model?.HaveNewMessage(Key(id)) ?? false;
    /// <summary>
    /// Skips entries without a player, so a non-null result has a player to read. Unlike Friends,
    /// it doesn't leave out the system friend.
    /// </summary>
    static Friend? FriendOf(int id) => Own?.friendList.Find(f => f?.player != null && f.player.id == id);
    static IEnumerable<Friend> Friends => (Own?.friendList ?? new()).Where(f => f?.player != null && f.player.id != PlayerData.SYSTEM_FRIEND);
    static void Click() => AudioManager.Instance?.PlaySound("click");

    /// <summary>
    /// Listeners come first, then the fixed rows' callbacks, then the choice of tab. The request
    /// panel is hidden after ChooseTab, so the screen opens without it whichever tab is picked.
    /// </summary>
    protected override void OnEnable()
    {
        EventDispatcher.AddEventListener<AddFriendRequest>(EventDispatcherType.AddFriendRequest, OnEventAddFriendRequest);
        EventDispatcher.AddEventListener<string>(EventDispatcherType.AddFriendResponse, OnEventAddFriendResponse);
        EventDispatcher.AddEventListener<Friend>(EventDispatcherType.RefreshFriend, RefreshFriend);
        EventDispatcher.AddEventListener<Friend>(EventDispatcherType.NewFriend, NewFriend);
        EventDispatcher.AddEventListener<string>(EventDispatcherType.DoneTakeGift, DoneTakeGift);
        EventDispatcher.AddEventListener<string>(EventDispatcherType.DelMail, DelMail);
        EventDispatcher.AddEventListener<PlayerData.Mail>(EventDispatcherType.AddMail, AddMail);
        EventDispatcher.AddEventListener<ReportChat>(EventDispatcherType.ReportChat, OnEventReportChat);
        EventDispatcher.AddEventListener<ResponseOperateFriend>(EventDispatcherType.ResponseOperateFriend, OnEventOperateFriend);
        EventDispatcher.AddEventListener<ReportDeleteFriend>(EventDispatcherType.DelFriend, OnEventDelFriend);

        NewFriendItem?.SetCallback(OnFriendItemClick);
        SystemItem?.SetCallback(OnRecentItemClick);
        if (textFriendly != null) textFriendly.Value = "";
        ChooseTab();
        goFriendRequest?.SetActive(false);
        ShowRequestCount();
    }

    /// <summary>
    /// Removes each listener that OnEnable adds. The two lists must stay paired: one left out here
    /// would go on being called while the screen is hidden and be registered again at the next
    /// OnEnable.
    /// </summary>
    protected override void OnDisable()
    {
        playerStateUI?.GameObject.SetActive(false);
        EventDispatcher.RemoveEventListener<Friend>(EventDispatcherType.RefreshFriend, RefreshFriend);
        EventDispatcher.RemoveEventListener<Friend>(EventDispatcherType.NewFriend, NewFriend);
        EventDispatcher.RemoveEventListener<string>(EventDispatcherType.DoneTakeGift, DoneTakeGift);
        EventDispatcher.RemoveEventListener<string>(EventDispatcherType.DelMail, DelMail);
        EventDispatcher.RemoveEventListener<PlayerData.Mail>(EventDispatcherType.AddMail, AddMail);
        EventDispatcher.RemoveEventListener<ReportChat>(EventDispatcherType.ReportChat, OnEventReportChat);
        EventDispatcher.RemoveEventListener<ResponseOperateFriend>(EventDispatcherType.ResponseOperateFriend, OnEventOperateFriend);
        EventDispatcher.RemoveEventListener<ReportDeleteFriend>(EventDispatcherType.DelFriend, OnEventDelFriend);
        EventDispatcher.RemoveEventListener<AddFriendRequest>(EventDispatcherType.AddFriendRequest, OnEventAddFriendRequest);
        EventDispatcher.RemoveEventListener<string>(EventDispatcherType.AddFriendResponse, OnEventAddFriendResponse);
    }

    /// <summary>The tab with something waiting: a friend's lines or pending requests, else a conversation, else mail.</summary>
    void ChooseTab()
    {
        var model = Model;
        if (model == null) return;
        Toggle? chosen = null;
        // Pending requests count only if there is at least one friend besides the system one. With
        // 3 requests and no such friend, the choice moves on to conversations and mail.
        bool requests = model.listAddFriendRequest.Count > 0 && Friends.Any();
        if (Friends.Any(f => Unread(f.player!.id)) || requests) chosen = toggleFriend;
        else if (model.RecentMessages.Keys.Any(Unread)) chosen = toggleRecent;
        else if (model.listMail.Exists(m => model.HaveNewMail(m.id))) chosen = toggleMail;
        // With nothing waiting the toggles stay as they were, so the screen comes back on the tab
        // it had.
        if (chosen == null) return;
        foreach (var toggle in new[] { toggleFriend, toggleRecent, toggleMail })
            if (toggle != null) toggle.IsOn = toggle == chosen;
    }

    /// <summary>
    /// Reads the number from the model each time instead of counting up and down, so repeated calls
    /// can't drift. Without a model it shows 0.
    /// </summary>
    void ShowRequestCount()
    {
        if (NewFriendItem?.textCount != null) NewFriendItem.textCount.Value = Key(Model?.listAddFriendRequest.Count ?? 0);
    }

    // ---- tabs ----

    void LabelColours(Text? active)
    {
        // Labels are compared by reference; passing null paints all four as inactive.
        foreach (var label in new[] { toggleRecentText, toggleFriendText, toggleMailText, toggleRecommendText })
            if (label != null) label.Color = label == active ? ActiveColor : InActiveColor;
    }

    static void Show(bool on, params GameObject?[] objects)
    {
        foreach (var go in objects) go?.SetActive(on);
    }

    public void OnRecentClick(bool check)
    {
        Click();
        // A toggle reports being switched off as well as on. Only the tab being switched on may
        // load and show, or the tab being left would hide the new one's panes.
        if (!check) return;
        textFriendly?.GameObject.SetActive(true);
        LabelColours(toggleRecentText);
        LoadRecent();
        CurrentType = OperateType.Recent;
        Show(true, goRecentSecond, textFriendly?.GameObject, goRecent);
        Show(false, goFriendTip, goFriendRequest, goMailTip, goMail, goFriend, goRecommend);
    }

    public void OnContactClick(bool check)
    {
        Click();
        if (!check) return;
        textFriendly?.GameObject.SetActive(true);
        LabelColours(toggleFriendText);
        CurrentType = OperateType.Friend;
        if (textFriendly != null) textFriendly.Value = "";
        LoadFriend();
        // Must follow LoadFriend. If friend 42 was open and has since left the friend list,
        // LoadFriend sets currentFriendID to -1, so the tip is shown here in place of an empty
        // conversation.
        bool open = currentFriendID != -1;
        Show(open, goFriendSecond, textFriendly?.GameObject);
        goFriendTip?.SetActive(!open);
        Show(false, goFriendRequest, goMailTip, goRecent, goMail, goRecommend);
        goFriend?.SetActive(true);
    }

    public void OnMailClick(bool check)
    {
        Click();
        if (!check) return;
        textFriendly?.GameObject.SetActive(false);
        LabelColours(toggleMailText);
        CurrentType = OperateType.Mail;
        LoadMail();
        bool open = currentMailID.Length > 0;
        goMailSecond?.SetActive(open);
        goMailTip?.SetActive(!open);
        Show(false, goFriendTip, goRecent, goFriend, goRecommend);
        goMail?.SetActive(true);
    }

    public void OnRecommendClick(bool check)
    {
        Click();
        if (!check) return;
        Show(false, goFriendSecond, goFriendTip, goMailSecond, goMailTip, goRecentSecond, textFriendly?.GameObject);
        LabelColours(toggleRecommendText);
        CurrentType = OperateType.Recommend;
        Show(false, goRecent, goMail, goFriend);
        goRecommend?.SetActive(true);
    }

    // ---- opening ----

    public void ShowFriend()
    {
        toggleRecent?.SetIsOnWithoutNotify(false);
        toggleMail?.SetIsOnWithoutNotify(false);
        toggleRecommend?.SetIsOnWithoutNotify(false);
        toggleFriend?.SetIsOnWithoutNotify(true);
        LabelColours(toggleFriendText);
        goFriend?.SetActive(true);
        Show(false, goRecent, goRecommend, goMail);
        CurrentType = OperateType.Friend;
        if (textFriendly != null) textFriendly.Value = "";
        GameObject.SetActive(true);
        LoadFriend();
    }

    /// <summary>
    /// Always ends on the Recent tab with that conversation open, as a tap on its row opens it: a player card's
    /// "send a message" means talking to that player now, whatever the unread choice on opening would pick.
    /// </summary>
    public void ShowRecent(int PlayerID)
    {
        // Activation comes first, the reverse of ShowFriend, so that whatever ChooseTab picks in
        // OnEnable is overwritten by the lines below.
        GameObject.SetActive(true);
        toggleMail?.SetIsOnWithoutNotify(false);
        toggleFriend?.SetIsOnWithoutNotify(false);
        toggleRecommend?.SetIsOnWithoutNotify(false);
        toggleRecent?.SetIsOnWithoutNotify(true);
        LabelColours(toggleRecentText);
        goFriend?.SetActive(false);
        goRecent?.SetActive(true);
        Show(false, goRecommend, goMail, goFriendTip, goMailTip, goMailSecond, goFriendRequest);
        Show(true, textFriendly?.GameObject, goRecentSecond);
        CurrentType = OperateType.Recent;
        LoadRecent();
        // Has to come after LoadRecent, which replaces the rows and resets currentRecentFriendID
        // when it isn't a friend's. The row passed to OpenRecent is null if the player has none in
        // the list.
        SelectPlayer(PlayerID);
        OpenRecent(PlayerID, recentItemList.Find(r => r.ID == PlayerID));
    }

    /// <summary>
    /// Highlights the player in both lists but sets only currentRecentFriendID; the friend tab's
    /// own id is left alone.
    /// </summary>
    public void SelectPlayer(int PlayerID)
    {
        foreach (var row in friendItemList) row.Unselected();
        friendItemList.Find(r => r.ID == PlayerID)?.Selected();
        foreach (var row in recentItemList) row.Unselected();
        recentItemList.Find(r => r.ID == PlayerID)?.Selected();
        currentRecentFriendID = PlayerID;
    }

    // ---- rows ----

    FriendItem TakeRow()
    {
        if (friendListPool.Count > 0)
        {
            var pooled = friendListPool[0];
            friendListPool.RemoveAt(0);
            return pooled;
        }
        return Runtime.Build(() => FriendItem.Instantiate(friendItemTemplate!, friendLeftView!));
    }

    /// <summary>
    /// The caller takes the row out of its own list. The Contains check keeps a row from being
    /// pooled twice, which would let TakeRow give the same row to two players.
    /// </summary>
    void Pool(FriendItem row)
    {
        row.GameObject.SetActive(false);
        row.Transform.SetParent(null, false);
        if (!friendListPool.Contains(row)) friendListPool.Add(row);
    }

    /// <summary>
    /// The requests row and the system row are permanent, held in NewFriendItem and SystemItem, so
    /// they must not go to the pool and come back as somebody else.
    /// </summary>
    static bool Fixed(FriendItem row) => row.ID == NewFriendRowId || row.ID == PlayerData.SYSTEM_FRIEND;

    /// <summary>
    /// Resets what differs between the two lists: parent, click handler and the scroll view that
    /// drags are passed to. Without this a row reused from the friend list would still act as a
    /// friend row in the recent list.
    /// </summary>
    void Place(FriendItem row, Transform? parent, ScrollRect? scroll, Action<FriendItem> click)
    {
        row.Transform.SetParent(parent, false);
        row.Transform.LocalScale = Vector3One;
        row.GameObject.SetActive(true);
        row.Unselected();
        row.SetCallback(click);
        row.operationClick = OnOperatonClick;
        if (row.dragEventDispatcher != null) row.dragEventDispatcher.anotherScrollRect = scroll;
    }

    static readonly System.Numerics.Vector3 Vector3One = System.Numerics.Vector3.One;

    static void Status(FriendItem row, Friend friend)
    {
        if (friend.status != 0) row.Online(); else row.Offline();
    }

    /// <summary>
    /// Brings the friend rows in line with the model without rebuilding them: rows of departed
    /// friends are pooled, missing ones are made, and all friends get their red dot and online
    /// state set again.
    /// </summary>
    public void LoadFriend()
    {
        for (int i = friendItemList.Count - 1; i >= 0; i--)
        {
            var row = friendItemList[i];
            row.Unselected();
            // The requests row has no friend behind it, so it is let through by its id; otherwise
            // it would be pooled as a departed friend.
            if (row.ID == NewFriendRowId || FriendOf(row.ID) != null) continue;
            Pool(row);
            friendItemList.RemoveAt(i);
        }
        foreach (var friend in Friends)
        {
            var row = friendItemList.Find(r => r.ID == friend.player!.id);
            if (row == null)
            {
                row = TakeRow();
                row.Fill(friend, friend.signature);
                Place(row, friendLeftView, friendScrollRect, OnFriendItemClick);
                friendItemList.Add(row);
            }
            row.imageRedDot?.GameObject.SetActive(Unread(friend.player!.id));
            Status(row, friend);
        }
        // The open friend is gone, or none was open: empty the pane so that it doesn't show a
        // conversation nobody is selected for.
        if (FriendOf(currentFriendID) == null)
        {
            currentFriendID = -1;
            ClearFriendPane();
        }
    }

    public void LoadRecent()
    {
        var model = Model;
        listRecentDate.Clear();
        if (model != null)
            foreach (var (id, history) in model.RecentMessages)
            {
                var last = history.dayMessages.Count > 0 ? history.dayMessages[^1] : null;
                // Dated by the last day's messages. With none, a partner whose bFriend is 0 uses
                // the date stored in the history, and others get DateTime.MinValue, which sorts
                // them to the end and makes them the first to be cut.
                DateTime date = last != null ? PlayerMessage.ReadDateTime(last.RecentDateTime)
                    : history.bFriend == 0 ? PlayerMessage.ReadDateTime(history.date) : DateTime.MinValue;
                listRecentDate.Add(new RecentDate { ID = id, date = date });
            }
        listRecentDate.Sort((a, b) => b.date.CompareTo(a.date));
        // With 13 conversations this removes 3 entries from index 10 on, the oldest ones.
        if (listRecentDate.Count > RECENT_MAX) listRecentDate.RemoveRange(RECENT_MAX, listRecentDate.Count - RECENT_MAX);

        for (int i = recentItemList.Count - 1; i >= 0; i--)
        {
            var row = recentItemList[i];
            row.Unselected();
            // The system row stays where it is while the others are pooled and laid out again in
            // date order. That is also why the loop below skips ids that already have a row.
            if (row.ID == PlayerData.SYSTEM_FRIEND) continue;
            Pool(row);
            recentItemList.RemoveAt(i);
        }
        foreach (var entry in listRecentDate)
        {
            if (recentItemList.Exists(r => r.ID == entry.ID)) continue;
            var row = TakeRow();
            if (FriendOf(entry.ID) is { } friend)
            {
                row.Fill(friend, friend.signature);
                row.imageRedDot?.GameObject.SetActive(Unread(entry.ID));
                Status(row, friend);
            }
            else
            {
                // The partner isn't in the friend list, so head, name and level come from the
                // saved history. The model can't be null here: without one listRecentDate is empty
                // and the loop doesn't run.
                var history = model!.RecentMessages[entry.ID];
                if (history.head != 0) row.SetHead(history.head);
                row.ID = history.id;
                if (history.name.Length > 0)
                {
                    row.PlayerName = history.name;
                    if (row.textName != null) row.textName.Value = RichText.Escape(history.name);
                }
                row.Lv = history.lv;
                row.Head = history.head;
                if (row.textSign != null) row.textSign.Value = "";
                // There is no Friend to read a status from, so a stranger's row gets no red dot
                // and is shown as online.
                row.imageRedDot?.GameObject.SetActive(false);
                row.Online();
            }
            Place(row, recentLeftView, recentScrollRect, OnRecentItemClick);
            recentItemList.Add(row);
        }
        // Only a friend's conversation survives a reload. A stranger's is closed here, so a caller
        // that wants one open must select it afterwards, as ShowRecent does.
        if (FriendOf(currentRecentFriendID) == null)
        {
            currentRecentFriendID = -1;
            ClearRecentPane();
        }
    }

    /// <summary>
    /// Needs friend.player to be set; NewFriend checks that first. A row already there is filled
    /// again, so a repeated event doesn't list the friend twice.
    /// </summary>
    public void AddFriend(Friend friend)
    {
        ShowRequestCount();
        var row = friendItemList.Find(r => r.ID == friend.player!.id);
        if (row == null)
        {
            row = TakeRow();
            friendItemList.Add(row);
        }
        row.Fill(friend, friend.signature);
        Status(row, friend);
        row.imageRedDot?.GameObject.SetActive(Unread(friend.player!.id));
        Place(row, friendLeftView, friendScrollRect, OnFriendItemClick);
    }

    /// <summary>
    /// Doesn't look for an existing row, so the caller must know there is none. OnEventReportChat
    /// calls it only for a partner missing from listRecentDate.
    /// </summary>
    public void AddRecent(Friend friend)
    {
        var row = TakeRow();
        row.Fill(friend, "");
        Status(row, friend);
        row.imageRedDot?.GameObject.SetActive(Unread(friend.player!.id));
        Place(row, recentLeftView, recentScrollRect, OnRecentItemClick);
        recentItemList.Add(row);
    }

    // ---- live updates ----

    public void NewFriend(Friend friend)
    {
        if (friend?.player == null) return;
        AddFriend(friend);
    }

    /// <summary>
    /// Updates rows that exist and adds none. The friend may have a row in both lists, so both are
    /// searched, and the value label changes only if this friend is the open one.
    /// </summary>
    public void RefreshFriend(Friend friend)
    {
        if (friend?.player == null) return;
        if (friendItemList.Find(r => r.ID == friend.player.id) is { } row)
        {
            row.Fill(friend, friend.signature);
            Status(row, friend);
            if (friend.player.id == currentFriendID && textFriendly != null) textFriendly.Value = Key(friend.value);
        }
        if (recentItemList.Find(r => r.ID == friend.player.id) is { } recent)
        {
            recent.Fill(friend, friend.signature);
            Status(recent, friend);
        }
    }

    public void OnEventDelFriend(ReportDeleteFriend report)
    {
        if (report == null) return;
        DropFriendRow(report.id);
        DropRecentRow(report.id);
    }

    public void OnEventOperateFriend(ResponseOperateFriend reply)
    {
        // Type 2 is the delete that SureDelFriendCallback asks for. On an error the rows stay,
        // since the friend was not removed.
        if (reply == null || reply.errorId != 0 || reply.type != 2) return;
        DropFriendRow(reply.id);
        DropRecentRow(reply.id);
    }

    void DropFriendRow(int id)
    {
        // Closes the detail pane only if it belongs to the deleted friend; another open
        // conversation is left as it is. A second event for the same id finds no row and changes
        // nothing more.
        if (id == currentFriendID)
        {
            ClearFriendPane();
            currentFriendID = -1;
            goFriendSecond?.SetActive(false);
            goFriendTip?.SetActive(true);
            textFriendly?.GameObject.SetActive(false);
        }
        if (friendItemList.Find(r => r.ID == id) is { } row)
        {
            friendItemList.Remove(row);
            Pool(row);
        }
    }

    void DropRecentRow(int id)
    {
        if (id == currentRecentFriendID)
        {
            ClearRecentPane();
            currentRecentFriendID = -1;
            goRecentSecond?.SetActive(false);
            goFriendTip?.SetActive(true);
            textFriendly?.GameObject.SetActive(false);
        }
        // The system row can lose its pane but stays in the list.
        if (recentItemList.Find(r => r.ID == id) is { } row && !Fixed(row))
        {
            recentItemList.Remove(row);
            Pool(row);
        }
    }

    /// <summary>
    /// The request itself isn't used: the count comes from the model, so it is right only if the
    /// model's list has changed before this event is raised.
    /// </summary>
    public void OnEventAddFriendRequest(AddFriendRequest request) => ShowRequestCount();

    public void OnEventAddFriendResponse(string mid) => ShowRequestCount();

    /// <summary>A private line moves its partner up the recent list, or adds the partner; then the panes show it.</summary>
    public void OnEventReportChat(ReportChat line)
    {
        if (line?.chat == null || line.player == null || line.chat.type is not (3 or 6)) return;
        // The other side of the conversation, whoever wrote the line. If our id is 7, a line from
        // 7 with friendId 42 gives 42, and a line from 42 gives 42 as well.
        int partner = line.player.id == (Own?.id ?? 0) ? line.friendId : line.player.id;
        if (listRecentDate.Exists(e => e.ID == partner))
        {
            if (recentItemList.Find(r => r.ID == partner) is { } row && recentLeftView != null)
                row.Transform.SetSiblingIndex(Math.Min(1, recentLeftView.Children.Count() - 1));
        }
        else
        {
            if (listRecentDate.Count >= RECENT_MAX)
            {
                // The list is full, so its last entry makes room and its row is pooled, unless it
                // is a fixed row.
                var oldest = listRecentDate[^1];
                listRecentDate.RemoveAt(listRecentDate.Count - 1);
                if (recentItemList.Find(r => r.ID == oldest.ID) is { } old && !Fixed(old))
                {
                    recentItemList.Remove(old);
                    Pool(old);
                }
            }
            listRecentDate.Insert(0, new RecentDate { ID = partner, date = DateTime.Now });
            // Only a friend gets a row at once; rows for other partners are built from their
            // history by LoadRecent.
            if (FriendOf(partner) is { } friend) AddRecent(friend);
        }
        AddChatItem(line);
    }

    // ---- rows' clicks, the card, deleting ----

    public void OnFriendItemClick(FriendItem item)
    {
        // The requests row opens the request panel in place of a conversation.
        if (item.ID != NewFriendRowId)
        {
            OpenFriendConversation(item);
            return;
        }
        foreach (var row in friendItemList) row.Unselected();
        item.Selected();
        goFriendRequest?.SetActive(true);
        Show(false, goFriendTip, textFriendly?.GameObject, goFriendSecond);
    }

    public void OnOperatonClick(FriendItem item)
    {
        Click();
        // Makes the row whose card is opened the current one, so that a delete confirmed later
        // applies to this player and not to the conversation opened before.
        if (CurrentType == OperateType.Recent) currentRecentFriendID = item.ID;
        else if (CurrentType == OperateType.Friend) currentFriendID = item.ID;
        playerStateUI?.Show(item.imageHead, item.Head, item.PlayerName, item.ID, item.Lv,
            CurrentType == OperateType.Friend ? 1 : 2, item.textSign?.Value ?? "");
    }

    public void SureDelFriendCallback(string info)
    {
        int partner = CurrentType == OperateType.Recent ? currentRecentFriendID : currentFriendID;
        // Nobody to delete: no conversation is open (-1), or it is the system's.
        if (partner > 0) Network.Instance?.SendCmd(new RequestOperateFriend { type = 2, id = partner });
        // The pane closes without waiting for the server, but the row stays until
        // OnEventOperateFriend or OnEventDelFriend drops it.
        foreach (var row in CurrentType == OperateType.Recent ? recentItemList : friendItemList) row.Unselected();
        goFriendTip?.SetActive(true);
        (CurrentType == OperateType.Recent ? goRecentSecond : goFriendSecond)?.SetActive(false);
    }

    public void RemoveRecent(int playerID)
    {
        if (recentItemList.Find(r => r.ID == playerID) is { } row)
        {
            recentItemList.Remove(row);
            // Destroyed, not pooled, so it must not be put in friendListPool, where TakeRow would
            // hand out a dead row.
            GameObject.Destroy(row.GameObject);
        }
        if (CurrentType == OperateType.Recent && playerID == currentRecentFriendID) ClearRecentPane();
    }

    public void OnCloseFriendClick() => PanelKit.Close(this);

    /// <summary>
    /// The add-friend panel is independent of the tabs: opening or closing it leaves CurrentType
    /// and the panes as they are.
    /// </summary>
    public void OnAddFriendClick() { Click(); addFriendPanel?.SetActive(true); }

    public void OnCloseAddFriendClick() { Click(); addFriendPanel?.SetActive(false); }

    public void OnTakeGiftClick() => Click();

    public void OnSureAddFriendClick() { }

    public void OnRecentSendClick() { }
}
