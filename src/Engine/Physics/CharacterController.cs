using System.Numerics;

namespace Engine;

/// <summary>Which sides of a controller its last move touched something on.</summary>
[Flags]
public enum CollisionFlags { None = 0, Sides = 1, Above = 2, Below = 4 }

/// <summary>
/// An upright capsule moved by code: <see cref="Move"/> goes as far as it can along the displacement, then
/// slides along what stopped it (up to four surfaces), always keeping <see cref="SkinWidth"/> of clearance.
/// It is grounded when its last move touched something below it. It blocks other shapes like a solid
/// collider; the triggers it passes through, and the solids it touches, reach their hooks in the next
/// physics step. Rotation of the object does not tilt it.
/// </summary>
public sealed class CharacterController : Collider2D
{
    const int MaxSlides = 4;

    float _radius = 0.5f, _height = 2f;
    Vector2 _center;
    readonly List<Collider2D> _solids = new(), _triggers = new();
    readonly List<(Vector2 From, Vector2 Motion)> _path = new();

    /// <summary>Radius in the object's x units.</summary>
    public float Radius { get => _radius; set { _radius = value; ShapeChanged(); } }
    /// <summary>Full height including both caps, in the object's y units; never less than the diameter.</summary>
    public float Height { get => _height; set { _height = value; ShapeChanged(); } }
    /// <summary>Centre of the capsule relative to the object's position, in the object's local units.</summary>
    public Vector2 Center { get => _center; set { _center = value; ShapeChanged(); } }
    /// <summary>Clearance kept between the capsule and what it touches.</summary>
    public float SkinWidth { get; set; } = 0.01f;

    public bool IsGrounded { get; private set; }
    public CollisionFlags CollisionFlags { get; private set; }

    internal struct Touch
    {
        public Collider2D Other;
        public bool Trigger;
        public Vector2 Point;
        /// <summary>From the other collider towards the controller.</summary>
        public Vector2 Normal;
    }

    /// <summary>What the moves since the last physics step touched.</summary>
    internal readonly List<Touch> Touches = new();

    private protected override void Build(in Matrix3x2 world)
    {
        var (sx, sy) = AxisScales(world);
        float r = MathF.Abs(_radius) * sx;
        float half = MathF.Max(MathF.Abs(_height) * sy / 2 - r, 0);
        var c = new Vector2(world.M31 + _center.X * sx, world.M32 + _center.Y * sy);
        var p = AddPiece(2, r);
        p.Verts[0] = c - new Vector2(0, half);
        p.Verts[1] = c + new Vector2(0, half);
    }

    /// <summary>Moves by <paramref name="motion"/> (z is ignored), sliding along solid colliders.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        var d = new Vector2(motion.X, motion.Y);
        Refresh();
        var capsule = Piece(0);
        Gather(capsule, d.Length() + SkinWidth + Geometry2D.Tolerance);

        var flags = CollisionFlags.None;
        var moved = Vector2.Zero;
        flags |= Depenetrate(capsule, ref moved);

        _path.Clear();
        var remaining = d;
        Vector2 lastNormal = default;
        for (int slide = 0; slide < MaxSlides && remaining.LengthSquared() > 1e-14f; slide++)
        {
            if (!FirstHit(capsule, moved, remaining, out float t, out var n, out var point, out var hit))
            {
                _path.Add((moved, remaining));
                moved += remaining;
                remaining = Vector2.Zero;
                break;
            }
            _path.Add((moved, remaining * t));
            moved += remaining * t;
            flags |= Side(-n);
            AddTouch(hit, false, point, -n);

            var rest = remaining * (1 - t);
            float into = Vector2.Dot(rest, n);
            if (into > 0) rest -= n * into;
            // In 2D two surfaces meet in a corner: sliding along the second back into the first goes nowhere.
            if (slide > 0 && Vector2.Dot(rest, lastNormal) > 1e-6f * rest.Length()) rest = Vector2.Zero;
            lastNormal = n;
            remaining = rest;
        }
        if (_path.Count == 0) _path.Add((moved, Vector2.Zero));
        NoteTriggers(capsule);

        if (moved != Vector2.Zero) Transform.Position += new Vector3(moved, 0);
        CollisionFlags = flags;
        IsGrounded = (flags & CollisionFlags.Below) != 0;
        return flags;
    }

    void Gather(ConvexPiece capsule, float reach)
    {
        _solids.Clear();
        _triggers.Clear();
        var own = GameObject;
        foreach (var c in PhysicsWorld.Colliders)
        {
            if (c == this || c.GameObject == own) continue;
            c.Refresh();
            if (!c.BoundsOverlap(capsule.MinX - reach, capsule.MinY - reach, capsule.MaxX + reach, capsule.MaxY + reach)) continue;
            (c.IsTrigger ? _triggers : _solids).Add(c);
        }
    }

    /// <summary>Pushes the capsule out of solids it already overlaps (something moved into it).</summary>
    CollisionFlags Depenetrate(ConvexPiece capsule, ref Vector2 moved)
    {
        var flags = CollisionFlags.None;
        for (int pass = 0; pass < MaxSlides; pass++)
        {
            float deepest = -Geometry2D.Tolerance;
            Collider2D? worst = null;
            Vector2 normal = default, point = default;
            foreach (var c in _solids)
            {
                for (int i = 0; i < c.PieceCount; i++)
                {
                    float s = Geometry2D.Separation(capsule, moved, c.Piece(i), out var n, out var p);
                    if (s < deepest) { deepest = s; worst = c; normal = n; point = p; }
                }
            }
            if (worst == null) break;
            moved -= normal * (SkinWidth - deepest);
            flags |= Side(-normal);
            AddTouch(worst, false, point, -normal);
        }
        return flags;
    }

    bool FirstHit(ConvexPiece capsule, Vector2 at, Vector2 motion, out float t, out Vector2 normal, out Vector2 point, out Collider2D hit)
    {
        t = float.MaxValue;
        normal = default;
        point = default;
        hit = null!;
        foreach (var c in _solids)
        {
            for (int i = 0; i < c.PieceCount; i++)
            {
                var piece = c.Piece(i);
                if (!Geometry2D.TimeOfImpact(capsule.Core, capsule.Radius, at, motion, piece.Core, piece.Radius, SkinWidth,
                        mustApproach: true, out float ti, out var n, out var p) || ti >= t) continue;
                t = ti; normal = n; point = p; hit = c;
            }
        }
        return hit != null;
    }

    void NoteTriggers(ConvexPiece capsule)
    {
        foreach (var c in _triggers)
        {
            bool touched = false;
            for (int i = 0; i < c.PieceCount && !touched; i++)
            {
                var piece = c.Piece(i);
                foreach (var (from, motion) in _path)
                {
                    if (!Geometry2D.TimeOfImpact(capsule.Core, capsule.Radius, from, motion, piece.Core, piece.Radius, 0,
                            mustApproach: false, out _, out var n, out var p)) continue;
                    AddTouch(c, true, p, -n);
                    touched = true;
                    break;
                }
            }
        }
    }

    /// <summary>Which side of the capsule a push along <paramref name="push"/> (towards the capsule) came from.</summary>
    static CollisionFlags Side(Vector2 push) =>
        push.Y > 0.01f ? CollisionFlags.Below : push.Y < -0.01f ? CollisionFlags.Above : CollisionFlags.Sides;

    void AddTouch(Collider2D other, bool trigger, Vector2 point, Vector2 normal) =>
        Touches.Add(new Touch { Other = other, Trigger = trigger, Point = point, Normal = normal });

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Touches.Clear();
    }
}
