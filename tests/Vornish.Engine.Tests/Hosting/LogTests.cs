/*
 * Checks a static logger by swapping the process's console writers for in-memory ones, logging,
 * and reading back the two streams, a file in a temporary folder or a sink callback. xUnit builds
 * a new instance for each test, so the constructor starts the capture and Dispose undoes it.
 * Console, level, log file and sink are shared by the whole process, so whatever a test changes
 * has to be put back before the next one runs. OneOfEach supplies a fixed set of lines, and
 * Capture returns what a single action wrote to the error stream.
 */
using System.Text.RegularExpressions;

namespace Vornish.Engine.Tests.Hosting;

/// <summary>The one logger: levels, what the console shows, the file that keeps everything, and what it never keeps.</summary>
// the console and the log file are the process's
[Collection(ProcessWide.Name)]
public sealed class LogTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vornish-log-").FullName;
    /// <summary>
    /// Field initialisers run before the constructor body, so these two hold the real writers and
    /// not the StringWriters that replace them.
    /// </summary>
    private readonly TextWriter _out = Console.Out;
    private readonly TextWriter _err = Console.Error;
    private readonly StringWriter _stdout = new();
    private readonly StringWriter _stderr = new();

    public LogTests()
    {
        Console.SetOut(_stdout);
        Console.SetError(_stderr);
        Log.Reset();
    }

    public void Dispose()
    {
        // The file is closed before its folder is deleted below, because an open file can block
        // the delete on Windows.
        Log.CloseFile();
        Log.ConsoleLevel = LogLevel.Warning;
        Log.Reset();
        Console.SetOut(_out);
        Console.SetError(_err);
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// The order from debug to error matters: the expected console texts and the indexes into the
    /// file's lines follow it.
    /// </summary>
    private static void OneOfEach()
    {
        Log.Debug("a debug line");
        Log.Info("an info line");
        Log.Warning("a warning line");
        Log.Error("an error line");
    }

    [Fact]
    public void The_console_shows_warnings_and_errors_and_verbose_shows_everything()
    {
        OneOfEach();
        Assert.Equal("", _stdout.ToString());
        Assert.Equal("[Warning] a warning line\n[Error] an error line\n", _stderr.ToString().ReplaceLineEndings("\n"));

        // Clearing leaves just the second round to compare; the output stream needs no clearing,
        // as it was just shown to be empty.
        _stderr.GetStringBuilder().Clear();
        Log.ConsoleLevel = LogLevel.Debug;
        OneOfEach();
        // Info is printed bare while debug carries its level, and both go to standard output;
        // warnings and errors stay on the error stream at either console level.
        Assert.Equal("[Debug] a debug line\nan info line\n", _stdout.ToString().ReplaceLineEndings("\n"));
        Assert.Equal("[Warning] a warning line\n[Error] an error line\n", _stderr.ToString().ReplaceLineEndings("\n"));
    }

    [Fact]
    public void The_file_keeps_every_line_with_its_time_and_level()
    {
        var path = Path.Combine(_dir, "game.log");
        Assert.True(Log.OpenFile(path, out var error), error);
        Assert.Equal(path, Log.FilePath);
        OneOfEach();
        Log.Exception(new InvalidOperationException("boom"), "a frame");
        Log.CloseFile();
        // Logging after the close must neither throw nor reopen the file.
        Log.Info("after the close");

        var lines = File.ReadAllLines(path);
        // Date, time to the millisecond and zone offset. The level after it is padded to five
        // letters, hence two spaces after INFO and WARN.
        var stamp = @"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} [+-]\d\d:\d\d ";
        Assert.Matches(stamp + "DEBUG a debug line$", lines[0]);
        Assert.Matches(stamp + "INFO  an info line$", lines[1]);
        Assert.Matches(stamp + "WARN  a warning line$", lines[2]);
        Assert.Matches(stamp + "ERROR an error line$", lines[3]);
        Assert.Matches(stamp + "ERROR a frame: System.InvalidOperationException: boom$", lines[4]);
        Assert.DoesNotContain(lines, l => l.Contains("after the close", StringComparison.Ordinal));
        Assert.Null(Log.FilePath);
    }

    [Fact]
    public void The_file_rotates_past_its_size_and_keeps_two_old_ones()
    {
        var path = Path.Combine(_dir, "game.log");
        // A line takes about 242 bytes, so some 17 fill a file and 100 lines rotate more than
        // twice, which makes the oldest file drop out.
        Assert.True(Log.OpenFile(path, out _, maxBytes: 4096, keep: 2));
        var line = new string('x', 200);
        for (var i = 0; i < 100; i++)
        {
            Log.Debug($"{i:000} {line}");
        }
        Log.CloseFile();
        Assert.True(File.Exists(path + ".1"));
        Assert.True(File.Exists(path + ".2"));
        Assert.False(File.Exists(path + ".3"));
        foreach (var f in new[] { path, path + ".1", path + ".2" })
        {
            // The slack of 300 bytes leaves room for one whole line written across the limit.
            Assert.True(new FileInfo(f).Length < 4096 + 300, $"{f} is {new FileInfo(f).Length} bytes");
        }
        // the newest lines are in the current file, the ones before in .1
        Assert.Contains(" 099 ", File.ReadAllText(path), StringComparison.Ordinal);
        // Consecutive counters at the seam show that no line is lost or written twice by a
        // rotation.
        var last = int.Parse(Regex.Match(File.ReadAllLines(path + ".1")[^1], @" (\d{3}) x").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        var first = int.Parse(Regex.Match(File.ReadAllLines(path)[0], @" (\d{3}) x").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(last + 1, first);

        // a file already past its size is rotated before it is written again
        File.WriteAllText(path, new string('y', 5000));
        Assert.True(Log.OpenFile(path, out _, maxBytes: 4096, keep: 2));
        Log.Info("fresh");
        Log.CloseFile();
        Assert.EndsWith("INFO  fresh\n", File.ReadAllText(path), StringComparison.Ordinal);
        Assert.Equal(5000, new FileInfo(path + ".1").Length);
    }

    [Fact]
    public void A_query_string_never_reaches_a_sink()
    {
        var lines = new List<string>();
        Log.Sink = (_, m) => lines.Add(m);
        // The query is cut from its question mark to the next space or, in the second line, to the
        // fragment, which stays.
        Log.Info("GET http://127.0.0.1:5080/prod/sign/?uuid=U&token=SECRET done");
        Log.Warning("see https://example.org/a?b=c#top and http://x/y");
        Assert.Equal("GET http://127.0.0.1:5080/prod/sign/?... done", lines[0]);
        Assert.Equal("see https://example.org/a?...#top and http://x/y", lines[1]);
        Assert.DoesNotContain(lines, l => l.Contains("SECRET", StringComparison.Ordinal));
        // Taking the sink away sends lines to the console again, where Capture can read them.
        Log.Reset();
        Assert.Equal("[Warning] a ? here stays\n", Capture(() => Log.Warning("a ? here stays")));
    }

    [Fact]
    public void A_file_that_cannot_be_opened_is_answered_and_the_console_goes_on()
    {
        // An ordinary file stands where the path needs a folder, so the open fails whatever the
        // user's permissions.
        File.WriteAllText(Path.Combine(_dir, "a-file"), "x");
        Assert.False(Log.OpenFile(Path.Combine(_dir, "a-file", "game.log"), out var error));
        Assert.NotNull(error);
        Assert.Null(Log.FilePath);
        Assert.Equal("[Error] still here\n", Capture(() => Log.Error("still here")));
    }

    /// <summary>
    /// Reads the error stream alone, so it suits warnings and errors; an info line would come back
    /// as an empty text.
    /// </summary>
    private string Capture(Action log)
    {
        _stderr.GetStringBuilder().Clear();
        log();
        return _stderr.ToString().ReplaceLineEndings("\n");
    }
}
