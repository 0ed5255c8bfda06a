namespace Mosswood.Platform;

/// <summary>
/// The system clock as something that always gives a date: a clock set past what a date can hold (after the year
/// 9999) or one that cannot be read gives the last moment a date can hold, and the reader hears so, so the log
/// can tell it once rather than the game stopping at the first time stamp.
/// </summary>
public static class SafeClock
{
    public static DateTime UtcNow() => Read(() => DateTime.UtcNow, out _);
    public static DateTime Now() => Read(() => DateTime.Now, out _);

    /// <summary>The reading of <paramref name="clock"/>, or <see cref="DateTime.MaxValue"/> when it holds no valid date.</summary>
    public static DateTime Read(Func<DateTime> clock, out bool outOfRange)
    {
        outOfRange = false;
        try
        {
            var t = clock();
            // A clock past the year 9999 yields a date whose ticks are past the largest; formatting it throws.
            if (t.Ticks >= 0 && t.Ticks <= DateTime.MaxValue.Ticks) return t;
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or ArgumentException or OverflowException or InvalidTimeZoneException) { }
        outOfRange = true;
        return DateTime.MaxValue;
    }

    /// <summary>The line the log writes once when the clock is out of range.</summary>
    public const string OutOfRangeNote = "The system clock is set to no date this game can hold (past the year 9999?); times in the log and the names of files set aside read 9999-12-31 until it is set right.";
}
