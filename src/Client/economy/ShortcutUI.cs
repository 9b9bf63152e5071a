/*
 * Builds a hidden purchase pop-up and drives it from opening to sending the order. Build makes the
 * widgets and ties the buttons to the component; Show then resets Count and ItemID, fills in the
 * item and activates the pop-up. The plus and minus buttons change Count and redraw through
 * Recount, and OnBuyClick turns the same two fields into a request. The shop line is not kept:
 * Show, Recount and OnBuyClick look it up again from ItemID, so that field must be set before a
 * button is used.
 */
using System.Globalization;
using System.Numerics;
using Engine;

/// <summary>
/// The quick purchase: a player short of a gift buys a chosen number of units at the price of the item's shop line,
/// without going through the shop. The gift screen opens it and hears the reply.
/// </summary>
public class ShortcutUI : Component
{
    public Text? textTip, textName, textDesc, textPrice, textCount, textMy;
    public UIImage? imageItem, imageCurrencyTotal, imageCurrencyMy;
    /// <summary>Units to buy; never below one.</summary>
    public int Count = 1;
    public int ItemID;

    /// <summary>The captions of the price and of the amount owned, shown with them.</summary>
    Text? _totalCaption, _myCaption;

    /// <summary>
    /// Count and ItemID are set first because the shop lookup, the total and the later clicks read
    /// them. An ID the item table lacks returns before the activation, so a hidden pop-up stays
    /// hidden.
    /// </summary>
    public void Show(int ID)
    {
        Count = 1;
        ItemID = ID;
        var item = ItemTables.Instance.GetItem(ID);
        if (item == null) return;
        if (imageItem != null) PanelKit.SetPicture(imageItem, item.icon);
        Set(textTip, string.Format("身上的{0}不足，你可以便捷购买", item.name));
        Set(textName, item.name ?? "");
        Set(textDesc, item.desc ?? "");
        Set(textCount, Count.ToString(CultureInfo.InvariantCulture));
        GameObject.SetActive(true);
        var line = ShopItemTables.Instance.GetByItemID(ItemID);
        // Nothing sells it: no price, no amount owned, no currency (not the previous item's).
        ShowCurrency(line != null);
        if (line == null)
        {
            Set(textPrice, "");
            Set(textMy, "");
            return;
        }
        // CoinID doubles as the CurrencyType to read; without player data the amount shows as 0.
        Set(textMy, (PlayerData.Instance?.GetCurrency((CurrencyType)line.CoinID) ?? 0).ToString(CultureInfo.InvariantCulture));
        ShowTotal(line);
        // A CoinID of -1 takes the fixed money icon; any other value is itself an item id, and the
        // icon comes from that item's row.
        string? icon = line.CoinID == -1 ? ShopUI.MoneyIcon : ItemTables.Instance.GetItem(line.CoinID)?.icon;
        // Both numbers are already written by now, so a coin without a loadable picture does not
        // keep the price from showing.
        if (icon == null || ShopArt.Load(icon) is not { } coin) return;
        foreach (var image in new[] { imageCurrencyMy, imageCurrencyTotal })
            if (image != null) ShopArt.Show(image, coin);
    }

    /// <summary>
    /// Switches pictures, numbers and captions as one group. Show has to call it with true as well
    /// as false, since an item with a shop line may follow one without.
    /// </summary>
    void ShowCurrency(bool on)
    {
        foreach (var go in new Component?[] { imageCurrencyMy, imageCurrencyTotal, textPrice, textMy, _totalCaption, _myCaption })
            go?.GameObject.SetActive(on);
    }

    static void Set(Text? text, string value)
    {
        if (text != null) text.Value = value;
    }

    /// <summary>
    /// The cast widens Count before the multiplication, so the total is not cut to int: 3 units at
    /// 1,000,000,000 give 3,000,000,000, above int's limit of 2,147,483,647.
    /// </summary>
    void ShowTotal(ShopItemLine line) => Set(textPrice, ((long)Count * line.Price).ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Redraws after a change of Count. The count is written even when no shop line exists; only
    /// the total depends on one.
    /// </summary>
    void Recount()
    {
        if (ShopItemTables.Instance.GetByItemID(ItemID) is { } line) ShowTotal(line);
        Set(textCount, Count.ToString(CultureInfo.InvariantCulture));
    }

    public void OnAddClick()
    {
        // The purse is not consulted here; OnBuyClick asks CanBuy about the final count.
        Count++;
        Recount();
    }

    public void OnSubClick()
    {
        // Holds the floor of one: from 3 this gives 2, from 1 it gives Max(1, 0) = 1.
        Count = Math.Max(1, Count - 1);
        Recount();
    }

    /// <summary>The bag needs room for one unit, the purse the whole price; the pop-up stays open for the reply.</summary>
    public void OnBuyClick()
    {
        var line = ShopItemTables.Instance.GetByItemID(ItemID);
        if (line == null || !ShopArt.CanBuy(line, Count)) return;
        // The request carries the shop line's own ID, not ItemID, which is the id of the item
        // sold.
        Network.Instance?.SendCmd(new RequestBuyItem { id = line.ID, num = Count });
    }

    public void OnCancelClick() => GameObject.SetActive(false);

    static readonly Vector2 Size = new(720, 480);

    public static ShortcutUI Build(Transform parent)
    {
        var (root, window) = PanelKit.Popup(parent, "ShortcutUI", "便捷购买", Size);
        // Added before the widgets because the buttons below bind to this instance's methods.
        var ui = root.AddComponent<ShortcutUI>();
        ui.textTip = PanelKit.Label(window, "textTip", "", new Vector2(0, 146), new Vector2(660, 44), 28);
        PanelKit.Cell(window, "Frame", new Vector2(-220, 50), new Vector2(160, 160));
        ui.imageItem = PanelKit.Picture(window, "imageItem", null, new Vector2(-220, 50), new Vector2(130, 130));
        ui.textName = PanelKit.Title(window, "textName", "", new Vector2(90, 105), new Vector2(400, 50), 34);
        ui.textDesc = PanelKit.Label(window, "textDesc", "", new Vector2(90, 35), new Vector2(400, 84), 22);
        ui.textDesc.Alignment = TextAnchor.UpperLeft;
        PanelKit.IconButton(window, "SubButton", IconKind.Minus, new Vector2(-10, -45), ui.OnSubClick, 56);
        ui.textCount = PanelKit.Label(window, "textCount", "1", new Vector2(90, -45), new Vector2(120, 52), 32);
        PanelKit.IconButton(window, "AddButton", IconKind.Plus, new Vector2(190, -45), ui.OnAddClick, 56);
        // Both captions are kept in fields only so that ShowCurrency can hide them along with the
        // numbers.
        ui._totalCaption = PanelKit.Label(window, "TotalCaption", "总价", new Vector2(-270, -115), new Vector2(80, 44), 26);
        ui.imageCurrencyTotal = PanelKit.Picture(window, "imageCurrencyTotal", null, new Vector2(-205, -115), new Vector2(40, 40));
        ui.textPrice = PanelKit.Label(window, "textPrice", "", new Vector2(-120, -115), new Vector2(120, 44), 28);
        ui.textPrice.Alignment = TextAnchor.MiddleLeft;
        ui._myCaption = PanelKit.Label(window, "MyCaption", "拥有", new Vector2(40, -115), new Vector2(80, 44), 26);
        ui.imageCurrencyMy = PanelKit.Picture(window, "imageCurrencyMy", null, new Vector2(105, -115), new Vector2(40, 40));
        ui.textMy = PanelKit.Label(window, "textMy", "", new Vector2(190, -115), new Vector2(120, 44), 28);
        ui.textMy.Alignment = TextAnchor.MiddleLeft;
        PanelKit.Button(window, "BuyButton", "购 买", new Vector2(-120, -190), ui.OnBuyClick, ButtonStyle.Orange);
        PanelKit.Button(window, "CancelButton", "取 消", new Vector2(120, -190), ui.OnCancelClick, ButtonStyle.Red);
        // The component sits on this root, so the SetActive calls in Show and OnCancelClick act on
        // the whole pop-up.
        root.SetActive(false);
        return ui;
    }
}
