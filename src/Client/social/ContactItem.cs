using System.Globalization;
using System.Numerics;
using Engine;
using protocol;

/// <summary>A friend row of the gift screens: head in its ring, name, and a background that shows online, offline and chosen.</summary>
public class ContactItem : Component
{
    public const float Width = 300, Height = 84;

    public UIImage? imageRing;
    public UIImage? Background;
    public UIImage? imageHead;
    public Text? textName;
    public Text? textFriend;
    public int ID;
    public Button? eventTrigger;
    public GDragEventDispatcher? dragEventDispatcher;
    public Color NormalColor = PanelKit.RowOnline;
    public Color SelectedColor = PanelKit.RowChosen;
    public Color OfflineColor = PanelKit.RowOffline;
    public int State = 1;
    Action<ContactItem>? _click;

    public void Online()
    {
        State = 1;
        if (Background != null) Background.Color = NormalColor;
        if (imageHead != null) imageHead.Color = Color.White;
        if (imageRing != null) imageRing.Color = Color.White;
    }

    public void Offline()
    {
        State = 0;
        foreach (var image in new[] { Background, imageHead, imageRing })
            if (image != null) image.Color = OfflineColor;
    }

    public void Selected()
    {
        if (Background != null) Background.Color = SelectedColor;
    }

    public void Unselected()
    {
        if (Background != null) Background.Color = State != 0 ? NormalColor : OfflineColor;
    }

    /// <summary>The row's tap calls <paramref name="callback"/> with the row and nothing else; a later call replaces it.</summary>
    public void SetCallback(Action<ContactItem> callback) => _click = callback;

    /// <summary>A row with its parts under <paramref name="parent"/>; its drags go to <paramref name="scroll"/>.</summary>
    public static ContactItem Make(Transform parent, string name, ScrollRect? scroll)
    {
        var frame = PanelKit.Card(parent, name, Vector2.Zero, new Vector2(Width, Height));
        frame.RaycastTarget = true;
        frame.GameObject.AddComponent<LayoutElement>().PreferredHeight = Height;
        var row = frame.GameObject.AddComponent<ContactItem>();
        row.Background = frame;
        row.eventTrigger = frame.GameObject.AddComponent<Button>();
        row.eventTrigger.OnClick += () => row._click?.Invoke(row);
        row.dragEventDispatcher = frame.GameObject.AddComponent<GDragEventDispatcher>();
        row.dragEventDispatcher.anotherScrollRect = scroll;
        var t = frame.Transform;
        row.imageRing = PanelKit.Cell(t, "ImageRing", new Vector2(-100, 0), new Vector2(70, 70));
        row.imageRing.RaycastTarget = false;
        row.imageHead = PanelKit.Picture(t, "ImageHead", "head/headportrait1", new Vector2(-100, 0), new Vector2(62, 62));
        row.textName = PanelKit.Label(t, "TextName", "", new Vector2(40, 10), new Vector2(190, 36), 24);
        row.textName.Alignment = TextAnchor.MiddleLeft;
        row.textFriend = PanelKit.Label(t, "TextFriend", "", new Vector2(40, -22), new Vector2(190, 26), 18);
        row.textFriend.Alignment = TextAnchor.MiddleLeft;
        return row;
    }
}

/// <summary>
/// What both gift screens share: the friend rows (pooled, never destroyed), the picture cache, the chosen friend and
/// the quota display. Each screen says which quota it shows and what a tap on a friend does.
/// </summary>
public abstract class ContactScreen : Component
{
    public ContactItem friendTemplate = null!;
    public Transform friendView = null!;
    public ScrollRect? friendScroll;
    public Slider? sliderFriend;
    public Text? textRate;
    public readonly List<ContactItem> friendListPool = new();
    public readonly List<ContactItem> friendItemList = new();
    public int currentFriendID;
    public readonly Dictionary<string, Texture> Texture2DPool = new();

    public abstract void OnFriendItemClick(ContactItem item);

    protected static Role? Role => PlayerData.Instance?.Role;

    protected static Friend? FriendOf(int playerId) =>
        Role?.friendList.Find(f => f?.player != null && f.player.id == playerId);

    protected static DecisionLine? Config => DecisionTables.Instance.getConfig();

    /// <summary>Rows of players who are friends no more go back to the pool; new friends get rows after the kept ones.</summary>
    public void LoadFriend()
    {
        var friends = Role?.friendList ?? new List<Friend>();
        for (int i = friendItemList.Count - 1; i >= 0; i--)
        {
            var row = friendItemList[i];
            row.Unselected();
            if (friends.Exists(f => f?.player != null && f.player.id == row.ID)) continue;
            row.GameObject.SetActive(false);
            row.Transform.SetParent(null, false);
            friendListPool.Add(row);
            friendItemList.RemoveAt(i);
        }
        foreach (var friend in friends)
        {
            if (friend?.player == null || friend.player.id == PlayerData.SYSTEM_FRIEND) continue;
            var player = friend.player;
            var row = friendItemList.Find(r => r.ID == player.id);
            if (row == null)
            {
                row = LoadFriendItem();
                if (row.imageHead != null) SetImage(row.imageHead, "head/headportrait" + player.head.ToString(CultureInfo.InvariantCulture));
                row.ID = player.id;
                // Another player's name: shown as typed, never read as markup.
                if (row.textName != null) row.textName.Value = RichText.Escape(player.name ?? "");
                if (row.textFriend != null) row.textFriend.Value = "";
                row.Transform.SetParent(friendView, false);
                row.Transform.SetAsLastSibling();
                row.Transform.LocalScale = Vector3.One;
                row.Transform.LocalPosition = Vector3.Zero;
                row.GameObject.SetActive(true);
                row.Unselected();
                row.SetCallback(OnFriendItemClick);
                friendItemList.Add(row);
            }
            if (friend.status != 0) row.Online();
            else row.Offline();
        }
    }

    /// <summary>A friend row from the front of the pool, or a new copy of the template.</summary>
    public ContactItem LoadFriendItem()
    {
        if (friendListPool.Count > 0)
        {
            var kept = friendListPool[0];
            friendListPool.RemoveAt(0);
            return kept;
        }
        return ContactItem.Make(friendView, "ContactItem", friendScroll);
    }

    /// <summary>A packaged picture, loaded once per path; nothing is kept for a path without a picture.</summary>
    public Texture? GetTexture2D(string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        if (Texture2DPool.TryGetValue(path, out var kept)) return kept;
        var texture = Resources.LoadTexture(path);
        if (texture != null) Texture2DPool[path] = texture;
        return texture;
    }

    /// <summary>Shows the cached picture whole on <paramref name="image"/>; false, and the image as it was, when it is missing.</summary>
    protected bool SetImage(UIImage image, string? path)
    {
        if (GetTexture2D(path) is not { } texture) return false;
        image.Sprite = new Sprite(texture, pivot: new Vector2(0.5f, 0.5f));
        image.Type = ImageType.Simple;
        image.Color = Color.White;
        image.GameObject.SetActive(true);
        return true;
    }

    /// <summary>Only the row of <paramref name="playerId"/> (if any) is marked chosen.</summary>
    protected void SelectFriendRow(int playerId)
    {
        foreach (var row in friendItemList) row.Unselected();
        friendItemList.Find(r => r.ID == playerId)?.Selected();
    }

    /// <summary>A quota of 0 or less is a settings fault: the bar shows full rather than a division by zero.</summary>
    protected void ShowQuota(int used, int allowed)
    {
        if (sliderFriend != null) sliderFriend.Value = allowed > 0 ? (float)used / allowed : 1f;
        if (textRate != null) textRate.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", used, allowed);
    }

    /// <summary>The friend list on the left and the quota bar under the main area, shared by both screens.</summary>
    protected static void BuildContacts(ContactScreen screen, Transform panel, Vector2 quotaAt, string quotaCaption)
    {
        PanelKit.Card(panel, "FriendBacking", new Vector2(-440, -20), new Vector2(340, 580), CardStyle.Inset);
        var (scroll, content) = PanelKit.ScrollList(panel, "FriendView", new Vector2(-440, -20), new Vector2(320, 560));
        PanelKit.ListScrollbar(scroll);
        screen.friendScroll = scroll;
        screen.friendView = content;
        var template = ContactItem.Make(panel, "ContactItemTemplate", scroll);
        template.GameObject.SetActive(false);
        screen.friendTemplate = template;
        PanelKit.Label(panel, "QuotaCaption", quotaCaption, quotaAt + new Vector2(-262, 0), new Vector2(140, 40), 24);
        screen.sliderFriend = PanelKit.Slider(panel, "sliderFriend", quotaAt, new Vector2(320, 22));
        screen.sliderFriend.Interactable = false;
        screen.textRate = PanelKit.Label(panel, "textRate", "", quotaAt + new Vector2(220, 0), new Vector2(100, 40), 26);
    }
}
