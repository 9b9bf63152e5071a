using System.Net;
using System.Net.Sockets;
using Engine;

namespace LocalServer;

public sealed record GameServerOptions
{
    /// <summary>The folder of <c>state.db</c>.</summary>
    public required string DataDir { get; init; }
    /// <summary>The platform folder whose <c>Table/</c> holds the built tables.</summary>
    public required string PlatformDir { get; init; }
    /// <summary>0 picks a free port.</summary>
    public int Port { get; init; }
    public TimeProvider Time { get; init; } = TimeProvider.System;
    /// <summary>How long after its link was last heard from a session may still reconnect.</summary>
    public TimeSpan ReconnectGrace { get; init; } = TimeSpan.FromMinutes(5);
    /// <summary>Longer bodies drop the link: nothing a client sends comes near it.</summary>
    public uint MaxBodyLength { get; init; } = 1024 * 1024;
    /// <summary>Connections beyond this are closed as they arrive.</summary>
    public int MaxLinks { get; init; } = 1000;
    public LinkLimits LinkLimits { get; init; } = new();
    /// <summary>How long a bot waits to sit down in a player's PVP room, and again to get ready.</summary>
    public TimeSpan RoomBotDelay { get; init; } = TimeSpan.FromSeconds(1);
    /// <summary>How many places each ranking board lists.</summary>
    public int RankSize { get; init; } = 50;
    /// <summary>How long the scripted friend takes to answer a private line.</summary>
    public TimeSpan ScriptedReplyDelay { get; init; } = TimeSpan.FromSeconds(1.5);
    /// <summary>How often a scripted player speaks on the world channel unasked.</summary>
    public TimeSpan WorldChatPeriod { get; init; } = TimeSpan.FromSeconds(45);
}

/// <summary>
/// The stand-in game server on 127.0.0.1: one accept loop, one task per connection reading its frames, and one
/// world thread that hands every frame, in arrival order, to the <see cref="World"/> under its single lock. The
/// readers only queue: no pool thread ever waits on the world's lock, so a crowd of links cannot starve the pool.
/// </summary>
public sealed class GameServer : IDisposable
{
    readonly TcpListener _listener;
    readonly GameServerOptions _options;
    readonly CancellationTokenSource _stop = new();
    readonly List<Link> _links = new();
    /// <summary>Frames waiting for the world thread; a null frame says the link has gone.</summary>
    readonly System.Threading.Channels.Channel<(Link link, Response? frame)> _inbox =
        System.Threading.Channels.Channel.CreateUnbounded<(Link, Response?)>(new System.Threading.Channels.UnboundedChannelOptions { SingleReader = true });
    readonly Thread _worldThread;
    readonly System.Threading.Tasks.Task _accepting;
    readonly System.Threading.Tasks.Task _ticking;

    public World World { get; }
    public int Port { get; }
    /// <summary>Connections open now.</summary>
    public int LinkCount { get { lock (_links) return _links.Count; } }

    public GameServer(GameServerOptions options)
    {
        _options = options;
        World = new World(new ServerTables(options.PlatformDir), new StateStore(options.DataDir), options.Time, options.ReconnectGrace);
        World.RoomBotDelay = options.RoomBotDelay;
        World.RankSize = options.RankSize;
        World.ScriptedReplyDelay = options.ScriptedReplyDelay;
        World.WorldChatPeriod = options.WorldChatPeriod;
        World.RestartChatter();
        _listener = new TcpListener(IPAddress.Loopback, options.Port);
        // A restarted server takes its old port back even while the last run's connections linger in TIME_WAIT.
        _listener.Server.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _worldThread = new Thread(RunWorld) { IsBackground = true, Name = "world" };
        _worldThread.Start();
        _accepting = Accept();
        _ticking = Tick();
    }

    /// <summary>How often the world's scheduled jobs are looked at; tests with a manual clock call <see cref="World.RunDue"/> themselves.</summary>
    public static readonly TimeSpan TickPeriod = TimeSpan.FromMilliseconds(100);

    async System.Threading.Tasks.Task Tick()
    {
        while (!_stop.IsCancellationRequested)
        {
            try { await System.Threading.Tasks.Task.Delay(TickPeriod, _stop.Token); }
            catch (OperationCanceledException) { return; }
            World.RunDue();
        }
    }

    async System.Threading.Tasks.Task Accept()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (OperationCanceledException) { return; }
            catch (ObjectDisposedException) { return; }
            catch (SocketException e)
            {
                Log.Warn($"game server: accept failed: {e.Message}");
                continue;
            }
            client.NoDelay = true;
            var link = new Link(client, World.Outbox, _options.LinkLimits);
            lock (_links)
            {
                if (_links.Count >= _options.MaxLinks)
                {
                    Log.Warn($"game server: {_links.Count} links open, the most allowed; link {link.Id} is closed");
                    link.Close();
                    continue;
                }
                _links.Add(link);
            }
            _ = Serve(link);
        }
    }

    async System.Threading.Tasks.Task Serve(Link link)
    {
        try { await link.Run(_options.MaxBodyLength, (l, frame) => _inbox.Writer.TryWrite((l, frame))); }
        catch (Exception e) { Log.Error($"game server: link {link.Id} failed", e); }
        finally
        {
            // After the link's last frame, in the same queue.
            _inbox.Writer.TryWrite((link, null));
            lock (_links) _links.Remove(link);
        }
    }

    void RunWorld()
    {
        var inbox = _inbox.Reader;
        while (inbox.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
            while (inbox.TryRead(out var item))
            {
                try
                {
                    if (item.frame == null) World.Closed(item.link);
                    else World.Receive(item.link, item.frame);
                }
                catch (Exception e) { Log.Error($"game server: link {item.link.Id}: a frame failed", e); }
                finally { if (item.frame != null) item.link.FrameHandled(); }
            }
    }

    public void Dispose()
    {
        if (_stop.IsCancellationRequested) return;
        _stop.Cancel();
        _listener.Stop();
        // Sessions keep their grace period across the restart: the links' last-heard times are written first.
        World.Shutdown();
        Link[] links;
        lock (_links) links = _links.ToArray();
        foreach (var link in links) link.Close();
        try { System.Threading.Tasks.Task.WaitAll([_accepting, _ticking], TimeSpan.FromSeconds(2)); } catch (AggregateException) { }
        _inbox.Writer.TryComplete();
        _worldThread.Join(TimeSpan.FromSeconds(2));
    }
}
