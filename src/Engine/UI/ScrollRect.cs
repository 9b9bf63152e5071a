using System.Numerics;

namespace Engine;

public enum MovementType
{
    /// <summary>The content moves freely, without bounds (a joystick's knob).</summary>
    Unrestricted,
    /// <summary>The content never leaves the viewport's edges.</summary>
    Clamped,
}

/// <summary>
/// A scroll view: dragging moves <see cref="Content"/> inside <see cref="Viewport"/> on the enabled axes.
/// The drag handlers are virtual and move the content first, so a subclass that calls the base and then
/// reads the content sees where it went. Rows pass their drags in through the same public handlers. After a
/// release the content glides on (inertia) and, when clamped, stays inside the viewport. Normalized
/// positions run 0 … 1 (0 left / bottom, 1 right / top); a change reports through <see cref="OnValueChanged"/>
/// from the late step.
/// </summary>
public class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    Rect _view, _content;
    Vector2 _pointerStart, _contentStart, _velocity, _prevPosition;
    Rect _prevView, _prevContent;
    bool _dragging, _hasPrev;
    Scrollbar? _hBar, _vBar;

    public RectTransform? Content { get; set; }
    /// <summary>The visible area; the scroll view's own rectangle when not set.</summary>
    public RectTransform? Viewport { get; set; }
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public MovementType MovementType { get; set; } = MovementType.Clamped;
    public bool Inertia { get; set; } = true;
    /// <summary>The share of its speed the content keeps after one second of gliding.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    public event Action<Vector2>? OnValueChanged;

    public Vector2 Velocity { get => _velocity; set => _velocity = value; }
    public bool IsDragging => _dragging;

    public Scrollbar? HorizontalScrollbar { get => _hBar; set => Link(ref _hBar, value, 0); }
    public Scrollbar? VerticalScrollbar { get => _vBar; set => Link(ref _vBar, value, 1); }

    RectTransform ViewRect => Viewport ?? RectTransform;

    void Link(ref Scrollbar? field, Scrollbar? bar, int axis)
    {
        if (field != null) field.OnValueChanged -= axis == 0 ? OnHorizontalBar : OnVerticalBar;
        field = bar;
        if (bar != null) bar.OnValueChanged += axis == 0 ? OnHorizontalBar : OnVerticalBar;
    }

    void OnHorizontalBar(float v) => SetNormalizedPosition(v, 0);
    void OnVerticalBar(float v) => SetNormalizedPosition(v, 1);

    public void StopMovement() => _velocity = Vector2.Zero;

    // ---- dragging ----

    public virtual void OnInitializePotentialDrag(PointerEventData data) => _velocity = Vector2.Zero;

    public virtual void OnBeginDrag(PointerEventData data)
    {
        if (!IsActiveAndEnabled || Content == null) return;
        UpdateBounds();
        if (!RectTransformUtility.ScreenPointToLocal(ViewRect, data.Position, out _pointerStart)) return;
        _contentStart = Content.AnchoredPosition;
        _dragging = true;
    }

    public virtual void OnDrag(PointerEventData data)
    {
        if (!_dragging || !IsActiveAndEnabled || Content == null) return;
        if (!RectTransformUtility.ScreenPointToLocal(ViewRect, data.Position, out var local)) return;
        UpdateBounds();
        var position = _contentStart + (local - _pointerStart);
        position += CalculateOffset(position - Content.AnchoredPosition);
        SetContentPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData data) => _dragging = false;

    void SetContentPosition(Vector2 position)
    {
        var content = Content!;
        var now = content.AnchoredPosition;
        if (!Horizontal) position.X = now.X;
        if (!Vertical) position.Y = now.Y;
        if (position == now) return;
        content.AnchoredPosition = position;
        UpdateBounds();
    }

    // ---- late step: layout, glide, clamp, report ----

    protected internal override void LateUpdate()
    {
        if (Content == null) return;
        LayoutRebuilder.EnsureLaidOut();
        UpdateBounds();
        float dt = Time.DeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            var position = Content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float v = axis == 0 ? _velocity.X : _velocity.Y;
                if (Inertia)
                {
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    if (axis == 0) position.X += v * dt; else position.Y += v * dt;
                }
                else v = 0;
                if (axis == 0) _velocity.X = v; else _velocity.Y = v;
            }
            if (MovementType == MovementType.Clamped)
            {
                var push = CalculateOffset(position - Content.AnchoredPosition);
                position += push;
                // Gliding into an edge stops there.
                if (push.X != 0) _velocity.X = 0;
                if (push.Y != 0) _velocity.Y = 0;
            }
            SetContentPosition(position);
        }
        if (_dragging && Inertia && dt > 0 && _hasPrev)
        {
            var fresh = (Content.AnchoredPosition - _prevPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, fresh, MathF.Min(1, dt * 10));
        }
        if (!_hasPrev || _view != _prevView || _content != _prevContent || Content.AnchoredPosition != _prevPosition)
        {
            var n = NormalizedPosition;
            _hBar?.SetValueWithoutNotify(n.X);
            _vBar?.SetValueWithoutNotify(n.Y);
            if (_hBar != null) _hBar.Size = _content.Width > 0 ? Math.Clamp(_view.Width / _content.Width, 0, 1) : 1;
            if (_vBar != null) _vBar.Size = _content.Height > 0 ? Math.Clamp(_view.Height / _content.Height, 0, 1) : 1;
            if (_hasPrev) OnValueChanged?.Invoke(n);
            _prevView = _view;
            _prevContent = _content;
            _prevPosition = Content.AnchoredPosition;
            _hasPrev = true;
        }
    }

    // ---- bounds and positions ----

    /// <summary>Viewport and content boxes in the viewport's space; a content smaller than the view counts as view-sized about its pivot.</summary>
    void UpdateBounds()
    {
        var view = ViewRect;
        _view = view.Rect;
        if (Content == null) { _content = _view; return; }
        var b = RectTransformUtility.RelativeBounds(view, Content);
        var size = b.Size;
        var center = b.Center;
        var excess = _view.Size - size;
        var pivot = Content.Pivot;
        if (excess.X > 0) { center.X -= excess.X * (pivot.X - 0.5f); size.X = _view.Width; }
        if (excess.Y > 0) { center.Y -= excess.Y * (pivot.Y - 0.5f); size.Y = _view.Height; }
        _content = new Rect(center.X - size.X / 2, center.Y - size.Y / 2, size.X, size.Y);
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, must be pushed back to stay inside the view.</summary>
    Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (MovementType == MovementType.Unrestricted) return offset;
        if (Horizontal)
        {
            float min = _content.X + delta.X, max = _content.XMax + delta.X;
            if (min > _view.X + 0.001f) offset.X = _view.X - min;
            else if (max < _view.XMax - 0.001f) offset.X = _view.XMax - max;
        }
        if (Vertical)
        {
            float min = _content.Y + delta.Y, max = _content.YMax + delta.Y;
            if (min > _view.Y + 0.001f) offset.Y = _view.Y - min;
            else if (max < _view.YMax - 0.001f) offset.Y = _view.YMax - max;
        }
        return offset;
    }

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set { SetNormalizedPosition(value.X, 0); SetNormalizedPosition(value.Y, 1); }
    }

    public float HorizontalNormalizedPosition
    {
        get => NormalizedOn(0);
        set => SetNormalizedPosition(value, 0);
    }

    /// <summary>1 shows the top of the content, 0 its bottom.</summary>
    public float VerticalNormalizedPosition
    {
        get => NormalizedOn(1);
        set => SetNormalizedPosition(value, 1);
    }

    float NormalizedOn(int axis)
    {
        UpdateBounds();
        float contentSize = axis == 0 ? _content.Width : _content.Height;
        float viewSize = axis == 0 ? _view.Width : _view.Height;
        float contentMin = axis == 0 ? _content.X : _content.Y;
        float viewMin = axis == 0 ? _view.X : _view.Y;
        if (contentSize - viewSize <= 0.001f) return viewMin > contentMin + 0.001f ? 1 : 0;
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    void SetNormalizedPosition(float value, int axis)
    {
        if (Content == null) return;
        LayoutRebuilder.ForceRebuildLayoutImmediate(Content);
        UpdateBounds();
        float contentSize = axis == 0 ? _content.Width : _content.Height;
        float viewSize = axis == 0 ? _view.Width : _view.Height;
        float contentMin = axis == 0 ? _content.X : _content.Y;
        float viewMin = axis == 0 ? _view.X : _view.Y;
        float hidden = contentSize - viewSize;
        float wantedMin = viewMin - value * hidden;
        var pos = Content.AnchoredPosition;
        float current = axis == 0 ? pos.X : pos.Y;
        float next = current + wantedMin - contentMin;
        if (MathF.Abs(next - current) <= 0.01f) return;
        if (axis == 0) { pos.X = next; _velocity.X = 0; } else { pos.Y = next; _velocity.Y = 0; }
        Content.AnchoredPosition = pos;
        UpdateBounds();
    }
}
