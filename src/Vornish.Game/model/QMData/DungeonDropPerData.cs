using QMDefine;

namespace QMData;

/// <summary>Grade weights of boss drops up to a floor ("DungeonDropPer" row).</summary>
public struct DungeonDropPer
{
    public int nFloor;
    public int n1Star;
    public int n2Star;
    public int n3Star;
}

public class DungeonDropPerData : QMDataFile
{
    public const string TableName = "DungeonDropPer";

    public Dictionary<DungeonType, List<DungeonDropPer>> mData = [];

    public DungeonDropPerData()
        : base(TableName)
    {
    }

    protected override void readRow()
    {
        _ = getInt();
        var type = (DungeonType)getInt();
        var row = new DungeonDropPer
        {
            nFloor = getInt(),
            n1Star = getInt(),
            n2Star = getInt(),
            n3Star = getInt(),
        };
        if (!mData.TryGetValue(type, out var list))
        {
            mData[type] = list = [];
        }
        list.Add(row);
    }

    /// <summary>The weights of the type's first row whose floor is at least floor; {0, 0, 0} when none is.</summary>
    public int[] GetDungeonDropPer(DungeonType type, int floor)
    {
        foreach (var row in mData[type])
        {
            if (row.nFloor >= floor)
            {
                return [row.n1Star, row.n2Star, row.n3Star];
            }
        }
        return [0, 0, 0];
    }
}
