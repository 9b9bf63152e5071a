/// <summary>A role level and its badge picture.</summary>
public sealed class ExpLine : ITableItem
{
    public int ID;
    public int exp;
    public string? icon;

    public int Key() => ID;
}

public sealed class ExpTables : TableManager<ExpLine, ExpTables>
{
    public override string TableName() => "exp";
}
