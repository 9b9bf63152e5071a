/// <summary>A shop line; <see cref="change"/> ("currency id,price") is split into CoinID and Price. CoinID -1 is real money.</summary>
public sealed class ShopItemLine : ITableItem
{
    public int CoinID;
    public int ID;
    public int Price;
    public string? change;
    public string? icon;
    public int itemID;
    public int num;
    public int shop;

    public int Key() => ID;

    /// <summary>Fills CoinID and Price from <see cref="change"/>; run once by the table.</summary>
    public void Parse()
    {
        var pieces = TableText.Split(change, ',', "shopitem", ID, nameof(change));
        if (pieces.Length < 2) throw TableText.Bad("shopitem", ID, nameof(change), change, "needs a currency id and a price");
        CoinID = TableText.Int(pieces[0], "shopitem", ID, nameof(change));
        Price = TableText.Int(pieces[1], "shopitem", ID, nameof(change));
    }
}

public sealed class ShopItemTables : TableManager<ShopItemLine, ShopItemTables>
{
    public override string TableName() => "shopitem";

    public ShopItemTables()
    {
        foreach (var row in mItemArray) row.Parse();
    }

    /// <summary>The first line in file order that sells the item, or null.</summary>
    public ShopItemLine? GetByItemID(int itemID)
    {
        foreach (var row in mItemArray)
            if (row.itemID == itemID) return row;
        return null;
    }
}
