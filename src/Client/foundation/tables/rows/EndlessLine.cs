/// <summary>An endless-mode difficulty; the key is the endless run's level id.</summary>
public sealed class EndlessLine : ITableItem
{
    /// <summary>
    /// Fields are numbered by ordinal name order, so ball_num is 1, increase_1 is 11, increase_s_1
    /// is 16 and time is 24. A new field named bonus would sort after ball_time, become 5 and push
    /// combo_num and everything below it up by one.
    /// </summary>
    public int ball_num;
    public int ball_score;
    public float ball_speed;
    public float ball_time;
    public int combo_num;
    public int combo_score;
    public int diff;
    public float float_range;
    public string? icon;
    public int id;
    public int increase_1;
    public int increase_2;
    public int increase_3;
    public int increase_4;
    public int increase_5;
    public float increase_s_1;
    public float increase_s_2;
    public float increase_s_3;
    public float increase_s_4;
    public float increase_s_5;
    public float length;
    public string? name;
    public int scene;
    public float time;

    public int Key() => id;
}

public sealed class EndlessTables : TableManager<EndlessLine, EndlessTables>
{
    public override string TableName() => "endless";
}
