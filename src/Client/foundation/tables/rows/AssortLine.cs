/// <summary>A planet kind; the server's planet list names kinds by this key.</summary>
public sealed class AssortLine : ITableItem
{
    public int ID;
    public string? carry;
    public string? icon;
    public int itemID;
    public string? name;
    public int skillID;
    public int type;

    public int Key() => ID;
}

public sealed class AssortTables : TableManager<AssortLine, AssortTables>
{
    public override string TableName() => "assort";
}
