namespace Vornish.Engine;

/// <summary>
/// The clocks of one world: scaled frame delta and time, unscaled delta and real time since
/// start, the fixed step that some timers add once a frame, a 31-bit millisecond tick count and
/// the wall clock. Time away is measured from the tick count or the wall clock, never from summed
/// frame time (a stalled frame is capped at <see cref="MaxDeltaTime"/>).
/// </summary>
public sealed class Clock
{
    private readonly double _startReal;

    public Clock(ITimeSource source)
    {
        Source = source;
        _startReal = source.RealSeconds;
    }

    public ITimeSource Source { get; }

    /// <summary>Scaled seconds of this frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>
    /// Scaled seconds since start (sum of frame deltas), in double precision: a game left open for
    /// days keeps adding a frame's sixtieth of a second to it (a float stops moving after six days).
    /// </summary>
    public double Time { get; private set; }

    public float TimeScale { get; set; } = 1f;

    public float UnscaledDeltaTime { get; private set; }

    public double UnscaledTime { get; private set; }

    /// <summary>The fixed time step, 0.02 s.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>The longest frame delta passed on; longer stalls are cut to it.</summary>
    public float MaxDeltaTime { get; set; } = 0.5f;

    /// <summary>Real seconds since the clock's start, in double precision (see <see cref="Time"/>).</summary>
    public double RealTimeSinceStartup => (_held?.RealSeconds ?? Source.RealSeconds) - _startReal;

    /// <summary>Monotonic milliseconds, unmasked; a change of the wall clock does not move them.</summary>
    public long Milliseconds => _held?.Milliseconds ?? Source.Milliseconds;

    /// <summary>Monotonic milliseconds masked to 31 bits, as the phone's tick counter wraps.</summary>
    public int TickCount => (int)(Milliseconds & 0x7FFFFFFF);

    public DateTime UtcNow => _held?.UtcNow ?? Source.UtcNow;

    /// <summary>The wall clock in <see cref="TimeZone"/>, with a local kind.</summary>
    public DateTime Now => DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(UtcNow, TimeZone), DateTimeKind.Local);

    private ClockReading? _held;

    /// <summary>What the real-time clocks read now.</summary>
    public ClockReading Read() => _held ?? new ClockReading(Source.RealSeconds, Source.Milliseconds, Source.UtcNow);

    /// <summary>
    /// Runs <paramref name="action"/> with the real-time clocks reading as they did at
    /// <paramref name="at"/>: a host that notices a suspend only once it is over dates the pause
    /// at the last frame before it.
    /// </summary>
    public void AsOf(ClockReading at, Action action)
    {
        var was = _held;
        _held = at;
        try
        {
            action();
        }
        finally
        {
            _held = was;
        }
    }

    public TimeZoneInfo TimeZone { get; set; } = TimeZoneInfo.Local;

    public long FrameCount { get; private set; }

    internal void BeginFrame(float unscaledDelta)
    {
        if (float.IsNaN(unscaledDelta) || unscaledDelta < 0)
        {
            unscaledDelta = 0;
        }
        UnscaledDeltaTime = Math.Min(unscaledDelta, MaxDeltaTime);
        DeltaTime = UnscaledDeltaTime * TimeScale;
        Time += DeltaTime;
        UnscaledTime += UnscaledDeltaTime;
        FrameCount++;
    }
}

/// <summary>The real-time clocks at one moment: seconds since some start, monotonic milliseconds and the wall clock.</summary>
public readonly record struct ClockReading(double RealSeconds, long Milliseconds, DateTime UtcNow);
