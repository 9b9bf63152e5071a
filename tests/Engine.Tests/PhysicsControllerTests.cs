/*
 * Checks how CharacterController.Move falls, slides, stops and reports what it touched. Some tests
 * call Move directly and read the returned flags; others attach a Faller, which calls Move from
 * Update while the host steps. Expected positions come from the capsule's half height of 0.5, its
 * radius of 0.3 and the Skin gap kept to surfaces. Flags and IsGrounded describe the latest Move
 * only, while contact hooks are raised in the host's next step.
 */
using System.Numerics;
using static Engine.Tests.PhysicsFixtures;

namespace Engine.Tests;

public class PhysicsControllerTests
{
    /// <summary>
    /// Gap left between the controller and what it rests against. Expected positions add it to the
    /// face of the floor or subtract it from a wall or ceiling.
    /// </summary>
    const float Skin = 0.01f;

    /// <summary>Falls like the toy does on the ground: velocity keeps its y, gravity × dt is added while not grounded.</summary>
    sealed class Faller : Component
    {
        public Vector2 Velocity;
        public float RunX;
        public CharacterController Controller = null!;
        protected internal override void Update()
        {
            Velocity.X = RunX;
            // Velocity is a distance per frame, since it goes to Move unscaled, so gravity is
            // multiplied by the frame time twice. Y is not reset on landing: the remaining
            // downward part keeps pressing into the floor, and a level move would not count as
            // grounded.
            if (!Controller.IsGrounded) Velocity += Physics2D.Gravity * Time.DeltaTime * Time.DeltaTime;
            Controller.Move(new Vector3(Velocity, 0));
        }
    }

    static Faller Drop(CharacterController cc, float runX = 0)
    {
        var f = cc.GameObject.AddComponent<Faller>();
        f.Controller = cc;
        f.RunX = runX;
        return f;
    }

    /// <summary>Capsule radius 0.3, height 1: its bottom lies 0.5 below the object's position.</summary>
    static float Bottom(CharacterController cc) => cc.Transform.Position.Y - 0.5f;

    /// <summary>
    /// The number is the height of the shape's top at X = 0, below the falling controller. The 2 by
    /// 2 box turned by 90 degrees still tops out at 1, and the lying capsule of height 1 at 0.5.
    /// </summary>
    public static TheoryData<string, Func<Collider2D>, float> Grounds => new()
    {
        { "box", () => Box("ground", 0, 0, 4, 1), 0.5f },
        { "circle", () => Circle("planet", 0, 0, 1), 1f },
        { "turned box", () => Box("ground", 0, 0, 2, 2, rotation: 90), 1f },
        { "capsule", () => Shape<CapsuleCollider2D>("ground", 0, 0, c => { c.Size = new Vector2(6, 1); c.Direction = CapsuleDirection2D.Horizontal; }), 0.5f },
    };

    [Theory]
    [MemberData(nameof(Grounds))]
    public void Falling_controller_lands_and_is_grounded_only_once_it_touches(string name, Func<Collider2D> ground, float top)
    {
        using var host = new HeadlessHost();
        ground();
        var cc = Controller("toy", 0, 3);
        Drop(cc);
        host.Step(5);
        Assert.False(cc.IsGrounded, $"{name}: grounded in the air");
        Assert.Equal(CollisionFlags.None, cc.CollisionFlags);
        Assert.True(host.StepUntil(() => cc.IsGrounded, 120), name);
        Assert.True(MathF.Abs(Bottom(cc) - top - Skin) < 1e-3f, $"{name}: rests at {Bottom(cc)}");
        // Extra frames with the fall speed still applied would reveal slow sinking or a flickering
        // grounded flag.
        host.Step(10);
        Assert.True(cc.IsGrounded, $"{name}: stays grounded");
        Assert.True(MathF.Abs(Bottom(cc) - top - Skin) < 1e-3f, $"{name}: sank to {Bottom(cc)}");
    }

    [Fact]
    public void A_move_pressed_into_the_floor_slides_along_it_by_the_whole_run()
    {
        using var host = new HeadlessHost();
        Box("ground", 0, 0, 20, 1);
        // The floor's top at 0.5 plus the half height of 0.5 gives 1, and Skin is the resting gap.
        var cc = Controller("toy", 0, 1 + Skin);
        // The floor blocks the downward 0.5, yet the sideways 1.5 is kept in full and not
        // shortened.
        var flags = cc.Move(new Vector3(1.5f, -0.5f, 0));
        Assert.Equal(CollisionFlags.Below, flags);
        Assert.True(cc.IsGrounded);
        Assert.Equal(1.5f, cc.Transform.Position.X, 4);
        Assert.Equal(1 + Skin, cc.Transform.Position.Y, 4);

        // Running level, without pressing down, touches nothing below.
        Assert.Equal(CollisionFlags.None, cc.Move(new Vector3(1, 0, 0)));
        Assert.False(cc.IsGrounded);
        Assert.Equal(2.5f, cc.Transform.Position.X, 4);
    }

    [Fact]
    public void Runs_across_the_seam_of_two_floor_boxes_without_catching_on_it()
    {
        using var host = new HeadlessHost();
        Box("left", -2, 0, 4, 1);
        Box("right", 2, 0, 4, 1);
        var cc = Controller("toy", -1, 1 + Skin);
        // Ten frames of 0.3 lead from -1 to 2, across the seam at X = 0. Catching on the edge of
        // the second box would leave X short of 2 or add the Sides flag.
        Drop(cc, runX: 0.3f);
        host.Step(10);
        Assert.Equal(2f, cc.Transform.Position.X, 3);
        Assert.Equal(1 + Skin, cc.Transform.Position.Y, 3);
        Assert.Equal(CollisionFlags.Below, cc.CollisionFlags);
    }

    [Fact]
    public void A_wall_stops_the_run_while_the_floor_still_holds_the_controller()
    {
        using var host = new HeadlessHost();
        Box("ground", 0, 0, 20, 1);
        Box("wall", 3.5f, 2, 1, 4);
        var cc = Controller("toy", 0, 1 + Skin);
        // Twelve steps of 0.4 would reach 4.8, but the wall's face is at 3.5 - 0.5 = 3, so the
        // centre stops at 3 - 0.3 - 0.01 = 2.69. Both flags appear because the same move presses
        // into floor and wall.
        Drop(cc, runX: 0.4f);
        host.Step(12);
        Assert.Equal(3 - 0.3f - Skin, cc.Transform.Position.X, 3);
        Assert.Equal(1 + Skin, cc.Transform.Position.Y, 3);
        Assert.Equal(CollisionFlags.Below | CollisionFlags.Sides, cc.CollisionFlags);
        Assert.True(cc.IsGrounded);
    }

    [Fact]
    public void Sliding_down_a_wall_and_bumping_a_ceiling_are_not_grounded()
    {
        using var host = new HeadlessHost();
        Box("wall", 1, 0, 1, 10);
        Box("ceiling", -3, 3, 2, 1);
        // Starts already resting against the wall's face at 0.5. The sideways part is blocked,
        // while the downward 0.5 is carried out in full.
        var cc = Controller("toy", 0.5f - 0.3f - Skin, 0);
        Assert.Equal(CollisionFlags.Sides, cc.Move(new Vector3(0.5f, -0.5f, 0)));
        Assert.Equal(-0.5f, cc.Transform.Position.Y, 4);
        Assert.False(cc.IsGrounded);

        var head = Controller("head", -3, 1.5f);
        Assert.Equal(CollisionFlags.Above, head.Move(new Vector3(0, 1, 0)));
        // The ceiling's underside is at 3 - 0.5 = 2.5, so the centre stops at 1.99, having risen
        // 0.49 of the 1 asked for.
        Assert.Equal(2.5f - 0.5f - Skin, head.Transform.Position.Y, 4);
        Assert.False(head.IsGrounded);
    }

    [Fact]
    public void A_solid_that_moved_into_the_controller_pushes_it_out_on_the_next_move()
    {
        using var host = new HeadlessHost();
        var ground = Box("ground", 0, 0, 4, 1);
        var cc = Controller("toy", 0, 1.2f);
        // Raising the ground puts its top at 1 while the controller's bottom is at 0.7. Even a
        // zero move must resolve this overlap of 0.3, and it reports Below.
        ground.Transform.Position = new Vector3(0, 0.5f, 0);
        Assert.Equal(CollisionFlags.Below, cc.Move(Vector3.Zero));
        Assert.Equal(1.5f + Skin, cc.Transform.Position.Y, 4);
    }

    [Fact]
    public void Passing_through_a_trigger_in_one_move_raises_enter_once_then_exit()
    {
        using var host = new HeadlessHost();
        ContactLog.Lines.Clear();
        var zone = Box("TopBlack", 2, 0, 0.2f, 4, trigger: true);
        Log(zone);
        var cc = Controller("toy", 0, 0);
        Log(cc);
        // The move ends far beyond the 0.2 wide zone, so comparing end positions alone would miss
        // it. The pass is still reported as an enter in the next step and an exit in the one
        // after, with no stay between.
        cc.Move(new Vector3(5, 0, 0));
        Assert.Equal(5f, cc.Transform.Position.X, 4);
        host.Step(3);
        Assert.Equal(["1 TopBlack enter toy", "1 toy enter TopBlack", "2 TopBlack exit toy", "2 toy exit TopBlack"], ContactLog.Lines);
    }

    [Fact]
    public void Walking_through_a_wide_trigger_over_frames_raises_enter_once()
    {
        using var host = new HeadlessHost();
        ContactLog.Lines.Clear();
        Box("ground", 0, 0, 40, 1);
        Log(Box("zone", 5, 1.5f, 2, 2, trigger: true));
        var cc = Controller("toy", 0, 1 + Skin);
        Log(cc);
        Drop(cc, runX: 0.5f);
        host.Step(30);
        // The second word of a line is the listener, so this keeps what the toy heard about the
        // zone and drops the zone's own lines and the ground contacts.
        var toy = ContactLog.Lines.Where(l => l.Contains("toy") && l.Contains("zone") && l.Split(' ')[1] == "toy").ToList();
        Assert.Single(toy, l => l.EndsWith("enter zone"));
        Assert.Single(toy, l => l.EndsWith("exit zone"));
        // The zone spans X from 4 to 6, and the capsule's radius widens that to 3.7 to 6.3. At 0.5
        // a frame the toy is inside at 4, 4.5, 5, 5.5 and 6: one enter and at least four stays.
        Assert.True(toy.Count(l => l.EndsWith("stay zone")) >= 4);
    }

    [Fact]
    public void What_the_controller_touches_hears_of_it_as_a_collision_with_the_normal_towards_the_controller()
    {
        using var host = new HeadlessHost();
        ContactLog.Lines.Clear();
        var ground = Box("ground", 0, 0, 4, 1);
        Log(ground);
        var cc = Controller("toy", 0, 1.5f);
        var toyLog = Log(cc);
        // Move is called outside a frame, so the contact is held until the following Step reports
        // it as frame 1.
        cc.Move(new Vector3(0, -1, 0));
        host.Step();
        Assert.Equal(["1 ground hit toy", "1 toy hit ground"], ContactLog.Lines);
        // Each listener gets the normal that points towards itself: up for the toy, down for the
        // ground.
        Assert.Equal(Vector2.UnitY, toyLog.LastCollision!.Normal);
        Assert.Equal(-Vector2.UnitY, ground.GetComponent<ContactLog>()!.LastCollision!.Normal);

        // Pressing down again keeps the contact, giving a touch; the upward move then ends it with
        // a part.
        cc.Move(new Vector3(0, -1, 0));
        host.Step();
        cc.Move(new Vector3(0, 2, 0));
        host.Step();
        Assert.Equal(["1 ground hit toy", "1 toy hit ground", "2 ground touch toy", "2 toy touch ground",
            "3 ground part toy", "3 toy part ground"], ContactLog.Lines);
    }

    [Fact]
    public void The_same_moves_give_the_same_path()
    {
        static List<Vector3> Run()
        {
            using var host = new HeadlessHost();
            // The planet and the turned step lie in the path, so the run covers curved and sloped
            // surfaces as well as the flat floor.
            Box("ground", 0, 0, 40, 1);
            Circle("planet", 6, 1.2f, 0.8f);
            Box("step", 10, 0.8f, 1, 0.6f, rotation: 30);
            var cc = Controller("toy", 0, 3);
            Drop(cc, runX: 0.37f);
            var path = new List<Vector3>();
            for (int i = 0; i < 60; i++) { host.Step(); path.Add(cc.Transform.Position); }
            return path;
        }
        // Each run builds its own host and the positions are compared without tolerance, so state
        // carried over from the first run, or any variation in order, would show up as a
        // difference.
        Assert.Equal(Run(), Run());
    }
}
