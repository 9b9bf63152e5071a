/*
 * Serves the economy requests: buying, using and discarding items, widening the bag, crafting,
 * claiming task rewards, exchanging diamonds for gold and listing rankings. RegisterEconomy ties
 * each request number to a handler, which takes the account from the link and, where goods or
 * coins move, works on that account's ledger. Such handlers make all their checks before the first
 * ledger change, so a refused request leaves bag and coins as they were. On success they call
 * Changed and send the ledger's totals; on refusal they send an error code with an empty item
 * list.
 */
using protocol;

namespace LocalServer;

// The bag, the shop, crafting, the exchange, tasks and rankings.
public sealed partial class World
{
    /// <summary>
    /// Sent as errorId in the replies, where 0 means success. One code can cover several refusals:
    /// ItemNumError stands for a bad count, too few coins or materials, and a used-up daily
    /// exchange.
    /// </summary>
    public const int ItemError = 10004, ItemNumError = 10005, ItemCantUse = 10006, TaskError = 10008, BagFull = 10009, ActionFull = 10013, TableError = 10015;
    /// <summary>
    /// Upper bound for the count in a buy or use request and for the crafts one request can make.
    /// It also bounds the number of mystery box draws in Use.
    /// </summary>
    public const int MaxUnits = 999;

    /// <summary>What using one unit of an item gives. The mystery box also takes one key and draws from its prizes.</summary>
    static readonly Dictionary<int, (int id, long count)> UseGives = new()
    {
        [20] = (Stamina, 10), [21] = (Stamina, 30), [22] = (Stamina, 60), [12] = (Gold, 100),
    };
    const int MysteryBox = 13;
    /// <summary>
    /// Each entry is equally likely, one in six per box; listing an entry twice would double its
    /// chance.
    /// </summary>
    static readonly (int id, long count)[] BoxPrizes = [(Gold, 500), (Diamond, 5), (50, 3), (51, 2), (52, 3), (21, 1)];

    /// <summary>
    /// A handler's reply carries the request number plus 1000, so 1006 is answered by 2006. 1050
    /// gets no reply.
    /// </summary>
    void RegisterEconomy()
    {
        _handlers[1006] = OnBuyItem;
        _handlers[1007] = OnUseItem;
        _handlers[1008] = OnOpenBagCell;
        _handlers[1009] = OnCompose;
        _handlers[1030] = OnFinishTask;
        _handlers[1055] = OnExchange;
        _handlers[1070] = OnRanking;
        _handlers[1050] = OnOperateView;
    }

    /// <summary>The client names a screen it shows; a visit to the shop (view "2") counts toward the daily shop task.</summary>
    void OnOperateView(Link link, Response frame)
    {
        var request = frame.Parse<RequestOperateView>()!;
        if (request.view == "2") Progress(link.Account!, "shop", 1);
    }

    /// <summary>A shop line bought <c>num</c> times at the table's price; real-money lines are not sold here.</summary>
    void OnBuyItem(Link link, Response frame)
    {
        var request = frame.Parse<RequestBuyItem>()!;
        var account = link.Account!;
        var ledger = LedgerOf(account);
        int error = 0;
        // The table checks come first because the later branches read the shop line. A CoinID of
        // zero or less marks a line that in-game coins cannot buy.
        if (!Tables.Shop.TryGetValue(request.id, out var line) || line.CoinID <= 0 || !Tables.Items.ContainsKey(line.itemID)) error = ItemError;
        else if (request.num < 1 || request.num > MaxUnits) error = ItemNumError;
        else
        {
            // The casts widen before multiplying: a price of 3,000,000 times 999 is 2,997,000,000,
            // which would overflow an int.
            long units = (long)line.num * request.num;
            long cost = (long)line.Price * request.num;
            if (!ledger.Has(line.CoinID, cost)) error = ItemNumError;
            else if (!ledger.Fits([(line.itemID, units)])) error = BagFull;
            else
            {
                // The goods bought lead the totals: the quick purchase reads the first entry as its goods.
                Grant(account, ledger, line.itemID, units);
                ledger.Add(line.CoinID, -cost);
                Changed();
            }
        }
        link.Send(2006, new ResponseBuyItem { errorId = error, item = error == 0 ? ledger.Totals() : new() });
    }

    /// <summary>Use (type 1) or discard (type 2) of <c>num</c> units. Stamina bottles are refused at full stamina.</summary>
    void OnUseItem(Link link, Response frame)
    {
        var request = frame.Parse<RequestUseItem>()!;
        var account = link.Account!;
        var ledger = LedgerOf(account);
        var reply = new ResponseUseItem { type = request.type };
        Tables.Items.TryGetValue(request.id, out var line);
        // An id missing from the table leaves the line null; an item whose bag is 0 gets the same
        // refusal.
        if (line == null || line.bag == 0) reply.errorId = ItemError;
        else if (request.num < 1 || request.num > MaxUnits || !ledger.Has(request.id, request.num)) reply.errorId = ItemNumError;
        else if (request.type == 2)
        {
            // In opList, 1 permits discarding and 2 permits using, the reverse of the request's
            // type numbers.
            if (!line.opList.Contains(1)) reply.errorId = ItemCantUse;
            else
            {
                ledger.Add(request.id, -request.num);
                // The count is negative here, so the reply shows a discard as a loss; gains from
                // use are positive.
                reply.itemShow.Add(new Item { id = request.id, num = -request.num });
            }
        }
        else if (request.type == 1) reply.errorId = Use(account, ledger, line, request.num, reply.itemShow);
        else reply.errorId = 10001;
        if (reply.errorId == 0)
        {
            reply.item = ledger.Totals();
            Changed();
        }
        else reply.itemShow.Clear();
        link.Send(2007, reply);
    }

    /// <summary>
    /// Returns 0 or an error code. Everything that can refuse runs before the first ledger.Add, and
    /// gains go into the shown list only after that, so callers need not undo anything.
    /// </summary>
    int Use(Account account, Ledger ledger, ItemLine line, int num, List<Item> shown)
    {
        if (!line.opList.Contains(2)) return ItemCantUse;
        var gains = new List<(int id, long count)>();
        if (UseGives.TryGetValue(line.ID, out var gives))
        {
            if (gives.id == Stamina)
            {
                // Stamina is settled before its count is read, so the comparison uses the settled
                // figure. Only the present amount matters: one point below physical_max, a bottle
                // is still accepted.
                SettleStamina(account);
                if (ledger.Count(Stamina) >= Tables.Decision.physical_max) return ActionFull;
            }
            gains.Add((gives.id, gives.count * num));
        }
        else if (line.ID == MysteryBox && line.other != 0)
        {
            // Each box takes one key, whose item id comes from the box's own table line, so
            // opening 3 boxes needs 3 keys.
            if (!ledger.Has(line.other, num)) return ItemNumError;
            for (int i = 0; i < num; i++) gains.Add(BoxPrizes[Random.Shared.Next(BoxPrizes.Length)]);
        }
        else return ItemCantUse;

        // Box, keys and gains are tested as one exchange. For boxes the prizes are already drawn
        // by now, and a BagFull refusal drops the draw with nothing consumed.
        var change = new List<(int id, long delta)> { (line.ID, -num) };
        if (line.ID == MysteryBox) change.Add((line.other, -num));
        change.AddRange(gains);
        if (!ledger.Fits(change)) return BagFull;
        ledger.Add(line.ID, -num);
        if (line.ID == MysteryBox) ledger.Add(line.other, -num);
        foreach (var (id, count) in gains)
        {
            Grant(account, ledger, id, count);
            // Several boxes can draw the same prize, so equal ids are merged: two draws of item 50
            // show as one entry of 6.
            var seen = shown.Find(s => s.id == id);
            if (seen == null) shown.Add(new Item { id = id, num = count });
            else seen.num += count;
        }
        if (line.ID == MysteryBox) Progress(account, "box", num);
        return 0;
    }

    /// <summary>
    /// The price of the next four cells of bag section 1, from the settings row: with <c>bagMax</c> / 4 = q the price is
    /// <c>cell(q+1)</c>, q from 2 to 12; 0 outside (the client names 0 then too). The bag ends at 52 cells.
    /// </summary>
    public int CellPrice(int bagMax)
    {
        var d = Tables.Decision;
        int[] prices = [d.cell3, d.cell4, d.cell5, d.cell6, d.cell7, d.cell8, d.cell9, d.cell10, d.cell11, d.cell12, d.cell13];
        // Whole division: bagMax 8 gives q 2 and the first price, cell3; bagMax 48 gives q 12 and
        // the last, cell13. The array's order must therefore follow the cell numbers.
        int q = bagMax / 4;
        return q >= 2 && q <= 12 ? prices[q - 2] : 0;
    }

    /// <summary>
    /// Each request opens four cells. The price is read from the current bagMax, so it must be
    /// taken before bagMax grows.
    /// </summary>
    void OnOpenBagCell(Link link, Response frame)
    {
        var account = link.Account!;
        var role = account.Role!;
        var ledger = LedgerOf(account);
        int price = CellPrice(role.bagMax);
        int error = 0;
        if (role.bagMax + 4 > Ledger.SectionSize) error = BagFull;
        else if (!ledger.Has(Gold, price)) error = ItemNumError;
        else
        {
            ledger.Add(Gold, -price);
            ledger.Touch(Gold);
            role.bagMax += 4;
            Changed();
        }
        link.Send(2008, new ResponseOpenBagCell { errorId = error, item = error == 0 ? ledger.Totals() : new() });
    }

    /// <summary>A recipe crafted once (type 1) or as often as the materials and gold allow (type 2, at least once).</summary>
    void OnCompose(Link link, Response frame)
    {
        var request = frame.Parse<RequestCompose>()!;
        var account = link.Account!;
        var ledger = LedgerOf(account);
        int error = 0;
        if (!Tables.Compose.TryGetValue(request.id, out var recipe) || !Tables.Items.ContainsKey(recipe.get_item)) error = TableError;
        else if (request.type is not (1 or 2)) error = 10001;
        else
        {
            // Dropping needs with a zero count also keeps the division below from dividing by
            // zero. Gold then joins the list as one more need, so it limits the crafts as
            // materials do.
            var needs = new[] { recipe.need_item1, recipe.need_item2, recipe.need_item3, recipe.need_item4 }
                .SelectMany(ServerTables.Pairs).Where(p => p.count > 0).ToList();
            if (recipe.coin > 0) needs.Add((Gold, recipe.coin));
            // The scarcest need decides. Holding 10 of a material needed 3 at a time allows 3
            // crafts, 500 gold at 200 each allows 2, so the result is 2. A recipe without needs is
            // made once.
            long times = needs.Count == 0 ? 1 : needs.Min(n => ledger.Count(n.id) / n.count);
            // Min rather than a plain 1, so a count of 0 survives and is refused below as
            // ItemNumError.
            if (request.type == 1) times = Math.Min(times, 1);
            times = Math.Min(times, MaxUnits);
            var change = needs.Select(n => (n.id, -n.count * times)).Append((recipe.get_item, times)).ToList();
            if (times < 1) error = ItemNumError;
            else if (!ledger.Fits(change)) error = BagFull;
            else
            {
                foreach (var (id, count) in needs) ledger.Add(id, -count * times);
                Grant(account, ledger, recipe.get_item, times);
                Changed();
            }
        }
        link.Send(2009, new ResponseCompose { errorId = error, item = error == 0 ? ledger.Totals() : new() });
    }

    /// <summary>A reward claimed once its task reached the table's target; an achievement's successor takes over.</summary>
    void OnFinishTask(Link link, Response frame)
    {
        var request = frame.Parse<RequestFinishTask>()!;
        var account = link.Account!;
        var role = account.Role!;
        var ledger = LedgerOf(account);
        bool achievement = ServerTables.IsAchievement(request.taskId);
        var list = achievement ? role.achievement : role.dailyTask;
        var task = list.Find(t => t.id == request.taskId);
        int error = 0;
        List<(int id, long count)> rewards = new();
        // Status 0 means unclaimed, so a repeated claim of a finished task stops here, as does one
        // whose progress is short of the row's numb.
        if (task == null || task.status != 0 || !Tables.TaskById.TryGetValue(task.id, out var row) || task.nowNum < row.numb) error = TaskError;
        else
        {
            rewards = ServerTables.Pairs(row.getitem).Where(r => Tables.Items.ContainsKey(r.id)).ToList();
            if (!ledger.Fits(rewards)) error = BagFull;
            else
            {
                foreach (var (id, count) in rewards) Grant(account, ledger, id, count);
                if (achievement && row.next != 0 && Tables.TaskById.TryGetValue(row.next, out var next))
                {
                    // The successor takes the claimed achievement's place, so a second claim of
                    // the old id finds no task and is refused.
                    list.Remove(task);
                    var successor = new protocol.Task { id = next.ID };
                    list.Add(successor);
                    link.Send(2030, new ResponseFinishTask { taskId = request.taskId, item = ledger.Totals() });
                    // The client starts the successor at 0; the push brings it to what the player has already done.
                    long done = Math.Min(account.Totals.GetValueOrDefault(next.target ?? ""), next.numb);
                    // Progress is capped at the successor's target: a total of 130 against a
                    // target of 100 gives 100, which can be claimed at once. With nothing done, no
                    // push is sent.
                    if (done > 0)
                    {
                        successor.nowNum = done;
                        link.Send(2031, new ReportUpdateTask { task = successor });
                    }
                    Changed();
                    // The reply has already gone out in this branch; falling through would mark
                    // the removed task and send a second 2030.
                    return;
                }
                // Daily tasks, and achievements without a known successor, stay in the list as
                // claimed.
                task.status = 1;
                Changed();
            }
        }
        link.Send(2030, new ResponseFinishTask { errorId = error, taskId = request.taskId, item = error == 0 ? ledger.Totals() : new() });
    }

    /// <summary>Diamonds for gold at the settings row's rate, <c>change_num</c> times a day.</summary>
    void OnExchange(Link link, Response frame)
    {
        var account = link.Account!;
        var role = account.Role!;
        var ledger = LedgerOf(account);
        // The rate reads as diamonds, a bar, then gold: "10|1000" takes 10 diamonds and gives 1000
        // gold. A missing or malformed rate ends in TableError.
        var rate = (Tables.Decision.change_rate ?? "").Split('|');
        int error = 0;
        if (rate.Length < 2 || !int.TryParse(rate[0], out var pay) || !int.TryParse(rate[1], out var get)) error = TableError;
        else if (role.moneyNum >= Tables.Decision.change_num) error = ItemNumError;
        else if (!ledger.Has(Diamond, pay)) error = ItemNumError;
        else
        {
            ledger.Add(Diamond, -pay);
            ledger.Add(Gold, get);
            // This count is what the check against change_num reads, so it rises only when an
            // exchange succeeds.
            role.moneyNum++;
            Changed();
        }
        link.Send(2055, new ResponseStarbiToMoney { errorId = error, item = error == 0 ? ledger.Totals() : new() });
    }

    /// <summary>How many places a board lists.</summary>
    public int RankSize { get; set; } = 50;

    /// <summary>Three boards over every role: level, highest level reached, endless score.</summary>
    void OnRanking(Link link, Response frame)
    {
        var me = link.Account!.Role!;
        var roles = _byId.Values.Select(a => a.Role!).ToList();
        var reply = new ResponseGetRank();
        foreach (var (type, value) in new (int, Func<Role, long>)[] { (1, r => r.lv), (2, r => r.missionId), (3, r => r.totalEndless) })
        {
            // The asking player's own score is filled in even when they miss the listed places.
            // Scores above 2,147,483,647 are sent as that number, while sorting uses the full
            // value.
            var rank = new Rank { type = type, integral = (int)Math.Min(int.MaxValue, value(me)) };
            // Places simply count up and equal scores are ordered by role id, so two roles tied at
            // 7000 get different, repeatable places.
            int place = 0;
            foreach (var role in roles.OrderByDescending(value).ThenBy(r => r.id).Take(RankSize))
                rank.rankPlayers.Add(new RankPlayer
                {
                    id = ++place, player = Card(role), part = Worn(role),
                    integral = (int)Math.Min(int.MaxValue, value(role)), roleId = role.curRoleId,
                });
            reply.rankList.Add(rank);
        }
        link.Send(2070, reply);
    }
}
