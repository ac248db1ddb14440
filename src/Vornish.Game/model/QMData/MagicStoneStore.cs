
/*
 * Loads the magic-stone products into a map keyed by nIndex, which the row also keeps; the base
 * class calls readRow once per row before lookups are made.
 */
namespace QMData;

/// <summary>One magic-stone product ("MagicStoneStore" row).</summary>
public struct MagicStoneStoreData
{
    public int nIndex;
    public string strTitle;
    public string strComment;
    public int nGiveType;
    public int nGivedDay;
    public int nGiveValue;
}

public class MagicStoneStore : QMDataFile
{
    public const string TableName = "MagicStoneStore";

    public Dictionary<int, MagicStoneStoreData> mData = [];

    public MagicStoneStore()
        : base(TableName)
    {
    }

    protected override void readRow()
    {
        var row = new MagicStoneStoreData
        {
            nIndex = getInt(),
            strTitle = getString(),
            strComment = getString(),
            nGiveType = getInt(),
            nGivedDay = getInt(),
            nGiveValue = getInt(),
        };
        // A repeated nIndex fails the load, so no product silently hides another.
        AddUnique(mData, row.nIndex, row);
    }

    /// <summary>
    /// Has no fallback: an unknown key throws KeyNotFoundException.
    /// </summary>
    public MagicStoneStoreData GetData(int key) => mData[key];
}
