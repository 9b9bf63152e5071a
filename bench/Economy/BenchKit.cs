using System.Diagnostics;
using Engine;
using Raylib_cs;

/// <summary>What every case of this benchmark shares: the built package, quiet logs, shares of the frame, median timing.</summary>
static class BenchKit
{
    public const double Budget = 1.0 / 30;

    /// <summary>Points the game at the built package and a fresh data folder; false when there is no package.</summary>
    public static bool Prepare(string name)
    {
        var package = FindPackage();
        if (package == null)
        {
            Console.Error.WriteLine("no build/package above this folder: run ./tools/build-content.sh first");
            return false;
        }
        Paths.PackageRoot = package;
        Paths.DataRoot = Directory.CreateTempSubdirectory("zarvo-bench-" + name).FullName;
        Prefs.Open(Path.Combine(Paths.DataRoot, "prefs.json"));
        AppSettings.Load(Path.Combine(package, "settings.json"));
        TablePool.FileReader = () => new DirectTableFileReader(Path.Combine(package, Paths.Platform));
        Log.Sink = (_, _) => { };
        Log.EchoToConsole = false;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        return true;
    }

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static string Share(double s) => $"{s * 1000,7:F3} ms = {s / Budget * 100,6:F2} % of the 1/30 s frame";

    /// <summary>Steps frames until the tables are read (at most 20 s).</summary>
    public static void WaitForTables(Action<int> step)
    {
        var wait = Stopwatch.StartNew();
        while (!(TablePool.Instance?.AllReadsCompleted ?? false) && wait.Elapsed.TotalSeconds < 20) step(1);
    }

    /// <summary>Median seconds of one <paramref name="frame"/> over seven rounds of 30, after a warm-up of 30.</summary>
    public static double SecondsPerFrame(Action frame)
    {
        for (int i = 0; i < 30; i++) frame();
        var samples = new double[7];
        for (int r = 0; r < samples.Length; r++)
        {
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < 30; i++) frame();
            samples[r] = sw.Elapsed.TotalSeconds / 30;
        }
        Array.Sort(samples);
        return samples[samples.Length / 2];
    }

    static string? FindPackage()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "build", "package", "settings.json"))) return Path.Combine(dir.FullName, "build", "package");
        return null;
    }
}
