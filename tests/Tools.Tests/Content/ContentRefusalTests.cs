/*
 * Spoils a scratch copy of the content in one way at a time and checks that the build refuses it
 * with the right message. Each row of Faults holds a label, an edit to run on a ContentFixture and
 * the text to look for; the theory makes a fresh fixture, applies the edit, then builds. The edit
 * has to come before Build, since Build reads the scratch folder. A separate test plants two
 * faults at once to show that checking goes on past the first one.
 */
using System.Text.Json.Nodes;

/// <summary>Bad data is refused naming the table, row and field, and nothing is written.</summary>
public class ContentRefusalTests
{
    /// <summary>
    /// The edits are only stored here; each runs later, inside the test, on that test's own copy,
    /// so rows cannot disturb one another. Row numbers count from 1, as Set subtracts one. A
    /// message quotes the key as it stands after the edit: "level order" gives mission row 2 the ID
    /// 20, so the text says key 20 and asks for 2. Many texts also rest on the repository's data,
    /// such as task row 6 having key 20001, so reordering those tables means updating the rows
    /// here.
    /// </summary>
    public static TheoryData<string, Action<ContentFixture>, string> Faults => new()
    {
        { "wrong type", c => c.Set("item", 1, "group_max", "many"), "table 'item' row 1 field 'group_max': expected an integer, found the text \"many\"" },
        { "unknown field", c => c.Set("sign", 2, "reward", 5), "table 'sign' row 2 field 'reward': the row has no such field" },
        { "operation piece", c => c.Set("item", 3, "operation", "2|x"), "table 'item' row 3 (key 10) field 'operation': \"x\" in \"2|x\" is not an integer" },
        { "duplicate key", c => c.Set("exp", 2, "ID", 1), "table 'exp' row 2 (key 1): key 1 is already used by row 1" },
        { "dress suit", c => c.Set("dress", 1, "suit", 999), "table 'dress' row 1 (key 1101) field 'suit': 999 is not a key of table 'suit'" },
        { "dress price", c => c.Set("dress", 2, "coin_30", "1"), "table 'dress' row 2 (key 1102) field 'coin_30': \"1\" must be an item id and a count" },
        { "mission scene", c => c.Set("mission", 4, "scene", 7), "table 'mission' row 4 (key 4) field 'scene': 7 is not a key of table 'scene'" },
        { "planet speed", c => c.Set("mission", 3, "speed_2", 0), "table 'mission' row 3 (key 3) field 'speed_2': must be above 0" },
        { "endless speed", c => c.Set("endless", 1, "ball_speed", -1), "table 'endless' row 1 (key 1) field 'ball_speed': must be above 0" },
        { "tier speed", c => c.Set("endless", 2, "increase_s_3", 0), "table 'endless' row 2 (key 2) field 'increase_s_3': must be above 0" },
        { "level order", c => c.Set("mission", 2, "ID", 20), "table 'mission' row 2 (key 20) field 'ID': must be 2" },
        { "shop change", c => c.Set("shopitem", 1, "change", "1;200"), "table 'shopitem' row 1 (key 1) field 'change': \"1;200\" in \"1;200\" is not an integer" },
        { "path outside", c => c.Set("scene", 1, "layer3_front", "../../etc/passwd"), "table 'scene' row 1 (key 1) field 'layer3_front': \"../../etc/passwd\" is not a normalised relative path" },
        { "absolute path", c => c.Set("Skill", 1, "icon", "/skill/a"), "table 'Skill' row 1 (key 999) field 'icon'" },
        { "suit slot", c => c.Set("suit", 2, "ears", "ear_l|tail"), "table 'suit' row 2 (key 101) field 'ears': \"tail\" is not a slot of the base skeleton" },
        { "task id 20000", c => c.Set("task", 1, "ID", 20000), "table 'task' row 1 (key 20000) field 'ID': daily tasks are 10000-19999, achievements 20001-29999" },
        { "task id too high", c => c.Set("task", 1, "ID", 30000), "table 'task' row 1 (key 30000) field 'ID': daily tasks are 10000-19999" },
        { "task next", c => c.Set("task", 6, "next", 29999), "table 'task' row 6 (key 20001) field 'next': 29999 is not a key of table 'task'" },
        { "letter level", c => c.Set("letter", 1, "ID", 99), "table 'letter' row 1 (key 99) field 'ID': 99 is not a key of table 'mission'" },
        { "message counts", c => c.Set("message", 4, "itemnum", "1000|3"), "table 'message' row 4 (key 5) field 'itemnum': has 2 counts for 3 items" },
        { "required item", c => { var rows = c.Table("item"); rows.RemoveAt(0); c.Save("item", rows); }, "table 'item': item 1 is named by the game's code" },
        { "two decision rows", c => { var rows = c.Table("decision"); rows.Add(rows[0]!.DeepClone()); c.Save("decision", rows); }, "table 'decision': must hold exactly one row, found 2" },
        { "missing table", c => File.Delete(c.TablePath("role")), "table 'role': tables/role.json is missing" },
        { "not json", c => File.WriteAllText(c.TablePath("sign"), "[{"), "table 'sign': sign.json is not JSON" },
        { "update not newer", c => File.WriteAllText(Path.Combine(c.ContentDir, "version.json"), File.ReadAllText(Path.Combine(c.ContentDir, "version.json")).Replace("\"resourceVersion\": 2", "\"resourceVersion\": 1")), "'update.resourceVersion' must be an integer above 'resourceVersion' (1)" },
        { "skin picture missing", c => c.EditSkin(assets => assets.Remove(assets.First(a => (string?)a!["path"] == Skin.Button(ButtonStyle.Red, Skin.State.Pressed)))),
            "skin picture 'ui/skin/button_red_pressed' that the screens use is not listed" },
        { "slice too wide", c => c.EditSkin(assets => assets.First(a => (string?)a!["path"] == Skin.CardCream)!["slice"] = new JsonArray(60, 10, 60, 10)),
            "art 'ui/skin/card_cream': slice borders 60, 10, 60, 10 do not fit the 96 x 96 picture" },
        { "slice into a bundle", c => c.EditSkin(assets => assets.First(a => (string?)a!["path"] == Skin.Input)!["into"] = "bundle"),
            "art 'ui/skin/input': a sliced picture must go into the resources" },
        { "short key", c => File.WriteAllText(Path.Combine(c.ContentDir, "settings.json"), File.ReadAllText(Path.Combine(c.ContentDir, "settings.json")).Replace("Qm7#", "Q")), "'bundleKey' must be 27 bytes, found 24" },
    };

    /// <summary>
    /// The label is there only to tell the cases apart, hence the discarded parameter. The edit and
    /// the expected text do the work.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_is_named_and_nothing_is_written(string _, Action<ContentFixture> spoil, string expected)
    {
        using var content = new ContentFixture();
        // Stands in for the output of an earlier build. It is put in the platform folder before
        // Build runs, so a refused build that cleared or replaced that folder would take the file
        // with it and fail the last assertion.
        var marker = Path.Combine(content.PlatformDir, "earlier-build.txt");
        Directory.CreateDirectory(content.PlatformDir);
        File.WriteAllText(marker, "kept");

        // Runs after the fixture has copied the content and before Build, so the repository's own
        // files stay untouched.
        spoil(content);
        var result = content.Build();

        Assert.False(result.Ok);
        // A substring match on any one error: some expected texts stop before the end of the
        // message, and one edit may cause further errors, for instance when a changed ID is also
        // referred to from another row.
        Assert.Contains(result.Errors, e => e.Contains(expected));
        Assert.True(File.Exists(marker)); // the previous output stays as it was
    }

    /// <summary>
    /// The faults sit in two different tables, so a build that stopped at the first bad table would
    /// lose one of the two messages. StartsWith pins down table, row, key and field but leaves the
    /// wording of the reason free.
    /// </summary>
    [Fact]
    public void Every_fault_is_reported_in_one_run()
    {
        using var content = new ContentFixture();
        content.Set("sign", 1, "item", 777);
        content.Set("compose", 2, "need_item2", "50");
        var result = content.Build();
        Assert.Contains(result.Errors, e => e.StartsWith("table 'sign' row 1 (key 1) field 'item'"));
        Assert.Contains(result.Errors, e => e.StartsWith("table 'compose' row 2 (key 2) field 'need_item2'"));
    }
}
