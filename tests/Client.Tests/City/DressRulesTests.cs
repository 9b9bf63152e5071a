namespace Client.Tests.City;

/// <summary>The dressing rules as a player meets them: clicks on cells of a tab, then what is worn, in the cart and cleared.</summary>
public class DressRulesTests
{
    // Table order matters to the partner look-up: 101 and 102 are the top and trousers of suit 7.
    static readonly DressLine[] Rows =
    [
        Row(101, 4, 7), Row(102, 5, 7), Row(103, 8, 0), Row(104, 4, 0), Row(105, 4, 9), Row(106, 5, 0), Row(107, 2, 0), Row(108, 2, 0),
        // Another model's trousers of suit 9: the partner look-up does not compare models, but 105 has none of type 5 here.
        Row(201, 1, 9),
    ];

    static DressLine Row(int id, int type, int suit) => new() { id = id, type = type, suit = suit, mod = 1, Default = 1 };

    static readonly HashSet<int> Owned = [102, 107];

    static DressRules Rules(string backup)
    {
        var rules = new DressRules(id => Rows.FirstOrDefault(r => r.id == id), () => Rows);
        rules.listBackup.AddRange(Ids(backup));
        rules.Reset();
        return rules;
    }

    static int[] Ids(string text) => text.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToArray();

    static string Text(IEnumerable<int> ids) => string.Join(",", ids);

    /// <summary>Clicks as "id@tab", comma separated; "reset" undoes the try-on.</summary>
    static void Play(DressRules rules, string clicks)
    {
        foreach (var click in clicks.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            if (click == "reset") { rules.Reset(); continue; }
            var (id, tab) = (int.Parse(click.Split('@')[0]), int.Parse(click.Split('@')[1]));
            rules.Click(id, tab, Owned.Contains);
        }
    }

    [Theory]
    // on and off
    [InlineData("", "108@2", "108", "108", "")]
    [InlineData("107", "108@2", "108", "108", "")]
    [InlineData("107", "107@2", "", "", "")]
    [InlineData("107", "107@2,107@2", "107", "", "")]
    [InlineData("", "108@2,108@2", "", "", "")]
    // a top or trousers takes the one-piece off; the same-suit partner comes along, charged only when not owned
    [InlineData("103", "101@4", "102,101", "101", "")]
    [InlineData("103", "102@5", "101,102", "101", "")]
    [InlineData("", "103@8,101@4", "102,101", "101", "")]
    [InlineData("103", "104@4", "104", "104", "")]
    [InlineData("103", "105@4", "105", "105", "")]
    [InlineData("103", "106@5", "106", "106", "")]
    // without a one-piece worn there is no partner; on the recommended tab never
    [InlineData("", "101@4", "101", "101", "")]
    [InlineData("103", "101@10", "101", "101", "")]
    // a one-piece takes every top and trousers off, worn and in the cart
    [InlineData("104,106", "103@8", "103", "103", "")]
    [InlineData("", "104@4,106@5,103@8", "103", "103", "")]
    [InlineData("", "104@10,106@10,103@10", "103", "103", "")]
    // the clear cell
    [InlineData("107,104", "0@2", "104", "", "107")]
    [InlineData("", "108@2,0@2", "", "", "108")]
    [InlineData("107,104", "108@2,0@10", "", "", "107,104")]
    [InlineData("107", "0@2,108@2", "108", "108", "")]
    // reset
    [InlineData("107", "108@2,0@4,reset", "107", "", "")]
    public void Clicks_dress_the_preview_by_the_rules(string backup, string clicks, string worn, string cart, string cleared)
    {
        var rules = Rules(backup);
        Play(rules, clicks);
        Assert.Equal((worn, cart, cleared), (Text(rules.listCurrent), Text(rules.listCart), Text(rules.listUnequip)));
    }

    [Theory]
    // a later id of a slot wins
    [InlineData("", "107@10,108@2", "2:108")]
    // worn ids in their slots, cleared slots sent as 0
    [InlineData("107,104", "0@2", "4:104")]
    // everything off on the recommended tab: nine zeros
    [InlineData("107,104", "0@10", "")]
    // a partner worn after a clear keeps its slot
    [InlineData("107,102", "0@10,103@8,101@4", "4:101,5:102")]
    public void Saving_sends_each_worn_id_in_its_slot(string backup, string clicks, string expected)
    {
        var rules = Rules(backup);
        Play(rules, clicks);
        var ids = DressRules.Ids(rules.SavePart());
        Assert.Equal(expected, string.Join(",", ids.Select((id, i) => (id, slot: i + 1)).Where(p => p.id != 0).Select(p => $"{p.slot}:{p.id}")));
    }

    [Fact]
    public void Two_worn_ids_of_one_slot_save_the_later()
    {
        // A partner added to a saved outfit that already had trousers.
        var rules = Rules("106,107");
        rules.listCurrent.Add(102);
        Assert.Equal(102, rules.SavePart().part5);
    }

    [Theory]
    [InlineData(101, 5, 102)]
    [InlineData(102, 4, 101)]
    [InlineData(104, 5, 0)]  // suit 0
    [InlineData(105, 5, 0)]  // no trousers in its suit
    [InlineData(999, 5, 0)]  // no row
    [InlineData(105, 1, 201)] // models are not compared
    public void The_same_suit_partner_is_the_first_other_row_of_the_part(int id, int type, int partner) =>
        Assert.Equal(partner, Rules("").GetSameSuitComponent(id, type));

    [Fact]
    public void The_first_worn_id_without_an_owned_entry_blocks_saving()
    {
        var rules = Rules("107");
        Play(rules, "104@4,108@2");
        Assert.Equal(104, rules.FirstUnowned(Owned.Contains));
        Assert.Equal(0, Rules("107,102").FirstUnowned(Owned.Contains));
    }
}
