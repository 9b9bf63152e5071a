// The local game server under a crowd: 200 clients on loopback play the first level and buy in the shop for a minute,
// each waiting for its reply before it asks again. Prints replies a second and the median and 99th-percentile time
// from request to reply.
// Usage: dotnet run -c Release --project bench/Server [-- --clients N --seconds S]
// (needs the built tables: run ./tools/build-content.sh first)
using System.Diagnostics;
using System.Net.Sockets;
using Engine;
using LocalServer;
using protocol;

int clients = 200;
double seconds = 60;
for (int i = 0; i + 1 < args.Length; i += 2)
{
    if (args[i] == "--clients") clients = int.Parse(args[i + 1]);
    else if (args[i] == "--seconds") seconds = double.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
}

var package = FindPackage();
if (package == null)
{
    Console.Error.WriteLine("no build/package above this folder: run ./tools/build-content.sh first");
    return 1;
}
Log.Sink = (_, _) => { };
Log.EchoToConsole = false;
var data = Directory.CreateTempSubdirectory("zarvo-bench-server").FullName;
try
{
    using var server = new GameServer(new GameServerOptions { DataDir = data, PlatformDir = Path.Combine(package, Paths.Platform), Port = 0 });
    var players = new Player[clients];
    for (int i = 0; i < clients; i++) players[i] = new Player(server.Port, i);
    // Enough stamina and coins that every level and purchase of the run goes through and changes the state.
    server.World.Locked(() =>
    {
        foreach (var p in players)
        {
            var account = server.World.FindAccount(p.Account)!;
            var ledger = new Ledger(server.World.Tables, account.Role!);
            ledger.Add(World.Stamina, 1_000_000);
            ledger.Add(World.Gold, 1_000_000_000);
            ledger.Add(World.Diamond, 1_000_000_000);
        }
        return 0;
    });
    var stop = DateTime.UtcNow + TimeSpan.FromSeconds(seconds);
    var clock = Stopwatch.StartNew();
    // The bag fills up: now and then the bought item is taken out again, so that every purchase of the run goes through.
    void EmptyBag(Player p) => server.World.Locked(() =>
    {
        var ledger = new Ledger(server.World.Tables, server.World.FindAccount(p.Account)!.Role!);
        ledger.Add(Player.Bought, -ledger.Count(Player.Bought));
        return 0;
    });
    var threads = players.Select(p => new Thread(() => p.Play(stop, () => EmptyBag(p))) { IsBackground = true }).ToArray();
    foreach (var t in threads) t.Start();
    foreach (var t in threads) t.Join();
    double elapsed = clock.Elapsed.TotalSeconds;
    var times = players.SelectMany(p => p.Times).OrderBy(t => t).ToArray();
    if (times.Length == 0) { Console.Error.WriteLine("no replies"); return 1; }
    double Ms(double q) => times[Math.Min(times.Length - 1, (int)(q * times.Length))] * 1000.0 / Stopwatch.Frequency;
    Console.WriteLine($"{clients} clients, {elapsed:F0} s: {times.Length / elapsed:F0} replies a second, median {Ms(0.5):F2} ms, 99th percentile {Ms(0.99):F2} ms (aim: median under 20 ms)");
    var refused = players.SelectMany(p => p.Refused).GroupBy(e => e).Select(g => $"{g.Count()} x {g.Key}").ToList();
    if (refused.Count > 0) Console.WriteLine($"replies with an error (command: error): {string.Join(", ", refused)}");
}
finally { Directory.Delete(data, recursive: true); }
return 0;

static string? FindPackage()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "build", "package", "settings.json"))) return Path.Combine(dir.FullName, "build", "package");
    return null;
}

/// <summary>One client with its role: it plays level 1 to the end, then buys one item, over and over.</summary>
sealed class Player
{
    /// <summary>The shop line bought, and the item it gives.</summary>
    public const int ShopLine = 4, Bought = 20;

    readonly TcpClient _tcp = new();
    readonly ByteBuffer _buffer = new(4096);
    readonly byte[] _chunk = new byte[16384];
    public string Account { get; }
    public List<long> Times { get; } = new();
    public List<string> Refused { get; } = new();

    public Player(int port, int index)
    {
        Account = "bench" + index;
        _tcp.Connect("127.0.0.1", port);
        _tcp.NoDelay = true;
        Ask<ResponseLogin>(new RequestLogin { param = "start_" + Account });
        var created = Ask<ResponseRole>(new RequestCreate { roleId = 1, name = "b" + index });
        if (created.errorId != 0) throw new InvalidOperationException($"role of {Account} not created: {created.errorId}");
    }

    public void Play(DateTime stop, Action emptyBag)
    {
        try
        {
            for (int round = 1; DateTime.UtcNow < stop; round++)
            {
                if (round % 100 == 0) emptyBag();
                var begin = Timed<ResponseBeginMission>(new RequestBeginMission { missionId = 1 }, r => r.errorId);
                if (DateTime.UtcNow >= stop) break;
                var planets = Enumerable.Range(0, begin.bigBall.Count).ToList();
                Timed<ResponseCountMission>(new RequestCountMission { missionId = 1, isTimeOut = false, ballIds = planets }, _ => 0);
                if (DateTime.UtcNow >= stop) break;
                Timed<ResponseBuyItem>(new RequestBuyItem { id = ShopLine, num = 1 }, r => r.errorId);
            }
        }
        finally { _tcp.Dispose(); }
    }

    T Timed<T>(RequestCmd request, Func<T, int> error) where T : class, new()
    {
        long start = Stopwatch.GetTimestamp();
        var reply = Ask<T>(request);
        Times.Add(Stopwatch.GetTimestamp() - start);
        if (error(reply) is not 0 and var e) Refused.Add($"{request.CmdID}: {e}");
        return reply;
    }

    T Ask<T>(RequestCmd request) where T : class, new()
    {
        _tcp.GetStream().Write(CommandBuilder.Build(request));
        int want = (int)request.CmdID + 1000;
        while (true)
        {
            while (_buffer.CheckOK())
            {
                var frame = CommandBuilder.Parse(_buffer.GetChunk()!);
                _buffer.Pop();
                if (frame.CmdID == want) return frame.Parse<T>()!;
            }
            int n = _tcp.GetStream().Read(_chunk);
            if (n == 0) throw new IOException("the server closed the link");
            _buffer.Push(_chunk, (uint)n);
        }
    }
}
