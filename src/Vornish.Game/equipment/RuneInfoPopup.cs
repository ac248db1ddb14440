using QMData;
using QMDefine;
using QMPopup;
using QMStruct;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Equipment;

/// <summary>
/// The details of one rune: its picture, name, level and ability, and its lock; it starts a mix
/// with the rune, sells it for the gold of its row and, opened from the rune use popup's list,
/// fits it into that popup's weapon. Locked runes are neither mixed nor sold.
/// </summary>
[ScenePopup(PopupType.RuneInfoPopup)]
public sealed partial class RuneInfoPopup : RunePopup
{
    public const string LockedSprite = "ui_legendforge_2";
    public const string UnlockedSprite = "ui_legendforge_3";

    public RuneItem? mRuneItem;
    public RuneInfoData mRuneInfoData;
    public bool RuneUsePossibleFlag;
    public RuneInventoryObject mRuneInvenObject = null!;
    public QMLabel mRuneNameLabel = null!;
    public QMLabel mRuneAbilityLabel = null!;
    public Sprite mRuneLockSprite = null!;
    public SceneObject mUseLockObject = null!;

    /// <summary>Shows the rune of that unique index; <paramref name="usePossible"/> offers fitting it.</summary>
    public void Setting(int ItemIndex, bool usePossible)
    {
        mRuneItem = Dm.GetRuneInventoryItem(ItemIndex);
        mRuneInvenObject.InvtoryInit(ItemIndex);
        RuneUsePossibleFlag = usePossible;
        mUseLockObject.SetActive(!usePossible);
        if (mRuneItem is not { } rune)
        {
            return;
        }
        Dm.TryGetRuneRow(rune.nRuneIndex, out mRuneInfoData);
        LockSpriteSetting();
        mRuneNameLabel.ForceText(RuneName(rune));
        RuneAbilityTextSetting();
    }

    public void RuneAbilityTextSetting() => WriteAbility(mRuneAbilityLabel, mRuneItem);

    // the padlock is its own button: its normal picture follows too, or the button's next state
    // change (the finger leaving it) would put the picture it started with back
    private void LockSpriteSetting()
    {
        var name = mRuneItem is { bLockFlag: true } ? LockedSprite : UnlockedSprite;
        mRuneLockSprite.SpriteName = name;
        if (mRuneLockSprite.Object.GetComponent<QMButton>() is { } button)
        {
            button.NormalSprite = name;
        }
    }

    /// <summary>Locks or unlocks the rune.</summary>
    public void ClickLock()
    {
        if (mRuneItem is not { } rune)
        {
            return;
        }
        // a fitted rune's lock is kept with its weapon
        Dm.WeaponChanging(rune.bUseFlag ? Dm.GetInventoryItem(rune.nUseItemIndex) : null);
        Dm.Runes.ToggleLock(rune);
        LockSpriteSetting();
    }

    /// <summary>Starts a mix with this rune; this popup stays beneath and the mix closes it.</summary>
    public void ClickMix()
    {
        if (mRuneItem is not { } rune)
        {
            return;
        }
        if (rune.bLockFlag)
        {
            PopupManager.Toast("RuneLockMentText");
        }
        else if (rune.nRuneReinforce <= DataManager.RuneMixMaxLevel)
        {
            PopupManager.instance.CreatePopup<RuneCombinationPopup>(PopupType.RuneCombinationPopup)?.Setting(rune.nUniqueIndex);
        }
        else
        {
            PopupManager.Toast("RuneMaxLevelText");
        }
    }

    /// <summary>Asks whether to sell the rune for the gold of its row.</summary>
    public void ClickSell()
    {
        if (mRuneItem is not { } rune)
        {
            return;
        }
        if (rune.bLockFlag)
        {
            PopupManager.Toast("RuneLockMentText");
            return;
        }
        PopupManager.instance.CreatePopup<SelectPopup>(PopupType.SelectPopup)?.Setting(
            TextManager.GetText("RuneSellTitleText"),
            TextManager.Format("RuneSellCommentText", RuneName(rune), Common.Format(Common.numberFormat, mRuneInfoData.nSellCost)),
            false, SellCallback, null, true);
    }

    /// <summary>The yes of the sale: the rune sold (a rune no longer owned is not paid for), the rune lists redrawn.</summary>
    public void SellCallback()
    {
        var pm = PopupManager.instance;
        pm.CloseSelectPopup(PopupType.SelectPopup);
        if (mRuneItem is { } rune)
        {
            Dm.Runes.Sell(rune);
        }
        pm.GetPopup<RuneUsePopup>(PopupType.RuneUsePopup)?.Refresh();
        DeleteMethod();
    }

    /// <summary>Fitting, offered only in the rune use flow.</summary>
    public void ClickUse()
    {
        if (!RuneUsePossibleFlag || mRuneItem is not { } rune)
        {
            return;
        }
        PopupManager.instance.CreatePopup<RuneEquipPopup>(PopupType.RuneEquipPopup)?.Setting(rune.nUniqueIndex);
    }
}
