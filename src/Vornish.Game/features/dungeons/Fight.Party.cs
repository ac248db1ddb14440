using QMDefine;
using QMStruct;

namespace Vornish.Game.Features.Dungeons;

/// <summary>The party's numbers: the skill sums, each slot's interval and critical values, the DPS; the bonuses a hit and the DPS share.</summary>
public sealed partial class Fight
{
    /// <summary>Recomputes the party-wide sums of the armed weapons' values: the active ones of a skill in force, then the passive ones.</summary>
    public void SumSkills(IFightRun run)
    {
        var s = Sums;
        s.Clear();
        for (var i = 0; i < Slots; i++)
        {
            if (run.Weapon(i) is not { } uo)
            {
                continue;
            }
            var active = SkillStates[i] == SkillUseState.Using;
            Add(ref s.AttUp, uo, SkillType.Passive_AttUp, SkillType.Active_AttUp, active);
            Add(ref s.AttMaxUp, uo, SkillType.Passive_AttMaxUp, SkillType.Active_AttMaxUp, active);
            Add(ref s.AttSpeedUp, uo, SkillType.Passive_AttSpeedUp, SkillType.Active_AttSpeedUp, active);
            Add(ref s.CriticalPerUp, uo, SkillType.Passive_CriticalPerUp, SkillType.Active_CriticalPerUp, active);
            Add(ref s.CriticalUp, uo, SkillType.Passive_CriticalUp, SkillType.Active_CriticalUp, active);
            Add(ref s.ExpUp, uo, SkillType.Passive_ExpUp, SkillType.Active_ExpUp, active);
            Add(ref s.PartyExpUp, uo, SkillType.Passive_PartyExpUp, SkillType.Active_PartyExpUp, active);
            Add(ref s.GoldUp, uo, SkillType.Passive_GoldUp, SkillType.Active_GoldUp, active);
            for (var a = 0; a < s.AttributeAttUp.Length; a++)
            {
                Add(ref s.AttributeAttUp[a], uo, SkillType.Passive_AttributeFireAttUp + a, SkillType.Active_AttributeFireAttUp + a, active);
            }
            Add(ref s.CooltimeDown, uo, SkillType.Passive_CooltimeDown, SkillType.None, active);
            Add(ref s.CooltimeSpeedDown, uo, SkillType.None, SkillType.Active_CooltimeDown, active);
            Add(ref s.DoubleAttack, uo, SkillType.Passive_DoubleAttack, SkillType.Active_DoubleAttack, active);
            Add(ref s.TripleAttack, uo, SkillType.Passive_TripleAttack, SkillType.Active_TripleAttack, active);
            Add(ref s.BossAttDmgUp, uo, SkillType.Passive_BossMonAttDamageUp, SkillType.Active_BossMonAttDamageUp, active);
            Add(ref s.NormalMonAttDmgUp, uo, SkillType.Passive_NormalMonAttDamageUp, SkillType.Active_NormalMonAttDamageUp, active);
            Add(ref s.MonsterDefDown, uo, SkillType.Passive_MonsterDefDown, SkillType.Active_MonsterDefDown, active);
            Add(ref s.MonsterDexDown, uo, SkillType.Passive_MonsterDexDown, SkillType.Active_MonsterDexDown, active);
            Add(ref s.MonsterHealDown, uo, SkillType.Passive_MonsterHealDown, SkillType.Active_MonsterHealDown, active);
        }
    }

    // a weapon's party-wide values of a sum: the active one while its skill is in force, then the passive one
    private static void Add(ref float total, UniversalObject uo, SkillType passive, SkillType active, bool inForce)
    {
        if (inForce && active != SkillType.None)
        {
            total += uo.Multi(active);
        }
        if (passive != SkillType.None)
        {
            total += uo.Multi(passive);
        }
    }

    /// <summary>
    /// Recomputes each armed slot's attack interval (never below the minimum), critical chance and
    /// critical damage, and the party's DPS (a slot without a weapon keeps its values and adds
    /// nothing). It reads the sums: <see cref="SumSkills"/> comes first. Returns the DPS.
    /// </summary>
    public long RefreshStats(IFightRun run)
    {
        var kind = run.Kind;
        var normal = IsNormal(kind);
        var kindJob = SpecialAttackJob(kind);
        var attUpBuff = normal && BuffActive(kind, BuffType.AttUp);
        var f = attUpBuff ? BuffFactor(kind) : 1f;
        var sums = Sums;
        long dps = 0;
        for (var i = 0; i < Slots; i++)
        {
            if (run.Weapon(i) is not { } uo)
            {
                continue;
            }
            var s = uo.stat;
            var job = JobsOf(run, i);

            // 1. attack interval
            var speed = s.sAttSpeed;
            var speedUp = sums.AttSpeedUp + uo.Single(SkillType.Passive_AttSpeedUp) + Active(i, uo, SkillType.Active_AttSpeedUp);
            var fixedInterval = job.Of(HeroJobAbilityType.AttackSpeedFixed);
            var interval = fixedInterval != 0
                ? fixedInterval
                : speed - speed * (speedUp + job.Of(HeroJobAbilityType.AttackSpeedUp) * 100) * 0.0001f;
            AttackSpeedTime[i] = interval >= UniversalObject.MinAttackInterval ? interval : UniversalObject.MinAttackInterval;

            // 2. critical chance
            var c = s.sCriticalPercent;
            var perUp = sums.CriticalPerUp + uo.Single(SkillType.Passive_CriticalPerUp) + Active(i, uo, SkillType.Active_CriticalPerUp);
            CriticalPercent[i] = (int)MathF.Ceiling(c + c * (perUp + job.Of(HeroJobAbilityType.CriticalPercentUp) * 100) * 0.0001f);

            // 3. critical damage
            var d = s.sCriticalDamage;
            var critUp = sums.CriticalUp + uo.Single(SkillType.Passive_CriticalUp) + Active(i, uo, SkillType.Active_CriticalUp);
            CriticalValue[i] = (critUp + job.Of(HeroJobAbilityType.CriticalUp) * 100 + RuneBonus(RuneGetAbilityType.CriticalUp, uo)) * d * 0.0001f + d;

            // 4. the slot's share of the DPS
            var lo = uo.mFixAttack.Min;
            var hi = uo.mFixAttack.Max;
            if (normal)
            {
                var hero = HeroAttack(run, i);
                lo += hero;
                hi += hero;
            }
            var a = (int)s.mAttributeType;
            var attributeIndex = (uint)a < (uint)sums.AttributeAttUp.Length ? a : -1;
            var up = sums.AttUp + uo.Single(SkillType.Passive_AttUp) + Active(i, uo, SkillType.Active_AttUp);
            if (attributeIndex >= 0)
            {
                up += uo.Single(SkillType.Passive_AttributeFireAttUp + attributeIndex) + sums.AttributeAttUp[attributeIndex]
                    + Active(i, uo, SkillType.Active_AttributeFireAttUp + attributeIndex);
            }
            if (normal)
            {
                up += Common.PartyLevelPerAttValue * run.Progress.mPartyLevel * 100;
            }
            up += Trunc(job.Of(HeroJobAbilityType.AttackUp) * 100) + Village((VillageAbilityType)s.sGrade) * 100
                + Village(VillageAbilityType.FireAttributeUp + a) * 100;
            if (kindJob is { } kindAttack)
            {
                up += Trunc(job.Of(kindAttack) * 100);
            }
            up += AttributeAdvantage(run.Monster.AttributeType, s.mAttributeType) * 100 + RuneBonus(RuneGetAbilityType.AttackUp, uo);
            var maxUp = sums.AttMaxUp + uo.Single(SkillType.Passive_AttMaxUp) + Active(i, uo, SkillType.Active_AttMaxUp)
                + RuneBonus(RuneGetAbilityType.AttackMaxUp, uo);
            // in double precision: a late-game party's attack runs to billions; past what 64 bits
            // hold the sums stop at the most instead of wrapping below none
            lo = Sum(lo, (long)((double)up * lo * 0.0001));
            hi = Sum(hi, (long)((double)(maxUp + up) * hi * 0.0001));
            if (attUpBuff)
            {
                lo = (long)(f * (double)lo);
                hi = (long)(f * (double)hi);
            }
            dps = Sum(dps, (long)((lo + (double)hi) * 0.5 / AttackSpeedTime[i]));
        }
        SetDps(dps);
        return dps;
    }

    // ---- the bonuses -------------------------------------------------------------------------------

    /// <summary>
    /// A weapon's rune bonus in ten-thousandths: the first rune counts when its shape serves the
    /// bonus and its ability fits the weapon's grade or attribute.
    /// </summary>
    public static float RuneBonus(RuneGetAbilityType rType, UniversalObject uo)
    {
        if (uo.vRuneSlot.Count == 0)
        {
            return 0f;
        }
        var rune = uo.vRuneSlot[0];
        var ability = (int)rune.eRuneAbilityType;
        var grade = uo.stat.sGrade;
        var attribute = (int)uo.stat.mAttributeType;
        var fits = (rType, rune.eRuneType) switch
        {
            (RuneGetAbilityType.AttackUp, RuneType.Triangle) => GradeFits(ability, 0, grade),
            (RuneGetAbilityType.AttackUp, RuneType.Rectangle) => ability is >= 4 and <= 10 && attribute == ability - 4,
            (RuneGetAbilityType.CriticalUp, RuneType.Pentagon) => GradeFits(ability, 11, grade),
            (RuneGetAbilityType.CriticalUp, RuneType.Hexagon) => ability is >= 15 and <= 21 && attribute == ability - 15,
            (RuneGetAbilityType.AttackMaxUp, RuneType.Circle) => GradeFits(ability, 22, grade),
            (RuneGetAbilityType.AttackMaxUp, RuneType.Star) => ability is >= 26 and <= 32 && attribute == ability - 26,
            _ => false,
        };
        return fits ? rune.sRuneAbilityValue * 100f : 0f;
    }

    // the four grade runes of a shape: first and third fit grades 4 and 6, second and fourth 5 and 7
    private static bool GradeFits(int ability, int first, int grade) => (ability - first) switch
    {
        0 or 2 => grade is 4 or 6,
        1 or 3 => grade is 5 or 7,
        _ => false,
    };

    /// <summary>A weapon's attribute advantage against a monster, in percent: 50, -50 or 0.</summary>
    public static int AttributeAdvantage(AttributeType monster, AttributeType weapon)
    {
        var (plus, minus) = monster switch
        {
            AttributeType.Fire => (AttributeType.Water, AttributeType.Earth),
            AttributeType.Water => (AttributeType.Thunder, AttributeType.Fire),
            AttributeType.Thunder => (AttributeType.Earth, AttributeType.Water),
            AttributeType.Earth => (AttributeType.Fire, AttributeType.Thunder),
            AttributeType.Dark => (AttributeType.Light, AttributeType.Max),
            AttributeType.Light => (AttributeType.Dark, AttributeType.Max),
            _ => (AttributeType.Max, AttributeType.Max),
        };
        if (weapon == plus)
        {
            return Common.AttributeAccValues[0];
        }
        return weapon == minus ? Common.AttributeAccValues[1] : 0;
    }

    /// <summary>The factor of a party's DPS band against the monster's: below it the first, above it the third, else the second.</summary>
    public static float DpsBand(long dps, MonsterInfo monster, float[] percent)
    {
        if (dps < monster.nMinDPS)
        {
            return percent[0];
        }
        return dps > monster.nMaxDPS ? percent[2] : percent[1];
    }
}
