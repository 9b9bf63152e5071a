/*
 * Show fills the widgets for one clothing id and stores that id; the button handlers later send it
 * in a PopCartUI event and hide the panel. Show therefore has to run before a click carries the
 * right item. It changes only the content and leaves the panel's own active state alone.
 */
using System.Numerics;
using Engine;

/// <summary>
/// The clothing detail panel over the fitting room: icon, name and ownership of one item. Its buttons buy nothing:
/// they ask the fitting room for a cart of this one item and close the panel.
/// </summary>
public class SingleFashionUI : Component
{
    public Button RenewButton = null!;
    public Button BuyButton = null!;
    public Button UnlockButton = null!;
    public UIImage image = null!;
    public Text textName = null!;
    public Text textState = null!;
    public int id;

    public void Show(UIImage icon, int ID)
    {
        id = ID;
        textName.Value = DressTables.Instance.GetItem(id)?.name ?? "";
        // A new sprite spans the whole texture with a centred pivot, whatever region the icon's
        // sprite used. Without a texture the image is disabled rather than drawn as a plain white
        // box.
        var texture = icon.Sprite?.Texture;
        image.Sprite = texture == null ? null : new Sprite(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f));
        image.Color = Color.White;
        image.Enabled = texture != null;
        var owned = ClothingState.Owned(ClothingState.CurrentRecord(), id);
        if (owned == null)
        {
            BuyButton.GameObject.SetActive(true);
            UnlockButton.GameObject.SetActive(true);
            RenewButton.GameObject.SetActive(false);
            textState.Value = "未拥有";
            return;
        }
        BuyButton.GameObject.SetActive(false);
        UnlockButton.GameObject.SetActive(false);
        RenewButton.GameObject.SetActive(true);
        // An owned item with timeStamp "0" shows none of the three action buttons, only its state
        // text.
        if (owned.timeStamp == "0") RenewButton.GameObject.SetActive(false);
        textState.Value = ClothingState.DaysText(owned.timeStamp);
    }

    /// <summary>
    /// Renew and Buy both send kind 1, so a listener cannot tell them apart by the event; Unlock
    /// sends 2.
    /// </summary>
    void Ask(int kind)
    {
        EventDispatcher.TriggerEvent(EventDispatcherType.PopCartUI, id, kind);
        GameObject.SetActive(false);
    }

    public void OnRenewButtonClick() => Ask(1);
    public void OnBuyButtonClick() => Ask(1);
    public void OnUnlockButtonClick() => Ask(2);
    public void OnCloseClick() => GameObject.SetActive(false);

    public static SingleFashionUI Build(Transform parent)
    {
        var size = new Vector2(560, 380);
        var (root, card) = ClothingState.Popup(parent, "SingleFashionUI", "服装详情", size);
        var ui = root.AddComponent<SingleFashionUI>();
        PanelKit.Cell(card, "Frame", new Vector2(-150, 10), new Vector2(180, 180));
        ui.image = PanelKit.Picture(card, "Image", null, new Vector2(-150, 10), new Vector2(160, 160));
        ui.textName = PanelKit.Label(card, "Name", "", new Vector2(90, 50), new Vector2(260, 50), 32);
        ui.textState = PanelKit.Label(card, "State", "", new Vector2(90, -10), new Vector2(260, 44), 28);
        // Renew spans x -80 to 80 and overlaps Buy (-180 to -20) and Unlock (20 to 180), so Show
        // must never leave it active beside them.
        ui.RenewButton = PanelKit.Button(card, "RenewButton", "续 费", new Vector2(0, -135), ui.OnRenewButtonClick, ButtonStyle.Orange, new Vector2(160, 60));
        ui.BuyButton = PanelKit.Button(card, "BuyButton", "购 买", new Vector2(-100, -135), ui.OnBuyButtonClick, ButtonStyle.Orange, new Vector2(160, 60));
        ui.UnlockButton = PanelKit.Button(card, "UnlockButton", "解 锁", new Vector2(100, -135), ui.OnUnlockButtonClick, ButtonStyle.Blue, new Vector2(160, 60));
        PanelKit.CloseButton(card, size, ui.OnCloseClick);
        return ui;
    }
}
