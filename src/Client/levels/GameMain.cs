/*
 * Carries a run from the server's begin reply to its first clock tick. A reply handler checks the
 * reply, resets the run's state and starts a build coroutine, which queues the textures and then
 * yields frame by frame until waitForResourceComplete is raised, normally by PreLoadComplete. The
 * build then fills in the player's goals, spawns the planets and calls OpenRun for the stage, the
 * toy and the clock. Two flags guard this path: _building covers the wait for textures and
 * bRunning the live run. Every exit from a build has to lower _building, or later begin replies
 * are ignored.
 */
using System.Collections;
using System.Globalization;
using Engine;
using protocol;
using ZarvoAsset;

/// <summary>
/// The level controller: turns the server's begin reply into a running level, preloads its textures, places the
/// planets and the toy, runs the clock, reports the one end of a run and applies the count reply. When it starts it
/// registers its four reply handlers and its listeners for good. All of it runs on the main thread.
/// </summary>
public partial class GameMain : Component
{
    public class BallEgg
    {
        public float spawnTime;
        public Ball ball = null!;
    }

    public const string ToyTemplate = "Prefabs/Toy";
    const string TimeDown = "TimeDown";
    const string SpeedDown = "SpeedDown";

    public static GameMain? Instance { get; private set; }

    /// <summary>
    /// Hooked once, by the type initializer, so a runtime reset leaves no old controller behind the
    /// static property.
    /// </summary>
    static GameMain() => Runtime.Resetting += () => Instance = null;

    public List<BallEgg> listBallEgg = new();
    public List<BallEgg> listDelete = new();
    public ToyController? toyController;
    public List<Ball> BallList = new();
    public Transform? BallSpawnPosition;
    public float SpawnTime;
    public ResponseBeginMission? mSceneInfo;
    public GameScene? gameScene;
    public int CurrentCount;
    public int TotalBallCount;
    public float RunningTime;
    public float TotalTime;
    public float EndlessAdditionTime;
    public int EndlessAdditionBallCount;
    public bool bBottom, bDouble, bShowScore, bFloatRange, bSplitBall, bAlpha;
    bool bRunning;
    public float ballAlpha = 1;
    public bool bBallSpeedup;
    public float BallSpeedUp = 1;
    /// <summary>
    /// Holds one entry per bundle path. BeginPreload empties it, and the entries stay after the
    /// wait because GetAsset reads the loaded textures from them.
    /// </summary>
    public List<PreLoadTask> listPreLoadTask = new();
    /// <summary>
    /// True means the wait is over, not that one is going on: the build coroutines loop while this
    /// is false.
    /// </summary>
    public bool waitForResourceComplete;

    /// <summary>A build routine is waiting for its textures; a second begin reply must not start another.</summary>
    bool _building;

    /// <summary>The run is live; every change reaches the toy.</summary>
    public bool Running
    {
        get => bRunning;
        set
        {
            bRunning = value;
            // Before the first MakeToy there is no toy to tell; MakeToy copies the flag to the toy
            // it creates.
            if (toyController != null) toyController.Running = value;
        }
    }

    /// <summary>The server's clock lives apart so that the stamina timer can read it before any level exists.</summary>
    public long serverTimeStamp
    {
        get => ServerClock.Instance.serverTimeStamp;
        set => ServerClock.Instance.serverTimeStamp = value;
    }

    public long LocalTimeStamp => ServerClock.Instance.LocalTimeStamp;

    public bool IsBuilding => _building;

    protected override void Awake()
    {
        Instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        // A controller that has already been replaced must not clear its successor's registration.
        if (Instance == this) Instance = null;
    }

    protected override void Start()
    {
        var net = Network.Instance;
        if (net == null) Log.Error("GameMain: no Network at start; level replies will not arrive");
        else
        {
            net.RegisterHandler(2010, OnNetEnterLevel);
            net.RegisterHandler(2012, OnNetEnterEndlessLevel);
            net.RegisterHandler(2011, OnNetCountMission);
            net.RegisterHandler(2013, OnNetCountEndless);
        }
        EventDispatcher.AddEventListener<Ball>(EventDispatcherType.BallActive, OnEventBallActive);
        EventDispatcher.AddEventListener<Ball>(EventDispatcherType.BallInactive, OnEventBallInactive);
        EventDispatcher.AddEventListener(EventDispatcherType.ExitLevel, OnEventExitLevel);
        EventDispatcher.AddEventListener(EventDispatcherType.RestartLevel, OnEventRestartLevel);
        EventDispatcher.AddEventListener(EventDispatcherType.LevelComplete, OnEventLevelComplete);
        EventDispatcher.AddEventListener(EventDispatcherType.RoleGainScore, OnEventRoleGainScore);
        EventDispatcher.AddEventListener(EventDispatcherType.TriggerTimeBall, OnEventTriggerTimeBall);
        EventDispatcher.AddEventListener(EventDispatcherType.CancelCheckBallDistance, OnEventCancelCheckBallDistance);
        AddSkillListeners();
    }

    /// <summary>The planet skills' listeners (scroll speed, fade, breathing, double, explosion, bottom, scores, bobbing, split).</summary>
    partial void AddSkillListeners();

    static PlayerData? Player => PlayerData.Instance;

    /// <summary>
    /// Without a Network the request is logged and dropped; it is not queued for later.
    /// </summary>
    static void Send(RequestCmd request)
    {
        if (Network.Instance is { } net) net.SendCmd(request);
        else Log.Error($"GameMain: no Network; request {request.CmdID} not sent");
    }

    // ---- begin replies ----

    public void OnNetEnterLevel(Response response)
    {
        // A live run, or a build still waiting for its textures, already owns the stage and the toy.
        if (bRunning || _building) return;
        // An unreadable reply changes nothing. One that parses to null goes on as a reply with
        // default fields.
        if (!response.TryParse<ResponseBeginMission>(out var parsed)) return;
        var reply = parsed ?? new ResponseBeginMission();
        bBallSpeedup = false;
        ClearEffectFlags();
        if (Player is { } player) player.levelType = PlayerData.LevelType.Normal;
        if (reply.errorId != 0)
        {
            RefuseBegin(reply.errorId);
            return;
        }
        SceneObject.SpeedUp = 1;
        Log.Info("BuildScene");
        ApplyStamina(reply.action, reply.actionStamp);
        // Stops the tick of a former run, which could otherwise fire while the new textures load;
        // OpenRun schedules it again.
        CancelInvoke(TimeDown);
        mSceneInfo = reply;
        CurrentCount = 0;
        RunningTime = 0;
        SceneObject.SpeedAddition = 0;
        StartCoroutine(BuildLevel(reply));
    }

    /// <summary>
    /// Serves two kinds of reply: type 2 brings more planets for the present endless run, any other
    /// type begins a new one. Errors are sorted out first, so a refused reply leaves the run's
    /// flags and counters untouched.
    /// </summary>
    public void OnNetEnterEndlessLevel(Response response)
    {
        if (!response.TryParse<ResponseBeginEndless>(out var parsed)) return;
        var reply = parsed ?? new ResponseBeginEndless();
        if (reply.errorId != 0)
        {
            // More planets refused: the run goes on with what it has.
            if (reply.type == 2) Log.Warn($"OnNetEnterLevel Error:{reply.errorId} (more planets for the endless run refused)");
            else RefuseBegin(reply.errorId);
            return;
        }
        // Has to come before the resets below, which would wipe the clock, the counts and the
        // effect flags of the run being extended.
        if (reply.type == 2)
        {
            if (Player is { } p) p.levelType = PlayerData.LevelType.Endless;
            StartCoroutine(EndlessAdditionPart(reply));
            return;
        }
        if (_building) return;
        if (Player is { } player) player.levelType = PlayerData.LevelType.Endless;
        bBallSpeedup = false;
        EndlessAdditionTime = 0;
        EndlessAdditionBallCount = 0;
        ClearEffectFlags();
        SceneObject.SpeedUp = 1;
        ApplyStamina(reply.action, reply.actionStamp);
        Log.Info("BuildEndlessScene");
        CurrentCount = 0;
        RunningTime = 0;
        SceneObject.SpeedAddition = 0;
        // Live already while the textures load; the clock starts with the build's end.
        Running = true;
        CancelInvoke(TimeDown);
        StartCoroutine(BuildEndlessLevel(reply));
    }

    /// <summary>
    /// The player sees the same "not enough stamina" message for any error id; the id itself goes
    /// to the log.
    /// </summary>
    void RefuseBegin(int errorId)
    {
        Log.Error("OnNetEnterLevel Error:" + errorId);
        UIRoot.Instance?.ShowSelectLevelUI();
        UIRoot.Instance?.CreateFloatWin("体力不足");
    }

    void ClearEffectFlags() => bBottom = bDouble = bShowScore = bFloatRange = bSplitBall = bAlpha = false;

    static void ApplyStamina(int action, string? actionStamp)
    {
        if (Player is not { } player) return;
        // Set before the stamp is looked at, so an empty or malformed stamp still updates the
        // stamina and leaves just the timer alone.
        player.Physical = action;
        if (string.IsNullOrEmpty(actionStamp)) return;
        if (!long.TryParse(actionStamp, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long stamp))
        {
            Log.Warn($"GameMain: stamina stamp \"{actionStamp}\" is not a millisecond count; stamina timer not restarted");
            return;
        }
        // The stamp is in milliseconds and recovery_time in seconds, hence the factor 1000. With
        // stamp 1000000 and recovery_time 300 the timer gets 1000000 + 300000 + 5000 = 1305000.
        // Being long, the value keeps the product from overflowing 32 bits.
        long recovery = DecisionTables.Instance.getConfig().recovery_time;
        player.StartPhysicalRise((stamp + recovery * 1000 + 5000).ToString(CultureInfo.InvariantCulture));
    }

    // ---- builds ----

    IEnumerator BuildLevel(ResponseBeginMission reply)
    {
        BeginPreload(pause: true);
        var player = Player;
        var level = LevelTables.Instance.GetItem(player?.CurrentLevelID ?? -1);
        if (player == null || level == null)
        {
            Log.Error($"BuildLevel: no level row {player?.CurrentLevelID}; the level is not built");
            // Without this the next begin reply would be taken for a second build and ignored.
            _building = false;
            yield break;
        }
        var scene = SceneTables.Instance.GetItem(level.scene);
        QueuePreloads(scene, reply.bigBall);
        while (!waitForResourceComplete) yield return null;
        // No yield follows, so Running is raised in this same step and no other reply can slip in
        // between the two guards.
        _building = false;

        // Must be set before OpenRun: GameScene.Set chooses between the level table and the
        // endless table by it.
        player.levelType = PlayerData.LevelType.Normal;
        player.CurrentScore = 0;
        player.GoalScore = level.target_score;
        player.GoalCombo = level.target_combo;
        player.ComboMax = 0;
        if (reply.bigBall.Count > 0)
        {
            InitBallSpawn(reply.bigBall, level, scene);
            player.EnterLevel();
        }
        OpenRun(player, reply.bigBall.Count, level.level_time, level.long_jump);
        // MakeToy has just given the toy the old flag; going through the property passes the new
        // value on to it.
        Running = true;
        // Sent last, so listeners find the counts, the stage and the toy already in place.
        EventDispatcher.TriggerEvent(EventDispatcherType.StartLevel, TotalTime, reply.bigBall.Count);
    }

    IEnumerator BuildEndlessLevel(ResponseBeginEndless reply)
    {
        // Passing false leaves SceneObject.Pause as it stands and does not clear it; OpenRun
        // clears it for both kinds of run.
        BeginPreload(pause: false);
        var player = Player;
        var row = EndlessTables.Instance.GetItem(player?.CurrentLevelID ?? -1);
        if (player == null || row == null)
        {
            Log.Error($"BuildEndlessLevel: no endless row {player?.CurrentLevelID}; the run is not built");
            _building = false;
            // The reply handler raised this before the build began, so a failed build has to take
            // it back.
            Running = false;
            yield break;
        }
        var scene = SceneTables.Instance.GetItem(row.scene);
        QueuePreloads(scene, reply.bigBall);
        while (!waitForResourceComplete) yield return null;
        _building = false;

        player.levelType = PlayerData.LevelType.Endless;
        player.CurrentScore = 0;
        player.GoalScore = 0;
        player.GoalCombo = 0;
        player.ComboStep = row.combo_num;
        player.ComboStepScore = row.combo_score;
        (player.increase_1, player.increase_2, player.increase_3, player.increase_4, player.increase_5) =
            (row.increase_1, row.increase_2, row.increase_3, row.increase_4, row.increase_5);
        (player.increase_s_1, player.increase_s_2, player.increase_s_3, player.increase_s_4, player.increase_s_5) =
            (row.increase_s_1, row.increase_s_2, row.increase_s_3, row.increase_s_4, row.increase_s_5);
        if (reply.bigBall.Count > 0)
        {
            InitEndlessBallSpawn(reply.bigBall, row, scene);
            player.EnterLevel();
        }
        // Running was raised by the reply handler, so MakeToy hands it to the new toy and no
        // assignment follows here.
        OpenRun(player, reply.bigBall.Count, row.time, 0);
        EventDispatcher.TriggerEvent(EventDispatcherType.StartLevel, TotalTime, reply.bigBall.Count);
    }

    /// <summary>The common end of both builds: counts and clock, the stage, the toy, the first tick.</summary>
    void OpenRun(PlayerData player, int planets, float totalTime, int longJumps)
    {
        // Set also for an empty list, so that a run without planets still ends by its clock.
        TotalBallCount = planets;
        TotalTime = totalTime;
        RunningTime = 0;
        gameScene?.Set(player.CurrentLevelID);
        player.long_jump = longJumps;
        MakeToy();
        // Released after the stage and the toy are set up, so that a normal level does not move
        // while half built.
        SceneObject.Pause = false;
        // First tick after 0 seconds, then one per second. The TimeDown key is what CancelInvoke
        // uses to stop it.
        InvokeRepeating(TimeDown, OnTimeDown, 0, 1);
    }

    void MakeToy()
    {
        // A toy left by an earlier build would otherwise stay on the stage beside the new one.
        if (toyController != null) GameObject.Destroy(toyController.GameObject);
        toyController = Prefabs.Instantiate(ToyTemplate)?.GetComponent<ToyController>();
        if (toyController == null) Log.Error($"GameMain: template '{ToyTemplate}' gave no ToyController");
        else toyController.Running = bRunning;
    }

    // ---- preloading ----

    void BeginPreload(bool pause)
    {
        _building = true;
        // Also disowns loads still pending from an earlier build: PreLoadComplete ignores a report
        // whose path is no longer listed.
        listPreLoadTask.Clear();
        if (Asset.Exist) Asset.Instance.ClearAssetPool();
        // Must be lowered before QueuePreloads runs, which may raise it again at once.
        waitForResourceComplete = false;
        if (pause) SceneObject.Pause = true;
    }

    void QueuePreloads(SceneLine? scene, List<BigBall> balls)
    {
        if (scene != null)
            foreach (var path in new[]
                     {
                         scene.layer1_front, scene.layer1_rear, scene.layer2_front, scene.layer2_rear, scene.layer3_front, scene.layer3_rear,
                         scene.layer4_front, scene.layer4_rear, scene.layer5_front, scene.layer5_rear, scene.layer6_front, scene.layer6_rear,
                     })
                if (!string.IsNullOrEmpty(path)) AddPreloadTask(path);
        foreach (var ball in balls)
            if (IconOf(ball) is { Length: > 0 } icon) AddPreloadTask(icon);
        // Nothing to wait for: no report will ever come, so the build goes on at once.
        if (listPreLoadTask.TrueForAll(t => t.finish)) waitForResourceComplete = true;
    }

    /// <summary>
    /// A planet without ball data is looked up as id 0; a null or empty icon queues nothing.
    /// </summary>
    static string? IconOf(BigBall ball) => AssortTables.Instance.GetItem(ball.ball?.ball?.id ?? 0)?.icon;

    public void AddPreloadTask(string path)
    {
        // For example "maps\sky\day" becomes "maps/sky/day", with asset name "day" and the bundle
        // suffix added to the full path. Without a slash LastIndexOf gives -1, so the whole path
        // is the asset name.
        path = path.Replace('\\', '/');
        string assetName = path[(path.LastIndexOf('/') + 1)..];
        string bundle = path + BundleCipher.Suffix;
        // Planets often share an icon. A second entry would never finish, because PreLoadComplete
        // marks the first match, and the build would wait forever.
        if (listPreLoadTask.Exists(t => t.path == bundle)) return;
        // Listed before the load is requested, because a report can arrive inside the call, as it
        // does in the branch without an Asset.
        listPreLoadTask.Add(new PreLoadTask { path = bundle, assetType = typeof(Texture) });
        if (Asset.Exist) Asset.Instance.LoadAsset(bundle, assetName, typeof(Texture), null, PreLoadComplete);
        else PreLoadComplete(bundle, assetName, null, null);
    }

    public void PreLoadComplete(string assetBundleRelativePath, string assetName, object? argument, object? asset)
    {
        var task = listPreLoadTask.Find(t => t.path == assetBundleRelativePath);
        if (task == null) return;
        // A failed load counts as finished too, with a null asset; otherwise one missing texture
        // would hold up the build for good.
        task.finish = true;
        task.asset = asset;
        if (asset == null) Log.Warn($"GameMain: '{assetBundleRelativePath}' did not load; what needs it keeps its default look");
        if (listPreLoadTask.TrueForAll(t => t.finish)) waitForResourceComplete = true;
    }

    /// <summary>The asset preloaded for this run from <paramref name="path"/> + ".zpack", or null.</summary>
    public object? GetAsset(string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        // Builds the key just as AddPreloadTask does, so table paths with backslashes match. Null
        // means either never queued or failed to load.
        var bundle = path.Replace('\\', '/') + BundleCipher.Suffix;
        return listPreLoadTask.Find(t => t.path == bundle)?.asset;
    }

    /// <summary>
    /// JumpingToy asks this when a hop ends, to learn whether its target planet is still in the
    /// level.
    /// </summary>
    public bool isBallExist(Ball? ball) => ball != null && BallList.Contains(ball);
}
