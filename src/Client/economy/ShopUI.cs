using System.Numerics;
using Engine;

/// <summary>
/// The shop: three tabs (gifts, props, currency). Each showing tells the server the shop was viewed. A purchase
/// checks the bag's room first, then the price.
/// </summary>
public class ShopUI : Component
{
    public enum ShopType { Gift = 1, Prop = 2, Money = 3 }

    public ShopType shopType = ShopType.Gift;
    public GameObject? goGiftList, goPropList, goMoneyList;
    public Toggle? toggleGift, toggleProp, toggleMoney;
    /// <summary>The shop line picked last.</summary>
    public int SelectItemID;

    protected override void OnEnable() => Network.Instance?.SendCmd(new RequestOperateView { view = "2" });

    public void ShowMoney()
    {
        shopType = ShopType.Money;
        goGiftList?.SetActive(false);
        goPropList?.SetActive(false);
        goMoneyList?.SetActive(true);
        if (toggleGift != null) toggleGift.IsOn = false;
        if (toggleProp != null) toggleProp.IsOn = false;
        if (toggleMoney != null) toggleMoney.IsOn = true;
    }

    /// <summary>OK of the purchase confirmation: one unit of the picked line.</summary>
    public void SureAmountCallback()
    {
        if (!Purchase.Allowed(SelectItemID, 1)) return;
        Network.Instance?.SendCmd(new RequestBuyItem { id = SelectItemID, num = 1 });
    }

    void ShowTab(ShopType type, bool on)
    {
        if (!on) return;
        shopType = type;
        goGiftList?.SetActive(type == ShopType.Gift);
        goPropList?.SetActive(type == ShopType.Prop);
        goMoneyList?.SetActive(type == ShopType.Money);
    }

    public void OnBackClick() => PanelKit.BackToCity(this);

    public static ShopUI Build(Transform parent)
    {
        var panel = PanelKit.Panel(parent, "ShopPanel", "商店", new Color(0.99f, 0.93f, 0.80f));
        var shop = panel.AddComponent<ShopUI>();
        PanelKit.BackButton(panel.Transform, shop.OnBackClick);
        var names = new[] { ("礼 包", ShopType.Gift), ("道 具", ShopType.Prop), ("货 币", ShopType.Money) };
        var lists = new GameObject[3];
        var toggles = new Toggle[3];
        for (int i = 0; i < 3; i++)
        {
            var (caption, type) = names[i];
            toggles[i] = PanelKit.Tab(panel.Transform, "Tab" + (int)type, caption, new Vector2(-200 + i * 200, 220));
            toggles[i].OnValueChanged += on => shop.ShowTab(type, on);
            lists[i] = PanelKit.Label(panel.Transform, "List" + (int)type, caption.Replace(" ", "") + "列表", new Vector2(0, 0), new Vector2(800, 300), 30).GameObject;
        }
        (shop.goGiftList, shop.goPropList, shop.goMoneyList) = (lists[0], lists[1], lists[2]);
        (shop.toggleGift, shop.toggleProp, shop.toggleMoney) = (toggles[0], toggles[1], toggles[2]);
        toggles[0].SetIsOnWithoutNotify(true);
        lists[1].SetActive(false);
        lists[2].SetActive(false);
        panel.SetActive(false);
        return shop;
    }
}

/// <summary>The quick purchase of one item in a chosen count, from screens that lack it.</summary>
public class ShortcutUI : Component
{
    public int ItemID;
    public int Count = 1;

    public void OnBuyClick()
    {
        if (!Purchase.Allowed(ItemID, Count)) return;
        Network.Instance?.SendCmd(new RequestBuyItem { id = ItemID, num = Count });
    }

    public static ShortcutUI Build(Transform parent)
    {
        var panel = PanelKit.Window(parent, "ShortcutUI", "快速购买", new Color(0.99f, 0.93f, 0.80f), new Vector2(640, 360));
        var shortcut = panel.AddComponent<ShortcutUI>();
        PanelKit.Button(panel.Transform, "BuyButton", "购 买", new Vector2(-110, -120), shortcut.OnBuyClick);
        PanelKit.Button(panel.Transform, "CancelButton", "取 消", new Vector2(110, -120), () => PanelKit.Close(shortcut), color: PanelKit.BackColor);
        panel.SetActive(false);
        return shortcut;
    }
}

/// <summary>What every purchase checks before it asks the server: room in the bag for one unit, then the price.</summary>
static class Purchase
{
    public static bool Allowed(int shopLineId, int count)
    {
        var data = PlayerData.Instance;
        var line = ShopItemTables.Instance.GetItem(shopLineId);
        if (data == null || line == null) return false;
        var goods = ItemTables.Instance.GetItem(line.itemID);
        if (goods == null)
        {
            Log.Warn($"shop line {shopLineId}: item {line.itemID} has no row in table 'item'");
            return false;
        }
        // Real-money lines have no currency in the bag and are not sold here.
        if (line.CoinID <= 0) return false;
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
