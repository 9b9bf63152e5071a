/// <summary>A planet skill; the id selects the effect, <see cref="time"/> its duration (0 untimed).</summary>
public sealed class Skill : ITableItem
{
    public int ID;
    public int ball_relevancy;
    public int get;
    public string? icon;
    public string? name;
    public int obj_relevancy;
    public int relevancy;
    public float speed;
    public float time;
    public int type;

    public int Key() => ID;
}

public sealed class SkillManager : TableManager<Skill, SkillManager>
{
    public override string TableName() => "Skill";
}
