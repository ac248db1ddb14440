using QMDefine;
using QMPopup;
using QMSound;
using QMTextLanguage;
using Vornish.Engine;

namespace Vornish.Game.Equipment;

/// <summary>
/// Breaks one weapon into attribute stones of its element, or into twice the stones for a few
/// magic stones; the "all" switch breaks every free weapon of its grade instead, asking first when
/// a valuable one is among them. Every completed disassembly, and every close, closes all popups.
/// </summary>
[ScenePopup(PopupType.DisassemblePopup)]
public sealed partial class DisassemblePopup : PopupBase
{
    public UniversalObject? mUO;
    public int mUniqueIndex = -1;
    public bool AllCheck;
    public QMLabel DisassembleTitleLabel = null!;
    public QMLabel DisassembleMinLabel = null!;
    public QMLabel DisassembleMaxLabel = null!;
    public QMLabel MagicStoneCountLabel = null!;
    public QMLabel DisassembleAllCheckLabel = null!;
    public Sprite LeftAttributeSprite = null!;
    public Sprite RightAttributeSprite = null!;
    public SceneObject CheckSprite = null!;
    public QMButton CloseButton = null!;

    public override void InitializePopup()
    {
        WireDialog();
        DeleteDelegate = DeleteMethod;
        CloseButton.NoButtonFlag = true;
        MagicStoneCountLabel.ForceText(WeaponUpgrade.Plain(Common.Disassemble2XCost));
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
        DisassembleTitleLabel.SetText([TextManager.GetText(uo.UniversalName)]);
        DisassembleMinLabel.ForceText(WeaponUpgrade.Number(uo.stat.sAttributeStoneMin));
        DisassembleMaxLabel.ForceText(WeaponUpgrade.Number(uo.stat.sAttributeStoneMax));
        var stone = "ui_attributestone" + WeaponUpgrade.Plain((int)uo.stat.mAttributeType + 1);
        LeftAttributeSprite.SpriteName = stone;
        RightAttributeSprite.SpriteName = stone;
    }

    public void ClickAllDisassemble()
    {
        AllCheck = !AllCheck;
        CheckSprite.SetActive(AllCheck);
    }

    /// <summary>The disassembly: this weapon, or with the switch on all of its grade.</summary>
    public void ClickSPOkay()
    {
        var dm = DataManager.instance;
        if (AllCheck)
        {
            if (dm.GetIsUniqueItem(mUniqueIndex, false))
            {
                PopupManager.instance.CreatePopup<SelectPopup>(PopupType.SelectPopup)?.Setting(
                    TextManager.GetText("UniqueItemDisassembleNotiTitleText"),
                    TextManager.Format("HighQualityWeaponNotiText", TextManager.GetText("DisassemblePopupButtonText")), false, DisassembleNotiCallback, null, true);
                return;
            }
            DisassembleNotiCallback();
            return;
        }
        if (!WeaponUpgrade.StillListed(mUO, mUniqueIndex))
        {
            DeleteMethod();
            return;
        }
        var v = dm.DrawStones(mUO!);
        SoundManager.instance.SoundPlay(eSound.Disassamble, 1f);
        dm.DissassembleItem(mUniqueIndex, mUO!.stat.mAttributeType, v);
        dm.SaveDataFile();
        DeleteMethod();
    }

    /// <summary>The confirmed disassembly of all of a grade.</summary>
    public void DisassembleNotiCallback()
    {
        var dm = DataManager.instance;
        dm.DissassembleAllItem(mUniqueIndex, 1);
        dm.SaveDataFile();
        DeleteMethod();
    }

    /// <summary>The double yield for magic stones; refused while the switch is on.</summary>
    public void ClickMagicStoneOkay()
    {
        var dm = DataManager.instance;
        if (AllCheck)
        {
            WeaponUpgrade.Toast("DisassemblePopupAllImpossibleText");
            ClickAllDisassemble();
            return;
        }
        if (!WeaponUpgrade.StillListed(mUO, mUniqueIndex))
        {
            DeleteMethod();
            return;
        }
        if (dm.sCash < Common.Disassemble2XCost || !dm.useCash(Common.Disassemble2XCost))
        {
            WeaponUpgrade.MagicStoneLack();
            return;
        }
        var v = dm.DrawStones(mUO!);
        SoundManager.instance.SoundPlay(eSound.Disassamble, 1f);
        dm.DissassembleItem(mUniqueIndex, mUO!.stat.mAttributeType, 2 * v);
        dm.SaveDataFile();
        DeleteMethod();
    }

    public void DeleteMethod()
    {
        WeaponUpgrade.RefreshInventory();
        PopupManager.instance.CloseAllPopup();
    }
}
