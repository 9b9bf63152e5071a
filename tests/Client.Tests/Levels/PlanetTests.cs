/*
 * Drives single planets through landing, sinking, rising, tapping, splitting, swinging and
 * exploding, using a LevelRig for the stage. Make creates a planet and registers it with the game
 * controller, after which a test calls the planet's methods directly or sends taps through
 * WorldPointer. States and speeds change at the call itself, while movement, timers and regions
 * need the rig's host to step. Requests to the rest of the game leave as dispatcher events, so the
 * tests subscribe and inspect what arrives. The rig is disposed at the end of each test.
 */
using System.Numerics;
using Engine;

namespace Client.Tests.Levels;

/// <summary>A planet's states, picks, taps and effects, on the stage without a running level.</summary>
public class PlanetTests
{
    /// <summary>
    /// SetBall must run before OnEventBallActive, so that the controller takes over a planet which
    /// already has its position, speed and score. With the default speed of 2 a planet scrolls as
    /// the host steps; pass 0 or freeze it when a test needs a fixed place.
    /// </summary>
    static Ball Make(LevelRig rig, float x, float y, int score = 10, int skill = 0, float speed = 2)
    {
        var ball = Prefabs.Instantiate(BallTemplate.Path, rig.Game.Transform)!.GetComponent<Ball>()!;
        ball.SetBall(1, x, y, speed, 3, 0.2f, score, skill, null);
        rig.Game.OnEventBallActive(ball);
        return ball;
    }

    [Fact]
    public void A_double_planet_is_worth_twice_its_score_and_its_label_says_so()
    {
        using var rig = new LevelRig().Start();
        var ball = Make(rig, 0, 3, score: 5);
        // Set before Score and ShowScore are read: the doubling is applied on reading, so 5
        // becomes 10 without another SetBall.
        ball.bDouble = true;
        Assert.Equal(10, ball.Score);
        ball.ShowScore();
        Assert.Equal("10", ball.text2Ball!.textScore.Value);
        // Taken before the planet is destroyed, so the label can still be asked about afterwards.
        var label = ball.text2Ball.GameObject;
        GameObject.Destroy(ball.GameObject);
        Assert.True(label.IsDestroyed);                          // labels go with their planet
    }

    [Fact]
    public void Landing_on_a_picked_planet_sinks_it_but_changes_no_label()
    {
        using var rig = new LevelRig().Start();
        var ball = Make(rig, 2, 3);
        // The label of a picked planet shows the player's total at that moment, 40, and not the
        // planet's own 10.
        rig.Player.CurrentScore = 40;
        ball.trampled(null);
        Assert.True(ball.Picked);
        Assert.Equal("40", ball.text2Ball!.textScore.Value);
        Assert.False(ball.ballBody.spRenderer.Enabled);
        Assert.Equal(99, ball.ballBody.spRenderer.SortingOrder);
        // Leaving the sunk state first makes the second landing's SINK a new change. The player's
        // 90 must then not reach the label, which keeps the 40 of the first landing.
        ball.StartGoUp();
        rig.Player.CurrentScore = 90;
        ball.trampled(null);
        Assert.Equal(BALL_STAT.SINK, ball.BallState);
        Assert.Equal("40", ball.text2Ball.textScore.Value);
    }

    /// <summary>
    /// The planet starts with speed 2. At x = 0 or more, landing sets 1.5 and rising leaves it
    /// there. At x = -1, landing sets -2 with isReturn on, and rising restores the 2.
    /// </summary>
    [Theory]
    [InlineData(0f, 1.5f, false, 1.5f)]    // exactly the middle counts as the front half
    [InlineData(3f, 1.5f, false, 1.5f)]    // front half keeps the backward speed after the toy leaves
    [InlineData(-1f, -2f, true, 2f)]       // back half is pushed forward and gets its old speed back
    public void Sinking_depends_on_the_half_of_the_field(float x, float sinkSpeed, bool pushed, float afterRise)
    {
        using var rig = new LevelRig().Start();
        var ball = Make(rig, x, 3);
        ball.trampled(null);
        Assert.Equal(sinkSpeed, ball.mSpeed);
        Assert.Equal(pushed, ball.isReturn);
        // The end of the sink is fixed on landing, before any frame has run: the starting height 3
        // less SinkDepth.
        Assert.Equal(3 - Ball.SinkDepth, ball.SinkEndPos.Y, 5);
        Assert.True(ball.star!.ActiveSelf && !ball.fog!.ActiveSelf);
        ball.StartGoUp();
        Assert.Equal(afterRise, ball.mSpeed);
        Assert.Equal(BALL_STAT.GOUP, ball.BallState);
    }

    [Fact]
    public void A_rise_ends_back_at_the_height_where_the_sink_began()
    {
        using var rig = new LevelRig().Start();
        var ball = Make(rig, 3, 3);
        // Ten frames of bobbing move the planet off its nominal height, so the sink starts from
        // wherever the bob has brought it. That is why the start is read from SinkStartPos below
        // and not taken as 3.
        rig.Host.Step(10);
        ball.trampled(null);
        float start = ball.SinkStartPos.Y;
        rig.Host.Step(60);
        Assert.InRange(ball.Transform.Position.Y, ball.SinkEndPos.Y - 0.01f, ball.SinkEndPos.Y + 0.01f);
        ball.StartGoUp();
        // The state returns to NORMAL only when the rise is over, so it serves as the signal to
        // compare heights; 90 frames is the limit for getting there.
        Assert.True(rig.Host.StepUntil(() => ball.BallState == BALL_STAT.NORMAL, 90));
        Assert.InRange(ball.Transform.Position.Y, start - 0.01f, start + 0.01f);
    }

    [Fact]
    public void A_planet_at_the_bottom_does_not_sink_and_one_back_from_it_does_not_rise()
    {
        using var rig = new LevelRig().Start();
        var ball = Make(rig, 3, 4);
        ball.GoButtom();
        // A single frame puts the planet on BOTTOM_Y exactly.
        rig.Host.Step();
        Assert.Equal(Ball.BOTTOM_Y, ball.Transform.Position.Y);
        ball.trampled(null);
        Assert.Equal(BALL_STAT.BOTTOM, ball.BallState);
        ball.ReturnPosition();
        // StartGoUp must not replace RETURN_POSITION, or the planet would lose its way back to the
        // height it had before GoButtom, which ButtomStartPos holds.
        ball.StartGoUp();
        Assert.Equal(BALL_STAT.RETURN_POSITION, ball.BallState);
        Assert.True(rig.Host.StepUntil(() => ball.BallState == BALL_STAT.NORMAL, 60));
        Assert.Equal(ball.ButtomStartPos.Y, ball.Transform.Position.Y, 2);
    }

    [Fact]
    public void The_time_planet_turns_its_pointer_once_every_two_seconds_and_shows_T_when_picked()
    {
        using var rig = new LevelRig().Start();
        var ball = Make(rig, 3, 3, skill: Ball.TimeSkill);
        Assert.True(ball.pivot!.GameObject.ActiveSelf);
        Assert.Equal(4, ball.pointer!.SortingOrder);
        rig.Host.Advance(0.5);
        // One turn in two seconds is 180 degrees a second, so half a second gives 90, negative
        // because the pointer runs clockwise.
        Assert.Equal(-90, ball.pivot.LocalRotation, 0);
        rig.Host.Advance(1.5);
        // After 2 s in all the turn is complete; the remainder makes 0 and -360 count as the same
        // angle.
        Assert.Equal(0, MathF.Abs(ball.pivot.LocalRotation % 360), 0);
        ball.trampled(null);
        // A time planet shows the letter where other planets show the player's total.
        Assert.Equal("T", ball.text2Ball!.textScore.Value);
        Assert.False(ball.pivot.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_planet_sinking_inside_the_back_region_never_leaves_the_level_and_a_scrolling_one_does()
    {
        using var rig = new LevelRig().Start();
        var gone = new List<Ball>();
        EventDispatcher.AddEventListener<Ball>(EventDispatcherType.BallInactive, gone.Add);
        // Both planets start at the same x, inside the back region, and differ in height; what
        // separates their fates is that one of them is landed on.
        var sinking = Make(rig, -8.5f, 3);
        var scrolling = Make(rig, -8.5f, 5);
        rig.Host.Step();
        sinking.trampled(null);
        rig.Host.Advance(3);
        // The list holds the scrolling planet once and nothing else, so three seconds in and near
        // the region raised no event for the sinking one.
        Assert.Equal([scrolling], gone);
        Assert.True(sinking.isReturn);
        Assert.True(sinking.Transform.Position.X > -8.5f);       // pushed forward out of the region
        Assert.True(scrolling.GameObject.IsDestroyed);           // counted and removed by the controller
    }

    [Fact]
    public void A_sinking_planet_in_the_front_region_goes_back_at_the_backward_speed()
    {
        using var rig = new LevelRig().Start();
        var ball = Make(rig, 8.4f, 3);
        rig.Host.Step();
        ball.trampled(null);
        // An arbitrary speed that the landing did not set. Without it the check could pass on the
        // speed trampled gives in the front half, and would say nothing about the region.
        ball.mSpeed = 9;
        rig.Host.Step();
        Assert.Equal(LevelRig.Decision.foot_speed_backward, ball.mSpeed);
    }

    /// <summary>
    /// Freezing keeps the planet at (2, 3), so tests can tap that fixed point. The returned list
    /// fills as JumpToBall events arrive, so it can be read again after later taps.
    /// </summary>
    static (Ball ball, List<Ball> jumps) Tappable(LevelRig rig)
    {
        var ball = Make(rig, 2, 3);
        ball.isFrozen = true;
        rig.Host.Step();
        var jumps = new List<Ball>();
        EventDispatcher.AddEventListener<Ball>(EventDispatcherType.JumpToBall, jumps.Add);
        return (ball, jumps);
    }

    [Fact]
    public void A_tap_asks_the_toy_to_hop_and_holds_the_planet_still_for_its_pulse()
    {
        using var rig = new LevelRig().Start();
        var (ball, jumps) = Tappable(rig);
        WorldPointer.PointerDown(new Vector2(2, 3));
        Assert.Equal([ball], jumps);
        // Switching the component off is what holds the planet still. It must come on again by
        // 0.35 s, or the planet would stay stuck.
        Assert.False(ball.Enabled);
        Assert.True(ball.clickEffect!.GameObject.ActiveSelf);
        rig.Host.Advance(0.35);
        Assert.True(ball.Enabled);
        rig.Host.Advance(0.3);
        Assert.False(ball.clickEffect.GameObject.ActiveSelf);
        // By 0.65 s the pulse must have put the scale back to 1, as a leftover would change the
        // planet's size for good.
        Assert.Equal(1, ball.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Taps_on_the_planet_the_toy_stands_on_or_during_the_pause_do_nothing()
    {
        using var rig = new LevelRig().Start();
        // The level has to begin first, because the test needs the rig's toy.
        rig.BeginLevel(1);
        var (ball, jumps) = Tappable(rig);
        // The toy is attached to the body's object, not to the planet's, so the comparison on a
        // tap has to use the body.
        rig.Toy!.goAttach = ball.ballBody.GameObject;
        WorldPointer.PointerDown(new Vector2(2, 3));
        // Detached again, so that the second tap can be refused for no other reason than the
        // pause.
        rig.Toy.goAttach = null;
        SceneObject.Pause = true;
        WorldPointer.PointerDown(new Vector2(2, 3));
        Assert.Empty(jumps);
        // A refused tap must not start the pulse either, which would have switched the planet off.
        Assert.True(ball.Enabled);
    }

    /// <summary>
    /// Phases 1, 4 and 7 take the tap: the phase goes up by one, the pause ends and the toy is
    /// asked to hop. In phases 0, 2 and 9 phase and pause stay as they were and no hop is asked
    /// for. Phase 7 also sets NewbieClickLevel to 1.
    /// </summary>
    [Theory]
    [InlineData(1, 2, true)]
    [InlineData(4, 5, true)]
    [InlineData(7, 8, true)]
    [InlineData(0, 0, false)]
    [InlineData(2, 2, false)]
    [InlineData(9, 9, false)]
    public void In_the_tutorial_only_its_three_stops_take_a_tap_and_the_tap_lifts_the_pause(int phase, int after, bool hops)
    {
        using var rig = new LevelRig().Start();
        var (_, jumps) = Tappable(rig);
        rig.Player.playerSet.NewBie = true;
        rig.Player.playerSet.NewBieLevelPhase = phase;
        SceneObject.Pause = true;
        WorldPointer.PointerDown(new Vector2(2, 3));
        Assert.Equal(after, rig.Player.playerSet.NewBieLevelPhase);
        Assert.Equal(hops, jumps.Count == 1);
        Assert.Equal(!hops, SceneObject.Pause);
        Assert.Equal(phase == 7 ? 1 : 0, rig.Player.playerSet.NewbieClickLevel);
    }

    [Fact]
    public void After_the_tutorial_s_last_stop_a_tap_hops_as_in_any_level()
    {
        using var rig = new LevelRig().Start();
        var (_, jumps) = Tappable(rig);
        rig.Player.playerSet.NewBie = true;
        rig.Player.playerSet.NewBieLevelPhase = 9;
        // The one difference from the phase 9 row above: there the pause blocks the tap, here
        // nothing does, and the phase stays at 9.
        SceneObject.Pause = false;
        WorldPointer.PointerDown(new Vector2(2, 3));
        Assert.Single(jumps);
        Assert.Equal(9, rig.Player.playerSet.NewBieLevelPhase);
    }

    /// <summary>
    /// The place where a body is seen, which can differ from the planet's own position after a
    /// swing or a split.
    /// </summary>
    static Vector2 Drawn(BallBody body) => new(body.Transform.Position.X, body.Transform.Position.Y);

    [Fact]
    public void A_tap_on_a_swung_body_hops_and_one_where_the_body_has_left_does_not()
    {
        using var rig = new LevelRig().Start();
        var (ball, jumps) = Tappable(rig);
        // The body alone is moved, about 2.05 units away, while the planet's transform stays at
        // (2, 3). The 0.6 s below outlast the 0.5 s move.
        ball.ballBody.Transform.MoveTo(new Vector3(3.5f, 4.4f, 0), 0.5f).SetLink(ball.GameObject);   // one swing's move
        rig.Host.Advance(0.6);
        // More than two radii apart, the two tap circles cannot overlap, so a tap at one place
        // cannot also count for the other.
        Assert.True(Vector2.Distance(Drawn(ball.ballBody), new Vector2(2, 3)) > 2 * BallTemplate.TapRadius);

        WorldPointer.PointerDown(new Vector2(2, 3));
        Assert.Empty(jumps);
        WorldPointer.PointerDown(Drawn(ball.ballBody));
        Assert.Equal([ball], jumps);
    }

    [Fact]
    public void Both_bodies_of_a_split_planet_take_taps_for_the_planet()
    {
        using var rig = new LevelRig().Start();
        var (ball, jumps) = Tappable(rig);
        ball.SplitBall();
        rig.Host.Advance(0.6);
        // Fails if the split made no second body, and gives a non-null reference for the taps
        // below.
        var twin = Assert.IsType<BallBody>(ball.fakeBallBody);
        Assert.True(Vector2.Distance(Drawn(twin), Drawn(ball.ballBody)) > 2 * BallTemplate.TapRadius);

        WorldPointer.PointerDown(Drawn(twin));
        // The event carries the planet itself, not the twin, so listeners need not know about the
        // split.
        Assert.Equal([ball], jumps);
        rig.Host.Advance(0.35);                       // the pulse's hold is over
        WorldPointer.PointerDown(Drawn(ball.ballBody));
        Assert.Equal([ball, ball], jumps);
    }

    [Theory]
    [InlineData(false, 0.2f, 0.03f)]
    [InlineData(true, 1.5f, 0.075f)]   // the bobbing skill: 7.5 times as wide, 2.5 times as fast
    public void A_planet_bobs_by_its_amplitude_and_phase_step(bool wide, float amplitude, float step)
    {
        using var rig = new LevelRig().Start();
        var ball = Make(rig, 2, 4, speed: 0);
        ball.bIncreaseFloatRange = wide;
        // A known phase makes the next frame predictable: the phase grows by the step first and
        // the height follows from the new value. For the normal bob that is 0.2 * cos(0.03), about
        // 0.1999 above the centre.
        ball.radian = 0;
        var centre = ball.CenterPos;
        rig.Host.Step();
        Assert.Equal(step, ball.radian, 5);
        Assert.Equal(centre.Y + amplitude * MathF.Cos(step), ball.Transform.Position.Y, 4);
        ball.radian = MathF.PI - step;                // the next frame is at the bottom of the bob
        rig.Host.Step();
        Assert.Equal(centre.Y - amplitude, ball.Transform.Position.Y, 4);
    }

    [Fact]
    public void A_swing_from_outside_the_reachable_heights_ends_its_draws_and_stays_within_bounds()
    {
        using var rig = new LevelRig().Start();
        var ball = Make(rig, 2, 9.5f);
        ball.isFrozen = true;
        // Returning at all is part of the test: from 9.5 a search for a reachable height could go
        // on without end, and the test would hang here.
        ball.Swing();
        rig.Host.Advance(0.55);
        float y = ball.GetPosition().Y;
        // A range and not a value, since the height is drawn; 0.55 s lets the move finish first.
        Assert.InRange(y, 2.9f, 6.1f);
    }

    [Fact]
    public void The_alpha_effect_fades_the_body_keeping_its_colours()
    {
        using var rig = new LevelRig().Start();
        var ball = Make(rig, 2, 3);
        ball.SetRingColor(Color.Red);
        ball.SetAlpha(0.1f);
        // Only the alpha may change; a fade that wrote a whole colour would lose the red set just
        // before.
        Assert.Equal(Color.Red.WithAlpha(0.1f), ball.ballBody.InnerRing.Color);
        Assert.Equal(0.1f, ball.ballBody.spSkill.Color.A);
        Assert.Equal(0.1f, ball.Alpha);
    }

    [Fact]
    public void An_exploding_planet_tells_the_toy_which_body_went_and_is_gone()
    {
        using var rig = new LevelRig().Start();
        var ball = Make(rig, 2, 3);
        GameObject? told = null;
        EventDispatcher.AddEventListener<GameObject>(EventDispatcherType.BallExplodeNotice, go => told = go);
        // Saved first, because Explode destroys the planet within the call. The notice has to name
        // the body, since that is what a toy's goAttach refers to.
        var body = ball.ballBody.GameObject;
        ball.Explode();
        Assert.Same(body, told);
        Assert.True(ball.GameObject.IsDestroyed);
    }

    [Fact]
    public void CancelCheckBallDistance_unfreezes_every_active_planet()
    {
        using var rig = new LevelRig().Start();
        var a = Make(rig, 1, 3);
        var b = Make(rig, 3, 3);
        a.isFrozen = b.isFrozen = true;
        EventDispatcher.TriggerEvent(EventDispatcherType.CancelCheckBallDistance);
        // Both planets are known to the controller through Make, and the check fails if either is
        // still frozen.
        Assert.False(a.isFrozen || b.isFrozen);
    }
}
