namespace Vornish.Tests;

/// <summary>
/// Folders a test process makes in the temporary folder, each under a name of its own and removed
/// when the process ends. A link inside one is removed as a link: what it points at (the built
/// content, the repository's fonts) is never touched.
/// </summary>
internal static class TempFolders
{
    private static readonly List<string> s_made = [];

    static TempFolders() => AppDomain.CurrentDomain.ProcessExit += (_, _) => RemoveAll();

    /// <summary>A new empty folder named after <paramref name="prefix"/>, removed when the process ends.</summary>
    public static string Make(string prefix)
    {
        var dir = Path.Combine(Path.GetTempPath(), prefix + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        lock (s_made)
        {
            s_made.Add(dir);
        }
        return dir;
    }

    /// <summary>Removes a folder and what it holds; its links are removed as links.</summary>
    public static void Remove(string dir) => Remove(new DirectoryInfo(dir));

    private static void RemoveAll()
    {
        string[] dirs;
        lock (s_made)
        {
            dirs = [.. s_made];
            s_made.Clear();
        }
        foreach (var dir in dirs)
        {
            try
            {
                Remove(new DirectoryInfo(dir));
            }
            catch (IOException)
            {
                // a file still open somewhere: the temporary folder's own clean-up will have it
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
    }

    private static void Remove(DirectoryInfo dir)
    {
        if (!dir.Exists)
        {
            return;
        }
        foreach (var entry in dir.EnumerateFileSystemInfos())
        {
            if (entry.LinkTarget is not null || entry is FileInfo)
            {
                // unlinks the entry itself, a link to a folder included
                File.Delete(entry.FullName);
            }
            else
            {
                Remove((DirectoryInfo)entry);
            }
        }
        dir.Delete();
    }
}
