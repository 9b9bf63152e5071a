using System.Globalization;
using System.Numerics;
using Engine;
using ZarvoAsset;

/// <summary>
/// The city hub, the screen the player comes back to between everything else: the station with the walkers, the
/// train to the level map, the phone and the buttons to the other screens. Until a new player has entered the
/// level map through the guide's overlay every button but the train is dead. When things run: each showing
/// refreshes the task badge, the phone and the own avatar; hiding it changes nothing.
/// </summary>
public class CityUI : Component
{
    public const string TrainBundle = "anim/train/train";
    public const string RailingBundle = "anim/railing/railing";
    /// <summary>Where the chat window's centre stands when slid out and in, measured from the hub's centre.</summary>
    public const float ChatOutX = -960, ChatInX = -333;
    public const float ChatSlideTime = 0.5f;

    public GameObject? goTask;
    public GameObject? goStoreHouse;
    public GameObject? goSetup;
    public ChatUI? chatUI;
    public FriendUI? friendUI;
    public GameObject? goRanking;
    public ToyInCity? toy;
    public SkeletonAnimation? TrainAnimation;
    public SkeletonAnimation? Railing;
    public GameObject? imageTrain;
    public GameObject? goTaskPrompt;
    public bool ChatWinIsTween;
    public GameObject? newBieLevelBlakc;
    public GameObject? newBieTaskBlakc;

    /// <summary>Where the train and the railing are put once their art has loaded.</summary>
    public Transform? trainRoot;
    /// <summary>The train's place on the screen: a press there that lands on no control is a press on the train.</summary>
    public RectTransform? trainArea;
    public Station? station;

    static PlayerSet? Flags => PlayerData.Instance?.playerSet;

    /// <summary>The newbie gate: closed while a new player has not entered the level map through the guide.</summary>
    static bool Gated => Flags is { NewBie: true, NewbieClickLevel: 0 };

    static void Click() => AudioManager.Instance?.PlaySound("click");

    protected override void OnEnable()
    {
        RefreshTaskPrompt();
        CheckMessage();
        RefreshToy();
        if (Gated) newBieLevelBlakc?.SetActive(true);
        EventDispatcher.AddEventListener<protocol.ResponseChangeDress>(EventDispatcherType.ChangeDress, OnEventChangeDress);
        EventDispatcher.AddEventListener(EventDispatcherType.Reload, RefreshToy);
        EventDispatcher.AddEventListener<int>(EventDispatcherType.SwitchModel, OnEventSwitchModel);
        EventDispatcher.AddEventListener<protocol.ResponseFinishTask>(EventDispatcherType.FisishTask, OnEventTaskClaimed);
    }

    protected override void OnDisable()
    {
        EventDispatcher.RemoveEventListener<protocol.ResponseChangeDress>(EventDispatcherType.ChangeDress, OnEventChangeDress);
        EventDispatcher.RemoveEventListener(EventDispatcherType.Reload, RefreshToy);
        EventDispatcher.RemoveEventListener<int>(EventDispatcherType.SwitchModel, OnEventSwitchModel);
        EventDispatcher.RemoveEventListener<protocol.ResponseFinishTask>(EventDispatcherType.FisishTask, OnEventTaskClaimed);
    }

    // The task screen opens over the hub, which stays enabled: a claim there must clear the badge the player returns to.
    void OnEventTaskClaimed(protocol.ResponseFinishTask reply) => RefreshTaskPrompt();

    void RefreshTaskPrompt() => goTaskPrompt?.SetActive(PlayerData.Instance?.IsCompleteTask() ?? false);

    // The worn outfit or the model changed while the hub shows: the own avatar wears it at once.
    void OnEventChangeDress(protocol.ResponseChangeDress reply) => RefreshToy();
    void OnEventSwitchModel(int model) => RefreshToy();

    void RefreshToy()
    {
        if (PlayerData.Instance?.Role is { } role) toy?.Set(role.name ?? "", role.lv);
    }

    /// <summary>The train is a thing in the city, not a control: a press on it opens the level map unless a control is under the pointer.</summary>
    protected override void Update()
    {
        if (trainArea == null || !Input.GetMouseButtonDown(0)) return;
        if (RectTransformUtility.RectangleContainsScreenPoint(trainArea, Input.PointerPosition)) OnTrainButtonClick();
    }

    public void CheckMessage()
    {
        if (PlayerData.Instance is { listAddFriendRequest.Count: > 0 }) EventDispatcher.TriggerEvent(EventDispatcherType.PhoneCall);
    }

    // ---- the hub's operations ----

    public void OnTrainButtonClick()
    {
        if (EventSystem.PressedThisFrame && EventSystem.IsPointerOverUI()) return;
        UIRoot.Instance?.ShowSelectLevelUI();
    }

    public void OnEnterLevel()
    {
        Click();
        if (Flags is { } flags) flags.NewbieClickLevel = 1;
        newBieLevelBlakc?.SetActive(false);
        HideChat();
        Click();
        TrainAnimation?.GameObject.SetActive(false);
        UIRoot.Instance?.ShowSelectLevelUI();
    }

    public void OnRoleButtonClick()
    {
        if (Gated) return;
        Click();
        UIRoot.Instance?.ShowRoleUI();
    }

    public void OnShopClick()
    {
        if (Gated) return;
        Click();
        UIRoot.Instance?.ShowShopUI();
    }

    public void OnTaskClick()
    {
        if (Gated) return;
        Click();
        if (Flags is { } flags) flags.NewbieTask = 1;
        newBieTaskBlakc?.SetActive(false);
        Click();
        goTask?.SetActive(true);
        HideChat();
    }

    public void OnStoreHouseClick() => Open(goStoreHouse);
    public void OnSetClick() => Open(goSetup);
    public void OnRankingClick() => Open(goRanking);

    void Open(GameObject? panel)
    {
        if (Gated) return;
        Click();
        panel?.SetActive(true);
        HideChat();
    }

    public void OnFriendClick()
    {
        if (Gated) return;
        Click();
        goStoreHouse?.SetActive(false);
        HideChat();
        goTask?.SetActive(false);
        friendUI?.ShowFriend();
    }

    public void OnChatClick()
    {
        if (Gated) return;
        Click();
        goTask?.SetActive(false);
        goStoreHouse?.SetActive(false);
        HideChat();
    }

    /// <summary>Slides the chat window in or out; a slide already running (the hub's or the window's own) is left alone.</summary>
    public void OnSwitchChatClick()
    {
        if (Gated) return;
        Click();
        goTask?.SetActive(false);
        goStoreHouse?.SetActive(false);
        if (chatUI == null || ChatWinIsTween || chatUI.IsTween) return;
        var chat = chatUI.Transform;
        if (chatUI.GameObject.ActiveSelf)
            chat.LocalMoveXTo(ChatLocalX(ChatOutX), ChatSlideTime).OnComplete(chatWinCloseComplete);
        else
        {
            chatUI.GameObject.SetActive(true);
            chatUI.RectTransform.AnchoredPosition = new Vector2(chatUI.RectTransform.AnchoredPosition.X - chat.LocalPosition.X + ChatLocalX(ChatOutX),
                chatUI.RectTransform.AnchoredPosition.Y);
            chat.LocalMoveXTo(ChatLocalX(ChatInX), ChatSlideTime).OnComplete(chatWinTweenComplete);
        }
        ChatWinIsTween = true;
    }

    public void chatWinCloseComplete()
    {
        ChatWinIsTween = false;
        chatUI?.GameObject.SetActive(false);
    }

    public void chatWinTweenComplete() => ChatWinIsTween = false;

    /// <summary>
    /// The chat window's local x that puts its centre <paramref name="fromCentre"/> from the centre of the screen it
    /// lies on, whatever its pivot and its parent's.
    /// </summary>
    float ChatLocalX(float fromCentre)
    {
        var rt = chatUI!.RectTransform;
        float parentCentre = rt.Parent is RectTransform p ? p.Rect.X + p.Rect.Width / 2 : 0;
        return parentCentre + fromCentre - (0.5f - rt.Pivot.X) * rt.Rect.Width;
    }

    void HideChat() => chatUI?.GameObject.SetActive(false);

    public void Enter() { }

    public void EnableWalkArea() { }

    /// <summary>A count in short: up to 10000 as it is, above that in ten-thousands ("1.23W"), whole once the text grows long.</summary>
    public static string Convert(int number)
    {
        if (number < 10001) return number.ToString(CultureInfo.InvariantCulture);
        var text = (number / 10000f).ToString("N2", CultureInfo.InvariantCulture).Replace(",", "");
        if (text.Length >= 6) text = text[..text.IndexOf('.')];
        return text + "W";
    }

    // ---- the train ----

    /// <summary>The train's arrival: the animated train crosses once, then the still one stands again.</summary>
    public void Return()
    {
        if (TrainAnimation?.State == null)
        {
            Log.Warn("CityUI: the train's art is not loaded; no arrival to play");
            return;
        }
        imageTrain?.SetActive(false);
        TrainAnimation.GameObject.SetActive(true);
        TrainAnimation.TimeScale = 1;
        TrainAnimation.State.SetAnimation(0, "passoff", false);
    }

    public void TrainComplete(TrackEntry entry)
    {
        imageTrain?.SetActive(true);
        TrainAnimation?.GameObject.SetActive(false);
    }

    public void RailingComplete(TrackEntry entry) { }

    /// <summary>Loads the train and the railing; until the train is in, the hub shows no train to arrive.</summary>
    public void LoadTrain()
    {
        if (!Asset.Exist)
        {
            Log.Warn("CityUI: no asset loader; the train's art is absent");
            return;
        }
        // Read at scale 1: the art's pixels are the hub's canvas units.
        SkeletonBundle.Load(TrainBundle, 1f, SetTrain);
        SkeletonBundle.Load(RailingBundle, 1f, SetRailing);
    }

    /// <summary>The still train at its stop and the animated one beside it, hidden, whose arrival ends in <see cref="TrainComplete"/>.</summary>
    public void SetTrain(SkeletonData data)
    {
        if (IsDestroyed || trainRoot == null || imageTrain == null) return;
        var still = SkeletonAnimation.NewObject(data, "Train", imageTrain.Transform);
        still.Skeleton?.SetSkin("default");
        var train = SkeletonAnimation.NewObject(data, "TrainAnimation", trainRoot);
        train.Skeleton?.SetSkin("default");
        train.Transform.LocalPosition = imageTrain.Transform.LocalPosition;
        train.State!.Complete += TrainComplete;
        train.GameObject.SetActive(false);
        TrainAnimation = train;
    }

    /// <summary>The railing in front of the track.</summary>
    public void SetRailing(SkeletonData data)
    {
        if (IsDestroyed || trainRoot == null) return;
        var railing = SkeletonAnimation.NewObject(data, "Railing", trainRoot);
        railing.Skeleton?.SetSkin("default");
        railing.Transform.LocalPosition = new Vector3(0, RailY - 34, 0);
        railing.State!.Complete += RailingComplete;
        Railing = railing;
    }

    // ---- layout ----

    const float RailY = 118;

    /// <summary>
    /// The hub over the whole canvas: the city behind, the railway with the still train, the station with the walkers,
    /// the phone, the buttons, the task badge and the two newbie overlays in front.
    /// </summary>
    public static CityUI Build(Transform parent)
    {
        var panel = PanelKit.Panel(parent, "CityPanel", "");
        // The backdrop covers the panel, and the hub itself catches no press: a press that lands on no control is a
        // press in the city. (Every full-screen fill costs a software renderer dearly, so the backing is not drawn.)
        var backing = panel.GetComponent<UIImage>()!;
        backing.RaycastTarget = false;
        backing.Enabled = false;
        var city = panel.AddComponent<CityUI>();
        var full = new Vector2(1280, 720);
        PanelKit.Picture(panel.Transform, "Sky", "city/sky", new Vector2(0, 180), new Vector2(1280, 360));
        PanelKit.Picture(panel.Transform, "Skyline", "city/skyline", new Vector2(0, 180), new Vector2(1280, 360));
        PanelKit.Picture(panel.Transform, "Platform", "city/platform", new Vector2(0, -170), new Vector2(1280, 380));

        var railway = GameObject.CreateUI("Railway", panel.Transform);
        PanelKit.Place((RectTransform)railway.Transform, Vector2.Zero, full);
        city.trainRoot = railway.Transform;
        var still = new GameObject("imageTrain", railway.Transform);
        still.Transform.LocalPosition = new Vector3(60, RailY, 0);
        city.imageTrain = still;
        var area = GameObject.CreateUI("Train", railway.Transform);
        city.trainArea = PanelKit.Place((RectTransform)area.Transform, new Vector2(-20, RailY + 60), new Vector2(520, 130));

        city.station = Station.Build(panel.Transform, new Vector2(0, -60));
        city.toy = city.station.toy;

        var ring = Joystick.Build(panel.Transform, new Vector2(-520, -170), 200);
        _ = ring;

        PanelKit.Button(panel.Transform, "RoleButton", "角 色", new Vector2(-550, 305), city.OnRoleButtonClick, ButtonStyle.Blue, new Vector2(150, 64));
        PhoneShake.Build(panel.Transform, new Vector2(-410, 305));

        var row = new (string Name, string Caption, Action Click)[]
        {
            ("ShopButton", "商 店", city.OnShopClick),
            ("TaskButton", "任 务", city.OnTaskClick),
            ("BagButton", "背 包", city.OnStoreHouseClick),
            ("FriendButton", "好 友", city.OnFriendClick),
            ("RankingButton", "排 行", city.OnRankingClick),
            ("SetupButton", "设 置", city.OnSetClick),
        };
        Button? task = null;
        for (int i = 0; i < row.Length; i++)
        {
            var b = PanelKit.Button(panel.Transform, row[i].Name, row[i].Caption, new Vector2(-40 + i * 124, -312), row[i].Click, new Vector2(112, 64));
            if (row[i].Name == "TaskButton") task = b;
        }
        city.goTaskPrompt = PanelKit.Badge(task!.Transform, "TaskPrompt", new Vector2(48, 24));
        PanelKit.Button(panel.Transform, "SwitchChatButton", "聊 天", new Vector2(-555, -312), city.OnSwitchChatClick, ButtonStyle.Green, new Vector2(140, 64));
        PanelKit.Button(panel.Transform, "ChatButton", "收 起", new Vector2(-420, -312), city.OnChatClick, ButtonStyle.Blue, new Vector2(110, 64));

        // Pointing at the tasks; the hub only ever hides it.
        var taskGuide = PanelKit.Card(panel.Transform, "newBieTaskBlakc", new Vector2(84, -232), new Vector2(220, 56), CardStyle.Dark);
        taskGuide.RaycastTarget = false;
        PanelKit.OnColour(PanelKit.Label(taskGuide.Transform, "Text", "任务在这里领取", Vector2.Zero, new Vector2(210, 50), 24));
        taskGuide.GameObject.SetActive(false);
        city.newBieTaskBlakc = taskGuide.GameObject;

        // Holds a new player to the train: everything else is under the shade.
        var levelGuide = PanelKit.Dim(panel.Transform, "newBieLevelBlakc");
        PanelKit.Title(levelGuide.Transform, "Hint", "坐上列车，去第一关吧！", new Vector2(0, 10), new Vector2(800, 60), 36);
        PanelKit.Button(levelGuide.Transform, "EnterLevelButton", "出 发", new Vector2(0, RailY + 60), city.OnEnterLevel, ButtonStyle.Green, new Vector2(200, 72));
        levelGuide.GameObject.SetActive(false);
        city.newBieLevelBlakc = levelGuide.GameObject;
        return city;
    }
}
