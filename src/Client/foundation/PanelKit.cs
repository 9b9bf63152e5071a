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
    /// <summary>The outline of captions on coloured buttons and of big titles.</summary>
    public static readonly Color CaptionEdge = new(0.36f, 0.20f, 0.08f, 0.85f);
    public static readonly Color TitleEdge = Color.White;

    /// <summary>A panel filling its parent, switched on; its title sits in the top band.</summary>
    public static GameObject Panel(Transform parent, string name, string title, Color background)
    {
        var go = GameObject.CreateUI(name, parent);
        ((RectTransform)go.Transform).Stretch();
        var image = go.AddComponent<UIImage>();
        // A see-through panel stays see-through: it only holds controls over what is behind it.
        if (background.A < 0.9f) image.Color = background;
        else if (!Skinned(image, Skin.Pattern, ImageType.Tiled, background)) image.Color = background;
        Title(go.Transform, "Title", title, new Vector2(0, 310), new Vector2(900, 70), 44);
        return go;
    }

    /// <summary>A smaller panel in the middle of its parent (dialogs and pop-ups over another screen).</summary>
    public static GameObject Window(Transform parent, string name, string title, Color background, Vector2 size)
    {
        var go = GameObject.CreateUI(name, parent);
        Place((RectTransform)go.Transform, Vector2.Zero, size);
        var image = go.AddComponent<UIImage>();
        var style = NearestCard(background);
        if (!Skinned(image, CardPicture(style))) image.Color = background;
        var caption = Title(go.Transform, "Title", title, new Vector2(0, size.Y / 2 - 40), new Vector2(size.X - 40, 56), 36);
        if (style == CardStyle.Dark) caption.Color = InkOnDark;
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
        Vector2? size = null, Color? color = null) =>
        Button(parent, name, caption, position, onClick, NearestButton(color ?? ButtonColor), size);

    /// <summary>A tab: a toggle whose on look (the bright tab) lies over its off look while it is on.</summary>
    public static Toggle Tab(Transform parent, string name, string caption, Vector2 position)
    {
        var go = GameObject.CreateUI(name, parent);
        var size = new Vector2(180, 60);
        Place((RectTransform)go.Transform, position, size);
        var off = go.AddComponent<UIImage>();
        if (!Skinned(off, Skin.TabOff)) off.Color = BackColor;
        var toggle = go.AddComponent<Toggle>();
        var mark = GameObject.CreateUI("Mark", go.Transform);
        ((RectTransform)mark.Transform).Stretch();
        var on = mark.AddComponent<UIImage>();
        if (!Skinned(on, Skin.TabOn)) on.Color = ButtonColor;
        on.RaycastTarget = false;
        toggle.Graphic = on;
        var text = Label(go.Transform, "Text", caption, Vector2.Zero, size, 28);
        ((RectTransform)text.Transform).Stretch();
        OnColour(text);
        return toggle;
    }

    /// <summary>The back button in the top-left corner.</summary>
    public static Button BackButton(Transform panel, Action onClick) =>
        Button(panel, "BackButton", "返 回", new Vector2(-540, 310), onClick, ButtonStyle.Blue, new Vector2(150, 60));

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
        SetInputLook(go.AddComponent<UIImage>());
        var field = go.AddComponent<InputField>();
        var textGo = GameObject.CreateUI("Text", go.Transform);
        ((RectTransform)textGo.Transform).Stretch(14, 4, 14, 4);
        var label = textGo.AddComponent<Label>();
        label.FontSize = 26;
        label.Color = Ink;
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
        if (!Skinned(image, CardPicture(style)))
            image.Color = style switch
            {
                CardStyle.Dark => new Color(0.10f, 0.12f, 0.22f, 0.75f),
                CardStyle.Inset => new Color(0.90f, 0.84f, 0.72f),
                _ => CardColor,
            };
        return image;
    }

    /// <summary>Gives a screen's full-size image one of the skin's backdrops (the title sky, the night sky, the light pattern).</summary>
    public static UIImage SetBackdrop(UIImage image, Backdrop backdrop)
    {
        bool skinned = backdrop switch
        {
            Backdrop.Title => Skinned(image, Skin.TitleBackground, ImageType.Simple),
            Backdrop.Night => Skinned(image, Skin.SpaceBackground, ImageType.Simple),
            _ => Skinned(image, Skin.Pattern, ImageType.Tiled, ScreenBackground),
        };
        if (!skinned) image.Color = backdrop == Backdrop.Night ? new Color(0.13f, 0.17f, 0.33f) : ScreenBackground;
        return image;
    }

    /// <summary>The coloured band a card's heading sits on (the bright tab look), no taps.</summary>
    public static UIImage Heading(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var go = GameObject.CreateUI(name, parent);
        Place((RectTransform)go.Transform, position, size);
        var image = go.AddComponent<UIImage>();
        if (!Skinned(image, Skin.TabOn)) image.Color = ButtonColor;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>Shows a level's round tile as open or locked.</summary>
    public static void SetLevelLook(UIImage tile, bool locked)
    {
        if (!Skinned(tile, locked ? Skin.LevelLocked : Skin.LevelOpen))
            tile.Color = locked ? new Color(0.55f, 0.57f, 0.66f) : new Color(1f, 0.86f, 0.35f);
    }

    /// <summary>The glow round the level to play next (a picture, no taps).</summary>
    public static UIImage CurrentMark(Transform parent, string name, Vector2 position, float size)
    {
        var image = Picture(parent, name, Skin.LevelCurrent, position, new Vector2(size, size));
        if (image.Sprite == null) image.Color = new Color(1f, 0.84f, 0.3f, 0.5f);
        return image;
    }

    /// <summary>Gives a screen's own input field the skin's field look.</summary>
    public static UIImage SetInputLook(UIImage image)
    {
        if (!Skinned(image, Skin.Input)) image.Color = Color.White;
        return image;
    }

    /// <summary>Shows a screen's own tab-like button as the chosen tab or one of the others.</summary>
    public static void SetTabLook(UIImage image, bool on)
    {
        if (!Skinned(image, on ? Skin.TabOn : Skin.TabOff)) image.Color = on ? ButtonColor : BackColor;
    }

    /// <summary>Whether an image shows the chosen tab's look.</summary>
    public static bool ShowsTabOn(UIImage image) =>
        image.Sprite is { } s ? s.Name == Path.GetFileName(Skin.TabOn) : image.Color == ButtonColor;

    /// <summary>Gives an existing image a card's look (a screen's own object that must keep its name and place).</summary>
    public static UIImage SetCard(UIImage image, CardStyle style)
    {
        Skinned(image, CardPicture(style));
        return image;
    }

    /// <summary>A labelled button in one of the four colours: orange confirms, blue is neutral, green goes, red backs out.</summary>
    public static Button Button(Transform parent, string name, string caption, Vector2 position, Action onClick, ButtonStyle style,
        Vector2? size = null)
    {
        var go = GameObject.CreateUI(name, parent);
        var s = size ?? new Vector2(180, 64);
        Place((RectTransform)go.Transform, position, s);
        var image = go.AddComponent<UIImage>();
        var button = go.AddComponent<Button>();
        SetButtonStyle(button, style);
        button.OnClick += onClick;
        // The caption sits on the button's face, above its lip.
        var text = Label(go.Transform, "Text", caption, new Vector2(0, 2), s, CaptionSize(s));
        OnColour(text);
        return button;
    }

    /// <summary>Gives a button (a screen's own, or the kit's) the skin's look of <paramref name="style"/>, with its pressed and disabled pictures.</summary>
    public static Button SetButtonStyle(Button button, ButtonStyle style)
    {
        var image = button.GetComponent<UIImage>() ?? button.GameObject.AddComponent<UIImage>();
        StatePictures(button, image, state => Skin.Button(style, state), FlatColour(style));
        return button;
    }

    /// <summary>A round button with a drawn symbol and no caption.</summary>
    public static Button IconButton(Transform parent, string name, IconKind icon, Vector2 position, Action onClick, float size = 64)
    {
        var go = GameObject.CreateUI(name, parent);
        Place((RectTransform)go.Transform, position, new Vector2(size, size));
        var image = go.AddComponent<UIImage>();
        // Taps on the see-through corners around the circle fall through to what lies behind.
        image.AlphaHitTestMinimumThreshold = 0.1f;
        var button = go.AddComponent<Button>();
        StatePictures(button, image, state => Skin.Round(icon, state), BackColor);
        button.OnClick += onClick;
        if (image.Sprite == null)
        {
            image.AlphaHitTestMinimumThreshold = 0;
            var glyph = icon switch
            {
                IconKind.Close => "✕", IconKind.Back => "‹", IconKind.Plus => "+", IconKind.Minus => "−",
                IconKind.Left => "◀", IconKind.Right => "▶", IconKind.Up => "▲", _ => "▼",
            };
            Label(go.Transform, "Text", glyph, Vector2.Zero, new Vector2(size, size), 28).Color = Color.White;
        }
        return button;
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
        return toggle;
    }

    /// <summary>A heading: the big outlined title look.</summary>
    public static Text Title(Transform parent, string name, string value, Vector2 position, Vector2 size, int fontSize = 40)
    {
        var text = Label(parent, name, value, position, size, fontSize);
        SetTitleLook(text);
        return text;
    }

    /// <summary>Gives a text the title look: warm ink in a white outline with a soft shadow.</summary>
    public static Text SetTitleLook(Text text)
    {
        text.Color = Ink;
        text.OutlineColor = TitleEdge;
        text.OutlineWidth = Math.Clamp(text.FontSize / 12f, 2, 5);
        text.ShadowColor = new Color(0.30f, 0.17f, 0.10f, 0.35f);
        text.ShadowOffset = new Vector2(0, -Math.Clamp(text.FontSize / 14f, 2, 4));
        return text;
    }

    /// <summary>Gives a text the look of a caption on a coloured button or a dark card: white with a dark outline.</summary>
    public static Text OnColour(Text text)
    {
        text.Color = InkOnDark;
        text.OutlineColor = CaptionEdge;
        text.OutlineWidth = Math.Clamp(text.FontSize / 14f, 1.5f, 3);
        return text;
    }

    /// <summary>
    /// One currency of the top bar: a dark capsule with the currency's icon (<paramref name="name"/>) at its left
    /// end, its amount (<paramref name="name"/>Text) in the middle and a round plus (<paramref name="name"/>Add) at
    /// its right end. Returns the amount's text.
    /// </summary>
    public static Text CurrencyCapsule(Transform parent, string name, string icon, Vector2 position, float width, Action onAdd)
    {
        var capsule = GameObject.CreateUI(name + "Capsule", parent);
        Place((RectTransform)capsule.Transform, position, new Vector2(width, 44));
        var image = capsule.AddComponent<UIImage>();
        if (!Skinned(image, Skin.Capsule)) image.Color = new Color(0.12f, 0.16f, 0.29f, 0.72f);
        image.RaycastTarget = false;
        Picture(parent, name, icon, position + new Vector2(-width / 2 + 8, 0), new Vector2(52, 52));
        var amount = Label(parent, name + "Text", "0", position + new Vector2(4, 0), new Vector2(width - 90, 40), 24);
        OnColour(amount);
        IconButton(parent, name + "Add", IconKind.Plus, position + new Vector2(width / 2 - 8, 0), onAdd, 40);
        return amount;
    }

    /// <summary>A see-through shade over the whole parent that takes the taps meant for what lies under a pop-up.</summary>
    public static UIImage Dim(Transform parent, string name = "Dim")
    {
        var go = GameObject.CreateUI(name, parent);
        ((RectTransform)go.Transform).Stretch();
        var image = go.AddComponent<UIImage>();
        image.Color = new Color(0.05f, 0.04f, 0.12f, 0.55f);
        return image;
    }

    /// <summary>The small red dot that says something new waits; switched off until the screen shows it.</summary>
    public static GameObject Badge(Transform parent, string name, Vector2 position, float size = 24)
    {
        var go = GameObject.CreateUI(name, parent);
        Place((RectTransform)go.Transform, position, new Vector2(size, size));
        var image = go.AddComponent<UIImage>();
        if (!Skinned(image, Skin.Dot)) image.Color = new Color(0.92f, 0.22f, 0.20f);
        image.RaycastTarget = false;
        go.SetActive(false);
        return go;
    }

    /// <summary>A padlock over something not yet open.</summary>
    public static UIImage Lock(Transform parent, string name, Vector2 position, float size = 48)
    {
        var go = GameObject.CreateUI(name, parent);
        Place((RectTransform)go.Transform, position, new Vector2(size, size));
        var image = go.AddComponent<UIImage>();
        if (!Skinned(image, Skin.Lock)) image.Color = new Color(0.10f, 0.12f, 0.22f, 0.75f);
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
            var star = GameObject.CreateUI("Star" + i, go.Transform);
            Place((RectTransform)star.Transform, new Vector2((i - (count - 1) / 2f) * size, 0), new Vector2(size, size));
            stars[i] = star.AddComponent<UIImage>();
            stars[i].RaycastTarget = false;
            SetStar(stars[i], i < earned);
        }
        return stars;
    }

    /// <summary>Shows a star as earned or not yet earned.</summary>
    public static void SetStar(UIImage star, bool earned)
    {
        if (!Skinned(star, earned ? Skin.StarOn : Skin.StarOff))
            star.Color = earned ? new Color(1f, 0.82f, 0.20f) : new Color(0.6f, 0.6f, 0.6f);
    }

    /// <summary>A bar in its frame; set the returned fill's <see cref="UIImage.FillAmount"/> (0 … 1).</summary>
    public static UIImage ProgressBar(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var go = GameObject.CreateUI(name, parent);
        Place((RectTransform)go.Transform, position, size);
        var frame = go.AddComponent<UIImage>();
        if (!Skinned(frame, Skin.BarFrame)) frame.Color = new Color(0.10f, 0.12f, 0.22f, 0.75f);
        frame.RaycastTarget = false;
        var fillGo = GameObject.CreateUI("Fill", frame.Transform);
        ((RectTransform)fillGo.Transform).Stretch(3, 3, 3, 3);
        var fill = fillGo.AddComponent<UIImage>();
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Bottom;
        // A sliced fill keeps its rounded ends as it grows; without the skin a plain filled bar.
        if (!Skinned(fill, Skin.BarFill)) { fill.Color = new Color(0.45f, 0.80f, 0.35f); fill.Type = ImageType.Filled; }
        fill.RaycastTarget = false;
        return fill;
    }

    /// <summary>A bar's frame alone (the track that segments or a fill are laid over), no taps.</summary>
    public static UIImage ProgressFrame(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var go = GameObject.CreateUI(name, parent);
        Place((RectTransform)go.Transform, position, size);
        var frame = go.AddComponent<UIImage>();
        if (!Skinned(frame, Skin.BarFrame)) frame.Color = new Color(0.10f, 0.12f, 0.22f, 0.75f);
        frame.RaycastTarget = false;
        return frame;
    }

    /// <summary>One piece of a bar made of segments, in the fill's look; its colour tints it.</summary>
    public static UIImage BarSegment(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var go = GameObject.CreateUI(name, parent);
        Place((RectTransform)go.Transform, position, size);
        var piece = go.AddComponent<UIImage>();
        if (!Skinned(piece, Skin.BarSegment)) piece.Color = new Color(0.45f, 0.80f, 0.35f);
        piece.RaycastTarget = false;
        return piece;
    }

    /// <summary>The framed square an item, a piece of clothing or a reward sits in.</summary>
    public static UIImage Cell(Transform parent, string name, Vector2 position, Vector2 size) =>
        Card(parent, name, position, size, CardStyle.Inset);

    /// <summary>A tick box: a toggle showing its mark while on.</summary>
    public static Toggle TickBox(Transform parent, string name, Vector2 position, float size = 44)
    {
        var box = Card(parent, name, position, new Vector2(size, size), CardStyle.Inset);
        var toggle = box.GameObject.AddComponent<Toggle>();
        var mark = Label(box.Transform, "Mark", "✓", Vector2.Zero, new Vector2(size, size), (int)(size * 0.8f));
        toggle.Graphic = mark;
        return toggle;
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
        var backing = view.AddComponent<UIImage>();
        if (!Skinned(backing, Skin.CardInset)) backing.Color = new Color(0, 0, 0, 0.08f);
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
        if (vertical) scroll.VerticalScrollbar = ScrollBar(view.Transform);
        return (scroll, content);
    }

    /// <summary>The slim bar along a vertical list's right edge: a faint track and a handle the scroll view sizes.</summary>
    static Scrollbar ScrollBar(Transform view)
    {
        var track = GameObject.CreateUI("Scrollbar", view);
        var rt = (RectTransform)track.Transform;
        rt.AnchorMin = new Vector2(1, 0);
        rt.AnchorMax = Vector2.One;
        rt.Pivot = new Vector2(1, 0.5f);
        rt.SizeDelta = new Vector2(12, -12);
        rt.AnchoredPosition = new Vector2(-4, 0);
        var trackImage = track.AddComponent<UIImage>();
        if (!Skinned(trackImage, Skin.ScrollTrack)) trackImage.Color = new Color(0, 0, 0, 0.12f);
        var handle = GameObject.CreateUI("Handle", track.Transform);
        var handleImage = handle.AddComponent<UIImage>();
        if (!Skinned(handleImage, Skin.ScrollHandle)) handleImage.Color = new Color(0.79f, 0.55f, 0.29f);
        var handleRt = (RectTransform)handle.Transform;
        handleRt.SizeDelta = Vector2.Zero;
        var bar = track.AddComponent<Scrollbar>();
        bar.HandleRect = handleRt;
        bar.TargetGraphic = handleImage;
        return bar;
    }

    /// <summary>
    /// A pop-up over its whole parent: a shade that takes the taps meant for what lies beneath, and a window of
    /// <paramref name="size"/> in the middle. The root (named <paramref name="name"/>) is what opens and closes.
    /// </summary>
    public static (GameObject Root, Transform Window) Popup(Transform parent, string name, string title, Vector2 size)
    {
        var root = GameObject.CreateUI(name, parent);
        ((RectTransform)root.Transform).Stretch();
        Dim(root.Transform);
        return (root, Window(root.Transform, "Window", title, size).Transform);
    }

    /// <summary>A thin vertical bar along the right edge of a scroll view, linked to it: its handle shows where the list stands.</summary>
    public static Scrollbar ListScrollbar(ScrollRect scroll, string name = "Scrollbar", float width = 12)
    {
        var go = GameObject.CreateUI(name, scroll.Transform);
        var rt = (RectTransform)go.Transform;
        rt.AnchorMin = new Vector2(1, 0);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(1, 0.5f);
        rt.SizeDelta = new Vector2(width, -8);
        rt.AnchoredPosition = new Vector2(-2, 0);
        var track = go.AddComponent<UIImage>();
        if (!Skinned(track, Skin.ScrollTrack)) track.Color = new Color(0, 0, 0, 0.12f);
        var handle = GameObject.CreateUI("Handle", go.Transform);
        var handleRect = (RectTransform)handle.Transform;
        handleRect.SizeDelta = Vector2.Zero;
        var knob = handle.AddComponent<UIImage>();
        if (!Skinned(knob, Skin.ScrollHandle)) knob.Color = new Color(ButtonColor.R, ButtonColor.G, ButtonColor.B, 0.85f);
        knob.RaycastTarget = false;
        var bar = go.AddComponent<Scrollbar>();
        bar.Vertical = true;
        bar.HandleRect = handleRect;
        bar.SetValueWithoutNotify(1);
        scroll.VerticalScrollbar = bar;
        return bar;
    }

    /// <summary>
    /// A clipped vertical scroll view whose content lays its children out as a grid of <paramref name="cellSize"/>
    /// cells, <paramref name="columns"/> to a row, sized to its rows. Add cells under <c>Content</c>.
    /// </summary>
    public static (ScrollRect Scroll, RectTransform Content) ScrollGrid(Transform parent, string name, Vector2 position, Vector2 size,
        Vector2 cellSize, int columns, float spacing = 8)
    {
        var view = GameObject.CreateUI(name, parent);
        Place((RectTransform)view.Transform, position, size);
        var backing = view.AddComponent<UIImage>();
        if (!Skinned(backing, Skin.CardInset)) backing.Color = new Color(0, 0, 0, 0.08f);
        view.AddComponent<Mask>();
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.Vertical = true;
        var content = (RectTransform)GameObject.CreateUI("Content", view.Transform).Transform;
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        var grid = content.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = cellSize;
        grid.Spacing = new Vector2(spacing, spacing);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = columns;
        grid.ChildAlignment = TextAnchor.UpperCenter;
        grid.Padding = new Padding(spacing, spacing, spacing, spacing);
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        content.SizeDelta = Vector2.Zero;
        content.AnchoredPosition = Vector2.Zero;
        scroll.Content = content;
        return (scroll, content);
    }

    /// <summary>A horizontal slider: a track, its fill and a round handle.</summary>
    public static Slider Slider(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var go = GameObject.CreateUI(name, parent);
        Place((RectTransform)go.Transform, position, size);
        var track = go.AddComponent<UIImage>();
        if (!Skinned(track, Skin.BarFrame)) track.Color = new Color(0.10f, 0.12f, 0.22f, 0.75f);
        var fillArea = (RectTransform)GameObject.CreateUI("Fill Area", go.Transform).Transform;
        fillArea.Stretch(3, 3, 3, 3);
        var fill = GameObject.CreateUI("Fill", fillArea);
        ((RectTransform)fill.Transform).SizeDelta = Vector2.Zero;
        var fillImage = fill.AddComponent<UIImage>();
        if (!Skinned(fillImage, Skin.BarFill)) fillImage.Color = ButtonColor;
        fillImage.RaycastTarget = false;
        var handleArea = (RectTransform)GameObject.CreateUI("Handle Slide Area", go.Transform).Transform;
        handleArea.Stretch(size.Y / 2, 0, size.Y / 2, 0);
        var handle = (RectTransform)GameObject.CreateUI("Handle", handleArea).Transform;
        handle.SizeDelta = new Vector2(size.Y + 16, size.Y + 16);
        handle.AnchoredPosition = Vector2.Zero;
        var knob = handle.GameObject.AddComponent<UIImage>();
        if (!Skinned(knob, Skin.Dot)) knob.Color = Color.White;
        knob.RaycastTarget = false;
        var slider = go.AddComponent<Slider>();
        slider.FillRect = (RectTransform)fill.Transform;
        slider.HandleRect = handle;
        slider.TargetGraphic = knob;
        return slider;
    }

    /// <summary>The mark over the chosen one of several cells or rows: a glow over the whole parent, hidden until shown.</summary>
    public static UIImage Highlight(Transform parent, string name)
    {
        var go = GameObject.CreateUI(name, parent);
        ((RectTransform)go.Transform).Stretch(-4, -4, -4, -4);
        var image = go.AddComponent<UIImage>();
        image.Color = new Color(1f, 0.78f, 0.25f, 0.45f);
        image.RaycastTarget = false;
        go.SetActive(false);
        return image;
    }

    /// <summary>Text that says something falls short (a count not met, a price not affordable).</summary>
    public static readonly Color ShortInk = new(0.90f, 0.25f, 0.20f);
    /// <summary>Text that says something is gained (a friendliness rise).</summary>
    public static readonly Color GainInk = new(0.20f, 0.62f, 0.25f);
    /// <summary>Text that says the outcome is not known in advance.</summary>
    public static readonly Color UnknownInk = new(0.45f, 0.40f, 0.85f);
    /// <summary>The backgrounds of a row of people: someone online, the chosen one, someone offline (also the head's shade).</summary>
    public static readonly Color RowOnline = Color.White, RowChosen = new(1f, 0.86f, 0.55f), RowOffline = new(0.72f, 0.72f, 0.72f);

    // ---- how the skin's pictures go onto images ----

    /// <summary>
    /// Puts a skin picture on <paramref name="image"/>, sliced when the picture has borders; false, and the image
    /// untouched, when the package lacks it (tests without a built package keep the plain colours).
    /// </summary>
    static bool Skinned(UIImage image, string picture, ImageType? type = null, Color? tint = null)
    {
        var sprite = Skin.Sprite(picture);
        if (sprite == null) return false;
        image.Sprite = sprite;
        image.Type = type ?? (sprite.HasBorder ? ImageType.Sliced : ImageType.Simple);
        image.Color = tint ?? Color.White;
        return true;
    }

    static void StatePictures(Selectable control, UIImage image, Func<Skin.State, string> picture, Color flat)
    {
        if (!Skinned(image, picture(Skin.State.Normal))) { image.Color = flat; return; }
        control.NormalSprite = image.Sprite;
        control.PressedSprite = Skin.Sprite(picture(Skin.State.Pressed));
        control.DisabledSprite = Skin.Sprite(picture(Skin.State.Disabled));
    }

    static string CardPicture(CardStyle style) => style switch
    {
        CardStyle.Dark => Skin.CardDark,
        CardStyle.Inset => Skin.CardInset,
        _ => Skin.CardCream,
    };

    static int CaptionSize(Vector2 size) => (int)Math.Clamp(size.Y * 0.45f, 20, 30);

    static Color FlatColour(ButtonStyle style) => style switch
    {
        ButtonStyle.Blue => new Color(0.30f, 0.58f, 0.90f),
        ButtonStyle.Green => new Color(0.36f, 0.74f, 0.36f),
        ButtonStyle.Red => new Color(0.88f, 0.36f, 0.34f),
        _ => ButtonColor,
    };

    /// <summary>The skin's button nearest a colour that an older screen still passes (the grey back colour is blue).</summary>
    public static ButtonStyle NearestButton(Color colour)
    {
        if (Distance(colour, BackColor) < 0.02f) return ButtonStyle.Blue;
        return Enum.GetValues<ButtonStyle>().MinBy(s => Distance(colour, FlatColour(s)));
    }

    /// <summary>The skin's card nearest a colour that an older screen still passes: dark colours take the dark card.</summary>
    public static CardStyle NearestCard(Color colour) =>
        0.30f * colour.R + 0.59f * colour.G + 0.11f * colour.B < 0.4f ? CardStyle.Dark : CardStyle.Cream;

    static float Distance(Color a, Color b) => (a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B);
}

/// <summary>The four button colours of the skin.</summary>
public enum ButtonStyle { Orange, Blue, Green, Red }

/// <summary>Cards: the cream pop-up card, a dark see-through card over busy pictures, a sunken inset inside a card.</summary>
public enum CardStyle { Cream, Dark, Inset }

/// <summary>Full-screen backdrops: the title sky with the logo, the night sky, the light pattern of plain screens.</summary>
public enum Backdrop { Title, Night, Pattern }

/// <summary>The symbols of the round icon buttons.</summary>
public enum IconKind { Close, Back, Plus, Minus, Left, Right, Up, Down }
