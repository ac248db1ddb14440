using System.Diagnostics;

namespace Vornish.Game.Tests;

/// <summary>
/// Waiting for what another thread or process does: the condition, looked at again every
/// millisecond or so, within a bound far past what a loaded machine takes. A hang fails the test;
/// slowness never does (speed is measured in the benchmarks).
/// </summary>
internal static class Waits
{
    /// <summary>What only a hang takes, on a machine as loaded as a shared one gets.</summary>
    public static readonly TimeSpan Hang = TimeSpan.FromSeconds(30);

    /// <summary>True once the condition holds; false if it still does not after <paramref name="bound"/> (by default <see cref="Hang"/>).</summary>
    public static bool Until(Func<bool> condition, TimeSpan? bound = null)
    {
        var limit = bound ?? Hang;
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > limit)
            {
                return condition();
            }
            Thread.Sleep(1);
        }
        return true;
    }
}
