using System.Diagnostics;

namespace Vornish.Engine;

/// <summary>
/// Steps a world as fast as possible on a fixed delta, with no window, GPU or audio. The
/// world's time source must be a <see cref="ManualTimeSource"/>, which moves by the delta each frame.
/// </summary>
public sealed class HeadlessHost(World world, float dt = 1f / 60f)
{
    private long _lastStep = Stopwatch.GetTimestamp();

    public World World { get; } = world;

    /// <summary>Sees a wall clock that jumped ahead of the monotonic one between frames (a sleep) as a pause and a resume.</summary>
    public SuspendWatch Suspend { get; } = new(world);

    public float Dt { get; } = dt;

    /// <summary>
    /// While an HTTP transfer is in flight, each frame takes at least its delta of real time, so
    /// that a time-out counted in frame time (5 s for a request) is not spent in a few real
    /// milliseconds before the reply can come. The game's --headless run sets it; tests that
    /// script their replies leave it off.
    /// </summary>
    public bool PaceTransfers { get; init; }

    /// <summary>Frames that waited for real time (for tests and the curious).</summary>
    public long PacedFrames { get; private set; }

    /// <summary>Runs up to <paramref name="frames"/> frames (fewer if the game quits); returns the frames run.</summary>
    public int Run(int frames)
    {
        var run = 0;
        for (; run < frames && !World.QuitRequested; run++)
        {
            StepOne();
        }
        return run;
    }

    public void StepOne()
    {
        if (PaceTransfers && World.Platform.Http.InFlight > 0)
        {
            WaitForRealTime();
        }
        _lastStep = Stopwatch.GetTimestamp();
        Suspend.Check();
        if (World.Clock.Source is ManualTimeSource manual)
        {
            manual.Advance(Dt);
        }
        World.Step(Dt);
        Suspend.FrameDone();
    }

    private void WaitForRealTime()
    {
        var due = _lastStep + (long)(Dt * Stopwatch.Frequency);
        var waited = false;
        for (var now = Stopwatch.GetTimestamp(); now < due; now = Stopwatch.GetTimestamp())
        {
            waited = true;
            var ms = (int)((due - now) * 1000 / Stopwatch.Frequency);
            if (ms >= 1)
            {
                Thread.Sleep(ms);
            }
            else
            {
                Thread.Yield();
            }
        }
        if (waited)
        {
            PacedFrames++;
        }
    }

    /// <summary>Steps until the condition holds or <paramref name="maxFrames"/> pass; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }
            if (World.QuitRequested)
            {
                return condition();
            }
            StepOne();
        }
        return condition();
    }

    /// <summary>Steps for a span of game time.</summary>
    public void RunSeconds(float seconds) => Run((int)MathF.Ceiling(seconds / Dt));

    /// <summary>Ends the run the way the phone's quit does.</summary>
    public void Quit() => World.Quit();
}
