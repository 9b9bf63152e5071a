/// <summary>One price: the currency (or ticket) item and the amount.</summary>
public sealed class priceInfo
{
    public int id;
    public int count;
}

/// <summary>A clothing row's six prices: the coin set and the ticket set, each for 7 days, 30 days and for good.</summary>
public sealed class detailDressLine
{
    public priceInfo coin7 = new();
    public priceInfo coin30 = new();
    public priceInfo coinfull = new();
    public priceInfo ticket7 = new();
    public priceInfo ticket30 = new();
    public priceInfo ticketfull = new();
}

/// <summary>A piece of clothing: its model, part slot, suit and prices ("currency item id,amount").</summary>
public sealed class DressLine : ITableItem
{
    public int Default;
    public string? alias;
    public string? coin_30;
    public string? coin_7;
    public string? coin_full;
    public int id;
    public int mod;
    public string? name;
    public string? pic;
    public int rec_sort;
    public int suit;
    public string? ticket_30;
    public string? ticket_7;
    public string? ticket_full;
    public int type;
    public int type_sort;

    public int Key() => id;

    /// <summary>A new price record read from the six price texts; a text without two integers throws.</summary>
    public detailDressLine Parse()
    {
        var detail = new detailDressLine();
        Read(coin_7, nameof(coin_7), detail.coin7);
        Read(coin_30, nameof(coin_30), detail.coin30);
        Read(coin_full, nameof(coin_full), detail.coinfull);
        Read(ticket_7, nameof(ticket_7), detail.ticket7);
        Read(ticket_30, nameof(ticket_30), detail.ticket30);
        Read(ticket_full, nameof(ticket_full), detail.ticketfull);
        return detail;
    }

    void Read(string? text, string field, priceInfo price)
    {
        var pieces = TableText.Split(text, ',', "dress", id, field);
        if (pieces.Length < 2) throw TableText.Bad("dress", id, field, text, "needs a currency id and an amount");
        price.id = TableText.Int(pieces[0], "dress", id, field);
        price.count = TableText.Int(pieces[1], "dress", id, field);
    }
}

public sealed class DressTables : TableManager<DressLine, DressTables>
{
    public override string TableName() => "dress";

    public DressTables()
    {
        // Prices are parsed once here only to refuse bad texts at creation; readers parse again when they need them.
        foreach (var row in mItemArray) row.Parse();
    }
}
