using System.Diagnostics;
using StbImageSharp;

namespace Vornish.Window.Tests;

/// <summary>Runs the built game in its own process (in a real window, under the test's X display).</summary>
internal static class GameProcess
{
    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "Vornish.dll");

    public sealed record Result(int ExitCode, string Output, string Error);

    public static Result Run(TimeSpan timeout, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(GameDll);
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not finish within {timeout}: {stderr.Result}");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// True once the condition holds, looked at every 20 ms (it may read a file or ask the window);
    /// false if it still does not after <paramref name="bound"/>, which only a hang should reach.
    /// </summary>
    public static bool Until(Func<bool> condition, TimeSpan bound)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > bound)
            {
                return condition();
            }
            Thread.Sleep(20);
        }
        return true;
    }

    /// <summary>Runs the window host for some frames and returns the screenshot of the last one.</summary>
    public static ImageResult Screenshot(string scene, int frames = 20)
    {
        var dir = Directory.CreateTempSubdirectory("vornish-window-");
        try
        {
            var file = Path.Combine(dir.FullName, "shot.png");
            var r = Run(TimeSpan.FromSeconds(90), "--frames", frames.ToString(), "--screenshot", file, "--scene", scene, "--data-dir", dir.FullName);
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Error}");
            Assert.True(File.Exists(file), "no screenshot written: " + r.Output + r.Error);
            return ImageResult.FromMemory(File.ReadAllBytes(file), ColorComponents.RedGreenBlueAlpha);
        }
        finally
        {
            dir.Delete(true);
        }
    }

    /// <summary>Where the 720 x 1280 layout is in a screenshot: scaled to fit the window and centred, as the renderer shows it.</summary>
    public static (float Scale, float X, float Y) Fit(ImageResult img)
    {
        var scale = MathF.Min(img.Width / 720f, img.Height / 1280f);
        return (scale, (img.Width - 720 * scale) / 2, (img.Height - 1280 * scale) / 2);
    }

    public static (byte R, byte G, byte B) Pixel(ImageResult img, int x, int y)
    {
        var i = (y * img.Width + x) * 4;
        return (img.Data[i], img.Data[i + 1], img.Data[i + 2]);
    }
}
