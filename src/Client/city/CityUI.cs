using System.Numerics;
using Engine;
using ZarvoAsset;

/// <summary>
/// The city hub, the screen the player comes back to between everything else. Showing it checks for waiting
/// friend requests; its buttons open the other screens. The train plays its arrival when the player comes back
/// from the level map (<see cref="Return"/>).
/// </summary>
public class CityUI : Component
{
    public const string TrainBundle = "anim/train/train";

    /// <summary>The still picture of the train, shown while no arrival plays.</summary>
    public GameObject? imageTrain;
    /// <summary>The train while it plays its arrival; absent until its art has loaded.</summary>
    public SkeletonAnimation? TrainAnimation;
    public Transform? trainRoot;

    protected override void OnEnable() => CheckMessage();

    public void CheckMessage()
    {
        if (PlayerData.Instance is { listAddFriendRequest.Count: > 0 }) EventDispatcher.TriggerEvent(EventDispatcherType.PhoneCall);
    }

    public void Return()
    {
        imageTrain?.SetActive(false);
        if (TrainAnimation?.State == null)
        {
            Log.Warn("CityUI: the train's art is not loaded; no arrival to play");
            return;
        }
        TrainAnimation.GameObject.SetActive(true);
        TrainAnimation.TimeScale = 1;
        TrainAnimation.State.SetAnimation(0, "passoff", false);
    }

    // ---- buttons ----

    static void Click() => AudioManager.Instance?.PlaySound("click");

    public void OnTrainButtonClick()
    {
        if (EventSystem.PressedThisFrame && EventSystem.IsPointerOverUI()) return;
        UIRoot.Instance?.ShowSelectLevelUI();
    }

    public void OnRoleButtonClick() { Click(); UIRoot.Instance?.ShowRoleUI(); }
    public void OnShopButtonClick() { Click(); UIRoot.Instance?.ShowShopUI(); }
    public void OnPvpButtonClick() { Click(); UIRoot.Instance?.ShowPvPUI(); }

    /// <summary>Screens that open over the hub by turning their own panel on.</summary>
    public GameObject? goStoreHouse, goFriend, goTask, goRanking, goSetup;
    public ChatUI? chatUI;

    void Open(GameObject? panel) { Click(); panel?.SetActive(true); }
    public void OnBagButtonClick() => Open(goStoreHouse);

    /// <summary>Told by the bag, tasks and shop when they close; the walking area needs nothing from them yet.</summary>
    public void EnableWalkArea() { }
    public void OnFriendButtonClick() => Open(goFriend);
    public void OnChatButtonClick() { Click(); chatUI?.Open(); }
    public void OnTaskButtonClick() => Open(goTask);
    public void OnRankingButtonClick() => Open(goRanking);
    public void OnSetupButtonClick() => Open(goSetup);

    // ---- layout ----

    static readonly Color Sky = new(0.78f, 0.90f, 0.97f);

    /// <summary>The hub panel with its button row, the phone, the station with the walker, and the train (its art loads later).</summary>
    public static CityUI Build(Transform parent)
    {
        var panel = PanelKit.Panel(parent, "CityPanel", "城市", Sky);
        var city = panel.AddComponent<CityUI>();

        var still = GameObject.CreateUI("imageTrain", panel.Transform);
        PanelKit.Place((RectTransform)still.Transform, new Vector2(0, -260), new Vector2(520, 90));
        still.AddComponent<UIImage>().Color = new Color(0.45f, 0.30f, 0.55f);
        PanelKit.Label(still.Transform, "Text", "列车", Vector2.Zero, new Vector2(520, 90), 30).Color = Color.White;
        still.AddComponent<Button>().OnClick += city.OnTrainButtonClick;
        city.imageTrain = still;
        city.trainRoot = panel.Transform;

        var buttons = new (string Name, string Caption, Action Click)[]
        {
            ("LevelButton", "关 卡", city.OnTrainButtonClick),
            ("RoleButton", "角 色", city.OnRoleButtonClick),
            ("ShopButton", "商 店", city.OnShopButtonClick),
            ("BagButton", "背 包", city.OnBagButtonClick),
            ("TaskButton", "任 务", city.OnTaskButtonClick),
            ("FriendButton", "好 友", city.OnFriendButtonClick),
            ("ChatButton", "聊 天", city.OnChatButtonClick),
            ("RankingButton", "排 行", city.OnRankingButtonClick),
            ("SetupButton", "设 置", city.OnSetupButtonClick),
            ("PvpButton", "对 战", city.OnPvpButtonClick),
        };
        for (int i = 0; i < buttons.Length; i++)
        {
            var (name, caption, click) = buttons[i];
            PanelKit.Button(panel.Transform, name, caption, new Vector2(-540 + i * 120, -150), click, new Vector2(110, 60));
        }

        PhoneShake.Build(panel.Transform, new Vector2(560, 210));
        Station.Build(panel.Transform);
        return city;
    }

    /// <summary>Loads the train's skeleton from its bundle; until it is there the still picture stands in.</summary>
    public void LoadTrain()
    {
        if (!Asset.Exist)
        {
            Log.Warn("CityUI: no asset loader; the train's art is absent");
            return;
        }
        SkeletonBundle.Load(TrainBundle, 1f, data =>
        {
            if (IsDestroyed || trainRoot == null) return;
            var train = SkeletonAnimation.NewObject(data, "TrainAnimation", trainRoot);
            train.Skeleton?.SetSkin("default");
            // Read at scale 1: the art's pixels are the hub's canvas units.
            train.Transform.LocalPosition = new Vector3(0, -300, 0);
            train.GameObject.SetActive(false);
            TrainAnimation = train;
            Log.Info("CityUI: train loaded");
        });
    }
}

/// <summary>The hub's phone icon: it shakes while friend requests or messages wait.</summary>
public class PhoneShake : Component
{
    public Transform? phone;
    public bool bShake;
    Tween? shakeTween;

    protected override void Start()
    {
        EventDispatcher.AddEventListener(EventDispatcherType.PhoneCall, PhoneCall);
        EventDispatcher.AddEventListener(EventDispatcherType.CancelCall, CancelCall);
    }

    public void PhoneCall()
    {
        if (IsDestroyed || bShake) return;
        Shake();
    }

    public void Shake()
    {
        bShake = true;
        shakeTween = (phone ?? Transform).ShakePosition(1f, 3, 10, 90, false, true).SetLoops(-1);
    }

    public void CancelCall()
    {
        bShake = false;
        shakeTween?.Kill();
        shakeTween = null;
    }

    public static PhoneShake Build(Transform parent, Vector2 position)
    {
        var go = GameObject.CreateUI("Phone", parent);
        PanelKit.Place((RectTransform)go.Transform, position, new Vector2(90, 90));
        go.AddComponent<UIImage>().Color = new Color(0.30f, 0.70f, 0.45f);
        PanelKit.Label(go.Transform, "Text", "电话", Vector2.Zero, new Vector2(90, 90), 26).Color = Color.White;
        var shake = go.AddComponent<PhoneShake>();
        shake.phone = go.Transform;
        return shake;
    }
}
