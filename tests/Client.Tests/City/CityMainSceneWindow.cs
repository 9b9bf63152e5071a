using Engine.Tests;
using System.Numerics;
using Engine;
using LocalServer;

namespace Client.Tests;

/// <summary>
/// The whole main scene in a window over the built package, against a local game server of its own, with a
/// temporary data folder; everything is put back when it is disposed. Skips nothing itself: callers check the display.
/// </summary>
sealed class CityMainSceneWindow : IDisposable
{
    readonly string _temp;
    readonly string _oldPackage = Paths.PackageRoot, _oldData = Paths.DataRoot, _oldKey = AppSettings.BundleKey;
    readonly Func<ITableFileReader> _oldReader = TablePool.FileReader;
    public readonly GameServer Server;
    public readonly WindowHost Host;

    /// <param name="serverTime">The game server's clock (the city's walkers and the server's other jobs follow it).</param>
    public CityMainSceneWindow(string name, TimeProvider? serverTime = null)
    {
        var package = WindowTestSupport.BuiltPackage();
        _temp = Directory.CreateTempSubdirectory("zarvo-" + name + "-window").FullName;
        Server = new GameServer(new GameServerOptions
        {
            DataDir = Path.Combine(_temp, "server"), PlatformDir = Path.Combine(package, Paths.Platform), Port = 0,
            Time = serverTime ?? TimeProvider.System,
        });
        Paths.PackageRoot = package;
        Paths.DataRoot = Path.Combine(_temp, "client");
        Prefs.Open(Path.Combine(_temp, "client", "prefs.json"));
        AppSettings.Load(Path.Combine(package, "settings.json"));
        EventDispatcher.Cleanup();
        Host = new WindowHost(name, 1280, 720, resizable: false);
        MainScene.Register();
        Scenes.LoadNow(MainScene.Name);
        Until(() => UIRoot.Instance != null && Network.Instance != null, "the main scene", 300);
        Host.Frame();
        Network.Instance!.Port = Server.Port;
    }

    public void Until(Func<bool> condition, string what, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames && !condition(); i++) Host.Frame();
        Assert.True(condition(), $"never happened: {what}");
    }

    /// <summary>Logs a new account in and creates its role; the city is showing when this returns.</summary>
    public void NewPlayer(string account, string name)
    {
        var root = UIRoot.Instance!;
        root.LoginPanel.inputField.Text = account;
        root.LoginPanel.Login();
        Until(() => root.CreatePanel.GameObject.ActiveSelf, "the role-creation panel");
        Host.Frame();
        root.CreatePanel.inputBox.Text = name;
        root.CreatePanel.OnCreateButton();
        Until(() => PlayerData.Instance?.Role != null && root.CityPanel.GameObject.ActiveSelf, "the city after role creation");
    }

    /// <summary>A tap on a control, at its centre, through the window's input.</summary>
    public void Tap(Component control)
    {
        var at = control.Transform.Position;
        Host.Script.QueueTap(new Vector2(at.X, at.Y) * Canvas.Main!.ScaleFactor);
        Host.Frame();
        Host.Frame();
    }

    public void Shot(string name)
    {
        var path = Path.Combine(WindowTestSupport.ScreenshotDir, name);
        Host.ScreenshotAfter(path, Time.FrameCount + 1);
        Host.Frame();
        Host.Frame();
        Assert.True(File.Exists(path), path);
    }

    public void Dispose()
    {
        Host.Dispose();
        Server.Dispose();
        TablePool.FileReader = _oldReader;
        Paths.PackageRoot = _oldPackage;
        Paths.DataRoot = _oldData;
        AppSettings.BundleKey = _oldKey;
        Network.ClientFactory = (ip, port) => new AsyncTcpClient(ip, port);
        EventDispatcher.Cleanup();
        try { Directory.Delete(_temp, true); } catch (IOException) { }
    }
}
