using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Vornish.Engine;

/// <summary>The command line shared by both hosts.</summary>
public sealed class HostOptions
{
    public bool Headless { get; set; }

    /// <summary>Frames to run before quitting; 0 runs until quit.</summary>
    public int Frames { get; set; }

    /// <summary>The headless host's fixed frame delta.</summary>
    public float Dt { get; set; } = 1f / 60f;

    public string? DataDir { get; set; }

    public string? ServerUrl { get; set; }

    public string? ScreenshotFile { get; set; }

    public int? Seed { get; set; }

    /// <summary>The country the phone would report, in place of the system region (two letters).</summary>
    public string? Country { get; set; }

    /// <summary>The first scene to load, when the game lets one be chosen.</summary>
    public string? Scene { get; set; }

    public bool Help { get; set; }

    public List<string> Errors { get; } = [];

    public const string Usage = """
        usage: Vornish [options]
          --headless           run without a window, as fast as possible
          --frames N           run N frames, then quit (required with --headless)
          --dt S               headless frame delta in seconds (default 0.016667)
          --data-dir DIR       where preferences and saves live (default: the user's data folder)
          --server URL         use a running server instead of the embedded one
          --screenshot FILE    window host: save frame N as a PNG, then quit
          --seed N             seed the random source
          --country CC         report this country instead of the system region (e.g. KR)
          --scene NAME         start in another scene (development)
          --help               this text
        """;

    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var o = new HostOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string? Value()
            {
                if (i + 1 >= args.Count)
                {
                    o.Errors.Add($"{a} needs a value");
                    return null;
                }
                return args[++i];
            }
            switch (a)
            {
                case "--headless":
                    o.Headless = true;
                    break;
                case "--frames":
                    if (int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= 0)
                    {
                        o.Frames = n;
                    }
                    else
                    {
                        o.Errors.Add("--frames needs a whole number >= 0");
                    }
                    break;
                case "--dt":
                    if (float.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out var dt) && dt > 0 && dt <= 1)
                    {
                        o.Dt = dt;
                    }
                    else
                    {
                        o.Errors.Add("--dt needs seconds in (0, 1]");
                    }
                    break;
                case "--data-dir":
                    o.DataDir = Value();
                    break;
                case "--server":
                    o.ServerUrl = Value();
                    break;
                case "--screenshot":
                    o.ScreenshotFile = Value();
                    break;
                case "--seed":
                    if (int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed))
                    {
                        o.Seed = seed;
                    }
                    else
                    {
                        o.Errors.Add("--seed needs a whole number");
                    }
                    break;
                case "--country":
                    o.Country = Value();
                    break;
                case "--scene":
                    o.Scene = Value();
                    break;
                case "--help":
                case "-h":
                    o.Help = true;
                    break;
                default:
                    o.Errors.Add($"unknown option '{a}'");
                    break;
            }
        }
        if (o.Headless && o.Frames == 0)
        {
            o.Errors.Add("--headless needs --frames N");
        }
        if (o.ScreenshotFile is not null && o.Headless)
        {
            o.Errors.Add("--screenshot needs the window host");
        }
        return o;
    }

    /// <summary>
    /// Resolves the data folder, makes it and checks that files can be written in it, so a bad
    /// --data-dir ends the start with one clear line instead of failing at the first save.
    /// </summary>
    public bool TryPrepareDataDir([NotNullWhen(true)] out string? dataDir, [NotNullWhen(false)] out string? error, string appName = "Vornish")
    {
        dataDir = null;
        string? dir = null;
        try
        {
            dir = ResolveDataDir(appName);
            Directory.CreateDirectory(dir);
            var probe = Path.Combine(dir, ".write-test-" + Guid.NewGuid().ToString("N"));
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
            dataDir = dir;
            error = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException)
        {
            var what = !string.IsNullOrEmpty(DataDir) ? $"--data-dir '{Printable(DataDir)}'" : $"the data folder '{Printable(dir ?? "")}'";
            error = $"{what} cannot be used: {Printable(e.Message)}";
            return false;
        }
    }

    /// <summary>Text from the command line or the system, safe to print on one line.</summary>
    internal static string Printable(string text) =>
        string.Create(text.Length, text, static (span, t) =>
        {
            for (var i = 0; i < t.Length; i++)
            {
                span[i] = char.IsControl(t[i]) ? '?' : t[i];
            }
        });

    /// <summary>The user's data folder for the game, unless --data-dir gave one.</summary>
    public string ResolveDataDir(string appName = "Vornish")
    {
        if (!string.IsNullOrEmpty(DataDir))
        {
            return Path.GetFullPath(DataDir);
        }
        var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(baseDir))
        {
            baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }
        return Path.Combine(baseDir, appName);
    }
}
