/*
 * Plays one player, "ann", against an in-process LocalServerHost: requests go out through the
 * FrameClient, and the results are checked both in the reply and in the state read back from the
 * host. xUnit builds a new instance of the class for each test case, so each begins with a fresh
 * host and player and no purchase carries over. The helper properties query the host again on
 * every use, so reading one before and after a request shows what that request changed. Expiry is
 * tested by moving the host's clock, not by waiting.
 */
using LocalServer;
using protocol;

namespace Tools.Tests;

/// <summary>Models, clothing and the wardrobe slots.</summary>
public sealed class LocalServerWardrobeTests : IDisposable
{
    readonly LocalServerHost _host = new();
    readonly FrameClient _client;

    public LocalServerWardrobeTests() => _client = _host.NewPlayer("ann", "安妮").client;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Item 1 is the coin balance, item 2 diamonds and item 30 tickets in the tests below.
    /// </summary>
    long Count(int id) => _host.Read("ann", (_, l) => l.Count(id));
    Role Role => _host.Read("ann", (a, _) => a.Role!);
    RoleDress Model(int id) => Role.roleList.Single(r => r.id == id);
    /// <summary>
    /// The worn outfit is the cupboard entry with id 0 of whichever model is current, so this
    /// follows a model switch. Single throws if that entry is missing or doubled.
    /// </summary>
    Part Worn => Model(Role.curRoleId).cupboardList.Single(c => c.id == 0).partList!;
    long Now => _host.Time.GetUtcNow().ToUnixTimeMilliseconds();
    const long Day = 86_400_000;

    [Fact]
    public void A_model_is_bought_for_its_price_and_switched_to_only_when_owned()
    {
        // 300 diamonds for model 2; the role starts with 100.
        var refused = _client.Ask<ResponseChooseRole>(new RequestChooseRole { roleId = 2, type = 1 });
        Assert.Equal(10005, refused.errorId);
        // A refusal reports the model still in use, 1, and not the requested 2.
        Assert.Equal((0, 1), (refused.type, refused.roleId));
        Assert.Null(refused.roleDress);
        Assert.Equal(1, Role.curRoleId);

        // The balance becomes 100 + 300 = 400, so paying 300 leaves the 100 asserted below.
        _host.Edit("ann", (_, l) => l.Add(2, 300));
        var bought = _client.Ask<ResponseChooseRole>(new RequestChooseRole { roleId = 2, type = 1 });
        Assert.Equal(0, bought.errorId);
        Assert.Equal(2, bought.roleDress!.id);
        Assert.NotEqual(0, bought.roleDress.cupboardList.Single(c => c.id == 0).partList!.part4);
        Assert.Equal(100, bought.item.Single(i => i.id == 2).num);
        Assert.Equal(2, Role.curRoleId);

        // Type 2 switches without buying. Model 1 is owned and accepted, while model 3 was never
        // bought and gives 10015. Buying model 2 a second time gives 10000 and does not switch to
        // it either, so model 1 stays current.
        Assert.Equal(0, _client.Ask<ResponseChooseRole>(new RequestChooseRole { roleId = 1, type = 2 }).errorId);
        Assert.Equal(1, Role.curRoleId);
        Assert.Equal(10015, _client.Ask<ResponseChooseRole>(new RequestChooseRole { roleId = 3, type = 2 }).errorId);
        Assert.Equal(10000, _client.Ask<ResponseChooseRole>(new RequestChooseRole { roleId = 2, type = 1 }).errorId);
        Assert.Equal(1, Role.curRoleId);
    }

    [Fact]
    public void Clothing_is_sold_for_its_time_in_coins_or_tickets_and_time_owned_is_extended()
    {
        long gold = Count(1);
        var week = _client.Ask<ResponseBuyClothing>(new RequestBuyClothing { buyType = 1, clothingList = { new Clothing { dressId = 1103, type = 1 } } });
        Assert.Equal(0, week.errorId);
        // Expiry is sent as Unix milliseconds in a string. The exact comparison holds only if the
        // host's clock does not move between the request and this line.
        Assert.Equal((Now + 7 * Day).ToString(), week.clothingList.Single().timeStamp);
        Assert.Equal(gold - 400, week.item.Single(i => i.id == 1).num);

        var month = _client.Ask<ResponseBuyClothing>(new RequestBuyClothing { buyType = 1, clothingList = { new Clothing { dressId = 1103, type = 2 } } });
        // The new time is added to the old expiry, not to the present: 7 days left plus 30 bought
        // gives 37. The existing entry is extended, so the dress is still listed once.
        Assert.Equal((Now + 37 * Day).ToString(), month.clothingList.Single().timeStamp);
        Assert.Single(Model(1).allDressList, u => u.id == 1103);

        var forGood = _client.Ask<ResponseBuyClothing>(new RequestBuyClothing { buyType = 1, clothingList = { new Clothing { dressId = 1104, type = 3 } } });
        // A timestamp of "0" marks clothing owned for good. This purchase costs 20 diamonds,
        // although buyType is 1 as it was for the week paid in coins.
        Assert.Equal("0", forGood.clothingList.Single().timeStamp);
        Assert.Equal(100 - 20, forGood.item.Single(i => i.id == 2).num);
        // Three purchases were made, yet exactly one report for task 10005 is expected.
        Assert.Equal(1, _client.All<ReportUpdateTask>(2031).Count(t => t.task!.id == 10005));
    }

    [Theory]
    [InlineData(2, 1103, 1, 10005)] // no tickets
    [InlineData(1, 1203, 1, 10004)] // another model's clothing
    [InlineData(1, 1105, 3, 10004)] // owned for good already
    [InlineData(1, 1103, 4, 10001)]
    [InlineData(3, 1103, 1, 10001)]
    public void A_refused_clothing_purchase_changes_nothing(int buyType, int dress, int time, int error)
    {
        // A new role's bag holds a few tickets: these rows ask with none.
        _host.Edit("ann", (_, l) => l.Add(30, -l.Count(30)));
        // Balance and wardrobe size are taken before the request, so a refusal that still charged
        // coins or added an entry would fail the last assertion.
        long gold = Count(1);
        var before = Model(1).allDressList.Count;
        var reply = _client.Ask<ResponseBuyClothing>(new RequestBuyClothing { buyType = buyType, clothingList = { new Clothing { dressId = dress, type = time } } });
        Assert.Equal(error, reply.errorId);
        Assert.Empty(reply.clothingList);
        Assert.Equal((gold, before), (Count(1), Model(1).allDressList.Count));
    }

    [Fact]
    public void The_worn_outfit_takes_only_owned_unexpired_clothing_of_the_right_slots()
    {
        _client.Ask<ResponseBuyClothing>(new RequestBuyClothing { buyType = 1, clothingList = { new Clothing { dressId = 1103, type = 1 } } });
        // The request replaces the whole outfit: part4 is left unset here, so it is expected to be
        // 0 afterwards, and part3 has to be copied over to be kept.
        var outfit = new Part { part2 = 1103, part3 = Worn.part3 };
        var worn = _client.Ask<ResponseChangeDress>(new RequestChangeDress { part = outfit });
        Assert.True(worn.status);
        Assert.Equal((1103, 0), (Worn.part2, Worn.part4));

        var before = Worn;
        Assert.False(_client.Ask<ResponseChangeDress>(new RequestChangeDress { part = new Part { part2 = 1104 } }).status);   // not owned
        Assert.False(_client.Ask<ResponseChangeDress>(new RequestChangeDress { part = new Part { part3 = 1103 } }).status);   // wrong slot
        // Eight days outlast the seven bought, so the dress accepted above is now refused with
        // 10004. The reply carries the outfit still worn, letting the client fall back to it.
        _host.Time.Advance(TimeSpan.FromDays(8));
        var expired = _client.Ask<ResponseChangeDress>(new RequestChangeDress { part = new Part { part2 = 1103 } });
        Assert.False(expired.status);
        Assert.Equal(10004, expired.errorId);
        Assert.Equal(before.part2, expired.part!.part2);
        Assert.Equal(before.part2, Worn.part2);
    }

    [Fact]
    public void Wardrobe_slots_keep_outfits_unlock_for_every_model_and_can_be_worn()
    {
        // Only part3 and part4 are filled, so wearing this slot later must leave part5 at 0.
        var saved = new Part { part3 = Worn.part3, part4 = Worn.part4 };
        var save = _client.Ask<ResponseChangeCupboard>(new RequestChangeCupboard { id = 1, type = 1, part = saved });
        Assert.Equal(0, save.errorId);
        Assert.Equal(saved.part4, Model(1).cupboardList.Single(c => c.id == 1).partList!.part4);

        Assert.Equal(0, _client.Ask<ResponseCupboardToBody>(new RequestCupboardToBody { id = 1 }).errorId);
        Assert.Equal((0, saved.part4), (Worn.part5, Worn.part4));
        // Nothing has been saved in slot 5, so there is no outfit to put on.
        Assert.False(_client.Ask<ResponseCupboardToBody>(new RequestCupboardToBody { id = 5 }).status);

        // Type 0 unlocks a slot, and only the next one in order: with n slots, n + 2 is refused
        // with 10001 and n + 1 is sold.
        int slots = Role.cupboardNum;
        Assert.Equal(10001, _client.Ask<ResponseChangeCupboard>(new RequestChangeCupboard { id = slots + 2, type = 0 }).errorId);
        var unlock = _client.Ask<ResponseChangeCupboard>(new RequestChangeCupboard { id = slots + 1, type = 0 });
        Assert.Equal(0, unlock.errorId);
        Assert.Equal(100 - World.SlotPriceDiamonds, unlock.item.Single(i => i.id == 2).num);
        Assert.Equal(slots + 1, Role.cupboardNum);
        // One payment opens the slot on each model in the role's list, not just on the current
        // one.
        Assert.All(Role.roleList, m => Assert.Contains(m.cupboardList, c => c.id == slots + 1 && c.status == 1));

        // Saving (type 1) checks ownership just as wearing does, and 1104 was never bought. Type 2
        // empties a slot by setting its partList to null; slot 0 is refused because it holds the
        // worn outfit.
        Assert.Equal(10004, _client.Ask<ResponseChangeCupboard>(new RequestChangeCupboard { id = 1, type = 1, part = new Part { part2 = 1104 } }).errorId);
        Assert.Equal(0, _client.Ask<ResponseChangeCupboard>(new RequestChangeCupboard { id = 1, type = 2 }).errorId);
        Assert.Null(Model(1).cupboardList.Single(c => c.id == 1).partList);
        Assert.Equal(10001, _client.Ask<ResponseChangeCupboard>(new RequestChangeCupboard { id = 0, type = 2 }).errorId);
    }
}
