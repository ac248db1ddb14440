/*
 * Checks the battle's timed and counted skill effects by calling the fight's rules directly, with
 * the time step given as an argument, so no frame loop is needed. Fight keeps state between calls
 * (the stun, forced criticals, running series, used marks and disabled slots), and the tests read
 * it after each step, so the order of calls within a test matters. The wear test uses a weapons
 * feature with a test host and wallet instead of the rig.
 */
using QMDefine;
using QMStruct;
using Vornish.Game.Features.Dungeons;
using Vornish.Game.Features.Weapons;
using Vornish.Game.Tests.Features.Weapons;

namespace Vornish.Game.Tests.Features.Dungeons;

/// <summary>The skills' strikes and their effects, the cool-down's pace, the heal, the strike back and the wear, on the fight and the weapons alone.</summary>
public sealed class SkillRuleTests : IDisposable
{
    private readonly FightRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_stunning_strike_hits_three_times_and_stuns_for_its_value_so_that_the_monster_cannot_evade()
    {
        // The skill's value, 1.5, is the stun's length in seconds; it does not scale the damage,
        // which is three hits of 1,000.
        var uo = _rig.Arm(0, FightRig.Weapon(1000, 1000, skills: FightRig.Skill(SkillType.Active_MonsterAttSpecial2_1, 1.5f)));
        Assert.Equal(SkillStrike.StrikeAndStun, Fight.StrikeOf(SkillType.Active_MonsterAttSpecial2_1));
        Assert.Equal(3000, _rig.Hit(special: SkillType.Active_MonsterAttSpecial2_1));
        _rig.Fight.SkillInForce(_rig, 0, uo, SkillType.Active_MonsterAttSpecial2_1);
        Assert.Equal((true, 1.5f), (_rig.Fight.Stunned, _rig.Fight.StunTime));

        // With this Dex the monster evades the hit once the stun is over, so the 1,000 below lands
        // only because it is stunned.
        _rig.Monster.Dex = 100;
        Assert.Equal(1000, _rig.Hit());
        // The stun ends when its time is passed, not when it is reached: after 1 + 0.5 = 1.5 s it
        // still holds, and the further 0.1 s ends it.
        Assert.False(_rig.Fight.StunStep(1f));
        Assert.False(_rig.Fight.StunStep(0.5f));
        Assert.True(_rig.Fight.StunStep(0.1f));
        Assert.Equal(0, _rig.Hit());
    }

    [Fact]
    public void Forced_criticals_replace_the_slots_count_or_add_to_every_armed_slot()
    {
        var own = _rig.Arm(0, FightRig.Weapon(1000, 1000, skills: FightRig.Skill(SkillType.Active_CriticalAttack1_1, 2.5f)));
        var party = _rig.Arm(2, FightRig.Weapon(1000, 1000, skills: FightRig.Skill(SkillType.Active_CriticalMulti1_2, 3f, SkillTargetType.Multi)));
        _rig.Fight.SkillInForce(_rig, 0, own, SkillType.Active_CriticalAttack1_1);
        // The second call shows that the slot's count is set anew: 2.5 counts as 2, and it stays 2
        // instead of becoming 4.
        _rig.Fight.SkillInForce(_rig, 0, own, SkillType.Active_CriticalAttack1_1);
        Assert.Equal([2, 0, 0, 0, 0], _rig.Fight.SpecialCriCount);
        // The party skill adds its 3 to the armed slots: slot 0 goes from 2 to 5, slot 2 from 0 to
        // 3, and the unarmed ones stay at 0.
        _rig.Fight.SkillInForce(_rig, 2, party, SkillType.Active_CriticalMulti1_2);
        Assert.Equal([5, 0, 3, 0, 0], _rig.Fight.SpecialCriCount);
    }

    [Theory]
    [InlineData(SkillType.Active_MonsterAttSpecial1_1, SkillStrike.Series)]
    [InlineData(SkillType.Active_MonsterAttSpecial1_3, SkillStrike.Series)]
    [InlineData(SkillType.Active_MonsterAttSpecial2_3, SkillStrike.StrikeAndStun)]
    [InlineData(SkillType.Active_MonsterAttSpecial3_2, SkillStrike.Strike)]
    [InlineData(SkillType.Active_CriticalAttack1_3, SkillStrike.None)]
    [InlineData(SkillType.Active_AttUp, SkillStrike.None)]
    public void What_a_skill_strikes_when_it_comes_into_force(SkillType type, SkillStrike strike) => Assert.Equal(strike, Fight.StrikeOf(type));

    [Fact]
    public void A_series_of_three_strikes_one_a_second_holds_on_a_dead_monster_and_frees_the_slot_at_its_end()
    {
        _rig.Arm(0, FightRig.Weapon(1000, 1000));
        _rig.Fight.StartSeries(0, SkillType.Active_MonsterAttSpecial1_2, frame: 4);
        Assert.True(_rig.Fight.SpecialAttackFlag[0]);
        // A series is not due in the frame that started it.
        Assert.False(_rig.Fight.SeriesDue(0, 4));
        var steps = new List<SeriesStep>();
        // Time adds up to 1 s for each strike: 0.5 + 0.5 strikes, then 0.9 + 0.1, then 1. The 5 s
        // spent on a monster with 0 HP count for nothing, or the following 0.9 s step would
        // already strike.
        foreach (var (hp, dt) in new (long, float)[] { (10, 0.5f), (10, 0.5f), (0, 5f), (10, 0.9f), (10, 0.1f), (10, 1f) })
        {
            steps.Add(_rig.Fight.StepSeries(0, false, hp, dt));
        }
        Assert.Equal([SeriesStep.Wait, SeriesStep.Strike, SeriesStep.Wait, SeriesStep.Wait, SeriesStep.Strike, SeriesStep.LastStrike], steps);
        Assert.False(_rig.Fight.SpecialAttackFlag[0]);
        Assert.False(_rig.Fight.IsSeriesRunning(0));
    }

    [Fact]
    public void The_one_strike_waits_a_frame_on_a_dead_monster_and_a_stopped_run_ends_a_series_with_the_slot_held()
    {
        _rig.Fight.StartSeries(0, SkillType.Active_MonsterAttSpecial1_1, frame: 1);
        Assert.Equal(SeriesStep.Wait, _rig.Fight.StepSeries(0, false, 0, 0f));
        // The single strike needs no elapsed time, and after its one wait it lands even though the
        // run is stopped and the HP is still 0.
        Assert.Equal(SeriesStep.LastStrike, _rig.Fight.StepSeries(0, true, 0, 0f));

        _rig.Fight.StartSeries(1, SkillType.Active_MonsterAttSpecial1_3, frame: 1);
        Assert.Equal(SeriesStep.Stopped, _rig.Fight.StepSeries(1, true, 10, 1f));
        // Only the last strike clears the flag; a stopped series ends but leaves it set, so the
        // flag alone does not tell that a series is running.
        Assert.True(_rig.Fight.SpecialAttackFlag[1]);
        Assert.False(_rig.Fight.IsSeriesRunning(1));
    }

    [Fact]
    public void The_cool_down_runs_faster_by_the_partys_the_weapons_and_the_jobs_values()
    {
        // The entry with index -1 comes first to show that the sum passes over an empty skill
        // place and still finds the one behind it. The shares are added; multiplied, 1.2 x 1.3
        // would give 1.56.
        var uo = _rig.Arm(0, FightRig.Weapon(1000, 1000, skills: [new SkillItem { nSkillIndex = -1 }, FightRig.Skill(SkillType.Passive_CooltimeDown, 20)]));
        _rig.Job(0, HeroJobAbilityType.SkillCooltimeDecrease, 30);
        // 1 s of battle: itself, and 20 % + 30 % more
        Assert.Equal(1.5f, _rig.Fight.CoolDownStep(_rig, 0, uo, 1f), 4);
    }

    [Theory]
    [InlineData(DungeonType.NormalDungeon1, false, false, 1f)]
    [InlineData(DungeonType.NormalDungeon1, true, false, 1.3f)]
    [InlineData(DungeonType.NormalDungeon1, true, true, 0.5f)]
    [InlineData(DungeonType.GoldDungeon, true, false, 1f)]
    [InlineData(DungeonType.GoldDungeon, false, true, 0.5f)]
    public void A_frames_battle_time_is_halved_by_a_skills_slow_motion_else_sped_by_a_normal_dungeons_game_speed(
        DungeonType kind, bool gameSpeed, bool slowMotion, float step)
    {
        _rig.Kind = _rig.Progress.mDungeonType = kind;
        if (gameSpeed)
        {
            _rig.Buff(BuffType.GameSpeed);
        }
        // Slow motion replaces the game speed: with both on the step is 0.5, not 1.3 x 0.5 = 0.65.
        Assert.Equal(step, _rig.Fight.BattleStep(_rig, 1f, slowMotion), 5);
    }

    [Theory]
    [InlineData(1000, 0f, 1000)]
    [InlineData(1000, 30f, 700)]
    [InlineData(1000, 150f, 0)]
    public void A_healer_heals_less_the_partys_reduction_and_never_wounds_itself(int heal, float reduction, int healed)
    {
        // The reduction is a percentage: 30 leaves 700 of 1,000, and 150 would give -500 but is
        // held at 0.
        _rig.Arm(0, FightRig.Weapon(1000, 1000, skills: FightRig.Skill(SkillType.Passive_MonsterHealDown, reduction)));
        (_rig.Monster.HP, _rig.Monster.MaxHP, _rig.Monster.Heal) = (5000, 10_000, heal);
        Assert.Equal(healed, _rig.Fight.Heal(_rig).Heal);
        Assert.Equal(5000 + healed, _rig.Monster.HP);
        // Only 100 HP are missing now, so a heal of 1,000 or 700 stops at the maximum.
        _rig.Monster.HP = 9900;
        _rig.Fight.Heal(_rig);
        Assert.Equal(healed > 100 ? 10_000 : 9900 + healed, _rig.Monster.HP);
    }

    [Fact]
    public void The_strike_back_fires_the_lower_mark_first_and_puts_armed_slots_out_for_their_seconds()
    {
        _rig.Arm(1, FightRig.Weapon(1000, 1000));
        _rig.Arm(3, FightRig.Weapon(1000, 1000));
        float[] marks = [0.8f, 0.4f];
        Assert.Equal(0, _rig.Fight.InabilityTriggers(_rig, 0.9f, marks, 10, 100, 3f));
        // a value past both marks: the second now, the first on the next test
        var struck = _rig.Fight.InabilityTriggers(_rig, 0.3f, marks, 10, 100, 3f);
        Assert.Equal((false, true), (_rig.Fight.InabilityUsed[0], _rig.Fight.InabilityUsed[1]));
        // The result is a bit mask of slots, bit 1 and bit 3 being the armed ones. Which of them
        // is struck is left open, but there must be at least one.
        Assert.Equal(0, struck & ~0b01010);
        Assert.NotEqual(0, struck);
        _rig.Fight.InabilityTriggers(_rig, 0.3f, marks, 0, 100, 3f);
        Assert.Equal((true, true), (_rig.Fight.InabilityUsed[0], _rig.Fight.InabilityUsed[1]));
        // Each mark fires once, so even a value of 0 strikes nothing more.
        Assert.Equal(0, _rig.Fight.InabilityTriggers(_rig, 0f, marks, 10, 100, 3f));

        Assert.Equal(0, _rig.Fight.InabilityStep(2.5f));
        // The slots come back when the 3 s are reached exactly (2.5 + 0.5), and the mask returned
        // names those that do.
        Assert.Equal(struck, _rig.Fight.InabilityStep(0.5f));
        Assert.All(_rig.Fight.Inability, Assert.False);
    }

    [Fact]
    public void Every_second_wear_request_takes_durability_and_a_broken_weapon_is_mended_by_the_repair_stock_or_stays_at_0()
    {
        using var w = new FeatureWorld(loadTables: false);
        var host = new WeaponTestHost(w.Dm);
        var weapons = w.NewWeapons(host, out var wallet);
        var uo = FightRig.Weapon(1, 1, durability: 10);
        // The caller keeps this flag between requests: a request that finds it false only turns it
        // on, and the next one takes the durability. Setting it to true below makes the very next
        // request count.
        var toggle = false;
        var outcomes = new List<WearOutcome>();
        for (var k = 0; k < 4; k++)
        {
            outcomes.Add(weapons.Wear(uo, 1, ref toggle));
        }
        Assert.Equal([WearOutcome.None, WearOutcome.Worn, WearOutcome.None, WearOutcome.Worn], outcomes);
        Assert.Equal(8, uo.stat.sDurability);

        // breaking: the unlimited repair first, then a ticket (the forge gains what was restored), then nothing
        uo.stat.sDurability = 1;
        wallet.InfiniteAutoRepair.Value = true;
        wallet.AutoRepairTicket.Value = 3;
        toggle = true;
        Assert.Equal(WearOutcome.Repaired, weapons.Wear(uo, 1, ref toggle));
        // The tickets are still 3, since the unlimited repair was used before them.
        Assert.Equal((10, 3), (uo.stat.sDurability, wallet.AutoRepairTicket.Value));
        wallet.InfiniteAutoRepair.Value = false;
        uo.stat.sDurability = 1;
        host.Exp.Clear();
        toggle = true;
        Assert.Equal(WearOutcome.RepairedByTicket, weapons.Wear(uo, 1, ref toggle));
        // The weapon falls from 1 to 0 before it is mended, so the forge gains the full 10, not 9.
        Assert.Equal((10, 2, 10L), (uo.stat.sDurability, wallet.AutoRepairTicket.Value, host.Exp[BuildingType.ForgeHouse]));
        wallet.AutoRepairTicket.Value = 0;
        uo.stat.sDurability = 1;
        toggle = true;
        // A wear of 5 on a durability of 1 stops at 0 and does not go negative.
        Assert.Equal(WearOutcome.Broken, weapons.Wear(uo, 5, ref toggle));
        Assert.Equal(0, uo.stat.sDurability);
    }
}
