using QMDefine;
using QMModel;
using QMPopup;
using QMSound;
using QMTextLanguage;
using Vornish.Engine;

namespace Vornish.Game.Dungeon;

/// <summary>
/// The dragon raid: one dragon of the day per difficulty, fought for 60 s or until its own time
/// runs out. Its hit points carry over from run to run of the day; the run that kills it clears
/// the raid of that difficulty until the next roll. The day's dragon skill bends the fight
/// (the attack rules read it too): no skills, weapons struck out, hits of one element ignored.
/// </summary>
public sealed partial class DungeonObject
{
    /// <summary>One frame of a raid run.</summary>
    partial void DragonRaidUpdate()
    {
        switch (mDungeonState)
        {
            case DungeonState.Playing:
                DragonPlaying();
                break;
            case DungeonState.MonsterDeadCeremony:
                if (!TodayDragon(DragonSkillType.ImpossibleSkill))
                {
                    SkillUpdate();
                }
                CommonNormalMonsterDeadCoolTimePlus();
                DeadWaitTime += mCommonDeltaTime;
                SpecialRunClock();
                if (!DeadProcessingFlag)
                {
                    DeadProcessingFlag = true;
                    DPSRefresh();
                    PartyInfoRefresh();
                }
                if (mMonDeadAniState == MonsterDeadAnimationState.None && !DeadRewardFlag && DeadWaitTime >= 0.6f)
                {
                    // the dragon's death shows no gold fly-out: its gold is the result's
                    if (IsViewed)
                    {
                        LayoutKit.Restart(mDieParticle);
                    }
                    mMonDeadAniState = MonsterDeadAnimationState.DieEffect;
                }
                DeadAnimationStep(threePictures: false);
                if (DeadWaitTime >= DeadCeremonyTime)
                {
                    SpecialCeremonyEnd();
                    KindRunEnd(failed: false);
                }
                break;
        }
    }

    private void DragonPlaying()
    {
        var step = mCommonDeltaTime;
        if (!TodayDragon(DragonSkillType.ImpossibleSkill))
        {
            SkillUpdate();
        }
        InabilityStep();
        SpecialRunClock();
        HealerStep(step);
        // the dragon breathes unless stunned
        if (ShockStep(step) && mMonsterTrans is { } monster)
        {
            var scale = monster.LocalScale;
            monster.LocalScale = new System.Numerics.Vector3(scale.X, DefaultSize.Y + 0.08f * QMUtil.RepeatValueCurrentTimeBase(World.Clock.Time * 0.5), scale.Z);
        }
        for (var i = 0; i < 5; i++)
        {
            if (!mWeaponInabilityFlag[i])
            {
                CommonNormalAttack(i);
            }
        }
        // a dragon killed in this frame's attacks is beaten, whatever its time
        if (mDungeonState == DungeonState.Playing && BossClock(step))
        {
            return;
        }
        if (TodayDragon(DragonSkillType.ImpossibleAttack))
        {
            // the share of the dragon's time left, as the viewed bar shows it; taken from the time
            // itself, so that a raid fought out of view is not struck at once by a bar left at 0
            var v = Ratio(mBossMonsterLimitTime, mMonsterData.BossMonsterLimitTime);
            InabilityTriggers(v, Common.DragonRaidTimePercent, Common.DragonRaidInabilityCount, Common.DragonRaidMonsterSkillPer, Common.DragonRaidSkillTime);
        }
        if (RunClockEnds())
        {
            KindRunEnd(failed: true);
        }
    }

    /// <summary>The dragon of the day of the difficulty chosen, with the hit points earlier runs of the day left it.</summary>
    partial void DragonRaidMonsterChange()
    {
        var d = (int)DM.mDifficultyType;
        if ((uint)d >= (uint)DM.mTodayDragonMonsterIndex.Length)
        {
            Log.Error($"QuillmarGames no dragon raid of {DM.mDifficultyType}");
            return;
        }
        if (DM.mMonsterData is not { } monsters || !monsters.mData.TryGetValue(DM.mTodayDragonMonsterIndex[d], out var m))
        {
            // the day's hit points still stand, so that a broken row is never a free kill
            Log.Error($"QuillmarGames the dragon {DM.mTodayDragonMonsterIndex[d]} of the day is missing from \"Monster\"");
            m = default;
            m.MonsterName = "";
            m.PrefabName = "";
        }
        var skill = DM.mTodayDragonSkillType[d];
        var level = 0;
        var limit = Common.DragonDungeonEndTime;
        if (DM.mDragonRaidData is { } raids && raids.mData.TryGetValue(DM.mDifficultyType, out var rows) && rows.TryGetValue(skill, out var row))
        {
            level = row.nMonsterLevel;
            limit = row.nLimitTime;
        }
        else
        {
            Log.Error($"QuillmarGames no dragon of {DM.mDifficultyType} with {skill} in \"DragonRaid\"");
        }

        MonsterBackupName = m.PrefabName;
        mBossFailed = false;
        FillMonsterStats(m, level, limit, default);
        var info = mMonsterData;
        // the day's hit points, not the row's: a damaged record never leaves the dragon above its full
        info.MaxHP = Math.Max(1, DM.sDragonsMaxHp[d]);
        info.HP = Math.Clamp(DM.sDragonsNowHp[d], 0, info.MaxHP);
        HealCoolTime = 0;

        mBossStageFlag = true;
        foreach (var sprite in WorldTouchSprites)
        {
            sprite?.Object.SetActive(false);
        }
        if (IsViewed && DM.mTownView)
        {
            SoundManager.instance.SoundPlay(eSound.BossStart, 1f);
        }
        mBossMonsterLimitTime = info.BossMonsterLimitTime;
        if (IsViewed && Block is { } hud)
        {
            BossEffect?.SetActive(true);
            Screen?.StartBossLabelEffect();
            hud.StageTitleText(TextManager.GetText("Common_BossText"));
            hud.StagePair(DM.mWorldMapNowStageIndex + 1, mDungeonData.sDungeonLevel);
            hud.ShowChallenge(false);
            hud.ShowBossTime(true);
            hud.SetBossTime(0f);
            // the bar shows what earlier runs of the day left of the dragon, as its label does
            hud.SetHp(Ratio(info.HP, info.MaxHP), info.HP);
        }

        var element = (int)DM.mTodayDragonAttributeType[d];
        AttributeSpriteSetting(true, DM.mTodayDragonAttributeType[d]);
        var picture = m;
        picture.PrefabName = "Monster9";
        picture.PrefabSkinName = "monster100_" + DecimalNames.Get(Math.Clamp(element, 0, 6));
        ShowMonster(picture);
    }
}
