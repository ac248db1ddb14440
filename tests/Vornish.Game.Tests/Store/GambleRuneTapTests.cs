using QMDefine;
using QMPopup;
using Vornish.Game.Data;
using Vornish.Game.Equipment;
using Vornish.Game.Tests.Equipment;

namespace Vornish.Game.Tests.Store;

/// <summary>The rune gambles tapped as a player taps them: quick double taps on a gamble, on the result's OK and on the offer of a row.</summary>
public sealed class GambleRuneTapTests : IDisposable
{
    private readonly ShopWorld _w = new(d => (d.sCash, d.sMagicPowderPoint, d.sNormalRuneGamble, d.sBestRuneGamble) = (1000, 10, 1, 1));

    public void Dispose()
    {
        RuneGamblePopup.RollRuneGamble = null;
        _w.Dispose();
    }

    private DataManager Dm => _w.Dm;

    private (long Cash, int Powder, int Normal, int Best, int Runes) State => (Dm.sCash, Dm.sMagicPowderPoint, Dm.sNormalRuneGamble, Dm.sBestRuneGamble, Dm.vRuneItemList.Count);

    // the gamble's button, the list dragged to it; a paid gamble's row shows its price only while no ticket of its kind is held
    private Vornish.Engine.SceneObject Button(string row, string button)
    {
        if (button == "BuyButton")
        {
            (Dm.sNormalRuneGamble, Dm.sBestRuneGamble) = (row == "NormalRuneGamble" ? 0 : Dm.sNormalRuneGamble, row == "BestRuneGamble" ? 0 : Dm.sBestRuneGamble);
        }
        if (!ShopWorld.Shop.GambleScrollView.Object.ActiveInHierarchy)
        {
            _w.F.Tap(ShopWorld.ShopFrame + "GambleTab");
            _w.Settle();
        }
        var path = ShopWorld.ShopFrame + "GambleScrollView/Grid/" + row + "/" + button;
        return _w.ScrollInList(ShopWorld.Shop.GambleScrollView.Object, () => _w.H.G.World.Find(path));
    }

    public static TheoryData<string, string, long, int, int, int> Gambles => new()
    {
        // row and button, then the wallet after one draw
        { "NormalRuneGamble", "BuyButton", 950, 10, 0, 1 },
        { "BestRuneGamble", "BuyButton", 900, 10, 1, 0 },
        { "PowderRuneGamble", "BuyButton", 1000, 8, 1, 1 },
        { "NormalRuneGamble", "FreeButton", 1000, 10, 0, 1 },
        { "BestRuneGamble", "FreeButton", 1000, 10, 1, 0 },
    };

    [Theory]
    [MemberData(nameof(Gambles))]
    public void A_quick_double_tap_on_a_rune_gamble_pays_once_and_its_result_s_double_tapped_OK_draws_nothing_beneath(
        string row, string button, long cash, int powder, int normal, int best)
    {
        _w.OpenShop();
        _w.F.DoubleTap(Button(row, button), framesApart: 3);
        _w.Settle();
        Assert.Equal((cash, powder, normal, best, 1), State);
        var result = _w.Open<RuneGamblePopup>(PopupType.RuneGamblePopup)!;

        // the second tap of the OK lands on the shop beneath once the result has gone
        var ok = result.mOkayButton.ActiveSelf ? result.mOkayButton : result.mSingleOkayButton;
        _w.F.DoubleTap(ok, framesApart: 3);
        _w.Settle();
        Assert.Null(_w.Open<RuneGamblePopup>(PopupType.RuneGamblePopup));
        Assert.Equal((cash, powder, normal, best, 1), State);
    }

    [Fact]
    public void A_double_tapped_OK_of_the_row_offer_a_full_inventory_makes_buys_one_row_and_no_rune()
    {
        while (!Dm.isRuneInventoryFull(0))
        {
            RuneFixture.Add(Dm, RuneType.Star, 0);
        }
        var runes = Dm.vRuneItemList.Count;
        _w.OpenShop();
        _w.F.Tap(Button("NormalRuneGamble", "BuyButton"));
        _w.Settle();
        var offer = _w.Open<SelectPopup>(PopupType.SelectPopup)!;
        Assert.Equal(ShopWorld.Text("RuneInventoryExtendTitleText"), offer.SelectTitleLabel.text);

        _w.F.DoubleTap(FingerButtons.Yes(offer), framesApart: 3);
        _w.Settle();
        Assert.Equal((1, 1000 - 20, runes), (Dm.sRuneInventoryValue, Dm.sCash, Dm.vRuneItemList.Count));
        Assert.Equal([ShopWorld.Text("IneventoryPlusText")], ShopWorld.TextBoxes());
        Assert.Null(_w.Open<RuneGamblePopup>(PopupType.RuneGamblePopup));
    }
}
