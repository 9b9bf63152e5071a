/// <summary>The field numbers are the contract with the data files: each row class must derive exactly this order.</summary>
public class TableFieldOrderTests
{
    /// <summary>
    /// Each text lists a row class's fields as pairs of name and kind, and the position of a pair
    /// is its field number. The numbers come from sorting the names, so adding or renaming a field
    /// can renumber others: a new "count" in SignLine would push id from 1 to 2, item to 3 and num
    /// to 4, and existing data files would then be read into the wrong fields. Change an entry only
    /// together with the data files.
    /// </summary>
    public static TheoryData<Type, string> Rows => new()
    {
        { typeof(AssortLine), "ID Int carry String icon String itemID Int name String skillID Int type Int" },
        { typeof(BallLine), "ID Int icon String" },
        { typeof(ComposeLine), "ID Int coin Int get_item Int icon String name String need_item1 String need_item2 String need_item3 String need_item4 String sort Int type Int" },
        { typeof(DecisionLine), "cell10 Int cell11 Int cell12 Int cell13 Int cell3 Int cell4 Int cell5 Int cell6 Int cell7 Int cell8 Int cell9 Int change_num Int change_rate String donate_item String down_h Float foot_speed_backward Float foot_speed_forward Float friend_num Int friend_word Int name Int physical_max Int recovery_time Int reduce Int skill_start Int" },
        { typeof(DressLine), "Default Int alias String coin_30 String coin_7 String coin_full String id Int mod Int name String pic String rec_sort Int suit Int ticket_30 String ticket_7 String ticket_full String type Int type_sort Int" },
        { typeof(EndlessLine), "ball_num Int ball_score Int ball_speed Float ball_time Float combo_num Int combo_score Int diff Int float_range Float icon String id Int increase_1 Int increase_2 Int increase_3 Int increase_4 Int increase_5 Int increase_s_1 Float increase_s_2 Float increase_s_3 Float increase_s_4 Float increase_s_5 Float length Float name String scene Int time Float" },
        { typeof(ExpLine), "ID Int exp Int icon String" },
        { typeof(InteractionLine), "ID Int dose String feel String listFeel IntList" },
        { typeof(ItemLine), "ID Int bag Int desc String donate Int get String group_max Int icon String max Int name String opList IntList operation String other Int price Int sell Int sort Int use Int" },
        { typeof(LetterLine), "ID Int content String feel String feelicon Int sign String" },
        { typeof(LevelLine), "Class String ID Int Subclass String ball_num Int big_ball String buff_ball String buff_ball_num Int buff_skill String chapter Int diff_integral String exp Int float_range Float frontList IntList front_client Int icon String item String length Int level_time Int long_jump Int name String scene Int sp_num Int spacing Int speed2_skill String speed_1 Float speed_2 Float target_combo Int target_score Int total_score Int type Int" },
        { typeof(MessageLine), "content String id Int itemid String itemnum String title String type Int" },
        { typeof(ModelInitLine), "BaseSuitID Int icon String model Int name String price Int" },
        { typeof(RoleLine), "ID Int Lock Int desc String feel Int icon String jump Int model String name String series Int speed Int" },
        { typeof(SceneLine), "ID Int ballline_color String elevator String layer1_colour String layer1_front String layer1_rear String layer2_colour String layer2_front String layer2_rear String layer3_front String layer3_rear String layer4_front String layer4_rear String layer5_front String layer5_rear String layer6_front String layer6_rear String platform String speed_1 Float speed_2 Float speed_3 Float speed_4 Float speed_5 Float speed_6 Float" },
        { typeof(ShopItemLine), "CoinID Int ID Int Price Int change String icon String itemID Int num Int shop Int" },
        { typeof(SignLine), "id Int item Int num Int" },
        { typeof(Skill), "ID Int ball_relevancy Int get Int icon String name String obj_relevancy Int relevancy Int speed Float time Float type Int" },
        { typeof(SuitLine), "desc String drawsort Int earMapSlot StringList ears String front_atlas String front_json String front_texture String hairstyle String hairstyleMapSlot StringList hand String handItemMapSlot StringList handMapSlot StringList handitem String headwear String headwearMapSlot StringList onePieceMapSlot StringList onepiece String right_atlas String right_json String right_texture String shoe String shoeMapSlot StringList skin String suit Int torso String torsoMapSlot StringList trouser String trousersMapSlot StringList" },
        { typeof(TaskLine), "ID Int desc String first Int getitem String medal_icon String name String next Int numb Int stage Int target String type Int" },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Derived_numbers_match_the_catalogue(Type row, string expected)
    {
        // Names and kinds alternate after the split, so a text needs complete pairs with single
        // spaces between them. "ID Int icon String" gives four pieces and two fields, expected as
        // "1 ID (Int)" and "2 icon (String)".
        var pieces = expected.Split(' ');
        var want = Enumerable.Range(0, pieces.Length / 2).Select(i => $"{i + 1} {pieces[2 * i]} ({pieces[2 * i + 1]})");
        // Compares whole sequences, so a missing, extra or moved field fails as well as a changed
        // kind. The check depends on a field's ToString giving number, name and kind in just this
        // form.
        Assert.Equal(want, TableSchema.Of(row).Fields.Select(f => f.ToString()));
    }

    [Fact]
    public void Ordinal_order_puts_digits_before_capitals_before_underscore_before_lower_case()
    {
        // Find can return null for an unknown name, so a renamed field makes the lookups below
        // throw instead of failing an assertion.
        var decision = TableSchema.Of<DecisionLine>();
        // Names compare character by character, not by numeric value: '1' comes before '3', so
        // cell10 to cell13 take 1 to 4 and cell3 only gets 5. The names cell3 to cell9 then run
        // from 5 to 11.
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 11 },
            new[] { "cell10", "cell11", "cell12", "cell13", "cell3", "cell9" }.Select(n => decision.Find(n)!.Number));
        // 'D' is 68 and 'a' is 97, so Default comes first. A culture-aware sort would put alias
        // ahead and swap the two numbers, which is why the comparison has to be ordinal.
        Assert.Equal(1, TableSchema.Of<DressLine>().Find("Default")!.Number);
        Assert.Equal(2, TableSchema.Of<DressLine>().Find("alias")!.Number);
        // ID and id are different fields in the same ordering, capitals first.
        Assert.True(TableSchema.Of<LevelLine>().Find("ID")!.Number < TableSchema.Of<LevelLine>().Find("Subclass")!.Number);
    }

    [Fact]
    public void Every_queued_table_has_a_row_class()
    {
        // Finds the table classes by reflection: concrete types whose direct base is a constructed
        // TableManager<,>. A table deriving through a class in between would not be found. The
        // instances are made without running a constructor, so that no table file is needed, and
        // TableName() must therefore work without any state set up by one.
        var names = typeof(TablePool).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && t.BaseType is { IsGenericType: true } b && b.GetGenericTypeDefinition() == typeof(TableManager<,>))
            .Select(t => ((ITableManager)System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(t)).TableName())
            .OrderBy(n => n, StringComparer.Ordinal);
        // Cuts the "Table/" prefix, so "Table/exp" is compared as "exp". Both sides are sorted
        // because reflection promises no useful order. A queued path without a table class, a
        // class without a queued path, or a name used twice on one side only makes the sequences
        // differ.
        Assert.Equal(TablePool.TablePaths.Select(p => p["Table/".Length..]).OrderBy(n => n, StringComparer.Ordinal), names);
    }
}
