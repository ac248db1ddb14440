// SKPath's in-place building calls are marked obsolete in favour of SKPathBuilder; they still work and read better here.
#pragma warning disable CS0618

using System.Diagnostics;
using Vornish.Content.Shared;

namespace Vornish.Content.Art;

/// <summary>
/// The game's art. "art" draws every atlas and background sheet into content/art/ (committed);
/// "build" only copies those files into the content output, so playing needs neither SkiaSharp's
/// drawing, nor the icon sets, nor a network; "check" validates the committed tables.
/// </summary>
public sealed class ArtModule : ICommandModule
{
    public string Name => "art";

    public int Order => 20;

    public IReadOnlyCollection<string> Commands => ["art", "art-gallery"];

    public static string ArtDir(string contentDir) => Path.Combine(contentDir, "art");

    /// <summary>
    /// Copies the committed files byte for byte and renders nothing. A missing art folder adds no
    /// files, because CommittedFiles skips it.
    /// </summary>
    public void Build(BuildContext context)
    {
        var src = ArtDir(context.ContentDir);
        foreach (var file in ArtFiles.CommittedFiles(src))
        {
            // The output path is relative to the art folder and uses forward slashes on every
            // platform, such as Prefab/Atlas/Main.png.
            var rel = Path.GetRelativePath(src, file).Replace(Path.DirectorySeparatorChar, '/');
            File.Copy(file, context.OutputPath(rel), overwrite: true);
        }
    }

    public void Check(CheckContext context) => ArtCheck.Run(ArtDir(context.ContentDir), context.OutputDir, context);

    /// <summary>
    /// Returns 0 on success, 1 when one of the listed exceptions is caught and reported, and 2 for
    /// an unknown command, a missing --out or an atlas name that matches nothing. Other exception
    /// types pass through to the caller.
    /// </summary>
    public int Run(string command, string[] args, BuildContext context)
    {
        try
        {
            return command switch
            {
                "art" => Generate(args, context),
                "art-gallery" => Gallery(args, context),
                _ => 2,
            };
        }
        catch (Exception e) when (e is InvalidOperationException or KeyNotFoundException or IOException or FormatException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("art: " + e.Message);
            return 1;
        }
    }

    /// <summary>
    /// Loads the drawing kit, keeps the recipes whose name equals --atlas (all of them without it),
    /// then has ArtFiles.Write render and save them.
    /// </summary>
    private static int Generate(string[] args, BuildContext context)
    {
        var sources = Option(args, "--sources") ?? IconSets.DefaultFolder;
        var only = Option(args, "--atlas");
        var watch = Stopwatch.StartNew();
        var kit = ArtKit.Create(sources, Console.Out);
        var recipes = ArtCatalog.All(kit).Where(r => only is null || r.Name == only).ToList();
        if (recipes.Count == 0)
        {
            Console.Error.WriteLine($"art: no atlas named '{only}'");
            return 2;
        }
        var dir = ArtDir(context.ContentDir);
        // Pruning deletes every committed file that this run did not write, so it is allowed only
        // for a full run. With --atlas it would remove all the other atlases.
        var written = ArtFiles.Write(dir, recipes, pruneOthers: only is null);
        Console.WriteLine($"art: wrote {written.Count} atlases ({written.Sum(w => w.Png.Length) / 1024} KiB of PNG) into {dir} in {watch.Elapsed.TotalSeconds:0.0} s");
        return 0;
    }

    private static int Gallery(string[] args, BuildContext context)
    {
        var output = Option(args, "--out");
        if (output is null)
        {
            Console.Error.WriteLine("usage: art-gallery --out FILE.png [--atlas NAME] [--scale N]");
            return 2;
        }
        // The invariant culture makes "0.5" parse alike under any locale. A missing or unreadable
        // value becomes 0, which lets ArtGallery.Write choose the scale.
        var scale = float.TryParse(Option(args, "--scale"), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : 0;
        ArtGallery.Write(ArtDir(context.ContentDir), Path.GetFullPath(output), Option(args, "--atlas"), scale);
        Console.WriteLine("art: gallery written to " + Path.GetFullPath(output));
        return 0;
    }

    /// <summary>
    /// Returns the argument after the first exact match of name, taken as it stands, or null when
    /// the name is absent or comes last.
    /// </summary>
    private static string? Option(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
