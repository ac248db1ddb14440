using QMDefine;
using QMPopup;
using QMSound;
using QMStruct;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Equipment;

/// <summary>
/// Breaks one weapon into attribute stones of its element, or into twice the stones for a few
/// magic stones; the "all" switch breaks every free weapon of its grade instead.
/// </summary>
[ScenePopup(PopupType.DisassemblePopup)]
public sealed partial class DisassemblePopup : WeaponBatchPopup, IWeaponSettingPopup
{
    public QMLabel DisassembleTitleLabel = null!;
    public QMLabel DisassembleMinLabel = null!;
    public QMLabel DisassembleMaxLabel = null!;
    public Sprite LeftAttributeSprite = null!;
    public Sprite RightAttributeSprite = null!;

    protected override int DoubleCost => Common.Disassemble2XCost;

    protected override bool IsSale => false;

    public void Setting(int UniqueIndex)
    {
        if (!Bind(UniqueIndex))
        {
            return;
        }
        var s = mUO!.stat;
        DisassembleTitleLabel.SetText([TextManager.GetText(mUO.UniversalName)]);
        DisassembleMinLabel.ForceText(WeaponUpgrade.Number(s.sAttributeStoneMin));
        DisassembleMaxLabel.ForceText(WeaponUpgrade.Number(s.sAttributeStoneMax));
        var stone = "ui_attributestone" + WeaponUpgrade.Plain((int)s.mAttributeType + 1);
        LeftAttributeSprite.SpriteName = stone;
        RightAttributeSprite.SpriteName = stone;
    }

    public void ClickAllDisassemble() => ShowAllCheck(!AllCheck);

    /// <summary>The disassembly: this weapon, or with the switch on all of its grade.</summary>
    public void ClickSPOkay()
    {
        if (AllCheck)
        {
            // the weapons the question is about: one that drops while it is open is not broken up
            // unseen with them
            mAskedBatch = [.. DataManager.instance.GetBatchItems(mUniqueIndex, false)];
            ActOnAll("UniqueItemDisassembleNotiTitleText", "DisassemblePopupButtonText");
            return;
        }
        if (MayActOnOne())
        {
            Break(1);
        }
    }

    private HashSet<UniversalObject>? mAskedBatch;

    protected override bool ActOnBatch()
    {
        SoundManager.instance.SoundPlay(eSound.Disassamble, 1f);
        OutcomePresenter.Show(DataManager.instance.DissassembleAllItem(mUniqueIndex, 1, mAskedBatch));
        mAskedBatch = null;
        return true;
    }

    /// <summary>The double yield for magic stones; refused while the switch is on.</summary>
    public void ClickMagicStoneOkay()
    {
        if (PayDouble("DisassemblePopupAllImpossibleText", ClickAllDisassemble))
        {
            Break(2);
        }
    }

    private void Break(int times)
    {
        var dm = DataManager.instance;
        var v = dm.DrawStones(mUO!);
        SoundManager.instance.SoundPlay(eSound.Disassamble, 1f);
        OutcomePresenter.Show(dm.DissassembleItem(mUniqueIndex, mUO!.stat.mAttributeType, times * v));
        Finish();
    }
}
