using System.Runtime.InteropServices;

namespace Vornish.Bench;

/// <summary>
/// The calling thread's own CPU time (Linux): on a machine shared with other work a frame's wall
/// time also counts the time the thread waited for a core, its CPU time does not.
/// </summary>
internal static class ThreadClock
{
    private const int ThreadCpuClock = 3; // CLOCK_THREAD_CPUTIME_ID

    public static long Nanoseconds()
    {
        ClockGetTime(ThreadCpuClock, out var t);
        return t.Seconds * 1_000_000_000 + t.Nanoseconds;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Timespec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out Timespec time);
}
