using System.Text.Json;
using System.Text.Json.Serialization;
using protocol;

namespace LocalServer;

/// <summary>
/// Everything the game server keeps between runs: accounts with their roles, and the live sessions that a
/// reconnecting client names by uid. Read once at start; <see cref="StateStore"/> writes what each request changed.
/// </summary>
public sealed class ServerState
{
    public int NextPlayerId { get; set; } = 100001;
    public long NextMessageId { get; set; } = 1;
    public List<Account> Accounts { get; set; } = new();
    public List<SessionRecord> Sessions { get; set; } = new();
}

/// <summary>One login name. A role appears once the player has created one.</summary>
public sealed class Account
{
    public string Name { get; set; } = "";
    /// <summary>Seeded by the server so that friend and ranking screens have someone to show; never logs in.</summary>
    public bool BuiltIn { get; set; }
    /// <summary>
    /// The profile as the login reply carries it. Its friend, message and passenger lists stay empty here:
    /// they are built from <see cref="Friends"/>, <see cref="Messages"/> and the live links when a reply is made.
    /// </summary>
    public Role? Role { get; set; }
    /// <summary>Friend requests, mails and lines kept for the player, oldest first.</summary>
    public List<Message> Messages { get; set; } = new();
    /// <summary>Friends by player id. Friendliness is shared by both sides; the daily counters are this side's gifts.</summary>
    public Dictionary<int, FriendTie> Friends { get; set; } = new();
    /// <summary>The local date (yyyy-MM-dd) whose daily counters the role holds.</summary>
    public string Day { get; set; } = "";
    /// <summary>The local date of the last sign-in.</summary>
    public string SignDay { get; set; } = "";
    /// <summary>Lifetime counts per task target ("combo", "box"...), which the achievements follow.</summary>
    public Dictionary<string, long> Totals { get; set; } = new();
    /// <summary>The last position reported in the city.</summary>
    public PointDouble? Position { get; set; }
    /// <summary>The players this player reported, each once, for whoever looks into reports.</summary>
    public List<int> Reported { get; set; } = new();
}

public sealed class FriendTie
{
    public int Value { get; set; }
    public int DailyItem { get; set; }
    public int DailyScript { get; set; }
}

/// <summary>A uid handed out with a role; a reconnection naming it is accepted until the grace period after <see cref="LastSeen"/>.</summary>
public sealed class SessionRecord
{
    public string Uid { get; set; } = "";
    public string Account { get; set; } = "";
    /// <summary>Unix milliseconds of the last frame received on the session's link, or of its loss.</summary>
    public long LastSeen { get; set; }
}

