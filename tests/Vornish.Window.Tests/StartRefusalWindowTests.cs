using System.Diagnostics;
using System.Globalization;
using StbImageSharp;

namespace Vornish.Window.Tests;

/// <summary>
/// A start refused for its data folder, as a player who started the game from a desktop meets it:
/// a window says why, a tap closes it, and the game exits with 2 as it always has.
/// </summary>
// the tap goes through the X server's one pointer
[Collection(ProcessWide.Name)]
public sealed class StartRefusalWindowTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("vornish-window-refused-");

    public void Dispose() => _dir.Delete(true);

    // a file stands where the folder would be made: it cannot be written, whoever runs the game
    private string Unusable()
    {
        File.WriteAllText(Path.Combine(_dir.FullName, "a-file"), "");
        return Path.Combine(_dir.FullName, "a-file", "data");
    }

    [WindowFact]
    public void A_data_folder_that_cannot_be_written_is_told_in_a_window_and_the_game_exits_with_2()
    {
        var shot = Path.Combine(_dir.FullName, "shot.png");
        var r = GameProcess.Run(TimeSpan.FromSeconds(90), "--frames", "20", "--screenshot", shot, "--data-dir", Unusable());
        Assert.Equal(2, r.ExitCode);
        Assert.StartsWith("vornish: --data-dir '", r.Error, StringComparison.Ordinal);
        var img = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        // the notice's cream letters in the middle of the screen, on its dark backdrop all round
        var (scale, ox, oy) = GameProcess.Fit(img);
        int Lit(float top, float bottom)
        {
            var n = 0;
            for (var y = (int)(oy + top * scale); y < (int)(oy + bottom * scale); y += 2)
            {
                for (var x = (int)ox; x < (int)(ox + 720 * scale); x += 2)
                {
                    var p = GameProcess.Pixel(img, x, y);
                    n += p.R > 180 && p.G > 160 && p.B > 120 ? 1 : 0;
                }
            }
            return n;
        }
        Assert.True(Lit(500, 780) > 200, "no text in the middle of the window");
        Assert.Equal(0, Lit(0, 300));
        Assert.Equal(0, Lit(1000, 1280));
    }

    [WindowFact]
    public void A_tap_on_the_refusal_closes_it()
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { GameProcess.GameDll, "--data-dir", Unusable() })
        {
            psi.ArgumentList.Add(a);
        }
        using var game = Process.Start(psi)!;
        var stderr = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        try
        {
            var window = Xdotool("search", "--sync", "--onlyvisible", "--pid", game.Id.ToString(CultureInfo.InvariantCulture)).Split('\n')[0].Trim();
            Assert.False(string.IsNullOrEmpty(window), "no window of the refusal: " + (game.HasExited ? stderr.Result : ""));
            // the window stays until the player closes it: a stretch of real time is what is tried (a
            // window that closed itself after a moment would be gone by then)
            Thread.Sleep(1000);
            Assert.False(game.HasExited, "the refusal's window closed by itself");
            Xdotool("windowfocus", "--sync", window);
            Xdotool("mousemove", "--window", window, "100", "100", "click", "1");
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), "the tap did not close the window");
            Assert.Equal(2, game.ExitCode);
        }
        finally
        {
            if (!game.HasExited)
            {
                game.Kill(entireProcessTree: true);
            }
        }
    }

    private static string Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        using var p = Process.Start(psi)!;
        var text = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(60_000), "xdotool " + string.Join(' ', args) + " hung");
        return text;
    }
}
