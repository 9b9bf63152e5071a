using System.Numerics;
using Engine;
using LocalServer;

namespace Client.Tests.Economy;

/// <summary>
/// The main scene over the built package, talking to the local game server on loopback, with a new role logged in
/// and the city shown. Frames come from the host the test made (headless or a window); taps go through the input
/// layer at the control's place on screen, and every wait is a frame limit with wall time to spare for the server.
/// </summary>
public sealed class BagSession : IDisposable
{
    readonly string _temp = Directory.CreateTempSubdirectory("zarvo-bag").FullName;
    readonly (string, string, string) _paths = (Paths.PackageRoot, Paths.DataRoot, AppSettings.BundleKey);
    readonly (string, int) _server = (AppSettings.GameServerHost, AppSettings.GameServerPort);
    readonly Func<ITableFileReader> _reader = TablePool.FileReader;
    readonly Action _frame;
    readonly ScriptedInput _input;
    public readonly GameServer Server;
    public readonly string Account = "bag_" + Guid.NewGuid().ToString("N")[..8];

    public BagSession(Action frame, ScriptedInput input, Action beforeScene)
    {
        _frame = frame;
        _input = input;
        var package = Engine.Tests.WindowTestSupport.BuiltPackage();
        Server = new GameServer(new GameServerOptions
        {
            DataDir = Path.Combine(_temp, "server"), PlatformDir = Path.Combine(package, Paths.Platform), Port = 0,
        });
        Paths.PackageRoot = package;
        Paths.DataRoot = Path.Combine(_temp, "client");
        AppSettings.Load(Path.Combine(package, "settings.json"));
        (AppSettings.GameServerHost, AppSettings.GameServerPort) = ("127.0.0.1", Server.Port);
        Log.EchoToConsole = false;
        EventDispatcher.Cleanup();
        beforeScene();
        MainScene.Register();
        Scenes.LoadNow(MainScene.Name);
        Until("the main scene came up", () => UIRoot.Instance != null && GameMain.Instance != null);
        _frame();

        var login = UIRoot.Instance!.LoginPanel;
        login.inputField.Text = Account;
        login.Login();
        Until("a new account is asked to create its role", () => UIRoot.Instance.CreatePanel.GameObject.ActiveSelf);
        Network.Instance!.SendCmd(new RequestCreate { name = "背包", roleId = 1 });
        Until("the city after creating the role", () => PlayerData.Instance?.Role != null && UIRoot.Instance.CityPanel.GameObject.ActiveInHierarchy);
        // The sign-in panel may open over the city on a first day; it is not what these tests look at.
        UIRoot.Instance.SignPanel?.GameObject.SetActive(false);
        // A player who has been to the level map through the guide: the hub's buttons are open, its overlay gone.
        PlayerData.Instance!.playerSet.NewbieClickLevel = 1;
        UIRoot.Instance.CityPanel.newBieLevelBlakc?.SetActive(false);
        Frames(5);
    }

    public void Dispose()
    {
        Server.Dispose();
        (Paths.PackageRoot, Paths.DataRoot, AppSettings.BundleKey) = _paths;
        (AppSettings.GameServerHost, AppSettings.GameServerPort) = _server;
        TablePool.FileReader = _reader;
        Network.ShowDisconnectDialog = null;
        EventDispatcher.Cleanup();
        Log.EchoToConsole = true;
        try { Directory.Delete(_temp, true); } catch (IOException) { }
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) _frame();
    }

    public void Until(string what, Func<bool> done, int maxFrames = 600)
    {
        var wall = System.Diagnostics.Stopwatch.StartNew();
        var limit = TimeSpan.FromSeconds(maxFrames * (double)Time.DefaultDeltaTime);
        for (int i = 0; !done() && (i < maxFrames || wall.Elapsed < limit); i++)
        {
            _frame();
            if (i >= maxFrames) Thread.Sleep(1);
        }
        Assert.True(done(), $"never happened: {what}");
    }

    /// <summary>Taps the centre of a shown control and lets the tap and a few frames play.</summary>
    public void Tap(GameObject control, int settle = 12)
    {
        Assert.True(control.ActiveInHierarchy, $"'{control.Name}' is not shown");
        var rt = (RectTransform)control.Transform;
        var canvas = control.GetComponentInParent<Canvas>()!;
        Matrix3x2.Invert(canvas.Transform.WorldMatrix, out var toCanvas);
        var screen = Vector2.Transform(rt.TransformPoint(rt.Rect.Center), toCanvas) * canvas.ScaleFactor;
        bool played = false;
        _input.QueueTap(screen);
        _input.Queue(_ => played = true);
        Until($"the tap on '{control.Name}'", () => played);
        // Held sounds and the dialog's fade need a moment between taps, as a player's fingers give them.
        Frames(settle);
    }

    public void Tap(Component control) => Tap(control.GameObject);

    public StoreHouseUI Bag => Find<StoreHouseUI>();
    public ComposeUI Compose => UIRoot.Instance!.composeUI;
    public MessageBox Dialog => UIRoot.Instance!.MessageBox;

    static T Find<T>() where T : Component =>
        Runtime.RootObjects.SelectMany(r => r.GetComponentsInChildren<T>(includeInactive: true)).First();

    /// <summary>The object of that name below <paramref name="under"/>, shown or not.</summary>
    public static GameObject Named(Component under, string name)
    {
        var stack = new Stack<Transform>([under.Transform]);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            if (t.Name == name) return t.GameObject;
            for (int i = t.ChildCount - 1; i >= 0; i--) stack.Push(t.GetChild(i));
        }
        throw new InvalidOperationException($"no '{name}' under '{under.Name}'");
    }

    /// <summary>The first cell of this item in a tab, scrolled into view.</summary>
    public GoodsItem CellOf(int itemId, int type = 1) => CellAt(Bag.CellsOf(type).FindIndex(c => c.GoodsID == itemId), type);

    /// <summary>The cell at this index of a tab, scrolled into view.</summary>
    public GoodsItem CellAt(int index, int type = 1)
    {
        var cell = Bag.CellsOf(type)[index];
        var content = (RectTransform)cell.Transform.Parent!;
        content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, Math.Max(0, index / 7 * (GoodsItem.Size + 8) - 100));
        Frames(2);
        return cell;
    }

    public double Held(int itemId) => PlayerData.Instance!.GetBagItem(itemId)?.num ?? 0;

    /// <summary>Changes the server's copy of this role under the world's lock.</summary>
    public void OnServer(Action<Account, Ledger> change) =>
        Server.World.Locked(() =>
        {
            var a = Server.World.FindAccount(Account)!;
            change(a, new Ledger(Server.World.Tables, a.Role!));
            return 0;
        });
}
