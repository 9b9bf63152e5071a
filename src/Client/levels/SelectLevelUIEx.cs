/*
 * Turns the player's finished mission number m into a map: levels up to m are cleared, m + 1 is
 * open and later ones are locked. Refresh builds the pages once, then tints the buttons and
 * focuses the page of the next level; nowPage follows every page change after that. A pick in
 * OnLevelClick stores the row index in CurrentLevel and slides the goal sheet in. The enter button
 * slides it out again, and only the end of that slide sends the request to begin the mission.
 * Focus and the letter lookups treat a level's ID as its place in the table counted from 1, so IDs
 * must run 1, 2, 3 in row order.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using ZarvoAsset;

/// <summary>
/// The level map: the levels of the table "mission" in pages of five, one page centred at a time. Pages are
/// built on the first refresh and kept for the run; later refreshes only recolour, re-mark and re-focus.
/// Each time the map shows it refreshes, may open the next level's letter, and listens for page changes
/// until it is hidden.
/// </summary>
public class SelectLevelUIEx : Component
{
    /// <summary>
    /// The five entries of trainAngle and the literal 5 in MoveTrain depend on this value, so they
    /// have to change together with it.
    /// </summary>
    public static int COUNT_PRE_PAGE = 5;

    public Func<Transform, LevelGroupItem>? levelGroupItem;
    public GameObject? goUp;
    public GameObject? goDown;
    public GameObject? goEnterButton;
    public Color colorLevelLock = new(0.5f, 0.52f, 0.62f);
    public Color colorLevelNormal = PanelKit.Ink;
    public Text? textLevelNumber;
    public Text? textLevelStation;
    public Text? textLevelName;
    public Text? textLevelSubname;
    public Text? textPhy;
    public Transform? levelContent;
    public GameObject? goAddPhysical;
    public int total_page;
    public int PageIndex;
    /// <summary>
    /// Counted from 0; it stays -1 until Focus or a page change sets it, and the arrows read -1 as
    /// page 0.
    /// </summary>
    public int nowPage = -1;
    public Text? LevelNumber;
    public Text? textGoal;
    public Text? textLevelNameInGoalUI;
    public LevelGoalUI? levelGoalUI;
    /// <summary>
    /// An index into Rows, not a level ID: the level with ID 8 in the eighth row is stored as 7.
    /// </summary>
    public int CurrentLevel;
    public LetterUI? letterUI;
    public List<LevelGroupItem> listLevelGroupItem = new();
    public ScrollRectCenter? scrollRectCenter;
    public GameObject? newbieBlack;
    public Transform? content;
    public ChatUI? chatUI;
    public List<PreLoadTask> listPreLoadTask = new();
    /// <summary>
    /// The pivot angle for each station 0 to 4, in degrees. Station 0 holds -271, the far end of
    /// the circle, so a step from 0 to 1 has a positive difference and takes the wrap-round branch
    /// of MoveTrain.
    /// </summary>
    public float[] trainAngle = [-271, 0, -63, -137, -207];

    static LevelLine[] Rows => LevelTables.Instance.GetAllItem();
    static protocol.Role? Role => PlayerData.Instance?.Role;
    /// <summary>
    /// Falls back to 0 while no role is loaded, which leaves just level 1 open.
    /// </summary>
    static int MissionId => Role?.missionId ?? 0;

    protected override void Awake()
    {
        // Rounds up so that a part-filled last page counts: 11 rows give (11 + 4) / 5 = 3 pages.
        total_page = (Rows.Length + COUNT_PRE_PAGE - 1) / COUNT_PRE_PAGE;
    }

    protected override void OnEnable()
    {
        // Has to come first: the letter needs the nowPage that Focus sets, and the guide below
        // searches the buttons that BuildPages creates.
        Refresh();
        ShowNewLetter();
        levelGoalUI?.GameObject.SetActive(false);
        EventDispatcher.AddEventListener<int>(EventDispatcherType.LevelChange, OnEventLevelChange);
        // NewbieFristLevel goes from 0 to 1 here or on the first accepted pick, so the guide veil
        // is raised at most once per player set.
        if (PlayerData.Instance?.playerSet is { NewBie: true, NewbieFristLevel: 0 } set)
        {
            set.NewbieFristLevel = 1;
            // The guide points at the first level and leaves it bright.
            if (newbieBlack?.GetComponent<GuideDim>() is { } dim)
                dim.Target = listLevelGroupItem.SelectMany(p => p.listButton).FirstOrDefault(b => b.LevelID == 1)?.RectTransform;
            newbieBlack?.SetActive(true);
        }
    }

    /// <summary>
    /// Mirrors the subscription in OnEnable with the same event and handler, so a hidden map
    /// ignores page changes and a reopened one does not handle them twice.
    /// </summary>
    protected override void OnDisable() =>
        EventDispatcher.RemoveEventListener<int>(EventDispatcherType.LevelChange, OnEventLevelChange);

    /// <summary>The letter of the page in view, the first time the map is opened with a next level that has one.</summary>
    void ShowNewLetter()
    {
        var set = PlayerData.Instance?.playerSet;
        if (set == null) return;
        int next = MissionId + 1;
        // ShowLevelLetter holds the next level for which a letter was last handled, so reopening
        // the map without progress stops here. With m = 6, next is 7 and page 1 is in view, so the
        // letter opened is that of level 1 * 5 + 1 = 6.
        if (set.ShowLevelLetter == next || LetterTables.Instance.GetItem(next) == null) return;
        OpenLetter(nowPage * COUNT_PRE_PAGE + 1);
        set.ShowLevelLetter = next;
    }

    /// <summary>Opens the letter panel on a level's letter; without a letter row the panel stays closed.</summary>
    void OpenLetter(int levelID)
    {
        if (letterUI == null) return;
        if (LetterTables.Instance.GetItem(levelID) == null)
        {
            Log.Warn($"level map: no letter for level {levelID}; the letter panel stays closed");
            return;
        }
        letterUI.GameObject.SetActive(true);
        letterUI.Show(levelID);
    }

    // ---- refresh: build once, then locks, markers and focus ----

    public void Refresh()
    {
        var rows = Rows;
        int m = MissionId;
        // The page list itself is the flag for the first build; while the table is empty it stays
        // empty and the build is tried again on the next refresh.
        if (listLevelGroupItem.Count == 0) BuildPages(rows, m);
        else
        {
            // After the first build the marker follows the level begun last, whereas BuildPages
            // puts it on the next level to play.
            int begun = PlayerData.Instance?.CurrentLevelID ?? 0;
            foreach (var page in listLevelGroupItem)
            foreach (var button in page.listButton)
            {
                Tint(button, m);
                button.imagePrompt?.GameObject.SetActive(button.LevelID == begun);
            }
        }
        Focus(rows, m);
    }

    void BuildPages(LevelLine[] rows, int m)
    {
        // The list starts on page 0 with nothing above it; from then on OnEventLevelChange
        // switches both arrows.
        goUp?.SetActive(false);
        if (rows.Length > 0) ShowHeader(rows[0]);
        total_page = (rows.Length + COUNT_PRE_PAGE - 1) / COUNT_PRE_PAGE;
        // A factory set from outside receives only the parent, so the click handler and the train
        // angles reach just the default pages.
        var make = levelGroupItem ?? (parent => LevelGroupItem.Build(parent, trainAngle, OnLevelClick));
        for (int p = 0; p < total_page; p++)
        {
            var page = Runtime.Build(() => make(levelContent ?? Transform));
            listLevelGroupItem.Add(page);
            page.Transform.SetParent(levelContent ?? Transform, false);
            page.GameObject.SetActive(true);
            page.Transform.LocalScale = Vector3.One;
            var planet = page.imageLevel.Transform;
            // The planet takes the icon of the page's first row, which exists because total_page
            // is rounded up; an accepted pick on the page later swaps in its own icon.
            page.imageLevel.Sprite = ModeWidgets.SpriteOf(rows[p * COUNT_PRE_PAGE].icon);
            // A random start angle keeps the planets from turning in step. The linear full turn of
            // 60 seconds ends where it began, so the endless loop shows no jump.
            planet.LocalRotation = Random.Shared.Next(0, 360);
            page.sequence = Tweens.Sequence().Append(planet.RotateBy(-360, 60).SetEase(Ease.Linear)).SetLoops(-1);
            for (int b = 0; b < page.listButton.Count; b++)
            {
                var button = page.listButton[b];
                int index = p * COUNT_PRE_PAGE + b;
                // The last page may have buttons to spare: with 12 rows page 2 fills indexes 10
                // and 11 and hides the other three.
                if (index >= rows.Length)
                {
                    button.GameObject.SetActive(false);
                    continue;
                }
                var row = rows[index];
                if (button.text != null) button.text.Value = row.name ?? "";
                if (button.textNumber != null) button.textNumber.Value = row.ID.ToString(System.Globalization.CultureInfo.InvariantCulture);
                button.GameObject.SetActive(true);
                button.LevelID = row.ID;
                Tint(button, m);
                button.imagePrompt?.GameObject.SetActive(button.LevelID == m + 1);
            }
        }
        if (scrollRectCenter != null)
        {
            scrollRectCenter.Dir = ScrollDir.Vertical;
            // The content starts with no height and grows with its pages, so the layout is forced
            // now to have page positions ready for Init and for the centring that Focus asks for
            // right afterwards.
            if (levelContent is RectTransform laidOut) LayoutRebuilder.ForceRebuildLayoutImmediate(laidOut);
            scrollRectCenter.Init();
            scrollRectCenter.MoveToCenterSpeed = 10;
        }
    }

    void Tint(LevelButton button, int m)
    {
        // With m = 6, levels 1 to 6 are cleared, 7 is open and 8 onwards are locked.
        bool locked = button.LevelID > m + 1;
        if (button.text != null) button.text.Color = locked ? colorLevelLock : colorLevelNormal;
        // The server keeps no star count per level: a cleared level shows one star.
        button.ShowProgress(locked, cleared: button.LevelID > 0 && button.LevelID <= m);
    }

    /// <summary>Moves the map to the next level to play, unless the level begun last was not the furthest one done.</summary>
    void Focus(LevelLine[] rows, int m)
    {
        int begun = PlayerData.Instance?.CurrentLevelID ?? 0;
        // Returning here leaves page, header and trains as they were. With m = 6, a last begun
        // level of 3 or 7 keeps the view, while 6 (just finished) or 0 (none begun) moves it to
        // level 7.
        if (begun > 0 && begun != m) return;
        // Once everything is cleared m + 1 lies past the table, so the last level is used instead.
        int k = Math.Min(m + 1, rows.Length);
        if (LevelTables.Instance.GetItem(k) is { } row) ShowHeader(row);
        // Page counted from 0, with multiples of five kept on the page they end: k = 7 gives 1 - 0
        // = 1, and k = 10 gives 2 - 1 = 1.
        int P = k / COUNT_PRE_PAGE - (k % COUNT_PRE_PAGE == 0 ? 1 : 0);
        nowPage = P;
        // Station on that page: k = 7 gives 1 and k = 10 gives 4. Adding 5 before the second
        // remainder keeps the result within 0 to 4 even for k = 0 from an empty table, where k - 1
        // is negative.
        int s = ((k - 1) % COUNT_PRE_PAGE + COUNT_PRE_PAGE) % COUNT_PRE_PAGE;
        for (int i = 0; i < listLevelGroupItem.Count; i++)
        {
            var page = listLevelGroupItem[i];
            // Pages already passed keep their train at the last station, the focused page has it
            // at the next level, and later pages hide theirs.
            if (i < P) Stand(page, 4);
            page.trainPivot.GameObject.SetActive(i <= P);
            if (i == P) Stand(page, s);
        }
        scrollRectCenter?.SetCurrentChild(P);
    }

    /// <summary>
    /// Sets angle and station together without a tween. They must agree, because MoveTrain works
    /// out its turn from currentStation and not from the pivot.
    /// </summary>
    void Stand(LevelGroupItem page, int station)
    {
        page.trainPivot.LocalRotation = trainAngle[station];
        page.currentStation = station;
    }

    void ShowHeader(LevelLine row)
    {
        // Pads the chapter to three digits, so 7 reads 007.
        if (textLevelNumber != null) textLevelNumber.Value = row.chapter.ToString("D3", CultureInfo.InvariantCulture);
        if (textLevelStation != null) textLevelStation.Value = row.Class ?? "";
        if (textLevelName != null) textLevelName.Value = "";
        if (textLevelSubname != null) textLevelSubname.Value = row.Subclass ?? "";
    }

    // ---- pages, picks and the goal sheet ----

    public void OnEventLevelChange(int index)
    {
        // The arrows are set before the range check: up disappears on page 0 and down on the last
        // page.
        goUp?.SetActive(index != 0);
        goDown?.SetActive(index < total_page - 1);
        if (index < 0 || index >= listLevelGroupItem.Count) return;
        nowPage = index;
        // The header describes a page by its first level until a pick replaces it with the picked
        // one.
        var first = listLevelGroupItem[index].listButton.FirstOrDefault();
        if (first != null && LevelTables.Instance.GetItem(first.LevelID) is { } row) ShowHeader(row);
    }

    public void OnLevelClick(LevelButton button)
    {
        ModeWidgets.Click();
        var player = PlayerData.Instance;
        if (player == null) return;
        var set = player.playerSet;
        // Past phase 1 of the newbie guide a tap makes its sound and does nothing more.
        if (set.NewBie && set.NewBieLevelPhase > 1) return;
        // OnEnterButtonClick hides this button, so a pick has to bring it back. It is a child of
        // the goal sheet and shows only while the sheet does.
        goEnterButton?.SetActive(true);
        chatUI?.GameObject.SetActive(false);
        var row = LevelTables.Instance.GetItem(button.LevelID);
        if (row != null) ShowHeader(row);
        // Stamina is tested before the lock, so a tired player tapping a locked level gets the
        // stamina tip. Either refusal leaves CurrentLevel and the train alone, though the header
        // already shows the tapped level.
        if (player.Physical < ModeWidgets.StaminaCost)
        {
            ModeWidgets.Tip("体力不足");
            return;
        }
        if (button.LevelID > MissionId + 1)
        {
            ModeWidgets.Tip("请先完成前置关卡");
            return;
        }
        if (row == null) return;
        set.NewbieFristLevel = 1;
        CurrentLevel = Array.IndexOf(Rows, row);
        // The row index gives the station directly: index 7 stands at station 2 of its page.
        int station = CurrentLevel % COUNT_PRE_PAGE;
        var page = button.levelGroupItem;
        if (page != null)
        {
            MoveTrain(page, station);
            page.imageLevel.Sprite = ModeWidgets.SpriteOf(row.icon);
        }

        // Each target that is not 0 adds a line, with a line break only between two; a level with
        // neither shows an empty goal.
        string goal = "";
        if (row.target_score != 0) goal = string.Format(CultureInfo.InvariantCulture, "积分：{0}", row.target_score);
        if (row.target_combo != 0)
        {
            if (goal.Length > 0) goal += "\n";
            goal += string.Format(CultureInfo.InvariantCulture, "笨跳：{0}", row.target_combo);
        }
        if (textLevelNameInGoalUI != null) textLevelNameInGoalUI.Value = row.name ?? "";
        if (textGoal != null) textGoal.Value = goal;
        if (textPhy != null) textPhy.Value = player.Physical.ToString(CultureInfo.InvariantCulture);

        if (levelGoalUI != null)
        {
            levelGoalUI.GameObject.SetActive(true);
            // Stops a slide still under way, which would otherwise compete with the new one for
            // the sheet's height.
            levelGoalUI.Transform.KillTweens();
            levelGoalUI.Transform.LocalMoveYTo(LevelGoalUI.ShownY, LevelGoalUI.SlideTime);
        }
        newbieBlack?.SetActive(false);
    }

    /// <summary>Runs the page's train clockwise to a station, one second per station on the way back round.</summary>
    void MoveTrain(LevelGroupItem page, int station)
    {
        int from = page.currentStation;
        float d = trainAngle[station] - trainAngle[from];
        var pivot = page.trainPivot;
        // A turn still running ends at its station first, so the next turn starts from a station.
        pivot.KillTweens(complete: true);
        // A positive difference would turn the train backwards, so it goes the long way round.
        // From station 3 to 1, d is 0 + 137 = 137, the turn is 137 - 360 = -223 degrees and the
        // time is 1 - 3 + 5 = 3 seconds. From 1 to 3, d is -137 and a plain turn of one second
        // does.
        if (d > 0)
        {
            int t = station - from;
            if (t < 0) t += 5;
            pivot.RotateBy(d - 360, t);
        }
        else pivot.LocalRotateTo(trainAngle[station], 1);
        // Recorded when the turn starts, not when it ends, which is why a running turn is
        // completed before the next is worked out.
        page.currentStation = station;
    }

    public void OnEnterButtonClick()
    {
        ModeWidgets.Click();
        // Hidden at once so that a second tap cannot restart the slide; the request goes out from
        // OnTweenComplete.
        goEnterButton?.SetActive(false);
        chatUI?.GameObject.SetActive(false);
        if (levelGoalUI == null) return;
        levelGoalUI.Transform.KillTweens();
        levelGoalUI.Transform.LocalMoveYTo(LevelGoalUI.HiddenY, LevelGoalUI.SlideTime).OnComplete(OnTweenComplete);
    }

    public void OnTweenComplete()
    {
        var rows = Rows;
        if (CurrentLevel < 0 || CurrentLevel >= rows.Length) return;
        int id = rows[CurrentLevel].ID;
        ModeWidgets.Send(new RequestBeginMission { missionId = id });
        // Set as soon as the request is sent, without waiting for a reply; the next Refresh marks
        // this level and Focus compares it with the finished mission.
        if (PlayerData.Instance is { } player) player.CurrentLevelID = id;
    }

    /// <summary>The arrows turn one page from the page in view and bring it into view.</summary>
    public void OnUpClick()
    {
        ModeWidgets.Click();
        // Stops at page 0, also when nowPage is still -1.
        ShowPage(Math.Max(0, Math.Max(nowPage, 0) - 1));
    }

    public void OnDownClick()
    {
        ModeWidgets.Click();
        // Stops at the last page; the inner maximum keeps the target at 0 when the table is empty
        // and total_page is 0.
        ShowPage(Math.Min(Math.Max(0, total_page - 1), Math.Max(nowPage, 0) + 1));
    }

    void ShowPage(int page)
    {
        PageIndex = page;
        if (scrollRectCenter != null)
        {
            // Clears the flag of a centring still in progress before the new target is given.
            scrollRectCenter._isCentering = false;
            scrollRectCenter.SetCurrentChild(page);
        }
        // Called directly so that arrows, header and nowPage change with the tap; a LevelChange
        // event for the same page merely sets the same values again.
        OnEventLevelChange(page);
    }

    public void AddPhysicalButtonClick()
    {
        ModeWidgets.Click();
        goAddPhysical?.SetActive(true);
    }

    public void OnLetterClick()
    {
        ModeWidgets.Click();
        // The page's letter belongs to its first level, so page 2 opens the letter of level 11.
        OpenLetter(nowPage * COUNT_PRE_PAGE + 1);
    }

    // ---- texture preloads ----

    public void AddPreloadTask(string path)
    {
        string normal = path.Replace('\\', '/');
        // Without a slash LastIndexOf gives -1 and the whole path becomes the name; a\b\c gives
        // the name c and the bundle a/b/c.zpack.
        string name = normal[(normal.LastIndexOf('/') + 1)..];
        string bundle = normal + ".zpack";
        if (listPreLoadTask.Exists(t => t.path == bundle)) return;
        // Listed before the load starts, because PreLoadComplete looks the task up by its bundle
        // path.
        listPreLoadTask.Add(new PreLoadTask { path = bundle, finish = false, assetType = typeof(Texture) });
        Asset.Instance.LoadAsset(bundle, name, typeof(Texture), null, PreLoadComplete);
    }

    public void PreLoadComplete(string assetBundleRelativePath, string assetName, object? argument, object? asset)
    {
        var task = listPreLoadTask.Find(t => t.path == assetBundleRelativePath);
        if (task != null)
        {
            task.finish = true;
            task.asset = asset;
        }
        // A load that delivered null counts as finished too. The test covers the tasks listed so
        // far, so adding more after a refresh leads to another one.
        if (listPreLoadTask.TrueForAll(t => t.finish)) Refresh();
    }

    /// <summary>
    /// Null for an unknown path or an unfinished load. Slashes are not converted here, so the path
    /// must use forward ones to match the stored bundle.
    /// </summary>
    public object? GetAsset(string path) => listPreLoadTask.Find(t => t.path == path + ".zpack")?.asset;

    // ---- layout ----

    static readonly Color Gold = new(0.98f, 0.78f, 0.3f), Sky = new(0.3f, 0.55f, 0.9f);

    /// <summary>
    /// The level tab: the snapping page list in the middle, the header and the side buttons on the right, the
    /// goal sheet hanging above the top edge, the letter panel and the guide veil over everything.
    /// </summary>
    public static SelectLevelUIEx Build(Transform parent)
    {
        var root = ModeWidgets.Fill("SelectLevelUIEx", parent);
        var map = root.GameObject.AddComponent<SelectLevelUIEx>();

        var view = ModeWidgets.Rect("LevelScroll", root, LevelGroupItem.Width, LevelGroupItem.Height, 80, -50);
        // Pinned at the top edge, so the list's positions are measured from there.
        view.Pivot = new Vector2(0.5f, 1);
        // Raised by half the height to make up for the pivot's move to the top edge, which keeps
        // the view where it was.
        view.AnchoredPosition = new Vector2(80, -50 + LevelGroupItem.Height / 2);
        var catcher = view.GameObject.AddComponent<UIImage>();
        // Almost transparent: the view needs a graphic for the mask and for catching drags, but
        // should not be seen.
        catcher.Color = new Color(1, 1, 1, 0.04f);
        view.GameObject.AddComponent<Mask>();
        var list = view.GameObject.AddComponent<ScrollRectCenter>();
        var contentRt = ModeWidgets.Rect("levelContent", view, LevelGroupItem.Width, 0);
        // Anchored at the top, so the content grows downwards as the size fitter follows the added
        // pages.
        ModeWidgets.Pin(contentRt, new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        contentRt.AnchoredPosition = Vector2.Zero;
        contentRt.GameObject.AddComponent<VerticalLayoutGroup>().Spacing = 40;
        contentRt.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        list._content = contentRt;
        map.scrollRectCenter = list;
        map.levelContent = contentRt;
        map.content = contentRt;

        var side = ModeWidgets.Rect("Header", root, 240, 600, 530, -50);
        map.textLevelNumber = PanelKit.OnColour(ModeWidgets.Label("LevelNumber", side, "", 64, 240, 80, 0, 240));
        map.textLevelNumber.Color = Gold;
        map.textLevelStation = PanelKit.OnColour(ModeWidgets.Label("LevelStation", side, "", 32, 240, 44, 0, 176));
        map.textLevelName = PanelKit.OnColour(ModeWidgets.Label("LevelName", side, "", 26, 240, 36, 0, 134));
        map.textLevelSubname = ModeWidgets.Label("LevelSubname", side, "", 28, 240, 40, 0, 100, color: new Color(0.8f, 0.88f, 1f));
        map.LevelNumber = map.textLevelNumber;
        map.goUp = ModeWidgets.Button("Up", side, "▲", 80, 64, 0, 20, Sky, map.OnUpClick, 30).GameObject;
        map.goDown = ModeWidgets.Button("Down", side, "▼", 80, 64, 0, -60, Sky, map.OnDownClick, 30).GameObject;
        ModeWidgets.Button("Letter", side, "信件", 150, 56, 0, -160, new Color(0.9f, 0.55f, 0.35f), map.OnLetterClick);

        Rail.Build(root, -250, -300);

        var sheet = ModeWidgets.Card("LevelGoalUI", root, 520, 420, 80, 0, CardStyle.Cream, raycast: true);
        var sheetRt = (RectTransform)sheet.Transform;
        // With the pivot on the top edge, ShownY and HiddenY give the height of that edge.
        sheetRt.Pivot = new Vector2(0.5f, 1);
        sheetRt.LocalPosition = new Vector3(80, LevelGoalUI.HiddenY, 0);
        map.levelGoalUI = sheet.GameObject.AddComponent<LevelGoalUI>();
        // Children sit around the sheet's centre; the sheet itself hangs from its top edge.
        var s = sheet.Transform;
        PanelKit.Heading(s, "Band", new Vector2(0, 172), new Vector2(500, 64));
        map.textLevelNameInGoalUI = PanelKit.OnColour(ModeWidgets.Label("LevelName", s, "", 32, 420, 60, 0, 174));
        ModeWidgets.Label("GoalTitle", s, "目标", 26, 440, 40, 0, 110, TextAnchor.MiddleLeft);
        map.textGoal = ModeWidgets.Label("Goal", s, "", 28, 400, 90, 20, 45, TextAnchor.UpperLeft);
        ModeWidgets.Label("PhyTitle", s, "体力", 26, 120, 44, -160, -52, TextAnchor.MiddleLeft);
        map.textPhy = ModeWidgets.Label("Phy", s, "", 28, 120, 44, -50, -52, TextAnchor.MiddleLeft);
        ModeWidgets.Button("AddPhysical", s, "+", 48, 48, 40, -52, new Color(0.4f, 0.75f, 0.4f), map.AddPhysicalButtonClick, 32);
        map.goEnterButton = ModeWidgets.Button("Enter", s, "开 始", 220, 70, 0, -150, new Color(0.95f, 0.45f, 0.3f), map.OnEnterButtonClick, 32).GameObject;
        ModeWidgets.Button("Close", s, "×", 56, 56, 226, 178, new Color(0.85f, 0.4f, 0.4f), map.levelGoalUI.OnCloseClick, 34);
        map.goEnterButton.SetActive(false);
        sheet.GameObject.SetActive(false);

        // The guide's veil lets taps through: picking the first level is what it asks for. Its hint sits over
        // the page's planet, between the levels, where it hides no control.
        var veil = GuideDim.Build(root, "NewbieBlack");
        var hint = ModeWidgets.Card("HintCard", veil.Transform, 400, 64, 130, -140, CardStyle.Dark);
        PanelKit.OnColour(ModeWidgets.Label("Hint", hint.Transform, "点一下第一关，开始旅程吧", 28, 380, 60));
        map.newbieBlack = veil.GameObject;
        veil.GameObject.SetActive(false);
        // Built after the other children, so it is drawn over them, the guide veil included.
        map.letterUI = LetterUI.Build(root);
        return map;
    }
}
