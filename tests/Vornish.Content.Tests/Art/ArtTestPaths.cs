/*
 * Climbs from the test binaries' folder until a folder holds Vornish.slnx, and throws if none up
 * to the root does; the committed art is found from there.
 */
namespace Vornish.Content.Tests.Art;

internal static class ArtTestPaths
{
    public static string RepoRoot
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Vornish.slnx")))
            {
                dir = dir.Parent;
            }
            return dir?.FullName ?? throw new InvalidOperationException("repository root not found");
        }
    }

    public static string ArtDir => Path.Combine(RepoRoot, "content", "art");
}
