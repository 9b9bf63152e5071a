using System.Numerics;

namespace Engine;

/// <summary>
/// Distances, overlaps and sweeps between rounded convex cores. Overlapping cores are separated along the
/// edge normal of least overlap (exact in 2D); disjoint cores by their closest features. Sweeps advance by the
/// gap over the closing speed, which never passes the first touch because the gap is convex in the motion.
/// </summary>
internal static class Geometry2D
{
    /// <summary>How close counts as touching at the end of a sweep, in world units.</summary>
    public const float Tolerance = 1e-4f;

    /// <summary>
    /// Signed gap between core a (moved by <paramref name="shift"/>) grown by ra and core b grown by rb:
    /// negative when they overlap (minus the depth). The normal points from a to b; the point lies midway
    /// between the two surfaces.
    /// </summary>
    public static float Separation(ReadOnlySpan<Vector2> a, float ra, Vector2 shift, ReadOnlySpan<Vector2> b, float rb,
        out Vector2 normal, out Vector2 point)
    {
        if (CoresOverlap(a, shift, b, out normal, out float depth))
        {
            point = (Support(a, normal) + shift + Support(b, -normal)) * 0.5f;
            return -(depth + ra + rb);
        }
        float dist = ClosestPoints(a, shift, b, out var ca, out var cb);
        normal = dist > 1e-12f ? (cb - ca) / dist : Vector2.UnitY;
        float gap = dist - ra - rb;
        point = ca + normal * (ra + gap * 0.5f);
        return gap;
    }

    public static float Separation(ConvexPiece a, Vector2 shift, ConvexPiece b, out Vector2 normal, out Vector2 point) =>
        Separation(a.Core, a.Radius, shift, b.Core, b.Radius, out normal, out point);

    /// <summary>
    /// The first fraction t of <paramref name="motion"/> at which a (starting at <paramref name="start"/>) comes
    /// within <paramref name="target"/> of b. With <paramref name="mustApproach"/>, a shape already that close
    /// counts only when the motion goes towards b (so a slide along a surface is not a hit).
    /// </summary>
    public static bool TimeOfImpact(ReadOnlySpan<Vector2> a, float ra, Vector2 start, Vector2 motion,
        ReadOnlySpan<Vector2> b, float rb, float target, bool mustApproach, out float t, out Vector2 normal, out Vector2 point)
    {
        t = 0;
        float still = 1e-5f * motion.Length();
        normal = Vector2.UnitY;
        point = default;
        for (int i = 0; i < 48; i++)
        {
            float gap = Separation(a, ra, start + motion * t, b, rb, out normal, out point) - target;
            float approach = Vector2.Dot(motion, normal);
            if (gap <= Tolerance) return i > 0 || !mustApproach || approach > still;
            if (approach <= still) return false;
            t += gap / approach;
            if (t > 1) return false;
        }
        // A grazing path converges slowly; stopping short of the touch is the safe side.
        return true;
    }

    /// <summary>Whether the cores overlap (touching counts), with the axis and depth that part them (axis from a to b).</summary>
    static bool CoresOverlap(ReadOnlySpan<Vector2> a, Vector2 shift, ReadOnlySpan<Vector2> b, out Vector2 axis, out float depth)
    {
        axis = Vector2.UnitY;
        depth = float.MaxValue;
        bool any = false;
        if (!TestAxesOf(a, a, shift, b, ref axis, ref depth, ref any)) return false;
        if (!TestAxesOf(b, a, shift, b, ref axis, ref depth, ref any)) return false;
        if (any) return true;
        // Two points: they overlap only when they coincide.
        depth = 0;
        return Vector2.DistanceSquared(a[0] + shift, b[0]) < 1e-12f;
    }

    static bool TestAxesOf(ReadOnlySpan<Vector2> source, ReadOnlySpan<Vector2> a, Vector2 shift, ReadOnlySpan<Vector2> b,
        ref Vector2 axis, ref float depth, ref bool any)
    {
        int n = source.Length;
        if (n < 2) return true;
        if (n == 2)
        {
            // A segment also needs its own direction: two parallel segments on one line are apart only along it.
            var e = source[1] - source[0];
            if (e.LengthSquared() < 1e-12f) return true;
            e = Vector2.Normalize(e);
            any = true;
            return TestAxis(Perp(e), a, shift, b, ref axis, ref depth) && TestAxis(e, a, shift, b, ref axis, ref depth);
        }
        for (int i = 0; i < n; i++)
        {
            var e = source[(i + 1) % n] - source[i];
            if (e.LengthSquared() < 1e-12f) continue;
            any = true;
            if (!TestAxis(Perp(Vector2.Normalize(e)), a, shift, b, ref axis, ref depth)) return false;
        }
        return true;
    }

    static bool TestAxis(Vector2 n, ReadOnlySpan<Vector2> a, Vector2 shift, ReadOnlySpan<Vector2> b, ref Vector2 axis, ref float depth)
    {
        Project(a, n, out float minA, out float maxA);
        float s = Vector2.Dot(shift, n);
        minA += s; maxA += s;
        Project(b, n, out float minB, out float maxB);
        float forward = maxA - minB, backward = maxB - minA;
        if (forward < 0 || backward < 0) return false;
        if (forward < depth) { depth = forward; axis = n; }
        if (backward < depth) { depth = backward; axis = -n; }
        return true;
    }

    static void Project(ReadOnlySpan<Vector2> poly, Vector2 n, out float min, out float max)
    {
        min = float.MaxValue; max = float.MinValue;
        foreach (var v in poly)
        {
            float d = Vector2.Dot(v, n);
            if (d < min) min = d;
            if (d > max) max = d;
        }
    }

    static Vector2 Support(ReadOnlySpan<Vector2> poly, Vector2 dir)
    {
        var best = poly[0];
        float bestD = Vector2.Dot(best, dir);
        for (int i = 1; i < poly.Length; i++)
        {
            float d = Vector2.Dot(poly[i], dir);
            if (d > bestD) { bestD = d; best = poly[i]; }
        }
        return best;
    }

    /// <summary>Distance between disjoint convex cores: one end of the closest pair is always a vertex.</summary>
    static float ClosestPoints(ReadOnlySpan<Vector2> a, Vector2 shift, ReadOnlySpan<Vector2> b, out Vector2 ca, out Vector2 cb)
    {
        float best = float.MaxValue;
        ca = a[0] + shift; cb = b[0];
        for (int i = 0; i < a.Length; i++)
        {
            var p = a[i] + shift;
            for (int j = 0; j < EdgeCount(b.Length); j++)
            {
                var q = ClosestOnSegment(p, b[j], b[(j + 1) % b.Length]);
                float d = Vector2.DistanceSquared(p, q);
                if (d < best) { best = d; ca = p; cb = q; }
            }
        }
        for (int j = 0; j < b.Length; j++)
        {
            var p = b[j];
            for (int i = 0; i < EdgeCount(a.Length); i++)
            {
                var q = ClosestOnSegment(p, a[i] + shift, a[(i + 1) % a.Length] + shift);
                float d = Vector2.DistanceSquared(p, q);
                if (d < best) { best = d; ca = q; cb = p; }
            }
        }
        return MathF.Sqrt(best);
    }

    static int EdgeCount(int verts) => verts <= 2 ? 1 : verts;

    public static Vector2 ClosestOnSegment(Vector2 p, Vector2 s0, Vector2 s1)
    {
        var e = s1 - s0;
        float len2 = e.LengthSquared();
        if (len2 < 1e-20f) return s0;
        float t = Math.Clamp(Vector2.Dot(p - s0, e) / len2, 0, 1);
        return s0 + e * t;
    }

    /// <summary>Where a ray enters and leaves a box; false when it misses it within <paramref name="maxDistance"/>.</summary>
    public static bool RayThroughBox(Vector2 origin, Vector2 dir, float maxDistance, float minX, float minY, float maxX, float maxY,
        out float enter, out float exit)
    {
        enter = 0;
        exit = maxDistance;
        return Slab(origin.X, dir.X, minX, maxX, ref enter, ref exit) && Slab(origin.Y, dir.Y, minY, maxY, ref enter, ref exit);

        static bool Slab(float o, float d, float lo, float hi, ref float enter, ref float exit)
        {
            if (MathF.Abs(d) < 1e-12f) return o >= lo && o <= hi;
            float t0 = (lo - o) / d, t1 = (hi - o) / d;
            if (t0 > t1) (t0, t1) = (t1, t0);
            enter = MathF.Max(enter, t0);
            exit = MathF.Min(exit, t1);
            return enter <= exit;
        }
    }

    static Vector2 Perp(Vector2 v) => new(v.Y, -v.X);
}
