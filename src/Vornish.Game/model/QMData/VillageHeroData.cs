/*
 * Lists the hireable heroes per dungeon type in file order, and finds one by type and position or
 * by a single running number. Both lookups use the list position, not nHeroOrder or nIndex, so the
 * file must give the heroes of a dungeon in order.
 */
using QMDefine;

namespace QMData;

/// <summary>One hireable hero ("VillageHero" row).</summary>
public struct VillageHeroInfo
{
    public int nIndex;
    public DungeonType eDungeonType;
    public int nHeroOrder;
    public string strHeroName;
    public int nAttackValue;
    public int nCost;
    public int nCostAcc;
}

/// <summary>The heroes, five per normal dungeon.</summary>
public class VillageHeroData : QMDataFile
{
    public const string TableName = "VillageHero";
    public const int HeroesPerDungeon = 5;

    public Dictionary<DungeonType, List<VillageHeroInfo>> mData = [];

    public VillageHeroData()
        : base(TableName)
    {
    }

    protected override void readRow()
    {
        var row = new VillageHeroInfo
        {
            nIndex = getInt(),
            eDungeonType = (DungeonType)getInt(),
            nHeroOrder = getInt(),
            strHeroName = getString(),
            nAttackValue = getInt(),
            nCost = getInt(),
            nCostAcc = getInt(),
        };
        if (!mData.TryGetValue(row.eDungeonType, out var list))
        {
            mData[row.eDungeonType] = list = [];
        }
        list.Add(row);
    }

    public VillageHeroInfo GetData(DungeonType type, int order) => mData[type][order];

    /// <summary>Hero number index: dungeon type index / 5, order index % 5.</summary>
    public VillageHeroInfo GetData(int index) =>
        mData[(DungeonType)(index / HeroesPerDungeon)][index % HeroesPerDungeon];
}
