namespace Engine;

/// <summary>
/// Tells a long press from a click: held down longer than <see cref="Duration"/> seconds of game time
/// raises <see cref="OnLongPress"/> once (from the frame step); a click after that is swallowed. Leaving the
/// control or lifting the finger ends the press.
/// </summary>
public sealed class LongPress : Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler, IPointerClickHandler
{
    bool _down, _fired;
    float _pressedAt;

    public float Duration { get; set; } = 0.6f;

    public event Action? OnLongPress;
    public event Action? OnClick;

    public bool IsPressed => _down;

    public void OnPointerDown(PointerEventData data)
    {
        _down = true;
        _fired = false;
        _pressedAt = Time.Now;
    }

    public void OnPointerUp(PointerEventData data) => _down = false;
    public void OnPointerExit(PointerEventData data) => _down = false;

    public void OnPointerClick(PointerEventData data)
    {
        if (!_fired) OnClick?.Invoke();
    }

    protected internal override void OnDisable() => _down = false;

    protected internal override void Update()
    {
        if (!_down || _fired || Time.Now - _pressedAt <= Duration) return;
        _fired = true;
        OnLongPress?.Invoke();
    }
}
