/// <summary>A level's story letter; the key is the level id it belongs to.</summary>
public sealed class LetterLine : ITableItem
{
    public int ID;
    public string? content;
    public string? feel;
    public int feelicon;
    public string? sign;

    public int Key() => ID;
}

public sealed class LetterTables : TableManager<LetterLine, LetterTables>
{
    public override string TableName() => "letter";
}
