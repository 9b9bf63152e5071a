/*
 * Checks the gift screen from the tap to the request sent and back from the reply to the rows.
 * Open gives the role its friends and props before showing the screen, because the rows are built
 * from the role at that moment. Goods taps raise a row's count up to what is owned, the give turns
 * the counts into ids, and replies carry new totals that update the rows. Each test gets its own
 * rig, and with it a fresh screen, role and socket.
 */
using Engine;
using protocol;
using static Client.Tests.Social.GiftRig;

namespace Client.Tests.Social;

/// <summary>The gift screen as a player uses it: choose a friend, tap goods, buy what is short, give.</summary>
public sealed class GiftScreenTests : IDisposable
{
    const int Star = GiftRig.Star, Moon = GiftRig.Moon;
    readonly GiftRig _rig = new();

    public void Dispose() => _rig.Dispose();

    DonateUI Ui => _rig.Gifts;

    List<RequestGivePresent> Gifts() => _rig.Sent<RequestGivePresent>(1067);

    /// <summary>
    /// With no friends passed, Star and Moon are used, both online and with nothing given today.
    /// Props go to section 1.
    /// </summary>
    void Open(int playerId, (int id, double num)[] props, params Friend[] friends)
    {
        _rig.GiveRole(friends.Length > 0 ? friends : [Friend(Star, "星星"), Friend(Moon, "月亮")], props);
        Ui.Show(playerId);
        _rig.Host.Step();
    }

    void TapGoods(int id, int times = 1, int nth = 0)
    {
        // The row is looked up again for each tap, so a list rebuilt between taps does not leave a
        // stale row in hand.
        for (int i = 0; i < times; i++) _rig.Tap(_rig.Goods(id, nth));
    }

    // ---- choosing goods, capping, buying ----

    public static TheoryData<double, int, string, int, string, string> Purchases => new()
    {
        // owned  taps  texts after each tap   new total   row after   tip
        { -1,     1,    "0/0",                 3,          "3/3",      "成功购买3个巧克力" },
        { 2,      3,    "1/2 2/2 2/2",         3,          "3/3",      "成功购买1个巧克力" },
    };

    /// <summary>
    /// An owned value of -1 stands for no bag entry at all, which shows as "0/0", so the first tap
    /// is already too many. With 2 owned, the taps give 1/2, 2/2 and 2/2 again, and the third one
    /// opens the purchase. The number in the reply is the new total, not the amount bought: from 2
    /// to 3 the tip says 1, while the row is chosen up to the full 3.
    /// </summary>
    [Theory]
    [MemberData(nameof(Purchases))]
    public void Tapping_past_what_is_owned_caps_the_count_and_opens_the_quick_purchase(double owned, int taps, string texts, int bought, string after, string tip)
    {
        Open(Star, owned < 0 ? [] : [(Chocolate, owned)]);
        var row = _rig.Goods(Chocolate);
        Assert.Equal(owned < 0 ? "0/0" : $"0/{owned}", row.NumberText.Value);
        var seen = new List<string>();
        for (int i = 0; i < taps; i++)
        {
            TapGoods(Chocolate);
            seen.Add(row.NumberText.Value);
            // The pop-up must stay shut until the last tap, which is the one that goes past the
            // owned number.
            Assert.Equal(i == taps - 1, _rig.Shortcut.GameObject.ActiveSelf);
        }
        Assert.Equal(texts, string.Join(" ", seen));
        Assert.Equal(Chocolate, _rig.Shortcut.ItemID);
        Assert.Equal("巧克力", Ui.textItemName!.Value);
        Assert.Equal("巧克力的说明\n第二行", Ui.textItemDesc!.Value);
        Assert.True(Ui.imageItem!.GameObject.ActiveSelf);
        // Capped, yet still marked as chosen with its minus.
        Assert.True(row.selectImage.GameObject.ActiveSelf && row.subButton.GameObject.ActiveSelf);

        _rig.Reply(2006, new ResponseBuyItem { item = { new Item { id = Chocolate, num = bought } } });
        Assert.Equal(after, row.NumberText.Value);
        Assert.Equal(bought, row.Count);
        Assert.False(_rig.Shortcut.GameObject.ActiveSelf);
        var floatTip = Ui.FloatTip!;
        Assert.True(floatTip.ActiveSelf);
        Assert.Equal(tip, floatTip.GetComponentInChildren<Text>(true)!.Value);
        // Right after the reply the tip is still near its start; it then rises towards zero with X
        // unchanged.
        Assert.InRange(floatTip.Transform.LocalPosition.Y, DonateUI.FloatTipStart.Y, -200);
        Assert.Equal(DonateUI.FloatTipStart.X, floatTip.Transform.LocalPosition.X, 2);
        for (int i = 0; i < 3; i++) { _rig.Host.Advance(0.25); _rig.Host.Step(); }
        // After three quarters of a second it has moved by at least one unit but has not yet
        // arrived.
        Assert.InRange(floatTip.Transform.LocalPosition.Y, DonateUI.FloatTipStart.Y + 1, -1);
        // At most two more seconds are allowed; the loop stops as soon as the tip hides itself,
        // and the final height must be zero.
        for (int i = 0; i < 4 && floatTip.ActiveSelf; i++) { _rig.Host.Advance(0.5); _rig.Host.Step(); }
        Assert.False(floatTip.ActiveSelf);
        Assert.Equal(0, floatTip.Transform.LocalPosition.Y, 2);
    }

    /// <summary>
    /// An error reply brings no item, so the row keeps 0/0 and the pop-up stays open for another
    /// try; the message is a float window, not the rising purchase tip.
    /// </summary>
    [Fact]
    public void A_failed_purchase_says_so_and_leaves_the_pop_up_and_the_rows()
    {
        Open(Star, []);
        TapGoods(Chocolate);
        _rig.Reply(2006, new ResponseBuyItem { errorId = 10005 });
        Assert.Contains("购买失败", _rig.Tips());
        Assert.True(_rig.Shortcut.GameObject.ActiveSelf);
        Assert.Equal("0/0", _rig.Goods(Chocolate).NumberText.Value);
        Assert.False(Ui.FloatTip!.ActiveSelf);
    }

    /// <summary>
    /// One tap on 2 owned leaves the row at 1/2, with no pop-up. The reply's total of 5 still gives
    /// a tip of 5 - 2 = 3, measured from what was owned and not from what was chosen, and the row
    /// jumps to 5/5.
    /// </summary>
    [Fact]
    public void A_purchase_reaching_a_row_that_was_not_capped_reports_what_was_bought()
    {
        Open(Star, [(Chocolate, 2)]);
        TapGoods(Chocolate);
        _rig.Reply(2006, new ResponseBuyItem { item = { new Item { id = Chocolate, num = 5 } } });
        Assert.Equal("成功购买3个巧克力", Ui.FloatTip!.GetComponentInChildren<Text>(true)!.Value);
        Assert.Equal("5/5", _rig.Goods(Chocolate).NumberText.Value);
    }

    /// <summary>
    /// Candy lies in two sections and gets a row for each, since stacks are not merged. The bag's
    /// entry for the id without an item row is dropped too.
    /// </summary>
    [Fact]
    public void Fixed_goods_come_first_owned_or_not_then_the_giftable_bag_items_of_every_section()
    {
        _rig.GiveRole([Friend(Star, "星星")], [(Candy, 4), (Stone, 2), (Rose, 1.0), (Missing, 1)], section2: [(Candy, 2.7)]);
        Ui.Show(Star);
        // The rose in the bag stays on its fixed row; the stone may not be given; a fixed id without a row is not offered.
        Assert.Equal($"{Rose}:0/1 {Chocolate}:0/0 {Candy}:0/4 {Candy}:0/2.7", _rig.GoodsRows());
        // The parsed list keeps the ids that are not offered; they are filtered out when the rows
        // are built.
        Assert.Equal([Rose, Chocolate, Missing, Stone], Ui.FixedList);
        // The text shows the raw 2.7, but the number that can be given is cut to whole units.
        Assert.Equal(2, _rig.Goods(Candy, 1).Total);
        Assert.NotSame(_rig.Goods(Rose).NormalImage.Sprite, _rig.Goods(Candy).NormalImage.Sprite);
        Assert.False(_rig.Goods(Candy).selectImage.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Two taps give 2/4. The first minus leaves 1/4 and the button, yet already empties the detail
    /// text and picture; the second reaches 0/4 and removes button and mark.
    /// </summary>
    [Fact]
    public void The_minus_takes_a_unit_and_clears_the_detail_and_the_mark_at_zero()
    {
        Open(Star, [(Candy, 4)]);
        TapGoods(Candy, 2);
        var row = _rig.Goods(Candy);
        _rig.Tap(row.subButton);
        Assert.Equal("1/4", row.NumberText.Value);
        Assert.True(row.subButton.GameObject.ActiveSelf);
        Assert.Equal("", Ui.textItemName!.Value);
        Assert.False(Ui.imageItem!.GameObject.ActiveSelf);
        _rig.Tap(row.subButton);
        Assert.Equal("0/4", row.NumberText.Value);
        Assert.False(row.subButton.GameObject.ActiveSelf || row.selectImage.GameObject.ActiveSelf);
    }

    // ---- giving ----

    [Fact]
    public void A_give_sends_one_id_per_unit_in_row_order_and_the_reply_rebuilds_the_goods()
    {
        // Three candies and one cake must become four ids, with the id repeated per unit and no
        // separate count field.
        Open(Star, [(Candy, 5), (Cake, 1)]);
        TapGoods(Candy, 3);
        TapGoods(Cake);
        _rig.Tap(Ui.GameObject.Transform.Find("DonateButton")!.GameObject);
        var gift = Assert.Single(Gifts());
        // Type 2 marks a gift of goods; the interaction screen sends 1 or 3 in the same message.
        Assert.Equal((Star, 2), (gift.friendId, gift.type));
        Assert.Equal([Candy, Candy, Candy, Cake], gift.id);
        Assert.Contains("click", _rig.Sounds);
        // Marks go at once; the counts wait for the reply.
        Assert.False(_rig.Goods(Candy).selectImage.GameObject.ActiveSelf);
        Assert.Equal(3, _rig.Goods(Candy).Count);

        var bag = _rig.Player.Role!.itemList[1];
        // Totals come back as what is left: 5 - 3 = 2 candies, and 0 cakes, whose row therefore
        // disappears. The dailyItem of 1 moves the quota to "1/3" and the slider to a third.
        _rig.Reply(2067, new ResponseGivePresent
        {
            friendId = Star, dailyItem = 1, dailyScript = -1, value = 4, single = { 3, 1 },
            item = { new Item { id = Candy, num = 2 }, new Item { id = Cake, num = 0 } },
        });
        Assert.Equal($"{Rose}:0/0 {Chocolate}:0/0 {Candy}:0/2", _rig.GoodsRows());
        Assert.Equal("1/3", Ui.textRate!.Value);
        Assert.Equal(1f / 3, Ui.sliderFriend!.Value, 3);
        Assert.Equal("", Ui.textItemName!.Value);
    }

    public static TheoryData<string, bool> FullQuota => new()
    {
        // chosen            sent
        { "rose",            true },     // goods of use 7 go past the quota
        { "",                true },     // an empty list goes as well
        { "rose chocolate",  false },
        { "chocolate",       false },
    };

    /// <summary>
    /// The friend already has 3 of 3 goods today. A single item bound by the quota blocks the whole
    /// gift, so rose with chocolate sends nothing, not even the rose.
    /// </summary>
    [Theory]
    [MemberData(nameof(FullQuota))]
    public void With_the_quota_full_only_goods_that_go_past_it_are_sent(string chosen, bool sent)
    {
        Open(Star, [(Rose, 2), (Chocolate, 2)], Friend(Star, "星星", dailyItem: 3));
        Assert.Equal("3/3", Ui.textRate!.Value);
        if (chosen.Contains("rose")) TapGoods(Rose);
        if (chosen.Contains("chocolate")) TapGoods(Chocolate);
        Ui.OnDonateClick();
        _rig.Host.Step();
        Assert.Equal(sent, Gifts().Count == 1);
        Assert.Equal(!sent, _rig.Tips().Contains(DonateUI.FullQuotaTip));
        // An empty id list may be read back as null, so both forms count as empty.
        if (sent) Assert.Equal(chosen == "" ? [] : [Rose], Gifts()[0].id ?? []);
    }

    /// <summary>
    /// Goods can be counted before anybody is chosen; the give then sends nothing and keeps the
    /// count, so the single candy reaches Moon once she is tapped.
    /// </summary>
    [Fact]
    public void Opened_from_the_bag_nobody_is_chosen_and_the_give_waits_for_a_friend()
    {
        Open(Star, [(Candy, 3)]);
        _rig.Tap(Ui.Transform.Find("BackButton")!.GameObject);
        Assert.False(Ui.GameObject.ActiveSelf);
        Assert.Contains("click_off", _rig.Sounds);
        // An id of -1 chooses no friend, even though Star was chosen during the previous opening.
        Ui.Show(-1);
        _rig.Host.Step();
        Assert.Equal("0/3", Ui.textRate!.Value);   // the last friend's quota stays
        Assert.All(Ui.friendItemList, r => Assert.Equal(r.NormalColor, r.Background!.Color));
        TapGoods(Candy);
        Ui.OnDonateClick();
        Assert.Empty(Gifts());

        // Another friend after the goods: the marks go, the counts go to the new friend.
        _rig.Tap(_rig.FriendRow(Ui, Moon));
        Assert.Equal(Moon, Ui.currentFriendID);
        Assert.False(_rig.Goods(Candy).selectImage.GameObject.ActiveSelf);
        Assert.Equal(_rig.FriendRow(Ui, Moon).SelectedColor, _rig.FriendRow(Ui, Moon).Background!.Color);
        Ui.OnDonateClick();
        var gift = Assert.Single(Gifts());
        Assert.Equal(Moon, gift.friendId);
        Assert.Equal([Candy], gift.id);
    }

    /// <summary>
    /// Names are typed by players, so markup in them must be escaped and shown as plain characters.
    /// The system friend is in the role's list but gets no row.
    /// </summary>
    [Fact]
    public void Friend_rows_skip_the_system_show_names_as_typed_and_go_back_to_the_pool()
    {
        var offline = Friend(Moon, "<b>月亮</b>", online: false);
        Open(Star, [], Friend(PlayerData.SYSTEM_FRIEND, "系统"), Friend(Star, "星星"), offline);
        Assert.Equal([Star, Moon], Ui.friendItemList.Select(r => r.ID));
        var moon = _rig.FriendRow(Ui, Moon);
        Assert.Equal(RichText.Escape("<b>月亮</b>"), moon.textName!.Value);
        Assert.Equal((0, moon.OfflineColor), (moon.State, moon.Background!.Color));
        Assert.Equal(_rig.FriendRow(Ui, Star).SelectedColor, _rig.FriendRow(Ui, Star).Background!.Color);

        // The role is changed directly, without any message, so the rows follow only when the
        // screen is shown again.
        _rig.Player.Role!.friendList.RemoveAll(f => f.player!.id == Star);
        offline.status = 1;
        Ui.Show(Moon);
        Assert.Equal([Moon], Ui.friendItemList.Select(r => r.ID));
        // Moon keeps the very same row object, now with the state refreshed to online, while
        // Star's row goes to the pool.
        Assert.Same(moon, Ui.friendItemList[0]);
        Assert.Equal(1, moon.State);
        var pooled = Assert.Single(Ui.friendListPool);
        // A pooled row is detached from the list, so it takes no room in the layout.
        Assert.Null(pooled.Transform.Parent);

        // A new friend takes the pooled row before any new copy is made.
        _rig.Player.Role!.friendList.Add(Friend(12, "小云"));
        Ui.Show(Moon);
        Assert.Same(pooled, _rig.FriendRow(Ui, 12));
        Assert.Equal("小云", pooled.textName!.Value);
    }

    [Fact]
    public void Goods_rows_are_reused_across_openings_and_pictures_loaded_once()
    {
        Open(Star, [(Candy, 3)]);
        // A copy is needed, because the screen refills its own list at the next opening.
        var rows = Ui.donateList.ToList();
        Ui.Show(Star);
        // The pool gives the rows back in another order, but no row is made twice.
        Assert.Equal(rows.ToHashSet(), Ui.donateList.ToHashSet());
        // The second opening needs as many rows as the first, so none may be left over in the
        // pool.
        Assert.Empty(Ui.donateListPool);
        Assert.True(Ui.Texture2DPool.ContainsKey("item/icon_star_candy"));
        // Friend heads are numbered from 1, so no picture for head 0 should have been asked for.
        Assert.False(Ui.Texture2DPool.ContainsKey("head/headportrait" + 0));
    }
}
