using System.Numerics;
using Engine;

/// <summary>
/// The player's own avatar at the station, steered by the tilt (the arrow keys on the desktop). When things run: it
/// reports its place once before its first frame step, then its frame step (only while the hub is shown) walks it
/// and reports at most once a second while it walks and once whenever it stops.
/// </summary>
public class ToyInCity : BasePlayer
{
    public AssembleToy? frontAssemble;
    public AssembleToy? rightAssemble;
    public Vector2 dest;
    public Vector2 dir;
    public float xm = 30, ym = 30;
    public float lastMoveTime;
    public float TimeInterval = 1f;

    /// <summary>Names the avatar and dresses both views in the outfit being worn by the current model.</summary>
    public void Set(string name, int lv)
    {
        ShowName(name);
        var role = PlayerData.Instance?.Role;
        var list = new List<int>();
        int model = role?.curRoleId ?? 0;
        var worn = role?.roleList.Find(r => r != null && r.id == model)?.cupboardList.Find(c => c != null && c.id == 0)?.partList;
        PlaceName(worn);
        if (worn != null)
            foreach (var id in new[] { worn.part1, worn.part2, worn.part3, worn.part4, worn.part5, worn.part6, worn.part7, worn.part8, worn.part9 })
                if (id != 0) list.Add(id);
        frontAssemble?.Create(list, model, AvatarView.Front, () => frontSkeletonGraphic = FrontBuilt(frontAssemble));
        rightAssemble?.Create(list, model, AvatarView.Side, () => rightSkeletonGraphic = SideBuilt(rightAssemble));
    }

    public void ChangeDirection(Vector2 dir) => this.dir = dir;

    public override void SetLayer(int layer) => SetLayer(frontAssemble, rightAssemble, layer);

    protected override void Start()
    {
        colliderSide = ColliderSide.None;
        actionState = ActionState.idle;
        Report(StationPosition, dir, 0.0);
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
        dest = StationPosition + dir;
        MoveBody(rigiddoby, Transform, dest);
        dir = Vector2.Normalize(dir);

        if (MathF.Abs(dir.Y) > MathF.Abs(dir.X) && dir.Y < 0)
        {
            if (colliderSide.HasFlag(ColliderSide.Down)) { Idle(); return; }
            if (actionState != ActionState.frontWalk)
            {
                FrontView("walkfront");
                actionState = ActionState.frontWalk;
            }
        }
        else if (MathF.Abs(dir.Y) > MathF.Abs(dir.X))
        {
            if (colliderSide.HasFlag(ColliderSide.Up)) { Idle(); return; }
            if (actionState != ActionState.backWalk)
            {
                // Walking away shows the side view, which keeps its "walk".
                Show(frontSkeletonGraphic, false);
                Show(rightSkeletonGraphic, true);
                Face(rightSkeletonGraphic, dir.X);
                actionState = ActionState.backWalk;
            }
        }
        else
        {
            // A tie walks sideways.
            if (BlockedSideways(dir.X)) { Idle(); return; }
            WalkSideways(dir.X);
        }

        if (Time.Now - lastMoveTime > TimeInterval)
        {
            lastMoveTime = Time.Now;
            Report(dest, dir, 1.0);
        }
    }

    /// <summary>Stops: the front view at rest, and one report of where the avatar stands (speed 0).</summary>
    public override void Idle()
    {
        if (!Rest()) return;
        dir.X /= xm;
        dir.Y /= ym;
        dest = StationPosition + dir;
        Report(dest, dir, 0.0);
    }

    /// <summary>At the first step of a contact the front view shows at rest; the walk state stays.</summary>
    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        Log.Info("ToyInCity: contact");
        FrontView("idel");
    }

    static void Report(Vector2 point, Vector2 direction, double speed) =>
        Network.Instance?.SendCmd(new RequestStationLocation
        {
            point = new protocol.PointDouble { x = point.X, y = point.Y },
            direction = new protocol.PointDouble { x = direction.X, y = direction.Y },
            speed = speed,
        });

    /// <summary>The own avatar under the station at <paramref name="position"/> (world units).</summary>
    public static ToyInCity Build(Transform station, Vector2 position)
    {
        var (front, side) = BuildAvatar("Toy", station, out ToyInCity toy);
        toy.Transform.LocalPosition = new Vector3(position, 0);
        (toy.frontAssemble, toy.rightAssemble) = (front, side);
        return toy;
    }
}
