/*
 * Checks how the first dungeon's run carries the skill of the weapon in slot 0 through waiting,
 * ready, use, effect and force, and back to waiting. Each test gets its own rig, weapon and run
 * from the constructor and then steps frames, comparing timers, states and sums with worked
 * values. Most tests let the cycle run by frames and taps, while the strike and critical tests
 * call StartActiveSkillUseProcess directly to skip the cool-down and the use effect. A test that
 * changes the weapon's skills must rebind the dungeon before it goes on.
 */
using QMDefine;
using QMStruct;
using Vornish.Game.Dungeon;

namespace Vornish.Game.Tests.Dungeon;

/// <summary>The skill cycle: cool-down, use, the half-speed battle time, force and the skill strikes.</summary>
public sealed class SkillCycleTests : IDisposable
{
    /// <summary>
    /// The rig's default step in seconds; expected values are built from it, so it has to agree
    /// with what Step() advances.
    /// </summary>
    private const float Dt = 1f / 60f;

    private readonly DungeonRig _rig;
    private readonly DungeonObject _run;
    /// <summary>
    /// The very weapon the run fights with: a durability written here counts from the next frame,
    /// without a rebind.
    /// </summary>
    private readonly UniversalObject _uo;

    /// <summary>
    /// The default skill's numbers come back in the checks: 10 s of cool-down, 5 s in force, and an
    /// ability of 50 that shows as 5000 in the run's attack sum.
    /// </summary>
    public SkillCycleTests() : this(DungeonRig.Skill(SkillType.Active_AttUp, 50, retain: 5, cool: 10, target: SkillTargetType.Multi))
    {
    }

    /// <summary>
    /// Attack 1 against no defence makes a strike at 100 percent cost exactly 1 HP, so lost HP
    /// counts strikes. Speed 100 keeps the weapon's ordinary attacks out of these short tests.
    /// </summary>
    private SkillCycleTests(SkillItem skill)
    {
        _rig = DungeonRig.Armed(dm => DungeonRig.Weapon(dm, 1, 1, speed: 100f, active: skill), out _uo);
        _run = _rig.Run(DungeonType.NormalDungeon1);
        // a monster that outlives the test
        _run.mMonsterData.HP = _run.mMonsterData.MaxHP = 1_000_000_000_000;
        _run.mMonsterData.Def = 0;
        // Without this the monster could evade, and the exact strike counts would vary from run to
        // run.
        _run.mMonsterData.Dex = 0;
    }

    public void Dispose() => _rig.Dispose();

    // a tap on the weapon's card in the party row: it uses the skill
    private void TapSkill() => new Finger(_rig.World, () => _rig.Step()).Tap(_run.mDungeonEquipObjects[0].mUBackgroundButton!.Object);

    /// <summary>
    /// Swaps the skill in the weapon's first slot and rebinds the run to it. Set timers or states
    /// by hand after this call, as the tests here do, so that they apply to the new skill.
    /// </summary>
    private void UseSkill(SkillItem skill)
    {
        _uo.vSkill[0] = skill;
        _rig.Rebind(DungeonType.NormalDungeon1);
    }

    [Fact]
    public void A_skill_cools_down_is_used_plays_its_effect_is_in_force_and_cools_down_again()
    {
        var slot = _run.mDungeonEquipObjects[0];
        Assert.Equal(SkillUseState.Waiting, _run.mSkillUseState[0]);
        Assert.Equal(10f, _run.SkillCoolTime[0]);
        _rig.Seconds(5);
        // Half of the 10 s are gone, so the slider stands near 0.5; the margin allows for frame
        // rounding.
        Assert.InRange(slot.mSkillSlider!.Value, 0.48f, 0.52f);
        // The extra 0.05 s, three frames, carries the total to 10.05 s, safely past the end of the
        // cool-down.
        _rig.Seconds(5.05f);
        Assert.Equal(SkillUseState.Ready, _run.mSkillUseState[0]);
        Assert.True(slot.mSkillUsePossibleEffect!.ActiveSelf);

        // a tap uses it; the frame of its release starts the use effect, and the next slows the run
        TapSkill();
        Assert.Equal(SkillUseState.Effect, _run.mSkillUseState[0]);
        Assert.True(_run.mSkillEffectFlag);
        Assert.False(slot.mSkillUsePossibleEffect.ActiveSelf);
        _rig.Step();
        Assert.Equal(Dt * 0.5f, _run.mCommonDeltaTime, 5);

        // 1.0 s of real time at half speed, then full speed again; in force after 1.5 s
        _rig.Seconds(1.0f);
        Assert.False(_run.mSkillEffectFlag);
        _rig.Step();
        Assert.Equal(Dt, _run.mCommonDeltaTime, 5);
        Assert.Equal(SkillUseState.Effect, _run.mSkillUseState[0]);
        // With the 1.0 s and the single frame before, this comes to about 1.52 s, just past the
        // 1.5 s at which the effect gives way to force.
        _rig.Seconds(0.5f);
        Assert.Equal(SkillUseState.Using, _run.mSkillUseState[0]);
        Assert.Equal(5000f, _run.mSkillBuffAttUp, 0);
        Assert.True(_run.SkillUsingSprites[0]!.Object.ActiveSelf);

        // its force runs on battle time, then the cool-down starts over and the sums drop it
        _rig.Seconds(5.05f);
        Assert.Equal(SkillUseState.Waiting, _run.mSkillUseState[0]);
        Assert.Equal(0f, _run.mSkillBuffAttUp);
        // The new cool-down began within the last frames of the wait, so at most 0.1 s of its 10 s
        // may have run off.
        Assert.InRange(_run.SkillCoolTime[0], 9.9f, 10f);
        Assert.False(_run.SkillUsingSprites[0]!.Object.ActiveSelf);
    }

    [Fact]
    public void During_the_slow_motion_the_attack_timers_force_and_cool_down_run_at_half_speed()
    {
        // Starts the slow motion by hand, without a use. The 30 frames last 0.5 s, inside its 1.0
        // s, so every one is halved: the cool-down loses 0.25 s and the attack timer gains 0.25 s.
        _run.mSkillEffectFlag = true;
        _run.SkillEffectTime = 0;
        var cool = _run.SkillCoolTime[0];
        var attack = _run.AttackCoolTime[0];
        _rig.Step(30);
        Assert.Equal(cool - 30 * Dt * 0.5f, _run.SkillCoolTime[0], 3);
        Assert.Equal(attack + 30 * Dt * 0.5f, _run.AttackCoolTime[0], 3);
    }

    [Fact]
    public void The_game_speed_buff_speeds_the_battle_but_not_during_the_slow_motion()
    {
        _rig.Dm.BuyBuff(DungeonType.NormalDungeon1, BuffType.GameSpeed, 600);
        _rig.Step();
        Assert.Equal(Dt * 1.3f, _run.mCommonDeltaTime, 5);
        _run.mSkillEffectFlag = true;
        _run.SkillEffectTime = 0;
        _rig.Step();
        // The slow motion replaces the buff's factor instead of multiplying it: 0.5 of a frame,
        // not 1.3 * 0.5 = 0.65.
        Assert.Equal(Dt * 0.5f, _run.mCommonDeltaTime, 5);
    }

    [Fact]
    public void The_automatic_skill_buff_uses_a_ready_skill_in_the_next_frame()
    {
        _rig.Dm.BuyBuff(DungeonType.NormalDungeon1, BuffType.AutoSkill, 600);
        // Half a frame is left, so the next step ends the cool-down. Ready, Use and Effect then
        // take one frame each, which is why the states are checked step by step.
        _run.SkillCoolTime[0] = Dt / 2;
        _rig.Step();
        Assert.Equal(SkillUseState.Ready, _run.mSkillUseState[0]);
        _rig.Step();
        Assert.Equal(SkillUseState.Use, _run.mSkillUseState[0]);
        _rig.Step();
        Assert.Equal(SkillUseState.Effect, _run.mSkillUseState[0]);
    }

    [Fact]
    public void An_empty_first_skill_slot_has_no_skill_to_use_slow_the_run_with_or_count()
    {
        var dm = _rig.Dm;
        // Makes a mission that counts skill uses the current one, with its progress at 0, so that
        // a wrongly counted use would show in sGuideMissionNowValue.
        var order = dm.mGuideMissionData!.mData.First(g => g.Value.eMissionType == GuideMissionType.UseSkill).Key;
        dm.sGuideMissionOrder = order;
        dm.sGuideMissionNowValue = 0;
        dm.BuyBuff(DungeonType.NormalDungeon1, BuffType.AutoSkill, 600);
        // An index of -1 marks the slot as empty, though a SkillItem object is still there.
        UseSkill(new SkillItem { nSkillIndex = -1 });

        var slowed = 0;
        var used = 0;
        for (var f = 0; f < 600; f++)
        {
            _rig.Step();
            // Looks at both the flag and the time step, since either alone could betray a
            // slow-down; 0.99 only absorbs float rounding.
            slowed += _run.mSkillEffectFlag || _run.mCommonDeltaTime < Dt * 0.99f ? 1 : 0;
            used += _run.mSkillUseState[0] is SkillUseState.Use or SkillUseState.Effect or SkillUseState.Using ? 1 : 0;
        }
        // ten seconds of the automatic-skill buff: the run kept its speed, and nothing was used or counted
        Assert.Equal((0, 0), (slowed, used));
        Assert.Equal(0, dm.sGuideMissionNowValue);
        Assert.False(_run.mDungeonEquipObjects[0].mSkillUsePossibleEffect!.ActiveSelf);

        // nor by a tap, nor with its ready mark asked for
        TapSkill();
        _run.SkillEffectCheck();
        _rig.Step(120);
        Assert.NotEqual(SkillUseState.Effect, _run.mSkillUseState[0]);
        Assert.False(_run.mSkillEffectFlag);
        Assert.False(_run.mDungeonEquipObjects[0].mSkillUsePossibleEffect!.ActiveSelf);

        // a weapon whose first slot holds a skill is counted as before
        UseSkill(DungeonRig.Skill(SkillType.Active_AttUp, 50, retain: 1, cool: 1));
        // One cycle takes about 3.5 s: 1 s of cool-down, 1.5 s of effect and 1 s in force. The
        // buff, still running, therefore uses the skill at least once in 4 s.
        _rig.Seconds(4);
        Assert.True(dm.sGuideMissionNowValue >= 1);
    }

    [Fact]
    public void The_cool_down_bonuses_speed_it_up()
    {
        _uo.stat.sReinforcement = 2;
        _uo.vSkill[1] = DungeonRig.Skill(SkillType.Passive_CooltimeDown, 100);
        _rig.Rebind(DungeonType.NormalDungeon1);
        _rig.Step(60);
        // The passive's 100 percent doubles the rate: 60 frames, one second, take 2 s off and
        // leave 8 of the 10.
        Assert.Equal(10f - 60 * Dt * 2, _run.SkillCoolTime[0], 2);
    }

    [Fact]
    public void A_broken_weapon_never_gets_its_skill_ready_and_a_tap_asks_for_its_repair()
    {
        // Stays -1 unless the tap opens the repair request, which passes the weapon's
        // UniversalIndex.
        var asked = -1;
        DungeonObject.RepairPopupOpener = i => asked = i;
        _uo.stat.sDurability = 0;
        // With the cool-down already over, only the broken weapon can hold the skill at Waiting.
        _run.SkillCoolTime[0] = 0;
        _rig.Step(5);
        Assert.Equal(SkillUseState.Waiting, _run.mSkillUseState[0]);
        TapSkill();
        Assert.Equal(_uo.UniversalIndex, asked);
        // repaired, it is ready in the next frame
        _uo.stat.sDurability = 10;
        _rig.Step();
        Assert.Equal(SkillUseState.Ready, _run.mSkillUseState[0]);
    }

    [Fact]
    public void A_weapon_that_breaks_while_its_skill_is_in_force_ends_the_skill_s_party_bonus_and_its_fill()
    {
        // Both ways of automatic repair are shut off, so that the weapon stays broken once its
        // durability reaches 0.
        _rig.Dm.InfiniteAutoRepairFlag = false;
        _rig.Dm.sAutoRepairTicket = 0;
        _run.SkillCoolTime[0] = 0;
        _rig.Step();
        TapSkill();
        _rig.Seconds(1.6f);
        Assert.Equal(SkillUseState.Using, _run.mSkillUseState[0]);
        Assert.Equal(5000f, _run.mSkillBuffAttUp, 0);

        // the hit whose wear breaks the weapon
        var slot = _run.mDungeonEquipObjects[0];
        _uo.stat.sDurability = 1;
        // Wear is asked for by setting the slot's flag before each hit. The loop stops at the
        // break, and its limit of four leaves a weapon that will not break to the assertion below.
        for (var i = 0; i < 4 && _uo.stat.sDurability > 0; i++)
        {
            slot.Durabilityflag = true;
            _run.Attack(0, false, SkillType.None);
        }
        Assert.Equal(0, _uo.stat.sDurability);
        Assert.Equal(SkillUseState.Waiting, _run.mSkillUseState[0]);
        Assert.Equal(0f, _run.mSkillBuffAttUp);
        Assert.False(_run.SkillUsingSprites[0]!.Object.ActiveSelf);

        // the next kill's refresh brings nothing of it back
        _rig.Step(3);
        Assert.Equal(0f, _run.mSkillBuffAttUp);
        Assert.False(_run.SkillUsingSprites[0]!.Object.ActiveSelf);
    }

    [Fact]
    public void A_skill_whose_own_strike_breaks_the_weapon_shows_no_fill()
    {
        _rig.Dm.InfiniteAutoRepairFlag = false;
        _rig.Dm.sAutoRepairTicket = 0;
        UseSkill(DungeonRig.Skill(SkillType.Active_MonsterAttSpecial3_1, 200));
        _run.SkillCoolTime[0] = 0;
        _rig.Step();
        TapSkill();
        // At 1.4 s the effect still plays and the strike has not landed. Setting durability to 1
        // only now, then running 0.2 s past the 1.5 s mark, makes the skill's own strike the hit
        // that breaks the weapon.
        _rig.Seconds(1.4f);
        Assert.Equal(SkillUseState.Effect, _run.mSkillUseState[0]);
        _uo.stat.sDurability = 1;
        _run.mDungeonEquipObjects[0].Durabilityflag = true;
        _rig.Seconds(0.2f);
        Assert.Equal(0, _uo.stat.sDurability);
        Assert.Equal(SkillUseState.Waiting, _run.mSkillUseState[0]);
        Assert.False(_run.SkillUsingSprites[0]!.Object.ActiveSelf);
    }

    [Fact]
    public void A_forced_critical_skill_sets_the_count_and_a_second_use_replaces_it()
    {
        // An ability of 2.5 gives a count of 2. The second use leaves it at 2, where adding would
        // make 4.
        UseSkill(DungeonRig.Skill(SkillType.Active_CriticalAttack1_1, 2.5f));
        _run.mSkillUseState[0] = SkillUseState.Using;
        _run.StartActiveSkillUseProcess(0);
        Assert.Equal(2, _run.SpecialCriCount[0]);
        _run.StartActiveSkillUseProcess(0);
        Assert.Equal(2, _run.SpecialCriCount[0]);
    }

    [Fact]
    public void A_party_critical_skill_adds_its_count_to_every_slot()
    {
        UniversalObject? second = null;
        second = DungeonRig.Weapon(_rig.Dm, 1, 1, speed: 100f);
        DungeonRig.Equip(_rig.Dm, DungeonType.NormalDungeon1, 1, second);
        UseSkill(DungeonRig.Skill(SkillType.Active_CriticalMulti1_2, 3, target: SkillTargetType.Multi));
        // Starting slot 1 at 1 tells adding from replacing: 1 + 3 gives 4, while a replaced count
        // would be 3.
        _run.SpecialCriCount[1] = 1;
        _run.StartActiveSkillUseProcess(0);
        Assert.Equal((3, 4), (_run.SpecialCriCount[0], _run.SpecialCriCount[1]));
    }

    [Fact]
    public void A_stunning_skill_strikes_at_once_and_stops_the_monster_s_evasion()
    {
        UseSkill(DungeonRig.Skill(SkillType.Active_MonsterAttSpecial2_1, 200));
        var hp = _run.mMonsterData.HP;
        // No frame is stepped before the checks, so the damage and the stun must come from this
        // call itself. The ability of 200 is taken as the stun's seconds.
        _run.StartActiveSkillUseProcess(0);
        Assert.True(hp > _run.mMonsterData.HP);
        Assert.True(_run.mMonsterShockFlag);
        Assert.Equal(200f, _run.mMonsterShockTime, 2);
    }

    [Fact]
    public void The_ten_strike_series_holds_the_slot_s_attacks_and_strikes_five_times_a_second()
    {
        UseSkill(DungeonRig.Skill(SkillType.Active_MonsterAttSpecial1_3, 100));
        var hp = _run.mMonsterData.HP;
        _run.StartActiveSkillUseProcess(0);
        Assert.True(_run.SpecialAttackFlag[0]);
        Assert.True(_run.IsSeriesRunning(0));
        _rig.Seconds(1.0f);
        var landed = (hp - _run.mMonsterData.HP) / 1;
        // Five strikes are due after one second, give or take one for where the frames fall; all
        // ten have landed after 2.2 s.
        Assert.InRange(landed, 4, 6);
        _rig.Seconds(1.2f);
        Assert.False(_run.IsSeriesRunning(0));
        Assert.False(_run.SpecialAttackFlag[0]);
        Assert.Equal(10, hp - _run.mMonsterData.HP);
    }

    [Fact]
    public void The_series_waits_on_a_dead_monster_and_goes_on_with_the_next()
    {
        UseSkill(DungeonRig.Skill(SkillType.Active_MonsterAttSpecial1_2, 100));
        _run.StartActiveSkillUseProcess(0);
        // the monster dies before the first strike
        _run.mMonsterData.HP = 10;
        // Takes exactly the 10 HP left, so the monster dies before a frame lets the series strike.
        _run.Damage(10);
        Assert.Equal(DungeonState.MonsterDeadCeremony, _run.mDungeonState);
        _rig.Seconds(0.5f);
        Assert.True(_run.IsSeriesRunning(0));
        _rig.StepUntil(() => _run.mDungeonState == DungeonState.Playing, 200);
        // Set only once the next monster is in play, since the HP is the new monster's from then
        // on. The loss of exactly 3 shows that the whole series landed on it and no strike was
        // spent on the dead one.
        _run.mMonsterData.HP = _run.mMonsterData.MaxHP = 1_000_000;
        _rig.Seconds(3.2f);
        Assert.False(_run.IsSeriesRunning(0));
        Assert.Equal(3, 1_000_000 - _run.mMonsterData.HP);
    }
}
