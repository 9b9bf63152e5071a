/*
 * Runs the pop-up that exchanges diamonds for gold. Build lays it out hidden, and the first
 * showing reads the rate into the labels and DiamondCondition. OnExchangeClick checks the daily
 * count and the diamonds held, then sends a request; no balance changes here. The counter is
 * redrawn at each showing and whenever the UpdateExchangeCount event arrives while the window is
 * open.
 */
using System.Globalization;
using System.Numerics;
using Engine;

/// <summary>
/// Diamonds for gold at the fixed rate of the settings row, a limited number of times a day; the server counts the
/// day's exchanges and the counter follows its replies.
/// </summary>
public class ExchangeUI : Component
{
    /// <summary>
    /// Null until Build assigns them; the methods that write to them check for that.
    /// </summary>
    public Text? textGold, textDiamond, textRestrict;
    /// <summary>The diamonds one exchange costs.</summary>
    public int DiamondCondition;

    bool _rateRead;

    protected override void OnEnable()
    {
        if (!_rateRead)
        {
            _rateRead = true;
            ReadRate();
        }
        // Drawn at once because the listener is off while the window is hidden, so a change made
        // meanwhile would otherwise not show.
        UpdateExchangeCount();
        EventDispatcher.AddEventListener(EventDispatcherType.UpdateExchangeCount, UpdateExchangeCount);
    }

    /// <summary>
    /// Pairs with the registration in OnEnable; without it, repeated showings would pile up
    /// listeners.
    /// </summary>
    protected override void OnDisable() =>
        EventDispatcher.RemoveEventListener(EventDispatcherType.UpdateExchangeCount, UpdateExchangeCount);

    /// <summary>
    /// The rate is read once. One that does not read as two numbers is logged and shown as 0 for 0: asking the server
    /// then gets its refusal rather than a broken pop-up.
    /// </summary>
    void ReadRate()
    {
        var rate = DecisionTables.Instance.getConfig().change_rate;
        // "10|500" means pay 10 diamonds and get 500 gold. Parts after the second are ignored.
        var parts = (rate ?? "").Split('|');
        if (parts.Length < 2 || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var pay)
            || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var get))
        {
            Log.Warn($"ExchangeUI: change_rate '{rate}' is not two numbers joined by '|'; read as 0 and 0");
            (pay, get) = (0, 0);
        }
        if (textDiamond != null) textDiamond.Value = pay.ToString(CultureInfo.InvariantCulture);
        if (textGold != null) textGold.Value = get.ToString(CultureInfo.InvariantCulture);
        DiamondCondition = pay;
    }

    /// <summary>
    /// Exchanges already made today, read from the player's role at each use; 0 while there is no
    /// role.
    /// </summary>
    static int Done => PlayerData.Instance?.Role?.moneyNum ?? 0;
    static int Limit => DecisionTables.Instance.getConfig().change_num;

    public void UpdateExchangeCount()
    {
        if (textRestrict != null) textRestrict.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1} 次", Done, Limit);
    }

    public void OnExchangeClick()
    {
        AudioManager.Instance?.PlaySound("click");
        // With a limit of 5, a count of 4 still allows the fifth exchange and a count of 5 stops
        // here.
        if (Done >= Limit)
        {
            UIRoot.Instance?.CreateFloatWin("今日已达到次数");
            return;
        }
        // Having exactly the cost is enough; missing player data counts as no diamonds.
        if ((PlayerData.Instance?.Diamond ?? 0) < DiamondCondition)
        {
            UIRoot.Instance?.CreateFloatWin("星币不足");
            return;
        }
        // The count is not raised here, so the counter stays the same until the role data changes
        // and the event fires.
        Network.Instance?.SendCmd(new RequestExchange());
    }

    public void OnCloseClick()
    {
        AudioManager.Instance?.PlaySound("click_off");
        GameObject.SetActive(false);
    }

    static readonly Vector2 Size = new(640, 420);

    public static ExchangeUI Build(Transform parent)
    {
        var (root, window) = PanelKit.Popup(parent, "ExchangeUI", "兑换金币", Size);
        var ui = root.AddComponent<ExchangeUI>();
        PanelKit.CloseButton(window, Size, ui.OnCloseClick);
        // Both sides share one layout, mirrored about the centre at x -170 and 170; the amounts
        // below use the same two positions.
        foreach (var (name, icon, x) in new[] { ("Diamond", "item/icon_diamond", -170f), ("Gold", "item/icon_gold", 170f) })
        {
            PanelKit.Cell(window, name + "Frame", new Vector2(x, 60), new Vector2(140, 140));
            PanelKit.Picture(window, name + "Icon", icon, new Vector2(x, 60), new Vector2(110, 110));
        }
        PanelKit.Title(window, "Arrow", "→", new Vector2(0, 60), new Vector2(120, 80), 64);
        ui.textDiamond = PanelKit.Label(window, "textDiamond", "", new Vector2(-170, -30), new Vector2(160, 44), 30);
        ui.textGold = PanelKit.Label(window, "textGold", "", new Vector2(170, -30), new Vector2(160, 44), 30);
        ui.textRestrict = PanelKit.Label(window, "textRestrict", "", new Vector2(0, -90), new Vector2(300, 40), 26);
        PanelKit.Button(window, "ExchangeButton", "兑 换", new Vector2(0, -160), ui.OnExchangeClick, ButtonStyle.Orange);
        root.SetActive(false);
        return ui;
    }
}
