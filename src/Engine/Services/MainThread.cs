using System.Collections.Concurrent;

namespace Engine;

/// <summary>Work handed from other threads to the main thread; it runs at the start of the next frame.</summary>
public static class MainThread
{
    static readonly ConcurrentQueue<Action> Queue = new();

    public static void Post(Action action) => Queue.Enqueue(action);

    internal static void Drain()
    {
        while (Queue.TryDequeue(out var action))
        {
            try { action(); }
            catch (Exception e) { Log.Error("main-thread callback", e); }
        }
    }

    internal static void Clear() => Queue.Clear();
}
