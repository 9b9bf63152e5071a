using System.Numerics;

namespace Engine;

public enum CapsuleDirection2D { Vertical, Horizontal }

/// <summary>
/// A capsule filling <see cref="Size"/>: two half circles joined along the long side named by
/// <see cref="Direction"/>. The size is scaled by the object's axes before the capsule is formed.
/// </summary>
public sealed class CapsuleCollider2D : Collider2D
{
    Vector2 _size = new(0.5f, 1f);
    CapsuleDirection2D _direction;

    public Vector2 Size { get => _size; set { _size = value; ShapeChanged(); } }
    public CapsuleDirection2D Direction { get => _direction; set { _direction = value; ShapeChanged(); } }

    private protected override void Build(in Matrix3x2 world)
    {
        var (sx, sy) = AxisScales(world);
        float w = MathF.Abs(_size.X) * sx, h = MathF.Abs(_size.Y) * sy;
        bool vertical = _direction == CapsuleDirection2D.Vertical;
        float radius = (vertical ? w : h) / 2;
        float half = MathF.Max(0, (vertical ? h : w) / 2 - radius);
        var axis = vertical ? new Vector2(world.M21, world.M22) : new Vector2(world.M11, world.M12);
        axis = axis.LengthSquared() > 1e-20f ? Vector2.Normalize(axis) : Vector2.Zero;
        var centre = Vector2.Transform(Offset, world);
        var p = AddPiece(2, radius);
        p.Verts[0] = centre - axis * half;
        p.Verts[1] = centre + axis * half;
    }
}
