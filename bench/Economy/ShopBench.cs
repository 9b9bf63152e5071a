/*
 * Times the shop's gift tab while a scripted finger drags it, first in a headless host and then,
 * if DISPLAY is set, in a real window. Run points the process-wide paths, prefs, settings and
 * table reader at the package before a host exists, because Build relies on them when it creates
 * the scene. Build and SecondsPerFrame take the stepping function as a parameter, so the same
 * scene and the same drags run under either host. The window part repeats the measurement with the
 * list hidden and with bare raylib frames, which shows how much of the time belongs to the shop.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;
using protocol;
using Raylib_cs;

/// <summary>
/// The shop's gift tab holding 100 lines (25 rows of tiles), dragged up and down by a finger that lands on a tile, the
/// list settling on a whole row at each release.
/// </summary>
static class ShopBench
{
    const int Lines = 100;
    const double Budget = 1.0 / 30;

    /// <summary>
    /// Turns seconds into milliseconds and a share of the frame: 0.001 s gives 1.000 ms and 3.00 %.
    /// </summary>
    static string Share(double s) => $"{s * 1000,7:F3} ms = {s / Budget * 100,6:F2} % of the 1/30 s frame";

    public static int Run()
    {
        var package = FindPackage();
        if (package == null)
        {
            Console.Error.WriteLine("no build/package above this folder: run ./tools/build-content.sh first");
            return 1;
        }
        Paths.PackageRoot = package;
        // Prefs go to a fresh temporary folder, so the run neither reads nor changes a player's
        // own data.
        Paths.DataRoot = Directory.CreateTempSubdirectory("zarvo-bench-economy").FullName;
        Prefs.Open(Path.Combine(Paths.DataRoot, "prefs.json"));
        AppSettings.Load(Path.Combine(package, "settings.json"));
        // Must be set before Build adds the TablePool, since this factory is what swaps in the
        // long shop table.
        TablePool.FileReader = () => new LongShopTable(Path.Combine(package, Paths.Platform));
        Log.Sink = (_, _) => { };
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Log.EchoToConsole = false;

        // The headless host is disposed at the end of this block, before the window host starts,
        // as hosts share the engine's static state.
        using (var host = new HeadlessHost())
        {
            var input = host.Input;
            var shop = Build(host.Step);
            double update = SecondsPerFrame(shop, input, host.Step);
            Console.WriteLine($"headless, a tab of {Lines} lines dragged and snapped: {Share(update)} (aim: under 5 %)");
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("window: needs a display (run under xvfb-run)");
            return 0;
        }
        using (var host = new WindowHost("bench", 1280, 720, resizable: false))
        {
            host.Unthrottled = true;
            void Frames(int n) { for (int i = 0; i < n; i++) host.Frame(); }
            var shop = Build(Frames);
            double drawn = SecondsPerFrame(shop, host.Script, Frames);
            // With the list inactive the same drags are still queued and the same frames run, so
            // the gap to the first figure is the list's cost.
            shop.giftScrollRect!.GameObject.SetActive(false);
            double empty = SecondsPerFrame(shop, host.Script, Frames);
            shop.giftScrollRect.GameObject.SetActive(true);
            // This step never calls host.Frame, so the drags queued meanwhile are not played by
            // the host. That is why it is measured last: a later measurement on this host would
            // start with those drags still waiting.
            double bare = SecondsPerFrame(shop, host.Script, n =>
            {
                for (int i = 0; i < n; i++)
                {
                    Raylib.BeginDrawing();
                    Raylib.ClearBackground(Raylib_cs.Color.Black);
                    Raylib.EndDrawing();
                }
            });
            Console.WriteLine($"window, a tab of {Lines} lines dragged and snapped, drawn: {Share(drawn)} (aim: under 50 %)");
            Console.WriteLine($"the same screen with the tab's list hidden:       {Share(empty)}");
            Console.WriteLine($"an empty raylib frame, for scale:                 {Share(bare)}");
            Console.WriteLine($"the shop's work above the empty frame:            {Share(drawn - bare)}");
        }
        return 0;
    }

    /// <summary>The shop over the package's tables (its shop-item table made 100 gift lines long), shown on the gift tab.</summary>
    static ShopUI Build(Action<int> step)
    {
        // Build runs twice in one process when there is a display, so static event handlers of the
        // first scene are dropped before the second is made.
        EventDispatcher.Cleanup();
        PlayerData player = null!;
        Runtime.Build(() =>
        {
            new GameObject("TablePool").AddComponent<TablePool>();
            new GameObject("Network").AddComponent<Network>();
            player = new GameObject("PlayerData").AddComponent<PlayerData>();
            var canvas = GameObject.CreateUI("UIRoot");
            canvas.AddComponent<Canvas>();
            var root = canvas.AddComponent<UIRoot>();
            root.ShopPanel = ShopUI.Build(canvas.Transform);
        });
        // Steps frames until the tables are read, giving up after 20 seconds; a pool without an
        // instance counts as not ready. A timeout doesn't throw here, but the tile count below
        // catches a tab left short.
        var wait = Stopwatch.StartNew();
        while (!(TablePool.Instance?.AllReadsCompleted ?? false) && wait.Elapsed.TotalSeconds < 20) step(1);
        player.Role = new Role { id = 1, bagMax = 20, itemList = { new Bag { type = 0, item = { new Item { id = 1, num = 5000 } } } } };
        var shop = UIRoot.Instance!.ShopPanel;
        shop.GameObject.SetActive(true);
        step(3);
        // A tab with fewer or more tiles would give a figure that can't be compared, so the run
        // stops instead of printing it.
        if (shop.giftList.Count != Lines) throw new InvalidOperationException($"the gift tab has {shop.giftList.Count} tiles, not {Lines}");
        return shop;
    }

    /// <summary>
    /// Median seconds a frame over several rounds of 30 frames, after a warm-up: each round a drag of 20 frames from a
    /// tile in the view's middle, up or down by two and a half rows, released and settled.
    /// </summary>
    static double SecondsPerFrame(ShopUI shop, ScriptedInput input, Action<int> step)
    {
        var view = shop.giftScrollRect!.RectTransform;
        var canvas = Canvas.Main!;
        // The view's centre goes from world space into the canvas's own space through the inverse
        // matrix, and the scale factor then turns canvas units into the pixels the scripted drag
        // uses.
        Matrix3x2.Invert(canvas.Transform.WorldMatrix, out var inv);
        var middle = Vector2.Transform(view.TransformPoint(view.Rect.Center), inv) * canvas.ScaleFactor;
        // The extra half row makes the finger let go between two rows, so the list has to settle.
        // With a row step of 100 and a scale of 2 the drag is 500 pixels.
        var reach = new Vector2(0, 2.5f * ShopUI.RowStep * canvas.ScaleFactor);
        int round = 0;
        void Round()
        {
            // Two rounds go one way, then two the other: rounds 0 and 1 add the reach, 2 and 3
            // subtract it, 4 and 5 add it again. The list thus keeps moving around the same
            // stretch instead of running to one end.
            var by = round++ % 4 < 2 ? reach : -reach;
            input.QueueDrag(middle, middle + by, 20);
            // The drag takes 20 of these 30 frames and the other 10 are left for the release and
            // the settling. The division by 30 below must change with this number.
            step(30);
        }
        Round();
        var samples = new double[9];
        for (int r = 0; r < samples.Length; r++)
        {
            var sw = Stopwatch.StartNew();
            Round();
            samples[r] = sw.Elapsed.TotalSeconds / 30;
        }
        Array.Sort(samples);
        return samples[samples.Length / 2];
    }

    /// <summary>The package's tables, with a shop-item table of 100 rose lines on the gift tab.</summary>
    sealed class LongShopTable(string platform) : ITableFileReader
    {
        /// <summary>
        /// Reads every table other than the shop items from the package as it is.
        /// </summary>
        readonly DirectTableFileReader _package = new(platform);

        public void LoadFile(string fileRelativePath, string assetName, object? argument, Action<string, string, object?, byte[]?> onFileLoadComplated)
        {
            if (!fileRelativePath.EndsWith("shopitem.bytes", StringComparison.Ordinal))
            {
                _package.LoadFile(fileRelativePath, assetName, argument, onFileLoadComplated);
                return;
            }
            var rows = Enumerable.Range(1, Lines)
                .Select(i => new ShopItemLine { ID = i, shop = 1, itemID = 10 + i % 2, num = 1, change = "1," + (10 * i), icon = i % 2 == 0 ? "item/icon_rose" : "item/icon_chocolate" })
                .ToArray();
            // The callback runs before LoadFile returns, with the rows encoded to bytes as if they
            // had been read from disk.
            onFileLoadComplated(fileRelativePath, assetName, argument, TableWriter.Encode(rows));
        }
    }

    static string? FindPackage()
    {
        // Climbs from the program's folder to the drive's root and takes the nearest build/package
        // that holds a settings.json; null means none was found.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "build", "package", "settings.json"))) return Path.Combine(dir.FullName, "build", "package");
        return null;
    }
}
