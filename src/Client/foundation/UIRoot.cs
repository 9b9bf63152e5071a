/*
 * Holds the references to the scene's panels and moves the player between login, city, level map,
 * shop and running level, switching panels through Set. Awake publishes the instance; Start then
 * hooks up the StartLevel and ExitLevel events and the login and role-creation replies, whose
 * handlers lead to ShowCityUI once there is a role. The other public methods are called directly.
 * A panel that a method does not mention keeps the state it had, so what is visible depends on the
 * calls before.
 */
using System.Numerics;
using Engine;

/// <summary>
/// The main scene's screen switcher. Each show operation turns a fixed set of panels off and on in a fixed
/// order; turning a panel on or off is what starts or stops that screen, so the order is the order in which
/// the screens' own handlers run. There is no screen stack.
/// </summary>
public partial class UIRoot : Component
{
    static UIRoot? msInstance;
    public static UIRoot? Instance => msInstance;

    /// <summary>
    /// The null! only quiets the nullable check: a panel left unassigned is null at run time, which
    /// Set tolerates but direct calls such as CityPanel.Return() do not.
    /// </summary>
    public LoginUI LoginPanel = null!;
    public MainUI MainPanel = null!;
    public CityUI CityPanel = null!;
    public ShopUI ShopPanel = null!;
    public CreateUI CreatePanel = null!;
    public MessageBox MessageBox = null!;
    public SelectGameType SelectGameTypePanel = null!;
    public RoleUI RolePanel = null!;
    public AmounUI AmountPanel = null!;
    public SignUI SignPanel = null!;
    public ChatUI chatUI = null!;
    public FriendUI friendUI = null!;
    public GameObject floatWin = null!;
    public GameObject floatWinRoot = null!;
    public SettlementUI SettlementPanel = null!;
    public DonateUI donatePanel = null!;
    public DonateTextUI donateTextPanel = null!;
    public ReportPlayer reportPlayer = null!;
    public ComposeUI composeUI = null!;
    /// <summary>
    /// A separate reference from RolePanel, though of the same type: ShowComposeUI turns this one
    /// on, while the full-screen switches act on RolePanel.
    /// </summary>
    public RoleUI roleUI = null!;
    public PVPUI PVPPanel = null!;
    public RoomUI RoomPanel = null!;
    public Canvas canvasScaler = null!;

    protected override void Awake() => msInstance = this;

    protected override void OnDestroy()
    {
        // A later instance's Awake may already have taken the field; destroying the older one must
        // not clear it.
        if (msInstance == this) msInstance = null;
    }

    protected override void Start()
    {
        GameObject.DontDestroyOnLoad(GameObject);
        EventDispatcher.AddEventListener<float, int>(EventDispatcherType.StartLevel, EnterLevel);
        EventDispatcher.AddEventListener(EventDispatcherType.ExitLevel, ExitLevel);
        // Network has to exist by now: with a null Instance the registration is skipped and not
        // retried here.
        Network.Instance?.RegisterHandler((int)protocol.SToC.RESPONSELOGIN, LoginResult);
        Network.Instance?.RegisterHandler((int)protocol.SToC.RESPONSECREATE, CreateResult);
    }

    static void Set(Component? panel, bool on) => panel?.GameObject.SetActive(on);

    /// <summary>
    /// PlayerData's Role and playerSet must be stored first, as both reply handlers do, because
    /// they decide the sign panel.
    /// </summary>
    public void ShowCityUI()
    {
        SwitchToCity();
        var role = PlayerData.Instance?.Role;
        // Without player data the player counts as new, which keeps the sign panel off.
        // LoginResult clears NewBie above level 1, so a level 2 role with isSign set gets the
        // panel.
        bool newbie = PlayerData.Instance?.playerSet.NewBie ?? true;
        Set(SignPanel, role != null && !newbie && role.isSign);
    }

    /// <summary>
    /// Unlike ShowCityUI this leaves SignPanel as it was; Return runs once CityPanel is active.
    /// </summary>
    public void ReturnCity()
    {
        SwitchToCity();
        CityPanel.Return();
    }

    void SwitchToCity()
    {
        Set(LoginPanel, false);
        Set(MainPanel, false);
        Set(CreatePanel, false);
        Set(CityPanel, true);
        Set(RolePanel, false);
        Set(SelectGameTypePanel, false);
        Set(ShopPanel, false);
    }

    public void ShowSelectLevelUI()
    {
        Set(LoginPanel, false);
        Set(MainPanel, false);
        Set(CreatePanel, false);
        Set(CityPanel, false);
        Set(RolePanel, false);
        Set(ShopPanel, false);
        Set(SettlementPanel, false);
        Set(SelectGameTypePanel, true);
    }

    public void ShowRoleUI()
    {
        Set(LoginPanel, false);
        Set(MainPanel, false);
        Set(CreatePanel, false);
        Set(CityPanel, false);
        Set(ShopPanel, false);
        Set(SelectGameTypePanel, false);
        Set(RolePanel, true);
    }

    public void ShowShopUI()
    {
        // Over the level map the hub is hidden too, so the shop's close must bring the map back.
        bool overLevelMap = SelectGameTypePanel != null && SelectGameTypePanel.GameObject.ActiveSelf && CityPanel?.GameObject.ActiveSelf != true;
        // The map test above has to precede these switches, since they turn SelectGameTypePanel
        // off. CityPanel is left alone, so a shop opened from the city lies over it.
        Set(LoginPanel, false);
        Set(MainPanel, false);
        Set(CreatePanel, false);
        Set(SelectGameTypePanel, false);
        Set(RolePanel, false);
        Set(ShopPanel, true);
        if (overLevelMap && ShopPanel != null) ShopPanel.ReturnToLevelMap = true;
    }

    public void ShowMoneyShopUI()
    {
        Set(LoginPanel, false);
        Set(MainPanel, false);
        Set(CreatePanel, false);
        Set(CityPanel, true);
        Set(SelectGameTypePanel, false);
        Set(RolePanel, false);
        Set(ShopPanel, true);
        // The city was just turned on behind the shop, so there is no map to bring back; this
        // drops a true left by ShowShopUI.
        ShopPanel.ReturnToLevelMap = false;
        ShopPanel.ShowMoney();
    }

    public void ShowSettlementUI(List<protocol.Item> rewards, bool win)
    {
        Set(SettlementPanel, true);
        SettlementPanel.Show(rewards, win);
    }

    public void ShowComposeUI()
    {
        Set(CityPanel, false);
        Set(roleUI, true);
        Set(composeUI, true);
    }

    public void FormChatUIToFrindUI(int playerId)
    {
        Set(chatUI, false);
        friendUI.ShowRecent(playerId);
    }

    /// <summary>
    /// Only the friend and chat panels are closed here; donatePanel is not activated through Set
    /// but handed the player id through Show.
    /// </summary>
    public void ShowDonateUI(int playerId)
    {
        Set(friendUI, false);
        Set(chatUI, false);
        donatePanel.Show(playerId);
    }

    public void ShowDonateTextUI(int playerId)
    {
        Set(friendUI, false);
        Set(chatUI, false);
        donateTextPanel.Show(playerId);
    }

    public void ShowReportUI(int playerId, string name)
    {
        Set(friendUI, false);
        Set(chatUI, false);
        reportPlayer.Show(playerId, name);
    }

    public void ShowPvPUI() => Set(PVPPanel, true);

    public void ShowRoomUI(protocol.Room room)
    {
        Set(PVPPanel, false);
        RoomPanel.Show(room);
    }

    /// <summary>
    /// CreatePanel, RolePanel and ShopPanel are not touched; ShowSelectLevelUI has already turned
    /// them off when the level is entered from the map.
    /// </summary>
    public void EnterLevel(float totalTime, int planetCount)
    {
        AudioManager.Instance?.PlayMusic("bgm_run", false);
        Set(CityPanel, false);
        Set(LoginPanel, false);
        Set(MainPanel, true);
        MainPanel.TimeDownSlider(0);
        Set(SelectGameTypePanel, false);
        Set(SettlementPanel, false);
    }

    /// <summary>
    /// Leads back to the level map, not the city. It also closes SettlementPanel, so a settlement
    /// shown before this event does not outlast it.
    /// </summary>
    public void ExitLevel()
    {
        AudioManager.Instance?.PlayMusic("bgm_main", false);
        Set(LoginPanel, false);
        Set(MainPanel, false);
        Set(CityPanel, false);
        Set(ShopPanel, false);
        Set(SettlementPanel, false);
        Set(SelectGameTypePanel, true);
    }

    /// <summary>A new floating tip under the tip root, rising from 216 below it for a second.</summary>
    public void CreateFloatWin(string content)
    {
        var tip = Runtime.Build(() => FloatWin.Instantiate(floatWin, floatWinRoot.Transform));
        tip.GameObject.SetActive(true);
        // Scale and position are relative to floatWinRoot and are set before StartFloat, so the
        // tip starts from a known place.
        tip.Transform.LocalScale = Vector3.One;
        tip.Transform.LocalPosition = new Vector3(0, -216, 0);
        tip.StartFloat(content);
    }

    /// <summary>Switches landscape-left and portrait; any other orientation is left alone.</summary>
    public void ChangeScreenOrientation()
    {
        // Orientation, reference resolution and chat layout change together: from landscape,
        // 1280x720 becomes 720x1280, and a second call restores it. Chat is passed the new
        // orientation explicitly.
        switch (Screen.Orientation)
        {
            case ScreenOrientation.LandscapeLeft:
                Screen.Orientation = ScreenOrientation.Portrait;
                canvasScaler.ReferenceResolution = new Vector2(720, 1280);
                chatUI.ChangeScreenOrientation(ScreenOrientation.Portrait);
                break;
            case ScreenOrientation.Portrait:
                Screen.Orientation = ScreenOrientation.LandscapeLeft;
                canvasScaler.ReferenceResolution = new Vector2(1280, 720);
                chatUI.ChangeScreenOrientation(ScreenOrientation.LandscapeLeft);
                break;
        }
    }
}
