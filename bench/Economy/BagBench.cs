using System.Diagnostics;
using Engine;
using protocol;
using Raylib_cs;

/// <summary>
/// A full bag (200 item entries over the three tabs, every one of the 156 cells filled) laid out again after a use
/// reply, every frame: headless (update only) and in a window (update and draw), as shares of the 1/30 s frame.
/// </summary>
static class BagBench
{
    public static int Run()
    {
        if (!BenchKit.Prepare("bag")) return 1;

        using (var host = new HeadlessHost())
        {
            var bag = Build(host.Step);
            double update = SecondsPerFrame(bag, host.Step);
            Console.WriteLine($"bag, headless, {Filled(bag)} cells filled, laid out after a use reply every frame: {Share(update)} (aim: under 5 %)");
        }
        if (!BenchKit.HasDisplay)
        {
            Console.WriteLine("bag, window: needs a display (run under xvfb-run)");
            return 0;
        }
        using (var host = new WindowHost("bench", 1280, 720, resizable: false))
        {
            Raylib.SetTargetFPS(0);
            void Frames(int n) { for (int i = 0; i < n; i++) host.Frame(); }
            var bag = Build(Frames);
            double drawn = SecondsPerFrame(bag, Frames);
            double still = SecondsPerFrame(bag, Frames, relayout: false);
            Console.WriteLine($"bag, window, the same, drawn:                         {Share(drawn)} (aim: under 50 %)");
            Console.WriteLine($"bag, window, drawn with no layout:                    {Share(still)}");
            bag.GameObject.SetActive(false);
            double hidden = SecondsPerFrame(bag, Frames, relayout: false, check: false);
            Console.WriteLine($"the window with the bag hidden, for scale:            {Share(hidden)}");
            // Software GL fills every pixel: the full-screen background, the pages and the cells are most of the drawing.
            Console.WriteLine($"the bag's drawing and layout above that:              {Share(drawn - hidden)}");
        }
        return 0;
    }

    static string Share(double s) => BenchKit.Share(s);

    static int Filled(StoreHouseUI bag) => new[] { 1, 2, 3 }.Sum(t => bag.CellsOf(t).Count(c => c.GoodsID != 0));

    /// <summary>The bag on its canvas, shown over a role whose three sections fill every cell.</summary>
    static StoreHouseUI Build(Action<int> step)
    {
        EventDispatcher.Cleanup();
        PlayerData player = null!;
        StoreHouseUI bag = null!;
        Runtime.Build(() =>
        {
            new GameObject("TablePool").AddComponent<TablePool>();
            new GameObject("Network").AddComponent<Network>();
            player = new GameObject("PlayerData").AddComponent<PlayerData>();
            var canvas = GameObject.CreateUI("UIRoot");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<UIRoot>();
            bag = StoreHouseUI.Build(canvas.Transform);
        });
        BenchKit.WaitForTables(step);

        // 100 props, 50 task items and 50 fragments; the first of each tab spreads over three cells so all 52 fill.
        var role = new Role { id = 1, bagMax = StoreHouseUI.CellCount };
        role.itemList.Add(new Bag { type = 0, item = { new Item { id = 1, num = 5000 } } });
        (int type, int[] ids, int entries)[] tabs = [(1, [10, 11, 12, 13, 14, 20, 21, 22, 30], 100), (2, [40, 41], 50), (3, [50, 51, 52], 50)];
        foreach (var (type, ids, entries) in tabs)
        {
            var section = new Bag { type = type };
            for (int i = 0; i < entries; i++)
            {
                int id = ids[i % ids.Length];
                int stack = Math.Max(1, ItemTables.Instance.GetItem(id)?.group_max ?? 1);
                section.item.Add(new Item { id = id, num = i == 0 ? stack * 2 + 1 : 1 });
            }
            role.itemList.Add(section);
        }
        player.Role = role;
        bag.GameObject.SetActive(true);
        step(5);
        return bag;
    }

    /// <summary>Median seconds a frame over seven rounds of 30 frames, after a warm-up of 30; each frame hears a use reply.</summary>
    static double SecondsPerFrame(StoreHouseUI bag, Action<int> step, bool relayout = true, bool check = true)
    {
        // A reply that names nothing it gave: the floating tip a use raises is not the bag's cost.
        var reply = new ResponseUseItem { type = 1 };
        void Frame()
        {
            if (relayout) EventDispatcher.TriggerEvent(EventDispatcherType.ResponesUseItem, reply);
            step(1);
        }
        double seconds = BenchKit.SecondsPerFrame(Frame);
        if (check && Filled(bag) != 3 * StoreHouseUI.CellCount) throw new InvalidOperationException($"only {Filled(bag)} cells filled");
        return seconds;
    }
}
