/*
 * Maps each building type to its single row of texts, experience, build time and magic-stone
 * figures. readRow fills the map one row at a time, and GetData reads from it by building type
 * alone; mIndex plays no part in the lookup.
 */
using QMDefine;

namespace QMData;

/// <summary>One village building ("Village" row).</summary>
public struct VillageInfoData
{
    public int mIndex;
    public BuildingType mBuildingType;
    public string mTitle;
    public string mComment;
    public int mExp;
    public int mLevelPerExp;
    public int mBuildCompleteTime;
    public int mLevelPerBuildCompleteTime;
    public int mLevelLimit;
    public float mExpPerMagicStone;
    public int mMaxExpMagicStone;
}

public class VillageData : QMDataFile
{
    public const string TableName = "Village";

    public Dictionary<BuildingType, VillageInfoData> mData = [];

    public VillageData()
        : base(TableName)
    {
    }

    protected override void readRow()
    {
        // Column order is member order. Only mExpPerMagicStone is read as a float; the other
        // numbers are integers.
        var row = new VillageInfoData
        {
            mIndex = getInt(),
            mBuildingType = (BuildingType)getInt(),
            mTitle = getString(),
            mComment = getString(),
            mExp = getInt(),
            mLevelPerExp = getInt(),
            mBuildCompleteTime = getInt(),
            mLevelPerBuildCompleteTime = getInt(),
            mLevelLimit = getInt(),
            mExpPerMagicStone = getFloat(),
            mMaxExpMagicStone = getInt(),
        };
        AddUnique(mData, row.mBuildingType, row);
    }

    /// <summary>
    /// Returns a copy of the struct, so changing it leaves the table as it was; a building without
    /// a row throws.
    /// </summary>
    public VillageInfoData GetData(BuildingType building) => mData[building];
}
