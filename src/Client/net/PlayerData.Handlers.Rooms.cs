using System.Numerics;
using Engine;
using protocol;

// The other players at the city station and the PVP lobby and rooms. The model keeps only the station's
// passengers and the room last entered; everything else passes straight on to the screens.
public partial class PlayerData
{
    // ---- the city station ----

    public void ReportLocation(Response response)
    {
        var report = Read<ReportStationLocation>(response);
        if (report == null || Lacks(report.point, response, $"move of player {report.passengerId} without a point")) return;
        // Walkers move on the ground plane; direction and speed are the walker's own business.
        var point = report.point!;
        EventDispatcher.TriggerEvent(EventDispatcherType.PlayerMove, report.passengerId, new Vector3((float)point.x, (float)point.y, 0));
    }

    public void ReportInAndOutStation(Response response)
    {
        var report = ReadForRole<protocol.ReportInAndOutStation>(response);
        if (report == null) return;
        switch (report.type)
        {
            case 1:
                if (Lacks(report.passenger?.player, response, "arrival without a player card")) return;
                Role!.passengers.Add(report.passenger!);
                EventDispatcher.TriggerEvent(EventDispatcherType.PlayerEnter, report.passenger);
                break;
            case 2:
                Role!.passengers.RemoveAll(p => p?.player != null && p.player.id == report.passengerId);
                EventDispatcher.TriggerEvent(EventDispatcherType.PlayerExit, report.passengerId);
                break;
        }
    }

    // ---- the PVP lobby and rooms ----

    public void OnNetEnterHall(Response response)
    {
        var reply = Read<ResponseJoinFightHall>(response);
        if (reply == null || reply.errorId != 0) return;
        EventDispatcher.TriggerEvent(EventDispatcherType.updateRoomList, reply.roomList);
    }

    public void OnNetCreateRoom(Response response)
    {
        var reply = Read<ResponseCreateRoom>(response);
        if (reply == null || reply.errorId != 0) return;
        EnterRoom(response, reply.room);
    }

    public void OnNetJoinRoom(Response response)
    {
        var reply = Read<ResponseJoinRoom>(response);
        if (reply == null || reply.errorId != 0) return;
        EnterRoom(response, reply.room);
    }

    void EnterRoom(Response response, Room? room)
    {
        if (Lacks(room, response, "room entered but not sent")) return;
        currentRoom = room!;
        UIRoot.Instance?.ShowRoomUI(room!);
    }

    public void OnNetUpdateRoom(Response response)
    {
        var report = Read<ReportRoom>(response);
        if (report == null || Lacks(report.room, response, "report without a room")) return;
        EventDispatcher.TriggerEvent(EventDispatcherType.updateRoom, report.room);
    }

    public void OnNetPlayerEnterRoom(Response response)
    {
        var report = Read<ReportAddRoomRole>(response);
        if (report == null || Lacks(report.roomRole, response, "report without a seat")) return;
        EventDispatcher.TriggerEvent(EventDispatcherType.PlayerEnterRoom, report.roomRole);
    }

    public void OnNetUpdateRoomPlayer(Response response)
    {
        var report = Read<ReportUpdateRoomInside>(response);
        if (report == null) return;
        EventDispatcher.TriggerEvent(EventDispatcherType.updatePlayerInRoom, report);
    }

    public void OnNetUpdateRoomSelf(Response response)
    {
        // The room screen decides what a refused seat change means; the reply goes on as it is.
        var reply = Read<ResponseUpdateRoomRole>(response);
        if (reply == null) return;
        EventDispatcher.TriggerEvent(EventDispatcherType.updateSelfInRoom, reply);
    }
}
