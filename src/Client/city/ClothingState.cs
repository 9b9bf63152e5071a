using System.Globalization;
using System.Numerics;
using Engine;

/// <summary>What the fitting room, the detail panel, the carts and the wardrobe read of the player's clothing.</summary>
public static class ClothingState
{
    /// <summary>The record of the current model, or null before a role exists or without one.</summary>
    public static protocol.RoleDress? CurrentRecord()
    {
        var role = PlayerData.Instance?.Role;
        return role?.roleList.Find(r => r != null && r.id == role.curRoleId);
    }

    public static int CurrentModel => PlayerData.Instance?.Role?.curRoleId ?? 0;

    /// <summary>The owned entry of a clothing id in a model's record (expired ones included).</summary>
    public static protocol.Utility? Owned(protocol.RoleDress? record, int id) =>
        record?.allDressList.Find(u => u != null && u.id == id);

    /// <summary>The saved outfit (cupboard 0) of a record.</summary>
    public static protocol.Part? Worn(protocol.RoleDress? record) => record?.cupboardList.Find(c => c != null && c.id == 0)?.partList;

    /// <summary>"永久" for good, else the whole days left, truncated toward zero (0 or below once expired).</summary>
    public static string DaysText(string? timeStamp)
    {
        if (timeStamp == "0") return "永久";
        var now = TimeZoneInfo.ConvertTime(Utility.Clock.GetUtcNow(), Utility.Clock.LocalTimeZone).DateTime;
        int days = (int)(Utility.GetTime(timeStamp) - now).TotalDays;
        return string.Format(CultureInfo.InvariantCulture, "{0}天", days);
    }

    /// <summary>The clothing icon of a row; without a row or picture the image shows nothing (a reused image keeps no old icon).</summary>
    public static void ShowIcon(UIImage image, DressLine? row)
    {
        image.Sprite = null;
        image.Enabled = row != null && PanelKit.SetPicture(image, "fashion/" + row.pic);
    }

    /// <summary>The icon of an item (a currency or a ticket) by its item row.</summary>
    public static void ShowItemIcon(UIImage image, int itemId)
    {
        if (ItemTables.Instance.GetItem(itemId) is { } item) PanelKit.SetPicture(image, item.icon);
    }

    /// <summary>The price of a row for a validity (1 seven days, 2 thirty days, 3 for good) in coins or in tickets.</summary>
    public static priceInfo Price(detailDressLine prices, int validType, bool tickets) => (validType, tickets) switch
    {
        (1, false) => prices.coin7, (2, false) => prices.coin30, (3, false) => prices.coinfull,
        (1, true) => prices.ticket7, (2, true) => prices.ticket30, _ => prices.ticketfull,
    };

    public static void Tip(string text) => UIRoot.Instance?.CreateFloatWin(text);

    public static void Play(string sound) => AudioManager.Instance?.PlaySound(sound);

    /// <summary>
    /// A pop-up: a shade over the whole parent that takes the taps meant for the screen under it, holding a card of
    /// <paramref name="size"/>; hidden. Returns the shade (the object to turn on and off) and the card.
    /// </summary>
    public static (GameObject Root, Transform Card) Popup(Transform parent, string name, string title, Vector2 size)
    {
        var root = PanelKit.Dim(parent, name).GameObject;
        var card = PanelKit.Window(root.Transform, "Window", title, size);
        root.SetActive(false);
        return (root, card.Transform);
    }
}
