using QMDefine;
using QMModel;
using QMStruct;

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

    // ---- prices ----------------------------------------------------------------------------------

    /// <summary>A discounted price: the product to the nearest whole number, a half to the even one.</summary>
    public static int DiscountPrice(int cost, float discount) => Vornish.Game.Features.Store.Store.DiscountPrice(cost, discount);

    /// <summary>The buy-again price of the normal gamble (45 of 50).</summary>
    public int NormalGambleAgainPrice => Store.NormalGambleAgainPrice;

    /// <summary>The buy-again price of the best gamble (270 of 300).</summary>
    public int BestGambleAgainPrice => Store.BestGambleAgainPrice;

    /// <summary>The buy-again price of ten best gambles (2700 of 3000).</summary>
    public int BestX10GambleAgainPrice => Store.BestX10GambleAgainPrice;

    // ---- the ten-fold gamble ---------------------------------------------------------------------

    /// <summary>
    /// Nine best weapons and a six-star bonus weapon rolled into <see cref="mGamble10UOList"/>, not
    /// yet listed (see <see cref="Features.Weapons.Weapons.RollTen"/>). False, with the list emptied, when the
    /// design data cannot make all ten.
    /// </summary>
    public bool RollTenGamble() => Weapons.RollTen(mGamble10UOList);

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
