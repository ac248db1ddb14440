using QMData;
using QMDefine;
using QMStruct;
using Vornish.Engine;

namespace Vornish.Game.Features.Missions;

/// <summary>What an achievement count asks of the game services: a leaderboard score, a platform achievement, or neither.</summary>
/// <param name="LeaderBoard">The leaderboard to post <paramref name="Score"/> to (0 kills, 1 weapons, 2 rebirths), or -1.</param>
/// <param name="PlatformId">The platform achievement reached by this count, or "".</param>
public readonly record struct AchievementPost(int LeaderBoard, int Score, string PlatformId)
{
    public static readonly AchievementPost None = new(-1, 0, "");
}

/// <summary>A daily mission's reward, as its claim granted it.</summary>
public readonly record struct DailyReward(RewardType Reward, int Amount);

/// <summary>What the challenge check paid for one dungeon: the magic stones of every step its best floor reached.</summary>
public readonly record struct ChallengePay(DungeonType Dungeon, int BestFloor, int MagicStones);

/// <summary>
/// What the missions read of the rest of the game: the tables (loaded after the missions are made)
/// and the state the guide re-synchronises from (buildings and floors, kept by their own features).
/// </summary>
public sealed class MissionSources
{
    public Func<GuideMissionData?> Guide { get; init; } = static () => null;

    public Func<AchievementData?> Achievements { get; init; } = static () => null;

    public Func<GPAchivementData?> PlatformAchievements { get; init; } = static () => null;

    /// <summary>A building's level, 0 for one not built.</summary>
    public Func<BuildingType, int> BuildingLevel { get; init; } = static _ => 0;

    /// <summary>How many abilities of a building were bought (and heroes levelled, for the hero house).</summary>
    public Func<BuildingType, int> BuildingUpgrades { get; init; } = static _ => 0;

    /// <summary>A dungeon's best floor; null for a dungeon with no data.</summary>
    public Func<DungeonType, int?> BestFloor { get; init; } = static _ => null;
}

/// <summary>
/// The missions: the guide chain, the achievement counters and their tiers, the sixteen daily
/// missions and the challenge packages' pending steps. Its counts are fed from all over the game;
/// its claims grant through the wallet. Every value says when it changes; the claims that are
/// saved at once ask for the save. It knows nothing of screens: the HUD and the popups listen and
/// say what a claim gave.
/// </summary>
public sealed class Missions
{
    private readonly ObservableGroup _values;
    private readonly Action? _saveNow;
    private readonly Features.Wallet.Wallet _wallet;
    private readonly MissionSources _sources;

    /// <param name="changed">Called after any value of the missions changed (the save is due).</param>
    /// <param name="saveNow">Asked by the claims that are saved at once.</param>
    public Missions(Action? changed, Action? saveNow, Features.Wallet.Wallet wallet, MissionSources? sources = null)
    {
        _values = new ObservableGroup(changed);
        _saveNow = saveNow;
        _wallet = wallet;
        _sources = sources ?? new MissionSources();
        TrackAll();
    }

    // ---- the values ------------------------------------------------------------------------------

    /// <summary>Position of the current guide mission; the row count once the chain is finished.</summary>
    public Observable<int> GuideOrder { get; } = new();

    /// <summary>Progress of the current guide mission; every count announces it, changed or not.</summary>
    public Observable<int> GuideProgress { get; } = new();

    /// <summary>The counter and the next tier of each achievement type; changed in place, then notified.</summary>
    public Observable<Dictionary<AchievementType, AchievementInfo>> Achievements { get; } = new([]);

    /// <summary>Achievement tiers claimed, all types together.</summary>
    public Observable<int> AchievementsClaimed { get; } = new();

    /// <summary>Whether the achievement badge is lit: a count that reaches a tier lights it, a claim sets it to whether any tier is left to claim.</summary>
    public Observable<bool> AchievementBadge { get; } = new();

    /// <summary>The day's sixteen daily missions; progress and claims change in place, then notify.</summary>
    public Observable<List<DailyMissionInfo>?> DailyMissions { get; } = new();

    public Observable<int> DailyClearCount { get; } = new();

    /// <summary>Claims of the last daily mission since the special reward was last taken.</summary>
    public Observable<int> DailyTotalClearCount { get; } = new();

    /// <summary>When the daily list was last rebuilt.</summary>
    public Observable<DateTime> DailyDate { get; } = new();

    /// <summary>The special reward of the daily missions was taken.</summary>
    public Observable<bool> DailyTotalRewardTaken { get; } = new();

    /// <summary>A rebirth happened since the last rebuild: the floor missions count.</summary>
    public Observable<bool> DailyStageUp { get; } = new();

    /// <summary>Daily progress changed since the daily popup last redrew.</summary>
    public bool DailyRefresh;

    /// <summary>The challenge packages' steps still pending.</summary>
    public Observable<List<PackageConditionProduct>> PackageConditions { get; } = new([]);

    // ---- guide missions ---------------------------------------------------------------------------

    /// <summary>The current guide mission, or none once the chain is finished (or its table is not loaded).</summary>
    public GuideData? CurrentGuide =>
        _sources.Guide() is { } t && GuideOrder.Value >= 0 && GuideOrder.Value < t.GetCount() && t.mData.TryGetValue(GuideOrder.Value, out var g)
            ? g
            : null;

    /// <summary>Whether the guide table is loaded (a finished chain is told apart from no chain).</summary>
    public bool HasGuideChain => _sources.Guide() is not null;

    /// <summary>Whether the current guide mission's goal is reached.</summary>
    public bool GuideComplete => CurrentGuide is { } m && GuideProgress.Value >= m.nRewardCondition;

    /// <summary>
    /// Advances the current guide mission when it is of that kind: a repair completes it, the
    /// upgrade kinds and the achievement count take the count as their progress, every other kind
    /// takes a count of 0 as one more step and any other count as the progress. Progress stays at
    /// most the goal.
    /// </summary>
    public void AddGuideCount(GuideMissionType type, int count)
    {
        if (CurrentGuide is not { } mission || mission.eMissionType != type)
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
            progress = count == 0 ? GuideProgress.Value + 1 : count;
        }
        SetOrNotify(GuideProgress, Math.Min(progress, goal));
    }

    /// <summary>
    /// Re-synchronises the current guide mission with what the state already shows (repairs,
    /// building levels and upgrades, the best floor, the achievements claimed), then announces the
    /// mission, so that the guide panel redraws.
    /// </summary>
    public void ResyncGuide()
    {
        if (CurrentGuide is { } mission)
        {
            var kind = mission.eMissionType;
            switch (kind)
            {
                case GuideMissionType.ItemRepair:
                    AddGuideCount(kind, 0);
                    break;
                case >= GuideMissionType.HeroHouseLv and <= GuideMissionType.LengedForgeLv:
                    AddGuideCount(kind, _sources.BuildingLevel(GuideBuilding(kind - GuideMissionType.HeroHouseLv)) + 1);
                    break;
                case GuideMissionType.StageClear:
                    AddGuideCount(kind, _sources.BestFloor(DungeonType.NormalDungeon1) ?? 0);
                    break;
                case GuideMissionType.AchievementGet:
                    AddGuideCount(kind, AchievementsClaimed.Value);
                    break;
                case >= GuideMissionType.HeroHouseUpgrade and <= GuideMissionType.LengedForgeUpgrade:
                    AddGuideCount(kind, _sources.BuildingUpgrades(GuideBuilding(kind - GuideMissionType.HeroHouseUpgrade)));
                    break;
            }
        }
        GuideOrder.Notify();
    }

    /// <summary>After the current mission's reward was given: the next mission of the chain, which picks up what the state already shows toward it.</summary>
    public void AdvanceGuide()
    {
        GuideProgress.Value = 0;
        GuideOrder.Value += 1;
        ResyncGuide();
    }

    /// <summary>
    /// Claims the current guide mission once it is complete: goods are granted and the chain moves
    /// on; a weapon reward is left for the weapons' maker (<see cref="GuideClaimKind.WeaponToMake"/>),
    /// which moves the chain on (<see cref="AdvanceGuide"/>) once the weapon is made, so that a full
    /// inventory leaves the mission claimable. A reward of no known kind just moves the chain on.
    /// </summary>
    public GuideClaim ClaimGuide()
    {
        if (CurrentGuide is not { } mission)
        {
            return new(GuideClaimKind.AllComplete);
        }
        if (!GuideComplete)
        {
            return new(GuideClaimKind.NotComplete);
        }
        var (reward, value) = (mission.eRewardType, mission.nRewardValue);
        if (IsGuideWeapon(reward))
        {
            return new(GuideClaimKind.WeaponToMake, reward, value);
        }
        GrantGuideGoods(reward, value);
        AdvanceGuide();
        return new(GuideClaimKind.Granted, reward, value);
    }

    /// <summary>Whether a guide reward is a weapon: a gamble ticket's (normal, best, define one to six).</summary>
    public static bool IsGuideWeapon(RewardType reward) =>
        reward is RewardType.NormalGambleTicket or RewardType.BestGambleTicket or (>= RewardType.Define1Ticket and <= RewardType.Define6Ticket);

    /// <summary>The guide's goods (gold, magic stones, attribute stones, forge hammers); false for the other kinds, which are weapons.</summary>
    public bool GrantGuideGoods(RewardType reward, int value)
    {
        switch (reward)
        {
            // the chain hands out hammers of three to five stars too: they go to the forge's balance
            case >= RewardType.Hammer3 and <= RewardType.Hammer6:
                _wallet.AddHammers(3 + (reward - RewardType.Hammer3), value);
                return true;
            case RewardType.Gold:
                _wallet.AddGold(value);
                return true;
            case RewardType.Cash:
                _wallet.AddCash(value);
                return true;
            case >= RewardType.FireAttributeStone and <= RewardType.NeutralAttributeStone:
                _wallet.AddAttributeGoods(AttributeGoodsType.Stone, (AttributeType)(reward - RewardType.FireAttributeStone), value);
                return true;
            default:
                return false;
        }
    }

    /// <summary>The buildings of the guide's upgrade and level kinds, in the kinds' order.</summary>
    public static BuildingType GuideBuilding(int order) => order switch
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

    /// <summary>The tier of a type to claim next, when its counter has reached it and it is not claimed.</summary>
    public AchievementLocalData? ReachedTier(AchievementType type) =>
        Achievements.Value.TryGetValue(type, out var a) && _sources.Achievements() is { } t && t.mData.TryGetValue(type, out var tiers)
        && a.nOrder >= 0 && a.nOrder < tiers.Count && a.nNowCompleteCount >= tiers[a.nOrder].nRewardCondition
            ? tiers[a.nOrder]
            : null;

    /// <summary>
    /// Adds to an achievement counter (up to the most it holds) and lights the badge when a tier is reached.
    /// The monster kills, weapons gained and rebirths also answer what goes to the game services:
    /// every tenth count to their leaderboard, and the first platform achievement the counter reaches.
    /// </summary>
    public AchievementPost AddAchievementCount(AchievementType type, int point)
    {
        if (!Achievements.Value.TryGetValue(type, out var a))
        {
            return AchievementPost.None;
        }
        // the kills of an idle game add up for as long as it is played: a counter stops at the most
        // 32 bits hold (what the save keeps) instead of wrapping negative
        a.nNowCompleteCount = (int)Math.Clamp((long)a.nNowCompleteCount + point, int.MinValue, int.MaxValue);
        Achievements.Notify();
        LightBadge(type);
        var board = type switch
        {
            AchievementType.MonsterKill => 0,
            AchievementType.ItemGet => 1,
            AchievementType.Rebirth => 2,
            _ => -1,
        };
        if (board < 0)
        {
            return AchievementPost.None;
        }
        var count = a.nNowCompleteCount;
        var id = _sources.PlatformAchievements()?.isCompleteAchiev(type, count) ?? "";
        return new AchievementPost(count % 10 == 0 ? board : -1, count, id);
    }

    /// <summary>Raises an achievement counter to a high-water mark (never lowers it), then the badge rule.</summary>
    public void AddAchievementCountDirect(AchievementType type, int point)
    {
        if (!Achievements.Value.TryGetValue(type, out var a))
        {
            return;
        }
        if (point >= a.nNowCompleteCount)
        {
            a.nNowCompleteCount = point;
            Achievements.Notify();
        }
        LightBadge(type);
    }

    // the badge is switched on at every count that finds a tier reached, never off
    private void LightBadge(AchievementType type)
    {
        if (ReachedTier(type) is not null)
        {
            SetOrNotify(AchievementBadge, true);
        }
    }

    /// <summary>Whether any achievement tier can be claimed.</summary>
    public bool AnyAchievementClaimable()
    {
        for (var t = 0; t < (int)AchievementType.Max; t++)
        {
            if (ReachedTier((AchievementType)t) is not null)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The sum of all achievement counters.</summary>
    public int AchievementTotal()
    {
        var sum = 0;
        foreach (var a in Achievements.Value.Values)
        {
            sum += a.nNowCompleteCount;
        }
        return sum;
    }

    /// <summary>
    /// Claims the next tier of an achievement once its counter has reached it: magic stones or gold,
    /// one more tier claimed, and the guide's achievement mission counts it. The badge then shows
    /// whether any tier is still to claim. The counter goes on growing. True when a tier was claimed.
    /// </summary>
    public bool ClaimAchievement(AchievementType type)
    {
        var claimed = false;
        if (ReachedTier(type) is { } tier)
        {
            switch (tier.eRewardType)
            {
                case RewardType.Cash:
                    _wallet.AddCash(tier.nRewardValue);
                    break;
                case RewardType.Gold:
                    _wallet.AddGold(tier.nRewardValue);
                    break;
            }
            Achievements.Value[type].nOrder += 1;
            Achievements.Notify();
            AchievementsClaimed.Value += 1;
            AddGuideCount(GuideMissionType.AchievementGet, AchievementsClaimed.Value);
            claimed = true;
        }
        SetOrNotify(AchievementBadge, AnyAchievementClaimable());
        return claimed;
    }

    // ---- daily missions --------------------------------------------------------------------------

    /// <summary>The sixteen daily missions: kind, goal, reward, amount, title key, comment key.</summary>
    private static readonly (int index, DailyMissionType type, int goal, RewardType reward, int amount, string title, string comment)[] DailyTable =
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
    public static int DailyCount => DailyTable.Length;

    /// <summary>
    /// Starts a new day of daily missions: the fixed sixteen, none done or claimed. A special
    /// reward taken clears its count; one not taken carries it over.
    /// </summary>
    public void DailyInit()
    {
        if (DailyTotalRewardTaken.Value)
        {
            DailyTotalRewardTaken.Value = false;
            DailyTotalClearCount.Value = 0;
        }
        DailyStageUp.Value = false;
        var list = DailyMissions.Value ?? [];
        list.Clear();
        foreach (var m in DailyTable)
        {
            list.Add(new DailyMissionInfo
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
        SetOrNotify(DailyMissions, list);
    }

    /// <summary>
    /// Counts daily-mission progress: the floor missions take the floor reached as it is, every
    /// other mission of the kind adds the count. Progress is not capped and claimed missions go on
    /// counting.
    /// </summary>
    public void AddDaily(DailyMissionType type, int count)
    {
        if (DailyMissions.Value is { } list)
        {
            foreach (var m in list)
            {
                if (type == DailyMissionType.NormalDungeon && m.eMissionType == DailyMissionType.NormalDungeon)
                {
                    m.nCompleteCount = count;
                }
                else if (m.eMissionType == type)
                {
                    m.nCompleteCount += count;
                }
            }
        }
        DailyRefresh = true;
        DailyMissions.Notify();
    }

    /// <summary>The midnight at which the daily missions start again: the one after their last rebuild.</summary>
    public DateTime DailyNextDay => TimeText.NextMidnight(DailyDate.Value);

    /// <summary>A new day of daily missions from <paramref name="now"/>: the fixed list again, and today's attendance counted.</summary>
    public void DailyRebuild(DateTime now)
    {
        DailyDate.Value = now;
        DailyInit();
        AddDaily(DailyMissionType.Attend, 1);
    }

    /// <summary>
    /// The start-up's rebuild: on another calendar date than the last rebuild (a list of the same
    /// day and month a year before is last year's, not today's); true when it did.
    /// </summary>
    public bool DailyRebuildIfOtherDay(DateTime now)
    {
        if (!TimeText.IsOtherDay(DailyDate.Value, now))
        {
            return false;
        }
        DailyRebuild(now);
        return true;
    }

    /// <summary>Rebuilds the daily missions once the midnight after their last rebuild has come; true when it did.</summary>
    public bool DailyResetIfDue(DateTime now)
    {
        if (!TimeText.IsPastNextMidnight(DailyDate.Value, now))
        {
            return false;
        }
        DailyRebuild(now);
        return true;
    }

    /// <summary>
    /// Claims the daily mission at a position once it is complete and not yet claimed: its reward,
    /// one more claim counted (the last mission, claims of the day, also counts toward the special
    /// reward), saved at once. Null when nothing was claimed.
    /// </summary>
    public DailyReward? ClaimDaily(int position)
    {
        if (DailyMissions.Value is not { } list || position < 0 || position >= list.Count)
        {
            return null;
        }
        var m = list[position];
        if (m.bGetFlag || m.nCompleteCount < m.nConditionCount)
        {
            return null;
        }
        if (position == DailyTable.Length - 1)
        {
            DailyTotalClearCount.Value += 1;
        }
        var n = m.nRewardCount;
        switch (m.eRewardType)
        {
            case RewardType.Gold:
                _wallet.AddGold(n);
                break;
            case RewardType.Cash:
                _wallet.AddCash(n);
                break;
            case RewardType.NormalGambleTicket:
                _wallet.AddGambleTicket(ItemGambleType.Normal, n);
                break;
            case RewardType.BestGambleTicket:
                _wallet.AddGambleTicket(ItemGambleType.Best, n);
                break;
            case RewardType.AttributeAll:
                for (var e = AttributeType.Fire; e < AttributeType.Max; e++)
                {
                    _wallet.AddAttributeGoods(AttributeGoodsType.Stone, e, n);
                }
                break;
        }
        m.bGetFlag = true;
        AddDaily(DailyMissionType.MissionCount, 1);
        _saveNow?.Invoke();
        return new DailyReward(m.eRewardType, n);
    }

    /// <summary>
    /// The special reward for claiming the last daily mission on five days: one five-star define
    /// ticket, once; true when it was granted. Not saved at once (the periodic save keeps it).
    /// </summary>
    public bool ClaimDailyLast()
    {
        if (DailyTotalRewardTaken.Value || DailyTotalClearCount.Value < Common.DailyMissionLastValue)
        {
            return false;
        }
        DailyTotalRewardTaken.Value = true;
        _wallet.AddDefineGambleTickets(4, Common.DailyMissionLastRewardValue);
        return true;
    }

    // ---- challenge packages -------------------------------------------------------------------------

    /// <summary>Whether a step of that dungeon is still pending.</summary>
    public bool HasChallenge(DungeonType dungeon) => HasChallenge((PackageConditionType)(int)dungeon, null);

    /// <summary>Whether a step of that dungeon and floor is still pending.</summary>
    public bool HasChallenge(PackageConditionType conditionType, int conditionValue) => HasChallenge(conditionType, (int?)conditionValue);

    // asked by the dungeon's buttons as they redraw: a plain walk, nothing allocated
    private bool HasChallenge(PackageConditionType conditionType, int? floor)
    {
        foreach (var p in PackageConditions.Value)
        {
            if (p.eConditionType == conditionType && (floor is null || p.nConditionValue == floor))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Adds a pending step (its index is the list's length).</summary>
    public void AddChallenge(PackageConditionType conditionType, int conditionValue, RewardType rewardType, int rewardCount)
    {
        var list = PackageConditions.Value;
        list.Add(new PackageConditionProduct
        {
            nIndex = list.Count,
            eConditionType = conditionType,
            nConditionValue = conditionValue,
            eRewardType = rewardType,
            nRewardCount = rewardCount,
        });
        PackageConditions.Notify();
    }

    /// <summary>
    /// Pays every pending step whose floor its dungeon's best floor has reached, always in magic
    /// stones, and answers the sum per dungeon paid (the first three normal dungeons, in order).
    /// </summary>
    public IReadOnlyList<ChallengePay> PayChallenges()
    {
        // a floor cleared with nothing to pay allocates nothing
        List<ChallengePay>? paid = null;
        var list = PackageConditions.Value;
        for (var d = DungeonType.NormalDungeon1; d <= DungeonType.NormalDungeon3; d++)
        {
            if (list.Count == 0 || _sources.BestFloor(d) is not { } best)
            {
                continue;
            }
            var sum = 0;
            for (var i = list.Count - 1; i >= 0; i--)
            {
                var step = list[i];
                if ((int)step.eConditionType != (int)d || step.nConditionValue > best)
                {
                    continue;
                }
                _wallet.AddCash(step.nRewardCount);
                list.RemoveAt(i);
                sum += step.nRewardCount;
            }
            if (sum > 0)
            {
                PackageConditions.Notify();
                (paid ??= []).Add(new ChallengePay(d, best, sum));
            }
        }
        return paid ?? (IReadOnlyList<ChallengePay>)Array.Empty<ChallengePay>();
    }

    // ---- the signals ---------------------------------------------------------------------------------

    /// <summary>Announces every value once, after a bulk fill through the references (the save's load); the badge follows what is left to claim.</summary>
    public void NotifyAll()
    {
        _values.NotifyAll();
        AchievementBadge.Value = AnyAchievementClaimable();
    }

    // a change a listener must hear even when the value stays the same (a count that repeats the progress)
    private static void SetOrNotify<T>(Observable<T> signal, T value)
    {
        if (EqualityComparer<T>.Default.Equals(signal.Value, value))
        {
            signal.Notify();
        }
        else
        {
            signal.Value = value;
        }
    }

    // every value that is saved: its change makes the save due, and the load's end announces it
    private void TrackAll()
    {
        _values.Add(GuideOrder);
        _values.Add(GuideProgress);
        _values.Add(Achievements);
        _values.Add(AchievementsClaimed);
        _values.Add(DailyMissions);
        _values.Add(DailyClearCount);
        _values.Add(DailyTotalClearCount);
        _values.Add(DailyDate);
        _values.Add(DailyTotalRewardTaken);
        _values.Add(DailyStageUp);
        _values.Add(PackageConditions);
    }
}
