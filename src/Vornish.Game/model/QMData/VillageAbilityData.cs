/*
 * Stores the village abilities twice: in file order under their building, and singly under their
 * ability type. One readRow call fills both, and the GetData overloads choose the view by their
 * argument types. Each view has its own copy of the row struct.
 */
using QMDefine;

namespace QMData;

/// <summary>One village ability ("VillageAbility" row).</summary>
public struct VillageAbilityInfoData
{
    public int mIndex;

    // The file holds the building before the group; the record declares the group first.
    public int mGroupIndex;
    public BuildingType mBuildingType;
    public string mTitle;
    public string mComment;
    public string mAbilityComment;
    public VillageAbilityType mVillageAbilityType;
    public int mLevelPerAbility;
    public int mCost;
    public int mLevelPerCost;
    public int mLevelLimit;
}

public class VillageAbilityData : QMDataFile
{
    public const string TableName = "VillageAbility";

    public Dictionary<BuildingType, List<VillageAbilityInfoData>> mData = [];
    public Dictionary<VillageAbilityType, VillageAbilityInfoData> mAbilityData = [];

    public VillageAbilityData()
        : base(TableName)
    {
    }

    protected override void readRow()
    {
        // Index and building are the first two columns, so both must be read before the
        // initializer goes on with the group.
        var index = getInt();
        var building = (BuildingType)getInt();
        var row = new VillageAbilityInfoData
        {
            mIndex = index,
            mBuildingType = building,
            mGroupIndex = getInt(),
            mTitle = getString(),
            mComment = getString(),
            mAbilityComment = getString(),
            mVillageAbilityType = (VillageAbilityType)getInt(),
            mLevelPerAbility = getInt(),
            mCost = getInt(),
            mLevelPerCost = getInt(),
            mLevelLimit = getInt(),
        };
        // An ability type keys exactly one row across all buildings, while a building may own
        // many.
        AddUnique(mAbilityData, row.mVillageAbilityType, row);
        if (!mData.TryGetValue(building, out var list))
        {
            mData[building] = list = [];
        }
        list.Add(row);
    }

    /// <summary>
    /// The index is the position among the building's rows, from 0; neither mIndex nor mGroupIndex
    /// is consulted.
    /// </summary>
    public VillageAbilityInfoData GetData(BuildingType building, int index) => mData[building][index];

    public VillageAbilityInfoData GetData(VillageAbilityType ability) => mAbilityData[ability];

    /// <summary>
    /// Returns the stored list itself, so callers share it with the table.
    /// </summary>
    public List<VillageAbilityInfoData> GetData(BuildingType building) => mData[building];
}
