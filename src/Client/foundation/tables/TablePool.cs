using Engine;

/// <summary>
/// Holds the bytes of the twenty table files. When it starts it queues every file once on the file reader and
/// marks itself to outlive a scene change; completions arrive later and fill the records. Tables parse these bytes
/// on first use (<see cref="TableManager{T,U}"/>); nothing here waits or retries.
/// </summary>
public sealed class TablePool : Component
{
    public sealed class PreLoadTable
    {
        public string path = "";
        public byte[]? buffer;
        /// <summary>The read has answered, with or without bytes.</summary>
        public bool completed;
    }

    /// <summary>The queued paths, in queueing order (case-sensitive file names).</summary>
    public static readonly string[] TablePaths =
    {
        "Table/assort", "Table/Ball", "Table/compose", "Table/decision", "Table/dress", "Table/endless", "Table/exp",
        "Table/Interaction", "Table/item", "Table/letter", "Table/message", "Table/mission", "Table/model", "Table/role",
        "Table/scene", "Table/shopitem", "Table/sign", "Table/Skill", "Table/suit", "Table/task",
    };

    /// <summary>
    /// Gives the reader the pool queues on. The asset loader sets this to itself when it is created; until then a start
    /// fails the way asking for a missing loader does.
    /// </summary>
    public static Func<ITableFileReader> FileReader { get; set; } = MissingLoader;

    static TablePool? msInstance;

    public List<PreLoadTable> pool = new();

    public static TablePool? Instance => msInstance;

    /// <summary>Every queued read has answered (with bytes or without); the main scene's components wait for this.</summary>
    public bool AllReadsCompleted => pool.Count > 0 && pool.TrueForAll(r => r.completed);

    protected override void Awake() => msInstance = this;

    protected override void Start()
    {
        foreach (var path in TablePaths) AddPreloadTask(path);
        GameObject.DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        if (msInstance == this) msInstance = null;
    }

    public void AddPreloadTask(string path)
    {
        path = path.Replace('\\', '/');
        var assetName = path[(path.LastIndexOf('/') + 1)..];
        path += ".bytes";
        if (pool.Exists(r => r.path == path)) return;
        pool.Add(new PreLoadTable { path = path });
        FileReader().LoadFile(path, assetName, null, PreLoadComplete);
    }

    public void PreLoadComplete(string fileRelativePath, string assetName, object? argument, byte[]? buffer)
    {
        var record = pool.Find(r => r.path == fileRelativePath);
        if (record == null) return;
        record.buffer = buffer;
        record.completed = true;
        if (buffer == null) Log.Error($"table file '{fileRelativePath}' could not be read; the table fails at its first use");
    }

    /// <summary>The bytes of "Table/" + name + ".bytes" once read; null while pending, after a failed read, or when never queued.</summary>
    public byte[]? GetAsset(string name)
    {
        var path = "Table/" + name + ".bytes";
        return pool.Find(r => r.path == path)?.buffer;
    }

    static ITableFileReader MissingLoader() => throw new InvalidOperationException("Use CreateInstance to create instance first.");
}
