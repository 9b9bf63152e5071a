using System.Numerics;
using Engine;

/// <summary>
/// The skin kit: every screen builds its panels, cards, buttons, tabs, inputs, lists, badges and bars here, naming
/// what a control is for (a confirm button, a close button, a dark card) and never its colours or frames, so the
/// look of the whole game changes in this one place. Positions are canvas units from the parent's centre.
/// </summary>
public static class PanelKit
{
    public static readonly Color Ink = new(0.30f, 0.17f, 0.10f);
    public static readonly Color ButtonColor = new(0.96f, 0.62f, 0.20f);
    public static readonly Color BackColor = new(0.55f, 0.62f, 0.70f);
    /// <summary>Text on dark cards and buttons.</summary>
    public static readonly Color InkOnDark = Color.White;
    public static readonly Color ScreenBackground = new(0.78f, 0.90f, 0.97f);
    public static readonly Color CardColor = new(0.99f, 0.95f, 0.86f);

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

    // ---- the kit's vocabulary: screens name a role, the skin decides the look ----

    /// <summary>A full-screen panel in the skin's screen background.</summary>
    public static GameObject Panel(Transform parent, string name, string title) => Panel(parent, name, title, ScreenBackground);

    /// <summary>A pop-up card in the middle of its parent, in the skin's card look.</summary>
    public static GameObject Window(Transform parent, string name, string title, Vector2 size) => Window(parent, name, title, CardColor, size);

    /// <summary>A framed area inside a screen: a list's backing, a detail box, a row's frame.</summary>
    public static UIImage Card(Transform parent, string name, Vector2 position, Vector2 size, CardStyle style = CardStyle.Cream)
    {
        var go = GameObject.CreateUI(name, parent);
        Place((RectTransform)go.Transform, position, size);
        var image = go.AddComponent<UIImage>();
        image.Color = style switch
        {
            CardStyle.Dark => new Color(0.10f, 0.12f, 0.22f, 0.75f),
            CardStyle.Inset => new Color(0.90f, 0.84f, 0.72f),
            _ => CardColor,
        };
        return image;
    }

    /// <summary>A labelled button in one of the four colours: orange confirms, blue is neutral, green goes, red backs out.</summary>
    public static Button Button(Transform parent, string name, string caption, Vector2 position, Action onClick, ButtonStyle style,
        Vector2? size = null) =>
        Button(parent, name, caption, position, onClick, size, style switch
        {
            ButtonStyle.Blue => new Color(0.30f, 0.58f, 0.90f),
            ButtonStyle.Green => new Color(0.36f, 0.74f, 0.36f),
            ButtonStyle.Red => new Color(0.88f, 0.36f, 0.34f),
            _ => ButtonColor,
        });

    /// <summary>A round button with a drawn symbol and no caption.</summary>
    public static Button IconButton(Transform parent, string name, IconKind icon, Vector2 position, Action onClick, float size = 64)
    {
        var glyph = icon switch
        {
            IconKind.Close => "✕", IconKind.Back => "‹", IconKind.Plus => "+", IconKind.Minus => "−",
            IconKind.Left => "◀", IconKind.Right => "▶", IconKind.Up => "▲", _ => "▼",
        };
        return Button(parent, name, glyph, position, onClick, new Vector2(size, size), BackColor);
    }

    /// <summary>The close control in the top-right corner of a window of <paramref name="windowSize"/>.</summary>
    public static Button CloseButton(Transform window, Vector2 windowSize, Action onClick) =>
        IconButton(window, "CloseButton", IconKind.Close, new Vector2(windowSize.X / 2 - 36, windowSize.Y / 2 - 36), onClick, 56);

    /// <summary>A tab of a given size.</summary>
    public static Toggle Tab(Transform parent, string name, string caption, Vector2 position, Vector2 size)
    {
        var toggle = Tab(parent, name, caption, position);
        Place((RectTransform)toggle.Transform, position, size);
        if (toggle.Transform.Find("Text") is RectTransform label) label.SizeDelta = size;
        if (toggle.Graphic != null) Place((RectTransform)toggle.Graphic.Transform, new Vector2(0, 4 - size.Y / 2), new Vector2(size.X - 16, 8));
        return toggle;
    }

    /// <summary>A heading: the big outlined title look.</summary>
    public static Text Title(Transform parent, string name, string value, Vector2 position, Vector2 size, int fontSize = 40) =>
        Label(parent, name, value, position, size, fontSize);

    /// <summary>A see-through shade over the whole parent that takes the taps meant for what lies under a pop-up.</summary>
    public static UIImage Dim(Transform parent, string name = "Dim")
    {
        var go = GameObject.CreateUI(name, parent);
        ((RectTransform)go.Transform).Stretch();
        var image = go.AddComponent<UIImage>();
        image.Color = new Color(0, 0, 0, 0.5f);
        return image;
    }

    /// <summary>The small red dot that says something new waits; switched off until the screen shows it.</summary>
    public static GameObject Badge(Transform parent, string name, Vector2 position, float size = 24)
    {
        var go = GameObject.CreateUI(name, parent);
        Place((RectTransform)go.Transform, position, new Vector2(size, size));
        var image = go.AddComponent<UIImage>();
        image.Color = new Color(0.92f, 0.22f, 0.20f);
        image.RaycastTarget = false;
        go.SetActive(false);
        return go;
    }

    /// <summary>A padlock over something not yet open.</summary>
    public static UIImage Lock(Transform parent, string name, Vector2 position, float size = 48)
    {
        var image = Card(parent, name, position, new Vector2(size, size), CardStyle.Dark);
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A row of <paramref name="count"/> stars, the first <paramref name="earned"/> lit; returns each star's image.</summary>
    public static UIImage[] Stars(Transform parent, string name, Vector2 position, int count, int earned, float size = 32)
    {
        var go = GameObject.CreateUI(name, parent);
        Place((RectTransform)go.Transform, position, new Vector2(count * size, size));
        var stars = new UIImage[count];
        for (int i = 0; i < count; i++)
        {
            stars[i] = Card(go.Transform, "Star" + i, new Vector2((i - (count - 1) / 2f) * size, 0), new Vector2(size * 0.9f, size * 0.9f));
            stars[i].Color = i < earned ? new Color(1f, 0.82f, 0.20f) : new Color(0.6f, 0.6f, 0.6f);
            stars[i].RaycastTarget = false;
        }
        return stars;
    }

    /// <summary>A bar in its frame; set the returned fill's <see cref="UIImage.FillAmount"/> (0 … 1).</summary>
    public static UIImage ProgressBar(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var frame = Card(parent, name, position, size, CardStyle.Dark);
        frame.RaycastTarget = false;
        var go = GameObject.CreateUI("Fill", frame.Transform);
        ((RectTransform)go.Transform).Stretch(3, 3, 3, 3);
        var fill = go.AddComponent<UIImage>();
        fill.Color = new Color(0.45f, 0.80f, 0.35f);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Bottom;
        fill.RaycastTarget = false;
        return fill;
    }

    /// <summary>The framed square an item, a piece of clothing or a reward sits in.</summary>
    public static UIImage Cell(Transform parent, string name, Vector2 position, Vector2 size) =>
        Card(parent, name, position, size, CardStyle.Inset);

    /// <summary>The same square in its chosen look: laid over a <see cref="Cell"/> to show what is picked or worn.</summary>
    public static UIImage SelectedCell(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var image = Card(parent, name, position, size);
        image.Color = new Color(1f, 0.80f, 0.36f);
        return image;
    }

    /// <summary>A tick box: a toggle showing its mark while on.</summary>
    public static Toggle TickBox(Transform parent, string name, Vector2 position, float size = 44)
    {
        var box = Card(parent, name, position, new Vector2(size, size), CardStyle.Inset);
        var toggle = box.GameObject.AddComponent<Toggle>();
        var mark = Label(box.Transform, "Mark", "✓", Vector2.Zero, new Vector2(size, size), (int)(size * 0.8f));
        toggle.Graphic = mark;
        return toggle;
    }

    /// <summary>Text that warns (too few of something).</summary>
    public static readonly Color WarnInk = new(0.90f, 0.22f, 0.20f);

    /// <summary>
    /// A clipped vertical scroll view whose content lays its children out as a grid of <paramref name="cellSize"/>,
    /// <paramref name="columns"/> to a row, sized to its rows. Add cells under <c>Content</c>.
    /// </summary>
    public static (ScrollRect Scroll, RectTransform Content) ScrollGrid(Transform parent, string name, Vector2 position, Vector2 size,
        Vector2 cellSize, int columns, float spacing = 10)
    {
        var (scroll, content) = ScrollList(parent, name, position, size, vertical: true, spacing);
        GameObject.Destroy(content.GameObject.GetComponent<VerticalLayoutGroup>());
        var grid = content.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = cellSize;
        grid.Spacing = new Vector2(spacing, spacing);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = columns;
        grid.ChildAlignment = TextAnchor.UpperLeft;
        grid.Padding = new Padding(spacing * 2, spacing, spacing, spacing);
        return (scroll, content);
    }

    /// <summary>
    /// A picture from the packaged resources by its table path (no extension), shown whole in <paramref name="size"/>;
    /// a missing picture leaves an empty, see-through image.
    /// </summary>
    public static UIImage Picture(Transform parent, string name, string? resourcePath, Vector2 position, Vector2 size)
    {
        var go = GameObject.CreateUI(name, parent);
        Place((RectTransform)go.Transform, position, size);
        var image = go.AddComponent<UIImage>();
        image.RaycastTarget = false;
        SetPicture(image, resourcePath);
        return image;
    }

    /// <summary>Shows a packaged picture on <paramref name="image"/>; false, and the image unchanged, when it is missing.</summary>
    public static bool SetPicture(UIImage image, string? resourcePath)
    {
        if (string.IsNullOrEmpty(resourcePath)) { if (image.Sprite == null) image.Color = Color.Clear; return false; }
        var sprite = Resources.LoadSprite(resourcePath);
        if (sprite == null) { if (image.Sprite == null) image.Color = Color.Clear; return false; }
        image.Sprite = sprite;
        image.Color = Color.White;
        return true;
    }

    /// <summary>
    /// A clipped scroll view with its content anchored at the top (vertical) or left (horizontal), laid out by a
    /// layout group and sized to its rows. Add rows under <c>Content</c>.
    /// </summary>
    public static (ScrollRect Scroll, RectTransform Content) ScrollList(Transform parent, string name, Vector2 position, Vector2 size,
        bool vertical = true, float spacing = 8)
    {
        var view = GameObject.CreateUI(name, parent);
        Place((RectTransform)view.Transform, position, size);
        view.AddComponent<UIImage>().Color = new Color(0, 0, 0, 0.08f);
        view.AddComponent<Mask>();
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Horizontal = !vertical;
        scroll.Vertical = vertical;
        var content = (RectTransform)GameObject.CreateUI("Content", view.Transform).Transform;
        if (vertical)
        {
            content.AnchorMin = new Vector2(0, 1);
            content.AnchorMax = new Vector2(1, 1);
            content.Pivot = new Vector2(0.5f, 1);
            var layout = content.GameObject.AddComponent<VerticalLayoutGroup>();
            layout.Spacing = spacing;
            layout.ChildAlignment = TextAnchor.UpperCenter;
            content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        }
        else
        {
            content.AnchorMin = new Vector2(0, 0);
            content.AnchorMax = new Vector2(0, 1);
            content.Pivot = new Vector2(0, 0.5f);
            var layout = content.GameObject.AddComponent<HorizontalLayoutGroup>();
            layout.Spacing = spacing;
            layout.ChildAlignment = TextAnchor.MiddleLeft;
            content.GameObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        }
        content.SizeDelta = Vector2.Zero;
        content.AnchoredPosition = Vector2.Zero;
        scroll.Content = content;
        return (scroll, content);
    }
}

/// <summary>The four button colours of the skin.</summary>
public enum ButtonStyle { Orange, Blue, Green, Red }

/// <summary>Cards: the cream pop-up card, a dark see-through card over busy pictures, a sunken inset inside a card.</summary>
public enum CardStyle { Cream, Dark, Inset }

/// <summary>The symbols of the round icon buttons.</summary>
public enum IconKind { Close, Back, Plus, Minus, Left, Right, Up, Down }
