using Engine;
using LocalServer;

namespace Client.Tests;

/// <summary>
/// The main scene on the headless host over the built package, talking to a local game server of its own on
/// loopback, with a temporary data folder; everything is put back when it is disposed. Frames are stepped while
/// waiting for the network, so conditions are waited for in wall time.
/// </summary>
sealed class MainSceneLoopback : IDisposable
{
    readonly string _temp = Directory.CreateTempSubdirectory("zarvo-loop").FullName;
    readonly (string, string, string) _paths = (Paths.PackageRoot, Paths.DataRoot, AppSettings.BundleKey);
    readonly (string, int) _server = (AppSettings.GameServerHost, AppSettings.GameServerPort);
    readonly Func<ITableFileReader> _reader = TablePool.FileReader;
    public readonly GameServer Server;
    public readonly HeadlessHost Host;

    /// <param name="serverTime">The game server's clock (the city's walkers and the server's other jobs follow it).</param>
    public MainSceneLoopback(TimeProvider? serverTime = null)
    {
        var package = Paths.FindPackage(AppContext.BaseDirectory);
        Assert.True(package != null, "no built package: run ./tools/build-content.sh");
        Server = new GameServer(new GameServerOptions
        {
            DataDir = Path.Combine(_temp, "server"), PlatformDir = Path.Combine(package!, Paths.Platform), Port = 0,
            Time = serverTime ?? TimeProvider.System,
        });
        Paths.PackageRoot = package!;
        Paths.DataRoot = Path.Combine(_temp, "client");
        AppSettings.Load(Path.Combine(package!, "settings.json"));
        (AppSettings.GameServerHost, AppSettings.GameServerPort) = ("127.0.0.1", Server.Port);
        Log.EchoToConsole = false;
        EventDispatcher.Cleanup();
        Host = new HeadlessHost();
        MainScene.Register();
        Host.LoadScene(MainScene.Name);
        StepUntil(() => UIRoot.Instance != null && GameMain.Instance != null, "the main scene came up");
        Host.Step();
    }

    public void StepUntil(Func<bool> done, string what, double seconds = 20)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!done() && DateTime.UtcNow < until) { Host.Step(); Thread.Sleep(1); }
        Assert.True(done(), what);
    }

    /// <summary>Logs a new account in through the login panel and creates its role.</summary>
    public void NewPlayer(string name)
    {
        var login = UIRoot.Instance!.LoginPanel;
        login.inputField.Text = "loop_" + Guid.NewGuid().ToString("N")[..8];
        login.Login();
        StepUntil(() => UIRoot.Instance.CreatePanel.GameObject.ActiveSelf, "a new account is asked to create its role");
        Network.Instance!.SendCmd(new RequestCreate { name = name, roleId = 1 });
        StepUntil(() => PlayerData.Instance?.Role != null, "the role was created");
    }

    public void Dispose()
    {
        Host.Dispose();
        Server.Dispose();
        (Paths.PackageRoot, Paths.DataRoot, AppSettings.BundleKey) = _paths;
        (AppSettings.GameServerHost, AppSettings.GameServerPort) = _server;
        TablePool.FileReader = _reader;
        Network.ShowDisconnectDialog = null;
        Log.EchoToConsole = true;
        EventDispatcher.Cleanup();
        try { Directory.Delete(_temp, true); } catch (IOException) { }
    }
}
