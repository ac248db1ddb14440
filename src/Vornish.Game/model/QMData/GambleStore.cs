
/*
 * Loads the gamble products into a map keyed by the row's first column; the base class calls
 * readRow once per row, and lookups work after that load.
 */
namespace QMData;

/// <summary>One gamble product ("GambleStore" row).</summary>
public struct GambleStoreData
{
    public string strTitle;
    public string strComment;
    public int nGiveType;
    public int nGiveValue;
}

public class GambleStore : QMDataFile
{
    public const string TableName = "GambleStore";

    public Dictionary<int, GambleStoreData> mData = [];

    public GambleStore()
        : base(TableName)
    {
    }

    protected override void readRow()
    {
        var key = getInt();
        var row = new GambleStoreData
        {
            strTitle = getString(),
            strComment = getString(),
            nGiveType = getInt(),
            nGiveValue = getInt(),
        };
        // A repeated key stops the load with an exception instead of replacing the earlier
        // product.
        AddUnique(mData, key, row);
    }

    public GambleStoreData GetData(int key) => mData[key];

    public int GetCount() => mData.Count;
}
