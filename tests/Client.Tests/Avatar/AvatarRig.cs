using System.Text;
using System.Text.Json.Nodes;
using Engine;

namespace Client.Tests;

/// <summary>
/// A headless run with the real asset loader over small suit bundles and the dress, model, suit and role tables read
/// from its package folder. Every suit draws the slots of <see cref="BaseSlots"/>; a part's atlas holds its own
/// slots' regions (with the exceptions noted at each suit), so a test can tell which atlas a slot shows.
/// </summary>
sealed class AvatarRig : IDisposable
{
    public static readonly string[] BaseSlots = ["pelvis", "torso", "arm_l", "face", "hat", "onepiece", "arm_r"];

    public readonly AssetLoaderRig Assets = new();
    readonly Func<ITableFileReader> _previousReader = TablePool.FileReader;
    public readonly List<string> Warnings = new();

    public HeadlessHost Host => Assets.Host;
    public List<string> Errors => Assets.Errors;

    public readonly List<SuitLine> Suits = new();
    public readonly List<DressLine> Dress = new();
    public readonly List<ModelInitLine> Models = new()
    {
        new() { model = 1, BaseSuitID = 100 },
        new() { model = 2, BaseSuitID = 200 },
        new() { model = 3, BaseSuitID = 300 },
    };
    public readonly List<RoleLine> Roles = new()
    {
        new() { ID = 1, icon = "role/role_1", desc = "一号" },
        new() { ID = 2, icon = "role/role_2", desc = "二号" },
        new() { ID = 3, icon = "role/role_3", desc = "三号" },
    };

    /// <summary>The default suits; <paramref name="change"/> may add or alter rows and bundles before the tables load.</summary>
    public AvatarRig(Action<AvatarRig>? change = null)
    {
        var chain = Log.Sink;
        Log.Sink = (level, line) =>
        {
            chain?.Invoke(level, line);
            if (level == LogLevel.Warning) Warnings.Add(line);
        };

        // Model 1: base 100 with every body slot; "hat" and "onepiece" start empty.
        BaseSuit(100);
        // A hat whose atlas also has a "face" region, which the base's must win.
        Part(103, 2, "hat", atlasRegions: ["hat", "face"]);
        // A part with a row and no bundles; one whose texture is not an image.
        Suits.Add(Row(104, "headwear", "hat"));
        Part(105, 2, "hat");
        Assets.WriteBundle(Assets.PackageDir, "avatar/suit105/front.png", Encoding.ASCII.GetBytes("not an image"));
        // Torsos: 107's atlas lacks "arm_r".
        Part(107, 4, "torso|arm_l|arm_r", atlasRegions: ["torso", "arm_l"]);
        Part(108, 4, "torso|arm_l|arm_r");
        Part(115, 8, "onepiece", drawsort: 1);
        // Two hats drawn from the very same files.
        Suits.Add(Row(120, "headwear", "hat", folder: "shared"));
        Suits.Add(Row(121, "headwear", "hat", folder: "shared"));
        WriteSuitBundles("shared", ["hat"], "front");
        // Model 2's base has a row but no bundles; model 3's base has no row at all.
        Suits.Add(Row(200, "ears", "ear_l"));
        Part(201, 1, "hat");
        foreach (var (id, mod, type, suit) in new[]
                 {
                     (1100, 1, 5, 100), (1103, 1, 2, 103), (1104, 1, 2, 104), (1105, 1, 2, 105), (1107, 1, 4, 107),
                     (1108, 1, 4, 108), (1115, 1, 8, 115), (1120, 1, 2, 120), (1121, 1, 2, 121), (1201, 2, 1, 201),
                 })
            Dress.Add(DressRow(id, mod, type, suit));

        change?.Invoke(this);
        WriteTable("suit", Suits);
        WriteTable("dress", Dress);
        WriteTable("model", Models);
        WriteTable("role", Roles);
        // The character panel opens crafting, which reads its recipes when first shown.
        WriteTable("compose", Array.Empty<ComposeLine>());
        TablePool.FileReader = () => new DirectTableFileReader(Assets.PackageDir);
        new GameObject("TablePool").AddComponent<TablePool>();
        Host.Step();
    }

    public void BaseSuit(int suit)
    {
        var row = Row(suit, "", "");
        row.ears = "ear_l|ear_r";
        row.headwear = "hat";
        row.torso = "torso|arm_l|arm_r";
        row.trouser = "pelvis";
        row.onepiece = "onepiece";
        Suits.Add(row);
        var defaults = BaseSlots.Select(s => (s, s is "hat" or "onepiece" ? null : s)).ToArray();
        foreach (var view in new[] { "front", "right" })
            WriteSuitBundles($"suit{suit}", BaseSlots.Where(s => s is not ("hat" or "onepiece")).ToArray(), view, defaults);
    }

    /// <summary>A clothing suit of one part type: its own slots shown by default, in its skin and (unless told) its atlas.</summary>
    public void Part(int suit, int type, string slots, string[]? atlasRegions = null, int drawsort = 0)
    {
        var field = type switch { 1 => "ears", 2 => "headwear", 4 => "torso", 5 => "trouser", 8 => "onepiece", _ => throw new ArgumentException("type") };
        var row = Row(suit, field, slots);
        row.drawsort = drawsort;
        Suits.Add(row);
        var own = slots.Split('|');
        foreach (var view in new[] { "front", "right" })
            WriteSuitBundles($"suit{suit}", own, view, BaseSlots.Select(s => (s, own.Contains(s) ? s : null)).ToArray(), atlasRegions ?? own);
    }

    static SuitLine Row(int suit, string field, string slots, string? folder = null)
    {
        folder ??= $"suit{suit}";
        var row = new SuitLine
        {
            suit = suit, skin = "default",
            front_json = $"avatar/{folder}/front.json", front_atlas = $"avatar/{folder}/front.atlas.txt", front_texture = $"avatar/{folder}/front.png",
            right_json = $"avatar/{folder}/right.json", right_atlas = $"avatar/{folder}/right.atlas.txt", right_texture = $"avatar/{folder}/right.png",
        };
        typeof(SuitLine).GetField(field)?.SetValue(row, slots);
        return row;
    }

    static DressLine DressRow(int id, int mod, int type, int suit) => new()
    {
        id = id, mod = mod, type = type, suit = suit,
        coin_7 = "1,1", coin_30 = "1,1", coin_full = "1,1", ticket_7 = "1,1", ticket_30 = "1,1", ticket_full = "1,1",
    };

    void WriteSuitBundles(string folder, string[] skinSlots, string view, (string Slot, string? Default)[]? slots = null,
        string[]? atlasRegions = null)
    {
        slots ??= BaseSlots.Select(s => (s, skinSlots.Contains(s) ? s : null)).ToArray();
        var tag = $"{folder}-{view}";
        Assets.WriteBundle(Assets.PackageDir, $"avatar/{folder}/{view}.json", Encoding.UTF8.GetBytes(Document(tag, slots, skinSlots)));
        Assets.WriteBundle(Assets.PackageDir, $"avatar/{folder}/{view}.atlas.txt", Encoding.UTF8.GetBytes(AtlasText(tag, atlasRegions ?? skinSlots)));
        Assets.WriteBundle(Assets.PackageDir, $"avatar/{folder}/{view}.png", AssetLoaderRig.Png3x2);
    }

    /// <summary>A skeleton document of one bone; each skin slot has one region attachment named after the slot.</summary>
    public static string Document(string tag, (string Slot, string? Default)[] slots, string[] skinSlots)
    {
        var skin = new JsonObject();
        foreach (var s in skinSlots) skin[s] = new JsonObject { [s] = new JsonObject { ["width"] = 10, ["height"] = 10 } };
        var doc = new JsonObject
        {
            ["skeleton"] = new JsonObject { ["name"] = tag },
            ["bones"] = new JsonArray(new JsonObject { ["name"] = "root" }),
            ["slots"] = new JsonArray(slots.Select(s =>
            {
                var slot = new JsonObject { ["name"] = s.Slot, ["bone"] = "root" };
                if (s.Default != null) slot["attachment"] = s.Default;
                return (JsonNode)slot;
            }).ToArray()),
            ["skins"] = new JsonObject { ["default"] = skin },
            ["animations"] = new JsonObject { ["idel"] = new JsonObject(), ["run"] = new JsonObject() },
        };
        return SkeletonJson.Write(doc);
    }

    /// <summary>One page named after the suit and view, so a region tells which atlas it came from.</summary>
    public static string AtlasText(string tag, IEnumerable<string> regions)
    {
        var text = new StringBuilder($"page {tag}.png\nsize 64 64\n");
        int i = 0;
        foreach (var r in regions)
        {
            text.Append($"region {r}\nxy {i % 16 * 4} {i / 16 * 4}\nsize 4 4\n");
            i++;
        }
        return text.ToString();
    }

    void WriteTable<T>(string name, IEnumerable<T> rows) where T : class =>
        Assets.WriteFile(Assets.PackageDir, $"Table/{name}.bytes", TableWriter.Encode(rows));

    /// <summary>A builder on a new object, as the screens hold one.</summary>
    public AssembleToy NewToy(string name = "toy") => new GameObject(name).AddComponent<AssembleToy>();

    /// <summary>The page name of the atlas a slot's attachment draws from, or null for an empty slot.</summary>
    public static string? PageOf(AssembleToy toy, string slot) =>
        toy.skeletonAnimation?.Skeleton?.FindSlot(slot)?.Attachment?.Region?.Origin.Atlas.PageName;

    public void StepUntilIdle() => Assets.StepUntilIdle();

    public void Dispose()
    {
        TablePool.FileReader = _previousReader;
        Assets.Dispose();
    }
}
