using System.Buffers.Binary;
using System.Collections;
using System.Reflection;
using ProtoBuf;

/// <summary>
/// Random and damaged frames through the receive buffer and every message decoder: only our
/// decoding exception may come out, the buffer never grows past the cap, nothing allocates past it.
/// </summary>
public class FuzzTests
{
    const uint Cap = 64 * 1024;
    const int Frames = 100_000;
    const int MaxPiece = 4096;
    const int DecodersPerFrame = 6;

    static readonly Type[] Messages = typeof(protocol.ResponseLogin).Assembly.GetTypes()
        .Where(t => t.Namespace == "protocol" && t.GetCustomAttribute<ProtoContractAttribute>() != null)
        .OrderBy(t => t.Name).ToArray();

    static readonly Func<Response, object?>[] Decoders = Messages
        .Select(t => typeof(FuzzTests).GetMethod(nameof(Decode), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(t)
            .CreateDelegate<Func<Response, object?>>())
        .ToArray();

    static object? Decode<T>(Response response) where T : class, new() => response.Parse<T>();

    [Fact]
    public async Task Random_and_mutated_frames_only_ever_fail_as_decoding_errors()
    {
        // A hang anywhere in cutting or decoding ends the test with a TimeoutException.
        var (frames, oversized, failures) = await Task.Run(Fuzz).WaitAsync(TimeSpan.FromMinutes(5));

        // The mix must really exercise all three outcomes.
        Console.WriteLine($"fuzz: {frames} frames, {oversized} oversized, {failures} decoding failures");
        Assert.True(frames > Frames / 5, $"{frames} frames cut");
        Assert.True(oversized > 100, $"{oversized} oversized headers");
        Assert.True(failures > 10_000, $"{failures} decoding failures");
    }

    static (int frames, int oversized, int failures) Fuzz()
    {
        var rng = new Random(20240601);
        var seeds = Messages.Select(t => Body(Filled(t, rng, 0))).Where(b => b.Length > 0).ToArray();
        var buffer = new ByteBuffer(256, Cap);
        // The serializer builds each class's reader on first use, which is no cost of the frame.
        // Only bodies that decode are used here: a failing one could leave a large array in the
        // shared pool, and a later frame reusing it would hide its own allocation.
        foreach (var decode in Decoders)
            foreach (var seed in seeds.Prepend(Array.Empty<byte>()))
                try { decode(new Response { bin = seed }); } catch (MessageDecodeException) { }
        int frames = 0, oversized = 0, failures = 0;

        // Frames go out in small batches, each starting at a frame boundary, in pieces of any size.
        // After an oversized header the connection would be dropped and a new one opened, so the
        // rest of that batch is abandoned and the buffer cleared.
        var batch = new MemoryStream();
        for (int i = 0; i < Frames; i++)
        {
            batch.Write(NextFrame(rng, seeds));
            if (batch.Length < MaxPiece && i < Frames - 1) continue;

            var bytes = batch.ToArray();
            batch.SetLength(0);
            for (int at = 0; at < bytes.Length && !buffer.IsOversized;)
            {
                int piece = Math.Min(rng.Next(1, MaxPiece + 1), bytes.Length - at);
                buffer.Push(bytes[at..(at + piece)], (uint)piece);
                at += piece;
                Assert.True(buffer.Capacity <= ByteBuffer.HEAD_SIZE + Cap + MaxPiece, $"buffer grew to {buffer.Capacity}");

                while (buffer.CheckOK())
                {
                    var response = CommandBuilder.Parse(buffer.GetChunk()!);
                    buffer.Pop();
                    frames++;
                    // Six decoders a frame keeps the run short; over the run each sees thousands of frames.
                    for (int n = 0; n < DecodersPerFrame; n++)
                    {
                        int d = rng.Next(Decoders.Length);
                        var decode = Decoders[d];
                        long before = GC.GetAllocatedBytesForCurrentThread();
                        try { decode(response); }
                        catch (MessageDecodeException) { failures++; }
                        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                        Assert.True(allocated <= Cap, $"decoding {Hex.Of(response.bin)} as {Messages[d].Name} allocated {allocated}");
                    }
                }
            }
            if (buffer.IsOversized)
            {
                oversized++;
                buffer.Clear();
            }
        }
        return (frames, oversized, failures);
    }

    static byte[] NextFrame(Random rng, byte[][] seeds)
    {
        byte[] body = rng.Next(10) switch
        {
            < 4 => seeds[rng.Next(seeds.Length)],
            < 7 => Mutated(rng, seeds[rng.Next(seeds.Length)]),
            < 8 => RandomBytes(rng, rng.Next(0, 300)),
            < 9 => Array.Empty<byte>(),
            _ => RandomBytes(rng, rng.Next(1, 40)), // garbage with no header of its own
        };
        if (body.Length > 0 && rng.Next(100) == 0) return body;

        var frame = new byte[9 + body.Length];
        frame[0] = (byte)(rng.Next(8) == 0 ? rng.Next(256) : 0x76);
        BinaryPrimitives.WriteUInt32BigEndian(frame.AsSpan(1), (uint)rng.Next(1990, 2210));
        uint length = rng.Next(1000) switch
        {
            < 10 => (uint)rng.NextInt64(0, uint.MaxValue + 1L), // mostly over the cap
            < 11 => (uint)rng.Next(0, (int)Cap + 1),             // within the cap: swallows what follows
            < 21 => (uint)rng.Next(0, 600),                      // a little off
            _ => (uint)body.Length,
        };
        BinaryPrimitives.WriteUInt32BigEndian(frame.AsSpan(5), length);
        body.CopyTo(frame, 9);
        return frame;
    }

    static byte[] Mutated(Random rng, byte[] seed)
    {
        var body = seed.ToList();
        for (int n = rng.Next(1, 5); n > 0; n--)
        {
            int at = rng.Next(body.Count + 1);
            switch (rng.Next(5))
            {
                case 0 when at < body.Count: body[at] = (byte)rng.Next(256); break;
                case 1 when at < body.Count: body[at] ^= (byte)(1 << rng.Next(8)); break;
                case 2: body.InsertRange(at, RandomBytes(rng, rng.Next(1, 8))); break;
                case 3: body.InsertRange(at, LongNumber(rng)); break;
                default: body.RemoveRange(at, Math.Min(body.Count - at, rng.Next(1, 8))); break;
            }
        }
        return body.ToArray();
    }

    /// <summary>A varint of 3 to 5 bytes: where a length is read, a large one.</summary>
    static byte[] LongNumber(Random rng)
    {
        var bytes = RandomBytes(rng, rng.Next(3, 6));
        for (int i = 0; i < bytes.Length - 1; i++) bytes[i] |= 0x80;
        bytes[^1] &= 0x7F;
        return bytes;
    }

    static byte[] RandomBytes(Random rng, int count)
    {
        var bytes = new byte[count];
        rng.NextBytes(bytes);
        return bytes;
    }

    static byte[] Body(object message)
    {
        using var stream = new MemoryStream();
        Serializer.NonGeneric.Serialize(stream, message);
        return stream.ToArray();
    }

    /// <summary>An instance with every member set, lists of one or two, records nested to three levels.</summary>
    static object Filled(Type type, Random rng, int depth)
    {
        var message = Activator.CreateInstance(type)!;
        foreach (var property in type.GetProperties().Where(p => p.CanWrite))
        {
            var value = Value(property.PropertyType, rng, depth);
            if (value != null) property.SetValue(message, value);
        }
        return message;
    }

    static object? Value(Type type, Random rng, int depth)
    {
        if (type == typeof(int)) return rng.Next(-5, 100_000);
        if (type == typeof(long)) return rng.NextInt64(-5, 1L << 42);
        if (type == typeof(double)) return rng.NextDouble() * 1000;
        if (type == typeof(bool)) return true;
        if (type == typeof(string)) return rng.Next(2) == 0 ? "1700000000000" : "名字|3";
        if (depth >= 3) return null;
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            for (int n = rng.Next(1, 3); n > 0; n--)
                if (Value(type.GetGenericArguments()[0], rng, depth + 1) is { } element) list.Add(element);
            return list;
        }
        return type.IsClass ? Filled(type, rng, depth + 1) : null;
    }
}
