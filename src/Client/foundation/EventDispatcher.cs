/// <summary>
/// The event bus as every component reaches it: a static facade over the one controller,
/// made on first use and kept for the whole run.
/// </summary>
public static class EventDispatcher
{
    /// <summary>
    /// Being static, it keeps every listener's receiver reachable until the listener is removed or
    /// Cleanup drops its chain, so components must unsubscribe when they go.
    /// </summary>
    static readonly EventController m_eventController = new();

    public static IReadOnlyDictionary<EventDispatcherType, List<Delegate>> TheRouter() => m_eventController.TheRouter();

    /// <summary>
    /// The mark covers the id, not one listener: Cleanup then keeps the whole chain, including
    /// listeners added after the mark.
    /// </summary>
    public static void MarkAsPermanent(EventDispatcherType eventType) => m_eventController.MarkAsPermanent(eventType);

    /// <summary>
    /// Drops the chains of all unmarked ids, whoever added the listeners, so a subscriber that must
    /// outlast it needs its id marked beforehand or has to subscribe again.
    /// </summary>
    public static void Cleanup() => m_eventController.Cleanup();

    /// <summary>
    /// The first listener of an id settles the delegate type for later ones; once the chain has
    /// emptied, the next add may settle a different type.
    /// </summary>
    public static void AddEventListener(EventDispatcherType eventType, Action handler) => m_eventController.AddEventListener(eventType, handler);
    public static void AddEventListener<T>(EventDispatcherType eventType, Action<T> handler) => m_eventController.AddEventListener(eventType, handler);
    public static void AddEventListener<T, U>(EventDispatcherType eventType, Action<T, U> handler) => m_eventController.AddEventListener(eventType, handler);
    public static void AddEventListener<T, U, V>(EventDispatcherType eventType, Action<T, U, V> handler) => m_eventController.AddEventListener(eventType, handler);
    public static void AddEventListener<T, U, V, X>(EventDispatcherType eventType, Action<T, U, V, X> handler) => m_eventController.AddEventListener(eventType, handler);

    /// <summary>
    /// Passing the same method of the same object is enough to remove a listener, but a lambda
    /// written out again is a different delegate and removes nothing.
    /// </summary>
    public static void RemoveEventListener(EventDispatcherType eventType, Action handler) => m_eventController.RemoveEventListener(eventType, handler);
    public static void RemoveEventListener<T>(EventDispatcherType eventType, Action<T> handler) => m_eventController.RemoveEventListener(eventType, handler);
    public static void RemoveEventListener<T, U>(EventDispatcherType eventType, Action<T, U> handler) => m_eventController.RemoveEventListener(eventType, handler);
    public static void RemoveEventListener<T, U, V>(EventDispatcherType eventType, Action<T, U, V> handler) => m_eventController.RemoveEventListener(eventType, handler);
    public static void RemoveEventListener<T, U, V, X>(EventDispatcherType eventType, Action<T, U, V, X> handler) => m_eventController.RemoveEventListener(eventType, handler);

    public static void TriggerEvent(EventDispatcherType eventType) => m_eventController.TriggerEvent(eventType);
    /// <summary>
    /// T is inferred from the argument, so an event listed with a float needs 5f: a plain 5 makes T
    /// int and throws if float listeners are present.
    /// </summary>
    public static void TriggerEvent<T>(EventDispatcherType eventType, T arg1) => m_eventController.TriggerEvent(eventType, arg1);
    public static void TriggerEvent<T, U>(EventDispatcherType eventType, T arg1, U arg2) => m_eventController.TriggerEvent(eventType, arg1, arg2);
    public static void TriggerEvent<T, U, V>(EventDispatcherType eventType, T arg1, U arg2, V arg3) => m_eventController.TriggerEvent(eventType, arg1, arg2, arg3);
    public static void TriggerEvent<T, U, V, X>(EventDispatcherType eventType, T arg1, U arg2, V arg3, X arg4) => m_eventController.TriggerEvent(eventType, arg1, arg2, arg3, arg4);
}
