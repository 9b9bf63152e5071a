using protocol;

namespace LocalServer;

/// <summary>
/// The bag arithmetic of one role for one request: counts, changes, the cell check, and the new totals of every
/// stack touched, in the order first touched, which is what a reply's item list carries.
/// </summary>
public sealed class Ledger(ServerTables tables, Role role)
{
    public const int SectionSize = 52;
    readonly List<int> _touched = new();

    public long Count(int id)
    {
        var stack = Stack(id, create: false);
        return stack == null ? 0 : (long)stack.num;
    }

    public bool Has(int id, long count) => count >= 0 && Count(id) >= count;

    /// <summary>Adds (or with a negative amount takes) units; a stack that reaches 0 leaves the bag.</summary>
    public void Add(int id, long amount)
    {
        if (!tables.Items.TryGetValue(id, out var line)) throw new ArgumentException($"item {id} has no row in the item table");
        var section = Section(line.bag, create: true)!;
        var stack = section.item.Find(s => s.id == id);
        long total = Math.Max(0, (stack == null ? 0 : (long)stack.num) + amount);
        if (stack == null)
        {
            if (total > 0) section.item.Add(new Item { id = id, num = total });
        }
        else if (total > 0) stack.num = total;
        else section.item.Remove(stack);
        if (!_touched.Contains(id)) _touched.Add(id);
    }

    /// <summary>Marks a stack for the reply without changing it (a reply that must name the currency it did not spend).</summary>
    public void Touch(int id)
    {
        if (!_touched.Contains(id)) _touched.Add(id);
    }

    /// <summary>The new totals of the touched stacks; 0 for one that left the bag, so the client drops it too.</summary>
    public List<Item> Totals() => _touched.Select(id => new Item { id = id, num = Count(id) }).ToList();

    /// <summary>
    /// Whether the bag still holds everything after these changes: each stack takes count / group_max cells rounded up,
    /// section 1 has <c>bagMax</c> cells, the others 52, section 0 (currencies) no limit. A section already over its
    /// cells may still shrink.
    /// </summary>
    public bool Fits(IEnumerable<(int id, long delta)> changes)
    {
        var bySection = new Dictionary<int, Dictionary<int, long>>();
        foreach (var (id, delta) in changes)
        {
            if (!tables.Items.TryGetValue(id, out var line)) return false;
            if (line.bag == 0) continue;
            if (!bySection.TryGetValue(line.bag, out var counts))
            {
                counts = new Dictionary<int, long>();
                foreach (var s in Section(line.bag, create: false)?.item ?? new()) counts[s.id] = counts.GetValueOrDefault(s.id) + (long)s.num;
                bySection[line.bag] = counts;
            }
            counts[id] = counts.GetValueOrDefault(id) + delta;
        }
        foreach (var (type, after) in bySection)
        {
            long before = Cells(Section(type, create: false)?.item.Select(s => (s.id, (long)s.num)) ?? []);
            long cells = Cells(after.Select(kv => (kv.Key, kv.Value)));
            long capacity = type == 1 ? role.bagMax : SectionSize;
            if (cells > capacity && cells > before) return false;
        }
        return true;
    }

    long Cells(IEnumerable<(int id, long num)> stacks)
    {
        long cells = 0;
        foreach (var (id, num) in stacks)
        {
            if (num <= 0 || !tables.Items.TryGetValue(id, out var line)) continue;
            long group = Math.Max(1, line.group_max);
            cells += (num + group - 1) / group;
        }
        return cells;
    }

    Item? Stack(int id, bool create)
    {
        if (!tables.Items.TryGetValue(id, out var line)) return null;
        return Section(line.bag, create)?.item.Find(s => s.id == id);
    }

    Bag? Section(int type, bool create)
    {
        var section = role.itemList.Find(b => b.type == type);
        if (section == null && create)
        {
            section = new Bag { type = type };
            role.itemList.Add(section);
        }
        return section;
    }
}
