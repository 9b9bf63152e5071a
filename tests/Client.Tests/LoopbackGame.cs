using Engine;
using LocalServer;
using protocol;

namespace Client.Tests;

/// <summary>
/// The main scene over the built package against a local game server on a free loopback port, with the client's
/// package, data folder and server address pointed there; everything is put back, and the temp folder removed, on
/// dispose. The test drives frames itself (headless or in a window) through <see cref="StepUntil"/>.
/// </summary>
public sealed class LoopbackGame : IDisposable
{
    readonly string _temp = Directory.CreateTempSubdirectory("zarvo-loop").FullName;
    readonly (string, string, string) _paths = (Paths.PackageRoot, Paths.DataRoot, AppSettings.BundleKey);
    readonly (string, int) _server = (AppSettings.GameServerHost, AppSettings.GameServerPort);
    readonly Func<ITableFileReader> _reader = TablePool.FileReader;
    readonly Action _frame;

    public GameServer Server { get; }

    /// <param name="frame">Runs one frame of the host the test made.</param>
    /// <param name="options">Changes to the server's options (its folder, tables and port are set here).</param>
    public LoopbackGame(Action frame, Func<GameServerOptions, GameServerOptions>? options = null)
    {
        _frame = frame;
        var package = Paths.FindPackage(AppContext.BaseDirectory)
                      ?? throw new InvalidOperationException("no built package: run ./tools/build-content.sh");
        var basic = new GameServerOptions { DataDir = Path.Combine(_temp, "server"), PlatformDir = Path.Combine(package, Paths.Platform), Port = 0 };
        Server = new GameServer(options?.Invoke(basic) ?? basic);
        Paths.PackageRoot = package;
        Paths.DataRoot = Path.Combine(_temp, "client");
        AppSettings.Load(Path.Combine(package, "settings.json"));
        (AppSettings.GameServerHost, AppSettings.GameServerPort) = ("127.0.0.1", Server.Port);
        Log.EchoToConsole = false;
        EventDispatcher.Cleanup();
        MainScene.Register();
        Scenes.LoadNow(MainScene.Name);
        StepUntil(() => UIRoot.Instance != null && PlayerData.Instance != null, "the main scene came up");
        _frame();
    }

    /// <summary>Frames until the condition holds; the limit is generous, so a busy machine only takes longer.</summary>
    public void StepUntil(Func<bool> done, string what, int frames = 30_000)
    {
        for (int i = 0; i < frames && !done(); i++) { _frame(); Thread.Sleep(2); }
        Assert.True(done(), what);
    }

    /// <summary>Logs a new account in and creates its role; returns the role.</summary>
    public Role NewRole(string name, int roleRow = 1)
    {
        var root = UIRoot.Instance!;
        root.LoginPanel.inputField.Text = "loop_" + Guid.NewGuid().ToString("N")[..8];
        root.LoginPanel.Login();
        StepUntil(() => root.CreatePanel.GameObject.ActiveSelf, "a new account is asked to create its role");
        Network.Instance!.SendCmd(new RequestCreate { name = name, roleId = roleRow });
        StepUntil(() => PlayerData.Instance!.Role != null, "the role was created");
        return PlayerData.Instance!.Role!;
    }

    public void Dispose()
    {
        Server.Dispose();
        (Paths.PackageRoot, Paths.DataRoot, AppSettings.BundleKey) = _paths;
        (AppSettings.GameServerHost, AppSettings.GameServerPort) = _server;
        TablePool.FileReader = _reader;
        Network.ShowDisconnectDialog = null;
        EventDispatcher.Cleanup();
        Log.EchoToConsole = true;
        try { Directory.Delete(_temp, true); } catch (IOException) { }
    }
}
