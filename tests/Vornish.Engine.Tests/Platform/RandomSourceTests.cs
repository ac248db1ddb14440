/*
 * Checks the two promises callers of RandomSource rely on: integer ranges exclude their maximum,
 * and equal seeds replay equal sequences.
 */
using Vornish.Engine;

namespace Vornish.Engine.Tests.Platform;

public sealed class RandomSourceTests
{
    [Fact]
    public void Integer_draws_are_half_open_and_degenerate_ranges_give_the_minimum()
    {
        var r = new RandomSource(42);
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            seen.Add(r.Range(0, 4));
        }
        // With 2000 draws over four values, a missing value points to a wrong bound, not bad luck.
        Assert.Equal([0, 1, 2, 3], seen.Order());
        Assert.Equal(5, r.Range(5, 5));
        Assert.Equal(5, r.Range(5, 2));
        Assert.Equal(1.5f, r.Range(1.5f, 1.5f));
        for (var i = 0; i < 2000; i++)
        {
            var f = r.Range(-1f, 1f);
            // InRange accepts both ends, so a draw of exactly 1 passes too.
            Assert.InRange(f, -1f, 1f);
        }
    }

    [Fact]
    public void The_same_seed_gives_the_same_draws()
    {
        var a = new RandomSource(7);
        var b = new RandomSource(7);
        Assert.Equal(Enumerable.Range(0, 50).Select(_ => a.Range(0, 1000)), Enumerable.Range(0, 50).Select(_ => b.Range(0, 1000)));
    }
}
