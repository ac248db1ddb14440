/*
 * Pins the fight's arithmetic through `FightRig`, which plays both the run and its surroundings.
 * Two tables drive the main theories: `Cases` arranges a rig and compares the health the monster
 * loses, `StatsCases` compares DPS, attack interval and critical chance. The single tests cover
 * what one number cannot show, such as forced criticals, misses, a weapon breaking in mid-hit,
 * overflow, the kill and the attack timer. Order matters in the setup: `Arm` recomputes the sums
 * and DPS, so a change to a skill's state made afterwards needs `Refresh`.
 */
using QMDefine;
using QMStruct;
using Vornish.Game.Features.Dungeons;

namespace Vornish.Game.Tests.Features.Dungeons;

/// <summary>
/// The damage of one hit and the party's numbers, on the fight alone: a weapon whose range is
/// exactly 1,000 against a monster of no defence, evasion or attribute, at party level 0, so that
/// each rule shows by itself.
/// </summary>
public sealed class HitRuleTests : IDisposable
{
    /// <summary>
    /// Each row of a theory gets its own instance of the class, and so its own rig, so what one
    /// case arranges cannot reach the next.
    /// </summary>
    private readonly FightRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>A case of the damage table: what it changes, and the damage one hit of slot 0 then takes off the monster.</summary>
    public sealed record HitCase(string Name, Action<FightRig> Arrange, long Damage, bool Critical = false, SkillType Special = SkillType.None)
    {
        /// <summary>
        /// Replaces the record's generated text, which would list its members, so that a failing
        /// row shows up under its short description.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Minimum and maximum are both 1,000, so the roll cannot vary. The weapon is returned so that
    /// a case can still add runes to it, and its 50 % critical damage is what turns 1,000 into
    /// 1,500.
    /// </summary>
    private static UniversalObject Plain(FightRig r, AttributeType attribute = AttributeType.Neutral, params SkillItem[] skills) =>
        r.Arm(0, FightRig.Weapon(1000, 1000, critDamage: 50, attribute: attribute, skills: skills));

    private static SkillItem Passive(SkillType type, float percent) => FightRig.Skill(type, percent);

    /// <summary>
    /// Sets up a monster with a DPS band and one weapon at an interval of 1 second, so the party's
    /// DPS equals `attack`. With 1,000 against a band of 5,000 to 9,000 the hit is halved to 500;
    /// with 1,001 above a top of 500 it is 1,301.3, cut to 1,301. The bounds belong to the band.
    /// </summary>
    private static void Band(FightRig r, DungeonType kind, int min, int max, long attack = 1000)
    {
        r.Kind = kind;
        r.Progress.mDungeonType = kind;
        (r.Monster.nMinDPS, r.Monster.nMaxDPS) = (min, max);
        // Armed last, because this recomputes the party's figures and they depend on the dungeon
        // kind set above.
        r.Arm(0, FightRig.Weapon(attack, attack));
    }

    /// <summary>
    /// The day's skill and immunity are stored by difficulty, so both go in at the home's current
    /// one. The immunity is to neutral, the test weapon's own attribute, yet it only bites with
    /// `AttributeInvincibility`: under `DoubleTriple` the same weapon still deals 1,000.
    /// </summary>
    private static void Dragon(FightRig r, DragonSkillType skill)
    {
        r.Kind = r.Progress.mDungeonType = DungeonType.DragonRaid;
        r.Dungeons.Raid.Value.Skill[(int)r.Dungeons.Difficulty] = skill;
        r.Dungeons.Raid.Value.Invincibility[(int)r.Dungeons.Difficulty] = AttributeType.Neutral;
    }

    /// <summary>
    /// Each row changes as little as it can from the plain hit of 1,000, so a failure points at one
    /// rule. Defence, for example, is subtracted: 300 leaves 700, and a 50 % debuff makes it 150
    /// and leaves 850. Where double and triple hits both land, the total is 1 + 1 + 2 = 4 blows.
    /// </summary>
    public static TheoryData<HitCase> Cases() =>
    [
        new("a plain hit is the roll", r => Plain(r), 1000),
        new("a critical hit adds its critical damage percent", r => Plain(r), 1500, Critical: true),
        new("water against fire: +50 %", r => { r.Monster.AttributeType = AttributeType.Fire; Plain(r, AttributeType.Water); }, 1500),
        new("earth against fire: -50 %", r => { r.Monster.AttributeType = AttributeType.Fire; Plain(r, AttributeType.Earth); }, 500),
        new("dark against light: +50 %", r => { r.Monster.AttributeType = AttributeType.Light; Plain(r, AttributeType.Dark); }, 1500),
        new("a neutral weapon against fire: none", r => { r.Monster.AttributeType = AttributeType.Fire; Plain(r); }, 1000),
        new("defence is taken off", r => { r.Monster.Def = 300; Plain(r); }, 700),
        new("a defence debuff of 50 % halves it", r => { r.Monster.Def = 300; Plain(r, skills: Passive(SkillType.Passive_MonsterDefDown, 50)); }, 850),
        new("defence above the damage lands 0", r => { r.Monster.Def = 5000; Plain(r); }, 0),
        new("a boss takes the boss bonus", r => { r.BossFight = true; Plain(r, skills: Passive(SkillType.Passive_BossMonAttDamageUp, 20)); }, 1200),
        new("a regular monster takes its own bonus", r => Plain(r, skills: Passive(SkillType.Passive_NormalMonAttDamageUp, 10)), 1100),
        new("party level 10: +10 %", r => { r.Progress.mPartyLevel = 10; Plain(r); }, 1100),
        new("a job's attack up", r => { r.Job(0, HeroJobAbilityType.AttackUp, 10); Plain(r); }, 1100),
        new("the village's star-1 weapons", r => { r.Village[VillageAbilityType.Star1WeaponAttUp] = 20; Plain(r); }, 1200),
        new("the village's neutral attribute", r => { r.Village[VillageAbilityType.NeutralAttributeUp] = 10; Plain(r); }, 1100),
        new("a rune of the weapon's attribute", r =>
        {
            // The rune goes in after the weapon was armed and no refresh follows, so the hit has
            // to read the runes itself.
            Plain(r).vRuneSlot.Add(new RuneItem { eRuneType = RuneType.Rectangle, eRuneAbilityType = RuneAbilityType.Rectangle_NeurtalAttackUp, sRuneAbilityValue = 10 });
        }, 1100),
        new("a rune of another attribute", r =>
        {
            // A fire rune does nothing for a neutral weapon, so the damage stays at 1,000.
            Plain(r).vRuneSlot.Add(new RuneItem { eRuneType = RuneType.Rectangle, eRuneAbilityType = RuneAbilityType.Rectangle_FireAttackUp, sRuneAbilityValue = 10 });
        }, 1000),
        new("a weekly party below its band deals half", r => Band(r, DungeonType.FireDungeon, 5000, 9000), 500),
        new("a weekly party above its band deals 1.3 times", r => Band(r, DungeonType.FireDungeon, 0, 500, attack: 1001), 1301),
        new("a party at its band's bounds deals its damage", r => Band(r, DungeonType.TreasureDungeon, 1000, 1000), 1000),
        new("the world boss's lit quarter touched: +50 %", r => { Band(r, DungeonType.WorldDungeon, 0, 9000); r.BossFight = r.TouchMatched = true; }, 1500),
        new("the world boss's other quarter: none", r => { Band(r, DungeonType.WorldDungeon, 0, 9000); r.BossFight = true; }, 1000),
        new("a dragon immune to the weapon's attribute takes nothing", r => { Dragon(r, DragonSkillType.AttributeInvincibility); Plain(r); }, 0),
        new("the attack buff of one counted buff: 1.3 times", r => { r.Buff(BuffType.AttUp); Plain(r); }, 1300),
        new("a double hit lands twice", r => Plain(r, skills: Passive(SkillType.Passive_DoubleAttack, 100)), 2000),
        new("a triple hit lands three times", r => Plain(r, skills: Passive(SkillType.Passive_TripleAttack, 100)), 3000),
        new("both land four times", r => Plain(r, skills: [Passive(SkillType.Passive_DoubleAttack, 100), Passive(SkillType.Passive_TripleAttack, 100)]), 4000),
        new("the dragon that forbids them lets one land", r =>
        {
            Dragon(r, DragonSkillType.DoubleTriple);
            Plain(r, skills: [Passive(SkillType.Passive_DoubleAttack, 100), Passive(SkillType.Passive_TripleAttack, 100)]);
        }, 1000),
        new("strike 103: three times", r => Plain(r), 3000, Special: SkillType.Active_MonsterAttSpecial2_1),
        new("strike 104: four and a half times", r => Plain(r), 4500, Special: SkillType.Active_MonsterAttSpecial2_2),
        new("strike 105: six times", r => Plain(r), 6000, Special: SkillType.Active_MonsterAttSpecial2_3),
        new("strike 100 passes the defence, at its percent", r =>
        {
            // The defence is set to show that it is ignored: 1,000 at 200 % is 2,000, with nothing
            // taken off.
            r.Monster.Def = 300;
            Plain(r, skills: Passive(SkillType.Active_MonsterAttSpecial1_1, 200));
        }, 2000, Special: SkillType.Active_MonsterAttSpecial1_1),
        new("strike 106 takes the defence", r =>
        {
            // Here the defence comes off before the percentage: (1,000 - 300) × 2 = 1,400. The
            // other order would give 1,700.
            r.Monster.Def = 300;
            Plain(r, skills: Passive(SkillType.Active_MonsterAttSpecial3_1, 200));
        }, 1400, Special: SkillType.Active_MonsterAttSpecial3_1),
        new("strike 106 aimed at the party strikes at its party value", r =>
            Plain(r, skills: FightRig.Skill(SkillType.Active_MonsterAttSpecial3_1, 200, SkillTargetType.Multi)), 2000, Special: SkillType.Active_MonsterAttSpecial3_1),
    ];

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_damage_of_a_hit(HitCase c)
    {
        c.Arrange(_rig);
        // `FightRig.Hit` also lands the blows, so this is health really lost. The monster starts
        // with 10^12, far more than a case deals, so no kill cuts the figure short.
        Assert.Equal(c.Damage, _rig.Hit(c.Critical, c.Special));
    }

    [Fact]
    public void A_forced_critical_count_makes_the_next_hits_critical_whatever_the_roll()
    {
        Plain(_rig);
        // The weapon's own critical chance is 0 and the hits below ask for no critical, so only
        // this count can raise them. Each hit uses one up, and the third is back to 1,000.
        _rig.Fight.SpecialCriCount[0] = 2;
        Assert.Equal([1500L, 1500, 1000], [_rig.Hit(), _rig.Hit(), _rig.Hit()]);
    }

    [Fact]
    public void An_evasive_monster_misses_ordinary_hits_but_never_critical_ones_nor_while_stunned_and_a_miss_still_wears()
    {
        _rig.Monster.Dex = 100;
        Plain(_rig);
        // Asks the fight directly, because the rig's helper would return 0 for a miss and for a
        // hit fully absorbed alike.
        Assert.Equal(HitKind.Miss, _rig.Fight.Hit(_rig, 0, false, SkillType.None).Kind);
        Assert.Equal(1500, _rig.Hit(critical: true));
        _rig.Fight.Stunned = true;
        Assert.Equal(1000, _rig.Hit());
        // each of the three hits asked for wear (the roll above the job's 0 %, but for a draw of 0)
        Assert.InRange(_rig.Wears[0], 2, 3);
    }

    [Fact]
    public void A_hit_that_breaks_its_weapon_ends_the_skill_in_force_for_the_rest_of_the_hit_and_the_party()
    {
        var uo = Plain(_rig, skills: FightRig.Skill(SkillType.Active_AttUp, 50, SkillTargetType.Multi));
        // The skill is active, so it adds to the sums only while its state is `Using`; the refresh
        // below has to come after this.
        _rig.Fight.SkillStates[0] = SkillUseState.Using;
        _rig.Refresh();
        // The sums hold hundredths of a percent: 50 % is 5,000.
        Assert.Equal(5000f, _rig.Fight.Sums.AttUp);
        _rig.BreakOnWear = true;
        _rig.Monster.Def = 0;
        // A hit may pass without asking for wear when the job's roll draws 0, so up to ten are
        // tried, stopping at the first that wears.
        for (var k = 0; k < 10 && _rig.Wears[0] == 0; k++)
        {
            var hit = _rig.Fight.Hit(_rig, 0, false, SkillType.None);
            if (_rig.Wears[0] == 0)
            {
                continue;
            }
            // the attack bonus was taken before the wear; the skill is gone after it
            Assert.Equal(new HitOutcome(HitKind.Blow, 1500, false, true, true), hit);
        }
        // Also guards the loop: had none of the ten hits worn the weapon, its durability would
        // still be 100 and this would fail.
        Assert.Equal(0, uo.stat.sDurability);
        Assert.Equal(SkillUseState.Waiting, _rig.Fight.SkillStates[0]);
        // The test did not refresh after the break, so the hit itself must have ended the skill
        // and recomputed the party's sums.
        Assert.Equal(0f, _rig.Fight.Sums.AttUp);
    }

    [Fact]
    public void A_far_end_hit_and_its_party_stop_at_the_most_64_bits_hold()
    {
        // The 100 % attack bonus makes this 8 × 10^18, still within a long's limit of about 9.22 ×
        // 10^18. A critical's further half, or the strike's six times, goes past it and has to
        // stop there.
        const long huge = 4_000_000_000_000_000_000;
        _rig.Arm(0, FightRig.Weapon(huge, huge, critDamage: 50, skills: FightRig.Skill(SkillType.Passive_AttUp, 100)));
        Assert.Equal(long.MaxValue, _rig.Fight.Hit(_rig, 0, true, SkillType.None).Damage);
        Assert.Equal(long.MaxValue, _rig.Fight.Hit(_rig, 0, false, SkillType.Active_MonsterAttSpecial2_3).Damage);
        // A sum that wrapped around could come out negative, which is what this rules out.
        Assert.True(_rig.Fight.Dps > 0, $"DPS {_rig.Fight.Dps}");
        _rig.Fight.Score(0, long.MaxValue);
        // The score is already full after the first call, so this second one has to hold at the
        // maximum instead of wrapping.
        _rig.Fight.Score(0, long.MaxValue);
        Assert.Equal(long.MaxValue, _rig.Fight.DamageScore[0]);
    }

    [Fact]
    public void The_killing_hit_hands_the_kill_over_once_and_a_late_one_takes_nothing()
    {
        Plain(_rig);
        // The first 1,000 leaves 500, and the second is more than that: health stops at 0 rather
        // than -500.
        _rig.Monster.HP = 1500;
        Assert.Equal(DamageTaken.Hurt, _rig.Fight.TakeDamage(_rig, 1000));
        Assert.Equal(DamageTaken.Killed, _rig.Fight.TakeDamage(_rig, 1000));
        Assert.Equal(0, _rig.Monster.HP);
        _rig.Dying = true;
        Assert.Equal(DamageTaken.Late, _rig.Fight.TakeDamage(_rig, 1000));
        // The total counts damage as dealt, not health lost: three hits of 1,000 make 3,000,
        // though the monster had 1,500 and the last hit came late.
        Assert.Equal((0L, 3000L), (_rig.Monster.HP, _rig.Fight.TotalDamage));
    }

    [Fact]
    public void A_slot_attacks_at_its_interval_and_a_broken_weapon_lands_the_heros_bare_hit()
    {
        var uo = _rig.Arm(0, FightRig.Weapon(1000, 1000, speed: 1f));
        Assert.Equal(new SlotTurn(SlotAction.Wait, 0.5f, false, 0), _rig.Fight.AttackTimer(_rig, 0, 0.5f));
        // 0.5 + 0.75 = 1.25 passes the interval of 1. The timer then restarts at 0, so the 0.25
        // left over is not carried on.
        Assert.Equal(SlotAction.Hit, _rig.Fight.AttackTimer(_rig, 0, 0.75f).Action);
        Assert.Equal(0f, _rig.Fight.AttackCoolTime[0]);
        // a strike series holds the slot: the timer grows on and the slot attacks the frame after
        _rig.Fight.SpecialAttackFlag[0] = true;
        Assert.Equal(SlotAction.Wait, _rig.Fight.AttackTimer(_rig, 0, 1.5f).Action);
        _rig.Fight.SpecialAttackFlag[0] = false;
        // No time passes in this call; the slot attacks on the 1.5 its timer kept while it was
        // held.
        Assert.Equal(SlotAction.Hit, _rig.Fight.AttackTimer(_rig, 0, 0f).Action);

        uo.stat.sDurability = 0;
        // A broken weapon keeps the timer running at the same interval but gives a default turn,
        // not a `Wait`, until the time is up.
        Assert.Equal(default, _rig.Fight.AttackTimer(_rig, 0, 0.5f));
        // The hero has no attack value set yet, and the bare hit still deals 1; with a value of 40
        // below it deals 40.
        Assert.Equal(new SlotTurn(SlotAction.Bare, 0f, false, 1), _rig.Fight.AttackTimer(_rig, 0, 0.5f));
        _rig.Heroes.Roster.Value[0].nAttackValue = 40;
        // The bare hit restarted the timer, so two halves of a second are needed again before the
        // next one.
        _rig.Fight.AttackTimer(_rig, 0, 0.5f);
        Assert.Equal(40, _rig.Fight.AttackTimer(_rig, 0, 0.5f).BareDamage);

        // an empty slot never attacks and its timer stands
        _rig.Progress.mUseEquipIndex[1] = -1;
        Assert.Equal(default, _rig.Fight.AttackTimer(_rig, 1, 5f));
        Assert.Equal(0f, _rig.Fight.AttackCoolTime[1]);
    }

    // ---- the party's numbers -----------------------------------------------------------------------

    public sealed record StatsCase(string Name, Action<FightRig> Arrange, long Dps, float Interval, int CriticalPercent)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// DPS is the average roll, raised by the bonuses, over the interval. A 50 % speed bonus takes
    /// half off the interval, 1 to 0.5, and so doubles 1,500 to 3,000. A 10 % bonus on the maximum
    /// gives (1,000 + 2,200) / 2 = 1,600.
    /// </summary>
    public static TheoryData<StatsCase> StatsCases() =>
    [
        new("no weapon: no DPS", _ => { }, 0, 0f, 0),
        new("the average hit over the interval", r => r.Arm(0, FightRig.Weapon(1000, 2000)), 1500, 1f, 0),
        new("a faster weapon", r => r.Arm(0, FightRig.Weapon(1000, 2000, speed: 0.5f)), 3000, 0.5f, 0),
        new("an attack-speed bonus of 50 %", r => r.Arm(0, FightRig.Weapon(1000, 2000, skills: FightRig.Skill(SkillType.Passive_AttSpeedUp, 50))), 3000, 0.5f, 0),
        new("a job's fixed interval, whatever the weapon", r =>
        {
            // A fixed interval overrides both the weapon's 0.5 and the 20 % speed bonus: 1,500 / 2
            // = 750.
            r.Job(0, HeroJobAbilityType.AttackSpeedFixed, 2f);
            r.Arm(0, FightRig.Weapon(1000, 2000, speed: 0.5f, skills: FightRig.Skill(SkillType.Passive_AttSpeedUp, 20)));
        }, 750, 2f, 0),
        new("a critical chance of 12.3 % is 13", r => r.Arm(0, FightRig.Weapon(1000, 2000, critPercent: 12.3f)), 1500, 1f, 13),
        new("an attack bonus of 10 %", r => r.Arm(0, FightRig.Weapon(1000, 2000, skills: FightRig.Skill(SkillType.Passive_AttUp, 10))), 1650, 1f, 0),
        new("a maximum-attack bonus widens the top", r => r.Arm(0, FightRig.Weapon(1000, 2000, skills: FightRig.Skill(SkillType.Passive_AttMaxUp, 10))), 1600, 1f, 0),
        new("the attack buff", r => { r.Buff(BuffType.AttUp); r.Arm(0, FightRig.Weapon(1000, 2000)); }, 1950, 1f, 0),
        new("a broken weapon still counts", r => r.Arm(0, FightRig.Weapon(1000, 2000, durability: 0)), 1500, 1f, 0),
        new("the party's level", r => { r.Progress.mPartyLevel = 10; r.Arm(0, FightRig.Weapon(1000, 2000)); }, 1650, 1f, 0),
        new("two weapons add up", r => { r.Arm(0, FightRig.Weapon(1000, 2000)); r.Arm(3, FightRig.Weapon(500, 500)); }, 2000, 1f, 0),
    ];

    [Theory]
    [MemberData(nameof(StatsCases))]
    public void The_partys_numbers(StatsCase c)
    {
        c.Arrange(_rig);
        // The row without a weapon does not go through `Arm`, so this is the refresh that computes
        // its zeros.
        _rig.Refresh();
        Assert.Equal(c.Dps, _rig.Fight.Dps);
        // Compared to four decimals, since the interval is a float worked out from percentages.
        Assert.Equal(c.Interval, _rig.Fight.AttackSpeedTime[0], 4);
        Assert.Equal(c.CriticalPercent, _rig.Fight.CriticalPercent[0]);
    }

    [Fact]
    public void Passive_values_count_always_and_active_ones_while_their_skill_is_in_force()
    {
        _rig.Arm(0, FightRig.Weapon(1000, 1000, skills: FightRig.Skill(SkillType.Active_AttUp, 50, SkillTargetType.Multi)));
        // The placeholder of index -1 keeps slot 0, the active one, empty so that the passive
        // skill lands in a passive slot.
        _rig.Arm(1, FightRig.Weapon(1000, 1000, skills: [new SkillItem { nSkillIndex = -1 }, FightRig.Skill(SkillType.Passive_AttUp, 10, SkillTargetType.Multi)]));
        // Only the second weapon's passive 10 % counts so far, as 1,000 hundredths; the first
        // weapon's active 50 % is not yet in force.
        Assert.Equal(1000f, _rig.Fight.Sums.AttUp);
        _rig.Fight.SkillStates[0] = SkillUseState.Using;
        // Changing the state alone does not touch the sums; the refresh takes the active skill in
        // and makes them 5,000 + 1,000.
        _rig.Refresh();
        Assert.Equal(6000f, _rig.Fight.Sums.AttUp);
        // both weapons are 1,000 a second, each raised by the party's 60 %
        Assert.Equal(3200, _rig.Fight.Dps);
    }
}
