using System.Numerics;
using Engine;

/// <summary>
/// The city station: the walking area behind the hub, in world units, with the own avatar and one avatar per other
/// player there. When things run: its listeners are added in its creation hook, so that they hear arrivals,
/// departures and moves while the hub is hidden too; each showing brings the avatars in line with the player model;
/// every physics step orders the avatars by height, the lowest on the screen drawn in front.
/// </summary>
public class Station : Component
{
    /// <summary>Canvas units in one world unit of the station.</summary>
    public const float UnitsToCanvas = 100;
    /// <summary>An avatar at scale 1 stands about 2.2 units tall; at the station it stands about 1.3.</summary>
    public const float AvatarScale = 0.6f;
    /// <summary>The object layer of the avatars: they walk through one another and stop only at the walls.</summary>
    public const int AvatarLayer = 9;
    /// <summary>The walkable area between the walls, in world units around the station's centre.</summary>
    public static readonly Rect WalkArea = new(-5.6f, -1.9f, 11.2f, 3.1f);

    public ToyInCity? toy;
    /// <summary>Makes another player's avatar under the station (the template of the avatars).</summary>
    public Func<Transform, OtherPlayer> otherPlayerTemplate = t => OtherPlayer.Build(t);
    /// <summary>Every avatar at the station, the own one included.</summary>
    public readonly List<BasePlayer> listOtherPlayer = new();

    protected override void Awake()
    {
        EventDispatcher.AddEventListener<protocol.Passenger>(EventDispatcherType.PlayerEnter, PlayerEnter);
        EventDispatcher.AddEventListener<int>(EventDispatcherType.PlayerExit, PlayerExit);
        EventDispatcher.AddEventListener<int, Vector3>(EventDispatcherType.PlayerMove, PlayerMove);
        Physics2D.IgnoreLayerCollision(AvatarLayer, AvatarLayer);
        if (toy != null) listOtherPlayer.Add(toy);
    }

    /// <summary>Every showing: avatars for passengers not shown yet, and none for players gone.</summary>
    protected override void OnEnable()
    {
        var passengers = PlayerData.Instance?.Role?.passengers;
        if (passengers == null) return;
        foreach (var passenger in passengers.ToArray())
        {
            if (passenger?.player == null) continue;
            int id = passenger.player.id;
            if (!listOtherPlayer.Exists(p => p.ID == id)) PlayerEnter(passenger);
        }
        for (int i = listOtherPlayer.Count - 1; i >= 0; i--)
        {
            var avatar = listOtherPlayer[i];
            if (avatar == toy || passengers.Exists(p => p?.player?.id == avatar.ID)) continue;
            Remove(i);
        }
    }

    /// <summary>An arrival: an avatar of that player replaces any shown already (a player back within the grace period enters again).</summary>
    public void PlayerEnter(protocol.Passenger passenger)
    {
        if (IsDestroyed) return;
        if (passenger?.player == null)
        {
            Log.Warn("Station: an arrival without a player card; ignored");
            return;
        }
        int id = passenger.player.id;
        RemoveOthers(id);
        var point = passenger.point;
        var at = point != null && double.IsFinite(point.x) && double.IsFinite(point.y) ? new Vector2((float)point.x, (float)point.y) : Vector2.Zero;
        var other = Runtime.Build(() => otherPlayerTemplate(Transform));
        other.Transform.LocalPosition = new Vector3(at, 0);
        other.Transform.LocalScale = Vector3.One;
        other.GameObject.SetActive(true);
        other.Set(passenger.player.name ?? "", passenger.player.lv, id, passenger.part, passenger.roleId);
        listOtherPlayer.Add(other);
    }

    /// <summary>A departure removes every avatar of that player; the own avatar is never one of them.</summary>
    public void PlayerExit(int playerID)
    {
        if (IsDestroyed) return;
        RemoveOthers(playerID);
    }

    public void PlayerMove(int playerID, Vector3 dest)
    {
        if (IsDestroyed || !float.IsFinite(dest.X) || !float.IsFinite(dest.Y)) return;
        var avatar = listOtherPlayer.Find(p => p != toy && p.ID == playerID);
        if (avatar is OtherPlayer other) other.MoveTo(dest);
    }

    void RemoveOthers(int playerID)
    {
        for (int i = listOtherPlayer.Count - 1; i >= 0; i--)
            if (listOtherPlayer[i] != toy && listOtherPlayer[i].ID == playerID) Remove(i);
    }

    void Remove(int i)
    {
        var avatar = listOtherPlayer[i];
        listOtherPlayer.RemoveAt(i);
        if (!avatar.IsDestroyed) GameObject.Destroy(avatar.GameObject);
    }

    readonly List<BasePlayer> _sorted = new();

    /// <summary>Highest on the screen first; the avatar at index i draws at order i + 6, so lower ones cover higher ones.</summary>
    protected override void FixedUpdate()
    {
        _sorted.Clear();
        foreach (var p in listOtherPlayer) if (!p.IsDestroyed) _sorted.Add(p);
        _sorted.Sort(static (a, b) => b.Transform.Position.Y.CompareTo(a.Transform.Position.Y));
        for (int i = 0; i < _sorted.Count; i++) _sorted[i].SetLayer(i + 6);
    }

    /// <summary>
    /// The station under <paramref name="parent"/>, centred at <paramref name="centre"/> (canvas units): the ground
    /// picture, the four walls round the walking area, and the own avatar. Its children are drawn as one group.
    /// </summary>
    public static Station Build(Transform parent, Vector2 centre) => Runtime.Build(() =>
    {
        // One build unit: the creation hook finds the own avatar already made.
        var go = new GameObject("Station", parent);
        go.Transform.LocalPosition = new Vector3(centre, 0);
        go.Transform.LocalScale = new Vector3(UnitsToCanvas, UnitsToCanvas, 1);
        go.AddComponent<SortingGroup>();
        var station = go.AddComponent<Station>();

        var a = WalkArea;
        const float thick = 0.5f;
        Wall(go.Transform, "UpCollider", new Vector2(a.X + a.Width / 2, a.YMax + thick / 2), new Vector2(a.Width + 2 * thick, thick));
        Wall(go.Transform, "DownCollider", new Vector2(a.X + a.Width / 2, a.Y - thick / 2), new Vector2(a.Width + 2 * thick, thick));
        Wall(go.Transform, "LeftCollider", new Vector2(a.X - thick / 2, a.Y + a.Height / 2), new Vector2(thick, a.Height));
        Wall(go.Transform, "RightCollider", new Vector2(a.XMax + thick / 2, a.Y + a.Height / 2), new Vector2(thick, a.Height));

        station.toy = ToyInCity.Build(go.Transform, new Vector2(0, a.Y + 0.9f));
        return station;
    });

    static void Wall(Transform station, string name, Vector2 centre, Vector2 size)
    {
        var wall = new GameObject(name, station);
        wall.Transform.LocalPosition = new Vector3(centre, 0);
        wall.AddComponent<BoxCollider2D>().Size = size;
    }
}
