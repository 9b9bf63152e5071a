using System.Numerics;
using Engine;

/// <summary>
/// The base of the avatars at the city station: the player id it shows, its two views (front and side, one
/// visible at a time), the builders of those views, its name label and its body, and the walls it touches.
/// The station's children live in world units; an avatar's position is its place in the station.
/// </summary>
public class BasePlayer : Component
{
    [Flags]
    public enum ColliderSide { None = 0, Left = 1, Right = 4, Up = 8, Down = 16 }

    public enum ActionState { none = 0, frontWalk = 1, backWalk = 2, leftWalk = 4, rightWalk = 8, Walk = 15, idle = 16 }

    /// <summary>The side view faces right at this scale; a negative x mirrors it to face left.</summary>
    public const float ViewScale = 50;

    /// <summary>The player id of the passenger shown; the own avatar keeps 0.</summary>
    public int ID;

    // Both avatars have these, under these names: the two views, the name label, the body, the walls in contact
    // and the walk state.
    public SkeletonAnimation? frontSkeletonGraphic;
    public SkeletonAnimation? rightSkeletonGraphic;
    public Text? textName;
    public Rigidbody2D? rigiddoby;
    public ColliderSide colliderSide;
    public ActionState actionState;

    public virtual void SetLayer(int layer) { }

    /// <summary>The avatar stops; each kind says how.</summary>
    public virtual void Idle() { }

    /// <summary>Walking sideways towards a wall in contact on that side.</summary>
    protected bool BlockedSideways(float x) =>
        (x < 0 && colliderSide.HasFlag(ColliderSide.Left)) || (x >= 0 && colliderSide.HasFlag(ColliderSide.Right));

    /// <summary>Walking sideways: the side view, facing the way of <paramref name="x"/>.</summary>
    protected void WalkSideways(float x)
    {
        actionState = ActionState.Walk;
        Show(rightSkeletonGraphic, true);
        Show(frontSkeletonGraphic, false);
        Face(rightSkeletonGraphic, x);
    }

    /// <summary>The front view playing <paramref name="animation"/> looping; the side view hidden.</summary>
    protected void FrontView(string animation)
    {
        Show(rightSkeletonGraphic, false);
        Show(frontSkeletonGraphic, true);
        Play(frontSkeletonGraphic, animation);
    }

    /// <summary>Rests: nothing when already resting; otherwise the front view plays "idel". Returns whether it was walking.</summary>
    protected bool Rest()
    {
        if (actionState == ActionState.idle) return false;
        actionState = ActionState.idle;
        FrontView("idel");
        return true;
    }

    /// <summary>Names the avatar (players' names are never markup).</summary>
    protected void ShowName(string? name)
    {
        if (textName != null) textName.Value = RichText.Escape(name ?? "");
    }

    /// <summary>Heights of the name over the feet, in world units: just over the hair, and clear of the tallest hat.</summary>
    public const float NameHeight = 1.55f, NameHeightOverHat = 1.8f;

    /// <summary>Puts the name over the head; a hat of the outfit (its headwear part) would hide it lower down.</summary>
    protected void PlaceName(protocol.Part? outfit)
    {
        if (textName != null) textName.Transform.LocalPosition = new Vector3(0, outfit is { part2: not 0 } ? NameHeightOverHat : NameHeight, 0);
    }

    /// <summary>The front and side view of both builders, then the label with them.</summary>
    protected void SetLayer(AssembleToy? front, AssembleToy? side, int layer)
    {
        SetLayer(front, layer);
        SetLayer(side, layer);
        SetLabelLayer(textName, layer);
    }

    /// <summary>A lasting contact with a wall marks its side.</summary>
    protected override void OnCollisionStay2D(Collision2D collision) => colliderSide |= SideOf(collision.GameObject.Name);

    /// <summary>
    /// A contact that ends clears its wall's side. (Flipping the bit instead would leave a side blocked in open ground
    /// after a contact that ended before it had lasted a step.)
    /// </summary>
    protected override void OnCollisionExit2D(Collision2D collision) => colliderSide &= ~SideOf(collision.GameObject.Name);

    /// <summary>The wall a collider's name stands for; any other name is no wall.</summary>
    public static ColliderSide SideOf(string name) => name switch
    {
        "UpCollider" => ColliderSide.Up,
        "DownCollider" => ColliderSide.Down,
        "LeftCollider" => ColliderSide.Left,
        "RightCollider" => ColliderSide.Right,
        _ => ColliderSide.None,
    };

    /// <summary>The avatar's place in the station, in world units.</summary>
    public Vector2 StationPosition
    {
        get { var p = Transform.LocalPosition; return new Vector2(p.X, p.Y); }
    }

    /// <summary>Moves the body to a place in the station in the next physics step (the body lives in the canvas).</summary>
    protected static void MoveBody(Rigidbody2D? body, Transform self, Vector2 stationPoint)
    {
        if (body == null) return;
        var parent = self.Parent;
        var world = parent == null ? new Vector3(stationPoint, 0) : parent.TransformPoint(new Vector3(stationPoint, 0));
        body.MovePosition(new Vector2(world.X, world.Y));
    }

    // ---- the two views ----

    /// <summary>The front view once built: "idel" looping at the view scale.</summary>
    protected static SkeletonAnimation? FrontBuilt(AssembleToy builder)
    {
        var view = builder.skeletonAnimation;
        if (view == null) return null;
        view.State?.SetAnimation(0, "idel", true);
        view.Transform.LocalScale = new Vector3(ViewScale, ViewScale, ViewScale);
        return view;
    }

    /// <summary>The side view once built: "walk" looping at the view scale, hidden.</summary>
    protected static SkeletonAnimation? SideBuilt(AssembleToy builder)
    {
        var view = builder.skeletonAnimation;
        if (view == null) return null;
        view.State?.SetAnimation(0, "walk", true);
        view.Transform.LocalScale = new Vector3(ViewScale, ViewScale, ViewScale);
        view.GameObject.SetActive(false);
        return view;
    }

    protected static void Show(SkeletonAnimation? view, bool on)
    {
        if (view != null && !view.IsDestroyed) view.GameObject.SetActive(on);
    }

    protected static void Play(SkeletonAnimation? view, string name)
    {
        if (view?.State == null || view.IsDestroyed) return;
        view.State.SetAnimation(0, name, true);
        view.TimeScale = 1;
    }

    /// <summary>The side view faces left for a negative x, right otherwise.</summary>
    protected static void Face(SkeletonAnimation? view, float x)
    {
        if (view == null || view.IsDestroyed) return;
        view.Transform.LocalScale = new Vector3(x < 0 ? -ViewScale : ViewScale, ViewScale, ViewScale);
    }

    protected static void SetLayer(AssembleToy? builder, int layer)
    {
        if (builder != null && !builder.IsDestroyed) builder.SetLayer(layer, "UI");
    }

    /// <summary>The name label goes with its avatar in the station's drawing order.</summary>
    protected static void SetLabelLayer(Text? label, int layer)
    {
        if (label == null) return;
        label.SortingLayer = SortingLayers.UI;
        label.SortingOrder = layer;
    }

    /// <summary>
    /// Builds one avatar object under <paramref name="parent"/>: body, the two builders and the name label over its
    /// head; a failed build of a view leaves that view empty, so that nothing touches the avatar it took away.
    /// </summary>
    protected static (AssembleToy Front, AssembleToy Side) BuildAvatar<T>(string name, Transform parent, out T avatar) where T : BasePlayer, new()
    {
        var go = new GameObject(name, parent);
        go.Layer = Station.AvatarLayer;
        var body = go.AddComponent<Rigidbody2D>();
        body.GravityScale = 0;
        var feet = go.AddComponent<CircleCollider2D>();
        feet.Radius = 0.22f;
        feet.Offset = new Vector2(0, 0.12f);
        AssembleToy Builder(string n)
        {
            var b = new GameObject(n, go.Transform) { Layer = Station.AvatarLayer };
            // The views are scaled by 50; the builder brings the avatar to about 1.3 units tall.
            b.Transform.LocalScale = new Vector3(Station.AvatarScale / ViewScale, Station.AvatarScale / ViewScale, 1);
            return b.AddComponent<AssembleToy>();
        }
        var front = Builder("FrontAssemble");
        var side = Builder("RightAssemble");
        // The label is drawn in canvas units over the avatar's head.
        var label = PanelKit.OnColour(PanelKit.Label(go.Transform, "Name", "", new Vector2(0, NameHeight), new Vector2(240, 34), 22));
        label.Transform.LocalScale = new Vector3(1 / Station.UnitsToCanvas, 1 / Station.UnitsToCanvas, 1);
        var self = avatar = go.AddComponent<T>();
        (self.textName, self.rigiddoby) = (label, body);
        front.CreateFailed += () => self.frontSkeletonGraphic = null;
        side.CreateFailed += () => self.rightSkeletonGraphic = null;
        return (front, side);
    }
}
