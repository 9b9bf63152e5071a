using System.Numerics;
using Engine;

/// <summary>
/// The city's walking area. From its start it hears the other players come, go and move, and keeps one marker per
/// player under itself; the player's own walker lives here too.
/// </summary>
public class Station : Component
{
    public ToyInCity? toy;
    /// <summary>The other players' markers by player id, in arrival order.</summary>
    public readonly List<(int Id, GameObject Avatar)> listOtherPlayer = new();

    protected override void Start()
    {
        EventDispatcher.AddEventListener<protocol.Passenger>(EventDispatcherType.PlayerEnter, PlayerEnter);
        EventDispatcher.AddEventListener<int>(EventDispatcherType.PlayerExit, PlayerExit);
        EventDispatcher.AddEventListener<int, Vector3>(EventDispatcherType.PlayerMove, PlayerMove);
    }

    public void PlayerEnter(protocol.Passenger passenger)
    {
        if (IsDestroyed || passenger.player == null) return;
        var go = GameObject.CreateUI("Player" + passenger.player.id, Transform);
        PanelKit.Place((RectTransform)go.Transform, Vector2.Zero, new Vector2(60, 60));
        go.AddComponent<UIImage>().Color = new Color(0.95f, 0.80f, 0.35f);
        PanelKit.Label(go.Transform, "Name", RichText.Escape(passenger.player.name ?? ""), new Vector2(0, 50), new Vector2(200, 36), 22);
        go.Transform.Position = new Vector3((float)(passenger.point?.x ?? 0), (float)(passenger.point?.y ?? 0), 0);
        listOtherPlayer.Add((passenger.player.id, go));
    }

    public void PlayerExit(int playerID)
    {
        if (IsDestroyed) return;
        int i = listOtherPlayer.FindIndex(p => p.Id == playerID);
        if (i < 0) return;
        GameObject.Destroy(listOtherPlayer[i].Avatar);
        listOtherPlayer.RemoveAt(i);
    }

    public void PlayerMove(int playerID, Vector3 dest)
    {
        if (IsDestroyed) return;
        var entry = listOtherPlayer.Find(p => p.Id == playerID);
        if (entry.Avatar != null) entry.Avatar.Transform.Position = dest;
    }

    public static Station Build(Transform parent)
    {
        var go = GameObject.CreateUI("Station", parent);
        PanelKit.Place((RectTransform)go.Transform, new Vector2(0, 60), new Vector2(1100, 260));
        go.AddComponent<UIImage>().Color = new Color(0.62f, 0.82f, 0.60f);
        var station = go.AddComponent<Station>();
        station.toy = ToyInCity.Build(go.Transform);
        return station;
    }
}

/// <summary>
/// The player's own walker. The tilt steers it (the arrow keys on the desktop); its position goes to the server when
/// it starts, at most once a second while it walks, and when it stops.
/// </summary>
public class ToyInCity : Component
{
    public Vector2 dest;
    public Vector2 dir;
    public float xm = 30, ym = 30;
    public float lastMoveTime;
    public float TimeInterval = 1f;
    public bool walking;

    protected override void Start()
    {
        walking = false;
        var p = Transform.Position;
        Send(new Vector2(p.X, p.Y), dir, 0);
    }

    protected override void Update()
    {
        var acc = Input.Acceleration;
        dir.X = acc.X;
        dir.Y = Math.Clamp(acc.Y * 2 + 1, -1, 1);
        if (MathF.Abs(dir.Y) < 0.5f && MathF.Abs(dir.X) < 0.5f)
        {
            Idle();
            return;
        }
        dir.X /= xm;
        dir.Y /= ym;
        var p = Transform.Position;
        dest = new Vector2(p.X, p.Y) + dir;
        Transform.Position = new Vector3(dest, p.Z);
        dir = Vector2.Normalize(dir);
        walking = true;
        if (Time.Now - lastMoveTime > TimeInterval)
        {
            lastMoveTime = Time.Now;
            Send(dest, dir, 1.0);
        }
    }

    public void Idle()
    {
        if (!walking) return;
        walking = false;
        dir = new Vector2(dir.X / xm, dir.Y / ym);
        var p = Transform.Position;
        dest = new Vector2(p.X, p.Y) + dir;
        Send(dest, dir, 0.0);
    }

    static void Send(Vector2 point, Vector2 direction, double speed) =>
        Network.Instance?.SendCmd(new RequestStationLocation
        {
            point = new protocol.PointDouble { x = point.X, y = point.Y },
            direction = new protocol.PointDouble { x = direction.X, y = direction.Y },
            speed = speed,
        });

    public static ToyInCity Build(Transform parent)
    {
        var go = GameObject.CreateUI("Toy", parent);
        PanelKit.Place((RectTransform)go.Transform, Vector2.Zero, new Vector2(60, 80));
        go.AddComponent<UIImage>().Color = new Color(0.95f, 0.45f, 0.40f);
        PanelKit.Label(go.Transform, "Name", "我", new Vector2(0, 60), new Vector2(200, 36), 22);
        return go.AddComponent<ToyInCity>();
    }
}
