/// <summary>A device clock the test moves by hand, in a time zone of its choosing.</summary>
sealed class ManualClock : TimeProvider
{
    /// <summary>
    /// Time stands still until a test sets this, so two reads in a row give the same moment.
    /// </summary>
    public DateTimeOffset UtcNow { get; set; } = DateTimeOffset.UnixEpoch;
    public TimeZoneInfo Zone { get; set; } = TimeZoneInfo.Utc;
    public override DateTimeOffset GetUtcNow() => UtcNow;
    public override TimeZoneInfo LocalTimeZone => Zone;
}

/// <summary>
/// Checks how stamps become dates and how the server's time is carried forward, with the static
/// Utility.Clock replaced by a hand-moved one. The test framework makes a new instance for each
/// case, so each starts at the epoch in UTC, and Dispose puts the system clock back.
/// </summary>
public sealed class ClockTests : IDisposable
{
    readonly ManualClock _clock = new();

    public ClockTests() => Utility.Clock = _clock;

    public void Dispose() => Utility.Clock = TimeProvider.System;

    // Standard time UTC+1, summer time UTC+2 from the end of March to the end of October.
    static readonly TimeZoneInfo Summery = TimeZoneInfo.CreateCustomTimeZone("Test/Summery", TimeSpan.FromHours(1), "Summery", "Summery", "Summery Summer",
        new[]
        {
            TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(DateTime.MinValue.Date, DateTime.MaxValue.Date, TimeSpan.FromHours(1),
                TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 5, DayOfWeek.Sunday),
                TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 5, DayOfWeek.Sunday)),
        });

    /// <summary>
    /// Fractions of a millisecond are cut off: 1.2349 seconds gives 1234. Half a millisecond before
    /// the epoch gives 0, where rounding down would give -1.
    /// </summary>
    [Theory]
    [InlineData("1970-01-01T00:00:01.2349Z", 1234)]
    [InlineData("2024-07-01T00:00:00Z", 1719792000000)]
    [InlineData("1969-12-31T23:59:59.9995Z", 0)] // truncated toward zero
    public void Device_time_is_unix_milliseconds(string utc, long expected)
    {
        _clock.UtcNow = DateTimeOffset.Parse(utc, System.Globalization.CultureInfo.InvariantCulture);

        Assert.Equal(expected, Utility.GetLocalCurrentTimeStamp());
    }

    [Theory]
    [InlineData("0", "1970-01-01T01:00:00")]
    [InlineData("", "1970-01-01T01:00:00")]
    [InlineData("1000", "1970-01-01T01:00:01")]
    [InlineData("1719792000000", "2024-07-01T02:00:00")] // summer: the offset of that day, not of 1970
    [InlineData("1704067200000", "2024-01-01T01:00:00")]
    [InlineData("-1000", "1970-01-01T00:59:59")]
    public void Stamps_turn_into_the_local_time_of_their_moment(string stamp, string local)
    {
        // The expected times include the zone's offset at each moment: one hour for the January
        // stamp and two for the July one.
        _clock.Zone = Summery;

        Assert.Equal(DateTime.Parse(local, System.Globalization.CultureInfo.InvariantCulture), Utility.GetTime(stamp));
    }

    /// <summary>
    /// The three fail in different ways: letters among the digits, a number too large for 64 bits,
    /// and a valid number some 28,500 years after the epoch, beyond the year 9999.
    /// </summary>
    [Theory]
    [InlineData("12ab")]
    [InlineData("99999999999999999999")]
    [InlineData("900000000000000")] // past the last representable date
    public void A_stamp_that_is_no_millisecond_count_is_logged_and_reads_as_the_epoch(string stamp)
    {
        var logged = new List<string>();
        Engine.Log.EchoToConsole = false;
        // Collects the log lines, so the test can see that the rejected stamp is named in one of
        // them.
        Engine.Log.Sink = (_, line) => logged.Add(line);
        try
        {
            Assert.Equal(new DateTime(1970, 1, 1), Utility.GetTime(stamp));
            Assert.Contains(logged, line => line.Contains(stamp));
        }
        finally
        {
            // Sink and echo are static, so they are reset even when an assertion fails.
            Engine.Log.Sink = null;
            Engine.Log.EchoToConsole = true;
        }
    }

    [Fact]
    public void Before_any_login_the_server_time_is_the_device_time()
    {
        // With both stamps still 0, the time passed since the last report is the whole device
        // time, which gives 5000.
        _clock.UtcNow = DateTimeOffset.FromUnixTimeMilliseconds(5_000);

        var clock = new ServerClock();

        Assert.Equal((0L, 0L, 5_000L), (clock.serverTimeStamp, clock.LocalTimeStamp, clock.Now));
    }

    /// <summary>
    /// Setting serverTimeStamp also notes the device time of that moment. Now is the last report
    /// plus what the device clock has moved since: 2,000,000 + (4,500 - 4,000) = 2,000,500. Had the
    /// first report still counted, the result would be 1,003,500.
    /// </summary>
    [Fact]
    public void The_server_time_follows_the_last_report_carried_by_the_device_clock()
    {
        var clock = new ServerClock();
        _clock.UtcNow = DateTimeOffset.FromUnixTimeMilliseconds(1_000);
        clock.serverTimeStamp = 1_000_000;
        _clock.UtcNow = DateTimeOffset.FromUnixTimeMilliseconds(4_000);
        clock.serverTimeStamp = 2_000_000;

        _clock.UtcNow = DateTimeOffset.FromUnixTimeMilliseconds(4_500);

        Assert.Equal((4_000L, 2_000_500L), (clock.LocalTimeStamp, clock.Now));

        // A device clock set back an hour moves the result by the same hour.
        _clock.UtcNow -= TimeSpan.FromHours(1);
        Assert.Equal(2_000_500L - 3_600_000L, clock.Now);
    }
}
