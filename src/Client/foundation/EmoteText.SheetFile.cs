using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

/// <summary>One emote of a sheet file: its name in tags, its frame count, and its size in text units.</summary>
public sealed record EmoteSheetEntry(string Tag, int Frames, float Size, float Width);

/// <summary>
/// An emote sheet file (Resources/emote/&lt;name&gt;.json, made by the content builder from content/emote/):
/// the sheet's number, its picture (a packaged resource path), the side of one square cell in pixels, whether it
/// never animates, and its emotes. Emote r's frames are the cells of row r, left to right, counted from the
/// picture's top-left corner; the picture is as wide as the longest row and as tall as all rows.
/// </summary>
public sealed record EmoteSheet(int Id, string Picture, int Cell, bool Static, IReadOnlyList<EmoteSheetEntry> Emotes)
{
    public const int MaxCell = 256, MaxFrames = 32;

    static readonly Dictionary<string, SpriteAsset?> Loaded = new();

    static EmoteSheet() => Runtime.Resetting += Loaded.Clear;

    public int PictureWidth => Cell * Emotes.Max(e => e.Frames);
    public int PictureHeight => Cell * Emotes.Count;

    /// <summary>Reads a sheet file; a fault throws <see cref="InvalidDataException"/> naming <paramref name="where"/> and the emote.</summary>
    public static EmoteSheet Parse(string json, string where)
    {
        JsonObject root;
        try { root = JsonNode.Parse(json) as JsonObject ?? throw new InvalidDataException($"{where}: not a JSON object"); }
        catch (JsonException e) { throw new InvalidDataException($"{where}: {e.Message}"); }

        int id = Int(root, "id", where, 0, int.MaxValue);
        var picture = Text(root, "picture", where);
        if (!Paths.TryResolve("/package", picture, out _, out var why)) throw new InvalidDataException($"{where}: picture '{picture}': {why}");
        int cell = Int(root, "cell", where, 8, MaxCell);
        bool isStatic = root["static"] is { } s ? Get<bool>(s, where, "static") : false;
        if (root["emotes"] is not JsonArray list || list.Count == 0) throw new InvalidDataException($"{where}: no \"emotes\" list");

        var emotes = new List<EmoteSheetEntry>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < list.Count; i++)
        {
            var at = $"{where}: emote {i + 1}";
            if (list[i] is not JsonObject e) throw new InvalidDataException($"{at}: not an object");
            var tag = Text(e, "tag", at);
            at += $" (\"{tag}\")";
            // A "]" would end the tag that names the emote; such an emote could never be typed.
            if (tag.Contains(']')) throw new InvalidDataException($"{at}: a tag cannot hold ']'");
            if (!seen.Add(tag)) throw new InvalidDataException($"{at}: listed twice");
            int frames = Int(e, "frames", at, 1, MaxFrames);
            // Kept to what the placeholder's markup writes in plain decimals.
            float size = Float(e, "size", at, 24, 1, 500);
            float width = Float(e, "width", at, 1, 0.1f, 10);
            emotes.Add(new EmoteSheetEntry(tag, frames, size, width));
        }
        return new EmoteSheet(id, picture, cell, isStatic, emotes);
    }

    /// <summary>The sheet as the emote text reads it, frames cut from <paramref name="picture"/> (null: drawn plain white).</summary>
    public SpriteAsset ToAsset(Texture? picture)
    {
        var asset = new SpriteAsset { ID = Id, _IsStatic = Static, texSource = picture };
        float w = PictureWidth, h = PictureHeight;
        for (int row = 0; row < Emotes.Count; row++)
        {
            var entry = Emotes[row];
            var group = new SpriteInforGroup { tag = entry.Tag, size = entry.Size, width = entry.Width };
            for (int f = 0; f < entry.Frames; f++)
            {
                var rect = new Rect(f * Cell, row * Cell, Cell, Cell);
                group.listSpriteInfor.Add(new SpriteInfor
                {
                    ID = f,
                    name = $"{entry.Tag}_{f}",
                    tag = entry.Tag,
                    rect = rect,
                    sprite = picture == null ? null : new Sprite(picture, rect) { Name = $"{entry.Tag}_{f}" },
                    uv =
                    [
                        new Vector2(rect.X / w, rect.Y / h), new Vector2(rect.XMax / w, rect.Y / h),
                        new Vector2(rect.XMax / w, rect.YMax / h), new Vector2(rect.X / w, rect.YMax / h),
                    ],
                });
            }
            asset.listSpriteGroup.Add(group);
        }
        return asset;
    }

    /// <summary>
    /// The packaged sheet at <paramref name="path"/> ("emote/faces" → Resources/emote/faces.json) with its picture,
    /// loaded once; null, with the fault logged, when it is missing or unreadable.
    /// </summary>
    public static SpriteAsset? Load(string path)
    {
        if (Loaded.TryGetValue(path, out var known)) return known;
        SpriteAsset? asset = null;
        try
        {
            if (!Paths.TryResolve(Resources.Root, path + ".json", out var file, out var why)) throw new InvalidDataException(why);
            var sheet = Parse(File.ReadAllText(file), path + ".json");
            var picture = Resources.LoadTexture(sheet.Picture);
            if (picture == null) Log.Error($"emote sheet '{path}': picture '{sheet.Picture}' not found; its emotes draw plain");
            else if (picture.Width != sheet.PictureWidth || picture.Height != sheet.PictureHeight)
                Log.Error($"emote sheet '{path}': picture is {picture.Width} x {picture.Height}, the cells need {sheet.PictureWidth} x {sheet.PictureHeight}");
            asset = sheet.ToAsset(picture);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Error($"emote sheet '{path}': {e.Message}");
        }
        Loaded[path] = asset;
        return asset;
    }

    static string Text(JsonObject o, string key, string where) =>
        o[key] is { } v && Get<string>(v, where, key) is { Length: > 0 } s ? s : throw new InvalidDataException($"{where}: no \"{key}\"");

    static int Int(JsonObject o, string key, string where, int min, int max)
    {
        if (o[key] is not { } v) throw new InvalidDataException($"{where}: no \"{key}\"");
        int n = Get<int>(v, where, key);
        return n >= min && n <= max ? n : throw new InvalidDataException($"{where}: \"{key}\" is {n}, not {min} to {max}");
    }

    static float Float(JsonObject o, string key, string where, float fallback, float min, float max)
    {
        if (o[key] is not { } v) return fallback;
        float n = Get<float>(v, where, key);
        return n >= min && n <= max ? n : throw new InvalidDataException($"{where}: \"{key}\" is {n}, not {min} to {max}");
    }

    static T Get<T>(JsonNode node, string where, string key)
    {
        try { return node.GetValue<T>(); }
        catch (Exception e) when (e is InvalidOperationException or FormatException)
        {
            var kind = typeof(T) == typeof(int) ? "an integer" : typeof(T) == typeof(float) ? "a number" : typeof(T) == typeof(bool) ? "true or false" : "a text";
            throw new InvalidDataException($"{where}: \"{key}\" is not {kind}");
        }
    }
}
