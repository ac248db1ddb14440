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
        var path = System.IO.Path.Combine(dataDir, fileName);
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
            error = null;
            return true;
        }
        catch (IOException) when (stream is null && File.Exists(path))
        {
            error = $"another game is running on the data folder '{HostOptions.Printable(dataDir)}'";
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stream?.Dispose();
            error = $"the data folder '{HostOptions.Printable(dataDir)}' cannot be locked: {HostOptions.Printable(e.Message)}";
            return false;
        }
    }

    /// <summary>Lets the folder go.</summary>
    public void Dispose() => _stream.Dispose();
}
