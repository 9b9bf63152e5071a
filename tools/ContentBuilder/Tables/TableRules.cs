/*
 * Checks the loaded table rows against rules that field types cannot express, and appends a
 * message to the errors list handed in for each fault. CheckAll is the entry point: it looks for
 * repeated keys in each catalogued table, then runs the checks table by table. The table methods
 * walk their rows and lean on small shared checks for references, ranges, lists and paths, which
 * end in one of the two Fail methods. A fault does not stop the run, so one pass gathers faults
 * from many rows. The rows are only read, and success shows as nothing added to the errors list.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Engine;

/// <summary>
/// What our own data must satisfy beyond field types: unique keys, references between tables, the texts that the
/// client's post-processing splits, asset paths that stay inside their root, and the rows other code relies on.
/// Each fault names the table, the row and the field.
/// </summary>
public sealed partial class TableRules(TableSet tables, List<string> errors)
{
    /// <summary>The base skeleton's slots; a suit's part texts may only name these.</summary>
    public static readonly string[] SkeletonSlots =
    {
        "hair_back", "leg_l", "leg_r", "shoe_l", "shoe_r", "pelvis", "torso", "arm_l", "hand_l", "head", "ear_l", "ear_r",
        "face", "hair_front", "hat", "onepiece", "arm_r", "hand_r", "handitem",
    };

    /// <summary>Items the game's code names by id: gold, diamonds, the stamina items, stamina and exp.</summary>
    static readonly int[] RequiredItems = { 1, 2, 20, 21, 22, 24, 25 };

    /// <summary>Skills the planets' code knows by id.</summary>
    static readonly int[] RequiredSkills = { 999, 1001, 1002, 1003, 1004, 1005, 1006, 1007, 1008, 1009, 1010, 1012 };

    public void CheckAll()
    {
        // Rows gives an empty list for a table that was not loaded, so such a table passes here
        // and shows up only through references to it, required ids or the decision row count.
        foreach (var entry in TableCatalogue.All) UniqueKeys(entry.Name);
        Items();
        Compose();
        Decision();
        Dress();
        Levels();
        Endless();
        Scenes();
        Models();
        Suits();
        ShopItems();
        Tasks();
        Messages();
        foreach (var (at, row) in tables.Of<AssortLine>("assort")) AssetPath(at, "icon", row.icon);
        foreach (var (at, row) in tables.Of<BallLine>("Ball")) AssetPath(at, "icon", row.icon);
        foreach (var (at, row) in tables.Of<ExpLine>("exp")) AssetPath(at, "icon", row.icon);
        foreach (var (at, row) in tables.Of<RoleLine>("role")) AssetPath(at, "icon", row.icon);
        // IntList is called only for the faults it reports; the parsed numbers are dropped. An
        // empty feel is a fault, since its single empty piece is not an integer.
        foreach (var (at, row) in tables.Of<InteractionLine>("Interaction")) { Required(at, "dose", row.dose); IntList(at, "feel", row.feel, '|'); }
        // A letter's own ID doubles as a reference: it must equal the key of a mission row.
        foreach (var (at, row) in tables.Of<LetterLine>("letter")) Ref(at, "ID", row.ID, "mission");
        foreach (var (at, row) in tables.Of<SignLine>("sign")) { Ref(at, "item", row.item, "item"); AtLeast(at, "num", row.num, 1); }
        foreach (var (at, row) in tables.Of<Skill>("Skill")) { AssetPath(at, "icon", row.icon); AtLeast(at, "time", row.time, 0); }
        // A missing skill has no row to point at, so the fault names only the table and the id.
        foreach (var id in RequiredSkills)
            if (!tables.Has("Skill", id)) Fail($"table 'Skill': the planets need skill {id}");
    }

    /// <summary>
    /// Remembers the first row that used each key and reports the later ones against it. If rows 2,
    /// 5 and 9 share key 20, rows 5 and 9 are both reported as clashing with row 2.
    /// </summary>
    void UniqueKeys(string table)
    {
        var seen = new Dictionary<int, int>();
        foreach (var at in tables.Rows(table))
        {
            if (seen.TryGetValue(at.Key, out var first)) Fail($"{at.Where}: key {at.Key} is already used by row {first}");
            else seen[at.Key] = at.Number;
        }
    }

    void Items()
    {
        foreach (var (at, row) in tables.Of<ItemLine>("item"))
        {
            Required(at, "name", row.name);
            AssetPath(at, "icon", row.icon);
            AtLeast(at, "group_max", row.group_max, 1);
            InRange(at, "bag", row.bag, 0, 3);
            // At least one code is needed, because an empty text fails to parse. "1|7" parses, and
            // then only 7 is reported. A text that does not parse gives an empty list, so the loop
            // adds no further fault.
            foreach (var code in IntList(at, "operation", row.operation, '|'))
                if (code < 0 || code > 6) Fail(at, "operation", $"code {code} is not 0 to 6");
            // 0 means the item points to no other item; any other value must be an item key.
            if (row.other != 0) Ref(at, "other", row.other, "item");
        }
        foreach (var id in RequiredItems)
            if (!tables.Has("item", id)) Fail($"table 'item': item {id} is named by the game's code and must exist");
    }

    void Compose()
    {
        foreach (var (at, row) in tables.Of<ComposeLine>("compose"))
        {
            Required(at, "name", row.name);
            AssetPath(at, "icon", row.icon);
            Ref(at, "get_item", row.get_item, "item");
            InRange(at, "type", row.type, 1, 2);
            AtLeast(at, "coin", row.coin, 0);
            // The exact text "0" marks an unused ingredient place and is skipped. Anything else
            // must be a pair, so "20,3" asks for 3 of item 20, while an absent or empty text is a
            // fault.
            foreach (var (field, text) in new[] { ("need_item1", row.need_item1), ("need_item2", row.need_item2), ("need_item3", row.need_item3), ("need_item4", row.need_item4) })
                if (text != "0") ItemAmount(at, field, text, ',');
        }
    }

    void Decision()
    {
        var rows = tables.Rows("decision");
        // A wrong row count does not end the check: the rows that do exist are still examined
        // below.
        if (rows.Count != 1) Fail($"table 'decision': must hold exactly one row, found {rows.Count}");
        foreach (var (at, row) in tables.Of<DecisionLine>("decision"))
        {
            var rate = IntList(at, "change_rate", row.change_rate, '|');
            // A text that does not parse comes back as an empty list, so it earns this fault as
            // well as the one from IntList.
            if (rate.Count != 2 || rate.Any(v => v <= 0)) Fail(at, "change_rate", "needs two positive integers: diamonds paid|gold received");
            foreach (var id in IntList(at, "donate_item", row.donate_item, '|')) Ref(at, "donate_item", id, "item");
            AtLeast(at, "physical_max", row.physical_max, 1);
            AtLeast(at, "recovery_time", row.recovery_time, 1);
            AtLeast(at, "reduce", row.reduce, 0);
            AtLeast(at, "change_num", row.change_num, 0);
        }
    }

    void Dress()
    {
        foreach (var (at, row) in tables.Of<DressLine>("dress"))
        {
            Required(at, "name", row.name);
            Ref(at, "mod", row.mod, "model");
            InRange(at, "type", row.type, 1, 9);
            // Suit 0 means the piece belongs to no suit, and both suit checks are skipped.
            if (row.suit != 0)
            {
                Ref(at, "suit", row.suit, "suit");
                var suit = tables.Find<SuitLine>("suit", row.suit);
                // A missing suit was already reported by Ref, so null is passed over here. The
                // suit must fill the part that matches the dress type: type 4 needs its torso
                // text. A type outside 1 to 9 has no part text and so is reported here too.
                if (suit != null && string.IsNullOrEmpty(PartText(suit, row.type)))
                    Fail(at, "suit", $"suit {row.suit} has no slots for part type {row.type}");
            }
            // Null is tested before the prefix is added, because "fashion/" + null is just
            // "fashion/" and would be reported as a bad path instead of an absent value. An empty
            // pic does reach AssetPath and fails there on its empty last piece.
            if (row.pic == null) Fail(at, "pic", "is absent");
            else AssetPath(at, "pic", "fashion/" + row.pic);
            // Unlike the ingredients of compose, a price has no "0" escape: all six must be an
            // item id and a count of at least 1.
            foreach (var (field, text) in new[] { ("coin_7", row.coin_7), ("coin_30", row.coin_30), ("coin_full", row.coin_full), ("ticket_7", row.ticket_7), ("ticket_30", row.ticket_30), ("ticket_full", row.ticket_full) })
                ItemAmount(at, field, text, ',');
        }
    }

    void Levels()
    {
        int expected = 1;
        foreach (var (at, row) in tables.Of<LevelLine>("mission"))
        {
            // The level map and the server count level ids from 1 in row order.
            if (row.ID != expected) Fail(at, "ID", $"must be {expected}: level ids count from 1 in row order");
            // Counts rows and does not resume from the id found, so one gap marks the rows after
            // it too. Ids 1, 2, 4, 5 give "must be 3" on the third row and "must be 4" on the
            // fourth.
            expected++;
            Required(at, "name", row.name);
            AssetPath(at, "icon", row.icon);
            Ref(at, "scene", row.scene, "scene");
            AtLeast(at, "level_time", row.level_time, 1);
            AtLeast(at, "chapter", row.chapter, 1);
            Positive(at, "speed_1", row.speed_1);
            Positive(at, "speed_2", row.speed_2);
            AtLeast(at, "long_jump", row.long_jump, 0);
        }
    }

    void Endless()
    {
        foreach (var (at, row) in tables.Of<EndlessLine>("endless"))
        {
            Ref(at, "scene", row.scene, "scene");
            Positive(at, "time", row.time);
            Positive(at, "ball_speed", row.ball_speed);
            // A tier's speed replaces the planets' own: a planet at 0 or less would never reach the field.
            foreach (var (field, speed) in new[] { ("increase_s_1", row.increase_s_1), ("increase_s_2", row.increase_s_2), ("increase_s_3", row.increase_s_3), ("increase_s_4", row.increase_s_4), ("increase_s_5", row.increase_s_5) })
                Positive(at, field, speed);
            AtLeast(at, "ball_time", row.ball_time, 0);
            var thresholds = new[] { row.increase_1, row.increase_2, row.increase_3, row.increase_4, row.increase_5 };
            // Each threshold is compared with the one before it, and equal values fail. With 100,
            // 200, 200, 300, 400 the fault lands on increase_3. The first threshold has nothing
            // before it and is not checked alone.
            for (int i = 1; i < thresholds.Length; i++)
                if (thresholds[i] <= thresholds[i - 1]) Fail(at, $"increase_{i + 1}", "score thresholds must rise");
        }
    }

    void Scenes()
    {
        foreach (var (at, row) in tables.Of<SceneLine>("scene"))
        {
            var layers = new (string, string?)[]
            {
                ("layer1_front", row.layer1_front), ("layer1_rear", row.layer1_rear), ("layer2_front", row.layer2_front), ("layer2_rear", row.layer2_rear),
                ("layer3_front", row.layer3_front), ("layer3_rear", row.layer3_rear), ("layer4_front", row.layer4_front), ("layer4_rear", row.layer4_rear),
                ("layer5_front", row.layer5_front), ("layer5_rear", row.layer5_rear), ("layer6_front", row.layer6_front), ("layer6_rear", row.layer6_rear),
                ("platform", row.platform), ("elevator", row.elevator),
            };
            // An empty layer or sprite is allowed: the stage hides it.
            foreach (var (field, path) in layers)
                if (!string.IsNullOrEmpty(path)) AssetPath(at, field, path);
            // An empty or absent colour is accepted. "#FF8800" passes, while the short form "#F80"
            // is refused.
            foreach (var (field, colour) in new[] { ("ballline_color", row.ballline_color), ("layer1_colour", row.layer1_colour), ("layer2_colour", row.layer2_colour) })
                if (!string.IsNullOrEmpty(colour) && !HtmlColour().IsMatch(colour)) Fail(at, field, $"\"{colour}\" is not #RRGGBB or #RRGGBBAA");
        }
    }

    void Models()
    {
        foreach (var (at, row) in tables.Of<ModelInitLine>("model"))
        {
            // Suits refer to no model, but each model needs an existing suit, so 0 passes only if
            // the suit table has a row with key 0.
            Ref(at, "BaseSuitID", row.BaseSuitID, "suit");
            AtLeast(at, "price", row.price, 0);
        }
    }

    void Suits()
    {
        foreach (var (at, row) in tables.Of<SuitLine>("suit"))
        {
            Required(at, "skin", row.skin);
            // All six paths are required; an empty one is a fault here, unlike the scene layers.
            foreach (var (field, path) in new[] { ("front_json", row.front_json), ("front_atlas", row.front_atlas), ("front_texture", row.front_texture), ("right_json", row.right_json), ("right_atlas", row.right_atlas), ("right_texture", row.right_texture) })
                AssetPath(at, field, path);
            // Runs over the part types that PartText and PartField know; a new part type needs
            // this bound and both of them changed together.
            for (int type = 1; type <= 9; type++)
            {
                var text = PartText(row, type);
                // A suit need not dress every part, so an empty text is no fault here. Dress
                // reports it when a dress row relies on that part.
                if (string.IsNullOrEmpty(text)) continue;
                // Slot names must match exactly, case included. "arm_l|arm_r" passes, while
                // "arm_l|" fails on the empty piece after the separator.
                foreach (var slot in text.Split('|'))
                    if (Array.IndexOf(SkeletonSlots, slot) < 0) Fail(at, PartField(type), $"\"{slot}\" is not a slot of the base skeleton");
            }
        }
    }

    void ShopItems()
    {
        foreach (var (at, row) in tables.Of<ShopItemLine>("shopitem"))
        {
            Ref(at, "itemID", row.itemID, "item");
            InRange(at, "shop", row.shop, 1, 3);
            AtLeast(at, "num", row.num, 1);
            AssetPath(at, "icon", row.icon);
            var change = IntList(at, "change", row.change, ',');
            // Both numbers are read by position below, so a list of any other length must stop
            // here. A text that does not parse arrives as an empty list and is reported a second
            // time.
            if (change.Count != 2) { Fail(at, "change", "needs a currency id and a price"); continue; }
            // A currency id of -1 is accepted without an item behind it. "2,50" means a price of
            // 50 in item 2, which must exist.
            if (change[0] != -1) Ref(at, "change", change[0], "item");
            AtLeast(at, "change", change[1], 1);
        }
    }

    void Tasks()
    {
        foreach (var (at, row) in tables.Of<TaskLine>("task"))
        {
            // 20000 would be an achievement to one reader of the id and a daily task to another.
            if (row.ID is < 10000 or > 29999 or 20000) Fail(at, "ID", "daily tasks are 10000-19999, achievements 20001-29999");
            Required(at, "name", row.name);
            AtLeast(at, "numb", row.numb, 1);
            // 0 means no task follows; otherwise the next task must exist in this same table.
            if (row.next != 0) Ref(at, "next", row.next, "task");
            // Only a task with a stage other than 0 needs a medal icon. Null is tested before the
            // prefix is added, so that it is reported as absent.
            if (row.stage != 0)
            {
                if (row.medal_icon == null) Fail(at, "medal_icon", "is absent");
                else AssetPath(at, "medal_icon", "UI/medal/" + row.medal_icon);
            }
            if (row.getitem == null) { Fail(at, "getitem", "is absent"); continue; }
            // Rewards are split twice, first by '|' and then by ','. "1,500|2,5" gives 500 of item
            // 1 and 5 of item 2. An empty text still yields one empty reward, which ItemAmount
            // reports.
            foreach (var reward in row.getitem.Split('|')) ItemAmount(at, "getitem", reward, ',');
        }
    }

    void Messages()
    {
        foreach (var (at, row) in tables.Of<MessageLine>("message"))
        {
            Required(at, "content", row.content);
            if (row.id is 1 or 999 or 1001) Fail(at, "id", $"type {row.id} is never looked up in this table");
            // Both fields may be empty for a message that carries no items. That is settled before
            // IntList, which would report an empty text as a fault.
            var ids = string.IsNullOrEmpty(row.itemid) ? new List<int>() : IntList(at, "itemid", row.itemid, '|');
            var nums = string.IsNullOrEmpty(row.itemnum) ? new List<int>() : IntList(at, "itemnum", row.itemnum, '|');
            // The two lists must be equally long: "1|2" needs two counts, such as "100|5". If one
            // list fails to parse it counts as 0 long, so this fault may follow the parse fault.
            if (ids.Count != nums.Count) Fail(at, "itemnum", $"has {nums.Count} counts for {ids.Count} items");
            foreach (var id in ids) Ref(at, "itemid", id, "item");
        }
    }

    // ---- shared checks ----

    static string? PartText(SuitLine row, int type) => type switch
    {
        1 => row.ears, 2 => row.headwear, 3 => row.hairstyle, 4 => row.torso, 5 => row.trouser,
        6 => row.shoe, 7 => row.hand, 8 => row.onepiece, 9 => row.handitem, _ => null,
    };

    /// <summary>
    /// The blank first entry lets a type from 1 to 9 index the array directly. The order must match
    /// PartText, or a fault would name the wrong field; a type beyond 9 would throw.
    /// </summary>
    static string PartField(int type) => new[] { "", "ears", "headwear", "hairstyle", "torso", "trouser", "shoe", "hand", "onepiece", "handitem" }[type];

    /// <summary>"item id{sep}count" with a known item and a positive count.</summary>
    void ItemAmount(SourceRow at, string field, string? text, char separator)
    {
        var pieces = IntList(at, field, text, separator);
        // An empty list means IntList has already reported the fault, since splitting a text
        // yields at least one piece.
        if (pieces.Count == 0) return;
        if (pieces.Count != 2) { Fail(at, field, $"\"{text}\" must be an item id and a count separated by '{separator}'"); return; }
        Ref(at, field, pieces[0], "item");
        AtLeast(at, field, pieces[1], 1);
    }

    /// <summary>The integers of a separated text, as the client's post-processing reads them; faults are reported.</summary>
    List<int> IntList(SourceRow at, string field, string? text, char separator)
    {
        var values = new List<int>();
        if (text == null) { Fail(at, field, "is absent"); return values; }
        // Parsing is strict: a leading sign is allowed but spaces are not, so "1, 2" fails on "
        // 2", as does a number too big for an int. The first bad piece discards the values already
        // read, so callers never work on half a list.
        foreach (var piece in text.Split(separator))
        {
            if (int.TryParse(piece, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v)) values.Add(v);
            else { Fail(at, field, $"\"{piece}\" in \"{text}\" is not an integer"); return new List<int>(); }
        }
        return values;
    }

    /// <summary>An asset or resource path: relative, with '/' separators, no empty or dot pieces, inside its root.</summary>
    void AssetPath(SourceRow at, string field, string? path)
    {
        if (string.IsNullOrEmpty(path)) { Fail(at, field, "needs an asset path"); return; }
        // Splitting on '/' exposes leading, trailing and doubled slashes as empty pieces: "/a",
        // "a/" and "a//b" all fail. Paths.TryResolve is asked only about paths that pass this, and
        // just its verdict and reason are used.
        if (path.Contains('\\') || path.Split('/').Any(p => p is "" or "." or ".."))
            Fail(at, field, $"\"{path}\" is not a normalised relative path");
        else if (!Paths.TryResolve("/content-root", path, out _, out var why))
            Fail(at, field, $"\"{path}\" refused: {why}");
    }

    void Ref(SourceRow at, string field, int key, string table)
    {
        // Has scans the table's rows on each call and finds nothing in a table that was not
        // loaded, so every reference into such a table is reported.
        if (!tables.Has(table, key)) Fail(at, field, $"{key} is not a key of table '{table}'");
    }

    void Required(SourceRow at, string field, string? text)
    {
        if (string.IsNullOrEmpty(text)) Fail(at, field, "must not be empty");
    }

    void InRange(SourceRow at, string field, int value, int min, int max)
    {
        if (value < min || value > max) Fail(at, field, $"{value} is not {min} to {max}");
    }

    /// <summary>
    /// Takes floats so that int and float fields can share it; the minimum itself passes. The
    /// invariant culture keeps the decimal point the same in messages on every machine.
    /// </summary>
    void AtLeast(SourceRow at, string field, float value, float min)
    {
        if (value < min) Fail(at, field, $"{value.ToString(CultureInfo.InvariantCulture)} is below {min.ToString(CultureInfo.InvariantCulture)}");
    }

    void Positive(SourceRow at, string field, float value)
    {
        // Written as a negated comparison so that NaN, which is not above 0, fails too.
        if (!(value > 0)) Fail(at, field, "must be above 0");
    }

    void Fail(SourceRow at, string field, string message) => errors.Add($"{at.Where} field '{field}': {message}");

    void Fail(string message) => errors.Add(message);

    /// <summary>
    /// Accepts six or eight hex digits after '#', in either case. The matcher is generated at build
    /// time, which is why the method and its class are partial.
    /// </summary>
    [GeneratedRegex("^#([0-9A-Fa-f]{6}|[0-9A-Fa-f]{8})$")]
    private static partial Regex HtmlColour();
}
