/*
 * Checks curve maths, the dotted jump preview, and the pictures that scroll or spin, by building
 * engine objects and stepping a headless host at 30 frames per second rather than waiting on real
 * time. The preview tests get a rig and a guide from Aim, call doJump and compare the resulting
 * dots with Expected, which works out the flight independently. The picture tests take their files
 * and table rows from Pictures and their object from Placed. Gravity, scene speed and pause are
 * static, so a value set in a test is shared by everything running in the same process.
 */
using System.Numerics;
using Engine;

namespace Client.Tests.Levels;

/// <summary>The aiming dots, the Bézier points, the scrolling pictures and the spinners, on a stepped clock.</summary>
public class SceneMoverTests
{
    /// <summary>
    /// Aim registers its dot factory under this key and gives the same key to the guide, so the two
    /// must stay equal for the guide to find the template.
    /// </summary>
    const string DotTemplate = "Prefabs/TestDot";
    /// <summary>
    /// Seconds of flight between neighbouring dots. Expected relies on it matching the step the
    /// guide uses; a different step there would shift every compared position.
    /// </summary>
    const float Dt = 0.05f;

    // ---- Bézier ----

    static readonly Vector3 A = new(1, 2, 3), B = new(-4, 8, 0), C = new(6, -2, 5), D = new(0, 10, -7);

    /// <summary>
    /// Expected values are the Bernstein weights written out by hand. For the cubic at 0.25 they
    /// are 0.75³, 3·0.75²·0.25, 3·0.75·0.25² and 0.25³, that is 27, 27, 9 and 1 over 64. Outside 0
    /// to 1 the same formula simply extrapolates: the quadratic at -1 has weights (1+1)² = 4,
    /// 2·2·(-1) = -4 and (-1)² = 1, which still sum to 1.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> BezierPoints => new()
    {
        { "linear at 0", Bezier.BezierCurve(A, B, 0), A },
        { "linear at 1", Bezier.BezierCurve(A, B, 1), B },
        { "linear at 0.25", Bezier.BezierCurve(A, B, 0.25f), 0.75f * A + 0.25f * B },
        { "linear past 1 is not clamped", Bezier.BezierCurve(A, B, 2), 2 * B - A },
        { "quadratic at 0", Bezier.BezierCurve(A, B, C, 0), A },
        { "quadratic at 1", Bezier.BezierCurve(A, B, C, 1), C },
        { "quadratic at 0.5", Bezier.BezierCurve(A, B, C, 0.5f), A / 4 + B / 2 + C / 4 },
        { "quadratic below 0 is not clamped", Bezier.BezierCurve(A, B, C, -1), 4 * A - 4 * B + C },
        { "cubic at 0", Bezier.BezierCurve(A, B, C, D, 0), A },
        { "cubic at 1", Bezier.BezierCurve(A, B, C, D, 1), D },
        { "cubic at 0.5", Bezier.BezierCurve(A, B, C, D, 0.5f), (A + 3 * B + 3 * C + D) / 8 },
        { "cubic at 0.25", Bezier.BezierCurve(A, B, C, D, 0.25f), (27 * A + 27 * B + 9 * C + D) / 64 },
    };

    /// <summary>
    /// The string only labels the case in the test report; the curve has already been evaluated
    /// when the data row was built.
    /// </summary>
    [Theory]
    [MemberData(nameof(BezierPoints))]
    public void Bezier_points(string _, Vector3 actual, Vector3 expected) => Near(expected, actual);

    // ---- Parabola ----

    /// <summary>A level rig with a scripted toy at <paramref name="toyAt"/> and a guide whose dots come from a test template.</summary>
    static (LevelRig rig, Parabola guide) Aim(Vector3 toyAt)
    {
        var rig = new LevelRig().Start();
        // The factory hands its parent argument to the new object, which is what lets a test check
        // that a dot hangs under the guide. The dot carries a sprite renderer and nothing else.
        Prefabs.Register(DotTemplate, parent =>
        {
            var go = new GameObject("dot", parent);
            go.AddComponent<SpriteRenderer>();
            return go;
        });
        var toy = new GameObject("Toy").AddComponent<ToyController>();
        // The component is switched off because the toy serves only as the start point of the path
        // here; the tests place it by hand and never need it to act.
        toy.Enabled = false;
        toy.Transform.Position = toyAt;
        // The guide is given no toy directly. It reaches it through the game, which is why
        // clearing this field later is enough to leave the guide without one.
        rig.Game.toyController = toy;
        var guide = new GameObject("Parabola").AddComponent<Parabola>();
        guide.Transform.Position = new Vector3(2, -1, 0);   // dots are placed in world space, whatever the guide's own place
        guide.dot = DotTemplate;
        return (rig, guide);
    }

    /// <summary>Dot n (from 1) lies at p0 + Σₖ₌₁ⁿ (v0 + g·0.05k)·0.05.</summary>
    static Vector3 Expected(Vector3 p0, Vector3 v0, Vector2 g, int n)
    {
        // Velocity gains a step of gravity before it moves the dot, so n steps add
        // g·0.05²·n(n+1)/2 rather than the textbook ½gt². With gravity -10 and n = 2 the drop is
        // 10·0.0025·3 = 0.075, against 0.05 from the closed formula. Replacing the loop by that
        // formula would make the comparisons fail.
        var sum = Vector3.Zero;
        for (int k = 1; k <= n; k++) sum += (v0 + new Vector3(g, 0) * (Dt * k)) * Dt;
        return p0 + sum;
    }

    [Fact]
    public void A_jump_towards_a_point_draws_one_dot_per_step_of_flight_until_the_first_at_height_zero()
    {
        var (rig, guide) = Aim(new Vector3(-3, 1, 0));
        using var _ = rig;
        guide.doJump(new Vector2(0, 4));    // 45° up and to the right
        float speed = rig.Player.JumpSpeed;
        // The aim point is 3 right of and 3 above the toy, so the unit direction is √0.5 on both
        // axes. Only the direction of the aim counts; the length comes from the player's jump
        // speed.
        var v0 = new Vector3(MathF.Sqrt(0.5f), MathF.Sqrt(0.5f), 0) * speed;
        var g = Physics2D.Gravity;

        int n = guide.listDot.Count;
        // Guards the look at the last but one dot further down, which needs at least two.
        Assert.True(n > 1);
        // The first dot lies one step into the flight, not on the toy itself, hence i + 1.
        for (int i = 0; i < n; i++)
        {
            var d = guide.listDot[i];
            Near(Expected(new Vector3(-3, 1, 0), v0, g, i + 1), d.Transform.Position);
            Assert.Same(guide.Transform, d.Transform.Parent);
            Assert.True(d.ActiveSelf);
        }
        // Together these two lines pin the end of the path: the last dot is at or below zero and
        // the one before it is still above, so the path neither stops early nor runs on
        // underground.
        Assert.True(guide.listDot[^1].Transform.Position.Y <= 0);
        Assert.True(guide.listDot[^2].Transform.Position.Y > 0);
        // A first path has no spares to draw on and must not leave any behind.
        Assert.Empty(guide.listDotPool);
    }

    [Fact]
    public void Aiming_straight_up_keeps_every_dot_on_the_toys_vertical_line()
    {
        var (rig, guide) = Aim(new Vector3(1.5f, 2, 0));
        using var _ = rig;
        // The aim shares the toy's x, so the direction has no sideways part and gravity adds none.
        guide.doJump(new Vector2(1.5f, 9));
        Assert.True(guide.listDot.Count > 2);
        Assert.All(guide.listDot, d => Assert.Equal(1.5f, d.Transform.Position.X, 4));
        var ys = guide.listDot.Select(d => d.Transform.Position.Y).ToList();
        int top = ys.IndexOf(ys.Max());
        // The highest dot may be neither the first nor the last, which proves that there is at
        // least one dot on the way up before it and one on the way down after it.
        Assert.InRange(top, 1, ys.Count - 2);   // rises, then falls
        Assert.True(ys[^1] <= 0);
    }

    [Fact]
    public void A_second_jump_reuses_the_first_paths_dots_and_leaves_only_its_own_in_use()
    {
        var (rig, guide) = Aim(new Vector3(-3, 3, 0));
        using var _ = rig;
        guide.doJump(new Vector2(-3, 10));   // straight up from height 3: a long path
        // A copy is needed because the guide changes listDot in place on the next jump.
        var first = guide.listDot.ToList();
        guide.doJump(new Vector2(5, 3));     // level: a shorter path
        var second = guide.listDot.ToList();

        Assert.True(second.Count < first.Count);
        // Comparing in order, not just as sets, shows that spares are handed out from the front:
        // the shorter path holds the leading dots of the first one, and the remainder keeps its
        // order in the pool.
        Assert.Equal(first.Take(second.Count), second);             // no new dot while spares were left
        Assert.Equal(first.Skip(second.Count), guide.listDotPool);  // the rest wait as spares
        Assert.Empty(second.Intersect(guide.listDotPool));
        Assert.Equal(second.Count, second.Distinct().Count());
        // A spare is both inactive and detached, so it neither shows nor remains a child of the
        // guide.
        Assert.All(guide.listDotPool, d => { Assert.False(d.ActiveSelf); Assert.Null(d.Transform.Parent); });
        // The aim is at the toy's own height, so the start velocity is purely sideways and the
        // path only falls. Checking the last reused dot shows that it was moved and did not keep
        // its old place.
        Near(Expected(new Vector3(-3, 3, 0), new Vector3(rig.Player.JumpSpeed, 0, 0), Physics2D.Gravity, second.Count),
            second[^1].Transform.Position);

        // A longer path again takes every spare first, then makes new dots.
        guide.doJump(new Vector2(-3, 10));
        // The aim repeats the first jump, so the path has the first length again and is made up of
        // exactly the same objects, with the pool used up.
        Assert.Equal(first.Count, guide.listDot.Count);
        Assert.Equal(first.Count, guide.listDot.Intersect(first).Count());
        Assert.Empty(guide.listDotPool);

        // Puts the whole path away without drawing another; the dots are kept for reuse and not
        // destroyed.
        guide.DotDisappear();
        Assert.Empty(guide.listDot);
        Assert.Equal(first.Count, guide.listDotPool.Count);
        Assert.All(guide.listDotPool, d => { Assert.False(d.ActiveSelf); Assert.Null(d.Transform.Parent); });
        // The arguments are evaluated left to right, so the front spare is read before CreateDot
        // removes it from the pool.
        Assert.Same(guide.listDotPool[0], guide.CreateDot());
    }

    /// <summary>
    /// The height test comes after a dot is placed, so a path that starts at or below zero ends
    /// with its first dot instead of having none. From height 0 with a level aim, the first step
    /// already lies below zero by gravity·0.0025.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f, 0f)]      // on the ground, aiming right
    [InlineData(-1f, 5f, -1f)]    // below the ground
    [InlineData(0f, 3f, -5f)]     // on the ground, aiming down
    public void A_toy_at_or_below_height_zero_still_gets_one_dot(float toyY, float aimX, float aimY)
    {
        var (rig, guide) = Aim(new Vector3(0, toyY, 0));
        using var _ = rig;
        guide.doJump(new Vector2(aimX, aimY));
        Assert.Single(guide.listDot);
    }

    [Fact]
    public void Gravity_that_never_brings_the_path_down_stops_it_at_the_bound_and_weak_downward_gravity_is_never_cut()
    {
        var (rig, guide) = Aim(new Vector3(0, 1, 0));
        using var _ = rig;
        // With gravity pointing up the path never returns to height zero, so only the cap can end
        // the loop.
        Physics2D.Gravity = new Vector2(0, 9.81f);
        guide.doJump(new Vector2(3, 4));
        Assert.Equal(Parabola.MaxDotsWithoutFall, guide.listDot.Count);

        // Without gravity a level aim stays at height 1 for ever, the second way a path can fail
        // to land.
        Physics2D.Gravity = Vector2.Zero;
        guide.doJump(new Vector2(3, 1));
        Assert.Equal(Parabola.MaxDotsWithoutFall, guide.listDot.Count);

        // Straight up at 4.4 under 0.5 down: about 17.6 s of flight, far past the bound, and it still lands.
        Physics2D.Gravity = new Vector2(0, -0.5f);
        guide.doJump(new Vector2(0, 5));
        // 17.6 s at 0.05 s per dot is about 352 dots, so 300 leaves a margin for rounding while
        // staying clear of a capped path. The two lines below confirm that the path ended by
        // landing.
        Assert.True(guide.listDot.Count > 300);
        Assert.True(guide.listDot[^1].Transform.Position.Y <= 0);
        Assert.True(guide.listDot[^2].Transform.Position.Y > 0);
    }

    [Fact]
    public void Without_a_toy_nothing_is_drawn_and_old_dots_are_put_away()
    {
        var (rig, guide) = Aim(new Vector3(0, 1, 0));
        using var _ = rig;
        guide.doJump(new Vector2(3, 4));
        // The count is taken before the toy goes, to show that the old dots all end up in the pool
        // and none is lost.
        int n = guide.listDot.Count;
        rig.Game.toyController = null;
        guide.doJump(new Vector2(3, 4));
        Assert.Empty(guide.listDot);
        Assert.Equal(n, guide.listDotPool.Count);
    }

    // ---- MoveCandy and SkillBall ----

    static LevelRig Pictures()
    {
        // Skill 1003 has an icon and 1004 has none, so both branches of the skill ball's picture
        // choice can be reached. The image files are written where the icon paths are looked up,
        // and both are 3 by 2 pixels.
        var rig = new LevelRig().Table("Skill", new Skill { ID = 1003, icon = "skill/skill_1003" }, new Skill { ID = 1004 }).Start();
        var resources = Path.Combine(Paths.PackageRoot, "Resources");
        rig.Assets.WriteFile(resources, "planet/planet_1.png", AssetLoaderRig.Png3x2);
        rig.Assets.WriteFile(resources, "skill/skill_1003.png", AssetLoaderRig.Png3x2);
        return rig;
    }

    /// <summary>
    /// Builds an object with a renderer and a mover, and gives back the starting sprite so that a
    /// test can tell whether it was replaced. That sprite is 5 by 5, a size no icon file here has.
    /// </summary>
    static T Placed<T>(out Sprite templateSprite) where T : SceneObject, new()
    {
        var go = new GameObject(typeof(T).Name);
        var renderer = go.AddComponent<SpriteRenderer>();
        // Four bytes per pixel, so 5 × 5 pixels need 100 bytes.
        templateSprite = new Sprite(Texture.FromPixels(5, 5, new byte[5 * 5 * 4]));
        renderer.Sprite = templateSprite;
        var mover = go.AddComponent<T>();
        // The renderer has to be wired by hand for each mover type; a type missing from this
        // switch would come back with its field unset.
        switch (mover)
        {
            case MoveCandy candy: candy.spriteRenderer = renderer; break;
            case SkillBall ball: ball.spriteRenderer = renderer; break;
        }
        return mover;
    }

    /// <summary>
    /// The 3 by 2 texture size identifies the written icon, the equal rect shows that no part is
    /// cut off, and the pivot is a fraction of the sprite, so 0.5 on both axes is its middle.
    /// </summary>
    static void ShowsWholeIconAtCentre(SpriteRenderer renderer)
    {
        var sprite = renderer.Sprite!;
        Assert.Equal((3, 2), (sprite.Texture.Width, sprite.Texture.Height));
        Assert.Equal(new Vector2(3, 2), new Vector2(sprite.Rect.Width, sprite.Rect.Height));
        Assert.Equal(new Vector2(0.5f, 0.5f), sprite.Pivot);
    }

    [Fact]
    public void A_candy_shows_its_kinds_icon_and_scrolls_left_at_the_scene_speed_even_while_paused()
    {
        using var rig = Pictures();
        var candy = Placed<MoveCandy>(out _);
        candy.SetInfo(1, 2, 3, 1.5f);
        // The arguments of SetInfo are the kind, x, y and speed, in that order.
        Assert.Equal((1, 1.5f), (candy.ID, candy.mSpeed));
        Assert.Equal(new Vector3(2, 3, 0), candy.Transform.Position);
        ShowsWholeIconAtCentre(candy.spriteRenderer!);

        SceneObject.SpeedUp = 2;
        SceneObject.SpeedAddition = 1;
        SceneObject.Pause = true;      // the candy does not look at the pause
        rig.Host.Advance(1);           // 30 frames at 1.5 × 2 + 1 = 4 units per second
        // Four units to the left of the starting x of 2. SpeedUp multiplies the candy's own speed,
        // while SpeedAddition is added afterwards and is not multiplied.
        Near(new Vector3(-2, 3, 0), candy.Transform.Position);
        Near(candy.Transform.Position, candy.CenterPos);

        // Once the candy is flying the scroll leaves it alone: a whole second passes and it has
        // not moved.
        candy.fly = true;
        rig.Host.Advance(1);
        Near(new Vector3(-2, 3, 0), candy.Transform.Position);

        // Ends the flight by switching the object off, not by destroying it, so its state can
        // still be read.
        candy.FlyComplete(false);
        Assert.False(candy.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_candy_placed_after_it_started_jumps_back_to_the_position_it_moves()
    {
        using var rig = Pictures();
        var candy = Placed<MoveCandy>(out _);
        candy.Transform.Position = new Vector3(1, 1, 0);
        candy.mSpeed = 3;
        // The first step both records the start position and moves the candy by 3/30 = 0.1, to x =
        // 0.9.
        rig.Host.Step();                               // starts at (1, 1), one frame left
        candy.SetInfo(1, 5, 5, 3);
        Assert.Equal(new Vector3(5, 5, 0), candy.Transform.Position);
        rig.Host.Step();
        // The candy keeps its own running position and writes it to the transform each frame.
        // SetInfo changed only the transform, so the next frame carries on from 0.9 to 0.8 and the
        // height returns to 1.
        Near(new Vector3(1 - 2 * 3 / 30f, 1, 0), candy.Transform.Position);
    }

    [Theory]
    [InlineData(2)]    // a row without an icon
    [InlineData(99)]   // no row at all
    public void A_candy_without_an_icon_keeps_its_templates_picture_and_is_still_placed(int id)
    {
        using var rig = Pictures();
        var candy = Placed<MoveCandy>(out var template);
        candy.SetInfo(id, -1, 4, 2);
        // Same instance, not just an equal picture: a missing icon must leave the renderer
        // untouched instead of clearing it.
        Assert.Same(template, candy.spriteRenderer!.Sprite);
        Assert.Equal(new Vector3(-1, 4, 0), candy.Transform.Position);
        Assert.Equal((id, 2f), (candy.ID, candy.mSpeed));
    }

    [Fact]
    public void A_skill_ball_shows_its_skills_icon_and_scrolls_back_along_its_own_x_axis_even_while_paused()
    {
        using var rig = Pictures();
        var ball = Placed<SkillBall>(out _);
        ball.SetInfo(1003, 1, 2, 3);
        Assert.Equal((1003, 3f), (ball.SkillID, ball.mSpeed));
        Assert.Equal(new Vector3(1, 2, 0), ball.Transform.Position);
        ShowsWholeIconAtCentre(ball.spriteRenderer!);

        SceneObject.Pause = true;
        rig.Host.Advance(1);
        // From x = 1 at 3 units per second for one second, in spite of the pause.
        Near(new Vector3(-2, 2, 0), ball.Transform.Position);

        ball.Transform.LocalRotation = 90;     // its own x axis now points up
        rig.Host.Advance(1);
        // Going backwards along an axis that points up means going down, so y falls from 2 to -1
        // and x stays put.
        Near(new Vector3(-2, -1, 0), ball.Transform.Position);
    }

    [Fact]
    public void A_skill_ball_with_an_unknown_skill_logs_it_and_stays_where_it_was()
    {
        using var rig = Pictures();
        var ball = Placed<SkillBall>(out var template);
        ball.Transform.Position = new Vector3(7, 1, 0);
        // An unknown skill gives up before placing the ball, unlike a known skill without an icon,
        // which still gets its position below.
        ball.SetInfo(42, 0, 0, 2);
        Assert.Contains("skill 42 is not exist", rig.Logged);
        Assert.Equal(new Vector3(7, 1, 0), ball.Transform.Position);
        Assert.Same(template, ball.spriteRenderer!.Sprite);

        ball.SetInfo(1004, 3, 3, 2);           // a row without an icon keeps the picture, the ball is placed
        Assert.Same(template, ball.spriteRenderer.Sprite);
        Assert.Equal(new Vector3(3, 3, 0), ball.Transform.Position);
    }

    // ---- spinners ----

    [Fact]
    public void A_rotate_starts_at_a_whole_angle_below_180_and_turns_30_degrees_each_second()
    {
        using var host = new HeadlessHost();
        // The start angle is random, so twenty spinners are checked to make an out-of-range or
        // fractional start likely to show.
        var spinners = Enumerable.Range(0, 20).Select(_ => new GameObject("r").AddComponent<Rotate>()).ToList();
        host.Step();
        var firstFrame = spinners.Select(s => s.Transform.LocalRotation).ToList();
        foreach (var a in firstFrame)
        {
            float start = a - 1f;              // one frame of 30°/s already turned
            // Taking off the first frame's 30/30 = 1 degree must leave a whole number; three
            // decimals absorb float error.
            Assert.Equal(MathF.Round(start), start, 3);
            Assert.InRange(start, 0, 179);
        }
        host.Step(30);
        // Thirty frames make one second. The angle is not wrapped at 180: a start at 179 reads 180
        // after the first frame and 210 here.
        for (int i = 0; i < spinners.Count; i++) Assert.InRange(spinners[i].Transform.LocalRotation, firstFrame[i] + 30 - 0.001f, firstFrame[i] + 30 + 0.001f);
    }

    [Fact]
    public void A_candy_spinner_draws_its_speed_once_between_the_bounds_and_turns_at_it()
    {
        using var host = new HeadlessHost();
        var spinners = Enumerable.Range(0, 50).Select(_ => new GameObject("c").AddComponent<RotCandy>()).ToList();
        var fixedOne = new GameObject("f").AddComponent<RotCandy>();
        // Equal bounds leave the random draw a single outcome. They must be set before the first
        // step, as the speed is drawn then.
        fixedOne.MinSpeed = fixedOne.MaxSpeed = 12;
        host.Step();
        Assert.All(spinners, s => Assert.InRange(s.speed, 10, 30));
        // Fifty draws that all agree would mean the speed is not random at all.
        Assert.True(spinners.Select(s => s.speed).Distinct().Count() > 1);
        Assert.Equal(12, fixedOne.speed);
        // At 12 degrees per second one frame turns 12/30 = 0.4 degrees; without it the start angle
        // is whole, as for the other spinner.
        float start = fixedOne.Transform.LocalRotation - 12 / 30f;
        Assert.Equal(MathF.Round(start), start, 3);
        Assert.InRange(start, 0, 179);

        var speeds = spinners.Select(s => s.speed).ToList();
        var angles = spinners.Select(s => s.Transform.LocalRotation).ToList();
        host.Step(60);
        for (int i = 0; i < spinners.Count; i++)
        {
            // The speed is drawn once and kept, so 60 frames, or 2 s, turn the spinner by exactly
            // twice its speed.
            Assert.Equal(speeds[i], spinners[i].speed);
            // Random speeds land anywhere, so compare by a tolerance rather than rounded digits.
            Assert.InRange(spinners[i].Transform.LocalRotation, angles[i] + 2 * speeds[i] - 0.01f, angles[i] + 2 * speeds[i] + 0.01f);
        }
    }

    /// <summary>
    /// Compares by distance instead of by equality, because positions built up over many frames
    /// gather float error.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
