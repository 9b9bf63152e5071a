using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>Stored preferences: a few values by key in a small JSON file in the writable folder, saved at each change.</summary>
public static class Prefs
{
    static JsonObject? _values;
    static string? _path;

    // A new host starts from the data folder's own file, never from what an earlier host had open.
    static Prefs() => Runtime.Resetting += () => { _values = null; _path = null; };

    public static string FilePath => _path ??= Path.Combine(Paths.DataRoot, "prefs.json");

    /// <summary>Points the store at another file (tests, another data folder) and reads it at once.</summary>
    public static void Open(string path)
    {
        _path = path;
        _values = Read(path);
    }

    static JsonObject Values => _values ??= Read(FilePath);

    /// <summary>
    /// Reads the whole file up front, so no later call can meet a fault in it. A file that does not hold one object
    /// of distinct keys (bad JSON, a repeated key, an array, a string, null) gives the defaults, said once in the
    /// log; the next change writes a sound file over it.
    /// </summary>
    static JsonObject Read(string path)
    {
        try
        {
            if (!File.Exists(path)) return new JsonObject();
            var root = JsonNode.Parse(File.ReadAllText(path), documentOptions: new JsonDocumentOptions { AllowDuplicateProperties = false });
            if (root is JsonObject values)
            {
                // The object's members are built on first use: build them now, while a fault can still be caught here.
                _ = values.Count;
                return values;
            }
            Log.Warn($"preferences at {path} hold {(root == null ? "null" : root.GetValueKind().ToString())}, not an object; using the defaults");
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            Log.Warn($"preferences at {path} unreadable, using the defaults: {e.Message}");
        }
        return new JsonObject();
    }

    public static bool HasKey(string key) => Values.ContainsKey(key);

    public static int GetInt(string key, int fallback = 0) =>
        Values[key] is JsonValue v && v.TryGetValue<int>(out var i) ? i : fallback;

    public static float GetFloat(string key, float fallback = 0) =>
        Values[key] is JsonValue v && v.TryGetValue<float>(out var f) ? f : fallback;

    public static string GetString(string key, string fallback = "") =>
        Values[key] is JsonValue v && v.TryGetValue<string>(out var s) ? s : fallback;

    public static void SetInt(string key, int value) => Set(key, JsonValue.Create(value));
    public static void SetFloat(string key, float value) => Set(key, JsonValue.Create(value));
    public static void SetString(string key, string value) => Set(key, JsonValue.Create(value));

    public static void DeleteKey(string key)
    {
        if (Values.Remove(key)) Save();
    }

    static void Set(string key, JsonNode node)
    {
        Values[key] = node;
        Save();
    }

    public static void Save()
    {
        try
        {
            Files.WriteAtomic(FilePath, System.Text.Encoding.UTF8.GetBytes(Values.ToJsonString(new JsonSerializerOptions { WriteIndented = true })));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error($"preferences not saved to {FilePath}: {e.Message}"); }
    }
}

public static class Files
{
    /// <summary>Writes a temporary file beside the target, then renames it over the target.</summary>
    public static void WriteAtomic(string path, ReadOnlySpan<byte> bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var tmp = path + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(true);
        }
        File.Move(tmp, path, overwrite: true);
    }

    public static void WriteAtomic(string path, string text) => WriteAtomic(path, System.Text.Encoding.UTF8.GetBytes(text));
}
