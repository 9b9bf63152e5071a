/// <summary>Creating a table once, lookups by key, and the two extra lookups.</summary>
public class TableLookupTests
{
    [Fact]
    public void The_later_row_wins_a_duplicate_key_and_both_stay_in_file_order()
    {
        using var t = new TableTestHost()
            .File("exp", new ExpLine { ID = 2, icon = "a" }, new ExpLine { ID = 1 }, new ExpLine { ID = 2, icon = "b" })
            .Start();
        var table = ExpTables.Instance;
        // Key 2 occurs in the first and the third row, and the lookup gives the third, while the
        // full list still holds both.
        Assert.Equal("b", table.GetItem(2)!.icon);
        Assert.Equal(new[] { "a", null, "b" }, table.GetAllItem().Select(r => r.icon));
        // Both members hand out the same object, so a change made through one shows in the other.
        Assert.Same(table.GetAllItem(), table.TableData);
    }

    [Fact]
    public void A_missing_key_gives_no_row_and_logs_nothing()
    {
        using var t = new TableTestHost().File("exp", new ExpLine { ID = 1 }).Start();
        var table = ExpTables.Instance;
        // Counted after the table is created, because the first use itself writes a "Parse:exp"
        // line.
        int before = t.Logged.Count;
        Assert.Null(table.GetItem(99));
        Assert.Equal(before, t.Logged.Count);
    }

    [Fact]
    public void A_table_is_parsed_once_and_only_when_asked_for()
    {
        using var t = new TableTestHost().File("exp", new ExpLine { ID = 1 }).File("sign", new SignLine { id = 1 }).Start();
        Assert.Same(ExpTables.Instance, ExpTables.Instance);
        // The sign file was read too, but its table was never used, so it has no parse line. Two
        // uses of ExpTables give only one.
        Assert.Equal(new[] { "Parse:exp" }, t.Logged.Where(l => l.StartsWith("Parse:")));
    }

    [Fact]
    public void getConfig_takes_the_first_row_whatever_its_key()
    {
        using var t = new TableTestHost()
            .File("decision", new DecisionLine { skill_start = 5, reduce = 6 }, new DecisionLine { skill_start = 1, reduce = 9 })
            .Start();
        // The first row has key 5, so a lookup of key 1 would give 9 instead of 6.
        Assert.Equal(6, DecisionTables.Instance.getConfig().reduce);
        Assert.Equal(9, DecisionTables.Instance.GetItem(1)!.reduce);
    }

    [Fact]
    public void getConfig_on_an_empty_decision_file_fails()
    {
        using var t = new TableTestHost().Bytes("decision", Array.Empty<byte>()).Start();
        // Zero rows still make a valid table; only asking for the config row throws.
        Assert.Empty(DecisionTables.Instance.GetAllItem());
        Assert.Throws<InvalidOperationException>(() => DecisionTables.Instance.getConfig());
    }

    [Fact]
    public void GetByItemID_returns_the_first_line_in_file_order()
    {
        using var t = new TableTestHost().File("shopitem",
            new ShopItemLine { ID = 9, itemID = 20, change = "1,50" },
            new ShopItemLine { ID = 3, itemID = 20, change = "2,5" },
            new ShopItemLine { ID = 4, itemID = 21, change = "2,8" }).Start();
        Assert.Equal(9, ShopItemTables.Instance.GetByItemID(20)!.ID);
        Assert.Null(ShopItemTables.Instance.GetByItemID(22));
    }
}
