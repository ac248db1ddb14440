namespace Vornish.Engine;

/// <summary>
/// Steps a world as fast as possible on a fixed delta, with no window, GPU or audio. The
/// world's time source must be a <see cref="ManualTimeSource"/>, which moves by the delta each frame.
/// </summary>
public sealed class HeadlessHost(World world, float dt = 1f / 60f)
{
    public World World { get; } = world;

    public float Dt { get; } = dt;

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
        if (World.Clock.Source is ManualTimeSource manual)
        {
            manual.Advance(Dt);
        }
        World.Step(Dt);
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
