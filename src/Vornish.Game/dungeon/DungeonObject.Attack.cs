using System.Numerics;
using QMDefine;
using QMSound;
using QMStruct;
using QMTextLanguage;
using Vornish.Engine;

namespace Vornish.Game.Dungeon;

/// <summary>
/// The attack and damage rules: when each slot attacks, how one hit's damage is built,
/// how it lands, and the kill hand-over. The arithmetic runs for every run; what is shown only for
/// the run on screen, from the fixed effect pools.
/// </summary>
public sealed partial class DungeonObject
{
    private static readonly Color s_missColor = new(0xdc / 255f, 0xdc / 255f, 0xdc / 255f);

    // ---- the terms the rules read ---------------------------------------------------------------

    /// <summary>The hero of slot i: the hero list entry in a normal dungeon, the deck's job in a special one.</summary>
    private int HeroOf(int i)
    {
        if (IsNormalKind)
        {
            return i + 5 * (int)mDungeonData.mDungeonType;
        }
        return DM.vDeckStorage.TryGetValue(DM.mDeckType, out var deck) ? deck.HeroIndexs[i] : 0;
    }

    /// <summary>The job bonus of slot i in percent.</summary>
    private float Job(int i, HeroJobAbilityType type) => DM.GetJobAbilityValue(HeroOf(i), type, mDungeonType);

    /// <summary>The hero's base attack of slot i (normal dungeons only).</summary>
    private int HeroAttack(int i)
    {
        var h = i + 5 * (int)mDungeonData.mDungeonType;
        return (uint)h < (uint)DM.vHeroList.Count ? DM.vHeroList[h].nAttackValue : 0;
    }

    private float Village(VillageAbilityType type) => DM.GetBuildingAbilityValue(type);

    /// <summary>The weapon's own value of an active skill type, while slot i's skill is in force.</summary>
    private float Active(int i, UniversalObject uo, SkillType type) =>
        mSkillUseState[i] == SkillUseState.Using ? uo.Single(type) : 0f;

    private static int Round(float x) => (int)MathF.Round(x);

    // the parts of a hit that scale with its damage: 64 bits, the products in double precision, so
    // that a late-game hit of billions neither wraps nor loses its last digits
    private static long Round(double x) => (long)Math.Round(x, MidpointRounding.ToEven);

    private static long Ceil(double x) => (long)Math.Ceiling(x);

    // a far-end hit's bonuses pass what 64 bits hold: the sums stop at the most there is (the
    // conversions from double stop there already), where they wrapped to nothing or below
    private static long Sum(long a, long b)
    {
        var s = a + b;
        return ((a ^ s) & (b ^ s)) < 0 ? (a < 0 ? long.MinValue : long.MaxValue) : s;
    }

    private static long Times(long a, int k) => a > long.MaxValue / k ? long.MaxValue : a * k;

    private static float Trunc(float x) => MathF.Truncate(x);

    /// <summary>The job bonus of the special kinds' own attack-up (none for the dragon raid).</summary>
    private static HeroJobAbilityType? SpecialAttackJob(DungeonType type) => type switch
    {
        DungeonType.GoldDungeon => HeroJobAbilityType.GoldDungeonAttackUp,
        >= DungeonType.FireDungeon and <= DungeonType.NoneDungeon => HeroJobAbilityType.WeeklyDungeonAttackUp,
        DungeonType.TreasureDungeon => HeroJobAbilityType.TreasureDungeonAttackUp,
        DungeonType.WorldDungeon => HeroJobAbilityType.WorldDungeonAttackUp,
        _ => null,
    };

    private bool IsWorldBoss => mBossStageFlag && mDungeonType == DungeonType.WorldDungeon;

    private bool TodayDragon(DragonSkillType skill)
    {
        var d = (int)DM.mDifficultyType;
        return mDungeonType == DungeonType.DragonRaid && (uint)d < (uint)DM.mTodayDragonSkillType.Length && DM.mTodayDragonSkillType[d] == skill;
    }

    // ---- the slot's timer ------------------------------------------------------------------------

    /// <summary>Advances slot i's attack timer by the frame and attacks when the interval has passed.</summary>
    public void CommonNormalAttack(int i)
    {
        if (mDungeonData.mUseEquipIndex[i] == -1 || !HasWeapon(i))
        {
            return;
        }
        var slot = mDungeonEquipObjects[i];
        var uo = slot.mUO!;
        var interval = AttackSpeedTime[i] > 0 ? AttackSpeedTime[i] : uo.AttackInterval;
        AttackCoolTime[i] += mCommonDeltaTime;
        if (uo.stat.sDurability > 0 || !IsNormalKind)
        {
            if (slot.AttackCoolTimeSlider is { } bar)
            {
                bar.Value = AttackCoolTime[i] / interval;
            }
            if (AttackCoolTime[i] >= interval && !SpecialAttackFlag[i])
            {
                AttackCoolTime[i] = 0;
                if (slot.AttackCoolTimeSlider is { } b)
                {
                    b.Value = 0;
                }
                Attack(i, World.Platform.Random.Range(0, 100) < CiritcalPercent[i], SkillType.None);
            }
            return;
        }
        // a broken weapon in a normal dungeon: the hero's bare hit, no roll, defence or wear
        if (AttackCoolTime[i] >= interval && !SpecialAttackFlag[i])
        {
            AttackCoolTime[i] = 0;
            if (slot.AttackCoolTimeSlider is { } bar)
            {
                bar.Value = 0;
            }
            var bare = HeroAttack(i);
            NormalAttack(i, bare == 0 ? 1 : bare, false, false);
        }
    }

    // ---- one hit ---------------------------------------------------------------------------------

    /// <summary>Computes and delivers one hit of slot <paramref name="Index"/>: an ordinary one (None) or an active skill's (100-108).</summary>
    public void Attack(int Index, bool isCritical, SkillType eSpecialType)
    {
        if (!HasWeapon(Index))
        {
            return;
        }
        var uo = mDungeonEquipObjects[Index].mUO!;
        var s = uo.stat;
        var random = World.Platform.Random;
        var normal = IsNormalKind;
        var a = (int)s.mAttributeType;
        var attributeIndex = (uint)a < (uint)mSkillBuffAttributeAttUp.Length ? a : -1;

        // 1. the range, widened by the maximum-attack bonuses
        var min = uo.mFixAttack.Min;
        var max = uo.mFixAttack.Max;
        if (normal)
        {
            var hero = HeroAttack(Index);
            min += hero;
            max += hero;
        }
        var maxUp = mSkillBuffAttMaxUp + uo.Single(SkillType.Passive_AttMaxUp) + Active(Index, uo, SkillType.Active_AttMaxUp)
            + Trunc(Job(Index, HeroJobAbilityType.MaxAttackUp) * 100) + GetRuneAbilityValue(RuneGetAbilityType.AttackMaxUp, uo);
        var baseDamage = random.Range(min, Sum(max, Round(maxUp * 0.0001 * max)));

        // 2. the attack bonus
        var attUp = mSkillBuffAttUp + uo.Single(SkillType.Passive_AttUp) + GetRuneAbilityValue(RuneGetAbilityType.AttackUp, uo);
        attUp += Active(Index, uo, SkillType.Active_AttUp);
        if (attributeIndex >= 0)
        {
            attUp += mSkillBuffAttributeAttUp[attributeIndex] + uo.Single(SkillType.Passive_AttributeFireAttUp + attributeIndex);
            attUp += Active(Index, uo, SkillType.Active_AttributeFireAttUp + attributeIndex);
        }
        attUp += Trunc(Job(Index, HeroJobAbilityType.AttackUp) * 100);
        if (a >= (int)AttributeType.Fire && a <= (int)AttributeType.Light)
        {
            attUp += Trunc(Job(Index, HeroJobAbilityType.FireWeaponAttackUp + a) * 100);
        }
        if (SpecialAttackJob(mDungeonType) is { } kindJob)
        {
            attUp += Trunc(Job(Index, kindJob) * 100);
        }
        attUp += Village((VillageAbilityType)s.sGrade) * 100;
        attUp += Village(VillageAbilityType.FireAttributeUp + a) * 100;
        if (normal)
        {
            attUp += Common.PartyLevelPerAttValue * mDungeonData.mPartyLevel * 100;
        }
        if (IsWorldBoss)
        {
            attUp += mWorldTouchIndex == mWorldTouchUserIndex ? 5000 : 0;
        }
        attUp += GetAttributeAccValue(Index) * 100;
        var damage = Sum(baseDamage, Round(attUp * 0.0001 * baseDamage));

        // 3. critical: forced by a skill's count, else the roll
        var critical = isCritical;
        if (SpecialCriCount[Index] >= 1)
        {
            SpecialCriCount[Index]--;
            critical = true;
        }
        if (critical)
        {
            damage = Sum(damage, Round(CriticalValue[Index] * (double)damage * 0.01));
        }

        // 4. the kind's scaling
        if (mDungeonType >= DungeonType.FireDungeon && mDungeonType <= DungeonType.WorldDungeon)
        {
            damage = (long)(GetDPSPlusPercent(Common.WeelyDPSPlus) * (double)damage);
        }
        else if (TodayDragon(DragonSkillType.AttributeInvincibility)
            && s.mAttributeType == DM.mDragonInvincibilityType[(int)DM.mDifficultyType])
        {
            damage = 0;
        }

        // 5. defence (the strikes of skills 100-102 pass through it)
        if (eSpecialType is not (SkillType.Active_MonsterAttSpecial1_1 or SkillType.Active_MonsterAttSpecial1_2 or SkillType.Active_MonsterAttSpecial1_3))
        {
            var def = mMonsterData.Def;
            var defDown = mSkillDeBuffMonsterDefDown + uo.Single(SkillType.Passive_MonsterDefDown) + Active(Index, uo, SkillType.Active_MonsterDefDown)
                + Trunc(Job(Index, HeroJobAbilityType.MonsterDefDecrease) * 100);
            if (mBossStageFlag)
            {
                defDown += Trunc(Job(Index, HeroJobAbilityType.BossDefDecrease) * 100);
            }
            var effective = def - Round(defDown * (def * 0.0001f));
            damage = Math.Max(0, Sum(damage, -effective));
        }

        // 6. wear, in the kinds that wear weapons
        if (normal || mDungeonType is DungeonType.TreasureDungeon or DungeonType.DragonRaid)
        {
            var r = random.Range(0, 100);
            if (r > Trunc(Job(Index, HeroJobAbilityType.DurabilityIgnore)))
            {
                var slot = mDungeonEquipObjects[Index];
                slot.UseDurability(1);
                if (s.sDurability <= 0)
                {
                    // a skill in force ends with the weapon: its values leave the party's sums and
                    // the DPS, and its fill goes (else they stayed until some later refresh)
                    var wasInForce = mSkillUseState[Index] == SkillUseState.Using;
                    mSkillUseState[Index] = SkillUseState.Waiting;
                    if (wasInForce)
                    {
                        SetSkillUsing(Index, 0f, false);
                        SkillAbilityPercentRefresh();
                        DPSRefresh();
                    }
                    if (slot.mSkillSlider is not null)
                    {
                        slot.mSkillSlider.Value = 0;
                    }
                    slot.mSkillUsePossibleEffect?.SetActive(false);
                }
            }
        }

        // 7. evasion: a stunned monster cannot evade, nor can it a critical hit
        if (!mMonsterShockFlag)
        {
            var dex = mMonsterData.Dex;
            var dexDown = mSkillDeBuffMonsterDexDown + uo.Single(SkillType.Passive_MonsterDexDown) + Active(Index, uo, SkillType.Active_MonsterDexDown)
                + Trunc(Job(Index, HeroJobAbilityType.DexIgnore) * 100);
            var evasion = dex - Round(dex * 0.0001f * dexDown);
            var r = random.Range(0, 100);
            if (r < evasion && !critical)
            {
                if (IsOnScreen)
                {
                    PlayText(DM.mTextEffectStoreage, mEffectUIParent, "Miss", s_missColor, true);
                }
                return;
            }
        }

        // 8. boss or regular monster bonus
        float dmgUp;
        if (mBossStageFlag)
        {
            dmgUp = mSkillBossAttDmgUp + uo.Single(SkillType.Passive_BossMonAttDamageUp) + Active(Index, uo, SkillType.Active_BossMonAttDamageUp)
                + Round(Job(Index, HeroJobAbilityType.BossDamageUp) * 100);
        }
        else
        {
            dmgUp = mSkillNormalMonAttDmgUp + uo.Single(SkillType.Passive_NormalMonAttDamageUp) + Active(Index, uo, SkillType.Active_NormalMonAttDamageUp);
        }
        damage = Sum(damage, Round(damage * 0.0001 * dmgUp));

        // 9. a skill's strike ends here, scaled by its kind; the strike's percent is the skill's
        // value whether its row aims at the weapon or at the party (the party strikes 106-108 keep
        // theirs in the party-wide total: read from the weapon's own alone they struck for nothing)
        if (eSpecialType >= SkillType.Active_MonsterAttSpecial1_1 && eSpecialType <= SkillType.Active_MonsterAttSpecial3_3)
        {
            damage = eSpecialType switch
            {
                SkillType.Active_MonsterAttSpecial2_1 => Times(damage, 3),
                SkillType.Active_MonsterAttSpecial2_2 => Round(damage * 4.5),
                SkillType.Active_MonsterAttSpecial2_3 => Times(damage, 6),
                _ => Ceil((uo.Single(eSpecialType) + uo.Multi(eSpecialType)) * 0.0001 * damage),
            };
            SpecialAttack(Index, damage, critical, eSpecialType);
            return;
        }

        // 10. and 11. double and triple hits, rolled independently
        var onScreen = mDungeonType == DM.mNowViewDungeon && !UnderWorldMap;
        var marked = false;
        var doubleChance = mSkillDoubleAttack + uo.Single(SkillType.Passive_DoubleAttack) + Active(Index, uo, SkillType.Active_DoubleAttack);
        if (doubleChance > random.Range(0, 10000) && !TodayDragon(DragonSkillType.DoubleTriple))
        {
            NormalAttack(Index, damage, critical, true);
            if (onScreen)
            {
                PlayMultiHit(DM.mDoubleAttackEffectStoreage, "DoubleAttackText", eSound.DoubleAttack);
            }
            marked = true;
        }
        var tripleChance = mSkillTripleAttack + uo.Single(SkillType.Passive_TripleAttack) + Active(Index, uo, SkillType.Active_TripleAttack);
        if (tripleChance > random.Range(0, 10000))
        {
            if (TodayDragon(DragonSkillType.DoubleTriple))
            {
                NormalAttack(Index, damage, critical, false);
                return;
            }
            NormalAttack(Index, damage, critical, true);
            NormalAttack(Index, damage, critical, true);
            if (onScreen)
            {
                PlayMultiHit(DM.mTripleAttackEffectStoreage, "TripleAttackText", eSound.TripleAttack);
            }
            marked = true;
        }

        // 12. the hit itself
        NormalAttack(Index, damage, critical, marked);
    }

    private void PlayMultiHit(QMModel.QMStorageObject<EffectScript>? pool, string textKey, eSound sound)
    {
        var random = World.Platform.Random;
        var offset = new Vector3(random.Range(-50, 50), random.Range(0, 60), 0);
        if (pool is { size: > 0 } && mEffectParent is not null)
        {
            pool.GetStorageObject()?.EffectPlay(mEffectParent, offset);
        }
        PlayText(DM.mTextEffectStoreage, mEffectUIParent, TextManager.GetText(textKey), Color.White, false);
        SoundManager.instance.SoundPlay(sound, 1f);
    }

    // ---- landing ---------------------------------------------------------------------------------

    /// <summary>Lands an ordinary hit: the attack buff, the show on screen, the damage and the score.</summary>
    public void NormalAttack(int Index, long damage, bool isCritical, bool isDouble)
    {
        damage = AttackBuff(damage);
        if (IsOnScreen)
        {
            PlayHitEffect(isCritical, skillHit: false);
            ShakeMonsters(0.07f);
            SwingSlot(Index);
            if (isCritical || isDouble)
            {
                DM.ObjectShakes(ShakeObjects, ShakeObjectsBasicPosition, 0.1f, 20);
            }
            DoubleIsLeft = !DoubleIsLeft;
            HitSoundPlay();
            if (isDouble)
            {
                PlayMovingNumber(damage);
            }
            else
            {
                PlayNumber(damage, isCritical);
            }
        }
        Damage(damage);
        mDamageScore[Index] = Sum(mDamageScore[Index], damage);
        BottomRankingRefresh();
    }

    /// <summary>Lands a skill's strike: the same buff and show, a stronger shake, no hit sound.</summary>
    public void SpecialAttack(int Index, long damage, bool isCritical, SkillType eSkillType)
    {
        damage = AttackBuff(damage);
        if (IsOnScreen)
        {
            PlayHitEffect(isCritical, skillHit: true);
            ShakeMonsters(0.1f);
            SwingSlot(Index);
            PlayNumber(damage, isCritical);
            DM.ObjectShakes(ShakeObjects, ShakeObjectsBasicPosition, 0.15f, 30);
        }
        Damage(damage);
        mDamageScore[Index] = Sum(mDamageScore[Index], damage);
        BottomRankingRefresh();
    }

    private long AttackBuff(long damage) =>
        IsNormalKind && DM.IsBuffActive(mDungeonType, BuffType.AttUp) ? (long)(DM.BuffActiveAccValue(mDungeonType) * (double)damage) : damage;

    /// <summary>
    /// Takes the damage off the monster; the hit that brings it below 1 hands the kill to the loop.
    /// A hit on a monster already in its death ceremony (a late skill strike, a tapped skill) takes
    /// nothing more and does not hand the kill over again: a kill is rewarded once.
    /// </summary>
    public void Damage(long damage)
    {
        HpDecreasing(mMonsterData.HP, damage);
        mTotalDamage = Sum(mTotalDamage, damage);
        if (mDungeonState == DungeonState.MonsterDeadCeremony)
        {
            mMonsterData.HP = 0;
            return;
        }
        mMonsterData.HP -= damage;
        var hud = IsViewed ? Block : null;
        if (mMonsterData.HP < 1)
        {
            mMonsterData.HP = 0;
            mDungeonState = DungeonState.MonsterDeadCeremony;
            DeadProcessingFlag = false;
            DeadRewardFlag = false;
            backupDisplayGold = 0;
            mMonDeadAniState = MonsterDeadAnimationState.None;
            hud?.SetHp(0f, 0);
        }
        else
        {
            hud?.SetHp(mMonsterData.MaxHP > 0 ? mMonsterData.HP / (float)mMonsterData.MaxHP : 0f, mMonsterData.HP);
        }
    }

    /// <summary>Prepares the delayed hit-point bar: its target and its start.</summary>
    public void HpDecreasing(long fNowHp, long fDamage)
    {
        fHPDecreasingGapPercent = mMonsterData.MaxHP > 0 ? (fNowHp - fDamage) / (float)mMonsterData.MaxHP : 0f;
        if (!bHpDecreasingFlag && mMonsterData.HP > 0 && IsViewed)
        {
            bHpDecreasingFlag = true;
        }
    }

    // ---- bonuses ---------------------------------------------------------------------------------

    /// <summary>
    /// The weapon's rune bonus in ten-thousandths: the first rune counts when its shape serves the
    /// bonus and its ability fits the weapon's grade or attribute.
    /// </summary>
    public float GetRuneAbilityValue(RuneGetAbilityType rType, UniversalObject UO)
    {
        if (UO.vRuneSlot.Count == 0)
        {
            return 0f;
        }
        var rune = UO.vRuneSlot[0];
        var ability = (int)rune.eRuneAbilityType;
        var grade = UO.stat.sGrade;
        var attribute = (int)UO.stat.mAttributeType;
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

    /// <summary>The attribute advantage of slot i's weapon against the monster, in percent: 50, -50 or 0.</summary>
    public int GetAttributeAccValue(int WeaponIndex)
    {
        if (!HasWeapon(WeaponIndex))
        {
            return 0;
        }
        var weapon = mDungeonEquipObjects[WeaponIndex].mUO!.stat.mAttributeType;
        var (plus, minus) = mMonsterData.AttributeType switch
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

    /// <summary>The factor of the run's DPS band against the monster's.</summary>
    public float GetDPSPlusPercent(float[] percent)
    {
        if (mLongDPS < mMonsterData.nMinDPS)
        {
            return percent[0];
        }
        return mLongDPS > mMonsterData.nMaxDPS ? percent[2] : percent[1];
    }

    /// <summary>A world-map boss hit in the quadrant the player chose.</summary>
    public bool GetWorldTouchCorrespond() => IsWorldBoss && mWorldTouchIndex == mWorldTouchUserIndex;

    /// <summary>One of the seven hit sounds.</summary>
    public void HitSoundPlay() => SoundManager.instance.SoundPlay(eSound.Hit1 + World.Platform.Random.Range(0, 7), 1f);

    /// <summary>Does nothing (the design's).</summary>
    public void SuperAttack(int index)
    {
    }
}
