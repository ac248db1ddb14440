/*
 * Gives tests a world whose time moves only by hand. The constructor builds the time source, then
 * the world on it, then the host that runs its frames. Step advances through the host, and Dispose
 * shuts the world down.
 */
using Vornish.Engine;

namespace Vornish.Engine.Tests;

/// <summary>A headless world on manual time with an in-memory store, stepped by hand.</summary>
internal sealed class TestWorld : IDisposable
{
    /// <summary>
    /// The default seed is fixed, so random draws repeat between runs.
    /// </summary>
    public TestWorld(float dt = 1f / 60f, int? seed = 1, bool throwOnError = true)
    {
        Time = new ManualTimeSource();
        World = new World(new WorldOptions
        {
            Headless = true,
            TimeSource = Time,
            ThrowOnCallbackError = throwOnError,
            Platform = new PlatformServices(new Preferences(), new AssetStore(Path.GetTempPath()), new RandomSource(seed), true),
        });
        Host = new HeadlessHost(World, dt);
    }

    public World World { get; }

    public ManualTimeSource Time { get; }

    public HeadlessHost Host { get; }

    public void Step(int frames = 1) => Host.Run(frames);

    public void Dispose() => World.ShutDown();
}
