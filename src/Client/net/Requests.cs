using System.ComponentModel;
using ProtoBuf;
using protocol;

// The requests the client sends, by command id. Members start at 0, false or null whatever
// their declared default: the default decides only what is left out when writing, so a sender
// that wants a field left out sets it to that default.

/// <summary>Sent every 5 seconds while connected; empty body, no answer.</summary>
[ProtoContract]
public class Heartbeat : RequestCmd
{
    public Heartbeat() : base(0) { }
}

[ProtoContract]
public class RequestLogin : RequestCmd
{
    public RequestLogin() : base(1001) { }

    [ProtoMember(1, Name = "serverId", IsRequired = true)] public int ServerID { get; set; }
    [ProtoMember(2, Name = "type", IsRequired = true)] public int Type { get; set; }
    [ProtoMember(3, IsRequired = true)] public string? param { get; set; }
}

[ProtoContract]
public class RequestCreate : RequestCmd
{
    public RequestCreate() : base(1002) { }

    [ProtoMember(1, IsRequired = true)] public int roleId { get; set; }
    [ProtoMember(2, IsRequired = true)] public string? name { get; set; }
}

/// <summary><c>type</c> 1 name, 2 signature, 3 head (the head number in decimal).</summary>
[ProtoContract]
public class RequestSetInfo : RequestCmd
{
    public RequestSetInfo() : base(1003) { }

    [ProtoMember(1, IsRequired = true)] public int type { get; set; }
    [ProtoMember(2, IsRequired = true)] public string? info { get; set; }
}

/// <summary><c>type</c> 1 buys the model, 2 makes it the current one.</summary>
[ProtoContract]
public class RequestChooseRole : RequestCmd
{
    public RequestChooseRole() : base(1004) { }

    [ProtoMember(1, IsRequired = true)] public int roleId { get; set; }
    [ProtoMember(2, IsRequired = true)] public int type { get; set; }
}

[ProtoContract]
public class RequestBuyItem : RequestCmd
{
    public RequestBuyItem() : base(1006) { }

    [ProtoMember(1, IsRequired = true)] public int id { get; set; }
    [ProtoMember(2, IsRequired = true)] public int num { get; set; }
    [ProtoMember(3, IsRequired = true)] public int costId { get; set; }
}

/// <summary><c>type</c> 1 use, 2 discard.</summary>
[ProtoContract]
public class RequestUseItem : RequestCmd
{
    public RequestUseItem() : base(1007) { }

    [ProtoMember(1, IsRequired = true)] public int id { get; set; }
    [ProtoMember(2, IsRequired = true)] public int num { get; set; }
    [ProtoMember(3, IsRequired = true)] public int type { get; set; }
}

[ProtoContract]
public class OpenBagCell : RequestCmd
{
    public OpenBagCell() : base(1008) { }
}

/// <summary><c>type</c> 1 one, 2 all.</summary>
[ProtoContract]
public class RequestCompose : RequestCmd
{
    public RequestCompose() : base(1009) { }

    [ProtoMember(1, IsRequired = true)] public int id { get; set; }
    [ProtoMember(2, IsRequired = true)] public int type { get; set; }
}

[ProtoContract]
public class RequestBeginMission : RequestCmd
{
    public RequestBeginMission() : base(1010) { }

    [ProtoMember(1)] public int missionId { get; set; }
}

[ProtoContract]
public class RequestCountMission : RequestCmd
{
    public RequestCountMission() : base(1011) { }

    [ProtoMember(1, IsRequired = true)] public int missionId { get; set; }
    [ProtoMember(2, IsRequired = true)] public bool isTimeOut { get; set; }
    [ProtoMember(3)] public List<int>? ballIds { get; set; }
}

/// <summary><c>type</c> 1 starts a run, 2 asks for more planets.</summary>
[ProtoContract]
public class RequestBeginEndless : RequestCmd
{
    public RequestBeginEndless() : base(1012) { }

    [ProtoMember(1, IsRequired = true)] public int endlessId { get; set; }
    [ProtoMember(2, IsRequired = true)] public int type { get; set; }
}

[ProtoContract]
public class RequestCountEndless : RequestCmd
{
    public RequestCountEndless() : base(1013) { }

    [ProtoMember(1, IsRequired = true)] public int endlessId { get; set; }
    [ProtoMember(2, IsRequired = true)] public int totalTime { get; set; }
    [ProtoMember(3, IsRequired = true)] public int totalIntegral { get; set; }
}

/// <summary>A world line has no <c>id</c>; a private line names its partner there.</summary>
[ProtoContract]
public class RequestSendChat : RequestCmd
{
    public RequestSendChat() : base(1020) { }

    [ProtoMember(1, IsRequired = true)] public Chat? chat { get; set; }
    [ProtoMember(3)] public int id { get; set; }
}

[ProtoContract]
public class RequestFinishTask : RequestCmd
{
    public RequestFinishTask() : base(1030) { }

    [ProtoMember(1, IsRequired = true)] public int taskId { get; set; }
}

[ProtoContract]
public class RequestOperateView : RequestCmd
{
    public RequestOperateView() : base(1050) { }

    [ProtoMember(1, IsRequired = true)] public string? view { get; set; }
}

/// <summary><c>buyType</c> 1 coins, 2 tickets.</summary>
[ProtoContract]
public class RequestBuyClothing : RequestCmd
{
    public RequestBuyClothing() : base(1051) { }

    [ProtoMember(1)] public List<Clothing> clothingList { get; set; } = new();
    [ProtoMember(2, IsRequired = true)] public int buyType { get; set; }
}

/// <summary><c>type</c> 0 unlocks slot <c>id</c>, 1 keeps <c>part</c> there.</summary>
[ProtoContract]
public class RequestChangeCupboard : RequestCmd
{
    public RequestChangeCupboard() : base(1052) { }

    [ProtoMember(1, IsRequired = true)] public int id { get; set; }
    [ProtoMember(2, IsRequired = true)] public int type { get; set; }
    [ProtoMember(3)] public Part? part { get; set; }
}

[ProtoContract]
public class RequestChangeDress : RequestCmd
{
    public RequestChangeDress() : base(1053) { }

    [ProtoMember(1, IsRequired = true)] public Part? part { get; set; }
}

[ProtoContract]
public class RequestCupboardToBody : RequestCmd
{
    public RequestCupboardToBody() : base(1054) { }

    [ProtoMember(1, IsRequired = true)] public int id { get; set; }
}

[ProtoContract]
public class RequestExchange : RequestCmd
{
    public RequestExchange() : base(1055) { }
}

/// <summary><c>type</c> 1 add, 2 delete, 3 search.</summary>
[ProtoContract]
public class RequestOperateFriend : RequestCmd
{
    public RequestOperateFriend() : base(1060) { }

    [ProtoMember(1, IsRequired = true)] public int type { get; set; }
    [ProtoMember(2, IsRequired = true)] public int id { get; set; }
}

/// <summary><c>type</c> 1 agrees or takes the attachments, 0 refuses or deletes.</summary>
[ProtoContract]
public class RequestOperateMessage : RequestCmd
{
    public RequestOperateMessage() : base(1061) { }

    [ProtoMember(1, IsRequired = true)] public string? mid { get; set; }
    [ProtoMember(2, IsRequired = true)] public int type { get; set; }
}

/// <summary><c>type</c> is a <see cref="RecommendType"/> value.</summary>
[ProtoContract]
public class RequestRecommendFriend : RequestCmd
{
    public RequestRecommendFriend() : base(1064) { }

    [ProtoMember(1, IsRequired = true)] public int type { get; set; }
}

[ProtoContract]
public class RequestStationLocation : RequestCmd
{
    public RequestStationLocation() : base(1066) { }

    [ProtoMember(1, IsRequired = true)] public PointDouble? point { get; set; }
    [ProtoMember(2, IsRequired = true)] public PointDouble? direction { get; set; }
    [ProtoMember(3, IsRequired = true)] public double speed { get; set; }
}

/// <summary><c>type</c> 1 and 2 carry the chosen ids (for 2 one per unit), 3 none.</summary>
[ProtoContract]
public class RequestGivePresent : RequestCmd
{
    public RequestGivePresent() : base(1067) { }

    [ProtoMember(1, IsRequired = true)] public int friendId { get; set; }
    [ProtoMember(2, IsRequired = true)] public int type { get; set; }
    [ProtoMember(3)] public List<int>? id { get; set; }
}

[ProtoContract]
public class RequestAccusation : RequestCmd
{
    public RequestAccusation() : base(1068) { }

    [ProtoMember(1, IsRequired = true)] public int id { get; set; }
}

[ProtoContract]
public class RequestRanking : RequestCmd
{
    public RequestRanking() : base(1070) { }
}

/// <summary><c>id</c> 0 asks for any room.</summary>
[ProtoContract]
public class RequestJoinRoom : RequestCmd
{
    public RequestJoinRoom() : base(1080) { }

    [ProtoMember(1, IsRequired = true)] public int id { get; set; }
    [ProtoMember(2), DefaultValue("")] public string? name { get; set; }
    [ProtoMember(3), DefaultValue("")] public string? pwd { get; set; }
}

[ProtoContract]
public class RequestCreateRoom : RequestCmd
{
    public RequestCreateRoom() : base(1081) { }

    [ProtoMember(1), DefaultValue("")] public string? name { get; set; }
    [ProtoMember(2), DefaultValue("")] public string? pwd { get; set; }
}

[ProtoContract]
public class RequestLeaveRoom : RequestCmd
{
    public RequestLeaveRoom() : base(1082) { }
}

[ProtoContract]
public class RequestUpdateRoomInfo : RequestCmd
{
    public RequestUpdateRoomInfo() : base(1083) { }

    [ProtoMember(1, IsRequired = true)] public int type { get; set; }
    [ProtoMember(2), DefaultValue("")] public string? name { get; set; }
    [ProtoMember(3), DefaultValue("")] public string? pwd { get; set; }
}

/// <summary>
/// A field at -1 is left out, meaning "unchanged". A new request holds 0 in all three, so the
/// sender sets the fields it does not change to -1 itself.
/// </summary>
[ProtoContract]
public class RequestUpdateRoomRole : RequestCmd
{
    public RequestUpdateRoomRole() : base(1084) { }

    // Deliberately 0 at first, not the default: the room screen sets all three every time.
#pragma warning disable PBN0024
    [ProtoMember(1), DefaultValue(-1)] public int status { get; set; }
    [ProtoMember(2), DefaultValue(-1)] public int queue { get; set; }
    [ProtoMember(3), DefaultValue(-1)] public int position { get; set; }
#pragma warning restore PBN0024
}

/// <summary>Sent with <c>type</c> 2 when the player leaves the PVP lobby.</summary>
[ProtoContract]
public class RequestJoinFightHall : RequestCmd
{
    public RequestJoinFightHall() : base(1085) { }

    [ProtoMember(1, IsRequired = true)] public int type { get; set; }
}

[ProtoContract]
public class RequestReconnection : RequestCmd
{
    public RequestReconnection() : base(1200) { }

    [ProtoMember(1, IsRequired = true)] public string? uid { get; set; }
}
