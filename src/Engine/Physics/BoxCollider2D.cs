/*
 * Supplies a box as one four-cornered convex piece in world space, which the base class's Refresh
 * rebuilds once the size, offset or transform has changed.
 */
using System.Numerics;

namespace Engine;

/// <summary>A rectangle centred on the offset; it turns and stretches with its object.</summary>
public sealed class BoxCollider2D : Collider2D
{
    Vector2 _size = Vector2.One;

    public Vector2 Size { get => _size; set { _size = value; ShapeChanged(); } }

    private protected override void Build(in Matrix3x2 world)
    {
        // Abs keeps the corners below counter-clockwise in local space even for a negative size;
        // (-2, 1) gives half extents (1, 0.5).
        var h = Vector2.Abs(_size) / 2;
        var c = Offset;
        var p = AddPiece(4, 0);
        p.Verts[0] = Vector2.Transform(c + new Vector2(-h.X, -h.Y), world);
        p.Verts[1] = Vector2.Transform(c + new Vector2(h.X, -h.Y), world);
        p.Verts[2] = Vector2.Transform(c + new Vector2(h.X, h.Y), world);
        p.Verts[3] = Vector2.Transform(c + new Vector2(-h.X, h.Y), world);
    }
}
