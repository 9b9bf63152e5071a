using Engine;
using Engine.Tests;
using LocalServer;

namespace Client.Tests;

/// <summary>
/// A local game server on the built package, in a folder of its own, with the client's paths, settings and table
/// reader pointed at that package; everything is put back and the folder removed on Dispose.
/// </summary>
sealed class LoopbackSession : IDisposable
{
    readonly string _temp = Directory.CreateTempSubdirectory("zarvo-loop").FullName;
    readonly (string, string, string) _paths = (Paths.PackageRoot, Paths.DataRoot, AppSettings.BundleKey);
    readonly (string, int) _server = (AppSettings.GameServerHost, AppSettings.GameServerPort);
    readonly Func<ITableFileReader> _reader = TablePool.FileReader;

    public readonly GameServer Server;

    public LoopbackSession()
    {
        var package = WindowTestSupport.BuiltPackage();
        Server = new GameServer(new GameServerOptions
        {
            DataDir = Path.Combine(_temp, "server"), PlatformDir = Path.Combine(package, Paths.Platform), Port = 0,
        });
        Paths.PackageRoot = package;
        Paths.DataRoot = Path.Combine(_temp, "client");
        Prefs.Open(Path.Combine(_temp, "client", "prefs.json"));
        AppSettings.Load(Path.Combine(package, "settings.json"));
        (AppSettings.GameServerHost, AppSettings.GameServerPort) = ("127.0.0.1", Server.Port);
        EventDispatcher.Cleanup();
    }

    public void Dispose()
    {
        Server.Dispose();
        (Paths.PackageRoot, Paths.DataRoot, AppSettings.BundleKey) = _paths;
        (AppSettings.GameServerHost, AppSettings.GameServerPort) = _server;
        TablePool.FileReader = _reader;
        Network.ShowDisconnectDialog = null;
        EventDispatcher.Cleanup();
        try { Directory.Delete(_temp, true); } catch (IOException) { }
    }
}
