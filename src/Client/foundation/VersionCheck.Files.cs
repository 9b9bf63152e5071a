using System.Collections;
using System.Security.Cryptography;
using Engine;

/// <summary>
/// The file-list half of the version checker: the server's list and the list in use, the files to fetch, the plan
/// and its size, the downloads (each checked against its size and MD5, written beside its place and renamed into it),
/// and the progress kept when the player gives up after a failed download.
/// </summary>
public partial class VersionCheck
{
    public class TaskData
    {
        public string fileUrl = "";
        public string fileName = "";
        /// <summary>The relative folder with a trailing "/", or empty.</summary>
        public string folder = "";
        public bool bStart;
        public bool bFinish;
    }

    readonly Dictionary<string, AssetVersionInfo> _oldVersionInfos = new();
    readonly Dictionary<string, AssetVersionInfo> _newVersionInfos = new();
    readonly List<AssetVersionInfo> _updateList = new();
    readonly List<string> _AlreadyUpdateFiles = new();

    public readonly OrderedDictionary<string, TaskData> m_TaskList = new();
    public int nMaxUpdateFileCount;
    public string m_UpdatePackSizeInfo = "";

    public IReadOnlyList<AssetVersionInfo> UpdateList => _updateList;
    public IReadOnlyList<string> AlreadyUpdateFiles => _AlreadyUpdateFiles;

    // ---- 6: the server's list ----

    void GetFtpFileList(FetchRequest request)
    {
        _newVersionInfos.Clear();
        // Every line must say exactly which file lands where: a list that does not is a server we cannot use.
        var lines = ListLines(request.Text);
        for (int i = 0; i < lines.Count; i++)
        {
            var info = new AssetVersionInfo(lines[i]);
            var fault = ServerLineFault(info, out var normal);
            if (fault != null)
            {
                ConnectError($"Obtain remote file list error : {request.Url} line {i + 1}: {fault}");
                return;
            }
            info.Path = normal;
            _newVersionInfos.Add(normal, info);
        }
        EnumUpdateState = UpdateState.eGetLocalFileList;
    }

    string? ServerLineFault(AssetVersionInfo info, out string normal)
    {
        normal = "";
        if (!info.Valid) return "not path,MD5,size,version";
        if (!TryNormalise(info.Path, out normal, out var why)) return why;
        if (normal is FileListFile or VersionFile) return "names one of the version files";
        return _newVersionInfos.ContainsKey(normal) ? "repeats a path listed above" : null;
    }

    /// <summary>The lines of a list up to its first empty line.</summary>
    static List<string> ListLines(string text)
    {
        var list = new List<string>();
        foreach (var line in Lines(text))
        {
            if (line.Length == 0) break;
            list.Add(line);
        }
        return list;
    }

    /// <summary>A listed path with '/' separators and no "." pieces, that names a file inside the hot-update folder.</summary>
    static bool TryNormalise(string path, out string normal, out string why)
    {
        normal = "";
        var root = Path.GetFullPath(Paths.HotUpdatePlatform);
        if (!Paths.TryResolve(root, path, out var full, out why)) return false;
        if (path.EndsWith('/') || path.EndsWith('\\')) { why = "names a folder"; return false; }
        normal = Path.GetRelativePath(root, full).Replace('\\', '/');
        return true;
    }

    // ---- 7: the list in use and the files to fetch ----

    void GetLocalFileList()
    {
        if (_useDLC)
        {
            if (!LoadDlcLocalFileList())
            {
                Log.Warn("Load dlc local file list error");
                m_nLocalVersion = 0;
                CheckNeedUpdate();
                return;
            }
            GetUpdateList();
            return;
        }
        Fetching(GetOriginPath(FileListFile), "Load origin local file list error", LoadOriginLocalFileList);
    }

    bool LoadDlcLocalFileList()
    {
        var path = GetDlcPath(FileListFile);
        if (!File.Exists(path)) return false;
        string text;
        try { text = File.ReadAllText(path); }
        catch (IOException e) { Log.Warn($"{path}: {e.Message}"); return false; }
        FillLocalList(text, path);
        return true;
    }

    void LoadOriginLocalFileList(FetchRequest request)
    {
        FillLocalList(request.Text, request.Url);
        GetUpdateList();
    }

    /// <summary>Lines that do not read are skipped (the file is fetched again if the server lists it).</summary>
    void FillLocalList(string text, string where)
    {
        _oldVersionInfos.Clear();
        var lines = ListLines(text);
        for (int i = 0; i < lines.Count; i++)
        {
            var info = new AssetVersionInfo(lines[i]);
            if (!info.Valid || !TryNormalise(info.Path, out var normal, out _))
            {
                Log.Warn($"{where} line {i + 1}: not a file list line; skipped");
                continue;
            }
            info.Path = normal;
            if (!_oldVersionInfos.TryAdd(normal, info)) Log.Warn($"{where} line {i + 1}: repeats a path listed above; skipped");
        }
    }

    /// <summary>What the server has newer than the list in use, in the server's order; what is up to date is remembered.</summary>
    public void GetUpdateList()
    {
        _updateList.Clear();
        _AlreadyUpdateFiles.Clear();
        foreach (var remote in _newVersionInfos.Values)
        {
            if (_oldVersionInfos.TryGetValue(remote.Path, out var local) && local.Version >= remote.Version)
                _AlreadyUpdateFiles.Add(local.ToString());
            else
                _updateList.Add(remote);
        }
        EnumUpdateState = UpdateState.eReadyDownload;
    }

    // ---- 8: the plan and the question ----

    void ReadyDownload()
    {
        m_TaskList.Clear();
        WriteFileList();
        long total = _updateList.Sum(i => (long)i.Length + i.AssetLength()) + 36;
        var size = SizeText(total);
        Log.Info($"需要更新文件数量 {m_TaskList.Count}{size}");
        m_UpdatePackSizeInfo = IsOnCarrierData() ? "您当前使用的移动网络, " + size : size;
        ShowDialog(string.Format("{0}, 是否立即更新?", m_UpdatePackSizeInfo), "ShowDownFileConfirm", "确 定", "取 消");
    }

    void WriteFileList()
    {
        foreach (var info in _updateList)
        {
            var pieces = info.Path.Split('/');
            var folder = string.Concat(pieces[..^1].Select(p => p + "/"));
            AddTask(GetFtpURL(info.Path), folder, pieces[^1]);
        }
        // The version file goes last: until it lands, the next start still sees the old version and updates again.
        AddTask(GetFtpURL(FileListFile), "", FileListFile);
        AddTask(GetFtpURL(VersionFile), "", VersionFile);
        nMaxUpdateFileCount = m_TaskList.Count;
    }

    void AddTask(string url, string folder, string fileName) =>
        m_TaskList[url] = new TaskData { fileUrl = url, folder = folder, fileName = fileName };

    /// <summary>The size shown before the download; the quotient is cut, not rounded.</summary>
    public static string SizeText(long total) =>
        total >= 1_000_001 ? $"更新包大小: {total / 1_048_576}MB" : $"更新包大小: {total / 1024}KB";

    public string GetUpdatePackSizeInfo() => m_UpdatePackSizeInfo;

    // ---- 9: the downloads, one at a time in list order ----

    void DownloadStep()
    {
        string? finishedKey = null;
        TaskData? next = null;
        foreach (var (key, task) in m_TaskList)
        {
            if (!task.bFinish) { next = task; break; }
            finishedKey = key;
        }
        if (next is { bStart: false })
        {
            next.bStart = true;
            StartCoroutine(SaveFtpFile(next.fileUrl, next.folder, next.fileName));
        }
        if (finishedKey != null) m_TaskList.Remove(finishedKey);
        if (m_TaskList.Count == 0) EnumUpdateState = UpdateState.eUpdateFinish;
    }

    IEnumerator SaveFtpFile(string url, string folder, string fileName)
    {
        var relative = folder + fileName;
        _newVersionInfos.TryGetValue(relative, out var info);
        string target, part;
        try
        {
            target = GetDlcPath(relative);
            part = target + ".part";
        }
        catch (UnsafePathException e)
        {
            DownloadFailed(relative, e.Message);
            yield break;
        }
        // Streamed to a file beside its place: a body past its listed size, or one that stops coming, fails early.
        var request = Fetch.Download(url, part, info?.Length ?? MaxListBytes, Stall);
        yield return request;
        if (!m_TaskList.TryGetValue(url, out var task) || m_enumUpdateState != UpdateState.eDownloadFiles)
        {
            TryDelete(part);
            yield break;
        }
        var fault = request.Error ?? (info == null ? null : Verify(part, info));
        if (fault == null && info == null && ChangedSinceCheck(relative, part) is { } moved)
        {
            TryDelete(part);
            CheckAgain(moved);
            yield break;
        }
        fault ??= Place(part, target);
        if (fault != null)
        {
            TryDelete(part);
            task.bStart = false;
            DownloadFailed(relative, fault);
            yield break;
        }
        task.bFinish = true;
        if (info != null) _AlreadyUpdateFiles.Add(info.ToString());
    }

    void DownloadFailed(string relative, string fault)
    {
        Log.Warn($"download {relative} error : {fault}");
        EnumUpdateState = UpdateState.eUpdateError;
    }

    /// <summary>
    /// The file list and the version file are fetched again at the end; when they no longer describe what was checked
    /// and downloaded (the server moved on meanwhile), storing them would record files this update never fetched.
    /// Null when they still match; otherwise why not.
    /// </summary>
    string? ChangedSinceCheck(string relative, string part)
    {
        string text;
        try { text = File.ReadAllText(part); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return $"{relative} not read back: {e.Message}"; }
        if (relative == VersionFile)
        {
            var fields = Line(Lines(text), 0).Split(',');
            return TryStrictInt(fields, 1, out var version, out _) && version == m_nRemoteVersion
                ? null : $"the server's {VersionFile} now reads \"{Line(Lines(text), 0)}\", not version {m_nRemoteVersion}";
        }
        if (relative == FileListFile)
        {
            var lines = ListLines(text);
            bool same = lines.Count == _newVersionInfos.Count && lines.All(line =>
            {
                var listed = new AssetVersionInfo(line);
                return listed.Valid && TryNormalise(listed.Path, out var normal, out _) && _newVersionInfos.TryGetValue(normal, out var checkedInfo)
                       && checkedInfo.Version == listed.Version && checkedInfo.Length == listed.Length
                       && string.Equals(checkedInfo.MD5.Trim(), listed.MD5.Trim(), StringComparison.OrdinalIgnoreCase);
            });
            return same ? null : $"the server's {FileListFile} changed during the update";
        }
        return null;
    }

    /// <summary>Starts the whole check over, as at a start: the server is asked again what it now has.</summary>
    void CheckAgain(string why)
    {
        Log.Warn($"{why}; checking again");
        m_TaskList.Clear();
        EnumUpdateState = UpdateState.eGetServerUrl;
    }

    /// <summary>Null when the file holds the bytes the list describes.</summary>
    static string? Verify(string path, AssetVersionInfo info)
    {
        try
        {
            long length = new FileInfo(path).Length;
            if (length != info.Length) return $"{length} bytes where the list says {info.Length}";
            using var file = File.OpenRead(path);
            var md5 = Convert.ToHexString(MD5.HashData(file));
            return string.Equals(md5, info.MD5.Trim(), StringComparison.OrdinalIgnoreCase) ? null : "MD5 differs from the list";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return e.Message; }
    }

    static string? Place(string part, string target)
    {
        try
        {
            File.Move(part, target, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return e.Message; }
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warn($"{path} not deleted: {e.Message}"); }
    }

    // ---- giving up after a failed download ----

    bool _progressSaved;

    /// <summary>
    /// Keeps what has landed: the list of up-to-date files and a version one below the server's, so the next start
    /// updates again and skips those files.
    /// </summary>
    public void OnQuit()
    {
        if (_progressSaved) return;
        _progressSaved = true;
        try
        {
            Files.WriteAtomic(GetDlcPath(FileListFile), string.Concat(_AlreadyUpdateFiles.Select(l => l + "\n")));
            Files.WriteAtomic(GetDlcPath(VersionFile), $"0,{m_nRemoteVersion - 1}\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error($"update progress not saved: {e.Message}"); }
    }

    /// <summary>Closing the window on the failure dialog is giving up too.</summary>
    protected override void OnApplicationQuit()
    {
        if (m_enumUpdateState == UpdateState.eUpdateError) OnQuit();
    }

    /// <summary>
    /// Deletes the hot-update folder with everything in it. Any other folder is refused: the writable folder around it
    /// also holds the logs, the preferences and the chat histories.
    /// </summary>
    public static bool DeleteHotUpdateFolder(string folder)
    {
        var target = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        var hot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(Paths.HotUpdatePlatform));
        if (target != hot)
        {
            Log.Error($"refused to delete {target}: only the hot-update folder {hot} may be deleted");
            return false;
        }
        try
        {
            var info = new DirectoryInfo(target);
            if (info.LinkTarget != null) info.Delete();
            else if (info.Exists) info.Delete(recursive: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"hot-update folder not deleted: {e.Message}");
            return false;
        }
    }
}
