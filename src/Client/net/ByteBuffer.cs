using System.Buffers.Binary;

/// <summary>
/// The receive buffer that cuts the connection's byte stream into frames. The unread bytes
/// always begin at a frame boundary. Storage never shrinks; it grows only when the unread
/// bytes plus new ones exceed it, and then to exactly that sum. Once everything received has
/// been cut, both positions return to 0, so whole frames arriving together never move bytes.
/// One receiving thread at a time; no lock.
/// </summary>
public class ByteBuffer
{
    public const uint HEAD_SIZE = 9;

    /// <summary>The most a body can declare: a whole frame must still fit one byte array.</summary>
    public const uint MaxPossibleBodyLength = 2_147_483_638;

    public const uint DefaultMaxBodyLength = 4 * 1024 * 1024;

    byte[] m_buffer;
    uint m_size;
    uint m_Position;
    uint m_EndPosition;

    public ByteBuffer() : this(256) { }

    /// <param name="size">Initial capacity.</param>
    /// <param name="maxBodyLength">
    /// Bodies declared longer than this are reported by <see cref="IsOversized"/> instead of being
    /// awaited: a corrupt length would otherwise leave the buffer waiting, and growing, for a
    /// frame that never completes.
    /// </param>
    public ByteBuffer(uint size, uint maxBodyLength = DefaultMaxBodyLength)
    {
        if (maxBodyLength > MaxPossibleBodyLength)
            throw new ArgumentOutOfRangeException(nameof(maxBodyLength), maxBodyLength, $"at most {MaxPossibleBodyLength}");
        m_buffer = new byte[size];
        m_size = size;
        MaxBodyLength = maxBodyLength;
    }

    public uint MaxBodyLength { get; }

    /// <summary>
    /// True when the unread bytes begin with a header whose body length exceeds the cap.
    /// Nothing in the stream marks where a next frame would begin, so the stream is lost:
    /// the owner drops the connection. Until then further bytes are discarded.
    /// </summary>
    public bool IsOversized => Unread >= HEAD_SIZE && GetCommandSize() > MaxBodyLength;

    internal uint Capacity => m_size;

    internal uint EndPosition => m_EndPosition;

    uint Unread => m_EndPosition - m_Position;

    public void Push(byte[] val, uint len)
    {
        ArgumentNullException.ThrowIfNull(val);
        if (len > val.Length) throw new ArgumentOutOfRangeException(nameof(len), len, $"only {val.Length} bytes given");
        if (IsOversized) return;

        if (m_size - m_EndPosition < len)
        {
            uint unread = Unread;
            if (m_size < unread + len)
            {
                var grown = new byte[unread + len];
                m_buffer.AsSpan((int)m_Position, (int)unread).CopyTo(grown);
                m_buffer = grown;
                m_size = unread + len;
            }
            else
            {
                m_buffer.AsSpan((int)m_Position, (int)unread).CopyTo(m_buffer);
            }
            m_Position = 0;
            m_EndPosition = unread;
        }
        val.AsSpan(0, (int)len).CopyTo(m_buffer.AsSpan((int)m_EndPosition));
        m_EndPosition += len;
    }

    /// <summary>True when the unread bytes hold a whole frame within the cap.</summary>
    public bool CheckOK()
    {
        if (Unread < HEAD_SIZE) return false;
        uint body = GetCommandSize();
        return body <= MaxBodyLength && Unread - HEAD_SIZE >= body;
    }

    /// <summary>The body length of the frame at the read position; needs the whole header.</summary>
    public uint GetCommandSize()
    {
        if (Unread < HEAD_SIZE) throw new InvalidOperationException($"only {Unread} header bytes buffered");
        return BinaryPrimitives.ReadUInt32BigEndian(m_buffer.AsSpan((int)m_Position + 5, 4));
    }

    public uint GetChunkSize() => GetCommandSize() + HEAD_SIZE;

    /// <summary>A new array with the whole frame at the read position, or null while it is incomplete.</summary>
    public byte[]? GetChunk() =>
        CheckOK() ? m_buffer.AsSpan((int)m_Position, (int)GetChunkSize()).ToArray() : null;

    /// <summary>Steps past the frame at the read position; does nothing while it is incomplete.</summary>
    public void Pop()
    {
        if (!CheckOK()) return;
        m_Position += GetChunkSize();
        if (m_Position == m_EndPosition) m_Position = m_EndPosition = 0;
    }

    public uint GetCurSize() => m_Position;

    /// <summary>Forgets every unread byte, as when the connection is replaced.</summary>
    public void Clear() => m_Position = m_EndPosition = 0;
}
