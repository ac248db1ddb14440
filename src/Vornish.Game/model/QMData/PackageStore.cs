/*
 * Groups products by package number, so one package is a list of rows in file order. The base
 * class calls readRow once per row, and a package's list is created with its first row. The
 * lookups hand out the stored collections themselves, not copies.
 */
using QMDefine;

namespace QMData;

/// <summary>One product of a package ("PackageStore" row).</summary>
public struct PackageStoreData
{
    public int nPackageNumber;
    public int nInNumber;
    public int nProductType;
    public string strTitle;
    public string strComment;
    public int nMissionType;
    public int nMissionCondition;
    public PackageProductType nGiveType;
    public int nGiveValue;
}

public class PackageStore : QMDataFile
{
    public const string TableName = "PackageStore";

    public Dictionary<int, List<PackageStoreData>> mData = [];

    public PackageStore()
        : base(TableName)
    {
    }

    protected override void readRow()
    {
        _ = getInt();
        var row = new PackageStoreData
        {
            nPackageNumber = getInt(),
            nInNumber = getInt(),
            nProductType = getInt(),
            strTitle = getString(),
            strComment = getString(),
            nMissionType = getInt(),
            nMissionCondition = getInt(),
            nGiveType = (PackageProductType)getInt(),
            nGiveValue = getInt(),
        };
        // Rows of a package need not be adjacent in the file. Repeated nInNumber values are not
        // checked.
        if (!mData.TryGetValue(row.nPackageNumber, out var list))
        {
            mData[row.nPackageNumber] = list = [];
        }
        list.Add(row);
    }

    /// <summary>
    /// Changes to the returned list change the table; an unknown package throws.
    /// </summary>
    public List<PackageStoreData> GetData(int packageNumber) => mData[packageNumber];

    /// <summary>
    /// Counts packages, not products: two packages of three products give 2.
    /// </summary>
    public int GetCount() => mData.Count;

    public Dictionary<int, List<PackageStoreData>> GetOriginalData() => mData;
}
