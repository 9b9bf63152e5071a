/// <summary>A row of the Ball file, which is read at start but used by nothing.</summary>
public sealed class BallLine : ITableItem
{
    public int ID;
    public string? icon;

    public int Key() => ID;
}

public sealed class BallTables : TableManager<BallLine, BallTables>
{
    public override string TableName() => "Ball";
}
