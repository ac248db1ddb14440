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
}
