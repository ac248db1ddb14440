/*
 * Gives the hosts paths that cannot serve as a folder or a file and checks that each ends in a
 * false result with one printable line. The constructor makes a temporary folder holding a plain
 * file, a-file, which the cases use as the target itself or as a parent folder. Dispose deletes it
 * all after each test.
 */
using Vornish.Engine;

namespace Vornish.Engine.Tests.Hosting;

/// <summary>Paths given on the command line that cannot be used end in one clear line, not a throw.</summary>
public sealed class CommandLinePathTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vornish-paths-" + Guid.NewGuid().ToString("N"));

    public CommandLinePathTests()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, "a-file"), "x");
    }

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void A_usable_data_dir_is_made_and_left_clean()
    {
        var o = HostOptions.Parse(["--data-dir", Path.Combine(_dir, "new", "deeper")]);
        Assert.True(o.TryPrepareDataDir(out var dataDir, out var error));
        Assert.Null(error);
        Assert.Equal(o.ResolveDataDir(), dataDir);
        Assert.True(Directory.Exists(dataDir));
        // Whatever the preparation writes to try the folder must be gone again.
        Assert.Empty(Directory.EnumerateFileSystemEntries(dataDir));
    }

    /// <summary>
    /// The target is a file, its parent is a file, or its name holds a NUL, which no path may
    /// contain and which must not reach the message.
    /// </summary>
    [Theory]
    [InlineData("a-file")]
    [InlineData("a-file/below")]
    [InlineData("bad\0name")]
    public void An_unusable_data_dir_gives_one_printable_line(string name)
    {
        var o = HostOptions.Parse(["--data-dir", Path.Combine(_dir, name)]);
        Assert.False(o.TryPrepareDataDir(out var dataDir, out var error));
        Assert.Null(dataDir);
        Assert.StartsWith("--data-dir '", error, StringComparison.Ordinal);
        Assert.DoesNotContain(error, char.IsControl);
    }

    [Theory]
    [InlineData("shots/one.png", true)]
    [InlineData("a-file/one.png", false)]
    [InlineData("bad\0name.png", false)]
    public void A_screenshot_that_cannot_be_written_is_logged_not_thrown(string name, bool saved)
    {
        // The folder shots does not exist yet, so the successful case also needs it to be created.
        var file = Path.Combine(_dir, name);
        var lines = new List<(LogLevel, string)>();
        // The sink is static, so the finally block resets it even when the assertion fails;
        // otherwise later tests would log into this list.
        Log.Sink = (level, m) => lines.Add((level, m));
        try
        {
            Assert.Equal(saved, WindowHost.TryWriteFile(file, s => s.WriteByte(1), "screenshot"));
        }
        finally
        {
            Log.Reset();
        }
        var (level, line) = Assert.Single(lines);
        Assert.Equal(saved ? LogLevel.Info : LogLevel.Error, level);
        Assert.DoesNotContain(line, char.IsControl);
        if (saved)
        {
            Assert.Equal([1], File.ReadAllBytes(file));
        }
    }
}
