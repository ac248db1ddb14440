/*
 * Groups the achievement rows into one list per type, in file order. LoadAll in the base class
 * calls readRow once per row, and the lookups then index the lists by position, not by
 * nAchievementOrder.
 */
using QMDefine;

namespace QMData;

/// <summary>One step of an achievement ("Achievement" row).</summary>
public struct AchievementLocalData
{
    public RewardType eRewardType;
    public int nAchievementOrder;
    public int nRewardValue;
    public string strTitle;
    public string strComment;
    public int nRewardCondition;
}

/// <summary>The achievements: per type, its steps in order.</summary>
public class AchievementData : QMDataFile
{
    public const string TableName = "Achievement";

    public Dictionary<AchievementType, List<AchievementLocalData>> mData = [];

    public AchievementData()
        : base(TableName)
    {
    }

    protected override void readRow()
    {
        // This column is not kept, but it must still be read, or the columns after it would shift
        // by four bytes.
        _ = getInt();
        var type = (AchievementType)getInt();
        // Initializers run top to bottom, so their order is the file's column order.
        var row = new AchievementLocalData
        {
            eRewardType = (RewardType)getInt(),
            nAchievementOrder = getInt(),
            nRewardValue = getInt(),
            strTitle = getString(),
            strComment = getString(),
            nRewardCondition = getInt(),
        };
        if (!mData.TryGetValue(type, out var list))
        {
            mData[type] = list = [];
        }
        list.Add(row);
    }

    /// <summary>
    /// Throws for a type without rows or an order outside 0..Count-1.
    /// </summary>
    public AchievementLocalData GetData(AchievementType type, int order) => mData[type][order];

    public int GetAchievementCount(AchievementType type) => mData[type].Count;

    /// <summary>
    /// Counts the types that have rows, not the steps.
    /// </summary>
    public int GetCount() => mData.Count;
}
