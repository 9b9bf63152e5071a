using Engine;

namespace Journey.Tests;

/// <summary>The city journey's steps, each played through the window and checked on what the player sees.</summary>
public sealed class CityJourneySteps(WindowDriver d)
{
    static PlayerData Data => PlayerData.Instance!;
    static GameObject City => UIRoot.Instance!.CityPanel.GameObject;

    /// <summary>The city's currency bar (every screen has its own; this is the city's).</summary>
    static Top CityTop => City.GetComponentsInChildren<Top>(true).Single();

    public void Hub()
    {
        d.Begin("city hub: the own avatar and the station's walkers");
        var station = City.GetComponentInChildren<Station>()!;
        Assert.NotNull(station);
        Assert.True(station.toy is { GameObject.ActiveInHierarchy: true }, "the own avatar is not at the station");
        d.Until("a scripted player walking at the station",
            () => station.listOtherPlayer.OfType<OtherPlayer>().Any(p => p.Moveing && p.GameObject.ActiveInHierarchy), 3000,
            () => $"{station.listOtherPlayer.Count} other players");
        d.Frames(10);
        d.Shot("city-hub-walkers");
        d.Begin("city hub: the phone shakes for 小云's waiting request");
        var phone = City.GetComponentInChildren<PhoneShake>()!;
        d.Until("the phone shaking", () => phone.bShake, 900, () => $"{Data.listAddFriendRequest.Count} requests");
        d.Shot("city-hub-phone");
    }

    public void ShopBuysOne()
    {
        d.Begin("shop: opened from the city");
        d.Tap("ShopButton");
        var shop = UIRoot.Instance!.ShopPanel;
        d.Shown("ShopPanel", 300);
        d.Until("the shop's tiles", () => shop.giftList.Count > 0 || shop.propList.Count > 0, 600);
        // The first tile on the opening tab paid in gold that the new role can afford.
        var (tile, line) = shop.giftList.Where(t => t.GameObject.ActiveInHierarchy)
            .Select(t => (t, l: ShopItemTables.Instance.GetItem(t.ItemID)))
            .Where(p => p.l is { CoinID: (int)CurrencyType.GOLD, Price: > 0 } && p.l.Price <= Data.GOLD)
            .Select(p => (p.t, p.l!)).FirstOrDefault();
        Assert.True(tile != null, $"no tile the new role can pay for in gold ({Data.GOLD})");
        d.Frames(10);
        d.Shot("shop");

        d.Begin("shop: one unit after the confirmation");
        int gold = Data.GOLD, diamonds = Data.Diamond;
        d.Tap(tile.GameObject);
        var confirm = d.Shown("BuyConfirmUI", 300);
        d.Shot("shop-confirm");
        d.Tap(WindowDriver.FindShown(confirm, "SureButton")!, settle: 1);
        d.UntilText("购买成功", 600);
        d.Until("the price taken", () => Data.GOLD == gold - line.Price && Data.Diamond == diamonds, 600,
            () => $"gold {gold} -> {Data.GOLD}, diamonds {diamonds} -> {Data.Diamond}, price {line.Price}");
        d.Shot("shop-bought");
        d.Tap(WindowDriver.FindShown(shop.GameObject, "BackButton")!);
        d.Shown("CityPanel", 300);
        Assert.False(shop.GameObject.ActiveInHierarchy);
    }

    public void ExchangeFromTopBar()
    {
        d.Begin("top bar: exchange diamonds for gold");
        int gold = Data.GOLD, diamonds = Data.Diamond, done = Data.Role!.moneyNum;
        d.Tap(WindowDriver.FindShown(CityTop.GameObject.Transform.Parent!.GameObject, "钻石Add")!);
        var exchange = d.Shown("ExchangeUI", 300);
        var ui = exchange.GetComponent<ExchangeUI>()!;
        Assert.True(ui.DiamondCondition > 0 && diamonds >= ui.DiamondCondition, $"the exchange costs {ui.DiamondCondition}, the role has {diamonds}");
        int get = int.Parse(ui.textGold!.Value, System.Globalization.CultureInfo.InvariantCulture);
        d.Frames(5);
        d.Shot("exchange");
        d.Tap(WindowDriver.FindShown(exchange, "ExchangeButton")!);
        d.Until("the gold exchanged", () => Data.GOLD == gold + get && Data.Diamond == diamonds - ui.DiamondCondition, 600,
            () => $"gold {gold} -> {Data.GOLD}, diamonds {diamonds} -> {Data.Diamond}");
        d.Until("the count of exchanges", () => Data.Role!.moneyNum == done + 1, 300);
        d.Until("the city's bar showing the gold", () => CityTop.GoldText!.Value == Top.Convert(Data.GOLD), 300);
        d.Shot("exchange-done");
        d.Tap(WindowDriver.FindShown(exchange, "CloseButton")!);
        Assert.False(exchange.ActiveInHierarchy);
    }

    public void Rankings()
    {
        d.Begin("rankings: the three boards");
        d.Tap("RankingButton");
        var panel = d.Shown("RankingPanel", 300);
        var ui = panel.GetComponent<RankingUI>()!;
        var boards = new (string Tab, List<RankingItem> Rows, string Shot)[]
        {
            ("ToggleLv", ui.listLv, "rankings-level"), ("ToggleLevel", ui.listLevel, "rankings-missions"),
            ("ToggleEndless", ui.listEndless, "rankings-endless"),
        };
        foreach (var (tab, rows, shot) in boards)
        {
            d.Tap(WindowDriver.FindShown(panel, tab)!);
            // The made-up players fill every board, so each shows more than the new role alone.
            d.Until($"the rows of {tab}", () => rows.Count(r => r.GameObject.ActiveInHierarchy) >= 3, 600,
                () => $"{rows.Count(r => r.GameObject.ActiveInHierarchy)} rows shown");
            Assert.Contains(rows, r => r.GameObject.ActiveInHierarchy && r.textName.Value.Length > 0 && r.textName.Value != Data.Role!.name);
            d.Frames(5);
            d.Shot(shot);
        }

        d.Begin("rankings: a row chosen, its avatar on the podium");
        var second = ui.listEndless.First(r => r.GameObject.ActiveInHierarchy && r.sort == 2);
        d.Tap(second.GameObject);
        Assert.True(second.frameSelect.ActiveInHierarchy, "the chosen row is not marked");
        Assert.True(ui.lampstand2.GameObject.ActiveInHierarchy && !ui.lampstand1.GameObject.ActiveInHierarchy, "not the second place's podium");
        d.Until("the chosen player's avatar built", () => ui.assembleToy.skeletonAnimation != null && ui.assembleToy.GameObject.ActiveInHierarchy, 600);
        d.Frames(10);
        d.Shot("rankings-podium");
        d.Tap(WindowDriver.FindShown(panel, "BackButton")!);
        d.Shown("CityPanel", 300);
        Assert.False(panel.ActiveInHierarchy);
    }

    public void Settings()
    {
        d.Begin("settings: a new signature");
        d.Tap("SetupButton");
        var panel = d.Shown("SetupPanel", 300);
        var ui = panel.GetComponent<SetupUI>()!;
        d.Tap(WindowDriver.FindShown(panel, "ModifySignatureButton")!);
        var editor = d.Shown("ModifySignaturePanel", 300);
        var field = WindowDriver.FindShown(editor, "InputField")!;
        const string signature = "今天也要跳得更远";
        d.Tap(field);
        d.Paste(signature);
        Assert.Equal(signature, field.GetComponent<InputField>()!.Text);
        d.Shot("settings-signature");
        d.Tap(WindowDriver.FindShown(editor, "SureButton")!, settle: 1);
        d.UntilText("修改成功", 600);
        d.Until("the signature on the card", () => ui.textSignature.Value == signature, 300);
        Assert.Equal(signature, Data.Role!.signature);
        Assert.False(editor.ActiveInHierarchy);
        d.Shot("settings-signature-changed");

        d.Begin("settings: music off and on");
        Assert.True(global::Settings.EnableMusic, "music is off before the player touched it");
        var music = WindowDriver.FindShown(panel, "ToggleMusic")!;
        d.Tap(music);
        Assert.False(global::Settings.EnableMusic, "the switch did not turn the music off");
        Assert.False(ui.toggleMusic.IsOn);
        d.Shot("settings-music-off");
        d.Tap(music);
        Assert.True(global::Settings.EnableMusic, "the switch did not turn the music back on");
        d.Tap(WindowDriver.FindShown(panel, "BackButton")!);
        d.Shown("CityPanel", 300);
        Assert.False(panel.ActiveInHierarchy);
    }
}
