using System.Text.Json;
using Engine;

/// <summary>
/// The newbie-guide and endless-match flags. They come with the role as JSON (field names are the keys)
/// and are read once at login; the client never sends them back, so changes last until the next login.
/// </summary>
public class PlayerSet
{
    /// <summary>The player's total endless score when the endless tab chose its current target friend.</summary>
    public long EndlessMatchOrigin;
    public int EndlessMatchFriend;
    /// <summary>Level number whose story letter the level map showed last.</summary>
    public int ShowLevelLetter;
    public bool NewBie = true;
    public int NewBieLevelPhase;
    public int NewbieClickLevel;
    public int NewbieFristLevel;
    public int NewbieTask;

    /// <summary>
    /// The flags of a role's JSON text: keys present are set, keys missing keep their defaults. An empty
    /// text gives the defaults, and so does a text that is no such object (logged), so a bad value
    /// cannot keep the player out of the game.
    /// </summary>
    public static PlayerSet FromJson(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) return new PlayerSet();
        try
        {
            return JsonSerializer.Deserialize<PlayerSet>(json, ModelJson.Options) ?? new PlayerSet();
        }
        catch (JsonException e)
        {
            Log.Warn($"PlayerSet: the role's flags ({json.Length} characters) are not a flags object, defaults used: {e.Message}");
            return new PlayerSet();
        }
    }
}

/// <summary>How the player model's records travel as JSON: public fields are the keys, in declaration order.</summary>
static class ModelJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        // Numbers written as text are still numbers; anything else out of shape is refused.
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowReadingFromString,
        // Keep Chinese names and lines readable in the history files.
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.Create(System.Text.Unicode.UnicodeRanges.All),
    };
}
