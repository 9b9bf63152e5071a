using System.Globalization;
using System.Numerics;
using Engine;
using protocol;

/// <summary>
/// The search panel of the friend screen: a player looked up by id, then asked to be a friend. It listens to the
/// friend operation's answers while shown; the last player found stays known when it closes.
/// </summary>
public class AddFriendUI : Component
{
    public GameObject? SearchInput, SearchResult;
    public GameObject? addFriendButton, okButton;
    public InputField? input;
    public UIImage? imageHead;
    public Text? textName, textSignature;
    public int friendID;
    public int currentOperate;

    protected override void OnEnable()
    {
        EventDispatcher.AddEventListener<ResponseOperateFriend>(EventDispatcherType.ResponseOperateFriend, OnEventOperateFriend);
        SearchInput?.SetActive(true);
        if (input != null) input.Text = "";
        SearchResult?.SetActive(false);
        currentOperate = 0;
    }

    protected override void OnDisable() =>
        EventDispatcher.RemoveEventListener<ResponseOperateFriend>(EventDispatcherType.ResponseOperateFriend, OnEventOperateFriend);

    public void OnSearchButtonClick()
    {
        AudioManager.Instance?.PlaySound("click");
        var text = input?.Text ?? "";
        if (text.Length == 0)
        {
            UIRoot.Instance?.CreateFloatWin("请输入ID");
            return;
        }
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var id)) return;
        currentOperate = 3;
        Network.Instance?.SendCmd(new RequestOperateFriend { type = 3, id = id });
    }

    public void OnAddButtonClick()
    {
        AudioManager.Instance?.PlaySound("click");
        if (friendID == 0) return;
        Network.Instance?.SendCmd(new RequestOperateFriend { type = 1, id = friendID });
        currentOperate = 1;
    }

    public void OnCloseButtonClick() => PanelKit.Close(this);

    public void OnEventOperateFriend(ResponseOperateFriend reply)
    {
        if (reply == null) return;
        if (reply.errorId == 10002) { UIRoot.Instance?.CreateFloatWin("该用户不存在！"); return; }
        if (reply.errorId != 0) return;
        if (reply.type == 3 && reply.player?.player is { } found)
        {
            if (textName != null) textName.Value = RichText.Escape(found.name ?? "");
            if (textSignature != null) textSignature.Value = "lv:" + found.lv.ToString(CultureInfo.InvariantCulture);
            if (imageHead != null) PanelKit.SetPicture(imageHead, "head/headportrait" + found.head.ToString(CultureInfo.InvariantCulture));
            SearchInput?.SetActive(false);
            SearchResult?.SetActive(true);
            addFriendButton?.SetActive(true);
            okButton?.SetActive(false);
            friendID = found.id;
            if (reply.player.status == 1) UIRoot.Instance?.CreateFloatWin("已经是好友！");
            if (reply.player.isOnline == 0) UIRoot.Instance?.CreateFloatWin("对方不在线！");
        }
        else if (reply.type == 1)
        {
            UIRoot.Instance?.CreateFloatWin("已发送好友请求！");
            addFriendButton?.SetActive(false);
            okButton?.SetActive(true);
        }
    }

    public static readonly Vector2 Size = new(640, 420);

    public static AddFriendUI Build(Transform parent) => Runtime.Build(() =>
    {
        var window = PanelKit.Window(parent, "AddFriendPanel", "添加好友", Size);
        var ui = window.AddComponent<AddFriendUI>();
        var t = window.Transform;
        PanelKit.CloseButton(t, Size, ui.OnCloseButtonClick);
        ui.SearchInput = GameObject.CreateUI("SearchInput", t);
        ((RectTransform)ui.SearchInput.Transform).Stretch();
        PanelKit.Label(ui.SearchInput.Transform, "Caption", "输入玩家ID", new Vector2(0, 70), new Vector2(400, 40), 26);
        ui.input = PanelKit.Input(ui.SearchInput.Transform, "InputSearch", new Vector2(-70, 0), new Vector2(320, 60));
        ui.input.ContentType = InputContentType.IntegerNumber;
        ui.input.CharacterLimit = 10;
        PanelKit.Button(ui.SearchInput.Transform, "SearchButton", "搜 索", new Vector2(180, 0), ui.OnSearchButtonClick, ButtonStyle.Blue, new Vector2(140, 60));
        ui.SearchResult = GameObject.CreateUI("SearchResult", t);
        ((RectTransform)ui.SearchResult.Transform).Stretch();
        var r = ui.SearchResult.Transform;
        ui.imageHead = PanelKit.Picture(r, "ImageHead", null, new Vector2(-150, 20), new Vector2(120, 120));
        ui.textName = PanelKit.Label(r, "TextName", "", new Vector2(60, 50), new Vector2(280, 40), 30);
        ui.textSignature = PanelKit.Label(r, "TextSignature", "", new Vector2(60, 0), new Vector2(280, 36), 24);
        ui.addFriendButton = PanelKit.Button(r, "AddButton", "加为好友", new Vector2(0, -120), ui.OnAddButtonClick, ButtonStyle.Green).GameObject;
        ui.okButton = PanelKit.Button(r, "OkButton", "已申请", new Vector2(0, -120), ui.OnCloseButtonClick, ButtonStyle.Blue).GameObject;
        ui.SearchResult.SetActive(false);
        window.SetActive(false);
        return ui;
    });
}

/// <summary>The friend requests received: one row each, accepted or refused; a row goes when the answer comes.</summary>
public class FriendRequestUI : Component
{
    public Transform? transformContent;
    public readonly List<FriendRequestItem> listItem = new();

    protected override void OnEnable()
    {
        foreach (var row in listItem) GameObject.Destroy(row.GameObject);
        listItem.Clear();
        foreach (var request in PlayerData.Instance?.listAddFriendRequest ?? new()) AddRow(request);
        EventDispatcher.AddEventListener<string>(EventDispatcherType.AddFriendResponse, OnEventAddFriendResponse);
        EventDispatcher.AddEventListener<AddFriendRequest>(EventDispatcherType.AddFriendRequest, OnEventAddFriendRequest);
    }

    protected override void OnDisable()
    {
        EventDispatcher.RemoveEventListener<string>(EventDispatcherType.AddFriendResponse, OnEventAddFriendResponse);
        EventDispatcher.RemoveEventListener<AddFriendRequest>(EventDispatcherType.AddFriendRequest, OnEventAddFriendRequest);
    }

    /// <summary>How long ago a request came: days, hours, minutes or seconds, each a half less and rounded.</summary>
    public static string Age(DateTime when, DateTime now)
    {
        var age = now - when;
        var c = CultureInfo.InvariantCulture;
        if (age.TotalDays > 1) return string.Format(c, "{0:n0}天前", age.TotalDays - 0.5);
        if (age.TotalHours > 1) return string.Format(c, "{0:n0}小时前", age.TotalHours - 0.5);
        if (age.TotalMinutes > 1) return string.Format(c, "{0:n0}分钟前", age.TotalMinutes - 0.5);
        return string.Format(c, "{0:n0}秒前", age.TotalSeconds - 0.5);
    }

    void AddRow(AddFriendRequest request)
    {
        if (transformContent == null || request == null) return;
        var row = Runtime.Build(() => FriendRequestItem.Build(transformContent, this));
        row.mid = request.mid;
        if (row.textName != null) row.textName.Value = RichText.Escape(request.name ?? "");
        if (row.textDateTime != null) row.textDateTime.Value = Age(request.dt, DateTime.Now);
        if (row.imageHead != null) PanelKit.SetPicture(row.imageHead, "head/headportrait" + request.head);
        listItem.Add(row);
    }

    public void OnEventAddFriendRequest(AddFriendRequest request) => AddRow(request);

    public void OnEventAddFriendResponse(string mid)
    {
        var row = listItem.Find(r => r.mid == mid);
        if (row == null) return;
        listItem.Remove(row);
        GameObject.Destroy(row.GameObject);
    }

    public void OnItemAgreeClick(FriendRequestItem item) => Network.Instance?.SendCmd(new RequestOperateMessage { mid = item.mid, type = 1 });

    public void OnItemRefuseClick(FriendRequestItem item) => Network.Instance?.SendCmd(new RequestOperateMessage { mid = item.mid, type = 0 });

    public static FriendRequestUI Build(Transform parent, Vector2 at, Vector2 size) => Runtime.Build(() =>
    {
        var card = PanelKit.Card(parent, "FriendRequestPanel", at, size, CardStyle.Inset);
        var ui = card.GameObject.AddComponent<FriendRequestUI>();
        PanelKit.Title(card.Transform, "Title", "好友申请", new Vector2(0, size.Y / 2 - 40), new Vector2(300, 50), 32);
        var (_, content) = PanelKit.ScrollList(card.Transform, "RequestList", new Vector2(0, -30), new Vector2(size.X - 40, size.Y - 110), spacing: 6);
        ui.transformContent = content;
        card.GameObject.SetActive(false);
        return ui;
    });
}

/// <summary>A friend request: who asks, how long ago, accept or refuse.</summary>
public class FriendRequestItem : Component
{
    public UIImage? imageHead;
    public Text? textName, textDateTime;
    public string mid = "";

    public static FriendRequestItem Build(Transform parent, FriendRequestUI panel)
    {
        var frame = PanelKit.Card(parent, "FriendRequestItem", Vector2.Zero, new Vector2(640, 96));
        frame.GameObject.AddComponent<LayoutElement>().PreferredHeight = 96;
        var row = frame.GameObject.AddComponent<FriendRequestItem>();
        var t = frame.Transform;
        row.imageHead = PanelKit.Picture(t, "ImageHead", null, new Vector2(-260, 0), new Vector2(72, 72));
        row.textName = PanelKit.Label(t, "TextName", "", new Vector2(-110, 14), new Vector2(220, 36), 26);
        row.textName.Alignment = TextAnchor.MiddleLeft;
        row.textDateTime = PanelKit.Label(t, "TextDateTime", "", new Vector2(-110, -22), new Vector2(220, 28), 20);
        row.textDateTime.Alignment = TextAnchor.MiddleLeft;
        PanelKit.Button(t, "AgreeButton", "同 意", new Vector2(140, 0), () => panel.OnItemAgreeClick(row), ButtonStyle.Green, new Vector2(120, 52));
        PanelKit.Button(t, "RefuseButton", "拒 绝", new Vector2(260, 0), () => panel.OnItemRefuseClick(row), ButtonStyle.Red, new Vector2(110, 52));
        return row;
    }
}

/// <summary>
/// Players the server recommends, in four categories. A category is asked for by itself until it has had an answer;
/// after that only the refresh button asks again, at most once every <see cref="refreshLimit"/> seconds of engine time.
/// While shown the panel reads the recommendation answer (2064), which nothing else reads.
/// </summary>
public class RecommentFriend : Component
{
    public Transform? transformStoryContent, transformTeamContent, transformEndlessContent, transformFashionContent;
    public GameObject? goStoryView, goTeamView, goEndlessView, goFashionView;
    public Text? toggleStoryText, toggleTeamText, toggleEndlessText, toggleFashionText;
    public Color ActiveColor = FriendUI.ActiveColor, InactiveColor = FriendUI.InActiveColor;
    public bool bInitStroy, bInitTeam, bInitEndless, bInitFashion;
    public readonly List<RecommendItem> recommendStroy = new(), recommendTeam = new(), recommendEndless = new(), recommendFashion = new();
    public readonly List<RecommendItem> pool = new();
    public RecommendType currentType = RecommendType.REC_MISSION;
    public float refreshTime;
    public float refreshLimit = 5;

    protected override void OnEnable()
    {
        Network.Instance?.RegisterHandler((int)SToC.RESPONSERECOMMENDFRIEND, OnNetRecommendFriend);
        if (bInitStroy) return;
        Captions(toggleStoryText);
        currentType = RecommendType.REC_MISSION;
        Ask(RecommendType.REC_MISSION);
    }

    protected override void OnDisable() => Network.Instance?.UnRegisterHandler((int)SToC.RESPONSERECOMMENDFRIEND, OnNetRecommendFriend);

    static void Ask(RecommendType type) => Network.Instance?.SendCmd(new RequestRecommendFriend { type = (int)type });

    void Captions(Text? active)
    {
        foreach (var t in new[] { toggleStoryText, toggleTeamText, toggleEndlessText, toggleFashionText })
            if (t != null) t.Color = t == active ? ActiveColor : InactiveColor;
    }

    (bool had, GameObject? view, Text? caption) Category(RecommendType type) => type switch
    {
        RecommendType.REC_ENDLESS => (bInitEndless, goEndlessView, toggleEndlessText),
        RecommendType.REC_FRIGHT => (bInitTeam, goTeamView, toggleTeamText),
        RecommendType.REC_CLOTHING => (bInitFashion, goFashionView, toggleFashionText),
        _ => (bInitStroy, goStoryView, toggleStoryText),
    };

    void Choose(bool on, RecommendType type)
    {
        if (!on) return;
        currentType = type;
        var (had, view, caption) = Category(type);
        if (!had) Ask(type);
        foreach (var v in new[] { goStoryView, goTeamView, goEndlessView, goFashionView }) v?.SetActive(v == view);
        Captions(caption);
    }

    public void OnToggleStory(bool on) => Choose(on, RecommendType.REC_MISSION);
    public void OnToggleTeam(bool on) => Choose(on, RecommendType.REC_FRIGHT);
    public void OnToggleEndless(bool on) => Choose(on, RecommendType.REC_ENDLESS);
    public void OnToggleFashion(bool on) => Choose(on, RecommendType.REC_CLOTHING);

    public void OnRefreshClick()
    {
        if (Time.Now - refreshTime <= refreshLimit) return;
        Ask(currentType);
        refreshTime = Time.Now;
    }

    public RecommendItem CreateItem()
    {
        if (pool.Count == 0) return Runtime.Build(() => RecommendItem.Build(transformStoryContent!, this));
        var row = pool[0];
        pool.RemoveAt(0);
        row.okImg?.SetActive(false);
        return row;
    }

    /// <summary>The value text of a category: the level's name, or the figure with its caption.</summary>
    public static string ValueText(int type, int value) => type switch
    {
        (int)RecommendType.REC_MISSION => LevelTables.Instance.GetItem(value) is { } level ? "当前关卡:" + level.name : "",
        (int)RecommendType.REC_ENDLESS => string.Format(CultureInfo.InvariantCulture, "累计积分:{0}", value),
        (int)RecommendType.REC_FRIGHT => string.Format(CultureInfo.InvariantCulture, "当前分段:{0}", value),
        (int)RecommendType.REC_CLOTHING => string.Format(CultureInfo.InvariantCulture, "累计拥有:{0}", value),
        _ => "",
    };

    public void OnNetRecommendFriend(Response response)
    {
        ResponseRecommendFriend? reply;
        try { reply = response.Parse<ResponseRecommendFriend>(); }
        catch (MessageDecodeException e)
        {
            Log.Warn($"recommendations: {e.Message}");
            return;
        }
        if (reply == null || reply.errorId != 0) return;
        (List<RecommendItem> rows, Transform? parent) = reply.type switch
        {
            (int)RecommendType.REC_ENDLESS => (recommendEndless, transformEndlessContent),
            (int)RecommendType.REC_FRIGHT => (recommendTeam, transformTeamContent),
            (int)RecommendType.REC_CLOTHING => (recommendFashion, transformFashionContent),
            _ => (recommendStroy, transformStoryContent),
        };
        switch (reply.type)
        {
            case (int)RecommendType.REC_MISSION: bInitStroy = true; break;
            case (int)RecommendType.REC_ENDLESS: bInitEndless = true; break;
            case (int)RecommendType.REC_FRIGHT: bInitTeam = true; break;
            case (int)RecommendType.REC_CLOTHING: bInitFashion = true; break;
        }
        foreach (var row in rows)
        {
            row.Transform.SetParent(null, false);
            row.GameObject.SetActive(false);
            pool.Add(row);
        }
        rows.Clear();
        bool known = reply.type is >= 10 and <= 13;
        foreach (var entry in reply.playerList)
        {
            if (entry?.player == null) continue;
            var row = CreateItem();
            rows.Add(row);
            row.Transform.SetParent(parent, false);
            row.Transform.LocalScale = Vector3.One;
            if (row.textName != null) row.textName.Value = RichText.Escape(entry.player.name ?? "");
            if (row.imageHead != null) PanelKit.SetPicture(row.imageHead, "head/headportrait" + entry.player.head.ToString(CultureInfo.InvariantCulture));
            row.PlayerID = entry.player.id;
            row.GameObject.SetActive(true);
            if (known && row.textLevel != null) row.textLevel.Value = ValueText(reply.type, entry.value);
        }
    }

    public void OnRecommendItemClick(RecommendItem item)
    {
        if (PlayerData.Instance?.Role?.friendList.Exists(f => f?.player != null && f.player.id == item.PlayerID) ?? false)
        {
            UIRoot.Instance?.CreateFloatWin("已经是好友！");
            return;
        }
        Network.Instance?.SendCmd(new RequestOperateFriend { type = 1, id = item.PlayerID });
        item.okImg?.SetActive(true);
    }

    public static RecommentFriend Build(Transform parent, Vector2 at, Vector2 size) => Runtime.Build(() =>
    {
        var card = PanelKit.Card(parent, "RecommendPanel", at, size, CardStyle.Inset);
        var ui = card.GameObject.AddComponent<RecommentFriend>();
        var t = card.Transform;
        var group = GameObject.CreateUI("Categories", t).AddComponent<ToggleGroup>();
        (GameObject view, Transform content) View(string name)
        {
            var (scroll, content) = PanelKit.ScrollList(t, name, new Vector2(0, -40), new Vector2(size.X - 40, size.Y - 130), spacing: 6);
            return (scroll.GameObject, content);
        }
        Text? Tab(string name, string caption, float x, Action<bool> handler)
        {
            var toggle = PanelKit.Tab(t, name, caption, new Vector2(x, size.Y / 2 - 40), new Vector2(160, 52));
            toggle.Group = group;
            toggle.OnValueChanged += handler;
            return toggle.Transform.Find("Text")?.GameObject.GetComponent<Text>();
        }
        (ui.goStoryView, ui.transformStoryContent) = View("StoryView");
        (ui.goEndlessView, ui.transformEndlessContent) = View("EndlessView");
        (ui.goTeamView, ui.transformTeamContent) = View("TeamView");
        (ui.goFashionView, ui.transformFashionContent) = View("FashionView");
        ui.toggleStoryText = Tab("ToggleStory", "关 卡", -390, ui.OnToggleStory);
        ui.toggleEndlessText = Tab("ToggleEndless", "无 尽", -220, ui.OnToggleEndless);
        ui.toggleTeamText = Tab("ToggleTeam", "对 战", -50, ui.OnToggleTeam);
        ui.toggleFashionText = Tab("ToggleFashion", "时 装", 120, ui.OnToggleFashion);
        group.Toggles[0].SetIsOnWithoutNotify(true);
        foreach (var view in new[] { ui.goEndlessView, ui.goTeamView, ui.goFashionView }) view.SetActive(false);
        PanelKit.Button(t, "RefreshButton", "换一批", new Vector2(size.X / 2 - 110, size.Y / 2 - 40), ui.OnRefreshClick, ButtonStyle.Blue, new Vector2(160, 52));
        card.GameObject.SetActive(false);
        return ui;
    });
}

/// <summary>A recommended player: head, name, the category's value, and a tick once asked.</summary>
public class RecommendItem : Component
{
    public UIImage? imageHead;
    public Text? textName, textLevel;
    public int PlayerID;
    public GameObject? okImg;

    public static RecommendItem Build(Transform parent, RecommentFriend panel)
    {
        var frame = PanelKit.Card(parent, "RecommendItem", Vector2.Zero, new Vector2(1000, 96));
        frame.GameObject.AddComponent<LayoutElement>().PreferredHeight = 96;
        var row = frame.GameObject.AddComponent<RecommendItem>();
        var t = frame.Transform;
        row.imageHead = PanelKit.Picture(t, "ImageHead", null, new Vector2(-440, 0), new Vector2(72, 72));
        row.textName = PanelKit.Label(t, "TextName", "", new Vector2(-250, 0), new Vector2(260, 40), 28);
        row.textName.Alignment = TextAnchor.MiddleLeft;
        row.textLevel = PanelKit.Label(t, "TextLevel", "", new Vector2(80, 0), new Vector2(360, 40), 24);
        row.textLevel.Alignment = TextAnchor.MiddleLeft;
        PanelKit.Button(t, "AddButton", "加好友", new Vector2(390, 0), () => panel.OnRecommendItemClick(row), ButtonStyle.Green, new Vector2(140, 52));
        row.okImg = PanelKit.Stars(t, "OkImg", new Vector2(300, 0), 1, 1, 40)[0].GameObject;
        row.okImg.SetActive(false);
        return row;
    }
}
