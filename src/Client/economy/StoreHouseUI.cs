using System.Globalization;
using System.Numerics;
using Engine;

/// <summary>
/// The bag. While it is shown it handles the reply to opening cells (2008), which no one else reads; using,
/// discarding and opening cells send their requests, and the other replies reach it through the player model.
/// </summary>
public class StoreHouseUI : Component
{
    public const int CellsPerPurchase = 4;

    /// <summary>The item picked last.</summary>
    public int CurrentGoodsID;

    protected override void OnEnable() =>
        Network.Instance?.RegisterHandler((int)protocol.SToC.RESPONSEOPENBAGCELL, ResponesOpenBagCell);

    protected override void OnDisable() =>
        Network.Instance?.UnRegisterHandler((int)protocol.SToC.RESPONSEOPENBAGCELL, ResponesOpenBagCell);

    public void doUse(int count) =>
        Network.Instance?.SendCmd(new RequestUseItem { id = CurrentGoodsID, num = count, type = 1 });

    /// <summary>OK of the discard question; <paramref name="info"/> carries the amount in decimal.</summary>
    public void SureDiscard(string info)
    {
        if (!int.TryParse(info, NumberStyles.Integer, CultureInfo.InvariantCulture, out var count))
        {
            Log.Warn($"StoreHouseUI: discard amount '{info}' is not a whole number; nothing sent");
            return;
        }
        Network.Instance?.SendCmd(new RequestUseItem { id = CurrentGoodsID, num = count, type = 2 });
    }

    /// <summary>OK of the cell-purchase question.</summary>
    public void SureOpenCallback(string info) => Network.Instance?.SendCmd(new OpenBagCell());

    public void ResponesOpenBagCell(Response response)
    {
        var reply = response.Parse<protocol.ResponseOpenBagCell>();
        // A refused purchase opens nothing: the cells and the gold stay as they were.
        if (reply == null || reply.errorId != 0) return;
        var data = PlayerData.Instance;
        if (data?.Role == null) return;
        data.UpdateBag(reply.item);
        EventDispatcher.TriggerEvent(EventDispatcherType.UpdateGold);
        data.Role.bagMax += CellsPerPurchase;
    }

    public void OnCloseClick() => PanelKit.BackToCity(this);

    public static StoreHouseUI Build(Transform parent)
    {
        var panel = PanelKit.Panel(parent, "StoreHousePanel", "背包", new Color(0.93f, 0.88f, 0.78f));
        var bag = panel.AddComponent<StoreHouseUI>();
        PanelKit.BackButton(panel.Transform, bag.OnCloseClick);
        panel.SetActive(false);
        return bag;
    }
}

/// <summary>The amount picker the bag opens for batch use and discards.</summary>
public class AmounUI : Component
{
    public static AmounUI Build(Transform parent)
    {
        var panel = PanelKit.Window(parent, "AmountPanel", "数量", new Color(0.98f, 0.95f, 0.86f), new Vector2(560, 320));
        var amount = panel.AddComponent<AmounUI>();
        PanelKit.Button(panel.Transform, "CancelButton", "取 消", new Vector2(0, -100), () => PanelKit.Close(amount), color: PanelKit.BackColor);
        panel.SetActive(false);
        return amount;
    }
}
