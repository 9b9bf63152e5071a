/*
 * Loads the main scene on a headless host and checks that its screens wait for the table reads and
 * come up wired together. The constructor writes a small package to a temp folder and points the
 * static paths and settings at it before making the host and registering the scene. Each test then
 * loads the scene and runs frames through StepUntil until UIRoot exists. Much of the state
 * involved is static and shared with other tests, so Dispose has to run after each one.
 */
using System.Reflection;
using Engine;
using ZarvoAsset;

namespace Client.Tests;

/// <summary>The main scene built headless over a package folder holding one table; its reads go through the real loader.</summary>
public sealed class MainSceneTests : IDisposable
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "zarvo-main-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initializers run before the constructor body, so these hold the values from before the
    /// test changes them.
    /// </summary>
    readonly string _oldKey = AppSettings.BundleKey;
    readonly Func<ITableFileReader> _oldReader = TablePool.FileReader;
    readonly (string, int) _oldServer = (AppSettings.GameServerHost, AppSettings.GameServerPort);
    readonly HeadlessHost _host;

    public MainSceneTests()
    {
        var tables = Path.Combine(_root, "package", Paths.Platform, "Table");
        Directory.CreateDirectory(tables);
        // The physical_max of 120 is read back through PlayerData.PhysicalMax, which proves that
        // the table travelled from this file to the player model.
        File.WriteAllBytes(Path.Combine(tables, "decision.bytes"), TableWriter.Encode([new DecisionLine { physical_max = 120, recovery_time = 300 }]));
        Paths.PackageRoot = Path.Combine(_root, "package");
        Paths.DataRoot = Path.Combine(_root, "data");
        AppSettings.BundleKey = AssetLoaderRig.Key;
        (AppSettings.GameServerHost, AppSettings.GameServerPort) = ("10.1.2.3", 9601);
        Log.EchoToConsole = false;
        // Clears listeners left in the static dispatcher before the new host can raise anything.
        EventDispatcher.Cleanup();
        _host = new HeadlessHost();
        MainScene.Register();
    }

    public void Dispose()
    {
        // The host goes first, so that no scene is still running when the reader, key and server
        // address change back.
        _host.Dispose();
        EventDispatcher.Cleanup();
        Network.ShowDisconnectDialog = null;
        PlayerData.SetMessageBoxCaptions = null;
        TablePool.FileReader = _oldReader;
        AppSettings.BundleKey = _oldKey;
        (AppSettings.GameServerHost, AppSettings.GameServerPort) = _oldServer;
        Log.EchoToConsole = true;
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    /// <summary>Frames with a short wait between them: the loader's reads finish on other threads.</summary>
    void StepUntil(Func<bool> done, string what)
    {
        // The limit is wall-clock time and not a number of frames, because the reads finish at
        // their own pace on other threads.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!done() && DateTime.UtcNow < until)
        {
            // Checked before each frame: once the connection object exists, the table reads must
            // be complete. While it is null the check passes without touching TablePool.
            Assert.True(Network.Instance == null || TablePool.Instance!.AllReadsCompleted, "screens came up before the tables");
            _host.Step();
            Thread.Sleep(1);
        }
        // Evaluates the condition afresh, so one that came true in the last frame still passes.
        Assert.True(done(), what);
    }

    [Fact]
    public void The_screens_come_up_once_every_table_read_answered_with_every_reference_set_and_the_login_panel_on()
    {
        // Recorded inside the Ready event, because asking after the wait could not tell whether
        // the reads had finished before the build or after it.
        bool tablesInAtBuild = false;
        void OnReady() => tablesInAtBuild = TablePool.Instance!.AllReadsCompleted;
        MainScene.Ready += OnReady;
        try
        {
            _host.LoadScene(MainScene.Name);
            Assert.Null(UIRoot.Instance);
            StepUntil(() => UIRoot.Instance != null, "the screens were never built");
            _host.Step();
        }
        finally { MainScene.Ready -= OnReady; }

        Assert.True(tablesInAtBuild);
        var root = UIRoot.Instance!;
        // Reflection covers each public instance field, so one added to UIRoot later is checked
        // without a change here, and a failure lists the names left null.
        var unset = typeof(UIRoot).GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => f.GetValue(root) == null).Select(f => f.Name);
        Assert.Empty(unset);

        // Hidden screens are expected to be left out of this search. A new screen class has to be
        // added to the pattern, or its being open at the start would go unnoticed.
        var shown = root.canvasScaler.GameObject.GetComponentsInChildren<Component>()
            .Where(c => c is LoginUI or MainUI or CityUI or ShopUI or CreateUI or MessageBox or SelectGameType or RoleUI or AmounUI
                or SignUI or ChatUI or FriendUI or SettlementUI or DonateUI or DonateTextUI or ReportPlayer or ComposeUI or PVPUI or RoomUI
                or StoreHouseUI or TaskUI or RankingUI or SetupUI)
            .Select(c => c.GetType().Name).Distinct();
        Assert.Equal(["LoginUI"], shown);
        Assert.False(root.floatWin.ActiveSelf);

        // The long-lived pieces outlive a scene change; the connection and the player model do not.
        Assert.True(Asset.Instance.GameObject.Persistent && TablePool.Instance!.GameObject.Persistent);
        Assert.True(root.GameObject.Persistent && AudioManager.Instance!.GameObject.Persistent);
        Assert.False(Network.Instance!.GameObject.Persistent || PlayerData.Instance!.GameObject.Persistent);

        Assert.Equal(("10.1.2.3", 9601), (Network.Instance.IP, Network.Instance.Port));
        Assert.Equal(120, PlayerData.Instance.PhysicalMax);
    }

    [Fact]
    public void The_connection_and_the_player_model_use_the_shared_dialog()
    {
        _host.LoadScene(MainScene.Name);
        StepUntil(() => UIRoot.Instance != null, "the screens were never built");
        _host.Step();
        // Calls the static hook directly, with no connection lost, and expects the MessageBox of
        // UIRoot to open.
        Network.ShowDisconnectDialog!(Network.DisconnectText, _ => { });
        Assert.True(UIRoot.Instance!.MessageBox.GameObject.ActiveSelf);
        Assert.NotNull(PlayerData.SetMessageBoxCaptions);
    }
}
