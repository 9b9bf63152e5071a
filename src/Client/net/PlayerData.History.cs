using System.Globalization;
using System.Text.Json;
using Engine;

// The private-chat histories live only on this machine: one file per partner under the role's own
// folder, and an index of the partners written last. They are read once at the login replay and
// written once when the model is destroyed (the client shutting down); lines in between live in memory.
public partial class PlayerData
{
    /// <summary>Reads the listed history files into <see cref="RecentMessages"/>; missing or unreadable files are skipped.</summary>
    public void LoadMessage()
    {
        if (Role == null) return;
        var index = FriendListPath();
        if (File.Exists(index))
        {
            var ids = ReadJson<List<int>>(index);
            if (ids != null) localFriendList = ids;
        }
        foreach (int id in localFriendList)
        {
            var path = HistoryPath(id);
            if (!File.Exists(path)) continue;
            var history = ReadJson<PlayerMessage>(path);
            if (history == null) continue;
            history.Normalize();
            RecentMessages[id] = history;
        }
    }

    /// <summary>
    /// Writes every history whole, each through a temporary file so that a crash mid-write never leaves
    /// half a history, then the index of what was written. Nothing is saved before a login.
    /// </summary>
    public void SaveMessages()
    {
        if (Role == null) return;
        localFriendList.Clear();
        try { Directory.CreateDirectory(RoleFolder()); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"SaveMessages: folder {RoleFolder()} not made ({e.Message}); chat histories not saved");
            return;
        }
        foreach (var (id, history) in RecentMessages)
        {
            WriteJson(HistoryPath(id), history);
            // Listed even when the write failed: the older file on disk is better than none.
            localFriendList.Add(id);
        }
        WriteJson(FriendListPath(), localFriendList);
    }

    string RoleFolder() => string.Format(CultureInfo.InvariantCulture, "{0}/{1}", Paths.DataRoot, Role!.id);

    string HistoryPath(int partner) =>
        string.Format(CultureInfo.InvariantCulture, "{0}/{1}/{2}.txt", Paths.DataRoot, Role!.id, partner);

    string FriendListPath() => string.Format(CultureInfo.InvariantCulture, "{0}/{1}/FriendList.txt", Paths.DataRoot, Role!.id);

    static T? ReadJson<T>(string path) where T : class
    {
        try
        {
            var value = JsonSerializer.Deserialize<T>(File.ReadAllText(path), ModelJson.Options);
            if (value == null) Log.Warn($"chat history {path} holds nothing; skipped");
            return value;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warn($"chat history {path} not read ({e.GetType().Name}: {e.Message}); skipped");
            return null;
        }
    }

    static void WriteJson<T>(string path, T value)
    {
        try { Files.WriteAtomic(path, JsonSerializer.Serialize(value, ModelJson.Options)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"chat history {path} not written: {e.Message}");
        }
    }
}
