using System.Net.Sockets;
using LocalServer;
using protocol;

namespace Tools.Tests;

/// <summary>A clock the tests move by hand; the server reads nothing else.</summary>
public sealed class ManualTime : TimeProvider
{
    long _ticks = new DateTimeOffset(2025, 3, 10, 9, 0, 0, TimeSpan.Zero).UtcTicks;
    public override DateTimeOffset GetUtcNow() => new(Interlocked.Read(ref _ticks), TimeSpan.Zero);
    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    public void Advance(TimeSpan by) => Interlocked.Add(ref _ticks, by.Ticks);
}

/// <summary>The tables built once from the repository's content for every server test.</summary>
public static class BuiltTables
{
    static readonly Lazy<string> Platform = new(() =>
    {
        var outDir = Directory.CreateTempSubdirectory("zarvo-tables").FullName;
        var result = Builder.Run(ContentFixture.RepoContent, outDir);
        if (!result.Ok) throw new InvalidOperationException(string.Join("\n", result.Errors));
        return Path.Combine(outDir, "package", "Standalone");
    });

    public static string PlatformDir => Platform.Value;
}

/// <summary>A game server on a free port with its own data folder and clock; it can be restarted on the same port.</summary>
public sealed class LocalServerHost : IDisposable
{
    public string DataDir { get; } = Directory.CreateTempSubdirectory("zarvo-server").FullName;
    public ManualTime Time { get; } = new();
    public GameServer Server { get; private set; }
    public int Port => Server.Port;
    public World World => Server.World;
    readonly List<FrameClient> _clients = new();

    public LocalServerHost() => Server = Start(0);

    GameServer Start(int port) => new(new GameServerOptions { DataDir = DataDir, PlatformDir = BuiltTables.PlatformDir, Port = port, Time = Time });

    public void Restart()
    {
        int port = Port;
        Server.Dispose();
        Server = Start(port);
    }

    public FrameClient Connect()
    {
        var client = new FrameClient(Port);
        _clients.Add(client);
        return client;
    }

    /// <summary>A connected client whose account has just created a role (role row 1 unless told).</summary>
    public (FrameClient client, Role role) NewPlayer(string account, string name, int roleRow = 1)
    {
        var client = Connect();
        var login = client.Ask<ResponseLogin>(new RequestLogin { param = "start_" + account });
        Assert.Null(login.role);
        var created = client.Ask<ResponseRole>(new RequestCreate { roleId = roleRow, name = name });
        Assert.Equal(0, created.errorId);
        return (client, created.role!);
    }

    /// <summary>Changes a stored account under the world's lock (setting up a case the protocol would take long to reach).</summary>
    public void Edit(string account, Action<Account, Ledger> change) =>
        World.Locked(() =>
        {
            var a = World.FindAccount(account)!;
            change(a, new Ledger(World.Tables, a.Role!));
            return 0;
        });

    public T Read<T>(string account, Func<Account, Ledger, T> read) =>
        World.Locked(() =>
        {
            var a = World.FindAccount(account)!;
            return read(a, new Ledger(World.Tables, a.Role!));
        });

    public void Dispose()
    {
        foreach (var c in _clients) c.Dispose();
        Server.Dispose();
        Directory.Delete(DataDir, recursive: true);
    }
}

/// <summary>A small client that speaks frames: it sends requests and waits for the frames it expects, keeping the others.</summary>
public sealed class FrameClient : IDisposable
{
    static readonly TimeSpan Wait = TimeSpan.FromSeconds(5);
    readonly TcpClient _tcp = new();
    readonly ByteBuffer _buffer = new(4096);
    readonly byte[] _chunk = new byte[8192];
    public List<Response> Backlog { get; } = new();
    /// <summary>The command ids of every frame received, in the order they arrived.</summary>
    public List<int> Arrivals { get; } = new();
    public bool PeerClosed { get; private set; }

    public FrameClient(int port)
    {
        _tcp.Connect("127.0.0.1", port);
        _tcp.NoDelay = true;
    }

    public void Send(RequestCmd request) => _tcp.GetStream().Write(CommandBuilder.Build(request));

    public T Ask<T>(RequestCmd request) where T : class, new()
    {
        Send(request);
        return Expect<T>((int)request.CmdID + 1000);
    }

    public T Expect<T>(int cmdId) where T : class, new() =>
        Next(cmdId, Wait)?.Parse<T>() ?? throw new TimeoutException($"no frame {cmdId} within {Wait}; got [{string.Join(", ", Backlog.Select(b => b.CmdID))}]");

    /// <summary>Frames of every id seen so far and within a short wait, taken out of the backlog.</summary>
    public List<T> All<T>(int cmdId, double waitSeconds = 0.3) where T : class, new()
    {
        var found = new List<T>();
        while (Next(cmdId, TimeSpan.FromSeconds(waitSeconds)) is { } r) found.Add(r.Parse<T>()!);
        return found;
    }

    /// <summary>True when no frame of that id arrives within the wait.</summary>
    public bool Quiet(int cmdId, double waitSeconds = 0.3) => Next(cmdId, TimeSpan.FromSeconds(waitSeconds)) == null;

    public Response? Next(int cmdId, TimeSpan wait)
    {
        var deadline = DateTime.UtcNow + wait;
        while (true)
        {
            var index = Backlog.FindIndex(r => r.CmdID == cmdId);
            if (index >= 0)
            {
                var found = Backlog[index];
                Backlog.RemoveAt(index);
                return found;
            }
            var left = deadline - DateTime.UtcNow;
            if (left <= TimeSpan.Zero || PeerClosed) return null;
            if (!_tcp.Client.Poll((int)Math.Max(1000, left.TotalMicroseconds), SelectMode.SelectRead)) continue;
            int n = _tcp.GetStream().Read(_chunk);
            if (n == 0) { PeerClosed = true; continue; }
            _buffer.Push(_chunk, (uint)n);
            while (_buffer.CheckOK())
            {
                var response = CommandBuilder.Parse(_buffer.GetChunk()!);
                Backlog.Add(response);
                Arrivals.Add(response.CmdID);
                _buffer.Pop();
            }
        }
    }

    public void Dispose() => _tcp.Dispose();
}
