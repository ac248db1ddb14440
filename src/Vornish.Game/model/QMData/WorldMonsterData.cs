/*
 * Holds the monsters of the world-map stages in a tree of difficulty, world and stage, each stage
 * ending in a list in file order. Some lookups take the stage as arguments; GetMonsterInfo and
 * GetMonsterCount instead ask TableContext for the chosen stage on each call. The boss element
 * needs a second table, the monsters, which comes from TableContext or from the caller.
 */
using QMDefine;
using QMStruct;

namespace QMData;

/// <summary>One monster of a world-map stage ("WorldDungeon" row).</summary>
public struct WorldDungeonMonData
{
    public int nIndex;
    public WorldMapDifficultyType eDifficulty;
    public int nWorld;
    public int nStage;
    /// <summary>
    /// Read from the file and not used to sort: a monster is found by its position in the stage's
    /// list.
    /// </summary>
    public int nOrder;
    public MiniMax MonsterIndex;
    public int nMonsterLevel;
    public bool bisBoss;
    public int nLimitTime;
    public int nMinDPS;
    public int nMidDPS;
    public int nMaxDPS;
}

public class WorldMonsterData : QMDataFile
{
    public const string TableName = "WorldDungeon";

    public Dictionary<WorldMapDifficultyType, Dictionary<int, Dictionary<int, List<WorldDungeonMonData>>>> mData = [];

    public WorldMonsterData()
        : base(TableName)
    {
    }

    protected override void readRow()
    {
        // Members are filled in column order; a boss flag other than 1 reads as false.
        var row = new WorldDungeonMonData
        {
            nIndex = getInt(),
            eDifficulty = (WorldMapDifficultyType)getInt(),
            nWorld = getInt(),
            nStage = getInt(),
            nOrder = getInt(),
            MonsterIndex = new MiniMax(getInt(), getInt()),
            nMonsterLevel = getInt(),
            bisBoss = getInt() == 1,
            nLimitTime = getInt(),
            nMinDPS = getInt(),
            nMidDPS = getInt(),
            nMaxDPS = getInt(),
        };
        // Each missing level is created on the way down. A list is made only when a row is about
        // to enter it, so a stage that exists has at least one monster.
        if (!mData.TryGetValue(row.eDifficulty, out var worlds))
        {
            mData[row.eDifficulty] = worlds = [];
        }
        if (!worlds.TryGetValue(row.nWorld, out var stages))
        {
            worlds[row.nWorld] = stages = [];
        }
        if (!stages.TryGetValue(row.nStage, out var list))
        {
            stages[row.nStage] = list = [];
        }
        list.Add(row);
    }

    public List<WorldDungeonMonData> GetData(WorldMapDifficultyType difficulty, int world, int stage) =>
        mData[difficulty][world][stage];

    public bool isHave(WorldMapDifficultyType difficulty, int world) =>
        mData.TryGetValue(difficulty, out var worlds) && worlds.ContainsKey(world);

    /// <summary>
    /// Counts the stages that have monsters. Stages are dictionary keys here, so their numbers may
    /// have gaps and the count need not be the last stage plus 1.
    /// </summary>
    public int GetStageCount(WorldMapDifficultyType difficulty, int world) => mData[difficulty][world].Count;

    public int GetDifficultyCount() => mData.Count;

    public int GetWorldCount(WorldMapDifficultyType difficulty) => mData[difficulty].Count;

    /// <summary>Row i of the stage the player has chosen (see <see cref="TableContext.WorldStage"/>).</summary>
    public WorldDungeonMonData GetMonsterInfo(int i)
    {
        // Asked anew each time, so the result follows the current choice; with the defaults it is
        // Normal, world 0, stage 0. A stage without rows throws.
        var (difficulty, world, stage) = TableContext.WorldStage();
        return mData[difficulty][world][stage][i];
    }

    /// <summary>Rows of the stage the player has chosen.</summary>
    public int GetMonsterCount()
    {
        var (difficulty, world, stage) = TableContext.WorldStage();
        return mData[difficulty][world][stage].Count;
    }

    /// <summary>The element of the monster named by the minimum index of the stage's first row.</summary>
    public AttributeType GetBossAttributeType(WorldMapDifficultyType difficulty, int world, int stage)
    {
        // The default delegate returns null, so this overload works only after Monsters has been
        // set to one that yields a table.
        var monsters = TableContext.Monsters()
            ?? throw new InvalidOperationException("the \"Monster\" table is not loaded");
        return GetBossAttributeType(difficulty, world, stage, monsters);
    }

    /// <summary>
    /// Needs no TableContext, as the caller supplies the monsters. If the stage's first row has the
    /// range 12 to 15, monster 12 decides the element; bisBoss is not consulted.
    /// </summary>
    public AttributeType GetBossAttributeType(WorldMapDifficultyType difficulty, int world, int stage, MonsterData monsters) =>
        monsters.GetData(mData[difficulty][world][stage][0].MonsterIndex.Min).attributeType;
}
