/*
 * Checks the shop screen on a ShopRig, which supplies small tables, a fake socket and records of
 * tips and sounds. A test logs a role in, opens the shop, acts by finger or by calling a handler,
 * then looks at the panels, the requests sent as command 1006 or 1050, and the tips. Buying runs
 * from a tile to the confirmation and then to a request; the tip, the sound and the new gold total
 * come only with the 2006 reply. ShopDragTests builds its own rig because it needs a list long
 * enough to scroll.
 */
using System.Numerics;
using Engine;
using protocol;
using static Client.Tests.Economy.ShopRig;

namespace Client.Tests.Economy;

/// <summary>The shop as a player meets it: its tabs, its tiles, the confirmation, the purchase and its reply.</summary>
public sealed class ShopTests : IDisposable
{
    readonly ShopRig _rig = new();

    /// <summary>
    /// The rig replaces static state such as the package root, the audio backend and the socket
    /// factory; disposing it puts working values back before another test builds its own.
    /// </summary>
    public void Dispose() => _rig.Dispose();

    /// <summary>Opens the shop over the hub, as the hub's shop button does.</summary>
    ShopUI Open()
    {
        // The rig builds the hub hidden, so it is turned on first; the closing test depends on
        // finding it still there behind the shop.
        _rig.Root.CityPanel.GameObject.SetActive(true);
        _rig.Root.ShowShopUI();
        _rig.Host.Step(2);
        return _rig.Shop;
    }

    /// <summary>
    /// Single fails on a missing line and on a line listed twice, so a lookup also checks that the
    /// list has exactly one such tile.
    /// </summary>
    ShopItem Tile(List<ShopItem> list, int line) => list.Single(t => t.ItemID == line);

    /// <summary>
    /// The value is a scrollbar position with 1 at the top. A list of 1175 in a view of 495 has 680
    /// to travel, four rows of 170, so the stops are 0.25 apart: 0.6 is 2.4 rows from the bottom
    /// and goes to 0.5, and 0.3 is 1.2 rows and goes to 0.25.
    /// </summary>
    [Theory]
    [InlineData(1175, 0.5f, 0.5f)]
    [InlineData(1175, 0.6f, 0.5f)]
    [InlineData(1175, 0.3f, 0.25f)]
    [InlineData(1175, 0f, 0f)]
    [InlineData(1175, 1f, 1f)]
    [InlineData(495, 0.2f, 1f)]   // no taller than the view: the top
    [InlineData(300, 0f, 1f)]
    public void A_drag_ends_on_a_whole_row(float listHeight, float value, float snapped)
    {
        Assert.Equal(snapped, ShopScrollRect.Snap(value, listHeight), 4);
    }

    /// <summary>
    /// The rig's table has four lines for the gift tab. One is dropped for want of an item row,
    /// leaving three tiles, and only the rose has both its picture and its currency, so giftList
    /// holds one.
    /// </summary>
    [Fact]
    public void Tiles_are_made_for_lines_whose_goods_exist_and_listed_only_when_their_pictures_and_currency_are_found()
    {
        _rig.LogIn();
        var shop = Open();
        var gifts = shop.goGiftListView!.GetComponentsInChildren<ShopItem>(true);

        // Goods without an item row make no tile; the strange currency and the missing picture make a bare one each.
        Assert.Equal(3, gifts.Count);
        var rose = Assert.Single(shop.giftList);
        Assert.Equal((RoseLine, "玫瑰花", "30", 1), (rose.ItemID, rose.textName!.Value, rose.textPrice!.Value, rose.Amount));
        Assert.Equal("icon_rose", rose.imageItem!.Sprite!.Name);
        Assert.Equal("icon_gold", rose.imageCoin!.Sprite!.Name);
        Assert.Same(shop.giftScrollRect, rose.anotherScrollRect);
        // Bare tiles keep ItemID 0 and empty texts; that zero is how they are told from tiles that
        // sell something.
        var bare = gifts.Where(t => t != rose).ToList();
        Assert.All(bare, t => Assert.Equal((0, "", ""), (t.ItemID, t.textName!.Value, t.textPrice!.Value)));
        Assert.Contains(_rig.Logged, l => l.Contains("load image failed:item/icon_missing"));

        // The bottles' line sells five a time; the real-money line carries the real-money icon, shown at its own size.
        Assert.Equal(5, Assert.Single(shop.propList).Amount);
        var money = Assert.Single(shop.moneyList);
        Assert.Equal("icon_rmb", money.imageCoin!.Sprite!.Name);
        var picture = money.imageItem!.Sprite!.Texture;
        // The expected size is read from the texture, so the check holds whatever the picture
        // measures.
        Assert.Equal(new Vector2(picture.Width, picture.Height), money.imageItem.RectTransform.SizeDelta);

        // Shown again, nothing is built twice.
        shop.GameObject.SetActive(false);
        Open();
        Assert.Equal(3, shop.goGiftListView.GetComponentsInChildren<ShopItem>(true).Count);
    }

    [Fact]
    public void A_tap_on_a_tile_opens_the_confirmation_with_the_goods_and_its_ok_buys_one_unit()
    {
        _rig.LogIn(gold: 1000);
        var shop = Open();
        _rig.Tap(Tile(shop.giftList, RoseLine));
        var confirm = shop.buyConfirmUI!;
        Assert.True(confirm.GameObject.ActiveSelf);
        // The item table holds a backslash followed by the letter n in the description; the
        // confirmation must show a real line break there.
        Assert.Equal(("玫瑰花", "30", "送给好友。\n增加友好度。"), (confirm.textName!.Value, confirm.textPrice!.Value, confirm.textItemInfo!.Value));
        Assert.Equal("icon_gold", confirm.imagePrice!.Sprite!.Name);

        _rig.Tap(_rig.Find<Button>(confirm, "SureButton"));
        Assert.False(confirm.GameObject.ActiveSelf);
        var buy = Assert.Single(_rig.Sent<RequestBuyItem>(1006));
        // The id sent is that of the shop line (1), not of the item it sells (10).
        Assert.Equal((RoseLine, 1, 0), (buy.id, buy.num, buy.costId));

        // Five bottles a line, still one unit asked for; a cancel sends nothing.
        shop.OnItemClick(BottleLine, 5);
        // The 5 is how many bottles one unit holds, and the request still asks for 1. Sent
        // requests accumulate, so the list shows the rose and the bottles together.
        confirm.OnSureClick();
        Assert.Equal([1, 1], _rig.Sent<RequestBuyItem>(1006).Select(r => r.num));
        shop.OnItemClick(RoseLine, 1);
        _rig.Tap(_rig.Find<Button>(confirm, "CancelButton"));
        Assert.Equal(2, _rig.Sent<RequestBuyItem>(1006).Count);
    }

    [Fact]
    public void Tiles_that_sell_nothing_here_do_nothing_and_a_real_money_tile_says_top_ups_are_not_open()
    {
        _rig.LogIn();
        var shop = Open();
        foreach (var bare in shop.goGiftListView!.GetComponentsInChildren<ShopItem>(true).Where(t => t.ItemID == 0))
            bare.OnItemClick();
        Assert.False(shop.buyConfirmUI!.GameObject.ActiveSelf);

        shop.OnItemClick(MoneyLine, 1);
        Assert.Equal(["充值尚未开放"], _rig.Tips);
        Assert.False(shop.buyConfirmUI.GameObject.ActiveSelf);
        Assert.Empty(_rig.Sent<RequestBuyItem>(1006));
    }

    /// <summary>
    /// The role holds one stack of middle bottles, so one cell means a full bag and two leave room.
    /// The rose costs 30: 29 is refused and exactly 30 is enough.
    /// </summary>
    [Theory]
    [InlineData(1, 10, "背包已满，请至少空出一个背包栏。")] // the bag is told first, though the gold is short too
    [InlineData(2, 10, "金币不足")]
    [InlineData(2, 29, "金币不足")]
    [InlineData(2, 30, null)]
    public void The_bag_is_checked_before_the_price(int cells, int gold, string? tip)
    {
        _rig.LogIn(gold: gold, cells: cells, bag: [(Middle, 1)]);
        var shop = Open();
        shop.OnItemClick(RoseLine, 1);
        shop.buyConfirmUI!.OnSureClick();
        Assert.Equal(tip == null ? [] : [tip], _rig.Tips);
        Assert.Equal(tip == null ? 1 : 0, _rig.Sent<RequestBuyItem>(1006).Count);
    }

    [Fact]
    public void The_reply_is_told_with_a_tip_and_a_success_with_the_purchase_sound()
    {
        _rig.LogIn(gold: 100);
        Open();
        // The items in the reply are new totals: the gold goes from 100 to 70 because the reply
        // says 70, not by subtracting the price here. The failed reply after it leaves the gold
        // alone.
        _rig.Reply(2006, new ResponseBuyItem { item = { new Item { id = Gold, num = 70 }, new Item { id = Rose, num = 1 } } });
        _rig.Reply(2006, new ResponseBuyItem { errorId = 10005 });
        Assert.Equal(["购买成功", "购买失败"], _rig.Tips);
        Assert.Contains("shopbuy", _rig.Heard);
        Assert.Equal(70, _rig.Player.GOLD);

        // Hidden, the shop no longer answers.
        _rig.Shop.GameObject.SetActive(false);
        _rig.Reply(2006, new ResponseBuyItem());
        Assert.Equal(2, _rig.Tips.Count);
    }

    [Fact]
    public void The_tabs_show_one_list_each_and_a_tab_turned_off_only_clicks()
    {
        _rig.LogIn();
        var shop = Open();
        _rig.Tap(shop.toggleProp!);
        Assert.Equal(ShopUI.ShopType.Prop, shop.shopType);
        Assert.Equal([false, true, false], new[] { shop.giftScrollRect, shop.PropScrollRect, shop.MoneyScrollRect }.Select(s => s!.GameObject.ActiveSelf));
        Assert.Contains("click", _rig.Heard);

        _rig.Sounds.Played.Clear();
        // Sounds of one name must be at least a third of a second apart, so without this wait the
        // next click could be swallowed and the list would stay empty.
        _rig.Host.Advance(0.5);
        // Switching tabs also calls the handler of the tab being left, with false. That call must
        // not change the type or hide a list.
        shop.OnTogglePropClick(false);
        Assert.Equal(["click"], _rig.Heard);
        Assert.Equal(ShopUI.ShopType.Prop, shop.shopType);
        Assert.True(shop.PropScrollRect!.GameObject.ActiveSelf);

        // Opening the money tab from code has to move the switches as well as the list, or the lit
        // tab and the goods would disagree.
        shop.ShowMoney();
        Assert.Equal(ShopUI.ShopType.Money, shop.shopType);
        Assert.Equal([false, false, true], new[] { shop.toggleGift, shop.toggleProp, shop.toggleMoney }.Select(t => t!.IsOn));
        Assert.True(shop.MoneyScrollRect!.GameObject.ActiveSelf);
        Assert.False(shop.PropScrollRect.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 0)]
    public void Each_showing_names_the_shop_to_the_server_while_the_visit_task_is_on_the_list(bool holdsTask, int views)
    {
        // Both roles hold task 10001, so the case without the visit task shows that the shop looks
        // for its own task and not merely for a non-empty list.
        if (holdsTask) _rig.LogIn(dailyTasks: [10001, ShopUI.VisitTask]);
        else _rig.LogIn(dailyTasks: [10001]);
        Open();
        _rig.Shop.GameObject.SetActive(false);
        Open();
        // Two showings give two requests, each naming view "2"; the visit is reported every time
        // the shop appears, not once per login.
        Assert.Equal(Enumerable.Repeat("2", views), _rig.Sent<RequestOperateView>(1050).Select(v => v.view));
    }

    [Fact]
    public void Closed_over_the_hub_the_shop_leaves_the_hub_and_opened_over_the_level_map_it_goes_back_to_the_map()
    {
        _rig.LogIn();
        var shop = Open();
        shop.OnCloseClick();
        Assert.False(shop.GameObject.ActiveSelf);
        Assert.True(_rig.Root.CityPanel.GameObject.ActiveSelf);
        Assert.Contains("click_off", _rig.Heard);

        // Going to the level map hides the hub, so the shop opened next has the map behind it and
        // its close must bring the map back.
        _rig.Root.ShowSelectLevelUI();
        Assert.False(_rig.Root.CityPanel.GameObject.ActiveSelf);
        _rig.Root.ShowShopUI();
        Assert.False(_rig.Root.SelectGameTypePanel.GameObject.ActiveSelf);
        shop.OnCloseClick();
        Assert.False(shop.GameObject.ActiveSelf);
        Assert.True(_rig.Root.SelectGameTypePanel.GameObject.ActiveSelf);

        // The gold button from inside that shop brings the hub along: its close is the hub's again.
        _rig.Root.ShowShopUI();
        _rig.Root.ShowMoneyShopUI();
        shop.OnCloseClick();
        Assert.True(_rig.Root.CityPanel.GameObject.ActiveSelf);
        Assert.False(_rig.Root.SelectGameTypePanel.GameObject.ActiveSelf);
    }
}

/// <summary>A long gift tab, dragged by a finger that lands on a tile.</summary>
public sealed class ShopDragTests
{
    /// <summary>
    /// The finger goes down on a tile, not on the bare list, so the tile has to pass the drag on to
    /// the scroll rect and must not take the release as a click.
    /// </summary>
    [Fact]
    public void A_drag_that_starts_on_a_tile_scrolls_the_list_opens_nothing_and_settles_on_a_whole_row()
    {
        // Twenty roses: five rows of tiles, 860 tall (the rows and a margin above and below) in a view of 495.
        using var rig = new ShopRig(tables: t => t.File("shopitem", Enumerable.Range(1, 20)
            .Select(i => new ShopItemLine { ID = i, shop = 1, itemID = Rose, change = "1,30", icon = "item/icon_rose", num = 1 }).ToArray()));
        rig.LogIn();
        rig.Root.ShowShopUI();
        rig.Host.Step(3);
        var shop = rig.Shop;
        var content = (RectTransform)shop.goGiftListView!.Transform;
        // Twenty tiles in five rows of 170 plus 10 for the margins make 860, which leaves 365 to
        // scroll.
        Assert.Equal(5 * ShopUI.RowStep + 10, content.Size.Y, 1);
        var tile = shop.giftList[0];

        bool draggingSeen = false;
        // The tile's state is read just before the finger lifts, since release clears it: while
        // dragged, the tile is marked and takes no raycasts.
        rig.Drag(tile, new Vector2(0, 190), beforeRelease: () => draggingSeen = tile.isDrag && !tile.thisRaycast!.RaycastTarget);
        rig.Host.Step(2);
        Assert.True(draggingSeen);
        Assert.False(tile.isDrag);
        Assert.True(tile.thisRaycast!.RaycastTarget);
        Assert.False(shop.buyConfirmUI!.GameObject.ActiveSelf);
        // Moved 190 (a little over a row) and settled on the first row's step.
        Assert.Equal(ShopUI.RowStep, content.AnchoredPosition.Y, 1);
        // One row down from the top is 170 of the 365, so the bar stands at about 0.534. The
        // travel is not a whole number of rows, so stops have to be counted from the top.
        Assert.Equal(1 - 170f / (860 - 495), shop.giftScrollRect!.VerticalScrollbar!.Value, 3);

        // A tap while a drag lasts buys nothing.
        tile.isDrag = true;
        // With the flag set by hand and the handler called directly, only the handler's own check
        // of isDrag can keep the confirmation closed.
        tile.OnItemClick();
        Assert.False(shop.buyConfirmUI.GameObject.ActiveSelf);
    }
}
