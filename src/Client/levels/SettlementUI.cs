using System.Globalization;
using System.Numerics;
using Engine;
using protocol;

/// <summary>
/// The result screen: won or lost, the player's avatar cheering or sulking, and the rewards with the level's exp
/// last. The screen switcher shows it and then calls <see cref="Show"/>; the rows live until the screen is hidden.
/// </summary>
public class SettlementUI : Component
{
    public const int ExpItem = 25;

    public Func<Transform, SettlementItem> itemTemplate = SettlementItem.Build;
    public Transform ListContent = null!;
    public GameObject ImageWin = null!;
    public GameObject ImageLose = null!;
    public AssembleToy? assembleToy;
    public List<SettlementItem> list = new();

    bool _win;

    public void Show(List<Item>? listItem, bool win)
    {
        ImageWin.SetActive(win);
        ImageLose.SetActive(!win);
        _win = win;
        BuildAvatar();
        if (listItem == null) return;
        foreach (var (id, count) in Rows(listItem, PlayerData.Instance))
        {
            var line = ItemTables.Instance.GetItem(id);
            if (line == null)
            {
                Log.Warn($"SettlementUI: reward item {id} has no row in table 'item'; left out");
                continue;
            }
            var row = itemTemplate(ListContent);
            if (!string.IsNullOrEmpty(line.icon) && Resources.LoadTexture(line.icon) is { } tex)
                row.image.Sprite = new Sprite(tex, pivot: new Vector2(0.5f, 0.5f));
            row.textCount.Value = count.ToString("G", CultureInfo.InvariantCulture);
            row.GameObject.SetActive(true);
            row.Transform.LocalScale = Vector3.One;
            list.Add(row);
        }
    }

    /// <summary>
    /// The rows in order: equal ids merged at their first place with their counts added, then the exp row of the level.
    /// An endless run has no level row of its own (its id names a numbered level too), so it gets no exp row.
    /// </summary>
    public static List<(int Id, double Count)> Rows(List<Item> items, PlayerData? player)
    {
        var rows = new List<(int Id, double Count)>();
        foreach (var item in items)
        {
            int at = rows.FindIndex(r => r.Id == item.id);
            if (at < 0) rows.Add((item.id, item.num));
            else rows[at] = (item.id, rows[at].Count + item.num);
        }
        if (player != null && player.levelType == PlayerData.LevelType.Normal)
            rows.Add((ExpItem, LevelTables.Instance.GetItem(player.CurrentLevelID)?.exp ?? 0));
        return rows;
    }

    void BuildAvatar()
    {
        if (assembleToy == null) return;
        var role = PlayerData.Instance?.Role;
        var worn = role?.roleList.Find(r => r.id == role.curRoleId)?.cupboardList.Find(c => c.id == 0)?.partList;
        var toy = assembleToy;
        toy.Create(worn, role?.curRoleId ?? 0, AvatarView.Side, () =>
        {
            toy.SetLayer(9, "UI");
            AudioManager.Instance?.PlaySound(_win ? "gamewin" : "gamelose");
            var state = toy.skeletonAnimation?.State;
            string name = _win ? "win" : "lose";
            if (state?.Data.FindAnimation(name) != null) state.SetAnimation(0, name, true);
        });
    }

    protected override void OnDisable()
    {
        foreach (var row in list) GameObject.Destroy(row.GameObject);
        list.Clear();
    }

    /// <summary>The confirm button: back out of the level by the way the game leaves one (the first level's guide ends here).</summary>
    public void SureButtonClick()
    {
        AudioManager.Instance?.PlaySound("click_off");
        if (GameMain.Instance is { } game) game.SureExitLevel();
        else UIRoot.Instance?.ShowSelectLevelUI();
    }

    public static SettlementUI Build(Transform parent) => Runtime.Build(() =>
    {
        var veil = ModeWidgets.Veil("SettlementPanel", parent, ModeWidgets.Shade);
        veil.GameObject.SetActive(false);
        var screen = veil.GameObject.AddComponent<SettlementUI>();
        var window = ModeWidgets.Card("Window", veil.Transform, 820, 560, 0, 0, CardStyle.Cream, raycast: true);
        var win = PanelKit.Title(window.Transform, "ImageWin", "闯关成功", new Vector2(0, 220), new Vector2(500, 80), 56);
        win.Color = new Color(0.95f, 0.55f, 0.15f);
        screen.ImageWin = win.GameObject;
        var lose = PanelKit.Title(window.Transform, "ImageLose", "闯关失败", new Vector2(0, 220), new Vector2(500, 80), 56);
        lose.Color = new Color(0.45f, 0.5f, 0.6f);
        screen.ImageLose = lose.GameObject;

        ModeWidgets.Card("Stage", window.Transform, 240, 28, -250, -122, CardStyle.Inset);
        var avatar = ModeWidgets.Rect("AssembleToy", window.Transform, 0, 0, -250, -118);
        // The avatar is built in world units; one unit is this many canvas units here.
        avatar.LocalScale = new Vector3(120, 120, 1);
        screen.assembleToy = avatar.GameObject.AddComponent<AssembleToy>();

        ModeWidgets.Card("RewardCard", window.Transform, 500, 260, 130, 50, CardStyle.Inset);
        PanelKit.Title(window.Transform, "RewardCaption", "获得奖励", new Vector2(130, 140), new Vector2(300, 44), 30);
        var content = ModeWidgets.Rect("ListContent", window.Transform, 460, 160, 130, 10);
        var row = content.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 12;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        screen.ListContent = content;

        ModeWidgets.Button("SureButton", window.Transform, "确 定", 220, 64, 0, -220, new Color(0.96f, 0.62f, 0.20f), screen.SureButtonClick, 30);
        return screen;
    });
}
