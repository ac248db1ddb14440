using Vornish.Engine;

namespace Vornish.Game.Tests;

/// <summary>
/// A headless world on manual time for game tests; the content folder is the game's own. It is
/// wired as the game's are; stand-ins given to it replace some of its services.
/// </summary>
internal sealed class GameTestWorld : IDisposable
{
    public GameTestWorld(float dt = 1f / 60f, int seed = 1, string? dataDir = null, ManualTimeSource? time = null, HttpMessageHandler? http = null, Action<QMModel.WorldServices>? standIns = null)
    {
        Time = time ?? new ManualTimeSource();
        World = GameWiring.NewWorld(new WorldOptions
        {
            Headless = true,
            TimeSource = Time,
            ThrowOnCallbackError = true,
            Platform = new PlatformServices(
                dataDir is null ? new Preferences() : new Preferences(dataDir),
                new AssetStore(AssetStore.DefaultRoot),
                new RandomSource(seed),
                true,
                dataDir,
                http is null ? null : new HttpService(http)),
        }, standIns);
        Host = new HeadlessHost(World, dt);
    }

    public World World { get; }

    public ManualTimeSource Time { get; }

    public HeadlessHost Host { get; }

    public void Step(int frames = 1) => Host.Run(frames);

    public void Dispose() => World.ShutDown();
}
