namespace Engine.Tests;

/// <summary>A component that writes every hook it receives into a shared journal.</summary>
public class Probe : Component
{
    public static readonly List<string> Journal = new();
    public string Id = "?";
    public Action<Probe>? OnStart;
    public Action<Probe>? OnUpdate;

    protected internal override void Awake() => Journal.Add($"{Id}.Awake");
    protected internal override void OnEnable() => Journal.Add($"{Id}.OnEnable");
    protected internal override void Start() { Journal.Add($"{Id}.Start"); OnStart?.Invoke(this); }
    protected internal override void Update() { Journal.Add($"{Id}.Update"); OnUpdate?.Invoke(this); }
    protected internal override void LateUpdate() => Journal.Add($"{Id}.LateUpdate");
    protected internal override void OnDisable() => Journal.Add($"{Id}.OnDisable");
    protected internal override void OnDestroy() => Journal.Add($"{Id}.OnDestroy");

    public static Probe On(GameObject go, string id)
    {
        // Ids are set before the creation hook would run, so a build unit is used.
        return Runtime.Build(() =>
        {
            var p = go.AddComponent<Probe>();
            p.Id = id;
            return p;
        });
    }
}
