using System.Collections;

namespace Engine;

/// <summary>
/// Base of everything attached to an object. Hooks run in this order:
/// Awake once at creation (when a scene or template is built: after the whole build, inactive objects included),
/// OnEnable/OnDisable inside SetActive or Enabled, Start once before the first frame step, then
/// FixedUpdate (physics) → Update → timers and coroutines → LateUpdate each frame; Destroy runs OnDisable then OnDestroy.
/// The trigger and collision hooks run in the physics step, after every FixedUpdate, and reach switched-off components too.
/// A destroyed component gets no further calls.
/// </summary>
public abstract class Component
{
    GameObject? _gameObject;
    bool _enabled = true;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("component is not attached");
    public Transform Transform => GameObject.Transform;
    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"'{GameObject.Name}' has no rect transform");
    public string Name => GameObject.Name;

    internal bool Awoken;
    internal bool Started;
    internal bool StartQueued;
    internal bool IsEnabledCalled;
    public bool IsDestroyed { get; private set; }
    internal int Order;
    internal Runtime.UpdateKind Steps;

    /// <summary>Whether this component is switched on; its object may still be inactive.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (value) TryEnable(); else TryDisable();
        }
    }

    /// <summary>Enabled, on an active object, and not destroyed.</summary>
    public bool IsActiveAndEnabled => !IsDestroyed && _enabled && _gameObject is { ActiveInHierarchy: true };

    internal void Bind(GameObject go) => _gameObject = go;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }
    protected internal virtual void OnTriggerStay2D(Collider2D other) { }
    protected internal virtual void OnTriggerExit2D(Collider2D other) { }
    protected internal virtual void OnCollisionEnter2D(Collision2D collision) { }
    protected internal virtual void OnCollisionStay2D(Collision2D collision) { }
    protected internal virtual void OnCollisionExit2D(Collision2D collision) { }

    internal void RunAwake()
    {
        if (Awoken || IsDestroyed) return;
        Awoken = true;
        Guard("Awake", Awake);
        Runtime.QueueStart(this);
    }

    internal void TryEnable()
    {
        if (!Awoken || IsEnabledCalled || !IsActiveAndEnabled) return;
        IsEnabledCalled = true;
        Guard("OnEnable", OnEnable);
        if (!Started) Runtime.QueueStart(this);
    }

    internal void TryDisable()
    {
        if (!IsEnabledCalled) return;
        IsEnabledCalled = false;
        Guard("OnDisable", OnDisable);
    }

    internal void HierarchyActivated() { if (_enabled) TryEnable(); }

    internal void HierarchyDeactivated()
    {
        // Routines stop with their object, as on the phone; timers go on.
        Runtime.Coroutines.StopAll(this);
        TryDisable();
    }

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        TryDisable();
        bool awoken = Awoken;
        IsDestroyed = true;
        if (awoken) Guard("OnDestroy", OnDestroy);
        Runtime.Timers.CancelAll(this);
        Runtime.Coroutines.StopAll(this);
        Runtime.Unregister(this);
    }

    internal void DestroySelf()
    {
        if (IsDestroyed) return;
        DestroyNow();
        _gameObject?.RemoveComponent(this);
    }

    internal void Guard(string hook, Action action)
    {
        try { action(); }
        catch (Exception e) { Log.Error($"{GetType().Name}.{hook} on '{_gameObject?.Name}'", e); }
    }

    // ---- named delayed and repeating calls (engine time, unaffected by any game pause) ----

    /// <summary>Calls <paramref name="method"/> after <paramref name="delay"/> seconds, replacing a pending call of the same name.
    /// A delay of 0 fires in this frame's timer phase, never inside this call.</summary>
    public void Invoke(Action method, float delay) => Runtime.Timers.Start(this, NameOf(method), method, delay, -1);

    public void Invoke(string name, Action method, float delay) => Runtime.Timers.Start(this, name, method, delay, -1);

    public void InvokeRepeating(Action method, float delay, float rate) => Runtime.Timers.Start(this, NameOf(method), method, delay, rate);

    public void InvokeRepeating(string name, Action method, float delay, float rate) => Runtime.Timers.Start(this, name, method, delay, rate);

    public void CancelInvoke(Action method) => Runtime.Timers.Cancel(this, NameOf(method));
    public void CancelInvoke(string name) => Runtime.Timers.Cancel(this, name);
    public void CancelInvoke() => Runtime.Timers.CancelAll(this);
    public bool IsInvoking(Action method) => Runtime.Timers.IsPending(this, NameOf(method));
    public bool IsInvoking(string name) => Runtime.Timers.IsPending(this, name);
    public bool IsInvoking() => Runtime.Timers.AnyPending(this);

    static string NameOf(Action method) => method.Method.Name;

    // ---- coroutines ----

    /// <summary>Runs the routine's first step now; later steps resume in the coroutine phase of later frames.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Runtime.Coroutines.Start(this, routine);
    public void StopCoroutine(Coroutine? routine) { if (routine != null) Runtime.Coroutines.Stop(routine); }
    public void StopAllCoroutines() => Runtime.Coroutines.StopAll(this);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
}
