using System.Numerics;

namespace Engine;

/// <summary>What a ray met: the collider, the world point, the surface normal there and the distance along the ray.</summary>
public readonly struct RaycastHit2D
{
    public Collider2D? Collider { get; init; }
    public Vector2 Point { get; init; }
    public Vector2 Normal { get; init; }
    public float Distance { get; init; }
    public bool Hit => Collider != null;
    public Transform? Transform => Collider?.Transform;
}

/// <summary>
/// The physics settings and world queries. Queries see every enabled collider on an active object whose
/// layer is in the mask, triggers included, at the shapes' current transforms.
/// </summary>
public static class Physics2D
{
    public static readonly Vector2 DefaultGravity = new(0, -9.81f);
    public const int AllLayers = ~0;

    /// <summary>Colliders on this layer still meet triggers and contacts but take no pointer taps.</summary>
    public const int IgnoreRaycastLayer = 2;

    /// <summary>Every layer that pointer taps look at.</summary>
    public const int RaycastLayers = ~(1 << IgnoreRaycastLayer);
    /// <summary>Solids this close count as touching (a resting body keeps its contact).</summary>
    public const float ContactOffset = 0.01f;

    /// <summary>World units per second squared; back to <see cref="DefaultGravity"/> with every new host.</summary>
    public static Vector2 Gravity { get; set; } = DefaultGravity;

    static readonly bool[,] Ignored = new bool[32, 32];

    /// <summary>
    /// Colliders on objects of these two layers pass through each other without contacts (both ways); every new
    /// host starts with all layers colliding.
    /// </summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        Ignored[layer1 & 31, layer2 & 31] = ignore;
        Ignored[layer2 & 31, layer1 & 31] = ignore;
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => Ignored[layer1 & 31, layer2 & 31];

    internal static void ResetLayerCollisions() => Array.Clear(Ignored);

    /// <summary>The frontmost collider containing the point (see <see cref="OverlapPointAll"/>), or none.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = AllLayers) =>
        Frontmost(OverlapPointAll(point, layerMask));

    /// <summary>
    /// Every collider containing the point, front to back: by the sorting layer and order of the object's renderer
    /// (its own, else the first in its children), then by its place in the last drawn frame, then nearer z first,
    /// then the later enabled first. Objects without a renderer sort as layer 0, order 0.
    /// </summary>
    public static Collider2D[] OverlapPointAll(Vector2 point, int layerMask = AllLayers)
    {
        var found = new List<Collider2D>();
        foreach (var c in PhysicsWorld.Colliders)
            if (InMask(c, layerMask) && c.OverlapPoint(point)) found.Add(c);
        return FrontToBack(found);
    }

    public static Collider2D? OverlapCircle(Vector2 centre, float radius, int layerMask = AllLayers) =>
        Frontmost(OverlapCircleAll(centre, radius, layerMask));

    /// <summary>Every collider the circle overlaps or touches, ordered as <see cref="OverlapPointAll"/>.</summary>
    public static Collider2D[] OverlapCircleAll(Vector2 centre, float radius, int layerMask = AllLayers)
    {
        var found = new List<Collider2D>();
        ReadOnlySpan<Vector2> probe = [centre];
        float r = MathF.Abs(radius);
        foreach (var c in PhysicsWorld.Colliders)
        {
            if (!InMask(c, layerMask)) continue;
            c.Refresh();
            if (!c.BoundsOverlap(centre.X - r, centre.Y - r, centre.X + r, centre.Y + r)) continue;
            for (int i = 0; i < c.PieceCount; i++)
            {
                var piece = c.Piece(i);
                if (Geometry2D.Separation(probe, r, Vector2.Zero, piece.Core, piece.Radius, out _, out _) > 0) continue;
                found.Add(c);
                break;
            }
        }
        return FrontToBack(found);
    }

    /// <summary>
    /// The nearest collider along the ray within <paramref name="distance"/>. A ray starting inside a collider hits it
    /// at its origin, with the normal facing back along the ray.
    /// </summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        if (direction.LengthSquared() < 1e-20f || distance < 0) return default;
        var dir = Vector2.Normalize(direction);
        ReadOnlySpan<Vector2> ray = [origin];
        RaycastHit2D best = default;
        float bestDistance = float.MaxValue;
        foreach (var c in PhysicsWorld.Colliders)
        {
            if (!InMask(c, layerMask)) continue;
            c.Refresh();
            for (int i = 0; i < c.PieceCount; i++)
            {
                var piece = c.Piece(i);
                if (!Geometry2D.RayThroughBox(origin, dir, distance, piece.MinX, piece.MinY, piece.MaxX, piece.MaxY, out float enter, out float exit)
                    || enter > bestDistance) continue;
                float at;
                Vector2 normal;
                if (Geometry2D.Separation(ray, 0, Vector2.Zero, piece.Core, piece.Radius, out _, out _) <= 0)
                {
                    at = 0;
                    normal = -dir;
                }
                else
                {
                    // Sweep only as far as the ray stays in the piece's box: short sweeps keep the fractions precise.
                    float reach = MathF.Min(distance, exit + 2 * Geometry2D.Tolerance);
                    if (!Geometry2D.TimeOfImpact(ray, 0, Vector2.Zero, dir * reach, piece.Core, piece.Radius, 0,
                            mustApproach: true, out float t, out var n, out _)) continue;
                    at = t * reach;
                    normal = -n;
                }
                if (at > distance || at >= bestDistance) continue;
                bestDistance = at;
                best = new RaycastHit2D { Collider = c, Point = origin + dir * at, Normal = normal, Distance = at };
            }
        }
        return best;
    }

    static bool InMask(Collider2D c, int mask) => (mask & (1 << c.GameObject.Layer)) != 0;

    static Collider2D? Frontmost(Collider2D[] sorted) => sorted.Length > 0 ? sorted[0] : null;

    static Collider2D[] FrontToBack(List<Collider2D> found)
    {
        if (found.Count < 2) return found.ToArray();
        var drawn = new Dictionary<Renderer, int>();
        var frame = DrawList.LastFrame;
        for (int i = 0; i < frame.Count; i++)
            if (frame[i].Renderer is { } r) drawn[r] = i;
        var keyed = found.Select(c =>
        {
            var r = RendererOf(c.GameObject);
            int place = r != null && drawn.TryGetValue(r, out int i) ? i : -1;
            return (Collider: c, Layer: r?.SortingLayer ?? 0, Order: r?.SortingOrder ?? 0, Place: place, Z: c.Transform.Position.Z);
        }).ToList();
        keyed.Sort(static (a, b) =>
        {
            int k = b.Layer.CompareTo(a.Layer);
            if (k == 0) k = b.Order.CompareTo(a.Order);
            if (k == 0) k = b.Place.CompareTo(a.Place);
            if (k == 0) k = a.Z.CompareTo(b.Z);
            return k != 0 ? k : b.Collider.Id.CompareTo(a.Collider.Id);
        });
        return keyed.Select(k => k.Collider).ToArray();
    }

    static Renderer? RendererOf(GameObject go) =>
        go.GetComponent<Renderer>() is { Enabled: true } own ? own : go.GetComponentInChildren<Renderer>();
}
