using System.Globalization;
using System.Numerics;
using Engine;

// The two gift screens the switcher opens for a player: goods gifts and greeting gifts.

/// <summary>Goods gifts to a friend, within the daily quota per friend.</summary>
public class DonateUI : Component
{
    public UIImage? imageItem;
    public Text? textItemName, textItemDesc, textQuota;
    public Slider? sliderQuota;
    public readonly List<protocol.Friend> listFriend = new();
    /// <summary>The player gifts go to; -1 when none is chosen.</summary>
    public int currentPlayer = -1;
    public int selectedGoods;
    public int count = 1;

    public void Show(int PlayerID)
    {
        GameObject.SetActive(true);
        imageItem?.GameObject.SetActive(false);
        if (textItemName != null) textItemName.Value = "";
        if (textItemDesc != null) textItemDesc.Value = "";
        listFriend.Clear();
        if (PlayerData.Instance?.Role is { } role) listFriend.AddRange(role.friendList);
        currentPlayer = PlayerID;
        var friend = listFriend.Find(f => f.player?.id == PlayerID);
        if (friend == null) return;
        int quota = DecisionTables.Instance.getConfig()?.friend_num ?? 0;
        if (sliderQuota != null) sliderQuota.Value = quota > 0 ? (float)friend.dailyItem / quota : 0;
        if (textQuota != null) textQuota.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", friend.dailyItem, quota);
    }

    public void OnDonateClick()
    {
        AudioManager.Instance?.PlaySound("click");
        var request = new RequestGivePresent { friendId = currentPlayer, type = 2, id = new List<int>() };
        // One entry per unit given.
        for (int i = 0; i < count; i++) request.id.Add(selectedGoods);
        Network.Instance?.SendCmd(request);
    }

    public void OnCloseClick() => PanelKit.BackToCity(this);

    public static DonateUI Build(Transform parent)
    {
        var panel = PanelKit.Panel(parent, "DonatePanel", "赠送", new Color(0.98f, 0.88f, 0.90f));
        var donate = panel.AddComponent<DonateUI>();
        PanelKit.BackButton(panel.Transform, donate.OnCloseClick);
        var image = GameObject.CreateUI("ItemImage", panel.Transform);
        PanelKit.Place((RectTransform)image.Transform, new Vector2(-300, 60), new Vector2(120, 120));
        donate.imageItem = image.AddComponent<UIImage>();
        donate.textItemName = PanelKit.Label(panel.Transform, "ItemName", "", new Vector2(0, 100), new Vector2(400, 50), 30);
        donate.textItemDesc = PanelKit.Label(panel.Transform, "ItemDesc", "", new Vector2(0, 40), new Vector2(400, 50), 24);
        donate.textQuota = PanelKit.Label(panel.Transform, "Quota", "", new Vector2(0, -60), new Vector2(300, 40), 26);
        var slider = GameObject.CreateUI("QuotaSlider", panel.Transform);
        PanelKit.Place((RectTransform)slider.Transform, new Vector2(0, -110), new Vector2(400, 20));
        donate.sliderQuota = slider.AddComponent<Slider>();
        PanelKit.Button(panel.Transform, "DonateButton", "赠 送", new Vector2(0, -250), donate.OnDonateClick);
        panel.SetActive(false);
        return donate;
    }
}

/// <summary>Greeting gifts (friendly interactions) to a friend.</summary>
public class DonateTextUI : Component
{
    public readonly List<protocol.Friend> listFriend = new();
    public int currentPlayer = -1;
    /// <summary>The greetings picked.</summary>
    public readonly List<int> chosenIds = new();

    public void Show(int PlayerID)
    {
        GameObject.SetActive(true);
        listFriend.Clear();
        if (PlayerData.Instance?.Role is { } role) listFriend.AddRange(role.friendList);
        chosenIds.Clear();
        currentPlayer = PlayerID;
    }

    public void OnItemClick()
    {
        AudioManager.Instance?.PlaySound("click");
        Network.Instance?.SendCmd(new RequestGivePresent { friendId = currentPlayer, type = 1, id = new List<int>(chosenIds) });
    }

    public void OnRandomClick()
    {
        AudioManager.Instance?.PlaySound("click");
        Network.Instance?.SendCmd(new RequestGivePresent { friendId = currentPlayer, type = 3 });
    }

    public void OnCloseClick() => PanelKit.BackToCity(this);

    public static DonateTextUI Build(Transform parent)
    {
        var panel = PanelKit.Panel(parent, "DonateTextPanel", "问候", new Color(0.96f, 0.90f, 0.98f));
        var donate = panel.AddComponent<DonateTextUI>();
        PanelKit.BackButton(panel.Transform, donate.OnCloseClick);
        PanelKit.Button(panel.Transform, "SendButton", "赠 送", new Vector2(-110, -250), donate.OnItemClick);
        PanelKit.Button(panel.Transform, "RandomButton", "随 机", new Vector2(110, -250), donate.OnRandomClick);
        panel.SetActive(false);
        return donate;
    }
}
