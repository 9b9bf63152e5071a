using System.Numerics;
using Engine;

/// <summary>
/// The few building blocks the mode screens are made of (rectangles, pictures, labels, buttons), so each
/// screen's Build reads as its layout. Positions are centre-anchored in the parent unless a caller re-anchors.
/// Cards, buttons and veils take their look from the skin kit; a colour given here only says which of the
/// kit's looks is meant.
/// </summary>
static class ModeWidgets
{
    public static readonly Color Ink = new(0.22f, 0.2f, 0.3f);
    public static readonly Color Paper = new(1f, 0.98f, 0.93f);
    public static readonly Color Shade = new(0.05f, 0.06f, 0.12f, 0.6f);

    public static RectTransform Rect(string name, Transform parent, float w, float h, float x = 0, float y = 0)
    {
        var rt = (RectTransform)GameObject.CreateUI(name, parent).Transform;
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, y);
        return rt;
    }

    /// <summary>A rectangle over the whole parent.</summary>
    public static RectTransform Fill(string name, Transform parent)
    {
        var rt = (RectTransform)GameObject.CreateUI(name, parent).Transform;
        rt.Stretch();
        return rt;
    }

    public static UIImage Image(string name, Transform parent, float w, float h, float x, float y, Color color, bool raycast = false)
    {
        var image = Rect(name, parent, w, h, x, y).GameObject.AddComponent<UIImage>();
        image.Color = color;
        image.RaycastTarget = raycast;
        return image;
    }

    /// <summary>A framed card of the skin (cream, dark or inset).</summary>
    public static UIImage Card(string name, Transform parent, float w, float h, float x, float y, CardStyle style, bool raycast = false)
    {
        var image = PanelKit.Card(parent, name, new Vector2(x, y), new Vector2(w, h), style);
        image.RaycastTarget = raycast;
        return image;
    }

    /// <summary>A picture from the packaged resources; a missing one leaves a plain tile.</summary>
    public static UIImage Picture(string name, Transform parent, string? resource, float w, float h, float x = 0, float y = 0)
    {
        var image = Image(name, parent, w, h, x, y, Color.White);
        image.Sprite = SpriteOf(resource);
        return image;
    }

    public static Sprite? SpriteOf(string? resource) => string.IsNullOrEmpty(resource) ? null : Resources.LoadSprite(resource);

    public static Text Label(string name, Transform parent, string value, int size, float w, float h, float x = 0, float y = 0,
        TextAnchor align = TextAnchor.MiddleCenter, Color? color = null)
    {
        var text = Rect(name, parent, w, h, x, y).GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Alignment = align;
        text.Color = color ?? Ink;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>
    /// A tappable button with a caption in the skin's look nearest <paramref name="color"/>; a caption that is one
    /// arrow, cross, plus or minus makes a round icon button of the smaller side instead. The handler is bound
    /// here as the scene binds its buttons.
    /// </summary>
    public static Button Button(string name, Transform parent, string caption, float w, float h, float x, float y, Color color, Action onClick, int fontSize = 26)
    {
        if (IconOf(caption) is { } icon)
        {
            float side = MathF.Min(w, h);
            return PanelKit.IconButton(parent, name, icon, new Vector2(x, y), onClick, side);
        }
        var button = PanelKit.Button(parent, name, caption, new Vector2(x, y), onClick, PanelKit.NearestButton(color), new Vector2(w, h));
        if (button.Transform.Find("Text")?.GameObject.GetComponent<Text>() is { } label)
        {
            label.FontSize = Math.Min(fontSize, (int)(h * 0.55f));
            ((RectTransform)label.Transform).Stretch();
        }
        return button;
    }

    static IconKind? IconOf(string caption) => caption switch
    {
        "×" or "✕" => IconKind.Close, "+" => IconKind.Plus, "-" or "−" => IconKind.Minus,
        "◀" => IconKind.Left, "▶" => IconKind.Right, "▲" => IconKind.Up, "▼" => IconKind.Down,
        _ => null,
    };

    /// <summary>A dark veil over the whole parent that also keeps taps from reaching what lies under it.</summary>
    public static UIImage Veil(string name, Transform parent, Color color) => PanelKit.Dim(parent, name);

    public static void Pin(RectTransform rt, Vector2 anchor, Vector2 pivot)
    {
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.Pivot = pivot;
    }

    public static void Click() => AudioManager.Instance?.PlaySound("click");

    public static void ClickOff() => AudioManager.Instance?.PlaySound("click_off");

    public static void Tip(string text)
    {
        if (UIRoot.Instance is { } root) root.CreateFloatWin(text);
        else Log.Warn($"tip \"{text}\" not shown: no screen switcher");
    }

    /// <summary>The stamina a level or run costs; the settings row is loaded before any screen shows.</summary>
    public static int StaminaCost => DecisionTables.Instance.getConfig().reduce;

    public static string HeadPicture(int head) => "head/headportrait" + head.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static void Send(RequestCmd request)
    {
        if (Network.Instance is { } net) net.SendCmd(request);
        else Log.Warn($"no connection; request {request.CmdID} dropped");
    }
}
