/// <summary>What the tables compute from their text columns when they are made, and how bad texts fail.</summary>
public class TablePostProcessingTests
{
    [Theory]
    [InlineData("1|2|5", new[] { 1, 2, 5 })]
    [InlineData("0", new[] { 0 })]
    [InlineData("-3|6", new[] { -3, 6 })]
    public void Item_operations_become_the_op_list(string operation, int[] expected)
    {
        // The text is split at '|' when the table is first used, so the row read back already has
        // its list filled.
        using var t = new TableTestHost().File("item", new ItemLine { ID = 1, operation = operation }).Start();
        Assert.Equal(expected, ItemTables.Instance.GetItem(1)!.opList);
    }

    [Fact]
    public void Item_operations_are_appended_after_list_entries_the_file_carried()
    {
        var row = new ItemLine { ID = 1, operation = "1|2|5" };
        row.opList.Add(6);
        // The row is encoded with both its list and its text. Decoding restores the 6 first, and
        // making the table then adds 1, 2 and 5 behind it.
        using var t = new TableTestHost().File("item", row).Start();
        Assert.Equal(new[] { 6, 1, 2, 5 }, ItemTables.Instance.GetItem(1)!.opList);
    }

    [Theory]
    [InlineData("4", new[] { 4 })]
    [InlineData("-1|2|3", new[] { -1, 2, 3 })]
    public void Interaction_feel_becomes_the_feel_list(string feel, int[] expected)
    {
        using var t = new TableTestHost().File("Interaction", new InteractionLine { ID = 1, feel = feel }).Start();
        Assert.Equal(expected, InteractionTables.Instance.GetItem(1)!.listFeel);
    }

    /// <summary>
    /// The text is split at commas: the first piece is the currency id, which may be negative, and
    /// the second the price. Further pieces are ignored, so "1,200,9" gives 1 and 200.
    /// </summary>
    [Theory]
    [InlineData("-1,600", -1, 600)]
    [InlineData("2,15", 2, 15)]
    [InlineData("1,200,9", 1, 200)]
    public void Shop_change_fills_currency_and_price(string change, int coin, int price)
    {
        using var t = new TableTestHost().File("shopitem", new ShopItemLine { ID = 1, change = change }).Start();
        var line = ShopItemTables.Instance.GetItem(1)!;
        Assert.Equal((coin, price), (line.CoinID, line.Price));
    }

    [Fact]
    public void Dress_prices_parse_into_six_price_records()
    {
        var row = new DressLine { id = 101, coin_7 = "2,100", coin_30 = "1,3000", coin_full = "2,900", ticket_7 = "30,1", ticket_30 = "30,3", ticket_full = "30,8" };
        // Parse works on a row alone, without a pool or host. Each text is an id and a count, so
        // "2,100" becomes id 2 and count 100.
        var detail = row.Parse();
        Assert.Equal((2, 100), (detail.coin7.id, detail.coin7.count));
        Assert.Equal(new[] { (1, 3000), (2, 900), (30, 1), (30, 3), (30, 8) },
            new[] { detail.coin30, detail.coinfull, detail.ticket7, detail.ticket30, detail.ticketfull }.Select(p => (p.id, p.count)));
        // A second call builds a new result, so a caller who keeps one does not share it with
        // later callers.
        Assert.NotSame(detail, row.Parse());
    }

    /// <summary>
    /// Each case holds a label, a step that supplies the file, the use that must fail, and part of
    /// the message. The use is a delegate because reading Instance is what throws, and that has to
    /// happen inside the assertion. Absent and empty texts must be reported differently. "1||2"
    /// fails on its empty middle piece, and "30;3" has no comma; the other five dress prices are
    /// valid, so only ticket_30 can be at fault.
    /// </summary>
    public static TheoryData<string, Func<TableTestHost, TableTestHost>, Func<object>, string> BadTexts => new()
    {
        { "operation absent", t => t.File("item", new ItemLine { ID = 4 }), () => ItemTables.Instance, "row 4: field 'operation' (absent)" },
        { "operation piece", t => t.File("item", new ItemLine { ID = 5, operation = "1|x" }), () => ItemTables.Instance, "field 'operation' (\"x\") is not an integer" },
        { "operation empty", t => t.File("item", new ItemLine { ID = 6, operation = "" }), () => ItemTables.Instance, "field 'operation' (\"\")" },
        { "feel", t => t.File("Interaction", new InteractionLine { ID = 2, feel = "1||2" }), () => InteractionTables.Instance, "field 'feel'" },
        { "change one piece", t => t.File("shopitem", new ShopItemLine { ID = 7, change = "600" }), () => ShopItemTables.Instance, "field 'change' (\"600\") needs a currency id and a price" },
        { "change absent", t => t.File("shopitem", new ShopItemLine { ID = 8 }), () => ShopItemTables.Instance, "field 'change' (absent)" },
        { "dress price", t => t.File("dress", new DressLine { id = 9, coin_7 = "1,2", coin_30 = "1,2", coin_full = "1,2", ticket_7 = "30,1", ticket_30 = "30;3", ticket_full = "30,8" }), () => DressTables.Instance, "field 'ticket_30'" },
    };

    [Theory]
    [MemberData(nameof(BadTexts))]
    public void A_bad_text_fails_the_table_naming_row_and_field(string _, Func<TableTestHost, TableTestHost> give, Func<object> use, string expected)
    {
        // The delegate returns the host it was given, so this using disposes the one created here.
        using var t = give(new TableTestHost()).Start();
        var e = Assert.Throws<TableFormatException>(use);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Suit_part_texts_become_slot_lists_keeping_empty_pieces()
    {
        using var t = new TableTestHost().File("suit",
            new SuitLine { suit = 100, ears = "ear_l|ear_r", hairstyle = "hair_front||hair_back", torso = "", onePieceMapSlot = new() { "onepiece" } },
            new SuitLine { suit = 101, headwear = "hat", headwearMapSlot = new() { "old" } }).Start();
        var bare = SuitTables.Instance.GetItem(100)!;
        Assert.Equal(new[] { "ear_l", "ear_r" }, bare.GetMapSlot(1));
        // The empty piece must stay, because it keeps hair_back at index 2.
        Assert.Equal(new[] { "hair_front", "", "hair_back" }, bare.GetMapSlot(3));
        Assert.Null(bare.GetMapSlot(4));                      // empty text, no list in the file
        Assert.Equal(new[] { "onepiece" }, bare.GetMapSlot(8)); // absent text keeps the file's list
        Assert.Equal(new[] { "hat" }, SuitTables.Instance.GetItem(101)!.GetMapSlot(2)); // a text replaces the file's list
    }

    /// <summary>
    /// Slots count from 1 to 9, and a number outside that range gives null instead of throwing.
    /// Each text is different, so two slots mixed up would show.
    /// </summary>
    [Theory]
    [InlineData(1, "ear")]
    [InlineData(2, "headwear")]
    [InlineData(3, "hairstyle")]
    [InlineData(4, "torso")]
    [InlineData(5, "trouser")]
    [InlineData(6, "shoe")]
    [InlineData(7, "hand")]
    [InlineData(8, "onepiece")]
    [InlineData(9, "handitem")]
    [InlineData(0, null)]
    [InlineData(10, null)]
    public void GetMapSlot_maps_part_slots_to_their_lists(int type, string? expected)
    {
        var row = new SuitLine { ears = "ear", headwear = "headwear", hairstyle = "hairstyle", torso = "torso", trouser = "trouser", shoe = "shoe", hand = "hand", onepiece = "onepiece", handitem = "handitem" };
        // Needed before any lookup, since the lists of a row built by hand are still null. For
        // rows from a file, making the table does this step.
        row.Parse();
        // Single also requires that a text without '|' gives a list of exactly one piece.
        Assert.Equal(expected, row.GetMapSlot(type)?.Single());
    }
}
