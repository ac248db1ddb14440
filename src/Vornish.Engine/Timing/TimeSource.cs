using System.Diagnostics;

namespace Vornish.Engine;

/// <summary>Where the clocks read real time: seconds since start, a millisecond tick count and the wall clock.</summary>
public interface ITimeSource
{
    /// <summary>Real seconds since some fixed start; never goes back.</summary>
    double RealSeconds { get; }

    /// <summary>A monotonic millisecond count (the device's uptime counter).</summary>
    long Milliseconds { get; }

    /// <summary>The settable wall clock.</summary>
    DateTime UtcNow { get; }
}

public sealed class SystemTimeSource : ITimeSource
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();

    public double RealSeconds => _watch.Elapsed.TotalSeconds;

    public long Milliseconds => Environment.TickCount64;

    public DateTime UtcNow => DateTime.UtcNow;
}

/// <summary>
/// Time that moves only when told: the headless host advances it by the fixed frame delta, and
/// tests can jump it (a sleep), move the wall clock alone (a user changing the date), or set
/// the tick counter near its 31-bit wrap.
/// </summary>
public sealed class ManualTimeSource : ITimeSource
{
    public ManualTimeSource(DateTime? utcStart = null, long startMilliseconds = 1_000_000)
    {
        UtcNow = DateTime.SpecifyKind(utcStart ?? new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc), DateTimeKind.Utc);
        Milliseconds = startMilliseconds;
    }

    public double RealSeconds { get; private set; }

    public long Milliseconds { get; set; }

    public DateTime UtcNow { get; set; }

    /// <summary>Everything moves on by <paramref name="seconds"/>.</summary>
    public void Advance(double seconds)
    {
        RealSeconds += seconds;
        Milliseconds += (long)Math.Round(seconds * 1000.0);
        UtcNow = UtcNow.AddSeconds(seconds);
    }
}
