/*
 * Checks what the two carts charge, refuse and send when clothing is bought with gold and diamonds
 * or unlocked with tickets. Each test sets the player's balances with SetCurrency, opens a cart
 * through Buy or Unlock, changes rows with Choose or their tick boxes, and then presses a button.
 * The outcome is read from the tips shown and from the RequestBuyClothing messages the rig
 * recorded under 1051. Replies arrive only when a test feeds one in, so balances and rows
 * otherwise stay as the test left them after a request.
 */
using Engine;
using protocol;

namespace Client.Tests.City;

/// <summary>The purchase cart and the ticket-unlock cart, opened with lists of clothing ids as the fitting room hands them over.</summary>
public sealed class CartTests : IDisposable
{
    readonly WardrobeRig _rig = new();
    readonly FittingRoom _room;

    /// <summary>
    /// The field initialiser has already created the rig when this runs. xUnit makes a new instance
    /// for each test case, so balances, tips and sent messages do not leak between them.
    /// </summary>
    public CartTests() => _room = _rig.Open();

    public void Dispose() => _rig.Dispose();

    CartUI Buy(params int[] ids)
    {
        _room.cartUI.Show(ids.ToList(), 1);
        _rig.Host.Step(2);
        return _room.cartUI;
    }

    CartUI2 Unlock(params int[] ids)
    {
        _room.cartUI2.Show(ids.ToList(), 2);
        _rig.Host.Step(2);
        return _room.cartUI2;
    }

    /// <summary>
    /// Tickets (30) live in the section of type 1, the other currencies in type 0. Old entries are
    /// removed first so that the balance is replaced, not added to; zero is represented by having
    /// no entry at all.
    /// </summary>
    void SetCurrency(int id, double num)
    {
        var section = _rig.Role.itemList.First(s => s.type == (id == 30 ? 1 : 0));
        section.item.RemoveAll(i => i.id == id);
        if (num > 0) section.item.Add(new Item { id = id, num = num });
    }

    [Theory]
    // 1107 costs 500 gold for 7 days and 30 diamonds for good; 1109 the same.
    [InlineData(499, 100, 1, 1, "金币不足")]
    [InlineData(499, 0, 1, 3, "金币不足")]
    [InlineData(1000, 59, 3, 3, "钻石不足")]
    [InlineData(500, 30, 1, 3, null)]
    public void Gold_is_checked_before_diamonds_against_the_ticked_totals(int gold, int diamonds, int validFirst, int validSecond, string? tip)
    {
        SetCurrency(1, gold);
        SetCurrency(2, diamonds);
        var cart = Buy(1107, 1109);
        Choose(cart.listCartItem[0], validFirst);
        Choose(cart.listCartItem[1], validSecond);
        _rig.TapButton(cart, "SureButton");
        if (tip != null)
        {
            Assert.Equal([tip], _rig.Tips);
            Assert.Empty(_rig.Sent<RequestBuyClothing>(1051));
        }
        else
        {
            var sent = Assert.Single(_rig.Sent<RequestBuyClothing>(1051));
            Assert.Equal((1, "1107:1,1109:3"), (sent.buyType, string.Join(",", sent.clothingList.Select(c => $"{c.dressId}:{c.type}"))));
            // Sending the request does not close the cart.
            Assert.True(cart.GameObject.ActiveSelf);
        }
    }

    /// <summary>
    /// Maps the validity number used in requests to its toggle: 1 is seven days, 2 is thirty days,
    /// and any other value picks permanent.
    /// </summary>
    static void Choose(CartRow row, int validType) =>
        (validType switch { 1 => row.toggleValid7, 2 => row.toggleValid30, _ => row.toggleValidPermanent }).IsOn = true;

    [Fact]
    public void The_totals_follow_the_ticks_and_the_validities_and_the_icon_follows_the_price()
    {
        var cart = Buy(1107, 1109, 1104);
        Assert.Equal(("1000", "0"), (cart.textGold.Value, cart.textDiamond.Value));
        // Making 1109 permanent moves it from gold to diamonds: gold falls from 1000 to 500 and
        // diamonds rise from 0 to 30.
        Choose(cart.listCartItem[1], 3);
        Assert.Equal(("500", "30"), (cart.textGold.Value, cart.textDiamond.Value));
        Assert.Equal((2, "30"), (cart.listCartItem[1].CurrencyID, cart.listCartItem[1].textPrice.Value));
        cart.listCartItem[0].toggleSelect.IsOn = false;
        Assert.Equal(("0", "30"), (cart.textGold.Value, cart.textDiamond.Value));
        // A stamina price counts in neither total nor check but goes with the request.
        Assert.Equal(24, cart.listCartItem[2].CurrencyID);
        // With 1107 unticked nothing is left to pay in gold, so an empty gold balance must not
        // stop the purchase.
        SetCurrency(1, 0);
        _rig.TapButton(cart, "SureButton");
        Assert.Equal("1109:3,1104:1", string.Join(",", Assert.Single(_rig.Sent<RequestBuyClothing>(1051)).clothingList.Select(c => $"{c.dressId}:{c.type}")));
    }

    [Fact]
    public void Unticking_every_row_sends_an_empty_purchase_from_both_carts()
    {
        var cart = Buy(1107);
        cart.listCartItem[0].toggleSelect.IsOn = false;
        _rig.TapButton(cart, "SureButton");
        var cart2 = Unlock(1107);
        cart2.listCartItem[0].toggleSelect.IsOn = false;
        _rig.TapButton(cart2, "SureButton");
        Assert.Equal([(1, 0), (2, 0)], _rig.Sent<RequestBuyClothing>(1051).Select(r => (r.buyType, r.clothingList.Count)));
    }

    [Fact]
    public void A_row_for_clothing_already_owned_shows_its_days_and_is_bought_like_any_other()
    {
        var cart = Buy(1103, 1101, 1107);
        // The text of a hidden day label is replaced by an empty string, so the comparison does
        // not depend on what an inactive label contains.
        Assert.Equal([(true, "1天"), (true, "永久"), (false, "")],
            cart.listCartItem.Select(r => (r.textDay.GameObject.ActiveSelf, r.textDay.GameObject.ActiveSelf ? r.textDay.Value : "")));
        SetCurrency(1, 1500);
        cart.OnSureButtonClick();
        Assert.Equal(3, Assert.Single(_rig.Sent<RequestBuyClothing>(1051)).clothingList.Count);
    }

    [Theory]
    [InlineData(5.0, true, false, 294.8f)]
    [InlineData(1.0, false, true, 273.9f)]
    public void A_ticket_row_shows_the_tickets_held_and_offers_the_purchase_cart_when_short(double held, bool clickable, bool goTo, float x)
    {
        SetCurrency(30, held);
        var row = Unlock(1107).listCartItem[0];
        Assert.Equal((held.ToString(), clickable, goTo, x), (row.textMy.Value, row.buttonUnlock.Interactable, row.buttonGoto.ActiveSelf, row.buttonUnlock.RectTransform.AnchoredPosition.X));
        Assert.Equal(goTo ? PanelKit.ShortInk : PanelKit.InkOnDark, row.textMy.Color);
        Assert.Equal(("2", 30), (row.textPrice.Value, row.CurrencyID));
        // A dearer validity changes the price but not the button; the row's own check decides then.
        Choose(row, 3);
        Assert.Equal(("12", clickable), (row.textPrice.Value, row.buttonUnlock.Interactable));
        // Calling the handler directly bypasses the disabled button, so both cases reach the row's
        // own check: 5 and 1 are each below the permanent price of 12.
        row.OnUnlockClick();
        _rig.Host.Step(10);
        Assert.Equal(["时装券不足"], _rig.Tips);
    }

    [Fact]
    public void The_row_unlock_ignores_the_tick_and_the_cart_checks_tickets_by_their_ticked_total()
    {
        // Three tickets pay for one row at 2 but not for both at 4, which separates the row's
        // check from the cart's.
        SetCurrency(30, 3);
        var cart = Unlock(1107, 1109);
        cart.listCartItem[0].toggleSelect.IsOn = false;
        _rig.Tap(_rig.Find<Button>(cart.listCartItem[0], "UnlockButton"));
        Assert.Equal("1107:1", string.Join(",", Assert.Single(_rig.Sent<RequestBuyClothing>(1051)).clothingList.Select(c => $"{c.dressId}:{c.type}")));

        cart.listCartItem[0].toggleSelect.IsOn = true;
        _rig.TapButton(cart, "SureButton");
        Assert.Equal(["时装券不足"], _rig.Tips);
        // Four tickets match the ticked total exactly, and the purchase goes through.
        SetCurrency(30, 4);
        _rig.TapButton(cart, "SureButton");
        // The last message is taken because the row's own unlock was recorded earlier in this
        // test.
        var sent = _rig.Sent<RequestBuyClothing>(1051)[^1];
        Assert.Equal((2, "1107:1,1109:1"), (sent.buyType, string.Join(",", sent.clothingList.Select(c => $"{c.dressId}:{c.type}"))));
    }

    [Fact]
    public void An_unlock_takes_the_rows_out_and_the_next_showing_reuses_them_at_seven_days_ticked()
    {
        var cart = Unlock(1107, 1109);
        var first = cart.listCartItem[0];
        // Thirty days and no tick differ from the state expected after reuse, so the later
        // assertions show that the row really was reset.
        Choose(first, 2);
        first.toggleSelect.IsOn = false;
        _rig.Reply(2051, new ResponseBuyClothing { buyType = 2, clothingList = { WardrobeRig.Owned(1107, WardrobeRig.Expiry(30 * 24)) } });
        Assert.Contains("解锁成功", _rig.Tips);
        Assert.Equal([first], cart.listCartItemPool);
        Assert.False(first.GameObject.ActiveSelf);

        // The list still has an entry at index 1 after the reply, although the first row is
        // already in the pool.
        var second = cart.listCartItem[1];
        var again = Unlock(1115);
        Assert.Same(first, again.listCartItem[0]);
        Assert.Equal((1, true, true, "2"), (first.ValidType, first.select, first.toggleValid7.IsOn, first.textPrice.Value));
        // Only the pooled row is reused; the row that was not unlocked is destroyed when the cart
        // is shown again.
        Assert.True(second.IsDestroyed);
    }

    [Fact]
    public void A_short_rows_go_to_button_moves_the_item_to_the_purchase_cart()
    {
        // Without tickets the row is short of its price, which is what makes its go-to button
        // available.
        SetCurrency(30, 0);
        var cart2 = Unlock(1107);
        _rig.Tap(_rig.Find<Button>(cart2.listCartItem[0], "GotoButton"));
        Assert.False(cart2.GameObject.ActiveSelf);
        Assert.True(_room.cartUI.GameObject.ActiveSelf);
        Assert.Equal([(1107, 1)], _room.cartUI.listCartItem.Select(r => (r.ID, r.BuyMode)));
    }
}
