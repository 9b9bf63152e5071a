/*
 * Keeps a tree of 2D placements, turning local position, rotation and scale into a cached world
 * matrix. Setters of local values only flag the matrix as stale through MarkDirty, which passes
 * down to the children; the next read of WorldMatrix rebuilds it from the parent's. World
 * properties are read out of that matrix, and setting one converts it to a local value. SetParent
 * keeps Parent, the parents' child lists and Runtime's list of roots in step, so changes of parent
 * must go through it.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Position, rotation and scale of an object relative to its parent, with the world values derived.
/// Space is 2D with y up; z is kept for the game's own use and only summed. A rotation of 180° about
/// x or y mirrors the object, as an orthographic view of it would.
/// </summary>
public class Transform
{
    readonly List<Transform> _children = new();
    Vector3 _localPosition;
    Vector3 _localEuler;
    Vector3 _localScale = Vector3.One;
    Matrix3x2 _world = Matrix3x2.Identity;
    bool _worldDirty = true;

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;
    public string Name => GameObject.Name;

    internal Transform(GameObject owner) { GameObject = owner; }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent != null) t = t.Parent;
            return t;
        }
    }

    public virtual Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => _localEuler;
        set { _localEuler = value; MarkDirty(); }
    }

    /// <summary>Rotation about z in degrees, the only one that turns in 2D.</summary>
    public float LocalRotation
    {
        get => _localEuler.Z;
        set { _localEuler.Z = value; MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Matrix3x2 LocalMatrix
    {
        get
        {
            // Read through the virtual property, not the field, so an override decides where the
            // object is placed.
            var p = LocalPosition;
            float sx = _localScale.X * MirrorFactor(_localEuler.Y);
            float sy = _localScale.Y * MirrorFactor(_localEuler.X);
            return Matrix3x2.CreateScale(sx, sy)
                 * Matrix3x2.CreateRotation(_localEuler.Z * MathF.PI / 180f)
                 * Matrix3x2.CreateTranslation(p.X, p.Y);
        }
    }

    /// <summary>
    /// Reduces a turn about x or y to a sign: 60° has a cosine of 0.5 and gives 1, 180° has -1 and
    /// gives -1. In-between angles do not narrow the object.
    /// </summary>
    static float MirrorFactor(float degrees) => MathF.Cos(degrees * MathF.PI / 180f) < 0 ? -1f : 1f;

    /// <summary>Local space to world space (row vectors: world = local * WorldMatrix).</summary>
    public Matrix3x2 WorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                // Reading the parent's matrix cleans every ancestor first, which the early return
                // in MarkDirty depends on.
                _world = Parent == null ? LocalMatrix : LocalMatrix * Parent.WorldMatrix;
                _worldDirty = false;
            }
            return _world;
        }
    }

    public Vector3 Position
    {
        get
        {
            var m = WorldMatrix;
            return new Vector3(m.M31, m.M32, WorldZ());
        }
        set
        {
            var local = new Vector2(value.X, value.Y);
            // With a parent that cannot be inverted, such as one scaled to zero, the world x and y
            // are stored as local ones unchanged.
            if (Parent != null && Matrix3x2.Invert(Parent.WorldMatrix, out var inv)) local = Vector2.Transform(local, inv);
            float parentZ = Parent?.WorldZ() ?? 0;
            LocalPosition = new Vector3(local, value.Z - parentZ);
        }
    }

    /// <summary>
    /// Depth bypasses the matrix and ignores scale: a local z of 2 under a parent at z 5 gives 7.
    /// </summary>
    float WorldZ() => LocalPosition.Z + (Parent?.WorldZ() ?? 0);

    /// <summary>World rotation about z in degrees.</summary>
    public float Rotation
    {
        get
        {
            var m = WorldMatrix;
            // The angle of the transformed x axis, within -180 to 180, so an unrotated object
            // mirrored about y reads as a half turn.
            return MathF.Atan2(m.M12, m.M11) * 180f / MathF.PI;
        }
        set => LocalRotation = value - (Parent?.Rotation ?? 0);
    }

    public Vector3 EulerAngles
    {
        get => new(0, 0, Rotation);
        set => Rotation = value.Z;
    }

    public Vector3 LossyScale
    {
        get
        {
            var m = WorldMatrix;
            float sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
            float sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
            // A negative determinant means one axis is mirrored, but not which, so the sign goes
            // on x. Mirroring both axes cancels out and reads as positive scales.
            if (m.M11 * m.M22 - m.M12 * m.M21 < 0) sx = -sx;
            float sz = _localScale.Z * (Parent?.LossyScale.Z ?? 1);
            return new Vector3(sx, sy, sz);
        }
    }

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, WorldMatrix);

    public Vector3 TransformPoint(Vector3 local) => new(TransformPoint(new Vector2(local.X, local.Y)), local.Z + WorldZ());

    public Vector2 InverseTransformPoint(Vector2 world) =>
        Matrix3x2.Invert(WorldMatrix, out var inv) ? Vector2.Transform(world, inv) : Vector2.Zero;

    public Vector3 InverseTransformPoint(Vector3 world) => new(InverseTransformPoint(new Vector2(world.X, world.Y)), world.Z - WorldZ());

    /// <summary>
    /// Moves along the world axes, whatever the object's own rotation.
    /// </summary>
    public void Translate(Vector3 delta) => Position += delta;

    public void Translate(float x, float y, float z = 0) => Translate(new Vector3(x, y, z));

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        // Checked before anything is changed, so a refused parent leaves the tree as it was. A
        // cycle would make the walks up to the root endless.
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant");
        // The pose must be read while the old parent is still linked; it is put back below. Scale
        // is not compensated, so the world size can change with the new parent.
        Vector3 world = Position;
        float rot = Rotation;
        if (Parent != null) Parent._children.Remove(this);
        else Runtime.RemoveRoot(GameObject);
        Parent = parent;
        if (parent != null) parent._children.Add(this);
        else if (!GameObject.IsDestroyed) Runtime.AddRoot(GameObject);
        MarkDirty();
        if (worldPositionStays)
        {
            Position = world;
            Rotation = rot;
        }
        OnParentChanged();
        if (!GameObject.IsDestroyed) GameObject.RefreshActive(parent?.GameObject.ActiveInHierarchy ?? true);
    }

    protected virtual void OnParentChanged() { }

    public int GetSiblingIndex() => Parent?._children.IndexOf(this) ?? Runtime.RootIndex(GameObject);

    public void SetSiblingIndex(int index)
    {
        if (Parent == null) return;
        var list = Parent._children;
        list.Remove(this);
        // The item is already out of the list, so Count is the last valid slot: among three
        // siblings, int.MaxValue clamps to 2.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public Transform GetChild(int index) => _children[index];

    /// <summary>Finds a descendant by a slash-separated path of names ("a/b/c").</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            // Takes the first child of that name and never backtracks: if two are called "a" and
            // only the second holds "b", "a/b" gives null.
            foreach (var c in t._children) if (c.Name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (var t = this; t != null; t = t.Parent) if (t == other) return true;
        return false;
    }

    /// <summary>
    /// A subclass whose LocalPosition depends on other state must call this when that state
    /// changes, or WorldMatrix keeps returning the old value.
    /// </summary>
    protected internal void MarkDirty()
    {
        // A dirty transform's descendants are dirty too: a child is only cleaned through its parent.
        if (_worldDirty) return;
        _worldDirty = true;
        foreach (var c in _children) c.MarkDirty();
    }
}
