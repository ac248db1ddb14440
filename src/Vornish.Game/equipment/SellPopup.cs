using QMDefine;
using QMPopup;
using QMSound;
using QMStruct;
using QMTextLanguage;
using Vornish.Game.Data;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Equipment;

/// <summary>
/// Sells one weapon for gold, or for twice the gold and a few magic stones; the "all" switch sells
/// every free weapon of its grade instead.
/// </summary>
[ScenePopup(PopupType.SellPopup)]
public sealed partial class SellPopup : WeaponBatchPopup, IWeaponSettingPopup
{
    public int gold;

    /// <summary>With the switch on: the weapons the total on show is for, and the total.</summary>
    public HashSet<UniversalObject> mShownBatch = new(ReferenceEqualityComparer.Instance);
    public long mShownTotal;
    public QMLabel SellTitleLabel = null!;
    public QMLabel GoldCountLabel = null!;

    protected override int DoubleCost => Common.SellWeapon2XCost;

    protected override bool IsSale => true;

    public void Setting(int UniqueIndex)
    {
        if (!Bind(UniqueIndex))
        {
            return;
        }
        SellTitleLabel.SetText([TextManager.GetText(mUO!.UniversalName)]);
        ShowSingle();
    }

    private void ShowSingle()
    {
        gold = DataManager.instance.GetItemSellCost(mUO!);
        GoldCountLabel.ForceText(WeaponUpgrade.Number(gold));
    }

    /// <summary>The "all of this grade" switch: the gold shown follows it.</summary>
    public void ClickAllSell()
    {
        ShowAllCheck(!AllCheck);
        if (AllCheck)
        {
            ShowBatch(DataManager.instance.GetBatchItems(mUniqueIndex, true));
        }
        else if (mUO is not null)
        {
            ShowSingle();
        }
    }

    // the weapons whose total is on show, and that total: an "all" sale sells these, not what
    // else of the grade the dungeons drop while the popup is open
    private void ShowBatch(List<UniversalObject> batch)
    {
        mShownBatch = new HashSet<UniversalObject>(batch, ReferenceEqualityComparer.Instance);
        mShownTotal = Total(batch);
        GoldCountLabel.ForceText(WeaponUpgrade.Number(mShownTotal));
    }

    private static long Total(List<UniversalObject> batch)
    {
        var dm = DataManager.instance;
        var total = 0L;
        foreach (var uo in batch)
        {
            total += dm.GetItemSellCost(uo);
        }
        return total;
    }

    /// <summary>
    /// Whether the shown weapons still sell for the total on show. Some may have gone meanwhile
    /// (equipped, locked, sold) or changed price: then the new total is shown, and only a press
    /// after it sells.
    /// </summary>
    private bool BatchStillAsShown()
    {
        var batch = DataManager.instance.GetBatchItems(mUniqueIndex, true);
        batch.RemoveAll(uo => !mShownBatch.Contains(uo));
        var total = Total(batch);
        if (batch.Count == mShownBatch.Count && total == mShownTotal)
        {
            return true;
        }
        ShowBatch(batch);
        return false;
    }

    /// <summary>The sale for gold: this weapon, or with the switch on all of its grade.</summary>
    public void ClickSPOkay()
    {
        if (AllCheck)
        {
            if (BatchStillAsShown())
            {
                ActOnAll("UniqueItemSellNotiTitleText", "Common_Sell");
            }
            return;
        }
        if (!MayActOnOne())
        {
            return;
        }
        SoundManager.instance.SoundPlay(eSound.Sell, 1f);
        OutcomePresenter.Show(SellFor(gold));
        Finish();
    }

    protected override bool ActOnBatch()
    {
        // the question may have been open for a while
        if (!BatchStillAsShown())
        {
            PopupManager.instance.CloseSelectPopup(PopupType.SelectPopup);
            return false;
        }
        SoundManager.instance.SoundPlay(eSound.Sell, 1f);
        OutcomePresenter.Show(DataManager.instance.SellAllItem(mUniqueIndex, 1, mShownBatch));
        return true;
    }

    /// <summary>The double sale: twice the gold for magic stones; refused while the switch is on.</summary>
    public void ClickMagicStoneOkay()
    {
        if (!PayDouble("SellPopupAllImpossibleText", ClickAllSell))
        {
            return;
        }
        SellFor(2 * gold);
        SoundManager.instance.SoundPlay(eSound.Sell, 1f);
        Finish();
    }

    private Features.Weapons.WeaponsSold SellFor(int price) => DataManager.instance.Weapons.Sell(mUO!, price);
}
