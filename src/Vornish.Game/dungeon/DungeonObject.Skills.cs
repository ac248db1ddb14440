using QMDefine;
using QMPopup;
using QMSound;
using Vornish.Game.Features.Dungeons;

namespace Vornish.Game.Dungeon;

/// <summary>
/// The active skill cycle of the five slots: cool-down, ready, use, the use effect
/// that slows the run, force, and the immediate strikes, stuns and forced criticals.
/// </summary>
public sealed partial class DungeonObject
{
    /// <summary>Real seconds of a skill's use effect.</summary>
    public const float SkillUseEffectDuration = 1.5f;

    /// <summary>Real seconds of the half-speed battle time after a skill is used.</summary>
    public const float SkillSlowMotionDuration = 1.0f;

    /// <summary>Whether slot i's strike series runs (for tests and tools).</summary>
    public bool IsSeriesRunning(int i) => Fight.IsSeriesRunning(i);

    /// <summary>
    /// Whether slot i's weapon has an active skill: its first skill slot holds one. An empty first
    /// slot has no cycle at all: nothing to cool down, use, slow the run with or count as used.
    /// </summary>
    public bool HasSkill(int i) => mDungeonEquipObjects[i]?.mUO is { vSkill: { Count: > 0 } skills } && skills[0].nSkillIndex != -1;

    /// <summary>Steps the five slots' skill cycles by one frame.</summary>
    public void SkillUpdate()
    {
        var real = World.Clock.DeltaTime;
        if (mSkillEffectFlag)
        {
            SkillEffectTime += real;
            if (SkillEffectTime >= SkillSlowMotionDuration)
            {
                SkillEffectTime = 0;
                mSkillEffectFlag = false;
            }
        }
        for (var i = 0; i < 5; i++)
        {
            if (!HasWeapon(i))
            {
                continue;
            }
            var slot = mDungeonEquipObjects[i];
            var uo = slot.mUO!;
            var info = FirstSkill(uo);
            if ((mSkillUseState[i] != SkillUseState.Ready || !HasSkill(i)) && slot.mSkillUsePossibleEffect is { ActiveSelf: true } mark)
            {
                mark.SetActive(false);
            }
            if (!HasSkill(i))
            {
                continue;
            }
            switch (mSkillUseState[i])
            {
                case SkillUseState.Use:
                    if (!UnderWorldMap)
                    {
                        SoundManager.instance.SoundPlay(eSound.SkillUse, 1f);
                    }
                    SkillRetainTime[i] = info.mRetainTime;
                    skillUseEffectTime[i] = 0;
                    mSkillEffectFlag = true;
                    SkillEffectTime = 0;
                    slot.mSkillUsePossibleEffect?.SetActive(false);
                    if (IsOnScreen)
                    {
                        Screen?.UseSkillEffect(uo.SpriteName, info.mName ?? "");
                    }
                    mSkillUseState[i] = SkillUseState.Effect;
                    break;
                case SkillUseState.Effect:
                    skillUseEffectTime[i] += real;
                    if (skillUseEffectTime[i] >= SkillUseEffectDuration)
                    {
                        skillUseEffectTime[i] = 0;
                        mSkillUseState[i] = SkillUseState.Using;
                        StartActiveSkillUseProcess(i);
                        SkillUseEffect(i);
                        DM.AddGuideCount(GuideMissionType.UseSkill, 0);
                        // a strike whose wear broke the weapon has ended the skill already
                        if (mSkillUseState[i] == SkillUseState.Using)
                        {
                            SetSkillUsing(i, 1f, true);
                        }
                    }
                    break;
                case SkillUseState.Using:
                    SkillRetainTime[i] -= mCommonDeltaTime;
                    SetSkillUsing(i, Ratio(SkillRetainTime[i], info.mRetainTime), true);
                    if (SkillRetainTime[i] <= 0)
                    {
                        mSkillUseState[i] = SkillUseState.Waiting;
                        SkillCoolTime[i] = info.mCoolTime;
                        SkillAbilityPercentRefresh();
                        DPSRefresh();
                        SetSkillUsing(i, 0f, false);
                    }
                    break;
                case SkillUseState.Waiting:
                    SkillCoolTime[i] -= Fight.CoolDownStep(this, i, uo, mCommonDeltaTime);
                    if (slot.mSkillSlider is { } bar)
                    {
                        bar.Value = Ratio(SkillCoolTime[i], info.mCoolTime);
                    }
                    if (SkillCoolTime[i] <= 0 && uo.stat.sDurability >= 1)
                    {
                        mSkillUseState[i] = SkillUseState.Ready;
                        if (slot.mSkillSlider is { } done)
                        {
                            done.Value = 0;
                        }
                        if (mDungeonType == DM.mNowViewDungeon)
                        {
                            slot.mSkillUsePossibleEffect?.SetActive(true);
                            if (!UnderWorldMap)
                            {
                                SoundManager.instance.SoundPlay(eSound.SkillUsePossible, 1f);
                            }
                        }
                    }
                    break;
                case SkillUseState.Ready:
                    if (IsNormalKind && DM.IsBuffActive(mDungeonType, BuffType.AutoSkill))
                    {
                        UseSkill(i);
                    }
                    break;
            }
        }
    }

    /// <summary>Asks for slot index's skill (a tap or the automatic-skill buff); a tap on a broken weapon on screen opens its repair.</summary>
    public void UseSkill(int index)
    {
        if ((uint)index >= 5u)
        {
            return;
        }
        if (!IsNormalKind)
        {
            if (HasWeapon(index) && HasSkill(index) && mSkillUseState[index] == SkillUseState.Ready && !mWeaponInabilityFlag[index])
            {
                mSkillUseState[index] = SkillUseState.Use;
            }
            return;
        }
        if (HasWeapon(index) && HasSkill(index) && mSkillUseState[index] == SkillUseState.Ready && mDungeonEquipObjects[index].mUO!.stat.sDurability >= 1)
        {
            mSkillUseState[index] = SkillUseState.Use;
        }
        else if (mDungeonEquipObjects[index]?.mUO is { stat.sDurability: 0 } && IsViewed)
        {
            OpenRepairPopup(mDungeonEquipObjects[index].mObjectIndex);
        }
    }

    public void ClickUseSkill1() => UseSkill(0);

    public void ClickUseSkill2() => UseSkill(1);

    public void ClickUseSkill3() => UseSkill(2);

    public void ClickUseSkill4() => UseSkill(3);

    public void ClickUseSkill5() => UseSkill(4);

    /// <summary>What a skill does when it comes into force (its strike, then the fight's stun or forced criticals); the sums and the DPS follow.</summary>
    public void StartActiveSkillUseProcess(int slotIndex)
    {
        if (!HasWeapon(slotIndex) || !HasSkill(slotIndex))
        {
            return;
        }
        var uo = mDungeonEquipObjects[slotIndex].mUO!;
        var type = FirstSkill(uo).mSkillType;
        switch (Fight.StrikeOf(type))
        {
            case SkillStrike.Series:
                SpecialSkill1Process(type, slotIndex);
                break;
            case SkillStrike.Strike or SkillStrike.StrikeAndStun:
                Attack(slotIndex, false, type);
                break;
        }
        Fight.SkillInForce(this, slotIndex, uo, type);
        ShowDps();
    }

    /// <summary>Refreshes the sums and the DPS at the end of force; nothing calls it (the cycle does the same).</summary>
    public void EndActiveSkillUseProcess(int slotIndex)
    {
        SkillAbilityPercentRefresh();
        DPSRefresh();
    }

    /// <summary>Starts the strike series of skills 100-102: one strike, three a second, or ten five a second.</summary>
    public void SpecialSkill1Process(SkillType eType, int SlotIndex)
    {
        Fight.StartSeries(SlotIndex, eType, World.FrameCount);
        // its first step runs at once, as a routine's does
        StepSeries(SlotIndex);
    }

    // the later steps: once a frame, after the battle, not in the frame the series started
    private void StepSeries()
    {
        var frame = World.FrameCount;
        for (var i = 0; i < 5; i++)
        {
            if (Fight.SeriesDue(i, frame))
            {
                StepSeries(i);
            }
        }
    }

    private void StepSeries(int slot)
    {
        var step = Fight.StepSeries(slot, mDungeonState is DungeonState.None or DungeonState.Waiting, mMonsterData.HP, mCommonDeltaTime);
        if (step is SeriesStep.Strike or SeriesStep.LastStrike)
        {
            Attack(slot, false, Fight.SeriesType(slot));
        }
    }

    /// <summary>The in-force particles on the slots the skill touches.</summary>
    public void SkillUseEffect(int slotIndex)
    {
        if (!HasWeapon(slotIndex))
        {
            return;
        }
        var info = FirstSkill(mDungeonEquipObjects[slotIndex].mUO!);
        var t = info.mSkillType;
        var attackType = t is SkillType.Active_AttUp or SkillType.Active_AttMaxUp or SkillType.Active_AttSpeedUp or SkillType.Active_CriticalUp;
        var attributeType = t >= SkillType.Active_AttributeFireAttUp && t <= SkillType.Active_AttributeNeutralAttUp;
        if (info.mTargetType == SkillTargetType.Single)
        {
            if (attackType || attributeType)
            {
                mDungeonEquipObjects[slotIndex].startSkillEffect(t);
            }
            return;
        }
        if (!attackType && !attributeType)
        {
            return;
        }
        for (var j = 0; j < 5; j++)
        {
            if (mDungeonData.mUseEquipIndex[j] == -1 || mDungeonEquipObjects[j]?.mUO is not { } uo)
            {
                continue;
            }
            if (IsNormalKind && uo.stat.sDurability <= 0)
            {
                continue;
            }
            if (attributeType && (int)uo.stat.mAttributeType != t - SkillType.Active_AttributeFireAttUp)
            {
                continue;
            }
            mDungeonEquipObjects[j].startSkillEffect(t);
        }
    }

    /// <summary>
    /// Restarts slot i's cycle after a weapon change: full cool-down, no forced criticals. What
    /// the slot's skill had in force ends with it (its fill, a strike series, its values in the
    /// party's sums and the DPS): the slot was refreshed before, while it still counted as in force.
    /// </summary>
    public void UseWeaponSkillReset(int i)
    {
        if (mDungeonEquipObjects[i]?.mUO is not { } uo)
        {
            return;
        }
        var info = FirstSkill(uo);
        SkillCoolTime[i] = info.mCoolTime;
        SkillRetainTime[i] = info.mRetainTime;
        mSkillUseState[i] = SkillUseState.Waiting;
        SpecialCriCount[i] = 0;
        SetSkillUsing(i, 0f, false);
        Fight.StopSeries(i);
        SpecialAttackFlag[i] = false;
        SkillAbilityPercentRefresh();
        DPSRefresh();
    }

    /// <summary>Redraws the five ready marks.</summary>
    public void SkillEffectCheck()
    {
        for (var i = 0; i < 5; i++)
        {
            var slot = mDungeonEquipObjects[i];
            if (slot?.mSkillUsePossibleEffect is not { } mark)
            {
                continue;
            }
            bool show;
            if (!HasSkill(i))
            {
                show = false;
            }
            else if (IsNormalKind)
            {
                show = slot.mUO is { } uo && SkillCoolTime[i] <= 0 && uo.stat.sDurability > 0 && mSkillUseState[i] == SkillUseState.Ready
                    && uo.stat.mUseFlag && IsViewed;
            }
            else if (mDungeonType == DungeonType.DragonRaid)
            {
                show = !TodayDragon(DragonSkillType.ImpossibleSkill) && HasWeapon(i) && SkillCoolTime[i] <= 0 && mSkillUseState[i] == SkillUseState.Ready;
            }
            else
            {
                show = HasWeapon(i) && SkillCoolTime[i] <= 0 && mSkillUseState[i] == SkillUseState.Ready;
            }
            mark.SetActive(show);
        }
    }

    /// <summary>Hides the ready mark of every slot with a weapon object (while the dungeon list is dragged).</summary>
    public void SkillEffectOff()
    {
        foreach (var slot in mDungeonEquipObjects)
        {
            if (slot?.mUO is not null)
            {
                slot.mSkillUsePossibleEffect?.SetActive(false);
            }
        }
    }

    /// <summary>A tap target nothing calls: the skill particle, a shake and flash, and a hit of 0.</summary>
    public void ClickSkillSlot1()
    {
        LayoutKit.Restart(mSkillParticle1);
        ShakeMonsters(0.1f);
        Damage(0);
    }
}
