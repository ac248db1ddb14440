/*
 * Holds the world-map stages by difficulty and world, with each world's stages in a list in file
 * order. readRow creates the levels as they first occur, so a difficulty or world exists only once
 * it has a row. GetStageData uses the stage as a list position and does not compare it with
 * nStage, so the file must list a world's stages from 0 without gaps.
 */
using QMDefine;
using QMStruct;

namespace QMData;

/// <summary>One world-map stage ("WorldMap" row).</summary>
public struct WorldMapInfoData
{
    public int nIndex;
    public WorldMapDifficultyType eDifficulty;
    public int nWorld;
    public int nStage;
    public sMiniMax nGold;
    public int nNeedTicket;
    /// <summary>
    /// Runs parallel to vRunePerList: slot i of both describes the same rune entry. Copies of the
    /// row share these arrays, so writing to an element changes the table too.
    /// </summary>
    public int[] vRuneIndexList;
    public int[] vRunePerList;
    public int nTotalRunePer;
}

/// <summary>The world-map stages; position in a world's list = stage.</summary>
public class WorldMapData : QMDataFile
{
    public const string TableName = "WorldMap";
    public const int RuneSlots = 10;

    public Dictionary<WorldMapDifficultyType, Dictionary<int, List<WorldMapInfoData>>> mData = [];

    public WorldMapData()
        : base(TableName)
    {
    }

    protected override void readRow()
    {
        var row = new WorldMapInfoData
        {
            nIndex = getInt(),
            eDifficulty = (WorldMapDifficultyType)getInt(),
            nWorld = getInt(),
            nStage = getInt(),
            nGold = new sMiniMax(getInt(), getInt()),
            nNeedTicket = getInt(),
            vRuneIndexList = new int[RuneSlots],
            vRunePerList = new int[RuneSlots],
        };
        // The file interleaves the two arrays as index, per, index, per, so both reads belong in
        // one pass: 10 slots take 20 columns.
        for (var i = 0; i < RuneSlots; i++)
        {
            row.vRuneIndexList[i] = getInt();
            row.vRunePerList[i] = getInt();
        }
        // Taken from the file as it stands, not summed from vRunePerList.
        row.nTotalRunePer = getInt();
        if (!mData.TryGetValue(row.eDifficulty, out var worlds))
        {
            mData[row.eDifficulty] = worlds = [];
        }
        if (!worlds.TryGetValue(row.nWorld, out var list))
        {
            worlds[row.nWorld] = list = [];
        }
        list.Add(row);
    }

    public List<WorldMapInfoData> GetData(WorldMapDifficultyType difficulty, int world) => mData[difficulty][world];

    public WorldMapInfoData GetStageData(WorldMapDifficultyType difficulty, int world, int stage) =>
        mData[difficulty][world][stage];

    /// <summary>
    /// Lets a caller test a world without the exception that the direct lookups throw for a missing
    /// key.
    /// </summary>
    public bool isHave(WorldMapDifficultyType difficulty, int world) =>
        mData.TryGetValue(difficulty, out var worlds) && worlds.ContainsKey(world);

    public int GetStageCount(WorldMapDifficultyType difficulty, int world) => mData[difficulty][world].Count;

    public int GetDifficultyCount() => mData.Count;

    public int GetWorldCount(WorldMapDifficultyType difficulty) => mData[difficulty].Count;
}
