using System.Numerics;
using Engine;

/// <summary>
/// The mode screen: the level, multiplayer and endless tabs beside the player's avatar, badge and name, with
/// the public chat sliding in from the left. Each time it shows it reopens on the tab of the last kind of run
/// and dresses the avatar anew.
/// </summary>
public class SelectGameType : Component
{
    public const float ChatShownX = -333, ChatHiddenX = -960, ChatSlideTime = 0.5f;


    public UIImage? buttonSingle;
    public UIImage? buttonMulti;
    public UIImage? buttonEndless;
    public GameObject? goSingle;
    public GameObject? goEndless;
    public GameObject? goPvP;
    public GameObject? goRoom;
    public ChatUI? chatUI;
    public AssembleToy? assembleToy;
    public SelectLevelUIEx? selectLevelUI;
    public Text? textName;
    public UIImage? imageLevel;
    public GameObject? newbieExitLevel;
    public bool ChatWinIsTween;

    static PlayerSet? Flags => PlayerData.Instance?.playerSet;

    /// <summary>Refreshes the level map (the level controller calls it after a won level, while this screen is hidden).</summary>
    public void Refresh() => selectLevelUI?.Refresh();

    protected override void OnEnable()
    {
        // The chat panel is the switcher's; a scene built before the switcher woke up finds it here.
        chatUI ??= UIRoot.Instance?.chatUI;
        if (selectLevelUI != null) selectLevelUI.chatUI ??= chatUI;
        var player = PlayerData.Instance;
        if (player?.levelType == PlayerData.LevelType.Endless) ShowTab(buttonEndless, goEndless);
        else ShowTab(buttonSingle, goSingle);

        var role = player?.Role;
        if (role == null) return;
        DressAvatar(role);
        if (imageLevel != null)
        {
            var badge = ExpTables.Instance.GetItem(role.lv);
            if (badge == null) Log.Warn($"mode screen: table 'exp' has no row for level {role.lv}; no badge");
            imageLevel.Sprite = ModeWidgets.SpriteOf(badge?.icon);
        }
        if (textName != null) textName.Value = RichText.Escape(role.name);
    }

    void DressAvatar(protocol.Role role)
    {
        if (assembleToy == null) return;
        var outfit = role.roleList.Find(d => d.id == role.curRoleId)?.cupboardList.Find(c => c.id == 0)?.partList;
        if (outfit == null)
        {
            Log.Warn($"mode screen: role {role.id} has no worn outfit for model {role.curRoleId}; no avatar");
            return;
        }
        var toy = assembleToy;
        toy.Create(outfit, role.curRoleId, 1, () => toy.skeletonAnimation?.State?.SetAnimation(0, "idel", true));
    }

    /// <summary>The active tab's button is white and its content shows; the other two are grey and hidden.</summary>
    void ShowTab(UIImage? button, GameObject? contents)
    {
        foreach (var b in new[] { buttonSingle, buttonMulti, buttonEndless })
            if (b != null) PanelKit.SetTabLook(b, b == button);
        // Hide before showing, so a tab's content never shows beside another's.
        foreach (var go in new[] { goEndless, goSingle, goPvP })
            if (go != null && go != contents) go.SetActive(false);
        contents?.SetActive(true);
    }

    public void OnSingleClick()
    {
        ModeWidgets.Click();
        ShowTab(buttonSingle, goSingle);
    }

    public void OnMultiClick()
    {
        if (Flags?.NewBie ?? false) return;
        ModeWidgets.Click();
        ShowTab(buttonMulti, goPvP);
    }

    public void OnEndlessClick()
    {
        if (Flags?.NewBie ?? false) return;
        ModeWidgets.Click();
        ShowTab(buttonEndless, goEndless);
    }

    public void OnExitClick()
    {
        if (Flags is { NewBie: true, NewBieLevelPhase: 0 }) return;
        newbieExitLevel?.SetActive(false);
        ModeWidgets.ClickOff();
        UIRoot.Instance?.ReturnCity();
    }

    public void OnChatClick()
    {
        if (Flags?.NewBie ?? false) return;
        if (ChatWinIsTween || chatUI == null || chatUI.IsTween) return;
        ChatWinIsTween = true;
        var chat = chatUI.Transform;
        if (chatUI.GameObject.ActiveSelf)
        {
            chat.LocalMoveXTo(ChatHiddenX, ChatSlideTime).OnComplete(chatWinCloseComplete);
            return;
        }
        chatUI.GameObject.SetActive(true);
        if (chat is RectTransform rt) rt.AnchoredPosition = rt.AnchoredPosition with { X = ChatHiddenX };
        chat.LocalMoveXTo(ChatShownX, ChatSlideTime).OnComplete(chatWinTweenComplete);
    }

    public void chatWinCloseComplete()
    {
        ChatWinIsTween = false;
        chatUI?.GameObject.SetActive(false);
    }

    public void chatWinTweenComplete() => ChatWinIsTween = false;

    // ---- layout ----

    /// <summary>
    /// The mode screen's panel, hidden until the screen switcher shows it. The scene gives it the public chat
    /// panel (<see cref="chatUI"/>, also the map's) and the PVP lobby as the multiplayer tab's content (<see cref="goPvP"/>).
    /// </summary>
    public static SelectGameType Build(Transform parent) => Runtime.Build(() =>
    {
        var root = ModeWidgets.Fill("SelectGameType", parent);
        root.GameObject.SetActive(false);
        var screen = root.GameObject.AddComponent<SelectGameType>();
        PanelKit.SetBackdrop(root.GameObject.AddComponent<UIImage>(), Backdrop.Night);

        screen.buttonSingle = Tab("ButtonSingle", root, "闯关模式", -60, screen.OnSingleClick);
        screen.buttonMulti = Tab("ButtonMulti", root, "多人模式", 160, screen.OnMultiClick);
        screen.buttonEndless = Tab("ButtonEndless", root, "无尽模式", 380, screen.OnEndlessClick);
        var exit = ModeWidgets.Button("Exit", root, "返回", 120, 56, -570, 316, new Color(0.85f, 0.4f, 0.4f), screen.OnExitClick);
        screen.newbieExitLevel = ModeWidgets.Label("NewbieExitLevel", exit.Transform, "点这里回城", 22, 160, 30, 0, -46, color: Color.White).GameObject;
        screen.newbieExitLevel.SetActive(false);
        ModeWidgets.Button("Chat", root, "聊天", 120, 56, -570, -316, new Color(0.35f, 0.6f, 0.85f), screen.OnChatClick);

        screen.imageLevel = ModeWidgets.Image("ImageLevel", root, 64, 64, -560, 200, Color.White);
        screen.textName = PanelKit.OnColour(ModeWidgets.Label("TextName", root, "", 28, 200, 44, -430, 200, TextAnchor.MiddleLeft));
        ModeWidgets.Card("Stage", root, 260, 34, -490, -212, CardStyle.Dark);
        var avatar = ModeWidgets.Rect("AssembleToy", root, 0, 0, -490, -205);
        // The avatar is built in world units; one unit is this many canvas units here.
        avatar.LocalScale = new Vector3(150, 150, 1);
        screen.assembleToy = avatar.GameObject.AddComponent<AssembleToy>();

        screen.selectLevelUI = SelectLevelUIEx.Build(root);
        screen.goSingle = screen.selectLevelUI.GameObject;
        screen.goEndless = EndlessUI.Build(root).GameObject;
        screen.chatUI = UIRoot.Instance?.chatUI;
        screen.selectLevelUI.chatUI = screen.chatUI;
        return screen;
    });

    static UIImage Tab(string name, Transform parent, string caption, float x, Action onClick)
    {
        var tab = ModeWidgets.Image(name, parent, 200, 60, x, 316, Color.White, raycast: true);
        PanelKit.SetTabLook(tab, false);
        tab.GameObject.AddComponent<Button>().OnClick += onClick;
        PanelKit.OnColour(ModeWidgets.Label("Text", tab.Transform, caption, 28, 200, 60));
        return tab;
    }
}
