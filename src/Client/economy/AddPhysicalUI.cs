using System.Globalization;
using System.Numerics;
using Engine;

/// <summary>
/// The stamina purchase panel: the counts of the three stamina items in the bag and the stamina line. While shown
/// it refreshes on every use-item reply.
/// </summary>
public class AddPhysicalUI : Component
{
    public static readonly int[] StaminaItems = { 20, 21, 22 };

    public Text? textSmall, textMiddle, textBig, textPhysical;

    protected override void OnEnable()
    {
        Fill();
        EventDispatcher.AddEventListener<protocol.ResponseUseItem>(EventDispatcherType.ResponesUseItem, ResponesUseItem);
    }

    protected override void OnDisable() =>
        EventDispatcher.RemoveEventListener<protocol.ResponseUseItem>(EventDispatcherType.ResponesUseItem, ResponesUseItem);

    public void ResponesUseItem(protocol.ResponseUseItem reply) => Fill();

    void Fill()
    {
        var data = PlayerData.Instance;
        var texts = new[] { textSmall, textMiddle, textBig };
        for (int i = 0; i < texts.Length; i++)
        {
            if (texts[i] == null) continue;
            var stack = data?.GetBagItem(StaminaItems[i]);
            texts[i]!.Value = stack == null ? "0" : PlayerData.CountOf(stack.num).ToString(CultureInfo.InvariantCulture);
        }
        if (textPhysical != null)
            textPhysical.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", data?.Physical ?? 0, data?.PhysicalMax ?? 0);
    }

    public void OnSmallButtonClick() => Use(StaminaItems[0]);
    public void OnMiddleButtonClick() => Use(StaminaItems[1]);
    public void OnBigButtonClick() => Use(StaminaItems[2]);

    static void Use(int item)
    {
        AudioManager.Instance?.PlaySound("click");
        Network.Instance?.SendCmd(new RequestUseItem { id = item, num = 1, type = 1 });
    }

    public static AddPhysicalUI Build(Transform parent)
    {
        var panel = PanelKit.Window(parent, "AddPhysicalUI", "购买体力", new Color(0.98f, 0.95f, 0.86f), new Vector2(760, 440));
        var ui = panel.AddComponent<AddPhysicalUI>();
        ui.textPhysical = PanelKit.Label(panel.Transform, "Physical", "", new Vector2(0, 110), new Vector2(400, 50), 30);
        var buttons = new (string Caption, Action Click)[] { ("小", ui.OnSmallButtonClick), ("中", ui.OnMiddleButtonClick), ("大", ui.OnBigButtonClick) };
        var counts = new Text[3];
        for (int i = 0; i < 3; i++)
        {
            var x = -220 + i * 220;
            PanelKit.Button(panel.Transform, "Button" + i, buttons[i].Caption, new Vector2(x, -40), buttons[i].Click, new Vector2(160, 90));
            counts[i] = PanelKit.Label(panel.Transform, "Count" + i, "0", new Vector2(x, -120), new Vector2(160, 40), 26);
        }
        (ui.textSmall, ui.textMiddle, ui.textBig) = (counts[0], counts[1], counts[2]);
        PanelKit.Button(panel.Transform, "CloseButton", "关 闭", new Vector2(300, 170), () => PanelKit.Close(ui), new Vector2(120, 56), PanelKit.BackColor);
        panel.SetActive(false);
        return ui;
    }
}

/// <summary>The currency exchange panel (diamonds into gold).</summary>
public class ExchangeUI : Component
{
    public void OnExchangeClick()
    {
        AudioManager.Instance?.PlaySound("click");
        Network.Instance?.SendCmd(new RequestExchange());
    }

    public static ExchangeUI Build(Transform parent)
    {
        var panel = PanelKit.Window(parent, "ExchangeUI", "兑换", new Color(0.98f, 0.95f, 0.86f), new Vector2(640, 360));
        var ui = panel.AddComponent<ExchangeUI>();
        PanelKit.Button(panel.Transform, "ExchangeButton", "兑 换", new Vector2(0, -100), ui.OnExchangeClick);
        PanelKit.Button(panel.Transform, "CloseButton", "关 闭", new Vector2(240, 130), () => PanelKit.Close(ui), new Vector2(120, 56), PanelKit.BackColor);
        panel.SetActive(false);
        return ui;
    }
}
