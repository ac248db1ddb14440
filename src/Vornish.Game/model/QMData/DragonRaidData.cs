/*
 * Files the dragon rows under difficulty, then dragon skill, so a lookup needs both. The base
 * class drives readRow once per row, and the inner map for a difficulty is created when its first
 * row arrives.
 */
using QMDefine;
using QMStruct;

namespace QMData;

/// <summary>The dragon of one difficulty and dragon skill ("DragonRaid" row).</summary>
public struct DragonRaidMonData
{
    public int nIndex;
    public int nOrder;
    public WorldMapDifficultyType eDifficulty;
    public DragonSkillType eDragonSkillType;
    public MiniMax MonsterIndex;
    public int nMonsterLevel;
    public bool bisBoss;
    public int nLimitTime;
}

public class DragonRaidData : QMDataFile
{
    public const string TableName = "DragonRaid";

    public Dictionary<WorldMapDifficultyType, Dictionary<DragonSkillType, DragonRaidMonData>> mData = [];

    public DragonRaidData()
        : base(TableName)
    {
    }

    protected override void readRow()
    {
        // Nine ints are read in file order; MonsterIndex takes two of them, the first argument
        // before the second. Reordering these lines misreads the row without an error.
        var row = new DragonRaidMonData
        {
            nIndex = getInt(),
            nOrder = getInt(),
            eDifficulty = (WorldMapDifficultyType)getInt(),
            eDragonSkillType = (DragonSkillType)getInt(),
            MonsterIndex = new MiniMax(getInt(), getInt()),
            nMonsterLevel = getInt(),
            bisBoss = getInt() == 1,
            nLimitTime = getInt(),
        };
        if (!mData.TryGetValue(row.eDifficulty, out var skills))
        {
            mData[row.eDifficulty] = skills = [];
        }
        // A skill may recur under another difficulty, but a repeated pair fails the load.
        AddUnique(skills, row.eDragonSkillType, row);
    }

    /// <summary>
    /// Throws KeyNotFoundException when either key is absent.
    /// </summary>
    public DragonRaidMonData GetData(WorldMapDifficultyType difficulty, DragonSkillType skill) => mData[difficulty][skill];

    /// <summary>
    /// The number of difficulties, not of dragons.
    /// </summary>
    public int GetCount() => mData.Count;
}
