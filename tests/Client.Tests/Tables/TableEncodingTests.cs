/// <summary>The file encoding: what bytes mean which values, and what absent fields read as.</summary>
public class TableEncodingTests
{
    /// <summary>
    /// Frames a row the way the table file does: tag 0x0A (field 1, wire type 2), a length, then
    /// the row's bytes. The length is cast to one byte, which is a complete varint only up to 127,
    /// so rows built here must stay shorter than 128 bytes.
    /// </summary>
    static byte[] File(params byte[][] rows) => rows.SelectMany(r => new byte[] { 0x0A, (byte)r.Length }.Concat(r)).ToArray();

    [Fact]
    public void Hand_written_bytes_decode_by_field_number()
    {
        // SignLine: 1 id, 2 item, 3 num. The second row sets num to -1 in ten bytes and leaves item out.
        var bytes = File(
            new byte[] { 0x08, 0x07, 0x10, 0x18, 0x18, 0x05 },
            new byte[] { 0x08, 0x08, 0x18, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01 });
        // A tag is the field number times 8 plus the wire type, so 0x08, 0x10 and 0x18 open fields
        // 1, 2 and 3 as varints. In the first row the first 0x18 is a value, 24 for item, and the
        // second is the tag of num.
        var rows = TableParser.Decode<SignLine>(bytes, "sign");
        // Nine 0xFF bytes carry seven one-bits each and the final 0x01 carries the 64th, so the
        // low 32 bits read as -1. The item missing from the second row reads as 0.
        Assert.Equal(new[] { (7, 24, 5), (8, 0, -1) }, rows.Select(r => (r.id, r.item, r.num)));
    }

    [Fact]
    public void Writer_output_matches_the_wire_form()
    {
        var bytes = TableWriter.Encode(new[] { new SignLine { id = 7, item = 24, num = -1 } });
        // The writer must extend a negative int to 64 bits, hence ten bytes for -1 and a row
        // length of 15.
        Assert.Equal(File(new byte[] { 0x08, 0x07, 0x10, 0x18, 0x18, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01 }), bytes);
    }

    /// <summary>
    /// The values cover different varint lengths: 300 takes two bytes (0xAC 0x02), and the negative
    /// ones take ten.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    [InlineData(300)]
    public void Ints_round_trip(int value)
    {
        var row = new ShopItemLine { CoinID = value, ID = 1 };
        Assert.Equal(value, TableParser.Decode<ShopItemLine>(TableWriter.Encode(new[] { row }), "shopitem")[0].CoinID);
    }

    [Fact]
    public void Floats_are_fixed32_little_endian()
    {
        // 0x4D is 9 * 8 + 5, and wire type 5 means four bytes. Read lowest byte first they make
        // 0x3FC00000, which is 1.5.
        var bytes = File(new byte[] { 0x4D, 0x00, 0x00, 0xC0, 0x3F }); // Skill field 9 (time) = 1.5f
        Assert.Equal(1.5f, TableParser.Decode<Skill>(bytes, "Skill")[0].time);
        var back = TableParser.Decode<EndlessLine>(TableWriter.Encode(new[] { new EndlessLine { ball_speed = -2.25f, time = 60.5f } }), "endless")[0];
        Assert.Equal((-2.25f, 60.5f), (back.ball_speed, back.time));
    }

    [Fact]
    public void A_left_out_string_is_absent_and_an_empty_one_is_empty()
    {
        // The writer has to leave null out and write "" as a field of length zero, or the reader
        // could not tell the two apart.
        var rows = TableParser.Decode<LetterLine>(TableWriter.Encode(new[]
        {
            new LetterLine { ID = 1, content = "", sign = "雪球" },
            new LetterLine { ID = 2 },
        }), "letter");
        Assert.Equal("", rows[0].content);
        Assert.Null(rows[0].feel);
        Assert.Equal("雪球", rows[0].sign);
        Assert.Null(rows[1].content);
    }

    [Fact]
    public void List_elements_are_appended_to_the_list_the_constructor_made()
    {
        var row = new InteractionLine { ID = 3, feel = "1" };
        row.listFeel.AddRange(new[] { 4, -2 });
        // Decode fills fields only. The feel text "1" adds nothing to listFeel here, because texts
        // are parsed when the table is made.
        var back = TableParser.Decode<InteractionLine>(TableWriter.Encode(new[] { row }), "Interaction")[0];
        Assert.Equal(new[] { 4, -2 }, back.listFeel);

        // Suit slot lists are not made by the constructor: absent stays null, present ones are made by the reader.
        var suit = TableParser.Decode<SuitLine>(TableWriter.Encode(new[] { new SuitLine { suit = 9, earMapSlot = new() { "ear_l", "" } } }), "suit")[0];
        Assert.Equal(new[] { "ear_l", "" }, suit.earMapSlot);
        Assert.Null(suit.hairstyleMapSlot);
    }

    [Fact]
    public void A_packed_int_list_is_read_as_well()
    {
        // 0x52 is 10 * 8 + 2, a length-delimited field, and the 0x03 after it counts bytes, not
        // elements.
        var bytes = File(new byte[] { 0x08, 0x05, 0x52, 0x03, 0x01, 0x02, 0x05 }); // ItemLine field 10 (opList) packed
        Assert.Equal(new[] { 1, 2, 5 }, TableParser.Decode<ItemLine>(bytes, "item")[0].opList);
    }

    [Fact]
    public void Unknown_numbers_are_skipped_in_the_file_and_in_a_row()
    {
        var bytes = new byte[] { 0x10, 0x05, 0x1A, 0x01, 0x41 } // file-level field 2 (varint) and 3 (bytes)
            .Concat(File(new byte[] { 0x08, 0x02, 0xF8, 0x01, 0x09, 0x25, 0, 0, 0, 0, 0x31, 0, 0, 0, 0, 0, 0, 0, 0, 0x18, 0x03 }))
            .ToArray(); // inside the row: field 31 varint, field 4 fixed32, field 6 fixed64
        // The tag 0xF8 0x01 is itself a two-byte varint (248 = 31 * 8). Each unknown field must be
        // skipped by its exact width, or the closing 0x18 0x03 would not be read as num 3.
        var row = Assert.Single(TableParser.Decode<SignLine>(bytes, "sign"));
        Assert.Equal((2, 0, 3), (row.id, row.item, row.num));
    }

    [Fact]
    public void An_empty_file_is_a_table_without_rows()
    {
        Assert.Empty(TableParser.Decode<ItemLine>(Array.Empty<byte>(), "item"));
    }

    /// <summary>
    /// In order: a row claims five bytes and has one; 0x80 announces another varint byte that never
    /// comes; id arrives length-delimited instead of as a varint; and 0x0B is field 1 with wire
    /// type 3, which the reader does not accept.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x0A, 0x05, 0x08 }, "length past the end")]
    [InlineData(new byte[] { 0x0A, 0x02, 0x08, 0x80 }, "truncated varint")]
    [InlineData(new byte[] { 0x0A, 0x02, 0x0A, 0x00 }, "field 'id' (no. 1) has wire type 2")]
    [InlineData(new byte[] { 0x0B }, "wire type 3")]
    public void Bytes_that_are_not_a_table_file_fail_naming_the_table(byte[] bytes, string why)
    {
        var e = Assert.Throws<TableFormatException>(() => TableParser.Decode<SignLine>(bytes, "sign"));
        Assert.Contains("table 'sign'", e.Message);
        Assert.Contains(why, e.Message);
    }
}
