/*
 * Follows one DataManager through its life: the values it starts with, the records built from the
 * design tables, its reset, and the sound switches it holds for SoundManager. PlayerWorld builds
 * the state and, unless told otherwise, loads the tables before a test begins, so a test that
 * needs an unloaded state must restart or reset first. The table loader, the log sink, the game
 * clock and the sound switches are static, so what a test replaces has to be put back, by the test
 * itself or when the world is disposed.
 */
using QMData;
using QMDefine;
using QMSound;
using Vornish.Engine;
using Vornish.Game.Data;

namespace Vornish.Game.Tests.Persistence;

/// <summary>The fresh player state, the loading of the tables into it, its reset, and its seat for the sound switches.</summary>
public sealed class PlayerStateTests : IDisposable
{
    private readonly PlayerWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void A_fresh_state_opens_the_first_dungeon_with_full_tickets_except_the_weekly_ones()
    {
        var dm = _w.Dm;
        Assert.Same(dm, DataManager.instance);
        Assert.True(dm.Object.KeepAcrossLoads);
        Assert.Equal("DataManager", dm.Object.Name);

        Assert.Equal(16, dm.vDungeonDataList.Count);
        var first = dm.vDungeonDataList[DungeonType.NormalDungeon1];
        Assert.Equal((1, 1, 1, 1500, true), (first.sDungeonLevel, first.sDungeonBestLevel, first.mPartyLevel, first.mPartyMaxExp, first.mUnlockFlag));
        // Skipping one entry relies on the first dungeon being the first that the dictionary
        // yields; all fifteen others start locked.
        Assert.All(dm.vDungeonDataList.Values.Skip(1), d => Assert.False(d.mUnlockFlag));
        Assert.Equal((0L, 0), (dm.sGold, dm.sCash));
        Assert.Equal((0, 40, 40, 200), (dm.mSpecialTicket, dm.mGoldDungeonTicket, dm.mTreasureDungeonTicket, dm.mWorldDungeonTicket));
        Assert.Equal((600f, 600f, 900f, 90f), (dm.SpecialTicketTime, dm.GoldTicketTime, dm.TreasureTicketTime, dm.WorldTicketTime));
        Assert.Equal((50, 300, 3000, 1), (dm.GambleNormalCost, dm.GambleBestCost, dm.GambleBestX10Cost, dm.GamblePowderCost));
        Assert.Equal((-1, -1, -1), (dm.mSelectInventoryItemIndex, dm.mUseItemIndex, dm.mRuneSelectWeaponIndex));
        Assert.Equal((SceneType.None, QMCountryCode.None), (dm.mSceneState, dm.m_eCountryCode));
        Assert.True(dm.InfiniteAutoRepairFlag && dm.mNotiFlag);
        Assert.Equal(11, dm.vAbilityResetFlag.Length);
        // NotYet is the date these fields hold before anything has set them.
        Assert.Equal(DataManager.NotYet, dm.FreeHammer2ADWaitDate);
        Assert.Equal(DataManager.NotYet, dm.SpecialPackageDate);

        // There are 29 jobs: the first 24 start without reinforcement, the last five at 4. A hero
        // index of -1 means that no hero uses the job.
        Assert.Equal(Enumerable.Repeat(0, 24).Concat(Enumerable.Repeat(4, 5)), dm.vHeroJobList.Select(j => j.nReinforce));
        Assert.All(dm.vHeroJobList, j => Assert.Equal(-1, j.nUseHeroIndex));
        Assert.Equal(25, dm.vHeroList.Count);
        Assert.Equal(55, dm.vVillageAbilityDataList.Count);
        Assert.Equal(7, dm.vVillageDataList.Count);
        Assert.Equal(17, dm.vRankingRefreshLimitTime.Count);
        Assert.Equal(16, dm.vSentdInfo.Count);
        Assert.Equal(16, dm.vRankingList.Count);
        Assert.All(dm.vRankingList.Values, r =>
        {
            // Both rankings are -1 until one is known, and the five weapon and five hero places
            // exist from the start, so they can be filled without a check for null.
            Assert.Equal((5, 5, -1, -1), (r.vUOs.Length, r.vHeroInfo.Length, r.nPrevRanking, r.nNowRanking));
            Assert.All(r.vUOs, uo => Assert.Equal(DungeonType.None, uo.eDungeonType));
        });
        Assert.Equal(115, dm.vRankingList[DungeonType.DragonRaid].vUOs[0].vSkillAbilityValue.Length);
        Assert.Equal(11, dm.vDeckStorage.Count);
        Assert.Equal(13, dm.vMagicStoneBuyCountList.Count);
        // the monster atlases load when a run first needs one, and once
        Assert.Empty(dm.mMonsterAtlas);
        var atlas = dm.GetMonsterAtlas("Monster9");
        Assert.Equal("Monster9", atlas!.name);
        Assert.NotNull(atlas.atlas!.Find("monster100_6"));
        Assert.Same(atlas, dm.GetMonsterAtlas("Monster9"));
        Assert.Null(dm.GetMonsterAtlas("Monster10"));
        // One atlas was found and one was not, yet the count is 2: the miss for Monster10 is
        // remembered too.
        Assert.Equal(2, dm.mMonsterAtlas.Count);
        Assert.Equal(16, dm.vDailyMissionInfoList!.Count);
        // A mission's place in the list is not its nIndex: the entry at place 15 has nIndex 8.
        Assert.Equal((DailyMissionType.MissionCount, 8, 10), (dm.vDailyMissionInfoList[15].eMissionType, dm.vDailyMissionInfoList[15].nIndex, dm.vDailyMissionInfoList[15].nConditionCount));
        Assert.Equal(RuneType.Triangle, dm.mDragonRaidRuneType[0]);
    }

    [Fact]
    public void The_tables_fill_the_records_that_mirror_them_and_a_second_load_reads_and_adds_nothing()
    {
        var dm = _w.Dm;
        Assert.Equal(7, dm.vWeeklyDungeonInfo.Count);
        Assert.Equal(dm.mWeeklyDungeonData!.GetFloorCount(DungeonType.WaterDungeon), dm.vWeeklyDungeonInfo[DungeonType.WaterDungeon].Count);
        Assert.Equal(dm.mTreasureDungeonData!.GetFloorCount(), dm.vTreasureDungeonInfo.Count);
        Assert.Equal(dm.mWorldMapData!.GetDifficultyCount(), dm.vWorldDungeonInfo.Count);
        Assert.Equal(dm.mAchievementData!.GetCount(), dm.vAchievementList.Count);
        Assert.Equal(dm.mLegendForgeData!.mData.Count, dm.mLegendForgeInfoList.Count);
        Assert.Equal(dm.mPackageStoreData!.GetCount(), dm.vPackageBuyInfo.Count);
        var groups = dm.vWeaponUseInfo.Count;
        Assert.True(groups > 0);

        var weapon = dm.mWeaponData;
        // The 9 is a marker: a second load that rebuilt the achievement records would put it back
        // to 0.
        dm.vAchievementList[AchievementType.Rebirth].nNowCompleteCount = 9;
        var reads = 0;
        var loader = QMDataFile.Loader;
        // The wrapper counts each table read and passes it on to the loader it replaced, so a load
        // that did read would still work and show up in the count. Disposing the world puts the
        // earlier loader back.
        QMDataFile.Loader = path =>
        {
            reads++;
            return loader!(path);
        };
        Assert.True(dm.LocalDataInitialize());
        Assert.Equal(0, reads);
        Assert.Same(weapon, dm.mWeaponData);
        Assert.Equal(9, dm.vAchievementList[AchievementType.Rebirth].nNowCompleteCount);
        Assert.Equal(groups, dm.vWeaponUseInfo.Count);
    }

    [Fact]
    public void A_broken_table_is_reported_and_the_others_still_load()
    {
        // The world's constructor has already loaded the tables, and a loaded state reads nothing
        // again, so the broken table can only show in a new state.
        var dm = _w.Restart(loadTables: false);
        var loader = QMDataFile.Loader;
        // A null answer stands for a missing table. The load must report it by returning false and
        // still go on to the remaining tables.
        QMDataFile.Loader = path => path == "Data/WorldMap" ? null : loader!(path);
        var logged = new List<string>();
        Log.Sink = (_, line) => logged.Add(line);
        // The sink is static, so it is restored even when the assertion throws; otherwise later
        // tests would write into this list.
        try
        {
            Assert.False(dm.LocalDataInitialize());
        }
        finally
        {
            Log.Reset();
        }
        Assert.Contains(logged, l => l.Contains("WorldMap"));
        Assert.NotNull(dm.mDailyRewardData);
        Assert.True(dm.vPackageBuyInfo.Count > 0);
    }

    [Fact]
    public void The_reset_returns_a_fresh_game_and_reads_the_tables_again()
    {
        var dm = _w.Dm;
        RichState.Fill(dm);
        // The gamble price and the hero level are changed after the fill because the reset leaves
        // both alone, as the checks for 45 and 77 show.
        dm.GambleNormalCost = 45;
        dm.vHeroList[3].nLevel = 77;
        dm.DataReset();

        Assert.Empty(dm.vItemList);
        Assert.Equal((0L, 0, 40), (dm.sGold, dm.sCash, dm.mGoldDungeonTicket));
        Assert.Equal(45, dm.GambleNormalCost);
        Assert.Equal(77, dm.vHeroList[3].nLevel);
        // A reset is not quite a new state: the first raid rune is Triangle in a new one but
        // Circle here.
        Assert.All(dm.mDragonRaidRuneType, r => Assert.Equal(RuneType.Circle, r));
        Assert.Null(dm.mWeaponData);
        Assert.Empty(dm.vWeaponUseInfo);
        Assert.Empty(dm.vWeeklyDungeonInfo);
        // The last attendance date becomes the current game time, which PlayerWorld seeds at 08:00
        // UTC on this day.
        Assert.Equal(new DateTime(2024, 3, 1, 8, 0, 0), dm.mAttend28RewardLastGotDate);
        Assert.Equal(1, dm.vDungeonDataList[DungeonType.NormalDungeon3].sDungeonLevel);

        // The reset has dropped the tables, so this load reads them and builds their records
        // afresh, unlike a second load on a state that still has them.
        Assert.True(dm.LocalDataInitialize());
        Assert.NotNull(dm.mWeaponData);
        Assert.Equal(dm.mAchievementData!.GetCount(), dm.vAchievementList.Count);
        Assert.Equal(7, dm.vWeeklyDungeonInfo.Count);
    }

    [Fact]
    public void The_player_state_carries_the_sound_switches_and_hands_them_back()
    {
        var dm = _w.Dm;
        Assert.Same(dm, SoundManager.Switches);
        SoundManager.Switches.mSoundFlag = false;
        Assert.False(dm.mSoundFlag);
        // Destroying the state's object swaps in a plain SoundSwitches that carries the current
        // values over, so the sound stays off.
        _w.World.DestroyImmediate(dm.Object);
        Assert.IsType<SoundSwitches>(SoundManager.Switches);
        Assert.False(SoundManager.Switches.mSoundFlag);
    }

    [Fact]
    public void A_seeded_clock_settles_the_background_check()
    {
        _w.Dm.mBackgroundCheck = true;
        // No frame runs between these lines, so seeding the clock is itself what clears the flag.
        QMTime.TimeInitialize(PlayerWorld.ClockSeconds + 60);
        Assert.False(_w.Dm.mBackgroundCheck);
    }

    [Fact]
    public void Daily_missions_restart_and_count_by_kind()
    {
        var dm = _w.Dm;
        dm.addDailyMission(DailyMissionType.NormalDungeon, 700);
        Assert.Equal(700, dm.vDailyMissionInfoList![14].nCompleteCount);
        Assert.Equal(0, dm.vDailyMissionInfoList[0].nCompleteCount);
        // The total has been claimed, so the restart sets its count from 5 to 0 and clears the
        // claim. That leaves the claim flag off for the second restart below, which therefore
        // keeps the 3.
        dm.mDialyMissionTotalGetRewardFlag = true;
        dm.mDailyMissionTotalClearCount = 5;
        dm.mDailyMissionStageUpFlag = true;
        dm.DailyMissionInit();
        Assert.Equal((false, 0, false), (dm.mDialyMissionTotalGetRewardFlag, dm.mDailyMissionTotalClearCount, dm.mDailyMissionStageUpFlag));
        Assert.All(dm.vDailyMissionInfoList, m => Assert.Equal(0, m.nCompleteCount));
        // an unclaimed total carries over to the next day
        dm.mDailyMissionTotalClearCount = 3;
        dm.DailyMissionInit();
        Assert.Equal(3, dm.mDailyMissionTotalClearCount);
    }
}
