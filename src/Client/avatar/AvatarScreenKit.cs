using System.Numerics;
using Engine;

/// <summary>The few controls the character screens are made of, built in code with one look.</summary>
static class AvatarScreenKit
{
    public static readonly Color PanelColor = new(0.16f, 0.2f, 0.34f, 0.97f);
    public static readonly Color ButtonColor = new(0.95f, 0.66f, 0.25f);
    public static readonly Color TextColor = new(0.98f, 0.97f, 0.92f);

    /// <summary>A rectangle centred at (<paramref name="x"/>, <paramref name="y"/>) of its parent's centre.</summary>
    public static RectTransform Rect(string name, Transform parent, float w, float h, float x = 0, float y = 0)
    {
        var rt = (RectTransform)GameObject.CreateUI(name, parent).Transform;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, y);
        return rt;
    }

    /// <summary>A panel over its whole parent with a plain background that catches presses.</summary>
    public static RectTransform Panel(string name, Transform parent, Color color)
    {
        var rt = (RectTransform)GameObject.CreateUI(name, parent).Transform;
        rt.Stretch();
        rt.GameObject.AddComponent<UIImage>().Color = color;
        return rt;
    }

    public static Text Label(string name, Transform parent, string value, int size, float w, float h, float x = 0, float y = 0)
    {
        var text = Rect(name, parent, w, h, x, y).GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = TextColor;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
        return text;
    }

    public static Button Button(string name, Transform parent, string caption, float w, float h, float x, float y, Action onClick)
    {
        var rt = Rect(name, parent, w, h, x, y);
        var image = rt.GameObject.AddComponent<UIImage>();
        image.Color = ButtonColor;
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick += onClick;
        var label = GameObject.CreateUI("Text", rt).Transform as RectTransform;
        label!.Stretch();
        var text = label.GameObject.AddComponent<Text>();
        text.Value = caption;
        text.FontSize = (int)Math.Min(30, h * 0.5f);
        text.Color = TextColor;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
        return button;
    }

    /// <summary>A titled screen over its whole parent, hidden; its close button calls <paramref name="onClose"/>.</summary>
    public static T TitledScreen<T>(string name, Transform parent, string title, Action<T> onClose) where T : Component, new()
    {
        var panel = Panel(name, parent, new Color(0.22f, 0.27f, 0.44f, 0.98f));
        Label("Title", panel, title, 40, 600, 70, 0, 300);
        var screen = panel.GameObject.AddComponent<T>();
        Button("CloseButton", panel, "关 闭", 160, 64, 520, 300, () => onClose(screen));
        panel.GameObject.SetActive(false);
        return screen;
    }
}
