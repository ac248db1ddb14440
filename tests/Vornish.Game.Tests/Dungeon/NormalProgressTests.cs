using QMData;
using QMDefine;
using QMStruct;
using Vornish.Game.Dungeon;

namespace Vornish.Game.Tests.Dungeon;

/// <summary>A party's first floors, the boss timer, the kill's rewards and the floor advance.</summary>
public sealed class NormalProgressTests : IDisposable
{
    private readonly DungeonRig _rig;
    private readonly DungeonObject _run;
    private readonly DungeonData _d;
    private readonly UniversalObject _weapon;

    public NormalProgressTests()
    {
        _rig = DungeonRig.Armed(dm => DungeonRig.Weapon(dm, 50, 60, speed: 1f), out _weapon);
        _run = _rig.Run(DungeonType.NormalDungeon1);
        _d = _rig.Dm.vDungeonDataList[DungeonType.NormalDungeon1];
    }

    public void Dispose() => _rig.Dispose();

    private DungeonMonsterData Floors => _rig.Dm.mDungeonMonsterData!;

    private MonsterData Monsters => _rig.Dm.mMonsterData!;

    /// <summary>The hit that kills, then the frames of the ceremony until the next monster stands.</summary>
    private void Kill()
    {
        while (_run.mDungeonState == DungeonState.Playing)
        {
            _run.Damage((int)Math.Min(int.MaxValue, _run.mMonsterData.HP));
        }
        Assert.Equal(DungeonState.MonsterDeadCeremony, _run.mDungeonState);
        _rig.StepUntil(() => _run.mDungeonState == DungeonState.Playing, 120);
    }

    private static long MaxHp(in MonsterInfoData m, in DungeonMonsterInfoData row) => Math.Max(1, m.Hp + (long)((float)row.MonsterLevel * m.HpLevelPerAcc));

    [Fact]
    public void The_first_floor_spawns_a_monster_of_its_row_at_full_hit_points()
    {
        var row = Floors.GetMonsterInfo(DungeonType.NormalDungeon1, 0);
        var candidates = new List<long>();
        for (var key = row.MonsterIndex.Min; key <= row.MonsterIndex.Max; key++)
        {
            candidates.Add(MaxHp(Monsters.GetData(key), row));
        }
        Assert.Equal(1, _d.sDungeonLevel);
        Assert.Contains(_run.mMonsterData.MaxHP, candidates);
        Assert.Equal(_run.mMonsterData.MaxHP, _run.mMonsterData.HP);
        Assert.False(_run.mBossStageFlag);
        Assert.Equal(DungeonState.Playing, _run.mDungeonState);
        // the block shows the viewed run
        Assert.Equal("1", _rig.Block.StageLabel!.Text);
        Assert.Equal($"{_run.mMonsterData.HP:#,##0} HP", _rig.Block.HpLabel!.Text);
        Assert.False(_rig.Block.PublicBossTimeSlider!.Object.ActiveSelf);
        Assert.Equal("Forest of Blades", _rig.Block.DungeonNameLabel!.Text);
    }

    [Fact]
    public void The_party_fights_its_first_floors_by_itself()
    {
        _rig.Seconds(120);
        Assert.True(_d.sDungeonLevel >= 4, $"floor {_d.sDungeonLevel}");
        Assert.Equal(_d.sDungeonLevel, _d.sDungeonBestLevel);
        Assert.True(_rig.Dm.sGold > 0);
        Assert.True(_weapon.stat.sExp > 0 || _weapon.stat.sLevel > 1);
        Assert.True(_rig.Dm.vAchievementList[AchievementType.MonsterKill].nNowCompleteCount >= 3);
    }

    [Fact]
    public void A_reward_past_32_bits_is_paid_whole_and_never_wraps_negative()
    {
        var m = _run.mMonsterData;
        m.mRewardValue = int.MaxValue;
        m.GoldLevelPerAcc = 1;
        _d.sDungeonLevel = 20_000; // a floor term of 2,000,000 ten-thousandths: 201 times the reward
        var gold = _rig.Dm.sGold;

        _run.Damage(m.HP);
        _rig.Step();

        Assert.True(_rig.Dm.sGold - gold > 200L * int.MaxValue, $"paid {_rig.Dm.sGold - gold}");
        // the fly-out shows what was paid, not a 32-bit cut of it
        Assert.Equal(_rig.Dm.sGold - gold, _run.backupDisplayGold);
    }

    [Fact]
    public void A_kill_pays_in_its_order_with_the_floor_before_the_advance()
    {
        var m = _run.mMonsterData;
        m.Exp = 100;
        m.mRewardValue = 1000;
        m.GoldLevelPerAcc = 1;
        m.AttributeCount = new MiniMax(3, 3);
        m.AttributeType = AttributeType.Earth;
        _weapon.stat.sExpMax = 1_000_000;
        _d.mPartyExp = 1450;
        _d.mPartyMaxExp = 1500;
        var level = _d.mPartyLevel;
        var stones = _rig.Dm.getAttributeGoods(AttributeGoodsType.Stone, AttributeType.Earth);
        var kills = _rig.Dm.vAchievementList[AchievementType.MonsterKill].nNowCompleteCount;
        var dailyKills = _rig.Dm.vDailyMissionInfoList!.First(x => x.eMissionType == DailyMissionType.MonsterKill).nCompleteCount;
        var gold = _rig.Dm.sGold;
        var exp = _weapon.stat.sExp;

        _run.Damage((int)m.HP);
        _rig.Step();

        // 1. the weapon: the monster's experience with no bonus
        Assert.Equal(exp + 100, _weapon.stat.sExp);
        // 2. the party: one level, the rest kept, the next level 1,500 further
        Assert.Equal((level + 1, 1450 + 100 - 1500, 3000), (_d.mPartyLevel, _d.mPartyExp, _d.mPartyMaxExp));
        // 3. gold with the floor term of floor 1 (1 / 1 x 100 in ten-thousandths): 1,000 + 10
        Assert.Equal(gold + 1010, _rig.Dm.sGold);
        Assert.Equal(1010, _run.backupDisplayGold);
        // 4. stones of the monster's attribute
        Assert.Equal(stones + 3, _rig.Dm.getAttributeGoods(AttributeGoodsType.Stone, AttributeType.Earth));
        // 5. then the floor
        Assert.Equal((2, 2), (_d.sDungeonLevel, _d.sDungeonBestLevel));
        // 6. and 7. a regular kill's counters
        Assert.Equal(dailyKills + 1, _rig.Dm.vDailyMissionInfoList!.First(x => x.eMissionType == DailyMissionType.MonsterKill).nCompleteCount);
        Assert.Equal(kills + 1, _rig.Dm.vAchievementList[AchievementType.MonsterKill].nNowCompleteCount);

        // the ceremony lasts 0.95 s of battle time; the next floor's monster comes with it (the
        // weapon leaves, or its attack timer, full from the ceremony, would kill it at once)
        _d.mUseEquipIndex[0] = -1;
        Assert.Equal(DungeonState.MonsterDeadCeremony, _run.mDungeonState);
        _rig.Seconds(0.8f);
        Assert.Equal(DungeonState.MonsterDeadCeremony, _run.mDungeonState);
        _rig.Seconds(0.2f);
        Assert.Equal(DungeonState.Playing, _run.mDungeonState);
        Assert.Equal(_run.mMonsterData.MaxHP, _run.mMonsterData.HP);
        Assert.Equal("2", _rig.Block.StageLabel!.Text);
    }

    [Fact]
    public void The_experience_a_party_keeps_at_the_last_floor_passes_32_bits_and_the_party_still_levels()
    {
        // the boss of the last floor, fought again and again: it gives more than a level asks for,
        // and the rest is kept (one level a kill at most)
        var last = Floors.GetCount(DungeonType.NormalDungeon1);
        _d.sDungeonLevel = _d.sDungeonBestLevel = last;
        _run.MonsterChange();
        var gain = _run.mMonsterData.Exp;
        _d.mPartyLevel = 100;
        _d.mPartyMaxExp = 100 * Common.PartyExpAccValue;
        Assert.True(gain > _d.mPartyMaxExp, $"a kill gives {gain}");
        _d.mPartyExp = int.MaxValue - 100;
        _weapon.stat.sExpMax = int.MaxValue;
        // a weapon that fells the boss with one blow: the party fights it by itself
        _weapon.mFixAttack = new lMiniMax(1_000_000_000_000, 1_000_000_000_000);
        _run.DPSRefresh();

        _rig.StepUntil(() => _run.mDungeonState == DungeonState.MonsterDeadCeremony, 60 * 10);
        _rig.Step();

        Assert.Equal(101, _d.mPartyLevel);
        Assert.Equal((long)int.MaxValue - 100 + gain - 100 * Common.PartyExpAccValue, _d.mPartyExp);
        Assert.True(_d.mPartyExp > int.MaxValue);
        Assert.Equal(101 * Common.PartyExpAccValue, _d.mPartyMaxExp);
        // the bar stands full, never below empty
        Assert.Equal("100%", _run.mDungeonPartyExpLabel!.Text);

        // years on, the requirement itself nears the most 32 bits hold: it stops there
        _d.mPartyMaxExp = int.MaxValue - 1000;
        _d.mPartyExp = int.MaxValue;
        var level = _d.mPartyLevel;
        _rig.StepUntil(() => _d.mPartyLevel == level + 1, 60 * 10);
        Assert.Equal(int.MaxValue, _d.mPartyMaxExp);
        Assert.True(_d.mPartyExp > 0, $"experience {_d.mPartyExp}");
    }

    [Fact]
    public void The_boss_timer_runs_out_and_the_challenge_brings_the_boss_back()
    {
        _d.mUseEquipIndex[0] = -1;
        _rig.Rebind(DungeonType.NormalDungeon1);
        _d.sDungeonLevel = _d.sDungeonBestLevel = 10;
        _run.MonsterChange();
        var boss = Floors.GetMonsterInfo(DungeonType.NormalDungeon1, 9);
        Assert.True(boss.isBoss);
        Assert.True(_run.mBossStageFlag);
        Assert.Equal(boss.LimitTime, _run.mBossMonsterLimitTime);
        Assert.Equal("BOSS", _rig.Block.StageTitleLabel!.Text);
        Assert.True(_rig.Block.PublicBossTimeSlider!.Object.ActiveSelf);

        _rig.Seconds(boss.LimitTime / 2f);
        Assert.InRange(_rig.Block.PublicBossTimeSlider.Value, 0.45f, 0.55f);
        _rig.Seconds(boss.LimitTime / 2f + 0.1f);

        // out of time: the boss is given up, a regular monster of the block of ten comes
        Assert.True(_run.mBossFailed);
        Assert.False(_run.mBossStageFlag);
        Assert.True(_rig.Block.PublicBossReTryButtonObject!.ActiveSelf);
        Assert.Equal("Challenge", _rig.Block.BossReTryButtonLabel!.Text);
        Assert.False(_rig.Block.PublicBossTimeSlider.Object.ActiveSelf);
        var block = Enumerable.Range(0, 10).Select(i => Floors.GetMonsterInfo(DungeonType.NormalDungeon1, i)).ToList();
        Assert.Contains(block, row => Enumerable.Range(row.MonsterIndex.Min, row.MonsterIndex.Max - row.MonsterIndex.Min + 1)
            .Any(key => MaxHp(Monsters.GetData(key), row) == _run.mMonsterData.MaxHP));

        // a kill while the boss is failed pays but does not advance
        var gold = _rig.Dm.sGold;
        Kill();
        Assert.Equal(10, _d.sDungeonLevel);
        Assert.True(_rig.Dm.sGold > gold);
        Assert.True(_run.mBossFailed);

        // the challenge: the floor's boss again, with full hit points and time
        new Finger(_rig.World, () => _rig.Step()).Tap(_rig.Block.PublicBossReTryButtonObject);
        Assert.False(_run.mBossFailed);
        Assert.True(_run.mBossStageFlag);
        // full time, less the frame of the tap's release
        Assert.Equal(boss.LimitTime - 1f / 60f, _run.mBossMonsterLimitTime, 4);
        Assert.Equal(_run.mMonsterData.MaxHP, _run.mMonsterData.HP);
        Assert.False(_rig.Block.PublicBossReTryButtonObject.ActiveSelf);
        var bossKills = _rig.Dm.vDailyMissionInfoList!.First(x => x.eMissionType == DailyMissionType.BossMonsterKill).nCompleteCount;

        // the boss killed: the next floor, a new best, the boss counters and the regular floor after it
        Kill();
        Assert.Equal((11, 11), (_d.sDungeonLevel, _d.sDungeonBestLevel));
        Assert.False(_run.mBossStageFlag);
        Assert.Equal(bossKills + 1, _rig.Dm.vDailyMissionInfoList!.First(x => x.eMissionType == DailyMissionType.BossMonsterKill).nCompleteCount);
        Assert.Equal("Floor", _rig.Block.StageTitleLabel.Text);
    }

    [Fact]
    public void Giving_a_boss_up_fights_regular_monsters_whose_kills_count_as_such()
    {
        // a party that cannot beat the boss in its time gives it up
        _d.mUseEquipIndex[0] = -1;
        _rig.Rebind(DungeonType.NormalDungeon1);
        _d.sDungeonLevel = _d.sDungeonBestLevel = 20;
        _run.MonsterChange();
        Assert.True(_run.mBossStageFlag);
        _rig.Seconds(_run.mBossMonsterLimitTime + 0.1f);
        Assert.True(_run.mBossFailed);
        Assert.False(_run.mBossStageFlag);
        var bossKills = _rig.Dm.vDailyMissionInfoList!.First(x => x.eMissionType == DailyMissionType.BossMonsterKill).nCompleteCount;
        Kill();
        Assert.Equal(20, _d.sDungeonLevel);
        Assert.Equal(bossKills, _rig.Dm.vDailyMissionInfoList!.First(x => x.eMissionType == DailyMissionType.BossMonsterKill).nCompleteCount);
    }

    [Fact]
    public void The_third_dungeon_fights_its_boss_again_when_time_runs_out()
    {
        using var rig = new DungeonRig(prepare: dm => dm.vDungeonDataList[DungeonType.NormalDungeon3].mUnlockFlag = true);
        var run = rig.Run(DungeonType.NormalDungeon3);
        Assert.True(run.mBossStageFlag);
        var limit = run.mMonsterData.BossMonsterLimitTime;
        rig.Seconds(limit + 0.5f);
        Assert.True(run.mBossStageFlag);
        Assert.False(run.mBossFailed);
        Assert.InRange(run.mBossMonsterLimitTime, limit - 1, limit);
    }

    [Fact]
    public void The_last_floor_stays_and_reads_MAX()
    {
        var n = Floors.GetCount(DungeonType.NormalDungeon1);
        _d.sDungeonLevel = _d.sDungeonBestLevel = n + 40;
        _run.MonsterChange();
        Assert.Equal(n, _d.sDungeonLevel);
        _run.CommonUIRefresh();
        Assert.Equal("MAX", _rig.Block.StageLabel!.Text);
        Kill();
        Assert.Equal(n, _d.sDungeonLevel);
    }

    [Fact]
    public void A_row_past_the_end_of_the_table_uses_the_last_row()
    {
        // a table whose last block of ten is not full: the block row is capped at the last row
        var list = Floors.GetData(DungeonType.NormalDungeon1);
        list.RemoveRange(25, list.Count - 25);
        _d.sDungeonLevel = 24;
        _run.mBossFailed = true;
        for (var i = 0; i < 50; i++)
        {
            _run.MonsterChange();
        }
        Assert.Equal(24, _d.sDungeonLevel);
    }
}
