/*
 * Ties components and a transform into a tree node and keeps the cached active state in step with
 * the tree. Attaching a component binds it, stores it and hands it to Runtime, which wakes and
 * enables it at once or, inside Runtime.Build, after the build. SetActive feeds RefreshActive,
 * which walks down the tree and lets components run their hooks. Destroy reuses that walk to
 * disable the subtree, then marks and empties it before detaching it.
 */
namespace Engine;

/// <summary>
/// A node of the scene tree: a transform, components, an active flag. Enable and disable hooks run
/// synchronously inside <see cref="SetActive"/>, in call order.
/// </summary>
public sealed class GameObject
{
    readonly List<Component> _components = new();
    bool _activeSelf = true;

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    /// <summary>A bit index (0..31) that cameras and raycasts filter on.</summary>
    public int Layer { get; set; }
    public Transform Transform { get; }
    public bool ActiveSelf => _activeSelf;
    /// <summary>
    /// Cached result of this flag and the parent's state; RefreshActive must run whenever either
    /// changes, or hooks and lookups see a stale value.
    /// </summary>
    public bool ActiveInHierarchy { get; private set; } = true;
    public bool IsDestroyed { get; private set; }
    /// <summary>Survives a scene change (only meaningful on a root object).</summary>
    public bool Persistent { get; internal set; }
    internal IReadOnlyList<Component> Components => _components;

    public GameObject(string name = "GameObject", Transform? parent = null) : this(name, parent, rect: false) { }

    internal GameObject(string name, Transform? parent, bool rect)
    {
        Name = name;
        Transform = rect ? new RectTransform(this) : new Transform(this);
        Runtime.AddRoot(this);
        if (parent != null) Transform.SetParent(parent, false);
    }

    /// <summary>Makes an object whose transform is a <see cref="RectTransform"/> (a UI element).</summary>
    public static GameObject CreateUI(string name, Transform? parent = null) => new(name, parent, rect: true);

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        var c = (Component)Activator.CreateInstance(type)!;
        Attach(c);
        return c;
    }

    /// <summary>
    /// Binding comes before Register because Register may run Awake and OnEnable straight away, and
    /// those hooks need GameObject to work.
    /// </summary>
    void Attach(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"cannot add a component to destroyed object '{Name}'");
        c.Bind(this);
        _components.Add(c);
        Runtime.Register(c);
    }

    /// <summary>
    /// Returns the first match in the order added. The destroyed check matters during OnDestroy,
    /// when a component is already marked but still in the list.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class => _components.Where(c => !c.IsDestroyed).OfType<T>().ToArray();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            var own = GetComponent<T>();
            if (own != null) return own;
        }
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;

        static void Collect(GameObject go, List<T> into, bool inactive)
        {
            // Skips the whole subtree, since nothing below an inactive object is active in the
            // hierarchy.
            if (!inactive && !go.ActiveInHierarchy) return;
            foreach (var c in go._components) if (c is T t && !c.IsDestroyed) into.Add(t);
            foreach (var child in go.Transform.Children) Collect(child.GameObject, into, inactive);
        }
    }

    /// <summary>
    /// The search starts on this object itself and ignores active flags.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        // A root counts as having an active parent. Under an inactive parent the flag is stored,
        // but RefreshActive computes false again and no hook runs.
        bool parentActive = Transform.Parent?.GameObject.ActiveInHierarchy ?? true;
        RefreshActive(parentActive);
    }

    internal void RefreshActive(bool parentActive)
    {
        bool now = parentActive && _activeSelf;
        // An unchanged state ends the walk here, because the children's input has not changed
        // either.
        if (now == ActiveInHierarchy) return;
        ActiveInHierarchy = now;
        if (now)
        {
            // Iterates over a copy because hooks may add or remove components; this object's hooks
            // run before its children's.
            foreach (var c in _components.ToArray()) c.HierarchyActivated();
            foreach (var child in Transform.Children.ToArray()) child.GameObject.RefreshActive(true);
        }
        else
        {
            foreach (var c in _components.ToArray()) c.HierarchyDeactivated();
            foreach (var child in Transform.Children.ToArray()) child.GameObject.RefreshActive(false);
        }
    }

    /// <summary>Destroys the object and its subtree now: disable hooks first, then destroy hooks.</summary>
    public static void Destroy(GameObject? go)
    {
        if (go == null || go.IsDestroyed) return;
        // Runs before anything is marked destroyed. For A with child B, both active, the order is
        // A's OnDisable, B's OnDisable, B's OnDestroy, A's OnDestroy.
        if (go.ActiveInHierarchy) go.RefreshActive(false);
        go.DestroyTree();
        go.Transform.SetParent(null, false);
        Runtime.RemoveRoot(go);
    }

    public static void Destroy(Component? component) => component?.DestroySelf();

    void DestroyTree()
    {
        // Set before any OnDestroy runs, so a hook that calls SetActive or Destroy on this object
        // does nothing, and adding a component throws.
        IsDestroyed = true;
        foreach (var child in Transform.Children.ToArray()) child.GameObject.DestroyTree();
        foreach (var c in _components.ToArray()) c.DestroyNow();
        _components.Clear();
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    /// <summary>Keeps a root object (and its subtree) alive across a scene change.</summary>
    public static void DontDestroyOnLoad(GameObject go)
    {
        // Marks the topmost ancestor, so passing a child keeps its entire tree.
        var root = go.Transform.Root.GameObject;
        root.Persistent = true;
    }

    /// <summary>Finds an active object by name among every loaded object.</summary>
    public static GameObject? Find(string name) => Runtime.FindObject(name);

    public override string ToString() => Name;
}
