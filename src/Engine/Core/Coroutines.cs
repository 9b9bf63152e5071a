using System.Collections;

namespace Engine;

/// <summary>Anything a routine can wait on: it resumes in the first coroutine phase where this is false.</summary>
public interface IWait
{
    bool KeepWaiting { get; }
}

/// <summary>Resumes once this many seconds of engine time have passed.</summary>
public sealed class WaitForSeconds : IWait
{
    readonly float _seconds;
    double _until = double.NaN;
    public WaitForSeconds(float seconds) { _seconds = seconds; }
    internal void Begin() => _until = Time.ElapsedTime + _seconds;
    public bool KeepWaiting => !(Time.ElapsedTime + 1e-6 >= _until);
}

/// <summary>Resumes after this frame has been drawn.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

public sealed class WaitUntil(Func<bool> condition) : IWait
{
    public bool KeepWaiting => !condition();
}

public sealed class WaitWhile(Func<bool> condition) : IWait
{
    public bool KeepWaiting => condition();
}

/// <summary>A running routine; yield it from another routine to wait for it to finish.</summary>
public sealed class Coroutine : IWait
{
    internal readonly Component Owner;
    internal readonly Stack<IEnumerator> Stack = new();
    internal object? Waiting;
    internal int ResumeFrame;
    internal bool AtEndOfFrame;
    public bool Finished { get; internal set; }
    public bool KeepWaiting => !Finished;

    internal Coroutine(Component owner, IEnumerator routine)
    {
        Owner = owner;
        Stack.Push(routine);
    }
}

/// <summary>
/// Steps routines: <c>yield return null</c> resumes next frame, a <see cref="WaitForSeconds"/> after its time,
/// <see cref="WaitForEndOfFrame"/> after the draw, an <see cref="IWait"/> once it stops waiting, and a nested
/// <see cref="IEnumerator"/> runs to its end first.
/// </summary>
internal sealed class Coroutines
{
    readonly List<Coroutine> _running = new();

    public Coroutine Start(Component owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Warn($"coroutine not started: '{owner.GameObject.Name}' is inactive");
            co.Finished = true;
            return co;
        }
        _running.Add(co);
        Advance(co);
        return co;
    }

    public void Stop(Coroutine co) => co.Finished = true;

    public void StopAll(Component owner)
    {
        foreach (var co in _running) if (co.Owner == owner) co.Finished = true;
    }

    public void Clear() => _running.Clear();

    /// <summary>The coroutine phase after the frame step; routines started during it wait for later frames.</summary>
    public void RunFrame()
    {
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var co = _running[i];
            if (co.Finished || co.AtEndOfFrame || !Ready(co)) continue;
            Advance(co);
        }
        _running.RemoveAll(c => c.Finished);
    }

    public void RunEndOfFrame()
    {
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var co = _running[i];
            if (co.Finished || !co.AtEndOfFrame) continue;
            co.AtEndOfFrame = false;
            Advance(co);
        }
        _running.RemoveAll(c => c.Finished);
    }

    static bool Ready(Coroutine co) => co.Waiting switch
    {
        null => Time.FrameCount >= co.ResumeFrame,
        IWait w => !w.KeepWaiting,
        _ => true,
    };

    static void Advance(Coroutine co)
    {
        co.Waiting = null;
        while (!co.Finished && co.Stack.Count > 0)
        {
            var top = co.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Error($"coroutine on '{co.Owner.GameObject.Name}'", e);
                co.Finished = true;
                return;
            }
            if (!moved) { co.Stack.Pop(); continue; }
            switch (top.Current)
            {
                case IEnumerator nested:
                    co.Stack.Push(nested);
                    continue;
                case WaitForSeconds w:
                    w.Begin();
                    co.Waiting = w;
                    return;
                case WaitForEndOfFrame:
                    co.AtEndOfFrame = true;
                    return;
                case IWait w:
                    co.Waiting = w;
                    return;
                default:
                    co.ResumeFrame = Time.FrameCount + 1;
                    return;
            }
        }
        co.Finished = true;
    }
}
