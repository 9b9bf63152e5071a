/*
 * Lets the player pick a level from the level table and asks the server to start it. Refresh maps
 * the current chapter's rows onto a fixed set of buttons, giving each its row's ID. A tap goes to
 * OnLevelButton, which checks stamina and progress, stores the row's index in CurrentLevel and
 * opens the info panel; OnEnterButtonClick turns that index back into an ID and sends it. Progress
 * and stamina are read from PlayerData at each use, so after a change in progress the locks are
 * only redrawn by another Refresh.
 */
using System.Globalization;
using System.Numerics;
using Engine;

/// <summary>
/// The older level chooser: the levels of one chapter at a time as buttons, an info panel for the level
/// picked, and shortcuts to an easy endless run, the lobby and the city. Showing it refreshes the list.
/// </summary>
public class SelectLevelUI : Component
{
    public enum UIType { TOP = 0, Single = 1, Multi = 2 }

    public GameObject? LevelInfoPanel;
    public GameObject? LevelList;
    public GameObject? SingleButton;
    public GameObject? MultiButton;
    public GameObject? goConditionListView;
    /// <summary>
    /// Makes one goal entry under the given parent; it can be swapped for another builder, and
    /// CreateConditionItem does the placing and filling.
    /// </summary>
    public Func<Transform, ConditionItem> conditionItem = ConditionItem.Build;
    public GameObject? LevelListRoot;
    /// <summary>
    /// The goal entries now in the info panel, kept so that the next level tap can destroy them.
    /// </summary>
    public List<GameObject> ConditionItemList = new();
    public Text? LevelNumber;
    public Text? textGoal;
    public List<LevelButton> listButton = new();
    /// <summary>
    /// An index into Rows, not a level ID; LevelButton.LevelID and the player's CurrentLevelID hold
    /// IDs.
    /// </summary>
    public int CurrentLevel;
    public int CurrentChapter = 1;
    public UIType uiType;

    static LevelLine[] Rows => LevelTables.Instance.GetAllItem();

    protected override void Start()
    {
        CurrentLevel = 0;
        CurrentChapter = 1;
    }

    protected override void OnEnable()
    {
        LevelInfoPanel?.SetActive(false);
        SingleButton?.SetActive(false);
        MultiButton?.SetActive(false);
        LevelList?.SetActive(true);
        Refresh();
    }

    public void Refresh()
    {
        // Without a player or role, progress counts as 0, which leaves levels up to ID 1 unlocked.
        int m = PlayerData.Instance?.Role?.missionId ?? 0;
        int k = 0;
        foreach (var row in Rows)
        {
            // The k counter is the next free button. Rows of the chapter beyond the last button
            // are not shown, and this test keeps the index below in range.
            if (k >= listButton.Count) break;
            if (row.chapter != CurrentChapter) continue;
            var button = listButton[k++];
            if (button.text != null)
            {
                button.text.Value = row.name ?? "";
                button.text.GameObject.SetActive(true);
            }
            button.LevelID = row.ID;
            if (button.image != null) button.image.Sprite = ModeWidgets.SpriteOf(row.icon);
            // The level right after the last one reached is open too: with missionId 5, level 6 is
            // unlocked and level 7 shows its lock. OnLevelButton applies the same rule and must
            // change with it.
            button.imageLock?.GameObject.SetActive(row.ID > m + 1);
            button.GameObject.SetActive(true);
        }
        // Hides buttons the chapter did not fill, which may still carry a level of the chapter
        // shown before: 5 rows on 8 buttons hide the last 3.
        for (; k < listButton.Count; k++) listButton[k].GameObject.SetActive(false);
    }

    public void OnPreButtonClick()
    {
        ModeWidgets.Click();
        if (CurrentChapter == 1) return;
        CurrentChapter--;
        Refresh();
    }

    public void OnNextButtonClick()
    {
        ModeWidgets.Click();
        // Max throws on an empty sequence, so an empty table keeps the current chapter. On the
        // last chapter Min holds the number and the list is merely redrawn.
        int last = Rows.Length == 0 ? CurrentChapter : Rows.Max(r => r.chapter);
        CurrentChapter = Math.Min(CurrentChapter + 1, last);
        Refresh();
    }

    public void OnSingleClick()
    {
        ModeWidgets.Click();
        LevelInfoPanel?.SetActive(false);
        SingleButton?.SetActive(false);
        MultiButton?.SetActive(false);
        Refresh();
        LevelList?.SetActive(true);
    }

    public void OnMultiClick() => ModeWidgets.Click();

    public void OnLevelButton(LevelButton button)
    {
        ModeWidgets.Click();
        // The old goals go before any check, and the list is cleared with them so that it holds no
        // destroyed objects.
        foreach (var goal in ConditionItemList) GameObject.Destroy(goal);
        ConditionItemList.Clear();
        var rows = Rows;
        int index = Array.FindIndex(rows, r => r.ID == button.LevelID);
        if (index < 0) return;
        var player = PlayerData.Instance;
        if (player == null) return;
        // Stamina equal to the cost is enough. This test comes before the lock test, so a player
        // short of stamina who taps a locked level sees only the stamina tip.
        if (player.Physical < ModeWidgets.StaminaCost)
        {
            ModeWidgets.Tip("体力不足");
            return;
        }
        if (button.LevelID > (player.Role?.missionId ?? 0) + 1)
        {
            ModeWidgets.Tip("请先完成前置关卡");
            return;
        }
        var row = rows[index];
        if (LevelNumber != null) LevelNumber.Value = string.Format(CultureInfo.InvariantCulture, "{0}", row.name);
        if (textGoal != null) textGoal.Value = string.Format(CultureInfo.InvariantCulture, "目标：{0}", row.target_score);
        // Set only once all checks have passed, so a refused tap leaves the earlier choice in
        // place for the Enter button.
        CurrentLevel = index;
        LevelInfoPanel?.SetActive(true);
    }

    public void OnEnterButtonClick()
    {
        ModeWidgets.Click();
        var rows = Rows;
        // Guards against an empty table, where the starting value 0 is already out of range.
        if (CurrentLevel < 0 || CurrentLevel >= rows.Length) return;
        int id = rows[CurrentLevel].ID;
        ModeWidgets.Send(new RequestBeginMission { missionId = id });
        // Records the ID right after the request is sent, without looking at any answer here.
        if (PlayerData.Instance is { } player) player.CurrentLevelID = id;
    }

    /// <summary>An easy endless run, without the stamina test of the endless tab (the server answers a shortage).</summary>
    public void OnEnterEndlessClick()
    {
        ModeWidgets.Click();
        ModeWidgets.Send(new RequestBeginEndless { type = 1, endlessId = 1 });
        if (PlayerData.Instance is { } player) player.CurrentLevelID = 1;
    }

    public void OnReturnButtonClick()
    {
        ModeWidgets.Click();
        SingleButton?.SetActive(false);
        MultiButton?.SetActive(false);
        LevelInfoPanel?.SetActive(false);
        // The list is switched off along with the panels; OnEnable switches it on again the next
        // time the screen shows.
        LevelList?.SetActive(false);
        UIRoot.Instance?.ReturnCity();
    }

    public void OnCancelButtonClick()
    {
        ModeWidgets.ClickOff();
        LevelInfoPanel?.SetActive(false);
    }

    public void OnPvPClick() => UIRoot.Instance?.ShowPvPUI();

    public void ShowLevelList()
    {
        // Does nothing when the chooser is already switched on, so an info panel the player has
        // open stays open.
        if (GameObject.ActiveSelf) return;
        GameObject.SetActive(true);
        SingleButton?.SetActive(false);
        MultiButton?.SetActive(false);
        LevelInfoPanel?.SetActive(false);
        LevelList?.SetActive(true);
    }

    public void CreateConditionItem(int ID, int CompletionCondition)
    {
        // Falls back to the chooser's own transform when there is no goal list.
        var parent = goConditionListView?.Transform ?? Transform;
        var item = Runtime.Build(() => conditionItem(parent));
        // Parent and scale are set again here, so the entry ends up in the list at normal size
        // whatever the builder in conditionItem did.
        item.Transform.SetParent(parent, false);
        item.SetInfo(ID, CompletionCondition);
        item.GameObject.SetActive(true);
        item.Transform.LocalScale = Vector3.One;
        ConditionItemList.Add(item.GameObject);
    }

    // ---- layout ----

    public const int ButtonCount = 8;

    /// <summary>The chooser's panel: two rows of level buttons between the chapter arrows, the info panel beside them.</summary>
    public static SelectLevelUI Build(Transform parent) => Runtime.Build(() =>
    {
        var root = ModeWidgets.Fill("SelectLevelUI", parent);
        // Switched off before the component is added, so that OnEnable first runs with the buttons
        // and panels below in place.
        root.GameObject.SetActive(false);
        var ui = root.GameObject.AddComponent<SelectLevelUI>();
        PanelKit.SetBackdrop(root.GameObject.AddComponent<UIImage>(), Backdrop.Night);
        // The root is the whole screen, while LevelList below is just the block of level buttons
        // that gets shown and hidden.
        ui.LevelListRoot = root.GameObject;

        var list = ModeWidgets.Rect("LevelList", root, 760, 420, -200, 0);
        ui.LevelList = list.GameObject;
        for (int i = 0; i < ButtonCount; i++)
        {
            // Four buttons to a row, by remainder and whole division: i = 5 gives column 1, row 1,
            // placed at x -90, y -120.
            var button = LevelButton.Build(list, -270 + 180 * (i % 4), 100 - 220 * (i / 4), ui.OnLevelButton);
            button.imagePrompt?.GameObject.SetActive(false);
            ui.listButton.Add(button);
        }
        var sky = new Color(0.3f, 0.55f, 0.9f);
        ModeWidgets.Button("Pre", root, "◀", 70, 90, -620, 0, sky, ui.OnPreButtonClick, 30);
        ModeWidgets.Button("Next", root, "▶", 70, 90, 220, 0, sky, ui.OnNextButtonClick, 30);
        ui.SingleButton = ModeWidgets.Button("Single", root, "单人", 160, 60, -400, 300, sky, ui.OnSingleClick).GameObject;
        ui.MultiButton = ModeWidgets.Button("Multi", root, "多人", 160, 60, -220, 300, sky, ui.OnMultiClick).GameObject;
        ModeWidgets.Button("Endless", root, "无尽", 160, 60, 100, -300, new Color(0.6f, 0.4f, 0.85f), ui.OnEnterEndlessClick);
        ModeWidgets.Button("PvP", root, "对战", 160, 60, 280, -300, new Color(0.6f, 0.4f, 0.85f), ui.OnPvPClick);
        ModeWidgets.Button("Return", root, "返回", 120, 56, -570, 316, new Color(0.85f, 0.4f, 0.4f), ui.OnReturnButtonClick);

        var info = ModeWidgets.Card("LevelInfoPanel", root, 360, 460, 440, 20, CardStyle.Cream, raycast: true);
        ui.LevelInfoPanel = info.GameObject;
        ui.LevelNumber = PanelKit.Title(info.Transform, "LevelNumber", "", new Vector2(0, 180), new Vector2(320, 50), 32);
        ui.textGoal = ModeWidgets.Label("Goal", info.Transform, "", 26, 320, 40, 0, 120);
        var goals = ModeWidgets.Rect("ConditionList", info.Transform, 320, 200, 0, -20);
        // Stacks the entries that CreateConditionItem adds, which is why they are given no
        // position of their own.
        goals.GameObject.AddComponent<VerticalLayoutGroup>();
        ui.goConditionListView = goals.GameObject;
        ModeWidgets.Button("Enter", info.Transform, "进入", 140, 60, -80, -180, new Color(0.95f, 0.45f, 0.3f), ui.OnEnterButtonClick);
        ModeWidgets.Button("Cancel", info.Transform, "取消", 140, 60, 80, -180, new Color(0.6f, 0.6f, 0.65f), ui.OnCancelButtonClick);
        return ui;
    });
}
