/// <summary>A daily task (ids 10000-19999) or achievement (20000-29999); rewards are "item,count|item,count".</summary>
public sealed class TaskLine : ITableItem
{
    /// <summary>
    /// With ID as 1 and type as 11, these numbers follow the sorted names, so a field called count
    /// would become 2 and move desc to 3.
    /// </summary>
    public int ID;
    public string? desc;
    public int first;
    public string? getitem;
    public string? medal_icon;
    public string? name;
    public int next;
    public int numb;
    public int stage;
    public string? target;
    public int type;

    public int Key() => ID;
}

public sealed class TaskTables : TableManager<TaskLine, TaskTables>
{
    public override string TableName() => "task";
}
