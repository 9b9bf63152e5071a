using System.Numerics;

namespace Engine;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between a minimum and a maximum, optionally whole numbers, shown by a fill rectangle (its
/// anchors cover the filled part of its parent) and a handle. Pressing or dragging moves the value to the
/// pointer. Changing the bounds clamps the value, and a change made that way reports too.
/// </summary>
public class Slider : Selectable, IInitializePotentialDragHandler, IDragHandler
{
    float _min, _max = 1, _value;
    bool _wholeNumbers;

    public RectTransform? FillRect { get; set; }
    public RectTransform? HandleRect { get; set; }
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    public event Action<float>? OnValueChanged;

    public float MinValue { get => _min; set { _min = value; Set(_value, true); } }
    public float MaxValue { get => _max; set { _max = value; Set(_value, true); } }
    public bool WholeNumbers { get => _wholeNumbers; set { _wholeNumbers = value; Set(_value, true); } }
    public float Value { get => _value; set => Set(value, true); }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    /// <summary>The value as a fraction from the minimum (0) to the maximum (1).</summary>
    public float NormalizedValue
    {
        get => MathF.Abs(_max - _min) < 1e-9f ? 0 : Math.Clamp((_value - _min) / (_max - _min), 0, 1);
        set => Value = _min + (_max - _min) * value;
    }

    float Clamp(float v)
    {
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        return _wholeNumbers ? MathF.Round(v) : v;
    }

    void Set(float value, bool notify)
    {
        float v = Clamp(value);
        bool changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify) OnValueChanged?.Invoke(v);
    }

    bool Vertical => Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    protected internal override void Awake()
    {
        base.Awake();
        UpdateVisuals();
    }

    void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = Vertical ? 1 : 0;
        if (FillRect != null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (Reversed) SetAxis(ref min, axis, 1 - n); else SetAxis(ref max, axis, n);
            if (FillRect.AnchorMin != min) FillRect.AnchorMin = min;
            if (FillRect.AnchorMax != max) FillRect.AnchorMax = max;
        }
        if (HandleRect != null)
        {
            var a = HandleRect.AnchorMin;
            var b = HandleRect.AnchorMax;
            float at = Reversed ? 1 - n : n;
            SetAxis(ref a, axis, at);
            SetAxis(ref b, axis, at);
            if (HandleRect.AnchorMin != a) HandleRect.AnchorMin = a;
            if (HandleRect.AnchorMax != b) HandleRect.AnchorMax = b;
        }
    }

    static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else v.Y = value;
    }

    /// <summary>The rectangle the value runs along: the fill's parent, else the handle's parent, else the slider.</summary>
    RectTransform Track => FillRect?.Parent as RectTransform ?? HandleRect?.Parent as RectTransform ?? RectTransform;

    void MoveTo(PointerEventData data)
    {
        var track = Track;
        if (!RectTransformUtility.ScreenPointToLocal(track, data.Position, out var local)) return;
        var r = track.Rect;
        float n = Vertical ? (local.Y - r.Y) / MathF.Max(r.Height, 1e-6f) : (local.X - r.X) / MathF.Max(r.Width, 1e-6f);
        n = Math.Clamp(n, 0, 1);
        NormalizedValue = Reversed ? 1 - n : n;
    }

    public override void OnPointerDown(PointerEventData data)
    {
        base.OnPointerDown(data);
        if (IsInteractable()) MoveTo(data);
    }

    /// <summary>A slider follows the finger at once: no movement threshold.</summary>
    public void OnInitializePotentialDrag(PointerEventData data) => data.UseDragThreshold = false;

    public void OnDrag(PointerEventData data)
    {
        if (IsInteractable()) MoveTo(data);
    }
}
