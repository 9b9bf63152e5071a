using System.Buffers.Binary;
using System.Net.Sockets;
using System.Threading.Channels;
using Engine;
using ProtoBuf;

namespace LocalServer;

/// <summary>
/// One client connection. Frames are read and handed to the world one at a time, in arrival order; frames to send
/// are queued and written by the link's own writer, so the world never waits on a socket while it holds its lock.
/// A peer that stops reading is dropped once its queue passes <see cref="LinkLimits.MaxQueuedBytes"/>; one that
/// starts a frame and does not finish it within <see cref="LinkLimits.FrameTimeout"/> is dropped too.
/// </summary>
public sealed class Link
{
    static int _nextId;
    readonly TcpClient _client;
    readonly Channel<byte[]> _outgoing = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions { SingleReader = true });
    readonly CancellationTokenSource _closed = new();
    readonly Outbox? _outbox;
    readonly LinkLimits _limits;
    long _queued;
    /// <summary>Frames read and not yet handled: a link that sends faster than the world handles stops being read.</summary>
    readonly SemaphoreSlim _unhandled = new(16);

    public int Id { get; } = Interlocked.Increment(ref _nextId);
    /// <summary>The account whose role this link plays; null before login and after another device took the account. World lock only.</summary>
    public Account? Account { get; set; }
    /// <summary>The session uid the link was logged in or reconnected with. World lock only.</summary>
    public string? Uid { get; set; }
    public bool IsClosed => _closed.IsCancellationRequested;

    internal Link(TcpClient client, Outbox? outbox = null, LinkLimits? limits = null)
    {
        _client = client;
        _outbox = outbox;
        _limits = limits ?? new LinkLimits();
    }

    /// <summary>Bytes queued and not yet written to the socket.</summary>
    public long QueuedBytes => Interlocked.Read(ref _queued);

    /// <summary>Queues one frame: the 9-byte header (head, command id, body length) and the message's body.</summary>
    public void Send(int cmdId, object? message)
    {
        if (IsClosed) return;
        var frame = Encode(cmdId, message);
        if (_outbox == null || !_outbox.TryHold(this, frame)) Enqueue(frame);
    }

    internal void Enqueue(byte[] frame)
    {
        if (IsClosed) return;
        long queued = Interlocked.Add(ref _queued, frame.Length);
        if (queued > _limits.MaxQueuedBytes)
        {
            Log.Warn($"link {Id}: {queued} bytes wait for a peer that does not read them; dropping the link");
            Close();
            return;
        }
        _outgoing.Writer.TryWrite(frame);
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

    /// <summary>The world has handled one of this link's frames.</summary>
    internal void FrameHandled() => _unhandled.Release();

    /// <summary>
    /// Runs the link until the peer leaves or the link is closed; <paramref name="onFrame"/> gets every whole frame,
    /// at most 16 ahead of <see cref="FrameHandled"/>.
    /// </summary>
    internal async System.Threading.Tasks.Task Run(uint maxBodyLength, Action<Link, Response> onFrame)
    {
        var stream = _client.GetStream();
        var writer = WriteAll(stream);
        var buffer = new ByteBuffer(4 * 1024, maxBodyLength);
        var chunk = new byte[16 * 1024];
        // Bytes of a frame that has begun but not ended, and since when.
        long partial = 0;
        long partialSince = 0;
        try
        {
            while (!IsClosed)
            {
                // Between frames a link may stay quiet; inside one the rest must come in time.
                var left = partial > 0 ? _limits.FrameTimeout - System.Diagnostics.Stopwatch.GetElapsedTime(partialSince) : Timeout.InfiniteTimeSpan;
                int n = 0;
                if (left > TimeSpan.Zero || left == Timeout.InfiniteTimeSpan)
                {
                    using var deadline = CancellationTokenSource.CreateLinkedTokenSource(_closed.Token);
                    deadline.CancelAfter(left);
                    try { n = await stream.ReadAsync(chunk, deadline.Token); }
                    catch (OperationCanceledException) when (!IsClosed) { left = TimeSpan.Zero; }
                }
                if (left <= TimeSpan.Zero && left != Timeout.InfiniteTimeSpan)
                {
                    Log.Warn($"link {Id}: a frame still {partial} bytes in after {_limits.FrameTimeout.TotalSeconds:F1} s; dropping the link");
                    break;
                }
                if (n == 0) break;
                if (partial == 0) partialSince = System.Diagnostics.Stopwatch.GetTimestamp();
                partial += n;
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
                    partial -= frame.Length;
                    await _unhandled.WaitAsync(_closed.Token);
                    // The next frame's clock starts with its first byte, even when it came in with this one.
                    partialSince = System.Diagnostics.Stopwatch.GetTimestamp();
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
            {
                await stream.WriteAsync(frame, _closed.Token);
                Interlocked.Add(ref _queued, -frame.Length);
            }
        }
        catch (OperationCanceledException) { }
        catch (IOException) { Close(); }
        catch (SocketException) { Close(); }
        catch (ObjectDisposedException) { }
    }
}

/// <summary>What one link may hold: bytes queued for a slow reader, and the time a begun frame has to arrive whole.</summary>
public sealed class LinkLimits
{
    /// <summary>Far more than any burst of replies and pushes; only a peer that has stopped reading gets there.</summary>
    public long MaxQueuedBytes { get; init; } = 8 * 1024 * 1024;
    public TimeSpan FrameTimeout { get; init; } = TimeSpan.FromSeconds(15);
}

/// <summary>
/// Frames sent while the world handles a request wait here until the request ends; the store then sends them once
/// the request's changes are committed, in the order they were sent. World lock only.
/// </summary>
internal sealed class Outbox
{
    readonly List<(Link link, byte[] frame)> _held = new();
    int _depth;

    public void Hold() => _depth++;

    public bool TryHold(Link link, byte[] frame)
    {
        if (_depth == 0) return false;
        _held.Add((link, frame));
        return true;
    }

    /// <summary>Ends one hold; the outermost returns the frames held, in order, for the store to send after its commit.</summary>
    public List<(Link link, byte[] frame)>? Release()
    {
        if (--_depth > 0) return null;
        var frames = new List<(Link link, byte[] frame)>(_held);
        _held.Clear();
        return frames;
    }
}
