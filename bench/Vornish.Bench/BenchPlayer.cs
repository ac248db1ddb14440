using QMData;
using Vornish.Engine;
using Vornish.Game;
using Vornish.Game.Data;

namespace Vornish.Bench;

/// <summary>A world with the player state and the built design tables, on manual time and a seeded random source.</summary>
internal static class BenchPlayer
{
    public static World Create(out DataManager dm, Preferences? prefs = null, string? dataDir = null, bool headless = true)
    {
        // the game's fonts and glyph atlas, as its start puts them in use
        EngineSettings.Use(GameBoot.Settings);
        var content = BenchContent.Find();
        var files = Directory.GetFiles(Path.Combine(content, "Data")).ToDictionary(f => "Data/" + Path.GetFileName(f), File.ReadAllBytes);
        QMDataFile.Loader = path => files.TryGetValue(path, out var b) ? b : null;
        var world = GameWiring.NewWorld(new WorldOptions
        {
            Headless = headless,
            TimeSource = new ManualTimeSource(),
            Platform = new PlatformServices(prefs ?? new Preferences(), new AssetStore(content), new RandomSource(1), headless, dataDir),
        });
        QMTime.TimeInitialize(1_709_280_000);
        dm = DataManager.instance;
        if (!dm.LocalDataInitialize())
        {
            throw new InvalidOperationException("the design tables did not load");
        }
        return world;
    }
}
