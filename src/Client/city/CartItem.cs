/*
 * Builds the rows of two shopping carts and keeps each row's tick, validity, price and currency in
 * public fields. A static Create makes the controls and wires them, but the row stands for no item
 * until Set gives it an ID. From then on a validity click runs through Choose, which looks the
 * item up again by that ID, reprices the row through SetPrice and raises SelectedEvent. The
 * subclasses steer the shared code through Tickets, which picks the kind of price, and by
 * overriding SetPrice.
 */
using System.Globalization;
using System.Numerics;
using Engine;

/// <summary>
/// What the two cart rows share: the tick box, the three validity toggles (7 days on at the start) and the price of
/// the chosen validity. A change of tick or validity fires <see cref="SelectedEvent"/>.
/// </summary>
public abstract class CartRow : Component
{
    public UIImage imageItem = null!;
    public Text textName = null!;
    public UIImage imageCurrency = null!;
    public Text textPrice = null!;
    public bool select = true;
    /// <summary>
    /// 1 is 7 days, 2 is 30 days and 3 is permanent, the numbers the three click handlers pass to
    /// Choose.
    /// </summary>
    public int ValidType = 1;
    public int Price;
    public int CurrencyID;
    public event Action? SelectedEvent;
    public int ID;
    public Toggle toggleSelect = null!, toggleValid7 = null!, toggleValid30 = null!, toggleValidPermanent = null!;

    /// <summary>Whether the row prices in tickets.</summary>
    protected abstract bool Tickets { get; }

    /// <summary>
    /// Raises the event for ticking and unticking alike, after the field is stored, so a subscriber
    /// reads the new state.
    /// </summary>
    public void OnSelectClick(bool check)
    {
        ClothingState.Play("click");
        select = check;
        SelectedEvent?.Invoke();
    }

    public void OnValid7Click(bool check) => Choose(check, 1);
    public void OnValid30Click(bool check) => Choose(check, 2);
    public void OnValidPermanentClick(bool check) => Choose(check, 3);

    void Choose(bool check, int validType)
    {
        ClothingState.Play("click");
        // A toggle being switched off also lands here; stopping keeps it from overwriting the
        // validity of the one switched on.
        if (!check) return;
        ValidType = validType;
        // For an ID not in the tables the old price stays, yet the new validity is kept and the
        // event still fires.
        if (DressTables.Instance.GetItem(ID) is { } row) SetPrice(ClothingState.Price(row.Parse(), validType, Tickets));
        SelectedEvent?.Invoke();
    }

    protected virtual void SetPrice(priceInfo price)
    {
        Price = price.count;
        CurrencyID = price.id;
        textPrice.Value = Price.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Back to the starting choice: 7 days, ticked.</summary>
    public void ResetChoice()
    {
        // Changes the choice silently: no click sound, no event and no new price, so the price
        // shown stays that of the last choice until Set or a click replaces it.
        ValidType = 1;
        select = true;
        toggleSelect.SetIsOnWithoutNotify(true);
        toggleValid7.SetIsOnWithoutNotify(true);
        toggleValid30.SetIsOnWithoutNotify(false);
        toggleValidPermanent.SetIsOnWithoutNotify(false);
    }

    public static readonly Vector2 Size = new(900, 100);

    /// <summary>The row's frame, tick box, icon, name and validity toggles; the caller adds the price part.</summary>
    protected static T CreateRow<T>(Transform parent, string name) where T : CartRow, new()
    {
        var go = GameObject.CreateUI(name, parent);
        PanelKit.Place((RectTransform)go.Transform, Vector2.Zero, Size);
        go.AddComponent<LayoutElement>().PreferredHeight = Size.Y;
        PanelKit.Card(go.Transform, "Frame", Vector2.Zero, Size, CardStyle.Inset).RaycastTarget = false;
        // The row component must exist before the toggles, because their handlers are bound to it.
        var row = go.AddComponent<T>();
        row.toggleSelect = PanelKit.TickBox(go.Transform, "Select", new Vector2(-418, 0));
        row.toggleSelect.SetIsOnWithoutNotify(true);
        row.toggleSelect.OnValueChanged += row.OnSelectClick;
        row.imageItem = PanelKit.Picture(go.Transform, "Icon", null, new Vector2(-352, 0), new Vector2(80, 80));
        row.textName = PanelKit.Label(go.Transform, "Name", "", new Vector2(-250, 0), new Vector2(120, 40), 24);
        var group = go.AddComponent<ToggleGroup>();
        var valid = new (string Name, string Caption, Action<bool> Click)[]
            { ("Valid7", "7天", row.OnValid7Click), ("Valid30", "30天", row.OnValid30Click), ("ValidPermanent", "永久", row.OnValidPermanentClick) };
        var toggles = new Toggle[3];
        for (int i = 0; i < 3; i++)
        {
            // The centres step by 86 from -150, giving x = -150, -64 and 22 for tabs 80 wide.
            toggles[i] = PanelKit.Tab(go.Transform, valid[i].Name, valid[i].Caption, new Vector2(-150 + i * 86, 0), new Vector2(80, 50));
            toggles[i].Group = group;
            toggles[i].OnValueChanged += valid[i].Click;
        }
        (row.toggleValid7, row.toggleValid30, row.toggleValidPermanent) = (toggles[0], toggles[1], toggles[2]);
        // The click handlers are attached by now, so a notifying call would run Choose while ID is
        // still 0.
        row.toggleValid7.SetIsOnWithoutNotify(true);
        row.imageCurrency = PanelKit.Picture(go.Transform, "Currency", null, new Vector2(85, 0), new Vector2(36, 36));
        row.textPrice = PanelKit.Label(go.Transform, "Price", "", new Vector2(135, 0), new Vector2(64, 40), 26);
        return row;
    }
}

/// <summary>A row of the purchase cart: a price in gold or diamonds, and the days left of an item already owned.</summary>
public class CartItem : CartRow
{
    public Text textDay = null!;
    public int BuyMode = 1;

    /// <summary>
    /// Only mode 1 prices without tickets; any other number, 0 included, counts as tickets.
    /// </summary>
    protected override bool Tickets => BuyMode != 1;

    public void Set(int id, int buyMode, protocol.RoleDress? currentRole)
    {
        // An unknown id leaves the row exactly as it was, its earlier ID and price included.
        if (DressTables.Instance.GetItem(id) is not { } row) return;
        // Has to precede the SetPrice call below, which reads the mode through Tickets.
        BuyMode = buyMode;
        ID = id;
        ClothingState.ShowIcon(imageItem, row);
        // The price is that of validity 1 whatever ValidType holds; a row used again needs
        // ResetChoice too, so that toggles and price agree.
        SetPrice(ClothingState.Price(row.Parse(), 1, Tickets));
        // Hidden first, so a row used again for an item not owned doesn't keep the previous item's
        // days.
        textDay.GameObject.SetActive(false);
        if (ClothingState.Owned(currentRole, id) is { } owned)
        {
            textDay.Value = ClothingState.DaysText(owned.timeStamp);
            textDay.GameObject.SetActive(true);
        }
        textName.Value = row.name ?? "";
    }

    // The icon names the currency of the price shown, whichever validity that is.
    protected override void SetPrice(priceInfo price)
    {
        base.SetPrice(price);
        ClothingState.ShowItemIcon(imageCurrency, CurrencyID);
    }

    public static CartItem Create(Transform parent)
    {
        var row = CreateRow<CartItem>(parent, "CartItem");
        row.textDay = PanelKit.Label(row.Transform, "Day", "", new Vector2(300, 0), new Vector2(160, 40), 26);
        return row;
    }
}

/// <summary>
/// A row of the ticket-unlock cart: a ticket price, the tickets held (warned when short), its own unlock button and,
/// when tickets are short, a button that takes the item to the purchase cart.
/// </summary>
public class CartItem2 : CartRow
{
    public UIImage imageMyCurrency = null!;
    public Text textMy = null!;
    public GameObject buttonGoto = null!;
    public Button buttonUnlock = null!;
    public event Action? UnlockEvent;
    public event Action? GotoEvent;

    protected override bool Tickets => true;

    public void Set(int id, int buyMode)
    {
        if (DressTables.Instance.GetItem(id) is not { } row) return;
        ID = id;
        ClothingState.ShowIcon(imageItem, row);
        // Sets CurrencyID as well as the price, so it must come before the icons and the bag
        // lookup.
        SetPrice(row.Parse().ticket7);
        ClothingState.ShowItemIcon(imageCurrency, CurrencyID);
        ClothingState.ShowItemIcon(imageMyCurrency, CurrencyID);
        var held = PlayerData.Instance?.GetBagItem(CurrencyID);
        // Only whole tickets count: 4.9 held becomes 4, which is short of a price of 5, although
        // the label shows 4.9. No bag entry counts as 0.
        long count = held != null ? (long)Math.Truncate(held.num) : 0;
        textMy.Value = held != null ? held.num.ToString(CultureInfo.InvariantCulture) : "0";
        // Holding exactly the price is enough. When short, the unlock button is disabled and moves
        // 20.9 units left, and the purchase button appears to its right.
        bool short_ = Price > count;
        buttonUnlock.Interactable = !short_;
        ((RectTransform)buttonUnlock.Transform).AnchoredPosition = short_ ? new Vector2(273.9f, -13.25f) : new Vector2(294.8f, -13.25f);
        buttonGoto.SetActive(short_);
        textMy.Color = short_ ? PanelKit.ShortInk : PanelKit.InkOnDark;
        textName.Value = row.name ?? "";
    }

    /// <summary>
    /// The row only passes the click on; the unlocking itself is left to the subscriber, and
    /// without one nothing happens.
    /// </summary>
    public void OnUnlockClick() => UnlockEvent?.Invoke();
    public void OnGotoClick() => GotoEvent?.Invoke();

    public static CartItem2 Create(Transform parent)
    {
        var row = CreateRow<CartItem2>(parent, "CartItem2");
        PanelKit.Card(row.Transform, "MyFrame", new Vector2(190, 0), new Vector2(84, 44), CardStyle.Dark).RaycastTarget = false;
        row.imageMyCurrency = PanelKit.Picture(row.Transform, "MyCurrency", null, new Vector2(166, 0), new Vector2(30, 30));
        row.textMy = PanelKit.Label(row.Transform, "My", "", new Vector2(205, 0), new Vector2(50, 40), 24);
        // The button calls the row's method, which reads the event at click time, so subscribers
        // may be added after Create returns.
        row.buttonUnlock = PanelKit.Button(row.Transform, "UnlockButton", "解 锁", new Vector2(294.8f, -13.25f), row.OnUnlockClick, ButtonStyle.Blue, new Vector2(96, 50));
        row.buttonGoto = PanelKit.Button(row.Transform, "GotoButton", "去购买", new Vector2(398, -13.25f), row.OnGotoClick, ButtonStyle.Orange, new Vector2(92, 50)).GameObject;
        return row;
    }
}
