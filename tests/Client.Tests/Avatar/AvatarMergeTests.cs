/*
 * Checks AvatarMerge.Merge, which changes a base skeleton document in place by taking slot
 * defaults, skin entries, deform timelines and slot order from the worn parts. Each named case
 * gives a base document, a list of parts and a check on the merged result. The Merge theory parses
 * the base afresh and clones the parts, so cases can share the static ones. Parts are merged in
 * list order, each onto the result of the one before, and small helpers read the result back as
 * text.
 */
using System.Text.Json.Nodes;
using Engine;
using Type = AssembleToy.ComponentType;

namespace Client.Tests;

/// <summary>The document merge on its own, over hand-written documents (single quotes stand for double ones).</summary>
public class AvatarMergeTests
{
    // Torso after pelvis; hat and one-piece start empty; idle deforms the torso, left arm and face.
    const string Base = """
        {'slots':[{'name':'pelvis','attachment':'pelvis'},{'name':'torso','attachment':'torso'},{'name':'arm_l','attachment':'arm_l'},
                  {'name':'face','attachment':'face'},{'name':'hat'},{'name':'onepiece'},{'name':'arm_r','attachment':'arm_r'}],
         'skins':{'default':{'pelvis':{'pelvis':{'by':'base'}},'torso':{'torso':{'by':'base'}},'arm_l':{'arm_l':{'by':'base'}},
                             'face':{'face':{'by':'base'}},'arm_r':{'arm_r':{'by':'base'}}}},
         'animations':{'idel':{'deform':{'default':{'torso':{'torso':['base']},'arm_l':{'arm_l':['base']},'face':{'face':['base']}}}},
                       'run':{}}}
        """;

    /// <summary>
    /// The arm between torso and pelvis tells a move from a swap: moving the torso right after the
    /// pelvis gives arm_l,pelvis,torso, while a swap would give pelvis,arm_l,torso.
    /// </summary>
    const string TorsoFirst = """
        {'slots':[{'name':'torso','attachment':'torso'},{'name':'arm_l'},{'name':'pelvis','attachment':'pelvis'},{'name':'onepiece'}],
         'skins':{'default':{}},'animations':{}}
        """;

    /// <summary>
    /// Replaces every single quote, so no name or value in these documents may contain an
    /// apostrophe.
    /// </summary>
    static JsonObject J(string text) => SkeletonJson.Parse(text.Replace('\'', '"'));

    /// <summary>
    /// The slots argument lists the slots the part governs, separated by bars; null leaves the
    /// column unset. Only the three types in the switch get a column. Parse comes last so that it
    /// sees the filled row, and 900 plus the type keeps the suit number apart from the base's 100.
    /// </summary>
    static AvatarMerge.Part P(Type type, string? slots, string document, int drawsort = 0)
    {
        var row = new SuitLine { suit = 900 + (int)type, skin = "default", drawsort = drawsort };
        switch (type)
        {
            case Type.Headwear: row.headwear = slots; break;
            case Type.Torso: row.torso = slots; break;
            case Type.OnePiece: row.onepiece = slots; break;
        }
        row.Parse();
        return new AvatarMerge.Part(type, row, J(document));
    }

    /// <summary>
    /// Deforms both animations with different texts, so a check can tell which one was copied. The
    /// base's run has no deform at all.
    /// </summary>
    static readonly AvatarMerge.Part Hat = P(Type.Headwear, "hat", """
        {'slots':[{'name':'hat','attachment':'hat'}],'skins':{'default':{'hat':{'hat':{'by':'hat'}}}},
         'animations':{'idel':{'deform':{'default':{'hat':{'hat':['hat']}}}},'run':{'deform':{'default':{'hat':{'hat':['hat run']}}}}}}
        """);

    // Its own torso name, an arm_r slot with no default, no arm_l skin entry, and no deform at all.
    static readonly AvatarMerge.Part Torso = P(Type.Torso, "torso|arm_l|arm_r", """
        {'slots':[{'name':'torso','attachment':'torso2'},{'name':'arm_l','attachment':'arm_l'},{'name':'arm_r'}],
         'skins':{'default':{'torso':{'torso2':{'by':'torso'}},'arm_r':{'arm_r':{'by':'torso'}}}},'animations':{'idel':{},'run':{}}}
        """);

    /// <summary>
    /// Against the base, which deforms torso, left arm and face, this covers three outcomes: torso
    /// is in both, arm_r only here, and arm_l is governed by the part but has no timeline in it.
    /// </summary>
    static readonly AvatarMerge.Part TorsoDeforming = P(Type.Torso, "torso|arm_l|arm_r", """
        {'slots':[{'name':'torso','attachment':'torso'},{'name':'arm_l','attachment':'arm_l'},{'name':'arm_r','attachment':'arm_r'}],
         'skins':{'default':{}},
         'animations':{'idel':{'deform':{'default':{'torso':{'torso':['part']},'arm_r':{'arm_r':['part']}}}},'run':{}}}
        """);

    static AvatarMerge.Part OnePiece(int drawsort) => P(Type.OnePiece, "onepiece",
        "{'slots':[{'name':'onepiece','attachment':'onepiece'}],'skins':{'default':{}},'animations':{}}", drawsort);

    static string Order(JsonObject doc) => string.Join(",", ((JsonArray)doc["slots"]!).Select(s => (string)s!["name"]!));
    /// <summary>
    /// First throws if the slot is gone, so a null result always means a slot without a default.
    /// </summary>
    static string? Default(JsonObject doc, string slot) =>
        (string?)((JsonArray)doc["slots"]!).First(s => (string)s!["name"]! == slot)!["attachment"];
    /// <summary>
    /// Null when the skin has no entry for the slot; otherwise compact JSON, in which the order of
    /// the keys counts too.
    /// </summary>
    static string? Skin(JsonObject doc, string slot) => doc["skins"]!["default"]![slot]?.ToJsonString();
    /// <summary>
    /// An unknown animation throws, while null means that the animation exists but has no deform
    /// timelines.
    /// </summary>
    static JsonNode? Deform(JsonObject doc, string animation) => doc["animations"]![animation]!["deform"];
    static string? DeformOf(JsonObject doc, string slot) => Deform(doc, "idel")?["default"]?[slot]?.ToJsonString();

    /// <summary>
    /// A null BaseDocument stands for the shared Base.
    /// </summary>
    public record MergeCase(string? BaseDocument, AvatarMerge.Part[] Parts, Action<JsonObject> Check);

    static readonly Dictionary<string, MergeCase> Cases = new()
    {
        ["a part's default fills an empty base slot and its skin entry is taken"] = new(null, [Hat], d =>
        {
            Assert.Equal("hat", Default(d, "hat"));
            Assert.Equal("""{"hat":{"by":"hat"}}""", Skin(d, "hat"));
        }),
        ["a base slot keeps its own default while its skin entry becomes the part's"] = new(null, [Torso], d =>
        {
            // The part's default is torso2, yet the slot keeps the base's name. The skin entry is
            // replaced whole, so the base's own torso key is gone from it.
            Assert.Equal("torso", Default(d, "torso"));
            Assert.Equal("""{"torso2":{"by":"torso"}}""", Skin(d, "torso"));
        }),
        ["a part slot without a default empties the base slot"] = new(null, [Torso], d => Assert.Null(Default(d, "arm_r"))),
        ["a slot missing from the part's skin keeps the base entry"] = new(null, [Torso], d =>
            Assert.Equal("""{"arm_l":{"by":"base"}}""", Skin(d, "arm_l"))),
        ["one-piece with drawsort 1: a torso after the pelvis moves right before it"] = new(null, [OnePiece(1)], d =>
            Assert.Equal("torso,pelvis,arm_l,face,hat,onepiece,arm_r", Order(d))),
        ["one-piece with drawsort 1: a torso before the pelvis moves right after it"] = new(TorsoFirst, [OnePiece(1)], d =>
            Assert.Equal("arm_l,pelvis,torso,onepiece", Order(d))),
        ["one-piece with another drawsort keeps the order"] = new(null, [OnePiece(0)], d =>
            Assert.Equal("pelvis,torso,arm_l,face,hat,onepiece,arm_r", Order(d))),
        ["a part without deform timelines drops the base's, and those an earlier part merged"] = new(null, [Hat, Torso], d =>
        {
            // Torso has both animations but no deform in either. In idel that removes the entries
            // of the base and of Hat; in run it removes what Hat had brought in just before.
            Assert.Null(Deform(d, "idel"));
            Assert.Null(Deform(d, "run"));
        }),
        ["a base animation without deform timelines takes the part's whole"] = new(null, [Hat], d =>
            Assert.Equal("""{"default":{"hat":{"hat":["hat run"]}}}""", Deform(d, "run")!.ToJsonString())),
        ["a part whose deform lacks the skin removes that skin"] = new(null,
            [P(Type.Headwear, "hat", "{'slots':[{'name':'hat'}],'skins':{},'animations':{'idel':{'deform':{'other':{}}},'run':{}}}")],
            d => Assert.Equal("{}", Deform(d, "idel")!.ToJsonString())),
        ["a base deform without the part's skin takes the part's entry"] = new(
            "{'slots':[{'name':'hat'}],'skins':{'default':{}},'animations':{'idel':{'deform':{'other':{'x':1}}}}}", [Hat],
            d => Assert.Equal("""{"other":{"x":1},"default":{"hat":{"hat":["hat"]}}}""", Deform(d, "idel")!.ToJsonString())),
        ["deform per mapped slot: replaced, added, removed; unmapped slots untouched"] = new(null, [TorsoDeforming], d =>
        {
            // The torso timeline is replaced, arm_r is added, and arm_l is removed because the
            // part governs that slot without deforming it. The face is not among the part's slots,
            // so it keeps the base's timeline.
            Assert.Equal("""{"torso":["part"]}""", DeformOf(d, "torso"));
            Assert.Equal("""{"arm_r":["part"]}""", DeformOf(d, "arm_r"));
            Assert.Null(DeformOf(d, "arm_l"));
            Assert.Equal("""{"face":["base"]}""", DeformOf(d, "face"));
        }),
        ["a suit with no slots for the part type changes no slot, yet its deform rules apply"] = new(null,
            [P(Type.Headwear, null, "{'slots':[{'name':'hat','attachment':'hat'}],'skins':{'default':{'hat':{'hat':{}}}},'animations':{'idel':{},'run':{}}}")],
            d =>
            {
                // The part offers a hat default and a skin entry, but with no governed slots
                // neither is taken. Its idel has no deform, and that alone still drops the base's.
                Assert.Null(Default(d, "hat"));
                Assert.Null(Skin(d, "hat"));
                Assert.Null(Deform(d, "idel"));
            }),
    };

    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Merge(string name)
    {
        var c = Cases[name];
        // Parsed again for each case because Merge writes into the document it is given.
        var doc = J(c.BaseDocument ?? Base);
        // Hat and Torso are static and used by several cases, so each run works on clones and
        // cannot pass changes on to another.
        var parts = c.Parts.Select(p => p with { Document = (JsonObject)p.Document.DeepClone() }).ToList();
        var before = parts.Select(p => p.Document.ToJsonString()).ToList();
        AvatarMerge.Merge(doc, new SuitLine { suit = 100, skin = "default" }, parts);
        c.Check(doc);
        // Parts lend their entries; their own documents stay as they were.
        Assert.Equal(before, parts.Select(p => p.Document.ToJsonString()));
    }
}
