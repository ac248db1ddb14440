/*
 * Loads the hero jobs into a map keyed by mIndex, with two abilities and the costs of a job in one
 * row. The base class calls readRow once per row. Lookups of unknown jobs fall back to job 0, so
 * the table must contain that row or the fallback itself throws.
 */
using QMDefine;

namespace QMData;

/// <summary>One hero job ("VillageHeroJob" row).</summary>
public struct HeroJobLocalData
{
    public int mIndex;
    public string mJobName;
    public HeroJobAbilityType mAbility1Type;
    /// <summary>
    /// Stored in the file as an int in thousandths, as are the other float columns: 250 becomes
    /// 0.25.
    /// </summary>
    public float mAbility1Value;
    public float mAbility1Acc;
    public string mAbility1Comment;
    public HeroJobAbilityType mAbility2Type;
    public float mAbility2Value;
    public float mAbility2Acc;
    public string mAbility2Comment;
    public int mReinforceCost;
    public int mReinforceCostAcc;
    public JobOpenType mOpenType;
    public int mOpenCost;
    public int mNeedVillageCost;
    public int nHeroSpriteIndex;
}

public class HeroJobData : QMDataFile
{
    public const string TableName = "VillageHeroJob";

    public Dictionary<int, HeroJobLocalData> mData = [];

    public HeroJobData()
        : base(TableName)
    {
    }

    protected override void readRow()
    {
        // The initializers consume the columns in the order written. Strings vary in length, so a
        // swapped int and string would throw off the rest of the file.
        var row = new HeroJobLocalData
        {
            mIndex = getInt(),
            mJobName = getString(),
            mAbility1Type = (HeroJobAbilityType)getInt(),
            mAbility1Value = getFloat(),
            mAbility1Acc = getFloat(),
            mAbility1Comment = getString(),
            mAbility2Type = (HeroJobAbilityType)getInt(),
            mAbility2Value = getFloat(),
            mAbility2Acc = getFloat(),
            mAbility2Comment = getString(),
            mReinforceCost = getInt(),
            mReinforceCostAcc = getInt(),
            mOpenType = (JobOpenType)getInt(),
            mOpenCost = getInt(),
            mNeedVillageCost = getInt(),
            nHeroSpriteIndex = getInt(),
        };
        // Rejects a second row with the same mIndex, so a job has a single definition.
        AddUnique(mData, row.mIndex, row);
    }

    /// <summary>The job's row, or job 0 (the empty job) when the job is not in the table.</summary>
    public HeroJobLocalData GetData(int job) => mData.TryGetValue(job, out var row) ? row : mData[0];

    public int GetCount() => mData.Count;
}
