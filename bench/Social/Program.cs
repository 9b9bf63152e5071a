// The social screens under load, as shares of the 1/30 s frame: each case headless (update only) and in a window
// (update and draw, beside an empty raylib frame), measured side by side in one run.
// Usage: dotnet run -c Release --project bench/Social [case ...]   (no case: all; the window half needs a display)
using Engine;
using Raylib_cs;

var package = Paths.FindPackage(AppContext.BaseDirectory);
if (package == null)
{
    Console.Error.WriteLine("no build/package above this folder: run ./tools/build-content.sh first");
    return 1;
}
Paths.PackageRoot = package;
Paths.DataRoot = Directory.CreateTempSubdirectory("zarvo-bench-social").FullName;
Prefs.Open(Path.Combine(Paths.DataRoot, "prefs.json"));
AppSettings.Load(Path.Combine(package, "settings.json"));
Log.Sink = (_, _) => { };
Log.EchoToConsole = false;
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);

var cases = new Dictionary<string, SocialCase>
{
    ["lobby"] = new LobbyBench(),
    ["gifts"] = new GiftBench(),
    ["friends"] = new FriendBench(),
    ["chat"] = new ChatBench(),
};
var chosen = args.Length == 0 ? cases.Keys.ToArray() : args;
bool window = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
try
{
    foreach (var name in chosen)
    {
        if (!cases.TryGetValue(name, out var bench))
        {
            Console.Error.WriteLine($"unknown case '{name}'; cases: {string.Join(", ", cases.Keys)}");
            return 2;
        }
        Console.WriteLine($"== {name}: {bench.What}");
        using (var host = new HeadlessHost())
        {
            var frame = bench.Build(() => host.Step());
            Console.WriteLine($"headless, update:              {Measure.Share(Measure.SecondsPerFrame(frame))} (aim: under 5 %)");
        }
        if (!window) { Console.WriteLine("window: needs a display (run under xvfb-run)"); continue; }
        using (var host = new WindowHost("bench", 1280, 720, resizable: false) { Unthrottled = true })
        {
            var frame = bench.Build(host.Frame);
            double drawn = Measure.SecondsPerFrame(frame);
            double empty = Measure.SecondsPerFrame(() =>
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                Raylib.EndDrawing();
            });
            Console.WriteLine($"window, update and draw:       {Measure.Share(drawn)} (aim: under 50 %); {DrawList.LastCount} renderers drawn");
            Console.WriteLine($"an empty raylib frame:         {Measure.Share(empty)}");
        }
    }
}
finally { try { Directory.Delete(Paths.DataRoot, true); } catch (IOException) { } }
return 0;

/// <summary>One screen under load: builds it on the current host and returns one frame of the load.</summary>
abstract class SocialCase
{
    public abstract string What { get; }
    /// <param name="step">Runs one frame of the host.</param>
    /// <returns>One frame of the load: the case's own work, then <paramref name="step"/>.</returns>
    public abstract Action Build(Action step);

    /// <summary>A camera and a reference canvas, as the main scene has.</summary>
    protected static Engine.Transform Canvas()
    {
        new GameObject("Camera").AddComponent<Camera>().BackgroundColor = new Engine.Color(0.12f, 0.16f, 0.28f);
        var canvas = GameObject.CreateUI("UIRoot");
        canvas.AddComponent<Canvas>();
        return canvas.Transform;
    }
}

static class Measure
{
    const double Budget = 1.0 / 30;

    public static string Share(double s) => $"{s * 1000,7:F3} ms = {s / Budget * 100,6:F2} % of the 1/30 s frame";

    /// <summary>Median seconds a frame over seven rounds of 30 frames, after a warm-up of 60.</summary>
    public static double SecondsPerFrame(Action frame)
    {
        for (int i = 0; i < 60; i++) frame();
        var samples = new double[7];
        for (int r = 0; r < samples.Length; r++)
        {
            var sw = System.Diagnostics.Stopwatch.StartNew();
            for (int i = 0; i < 30; i++) frame();
            samples[r] = sw.Elapsed.TotalSeconds / 30;
        }
        Array.Sort(samples);
        return samples[samples.Length / 2];
    }
}
