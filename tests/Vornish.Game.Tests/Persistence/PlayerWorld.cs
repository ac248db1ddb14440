using QMData;
using QMSound;
using Vornish.Engine;
using Vornish.Game.Data;

namespace Vornish.Game.Tests.Persistence;

/// <summary>
/// A headless world with the player state built and the shipped design tables loaded, on a game
/// clock seeded at a fixed second in UTC. Preferences live in memory unless a data folder is given.
/// </summary>
internal sealed class PlayerWorld : IDisposable
{
    /// <summary>2024-03-01 08:00:00 UTC, the seeded game time.</summary>
    public const long ClockSeconds = 1_709_280_000;

    private static readonly Dictionary<string, byte[]> s_tables = LoadShippedTables();
    private readonly Func<string, byte[]?>? _previousLoader;

    public PlayerWorld(string? dataDir = null, bool loadTables = true, HttpMessageHandler? http = null)
    {
        _previousLoader = QMDataFile.Loader;
        QMDataFile.Loader = path => s_tables.TryGetValue(path, out var b) ? b : null;
        Test = new GameTestWorld(dataDir: dataDir, http: http);
        World.Clock.TimeZone = TimeZoneInfo.Utc;
        QMTime.Reset();
        QMTime.TimeInitialize(ClockSeconds);
        Dm = DataManager.instance;
        if (loadTables)
        {
            Assert.True(Dm.LocalDataInitialize());
        }
    }

    public GameTestWorld Test { get; }

    public World World => Test.World;

    public DataManager Dm { get; private set; }

    public Preferences Prefs => World.Platform.Preferences;

    /// <summary>A second player state in the same world, as a new start would build it.</summary>
    public DataManager Restart(bool loadTables = true)
    {
        World.DestroyImmediate(Dm.Object);
        Dm = DataManager.instance;
        if (loadTables)
        {
            Assert.True(Dm.LocalDataInitialize());
        }
        return Dm;
    }

    /// <summary>Stores a plain stream as the game would: enciphered and in Base64.</summary>
    public void StoreStream(ReadOnlySpan<byte> stream) =>
        Prefs.SetString(DataManager.SaveDataKey, Convert.ToBase64String(SaveCipher.Shared.Encrypt(stream)));

    /// <summary>The plain stream of the stored save.</summary>
    public byte[] StoredStream() => SaveCipher.Shared.Decrypt(Convert.FromBase64String(Prefs.GetString(DataManager.SaveDataKey)));

    /// <summary>The stream the state writes now.</summary>
    public byte[] Write()
    {
        var w = new SaveStreamWriter();
        Dm.WriteSaveStream(w);
        return w.Written.ToArray();
    }

    public void Dispose()
    {
        Test.Dispose();
        QMTime.Reset();
        TableContext.Reset();
        SoundManager.Switches = new SoundSwitches();
        QMDataFile.Loader = _previousLoader;
    }

    private static Dictionary<string, byte[]> LoadShippedTables()
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "Content", "Data");
        return Directory.GetFiles(dir).ToDictionary(f => "Data/" + Path.GetFileName(f), File.ReadAllBytes);
    }
}
