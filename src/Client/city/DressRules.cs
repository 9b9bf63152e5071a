/// <summary>
/// The dressing rules of the fitting room, free of any screen: one item per part slot, the one-piece against tops
/// and trousers, the same-suit partner, clearing a part, and the outfit that saving sends. The four lists keep
/// insertion order and are never deduplicated; the screen reads them to highlight its cells.
/// </summary>
public sealed class DressRules
{
    public const int Torso = 4, Trousers = 5, OnePiece = 8, Recommonet = 10;

    /// <summary>What a click did.</summary>
    public enum Outcome { TakenOff, PutOn, Cleared }

    readonly Func<int, DressLine?> _row;
    readonly Func<IReadOnlyList<DressLine>> _rows;

    /// <summary>The cart: ids tried on that are to be bought or unlocked.</summary>
    public readonly List<int> listCart = new();
    /// <summary>The saved outfit as read from the player model, nonzero slots in slot order.</summary>
    public readonly List<int> listBackup = new();
    /// <summary>The worn list: what the preview wears.</summary>
    public readonly List<int> listCurrent = new();
    /// <summary>The cleared list: ids taken off with the clear cell.</summary>
    public readonly List<int> listUnequip = new();

    public DressRules(Func<int, DressLine?> row, Func<IReadOnlyList<DressLine>> rows)
    {
        _row = row;
        _rows = rows;
    }

    /// <summary>Rules over the game's dress table.</summary>
    public static DressRules OverTable() => new(id => DressTables.Instance.GetItem(id), () => DressTables.Instance.GetAllItem());

    int TypeOf(int id) => _row(id)?.type ?? -1;

    /// <summary>
    /// A click on a cell of <paramref name="id"/> on tab <paramref name="tab"/>: a worn item comes off, id 0 clears the
    /// tab's slot, any other id is put on. <paramref name="owned"/> tells whether the player has an entry for an id.
    /// </summary>
    public Outcome Click(int id, int tab, Func<int, bool> owned)
    {
        if (listCurrent.Contains(id))
        {
            listCart.RemoveAll(x => x == id);
            listCurrent.RemoveAll(x => x == id);
            return Outcome.TakenOff;
        }
        if (id == 0)
        {
            Clear(tab);
            return Outcome.Cleared;
        }
        PutOn(id, tab, owned);
        return Outcome.PutOn;
    }

    void PutOn(int id, int tab, Func<int, bool> owned)
    {
        // On a part tab the tab stands for the part; on the recommended tab the row says which part it is.
        int part = tab == Recommonet ? Math.Max(TypeOf(id), 0) : 0;
        bool SameSlot(int x) { int t = TypeOf(x); return t == part || t == tab; }
        RemoveFirst(listCart, SameSlot);
        RemoveFirst(listCurrent, SameSlot);
        RemoveFirst(listUnequip, SameSlot);

        if (tab is Torso or Trousers || part is Torso or Trousers)
        {
            int onePiece = listCurrent.Find(x => TypeOf(x) == OnePiece);
            if (onePiece != 0)
            {
                int partner = tab == Trousers ? GetSameSuitComponent(id, Torso) : tab == Torso ? GetSameSuitComponent(id, Trousers) : 0;
                if (partner != 0)
                {
                    // An owned partner is worn but not charged for again.
                    if (!owned(partner)) listCart.Add(partner);
                    listCurrent.Add(partner);
                }
                listCurrent.Remove(onePiece);
                listCart.Remove(onePiece);
            }
        }
        if (part == OnePiece || tab == OnePiece)
        {
            RemoveAllFromEnd(listCurrent, x => TypeOf(x) is Torso or Trousers);
            RemoveAllFromEnd(listCart, x => TypeOf(x) is Torso or Trousers);
        }
        if (!owned(id)) listCart.Add(id);
        listCurrent.Add(id);
    }

    /// <summary>The clear cell; returns the worn id it took off (0 when none). On the recommended tab everything comes off.</summary>
    public int Clear(int tab)
    {
        int cleared = listCurrent.Find(x => TypeOf(x) == tab);
        if (cleared != 0)
        {
            listUnequip.Add(cleared);
            listCurrent.Remove(cleared);
        }
        RemoveFirst(listCart, x => TypeOf(x) == tab);
        if (tab == Recommonet)
        {
            listUnequip.Clear();
            listUnequip.AddRange(listBackup);
            listCurrent.Clear();
            listCart.Clear();
        }
        return cleared;
    }

    /// <summary>Undoes the try-on: the saved outfit is worn again and nothing is in the cart.</summary>
    public void Reset()
    {
        listCart.Clear();
        listCurrent.Clear();
        listUnequip.Clear();
        listCurrent.AddRange(listBackup);
    }

    /// <summary>Reads the saved outfit into the backup (empty without one).</summary>
    public void SetBackup(protocol.Part? saved)
    {
        listBackup.Clear();
        if (saved != null) listBackup.AddRange(Ids(saved).Where(id => id != 0));
    }

    /// <summary>The first worn id without an owned entry (expiry not looked at), or 0 when everything worn is owned.</summary>
    public int FirstUnowned(Func<int, bool> owned) => listCurrent.Find(id => !owned(id));

    /// <summary>
    /// The outfit to save: worn ids by their part slot (a later one wins), then the cleared ids' slots emptied, but only
    /// where no worn id fills the slot, so a partner worn after a clear is kept.
    /// </summary>
    public protocol.Part SavePart()
    {
        var part = PartOf(listCurrent);
        var filled = listCurrent.Select(TypeOf).ToHashSet();
        foreach (var id in listUnequip)
        {
            int type = TypeOf(id);
            if (!filled.Contains(type)) SetSlot(part, type, 0);
        }
        return part;
    }

    /// <summary>A Part holding each id in its row's slot, a later id of a slot winning; ids without a row or slot are left out.</summary>
    public protocol.Part PartOf(IEnumerable<int> ids)
    {
        var part = new protocol.Part();
        foreach (var id in ids) SetSlot(part, TypeOf(id), id);
        return part;
    }

    /// <summary>The id of the first other row of the same suit with part <paramref name="type"/>; 0 without a suit or such a row.</summary>
    public int GetSameSuitComponent(int id, int type)
    {
        var rows = _rows();
        var row = rows.FirstOrDefault(r => r.id == id);
        if (row == null || row.suit == 0) return 0;
        return rows.FirstOrDefault(r => r.suit == row.suit && r.id != id && r.type == type)?.id ?? 0;
    }

    public static int[] Ids(protocol.Part p) => [p.part1, p.part2, p.part3, p.part4, p.part5, p.part6, p.part7, p.part8, p.part9];

    /// <summary>Writes <paramref name="id"/> into slot <paramref name="type"/> (1 to 9); another type changes nothing.</summary>
    public static void SetSlot(protocol.Part p, int type, int id)
    {
        switch (type)
        {
            case 1: p.part1 = id; break;
            case 2: p.part2 = id; break;
            case 3: p.part3 = id; break;
            case 4: p.part4 = id; break;
            case 5: p.part5 = id; break;
            case 6: p.part6 = id; break;
            case 7: p.part7 = id; break;
            case 8: p.part8 = id; break;
            case 9: p.part9 = id; break;
        }
    }

    static void RemoveFirst(List<int> list, Func<int, bool> match)
    {
        int i = list.FindIndex(x => match(x));
        if (i >= 0) list.RemoveAt(i);
    }

    static void RemoveAllFromEnd(List<int> list, Func<int, bool> match)
    {
        for (int i = list.Count - 1; i >= 0; i--)
            if (match(list[i])) list.RemoveAt(i);
    }
}
