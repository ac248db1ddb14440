using Vornish.Engine;

namespace Vornish.Engine.Tests.Platform;

public sealed class PreferencesTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vornish-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, true);
        }
    }

    [Fact]
    public void Values_survive_a_reload_with_their_types()
    {
        var p = new Preferences(_dir);
        p.SetInt("BGM", 1);
        p.SetString("SaveData", "abc==");
        p.SetString("LanguageSave", "3");
        p.SetInt("gone", 5);
        p.DeleteKey("gone");
        p.Save();

        var q = new Preferences(_dir);
        Assert.Equal(1, q.GetInt("BGM"));
        Assert.Equal("abc==", q.GetString("SaveData"));
        Assert.Equal(0, q.GetInt("LanguageSave")); // a string is not an int
        Assert.Equal(7, q.GetInt("missing", 7));
        Assert.False(q.HasKey("gone"));
        Assert.Equal("main", q.LoadedFrom);
    }

    [Fact]
    public void A_write_interrupted_before_the_rename_leaves_the_old_values_readable()
    {
        var p = new Preferences(_dir);
        p.SetString("SaveData", "old");
        p.Save();
        p.SetString("SaveData", "new");
        p.BeforeReplace = () => throw new IOException("power cut");
        Assert.Throws<IOException>(p.Save);

        var q = new Preferences(_dir);
        Assert.Equal("old", q.GetString("SaveData"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("")]
    [InlineData("{\"values\": {\"SaveData\": [1, 2]}}")]
    public void An_unreadable_main_file_falls_back_to_the_kept_previous_version(string damage)
    {
        var p = new Preferences(_dir);
        p.SetString("SaveData", "first");
        p.Save();
        p.SetString("SaveData", "second");
        p.Save(); // the backup now holds "first"
        File.WriteAllText(p.FilePath!, damage);

        var q = new Preferences(_dir);
        Assert.Equal("backup", q.LoadedFrom);
        Assert.Equal("first", q.GetString("SaveData"));
    }

    [Fact]
    public void Saving_after_a_fallback_load_keeps_the_good_backup_and_never_the_damaged_file()
    {
        var p = new Preferences(_dir);
        p.SetString("SaveData", "first");
        p.Save();
        p.SetString("SaveData", "second");
        p.Save();
        var damaged = "{ not json"u8.ToArray();
        File.WriteAllBytes(p.FilePath!, damaged);

        var q = new Preferences(_dir);
        Assert.Equal("backup", q.LoadedFrom);
        q.SetString("SaveData", "third");
        q.Save();
        Assert.NotEqual(damaged, File.ReadAllBytes(q.BackupPath!));
        Assert.Equal("first", OpenCopy(q.BackupPath!).GetString("SaveData"));
        Assert.Equal("third", new Preferences(_dir).GetString("SaveData"));

        // once a write of its own is in place, the usual rotation resumes
        q.SetString("SaveData", "fourth");
        q.Save();
        Assert.Equal("third", OpenCopy(q.BackupPath!).GetString("SaveData"));
        Assert.Equal("fourth", new Preferences(_dir).GetString("SaveData"));
    }

    /// <summary>Reads one preferences file as a store of its own.</summary>
    private Preferences OpenCopy(string file)
    {
        var dir = Path.Combine(_dir, "copy-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.Copy(file, Path.Combine(dir, Preferences.FileName));
        var p = new Preferences(dir);
        Assert.Equal("main", p.LoadedFrom);
        return p;
    }

    [Theory]
    [InlineData(typeof(IOException))]
    [InlineData(typeof(UnauthorizedAccessException))]
    public void A_failed_write_on_minimise_or_quit_is_logged_and_retried_later(Type failure)
    {
        var prefs = new Preferences(_dir);
        var errors = new List<string>();
        Log.Sink = (level, m) =>
        {
            if (level == LogLevel.Error)
            {
                errors.Add(m);
            }
        };
        try
        {
            using var world = new World(new WorldOptions
            {
                Headless = true,
                ThrowOnCallbackError = true,
                Platform = new PlatformServices(prefs, new AssetStore(Path.GetTempPath()), new RandomSource(1), true, _dir),
            });
            prefs.SetString("SaveData", "kept");
            prefs.BeforeReplace = () => throw (Exception)Activator.CreateInstance(failure, "disk full")!;
            world.SetPaused(true);
            Assert.True(world.IsPaused);
            world.Quit();
            Assert.Equal(2, errors.Count);
            Assert.All(errors, e => Assert.Contains("disk full", e, StringComparison.Ordinal));
            Assert.False(new Preferences(_dir).HasKey("SaveData"));

            prefs.BeforeReplace = null;
            Assert.True(prefs.TrySave()); // still changed, so this write happens
            Assert.Equal("kept", new Preferences(_dir).GetString("SaveData"));
        }
        finally
        {
            Log.Reset();
        }
    }
}
