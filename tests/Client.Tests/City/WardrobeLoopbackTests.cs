using Engine;
using Engine.Tests;
using LocalServer;

namespace Client.Tests.City;

/// <summary>The wardrobe journey against the local game server: headless, and in a window with screenshots.</summary>
public sealed class WardrobeLoopbackTests : IDisposable
{
    readonly string _temp = Directory.CreateTempSubdirectory("zarvo-wardrobe").FullName;
    readonly (string, string, string) _paths = (Paths.PackageRoot, Paths.DataRoot, AppSettings.BundleKey);
    readonly (string, int) _server = (AppSettings.GameServerHost, AppSettings.GameServerPort);
    readonly Func<ITableFileReader> _reader = TablePool.FileReader;

    public void Dispose()
    {
        (Paths.PackageRoot, Paths.DataRoot, AppSettings.BundleKey) = _paths;
        (AppSettings.GameServerHost, AppSettings.GameServerPort) = _server;
        TablePool.FileReader = _reader;
        Network.ShowDisconnectDialog = null;
        EventDispatcher.Cleanup();
        try { Directory.Delete(_temp, true); } catch (IOException) { }
    }

    GameServer Start(string package)
    {
        var server = new GameServer(new GameServerOptions
        {
            DataDir = Path.Combine(_temp, "server"), PlatformDir = Path.Combine(package, Paths.Platform), Port = 0,
        });
        Paths.PackageRoot = package;
        Paths.DataRoot = Path.Combine(_temp, "client");
        Prefs.Open(Path.Combine(_temp, "client", "prefs.json"));
        AppSettings.Load(Path.Combine(package, "settings.json"));
        (AppSettings.GameServerHost, AppSettings.GameServerPort) = ("127.0.0.1", server.Port);
        EventDispatcher.Cleanup();
        return server;
    }

    [Fact]
    public void A_player_tries_on_buys_saves_unlocks_a_slot_wears_it_and_switches_models_against_the_local_server()
    {
        var package = WindowTestSupport.BuiltPackage();
        using var server = Start(package);
        using var host = new HeadlessHost();
        Log.EchoToConsole = false;
        try
        {
            MainScene.Register();
            host.LoadScene(MainScene.Name);
            // The server answers on its own threads: each frame gives it a moment.
            void Frame() { host.Step(); Thread.Sleep(2); }
            for (int i = 0; i < 3000 && UIRoot.Instance == null; i++) Frame();
            Frame();
            new WardrobeJourney(server, Frame, null).Run();
        }
        finally { Log.EchoToConsole = true; }
    }

    [Fact]
    public void In_a_window_the_fitting_room_shows_its_purchase_cart_and_the_wardrobe_its_rendered_tiles()
    {
        if (!WindowTestSupport.RequireDisplay()) return;
        var package = WindowTestSupport.BuiltPackage();
        using var server = Start(package);
        using var host = new WindowHost("wardrobe", 1280, 720, resizable: false);
        MainScene.Register();
        Scenes.LoadNow(MainScene.Name);
        for (int i = 0; i < 600 && UIRoot.Instance == null; i++) host.Frame();
        host.Frame();
        new WardrobeJourney(server, host.Frame, name =>
        {
            var path = Path.Combine(WindowTestSupport.ScreenshotDir, name);
            host.ScreenshotAfter(path, Time.FrameCount + 1);
            host.Frame();
            host.Frame();
            Assert.True(File.Exists(path), path);
        }).Run();
    }
}
