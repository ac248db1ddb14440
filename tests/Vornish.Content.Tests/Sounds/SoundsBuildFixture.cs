/*
 * Builds the sounds once into a uniquely named temporary folder, which the test class then reads
 * through FileOf. The constructor needs the repository root for the sources, and Dispose removes
 * the folder after the last test of the class.
 */
using Vornish.Content.Shared;
using Vornish.Content.Sounds;

namespace Vornish.Content.Tests.Sounds;

/// <summary>One build of every sound into a temporary output folder, shared by the tests.</summary>
public sealed class SoundsBuildFixture : IDisposable
{
    public SoundsBuildFixture()
    {
        RepoRoot = FindRepoRoot();
        OutputDir = Path.Combine(Path.GetTempPath(), "vornish-sounds-" + Guid.NewGuid().ToString("N"));
        new SoundsModule().Build(new BuildContext(RepoRoot, OutputDir));
    }

    public string RepoRoot { get; }

    public string OutputDir { get; }

    public string FileOf(string name) => Path.Combine(OutputDir, SoundsModule.Folder, name + ".wav");

    /// <summary>
    /// An IOException, such as a file still held open, is swallowed so that cleanup cannot fail
    /// tests that passed.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(OutputDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Walks up from the test binaries to the first folder holding Vornish.slnx, and throws when
    /// the root of the drive is passed.
    /// </summary>
    internal static string FindRepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Vornish.slnx")))
        {
            dir = dir.Parent;
        }
        return dir?.FullName ?? throw new InvalidOperationException("repository root not found");
    }
}
