namespace LocalServer;

// What a new role finds in its bag.
public sealed partial class World
{
    /// <summary>
    /// A few props (star candy, stamina bottles, a mystery box without its key, clothing tickets), a task item, and
    /// the key fragments of one crafting, so the bag, its More panel, the key dialog, crafting and the fitting room's
    /// ticket cart all have something to show at once. Items the tables do not know are left out.
    /// </summary>
    static readonly (int id, long count)[] StarterItems =
    [
        (12, 25),   // star candy: use, batch use, discard
        (20, 7),    // small stamina bottles: enough to craft middle ones twice after a use
        (21, 1),    // a middle stamina bottle
        (13, 2),    // mystery boxes, whose key is not there yet
        (40, 1),    // a task item
        (52, 8),    // key fragments: one key's worth
        (30, 2),    // clothing tickets: a week of one item in the fitting room's ticket cart
    ];

    void StarterBag(Ledger ledger)
    {
        foreach (var (id, count) in StarterItems)
            if (Tables.Items.ContainsKey(id)) ledger.Add(id, count);
    }
}
