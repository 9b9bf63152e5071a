using Engine;

/// <summary>
/// A started player model on a headless run: small tables, a device clock the test moves (UTC), a
/// temporary data folder for the chat histories, and a record of the phone and request events.
/// </summary>
sealed class PlayerDataFixture : IDisposable
{
    public const int StaminaCap = 10;
    public const int RecoverySeconds = 100;

    // Items: the section-0 counters, two stackable bag-2 items, one with a stack size of 0, one of section 5.
    public const int ItemA = 101, ItemB = 102, ItemNoStackSize = 103, ItemOfSection5 = 501, ItemWithoutRow = 999;

    public readonly TableTestHost Tables;
    public readonly ManualClock Clock = new() { UtcNow = new DateTimeOffset(2024, 5, 10, 8, 0, 0, TimeSpan.Zero) };
    public readonly string DataDir = Path.Combine(Path.GetTempPath(), "zarvo-player-" + Guid.NewGuid().ToString("N"));
    public readonly List<string> Events = new();
    readonly string _previousData = Paths.DataRoot;

    public PlayerData Player { get; private set; }
    public HeadlessHost Host => Tables.Host;
    public List<string> Logged => Tables.Logged;

    public PlayerDataFixture(Action<TableTestHost>? tables = null)
    {
        Utility.Clock = Clock;
        Paths.DataRoot = DataDir;
        Tables = new TableTestHost()
            .File("decision", new DecisionLine { physical_max = StaminaCap, recovery_time = RecoverySeconds })
            .File("item",
                Item(1, 0, 1), Item(2, 0, 1),
                Item(24, 0, 1), Item(25, 0, 1),
                Item(ItemA, 2, 10), Item(ItemB, 2, 5),
                Item(ItemNoStackSize, 2, 0), Item(ItemOfSection5, 5, 1))
            .File("task", new TaskLine { ID = 10001, numb = 3 }, new TaskLine { ID = 20001, numb = 5 })
            .File("message",
                new MessageLine { id = 50, type = 1, content = "{0}在{1}获得了冠军" },
                new MessageLine { id = 60, type = 2, title = "补偿", content = "亲爱的{0}", itemid = "1|24", itemnum = "100|5" });
        tables?.Invoke(Tables);
        Tables.Start();
        EventDispatcher.AddEventListener(EventDispatcherType.PhoneCall, OnPhoneCall);
        EventDispatcher.AddEventListener(EventDispatcherType.CancelCall, OnCancelCall);
        EventDispatcher.AddEventListener<AddFriendRequest>(EventDispatcherType.AddFriendRequest, OnFriendRequest);
        Player = Launch();
    }

    static ItemLine Item(int id, int bag, int groupMax) => new() { ID = id, bag = bag, group_max = groupMax, operation = "1" };

    /// <summary>Destroys the model (which saves the histories) and starts a new one, as at the next run of the client.</summary>
    public PlayerData Relaunch()
    {
        GameObject.Destroy(Player.GameObject);
        Player = Launch();
        return Player;
    }

    PlayerData Launch()
    {
        var player = new GameObject("PlayerData").AddComponent<PlayerData>();
        Host.Step();
        return player;
    }

    /// <summary>Sets a role with a section 0 holding gold, diamonds, stamina and exp, plus any sections given.</summary>
    public protocol.Role Login(int gold = 500, int diamonds = 20, int stamina = 5, int exp = 30, params protocol.Bag[] more)
    {
        var role = new protocol.Role { id = 7001, name = "小明", bagMax = 20, lv = 3 };
        role.itemList.Add(Section(0, (1, gold), (2, diamonds), (24, stamina), (25, exp)));
        role.itemList.AddRange(more);
        Player.Role = role;
        return role;
    }

    public static protocol.Bag Section(int type, params (int id, double num)[] stacks)
    {
        var bag = new protocol.Bag { type = type };
        foreach (var (id, num) in stacks) bag.item.Add(new protocol.Item { id = id, num = num });
        return bag;
    }

    /// <summary>Steps frames until the condition holds and says how many seconds of engine time that took.</summary>
    public double SecondsUntil(Func<bool> condition, double limit)
    {
        double start = Time.ElapsedTime;
        int frames = (int)Math.Ceiling(limit / Time.DeltaTime);
        Assert.True(Host.StepUntil(condition, frames), $"not within {limit} s");
        return Time.ElapsedTime - start;
    }

    void OnPhoneCall() => Events.Add("PhoneCall");
    void OnCancelCall() => Events.Add("CancelCall");
    void OnFriendRequest(AddFriendRequest request) => Events.Add("AddFriendRequest:" + request.name);

    public void Dispose()
    {
        EventDispatcher.RemoveEventListener(EventDispatcherType.PhoneCall, OnPhoneCall);
        EventDispatcher.RemoveEventListener(EventDispatcherType.CancelCall, OnCancelCall);
        EventDispatcher.RemoveEventListener<AddFriendRequest>(EventDispatcherType.AddFriendRequest, OnFriendRequest);
        Tables.Dispose();
        Utility.Clock = TimeProvider.System;
        Paths.DataRoot = _previousData;
        if (Directory.Exists(DataDir)) Directory.Delete(DataDir, recursive: true);
    }
}
