using System.Numerics;
using Engine;

/// <summary>The few controls the character screens are made of, built in code; their looks come from the skin kit.</summary>
static class AvatarScreenKit
{
    public static readonly Color PanelColor = new(0.16f, 0.2f, 0.34f, 0.97f);
    public static readonly Color ButtonColor = new(0.95f, 0.66f, 0.25f);
    public static readonly Color TextColor = new(0.98f, 0.97f, 0.92f);

    /// <summary>A rectangle centred at (<paramref name="x"/>, <paramref name="y"/>) of its parent's centre.</summary>
    public static RectTransform Rect(string name, Transform parent, float w, float h, float x = 0, float y = 0)
    {
        var rt = (RectTransform)GameObject.CreateUI(name, parent).Transform;
        return PanelKit.Place(rt, new Vector2(x, y), new Vector2(w, h));
    }

    /// <summary>A panel over its whole parent with the skin's screen backdrop, which catches presses.</summary>
    public static RectTransform Panel(string name, Transform parent, Color color)
    {
        var rt = (RectTransform)GameObject.CreateUI(name, parent).Transform;
        rt.Stretch();
        PanelKit.SetBackdrop(rt.GameObject.AddComponent<UIImage>(), PanelKit.NearestCard(color) == CardStyle.Dark ? Backdrop.Night : Backdrop.Pattern);
        return rt;
    }

    /// <summary>A light caption with a dark edge, readable on the backdrop and on the avatar's stage.</summary>
    public static Text Label(string name, Transform parent, string value, int size, float w, float h, float x = 0, float y = 0) =>
        PanelKit.OnColour(PanelKit.Label(parent, name, value, new Vector2(x, y), new Vector2(w, h), size));

    /// <summary>A confirm-coloured button; an arrow caption makes a round arrow button instead.</summary>
    public static Button Button(string name, Transform parent, string caption, float w, float h, float x, float y, Action onClick)
    {
        var icon = caption switch { "◀" => IconKind.Left, "▶" => IconKind.Right, _ => (IconKind?)null };
        if (icon is { } kind) return PanelKit.IconButton(parent, name, kind, new Vector2(x, y), onClick, Math.Min(w, h));
        return PanelKit.Button(parent, name, caption, new Vector2(x, y), onClick, ButtonStyle.Orange, new Vector2(w, h));
    }

    /// <summary>A titled screen over its whole parent, hidden; its close button calls <paramref name="onClose"/>.</summary>
    public static T TitledScreen<T>(string name, Transform parent, string title, Action<T> onClose) where T : Component, new()
    {
        var panel = Panel(name, parent, new Color(0.22f, 0.27f, 0.44f, 0.98f));
        PanelKit.Title(panel, "Title", title, new Vector2(0, 300), new Vector2(600, 70), 40);
        var screen = panel.GameObject.AddComponent<T>();
        PanelKit.IconButton(panel, "CloseButton", IconKind.Close, new Vector2(580, 300), () => onClose(screen));
        panel.GameObject.SetActive(false);
        return screen;
    }
}
