using System.Globalization;

namespace QMDefine;

/// <summary>
/// The shared rules of the long time labels and of the day changes. Every countdown, buff time,
/// boss timer and service time of the game writes its label through <see cref="Countdown"/>, so a
/// total of an hour or more always shows its hours (a label that looked at the hour of the day only
/// read 24 h 5 min as "05:00").
/// <para>
/// The game has two ways of telling that a new day has come, each kept where the game uses it:
/// <see cref="IsPastNextMidnight"/>, the midnight after a stored date (the daily missions and
/// their countdowns: a clock set back is no new day), and <see cref="IsOtherDay"/>, another
/// calendar date (the start-up's rebuild of the daily missions, the 28-day, beginner and seven-day
/// attendance, the daily gifts of bought packs, and the daily resets of the free rewards). A rule
/// that compared the day of the month, or the month and the day, alone took a date a month or a
/// year old for today.
/// </para>
/// </summary>
public static class TimeText
{
    /// <summary>
    /// A countdown label: <see cref="Common.HourTimeFormat"/> ("hh:mm:ss", with the total hours,
    /// which may pass 24) when the total is one hour or more, else <see cref="Common.TimeFormat"/>
    /// ("mm:ss"). Negative totals show as 0; a fraction of a second is dropped.
    /// </summary>
    public static string Countdown(long totalSeconds)
    {
        Span<char> buf = stackalloc char[32];
        return new string(buf[..Write(buf, totalSeconds)]);
    }

    /// <summary>Writes the countdown's characters (a label that changes every second writes them in place); returns how many.</summary>
    public static int Write(Span<char> buf, long totalSeconds)
    {
        if (totalSeconds < 0)
        {
            totalSeconds = 0;
        }
        var hours = totalSeconds / 3600;
        var n = 0;
        if (hours >= 1)
        {
            n += TwoDigits(buf, hours);
            buf[n++] = ':';
        }
        n += TwoDigits(buf[n..], totalSeconds / 60 % 60);
        buf[n++] = ':';
        n += TwoDigits(buf[n..], totalSeconds % 60);
        return n;
    }

    // "d2": at least two digits
    private static int TwoDigits(Span<char> buf, long value)
    {
        if (value < 10)
        {
            buf[0] = '0';
            buf[1] = (char)('0' + (int)value);
            return 2;
        }
        return value.TryFormat(buf, out var written, default, CultureInfo.InvariantCulture) ? written : 0;
    }

    /// <summary>The same for a time in fractional seconds (the fraction is dropped).</summary>
    public static string Countdown(double totalSeconds) =>
        Countdown(double.IsNaN(totalSeconds) ? 0 : (long)Math.Clamp(Math.Truncate(totalSeconds), long.MinValue / 2, long.MaxValue / 2));

    /// <summary>The seconds digit (0 to 59) a countdown label shows: redraw the label only when it changes.</summary>
    public static int SecondsPart(long totalSeconds) => totalSeconds <= 0 ? 0 : (int)(totalSeconds % 60);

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
}
