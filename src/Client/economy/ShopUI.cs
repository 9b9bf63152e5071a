using System.Globalization;
using System.Numerics;
using Engine;

/// <summary>
/// The shop: gifts, props and currency, each tab a scrolling grid of goods built once from the shop-item table. A tap
/// on a tile opens the confirmation; its OK checks the bag's room, then the price, and asks the server for one unit.
/// Each showing tells the server the shop was visited while the daily visit task is on the list.
/// </summary>
public class ShopUI : Component
{
    public enum ShopType { Gift = 1, Prop = 2, Money = 3 }

    /// <summary>The currency icon of the lines paid in real money.</summary>
    public const string MoneyIcon = "item/icon_rmb";
    /// <summary>The daily task that counts visits to the shop, and the view name the server counts.</summary>
    public const int VisitTask = 10009;
    public const string VisitView = "2";

    public Func<Transform, ShopItem>? itemGiftTemplate, itemPropTemplate, itemMoneyTemplate;
    public GameObject? goGiftListView, goPropListView, goMoneyListView;
    public ScrollRect? giftScrollRect, PropScrollRect, MoneyScrollRect;
    public BuyConfirmUI? buyConfirmUI;
    public Toggle? toggleGift, toggleProp, toggleMoney;
    public readonly List<ShopItem> giftList = new(), propList = new(), moneyList = new();
    public int SelectItemID;
    public CityUI? CityPanel;
    public ShopType shopType = ShopType.Gift;
    /// <summary>
    /// Set when the shop was opened over the level map (which the opening hid, the city being hidden too): closing
    /// then goes back to the map instead of leaving no screen at all.
    /// </summary>
    public bool ReturnToLevelMap;

    bool _built;

    protected override void OnEnable()
    {
        if (!_built)
        {
            _built = true;
            LoadItem(ShopType.Gift);
            LoadItem(ShopType.Prop);
            LoadItem(ShopType.Money);
            shopType = ShopType.Gift;
        }
        EventDispatcher.AddEventListener<protocol.ResponseBuyItem>(EventDispatcherType.ResponesBuyItem, ResponesBuyItem);
        if (PlayerData.Instance?.Role?.dailyTask.Exists(t => t.id == VisitTask) == true)
            Network.Instance?.SendCmd(new RequestOperateView { view = VisitView });
    }

    protected override void OnDisable()
    {
        EventDispatcher.RemoveEventListener<protocol.ResponseBuyItem>(EventDispatcherType.ResponesBuyItem, ResponesBuyItem);
        ReturnToLevelMap = false;
    }

    (Func<Transform, ShopItem>? Template, GameObject? Container, ScrollRect? Scroll, List<ShopItem> List) Tab(ShopType type) => type switch
    {
        ShopType.Money => (itemMoneyTemplate, goMoneyListView, MoneyScrollRect, moneyList),
        ShopType.Prop => (itemPropTemplate, goPropListView, PropScrollRect, propList),
        _ => (itemGiftTemplate, goGiftListView, giftScrollRect, giftList),
    };

    /// <summary>Builds one tab's tiles from the table, in table order.</summary>
    public void LoadItem(ShopType Type)
    {
        var (template, container, scroll, list) = Tab(Type);
        if (template == null || container == null) return;
        var money = ShopArt.Load(MoneyIcon, logMissing: false);
        foreach (var line in ShopItemTables.Instance.GetAllItem())
        {
            if (line.shop != (int)Type) continue;
            var goods = ItemTables.Instance.GetItem(line.itemID);
            if (goods == null) continue;
            var row = template(container.Transform);
            row.Transform.LocalScale = Vector3.One;
            row.GameObject.SetActive(true);
            row.Amount = line.num;
            // A tile whose picture is missing keeps the template's look and stays out of the list.
            var picture = ShopArt.Load(line.icon);
            if (picture == null) continue;
            if (row.imageItem != null)
            {
                ShopArt.Show(row.imageItem, picture);
                if (Type == ShopType.Money) row.imageItem.SetNativeSize();
            }
            Sprite? coin;
            if (line.CoinID == -1) coin = money;
            else
            {
                var currency = ItemTables.Instance.GetItem(line.CoinID);
                if (currency == null) continue;
                coin = ShopArt.Load(currency.icon);
                if (coin == null) continue;
            }
            if (coin != null && row.imageCoin != null) ShopArt.Show(row.imageCoin, coin);
            row.ItemID = line.ID;
            if (row.textName != null) row.textName.Value = goods.name ?? "";
            if (row.textPrice != null) row.textPrice.Value = line.Price.ToString(CultureInfo.InvariantCulture);
            row.anotherScrollRect = scroll;
            row.SortID = goods.sort;
            list.Add(row);
        }
    }

    /// <summary>Opens on the currency tab (the top bar's gold button).</summary>
    public void ShowMoney()
    {
        shopType = ShopType.Money;
        ShowOnly(ShopType.Money);
        // The money tab first: in the tab group the last one on can never be switched off.
        toggleMoney?.SetIsOnWithoutNotify(true);
        toggleGift?.SetIsOnWithoutNotify(false);
        toggleProp?.SetIsOnWithoutNotify(false);
    }

    void ShowOnly(ShopType type)
    {
        giftScrollRect?.GameObject.SetActive(type == ShopType.Gift);
        PropScrollRect?.GameObject.SetActive(type == ShopType.Prop);
        MoneyScrollRect?.GameObject.SetActive(type == ShopType.Money);
    }

    void OnToggle(ShopType type, bool check)
    {
        AudioManager.Instance?.PlaySound("click");
        if (!check) return;
        shopType = type;
        ShowOnly(type);
    }

    public void OnToggleGiftClick(bool check) => OnToggle(ShopType.Gift, check);
    public void OnTogglePropClick(bool check) => OnToggle(ShopType.Prop, check);
    public void OnToggleMoneyClick(bool check) => OnToggle(ShopType.Money, check);

    /// <summary>A tile was tapped. A tile that never got its line (its picture failed) carries no line id and does nothing.</summary>
    public void OnItemClick(int itemID, int MaxAmount)
    {
        SelectItemID = itemID;
        var line = ShopItemTables.Instance.GetItem(itemID);
        if (line == null) return;
        if (ItemTables.Instance.GetItem(line.CoinID) == null)
        {
            UIRoot.Instance?.CreateFloatWin("充值尚未开放");
            return;
        }
        buyConfirmUI?.Show(line, SureAmountCallback);
    }

    /// <summary>OK of the confirmation: one unit of the line picked last.</summary>
    public void SureAmountCallback()
    {
        var line = ShopItemTables.Instance.GetItem(SelectItemID);
        if (line == null || !ShopArt.CanBuy(line, 1)) return;
        Network.Instance?.SendCmd(new RequestBuyItem { id = SelectItemID, num = 1 });
    }

    public void ResponesBuyItem(protocol.ResponseBuyItem res)
    {
        if (res.errorId == 0)
        {
            AudioManager.Instance?.PlaySound("shopbuy");
            UIRoot.Instance?.CreateFloatWin("购买成功");
        }
        else UIRoot.Instance?.CreateFloatWin("购买失败");
    }

    public void OnCloseClick()
    {
        AudioManager.Instance?.PlaySound("click_off");
        if (ReturnToLevelMap && UIRoot.Instance is { } root)
        {
            root.ShowSelectLevelUI();
            return;
        }
        CityPanel?.EnableWalkArea();
        GameObject.SetActive(false);
    }

    // ---- layout ----

    /// <summary>The list view's height and the distance between two rows of tiles; the snap works on these.</summary>
    public const float ViewHeight = 495, RowStep = 170;
    static readonly Vector2 Cell = new(264, 160);
    const int Columns = 4;

    public static ShopUI Build(Transform parent)
    {
        var panel = PanelKit.Panel(parent, "ShopPanel", "商店");
        var shop = panel.AddComponent<ShopUI>();
        PanelKit.BackButton(panel.Transform, shop.OnCloseClick);
        var group = panel.AddComponent<ToggleGroup>();
        var tabs = new (string Caption, ShopType Type, Action<bool> Click)[]
        {
            ("礼 包", ShopType.Gift, shop.OnToggleGiftClick), ("道 具", ShopType.Prop, shop.OnTogglePropClick), ("货 币", ShopType.Money, shop.OnToggleMoneyClick),
        };
        var toggles = new Toggle[3];
        var views = new ScrollRect[3];
        var contents = new GameObject[3];
        var templates = new Func<Transform, ShopItem>[3];
        for (int i = 0; i < 3; i++)
        {
            var (caption, type, click) = tabs[i];
            toggles[i] = PanelKit.Tab(panel.Transform, "Toggle" + type, caption, new Vector2(-450 + i * 190, 215));
            toggles[i].Group = group;
            toggles[i].OnValueChanged += click;
            var (scroll, content) = PanelKit.ScrollGrid(panel.Transform, type + "ScrollView", new Vector2(0, -92), new Vector2(1120, ViewHeight),
                Cell, Columns, RowStep - Cell.Y);
            scroll.Inertia = false;
            var snapper = scroll.GameObject.AddComponent<ShopScrollRect>();
            snapper.goListView = content;
            snapper.scrollbar = PanelKit.ListScrollbar(scroll);
            bool isMoney = type == ShopType.Money;
            templates[i] = p => ShopItem.Build(p, shop, snapper, isMoney);
            views[i] = scroll;
            contents[i] = content.GameObject;
        }
        (shop.toggleGift, shop.toggleProp, shop.toggleMoney) = (toggles[0], toggles[1], toggles[2]);
        (shop.giftScrollRect, shop.PropScrollRect, shop.MoneyScrollRect) = (views[0], views[1], views[2]);
        (shop.goGiftListView, shop.goPropListView, shop.goMoneyListView) = (contents[0], contents[1], contents[2]);
        (shop.itemGiftTemplate, shop.itemPropTemplate, shop.itemMoneyTemplate) = (templates[0], templates[1], templates[2]);
        toggles[0].SetIsOnWithoutNotify(true);
        views[1].GameObject.SetActive(false);
        views[2].GameObject.SetActive(false);
        shop.buyConfirmUI = BuyConfirmUI.Build(panel.Transform);
        panel.SetActive(false);
        return shop;
    }
}

/// <summary>
/// One goods tile. Drags that start on it scroll its tab's list (the tile stops catching the pointer meanwhile), and
/// a tap while such a drag lasts is no purchase.
/// </summary>
public class ShopItem : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public UIImage? imageItem, imageCoin, imageTag;
    public Text? textName, textPrice;
    /// <summary>The shop line of the tile; 0 while the tile is still the template's.</summary>
    public int ItemID;
    /// <summary>Kept for the record: tiles stand in table order.</summary>
    public int SortID;
    public ShopUI? shopUI;
    /// <summary>Units one purchase of the line gives; the request itself always asks for one.</summary>
    public int Amount;
    public ScrollRect? anotherScrollRect;
    public ShopScrollRect? shopScrollRect;
    public UIImage? thisRaycast;
    public bool isDrag;

    public void OnItemClick()
    {
        if (isDrag) return;
        shopUI?.OnItemClick(ItemID, Amount);
    }

    public virtual void OnBeginDrag(PointerEventData data)
    {
        isDrag = true;
        anotherScrollRect?.OnBeginDrag(data);
        if (thisRaycast != null) thisRaycast.RaycastTarget = false;
    }

    public virtual void OnDrag(PointerEventData data) => anotherScrollRect?.OnDrag(data);

    public virtual void OnEndDrag(PointerEventData data)
    {
        isDrag = false;
        shopScrollRect?.OnEndDrag(data);
        if (thisRaycast != null) thisRaycast.RaycastTarget = true;
    }

    /// <summary>The tile template: the goods picture on the left, name and price on the right, a corner tag.</summary>
    public static ShopItem Build(Transform parent, ShopUI? shop, ShopScrollRect? snapper, bool money)
    {
        var frame = PanelKit.Card(parent, "ShopItem", Vector2.Zero, new Vector2(264, 160));
        var item = frame.GameObject.AddComponent<ShopItem>();
        (item.shopUI, item.shopScrollRect, item.thisRaycast) = (shop, snapper, frame);
        frame.GameObject.AddComponent<Button>().OnClick += item.OnItemClick;
        item.imageItem = PanelKit.Picture(frame.Transform, "imageItem", null, new Vector2(-56, 0), money ? new Vector2(120, 100) : new Vector2(110, 110));
        item.imageTag = PanelKit.Picture(frame.Transform, "imageTag", null, new Vector2(-108, 56), new Vector2(40, 40));
        item.textName = PanelKit.Label(frame.Transform, "textName", "", new Vector2(64, 34), new Vector2(128, 44), 26);
        item.imageCoin = PanelKit.Picture(frame.Transform, "imageCoin", null, new Vector2(24, -30), new Vector2(36, 36));
        item.textPrice = PanelKit.Label(frame.Transform, "textPrice", "", new Vector2(84, -30), new Vector2(84, 40), 26);
        item.textPrice.Alignment = TextAnchor.MiddleLeft;
        return item;
    }
}

/// <summary>On a tab's scroll view: when a drag ends, the list settles on a whole row of tiles.</summary>
public class ShopScrollRect : Component, IEndDragHandler
{
    public RectTransform? goListView;
    public Scrollbar? scrollbar;

    public virtual void OnEndDrag(PointerEventData? data)
    {
        if (scrollbar == null || goListView == null) return;
        // The bar follows the list one late step behind; a drag that just ended may have moved it since.
        if (GetComponent<ScrollRect>() is { } scroll)
        {
            scroll.StopMovement();
            LayoutRebuilder.ForceRebuildLayoutImmediate(goListView);
            scrollbar.SetValueWithoutNotify(scroll.VerticalNormalizedPosition);
        }
        scrollbar.Value = Snap(scrollbar.Value, goListView.Size.Y);
    }

    /// <summary>
    /// The bar value (1 top, 0 bottom) that puts the row nearest to the top of the view at the top, for a list
    /// <paramref name="listHeight"/> tall. A list no taller than the view stays at the top.
    /// </summary>
    public static float Snap(float value, float listHeight)
    {
        float t = Math.Clamp(1 - value, 0, 1);
        float scrollable = listHeight - ShopUI.ViewHeight;
        if (scrollable <= 0) return 1;
        int d = (int)(scrollable * t + ShopUI.RowStep / 2);
        int step = (int)ShopUI.RowStep;
        int s = d < 0 ? 0 : step * (d / step);
        return Math.Clamp(1 - s / scrollable, 0, 1);
    }
}

/// <summary>The purchase confirmation over the shop: the goods, their description and the price.</summary>
public class BuyConfirmUI : Component
{
    public UIImage? imagePrice;
    public Text? textPrice;
    public UIImage? imageItem;
    public Text? textItemInfo;
    public Text? textName;
    public Action? ConfirmCallback;

    public void Show(ShopItemLine line, Action Callback)
    {
        ConfirmCallback = Callback;
        GameObject.SetActive(true);
        var currency = ItemTables.Instance.GetItem(line.CoinID);
        var coinPath = currency != null ? currency.icon : ShopUI.MoneyIcon;
        if (ShopArt.Load(coinPath) is { } coin && imagePrice != null) ShopArt.Show(imagePrice, coin);
        var goods = ItemTables.Instance.GetItem(line.itemID);
        if (textPrice != null) textPrice.Value = line.Price.ToString(CultureInfo.InvariantCulture);
        if (textName != null) textName.Value = goods?.name ?? "";
        if (textItemInfo != null) textItemInfo.Value = (goods?.desc ?? "").Replace("\\n", "\n");
        if (imageItem != null) PanelKit.SetPicture(imageItem, line.icon);
    }

    public void OnSureClick()
    {
        ConfirmCallback?.Invoke();
        GameObject.SetActive(false);
    }

    public void OnCancelClick() => GameObject.SetActive(false);

    static readonly Vector2 Size = new(660, 420);

    public static BuyConfirmUI Build(Transform parent)
    {
        var (root, window) = PanelKit.Popup(parent, "BuyConfirmUI", "购 买", Size);
        var ui = root.AddComponent<BuyConfirmUI>();
        PanelKit.Cell(window, "Frame", new Vector2(-205, 30), new Vector2(170, 170));
        ui.imageItem = PanelKit.Picture(window, "imageItem", null, new Vector2(-205, 30), new Vector2(140, 140));
        ui.textName = PanelKit.Title(window, "textName", "", new Vector2(100, 110), new Vector2(370, 50), 34);
        ui.textItemInfo = PanelKit.Label(window, "textItemInfo", "", new Vector2(100, 30), new Vector2(370, 100), 22);
        ui.textItemInfo.Alignment = TextAnchor.UpperLeft;
        ui.imagePrice = PanelKit.Picture(window, "imagePrice", null, new Vector2(40, -58), new Vector2(44, 44));
        ui.textPrice = PanelKit.Label(window, "textPrice", "", new Vector2(130, -58), new Vector2(120, 44), 30);
        ui.textPrice.Alignment = TextAnchor.MiddleLeft;
        PanelKit.Button(window, "SureButton", "确 定", new Vector2(-120, -150), ui.OnSureClick, ButtonStyle.Orange);
        PanelKit.Button(window, "CancelButton", "取 消", new Vector2(120, -150), ui.OnCancelClick, ButtonStyle.Red);
        root.SetActive(false);
        return ui;
    }
}

/// <summary>The shop's pictures by table path, and the checks every purchase makes before it asks the server.</summary>
static class ShopArt
{
    /// <summary>A packaged picture; a missing one is logged as the shop has always logged it.</summary>
    public static Sprite? Load(string? path, bool logMissing = true)
    {
        var sprite = string.IsNullOrEmpty(path) ? null : Resources.LoadSprite(path);
        if (sprite == null && logMissing) Log.Warn("load image failed:" + path);
        return sprite;
    }

    public static void Show(UIImage image, Sprite sprite)
    {
        image.Sprite = sprite;
        image.Color = Color.White;
    }

    /// <summary>Room in the goods' bag section for one unit, then the price of <paramref name="count"/> units; a tip says which failed.</summary>
    public static bool CanBuy(ShopItemLine line, int count)
    {
        var data = PlayerData.Instance;
        var goods = ItemTables.Instance.GetItem(line.itemID);
        if (data == null || goods == null) return false;
        if (!data.isEnoughCell(goods.ID, 1, goods.bag))
        {
            UIRoot.Instance?.CreateFloatWin("背包已满，请至少空出一个背包栏。");
            return false;
        }
        if (data.GetCurrency((CurrencyType)line.CoinID) < (long)line.Price * count)
        {
            UIRoot.Instance?.CreateFloatWin(string.Format("{0}不足", ItemTables.Instance.GetItem(line.CoinID)?.name));
            return false;
        }
        return true;
    }
}
