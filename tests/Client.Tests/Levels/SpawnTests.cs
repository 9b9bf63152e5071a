/*
 * Checks when planets enter the field and what state they carry in. A planet at or before the
 * spawn line is active as soon as the level begins; one beyond it waits as an egg whose due time
 * is its distance from the line divided by the ball speed. The game's spawn clock advances with
 * the physics steps, stops during a pause, and releases an egg once it has passed the due time.
 * Endless additions go through the same egg list, but their due times are counted differently from
 * those of the opening planets.
 */
using System.Numerics;
using Engine;
using protocol;

namespace Client.Tests.Levels;

/// <summary>Placing and hatching planets, the effects put on new planets, the time planet and endless additions.</summary>
public class SpawnTests
{
    /// <summary>
    /// The line has to be moved before the level begins, because the due times are worked out from
    /// it at that moment.
    /// </summary>
    static LevelRig WithSpawnLine(float x)
    {
        var rig = new LevelRig().Start();
        rig.Game.BallSpawnPosition!.Position = new Vector3(x, 0, 0);
        return rig;
    }

    [Fact]
    public void A_planet_on_the_spawn_line_is_active_at_once_and_one_beyond_hatches_when_the_clock_passes_its_time()
    {
        using var rig = WithSpawnLine(10);
        rig.BeginLevel(1, LevelRig.Planet(10, 3), LevelRig.Planet(14, 3));
        var first = rig.Game.BallList.Single();
        // The clock divided by the fixed step gives the number of steps already taken, and each
        // moved the planet by 2 units per second for one frame. The check so holds however many
        // steps the start of the level used up.
        Assert.Equal(10 - 2 * (rig.Game.SpawnTime / Time.FixedDeltaTime) * Time.DeltaTime, first.CenterPos.X, 3);
        var egg = Assert.Single(rig.Game.listBallEgg);
        Assert.Equal(2f, egg.spawnTime);                           // (14 - 10) / speed 2
        Assert.False(egg.ball.GameObject.ActiveSelf);
        // The waiting planet is parked on the spawn line at x = 10, not at its own 14; the
        // distance has been turned into time.
        Assert.Equal(10, egg.ball.Transform.Position.X);

        Assert.True(rig.Host.StepUntil(() => rig.Game.BallList.Count == 2, 120));
        Assert.True(rig.Game.SpawnTime > 2f);
        // One step earlier the clock had not yet passed 2 s, so the egg hatched at the first
        // chance.
        Assert.True(rig.Game.SpawnTime - Time.FixedDeltaTime <= 2f); // the first step past 2 s, not a later one
        Assert.Equal(10 - 2 * Time.DeltaTime, egg.ball.Transform.Position.X, 4); // from the spawn line, one frame on
        Assert.Empty(rig.Game.listBallEgg);
    }

    [Fact]
    public void No_egg_hatches_while_the_game_is_paused_however_long()
    {
        using var rig = WithSpawnLine(10);
        rig.BeginLevel(1, LevelRig.Planet(12, 3));
        SceneObject.Pause = true;
        float clock = rig.Game.SpawnTime;
        // The egg is due at (12 - 10) / 2 = 1 s, so 30 s would hatch it many times over if the
        // clock ran.
        rig.Host.Advance(30);
        Assert.Single(rig.Game.listBallEgg);
        Assert.Equal(clock, rig.Game.SpawnTime);
        SceneObject.Pause = false;
        // The remaining time is at most 1 s, or 30 frames; 40 leave some slack.
        Assert.True(rig.Host.StepUntil(() => rig.Game.listBallEgg.Count == 0, 40));
    }

    [Theory]
    [InlineData(1, true, 4f)]     // the first level's tutorial puts every planet at height 4
    [InlineData(2, true, 5.5f)]
    [InlineData(1, false, 5.5f)]
    public void Tutorial_heights(int level, bool newbie, float expected)
    {
        using var rig = new LevelRig().Start();
        rig.Player.playerSet.NewBie = newbie;
        rig.Player.playerSet.NewBieLevelPhase = 9;               // past its stops
        // One planet starts active and the other as an egg, so both ways of placing are checked
        // for the height.
        rig.BeginLevel(level, LevelRig.Planet(3, 5.5f), LevelRig.Planet(30, 5.5f));
        Assert.Equal(expected, rig.Game.BallList[0].CenterPos.Y);
        Assert.Equal(expected, rig.Game.listBallEgg[0].ball.CenterPos.Y);
    }

    [Fact]
    public void Planets_take_the_level_speed_their_order_and_the_scene_ring_colour()
    {
        using var rig = new LevelRig().Start();
        rig.BeginLevel(1, LevelRig.Planet(-2, 3), LevelRig.Planet(1, 3, fast: true));
        var (a, b) = (rig.Game.BallList[0], rig.Game.BallList[1]);
        // A fast planet runs at 3 where an ordinary one in this level runs at 2.
        Assert.Equal((2f, 3f), (a.mSpeed, b.mSpeed));
        Assert.Equal(("Ball:0", "Ball:1"), (a.Name, b.Name));
        // The sorting order follows the planet's place in the level, so a later planet is drawn
        // above an earlier one.
        Assert.Equal((0, 1), (a.ballBody.spRenderer.SortingOrder, b.ballBody.spRenderer.SortingOrder));
        Color.TryParseHex("#FFE08A", out var ring);
        Assert.Equal(ring, a.ballBody.InnerRing.Color);
        Assert.Same(rig.Game.Transform, a.Transform.Parent);
    }

    [Fact]
    public void A_planet_that_hatches_under_the_double_effect_is_worth_double_and_one_after_it_is_not()
    {
        using var rig = WithSpawnLine(10);
        // At 10.1 the first planet is just past the line and due after 0.1/2 = 0.05 s, which
        // leaves time to set the flag before it hatches. The second is due at 1.5 s, or 45 frames,
        // well after the flag is cleared.
        rig.BeginLevel(1, LevelRig.Planet(10.1f, 3, score: 5), LevelRig.Planet(13, 3, score: 5));
        rig.Game.bDouble = true;
        Assert.True(rig.Host.StepUntil(() => rig.Game.BallList.Count == 1, 10));
        Assert.Equal(10, rig.Game.BallList[0].Score);
        rig.Game.bDouble = false;
        Assert.True(rig.Host.StepUntil(() => rig.Game.BallList.Count == 2, 60));
        Assert.Equal(5, rig.Game.BallList[1].Score);
    }

    [Fact]
    public void New_planets_take_the_bottom_fade_and_bobbing_effects_in_force()
    {
        using var rig = WithSpawnLine(10);
        rig.BeginLevel(1, LevelRig.Planet(10.1f, 3));
        // The flags are set directly, with no skill involved, so nothing ends them while the egg
        // hatches.
        rig.Game.bBottom = rig.Game.bFloatRange = rig.Game.bAlpha = true;
        rig.Game.ballAlpha = 0.1f;
        Assert.True(rig.Host.StepUntil(() => rig.Game.BallList.Count == 1, 10));
        var ball = rig.Game.BallList[0];
        Assert.Equal(BALL_STAT.BOTTOM, ball.BallState);
        Assert.Equal(Ball.BOTTOM_Y, ball.Transform.Position.Y);
        Assert.True(ball.bIncreaseFloatRange);
        Assert.Equal(0.1f, ball.ballBody.spRenderer.Color.A);
    }

    [Theory]
    [InlineData(155f, false)]  // an egg due at 62 s still due after the run's end: time added, no more planets asked for
    [InlineData(20f, true)]
    public void The_time_planet_adds_time_and_asks_for_planets_only_when_the_eggs_come_in_time(float eggX, bool asks)
    {
        using var rig = WithSpawnLine(10);
        rig.BeginEndless(1, LevelRig.Planet(-2, 3), LevelRig.Planet(10 + eggX, 3));   // ball speed 2.5, run 60 s
        // The egg distances give 155/2.5 = 62 s and 20/2.5 = 8 s. The first is compared with the
        // 60 s left before the bonus: measured against the lengthened 70 s it would count as in
        // time.
        EventDispatcher.TriggerEvent(EventDispatcherType.TriggerTimeBall);
        Assert.Equal(70, rig.Game.TotalTime);
        // Only requests of type 2, which ask for more planets, are counted; other requests under
        // the same message number are ignored.
        Assert.Equal(asks ? 1 : 0, rig.Sent<RequestBeginEndless>(1012).Count(r => r.type == 2));
    }

    [Fact]
    public void An_egg_due_exactly_when_the_clock_reaches_its_time_waits_for_the_next_step()
    {
        using var rig = WithSpawnLine(10);
        rig.BeginLevel(1, LevelRig.Planet(-2, 3), LevelRig.Planet(30, 3));
        var egg = Assert.Single(rig.Game.listBallEgg);
        rig.Host.Step(3);
        // Taken from the live clock so that both sides go through the same float addition and can
        // be exactly equal; a due time worked out from a distance might miss by a rounding error.
        egg.spawnTime = rig.Game.SpawnTime + Time.FixedDeltaTime;   // the value the clock takes at the next step
        rig.Host.Step();
        Assert.Equal(egg.spawnTime, rig.Game.SpawnTime);
        Assert.Single(rig.Game.listBallEgg);                         // equal is not past
        rig.Host.Step();
        Assert.Empty(rig.Game.listBallEgg);
    }

    [Theory]
    [InlineData(125f, true)]   // due at 50 s, 30 s ahead of a clock at 20 s: in before the 60 s run ends
    [InlineData(175f, false)]  // due at 70 s: 50 s ahead, after the 40 s left
    public void The_time_planet_measures_the_eggs_lead_and_the_time_left_from_a_running_spawn_clock(float eggX, bool asks)
    {
        using var rig = WithSpawnLine(10);
        rig.BeginEndless(1, LevelRig.Planet(-2, 3), LevelRig.Planet(10 + eggX, 3));   // ball speed 2.5, run 60 s
        // 20 s take about 600 frames. By then the due time and the lead differ, so using one for
        // the other would give the wrong answer for the first case: 50 is more than the 40 s left,
        // while the true lead of 30 is less.
        Assert.True(rig.Host.StepUntil(() => rig.Game.SpawnTime >= 20, 700));
        Assert.Single(rig.Game.listBallEgg);
        EventDispatcher.TriggerEvent(EventDispatcherType.TriggerTimeBall);
        Assert.Equal(asks ? 1 : 0, rig.Sent<RequestBeginEndless>(1012).Count(r => r.type == 2));
    }

    [Fact]
    public void A_time_planet_in_a_numbered_level_only_plays_its_sound()
    {
        using var rig = new LevelRig().Start();
        rig.BeginLevel(1, LevelRig.Planet(-2, 3));
        EventDispatcher.TriggerEvent(EventDispatcherType.TriggerTimeBall);
        // The level's time stays at 60 and nothing is sent; the bonus belongs to endless runs.
        Assert.Equal(60, rig.Game.TotalTime);
        Assert.Empty(rig.Sent<RequestBeginEndless>(1012));
        Assert.Equal(PlayerData.LevelType.Normal, rig.Player.levelType);
    }

    [Fact]
    public void An_addition_with_no_eggs_counts_from_the_spawn_clock_start_and_late_planets_hatch_at_the_next_step()
    {
        using var rig = WithSpawnLine(10);
        rig.BeginEndless(1, LevelRig.Planet(-2, 3));
        rig.Host.Advance(2);
        var more = new ResponseBeginEndless { type = 2 };
        // For an addition the whole x is divided by the speed, without taking off the spawn line:
        // 2.5/2.5 = 1 s and 25/2.5 = 10 s.
        more.bigBall.Add(LevelRig.Planet(2.5f, 3));    // due at 1 s: already passed
        more.bigBall.Add(LevelRig.Planet(25, 3));      // due at 10 s
        rig.Game.OnNetEnterEndlessLevel(LevelRig.Reply(2012, more));
        // The total rises by the whole batch at once, although only the first of the two planets
        // is in the egg list so far. The second turns up there within the next 0.3 s.
        Assert.Equal(3, rig.Game.TotalBallCount);
        var first = Assert.Single(rig.Game.listBallEgg);
        Assert.Equal(1f, first.spawnTime);
        // The number in the name comes from the running total, while index restarts at 0 within
        // the batch.
        Assert.Equal("Ball:3", first.ball.Name);
        Assert.Equal(0, first.ball.index);
        rig.Host.Step();
        Assert.Equal(2, rig.Game.BallList.Count);     // hatched at the next physics step
        rig.Host.Advance(0.3);
        Assert.Equal(10f, Assert.Single(rig.Game.listBallEgg).spawnTime);
    }

    [Fact]
    public void An_addition_batch_queues_behind_the_latest_pending_egg()
    {
        using var rig = WithSpawnLine(10);
        rig.BeginEndless(1, LevelRig.Planet(-2, 3), LevelRig.Planet(35, 3));   // egg due at 10 s
        var more = new ResponseBeginEndless { type = 2 };
        more.bigBall.Add(LevelRig.Planet(5, 3));
        rig.Game.OnNetEnterEndlessLevel(LevelRig.Reply(2012, more));
        // The pending egg is due at (35 - 10) / 2.5 = 10 s, and the addition's own 5/2.5 = 2 s is
        // counted from there, which gives 12 s.
        Assert.Equal(12f, rig.Game.listBallEgg[^1].spawnTime);
    }
}
