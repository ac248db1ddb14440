/*
 * Starts the built game on the gallery scene for ten frames, loads the screenshot it leaves and
 * counts bright pixels where each language's label should be. The fonts are put beside the game
 * first, since it reads its content from there. Label places are in the 720 x 1280 layout,
 * measured from its centre with y upwards, and are turned into screenshot pixels before counting.
 */
using System.Diagnostics;
using StbImageSharp;
using Vornish.Engine.Demo;
using Xunit.Abstractions;

namespace Vornish.Window.Tests;

/// <summary>Renders the toolkit gallery in a real window (under Xvfb) and looks for text pixels.</summary>
public class GalleryWindowTests(ITestOutputHelper output)
{
    [WindowFact]
    public async Task Gallery_draws_each_languages_label()
    {
        var bin = AppContext.BaseDirectory;
        EnsureFonts(bin);
        var dir = Directory.CreateTempSubdirectory("vornish-gallery-");
        var shot = Path.Combine(dir.FullName, "gallery.png");
        var psi = new ProcessStartInfo("dotnet") { WorkingDirectory = bin, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(bin, "Vornish.dll"), "--frames", "10", "--screenshot", shot, "--scene", GalleryScene.Name, "--data-dir", Path.Combine(dir.FullName, "data") })
        {
            psi.ArgumentList.Add(a);
        }
        using (var game = Process.Start(psi)!)
        {
            // Both streams are read while the game runs; a full pipe nobody empties would block it
            // and it would never exit.
            var stdout = game.StandardOutput.ReadToEndAsync();
            var stderr = game.StandardError.ReadToEndAsync();
            using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(2));
            await game.WaitForExitAsync(timeout.Token);
            output.WriteLine(await stdout + await stderr);
            Assert.Equal(0, game.ExitCode);
        }
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);

        // the layout is scaled to fit the window and centred, as the renderer does it
        var scale = MathF.Min(image.Width / 720f, image.Height / 1280f);
        var ox = (image.Width - 720 * scale) / 2;
        var oy = (image.Height - 1280 * scale) / 2;
        int Bright(float x0, float x1, float yc, float halfHeight)
        {
            var n = 0;
            // The image counts rows downwards, so y is taken from 640. In a 450 x 800 shot the
            // scale is 0.625, and a box at 420 with half height 100 covers rows 75 to 199.
            for (var y = (int)(oy + (640 - yc - halfHeight) * scale); y < (int)(oy + (640 - yc + halfHeight) * scale); y++)
            {
                for (var x = (int)(ox + (360 + x0) * scale); x < (int)(ox + (360 + x1) * scale); x++)
                {
                    // Four bytes to a pixel, red, green, blue and alpha; alpha is left out of the
                    // brightness.
                    var i = (y * image.Width + x) * 4;
                    if ((image.Data[i] + image.Data[i + 1] + image.Data[i + 2]) / 3 > 170)
                    {
                        n++;
                    }
                }
            }
            return n;
        }
        var half = GalleryScene.LanguageFontSize / 2f;
        foreach (var (language, at) in GalleryScene.LanguageLabels)
        {
            var ink = Bright(at.X, at.X + 200, at.Y, half);
            output.WriteLine($"{language}: {ink} text pixels");
            Assert.True(ink > 40, $"no text drawn for {language} ({ink} bright pixels)");
        }
        // the panel beside the lines is empty, so the count above is the text's
        Assert.True(Bright(200, 300, 420, 100) < 5);
        dir.Delete(true);
    }

    /// <summary>Until the content build fills Content/ beside the game, bring the shipped fonts there.</summary>
    private static void EnsureFonts(string bin)
    {
        var target = Path.Combine(bin, "Content", "Font");
        Directory.CreateDirectory(target);
        var repo = new DirectoryInfo(bin);
        // Climbs from the output folder to the one holding the solution file; the parent of the
        // root is null, which ends the search.
        while (repo is not null && !File.Exists(Path.Combine(repo.FullName, "Vornish.slnx")))
        {
            repo = repo.Parent;
        }
        if (repo is null)
        {
            // Outside a source tree there is nothing to copy from, so the game runs with the fonts
            // it already has.
            return;
        }
        foreach (var f in new[] { "NanumGothicExtraBold.ttf", "NotoSansCJK.otf" })
        {
            var to = Path.Combine(target, f);
            // A font already in place is kept, since File.Copy would throw on an existing target.
            if (!File.Exists(to))
            {
                File.Copy(Path.Combine(repo.FullName, "content", "fonts", f), to);
            }
        }
    }
}
