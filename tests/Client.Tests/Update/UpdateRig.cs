using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Engine;
using LocalServer;
using UpdateState = VersionCheck.UpdateState;

namespace Client.Tests.Update;

/// <summary>
/// A package folder, a writable folder and an update server's tree in a temp directory, the real update server on a
/// free loopback port, and the real start scene on a headless host. Each <see cref="Start"/> is one start of the
/// client; the folders outlive it, as they would between two starts.
/// </summary>
sealed class UpdateRig : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("zarvo-update-rig").FullName;
    public readonly Dictionary<string, (string Text, int Version)> PackageFiles = new();
    public readonly Dictionary<string, (string Text, int Version)> ServerFiles = new();
    public readonly List<string> Logs = new();
    public readonly List<string> Opened = new();
    public readonly UpdateServer Server;
    readonly Action<string> _launcher = ExternalUrl.Launcher;
    readonly (string Package, string Data) _paths = (Paths.PackageRoot, Paths.DataRoot);
    public HeadlessHost? Host;
    public WindowHost? Window;
    public VersionCheck Check = null!;
    public int PackageVersion = 1;
    public int ServerVersion = 2;
    public string ServerAppVersion = "1.7.0";

    public string PackageDir => Path.Combine(_root, "package", Paths.Platform);
    public string DataDir => Path.Combine(_root, "data");
    public string HotDir => Path.Combine(DataDir, Paths.Platform);
    public string TreeDir => Path.Combine(_root, "tree");

    public UpdateRig()
    {
        Directory.CreateDirectory(PackageDir);
        Directory.CreateDirectory(TreeDir);
        Paths.PackageRoot = Path.Combine(_root, "package");
        Paths.DataRoot = DataDir;
        Log.EchoToConsole = false;
        Log.Sink = (_, message) => { lock (Logs) Logs.Add(message); };
        ExternalUrl.Launcher = Opened.Add;
        Server = new UpdateServer(TreeDir);

        // Three files changed in version 2 (one of them two folders down), one unchanged since version 1.
        foreach (var (path, text) in new[] { ("Table/a.bytes", "aaaa"), ("scene/s1/b.zpack", "bbbbbbbb"), ("c.txt", "cc") })
        {
            PackageFiles[path] = ("old " + text, 1);
            ServerFiles[path] = ("new " + text, 2);
        }
        PackageFiles["same.bytes"] = ServerFiles["same.bytes"] = ("unchanged", 1);
    }

    /// <summary>The changed files in the server list's order.</summary>
    public static readonly string[] Changed = ["Table/a.bytes", "c.txt", "scene/s1/b.zpack"];

    public static string Md5(string text) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));

    public static string ListLine(string path, string text, int version) => $"{path},{Md5(text)},{Encoding.UTF8.GetByteCount(text)},{version}";

    /// <summary>Writes both trees: files, file lists in ordinal path order, version files, the package's server address.</summary>
    public void WriteTrees(string? serverFileList = null)
    {
        Write(PackageDir, PackageFiles);
        File.WriteAllText(Path.Combine(PackageDir, "Version.txt"), $"pmd5,{PackageVersion},1\n");
        WriteServerTree(serverFileList);
        WritePackageServerUrl(Server.BaseAddress);
    }

    /// <summary>The server's tree alone: its files, file list and version file.</summary>
    public void WriteServerTree(string? serverFileList = null)
    {
        Write(TreeDir, ServerFiles);
        if (serverFileList != null) File.WriteAllText(Path.Combine(TreeDir, "FileList.txt"), serverFileList);
        File.WriteAllText(Path.Combine(TreeDir, "Version.txt"), $"smd5,{ServerVersion},1,{ServerAppVersion}\n");
    }

    public void WritePackageServerUrl(string address) => WriteText(PackageDir, "config/ServerUrl.txt", $"{address}\nhttp://127.0.0.1:1/download.html\n");

    public void SeedHotServerUrl(string address) => WriteText(HotDir, "config/ServerUrl.txt", $"{address}\n\n");

    static void Write(string root, Dictionary<string, (string Text, int Version)> files)
    {
        foreach (var (path, (text, _)) in files) WriteText(root, path, text);
        WriteText(root, "FileList.txt", string.Concat(files.OrderBy(f => f.Key, StringComparer.Ordinal)
            .Select(f => ListLine(f.Key, f.Value.Text, f.Value.Version) + "\n")));
    }

    public static void WriteText(string root, string relative, string text)
    {
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>One start of the client: a new host with the real start scene (the main scene is a marker).</summary>
    public void Start(bool window = false)
    {
        Host?.Dispose();
        Window?.Dispose();
        Host = null;
        Window = null;
        if (window) Window = new WindowHost("start scene", 1280, 720, resizable: false);
        else Host = new HeadlessHost();
        lock (Server.Requests) Server.Requests.Clear();
        Scenes.Register(VersionCheck.MainSceneName, () => new GameObject("MainMarker"));
        StartScene.Register();
        Scenes.LoadNow(StartScene.Name);
        Check = GameObject.Find("VersionCheck")!.GetComponent<VersionCheck>()!;
    }

    public UpdateState State => Check.EnumUpdateState;
    public MessageBox Box => Check.messageBox!;
    public bool DialogShown => Box.GameObject.ActiveSelf;
    public string Label => GameObject.Find("UpdateLabel")!.GetComponent<Text>()!.Value;
    public bool InMainScene => Scenes.ActiveScene == VersionCheck.MainSceneName;

    /// <summary>Steps frames until the condition holds; fetches run on other threads, so wall time is allowed for them.</summary>
    public bool Until(Func<bool> condition, Action? eachFrame = null, double seconds = 10)
    {
        var limit = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < limit)
        {
            if (condition()) return true;
            Step();
            eachFrame?.Invoke();
            Thread.Sleep(1);
        }
        return condition();
    }

    public void Step()
    {
        if (Window != null) Window.Frame();
        else Host!.Step();
    }

    public void UntilDialog() => Assert.True(Until(() => DialogShown), $"no dialog; state {State}");

    public void UntilMain() => Assert.True(Until(() => InMainScene), $"main scene not loaded; state {(InMainScene ? "" : State.ToString())}");

    /// <summary>A tap on the button's middle, as a player would (the window test clicks from code).</summary>
    public void Press(Func<MessageBox, GameObject> button)
    {
        var target = button(Box);
        if (Host == null) { target.GetComponent<Button>()!.Click(); return; }
        Tap(Host, target);
    }

    public static void Tap(HeadlessHost host, GameObject target)
    {
        var rt = (RectTransform)target.Transform;
        var canvas = target.GetComponentInParent<Canvas>()!;
        Matrix3x2.Invert(canvas.Transform.WorldMatrix, out var toCanvas);
        var screen = Vector2.Transform(rt.TransformPoint(rt.Rect.Center), toCanvas) * canvas.ScaleFactor;
        host.Input.Press(screen);
        host.Step();
        host.Input.Release();
        host.Step();
    }

    public void PressOK() => Press(b => b.OKButton);
    public void PressCancel() => Press(b => b.CanelButton);
    public void PressOnlyOK() => Press(b => b.OnlyOKButton);

    /// <summary>The paths the server was asked for since this start, in order.</summary>
    public string[] Requests() { lock (Server.Requests) return Server.Requests.ToArray(); }

    public string? HotText(string relative) => File.Exists(Path.Combine(HotDir, relative)) ? File.ReadAllText(Path.Combine(HotDir, relative)) : null;

    public void Dispose()
    {
        Host?.Dispose();
        Window?.Dispose();
        Server.Dispose();
        Log.Sink = null;
        Log.EchoToConsole = true;
        ExternalUrl.Launcher = _launcher;
        (Paths.PackageRoot, Paths.DataRoot) = _paths;
        VersionCheck.IsOnCarrierData = () => false;
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }
}
