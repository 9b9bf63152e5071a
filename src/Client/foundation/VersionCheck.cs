using System.Collections;
using System.Globalization;
using Engine;

/// <summary>
/// The start scene's version checker. One second after it starts it walks a state machine: the update server's address,
/// the server's and the local versions, the decision, the file lists, the confirmation, the downloads one at a time
/// (the file list and then the version file last, so an interrupted update is redone on the next start), and the
/// scene "Main". Setting <see cref="EnumUpdateState"/> starts that state's step at once; steps that fetch are routines
/// that resume when their fetch has finished.
/// </summary>
public partial class VersionCheck : Component
{
    public enum UpdateState
    {
        eNon = 0,
        eGetServerUrl = 1,
        eGetFtpServerUrlAddress = 2,
        eGetServerVersion = 3,
        eGetLocalVersion = 4,
        eGetLocalResoureVersion = 5,
        eGetFtpFileList = 6,
        eGetLocalFileList = 7,
        eReadyDownload = 8,
        eDownloadFiles = 9,
        eUpdateFinish = 10,
        eUpdateCancel = 11,
        eUpdateError = 12,
        eConnectError = 13,
        eUnNoneSpace = 14,
        eUpdateGameApp = 15,
        eConnectFTPErrorEnterGame = 16,
    }

    public const string ServerUrlFile = "config/ServerUrl.txt";
    public const string VersionFile = "Version.txt";
    public const string FileListFile = "FileList.txt";
    public const string MainSceneName = "Main";
    /// <summary>More than any address, version or file list is ever written with.</summary>
    public const long MaxListBytes = 16 * 1024 * 1024;

    /// <summary>How long a fetch may go without a byte before it fails.</summary>
    static TimeSpan Stall => TimeSpan.FromSeconds(Math.Max(1, AppSettings.UpdateStallSeconds));

    public string m_strFtpServerURL = "";
    public static string m_strAppUrl = "";
    /// <summary>The installed app's version: major.minor.patch.</summary>
    public string m_strAppVersion = "1.7.0";
    public string m_strFtpAppVersion = "";
    public MessageBox? messageBox;

    public string m_nRemoteMD5 = "";
    public int m_nRemoteVersion;
    public int m_nRemoteProtocolNum;

    public string m_strLocalMD5 = "";
    public int m_nLocalVersion;
    public int m_nLocalProtocolNum;

    public string m_strOriginLocalMD5 = "";
    public int m_nOriginLocalVersion;
    public int m_nOriginLocalProtocolNum;

    string _localMD5 = "";
    int _localVersion;
    bool _useDLC;

    UpdateState m_enumUpdateState = UpdateState.eNon;

    /// <summary>Whether the device is on mobile carrier data; a desktop never is. Tests may say otherwise.</summary>
    public static Func<bool> IsOnCarrierData { get; set; } = () => false;

    public UpdateState EnumUpdateState
    {
        get => m_enumUpdateState;
        set
        {
            m_enumUpdateState = value;
            EnterState(value);
        }
    }

    public string UseVersionMD5 => _localMD5;
    public int UseVersion => _localVersion;
    public bool UseDLC => _useDLC;

    protected override void Start() => StartCoroutine(LoadResource());

    IEnumerator LoadResource()
    {
        yield return new WaitForSeconds(1);
        EnumUpdateState = UpdateState.eGetServerUrl;
    }

    void EnterState(UpdateState state)
    {
        switch (state)
        {
            case UpdateState.eGetServerUrl: GetServerUrl(); break;
            case UpdateState.eGetFtpServerUrlAddress: Fetching(GetFtpURL(ServerUrlFile), "ReadServerUrl error", ReadServerUrl); break;
            case UpdateState.eGetServerVersion: Fetching(GetFtpURL(VersionFile), "get ftp server version error", GetServerVersion); break;
            case UpdateState.eGetLocalVersion: Fetching(GetOriginPath(VersionFile), "LoadOriginLocalVersion error", LoadOriginLocalVersion); break;
            case UpdateState.eGetFtpFileList: Fetching(GetFtpURL(FileListFile), "Obtain remote file list error", GetFtpFileList); break;
            case UpdateState.eGetLocalFileList: GetLocalFileList(); break;
            case UpdateState.eReadyDownload: ReadyDownload(); break;
            case UpdateState.eUpdateError: ShowDialog("更新失败，请重试", "ShowUpdateFailed", "重 试", "退 出"); break;
            case UpdateState.eConnectError: ShowDialog("连接更新服务器失败，请重试", "ShowConnectError", "重 试", "退 出"); break;
            case UpdateState.eUpdateGameApp: ShowUpdateGameApp(); break;
        }
    }

    protected override void Update()
    {
        // The finish is taken up in the frame after it was set, whichever step set it.
        if (m_enumUpdateState == UpdateState.eUpdateFinish) { FinishCheck(); return; }
        if (m_enumUpdateState == UpdateState.eDownloadFiles) DownloadStep();
    }

    void FinishCheck()
    {
        EnumUpdateState = UpdateState.eNon;
        StopAllCoroutines();
        StartCoroutine(UnloadAndStartGame());
    }

    IEnumerator UnloadAndStartGame()
    {
        // Every file is final now: the main scene's table reads may as well start during the pause.
        if (MainSceneName == MainScene.Name) MainScene.StartLoading();
        yield return null;
        yield return new WaitForSeconds(0.5f);
        Scenes.Load(MainSceneName);
    }

    // ---- addresses ----

    /// <summary>A file in the hot-update folder; the path has been checked to stay inside it.</summary>
    public static string GetDlcPath(string relative) => Paths.Resolve(Paths.HotUpdatePlatform, relative);

    public static string GetOriginPath(string relative)
    {
        var path = Paths.Resolve(Paths.PackagePlatform, relative);
        return path.Contains("://", StringComparison.Ordinal) ? path : new Uri(path).AbsoluteUri;
    }

    public string GetFtpURL(string relative) =>
        $"{m_strFtpServerURL.TrimEnd('/')}/{string.Join('/', relative.Split('/').Select(Uri.EscapeDataString))}";

    /// <summary>The update server's address must be absolute http or https: a file list could otherwise pull local files.</summary>
    static bool IsServerAddress(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>
    /// Fetches a file the check cannot go on without, then hands it to <paramref name="then"/>; a failed fetch is logged
    /// after the step's name and ends in the connection-error dialog.
    /// </summary>
    void Fetching(string url, string step, Action<FetchRequest> then) => StartCoroutine(FetchRoutine(url, step, then));

    IEnumerator FetchRoutine(string url, string step, Action<FetchRequest> then)
    {
        var request = Fetch.Get(url, MaxListBytes, Stall);
        yield return request;
        if (request.Error != null) ConnectError($"{step} : {request.Error}");
        else then(request);
    }

    void ConnectError(string message)
    {
        Log.Warn(message);
        EnumUpdateState = UpdateState.eConnectError;
    }

    static string[] Lines(string text) => text.Replace("\r", "").Split('\n');

    static string Line(string[] lines, int index) => index < lines.Length ? lines[index].Trim() : "";

    // ---- 1: the server address ----

    void GetServerUrl()
    {
        if (LoadDlcLocalServerUrl()) return;
        Fetching(GetOriginPath(ServerUrlFile), "GetServerUrl error", LoadOriginServerUrl);
    }

    bool LoadDlcLocalServerUrl()
    {
        var path = GetDlcPath(ServerUrlFile);
        if (!File.Exists(path))
        {
            Log.Info("There is no DLC serverUrl file");
            return false;
        }
        string[] lines;
        try { lines = Lines(File.ReadAllText(path)); }
        catch (IOException e) { Log.Warn($"{path}: {e.Message}"); return false; }
        var address = Line(lines, 0);
        if (address.Length > 0 && !IsServerAddress(address))
        {
            // Falls back on the package's copy rather than failing: the copy here may be a leftover.
            Log.Warn($"{path}: line 1 is not an absolute http or https address; using the package's copy");
            return false;
        }
        m_strFtpServerURL = address;
        m_strAppUrl = Line(lines, 1);
        if (address.Length == 0) return false;
        EnumUpdateState = UpdateState.eGetFtpServerUrlAddress;
        return true;
    }

    void LoadOriginServerUrl(FetchRequest request)
    {
        var lines = Lines(request.Text);
        m_strFtpServerURL = Line(lines, 0);
        m_strAppUrl = Line(lines, 1);
        if (!IsServerAddress(m_strFtpServerURL))
            ConnectError($"GetServerUrl error : line 1 of the package's {ServerUrlFile} is not an absolute http or https address");
        else EnumUpdateState = UpdateState.eGetFtpServerUrlAddress;
    }

    // ---- 2: the server may move itself ----

    void ReadServerUrl(FetchRequest request)
    {
        var lines = Lines(request.Text);
        var address = Line(lines, 0);
        var appUrl = Line(lines, 1);
        if (address.Length > 0 && !IsServerAddress(address))
        {
            ConnectError($"ReadServerUrl error : the server's {ServerUrlFile} names an address that is not absolute http or https");
            return;
        }
        if (address.Length > 0 && address != m_strFtpServerURL) m_strFtpServerURL = address;
        if (appUrl.Length > 0 && appUrl != m_strAppUrl) m_strAppUrl = appUrl;
        EnumUpdateState = UpdateState.eGetServerVersion;
    }

    // ---- 3: the server's version ----

    void GetServerVersion(FetchRequest request)
    {
        var text = request.Text;
        var fields = Line(Lines(text), 0).Split(',');
        // A server version that does not read is treated as a server we cannot use, with the dialog that says so.
        if (!TryStrictInt(fields, 1, out var version, out var why) || !TryOptionalInt(fields, 2, out var protocol, ref why)
            || !TryAppVersion(fields, 3, out var appVersion, ref why))
        {
            ConnectError($"get ftp server version error : {request.Url}: {why}");
            return;
        }
        m_nRemoteMD5 = fields[0];
        m_nRemoteVersion = version;
        m_nRemoteProtocolNum = protocol;
        if (appVersion != null) m_strFtpAppVersion = appVersion;
        Log.Info($"ftp server version : {m_nRemoteVersion} \n Address : {request.Url} \n Read Data : {text}");
        EnumUpdateState = UpdateState.eGetLocalVersion;
    }

    static bool TryStrictInt(string[] fields, int index, out int value, out string why)
    {
        why = "";
        value = 0;
        if (index < fields.Length && int.TryParse(fields[index], NumberStyles.Integer, CultureInfo.InvariantCulture, out value)) return true;
        why = index < fields.Length ? $"field {index + 1} \"{fields[index]}\" is not an integer" : $"field {index + 1} is missing";
        return false;
    }

    static bool TryOptionalInt(string[] fields, int index, out int value, ref string why)
    {
        value = 0;
        return index >= fields.Length || TryStrictInt(fields, index, out value, out why);
    }

    /// <summary>Absent or empty: no app version announced; otherwise at least three integer parts.</summary>
    static bool TryAppVersion(string[] fields, int index, out string? appVersion, ref string why)
    {
        appVersion = index < fields.Length ? fields[index].Trim() : null;
        if (string.IsNullOrEmpty(appVersion)) return true;
        var parts = appVersion.Split('.');
        if (parts.Length >= 3 && parts.All(p => int.TryParse(p, NumberStyles.None, CultureInfo.InvariantCulture, out _))) return true;
        why = $"app version \"{appVersion}\" is not three integers separated by '.'";
        return false;
    }

    static int LenientInt(string[] fields, int index) =>
        index < fields.Length && int.TryParse(fields[index], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;

    // ---- 4: the local versions and the decision ----

    void LoadOriginLocalVersion(FetchRequest request)
    {
        var fields = Line(Lines(request.Text), 0).Split(',');
        if (!TryStrictInt(fields, 1, out var version, out var why) || !TryOptionalInt(fields, 2, out var protocol, ref why))
        {
            ConnectError($"LoadOriginLocalVersion error : the package's {VersionFile}: {why}");
            return;
        }
        m_strOriginLocalMD5 = fields[0];
        m_nOriginLocalVersion = version;
        if (fields.Length > 2) m_nOriginLocalProtocolNum = protocol;

        LoadDlcLocalVersion();
        if (!File.Exists(GetDlcPath(FileListFile)))
        {
            m_strLocalMD5 = "";
            m_nLocalVersion = 0;
            m_nLocalProtocolNum = 0;
            DeleteHotUpdateFolder(Paths.HotUpdatePlatform);
        }
        CheckNeedUpdate();
    }

    void LoadDlcLocalVersion()
    {
        var path = GetDlcPath(VersionFile);
        if (!File.Exists(path))
        {
            Log.Info("There is no DLC version file");
            return;
        }
        string[] fields;
        try { fields = Line(Lines(File.ReadAllText(path)), 0).Split(','); }
        catch (IOException e) { Log.Warn($"{path}: {e.Message}"); return; }
        m_strLocalMD5 = fields[0];
        if (fields.Length > 1 && !int.TryParse(fields[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
        {
            m_strLocalMD5 = "";
            m_nLocalVersion = 0;
        }
        else m_nLocalVersion = LenientInt(fields, 1);
        m_nLocalProtocolNum = LenientInt(fields, 2);
    }

    /// <summary>Too old an app goes to the download page; otherwise the newer of the package and the hot-update copy is compared with the server.</summary>
    public void CheckNeedUpdate()
    {
        if (m_nRemoteProtocolNum != 0)
        {
            int localProtocol = Math.Max(m_nOriginLocalProtocolNum, m_nLocalProtocolNum);
            Log.Info($"LocalProtocolNum {localProtocol}, RemoteProtocolNum {m_nRemoteProtocolNum}");
            if (localProtocol < m_nRemoteProtocolNum)
            {
                EnumUpdateState = UpdateState.eUpdateGameApp;
                return;
            }
        }

        if (!string.IsNullOrEmpty(m_strFtpAppVersion) && !string.IsNullOrEmpty(m_strAppVersion))
        {
            Log.Info("Ftp App Version : " + m_strFtpAppVersion);
            Log.Info("Local App Version : " + m_strAppVersion);
            var remote = m_strFtpAppVersion.Split('.');
            var local = m_strAppVersion.Split('.');
            if (remote.Length > 1 && local.Length > 1)
            {
                if (LenientInt(local, 0) * 10000 + LenientInt(local, 1) * 100 < LenientInt(remote, 0) * 10000 + LenientInt(remote, 1) * 100)
                {
                    EnumUpdateState = UpdateState.eUpdateGameApp;
                    return;
                }
                if (LenientInt(local, 2) < LenientInt(remote, 2))
                {
                    EnumUpdateState = UpdateState.eUpdateFinish;
                    return;
                }
            }
        }

        _useDLC = m_nOriginLocalVersion < m_nLocalVersion;
        if (_useDLC)
        {
            _localMD5 = m_strLocalMD5;
            _localVersion = m_nLocalVersion;
        }
        else
        {
            _localMD5 = m_strOriginLocalMD5;
            _localVersion = m_nOriginLocalVersion;
            DeleteHotUpdateFolder(Paths.HotUpdatePlatform);
        }

        Log.Info($"Load local version : {_localVersion}");
        if (_localVersion < m_nRemoteVersion) EnumUpdateState = UpdateState.eGetFtpFileList;
        else
        {
            Log.Info("No need update");
            EnumUpdateState = UpdateState.eUpdateFinish;
        }
    }

    // ---- dialogs ----

    MessageBox? Box => messageBox ?? MessageBox.Instance;

    void ShowDialog(string text, string key, string ok, string cancel)
    {
        var box = Box;
        if (box == null) { Log.Error($"no message box for \"{text}\""); return; }
        box.SetParam(key);
        box.SetButtonText(ok, cancel);
        box.Show(text, "", SureCallback, CancelCallback);
    }

    void ShowUpdateGameApp()
    {
        var box = Box;
        if (box == null) { Log.Error("no message box for the app update"); return; }
        box.SetParam("ShowUpdateGameApp");
        box.Show("客户端有新版本，请到官网下载。", "", SureCallback, (string?)null);
    }

    public void SureCallback(string key)
    {
        switch (key)
        {
            case "ShowDownFileConfirm":
            case "ShowUpdateFailed":
                EnumUpdateState = UpdateState.eDownloadFiles;
                break;
            case "ShowConnectError":
                EnumUpdateState = UpdateState.eGetServerUrl;
                break;
            case "ShowUpdateGameApp":
                if (!string.IsNullOrEmpty(m_strAppUrl)) ExternalUrl.Open(m_strAppUrl);
                Runtime.Quit();
                break;
        }
    }

    public void CancelCallback(string key)
    {
        switch (key)
        {
            case "ShowDownFileConfirm":
            case "ShowConnectError":
                Runtime.Quit();
                break;
            case "ShowUpdateFailed":
                OnQuit();
                Runtime.Quit();
                break;
        }
    }
}
