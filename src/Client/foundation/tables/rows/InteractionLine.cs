/// <summary>A friendly interaction: its text and the friendliness change(s), "n" or "n|m|...".</summary>
public sealed class InteractionLine : ITableItem
{
    public int ID;
    public string? dose;
    public string? feel;
    public List<int> listFeel = new();

    public int Key() => ID;

    /// <summary>Appends the integers of <see cref="feel"/> to <see cref="listFeel"/>; run once by the table.</summary>
    public void Parse()
    {
        listFeel.AddRange(TableText.Ints(feel, '|', "Interaction", ID, nameof(feel)));
    }
}

public sealed class InteractionTables : TableManager<InteractionLine, InteractionTables>
{
    public override string TableName() => "Interaction";

    public InteractionTables()
    {
        foreach (var row in mItemArray) row.Parse();
    }
}
