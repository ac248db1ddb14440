using QMDefine;
using Vornish.Engine;

namespace Vornish.Game.Dungeon;

/// <summary>
/// The seven weekly attribute dungeons: the rows of the stage chosen in "WeekDungeon", to be killed
/// within 60 s; their time or a boss's running out is a failure. They pay stones of their element.
/// Their loop serves the gold dungeon too.
/// </summary>
public sealed partial class DungeonObject
{
    /// <summary>One frame of a gold or weekly run.</summary>
    private void WeeklyDungeonUpdate()
    {
        switch (mDungeonState)
        {
            case DungeonState.Playing:
                SpecialPlaying(timeOutFails: mDungeonType != DungeonType.GoldDungeon);
                break;
            case DungeonState.MonsterDeadCeremony:
                SpecialCeremonyClock();
                if (!DeadProcessingFlag)
                {
                    DeadProcessingFlag = true;
                    SpecialKillCount();
                }
                DeadAnimationStep(threePictures: true);
                if (DeadWaitTime >= DeadCeremonyTime)
                {
                    if (mDungeonType == DungeonType.GoldDungeon)
                    {
                        GoldCeremonyEnd();
                    }
                    else
                    {
                        WeeklyCeremonyEnd();
                    }
                }
                break;
        }
    }

    /// <summary>The monsters of the weekly stage chosen; 0 when the table has no such stage.</summary>
    private int WeeklyMonsterCount()
    {
        var stage = DM.mWeeklySelectFloor - 1;
        return DM.mWeeklyDungeonData is { } table && table.mData.TryGetValue(mDungeonType, out var stages)
            && stages.TryGetValue(stage, out var rows) ? rows.Count : 0;
    }

    /// <summary>The next monster of the weekly stage chosen: the row of the run's monster number.</summary>
    private void WeeklyMonsterChange()
    {
        var count = WeeklyMonsterCount();
        if (count == 0)
        {
            Log.Error($"QuillmarGames no stage {DM.mWeeklySelectFloor} of {mDungeonType} in \"WeekDungeon\"");
            return;
        }
        var i = Math.Clamp(mDungeonData.sDungeonLevel - 1, 0, count - 1);
        var row = DM.mWeeklyDungeonData!.mData[mDungeonType][DM.mWeeklySelectFloor - 1][i];
        if (SpecialMonsterSpawn(row.MonsterIndex, row.nMonsterLevel, row.nLimitTime, row.bisBoss, row.AttributeStone, always: false))
        {
            mMonsterData.nMinDPS = row.nMinDPS;
            mMonsterData.nMidDPS = row.nMidDPS;
            mMonsterData.nMaxDPS = row.nMaxDPS;
        }
    }

    /// <summary>A weekly kill's ceremony ends: the next monster while the stage has one, else the run ends as a success.</summary>
    private void WeeklyCeremonyEnd()
    {
        SpecialCeremonyEnd();
        if (mDungeonData.sDungeonLevel <= WeeklyMonsterCount())
        {
            SpecialNextMonster();
            return;
        }
        EndSpecialRun(false);
    }
}
