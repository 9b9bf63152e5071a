/*
 * Turns lists of clothing ids into rows that can be ticked and sent as a RequestBuyClothing, in
 * two windows: one priced in gold and diamonds, one in tickets. Build makes a window hidden; Show
 * refills it and turns it on. Balances are read from PlayerData.Instance when a button is pressed,
 * and nothing is deducted here. The ticket window can hand a single item to the other through
 * cartUI, and it parks rows whose unlock reply has arrived in a pool that its next Show draws
 * from.
 */
using System.Globalization;
using System.Numerics;
using Engine;

/// <summary>
/// The purchase cart: one row per item with its validity and price, the gold and diamond totals of the ticked rows,
/// and a confirm button that checks gold, then diamonds, and sends the purchase. The fitting room closes it when the
/// purchase succeeds.
/// </summary>
public class CartUI : Component
{
    public Func<Transform, CartItem> rowTemplate = CartItem.Create;
    public Text textGold = null!;
    public Text textDiamond = null!;
    public Transform listView = null!;
    public int BuyMode = 1;
    public readonly List<CartItem> listCartItem = new();
    UIImage _goldIcon = null!, _diamondIcon = null!;

    /// <summary>
    /// Makes new rows each time, so earlier ticks are gone. buyMode goes to each row and, through
    /// BuyMode, into the purchase request, which keeps the rows and the request in the same mode.
    /// The totals come after the loop because they read listCartItem, and the window is turned on
    /// last, already filled.
    /// </summary>
    public void Show(List<int> list, int buyMode)
    {
        BuyMode = buyMode;
        ClothingState.ShowItemIcon(_goldIcon, 1);
        ClothingState.ShowItemIcon(_diamondIcon, 2);
        // Rows of an earlier showing are never used again.
        foreach (var old in listCartItem) GameObject.Destroy(old.GameObject);
        listCartItem.Clear();
        var record = ClothingState.CurrentRecord();
        foreach (var id in list)
        {
            var row = Runtime.Build(() => rowTemplate(listView));
            row.Transform.LocalPosition = Vector3.Zero;
            row.Transform.LocalScale = Vector3.One;
            row.GameObject.SetActive(true);
            row.SelectedEvent += OnStateChangeClick;
            row.Set(id, BuyMode, record);
            listCartItem.Add(row);
        }
        CalculateTotal();
        GameObject.SetActive(true);
    }

    public void OnStateChangeClick() => CalculateTotal();

    public void CalculateTotal()
    {
        textGold.Value = Sum(1).ToString(CultureInfo.InvariantCulture);
        textDiamond.Value = Sum(2).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Counts ticked rows in one currency, 1 for gold and 2 for diamonds. Ticked rows of 100 gold,
    /// 50 gold and 30 diamonds give Sum(1) = 150 and Sum(2) = 30; an unticked row adds nothing, and
    /// no match gives 0.
    /// </summary>
    int Sum(int currency) => listCartItem.Where(r => r.select && r.CurrencyID == currency).Sum(r => r.Price);

    /// <summary>
    /// The totals are summed again from the rows, not read back from the labels. A balance equal to
    /// the total passes. Gold is tested first, so a player short of both sees the gold tip alone.
    /// The request carries each ticked row's id and validity but no price.
    /// </summary>
    public void OnSureButtonClick()
    {
        ClothingState.Play("click");
        if (listCartItem.Count == 0) return;
        var player = PlayerData.Instance;
        if (player == null) return;
        if (player.GOLD < Sum(1)) { ClothingState.Tip("金币不足"); return; }
        if (player.Diamond < Sum(2)) { ClothingState.Tip("钻石不足"); return; }
        var request = new RequestBuyClothing { buyType = BuyMode };
        foreach (var row in listCartItem.Where(r => r.select))
            request.clothingList.Add(new protocol.Clothing { dressId = row.ID, type = row.ValidType });
        Network.Instance?.SendCmd(request);
    }

    public void OnCancelButtonClick() => PanelKit.Close(this);

    public static CartUI Build(Transform parent)
    {
        var size = new Vector2(980, 620);
        var (root, card) = ClothingState.Popup(parent, "CartUI", "购物车", size);
        var cart = root.AddComponent<CartUI>();
        cart.listView = PanelKit.ScrollList(card, "ListView", new Vector2(0, 30), new Vector2(920, 410)).Content;
        PanelKit.Label(card, "TotalCaption", "合计", new Vector2(-380, -225), new Vector2(100, 44), 28);
        cart._goldIcon = PanelKit.Picture(card, "GoldIcon", null, new Vector2(-300, -225), new Vector2(40, 40));
        cart.textGold = PanelKit.Label(card, "Gold", "0", new Vector2(-220, -225), new Vector2(110, 44), 28);
        cart._diamondIcon = PanelKit.Picture(card, "DiamondIcon", null, new Vector2(-130, -225), new Vector2(40, 40));
        cart.textDiamond = PanelKit.Label(card, "Diamond", "0", new Vector2(-50, -225), new Vector2(110, 44), 28);
        PanelKit.Button(card, "CancelButton", "取 消", new Vector2(180, -240), cart.OnCancelButtonClick, ButtonStyle.Red, new Vector2(160, 60));
        PanelKit.Button(card, "SureButton", "确 定", new Vector2(370, -240), cart.OnSureButtonClick, ButtonStyle.Orange, new Vector2(160, 60));
        return cart;
    }
}

/// <summary>
/// The ticket-unlock cart: rows priced in tickets, each with its own unlock button. It hears unlock replies while
/// shown; an unlocked row leaves the list and waits in the pool for the next showing.
/// </summary>
public class CartUI2 : Component
{
    public Func<Transform, CartItem2> rowTemplate = CartItem2.Create;
    public Transform listView = null!;
    /// <summary>
    /// Build leaves this unset, so it must be assigned before a row's goto button is pressed.
    /// </summary>
    public CartUI cartUI = null!;
    public readonly List<CartItem2> listCartItem = new();
    /// <summary>
    /// Rows ready for reuse. An unlocked row is in this list and in listCartItem at once until the
    /// next Show, so being in the pool is what marks it as already unlocked.
    /// </summary>
    public readonly List<CartItem2> listCartItemPool = new();
    Transform _pool = null!;

    protected override void OnEnable() =>
        EventDispatcher.AddEventListener<List<protocol.Utility>>(EventDispatcherType.UnlockClothing, UnlockClothing);

    protected override void OnDisable() =>
        EventDispatcher.RemoveEventListener<List<protocol.Utility>>(EventDispatcherType.UnlockClothing, UnlockClothing);

    public void Show(List<int> list, int buyMode)
    {
        foreach (var old in listCartItem)
        {
            old.GameObject.SetActive(false);
            // Pooled rows are kept and the rest destroyed. This must finish before the loop below
            // takes rows out of the pool, or a row just taken for reuse would be destroyed as
            // stale.
            if (listCartItemPool.Contains(old)) old.Transform.SetParent(_pool, false);
            else GameObject.Destroy(old.GameObject);
        }
        listCartItem.Clear();
        foreach (var id in list)
        {
            CartItem2 row;
            if (listCartItemPool.Count > 0)
            {
                row = listCartItemPool[0];
                // Left in the pool, the row would be skipped by UnlockClothing as already
                // unlocked.
                listCartItemPool.RemoveAt(0);
                // A reused row starts again at 7 days and ticked, so its toggles agree with the price Set shows.
                row.ResetChoice();
            }
            else
            {
                row = Runtime.Build(() => rowTemplate(listView));
                // Handlers are attached on creation alone: a pooled row still has them, and adding
                // them again would send two requests for one press. row is declared inside the
                // loop, so each lambda keeps its own row.
                row.UnlockEvent += () => OnUnlockClick(row);
                row.GotoEvent += () => OnGotoClick(row);
                row.SelectedEvent += OnStateChangeClick;
            }
            row.Transform.SetParent(listView, false);
            row.Transform.LocalPosition = Vector3.Zero;
            row.Transform.LocalScale = Vector3.One;
            row.GameObject.SetActive(true);
            row.Set(id, buyMode);
            listCartItem.Add(row);
        }
        GameObject.SetActive(true);
    }

    public void OnStateChangeClick() { }
    public void CalculateTotal() { }

    static protocol.Item? Held(int itemId) => PlayerData.Instance?.GetBagItem(itemId);

    static void TipShort(int itemId) => ClothingState.Tip((ItemTables.Instance.GetItem(itemId)?.name ?? "") + "不足");

    /// <summary>
    /// Adds up prices per ticket id, because rows can cost different tickets. Ticked rows costing 3
    /// of ticket 11, 2 of ticket 12 and 4 of ticket 11 give sums of 7 and 2. order keeps the
    /// first-seen sequence, so the tip names the first ticket that falls short, and one shortage
    /// stops the whole purchase. A ticket missing from the bag counts as short.
    /// </summary>
    public void OnSureButtonClick()
    {
        ClothingState.Play("click");
        if (listCartItem.Count == 0) return;
        var ticked = listCartItem.Where(r => r.select).ToList();
        var sums = new Dictionary<int, long>();
        var order = new List<int>();
        foreach (var row in ticked)
        {
            if (!sums.ContainsKey(row.CurrencyID)) order.Add(row.CurrencyID);
            sums[row.CurrencyID] = sums.GetValueOrDefault(row.CurrencyID) + row.Price;
        }
        foreach (var ticket in order)
        {
            if (Held(ticket) is not { } held || sums[ticket] > held.num)
            {
                TipShort(ticket);
                return;
            }
        }
        var request = new RequestBuyClothing { buyType = 2 };
        foreach (var row in ticked) request.clothingList.Add(new protocol.Clothing { dressId = row.ID, type = row.ValidType });
        Network.Instance?.SendCmd(request);
    }

    /// <summary>
    /// Checks this row's price alone, ticked or not. The row stays in view until UnlockClothing
    /// hears the reply.
    /// </summary>
    public void OnUnlockClick(CartItem2 item)
    {
        ClothingState.Play("click");
        if (Held(item.CurrencyID) is not { } held || item.Price > held.num)
        {
            TipShort(item.CurrencyID);
            return;
        }
        Network.Instance?.SendCmd(new RequestBuyClothing
        {
            buyType = 2, clothingList = { new protocol.Clothing { dressId = item.ID, type = item.ValidType } },
        });
    }

    public void OnGotoClick(CartItem2 item)
    {
        ClothingState.Play("click");
        cartUI.Show(new List<int> { item.ID }, 1);
        GameObject.SetActive(false);
    }

    public void OnCancelButtonClick() => PanelKit.Close(this);

    public void UnlockClothing(List<protocol.Utility> list)
    {
        if (ClothingState.CurrentRecord() == null) return;
        foreach (var unlocked in list)
        {
            // An id that matches no row still waiting is passed over. The success tip below
            // appears once per reply, however many rows it unlocked.
            var row = listCartItem.Find(r => r.ID == unlocked.id && !listCartItemPool.Contains(r));
            if (row == null) continue;
            row.Transform.SetParent(_pool, false);
            row.GameObject.SetActive(false);
            listCartItemPool.Add(row);
        }
        ClothingState.Tip("解锁成功");
    }

    public static CartUI2 Build(Transform parent)
    {
        var size = new Vector2(980, 620);
        var (root, card) = ClothingState.Popup(parent, "CartUI2", "点券解锁", size);
        var cart = root.AddComponent<CartUI2>();
        var pool = GameObject.CreateUI("Pool", root.Transform);
        pool.SetActive(false);
        cart._pool = pool.Transform;
        cart.listView = PanelKit.ScrollList(card, "ListView", new Vector2(0, 30), new Vector2(920, 410)).Content;
        PanelKit.Button(card, "CancelButton", "取 消", new Vector2(180, -240), cart.OnCancelButtonClick, ButtonStyle.Red, new Vector2(160, 60));
        PanelKit.Button(card, "SureButton", "全部解锁", new Vector2(370, -240), cart.OnSureButtonClick, ButtonStyle.Blue, new Vector2(160, 60));
        return cart;
    }
}
