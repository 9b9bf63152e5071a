using Engine;

// The bag and the counters of section 0. The server owns every count: replies carry the new totals
// of the stacks that changed, never differences, and the getters read 0 or nothing until a role exists.
public partial class PlayerData
{
    const int StaminaItem = 24;
    const int ExpItem = 25;

    public int Physical
    {
        get => GetCounter(StaminaItem);
        set => SetCounter(StaminaItem, value);
    }

    public int Exp
    {
        get => GetCounter(ExpItem);
        set => SetCounter(ExpItem, value);
    }

    public int GOLD => GetCounter((int)CurrencyType.GOLD);

    public int Diamond
    {
        get => GetCounter((int)CurrencyType.DIAMOND);
        set => SetCounter((int)CurrencyType.DIAMOND, value);
    }

    public int GetCurrency(CurrencyType type) => GetCounter((int)type);

    /// <summary>The first stack with this id, searching the sections in list order.</summary>
    public protocol.Item? GetBagItem(int ID)
    {
        if (Role == null) return null;
        foreach (var section in Role.itemList)
        {
            var stack = section.item.Find(i => i.id == ID);
            if (stack != null) return stack;
        }
        return null;
    }

    /// <summary>
    /// Whether the section of type <paramref name="bag"/> still fits after <paramref name="itemCount"/>
    /// of <paramref name="itemID"/> is added. Works on a copy; the role's bag is not touched.
    /// </summary>
    public bool isEnoughCell(int itemID, int itemCount, int bag)
    {
        var copy = FindSection(bag)?.item.Select(i => new protocol.Item { id = i.id, num = i.num }).ToList() ?? new();
        var target = copy.Find(i => i.id == itemID);
        if (target != null) target.num += itemCount;
        else copy.Add(new protocol.Item { id = itemID, num = itemCount });

        long cells = 0;
        foreach (var stack in copy) cells += CellsOf(stack);
        long capacity = bag == 1 ? Role?.bagMax ?? 0 : BAG_SIZE;
        return cells <= capacity;
    }

    /// <summary>
    /// Applies the new totals of the stacks a reply changed. A stack whose total is 0 or less leaves
    /// the bag; an item of a section the role lacks makes that section at the end of the list.
    /// </summary>
    public void UpdateBag(List<protocol.Item>? listNewItem)
    {
        if (listNewItem == null || Role == null) return;
        foreach (var item in listNewItem)
        {
            var row = ItemTables.Instance.GetItem(item.id);
            if (row == null)
            {
                Log.Warn($"UpdateBag: item {item.id} has no row in table 'item'; skipped");
                continue;
            }
            var section = SectionForAdding(row.bag);
            StackIn(section, item.id).num = item.num;
            RemoveFirst(section, i => i.num <= 0);
        }
    }

    /// <summary>Adds a count (not a total) to the item's stack in its section.</summary>
    public void AddItemToBag(protocol.Item newItem)
    {
        if (Role == null) return;
        var row = ItemTables.Instance.GetItem(newItem.id);
        if (row == null)
        {
            Log.Warn($"AddItemToBag: item {newItem.id} has no row in table 'item'; skipped");
            return;
        }
        var section = SectionForAdding(row.bag);
        StackIn(section, newItem.id).num += newItem.num;
        RemoveFirst(section, i => i.num == 0);
    }

    /// <summary>A stack's count as the screens show it: truncated toward zero, held within the int range.</summary>
    public static int CountOf(double num)
    {
        if (double.IsNaN(num)) return 0;
        if (num >= int.MaxValue) return int.MaxValue;
        if (num <= int.MinValue) return int.MinValue;
        return (int)num;
    }

    static long CellsOf(protocol.Item stack)
    {
        var row = ItemTables.Instance.GetItem(stack.id);
        if (row == null) Log.Warn($"isEnoughCell: item {stack.id} has no row in table 'item'; counted one unit a cell");
        // A stack size of 0 (or an unknown item) would divide by zero; such an item takes a cell per unit.
        long groupMax = row is { group_max: > 0 } ? row.group_max : 1;
        return (CountOf(stack.num) + groupMax - 1) / groupMax;
    }

    protocol.Bag? FindSection(int type) => Role?.itemList.Find(b => b.type == type);

    protocol.Bag SectionForAdding(int type)
    {
        var section = FindSection(type);
        if (section != null) return section;
        section = new protocol.Bag { type = type };
        Role!.itemList.Add(section);
        return section;
    }

    /// <summary>The section's stack of this id, appended with a count of 0 when it has none.</summary>
    static protocol.Item StackIn(protocol.Bag section, int id)
    {
        var stack = section.item.Find(i => i.id == id);
        if (stack != null) return stack;
        stack = new protocol.Item { id = id };
        section.item.Add(stack);
        return stack;
    }

    static void RemoveFirst(protocol.Bag section, Predicate<protocol.Item> match)
    {
        int at = section.item.FindIndex(match);
        if (at >= 0) section.item.RemoveAt(at);
    }

    int GetCounter(int id)
    {
        var stack = FindSection(0)?.item.Find(i => i.id == id);
        return stack == null ? 0 : CountOf(stack.num);
    }

    void SetCounter(int id, int value)
    {
        var stack = FindSection(0)?.item.Find(i => i.id == id);
        if (stack != null) stack.num = value;
    }
}
