/*
 * Tests playback on the small rig from SkeletonFixture: when completion events fire, how one
 * animation replaces another and which pose results. Most tests step a headless host in frames of
 * 1/30 s, while some drive an AnimationState or the renderer's triangle helper directly.
 * Completion handlers run inside the update, so they may change the track while it is being
 * advanced.
 */
using System.Numerics;

namespace Engine.Tests;

public class SkeletonAnimationTests
{
    [Theory]
    // "swing" lasts 1 s. 100 frames of 1/30 s are 3.33 s: three loop ends, or one end for a one-shot.
    [InlineData(true, 1f, 3)]
    [InlineData(true, 2f, 6)]
    [InlineData(false, 1f, 1)]
    [InlineData(false, 2f, 1)]
    public void Completion_comes_at_every_loop_end_and_once_for_a_one_shot(bool loop, float timeScale, int expected)
    {
        using var host = new HeadlessHost();
        var anim = SkeletonAnimation.NewObject(SkeletonFixture.Data());
        anim.TimeScale = timeScale;
        var entry = anim.State!.SetAnimation(0, "swing", loop);
        var heard = new List<(TrackEntry Entry, float Time)>();
        // The track time is noted at the moment of the event. It keeps growing across loops, so
        // the second completion of a loop is expected just past 2, not back near 1.
        entry.Complete += e => heard.Add((e, e.TrackTime));
        host.Step(100);
        Assert.Equal(expected, heard.Count);
        Assert.All(heard, h => Assert.Same(entry, h.Entry));
        // Each one is heard in the frame that crosses a cycle's end.
        float step = Time.DeltaTime * timeScale;
        for (int i = 0; i < heard.Count; i++)
            Assert.InRange(heard[i].Time, i + 1 - 1e-4f, i + 1 + step + 1e-4f);
    }

    [Fact]
    public void A_removed_handler_hears_nothing_more_and_the_state_wide_one_goes_on()
    {
        using var host = new HeadlessHost();
        var anim = SkeletonAnimation.NewObject(SkeletonFixture.Data());
        var entry = anim.State!.SetAnimation(0, "swing", true);
        int own = 0, all = 0;
        void Own(TrackEntry _) => own++;
        entry.Complete += Own;
        anim.State.Complete += _ => all++;
        // 35 frames are 1.17 s and cross the first loop end. The 30 after the removal reach 2.17 s
        // and cross the second, which only the state-wide handler hears.
        host.Step(35);
        entry.Complete -= Own;
        host.Step(30);
        Assert.Equal((1, 2), (own, all));
    }

    [Fact]
    public void A_completion_that_starts_another_animation_ends_the_old_entry()
    {
        using var host = new HeadlessHost();
        var anim = SkeletonAnimation.NewObject(SkeletonFixture.Data());
        var swing = anim.State!.SetAnimation(0, "swing", true);
        int swings = 0;
        swing.Complete += _ => { swings++; anim.State.SetAnimation(0, "still", false); };
        // One big step crosses three loop ends; the first handler replaces the entry, so the rest stay silent.
        anim.State.Update(3.5f);
        Assert.Equal(1, swings);
        Assert.Equal("still", anim.AnimationName);
    }

    [Fact]
    public void The_component_poses_its_skeleton_in_the_frame_the_animation_is_set()
    {
        using var host = new HeadlessHost();
        var anim = SkeletonAnimation.NewObject(SkeletonFixture.Data());
        host.Step(1);
        // The arm has no rotation of its own in the setup pose and inherits the root's 90 degrees.
        Assert.Equal(90, anim.Skeleton!.FindBone("arm")!.WorldRotation, 3);
        anim.Loop = false;
        anim.AnimationName = "swing";
        host.Step(15); // 0.5 s played
        var arm = anim.Skeleton.FindBone("arm")!;
        // Halfway, the root's x scale is 2, which puts the arm 5 × 2 = 10 above the root. The
        // range allows for a frame's difference.
        Assert.InRange(arm.WorldPosition.Y, 9.5f, 10.5f);
        host.Step(60);
        // The end pose is held after 1 s: the root has moved from 10 to 60, and its x scale of 3,
        // turned by 90 degrees, lifts the arm to 15.
        Assert.Equal(new Vector2(60, 15), arm.WorldPosition);
        Assert.False(anim.Loop);
        Assert.Throws<ArgumentException>(() => anim.AnimationName = "fly");
    }

    [Fact]
    public void An_unknown_animation_is_refused_by_name()
    {
        var state = new AnimationState(SkeletonFixture.Data());
        var e = Assert.Throws<ArgumentException>(() => state.SetAnimation(0, "fly", true));
        Assert.Contains("fly", e.Message);
    }

    [Fact]
    public void Mirrored_triangles_are_turned_to_face_the_screen()
    {
        // The same triangle seen through a plain and a mirrored matrix: both come out counter-clockwise on a y-down screen.
        Vector2[] local = [new(0, 0), new(1, 0), new(0, 1)];
        foreach (var m in new[] { Matrix3x2.CreateScale(1, -1), Matrix3x2.CreateScale(-1, -1) })
        {
            var screen = local.Select(p => Vector2.Transform(p, m)).ToArray();
            var into = new int[3];
            SkeletonRenderer.FrontFacing(screen, [0, 1, 2], into);
            var ab = screen[into[1]] - screen[into[0]];
            var ac = screen[into[2]] - screen[into[0]];
            // The plain matrix gives a cross product of −1 as it is. The mirrored one gives +1 in
            // the order 0, 1, 2, so two corners must be exchanged to pass.
            Assert.True(ab.X * ac.Y - ab.Y * ac.X < 0);
        }
    }
}
