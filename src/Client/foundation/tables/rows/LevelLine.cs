/// <summary>A numbered level. Level ids count from 1 in row order.</summary>
public sealed class LevelLine : ITableItem
{
    /// <summary>
    /// Capitals sort before lower case in ordinal order, so Class, ID and Subclass take numbers 1
    /// to 3 and ball_num takes 4.
    /// </summary>
    public string? Class;
    public int ID;
    public string? Subclass;
    public int ball_num;
    public string? big_ball;
    public string? buff_ball;
    public int buff_ball_num;
    public string? buff_skill;
    public int chapter;
    public string? diff_integral;
    public int exp;
    public float float_range;
    /// <summary>
    /// The list is a numbered field like the others: it takes 13 and front_client 14, because 'L'
    /// sorts before '_'. An empty list writes nothing to the file.
    /// </summary>
    public List<int> frontList = new();
    public int front_client;
    public string? icon;
    public string? item;
    public int length;
    public int level_time;
    public int long_jump;
    public string? name;
    public int scene;
    public int sp_num;
    public int spacing;
    public string? speed2_skill;
    public float speed_1;
    public float speed_2;
    public int target_combo;
    public int target_score;
    public int total_score;
    public int type;

    public int Key() => ID;
}

public sealed class LevelTables : TableManager<LevelLine, LevelTables>
{
    public override string TableName() => "mission";
}
