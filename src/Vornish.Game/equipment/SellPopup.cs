using QMDefine;
using QMPopup;
using QMSound;
using QMTextLanguage;

namespace Vornish.Game.Equipment;

/// <summary>
/// Sells one weapon for gold, or for twice the gold and a few magic stones; the "all" switch sells
/// every free weapon of its grade instead.
/// </summary>
[ScenePopup(PopupType.SellPopup)]
public sealed partial class SellPopup : WeaponBatchPopup, IWeaponSettingPopup
{
    public int gold;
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
            GoldCountLabel.ForceText(WeaponUpgrade.Number(DataManager.instance.GetSellAllGetGold(mUniqueIndex, 1)));
        }
        else if (mUO is not null)
        {
            ShowSingle();
        }
    }

    /// <summary>The sale for gold: this weapon, or with the switch on all of its grade.</summary>
    public void ClickSPOkay()
    {
        if (AllCheck)
        {
            ActOnAll("UniqueItemSellNotiTitleText", "Common_Sell");
            return;
        }
        if (!MayActOnOne())
        {
            return;
        }
        SoundManager.instance.SoundPlay(eSound.Sell, 1f);
        SellFor(gold);
        PopupManager.instance.CreateTextPopup(TextManager.Format("SellAllGetGoldText", gold), true, PopupAddType.Overlap);
        Finish();
    }

    protected override void ActOnBatch() => DataManager.instance.SellAllItem(mUniqueIndex, 1);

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

    private void SellFor(int price)
    {
        var dm = DataManager.instance;
        dm.PaySale(mUO!, price);
        dm.ConsumeWeapon(mUniqueIndex);
    }
}
