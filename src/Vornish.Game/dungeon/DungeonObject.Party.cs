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
            if (mSkillUseState[i] == SkillUseState.Using)
            {
                mSkillBuffAttUp += uo.Multi(SkillType.Active_AttUp);
                mSkillBuffAttMaxUp += uo.Multi(SkillType.Active_AttMaxUp);
                mSkillBuffAttSpeedUp += uo.Multi(SkillType.Active_AttSpeedUp);
                mSkillBuffCriticalPerUp += uo.Multi(SkillType.Active_CriticalPerUp);
                mSkillBuffCriticalUp += uo.Multi(SkillType.Active_CriticalUp);
                mSkillBuffExpUp += uo.Multi(SkillType.Active_ExpUp);
                mSkillBuffPartyExpUp += uo.Multi(SkillType.Active_PartyExpUp);
                mSkillBuffGoldUp += uo.Multi(SkillType.Active_GoldUp);
                for (var a = 0; a < mSkillBuffAttributeAttUp.Length; a++)
                {
                    mSkillBuffAttributeAttUp[a] += uo.Multi(SkillType.Active_AttributeFireAttUp + a);
                }
                mSkillCooltimeSpeedDown += uo.Multi(SkillType.Active_CooltimeDown);
                mSkillDoubleAttack += uo.Multi(SkillType.Active_DoubleAttack);
                mSkillTripleAttack += uo.Multi(SkillType.Active_TripleAttack);
                mSkillBossAttDmgUp += uo.Multi(SkillType.Active_BossMonAttDamageUp);
                mSkillNormalMonAttDmgUp += uo.Multi(SkillType.Active_NormalMonAttDamageUp);
                mSkillDeBuffMonsterDefDown += uo.Multi(SkillType.Active_MonsterDefDown);
                mSkillDeBuffMonsterDexDown += uo.Multi(SkillType.Active_MonsterDexDown);
                mSkillDeBuffMonsterHealDown += uo.Multi(SkillType.Active_MonsterHealDown);
            }
            mSkillBuffAttUp += uo.Multi(SkillType.Passive_AttUp);
            mSkillBuffAttMaxUp += uo.Multi(SkillType.Passive_AttMaxUp);
            mSkillBuffAttSpeedUp += uo.Multi(SkillType.Passive_AttSpeedUp);
            mSkillBuffCriticalPerUp += uo.Multi(SkillType.Passive_CriticalPerUp);
            mSkillBuffCriticalUp += uo.Multi(SkillType.Passive_CriticalUp);
            mSkillBuffExpUp += uo.Multi(SkillType.Passive_ExpUp);
            mSkillBuffPartyExpUp += uo.Multi(SkillType.Passive_PartyExpUp);
            mSkillBuffGoldUp += uo.Multi(SkillType.Passive_GoldUp);
            for (var a = 0; a < mSkillBuffAttributeAttUp.Length; a++)
            {
                mSkillBuffAttributeAttUp[a] += uo.Multi(SkillType.Passive_AttributeFireAttUp + a);
            }
            mSkillCooltimeDown += uo.Multi(SkillType.Passive_CooltimeDown);
            mSkillDoubleAttack += uo.Multi(SkillType.Passive_DoubleAttack);
            mSkillTripleAttack += uo.Multi(SkillType.Passive_TripleAttack);
            mSkillBossAttDmgUp += uo.Multi(SkillType.Passive_BossMonAttDamageUp);
            mSkillNormalMonAttDmgUp += uo.Multi(SkillType.Passive_NormalMonAttDamageUp);
            mSkillDeBuffMonsterDefDown += uo.Multi(SkillType.Passive_MonsterDefDown);
            mSkillDeBuffMonsterDexDown += uo.Multi(SkillType.Passive_MonsterDexDown);
            mSkillDeBuffMonsterHealDown += uo.Multi(SkillType.Passive_MonsterHealDown);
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
            lo += (long)(up * lo * 0.0001f);
            hi += (long)((maxUp + up) * hi * 0.0001f);
            if (attUpBuff)
            {
                lo = (long)(f * lo);
                hi = (long)(f * hi);
            }
            dps += (long)((lo + hi) * 0.5f / AttackSpeedTime[i]);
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

    /// <summary>Clears the five forced-critical counters.</summary>
    public void SpecialCriCountReset() => Array.Clear(SpecialCriCount);
}
