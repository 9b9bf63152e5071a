/*
 * Exercises the player model through role objects that each test builds and then inspects. The
 * model works on the role's item sections in place, so results are read both from PlayerData's
 * properties and from the role itself. Section 0 holds the counters as stacks: id 1 gold, 2
 * diamonds, 24 stamina and 25 exp. Item and task rules come from the fixture's small tables, while
 * the PlayerSet tests need no fixture because they only parse text.
 */
using static PlayerDataFixture;

/// <summary>The player model's start, counters, bag, tasks and level run.</summary>
public class PlayerDataTests
{
    [Fact]
    public void Start_sets_the_instance_and_reads_the_stamina_settings()
    {
        using var f = new PlayerDataFixture();
        Assert.Same(f.Player, PlayerData.Instance);
        Assert.Equal(StaminaCap, f.Player.PhysicalMax);
        Assert.Equal(RecoverySeconds, f.Player.PhysicalRecoveryTime);
        Assert.Null(f.Player.Role);
    }

    [Fact]
    public void Before_login_every_counter_reads_0_and_no_stack_is_found()
    {
        using var f = new PlayerDataFixture();
        var p = f.Player;
        // With no role there is nowhere to store a value, so both writes are dropped and the reads
        // below give 0, not 9.
        p.Physical = 9;
        p.Diamond = 9;
        Assert.Equal(new[] { 0, 0, 0, 0, 0, 0 },
            new[] { p.Physical, p.Exp, p.GOLD, p.Diamond, p.GetCurrency(CurrencyType.GOLD), p.GetCurrency(CurrencyType.DIAMOND) });
        Assert.Null(p.GetBagItem(1));

        // A role without a section 0 reads the same, and writing makes nothing.
        p.Role = new protocol.Role { itemList = { Section(2, (ItemA, 4)) } };
        p.Physical = 9;
        Assert.Equal(0, p.Physical);
        Assert.Single(p.Role.itemList);
    }

    [Fact]
    public void Counters_read_and_write_the_first_section_0_only()
    {
        using var f = new PlayerDataFixture();
        // The extra section is also of type 0 and lands at index 1, behind the one Login makes.
        // Its 999s would show up if the model added sections together or used the last one.
        var role = f.Login(gold: 500, diamonds: 20, stamina: 5, exp: 30, Section(0, (1, 999), (24, 999)));
        var p = f.Player;
        Assert.Equal((500, 20, 5, 30), (p.GOLD, p.Diamond, p.Physical, p.Exp));
        Assert.Equal(500, p.GetCurrency(CurrencyType.GOLD));

        p.Physical = 8;
        p.Exp = 31;
        // Read from the raw stacks, since a setter must change the role and not a cached copy.
        Assert.Equal(8, role.itemList[0].item.Single(i => i.id == 24).num);
        Assert.Equal(31, role.itemList[0].item.Single(i => i.id == 25).num);
        Assert.Equal(999, role.itemList[1].item.Single(i => i.id == 24).num);
    }

    [Theory]
    [InlineData(3.9, 3)]
    [InlineData(-3.9, -3)]
    [InlineData(0.99, 0)]
    [InlineData(1e12, int.MaxValue)] // held in range rather than wrapped
    [InlineData(double.NaN, 0)]
    public void Counts_are_truncated_toward_zero(double num, int shown)
    {
        using var f = new PlayerDataFixture();
        f.Login(gold: 0);
        // Login puts gold first in section 0, so this is the gold stack. Setting it directly
        // allows fractions and values an int cannot hold: -3.9 must read -3, where rounding down
        // would give -4.
        f.Player.Role!.itemList[0].item[0].num = num;
        Assert.Equal(shown, f.Player.GOLD);
    }

    [Fact]
    public void GetBagItem_finds_the_first_stack_in_section_order()
    {
        using var f = new PlayerDataFixture();
        var role = f.Login(more: new[] { Section(3, (ItemA, 1)), Section(2, (ItemA, 2)) });
        // Position in the list decides, not the type number: section 3 stands before section 2.
        // The result is the live stack, so a caller that changes it changes the role.
        Assert.Same(role.itemList[1].item[0], f.Player.GetBagItem(ItemA));
        Assert.Null(f.Player.GetBagItem(ItemB));
    }

    [Theory]
    // A: stack size 10, 15 + 6 = 21 → 3 cells; B: stack size 5, 3 → 1 cell; 4 cells in all.
    [InlineData(2, 20, true)]
    [InlineData(7, 0, true)]
    [InlineData(1, 4, true)]
    [InlineData(1, 3, false)]
    public void isEnoughCell_counts_the_cells_after_the_addition(int sectionType, int bagMax, bool fits)
    {
        using var f = new PlayerDataFixture();
        var role = f.Login(more: Section(sectionType, (ItemA, 15), (ItemB, 3)));
        // The limit depends on the section type. Type 1 is held to bagMax, so the four cells fit
        // in 4 but not in 3, while type 7 takes them even with a bagMax of 0.
        role.bagMax = bagMax;
        Assert.Equal(fits, f.Player.isEnoughCell(ItemA, 6, sectionType));
        Assert.Equal(15, role.itemList[1].item[0].num); // the check works on a copy
    }

    [Theory]
    [InlineData(ItemOfSection5, 52, true)] // a section the role lacks: only the new stack counts
    [InlineData(ItemOfSection5, 53, false)]
    [InlineData(ItemNoStackSize, 52, true)] // a stack size of 0 counts one unit a cell
    [InlineData(ItemNoStackSize, 53, false)]
    [InlineData(ItemWithoutRow, 53, false)] // so does an item the table does not know
    public void isEnoughCell_on_an_absent_section_or_an_odd_row(int item, int count, bool fits)
    {
        using var f = new PlayerDataFixture();
        f.Login();
        // At one unit a cell, 52 units need 52 cells, the most that section 5 accepts here
        // although Login sets bagMax to 20. A stack size of 0 must therefore be replaced before
        // anything is divided by it.
        Assert.Equal(fits, f.Player.isEnoughCell(item, count, 5));
    }

    [Fact]
    public void UpdateBag_sets_totals_removes_emptied_stacks_and_appends_missing_sections()
    {
        using var f = new PlayerDataFixture();
        var role = f.Login(gold: 500, more: Section(2, (ItemA, 15), (ItemB, 3)));

        // Each num is the new total, not a change: gold goes from 500 to 480, and ItemB from 3 to
        // 7.5 where adding would give 10.5. The item without a table row has no known section, so
        // it is logged and skipped, and the entries after it are still applied.
        f.Player.UpdateBag(new()
        {
            new protocol.Item { id = 1, num = 480 },
            new protocol.Item { id = ItemA, num = 0 },
            new protocol.Item { id = ItemWithoutRow, num = 4 },
            new protocol.Item { id = ItemOfSection5, num = 2 },
            new protocol.Item { id = ItemB, num = 7.5 },
        });

        Assert.Equal(480, f.Player.GOLD);
        Assert.Equal(new[] { (ItemB, 7.5) }, role.itemList[1].item.Select(i => (i.id, i.num)));
        // The new section goes to the end, so existing sections keep their index.
        Assert.Equal(new[] { 0, 2, 5 }, role.itemList.Select(b => b.type));
        Assert.Equal((ItemOfSection5, 2.0), (role.itemList[2].item.Single().id, role.itemList[2].item.Single().num));
        Assert.DoesNotContain(role.itemList, b => b.item.Any(i => i.id == ItemWithoutRow));
        Assert.Contains(f.Logged, l => l.Contains($"item {ItemWithoutRow}"));

        f.Player.UpdateBag(null);
        Assert.Equal(3, role.itemList.Count);
    }

    [Fact]
    public void AddItemToBag_adds_a_count_and_drops_a_stack_that_reaches_0()
    {
        using var f = new PlayerDataFixture();
        var role = f.Login(more: Section(2, (ItemA, 15)));
        // Here num is a change, unlike in UpdateBag: 15 + 5 = 20. The stack stays whole although
        // the table's stack size is 10, since stack size matters only when cells are counted.
        f.Player.AddItemToBag(new protocol.Item { id = ItemA, num = 5 });
        Assert.Equal(20, role.itemList[1].item[0].num);
        f.Player.AddItemToBag(new protocol.Item { id = ItemA, num = -20 });
        Assert.Empty(role.itemList[1].item);
    }

    [Theory]
    [InlineData(false, 10001, 3, 0, true)]
    [InlineData(false, 10001, 2, 0, false)]
    [InlineData(false, 10001, 3, 1, false)] // claimed already
    [InlineData(false, 20001, 9, 0, false)] // an achievement id in the daily list is not a daily task
    [InlineData(true, 20001, 5, 0, true)]
    [InlineData(true, 20001, 4, 0, false)]
    [InlineData(true, 29999, 99, 0, false)] // no row: nothing to reach
    public void IsCompleteTask_finds_a_reward_to_claim(bool achievement, int id, long nowNum, int status, bool claimable)
    {
        // The table asks for 3 on task 10001 and 5 on 20001. A reward counts when nowNum reaches
        // that number, status is 0 and the id belongs to the list it stands in.
        using var f = new PlayerDataFixture();
        var role = f.Login();
        (achievement ? role.achievement : role.dailyTask).Add(new protocol.Task { id = id, nowNum = nowNum, status = status });
        Assert.Equal(claimable, f.Player.IsCompleteTask());
    }

    [Fact]
    public void IsCompleteLevel_keeps_the_best_combo_and_never_completes_an_endless_run()
    {
        using var f = new PlayerDataFixture();
        var p = f.Player;
        p.GoalScore = 100;
        p.GoalCombo = 5;
        // 120 points pass the goal of 100, so from here only the combo decides.
        p.GainScore(120);
        Assert.False(p.IsCompleteLevel(4));
        Assert.True(p.IsCompleteLevel(6));
        // A combo of 1 passes because the best so far, 6, is compared with the goal of 5.
        Assert.True(p.IsCompleteLevel(1));
        Assert.Equal(6, p.ComboMax);

        p.levelType = PlayerData.LevelType.Endless;
        Assert.False(p.IsCompleteLevel(50));
        // An endless run leaves the best combo alone too: 50 would have replaced 6.
        Assert.Equal(6, p.ComboMax);
    }

    [Fact]
    public void SpeedUp_lasts_its_time_on_engine_time()
    {
        using var f = new PlayerDataFixture();
        f.Player.SpeedUp(0.5f, 2f);
        // The first argument is a relative gain, the second a time in seconds: 7.2 × 1.5 = 10.8.
        Assert.Equal(7.2f * 1.5f, f.Player.RunSpeed, 4);
        // An exact float comparison, so the end of the boost must put back the original value
        // itself; undoing the factor by division could miss it by a rounding error.
        double seconds = f.SecondsUntil(() => f.Player.RunSpeed == f.Player.OriginalRunSpeed, 5);
        Assert.InRange(seconds, 1.95, 2.1);
    }

    [Fact]
    public void The_repeat_login_dialog_s_OK_quits()
    {
        using var f = new PlayerDataFixture();
        // Nothing is clicked here: the call by itself must lead to the quit request.
        f.Player.OnForceInline("");
        Assert.True(Engine.Runtime.QuitRequested);
    }

    [Theory]
    [InlineData(0, "系统:")]
    [InlineData(3, "好友:")]
    [InlineData(4, "")]
    public void Type2String_names_the_channel(int type, string text)
    {
        using var f = new PlayerDataFixture();
        Assert.Equal(text, f.Player.Type2String(type));
    }
}

/// <summary>The flags read from the role's JSON text.</summary>
public class PlayerSetTests
{
    [Fact]
    public void Keys_present_are_set_and_keys_missing_keep_their_defaults()
    {
        // 12345678901 is too large for an int, so the field must be read as a long. NewBie is
        // given as false because its default is true.
        var set = PlayerSet.FromJson("""{"EndlessMatchOrigin":12345678901,"NewBie":false,"NewBieLevelPhase":4,"newbietask":1}""");
        Assert.Equal(12345678901L, set.EndlessMatchOrigin);
        Assert.False(set.NewBie);
        Assert.Equal(4, set.NewBieLevelPhase);
        Assert.Equal(0, set.NewbieTask); // keys are matched exactly
        Assert.Equal(0, set.ShowLevelLetter);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("{not json")]
    [InlineData("""{"NewBie":"yes"}""")]
    [InlineData("[1,2]")]
    public void An_empty_or_bad_text_gives_the_defaults(string? json)
    {
        // The cases fail in different ways: no text, a JSON null, broken syntax, a wrong value
        // type and a root that is no object. Each must end in a usable object, not an exception or
        // null.
        var set = PlayerSet.FromJson(json);
        // NewBie starts as true, so an object with every field zeroed would not pass.
        Assert.True(set.NewBie);
        Assert.Equal((0L, 0, 0, 0, 0, 0, 0),
            (set.EndlessMatchOrigin, set.EndlessMatchFriend, set.ShowLevelLetter, set.NewBieLevelPhase,
             set.NewbieClickLevel, set.NewbieFristLevel, set.NewbieTask));
    }

    [Fact]
    public void Written_flags_read_back_under_the_field_names()
    {
        // System.Text.Json skips public fields unless told otherwise, and these flags are fields.
        var json = System.Text.Json.JsonSerializer.Serialize(new PlayerSet { EndlessMatchFriend = 42, NewbieFristLevel = 1 },
            new System.Text.Json.JsonSerializerOptions { IncludeFields = true });
        // Pins names and order as they are, including the spelling NewbieFristLevel; renaming a
        // field would make FromJson miss it in text already written.
        Assert.Equal(
            """{"EndlessMatchOrigin":0,"EndlessMatchFriend":42,"ShowLevelLetter":0,"NewBie":true,"NewBieLevelPhase":0,"NewbieClickLevel":0,"NewbieFristLevel":1,"NewbieTask":0}""",
            json);
        Assert.Equal(42, PlayerSet.FromJson(json).EndlessMatchFriend);
    }
}
