using QMDefine;
using QMPopup;
using QMStruct;
using QMTextLanguage;

namespace QMStore;

/// <summary>
/// The rune gambles and the hammer tickets of the gamble tab. A rune gamble needs room in the rune
/// inventory, opens the rune result first and pays only once the rune is drawn; the hammer tickets
/// turn into the hammer items of three to six stars.
/// </summary>
public sealed partial class ShopPopup
{
    public void ClickHammer3() => BuyHammer(0);

    public void ClickHammer4() => BuyHammer(1);

    public void ClickHammer5() => BuyHammer(2);

    public void ClickHammer6() => BuyHammer(3);

    /// <summary>Whether a rune gamble may start: the rune inventory has room (else it says so itself).</summary>
    private bool RuneRoom() => !DM.isRuneInventoryFullAndAdvice(0);

    private static RuneGamblePopup? OpenRuneResult() => PopupManager.Open<RuneGamblePopup>(PopupType.RuneGamblePopup);

    /// <summary>The rune result's buy-again draws from the table of the gamble it repeats, not listed until paid.</summary>
    private static RuneItem? RollForBuyAgain(int gambleType) =>
        DataManager.instance.RollGambleRune(gambleType == RuneGamblePopup.BestGamble ? RuneGambleTable.Best : RuneGambleTable.Normal);

    /// <summary>A rune of a table listed into an open result popup; false (the popup closed again) when none could be drawn.</summary>
    private bool ListInto(RuneGamblePopup result, RuneGambleTable table, out RuneItem rune)
    {
        if (DM.ListGambleRune(table) is { } drawn)
        {
            rune = drawn;
            return true;
        }
        rune = null!;
        result.ClosePopup();
        return false;
    }

    /// <summary>The normal rune gamble for magic stones.</summary>
    public void ClickRuneGamble1()
    {
        if (!RuneRoom())
        {
            return;
        }
        if (DM.sCash < DM.sRuneGambleNormalCost)
        {
            DM.ShowMagicStoneLack();
            return;
        }
        if (OpenRuneResult() is not { } result || !ListInto(result, RuneGambleTable.Normal, out var rune))
        {
            return;
        }
        DM.useCash(DM.sRuneGambleNormalCost);
        result.Setting(rune.nUniqueIndex, RuneGamblePopup.NormalGamble);
    }

    /// <summary>The best rune gamble for magic stones: rolled, then paid and listed by <see cref="RuneGambleCallback"/>.</summary>
    public void ClickRuneGamble2()
    {
        if (!RuneRoom())
        {
            return;
        }
        if (DM.sCash < DM.sRuneGambleBestCost)
        {
            DM.ShowMagicStoneLack();
            return;
        }
        mNowRuneObject = DM.RollGambleRune(RuneGambleTable.Best);
        RuneGambleCallback();
    }

    /// <summary>The rune gamble for magic powder.</summary>
    public void ClickRuneGamble3()
    {
        if (!RuneRoom())
        {
            return;
        }
        if (DM.sMagicPowderPoint < DataManager.RuneGamblePowderCost)
        {
            DataManager.ShowMagicPowderLack();
            return;
        }
        if (OpenRuneResult() is not { } result || !ListInto(result, RuneGambleTable.Powder, out var rune))
        {
            return;
        }
        DM.useMagicPowderPoint(DataManager.RuneGamblePowderCost);
        result.Setting(rune.nUniqueIndex, RuneGamblePopup.OtherDraw);
    }

    /// <summary>A normal rune ticket's free draw.</summary>
    public void ClickRuneGamble1Free()
    {
        if (!RuneRoom() || DM.sNormalRuneGamble <= 0)
        {
            return;
        }
        if (OpenRuneResult() is not { } result || !ListInto(result, RuneGambleTable.Normal, out var rune))
        {
            return;
        }
        DM.Wallet.UseRuneGambleTicket(best: false);
        result.Setting(rune.nUniqueIndex, RuneGamblePopup.OtherDraw);
        GambleTabRefresh();
    }

    /// <summary>A best rune ticket's free draw: rolled, then paid and listed by <see cref="RuneFreeGambleCallback"/>.</summary>
    public void ClickRuneGamble2Free()
    {
        if (!RuneRoom() || DM.sBestRuneGamble <= 0)
        {
            return;
        }
        mNowRuneObject = DM.RollGambleRune(RuneGambleTable.Best);
        RuneFreeGambleCallback();
    }

    /// <summary>The completion of the best rune gamble: paid in magic stones.</summary>
    public void RuneGambleCallback() => ListRolledRune(RuneGamblePopup.BestGamble, () => DM.useCash(DM.sRuneGambleBestCost));

    /// <summary>The completion of the best rune ticket's draw: paid with the ticket.</summary>
    public void RuneFreeGambleCallback()
    {
        if (ListRolledRune(RuneGamblePopup.OtherDraw, () => DM.Wallet.UseRuneGambleTicket(best: true)))
        {
            GambleTabRefresh();
        }
    }

    // the rolled best rune: the result opens, the payment is taken, a copy is listed and shown, the game saved
    private bool ListRolledRune(int kind, Action pay)
    {
        var rolled = mNowRuneObject;
        mNowRuneObject = null;
        if (rolled is null || OpenRuneResult() is not { } result)
        {
            return false;
        }
        pay();
        result.Setting(DM.ListRolledGambleRune(rolled), kind);
        DM.SaveDataFile();
        return true;
    }

    /// <summary>A hammer ticket of three to six stars (<paramref name="i"/> 0-3) turned into its hammer item.</summary>
    public void BuyHammer(int i)
    {
        if (i is < 0 or > 3 || DM.isInventoryFullAndAdvice(0))
        {
            return;
        }
        var stars = 3 + i;
        if (DM.Wallet.Hammers(stars)!.Value <= 0 || DM.BuyItemSelect(Common.ReinforceItemStartIndex + 2 + i) < 0)
        {
            return;
        }
        DM.Wallet.UseHammer(stars);
        PopupManager.instance.CreateToast(TextManager.Format("ReinforceHammerToastText", stars), false);
        GambleInitialize();
    }
}
