using Vornish.Engine;

namespace Vornish.Game;

/// <summary>Builds the world for a run of the game and puts the first scene in it.</summary>
public static class GameBoot
{
    public static World CreateWorld(HostOptions options, ITimeSource? timeSource = null)
    {
        var dataDir = options.ResolveDataDir();
        var platform = new PlatformServices(
            new Preferences(dataDir),
            new AssetStore(AssetStore.DefaultRoot),
            new RandomSource(options.Seed),
            options.Headless,
            dataDir);
        return new World(new WorldOptions
        {
            Headless = options.Headless,
            Platform = platform,
            TimeSource = timeSource ?? (options.Headless ? new ManualTimeSource() : new SystemTimeSource()),
        });
    }

    public static void Start(World world, HostOptions options)
    {
        StartScene.Register(world);
        FrameworkTemplates.Register(world);
        world.LoadSceneNow(options.Scene ?? GalleryScene.Name);
    }

    public static void Stop(World world)
    {
        world.Platform.Preferences.Save();
        world.Platform.Dispose();
    }
}
