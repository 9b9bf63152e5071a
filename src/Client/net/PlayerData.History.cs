using System.Globalization;
using System.Text.Json;
using Engine;

// The private-chat histories live only on this machine: one file per partner under the role's own
// folder, and an index of the partners written last. They are read once at the login replay and
// written once when the model is destroyed (the client shutting down); lines in between live in memory.
public partial class PlayerData
{
    /// <summary>Ids whose history file was there at the load but did not read: they stay in the index.</summary>
    readonly HashSet<int> _unreadHistories = new();
    /// <summary>The role whose histories were loaded; a save for another (or before any load) keeps the index it finds.</summary>
    int? _historiesLoadedFor;

    /// <summary>
    /// Reads the listed history files into <see cref="RecentMessages"/>; missing or unreadable files are skipped.
    /// An index that is missing or does not read is rebuilt from the history files in the folder, so one damaged
    /// file never loses every conversation.
    /// </summary>
    public void LoadMessage()
    {
        if (Role == null) return;
        _historiesLoadedFor = Role.id;
        _unreadHistories.Clear();
        var ids = StoredIndex(out bool indexExisted);
        if (ids != null && (indexExisted || ids.Count > 0)) localFriendList = ids;
        foreach (int id in localFriendList)
        {
            var path = HistoryPath(id);
            if (!File.Exists(path)) continue;
            var history = ReadJson<PlayerMessage>(path);
            if (history == null)
            {
                _unreadHistories.Add(id);
                continue;
            }
            history.Normalize();
            RecentMessages[id] = history;
        }
    }

    /// <summary>The partner ids of the index, or of the history files present when the index is missing or unreadable.</summary>
    List<int>? StoredIndex(out bool indexExisted)
    {
        var index = FriendListPath();
        indexExisted = File.Exists(index);
        if (indexExisted && ReadJson<List<int>>(index) is { } listed) return listed;
        var found = HistoryFilesPresent();
        if (found.Count > 0) Log.Warn($"chat history index {index} {(indexExisted ? "unreadable" : "missing")}; rebuilt from {found.Count} history files");
        return found;
    }

    List<int> HistoryFilesPresent()
    {
        var folder = RoleFolder();
        if (!Directory.Exists(folder)) return new();
        try
        {
            return Directory.EnumerateFiles(folder, "*.txt")
                .Select(path => int.TryParse(Path.GetFileNameWithoutExtension(path), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var id) ? id : (int?)null)
                .OfType<int>().Order().ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"chat history folder {folder} not listed: {e.Message}");
            return new();
        }
    }

    /// <summary>
    /// Writes every history whole, each through a temporary file so that a crash mid-write never leaves
    /// half a history, then the index of what was written. Nothing is saved before a login. The index never
    /// drops a history that is on disk but was not loaded (its file did not read, or nothing was loaded yet).
    /// </summary>
    public void SaveMessages()
    {
        if (Role == null) return;
        if (_historiesLoadedFor != Role.id)
        {
            // Nothing was loaded for this role: what the folder holds stays listed beside what this run adds.
            _unreadHistories.Clear();
            foreach (var id in StoredIndex(out _) ?? new()) _unreadHistories.Add(id);
        }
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
        foreach (var id in _unreadHistories)
            if (!RecentMessages.ContainsKey(id) && File.Exists(HistoryPath(id))) localFriendList.Add(id);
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
