/*
 * Shows the player and their friends in one list ordered by total endless score. Build makes the
 * panel hidden; activating it runs OnEnable, which sorts the friends upwards by score and calls
 * UpdateRanking. That clears the old rows and walks the sorted list from its end, slotting the
 * player in on the way. Place creates and numbers each row, and Fill writes its contents.
 */
using System.Globalization;
using System.Numerics;
using Engine;

/// <summary>One row of the friends' endless ranking.</summary>
public class EndlessRankItem : Component
{
    public UIImage? imageFrame;
    public UIImage? imageFrameMe;
    public Text? textSort;
    public Text? textName;
    public Text? textScore;
    public UIImage? imageHead;
    public int sort;
    public int PlayerID;

    public const float RowWidth = 560, RowHeight = 76;

    /// <summary>The row template: a friend's frame shown, the player's own frame hidden.</summary>
    public static EndlessRankItem Build(Transform parent)
    {
        var root = ModeWidgets.Rect("EndlessRankItem", parent, RowWidth, RowHeight);
        var row = root.GameObject.AddComponent<EndlessRankItem>();
        row.imageFrame = ModeWidgets.Card("Frame", root, RowWidth, RowHeight - 6, 0, 0, CardStyle.Cream);
        row.imageFrameMe = ModeWidgets.Card("FrameMe", root, RowWidth, RowHeight - 6, 0, 0, CardStyle.Inset);
        row.imageFrameMe.GameObject.SetActive(false);
        row.textSort = ModeWidgets.Label("Sort", root, "", 32, 70, 60, -240, 0);
        row.imageHead = ModeWidgets.Image("Head", root, 58, 58, -165, 0, Color.White);
        row.textName = ModeWidgets.Label("Name", root, "", 26, 220, 50, -10, 0, TextAnchor.MiddleLeft);
        row.textScore = ModeWidgets.Label("Score", root, "", 28, 150, 50, 190, 0, TextAnchor.MiddleRight);
        return row;
    }
}

/// <summary>
/// The friends' ranking by total endless score. Showing it sorts the role's friend list in place (other screens
/// then see that order) and rebuilds the rows from the highest total down, the player's own row among them.
/// </summary>
public class EndlessRankUI : Component
{
    /// <summary>
    /// Makes a row under the given parent; replace it to use another row template.
    /// </summary>
    public Func<Transform, EndlessRankItem> endlessRankItem = EndlessRankItem.Build;
    public List<EndlessRankItem> listEndlessRankItem = new();
    public Transform? transformContent;

    protected override void OnEnable()
    {
        var role = PlayerData.Instance?.Role;
        if (role == null) return;
        role.friendList.Sort((a, b) => a.totalEndless.CompareTo(b.totalEndless));
        UpdateRanking();
    }

    /// <summary>
    /// Does no sorting itself: it relies on friendList already being in ascending order of
    /// totalEndless, so call it directly only while that holds.
    /// </summary>
    public void UpdateRanking()
    {
        foreach (var row in listEndlessRankItem) GameObject.Destroy(row.GameObject);
        listEndlessRankItem.Clear();
        // Detaching the children takes old rows out of the layout before new ones are added. The
        // loop runs over a copy because SetParent alters the child list.
        if (transformContent != null)
            foreach (var child in transformContent.Children.ToArray()) child.SetParent(null, false);

        var role = PlayerData.Instance?.Role;
        if (role == null) return;
        int r = 1;
        var friends = role.friendList;
        // Without friends the player is the only row, at rank 1.
        if (friends.Count == 0)
        {
            PlaceOwn(role, r);
            return;
        }
        bool ownPlaced = false;
        for (int i = friends.Count - 1; i >= 0; i--)
        {
            var friend = friends[i];
            // The player goes in before the first friend they equal or beat, so a tie favours the
            // player. With friends at 500, 300 and 100 and an own score of 300, the ranks are:
            // friend 500 first, player second, friend 300 third, friend 100 fourth.
            if (!ownPlaced && role.totalEndless >= friend.totalEndless)
            {
                PlaceOwn(role, r++);
                ownPlaced = true;
            }
            var row = Place(r++);
            // A friend entry without player data still takes a rank, shown with head 0, an empty
            // name and id 0.
            Fill(row, friend.player?.head ?? 0, friend.totalEndless, friend.player?.name, friend.player?.id ?? 0);
        }
        // Reached when every friend scored higher; r is by now one past the last friend's rank.
        if (!ownPlaced) PlaceOwn(role, r);
    }

    void PlaceOwn(protocol.Role role, int rank)
    {
        var row = Place(rank);
        Fill(row, role.head, role.totalEndless, role.name, role.id);
        // Swaps the frames the template starts with, so the player's row stands out.
        row.imageFrame?.GameObject.SetActive(false);
        row.imageFrameMe?.GameObject.SetActive(true);
    }

    /// <summary>
    /// Rows must be placed in rank order, since the vertical layout stacks them in the order they
    /// are added.
    /// </summary>
    EndlessRankItem Place(int rank)
    {
        var parent = transformContent ?? Transform;
        var row = Runtime.Build(() => endlessRankItem(parent));
        // Parent and local transform are set again here, so a replaced row factory need not take
        // care of them.
        row.Transform.SetParent(parent, false);
        row.Transform.LocalPosition = Vector3.Zero;
        row.Transform.LocalScale = Vector3.One;
        if (row.textSort != null) row.textSort.Value = rank.ToString(CultureInfo.InvariantCulture);
        row.GameObject.SetActive(true);
        listEndlessRankItem.Add(row);
        return row;
    }

    static void Fill(EndlessRankItem row, int head, long score, string? name, int id)
    {
        if (row.imageHead != null) row.imageHead.Sprite = ModeWidgets.SpriteOf(ModeWidgets.HeadPicture(head));
        if (row.textScore != null) row.textScore.Value = score.ToString(CultureInfo.InvariantCulture);
        // Names are chosen by players, so escaping makes any markup in them appear as plain text.
        if (row.textName != null) row.textName.Value = RichText.Escape(name);
        row.PlayerID = id;
    }

    /// <summary>
    /// Only hides the panel; the rows stay until the next opening rebuilds them.
    /// </summary>
    public void OnCloseClick()
    {
        ModeWidgets.ClickOff();
        GameObject.SetActive(false);
    }

    /// <summary>The ranking panel over the endless tab, a scrolling column of rows under a title.</summary>
    public static EndlessRankUI Build(Transform parent)
    {
        var root = ModeWidgets.Fill("EndlessRankUI", parent);
        var ui = root.GameObject.AddComponent<EndlessRankUI>();
        ModeWidgets.Veil("Veil", root, ModeWidgets.Shade);
        var box = ModeWidgets.Card("Box", root, 620, 560, 150, -20, CardStyle.Cream, raycast: true);
        PanelKit.Title(box.Transform, "Title", "好友无尽排行", new Vector2(0, 240), new Vector2(400, 56), 32);
        ModeWidgets.Button("Close", box.Transform, "×", 56, 56, 282, 252, new Color(0.85f, 0.4f, 0.4f), ui.OnCloseClick, 34);
        var view = ModeWidgets.Rect("List", box.Transform, EndlessRankItem.RowWidth, 450, 0, -34);
        PanelKit.SetCard(view.GameObject.AddComponent<UIImage>(), CardStyle.Inset);
        view.GameObject.AddComponent<Mask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        // The content is anchored along the top edge of the view with its pivot at the top. It
        // thus takes the view's width, and as the fitter sets its height from the rows it grows
        // downwards, while the mask cuts off what lies outside the view.
        var content = ModeWidgets.Rect("Content", view, 0, 0);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.AnchoredPosition = Vector2.Zero;
        content.GameObject.AddComponent<VerticalLayoutGroup>();
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;
        ui.transformContent = content;
        // Starts hidden, so that showing the panel later triggers OnEnable and fills the list with
        // current scores.
        root.GameObject.SetActive(false);
        return ui;
    }
}
