using QMData;
using QMDefine;
using QMPopup;
using QMStruct;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Town;

/// <summary>
/// One village ability in a building's popup: its title, description, level, value and the
/// rebirth points its next level costs, with the button that buys it.
/// </summary>
public sealed class TownNormalCell : Component
{
    public QMLabel? TitleLabel;
    public QMLabel? LevelLabel;
    public QMLabel? CommentLabel;
    public QMLabel? AbilityLabel;
    public QMLabel? CostLabel;
    public QMLabel? BuyButtonLabel;
    public Sprite? BuyButtonSprite;
    public QMButton? BuyButton;
    public VillageAbilityInfoData mVAID;
    public VillageAbilityInfo? mAbilityInfo;
    public VillageInfoData mVillageData;

    private static DataManager DM => DataManager.instance;

    /// <summary>Shows an ability; at level 0 without a level.</summary>
    public void Setting(VillageAbilityInfoData VAID)
    {
        var dm = DM;
        mVAID = VAID;
        mAbilityInfo = dm.vVillageAbilityDataList.TryGetValue(VAID.mVillageAbilityType, out var a) ? a : null;
        if (dm.mVillageData?.mData.TryGetValue(VAID.mBuildingType, out var building) == true)
        {
            mVillageData = building;
        }
        TitleLabel?.ForceText(TextManager.GetText(VAID.mTitle));
        CommentLabel?.ForceText(TextManager.GetText(VAID.mComment));
        Draw();
        LevelLabel?.Object.SetActive((mAbilityInfo?.mLevel ?? 0) > 0);
    }

    /// <summary>Draws level, value, cost and button again (the building's badge follows the building).</summary>
    public void Refresh()
    {
        Draw();
        LevelLabel?.Object.SetActive(true);
    }

    private void Draw()
    {
        var level = mAbilityInfo?.mLevel ?? 0;
        LevelLabel?.ForceText(Common.Format("Lv.{0}", level));
        AbilityLabel?.ForceText(Common.Format(TextManager.GetText(mVAID.mAbilityComment), mAbilityInfo?.mValue ?? 0));
        CostLabel?.ForceText(Common.Format(Common.numberFormat, mAbilityInfo?.mCost ?? 0));
        BuyButtonLabel?.ForceText(ButtonText(level));
    }

    private string ButtonText(int level)
    {
        if (level == mVAID.mLevelLimit)
        {
            return TextManager.GetText("Common_MaxLevel");
        }
        if (DM.vVillageDataList.TryGetValue(mVAID.mBuildingType, out var b) && b.mLevel < level)
        {
            return Common.Format(TextManager.GetText("BuildingLevelLessText"), TextManager.GetText(mVillageData.mTitle));
        }
        return TextManager.GetText("Common_Buy");
    }

    /// <summary>
    /// Buys the next level with rebirth points (free for the town tutorial's one guided buy):
    /// refused with a toast at the limit, above the building's level, or short of points.
    /// </summary>
    public void ClickBuy()
    {
        var dm = DM;
        var type = mVAID.mVillageAbilityType;
        if (!dm.mTutorialTownCompleteFlag
            && (dm.vVillageAbilityDataList.TryGetValue(VillageAbilityType.Star1WeaponAttUp, out var star1) ? star1.mLevel : 0) <= 1)
        {
            dm.BuildingAbilityLevelUp(type);
            Refresh();
            TutorialManager.instance.endTutorial();
            return;
        }
        // a monster that fell in the frame before is paid first, as it fell: its payment a frame
        // later would take the new level's gold or experience
        dm.SettleKills();
        if (DataManager.RefusalText(dm.Village.TryBuyAbility(mVAID)) is { } refusal)
        {
            PopupManager.instance.CreateToast(TextManager.GetText(refusal), false);
            return;
        }
        var building = mVAID.mBuildingType;
        dm.AddGuideCount(DataManager.GuideUpgradeMission(building), dm.GetBuildingAbilityUpgradeCount(building));
        Refresh();
    }
}
