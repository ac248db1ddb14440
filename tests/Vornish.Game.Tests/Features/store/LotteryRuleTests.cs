using Vornish.Engine;

namespace Vornish.Game.Tests.Features;

/// <summary>The free rewards' weighted pick on the store's home.</summary>
public sealed class LotteryRuleTests
{
    [Theory]
    [InlineData(new[] { 0, 0, 0 }, new[] { 0 })]
    [InlineData(new[] { 0, 7, 0 }, new[] { 1 })]
    [InlineData(new[] { 3, 0, 1 }, new[] { 0, 2 })]
    public void A_pick_never_takes_a_weight_of_zero_unless_all_are(int[] weights, int[] picked)
    {
        var random = new RandomSource(5);
        var seen = Enumerable.Range(0, 400).Select(_ => Vornish.Game.Store.Store.Lottery(weights, random)).ToHashSet();
        Assert.Equal(picked.ToHashSet(), seen);
    }
}
