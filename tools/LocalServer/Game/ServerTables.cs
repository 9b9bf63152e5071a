/*
 * Reads and decodes the tables during construction, so a missing file or an empty decision table
 * surfaces as an exception there and no instance is handed out. Each table passes through one
 * local reader that turns its bytes into an array of rows; some rows are then parsed in place, and
 * the result is kept either as an array in decoded order or as a map built by ByKey. Lookups such
 * as the ledger's then work on these maps without touching the disk. The achievement test and the
 * pair parser are static and need no loaded tables.
 */
namespace LocalServer;

/// <summary>
/// The configuration tables the server prices and rewards by: the same built files the client reads, decoded with
/// the client's parser and post-processed as the client's tables do, without the engine's loader.
/// </summary>
public sealed class ServerTables
{
    /// <summary>
    /// Row 0 of its table; further rows are ignored.
    /// </summary>
    public DecisionLine Decision { get; }
    public IReadOnlyDictionary<int, ItemLine> Items { get; }
    public IReadOnlyDictionary<int, ShopItemLine> Shop { get; }
    public IReadOnlyDictionary<int, ComposeLine> Compose { get; }
    public IReadOnlyDictionary<int, DressLine> Dress { get; }
    public IReadOnlyDictionary<int, ModelInitLine> Models { get; }
    public IReadOnlyDictionary<int, RoleLine> Roles { get; }
    public IReadOnlyList<TaskLine> Tasks { get; }
    /// <summary>
    /// Indexes the same row objects as Tasks. If two rows share an ID, Tasks lists both while this
    /// map holds one.
    /// </summary>
    public IReadOnlyDictionary<int, TaskLine> TaskById { get; }
    public IReadOnlyList<InteractionLine> Interactions { get; }
    public IReadOnlyDictionary<int, MessageLine> Messages { get; }
    public IReadOnlyList<SignLine> Sign { get; }
    public IReadOnlyList<ExpLine> Exp { get; }
    public IReadOnlyList<LevelLine> Levels { get; }
    public IReadOnlyDictionary<int, EndlessLine> Endless { get; }
    public IReadOnlyDictionary<int, AssortLine> Assort { get; }

    /// <param name="platformDir">The platform folder holding <c>Table/&lt;name&gt;.bytes</c>.</param>
    public ServerTables(string platformDir)
    {
        var reader = new DirectTableFileReader(platformDir);
        T[] Read<T>(string name) where T : class, new()
        {
            // Filled by the callback, which has to run before LoadFile returns: bytes still null
            // at the check below count as a missing file.
            byte[]? bytes = null;
            reader.LoadFile($"Table/{name}.bytes", name, null, (_, _, _, b) => bytes = b);
            if (bytes == null) throw new FileNotFoundException($"table '{name}' is missing under {platformDir}/Table (run ./tools/build-content.sh)");
            return TableParser.Decode<T>(bytes, name);
        }

        var decision = Read<DecisionLine>("decision");
        Decision = decision.Length > 0 ? decision[0] : throw new InvalidDataException("table 'decision' has no rows");
        var items = Read<ItemLine>("item");
        // Rows are class instances, so what Parse changes in them is also seen through the map
        // built next.
        foreach (var row in items) row.Parse();
        Items = ByKey(items, r => r.ID);
        var shop = Read<ShopItemLine>("shopitem");
        foreach (var row in shop) row.Parse();
        Shop = ByKey(shop, r => r.ID);
        Compose = ByKey(Read<ComposeLine>("compose"), r => r.ID);
        Dress = ByKey(Read<DressLine>("dress"), r => r.id);
        Models = ByKey(Read<ModelInitLine>("model"), r => r.model);
        Roles = ByKey(Read<RoleLine>("role"), r => r.ID);
        Tasks = Read<TaskLine>("task");
        TaskById = ByKey(Tasks, r => r.ID);
        var interactions = Read<InteractionLine>("Interaction");
        foreach (var row in interactions) row.Parse();
        Interactions = interactions;
        Messages = ByKey(Read<MessageLine>("message"), r => r.id);
        Sign = Read<SignLine>("sign");
        Exp = Read<ExpLine>("exp");
        Levels = Read<LevelLine>("mission");
        Endless = ByKey(Read<EndlessLine>("endless"), r => r.id);
        Assort = ByKey(Read<AssortLine>("assort"), r => r.ID);
    }

    // A key met twice maps to the later row, as the client's tables do.
    static Dictionary<int, T> ByKey<T>(IEnumerable<T> rows, Func<T, int> key)
    {
        var map = new Dictionary<int, T>();
        foreach (var row in rows) map[key(row)] = row;
        return map;
    }

    /// <summary>
    /// The lower bound is exclusive: 20000 is not an achievement, 20001 and 29999 are.
    /// </summary>
    public static bool IsAchievement(int taskId) => taskId is > 20000 and <= 29999;

    /// <summary>"a,b|c,d" as (item, count) pairs; "0" or empty gives none.</summary>
    public static List<(int id, long count)> Pairs(string? text)
    {
        var list = new List<(int, long)>();
        if (string.IsNullOrWhiteSpace(text) || text.Trim() == "0") return list;
        foreach (var piece in text.Split('|', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = piece.Split(',');
            // Malformed pieces and id 0 are skipped without an error, while zero or negative
            // counts pass and repeated ids stay separate: "5,2|7|0,3|5,1" gives (5, 2) and (5, 1).
            if (parts.Length == 2 && int.TryParse(parts[0], out var id) && long.TryParse(parts[1], out var n) && id != 0) list.Add((id, n));
        }
        return list;
    }
}
