using System.Numerics;
using Engine;
using protocol;

/// <summary>
/// The chat ticker: every world line of the run as one coloured line, the newest at the bottom. It listens from its
/// creation for good, shown or not, and keeps its newest <see cref="MaxLines"/> lines. It can be made 100 taller or shorter.
/// </summary>
public class SimpleChatWindow : Component
{
    public const int MaxLines = 100;
    public const float Step = 100;

    public RectTransform? goListView;
    public GameObject? ExtendButton, ShrinkButton;
    public ScrollRect? scrollRect;
    public readonly List<GameObject> listItem = new();

    protected override void Awake() => EventDispatcher.AddEventListener<ReportChat>(EventDispatcherType.SimpleChat, AddChat);

    public void AddChat(ReportChat chat)
    {
        if (chat?.chat == null || goListView == null) return;
        var line = Runtime.Build(() => SimpleChatItem.Build(goListView));
        // The name and the line come from players: escaped, so only the ticker's own colours are markup.
        line.Show(string.Format("<color=#67ddeb>[{0}]</color><color=#F6F2DEFF>{1}</color>",
            RichText.Escape(chat.player?.name ?? ""), RichText.Escape(chat.chat.content ?? "")));
        listItem.Add(line.GameObject);
        while (listItem.Count > MaxLines)
        {
            GameObject.Destroy(listItem[0]);
            listItem.RemoveAt(0);
        }
        LayoutRebuilder.ForceRebuildLayoutImmediate(goListView);
        if (scrollRect != null) scrollRect.VerticalNormalizedPosition = 0;
    }

    public void OnExtendClick()
    {
        RectTransform.SizeDelta += new Vector2(0, Step);
        ShrinkButton?.SetActive(true);
        ExtendButton?.SetActive(false);
    }

    public void OnShrinkClick()
    {
        RectTransform.SizeDelta -= new Vector2(0, Step);
        ExtendButton?.SetActive(true);
        ShrinkButton?.SetActive(false);
    }

    public static readonly Vector2 Size = new(420, 120);

    /// <summary>The ticker, anchored at the bottom-left of its parent and growing upwards.</summary>
    public static SimpleChatWindow Build(Transform parent, Vector2 at) => Runtime.Build(() =>
    {
        var card = PanelKit.Card(parent, "SimpleChatWindow", at, Size, CardStyle.Dark);
        var rt = card.RectTransform;
        rt.Pivot = new Vector2(0.5f, 0);
        var ui = card.GameObject.AddComponent<SimpleChatWindow>();
        var (scroll, content) = PanelKit.ScrollList(card.Transform, "Lines", Vector2.Zero, Size - new Vector2(56, 16), spacing: 2);
        scroll.RectTransform.Stretch(8, 8, 48, 8);
        // The ticker's light lines sit straight on its dark card: the list's own backing draws nothing (a second
        // dark frame inside the first), yet still takes the drags that scroll it.
        if (scroll.GameObject.GetComponent<UIImage>() is { } backing) { backing.Sprite = null; backing.Color = Color.Clear; }
        (ui.scrollRect, ui.goListView) = (scroll, content);
        ui.ExtendButton = PanelKit.IconButton(card.Transform, "ExtendButton", IconKind.Up, new Vector2(Size.X / 2 - 26, 0), ui.OnExtendClick, 40).GameObject;
        ui.ShrinkButton = PanelKit.IconButton(card.Transform, "ShrinkButton", IconKind.Down, new Vector2(Size.X / 2 - 26, 0), ui.OnShrinkClick, 40).GameObject;
        foreach (var b in new[] { ui.ExtendButton, ui.ShrinkButton })
        {
            var brt = (RectTransform)b.Transform;
            brt.AnchorMin = brt.AnchorMax = new Vector2(1, 0.5f);
            brt.AnchoredPosition = new Vector2(-26, 0);
        }
        ui.ShrinkButton.SetActive(false);
        return ui;
    });
}

/// <summary>One line of the ticker; its emotes draw as pictures, as in the chat panel.</summary>
public class SimpleChatItem : Component
{
    // Narrower than the list, so a line keeps clear of the frame on both sides.
    public const float Width = 330, MinHeight = 28;

    public Text? chat;
    LayoutElement? _height;

    /// <summary>
    /// Shows the line's markup and makes the line as tall as its text: an emote or a wrapped long line is taller than
    /// one line of words, and a text that does not fit its box is not drawn at all.
    /// </summary>
    public void Show(string markup)
    {
        if (chat == null) return;
        chat.Value = markup;
        if (chat is EmoteText emotes) emotes.Refresh();
        float height = MathF.Max(MinHeight, MathF.Ceiling(chat.PreferredHeight));
        RectTransform.SizeDelta = new Vector2(Width, height);
        if (_height != null) _height.PreferredHeight = height;
    }

    public static SimpleChatItem Build(Transform parent)
    {
        var go = GameObject.CreateUI("SimpleChatItem", parent);
        ((RectTransform)go.Transform).SizeDelta = new Vector2(Width, MinHeight);
        var item = go.AddComponent<SimpleChatItem>();
        var text = go.AddComponent<EmoteText>();
        text.FontSize = 20;
        text.RaycastTarget = false;
        // The ticker's colours are markup; the name and the words inside them come escaped.
        text.ReadsMarkup = true;
        EmotePanel.Dress(text);
        item.chat = text;
        item._height = go.AddComponent<LayoutElement>();
        item._height.PreferredHeight = MinHeight;
        return item;
    }
}
