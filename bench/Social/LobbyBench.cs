/*
 * Feeds the PVP lobby made-up room data through EventDispatcher. Build opens the lobby with a full
 * list, and the action it returns raises the list and single-room events before stepping the host.
 * Room derives its values from id and frame alone, so runs are repeatable.
 */
using Engine;
using protocol;

/// <summary>The PVP lobby with 200 rooms: a full list every second and a one-room change every frame.</summary>
sealed class LobbyBench : SocialCase
{
    const int Rooms = 200;

    public override string What => $"the PVP lobby with {Rooms} rooms, a full list every second and a one-room update every frame";

    /// <summary>
    /// Room(3, 1) has 4 players: queues 1, 2, 1, 2 at positions 1, 1, 2, 2. The list length equals
    /// playerNum.
    /// </summary>
    static RoomShow Room(int id, int frame) => new()
    {
        id = id, name = "房间" + id, isSecret = id % 5 == 0 ? 1 : -1, isPlaying = (id + frame) % 7 == 0, playerNum = (id + frame) % 5,
        list = Enumerable.Range(0, (id + frame) % 5).Select(i => new RoomShowOne { queue = i % 2 + 1, position = i / 2 + 1, status = (id + i) % 2 }).ToList(),
    };

    public override Action Build(Action step)
    {
        var lobby = PVPUI.Build(Canvas());
        lobby.GameObject.SetActive(true);
        EventDispatcher.TriggerEvent(EventDispatcherType.updateRoomList, Enumerable.Range(1, Rooms).Select(i => Room(i, 0)).ToList());
        int frame = 0;
        return () =>
        {
            frame++;
            // A timing round is 30 frames, so each holds exactly one full list.
            if (frame % 30 == 0)
                EventDispatcher.TriggerEvent(EventDispatcherType.updateRoomList, Enumerable.Range(1, Rooms).Select(i => Room(i, frame)).ToList());
            EventDispatcher.TriggerEvent(EventDispatcherType.updateRoom, Room(frame % Rooms + 1, frame));
            step();
        };
    }
}
