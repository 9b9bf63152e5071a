using System.Net;
using Engine;

namespace Client.Tests.Net;

/// <summary>A connection whose events the test raises by hand; it records what was sent.</summary>
public sealed class FakeTcpClient : IAsyncTcpClient
{
    public static readonly List<FakeTcpClient> Made = new();

    public event Action<IAsyncTcpClient>? Connected;
    public event Action<IAsyncTcpClient, byte[], int>? DataReceived;
    public event Action<IAsyncTcpClient, Exception>? Error;
    public event Action<IAsyncTcpClient, string>? Closed;

    public readonly List<byte[]> Sent = new();
    public bool ConnectCalled, CloseCalled;
    public bool IsConnected { get; private set; }

    public static void Install()
    {
        Made.Clear();
        Network.ClientFactory = (_, _) => { var c = new FakeTcpClient(); Made.Add(c); return c; };
    }

    public void Connect() => ConnectCalled = true;

    public void Send(byte[] buffer, int offset, int count)
    {
        if (!IsConnected) throw new InvalidOperationException("not connected");
        Sent.Add(buffer.AsSpan(offset, count).ToArray());
    }

    public void Close()
    {
        CloseCalled = true;
        if (IsConnected) PeerClosed();
    }

    public void Accept() { IsConnected = true; Connected?.Invoke(this); }

    /// <summary>Accepts with <paramref name="meanwhile"/> run after each connected handler, as when the worker thread
    /// that raises the event is overtaken by the main thread's frame step.</summary>
    public void AcceptInterleaved(Action meanwhile)
    {
        IsConnected = true;
        meanwhile();
        foreach (var handler in Connected?.GetInvocationList() ?? [])
        {
            ((Action<IAsyncTcpClient>)handler)(this);
            meanwhile();
        }
    }
    public void Refuse() => Error?.Invoke(this, new Exception("refused"));
    public void PeerClosed() { IsConnected = false; Closed?.Invoke(this, "closed"); }
    public void SocketFailed() { IsConnected = false; Closed?.Invoke(this, "reset"); Error?.Invoke(this, new Exception("reset")); }
    /// <summary>The socket is gone but no event has come yet.</summary>
    public void LoseSilently() => IsConnected = false;
    public void Receive(byte[] bytes) => DataReceived?.Invoke(this, bytes, bytes.Length);

    /// <summary>Command ids of the frames sent, in order.</summary>
    public IEnumerable<int> SentIds => Sent.Select(f => (f[1] << 24) | (f[2] << 16) | (f[3] << 8) | f[4]);

    /// <summary>The bodies of the frames sent with this command id, decoded as <typeparamref name="T"/>.</summary>
    public List<T> Bodies<T>(int cmd) => Sent
        .Where(f => ((f[1] << 24) | (f[2] << 16) | (f[3] << 8) | f[4]) == cmd)
        .Select(f => ProtoBuf.Serializer.Deserialize<T>(new MemoryStream(f, 9, f.Length - 9)))
        .ToList();
}
