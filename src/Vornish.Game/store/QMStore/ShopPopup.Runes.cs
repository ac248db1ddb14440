using QMDefine;
using QMPopup;
using QMStruct;
using QMTextLanguage;
using Vornish.Game.Data;
using Vornish.Game.Features.Runes;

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

    private static IRuneDrawResult? OpenRuneResult() => PopupManager.Open<IRuneDrawResult>(PopupType.RuneGamblePopup);

    /// <summary>The rune result's buy-again draws from the table of the gamble it repeats, not listed until paid.</summary>
    private static RuneItem? RollForBuyAgain(int gambleType) =>
        DataManager.instance.RollGambleRune(gambleType == IRuneDrawResult.BestGamble ? RuneGambleTable.Best : RuneGambleTable.Normal);

    /// <summary>The normal rune gamble for magic stones.</summary>
    public void ClickRuneGamble1()
    {
        if (!RuneRoom())
        {
            return;
        }
        if (DM.sCash < DM.sRuneGambleNormalCost)
        {
            SelectPopup.ShowMagicStoneLack();
            return;
        }
        Draw(RuneGambleTable.Normal, RunePayment.MagicStones, DM.sRuneGambleNormalCost, IRuneDrawResult.NormalGamble, false);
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
            SelectPopup.ShowMagicStoneLack();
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
            OutcomePresenter.ShowMagicPowderLack();
            return;
        }
        Draw(RuneGambleTable.Powder, RunePayment.MagicPowder, DataManager.RuneGamblePowderCost, IRuneDrawResult.OtherDraw, false);
    }

    /// <summary>A normal rune ticket's free draw.</summary>
    public void ClickRuneGamble1Free()
    {
        if (!RuneRoom() || DM.sNormalRuneGamble <= 0)
        {
            return;
        }
        if (Draw(RuneGambleTable.Normal, RunePayment.NormalTicket, 0, IRuneDrawResult.OtherDraw, false))
        {
            GambleTabRefresh();
        }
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

    /// <summary>The completion of the best rune gamble: paid in magic stones, saved at once.</summary>
    public void RuneGambleCallback() => ListRolledRune(IRuneDrawResult.BestGamble, RunePayment.MagicStones, DM.sRuneGambleBestCost);

    /// <summary>The completion of the best rune ticket's draw: paid with the ticket, saved at once.</summary>
    public void RuneFreeGambleCallback()
    {
        if (ListRolledRune(IRuneDrawResult.OtherDraw, RunePayment.BestTicket, 0))
        {
            GambleTabRefresh();
        }
    }

    // the rolled best rune: the result opens, then the rune is bought and shown
    private bool ListRolledRune(int kind, RunePayment payment, int price)
    {
        var rolled = mNowRuneObject;
        mNowRuneObject = null;
        return rolled is not null && OpenRuneResult() is { } result && Buy(result, rolled, payment, price, kind, true);
    }

    // a rune of a table drawn into the result popup, which opens first
    private bool Draw(RuneGambleTable table, RunePayment payment, int price, int kind, bool save) =>
        OpenRuneResult() is { } result && Buy(result, DM.RollGambleRune(table), payment, price, kind, save);

    // the drawn rune paid for and shown in the result; when nothing could be drawn (or paid) the result closes again
    private bool Buy(IRuneDrawResult result, RuneItem? drawn, RunePayment payment, int price, int kind, bool save)
    {
        if (DM.Runes.BuyDrawn(drawn, payment, price, save, out var index) != RuneBuyResult.Bought)
        {
            result.ClosePopup();
            return false;
        }
        result.Setting(index, kind);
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
        // an inventory left open beneath the shop shows the hammer and counts it
        DM.GM?.InventoryRefresh();
        PopupManager.instance.CreateToast(TextManager.Format("ReinforceHammerToastText", stars), false);
        GambleInitialize();
    }
}
