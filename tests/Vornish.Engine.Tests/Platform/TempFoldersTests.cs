/*
 * Builds a folder holding links beside a real subfolder, removes it, then checks that the link
 * targets survive. The target lives in its own temp folder, so its files can be inspected after
 * the removal.
 */
namespace Vornish.Engine.Tests.Platform;

/// <summary>The test content folders link the real content: removing one must never reach through a link.</summary>
public class TempFoldersTests
{
    [Fact]
    public void Removing_a_folder_removes_its_links_and_leaves_what_they_point_at()
    {
        var target = TempFolders.Make("vornish-link-target");
        Directory.CreateDirectory(Path.Combine(target, "Deep"));
        File.WriteAllText(Path.Combine(target, "Deep", "kept.txt"), "x");
        File.WriteAllText(Path.Combine(target, "kept.txt"), "x");

        var dir = TempFolders.Make("vornish-links");
        Directory.CreateSymbolicLink(Path.Combine(dir, "Folder"), target);
        File.CreateSymbolicLink(Path.Combine(dir, "file.txt"), Path.Combine(target, "kept.txt"));
        // This link dangles, since nothing named missing is ever created; removal has to cope with
        // a link whose target does not exist.
        Directory.CreateSymbolicLink(Path.Combine(dir, "Gone"), Path.Combine(target, "missing"));
        Directory.CreateDirectory(Path.Combine(dir, "Own"));
        File.WriteAllText(Path.Combine(dir, "Own", "own.txt"), "x");

        TempFolders.Remove(dir);

        Assert.False(Directory.Exists(dir));
        Assert.True(File.Exists(Path.Combine(target, "kept.txt")));
        // A recursive delete that followed the Folder link would have taken this nested file.
        Assert.True(File.Exists(Path.Combine(target, "Deep", "kept.txt")));
        TempFolders.Remove(target);
    }
}
