using System.Numerics;

namespace Engine;

/// <summary>A circle; its radius grows with the larger of the object's two axis scales.</summary>
public sealed class CircleCollider2D : Collider2D
{
    float _radius = 0.5f;

    public float Radius { get => _radius; set { _radius = value; ShapeChanged(); } }

    private protected override void Build(in Matrix3x2 world)
    {
        var (sx, sy) = AxisScales(world);
        var p = AddPiece(1, MathF.Abs(_radius) * MathF.Max(sx, sy));
        p.Verts[0] = Vector2.Transform(Offset, world);
    }
}
