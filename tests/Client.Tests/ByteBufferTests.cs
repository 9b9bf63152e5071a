public class ByteBufferTests
{
    static byte[] Frame(uint cmdId, int bodyLength, byte fill = 0xAB)
    {
        var frame = new byte[9 + bodyLength];
        frame[0] = 0x76;
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(frame.AsSpan(1), cmdId);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(frame.AsSpan(5), (uint)bodyLength);
        frame.AsSpan(9).Fill(fill);
        return frame;
    }

    /// <summary>Pushes the pieces and cuts frames after each, as the receiving thread does.</summary>
    static List<byte[]> Feed(ByteBuffer buffer, IEnumerable<byte[]> pieces)
    {
        var frames = new List<byte[]>();
        foreach (var piece in pieces)
        {
            buffer.Push(piece, (uint)piece.Length);
            while (buffer.CheckOK())
            {
                frames.Add(buffer.GetChunk()!);
                buffer.Pop();
            }
        }
        return frames;
    }

    static readonly byte[][] Stream3 = { Frame(2001, 40, 1), Frame(0, 0), Frame(2085, 7, 2) };

    [Fact]
    public void A_stream_split_at_any_byte_gives_the_same_frames_as_whole()
    {
        var whole = Stream3.SelectMany(f => f).ToArray();
        for (int cut = 0; cut <= whole.Length; cut++)
        {
            var frames = Feed(new ByteBuffer(), new[] { whole[..cut], whole[cut..] });
            Assert.Equal(Stream3, frames);
        }
        Assert.Equal(Stream3, Feed(new ByteBuffer(16), whole.Select(b => new[] { b })));
    }

    [Fact]
    public void Fewer_than_nine_bytes_are_never_a_frame()
    {
        var buffer = new ByteBuffer();
        buffer.Push(Frame(0, 0), 8);

        Assert.False(buffer.CheckOK());
        Assert.Null(buffer.GetChunk());
        buffer.Pop();
        Assert.Equal(8u, buffer.EndPosition);
    }

    [Fact]
    public void Frames_arriving_together_are_cut_in_order_without_moving_bytes()
    {
        var buffer = new ByteBuffer(256);
        var chunk = Stream3.SelectMany(f => f).ToArray();

        var frames = Feed(buffer, new[] { chunk, chunk });

        Assert.Equal(Stream3.Concat(Stream3), frames);
        Assert.Equal((0u, 0u, 256u), (buffer.GetCurSize(), buffer.EndPosition, buffer.Capacity));
    }

    // capacity, bytes already pushed, frames popped from them, bytes pushed next,
    // then capacity, read position and end position expected.
    public static TheoryData<uint, int, int, int, uint, uint, uint> Growth => new()
    {
        // Too big for the storage: grows to exactly unread + new.
        { 256, 0, 0, 300, 300, 0, 300 },
        // Unread 10 (a partial header+body) at 20 plus 15 fits 32 but not the 2 bytes at the end: moved to the front.
        { 32, 30, 1, 15, 32, 0, 25 },
        // Unread 10 at 20 plus 30 exceeds 32: grows to exactly 40, unread at the front.
        { 32, 30, 1, 30, 40, 0, 40 },
        // Fits the room at the end: nothing moves.
        { 64, 30, 1, 15, 64, 20, 45 },
    };

    [Theory, MemberData(nameof(Growth))]
    public void Storage_grows_to_exactly_what_is_needed_and_moves_only_at_the_end(
        uint capacity, int before, int popped, int next, uint grownTo, uint position, uint end)
    {
        // A 20-byte frame, then one of 409 bytes that no single push here completes.
        var stream = Frame(2001, 11).Concat(Frame(2001, 400)).ToArray();
        var buffer = new ByteBuffer(capacity);
        buffer.Push(stream, (uint)before);
        for (int i = 0; i < popped; i++) buffer.Pop();

        buffer.Push(stream[before..], (uint)next);

        Assert.Equal((grownTo, position, end), (buffer.Capacity, buffer.GetCurSize(), buffer.EndPosition));
        // Whatever moved or grew, the unread bytes are intact: the rest of the stream completes them.
        var rest = Feed(buffer, new[] { stream[(before + next)..] });
        Assert.Equal(new[] { Frame(2001, 11), Frame(2001, 400) }.Skip(popped), rest);
    }

    [Fact]
    public void Length_bytes_are_read_unsigned()
    {
        var buffer = new ByteBuffer();
        buffer.Push(Hex.Bytes("76 00 00 07 D1 00 00 00 C8"), 9);

        Assert.Equal((200u, 209u), (buffer.GetCommandSize(), buffer.GetChunkSize()));
    }

    [Theory]
    [InlineData(1000u, false)]
    [InlineData(1001u, true)]
    [InlineData(0xFFFFFFFFu, true)]
    [InlineData(0xFFFFFFF7u, true)] // 9 + length would wrap to 0 in 32 bits
    public void A_length_above_the_cap_is_reported_instead_of_awaited(uint declared, bool oversized)
    {
        var buffer = new ByteBuffer(64, maxBodyLength: 1000);
        var header = Frame(2001, 0);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(5), declared);
        buffer.Push(header, 9);

        Assert.Equal(oversized, buffer.IsOversized);
        Assert.False(buffer.CheckOK());

        var more = new byte[5000];
        buffer.Push(more, (uint)more.Length);
        Assert.Equal(oversized ? 64u : 5009u, buffer.Capacity);

        buffer.Clear();
        Assert.False(buffer.IsOversized);
        Assert.Equal(Stream3, Feed(buffer, Stream3));
    }
}
