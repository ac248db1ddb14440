/*
 * Loads the monster templates into a map keyed by MonsterIndex. The base class calls readRow once
 * per row; the first call also sizes the map for the whole table. GetData then returns a copy of
 * the template, so changing the result leaves the table as it was.
 */
using QMDefine;

namespace QMData;

/// <summary>One monster template ("Monster" row).</summary>
public struct MonsterInfoData
{
    public int MonsterIndex;
    public string MonsterName;

    /// <summary>Name of the picture atlas ("Monster1".."Monster9").</summary>
    public string PrefabName;

    /// <summary>Sprite name in that atlas.</summary>
    public string PrefabSkinName;
    /// <summary>
    /// Held as a long, but the column is read as a 32-bit int, so a loaded value can't exceed
    /// int.MaxValue.
    /// </summary>
    public long Hp;
    public int HpLevelPerAcc;
    public int Def;
    public int DefLevelPerAcc;
    public int Dex;
    public int DexLevelPerAcc;
    public bool isHealer;
    public int Heal;
    public int HealLevelPerAcc;
    public int HealSec;
    public int Exp;
    public int ExpLevelPerAcc;
    public int Gold;
    public int GoldLevelPerAcc;
    public AttributeType attributeType;
}

public class MonsterData : QMDataFile
{
    public const string TableName = "Monster";

    public Dictionary<int, MonsterInfoData> mData = [];

    public MonsterData()
        : base(TableName)
    {
    }

    protected override void readRow()
    {
        // True until the first row is filed. This must come before any column is read, as
        // ExpectedRows depends on the unread bytes: a claimed 1,000,000 rows with 100 bytes left
        // reserves 100 / 2 + 1 = 51.
        if (mData.Count == 0)
        {
            // one allocation for the whole table instead of repeated regrowth
            mData.EnsureCapacity(ExpectedRows);
        }
        // The leading column is read and dropped; the key is the second column.
        _ = getInt();
        var row = new MonsterInfoData
        {
            MonsterIndex = getInt(),
            MonsterName = getString(),
            PrefabName = getString(),
            PrefabSkinName = getString(),
            Hp = getInt(),
            HpLevelPerAcc = getInt(),
            Def = getInt(),
            DefLevelPerAcc = getInt(),
            Dex = getInt(),
            DexLevelPerAcc = getInt(),
            isHealer = getInt() == 1,
            Heal = getInt(),
            HealLevelPerAcc = getInt(),
            HealSec = getInt(),
            Exp = getInt(),
            ExpLevelPerAcc = getInt(),
            Gold = getInt(),
            GoldLevelPerAcc = getInt(),
            attributeType = (AttributeType)getInt(),
        };
        AddUnique(mData, row.MonsterIndex, row);
    }

    /// <summary>
    /// Throws KeyNotFoundException for an index not in the table.
    /// </summary>
    public MonsterInfoData GetData(int monsterIndex) => mData[monsterIndex];
}
