/*
 * Checks delayed and repeating calls against exact frame numbers, with the headless host stepping
 * time by hand. Setup leaves the clock after frame 1 at t = 0, and at thirty frames a second a
 * delay of s seconds fires in frame 1 + 30 * s. Tick and Tock record the frame they ran in, so a
 * test starts timers, steps the host and compares Fired.
 */
namespace Engine.Tests;

public class TimerTests
{
    sealed class Clocked : Component
    {
        public readonly List<string> Fired = new();
        public void Tick() => Fired.Add($"tick@{Time.FrameCount}");
        public void Tock() => Fired.Add($"tock@{Time.FrameCount}");
        /// <summary>
        /// Lets a test run code inside the next Update, as a game script would. It is cleared after
        /// it has run, so it runs once.
        /// </summary>
        public Action? DuringUpdate;
        protected internal override void Update() { DuringUpdate?.Invoke(); DuringUpdate = null; }
    }

    static (HeadlessHost Host, Clocked C) Setup()
    {
        var host = new HeadlessHost();
        var c = new GameObject("clock").AddComponent<Clocked>();
        host.Step();   // frame 1: started
        return (host, c);
    }

    [Fact]
    public void A_zero_delay_fires_in_the_same_frame_after_the_step_that_started_it_never_inside_the_call()
    {
        var (host, c) = Setup();
        using var _ = host;
        // The -1 shows whether the action ran at all: if Update were not called, the comparison
        // with 0 would fail.
        int countInsideCall = -1;
        c.DuringUpdate = () => { c.Invoke(c.Tick, 0); countInsideCall = c.Fired.Count; };
        host.Step();
        Assert.Equal(0, countInsideCall);
        Assert.Equal(["tick@2"], c.Fired);
    }

    [Fact]
    public void One_second_at_thirty_frames_per_second_is_exactly_thirty_frames()
    {
        var (host, c) = Setup();
        using var _ = host;
        c.Invoke(c.Tick, 1f);          // started in frame 1's aftermath, at t = 0
        // These steps are frames 2 to 30, one short of the second; the next step is frame 31.
        host.Step(29);
        Assert.Empty(c.Fired);
        host.Step();
        Assert.Equal(["tick@31"], c.Fired);
    }

    [Fact]
    public void Starting_a_name_again_replaces_the_pending_call()
    {
        var (host, c) = Setup();
        using var _ = host;
        c.Invoke(c.Tick, 0.5f);
        host.Step(10);
        c.Invoke(c.Tick, 0.5f);        // restarts the half second
        // The first call would have been due in frame 16. The clock is now at frame 21, so an
        // empty list shows it was replaced; the new one is due in frame 26.
        host.Step(10);
        Assert.Empty(c.Fired);
        host.Step(5);
        Assert.Single(c.Fired);
    }

    [Fact]
    public void Cancel_by_name_keeps_other_names_and_cancel_all_drops_everything()
    {
        var (host, c) = Setup();
        using var _ = host;
        c.Invoke(c.Tick, 0.1f);        // due at t = 0.1, frame 4
        c.Invoke(c.Tock, 0.1f);
        c.CancelInvoke(c.Tick);
        Assert.True(c.IsInvoking(c.Tock));
        host.Step(5);
        Assert.Equal(["tock@4"], c.Fired);

        c.InvokeRepeating(c.Tick, 0, 0.1f);
        c.Invoke(c.Tock, 0.2f);
        // Both timers are cancelled before any step, so even the repeating one with zero delay has
        // not fired.
        c.CancelInvoke();
        host.Step(10);
        Assert.Equal(["tock@4"], c.Fired);
        Assert.False(c.IsInvoking());
    }

    [Theory]
    [InlineData(0f, 1f, new[] { 6, 36, 66 })]     // first tick at once (in the starting frame's phase)
    [InlineData(0.5f, 1f, new[] { 21, 51, 81 })]
    [InlineData(0f, 0f, new[] { 6, 7, 8 })]       // a rate of 0 fires once a frame, never twice in one
    public void Repeating_calls_tick_from_their_first_delay_at_their_rate(float delay, float rate, int[] frames)
    {
        var (host, c) = Setup();
        using var _ = host;
        host.Step(4);                  // now after frame 5
        // Setup and four steps end at frame 5, so the timer starts in the Update of frame 6. A
        // delay of 0.5 adds 15 frames and gives 21, and a rate of 1 adds 30 more each time.
        c.DuringUpdate = () => c.InvokeRepeating(c.Tick, delay, rate);
        host.Step(90);
        // Only the first three are compared, since a rate of 0 goes on firing through all 90
        // steps.
        Assert.Equal(frames.Select(f => $"tick@{f}"), c.Fired.Take(3));
    }

    [Fact]
    public void Timers_run_on_engine_time_whatever_a_game_pause_flag_says()
    {
        var (host, c) = Setup();
        using var _ = host;
        bool gamePaused = true;        // the game's own flag: the engine knows nothing of it
        c.Invoke(() => { if (gamePaused) c.Tick(); }, 0.2f);
        host.Step(7);
        Assert.Single(c.Fired);
    }

    [Fact]
    public void A_destroyed_owner_fires_nothing()
    {
        var (host, c) = Setup();
        using var _ = host;
        c.Invoke(c.Tick, 0.1f);
        GameObject.Destroy(c.GameObject);
        // The call was due in frame 4, and ten steps go well past it.
        host.Step(10);
        Assert.Empty(c.Fired);
    }
}
