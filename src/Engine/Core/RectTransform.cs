using System.Numerics;

namespace Engine;

/// <summary>
/// A UI element's transform: the pivot sits at the anchored position, measured from the reference point
/// that the anchors pick in the parent's rectangle. Setting the local position moves the anchored
/// position with it, so both views of the position stay true on the same object.
/// </summary>
public sealed class RectTransform : Transform
{
    Vector2 _anchorMin = new(0.5f, 0.5f);
    Vector2 _anchorMax = new(0.5f, 0.5f);
    Vector2 _pivot = new(0.5f, 0.5f);
    Vector2 _sizeDelta = new(100, 100);
    Vector2 _anchoredPosition;
    float _z;

    internal RectTransform(GameObject owner) : base(owner) { }

    public Vector2 AnchorMin { get => _anchorMin; set { _anchorMin = value; Changed(); } }
    public Vector2 AnchorMax { get => _anchorMax; set { _anchorMax = value; Changed(); } }
    public Vector2 Pivot { get => _pivot; set { _pivot = value; Changed(); } }
    public Vector2 SizeDelta { get => _sizeDelta; set { _sizeDelta = value; Changed(); } }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set { _anchoredPosition = value; MarkDirty(); } }

    /// <summary>Set by a canvas for its root: the rectangle it covers, independent of any parent.</summary>
    internal Vector2? FixedSize { get; set; }

    Rect ParentRect => Parent is RectTransform p ? p.Rect : new Rect(0, 0, 0, 0);

    /// <summary>The rectangle in this element's own space (the pivot at the origin).</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public Vector2 Size
    {
        get
        {
            if (FixedSize is { } fixedSize) return fixedSize;
            var pr = ParentRect;
            return (_anchorMax - _anchorMin) * pr.Size + _sizeDelta;
        }
    }

    /// <summary>Sets the size along one axis, keeping the anchors (the size delta absorbs the difference).</summary>
    public void SetSize(Vector2 size)
    {
        var pr = ParentRect;
        SizeDelta = size - (_anchorMax - _anchorMin) * pr.Size;
    }

    public float Width { get => Size.X; set => SetSize(new Vector2(value, Size.Y)); }
    public float Height { get => Size.Y; set => SetSize(new Vector2(Size.X, value)); }

    Vector2 AnchorReference
    {
        get
        {
            if (FixedSize != null) return Vector2.Zero;
            var pr = ParentRect;
            var min = pr.Min + _anchorMin * pr.Size;
            var max = pr.Min + _anchorMax * pr.Size;
            return min + (max - min) * _pivot;
        }
    }

    public override Vector3 LocalPosition
    {
        get => new(AnchorReference + _anchoredPosition, _z);
        set
        {
            _z = value.Z;
            AnchoredPosition = new Vector2(value.X, value.Y) - AnchorReference;
        }
    }

    /// <summary>Stretches the element over its parent with the given insets.</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _anchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        _sizeDelta = new Vector2(-(left + right), -(bottom + top));
        _pivot = new Vector2(0.5f, 0.5f);
        Changed();
    }

    /// <summary>World corners: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        var r = Rect;
        var m = WorldMatrix;
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), m);
        corners[1] = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
    }

    /// <summary>Whether a world point lies inside this rectangle.</summary>
    public bool Contains(Vector2 world) => Rect.Contains(InverseTransformPoint(world));

    protected override void OnParentChanged() => Changed();

    /// <summary>The size may have moved every child's reference point.</summary>
    internal void Changed()
    {
        MarkDirty();
        foreach (var c in Children) if (c is RectTransform r) r.Changed(); else c.MarkDirty();
        RectChanged?.Invoke();
    }

    /// <summary>Raised when this rectangle's size or anchoring changes (layouts listen).</summary>
    public event Action? RectChanged;
}

/// <summary>An axis-aligned rectangle with y up: (X, Y) is the bottom-left corner.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;
    public bool Overlaps(Rect o) => X < o.XMax && o.X < XMax && Y < o.YMax && o.Y < YMax;
}
