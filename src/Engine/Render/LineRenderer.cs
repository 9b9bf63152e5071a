/*
 * Keeps a list of points in their own units and, on each draw, takes them to screen pixels and
 * hands each neighbouring pair to Gfx.Line as one segment.
 */
using System.Numerics;

namespace Engine;

/// <summary>A polyline through points in local (or world) space, its colour blending from start to end.</summary>
public sealed class LineRenderer : Renderer
{
    readonly List<Vector2> _points = new();

    public float Width { get; set; } = 0.05f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;
    /// <summary>Points are world positions rather than local ones.</summary>
    public bool UseWorldSpace { get; set; }

    public int PositionCount
    {
        get => _points.Count;
        // Growing appends points at zero and shrinking drops them from the end, so the points that
        // remain keep their values. SetPosition needs an index below this count.
        set
        {
            while (_points.Count < value) _points.Add(Vector2.Zero);
            if (_points.Count > value) _points.RemoveRange(value, _points.Count - value);
        }
    }

    public void SetPosition(int index, Vector2 point) => _points[index] = point;
    public void SetPosition(int index, Vector3 point) => _points[index] = new Vector2(point.X, point.Y);
    public Vector2 GetPosition(int index) => _points[index];

    public void SetPositions(IEnumerable<Vector2> points)
    {
        _points.Clear();
        _points.AddRange(points);
    }

    protected internal override void Draw(in DrawContext context)
    {
        if (_points.Count < 2) return;
        var m = context.ToScreen;
        // World points must skip the object's own transform, so the camera matrix alone replaces
        // it.
        if (UseWorldSpace && context.Camera != null) m = context.Camera.WorldToScreen;
        float px = Width * context.PixelsPerUnit;
        for (int i = 0; i + 1 < _points.Count; i++)
        {
            // The blend goes by point index, not by length: three points give 0 to 0.5, then 0.5
            // to 1.
            float t0 = (float)i / (_points.Count - 1), t1 = (float)(i + 1) / (_points.Count - 1);
            Gfx.Line(Vector2.Transform(_points[i], m), Vector2.Transform(_points[i + 1], m), px,
                Color.Lerp(StartColor, EndColor, t0), Color.Lerp(StartColor, EndColor, t1));
        }
    }
}
