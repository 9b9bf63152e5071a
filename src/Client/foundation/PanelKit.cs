using System.Numerics;
using Engine;

/// <summary>
/// The plain look every screen panel shares until its own art arrives: a full-screen panel in one colour with its
/// title at the top, labelled buttons, and a back button that plays "click_off", hides the panel and returns to
/// the city. Positions are canvas units from the parent's centre.
/// </summary>
public static class PanelKit
{
    public static readonly Color Ink = new(0.30f, 0.17f, 0.10f);
    public static readonly Color ButtonColor = new(0.96f, 0.62f, 0.20f);
    public static readonly Color BackColor = new(0.55f, 0.62f, 0.70f);

    /// <summary>A panel filling its parent, switched on; its title sits in the top band.</summary>
    public static GameObject Panel(Transform parent, string name, string title, Color background)
    {
        var go = GameObject.CreateUI(name, parent);
        ((RectTransform)go.Transform).Stretch();
        go.AddComponent<UIImage>().Color = background;
        var caption = Label(go.Transform, "Title", title, new Vector2(0, 310), new Vector2(900, 70), 44);
        caption.Color = Ink;
        return go;
    }

    /// <summary>A smaller panel in the middle of its parent (dialogs and pop-ups over another screen).</summary>
    public static GameObject Window(Transform parent, string name, string title, Color background, Vector2 size)
    {
        var go = GameObject.CreateUI(name, parent);
        Place((RectTransform)go.Transform, Vector2.Zero, size);
        go.AddComponent<UIImage>().Color = background;
        Label(go.Transform, "Title", title, new Vector2(0, size.Y / 2 - 40), new Vector2(size.X - 40, 56), 36).Color = Ink;
        return go;
    }

    public static Text Label(Transform parent, string name, string value, Vector2 position, Vector2 size, int fontSize)
    {
        var go = GameObject.CreateUI(name, parent);
        Place((RectTransform)go.Transform, position, size);
        var text = go.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = Ink;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
        return text;
    }

    public static Button Button(Transform parent, string name, string caption, Vector2 position, Action onClick,
        Vector2? size = null, Color? color = null)
    {
        var go = GameObject.CreateUI(name, parent);
        var s = size ?? new Vector2(180, 64);
        Place((RectTransform)go.Transform, position, s);
        go.AddComponent<UIImage>().Color = color ?? ButtonColor;
        var button = go.AddComponent<Button>();
        button.OnClick += onClick;
        Label(go.Transform, "Text", caption, Vector2.Zero, s, 28).Color = Color.White;
        return button;
    }

    /// <summary>A tab: a toggle whose mark is a bar under its caption.</summary>
    public static Toggle Tab(Transform parent, string name, string caption, Vector2 position)
    {
        var go = GameObject.CreateUI(name, parent);
        var size = new Vector2(180, 60);
        Place((RectTransform)go.Transform, position, size);
        go.AddComponent<UIImage>().Color = BackColor;
        var toggle = go.AddComponent<Toggle>();
        Label(go.Transform, "Text", caption, Vector2.Zero, size, 28).Color = Color.White;
        var mark = GameObject.CreateUI("Mark", go.Transform);
        Place((RectTransform)mark.Transform, new Vector2(0, -26), new Vector2(160, 8));
        var bar = mark.AddComponent<UIImage>();
        bar.Color = ButtonColor;
        bar.RaycastTarget = false;
        toggle.Graphic = bar;
        return toggle;
    }

    /// <summary>The back button in the top-left corner.</summary>
    public static Button BackButton(Transform panel, Action onClick) =>
        Button(panel, "BackButton", "返 回", new Vector2(-540, 310), onClick, new Vector2(150, 60), BackColor);

    /// <summary>What a plain back button does: "click_off", hide the screen, and the city shows again.</summary>
    public static void BackToCity(Component screen)
    {
        AudioManager.Instance?.PlaySound("click_off");
        screen.GameObject.SetActive(false);
        if (UIRoot.Instance?.CityPanel is { } city && !city.GameObject.ActiveSelf) city.GameObject.SetActive(true);
    }

    /// <summary>A close control of a screen that hides only itself.</summary>
    public static void Close(Component screen)
    {
        AudioManager.Instance?.PlaySound("click_off");
        screen.GameObject.SetActive(false);
    }

    public static InputField Input(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var go = GameObject.CreateUI(name, parent);
        Place((RectTransform)go.Transform, position, size);
        go.AddComponent<UIImage>().Color = Color.White;
        var field = go.AddComponent<InputField>();
        var textGo = GameObject.CreateUI("Text", go.Transform);
        ((RectTransform)textGo.Transform).Stretch(10, 4, 10, 4);
        var label = textGo.AddComponent<Label>();
        label.FontSize = 26;
        field.TextComponent = label;
        return field;
    }

    public static RectTransform Place(RectTransform rt, Vector2 position, Vector2 size)
    {
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }
}
