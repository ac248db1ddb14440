using System.Runtime.InteropServices;

namespace Vornish.Bench;

/// <summary>
/// The cases of <see cref="UiCostBenchmarks"/> measured in pairs on one shared machine: a frame
/// with the case's change, then a still frame on the same world, again and again, each timed in
/// the thread's own CPU time. What a change costs is the median of the pairs' differences, so load
/// from elsewhere that drifts during a run (it swamps BenchmarkDotNet's wall times on a busy
/// machine) hits both halves of a pair alike. Linux only (the thread's CPU clock).
/// </summary>
public static class UiCostPairs
{
    public const int Pairs = 3000;

    private static readonly string[] s_cases =
        [nameof(UiCostBenchmarks.ToggleOne), nameof(UiCostBenchmarks.ReparentOne), nameof(UiCostBenchmarks.ToggleGroup),
         nameof(UiCostBenchmarks.PointerMoves), nameof(UiCostBenchmarks.ListScrolls), nameof(UiCostBenchmarks.PointerMovesWhileListScrolls)];

    public static void Measure()
    {
        foreach (var name in s_cases)
        {
            var b = new UiCostBenchmarks();
            b.SetupScreen();
            var change = typeof(UiCostBenchmarks).GetMethod(name)!.CreateDelegate<Func<int>>(b);
            Func<int> still = b.StillScreen;
            for (var i = 0; i < 200; i++)
            {
                change();
                still();
            }
            var extra = new double[Pairs];
            var frames = new double[Pairs];
            for (var i = 0; i < Pairs; i++)
            {
                var t0 = ThreadNanoseconds();
                change();
                var t1 = ThreadNanoseconds();
                still();
                var t2 = ThreadNanoseconds();
                extra[i] = (t1 - t0) - (t2 - t1);
                frames[i] = t2 - t1;
            }
            Array.Sort(extra);
            Array.Sort(frames);
            var e = extra[Pairs / 2];
            var f = frames[Pairs / 2];
            Console.WriteLine($"{name,-30} +{e / 1000,8:F1} us over a still frame of {f / 1000,7:F1} us ({100 * e / f,5:F1} %)");
            b.Cleanup();
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Timespec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    private const int ThreadCpuClock = 3; // CLOCK_THREAD_CPUTIME_ID

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out Timespec time);

    private static long ThreadNanoseconds()
    {
        ClockGetTime(ThreadCpuClock, out var t);
        return t.Seconds * 1_000_000_000 + t.Nanoseconds;
    }
}
