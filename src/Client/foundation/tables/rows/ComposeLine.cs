/// <summary>A crafting recipe; each material is "item id,count" or "0" for none.</summary>
public sealed class ComposeLine : ITableItem
{
    public int ID;
    public int coin;
    public int get_item;
    public string? icon;
    public string? name;
    public string? need_item1;
    public string? need_item2;
    public string? need_item3;
    public string? need_item4;
    public int sort;
    public int type;

    public int Key() => ID;
}

public sealed class ComposeTables : TableManager<ComposeLine, ComposeTables>
{
    public override string TableName() => "compose";
}
