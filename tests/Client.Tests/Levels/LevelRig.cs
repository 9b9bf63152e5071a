/*
 * Gives the level tests a running stage without a server or packaged tables. The constructor
 * replaces the static table reader and log sink and fills the tables; Start then builds the scene,
 * gives the player a role, runs the first frame and connects the fake link. After that BeginLevel
 * or BeginEndless passes a begin reply straight to the controller and steps the host until the run
 * is live, and Sent decodes what the client wrote to the link. Dispose must follow, because the
 * table reader, client factory and event listeners are static and shared with other tests.
 */
using System.Numerics;
using Client.Tests.Net;
using Engine;
using protocol;
using ProtoBuf;

namespace Client.Tests.Levels;

/// <summary>
/// A level on the headless host: tables from memory, a connected fake server link, the player model with a
/// role, the screen stand-ins, the stage with the level controller, and a scripted toy that does nothing by
/// itself (tests move it and set its flags). Textures are bundles in a temporary package.
/// </summary>
sealed class LevelRig : IDisposable, ITableFileReader
{
    public readonly AssetLoaderRig Assets = new();
    public HeadlessHost Host => Assets.Host;
    /// <summary>
    /// Keyed by the path the table pool asks for, such as Table/mission.bytes, so Table and
    /// LoadFile must agree on its form.
    /// </summary>
    readonly Dictionary<string, byte[]> _tables = new();
    /// <summary>
    /// Captured by the field initializer, which runs before the constructor body puts this rig in
    /// its place; Dispose hands it back.
    /// </summary>
    readonly Func<ITableFileReader> _previousReader = TablePool.FileReader;
    public readonly List<string> Logged = new();

    /// <summary>
    /// These fields stay null until Start has run.
    /// </summary>
    public Network Net = null!;
    public FakeTcpClient Link = null!;
    public PlayerData Player = null!;
    public UIRoot Ui = null!;
    public MainUI Display = null!;
    public SelectGameType Modes = null!;
    public SettlementUI Result = null!;
    public GameObject Tips = null!;
    public LevelStage Stage = null!;
    /// <summary>
    /// Reads through Stage, so it is usable once Start has built the stage.
    /// </summary>
    public GameMain Game => Stage.Game;

    public static readonly DecisionLine Decision = new()
    {
        physical_max = 100, recovery_time = 300, foot_speed_backward = 1.5f, foot_speed_forward = 2f, change_rate = "1|10",
    };

    /// <summary>
    /// The rows go in before Start creates the TablePool. A test that needs other rows can call
    /// Table between the constructor and Start, since a later call for the same name replaces the
    /// earlier rows.
    /// </summary>
    public LevelRig()
    {
        EventDispatcher.Cleanup();
        Log.Sink = (level, line) => Logged.Add(line);
        TablePool.FileReader = () => this;
        Table("decision", Decision);
        // Level 1 has a low goal of 30 and a long clock of 60 s, for tests that reach the goal;
        // level 2 has a goal of 100 and 10 s, for tests that run out of time.
        Table("mission",
            new LevelLine { ID = 1, scene = 1, level_time = 60, long_jump = 1, speed_1 = 2, speed_2 = 3, float_range = 0.2f, target_score = 30, exp = 10 },
            new LevelLine { ID = 2, scene = 1, level_time = 10, long_jump = 2, speed_1 = 2, speed_2 = 3, float_range = 0.2f, target_score = 100 });
        // Each increase_n is a score to exceed and increase_s_n the speed that then applies;
        // ball_speed is the speed before any tier. FieldRuleTests repeats these numbers in its
        // expectations.
        Table("endless", new EndlessLine
        {
            id = 1, scene = 1, time = 60, ball_time = 10, ball_speed = 2.5f, float_range = 0.25f, combo_num = 5, combo_score = 10,
            increase_1 = 100, increase_2 = 200, increase_3 = 300, increase_4 = 400, increase_5 = 500,
            increase_s_1 = 2.6f, increase_s_2 = 2.7f, increase_s_3 = 2.8f, increase_s_4 = 2.9f, increase_s_5 = 3.0f,
        });
        Table("scene", new SceneLine { ID = 1, ballline_color = "#FFE08A" });
        Table("assort", new AssortLine { ID = 1, icon = "planet/planet_1" }, new AssortLine { ID = 2 });
        // The bag column decides the section a reward is filed in: 1 and 25 go to section 0, 30 to
        // section 1.
        Table("item",
            new ItemLine { ID = 1, bag = 0, name = "金币", operation = "0" }, new ItemLine { ID = 25, bag = 0, name = "经验", operation = "0" },
            new ItemLine { ID = 30, bag = 1, name = "道具", operation = "1" });
        Table("Skill", new Skill { ID = 1003, time = 5, icon = "skill/skill_1003" });
        // No avatar art: the toy and the result screen ask for avatars that end without one.
        Table<DressLine>("dress");
        Table<ModelInitLine>("model");
        Table<SuitLine>("suit");
    }

    public LevelRig Table<T>(string name, params T[] rows) where T : class
    {
        _tables["Table/" + name + ".bytes"] = TableWriter.Encode(rows);
        return this;
    }

    /// <summary>
    /// Builds the scene and runs its first frame (every start). With <paramref name="realToy"/> the level makes the
    /// game's own toy; otherwise a scripted one.
    /// </summary>
    public LevelRig Start(bool realToy = false)
    {
        // Has to come before Connect below, so that the network's client is a fake one that can be
        // picked up from Made.
        FakeTcpClient.Install();
        Runtime.Build(() =>
        {
            new GameObject("TablePool").AddComponent<TablePool>();
            Net = new GameObject("Network").AddComponent<Network>();
            Player = new GameObject("PlayerData").AddComponent<PlayerData>();
            var canvas = GameObject.CreateUI("UIRoot");
            canvas.AddComponent<Canvas>();
            Ui = canvas.AddComponent<UIRoot>();
            // Makes an empty panel under the UI root, for screens whose content the level tests do
            // not look at.
            T Panel<T>(string name) where T : Component, new() => new GameObject(name, Ui.Transform).AddComponent<T>();
            Ui.MainPanel = Display = MainUI.Build(Ui.Transform);
            Ui.SelectGameTypePanel = Modes = Panel<SelectGameType>("SelectGameTypePanel");
            Ui.SettlementPanel = Result = SettlementUI.Build(Ui.Transform);
            Ui.LoginPanel = Panel<LoginUI>("LoginPanel");
            Ui.CityPanel = Panel<CityUI>("CityPanel");
            Ui.ShopPanel = Panel<ShopUI>("ShopPanel");
            Ui.CreatePanel = Panel<CreateUI>("CreatePanel");
            Ui.RolePanel = Panel<RoleUI>("RolePanel");
            Ui.floatWin = Panel<FloatWin>("floatWin").GameObject;
            Ui.floatWin.SetActive(false);
            Ui.floatWinRoot = Tips = GameObject.CreateUI("floatWinRoot", Ui.Transform);
            Stage = LevelStage.Build();
        });
        // Set after the build, which creates the player, and before the first step, which runs
        // every start. Tests rely on lv 3 and on the single section of type 0.
        Player.Role = new Role { id = 7, lv = 3, missionId = 1, itemList = { new Bag { type = 0, item = { new Item { id = 24, num = 10 } } } } };
        Player.CurrentLevelID = 1;
        Player.playerSet.NewBie = false;
        // Registered before any level is built, so the controller's request for the toy template
        // yields the scripted one. It stands at x -3, which the tutorial test counts on.
        if (!realToy)
            Prefabs.Register(GameMain.ToyTemplate, parent =>
            {
                var go = new GameObject("Toy", parent);
                go.Transform.Position = new Vector3(-3, 1, 0);
                // Scripted: the toy's own frame steps stay off; the tests move it and set its flags.
                go.AddComponent<ToyController>().Enabled = false;
                return go;
            });
        Host.Step();
        Net.CreateNet().Connect();
        // The client made last belongs to the Connect just above. After Accept, one more step lets
        // the host run a frame with the link up before a test begins.
        Link = FakeTcpClient.Made[^1];
        Link.Accept();
        Host.Step();
        return this;
    }

    /// <summary>
    /// Calls done before returning, so no waiting is needed; a path without rows is passed on as
    /// null bytes.
    /// </summary>
    public void LoadFile(string fileRelativePath, string assetName, object? argument, Action<string, string, object?, byte[]?> done) =>
        done(fileRelativePath, assetName, argument, _tables.GetValueOrDefault(fileRelativePath));

    public ToyController? Toy => Game.toyController;

    /// <summary>The texts of the floating tips now showing.</summary>
    public List<string> TipTexts => Tips.Transform.Children.Select(c => c.GameObject.GetComponent<FloatWin>()?.Content?.Value ?? "").ToList();

    // ---- replies and requests ----

    public static Response Reply(int cmd, object body)
    {
        // The non-generic serializer goes by the runtime type of body, which the parameter
        // declares as plain object.
        var ms = new MemoryStream();
        Serializer.NonGeneric.Serialize(ms, body);
        return new Response { CmdID = cmd, bin = ms.ToArray(), Length = (int)ms.Length };
    }

    /// <summary>
    /// Coordinates travel as whole hundredths: 10.2 becomes 1020 and -3.2 becomes -320. They are
    /// rounded because a float product can land just under the whole number, and a bare cast would
    /// then drop a hundredth.
    /// </summary>
    public static BigBall Planet(float x, float y, int kind = 1, int score = 10, int skill = 0, bool fast = false) => new()
    {
        ball = new Buff { ball = new Body { p = new Point { x = (int)MathF.Round(x * 100), y = (int)MathF.Round(y * 100) }, id = kind }, isSpeed = fast },
        integral = score,
        skillId = skill,
    };

    /// <summary>Sends a numbered level's begin reply and steps until the build is done.</summary>
    public void BeginLevel(int levelId, params BigBall[] planets)
    {
        // The controller is called directly, without the link. The level id has to be set first
        // because this reply carries none.
        Player.CurrentLevelID = levelId;
        var reply = new ResponseBeginMission { action = 20 };
        reply.bigBall.AddRange(planets);
        Game.OnNetEnterLevel(Reply(2010, reply));
        Assert.True(Host.StepUntil(() => Game.Running && !Game.IsBuilding), "the level was never built");
    }

    /// <summary>
    /// Also waits for the toy, so Toy is not null when this returns.
    /// </summary>
    public void BeginEndless(int endlessId, params BigBall[] planets)
    {
        Player.CurrentLevelID = endlessId;
        var reply = new ResponseBeginEndless { type = 1, action = 20 };
        reply.bigBall.AddRange(planets);
        Game.OnNetEnterEndlessLevel(Reply(2012, reply));
        Assert.True(Host.StepUntil(() => Game.Running && !Game.IsBuilding && Toy != null), "the endless run was never built");
    }

    /// <summary>The requests of type <typeparamref name="T"/> sent so far, decoded.</summary>
    public List<T> Sent<T>(int cmd) where T : class
    {
        var list = new List<T>();
        foreach (var frame in Link.Sent)
        {
            // Bytes 1 to 4 are the command, high byte first: 1011 is 0x03F3 and arrives as 00 00
            // 03 F3. The body starts at 9, after the head byte, the command and the length.
            int id = (frame[1] << 24) | (frame[2] << 16) | (frame[3] << 8) | frame[4];
            if (id == cmd) list.Add(Serializer.Deserialize<T>(new ReadOnlyMemory<byte>(frame, 9, frame.Length - 9)));
        }
        return list;
    }

    /// <summary>
    /// Counts the frames whose command is any of those given, without decoding them.
    /// </summary>
    public int SentCount(params int[] cmds) => Link.SentIds.Count(cmds.Contains);

    /// <summary>
    /// Puts the static reader and the real client factory back and clears the listeners, so that
    /// the next test does not reach into this rig.
    /// </summary>
    public void Dispose()
    {
        Assets.Dispose();
        TablePool.FileReader = _previousReader;
        Network.ClientFactory = (ip, port) => new AsyncTcpClient(ip, port);
        EventDispatcher.Cleanup();
    }
}
