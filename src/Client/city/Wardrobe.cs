using System.Numerics;
using Engine;

// The fitting room and the screens it opens: the model switch, the two clothing carts and the wardrobe. They lie
// in the own-character panel; until that panel has its layout they are plain pop-ups over the canvas.

/// <summary>
/// The fitting room. Shown by turning its object on; it then takes the outfit being worn and follows the clothing
/// replies while shown. Its exit hides only itself.
/// </summary>
public class FittingRoom : Component
{
    /// <summary>The outfit worn in the fitting room (what saving would keep).</summary>
    public protocol.Part part = new();

    protected override void OnEnable()
    {
        part = Copy(WornOutfit());
        EventDispatcher.AddEventListener<protocol.ResponseChangeDress>(EventDispatcherType.ChangeDress, OnChangeDress);
        EventDispatcher.AddEventListener<protocol.ResponseBuyClothing>(EventDispatcherType.BuyClothing, OnBuyClothing);
        EventDispatcher.AddEventListener<List<protocol.Utility>>(EventDispatcherType.UnlockClothing, OnUnlockClothing);
    }

    protected override void OnDisable()
    {
        EventDispatcher.RemoveEventListener<protocol.ResponseChangeDress>(EventDispatcherType.ChangeDress, OnChangeDress);
        EventDispatcher.RemoveEventListener<protocol.ResponseBuyClothing>(EventDispatcherType.BuyClothing, OnBuyClothing);
        EventDispatcher.RemoveEventListener<List<protocol.Utility>>(EventDispatcherType.UnlockClothing, OnUnlockClothing);
    }

    void OnChangeDress(protocol.ResponseChangeDress reply) => part = Copy(WornOutfit());
    void OnBuyClothing(protocol.ResponseBuyClothing reply) { }
    void OnUnlockClothing(List<protocol.Utility> unlocked) { }

    public void OnSaveButtonClick()
    {
        AudioManager.Instance?.PlaySound("click");
        Network.Instance?.SendCmd(new RequestChangeDress { part = Copy(part) });
    }

    public void OnExitClick() => PanelKit.Close(this);

    /// <summary>Wardrobe slot 0 of the current model: the outfit being worn; none before a role exists.</summary>
    public static protocol.Part? WornOutfit()
    {
        var role = PlayerData.Instance?.Role;
        var model = role?.roleList.Find(r => r.id == role.curRoleId);
        return model?.cupboardList.Find(c => c.id == 0)?.partList;
    }

    static protocol.Part Copy(protocol.Part? p) => p == null ? new protocol.Part() : new protocol.Part
    {
        part1 = p.part1, part2 = p.part2, part3 = p.part3, part4 = p.part4, part5 = p.part5,
        part6 = p.part6, part7 = p.part7, part8 = p.part8, part9 = p.part9,
    };

    public static FittingRoom Build(Transform parent)
    {
        var panel = WardrobeLayout.Window(parent, "FittingRoom", "试衣间");
        var room = panel.AddComponent<FittingRoom>();
        PanelKit.Button(panel.Transform, "SaveButton", "保 存", new Vector2(0, -150), room.OnSaveButtonClick);
        WardrobeLayout.Exit(panel, room.OnExitClick);
        panel.SetActive(false);
        return room;
    }
}

/// <summary>The model switch: buy an unowned character model, or make another owned one current.</summary>
public class SwitchModel : Component
{
    /// <summary>The model the player picked (1 to 3).</summary>
    public int currentModel = 1;

    /// <summary>The player agreed to buy the picked model (the dialog's OK).</summary>
    public void AgreeCallback(string param) =>
        Network.Instance?.SendCmd(new RequestChooseRole { roleId = currentModel, type = 1 });

    public void OnSaveClick()
    {
        AudioManager.Instance?.PlaySound("click");
        Network.Instance?.SendCmd(new RequestChooseRole { roleId = currentModel, type = 2 });
    }

    public static SwitchModel Build(Transform parent)
    {
        var panel = WardrobeLayout.Window(parent, "SwitchModel", "换模特");
        var sw = panel.AddComponent<SwitchModel>();
        PanelKit.Button(panel.Transform, "SaveButton", "确 定", new Vector2(0, -150), sw.OnSaveClick);
        WardrobeLayout.Exit(panel, () => PanelKit.Close(sw));
        panel.SetActive(false);
        return sw;
    }
}

/// <summary>The purchase cart: one row per clothing item with its duration (1 seven days, 2 thirty days, 3 for good).</summary>
public class CartUI : Component
{
    public readonly List<(int DressId, int Duration)> rows = new();
    /// <summary>1 coins, 2 tickets.</summary>
    public int buyType = 1;

    public void OnSureButtonClick()
    {
        AudioManager.Instance?.PlaySound("click");
        Network.Instance?.SendCmd(CartRequest.Of(rows, buyType));
    }

    public static CartUI Build(Transform parent)
    {
        var panel = WardrobeLayout.Window(parent, "CartUI", "购物车");
        var cart = panel.AddComponent<CartUI>();
        PanelKit.Button(panel.Transform, "SureButton", "购 买", new Vector2(0, -150), cart.OnSureButtonClick);
        WardrobeLayout.Exit(panel, () => PanelKit.Close(cart));
        panel.SetActive(false);
        return cart;
    }
}

/// <summary>The ticket cart: buying and unlocking both pay with tickets.</summary>
public class CartUI2 : Component
{
    public readonly List<(int DressId, int Duration)> rows = new();

    public void OnSureButtonClick()
    {
        AudioManager.Instance?.PlaySound("click");
        Network.Instance?.SendCmd(CartRequest.Of(rows, 2));
    }

    public void OnUnlockClick()
    {
        AudioManager.Instance?.PlaySound("click");
        Network.Instance?.SendCmd(CartRequest.Of(rows, 2));
    }

    public static CartUI2 Build(Transform parent)
    {
        var panel = WardrobeLayout.Window(parent, "CartUI2", "点券购物车");
        var cart = panel.AddComponent<CartUI2>();
        PanelKit.Button(panel.Transform, "SureButton", "购 买", new Vector2(-110, -150), cart.OnSureButtonClick);
        PanelKit.Button(panel.Transform, "UnlockButton", "解 锁", new Vector2(110, -150), cart.OnUnlockClick);
        WardrobeLayout.Exit(panel, () => PanelKit.Close(cart));
        panel.SetActive(false);
        return cart;
    }
}

static class CartRequest
{
    public static RequestBuyClothing Of(List<(int DressId, int Duration)> rows, int buyType)
    {
        var request = new RequestBuyClothing { buyType = buyType };
        foreach (var (id, duration) in rows) request.clothingList.Add(new protocol.Clothing { dressId = id, type = duration });
        return request;
    }
}

/// <summary>
/// The wardrobe: one tile per usable slot, named "套装" with the slot's number in Chinese numerals, and one more
/// tile for the next slot to unlock.
/// </summary>
public class CupboardUI : Component
{
    public int selectedSlot;
    /// <summary>The outfit to keep in the selected slot.</summary>
    public protocol.Part? part;
    public readonly List<string> tileNames = new();
    Text? _tiles;

    protected override void OnEnable()
    {
        tileNames.Clear();
        int usable = PlayerData.Instance?.Role?.cupboardNum ?? 1;
        // Slot 0 is the outfit being worn; the others count from 一, and the last tile is the one to unlock.
        for (int k = 1; k <= usable; k++) tileNames.Add(SlotName(k));
        if (_tiles != null) _tiles.Value = string.Join("  ", tileNames);
    }

    public static string SlotName(int number) => "套装" + Utility.NumberToChinese(number);

    public void OnSaveButtonClick()
    {
        AudioManager.Instance?.PlaySound("click");
        Network.Instance?.SendCmd(new RequestChangeCupboard { id = selectedSlot, type = 1, part = part });
    }

    /// <summary>The player agreed to unlock the slot.</summary>
    public void OnSureUnlockExhibit(string param) =>
        Network.Instance?.SendCmd(new RequestChangeCupboard { id = selectedSlot, type = 0 });

    public void OnEquipButtonClick()
    {
        AudioManager.Instance?.PlaySound("click");
        Network.Instance?.SendCmd(new RequestCupboardToBody { id = selectedSlot });
    }

    public static CupboardUI Build(Transform parent)
    {
        var panel = WardrobeLayout.Window(parent, "CupboardUI", "衣柜");
        var cupboard = panel.AddComponent<CupboardUI>();
        cupboard._tiles = PanelKit.Label(panel.Transform, "Tiles", "", new Vector2(0, 20), new Vector2(640, 120), 26);
        PanelKit.Button(panel.Transform, "SaveButton", "保 存", new Vector2(-110, -150), cupboard.OnSaveButtonClick);
        PanelKit.Button(panel.Transform, "EquipButton", "穿 上", new Vector2(110, -150), cupboard.OnEquipButtonClick);
        WardrobeLayout.Exit(panel, () => PanelKit.Close(cupboard));
        panel.SetActive(false);
        return cupboard;
    }
}

static class WardrobeLayout
{
    static readonly Color Paper = new(0.97f, 0.92f, 0.96f);

    public static GameObject Window(Transform parent, string name, string title) =>
        PanelKit.Window(parent, name, title, Paper, new Vector2(760, 440));

    public static void Exit(GameObject panel, Action onClick) =>
        PanelKit.Button(panel.Transform, "ExitButton", "关 闭", new Vector2(300, 170), onClick, new Vector2(120, 56), PanelKit.BackColor);
}
