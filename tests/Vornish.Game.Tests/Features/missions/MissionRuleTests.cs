/*
 * Drives the missions' home through its four kinds of progress, and gives the test project the
 * makers that build missions and attendance over a fixture and a wallet. Tables and best floors
 * reach the missions as functions in MissionSources, so a test supplies just the ones its rule
 * reads. Counts go in through the Add methods, claims pay into the shared wallet, and the tests
 * read the results from observable values and the fixture's counters of changes and saves. The
 * kinds are linked: claiming an achievement, for example, also counts towards a guide mission. The
 * last test uses the whole player state to check saving and loading.
 */
using QMData;
using QMDefine;
using QMStruct;
using Vornish.Game.Features.Missions;

namespace Vornish.Game.Tests.Features.Missions;

/// <summary>
/// Extension methods on the fixture, so that missions and attendance report to the same change and
/// save counters as the rest of the test.
/// </summary>
internal static class MissionMakers
{
    internal static Vornish.Game.Features.Missions.Missions NewMissions(this FeatureWorld w, Vornish.Game.Features.Wallet.Wallet wallet, MissionSources? sources = null) =>
        new(w.MarkChanged, w.AskSave, wallet, sources);

    /// <summary>
    /// The calendar is wrapped in a function and may be null, which suits the tests of the beginner
    /// and weekly rewards that have no use for it.
    /// </summary>
    internal static Attendance NewAttendance(this FeatureWorld w, Vornish.Game.Features.Wallet.Wallet wallet, DailyRewardData? calendar = null) =>
        new(w.MarkChanged, w.AskSave, wallet, () => calendar);
}

/// <summary>The missions' rules on their home: the guide chain, the achievement tiers, the daily list and the challenge steps.</summary>
public sealed class MissionRuleTests : IDisposable
{
    private readonly FeatureWorld _w = new(loadTables: false);
    private readonly Vornish.Game.Features.Wallet.Wallet _wallet;

    public MissionRuleTests() => _wallet = _w.NewWallet();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The reward is a single gold piece because the tests using this maker look at the progress
    /// and the order, not at the payment.
    /// </summary>
    private static GuideData Guide(GuideMissionType type, int goal) =>
        new() { eMissionType = type, eRewardType = RewardType.Gold, nRewardValue = 1, strGuideComment = "", nRewardCondition = goal };

    [Fact]
    public void A_guide_count_is_heard_every_time_stays_at_its_goal_and_the_next_mission_picks_up_the_state()
    {
        var table = new GuideMissionData();
        table.mData[0] = Guide(GuideMissionType.MonsterKill, 3);
        table.mData[1] = Guide(GuideMissionType.StageClear, 200);
        // The best floor of 250 lies above the second mission's goal of 200, which shows later
        // that the progress picked up is cut to the goal.
        var m = _w.NewMissions(_wallet, new MissionSources { Guide = () => table, BestFloor = d => d == DungeonType.NormalDungeon1 ? 250 : null });
        var heard = new List<int>();
        m.GuideProgress.Changed += heard.Add;

        // A count of another type than the current mission's is ignored: it adds nothing to the
        // list of heard values.
        m.AddGuideCount(GuideMissionType.BossMonsterKill, 0);
        for (var i = 0; i < 4; i++)
        {
            m.AddGuideCount(GuideMissionType.MonsterKill, 0);
        }

        // the fourth count repeats the goal, and the panel still hears it
        Assert.Equal([1, 2, 3, 3], heard);
        Assert.True(m.GuideComplete);
        Assert.True(_w.ChangesMarked > 0);

        var panel = 0;
        // Subscribed only now, so that the counter hears nothing but the move to the next mission.
        m.GuideOrder.Changed += _ => panel++;
        m.AdvanceGuide();
        // The stage mission starts at 200 out of 200 without a single count, since the floor of
        // 250 was already reached and progress stops at the goal.
        Assert.Equal((1, 200), (m.GuideOrder.Value, m.GuideProgress.Value));
        Assert.True(panel > 0);

        m.AdvanceGuide();
        Assert.Null(m.CurrentGuide);
        // A finished chain still exists: CurrentGuide is null because the order has passed the
        // last entry, while HasGuideChain tells that a table is there. A caller must not take the
        // null to mean that no guide was loaded.
        Assert.True(m.HasGuideChain);
        m.AddGuideCount(GuideMissionType.StageClear, 300);
        Assert.Equal(0, m.GuideProgress.Value);
    }

    [Fact]
    public void An_achievement_count_answers_the_game_services_lights_the_badge_and_a_claim_grants_the_tier()
    {
        var tiers = new AchievementData();
        tiers.mData[AchievementType.MonsterKill] =
        [
            new AchievementLocalData { eRewardType = RewardType.Cash, nRewardValue = 5, nRewardCondition = 10, strTitle = "", strComment = "" },
            new AchievementLocalData { eRewardType = RewardType.Gold, nRewardValue = 700, nRewardCondition = 30, strTitle = "", strComment = "" },
        ];
        var platform = new GPAchivementData();
        platform.mData[AchievementType.MonsterKill] =
        [
            new GPAchievementInfo { eType = AchievementType.MonsterKill, strCode = "first", nRewardCondition = 4 },
            new GPAchievementInfo { eType = AchievementType.MonsterKill, strCode = "second", nRewardCondition = 8 },
        ];
        var guide = new GuideMissionData();
        guide.mData[0] = Guide(GuideMissionType.AchievementGet, 2);
        var m = _w.NewMissions(_wallet, new MissionSources { Achievements = () => tiers, PlatformAchievements = () => platform, Guide = () => guide });
        m.Achievements.Value[AchievementType.MonsterKill] = new AchievementInfo();
        // Rebirth has a record but no tiers in the table, so the badge must cope with a type that
        // can never be claimed.
        m.Achievements.Value[AchievementType.Rebirth] = new AchievementInfo();

        // two platform thresholds passed at once unlock one; the tenth count posts its score
        Assert.Equal(new AchievementPost(0, 10, "first"), m.AddAchievementCount(AchievementType.MonsterKill, 10));
        // The second code follows on the next count although its threshold of 8 was passed at 10:
        // one call unlocks one code at most. The count of 11 posts no score, hence the -1.
        Assert.Equal(new AchievementPost(-1, 11, "second"), m.AddAchievementCount(AchievementType.MonsterKill, 1));
        // VillagePoint has no record here, so the count is dropped and nothing is posted.
        Assert.Equal(AchievementPost.None, m.AddAchievementCount(AchievementType.VillagePoint, 1));
        Assert.True(m.AchievementBadge.Value);

        Assert.True(m.ClaimAchievement(AchievementType.MonsterKill));
        Assert.Equal(5, _wallet.Cash.Value);
        // One claim moves three numbers: the type's tier, the total of achievements claimed and
        // the guide mission that counts such claims.
        Assert.Equal((1, 1, 1), (m.Achievements.Value[AchievementType.MonsterKill].nOrder, m.AchievementsClaimed.Value, m.GuideProgress.Value));
        // The count stays at 11 after the claim and the next tier needs 30, so nothing is left to
        // claim and the badge goes out.
        Assert.False(m.AchievementBadge.Value);

        // not reached: nothing granted, and the badge says so again
        Assert.False(m.ClaimAchievement(AchievementType.MonsterKill));
        Assert.Equal(0, _wallet.Gold.Value);

        // a lower high-water mark changes nothing, a higher one reaches the tier
        m.AddAchievementCountDirect(AchievementType.MonsterKill, 3);
        Assert.Equal(11, m.Achievements.Value[AchievementType.MonsterKill].nNowCompleteCount);
        m.AddAchievementCountDirect(AchievementType.MonsterKill, 30);
        Assert.True(m.AchievementBadge.Value);
        // Unlike a daily claim, an achievement claim asks for no save at once.
        Assert.Equal(0, _w.SavesAsked);

        // a counter that has grown for years stays at the most it holds, its tiers still reached
        m.AddAchievementCount(AchievementType.MonsterKill, int.MaxValue);
        m.AddAchievementCount(AchievementType.MonsterKill, 1);
        // The count stood at 30, so adding int.MaxValue would wrap to a negative number with plain
        // int arithmetic and put the tier out of reach.
        Assert.Equal(int.MaxValue, m.Achievements.Value[AchievementType.MonsterKill].nNowCompleteCount);
        Assert.NotNull(m.ReachedTier(AchievementType.MonsterKill));
    }

    [Fact]
    public void A_daily_claim_grants_once_counts_itself_and_is_saved_at_once()
    {
        var m = _w.NewMissions(_wallet);
        var now = new DateTime(2024, 3, 1, 8, 0, 0);
        m.DailyRebuild(now);
        var list = m.DailyMissions.Value!;
        Assert.Equal(16, list.Count);
        // The first mission is complete as soon as the list is built, so it can be claimed without
        // any count.
        Assert.Equal(1, list[0].nCompleteCount);
        // The rebuild may have touched the counters; clearing them leaves only what the claims ask
        // for.
        _w.ResetCounts();

        Assert.Equal(new DailyReward(RewardType.Cash, 20), m.ClaimDaily(0));
        Assert.Null(m.ClaimDaily(0));
        // Three different refusals: mission 0 is already taken, mission 1 has not reached its
        // goal, and 16 lies just past the last index of 15.
        Assert.Null(m.ClaimDaily(1));
        Assert.Null(m.ClaimDaily(16));
        Assert.Equal((20, 1), (_wallet.Cash.Value, _w.SavesAsked));

        // the claims of the day: the last mission counts itself once more
        list[15].nCompleteCount = 10;
        Assert.NotNull(m.ClaimDaily(15));
        // Two missions have been claimed but the total is 1: claiming mission 0 left it alone, and
        // claiming the last one raised it.
        Assert.Equal((11, 1), (list[15].nCompleteCount, m.DailyTotalClearCount.Value));

        // the floor missions take the floor as it is, lower too
        m.AddDaily(DailyMissionType.NormalDungeon, 1200);
        m.AddDaily(DailyMissionType.NormalDungeon, 700);
        Assert.All(list.Where(x => x.eMissionType == DailyMissionType.NormalDungeon), x => Assert.Equal(700, x.nCompleteCount));
        Assert.True(m.DailyRefresh);

        // the midnight after the rebuild starts a new list
        Assert.False(m.DailyResetIfDue(now.AddHours(15)));
        Assert.True(m.DailyResetIfDue(now.Date.AddDays(1)));
        // The list was fetched before the reset and still shows the zero, so the reset works
        // within the same list and a panel holding it stays current.
        Assert.Equal(0, list[15].nCompleteCount);
    }

    [Theory]
    [InlineData(0, 0, 15, false)] // later the same day
    [InlineData(0, 0, 24, true)]
    [InlineData(0, 1, 0, true)]   // the same day of the next month
    [InlineData(1, 0, 0, true)]   // the same day and month of the next year: last year's list goes
    public void The_start_up_rebuilds_the_daily_list_on_another_calendar_date(int years, int months, int hours, bool rebuilt)
    {
        var m = _w.NewMissions(_wallet);
        var then = new DateTime(2024, 3, 5, 8, 0, 0);
        m.DailyRebuild(then);
        m.AddDaily(DailyMissionType.MonsterKill, 50);

        var now = then.AddYears(years).AddMonths(months).AddHours(hours);
        Assert.Equal(rebuilt, m.DailyRebuildIfOtherDay(now));

        Assert.Equal(rebuilt ? 0 : 50, m.DailyMissions.Value![1].nCompleteCount);
        // The stored date moves only with a rebuild. On the same day it stays at the first time,
        // 08:00, not the time of the latest check.
        Assert.Equal(rebuilt ? now : then, m.DailyDate.Value);
    }

    [Fact]
    public void The_special_daily_reward_is_taken_once_and_a_count_not_taken_carries_over_the_day()
    {
        var m = _w.NewMissions(_wallet);
        // One short of the goal, the reward is refused; the day's change then keeps the count, so
        // the player needs only one more the next day.
        m.DailyTotalClearCount.Value = Common.DailyMissionLastValue - 1;
        Assert.False(m.ClaimDailyLast());
        m.DailyInit();
        Assert.Equal(Common.DailyMissionLastValue - 1, m.DailyTotalClearCount.Value);

        m.DailyTotalClearCount.Value += 1;
        Assert.True(m.ClaimDailyLast());
        Assert.False(m.ClaimDailyLast());
        Assert.Equal(Common.DailyMissionLastRewardValue, _wallet.GambleDefines.Value[4]);
        m.DailyInit();
        // Once the reward is taken, the day's change clears the count and the taken mark together,
        // which opens the next round.
        Assert.Equal((0, false), (m.DailyTotalClearCount.Value, m.DailyTotalRewardTaken.Value));
    }

    [Fact]
    public void The_challenge_steps_a_best_floor_reached_are_paid_in_magic_stones_per_dungeon()
    {
        // Dungeon 1 passes two of its three steps, dungeon 2 has no floor at all, and dungeon 3
        // stops at 90, ten short of its step.
        var floors = new Dictionary<DungeonType, int> { [DungeonType.NormalDungeon1] = 150, [DungeonType.NormalDungeon3] = 90 };
        var m = _w.NewMissions(_wallet, new MissionSources { BestFloor = d => floors.TryGetValue(d, out var f) ? f : null });
        m.AddChallenge(PackageConditionType.NormalDungeon1, 100, RewardType.Gold, 50);
        m.AddChallenge(PackageConditionType.NormalDungeon1, 150, RewardType.Cash, 60);
        m.AddChallenge(PackageConditionType.NormalDungeon1, 300, RewardType.Cash, 100);
        m.AddChallenge(PackageConditionType.NormalDungeon2, 10, RewardType.Cash, 70);
        m.AddChallenge(PackageConditionType.NormalDungeon3, 100, RewardType.Cash, 80);

        // The steps at 100 and 150 are paid as one entry of 50 + 60 = 110. The first step's Gold
        // type makes no difference, as the whole sum goes out in magic stones.
        Assert.Equal([new ChallengePay(DungeonType.NormalDungeon1, 150, 110)], m.PayChallenges());
        Assert.Equal(110, _wallet.Cash.Value);
        Assert.True(m.HasChallenge(DungeonType.NormalDungeon1));
        Assert.True(m.HasChallenge(PackageConditionType.NormalDungeon2, 10));
        Assert.False(m.HasChallenge(PackageConditionType.NormalDungeon1, 100));
        // Paid steps are removed, as the check for 100 shows, so a second call finds nothing to
        // pay.
        Assert.Empty(m.PayChallenges());
    }

    [Fact]
    public void The_load_fills_the_missions_and_the_attendance_in_place_and_announces_them_once_at_its_end()
    {
        // This test needs the data tables, which the class's own fixture leaves out.
        using var w = new FeatureWorld();
        var dm = w.Dm;
        dm.LoadDataFileCompleteFlag = true;
        dm.sGuideMissionOrder = 3;
        dm.mAttend28RewardGetCount = 4;
        dm.AddAchievementCount(AchievementType.ItemSell, 1_000_000);
        dm.SaveDataFile();
        // The live values are wiped after the save, so that only the load can bring back 3, 4 and
        // the lit badge. The listeners are added after this, or they would hear the wiping too.
        dm.sGuideMissionOrder = 0;
        dm.mAttend28RewardGetCount = 0;
        dm.Missions.AchievementBadge.Value = false;
        var heard = new List<string>();
        dm.Missions.GuideOrder.Changed += v => heard.Add($"guide {v}");
        dm.Attendance.Attend28Count.Changed += v => heard.Add($"calendar {v}");

        Assert.True(dm.ReadDataFile(false, null));

        // One announcement for each value, with the loaded number and no passing zero, means
        // listeners never act on a half-loaded state.
        Assert.Equal(["guide 3", "calendar 4"], heard);
        Assert.True(dm.Missions.AchievementBadge.Value);
    }
}
