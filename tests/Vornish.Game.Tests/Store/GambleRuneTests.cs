using QMDefine;
using QMStore;
using QMStruct;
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

    private static void PressAll(ShopPopup shop)
    {
        shop.ClickRuneGamble1();
        shop.ClickRuneGamble2();
        shop.ClickRuneGamble3();
        shop.ClickRuneGamble1Free();
        shop.ClickRuneGamble2Free();
    }

    public static TheoryData<string, long, int, int, int, int, int, int> Gambles => new()
    {
        // button, then the wallet after it, the result's kind and the levels its table draws
        { nameof(ShopPopup.ClickRuneGamble1), 950, 10, 1, 1, RuneGamblePopup.NormalGamble, 0, 4 },
        { nameof(ShopPopup.ClickRuneGamble2), 900, 10, 1, 1, RuneGamblePopup.BestGamble, 5, 14 },
        { nameof(ShopPopup.ClickRuneGamble3), 1000, 8, 1, 1, RuneGamblePopup.OtherDraw, 0, 2 },
        { nameof(ShopPopup.ClickRuneGamble1Free), 1000, 10, 0, 1, RuneGamblePopup.OtherDraw, 0, 4 },
        { nameof(ShopPopup.ClickRuneGamble2Free), 1000, 10, 1, 0, RuneGamblePopup.OtherDraw, 5, 14 },
    };

    [Theory]
    [MemberData(nameof(Gambles))]
    public void Each_rune_gamble_takes_its_price_and_lists_and_shows_one_rune_of_its_table(
        string button, long cash, int powder, int normal, int best, int kind, int low, int high)
    {
        var shop = _w.OpenShop();
        typeof(ShopPopup).GetMethod(button)!.Invoke(shop, null);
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
    [InlineData(nameof(ShopPopup.ClickRuneGamble1), 50, 45, 0, 4)]
    [InlineData(nameof(ShopPopup.ClickRuneGamble2), 100, 90, 5, 14)]
    public void The_buy_again_draws_from_the_table_of_the_gamble_it_repeats_at_nine_tenths_of_its_price(string button, int full, int again, int low, int high)
    {
        var shop = _w.OpenShop();
        typeof(ShopPopup).GetMethod(button)!.Invoke(shop, null);
        _w.Settle();
        var result = _w.Open<RuneGamblePopup>(PopupType.RuneGamblePopup)!;
        result.ClickMoreRuneGamble();
        // a second click a moment later, once the drawn rune has shown
        _w.Settle();
        result.ClickMoreRuneGamble();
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
        var shop = _w.OpenShop();
        PressAll(shop);
        _w.Settle();
        Assert.Equal((1000, 10, 1, 1), Wallet);
        Assert.Equal(owned, Dm.vRuneItemList.Count);
        Assert.Null(_w.Open<RuneGamblePopup>(PopupType.RuneGamblePopup));
        Assert.Equal(ShopWorld.Text("RuneInventoryExtendTitleText"), _w.Question);
    }

    [Fact]
    public void A_rune_gamble_whose_result_cannot_open_costs_nothing_and_lists_nothing()
    {
        var shop = _w.OpenShop();
        // the popup manager refuses the rune result, as it does while popups are refused
        ShopWorld.Pm.mPopupGeneric.Remove(PopupType.RuneGamblePopup);
        PressAll(shop);
        Assert.Empty(Dm.vRuneItemList);
        Assert.Equal((1000, 10, 1, 1), Wallet);
        Assert.Null(shop.mNowRuneObject);
    }

    [Fact]
    public void Short_of_the_price_a_rune_gamble_tells_so_by_currency_and_pays_nothing()
    {
        (Dm.sCash, Dm.sMagicPowderPoint, Dm.sNormalRuneGamble, Dm.sBestRuneGamble) = (99, 1, 0, 0);
        var shop = _w.OpenShop();
        shop.ClickRuneGamble3();
        _w.Settle();
        Assert.Contains(ShopWorld.Text("Common_MagicPowderLack"), _w.Toasts());
        shop.ClickRuneGamble2();
        _w.Settle();
        Assert.Equal(ShopWorld.Text("MagicStoneLackTitleText"), _w.Question);
        ShopWorld.Pm.CloseSelectPopup(PopupType.SelectPopup);
        // no ticket: the free draws do nothing at all
        shop.ClickRuneGamble1Free();
        shop.ClickRuneGamble2Free();
        _w.Settle();
        Assert.Empty(Dm.vRuneItemList);
        Assert.Equal((99, 1, 0, 0), Wallet);
        Assert.Null(_w.Open<RuneGamblePopup>(PopupType.RuneGamblePopup));
    }
}
