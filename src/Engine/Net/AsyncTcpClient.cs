using System.Net;
using System.Net.Sockets;

namespace Engine;

/// <summary>
/// An asynchronous TCP connection whose events arrive on worker threads, never on the main thread:
/// a failed connect raises <see cref="Error"/> only; an orderly close by the peer raises <see cref="Closed"/> only;
/// a socket failure on a live connection raises Closed and then Error (except connection aborted and shut down,
/// which raise Closed only); Closed comes at most once. Received bytes arrive in stream order, one event at a time.
/// A send queues its bytes, which go out one buffer at a time in order.
/// </summary>
public interface IAsyncTcpClient
{
    event Action<IAsyncTcpClient>? Connected;
    event Action<IAsyncTcpClient, byte[], int>? DataReceived;
    event Action<IAsyncTcpClient, Exception>? Error;
    event Action<IAsyncTcpClient, string>? Closed;

    bool IsConnected { get; }
    /// <summary>Starts connecting and returns at once.</summary>
    void Connect();
    /// <summary>Queues bytes to send; throws at once when there is no connected socket.</summary>
    void Send(byte[] buffer, int offset, int count);
    /// <summary>Closes the socket; raises Closed if it was open.</summary>
    void Close();
}

public sealed class AsyncTcpClient : IAsyncTcpClient
{
    readonly IPEndPoint _endpoint;
    readonly object _gate = new();
    readonly Queue<byte[]> _sendQueue = new();
    Socket? _socket;
    bool _sending;
    int _closedRaised;
    volatile bool _connected;
    volatile bool _abandoned;

    public event Action<IAsyncTcpClient>? Connected;
    public event Action<IAsyncTcpClient, byte[], int>? DataReceived;
    public event Action<IAsyncTcpClient, Exception>? Error;
    public event Action<IAsyncTcpClient, string>? Closed;

    public AsyncTcpClient(IPAddress address, int port) { _endpoint = new IPEndPoint(address, port); }

    public bool IsConnected => _connected;

    public void Connect()
    {
        var socket = new Socket(_endpoint.AddressFamily, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        lock (_gate) _socket = socket;
        _ = Task.Run(async () =>
        {
            try
            {
                await socket.ConnectAsync(_endpoint);
            }
            catch (Exception e)
            {
                socket.Dispose();
                if (!_abandoned) Error?.Invoke(this, e);
                return;
            }
            if (_abandoned) { socket.Dispose(); return; }
            _connected = true;
            Connected?.Invoke(this);
            await ReceiveLoop(socket);
        });
    }

    async Task ReceiveLoop(Socket socket)
    {
        var buffer = new byte[64 * 1024];
        while (true)
        {
            int n;
            try { n = await socket.ReceiveAsync(buffer, SocketFlags.None); }
            catch (Exception e) { Fail(e); return; }
            if (n == 0)
            {
                ShutDown("closed by the server");
                return;
            }
            try { DataReceived?.Invoke(this, buffer, n); }
            catch (Exception e) { Log.Error("data handler", e); }
        }
    }

    public void Send(byte[] buffer, int offset, int count)
    {
        var copy = buffer.AsSpan(offset, count).ToArray();
        Socket socket;
        lock (_gate)
        {
            if (!_connected || _socket == null) throw new InvalidOperationException("not connected");
            socket = _socket;
            _sendQueue.Enqueue(copy);
            if (_sending) return;
            _sending = true;
        }
        _ = Task.Run(() => Pump(socket));
    }

    async Task Pump(Socket socket)
    {
        while (true)
        {
            byte[] next;
            lock (_gate)
            {
                if (_sendQueue.Count == 0) { _sending = false; return; }
                next = _sendQueue.Dequeue();
            }
            try
            {
                int sent = 0;
                while (sent < next.Length) sent += await socket.SendAsync(next.AsMemory(sent), SocketFlags.None);
            }
            catch (Exception e)
            {
                lock (_gate) { _sendQueue.Clear(); _sending = false; }
                Fail(e);
                return;
            }
        }
    }

    /// <summary>A failure on a live connection: closed first, then the error, unless the socket was aborted or shut down.</summary>
    void Fail(Exception e)
    {
        bool wasOpen = ShutDown(e.Message);
        if (!wasOpen) return;
        var code = (e as SocketException)?.SocketErrorCode;
        if (code is SocketError.ConnectionAborted or SocketError.Shutdown or SocketError.OperationAborted) return;
        if (e is ObjectDisposedException) return;
        Error?.Invoke(this, e);
    }

    bool ShutDown(string why)
    {
        Socket? socket;
        lock (_gate)
        {
            socket = _socket;
            _connected = false;
        }
        try { socket?.Shutdown(SocketShutdown.Both); } catch (Exception) { }
        socket?.Dispose();
        if (Interlocked.Exchange(ref _closedRaised, 1) != 0) return false;
        Closed?.Invoke(this, why);
        return true;
    }

    public void Close()
    {
        if (_connected) { ShutDown("closed by the client"); return; }
        // Still connecting (or never connected): drop the attempt quietly.
        _abandoned = true;
        lock (_gate) _socket?.Dispose();
    }
}
