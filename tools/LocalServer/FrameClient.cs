using System.Net.Sockets;
using protocol;

namespace LocalServer;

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

    public FrameClient(int port, int receiveBuffer = 0)
    {
        if (receiveBuffer > 0) _tcp.ReceiveBufferSize = receiveBuffer;
        _tcp.Connect("127.0.0.1", port);
        _tcp.NoDelay = true;
    }

    public void Send(RequestCmd request) => _tcp.GetStream().Write(CommandBuilder.Build(request));

    /// <summary>Raw bytes, for frames the protocol would never build.</summary>
    public void SendBytes(byte[] bytes) => _tcp.GetStream().Write(bytes);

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
