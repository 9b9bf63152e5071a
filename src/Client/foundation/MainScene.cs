using System.Numerics;
using Engine;
using ZarvoAsset;

/// <summary>
/// Builds the scene "Main" in two stages. First the camera, the asset loader and the table pool, which queues every
/// table read when it starts. Once every read has answered and the loader is idle, the rest is built as one unit:
/// the connection, the player model, the audio manager, the canvas with every screen, the shared dialog and the
/// floating tips, and the screen switcher with all its references. Nothing in the second stage can therefore meet a
/// table that is not in memory. The login panel is the one screen shown.
/// </summary>
public static class MainScene
{
    public const string Name = "Main";

    /// <summary>Raised once the second stage is built (its creation hooks have run; starts come next frame).</summary>
    public static event Action? Ready;

    public static void Register() => Scenes.Register(Name, Build);

    static void Build()
    {
        // A plain camera until the tables are in; the level stage brings the real one.
        var cam = new GameObject("Loading Camera").AddComponent<Camera>();
        cam.BackgroundColor = new Color(0.12f, 0.16f, 0.28f);
        // The start scene may have left the loader and the table pool alive; they outlive a scene change.
        StartLoading();
        new GameObject("MainSceneStarter").AddComponent<MainSceneStarter>();
    }

    /// <summary>
    /// Makes the asset loader and the table pool, which starts reading every table, unless they exist. The version
    /// check calls it as soon as the files are final, so the reads (paced at one a frame) run during its pause.
    /// </summary>
    public static void StartLoading()
    {
        if (!Asset.Exist) new GameObject("AssetLoader").AddComponent<Asset>();
        TablePool.FileReader = () => LoaderTableReader.Shared;
        if (TablePool.Instance == null) new GameObject("TablePool").AddComponent<TablePool>();
    }

    /// <summary>Waits, frame by frame, for the table reads; then builds the rest of the scene once.</summary>
    sealed class MainSceneStarter : Component
    {
        protected override void Update()
        {
            if (TablePool.Instance is not { AllReadsCompleted: true } || !Asset.Exist || !Asset.Instance.Idle) return;
            GameObject.Destroy(GameObject);
            Log.Info($"main scene: tables read by frame {Time.FrameCount}; building the screens");
            Runtime.Build(BuildScreens);
            Ready?.Invoke();
        }
    }

    /// <summary>The table pool reads its files through the asset loader, hot-update folder first.</summary>
    sealed class LoaderTableReader : ITableFileReader
    {
        public static readonly LoaderTableReader Shared = new();

        public void LoadFile(string fileRelativePath, string assetName, object? argument, Action<string, string, object?, byte[]?> onFileLoadComplated) =>
            Asset.Instance.LoadFile(fileRelativePath, assetName, argument, (p, n, a, b) => onFileLoadComplated(p, n, a, b));
    }

    static void BuildScreens()
    {
        var network = new GameObject("Network").AddComponent<Network>();
        network.IP = AppSettings.GameServerHost;
        network.Port = AppSettings.GameServerPort;
        new GameObject("PlayerData").AddComponent<PlayerData>();
        if (AudioManager.Instance == null) BuildAudio();

        // The level's world (camera, layers, planets, the level controller) lives behind every screen.
        if (GameObject.Find("Loading Camera") is { } loading) GameObject.Destroy(loading);
        var stage = LevelStage.Build();
        GeneratorToyTexture.Build(null);
        stage.Camera.CullingMask &= ~(1 << GeneratorToyTexture.SnapshotLayer);

        var canvasGo = GameObject.CreateUI("UIRoot");
        var canvas = canvasGo.AddComponent<Canvas>();
        var root = canvasGo.AddComponent<UIRoot>();
        root.canvasScaler = canvas;
        var parent = canvasGo.Transform;

        // Tree order is draw order: the hub at the back, pop-ups, the dialog and the tips in front.
        root.CityPanel = CityUI.Build(parent);
        root.LoginPanel = LoginUI.Build(parent);
        root.CreatePanel = CreateUI.Build(parent);
        var role = RoleUI.Build(parent);
        root.RolePanel = root.roleUI = role;
        root.SelectGameTypePanel = SelectGameType.Build(parent);
        root.MainPanel = MainUI.Build(parent);
        root.SettlementPanel = SettlementUI.Build(parent);
        FailedUI.Build(parent);
        root.ShopPanel = ShopUI.Build(parent);
        var bag = StoreHouseUI.Build(parent);
        var task = TaskUI.Build(parent);
        var ranking = RankingUI.Build(parent);
        var setup = SetupUI.Build(parent);
        root.friendUI = FriendUI.Build(parent);
        root.donatePanel = DonateUI.Build(parent);
        root.donateTextPanel = DonateTextUI.Build(parent);
        // The lobby is the mode screen's multiplayer tab; the room covers the whole screen above it.
        root.PVPPanel = PVPUI.Build(root.SelectGameTypePanel.Transform);
        root.SelectGameTypePanel.goPvP = root.SelectGameTypePanel.goRoom = root.PVPPanel.GameObject;
        root.RoomPanel = RoomUI.Build(parent);
        root.composeUI = role.ComposePanel.GetComponent<ComposeUI>()!;
        root.SignPanel = role.SignPanel.GetComponent<SignUI>()!;
        root.donatePanel.shortcutUI = ShortcutUI.Build(parent);
        var addPhysical = AddPhysicalUI.Build(parent);
        var exchange = ExchangeUI.Build(parent);
        root.AmountPanel = AmounUI.Build(parent);
        root.reportPlayer = ReportPlayer.Build(parent);
        root.chatUI = ChatUI.Build(parent);

        var city = root.CityPanel;
        root.ShopPanel.CityPanel = city;
        (city.goStoreHouse, city.goTask, city.goRanking, city.goSetup) = (bag.GameObject, task.GameObject, ranking.GameObject, setup.GameObject);
        city.friendUI = root.friendUI;
        bag.CityPanel = task.CityPanel = city;
        city.chatUI = root.chatUI;
        // The ticker of world lines sits at the hub's bottom-left and hears every world line of the run.
        SimpleChatWindow.Build(city.Transform, TickerAt);
        if (root.SelectGameTypePanel.selectLevelUI is { } map) map.goAddPhysical = addPhysical.GameObject;
        foreach (var screen in new Component[] { city, root.ShopPanel })
            BuildTop(screen.Transform, addPhysical.GameObject, exchange.GameObject, root.chatUI);

        root.MessageBox = MessageBox.Build(parent);
        (root.floatWin, root.floatWinRoot) = BuildTips(parent);

        Network.ShowDisconnectDialog = (text, ok) => UIRoot.Instance?.MessageBox.Show(text, "", ok, (string?)null);
        PlayerData.SetMessageBoxCaptions = (ok, cancel) => UIRoot.Instance?.MessageBox.SetButtonText(ok, cancel);

        foreach (var panel in new Component[] { city, root.MainPanel, root.CreatePanel, root.RolePanel, root.SelectGameTypePanel, root.SettlementPanel })
            panel.GameObject.SetActive(false);
        city.LoadTrain();
        GlyphsAhead.Start(parent);
    }

    static void BuildAudio()
    {
        var go = new GameObject("AudioManager");
        var audio = go.AddComponent<AudioManager>();
        audio.MainAudio = go.AddComponent<AudioSource>();
        audio.MainAudio.Volume = 0.6f;
        audio.ClickAudio = go.AddComponent<AudioSource>();
        audio.ClickAudio.Volume = 1f;
    }

    /// <summary>The ticker's bottom centre on the hub: just above the chat buttons of the bottom edge, so it hides neither.</summary>
    public static readonly Vector2 TickerAt = new(-420, -272);

    /// <summary>The currency bar along the top edge of a screen.</summary>
    static Top BuildTop(Transform screen, GameObject addPhysical, GameObject exchange, ChatUI chat)
    {
        var go = GameObject.CreateUI("Top", screen);
        PanelKit.Place((RectTransform)go.Transform, new Vector2(340, 310), new Vector2(560, 60));
        var top = go.AddComponent<Top>();
        (top.goAddPhysical, top.goExchageUI, top.chatUI) = (addPhysical, exchange, chat);
        var slots = new (string Caption, string Icon, Action Click)[]
        {
            ("金币", "item/icon_gold", top.AddGoldButtonClick), ("钻石", "item/icon_diamond", top.AddDiamondButtonClick),
            ("体力", "item/icon_physical", top.AddPhysicalButtonClick),
        };
        var texts = new Text[3];
        for (int i = 0; i < 3; i++)
            texts[i] = PanelKit.CurrencyCapsule(go.Transform, slots[i].Caption, slots[i].Icon, new Vector2(-185 + i * 185, 0), 150, slots[i].Click);
        (top.GoldText, top.DiamondText, top.PhysicalText) = (texts[0], texts[1], texts[2]);
        return top;
    }

    /// <summary>
    /// The shared dialog. Until its own layout is in, the dialog is a shade with a panel, its title and body, and the
    /// confirm, cancel and single buttons, carrying the dialog component.
    /// </summary>
    /// <summary>The floating tip's template (switched off) and the root the tips rise in, at the screen's centre.</summary>
    static (GameObject Template, GameObject Root) BuildTips(Transform parent)
    {
        var tipRoot = GameObject.CreateUI("FloatWinRoot", parent);
        PanelKit.Place((RectTransform)tipRoot.Transform, Vector2.Zero, Vector2.Zero);
        var template = GameObject.CreateUI("FloatWin", parent);
        PanelKit.Place((RectTransform)template.Transform, Vector2.Zero, new Vector2(520, 64));
        var tip = template.AddComponent<FloatWin>();
        tip.Content = PanelKit.Label(template.Transform, "Content", "", Vector2.Zero, new Vector2(500, 56), 28);
        template.SetActive(false);
        return (template, tipRoot);
    }
}
