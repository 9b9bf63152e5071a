/*
 * Opens the fitting room through a WardrobeRig, acts on it by taps, direct handler calls or server
 * replies, and reads back its lists, cell widgets, tips, sounds and sent requests. The room keeps
 * three id lists: listCurrent is what is worn, listCart is what was tried on but is not owned, and
 * listBackup is the saved outfit. Request 1053 saves an outfit and 2053 answers it; 2051 answers a
 * purchase or unlock, 2004 a model switch and 2054 an outfit taken from the wardrobe. Data that
 * the first listing must show is put into the rig's role or model before Open.
 */
using Engine;
using protocol;

namespace Client.Tests.City;

/// <summary>The fitting room as a player uses it: tabs, cells, try-on, the detail panel, saving and the replies.</summary>
public sealed class FittingRoomTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case starts with its own rig and
    /// Dispose ends it.
    /// </summary>
    readonly WardrobeRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void The_first_showing_lists_the_recommended_rows_of_the_model_and_later_showings_keep_the_last_tab()
    {
        var room = _rig.Open();
        // The listed order is the row order, which later checks on chosen cells rely on too. 1103
        // is part of the outfit worn from the start, so it alone of these two shows as chosen.
        Assert.Equal([1103, 1107, 1109, 1115], _rig.Listed);
        Assert.True(_rig.Cell(1103).imageSelect.GameObject.ActiveSelf);
        Assert.False(_rig.Cell(1107).imageSelect.GameObject.ActiveSelf);

        _rig.Tap(_rig.Find<Toggle>(room, "HeadwearTab"));
        Assert.Equal([1103, 1104], _rig.Listed);
        // Hiding the room and opening it again takes the later-showing path, which must keep the
        // headwear tab instead of going back to the recommended one.
        room.GameObject.SetActive(false);
        _rig.Open();
        Assert.Equal([1103, 1104], _rig.Listed);
        Assert.Equal(AssembleToy.ComponentType.Headwear, room.currentFashionType);
        // Refills reuse the cells: six rows were listed, at most four at once.
        Assert.Equal(4, room.fashionList.Count + room.fashionPool.Count);
    }

    /// <summary>
    /// The number is hours from now, and the days are cut toward zero: 36 / 24 = 1.5 shows 1, -12 /
    /// 24 = -0.5 shows 0, and -36 / 24 = -1.5 shows -1, where rounding down would give -2.
    /// </summary>
    [Theory]
    [InlineData("36", "1天")]
    [InlineData("-12", "0天")]
    [InlineData("-36", "-1天")]
    [InlineData("forever", "永久")]
    public void An_owned_cell_shows_its_days_left_in_white_without_a_lock(string expiry, string shown)
    {
        // An expiry of "0" marks a permanent item, so "forever" is passed on as that text and not
        // as a time.
        _rig.Model().allDressList.Add(WardrobeRig.Owned(1107, expiry == "forever" ? "0" : WardrobeRig.Expiry(double.Parse(expiry))));
        _rig.Open();
        var cell = _rig.Cell(1107);
        Assert.Equal((shown, true, false, false), (cell.DayText.Value, cell.DayText.GameObject.ActiveSelf, cell.CountText.GameObject.ActiveSelf, cell.LockImage.GameObject.ActiveSelf));
        // isHave stays true for the negative rows as well: an expired item still counts as owned,
        // and only its day count tells the difference.
        Assert.Equal((true, expiry == "forever"), (cell.isHave, cell.isPermanent));
        Assert.Equal(Color.White, cell.FashionImage.Color);
    }

    /// <summary>
    /// The text is tickets held over the price, which is 2 for this row. In the zero case the
    /// ticket entry is absent altogether, so a missing entry has to read as 0.
    /// </summary>
    [Theory]
    [InlineData(5.0, "5/2")]
    [InlineData(0.0, "0/2")]
    public void A_cell_not_owned_shows_the_tickets_held_against_its_week_price_grey_and_locked(double tickets, string shown)
    {
        // The second item group holds the tickets, under id 30. It is emptied first so that only
        // the count of this case is in it.
        _rig.Role.itemList[1].item.Clear();
        if (tickets > 0) _rig.Role.itemList[1].item.Add(new Item { id = 30, num = tickets });
        _rig.Open();
        var cell = _rig.Cell(1107);
        Assert.Equal((shown, true, false, true), (cell.CountText.Value, cell.CountText.GameObject.ActiveSelf, cell.DayText.GameObject.ActiveSelf, cell.LockImage.GameObject.ActiveSelf));
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), cell.FashionImage.Color);
    }

    [Fact]
    public void A_short_press_tries_the_item_on_and_a_long_one_opens_the_detail_panel_once_and_tries_nothing_on()
    {
        var room = _rig.Open();
        // Twelve held frames count as a click and the thirty used below as a long press, so the
        // limit lies between the two. A change to that limit has to keep both numbers on their
        // sides.
        _rig.Tap(_rig.Cell(1107), holdFrames: 12);
        // 1101 and 1103 are the outfit worn at the start, and a tried item goes to the end of the
        // list. Only 1107 is not owned, so it alone joins the cart.
        Assert.Equal([1101, 1103, 1107], room.listCurrent);
        Assert.Equal([1107], room.listCart);
        Assert.Contains("dressing", _rig.Sounds);
        Assert.False(room.singleFashionUI.GameObject.ActiveSelf);

        int shows = 0;
        // The listener is added after the short press, so it counts only what the long press
        // raises.
        EventDispatcher.AddEventListener<int, int>(EventDispatcherType.PopCartUI, (_, _) => shows++);
        _rig.Tap(_rig.Cell(1115), holdFrames: 30);
        Assert.True(room.singleFashionUI.GameObject.ActiveSelf);
        Assert.Equal(1115, room.singleFashionUI.id);
        // Letting go after a long press must not count as a click too, or the item would be worn
        // behind the open panel.
        Assert.DoesNotContain(1115, room.listCurrent);
        Assert.Equal(0, shows);
    }

    [Fact]
    public void A_click_on_a_worn_cell_takes_it_off_silently_and_the_next_puts_it_on_with_the_dressing_sound()
    {
        var room = _rig.Open();
        // Cleared so that the two sound checks below see only what these taps play.
        _rig.Sounds.Clear();
        _rig.Tap(_rig.Cell(1103));
        Assert.Equal([1101], room.listCurrent);
        Assert.False(_rig.Cell(1103).imageSelect.GameObject.ActiveSelf);
        Assert.Empty(_rig.Sounds);
        _rig.Tap(_rig.Cell(1103));
        Assert.Equal([1101, 1103], room.listCurrent);
        // Comparing the whole list shows that one sound came from two clicks, the one that put the
        // item on.
        Assert.Equal(["dressing"], _rig.Sounds);
        // Owned clothing is worn without joining the cart.
        Assert.Empty(room.listCart);
    }

    [Fact]
    public void On_the_recommended_tab_every_worn_cell_shows_chosen()
    {
        var room = _rig.Open();
        _rig.Tap(_rig.Cell(1107));
        _rig.Tap(_rig.Cell(1109));
        // These three fill different parts of the outfit, so none pushes another out and all stay
        // chosen together. The ids come in row order, not in the order of the taps.
        Assert.Equal([1103, 1107, 1109], room.fashionList.Where(c => c.imageSelect.GameObject.ActiveSelf).Select(c => c.ID));
        // The one-piece takes the top and trousers off, and they leave the cart.
        _rig.Tap(_rig.Cell(1115));
        // The hat 1103 stays, since the one-piece only takes the place of the top and the
        // trousers.
        Assert.Equal([1103, 1115], room.fashionList.Where(c => c.imageSelect.GameObject.ActiveSelf).Select(c => c.ID));
        Assert.Equal([1115], room.listCart);
    }

    [Fact]
    public void On_the_top_tab_a_top_over_a_one_piece_brings_its_suits_trousers_along()
    {
        var room = _rig.Open();
        _rig.Tap(_rig.Cell(1115));
        _rig.Tap(_rig.Find<Toggle>(room, "TorsoTab"));
        _rig.Tap(_rig.Cell(1107));
        // After the one-piece the worn list is 1101, 1103, 1115. Choosing top 1107 drops 1115 and
        // adds the trousers 1109 of its suit before the top itself, and the cart, holding unowned
        // items only, follows in the same order.
        Assert.Equal([1101, 1103, 1109, 1107], room.listCurrent);
        Assert.Equal([1109, 1107], room.listCart);
    }

    [Fact]
    public void Buying_or_unlocking_an_empty_cart_only_says_so()
    {
        var room = _rig.Open();
        // Clothing is worn at this point, but all of it is owned, so the cart is empty and both
        // buttons answer with the same tip.
        _rig.TapButton(room, "BuyButton");
        _rig.TapButton(room, "UnlockButton");
        Assert.Equal(["没有选择服装", "没有选择服装"], _rig.Tips);
        Assert.False(room.cartUI.GameObject.ActiveSelf || room.cartUI2.GameObject.ActiveSelf);

        _rig.Tap(_rig.Cell(1107));
        _rig.TapButton(room, "BuyButton");
        Assert.True(room.cartUI.GameObject.ActiveSelf);
        Assert.Equal([1107], room.cartUI.listCartItem.Select(r => r.ID));
    }

    [Fact]
    public void Saving_with_unowned_clothing_worn_says_so_and_sends_nothing_while_an_expired_item_does_not_block()
    {
        var room = _rig.Open();
        _rig.Tap(_rig.Cell(1107));
        _rig.TapButton(room, "SaveButton");
        Assert.Equal(["有尚未购买的衣物，不能保存！"], _rig.Tips);
        // The tip alone would not prove the refusal, so the requests are checked as well.
        Assert.Empty(_rig.Sent<RequestChangeDress>(1053));

        // The item ran out 48 hours ago and is added without listing the tab again. The save
        // therefore has to look in the model's dress list at the moment of the click, and there an
        // expired entry is enough.
        _rig.Model().allDressList.Add(WardrobeRig.Owned(1107, WardrobeRig.Expiry(-48)));
        _rig.TapButton(room, "SaveButton");
        // Slots writes the filled parts as slot:id, so the hat sits in slot 2 and the top in slot
        // 4, and empty slots are left out.
        Assert.Equal("1:1101,2:1103,4:1107", WardrobeRig.Slots(Assert.Single(_rig.Sent<RequestChangeDress>(1053)).part!));

        // The server keeps the outfit: the worn list is the saved one, and the cart keeps its ids.
        _rig.Reply(2053, new ResponseChangeDress { status = true, part = new Part { part1 = 1101, part4 = 1107 } });
        // The request carried hat 1103 but the reply does not. Its absence here shows that both
        // lists are taken from the reply and not from what was sent.
        Assert.Equal([1101, 1107], room.listCurrent);
        Assert.Equal([1101, 1107], room.listBackup);
        Assert.Equal([1107], room.listCart);
        Assert.Equal("保存成功", _rig.Tips[^1]);
    }

    [Fact]
    public void Everything_off_on_the_recommended_tab_saves_nine_zeros()
    {
        var room = _rig.Open();
        room.OnFashionItemClick(room.CreateItem()); // a clear cell: id 0
        // With nothing worn there is no unowned item to refuse, so the request goes out even
        // though every part in it is empty.
        room.OnSaveButtonClick();
        Assert.Equal("", WardrobeRig.Slots(Assert.Single(_rig.Sent<RequestChangeDress>(1053)).part!));
    }

    [Fact]
    public void Reset_wears_the_saved_outfit_again_and_shows_it_on_the_cells()
    {
        var room = _rig.Open();
        // One owned item is taken off and one unowned item put on, so the reset has to bring the
        // first back, drop the second and empty the cart.
        _rig.Tap(_rig.Cell(1103));
        _rig.Tap(_rig.Cell(1107));
        _rig.TapButton(room, "ResetButton");
        Assert.Equal([1101, 1103], room.listCurrent);
        Assert.Empty(room.listCart);
        Assert.Equal([1103], room.fashionList.Where(c => c.imageSelect.GameObject.ActiveSelf).Select(c => c.ID));
    }

    [Fact]
    public void A_purchase_relists_the_tab_hides_the_cart_and_an_unlock_marks_the_cells_owned()
    {
        var room = _rig.Open();
        _rig.Tap(_rig.Cell(1107));
        _rig.TapButton(room, "BuyButton");
        // The new item has expiry "0", so the cell can show 永久 only if the tab was filled again
        // after the item reached the dress list. Type 1 is the purchase and closes cartUI; type 2
        // below is the unlock and closes cartUI2.
        _rig.Reply(2051, new ResponseBuyClothing { buyType = 1, clothingList = { WardrobeRig.Owned(1107, "0") } });
        Assert.False(room.cartUI.GameObject.ActiveSelf);
        Assert.Equal("永久", _rig.Cell(1107).DayText.Value);
        Assert.Equal("成功获得", _rig.Tips[^1]);

        _rig.Tap(_rig.Cell(1109));
        _rig.TapButton(room, "UnlockButton");
        Assert.True(room.cartUI2.GameObject.ActiveSelf);
        _rig.Reply(2051, new ResponseBuyClothing { buyType = 2, clothingList = { WardrobeRig.Owned(1109, WardrobeRig.Expiry(24 * 7)) } });
        Assert.False(room.cartUI2.GameObject.ActiveSelf);
        // The cell is looked up by id again after the reply, because a refill may give a pooled
        // cell to another row. The expiry of 24 * 7 hours reads as 7 days.
        var cell = _rig.Cell(1109);
        Assert.Equal(("7天", false, true), (cell.DayText.Value, cell.LockImage.GameObject.ActiveSelf, cell.isHave));
        Assert.Contains("解锁成功", _rig.Tips);
    }

    /// <summary>
    /// The flags stand for hair, top, trousers and ear in that order. Model 2 can use only the ear
    /// tab of these four, and model 3 none.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { false, false, false, true })]
    [InlineData(3, new[] { false, false, false, false })]
    public void A_switched_model_relists_the_tab_for_its_clothing_and_limits_the_part_tabs(int model, bool[] hairTopPantsEar)
    {
        var room = _rig.Open();
        _rig.Reply(2004, new ResponseChooseRole
        {
            type = 1, roleId = model,
            roleDress = new RoleDress { id = model, cupboardList = { new Cupboard { id = 0, status = 1, partList = new Part() } } },
        });
        Assert.Equal(model, _rig.Role.curRoleId);
        Assert.Equal(hairTopPantsEar, new[] { room.toggleHairstyle, room.toggleTop, room.togglePants, room.toggleEar }.Select(t => t.Interactable));
        // Model 2 has a single recommended row and model 3 has none, so an empty list is a valid
        // result of the switch.
        Assert.Equal(model == 2 ? [1201] : [], _rig.Listed);
        // The reply brings an outfit with no parts, and nothing that the first model wore is
        // carried over to the new one.
        Assert.Empty(room.listCurrent);
    }

    [Fact]
    public void A_wardrobe_outfit_worn_starts_the_lists_again_from_it()
    {
        var room = _rig.Open();
        _rig.Tap(_rig.Cell(1107));
        // The reply names the outfit only by id 1, so the outfit must be in the model's cupboard
        // list before the reply arrives.
        _rig.Model().cupboardList.Add(new Cupboard { id = 1, status = 1, partList = new Part { part1 = 1101, part8 = 1115 } });
        _rig.Reply(2054, new ResponseCupboardToBody { status = true, id = 1 });
        Assert.Equal([1101, 1115], room.listCurrent);
        // 1115 is not owned, yet the cart is empty: the items of a stored outfit are worn without
        // joining it, and 1107 from the earlier tap has left it.
        Assert.Empty(room.listCart);
        Assert.Equal([1115], room.fashionList.Where(c => c.imageSelect.GameObject.ActiveSelf).Select(c => c.ID));
    }

    // ---- the detail panel ----

    [Theory]
    [InlineData(null, "未拥有", true, true, false)]
    [InlineData("0", "永久", false, false, false)]
    [InlineData("36", "1天", false, false, true)]
    public void The_detail_panel_shows_ownership_and_the_buttons_that_fit(string? expiry, string state, bool buy, bool unlock, bool renew)
    {
        // With null no record is added, so the item is not owned; "0" makes it permanent, and the
        // last case gives it 36 hours.
        if (expiry != null) _rig.Model().allDressList.Add(WardrobeRig.Owned(1107, expiry == "0" ? "0" : WardrobeRig.Expiry(36)));
        var room = _rig.Open();
        room.OnFashionItemLongClick(_rig.Cell(1107));
        var panel = room.singleFashionUI;
        Assert.Equal(("花园上衣", state), (panel.textName.Value, panel.textState.Value));
        // Buying and unlocking are offered only for an item without a record, and renewing only
        // for one that can run out. A permanent item gets none of the three buttons.
        Assert.Equal((buy, unlock, renew), (panel.BuyButton.GameObject.ActiveSelf, panel.UnlockButton.GameObject.ActiveSelf, panel.RenewButton.GameObject.ActiveSelf));
    }

    [Theory]
    [InlineData("BuyButton", false)]
    [InlineData("UnlockButton", true)]
    public void The_detail_panels_buttons_open_a_cart_of_the_one_item_and_close_the_panel(string button, bool ticketCart)
    {
        var room = _rig.Open();
        // 1115 has not been tried on, so it is not in the room's cart list, and the cart has to be
        // filled from the panel's item.
        room.OnFashionItemLongClick(_rig.Cell(1115));
        _rig.TapButton(room.singleFashionUI, button);
        Assert.False(room.singleFashionUI.GameObject.ActiveSelf);
        Assert.Equal((!ticketCart, ticketCart), (room.cartUI.GameObject.ActiveSelf, room.cartUI2.GameObject.ActiveSelf));
        // The two carts are separate panels with their own rows, so the ids are read from the one
        // that should have opened.
        var ids = ticketCart ? room.cartUI2.listCartItem.Select(r => r.ID) : room.cartUI.listCartItem.Select(r => r.ID);
        Assert.Equal([1115], ids);
    }

    [Fact]
    public void Without_its_picture_a_cell_and_the_detail_panel_show_no_icon_rather_than_an_old_one()
    {
        var room = _rig.Open();
        // The first tab's cells go back to the pool, and one comes out again for the hat without a picture.
        _rig.Tap(_rig.Find<Toggle>(room, "HeadwearTab"));
        Assert.False(_rig.Cell(1104).FashionImage.Enabled);
        room.OnFashionItemLongClick(_rig.Cell(1104));
        Assert.False(room.singleFashionUI.image.Enabled);
        // Only the picture is switched off; the name is still filled in, so a missing picture must
        // not end the filling of the panel early.
        Assert.Equal("体力帽子", room.singleFashionUI.textName.Value);
    }

    [Fact]
    public void A_long_press_on_a_row_that_may_not_be_listed_opens_nothing()
    {
        var room = _rig.Open();
        // No listed cell carries these ids, so a loose cell is made and given each id in turn.
        var cell = room.CreateItem();
        cell.ID = 1118;
        room.OnFashionItemLongClick(cell);
        cell.ID = 4242;
        room.OnFashionItemLongClick(cell);
        Assert.False(room.singleFashionUI.GameObject.ActiveSelf);
    }
}
