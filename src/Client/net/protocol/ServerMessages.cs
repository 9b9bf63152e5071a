/*
 * Gives the bodies of received frames a typed form. Response.Parse or TryParse is called with the
 * class that fits the command id; it runs WireCheck and then lets protobuf-net build the object
 * with the records embedded in it. WireCheck finds lists and embedded messages by reflecting over
 * the public ProtoMember properties, so a new member of that form is covered without further
 * registration. The tag numbers are the wire format and must match the server's, while property
 * names are not sent. IsRequired and DefaultValue steer writing, not reading, so a reference
 * member can be null after a successful decode.
 */
using System.ComponentModel;
using ProtoBuf;

namespace protocol;

// Replies (request id + 1000) and pushes of the game server, by command id. A member the server
// left out keeps its constructor value, so -1 and "" in the members that declare them mean
// "not sent"; handlers never ask whether a member was present.

[ProtoContract] // 2000
public class ResponseServer
{
    /// <summary>
    /// Decoded elements are added to the list the initializer creates, so a reply without any
    /// leaves an empty list and not null.
    /// </summary>
    [ProtoMember(1)] public List<Server> serverList { get; set; } = new();
    /// <summary>
    /// IsRequired does not make decoding fail when the field is missing; the text is then null.
    /// </summary>
    [ProtoMember(2, IsRequired = true)] public string? announcement { get; set; }
    [ProtoMember(3), DefaultValue(0)] public int errorId { get; set; }
}

/// <summary>
/// An empty body decodes to role null and errorId 0, which reads the same as a successful reply for
/// an account without a role.
/// </summary>
[ProtoContract] // 2001; no role means the account has none yet
public class ResponseLogin
{
    /// <summary>
    /// The player model keeps this very object and edits it in place, so a reference held elsewhere
    /// sees the later changes too.
    /// </summary>
    [ProtoMember(1)] public Role? role { get; set; }
    /// <summary>
    /// Sent as text, while ServerClock.serverTimeStamp takes a long in milliseconds, so it must be
    /// converted before the clock can be set from it.
    /// </summary>
    [ProtoMember(2, IsRequired = true)] public string? timeStamp { get; set; }
    [ProtoMember(3), DefaultValue(0)] public int errorId { get; set; }
}

/// <summary>
/// Same tags and member types as ResponseLogin, so both replies have the same layout on the wire.
/// </summary>
[ProtoContract] // 2002
public class ResponseRole
{
    [ProtoMember(1)] public Role? role { get; set; }
    [ProtoMember(2, IsRequired = true)] public string? timeStamp { get; set; }
    [ProtoMember(3), DefaultValue(0)] public int errorId { get; set; }
}

[ProtoContract] // 2003
public class ResponseSetInfo
{
    [ProtoMember(1, IsRequired = true)] public int errorId { get; set; }
    /// <summary>
    /// A single record, where many other replies carry a list under this name. If the field occurs
    /// twice, protobuf merges the occurrences into one Item instead of keeping two.
    /// </summary>
    [ProtoMember(2)] public Item? item { get; set; }
}

[ProtoContract] // 2004
public class ResponseChooseRole
{
    [ProtoMember(1, IsRequired = true)] public int errorId { get; set; }
    [ProtoMember(2)] public List<Item> item { get; set; } = new();
    [ProtoMember(3)] public RoleDress? roleDress { get; set; }
    [ProtoMember(4, IsRequired = true)] public int type { get; set; }
    [ProtoMember(5, IsRequired = true)] public int roleId { get; set; }
}

[ProtoContract] // 2006
public class ResponseBuyItem
{
    [ProtoMember(1, IsRequired = true)] public int errorId { get; set; }
    [ProtoMember(2)] public List<Item> item { get; set; } = new();
}

[ProtoContract] // 2007
public class ResponseUseItem
{
    [ProtoMember(1, IsRequired = true)] public int errorId { get; set; }
    [ProtoMember(2)] public List<Item> item { get; set; } = new();
    /// <summary>
    /// Filled independently of item. The elements of both lists count toward the one
    /// AppSettings.MaxListItems limit for the body.
    /// </summary>
    [ProtoMember(3)] public List<Item> itemShow { get; set; } = new();
    [ProtoMember(4, IsRequired = true)] public int type { get; set; }
}

[ProtoContract] // 2008
public class ResponseOpenBagCell
{
    [ProtoMember(1, IsRequired = true)] public int errorId { get; set; }
    [ProtoMember(2)] public List<Item> item { get; set; } = new();
}

/// <summary>
/// The tags are the reverse of ResponseBuyItem: the list is field 1 and errorId field 2. The two
/// classes therefore cannot stand in for each other, although their members have the same names and
/// types.
/// </summary>
[ProtoContract] // 2009
public class ResponseCompose
{
    [ProtoMember(1)] public List<Item> item { get; set; } = new();
    [ProtoMember(2, IsRequired = true)] public int errorId { get; set; }
}

[ProtoContract] // 2010
public class ResponseBeginMission
{
    /// <summary>
    /// Each element nests BigBall, Buff, Body and Point, which takes WireCheck to depth 4 of the 64
    /// it allows. Point counts in hundredths of a world unit, so x = 150 lies at 1.5.
    /// </summary>
    [ProtoMember(1)] public List<BigBall> bigBall { get; set; } = new();
    /// <summary>
    /// Tags 2 to 4 are not declared here. Should such a field arrive, WireCheck still checks its
    /// bounds and the serializer skips it.
    /// </summary>
    [ProtoMember(5), DefaultValue(0)] public int errorId { get; set; }
    [ProtoMember(6), DefaultValue(0)] public int action { get; set; }
    /// <summary>
    /// Starts as "" where Role.actionStamp starts as null, so a test for a missing stamp differs
    /// between the two.
    /// </summary>
    [ProtoMember(7), DefaultValue("")] public string actionStamp { get; set; } = "";
}

[ProtoContract] // 2011
public class ResponseCountMission
{
    /// <summary>
    /// False when left out, so an empty body reads as an unsuccessful mission with errorId 0.
    /// </summary>
    [ProtoMember(1, IsRequired = true)] public bool isSuccess { get; set; }
    [ProtoMember(2), DefaultValue(0)] public int errorId { get; set; }
    [ProtoMember(3)] public List<Item> item { get; set; } = new();
    /// <summary>
    /// Has no -1 marker: a level that was left out and a level sent as 0 both read as 0.
    /// </summary>
    [ProtoMember(4), DefaultValue(0)] public int lv { get; set; }
    [ProtoMember(5), DefaultValue(0)] public int exp { get; set; }
    [ProtoMember(6)] public List<Item> showItem { get; set; } = new();
    [ProtoMember(7, IsRequired = true)] public int missionId { get; set; }
}

[ProtoContract] // 2012
public class ResponseBeginEndless
{
    [ProtoMember(1)] public List<BigBall> bigBall { get; set; } = new();
    /// <summary>
    /// errorId, action and actionStamp have tags 2 to 4 here but 5 to 7 in ResponseBeginMission; a
    /// change to one class does not carry over to the other.
    /// </summary>
    [ProtoMember(2), DefaultValue(0)] public int errorId { get; set; }
    [ProtoMember(3), DefaultValue(0)] public int action { get; set; }
    [ProtoMember(4), DefaultValue("")] public string actionStamp { get; set; } = "";
    [ProtoMember(5, IsRequired = true)] public int type { get; set; }
}

[ProtoContract] // 2013
public class ResponseCountEndless
{
    [ProtoMember(1, IsRequired = true)] public int endlessId { get; set; }
    [ProtoMember(2), DefaultValue(0)] public int errorId { get; set; }
    [ProtoMember(3)] public List<Item> item { get; set; } = new();
    [ProtoMember(4), DefaultValue(0)] public int lv { get; set; }
    [ProtoMember(5), DefaultValue(0)] public int exp { get; set; }
    [ProtoMember(6)] public List<Item> showItem { get; set; } = new();
}

[ProtoContract] // 2014
public class ResponseUpdateNewUser
{
    [ProtoMember(1, IsRequired = true)] public string? playerSet { get; set; }
    [ProtoMember(2, IsRequired = true)] public int errorId { get; set; }
}

[ProtoContract] // 2020
public class ResponseSendChat
{
    [ProtoMember(1, IsRequired = true)] public int errorId { get; set; }
    [ProtoMember(2)] public List<Item> item { get; set; } = new();
}

[ProtoContract] // 2021; friendId is the addressee of a private line
public class ReportChat
{
    /// <summary>
    /// Chat and player are separate fields and either can be null by itself, so a check of one says
    /// nothing about the other.
    /// </summary>
    [ProtoMember(1, IsRequired = true)] public Chat? chat { get; set; }
    [ProtoMember(2, IsRequired = true)] public Player? player { get; set; }
    [ProtoMember(3, IsRequired = true)] public string? timeStamp { get; set; }
    [ProtoMember(4), DefaultValue(0)] public int friendId { get; set; }
}

[ProtoContract] // 2022
public class ReportMessage
{
    /// <summary>
    /// The record is the whole payload, so an empty body still parses but leaves null here.
    /// </summary>
    [ProtoMember(1, IsRequired = true)] public Message? message { get; set; }
}

[ProtoContract] // 2023
public class ReportBroadcast
{
    [ProtoMember(1, IsRequired = true)] public int type { get; set; }
    [ProtoMember(2, IsRequired = true)] public int id { get; set; }
    [ProtoMember(3, IsRequired = true)] public string? content { get; set; }
    [ProtoMember(4, IsRequired = true)] public string? timeStamp { get; set; }
}

[ProtoContract] // 2030
public class ResponseFinishTask
{
    [ProtoMember(1, IsRequired = true)] public int errorId { get; set; }
    [ProtoMember(2)] public List<Item> item { get; set; } = new();
    [ProtoMember(3, IsRequired = true)] public int taskId { get; set; }
}

[ProtoContract] // 2031
public class ReportUpdateTask
{
    /// <summary>
    /// Means protocol.Task, since a type of the enclosing namespace wins over imported ones. Code
    /// outside the namespace that also imports System.Threading.Tasks has to qualify the name.
    /// </summary>
    [ProtoMember(1, IsRequired = true)] public Task? task { get; set; }
}

[ProtoContract] // 2051
public class ResponseBuyClothing
{
    /// <summary>
    /// This Utility is the protocol record of an owned clothing item, not the class of the same
    /// name that ServerClock asks for the device time.
    /// </summary>
    [ProtoMember(1)] public List<Utility> clothingList { get; set; } = new();
    [ProtoMember(2)] public List<Item> item { get; set; } = new();
    [ProtoMember(3, IsRequired = true)] public int errorId { get; set; }
    [ProtoMember(4, IsRequired = true)] public int buyType { get; set; }
}

[ProtoContract] // 2052
public class ResponseChangeCupboard
{
    [ProtoMember(1, IsRequired = true)] public int errorId { get; set; }
    [ProtoMember(2, IsRequired = true)] public int id { get; set; }
    [ProtoMember(3)] public List<Item> item { get; set; } = new();
    [ProtoMember(4, IsRequired = true)] public int type { get; set; }
    [ProtoMember(5)] public Part? part { get; set; }
}

[ProtoContract] // 2053
public class ResponseChangeDress
{
    /// <summary>
    /// Separate from errorId: if both are left out, status reads false while errorId reads 0, so
    /// the two can disagree.
    /// </summary>
    [ProtoMember(1, IsRequired = true)] public bool status { get; set; }
    [ProtoMember(2), DefaultValue(0)] public int errorId { get; set; }
    [ProtoMember(3, IsRequired = true)] public Part? part { get; set; }
}

[ProtoContract] // 2054
public class ResponseCupboardToBody
{
    [ProtoMember(1, IsRequired = true)] public bool status { get; set; }
    [ProtoMember(2), DefaultValue(0)] public int errorId { get; set; }
    [ProtoMember(3, IsRequired = true)] public int id { get; set; }
}

[ProtoContract] // 2055
public class ResponseStarbiToMoney
{
    [ProtoMember(1, IsRequired = true)] public int errorId { get; set; }
    [ProtoMember(2)] public List<Item> item { get; set; } = new();
}

[ProtoContract] // 2056
public class ReportItem
{
    /// <summary>
    /// Item.num is a double and is truncated toward zero where a whole count is needed: 2.9 counts
    /// as 2.
    /// </summary>
    [ProtoMember(1)] public List<Item> item { get; set; } = new();
}

[ProtoContract] // 2060
public class ResponseOperateFriend
{
    [ProtoMember(1, IsRequired = true)] public int type { get; set; }
    [ProtoMember(2, IsRequired = true)] public int id { get; set; }
    /// <summary>
    /// The card is one level further down, in FindPlayer.player, and both levels can be null.
    /// </summary>
    [ProtoMember(3)] public FindPlayer? player { get; set; }
    [ProtoMember(4, IsRequired = true)] public int errorId { get; set; }
}

[ProtoContract] // 2061
public class ResponseOperateMessage
{
    [ProtoMember(1, IsRequired = true)] public int errorId { get; set; }
    [ProtoMember(2)] public List<Item> item { get; set; } = new();
    [ProtoMember(3)] public Friend? friend { get; set; }
    [ProtoMember(4, IsRequired = true)] public string? mid { get; set; }
    [ProtoMember(5, IsRequired = true)] public int type { get; set; }
}

[ProtoContract] // 2062
public class ReportFriend
{
    [ProtoMember(1, IsRequired = true)] public Friend? friend { get; set; }
}

[ProtoContract] // 2063
public class ReportDeleteFriend
{
    [ProtoMember(1, IsRequired = true)] public int id { get; set; }
}

[ProtoContract] // 2064
public class ResponseRecommendFriend
{
    /// <summary>
    /// Needed to read playerList, because the value of each Recommend is a figure of this
    /// recommendation type.
    /// </summary>
    [ProtoMember(1, IsRequired = true)] public int type { get; set; }
    [ProtoMember(2)] public List<Recommend> playerList { get; set; } = new();
    [ProtoMember(3, IsRequired = true)] public int errorId { get; set; }
}

[ProtoContract] // 2065; type 1 enter with passenger, 2 leave with passengerId
public class ReportInAndOutStation
{
    [ProtoMember(1, IsRequired = true)] public int type { get; set; }
    /// <summary>
    /// Decoding does not tie this to type, so a body with type 1 and no passenger still parses and
    /// gives null.
    /// </summary>
    [ProtoMember(2)] public Passenger? passenger { get; set; }
    [ProtoMember(3), DefaultValue(0)] public int passengerId { get; set; }
}

[ProtoContract] // 2066
public class ReportStationLocation
{
    [ProtoMember(1, IsRequired = true)] public int passengerId { get; set; }
    [ProtoMember(2, IsRequired = true)] public PointDouble? direction { get; set; }
    [ProtoMember(3, IsRequired = true)] public double speed { get; set; }
    [ProtoMember(4, IsRequired = true)] public PointDouble? point { get; set; }
}

[ProtoContract] // 2067; dailyItem and dailyScript stay -1 when unchanged
public class ResponseGivePresent
{
    [ProtoMember(1, IsRequired = true)] public int friendId { get; set; }
    [ProtoMember(2, IsRequired = true)] public int errorId { get; set; }
    [ProtoMember(3, IsRequired = true)] public int value { get; set; }
    [ProtoMember(4)] public List<Item> item { get; set; } = new();
    /// <summary>
    /// Starts at -1 so that a sent 0 stays a real value. Friend.dailyItem has no such marker, so
    /// copying this without testing for -1 would overwrite the stored number.
    /// </summary>
    [ProtoMember(5), DefaultValue(-1)] public int dailyItem { get; set; } = -1;
    [ProtoMember(6), DefaultValue(-1)] public int dailyScript { get; set; } = -1;
    /// <summary>
    /// Bare numbers may arrive packed in one field. WireCheck then counts the bytes below 0x80,
    /// each of which ends a number: 05 AC 02 is two elements, 5 and 300.
    /// </summary>
    [ProtoMember(7)] public List<int> single { get; set; } = new();
}

[ProtoContract] // 2068
public class ResponseAccusation
{
    [ProtoMember(1, IsRequired = true)] public int errorId { get; set; }
}

[ProtoContract] // 2069; only the fields that changed are sent
public class ReportUpdateFriend
{
    [ProtoMember(1, IsRequired = true)] public int id { get; set; }
    [ProtoMember(2), DefaultValue("")] public string name { get; set; } = "";
    /// <summary>
    /// For example, the body 08 07 18 0C sets id to 7 and lv to 12; the other numbers stay -1 and
    /// the texts "", so only the level is to be copied to the friend.
    /// </summary>
    [ProtoMember(3), DefaultValue(-1)] public int lv { get; set; } = -1;
    [ProtoMember(4), DefaultValue(-1)] public int head { get; set; } = -1;
    [ProtoMember(5), DefaultValue(-1)] public int status { get; set; } = -1;
    [ProtoMember(6), DefaultValue(-1)] public int value { get; set; } = -1;
    [ProtoMember(7), DefaultValue(-1)] public int station { get; set; } = -1;
    [ProtoMember(8), DefaultValue("")] public string signature { get; set; } = "";
    [ProtoMember(9), DefaultValue(-1L)] public long totalEndless { get; set; } = -1;
}

[ProtoContract] // 2070
public class ResponseGetRank
{
    /// <summary>
    /// Players inside the boards count toward the element limit as well: 3 boards of 100 players
    /// make 303 elements.
    /// </summary>
    [ProtoMember(1)] public List<Rank> rankList { get; set; } = new();
    [ProtoMember(2), DefaultValue(0)] public int errorId { get; set; }
}

[ProtoContract] // 2080
public class ResponseJoinRoom
{
    [ProtoMember(1, IsRequired = true)] public int id { get; set; }
    [ProtoMember(2)] public Room? room { get; set; }
    [ProtoMember(3), DefaultValue(0)] public int errorId { get; set; }
}

[ProtoContract] // 2081
public class ResponseCreateRoom
{
    [ProtoMember(1), DefaultValue("")] public string name { get; set; } = "";
    /// <summary>
    /// Defaults to 0, unlike isSecret in RoomShow and the room updates, so -1 does not mark a
    /// left-out value here.
    /// </summary>
    [ProtoMember(2), DefaultValue(0)] public int isSecret { get; set; }
    [ProtoMember(3)] public Room? room { get; set; }
    [ProtoMember(4), DefaultValue(0)] public int errorId { get; set; }
}

[ProtoContract] // 2082
public class ResponseLeaveRoom
{
    [ProtoMember(1, IsRequired = true)] public int errorId { get; set; }
}

[ProtoContract] // 2083
public class ResponseUpdateRoomInfo
{
    [ProtoMember(1, IsRequired = true)] public int errorId { get; set; }
    [ProtoMember(2, IsRequired = true)] public int type { get; set; }
    [ProtoMember(3), DefaultValue("")] public string name { get; set; } = "";
    [ProtoMember(4), DefaultValue(-1)] public int isSecret { get; set; } = -1;
}

[ProtoContract] // 2084; -1 where the seat did not change
public class ResponseUpdateRoomRole
{
    [ProtoMember(1, IsRequired = true)] public int errorId { get; set; }
    [ProtoMember(2), DefaultValue(-1)] public int status { get; set; } = -1;
    [ProtoMember(3), DefaultValue(-1)] public int queue { get; set; } = -1;
    /// <summary>
    /// Tag 4 here, but 7 in RoomRole and 8 in ReportUpdateRoomInside.
    /// </summary>
    [ProtoMember(4), DefaultValue(-1)] public int position { get; set; } = -1;
}

[ProtoContract] // 2085
public class ResponseJoinFightHall
{
    [ProtoMember(1, IsRequired = true)] public int errorId { get; set; }
    /// <summary>
    /// The entries of each RoomShow.list are counted too, so 50 rooms with 4 entries each make 250
    /// elements.
    /// </summary>
    [ProtoMember(2)] public List<RoomShow> roomList { get; set; } = new();
}

[ProtoContract] // 2086
public class ResponseStartInRoom
{
    [ProtoMember(1, IsRequired = true)] public int errorId { get; set; }
}

[ProtoContract] // 2087
public class ReportRoom
{
    [ProtoMember(1, IsRequired = true)] public RoomShow? room { get; set; }
}

[ProtoContract] // 2088
public class ReportAddRoomRole
{
    [ProtoMember(1, IsRequired = true)] public RoomRole? roomRole { get; set; }
}

[ProtoContract] // 2089; -1 where the seat did not change
public class ReportUpdateRoomInside
{
    [ProtoMember(1), DefaultValue(-1)] public int playerId { get; set; } = -1;
    [ProtoMember(2), DefaultValue(-1)] public int type { get; set; } = -1;
    [ProtoMember(3), DefaultValue(-1)] public int status { get; set; } = -1;
    [ProtoMember(4), DefaultValue(-1)] public int queue { get; set; } = -1;
    /// <summary>
    /// Has only two states, so left out and false are the same; the neighbouring members need their
    /// own test against -1 or "".
    /// </summary>
    [ProtoMember(5), DefaultValue(false)] public bool goOut { get; set; }
    /// <summary>
    /// Name and isSecret are room settings beside the seat members, and one push can hold both
    /// kinds, so each member has to be tested by itself.
    /// </summary>
    [ProtoMember(6), DefaultValue("")] public string name { get; set; } = "";
    [ProtoMember(7), DefaultValue(-1)] public int isSecret { get; set; } = -1;
    [ProtoMember(8), DefaultValue(-1)] public int position { get; set; } = -1;
}

[ProtoContract] // 2100
public class ResponseStamp
{
    [ProtoMember(1, IsRequired = true)] public string? timeStamp { get; set; }
}

[ProtoContract] // 2200
public class ResponseReconnection
{
    /// <summary>
    /// An empty body reads as 0. A response without a body is different: Parse returns null, and
    /// TryParse returns true with a null message, so the message itself needs a check before this
    /// is read.
    /// </summary>
    [ProtoMember(1, IsRequired = true)] public int errorId { get; set; }
}
