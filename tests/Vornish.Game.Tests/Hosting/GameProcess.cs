using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Vornish.Game.Tests.Hosting;

/// <summary>
/// The built game (Vornish.dll beside the tests) run as a real child process, its output collected
/// as it comes. Disposing it kills whatever is left of it, so a failed test leaves nothing running.
/// </summary>
internal sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _out = new();
    private readonly StringBuilder _err = new();

    private GameProcess(Process process)
    {
        _process = process;
    }

    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "Vornish.dll");

    public static GameProcess Start(params string[] args) => StartUnder([], args);

    /// <summary>The game run by another program (<paramref name="wrapper"/>, its command and options), which runs it as its child.</summary>
    public static GameProcess StartUnder(string[] wrapper, string[] args)
    {
        // A test runner started in the background hands its children an ignored SIGINT (and one
        // started under nohup an ignored SIGHUP), which the runtime then keeps ignoring; env puts
        // the defaults back (and execs, so the pid stays the game's).
        var psi = new ProcessStartInfo("env")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        psi.ArgumentList.Add("--default-signal=INT,HUP");
        foreach (var w in wrapper)
        {
            psi.ArgumentList.Add(w);
        }
        psi.ArgumentList.Add("dotnet");
        psi.ArgumentList.Add(GameDll);
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        var p = new Process { StartInfo = psi };
        var game = new GameProcess(p);
        p.OutputDataReceived += (_, e) => game.Append(game._out, e.Data);
        p.ErrorDataReceived += (_, e) => game.Append(game._err, e.Data);
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return game;
    }

    /// <summary>Runs the game to its end (at most <paramref name="timeout"/>).</summary>
    public static (int ExitCode, string Output, string Error) Run(TimeSpan timeout, params string[] args)
    {
        using var game = Start(args);
        Assert.True(game.WaitForExit(timeout), $"the game did not end within {timeout}: {game.Error}");
        return (game.ExitCode, game.Output, game.Error);
    }

    public int Id => _process.Id;

    public bool HasExited => _process.HasExited;

    public int ExitCode => _process.ExitCode;

    public string Output
    {
        get
        {
            lock (_out)
            {
                return _out.ToString();
            }
        }
    }

    public string Error
    {
        get
        {
            lock (_err)
            {
                return _err.ToString();
            }
        }
    }

    public bool WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
        {
            return false;
        }
        // the output's last lines arrive after the exit
        _process.WaitForExit();
        return true;
    }

    /// <summary>Sends a POSIX signal (SIGTERM 15, SIGINT 2) to the game.</summary>
    public void Signal(int signal) => Assert.Equal(0, Kill(_process.Id, signal));

    /// <summary>Sends a POSIX signal to a process by its id (a game run under another program).</summary>
    public static void Signal(int pid, int signal) => Assert.Equal(0, Kill(pid, signal));

    /// <summary>Processes whose command line names <paramref name="text"/> (Linux: from /proc).</summary>
    public static List<int> ProcessesMentioning(string text)
    {
        var found = new List<int>();
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out var pid))
            {
                continue;
            }
            try
            {
                if (File.ReadAllText(Path.Combine(dir, "cmdline")).Contains(text, StringComparison.Ordinal))
                {
                    found.Add(pid);
                }
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
        return found;
    }

    private void Append(StringBuilder sb, string? line)
    {
        if (line is null)
        {
            return;
        }
        lock (sb)
        {
            sb.Append(line).Append('\n');
        }
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }
        _process.Dispose();
    }
}
