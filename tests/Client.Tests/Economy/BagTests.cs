/*
 * Drives the bag screen and the amount picker through a headless rig, checking what the player
 * sees, what the model holds and which requests go out. A typical test gives a role, opens the
 * bag, taps a cell and then a button, and reads back texts, tips or sent requests. The role comes
 * first because the bag lays out its cells from it. A request gets an answer only when the test
 * plays one in with Reply. xUnit builds a new instance for each case, so no rig is shared, and
 * Dispose puts the static state back.
 */
using static Client.Tests.Economy.EconomyRig;

namespace Client.Tests.Economy;

/// <summary>The bag as a player uses it: cells laid out from the model, locked cells bought, operations tapped.</summary>
public sealed class BagTests : IDisposable
{
    /// <summary>
    /// Built before each case by the field initializer, so counts of sent requests and sounds start
    /// from nothing.
    /// </summary>
    readonly EconomyRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Turns "12:20 20:2" into (12, 20) and (20, 2). Counts are parsed as doubles because the model
    /// can hold a fraction such as 2.7. Empty text is caught first, since splitting it would give
    /// one blank part that int.Parse rejects.
    /// </summary>
    static (int, double)[] Stacks(string text) => text.Length == 0 ? [] :
        text.Split(' ').Select(s => s.Split(':')).Select(p => (int.Parse(p[0]), double.Parse(p[1]))).ToArray();

    /// <summary>Props held (id:count, in the model's order), open cells, and the cells shown as id:count.</summary>
    public static TheoryData<string, int, string> Layouts => new()
    {
        { $"{Candy}:20", 52, $"{Candy}:10 {Candy}:10" },
        { $"{Candy}:21", 52, $"{Candy}:10 {Candy}:10 {Candy}:1" },
        { $"{Candy}:0 {Bottle}:2", 52, $"{Bottle}:2" },
        { $"{Candy}:2.7", 52, $"{Candy}:2" },
        // An item without a picture takes no cell; the next one starts where it would have.
        { $"{NoIcon}:5 {Bottle}:3", 52, $"{Bottle}:3" },
        // An item the table does not know takes no cell.
        { $"999:5 {Bottle}:3", 52, $"{Bottle}:3" },
        // The first locked cell stops this item and every later one.
        { $"{Candy}:25 {Bottle}:1", 2, $"{Candy}:10 {Candy}:10" },
        { $"{NoStackSize}:3", 52, $"{NoStackSize}:1 {NoStackSize}:1 {NoStackSize}:1" },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Items_spread_over_cells_by_their_stack_size_with_the_remainder_last(string held, int bagMax, string shown)
    {
        // With stacks of 10, 21 candies come out as cells of 10, 10 and 1. In the case with two
        // open cells, 25 candies fill both, and neither the last 5 nor the bottle after them is
        // shown.
        _rig.GiveRole(bagMax, 0, Stacks(held));
        _rig.OpenBag();
        Assert.Equal(shown, _rig.Cells());
        var cells = _rig.Bag.ListProp;
        // The list holds 52 cells whatever the role has opened; bagMax only decides how many of
        // them are free of the lock.
        Assert.Equal(52, cells.Count);
        Assert.All(cells.Take(bagMax), c => Assert.False(c.DisableImage.GameObject.ActiveSelf));
        Assert.All(cells.Skip(bagMax), c => Assert.True(c.isLock && c.DisableImage.GameObject.ActiveSelf));
    }

    [Fact]
    public void Sorting_orders_the_tab_by_the_tables_sort_keeps_the_counts_and_the_order_lasts_into_the_next_visit()
    {
        // The stacks are given out of order on purpose: the table's sort values are 10 for the
        // ticket, 20 for the bottle and 40 for the candy, while 999 has no row at all.
        var role = _rig.GiveRole(52, 0, (Candy, 21), (999, 4), (Ticket, 3), (Bottle, 20));
        _rig.OpenBag();
        // Going to another tab and back first shows that sorting still works on the props after a
        // change of tab.
        _rig.Tap(_rig.Bag.TaskToggle);
        _rig.Tap(_rig.Bag.PropToggle);
        _rig.Tap(_rig.Bag.GameObject.Transform.Find("SortButton")!.GameObject);
        string sorted = $"{Ticket}:3 {Bottle}:10 {Bottle}:10 {Candy}:10 {Candy}:10 {Candy}:1";
        Assert.Equal(sorted, _rig.Cells());
        // The unknown item goes last in the model itself.
        Assert.Equal([Ticket, Bottle, Candy, 999], role.itemList[1].item.Select(i => i.id));

        // Hiding and showing again lays the cells out anew from the model, so the order lasts only
        // because sorting rewrote the model's list and not just the cells.
        _rig.Bag.GameObject.SetActive(false);
        _rig.OpenBag();
        Assert.Equal(sorted, _rig.Cells());
    }

    [Fact]
    public void The_task_and_fragment_tabs_have_no_locks_and_show_their_own_sections()
    {
        // Only 8 prop cells are open here, yet that limit must not reach the other two lists. The
        // 15 fragments split into 10 and 5, as props would.
        _rig.GiveRole(8, 0, (Diary, 2), (Fragment, 15));
        _rig.OpenBag();
        _rig.Tap(_rig.Bag.FragmentToggle);
        Assert.True(_rig.Bag.FragmentPanel.ActiveSelf);
        Assert.False(_rig.Bag.PropPanel.ActiveSelf);
        Assert.Equal(3, _rig.Bag.CurrentType);
        Assert.Equal($"{Fragment}:10 {Fragment}:5", _rig.Cells(3));
        // The task list is filled although its tab was not opened in this test, so the lists do
        // not wait for their toggle.
        Assert.Equal($"{Diary}:2", _rig.Cells(2));
        Assert.DoesNotContain(_rig.Bag.ListTask.Concat(_rig.Bag.ListFragment), c => c.DisableImage.GameObject.ActiveSelf);
    }

    [Fact]
    public void Tapping_an_item_shows_its_name_its_lines_and_its_picture_and_marks_the_cell()
    {
        _rig.GiveRole(52, 0, (Candy, 15));
        _rig.OpenBag();
        // 15 candies take two cells, 10 and 5. Tapping the second shows that the mark follows the
        // tapped cell and not the item id, which both cells share.
        _rig.TapCell(1);
        Assert.Equal(Candy, _rig.Bag.CurrentGoodsID);
        Assert.Equal("星星糖", _rig.Bag.NameText.Value);
        // The table holds a backslash followed by the letter n; the expected text has a real line
        // break, so the bag has to convert it on display.
        Assert.Equal("星星糖的说明\n第二行", _rig.Bag.DetailText.Value);
        Assert.True(_rig.Bag.GoodsImage.Enabled);
        Assert.Equal([false, true], _rig.Bag.ListProp.Take(2).Select(c => c.selectImage.GameObject.ActiveSelf));
    }

    // ---- the operation buttons ----

    /// <summary>Item, count held, the buttons shown in the row and in the More panel, in order.</summary>
    public static TheoryData<int, int, string, string> Buttons => new()
    {
        { Ticket, 20, "MoreButton UseButton", "DiscardButton BatchButton GetButton" },
        { NoUse, 20, "MoreButton", "DiscardButton BatchButton GetButton" },
        { UseBatch, 1, "UseButton", "" },
        { UseBatch, 5, "UseButton BatchButton", "" },
        { UseDiscard, 5, "UseButton DiscardButton", "" },
        { DonateDiscard, 5, "DonateButton DiscardButton", "" },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void The_operations_sit_in_the_row_or_around_the_primary_one_in_the_More_panel(int item, int count, string row, string more)
    {
        // Five candies fit in cell 0, so the item under test starts at cell 1. That holds only
        // while the candy count stays within one stack of 10.
        _rig.GiveRole(52, 0, (Candy, 5), (item, count));
        _rig.OpenBag();
        // Star candy first, so the buttons come from the row and the More panel of another item.
        _rig.TapCell(0);
        _rig.TapCell(1);
        // Up to two operations stand in the row. With more, the row keeps MoreButton and UseButton
        // if the item can be used, and the rest go to the panel. The ticket's "1|2|5|6" thus
        // leaves discard, batch and get in the panel. A count of 1 takes batch use away before
        // this choice.
        Assert.Equal(row, Names(_rig.Bag.ButtonHorizontalPanel));
        // Names looks at each button's own active flag, so the panel's content can be read while
        // the panel itself is still closed.
        Assert.Equal(more, Names(_rig.Bag.ButtonPanel));
        Assert.False(_rig.Bag.ButtonPanel.GameObject.ActiveSelf);
        if (row.StartsWith("More"))
        {
            _rig.Tap(_rig.Bag.MoreButton);
            Assert.True(_rig.Bag.ButtonPanel.GameObject.ActiveSelf);
            // The same button closes the panel again, so a second tap must not leave it open.
            _rig.Tap(_rig.Bag.MoreButton);
            Assert.False(_rig.Bag.ButtonPanel.GameObject.ActiveSelf);
        }
    }

    [Fact]
    public void A_switch_of_tab_clears_the_details_and_the_buttons_but_keeps_the_chosen_item()
    {
        _rig.GiveRole(52, 0, (Candy, 5));
        _rig.OpenBag();
        _rig.TapCell(0);
        _rig.Tap(_rig.Bag.TaskToggle);
        Assert.Equal("", _rig.Bag.NameText.Value);
        Assert.Equal("", Names(_rig.Bag.ButtonHorizontalPanel));
        // The chosen id outlives the cleared texts, so code that reads CurrentGoodsID can't take a
        // value there as proof that details are on screen.
        Assert.Equal(Candy, _rig.Bag.CurrentGoodsID);
    }

    // ---- cells for gold ----

    [Theory]
    [InlineData(8, 200)]
    [InlineData(12, 300)]
    [InlineData(48, 2000)]
    [InlineData(4, 0)]
    public void A_locked_cell_asks_for_the_price_of_the_next_four(int bagMax, int price)
    {
        // The price comes from the group of four being opened: with 8 cells open that is the third
        // group, cell3 = 200, and with 48 the thirteenth, cell13 = 2000. With 4 open it is the
        // second group, for which the rig's table sets no price, so the question says 0.
        _rig.GiveRole(bagMax, 5000);
        _rig.OpenBag();
        // Indexes start at zero, so the cell at bagMax is the first locked one.
        _rig.TapCell(bagMax);
        Assert.True(_rig.Dialog.GameObject.ActiveSelf);
        Assert.Equal($"确定要花{price}金币开启4个格子吗?", _rig.Dialog.Content);
        Assert.True(_rig.Dialog.OKButton.ActiveSelf);
        _rig.Tap(_rig.Dialog.OKButton);
        Assert.Single(_rig.Sent<OpenBagCell>(1008));
    }

    [Fact]
    public void With_all_52_cells_open_nothing_is_locked()
    {
        _rig.GiveRole(52, 0);
        _rig.OpenBag();
        Assert.DoesNotContain(_rig.Bag.ListProp, c => c.isLock);
    }

    [Fact]
    public void Too_little_gold_for_cells_says_how_much_is_needed_and_sends_nothing()
    {
        _rig.GiveRole(8, 150);
        _rig.OpenBag();
        // Cell 20 lies in the sixth group, priced 500, but the dialog asks for 200: whichever
        // locked cell is tapped, the next group of four is the one for sale.
        _rig.TapCell(20);
        Assert.Equal("金币不足！需要200金币", _rig.Dialog.Content);
        // A refusal for lack of gold uses the single OK button, unlike the purchase question, and
        // confirming it must not send the request.
        Assert.True(_rig.Dialog.OnlyOKButton.ActiveSelf);
        _rig.Tap(_rig.Dialog.OnlyOKButton);
        Assert.Empty(_rig.Sent<OpenBagCell>(1008));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(10005, false)]
    public void A_cell_reply_opens_four_more_cells_and_takes_the_gold_unless_refused(int errorId, bool opened)
    {
        // 120 candies want 12 cells while 8 are open, so the effect of the reply shows up directly
        // as four more filled cells.
        var role = _rig.GiveRole(8, 500, (Candy, 120));
        _rig.OpenBag();
        int goldEvents = 0;
        EventDispatcher.AddEventListener(EventDispatcherType.UpdateGold, () => goldEvents++);
        var reply = new protocol.ResponseOpenBagCell { errorId = errorId };
        // The number for item 1 is the new balance, not the price: 500 becomes 300. Taken as an
        // amount to subtract it would leave 200.
        if (opened) reply.item.Add(new protocol.Item { id = 1, num = 300 });
        _rig.Reply(2008, reply);

        Assert.Equal(opened ? 12 : 8, role.bagMax);
        Assert.Equal(opened ? 300 : 500, _rig.Player.GOLD);
        Assert.Equal(opened ? 1 : 0, goldEvents);
        Assert.Equal(opened ? 12 : 8, _rig.Bag.ListProp.Count(c => c.GoodsID == Candy));
        // Locked cells are what remains of 52: 40 after the four are opened, 44 when the reply
        // carries an error and changes nothing.
        Assert.Equal(opened ? 40 : 44, _rig.Bag.ListProp.Count(c => c.isLock));
    }

    // ---- use, batch use, discard ----

    [Fact]
    public void Use_sends_one_unit_of_the_chosen_item()
    {
        _rig.GiveRole(52, 0, (Bottle, 5));
        _rig.OpenBag();
        _rig.TapCell(0);
        _rig.Tap(_rig.Bag.UseButton);
        var use = Assert.Single(_rig.Sent<RequestUseItem>(1007));
        // Use and discard travel in the same request and differ in type: 1 here, 2 in the discard
        // tests below.
        Assert.Equal((Bottle, 1, 1), (use.id, use.num, use.type));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void Batch_use_offers_the_whole_count_whichever_cell_was_tapped(int cell)
    {
        // 37 candies show as 10, 10, 10 and 7. Cell 3 reads 7, yet the picker must offer 37,
        // because the amount belongs to the item and not to the tapped stack.
        _rig.GiveRole(52, 0, (Candy, 37));
        _rig.OpenBag();
        _rig.TapCell(cell);
        // Candy held in plenty has three operations, so the batch button sits in the More panel
        // and can be tapped only once that is open.
        _rig.Tap(_rig.Bag.MoreButton);
        _rig.Tap(_rig.Bag.BatchButton);
        Assert.False(_rig.Bag.ButtonPanel.GameObject.ActiveSelf);
        Assert.True(_rig.Picker.GameObject.ActiveSelf);
        Assert.Equal(("1", "37", "批量使用"), (_rig.Picker.minText.Value, _rig.Picker.maxText.Value, _rig.Picker.SureButtonText.Value));
        _rig.Picker.inputField.Text = "30";
        // The picker exposes the caption of its confirm button; the button itself is the caption's
        // parent, and Tap needs the control that takes the touch.
        _rig.Tap(_rig.Picker.SureButtonText.Transform.Parent!.GameObject);
        var use = Assert.Single(_rig.Sent<RequestUseItem>(1007));
        Assert.Equal((Candy, 30, 1), (use.id, use.num, use.type));
    }

    [Fact]
    public void Discarding_a_single_unit_asks_no_amount_and_sends_one_after_the_question()
    {
        _rig.GiveRole(52, 0, (Candy, 1));
        _rig.OpenBag();
        _rig.TapCell(0);
        // A single unit offers no batch use: use and discard fit the row.
        Assert.Equal("UseButton DiscardButton", Names(_rig.Bag.ButtonHorizontalPanel));
        _rig.Tap(_rig.Bag.DiscardButton);
        // With one unit there is nothing to choose, so the picker is skipped and the question
        // comes straight away.
        Assert.False(_rig.Picker.GameObject.ActiveSelf);
        Assert.Equal("确定要丢弃吗?", _rig.Dialog.Content);
        _rig.Tap(_rig.Dialog.OKButton);
        var discard = Assert.Single(_rig.Sent<RequestUseItem>(1007));
        Assert.Equal((Candy, 1, 2), (discard.id, discard.num, discard.type));
    }

    [Fact]
    public void Discarding_several_asks_how_many_then_the_question_carries_the_amount_and_cancel_sends_nothing()
    {
        _rig.GiveRole(52, 0, (Key, 12));
        _rig.OpenBag();
        // Twelve keys fill cells of 10 and 2. The tap lands on the 2, while the picker's upper
        // bound is expected to be 12.
        _rig.TapCell(1);
        _rig.Tap(_rig.Bag.DiscardButton);
        Assert.Equal(("12", "丢 弃"), (_rig.Picker.maxText.Value, _rig.Picker.SureButtonText.Value));
        _rig.Picker.inputField.Text = "5";
        _rig.Tap(_rig.Picker.SureButtonText.Transform.Parent!.GameObject);
        // The amount waits in the dialog as text until the answer, so nothing may be sent at the
        // picker stage.
        Assert.Equal("5", _rig.Dialog.Param);
        _rig.Tap(_rig.Dialog.CanelButton);
        Assert.Empty(_rig.Sent<RequestUseItem>(1007));

        // No cell is tapped again: cancelling the question leaves the item chosen and its buttons
        // in place.
        _rig.Tap(_rig.Bag.DiscardButton);
        _rig.Picker.inputField.Text = "12";
        _rig.Tap(_rig.Picker.SureButtonText.Transform.Parent!.GameObject);
        _rig.Tap(_rig.Dialog.OKButton);
        // The whole list is compared, so a request left over from the cancelled round with 5 would
        // fail the test too.
        Assert.Equal([(Key, 12, 2)], _rig.Sent<RequestUseItem>(1007).Select(r => (r.id, r.num, r.type)));
    }

    [Theory]
    [InlineData(Box, false, "需要礼盒钥匙才能使用")]
    [InlineData(Box, true, null)]
    [InlineData(BoxOfUnknownKey, false, "需要99才能使用")]
    public void An_item_that_needs_another_is_used_only_when_that_one_is_held(int item, bool keyHeld, string? dialog)
    {
        // The box is listed first so that it lands in cell 0 whether or not the key is there. Its
        // need comes from the table's other column: 14 for the box, and 99 for the second one,
        // which has no row and is therefore named by its number.
        _rig.GiveRole(52, 0, keyHeld ? [(item, 2), (Key, 1)] : [(item, 2)]);
        _rig.OpenBag();
        _rig.TapCell(0);
        _rig.Tap(_rig.Bag.UseButton);
        Assert.Equal(dialog != null, _rig.Dialog.GameObject.ActiveSelf);
        if (dialog != null) Assert.Equal(dialog, _rig.Dialog.Content);
        // The use goes out as soon as the key is held; without it the dialog replaces the request.
        Assert.Equal(dialog == null ? 1 : 0, _rig.Sent<RequestUseItem>(1007).Count);
    }

    [Fact]
    public void A_use_names_what_it_gave_a_discard_names_nothing_and_both_lay_the_bag_out_again()
    {
        var role = _rig.GiveRole(52, 0, (Candy, 3));
        _rig.OpenBag();
        _rig.TapCell(0);
        var used = new protocol.ResponseUseItem { type = 1 };
        // Entries in item set the new count, so 3 candies become 2. Entries in itemShow feed only
        // the message.
        used.item.Add(new protocol.Item { id = Candy, num = 2 });
        used.itemShow.Add(new protocol.Item { id = 1, num = 100 });
        // Item 777 has no row and so no name; it is left out of the tip without spoiling the names
        // around it.
        used.itemShow.Add(new protocol.Item { id = 777, num = 1 });
        used.itemShow.Add(new protocol.Item { id = Diamond, num = 5 });
        _rig.Reply(2007, used);
        Assert.Equal(["你获得了 金币 钻石"], _rig.Tips());
        Assert.Equal($"{Candy}:2", _rig.Cells());
        // A new layout clears the details just as a change of tab does, and again keeps the chosen
        // id.
        Assert.Equal("", _rig.Bag.NameText.Value);
        Assert.Equal(Candy, _rig.Bag.CurrentGoodsID);

        // Lets the first tip run out; otherwise the check for no tips after the discard would
        // still find it.
        _rig.Host.Advance(1.2);
        var discarded = new protocol.ResponseUseItem { type = 2 };
        // A count of zero removes the stack from the role's section and not only from the cells,
        // as the last check shows.
        discarded.item.Add(new protocol.Item { id = Candy, num = 0 });
        discarded.itemShow.Add(new protocol.Item { id = Candy, num = -2 });
        _rig.Reply(2007, discarded);
        Assert.Empty(_rig.Tips());
        Assert.Equal("", _rig.Cells());
        Assert.Empty(role.itemList[1].item);
    }

    [Fact]
    public void The_bag_hears_use_results_only_while_shown()
    {
        _rig.GiveRole(52, 0, (Candy, 3));
        _rig.OpenBag();
        // Hidden after having been open, so this covers letting go of the use result and not just
        // never having listened.
        _rig.Bag.GameObject.SetActive(false);
        var used = new protocol.ResponseUseItem { type = 1 };
        used.itemShow.Add(new protocol.Item { id = 1, num = 100 });
        _rig.Reply(2007, used);
        Assert.Empty(_rig.Tips());
    }

    // ---- leaving ----

    [Fact]
    public void Donate_and_compose_leave_the_bag_for_their_screens()
    {
        // Two of each keep both items in one cell apiece: the donated one at 0, the key at 1.
        _rig.GiveRole(52, 0, (DonateDiscard, 2), (Key, 2));
        _rig.OpenBag();
        _rig.TapCell(0);
        _rig.Tap(_rig.Bag.DonateButton);
        Assert.False(_rig.Bag.GameObject.ActiveSelf);
        Assert.True(_rig.Root.donatePanel.GameObject.ActiveSelf);
        // The donate screen is closed by hand, as leaving for it has hidden the bag and the second
        // half starts from the bag again.
        _rig.Root.donatePanel.GameObject.SetActive(false);

        _rig.OpenBag();
        _rig.TapCell(1);
        _rig.Tap(_rig.Bag.ComposeButton);
        Assert.False(_rig.Bag.GameObject.ActiveSelf);
        Assert.True(_rig.Compose.GameObject.ActiveSelf);
    }

    [Fact]
    public void Closing_the_bag_hides_it_with_the_closing_sound()
    {
        _rig.GiveRole(52, 0);
        _rig.OpenBag();
        _rig.Tap(_rig.Bag.Transform.Find("BackButton")!.GameObject);
        Assert.False(_rig.Bag.GameObject.ActiveSelf);
        // The sound is read from the end of the list because opening and tapping may have asked
        // for clips before it.
        Assert.Equal("click_off", _rig.Sounds[^1]);
    }
}

/// <summary>The amount picker on its own: the field and the slider keep each other within the bounds.</summary>
public sealed class AmountPickerTests : IDisposable
{
    readonly EconomyRig _rig = new();
    /// <summary>
    /// Collects each amount the picker hands on, so a test can tell one confirmation from none or
    /// two.
    /// </summary>
    readonly List<int> _chosen = new();

    /// <summary>
    /// Runs before each case, so all start from an open picker with bounds 1 to 37 and an empty
    /// list of results.
    /// </summary>
    public AmountPickerTests() => _rig.Picker.Show(1, 37, "批量使用", _chosen.Add);

    public void Dispose() => _rig.Dispose();

    [Theory]
    [InlineData("0", "1", 1)]
    [InlineData("99", "37", 37)]
    [InlineData("12", "12", 12)]
    public void Typed_amounts_are_held_within_the_bounds(string typed, string shown, float slider)
    {
        // Setting the text is enough to trigger the correction: 99 is rewritten to 37 and 0 to 1,
        // with the slider following the corrected value.
        _rig.Picker.inputField.Text = typed;
        Assert.Equal(shown, _rig.Picker.inputField.Text);
        Assert.Equal(slider, _rig.Picker.slider.Value);
    }

    [Theory]
    [InlineData("")]
    [InlineData("abc")]
    [InlineData("99999999999")]
    public void Text_that_is_no_whole_number_changes_nothing_and_OK_waits(string typed)
    {
        // A valid 5 goes in first, because the slider starts at 1 and an unchanged 1 could also
        // mean a reset to the lower bound.
        _rig.Picker.inputField.Text = "5";
        // The long number is beyond the range of an int, so it counts as unreadable text and is
        // not pulled down to 37 as 99 would be.
        _rig.Picker.inputField.Text = typed;
        Assert.Equal(5, _rig.Picker.slider.Value);
        // Confirming while the field can't be read must neither hand on the slider's old 5 nor
        // close the picker.
        _rig.Picker.OnSureClick();
        Assert.Empty(_chosen);
        Assert.True(_rig.Picker.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_slider_writes_its_value_into_the_field_and_OK_hands_it_on_once()
    {
        Assert.Equal("1", _rig.Picker.inputField.Text);
        _rig.Picker.slider.Value = 20;
        Assert.Equal("20", _rig.Picker.inputField.Text);
        _rig.Picker.OnSureClick();
        Assert.Equal([20], _chosen);
        Assert.False(_rig.Picker.GameObject.ActiveSelf);

        // The panel is shown again without Show, so the earlier callback may still be set;
        // cancelling must close it without adding a second 20.
        _rig.Picker.GameObject.SetActive(true);
        _rig.Picker.OnCancelClick();
        Assert.Equal([20], _chosen);
        Assert.False(_rig.Picker.GameObject.ActiveSelf);
    }
}
