using System.Globalization;

/// <summary>Time helpers. Times travel as decimal texts of Unix milliseconds.</summary>
public static partial class Utility
{
    /// <summary>
    /// The device clock and time zone every time helper reads. Tests put their own here to move
    /// time; the game never replaces it.
    /// </summary>
    public static TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>The device's Unix time in milliseconds, the fraction dropped.</summary>
    public static long GetLocalCurrentTimeStamp() =>
        (Clock.GetUtcNow().UtcTicks - DateTime.UnixEpoch.Ticks) / TimeSpan.TicksPerMillisecond;

    /// <summary>
    /// The local date and time of a millisecond stamp. The text with "0000" appended is read as
    /// 100-nanosecond ticks, so the empty text reads as the epoch. The moment is turned into
    /// local time with the offset in force at that moment, so summer dates are not an hour off.
    /// A text that is no decimal number is logged and reads as the epoch.
    /// </summary>
    public static DateTime GetTime(string? timeStamp)
    {
        if (!long.TryParse(timeStamp + "0000", NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long ticks)
            || ticks < -DateTime.UnixEpoch.Ticks || ticks > DateTime.MaxValue.Ticks - DateTime.UnixEpoch.Ticks)
        {
            Engine.Log.Warn($"time stamp \"{Shorten(timeStamp)}\" is not a decimal count of milliseconds; read as 0");
            ticks = 0;
        }
        return TimeZoneInfo.ConvertTimeFromUtc(DateTime.UnixEpoch.AddTicks(ticks), Clock.LocalTimeZone);
    }

    static string? Shorten(string? text) => text is { Length: > 40 } ? text[..40] + "…" : text;
}
