using System.Numerics;

namespace Engine;

/// <summary>
/// A simple polygon (convex or not, either winding) given by its local points. A concave outline is cut into
/// triangles once, when the points are set; the pieces then follow the object.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    Vector2[] _points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];
    List<Vector2[]> _localPieces = [];
    bool _split;

    /// <summary>The outline in local units; a copy is kept.</summary>
    public Vector2[] Points
    {
        get => (Vector2[])_points.Clone();
        set
        {
            _points = (Vector2[])value.Clone();
            _split = false;
            ShapeChanged();
        }
    }

    private protected override void Build(in Matrix3x2 world)
    {
        if (!_split)
        {
            _localPieces = PolygonSplit.ConvexPieces(_points);
            _split = true;
        }
        foreach (var local in _localPieces)
        {
            var p = AddPiece(local.Length, 0);
            for (int i = 0; i < local.Length; i++) p.Verts[i] = Vector2.Transform(local[i] + Offset, world);
        }
    }
}

/// <summary>Cuts a simple polygon into convex pieces: itself when convex, else triangles by ear clipping.</summary>
internal static class PolygonSplit
{
    public static List<Vector2[]> ConvexPieces(IReadOnlyList<Vector2> outline)
    {
        var pts = new List<Vector2>();
        foreach (var p in outline)
            if (pts.Count == 0 || Vector2.DistanceSquared(pts[^1], p) > 1e-12f) pts.Add(p);
        if (pts.Count > 1 && Vector2.DistanceSquared(pts[0], pts[^1]) <= 1e-12f) pts.RemoveAt(pts.Count - 1);
        if (pts.Count < 3 || MathF.Abs(ConvexPiece.SignedArea(pts.ToArray())) < 1e-12f) return [];
        if (ConvexPiece.SignedArea(pts.ToArray()) < 0) pts.Reverse();
        if (IsConvex(pts)) return [pts.ToArray()];

        var result = new List<Vector2[]>();
        var ring = Enumerable.Range(0, pts.Count).ToList();
        while (ring.Count > 3)
        {
            bool clipped = false;
            for (int i = 0; i < ring.Count; i++)
            {
                var a = pts[ring[(i + ring.Count - 1) % ring.Count]];
                var b = pts[ring[i]];
                var c = pts[ring[(i + 1) % ring.Count]];
                if (Cross(b - a, c - b) <= 1e-9f) continue;
                bool empty = true;
                foreach (int k in ring)
                {
                    var q = pts[k];
                    if (q == a || q == b || q == c) continue;
                    if (InTriangle(q, a, b, c)) { empty = false; break; }
                }
                if (!empty) continue;
                result.Add([a, b, c]);
                ring.RemoveAt(i);
                clipped = true;
                break;
            }
            // A self-touching outline can leave no clean ear; drop a flat corner and go on.
            if (!clipped) ring.RemoveAt(0);
        }
        var t = new[] { pts[ring[0]], pts[ring[1]], pts[ring[2]] };
        if (ConvexPiece.SignedArea(t) > 1e-12f) result.Add(t);
        return result;
    }

    static bool IsConvex(List<Vector2> pts)
    {
        for (int i = 0; i < pts.Count; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % pts.Count];
            var c = pts[(i + 2) % pts.Count];
            if (Cross(b - a, c - b) < -1e-9f) return false;
        }
        return true;
    }

    static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(b - a, p - a) >= 0 && Cross(c - b, p - b) >= 0 && Cross(a - c, p - c) >= 0;

    static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
}
