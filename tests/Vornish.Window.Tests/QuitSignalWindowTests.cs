using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Vornish.Window.Tests;

/// <summary>SIGTERM to the game in its window ends it through the quit path, as closing the window does.</summary>
public sealed class QuitSignalWindowTests
{
    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    [WindowFact]
    public async Task Sigterm_closes_the_window_through_the_quit_path()
    {
        var dir = Directory.CreateTempSubdirectory("vornish-window-quit-");
        var log = Path.Combine(dir.FullName, "vornish.log");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { GameProcess.GameDll, "--data-dir", dir.FullName })
        {
            psi.ArgumentList.Add(a);
        }
        using var game = Process.Start(psi)!;
        var stderr = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        try
        {
            // the title's first frames have run once it starts the game services' sign-in
            Assert.True(GameProcess.Until(() => game.HasExited || (File.Exists(log) && ReadShared(log).Contains("QuillmarGames Login Start", StringComparison.Ordinal)),
                TimeSpan.FromSeconds(90)), "the title never started");
            if (game.HasExited)
            {
                Assert.Fail("the game ended early: " + await stderr);
            }
            Assert.Equal(0, Kill(game.Id, 15));
            // a hang, not a slow machine (the quit's budget is measured in the benchmarks)
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), "the window ignored SIGTERM");
            var text = File.ReadAllText(log);
            Assert.Contains("SIGTERM: quitting", text, StringComparison.Ordinal);
            // the quit path ran: to its end, or, on a machine too loaded for its two seconds, through the
            // quit calls and the save, which the watchdog waits for before it ends the process
            var error = await stderr;
            Assert.True(game.ExitCode == 0 ? text.Contains("Vornish ended (0)", StringComparison.Ordinal)
                : game.ExitCode == 143 && (text + error).Contains("(its save is on disk)", StringComparison.Ordinal), $"exit {game.ExitCode}: {error}");
        }
        finally
        {
            if (!game.HasExited)
            {
                game.Kill(entireProcessTree: true);
            }
            dir.Delete(true);
        }
    }

    private static string ReadShared(string path)
    {
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(s).ReadToEnd();
    }
}
