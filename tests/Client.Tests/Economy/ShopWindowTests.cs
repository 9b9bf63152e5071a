using System.Numerics;
using Engine;
using Engine.Tests;

namespace Client.Tests.Economy;

/// <summary>
/// The whole main scene in a window against the local game server: a new player opens the shop from the hub, buys a
/// rose through the confirmation, looks at the props and the currency tab, then opens the exchange and the stamina
/// top-up from the top bar and the currency tab from its gold button. Screenshots go to the test folder's "screenshots".
/// </summary>
public class ShopWindowTests
{
    /// <summary>A tap at the centre of a control, through the window's input, once a screen just shown is laid out.</summary>
    static void Tap(MainSceneWindow window, Component control)
    {
        for (int i = 0; i < 2; i++) window.Host.Frame();
        var canvas = Canvas.Main!;
        var rt = control.RectTransform;
        Matrix3x2.Invert(canvas.Transform.WorldMatrix, out var inv);
        window.Host.Script.QueueTap(Vector2.Transform(rt.TransformPoint(rt.Rect.Center), inv) * canvas.ScaleFactor);
        for (int i = 0; i < 3; i++) window.Host.Frame();
    }

    /// <summary>A screenshot once the tips and pictures have settled a few frames.</summary>
    static void Shot(MainSceneWindow window, string name)
    {
        for (int i = 0; i < 3; i++) window.Host.Frame();
        window.Shot(name);
    }

    static T Named<T>(Component under, string name) where T : Component =>
        under.GameObject.GetComponentsInChildren<T>(true).First(c => c.Name == name);

    [Fact]
    public void A_player_buys_in_the_shop_from_the_hub_and_opens_the_exchange_the_stamina_top_up_and_the_currency_tab_from_the_top_bar()
    {
        if (!WindowTestSupport.RequireDisplay()) return;
        using var window = new MainSceneWindow("shop", "shop_window", "小店");
        var root = window.Root;
        var player = PlayerData.Instance!;
        root.SignPanel.GameObject.SetActive(false);
        var city = root.CityPanel;
        // A player who has been to the level map through the guide: the hub's buttons are open, its overlay gone.
        player.playerSet.NewbieClickLevel = 1;
        city.newBieLevelBlakc?.SetActive(false);

        // ---- the shop from the hub: the gift tab with the confirmation open ----
        Tap(window, Named<Button>(city, "ShopButton"));
        var shop = root.ShopPanel;
        window.Until(() => shop.GameObject.ActiveSelf && shop.giftList.Count > 0, "the shop with its gifts");
        Tap(window, shop.giftList[0]);
        var confirm = shop.buyConfirmUI!;
        window.Until(() => confirm.GameObject.ActiveSelf, "the confirmation");
        Assert.Equal("玫瑰花", confirm.textName!.Value);
        Shot(window, "shop-gift-confirm.png");
        int gold = player.GOLD;
        Tap(window, Named<Button>(confirm, "SureButton"));
        window.Until(() => player.GetBagItem(10) != null, "the rose in the bag");
        Assert.Equal(gold - 200, player.GOLD);
        window.Until(() => player.Role!.dailyTask.Exists(t => t.id == ShopUI.VisitTask && t.nowNum == 1), "the shop visit counted");

        // ---- the props and the currency tab ----
        Tap(window, shop.toggleProp!);
        Assert.True(shop.PropScrollRect!.GameObject.ActiveSelf);
        Shot(window, "shop-prop.png");
        Tap(window, shop.toggleMoney!);
        Assert.True(shop.MoneyScrollRect!.GameObject.ActiveSelf);
        Shot(window, "shop-money.png");
        Tap(window, Named<Button>(shop, "BackButton"));
        window.Until(() => !shop.GameObject.ActiveSelf && city.GameObject.ActiveSelf, "back in the hub");

        // ---- the top bar: exchange, stamina, the currency tab ----
        var top = city.GetComponentInChildren<Top>()!;
        Tap(window, Named<Button>(top, "钻石Add"));
        var exchange = root.GameObject.GetComponentsInChildren<ExchangeUI>(true).Single();
        window.Until(() => exchange.GameObject.ActiveSelf, "the exchange");
        Assert.Equal("0/5 次", exchange.textRestrict!.Value);
        Tap(window, Named<Button>(exchange, "ExchangeButton"));
        window.Until(() => exchange.textRestrict.Value == "1/5 次", "the exchange counted");
        Shot(window, "exchange.png");
        Tap(window, Named<Button>(exchange, "CloseButton"));
        Assert.False(exchange.GameObject.ActiveSelf);

        Tap(window, Named<Button>(top, "体力Add"));
        var stamina = root.GameObject.GetComponentsInChildren<AddPhysicalUI>(true).Single();
        window.Until(() => stamina.GameObject.ActiveSelf, "the stamina top-up");
        Shot(window, "stamina.png");
        Tap(window, Named<Button>(stamina, "CloseButton"));
        Assert.False(stamina.GameObject.ActiveSelf);

        Tap(window, Named<Button>(top, "金币Add"));
        window.Until(() => shop.GameObject.ActiveSelf, "the shop from the gold button");
        Assert.True(shop.MoneyScrollRect.GameObject.ActiveSelf);
        Assert.True(shop.toggleMoney!.IsOn);
        Tap(window, Named<Button>(shop, "BackButton"));
        window.Until(() => city.GameObject.ActiveSelf && !shop.GameObject.ActiveSelf, "back in the hub again");

        // ---- the quick purchase, as the gift screen will open it ----
        var shortcut = root.GameObject.GetComponentsInChildren<ShortcutUI>(true).Single();
        shortcut.Show(11);
        window.Until(() => shortcut.GameObject.ActiveSelf, "the quick purchase");
        for (int i = 0; i < 4; i++) Tap(window, Named<Button>(shortcut, "AddButton"));
        Assert.Equal("5", shortcut.textCount!.Value);
        Shot(window, "shortcut.png");
        Tap(window, Named<Button>(shortcut, "CancelButton"));
        Assert.False(shortcut.GameObject.ActiveSelf);

        // ---- the level map's stamina button; with no bottle the shop opens and its close goes back to the map ----
        root.ShowSelectLevelUI();
        var map = root.SelectGameTypePanel;
        window.Until(() => map.GameObject.ActiveSelf, "the level map");
        // Spent stamina, as after a few levels, so that the empty bottle counts.
        player.Physical = 50;
        // A new player's first visit shows the station master's letter over the map, which takes the taps: the stamina
        // button and the big bottle, which a new player has none of, are pressed by hand.
        map.selectLevelUI!.AddPhysicalButtonClick();
        window.Until(() => stamina.GameObject.ActiveSelf, "the stamina top-up over the map");
        Assert.Equal(("0", "50/100"), (stamina.textBigCount!.Value, stamina.textPhysicalCount!.Value));
        stamina.OnBigButtonClick();
        window.Until(() => shop.GameObject.ActiveSelf && !stamina.GameObject.ActiveSelf && !map.GameObject.ActiveSelf, "the shop instead of the top-up");
        Tap(window, Named<Button>(shop, "BackButton"));
        window.Until(() => map.GameObject.ActiveSelf && !shop.GameObject.ActiveSelf, "back on the level map");
    }
}
