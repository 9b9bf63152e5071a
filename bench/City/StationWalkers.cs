/*
 * Measures what a frame of the city hub costs with a crowded station, headless and then in a
 * window when DISPLAY is set. Run finds the built package, sets the paths, preferences, settings
 * and table reader from it, and only then opens a host. Build makes the scene on that host, fills
 * the station through PlayerEnter events and attaches Walkers, which keeps everybody moving during
 * the timing. SecondsPerFrame then takes the median, and the window half repeats it with parts of
 * the hub hidden to show where the time goes.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;
using protocol;
using Raylib_cs;
using ZarvoAsset;

/// <summary>
/// The hub with the station full: 30 other players walking to new points every few seconds, the own avatar walking
/// and turning, the train arriving and the hub's buttons; headless (update only) and in a window (update and draw).
/// </summary>
static class StationWalkers
{
    const int Others = 30;
    const double Budget = 1.0 / 30;
    /// <summary>
    /// The fixed seed repeats the same entry points on every run of the program. Both Build calls
    /// draw from this one generator, so the window half continues the sequence and does not start
    /// it over.
    /// </summary>
    static readonly Random Dice = new(7);

    static string Share(double s) => $"{s * 1000,7:F3} ms = {s / Budget * 100,6:F2} % of the 1/30 s frame";

    public static void Run()
    {
        var package = Paths.FindPackage(AppContext.BaseDirectory);
        if (package == null)
        {
            Console.Error.WriteLine("no build/package above this folder: run ./tools/build-content.sh first");
            return;
        }
        Paths.PackageRoot = package;
        // A new temporary folder keeps preferences out of the player's real data; it must be set
        // before Prefs.Open, whose path is built from it.
        Paths.DataRoot = Directory.CreateTempSubdirectory("zarvo-bench-city").FullName;
        Prefs.Open(Path.Combine(Paths.DataRoot, "prefs.json"));
        AppSettings.Load(Path.Combine(package, "settings.json"));
        var old = TablePool.FileReader;
        TablePool.FileReader = () => new DirectTableFileReader(Path.Combine(package, Paths.Platform));
        try
        {
            using (var host = new HeadlessHost())
            {
                int built = Build(host.Step);
                Console.WriteLine($"headless, the station with {Others} others walking ({built} avatars built): {Share(SecondsPerFrame(host.Step))} (aim: under 5 %)");
            }
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            {
                Console.WriteLine("window: needs a display (run under xvfb-run)");
                return;
            }
            using (var host = new WindowHost("bench", 1280, 720, resizable: false))
            {
                Raylib.SetTargetFPS(0);
                // Fits the host's single-frame call to the Action of a frame count that Build and
                // SecondsPerFrame expect.
                void Frames(int n) { for (int i = 0; i < n; i++) host.Frame(); }
                int built = Build(Frames);
                double drawn = SecondsPerFrame(Frames);
                // The same clear and swap with no engine work, as the floor that is subtracted
                // from the drawn figure below.
                double empty = SecondsPerFrame(n =>
                {
                    for (int i = 0; i < n; i++)
                    {
                        Raylib.BeginDrawing();
                        Raylib.ClearBackground(Raylib_cs.Color.Black);
                        Raylib.EndDrawing();
                    }
                });
                Console.WriteLine($"window, the station with {Others} others walking ({built} avatars built), drawn: {Share(drawn)} (aim: under 50 %)");
                Console.WriteLine($"an empty raylib frame, for scale:                  {Share(empty)}");
                Console.WriteLine($"city work above the empty frame:                   {Share(drawn - empty)}");
                var city = UIRoot.Instance!.CityPanel;
                // The hiding adds up: the backdrops go first, then the station as well, so the
                // drop from one printed figure to the next is the cost of the part just hidden.
                foreach (var name in new[] { "Sky", "Skyline", "Platform" }) city.Transform.Find(name)!.GameObject.SetActive(false);
                Console.WriteLine($"the same without the three backdrop pictures:      {Share(SecondsPerFrame(Frames))}");
                city.station!.GameObject.SetActive(false);
                Console.WriteLine($"and without the station (the avatars) too:         {Share(SecondsPerFrame(Frames))}");
            }
        }
        finally { TablePool.FileReader = old; }
    }

    /// <summary>
    /// Keeps 0.3 clear of each edge. With X = -5 and Width = 10, the result runs from -4.7 up to
    /// just under 4.7.
    /// </summary>
    static Vector3 RandomPoint(Random dice)
    {
        var a = Station.WalkArea;
        return new Vector3(a.X + 0.3f + (float)dice.NextDouble() * (a.Width - 0.6f), a.Y + 0.3f + (float)dice.NextDouble() * (a.Height - 0.6f), 0);
    }

    /// <summary>Sends every other player to a new point of the station every few seconds; the own avatar turns every 3 s.</summary>
    sealed class Walkers : Component
    {
        readonly Random _dice = new(30);
        /// <summary>
        /// Player id to the time its next move is due; an id with no entry is due at once, so the
        /// first Update moves all the others.
        /// </summary>
        readonly Dictionary<int, float> _next = new();
        float _turn;

        protected override void Update()
        {
            if (Time.Now > _turn)
            {
                _turn = Time.Now + 3;
                // Only X changes sign. With no tilt set, the default 0.8 is flipped before it is
                // stored, so the script gets -0.8 first, then 0.8, and so on.
                var tilt = Input.Script.Tilt ?? new Vector3(0.8f, -0.5f, -0.3f);
                Input.Script.Tilt = tilt with { X = -tilt.X };
            }
            for (int id = 1; id <= Others; id++)
            {
                if (_next.TryGetValue(id, out var at) && at > Time.Now) continue;
                // The next move falls 2 to 5 s ahead: at time 10 a draw of 0.5 gives 13.5.
                // Separate draws keep the players from all moving in the same frame.
                _next[id] = Time.Now + 2 + (float)_dice.NextDouble() * 3;
                EventDispatcher.TriggerEvent(EventDispatcherType.PlayerMove, id, RandomPoint(_dice));
            }
        }
    }

    /// <summary>
    /// The hub as the main scene makes it, a role in its model's base outfit, the others of the three models arriving
    /// at random points, the walkers' driver and the train's arrival; returns how many avatars were built.
    /// </summary>
    static int Build(Action<int> step)
    {
        // The dispatcher is reached statically and Build runs once per host, so it is cleaned
        // before each new scene.
        EventDispatcher.Cleanup();
        PlayerData player = null!;
        CityUI city = null!;
        Runtime.Build(() =>
        {
            new GameObject("AssetLoader").AddComponent<Asset>();
            new GameObject("TablePool").AddComponent<TablePool>();
            new GameObject("Network").AddComponent<Network>();
            player = new GameObject("PlayerData").AddComponent<PlayerData>();
            var canvas = GameObject.CreateUI("UIRoot");
            canvas.AddComponent<Canvas>();
            var root = canvas.AddComponent<UIRoot>();
            city = root.CityPanel = CityUI.Build(canvas.Transform);
            // Kept inactive until the role is set, the tables have been waited for and the train
            // is loaded.
            city.GameObject.SetActive(false);
        });
        player.Role = new Role
        {
            id = 99, name = "测试", lv = 1, curRoleId = 1,
            roleList = { new RoleDress { id = 1, cupboardList = { new Cupboard { id = 0, partList = new Part() } } } },
        };
        player.playerSet.NewBie = false;
        // The loader reads on worker threads: wait by the wall clock, not by frames.
        var wait = Stopwatch.StartNew();
        while (!(TablePool.Instance?.AllReadsCompleted ?? false) && wait.Elapsed.TotalSeconds < 20) step(1);
        city.LoadTrain();
        city.GameObject.SetActive(true);
        // Ids 1 to 30 stay clear of the own role's 99 and are the ones Walkers sends moves to. The
        // role cycles with the id: 1 gives 2, 2 gives 3, 3 gives 1, so each of the three gets ten
        // players.
        for (int id = 1; id <= Others; id++)
        {
            var p = RandomPoint(Dice);
            EventDispatcher.TriggerEvent(EventDispatcherType.PlayerEnter, new Passenger
            {
                player = new Player { id = id, name = "路人" + id, lv = 1 }, point = new PointDouble { x = p.X, y = p.Y }, part = new Part(), roleId = 1 + id % 3,
            });
        }
        var station = city.station!;
        // An avatar counts as built only when both its front and right graphics exist.
        int Built() => station.listOtherPlayer.Count(a => a.frontSkeletonGraphic != null && a.rightSkeletonGraphic != null);
        // Gives the avatars their own 30 s limit. Running out is not an error: the lower count is
        // returned and printed beside the timing.
        wait.Restart();
        while (Built() < station.listOtherPlayer.Count && wait.Elapsed.TotalSeconds < 30)
        {
            step(1);
            // Gives the loader's worker threads time to run between frames.
            Thread.Sleep(1);
        }
        // Added after the wait, so no moves are sent while avatars are still being built.
        station.GameObject.AddComponent<Walkers>();
        city.Return();
        step(5);
        return Built();
    }

    /// <summary>Median seconds a frame over several rounds of 30 frames, after a warm-up of 30.</summary>
    static double SecondsPerFrame(Action<int> step)
    {
        step(30);
        var samples = new double[7];
        for (int r = 0; r < samples.Length; r++)
        {
            var sw = Stopwatch.StartNew();
            step(30);
            // Average of one round's 30 frames; the median is then taken over the seven averages.
            samples[r] = sw.Elapsed.TotalSeconds / 30;
        }
        Array.Sort(samples);
        return samples[samples.Length / 2];
    }
}
