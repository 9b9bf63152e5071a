using System.Numerics;
using Engine;

/// <summary>
/// Another player's avatar at the station. It walks at one world unit a second to the point the server reported
/// last, in physics steps, and rests within 0.1 of it. Before its first step it stands idle.
/// </summary>
public class OtherPlayer : BasePlayer
{
    public const float Speed = 1f;
    public const float Arrived = 0.1f;

    public AssembleToy? frontAssembleToy, rightAssembleToy;
    public Vector3 dir;
    public bool Moveing;
    public Vector3 targetDest;

    public void Set(string name, int lv, int id, protocol.Part? part, int modelID)
    {
        ID = id;
        ShowName(name);
        PlaceName(part);
        frontAssembleToy?.Create(part, modelID, AvatarView.Front, () => frontSkeletonGraphic = FrontBuilt(frontAssembleToy));
        rightAssembleToy?.Create(part, modelID, AvatarView.Side, () => rightSkeletonGraphic = SideBuilt(rightAssembleToy));
    }

    protected override void Start()
    {
        colliderSide = ColliderSide.None;
        actionState = ActionState.none;
        Idle();
    }

    public override void Idle() => Rest();

    public void MoveTo(Vector3 dest)
    {
        Moveing = true;
        Log.Info("MoveTo:" + dest);
        actionState = ActionState.Walk;
        targetDest = dest;
        var p = StationPosition;
        var d = new Vector3(dest.X - p.X, dest.Y - p.Y, 0);
        // A point where the avatar already stands has no direction; the next step finds it arrived.
        dir = d.LengthSquared() > 0 ? Vector3.Normalize(d) : Vector3.Zero;
    }

    public void ChangeDirection(Vector2 dir) => this.dir = new Vector3(dir, 0);

    public void ReachedCallback(bool b) => Idle();

    public override void SetLayer(int layer) => SetLayer(frontAssembleToy, rightAssembleToy, layer);

    /// <summary>A blocked avatar stays on its way: its body still moves every step while it shows the idle front view.</summary>
    protected override void FixedUpdate()
    {
        if (!Moveing) return;
        var p = StationPosition;
        if (Vector2.Distance(p, new Vector2(targetDest.X, targetDest.Y)) < Arrived)
        {
            Idle();
            Moveing = false;
            return;
        }
        MoveBody(rigiddoby, Transform, p + new Vector2(dir.X, dir.Y) * (Speed * Time.FixedDeltaTime));

        if (MathF.Abs(dir.Y) > MathF.Abs(dir.X))
        {
            if ((dir.Y < 0 && colliderSide.HasFlag(ColliderSide.Down)) || (dir.Y >= 0 && colliderSide.HasFlag(ColliderSide.Up))) { Idle(); return; }
            Show(rightSkeletonGraphic, false);
            Show(frontSkeletonGraphic, true);
            var state = dir.Y < 0 ? ActionState.frontWalk : ActionState.backWalk;
            if (actionState != state)
            {
                Play(frontSkeletonGraphic, dir.Y < 0 ? "walkfront" : "walkback");
                actionState = state;
            }
        }
        else if (BlockedSideways(dir.X)) Idle();
        else WalkSideways(dir.X);
    }

    protected override void OnCollisionEnter2D(Collision2D collision) => Idle();

    /// <summary>The template's make-up: an avatar object under <paramref name="station"/> with its body, builders and label.</summary>
    public static OtherPlayer Build(Transform station, string name = "OtherPlayer")
    {
        var (front, side) = BuildAvatar(name, station, out OtherPlayer other);
        (other.frontAssembleToy, other.rightAssembleToy) = (front, side);
        return other;
    }
}
