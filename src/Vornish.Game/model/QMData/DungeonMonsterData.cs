using QMDefine;
using QMStruct;

namespace QMData;

/// <summary>One floor of a normal dungeon ("DungeonMonsterData" row).</summary>
public struct DungeonMonsterInfoData
{
    public int Index;
    public DungeonType mDungeonType;
    public int Order;
    public MiniMax MonsterIndex;
    public int MonsterLevel;
    public bool isBoss;
    public int LimitTime;
    public MiniMax AttributeStone;
}

/// <summary>The floors of the normal dungeons; position in a type's list = floor - 1.</summary>
public class DungeonMonsterData : QMDataFile
{
    public const string TableName = "DungeonMonsterData";

    public Dictionary<DungeonType, List<DungeonMonsterInfoData>> mData = [];

    public DungeonMonsterData()
        : base(TableName)
    {
    }

    protected override void readRow()
    {
        var row = new DungeonMonsterInfoData
        {
            Index = getInt(),
            mDungeonType = (DungeonType)getInt(),
            Order = getInt(),
            MonsterIndex = new MiniMax(getInt(), getInt()),
            MonsterLevel = getInt(),
            isBoss = getInt() == 1,
            LimitTime = getInt(),
            AttributeStone = new MiniMax(getInt(), getInt()),
        };
        if (!mData.TryGetValue(row.mDungeonType, out var list))
        {
            mData[row.mDungeonType] = list = [];
        }
        list.Add(row);
    }

    public List<DungeonMonsterInfoData> GetData(DungeonType type) => mData[type];

    public bool isHave(DungeonType type) => mData.ContainsKey(type);

    public int GetCount(DungeonType type) => mData[type].Count;

    /// <summary>Row i of the type, or of NormalDungeon1 when the type is not in the table.</summary>
    public DungeonMonsterInfoData GetMonsterInfo(DungeonType type, int i) =>
        mData.TryGetValue(type, out var list) ? list[i] : mData[DungeonType.NormalDungeon1][i];
}
