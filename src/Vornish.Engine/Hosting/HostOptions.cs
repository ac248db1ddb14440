using System.Diagnostics.CodeAnalysis;
using Vornish.CommandLine;

namespace Vornish.Engine;

/// <summary>
/// The command line of the hosts. A game adds its own options by deriving from this class and
/// declaring them in <see cref="Declare"/>; the usage is made from the declarations.
/// </summary>
public class HostOptions
{
    public bool Headless { get; set; }

    /// <summary>Frames to run before quitting; 0 runs until quit.</summary>
    public int Frames { get; set; }

    /// <summary>A frame's seconds at 60 frames a second, as the hosts step the world.</summary>
    public const float FrameSeconds = 1f / 60f;

    /// <summary>The headless host's fixed frame delta.</summary>
    public float Dt { get; set; } = FrameSeconds;

    public string? DataDir { get; set; }

    public string? ScreenshotFile { get; set; }

    public int? Seed { get; set; }

    /// <summary>The first scene to load, when the game lets one be chosen.</summary>
    public string? Scene { get; set; }

    /// <summary>The console shows every log line, not only warnings and errors.</summary>
    public bool Verbose { get; set; }

    public bool Help { get; set; }

    /// <summary>What is wrong with the command line, in the order met; the first is the one printed.</summary>
    public List<string> Errors { get; } = [];

    /// <summary>The name the one-line errors start with.</summary>
    public string Program { get; private set; } = "game";

    /// <summary>The usage text, made from the declared options (ends with a line break).</summary>
    public string Usage { get; private set; } = "";

    /// <summary>"PROGRAM: ERROR (see --help)" for the first error, or null when there is none.</summary>
    public string? ErrorLine => Errors.Count == 0 ? null : CommandLineParser.ErrorLine(Program, Errors[0]);

    /// <summary>The exit code of a command line that cannot be used.</summary>
    public const int UsageError = CommandLineParser.UsageError;

    public static HostOptions Parse(IReadOnlyList<string> args) => Parse<HostOptions>(args);

    /// <summary>Reads a command line into the options of <typeparamref name="T"/>.</summary>
    public static T Parse<T>(IReadOnlyList<string> args, string program = "game") where T : HostOptions, new()
    {
        var o = new T { Program = program };
        var cli = new CommandLineParser(program, program + " [options]");
        o.Declare(cli);
        var result = cli.Parse(args);
        o.Help = result.Help;
        o.Errors.AddRange(result.Errors);
        if (o.Errors.Count == 0)
        {
            o.Check();
        }
        o.Usage = cli.Usage;
        return o;
    }

    /// <summary>The hosts' options; a game's override adds its own after calling this.</summary>
    protected virtual void Declare(CommandLineParser cli)
    {
        cli.Flag("--headless", "run without a window, as fast as possible", () => Headless = true)
            .Int("--frames", "N", "run N frames, then quit (required with --headless)", n => Frames = n, min: 0)
            .Float("--dt", "S", "headless frame delta in seconds (default 0.016667)", dt => Dt = dt, 0, 1, "seconds")
            .Text("--data-dir", "DIR", "where preferences, saves and the log live (default: the user's data folder)", v => DataDir = v, "a folder")
            .Text("--screenshot", "FILE", "window host: save frame N as a PNG, then quit", v => ScreenshotFile = v, "a file name")
            .Int("--seed", "N", "seed the random source", n => Seed = n)
            .Text("--scene", "NAME", "start in another scene (development)", v => Scene = v, "a scene name")
            .Flag("--verbose", "show every log line on the console, not only warnings and errors", () => Verbose = true);
    }

    /// <summary>Rules between options, once each has been read; adds to <see cref="Errors"/>.</summary>
    protected virtual void Check()
    {
        if (Headless && Frames == 0)
        {
            Errors.Add("--headless needs --frames N");
        }
        if (ScreenshotFile is not null && Headless)
        {
            Errors.Add("--screenshot needs the window host");
        }
    }

    /// <summary>
    /// Resolves the data folder, makes it and checks that files can be written in it, so a bad
    /// --data-dir ends the start with one clear line instead of failing at the first save.
    /// </summary>
    public bool TryPrepareDataDir([NotNullWhen(true)] out string? dataDir, [NotNullWhen(false)] out string? error, string? appFolder = null)
    {
        var problem = PrepareDataDir(out dataDir, appFolder);
        error = problem?.Line;
        return problem is null;
    }

    /// <summary><see cref="TryPrepareDataDir"/>, telling what stopped it: null when the folder can be used.</summary>
    public StartProblem? PrepareDataDir(out string? dataDir, string? appFolder = null)
    {
        dataDir = null;
        string? dir = null;
        try
        {
            dir = ResolveDataDir(appFolder);
            Directory.CreateDirectory(dir);
            var probe = Path.Combine(dir, ".write-test-" + Guid.NewGuid().ToString("N"));
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
            dataDir = dir;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException)
        {
            var what = !string.IsNullOrEmpty(DataDir) ? $"--data-dir '{Printable(DataDir)}'" : $"the data folder '{Printable(dir ?? "")}'";
            return new StartProblem(StartProblem.IsDiskFull(e) ? StartRefusal.DiskFull : StartRefusal.DataFolderUnusable,
                Printable(dir ?? DataDir ?? ""), $"{what} cannot be used: {Printable(e.Message)}");
        }
    }

    /// <summary>Text from the command line or the system, safe to print on one line.</summary>
    internal static string Printable(string text) => CommandLineParser.Printable(text);

    /// <summary>
    /// The data folder: --data-dir, or <paramref name="appFolder"/> (by default the game's
    /// <see cref="EngineSettings.AppFolder"/>) in the user's data folder.
    /// </summary>
    public string ResolveDataDir(string? appFolder = null)
    {
        if (!string.IsNullOrEmpty(DataDir))
        {
            return Path.GetFullPath(DataDir);
        }
        appFolder ??= EngineSettings.Current?.AppFolder
            ?? throw new InvalidOperationException("no --data-dir, and no game's settings name the data folder");
        var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(baseDir))
        {
            baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }
        return Path.Combine(baseDir, appFolder);
    }
}
