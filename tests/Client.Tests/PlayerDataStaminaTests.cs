/*
 * Checks how PlayerData turns the server's due time for the next stamina point into an immediate
 * grant and a repeating timer. LoggedIn prepares a role and the server clock, Due writes a time
 * relative to that clock, and StartPhysicalRise is then measured by stepping frames until the
 * stamina changes. Time is counted in whole frames, so the expected durations are narrow ranges. A
 * second class replaces the settings table to cover a recovery time of 0.
 */
using System.Globalization;
using static PlayerDataFixture;

/// <summary>
/// Stamina regeneration on a stepped clock: the server's time is fixed by the test, the timer runs on
/// engine time (cap 10, one point every 100 s).
/// </summary>
public class PlayerDataStaminaTests
{
    /// <summary>
    /// In milliseconds, and the same instant at which the fixture's device clock starts.
    /// </summary>
    const long ServerNow = 1_715_328_000_000;

    static PlayerDataFixture LoggedIn(int stamina)
    {
        var f = new PlayerDataFixture();
        f.Login(stamina: stamina);
        ServerClock.Instance.serverTimeStamp = ServerNow;
        return f;
    }

    /// <summary>
    /// A negative offset gives a time already past; Due(65_500) lies 65.5 s ahead.
    /// </summary>
    static string Due(long offsetMs) => (ServerNow + offsetMs).ToString(CultureInfo.InvariantCulture);

    [Fact]
    public void A_point_due_now_is_granted_at_once_and_the_next_comes_a_period_later()
    {
        using var f = LoggedIn(stamina: 5);
        f.Player.StartPhysicalRise(Due(0));
        Assert.Equal(6, f.Player.Physical);

        Assert.InRange(f.SecondsUntil(() => f.Player.Physical == 7, 200), RecoverySeconds - 0.05, RecoverySeconds + 0.1);
        // Measured from the previous point, so each period is checked by itself and errors do not
        // add up.
        Assert.InRange(f.SecondsUntil(() => f.Player.Physical == 8, 200), RecoverySeconds - 0.05, RecoverySeconds + 0.1);
        Assert.Contains("PhysicalRise:8", f.Logged);
    }

    [Fact]
    public void A_point_due_later_waits_the_whole_seconds_until_then()
    {
        using var f = LoggedIn(stamina: 5);
        f.Player.StartPhysicalRise(Due(65_500));
        Assert.Equal(5, f.Player.Physical);
        // 65.5 s is cut to 65; the range leaves out the exact value.
        Assert.InRange(f.SecondsUntil(() => f.Player.Physical == 6, 200), 64.95, 65.1);
        Assert.InRange(f.SecondsUntil(() => f.Player.Physical == 7, 200), RecoverySeconds - 0.05, RecoverySeconds + 0.1);
    }

    [Theory]
    [InlineData(30_000, 70)] // 30 s late: the rest of the period
    [InlineData(250_400, 50)] // two and a half periods late: the rest of the current one
    public void A_late_point_is_granted_and_the_next_keeps_the_server_s_rhythm(long lateMs, double firstTick)
    {
        using var f = LoggedIn(stamina: 5);
        f.Player.StartPhysicalRise(Due(-lateMs));
        // One point only, even when more than two periods have passed. For 250.4 s late, 50 s of
        // the current period are gone and 50 remain; the exact 49.6 would fall below the range.
        Assert.Equal(6, f.Player.Physical);
        Assert.InRange(f.SecondsUntil(() => f.Player.Physical == 7, 200), firstTick - 0.05, firstTick + 0.1);
    }

    [Fact]
    public void The_timer_stops_when_the_cap_is_reached()
    {
        using var f = LoggedIn(stamina: StaminaCap - 2);
        f.Player.StartPhysicalRise(Due(0));
        // 8 + 1 = 9 is still below the cap of 10, so the timer has to stay alive for one more
        // tick.
        Assert.Equal(StaminaCap - 1, f.Player.Physical);
        Assert.True(f.Player.IsInvoking(f.Player.PhysicalRise));

        f.SecondsUntil(() => f.Player.Physical == StaminaCap, 200);
        Assert.False(f.Player.IsInvoking(f.Player.PhysicalRise));
        f.Host.Advance(RecoverySeconds * 3);
        Assert.Equal(StaminaCap, f.Player.Physical);
    }

    [Theory]
    [InlineData(0)] // a point due now
    [InlineData(5_000)] // a point due soon
    public void Stamina_above_the_cap_is_the_server_s_and_is_left_alone(long dueInMs)
    {
        using var f = LoggedIn(stamina: StaminaCap + 15);
        f.Player.StartPhysicalRise(Due(dueInMs));
        Assert.Equal(StaminaCap + 15, f.Player.Physical);
        Assert.False(f.Player.IsInvoking(f.Player.PhysicalRise));

        // A tick that comes anyway changes nothing and ends the timer.
        f.Player.PhysicalRise();
        Assert.Equal(StaminaCap + 15, f.Player.Physical);
    }

    [Fact]
    public void Starting_again_replaces_the_running_timer()
    {
        using var f = LoggedIn(stamina: 5);
        f.Player.StartPhysicalRise(Due(10_000));
        f.Player.StartPhysicalRise(Due(40_000));
        // If the first timer survived, the point would come after 10 s and miss the lower bound.
        Assert.InRange(f.SecondsUntil(() => f.Player.Physical == 6, 200), 39.95, 40.1);
    }

    [Theory]
    [InlineData("soon")]
    [InlineData("")]
    public void A_due_time_that_is_no_number_stops_regeneration(string due)
    {
        using var f = LoggedIn(stamina: 5);
        // A valid start comes first, so that the bad text has a running timer to stop.
        f.Player.StartPhysicalRise(Due(10_000));
        f.Player.StartPhysicalRise(due);
        Assert.False(f.Player.IsInvoking(f.Player.PhysicalRise));
        Assert.Contains(f.Logged, l => l.StartsWith("StartPhysicalRise:"));
    }
}

public class PlayerDataStaminaSettingsTests
{
    [Fact]
    public void A_recovery_time_of_0_regenerates_nothing_rather_than_every_frame()
    {
        // The fixture runs this callback after adding its own tables and before starting them, so
        // this decision row is the one in force.
        using var f = new PlayerDataFixture(t => t.File("decision", new DecisionLine { physical_max = 10, recovery_time = 0 }));
        f.Login(stamina: 5);
        // Even a point due at time 0 is not granted when the period is 0.
        f.Player.StartPhysicalRise("0");
        Assert.Equal(5, f.Player.Physical);
        Assert.False(f.Player.IsInvoking(f.Player.PhysicalRise));
    }
}
