using QMDefine;
using QMStruct;

namespace Vornish.Game.Data;

/// <summary>Guide and daily missions, achievements and attendance.</summary>
public partial class DataManager
{
    public int sGuideMissionOrder;
    public int sGuideMissionNowValue;
    public Dictionary<AchievementType, AchievementInfo> vAchievementList = [];
    public int GetAchievementCount;
    public List<DailyMissionInfo>? vDailyMissionInfoList;
    public int mDailyMissionClearCount;
    public int mDailyMissionTotalClearCount;
    public DateTime mDailyMissionDate;
    public bool mDialyMissionTotalGetRewardFlag;
    public bool DailyMissionRefreshFlag;
    public bool mJuniorRewardCompleteFlag;
    public int mJuniorRewardGetCount;
    public DateTime mJuniorRewardLastGotDate;
    public int mAttend7RewardGetCount;
    public DateTime mAttend7RewardLastGotDate;
    public int mAttend28RewardGetCount;
    public DateTime mAttend28RewardLastGotDate;
    public bool mTodayRewardFlag;
    public bool mCouponPopupTodayRewardUseFlag;
    public RewardType mBonusRewardType;

    /// <summary>The sixteen daily missions: kind, goal, reward, amount, title key, comment key.</summary>
    private static readonly (int index, DailyMissionType type, int goal, RewardType reward, int amount, string title, string comment)[] DailyMissions =
    [
        (0, DailyMissionType.Attend, 1, RewardType.Cash, 20, "DailyMissionTitle1Text", "RewardCashText"),
        (1, DailyMissionType.MonsterKill, 200, RewardType.Gold, 50000, "DailyMissionTitle2Text", "RewardGoldText"),
        (2, DailyMissionType.BossMonsterKill, 30, RewardType.Gold, 50000, "DailyMissionTitle3Text", "RewardGoldText"),
        (3, DailyMissionType.Reinfroce, 10, RewardType.NormalGambleTicket, 5, "DailyMissionTitle4Text", "RewardNormalTicketText"),
        (4, DailyMissionType.Sell, 30, RewardType.Gold, 50000, "DailyMissionTitle5Text", "RewardGoldText"),
        (5, DailyMissionType.Disassamble, 20, RewardType.AttributeAll, 200, "DailyMissionTitle6Text", "RewardAttributeAllText"),
        (6, DailyMissionType.Rebirth, 2, RewardType.Gold, 50000, "DailyMissionTitle7Text", "RewardGoldText"),
        (7, DailyMissionType.SpecialDungeon, 5, RewardType.AttributeAll, 300, "DailyMissionTitle8Text", "RewardAttributeAllText"),
        (8, DailyMissionType.Mix, 1, RewardType.Cash, 30, "DailyMissionTitle9Text", "RewardCashText"),
        (9, DailyMissionType.NormalDungeon, 500, RewardType.Gold, 100000, "DailyMissionTitle10Text", "RewardGoldText"),
        (10, DailyMissionType.NormalDungeon, 1000, RewardType.Gold, 200000, "DailyMissionTitle10Text", "RewardGoldText"),
        (11, DailyMissionType.NormalDungeon, 1500, RewardType.Gold, 300000, "DailyMissionTitle10Text", "RewardGoldText"),
        (12, DailyMissionType.NormalDungeon, 2000, RewardType.Gold, 400000, "DailyMissionTitle10Text", "RewardGoldText"),
        (13, DailyMissionType.NormalDungeon, 2500, RewardType.Gold, 500000, "DailyMissionTitle10Text", "RewardGoldText"),
        (14, DailyMissionType.NormalDungeon, 3000, RewardType.Gold, 600000, "DailyMissionTitle10Text", "RewardGoldText"),
        // the last one repeats the index of the mix mission; rows are addressed by position
        (8, DailyMissionType.MissionCount, 10, RewardType.Cash, 30, "DailyMissionTitle11Text", "RewardCashText"),
    ];

    /// <summary>Starts a new day of daily missions: the fixed sixteen, none done or claimed.</summary>
    public void DailyMissionInit()
    {
        if (mDialyMissionTotalGetRewardFlag)
        {
            mDialyMissionTotalGetRewardFlag = false;
            mDailyMissionTotalClearCount = 0;
        }
        mDailyMissionStageUpFlag = false;
        vDailyMissionInfoList ??= [];
        vDailyMissionInfoList.Clear();
        foreach (var m in DailyMissions)
        {
            vDailyMissionInfoList.Add(new DailyMissionInfo
            {
                nIndex = m.index,
                eMissionType = m.type,
                nConditionCount = m.goal,
                eRewardType = m.reward,
                nRewardCount = m.amount,
                strTitleCode = m.title,
                strCommentCode = m.comment,
                nCompleteCount = 0,
                bGetFlag = false,
            });
        }
    }

    /// <summary>Adds progress to every daily mission of that kind.</summary>
    public void addDailyMission(DailyMissionType dType, int count)
    {
        if (vDailyMissionInfoList is null)
        {
            return;
        }
        foreach (var m in vDailyMissionInfoList)
        {
            if (m.eMissionType == dType)
            {
                m.nCompleteCount += count;
                DailyMissionRefreshFlag = true;
            }
        }
    }

    /// <summary>Stand-in until the guide missions land: advances the current guide mission.</summary>
    public void AddGuideCount(GuideMissionType type, int count)
    {
    }

    /// <summary>Stand-in until the guide missions land: re-synchronises the guide panel.</summary>
    public void GuideMissionRefresh()
    {
    }

    /// <summary>Stand-in until the guide missions land: claims the current guide mission's reward.</summary>
    public void GetGuideReward()
    {
    }

    /// <summary>
    /// Adds to an achievement counter. The badge and the report to the game services belong to the
    /// achievement screens.
    /// </summary>
    public void AddAchievementCount(AchievementType type, int point)
    {
        if (vAchievementList.TryGetValue(type, out var a))
        {
            a.nNowCompleteCount += point;
        }
    }

    /// <summary>Stand-in until the achievements land: whether a reward can be claimed.</summary>
    public bool GetPossibleAchievReward() => false;
}
