using QMDefine;
using QMPopup;
using QMStruct;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Equipment;

/// <summary>
/// What the sale and the disassembly popups share: one weapon used up for a plain or a doubled
/// reward, or with the "all" switch every free weapon of its grade, asking first when a valuable
/// one is among them. Every completed action, and every close, closes all popups.
/// </summary>
public abstract class WeaponBatchPopup : PopupBase
{
    public UniversalObject? mUO;
    public int mUniqueIndex = -1;
    public bool AllCheck;
    public QMLabel MagicStoneCountLabel = null!;
    public QMLabel DisassembleAllCheckLabel = null!;
    public SceneObject CheckSprite = null!;
    public QMButton CloseButton = null!;

    /// <summary>The magic stones of the doubled action.</summary>
    protected abstract int DoubleCost { get; }

    /// <summary>Whether the batch is the sale's (else the disassembly's).</summary>
    protected abstract bool IsSale { get; }

    public override void InitializePopup()
    {
        WireDialog();
        DeleteDelegate = DeleteMethod;
        CloseButton.NoButtonFlag = true;
    }

    /// <summary>Takes the weapon of a unique index, the switch off; false (and the popup closed) when it is not owned.</summary>
    protected bool Bind(int UniqueIndex)
    {
        mUniqueIndex = UniqueIndex;
        mUO = DataManager.instance.GetInventoryItem(UniqueIndex);
        ShowAllCheck(false);
        MagicStoneCountLabel.ForceText(WeaponUpgrade.Plain(DoubleCost));
        if (mUO is null)
        {
            ClosePopup();
            return false;
        }
        return true;
    }

    protected void ShowAllCheck(bool on)
    {
        AllCheck = on;
        CheckSprite.SetActive(on);
    }

    /// <summary>The action on all of the grade: at once, or after the question when a valuable weapon is among them.</summary>
    protected void ActOnAll(string titleKey, string actionKey)
    {
        if (!DataManager.instance.GetIsUniqueItem(mUniqueIndex, IsSale))
        {
            DisassembleNotiCallback();
            return;
        }
        PopupManager.instance.CreatePopup<SelectPopup>(PopupType.SelectPopup)?.Setting(TextManager.GetText(titleKey),
            TextManager.Format("HighQualityWeaponNotiText", TextManager.GetText(actionKey)), false, DisassembleNotiCallback, null, true);
    }

    /// <summary>The action on all of the grade, confirmed.</summary>
    public void DisassembleNotiCallback()
    {
        if (ActOnBatch())
        {
            Finish();
        }
    }

    /// <summary>The action on all of the grade; false when it did not happen and the popup stays (the sale's total changed).</summary>
    protected abstract bool ActOnBatch();

    /// <summary>
    /// Whether the one weapon may be used up: it is still the owned one (a weapon that went meanwhile,
    /// with all of its grade say, is not paid for again; the popup closes).
    /// </summary>
    protected bool MayActOnOne()
    {
        if (WeaponUpgrade.StillListed(mUO, mUniqueIndex))
        {
            return true;
        }
        DeleteMethod();
        return false;
    }

    /// <summary>
    /// The doubled action's checks, and its stones taken: refused while the switch is on (which then
    /// goes off), and when the stones are short (the shop is offered).
    /// </summary>
    protected bool PayDouble(string allImpossibleKey, Action switchOff)
    {
        if (AllCheck)
        {
            WeaponUpgrade.Toast(allImpossibleKey);
            switchOff();
            return false;
        }
        if (!MayActOnOne())
        {
            return false;
        }
        if (!DataManager.instance.Weapons.TryPayDoubled(DoubleCost))
        {
            WeaponUpgrade.MagicStoneLack();
            return false;
        }
        return true;
    }

    /// <summary>A completed action (the weapons saved it): every popup closed.</summary>
    protected void Finish() => DeleteMethod();

    /// <summary>Closes every popup, the weapon's details included (the inventory panel follows the weapons by itself).</summary>
    public void DeleteMethod() => PopupManager.instance.CloseAllPopup();
}
