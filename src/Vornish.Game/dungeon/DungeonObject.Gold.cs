using QMDefine;
using Vornish.Engine;

namespace Vornish.Game.Dungeon;

/// <summary>
/// The gold dungeon: the rows of "DungeonMonsterData" for the gold kind, one monster each, to be
/// killed within 150 s. It pays gold, and its time running out is no failure: the result pays what
/// was collected. Its frame loop is the weekly dungeons' (<see cref="WeeklyDungeonUpdate"/>).
/// </summary>
public sealed partial class DungeonObject
{
    /// <summary>The monsters of the gold dungeon; 0 when the table has none.</summary>
    private int GoldMonsterCount() =>
        DM.mDungeonMonsterData is { } table && table.isHave(DungeonType.GoldDungeon) ? table.GetCount(DungeonType.GoldDungeon) : 0;

    /// <summary>The next gold monster: the row of the run's monster number (the last row past the end).</summary>
    private void GoldMonsterChange()
    {
        var count = GoldMonsterCount();
        if (count == 0)
        {
            Log.Error("QuillmarGames no rows of the gold dungeon in \"DungeonMonsterData\"");
            return;
        }
        if (mDungeonData.sDungeonLevel >= count)
        {
            mDungeonData.sDungeonLevel = count;
        }
        var row = DM.mDungeonMonsterData!.GetMonsterInfo(DungeonType.GoldDungeon, Math.Max(0, mDungeonData.sDungeonLevel - 1));
        SpecialMonsterSpawn(row.MonsterIndex, row.MonsterLevel, row.LimitTime, row.isBoss, row.AttributeStone, always: true);
    }

    /// <summary>A gold kill's ceremony ends: past the last row the run ends as a success; the next monster follows either way.</summary>
    private void GoldCeremonyEnd()
    {
        SpecialCeremonyEnd();
        if (mDungeonData.sDungeonLevel > GoldMonsterCount())
        {
            EndSpecialRun(false);
        }
        SpecialNextMonster();
    }
}
