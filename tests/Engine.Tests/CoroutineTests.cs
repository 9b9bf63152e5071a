/*
 * Pins down the frame in which a coroutine resumes after each kind of wait, and what stops it.
 * Routines run on a Runner component and write to its log, mostly with the frame number, so a test
 * compares the log with exact frames after stepping the host. Setup has already stepped one frame,
 * so routines start in frame 1.
 */
using System.Collections;

namespace Engine.Tests;

public class CoroutineTests
{
    sealed class Runner : Component
    {
        public readonly List<string> Log = new();
    }

    /// <summary>
    /// The caller owns the returned host and must dispose it, hence the `using var _ = host` in the
    /// tests.
    /// </summary>
    static (HeadlessHost, Runner) Setup()
    {
        var host = new HeadlessHost();
        var r = new GameObject("runner").AddComponent<Runner>();
        host.Step();
        return (host, r);
    }

    /// <summary>
    /// The wait is made by a function so that every pass yields a fresh object, not one that has
    /// already run out.
    /// </summary>
    IEnumerator Steps(Runner r, Func<object?> wait, int count = 2)
    {
        for (int i = 0; i < count; i++)
        {
            r.Log.Add($"step{i}@{Time.FrameCount}");
            yield return wait();
        }
        r.Log.Add($"end@{Time.FrameCount}");
    }

    [Fact]
    public void The_first_step_runs_inside_the_call_and_null_resumes_next_frame()
    {
        var (host, r) = Setup();
        using var _ = host;
        r.StartCoroutine(Steps(r, () => null));
        Assert.Equal(["step0@1"], r.Log);
        host.Step(2);
        Assert.Equal(["step0@1", "step1@2", "end@3"], r.Log);
    }

    [Fact]
    public void Wait_for_seconds_resumes_on_the_first_frame_at_or_after_its_time()
    {
        var (host, r) = Setup();
        using var _ = host;
        r.StartCoroutine(Steps(r, () => new WaitForSeconds(0.5f), 1));
        // Half a second is 15 frames of 1/30 s, so a wait begun in frame 1 ends in frame 16; 14
        // steps only reach frame 15.
        host.Step(14);
        Assert.Equal(["step0@1"], r.Log);
        host.Step();
        Assert.Equal(["step0@1", "end@16"], r.Log);
    }

    [Fact]
    public void Wait_for_end_of_frame_resumes_after_the_draw_phase_of_the_same_frame()
    {
        var (host, r) = Setup();
        using var _ = host;
        // Kept in a variable so that the same delegate can be removed afterwards. DrawPhase is
        // static and would otherwise go on calling it after this test.
        Action draw = () => r.Log.Add($"draw@{Time.FrameCount}");
        Runtime.DrawPhase += draw;
        try
        {
            r.StartCoroutine(Steps(r, () => WaitForEndOfFrame.Instance, 1));
            host.Step();
            Assert.Equal(["step0@1", "draw@2", "end@2"], r.Log);
        }
        finally { Runtime.DrawPhase -= draw; }
    }

    [Fact]
    public void Any_wait_object_and_nested_routines_hold_until_done()
    {
        var (host, r) = Setup();
        using var _ = host;
        bool open = false;
        IEnumerator Inner() { r.Log.Add("inner"); yield return new WaitUntil(() => open); r.Log.Add("inner done"); }
        IEnumerator Outer() { yield return Inner(); r.Log.Add($"outer@{Time.FrameCount}"); }
        r.StartCoroutine(Outer());
        host.Step(5);
        Assert.Equal(["inner"], r.Log);
        open = true;
        // Five steps led to frame 6. In frame 7 the condition holds, the inner routine ends and
        // the outer one goes on, all within the one frame.
        host.Step();
        Assert.Equal(["inner", "inner done", "outer@7"], r.Log);
    }

    [Fact]
    public void A_routine_stops_with_its_component_its_object_or_by_hand()
    {
        var (host, r) = Setup();
        using var _ = host;
        var a = r.StartCoroutine(Steps(r, () => null, 10));
        r.StopCoroutine(a);
        host.Step(3);
        // The single entry was written inside StartCoroutine, before the stop.
        Assert.Equal(["step0@1"], r.Log);

        r.Log.Clear();
        r.StartCoroutine(Steps(r, () => null, 10));
        // Switching off ends the routine for good: switching on again before the next frame does
        // not revive it.
        r.GameObject.SetActive(false);
        r.GameObject.SetActive(true);
        host.Step(3);
        Assert.Single(r.Log);

        r.Log.Clear();
        r.StartCoroutine(Steps(r, () => null, 10));
        GameObject.Destroy(r.GameObject);
        host.Step(3);
        Assert.Single(r.Log);
    }

    [Fact]
    public void Advance_steps_the_frames_that_cover_the_time()
    {
        using var host = new HeadlessHost();
        host.Advance(1.0);
        // No Setup here, so the count starts from zero and shows only the frames stepped by
        // Advance.
        Assert.Equal(30, Time.FrameCount);
        Assert.Equal(30 * Time.DeltaTime, host.Clock, 5);
    }
}
