/// <summary>The global tuning row. Its key exists only to satisfy the row interface; readers use getConfig.</summary>
public sealed class DecisionLine : ITableItem
{
    public int cell10;
    public int cell11;
    public int cell12;
    public int cell13;
    public int cell3;
    public int cell4;
    public int cell5;
    public int cell6;
    public int cell7;
    public int cell8;
    public int cell9;
    public int change_num;
    public string? change_rate;
    public string? donate_item;
    public float down_h;
    public float foot_speed_backward;
    public float foot_speed_forward;
    public int friend_num;
    public int friend_word;
    public int name;
    public int physical_max;
    public int recovery_time;
    public int reduce;
    public int skill_start;

    public int Key() => skill_start;
}

public sealed class DecisionTables : TableManager<DecisionLine, DecisionTables>
{
    public override string TableName() => "decision";

    /// <summary>The first row of the file, whatever its key; a file without rows fails here.</summary>
    public DecisionLine getConfig()
    {
        if (mItemArray.Length == 0) throw new InvalidOperationException("table 'decision' has no rows");
        return mItemArray[0];
    }
}
