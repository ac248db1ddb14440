using QMDefine;
using QMPopup;
using Vornish.Game.Features.Missions;

namespace Vornish.Game.Data;

/// <summary>The claims of the guide missions and of the achievement tiers.</summary>
public partial class DataManager
{
    /// <summary>
    /// Claims the current guide mission once it is complete (see <see cref="Features.Missions.Missions.ClaimGuide"/>):
    /// its reward, then the next mission of the chain. A weapon reward is made here and shown in the
    /// gamble result; with a full inventory it stops before anything changes (the inventory says
    /// so), and the mission stays claimable. What came of it, for the player to be told.
    /// </summary>
    public GuideClaim GetGuideReward()
    {
        var claim = Missions.ClaimGuide();
        if (claim.Kind == GuideClaimKind.WeaponToMake && GrantGuideWeapon(claim.Reward))
        {
            Missions.AdvanceGuide();
        }
        return claim;
    }

    // false when the weapon could not be given (a full inventory, nothing to make): the claim stops there
    private bool GrantGuideWeapon(RewardType reward)
    {
        if (isInventoryFullAndAdvice(0) || Weapons.MakeGuideWeapon(reward) is not { } made)
        {
            return false;
        }
        if (OutcomePresenter.ShowGambleResult(made.Type, made.Index) || made.Index != 0)
        {
            return true;
        }
        // the popup cannot open (popups refused): the weapon it would roll is made here, so the
        // reward is never lost
        // listed, the inventory redraws (it listens)
        return Weapons.RollGuideWeapon(made.Type) >= 0;
    }

    /// <summary>
    /// Claims the next tier of an achievement once its counter has reached it: magic stones or
    /// gold, one more tier claimed, and the guide's achievement mission counts it. The badge (it
    /// listens) then shows whether any tier is still to claim.
    /// </summary>
    public void GetAchievementReward(AchievementType type) => Missions.ClaimAchievement(type);
}
