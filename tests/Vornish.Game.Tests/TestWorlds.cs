using System.Numerics;
using QMPopup;
using QMSound;
using QMTextLanguage;
using Vornish.Engine;

namespace Vornish.Game.Tests;

/// <summary>
/// What a game test world is made of: its frames, clock, random seed, preferences (in memory
/// unless a data folder is given), content folder (the game's own unless given), system language,
/// what answers its HTTP, and the stand-ins that replace some of its services. Every harness builds
/// its world from these through <see cref="GameTestWorld"/> and keeps its own extras on top.
/// </summary>
internal sealed record TestWorldOptions
{
    public float Dt { get; init; } = 1f / 60f;

    public int Seed { get; init; } = 1;

    /// <summary>The data folder: preferences on disk there and the game's files; none (in memory) by default.</summary>
    public string? DataDir { get; init; }

    /// <summary>The content folder; the game's built content by default.</summary>
    public string? Content { get; init; }

    /// <summary>The preferences to use; fresh ones (of the data folder, if any) by default.</summary>
    public Preferences? Preferences { get; init; }

    public ManualTimeSource? Time { get; init; }

    /// <summary>What answers the game's requests; none by default.</summary>
    public HttpMessageHandler? Http { get; init; }

    /// <summary>The platform's system language, set before the world is made; the platform's default otherwise.</summary>
    public string? SystemLanguage { get; init; }

    /// <summary>False: the world plays its audio as a window's does (the platform stays headless).</summary>
    public bool Headless { get; init; } = true;

    public Action<QMModel.WorldServices>? StandIns { get; init; }
}

/// <summary>
/// A world on manual time for game tests, wired as the game's are (<see cref="GameWiring.NewWorld"/>),
/// a callback's error thrown at once; stand-ins given to it replace some of its services.
/// </summary>
internal sealed class GameTestWorld : IDisposable
{
    public GameTestWorld(float dt = 1f / 60f, int seed = 1, string? dataDir = null, ManualTimeSource? time = null, HttpMessageHandler? http = null,
        Action<QMModel.WorldServices>? standIns = null)
        : this(new TestWorldOptions { Dt = dt, Seed = seed, DataDir = dataDir, Time = time, Http = http, StandIns = standIns })
    {
    }

    public GameTestWorld(TestWorldOptions options)
    {
        Time = options.Time ?? new ManualTimeSource();
        Preferences = options.Preferences ?? (options.DataDir is null ? new Preferences() : new Preferences(options.DataDir));
        var platform = new PlatformServices(
            Preferences,
            new AssetStore(options.Content ?? AssetStore.DefaultRoot),
            new RandomSource(options.Seed),
            true,
            options.DataDir,
            options.Http is null ? null : new HttpService(options.Http));
        if (options.SystemLanguage is { } language)
        {
            platform.SystemLanguage = language;
        }
        World = GameWiring.NewWorld(new WorldOptions
        {
            Headless = options.Headless,
            TimeSource = Time,
            ThrowOnCallbackError = true,
            Platform = platform,
        }, options.StandIns);
        Host = new HeadlessHost(World, options.Dt);
    }

    public World World { get; }

    public ManualTimeSource Time { get; }

    public Preferences Preferences { get; }

    public HeadlessHost Host { get; }

    public void Step(int frames = 1) => Host.Run(frames);

    public void Dispose()
    {
        World.ShutDown();
        SoundManager.Switches = new SoundSwitches();
    }
}

/// <summary>What the harnesses read off the game screen and how they press on it, alike for all.</summary>
internal static class TestScreen
{
    /// <summary>The texts of the toasts on show.</summary>
    public static List<string> Toasts() =>
        PopupManager.instance.ToastPopups.Storage.Where(t => t is not null && t.Object.ActiveSelf).Select(t => t!.TextLabel.text).ToList();

    /// <summary>A text of the language, its values filled in.</summary>
    public static string Text(string key, params object[] values) => TextManager.Format(key, values);

    /// <summary>
    /// Presses and releases at the object's middle, a frame each, whatever lies there (the tutorial's
    /// guides tap through their own frames this way); <see cref="Finger"/> taps a widget where a player can.
    /// </summary>
    public static void Press(World world, SceneObject o, Action step)
    {
        var at = new Vector2(o.Position.X, o.Position.Y) / InputState.WorldUnitsPerPixel;
        world.Input.FeedPointer(at, true);
        step();
        world.Input.FeedPointer(at, false);
        step();
    }
}

/// <summary>The log's lines while it lives (the sink is the test's own, its neighbours keep theirs), read back by level or start.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly List<(LogLevel Level, string Text)> _lines = [];

    public LogCapture() => Log.Sink = (level, text) =>
    {
        lock (_lines)
        {
            _lines.Add((level, text));
        }
    };

    public IReadOnlyList<string> Errors() => Where(l => l.Level == LogLevel.Error);

    public IReadOnlyList<string> Starting(string start) => Where(l => l.Text.StartsWith(start, StringComparison.Ordinal));

    private List<string> Where(Func<(LogLevel Level, string Text), bool> match)
    {
        lock (_lines)
        {
            return _lines.Where(match).Select(l => l.Text).ToList();
        }
    }

    public void Dispose() => Log.Reset();
}

/// <summary>A temporary folder of its own, deleted with what is in it (a file still held is left to the system).</summary>
internal sealed class TempFolder(string prefix) : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory(prefix).FullName;

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
