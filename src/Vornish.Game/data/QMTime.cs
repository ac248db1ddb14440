using Vornish.Engine;

namespace Vornish.Game.Data;

/// <summary>
/// The game clock: seeded with the server's Unix seconds at sign-in, then advanced in whole
/// seconds by the device's 31-bit millisecond tick counter, so a change of the device's date does
/// not move it.
/// </summary>
public class QMTime
{
    private static readonly DateTime UnixEpoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public static DateTime m_startTime;
    public static int m_befTick;
    public static long accumulated_tick;
    public static long m_startSecond;
    public static double m_timeOffset;
    public static bool mInitFlag;

    /// <summary>Runs after every seeding (the player state settles its pending background check).</summary>
    public static Action? Seeded;

    /// <summary>Seeds the clock as <see cref="TimeInitialize"/> does, without the flag or the player state.</summary>
    public QMTime(long seconds) => Seed(seconds);

    public static void TimeInitialize(long seconds)
    {
        Seed(seconds);
        mInitFlag = true;
        Seeded?.Invoke();
    }

    /// <summary>
    /// Whether Unix seconds are a time the clock can run from: 1970 up to the year 9000, which
    /// leaves the game centuries of dates to add before the calendar ends.
    /// </summary>
    public static bool IsUnixSeconds(long seconds) => seconds >= MinUnixSeconds && seconds <= MaxUnixSeconds;

    private const long MinUnixSeconds = 0;
    private static readonly long MaxUnixSeconds = (new DateTime(9000, 1, 1, 0, 0, 0, DateTimeKind.Utc) - UnixEpoch).Ticks / TimeSpan.TicksPerSecond;

    private static void Seed(long seconds)
    {
        // a time outside the calendar would throw half-way through a sign-in
        seconds = Math.Clamp(seconds, MinUnixSeconds, MaxUnixSeconds);
        m_startTime = ToLocal(UnixEpoch.AddTicks(seconds * TimeSpan.TicksPerSecond));
        m_befTick = TickCount;
        accumulated_tick = 0;
        m_startSecond = seconds;
        m_timeOffset = Clock?.RealTimeSinceStartup ?? 0f;
    }

    /// <summary>The current game time in local time, in whole seconds past the seeded time.</summary>
    public static DateTime Time
    {
        get
        {
            var now = TickCount;
            long elapsed = now >= m_befTick ? now - m_befTick : now + 0x80000000L - m_befTick;
            accumulated_tick += elapsed;
            m_befTick = now;
            return m_startTime.AddSeconds(accumulated_tick / 1000);
        }
    }

    /// <summary>The server's Unix seconds now, by the engine's real time since the seeding.</summary>
    public static long CurrentSecond => m_startSecond + (long)Math.Truncate((Clock?.RealTimeSinceStartup ?? 0f) - m_timeOffset);

    public static int TickCount => Clock?.TickCount ?? 0;

    public static bool IsLoaded() => mInitFlag;

    public static void FixedSetting(DateTime time)
    {
        m_startTime = time;
        m_befTick = TickCount;
        accumulated_tick = 0;
    }

    /// <summary>Back to the unseeded state (a new run in the same process).</summary>
    public static void Reset()
    {
        m_startTime = default;
        m_befTick = 0;
        accumulated_tick = 0;
        m_startSecond = 0;
        m_timeOffset = 0;
        mInitFlag = false;
    }

    private static Clock? Clock => World.CurrentOrNull?.Clock;

    private static DateTime ToLocal(DateTime utc)
    {
        var zone = Clock?.TimeZone ?? TimeZoneInfo.Local;
        return DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(utc, zone), DateTimeKind.Local);
    }
}
