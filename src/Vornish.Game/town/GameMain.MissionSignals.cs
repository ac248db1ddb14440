using Vornish.Engine;

namespace Vornish.Game.Town;

/// <summary>What the HUD shows of the missions and the attendance, followed while the game root is shown.</summary>
public partial class GameMain
{
    private readonly Listening _hudMissions = new();

    /// <summary>
    /// The guide panel follows the current mission and its progress, the achievement and beginner
    /// buttons their badges, and the day's reward button whether the server holds a reward.
    /// </summary>
    private void ListenToMissions()
    {
        var dm = DM ??= DataManager.instance;
        var missions = dm.Missions;
        _hudMissions.Stop();
        _hudMissions.To(missions.GuideOrder, _ => GuideMissionChanged(missions));
        _hudMissions.To(missions.GuideProgress, p => GuideProgressChanged(missions, p));
        _hudMissions.To(missions.AchievementBadge, on => AchievementNewSprite?.SetActive(on));
        _hudMissions.To(dm.Attendance.JuniorComplete, done =>
        {
            if (done)
            {
                JuniorAttendObject?.SetActive(false);
            }
        });
        _hudMissions.To(dm.Attendance.TodayReward, waiting => TodayRewardButtonObject?.SetActive(waiting));
    }

    // a new or re-synchronised mission: the whole panel; the end of the chain: the panel goes
    private void GuideMissionChanged(Missions.Missions missions)
    {
        if (missions.CurrentGuide is { } mission)
        {
            GuidePanelRefresh(mission, missions.GuideProgress.Value);
        }
        else if (missions.HasGuideChain)
        {
            GuideNewSprite?.SetActive(false);
            GuideChainFinished();
        }
    }

    // a count: the title's numbers, and the badge and the bright button once the goal is reached
    private void GuideProgressChanged(Missions.Missions missions, int progress)
    {
        if (missions.CurrentGuide is not { } mission)
        {
            return;
        }
        var goal = mission.nRewardCondition;
        if (progress >= goal)
        {
            GuideMissionComplete();
        }
        GuideTitleRefresh(progress, goal);
    }
}
