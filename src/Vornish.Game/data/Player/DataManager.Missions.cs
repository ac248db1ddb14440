using QMDefine;
using QMModel;
using QMStruct;
using Vornish.Game.Features.Missions;

namespace Vornish.Game.Data;

/// <summary>
/// The guide and daily missions and the achievements as the player state names them. Their state
/// and rules live in <see cref="Vornish.Game.Features.Missions.Missions"/>; each member here passes to it. What goes to
/// the game services after a count is sent from here.
/// </summary>
public partial class DataManager
{
    private Features.Missions.Missions? _missions;

    /// <summary>The missions: the guide chain, the achievements, the daily missions and the challenge steps.</summary>
    public Features.Missions.Missions Missions => _missions ??= new(MarkSaveDue, SaveDataFile, Wallet, new MissionSources
    {
        Guide = () => mGuideMissionData,
        Achievements = () => mAchievementData,
        PlatformAchievements = () => mGPAchivementData,
        BuildingLevel = b => vVillageDataList.TryGetValue(b, out var v) ? v.mLevel : 0,
        BuildingUpgrades = GetBuildingAbilityUpgradeCount,
        BestFloor = d => vDungeonDataList.TryGetValue(d, out var data) ? data.sDungeonBestLevel : null,
    });

    public int sGuideMissionOrder { get => Missions.GuideOrder.Value; set => Missions.GuideOrder.Value = value; }
    public int sGuideMissionNowValue { get => Missions.GuideProgress.Value; set => Missions.GuideProgress.Value = value; }
    public Dictionary<AchievementType, AchievementInfo> vAchievementList { get => Missions.Achievements.Value; set => Missions.Achievements.Value = value; }
    public int GetAchievementCount { get => Missions.AchievementsClaimed.Value; set => Missions.AchievementsClaimed.Value = value; }
    public List<DailyMissionInfo>? vDailyMissionInfoList { get => Missions.DailyMissions.Value; set => Missions.DailyMissions.Value = value; }
    public int mDailyMissionClearCount { get => Missions.DailyClearCount.Value; set => Missions.DailyClearCount.Value = value; }
    public int mDailyMissionTotalClearCount { get => Missions.DailyTotalClearCount.Value; set => Missions.DailyTotalClearCount.Value = value; }
    public DateTime mDailyMissionDate { get => Missions.DailyDate.Value; set => Missions.DailyDate.Value = value; }
    public bool mDialyMissionTotalGetRewardFlag { get => Missions.DailyTotalRewardTaken.Value; set => Missions.DailyTotalRewardTaken.Value = value; }

    /// <summary>Set while every floor reached in the first dungeon counts for the daily floor mission.</summary>
    public bool mDailyMissionStageUpFlag { get => Missions.DailyStageUp.Value; set => Missions.DailyStageUp.Value = value; }

    public bool DailyMissionRefreshFlag { get => Missions.DailyRefresh; set => Missions.DailyRefresh = value; }
    public RewardType mBonusRewardType;

    /// <summary>How many daily missions a day has.</summary>
    public static int DailyMissionCount => Vornish.Game.Features.Missions.Missions.DailyCount;

    /// <summary>Starts a new day of daily missions: the fixed sixteen, none done or claimed.</summary>
    public void DailyMissionInit() => Missions.DailyInit();

    // ---- daily missions --------------------------------------------------------------------------

    /// <summary>Counts daily-mission progress (the daily popup listens and redraws).</summary>
    public void addDailyMission(DailyMissionType dType, int count) => Missions.AddDaily(dType, count);

    /// <summary>The midnight at which the daily missions start again: the one after their last rebuild.</summary>
    public DateTime DailyMissionNextDay => Missions.DailyNextDay;

    /// <summary>A new day of daily missions from <paramref name="now"/>: the fixed list again, and today's attendance counted.</summary>
    public void DailyMissionRebuild(DateTime now) => Missions.DailyRebuild(now);

    /// <summary>Rebuilds the daily missions once the midnight after their last rebuild has come; true when it did.</summary>
    public bool DailyMissionResetIfDue(DateTime now) => Missions.DailyResetIfDue(now);

    /// <summary>
    /// Claims the daily mission at a position once it is complete and not yet claimed (saved at
    /// once). The reward granted, or null when nothing was.
    /// </summary>
    public DailyReward? GetDailyMissionReward(int position) => Missions.ClaimDaily(position);

    /// <summary>The special reward for claiming the last daily mission on five days: one five-star define ticket, once.</summary>
    public bool GetDailyMissionLastReward() => Missions.ClaimDailyLast();

    // ---- guide missions ---------------------------------------------------------------------------

    /// <summary>The current guide mission, or none once the chain is finished (or its table is not loaded).</summary>
    public QMData.GuideData? CurrentGuideMission => Missions.CurrentGuide;

    /// <summary>Advances the current guide mission when it is of that kind (the guide panel listens).</summary>
    public void AddGuideCount(GuideMissionType type, int count) => Missions.AddGuideCount(type, count);

    /// <summary>Re-synchronises the current guide mission with what the state already shows; the guide panel listens and redraws.</summary>
    public void GuideMissionRefresh() => Missions.ResyncGuide();

    /// <summary>The buildings of the guide's upgrade and level kinds, in the kinds' order.</summary>
    private static BuildingType GuideBuilding(int order) => Vornish.Game.Features.Missions.Missions.GuideBuilding(order);

    // ---- achievements ---------------------------------------------------------------------------

    /// <summary>
    /// Adds to an achievement counter (the badge listens). The monster kills, weapons gained and
    /// rebirths also go to the game services: every tenth count to their leaderboard, and the
    /// first platform achievement the counter reaches is unlocked.
    /// </summary>
    public void AddAchievementCount(AchievementType type, int point)
    {
        var post = Missions.AddAchievementCount(type, point);
        if (post.LeaderBoard < 0 && post.PlatformId.Length == 0)
        {
            return;
        }
        var services = WorldServices.Get<IOutsideServices>();
        if (post.LeaderBoard >= 0 && post.LeaderBoard < Common.LeaderBoardKeyword.Length)
        {
            services.PostLeaderboardScore(Common.LeaderBoardKeyword[post.LeaderBoard], post.Score);
        }
        if (post.PlatformId.Length > 0)
        {
            services.UnlockAchievement(post.PlatformId);
        }
    }

    /// <summary>Raises an achievement counter to a high-water mark (never lowers it), then the badge rule.</summary>
    public void AddAchievementCountDirect(AchievementType type, int point) => Missions.AddAchievementCountDirect(type, point);

    /// <summary>Whether any achievement tier can be claimed.</summary>
    public bool GetPossibleAchievReward() => Missions.AnyAchievementClaimable();

    /// <summary>The sum of all achievement counters (no caller uses it).</summary>
    public int AchievementTotalCompleteCount() => Missions.AchievementTotal();
}
