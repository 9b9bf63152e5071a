/// <summary>A character model: its bare-body suit and its price in diamonds.</summary>
public sealed class ModelInitLine : ITableItem
{
    public int BaseSuitID;
    public string? icon;
    public int model;
    public string? name;
    public int price;

    public int Key() => model;
}

public sealed class ModelInitTables : TableManager<ModelInitLine, ModelInitTables>
{
    public override string TableName() => "model";
}
