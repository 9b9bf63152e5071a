using Engine.Tests;
using Engine;
using LocalServer;

namespace Journey.Tests;

/// <summary>
/// The built package, a fresh data folder for the client and for the server, and the local game and update servers
/// on free loopback ports (restartable on the same ports). The hot-update copy of the server address file is seeded
/// with the update server's address, and the game server's port goes into the settings before the main scene builds.
/// </summary>
public sealed class JourneyWorld : IDisposable
{
    public string Package { get; } = WindowTestSupport.BuiltPackage();
    public string Temp { get; } = Directory.CreateTempSubdirectory("zarvo-journey").FullName;
    public string ClientData => Path.Combine(Temp, "client");
    public string ServerData => Path.Combine(Temp, "server");
    public string Shots { get; }
    public GameServer Game { get; private set; }
    public UpdateServer Update { get; private set; }
    readonly Func<GameServerOptions, GameServerOptions> _tune;

    /// <param name="shots">The screenshot folder's name beside the test assembly.</param>
    /// <param name="tune">Test settings for the game server (the scripted players' delays).</param>
    public JourneyWorld(string shots = "journey", Func<GameServerOptions, GameServerOptions>? tune = null)
    {
        Shots = Path.Combine(AppContext.BaseDirectory, shots);
        _tune = tune ?? (o => o);
        if (Directory.Exists(Shots)) Directory.Delete(Shots, true);
        Game = StartGame(0);
        Update = new UpdateServer(UpdateRoot, 0);
        var seed = Path.Combine(ClientData, Paths.Platform, "config", "ServerUrl.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(seed)!);
        File.WriteAllText(seed, Update.BaseAddress + "\n");
    }

    string UpdateRoot => Path.Combine(Path.GetDirectoryName(Package)!, "update");

    GameServer StartGame(int port) => new(_tune(new GameServerOptions
    {
        DataDir = ServerData, PlatformDir = Path.Combine(Package, Paths.Platform), Port = port,
    }));

    /// <summary>The client as the player starts it, with its frames unthrottled (game time still 1/30 s a frame).</summary>
    public ClientApp StartClient()
    {
        var app = ClientApp.Start(new CommandLine(Package, ClientData, null, 0), () => AppSettings.GameServerPort = Game.Port)
            ?? throw new InvalidOperationException("the client did not start; see its log");
        app.Host.Unthrottled = true;
        return app;
    }

    /// <summary>Stops both servers and starts them again on the same ports and with the same saved state.</summary>
    public void StopServers()
    {
        Game.Dispose();
        Update.Dispose();
    }

    public void StartServersAgain(int gamePort, int updatePort)
    {
        Game = StartGame(gamePort);
        Update = new UpdateServer(UpdateRoot, updatePort);
    }

    public void Dispose()
    {
        Game.Dispose();
        Update.Dispose();
        try { Directory.Delete(Temp, true); } catch (IOException) { }
    }
}
