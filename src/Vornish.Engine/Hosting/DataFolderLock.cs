using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Vornish.Engine;

/// <summary>
/// One data folder, one running game: a file in the folder held open with no sharing for as long
/// as the game runs. A second game on the same folder cannot open it and is refused; the operating
/// system lets go of it when the process ends, after a crash too, so nothing stale is left to
/// clean. The file itself stays: removing it would let a third game lock a new file while the
/// second still holds the old one.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    private readonly FileStream _stream;

    private DataFolderLock(FileStream stream, string path)
    {
        _stream = stream;
        Path = path;
    }

    public string Path { get; }

    /// <summary>Takes the folder's lock, or answers why not in one line.</summary>
    public static bool TryAcquire(string dataDir, string fileName, [NotNullWhen(true)] out DataFolderLock? held, [NotNullWhen(false)] out string? error)
    {
        var problem = Acquire(dataDir, fileName, out held);
        error = problem?.Line;
        return problem is null;
    }

    /// <summary><see cref="TryAcquire"/>, telling what stopped it: null once the lock is held.</summary>
    public static StartProblem? Acquire(string dataDir, string fileName, out DataFolderLock? held)
    {
        var path = System.IO.Path.Combine(dataDir, fileName);
        var folder = HostOptions.Printable(dataDir);
        held = null;
        FileStream? stream = null;
        try
        {
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
            // who holds it, for whoever looks at the folder
            stream.SetLength(0);
            var text = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
            stream.Write(text);
            stream.Flush();
            held = new DataFolderLock(stream, path);
            return null;
        }
        catch (IOException) when (stream is null && File.Exists(path))
        {
            return new StartProblem(StartRefusal.AnotherGame, folder, $"another game is running on the data folder '{folder}'");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stream?.Dispose();
            return new StartProblem(StartProblem.IsDiskFull(e) ? StartRefusal.DiskFull : StartRefusal.DataFolderUnusable, folder,
                $"the data folder '{folder}' cannot be locked: {HostOptions.Printable(e.Message)}");
        }
    }

    /// <summary>Lets the folder go.</summary>
    public void Dispose() => _stream.Dispose();
}
