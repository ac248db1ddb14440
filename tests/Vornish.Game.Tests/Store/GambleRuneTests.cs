using QMDefine;
using QMStruct;

namespace Vornish.Game.Tests.Store;

/// <summary>The rune gambles: refused while the rune inventory is missing, and unpaid while their result cannot be shown.</summary>
public sealed class GambleRuneTests
{
    /// <summary>A rune inventory that keeps what it is given and can be made full.</summary>
    private sealed class Runes : IShopRunes
    {
        public readonly List<RuneItem> Listed = [];
        public bool Full;
        public int Asked;

        public bool isRuneInventoryFullAndAdvice(int plus)
        {
            Asked++;
            return Full;
        }

        public RuneItem? BuyRuneItem(int Index, bool isNetwork) => new() { nRuneReinforce = Index, nUniqueIndex = isNetwork ? 0 : 100 + Listed.Count };

        public void AddRuneItem(RuneItem item) => Listed.Add(item);

        public int AddRuneNetworkItem(RuneItem item)
        {
            Listed.Add(item);
            return 200 + Listed.Count;
        }

        public void SynchronizationRuneItem()
        {
        }
    }

    private static void Rich(DataManager d)
    {
        (d.sCash, d.sMagicPowderPoint, d.sNormalRuneGamble, d.sBestRuneGamble) = (1000, 10, 1, 1);
    }

    private static void PressAll(QMStore.ShopPopup shop)
    {
        shop.ClickRuneGamble1();
        shop.ClickRuneGamble2();
        shop.ClickRuneGamble3();
        shop.ClickRuneGamble1Free();
        shop.ClickRuneGamble2Free();
    }

    [Fact]
    public void Without_the_rune_inventory_or_its_room_no_rune_gamble_starts()
    {
        using var w = new ShopWorld(Rich);
        var shop = w.OpenShop();
        PressAll(shop);
        var runes = new Runes { Full = true };
        w.Dm.ShopRunes = runes;
        PressAll(shop);
        Assert.Equal(5, runes.Asked);
        Assert.Empty(runes.Listed);
        Assert.Equal((1000, 10, 1, 1), (w.Dm.sCash, w.Dm.sMagicPowderPoint, w.Dm.sNormalRuneGamble, w.Dm.sBestRuneGamble));
    }

    [Fact]
    public void A_rune_gamble_whose_result_cannot_open_costs_nothing_and_lists_nothing()
    {
        using var w = new ShopWorld(Rich);
        var shop = w.OpenShop();
        var runes = new Runes();
        w.Dm.ShopRunes = runes;
        // the popup manager refuses the rune result, as it does while popups are refused
        ShopWorld.Pm.mPopupGeneric.Remove(PopupType.RuneGamblePopup);
        PressAll(shop);
        Assert.Empty(runes.Listed);
        Assert.Equal((1000, 10, 1, 1), (w.Dm.sCash, w.Dm.sMagicPowderPoint, w.Dm.sNormalRuneGamble, w.Dm.sBestRuneGamble));
        Assert.Null(shop.mNowRuneObject);
    }

    [Fact]
    public void Short_of_the_price_a_rune_gamble_tells_so_by_currency_and_pays_nothing()
    {
        using var w = new ShopWorld(d => (d.sCash, d.sMagicPowderPoint) = (99, 1));
        var shop = w.OpenShop();
        var runes = new Runes();
        w.Dm.ShopRunes = runes;
        shop.ClickRuneGamble3();
        w.Settle();
        Assert.Contains(ShopWorld.Text("Common_MagicPowderLack"), w.Toasts());
        shop.ClickRuneGamble2();
        w.Settle();
        Assert.Equal(ShopWorld.Text("MagicStoneLackTitleText"), w.Question);
        Assert.Empty(runes.Listed);
        Assert.Equal((99, 1), (w.Dm.sCash, w.Dm.sMagicPowderPoint));
    }
}
