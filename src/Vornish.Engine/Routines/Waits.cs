namespace Vornish.Engine;

/// <summary>Something a routine can yield to wait on. <see cref="Begin"/> runs when it is yielded.</summary>
public interface IWait
{
    void Begin(World world);

    bool IsComplete(World world);
}

/// <summary>An operation that finishes by itself (a scene load, a transfer); a routine can wait on it.</summary>
public interface IAsyncOperation
{
    bool IsDone { get; }
}

/// <summary>Waits scaled seconds. Reusable: each yield starts the wait again.</summary>
public sealed class WaitSeconds(float seconds) : IWait
{
    private double _end;

    public float Seconds { get; set; } = seconds;

    public void Begin(World world) => _end = world.Clock.Time + Seconds;

    public bool IsComplete(World world) => world.Clock.Time >= _end;
}

/// <summary>Waits real (unscaled) seconds. Reusable.</summary>
public sealed class WaitRealSeconds(float seconds) : IWait
{
    private double _end;

    public float Seconds { get; set; } = seconds;

    public void Begin(World world) => _end = world.Clock.RealTimeSinceStartup + Seconds;

    public bool IsComplete(World world) => world.Clock.RealTimeSinceStartup >= _end;
}

/// <summary>Waits until a condition holds (checked once a frame).</summary>
public sealed class WaitUntil(Func<bool> condition) : IWait
{
    public void Begin(World world)
    {
    }

    public bool IsComplete(World world) => condition();
}

/// <summary>Waits while a condition holds.</summary>
public sealed class WaitWhile(Func<bool> condition) : IWait
{
    public void Begin(World world)
    {
    }

    public bool IsComplete(World world) => !condition();
}
