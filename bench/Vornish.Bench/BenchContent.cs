
/*
 * Finds a built content folder by testing for its Data/Weapon file, beside the running program
 * first and then in fixed build output paths under each parent directory, and throws when none has
 * it.
 */
namespace Vornish.Bench;

internal static class BenchContent
{
    /// <summary>The content next to the benchmark, or else the game's build output.</summary>
    public static string Find()
    {
        var here = Path.Combine(AppContext.BaseDirectory, "Content");
        if (File.Exists(Path.Combine(here, "Data", "Weapon")))
        {
            return here;
        }
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            // The nearest ancestor wins; within one, the benchmark's Release output comes before
            // the game's Release, then Debug.
            foreach (var candidate in new[] { "bench/Vornish.Bench/bin/Release/net10.0/Content", "src/Vornish.Game/bin/Release/net10.0/Content", "src/Vornish.Game/bin/Debug/net10.0/Content" })
            {
                var path = Path.Combine(dir.FullName, candidate);
                if (File.Exists(Path.Combine(path, "Data", "Weapon")))
                {
                    return path;
                }
            }
        }
        throw new DirectoryNotFoundException("no built content found; build the game first");
    }
}
