/*
 * Asks the server for the rankings at each showing and draws them when the UpdateRanking event
 * brings the lists. UpdateRanking fills the pooled rows and records in _shown how many are live on
 * each board, which Rows reads back. currentType names the board on view; a reply and a tab change
 * both redraw the footer, select the first row and switch the page for it. Fill leaves the place,
 * avatar parts and role id on the row, and OnItemClick uses them to dress the podium.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using protocol;

/// <summary>
/// The rankings: three boards (player level, level reached, endless score) asked for at every showing and laid out
/// again from every reply, a footer with the player's own place, and the selected row's avatar on its podium.
/// Rows are pooled per board: a reply refills them from the front and hides the rest, so a long board costs
/// what its rows' texts cost, not a new tree of objects.
/// </summary>
public class RankingUI : Component
{
    /// <summary>
    /// Makes a new row under a board's content. The row must carry a GDragEventDispatcher, because
    /// UpdateRanking uses it without a null check.
    /// </summary>
    public Func<Transform, RankingItem> itemTemplate = RankingItem.Build;
    public GameObject listLvView = null!, listLevelView = null!, listEndlessView = null!;
    public Text myTextRanking = null!, myTextRanking2 = null!;
    public Transform LvContent = null!, LevelContent = null!, EndlessContent = null!;
    public ScrollRect scrollRectLevel = null!, scrollRectLv = null!, scrollRectEndless = null!;
    public AssembleToy assembleToy = null!;
    public RankType type = RankType.LV;
    /// <summary>The rows of each board in place order; rows past a board's entries are pooled, hidden.</summary>
    public readonly List<RankingItem> listLv = new(), listLevel = new(), listEndless = new();
    /// <summary>
    /// Live row counts, indexed by the number of the RankType, so a board numbered 4 or more would
    /// need a longer array.
    /// </summary>
    readonly int[] _shown = new int[4];
    public Text myName = null!, myRankingInfo = null!, myRankingButtom = null!, myRankingType = null!;
    public Color toggleNormalColor = PanelKit.InkOnDark, toggleActiveColor = PanelKit.Ink;
    public Text toggleTextLv = null!, toggleTextLevel = null!, toggleTextEndless = null!;
    public Toggle toggleLv = null!, toggleLevel = null!, toggleEndless = null!;
    public UIImage lampstand1 = null!, lampstand2 = null!, lampstand3 = null!, lampstandNormal = null!;
    /// <summary>
    /// The last reply, kept so that a tab change can redraw the footer without asking again.
    /// </summary>
    public List<Rank> listRanking = new();
    /// <summary>
    /// Kept when the screen is hidden, so the next reply is drawn for the tab that was last open.
    /// </summary>
    public RankType currentType = RankType.LV;

    /// <summary>
    /// The caption for a board's values, shared by the footer and the rows; an unknown board gets
    /// an empty one.
    /// </summary>
    public static string BoardWord(RankType board) => board switch
    {
        RankType.LV => "等级",
        RankType.MISSION => "关卡",
        RankType.ENDLESS => "积分",
        _ => "",
    };

    protected override void OnEnable()
    {
        // Registered before the request is sent, so the reply cannot arrive with nobody listening.
        EventDispatcher.AddEventListener<List<Rank>>(EventDispatcherType.UpdateRanking, UpdateRanking);
        Network.Instance?.SendCmd(new RequestRanking());
    }

    protected override void OnDisable() =>
        EventDispatcher.RemoveEventListener<List<Rank>>(EventDispatcherType.UpdateRanking, UpdateRanking);

    public void OnExitClick()
    {
        AudioManager.Instance?.PlaySound("click_off");
        GameObject.SetActive(false);
    }

    // ---- boards ----

    (ScrollRect scroll, Transform content, List<RankingItem> rows) Board(RankType board) => board switch
    {
        RankType.LV => (scrollRectLv, LvContent, listLv),
        RankType.MISSION => (scrollRectLevel, LevelContent, listLevel),
        _ => (scrollRectEndless, EndlessContent, listEndless),
    };

    GameObject Page(RankType board) => board switch
    {
        RankType.LV => listLvView,
        RankType.MISSION => listLevelView,
        _ => listEndlessView,
    };

    /// <summary>The rows of a board that the last reply filled, in place order.</summary>
    public IEnumerable<RankingItem> Rows(RankType board) => Board(board).rows.Take(_shown[(int)board]);

    /// <summary>
    /// Rebuilds the boards from one reply. Rows are filled and counted first, because the footer,
    /// the selection and the page at the end depend on the new data.
    /// </summary>
    public void UpdateRanking(List<Rank> listRankingServer)
    {
        listRanking = listRankingServer ?? new();
        // Zeroed first, so a board missing from this reply does not keep its old count.
        Array.Clear(_shown);
        foreach (var rank in listRanking)
        {
            // An unknown number must not get through: Board would take it for the endless board,
            // and it could index past the end of _shown. Zero is refused on its own, whether or
            // not the enum defines it.
            if (rank == null || !Enum.IsDefined((RankType)rank.type) || rank.type == 0)
            {
                Log.Warn($"RankingUI: a board of type {rank?.type} is not one of the three; skipped");
                continue;
            }
            var board = (RankType)rank.type;
            var (scroll, content, rows) = Board(board);
            // Null entries are dropped and the rest sorted by place, so entries with ids 3, 1, 2
            // fill the rows as 1, 2, 3.
            var entries = rank.rankPlayers.Where(p => p != null).OrderBy(p => p.id).ToList();
            for (int i = 0; i < entries.Count; i++)
            {
                // True only when the pool has run out. With 5 pooled rows and 8 entries, rows 0 to
                // 4 are reused and 5 to 7 are made.
                if (i == rows.Count)
                {
                    var made = itemTemplate(content);
                    // The row's own image takes the drags, so its dispatcher is given the scroll
                    // view of the board it belongs to.
                    made.GetComponent<GDragEventDispatcher>()!.anotherScrollRect = scroll;
                    made.OnClick = OnItemClick;
                    rows.Add(made);
                }
                var row = rows[i];
                row.Fill(entries[i], board);
                row.Transform.LocalScale = Vector3.One;
                row.GameObject.SetActive(true);
            }
            // Hides the rows left over from a longer reply: with 8 pooled rows and 5 entries, rows
            // 5 to 7.
            for (int i = entries.Count; i < rows.Count; i++) rows[i].GameObject.SetActive(false);
            _shown[(int)board] = entries.Count;
        }
        // Boards the reply left out show nothing.
        foreach (var board in new[] { RankType.LV, RankType.MISSION, RankType.ENDLESS })
            if (_shown[(int)board] == 0)
                foreach (var row in Board(board).rows) row.GameObject.SetActive(false);

        ShowMyRanking(currentType);
        // Selecting the first row also puts its avatar on the podium. An empty board selects
        // nothing.
        if (Rows(currentType).FirstOrDefault() is { } first) OnItemClick(first);
        ShowPage(currentType);
    }

    /// <summary>
    /// Turns on the page of the given board and turns the other two off.
    /// </summary>
    void ShowPage(RankType board)
    {
        listLvView.SetActive(board == RankType.LV);
        listLevelView.SetActive(board == RankType.MISSION);
        listEndlessView.SetActive(board == RankType.ENDLESS);
    }

    /// <summary>The level's name on the level board, the number itself when the level table lacks it.</summary>
    public static string LevelName(int id) =>
        LevelTables.Instance.GetItem(id)?.name ?? id.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Fills the footer for one board from the last reply. The player's own entry is found by
    /// player id; without one, the footer says the player is off the board.
    /// </summary>
    public void ShowMyRanking(RankType board)
    {
        myRankingType.Value = BoardWord(board);
        var rank = listRanking.Find(r => r != null && r.type == (int)board);
        // Before the first reply, or for a board it left out, just the board's word changes.
        if (rank == null) return;
        var role = PlayerData.Instance?.Role;
        // Stays null when there is no role yet, which is then shown in the same way as being off
        // the board.
        var mine = role == null ? null : rank.rankPlayers.Find(p => p?.player != null && p.player.id == role.id);
        if (mine != null)
        {
            myTextRanking.Value = mine.id.ToString(CultureInfo.InvariantCulture);
            myTextRanking.GameObject.SetActive(true);
            myTextRanking2.GameObject.SetActive(false);
            // Escaped so that a name containing markup characters is shown as plain text.
            myName.Value = RichText.Escape(mine.player!.name ?? "");
            myRankingButtom.Value = mine.id.ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            // The two place labels sit on the same spot, so one must be hidden whenever the other
            // is shown.
            myTextRanking.GameObject.SetActive(false);
            myTextRanking2.GameObject.SetActive(true);
            myName.Value = RichText.Escape(role?.name ?? "");
            myRankingButtom.Value = "榜外";
        }
        // The value comes from the board itself, not from the player's entry, so it is shown off
        // the board too. On the level board it is a level id, replaced by the level's name; an id
        // with no row in the table is shown as a number.
        myRankingInfo.Value = board == RankType.MISSION && LevelTables.Instance.GetItem(rank.integral) is { } level
            ? level.name ?? ""
            : rank.integral.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Runs for a tap on a row, and also from UpdateRanking and Toggled to select the first row.
    /// </summary>
    public void OnItemClick(RankingItem item)
    {
        AudioManager.Instance?.PlaySound("click");
        // Goes through the live rows of currentType, so currentType must already name the board
        // that the item belongs to.
        foreach (var row in Rows(currentType)) row.Unselect();
        item.Selected();
        // Build leaves the avatar object inactive; it is switched on before the avatar is created.
        assembleToy.GameObject.SetActive(true);
        assembleToy.Create(item.part, item.roleID, AvatarView.Front, OnAvatarBuilt);
        lampstand1.GameObject.SetActive(item.sort == 1);
        lampstand2.GameObject.SetActive(item.sort == 2);
        lampstand3.GameObject.SetActive(item.sort == 3);
        // Takes the places the three podiums above do not, such as 4 or 0, so exactly one podium
        // shows.
        lampstandNormal.GameObject.SetActive(item.sort is < 1 or > 3);
    }

    /// <summary>
    /// Passed to Create as its callback, so the animation and the layer are set on the avatar that
    /// was built. If there is no skeleton or state, the animation is skipped and the layer is still
    /// set.
    /// </summary>
    void OnAvatarBuilt()
    {
        assembleToy.skeletonAnimation?.State?.SetAnimation(0, "idel", true);
        assembleToy.SetLayer(507, "UI");
    }

    // ---- tabs: the label follows every change, the board only the tab turned on ----

    public void OnToggleLvClick(bool on) => Toggled(on, RankType.LV, toggleTextLv);
    public void OnToggleLevelClick(bool on) => Toggled(on, RankType.MISSION, toggleTextLevel);
    public void OnToggleEndlessClick(bool on) => Toggled(on, RankType.ENDLESS, toggleTextEndless);

    /// <summary>
    /// Shared by the three tabs. A tab turned off just changes its label's colour; the one turned
    /// on also becomes the current board and is drawn from the last reply.
    /// </summary>
    void Toggled(bool on, RankType board, Text label)
    {
        AudioManager.Instance?.PlaySound("click");
        label.Color = on ? toggleActiveColor : toggleNormalColor;
        if (!on) return;
        // Must be set before OnItemClick below, which clears the highlights on the rows of
        // currentType.
        currentType = board;
        ShowMyRanking(board);
        if (Rows(board).FirstOrDefault() is { } first) OnItemClick(first);
        ShowPage(board);
    }

    // ---- layout ----

    const float ListX = 210, ListWidth = 800;

    /// <summary>
    /// Builds the screen hidden. The tabs, pages and labels it creates start out matching
    /// currentType's first value, the player level board.
    /// </summary>
    public static RankingUI Build(Transform parent)
    {
        var panel = PanelKit.Panel(parent, "RankingPanel", "排行榜");
        var ui = panel.AddComponent<RankingUI>();
        var t = panel.Transform;
        PanelKit.BackButton(t, ui.OnExitClick);

        // The stage of the selected player: podium, avatar over it.
        PanelKit.Card(t, "AvatarStage", new Vector2(-430, -30), new Vector2(360, 520), CardStyle.Dark);
        // The four podiums share one position and start hidden; OnItemClick picks the one to show.
        ui.lampstand1 = Podium(t, "Lampstand1", "UI/rank/lampstand1");
        ui.lampstand2 = Podium(t, "Lampstand2", "UI/rank/lampstand2");
        ui.lampstand3 = Podium(t, "Lampstand3", "UI/rank/lampstand3");
        ui.lampstandNormal = Podium(t, "LampstandNormal", "UI/rank/lampstand_normal");
        // Skeleton units are world units: 150 canvas units each, as on the character panel.
        var toy = new GameObject("AssembleToy", t);
        toy.Transform.LocalPosition = new Vector3(-430, -190, 0);
        toy.Transform.LocalScale = new Vector3(150, 150, 1);
        ui.assembleToy = toy.AddComponent<AssembleToy>();
        toy.SetActive(false);

        var group = panel.AddComponent<ToggleGroup>();
        (ui.toggleLv, ui.toggleTextLv) = Tab(t, group, "ToggleLv", "等 级", ListX - 200, ui.OnToggleLvClick);
        (ui.toggleLevel, ui.toggleTextLevel) = Tab(t, group, "ToggleLevel", "关 卡", ListX, ui.OnToggleLevelClick);
        (ui.toggleEndless, ui.toggleTextEndless) = Tab(t, group, "ToggleEndless", "积 分", ListX + 200, ui.OnToggleEndlessClick);
        // Set without notifying because the handler would call ShowMyRanking, and the footer
        // labels it writes to are not made until further down.
        ui.toggleLv.SetIsOnWithoutNotify(true);
        // With no notification, Toggled does not colour the label, so it is done by hand here.
        ui.toggleTextLv.Color = ui.toggleActiveColor;

        (ui.listLvView, ui.scrollRectLv, ui.LvContent) = Page(t, "ListLvView");
        (ui.listLevelView, ui.scrollRectLevel, ui.LevelContent) = Page(t, "ListLevelView");
        (ui.listEndlessView, ui.scrollRectEndless, ui.EndlessContent) = Page(t, "ListEndlessView");
        // Leaves the player level page as the one open, in step with the tab switched on above.
        ui.listLevelView.SetActive(false);
        ui.listEndlessView.SetActive(false);

        var footer = PanelKit.Card(t, "MyRanking", new Vector2(ListX, -292), new Vector2(ListWidth, 84), CardStyle.Dark).Transform;
        ui.myTextRanking = PanelKit.Title(footer, "MyTextRanking", "", new Vector2(-330, 0), new Vector2(100, 60), 36);
        ui.myTextRanking2 = PanelKit.OnColour(PanelKit.Label(footer, "MyTextRanking2", "榜外", new Vector2(-330, 0), new Vector2(100, 60), 30));
        // Hidden because it shares its place with MyTextRanking; ShowMyRanking decides between the
        // two.
        ui.myTextRanking2.GameObject.SetActive(false);
        ui.myName = PanelKit.OnColour(PanelKit.Label(footer, "MyName", "", new Vector2(-160, 0), new Vector2(220, 50), 28));
        ui.myRankingType = PanelKit.OnColour(PanelKit.Label(footer, "MyRankingType", "", new Vector2(20, 0), new Vector2(90, 50), 26));
        ui.myRankingInfo = PanelKit.OnColour(PanelKit.Label(footer, "MyRankingInfo", "", new Vector2(150, 0), new Vector2(170, 50), 28));
        ui.myRankingButtom = PanelKit.OnColour(PanelKit.Label(footer, "MyRankingButtom", "", new Vector2(320, 0), new Vector2(120, 50), 28));
        panel.SetActive(false);
        return ui;
    }

    static UIImage Podium(Transform t, string name, string picture)
    {
        var podium = PanelKit.Picture(t, name, picture, new Vector2(-430, -225), new Vector2(300, 110));
        podium.GameObject.SetActive(false);
        return podium;
    }

    /// <summary>
    /// Makes one tab in the group, so that turning it on turns the others off, and returns its
    /// caption for Toggled to colour.
    /// </summary>
    static (Toggle, Text) Tab(Transform t, ToggleGroup group, string name, string caption, float x, Action<bool> onChange)
    {
        var tab = PanelKit.Tab(t, name, caption, new Vector2(x, 236), new Vector2(180, 60));
        tab.Group = group;
        tab.OnValueChanged += onChange;
        return (tab, tab.GetComponentInChildren<Text>()!);
    }

    /// <summary>
    /// Makes one board's page: a full-size parent around the scroll list, so that hiding the parent
    /// hides the whole board.
    /// </summary>
    static (GameObject, ScrollRect, Transform) Page(Transform t, string name)
    {
        var page = GameObject.CreateUI(name, t);
        ((RectTransform)page.Transform).Stretch();
        var (scroll, content) = PanelKit.ScrollList(page.Transform, "ScrollView", new Vector2(ListX, -20), new Vector2(ListWidth, 420), spacing: 6);
        return (page, scroll, content);
    }
}

/// <summary>A row of a board: place (a medal for the first three), portrait, level badge, name, board word and value.</summary>
public class RankingItem : Component
{
    /// <summary>
    /// With the list's spacing of 6, a row takes 90 units, so ten rows need 10 x 84 + 9 x 6 = 894
    /// and scroll inside the 420 view.
    /// </summary>
    public const float Width = 770, Height = 84;

    /// <summary>
    /// The place on the board, copied from the entry's id by Fill; OnItemClick chooses the podium
    /// by it.
    /// </summary>
    public int sort;
    public GameObject frame = null!, frameSelect = null!;
    public UIImage Head = null!;
    public Text textName = null!, textRangking = null!, textSort = null!, textType = null!;
    public UIImage imageSort = null!, imageLv = null!;
    /// <summary>
    /// Kept from the entry, together with roleID, so that a tap can build the avatar without
    /// looking the entry up again.
    /// </summary>
    public Part? part;
    public int roleID;
    public GDragEventDispatcher gDragEventDispatcher = null!;
    /// <summary>
    /// Set by UpdateRanking when the row is made, and kept while the row is reused for other
    /// entries.
    /// </summary>
    public Action<RankingItem>? OnClick;

    /// <summary>
    /// Swaps the plain frame for the highlighted one; Unselect swaps them back, so one of the two
    /// is visible at a time.
    /// </summary>
    public void Selected() { frame.SetActive(false); frameSelect.SetActive(true); }
    public void Unselect() { frame.SetActive(true); frameSelect.SetActive(false); }

    /// <summary>Shows one entry of a board.</summary>
    public void Fill(RankPlayer entry, RankType board)
    {
        // An entry without a player is drawn from a blank one, so the rest of the row can be
        // filled without null checks.
        var player = entry.player ?? new Player();
        PanelKit.SetPicture(Head, "head/headportrait" + player.head.ToString(CultureInfo.InvariantCulture));
        sort = entry.id;
        textSort.Value = sort.ToString(CultureInfo.InvariantCulture);
        textType.Value = RankingUI.BoardWord(board);
        // Place 2 loads "UI/icon_rank2". Place 4 skips the load, and a failed load also gives
        // false; in both cases the number is shown in place of the medal.
        bool medal = sort is >= 1 and <= 3 && PanelKit.SetPicture(imageSort, "UI/icon_rank" + sort.ToString(CultureInfo.InvariantCulture));
        imageSort.GameObject.SetActive(medal);
        textSort.GameObject.SetActive(!medal);
        roleID = entry.roleId;
        part = entry.part;
        // A level with no row in the table passes null as the picture's name.
        PanelKit.SetPicture(imageLv, ExpTables.Instance.GetItem(player.lv)?.icon);
        textName.Value = RichText.Escape(player.name ?? "");
        // On the level board the value is a level id, so its name is shown; the other boards print
        // the number itself.
        textRangking.Value = board == RankType.MISSION
            ? RankingUI.LevelName(entry.integral)
            : entry.integral.ToString(CultureInfo.InvariantCulture);
        // A reused row may still be highlighted from the previous reply.
        Unselect();
    }

    public static RankingItem Build(Transform parent)
    {
        var root = GameObject.CreateUI("RankingItem", parent);
        PanelKit.Place((RectTransform)root.Transform, Vector2.Zero, new Vector2(Width, Height));
        // Gives the layout of the scroll list the row's height.
        root.AddComponent<LayoutElement>().PreferredHeight = Height;
        // The row's own see-through image takes the taps and the drags.
        root.AddComponent<UIImage>().Color = Color.Clear;
        var row = root.AddComponent<RankingItem>();
        // The lambda reads OnClick at the moment of the tap, so the handler may be assigned after
        // Build, as UpdateRanking does.
        root.AddComponent<Button>().OnClick += () => row.OnClick?.Invoke(row);
        row.gDragEventDispatcher = root.AddComponent<GDragEventDispatcher>();
        var t = root.Transform;
        row.frame = Stretched(PanelKit.Card(t, "Frame", Vector2.Zero, new Vector2(Width, Height), CardStyle.Cream));
        row.frameSelect = Stretched(PanelKit.Card(t, "FrameSelect", Vector2.Zero, new Vector2(Width, Height), CardStyle.Inset));
        // Switched on once here; it then appears and disappears with FrameSelect, its parent.
        PanelKit.Highlight(row.frameSelect.Transform, "Glow").GameObject.SetActive(true);
        row.imageSort = PanelKit.Picture(t, "ImageSort", null, new Vector2(-325, 0), new Vector2(64, 64));
        row.textSort = PanelKit.Title(t, "TextSort", "", new Vector2(-325, 0), new Vector2(80, 50), 32);
        PanelKit.Cell(t, "HeadFrame", new Vector2(-235, 0), new Vector2(72, 72));
        row.Head = PanelKit.Picture(t, "Head", null, new Vector2(-235, 0), new Vector2(64, 64));
        row.imageLv = PanelKit.Picture(t, "ImageLv", null, new Vector2(-205, -24), new Vector2(36, 36));
        row.textName = PanelKit.Label(t, "TextName", "", new Vector2(-50, 0), new Vector2(250, 50), 28);
        row.textName.Alignment = TextAnchor.MiddleLeft;
        row.textType = PanelKit.Label(t, "TextType", "", new Vector2(140, 0), new Vector2(90, 50), 24);
        row.textRangking = PanelKit.Title(t, "TextRangking", "", new Vector2(280, 0), new Vector2(180, 50), 28);
        row.Unselect();
        return row;
    }

    /// <summary>
    /// Stretches a frame over the row and stops it catching pointer events, so taps and drags reach
    /// the see-through image on the root.
    /// </summary>
    static GameObject Stretched(UIImage image)
    {
        ((RectTransform)image.Transform).Stretch();
        image.RaycastTarget = false;
        return image.GameObject;
    }
}
