namespace Engine;

public enum EventTriggerType { PointerDown, PointerUp, PointerClick, PointerEnter, PointerExit }

/// <summary>
/// Runs callbacks for pointer events on its object, as a list of entries. It takes no drag events, so a
/// list row that carries one still lets its scroll view scroll.
/// </summary>
public sealed class EventTrigger : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    public sealed record Entry(EventTriggerType Type, Action<PointerEventData> Callback);

    public List<Entry> Triggers { get; } = new();

    public void Add(EventTriggerType type, Action<PointerEventData> callback) => Triggers.Add(new Entry(type, callback));

    void Run(EventTriggerType type, PointerEventData data)
    {
        foreach (var e in Triggers.ToArray()) if (e.Type == type) e.Callback(data);
    }

    public void OnPointerDown(PointerEventData data) => Run(EventTriggerType.PointerDown, data);
    public void OnPointerUp(PointerEventData data) => Run(EventTriggerType.PointerUp, data);
    public void OnPointerClick(PointerEventData data) => Run(EventTriggerType.PointerClick, data);
    public void OnPointerEnter(PointerEventData data) => Run(EventTriggerType.PointerEnter, data);
    public void OnPointerExit(PointerEventData data) => Run(EventTriggerType.PointerExit, data);
}
