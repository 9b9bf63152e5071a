/*
 * Carries a run from its first clock tick to its result. A run ends when time runs out, the goal
 * is reached or the last planet is gone; each of these tests bRunning, sends the count request and
 * clears Running, so whichever comes first reports. The server's reply then pauses the game, shows
 * the settlement and applies level, exp and items. Exit and restart drop the toy, the planets and
 * the pending timers without sending a count; restart then asks the server for the level again.
 * Update adds the per-frame work: long-jump credits and tutorial pauses.
 */
using System.Numerics;
using Engine;
using protocol;
using ZarvoAsset;

// The running level: the clock, the three ends (exactly one count request a run), the count replies, the goal
// slow-down, the long-jump sweep, the endless speed tiers, the first level's tutorial stops, exit and restart.
public partial class GameMain
{
    // ---- clock ----

    /// <summary>One tick a second; the first comes as the timer starts. Paused seconds are not counted.</summary>
    public void OnTimeDown()
    {
        if (SceneObject.Pause) return;
        RunningTime += 1;
        // With a TotalTime of 60, ticks 1 to 59 move the slider and the 60th ends the run, 59
        // unpaused seconds after the start because the first tick is immediate.
        if (RunningTime < TotalTime)
        {
            UIRoot.Instance?.MainPanel?.TimeDownSlider(RunningTime / TotalTime);
            return;
        }
        if (!bRunning) return;
        UIRoot.Instance?.MainPanel?.TimeDownCancel();
        Running = false;
        CancelInvoke(TimeDown);
        if (IsEndless) SendCountEndless();
        else SendCountMission(isTimeOut: true);
        // Reset only after the send, since SendCountEndless reports RunningTime as totalTime.
        RunningTime = 0;
    }

    static bool IsEndless => PlayerData.Instance?.levelType == PlayerData.LevelType.Endless;

    int LevelId => PlayerData.Instance?.CurrentLevelID ?? 0;

    /// <summary>
    /// The ids are copied into a new list, so clearing listBallRecord right after the send, as
    /// OnEventLevelComplete does, cannot empty the request.
    /// </summary>
    void SendCountMission(bool isTimeOut) => Send(new RequestCountMission
    {
        missionId = LevelId,
        isTimeOut = isTimeOut,
        ballIds = toyController != null ? new List<int>(toyController.listBallRecord) : new List<int>(),
    });

    void SendCountEndless() => Send(new RequestCountEndless
    {
        endlessId = LevelId,
        totalTime = (int)RunningTime,
        totalIntegral = PlayerData.Instance?.CurrentScore ?? 0,
    });

    // ---- the three ends ----

    public void OnEventLevelComplete()
    {
        if (!bRunning) return;
        Running = false;
        CancelInvoke(TimeDown);
        SendCountMission(isTimeOut: false);
        InvokeRepeating(SpeedDown, OnSpeedDown, 0, 0.2f);
        RunningTime = 0;
        toyController?.listBallRecord.Clear();
    }

    /// <summary>After a reached goal the field slows to a halt: ×0.7 every 0.2 s, stopped below 0.1.</summary>
    public void OnSpeedDown()
    {
        // From a speed of 1 the steps are 0.7, 0.49, 0.34, 0.24, 0.17, 0.12 and 0.08; the seventh
        // falls below 0.1 and becomes 0, about 1.2 seconds after the first.
        SceneObject.SpeedUp = SceneObject.SpeedUp + SceneObject.SpeedUp * -0.3f;
        if (SceneObject.SpeedUp >= 0.1f) return;
        SceneObject.SpeedUp = 0;
        // Given no name, this drops the pending skill ends as well as the slow-down itself. A
        // leftover SceneSpeedUpCancel would otherwise set SpeedUp back to 1 and start the halted
        // field moving.
        CancelInvoke();
    }

    public void OnEventBallInactive(Ball ball)
    {
        CurrentCount += 1;
        // CurrentCount counts planets that have left the field. EndlessAdditionPart raises
        // TotalBallCount for the planets it adds, which moves this end further away.
        if (CurrentCount == TotalBallCount && bRunning)
        {
            if (IsEndless) SendCountEndless();
            else SendCountMission(isTimeOut: false);
            Running = false;
            CancelInvoke(TimeDown);
        }
        BallList.Remove(ball);
        GameObject.Destroy(ball.GameObject);
    }

    // ---- count replies ----

    public void OnNetCountMission(Response response)
    {
        if (!response.TryParse<ResponseCountMission>(out var parsed)) return;
        var reply = parsed ?? new ResponseCountMission();
        // The run is closed and the settlement shown before the error check, so a refused count
        // still takes the player out of the level.
        EndOfRun("ResponseCountMission");
        UIRoot.Instance?.ShowSettlementUI(reply.showItem, reply.isSuccess);
        if (!CountReplyUsable(reply.errorId, "ResponseCountMission") || !reply.isSuccess) return;
        var player = PlayerData.Instance!;
        if (player.Role != null) player.Role.lv = reply.lv;
        player.Exp = reply.exp;
        // Progress only moves forward: a role at mission 7 that replays an earlier level and gets
        // 5 back stays at 7.
        if (LevelTables.Instance.GetItem(player.CurrentLevelID) != null && player.Role != null && player.Role.missionId < reply.missionId)
        {
            player.Role.missionId = reply.missionId;
            UIRoot.Instance?.SelectGameTypePanel?.Refresh();
        }
        ApplyRewards(player, reply.item);
    }

    public void OnNetCountEndless(Response response)
    {
        if (!response.TryParse<ResponseCountEndless>(out var parsed)) return;
        var reply = parsed ?? new ResponseCountEndless();
        EndOfRun("OnNetCountEndless");
        UIRoot.Instance?.ShowSettlementUI(reply.showItem, true);
        if (!CountReplyUsable(reply.errorId, "OnNetCountEndless")) return;
        var player = PlayerData.Instance!;
        if (player.Role != null) player.Role.lv = reply.lv;
        player.Exp = reply.exp;
        ApplyRewards(player, reply.item);
    }

    void EndOfRun(string log)
    {
        if (Asset.Exist) Asset.Instance.ClearAssetPool();
        SceneObject.Pause = true;
        SceneObject.SpeedAddition = 0;
        Running = false;
        Log.Info(log);
    }

    /// <summary>A refused count carries no level, exp or rewards: its zeros must not overwrite the role.</summary>
    static bool CountReplyUsable(int errorId, string what)
    {
        if (errorId != 0)
        {
            Log.Warn($"{what}: error {errorId}; nothing applied");
            return false;
        }
        // A missing player also makes the reply unusable, which is why both callers may use
        // PlayerData.Instance without a null check afterwards.
        return PlayerData.Instance != null;
    }

    /// <summary>The reply carries new totals; the player model files each item in its own section.</summary>
    static void ApplyRewards(PlayerData player, List<Item> items)
    {
        player.UpdateBag(items);
        EventDispatcher.TriggerEvent(EventDispatcherType.UpdateGold);
    }

    // ---- every frame: long-jump sweep, then the tutorial ----

    protected override void Update()
    {
        if (toyController != null && toyController.longJump) SweepLongJump(toyController);
        if (PlayerData.Instance is { playerSet.NewBie: true } player) TutorialStep(player.playerSet);
    }

    /// <summary>Planets the toy passes over during a hop or long jump are credited as if landed on.</summary>
    void SweepLongJump(ToyController toy)
    {
        float from = toy.longJumpStartX, to = toy.Transform.Position.X;
        // The sweep works in either direction and leaves out both ends: for a jump from x = 1 with
        // the toy now at 4, a planet at 2.5 is passed and one at exactly 1 is not.
        float lo = MathF.Min(from, to), hi = MathF.Max(from, to);
        // Loops over a copy, so a planet leaving BallList during the credits does not break the
        // enumeration.
        foreach (var ball in BallList.ToArray())
        {
            float x = ball.Transform.Position.X;
            if (!(x > lo && x < hi)) continue;
            // Planets already picked and small ones earn no score here, yet Gain is still called
            // on them below.
            if (!ball.Picked && !ball.isSmall)
            {
                PlayerData.Instance?.GainScore(ball.Score);
                CheckSpeedTier();
                // Recorded before CheckComplete, because the count request sent at a reached goal
                // copies this list. A doubled planet is entered twice.
                toy.listBallRecord.Add(ball.index);
                if (ball.bDouble) toy.listBallRecord.Add(ball.index);
                toy.CheckComplete();
            }
            ball.Gain();
        }
    }

    public void OnEventRoleGainScore() => CheckSpeedTier();

    /// <summary>Endless runs only: the highest threshold the score is above picks the speed of planets yet to hatch.</summary>
    void CheckSpeedTier()
    {
        var p = PlayerData.Instance;
        if (p == null || p.levelType != PlayerData.LevelType.Endless) return;
        int s = p.CurrentScore;
        // Tested from the top down with strict comparisons. If increase_1 is 100 and increase_2 is
        // 200, a score of 200 still gets the first speed and 201 the second; at 100 or less
        // nothing changes.
        float? speed = s > p.increase_5 ? p.increase_s_5
            : s > p.increase_4 ? p.increase_s_4
            : s > p.increase_3 ? p.increase_s_3
            : s > p.increase_2 ? p.increase_s_2
            : s > p.increase_1 ? p.increase_s_1
            : null;
        if (speed == null) return;
        // FixedUpdate puts this speed on an egg as it hatches. The spawnTime already stored in the
        // egg is not recalculated.
        BallSpeedUp = speed.Value;
        bBallSpeedup = true;
    }

    public const string TutorialTapText = "点击星球，进行跳跃";
    public const string TutorialDistanceText = "在星球上角色不会掉下，跳跃距离是固定的，看准距离，准确跳跃。";

    void TutorialStep(PlayerSet set)
    {
        // Only phases 0, 3 and 6 are waited on here; the steps between them are advanced
        // elsewhere. The phase is raised as soon as its condition holds, so the stop fires once
        // and not again on the next frame.
        switch (set.NewBieLevelPhase)
        {
            case 0 when BallList.Count > 0 && toyController != null
                        && MathF.Abs(BallList[0].Transform.Position.X - toyController.Transform.Position.X) <= 0.5f:
                set.NewBieLevelPhase = 1;
                SceneObject.Pause = true;
                EventDispatcher.TriggerEvent(EventDispatcherType.NewBiePhase1, BallList[0].Transform.Position, TutorialTapText);
                break;
            case 3 when BallList.Count >= 2 && HopApart(BallList[1], BallList[0]):
                set.NewBieLevelPhase = 4;
                SceneObject.Pause = true;
                EventDispatcher.TriggerEvent(EventDispatcherType.NewBiePhase1, BallList[1].Transform.Position, TutorialDistanceText);
                break;
            case 6 when BallList.Count >= 3 && HopApart(BallList[1], BallList[2]):
                set.NewBieLevelPhase = 7;
                SceneObject.Pause = true;
                break;
        }
    }

    static bool HopApart(Ball a, Ball b)
    {
        // A gap counts as one hop when it is strictly between 2.5 and 3.5 units.
        float d = Vector3.Distance(a.GetPosition(), b.GetPosition());
        return d > 2.5f && d < 3.5f;
    }

    public void OnEventCancelCheckBallDistance()
    {
        foreach (var ball in BallList) ball.isFrozen = false;
    }

    // ---- exit and restart ----

    public void OnEventExitLevel()
    {
        RunningTime = 0;
        Running = false;
        if (toyController != null)
        {
            GameObject.Destroy(toyController.GameObject);
            toyController = null;
        }
        else Log.Error("toyController error!");
        foreach (var ball in BallList) GameObject.Destroy(ball.GameObject);
        BallList.Clear();
        // Planets on the field are in BallList and waiting ones in listBallEgg, so both lists have
        // to be emptied.
        ClearBallSpawn();
        SceneObject.Pause = true;
        SceneObject.SpeedUp = 1;
        CancelInvoke();
        // The explosion countdown, the endless additions and a waiting build belong to the run being left.
        StopAllCoroutines();
        _building = false;
    }

    /// <summary>The exit control's confirmation.</summary>
    public void SureExitLevel()
    {
        CancelInvoke();
        // The cancelled calls include CancelBottom, which normally clears this flag. Left set, it
        // would make OnEventBallBottom ignore bottom planets.
        bBottom = false;
        SceneObject.SpeedUp = 1;
        SceneObject.Pause = true;
        if (PlayerData.Instance is { } player) player.playerSet.NewBie = false;
        EventDispatcher.TriggerEvent(EventDispatcherType.ExitLevel);
    }

    public void OnEventRestartLevel()
    {
        RunningTime = 0;
        SceneObject.SpeedUp = 1;
        SceneObject.Pause = false;
        EndlessAdditionTime = 0;
        // This sets Pause to true again, so the game is paused when the begin request goes out.
        OnEventExitLevel();
        if (!IsEndless) Send(new RequestBeginMission { missionId = LevelId });
        else
        {
            Running = false;
            Send(new RequestBeginEndless { endlessId = LevelId, type = 1 });
        }
    }
}
