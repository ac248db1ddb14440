using QMDefine;
using QMSound;
using QMTextLanguage;
using Vornish.Game.Features.Missions;

namespace QMPopup;

/// <summary>The guide missions' claims.</summary>
public static partial class OutcomePresenter
{
    /// <summary>
    /// A guide claim: a finished chain and a goal not reached say so; a claim with a mission
    /// sounds, and gold and magic stones tell their amount (a weapon shows in the gamble result).
    /// </summary>
    public static void Show(GuideClaim claim)
    {
        if (claim.Kind == GuideClaimKind.AllComplete)
        {
            Toast(TextManager.GetText("GuideMissionAllCompleteText"));
            return;
        }
        SoundManager.instance.SoundPlay(eSound.AchievementGet, 1f);
        if (claim.Kind == GuideClaimKind.NotComplete)
        {
            Toast(TextManager.GetText("Common_ConditionLack"));
            return;
        }
        var key = claim.Kind != GuideClaimKind.Granted ? null : claim.Reward switch
        {
            RewardType.Gold => "GuideMissionRewardGoldText",
            RewardType.Cash => "GuideMissionRewardCashText",
            _ => null,
        };
        if (key is not null)
        {
            Toast(TextManager.Format(key, Common.Format(Common.numberFormat, claim.Value)));
        }
    }

    /// <summary>
    /// Shows a guide reward's weapon in the gamble result popup (for index 0 the popup rolls it);
    /// false when that popup cannot open (popups refused, or another popup registered in its place).
    /// </summary>
    public static bool ShowGambleResult(ItemGambleType type, int index)
    {
        if (!PopupManager.IsRegistered(PopupType.GamblePopup))
        {
            return false;
        }
        var pm = Popups;
        if (pm.GetValue<PopupBase>(PopupType.GamblePopup) is { } registered && registered is not IGambleResultPopup)
        {
            return false;
        }
        if (pm.CreatePopup<PopupBase>(PopupType.GamblePopup) is not IGambleResultPopup popup)
        {
            return false;
        }
        popup.Setting(type, index);
        return true;
    }

    /// <summary>A challenge package's steps paid for a dungeon: its name (a text key), the best floor that reached them, the magic stones.</summary>
    public static void Show(ChallengePay pay, string dungeonNameKey) =>
        Text(TextManager.Format("PackageConditionRewardText", TextManager.GetText(dungeonNameKey), pay.BestFloor, pay.MagicStones));
}
