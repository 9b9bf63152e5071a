/*
 * Plays one client against a running game server and checks the error code, the totals in the
 * reply and the state the world is left with. The constructor creates the role "ann" and empties
 * its bag, so the numbers in each case start from zero except for the currencies. Give, Count and
 * _host.Edit set up and read state directly under the world's lock, while the requests under test
 * travel through _client.Ask. In the replies, item carries totals after the change and itemShow
 * the amounts moved. Daily limits are tested by moving the host's manual clock, not by waiting.
 */
using LocalServer;
using protocol;

namespace Tools.Tests;

/// <summary>The bag, shop, crafting, exchange, tasks and rankings, each answered with the change it made.</summary>
public sealed class LocalServerEconomyTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, each InlineData row included, so
    /// every case has its own server, data folder and clock.
    /// </summary>
    readonly LocalServerHost _host = new();
    readonly FrameClient _client;

    public LocalServerEconomyTests()
    {
        _client = _host.NewPlayer("ann", "安妮").client;
        // These cases count from an empty bag; what a new role starts with is checked on its own below.
        _host.Edit("ann", (a, _) => { foreach (var section in a.Role!.itemList.Where(b => b.type != 0)) section.item.Clear(); });
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Reads the stored role through a fresh Ledger, so it checks the world's own state and not
    /// what a reply claims.
    /// </summary>
    long Count(int id) => _host.Read("ann", (_, l) => l.Count(id));
    void Give(int id, long n) => _host.Edit("ann", (_, l) => l.Add(id, n));
    /// <summary>
    /// Single throws when the id is missing or listed twice, so each call also proves that the
    /// reply names the item exactly once.
    /// </summary>
    static double Total(IEnumerable<Item> items, int id) => items.Single(i => i.id == id).num;
    /// <summary>
    /// Expected prices and limits come from the tables the server itself loaded, so a change to the
    /// content's balance does not break these cases.
    /// </summary>
    DecisionLine Decision => _host.World.Tables.Decision;

    [Fact]
    public void Buying_charges_the_table_price_and_answers_with_new_totals()
    {
        long gold = Count(1);
        var reply = _client.Ask<ResponseBuyItem>(new RequestBuyItem { id = 4, num = 2 });
        Assert.Equal(0, reply.errorId);
        Assert.Equal(gold - 200, Total(reply.item, 1));
        Assert.Equal(2, Total(reply.item, 20));
        // The goods bought come first: the quick purchase reads that entry.
        Assert.Equal(20, reply.item[0].id);
        Assert.Equal(gold - 200, Count(1));
    }

    /// <summary>
    /// Each row is a shop line, a count and the expected code: 10004 for a line that cannot be
    /// bought, 10005 for a count of zero or a price beyond the purse.
    /// </summary>
    [Theory]
    [InlineData(11, 1, 10004)]   // real money is not sold here
    [InlineData(99, 1, 10004)]   // no such line
    [InlineData(4, 0, 10005)]
    [InlineData(4, 999, 10005)]  // more gold than owned
    [InlineData(7, 81, 10005)]   // 810 diamonds
    public void A_refused_purchase_changes_nothing(int line, int num, int error)
    {
        long gold = Count(1), diamonds = Count(2);
        var reply = _client.Ask<ResponseBuyItem>(new RequestBuyItem { id = line, num = num });
        Assert.Equal(error, reply.errorId);
        Assert.Empty(reply.item);
        Assert.Equal((gold, diamonds), (Count(1), Count(2)));
    }

    [Fact]
    public void A_purchase_that_overflows_the_bag_is_refused()
    {
        // The extra diamonds cover the 810 that 81 keys cost, so only the lack of room can cause
        // the refusal.
        Give(2, 1000);
        // Keys stack by 10; 81 of them need 9 cells of the 8 open.
        Assert.Equal(10009, _client.Ask<ResponseBuyItem>(new RequestBuyItem { id = 7, num = 81 }).errorId);
        // Eighty keys fill the 8 cells exactly. Their success also shows that the refused attempt
        // left no keys behind.
        Assert.Equal(0, _client.Ask<ResponseBuyItem>(new RequestBuyItem { id = 7, num = 80 }).errorId);
    }

    [Fact]
    public void Stamina_bottles_are_refused_at_full_stamina_and_fill_it_otherwise()
    {
        Give(20, 3);
        // A new role starts with its stamina at physical_max, so the first bottle is refused and
        // all three stay in the bag.
        var full = _client.Ask<ResponseUseItem>(new RequestUseItem { id = 20, num = 1, type = 1 });
        Assert.Equal(10013, full.errorId);
        Assert.Equal(3, Count(20));

        _host.Edit("ann", (a, l) => _host.World.TrySpendStamina(a, l, 50));
        var used = _client.Ask<ResponseUseItem>(new RequestUseItem { id = 20, num = 2, type = 1 });
        Assert.Equal(0, used.errorId);
        // Each bottle restores 10: after spending 50, two of them bring the bar to physical_max -
        // 50 + 20, which is 30 below the maximum.
        Assert.Equal(Decision.physical_max - 30, Total(used.item, 24));
        Assert.Equal(1, Total(used.item, 20));
        Assert.Equal(20, Total(used.itemShow, 24));
    }

    [Fact]
    public void Discarding_removes_units_and_shows_a_negative_count()
    {
        Give(12, 5);
        // Type 2 discards, where type 1 uses.
        var reply = _client.Ask<ResponseUseItem>(new RequestUseItem { id = 12, num = 5, type = 2 });
        Assert.Equal(0, reply.errorId);
        // An item that runs out is still listed, with a total of 0. Were it left out, Total would
        // throw.
        Assert.Equal(0, Total(reply.item, 12));
        Assert.Equal(-5, reply.itemShow[0].num);
        Assert.Equal(0, Count(12));
    }

    [Theory]
    [InlineData(10, 1, 1, 10006)] // a rose is given, not used
    [InlineData(12, 9, 1, 10005)] // more than owned
    [InlineData(13, 1, 1, 10005)] // the box needs its key
    [InlineData(1, 1, 1, 10004)]  // currencies are not bag items
    public void Uses_the_bag_cannot_pay_for_change_nothing(int item, int num, int type, int error)
    {
        // The stock decides the refusals: two of item 12 are fewer than the 9 asked for, and box
        // 13 is there without its key, item 14.
        Give(10, 2);
        Give(12, 2);
        Give(13, 1);
        long before = Count(item);
        Assert.Equal(error, _client.Ask<ResponseUseItem>(new RequestUseItem { id = item, num = num, type = type }).errorId);
        Assert.Equal(before, Count(item));
    }

    [Fact]
    public void Opening_the_mystery_box_takes_its_key_gives_a_prize_and_counts_for_the_achievement()
    {
        Give(13, 1);
        Give(14, 1);
        var reply = _client.Ask<ResponseUseItem>(new RequestUseItem { id = 13, num = 1, type = 1 });
        Assert.Equal(0, reply.errorId);
        // One box and one key were given, and the opening uses up both.
        Assert.Equal((0, 0), (Count(13), Count(14)));
        Assert.Single(reply.itemShow);
        Assert.Equal(1, _client.Expect<ReportUpdateTask>(2031).task!.nowNum);
        // The progress of 1 pushed just before is enough to claim this achievement.
        Assert.Equal(0, _client.Ask<ResponseFinishTask>(new RequestFinishTask { taskId = 20301 }).errorId);
    }

    [Fact]
    public void A_new_role_starts_with_props_a_task_item_and_one_key_of_fragments_and_its_currencies_as_before()
    {
        // A second host is needed because the constructor has already emptied the bag of the role
        // on _host.
        using var host = new LocalServerHost();
        var role = host.NewPlayer("bob", "鲍勃").role;
        // A missing item counts as 0, but a missing section throws, so a zero below means the
        // section exists and lacks the item.
        double Held(int section, int id) => role.itemList.Single(b => b.type == section).item.SingleOrDefault(i => i.id == id)?.num ?? 0;
        Assert.Equal([0, 1, 2, 3], role.itemList.Select(b => b.type));
        Assert.Equal([1, 2, 24, 25], role.itemList[0].item.Select(i => i.id).Order());
        // Item 25 is held at 0 yet must be listed, as the line above requires its id among the
        // currencies.
        Assert.Equal(((double)World.StartDiamonds, (double)Decision.physical_max, 0.0), (Held(0, 2), Held(0, 24), Held(0, 25)));
        Assert.True(Held(1, 12) > 1 && Held(1, 20) > 0 && Held(1, 13) > 0);
        Assert.Equal(0, Held(1, 14));
        Assert.True(Held(2, 40) > 0);
        // One key's worth: the box opens only after the key is crafted.
        var key = host.World.Tables.Compose[3];
        Assert.Equal(14, key.get_item);
        // The recipe must need item 52 alone, in exactly the amount the new role holds, so the
        // fragments make one key with none left over.
        Assert.Equal([(52, (long)Held(3, 52))], ServerTables.Pairs(key.need_item1));
    }

    [Fact]
    public void Bag_cells_cost_the_settings_price_by_four_up_to_fifty_two()
    {
        long gold = Count(1);
        var reply = _client.Ask<ResponseOpenBagCell>(new OpenBagCell());
        Assert.Equal(0, reply.errorId);
        Assert.Equal(gold - Decision.cell3, Total(reply.item, 1));
        // Eight cells are open at first, and one purchase adds four.
        Assert.Equal(12, _host.Read("ann", (a, _) => a.Role!.bagMax));

        _host.Edit("ann", (a, _) => a.Role!.bagMax = 52);
        Assert.Equal(10009, _client.Ask<ResponseOpenBagCell>(new OpenBagCell()).errorId);
        // At 48 cells one more purchase would still fit under the cap of 52, so the emptied purse
        // is what refuses it.
        _host.Edit("ann", (a, l) => { a.Role!.bagMax = 48; l.Add(1, -l.Count(1)); });
        Assert.Equal(10005, _client.Ask<ResponseOpenBagCell>(new OpenBagCell()).errorId);
        Assert.Equal(48, _host.Read("ann", (a, _) => a.Role!.bagMax));
    }

    [Fact]
    public void Crafting_once_or_all_uses_the_recipe_and_its_gold()
    {
        Give(20, 7);
        long gold = Count(1);
        var one = _client.Ask<ResponseCompose>(new RequestCompose { id = 4, type = 1 });
        Assert.Equal(0, one.errorId);
        // Recipe 4 turns three of item 20 and 50 gold into one of item 21, so 7 bottles become 4.
        Assert.Equal((4.0, 1.0, gold - 50.0), (Total(one.item, 20), Total(one.item, 21), Total(one.item, 1)));

        // Type 2 crafts as often as the stock allows. Four bottles pay for one more round, leaving
        // 1 bottle and a total of 2 made, and the next single craft falls short.
        var all = _client.Ask<ResponseCompose>(new RequestCompose { id = 4, type = 2 });
        Assert.Equal((1.0, 2.0), (Total(all.item, 20), Total(all.item, 21)));
        Assert.Equal(10005, _client.Ask<ResponseCompose>(new RequestCompose { id = 4, type = 1 }).errorId);
        Assert.Equal(10015, _client.Ask<ResponseCompose>(new RequestCompose { id = 77, type = 1 }).errorId);
    }

    [Fact]
    public void A_task_reward_is_taken_once_and_only_when_reached()
    {
        // Stamina is spent first so that the bar has room for the 10 the reward adds.
        _host.Edit("ann", (a, l) => _host.World.TrySpendStamina(a, l, 20));
        long stamina = Count(24);
        var reply = _client.Ask<ResponseFinishTask>(new RequestFinishTask { taskId = 10001 });
        Assert.Equal(0, reply.errorId);
        Assert.Equal(stamina + 10, Total(reply.item, 24));
        // One code, 10008, covers both a reward already taken and, in the next two requests, tasks
        // not yet reached.
        Assert.Equal(10008, _client.Ask<ResponseFinishTask>(new RequestFinishTask { taskId = 10001 }).errorId);
        Assert.Equal(10008, _client.Ask<ResponseFinishTask>(new RequestFinishTask { taskId = 10002 }).errorId);
        Assert.Equal(10008, _client.Ask<ResponseFinishTask>(new RequestFinishTask { taskId = 20001 }).errorId);
    }

    [Fact]
    public void An_achievement_hands_over_to_its_successor_with_the_progress_already_made()
    {
        // Two friends come with the role; the third built-in player accepts at once.
        _client.Ask<ResponseOperateFriend>(new RequestOperateFriend { type = 1, id = _host.World.FindAccount("builtin_xiaoyun")!.Role!.id });
        // Pushes for other tasks may arrive too, so the one for 20201 is searched for among them.
        Assert.Contains(_client.All<ReportUpdateTask>(2031), r => r.task!.id == 20201 && r.task.nowNum == 3);

        var claimed = _client.Ask<ResponseFinishTask>(new RequestFinishTask { taskId = 20201 });
        Assert.Equal(3, Total(claimed.item, 10));
        // The successor starts at 3, not 0, because the friends already made count towards it as
        // well.
        Assert.Equal(3, _client.Expect<ReportUpdateTask>(2031).task!.nowNum);
        var achievements = _host.Read("ann", (a, _) => a.Role!.achievement.Select(t => (t.id, t.nowNum, t.status)).ToList());
        Assert.Contains((20202, 3L, 0), achievements);
        Assert.DoesNotContain(achievements, t => t.id == 20201);
    }

    [Fact]
    public void Exchange_follows_the_rate_and_the_daily_limit_which_a_new_day_clears()
    {
        // With plenty of diamonds, the refusal after change_num exchanges can come only from the
        // daily limit.
        Give(2, 1000);
        // The rate is a text of numbers parted by "|", and the second is the gold gained per
        // exchange.
        var rate = Decision.change_rate!.Split('|').Select(int.Parse).ToArray();
        long gold = Count(1);
        var reply = _client.Ask<ResponseStarbiToMoney>(new RequestExchange());
        Assert.Equal(gold + rate[1], Total(reply.item, 1));
        // The loop starts at 1 because one exchange is already done, so it uses up exactly the
        // rest of the day's allowance.
        for (int i = 1; i < Decision.change_num; i++) Assert.Equal(0, _client.Ask<ResponseStarbiToMoney>(new RequestExchange()).errorId);
        Assert.Equal(10005, _client.Ask<ResponseStarbiToMoney>(new RequestExchange()).errorId);
        Assert.Equal(Decision.change_num, _host.Read("ann", (a, _) => a.Role!.moneyNum));

        _host.Time.Advance(TimeSpan.FromDays(1));
        Assert.Equal(0, _client.Ask<ResponseStarbiToMoney>(new RequestExchange()).errorId);
        // The count restarts with the new day: 1, not change_num + 1.
        Assert.Equal(1, _host.Read("ann", (a, _) => a.Role!.moneyNum));
    }

    [Fact]
    public void Rankings_list_every_role_in_order_with_the_players_own_figure()
    {
        var reply = _client.Ask<ResponseGetRank>(new RequestRanking());
        Assert.Equal([1, 2, 3], reply.rankList.Select(r => r.type));
        var levels = reply.rankList[0];
        // The board is cut at RankSize when there are more roles than that. They are counted under
        // the lock because the server's threads share the world.
        int roles = Math.Min(_host.World.RankSize, _host.World.Locked(() => _host.World.Roles.Count()));
        Assert.Equal(roles, levels.rankPlayers.Count);
        // The id of a rank entry is its place on the board, counted from 1. The role's id is in
        // player.
        Assert.Equal(Enumerable.Range(1, roles), levels.rankPlayers.Select(p => p.id));
        // Pairs each entry with the one below it. Equal figures are allowed.
        Assert.True(levels.rankPlayers.Zip(levels.rankPlayers.Skip(1)).All(p => p.First.integral >= p.Second.integral));
        Assert.Equal(1, levels.integral);
        Assert.All(reply.rankList.SelectMany(r => r.rankPlayers), p => Assert.NotNull(p.part));
        // The built-in players do not all wear the same.
        Assert.True(levels.rankPlayers.Select(p => p.part!.part1 * 10 + p.part.part4).Distinct().Count() > 2);
    }

    [Fact]
    public void A_smaller_board_leaves_the_player_off_it_but_still_sends_the_players_own_figure()
    {
        _host.World.RankSize = 3;
        var reply = _client.Ask<ResponseGetRank>(new RequestRanking());
        // Looked up on the server because a rank entry's own id is a place and cannot identify the
        // role.
        int me = _host.World.FindAccount("ann")!.Role!.id;
        Assert.All(reply.rankList, r => Assert.Equal([1, 2, 3], r.rankPlayers.Select(p => p.id)));
        Assert.DoesNotContain(reply.rankList.SelectMany(r => r.rankPlayers), p => p.player!.id == me);
        Assert.Equal(1, reply.rankList[0].integral);
        Assert.Equal("火星", reply.rankList[0].rankPlayers[0].player!.name);
    }
}
