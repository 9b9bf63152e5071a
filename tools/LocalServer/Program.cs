using Engine;
using LocalServer;

// The local stand-in servers for playing and testing on this machine.
// Usage: LocalServer [--game-port N] [--data DIR] [--package DIR] [--update-root DIR] [--update-port N]
string updateRoot = Path.Combine("build", "update");
int updatePort = 9501;
int gamePort = 9500;
string dataDir = Path.Combine("build", "server-data");
string packageDir = Path.Combine("build", "package");
try
{
    for (int i = 0; i < args.Length; i++)
    {
        string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
        int Port(string text) => int.TryParse(text, out var p) && p is >= 0 and < 65536 ? p : throw new ArgumentException($"'{text}' is not a port");
        switch (args[i])
        {
            case "--update-root": updateRoot = Next(); break;
            case "--update-port": updatePort = Port(Next()); break;
            case "--game-port": gamePort = Port(Next()); break;
            case "--data": dataDir = Next(); break;
            case "--package": packageDir = Next(); break;
            default: Console.Error.WriteLine($"unknown switch {args[i]}"); return 2;
        }
    }
}
catch (ArgumentException e)
{
    Console.Error.WriteLine($"local server: {e.Message}");
    return 2;
}

Directory.CreateDirectory(dataDir);
Log.OpenFile(Path.Combine(dataDir, "server.log"));
UpdateServer update;
GameServer game;
// A port that another program (or another copy of this server) holds is the usual reason not to start: say which.
try { update = new UpdateServer(updateRoot, updatePort); }
catch (Exception e) when (e is System.Net.HttpListenerException or System.Net.Sockets.SocketException)
{
    return PortTaken("update", updatePort, e);
}
Console.WriteLine($"update server on {update.BaseAddress}, serving {Path.GetFullPath(updateRoot)}");
try
{
    game = new GameServer(new GameServerOptions
    {
        DataDir = dataDir,
        PlatformDir = Path.Combine(packageDir, Paths.Platform),
        Port = gamePort,
    });
}
catch (System.Net.Sockets.SocketException e)
{
    update.Dispose();
    return PortTaken("game", gamePort, e);
}
catch (InvalidDataException e)
{
    // A damaged or foreign state file is the owner's to look at: nothing is started over it.
    update.Dispose();
    Console.Error.WriteLine($"game server not started: {e.Message}");
    Log.Error($"game server not started: {e.Message}");
    return 1;
}
using var updateServer = update;
using var gameServer = game;
Console.WriteLine($"game server on 127.0.0.1:{game.Port}, state in {Path.GetFullPath(dataDir)}");
var quit = new ManualResetEventSlim();
Console.CancelKeyPress += (_, e) => { e.Cancel = true; quit.Set(); };
// A stop request (what ./run sends) ends the wait like Ctrl+C, so the shutdown writes the sessions' last-heard times.
using var terminate = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, c => { c.Cancel = true; quit.Set(); });
AppDomain.CurrentDomain.ProcessExit += (_, _) => quit.Set();
quit.Wait();
return 0;

static int PortTaken(string which, int port, Exception e)
{
    Console.Error.WriteLine($"local server: cannot listen on 127.0.0.1:{port} for the {which} server ({e.Message}); " +
                            "another program, or another copy of this server, holds that port: stop it first");
    return 3;
}
