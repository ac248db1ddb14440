using QMData;
using QMDefine;
using QMModel;
using QMPopup;
using QMStruct;
using QMTextLanguage;

namespace Vornish.Game.Data;

/// <summary>The level tables of the rune gambles.</summary>
public enum RuneGambleTable
{
    Normal = 0,
    Best = 1,
    Powder = 2,
}

/// <summary>
/// What the shop's screens share: the shortage messages, the discounted buy-again prices, the
/// report of a six-star gamble and the rune draws of the rune gambles.
/// </summary>
public partial class DataManager
{
    /// <summary>The magic powder one rune gamble costs.</summary>
    public const int RuneGamblePowderCost = 2;

    // ---- shortages -------------------------------------------------------------------------------

    /// <summary>The question every magic-stone shortage asks: its yes leads to the magic-stone shop.</summary>
    public SelectPopup? ShowMagicStoneLack() => SelectPopup.ShowMagicStoneLack();

    /// <summary>The toast of a magic-powder shortage.</summary>
    public static void ShowMagicPowderLack() =>
        PopupManager.instance.CreateToast(TextManager.GetText("Common_MagicPowderLack"), false);

    /// <summary>
    /// The outcome of every video watched for magic powder (the shop, the magic-stone shop and its
    /// cells, the item-management service): a finished one gives one powder and says
    /// so; any other tells the video failed and gives nothing. True when the powder was given.
    /// </summary>
    public bool GivePowderForVideo(QMAds.QMRewardAdResultType result)
    {
        var given = Store.GiveVideoPowder(result == QMAds.QMRewardAdResultType.Finished);
        PopupManager.instance.CreateTextPopup(given ? TextManager.Format("GetMagicPowderText", Vornish.Game.Store.Store.VideoPowder)
            : TextManager.GetText("GetFailedMagicPowderText"), false, PopupAddType.Overlap);
        return given;
    }

    /// <summary>
    /// What a purchase that did not pay says: the magic-stone question, the magic-powder toast, or
    /// for a payment the store refused (logged there) that the purchase did not go through. True
    /// when it did not pay.
    /// </summary>
    public bool ShowShortage(Vornish.Game.Store.ShopPay paid)
    {
        switch (paid)
        {
            case Vornish.Game.Store.ShopPay.Done:
                return false;
            case Vornish.Game.Store.ShopPay.LackStones:
                ShowMagicStoneLack();
                return true;
            case Vornish.Game.Store.ShopPay.LackPowder:
                ShowMagicPowderLack();
                return true;
            default:
                PopupManager.instance.CreateTextPopup(TextManager.GetText("Popup_StorePurchaseFailedText"), false, PopupAddType.Overlap);
                return true;
        }
    }

    // ---- prices ----------------------------------------------------------------------------------

    /// <summary>A discounted price: the product to the nearest whole number, a half to the even one.</summary>
    public static int DiscountPrice(int cost, float discount) => Vornish.Game.Store.Store.DiscountPrice(cost, discount);

    /// <summary>The buy-again price of the normal gamble (45 of 50).</summary>
    public int NormalGambleAgainPrice => Store.NormalGambleAgainPrice;

    /// <summary>The buy-again price of the best gamble (270 of 300).</summary>
    public int BestGambleAgainPrice => Store.BestGambleAgainPrice;

    /// <summary>The buy-again price of ten best gambles (2700 of 3000).</summary>
    public int BestX10GambleAgainPrice => Store.BestX10GambleAgainPrice;

    // ---- the ten-fold gamble ---------------------------------------------------------------------

    /// <summary>
    /// Nine best weapons and a six-star bonus weapon rolled into <see cref="mGamble10UOList"/>, not
    /// yet listed. False, with the list emptied, when the design data cannot make all ten.
    /// </summary>
    public bool RollTenGamble()
    {
        var list = mGamble10UOList;
        list.Clear();
        for (var k = 0; k < 9; k++)
        {
            if (BuyNetworkItem(ItemGambleType.Gamble3, Grade.Star1) is { } uo)
            {
                list.Add(uo);
            }
        }
        if (BuyNetworkItem(ItemGambleType.GambleBonus, Grade.Star6) is { } bonus)
        {
            list.Add(bonus);
        }
        if (list.Count == 10)
        {
            return true;
        }
        list.Clear();
        return false;
    }

    // ---- six-star reports --------------------------------------------------------------------------

    /// <summary>
    /// A listed gamble weapon of a six-star template is announced on the country chat (when it can
    /// publish) and reported to the operators in any case, with the gamble's name and price.
    /// </summary>
    public void AnnounceGambleWeapon(int uniqueIndex, string typeText, int cost)
    {
        if (GetInventoryItem(uniqueIndex) is not { } uo || !TryGetTemplate(uo.ItemInfoIndex, out var t) || t.mGrade != Grade.Star6)
        {
            return;
        }
        WorldServices.Get<IOutsideServices>().Broadcast(NotiPositionType.Gamble, t.mIndex);
        sendGetSuperItem(mNickName ?? "", typeText, t.mIndex, t.mName, cost);
    }

    // ---- rune draws ---------------------------------------------------------------------------------

    /// <summary>A level index drawn from a rune gamble's table: normal 0-4, best 5-14, powder 0-2.</summary>
    public int RuneGambleLevel(RuneGambleTable table) => table switch
    {
        RuneGambleTable.Best => GetGambleIndex(Common.BestRuneTier) + Common.BestRuneRange,
        RuneGambleTable.Powder => GetGambleIndex(Common.PowderRuneTier) + Common.PowderRuneRange,
        _ => GetGambleIndex(Common.NormalRuneTier) + Common.NormalRuneRange,
    };

    /// <summary>A rune drawn from a table for a purchase still to be paid: not listed.</summary>
    public RuneItem? RollGambleRune(RuneGambleTable table) => BuyRuneItem(RuneGambleLevel(table), true);
}
