using System.Buffers.Binary;
using System.Net.Sockets;
using System.Threading.Channels;
using Engine;
using ProtoBuf;

namespace LocalServer;

/// <summary>
/// One client connection. Frames are read and handed to the world one at a time, in arrival order; frames to send
/// are queued and written by the link's own writer, so the world never waits on a socket while it holds its lock.
/// </summary>
public sealed class Link
{
    static int _nextId;
    readonly TcpClient _client;
    readonly Channel<byte[]> _outgoing = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions { SingleReader = true });
    readonly CancellationTokenSource _closed = new();

    public int Id { get; } = Interlocked.Increment(ref _nextId);
    /// <summary>The account whose role this link plays; null before login and after another device took the account. World lock only.</summary>
    public Account? Account { get; set; }
    /// <summary>The session uid the link was logged in or reconnected with. World lock only.</summary>
    public string? Uid { get; set; }
    public bool IsClosed => _closed.IsCancellationRequested;

    internal Link(TcpClient client) => _client = client;

    /// <summary>Queues one frame: the 9-byte header (head, command id, body length) and the message's body.</summary>
    public void Send(int cmdId, object? message)
    {
        if (!IsClosed) _outgoing.Writer.TryWrite(Encode(cmdId, message));
    }

    public static byte[] Encode(int cmdId, object? message)
    {
        using var stream = new MemoryStream();
        stream.Write(new byte[ByteBuffer.HEAD_SIZE]);
        if (message != null) Serializer.NonGeneric.Serialize(stream, message);
        var frame = stream.ToArray();
        frame[0] = CommandBuilder.Head;
        BinaryPrimitives.WriteUInt32BigEndian(frame.AsSpan(1), (uint)cmdId);
        BinaryPrimitives.WriteUInt32BigEndian(frame.AsSpan(5), (uint)(frame.Length - ByteBuffer.HEAD_SIZE));
        return frame;
    }

    /// <summary>Drops the connection; queued frames not yet written are lost with it.</summary>
    public void Close()
    {
        if (IsClosed) return;
        _closed.Cancel();
        _outgoing.Writer.TryComplete();
        try { _client.Close(); } catch (SocketException) { } catch (ObjectDisposedException) { }
    }

    /// <summary>Runs the link until the peer leaves or the link is closed; <paramref name="onFrame"/> gets every whole frame.</summary>
    internal async System.Threading.Tasks.Task Run(uint maxBodyLength, Action<Link, Response> onFrame)
    {
        var stream = _client.GetStream();
        var writer = WriteAll(stream);
        var buffer = new ByteBuffer(64 * 1024, maxBodyLength);
        var chunk = new byte[16 * 1024];
        try
        {
            while (!IsClosed)
            {
                int n = await stream.ReadAsync(chunk, _closed.Token);
                if (n == 0) break;
                buffer.Push(chunk, (uint)n);
                if (buffer.IsOversized)
                {
                    Log.Warn($"link {Id}: a frame declares {buffer.GetCommandSize()} body bytes, above {maxBodyLength}; dropping the link");
                    break;
                }
                while (buffer.CheckOK())
                {
                    var frame = buffer.GetChunk()!;
                    buffer.Pop();
                    onFrame(this, CommandBuilder.Parse(frame));
                }
            }
        }
        catch (OperationCanceledException) { }
        catch (IOException) { }
        catch (SocketException) { }
        catch (ObjectDisposedException) { }
        finally
        {
            Close();
            try { await writer; } catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or OperationCanceledException) { }
        }
    }

    async System.Threading.Tasks.Task WriteAll(NetworkStream stream)
    {
        try
        {
            await foreach (var frame in _outgoing.Reader.ReadAllAsync(_closed.Token))
                await stream.WriteAsync(frame, _closed.Token);
        }
        catch (OperationCanceledException) { }
        catch (IOException) { Close(); }
        catch (SocketException) { Close(); }
        catch (ObjectDisposedException) { }
    }
}
