using QMData;
using QMDefine;
using QMPopup;
using QMStruct;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Equipment;

/// <summary>
/// Fitting one rune into the weapon of the rune use popup: the weapon's name, the rune and its
/// ability, and the gold it costs (its row's use cost). A rune the weapon held returns to the
/// inventory. The fitting is saved with the next save of the game.
/// </summary>
[ScenePopup(PopupType.RuneEquipPopup)]
public sealed partial class RuneEquipPopup : RunePopup
{
    public UniversalObject? mUO;
    public RuneItem? mRuneItem;
    public RuneInfoData mRuneInfoData;
    public QMLabel mTitleLabel = null!;
    public QMLabel mRuneAbilityLabel = null!;
    public Sprite mRuneSprite = null!;
    public Widget mSpriteRect = null!;
    public QMLabel mGoldLabel = null!;

    protected override bool HasCloseHandler => false;

    /// <summary>Prepares fitting the rune of that unique index into the weapon the rune use popup shows.</summary>
    public void Setting(int RuneIndex)
    {
        mUO = Dm.GetInventoryItem(Dm.mRuneSelectWeaponIndex);
        mRuneItem = Dm.GetRuneInventoryItem(RuneIndex);
        mRuneInfoData = default;
        if (mRuneItem is { } rune)
        {
            Dm.TryGetRuneRow(rune.eRuneType, rune.nRuneReinforce, out mRuneInfoData);
        }
        mTitleLabel.ForceText(TextManager.Format("RuneEquipTitleText", mUO is { } uo ? TextManager.GetText(uo.UniversalName ?? "") : ""));
        SpriteSetting();
        RuneAbilityTextSetting();
        mGoldLabel.ForceText(Common.Format(Common.numberFormat, mRuneInfoData.nUseCost));
    }

    /// <summary>The rune's picture, fitted to its frame.</summary>
    public void SpriteSetting()
    {
        mRuneSprite.Object.SetActive(mRuneItem is not null);
        if (mRuneItem is { } rune)
        {
            RuneSpriteFit.Fit(Dm, rune, mSpriteRect, mRuneSprite, RuneSpriteFit.Slot);
        }
    }

    public void RuneAbilityTextSetting() => WriteAbility(mRuneAbilityLabel, mRuneItem);

    /// <summary>Pays the use cost and fits the rune; short of gold, the toast and nothing changes.</summary>
    public void ClickEquip()
    {
        if (mRuneItem is not { } rune || mUO is null)
        {
            ClosePopup();
            return;
        }
        if (!Dm.Runes.TryPayFit(rune))
        {
            PopupManager.Toast("Common_GoldLack");
            return;
        }
        Dm.RuneEquip(rune.nUniqueIndex);
        var pm = PopupManager.instance;
        pm.CloseSelectPopup(PopupType.RuneInfoPopup);
        if (pm.GetPopup<RuneUsePopup>(PopupType.RuneUsePopup) is { } use)
        {
            use.Setting(use.mObjectIndex);
        }
        ClosePopup();
    }
}
