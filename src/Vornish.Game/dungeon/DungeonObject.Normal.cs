using System.Numerics;
using QMDefine;
using QMModel;
using QMPopup;
using QMTextLanguage;
using Vornish.Engine;

namespace Vornish.Game.Dungeon;

/// <summary>The loop of the five normal dungeons: healing, breathing, attacks, the boss timer and the kill.</summary>
public sealed partial class DungeonObject
{
    /// <summary>Battle seconds from a kill to the next monster.</summary>
    public const float DeadCeremonyTime = 0.95f;

    /// <summary>The normal loop, by run state.</summary>
    public void NormalDungeonUpdate()
    {
        switch (mDungeonState)
        {
            case DungeonState.Playing:
                NormalPlaying();
                break;
            case DungeonState.MonsterDeadCeremony:
                NormalDeadCeremony();
                break;
        }
    }

    private void NormalPlaying()
    {
        var step = mCommonDeltaTime;
        SkillUpdate();
        HealerStep(step);

        // a stunned monster holds still; otherwise it breathes
        if (ShockStep(step) && mMonsterTrans is { } monster)
        {
            var scale = monster.LocalScale;
            monster.LocalScale = new Vector3(scale.X, DefaultSize.Y + 0.08f * QMUtil.RepeatValueCurrentTimeBase(World.Clock.Time * 0.5), scale.Z);
        }

        for (var i = 0; i < 5; i++)
        {
            CommonNormalAttack(i);
        }

        // the boss's time counts while it lives: a boss killed in this frame's attacks is beaten,
        // even when its time would have run out in the same frame
        if (mBossStageFlag && mDungeonState == DungeonState.Playing)
        {
            mBossMonsterLimitTime -= step;
            if (mBossMonsterLimitTime > 0)
            {
                if (IsViewed && Block is { } block)
                {
                    block.SetBossTime(Ratio(mBossMonsterLimitTime, mMonsterData.BossMonsterLimitTime));
                }
            }
            else
            {
                if (mDungeonType == DungeonType.NormalDungeon3)
                {
                    mBossFailed = false;
                }
                else
                {
                    mBossFailed = true;
                    mBossStageFlag = false;
                }
                MonsterChange();
                ResetHpEffect();
            }
        }
    }

    /// <summary>A healer heals itself once its heal time has passed, less the party's heal reduction (at most all of it).</summary>
    private void HealerStep(float step)
    {
        if (!isHealer)
        {
            return;
        }
        HealCoolTime += step;
        if (HealCoolTime < mMonsterData.HealTime)
        {
            return;
        }
        (skillValue, skillValueAcc) = Fight.Heal(this);
        HealCoolTime = 0;
        // the bar and its label show the heal now: else they kept the hit points before it until
        // the party's next hit (and for good when no weapon of the party can hit)
        if (IsViewed && Block is { } hud)
        {
            hud.SetHp(mMonsterData.MaxHP > 0 ? mMonsterData.HP / (float)mMonsterData.MaxHP : 0f, mMonsterData.HP);
        }
        LayoutKit.Restart(mHealParticle);
    }

    /// <summary>A stun wears off with battle time; false while the monster is stunned.</summary>
    private bool ShockStep(float step) => Fight.StunStep(step);

    private void ResetHpEffect()
    {
        bHpDecreasingFlag = false;
        fHPDecreasingGapPercent = 0;
        if (IsViewed && Block?.PublicBackupHpBar is { } bar)
        {
            bar.Object.LocalScale = Vector3.One;
        }
    }

    private static float Ratio(float value, float limit) => limit > 0 ? value / limit : 0f;

    private void NormalDeadCeremony()
    {
        SkillUpdate();
        CommonNormalMonsterDeadCoolTimePlus();
        DeadWaitTime += mCommonDeltaTime;
        if (!DeadProcessingFlag)
        {
            DeadProcessingFlag = true;
            KillRewards();
        }
        DeadAnimationStep();
        if (DeadWaitTime >= DeadCeremonyTime)
        {
            EndDeadCeremony();
        }
    }

    /// <summary>The toast of a boss floor's first clear, its "{0}" the floor.</summary>
    public const string FirstClearToastKey = "FloorFirstClearRewardText";

    /// <summary>Made ready while the game loads: the floor toast's number characters, so that the first boss kills look nothing up.</summary>
    public static void PrepareKillToasts() => PopupManager.instance.PrepareToastNumbers(TextManager.GetText(FirstClearToastKey));

    /// <summary>
    /// One step of the death animation, from 0.6 s after the kill. The special kinds with three
    /// pictures fade those and show no gold fly-out (their gold is paid by the result).
    /// </summary>
    private void DeadAnimationStep(bool threePictures = false)
    {
        if (DeadRewardFlag || DeadWaitTime < 0.6f)
        {
            return;
        }
        switch (mMonDeadAniState)
        {
            case MonsterDeadAnimationState.None:
                if (threePictures)
                {
                    LayoutKit.Restart(mDieParticle);
                }
                else
                {
                    PlayItemGetEffect(GiftType.Gold, new Vector3(0, 100, 0), backupDisplayGold, AttributeType.Fire);
                    if (IsViewed)
                    {
                        LayoutKit.Restart(mDieParticle);
                    }
                }
                mMonDeadAniState = MonsterDeadAnimationState.DieEffect;
                break;
            case MonsterDeadAnimationState.DieEffect:
                if ((DeadWaitTime - 0.6f) / 0.03f >= 1f)
                {
                    mMonDeadAniState = MonsterDeadAnimationState.ItemEffect;
                }
                break;
            case MonsterDeadAnimationState.ItemEffect:
                var q = (DeadWaitTime - 0.63f) / 0.15f;
                var alpha = q >= 1f ? 0f : 1f - q;
                if (!threePictures)
                {
                    if (mMonsterSprite is not null)
                    {
                        mMonsterSprite.Alpha = alpha;
                    }
                }
                else
                {
                    foreach (var picture in mSpecialMonsterSprites)
                    {
                        if (picture is not null)
                        {
                            picture.Alpha = alpha;
                        }
                    }
                }
                if (q >= 1f)
                {
                    mMonDeadAniState = MonsterDeadAnimationState.Disappear;
                }
                break;
            case MonsterDeadAnimationState.Disappear:
                DeadRewardFlag = true;
                mMonDeadAniState = MonsterDeadAnimationState.None;
                break;
        }
    }

    private void EndDeadCeremony()
    {
        var type = mDungeonData.mDungeonType;
        mDungeonState = DungeonState.Playing;
        if (mBossStageFlag)
        {
            SetBackground();
        }
        if (mDungeonType != DungeonType.NormalDungeon3)
        {
            mBossStageFlag = false;
        }
        if (type == DungeonType.NormalDungeon1)
        {
            var floor = mDungeonData.sDungeonLevel;
            if (!DM.mReviewFlag && floor is 151 or 251 or 351)
            {
                DM.startReview();
            }
            Screen?.ShowRebirthHouse(floor >= 100);
        }
        MonsterChange();
        ResetHpEffect();
        DungeonEquipInfoRefresh(true, false, false);
        DeadWaitTime = 0;
    }

    /// <summary>During a death ceremony the attack timers of usable weapons keep running, so the next monster is hit at once.</summary>
    public void CommonNormalMonsterDeadCoolTimePlus()
    {
        for (var i = 0; i < 5; i++)
        {
            if (Fight.CeremonyTimer(this, i, mCommonDeltaTime) && mDungeonEquipObjects[i].AttackCoolTimeSlider is { } bar)
            {
                bar.Value = AttackCoolTime[i] / mDungeonEquipObjects[i].mUO!.AttackInterval;
            }
        }
    }

    /// <summary>The delayed hit-point bar of the viewed run shrinks toward the hit points left, on real time.</summary>
    public void MonsterHpEffectUpdate()
    {
        if (!IsViewed || !bHpDecreasingFlag || Block?.PublicBackupHpBar is not { } bar)
        {
            return;
        }
        var scale = bar.Object.LocalScale;
        if (scale.X < fHPDecreasingGapPercent)
        {
            return;
        }
        var x = scale.X - 0.4f * World.Clock.DeltaTime;
        if (x <= 0)
        {
            bar.Object.LocalScale = new Vector3(0, scale.Y, scale.Z);
            bHpDecreasingFlag = false;
        }
        else
        {
            bar.Object.LocalScale = new Vector3(x, scale.Y, scale.Z);
        }
    }

    /// <summary>True for the gold, weekly and world-map kinds; nothing asks it.</summary>
    public bool isSpecialDungeon() =>
        mDungeonType is DungeonType.GoldDungeon or DungeonType.WorldDungeon or >= DungeonType.FireDungeon and <= DungeonType.NoneDungeon;

    /// <summary>After a weapon change, a failed boss whose floor shows no boss is challenged again.</summary>
    public void WeaponChangeBossTryCheck()
    {
        if (mBossFailed && !mBossStageFlag)
        {
            ClickBossChallengeButton();
        }
    }

    /// <summary>
    /// Pays a kill whose ceremony has begun but not yet paid it (the payment waits for the
    /// ceremony's first frame), as the monster it was on its floor: called before anything that
    /// replaces the monster or moves the floor in between.
    /// </summary>
    public void SettleKill()
    {
        if (IsNormalKind && mDungeonState == DungeonState.MonsterDeadCeremony && !DeadProcessingFlag)
        {
            DeadProcessingFlag = true;
            KillRewards();
        }
    }

    /// <summary>Challenges a failed boss again, or gives up the boss fought, and spawns.</summary>
    public void ClickBossChallengeButton()
    {
        // a monster that fell in the frame before is paid first, as the monster it was: the spawn
        // below replaces it, and its kill would be paid as the boss's (the boss's floor cleared)
        SettleKill();
        if (mBossFailed)
        {
            mBossFailed = false;
            Block?.BossReTryText(TextManager.GetText("Common_Challenge"));
        }
        else
        {
            mBossFailed = true;
            // the boss is given up: its timer stops and the regular monsters that follow are no
            // bosses (the third dungeon's spawn brings its boss straight back)
            if (mDungeonType != DungeonType.NormalDungeon3)
            {
                mBossStageFlag = false;
            }
        }
        MonsterChange();
    }
}
