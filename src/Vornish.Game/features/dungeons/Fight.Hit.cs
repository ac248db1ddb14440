using QMDefine;

namespace Vornish.Game.Features.Dungeons;

/// <summary>What one hit came to before it lands.</summary>
public enum HitKind : byte
{
    /// <summary>The slot holds no weapon: nothing happened.</summary>
    None,

    /// <summary>The monster evaded it.</summary>
    Miss,

    /// <summary>A skill's strike, finished with its factor (no double or triple hit follows).</summary>
    Strike,

    /// <summary>An ordinary hit: it lands once, and once more for each double and triple roll won.</summary>
    Blow,
}

/// <summary>
/// A hit's numbers: its kind, the damage it lands (before the attack buff) and whether it is
/// critical; and whether its wear broke the weapon, ending the skill it had in force.
/// </summary>
public readonly record struct HitOutcome(HitKind Kind, long Damage, bool Critical, bool Broke, bool EndedInForce);

/// <summary>The triple roll of an ordinary hit.</summary>
public enum TripleRoll : byte
{
    None,

    /// <summary>Won on a day whose dragon forbids multiple hits: the hit lands once and the attack ends.</summary>
    Single,

    /// <summary>Won: the hit lands twice more.</summary>
    Twice,
}

/// <summary>What a slot's attack timer did in a frame.</summary>
public enum SlotAction : byte
{
    /// <summary>Nothing to show (no weapon, or a broken weapon's timer not due).</summary>
    None,

    /// <summary>The timer grew: its bar shows <see cref="SlotTurn.Bar"/>.</summary>
    Wait,

    /// <summary>It attacks (its bar back to 0), critically when the roll says so.</summary>
    Hit,

    /// <summary>A broken weapon in a normal dungeon: the hero's bare hit lands (its bar back to 0).</summary>
    Bare,
}

public readonly record struct SlotTurn(SlotAction Action, float Bar, bool Critical, int BareDamage);

/// <summary>What a hit on the monster did.</summary>
public enum DamageTaken : byte
{
    /// <summary>It lives on.</summary>
    Hurt,

    /// <summary>Its hit points fell below 1: the kill is handed over.</summary>
    Killed,

    /// <summary>It was dying already: it takes nothing more and the kill is not handed over again.</summary>
    Late,
}

/// <summary>The slots' timers and one hit, built step by step from the weapon's range through every bonus and reduction.</summary>
public sealed partial class Fight
{
    /// <summary>
    /// A frame's battle time: halved while a skill's use effect slows the run; in a normal dungeon
    /// otherwise sped up by its game-speed buff.
    /// </summary>
    public float BattleStep(IFightRun run, float frame, bool slowMotion)
    {
        if (slowMotion)
        {
            return frame * 0.5f;
        }
        return IsNormal(run.Kind) && BuffActive(run.Kind, BuffType.GameSpeed) ? frame * BuffFactor(run.Kind) : frame;
    }

    /// <summary>
    /// Advances slot i's attack timer by the frame: due at its interval unless a strike series runs
    /// (the timer then grows on, so the slot attacks on the frame after it ends); at most one attack
    /// a frame, the overshoot dropped. A working weapon, or any in a special kind, rolls its
    /// critical; a broken one in a normal dungeon lands the hero's bare hit (1 without one).
    /// </summary>
    public SlotTurn AttackTimer(IFightRun run, int i, float dt)
    {
        if (run.Progress.mUseEquipIndex[i] == -1 || run.Weapon(i) is not { } uo)
        {
            return default;
        }
        var interval = AttackSpeedTime[i] > 0 ? AttackSpeedTime[i] : uo.AttackInterval;
        AttackCoolTime[i] += dt;
        var due = AttackCoolTime[i] >= interval && !SpecialAttackFlag[i];
        if (uo.stat.sDurability > 0 || !IsNormal(run.Kind))
        {
            if (!due)
            {
                return new SlotTurn(SlotAction.Wait, AttackCoolTime[i] / interval, false, 0);
            }
            AttackCoolTime[i] = 0;
            return new SlotTurn(SlotAction.Hit, 0f, _sources.Random().Range(0, 100) < CriticalPercent[i], 0);
        }
        if (!due)
        {
            return default;
        }
        AttackCoolTime[i] = 0;
        var bare = HeroAttack(run, i);
        return new SlotTurn(SlotAction.Bare, 0f, false, bare == 0 ? 1 : bare);
    }

    /// <summary>During a death ceremony a usable weapon's timer keeps running (durability counts in the normal kinds only). True when it ran.</summary>
    public bool CeremonyTimer(IFightRun run, int i, float dt)
    {
        if (run.Progress.mUseEquipIndex[i] == -1 || run.LastWeapon(i) is not { } uo)
        {
            return false;
        }
        if (uo.stat.sDurability > 0 || !IsNormal(run.Kind))
        {
            AttackCoolTime[i] += dt;
            return true;
        }
        return false;
    }

    /// <summary>
    /// One hit of slot <paramref name="index"/>, an ordinary one (<see cref="SkillType.None"/>) or an
    /// active skill's strike (100-108), up to its landing: the range and its roll, the attack
    /// bonus, the critical, the kind's scaling, the defence, the wear, the evasion, the monster-kind
    /// bonus and a strike's factor. The double and triple rolls follow (<see cref="RollDouble"/>,
    /// <see cref="RollTriple"/>) once the run has landed what came before them.
    /// </summary>
    public HitOutcome Hit(IFightRun run, int index, bool isCritical, SkillType special)
    {
        if (run.Weapon(index) is not { } uo)
        {
            return default;
        }
        var s = uo.stat;
        var random = _sources.Random();
        var kind = run.Kind;
        var normal = IsNormal(kind);
        var sums = Sums;
        var monster = run.Monster;
        var a = (int)s.mAttributeType;
        var attributeIndex = (uint)a < (uint)sums.AttributeAttUp.Length ? a : -1;
        var job = JobsOf(run, index);

        // 1. the range, widened by the maximum-attack bonuses
        var min = uo.mFixAttack.Min;
        var max = uo.mFixAttack.Max;
        if (normal)
        {
            var hero = HeroAttack(run, index);
            min += hero;
            max += hero;
        }
        var maxUp = sums.AttMaxUp + uo.Single(SkillType.Passive_AttMaxUp) + Active(index, uo, SkillType.Active_AttMaxUp)
            + Trunc(job.Of(HeroJobAbilityType.MaxAttackUp) * 100) + RuneBonus(RuneGetAbilityType.AttackMaxUp, uo);
        var baseDamage = random.Range(min, Sum(max, Round(maxUp * 0.0001 * max)));

        // 2. the attack bonus
        var attUp = sums.AttUp + uo.Single(SkillType.Passive_AttUp) + RuneBonus(RuneGetAbilityType.AttackUp, uo);
        attUp += Active(index, uo, SkillType.Active_AttUp);
        if (attributeIndex >= 0)
        {
            attUp += sums.AttributeAttUp[attributeIndex] + uo.Single(SkillType.Passive_AttributeFireAttUp + attributeIndex);
            attUp += Active(index, uo, SkillType.Active_AttributeFireAttUp + attributeIndex);
        }
        attUp += Trunc(job.Of(HeroJobAbilityType.AttackUp) * 100);
        if (a >= (int)AttributeType.Fire && a <= (int)AttributeType.Light)
        {
            attUp += Trunc(job.Of(HeroJobAbilityType.FireWeaponAttackUp + a) * 100);
        }
        if (SpecialAttackJob(kind) is { } kindJob)
        {
            attUp += Trunc(job.Of(kindJob) * 100);
        }
        attUp += Village((VillageAbilityType)s.sGrade) * 100;
        attUp += Village(VillageAbilityType.FireAttributeUp + a) * 100;
        if (normal)
        {
            attUp += Common.PartyLevelPerAttValue * run.Progress.mPartyLevel * 100;
        }
        if (run.BossFight && kind == DungeonType.WorldDungeon)
        {
            attUp += run.TouchMatched ? 5000 : 0;
        }
        attUp += AttributeAdvantage(monster.AttributeType, s.mAttributeType) * 100;
        var damage = Sum(baseDamage, Round(attUp * 0.0001 * baseDamage));

        // 3. critical: forced by a skill's count, else the roll
        var critical = isCritical;
        if (SpecialCriCount[index] >= 1)
        {
            SpecialCriCount[index]--;
            critical = true;
        }
        if (critical)
        {
            damage = Sum(damage, Round(CriticalValue[index] * (double)damage * 0.01));
        }

        // 4. the kind's scaling
        if (kind >= DungeonType.FireDungeon && kind <= DungeonType.WorldDungeon)
        {
            damage = (long)(DpsBand(Dps, monster, Common.WeelyDPSPlus) * (double)damage);
        }
        else if (TodayDragon(run, DragonSkillType.AttributeInvincibility))
        {
            var dungeons = _sources.Dungeons();
            if (s.mAttributeType == dungeons.Raid.Value.Invincibility[(int)dungeons.Difficulty])
            {
                damage = 0;
            }
        }

        // 5. defence (the strikes of skills 100-102 pass through it)
        if (special is not (SkillType.Active_MonsterAttSpecial1_1 or SkillType.Active_MonsterAttSpecial1_2 or SkillType.Active_MonsterAttSpecial1_3))
        {
            var def = monster.Def;
            var defDown = sums.MonsterDefDown + uo.Single(SkillType.Passive_MonsterDefDown) + Active(index, uo, SkillType.Active_MonsterDefDown)
                + Trunc(job.Of(HeroJobAbilityType.MonsterDefDecrease) * 100);
            if (run.BossFight)
            {
                defDown += Trunc(job.Of(HeroJobAbilityType.BossDefDecrease) * 100);
            }
            var effective = def - Round(defDown * (def * 0.0001f));
            damage = Math.Max(0, Sum(damage, -effective));
        }

        // 6. wear, in the kinds that wear weapons
        var broke = false;
        var endedInForce = false;
        if (normal || kind is DungeonType.TreasureDungeon or DungeonType.DragonRaid)
        {
            var r = random.Range(0, 100);
            if (r > Trunc(job.Of(HeroJobAbilityType.DurabilityIgnore)))
            {
                run.WearWeapon(index);
                if (s.sDurability <= 0)
                {
                    // a skill in force ends with the weapon: its values leave the party's sums and
                    // the DPS at once, for the rest of this hit too
                    broke = true;
                    endedInForce = SkillStates[index] == SkillUseState.Using;
                    SkillStates[index] = SkillUseState.Waiting;
                    if (endedInForce)
                    {
                        SumSkills(run);
                        RefreshStats(run);
                    }
                }
            }
        }

        // 7. evasion: a stunned monster cannot evade, nor can it a critical hit
        if (!Stunned)
        {
            var dex = monster.Dex;
            var dexDown = sums.MonsterDexDown + uo.Single(SkillType.Passive_MonsterDexDown) + Active(index, uo, SkillType.Active_MonsterDexDown)
                + Trunc(job.Of(HeroJobAbilityType.DexIgnore) * 100);
            var evasion = dex - Round(dex * 0.0001f * dexDown);
            var r = random.Range(0, 100);
            if (r < evasion && !critical)
            {
                return new HitOutcome(HitKind.Miss, 0, false, broke, endedInForce);
            }
        }

        // 8. boss or regular monster bonus
        float dmgUp;
        if (run.BossFight)
        {
            dmgUp = sums.BossAttDmgUp + uo.Single(SkillType.Passive_BossMonAttDamageUp) + Active(index, uo, SkillType.Active_BossMonAttDamageUp)
                + Round(job.Of(HeroJobAbilityType.BossDamageUp) * 100);
        }
        else
        {
            dmgUp = sums.NormalMonAttDmgUp + uo.Single(SkillType.Passive_NormalMonAttDamageUp) + Active(index, uo, SkillType.Active_NormalMonAttDamageUp);
        }
        damage = Sum(damage, Round(damage * 0.0001 * dmgUp));

        // 9. a skill's strike ends here, scaled by its kind; the strike's percent is the skill's
        // value whether its row aims at the weapon or at the party (the party strikes 106-108 keep
        // theirs in the party-wide total: read from the weapon's own alone they struck for nothing)
        if (special >= SkillType.Active_MonsterAttSpecial1_1 && special <= SkillType.Active_MonsterAttSpecial3_3)
        {
            damage = special switch
            {
                SkillType.Active_MonsterAttSpecial2_1 => Times(damage, 3),
                SkillType.Active_MonsterAttSpecial2_2 => Round(damage * 4.5),
                SkillType.Active_MonsterAttSpecial2_3 => Times(damage, 6),
                _ => Ceil((uo.Single(special) + uo.Multi(special)) * 0.0001 * damage),
            };
            return new HitOutcome(HitKind.Strike, damage, critical, broke, endedInForce);
        }
        return new HitOutcome(HitKind.Blow, damage, critical, broke, endedInForce);
    }

    /// <summary>An ordinary hit's double roll: won, it lands once more (never on a day whose dragon forbids it).</summary>
    public bool RollDouble(IFightRun run, int index)
    {
        if (run.Weapon(index) is not { } uo)
        {
            return false;
        }
        var chance = Sums.DoubleAttack + uo.Single(SkillType.Passive_DoubleAttack) + Active(index, uo, SkillType.Active_DoubleAttack);
        return chance > _sources.Random().Range(0, 10000) && !TodayDragon(run, DragonSkillType.DoubleTriple);
    }

    /// <summary>An ordinary hit's triple roll, independent of the double one.</summary>
    public TripleRoll RollTriple(IFightRun run, int index)
    {
        if (run.Weapon(index) is not { } uo)
        {
            return TripleRoll.None;
        }
        var chance = Sums.TripleAttack + uo.Single(SkillType.Passive_TripleAttack) + Active(index, uo, SkillType.Active_TripleAttack);
        if (!(chance > _sources.Random().Range(0, 10000)))
        {
            return TripleRoll.None;
        }
        return TodayDragon(run, DragonSkillType.DoubleTriple) ? TripleRoll.Single : TripleRoll.Twice;
    }

    /// <summary>The damage a landing hit deals: more while a normal dungeon's attack buff holds.</summary>
    public long AttackBuff(IFightRun run, long damage) =>
        IsNormal(run.Kind) && BuffActive(run.Kind, BuffType.AttUp) ? (long)(BuffFactor(run.Kind) * (double)damage) : damage;

    /// <summary>
    /// Takes a landed hit off the monster; the one that brings it below 1 is the kill. A hit on a
    /// monster already dying (a late skill strike, a tapped skill) takes nothing more: a kill is
    /// rewarded once. Every hit counts in the run's total.
    /// </summary>
    public DamageTaken TakeDamage(IFightRun run, long damage)
    {
        var monster = run.Monster;
        TotalDamage = Sum(TotalDamage, damage);
        if (run.Dying)
        {
            monster.HP = 0;
            return DamageTaken.Late;
        }
        monster.HP -= damage;
        if (monster.HP < 1)
        {
            monster.HP = 0;
            return DamageTaken.Killed;
        }
        return DamageTaken.Hurt;
    }

    /// <summary>A landed hit counts in its slot's damage.</summary>
    public void Score(int slot, long damage) => DamageScore[slot] = Sum(DamageScore[slot], damage);
}
