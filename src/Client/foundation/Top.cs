using System.Globalization;
using Engine;

/// <summary>
/// The bar of gold, diamonds and stamina at the top of several screens. It listens to <c>UpdateGold</c> from its
/// creation for good, so every bar in the scene follows the totals, and refreshes each time it is shown.
/// </summary>
public class Top : Component
{
    public Text? GoldText;
    public Text? DiamondText;
    public Text? PhysicalText;
    /// <summary>The stamina purchase panel.</summary>
    public GameObject? goAddPhysical;
    /// <summary>The currency exchange panel.</summary>
    public GameObject? goExchageUI;
    public ChatUI? chatUI;

    protected override void Awake() => EventDispatcher.AddEventListener(EventDispatcherType.UpdateGold, UpdateGold);

    protected override void OnEnable() => UpdateGold();

    public void UpdateGold()
    {
        if (IsDestroyed || PlayerData.Instance is not { } data) return;
        SetText(GoldText, Convert(data.GOLD));
        SetText(DiamondText, Convert(data.Diamond));
        SetText(PhysicalText, data.Physical.ToString(CultureInfo.InvariantCulture));
    }

    public void SetGold(int value) => SetText(GoldText, Convert(value));
    public void SetDiamond(int value) => SetText(DiamondText, Convert(value));
    public void SetPhysical(int value) => SetText(PhysicalText, Convert(value));

    static void SetText(Text? text, string value)
    {
        if (text != null) text.Value = value;
    }

    /// <summary>
    /// The short form of an amount: up to 10000 as it is, above that in ten-thousands ("W") with two decimals cut
    /// (not rounded up), and without decimals once the number has grown past five characters.
    /// </summary>
    public static string Convert(int number)
    {
        var inv = CultureInfo.InvariantCulture;
        if (number < 10001) return number.ToString(inv);
        // Single precision on purpose: the 0.005 makes the two-decimal form drop the third decimal.
        float v = number / 10000f - 0.005f;
        string formatted = v.ToString("N2", inv);
        string plain = formatted.Replace(",", "");
        if (formatted.Length > 5) plain = plain[..plain.IndexOf('.')];
        return plain + "W";
    }

    public void AddPhysicalButtonClick()
    {
        AudioManager.Instance?.PlaySound("click");
        goAddPhysical?.SetActive(true);
    }

    public void AddDiamondButtonClick()
    {
        AudioManager.Instance?.PlaySound("click");
        goExchageUI?.SetActive(true);
        chatUI?.GameObject.SetActive(false);
    }

    public void AddGoldButtonClick()
    {
        AudioManager.Instance?.PlaySound("click");
        UIRoot.Instance?.ShowMoneyShopUI();
        chatUI?.GameObject.SetActive(false);
    }
}
