using QMDefine;
using QMPopup;
using QMSound;
using QMTextLanguage;

namespace Vornish.Game.Data;

/// <summary>The claims of the guide missions and of the achievement tiers.</summary>
public partial class DataManager
{
    /// <summary>
    /// Claims the current guide mission once it is complete: its reward, then the next mission of
    /// the chain (which picks up what the state already shows toward it). A weapon reward with a
    /// full inventory stops before anything changes, and the mission stays claimable.
    /// </summary>
    public void GetGuideReward()
    {
        var pm = PopupManager.instance;
        if (CurrentGuideMission is not { } mission)
        {
            pm.CreateToast(TextManager.GetText("GuideMissionAllCompleteText"), false);
            return;
        }
        SoundManager.instance.SoundPlay(eSound.AchievementGet, 1f);
        if (sGuideMissionNowValue < mission.nRewardCondition)
        {
            pm.CreateToast(TextManager.GetText("Common_ConditionLack"), false);
            return;
        }
        if (!GrantGuideReward(mission.eRewardType, mission.nRewardValue))
        {
            return;
        }
        sGuideMissionOrder += 1;
        sGuideMissionNowValue = 0;
        GM?.GuideNewSprite?.SetActive(false);
        GuideMissionRefresh();
    }

    // false when the reward could not be given (a full inventory): the claim stops there
    private bool GrantGuideReward(RewardType reward, int v)
    {
        var pm = PopupManager.instance;
        switch (reward)
        {
            case RewardType.Gold:
                addGold(v);
                pm.CreateToast(TextManager.Format("GuideMissionRewardGoldText", Common.Format(Common.numberFormat, v)), false);
                return true;
            case RewardType.Cash:
                addCash(v);
                pm.CreateToast(TextManager.Format("GuideMissionRewardCashText", Common.Format(Common.numberFormat, v)), false);
                return true;
            case >= RewardType.FireAttributeStone and <= RewardType.NeutralAttributeStone:
                addAttributeGoods(AttributeGoodsType.Stone, (AttributeType)(reward - RewardType.FireAttributeStone), v);
                return true;
            case RewardType.NormalGambleTicket:
                return !isInventoryFullAndAdvice(0) && ShowGuideGamble(ItemGambleType.Normal, 0);
            case >= RewardType.Define1Ticket and <= RewardType.Define4Ticket:
                return !isInventoryFullAndAdvice(0) && ShowGuideGamble(ItemGambleType.Define1 + (reward - RewardType.Define1Ticket), 0);
            case RewardType.Define5Ticket or RewardType.Define6Ticket:
            {
                if (isInventoryFullAndAdvice(0))
                {
                    return false;
                }
                var index = BuyItemSelectGrade(reward == RewardType.Define5Ticket ? Grade.Star5 : Grade.Star6);
                if (index < 0)
                {
                    return false;
                }
                ShowGuideGamble(reward == RewardType.Define5Ticket ? ItemGambleType.Define5 : ItemGambleType.Define6, index);
                return true;
            }
            case RewardType.BestGambleTicket:
            {
                // made and listed as the shop's free best gamble makes its weapon, then shown
                if (isInventoryFullAndAdvice(0) || BuyNetworkItem(ItemGambleType.Best, Grade.Star1) is not { } uo)
                {
                    return false;
                }
                ShowGuideGamble(ItemGambleType.Best, AddGambleItem(uo));
                return true;
            }
            default:
                return true;
        }
    }

    /// <summary>
    /// Shows a guide reward's weapon in the gamble result popup; for index 0 the popup rolls the
    /// weapon itself. When the popup cannot open (popups refused), the weapon it would roll is
    /// made here, so the reward is never lost. False when no weapon could be made.
    /// </summary>
    private bool ShowGuideGamble(ItemGambleType type, int index)
    {
        if (PopupManager.Open<QMStore.ArtifactGamblePopup>(PopupType.GamblePopup) is { } popup)
        {
            popup.Setting(type, index);
            return true;
        }
        if (index != 0)
        {
            return true;
        }
        var made = type == ItemGambleType.Normal
            ? BuyItem(ItemGambleType.Normal, Grade.Star1)
            : BuyItemSelectGrade(Grade.Star1 + (type - ItemGambleType.Define1));
        if (made < 0)
        {
            return false;
        }
        GM?.InventoryRefresh();
        return true;
    }

    /// <summary>
    /// Claims the next tier of an achievement once its counter has reached it: magic stones or
    /// gold, one more tier claimed, and the guide's achievement mission counts it. The badge then
    /// shows whether any tier is still to claim. The counter goes on growing.
    /// </summary>
    public void GetAchievementReward(AchievementType type)
    {
        if (vAchievementList.TryGetValue(type, out var a) && AchievementReachable(type, a)
            && mAchievementData!.mData[type][a.nOrder] is var tier)
        {
            switch (tier.eRewardType)
            {
                case RewardType.Cash:
                    addCash(tier.nRewardValue);
                    break;
                case RewardType.Gold:
                    addGold(tier.nRewardValue);
                    break;
            }
            a.nOrder += 1;
            GetAchievementCount += 1;
            AddGuideCount(GuideMissionType.AchievementGet, GetAchievementCount);
        }
        GM?.AchievementNewSprite?.SetActive(GetPossibleAchievReward());
    }
}
