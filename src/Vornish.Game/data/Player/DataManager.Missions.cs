using QMData;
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

    /// <summary>How many daily missions a day has.</summary>
    public static int DailyMissionCount => DailyMissions.Length;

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

    // ---- daily missions --------------------------------------------------------------------------

    /// <summary>
    /// Counts daily-mission progress: the floor missions take the floor reached as it is, every
    /// other mission of the kind adds the count. Progress is not capped and claimed missions go on
    /// counting; the daily popup redraws at its next frame.
    /// </summary>
    public void addDailyMission(DailyMissionType dType, int count)
    {
        if (vDailyMissionInfoList is not null)
        {
            foreach (var m in vDailyMissionInfoList)
            {
                if (dType == DailyMissionType.NormalDungeon && m.eMissionType == DailyMissionType.NormalDungeon)
                {
                    m.nCompleteCount = count;
                }
                else if (m.eMissionType == dType)
                {
                    m.nCompleteCount += count;
                }
            }
        }
        DailyMissionRefreshFlag = true;
    }

    /// <summary>The midnight at which the daily missions start again: the one after their last rebuild.</summary>
    public DateTime DailyMissionNextDay => TimeText.NextMidnight(mDailyMissionDate);

    /// <summary>A new day of daily missions from <paramref name="now"/>: the fixed list again, and today's attendance counted.</summary>
    public void DailyMissionRebuild(DateTime now)
    {
        mDailyMissionDate = now;
        DailyMissionInit();
        addDailyMission(DailyMissionType.Attend, 1);
    }

    /// <summary>Rebuilds the daily missions once the midnight after their last rebuild has come; true when it did.</summary>
    public bool DailyMissionResetIfDue(DateTime now)
    {
        if (!TimeText.IsPastNextMidnight(mDailyMissionDate, now))
        {
            return false;
        }
        DailyMissionRebuild(now);
        return true;
    }

    /// <summary>
    /// Claims the daily mission at a position once it is complete and not yet claimed: its reward,
    /// one more claim counted, saved. The last mission (claims of the day) also counts toward the
    /// special reward. Returns the toast to show, or null when nothing was granted.
    /// </summary>
    public string? GetDailyMissionReward(int position)
    {
        if (vDailyMissionInfoList is not { } list || position < 0 || position >= list.Count)
        {
            return null;
        }
        var m = list[position];
        if (m.bGetFlag || m.nCompleteCount < m.nConditionCount)
        {
            return null;
        }
        if (position == DailyMissions.Length - 1)
        {
            mDailyMissionTotalClearCount += 1;
        }
        var n = m.nRewardCount;
        string? key = null;
        switch (m.eRewardType)
        {
            case RewardType.Gold:
                addGold(n);
                key = "RewardGoldText";
                break;
            case RewardType.Cash:
                addCash(n);
                key = "RewardCashText";
                break;
            case RewardType.NormalGambleTicket:
                sGambleNormal += n;
                key = "RewardNormalTicketText";
                break;
            case RewardType.BestGambleTicket:
                sGambleBest += n;
                key = "RewardBestTicketText";
                break;
            case RewardType.AttributeAll:
                for (var e = AttributeType.Fire; e < AttributeType.Max; e++)
                {
                    addAttributeGoods(AttributeGoodsType.Stone, e, n);
                }
                key = "RewardAttributeAllText";
                break;
        }
        m.bGetFlag = true;
        addDailyMission(DailyMissionType.MissionCount, 1);
        SaveDataFile();
        return key is null ? "" : QMTextLanguage.TextManager.Format(key, n) + QMTextLanguage.TextManager.GetText("Common_Got");
    }

    /// <summary>
    /// The special reward for claiming the last daily mission on five days: one five-star define
    /// ticket, once; true when it was granted. The periodic save keeps it.
    /// </summary>
    public bool GetDailyMissionLastReward()
    {
        if (mDialyMissionTotalGetRewardFlag || mDailyMissionTotalClearCount < Common.DailyMissionLastValue)
        {
            return false;
        }
        mDialyMissionTotalGetRewardFlag = true;
        Wallet.AddDefineGambleTickets(4, Common.DailyMissionLastRewardValue);
        return true;
    }

    // ---- guide missions ---------------------------------------------------------------------------

    /// <summary>The current guide mission, or none once the chain is finished (or its table is not loaded).</summary>
    public GuideData? CurrentGuideMission =>
        mGuideMissionData is { } t && sGuideMissionOrder >= 0 && sGuideMissionOrder < t.GetCount() && t.mData.TryGetValue(sGuideMissionOrder, out var g)
            ? g
            : null;

    /// <summary>
    /// Advances the current guide mission when it is of that kind: a repair completes it, the
    /// upgrade kinds and the achievement count take the count as their progress, every other kind
    /// takes a count of 0 as one more step and any other count as the progress. Progress stays at
    /// most the goal; a complete mission lights its badge (panel collapsed) and its claim button.
    /// </summary>
    public void AddGuideCount(GuideMissionType type, int count)
    {
        if (CurrentGuideMission is not { } mission || mission.eMissionType != type)
        {
            return;
        }
        var goal = mission.nRewardCondition;
        int progress;
        if (type == GuideMissionType.ItemRepair)
        {
            progress = goal;
        }
        else if (type is >= GuideMissionType.HeroHouseUpgrade and <= GuideMissionType.LengedForgeUpgrade or GuideMissionType.AchievementGet)
        {
            progress = count;
        }
        else
        {
            progress = count == 0 ? sGuideMissionNowValue + 1 : count;
        }
        sGuideMissionNowValue = Math.Min(progress, goal);
        if (sGuideMissionNowValue >= goal)
        {
            GM?.GuideMissionComplete();
        }
        GM?.GuideTitleRefresh(sGuideMissionNowValue, goal);
    }

    /// <summary>
    /// Re-synchronises the current guide mission with what the state already shows (repairs,
    /// building levels and upgrades, the best floor, the achievements claimed) and redraws the
    /// guide panel; a finished chain hides it.
    /// </summary>
    public void GuideMissionRefresh()
    {
        if (CurrentGuideMission is not { } mission)
        {
            if (mGuideMissionData is not null)
            {
                GM?.GuideChainFinished();
            }
            return;
        }
        var kind = mission.eMissionType;
        switch (kind)
        {
            case GuideMissionType.ItemRepair:
                AddGuideCount(kind, 0);
                break;
            case >= GuideMissionType.HeroHouseLv and <= GuideMissionType.LengedForgeLv:
                AddGuideCount(kind, vVillageDataList.TryGetValue(GuideBuilding(kind - GuideMissionType.HeroHouseLv), out var v) ? v.mLevel + 1 : 1);
                break;
            case GuideMissionType.StageClear:
                AddGuideCount(kind, vDungeonDataList.TryGetValue(DungeonType.NormalDungeon1, out var d) ? d.sDungeonBestLevel : 0);
                break;
            case GuideMissionType.AchievementGet:
                AddGuideCount(kind, GetAchievementCount);
                break;
            case >= GuideMissionType.HeroHouseUpgrade and <= GuideMissionType.LengedForgeUpgrade:
                AddGuideCount(kind, GetBuildingAbilityUpgradeCount(GuideBuilding(kind - GuideMissionType.HeroHouseUpgrade)));
                break;
        }
        GM?.GuidePanelRefresh(mission, sGuideMissionNowValue);
    }

    /// <summary>The buildings of the guide's upgrade and level kinds, in the kinds' order.</summary>
    private static BuildingType GuideBuilding(int order) => order switch
    {
        0 => BuildingType.HeroHouse,
        1 => BuildingType.AttributeLab,
        2 => BuildingType.RebirthLab,
        3 => BuildingType.ForgeHouse,
        4 => BuildingType.SpiritHouse,
        5 => BuildingType.Market,
        _ => BuildingType.LegendLab,
    };


    // ---- achievements ---------------------------------------------------------------------------

    /// <summary>Whether the type's next tier is reached and not yet claimed.</summary>
    private bool AchievementReachable(AchievementType type, AchievementInfo a) =>
        mAchievementData is { } t && t.mData.TryGetValue(type, out var tiers)
        && a.nOrder >= 0 && a.nOrder < tiers.Count && a.nNowCompleteCount >= tiers[a.nOrder].nRewardCondition;

    /// <summary>
    /// Adds to an achievement counter and lights the achievement badge when a tier is reached. The
    /// monster kills, weapons gained and rebirths also go to the game services: every tenth count
    /// to their leaderboard, and the first platform achievement the counter reaches is unlocked.
    /// </summary>
    public void AddAchievementCount(AchievementType type, int point)
    {
        if (!vAchievementList.TryGetValue(type, out var a))
        {
            return;
        }
        a.nNowCompleteCount += point;
        LightAchievementBadge(type, a);
        var board = type switch
        {
            AchievementType.MonsterKill => 0,
            AchievementType.ItemGet => 1,
            AchievementType.Rebirth => 2,
            _ => -1,
        };
        if (board < 0)
        {
            return;
        }
        var social = QMSocial.SocialManager.instance;
        if (a.nNowCompleteCount % 10 == 0 && board < Common.LeaderBoardKeyword.Length)
        {
            social.SetLeaderBoardScore(Common.LeaderBoardKeyword[board], a.nNowCompleteCount);
        }
        var id = mGPAchivementData?.isCompleteAchiev(type, a.nNowCompleteCount) ?? "";
        if (id.Length > 0)
        {
            social.SetAchievement(id, SocialType.GooglePlay);
        }
    }

    /// <summary>Raises an achievement counter to a high-water mark (never lowers it), then the badge rule.</summary>
    public void AddAchievementCountDirect(AchievementType type, int point)
    {
        if (!vAchievementList.TryGetValue(type, out var a))
        {
            return;
        }
        if (point >= a.nNowCompleteCount)
        {
            a.nNowCompleteCount = point;
        }
        LightAchievementBadge(type, a);
    }

    private void LightAchievementBadge(AchievementType type, AchievementInfo a)
    {
        if (AchievementReachable(type, a))
        {
            GM?.AchievementNewSprite?.SetActive(true);
        }
    }

    /// <summary>Whether any achievement tier can be claimed.</summary>
    public bool GetPossibleAchievReward()
    {
        for (var t = 0; t < (int)AchievementType.Max; t++)
        {
            var type = (AchievementType)t;
            if (vAchievementList.TryGetValue(type, out var a) && AchievementReachable(type, a))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The sum of all achievement counters (no caller uses it).</summary>
    public int AchievementTotalCompleteCount()
    {
        var sum = 0;
        foreach (var a in vAchievementList.Values)
        {
            sum += a.nNowCompleteCount;
        }
        return sum;
    }
}
