/*
 * Loads the world reward rows into memory and answers lookups by difficulty and world. Each
 * readRow call turns one row into a struct and files it in mData, and the query methods read that
 * same dictionary. GetData and GetWorldCount index it directly and throw on an absent key, so ask
 * isHave first when a row may be missing.
 */
using QMDefine;

namespace QMData;

/// <summary>The three star rewards of one world ("WorldReward" row).</summary>
public struct WorldMapRewardData
{
    public int nIndex;
    public WorldMapDifficultyType eDifficulty;
    public int nWorld;
    public RewardType eReward1Type;
    public int sReward1Value;
    public RewardType eReward2Type;
    public int sReward2Value;
    public RewardType eReward3Type;
    public int sReward3Value;
}

public class WorldRewardData : QMDataFile
{
    public const string TableName = "WorldReward";

    public Dictionary<WorldMapDifficultyType, Dictionary<int, WorldMapRewardData>> mData = [];

    public WorldRewardData()
        : base(TableName)
    {
    }

    protected override void readRow()
    {
        // Initialisers run from top to bottom and each getInt call supplies one field, so their
        // order must match the column order of the table.
        var row = new WorldMapRewardData
        {
            nIndex = getInt(),
            eDifficulty = (WorldMapDifficultyType)getInt(),
            nWorld = getInt(),
            eReward1Type = (RewardType)getInt(),
            sReward1Value = getInt(),
            eReward2Type = (RewardType)getInt(),
            sReward2Value = getInt(),
            eReward3Type = (RewardType)getInt(),
            sReward3Value = getInt(),
        };
        // The first row of a difficulty creates its inner dictionary; later rows share it.
        if (!mData.TryGetValue(row.eDifficulty, out var worlds))
        {
            mData[row.eDifficulty] = worlds = [];
        }
        AddUnique(worlds, row.nWorld, row);
    }

    public WorldMapRewardData GetData(WorldMapDifficultyType difficulty, int world) => mData[difficulty][world];

    public bool isHave(WorldMapDifficultyType difficulty, int world) =>
        mData.TryGetValue(difficulty, out var worlds) && worlds.ContainsKey(world);

    public int GetDifficultyCount() => mData.Count;

    public int GetWorldCount(WorldMapDifficultyType difficulty) => mData[difficulty].Count;
}
