/*
 * Checks easing curves, tweens on transforms, colours and plain values, and sequences that combine
 * them. A typical test opens a HeadlessHost, starts tweens on fresh objects, steps whole frames
 * and compares values or a journal of callbacks with numbers worked out by hand. One host step
 * advances a thirtieth of a second, so 15 steps are half a second and a duration of 0.2 is 6
 * steps. Running tweens sit in the static Tweens registry, which a new host empties, so the host
 * has to exist before a test starts its tweens.
 */
using System.Numerics;

namespace Engine.Tests;

public class TweenTests
{
    /// <summary>
    /// Seconds that one host step advances, needed where a test computes progress itself or wants a
    /// duration in whole frames.
    /// </summary>
    const float Frame = 1f / 30;

    /// <summary>
    /// The smallest concrete Graphic: it draws nothing, but has a Color whose alpha the fade test
    /// can read.
    /// </summary>
    sealed class Panel : Graphic
    {
        protected internal override void Draw(in DrawContext context) { }
    }

    /// <summary>A level object that moves itself each frame unless the game's own pause flag is set.</summary>
    sealed class Walker : Component
    {
        /// <summary>
        /// Static, so it outlives a test; whoever sets it must put it back or later walkers stand
        /// still.
        /// </summary>
        public static bool GamePaused;
        protected internal override void Update()
        {
            if (!GamePaused) Transform.LocalPosition += new Vector3(1, 0, 0);
        }
    }

    /// <summary>
    /// The tolerance is absolute, not relative to the expected size. A NaN fails too, because its
    /// comparison with the tolerance is false.
    /// </summary>
    static void Near(float expected, float actual, float tolerance = 1e-4f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares the straight-line distance, so errors on the three axes add up against one
    /// tolerance.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Reads the enum at run time, so a newly added ease is tested without touching this class.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_0_ends_at_1_and_is_continuous_at_both_ends(Ease ease)
    {
        // The ends must be exact, since tweens are expected to land on their target without
        // rounding. The two samples a millionth inside the range then catch a curve that jumps
        // right after 0 or right before 1.
        Assert.Equal(0f, Easing.Evaluate(ease, 0));
        Assert.Equal(1f, Easing.Evaluate(ease, 1));
        Near(0, Easing.Evaluate(ease, 1e-6f), 0.01f);
        Near(1, Easing.Evaluate(ease, 1 - 1e-6f), 0.01f);
        // Symmetric curves are picked by the prefix of their enum name, so an ease named otherwise
        // skips the midpoint check.
        if (ease.ToString().StartsWith("InOut")) Near(0.5f, Easing.Evaluate(ease, 0.5f), 1e-3f);
    }

    /// <summary>
    /// Expected values follow from the formulas: OutQuad at 0.5 is 1 - 0.5² = 0.75, InQuart is 0.5⁴
    /// = 0.0625, and OutExpo is 1 - 2^(-5) = 0.96875.
    /// </summary>
    [Theory]
    [InlineData(Ease.InQuad, 0.25f, 0.0625f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    public void Eases_follow_their_curves(Ease ease, float t, float expected) => Near(expected, Easing.Evaluate(ease, t));

    [Fact]
    public void A_slide_takes_exactly_its_frames_eases_out_quad_by_default_and_completes_once()
    {
        using var host = new HeadlessHost();
        var panel = GameObject.CreateUI("chat");
        int completed = 0;
        var tween = panel.Transform.LocalMoveXTo(-960, 0.5f).OnComplete(() => completed++);
        Assert.Equal(Ease.OutQuad, tween.Ease);

        host.Step(7);
        // Progress after 7 of 15 frames is 0.4667. OutQuad gives t(2 - t) = 0.7156, which puts the
        // panel near x = -687.
        float t = 7 * Frame / 0.5f;
        Near(-960 * t * (2 - t), panel.Transform.LocalPosition.X, 0.01f);
        // Now at frame 14 of 15: the slide must not arrive early, whatever rounding the summed
        // frame times carry.
        host.Step(7);
        Assert.NotEqual(-960, panel.Transform.LocalPosition.X);
        Assert.Equal(0, completed);
        host.Step();
        Assert.Equal(-960, panel.Transform.LocalPosition.X);
        Assert.Equal(1, completed);
        Assert.False(tween.IsActive);
        // Frames past the end would expose a second completion or a finished tween still held in
        // the registry.
        host.Step(5);
        Assert.Equal(1, completed);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Anchored_world_and_scale_moves_reach_their_ends()
    {
        using var host = new HeadlessHost();
        var ui = GameObject.CreateUI("sheet");
        var rect = (RectTransform)ui.Transform;
        rect.AnchoredPosition = new Vector2(5, 7);
        var parent = new GameObject("parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        var child = new GameObject("mask", parent.Transform);

        // Animates Y alone; the X of 5 set above has to survive.
        rect.AnchorPosYTo(360, 0.5f);
        // The target is in world space. With the parent at x = 10, reaching world x = 3 means a
        // local x of 3 - 10 = -7.
        child.Transform.MoveTo(new Vector3(3, 4, 0), 0.2f);
        child.Transform.ScaleTo(0.3f, 0.5f).SetEase(Ease.OutExpo);
        host.Step(15);

        Assert.Equal(new Vector2(5, 360), rect.AnchoredPosition);
        Near(new Vector3(3, 4, 0), child.Transform.Position);
        Near(new Vector3(-7, 4, 0), child.Transform.LocalPosition);
        Assert.Equal(new Vector3(0.3f), child.Transform.LocalScale);
    }

    /// <summary>
    /// The delay and the move last 30 frames each, so the start falls on frame 30 and the end on
    /// frame 60. OnStart belongs to the end of the delay, not to the creation of the tween.
    /// </summary>
    [Fact]
    public void A_delay_waits_takes_the_start_value_when_it_ends_and_then_runs_its_duration()
    {
        using var host = new HeadlessHost();
        var line = new GameObject("line");
        var journal = new List<string>();
        line.Transform.LocalMoveXTo(10, 1).SetEase(Ease.Linear).SetDelay(1)
            .OnStart(() => journal.Add($"start@{Time.FrameCount} x={line.Transform.LocalPosition.X}"))
            .OnComplete(() => journal.Add($"done@{Time.FrameCount}"));

        host.Step(10);
        line.Transform.LocalPosition = new Vector3(4, 0, 0);   // moved during the delay: the tween starts from here
        host.Step(20);
        Assert.Equal(["start@30 x=4"], journal);
        host.Step(15);
        // Halfway from the late start value: 4 + (10 - 4) * 0.5 = 7. Had the start been read at
        // creation, this would be 5.
        Near(7, line.Transform.LocalPosition.X, 1e-3f);
        host.Step(15);
        Assert.Equal(["start@30 x=4", "done@60"], journal);
        Assert.Equal(10, line.Transform.LocalPosition.X);
    }

    /// <summary>
    /// Columns are the loop type, x after about 1.25 cycles and x after 3 cycles. In the second
    /// cycle Restart runs from 0 again, Yoyo runs back from 1, and Incremental goes on from 1
    /// towards 2. Yoyo ends at 1 because its third leg runs forward again.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 0.25f, 1f)]
    [InlineData(LoopType.Yoyo, 0.75f, 1f)]
    [InlineData(LoopType.Incremental, 1.25f, 3f)]
    public void Loops_restart_ping_pong_or_add_up(LoopType type, float afterOneAndAQuarter, float atEnd)
    {
        using var host = new HeadlessHost();
        var go = new GameObject("body");
        int steps = 0, completes = 0;
        go.Transform.LocalMoveXTo(1, 1).SetEase(Ease.Linear).SetLoops(3, type)
            .OnStepComplete(() => steps++).OnComplete(() => completes++);

        host.Step(30);
        Assert.Equal(1, steps);
        host.Step(7);
        host.Step(1);   // 38 frames = 1.2667 s
        // The exact values at 38 frames are 0.267, 0.733 and 1.267, each 0.017 from the listed
        // quarter, hence the wide tolerance of 0.02.
        Near(afterOneAndAQuarter, go.Transform.LocalPosition.X, 0.02f);
        host.Step(52);
        Assert.Equal(atEnd, go.Transform.LocalPosition.X);
        // The last cycle also counts as a step, so three steps come with a single completion.
        Assert.Equal((3, 1), (steps, completes));
    }

    /// <summary>
    /// A leg is 15 frames. At frames 15 and 30 the end of one leg and the start of the next fall in
    /// the same frame, end first. The last end is followed by done and no further leg, and start
    /// appears once despite three cycles.
    /// </summary>
    [Fact]
    public void Each_cycle_announces_its_start_after_the_previous_one_completes()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var planet = new GameObject("planet");
        planet.Transform.ScaleTo(0.65f, 0.5f).SetEase(Ease.InQuart).SetLoops(3, LoopType.Yoyo)
            .OnStart(() => journal.Add("start"))
            .OnStepStart(() => journal.Add($"leg@{Time.FrameCount}"))
            .OnStepComplete(() => journal.Add($"end@{Time.FrameCount}"))
            .OnComplete(() => journal.Add("done"));
        host.Step(50);
        Assert.Equal(["start", "leg@1", "end@15", "leg@15", "end@30", "leg@30", "end@45", "done"], journal);
    }

    [Fact]
    public void Twin_planets_swap_places_forever_with_endless_ping_pong()
    {
        using var host = new HeadlessHost();
        var body = new GameObject("body");
        var twin = new GameObject("twin");
        twin.Transform.LocalPosition = new Vector3(-4, 0, 0);
        // A loop count of -1 runs without end, so these tweens leave the registry only when killed
        // or dropped with the host.
        body.Transform.LocalMoveXTo(-4, 2).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        twin.Transform.LocalMoveXTo(0, 2).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);

        for (int leg = 1; leg <= 6; leg++)
        {
            host.Step(60);
            // Odd legs end with the body at -4 and the twin at 0, even legs the other way round.
            // Their positions always sum to -4 at a leg's end, which gives the twin's expected
            // value.
            float bodyX = leg % 2 == 1 ? -4 : 0;
            Near(bodyX, body.Transform.LocalPosition.X, 1e-3f);
            Near(-4 - bodyX, twin.Transform.LocalPosition.X, 1e-3f);
        }
        Assert.Equal(2, Tweens.ActiveCount);
    }

    /// <summary>
    /// Both kinds of kill raise OnKill. With complete set, the value first jumps to its end and
    /// OnComplete runs before OnKill; without it, OnComplete stays silent.
    /// </summary>
    [Fact]
    public void Kill_leaves_the_value_where_it_is_and_kill_with_complete_jumps_to_the_end()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a");
        var b = new GameObject("b");
        var journal = new List<string>();
        a.Transform.LocalMoveXTo(10, 1).SetEase(Ease.Linear).OnComplete(() => journal.Add("a done")).OnKill(() => journal.Add("a killed"));
        b.Transform.LocalMoveXTo(10, 1).SetEase(Ease.Linear).OnComplete(() => journal.Add("b done")).OnKill(() => journal.Add("b killed"));
        host.Step(15);

        // Kill returns how many tweens it stopped, so the repeated call further down returns 0.
        Assert.Equal(1, Tweens.Kill(a.Transform));
        Assert.Equal(1, Tweens.Kill(b.Transform, complete: true));
        Assert.Equal(["a killed", "b done", "b killed"], journal);
        // 15 of 30 linear frames done: halfway to 10.
        Near(5, a.Transform.LocalPosition.X, 1e-3f);
        Assert.Equal(10, b.Transform.LocalPosition.X);

        host.Step(30);
        Near(5, a.Transform.LocalPosition.X, 1e-3f);
        Assert.Equal(0, Tweens.Kill(a.Transform));
        Assert.Equal(3, journal.Count);
    }

    [Fact]
    public void Killing_by_object_stops_the_tweens_of_its_transform_and_renderers()
    {
        using var host = new HeadlessHost();
        var dot = new GameObject("dot");
        var sprite = dot.AddComponent<SpriteRenderer>();
        dot.Transform.ScaleTo(2, 1);
        sprite.FadeTo(0, 1);
        var other = new GameObject("other");
        other.Transform.ScaleTo(2, 1);

        Assert.True(Tweens.IsTweening(sprite));
        // Passing the object reaches the tween on its transform and the one on its sprite, hence
        // 2. The tween on the other object must go on.
        Assert.Equal(2, Tweens.Kill(dot));
        Assert.False(Tweens.IsTweening(dot));
        Assert.True(Tweens.IsTweening(other.Transform));
    }

    [Fact]
    public void A_tween_whose_object_or_renderer_is_destroyed_dies_silently()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var tip = new GameObject("tip");
        var fading = new GameObject("fading");
        var sprite = fading.AddComponent<SpriteRenderer>();
        int callbacks = 0;
        // All three callbacks share one counter, so any call after the destruction, OnKill
        // included, breaks the comparison with before.
        tip.Transform.LocalMoveYTo(0, 1).OnUpdate(() => callbacks++).OnComplete(() => callbacks++).OnKill(() => callbacks++);
        sprite.FadeTo(0, 1).OnKill(() => callbacks++);
        host.Step(5);
        int before = callbacks;

        GameObject.Destroy(tip);
        // Destroys the component alone: its object lives on, yet the fade must end as well.
        GameObject.Destroy(sprite);
        // 40 more frames pass the one-second duration, so a surviving tween would have completed
        // and been counted.
        host.Step(40);

        Assert.Equal(before, callbacks);
        Assert.Equal(0, Tweens.ActiveCount);
        Assert.Empty(log.Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_shake_stays_within_its_strength_and_ends_exactly_at_rest(bool scale)
    {
        using var host = new HeadlessHost();
        var phone = GameObject.CreateUI("phone");
        // A rest away from the origin shows that the offset is taken from where the shake began.
        // The same vector serves as a position or as a scale.
        var rest = new Vector3(12, -30, 0);
        if (scale) phone.Transform.LocalScale = rest; else phone.Transform.LocalPosition = rest;
        Vector3 Read() => scale ? phone.Transform.LocalScale : phone.Transform.LocalPosition;
        if (scale) phone.Transform.ShakeScale(0.5f, 1, 10, 90);
        else phone.Transform.ShakePosition(0.5f, 3, 10, 90);
        float strength = scale ? 1 : 3;

        float widest = 0;
        // Stops one frame short of the 15 that make up the shake; the step after the loop must
        // restore the rest exactly.
        for (int i = 0; i < 14; i++)
        {
            host.Step();
            float off = Vector3.Distance(rest, Read());
            Assert.True(off <= strength + 1e-4f, $"offset {off} beyond the strength");
            Assert.Equal(rest.Z, Read().Z);
            widest = Math.Max(widest, off);
        }
        // Without a lower bound, a shake that never moves would pass the checks above.
        Assert.True(widest > strength * 0.3f, $"it hardly moved ({widest})");
        host.Step();
        Assert.Equal(rest, Read());
    }

    [Fact]
    public void An_endless_shake_is_at_rest_at_every_cycle_end_and_a_complete_kill_puts_it_back()
    {
        using var host = new HeadlessHost();
        var phone = GameObject.CreateUI("phone");
        var shake = phone.Transform.ShakePosition(1, 3, 10, 90, snapping: false, fadeOut: true).SetLoops(-1);
        for (int cycle = 0; cycle < 3; cycle++)
        {
            host.Step(15);
            Assert.NotEqual(Vector3.Zero, phone.Transform.LocalPosition);
            host.Step(15);
            Assert.Equal(Vector3.Zero, phone.Transform.LocalPosition);
        }
        // Stops inside the fourth cycle, so the kill has an offset to remove.
        host.Step(7);
        shake.Kill(complete: true);
        Assert.Equal(Vector3.Zero, phone.Transform.LocalPosition);
    }

    [Fact]
    public void A_punch_swings_around_the_rest_and_ends_on_it()
    {
        using var host = new HeadlessHost();
        var combo = GameObject.CreateUI("combo");
        var stiff = GameObject.CreateUI("stiff");
        // The two punches differ only in the last argument, the elasticity: 1 lets the swing go
        // below the starting scale, 0 must not.
        combo.Transform.PunchScale(new Vector3(0.3f, 0.3f, 0), 0.3f, 4, 1);
        stiff.Transform.PunchScale(new Vector3(0.3f, 0.3f, 0), 0.3f, 4, 0);
        float max = 1, min = 1, stiffMin = 1;
        // A punch of 0.3 s is 9 frames: eight are sampled here and the ninth must land on the
        // rest. Z is not punched and stays 1 throughout.
        for (int i = 0; i < 8; i++)
        {
            host.Step();
            max = Math.Max(max, combo.Transform.LocalScale.X);
            min = Math.Min(min, combo.Transform.LocalScale.X);
            stiffMin = Math.Min(stiffMin, stiff.Transform.LocalScale.X);
            Assert.Equal(1, combo.Transform.LocalScale.Z);
        }
        // The starting scale of 1 plus the punch of 0.3 caps the swing at 1.3.
        Assert.True(max > 1.1f && max <= 1.3f, $"max {max}");
        Assert.True(min < 0.97f, $"elastic punch never swung back past the rest ({min})");
        Assert.True(stiffMin >= 1 - 1e-5f, $"elasticity 0 swung past the rest ({stiffMin})");
        host.Step();
        Assert.Equal(Vector3.One, combo.Transform.LocalScale);
        Assert.Equal(Vector3.One, stiff.Transform.LocalScale);
    }

    /// <summary>
    /// Four points make three segments, so 0.3 s gives each 3 frames although the first segment is
    /// longer than the second. Time is shared by segment, not by distance.
    /// </summary>
    [Fact]
    public void A_path_passes_each_point_at_an_equal_share_of_the_time()
    {
        using var host = new HeadlessHost();
        var toy = new GameObject("toy");
        Vector3[] hop = [new(0, 1, 0), new(1, 1.6f, 0), new(2, 1.8f, 0), new(3, 1.6f, 0)];
        toy.Transform.Position = hop[0];
        bool done = false;
        toy.Transform.PathTo(hop, 0.3f).SetEase(Ease.Linear).OnComplete(() => done = true);

        for (int i = 1; i < hop.Length; i++)
        {
            host.Step(3);
            Near(hop[i], toy.Transform.Position);
        }
        Assert.True(done);
    }

    [Fact]
    public void Path_outer_control_points_are_mirrored_so_even_points_on_a_line_give_even_motion()
    {
        Vector3[] line = [new(0, 0, 0), new(1, 0, 0), new(2, 0, 0)];
        // The bound is slightly above 1 so that rounding in the repeated addition of 0.05 does not
        // drop the last sample.
        for (float t = 0; t <= 1.0001f; t += 0.05f) Near(new Vector3(2 * t, 0, 0), PathTween.PointAt(line, t));
        // A bend: the curve leaves p0 heading along the mirrored tangent (towards p1), not sideways.
        Vector3[] bend = [new(0, 0, 0), new(1, 0, 0), new(1, 1, 0)];
        var early = PathTween.PointAt(bend, 0.01f);
        Assert.True(MathF.Abs(early.Y) < 0.01f && early.X > 0, $"{early}");
        Near(bend[1], PathTween.PointAt(bend, 0.5f));
        // A path of a single point has no segment and returns that point whatever the progress.
        Assert.Equal(new Vector3(5, 5, 5), PathTween.PointAt([new(5, 5, 5)], 0.7f));
    }

    /// <summary>
    /// From -89 to -271 is a turn of -182. Fast takes the shorter +178 and ends at 89, the same
    /// direction as -271; FastBeyond360 turns the full -182. From 10 to 350, Fast goes -20 and ends
    /// at -10.
    /// </summary>
    [Theory]
    [InlineData(-89f, -271f, RotateMode.Fast, 89f)]
    [InlineData(-89f, -271f, RotateMode.FastBeyond360, -271f)]
    [InlineData(10f, 350f, RotateMode.Fast, -10f)]
    public void Rotations_go_the_short_way_or_the_whole_way(float from, float to, RotateMode mode, float end)
    {
        using var host = new HeadlessHost();
        var pivot = new GameObject("pivot");
        pivot.Transform.LocalRotation = from;
        pivot.Transform.LocalRotateTo(to, 1, mode);
        host.Step(15);
        float half = pivot.Transform.LocalRotation;
        // The end angle alone would not show which way the turn went; the midpoint has to lie
        // between start and end.
        Assert.True(Math.Min(from, end) < half && half < Math.Max(from, end), $"mid-turn angle {half}");
        host.Step(15);
        Near(end, pivot.Transform.LocalRotation, 1e-3f);
    }

    [Fact]
    public void A_relative_turn_with_incremental_loops_keeps_turning()
    {
        using var host = new HeadlessHost();
        var planet = new GameObject("planet");
        planet.Transform.LocalRotation = 30;
        planet.Transform.RotateBy(-360, 2).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
        host.Step(90);
        // 90 frames are 1.5 cycles, so the turn is -540 from 30. The angle is not wrapped: -510 is
        // expected, where a restarting loop would read -150.
        Near(30 - 540, planet.Transform.LocalRotation, 1e-2f);
    }

    [Fact]
    public void Fades_change_only_alpha_and_a_tree_fade_takes_every_part_from_its_own_alpha()
    {
        using var host = new HeadlessHost();
        var group = new GameObject("group");
        var first = group.AddComponent<SpriteRenderer>();
        first.Color = new Color(1, 0, 0, 0);
        var child = new GameObject("dot", group.Transform);
        var second = child.AddComponent<SpriteRenderer>();
        second.Color = new Color(0, 1, 0, 0.5f);
        // An inactive child still has to be reached by the tree fade.
        child.SetActive(false);
        var ui = GameObject.CreateUI("ui", group.Transform);
        var panel = ui.AddComponent<Panel>();
        panel.Color = new Color(0, 0, 1, 0.2f);

        // The parts start from alphas 0, 0.5 and 0.2 and must all meet at 1 with red, green and
        // blue untouched.
        group.FadeTreeTo(1, 0.5f).SetEase(Ease.Linear);
        host.Step(15);
        Assert.Equal(new Color(1, 0, 0, 1), first.Color);
        Assert.Equal(new Color(0, 1, 0, 1), second.Color);
        Assert.Equal(new Color(0, 0, 1, 1), panel.Color);

        panel.FadeTo(0.1f, 0.5f).SetEase(Ease.Linear);
        host.Step(15);
        Assert.Equal(new Color(0, 0, 1, 0.1f), panel.Color);

        var canvas = GameObject.CreateUI("canvas");
        var cg = canvas.AddComponent<CanvasGroup>();
        var inner = GameObject.CreateUI("inner", canvas.Transform).AddComponent<Panel>();
        // With a CanvasGroup on the root, the fade goes to the group's alpha and leaves the
        // graphics beneath alone; fading both would dim them twice.
        canvas.FadeTreeTo(0, 0.5f);
        host.Step(15);
        Assert.Equal(0, cg.Alpha);
        Assert.Equal(1, inner.Color.A);
    }

    [Fact]
    public void Value_tweens_hand_every_step_to_the_callback_and_end_exactly()
    {
        using var host = new HeadlessHost();
        var sizes = new List<float>();
        Tweens.Float(3.6f, 4.0f, 0.3f, sizes.Add).SetEase(Ease.Linear);
        var colours = new List<Color>();
        Tweens.Value(Color.White, Color.Clear, 0.5f, colours.Add).SetEase(Ease.Linear);
        float field = 0;
        // Works through a getter and a setter, so any variable can be animated; here a captured
        // local.
        Tweens.To(() => field, v => field = v, 8, 0.2f);

        host.Step(15);
        // 0.3 s is 9 frames and gives 9 calls, one per frame. The start value itself is not handed
        // over.
        Assert.Equal(9, sizes.Count);
        Assert.Equal(4.0f, sizes[^1]);
        // Pairs each size with its successor to show that the values strictly rise.
        Assert.True(sizes.Zip(sizes.Skip(1)).All(p => p.First < p.Second));
        Assert.Equal(15, colours.Count);
        Assert.Equal(Color.Clear, colours[^1]);
        Assert.Equal(8, field);
    }

    [Fact]
    public void Tweens_run_on_engine_time_while_the_game_is_paused()
    {
        using var host = new HeadlessHost();
        var walker = new GameObject("planet").AddComponent<Walker>();
        // One unpaused frame moves the walker to x = 1. It must still be there after the tween's 6
        // frames, which proves the pause held while the tween ran.
        host.Step();
        Walker.GamePaused = true;
        try
        {
            var blackout = new GameObject("blackout");
            bool done = false;
            blackout.Transform.MoveTo(new Vector3(3, 5, 0), 0.2f).OnComplete(() => done = true);
            host.Step(6);
            Assert.True(done);
            Assert.Equal(new Vector3(1, 0, 0), walker.Transform.LocalPosition);
        }
        finally { Walker.GamePaused = false; }
    }

    [Fact]
    public void A_tween_started_in_update_has_moved_one_frame_by_late_update()
    {
        using var host = new HeadlessHost();
        var probe = Probe.On(new GameObject("probe"), "p");
        // An impossible position, so a callback that never ran cannot pass for a result.
        float seenLate = -1;
        probe.OnUpdate = p =>
        {
            // Ten frames long and linear, so one frame is worth 0.1. The tween starts during the
            // second and last step, so reaching 0.1 means it advanced in the frame that created
            // it.
            if (Time.FrameCount == 2) p.Transform.LocalMoveXTo(1, 10 * Frame).SetEase(Ease.Linear).OnUpdate(() => seenLate = p.Transform.LocalPosition.X);
        };
        host.Step(2);
        Near(0.1f, seenLate);
    }

    [Fact]
    public void A_sequence_plays_its_parts_in_order_with_joins_inserts_intervals_and_callbacks()
    {
        using var host = new HeadlessHost();
        var planet = new GameObject("planet");
        var label = new GameObject("label");
        var journal = new List<string>();
        // Timeline in seconds: scale up and the joined X move 0 to 0.2, callback at 0.2, gap to
        // 0.3, scale down 0.3 to 0.5. Insert places the Y move at 0.1 to 0.2 without lengthening
        // the whole, which stays 15 frames.
        Tweens.Sequence()
            .Append(planet.Transform.ScaleTo(1.3f, 0.2f).SetEase(Ease.Linear).OnComplete(() => journal.Add($"up@{Time.FrameCount}")))
            .Join(label.Transform.LocalMoveXTo(2, 0.2f))
            .AppendCallback(() => journal.Add($"top@{Time.FrameCount}"))
            .AppendInterval(0.1f)
            .Append(planet.Transform.ScaleTo(1f, 0.2f).SetEase(Ease.Linear))
            .Insert(0.1f, label.Transform.LocalMoveYTo(1, 0.1f))
            .OnComplete(() => journal.Add($"done@{Time.FrameCount}"));

        host.Step(6);
        Near(new Vector3(1.3f), planet.Transform.LocalScale);
        Near(new Vector3(2, 1, 0), label.Transform.LocalPosition);
        host.Step(3);
        Near(new Vector3(1.3f), planet.Transform.LocalScale);
        host.Step(3);
        // Halfway back from 1.3 to 1. The second scale takes its start when its turn comes; read
        // at creation it would have been 1, and nothing would move.
        Near(new Vector3(1.15f), planet.Transform.LocalScale);
        host.Step(3);
        Assert.Equal(Vector3.One, planet.Transform.LocalScale);
        // In frame 6 the part's own completion comes before the callback appended after it.
        Assert.Equal(["up@6", "top@6", "done@15"], journal);
    }

    [Fact]
    public void A_looping_sequence_rewinds_its_parts_each_cycle()
    {
        using var host = new HeadlessHost();
        var pointer = new GameObject("pointer");
        var planet = new GameObject("planet");
        int cycles = 0;
        Tweens.Sequence().Append(pointer.Transform.RotateBy(-360, 2).SetEase(Ease.Linear)).SetLoops(-1).OnStepComplete(() => cycles++);
        Tweens.Sequence()
            .Append(planet.Transform.ScaleTo(1.3f, 0.2f).SetEase(Ease.Linear))
            .Append(planet.Transform.ScaleTo(1f, 0.2f).SetEase(Ease.Linear))
            .SetLoops(2);

        host.Step(3);
        Near(new Vector3(1.15f), planet.Transform.LocalScale);
        host.Step(9);
        Near(new Vector3(1.3f), planet.Transform.LocalScale);
        host.Step(12);
        Assert.Equal(Vector3.One, planet.Transform.LocalScale);

        host.Step(66);   // 3 s in all
        // 1.5 cycles of a full turn: the second cycle began again from 0 and is half done, so the
        // angle is -180 and not -540.
        Near(-180, pointer.Transform.LocalRotation, 1e-2f);
        Assert.Equal(1, cycles);
    }

    [Fact]
    public void A_sequence_dies_silently_when_an_object_it_animates_is_destroyed()
    {
        using var host = new HeadlessHost();
        var pointer = new GameObject("pointer");
        bool completed = false;
        // The callback would be due after 2 s, at frame 60. The test runs 70 frames, so a sequence
        // that outlived its object would set the flag.
        var seq = Tweens.Sequence().Append(pointer.Transform.RotateBy(-360, 2)).AppendCallback(() => completed = true);
        host.Step(10);
        GameObject.Destroy(pointer);
        host.Step(60);
        Assert.False(seq.IsActive);
        Assert.False(completed);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_other_tweens_go_on()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var a = new GameObject("a");
        var b = new GameObject("b");
        // Throws at frame 3 while the other tween has 3 frames left. The exception must end up in
        // the log, leaving the value at its target and the other tween running.
        a.Transform.LocalMoveXTo(1, 0.1f).OnComplete(() => throw new InvalidOperationException("boom"));
        b.Transform.LocalMoveXTo(1, 0.2f);
        host.Step(6);
        Assert.Single(log.Errors);
        Assert.Equal(1, a.Transform.LocalPosition.X);
        Assert.Equal(1, b.Transform.LocalPosition.X);
    }

    [Fact]
    public void Paused_tweens_hold_and_a_new_host_drops_every_tween()
    {
        // Held without using, because the test disposes this host midway to replace it.
        var host = new HeadlessHost();
        var go = new GameObject("go");
        var tween = go.Transform.LocalMoveXTo(1, 1).SetEase(Ease.Linear);
        host.Step(15);
        tween.Pause();
        host.Step(15);
        // Paused frames do not count: 15 before and 15 after the pause make up the full second.
        Near(0.5f, go.Transform.LocalPosition.X, 1e-3f);
        tween.Play();
        host.Step(15);
        Assert.Equal(1, go.Transform.LocalPosition.X);

        // Left running on purpose when its host goes, so that the next host has something to drop.
        go.Transform.LocalMoveXTo(5, 1);
        host.Dispose();
        using var next = new HeadlessHost();
        Assert.Equal(0, Tweens.ActiveCount);
        next.Step(40);
    }
}
