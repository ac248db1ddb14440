using QMDefine;
using QMPopup;
using QMSound;
using QMTextLanguage;
using Vornish.Engine;

namespace Vornish.Game.Equipment;

/// <summary>
/// Sells one weapon for gold, or for twice the gold and a few magic stones; the "all" switch sells
/// every free weapon of its grade instead, asking first when a valuable one is among them. Every
/// completed sale, and every close, closes all popups.
/// </summary>
[ScenePopup(PopupType.SellPopup)]
public sealed partial class SellPopup : PopupBase
{
    public UniversalObject? mUO;
    public int mUniqueIndex = -1;
    public int gold;
    public bool AllCheck;
    public QMLabel SellTitleLabel = null!;
    public QMLabel GoldCountLabel = null!;
    public QMLabel MagicStoneCountLabel = null!;
    public QMLabel DisassembleAllCheckLabel = null!;
    public SceneObject CheckSprite = null!;
    public QMButton CloseButton = null!;

    public override void InitializePopup()
    {
        WireDialog();
        DeleteDelegate = DeleteMethod;
        CloseButton.NoButtonFlag = true;
        MagicStoneCountLabel.ForceText(WeaponUpgrade.Plain(Common.SellWeapon2XCost));
    }

    public void Setting(int UniqueIndex)
    {
        mUniqueIndex = UniqueIndex;
        mUO = DataManager.instance.GetInventoryItem(UniqueIndex);
        AllCheck = false;
        CheckSprite.SetActive(false);
        if (mUO is not { } uo)
        {
            ClosePopup();
            return;
        }
        SellTitleLabel.SetText([TextManager.GetText(uo.UniversalName)]);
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
        AllCheck = !AllCheck;
        CheckSprite.SetActive(AllCheck);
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
        var dm = DataManager.instance;
        if (AllCheck)
        {
            if (dm.GetIsUniqueItem(mUniqueIndex, true))
            {
                PopupManager.instance.CreatePopup<SelectPopup>(PopupType.SelectPopup)?.Setting(
                    TextManager.GetText("UniqueItemSellNotiTitleText"),
                    TextManager.Format("HighQualityWeaponNotiText", TextManager.GetText("Common_Sell")), false, DisassembleNotiCallback, null, true);
                return;
            }
            dm.SellAllItem(mUniqueIndex, 1);
            dm.SaveDataFile();
            DeleteMethod();
            return;
        }
        if (!WeaponUpgrade.StillListed(mUO, mUniqueIndex))
        {
            DeleteMethod();
            return;
        }
        SoundManager.instance.SoundPlay(eSound.Sell, 1f);
        dm.PaySale(mUO!, gold);
        dm.ConsumeWeapon(mUniqueIndex);
        PopupManager.instance.CreateTextPopup(TextManager.Format("SellAllGetGoldText", gold), true, PopupAddType.Overlap);
        dm.SaveDataFile();
        DeleteMethod();
    }

    /// <summary>The confirmed sale of all of a grade.</summary>
    public void DisassembleNotiCallback()
    {
        var dm = DataManager.instance;
        dm.SellAllItem(mUniqueIndex, 1);
        dm.SaveDataFile();
        DeleteMethod();
    }

    /// <summary>The double sale: twice the gold for magic stones; refused while the switch is on.</summary>
    public void ClickMagicStoneOkay()
    {
        var dm = DataManager.instance;
        if (AllCheck)
        {
            WeaponUpgrade.Toast("SellPopupAllImpossibleText");
            ClickAllSell();
            return;
        }
        if (!WeaponUpgrade.StillListed(mUO, mUniqueIndex))
        {
            DeleteMethod();
            return;
        }
        if (dm.sCash < Common.SellWeapon2XCost || !dm.useCash(Common.SellWeapon2XCost))
        {
            WeaponUpgrade.MagicStoneLack();
            return;
        }
        dm.PaySale(mUO!, 2 * gold);
        dm.ConsumeWeapon(mUniqueIndex);
        SoundManager.instance.SoundPlay(eSound.Sell, 1f);
        dm.SaveDataFile();
        DeleteMethod();
    }

    /// <summary>Redraws the inventory panel and closes every popup, the weapon's details included.</summary>
    public void DeleteMethod()
    {
        WeaponUpgrade.RefreshInventory();
        PopupManager.instance.CloseAllPopup();
    }
}
