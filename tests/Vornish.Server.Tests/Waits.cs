using System.Diagnostics;

namespace Vornish.Server.Tests;

/// <summary>
/// Waiting for what the server does on its own threads: the condition, looked at again every few
/// milliseconds, within a bound far past what a loaded machine takes. A hang fails the test;
/// slowness never does.
/// </summary>
internal static class Waits
{
    /// <summary>What only a hang takes, on a machine as loaded as a shared one gets.</summary>
    public static readonly TimeSpan Hang = TimeSpan.FromSeconds(30);

    /// <summary>Returns once the condition holds; fails with <paramref name="what"/> if it still does not after the bound.</summary>
    public static Task Until(Func<bool> condition, string what) => Until(() => Task.FromResult(condition()), what);

    /// <summary><see cref="Until(Func{bool}, string)"/> for a condition that is itself asked for (a request, a retry).</summary>
    public static async Task Until(Func<Task<bool>> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!await condition())
        {
            Assert.True(watch.Elapsed < Hang, what);
            await Task.Delay(5);
        }
    }
}
