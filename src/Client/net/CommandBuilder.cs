using System.Buffers.Binary;
using ProtoBuf;

/// <summary>
/// Writes and reads frames: a head byte, the command id and the body length, both 4 bytes
/// most significant first, then the protocol-buffer body.
/// </summary>
public static class CommandBuilder
{
    public const byte Head = 0x76;

    public static byte[] Build(RequestCmd command)
    {
        using var stream = new MemoryStream();
        Span<byte> header = stackalloc byte[(int)ByteBuffer.HEAD_SIZE];
        header[0] = Head;
        BinaryPrimitives.WriteUInt32BigEndian(header[1..], command.CmdID);
        stream.Write(header);
        // The run-time class, never RequestCmd: the body is the request's own members.
        Serializer.NonGeneric.Serialize(stream, command);
        var frame = stream.ToArray();
        BinaryPrimitives.WriteUInt32BigEndian(frame.AsSpan(5), (uint)(frame.Length - ByteBuffer.HEAD_SIZE));
        return frame;
    }

    /// <summary>Reads one whole frame, as the receive buffer cuts them.</summary>
    public static Response Parse(byte[] data)
    {
        if (data.Length < ByteBuffer.HEAD_SIZE)
            throw new ArgumentException($"a frame needs {ByteBuffer.HEAD_SIZE} header bytes, got {data.Length}", nameof(data));
        uint length = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(5));
        if (length > data.Length - ByteBuffer.HEAD_SIZE)
            throw new ArgumentException($"frame declares {length} body bytes but holds {data.Length - ByteBuffer.HEAD_SIZE}", nameof(data));
        return new Response
        {
            head = data[0],
            CmdID = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(1)),
            Length = (int)length,
            bin = data.AsSpan((int)ByteBuffer.HEAD_SIZE, (int)length).ToArray(),
        };
    }
}
