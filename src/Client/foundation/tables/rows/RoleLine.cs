/// <summary>A role offered at role creation, in file order.</summary>
public sealed class RoleLine : ITableItem
{
    public int ID;
    public int Lock;
    public string? desc;
    public int feel;
    public string? icon;
    public int jump;
    public string? model;
    public string? name;
    public int series;
    public int speed;

    public int Key() => ID;
}

public sealed class RoleTables : TableManager<RoleLine, RoleTables>
{
    public override string TableName() => "role";
}
