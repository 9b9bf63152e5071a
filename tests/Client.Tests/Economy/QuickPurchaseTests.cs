/*
 * Checks the three top-up pop-ups through ShopRig: what they show, which refusal comes first, and
 * which request goes out. Each test logs a player in with chosen balances, opens a pop-up, then
 * clicks by tap or by calling the handler directly. Requests are read back by command number (1006
 * to buy, 1055 to exchange, 1007 to use an item), and server answers are fed in as 2055 and 2007.
 * A refusal is proved twice where it matters, by the tip shown and by the absence of a request.
 * The last class covers an exchange rate that cannot be parsed.
 */
using Engine;
using protocol;
using static Client.Tests.Economy.ShopRig;

namespace Client.Tests.Economy;

/// <summary>The three top-up pop-ups: the quick purchase of a gift, the diamond exchange and the stamina bottles.</summary>
public sealed class QuickPurchaseTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for every test case, so no balance, tip or sent
    /// request carries over.
    /// </summary>
    readonly ShopRig _rig = new();

    public void Dispose() => _rig.Dispose();

    // ---- quick purchase ----

    [Fact]
    public void The_quick_purchase_counts_units_from_one_and_prices_and_checks_the_whole_amount()
    {
        // One gold short of five roses: 5 × 30 = 150.
        _rig.LogIn(gold: 149);
        var ui = _rig.Shortcut;
        ui.Show(Rose);
        Assert.True(ui.GameObject.ActiveSelf);
        // The description holds a backslash followed by n as two characters, not a line break.
        Assert.Equal(("身上的玫瑰花不足，你可以便捷购买", "玫瑰花", "送给好友。\\n增加友好度。", "1", "30", "149"),
            (ui.textTip!.Value, ui.textName!.Value, ui.textDesc!.Value, ui.textCount!.Value, ui.textPrice!.Value, ui.textMy!.Value));
        Assert.Equal(["icon_gold", "icon_gold"], new[] { ui.imageCurrencyTotal, ui.imageCurrencyMy }.Select(i => i!.Sprite!.Name));

        // At one unit the minus button has no effect, so the count cannot reach zero.
        _rig.Tap(_rig.Find<Button>(ui, "SubButton"));
        Assert.Equal((1, "1", "30"), (ui.Count, ui.textCount.Value, ui.textPrice.Value));
        // Four clicks take the count from 1 to 5 and the price from 30 to 150.
        for (int i = 0; i < 4; i++) ui.OnAddClick();
        Assert.Equal((5, "5", "150"), (ui.Count, ui.textCount.Value, ui.textPrice.Value));

        ui.OnBuyClick();
        Assert.Equal(["金币不足"], _rig.Tips);
        // Back to four units, 120 gold, which 149 covers.
        ui.OnSubClick();
        ui.OnBuyClick();
        // Single also proves that the refused click sent nothing. The request carries the id of
        // the shop line, not the item id that Show was given.
        var buy = Assert.Single(_rig.Sent<RequestBuyItem>(1006));
        Assert.Equal((RoseLine, 4), (buy.id, buy.num));
        Assert.True(ui.GameObject.ActiveSelf);

        // Opened again, the count starts over.
        ui.Show(Rose);
        // The count stood at 4 before, so this would read 120 if it were kept.
        Assert.Equal((1, "30"), (ui.Count, ui.textPrice.Value));
    }

    [Fact]
    public void A_full_bag_is_told_before_a_short_purse()
    {
        // The only cell is taken and the purse is empty, so both checks would refuse; only the
        // bag's tip may appear.
        _rig.LogIn(gold: 0, cells: 1, bag: [(Middle, 1)]);
        _rig.Shortcut.Show(Rose);
        _rig.Shortcut.OnBuyClick();
        Assert.Equal(["背包已满，请至少空出一个背包栏。"], _rig.Tips);
        Assert.Empty(_rig.Sent<RequestBuyItem>(1006));
    }

    [Fact]
    public void An_item_no_line_sells_shows_its_name_and_description_but_no_price_and_buys_nothing()
    {
        _rig.LogIn(gold: 1000);
        var ui = _rig.Shortcut;
        // Fills in a price, an amount and a currency first, so that anything left over would show
        // on the next item.
        ui.Show(Rose);
        ui.Show(Big);
        Assert.Equal(("大体力瓶", "1"), (ui.textName!.Value, ui.textCount!.Value));
        // Not the rose's price, amount or currency left over.
        Assert.False(ui.textPrice!.GameObject.ActiveSelf);
        Assert.False(ui.textMy!.GameObject.ActiveSelf);
        Assert.False(ui.imageCurrencyTotal!.GameObject.ActiveSelf);
        // With no line to buy from, the click ends silently: no request and no tip.
        ui.OnAddClick();
        ui.OnBuyClick();
        Assert.Empty(_rig.Sent<RequestBuyItem>(1006));
        Assert.Empty(_rig.Tips);

        // An item with no row at all does not open.
        ui.GameObject.SetActive(false);
        // The pop-up is hidden first, because otherwise it would still be open from the item
        // before.
        ui.Show(NoRow);
        Assert.False(ui.GameObject.ActiveSelf);
    }

    // ---- exchange ----

    [Theory]
    [InlineData(ExchangeLimit, 100, "今日已达到次数")] // the day's count first, though the diamonds would do
    [InlineData(ExchangeLimit, 0, "今日已达到次数")]
    [InlineData(0, 9, "星币不足")]
    [InlineData(1, 10, null)]
    public void The_exchange_checks_the_days_count_before_the_diamonds(int done, int diamonds, string? tip)
    {
        // The last case is the boundary that passes: one exchange already done and exactly the 10
        // diamonds needed.
        _rig.LogIn(diamonds: diamonds).moneyNum = done;
        _rig.Exchange.GameObject.SetActive(true);
        _rig.Tap(_rig.Find<Button>(_rig.Exchange, "ExchangeButton"));
        Assert.Equal(tip == null ? [] : [tip], _rig.Tips);
        // Exactly one request when no tip is expected, none when there is one.
        Assert.Equal(tip == null ? 1 : 0, _rig.Sent<RequestExchange>(1055).Count);
        Assert.Contains("click", _rig.Heard);
    }

    [Fact]
    public void The_exchange_shows_its_rate_and_its_counter_follows_the_replies_while_shown()
    {
        _rig.LogIn(diamonds: 100);
        var ui = _rig.Exchange;
        ui.GameObject.SetActive(true);
        // Ten diamonds buy 1000 gold, twice a day.
        Assert.Equal(("10", "1000", 10, "0/2 次"), (ui.textDiamond!.Value, ui.textGold!.Value, ui.DiamondCondition, ui.textRestrict!.Value));

        // The items carry new balances, not changes: 100 diamonds less the 10 paid leaves 90.
        _rig.Reply(2055, new ResponseStarbiToMoney { item = { new Item { id = Diamond, num = 90 }, new Item { id = Gold, num = 2000 } } });
        Assert.Equal("1/2 次", ui.textRestrict.Value);
        // An error reply gives a tip and does not use up one of the day's exchanges.
        _rig.Reply(2055, new ResponseStarbiToMoney { errorId = 10005 });
        Assert.Equal("1/2 次", ui.textRestrict.Value);
        Assert.Equal(["购买失败"], _rig.Tips);

        ui.OnCloseClick();
        Assert.False(ui.GameObject.ActiveSelf);
        // The hidden pop-up leaves its text alone although the exchange is counted; opening it
        // again rereads the count and shows 2/2.
        _rig.Reply(2055, new ResponseStarbiToMoney());
        Assert.Equal("1/2 次", ui.textRestrict.Value);
        ui.GameObject.SetActive(true);
        Assert.Equal("2/2 次", ui.textRestrict.Value);
    }

    // ---- stamina ----

    [Theory]
    [InlineData(StaminaCap, 0)]
    [InlineData(StaminaCap, 2)]
    [InlineData(StaminaCap + 3, 0)]
    public void With_full_stamina_every_bottle_says_so_even_one_the_player_lacks(int stamina, double bottles)
    {
        // Covers exactly full and three above the cap, with and without bottles.
        _rig.LogIn(stamina: stamina, bag: [(Small, bottles), (Middle, bottles), (Big, bottles)]);
        var ui = _rig.Stamina_;
        ui.GameObject.SetActive(true);
        ui.OnSmallButtonClick();
        ui.OnMiddleButtonClick();
        ui.OnBigButtonClick();
        // The full-stamina check comes before the bottle count; otherwise the cases with no
        // bottles would open the shop.
        Assert.Equal(["体力已满", "体力已满", "体力已满"], _rig.Tips);
        Assert.Empty(_rig.Sent<RequestUseItem>(1007));
        Assert.True(ui.GameObject.ActiveSelf);
        Assert.False(_rig.Shop.GameObject.ActiveSelf);
    }

    [Fact]
    public void Using_the_last_small_bottle_reads_zero_and_the_next_tap_opens_the_shop_over_the_hub()
    {
        _rig.LogIn(stamina: 3, bag: [(Small, 1), (Big, 2)]);
        _rig.Root.CityPanel.GameObject.SetActive(true);
        var ui = _rig.Stamina_;
        ui.GameObject.SetActive(true);
        // The middle bottle is absent from the bag and reads "0" rather than blank.
        Assert.Equal(["1", "0", "2", "3/10"], new[] { ui.textSmallCount, ui.textMiddleCount, ui.textBigCount, ui.textPhysicalCount }.Select(t => t!.Value));
        Assert.Equal("小体力瓶", _rig.Find<Text>(ui, "SmallName").Value);

        _rig.Tap(_rig.Find<Button>(ui, "SmallButton"));
        var use = Assert.Single(_rig.Sent<RequestUseItem>(1007));
        Assert.Equal((Small, 1, 1), (use.id, use.num, use.type));
        Assert.True(ui.GameObject.ActiveSelf);
        Assert.Empty(_rig.Heard);

        // A refused use changes nothing; the accepted one brings the new totals.
        _rig.Reply(2007, new ResponseUseItem { type = 1, errorId = 10006 });
        Assert.Equal("1", ui.textSmallCount!.Value);
        // Totals again: stamina goes from 3 to 8 by replacement; adding would give 11.
        _rig.Reply(2007, new ResponseUseItem { type = 1, item = { new Item { id = Small, num = 0 }, new Item { id = Stamina, num = 8 } } });
        Assert.Equal(("0", "8/10", 0), (ui.textSmallCount.Value, ui.textPhysicalCount!.Value, ui.SmallCount));

        ui.OnSmallButtonClick();
        // Still the single request from the first tap: without a bottle the click leads to the
        // shop instead.
        Assert.Single(_rig.Sent<RequestUseItem>(1007));
        Assert.False(ui.GameObject.ActiveSelf);
        Assert.True(_rig.Shop.GameObject.ActiveSelf);
        Assert.True(_rig.Root.CityPanel.GameObject.ActiveSelf);
        _rig.Shop.OnCloseClick();
        Assert.True(_rig.Root.CityPanel.GameObject.ActiveSelf);
    }

    [Fact]
    public void From_the_level_map_a_missing_bottle_opens_the_shop_and_closing_the_shop_shows_the_map_again()
    {
        _rig.LogIn(stamina: 3);
        // Unlike the hub, which stays active beneath the shop, the level map is hidden while the
        // shop is open and must come back on closing.
        _rig.Root.ShowSelectLevelUI();
        var ui = _rig.Stamina_;
        ui.GameObject.SetActive(true);
        ui.OnMiddleButtonClick();
        Assert.False(_rig.Root.SelectGameTypePanel.GameObject.ActiveSelf);
        Assert.True(_rig.Shop.GameObject.ActiveSelf);
        _rig.Shop.OnCloseClick();
        Assert.True(_rig.Root.SelectGameTypePanel.GameObject.ActiveSelf);
        Assert.False(_rig.Shop.GameObject.ActiveSelf);
        Assert.False(_rig.Root.CityPanel.GameObject.ActiveSelf);
    }
}

/// <summary>The exchange over a settings row whose rate is spoilt.</summary>
public sealed class ExchangeRateTests
{
    [Fact]
    public void A_rate_that_does_not_read_is_logged_and_taken_as_nothing_for_nothing()
    {
        // Only the first half is unreadable, yet both numbers fall to 0, so the good 1000 is not
        // offered for nothing.
        using var rig = new ShopRig(changeRate: "ten|1000");
        rig.LogIn(diamonds: 0);
        rig.Exchange.GameObject.SetActive(true);
        Assert.Equal(("0", "0", 0), (rig.Exchange.textDiamond!.Value, rig.Exchange.textGold!.Value, rig.Exchange.DiamondCondition));
        Assert.Contains(rig.Logged, l => l.Contains("change_rate 'ten|1000'"));
        rig.Exchange.OnExchangeClick();
        // A cost of 0 is met by a purse of 0, so the request still goes out.
        Assert.Single(rig.Sent<RequestExchange>(1055));
    }
}
