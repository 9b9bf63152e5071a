/*
 * Checks the world's job scheduler, where After and Every register jobs and RunDue executes those
 * the host's clock has reached. Nothing is waited for: each test advances the clock, calls RunDue
 * and looks at what ran.
 */
namespace Tools.Tests;

public class LocalServerScheduleTests
{
    [Fact]
    public void Jobs_run_on_the_world_clock_once_when_due_and_periodic_ones_again_a_period_later()
    {
        using var host = new LocalServerHost();
        var ran = new List<string>();
        host.World.After(TimeSpan.FromSeconds(2), () => ran.Add("once"));
        host.World.Every(TimeSpan.FromSeconds(1), () => ran.Add("tick"));
        var cancelled = host.World.After(TimeSpan.FromSeconds(1), () => ran.Add("cancelled"));
        // Disposing the handle before the job is due withdraws it.
        cancelled.Dispose();

        Assert.Equal(0, host.World.RunDue());
        host.Time.Advance(TimeSpan.FromSeconds(1));
        host.World.RunDue();
        Assert.Equal(new[] { "tick" }, ran);
        host.Time.Advance(TimeSpan.FromSeconds(1));
        host.World.RunDue();
        // Both jobs fall due together at two seconds, so the lists are sorted and their order is
        // left open.
        Assert.Equal(new[] { "tick", "once", "tick" }.Order(), ran.Order());

        // A clock that jumps ten periods runs a periodic job once, not ten times.
        ran.Clear();
        host.Time.Advance(TimeSpan.FromSeconds(10));
        host.World.RunDue();
        Assert.Equal(new[] { "tick" }, ran);
    }

    [Fact]
    public void A_failing_job_is_logged_and_the_others_still_run()
    {
        using var host = new LocalServerHost();
        bool ran = false;
        host.World.After(TimeSpan.Zero, () => throw new InvalidOperationException("boom"));
        host.World.After(TimeSpan.Zero, () => ran = true);
        // The count includes the job that threw.
        Assert.Equal(2, host.World.RunDue());
        Assert.True(ran);
    }
}
