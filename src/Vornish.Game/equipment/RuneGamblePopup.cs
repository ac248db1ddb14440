using QMDefine;
using QMPopup;
using QMStruct;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Features.Runes;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Equipment;

/// <summary>
/// The rune a rune gamble drew: its slot, name and ability, with the counters. After the normal
/// (kind 0) and the best (kind 1) gamble for magic stones it offers to draw again at once at the
/// discounted price; other draws (kind 2) have only an OK button. Every buy-again lists the new
/// rune and shows it here, so the player can draw on from this popup.
/// </summary>
[ScenePopup(PopupType.RuneGamblePopup)]
public sealed partial class RuneGamblePopup : RunePopup, IRuneDrawResult
{
    public const int NormalGamble = IRuneDrawResult.NormalGamble;
    public const int BestGamble = IRuneDrawResult.BestGamble;
    public const int OtherDraw = IRuneDrawResult.OtherDraw;

    /// <summary>The shop's roll for a buy-again (<see cref="DataManager.RuneBuyAgainRoll"/>): the popup pays, then lists a copy of the rune drawn.</summary>
    public static Func<int, RuneItem?>? RollRuneGamble { get => DataManager.RuneBuyAgainRoll; set => DataManager.RuneBuyAgainRoll = value; }

    public RuneItem? mRuneItem;
    public int mRuneGambleType;
    public RuneItem? mNowRuneObject;
    public RuneInventoryObject mRuneInvenObject = null!;
    public QMLabel mRuneNameLabel = null!;
    public QMLabel mRuneAbilityLabel = null!;
    public QMLabel GambleCostLabel = null!;
    public SceneObject mMoreButton = null!;
    public SceneObject mOkayButton = null!;
    public SceneObject mSingleOkayButton = null!;

    /// <summary>The full price of a gamble kind: the normal one's for kind 0, the best one's for any other.</summary>
    public static int GamblePrice(DataManager dm, int gambleType) => gambleType == NormalGamble ? dm.sRuneGambleNormalCost : dm.sRuneGambleBestCost;

    /// <summary>The buy-again price: the full price times the discount, to the nearest whole stone (a half to the even one).</summary>
    public static int BuyAgainPrice(DataManager dm, int gambleType) =>
        (int)Math.Round(GamblePrice(dm, gambleType) * (double)dm.NormalGambleDiscount, MidpointRounding.ToEven);

    /// <summary>Shows the rune of that unique index and arms the buttons for the gamble kind.</summary>
    public void Setting(int ItemIndex, int gambleType)
    {
        var dm = Dm;
        mRuneItem = dm.GetRuneInventoryItem(ItemIndex);
        mRuneInvenObject.InvtoryInit(ItemIndex);
        if (mRuneItem is { } rune)
        {
            mRuneNameLabel.ForceText(RuneName(rune));
        }
        RuneAbilityTextSetting();
        mRuneGambleType = gambleType;
        GambleCostLabel.SetText([Common.Format(Common.numberFormat, GamblePrice(dm, gambleType)), Common.Format(Common.numberFormat, BuyAgainPrice(dm, gambleType))]);
        if (gambleType is NormalGamble or BestGamble)
        {
            var again = RollRuneGamble is not null;
            mMoreButton.SetActive(again);
            GambleCostLabel.Object.SetActive(again);
            mOkayButton.SetActive(again);
            mSingleOkayButton.SetActive(!again);
        }
        else if (gambleType == OtherDraw)
        {
            mMoreButton.SetActive(false);
            mOkayButton.SetActive(false);
            mSingleOkayButton.SetActive(true);
        }
    }

    public void RuneAbilityTextSetting() => WriteAbility(mRuneAbilityLabel, mRuneItem);

    /// <summary>
    /// Draws again at the discounted price: a full rune inventory stops it (with its own offer), too
    /// few magic stones offer the shop; otherwise the rune is rolled first and the price paid only
    /// for a rune that was drawn. The new rune is listed, counted and shown; the best gamble saves at once.
    /// </summary>
    public void ClickMoreRuneGamble()
    {
        var dm = Dm;
        if (RollRuneGamble is not { } roll || mRuneGambleType is not (NormalGamble or BestGamble) || dm.isRuneInventoryFullAndAdvice(0))
        {
            return;
        }
        var price = BuyAgainPrice(dm, mRuneGambleType);
        if (dm.sCash < price)
        {
            SelectPopup.ShowMagicStoneLack();
            return;
        }
        mNowRuneObject = roll(mRuneGambleType);
        var bought = dm.Runes.BuyDrawn(mNowRuneObject, RunePayment.MagicStones, price, mRuneGambleType == BestGamble, out var index);
        if (bought == RuneBuyResult.NotDrawn)
        {
            return;
        }
        if (bought == RuneBuyResult.Short)
        {
            SelectPopup.ShowMagicStoneLack();
            return;
        }
        mNowRuneObject = null;
        Setting(index, mRuneGambleType);
    }
}
