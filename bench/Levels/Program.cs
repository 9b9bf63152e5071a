// The level's frame cost: 60 planets, the six parallax layers, the toy with its avatar and the in-level display,
// headless (update only) and in a window (update and draw), as shares of the 1/30 s frame, measured side by side.
// Usage: dotnet run -c Release --project bench/Levels   (the window half needs a display: run it under xvfb-run)
using System.Diagnostics;
using System.Numerics;
using Engine;
using protocol;
using Raylib_cs;
using ZarvoAsset;

const int Planets = 60;
const double Budget = 1.0 / 30;

var package = FindPackage();
if (package == null)
{
    Console.Error.WriteLine("no build/package above this folder: run ./tools/build-content.sh first");
    return 1;
}
Paths.PackageRoot = package;
Paths.DataRoot = Directory.CreateTempSubdirectory("zarvo-bench-levels").FullName;
Prefs.Open(Path.Combine(Paths.DataRoot, "prefs.json"));
AppSettings.Load(Path.Combine(package, "settings.json"));
TablePool.FileReader = () => new DirectTableFileReader(Path.Combine(package, Paths.Platform));
Log.Sink = (_, _) => { };
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Log.EchoToConsole = false;

string Share(double s) => $"{s * 1000,7:F3} ms = {s / Budget * 100,6:F2} % of the 1/30 s frame";

using (var host = new HeadlessHost())
{
    var strip = Level.Build(host.Step, spread: 2.9f);
    double update = Level.SecondsPerFrame(host.Step);
    Console.WriteLine($"headless, {Planets} planets on a strip ({strip} in the field): {Share(update)} (aim: under 5 %)");
}
using (var host = new HeadlessHost())
{
    var crowd = Level.Build(host.Step, spread: 0.2f);
    double update = Level.SecondsPerFrame(host.Step);
    Console.WriteLine($"headless, {Planets} planets all in the field ({crowd}):        {Share(update)}");
}

if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
{
    Console.WriteLine("window: needs a display (run under xvfb-run)");
    return 0;
}
using (var host = new WindowHost("bench", 1280, 720, resizable: false))
{
    Raylib.SetTargetFPS(0);
    var strip = Level.Build(n => { for (int i = 0; i < n; i++) host.Frame(); }, spread: 2.9f);
    double drawn = Level.SecondsPerFrame(n => { for (int i = 0; i < n; i++) host.Frame(); });
    double empty = Level.Median(() =>
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib.EndDrawing();
    });
    Console.WriteLine($"window, {Planets} planets on a strip ({strip} in the field), drawn: {Share(drawn)} (aim: under 50 %)");
    Console.WriteLine($"an empty raylib frame, for scale:                   {Share(empty)}");
    Console.WriteLine($"level work above the empty frame:                   {Share(drawn - empty)}");
    UIRoot.Instance!.MainPanel.GameObject.SetActive(false);
    double noDisplay = Level.SecondsPerFrame(n => { for (int i = 0; i < n; i++) host.Frame(); });
    Console.WriteLine($"the same with the display hidden:                   {Share(noDisplay)}");
    foreach (var layer in GameObject.Find("GameScene")!.GetComponent<GameScene>()!.scrollingBackground) layer.GameObject.SetActive(false);
    double noLayers = Level.SecondsPerFrame(n => { for (int i = 0; i < n; i++) host.Frame(); });
    // Software GL fills every pixel of every layer tile in view: the six full-screen layers are most of the drawing.
    Console.WriteLine($"and with the six layers hidden too:                 {Share(noLayers)}");
}
return 0;

static string? FindPackage()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "build", "package", "settings.json"))) return Path.Combine(dir.FullName, "build", "package");
    return null;
}

static class Level
{
    /// <summary>
    /// The level's part of the main scene with its display, a role wearing its model's base outfit, and a begin reply
    /// of 60 planets <paramref name="spread"/> apart from the view's left; returns how many planets are in the field.
    /// </summary>
    public static int Build(Action<int> step, float spread)
    {
        EventDispatcher.Cleanup();
        LevelStage stage = null!;
        PlayerData player = null!;
        Runtime.Build(() =>
        {
            new GameObject("AssetLoader").AddComponent<Asset>();
            new GameObject("TablePool").AddComponent<TablePool>();
            new GameObject("Network").AddComponent<Network>();
            player = new GameObject("PlayerData").AddComponent<PlayerData>();
            stage = LevelStage.Build();
            var canvas = GameObject.CreateUI("UIRoot");
            canvas.AddComponent<Canvas>();
            var root = canvas.AddComponent<UIRoot>();
            root.MainPanel = MainUI.Build(canvas.Transform);
            root.SettlementPanel = SettlementUI.Build(canvas.Transform);
        });
        player.Role = new Role
        {
            id = 1, lv = 1, missionId = 10, curRoleId = 1, head = 1,
            roleList = { new RoleDress { id = 1, cupboardList = { new Cupboard { id = 0, partList = new Part() } } } },
        };
        player.playerSet.NewBie = false;
        player.CurrentLevelID = 3;
        // The loader reads on worker threads: wait by the wall clock, not by frames.
        var wait = Stopwatch.StartNew();
        while (!(TablePool.Instance?.AllReadsCompleted ?? false) && wait.Elapsed.TotalSeconds < 20) step(1);

        var reply = new ResponseBeginMission();
        for (int i = 0; i < 60; i++)
            reply.bigBall.Add(new BigBall
            {
                ball = new Buff { ball = new Body { p = new Point { x = (int)((-4 + i * spread) * 100), y = 260 + i * 37 % 5 * 60 }, id = 1 + i % 6 } },
                integral = 10,
                skillId = i % 9 == 8 ? 1007 : 0,
            });
        stage.Game.OnNetEnterLevel(Response(2010, reply));
        wait.Restart();
        while (!(stage.Game.Running && stage.Game.toyController is { AvatarSettled: true }) && wait.Elapsed.TotalSeconds < 20)
        {
            step(1);
            Thread.Sleep(1);
        }
        if (!stage.Game.Running) throw new InvalidOperationException("the level was never built");
        if (stage.Game.toyController?.skeletonAnimation == null) Console.WriteLine("(the toy's avatar did not build; measured without it)");
        // Score labels on every planet in view, as after the show-scores skill.
        EventDispatcher.TriggerEvent(EventDispatcherType.ShowScore, 600f);
        step(5);
        return stage.Game.BallList.Count;
    }

    /// <summary>Median seconds a frame over several rounds of 30 frames, after a warm-up of 30.</summary>
    public static double SecondsPerFrame(Action<int> step)
    {
        step(30);
        var samples = new double[7];
        for (int r = 0; r < samples.Length; r++)
        {
            var sw = Stopwatch.StartNew();
            step(30);
            samples[r] = sw.Elapsed.TotalSeconds / 30;
        }
        Array.Sort(samples);
        return samples[samples.Length / 2];
    }

    public static double Median(Action frame) => SecondsPerFrame(n => { for (int i = 0; i < n; i++) frame(); });

    static global::Response Response(int cmd, object body)
    {
        var ms = new MemoryStream();
        ProtoBuf.Serializer.NonGeneric.Serialize(ms, body);
        return new global::Response { CmdID = cmd, bin = ms.ToArray(), Length = (int)ms.Length };
    }
}
