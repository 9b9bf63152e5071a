using Engine;
using LocalServer;
using protocol;

namespace Client.Tests;

/// <summary>
/// The main scene headless over the built package, talking to a local game server of its own on loopback, logged in
/// as a new player whose role has just been created. Disposing restores the paths, the settings and the table reader.
/// </summary>
sealed class MainSceneLoopback : IDisposable
{
    readonly string _temp;
    readonly (string, string, string) _paths = (Paths.PackageRoot, Paths.DataRoot, AppSettings.BundleKey);
    readonly (string, int) _server = (AppSettings.GameServerHost, AppSettings.GameServerPort);
    readonly Func<ITableFileReader> _reader = TablePool.FileReader;
    public readonly GameServer Server;
    public readonly HeadlessHost Host;

    public UIRoot Root => UIRoot.Instance!;
    public PlayerData Player => PlayerData.Instance!;

    public MainSceneLoopback(string accountPrefix, string roleName)
    {
        var package = Paths.FindPackage(AppContext.BaseDirectory);
        Assert.True(package != null, "no built package: run ./tools/build-content.sh");
        _temp = Directory.CreateTempSubdirectory("zarvo-" + accountPrefix + "-loop").FullName;
        Server = new GameServer(new GameServerOptions
        {
            DataDir = Path.Combine(_temp, "server"), PlatformDir = Path.Combine(package!, Paths.Platform), Port = 0,
        });
        Paths.PackageRoot = package!;
        Paths.DataRoot = Path.Combine(_temp, "client");
        AppSettings.Load(Path.Combine(package!, "settings.json"));
        (AppSettings.GameServerHost, AppSettings.GameServerPort) = ("127.0.0.1", Server.Port);
        Log.EchoToConsole = false;
        EventDispatcher.Cleanup();
        Host = new HeadlessHost();
        try
        {
            MainScene.Register();
            Host.LoadScene(MainScene.Name);
            StepUntil(() => UIRoot.Instance != null && GameMain.Instance != null, "the main scene came up");
            Host.Step();
            Root.LoginPanel.inputField.Text = accountPrefix + "_" + Guid.NewGuid().ToString("N")[..8];
            Root.LoginPanel.Login();
            StepUntil(() => Root.CreatePanel.GameObject.ActiveSelf, "a new account is asked to create its role");
            Network.Instance!.SendCmd(new RequestCreate { name = roleName, roleId = 1 });
            StepUntil(() => PlayerData.Instance?.Role != null, "the role was created");
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    /// <summary>Frames, with a short sleep between them for the loopback's threads, until the condition holds.</summary>
    public void StepUntil(Func<bool> done, string what, double seconds = 20)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!done() && DateTime.UtcNow < until) { Host.Step(); Thread.Sleep(1); }
        Assert.True(done(), what);
    }

    /// <summary>Levels get a toy that stands still: the test lands it by script.</summary>
    public static void ScriptedToy() => Prefabs.Register(GameMain.ToyTemplate, parent =>
    {
        var go = new GameObject("Toy", parent);
        go.AddComponent<ToyController>().Enabled = false;
        return go;
    });

    public void Dispose()
    {
        Host.Dispose();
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
