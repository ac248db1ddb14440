using QMDefine;
using Vornish.Engine;

namespace Vornish.Game.Dungeon;

/// <summary>
/// The treasure dungeon: the monsters of the floor the player picked, within 45 s. Its monsters
/// strike back: when a monster's hit points first fall to 80 % and to 40 % of the run, they may
/// put random weapons out of the fight for 3 s. A success marks the floor cleared and pays one
/// treasure roll. The strike on the weapons serves the dragon raid too.
/// </summary>
public sealed partial class DungeonObject
{
    /// <summary>One frame of a treasure run.</summary>
    partial void TreasureDungeonUpdate()
    {
        switch (mDungeonState)
        {
            case DungeonState.Playing:
                TreasurePlaying();
                break;
            case DungeonState.MonsterDeadCeremony:
                SpecialCeremonyClock();
                if (!DeadProcessingFlag)
                {
                    DeadProcessingFlag = true;
                    // the gold is summed as in the gold runs, but the treasure result does not pay it
                    SpecialKillCount();
                }
                DeadAnimationStep(threePictures: true);
                if (DeadWaitTime >= DeadCeremonyTime)
                {
                    SpecialCeremonyEnd();
                    if (mDungeonData.sDungeonLevel <= TreasureMonsterCount())
                    {
                        SpecialNextMonster();
                    }
                    else
                    {
                        KindRunEnd(failed: false);
                    }
                }
                break;
        }
    }

    private void TreasurePlaying()
    {
        var step = mCommonDeltaTime;
        SkillUpdate();
        InabilityStep();
        SpecialRunClock();
        HealerStep(step);
        ShockStep(step);
        for (var i = 0; i < 5; i++)
        {
            // a disabled weapon neither attacks nor counts towards its next attack
            if (!mWeaponInabilityFlag[i])
            {
                CommonNormalAttack(i);
            }
        }
        // a boss killed in this frame's attacks is beaten, whatever its time
        if (mBossStageFlag && mDungeonState == DungeonState.Playing && BossClock(step))
        {
            return;
        }
        var p = mMonsterData.MaxHP > 0 ? (float)mMonsterData.HP / mMonsterData.MaxHP : 0f;
        InabilityTriggers(p, Common.TreasureDungeonHPPercent, TreasureInabilityTries(), Common.TreasureDungeonMonsterSkillPer, Common.TreasureDungeonSkillTime);
        if (RunClockEnds())
        {
            KindRunEnd(failed: true);
        }
    }

    /// <summary>The monsters of the floor picked; 0 when the table has no such floor.</summary>
    private int TreasureMonsterCount()
    {
        var floor = DM.mTreasureSelectFloor - 1;
        return DM.mTreasureDungeonData is { } table && table.isHave(floor) ? table.GetMonsterCount(floor) : 0;
    }

    /// <summary>How many tries each strike makes: the floor's first row says, for every monster of it.</summary>
    private int TreasureInabilityTries() =>
        TreasureMonsterCount() > 0 ? DM.mTreasureDungeonData!.GetMonsterInfo(DM.mTreasureSelectFloor - 1, 0).nInability : 0;

    /// <summary>The next monster of the floor: the row of the run's monster number.</summary>
    partial void TreasureMonsterChange()
    {
        var count = TreasureMonsterCount();
        if (count == 0)
        {
            Log.Error($"QuillmarGames no floor {DM.mTreasureSelectFloor} in \"TreasureDungeon\"");
            return;
        }
        var i = Math.Clamp(mDungeonData.sDungeonLevel - 1, 0, count - 1);
        var row = DM.mTreasureDungeonData!.GetMonsterInfo(DM.mTreasureSelectFloor - 1, i);
        if (SpecialMonsterSpawn(row.MonsterIndex, row.nMonsterLevel, row.nLimitTime, row.bisBoss, default, always: false))
        {
            mMonsterData.nMinDPS = row.nMinDPS;
            mMonsterData.nMidDPS = row.nMidDPS;
            mMonsterData.nMaxDPS = row.nMaxDPS;
        }
    }

    /// <summary>
    /// A treasure, world or raid run ends: settled at once by the run's own kind (tickets, clears,
    /// rewards, the dragon's hit points), then the result opens to show it.
    /// </summary>
    private void KindRunEnd(bool failed)
    {
        DM.mLastKindResult = mDungeonType switch
        {
            DungeonType.TreasureDungeon => DM.SettleTreasureRun(failed),
            DungeonType.WorldDungeon => DM.SettleWorldRun(failed, SpecialDungeonEndTime, WorldRuneChanceUp()),
            _ => DM.SettleRaidRun(failed, mMonsterData.HP),
        };
        EndSpecialRun(failed);
    }

    /// <summary>The deck's jobs' world rune chance bonus in percent, from the slots holding a weapon.</summary>
    private float WorldRuneChanceUp()
    {
        var up = 0f;
        for (var i = 0; i < 5; i++)
        {
            if (HasWeapon(i))
            {
                up += Job(i, HeroJobAbilityType.WorldDungeonRuneGetPerUp);
            }
        }
        return up;
    }

    /// <summary>The boss's own time runs by the battle step; true when it ran out and ended the run as a failure.</summary>
    private bool BossClock(float step)
    {
        mBossMonsterLimitTime -= step;
        if (mBossMonsterLimitTime <= 0)
        {
            KindRunEnd(failed: true);
            return true;
        }
        if (IsViewed)
        {
            Block?.SetBossTime(Ratio(mBossMonsterLimitTime, mMonsterData.BossMonsterLimitTime));
        }
        return false;
    }

    // ---- weapons struck out of the fight ----------------------------------------------------------

    /// <summary>Disabled weapons count down by real time (not battle time) and come back at 0.</summary>
    private void InabilityStep()
    {
        var back = Fight.InabilityStep(World.Clock.UnscaledDeltaTime);
        if (back == 0)
        {
            return;
        }
        for (var i = 0; i < 5; i++)
        {
            if ((back & (1 << i)) != 0)
            {
                mDungeonEquipObjects[i]?.InabilityObject?.SetActive(false);
            }
        }
        SkillEffectCheck();
    }

    /// <summary>The two strikes of a run, as the fight fires them (the lower mark first).</summary>
    private void InabilityTriggers(float value, float[] marks, int tries, int percent, float seconds) =>
        ShowStruck(Fight.InabilityTriggers(this, value, marks, tries, percent, seconds));

    /// <summary>
    /// A strike: each try, with <paramref name="percent"/> %, puts a random slot holding a weapon out
    /// of the fight for <paramref name="seconds"/> (a slot drawn twice starts its time again).
    /// Nothing when no slot holds a weapon.
    /// </summary>
    public void StrikeWeapons(int tries, int percent, float seconds) => ShowStruck(Fight.StrikeWeapons(this, tries, percent, seconds));

    // the struck slots show their cover and lose their ready mark
    private void ShowStruck(int struck)
    {
        for (var i = 0; i < 5 && struck != 0; i++)
        {
            if ((struck & (1 << i)) != 0 && mDungeonEquipObjects[i] is { } equip)
            {
                equip.InabilityObject?.SetActive(true);
                equip.mSkillUsePossibleEffect?.SetActive(false);
            }
        }
    }
}
