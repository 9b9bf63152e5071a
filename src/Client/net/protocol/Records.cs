using System.ComponentModel;
using ProtoBuf;

namespace protocol;

// The records that requests and server messages embed. Once decoded they are also the client's
// model objects (the player model keeps the login reply's Role and edits it in place).
// Members start at 0, false or null; lists start empty; declared defaults other than 0 are set
// by the constructor, so a member the server left out reads as that default.

/// <summary>The player's profile, sent whole at login and at role creation.</summary>
[ProtoContract]
public class Role
{
    [ProtoMember(1, IsRequired = true)] public int id { get; set; }
    [ProtoMember(2, IsRequired = true)] public string? name { get; set; }
    [ProtoMember(3, IsRequired = true)] public int curRoleId { get; set; }
    [ProtoMember(4)] public List<RoleDress> roleList { get; set; } = new();
    [ProtoMember(5)] public List<Bag> itemList { get; set; } = new();
    [ProtoMember(6)] public List<Message> messageList { get; set; } = new();
    [ProtoMember(7)] public List<Friend> friendList { get; set; } = new();
    [ProtoMember(8, IsRequired = true)] public int missionId { get; set; }
    [ProtoMember(9, IsRequired = true)] public int signin { get; set; }
    [ProtoMember(10, IsRequired = true)] public bool isSign { get; set; }
    [ProtoMember(12, IsRequired = true)] public int newuser { get; set; }
    [ProtoMember(14, IsRequired = true)] public string? actionStamp { get; set; }
    [ProtoMember(15)] public List<Task> dailyTask { get; set; } = new();
    [ProtoMember(16)] public List<Task> achievement { get; set; } = new();
    [ProtoMember(17, IsRequired = true)] public int bagMax { get; set; }
    [ProtoMember(19, IsRequired = true)] public int lv { get; set; }
    [ProtoMember(20, IsRequired = true)] public int head { get; set; }
    [ProtoMember(21, IsRequired = true)] public string? signature { get; set; }
    [ProtoMember(22)] public List<Utility> utilityList { get; set; } = new();
    [ProtoMember(23, IsRequired = true)] public int cupboardNum { get; set; }
    [ProtoMember(25, IsRequired = true)] public int moneyNum { get; set; }
    [ProtoMember(26, IsRequired = true)] public string? monthStamp { get; set; }
    [ProtoMember(27)] public List<Passenger> passengers { get; set; } = new();
    [ProtoMember(28, IsRequired = true)] public int station { get; set; }
    [ProtoMember(29, IsRequired = true)] public string? playerSet { get; set; }
    [ProtoMember(30, IsRequired = true)] public string? uid { get; set; }
    [ProtoMember(31, IsRequired = true)] public long totalEndless { get; set; }
}

/// <summary>One character model the player owns, with its clothing and wardrobe slots.</summary>
[ProtoContract]
public class RoleDress
{
    [ProtoMember(1, IsRequired = true)] public int id { get; set; }
    [ProtoMember(3)] public List<Utility> allDressList { get; set; } = new();
    [ProtoMember(4)] public List<Cupboard> cupboardList { get; set; } = new();
}

/// <summary>A wardrobe slot; slot 0 is the outfit worn, a slot without outfit is empty.</summary>
[ProtoContract]
public class Cupboard
{
    [ProtoMember(1, IsRequired = true)] public int id { get; set; }
    [ProtoMember(2, IsRequired = true)] public int status { get; set; }
    [ProtoMember(3)] public Part? partList { get; set; }
}

/// <summary>An outfit: field n holds the clothing id worn in part slot n, 0 for nothing.</summary>
[ProtoContract]
public class Part
{
    [ProtoMember(1, IsRequired = true)] public int part1 { get; set; }
    [ProtoMember(2, IsRequired = true)] public int part2 { get; set; }
    [ProtoMember(3, IsRequired = true)] public int part3 { get; set; }
    [ProtoMember(4, IsRequired = true)] public int part4 { get; set; }
    [ProtoMember(5, IsRequired = true)] public int part5 { get; set; }
    [ProtoMember(6, IsRequired = true)] public int part6 { get; set; }
    [ProtoMember(7, IsRequired = true)] public int part7 { get; set; }
    [ProtoMember(8, IsRequired = true)] public int part8 { get; set; }
    [ProtoMember(9, IsRequired = true)] public int part9 { get; set; }
}

/// <summary>An owned clothing item; a <c>timeStamp</c> of "0" means owned for good.</summary>
[ProtoContract]
public class Utility
{
    [ProtoMember(1, IsRequired = true)] public int id { get; set; }
    [ProtoMember(2, IsRequired = true)] public string? timeStamp { get; set; }
}

/// <summary>A clothing item to buy; <c>type</c> 1 seven days, 2 thirty days, 3 for good.</summary>
[ProtoContract]
public class Clothing
{
    [ProtoMember(1, IsRequired = true)] public int dressId { get; set; }
    [ProtoMember(2, IsRequired = true)] public int type { get; set; }
}

/// <summary>One section of the bag.</summary>
[ProtoContract]
public class Bag
{
    [ProtoMember(1, IsRequired = true)] public int type { get; set; }
    [ProtoMember(2)] public List<Item> item { get; set; } = new();
}

/// <summary>An item id with a count; where a whole count is needed it is truncated toward zero.</summary>
[ProtoContract]
public class Item
{
    [ProtoMember(1, IsRequired = true)] public int id { get; set; }
    [ProtoMember(2, IsRequired = true)] public double num { get; set; }
}

/// <summary>A public player card.</summary>
[ProtoContract]
public class Player
{
    [ProtoMember(1, IsRequired = true)] public int id { get; set; }
    [ProtoMember(2, IsRequired = true)] public string? name { get; set; }
    [ProtoMember(3, IsRequired = true)] public int lv { get; set; }
    [ProtoMember(4, IsRequired = true)] public int head { get; set; }
    [ProtoMember(5, IsRequired = true)] public int station { get; set; }
}

/// <summary>An entry of the friend list.</summary>
[ProtoContract]
public class Friend
{
    [ProtoMember(1, IsRequired = true)] public Player? player { get; set; }
    [ProtoMember(2, IsRequired = true)] public int status { get; set; }
    [ProtoMember(3, IsRequired = true)] public int value { get; set; }
    [ProtoMember(4), DefaultValue("")] public string signature { get; set; } = "";
    [ProtoMember(5, IsRequired = true)] public int dailyItem { get; set; }
    [ProtoMember(6, IsRequired = true)] public int dailyScript { get; set; }
    [ProtoMember(7, IsRequired = true)] public long totalEndless { get; set; }
}

/// <summary>The result of a friend search.</summary>
[ProtoContract]
public class FindPlayer
{
    [ProtoMember(1, IsRequired = true)] public Player? player { get; set; }
    [ProtoMember(2, IsRequired = true)] public int status { get; set; }
    [ProtoMember(3, IsRequired = true)] public int isOnline { get; set; }
}

/// <summary>A recommended player with the figure of the list's recommendation type.</summary>
[ProtoContract]
public class Recommend
{
    [ProtoMember(1, IsRequired = true)] public Player? player { get; set; }
    [ProtoMember(2, IsRequired = true)] public int value { get; set; }
}

/// <summary>One chat line; <c>type</c> is a <see cref="ChatType"/> value.</summary>
[ProtoContract]
public class Chat
{
    [ProtoMember(1, IsRequired = true)] public int type { get; set; }
    [ProtoMember(2, IsRequired = true)] public string? content { get; set; }
}

/// <summary>A friend request, mail or notice kept for the player; the form of content follows the type.</summary>
[ProtoContract]
public class Message
{
    [ProtoMember(1, IsRequired = true)] public string? mid { get; set; }
    [ProtoMember(2, IsRequired = true)] public int type { get; set; }
    [ProtoMember(3, IsRequired = true)] public string? content { get; set; }
    [ProtoMember(4, IsRequired = true)] public int status { get; set; }
    [ProtoMember(5, IsRequired = true)] public string? timeStamp { get; set; }
}

/// <summary>Progress of a daily task or achievement.</summary>
[ProtoContract]
public class Task
{
    [ProtoMember(1, IsRequired = true)] public int id { get; set; }
    [ProtoMember(2, IsRequired = true)] public long nowNum { get; set; }
    [ProtoMember(3, IsRequired = true)] public int status { get; set; }
}

/// <summary>Another player at the player's city station.</summary>
[ProtoContract]
public class Passenger
{
    [ProtoMember(1, IsRequired = true)] public Player? player { get; set; }
    [ProtoMember(2, IsRequired = true)] public PointDouble? point { get; set; }
    [ProtoMember(3, IsRequired = true)] public Part? part { get; set; }
    [ProtoMember(4, IsRequired = true)] public int roleId { get; set; }
}

/// <summary>A point or direction in the city, in world units.</summary>
[ProtoContract]
public class PointDouble
{
    [ProtoMember(1, IsRequired = true)] public double x { get; set; }
    [ProtoMember(2, IsRequired = true)] public double y { get; set; }
}

/// <summary>A planet of a level with its score and skill.</summary>
[ProtoContract]
public class BigBall
{
    [ProtoMember(1, IsRequired = true)] public Buff? ball { get; set; }
    [ProtoMember(2, IsRequired = true)] public int integral { get; set; }
    [ProtoMember(3, IsRequired = true)] public int skillId { get; set; }
}

[ProtoContract]
public class Buff
{
    [ProtoMember(1, IsRequired = true)] public Body? ball { get; set; }
    [ProtoMember(2, IsRequired = true)] public bool isSpeed { get; set; }
}

[ProtoContract]
public class Body
{
    [ProtoMember(1, IsRequired = true)] public Point? p { get; set; }
    [ProtoMember(2, IsRequired = true)] public int id { get; set; }
}

/// <summary>A planet's position in hundredths of a world unit.</summary>
[ProtoContract]
public class Point
{
    [ProtoMember(1, IsRequired = true)] public int x { get; set; }
    [ProtoMember(2, IsRequired = true)] public int y { get; set; }
}

/// <summary>One ranking board; <c>type</c> is a <see cref="RankType"/> value.</summary>
[ProtoContract]
public class Rank
{
    [ProtoMember(1, IsRequired = true)] public int type { get; set; }
    [ProtoMember(2)] public List<RankPlayer> rankPlayers { get; set; } = new();
    [ProtoMember(4, IsRequired = true)] public int integral { get; set; }
}

[ProtoContract]
public class RankPlayer
{
    [ProtoMember(1, IsRequired = true)] public int id { get; set; }
    [ProtoMember(2, IsRequired = true)] public Player? player { get; set; }
    [ProtoMember(3, IsRequired = true)] public Part? part { get; set; }
    [ProtoMember(4, IsRequired = true)] public int integral { get; set; }
    [ProtoMember(5, IsRequired = true)] public int roleId { get; set; }
}

/// <summary>A PVP room with its members.</summary>
[ProtoContract]
public class Room
{
    [ProtoMember(1, IsRequired = true)] public int id { get; set; }
    [ProtoMember(2)] public List<RoomRole> roomRoleList { get; set; } = new();
}

[ProtoContract]
public class RoomRole
{
    [ProtoMember(1, IsRequired = true)] public int type { get; set; }
    [ProtoMember(2, IsRequired = true)] public int status { get; set; }
    [ProtoMember(3, IsRequired = true)] public int queue { get; set; }
    [ProtoMember(4, IsRequired = true)] public Player? player { get; set; }
    [ProtoMember(5, IsRequired = true)] public Part? part { get; set; }
    [ProtoMember(6, IsRequired = true)] public int roleId { get; set; }
    [ProtoMember(7, IsRequired = true)] public int position { get; set; }
}

/// <summary>A room as the lobby lists it.</summary>
[ProtoContract]
public class RoomShow
{
    [ProtoMember(1, IsRequired = true)] public int id { get; set; }
    [ProtoMember(2), DefaultValue("")] public string name { get; set; } = "";
    [ProtoMember(3), DefaultValue(-1)] public int isSecret { get; set; } = -1;
    [ProtoMember(4, IsRequired = true)] public int playerNum { get; set; }
    [ProtoMember(5, IsRequired = true)] public bool isPlaying { get; set; }
    [ProtoMember(6)] public List<RoomShowOne> list { get; set; } = new();
}

[ProtoContract]
public class RoomShowOne
{
    [ProtoMember(1, IsRequired = true)] public int status { get; set; }
    [ProtoMember(2, IsRequired = true)] public int queue { get; set; }
    [ProtoMember(3, IsRequired = true)] public int position { get; set; }
}
