using Engine;

namespace Client.Tests.Economy;

/// <summary>
/// A new role against the local server, headless: from the hub's bag button it opens four cells, drinks a stamina
/// bottle, throws candy away, then crafts a key once and middle bottles as often as the small ones allow.
/// </summary>
public sealed class BagLoopbackTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly BagSession _s;

    public BagLoopbackTests() => _s = new BagSession(() => { _host.Step(); Thread.Sleep(1); }, _host.Input, () => { });

    public void Dispose()
    {
        _s.Dispose();
        _host.Dispose();
    }

    const int Gold = 1, Candy = 12, SmallBottle = 20, MiddleBottle = 21, Key = 14, KeyFragment = 52;

    [Fact]
    public void The_bag_opens_cells_uses_discards_and_crafts_against_the_local_server()
    {
        var data = PlayerData.Instance!;
        _s.Tap(BagSession.Named(UIRoot.Instance!.CityPanel, "BagButton"));
        var bag = _s.Bag;
        _s.Until("the bag", () => bag.GameObject.ActiveInHierarchy);
        Assert.Contains(bag.ListProp, c => c.GoodsID == Candy && c.NumberText.Value == "25");

        // Four more cells for the settings row's price.
        int gold = data.GOLD, price = StoreHouseUI.CellPrice(data.Role!.bagMax);
        Assert.True(bag.ListProp[8].isLock);
        _s.Tap(_s.CellAt(8));
        Assert.Equal($"确定要花{price}金币开启4个格子吗?", _s.Dialog.Content);
        _s.Tap(_s.Dialog.OKButton);
        _s.Until("four cells opened", () => data.Role.bagMax == 12);
        Assert.Equal(gold - price, data.GOLD);
        Assert.Equal(40, bag.ListProp.Count(c => c.isLock));

        // A stamina bottle, once the role has spent some.
        _s.OnServer((a, l) => _s.Server.World.TrySpendStamina(a, l, 30));
        _s.Tap(_s.CellOf(SmallBottle));
        _s.Tap(bag.UseButton);
        _s.Until("the bottle drunk", () => _s.Held(SmallBottle) == 6);
        Assert.Contains(UIRoot.Instance.floatWinRoot.GetComponentsInChildren<FloatWin>(), t => t.Content!.Value == "你获得了 体力");

        // Five candies thrown away: More, Discard, the amount, the question.
        _s.Tap(_s.CellOf(Candy));
        _s.Tap(bag.MoreButton);
        _s.Tap(bag.DiscardButton);
        var picker = UIRoot.Instance.AmountPanel;
        Assert.True(picker.GameObject.ActiveInHierarchy);
        picker.inputField.Text = "5";
        _s.Tap(BagSession.Named(picker, "SureButton"));
        Assert.Equal("确定要丢弃吗?", _s.Dialog.Content);
        _s.Tap(_s.Dialog.OKButton);
        _s.Until("the candy thrown away", () => _s.Held(Candy) == 20);

        // From the fragments to crafting: a key once, then middle bottles from every small one.
        _s.Tap(bag.FragmentToggle);
        _s.Tap(_s.CellOf(KeyFragment, 3));
        _s.Tap(bag.ComposeButton);
        var compose = _s.Compose;
        _s.Until("crafting", () => compose.GameObject.ActiveInHierarchy);
        Assert.False(bag.GameObject.ActiveSelf);
        _s.Tap(compose.togglePropText.Transform.Parent!.GameObject);
        _s.Tap(compose.listPropButton.Single(b => b.TableID == 3));
        Assert.Equal("8/8", compose.listFragment[0].textCount.Value);
        _s.Tap(compose.SureButton);
        _s.Until("a key crafted", () => _s.Held(Key) == 1 && _s.Held(KeyFragment) == 0);
        Assert.Equal("0/8", compose.listFragment[0].textCount.Value);

        _s.Tap(compose.listPropButton.Single(b => b.TableID == 4));
        _s.Tap(compose.SureAllButton);
        _s.Until("middle bottles crafted from all the small ones", () => _s.Held(SmallBottle) == 0);
        Assert.Equal(3, _s.Held(MiddleBottle));
        Assert.Equal(data.GOLD, (int)_s.Server.World.Locked(() => new LocalServer.Ledger(_s.Server.World.Tables,
            _s.Server.World.FindAccount(_s.Account)!.Role!).Count(Gold)));
    }
}
