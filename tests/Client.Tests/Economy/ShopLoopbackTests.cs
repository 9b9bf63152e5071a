using Engine;
using protocol;

namespace Client.Tests.Economy;

/// <summary>
/// The main scene headless over the built package, talking to the local game server on loopback: a new player
/// visits the shop (its daily task reaches its target), buys a rose and a small bottle, exchanges diamonds up to the
/// day's limit, and from the level map, holding no big bottle, is sent to the shop for one, which it then drinks.
/// </summary>
public sealed class ShopLoopbackTests
{
    readonly HashSet<FloatWin> _seenTips = new();
    readonly List<string> _tips = new();

    List<string> Tips()
    {
        foreach (var tip in UIRoot.Instance!.floatWinRoot.Transform.Children.Select(c => c.GameObject.GetComponent<FloatWin>()))
            if (tip != null && _seenTips.Add(tip)) _tips.Add(tip.Content?.Value ?? "");
        return _tips;
    }

    static int Count(int item) => PlayerData.Instance!.GetBagItem(item) is { } stack ? PlayerData.CountOf(stack.num) : 0;

    [Fact]
    public void A_new_player_shops_exchanges_to_the_limit_and_buys_the_bottle_it_lacks_from_the_level_maps_top_up()
    {
        using var loop = new MainSceneLoopback("shop", "店主");
        var (root, player, host) = (loop.Root, loop.Player, loop.Host);
        loop.StepUntil(() => root.CityPanel.GameObject.ActiveSelf, "the city after role creation");
        var visit = player.Role!.dailyTask.Single(t => t.id == ShopUI.VisitTask);
        Assert.Equal(0, visit.nowNum);

        // ---- the shop from the hub: the visit counts, a rose and a small bottle are bought ----
        // A player who has been to the level map through the guide: the hub's buttons are open.
        player.playerSet.NewbieClickLevel = 1;
        root.CityPanel.OnShopClick();
        var shop = root.ShopPanel;
        loop.StepUntil(() => player.Role.dailyTask.Single(t => t.id == ShopUI.VisitTask).nowNum == 1, "the visit task reached its target");
        int gold = player.GOLD;
        shop.OnItemClick(1, 1);
        shop.buyConfirmUI!.OnSureClick();
        loop.StepUntil(() => Count(10) == 1, "the rose arrived");
        int small = Count(AddPhysicalUI.SmallItem);
        shop.OnItemClick(4, 1);
        shop.buyConfirmUI.OnSureClick();
        loop.StepUntil(() => Count(AddPhysicalUI.SmallItem) == small + 1, "the small bottle arrived");
        Assert.Equal(gold - 200 - 100, player.GOLD);
        Assert.Equal(["购买成功", "购买成功"], Tips());
        shop.OnCloseClick();

        // ---- the exchange up to the day's limit ----
        var exchange = root.GameObject.GetComponentsInChildren<ExchangeUI>(true).Single();
        exchange.GameObject.SetActive(true);
        int limit = DecisionTables.Instance.getConfig().change_num, diamonds = player.Diamond;
        for (int i = 1; i <= limit; i++)
        {
            exchange.OnExchangeClick();
            loop.StepUntil(() => player.Role.moneyNum == i, $"exchange {i} was made");
        }
        Assert.Equal($"{limit}/{limit} 次", exchange.textRestrict!.Value);
        Assert.Equal(diamonds - limit * exchange.DiamondCondition, player.Diamond);
        exchange.OnExchangeClick();
        host.Step(5);
        Assert.Equal("今日已达到次数", Tips()[^1]);
        exchange.OnCloseClick();

        // ---- stamina: spent on a level begun; no big bottle, so the shop sells one, which is then drunk ----
        MainSceneLoopback.ScriptedToy();
        int full = player.Physical;
        player.CurrentLevelID = 1;
        Network.Instance!.SendCmd(new RequestBeginMission { missionId = 1 });
        loop.StepUntil(() => player.Physical < full && GameMain.Instance!.Running, "the level took its stamina");
        // Given up at once: no planet landed on, the result screen, back to the map.
        EventDispatcher.TriggerEvent(EventDispatcherType.LevelComplete);
        loop.StepUntil(() => root.SettlementPanel.GameObject.ActiveSelf, "the level's result");
        root.SettlementPanel.SureButtonClick();
        Assert.True(root.SelectGameTypePanel.GameObject.ActiveSelf);

        var stamina = root.GameObject.GetComponentsInChildren<AddPhysicalUI>(true).Single();
        root.SelectGameTypePanel.selectLevelUI!.AddPhysicalButtonClick();
        Assert.True(stamina.GameObject.ActiveSelf);
        Assert.Equal("0", stamina.textBigCount!.Value);
        stamina.OnBigButtonClick();
        Assert.False(stamina.GameObject.ActiveSelf);
        Assert.True(shop.GameObject.ActiveSelf);
        Assert.False(root.SelectGameTypePanel.GameObject.ActiveSelf);
        shop.OnItemClick(6, 1);
        shop.buyConfirmUI.OnSureClick();
        loop.StepUntil(() => Count(AddPhysicalUI.BigItem) == 1, "a big bottle arrived");
        // Opened over the level map, the shop closes back onto it.
        shop.OnCloseClick();
        Assert.True(root.SelectGameTypePanel.GameObject.ActiveSelf);
        Assert.False(root.CityPanel.GameObject.ActiveSelf);

        root.SelectGameTypePanel.selectLevelUI.AddPhysicalButtonClick();
        Assert.Equal("1", stamina.textBigCount.Value);
        int before = player.Physical;
        stamina.OnBigButtonClick();
        loop.StepUntil(() => stamina.textBigCount.Value == "0", "the big bottle was drunk");
        Assert.True(player.Physical > before, $"stamina {player.Physical}");
        Assert.Equal($"{player.Physical}/{player.PhysicalMax}", stamina.textPhysicalCount!.Value);
        Assert.True(stamina.GameObject.ActiveSelf);
    }
}
