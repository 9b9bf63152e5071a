/*
 * Measures the ranking screen taking in a full set of boards every frame, headless and then in a
 * window when there is a display. BenchKit prepares the package and does the timing, while Build
 * makes the scene and the reply. SecondsPerFrame sends that reply through EventDispatcher before
 * each step, or nothing when it is null. The window half goes from replies, to no replies, to a
 * hidden screen, so the costs can be told apart.
 */
using Engine;
using protocol;
using Raylib_cs;

/// <summary>
/// The rankings hearing a reply of three boards of 100 rows every frame, the first row selected (its avatar asked
/// for again) each time: headless (update only) and in a window (update and draw), as shares of the 1/30 s frame.
/// </summary>
static class RankingBench
{
    public const int Rows = 100;

    /// <summary>
    /// Returns 1 only when the package is missing; having no display still counts as success.
    /// </summary>
    public static int Run()
    {
        if (!BenchKit.Prepare("ranking")) return 1;
        using (var host = new HeadlessHost())
        {
            var (ui, reply) = Build(host.Step);
            double update = SecondsPerFrame(ui, reply, host.Step);
            Console.WriteLine($"rankings, headless, 3 boards of {Rows} rows from a reply every frame: {BenchKit.Share(update)} (aim: under 5 %)");
        }
        if (!BenchKit.HasDisplay)
        {
            Console.WriteLine("rankings, window: needs a display (run under xvfb-run)");
            return 0;
        }
        using (var host = new WindowHost("bench", 1280, 720, resizable: false))
        {
            Raylib.SetTargetFPS(0);
            void Frames(int n) { for (int i = 0; i < n; i++) host.Frame(); }
            var (ui, reply) = Build(Frames);
            double drawn = SecondsPerFrame(ui, reply, Frames);
            // Runs on the screen the previous measurement filled, so the rows are still drawn but
            // no reply is handled.
            double still = SecondsPerFrame(ui, null, Frames);
            Console.WriteLine($"rankings, window, the same, drawn:                            {BenchKit.Share(drawn)} (aim: under 50 %)");
            Console.WriteLine($"rankings, window, drawn with no reply:                        {BenchKit.Share(still)}");
            ui.GameObject.SetActive(false);
            double hidden = SecondsPerFrame(ui, null, Frames);
            Console.WriteLine($"the window with the rankings hidden, for scale:               {BenchKit.Share(hidden)}");
        }
        return 0;
    }

    static (RankingUI, List<Rank>) Build(Action<int> step)
    {
        EventDispatcher.Cleanup();
        PlayerData player = null!;
        RankingUI ui = null!;
        Runtime.Build(() =>
        {
            new GameObject("TablePool").AddComponent<TablePool>();
            new GameObject("Network").AddComponent<Network>();
            player = new GameObject("PlayerData").AddComponent<PlayerData>();
            var canvas = GameObject.CreateUI("UIRoot");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<UIRoot>();
            ui = RankingUI.Build(canvas.Transform);
        });
        BenchKit.WaitForTables(step);
        // Equals the id of the player at place 50 on each board (1,000,000 + 50), so the own
        // player is among the rows.
        player.Role = new Role { id = 1_000_050, name = "我" };
        // Places sent last to first: the screen puts them in order itself.
        var boards = new List<Rank>();
        for (int type = 1; type <= 3; type++)
        {
            var rank = new Rank { type = type, integral = 3 };
            // The score falls as the place number rises: place 100 has 9,900 and is added first,
            // place 1 has 9,999 and is added last.
            for (int place = Rows; place >= 1; place--)
                rank.rankPlayers.Add(new RankPlayer
                {
                    id = place, integral = 10_000 - place, roleId = 1 + place % 3, part = new Part { part1 = 0 },
                    player = new Player { id = 1_000_000 + place, name = "玩家" + place, lv = 1 + place % 10, head = 1 + place % 8 },
                });
            boards.Add(rank);
        }
        // No reply has been sent yet; the boards first reach the screen in the warm-up of
        // SecondsPerFrame.
        ui.GameObject.SetActive(true);
        step(5);
        return (ui, boards);
    }

    static double SecondsPerFrame(RankingUI ui, List<Rank>? reply, Action<int> step)
    {
        double seconds = BenchKit.SecondsPerFrame(() =>
        {
            // Sent before the step, so handling the reply and the frame after it land in the same
            // sample. The same list object is sent each time.
            if (reply != null) EventDispatcher.TriggerEvent(EventDispatcherType.UpdateRanking, reply);
            step(1);
        });
        // Guards against timing a partly filled screen. Without a reply the check is skipped,
        // which also covers the hidden case.
        if (reply != null && ui.Rows(RankType.ENDLESS).Count() != Rows) throw new InvalidOperationException("the endless board is not full");
        return seconds;
    }
}
