using System.Numerics;
using Engine;

/// <summary>
/// The own-character panel: the avatar in the outfit being worn, and the achievement, crafting, fitting-room and
/// sign-in screens, which lie on top of it and are shown and hidden by turning their objects on and off.
/// The avatar is built again every time the panel is shown and when the fitting room is closed from here;
/// hiding the panel keeps it until the next build replaces it.
/// </summary>
public class RoleUI : Component
{
    public GameObject SignPanel = null!;
    public GameObject ComposePanel = null!;
    public GameObject FashionPanel = null!;
    public GameObject AchievementPanel = null!;
    public AssembleToy assembleToy = null!;

    protected override void OnEnable() => ShowAvatar();

    public void OnAchievementButtonClick()
    {
        Play("click");
        AchievementPanel.SetActive(true);
    }

    public void OnComposeButtonClick()
    {
        Play("click");
        SignPanel.SetActive(false);
        ComposePanel.SetActive(true);
    }

    public void OnFashionButtonClick()
    {
        Play("click");
        FashionPanel.SetActive(true);
    }

    public void OnSignButtonClick()
    {
        Play("click");
        ComposePanel.SetActive(false);
        SignPanel.SetActive(true);
    }

    public void OnPlantButtonClick()
    {
        Play("click");
        UIRoot.Instance?.CreateFloatWin("没有用的机器");
    }

    public void OnCloseCompose()
    {
        Play("click_off");
        ComposePanel.SetActive(false);
    }

    public void OnCloseSign()
    {
        Play("click_off");
        SignPanel.SetActive(false);
    }

    /// <summary>
    /// The avatar is asked for in the outfit just saved before anything else happens: hiding the fitting room does
    /// that (<see cref="OnFittingRoomHidden"/>); an already hidden one is rebuilt here.
    /// </summary>
    public void OnCloseFashion()
    {
        if (FashionPanel.ActiveSelf) FashionPanel.SetActive(false);
        else ShowAvatar();
        Play("click_off");
    }

    /// <summary>
    /// The fitting room has its own way out besides the close control here; either way the avatar must wear what was
    /// saved or switched to there. Hiding this whole panel hides the fitting room too, and needs no new avatar.
    /// </summary>
    void OnFittingRoomHidden()
    {
        if (GameObject.ActiveInHierarchy) ShowAvatar();
    }

    public void OnExitButtonClick()
    {
        Play("click_off");
        UIRoot.Instance?.ShowCityUI();
    }

    static void Play(string sound) => AudioManager.Instance?.PlaySound(sound);

    /// <summary>
    /// Dresses the avatar in wardrobe slot 0 of the current model; without that slot the bare model shows.
    /// Before a role is known there is nothing to show.
    /// </summary>
    void ShowAvatar()
    {
        var role = PlayerData.Instance?.Role;
        if (role == null || assembleToy == null) return;
        var outfit = role.roleList.Find(r => r.id == role.curRoleId)?.cupboardList.Find(c => c.id == 0)?.partList;
        assembleToy.Create(outfit, role.curRoleId, AvatarView.Front, OnAvatarBuilt);
    }

    void OnAvatarBuilt()
    {
        assembleToy.skeletonAnimation?.State?.SetAnimation(0, "idel", true);
        assembleToy.SetLayer(4, "UI");
    }

    /// <summary>
    /// The panel over the whole of <paramref name="parent"/>, hidden, with its four screens on top of it. The fitting
    /// room and the achievements lie inside it; the sign-in and crafting screens are its next siblings, because the
    /// screen switcher also shows them as its <c>SignPanel</c> and <c>composeUI</c> (sign-in over the city).
    /// </summary>
    public static RoleUI Build(Transform parent)
    {
        return Runtime.Build(() =>
        {
            var panel = AvatarScreenKit.Panel("RoleUI", parent, AvatarScreenKit.PanelColor);
            var ui = panel.GameObject.AddComponent<RoleUI>();
            PanelKit.Title(panel, "Title", "我的角色", new Vector2(0, 300), new Vector2(600, 70), 44);

            PanelKit.Card(panel, "Stage", new Vector2(-250, -20), new Vector2(420, 470), CardStyle.Dark);
            // Skeleton units are world units: 150 canvas units each makes the avatar about 330 tall.
            var toy = new GameObject("AssembleToy", panel);
            toy.Transform.LocalPosition = new Vector3(-250, -215, 0);
            toy.Transform.LocalScale = new Vector3(150, 150, 1);
            ui.assembleToy = toy.AddComponent<AssembleToy>();

            var buttons = new (string Name, string Caption, Action Click)[]
            {
                ("AchievementButton", "成 就", ui.OnAchievementButtonClick),
                ("ComposeButton", "合 成", ui.OnComposeButtonClick),
                ("FashionButton", "时 装", ui.OnFashionButtonClick),
                ("SignButton", "签 到", ui.OnSignButtonClick),
                ("PlantButton", "机 器", ui.OnPlantButtonClick),
            };
            for (int i = 0; i < buttons.Length; i++)
                AvatarScreenKit.Button(buttons[i].Name, panel, buttons[i].Caption, 220, 70, 260, 170 - i * 95, buttons[i].Click);
            // Top left, where every screen keeps its way back.
            PanelKit.Button(panel, "ExitButton", "返 回", new Vector2(-540, 310), ui.OnExitButtonClick, ButtonStyle.Blue, new Vector2(150, 60));

            // Each sub-screen gets the panel's own close control beside whatever closing it has of its own.
            var fitting = FittingRoom.Build(panel);
            fitting.Hidden += ui.OnFittingRoomHidden;
            ui.FashionPanel = WithClose(fitting, ui.OnCloseFashion);
            // The fitting room's pop-ups cover the close control too.
            fitting.popups.SetAsLastSibling();
            // The medal wall and the sign-in bring their own close buttons.
            ui.AchievementPanel = AchievementUI.Build(panel).GameObject;
            panel.GameObject.SetActive(false);
            ui.SignPanel = SignUI.Build(parent).GameObject;
            // Crafting brings its own close button.
            ui.ComposePanel = ComposeUI.Build(parent).GameObject;
            return ui;
        });
    }

    static GameObject WithClose(Component screen, Action onClose)
    {
        PanelKit.IconButton(screen.Transform, "CloseButton", IconKind.Close, new Vector2(580, 300), onClose);
        return screen.GameObject;
    }
}
