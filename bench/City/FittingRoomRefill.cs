/*
 * Times a fitting room tab switch together with the frame that follows it, first without a window
 * and then, when DISPLAY is set, with the frame drawn. Run writes a small table folder, points
 * TablePool.FileReader at it for both halves and puts the earlier reader back in its finally
 * block. Each half opens its own host, has Build step that host until the room is ready, and hands
 * a frame action to Median, either directly or wrapped by PerSwitch. The figures without a switch
 * give the baseline to compare against.
 */
using System.Diagnostics;
using Engine;
using Raylib_cs;

/// <summary>
/// The fitting room switching between two tabs of 100 cells each: every switch moves the shown cells to the pool and
/// fills the tab again from the table. Headless measures the refill with a frame's update, the window the same with
/// the frame drawn.
/// </summary>
static class FittingRoomRefill
{
    const int Cells = 100;
    const double Budget = 1.0 / 30;

    /// <summary>
    /// Seconds to milliseconds and to a share of the budget: 0.001 s prints as 1.000 ms and 3.00 %.
    /// </summary>
    static string Share(double s) => $"{s * 1000,7:F3} ms = {s / Budget * 100,6:F2} % of the 1/30 s frame";

    public static void Run()
    {
        var tables = WriteTables();
        var old = TablePool.FileReader;
        // Has to be in place before Build adds a TablePool, which is what reads through it.
        TablePool.FileReader = () => new DirectTableFileReader(tables);
        try
        {
            using (var host = new HeadlessHost())
            {
                var room = Build(n => host.Step(n));
                Console.WriteLine($"headless, a refill of {Cells} cells and a frame: {Share(PerSwitch(room, () => host.Step()))} (aim: under 5 %)");
                Console.WriteLine($"headless, a frame without a refill:          {Share(Median(() => host.Step()))}");
            }
            // The early return still passes through the finally block, so the reader is restored
            // without a display too.
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            {
                Console.WriteLine("window: needs a display (run under xvfb-run)");
                return;
            }
            using (var host = new WindowHost("bench", 1280, 720, resizable: false))
            {
                // Zero lifts raylib's frame cap; with a cap, the waiting time would be counted as
                // frame cost.
                Raylib.SetTargetFPS(0);
                var room = Build(n => { for (int i = 0; i < n; i++) host.Frame(); });
                Console.WriteLine($"window, a refill of {Cells} cells and a drawn frame: {Share(PerSwitch(room, host.Frame))} (aim: under 50 %)");
                Console.WriteLine($"window, a drawn frame without a refill:      {Share(Median(host.Frame))}");
                double empty = Median(() =>
                {
                    Raylib.BeginDrawing();
                    Raylib.ClearBackground(Raylib_cs.Color.Black);
                    Raylib.EndDrawing();
                });
                Console.WriteLine($"an empty raylib frame, for scale:            {Share(empty)}");
                // Comes last because the room stays hidden from here on, and the figures above
                // need it shown.
                room.GameObject.SetActive(false);
                Console.WriteLine($"a frame with the fitting room hidden:        {Share(Median(host.Frame))}");
            }
        }
        finally { TablePool.FileReader = old; }
    }

    /// <summary>A table folder: 100 tops and 100 trousers of model 1, the items and the models.</summary>
    static string WriteTables()
    {
        var dir = Directory.CreateTempSubdirectory("zarvo-bench-city").FullName;
        Directory.CreateDirectory(Path.Combine(dir, "Table"));
        // Indexes 0 to 99 become ids 5000 to 5099 of type 4, and 100 to 199 become ids 5100 to
        // 5199 of type 5. Build's role refers to 5003 and 5104, one from each half, so a change to
        // the numbering must keep those ids valid.
        var rows = Enumerable.Range(0, Cells * 2).Select(i => new DressLine
        {
            id = 5000 + i, mod = 1, type = i < Cells ? 4 : 5, suit = 0, Default = 1, name = "衣服" + i, pic = "dress1107",
            coin_7 = "1,500", coin_30 = "1,1500", coin_full = "2,30", ticket_7 = "30,2", ticket_30 = "30,5", ticket_full = "30,12",
        });
        void Write<T>(string name, IEnumerable<T> r) where T : class =>
            File.WriteAllBytes(Path.Combine(dir, "Table", name + ".bytes"), TableWriter.Encode(r));
        Write("dress", rows);
        Write("item", [new ItemLine { ID = 30, name = "时装券", bag = 1, group_max = 99, operation = "6" }]);
        Write("model", [new ModelInitLine { model = 1, BaseSuitID = 100, name = "栗子头" }]);
        // An empty collection gives the compiler nothing to infer the row type from, so it is
        // named here.
        Write<SuitLine>("suit", []);
        return dir;
    }

    static FittingRoom Build(Action<int> step)
    {
        var room = Runtime.Build(() =>
        {
            new GameObject("TablePool").AddComponent<TablePool>();
            new GameObject("PlayerData").AddComponent<PlayerData>();
            var canvas = GameObject.CreateUI("Canvas").AddComponent<Canvas>();
            return FittingRoom.Build(canvas.Transform);
        });
        // A pool that does not exist yet counts as unfinished. After 20 s the loop gives up
        // without an error and the set-up goes on with whatever has been read.
        var wait = Stopwatch.StartNew();
        while (!(TablePool.Instance?.AllReadsCompleted ?? false) && wait.Elapsed.TotalSeconds < 20) step(1);
        PlayerData.Instance!.Role = new protocol.Role
        {
            id = 1, curRoleId = 1,
            itemList = { new protocol.Bag { type = 1, item = { new protocol.Item { id = 30, num = 5 } } } },
            roleList =
            {
                new protocol.RoleDress
                {
                    id = 1,
                    allDressList = { new protocol.Utility { id = 5003, timeStamp = "0" }, new protocol.Utility { id = 5104, timeStamp = "1900000000000" } },
                    cupboardList = { new protocol.Cupboard { id = 0, status = 1, partList = new protocol.Part { part4 = 5003 } } },
                },
            },
        };
        // The room is shown only once the tables have been waited for and the role is set; five
        // untimed frames follow.
        room.GameObject.SetActive(true);
        step(5);
        return room;
    }

    /// <summary>Median seconds of one tab switch and one frame, the tabs alternating so every switch refills.</summary>
    static double PerSwitch(FittingRoom room, Action frame)
    {
        // Captured by the lambda, so the alternation carries on through the warm-up and all
        // rounds. It flips before use, which makes the first switch the torso tab.
        bool top = false;
        return Median(() =>
        {
            top = !top;
            if (top) room.OnTorsoButtonClick(true);
            else room.OnTrousersButtonClick(true);
            frame();
        });
    }

    /// <summary>
    /// Calls the action 240 times: 30 unmeasured, then seven rounds of 30, each giving one average.
    /// The middle of the sorted averages is returned, so a single slow round does not shift the
    /// result: 5, 1, 9, 2, 3, 4, 8 ms gives 4 ms.
    /// </summary>
    static double Median(Action frame)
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
}
