using QMDefine;
using Vornish.Game.Data;
using Vornish.Game.Tests.Town;
using Vornish.Game.Town;

namespace Vornish.Game.Tests.Dungeon;

/// <summary>The dragon raid's day: its roll, its opening by the world-map stars and the world map's countdown to the next dragon.</summary>
public sealed class RaidTests : IDisposable
{
    private GameWorld _g = VillageFixture.Game();

    public void Dispose() => _g.Dispose();

    private GameMain Gm => _g.Gm;

    private DataManager Dm => _g.Dm;

    private static DateTime At(int month, int day, int hour, int minute = 0, int second = 0) =>
        new(2024, month, day, hour, minute, second, DateTimeKind.Local);

    [Fact]
    public void The_roll_gives_every_difficulty_a_fresh_dragon_at_full_hit_points_and_waits_for_a_running_raid()
    {
        // a first start rolls at once
        Assert.Equal(QMTime.Time.Date, Dm.mDragonRaidDate.Date);
        for (var d = 0; d < 3; d++)
        {
            var difficulty = (WorldMapDifficultyType)d;
            var row = Dm.mDragonRaidData!.GetData(difficulty, Dm.mTodayDragonSkillType[d]);
            Assert.InRange(Dm.mTodayDragonMonsterIndex[d], row.MonsterIndex.Min, row.MonsterIndex.Max);
            var m = Dm.mMonsterData!.GetData(Dm.mTodayDragonMonsterIndex[d]);
            var hp = m.Hp + (long)((float)row.nMonsterLevel * m.HpLevelPerAcc);
            Assert.InRange(Dm.sDragonsMaxHp[d], (long)(hp * 0.95) - 1, (long)(hp * 1.05) + 1);
            Assert.Equal(Dm.sDragonsMaxHp[d], Dm.sDragonsNowHp[d]);
            Assert.Equal(Common.DragonRaidRewardLevel[d] - 1, Dm.mDragonRaidRewardIndex[d]);
            Assert.Equal(0, Dm.mDragonTodayPlayCount[d]);
            Assert.False(Dm.mDragonRaidClearFlag[d]);
        }

        // while a raid is fought the day's dragon stays, damage and all
        Dm.sDragonsNowHp[1] = 12345;
        Dm.mDragonTodayPlayCount[1] = 3;
        Dm.DragonRaidPlaying(true);
        var date = Dm.mDragonRaidDate;
        Dm.DragonRaidReset();
        Assert.Equal((12345L, 3, date), (Dm.sDragonsNowHp[1], Dm.mDragonTodayPlayCount[1], Dm.mDragonRaidDate));

        // its end settles the damage and lets the roll come again
        Dm.mDifficultyType = WorldMapDifficultyType.Hard;
        Dm.SettleRaidRun(failed: false, -50);
        Assert.False(Dm.mPlayingDragonFlag);
        Assert.Equal(0, Dm.sDragonsNowHp[1]);
        Assert.True(Dm.mDragonRaidClearFlag[1]);
        Dm.DragonRaidReset();
        Assert.Equal(Dm.sDragonsMaxHp[1], Dm.sDragonsNowHp[1]);
        Assert.False(Dm.mDragonRaidClearFlag[1]);
    }

    [Fact]
    public void A_start_on_the_same_day_keeps_the_dragon_and_a_date_a_year_old_is_another_day()
    {
        _g.Dispose();
        _g = VillageFixture.Game(d =>
        {
            d.mDragonRaidDate = QMTime.Time.Date.AddHours(1);
            d.sDragonsMaxHp[0] = 1000;
            d.sDragonsNowHp[0] = 777;
        });
        Assert.Equal(QMTime.Time.Date.AddHours(1), Dm.mDragonRaidDate);
        Assert.Equal(777, Dm.sDragonsNowHp[0]);

        _g.Dispose();
        // the same month and day a year before: still another day
        _g = VillageFixture.Game(d =>
        {
            d.mDragonRaidDate = QMTime.Time.AddYears(-1);
            d.sDragonsNowHp[0] = 777;
        });
        Assert.Equal(QMTime.Time.Date, Dm.mDragonRaidDate.Date);
        Assert.Equal(Dm.sDragonsMaxHp[0], Dm.sDragonsNowHp[0]);
    }

    [Fact]
    public void The_raid_opens_at_600_stars_and_counts_down_to_the_next_dragon()
    {
        WorldMapTests.ClearAll(Dm, WorldMapDifficultyType.Normal);
        Dm.vWorldDungeonInfo[WorldMapDifficultyType.Normal][4][7].nStar = 2;
        Gm.LoadingWorldMap();
        _g.Step();
        Assert.Equal(599, Dm.sWorldTotalStarCount[0]);
        Assert.True(Gm.mDragonRaidCloseObject!.ActiveSelf);
        Assert.False(Gm.mDragonRaidOpenObject!.ActiveSelf);
        Assert.Contains("600", Gm.mDragonRaidLockLabel!.text);
        Assert.False(Gm.bDragonTimeCheckFlag);

        Dm.vWorldDungeonInfo[WorldMapDifficultyType.Normal][4][7].nStar = 3;
        // the map drawn again by a tap on its tab
        new Finger(_g.World, () => _g.Step()).Tap(Gm.WorldDifficultyButtons[(int)WorldMapDifficultyType.Normal]!.Object);
        Assert.True(Gm.mDragonRaidOpenObject.ActiveSelf);
        Assert.True(Gm.mDragonRaidEnterObject!.ActiveSelf);
        Assert.False(Gm.mDragonRaidCompleteObject!.ActiveSelf);

        // rolled at 15:00: nine hours less a second to the next midnight
        Dm.mDragonRaidDate = At(3, 1, 15);
        QMTime.FixedSetting(At(3, 1, 15, 0, 1));
        _g.Step();
        Assert.Equal("08:59:59", Gm.mDragonRaidRemainTimeLabel!.text);
        QMTime.FixedSetting(At(3, 1, 23, 30));
        _g.Step();
        Assert.Equal("30:00", Gm.mDragonRaidRemainTimeLabel.text);

        // today's dragon beaten: the mark instead of the button
        Dm.mDragonRaidClearFlag[0] = true;
        Dm.mDragonTodayPlayCount[0] = 4;
        Gm.DragonRaidOpenCheck();
        Assert.True(Gm.mDragonRaidCompleteObject.ActiveSelf);

        // past midnight during a raid run: nothing until the run is over
        Dm.DragonRaidPlaying(true);
        QMTime.FixedSetting(At(3, 2, 0, 0, 1));
        _g.Step();
        Assert.Equal(At(3, 1, 15), Dm.mDragonRaidDate);
        Dm.DragonRaidPlaying(false);
        QMTime.FixedSetting(At(3, 2, 0, 0, 3));
        _g.Step();
        Assert.Equal(At(3, 2, 0, 0, 3), Dm.mDragonRaidDate);
        Assert.Equal(0, Dm.mDragonTodayPlayCount[0]);
        Assert.True(Gm.mDragonRaidEnterObject.ActiveSelf);
        Assert.False(Gm.mDragonRaidCompleteObject.ActiveSelf);
    }
}
