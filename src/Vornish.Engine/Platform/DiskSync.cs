using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Vornish.Engine;

/// <summary>
/// Puts a written file, or a folder's entries after a rename, on the disk, and throws when the disk
/// says it could not. The runtime's own <c>FileStream.Flush(true)</c> is not used on Unix: it passes
/// over an fsync that fails with EIO, so a write the disk lost would be reported as done.
/// </summary>
public static partial class DiskSync
{
    /// <summary>
    /// The system call: 0, or the errno of its failure. What a store uses unless a test puts a
    /// failing disk in its place; everything around the call (the flush of the stream's buffer, the
    /// error check, the exception) is the same either way.
    /// </summary>
    public static int Fsync(SafeFileHandle handle)
    {
        if (!IsUnix)
        {
            // elsewhere the runtime's flush (File) reports a failure itself
            return 0;
        }
        var added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            var fd = (int)handle.DangerousGetHandle();
            while (true)
            {
                if (SysFsync(fd) == 0)
                {
                    return 0;
                }
                var errno = Marshal.GetLastPInvokeError();
                if (errno != Eintr)
                {
                    return errno;
                }
            }
        }
        finally
        {
            if (added)
            {
                handle.DangerousRelease();
            }
        }
    }

    /// <summary>Flushes the stream's buffer and puts the file on the disk through <paramref name="fsync"/>; throws when that fails.</summary>
    public static void File(FileStream fs, Func<SafeFileHandle, int>? fsync = null)
    {
        if (!IsUnix && fsync is null)
        {
            fs.Flush(flushToDisk: true);
            return;
        }
        fs.Flush(flushToDisk: false);
        Check((fsync ?? Fsync)(fs.SafeFileHandle), fs.Name);
    }

    /// <summary>
    /// Puts the folder's entries (a rename into it) on the disk; throws when that fails. A system or
    /// file system that cannot sync a folder is passed over: there is nothing more to do there.
    /// </summary>
    public static void Folder(string dir, Func<SafeFileHandle, int>? fsync = null)
    {
        if (!IsUnix)
        {
            return;
        }
        // read-only opens a folder too (O_DIRECTORY differs between processors)
        var fd = SysOpen(dir, ORdOnly);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            throw new IOException($"the folder {dir} could not be opened to put it on the disk: {Marshal.GetPInvokeErrorMessage(errno)}");
        }
        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        Check((fsync ?? Fsync)(handle), dir);
    }

    private static void Check(int errno, string path)
    {
        // a file system that has nothing to sync answers these (the runtime passes them over too)
        if (errno is 0 or Einval or Erofs || errno == Enotsup)
        {
            return;
        }
        var message = errno > 0 ? Marshal.GetPInvokeErrorMessage(errno) : $"error {errno}";
        throw new IOException($"{path} did not reach the disk: {message}");
    }

    private const int Eintr = 4;
    private const int Einval = 22;
    private const int Erofs = 30;
    private static int Enotsup => OperatingSystem.IsLinux() ? 95 : 45;
    private const int ORdOnly = 0;

    private static bool IsUnix => OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD();

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int SysFsync(int fd);

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SysOpen(string path, int flags);
}
