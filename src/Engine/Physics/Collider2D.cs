using System.Numerics;

namespace Engine;

/// <summary>
/// Base of the 2D colliders. A collider takes part in physics while it is enabled on an active object; its
/// world shape follows its object's transform (position, rotation, lossy scale) and is rebuilt only when
/// that transform or the collider's own settings change.
/// </summary>
public abstract class Collider2D : Component
{
    readonly List<ConvexPiece> _pieces = new();
    Vector2 _offset;
    Matrix3x2 _builtFor;
    int _version, _builtVersion = -1;
    float _minX, _minY, _maxX, _maxY;

    /// <summary>Offset of the shape from the object's origin, in the object's local units.</summary>
    public Vector2 Offset { get => _offset; set { _offset = value; ShapeChanged(); } }

    /// <summary>A trigger reports overlaps and never blocks.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The body on the same object, when there is an enabled one.</summary>
    public Rigidbody2D? AttachedRigidbody =>
        GameObject.GetComponent<Rigidbody2D>() is { IsActiveAndEnabled: true } body ? body : null;

    /// <summary>The world box around the shape.</summary>
    public Rect Bounds
    {
        get
        {
            Refresh();
            return PieceCount == 0 ? new Rect(Transform.Position.X, Transform.Position.Y, 0, 0)
                : new Rect(_minX, _minY, _maxX - _minX, _maxY - _minY);
        }
    }

    /// <summary>Whether the world point lies inside the shape or on its edge.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        Refresh();
        ReadOnlySpan<Vector2> p = [point];
        for (int i = 0; i < PieceCount; i++)
        {
            var piece = _pieces[i];
            if (point.X < piece.MinX || point.X > piece.MaxX || point.Y < piece.MinY || point.Y > piece.MaxY) continue;
            if (Geometry2D.Separation(p, 0, Vector2.Zero, piece.Core, piece.Radius, out _, out _) <= 0) return true;
        }
        return false;
    }

    /// <summary>Registration order in the physics world; pairs and hits are ordered by it.</summary>
    internal int Id;
    internal int PieceCount;
    internal ConvexPiece Piece(int i) => _pieces[i];
    internal float MinX => _minX;
    internal float MaxX => _maxX;
    internal float MinY => _minY;
    internal float MaxY => _maxY;

    internal bool BoundsOverlap(Collider2D o, float margin) =>
        _minX <= o._maxX + margin && o._minX <= _maxX + margin && _minY <= o._maxY + margin && o._minY <= _maxY + margin;

    internal bool BoundsOverlap(float minX, float minY, float maxX, float maxY) =>
        _minX <= maxX && minX <= _maxX && _minY <= maxY && minY <= _maxY;

    private protected void ShapeChanged() => _version++;

    /// <summary>Brings the world shape up to date with the transform.</summary>
    internal void Refresh()
    {
        var m = Transform.WorldMatrix;
        if (_builtVersion == _version && m == _builtFor) return;
        _builtFor = m;
        _builtVersion = _version;
        PieceCount = 0;
        Build(m);
        _minX = _minY = float.MaxValue;
        _maxX = _maxY = float.MinValue;
        for (int i = 0; i < PieceCount; i++)
        {
            var p = _pieces[i];
            p.Finish();
            _minX = MathF.Min(_minX, p.MinX); _minY = MathF.Min(_minY, p.MinY);
            _maxX = MathF.Max(_maxX, p.MaxX); _maxY = MathF.Max(_maxY, p.MaxY);
        }
    }

    /// <summary>Adds a piece for <see cref="Build"/> to fill.</summary>
    private protected ConvexPiece AddPiece(int count, float radius)
    {
        if (PieceCount == _pieces.Count) _pieces.Add(new ConvexPiece());
        var p = _pieces[PieceCount++];
        p.Reset(count, radius);
        return p;
    }

    /// <summary>Fills the world pieces from the object's local-to-world matrix.</summary>
    private protected abstract void Build(in Matrix3x2 world);

    /// <summary>Lengths of the object's x and y axes in world units.</summary>
    private protected static (float X, float Y) AxisScales(in Matrix3x2 m) =>
        (MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12), MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22));

    /// <summary>The smallest signed gap between any two pieces of this collider and another (normal from this to the other).</summary>
    internal float SeparationTo(Collider2D other, float margin, out Vector2 normal, out Vector2 point)
    {
        float best = float.MaxValue;
        normal = Vector2.UnitY;
        point = default;
        for (int i = 0; i < PieceCount; i++)
        {
            var a = _pieces[i];
            for (int j = 0; j < other.PieceCount; j++)
            {
                var b = other._pieces[j];
                if (!a.BoundsOverlap(b, margin)) continue;
                float s = Geometry2D.Separation(a, Vector2.Zero, b, out var n, out var p);
                if (s < best) { best = s; normal = n; point = p; }
            }
        }
        return best;
    }

    protected internal override void OnEnable() => PhysicsWorld.Add(this);
    protected internal override void OnDisable() => PhysicsWorld.Remove(this);
}
