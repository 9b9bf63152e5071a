/// <summary>
/// Keeps the listener chains of the event bus. Delivery is synchronous: a trigger calls every
/// listener of the chain as it stood when the trigger began, in the order they were added, and
/// returns after the last. Main thread only; no lock.
/// </summary>
public class EventController
{
    /// <summary>
    /// Ids whose chains Cleanup keeps. Marking an id twice only stores it twice, which changes
    /// nothing, since the list is only asked whether it contains an id.
    /// </summary>
    readonly List<EventDispatcherType> m_permanentEvents = new();
    /// <summary>
    /// Add keeps each chain to one runtime delegate type, so the type checks compare a handler with
    /// chain[0] alone.
    /// </summary>
    readonly Dictionary<EventDispatcherType, List<Delegate>> m_theRouter = new();

    /// <summary>
    /// Hands out the live dictionary with its live lists, not a copy: later adds and removals show
    /// through it, and a change made to a list directly bypasses the type checks.
    /// </summary>
    public IReadOnlyDictionary<EventDispatcherType, List<Delegate>> TheRouter() => m_theRouter;

    /// <summary>
    /// Turns false again once the last listener is removed, because OnListenerRemoved drops the
    /// emptied entry.
    /// </summary>
    public bool ContainsEvent(EventDispatcherType eventType) => m_theRouter.ContainsKey(eventType);

    public void MarkAsPermanent(EventDispatcherType eventType) => m_permanentEvents.Add(eventType);

    public void Cleanup()
    {
        // The ids are gathered into a separate list first, so the loop below does not remove
        // entries while the query is still walking the keys.
        var transient = m_theRouter.Keys.Where(id => !m_permanentEvents.Contains(id)).ToList();
        foreach (var id in transient) m_theRouter.Remove(id);
    }

    /// <summary>
    /// In all five overloads a handler added twice is stored twice and called twice per trigger.
    /// </summary>
    public void AddEventListener(EventDispatcherType eventType, Action handler) => Add(eventType, handler);
    public void AddEventListener<T>(EventDispatcherType eventType, Action<T> handler) => Add(eventType, handler);
    public void AddEventListener<T, U>(EventDispatcherType eventType, Action<T, U> handler) => Add(eventType, handler);
    public void AddEventListener<T, U, V>(EventDispatcherType eventType, Action<T, U, V> handler) => Add(eventType, handler);
    public void AddEventListener<T, U, V, X>(EventDispatcherType eventType, Action<T, U, V, X> handler) => Add(eventType, handler);

    public void RemoveEventListener(EventDispatcherType eventType, Action handler) => Remove(eventType, handler);
    public void RemoveEventListener<T>(EventDispatcherType eventType, Action<T> handler) => Remove(eventType, handler);
    public void RemoveEventListener<T, U>(EventDispatcherType eventType, Action<T, U> handler) => Remove(eventType, handler);
    public void RemoveEventListener<T, U, V>(EventDispatcherType eventType, Action<T, U, V> handler) => Remove(eventType, handler);
    public void RemoveEventListener<T, U, V, X>(EventDispatcherType eventType, Action<T, U, V, X> handler) => Remove(eventType, handler);

    /// <summary>
    /// With no listeners the snapshot is empty and nothing happens. A listener removed by an
    /// earlier one during the same trigger is still called, and an exception from a listener
    /// reaches the raiser and skips the rest.
    /// </summary>
    public void TriggerEvent(EventDispatcherType eventType)
    {
        foreach (var handler in Snapshot(eventType)) Matching<Action>(eventType, handler)();
    }

    /// <summary>
    /// The argument's compile-time type picks the delegate type: raising with the int 5 looks for
    /// Action&lt;int&gt;, so a chain of Action&lt;float&gt; listeners throws at its first handler,
    /// before any has run.
    /// </summary>
    public void TriggerEvent<T>(EventDispatcherType eventType, T arg1)
    {
        foreach (var handler in Snapshot(eventType)) Matching<Action<T>>(eventType, handler)(arg1);
    }

    public void TriggerEvent<T, U>(EventDispatcherType eventType, T arg1, U arg2)
    {
        foreach (var handler in Snapshot(eventType)) Matching<Action<T, U>>(eventType, handler)(arg1, arg2);
    }

    public void TriggerEvent<T, U, V>(EventDispatcherType eventType, T arg1, U arg2, V arg3)
    {
        foreach (var handler in Snapshot(eventType)) Matching<Action<T, U, V>>(eventType, handler)(arg1, arg2, arg3);
    }

    public void TriggerEvent<T, U, V, X>(EventDispatcherType eventType, T arg1, U arg2, V arg3, X arg4)
    {
        foreach (var handler in Snapshot(eventType)) Matching<Action<T, U, V, X>>(eventType, handler)(arg1, arg2, arg3, arg4);
    }

    /// <summary>
    /// Creates the chain if the id has none, then compares types: with an Action&lt;int&gt; already
    /// in the chain, adding an Action&lt;float&gt; throws and leaves the chain as it was. It does
    /// not store the handler; Add does that next.
    /// </summary>
    public void OnListenerAdding(EventDispatcherType eventType, Delegate handler)
    {
        if (!m_theRouter.TryGetValue(eventType, out var chain))
        {
            chain = new List<Delegate>();
            m_theRouter[eventType] = chain;
        }
        if (chain.Count > 0 && chain[0].GetType() != handler.GetType())
            throw new EventException(
                $"Try to add not correct event {eventType}. Current type is {chain[0].GetType().Name}, adding type is {handler.GetType().Name}.");
    }

    /// <summary>
    /// False means the id has no entry and Remove can stop. An empty chain gives true, so that
    /// Remove goes on to OnListenerRemoved, which drops the entry.
    /// </summary>
    public bool OnListenerRemoving(EventDispatcherType eventType, Delegate handler)
    {
        if (!m_theRouter.TryGetValue(eventType, out var chain)) return false;
        if (chain.Count == 0) return true;
        if (chain[0].GetType() != handler.GetType())
            throw new EventException(
                $"Remove listener {eventType}\" failed, Current type is {chain[0].GetType()}, adding type is {handler.GetType()}.");
        return true;
    }

    public void OnListenerRemoved(EventDispatcherType eventType)
    {
        if (m_theRouter.TryGetValue(eventType, out var chain) && chain.Count == 0) m_theRouter.Remove(eventType);
    }

    void Add(EventDispatcherType eventType, Delegate handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        // Throws only for a chain that already has listeners, so a refused add leaves no empty entry.
        OnListenerAdding(eventType, handler);
        m_theRouter[eventType].Add(handler);
    }

    void Remove(EventDispatcherType eventType, Delegate handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (!OnListenerRemoving(eventType, handler)) return;
        var chain = m_theRouter[eventType];
        // Listeners remove themselves with a handler built anew, so this is delegate equality
        // (same receiver, same method), never identity.
        int at = chain.LastIndexOf(handler);
        // Takes out one entry, the latest equal one: from A, B, A removing A leaves A, B. A
        // handler that is not in the chain gives -1 and is ignored.
        if (at >= 0) chain.RemoveAt(at);
        OnListenerRemoved(eventType);
    }

    /// <summary>
    /// The copy lets listeners add or remove during delivery; enumerating the list itself would
    /// throw once it changed.
    /// </summary>
    Delegate[] Snapshot(EventDispatcherType eventType) =>
        m_theRouter.TryGetValue(eventType, out var chain) ? chain.ToArray() : Array.Empty<Delegate>();

    // Exact type test: the Action types are contravariant, so a plain 'is' would let an
    // Action<object> listener pass for an Action<string> trigger.
    static TDelegate Matching<TDelegate>(EventDispatcherType eventType, Delegate handler) where TDelegate : Delegate =>
        handler.GetType() == typeof(TDelegate)
            ? (TDelegate)handler
            : throw new EventException($"TriggerEvent {eventType} error: types of parameters are not match.");
}
