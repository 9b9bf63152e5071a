/*
 * Drives the game's own toy over planets that stand still, through taps, long jumps, pauses and
 * edges, and checks its state, score, combo and planet record. A ToyField sets up each level;
 * StandOn places the toy without scoring, Tap starts a jump at once, and the host's Step or
 * Advance carries it to its landing. Short distances become a hop along a tweened path, others a
 * fall, and a tap from the ground a physics jump. ToyTests looks at the outcomes, while
 * ToyPathTests compares the path points and the launch speed.
 */
using System.Numerics;
using Engine;

namespace Client.Tests.Levels;

/// <summary>The toy on a still field: hops and falls, physics landings, combo and record, edges, long jumps, steering, pause.</summary>
public class ToyTests
{
    /// <summary>
    /// Read afresh on each use, because the camera's bounds move when it zooms. At rest they are
    /// -7.4 and 7.4.
    /// </summary>
    static float Back => ConstrainedCamera.RestrictBackPosition.X;
    static float Front => ConstrainedCamera.RestrictFrontPosition.X;

    [Theory]
    [InlineData(2.5f, false)]   // both bounds excluded: a fall
    [InlineData(3.0f, true)]
    [InlineData(3.5f, false)]
    public void A_tap_from_a_planet_hops_only_strictly_between_2_5_and_3_5(float distance, bool hop)
    {
        using var field = new ToyField((-2, 3), (-2 + distance, 3));
        field.StandOn(0);
        field.Tap(1);

        // The tap decides between hop and fall at once, before any frame runs. It also moves the
        // planet being left from goAttach to preAttach.
        Assert.True(field.Toy.fakeJumpSequence);
        Assert.Equal(hop, field.Toy.longJump);
        Assert.Equal(!hop, field.Toy.isDownfall);
        Assert.Null(field.Toy.goAttach);
        Assert.Same(field.Ball(0).ballBody.GameObject, field.Toy.preAttach);

        field.Host.Advance(0.5);
        if (hop)
        {
            // The hop passes over its target's x just before it lands: the sweep credits it then, so the landing scores nothing more.
            Assert.True(field.StandsOn(1));
            Assert.Equal(new[] { 1 }, field.Toy.listBallRecord);
            Assert.Equal(10, field.Player.CurrentScore);
            Assert.Equal(1, field.Toy.ComboCount);
        }
        else
        {
            // The fall ends on the ground: a combo break, and with no avatar to play "drop" the toy runs on at once.
            Assert.Equal(ACTION_STATE.WALK, field.Toy.ActionState);
            Assert.False(field.Toy.isDownfall);
            Assert.Equal(new[] { -1 }, field.Toy.listBallRecord);
            Assert.True(field.Host.StepUntil(() => field.Toy.controller!.IsGrounded, 60));
            Assert.Equal(LevelStage.GroundTop, field.Toy.Transform.Position.Y, 1);
        }
    }

    [Fact]
    public void Landings_count_the_combo_and_record_the_planets_and_a_break_records_minus_one()
    {
        // The first planet hangs at x = -4.4, right above the place where SettleOnGround leaves
        // the toy (-7.4 + 3), so the jump from the ground can reach it. The next two are 3 apart,
        // within hop range, and the last is 4.9 further on, out of range.
        using var field = new ToyField((-4.4f, 2.9f), (-1.4f, 2.9f), (1.6f, 2.9f), (6.5f, 2.9f));
        field.SettleOnGround();
        field.Tap(0);                                            // a physics jump from the ground
        Assert.True(field.Host.StepUntil(() => field.StandsOn(0), 60), "the jump from the ground never landed");
        Assert.DoesNotContain("RoleGainScore", field.Heard);     // a physics landing raises none
        field.Tap(1);
        field.Host.Advance(0.4);
        field.Tap(2);
        field.Host.Advance(0.4);
        Assert.True(field.StandsOn(2));
        Assert.Equal(3, field.Toy.ComboCount);
        // The combo event carries the count before the landing is added, so it lags one behind
        // ComboCount: three landings send 0, 1, 2 and leave the count at 3.
        Assert.Equal(new[] { 0, 1, 2 }, field.Combos);             // each landing shows the count before it
        Assert.Equal(new[] { 0, 1, 2 }, field.Toy.listBallRecord);
        Assert.Equal(30, field.Player.CurrentScore);

        field.Tap(3);                                            // 4.9 away: a fall
        field.Host.Advance(0.5);
        Assert.Equal(0, field.Toy.ComboCount);
        Assert.Equal(new[] { 0, 1, 2, -1 }, field.Toy.listBallRecord);
        Assert.Equal(0, field.Combos[^1]);
    }

    [Fact]
    public void A_double_planet_is_recorded_twice_a_shrunken_one_not_at_all_and_the_toy_slides_off_it()
    {
        // Both gaps are 3, so both taps are hops and only the planets' flags make the results
        // differ. The double planet gives two records and 2 * 10 points.
        using var field = new ToyField((-2, 3), (1, 3), (4, 3));
        field.StandOn(0);
        field.Ball(1).bDouble = true;
        field.Tap(1);
        field.Host.Advance(0.4);
        Assert.Equal(new[] { 1, 1 }, field.Toy.listBallRecord);
        Assert.Equal(20, field.Player.CurrentScore);

        field.Ball(2).isSmall = true;
        field.Tap(2);
        field.Host.Advance(0.4);
        // The first 0 comes from the double planet, the 1 from landing on the shrunken one, and
        // the last 0 from the break as the toy slides off. That break also adds the -1 to the
        // record.
        Assert.Equal(new[] { 0, 1, 0 }, field.Combos);             // the landing counts, then sliding off breaks
        Assert.Equal(20, field.Player.CurrentScore);              // no score, no record
        Assert.Equal(ACTION_STATE.DROP | ACTION_STATE.WALK, field.Toy.ActionState);
        Assert.Null(field.Toy.goAttach);
        Assert.Equal(new[] { 1, 1, -1 }, field.Toy.listBallRecord);
    }

    [Fact]
    public void A_hop_onto_a_picked_planet_counts_the_combo_and_the_skill_but_no_score()
    {
        using var field = new ToyField((-2, 3), (1, 3));
        field.StandOn(0);
        // Gain marks the planet as picked before the hop. The skill is set after that call and the
        // score read after it too, so the changes checked below come from the hop alone.
        field.Ball(1).Gain();
        field.Ball(1).skill_id = 1003;
        int before = field.Player.CurrentScore;
        field.Tap(1);
        field.Host.Advance(0.4);
        Assert.True(field.StandsOn(1));
        Assert.Equal(1, field.Toy.ComboCount);
        Assert.Empty(field.Toy.listBallRecord);
        Assert.Equal(before, field.Player.CurrentScore);
        Assert.True(field.Rig.Game.bDouble);                      // skill 1003 applied
    }

    [Fact]
    public void A_hop_whose_target_has_gone_ends_on_nothing()
    {
        using var field = new ToyField((-2, 3), (1, 3));
        field.StandOn(0);
        field.Tap(1);
        // The planet is kept in a local because Ball(1) looks it up in BallList and would throw
        // once it has been removed.
        var target = field.Ball(1);
        field.Rig.Game.BallList.Remove(target);
        GameObject.Destroy(target.GameObject);
        field.Host.Advance(0.4);
        Assert.Equal(ACTION_STATE.WALK, field.Toy.ActionState);
        Assert.Null(field.Toy.futureBall);
        Assert.False(field.Toy.fakeJumpSequence);
        Assert.Empty(field.Toy.listBallRecord);
        Assert.Equal(0, field.Toy.ComboCount);
    }

    [Fact]
    public void The_first_levels_guide_moves_on_at_physics_and_hop_landings()
    {
        using var field = new ToyField((-2, 3), (1, 3));
        field.Player.playerSet.NewBie = true;
        field.Player.playerSet.NewBieLevelPhase = 5;
        field.StandOn(0);
        // The jump event is raised directly instead of tapping, so the guide is still in phase 5
        // when the toy lands and the landing itself moves it on to 6.
        EventDispatcher.TriggerEvent(EventDispatcherType.JumpToBall, field.Ball(1));   // as the tap of phase 4 left it
        field.Host.Advance(0.4);
        Assert.True(field.StandsOn(1));
        Assert.Equal(6, field.Player.playerSet.NewBieLevelPhase);
        Assert.Contains("CancelNewBieTip", field.Heard);
    }

    [Fact]
    public void A_toy_on_a_planet_at_the_back_edge_is_pushed_off_and_lands_on_the_ground()
    {
        using var field = new ToyField((-2, 3));
        field.StandOn(0);
        var ball = field.Ball(0);
        // Half a unit inside the back bound, at x = -6.9 with the camera at rest, is close enough
        // for the next frame step to push the toy off.
        ball.CenterPos = ball.Transform.Position = new Vector3(Back + 0.5f, 3, 0);
        field.Host.Step();
        Assert.Equal(ACTION_STATE.DROP | ACTION_STATE.JUMP, field.Toy.ActionState);
        // 330 degrees points forward and 30 degrees below the horizontal, so the toy leaves the
        // edge downwards.
        Assert.Equal(330, field.Toy.jumpAngle);
        Assert.Same(ball.ballBody.GameObject, field.Toy.preAttach);
        Assert.Equal(new[] { -1 }, field.Toy.listBallRecord);
        Assert.Equal(BALL_STAT.GOUP, ball.BallState);

        Assert.True(field.Host.StepUntil(() => field.Toy.ActionState == ACTION_STATE.WALK, 90), "the pushed toy never landed");
        // The push and the landing on the ground each count as a break, which is why -1 is
        // recorded twice for one fall.
        Assert.Equal(new[] { -1, -1 }, field.Toy.listBallRecord);   // the ground landing breaks again
        field.Host.Step(40);
        Assert.True(field.Toy.Transform.Position.X >= Back + 3 - 1e-4f);   // on the ground never left of back + 3
    }

    [Fact]
    public void No_toy_stands_right_of_front_minus_one_except_on_a_path_or_paused()
    {
        using var field = new ToyField((-2, 3));
        // The toy starts beyond the limit, at x = 9.4. While paused it stays there; the first step
        // after the pause brings it back to Front - 1 = 6.4.
        field.Toy.Transform.Position = new Vector3(Front + 2, LevelStage.GroundTop, 0);
        SceneObject.Pause = true;
        field.Host.Step();
        Assert.Equal(Front + 2, field.Toy.Transform.Position.X);
        SceneObject.Pause = false;
        field.Host.Step();
        Assert.Equal(Front - 1, field.Toy.Transform.Position.X, 3);
    }

    [Fact]
    public void A_long_jump_spends_one_leaves_at_45_degrees_and_credits_the_planets_it_passes()
    {
        using var field = new ToyField(new[] { LevelRig.Planet(-2, 3), LevelRig.Planet(0, 3), LevelRig.Planet(2, 3) }, longJumps: 1);
        var left = new List<int>();
        // The listener is added after the field is built, so the list holds just what the clicks
        // below raise: the number of long jumps left.
        EventDispatcher.AddEventListener<int>(EventDispatcherType.DisplayLongJump, n => left.Add(n));
        field.StandOn(0);
        field.Rig.Display.OnBigJumpClick();
        Assert.Equal(new[] { 0 }, left);
        Assert.Equal(45, field.Toy.jumpAngle);
        Assert.True(field.Toy.longJump);
        var v = field.Toy.jumpSpeed;
        // At 45 degrees the sine and cosine are both the square root of 0.5, so both components of
        // the launch speed are JumpSpeedEx times that.
        Assert.Equal(field.Player.JumpSpeedEx * MathF.Sqrt(0.5f), v.X, 3);
        Assert.Equal(v.X, v.Y, 3);

        // Planets under the flight are passed over, not landed on: each is credited once, in list order.
        Assert.True(field.Host.StepUntil(() => field.Toy.Transform.Position.X > 2.2f, 120));
        Assert.Equal(new[] { 1, 2 }, field.Toy.listBallRecord);
        Assert.True(field.Ball(1).Picked && field.Ball(2).Picked);

        field.Rig.Display.OnBigJumpClick();                      // none left: nothing happens, nothing is raised
        Assert.Equal(new[] { 0 }, left);
    }

    [Fact]
    public void A_long_jump_during_a_hop_spends_a_jump_and_the_hop_still_lands()
    {
        using var field = new ToyField((-2, 3), (1, 3));
        field.StandOn(0);
        field.Tap(1);
        // Two frames put the toy in mid-hop, so the long jump request arrives while the path is
        // running. It costs one of the two jumps but does not replace the path.
        field.Host.Step(2);
        EventDispatcher.TriggerEvent(EventDispatcherType.doJump2, true);
        Assert.Equal(1, field.Player.long_jump);
        field.Host.Advance(0.4);
        Assert.True(field.StandsOn(1));
        // After a hop landing a physics jump lands only on the ground until a tap clears the target.
        Assert.Same(field.Ball(1), field.Toy.futureBall);
    }

    /// <summary>
    /// The angle is measured from the positive x axis, so (1, 1) gives 45 and (-1, 0) gives 180.
    /// Input whose components add up to 0 leaves the angle straight up at 90 and hides the arrow.
    /// </summary>
    [Theory]
    [InlineData(1f, -1f, 90f, false)]   // components adding up to 0: like no input
    [InlineData(0f, 0f, 90f, false)]
    [InlineData(1f, 1f, 45f, true)]
    [InlineData(-1f, 0f, 180f, true)]
    public void Steering_sets_the_angle_and_the_arrow(float x, float y, float angle, bool shown)
    {
        using var field = new ToyField((-2, 3));
        field.Rig.Display.ChangeDirection(new Vector2(x, y));
        Assert.Equal(angle, field.Toy.jumpAngle, 3);
        Assert.Equal(shown, field.Toy.spriteDir!.ActiveSelf);
        if (shown) Assert.Equal(angle, field.Toy.spriteDir.Transform.LocalRotation, 3);
    }

    [Fact]
    public void A_pause_holds_the_frame_step_but_not_a_path_already_running()
    {
        using var field = new ToyField((-2, 3), (1, 3));
        field.SettleOnGround();
        var p = field.Toy.Transform.Position;
        SceneObject.Pause = true;
        field.Host.Step(20);
        Assert.Equal(p, field.Toy.Transform.Position);
        SceneObject.Pause = false;

        // The tap comes before the pause on purpose: the hop's path already runs on its own by
        // then, and it still reaches its planet with the frame step held.
        field.StandOn(0);
        field.Tap(1);
        SceneObject.Pause = true;
        field.Host.Advance(0.4);
        Assert.True(field.StandsOn(1));
    }

    [Fact]
    public void Taps_wait_for_the_avatar_request_to_end()
    {
        using var field = new ToyField((-2, 3));
        // A second toy is made here because the field waits for its own toy's avatar request. No
        // frame runs before the two jump calls, so the new toy must ignore both and leave the two
        // long jumps unspent.
        var fresh = Prefabs.Instantiate(ToyTemplate.Path)!.GetComponent<ToyController>()!;
        fresh.goAttach = field.Ball(0).ballBody.GameObject;
        fresh.JumpToBall(field.Ball(0));
        fresh.doJump2(true);
        Assert.Equal(ACTION_STATE.WALK, fresh.ActionState);      // ignored: the avatar request has not ended
        Assert.Equal(2, field.Player.long_jump);
        field.Host.Step();
        Assert.True(fresh.AvatarSettled);
        Assert.Null(fresh.skeletonAnimation);                    // no art: it plays without an avatar
        fresh.JumpToBall(field.Ball(0));
        Assert.Equal(ACTION_STATE.JUMP, fresh.ActionState);
    }

    [Fact]
    public void An_exploded_planet_under_the_toy_lets_it_go_without_a_combo_break()
    {
        using var field = new ToyField((-2, 3));
        field.StandOn(0);
        // The count is set to 4 so that a break, which resets it to 0, could not go unnoticed.
        field.Toy.ComboCount = 4;
        field.Ball(0).Explode();
        Assert.Null(field.Toy.goAttach);
        Assert.Equal(ACTION_STATE.DROP | ACTION_STATE.WALK, field.Toy.ActionState);
        Assert.Equal(4, field.Toy.ComboCount);
        Assert.Empty(field.Toy.listBallRecord);
    }

    /// <summary>
    /// The rows fit 10 * (landing / 5) in whole numbers: 4 gives 0, 5 and 9 give 10, and 10 gives
    /// 20.
    /// </summary>
    [Theory]
    [InlineData(4, 0)]
    [InlineData(5, 10)]
    [InlineData(9, 10)]
    [InlineData(10, 20)]
    public void The_endless_combo_bonus_grows_every_five_landings(int landing, int bonus)
    {
        using var field = new ToyField((-2, 3));
        field.Player.CurrentScore = 0;
        field.Toy.ComboScore(landing);
        Assert.Equal(bonus, field.Player.CurrentScore);
    }

    [Fact]
    public void Reaching_the_goal_at_a_physics_landing_raises_the_level_complete_and_no_score_event()
    {
        using var field = new ToyField((-4.4f, 2.9f));
        // One landing is worth 10, so this goal is reached by the first planet. It is set after
        // the field is built because the level starts with a target of 100,000.
        field.Player.GoalScore = 10;
        field.SettleOnGround();
        field.Tap(0);
        Assert.True(field.Host.StepUntil(() => field.StandsOn(0), 60));
        Assert.Equal(new[] { "LevelComplete", "CancelNewBieTip" }, field.Heard);
        Assert.False(field.Rig.Game.Running);
    }

    [Fact]
    public void Flying_into_the_top_region_asks_the_camera_to_zoom_out()
    {
        // The planet sits high, at 5.5, so a long jump from it carries the toy into the top
        // region.
        using var field = new ToyField((-2, 5.5f));
        field.StandOn(0);
        field.Rig.Display.OnBigJumpClick();
        Assert.True(field.Host.StepUntil(() => field.Heard.Contains("ZoomOut"), 90), "no zoom request");
    }
}

/// <summary>The toy's paths and launches point by point, and the planet motions and spawn rules they meet.</summary>
public class ToyPathTests
{
    static float Back => ConstrainedCamera.RestrictBackPosition.X;

    /// <summary>
    /// Reads the points from the running tween, so it must be called after the tap and before the
    /// path ends. Single also makes the test fail if the toy has no path or more than one.
    /// </summary>
    static Vector3[] PathOf(ToyField field) =>
        Tweens.Of(field.Toy.Transform).OfType<PathTween>().Single().Points.ToArray();

    static void SamePoints(Vector3[] expected, Vector3[] actual)
    {
        Assert.Equal(expected.Length, actual.Length);
        for (int i = 0; i < expected.Length; i++)
            Assert.True(Vector3.Distance(expected[i], actual[i]) < 1e-4f, $"point {i}: expected {expected[i]}, got {actual[i]}");
    }

    [Theory]
    [InlineData(1)]    // a hop forward, up to a higher planet
    [InlineData(-1)]   // a hop backward, down to a lower one
    public void A_hop_runs_through_its_five_points(int side)
    {
        // The centres are 2.8 apart across and 0.8 in height, about 2.91 in a straight line, which
        // lies within hop range on both sides.
        using var field = new ToyField((0, 3), (side * 2.8f, 3 + side * 0.8f));
        field.StandOn(0);
        var p = field.Toy.Transform.Position;
        var b = field.Ball(1).GetPosition();
        field.Tap(1);

        var target = new Vector3(b.X, b.Y + 0.6f, 0);
        // The middle points are spaced by thirds of the straight-line distance, not of the
        // horizontal one, and side gives it its sign. Their height builds on the higher end of the
        // hop: the target going forward, the start going backward.
        float d = Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(target.X, target.Y)) * side;
        float top = MathF.Max(p.Y, target.Y);
        SamePoints([
            new(p.X, p.Y, 0), new(p.X + d / 3, top + 0.1f, 0), new(p.X + 2 * d / 3, top + 0.3f, 0),
            target, new(target.X + 0.1f * side, target.Y - 0.1f, 0),
        ], PathOf(field));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void A_fall_runs_through_its_six_points_down_to_the_height_2_5(int side)
    {
        using var field = new ToyField((0, 3), (side * 5f, 3));
        field.StandOn(0);
        var p = field.Toy.Transform.Position;
        field.Tap(1);

        // The planet is 5 away, but the arc spans 3 units and then drops over one more. The fall
        // therefore ends 4 units from the start at height 2.5, whichever side was tapped.
        float s = 3 * side;
        SamePoints([
            new(p.X, p.Y, 0), new(p.X + s / 3, p.Y + 0.5f, 0), new(p.X + 2 * s / 3, p.Y + 0.5f, 0), new(p.X + s, p.Y, 0),
            new(p.X + s + 0.5f * side, p.Y - 0.7f, 0), new(p.X + s + side, 2.5f, 0),
        ], PathOf(field));
    }

    [Fact]
    public void The_push_off_at_the_back_edge_launches_at_330_degrees_with_the_scaled_jump_speed()
    {
        using var field = new ToyField((-2, 3));
        // Unequal factors show that each axis is scaled by its own: cos 330 * 1.5 = 1.299 and sin
        // 330 * 0.5 = -0.25, each times JumpSpeed. They must be set before the step that launches
        // the toy.
        field.Player.SpeedScale = new Vector2(1.5f, 0.5f);
        field.StandOn(0);
        var ball = field.Ball(0);
        ball.CenterPos = ball.Transform.Position = new Vector3(Back + 0.5f, 3, 0);
        field.Host.Step();
        float a = 330 * MathF.PI / 180;
        var expected = new Vector2(MathF.Cos(a), MathF.Sin(a)) * field.Player.JumpSpeed * new Vector2(1.5f, 0.5f);
        Assert.True(Vector2.Distance(expected, field.Toy.jumpSpeed) < 1e-4f, $"launched with {field.Toy.jumpSpeed}, not {expected}");
    }
}
