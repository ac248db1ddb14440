using System.Numerics;
using QMDefine;
using QMSound;
using QMStruct;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Features.Dungeons;
using Vornish.Game.Framework.Effects;

namespace Vornish.Game.Dungeon;

/// <summary>
/// The attacks of the run: the fight (<see cref="Fight"/>) says when each slot attacks and what a
/// hit deals; the run lands it and shows it. The arithmetic runs for every run; what is shown only
/// for the run on screen, from the fixed effect pools.
/// </summary>
public sealed partial class DungeonObject
{
    private static readonly Color s_missColor = new(0xdc / 255f, 0xdc / 255f, 0xdc / 255f);

    /// <summary>The job bonus of slot i in percent.</summary>
    private float Job(int i, HeroJobAbilityType type) => Fight.Job(this, i, type);

    private bool IsWorldBoss => mBossStageFlag && mDungeonType == DungeonType.WorldDungeon;

    /// <summary>The raid's dragon skill of the day is this one.</summary>
    private bool TodayDragon(DragonSkillType skill) => Fight.TodayDragon(this, skill);

    // ---- the slot's timer ------------------------------------------------------------------------

    /// <summary>Advances slot i's attack timer by the frame and attacks when the interval has passed.</summary>
    public void CommonNormalAttack(int i)
    {
        var turn = Fight.AttackTimer(this, i, mCommonDeltaTime);
        if (turn.Action == SlotAction.None)
        {
            return;
        }
        if (mDungeonEquipObjects[i].AttackCoolTimeSlider is { } bar)
        {
            bar.Value = turn.Bar;
        }
        switch (turn.Action)
        {
            case SlotAction.Hit:
                Attack(i, turn.Critical, SkillType.None);
                break;
            case SlotAction.Bare:
                // a broken weapon in a normal dungeon: the hero's bare hit, no roll, defence or wear
                NormalAttack(i, turn.BareDamage, false, false);
                break;
        }
    }

    // ---- one hit ---------------------------------------------------------------------------------

    /// <summary>Computes and delivers one hit of slot <paramref name="Index"/>: an ordinary one (None) or an active skill's (100-108).</summary>
    public void Attack(int Index, bool isCritical, SkillType eSpecialType)
    {
        var hit = Fight.Hit(this, Index, isCritical, eSpecialType);
        if (hit.Broke)
        {
            ShowBroken(Index, hit.EndedInForce);
        }
        switch (hit.Kind)
        {
            case HitKind.None:
                return;
            case HitKind.Miss:
                if (IsOnScreen)
                {
                    PlayText(DM.mTextEffectStoreage, mEffectUIParent, "Miss", s_missColor, true);
                }
                return;
            case HitKind.Strike:
                SpecialAttack(Index, hit.Damage, hit.Critical, eSpecialType);
                return;
        }

        // double and triple hits, rolled independently, each after what came before it landed
        var onScreen = mDungeonType == DM.mNowViewDungeon && !UnderWorldMap;
        var marked = false;
        if (Fight.RollDouble(this, Index))
        {
            NormalAttack(Index, hit.Damage, hit.Critical, true);
            if (onScreen)
            {
                PlayMultiHit(DM.mDoubleAttackEffectStoreage, "DoubleAttackText", eSound.DoubleAttack);
            }
            marked = true;
        }
        switch (Fight.RollTriple(this, Index))
        {
            case TripleRoll.Single:
                NormalAttack(Index, hit.Damage, hit.Critical, false);
                return;
            case TripleRoll.Twice:
                NormalAttack(Index, hit.Damage, hit.Critical, true);
                NormalAttack(Index, hit.Damage, hit.Critical, true);
                if (onScreen)
                {
                    PlayMultiHit(DM.mTripleAttackEffectStoreage, "TripleAttackText", eSound.TripleAttack);
                }
                marked = true;
                break;
        }
        NormalAttack(Index, hit.Damage, hit.Critical, marked);
    }

    /// <summary>A weapon broke on a hit: its skill waits, its fill and ready mark go, and a skill it had in force leaves the DPS.</summary>
    private void ShowBroken(int index, bool endedInForce)
    {
        var slot = mDungeonEquipObjects[index];
        if (endedInForce)
        {
            SetSkillUsing(index, 0f, false);
            ShowDps();
        }
        if (slot.mSkillSlider is not null)
        {
            slot.mSkillSlider.Value = 0;
        }
        slot.mSkillUsePossibleEffect?.SetActive(false);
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
        damage = Fight.AttackBuff(this, damage);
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
        Fight.Score(Index, damage);
        BottomRankingRefresh();
    }

    /// <summary>Lands a skill's strike: the same buff and show, a stronger shake, no hit sound.</summary>
    public void SpecialAttack(int Index, long damage, bool isCritical, SkillType eSkillType)
    {
        damage = Fight.AttackBuff(this, damage);
        if (IsOnScreen)
        {
            PlayHitEffect(isCritical, skillHit: true);
            ShakeMonsters(0.1f);
            SwingSlot(Index);
            PlayNumber(damage, isCritical);
            DM.ObjectShakes(ShakeObjects, ShakeObjectsBasicPosition, 0.15f, 30);
        }
        Damage(damage);
        Fight.Score(Index, damage);
        BottomRankingRefresh();
    }

    /// <summary>
    /// Takes the damage off the monster; the hit that brings it below 1 hands the kill to the loop.
    /// A hit on a monster already in its death ceremony (a late skill strike, a tapped skill) takes
    /// nothing more and does not hand the kill over again: a kill is rewarded once.
    /// </summary>
    public void Damage(long damage)
    {
        HpDecreasing(mMonsterData.HP, damage);
        var taken = Fight.TakeDamage(this, damage);
        if (taken == DamageTaken.Late)
        {
            return;
        }
        var hud = IsViewed ? Block : null;
        if (taken == DamageTaken.Killed)
        {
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

    /// <summary>The weapon's rune bonus in ten-thousandths.</summary>
    public float GetRuneAbilityValue(RuneGetAbilityType rType, UniversalObject UO) => Fight.RuneBonus(rType, UO);

    /// <summary>The attribute advantage of slot i's weapon against the monster, in percent: 50, -50 or 0.</summary>
    public int GetAttributeAccValue(int WeaponIndex) =>
        HasWeapon(WeaponIndex) ? Fight.AttributeAdvantage(mMonsterData.AttributeType, mDungeonEquipObjects[WeaponIndex].mUO!.stat.mAttributeType) : 0;

    /// <summary>The factor of the run's DPS band against the monster's.</summary>
    public float GetDPSPlusPercent(float[] percent) => Fight.DpsBand(mLongDPS, mMonsterData, percent);

    /// <summary>A world-map boss hit in the quadrant the player chose.</summary>
    public bool GetWorldTouchCorrespond() => IsWorldBoss && mWorldTouchIndex == mWorldTouchUserIndex;

    /// <summary>One of the seven hit sounds.</summary>
    public void HitSoundPlay() => SoundManager.instance.SoundPlay(eSound.Hit1 + World.Platform.Random.Range(0, 7), 1f);

    /// <summary>Does nothing (the design's).</summary>
    public void SuperAttack(int index)
    {
    }
}
