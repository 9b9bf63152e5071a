using protocol;

namespace LocalServer;

// Stamina on the server clock, the daily roll-over, task progress and experience.
public sealed partial class World
{
    public const int Gold = 1, Diamond = 2, Stamina = 24, ExpItem = 25;

    long RecoveryMs => Math.Max(1, Tables.Decision.recovery_time) * 1000L;

    /// <summary>
    /// Brings the role's stamina up to the server clock: one point per recovery period since <c>actionStamp</c>, up to
    /// the cap. At or above the cap nothing regenerates and the stamp follows the clock, so the next period starts when
    /// stamina is spent.
    /// </summary>
    void SettleStamina(Account account)
    {
        var role = account.Role!;
        var ledger = LedgerOf(account);
        long now = NowMs;
        long max = Tables.Decision.physical_max;
        long stamina = ledger.Count(Stamina);
        if (!long.TryParse(role.actionStamp, out var stamp) || stamp > now) stamp = now;
        if (stamina >= max) stamp = now;
        else
        {
            long points = (now - stamp) / RecoveryMs;
            if (points > 0)
            {
                long grown = Math.Min(max, stamina + points);
                ledger.Add(Stamina, grown - stamina);
                stamp = grown >= max ? now : stamp + points * RecoveryMs;
            }
        }
        if (role.actionStamp != stamp.ToString()) { role.actionStamp = stamp.ToString(); Changed(account); }
    }

    /// <summary>The role's stamina now (levels ask before they open).</summary>
    public long StaminaOf(Account account)
    {
        lock (_gate)
        {
            SettleStamina(account);
            return LedgerOf(account).Count(Stamina);
        }
    }

    /// <summary>Spends stamina when the role has enough; the new total is in the ledger's totals.</summary>
    public bool TrySpendStamina(Account account, Ledger ledger, int amount)
    {
        lock (_gate)
        {
            SettleStamina(account);
            if (!ledger.Has(Stamina, amount)) return false;
            ledger.Add(Stamina, -amount);
            // Dropping below the cap starts a recovery period now.
            SettleStamina(account);
            Changed(account);
            return true;
        }
    }

    /// <summary>A new local day clears the daily counters: exchanges, gift quotas and the daily tasks.</summary>
    void RollDay(Account account)
    {
        var role = account.Role;
        if (role == null || account.Day == Today) return;
        account.Day = Today;
        role.moneyNum = 0;
        foreach (var tie in account.Friends.Values) tie.DailyItem = tie.DailyScript = 0;
        role.dailyTask = Tables.Tasks.Where(t => !ServerTables.IsAchievement(t.ID))
            .Select(t => new protocol.Task { id = t.ID, nowNum = 0, status = 0 }).ToList();
        Changed(account);
    }

    /// <summary>
    /// The first login of a day signs the player in: the next calendar day (after the last one the calendar starts
    /// over) and its reward.
    /// </summary>
    void SignIn(Account account)
    {
        var role = account.Role!;
        role.isSign = false;
        if (account.SignDay == Today || Tables.Sign.Count == 0) return;
        account.SignDay = Today;
        role.signin = role.signin % Tables.Sign.Count + 1;
        role.isSign = true;
        var reward = Tables.Sign[role.signin - 1];
        if (Tables.Items.ContainsKey(reward.item)) Grant(account, LedgerOf(account), reward.item, reward.num);
        Changed();
    }

    /// <summary>
    /// Counts toward the tasks of a target ("login", "gift", "dress", "friend", "box", and the levels' "mission",
    /// "endless", "combo"): daily tasks add <paramref name="amount"/>, achievements follow the lifetime total, or take
    /// <paramref name="amount"/> as the total when <paramref name="isTotal"/>. Changed entries are pushed (2031).
    /// </summary>
    public void Progress(Account account, string target, long amount, bool isTotal = false)
    {
        lock (_gate)
        {
            var role = account.Role;
            if (role == null) return;
            long total = isTotal ? amount : account.Totals.GetValueOrDefault(target) + amount;
            account.Totals[target] = total;
            foreach (var task in role.dailyTask.Concat(role.achievement))
            {
                if (task.status != 0 || !Tables.TaskById.TryGetValue(task.id, out var row) || row.target != target) continue;
                long next = ServerTables.IsAchievement(task.id) ? total : task.nowNum + amount;
                next = Math.Min(next, row.numb);
                if (next == task.nowNum) continue;
                task.nowNum = next;
                Push(account, 2031, new ReportUpdateTask { task = task });
            }
            Changed(account);
        }
    }

    /// <summary>Gives items; experience also raises the level (a level's row gives the total experience that completes it).</summary>
    void Grant(Account account, Ledger ledger, int id, long count)
    {
        ledger.Add(id, count);
        if (id != ExpItem) return;
        var role = account.Role!;
        long exp = ledger.Count(ExpItem);
        int lv = 1 + Tables.Exp.Count(row => row.exp <= exp);
        role.lv = Math.Min(Math.Max(lv, role.lv), Math.Max(1, Tables.Exp.Count));
    }
}
