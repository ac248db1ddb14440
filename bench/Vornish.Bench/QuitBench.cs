using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace Vornish.Bench;

/// <summary>
/// "quit [--runs N] [--signals TERM,INT,HUP] [--game Vornish.dll] [--game-screen] [--window] [--busy THREADS]": the
/// quit's budget as a player's system meets it. Each run starts the built game in a process of its own
/// (headless, or in a window under the display with --window; endless, on a fresh data folder with its
/// embedded server), waits for its first save, lets it play a moment, sends it a signal (the signals
/// in turn) and times the process's end from the signal, as the sender sees it; beside that, what
/// the game's log says the quit path took (its save's write, then the server's stop), or the
/// watchdog's word when it ended the process. Prints each run, then each signal's fastest, median
/// and slowest, and the load.
/// </summary>
/// <remarks>
/// The budget: SIGTERM, SIGINT and SIGHUP post the quit to the main thread; the quit path's save
/// and the embedded server's stop have 1.3 s between them from the signal (GameBoot.QuitBudget);
/// a quit still not done at 1.5 s is ended by the watchdog with 128 + the signal's number
/// (QuitSignals.DefaultGrace); the runtime's own exit follows; the process is gone within two
/// seconds. The tests bound only a hang (30 s).
/// Measured on the shared 15-core EPYC at 2.45 GHz, the exit code 0 in every run (the quit path
/// ended each one, not the watchdog), TERM, INT and HUP in turn:
/// <code>
/// the game                         load (1 min)  runs  signal to exit          the quit path (its log)
/// Release (this benchmark's),      40 - 46       12    0.10 - 0.16 s           saved 6 - 12 ms, stopped 53 - 83 ms
///   at the title
/// Debug (the tests'), title        47 - 53       12    0.10 - 0.20 s           saved 7 ms, stopped 80 ms (the last)
/// Debug, game screen               45 - 59       12    0.13 - 0.20 s           saved 12 - 36 ms, stopped 68 - 69 ms (the last two)
/// Debug, game screen, --busy 15,   48 - 52       6     0.53 - 0.80 s           saved 29 - 204 ms, stopped 193 - 310 ms
///   all of it at nice 10
/// </code>
/// Well inside the two seconds. The 2.01 s after SIGHUP and the 2.07 - 2.69 s after SIGTERM that
/// failed the tests' old 2 s bound came inside the whole suite at load 60 - 120, where the test
/// hosts' collectors take every core: the process waits for one, on the quit path and in the
/// runtime's exit after it alike.
/// </remarks>
internal static partial class QuitBench
{
    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    [GeneratedRegex(@"quit: saved (\d+) ms and stopped (\d+) ms after it began")]
    private static partial Regex QuitLine();

    [GeneratedRegex(@"ending the process at once: .*")]
    private static partial Regex WatchdogLine();

    private static readonly Dictionary<string, int> s_signals = new(StringComparer.Ordinal) { ["TERM"] = 15, ["INT"] = 2, ["HUP"] = 1 };

    public static int Measure(string[] args)
    {
        var runs = 12;
        var signals = new[] { "TERM", "INT", "HUP" };
        var game = Path.Combine(AppContext.BaseDirectory, "Vornish.dll");
        var gameScreen = false;
        var window = false;
        var busy = 0;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--runs" when i + 1 < args.Length:
                    runs = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--signals" when i + 1 < args.Length:
                    signals = args[++i].Split(',', StringSplitOptions.RemoveEmptyEntries);
                    break;
                case "--game" when i + 1 < args.Length:
                    game = Path.GetFullPath(args[++i]);
                    break;
                case "--game-screen":
                    gameScreen = true;
                    break;
                case "--window":
                    window = true;
                    break;
                case "--busy" when i + 1 < args.Length:
                    busy = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                default:
                    Console.Error.WriteLine("usage: quit [--runs N] [--signals TERM,INT,HUP] [--game Vornish.dll] [--game-screen] [--window] [--busy THREADS]");
                    return 2;
            }
        }
        if (signals.Any(s => !s_signals.ContainsKey(s)))
        {
            Console.Error.WriteLine("signals: TERM, INT, HUP");
            return 2;
        }
        var times = signals.ToDictionary(s => s, _ => new List<double>());
        var failed = 0;
        // the machine loaded as a shared one is: threads that only spin, at the lowest priority they get
        using var stop = new CancellationTokenSource();
        var spinners = Enumerable.Range(0, busy).Select(_ => new Thread(() =>
        {
            var x = 0UL;
            while (!stop.IsCancellationRequested)
            {
                x = x * 6364136223846793005UL + 1;
            }
        }) { IsBackground = true }).ToList();
        spinners.ForEach(static t => t.Start());
        Console.WriteLine($"load {File.ReadAllText("/proc/loadavg").Trim()}");
        for (var run = 0; run < runs; run++)
        {
            var signal = signals[run % signals.Length];
            var dir = Directory.CreateTempSubdirectory("vornish-quit-").FullName;
            try
            {
                var (seconds, code, quitLine) = OneQuit(game, dir, s_signals[signal], gameScreen, window);
                times[signal].Add(seconds);
                failed += code == 0 ? 0 : 1;
                Console.WriteLine($"run {run + 1,2}  SIG{signal,-4}  {seconds:0.000} s to exit (code {code}); {quitLine}");
            }
            finally
            {
                Directory.Delete(dir, recursive: true);
            }
        }
        foreach (var (signal, list) in times.Where(t => t.Value.Count > 0))
        {
            list.Sort();
            Console.WriteLine($"SIG{signal}: fastest {list[0]:0.000} s, median {list[list.Count / 2]:0.000} s, slowest {list[^1]:0.000} s over {list.Count}");
        }
        Console.WriteLine($"load {File.ReadAllText("/proc/loadavg").Trim()}");
        stop.Cancel();
        return failed == 0 ? 0 : 1;
    }

    private static (double Seconds, int Code, string QuitLine) OneQuit(string game, string dir, int signal, bool gameScreen, bool window)
    {
        // env puts the default handling of SIGINT and SIGHUP back (a runner in the background hands them ignored) and execs
        var psi = new ProcessStartInfo("env") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        string[] screen = !gameScreen ? [] : window ? ["--scene", "TouchToStart"] : ["--scene", "TouchToStart", "--dt", "0.1"];
        string[] host = window ? [] : ["--headless"];
        foreach (var a in new[] { "--default-signal=INT,HUP", "dotnet", game }.Concat(host).Concat(["--frames", "100000000", "--data-dir", dir]).Concat(screen))
        {
            psi.ArgumentList.Add(a);
        }
        using var p = Process.Start(psi)!;
        p.OutputDataReceived += static (_, _) => { };
        p.ErrorDataReceived += static (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        try
        {
            var prefs = Path.Combine(dir, "preferences.json");
            var logFile = Path.Combine(dir, "vornish.log");
            var wait = Stopwatch.StartNew();
            while (!Saved(prefs) || (gameScreen && !Shared(logFile).Contains("QuillmarGames the game screen is up", StringComparison.Ordinal)))
            {
                if (p.HasExited || wait.Elapsed > TimeSpan.FromSeconds(120))
                {
                    throw new InvalidOperationException("the game stored no save");
                }
                Thread.Sleep(20);
            }
            // a moment of play, as a player's system ends a game that has been running
            Thread.Sleep(500);
            var watch = Stopwatch.StartNew();
            if (Kill(p.Id, signal) != 0)
            {
                throw new InvalidOperationException("the signal could not be sent");
            }
            if (!p.WaitForExit(TimeSpan.FromSeconds(30)))
            {
                throw new InvalidOperationException("the game did not end within 30 s");
            }
            var seconds = watch.Elapsed.TotalSeconds;
            p.WaitForExit();
            var log = File.ReadAllText(Path.Combine(dir, "vornish.log"));
            var m = QuitLine().Match(log);
            var ended = WatchdogLine().Match(log);
            var line = m.Success ? m.Value : ended.Success ? ended.Value : "no quit line in the log";
            // the grace was spent before the save: the watchdog waited for it
            return (seconds, p.ExitCode, log.Contains("has not saved yet", StringComparison.Ordinal) ? line + ", after a wait for its save" : line);
        }
        finally
        {
            if (!p.HasExited)
            {
                p.Kill(entireProcessTree: true);
            }
        }
    }

    private static string Shared(string path)
    {
        if (!File.Exists(path))
        {
            return "";
        }
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(s).ReadToEnd();
    }

    private static bool Saved(string prefs)
    {
        try
        {
            return File.Exists(prefs) && File.ReadAllText(prefs).Contains("\"SaveData\"", StringComparison.Ordinal);
        }
        catch (IOException)
        {
            return false;
        }
    }
}
