/*
 * Measures start-up by running this same program again as child processes, with the first argument
 * choosing the role. Parent.Run starts the update and game servers, then launches the bare window
 * once and the client twice, one after another. The two client runs share a data folder and an
 * account, which is what makes the second a later start. Children report through standard output:
 * Launch collects the figures in a dictionary and the phase lines in the shared Phases list, and a
 * nonzero exit code marks the run as failed.
 */
using System.Diagnostics;
using System.Globalization;
using Engine;
using LocalServer;
using Raylib_cs;

// Start-up time and peak memory of the client beside a bare raylib window, each in its own process, from one run.
// Usage: Startup [--package DIR]   (children: Startup bare | Startup client PACKAGE DATA GAMEPORT)
// The parent runs the local servers; each child prints "key value" lines that the parent reads back.
if (args.Length > 0 && args[0] == "bare") return Child.Bare();
// The order of these arguments must match the Launch calls in Parent.Run: package, data folder,
// game port.
if (args.Length > 0 && args[0] == "client") return Child.Client(args[1], args[2], int.Parse(args[3], CultureInfo.InvariantCulture));
return Parent.Run(args);

static class Parent
{
    /// <summary>
    /// Set by Launch when a child exits with an error; Run then keeps the temporary folder so the
    /// client's log can be read.
    /// </summary>
    static bool _failed;
    /// <summary>
    /// Launch appends to this list for whichever child is running, so Run has to copy and clear it
    /// between the two client starts.
    /// </summary>
    static readonly List<string> Phases = new();

    public static int Run(string[] args)
    {
        var package = args.Length > 1 && args[0] == "--package" ? Path.GetFullPath(args[1]) : FindPackage();
        var temp = Directory.CreateTempSubdirectory("zarvo-startup").FullName;
        try
        {
            // The update folder is expected beside the package: build/package goes with
            // build/update.
            using var update = new UpdateServer(Path.Combine(Path.GetDirectoryName(package)!, "update"));
            using var game = new GameServer(new GameServerOptions
            {
                DataDir = Path.Combine(temp, "server"), PlatformDir = Path.Combine(package, Paths.Platform), Port = 0,
            });
            var data = Path.Combine(temp, "client");
            // The update server listens on a free port, named by the hot-update copy of the address file; the update
            // itself brings the package's default address, so the copy is seeded again before each start.
            void Seed()
            {
                var seed = Path.Combine(data, Paths.Platform, "config", "ServerUrl.txt");
                Directory.CreateDirectory(Path.GetDirectoryName(seed)!);
                File.WriteAllText(seed, update.BaseAddress + "\n");
            }

            var bare = Launch("bare");
            Seed();
            var first = Launch("client", package, data, game.Port.ToString(CultureInfo.InvariantCulture));
            Seed();
            // A copy is needed, as Clear empties the very list that the second launch fills again.
            var firstPhases = Phases.ToList();
            Phases.Clear();
            var later = Launch("client", package, data, game.Port.ToString(CultureInfo.InvariantCulture));
            // Checked only after all three launches, so one failure doesn't keep the others from
            // running and reporting.
            if (bare == null || first == null || later == null) return 1;

            // The indexer throws on a missing key, so each figure read here must be printed by a
            // child that exits with 0.
            double bareMs = bare["drawn_ms"], bareMb = bare["peak_mb"];
            Console.WriteLine("start-up: process start to the first frame drawn (bare window) / to the login panel drawn (client)");
            Console.WriteLine($"  bare raylib window           {bareMs,8:F0} ms");
            Console.WriteLine($"  client, first start + update {first["login_ms"],8:F0} ms  ({first["login_ms"] / bareMs:F1} x bare)");
            Console.WriteLine($"  client, later start          {later["login_ms"],8:F0} ms  ({later["login_ms"] / bareMs:F1} x bare)");
            Console.WriteLine($"  aim for the later start: the version check's 1 s wait + 2 x bare = {1000 + 2 * bareMs:F0} ms");
            Console.WriteLine("where a later start's time goes (ms from the mark before; of it the main thread compiling code)");
            PrintPhases(Phases);
            Console.WriteLine("the same for the first start, with its update");
            PrintPhases(firstPhases);
            Console.WriteLine($"  main thread compiling, in all    {later["jit_ms"],6:F0} ms; slowest frame {later["slowest_frame_ms"]:F0} ms");
            Console.WriteLine("peak memory of the process (resident set high-water mark)");
            Console.WriteLine($"  bare raylib window           {bareMb,8:F1} MB");
            Console.WriteLine($"  client, at the city          {later["city_mb"],8:F1} MB  ({later["city_mb"] / bareMb:F1} x bare)");
            Console.WriteLine($"  client, in level 1           {later["level_mb"],8:F1} MB  ({later["level_mb"] / bareMb:F1} x bare)");
            return 0;
        }
        finally
        {
            // The servers are declared inside the try block, so they are already disposed when the
            // folder is deleted here.
            if (_failed) Console.Error.WriteLine($"kept {temp} (the client's log is in client/logs)");
            else try { Directory.Delete(temp, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Takes lines such as "tables_read|120|35" and prints "tables read", 120 ms, jit 35 ms.
    /// </summary>
    static void PrintPhases(List<string> phases)
    {
        foreach (var phase in phases)
        {
            var f = phase.Split('|');
            Console.WriteLine($"  {f[0].Replace('_', ' '),-34} {f[1],6} ms  jit {f[2],5} ms");
        }
    }

    /// <summary>Runs this program again with <paramref name="args"/> and reads its "key value" lines; null when it failed.</summary>
    static Dictionary<string, double>? Launch(params string[] args)
    {
        var self = Environment.ProcessPath!;
        // Only standard output is redirected; a child's error messages still reach the console
        // directly.
        var info = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
        // Run through the dotnet host, the program's own assembly comes first.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") info.ArgumentList.Add(typeof(Parent).Assembly.Location);
        foreach (var a in args) info.ArgumentList.Add(a);
        using var child = Process.Start(info)!;
        var figures = new Dictionary<string, double>();
        // Reads to the end of the stream before waiting for the exit: a child blocked on a full
        // pipe would never end. Lines that are neither a phase nor a key with a number are
        // skipped.
        while (child.StandardOutput.ReadLine() is { } line)
        {
            if (line.StartsWith("phase ")) { Phases.Add(line[6..]); continue; }
            var parts = line.Split(' ');
            if (parts.Length == 2 && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var v)) figures[parts[0]] = v;
        }
        child.WaitForExit();
        if (child.ExitCode == 0) return figures;
        Console.Error.WriteLine($"'{string.Join(' ', args)}' ended with {child.ExitCode}");
        _failed = true;
        return null;
    }

    static string FindPackage()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "build", "package", "settings.json"))) return Path.Combine(dir.FullName, "build", "package");
        throw new DirectoryNotFoundException("build/package not found: run ./tools/build-content.sh first");
    }
}

static class Child
{
    /// <summary>
    /// Counts from the start of the process, not from Main, so the loading of the runtime is
    /// included for both kinds of child.
    /// </summary>
    static double SinceProcessStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    /// <summary>
    /// A high-water mark never falls, so a later reading includes every earlier peak.
    /// </summary>
    static double PeakMb()
    {
        using var self = Process.GetCurrentProcess();
        return self.PeakWorkingSet64 / (1024.0 * 1024.0);
    }

    /// <summary>
    /// One space and the invariant culture are what Launch parses; a decimal comma would lose or
    /// distort the figure.
    /// </summary>
    static void Report(string key, double value) => Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{key} {value:F1}"));

    /// <summary>
    /// The baseline: time is taken once the first frame is drawn, memory after 30 frames while the
    /// window is still open.
    /// </summary>
    public static int Bare()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "bare");
        Raylib.SetTargetFPS(30);
        for (int i = 0; i < 30; i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.DarkBlue);
            Raylib.EndDrawing();
            if (i == 0) Report("drawn_ms", SinceProcessStart());
        }
        Report("peak_mb", PeakMb());
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>The real client: confirms the update if one is offered, logs in a new or the same account, makes its
    /// role, and enters level 1; the same steps a player takes, called on the screens' own operations.</summary>
    public static int Client(string package, string data, int gamePort)
    {
        // Standard output carries the figures to the parent, so log lines are kept out of it.
        Log.EchoToConsole = false;
        // Where the time to the login panel goes: marks on the way, with the JIT's share of each stretch.
        var jit = new List<(string, double, double)>();
        // Both numbers are running totals, turned into differences when printed. The JIT time is
        // that of the calling thread, so marks belong on the main thread.
        void Mark(string what) => jit.Add((what, SinceProcessStart(), System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds));
        Mark("main");
        double slowest = 0;
        string slowestAt = "";
        bool tables = false, mainScene = false;
        var lastState = VersionCheck.UpdateState.eNon;
        MainScene.Ready += () => Mark("screens built");
        // The port is set in the callback because Start loads the settings file first, which could
        // otherwise replace it.
        using var app = ClientApp.Start(new CommandLine(package, data, null, 0), () => AppSettings.GameServerPort = gamePort);
        if (app == null) return 1;
        Mark("window and start scene");
        var host = app.Host;
        // Steps frames until the condition holds or the count runs out, and returns whether it
        // holds. The condition is tested before each frame, so one already true costs none, while
        // a condition of false runs exactly the given number of frames.
        bool Until(Func<bool> condition, int frames = 3000)
        {
            for (int i = 0; i < frames && !condition(); i++)
            {
                // Accepts any visible message box, which is how an offered update gets confirmed
                // without a player.
                if (MessageBox.Instance is { IsDestroyed: false } box && box.GameObject.ActiveInHierarchy && box.OKButton.ActiveInHierarchy) box.OnClickOK();
                var frame = Stopwatch.StartNew();
                host.Frame();
                if (frame.Elapsed.TotalMilliseconds > slowest) (slowest, slowestAt) = (frame.Elapsed.TotalMilliseconds, Scenes.ActiveScene);
                if (!mainScene && GameObject.Find("VersionCheck")?.GetComponent<VersionCheck>() is { } check && check.EnumUpdateState != lastState)
                {
                    // Named after the state just left, since a mark closes the stretch before it.
                    Mark("version check: " + lastState);
                    lastState = check.EnumUpdateState;
                }
                if (!mainScene && Scenes.ActiveScene == MainScene.Name) { Mark("version check done, main scene"); mainScene = true; }
                if (!tables && TablePool.Instance is { AllReadsCompleted: true }) { Mark("tables read"); tables = true; }
            }
            return condition();
        }

        if (!Until(() => UIRoot.Instance?.LoginPanel is { IsDestroyed: false } p && p.GameObject.ActiveInHierarchy)) return Fail("no login panel");
        Report("login_ms", SinceProcessStart());
        Mark("login panel");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"phase runtime_start_to_main|{jit[0].Item2:F0}|0"));
        // Marks at 400 and 650 ms with JIT totals of 50 and 120 give "250|70". Spaces become
        // underscores here and are turned back by PrintPhases.
        for (int i = 1; i < jit.Count; i++)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"phase {jit[i].Item1.Replace(' ', '_')}|{jit[i].Item2 - jit[i - 1].Item2:F0}|{jit[i].Item3 - jit[i - 1].Item3:F0}"));
        Report("jit_ms", jit[^1].Item3);
        // Reported before the login, so slow frames in the city or the level don't count.
        Report("slowest_frame_ms", slowest);
        // Only memory is measured from here on: no need to wait out real frame times.
        host.Unthrottled = true;

        var root = UIRoot.Instance!;
        root.LoginPanel.inputField.Text = "startup_bench";
        root.LoginPanel.Login();
        // The first start meets the role creation panel; a later one finds its role on the server
        // and goes straight to the city.
        if (!Until(() => root.CreatePanel.GameObject.ActiveInHierarchy || root.CityPanel.GameObject.ActiveInHierarchy)) return Fail("no reply to the login");
        if (root.CreatePanel.GameObject.ActiveInHierarchy)
        {
            Until(() => false, 10);
            root.CreatePanel.inputBox.Text = "跑分";
            root.CreatePanel.OnCreateButton();
        }
        if (!Until(() => root.CityPanel.GameObject.ActiveInHierarchy)) return Fail("no city");
        // Runs 60 more frames so that what the city loads after it appears is in the peak.
        Until(() => false, 60);
        Report("city_mb", PeakMb());

        int first = LevelTables.Instance.GetAllItem()[0].ID;
        // Set before the request goes out, so the client already holds the level when the reply
        // arrives.
        PlayerData.Instance!.CurrentLevelID = first;
        Network.Instance!.SendCmd(new RequestBeginMission { missionId = first });
        if (!Until(() => root.MainPanel.GameObject.ActiveInHierarchy)) return Fail("level 1 did not start");
        Until(() => false, 150);
        Report("level_mb", PeakMb());
        return 0;
    }

    /// <summary>
    /// The returned 1 becomes the exit code, by which Launch discards this child's figures.
    /// </summary>
    static int Fail(string why)
    {
        Console.Error.WriteLine($"startup bench: {why}");
        return 1;
    }
}
