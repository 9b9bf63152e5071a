using System.Numerics;

namespace Engine;

/// <summary>
/// One convex part of a collider in world space: a core (a point, a segment or a counter-clockwise convex
/// polygon) grown by a radius. A circle is a point core, a capsule a segment core, a box or polygon piece a
/// polygon core with no radius; one set of routines then serves every pair of shapes.
/// </summary>
internal sealed class ConvexPiece
{
    public Vector2[] Verts = new Vector2[4];
    public int Count;
    public float Radius;
    public float MinX, MinY, MaxX, MaxY;

    public ReadOnlySpan<Vector2> Core => Verts.AsSpan(0, Count);

    public void Reset(int count, float radius)
    {
        if (Verts.Length < count) Verts = new Vector2[count];
        Count = count;
        Radius = radius;
    }

    /// <summary>Fixes the winding and the bounds once the vertices are in place.</summary>
    public void Finish()
    {
        if (Count >= 3 && SignedArea(Core) < 0) Array.Reverse(Verts, 0, Count);
        MinX = MinY = float.MaxValue;
        MaxX = MaxY = float.MinValue;
        for (int i = 0; i < Count; i++)
        {
            var v = Verts[i];
            MinX = MathF.Min(MinX, v.X); MaxX = MathF.Max(MaxX, v.X);
            MinY = MathF.Min(MinY, v.Y); MaxY = MathF.Max(MaxY, v.Y);
        }
        MinX -= Radius; MinY -= Radius; MaxX += Radius; MaxY += Radius;
    }

    public bool BoundsOverlap(ConvexPiece o, float margin) =>
        MinX <= o.MaxX + margin && o.MinX <= MaxX + margin && MinY <= o.MaxY + margin && o.MinY <= MaxY + margin;

    public static float SignedArea(ReadOnlySpan<Vector2> poly)
    {
        float a = 0;
        for (int i = 0; i < poly.Length; i++)
        {
            var p = poly[i];
            var q = poly[(i + 1) % poly.Length];
            a += p.X * q.Y - q.X * p.Y;
        }
        return a / 2;
    }
}
