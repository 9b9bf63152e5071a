namespace Engine;

/// <summary>
/// Scenes are built in code by registered builders. Loading one takes effect at the end of the frame:
/// every root object not kept across scene changes is destroyed, then the builder runs as one build unit.
/// </summary>
public static class Scenes
{
    static readonly Dictionary<string, Action> Builders = new();
    static string? _pending;

    public static string ActiveScene { get; private set; } = "";

    /// <summary>Raised after a scene has been built and its creation hooks have run.</summary>
    public static event Action<string>? Loaded;

    public static void Register(string name, Action builder) => Builders[name] = builder;

    public static bool IsRegistered(string name) => Builders.ContainsKey(name);

    /// <summary>Queues a scene change for the end of this frame.</summary>
    public static void Load(string name)
    {
        if (!Builders.ContainsKey(name)) throw new ArgumentException($"no scene named '{name}'");
        _pending = name;
    }

    /// <summary>Builds a scene at once (hosts use it for the first scene).</summary>
    public static void LoadNow(string name)
    {
        if (!Builders.TryGetValue(name, out var builder)) throw new ArgumentException($"no scene named '{name}'");
        foreach (var root in Runtime.RootObjects.ToArray())
            if (!root.Persistent) GameObject.Destroy(root);
        ActiveScene = name;
        Runtime.Build(builder);
        Loaded?.Invoke(name);
    }

    internal static void ApplyPending()
    {
        if (_pending == null) return;
        var name = _pending;
        _pending = null;
        LoadNow(name);
    }

    internal static void Reset()
    {
        _pending = null;
        ActiveScene = "";
    }
}

/// <summary>Templates ("Prefabs/...") are code factories registered by path.</summary>
public static class Prefabs
{
    static readonly Dictionary<string, Func<Transform?, GameObject>> Factories = new();

    public static void Register(string path, Func<Transform?, GameObject> factory) => Factories[path] = factory;

    public static bool Exists(string path) => Factories.ContainsKey(path);

    /// <summary>Builds a template under <paramref name="parent"/>; its creation hooks run when it is complete.
    /// Gives no object for an unknown path (logged).</summary>
    public static GameObject? Instantiate(string path, Transform? parent = null)
    {
        if (!Factories.TryGetValue(path, out var factory))
        {
            Log.Error($"no template at '{path}'");
            return null;
        }
        return Runtime.Build(() => factory(parent));
    }
}
