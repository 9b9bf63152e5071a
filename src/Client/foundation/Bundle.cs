namespace ZarvoAsset;

/// <summary>
/// One bundle path ever requested. Need_To_Load until its file is read once; Ready_To_Use after that; Error for
/// the rest of the run once a read failed. Unloading sends it back to Need_To_Load with <see cref="Unloaded"/> set.
/// </summary>
public sealed class Bundle(string fileName)
{
    internal BundleStatus _status = BundleStatus.Need_To_Load;
    internal readonly string _fileName = fileName;
    internal string _message = "";
    internal OpenedBundle? _assetBundle;
    internal readonly Dictionary<string, object> _assets = new();

    public BundleStatus Status => _status;
    public string FileName => _fileName;
    /// <summary>Why the bundle failed, once it has.</summary>
    public string Message => _message;
    public bool Unloaded { get; internal set; }

    internal void Fail(string message)
    {
        _status = BundleStatus.Error;
        _message = message;
    }

    internal void Unload(bool unloadAllLoadedObjects)
    {
        _assets.Clear();
        _assetBundle?.Unload(unloadAllLoadedObjects);
        _assetBundle = null;
        _status = BundleStatus.Need_To_Load;
        Unloaded = true;
    }
}

/// <summary>One request on its way through the loader's task lists.</summary>
public sealed class AssetTask
{
    internal TaskStatus _status = TaskStatus.Wait;
    internal TaskType _type;
    internal string _fileRelativePath = "";
    internal string _assetName = "";
    internal Type? _assetType;
    internal object? _argument;
    internal Bundle? _bundle;
    internal byte[]? _buffer;
    internal IFileRead? _www;
    internal string _url = "";
    internal AssetLoadRequest? _assetBundleRequest;
    internal Asset.OnAssetLoadComplated? _onAssetLoadComplated;
    internal Asset.OnFileLoadComplated? _onFileLoadComplated;
    /// <summary>Why the task failed; kept for the bundle's message.</summary>
    internal string _error = "";

    public TaskStatus Status => _status;
    public TaskType Type => _type;
    public string FileRelativePath => _fileRelativePath;
    public string AssetName => _assetName;

    internal void Fail(string reason)
    {
        _status = TaskStatus.Error;
        _error = reason;
    }

    internal void Reset()
    {
        _status = TaskStatus.Error;
        _type = TaskType.LoadAsset;
        _fileRelativePath = "";
        _assetName = "";
        _assetType = null;
        _argument = null;
        _bundle = null;
        _buffer = null;
        _www?.Dispose();
        _www = null;
        _url = "";
        _assetBundleRequest = null;
        _onAssetLoadComplated = null;
        _onFileLoadComplated = null;
        _error = "";
    }
}
