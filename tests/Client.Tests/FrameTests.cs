/*
 * Checks the byte layout of a command frame: one head byte, a four-byte command id and a four-byte
 * body length, both big-endian, then a protobuf body. Worked examples go through
 * CommandBuilder.Build and back through Parse, which only splits the frame. The body is decoded by
 * a separate step, Response.Parse<T>, and the later tests feed that step empty, missing and
 * damaged bodies.
 */
using ProtoBuf;

public class FrameTests
{
    /// <summary>
    /// Fields 1 and 2 are written although they are 0; field 3 is text of 9 bytes. That makes 2 + 2
    /// + 2 + 9 = 15 bytes, the 0F in the frame's length.
    /// </summary>
    const string LoginAbcBody = "08 00 10 00 1A 09 73 74 61 72 74 5F 61 62 63";

    /// <summary>
    /// The two seat rows differ in status alone: -1 is left out, giving a body of 4 bytes, while 0
    /// is written as 08 00, giving 6.
    /// </summary>
    public static TheoryData<string, Func<RequestCmd>, string> WorkedFrames => new()
    {
        { "heartbeat", () => new Heartbeat(), "76 00 00 00 00 00 00 00 00" },
        { "login abc", () => new RequestLogin { ServerID = 0, Type = 0, param = "start_abc" }, "76 00 00 03 E9 00 00 00 0F " + LoginAbcBody },
        { "seat, status -1", () => new RequestUpdateRoomRole { status = -1, queue = 2, position = 3 }, "76 00 00 04 3C 00 00 00 04 10 02 18 03" },
        { "seat, status 0", () => new RequestUpdateRoomRole { status = 0, queue = 2, position = 3 }, "76 00 00 04 3C 00 00 00 06 08 00 10 02 18 03" },
    };

    [Theory, MemberData(nameof(WorkedFrames))]
    public void Requests_are_framed_as_the_worked_examples(string _, Func<RequestCmd> request, string frame) =>
        Assert.Equal(frame, Hex.Of(CommandBuilder.Build(request())));

    [Theory, MemberData(nameof(WorkedFrames))]
    public void Worked_example_frames_parse_back_to_their_header_and_body(string _, Func<RequestCmd> request, string frame)
    {
        var response = CommandBuilder.Parse(Hex.Bytes(frame));

        Assert.Equal(0x76, response.head);
        Assert.Equal((int)request().CmdID, response.CmdID);
        // Nine is the header size, so the length field counts the body alone.
        Assert.Equal(Hex.Bytes(frame).Length - 9, response.Length);
        Assert.Equal(Hex.Bytes(frame)[9..], response.bin);
    }

    [Fact]
    public void Login_body_decodes_to_its_fields()
    {
        var login = CommandBuilder.Parse(Hex.Bytes("76 00 00 03 E9 00 00 00 0F " + LoginAbcBody)).Parse<RequestLogin>()!;

        Assert.Equal((0, 0, "start_abc"), (login.ServerID, login.Type, login.param));
    }

    [Fact]
    public void Seat_bodies_decode_with_left_out_fields_at_the_readers_preset()
    {
        // A new request holds 0, so a reader that wants "unchanged" to read as -1 presets it.
        static RequestUpdateRoomRole Read(string frame) => Serializer.Deserialize<RequestUpdateRoomRole>(
            CommandBuilder.Parse(Hex.Bytes(frame)).bin.AsSpan(), new RequestUpdateRoomRole { status = -1, queue = -1, position = -1 });

        var unchanged = Read("76 00 00 04 3C 00 00 00 04 10 02 18 03");
        var zero = Read("76 00 00 04 3C 00 00 00 06 08 00 10 02 18 03");

        // Deserializing into an existing object sets just the fields present in the body, so the
        // missing status keeps its preset -1.
        Assert.Equal((-1, 2, 3), (unchanged.status, unchanged.queue, unchanged.position));
        Assert.Equal((0, 2, 3), (zero.status, zero.queue, zero.position));
    }

    [Fact]
    public void Header_bytes_are_unsigned_and_any_head_is_kept()
    {
        // FF and C8 both have the top bit set: read as signed bytes they would give -1 and -56 in
        // place of 255 and 200.
        var frame = Hex.Bytes("FF 00 00 07 D1 00 00 00 C8").Concat(new byte[200]).ToArray();

        var response = CommandBuilder.Parse(frame);

        Assert.Equal((255, 2001, 200, 200), (response.head, response.CmdID, response.Length, response.bin!.Length));
    }

    [Fact]
    public void Empty_body_decodes_to_constructor_values_and_a_missing_body_to_nothing()
    {
        var empty = CommandBuilder.Parse(Hex.Bytes("76 00 00 08 3C 00 00 00 00"));

        var seat = empty.Parse<protocol.ResponseUpdateRoomRole>()!;
        Assert.Equal((0, -1, -1, -1), (seat.errorId, seat.status, seat.queue, seat.position));
        Assert.Null(empty.Parse<protocol.ResponseLogin>()!.role);
        // Here bin was never set, which gives null; the empty body above gives an object.
        Assert.Null(new Response { CmdID = 2001 }.Parse<protocol.ResponseLogin>());
    }

    [Theory]
    [InlineData("0A 7F 00")]                   // the role says 127 bytes follow; one does
    [InlineData("0A 01 12 FF FF FF 7F")]       // a text length that starts inside the role and runs past it
    [InlineData("0A 03 12 DD EB 21 00")]
    [InlineData("0A 06 12 FF FF FF FF 07")]
    [InlineData("0A 02 12 05 00 00 00 00 00")] // the text fits the body but not the role
    [InlineData("2B 08 01")]                   // a group that never ends
    [InlineData("0F 00")]                      // wire type 7
    [InlineData("10 FF FF FF FF FF FF FF FF FF FF 01")] // a number of 11 bytes
    public void A_body_that_does_not_decode_fails_with_our_decoding_exception_and_no_large_allocation(string body)
    {
        // The length is written as two hex digits, so a body added to this list must stay below
        // 256 bytes. 07 D1 is the 2001 expected in the exception.
        var response = CommandBuilder.Parse(Hex.Bytes($"76 00 00 07 D1 00 00 00 {Hex.Bytes(body).Length:X2} {body}"));
        new Response { bin = Array.Empty<byte>() }.Parse<protocol.ResponseLogin>(); // the serializer's first-use costs

        // The counter covers this thread alone, so tests running in parallel do not add to it. The
        // measured amount includes the exception itself, which the 64 KB limit leaves room for.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var e = Assert.Throws<MessageDecodeException>(() => response.Parse<protocol.ResponseLogin>());
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal((2001, typeof(protocol.ResponseLogin)), (e.CmdID, e.MessageType));
        // Refused by our walk before the serializer could set aside room for a length it had not checked.
        Assert.IsType<InvalidDataException>(e.InnerException);
        Assert.True(allocated < 64 * 1024, $"allocated {allocated} bytes");
    }

    [Fact]
    public void Requests_with_equal_fields_have_equal_bodies_whatever_their_command_id()
    {
        var frames = new RequestCmd[]
        {
            new RequestCupboardToBody { id = 3 }, new RequestAccusation { id = 3 }, new RequestFinishTask { taskId = 3 },
        }.Select(CommandBuilder.Build).ToList();

        // Skipping five bytes drops the head and the id, leaving the length 2 and the body 08 03.
        Assert.All(frames, f => Assert.Equal("00 00 00 02 08 03", Hex.Of(f.AsSpan(5))));
        // Bytes 1 to 4 are the id, the one part that tells these three requests apart.
        Assert.Equal(3, frames.Select(f => Hex.Of(f.AsSpan(1, 4))).Distinct().Count());
    }
}
