/*
 * Checks that two quick clicks on the gamble popup's buy-again button count as one purchase, while
 * a click after the pause counts as another. The constructor sets the static RollRuneGamble hook
 * to a provisional roll of level 4, and Dispose clears it again so that it does not reach into
 * other tests.
 */
using QMDefine;
using Vornish.Game.Equipment;

namespace Vornish.Game.Tests.Equipment;

/// <summary>The gamble result's buy-again, clicked as a player clicks it.</summary>
public sealed class RuneGambleTapTests : IDisposable
{
    private readonly RuneWorld _w = new(d => d.sCash = 1000);

    public RuneGambleTapTests() => RuneGamblePopup.RollRuneGamble = _ => _w.Dm.BuyRuneItem(4, true);

    public void Dispose()
    {
        RuneGamblePopup.RollRuneGamble = null;
        _w.Dispose();
    }

    [Fact]
    public void A_double_click_on_the_buy_again_pays_for_one_rune_and_shows_it_and_a_later_click_draws_the_next()
    {
        var dm = _w.Dm;
        var first = _w.Rune(RuneType.Circle, 2);
        var popup = _w.Open<RuneGamblePopup>(PopupType.RuneGamblePopup);
        popup.Setting(first.nUniqueIndex, RuneGamblePopup.NormalGamble);
        _w.Settle();
        var finger = new Finger(_w.W.G.World, () => _w.Step());
        var price = RuneGamblePopup.BuyAgainPrice(dm, RuneGamblePopup.NormalGamble);

        finger.DoubleTap(popup.mMoreButton);
        Assert.Equal(1000 - price, dm.sCash);
        // The rune made for the popup was there first, so 2 means the double click added one; two
        // purchases would give 3.
        Assert.Equal(2, dm.vRuneItemList.Count);
        Assert.Same(dm.vRuneItemList[^1], popup.mRuneItem);

        // once the rune has shown a moment, the button draws again
        for (var t = 0.0; t < Vornish.Game.Framework.Widgets.DoubleClickPause.Seconds; t += 1f / 60f)
        {
            _w.Step();
        }
        finger.Tap(popup.mMoreButton);
        Assert.Equal(1000 - 2 * price, dm.sCash);
        Assert.Equal(3, dm.vRuneItemList.Count);
        Assert.Same(dm.vRuneItemList[^1], popup.mRuneItem);
    }
}
