/// <summary>
/// A skeletal suit: a model's bare body or the suit that dresses a clothing. Each part text ("slot|slot") becomes
/// that part's slot list when the table is made.
/// </summary>
public sealed class SuitLine : ITableItem
{
    public string? desc;
    public int drawsort;
    public List<string>? earMapSlot;
    public string? ears;
    public string? front_atlas;
    public string? front_json;
    public string? front_texture;
    public string? hairstyle;
    public List<string>? hairstyleMapSlot;
    public string? hand;
    public List<string>? handItemMapSlot;
    public List<string>? handMapSlot;
    public string? handitem;
    public string? headwear;
    public List<string>? headwearMapSlot;
    public List<string>? onePieceMapSlot;
    public string? onepiece;
    public string? right_atlas;
    public string? right_json;
    public string? right_texture;
    public string? shoe;
    public List<string>? shoeMapSlot;
    public string? skin;
    public int suit;
    public string? torso;
    public List<string>? torsoMapSlot;
    public string? trouser;
    public List<string>? trousersMapSlot;

    public int Key() => suit;

    /// <summary>
    /// Each present, non-empty part text replaces its slot list with its '|' pieces (empty pieces kept);
    /// an empty or absent text keeps the list the file gave, which may be none. Run once by the table.
    /// </summary>
    public void Parse()
    {
        headwearMapSlot = Slots(headwear) ?? headwearMapSlot;
        hairstyleMapSlot = Slots(hairstyle) ?? hairstyleMapSlot;
        torsoMapSlot = Slots(torso) ?? torsoMapSlot;
        trousersMapSlot = Slots(trouser) ?? trousersMapSlot;
        shoeMapSlot = Slots(shoe) ?? shoeMapSlot;
        handMapSlot = Slots(hand) ?? handMapSlot;
        onePieceMapSlot = Slots(onepiece) ?? onePieceMapSlot;
        handItemMapSlot = Slots(handitem) ?? handItemMapSlot;
        earMapSlot = Slots(ears) ?? earMapSlot;
    }

    /// <summary>A part's slot names by part slot (1 ear … 9 hand item); null for another type or a part without slots.</summary>
    public List<string>? GetMapSlot(int type) => type switch
    {
        1 => earMapSlot,
        2 => headwearMapSlot,
        3 => hairstyleMapSlot,
        4 => torsoMapSlot,
        5 => trousersMapSlot,
        6 => shoeMapSlot,
        7 => handMapSlot,
        8 => onePieceMapSlot,
        9 => handItemMapSlot,
        _ => null,
    };

    static List<string>? Slots(string? text) => string.IsNullOrEmpty(text) ? null : new List<string>(text.Split('|'));
}

public sealed class SuitTables : TableManager<SuitLine, SuitTables>
{
    public override string TableName() => "suit";

    public SuitTables()
    {
        foreach (var row in mItemArray) row.Parse();
    }
}
