using System.Globalization;
using Engine;

/// <summary>
/// The bag: three tabs of 52 cells (props, task items, fragments), made at the first showing and refilled by every
/// layout. Each showing lays all three out from the player model and listens to use results until hidden. The reply
/// to opening cells (2008) is heard from creation for the whole run, so gold the server took while the bag was
/// hidden still opens its cells here.
/// </summary>
public partial class StoreHouseUI : Component
{
    public const int CellCount = 52;
    public const int CellsPerPurchase = 4;

    public CityUI? CityPanel;
    public Func<Transform, GoodsItem> PropItemTemplate = null!, TaskItemTemplate = null!, FragmentItemTemplate = null!;
    public Func<Transform, NewItem> NewItemTemplate = null!;
    public Transform PropListView = null!, TaskListView = null!, FragmentListView = null!;
    public Transform NewItemListView = null!;
    public GameObject PropPanel = null!, TaskPanel = null!, FragmentPanel = null!;
    public GameObject NewItemPanel = null!;
    public Transform ButtonHorizontalPanel = null!;
    public Transform ButtonPanel = null!;
    public Button MoreButton = null!, DiscardButton = null!, BatchButton = null!, UseButton = null!, DonateButton = null!,
        ComposeButton = null!, GetButton = null!;
    public Text NameText = null!, DetailText = null!;
    public UIImage GoodsImage = null!;
    public Text textUseTip = null!;
    public readonly List<GoodsItem> ListProp = new(), ListTask = new(), ListFragment = new();
    public readonly List<NewItem> ListNewItem = new();
    public int CurrentType = 1;
    public readonly Dictionary<string, Texture> Texture2DPool = new();
    public bool bCreate;
    public Toggle PropToggle = null!, TaskToggle = null!, FragmentToggle = null!;
    public int CurrentGoodsID = -1;

    static void Play(string sound) => AudioManager.Instance?.PlaySound(sound);
    static PlayerData? Data => PlayerData.Instance;

    protected override void Awake()
    {
        if (Network.Instance is { } net) net.RegisterHandler((int)protocol.SToC.RESPONSEOPENBAGCELL, ResponesOpenBagCell);
        else Log.Warn("StoreHouseUI: no connection at creation; cell purchases go unheard");
    }

    protected override void OnEnable()
    {
        if (!bCreate)
        {
            Create(1);
            Create(2);
            Create(3);
            CurrentType = 1;
            PropPanel.SetActive(true);
            TaskPanel.SetActive(false);
            FragmentPanel.SetActive(false);
            bCreate = true;
        }
        RefreshAll();
        EventDispatcher.AddEventListener<protocol.ResponseUseItem>(EventDispatcherType.ResponesUseItem, ResponesUseItem);
        HideOperations();
        ButtonPanel.GameObject.SetActive(false);
    }

    protected override void OnDisable() =>
        EventDispatcher.RemoveEventListener<protocol.ResponseUseItem>(EventDispatcherType.ResponesUseItem, ResponesUseItem);

    // ---- the tabs' objects: a type other than 2 or 3 is the props tab ----

    public List<GoodsItem> CellsOf(int type) => type switch { 2 => ListTask, 3 => ListFragment, _ => ListProp };

    Transform ContainerOf(int type) => type switch { 2 => TaskListView, 3 => FragmentListView, _ => PropListView };

    Func<Transform, GoodsItem> TemplateOf(int type) => type switch { 2 => TaskItemTemplate, 3 => FragmentItemTemplate, _ => PropItemTemplate };

    static bool IsPropsTab(int type) => type is not (2 or 3);

    int BagMax => Data?.Role?.bagMax ?? 0;

    public void Create(int type)
    {
        var list = CellsOf(type);
        for (int i = 0; i < CellCount; i++)
        {
            var cell = TemplateOf(type)(ContainerOf(type));
            cell.Transform.LocalScale = System.Numerics.Vector3.One;
            cell.GameObject.SetActive(true);
            cell.selectImage.GameObject.SetActive(false);
            cell.DisableImage.GameObject.SetActive(false);
            cell.GoodsImage.GameObject.SetActive(false);
            cell.NumberText.GameObject.SetActive(false);
            cell.ClickCallback = OnGoodsItemClick;
            cell.GoodsID = 0;
            cell.SortID = -1;
            if (IsPropsTab(type) && i >= BagMax) cell.DisableImage.GameObject.SetActive(true);
            list.Add(cell);
        }
    }

    public void RefreshAll()
    {
        ClearDetails();
        Refresh(1);
        Refresh(2);
        Refresh(3);
    }

    void ClearDetails()
    {
        NameText.Value = "";
        DetailText.Value = "";
        GoodsImage.Enabled = false;
    }

    public void Refresh(int type)
    {
        ResetCells(type);
        if (FindSection(type) is { } section) LayOut(type, section);
    }

    /// <summary>Every cell of the tab emptied; on the props tab the cells past the open ones locked.</summary>
    void ResetCells(int type)
    {
        var list = CellsOf(type);
        int open = BagMax;
        for (int i = 0; i < list.Count; i++)
        {
            var cell = list[i];
            cell.Clear();
            cell.ClickCallback = OnGoodsItemClick;
            if (IsPropsTab(type) && i >= open)
            {
                cell.DisableImage.GameObject.SetActive(true);
                cell.isLock = true;
            }
        }
    }

    static protocol.Bag? FindSection(int type) => Data?.Role?.itemList?.Find(b => b.type == type);

    /// <summary>
    /// The section's items into the tab's cells in list order, each over as many cells as its stack size needs with the
    /// remainder in its last one. The first locked cell ends the walk: nothing after it can be shown.
    /// </summary>
    void LayOut(int type, protocol.Bag section)
    {
        var cells = CellsOf(type);
        int index = 0;
        foreach (var item in section.item)
        {
            if (index >= cells.Count) return;
            var line = ItemTables.Instance.GetItem(item.id);
            if (line == null) continue;
            long n = PlayerData.CountOf(item.num);
            long perCell = StackSize(line);
            long c = (perCell + n - 1) / perCell;
            if (c <= 0) continue;
            for (long k = 0; k < c && index < cells.Count; k++)
            {
                var cell = cells[index];
                if (cell.isLock) return;
                var texture = GetTexture2D(line.icon);
                // An item without a picture takes no cell.
                if (texture == null) break;
                cell.GoodsImage.Sprite = new Sprite(texture);
                cell.GoodsImage.Color = Color.White;
                cell.GoodsImage.GameObject.SetActive(true);
                cell.GoodsID = line.ID;
                cell.SortID = line.sort;
                long count = perCell;
                if (k == c - 1 && n % perCell != 0) count = n % perCell;
                cell.Count = (int)count;
                cell.NumberText.Value = count.ToString(CultureInfo.InvariantCulture);
                cell.NumberText.GameObject.SetActive(true);
                index++;
            }
        }
    }

    /// <summary>Units a cell holds; a row that claims 0 or less counts as one, as the bag's space check does.</summary>
    static long StackSize(ItemLine line) => line.group_max > 0 ? line.group_max : 1;

    public Texture? GetTexture2D(string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        if (Texture2DPool.TryGetValue(path, out var kept)) return kept;
        var texture = Resources.LoadTexture(path);
        if (texture != null) Texture2DPool[path] = texture;
        return texture;
    }

    public void OnSortButtonClick()
    {
        Play("click");
        var section = FindSection(CurrentType);
        if (section == null) return;
        ResetCells(CurrentType);
        foreach (var cell in CellsOf(CurrentType))
        {
            cell.NumberText.Value = "";
            cell.Count = 0;
        }
        // Stable, with items the table does not know at the end; the model keeps the new order.
        var sorted = section.item
            .OrderBy(i => ItemTables.Instance.GetItem(i.id) == null)
            .ThenBy(i => ItemTables.Instance.GetItem(i.id)?.sort ?? 0)
            .ToList();
        section.item.Clear();
        section.item.AddRange(sorted);
        LayOut(CurrentType, section);
    }

    // ---- choosing an item ----

    public void OnGoodsItemClick(GoodsItem item, int GoodsID, bool isOpen)
    {
        if (!isOpen)
        {
            AskToOpenCells();
            return;
        }
        if (GoodsID == 0) return;
        CurrentGoodsID = GoodsID;
        foreach (var cell in CellsOf(CurrentType)) cell.selectImage.GameObject.SetActive(false);
        item.selectImage.GameObject.SetActive(true);
        HideOperations();
        ButtonPanel.GameObject.SetActive(false);

        var line = ItemTables.Instance.GetItem(GoodsID);
        if (line == null) return;
        var operations = new List<int>(line.opList);
        // A cell that shows a single unit offers no batch use, whatever the item's total.
        if (item.Count == 1) operations.RemoveAll(op => op == BatchOperation);
        LayOutOperations(operations);

        NameText.Value = line.name ?? "";
        DetailText.Value = (line.desc ?? "").Replace("\\n", "\n");
        if (item.GoodsImage.Sprite is { } shown) GoodsImage.Sprite = new Sprite(shown.Texture);
        GoodsImage.Color = Color.White;
        GoodsImage.Enabled = true;
    }

    // ---- tabs, closing ----

    void OnTab(Toggle toggle, int type)
    {
        Play("click");
        ClearDetails();
        HideOperations();
        if (!toggle.IsOn) return;
        CurrentType = type;
        PropPanel.SetActive(type == 1);
        TaskPanel.SetActive(type == 2);
        FragmentPanel.SetActive(type == 3);
    }

    public void OnToggleProp(bool check) => OnTab(PropToggle, 1);
    public void OnToggleTask(bool check) => OnTab(TaskToggle, 2);
    public void OnToggleFragment(bool check) => OnTab(FragmentToggle, 3);

    public void OnCloseClick()
    {
        Play("click_off");
        CityPanel?.EnableWalkArea();
        GameObject.SetActive(false);
    }

    public void OnCloseNewItemPanel() => NewItemPanel.SetActive(false);
}

/// <summary>A row of the new-item panel; the bag builds the panel but nothing fills it yet.</summary>
public partial class NewItem : Component
{
    public UIImage image = null!;
    public Text textName = null!;
    public Text textCount = null!;
}
