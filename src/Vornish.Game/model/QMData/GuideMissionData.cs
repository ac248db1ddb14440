/*
 * Loads the guide missions into a map by the key stored in the file, not by row order. readRow is
 * called by the base class during loading; GetData and GetCount then read the map.
 */
using QMDefine;

namespace QMData;

/// <summary>One guide mission ("GuideMission" row).</summary>
public struct GuideData
{
    public GuideMissionType eMissionType;
    public RewardType eRewardType;
    public int nRewardValue;
    public string strGuideComment;
    public int nRewardCondition;
}

/// <summary>The chain of guide missions, keyed by position in the chain.</summary>
public class GuideMissionData : QMDataFile
{
    public const string TableName = "GuideMission";

    public Dictionary<int, GuideData> mData = [];

    public GuideMissionData()
        : base(TableName)
    {
    }

    protected override void readRow()
    {
        // The key is held in the map alone, so GuideData does not carry its own position.
        var key = getInt();
        var row = new GuideData
        {
            eMissionType = (GuideMissionType)getInt(),
            eRewardType = (RewardType)getInt(),
            nRewardValue = getInt(),
            strGuideComment = getString(),
            nRewardCondition = getInt(),
        };
        AddUnique(mData, key, row);
    }

    /// <summary>
    /// Throws KeyNotFoundException past the end of the chain, so callers must check the key first.
    /// </summary>
    public GuideData GetData(int key) => mData[key];

    public int GetCount() => mData.Count;
}
