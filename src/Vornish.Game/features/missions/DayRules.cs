namespace Vornish.Game.Missions;

/// <summary>
/// When a new day has begun, by the calendar rules the missions and the attendance go by: the
/// midnight after a stored moment, and the looser "another day of the month" rules some of them
/// keep (the year is not looked at there).
/// </summary>
public static class DayRules
{
    /// <summary>
    /// Whether two moments fall on different calendar dates (year, month and day as they are
    /// written, whatever their kind): comparing the day of the month, or the month and the day,
    /// alone would take a date a month or a year old for today.
    /// </summary>
    public static bool IsOtherDay(DateTime a, DateTime b) => a.Date != b.Date;

    /// <summary>The midnight that starts the calendar day after <paramref name="stored"/>.</summary>
    public static DateTime NextMidnight(DateTime stored) =>
        stored.Date >= DateTime.MaxValue.Date ? DateTime.MaxValue : stored.Date.AddDays(1);

    /// <summary>
    /// Whether <paramref name="now"/> has reached the midnight after <paramref name="stored"/>: a
    /// moment before the stored one (a clock set back) is not a new day under this rule.
    /// </summary>
    public static bool IsPastNextMidnight(DateTime stored, DateTime now) => now >= NextMidnight(stored);

    /// <summary>
    /// Whether the day of the month or the month differ; the year is not looked at, so the same
    /// day and month of another year count as the same day.
    /// </summary>
    public static bool IsOtherMonthDay(DateTime a, DateTime b) => a.Day != b.Day || a.Month != b.Month;

    /// <summary>Whether the day of the month differs; the month and the year are not looked at.</summary>
    public static bool IsOtherDayOfMonth(DateTime a, DateTime b) => a.Day != b.Day;
}
