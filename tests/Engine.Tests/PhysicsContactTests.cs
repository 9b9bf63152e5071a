/*
 * Checks when contacts between colliders are reported, to whom and in what order. Fixtures create
 * the shapes, Log attaches a ContactLog, and its lines of the form "frame listener verb other"
 * collect in one static list that tests clear before use. Small components move or destroy objects
 * from inside the hooks. Contacts are worked out before Update in a frame, so a move made in
 * Update shows up in the contacts of the next frame.
 */
using System.Numerics;
using static Engine.Tests.PhysicsFixtures;

namespace Engine.Tests;

public class PhysicsContactTests
{
    /// <summary>Moves its object by a fixed step in every Update.</summary>
    sealed class Walker : Component
    {
        public Vector3 Step;
        protected internal override void Update() => Transform.Position += Step;
    }

    sealed class Order : Component
    {
        protected internal override void FixedUpdate() => ContactLog.Lines.Add($"{Time.FrameCount} fixed");
        protected internal override void Update() => ContactLog.Lines.Add($"{Time.FrameCount} update");
        protected internal override void OnTriggerEnter2D(Collider2D other) => ContactLog.Lines.Add($"{Time.FrameCount} trigger");
    }

    /// <summary>A static trigger circle "zone" at the origin and a solid circle "mover" coming from the left, half a unit a frame.</summary>
    static (CircleCollider2D Zone, CircleCollider2D Mover) ZoneAndMover(HeadlessHost host)
    {
        // The list is static and may hold lines from an earlier test.
        ContactLog.Lines.Clear();
        var zone = Circle("zone", 0, 0, 0.5f, trigger: true);
        var mover = Circle("mover", -2, 0, 0.25f);
        Log(zone);
        Log(mover);
        // The contact step of frame n sees n - 1 walks. In frame 4 the mover is at -2 + 3 × 0.5 =
        // -0.5, which is closer than the radii's sum of 0.75; in frame 3 it was still at -1.
        mover.GameObject.AddComponent<Walker>().Step = new Vector3(0.5f, 0, 0);
        return (zone, mover);
    }

    [Fact]
    public void Trigger_reports_enter_once_stay_while_overlapping_and_exit_when_apart()
    {
        using var host = new HeadlessHost();
        ZoneAndMover(host);
        host.Step(8);
        // Overlap starts with the mover at -0.5 (frame 4) and ends at +1.0 (frame 7); both objects hear of it.
        Assert.Equal([
            "4 zone enter mover", "4 mover enter zone",
            "5 zone stay mover", "5 mover stay zone",
            "6 zone stay mover", "6 mover stay zone",
            "7 zone exit mover", "7 mover exit zone"], ContactLog.Lines);
    }

    /// <summary>
    /// When a whole object goes, only the other side hears the exit. When just the collider goes,
    /// its object still has a live ContactLog, so both sides hear it.
    /// </summary>
    public static TheoryData<string, Action<CircleCollider2D, CircleCollider2D>, string[]> Endings => new()
    {
        { "mover deactivated", (z, m) => m.GameObject.SetActive(false), ["6 zone exit mover"] },
        { "mover destroyed", (z, m) => GameObject.Destroy(m.GameObject), ["6 zone exit mover"] },
        { "mover's collider switched off", (z, m) => m.Enabled = false, ["6 zone exit mover", "6 mover exit zone"] },
        { "mover's collider destroyed", (z, m) => GameObject.Destroy(m), ["6 zone exit mover", "6 mover exit zone"] },
        { "zone destroyed", (z, m) => GameObject.Destroy(z.GameObject), ["6 mover exit zone"] },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_trigger_pair_ends_at_the_next_step_when_one_side_goes(string how, Action<CircleCollider2D, CircleCollider2D> end, string[] expected)
    {
        using var host = new HeadlessHost();
        var (zone, mover) = ZoneAndMover(host);
        // After five frames the pair is overlapping and past its enter. The change is made between
        // frames, so the exit comes in frame 6, and the two further steps show that nothing is
        // reported twice.
        host.Step(5);
        ContactLog.Lines.Clear();
        end(zone, mover);
        host.Step(3);
        Assert.True(expected.SequenceEqual(ContactLog.Lines), $"{how}: {string.Join(", ", ContactLog.Lines)}");
    }

    [Fact]
    public void Hooks_reach_switched_off_components_and_run_between_fixed_update_and_update()
    {
        using var host = new HeadlessHost();
        var (zone, _) = ZoneAndMover(host);
        // Disabling the log does not stop its contact hooks. Order is added after it on the same
        // object, which is why "4 trigger" follows the zone's own line and precedes the mover's.
        zone.GetComponent<ContactLog>()!.Enabled = false;
        zone.GameObject.AddComponent<Order>();
        host.Step(4);
        // A component starts after the physics step of its first frame, so its first FixedUpdate comes in frame 2.
        Assert.Equal(["1 update", "2 fixed", "2 update", "3 fixed", "3 update",
            "4 fixed", "4 zone enter mover", "4 trigger", "4 mover enter zone", "4 update"], ContactLog.Lines);
    }

    sealed class Remover : Component
    {
        public GameObject? Victim;
        /// <summary>
        /// Reacts to whichever trigger contact it hears of first, without looking at the other
        /// collider.
        /// </summary>
        protected internal override void OnTriggerEnter2D(Collider2D other) => GameObject.Destroy(Victim);
    }

    [Fact]
    public void A_pair_whose_side_an_earlier_hook_destroyed_is_never_reported()
    {
        using var host = new HeadlessHost();
        ContactLog.Lines.Clear();
        // All three shapes overlap at the origin in frame 1. The Remover on "first" destroys the
        // ball before the pair of "second" and ball is reported, so the log of "second" never
        // names the ball.
        var first = Box("first", 0, 0, 1, 1, trigger: true);
        var second = Box("second", 0, 0, 1, 1, trigger: true);
        var ball = Circle("ball", 0, 0, 0.2f);
        first.GameObject.AddComponent<Remover>().Victim = ball.GameObject;
        Log(second);
        host.Step(3);
        // The two zones overlap each other too; only their own pair lives on.
        Assert.Equal(["1 second enter first", "2 second stay first", "3 second stay first"], ContactLog.Lines);
    }

    [Fact]
    public void Solids_without_a_dynamic_body_report_no_collisions()
    {
        using var host = new HeadlessHost();
        ContactLog.Lines.Clear();
        Log(Box("a", 0, 0, 1, 1));
        // The boxes overlap by half a unit, but neither has a Rigidbody2D, so no collision is
        // raised.
        Log(Box("b", 0.5f, 0, 1, 1));
        host.Step(2);
        Assert.Empty(ContactLog.Lines);
    }

    sealed class Pusher : Component
    {
        public Vector2 Step;
        protected internal override void Update()
        {
            var body = GetComponent<Rigidbody2D>()!;
            // MovePosition takes effect in the next physics step, so a change to Step is felt one
            // frame later.
            body.MovePosition(body.Position + Step);
        }
    }

    [Fact]
    public void A_dynamic_body_moved_into_a_wall_is_held_at_its_face_and_reports_the_contact()
    {
        using var host = new HeadlessHost();
        ContactLog.Lines.Clear();
        // The wall's left face is at 2 - 0.5 = 1.5, so an avatar of half width 0.5 can get no
        // further than X = 1. Pushes of 0.4 ask for 1.2 in frame 4, which is the first contact.
        var wall = Box("RightCollider", 2, 0, 1, 4);
        var avatar = Box("avatar", 0, 0, 1, 1);
        var body = avatar.GameObject.AddComponent<Rigidbody2D>();
        body.GravityScale = 0;
        var pusher = avatar.GameObject.AddComponent<Pusher>();
        pusher.Step = new Vector2(0.4f, 0);
        Log(avatar);
        host.Step(5);
        Assert.Equal(1f, body.Position.X, 4);
        Assert.Equal(0f, body.Position.Y, 4);
        Assert.Equal(["4 avatar hit RightCollider", "5 avatar touch RightCollider"], ContactLog.Lines);
        // The normal points from the wall towards the avatar, which is the object that hears of
        // it.
        Assert.Equal(-Vector2.UnitX, avatar.GetComponent<ContactLog>()!.LastCollision!.Normal);

        // Still pushing: the contact lasts. Walking away: it ends.
        host.Step();
        // Frame 7 still carries out the push to the right made in frame 6's Update, so it reports
        // a touch. The first step to the left is applied in frame 8, which ends the contact.
        pusher.Step = new Vector2(-0.4f, 0);
        host.Step(2);
        Assert.Equal(["4 avatar hit RightCollider", "5 avatar touch RightCollider", "6 avatar touch RightCollider",
            "7 avatar touch RightCollider", "8 avatar part RightCollider"], ContactLog.Lines);
    }

    [Fact]
    public void Two_dynamic_bodies_that_overlap_are_parted_half_each()
    {
        using var host = new HeadlessHost();
        // Gravity is set after the host is created, because creating a host resets it. Without
        // gravity, only the parting moves the bodies: the overlap is 1 - 0.8 = 0.2, so each shifts
        // by 0.1.
        Physics2D.Gravity = Vector2.Zero;
        var left = Box("left", 0, 0, 1, 1).GameObject.AddComponent<Rigidbody2D>();
        var right = Box("right", 0.8f, 0, 1, 1).GameObject.AddComponent<Rigidbody2D>();
        host.Step();
        Assert.Equal(-0.1f, left.Position.X, 4);
        Assert.Equal(0.9f, right.Position.X, 4);
    }

    [Fact]
    public void A_dynamic_body_falls_with_gravity_and_comes_to_rest_on_a_floor()
    {
        using var host = new HeadlessHost();
        Box("floor", 0, 0, 10, 1);
        var ball = Circle("ball", 0, 3, 0.5f);
        var body = ball.GameObject.AddComponent<Rigidbody2D>();
        // Sixty frames are enough to land. The floor's top is at 0.5 and the ball's radius is 0.5,
        // so it rests at Y = 1.
        host.Step(60);
        Assert.Equal(1f, body.Position.Y, 3);
        Assert.Equal(0f, body.Velocity.Y, 3);

        // Gravity is static and would leak into later tests; a new host puts the default back.
        Physics2D.Gravity = Vector2.Zero;
        using var next = new HeadlessHost();
        Assert.Equal(Physics2D.DefaultGravity, Physics2D.Gravity);
    }
}
