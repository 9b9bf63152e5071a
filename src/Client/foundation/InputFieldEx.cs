using Engine;

/// <summary>An input field that never takes the keyboard itself: a press runs <see cref="click"/> (a screen opens its own editor).</summary>
public class InputFieldEx : InputField
{
    public Action? click;

    public override void OnPointerDown(PointerEventData data) => click?.Invoke();
}
