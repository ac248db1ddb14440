using QMDefine;
using QMPopup;
using QMSound;
using QMTextLanguage;

namespace Vornish.Game.Data;

/// <summary>What the guide's weapon rewards need of the gamble result popup: the weapon of a gamble shown in its box.</summary>
public interface IGambleResultPopup
{
    void Setting(ItemGambleType type, int UniqueIndex);
}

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
        if (Missions.CurrentGuide is not { } mission)
        {
            pm.CreateToast(TextManager.GetText("GuideMissionAllCompleteText"), false);
            return;
        }
        SoundManager.instance.SoundPlay(eSound.AchievementGet, 1f);
        if (!Missions.GuideComplete)
        {
            pm.CreateToast(TextManager.GetText("Common_ConditionLack"), false);
            return;
        }
        if (!GrantGuideReward(mission.eRewardType, mission.nRewardValue))
        {
            return;
        }
        Missions.AdvanceGuide();
    }

    // false when the reward could not be given (a full inventory): the claim stops there
    private bool GrantGuideReward(RewardType reward, int v)
    {
        if (Missions.GrantGuideGoods(reward, v))
        {
            var toast = reward switch
            {
                RewardType.Gold => "GuideMissionRewardGoldText",
                RewardType.Cash => "GuideMissionRewardCashText",
                _ => null,
            };
            if (toast is not null)
            {
                PopupManager.instance.CreateToast(TextManager.Format(toast, Common.Format(Common.numberFormat, v)), false);
            }
            return true;
        }
        switch (reward)
        {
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
        if (OpenGambleResult() is { } popup)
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

    // the gamble result popup, when one is registered and it is what the guide sets up
    private static IGambleResultPopup? OpenGambleResult()
    {
        if (!PopupManager.IsRegistered(PopupType.GamblePopup))
        {
            return null;
        }
        var pm = PopupManager.instance;
        if (pm.GetValue<PopupBase>(PopupType.GamblePopup) is { } registered && registered is not IGambleResultPopup)
        {
            return null;
        }
        return pm.CreatePopup<PopupBase>(PopupType.GamblePopup) as IGambleResultPopup;
    }

    /// <summary>
    /// Claims the next tier of an achievement once its counter has reached it: magic stones or
    /// gold, one more tier claimed, and the guide's achievement mission counts it. The badge (it
    /// listens) then shows whether any tier is still to claim.
    /// </summary>
    public void GetAchievementReward(AchievementType type) => Missions.ClaimAchievement(type);
}
