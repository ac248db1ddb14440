using QMDefine;
using Vornish.Game.Data;
using Vornish.Game.Equipment;
using Vornish.Game.Tests.Equipment;

namespace Vornish.Game.Tests.Store;

/// <summary>The rune gambles of the shop: their prices and payments, the rune drawn and shown, the buy-again they offer, and what stops them.</summary>
public sealed class GambleRuneTests : IDisposable
{
    private readonly ShopWorld _w = new(Rich);

    public void Dispose()
    {
        RuneGamblePopup.RollRuneGamble = null;
        _w.Dispose();
    }

    private static void Rich(DataManager d)
    {
        (d.sCash, d.sMagicPowderPoint, d.sNormalRuneGamble, d.sBestRuneGamble) = (1000, 10, 1, 1);
    }

    private DataManager Dm => _w.Dm;

    private (long Cash, int Powder, int Normal, int Best) Wallet => (Dm.sCash, Dm.sMagicPowderPoint, Dm.sNormalRuneGamble, Dm.sBestRuneGamble);

    /// <summary>
    /// Taps a rune gamble ("NormalRuneGamble/BuyButton"); a paid gamble's row shows its price only
    /// while no ticket of its kind is held, so the tickets go first.
    /// </summary>
    private void Press(string place)
    {
        var (row, button) = (place[..place.IndexOf('/')], place[(place.IndexOf('/') + 1)..]);
        if (button == "BuyButton" && row == "NormalRuneGamble")
        {
            Dm.sNormalRuneGamble = 0;
        }
        if (button == "BuyButton" && row == "BestRuneGamble")
        {
            Dm.sBestRuneGamble = 0;
        }
        _w.TapGamble(row, button);
    }

    // every rune gamble the tab offers: the tickets' free draws while they are held, then the paid ones
    private static readonly string[] All =
        ["PowderRuneGamble/BuyButton", "NormalRuneGamble/FreeButton", "BestRuneGamble/FreeButton", "NormalRuneGamble/BuyButton", "BestRuneGamble/BuyButton"];

    public static TheoryData<string, long, int, int, int, int, int, int> Gambles => new()
    {
        // row and button, then the wallet after it, the result's kind and the levels its table draws
        { "NormalRuneGamble/BuyButton", 950, 10, 0, 1, RuneGamblePopup.NormalGamble, 0, 4 },
        { "BestRuneGamble/BuyButton", 900, 10, 1, 0, RuneGamblePopup.BestGamble, 5, 14 },
        { "PowderRuneGamble/BuyButton", 1000, 8, 1, 1, RuneGamblePopup.OtherDraw, 0, 2 },
        { "NormalRuneGamble/FreeButton", 1000, 10, 0, 1, RuneGamblePopup.OtherDraw, 0, 4 },
        { "BestRuneGamble/FreeButton", 1000, 10, 1, 0, RuneGamblePopup.OtherDraw, 5, 14 },
    };

    [Theory]
    [MemberData(nameof(Gambles))]
    public void Each_rune_gamble_takes_its_price_and_lists_and_shows_one_rune_of_its_table(
        string button, long cash, int powder, int normal, int best, int kind, int low, int high)
    {
        _w.OpenShop();
        Press(button);
        _w.Settle();
        Assert.Equal((cash, powder, normal, best), Wallet);
        var rune = Assert.Single(Dm.vRuneItemList);
        Assert.Contains(rune, Dm.vRuneInventoryItemList);
        Assert.InRange(rune.nRuneReinforce, low, high);
        Assert.Equal(1, Dm.vAchievementList[AchievementType.RuneGet].nNowCompleteCount);
        var result = _w.Open<RuneGamblePopup>(PopupType.RuneGamblePopup)!;
        Assert.Equal((kind, rune.nUniqueIndex), (result.mRuneGambleType, result.mRuneItem!.nUniqueIndex));
        // the paid gambles offer to draw again; the others only an OK
        Assert.Equal(kind != RuneGamblePopup.OtherDraw, result.mMoreButton.ActiveSelf);
    }

    [Theory]
    [InlineData("NormalRuneGamble/BuyButton", 50, 45, 0, 4)]
    [InlineData("BestRuneGamble/BuyButton", 100, 90, 5, 14)]
    public void The_buy_again_draws_from_the_table_of_the_gamble_it_repeats_at_nine_tenths_of_its_price(string button, int full, int again, int low, int high)
    {
        _w.OpenShop();
        Press(button);
        _w.Settle();
        var result = _w.Open<RuneGamblePopup>(PopupType.RuneGamblePopup)!;
        _w.F.Tap(result.mMoreButton);
        // a second tap a moment later, once the drawn rune has shown
        _w.Settle();
        _w.F.Tap(result.mMoreButton);
        Assert.Equal(1000 - full - 2 * again, Dm.sCash);
        Assert.Equal(3, Dm.vRuneItemList.Count);
        Assert.All(Dm.vRuneItemList, r => Assert.InRange(r.nRuneReinforce, low, high));
        Assert.Equal(Dm.vRuneItemList[^1], result.mRuneItem);
    }

    [Fact]
    public void A_full_rune_inventory_stops_every_rune_gamble_before_it_is_paid()
    {
        while (!Dm.isRuneInventoryFull(0))
        {
            RuneFixture.Add(Dm, RuneType.Star, 0);
        }
        var owned = Dm.vRuneItemList.Count;
        _w.OpenShop();
        // each offers more room instead; the player declines
        foreach (var place in All)
        {
            Press(place);
            _w.Settle();
            Assert.Equal(ShopWorld.Text("RuneInventoryExtendTitleText"), _w.Question);
            _w.F.Back();
            _w.Settle();
        }
        Assert.Equal((1000, 10, 0, 0), Wallet);
        Assert.Equal(owned, Dm.vRuneItemList.Count);
        Assert.Null(_w.Open<RuneGamblePopup>(PopupType.RuneGamblePopup));
    }

    [Fact]
    public void A_rune_gamble_whose_result_cannot_open_costs_nothing_and_lists_nothing()
    {
        var shop = _w.OpenShop();
        // the popup manager refuses the rune result, as it does while popups are refused
        ShopWorld.Pm.mPopupGeneric.Remove(PopupType.RuneGamblePopup);
        foreach (var place in All)
        {
            Press(place);
        }
        Assert.Empty(Dm.vRuneItemList);
        Assert.Equal((1000, 10, 0, 0), Wallet);
        Assert.Null(shop.mNowRuneObject);
    }

    [Fact]
    public void Short_of_the_price_a_rune_gamble_tells_so_by_currency_and_pays_nothing()
    {
        (Dm.sCash, Dm.sMagicPowderPoint, Dm.sNormalRuneGamble, Dm.sBestRuneGamble) = (99, 1, 0, 0);
        var shop = _w.OpenShop();
        Press("PowderRuneGamble/BuyButton");
        _w.Settle();
        Assert.Contains(ShopWorld.Text("Common_MagicPowderLack"), _w.Toasts());
        Press("BestRuneGamble/BuyButton");
        _w.Settle();
        Assert.Equal(ShopWorld.Text("MagicStoneLackTitleText"), _w.Question);
        _w.F.TapNo(ShopWorld.Pm.GetPopup<QMPopup.SelectPopup>(PopupType.SelectPopup)!);
        _w.Settle();
        // no ticket: no free draw is offered
        Assert.All(shop.mRuneFreeButtons, b => Assert.False(b.ActiveInHierarchy));
        Assert.All(shop.mRuneBuyButtons, b => Assert.True(b.ActiveInHierarchy));
        Assert.Empty(Dm.vRuneItemList);
        Assert.Equal((99, 1, 0, 0), Wallet);
        Assert.Null(_w.Open<RuneGamblePopup>(PopupType.RuneGamblePopup));
    }
}
