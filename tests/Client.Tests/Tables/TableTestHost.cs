using Engine;

/// <summary>
/// A headless run with a table pool whose reads are answered from memory. Files given before <see cref="Start"/>
/// are answered at once; with <c>holdReads</c> the answers wait until <see cref="Release"/>.
/// </summary>
public sealed class TableTestHost : IDisposable, ITableFileReader
{
    readonly HeadlessHost _host = new();
    readonly Func<ITableFileReader> _previousReader = TablePool.FileReader;
    readonly Dictionary<string, byte[]> _files = new();
    readonly List<Action> _held = new();
    readonly bool _holdReads;

    public readonly List<string> Reads = new();
    public readonly List<string> Logged = new();
    public TablePool Pool { get; }
    /// <summary>The run itself, for tests that step frames after the tables are in.</summary>
    public HeadlessHost Host => _host;

    public TableTestHost(bool holdReads = false, bool withReader = true)
    {
        _holdReads = holdReads;
        Log.EchoToConsole = false;
        Log.Sink = (_, line) => Logged.Add(line);
        if (withReader) TablePool.FileReader = () => this;
        Pool = new GameObject("TablePool").AddComponent<TablePool>();
    }

    public TableTestHost File<T>(string table, params T[] rows) where T : class => Bytes(table, TableWriter.Encode(rows));

    public TableTestHost Bytes(string table, byte[] bytes)
    {
        _files["Table/" + table + ".bytes"] = bytes;
        return this;
    }

    /// <summary>Runs the frame in which the pool starts and queues its reads.</summary>
    public TableTestHost Start()
    {
        _host.Step();
        return this;
    }

    public void Release()
    {
        foreach (var answer in _held) answer();
        _held.Clear();
    }

    public void LoadFile(string fileRelativePath, string assetName, object? argument, Action<string, string, object?, byte[]?> onFileLoadComplated)
    {
        Reads.Add(fileRelativePath);
        var bytes = _files.GetValueOrDefault(fileRelativePath);
        void Answer() => onFileLoadComplated(fileRelativePath, assetName, argument, bytes);
        if (_holdReads) _held.Add(Answer); else Answer();
    }

    public void Dispose()
    {
        _host.Dispose();
        TablePool.FileReader = _previousReader;
        Log.Sink = null;
        Log.EchoToConsole = true;
    }
}
