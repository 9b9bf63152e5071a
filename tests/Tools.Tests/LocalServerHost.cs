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
    readonly LinkLimits _limits;
    readonly int _maxLinks;

    public LocalServerHost(LinkLimits? limits = null, int maxLinks = 1000)
    {
        _limits = limits ?? new LinkLimits();
        _maxLinks = maxLinks;
        Server = Start(0);
    }

    GameServer Start(int port) => new(new GameServerOptions
    {
        DataDir = DataDir, PlatformDir = BuiltTables.PlatformDir, Port = port, Time = Time, LinkLimits = _limits, MaxLinks = _maxLinks,
    });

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
