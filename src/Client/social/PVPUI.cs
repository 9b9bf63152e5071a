/*
 * Keeps a scrolling list of rooms in step with server events and turns taps, searches and form
 * entries into join and create requests. updateRoomList rebuilds the rows from a full list, while
 * updateRoom changes or removes one row found by its room id; both write a row through Fill and
 * then Seats. Rows move between listRoom and listRoomPool as rooms come and go. Choosing a room
 * stores its id in selectRoomID, which the password panel reads later, so the choice must come
 * before the confirmation. Build wires the widgets to these handlers, and RoomItem passes row taps
 * back through OnClick.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using protocol;

/// <summary>
/// The PVP lobby, the content of the mode screen's multiplayer tab. It asks for nothing: the server sends the room
/// list (event 55) and single-room changes (event 56), which the lobby follows only while it is shown. From here the
/// player searches, joins, quick-joins or creates a room; the accepted join opens the room screen. Rows are pooled,
/// so there are never more row objects than the longest list seen. The lobby plays no sounds.
/// </summary>
public class PVPUI : Component
{
    public enum LevelDifficult { easy = 0, difficult = 1 }

    /// <summary>A level of a chapter past this one opens the hard hall.</summary>
    public const int HardChapterAfter = 5;

    public RoomItem? roomItemTemplate;
    public Transform? roomContent;
    public InputField? searchInputField;
    public InputField? inputFieldRoomName, inputFieldCreateRoomPassword;
    public InputField? inputFieldJoinRoomPassword;
    public Text? textPasswordUIRoomName;
    public GameObject? inputPasswordUI;
    public GameObject? createRoomUI;
    /// <summary>
    /// Rows standing for a room now, including those the filter hides. A row belongs either here or
    /// in listRoomPool; one left in both would be handed out again while still showing a room.
    /// </summary>
    public readonly List<RoomItem> listRoom = new();
    public readonly List<RoomItem> listRoomPool = new();
    public Text? textDifficult;
    /// <summary>
    /// Set by a row tap or a successful search and read again by OnEnterRoomWithPassword, so it
    /// carries the choice across the time the password panel is open.
    /// </summary>
    public int selectRoomID;
    public LevelDifficult currentDifficult = LevelDifficult.easy;
    /// <summary>
    /// Not reset when the lobby is shown again, unlike the difficulty, so rows arriving later still
    /// obey the last filter choice.
    /// </summary>
    public bool onlyFreeRoom;

    protected override void OnEnable()
    {
        EventDispatcher.AddEventListener<List<RoomShow>>(EventDispatcherType.updateRoomList, updateRoomList);
        EventDispatcher.AddEventListener<RoomShow>(EventDispatcherType.updateRoom, updateRoom);
        SetDifficulty(LevelDifficult.easy);
    }

    /// <summary>
    /// Must mirror OnEnable with the same methods and type arguments, otherwise a hidden lobby
    /// would go on rebuilding rows, and showing it again would add the listeners a second time.
    /// </summary>
    protected override void OnDisable()
    {
        EventDispatcher.RemoveEventListener<List<RoomShow>>(EventDispatcherType.updateRoomList, updateRoomList);
        EventDispatcher.RemoveEventListener<RoomShow>(EventDispatcherType.updateRoom, updateRoom);
    }

    /// <summary>
    /// Changes the field and its label together so that they can't disagree. Nothing is sent to the
    /// server and the room list is left as it is.
    /// </summary>
    void SetDifficulty(LevelDifficult difficulty)
    {
        currentDifficult = difficulty;
        if (textDifficult != null) textDifficult.Value = difficulty == LevelDifficult.difficult ? "困难场" : "简单场";
    }

    // ---- the list ----

    public RoomItem CreateRoomItem()
    {
        // Takes the row that has waited longest. It still carries its former room's texts and
        // flags, so the caller has to run Fill and Seats before it is right to look at.
        if (listRoomPool.Count > 0)
        {
            var pooled = listRoomPool[0];
            listRoomPool.RemoveAt(0);
            return pooled;
        }
        var row = Runtime.Build(() => RoomItem.Instantiate(roomItemTemplate!, roomContent!));
        // Set once for the life of the row; a pooled row keeps it, and the tap reads roomID at
        // that moment, so reuse for another room needs no new wiring.
        row.OnClick = OnRoomItemClick;
        return row;
    }

    public void updateRoomList(List<RoomShow> listRoomServer)
    {
        // ToArray takes a copy first, because detaching a child changes the collection being
        // walked.
        if (roomContent != null)
            foreach (var child in roomContent.Children.ToArray()) child.SetParent(null, false);
        // The old rows go back to the pool before any new one is asked for, which is what makes
        // reuse work. With 3 rows shown, a list of 5 reuses 3 and builds 2; a following list of 2
        // reuses 2 and leaves 3 waiting.
        foreach (var row in listRoom)
        {
            row.GameObject.SetActive(false);
            listRoomPool.Add(row);
        }
        listRoom.Clear();

        foreach (var room in listRoomServer)
        {
            if (room == null) continue;
            var row = CreateRoomItem();
            Fill(row, room);
            // A pooled row lost its parent when it was retired, so it is attached again here; rows
            // therefore join the content in the order of the server's list.
            row.Transform.SetParent(roomContent, false);
            row.Transform.LocalPosition = Vector3.Zero;
            row.Transform.LocalScale = Vector3.One;
            row.GameObject.SetActive(true);
            // Comes after SetActive(true) because Seats has the last word on visibility: with the
            // filter on, it hides a playing room again.
            Seats(row, room);
            listRoom.Add(row);
        }
    }

    public void updateRoom(RoomShow room)
    {
        // A change for an id not in the list is dropped, so a new room appears only through
        // updateRoomList.
        var row = listRoom.Find(r => r.roomID == room.id);
        if (row == null) return;
        // A negative player count marks a room that is gone. Zero does not: such a room keeps its
        // row and is updated like any other.
        if (room.playerNum < 0)
        {
            // Retiring a row takes all these steps: off the content, hidden, out of listRoom and
            // into the pool. Leaving it in listRoom would let a search still find the vanished
            // room.
            row.Transform.SetParent(null, false);
            row.GameObject.SetActive(false);
            listRoom.Remove(row);
            listRoomPool.Add(row);
            return;
        }
        Fill(row, room);
        Seats(row, room);
    }

    /// <summary>
    /// Overwrites the number, name, id and lock state that a reused row brings from its former
    /// room. A missing name becomes an empty string in both the label and roomName.
    /// </summary>
    static void Fill(RoomItem row, RoomShow room)
    {
        var number = room.id.ToString(CultureInfo.InvariantCulture);
        if (row.textNumber != null) row.textNumber.Value = number;
        if (row.textRoomName != null) row.textRoomName.Value = RichText.Escape(room.name ?? "");
        row.roomName = room.name ?? "";
        row.roomID = room.id;
        row.isPassword = room.isSecret == 1;
        row.imageLock?.SetActive(row.isPassword);
    }

    /// <summary>Seat marks, the full and playing flags; a playing room is hidden while the filter is on, and shown otherwise.</summary>
    void Seats(RoomItem row, RoomShow room)
    {
        // All four marks are cleared first, since the room's list names only the seats to light;
        // without this, a player who left, or a pooled row's former room, would still show.
        foreach (var mark in row.togglePlayerStatus)
        {
            mark.Interactable = false;
            mark.SetIsOnWithoutNotify(false);
        }
        foreach (var seat in room.list)
        {
            // Seats outside two teams of two are skipped because the index below would leave the
            // array: team 3, seat 1 gives 1 + 6 - 3 = 4, one past the last mark.
            if (seat == null || seat.queue is < 1 or > 2 || seat.position is < 1 or > 2) continue;
            // Maps team and seat to the order of togglePlayerStatus: team 1 seat 1 gives 1 + 2 - 3
            // = 0, team 1 seat 2 gives 1, team 2 seat 1 gives 2 and team 2 seat 2 gives 3.
            var mark = row.togglePlayerStatus[seat.position + 2 * seat.queue - 3];
            // Interactable stands for a taken seat here, not for something to tap; the tick is set
            // apart from it, by status 1.
            mark.Interactable = true;
            mark.SetIsOnWithoutNotify(seat.status == 1);
        }
        row.isFull = room.list.Count == 4;
        row.isPlaying = room.isPlaying;
        row.imagePlaying?.SetActive(room.isPlaying);
        row.GameObject.SetActive(!(onlyFreeRoom && row.isPlaying));
    }

    // ---- joining and creating ----

    static void Join(int id, string? pwd = null)
    {
        var request = new RequestJoinRoom { id = id };
        // The password field is written only when one was given, so joining an open room leaves it
        // at the message's own default.
        if (pwd != null) request.pwd = pwd;
        Network.Instance?.SendCmd(request);
    }

    public void OnSearchClick()
    {
        var typed = searchInputField?.Text ?? "";
        // NumberStyles.None takes plain digits only, so a sign or a space ends the search
        // silently, while leading zeros are fine: 007 looks for room 7.
        if (typed.Length == 0 || !int.TryParse(typed, NumberStyles.None, CultureInfo.InvariantCulture, out var id)) return;
        // Looks through the rows already held and asks the server nothing. A room hidden by the
        // filter is still found, which is how the playing refusal below can be reached with the
        // filter on.
        var row = listRoom.Find(r => r.roomID == id);
        if (row == null) return;
        selectRoomID = row.roomID;
        // The order decides which message is seen: a room both playing and full is reported as
        // playing, and the password is asked only when neither holds.
        if (row.isPlaying) Refuse("游戏正在进行中");
        else if (row.isFull) Refuse("人数已满");
        else if (row.isPassword) OpenPassword(row);
        else Join(selectRoomID);
    }

    static void Refuse(string text) => UIRoot.Instance?.MessageBox.Show(text, "", (Action<string>?)null, (string?)null);

    void OpenPassword(RoomItem row)
    {
        // Escapes the raw roomName afresh; the row label's text is already escaped and would be
        // escaped twice.
        if (textPasswordUIRoomName != null) textPasswordUIRoomName.Value = RichText.Escape(row.roomName);
        inputPasswordUI?.SetActive(true);
    }

    public void OnRoomItemClick(RoomItem item)
    {
        // Must be stored before the panel opens, because OnEnterRoomWithPassword has no row to ask
        // and uses this id.
        selectRoomID = item.roomID;
        if (item.isPassword) OpenPassword(item);
        else Join(selectRoomID);
    }

    /// <summary>
    /// Sends room id 0 instead of a chosen room, without a password, and leaves selectRoomID
    /// untouched.
    /// </summary>
    public void OnShortcutEnterClick() => Join(0);

    public void OnEnterRoomWithPassword()
    {
        var pwd = inputFieldJoinRoomPassword?.Text ?? "";
        // An empty entry sends nothing and leaves the panel open.
        if (pwd.Length == 0) return;
        Join(selectRoomID, pwd);
    }

    public void OnCancelJoinRoom() => inputPasswordUI?.SetActive(false);

    public void OnOpenCreatRoomUIClick() => createRoomUI?.SetActive(true);

    public void OnCreateRoomClick()
    {
        var name = inputFieldRoomName?.Text ?? "";
        // A name is required, but the password is optional: an empty one is sent as an empty
        // string. The window closes on sending, without waiting for an answer.
        if (name.Length == 0) return;
        Network.Instance?.SendCmd(new RequestCreateRoom { name = name, pwd = inputFieldCreateRoomPassword?.Text ?? "" });
        createRoomUI?.SetActive(false);
    }

    public void OnCancelCreateRoomClick() => createRoomUI?.SetActive(false);

    // ---- filter, hall, exit ----

    public void OnOnlyFreeRoomClick(bool check)
    {
        onlyFreeRoom = check;
        // Only visibility changes, so switching the filter off brings the rows back with no new
        // list from the server. Seats applies the same test when a room changes.
        foreach (var row in listRoom) row.GameObject.SetActive(!(onlyFreeRoom && row.isPlaying));
    }

    public void OnDifficultyLeftClick()
    {
        if (currentDifficult == LevelDifficult.difficult) SetDifficulty(LevelDifficult.easy);
    }

    public void OnDifficultyRightClick()
    {
        if (currentDifficult != LevelDifficult.easy) return;
        var role = PlayerData.Instance?.Role;
        // The chapter comes from the role's current mission. With no role or no such level the
        // hall stays easy; chapter 5 is still refused and chapter 6 is the first to pass.
        var level = role == null ? null : LevelTables.Instance.GetItem(role.missionId);
        if (level != null && level.chapter > HardChapterAfter) SetDifficulty(LevelDifficult.difficult);
    }

    public void OnExitClick()
    {
        Network.Instance?.SendCmd(new RequestJoinFightHall { type = 2 });
        UIRoot.Instance?.ShowCityUI();
        // Hiding the panel runs OnDisable, which stops the lobby following room events.
        GameObject.SetActive(false);
    }

    // ---- layout ----

    /// <summary>The lobby's area inside the mode screen, right of the avatar and under the tabs.</summary>
    public static readonly Vector2 AreaCentre = new(80, -30), AreaSize = new(780, 640);

    /// <summary>The lobby panel, hidden; the scene makes it the mode screen's multiplayer tab.</summary>
    public static PVPUI Build(Transform parent) => Runtime.Build(() =>
    {
        var panel = GameObject.CreateUI("PVPPanel", parent);
        PanelKit.Place((RectTransform)panel.Transform, AreaCentre, AreaSize);
        var ui = panel.AddComponent<PVPUI>();
        var area = PanelKit.Card(panel.Transform, "Backing", Vector2.Zero, AreaSize, CardStyle.Dark).Transform;
        // Half the height, so rows are placed down from the upper edge: 640 / 2 = 320 puts the
        // hall row at 274 and the search row at 204.
        float top = AreaSize.Y / 2;

        // The hall and the filter.
        PanelKit.IconButton(area, "DifficultyLeft", IconKind.Left, new Vector2(-330, top - 46), ui.OnDifficultyLeftClick, 48);
        ui.textDifficult = PanelKit.Title(area, "TextDifficult", "简单场", new Vector2(-240, top - 46), new Vector2(130, 50), 30);
        ui.textDifficult.Color = PanelKit.InkOnDark;
        PanelKit.IconButton(area, "DifficultyRight", IconKind.Right, new Vector2(-150, top - 46), ui.OnDifficultyRightClick, 48);
        var filter = PanelKit.Tab(area, "OnlyFreeRoom", "只看空闲", new Vector2(260, top - 46), new Vector2(200, 52));
        filter.OnValueChanged += ui.OnOnlyFreeRoomClick;

        // Search, quick join and create.
        ui.searchInputField = PanelKit.Input(area, "SearchInput", new Vector2(-250, top - 116), new Vector2(220, 56));
        ui.searchInputField.ContentType = InputContentType.IntegerNumber;
        // Nine digits reach 999999999 at most, which fits an int, so typed numbers can't overflow
        // the parse in OnSearchClick.
        ui.searchInputField.CharacterLimit = 9;
        PanelKit.Button(area, "SearchButton", "搜 索", new Vector2(-60, top - 116), ui.OnSearchClick, ButtonStyle.Blue, new Vector2(130, 56));
        PanelKit.Button(area, "ShortcutButton", "快速加入", new Vector2(110, top - 116), ui.OnShortcutEnterClick, ButtonStyle.Green, new Vector2(170, 56));
        PanelKit.Button(area, "CreateButton", "创建房间", new Vector2(290, top - 116), ui.OnOpenCreatRoomUIClick, ButtonStyle.Orange, new Vector2(170, 56));

        // The rooms.
        var (_, content) = PanelKit.ScrollList(area, "RoomList", new Vector2(0, -62), new Vector2(AreaSize.X - 30, 410), spacing: 6);
        ui.roomContent = content;
        // Kept under the area, not the content, because updateRoomList detaches whatever the
        // content holds.
        ui.roomItemTemplate = RoomItem.Build(area);
        PanelKit.Button(area, "ExitButton", "退出大厅", new Vector2(290, -top + 34), ui.OnExitClick, ButtonStyle.Red, new Vector2(170, 52));

        ui.createRoomUI = BuildCreatePanel(panel.Transform, ui);
        ui.inputPasswordUI = BuildPasswordPanel(panel.Transform, ui);
        panel.SetActive(false);
        return ui;
    });

    static readonly Vector2 PopupSize = new(520, 340);

    static GameObject BuildCreatePanel(Transform parent, PVPUI ui)
    {
        var window = PanelKit.Window(parent, "CreateRoomUI", "创建房间", PopupSize);
        PanelKit.Label(window.Transform, "NameCaption", "房间名", new Vector2(-170, 50), new Vector2(120, 50), 26);
        ui.inputFieldRoomName = PanelKit.Input(window.Transform, "InputRoomName", new Vector2(60, 50), new Vector2(300, 56));
        ui.inputFieldRoomName.CharacterLimit = 12;
        PanelKit.Label(window.Transform, "PasswordCaption", "密 码", new Vector2(-170, -20), new Vector2(120, 50), 26);
        ui.inputFieldCreateRoomPassword = PanelKit.Input(window.Transform, "InputRoomPassword", new Vector2(60, -20), new Vector2(300, 56));
        ui.inputFieldCreateRoomPassword.CharacterLimit = 12;
        PanelKit.Button(window.Transform, "ConfirmButton", "确 定", new Vector2(-110, -118), ui.OnCreateRoomClick, ButtonStyle.Orange);
        PanelKit.Button(window.Transform, "CancelButton", "取 消", new Vector2(110, -118), ui.OnCancelCreateRoomClick, ButtonStyle.Blue);
        window.SetActive(false);
        return window;
    }

    static GameObject BuildPasswordPanel(Transform parent, PVPUI ui)
    {
        var window = PanelKit.Window(parent, "InputPasswordUI", "输入密码", PopupSize);
        ui.textPasswordUIRoomName = PanelKit.Label(window.Transform, "RoomName", "", new Vector2(0, 60), new Vector2(440, 50), 28);
        ui.inputFieldJoinRoomPassword = PanelKit.Input(window.Transform, "InputJoinPassword", new Vector2(0, -10), new Vector2(360, 56));
        ui.inputFieldJoinRoomPassword.ContentType = InputContentType.Password;
        ui.inputFieldJoinRoomPassword.CharacterLimit = 12;
        PanelKit.Button(window.Transform, "ConfirmButton", "确 定", new Vector2(-110, -118), ui.OnEnterRoomWithPassword, ButtonStyle.Orange);
        PanelKit.Button(window.Transform, "CancelButton", "取 消", new Vector2(110, -118), ui.OnCancelJoinRoom, ButtonStyle.Blue);
        window.SetActive(false);
        return window;
    }
}

/// <summary>One room of the lobby: number, name, lock and playing icons and the four seat marks; a tap joins it.</summary>
public class RoomItem : Component
{
    public const float Width = 740, Height = 76;

    public GameObject? imagePlaying;
    public GameObject? imageLock;
    public Text? textNumber;
    public Text? textOwner;
    public Text? textRoomName;
    public int roomID;
    public bool isPassword;
    public bool isPlaying;
    /// <summary>Team 1 seat 1, team 1 seat 2, team 2 seat 1, team 2 seat 2.</summary>
    public Toggle[] togglePlayerStatus = [];
    public bool isFull;
    /// <summary>The name as typed, for the password panel (the label shows it escaped).</summary>
    public string roomName = "";
    public Action<RoomItem>? OnClick;

    /// <summary>A copy of the template under <paramref name="parent"/>, with its own references.</summary>
    public static RoomItem Instantiate(RoomItem template, Transform parent)
    {
        // The row is built anew by Make; the template gives only its name. A change to the look of
        // rows therefore belongs in Make, not on the template object.
        var row = Make(parent);
        row.GameObject.Name = template.GameObject.Name.Replace("Template", "");
        return row;
    }

    /// <summary>The row template, hidden under <paramref name="parent"/>.</summary>
    public static RoomItem Build(Transform parent)
    {
        var row = Make(parent);
        row.GameObject.Name = "RoomItemTemplate";
        row.GameObject.SetActive(false);
        return row;
    }

    static RoomItem Make(Transform parent)
    {
        var frame = PanelKit.Card(parent, "RoomItem", Vector2.Zero, new Vector2(Width, Height));
        frame.GameObject.AddComponent<LayoutElement>().PreferredHeight = Height;
        var row = frame.GameObject.AddComponent<RoomItem>();
        var button = frame.GameObject.AddComponent<Button>();
        // OnClick is looked up at the time of the tap, so CreateRoomItem can set it after the row
        // is built; while it is null a tap does nothing.
        button.OnClick += () => row.OnClick?.Invoke(row);
        var t = frame.Transform;
        row.textNumber = PanelKit.Title(t, "TextNumber", "", new Vector2(-320, 0), new Vector2(90, 50), 30);
        row.textRoomName = PanelKit.Label(t, "TextRoomName", "", new Vector2(-130, 0), new Vector2(260, 50), 28);
        row.textRoomName.Alignment = TextAnchor.MiddleLeft;
        row.textOwner = PanelKit.Label(t, "TextOwner", "", new Vector2(-130, -26), new Vector2(260, 24), 18);
        row.imageLock = PanelKit.Lock(t, "ImageLock", new Vector2(40, 0), 40).GameObject;
        row.imagePlaying = PanelKit.Label(t, "ImagePlaying", "对战中", new Vector2(110, 0), new Vector2(90, 36), 22).GameObject;
        row.togglePlayerStatus = new Toggle[4];
        // The loop order must match the index worked out in Seats. The marks land at x 166, 210,
        // 270 and 314: steps of 44, with 16 more between the teams.
        for (int i = 0; i < 4; i++)
        {
            // Two teams of two, a gap between the teams.
            float x = 166 + i * 44 + (i >= 2 ? 16 : 0);
            row.togglePlayerStatus[i] = SeatMark(t, "Seat" + i, new Vector2(x, 0));
        }
        return row;
    }

    /// <summary>A seat mark: dim while free, lit while taken, a tick when the player is ready. Taps go to the row.</summary>
    static Toggle SeatMark(Transform parent, string name, Vector2 position)
    {
        var cell = PanelKit.Cell(parent, name, position, new Vector2(36, 36));
        // Without this the mark would take the tap itself and the row's button beneath would miss
        // it.
        cell.RaycastTarget = false;
        var toggle = cell.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = cell;
        var tick = PanelKit.Stars(cell.Transform, "Ready", Vector2.Zero, 1, 1, 28)[0];
        toggle.Graphic = tick;
        toggle.Interactable = false;
        return toggle;
    }
}
