/*
 * Creates the bag screen's object tree in code and hands its parts to the fields that the rest of
 * the class works with. Build adds the component first, since tabs and buttons bind to its
 * methods, then makes the tabs, a scrolling page for each, the detail card and the new-item
 * window. Cells and new-item rows are not made here; the template fields hold functions that
 * create one under a given parent. The operation buttons all start hidden in one row, from which
 * LayOutOperations later shows and rearranges them. The panel is returned inactive.
 */
using System.Numerics;
using Engine;

// The bag's objects on the 1280 x 720 canvas: tabs and the sort button over the cell pages on the left, the chosen
// item's picture, name, description and operation buttons on the right, the More pop-up above the button row.
public partial class StoreHouseUI
{
    /// <summary>
    /// Positions count from the canvas centre. The pages span x -622 to 122 and the detail card 170
    /// to 610, which leaves a gap of 48; both span y -310 to 190, below the tabs at 236. Moving or
    /// widening one means checking the other.
    /// </summary>
    static readonly Vector2 PageCentre = new(-250, -60), PageSize = new(744, 500);
    static readonly Vector2 DetailCentre = new(390, -60), DetailSize = new(440, 500);
    /// <summary>
    /// Two buttons of this width and the row's spacing take 150 + 12 + 150 = 312 of its 420; a
    /// third would need 474. LayOutOperations therefore puts no more than two in the row. The More
    /// pop-up's place and width depend on this size too.
    /// </summary>
    static readonly Vector2 OperationSize = new(150, 60);
    const int Columns = 7;

    public static StoreHouseUI Build(Transform parent)
    {
        var panel = PanelKit.Panel(parent, "StoreHousePanel", "背包");
        var bag = panel.AddComponent<StoreHouseUI>();
        var t = panel.Transform;
        PanelKit.BackButton(t, bag.OnCloseClick);

        // The three tabs, one on at a time; the props tab starts on.
        var group = panel.AddComponent<ToggleGroup>();
        bag.PropToggle = Tab(t, group, "PropToggle", "道 具", -530, bag.OnToggleProp);
        bag.TaskToggle = Tab(t, group, "TaskToggle", "任 务", -340, bag.OnToggleTask);
        bag.FragmentToggle = Tab(t, group, "FragmentToggle", "碎 片", -150, bag.OnToggleFragment);
        // Set without notifying because OnToggleProp is already attached, while the pages and
        // templates it belongs with are only assigned further down.
        bag.PropToggle.SetIsOnWithoutNotify(true);
        PanelKit.Button(t, "SortButton", "整 理", new Vector2(50, 236), bag.OnSortButtonClick, ButtonStyle.Blue, new Vector2(150, 56));

        (bag.PropPanel, bag.PropListView) = Page(t, "PropPanel", "PropListView");
        (bag.TaskPanel, bag.TaskListView) = Page(t, "TaskPanel", "TaskListView");
        (bag.FragmentPanel, bag.FragmentListView) = Page(t, "FragmentPanel", "FragmentListView");
        // The three templates differ only in the name given to the cell; each call builds a new
        // one.
        bag.PropItemTemplate = p => GoodsItem.Build(p, "PropItem");
        bag.TaskItemTemplate = p => GoodsItem.Build(p, "TaskItem");
        bag.FragmentItemTemplate = p => GoodsItem.Build(p, "FragmentItem");

        BuildDetails(bag, t);
        BuildNewItemPanel(bag, t);
        panel.SetActive(false);
        return bag;
    }

    /// <summary>
    /// The group is joined before onChange is attached, so nothing that joining does to the toggle
    /// can reach the half-built bag.
    /// </summary>
    static Toggle Tab(Transform t, ToggleGroup group, string name, string caption, float x, Action<bool> onChange)
    {
        var tab = PanelKit.Tab(t, name, caption, new Vector2(x, 236));
        tab.Group = group;
        tab.OnValueChanged += onChange;
        return tab;
    }

    /// <summary>
    /// Returns two levels of the same page: the outer object, which shows or hides the whole page,
    /// and the scroll's content, under which the cells go.
    /// </summary>
    static (GameObject Page, Transform Cells) Page(Transform t, string name, string listName)
    {
        var page = GameObject.CreateUI(name, t);
        PanelKit.Place((RectTransform)page.Transform, PageCentre, PageSize);
        var (_, content) = PanelKit.ScrollGrid(page.Transform, listName + "Scroll", Vector2.Zero, PageSize,
            new Vector2(GoodsItem.Size, GoodsItem.Size), Columns);
        // The scroll itself is named with the suffix "Scroll"; the plain list name belongs to the
        // object that holds the cells.
        content.GameObject.Name = listName;
        return (page, content);
    }

    static void BuildDetails(StoreHouseUI bag, Transform t)
    {
        var card = PanelKit.Card(t, "DetailPanel", DetailCentre, DetailSize).Transform;
        PanelKit.Cell(card, "GoodsFrame", new Vector2(0, 150), new Vector2(150, 150));
        bag.GoodsImage = PanelKit.Picture(card, "GoodsImage", null, new Vector2(0, 150), new Vector2(130, 130));
        // Only the image is disabled while no item is chosen; the frame behind it stays visible.
        bag.GoodsImage.Enabled = false;
        bag.NameText = PanelKit.Title(card, "NameText", "", new Vector2(0, 45), new Vector2(400, 50), 32);
        bag.DetailText = PanelKit.Label(card, "DetailText", "", new Vector2(0, -55), new Vector2(390, 140), 24);
        bag.DetailText.Alignment = TextAnchor.UpperLeft;
        bag.textUseTip = PanelKit.Label(card, "textUseTip", "", new Vector2(0, -150), new Vector2(390, 36), 20);

        var row = GameObject.CreateUI("ButtonHorizontalPanel", card);
        PanelKit.Place((RectTransform)row.Transform, new Vector2(0, -202), new Vector2(420, 70));
        var rowLayout = row.AddComponent<HorizontalLayoutGroup>();
        rowLayout.Spacing = 12;
        rowLayout.ChildAlignment = TextAnchor.MiddleCenter;
        bag.ButtonHorizontalPanel = row.Transform;

        // The More pop-up grows upwards from just above the row's left side, where the More button sits.
        var more = PanelKit.Card(card, "ButtonPanel", new Vector2(-81, -162), new Vector2(OperationSize.X + 20, 0), CardStyle.Dark);
        var moreRect = (RectTransform)more.Transform;
        // With the pivot on the bottom edge, that edge stays at y -162 and added height goes
        // upwards. The row's buttons reach up to -202 + 30 = -172, so 10 remain between. The x of
        // -81 is the centre of the left button when two stand centred in the row: half of 150 plus
        // half of 12.
        moreRect.Pivot = new Vector2(0.5f, 0);
        var moreLayout = more.GameObject.AddComponent<VerticalLayoutGroup>();
        moreLayout.Spacing = 8;
        moreLayout.Padding = new Padding(10, 10, 10, 10);
        moreLayout.ChildAlignment = TextAnchor.MiddleCenter;
        // The card is created with height 0 and takes its height from its buttons: two of 60 give
        // 10 + 60 + 8 + 60 + 10 = 148.
        more.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        bag.ButtonPanel = more.Transform;

        // The position is zero because the layout group places the buttons. Their order here does
        // not decide the order on screen: ShowIn moves each shown button to the end of the row or
        // of the More panel.
        Button Operation(string name, string caption, Action click, ButtonStyle style) =>
            PanelKit.Button(row.Transform, name, caption, Vector2.Zero, click, style, OperationSize);
        bag.MoreButton = Operation("MoreButton", "更 多", bag.OnMoreClick, ButtonStyle.Blue);
        bag.UseButton = Operation("UseButton", "使 用", bag.OnUseClick, ButtonStyle.Orange);
        bag.BatchButton = Operation("BatchButton", "批量使用", bag.OnBatchClick, ButtonStyle.Green);
        bag.DiscardButton = Operation("DiscardButton", "丢 弃", bag.OnDiscardClick, ButtonStyle.Red);
        bag.DonateButton = Operation("DonateButton", "赠 送", bag.OnDonateClick, ButtonStyle.Orange);
        bag.ComposeButton = Operation("ComposeButton", "合 成", bag.OnComposeClick, ButtonStyle.Orange);
        // The Get button is shown for items that can be had elsewhere; it leads nowhere yet.
        bag.GetButton = Operation("GetButton", "获 取", () => { }, ButtonStyle.Blue);
        // Has to follow all seven assignments, since it walks those button fields and would fail
        // on one still null.
        bag.HideOperations();
        // OnMoreClick flips the active state, so starting hidden makes the first click open the
        // pop-up.
        more.GameObject.SetActive(false);
    }

    /// <summary>
    /// Makes the window for new items, hidden and with an empty list. The list spans y -180 to 120
    /// in a window reaching from -210 to 210, which keeps the top 90 free for the title and close
    /// button.
    /// </summary>
    static void BuildNewItemPanel(StoreHouseUI bag, Transform t)
    {
        var size = new Vector2(640, 420);
        var window = PanelKit.Window(t, "NewItemPanel", "新物品", size);
        var (_, content) = PanelKit.ScrollList(window.Transform, "NewItemScroll", new Vector2(0, -30), new Vector2(580, 300));
        content.GameObject.Name = "NewItemListView";
        bag.NewItemListView = content;
        bag.NewItemTemplate = NewItem.Build;
        PanelKit.CloseButton(window.Transform, size, bag.OnCloseNewItemPanel);
        bag.NewItemPanel = window;
        window.SetActive(false);
    }
}

public partial class NewItem
{
    /// <summary>
    /// Makes one row with no picture or text yet. At 560 wide it fits the list's 580, and its parts
    /// do not overlap: picture -262 to -198, name -180 to 140, count 150 to 270, within edges at
    /// 280 either side.
    /// </summary>
    public static NewItem Build(Transform parent)
    {
        var frame = PanelKit.Card(parent, "NewItem", Vector2.Zero, new Vector2(560, 80), CardStyle.Inset);
        var row = frame.GameObject.AddComponent<NewItem>();
        row.image = PanelKit.Picture(frame.Transform, "image", null, new Vector2(-230, 0), new Vector2(64, 64));
        row.textName = PanelKit.Label(frame.Transform, "textName", "", new Vector2(-20, 0), new Vector2(320, 50), 26);
        row.textCount = PanelKit.Label(frame.Transform, "textCount", "", new Vector2(210, 0), new Vector2(120, 50), 26);
        return row;
    }
}
