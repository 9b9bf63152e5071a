using System.Reflection;

namespace Engine;

/// <summary>
/// The frame loop shared by both hosts. One frame, in this order: work posted from other threads → input → physics step → start of new
/// components (creation order) → Update → value animation → timers and coroutines → LateUpdate → draw → end-of-frame routines
/// → a pending scene change.
/// </summary>
public static class Runtime
{
    static readonly List<GameObject> Roots = new();
    static readonly List<Component> All = new();
    static readonly List<Component> PendingStart = new();
    static List<Component>? _batch;
    static int _batchDepth;
    static int _order;
    static bool _quitRequested;

    internal static readonly Timers Timers = new();
    internal static readonly Coroutines Coroutines = new();

    /// <summary>Frame phases that engine systems plug into (input, physics, drawing).</summary>
    public static event Action? InputPhase;
    public static event Action? PhysicsPhase;
    public static event Action? DrawPhase;
    /// <summary>Right after every Update: value animation and audio streams step here, once a frame.</summary>
    public static event Action? AnimationPhase;
    /// <summary>Raised when everything is torn down (a new host); systems drop their state.</summary>
    public static event Action? Resetting;

    public static IReadOnlyList<GameObject> RootObjects => Roots;
    public static bool QuitRequested => _quitRequested;

    /// <summary>Called by a host before its first frame; drops every object of an earlier host.</summary>
    internal static void Reset(float deltaTime, Func<double> realClock)
    {
        Resetting?.Invoke();
        foreach (var root in Roots.ToArray()) GameObject.Destroy(root);
        Roots.Clear();
        All.Clear();
        PendingStart.Clear();
        Timers.Clear();
        Coroutines.Clear();
        MainThread.Clear();
        _batch = null;
        _batchDepth = 0;
        _order = 0;
        _quitRequested = false;
        Time.Reset(deltaTime, realClock);
        Scenes.Reset();
        PhysicsWorld.Reset();
    }

    public static void Frame()
    {
        Time.BeginFrame();
        MainThread.Drain();
        InputPhase?.Invoke();
        PhysicsPhase?.Invoke();
        RunStarts();
        ForEachLive(c => c.Update(), UpdateKind.Update);
        AnimationPhase?.Invoke();
        Timers.RunDue();
        Coroutines.RunFrame();
        ForEachLive(c => c.LateUpdate(), UpdateKind.LateUpdate);
        DrawPhase?.Invoke();
        Coroutines.RunEndOfFrame();
        Scenes.ApplyPending();
        Sweep();
    }

    /// <summary>Runs every component's physics hook; the physics system calls this inside its step.</summary>
    public static void RunFixedUpdates() => ForEachLive(c => c.FixedUpdate(), UpdateKind.FixedUpdate);

    [Flags]
    internal enum UpdateKind { None = 0, Update = 1, LateUpdate = 2, FixedUpdate = 4 }

    static readonly Dictionary<Type, UpdateKind> StepsByType = new();

    /// <summary>Which frame hooks a type overrides; components without one are never visited in that phase.</summary>
    static UpdateKind StepsOf(Type t)
    {
        if (StepsByType.TryGetValue(t, out var kinds)) return kinds;
        kinds = UpdateKind.None;
        foreach (var kind in new[] { UpdateKind.Update, UpdateKind.LateUpdate, UpdateKind.FixedUpdate })
        {
            var m = t.GetMethod(kind.ToString(), BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
            if (m != null && m.DeclaringType != typeof(Component)) kinds |= kind;
        }
        return StepsByType[t] = kinds;
    }

    static void ForEachLive(Action<Component> hook, UpdateKind kind)
    {
        // Components added during the pass start next frame; those destroyed during it are skipped.
        int count = All.Count;
        for (int i = 0; i < count; i++)
        {
            var c = All[i];
            if ((c.Steps & kind) == 0 || !c.Started || !c.IsActiveAndEnabled) continue;
            try { hook(c); }
            catch (Exception e) { Log.Error($"{c.GetType().Name}.{kind} on '{c.GameObject.Name}'", e); }
        }
    }

    static void RunStarts()
    {
        if (PendingStart.Count == 0) return;
        // Starts may create components; those join the list and start in this same pass, after the others.
        for (int i = 0; i < PendingStart.Count; i++)
        {
            var c = PendingStart[i];
            if (c.IsDestroyed || c.Started) { c.StartQueued = false; continue; }
            if (!c.IsActiveAndEnabled) continue;
            c.Started = true;
            c.StartQueued = false;
            c.Guard("Start", c.Start);
        }
        PendingStart.RemoveAll(c => !c.StartQueued);
    }

    internal static void QueueStart(Component c)
    {
        if (c.Started || c.StartQueued || c.IsDestroyed) return;
        c.StartQueued = true;
        PendingStart.Add(c);
    }

    static void Sweep()
    {
        if (_dead > 0) { All.RemoveAll(c => c.IsDestroyed); _dead = 0; }
    }

    static int _dead;

    internal static void Register(Component c)
    {
        c.Order = _order++;
        c.Steps = StepsOf(c.GetType());
        All.Add(c);
        if (_batch != null) { _batch.Add(c); return; }
        c.RunAwake();
        c.TryEnable();
    }

    internal static void Unregister(Component c) => _dead++;

    /// <summary>
    /// Builds objects as one unit (a scene or a template): creation hooks run after the build returns,
    /// every one of them (inactive objects included) before any enable hook.
    /// </summary>
    public static T Build<T>(Func<T> build)
    {
        bool outer = _batchDepth == 0;
        if (outer) _batch = new List<Component>();
        _batchDepth++;
        T result;
        try { result = build(); }
        finally { _batchDepth--; }
        if (outer)
        {
            var created = _batch!;
            _batch = null;
            foreach (var c in created) c.RunAwake();
            foreach (var c in created) c.TryEnable();
        }
        return result;
    }

    public static void Build(Action build) => Build<object?>(() => { build(); return null; });

    internal static void AddRoot(GameObject go) { if (!Roots.Contains(go)) Roots.Add(go); }
    internal static void RemoveRoot(GameObject go) => Roots.Remove(go);
    internal static int RootIndex(GameObject go) => Roots.IndexOf(go);

    internal static GameObject? FindObject(string name)
    {
        foreach (var root in Roots)
        {
            var found = Find(root, name);
            if (found != null) return found;
        }
        return null;

        static GameObject? Find(GameObject go, string name)
        {
            if (!go.ActiveInHierarchy) return null;
            if (go.Name == name) return go;
            foreach (var child in go.Transform.Children)
            {
                var f = Find(child.GameObject, name);
                if (f != null) return f;
            }
            return null;
        }
    }

    /// <summary>Tells every active component that the application lost or regained focus.</summary>
    public static void ApplicationPause(bool paused)
    {
        foreach (var c in All.ToArray())
            if (c.IsActiveAndEnabled) c.Guard("OnApplicationPause", () => c.OnApplicationPause(paused));
    }

    /// <summary>Asks the host to stop after this frame; the quit hooks run then.</summary>
    public static void Quit() => _quitRequested = true;

    internal static void RunQuitHooks()
    {
        foreach (var c in All.ToArray())
            if (c.IsActiveAndEnabled) c.Guard("OnApplicationQuit", c.OnApplicationQuit);
    }
}
