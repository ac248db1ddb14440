using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Tests.Persistence;

namespace Vornish.Game.Tests.Hosting;

/// <summary>The built game as a user starts it: signals, a second instance, refused command lines.</summary>
[RunsLong]
public sealed class GameProcessTests : IDisposable
{
    private const int SigHup = 1;
    private const int SigInt = 2;
    private const int SigTerm = 15;

    private readonly string _dir = Directory.CreateTempSubdirectory("vornish-process-").FullName;

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private string DataDir => Path.Combine(_dir, "data");

    /// <summary>Long past the quit's two seconds, even on a loaded machine: what only a quit that hangs takes.</summary>
    private static readonly TimeSpan QuitHang = TimeSpan.FromSeconds(30);

    private static string[] Endless(string dataDir) => ["--headless", "--frames", "100000000", "--data-dir", dataDir];

    /// <summary>What a start of the game takes at most, on a machine as loaded as a shared one gets.</summary>
    private static readonly TimeSpan StartHang = TimeSpan.FromSeconds(60);

    /// <summary>Waits until the running game has stored the player state (it does at its registration).</summary>
    private static void WaitForSave(GameProcess game, string dataDir)
    {
        var prefs = Path.Combine(dataDir, Preferences.FileName);
        bool Stored()
        {
            try
            {
                return File.Exists(prefs) && File.ReadAllText(prefs).Contains($"\"{DataManager.SaveDataKey}\"", StringComparison.Ordinal);
            }
            catch (IOException)
            {
                // caught between the write and the rename
                return false;
            }
        }
        Assert.True(Waits.Until(() => game.HasExited || Stored(), StartHang), "the game stored no save within 60 s: " + game.Error);
        Assert.False(game.HasExited, $"the game ended early ({(game.HasExited ? game.ExitCode : 0)}): {game.Error}");
    }

    [Theory]
    [InlineData(SigTerm, "SIGTERM")]
    [InlineData(SigInt, "SIGINT")]
    [InlineData(SigHup, "SIGHUP")]
    public void A_signal_ends_the_game_through_its_quit_path_leaving_a_save_that_loads(int signal, string name)
    {
        string uuid;
        using (var game = GameProcess.Start(Endless(DataDir)))
        {
            WaitForSave(game, DataDir);
            game.Signal(signal);
            // a hang, not a slow machine: the quit's budget is measured in the benchmarks ("quit")
            Assert.True(game.WaitForExit(QuitHang), "the game ignored " + name);
            var log = File.ReadAllText(Path.Combine(DataDir, "vornish.log"));
            AssertQuitPathRan(game, signal, name, log);
            // the embedded server's own lines are in the game's log
            Assert.Contains("INFO  server Lifetime: Now listening on: http://127.0.0.1:", log, StringComparison.Ordinal);
            uuid = System.Text.RegularExpressions.Regex.Match(log, "\"uuid\":\"([0-9a-f-]{36})\"").Groups[1].Value;
        }

        // nothing is left running on the folder, and its lock is free again
        Assert.Empty(GameProcess.ProcessesMentioning(DataDir));
        Assert.True(DataFolderLock.TryAcquire(DataDir, "vornish.lock", out var again, out var error), error);
        again.Dispose();

        // the save loads as the next start would load it
        using var player = new PlayerWorld(DataDir);
        Assert.True(player.Dm.ReadDataFile(false, null));
        Assert.Equal(SaveLoadResult.Loaded, player.Dm.LastLoadResult);
        Assert.Matches("^[0-9a-f-]{36}$", player.Dm.UniqueID);
        Assert.Equal(uuid, player.Dm.UniqueID);
    }

    [Theory]
    [InlineData(SigTerm, "SIGTERM")]
    [InlineData(SigHup, "SIGHUP")] // the terminal closed
    public void A_signal_on_the_game_screen_ends_the_game_leaving_a_save_newer_than_the_titles_that_loads(int signal, string name)
    {
        // the first save the game stores (the title's registration), kept aside
        using var game = GameProcess.Start([.. Endless(DataDir), "--scene", "TouchToStart", "--dt", "0.1"]);
        WaitForSave(game, DataDir);
        var titleDir = Directory.CreateDirectory(Path.Combine(_dir, "title")).FullName;
        File.WriteAllText(Path.Combine(titleDir, Preferences.FileName), File.ReadAllText(Path.Combine(DataDir, Preferences.FileName)));

        // the scene taps "touch to start" by itself; wait for the game screen
        var log = Path.Combine(DataDir, "vornish.log");
        Assert.True(Waits.Until(() => game.HasExited || File.ReadAllText(log).Contains("QuillmarGames the game screen is up", StringComparison.Ordinal), StartHang),
            "the game screen did not come up: " + game.Error);
        Assert.False(game.HasExited, $"the game ended early: {game.Error}");

        (DateTime Saved, long Played, int Step) Load(string dir)
        {
            using var player = new PlayerWorld(dir);
            Assert.True(player.Dm.ReadDataFile(false, null));
            Assert.Equal(SaveLoadResult.Loaded, player.Dm.LastLoadResult);
            return (player.Dm.mLastSaveDateTime, player.Dm.sTotalPlayLongTime, player.Dm.mTutorialMainProgressIndex);
        }
        // the stored file once the game has saved again after the one given, kept in a folder of its own
        var prefs = Path.Combine(DataDir, Preferences.FileName);
        string Stored() => File.ReadAllText(prefs);
        string NextSave(string after, string dir)
        {
            var text = after;
            Assert.True(Waits.Until(() => (text = Stored()) != after, StartHang), "the game screen stored no save: " + game.Error);
            File.WriteAllText(Path.Combine(Directory.CreateDirectory(Path.Combine(_dir, dir)).FullName, Preferences.FileName), text);
            return text;
        }
        // a moment of play on it, saved: what is on disk the moment the signal goes, which the quit must pass
        var beforeText = NextSave(Stored(), "before");
        var beforeDir = Path.Combine(_dir, "before");
        var before = Load(beforeDir);
        // and a later save with more play than that: a save written just before the copy, on a loaded
        // machine, could otherwise have the same whole seconds of play as the quit's
        for (var text = beforeText; ; )
        {
            text = NextSave(text, "later");
            if (Load(Path.Combine(_dir, "later")).Played > before.Played)
            {
                break;
            }
        }

        game.Signal(signal);
        Assert.True(game.WaitForExit(QuitHang), "the game ignored " + name);
        AssertQuitPathRan(game, signal, name, File.ReadAllText(log));

        var title = Load(titleDir);
        var last = Load(DataDir);
        Assert.True(last.Played > before.Played, $"the save after {name} has {last.Played} s of play, the one on disk at the signal {before.Played} s");
        Assert.True(last.Saved > title.Saved, $"the last save ({last.Saved:O}) is not newer than the title's ({title.Saved:O})");
        Assert.True(last.Played > title.Played, $"the last save has {last.Played} s of play, the title's {title.Played} s");
        // the game screen's state: the new player's tutorial has left the story behind
        Assert.True(last.Step >= 5, $"the last save is at tutorial step {last.Step}");
    }

    /// <summary>
    /// The quit path ran: to its end (exit 0), or, on a machine too loaded for its two seconds,
    /// through its save, which the watchdog waits for before it ends the process (128 + the signal).
    /// </summary>
    private static void AssertQuitPathRan(GameProcess game, int signal, string name, string log)
    {
        Assert.Contains($"{name}: quitting", log, StringComparison.Ordinal);
        if (game.ExitCode == 0)
        {
            Assert.Contains("Vornish ended (0)", log, StringComparison.Ordinal);
            return;
        }
        Assert.True(game.ExitCode == 128 + signal && (log + game.Error).Contains("(its save is on disk)", StringComparison.Ordinal),
            $"exit {game.ExitCode}: {game.Error}");
    }

    /// <summary>Where strace is, if it is installed (./test.sh installs it).</summary>
    internal static string? Strace => new[] { "/usr/bin/strace", "/bin/strace" }.FirstOrDefault(File.Exists);

    /// <summary>A test whose failing disk is made by strace's fault injection: skipped, with its reason, where strace is missing.</summary>
    public sealed class StraceFactAttribute : FactAttribute
    {
        public StraceFactAttribute()
        {
            if (Strace is null)
            {
                Skip = "no strace: the failing disk is made by its fault injection (./test.sh installs it); the seam-level tests cover the rest";
            }
        }
    }

    [StraceFact]
    public void A_disk_that_fails_every_sync_fails_the_saves_which_are_logged_and_the_stored_files_stay_as_they_were()
    {
        var strace = Strace!;
        using (var first = GameProcess.Start(Endless(DataDir)))
        {
            WaitForSave(first, DataDir);
            first.Signal(SigTerm);
            Assert.True(first.WaitForExit(QuitHang));
        }
        var files = Directory.GetFiles(DataDir, "preferences.json*").Append(Path.Combine(DataDir, Preferences.KeptFileName))
            .ToDictionary(f => f, File.ReadAllBytes);

        // every fsync of the preferences' written files answers EIO, as a failing disk does (the embedded
        // server's database keeps its own disk, so that the sign-in that saves goes through)
        using var game = GameProcess.StartUnder(
            [strace, "-f", "-qq", "--seccomp-bpf", "-o", "/dev/null", "-e", "trace=fsync", "-e", "inject=fsync:error=EIO",
                "-P", Path.Combine(DataDir, Preferences.FileName + ".tmp"), "-P", Path.Combine(DataDir, Preferences.KeptFileName + ".tmp")],
            Endless(DataDir));
        var log = Path.Combine(DataDir, "vornish.log");
        Assert.True(Waits.Until(() => game.HasExited || ReadShared(log).Contains("could not be saved on this device", StringComparison.Ordinal), StartHang),
            "no failed save was logged: " + game.Error);
        Assert.False(game.HasExited, $"the game ended early: {game.Error}");
        // strace passes no signal on: the game, its child, gets it
        var child = File.ReadAllText($"/proc/{game.Id}/task/{game.Id}/children").Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).Single();
        GameProcess.Signal(child, SigTerm);
        Assert.True(game.WaitForExit(QuitHang));
        Assert.Contains("did not reach the disk", ReadShared(log), StringComparison.Ordinal);
        // no write reported done: nothing was renamed over the files that were there
        Assert.All(files, f => Assert.Equal(f.Value, File.ReadAllBytes(f.Key)));
    }

    private static string ReadShared(string path)
    {
        if (!File.Exists(path))
        {
            return "";
        }
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(s).ReadToEnd();
    }

    [Fact]
    public void A_second_game_on_the_same_data_folder_is_refused_and_the_first_runs_on()
    {
        using var first = GameProcess.Start(Endless(DataDir));
        WaitForSave(first, DataDir);
        var (code, output, error) = GameProcess.Run(TimeSpan.FromSeconds(60), "--headless", "--frames", "600", "--data-dir", DataDir);
        Assert.Equal(2, code);
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("vornish: another game is running on the data folder", line, StringComparison.Ordinal);
        Assert.Equal("", output);
        Assert.False(first.HasExited);
        // the refused one wrote nothing into the folder's log
        Assert.DoesNotContain("refused", File.ReadAllText(Path.Combine(DataDir, "vornish.log")), StringComparison.Ordinal);

        first.Signal(SigTerm);
        Assert.True(first.WaitForExit(QuitHang));
        AssertQuitPathRan(first, SigTerm, "SIGTERM", File.ReadAllText(Path.Combine(DataDir, "vornish.log")));

        // once the first has gone, a game may use the folder again
        var (later, _, laterError) = GameProcess.Run(TimeSpan.FromSeconds(60), "--headless", "--frames", "2", "--data-dir", DataDir);
        Assert.True(later == 0, laterError);
    }

    [Theory]
    [InlineData(new[] { "--data-dir", "" }, "vornish: --data-dir needs a folder, not an empty value (see --help)")]
    [InlineData(new[] { "--data-dir=" }, "vornish: --data-dir needs a folder, not an empty value (see --help)")]
    [InlineData(new[] { "--bogus" }, "vornish: unknown option '--bogus' (see --help)")]
    [InlineData(new[] { "--server", "ftp://x" }, "vornish: --server needs an http or https address, not 'ftp://x' (see --help)")]
    [InlineData(new[] { "--headless", "--frames", "2", "--scene", "Nowhere", "--data-dir", "DATA" },
        "vornish: unknown scene 'Nowhere' (scenes: Logo, Scene, EngineStart, Gallery, ArtGallery) (see --help)")]
    public void A_command_line_that_cannot_be_used_is_one_line_and_exit_2(string[] args, string expected)
    {
        var given = args.Select(a => a == "DATA" ? DataDir : a).ToArray();
        var (code, output, error) = GameProcess.Run(TimeSpan.FromSeconds(60), given);
        Assert.Equal(2, code);
        Assert.Equal(expected, error.TrimEnd('\n'));
        Assert.Equal("", output);
        if (args.Contains("--scene"))
        {
            // refused before anything was saved
            Assert.False(File.Exists(Path.Combine(DataDir, Preferences.FileName)));
        }
    }

    [Fact]
    public void Help_prints_the_usage_on_stdout_and_exits_0()
    {
        var (code, output, error) = GameProcess.Run(TimeSpan.FromSeconds(60), "--help");
        Assert.Equal(0, code);
        Assert.Equal("", error);
        Assert.StartsWith("usage: vornish [options]\n", output, StringComparison.Ordinal);
        foreach (var option in new[] { "--headless", "--frames N", "--data-dir DIR", "--server URL", "--country CC", "--scene NAME", "--verbose" })
        {
            Assert.Contains("  " + option + " ", output, StringComparison.Ordinal);
        }
    }
}
