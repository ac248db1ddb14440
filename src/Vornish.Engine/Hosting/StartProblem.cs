namespace Vornish.Engine;

/// <summary>What stops a start before the game begins, for its one line and for the window that tells it.</summary>
public enum StartRefusal
{
    /// <summary>The data folder cannot be made or written (read-only, a file in its way, no rights).</summary>
    DataFolderUnusable,

    /// <summary>The disk of the data folder is full.</summary>
    DiskFull,

    /// <summary>Another game runs on the same data folder.</summary>
    AnotherGame,
}

/// <summary>A start refused: why, the data folder it is about (printable), and the one line that says so.</summary>
public sealed record StartProblem(StartRefusal Kind, string Folder, string Line)
{
    /// <summary>A write that failed for want of space (ENOSPC on Linux and macOS, ERROR_DISK_FULL or ERROR_HANDLE_DISK_FULL on Windows).</summary>
    public static bool IsDiskFull(Exception e) =>
        e is IOException && (OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 112 or 39 : e.HResult == 28);
}
