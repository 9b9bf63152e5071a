/// <summary>A level stage: six scrolling layers (front and rear textures, speed), ring colour, platform and elevator.</summary>
public sealed class SceneLine : ITableItem
{
    /// <summary>
    /// Numbers follow the sorted names: ID is 1, platform 18 and speed_1 to speed_6 are 19 to 24.
    /// Only layers 1 and 2 have a colour text, so layer1_front is 5 but layer3_front is 10; giving
    /// layer 3 a colour would shift every field from layer3_front on.
    /// </summary>
    public int ID;
    public string? ballline_color;
    public string? elevator;
    public string? layer1_colour;
    public string? layer1_front;
    public string? layer1_rear;
    public string? layer2_colour;
    public string? layer2_front;
    public string? layer2_rear;
    public string? layer3_front;
    public string? layer3_rear;
    public string? layer4_front;
    public string? layer4_rear;
    public string? layer5_front;
    public string? layer5_rear;
    public string? layer6_front;
    public string? layer6_rear;
    public string? platform;
    public float speed_1;
    public float speed_2;
    public float speed_3;
    public float speed_4;
    public float speed_5;
    public float speed_6;

    public int Key() => ID;
}

public sealed class SceneTables : TableManager<SceneLine, SceneTables>
{
    public override string TableName() => "scene";
}
