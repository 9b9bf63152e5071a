using System.Numerics;

namespace Engine;

/// <summary>
/// A bar whose handle shows a scroll view's position (<see cref="Value"/> 0 … 1, bottom to top or left to
/// right) and the visible share (<see cref="Size"/>). Setting the value moves a linked scroll view.
/// </summary>
public class Scrollbar : Selectable, IInitializePotentialDragHandler, IDragHandler
{
    float _value, _size = 0.2f;

    public RectTransform? HandleRect { get; set; }
    public bool Vertical { get; set; } = true;

    public event Action<float>? OnValueChanged;

    public float Value { get => _value; set => Set(value, true); }
    public float Size { get => _size; set { _size = Math.Clamp(value, 0, 1); UpdateVisuals(); } }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    void Set(float value, bool notify)
    {
        value = Math.Clamp(value, 0, 1);
        bool changed = value != _value;
        _value = value;
        UpdateVisuals();
        if (changed && notify) OnValueChanged?.Invoke(value);
    }

    void UpdateVisuals()
    {
        if (HandleRect == null) return;
        float start = _value * (1 - _size);
        var min = Vertical ? new Vector2(0, start) : new Vector2(start, 0);
        var max = Vertical ? new Vector2(1, start + _size) : new Vector2(start + _size, 1);
        if (HandleRect.AnchorMin != min) HandleRect.AnchorMin = min;
        if (HandleRect.AnchorMax != max) HandleRect.AnchorMax = max;
    }

    public void OnInitializePotentialDrag(PointerEventData data) => data.UseDragThreshold = false;

    public void OnDrag(PointerEventData data)
    {
        if (!IsInteractable()) return;
        var track = HandleRect?.Parent as RectTransform ?? RectTransform;
        if (!RectTransformUtility.ScreenPointToLocal(track, data.Position, out var local)) return;
        var r = track.Rect;
        float along = Vertical ? (local.Y - r.Y) / MathF.Max(r.Height, 1e-6f) : (local.X - r.X) / MathF.Max(r.Width, 1e-6f);
        // The handle's centre follows the finger.
        Value = 1 - _size <= 0 ? 0 : (along - _size / 2) / (1 - _size);
    }
}
