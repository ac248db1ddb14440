namespace Vornish.Engine;

/// <summary>
/// Notices that the host was suspended between two frames and treats it as a pause: a machine's
/// sleep stops the monotonic clocks (the ones the game counts its time by) while the wall clock
/// goes on, so a frame whose wall-clock step exceeds its monotonic step by more than
/// <see cref="Threshold"/> comes after a sleep. The pause is then run dated at the last frame
/// before it, and the resume at once after it, so that the game signs in again and grants the
/// time away, as after a minimised window. The hosts call <see cref="Check"/> before each frame
/// and <see cref="FrameDone"/> after it.
/// </summary>
public sealed class SuspendWatch(World world)
{
    /// <summary>How far the wall clock may run ahead of the monotonic one in a frame (clock corrections) before it counts.</summary>
    public static readonly TimeSpan Threshold = TimeSpan.FromSeconds(5);

    private ClockReading? _lastFrame;

    /// <summary>Suspends noticed so far.</summary>
    public int Suspends { get; private set; }

    /// <summary>Before a frame: runs the pause and the resume when the host was suspended since the last one; true then.</summary>
    public bool Check()
    {
        // a pause of the host's own (a minimised window) counts the time away itself
        if (_lastFrame is not { } good || world.IsPaused)
        {
            return false;
        }
        var clock = world.Clock;
        var now = clock.Read();
        var ahead = (now.UtcNow - good.UtcNow).TotalMilliseconds - (now.Milliseconds - good.Milliseconds);
        if (ahead <= Threshold.TotalMilliseconds)
        {
            return false;
        }
        Suspends++;
        Log.Info($"the host was suspended for about {ahead / 1000:0} s: paused and resumed");
        clock.AsOf(good, () => world.SetPaused(true));
        world.SetPaused(false);
        return true;
    }

    /// <summary>After a frame: its clocks, which a pause noticed before the next one is dated by.</summary>
    public void FrameDone() => _lastFrame = world.Clock.Read();

    /// <summary>Forgets the last frame (the host's own pause ends): the next check finds nothing to compare.</summary>
    public void Forget() => _lastFrame = null;
}
