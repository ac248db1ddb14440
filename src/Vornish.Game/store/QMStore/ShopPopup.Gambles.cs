using QMDefine;
using QMPopup;
using Vornish.Game.Features.Store;

namespace QMStore;

/// <summary>
/// The weapon gambles of the gamble tab: the normal, best, ten-fold and magic-powder gambles, the
/// free gambles of the normal and best tickets and the six define tickets. Each checks the room
/// and the price, and takes the payment only once its result popup is open: a gamble whose result
/// cannot be shown costs nothing.
/// </summary>
public sealed partial class ShopPopup
{
    public void ClickGamble1() => GambleProcess(0);

    public void ClickGamble2() => GambleProcess(1);

    public void ClickGamble3() => GambleProcess(2);

    public void ClickGamble4() => GambleProcess(3);

    public void ClickDefineGamble1() => DefineGamble(0);

    public void ClickDefineGamble2() => DefineGamble(1);

    public void ClickDefineGamble3() => DefineGamble(2);

    public void ClickDefineGamble4() => DefineGamble(3);

    public void ClickDefineGamble5() => DefineGamble(4);

    public void ClickDefineGamble6() => DefineGamble(5);

    private static ArtifactGamblePopup? OpenResult() =>
        PopupManager.instance.CreatePopup<ArtifactGamblePopup>(PopupType.GamblePopup);

    /// <summary>The gambles for magic stones and powder: 0 normal, 1 best, 2 ten best, 3 magic powder.</summary>
    public void GambleProcess(int index)
    {
        if (index is < 0 or > 3 || DM.isInventoryFullAndAdvice(index == 2 ? 9 : 0))
        {
            return;
        }
        switch (index)
        {
            case 0:
                ShownGamble(ItemGambleType.Gamble2, PaymentType.MagicStone, DM.GambleNormalCost);
                break;
            case 1:
                if (OutcomePresenter.ShowShortage(DM.Store.CanPay(PaymentType.MagicStone, DM.GambleBestCost)))
                {
                    return;
                }
                useCost = DM.GambleBestCost;
                mNowGambleUO = DM.BuyNetworkItem(ItemGambleType.Gamble3, Grade.Star1);
                mItemGambleType = ItemGambleType.Gamble3;
                GambleCallback();
                break;
            case 2:
                if (OutcomePresenter.ShowShortage(DM.Store.CanPay(PaymentType.MagicStone, DM.GambleBestX10Cost)))
                {
                    return;
                }
                useCost = DM.GambleBestX10Cost;
                DM.RollTenGamble();
                mItemGambleType = ItemGambleType.Gamble3;
                Gamble10Callback();
                break;
            case 3:
                if (ShownGamble(ItemGambleType.Gamble1, PaymentType.MagicPowder, DM.GamblePowderCost))
                {
                    mItemGambleType = ItemGambleType.Gamble1;
                    WriteKeepCount();
                }
                break;
        }
    }

    /// <summary>
    /// A gamble whose result popup rolls the weapon: the price checked, the popup opened, the price
    /// paid and the weapon shown, the legend laboratory's points given and the game saved. False
    /// when short of the price or when the popup cannot open (nothing is paid then).
    /// </summary>
    private bool ShownGamble(ItemGambleType type, PaymentType payment, int cost)
    {
        if (OutcomePresenter.ShowShortage(DM.Store.CanPay(payment, cost)) || OpenResult() is not { } result)
        {
            return false;
        }
        DM.Store.PayWeaponGamble(type, cost);
        result.Setting(type, 0);
        DM.BuidingExpUp(BuildingType.LegendLab, Store.LegendLabPoints(type));
        DM.SaveDataFile();
        return true;
    }

    /// <summary>A define ticket: a random weapon of one to six stars.</summary>
    public void DefineGamble(int index)
    {
        if (index is < 0 or > 5 || DM.isInventoryFullAndAdvice(0) || DM.sGambleDefines[index] < 1)
        {
            return;
        }
        var type = ItemGambleType.Define1 + index;
        if (index <= 3)
        {
            if (OpenResult() is not { } result)
            {
                return;
            }
            DM.Store.PayWeaponGamble(type, 0);
            result.Setting(type, 0);
            mItemGambleType = type;
            GambleInitialize();
            return;
        }
        useCost = 1;
        mNowGambleUO = DM.BuyNetworkItem(type, index == 4 ? Grade.Star5 : Grade.Star6);
        mItemGambleType = type;
        GambleCallback();
    }

    /// <summary>A normal gamble ticket's free gamble.</summary>
    public void ClickNormalGambleFree()
    {
        if (DM.isInventoryFullAndAdvice(0) || DM.sGambleNormal < 1 || OpenResult() is not { } result)
        {
            return;
        }
        DM.Store.PayWeaponGamble(ItemGambleType.Normal, 0);
        result.Setting(ItemGambleType.Normal, 0);
        GambleInitialize();
    }

    /// <summary>A best gamble ticket's free gamble.</summary>
    public void ClickBestGambleFree()
    {
        if (DM.isInventoryFullAndAdvice(0) || DM.sGambleBest < 1)
        {
            return;
        }
        useCost = 1;
        mNowGambleUO = DM.BuyNetworkItem(ItemGambleType.Best, Grade.Star1);
        mItemGambleType = ItemGambleType.Best;
        GambleCallback();
    }

    /// <summary>
    /// The completion of a single gamble rolled before it was paid: the result popup opens, the
    /// weapon is listed, the gamble paid and the weapon shown; a six-star weapon is announced and
    /// reported; the legend laboratory gains its points and the game is saved.
    /// </summary>
    public void GambleCallback()
    {
        var rolled = mNowGambleUO;
        mNowGambleUO = null;
        // a gamble the store does not sell is refused before the weapon is listed
        if (rolled is null || OutcomePresenter.ShowShortage(DM.Store.CanPayWeaponGamble(mItemGambleType, useCost)) || OpenResult() is not { } result)
        {
            return;
        }
        var index = DM.AddGambleItem(rolled);
        DM.Store.PayWeaponGamble(mItemGambleType, useCost);
        result.Setting(mItemGambleType, index);
        DM.AnnounceGambleWeapon(index, mItemGambleType.ToString(), mItemGambleType == ItemGambleType.Gamble3 ? useCost : 0);
        DM.BuidingExpUp(BuildingType.LegendLab, Store.LegendLabPoints(mItemGambleType));
        DM.SaveDataFile();
    }

    /// <summary>
    /// The completion of the ten-fold gamble: the ten-box popup opens, the price is paid, the ten
    /// weapons are listed (each six-star one announced and reported with the whole price) and
    /// shown; the legend laboratory gains its points and the game is saved.
    /// </summary>
    public void Gamble10Callback()
    {
        // ten weapons or none: a roll the design data cannot make leaves the gamble unpaid
        var result = DM.mGamble10UOList.Count == ArtifactGamblePackagePopup.BoxCount
            ? PopupManager.instance.CreatePopup<ArtifactGamblePackagePopup>(PopupType.GamblePackagePopup)
            : null;
        if (result is null)
        {
            DM.mGamble10UOList.Clear();
            return;
        }
        DM.Store.PayWeaponGamble(ItemGambleType.Gamble3, useCost);
        foreach (var uo in DM.mGamble10UOList)
        {
            DM.AnnounceGambleWeapon(DM.AddGambleItem(uo), "GambleX10", useCost);
        }
        result.Setting();
        DM.BuidingExpUp(BuildingType.LegendLab, Store.LegendLabPoints(ItemGambleType.Gamble3, tenFold: true));
        DM.SaveDataFile();
    }
}
