using System.Globalization;
using System.Numerics;
using Engine;

/// <summary>
/// The PVP lobby: the room list of the current difficulty. While shown it follows the room list and room changes.
/// Leaving the lobby tells the server and shows the city.
/// </summary>
public class PVPUI : Component
{
    public const int Easy = 1, Hard = 2;

    public int difficulty = Easy;
    public Text? textDifficulty;
    public InputField? inputRoomId, inputPassword, inputRoomName, inputRoomPassword;
    public readonly List<protocol.RoomShow> listRoom = new();

    protected override void OnEnable()
    {
        EventDispatcher.AddEventListener<List<protocol.RoomShow>>(EventDispatcherType.updateRoomList, UpdateRoomList);
        EventDispatcher.AddEventListener<protocol.RoomShow>(EventDispatcherType.updateRoom, UpdateRoom);
        if (textDifficulty != null) textDifficulty.Value = difficulty == Hard ? "困难场" : "简单场";
    }

    protected override void OnDisable()
    {
        EventDispatcher.RemoveEventListener<List<protocol.RoomShow>>(EventDispatcherType.updateRoomList, UpdateRoomList);
        EventDispatcher.RemoveEventListener<protocol.RoomShow>(EventDispatcherType.updateRoom, UpdateRoom);
    }

    public void UpdateRoomList(List<protocol.RoomShow> rooms)
    {
        listRoom.Clear();
        listRoom.AddRange(rooms);
    }

    public void UpdateRoom(protocol.RoomShow room)
    {
        int i = listRoom.FindIndex(r => r.id == room.id);
        if (i >= 0) listRoom[i] = room; else listRoom.Add(room);
    }

    static void Join(int id, string? pwd = null)
    {
        AudioManager.Instance?.PlaySound("click");
        var request = new RequestJoinRoom { id = id };
        if (pwd != null) request.pwd = pwd;
        Network.Instance?.SendCmd(request);
    }

    public void OnShortcutEnterClick() => Join(0);
    public void OnRoomItemClick(protocol.RoomShow room) => Join(room.id);

    public void OnSearchClick()
    {
        if (TypedRoom() is { } id) Join(id);
    }

    public void OnEnterRoomWithPassword()
    {
        if (TypedRoom() is { } id) Join(id, inputPassword?.Text ?? "");
    }

    int? TypedRoom()
    {
        if (int.TryParse(inputRoomId?.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)) return id;
        Log.Info($"PVPUI: '{inputRoomId?.Text}' is no room number; nothing sent");
        return null;
    }

    public void OnCreateRoomClick()
    {
        AudioManager.Instance?.PlaySound("click");
        Network.Instance?.SendCmd(new RequestCreateRoom { name = inputRoomName?.Text ?? "", pwd = inputRoomPassword?.Text ?? "" });
    }

    public void OnExitClick()
    {
        AudioManager.Instance?.PlaySound("click_off");
        Network.Instance?.SendCmd(new RequestJoinFightHall { type = 2 });
        GameObject.SetActive(false);
        UIRoot.Instance?.ShowCityUI();
    }

    public static PVPUI Build(Transform parent)
    {
        var panel = PanelKit.Panel(parent, "PVPPanel", "对战大厅", new Color(0.88f, 0.86f, 0.96f));
        var pvp = panel.AddComponent<PVPUI>();
        PanelKit.BackButton(panel.Transform, pvp.OnExitClick);
        pvp.textDifficulty = PanelKit.Label(panel.Transform, "Difficulty", "", new Vector2(0, 240), new Vector2(300, 50), 32);
        PanelKit.Button(panel.Transform, "ShortcutButton", "快速加入", new Vector2(-300, 120), pvp.OnShortcutEnterClick);
        pvp.inputRoomId = PanelKit.Input(panel.Transform, "InputRoomId", new Vector2(-40, 120), new Vector2(200, 60));
        pvp.inputPassword = PanelKit.Input(panel.Transform, "InputPassword", new Vector2(180, 120), new Vector2(200, 60));
        PanelKit.Button(panel.Transform, "SearchButton", "搜 索", new Vector2(400, 120), pvp.OnSearchClick, new Vector2(150, 60));
        pvp.inputRoomName = PanelKit.Input(panel.Transform, "InputRoomName", new Vector2(-40, 20), new Vector2(200, 60));
        pvp.inputRoomPassword = PanelKit.Input(panel.Transform, "InputRoomPassword", new Vector2(180, 20), new Vector2(200, 60));
        PanelKit.Button(panel.Transform, "CreateButton", "创建房间", new Vector2(400, 20), pvp.OnCreateRoomClick, new Vector2(150, 60));
        panel.SetActive(false);
        return pvp;
    }
}

/// <summary>
/// A PVP room with its seats. The reply to leaving (2082) is registered each time the room is shown and never
/// removed; leaving opens the lobby again.
/// </summary>
public class RoomUI : Component
{
    public protocol.Room? room;
    public Text? textRoom;

    protected override void OnEnable() =>
        Network.Instance?.RegisterHandler((int)protocol.SToC.RESPONSELEAVEROOM, OnNetLeaveRoom);

    public void Show(protocol.Room room)
    {
        GameObject.SetActive(true);
        this.room = room;
        if (textRoom != null)
            textRoom.Value = string.Format(CultureInfo.InvariantCulture, "房间 {0}  {1} 人", room.id, room.roomRoleList.Count);
    }

    public void OnExitClick()
    {
        AudioManager.Instance?.PlaySound("click_off");
        Network.Instance?.SendCmd(new RequestLeaveRoom());
    }

    public void OnNetLeaveRoom(Response response)
    {
        var reply = response.Parse<protocol.ResponseLeaveRoom>();
        if (reply == null || reply.errorId != 0) return;
        GameObject.SetActive(false);
        UIRoot.Instance?.ShowPvPUI();
    }

    public void OnReadyClick()
    {
        AudioManager.Instance?.PlaySound("click");
        Network.Instance?.SendCmd(new RequestUpdateRoomRole { status = 1, queue = -1, position = -1 });
    }

    /// <summary>A tap on a seat: an empty one is taken.</summary>
    public void OnPlayerItemClick(int team, int seat, bool empty)
    {
        if (!empty) return;
        AudioManager.Instance?.PlaySound("click");
        Network.Instance?.SendCmd(new RequestUpdateRoomRole { status = -1, queue = team, position = seat });
    }

    public static RoomUI Build(Transform parent)
    {
        var panel = PanelKit.Panel(parent, "RoomPanel", "房间", new Color(0.86f, 0.90f, 0.98f));
        var ui = panel.AddComponent<RoomUI>();
        PanelKit.BackButton(panel.Transform, ui.OnExitClick);
        ui.textRoom = PanelKit.Label(panel.Transform, "RoomText", "", new Vector2(0, 200), new Vector2(600, 50), 30);
        PanelKit.Button(panel.Transform, "ReadyButton", "准 备", new Vector2(0, -250), ui.OnReadyClick);
        panel.SetActive(false);
        return ui;
    }
}
