using System.Numerics;
using Engine;
using Engine.Tests;
using LocalServer;

namespace Client.Tests.Economy;

/// <summary>
/// The whole main scene in a window against the local game server: a new player opens the shop from the hub, buys a
/// rose through the confirmation, looks at the props and the currency tab, then opens the exchange and the stamina
/// top-up from the top bar and the currency tab from its gold button. Screenshots go to the test folder's "screenshots".
/// </summary>
public class ShopWindowTests
{
    sealed class Play(WindowHost host)
    {
        public void Until(Func<bool> condition, string what, int maxFrames = 600)
        {
            for (int i = 0; i < maxFrames && !condition(); i++) host.Frame();
            Assert.True(condition(), $"never happened: {what}");
        }

        /// <summary>A tap at the centre of a control, through the window's input.</summary>
        public void Tap(Component control)
        {
            var canvas = Canvas.Main!;
            var rt = control.RectTransform;
            Matrix3x2.Invert(canvas.Transform.WorldMatrix, out var inv);
            var at = Vector2.Transform(rt.TransformPoint(rt.Rect.Center), inv) * canvas.ScaleFactor;
            host.Script.QueueTap(at);
            host.Frame();
            host.Frame();
            host.Frame();
        }

        public void Shot(string name)
        {
            // A few frames for the tips and pictures to settle.
            for (int i = 0; i < 3; i++) host.Frame();
            var path = Path.Combine(WindowTestSupport.ScreenshotDir, name);
            host.ScreenshotAfter(path, Time.FrameCount + 1);
            host.Frame();
            host.Frame();
            Assert.True(File.Exists(path), path);
        }
    }

    static T Named<T>(Component under, string name) where T : Component =>
        under.GameObject.GetComponentsInChildren<T>(true).First(c => c.Name == name);

    [Fact]
    public void A_player_buys_in_the_shop_from_the_hub_and_opens_the_exchange_the_stamina_top_up_and_the_currency_tab_from_the_top_bar()
    {
        if (!WindowTestSupport.RequireDisplay()) return;
        var package = WindowTestSupport.BuiltPackage();
        var temp = Directory.CreateTempSubdirectory("zarvo-shop-window").FullName;
        string oldPackage = Paths.PackageRoot, oldData = Paths.DataRoot, oldKey = AppSettings.BundleKey;
        var oldReader = TablePool.FileReader;
        using var server = new GameServer(new GameServerOptions
        {
            DataDir = Path.Combine(temp, "server"), PlatformDir = Path.Combine(package, Paths.Platform), Port = 0,
        });
        try
        {
            Paths.PackageRoot = package;
            Paths.DataRoot = Path.Combine(temp, "client");
            Prefs.Open(Path.Combine(temp, "client", "prefs.json"));
            AppSettings.Load(Path.Combine(package, "settings.json"));
            EventDispatcher.Cleanup();
            using var host = new WindowHost("shop", 1280, 720, resizable: false);
            var play = new Play(host);
            MainScene.Register();
            Scenes.LoadNow(MainScene.Name);
            play.Until(() => UIRoot.Instance != null && Network.Instance != null, "the main scene", 300);
            host.Frame();

            var root = UIRoot.Instance!;
            Network.Instance!.Port = server.Port;
            root.LoginPanel.inputField.Text = "shop_window";
            root.LoginPanel.Login();
            play.Until(() => root.CreatePanel.GameObject.ActiveSelf, "the role-creation panel");
            host.Frame();
            root.CreatePanel.inputBox.Text = "小店";
            root.CreatePanel.OnCreateButton();
            var player = PlayerData.Instance!;
            play.Until(() => player.Role != null && root.CityPanel.GameObject.ActiveSelf, "the city after role creation");
            root.SignPanel.GameObject.SetActive(false);
            var city = root.CityPanel;

            // ---- the shop from the hub: the gift tab with the confirmation open ----
            play.Tap(Named<Button>(city, "ShopButton"));
            var shop = root.ShopPanel;
            play.Until(() => shop.GameObject.ActiveSelf && shop.giftList.Count > 0, "the shop with its gifts");
            play.Tap(shop.giftList[0]);
            var confirm = shop.buyConfirmUI!;
            play.Until(() => confirm.GameObject.ActiveSelf, "the confirmation");
            Assert.Equal("玫瑰花", confirm.textName!.Value);
            play.Shot("shop-gift-confirm.png");
            int gold = player.GOLD;
            play.Tap(Named<Button>(confirm, "SureButton"));
            play.Until(() => player.GetBagItem(10) != null, "the rose in the bag");
            Assert.Equal(gold - 200, player.GOLD);
            play.Until(() => player.Role!.dailyTask.Exists(t => t.id == ShopUI.VisitTask && t.nowNum == 1), "the shop visit counted");

            // ---- the props and the currency tab ----
            play.Tap(shop.toggleProp!);
            Assert.True(shop.PropScrollRect!.GameObject.ActiveSelf);
            play.Shot("shop-prop.png");
            play.Tap(shop.toggleMoney!);
            Assert.True(shop.MoneyScrollRect!.GameObject.ActiveSelf);
            play.Shot("shop-money.png");
            play.Tap(Named<Button>(shop, "BackButton"));
            play.Until(() => !shop.GameObject.ActiveSelf && city.GameObject.ActiveSelf, "back in the hub");

            // ---- the top bar: exchange, stamina, the currency tab ----
            var top = city.GetComponentInChildren<Top>()!;
            play.Tap(Named<Button>(top, "钻石Add"));
            var exchange = root.GameObject.GetComponentsInChildren<ExchangeUI>(true).Single();
            play.Until(() => exchange.GameObject.ActiveSelf, "the exchange");
            Assert.Equal("0/5 次", exchange.textRestrict!.Value);
            play.Tap(Named<Button>(exchange, "ExchangeButton"));
            play.Until(() => exchange.textRestrict.Value == "1/5 次", "the exchange counted");
            play.Shot("exchange.png");
            play.Tap(Named<Button>(exchange, "CloseButton"));
            Assert.False(exchange.GameObject.ActiveSelf);

            play.Tap(Named<Button>(top, "体力Add"));
            var stamina = root.GameObject.GetComponentsInChildren<AddPhysicalUI>(true).Single();
            play.Until(() => stamina.GameObject.ActiveSelf, "the stamina top-up");
            play.Shot("stamina.png");
            play.Tap(Named<Button>(stamina, "CloseButton"));
            Assert.False(stamina.GameObject.ActiveSelf);

            play.Tap(Named<Button>(top, "金币Add"));
            play.Until(() => shop.GameObject.ActiveSelf, "the shop from the gold button");
            Assert.True(shop.MoneyScrollRect.GameObject.ActiveSelf);
            Assert.True(shop.toggleMoney!.IsOn);
            play.Tap(Named<Button>(shop, "BackButton"));
            play.Until(() => city.GameObject.ActiveSelf && !shop.GameObject.ActiveSelf, "back in the hub again");
        }
        finally
        {
            TablePool.FileReader = oldReader;
            Paths.PackageRoot = oldPackage;
            Paths.DataRoot = oldData;
            AppSettings.BundleKey = oldKey;
            Network.ClientFactory = (ip, port) => new AsyncTcpClient(ip, port);
            EventDispatcher.Cleanup();
            try { Directory.Delete(temp, true); } catch (IOException) { }
        }
    }
}
