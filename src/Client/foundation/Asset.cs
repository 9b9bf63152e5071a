using Engine;

namespace ZarvoAsset;

/// <summary>
/// Loads raw files and bundled assets over several frames and hands each result to a callback.
/// When things run: requests only queue; Update advances every running task by one step and calls the callbacks
/// of finished ones (never inside the request call); LateUpdate, after every other component's frame step, admits
/// at most one queued task into reading and one into loading. A file is looked up in the hot-update folder first,
/// then in the package.
/// </summary>
public sealed class Asset : Component
{
    public delegate void OnAssetLoadComplated(string assetBundleRelativePath, string assetName, object? argument, object? asset);
    public delegate void OnFileLoadComplated(string fileRelativePath, string assetName, object? argument, byte[]? buffer);

    static Asset? _instance;

    /// <summary>The loader; asking before one exists is an error.</summary>
    public static Asset Instance => _instance ?? throw new InvalidOperationException("Use CreateInstance to create instance first.");

    public static bool Exist => _instance != null;

    public static void DestroyInstance()
    {
        if (_instance != null) GameObject.Destroy(_instance.GameObject);
        _instance = null;
    }

    // Settings, given by the scene that holds the loader; read when it is created.
    public AssetDirectoryType _assetDirectoryType = AssetDirectoryType.StreamingAssetsPath;
    public string _assetPath = "";
    public int _parallelReadTaskCount = 5;
    public int _parallelLoadTaskCount = 2;

    /// <summary>Starts a read of a file:// address; the engine's fetch unless a test swaps in its own.</summary>
    public Func<string, IFileRead> Reader { get; set; } = FetchFileRead.Open;

    /// <summary>How bundle bytes become assets, by requested type.</summary>
    public AssetDecoders Decoders { get; } = AssetDecoders.CreateDefault();

    internal readonly Dictionary<string, Bundle> _bundles = new();
    internal readonly List<AssetTask> _assetTasks = new();
    internal readonly List<AssetTask> _readingTasks = new();
    internal readonly List<AssetTask> _waitLoadTasks = new();
    internal readonly List<AssetTask> _loadingTasks = new();
    internal readonly List<AssetTask> _readFinishTasks = new();
    internal readonly List<AssetTask> _loadFinishTasks = new();
    readonly List<string> _dependenciesAssetBundles = new();
    readonly List<string> _exclusionPaths = new();

    /// <summary>Bundle path → the asset most recently delivered from that bundle.</summary>
    public readonly Dictionary<string, object> AssetPool = new();

    byte[] _key = [];
    string _packageDir = "";
    string _hotUpdateDir = "";
    string _assetRootPath = "";
    string _dlcRootPath = "";
    string _dlcRootPathForWWW = "";

    public bool Pause { get; set; }
    public bool ReadyToUse { get; private set; }

    /// <summary>True when no request is queued, running or waiting for its callback.</summary>
    public bool Idle => _assetTasks.Count == 0 && _readingTasks.Count == 0 && _waitLoadTasks.Count == 0
                        && _loadingTasks.Count == 0 && _readFinishTasks.Count == 0 && _loadFinishTasks.Count == 0;

    public string AssetRootPath => _assetRootPath;
    public string DlcRootPath => _dlcRootPath;
    public string DlcRootPathForWWW => _dlcRootPathForWWW;

    protected override void Awake()
    {
        // A wrong key would turn every bundle into noise; refuse to run at all rather than fail each load.
        _key = AppSettings.BundleKeyBytes;

        var assetPath = _assetPath.Replace('\\', '/');
        var baseDir = _assetDirectoryType switch
        {
            AssetDirectoryType.RelativePah => $"{Directory.GetCurrentDirectory().Replace('\\', '/')}/{assetPath}",
            AssetDirectoryType.AbsoultePath => assetPath,
            _ => Paths.PackageRoot,
        };
        _packageDir = Path.GetFullPath(Path.Combine(baseDir, Paths.Platform));
        _hotUpdateDir = Path.GetFullPath(Paths.HotUpdatePlatform);
        _assetRootPath = FileUrl(_packageDir) + "/";
        _dlcRootPath = _hotUpdateDir.Replace('\\', '/') + "/";
        _dlcRootPathForWWW = FileUrl(_hotUpdateDir) + "/";

        Pause = false;
        ReadyToUse = true;
        _instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        // Pending callbacks are never called: their callers are going away with the loader.
        _assetTasks.Clear();
        _readingTasks.Clear();
        _waitLoadTasks.Clear();
        _loadingTasks.Clear();
        _readFinishTasks.Clear();
        _loadFinishTasks.Clear();
        foreach (var bundle in _bundles.Values) bundle.Unload(true);
        _bundles.Clear();
        Pause = true;
        ReadyToUse = false;
        if (_instance == this) _instance = null;
    }

    static string FileUrl(string dir) => new Uri(Path.GetFullPath(dir)).AbsoluteUri.TrimEnd('/');

    // ---- requests ----

    /// <summary>Queues the load of one asset from a bundle; the callback is required.</summary>
    public void LoadAsset(string assetBundleRelativePath, string assetName, Type assetType, object? argument,
        OnAssetLoadComplated? onAssetLoadComplated)
    {
        if (!ReadyToUse || onAssetLoadComplated == null) return;
        var task = new AssetTask
        {
            _type = TaskType.LoadAsset,
            _fileRelativePath = assetBundleRelativePath,
            _assetName = assetName,
            _assetType = assetType,
            _argument = argument,
            _onAssetLoadComplated = onAssetLoadComplated,
        };
        if (!_bundles.TryGetValue(assetBundleRelativePath, out var bundle))
            _bundles[assetBundleRelativePath] = bundle = new Bundle(assetBundleRelativePath);
        if (bundle._status == BundleStatus.Error) task.Fail(bundle._message);
        else
        {
            task._bundle = bundle;
            if (bundle._assets.ContainsKey(assetName)) task._status = TaskStatus.ReadyToUse;
        }
        // Known answers skip the queue but still wait for the next frame step.
        if (task._status is TaskStatus.ReadyToUse or TaskStatus.Error) _loadingTasks.Add(task);
        else _assetTasks.Add(task);
    }

    /// <summary>Queues a raw read of a file; <paramref name="assetName"/> is only passed back.</summary>
    public void LoadFile(string fileRelativePath, string assetName, object? argument, OnFileLoadComplated? onFileLoadComplated)
    {
        if (!ReadyToUse || onFileLoadComplated == null) return;
        _assetTasks.Add(new AssetTask
        {
            _type = TaskType.LoadFile,
            _fileRelativePath = fileRelativePath,
            _assetName = assetName,
            _argument = argument,
            _onFileLoadComplated = onFileLoadComplated,
        });
    }

    /// <summary>The asset the pool holds for <paramref name="path"/> + ".zpack"; never loads.</summary>
    public object? GetAsset(string path)
    {
        if (!ReadyToUse) return null;
        return AssetPool.TryGetValue(path + BundleCipher.Suffix, out var asset) ? asset : null;
    }

    /// <summary>Forgets the delivered assets; the bundles keep theirs.</summary>
    public void ClearAssetPool()
    {
        if (ReadyToUse) AssetPool.Clear();
    }

    // ---- unloading ----

    public void UnloadAsset(string assetBundleName, string assetName)
    {
        if (ReadyToUse && _bundles.TryGetValue(assetBundleName, out var bundle)) bundle._assets.Remove(assetName);
    }

    public void UnloadAllAssets(string assetBundleName)
    {
        if (ReadyToUse && _bundles.TryGetValue(assetBundleName, out var bundle)) bundle._assets.Clear();
    }

    /// <summary>
    /// Closes the bundle. Without <paramref name="unloadAllLoadedObjects"/> it stays known as unloaded and every
    /// later request for it fails; with it, it is forgotten and a later request reads the file again.
    /// </summary>
    public void UnloadAssetBundle(string assetBundleName, bool unloadAllLoadedObjects)
    {
        if (!ReadyToUse || !_bundles.TryGetValue(assetBundleName, out var bundle)) return;
        bundle.Unload(unloadAllLoadedObjects);
        if (unloadAllLoadedObjects) _bundles.Remove(assetBundleName);
    }

    public void UnloadAllUnusedAssetBundle()
    {
        if (!ReadyToUse) return;
        var unused = _bundles.Values
            .Where(b => b._assets.Count == 0
                        && !_dependenciesAssetBundles.Contains(b._fileName)
                        && !_exclusionPaths.Any(p => b._fileName.Contains(p, StringComparison.Ordinal)))
            .Select(b => b._fileName)
            .ToList();
        foreach (var path in unused) UnloadAssetBundle(path, true);
    }

    /// <summary>Lets go of assets nothing refers to any more.</summary>
    public void UnloadUnusedAssets()
    {
        if (ReadyToUse) GC.Collect();
    }

    public void AddDependenciesAssetBundle(string path)
    {
        if (!_dependenciesAssetBundles.Contains(path)) _dependenciesAssetBundles.Add(path);
    }

    public void AddExclusionPath(string path)
    {
        if (!_exclusionPaths.Contains(path)) _exclusionPaths.Add(path);
    }

    /// <summary>Sets the layer of an object and of everything under it.</summary>
    public static void SetLayerRecursively(GameObject go, int layer)
    {
        go.Layer = layer;
        foreach (var child in go.Transform.Children) SetLayerRecursively(child.GameObject, layer);
    }

    /// <summary>The layer given as text; the engine names no layers, so the text must be the layer's number.</summary>
    public static void SetLayerRecursively(GameObject go, string layer)
    {
        if (int.TryParse(layer, out var number) && number is >= 0 and < 32) SetLayerRecursively(go, number);
        else Log.Warn($"SetLayerRecursively: unknown layer '{layer}' for '{go.Name}'");
    }

    // ---- frame steps ----

    protected override void Update()
    {
        if (!ReadyToUse) return;
        if (_loadingTasks.Count > 0) AdvanceLoading();
        if (!ReadyToUse) return;
        if (_readingTasks.Count > 0) AdvanceReading();
    }

    protected override void LateUpdate()
    {
        if (!ReadyToUse || Pause) return;
        AdmitOne(_waitLoadTasks, _loadingTasks, _parallelLoadTaskCount,
            (waiting, loading) => waiting._fileRelativePath == loading._fileRelativePath && waiting._assetName == loading._assetName);
        AdmitOne(_assetTasks, _readingTasks, _parallelReadTaskCount,
            (queued, reading) => queued._fileRelativePath == reading._fileRelativePath);
    }

    /// <summary>Moves the first task that clashes with none in <paramref name="to"/>; one per frame keeps bursts spread out.</summary>
    static void AdmitOne(List<AssetTask> from, List<AssetTask> to, int limit, Func<AssetTask, AssetTask, bool> clashes)
    {
        if (from.Count == 0 || to.Count >= limit) return;
        for (int i = 0; i < from.Count; i++)
        {
            var task = from[i];
            if (to.Any(running => clashes(task, running))) continue;
            from.RemoveAt(i);
            to.Add(task);
            return;
        }
    }

    void AdvanceLoading()
    {
        // Tasks that callbacks queue meanwhile wait for the next frame step.
        int count = _loadingTasks.Count;
        for (int i = 0; i < count; i++)
        {
            var task = _loadingTasks[i];
            switch (task._status)
            {
                case TaskStatus.ReadyToUse:
                case TaskStatus.Error:
                    Finish(task);
                    if (!ReadyToUse) return; // a callback took the loader down
                    _loadFinishTasks.Add(task);
                    break;
                case TaskStatus.LoadAsset:
                    StartAssetLoad(task);
                    break;
                case TaskStatus.WaitLoadAssetFinish:
                    PollAssetLoad(task);
                    break;
            }
        }
        foreach (var done in _loadFinishTasks)
        {
            _loadingTasks.Remove(done);
            done.Reset();
        }
        _loadFinishTasks.Clear();
    }

    void AdvanceReading()
    {
        foreach (var task in _readingTasks)
        {
            switch (task._status)
            {
                case TaskStatus.Wait: Initialise(task); break;
                case TaskStatus.ReadFile: StartRead(task); break;
                case TaskStatus.WaitReadFileFinish: PollRead(task); break;
                default: _readFinishTasks.Add(task); break;
            }
        }
        foreach (var read in _readFinishTasks)
        {
            _readingTasks.Remove(read);
            _waitLoadTasks.Add(read);
        }
        _readFinishTasks.Clear();
    }

    static void Initialise(AssetTask task)
    {
        if (task._type == TaskType.LoadFile)
        {
            task._status = TaskStatus.ReadFile;
            return;
        }
        var bundle = task._bundle;
        if (bundle == null) task.Fail("bundle reference is null");
        else if (bundle.Unloaded) task.Fail("bundle was unloaded");
        else if (bundle._status == BundleStatus.Error) task.Fail(bundle._message);
        else if (bundle._assets.ContainsKey(task._assetName)) task._status = TaskStatus.ReadyToUse;
        else task._status = bundle._status == BundleStatus.Ready_To_Use ? TaskStatus.LoadAsset : TaskStatus.ReadFile;
    }

    void StartRead(AssetTask task)
    {
        var path = task._fileRelativePath;
        // Paths come from tables and downloaded lists: one that would leave the package is refused like a missing file.
        if (!Paths.TryResolve(_packageDir, path, out var packageFile, out var why))
        {
            Log.Error($"asset loader refused '{path}': {why}");
            FailRead(task, $"refused path: {why}");
            return;
        }
        var file = Paths.TryResolve(_hotUpdateDir, path, out var hotFile, out _) && File.Exists(hotFile) ? hotFile : packageFile;
        var url = task._url = new Uri(file).AbsoluteUri;
        try
        {
            task._www = Reader(url);
            task._status = TaskStatus.WaitReadFileFinish;
        }
        catch (Exception e) { FailRead(task, $"{url} : {e.Message}"); }
    }

    void PollRead(AssetTask task)
    {
        var www = task._www;
        if (www == null) { FailRead(task, "read was not started"); return; }
        if (!www.IsDone) return;
        if (www.Error != null) { FailRead(task, $"{task._url} : {www.Error}"); return; }
        if (www.Progress != 1f) { FailRead(task, "read progress is not 100%"); return; }

        if (task._type == TaskType.LoadFile)
        {
            if (www.Bytes == null) { FailRead(task, "File buffer is null"); return; }
            task._buffer = www.Bytes;
            task._status = TaskStatus.ReadyToUse;
        }
        else
        {
            var bundle = task._bundle!;
            if (bundle.Unloaded) { FailRead(task, "bundle was unloaded"); return; }
            var bytes = www.Bytes ?? [];
            BundleCipher.Encypt(bytes, _key);
            // Bytes that hold no asset leave the bundle open in name only: its loads fail at the asset step.
            bundle._assetBundle = OpenedBundle.LoadFromMemory(bytes, bundle._fileName);
            bundle._status = BundleStatus.Ready_To_Use;
            task._status = TaskStatus.LoadAsset;
        }
        www.Dispose();
        task._www = null;
    }

    /// <summary>A failed read fails the bundle for the rest of the run: later requests answer at once, without reading.</summary>
    static void FailRead(AssetTask task, string reason)
    {
        task._www?.Dispose();
        task._www = null;
        task._bundle?.Fail(reason);
        task.Fail(reason);
    }

    void StartAssetLoad(AssetTask task)
    {
        var bundle = task._bundle;
        if (bundle?._assetBundle == null) { task.Fail("AssetBundle is null"); return; }
        if (bundle.Unloaded) { task.Fail("bundle was unloaded"); return; }
        if (bundle._assets.ContainsKey(task._assetName)) { task._status = TaskStatus.ReadyToUse; return; }
        var opened = bundle._assetBundle;
        if (opened.MainAsset != null && opened.MainAssetName == task._assetName && opened.MainAsset.GetType() == task._assetType)
        {
            bundle._assets[task._assetName] = opened.MainAsset;
            task._status = TaskStatus.ReadyToUse;
            return;
        }
        // One asset per bundle: the requested name does not choose among several.
        task._assetBundleRequest = opened.LoadAssetAsync(opened.GetAllAssetNames()[0], task._assetType!, Decoders);
        task._status = TaskStatus.WaitLoadAssetFinish;
    }

    static void PollAssetLoad(AssetTask task)
    {
        var bundle = task._bundle;
        if (bundle == null || bundle.Unloaded) { task.Fail("bundle was unloaded"); return; }
        var request = task._assetBundleRequest;
        if (request == null) { task.Fail("assetBundleRequest is null"); return; }
        if (!request.IsDone) return;
        task._assetBundleRequest = null;
        if (request.Asset == null) { task.Fail("Asset is null"); return; }
        if (!bundle._assets.TryAdd(task._assetName, request.Asset)) { task.Fail("Asset is already loaded"); return; }
        task._status = TaskStatus.ReadyToUse;
    }

    void Finish(AssetTask task)
    {
        if (task._status == TaskStatus.ReadyToUse)
        {
            if (task._type == TaskType.LoadFile)
            {
                if (task._buffer == null) task.Fail("Buffer is null");
                else { CallBack(task, task._buffer); return; }
            }
            else if (task._bundle == null) task.Fail("bundle reference is null");
            else if (!task._bundle._assets.TryGetValue(task._assetName, out var asset)) task.Fail("Get Asset is null");
            else
            {
                AssetPool[task._fileRelativePath] = asset;
                CallBack(task, asset);
                return;
            }
        }
        CallBack(task, null);
    }

    /// <summary>A callback that throws is reported and left at that: it is not called again and the other tasks go on.</summary>
    static void CallBack(AssetTask task, object? result)
    {
        try
        {
            if (task._type == TaskType.LoadFile)
                task._onFileLoadComplated?.Invoke(task._fileRelativePath, task._assetName, task._argument, result as byte[]);
            else
                task._onAssetLoadComplated?.Invoke(task._fileRelativePath, task._assetName, task._argument, result);
        }
        catch (Exception e) { Log.Error($"asset loader callback for '{task._fileRelativePath}'", e); }
    }
}
