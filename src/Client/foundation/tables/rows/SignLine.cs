/// <summary>A day of the sign-in calendar and its reward.</summary>
public sealed class SignLine : ITableItem
{
    public int id;
    public int item;
    public int num;

    public int Key() => id;
}

public sealed class SignTables : TableManager<SignLine, SignTables>
{
    public override string TableName() => "sign";
}
