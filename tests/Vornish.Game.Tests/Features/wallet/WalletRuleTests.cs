
namespace Vornish.Game.Tests.Features.Wallet;

/// <summary>The wallet's rules on its home: spends refuse a shortfall unchanged, changes are heard and mark the save.</summary>
public sealed class WalletRuleTests : IDisposable
{
    private readonly FeatureWorld _w = new(loadTables: false);

    public void Dispose() => _w.Dispose();

    [Fact]
    public void A_spend_is_heard_once_and_marks_the_save_and_a_refused_one_changes_nothing()
    {
        var wallet = _w.NewWallet();
        wallet.Gold.Value = 100;
        _w.ResetCounts();
        var heard = new List<long>();
        wallet.Gold.Changed += heard.Add;

        Assert.True(wallet.TrySpendGold(40));
        Assert.False(wallet.TrySpendGold(61));

        Assert.Equal([60L], heard);
        Assert.Equal(60, wallet.Gold.Value);
        Assert.Equal(1, _w.ChangesMarked);
    }
}
