/// <summary>An item: bag section, stack size, icon and the bag screen's operation codes ("1|2|5").</summary>
public sealed class ItemLine : ITableItem
{
    public int ID;
    public int bag;
    public string? desc;
    public int donate;
    public string? get;
    public int group_max;
    public string? icon;
    public int max;
    public string? name;
    public List<int> opList = new();
    public string? operation;
    public int other;
    public int price;
    public int sell;
    public int sort;
    public int use;

    public int Key() => ID;

    /// <summary>Appends the codes of <see cref="operation"/> to <see cref="opList"/>; run once by the table.</summary>
    public void Parse()
    {
        opList.AddRange(TableText.Ints(operation, '|', "item", ID, nameof(operation)));
    }
}

public sealed class ItemTables : TableManager<ItemLine, ItemTables>
{
    public override string TableName() => "item";

    public ItemTables()
    {
        foreach (var row in mItemArray) row.Parse();
    }
}
