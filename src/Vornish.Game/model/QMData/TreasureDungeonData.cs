/*
 * Groups the treasure-dungeon monsters by floor number and numbers them within each floor as they
 * are read. The dungeon type is stored in the row but is no key, so rows of different types with
 * one floor number would share a list. The counter in order lives between readRow calls, which
 * makes the numbering depend on file order.
 */
using QMDefine;
using QMStruct;

namespace QMData;

/// <summary>One monster of a treasure-dungeon floor ("TreasureDungeon" row).</summary>
public struct TreasureDungeonMonData
{
    public int nIndex;
    public DungeonType mDungeonType;
    public int nFloor;

    /// <summary>Not in the file: the row's position within its floor.</summary>
    public int nOrder;
    public MiniMax MonsterIndex;
    public int nMonsterLevel;
    public bool bisBoss;
    public int nLimitTime;
    public int nRewardStar3Percent;
    public int nRewardStar4Percent;
    public int nRewardStar5Percent;
    public int nRewardGold;
    public int nMinDPS;
    public int nMidDPS;
    public int nMaxDPS;
    public int nInability;
}

public class TreasureDungeonData : QMDataFile
{
    public const string TableName = "TreasureDungeon";

    public Dictionary<int, List<TreasureDungeonMonData>> mData = [];
    /// <summary>
    /// The nOrder the next row gets if it belongs to a floor already seen.
    /// </summary>
    public int order;

    public TreasureDungeonData()
        : base(TableName)
    {
    }

    protected override void readRow()
    {
        // Members are filled in column order. Only the value 1 marks a boss; any other number
        // reads as false.
        var row = new TreasureDungeonMonData
        {
            nIndex = getInt(),
            mDungeonType = (DungeonType)getInt(),
            nFloor = getInt(),
            MonsterIndex = new MiniMax(getInt(), getInt()),
            nMonsterLevel = getInt(),
            bisBoss = getInt() == 1,
            nLimitTime = getInt(),
            nRewardStar3Percent = getInt(),
            nRewardStar4Percent = getInt(),
            nRewardStar5Percent = getInt(),
            nRewardGold = getInt(),
            nMinDPS = getInt(),
            nMidDPS = getInt(),
            nMaxDPS = getInt(),
            nInability = getInt(),
        };
        // A floor's first row restarts the count: rows on floors 0, 0, 1 get orders 0, 1, 0. The
        // rows of a floor must be consecutive for nOrder to match the list position.
        if (!mData.TryGetValue(row.nFloor, out var list))
        {
            mData[row.nFloor] = list = [];
            order = 0;
        }
        row.nOrder = order;
        list.Add(row);
        order++;
    }

    public List<TreasureDungeonMonData> GetData(int floor) => mData[floor];

    public bool isHave(int floor) => mData.ContainsKey(floor);

    /// <summary>
    /// Counts the distinct floors that have rows, which is not the highest floor number when
    /// numbers are skipped.
    /// </summary>
    public int GetFloorCount() => mData.Count;

    public int GetMonsterCount(int floor) => mData[floor].Count;

    /// <summary>Row i of the floor; floor 0 stands in when the floor is absent or has i rows or fewer.</summary>
    public TreasureDungeonMonData GetMonsterInfo(int floor, int i)
    {
        if (mData.TryGetValue(floor, out var list) && i < list.Count)
        {
            return list[i];
        }
        // The row returned here carries floor 0's own nFloor, and the call throws if floor 0 is
        // absent or too short as well.
        return mData[0][i];
    }
}
