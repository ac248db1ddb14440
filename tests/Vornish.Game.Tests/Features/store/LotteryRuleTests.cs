/*
 * Tests the weighted pick twice: on the store's static Lottery with a seeded random source, and
 * through the player state's GetLottery. Both draw many times and judge the indexes or counts that
 * come out.
 */
using QMDefine;
using Vornish.Engine;
using Vornish.Game.Tests.Persistence;

namespace Vornish.Game.Tests.Features.Store;

/// <summary>The free rewards' weighted pick on the store's home, and as the player state passes it on.</summary>
public sealed class LotteryRuleTests
{
    [Theory]
    [InlineData(new[] { 0, 0, 0 }, new[] { 0 })]
    [InlineData(new[] { 0, 7, 0 }, new[] { 1 })]
    [InlineData(new[] { 3, 0, 1 }, new[] { 0, 2 })]
    public void A_pick_never_takes_a_weight_of_zero_unless_all_are(int[] weights, int[] picked)
    {
        var random = new RandomSource(5);
        // With weights 3, 0, 1 the last index has one chance in four, so 400 draws practically
        // cannot miss it.
        var seen = Enumerable.Range(0, 400).Select(_ => Vornish.Game.Features.Store.Store.Lottery(weights, random)).ToHashSet();
        Assert.Equal(picked.ToHashSet(), seen);
    }

    [Fact]
    public void The_lottery_picks_by_weight_and_never_a_weight_of_zero()
    {
        using var p = new PlayerWorld(loadTables: false);
        var dm = p.Dm;
        Assert.All(Enumerable.Range(0, 200), _ => Assert.Equal(2, dm.GetLottery([0, 0, 5])));
        Assert.Equal(0, dm.GetLottery([0, 0]));
        // An empty list also answers 0, which is no valid index into that list.
        Assert.Equal(0, dm.GetLottery([]));
        var counts = new int[2];
        for (var i = 0; i < 4000; i++)
        {
            counts[dm.GetLottery([1, 1])]++;
        }
        // The even split is 2000 with a deviation of about 32, so these bounds leave ample room
        // for chance.
        Assert.InRange(counts[0], 1800, 2200);
        var weighted = new int[3];
        for (var i = 0; i < 10_000; i++)
        {
            weighted[dm.GetLottery(Common.FreeHammerRewardADPer)]++;
        }
        // 90 : 9 : 1
        Assert.InRange(weighted[0], 8800, 9200);
        Assert.InRange(weighted[2], 50, 160);
    }
}
