/*
 * Loads the gift screen with a fixed number of rows and returns an action that reopens it for
 * another friend each frame. Unlike plain test data, the goods come from the game's tables, so
 * Build first starts the table pool and steps frames until the tables are read. It then fills the
 * role's bags and friend list, shows the screen once and checks the row counts before handing the
 * action over.
 */
using System.Diagnostics;
using Engine;
using protocol;

/// <summary>The gift screen with 200 friends and 60 goods rows, opened again and answered (a gift reply) every frame.</summary>
sealed class GiftBench : SocialCase
{
    const int Friends = 200, Goods = 60;

    public override string What => $"the gift screen with {Friends} friends and {Goods} goods rows, opened again and answered every frame";

    public override Action Build(Action step)
    {
        EventDispatcher.Cleanup();
        var package = Paths.PackageRoot;
        // Set before the TablePool component is created, so that the pool finds this reader when
        // it starts to read.
        TablePool.FileReader = () => new DirectTableFileReader(Path.Combine(package, Paths.Platform));
        PlayerData player = null!;
        DonateUI gifts = null!;
        Runtime.Build(() =>
        {
            new GameObject("TablePool").AddComponent<TablePool>();
            new GameObject("Network").AddComponent<Network>();
            player = new GameObject("PlayerData").AddComponent<PlayerData>();
            var canvas = Canvas();
            canvas.GameObject.AddComponent<UIRoot>();
            gifts = DonateUI.Build(canvas);
        });
        // The tables are read while frames run, so the wait has to step the host; it gives up
        // after 20 s.
        var wait = Stopwatch.StartNew();
        while (!(TablePool.Instance?.AllReadsCompleted ?? false) && wait.Elapsed.TotalSeconds < 20) step();

        // The table has few giftable goods: the bench lets enough props be given to fill the list.
        var fixedIds = (DecisionTables.Instance.getConfig()?.donate_item ?? "").Split('|').Select(int.Parse).ToHashSet();
        var props = ItemTables.Instance.GetAllItem().Where(i => i.bag == 1 && !fixedIds.Contains(i.ID)).ToList();
        var role = new Role { id = 1, name = "我", bagMax = 200 };
        var section = new Bag { type = 1 };
        // The configured ids count towards the 60 rows: with 4 of them, 56 lines are added here.
        // The index wraps, so a short props list repeats its items, but the list must not be
        // empty.
        for (int i = 0; section.item.Count < Goods - fixedIds.Count; i++)
        {
            var line = props[i % props.Count];
            line.donate = 1;
            section.item.Add(new Item { id = line.ID, num = 1 + i % 5 });
        }
        role.itemList.Add(new Bag { type = 0, item = { new Item { id = 1, num = 5000 } } });
        role.itemList.Add(section);
        for (int i = 0; i < Friends; i++)
            role.friendList.Add(new Friend { player = new Player { id = 1000 + i, name = "好友" + i, head = i % 8 + 1 }, status = i % 3 == 0 ? 0 : 1, dailyItem = i % 4 });
        player.Role = role;
        gifts.Show(1000);
        step();
        if (gifts.donateList.Count != Goods || gifts.friendItemList.Count != Friends)
            throw new InvalidOperationException($"{gifts.donateList.Count} goods rows and {gifts.friendItemList.Count} friend rows");
        int frame = 0;
        return () =>
        {
            frame++;
            // Frame 1 shows friend 1001 and frame 200 is back at 1000; the reply below names the
            // same friend.
            gifts.Show(1000 + frame % Friends);
            EventDispatcher.TriggerEvent(EventDispatcherType.ResponseGivePresent, new ResponseGivePresent { friendId = 1000 + frame % Friends, dailyItem = 1 });
            step();
        };
    }
}
