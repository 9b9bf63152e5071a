/*
 * Follows a run of the level controller from the begin reply to its end by goal, clock or last
 * planet, and on to exit and restart. Tests start a LevelRig, begin a numbered or endless run,
 * move time with Host.Advance or raise an event, then look at the requests the fake link received.
 * The recurring rule is that one run sends one count request, whatever else happens after it has
 * ended. Level times, recovery time and goals come from the rig's tables, and shared state such as
 * SceneObject.Pause is set by hand where a test depends on it.
 */
using Engine;
using protocol;

namespace Client.Tests.Levels;

/// <summary>The level controller's begin replies, its clock and the three ends of a run.</summary>
public class LevelRunTests
{
    /// <summary>
    /// Commands of the two count requests, used to pick them out of the sent frames.
    /// </summary>
    const int CountMission = 1011, CountEndless = 1013;

    [Fact]
    public void A_ten_second_level_times_out_on_the_tenth_tick_and_paused_seconds_do_not_count()
    {
        using var rig = new LevelRig().Start();
        rig.BeginLevel(2, LevelRig.Planet(20, 3));
        // The count stands at 1 before any whole second has passed, so every later Advance(n) adds
        // n: four seconds lead to 5, four more to 9, and one more to the tenth and last.
        Assert.True(rig.Host.StepUntil(() => rig.Game.RunningTime == 1), "no first tick");   // comes as the timer starts

        rig.Host.Advance(4);                                     // ticks 2..5
        SceneObject.Pause = true;
        rig.Host.Advance(3);                                     // three paused ticks: nothing counted
        SceneObject.Pause = false;
        Assert.Equal(5, rig.Game.RunningTime);
        rig.Host.Advance(4);                                     // ticks 6..9
        Assert.Empty(rig.Sent<RequestCountMission>(CountMission));
        Assert.True(rig.Game.Running);

        rig.Host.Advance(1);                                     // tick 10
        var sent = Assert.Single(rig.Sent<RequestCountMission>(CountMission));
        Assert.True(sent.isTimeOut);
        Assert.Equal(2, sent.missionId);
        Assert.False(rig.Game.Running);
        Assert.All(rig.Display.rateBar.Concat(rig.Display.psBar), g => Assert.False(g.ActiveSelf));   // the time bar cleared
        // The clock is back at zero once the run has ended.
        Assert.Equal(0, rig.Game.RunningTime);
    }

    [Fact]
    public void An_endless_time_out_reports_the_seconds_played_and_the_score()
    {
        using var rig = new LevelRig().Start();
        rig.BeginEndless(1, LevelRig.Planet(30, 3));
        // Shortens the table's 60 s. Time then moves on past the limit, yet the report has to say
        // 4, the seconds of the run and not of the wait.
        rig.Game.TotalTime = 4;
        rig.Player.CurrentScore = 77;
        rig.Host.Advance(6);
        var sent = Assert.Single(rig.Sent<RequestCountEndless>(CountEndless));
        Assert.Equal(4, sent.totalTime);
        Assert.Equal(77, sent.totalIntegral);
        Assert.Equal(1, sent.endlessId);
    }

    /// <summary>
    /// Each of the three ends comes first once; the two after it reach a run that is already over.
    /// </summary>
    public static TheoryData<string> EndOrders => new() { "goal,time,last", "last,goal,time", "time,last,goal" };

    [Theory]
    [MemberData(nameof(EndOrders))]
    public void Exactly_one_count_request_goes_out_whichever_end_comes_first(string order)
    {
        using var rig = new LevelRig().Start();
        // Level 2 is used because its 10 s clock can run out within the test; its single planet is
        // also the last one.
        rig.BeginLevel(2, LevelRig.Planet(-2, 3));
        var planet = rig.Game.BallList[0];
        planet.isFrozen = true;                                  // it stays on the field until told to leave
        var first = order.Split(',')[0];
        foreach (var end in order.Split(','))
        {
            switch (end)
            {
                case "goal": EventDispatcher.TriggerEvent(EventDispatcherType.LevelComplete); break;
                // Eleven seconds pass the ten-second limit with one to spare.
                case "time": rig.Host.Advance(11); break;
                case "last": EventDispatcher.TriggerEvent(EventDispatcherType.BallInactive, planet); break;
            }
        }
        var sent = Assert.Single(rig.Sent<RequestCountMission>(CountMission));
        // The request is sent by the first end, so it is marked as timed out in the order that
        // starts with time and in no other.
        Assert.Equal(first == "time", sent.isTimeOut);
    }

    [Fact]
    public void The_goal_sends_the_landing_record_then_empties_it_and_slows_the_field_to_a_halt()
    {
        using var rig = new LevelRig().Start();
        rig.BeginLevel(1, LevelRig.Planet(-2, 3));
        // The values show the record going out as it stands: the repeated 0 and the -1 must arrive
        // unfiltered and in order.
        rig.Toy!.listBallRecord.AddRange([0, 0, -1]);
        // A known starting factor, so that the samples below can be compared with plain powers of
        // 0.7.
        SceneObject.SpeedUp = 1;
        EventDispatcher.TriggerEvent(EventDispatcherType.LevelComplete);
        var sent = Assert.Single(rig.Sent<RequestCountMission>(CountMission));
        Assert.False(sent.isTimeOut);
        Assert.Equal([0, 0, -1], sent.ballIds!);
        Assert.Empty(rig.Toy.listBallRecord);

        var factors = new List<float>();
        for (int i = 0; i < 8; i++)
        {
            rig.Host.Step();                                     // the first step comes at once, then every 0.2 s
            factors.Add(SceneObject.SpeedUp);
            // Together with the one frame stepped above this makes 0.2 s a round, so each sample
            // catches exactly one slowing step.
            rig.Host.Advance(0.2 - Time.DeltaTime);
        }
        // Six samples follow 0.7, 0.49, 0.343, 0.2401, 0.168 and 0.118, all still above 0.1; the
        // seventh would fall below it and becomes 0.
        float expected = 1;
        for (int i = 0; i < 6; i++)
        {
            expected *= 0.7f;
            Assert.Equal(expected, factors[i], 4);
        }
        Assert.Equal(0, factors[6]);                             // 0.7^7 ≈ 0.082 < 0.1
        Assert.Equal(0, factors[7]);
        Assert.False(rig.Game.IsInvoking());                     // every timer stopped
    }

    [Fact]
    public void The_last_planet_leaving_ends_an_endless_run_with_its_seconds()
    {
        using var rig = new LevelRig().Start();
        rig.BeginEndless(1, LevelRig.Planet(-2, 3), LevelRig.Planet(-1, 3));
        rig.Host.Advance(2.5);
        EventDispatcher.TriggerEvent(EventDispatcherType.BallInactive, rig.Game.BallList[0]);
        Assert.Empty(rig.Sent<RequestCountEndless>(CountEndless));
        // Index 0 is now the other planet, because the first event took its planet off the list.
        // This one empties the field and ends the run.
        EventDispatcher.TriggerEvent(EventDispatcherType.BallInactive, rig.Game.BallList[0]);
        var sent = Assert.Single(rig.Sent<RequestCountEndless>(CountEndless));
        Assert.Equal((int)rig.Game.RunningTime, sent.totalTime);
        Assert.Empty(rig.Game.BallList);
        Assert.False(rig.Game.Running);
    }

    [Fact]
    public void A_level_begin_reply_is_ignored_while_a_run_is_live_or_a_build_waits_but_endless_additions_are_not()
    {
        using var rig = new LevelRig().Start();
        // The reply is sent by hand and not through BeginLevel, which would step until the build
        // was done and so miss the waiting state.
        rig.Player.CurrentLevelID = 1;
        var reply = new ResponseBeginMission();
        reply.bigBall.Add(LevelRig.Planet(-2, 3));
        rig.Game.OnNetEnterLevel(LevelRig.Reply(2010, reply));
        Assert.True(rig.Game.IsBuilding);                        // waiting for the planet's icon
        rig.Game.OnNetEnterLevel(LevelRig.Reply(2010, reply));   // a second build would make a second toy
        Assert.True(rig.Host.StepUntil(() => rig.Game.Running));
        // Extra frames, so that a second build would have had time to show a second planet or toy.
        rig.Host.Step(3);
        Assert.Single(rig.Game.BallList);
        Assert.Single(Runtime.RootObjects, o => o.Name == "Toy");

        rig.Game.OnNetEnterLevel(LevelRig.Reply(2010, reply));   // live run
        Assert.Single(rig.Game.BallList);

        // Type 2 adds planets to a live run, where type 1 begins one. The new planet raises the
        // total to 2 and waits among the eggs.
        var more = new ResponseBeginEndless { type = 2 };
        more.bigBall.Add(LevelRig.Planet(5, 3));
        rig.Game.OnNetEnterEndlessLevel(LevelRig.Reply(2012, more));
        Assert.Equal(2, rig.Game.TotalBallCount);
        Assert.Single(rig.Game.listBallEgg);
    }

    [Fact]
    public void A_refused_begin_shows_the_level_selection_and_the_tip_and_keeps_the_state()
    {
        using var rig = new LevelRig().Start();
        SceneObject.Pause = true;
        // The reply carries both an error and an action of 1; the stamina check below shows that
        // the action is not applied when the begin is refused.
        rig.Game.OnNetEnterLevel(LevelRig.Reply(2010, new ResponseBeginMission { errorId = 5, action = 1 }));
        Assert.True(rig.Modes.GameObject.ActiveSelf);
        Assert.False(rig.Display.GameObject.ActiveSelf);
        Assert.Equal(["体力不足"], rig.TipTexts);
        Assert.Contains("OnNetEnterLevel Error:5", rig.Logged);
        Assert.Null(rig.Game.mSceneInfo);
        Assert.False(rig.Game.IsBuilding);
        Assert.NotEqual(1, rig.Player.Physical);

        rig.BeginEndless(1, LevelRig.Planet(30, 3));
        rig.Game.OnNetEnterEndlessLevel(LevelRig.Reply(2012, new ResponseBeginEndless { type = 2, errorId = 9 }));
        // The one tip is still that of the first refusal; the second adds none.
        Assert.Single(rig.TipTexts);                             // more planets refused: the run goes on
        Assert.True(rig.Display.GameObject.ActiveSelf);
        Assert.True(rig.Game.Running);
    }

    [Fact]
    public void The_stamina_timer_restarts_one_recovery_and_five_seconds_after_the_servers_stamp()
    {
        using var rig = new LevelRig().Start();
        rig.Player.CurrentLevelID = 1;
        // Server time and the reply's stamp are equal, so no recovery time has passed yet. With
        // recovery_time 300 from the rig the next point is due 305 s later, and 42 is below the
        // maximum of 100, which leaves room for it.
        ServerClock.Instance.serverTimeStamp = 1700000000000;
        rig.Game.OnNetEnterLevel(LevelRig.Reply(2010, new ResponseBeginMission { action = 42, actionStamp = "1700000000000" }));
        Assert.Equal(42, rig.Player.Physical);
        // 303 s in total, just short of the due time; the 3 s added next bring it to 306, just
        // past it.
        rig.Host.Advance(300 + 5 - 2);                           // whole seconds, the device clock having moved a little
        Assert.Equal(42, rig.Player.Physical);
        rig.Host.Advance(3);
        Assert.Equal(43, rig.Player.Physical);                   // the next point came about 305 s after the stamp
    }

    [Fact]
    public void A_level_without_planets_builds_at_once_and_still_ends_by_its_clock()
    {
        using var rig = new LevelRig().Start();
        rig.Player.CurrentLevelID = 2;
        // Called directly so that the next line can check the state before any frame has run.
        rig.Game.OnNetEnterLevel(LevelRig.Reply(2010, new ResponseBeginMission()));
        Assert.True(rig.Game.Running);                           // nothing to preload: no frame to wait
        Assert.Equal(0, rig.Game.TotalBallCount);
        Assert.Equal(10, rig.Game.TotalTime);
        rig.Host.Advance(10);
        Assert.Single(rig.Sent<RequestCountMission>(CountMission));
    }

    [Fact]
    public void Exit_clears_the_run_and_stops_its_routines_and_restart_asks_for_the_same_level()
    {
        using var rig = new LevelRig().Start();
        rig.BeginEndless(1, LevelRig.Planet(-2, 3), LevelRig.Planet(30, 3));
        var more = new ResponseBeginEndless { type = 2 };
        // Five planets at 0.3 s each keep the adding routine busy for over a second. Right after
        // the call the eggs are the planet at 30 and the first of the five.
        for (int i = 0; i < 5; i++) more.bigBall.Add(LevelRig.Planet(10 + i, 3));
        rig.Game.OnNetEnterEndlessLevel(LevelRig.Reply(2012, more));   // paced 0.3 s a planet
        Assert.Equal(2, rig.Game.listBallEgg.Count);

        EventDispatcher.TriggerEvent(EventDispatcherType.RestartLevel);
        Assert.Null(rig.Toy);
        Assert.Empty(rig.Game.BallList);
        Assert.Empty(rig.Game.listBallEgg);
        Assert.True(SceneObject.Pause);
        Assert.False(rig.Game.Running);
        var again = Assert.Single(rig.Sent<RequestBeginEndless>(1012));
        Assert.Equal((1, 1), (again.type, again.endlessId));
        // Longer than the 1.5 s the five additions would take, so a routine still alive would have
        // left eggs behind.
        rig.Host.Advance(2);
        Assert.Empty(rig.Game.listBallEgg);                      // the addition routine ended with the run

        // The second restart runs with no toy, as the first one removed it. The controller logs
        // that and still sends the request, now the numbered one because the level type has
        // changed.
        rig.Player.levelType = PlayerData.LevelType.Normal;
        rig.Player.CurrentLevelID = 2;
        EventDispatcher.TriggerEvent(EventDispatcherType.RestartLevel);
        Assert.Contains("toyController error!", rig.Logged);
        Assert.Equal(2, Assert.Single(rig.Sent<RequestBeginMission>(1010)).missionId);
    }

    [Fact]
    public void Confirmed_exit_ends_the_tutorial_and_raises_the_exit()
    {
        using var rig = new LevelRig().Start();
        rig.BeginLevel(1, LevelRig.Planet(-2, 3));
        // Set after the level is built, because Start turns the tutorial off; the exit has to
        // clear it again.
        rig.Player.playerSet.NewBie = true;
        int exits = 0;
        EventDispatcher.AddEventListener(EventDispatcherType.ExitLevel, () => exits++);
        rig.Game.SureExitLevel();
        Assert.Equal(1, exits);
        Assert.False(rig.Player.playerSet.NewBie);
        Assert.Null(rig.Toy);
        Assert.True(SceneObject.Pause);
    }
}
