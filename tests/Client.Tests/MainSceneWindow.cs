using System.Numerics;
using Engine;
using Engine.Tests;
using LocalServer;

namespace Client.Tests;

/// <summary>
/// The whole main scene in a 1280 x 720 window over the built package, logged in to a local game server of its own
/// as a new player whose role has just been created (the city on). Disposing restores the paths, the settings, the
/// table reader and the connection factory, and removes the temporary folders.
/// </summary>
sealed class MainSceneWindow : IDisposable
{
    readonly string _temp;
    readonly (string Package, string Data, string Key) _old = (Paths.PackageRoot, Paths.DataRoot, AppSettings.BundleKey);
    readonly Func<ITableFileReader> _oldReader = TablePool.FileReader;
    public readonly GameServer Server;
    public readonly WindowHost Host;

    public UIRoot Root => UIRoot.Instance!;

    /// <param name="serverTime">The game server's clock (the city's walkers and the server's other jobs follow it).</param>
    public MainSceneWindow(string title, string account, string roleName, TimeProvider? serverTime = null)
    {
        var package = WindowTestSupport.BuiltPackage();
        _temp = Directory.CreateTempSubdirectory("zarvo-" + title + "-window").FullName;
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
        Host = new WindowHost(title, 1280, 720, resizable: false);
        try
        {
            MainScene.Register();
            Scenes.LoadNow(MainScene.Name);
            Until(() => UIRoot.Instance != null && Network.Instance != null, "the main scene", 300);
            Host.Frame();
            Network.Instance!.Port = Server.Port;
            Root.LoginPanel.inputField.Text = account;
            Root.LoginPanel.Login();
            Until(() => Root.CreatePanel.GameObject.ActiveSelf, "the role-creation panel");
            Host.Frame();
            Root.CreatePanel.inputBox.Text = roleName;
            Root.CreatePanel.OnCreateButton();
            Until(() => PlayerData.Instance?.Role != null && Root.CityPanel.GameObject.ActiveSelf, "the city after role creation");
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    /// <summary>Frames until <paramref name="condition"/> holds, failing with <paramref name="what"/> after <paramref name="maxFrames"/>.</summary>
    public void Until(Func<bool> condition, string what, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames && !condition(); i++) Host.Frame();
        Assert.True(condition(), $"never happened: {what}");
    }

    /// <summary>A tap on a control, at its centre, through the window's input.</summary>
    public void Tap(Component control)
    {
        var at = control.Transform.Position;
        Host.Script.QueueTap(new Vector2(at.X, at.Y) * Canvas.Main!.ScaleFactor);
        Host.Frame();
        Host.Frame();
    }

    /// <summary>A screenshot of the next frame into the test folder's "screenshots".</summary>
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
        (Paths.PackageRoot, Paths.DataRoot, AppSettings.BundleKey) = _old;
        Network.ClientFactory = (ip, port) => new AsyncTcpClient(ip, port);
        EventDispatcher.Cleanup();
        try { Directory.Delete(_temp, true); } catch (IOException) { }
    }
}
