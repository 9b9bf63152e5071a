using System.Text.Json.Nodes;

/// <summary>A suit to draw: its id, its model and the part types it dresses (none for a base suit).</summary>
public sealed record SuitToDraw(int Suit, int Model, IReadOnlyList<int> PartTypes)
{
    public bool IsBase => PartTypes.Count == 0;
}

/// <summary>
/// Which suits to draw: every row of the suit table source (content/tables/suit.json, .csv or .tsv) when there is
/// one, else suits 100-118, 200-218 and 300-318. Suit n00 is model n's bare body; another suit dresses the part
/// types whose slot texts it fills (without a table: type ((id % 100) - 1) / 2 + 1).
/// </summary>
public static class AvatarSuits
{
    // Slot-text fields of the suit table, in part-type order 1..9.
    static readonly string[] PartFields = ["ears", "headwear", "hairstyle", "torso", "trouser", "shoe", "hand", "onepiece", "handitem"];

    public static IReadOnlyList<SuitToDraw> List(string contentDir)
    {
        var dir = Path.Combine(contentDir, "tables");
        foreach (var ext in new[] { ".json", ".csv", ".tsv" })
        {
            var path = Path.Combine(dir, "suit" + ext);
            if (File.Exists(path)) return FromRows(ReadRows(path), path);
        }
        var fallback = new List<SuitToDraw>();
        for (int model = 1; model <= 3; model++)
        {
            fallback.Add(new SuitToDraw(model * 100, model, []));
            for (int n = 1; n <= 18; n++) fallback.Add(new SuitToDraw(model * 100 + n, model, [(n - 1) / 2 + 1]));
        }
        return fallback;
    }

    static IReadOnlyList<SuitToDraw> FromRows(List<Dictionary<string, string>> rows, string path)
    {
        var result = new List<SuitToDraw>();
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            if (!row.TryGetValue("suit", out var idText) || !int.TryParse(idText, out int id) || id <= 0)
                throw new InvalidDataException($"{path} row {i + 1}: no suit id");
            int model = id / 100;
            if (model is < 1 or > 3) throw new InvalidDataException($"{path} row {i + 1}: suit {id} belongs to no model 1-3");
            var types = id % 100 == 0 ? new List<int>() : Enumerable.Range(1, 9)
                .Where(t => row.TryGetValue(PartFields[t - 1], out var s) && s.Trim().Length > 0).ToList();
            if (id % 100 != 0 && types.Count == 0)
                throw new InvalidDataException($"{path} row {i + 1}: suit {id} fills no part slots");
            result.Add(new SuitToDraw(id, model, types));
        }
        return result;
    }

    static List<Dictionary<string, string>> ReadRows(string path)
    {
        var text = File.ReadAllText(path);
        if (path.EndsWith(".json", StringComparison.Ordinal))
        {
            var root = JsonNode.Parse(text);
            var array = root as JsonArray ?? root?["rows"] as JsonArray ?? throw new InvalidDataException($"{path}: expected a list of rows");
            return array.Select(r => ((JsonObject)r!).ToDictionary(kv => kv.Key, kv => kv.Value switch
            {
                null => "",
                JsonValue v when v.TryGetValue<string>(out var s) => s,
                JsonArray a => string.Join("|", a.Select(x => x?.ToString())),
                var other => other.ToString(),
            })).ToList();
        }
        char sep = path.EndsWith(".tsv", StringComparison.Ordinal) ? '\t' : ',';
        var lines = text.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.Length > 0).ToList();
        if (lines.Count == 0) return [];
        var header = lines[0].Split(sep);
        return lines.Skip(1).Select(l =>
        {
            var cells = l.Split(sep);
            return header.Select((h, i) => (h.Trim(), i < cells.Length ? cells[i].Trim() : "")).ToDictionary(x => x.Item1, x => x.Item2);
        }).ToList();
    }
}
