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

    // each world's clock is its own: tests run worlds side by side
    private sealed class State
    {
        public DateTime StartTime;
        public int BefTick;
        public long AccumulatedTick;
        public long StartSecond;
        public double TimeOffset;
        public bool InitFlag;
        public Action? Seeded;
    }

    private static readonly WorldLocal<State> s_state = new(static () => new State());

    private static State S => s_state.Value;

    public static DateTime m_startTime { get => S.StartTime; set => S.StartTime = value; }
    public static int m_befTick { get => S.BefTick; set => S.BefTick = value; }
    public static long accumulated_tick { get => S.AccumulatedTick; set => S.AccumulatedTick = value; }
    public static long m_startSecond { get => S.StartSecond; set => S.StartSecond = value; }
    public static double m_timeOffset { get => S.TimeOffset; set => S.TimeOffset = value; }
    public static bool mInitFlag { get => S.InitFlag; set => S.InitFlag = value; }

    /// <summary>Runs after every seeding (the player state settles its pending background check).</summary>
    public static Action? Seeded { get => S.Seeded; set => S.Seeded = value; }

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
        var s = S;
        s.StartTime = ToLocal(UnixEpoch.AddTicks(seconds * TimeSpan.TicksPerSecond));
        s.BefTick = TickCount;
        s.AccumulatedTick = 0;
        s.StartSecond = seconds;
        s.TimeOffset = Clock?.RealTimeSinceStartup ?? 0f;
    }

    /// <summary>The current game time in local time, in whole seconds past the seeded time.</summary>
    public static DateTime Time
    {
        get
        {
            var s = S;
            var now = TickCount;
            long elapsed = now >= s.BefTick ? now - s.BefTick : now + 0x80000000L - s.BefTick;
            s.AccumulatedTick += elapsed;
            s.BefTick = now;
            return s.StartTime.AddSeconds(s.AccumulatedTick / 1000);
        }
    }

    /// <summary>The server's Unix seconds now, by the engine's real time since the seeding.</summary>
    public static long CurrentSecond => m_startSecond + (long)Math.Truncate((Clock?.RealTimeSinceStartup ?? 0f) - m_timeOffset);

    public static int TickCount => Clock?.TickCount ?? 0;

    public static bool IsLoaded() => mInitFlag;

    public static void FixedSetting(DateTime time)
    {
        var s = S;
        s.StartTime = time;
        s.BefTick = TickCount;
        s.AccumulatedTick = 0;
    }

    /// <summary>Back to the unseeded state (a new run in the same process).</summary>
    public static void Reset()
    {
        var s = S;
        s.StartTime = default;
        s.BefTick = 0;
        s.AccumulatedTick = 0;
        s.StartSecond = 0;
        s.TimeOffset = 0;
        s.InitFlag = false;
    }

    private static Clock? Clock => World.CurrentOrNull?.Clock;

    private static DateTime ToLocal(DateTime utc)
    {
        var zone = Clock?.TimeZone ?? TimeZoneInfo.Local;
        return DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(utc, zone), DateTimeKind.Local);
    }
}
