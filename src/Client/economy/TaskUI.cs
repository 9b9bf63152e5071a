/*
 * Runs the task screen from table rows to claimed rewards. Showing the screen subscribes to claim
 * replies and builds both lists, joining the task table to the role's progress in PlayerData. A
 * row's claim button calls back into the screen through its taskUI field, which sends the request.
 * The reply comes through EventDispatcher, fills the reward pop-up and rebuilds the list
 * concerned. Rows hold no progress of their own beyond what they display, so a change in the model
 * appears at the next build. The static Build methods create the objects and must have set the
 * fields before anything is loaded.
 */
using System.Globalization;
using System.Numerics;
using Engine;

/// <summary>The two tabs of the task screen.</summary>
public enum ListViewType { Task = 0, Accomplish = 1 }

/// <summary>
/// The task screen: the daily tasks and the achievements, each a list of rows rebuilt from the player model every
/// time the screen is shown and after every successful claim (progress pushes in between wait for the next build).
/// A claim's reply finds its row by the reply's own task id, so two claims in flight each mark their own row.
/// </summary>
public class TaskUI : Component
{
    /// <summary>
    /// Row factories, called with the list's container as parent. A replacement must return a row
    /// with a GDragEventDispatcher on its object and its fields filled, since NewRow uses both
    /// without a null check.
    /// </summary>
    public Func<Transform, TaskItem> taskItemTemplate = p => TaskItem.Build(p, "TaskItem");
    public Func<Transform, TaskItem> AccomplishItemTemplate = p => TaskItem.Build(p, "AccomplishItem");
    public Func<Transform, RewardItem> rewardItemTemplate = RewardItem.Build;
    public Transform goTaskListView = null!, goAccomplishListView = null!;
    public GameObject goTaskPanel = null!, goAccomplishPanel = null!, goRewardPanel = null!;
    public Text TaskTitleImage = null!, AccomplishTitleImage = null!;
    public GameObject taskText = null!, AccomplishText = null!;
    public readonly List<TaskItem> listTaskItem = new(), listAccomplishItem = new();
    public readonly List<RewardItem> listReward = new();
    public UIImage TaskButtonImage = null!, AccomplishButtonImage = null!;
    public Toggle TaskTab = null!, AccomplishTab = null!;
    public CityUI? CityPanel;
    public Transform goListReward = null!;
    /// <summary>
    /// Id of the claim sent last. A reply clears it if the ids match: after claims 10001 and 10002,
    /// the reply to 10001 leaves 10002 here. Rows are found by the reply's id, not by this.
    /// </summary>
    public int CurrentID;
    public ListViewType CurrentListViewType;
    bool _shownOnce;

    protected override void OnEnable()
    {
        if (!_shownOnce) { _shownOnce = true; CurrentListViewType = ListViewType.Task; }
        // Paired with the removal in OnDisable, so the screen listens while it is shown. A reply
        // that arrives while it is hidden is not handled here; the next showing rebuilds both
        // lists from the model anyway.
        EventDispatcher.AddEventListener<protocol.ResponseFinishTask>(EventDispatcherType.FisishTask, OnFisishTask);
        LoadTask();
        LoadAccomplish();
    }

    protected override void OnDisable()
    {
        EventDispatcher.RemoveEventListener<protocol.ResponseFinishTask>(EventDispatcherType.FisishTask, OnFisishTask);
        if (PlayerData.Instance is { } data) data.playerSet.NewBie = false;
    }

    // ---- the rows ----

    public void LoadTask()
    {
        // Every table line outside the skipped id range gets a row, even when the role has no
        // entry for it or there is no role yet; such a row shows zero progress.
        Clear(listTaskItem);
        var role = PlayerData.Instance?.Role;
        foreach (var line in TaskTables.Instance.GetAllItem())
        {
            // The table holds both kinds of task. Ids 20000 to 29999 are left out of the daily
            // list, as achievements have their own list, built from the role's entries.
            if (line.ID is >= 20000 and <= 29999) continue;
            var row = NewRow(taskItemTemplate, goTaskListView, line);
            var entry = role?.dailyTask.Find(t => t != null && t.id == line.ID);
            // With numb 3, progress 3 and status 0 the row becomes claimable (ItemSort 1);
            // progress 2 and status 0 keeps the 0 from NewRow. Status 1 counts as claimed even if
            // the progress number is below the target.
            if (entry != null && (entry.nowNum >= line.numb || entry.status == 1)) row.SetStatus(entry.status);
            listTaskItem.Add(row);
        }
        Place(listTaskItem);
    }

    public void LoadAccomplish()
    {
        // Unlike the daily list, this one starts from the role's entries, so an achievement the
        // role has no entry for gets no row. With no player data or role the list is simply empty.
        Clear(listAccomplishItem);
        var tables = TaskTables.Instance;
        foreach (var entry in PlayerData.Instance?.Role?.achievement ?? new())
        {
            if (entry == null) continue;
            var line = tables.GetItem(entry.id);
            if (line == null) { Log.Warn($"TaskUI: achievement {entry.id} has no row in table 'task'; no row shown"); continue; }
            var row = NewRow(AccomplishItemTemplate, goAccomplishListView, line);
            if (entry.nowNum >= line.numb) row.SetStatus(entry.status);
            listAccomplishItem.Add(row);
        }
        Place(listAccomplishItem);
    }

    TaskItem NewRow(Func<Transform, TaskItem> template, Transform list, TaskLine line)
    {
        var row = template(list);
        row.taskUI = this;
        // Zero means in progress. Set does not touch ItemSort; the loaders change it afterwards
        // through SetStatus, before Place sorts.
        row.ItemSort = 0;
        // The container must be a direct child of the object with the ScrollRect, as Page lays it
        // out; at any other depth the dispatcher is handed null.
        row.GetComponent<GDragEventDispatcher>()!.anotherScrollRect = list.Parent?.GameObject.GetComponent<ScrollRect>();
        row.Set(line);
        return row;
    }

    static void Clear(List<TaskItem> rows)
    {
        foreach (var row in rows)
        {
            // Detaching takes the old row out of the container at once, so the sibling indices
            // given by Place count just the new rows, whatever moment Destroy takes effect.
            row.Transform.SetParent(null, false);
            GameObject.Destroy(row.GameObject);
        }
        rows.Clear();
    }

    /// <summary>Claimable first, then in progress, then claimed; the layout follows the list's order.</summary>
    static void Place(List<TaskItem> rows)
    {
        // ToList has to run before rows is cleared, because the sort is lazy and reads that same
        // list. The sort is stable: ItemSort values 0, 1, -1, 1 give the second, fourth, first and
        // third row, so equal rows keep their loading order.
        var sorted = rows.OrderByDescending(r => r.ItemSort).ToList();
        rows.Clear();
        rows.AddRange(sorted);
        for (int i = 0; i < rows.Count; i++)
        {
            rows[i].Transform.SetSiblingIndex(i);
            rows[i].Transform.LocalScale = Vector3.One;
            rows[i].GameObject.SetActive(true);
        }
    }

    // ---- claiming ----

    public void OnTakeReward(int taskID)
    {
        if (PlayerData.Instance is { } data) data.playerSet.NewBie = false;
        CurrentID = taskID;
        Network.Instance?.SendCmd(new RequestFinishTask { taskId = taskID });
    }

    /// <summary>
    /// Handles a claim's reply: marks the row, refills the pop-up from the table's reward text (the
    /// reply supplies just the id), then rebuilds the list. An error reply changes nothing,
    /// CurrentID included, and an id without a table row stops before the pop-up is touched.
    /// </summary>
    public void OnFisishTask(protocol.ResponseFinishTask response)
    {
        if (response.errorId != 0) return;
        // The reply names its task: a second claim sent before the first reply must not borrow the first one's id.
        int id = response.taskId;
        bool achievement = id > 20000;
        var line = TaskTables.Instance.GetItem(id);
        if (line == null) { Log.Warn($"TaskUI: claimed task {id} has no row in table 'task'"); return; }
        (achievement ? listAccomplishItem : listTaskItem).Find(r => r.TaskID == id)?.HaveTakeReward();

        // The pop-up shows one claim at a time: icons from an earlier reply are removed first, so
        // a second reply replaces the first one's rewards rather than adding to them.
        foreach (var icon in listReward)
        {
            icon.Transform.SetParent(null, false);
            GameObject.Destroy(icon.GameObject);
        }
        listReward.Clear();
        // No limit of three here, unlike in a row: every well-formed reward whose item is in the
        // item table gets an icon.
        foreach (var (item, count, written) in TaskItem.Rewards(line.getitem))
        {
            var row = ItemTables.Instance.GetItem(item);
            if (row == null) { Log.Warn($"TaskUI: reward item {item} of task {id} is not in table 'item'; left out"); continue; }
            var icon = rewardItemTemplate(goListReward);
            PanelKit.SetPicture(icon.image, row.icon);
            icon.text.Value = "X" + written;
            icon.ItemID = item;
            icon.Count = count;
            icon.Transform.LocalScale = Vector3.One;
            icon.GameObject.SetActive(true);
            listReward.Add(icon);
        }
        // The rebuild replaces the row marked above, so from here the role's entry in the model
        // decides how the task is shown and where it is sorted.
        if (achievement) LoadAccomplish();
        else LoadTask();
        if (CurrentID == id) CurrentID = 0;
        goRewardPanel.SetActive(true);
        AudioManager.Instance?.PlaySound("taskreward");
    }

    public void OnRewardPanelClick() => goRewardPanel.SetActive(false);

    // ---- tabs and closing ----

    public void OnTaskClick() => ShowTab(ListViewType.Task);
    public void OnAccomplishClick() => ShowTab(ListViewType.Accomplish);

    /// <summary>
    /// Switches titles, captions, pages and tab images together. No rows are loaded here, since
    /// OnEnable fills both lists, and a later showing keeps the tab chosen last.
    /// </summary>
    void ShowTab(ListViewType tab)
    {
        AudioManager.Instance?.PlaySound("click");
        bool daily = tab == ListViewType.Task;
        // Set without notifying, because the toggles' change handlers lead back into this method.
        TaskTab.SetIsOnWithoutNotify(daily);
        AccomplishTab.SetIsOnWithoutNotify(!daily);
        TaskButtonImage.Enabled = daily;
        AccomplishButtonImage.Enabled = !daily;
        foreach (var go in new[] { taskText, goTaskPanel, TaskTitleImage.GameObject }) go.SetActive(daily);
        foreach (var go in new[] { AccomplishText, goAccomplishPanel, AccomplishTitleImage.GameObject }) go.SetActive(!daily);
        CurrentListViewType = tab;
    }

    public void OnCloseClick()
    {
        AudioManager.Instance?.PlaySound("click_off");
        CityPanel?.EnableWalkArea();
        // Deactivating the object triggers OnDisable, which drops the reply listener.
        GameObject.SetActive(false);
    }

    // ---- layout ----

    public static TaskUI Build(Transform parent)
    {
        var panel = PanelKit.Panel(parent, "TaskPanel", "");
        var ui = panel.AddComponent<TaskUI>();
        var t = panel.Transform;
        ui.TaskTitleImage = PanelKit.Title(t, "TaskTitle", "每日任务", new Vector2(0, 310), new Vector2(600, 70), 44);
        ui.AccomplishTitleImage = PanelKit.Title(t, "AccomplishTitle", "成 就", new Vector2(0, 310), new Vector2(600, 70), 44);
        PanelKit.BackButton(t, ui.OnCloseClick);

        // Both toggles share one group, so turning one on turns the other off. The handlers ignore
        // the off change; otherwise a single switch would run ShowTab for both tabs.
        var group = panel.AddComponent<ToggleGroup>();
        (ui.TaskTab, ui.TaskButtonImage, ui.taskText) = Tab(t, group, "TaskTab", "每日任务", -440, on => { if (on) ui.OnTaskClick(); });
        (ui.AccomplishTab, ui.AccomplishButtonImage, ui.AccomplishText) =
            Tab(t, group, "AccomplishTab", "成 就", -250, on => { if (on) ui.OnAccomplishClick(); });
        // The handler is already attached but the pages are not built yet, so a notifying change
        // here would run ShowTab while goTaskPanel is still null.
        ui.TaskTab.SetIsOnWithoutNotify(true);

        (ui.goTaskPanel, ui.goTaskListView) = Page(t, "TaskPage");
        (ui.goAccomplishPanel, ui.goAccomplishListView) = Page(t, "AccomplishPage");
        ui.goAccomplishPanel.SetActive(false);
        ui.AccomplishTitleImage.GameObject.SetActive(false);
        ui.AccomplishText.SetActive(false);

        (ui.goRewardPanel, ui.goListReward) = RewardPanel(t, ui.OnRewardPanelClick);
        panel.SetActive(false);
        return ui;
    }

    /// <summary>A tab whose bright caption (its label while it is the visible tab) lies over the plain one.</summary>
    static (Toggle, UIImage, GameObject) Tab(Transform t, ToggleGroup group, string name, string caption, float x, Action<bool> onChange)
    {
        var tab = PanelKit.Tab(t, name, caption, new Vector2(x, 236), new Vector2(180, 60));
        tab.Group = group;
        tab.OnValueChanged += onChange;
        var bright = PanelKit.Title(tab.Transform, "OnText", caption, Vector2.Zero, new Vector2(180, 60), 28);
        // The cast needs PanelKit.Tab to use a UIImage as the toggle's graphic; ShowTab enables
        // and disables that image.
        return (tab, (UIImage)tab.Graphic!, bright.GameObject);
    }

    static (GameObject, Transform) Page(Transform t, string name)
    {
        var page = GameObject.CreateUI(name, t);
        ((RectTransform)page.Transform).Stretch();
        var (_, content) = PanelKit.ScrollList(page.Transform, "ListView", new Vector2(0, -50), new Vector2(TaskItem.Width + 30, 520), spacing: 8);
        return (page, content);
    }

    /// <summary>
    /// Shade and window both get the click handler, so a press on either closes the pop-up. The
    /// list is 700 wide: five icons of 120 with gaps of 16 take 664, while six would take 800.
    /// </summary>
    static (GameObject, Transform) RewardPanel(Transform t, Action onClick)
    {
        var shade = PanelKit.Dim(t, "RewardPanel");
        shade.GameObject.AddComponent<Button>().OnClick += onClick;
        var window = PanelKit.Window(shade.Transform, "RewardWindow", "获得奖励", new Vector2(760, 340));
        window.AddComponent<Button>().OnClick += onClick;
        var list = GameObject.CreateUI("ListReward", window.Transform);
        PanelKit.Place((RectTransform)list.Transform, new Vector2(0, -20), new Vector2(700, 150));
        var layout = list.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 16;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        shade.GameObject.SetActive(false);
        return (shade.GameObject, list.Transform);
    }
}

/// <summary>
/// A row of the task screen: name, description, up to three rewards, the progress bar with its count, and either
/// the claim button or the claimed mark. <see cref="ItemSort"/> orders the rows: 1 claimable, 0 going, -1 claimed.
/// </summary>
public class TaskItem : Component
{
    public const float Width = 1060, Height = 118;

    public Button buttonFinish = null!;
    public UIImage imageGet = null!;
    /// <summary>The bar's fill; the bar runs from 0 to <see cref="SliderMax"/>.</summary>
    public UIImage slider = null!;
    public float SliderMax, SliderValue;
    public Text Max = null!, Current = null!;
    public UIImage[] RewardImage = new UIImage[3];
    public Text[] RewardText = new Text[3];
    public Text TaskName = null!, TaskDesc = null!;
    /// <summary>
    /// Set from the table line; the claim button sends it and the reply handler finds the row by
    /// it.
    /// </summary>
    public int TaskID;
    public TaskUI? taskUI;
    public int ItemSort;

    /// <summary>"item,count|item,count": the item id, the count and the count as the table writes it; malformed entries are left out.</summary>
    public static IEnumerable<(int item, int count, string written)> Rewards(string? getitem)
    {
        // Being an iterator, it parses and warns as the caller advances. "7,2|x|8,05" yields (7,
        // 2, "2") and (8, 5, "05") with a warning for "x". Parts after the second are ignored, and
        // zero or negative counts pass through.
        if (string.IsNullOrEmpty(getitem)) yield break;
        foreach (var entry in getitem.Split('|'))
        {
            var parts = entry.Split(',');
            if (parts.Length < 2 || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var item)
                || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var count))
            {
                Log.Warn($"TaskItem: reward '{entry}' of '{getitem}' is not 'item,count'; left out");
                continue;
            }
            yield return (item, count, parts[1]);
        }
    }

    /// <summary>
    /// Fills the row from its table line, then adjusts it to the role's progress. The defaults
    /// drawn first (empty bar, "0") stay when the role has no entry for the task.
    /// </summary>
    public void Set(TaskLine line)
    {
        TaskName.Value = line.name ?? "";
        TaskDesc.Value = line.desc ?? "";
        var rewards = Rewards(line.getitem).Take(3).ToList();
        for (int k = 0; k < 3; k++)
        {
            // The slot is reached as the text's parent, so RewardText must stay a direct child of
            // its cell.
            var slot = RewardText[k].Transform.Parent!.GameObject;
            if (k < rewards.Count)
            {
                // An item missing from the item table keeps its slot and count here, with a null
                // picture path; the pop-up leaves such an item out.
                PanelKit.SetPicture(RewardImage[k], ItemTables.Instance.GetItem(rewards[k].item)?.icon);
                RewardText[k].Value = rewards[k].written;
                slot.SetActive(true);
            }
            else slot.SetActive(false);
        }
        // Must precede SetBar, which clamps and divides by it. With numb 10 and progress 4 the bar
        // ends at 0.4 beside "4" and "/10".
        SliderMax = line.numb;
        SetBar(0);
        Max.Value = "/" + line.numb.ToString(CultureInfo.InvariantCulture);
        Current.Value = "0";
        TaskID = line.ID;
        Show(bar: true, button: false, got: false);

        var role = PlayerData.Instance?.Role;
        // The id picks the list to search: 10000 to 19999 the daily tasks, anything else the
        // achievements.
        var list = line.ID is >= 10000 and <= 19999 ? role?.dailyTask : role?.achievement;
        var entry = list?.Find(t => t != null && t.id == line.ID);
        if (entry == null) return;
        // Claimed is tested before progress, so a claimed task shows its mark even when its
        // progress number is below the target.
        if (entry.status == 1) Show(bar: false, button: false, got: true);
        else if (entry.nowNum < line.numb)
        {
            Current.Value = entry.nowNum.ToString(CultureInfo.InvariantCulture);
            SetBar(entry.nowNum);
            Show(bar: true, button: false, got: false);
        }
        else if (entry.status == 0) Show(bar: false, button: true, got: false);
    }

    /// <summary>
    /// Sets display and sort order together without checking progress, so callers must first know
    /// that the task is complete or claimed. Any status other than 0 is treated as claimed.
    /// </summary>
    public void SetStatus(int status)
    {
        ItemSort = status == 0 ? 1 : -1;
        Show(bar: false, button: status == 0, got: status != 0);
    }

    /// <summary>
    /// Changes the display alone; ItemSort and the row's place stay as they are until the list is
    /// rebuilt.
    /// </summary>
    public void HaveTakeReward() => Show(bar: false, button: false, got: true);

    public void OnTakeReward() => taskUI?.OnTakeReward(TaskID);

    void SetBar(float value)
    {
        // Math.Clamp throws when the upper bound is below the lower one, hence the Math.Max for a
        // negative target. A target of 0 or less gives an empty bar instead of a division by zero.
        SliderValue = Math.Clamp(value, 0, Math.Max(0, SliderMax));
        slider.FillAmount = SliderMax > 0 ? SliderValue / SliderMax : 0;
    }

    /// <summary>
    /// Bar, button and mark are built at the same position in the row, so callers pass true for
    /// just one of them.
    /// </summary>
    void Show(bool bar, bool button, bool got)
    {
        slider.Transform.Parent!.GameObject.SetActive(bar);
        buttonFinish.GameObject.SetActive(button);
        imageGet.GameObject.SetActive(got);
    }

    public static TaskItem Build(Transform parent, string name)
    {
        var frame = PanelKit.Card(parent, name, Vector2.Zero, new Vector2(Width, Height));
        frame.GameObject.AddComponent<LayoutElement>().PreferredHeight = Height;
        var row = frame.GameObject.AddComponent<TaskItem>();
        var t = frame.Transform;
        row.TaskName = PanelKit.Label(t, "TaskName", "", new Vector2(-330, 22), new Vector2(340, 44), 30);
        row.TaskName.Alignment = TextAnchor.MiddleLeft;
        row.TaskDesc = PanelKit.Label(t, "TaskDesc", "", new Vector2(-330, -24), new Vector2(340, 36), 22);
        row.TaskDesc.Alignment = TextAnchor.MiddleLeft;
        for (int k = 0; k < 3; k++)
        {
            // Slot centres fall at x = -60, 46 and 152; with a width of 96 that leaves gaps of 10.
            var slot = PanelKit.Cell(t, "Reward" + k, new Vector2(-60 + k * 106, 0), new Vector2(96, 96));
            row.RewardImage[k] = PanelKit.Picture(slot.Transform, "RewardImage", null, new Vector2(0, 6), new Vector2(70, 70));
            row.RewardText[k] = PanelKit.Label(slot.Transform, "RewardText", "", new Vector2(0, -32), new Vector2(90, 28), 22);
            row.RewardText[k].Alignment = TextAnchor.MiddleRight;
        }
        var bar = GameObject.CreateUI("Progress", t);
        PanelKit.Place((RectTransform)bar.Transform, new Vector2(380, 0), new Vector2(240, 90));
        row.slider = PanelKit.ProgressBar(bar.Transform, "Slider", new Vector2(0, 14), new Vector2(230, 30));
        row.Current = PanelKit.Label(bar.Transform, "Current", "0", new Vector2(-45, -26), new Vector2(90, 30), 24);
        row.Current.Alignment = TextAnchor.MiddleRight;
        row.Max = PanelKit.Label(bar.Transform, "Max", "", new Vector2(45, -26), new Vector2(90, 30), 24);
        row.Max.Alignment = TextAnchor.MiddleLeft;
        // The handler reads TaskID when pressed, so the button can be wired before Set gives the
        // row its task.
        row.buttonFinish = PanelKit.Button(t, "ButtonFinish", "领 取", new Vector2(380, 0), row.OnTakeReward, ButtonStyle.Green, new Vector2(170, 64));
        row.imageGet = PanelKit.Picture(t, "ImageGet", "UI/task/got", new Vector2(380, 0), new Vector2(110, 110));
        frame.GameObject.AddComponent<GDragEventDispatcher>();
        return row;
    }
}

/// <summary>A reward of the pop-up: the item's picture and "X" with its count.</summary>
public class RewardItem : Component
{
    public UIImage image = null!;
    public Text text = null!;
    public int ItemID;
    /// <summary>
    /// The parsed number; the caption is made from the count as written in the table, so the two
    /// can differ in form ("05" and 5).
    /// </summary>
    public int Count;

    /// <summary>
    /// Builds an empty icon; OnFisishTask supplies picture, caption, ItemID and Count. The
    /// preferred width matches the cell's own, for the pop-up's horizontal layout.
    /// </summary>
    public static RewardItem Build(Transform parent)
    {
        var cell = PanelKit.Cell(parent, "RewardItem", Vector2.Zero, new Vector2(120, 140));
        cell.GameObject.AddComponent<LayoutElement>().PreferredWidth = 120;
        var item = cell.GameObject.AddComponent<RewardItem>();
        item.image = PanelKit.Picture(cell.Transform, "Image", null, new Vector2(0, 14), new Vector2(96, 96));
        item.text = PanelKit.Label(cell.Transform, "Text", "", new Vector2(0, -50), new Vector2(116, 32), 26);
        return item;
    }
}
