using System.Globalization;
using System.Numerics;
using Engine;

/// <summary>
/// The amount picker of the bag: a slider and a field that follow each other between a minimum and a maximum.
/// It keeps the callback of the last <see cref="Show"/> until the next one.
/// </summary>
public class AmounUI : Component
{
    public Action<int>? OnClickedOk;
    public Slider slider = null!;
    public InputField inputField = null!;
    public Text minText = null!;
    public Text maxText = null!;
    public Text SureButtonText = null!;

    static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>A whole number in the int range, or nothing: empty fields, letters and huge numbers are not amounts.</summary>
    static bool TryAmount(string? text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    public void Show(int min, int max, string SureButtonString, Action<int> funcOk)
    {
        SureButtonText.Value = SureButtonString;
        OnClickedOk = funcOk;
        slider.MaxValue = max;
        slider.MinValue = min;
        slider.Value = min;
        maxText.Value = Decimal(max);
        minText.Value = Decimal(min);
        inputField.Text = minText.Value;
        GameObject.SetActive(true);
    }

    public void OnValueChange() => inputField.Text = Decimal((int)slider.Value);

    public void OnInputChange()
    {
        if (!TryAmount(inputField.Text, out var x)) return;
        if (x < slider.MinValue)
        {
            inputField.Text = Decimal((int)slider.MinValue);
            slider.Value = slider.MinValue;
        }
        else if (x > slider.MaxValue)
        {
            inputField.Text = Decimal((int)slider.MaxValue);
            slider.Value = slider.MaxValue;
        }
        else slider.Value = x;
    }

    public void OnSureClick()
    {
        AudioManager.Instance?.PlaySound("click");
        // Text that is no amount asks nothing of the callback, and the picker waits for a real one.
        if (!TryAmount(inputField.Text, out var amount)) return;
        OnClickedOk?.Invoke(amount);
        GameObject.SetActive(false);
    }

    public void OnCancelClick()
    {
        AudioManager.Instance?.PlaySound("click_off");
        GameObject.SetActive(false);
    }

    static readonly Vector2 CardSize = new(600, 340);

    /// <summary>The picker over a shade that takes the taps meant for the bag, hidden.</summary>
    public static AmounUI Build(Transform parent)
    {
        var root = GameObject.CreateUI("AmountPanel", parent);
        ((RectTransform)root.Transform).Stretch();
        var amount = root.AddComponent<AmounUI>();
        PanelKit.Dim(root.Transform);
        var card = PanelKit.Window(root.Transform, "AmountWindow", "选择数量", CardSize);
        var t = card.Transform;

        amount.minText = PanelKit.Label(t, "minText", "1", new Vector2(-250, 40), new Vector2(60, 40), 26);
        amount.maxText = PanelKit.Label(t, "maxText", "1", new Vector2(250, 40), new Vector2(80, 40), 26);
        amount.slider = PanelKit.Slider(t, "Slider", new Vector2(0, 40), new Vector2(400, 24));
        amount.slider.WholeNumbers = true;
        amount.slider.OnValueChanged += _ => amount.OnValueChange();

        amount.inputField = PanelKit.Input(t, "InputField", new Vector2(0, -30), new Vector2(200, 56));
        amount.inputField.ContentType = InputContentType.IntegerNumber;
        amount.inputField.CharacterLimit = 10;
        amount.inputField.OnValueChanged += _ => amount.OnInputChange();

        var sure = PanelKit.Button(t, "SureButton", "确 定", new Vector2(-120, -115), amount.OnSureClick, ButtonStyle.Orange);
        amount.SureButtonText = sure.GetComponentInChildren<Text>()!;
        PanelKit.Button(t, "CancelButton", "取 消", new Vector2(120, -115), amount.OnCancelClick, ButtonStyle.Blue);
        root.SetActive(false);
        return amount;
    }
}
