/*
 * Pins the wire form of the protocol messages: which bytes a message writes, what a body reads
 * back as, and which command id a request carries. Body serializes an object to hex text and
 * Decode reads hex through Response.Parse, so whole messages can be compared by their bytes.
 * Tables of rows feed the writing and id tests, and reflection supplies the message classes for
 * the empty-body test. A changed tag, default or required flag shows up here as a different byte
 * string.
 */
using System.Reflection;
using ProtoBuf;
using protocol;

public class ProtocolTests
{
    /// <summary>
    /// Uses the non-generic serializer because the rows hold their messages as object; the runtime
    /// type picks the contract.
    /// </summary>
    static string Body(object message)
    {
        using var stream = new MemoryStream();
        Serializer.NonGeneric.Serialize(stream, message);
        return Hex.Of(stream.ToArray());
    }

    /// <summary>
    /// The type argument alone selects the message class; the same CmdID serves for every T.
    /// </summary>
    static T Decode<T>(string hex) where T : class, new() =>
        new Response { CmdID = 2000, bin = Hex.Bytes(hex) }.Parse<T>()!;

    // What goes on the wire, field by field: required always, optional unless equal to its
    // default (0 or false when none is declared), nothing for a null reference, repeated
    // fields one tag per element.
    public static TheoryData<string, object, string> Written => new()
    {
        { "required int 0", new RequestBuyItem { id = 5, num = 1 }, "08 05 10 01 18 00" },
        { "required bool false, null list", new RequestCountMission { missionId = 3 }, "08 03 10 00" },
        { "required empty text", new RequestOperateView { view = "" }, "0A 00" },
        { "required null text", new RequestOperateView(), "" },
        { "negative required int takes 10 bytes", new RequestOperateFriend { type = -1 }, "08 FF FF FF FF FF FF FF FF FF 01 10 00" },
        { "optional int 0 without default", new RequestBeginMission(), "" },
        { "optional int set", new RequestBeginMission { missionId = 7 }, "08 07" },
        { "optional int at default -1 left out, 0 written", new RequestUpdateRoomRole { status = -1, queue = 0, position = -1 }, "10 00" },
        { "new seat request holds 0 in all three", new RequestUpdateRoomRole(), "08 00 10 00 18 00" },
        { "optional texts empty or unset", new RequestJoinRoom { name = "" }, "08 00" },
        { "optional text set", new RequestJoinRoom { id = 4, pwd = "x" }, "08 04 1A 01 78" },
        { "room creation with nothing set", new RequestCreateRoom(), "" },
        { "repeated int is not packed", new RequestGivePresent { friendId = 1, type = 2, id = new() { 5, 300 } }, "08 01 10 02 18 05 18 AC 02" },
        { "random greeting carries no ids", new RequestGivePresent { friendId = 1, type = 3 }, "08 01 10 03" },
        { "embedded message, optional id 0", new RequestSendChat { chat = new Chat { type = 1, content = "hi" } }, "0A 06 08 01 12 02 68 69" },
        { "optional embedded message unset", new RequestChangeCupboard { id = 2 }, "08 02 10 00" },
        { "double is fixed 64-bit, null point left out",
            new RequestStationLocation { point = new PointDouble { x = 1.5 }, speed = 1.0 },
            "0A 12 09 00 00 00 00 00 00 F8 3F 11 00 00 00 00 00 00 00 00 19 00 00 00 00 00 00 F0 3F" },
        { "repeated records", new RequestBuyClothing { buyType = 2, clothingList = { new Clothing { dressId = 9, type = 3 } } }, "0A 04 08 09 10 03 10 02" },
        { "received defaults write nothing", new ReportUpdateRoomInside(), "" },
        { "received -1 written once changed", new ReportUpdateFriend { id = 1, lv = 0, totalEndless = 5 }, "08 01 18 00 48 05" },
        { "optional bool true", new ReportUpdateRoomInside { goOut = true }, "28 01" },
    };

    /// <summary>
    /// The first argument only labels the row. In the expected bytes a key is the field number
    /// times 8 plus the wire type, so 08 05 is field 1 as a varint of 5, and 1A 01 78 is field 3 as
    /// a text of length 1. 300 is written AC 02, low seven bits first, and -1 is widened to 64
    /// bits, hence its ten bytes.
    /// </summary>
    [Theory, MemberData(nameof(Written))]
    public void Members_are_written_or_left_out_by_their_rule(string _, object message, string body) =>
        Assert.Equal(body, Body(message));

    [Fact]
    public void Members_left_out_read_as_their_constructor_values()
    {
        // Only id and lv sent: the handler changes the level alone.
        var friend = Decode<ReportUpdateFriend>("08 07 18 05");
        // Text left out reads as empty and numbers as -1, which lets a handler tell a value that
        // was not sent from a real 0.
        Assert.Equal((7, 5, "", "", -1, -1, -1, -1, -1L),
            (friend.id, friend.lv, friend.name, friend.signature, friend.head, friend.status, friend.value, friend.station, friend.totalEndless));

        var room = Decode<RoomShow>("08 03 20 02");
        // The body holds only fields 1 and 4, the id and the player count.
        Assert.Equal((3, "", -1, 2), (room.id, room.name, room.isSecret, room.playerNum));

        var gift = Decode<ResponseGivePresent>("08 04");
        // Defaults differ from member to member: errorId falls back to 0, which elsewhere means
        // success, while the daily members fall back to -1.
        Assert.Equal((4, 0, -1, -1), (gift.friendId, gift.errorId, gift.dailyItem, gift.dailyScript));
        Assert.Empty(gift.single);
    }

    [Fact]
    public void Missing_required_members_and_unknown_tags_are_no_error()
    {
        // errorId (required) is missing; tag 9 varint and tag 10 length-delimited are not declared.
        var use = Decode<ResponseUseItem>("12 0B 08 18 11 00 00 00 00 00 00 14 40 48 01 52 02 AA BB");

        Assert.Equal(0, use.errorId);
        // 12 0B opens an item of eleven bytes: 08 18 is id 24, and 11 with eight little-endian
        // bytes is the double 5.0. The unknown tags behind it must be skipped without harming it.
        Assert.Equal((24, 5.0), (use.item.Single().id, use.item.Single().num));
    }

    [Fact]
    public void A_packed_repeated_int_from_a_lenient_peer_still_reads()
    {
        // 3A 03 opens field 7 as one block of three bytes: 05, then FF 01, which is 127 + 128 =
        // 255.
        var gift = Decode<ResponseGivePresent>("3A 03 05 FF 01");

        Assert.Equal(new[] { 5, 255 }, gift.single);
    }

    /// <summary>
    /// Found by namespace and attribute, so a new message class is covered without a change here.
    /// Each needs a constructor without parameters.
    /// </summary>
    static IEnumerable<Type> MessageClasses() => typeof(ResponseLogin).Assembly.GetTypes()
        .Where(t => t.Namespace == "protocol" && t.GetCustomAttribute<ProtoContractAttribute>() != null);

    [Fact]
    public void Every_message_decodes_an_empty_body_to_a_fresh_instance()
    {
        var parse = typeof(Response).GetMethod(nameof(Response.Parse))!;
        foreach (var type in MessageClasses())
        {
            // The type is known only at run time, so Parse has to be closed over it by reflection.
            // A body of no bytes must still give an instance.
            var decoded = parse.MakeGenericMethod(type).Invoke(new Response { bin = Array.Empty<byte>() }, null)!;
            // Equal bytes show that decoding left the constructor's values alone, such as the
            // zeros a new seat request writes.
            Assert.Equal(Body(Activator.CreateInstance(type)!), Body(decoded));
        }
    }

    [Fact]
    public void Login_reply_round_trips_a_whole_role()
    {
        // Values are picked to expose losses: 1L << 40 does not fit an int, 2.9 has a fraction,
        // the names are not ASCII, and one cupboard has no partList. Utility and Task are
        // qualified because other types share those names.
        var role = new Role
        {
            id = 42, name = "小明", curRoleId = 2, actionStamp = "1700000000000", uid = "u-1", totalEndless = 1L << 40,
            roleList = { new RoleDress { id = 2, allDressList = { new protocol.Utility { id = 301, timeStamp = "0" } },
                cupboardList = { new Cupboard { id = 0, status = 1, partList = new Part { part3 = 301 } }, new Cupboard { id = 1 } } } },
            itemList = { new Bag { type = 0, item = { new Item { id = 1, num = 2.9 } } } },
            friendList = { new Friend { player = new Player { id = 7, name = "友" }, signature = "" } },
            dailyTask = { new protocol.Task { id = 5, nowNum = 3 } },
        };
        var reply = new ResponseLogin { role = role, timeStamp = "1700000000123" };

        var decoded = Decode<ResponseLogin>(Body(reply));

        Assert.Equal(Body(reply), Body(decoded));
        // An unset nested message must come back as null, not as an empty Part.
        Assert.Null(decoded.role!.roleList[0].cupboardList[1].partList);
        // The count travels as a double and is cut only by the cast, so 2.9 gives 2 where a
        // rounded value would give 3.
        Assert.Equal(2, (int)decoded.role.itemList[0].item[0].num);
    }

    /// <summary>
    /// Rows hold factories, so a test can make as many fresh instances of its request as it needs.
    /// </summary>
    public static TheoryData<Func<RequestCmd>, CToS> RequestIds => new()
    {
        { () => new RequestLogin(), CToS.REQUESTLOGIN }, { () => new RequestCreate(), CToS.REQUESTCREATE },
        { () => new RequestSetInfo(), CToS.REQUESTSETINFO }, { () => new RequestChooseRole(), CToS.REQUESTCHOOSEROLE },
        { () => new RequestBuyItem(), CToS.REQUESTBUYITEM }, { () => new RequestUseItem(), CToS.REQUESTUSEITEM },
        { () => new OpenBagCell(), CToS.REQUESTOPENBAGCELL }, { () => new RequestCompose(), CToS.REQUESTCOMPOSE },
        { () => new RequestBeginMission(), CToS.REQUESTBEGINMISSION }, { () => new RequestCountMission(), CToS.REQUESTCOUNTMISSION },
        { () => new RequestBeginEndless(), CToS.REQUESTBEGINENDLESS }, { () => new RequestCountEndless(), CToS.REQUESTCOUNTENDLESS },
        { () => new RequestSendChat(), CToS.REQUESTSENDCHAT }, { () => new RequestFinishTask(), CToS.REQUESTFINISHTASK },
        { () => new RequestOperateView(), CToS.REQUESTOPERATEVIEW }, { () => new RequestBuyClothing(), CToS.REQUESTBUYCLOTHING },
        { () => new RequestChangeCupboard(), CToS.REQUESTCHANGECUPBOARD }, { () => new RequestChangeDress(), CToS.REQUESTCHANGEDRESS },
        { () => new RequestCupboardToBody(), CToS.REQUESTCUPBOARDTOBODY }, { () => new RequestExchange(), CToS.REQUESTSTARBITOMONEY },
        { () => new RequestOperateFriend(), CToS.REQUESTOPERATEFRIEND }, { () => new RequestOperateMessage(), CToS.REQUESTOPERATEMESSAGE },
        { () => new RequestRecommendFriend(), CToS.REQUESTRECOMMENDFRIEND }, { () => new RequestStationLocation(), CToS.REQUESTSTATIONLOCATION },
        { () => new RequestGivePresent(), CToS.REQUESTGIVEPRESENT }, { () => new RequestAccusation(), CToS.REQUESTACCUSATION },
        { () => new RequestRanking(), CToS.REQUESTGETRANK }, { () => new RequestJoinRoom(), CToS.REQUESTJOINROOM },
        { () => new RequestCreateRoom(), CToS.REQUESTCREATEROOM }, { () => new RequestLeaveRoom(), CToS.REQUESTLEAVEROOM },
        { () => new RequestUpdateRoomInfo(), CToS.REQUESTUPDATEROOMINFO }, { () => new RequestUpdateRoomRole(), CToS.REQUESTUPDATEROOMROLE },
        { () => new RequestJoinFightHall(), CToS.REQUESTJOINFIGHTHALL }, { () => new RequestReconnection(), CToS.REQUESTRECONNECTION },
    };

    [Theory, MemberData(nameof(RequestIds))]
    public void Each_request_carries_its_command_id_in_the_header_only(Func<RequestCmd> make, CToS id)
    {
        var frame = CommandBuilder.Build(make());

        // The id starts at offset 1, behind the marker byte, in big-endian order.
        Assert.Equal((uint)id, System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(frame.AsSpan(1)));
        // Offset 9 lies behind the marker, id and length. What follows must equal a plain
        // serialization of a second, untouched instance, so the id cannot have slipped into the
        // body as a field.
        Assert.Equal(Body(make()), Hex.Of(frame.AsSpan(9)));
    }
}
