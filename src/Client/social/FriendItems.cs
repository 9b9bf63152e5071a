/*
 * Builds in code the rows and cells of the friend screen: friend rows, chat bubbles, mail rows and
 * attachment cells. Each class has a Make that creates the objects and wires any taps, a Build
 * that turns one into a hidden template, and an Instantiate that runs Make again, so a new one
 * starts from Make's defaults and not from the template's current state. Tap handlers look up
 * their callback when the tap comes, so it may be set after the row is made. A bubble must go
 * through Setup before it is placed, because placing reads the height measured there.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using protocol;

/// <summary>A row of the friend list and of the recent list: head, name, signature, unread dot, online look.</summary>
public class FriendItem : Component
{
    /// <summary>
    /// Make gives Height to the LayoutElement as well as to the card, so change the size here and
    /// not in one of the two.
    /// </summary>
    public const float Width = 400, Height = 96;

    public UIImage? imageRedDot;
    public UIImage? imageRing;
    public UIImage? Background;
    public UIImage? imageHead;
    public Text? textName, textSign, textCount;
    public int ID;
    public int Head;
    public int Lv;
    public string PlayerName = "";
    public Button? eventTrigger;
    public GDragEventDispatcher? dragEventDispatcher;
    /// <summary>
    /// Selected, Unselected, Online and Offline all write the background tint, so the last one to
    /// run decides what shows.
    /// </summary>
    public Color NormalColor = Color.White;
    public Color SelectedColor = new(1f, 0.86f, 0.55f);
    public Color OfflineColor = new(0.72f, 0.72f, 0.72f);
    /// <summary>
    /// 1 is online and 0 offline. It outlives a selection, which is how Unselected knows the colour
    /// to go back to.
    /// </summary>
    public int State = 1;
    public Action<FriendItem>? operationClick;
    /// <summary>
    /// Holds one callback: a second SetCallback replaces the first. While it is null a tap does
    /// nothing.
    /// </summary>
    Action<FriendItem>? _click;

    public void Selected()
    {
        if (Background != null) Background.Color = SelectedColor;
        // Opening a row counts as reading it, so its dot goes out. The fixed friend-request row is
        // exempt and keeps its dot when selected.
        if (ID != FriendUI.NewFriendRowId) imageRedDot?.GameObject.SetActive(false);
    }

    public void Unselected()
    {
        // An offline row goes back to grey, not white, so deselecting it does not make it look
        // online.
        if (Background != null) Background.Color = State == 1 ? NormalColor : OfflineColor;
    }

    public void Online()
    {
        State = 1;
        if (Background != null) Background.Color = NormalColor;
        if (imageHead != null) imageHead.Color = Color.White;
        if (imageRing != null) imageRing.Color = Color.White;
    }

    public void Offline()
    {
        // State is set along with the tint, so a later Unselected picks OfflineColor again.
        State = 0;
        foreach (var image in new[] { Background, imageHead, imageRing })
            if (image != null) image.Color = OfflineColor;
    }

    /// <summary>The row's tap calls <paramref name="ItemCallback"/> with the row, and nothing else.</summary>
    public void SetCallback(Action<FriendItem> ItemCallback) => _click = ItemCallback;

    /// <summary>
    /// Reads operationClick at the time of the tap, so the button can be wired in Make before a
    /// handler exists.
    /// </summary>
    public void OnOperationClick() => operationClick?.Invoke(this);

    /// <summary>Shows the portrait of a head number; a number without a picture leaves the portrait as it was.</summary>
    public void SetHead(int head)
    {
        // Head 7 asks for "head/headportrait7"; the invariant culture keeps the number's form the
        // same on every system. Only the picture changes here: the Head field is set by Fill.
        if (imageHead != null) PanelKit.SetPicture(imageHead, "head/headportrait" + head.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The row's card fields from a friend entry; the name and signature show as typed.</summary>
    public void Fill(Friend friend, string? sign)
    {
        // The entry must carry a player; a null one throws on the next line, before any field of
        // the row has changed.
        var player = friend.player!;
        SetHead(player.head);
        (Head, Lv, PlayerName, ID) = (player.head, player.lv, player.name ?? "", player.id);
        // The escaped form goes only to the label, so markup typed into a name shows as plain
        // characters. PlayerName keeps the name unescaped, and must be assigned first because the
        // label is made from it.
        if (textName != null) textName.Value = RichText.Escape(PlayerName);
        if (textSign != null) textSign.Value = RichText.Escape(sign ?? "");
    }

    public static FriendItem Instantiate(FriendItem template, Transform parent)
    {
        // Takes nothing but the name from the template: "FriendItemTemplate" gives a row called
        // "FriendItem". Colours, texts or callbacks set on the template do not carry over, and the
        // row has the operation button by default.
        var row = Make(parent, template.GameObject.Name.Replace("Template", ""));
        return row;
    }

    /// <summary>The row template, hidden.</summary>
    public static FriendItem Build(Transform parent)
    {
        var row = Make(parent, "FriendItemTemplate");
        row.GameObject.SetActive(false);
        return row;
    }

    /// <summary>A row with its parts; <paramref name="withOperation"/> adds the more-operations button.</summary>
    public static FriendItem Make(Transform parent, string name, bool withOperation = true)
    {
        var frame = PanelKit.Card(parent, name, Vector2.Zero, new Vector2(Width, Height));
        // The whole card takes the pointer, so a tap beside the portrait or the texts still lands
        // on the row's button.
        frame.RaycastTarget = true;
        frame.GameObject.AddComponent<LayoutElement>().PreferredHeight = Height;
        var row = frame.GameObject.AddComponent<FriendItem>();
        row.Background = frame;
        row.eventTrigger = frame.GameObject.AddComponent<Button>();
        // The lambda captures the row and not its callback, so SetCallback works at any time after
        // this.
        row.eventTrigger.OnClick += () => row._click?.Invoke(row);
        row.dragEventDispatcher = frame.GameObject.AddComponent<GDragEventDispatcher>();
        var t = frame.Transform;
        // The ring is 76 wide and the portrait 68 at the same spot, which leaves a rim of 4 units
        // around the portrait.
        row.imageRing = PanelKit.Cell(t, "ImageRing", new Vector2(-150, 0), new Vector2(76, 76));
        row.imageRing.RaycastTarget = false;
        row.imageHead = PanelKit.Picture(t, "ImageHead", "head/headportrait1", new Vector2(-150, 0), new Vector2(68, 68));
        row.textName = PanelKit.Label(t, "TextName", "", new Vector2(10, 18), new Vector2(220, 36), 26);
        row.textName.Alignment = TextAnchor.MiddleLeft;
        row.textSign = PanelKit.Label(t, "TextSign", "", new Vector2(10, -20), new Vector2(220, 30), 18);
        row.textSign.Alignment = TextAnchor.MiddleLeft;
        row.textCount = PanelKit.Label(t, "TextCount", "", new Vector2(150, 0), new Vector2(60, 36), 24);
        var dot = PanelKit.Badge(t, "ImageRedDot", new Vector2(-118, 30));
        // Badge's object is reduced to its image here; Selected goes back through the image to its
        // GameObject to hide the dot.
        row.imageRedDot = dot.GetComponent<UIImage>();
        // The fixed rows for friend requests and system messages are made without this button, as
        // they stand for no player.
        if (withOperation)
            PanelKit.IconButton(t, "OperationButton", IconKind.Right, new Vector2(160, 0), row.OnOperationClick, 48);
        return row;
    }
}

/// <summary>
/// One chat bubble: the sender's head and the line with its emotes. Bubbles of the own side (direct 1) and of the
/// partner's (direct 0) are pooled apart.
/// </summary>
public class FriendChatItem : Component
{
    public UIImage? imageHead;
    public UIImage? imageFrame;
    public EmoteText? textContent;
    /// <summary>
    /// The widest a line of text may run before it wraps. The frame adds 20 to it, so a bubble's
    /// frame is at most 440 of the 600 units of PaneWidth.
    /// </summary>
    public float MaxWidth = 420;
    public float MinHeight = 40;
    /// <summary>
    /// Empty space counted into ItemHeight below the frame. With MinHeight it makes the shortest
    /// bubble 40 + 10 + 30 = 80 high, enough for the 56-unit portrait that starts 4 below the top.
    /// </summary>
    public float ExtendHeight = 30;
    /// <summary>
    /// Zero until Setup has measured a line. The pane's layout steps down by this value, so bubbles
    /// placed before Setup would land almost on top of one another.
    /// </summary>
    public float ItemHeight;
    /// <summary>
    /// 1 for the own side, 0 for the partner's. Make fixes the anchors by it and Setup does not
    /// move them, so a pooled bubble can be reused only for the same side.
    /// </summary>
    public int direct;

    /// <summary>
    /// Fills the bubble and measures it; runs again whenever a pooled bubble gets a new line. A
    /// text 200 wide and 28 high gives w = 200 and h = 40, so the frame becomes 220 by 50 and
    /// ItemHeight 80. Without a text or a frame it leaves the bubble as it was.
    /// </summary>
    public void Setup(string content, int head)
    {
        if (textContent == null || imageFrame == null) return;
        textContent.Value = content;
        // The new text must be processed before the preferred sizes are read below, or they could
        // still describe the line the bubble held before.
        textContent.Refresh();
        if (imageHead != null) PanelKit.SetPicture(imageHead, "head/headportrait" + head.ToString(CultureInfo.InvariantCulture));
        // Measure the width on one line and the height wrapped at the widest a bubble may be.
        textContent.RectTransform.SizeDelta = new Vector2(MaxWidth, textContent.RectTransform.SizeDelta.Y);
        float w = MathF.Min(textContent.PreferredWidth, MaxWidth);
        float h = MathF.Max(textContent.PreferredHeight, MinHeight);
        // The text box stays at full width even for a short line, so the text wraps exactly as it
        // was measured; only the frame shrinks to w.
        textContent.RectTransform.SizeDelta = new Vector2(MaxWidth, h + 10);
        imageFrame.RectTransform.SizeDelta = new Vector2(w + 20, h + 10);
        ItemHeight = h + 10 + ExtendHeight;
        // The bubble's own box covers what it shows, so a list leaves it out only when it is wholly out of view.
        RectTransform.SizeDelta = new Vector2(RectTransform.SizeDelta.X, ItemHeight);
    }

    public void SetDirty() => textContent?.SetVerticesDirty();

    public void SetAnchoredPosition(Vector2 pos) => RectTransform.AnchoredPosition = pos;

    /// <summary>
    /// Only the side is read from the template; the line and the portrait come later from Setup.
    /// </summary>
    public static FriendChatItem Instantiate(FriendChatItem template, Transform parent) => Make(parent, template.direct);

    /// <summary>A bubble template of one side, hidden. The bubble hangs from the content's top edge.</summary>
    public static FriendChatItem Build(Transform parent, int direct)
    {
        var bubble = Make(parent, direct);
        bubble.GameObject.Name = direct == 1 ? "OwnBubbleTemplate" : "PartnerBubbleTemplate";
        bubble.GameObject.SetActive(false);
        return bubble;
    }

    public const float PaneWidth = 600;

    static FriendChatItem Make(Transform parent, int direct)
    {
        var go = GameObject.CreateUI(direct == 1 ? "OwnBubble" : "PartnerBubble", parent);
        var rt = (RectTransform)go.Transform;
        // Anchor and pivot both sit at the top centre, so y = 0 is the content's top edge and
        // lower bubbles have negative y.
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1);
        rt.Pivot = new Vector2(0.5f, 1);
        rt.SizeDelta = new Vector2(PaneWidth, 60);
        var bubble = go.AddComponent<FriendChatItem>();
        bubble.direct = direct;
        bool own = direct == 1;
        float side = own ? 1 : -1;
        // The head at the outer edge, the frame growing from beside it towards the middle.
        bubble.imageHead = PanelKit.Picture(go.Transform, "ImageHead", null, Vector2.Zero, new Vector2(56, 56));
        var head = bubble.imageHead.RectTransform;
        // Anchor and pivot share the outer top corner, right for the own side and left for the
        // partner's, so one offset with its sign turned serves both.
        head.AnchorMin = head.AnchorMax = head.Pivot = new Vector2(own ? 1 : 0, 1);
        head.AnchoredPosition = new Vector2(-side * 8, -4);
        bubble.imageFrame = PanelKit.Card(go.Transform, "ImageFrame", Vector2.Zero, new Vector2(100, 50), CardStyle.Inset);
        bubble.imageFrame.RaycastTarget = false;
        var frame = bubble.imageFrame.RectTransform;
        frame.AnchorMin = frame.AnchorMax = frame.Pivot = new Vector2(own ? 1 : 0, 1);
        // 76 is the portrait's inset of 8, its width of 56 and a gap of 12. With the pivot on the
        // outer corner, widening the frame in Setup moves only its inner edge.
        frame.AnchoredPosition = new Vector2(-side * 76, -6);
        var textGo = GameObject.CreateUI("TextContent", bubble.imageFrame.Transform);
        var text = textGo.AddComponent<EmoteText>();
        var trt = text.RectTransform;
        trt.AnchorMin = trt.AnchorMax = trt.Pivot = new Vector2(0, 1);
        // The inset of 10 from the left, with the 20 Setup adds to the frame's width, leaves 10
        // free on either side of the text.
        trt.AnchoredPosition = new Vector2(10, -5);
        text.FontSize = 24;
        text.Color = PanelKit.Ink;
        text.RaycastTarget = false;
        EmotePanel.Dress(text);
        bubble.textContent = text;
        return bubble;
    }
}

/// <summary>A mail row: title, days left, sender, arrival time, unread dot; selected or not.</summary>
public class MailItem : Component
{
    public const float Width = 400, Height = 104;

    public string ID = "";
    public Text? textTile, textExpire, textFrom, textDateTime;
    public UIImage? Background;
    public UIImage? selectImage;
    public GameObject? imageRedDot;
    public Action<MailItem>? OnClick;

    public void Selected()
    {
        // Swaps two cards instead of tinting one. The texts are children of the row and not of a
        // card, so they stay visible through the swap.
        Background?.GameObject.SetActive(false);
        selectImage?.GameObject.SetActive(true);
    }

    public void Unselected()
    {
        Background?.GameObject.SetActive(true);
        selectImage?.GameObject.SetActive(false);
    }

    /// <summary>
    /// The template's content is not read; a new row has empty texts, no ID and no callback until
    /// the caller fills it.
    /// </summary>
    public static MailItem Instantiate(MailItem template, Transform parent) => Make(parent, "MailItem");

    public static MailItem Build(Transform parent)
    {
        var row = Make(parent, "MailItemTemplate");
        row.GameObject.SetActive(false);
        return row;
    }

    static MailItem Make(Transform parent, string name)
    {
        var go = GameObject.CreateUI(name, parent);
        PanelKit.Place((RectTransform)go.Transform, Vector2.Zero, new Vector2(Width, Height));
        go.AddComponent<LayoutElement>().PreferredHeight = Height;
        // An invisible image over the whole row takes the taps. Both cards ignore the pointer, so
        // the tap area stays the same whichever of them is shown.
        var hit = go.AddComponent<UIImage>();
        hit.Color = Color.Clear;
        var row = go.AddComponent<MailItem>();
        go.AddComponent<Button>().OnClick += () => row.OnClick?.Invoke(row);
        go.AddComponent<GDragEventDispatcher>();
        row.Background = PanelKit.Card(go.Transform, "Background", Vector2.Zero, new Vector2(Width, Height));
        row.Background.RaycastTarget = false;
        row.selectImage = PanelKit.Card(go.Transform, "SelectImage", Vector2.Zero, new Vector2(Width, Height), CardStyle.Inset);
        row.selectImage.RaycastTarget = false;
        // A new row starts unselected: plain card shown, selection card hidden, the state
        // Unselected restores.
        row.selectImage.GameObject.SetActive(false);
        var t = go.Transform;
        row.textTile = PanelKit.Label(t, "TextTitle", "", new Vector2(-40, 22), new Vector2(280, 34), 26);
        row.textTile.Alignment = TextAnchor.MiddleLeft;
        row.textFrom = PanelKit.Label(t, "TextFrom", "", new Vector2(-90, -20), new Vector2(180, 28), 20);
        row.textFrom.Alignment = TextAnchor.MiddleLeft;
        row.textDateTime = PanelKit.Label(t, "TextDateTime", "", new Vector2(80, -20), new Vector2(220, 28), 16);
        row.textDateTime.Alignment = TextAnchor.MiddleRight;
        row.textExpire = PanelKit.Label(t, "TextExpire", "", new Vector2(140, 22), new Vector2(100, 30), 18);
        // The dot sits 14 units in from the top left corner, at (-186, 38) for a row of 400 by
        // 104.
        row.imageRedDot = PanelKit.Badge(t, "ImageRedDot", new Vector2(-Width / 2 + 14, Height / 2 - 14));
        return row;
    }
}

/// <summary>An attachment cell: the item's icon and its count.</summary>
public class MailGift : Component
{
    public UIImage? image;
    public Text? textCount;

    /// <summary>
    /// The new cell shares only its look with the template; it has no picture and an empty count
    /// until the caller sets them.
    /// </summary>
    public static MailGift Instantiate(MailGift template, Transform parent) => Make(parent, "MailGift");

    public static MailGift Build(Transform parent)
    {
        var cell = Make(parent, "MailGiftTemplate");
        cell.GameObject.SetActive(false);
        return cell;
    }

    static MailGift Make(Transform parent, string name)
    {
        var frame = PanelKit.Cell(parent, name, Vector2.Zero, new Vector2(96, 96));
        var cell = frame.GameObject.AddComponent<MailGift>();
        cell.image = PanelKit.Picture(frame.Transform, "Image", null, new Vector2(0, 6), new Vector2(72, 72));
        cell.textCount = PanelKit.Label(frame.Transform, "TextCount", "", new Vector2(20, -32), new Vector2(60, 28), 20);
        cell.textCount.Alignment = TextAnchor.MiddleRight;
        return cell;
    }
}
