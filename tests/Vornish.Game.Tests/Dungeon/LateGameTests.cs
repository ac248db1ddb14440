/*
 * Checks that attack, DPS, damage, scores, hit points and their labels stay exact past 32 bits and
 * stop at long.MaxValue instead of wrapping. The constructor builds one armed party in
 * NormalDungeon1 that the tests share through _run, _d and _uo; xUnit makes a new instance per
 * test case, so changes to them do not leak. Most tests shape the monster, refresh the equipment,
 * override the weapon's range, then call Attack by hand and read the result without stepping
 * frames. The last one keeps the constructor's weapon and lets the party fight by itself.
 */
using QMDefine;
using QMStruct;
using Vornish.Game.Dungeon;

namespace Vornish.Game.Tests.Dungeon;

/// <summary>
/// A late-game party: a weapon whose attack alone is past what 32 bits hold, against monsters of
/// billions of hit points. Every number from the weapon's range to the damage on screen is 64-bit.
/// </summary>
public sealed class LateGameTests : IDisposable
{
    /// <summary>
    /// Past int.MaxValue (2,147,483,647) but under the unsigned limit; with the party's +50 % it
    /// becomes 4,500,000,000, past both. Cut to 32 bits, that would read 205,032,704.
    /// </summary>
    private const long Attack = 3_000_000_000;

    private readonly DungeonRig _rig;
    private readonly DungeonObject _run;
    private readonly DungeonData _d;
    private readonly UniversalObject _uo;

    public LateGameTests()
    {
        _rig = DungeonRig.Armed(dm => DungeonRig.Weapon(dm, 1000, 1000, speed: 1f, critDamage: 50), out _uo);
        // Minimum and maximum are equal, so the attack roll has no spread and exact damage can be
        // asserted. InitAbility comes after, so that the weapon's abilities follow this attack and
        // not the 1000 it was built with.
        _uo.stat.sMinAtt = _uo.stat.sMaxAtt = Attack;
        _uo.InitAbility();
        _run = _rig.Run(DungeonType.NormalDungeon1);
        _d = _run.mDungeonData;
        // party level 50: +50 % attack
        _d.mPartyLevel = 50;
        // The hero's own attack is taken out, so 3,000,000,000 x 1.5 is the whole sum.
        _rig.Dm.vHeroList[0].nAttackValue = 0;
    }

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_hit_past_32_bits_deals_its_whole_damage_and_shows_it()
    {
        var m = _run.mMonsterData;
        m.HP = m.MaxHP = 10_000_000_000_000;
        // With no defence, no dexterity and a neutral attribute, nothing on the monster's side
        // changes the expected damage.
        m.Def = m.Dex = 0;
        m.AttributeType = AttributeType.Neutral;
        _run.mBossStageFlag = false;
        _run.mDungeonState = DungeonState.Playing;
        _run.DungeonEquipInfoRefresh(false, false, false);
        // the fixed range, whatever the level table adds
        _uo.mFixAttack = new lMiniMax(Attack, Attack);
        _run.DPSRefresh();
        // At speed 1 the DPS equals one plain hit: 3,000,000,000 x 1.5.
        Assert.Equal(4_500_000_000, _run.mLongDPS);
        Assert.Equal("4,500,000,000", _rig.Block.mBottomDPSLabel!.Text);

        _run.Attack(0, false, SkillType.None);
        Assert.Equal(10_000_000_000_000 - 4_500_000_000, m.HP);
        Assert.Equal(4_500_000_000, _run.mDamageScore[0]);
        var pool = _rig.Dm.mDamageEffectStoreage!;
        Assert.Equal("4,500,000,000", pool.GetStorageObject(pool.nNowIndex).mDamageLabel!.Text);
        Assert.Equal("9,995,500,000,000 HP", _rig.Block.HpLabel!.Text);

        // a critical hit adds its half on top, in 64 bits too
        _run.Attack(0, true, SkillType.None);
        var critical = _rig.Dm.mCriticalDamageEffectStoreage!;
        Assert.Equal("6,750,000,000", critical.GetStorageObject(critical.nNowIndex).mDamageLabel!.Text);
        // The score of slot 0 adds up over hits: 4,500,000,000 + 6,750,000,000 = 11,250,000,000.
        Assert.Equal(4_500_000_000 + 6_750_000_000, _run.mDamageScore[0]);
    }

    [Fact]
    public void A_party_whose_attack_passes_64_bits_shows_the_most_they_hold_not_a_wrapped_dps()
    {
        _run.DungeonEquipInfoRefresh(false, false, false);
        // party level 1000: eleven times the attack, past what 64 bits hold
        _d.mPartyLevel = 1000;
        // A quarter of the 64-bit range fits by itself; eleven times it is 2.75 times what a long
        // holds, so the overflow comes from the party bonus.
        _uo.mFixAttack = new lMiniMax(long.MaxValue / 4, long.MaxValue / 4);
        _run.DPSRefresh();
        Assert.Equal(long.MaxValue, _run.mLongDPS);
        Assert.Equal("9,223,372,036,854,775,807", _rig.Block.mBottomDPSLabel!.Text);

        // and with the attack buff on top of it
        _rig.Dm.vBuffData[DungeonType.NormalDungeon1][BuffType.AttUp].bUseFlag = true;
        _run.DPSRefresh();
        Assert.Equal(long.MaxValue, _run.mLongDPS);
    }

    [Fact]
    public void A_hit_of_quadrillions_shows_its_number_whole_on_one_line_within_the_screen()
    {
        var m = _run.mMonsterData;
        // About 4.6 quintillion hit points, far more than both hits together, so the monster
        // outlives them.
        m.HP = m.MaxHP = long.MaxValue / 2;
        m.Def = m.Dex = 0;
        m.AttributeType = AttributeType.Neutral;
        _run.mBossStageFlag = false;
        _run.mDungeonState = DungeonState.Playing;
        _run.DungeonEquipInfoRefresh(false, false, false);
        // Times 1.5 this is about 58.1 quadrillion, and about 87.2 quadrillion as a critical: both
        // have 17 digits, which the pattern below expects as two digits and five groups of three.
        _uo.mFixAttack = new lMiniMax(38_743_827_609_249_192, 38_743_827_609_249_192);
        _run.DPSRefresh();

        _run.Attack(0, false, SkillType.None);
        _run.Attack(0, true, SkillType.None);
        foreach (var pool in new[] { _rig.Dm.mDamageEffectStoreage!, _rig.Dm.mCriticalDamageEffectStoreage! })
        {
            // Plain and critical hits use separate pools, so the current entry of each still holds
            // its own hit after both attacks.
            var effect = pool.GetStorageObject(pool.nNowIndex);
            var label = effect.mDamageLabel!;
            Assert.Matches(@"^\d{2},(\d{3},){4}\d{3}$", label.Text);
            Assert.All(label.Layout.Glyphs, g => Assert.Equal(0, g.Line));
            // shown at one and a half times its size over the monster, at the screen's centre
            Assert.True(label.Layout.Width * effect.Object.LocalScale.X <= 720, $"'{label.Text}' is {label.Layout.Width * effect.Object.LocalScale.X:0} wide");
        }
    }

    [Theory]
    [InlineData(false, SkillType.None)]
    [InlineData(true, SkillType.None)]
    [InlineData(true, SkillType.Active_MonsterAttSpecial2_3)]
    public void A_hit_whose_bonuses_pass_64_bits_deals_the_most_they_hold_not_a_wrapped_nothing(bool critical, SkillType skill)
    {
        var m = _run.mMonsterData;
        m.HP = m.MaxHP = long.MaxValue;
        m.Def = m.Dex = 0;
        m.AttributeType = AttributeType.Neutral;
        _run.mBossStageFlag = true;
        _run.mDungeonState = DungeonState.Playing;
        _run.DungeonEquipInfoRefresh(false, false, false);
        // the far end of play: weapons of quintillions in a party of level 1,400,000, the attack buff on
        _d.mPartyLevel = 1_400_000;
        // Three quintillion still fits in a long; the party's +1,400,000 % makes it 14,001 times
        // as much, so the bonuses are what pass the limit.
        _uo.mFixAttack = new lMiniMax(3_000_000_000_000_000_000, 3_000_000_000_000_000_000);
        _rig.Dm.vBuffData[DungeonType.NormalDungeon1][BuffType.AttUp].bUseFlag = true;
        for (var i = 0; i < 3; i++)
        {
            // Repeated because one capped hit cannot show whether the sums are capped too: adding
            // long.MaxValue to itself would wrap the score and the total negative.
            _run.Attack(0, critical, skill);
        }
        Assert.Equal(long.MaxValue, _run.mDamageScore[0]);
        Assert.Equal(long.MaxValue, _run.mTotalDamage);
        Assert.Equal(0, m.HP);
        var pool = critical ? _rig.Dm.mCriticalDamageEffectStoreage! : _rig.Dm.mDamageEffectStoreage!;
        Assert.Equal("9,223,372,036,854,775,807", pool.GetStorageObject(pool.nNowIndex).mDamageLabel!.Text);
    }

    [Fact]
    public void The_party_beats_a_boss_of_billions_of_hit_points_and_clears_its_floor()
    {
        // a boss of the shipped floors with more hit points than 32 bits hold
        var last = _rig.Dm.mDungeonMonsterData!.GetCount(DungeonType.NormalDungeon1);
        // Starts one below the last floor, since a win must have a next floor to advance to. The
        // search goes downwards and stops at the highest matching boss; MonsterChange has to run
        // after the level is set, as it loads that floor's monster and boss flag.
        var floor = last - 1;
        for (; floor > 1; floor--)
        {
            _d.sDungeonLevel = floor;
            _run.MonsterChange();
            if (_run.mBossStageFlag && _run.mMonsterData.MaxHP > int.MaxValue)
            {
                break;
            }
        }
        Assert.True(_run.mBossStageFlag && _run.mMonsterData.MaxHP > int.MaxValue, $"no boss past 32 bits below floor {last}");
        // Best level and current level start equal, so clearing the floor must raise both.
        _d.sDungeonBestLevel = floor;
        _run.DungeonEquipInfoRefresh(false, false, false);
        Assert.True(_run.mLongDPS > int.MaxValue, $"DPS {_run.mLongDPS}");
        var gold = _rig.Dm.sGold;
        var bossHp = _run.mMonsterData.MaxHP;
        // Snapshot of the running total, so that the final check measures this fight alone.
        var dealt = _run.mTotalDamage;

        // Allows 1,800 frames, thirty seconds at sixty a second, for the party to win without a
        // direct call to Attack.
        _rig.StepUntil(() => _d.sDungeonLevel == floor + 1, 60 * 30);
        Assert.Equal(floor + 1, _d.sDungeonBestLevel);
        Assert.True(_rig.Dm.sGold > gold);
        Assert.True(_run.mTotalDamage - dealt >= bossHp, $"dealt {_run.mTotalDamage - dealt} of {bossHp}");
    }
}
