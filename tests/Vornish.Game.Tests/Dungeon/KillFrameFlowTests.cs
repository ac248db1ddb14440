using QMDefine;
using QMPopup;
using QMStruct;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Dungeon;
using Vornish.Game.Equipment;
using Vornish.Game.Tests.Town;
using Vornish.Game.Town;

namespace Vornish.Game.Tests.Dungeon;

/// <summary>
/// The dungeon screen of a flow through a kill's frame: its world set up by <see cref="SetUp"/>,
/// stepped on coarse frames, and the finger on it.
/// </summary>
public abstract class KillFrameScreen : IDisposable
{
    private protected const float Frame = 0.1f;

    private protected readonly GameWorld _g;
    private protected readonly Finger _finger;

    protected KillFrameScreen()
    {
        _g = DungeonScreen.World(SetUp);
        _finger = new Finger(_g.World, () => _g.Step(Frame));
        _g.Step(Frame);
    }

    private protected abstract void SetUp(DataManager dm);

    /// <summary>The rebirth house, opened as the town opens it, and the finger on its rebirth button.</summary>
    private protected RebirthHousePopup TapRebirth()
    {
        PopupManager.Open<ISettingPopup>(PopupType.RebirthHousePopup)!.Setting();
        _g.Step(Frame);
        var house = PopupManager.instance.GetPopup<RebirthHousePopup>(PopupType.RebirthHousePopup)!;
        _finger.Tap(house.Object.FindDescendant("RebirthButton")!);
        return house;
    }

    public void Dispose()
    {
        _g.Dispose();
        GC.SuppressFinalize(this);
    }
}

/// <summary>
/// A rebirth that lands in the frame a monster of the first dungeon falls, before its kill is paid
/// (the kill is paid in the ceremony's first frame, after the rebirth has put the floor back to 1).
/// </summary>
public sealed class RebirthAtAKillFlowTests : KillFrameScreen
{
    private protected override void SetUp(DataManager dm)
    {
        var d = dm.vDungeonDataList[DungeonType.NormalDungeon1];
        (d.sDungeonLevel, d.sDungeonBestLevel) = (501, 501);
        // one blow kills, and it comes only when the test brings it
        DungeonScreen.OneBlowParty(dm);
    }

    [Fact]
    public void A_monster_that_falls_as_the_rebirth_comes_is_paid_on_its_own_floor_and_the_run_starts_at_floor_1()
    {
        var dm = _g.Dm;
        var run = dm.Run(DungeonType.NormalDungeon1)!;
        var d = run.mDungeonData;
        var house = TapRebirth();
        Assert.True(house.ReborningInit);

        // the blow falls in the frame before the rebirth's, whose payment comes after the rebirth
        while (_g.World.Clock.RealTimeSinceStartup + 2 * Frame - house.ReborningTime <= RebirthHousePopup.RebornSeconds)
        {
            _g.Step(Frame);
        }
        Assert.Equal(DungeonState.Playing, run.mDungeonState);
        var gold = dm.sGold;
        var regular = run.mMonsterData.mRewardValue;
        run.AttackCoolTime[0] = run.AttackSpeedTime[0];
        _g.Step(Frame);
        Assert.Equal(DungeonState.MonsterDeadCeremony, run.mDungeonState);
        Assert.Equal(501, d.sDungeonLevel);
        _g.Step(Frame);
        Assert.False(house.ReborningInit);

        // the kill of floor 501's monster is paid as such; the reborn run stays on floor 1
        Assert.Equal((1, 502), (d.sDungeonLevel, d.sDungeonBestLevel));
        Assert.True(dm.sGold - gold >= regular, $"{dm.sGold - gold} gold paid, floor 501's monster gives {regular}");
        _g.Run(2f, dt: Frame);
        Assert.Equal(DungeonState.Playing, run.mDungeonState);
        Assert.Equal(1, d.sDungeonLevel);
        Assert.Equal(run.mMonsterData.MaxHP, run.mMonsterData.HP);
    }
}

/// <summary>
/// A special run's monster killed by the blow that lands in the very frame the run's clock or the
/// boss's own time runs out.
/// </summary>
public sealed class SpecialLastMomentKillTests : IDisposable
{
    private readonly SpecialRig _r = new(dm =>
    {
        dm.mWorldDungeonTicket = dm.mTreasureDungeonTicket = dm.mGoldDungeonTicket = 50;
        dm.mWeeklySelectFloor = 1;
        dm.mTreasureSelectFloor = 1;
        dm.mDifficultyType = WorldMapDifficultyType.Normal;
    });

    public void Dispose() => _r.Dispose();

    private DataManager Dm => _r.Dm;

    private int Monsters(DungeonType kind) => kind switch
    {
        DungeonType.TreasureDungeon => Dm.mTreasureDungeonData!.GetMonsterCount(Dm.mTreasureSelectFloor - 1),
        DungeonType.WorldDungeon => Dm.mWorldMonsterData!.mData[Dm.mDifficultyType][Dm.mWorldMapNowWorldIndex][Dm.mWorldMapNowStageIndex].Count,
        DungeonType.DragonRaid => 1,
        _ => Dm.mWeeklyDungeonData!.GetMonsterCount(kind, Dm.mWeeklySelectFloor - 1),
    };

    // the party's one weapon kills at a blow, and strikes only when the test brings the blow
    private DungeonObject Enter(DeckType deck)
    {
        if (deck == DeckType.DragonRaid)
        {
            Dm.DragonRaidReset();
            Dm.mTodayDragonSkillType[0] = DragonSkillType.None;
        }
        _r.Deck(deck, _r.Weapon(2_000_000_000));
        var run = _r.Enter(deck);
        Array.Fill(run.AttackCoolTime, 0f);
        return run;
    }

    private void Blow(DungeonObject run)
    {
        run.AttackSpeedTime[0] = 1000f;
        run.AttackCoolTime[0] = 1000f;
    }

    [Theory]
    [InlineData(DeckType.Week_Water, false)]
    [InlineData(DeckType.Week_Water, true)]
    [InlineData(DeckType.Treasure, false)]
    [InlineData(DeckType.Treasure, true)]
    [InlineData(DeckType.World, false)]
    [InlineData(DeckType.World, true)]
    [InlineData(DeckType.DragonRaid, false)]
    [InlineData(DeckType.DragonRaid, true)]
    public void The_last_monster_killed_as_a_clock_runs_out_wins_the_run(DeckType deck, bool bossTime)
    {
        var kind = DataManager.DungeonOfDeck(deck);
        var run = Enter(deck);
        var last = Monsters(kind);
        for (var frames = 0; run.mDungeonData.sDungeonLevel < last && frames < 2000; frames++)
        {
            if (run.mDungeonState == DungeonState.Playing)
            {
                Blow(run);
            }
            _r.Step();
        }
        _r.RunUntil(() => run.mDungeonState == DungeonState.Playing, 2);
        Assert.Equal(last, run.mDungeonData.sDungeonLevel);
        if (bossTime)
        {
            Assert.True(run.mBossStageFlag, "the last monster is no boss");
            run.mBossMonsterLimitTime = SpecialRig.Dt / 2;
        }
        else
        {
            run.SpecialDungeonEndTime = SpecialRig.Dt / 2;
        }

        var stones = run.SpecialDungeonStone;
        Blow(run);
        _r.Step();
        Assert.Equal(DungeonState.MonsterDeadCeremony, run.mDungeonState);
        _r.RunUntil(() => run.mDungeonState == DungeonState.Waiting, 2);
        Assert.False(_r.Result!.isFailed);
        switch (kind)
        {
            case DungeonType.WaterDungeon:
                Assert.True(Dm.vWeeklyDungeonInfo[kind][0].bClearFlag);
                Assert.True(run.SpecialDungeonStone > stones, "the last kill's stones were not counted");
                break;
            case DungeonType.TreasureDungeon:
                Assert.True(Dm.vTreasureDungeonInfo[0].bClearFlag);
                break;
            case DungeonType.DragonRaid:
                Assert.True(Dm.mDragonRaidClearFlag[0]);
                Assert.Equal(0, Dm.sDragonsNowHp[0]);
                break;
        }
    }

    [Fact]
    public void A_monster_killed_as_the_clock_runs_out_is_counted_and_the_run_ends_after_its_ceremony()
    {
        // the gold run's clock ends it without a failure; the kill in its last frame pays its gold
        var gold = Enter(DeckType.Gold);
        gold.SpecialDungeonEndTime = SpecialRig.Dt / 2;
        Blow(gold);
        _r.Step();
        Assert.Equal(DungeonState.MonsterDeadCeremony, gold.mDungeonState);
        _r.RunUntil(() => gold.mDungeonState == DungeonState.Waiting, 2);
        // ended on the next monster's first frame, whatever fell in it: the clock was out before it
        Assert.Equal(2, gold.mDungeonData.sDungeonLevel);
        var result = _r.Result!;
        Assert.False(result.isFailed);
        Assert.True(gold.SpecialDungeonGold > 0, "the kill's gold was not counted");
        Assert.Equal(gold.SpecialDungeonGold + gold.SpecialDungeonStone, result.RewardValue);
    }
}

/// <summary>The first dungeon's gold buff running out in the frame a monster falls, before its kill is paid.</summary>
public sealed class BuffEndAtAKillFlowTests : KillFrameScreen
{
    private protected override void SetUp(DataManager dm)
    {
        DungeonRig.Equip(dm, DungeonType.NormalDungeon1, 0, DungeonRig.Weapon(dm, 1_000_000_000, 1_000_000_000, speed: 1000f));
        var buff = dm.vBuffData[DungeonType.NormalDungeon1][BuffType.GoldAcc];
        (buff.bUseFlag, buff.longTime, buff.fTime) = (true, 60, 0);
        dm.SynchronizationItem();
    }

    [Fact]
    public void A_monster_that_falls_as_the_gold_buff_ends_is_paid_with_the_buff()
    {
        var dm = _g.Dm;
        var run = dm.Run(DungeonType.NormalDungeon1)!;
        Assert.True(dm.IsBuffActive(DungeonType.NormalDungeon1, BuffType.GoldAcc));
        var acc = dm.BuffActiveAccValue(DungeonType.NormalDungeon1);
        Assert.True(acc > 1f);
        // the buff's last second ends in the frame of the blow
        var buff = dm.vBuffData[DungeonType.NormalDungeon1][BuffType.GoldAcc];
        (buff.longTime, buff.fTime) = (1, 1f - Frame / 2);
        var gold = dm.sGold;
        var regular = run.mMonsterData.mRewardValue;
        run.AttackCoolTime[0] = run.AttackSpeedTime[0];
        _g.Step(Frame);
        Assert.Equal(DungeonState.MonsterDeadCeremony, run.mDungeonState);
        Assert.False(dm.IsBuffActive(DungeonType.NormalDungeon1, BuffType.GoldAcc));
        _g.Step(Frame);

        // the monster fell while the buff held: its gold is the buff's
        Assert.True(dm.sGold - gold >= (long)MathF.Ceiling(acc * regular), $"{dm.sGold - gold} gold paid for {regular} with the buff's {acc}");
    }
}

/// <summary>The first dungeon's gold buff bought for it in the frame its monster falls, before the kill is paid.</summary>
public sealed class BuffBuyAtAKillFlowTests : KillFrameScreen
{
    private protected override void SetUp(DataManager dm)
    {
        DungeonScreen.OneBlowParty(dm);
    }

    [Fact]
    public void A_monster_that_fell_before_the_gold_buff_was_bought_is_paid_without_it()
    {
        var dm = _g.Dm;
        var run = dm.Run(DungeonType.NormalDungeon1)!;
        Assert.False(dm.IsBuffActive(DungeonType.NormalDungeon1, BuffType.GoldAcc));
        // the shop's gold buff, paid for: the party that gets it is chosen
        PopupManager.instance.CreatePopup<QMStore.BuffSelectPopup>(PopupType.BuffSelectPopup)!.Setting(BuffType.GoldAcc, 3600, PaymentType.MagicPowder, 0);
        _g.Run(1f, dt: Frame);
        var popup = PopupManager.instance.GetPopup<QMStore.BuffSelectPopup>(PopupType.BuffSelectPopup)!;
        var at = _finger.PointOn(popup.Object.FindDescendant("Dungeon1")!)!.Value;
        var gold = dm.sGold;
        var regular = run.mMonsterData.mRewardValue;

        // the blow falls in the frame of the press; the buff is bought at the release
        run.AttackCoolTime[0] = run.AttackSpeedTime[0];
        DungeonScreen.PressThroughAKill(_g, run, at, Frame);
        Assert.True(dm.IsBuffActive(DungeonType.NormalDungeon1, BuffType.GoldAcc));
        var acc = dm.BuffActiveAccValue(DungeonType.NormalDungeon1);
        Assert.True(acc > 1f);

        // the monster fell before the buff: its gold is not the buff's
        var paid = dm.sGold - gold;
        Assert.True(paid > 0 && paid < (long)MathF.Ceiling(acc * regular), $"{paid} gold paid for {regular} (the buff's {acc} not yet bought)");
    }
}

/// <summary>
/// The weapon that struck the first dungeon's monster down, taken out of its slot before the kill
/// is paid: unequipped through its popup, or replaced by another through the inventory panel.
/// </summary>
public sealed class WeaponChangeAtAKillFlowTests : KillFrameScreen
{
    private UniversalObject _weapon = null!;
    private UniversalObject _other = null!;

    private protected override void SetUp(DataManager dm)
    {
        _weapon = DungeonRig.Weapon(dm, 1_000_000_000, 1_000_000_000, speed: 1000f);
        _other = DungeonRig.Weapon(dm, 1, 1, speed: 1000f);
        DungeonRig.Equip(dm, DungeonType.NormalDungeon1, 0, _weapon);
        dm.SynchronizationItem();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_weapon_taken_out_as_its_monster_falls_gets_the_kill_s_experience(bool replaced)
    {
        var dm = _g.Dm;
        var run = dm.Run(DungeonType.NormalDungeon1)!;
        var d = run.mDungeonData;
        SceneObject button;
        if (replaced)
        {
            _finger.Tap(_g.Gm.Object.FindDescendant("InventoryTab")!);
            // the other weapon waits to be equipped, as its popup's button leaves it
            dm.UseInventoryItem(_other.UniversalIndex);
            button = _g.Gm.UseInventObjects[0]!.SelectButtons[0]!;
        }
        else
        {
            _finger.Tap(run.mDungeonEquipObjects[0].Object.FindDescendant("InfoButton")!);
            button = PopupManager.instance.GetPopup<InventoryItemPopup>(PopupType.InventoryItemPopup)!.Object.FindDescendant("UseButton")!;
        }
        // the panel or popup has opened
        _g.Run(1f, dt: Frame);
        var at = _finger.PointOn(button)!.Value;
        var exp = _weapon.stat.sExp;
        var gain = run.mMonsterData.Exp;
        Assert.True(gain > 0);

        // the blow falls in the frame of the press; the weapon leaves its slot at the release
        run.AttackCoolTime[0] = run.AttackSpeedTime[0];
        DungeonScreen.PressThroughAKill(_g, run, at, Frame);
        Assert.False(_weapon.stat.mUseFlag);
        Assert.Equal(replaced ? _other.UniversalIndex : -1, d.mUseEquipIndex[0]);

        // the kill is the weapon's: its experience, and the floor it cleared
        Assert.True(_weapon.stat.sExp - exp >= gain || _weapon.stat.sLevel > 1, $"{_weapon.stat.sExp - exp} experience of {gain}");
        Assert.Equal(0, _other.stat.sExp);
        Assert.Equal(2, d.sDungeonLevel);
    }
}

/// <summary>
/// A job of weapon experience put on or taken off the first dungeon's first hero in the frame its
/// monster falls, before the kill is paid: the kill is paid with the heroes it fell to.
/// </summary>
public sealed class JobChangeAtAKillFlowTests : KillFrameScreen
{
    private UniversalObject _weapon = null!;
    private int _job;

    private protected override void SetUp(DataManager dm)
    {
        _job = dm.mHeroJobData!.mData.Values.First(r => r.mAbility1Type == HeroJobAbilityType.ExpUp).mIndex;
        dm.vHeroJobList[_job].bIsOpened = true;
        _weapon = DungeonRig.Weapon(dm, 1_000_000_000, 1_000_000_000, speed: 1000f);
        _weapon.stat.sExpMax = int.MaxValue; // no level-up to hide the experience
        DungeonRig.Equip(dm, DungeonType.NormalDungeon1, 0, _weapon);
        dm.SynchronizationItem();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_kill_is_paid_with_the_job_the_hero_wore_as_the_monster_fell(bool wornBefore)
    {
        var dm = _g.Dm;
        var run = dm.Run(DungeonType.NormalDungeon1)!;
        if (wornBefore)
        {
            dm.UseHeroJob(0, _job);
            dm.AllDungeonInfoRefresh();
        }
        var jobs = PopupManager.Open<JobChangePopup>(PopupType.JobChangePopup)!;
        jobs.Setting(DungeonType.NormalDungeon1, 0);
        _g.Run(1f, dt: Frame);
        // the job's row scrolled into the middle of the list
        jobs.JobScrollView.MoveLocal(new System.Numerics.Vector2(0, (_job - 2) * jobs.mNormalCellSize.Y));
        _g.Run(0.5f, dt: Frame);
        var cell = jobs.vJobCellList.First(c => c.mJobInfo?.nIndex == _job);
        var at = _finger.PointOn(wornBefore ? cell.mUnUseButtonObject : cell.mUseButtonObject)!.Value;
        var exp = _weapon.stat.sExp;
        var plain = run.mMonsterData.Exp;
        Assert.True(plain > 0);

        // the blow falls in the frame of the press; the job changes at the release
        run.AttackCoolTime[0] = run.AttackSpeedTime[0];
        DungeonScreen.PressThroughAKill(_g, run, at, Frame);
        Assert.Equal(wornBefore ? 0 : _job, dm.vHeroList[0].nUseJobIndex);

        var gain = _weapon.stat.sExp - exp;
        if (wornBefore)
        {
            Assert.True(gain > plain, $"{gain} experience, the worn job's bonus lost ({plain} without it)");
        }
        else
        {
            Assert.Equal(plain, gain);
        }
        Assert.Equal(2, run.mDungeonData.sDungeonLevel);
    }
}

/// <summary>
/// A weapon put through the inventory panel into a slot whose weapon's skill is in force: the DPS
/// change shown, and the panel's DPS, are of the party as it fights after the change.
/// </summary>
public sealed class WeaponIntoASkilledSlotFlowTests : KillFrameScreen
{
    private UniversalObject _other = null!;

    private protected override void SetUp(DataManager dm)
    {
        // each with a party attack skill of a long cool-down, which only the test brings into force
        var skill = () => DungeonRig.Skill(SkillType.Active_AttUp, 50, retain: 500, cool: 1000, target: SkillTargetType.Multi);
        DungeonRig.Equip(dm, DungeonType.NormalDungeon1, 0, DungeonRig.Weapon(dm, 100, 100, active: skill()));
        _other = DungeonRig.Weapon(dm, 200, 200, active: skill());
        dm.SynchronizationItem();
    }

    [Fact]
    public void The_change_shown_is_to_the_DPS_without_the_skill_the_slot_had_in_force()
    {
        var dm = _g.Dm;
        var run = dm.Run(DungeonType.NormalDungeon1)!;
        run.mSkillUseState[0] = SkillUseState.Using;
        run.DungeonEquipInfoRefresh(false, false, false);
        var skilled = run.mLongDPS;
        _finger.Tap(_g.Gm.Object.FindDescendant("InventoryTab")!);
        // the other weapon waits to be equipped, as its popup's button leaves it
        dm.UseInventoryItem(_other.UniversalIndex);
        _g.Run(1f, dt: Frame);
        _finger.Tap(_g.Gm.UseInventObjects[0]!.SelectButtons[0]!);

        Assert.Equal(_other.UniversalIndex, run.mDungeonData.mUseEquipIndex[0]);
        Assert.NotEqual(SkillUseState.Using, run.mSkillUseState[0]);
        Assert.Equal((skilled, run.mLongDPS), (_g.Gm.mPrevDPSScore, _g.Gm.mNowDPSScore));
        Assert.Equal(run.mDPSLabel!.Text, _g.Gm.PartyDPSLabel!.text);
    }
}

/// <summary>A village ability bought in the frame a monster of the first dungeon falls, before its kill is paid.</summary>
public sealed class VillageAbilityAtAKillFlowTests : KillFrameScreen
{
    private protected override void SetUp(DataManager dm)
    {
        VillageFixture.Player(dm);
        dm.vVillageDataList[BuildingType.ForgeHouse].mLevel = 10;
        var d = dm.vDungeonDataList[DungeonType.NormalDungeon1];
        d.mPartyMaxExp = int.MaxValue;
        DungeonScreen.OneBlowParty(dm);
    }

    [Fact]
    public void A_monster_that_fell_before_the_party_experience_ability_was_bought_is_paid_without_it()
    {
        var dm = _g.Dm;
        var run = dm.Run(DungeonType.NormalDungeon1)!;
        _g.Gm.OpenBuilding(BuildingType.ForgeHouse);
        _g.Run(1f, dt: Frame);
        var popup = PopupManager.instance.GetPopup<TownCommonPopup>(PopupType.TownCommonPopup)!;
        var row = popup.vNormalCellList.Single(c => c.mVAID.mVillageAbilityType == VillageAbilityType.NormalDungeon1PartyExpUp);
        var at = _finger.PointOn(row.BuyButton!.Object)!.Value;
        var d = dm.vDungeonDataList[DungeonType.NormalDungeon1];
        var exp = d.mPartyExp;
        var monsterExp = run.mMonsterData.Exp;

        // the blow falls in the frame of the press; the ability is bought at the release
        run.AttackCoolTime[0] = run.AttackSpeedTime[0];
        DungeonScreen.PressThroughAKill(_g, run, at, Frame);
        Assert.Equal(1, dm.vVillageAbilityDataList[VillageAbilityType.NormalDungeon1PartyExpUp].mLevel);

        // the monster fell before the ability: its experience is the plain one
        Assert.Equal(monsterExp, d.mPartyExp - exp);
    }
}
