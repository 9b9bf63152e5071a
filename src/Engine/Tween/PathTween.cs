using System.Numerics;

namespace Engine;

public enum PathSpace { World, Local }

/// <summary>
/// Moves a transform along a Catmull-Rom curve through exactly the given points, the first included (so
/// pass the current position first to start from it). The two outer control points mirror the second and
/// the second-to-last point; every section between two points takes the same share of the time.
/// </summary>
public sealed class PathTween : Tween
{
    readonly Vector3[] _points;
    readonly Action<Vector3> _set;

    internal PathTween(Transform target, IReadOnlyList<Vector3> points, float duration, PathSpace space) : base(target, duration)
    {
        if (points.Count == 0) throw new ArgumentException("a path needs at least one point", nameof(points));
        _points = points.ToArray();
        _set = space == PathSpace.World ? v => target.Position = v : v => target.LocalPosition = v;
    }

    public IReadOnlyList<Vector3> Points => _points;

    protected override void Startup() { }

    protected override void Apply(float progress, int increment) => _set(PointAt(_points, progress));

    /// <summary>The point of the curve at time fraction <paramref name="t"/> (0..1).</summary>
    public static Vector3 PointAt(IReadOnlyList<Vector3> p, float t)
    {
        int n = p.Count;
        if (n == 1) return p[0];
        int sections = n - 1;
        float u = Math.Clamp(t, 0, 1) * sections;
        int i = Math.Min((int)u, sections - 1);
        float f = u - i;
        var p1 = p[i];
        var p2 = p[i + 1];
        var p0 = i == 0 ? p1 + (p1 - p2) : p[i - 1];
        var p3 = i + 2 < n ? p[i + 2] : p2 + (p2 - p1);
        float f2 = f * f, f3 = f2 * f;
        return 0.5f * (2 * p1 + (p2 - p0) * f + (2 * p0 - 5 * p1 + 4 * p2 - p3) * f2 + (3 * p1 - p0 - 3 * p2 + p3) * f3);
    }
}

public static class PathTweens
{
    public static PathTween PathTo(this Transform t, IReadOnlyList<Vector3> points, float duration, PathSpace space = PathSpace.World) =>
        Tweens.Make(new PathTween(t, points, duration, space));
}
