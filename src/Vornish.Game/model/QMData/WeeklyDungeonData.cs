using QMDefine;
using QMStruct;

namespace QMData;

/// <summary>One monster of a weekly-dungeon floor ("WeekDungeon" row).</summary>
public struct WeeklyDungeonMonData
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
    public MiniMax AttributeStone;
    public int nMinDPS;
    public int nMidDPS;
    public int nMaxDPS;
}

public class WeeklyDungeonData : QMDataFile
{
    public const string TableName = "WeekDungeon";

    public Dictionary<DungeonType, Dictionary<int, List<WeeklyDungeonMonData>>> mData = [];
    public int order;

    public WeeklyDungeonData()
        : base(TableName)
    {
    }

    protected override void readRow()
    {
        var row = new WeeklyDungeonMonData
        {
            nIndex = getInt(),
            mDungeonType = (DungeonType)getInt(),
            nFloor = getInt(),
            MonsterIndex = new MiniMax(getInt(), getInt()),
            nMonsterLevel = getInt(),
            bisBoss = getInt() == 1,
            nLimitTime = getInt(),
            AttributeStone = new MiniMax(getInt(), getInt()),
            nMinDPS = getInt(),
            nMidDPS = getInt(),
            nMaxDPS = getInt(),
        };
        if (!mData.TryGetValue(row.mDungeonType, out var floors))
        {
            mData[row.mDungeonType] = floors = [];
        }
        if (!floors.TryGetValue(row.nFloor, out var list))
        {
            floors[row.nFloor] = list = [];
            order = 0;
        }
        row.nOrder = order;
        list.Add(row);
        order++;
    }

    public List<WeeklyDungeonMonData> GetData(DungeonType type, int floor) => mData[type][floor];

    public bool isHave(DungeonType type) => mData.ContainsKey(type);

    public int GetCount() => mData.Count;

    public int GetFloorCount(DungeonType type) => mData[type].Count;

    public int GetMonsterCount(DungeonType type, int floor) => mData[type][floor].Count;

    /// <summary>
    /// Row i of the floor; the FireDungeon floor stands in when the type is absent or its floor has
    /// i rows or fewer. A type that exists but lacks the floor is an error.
    /// </summary>
    public WeeklyDungeonMonData GetMonsterInfo(DungeonType type, int floor, int i)
    {
        if (mData.TryGetValue(type, out var floors))
        {
            var list = floors[floor];
            if (i < list.Count)
            {
                return list[i];
            }
        }
        return mData[DungeonType.FireDungeon][floor][i];
    }

    /// <summary>
    /// The stones a clear of the floor gives before any bonus: the sums of its rows' ranges (each
    /// kill draws from its row's, both ends included); (0, 0) when the type has no such floor.
    /// </summary>
    public MiniMax GetRewardCount(DungeonType type, int floor)
    {
        if (!mData.TryGetValue(type, out var floors) || !floors.TryGetValue(floor, out var list))
        {
            return new MiniMax(0, 0);
        }
        long min = 0, max = 0;
        foreach (var row in list)
        {
            min += row.AttributeStone.Min;
            max += row.AttributeStone.Max;
        }
        return new MiniMax((int)Math.Clamp(min, 0, int.MaxValue), (int)Math.Clamp(max, 0, int.MaxValue));
    }
}
