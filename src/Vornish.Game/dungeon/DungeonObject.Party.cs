using QMDefine;

namespace Vornish.Game.Dungeon;

/// <summary>The party-wide skill sums, each slot's attack interval and critical values, and the party's DPS.</summary>
public sealed partial class DungeonObject
{
    /// <summary>Recomputes the party-wide sums of the weapons' values for the whole party.</summary>
    public void SkillAbilityPercentRefresh()
    {
        mSkillBuffAttUp = 0;
        mSkillBuffAttMaxUp = 0;
        mSkillBuffAttSpeedUp = 0;
        mSkillBuffCriticalPerUp = 0;
        mSkillBuffCriticalUp = 0;
        mSkillBuffExpUp = 0;
        mSkillBuffPartyExpUp = 0;
        mSkillBuffGoldUp = 0;
        Array.Clear(mSkillBuffAttributeAttUp);
        mSkillCooltimeDown = 0;
        mSkillCooltimeSpeedDown = 0;
        mSkillDoubleAttack = 0;
        mSkillTripleAttack = 0;
        mSkillBossAttDmgUp = 0;
        mSkillNormalMonAttDmgUp = 0;
        mSkillDeBuffMonsterDefDown = 0;
        mSkillDeBuffMonsterDexDown = 0;
        mSkillDeBuffMonsterHealDown = 0;
        for (var i = 0; i < 5; i++)
        {
            if (!HasWeapon(i))
            {
                continue;
            }
            var uo = mDungeonEquipObjects[i].mUO!;
            var active = mSkillUseState[i] == SkillUseState.Using;
            Sum(ref mSkillBuffAttUp, uo, SkillType.Passive_AttUp, SkillType.Active_AttUp, active);
            Sum(ref mSkillBuffAttMaxUp, uo, SkillType.Passive_AttMaxUp, SkillType.Active_AttMaxUp, active);
            Sum(ref mSkillBuffAttSpeedUp, uo, SkillType.Passive_AttSpeedUp, SkillType.Active_AttSpeedUp, active);
            Sum(ref mSkillBuffCriticalPerUp, uo, SkillType.Passive_CriticalPerUp, SkillType.Active_CriticalPerUp, active);
            Sum(ref mSkillBuffCriticalUp, uo, SkillType.Passive_CriticalUp, SkillType.Active_CriticalUp, active);
            Sum(ref mSkillBuffExpUp, uo, SkillType.Passive_ExpUp, SkillType.Active_ExpUp, active);
            Sum(ref mSkillBuffPartyExpUp, uo, SkillType.Passive_PartyExpUp, SkillType.Active_PartyExpUp, active);
            Sum(ref mSkillBuffGoldUp, uo, SkillType.Passive_GoldUp, SkillType.Active_GoldUp, active);
            for (var a = 0; a < mSkillBuffAttributeAttUp.Length; a++)
            {
                Sum(ref mSkillBuffAttributeAttUp[a], uo, SkillType.Passive_AttributeFireAttUp + a, SkillType.Active_AttributeFireAttUp + a, active);
            }
            Sum(ref mSkillCooltimeDown, uo, SkillType.Passive_CooltimeDown, SkillType.None, active);
            Sum(ref mSkillCooltimeSpeedDown, uo, SkillType.None, SkillType.Active_CooltimeDown, active);
            Sum(ref mSkillDoubleAttack, uo, SkillType.Passive_DoubleAttack, SkillType.Active_DoubleAttack, active);
            Sum(ref mSkillTripleAttack, uo, SkillType.Passive_TripleAttack, SkillType.Active_TripleAttack, active);
            Sum(ref mSkillBossAttDmgUp, uo, SkillType.Passive_BossMonAttDamageUp, SkillType.Active_BossMonAttDamageUp, active);
            Sum(ref mSkillNormalMonAttDmgUp, uo, SkillType.Passive_NormalMonAttDamageUp, SkillType.Active_NormalMonAttDamageUp, active);
            Sum(ref mSkillDeBuffMonsterDefDown, uo, SkillType.Passive_MonsterDefDown, SkillType.Active_MonsterDefDown, active);
            Sum(ref mSkillDeBuffMonsterDexDown, uo, SkillType.Passive_MonsterDexDown, SkillType.Active_MonsterDexDown, active);
            Sum(ref mSkillDeBuffMonsterHealDown, uo, SkillType.Passive_MonsterHealDown, SkillType.Active_MonsterHealDown, active);
        }
    }

    // a weapon's party-wide values of a sum: the active one while its skill is in force, then the passive one
    private static void Sum(ref float total, UniversalObject uo, SkillType passive, SkillType active, bool inForce)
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
    /// critical damage, and the party's DPS, which its label and, on screen, the HUD show.
    /// </summary>
    public void DPSRefresh()
    {
        var normal = IsNormalKind;
        var kindJob = SpecialAttackJob(mDungeonType);
        var attUpBuff = normal && DM.IsBuffActive(mDungeonType, BuffType.AttUp);
        var f = attUpBuff ? DM.BuffActiveAccValue(mDungeonType) : 1f;
        long dps = 0;
        for (var i = 0; i < 5; i++)
        {
            if (!HasWeapon(i))
            {
                continue;
            }
            var uo = mDungeonEquipObjects[i].mUO!;
            var s = uo.stat;

            // 1. attack interval
            var speed = s.sAttSpeed;
            var speedUp = mSkillBuffAttSpeedUp + uo.Single(SkillType.Passive_AttSpeedUp) + Active(i, uo, SkillType.Active_AttSpeedUp);
            var fixedInterval = Job(i, HeroJobAbilityType.AttackSpeedFixed);
            var interval = fixedInterval != 0
                ? fixedInterval
                : speed - speed * (speedUp + Job(i, HeroJobAbilityType.AttackSpeedUp) * 100) * 0.0001f;
            AttackSpeedTime[i] = interval >= UniversalObject.MinAttackInterval ? interval : UniversalObject.MinAttackInterval;

            // 2. critical chance
            var c = s.sCriticalPercent;
            var perUp = mSkillBuffCriticalPerUp + uo.Single(SkillType.Passive_CriticalPerUp) + Active(i, uo, SkillType.Active_CriticalPerUp);
            CiritcalPercent[i] = (int)MathF.Ceiling(c + c * (perUp + Job(i, HeroJobAbilityType.CriticalPercentUp) * 100) * 0.0001f);

            // 3. critical damage
            var d = s.sCriticalDamage;
            var critUp = mSkillBuffCriticalUp + uo.Single(SkillType.Passive_CriticalUp) + Active(i, uo, SkillType.Active_CriticalUp);
            CriticalValue[i] = (critUp + Job(i, HeroJobAbilityType.CriticalUp) * 100 + GetRuneAbilityValue(QMDefine.RuneGetAbilityType.CriticalUp, uo)) * d * 0.0001f + d;

            // 4. the slot's share of the DPS
            var lo = uo.mFixAttack.Min;
            var hi = uo.mFixAttack.Max;
            if (normal)
            {
                var hero = HeroAttack(i);
                lo += hero;
                hi += hero;
            }
            var a = (int)s.mAttributeType;
            var attributeIndex = (uint)a < (uint)mSkillBuffAttributeAttUp.Length ? a : -1;
            var up = mSkillBuffAttUp + uo.Single(SkillType.Passive_AttUp) + Active(i, uo, SkillType.Active_AttUp);
            if (attributeIndex >= 0)
            {
                up += uo.Single(SkillType.Passive_AttributeFireAttUp + attributeIndex) + mSkillBuffAttributeAttUp[attributeIndex]
                    + Active(i, uo, SkillType.Active_AttributeFireAttUp + attributeIndex);
            }
            if (normal)
            {
                up += Common.PartyLevelPerAttValue * mDungeonData.mPartyLevel * 100;
            }
            up += Trunc(Job(i, HeroJobAbilityType.AttackUp) * 100) + Village((VillageAbilityType)s.sGrade) * 100
                + Village(VillageAbilityType.FireAttributeUp + a) * 100;
            if (kindJob is { } job)
            {
                up += Trunc(Job(i, job) * 100);
            }
            up += GetAttributeAccValue(i) * 100 + GetRuneAbilityValue(QMDefine.RuneGetAbilityType.AttackUp, uo);
            var maxUp = mSkillBuffAttMaxUp + uo.Single(SkillType.Passive_AttMaxUp) + Active(i, uo, SkillType.Active_AttMaxUp)
                + GetRuneAbilityValue(QMDefine.RuneGetAbilityType.AttackMaxUp, uo);
            // in double precision: a late-game party's attack runs to billions; past what 64 bits
            // hold the sums stop at the most instead of wrapping below none
            lo = Saturated(lo, (long)((double)up * lo * 0.0001));
            hi = Saturated(hi, (long)((double)(maxUp + up) * hi * 0.0001));
            if (attUpBuff)
            {
                lo = (long)(f * (double)lo);
                hi = (long)(f * (double)hi);
            }
            dps = Saturated(dps, (long)((lo + (double)hi) * 0.5 / AttackSpeedTime[i]));
        }

        _dpsText.Label = mDPSLabel;
        _dpsText.Number(dps);
        if (IsViewed && Block is { } block)
        {
            block.SetDps(dps);
        }
        mLongDPS = dps;
        mDPS = dps;
    }

    private static long Saturated(long a, long b)
    {
        var sum = a + b;
        return ((a ^ sum) & (b ^ sum)) < 0 ? (a < 0 ? long.MinValue : long.MaxValue) : sum;
    }

    /// <summary>Clears the five forced-critical counters.</summary>
    public void SpecialCriCountReset() => Array.Clear(SpecialCriCount);
}
