using QMDefine;

namespace QMData;

/// <summary>One level of a grade's weapon level curve ("Weapon_level" row).</summary>
public struct WeaponLevelInfo
{
    public int mIndex;
    public int mLevel;
    public int mAbility;
    public int mExp;
    public int mNeedGold;
    public int mNeedCash;
    public int mTranscendGold;
}

/// <summary>The weapon level curves; a row's level is its position in its grade + 1.</summary>
public class WeaponLevelData : QMDataFile
{
    public const string TableName = "Weapon_level";

    public Dictionary<Grade, List<WeaponLevelInfo>> mData = [];

    public WeaponLevelData()
        : base(TableName)
    {
    }

    protected override void readRow()
    {
        var index = getInt();
        var grade = (Grade)getInt();
        var row = new WeaponLevelInfo
        {
            mIndex = index,
            mLevel = getInt(),
            mAbility = getInt(),
            mExp = getInt(),
            mNeedGold = getInt(),
            mNeedCash = getInt(),
            mTranscendGold = getInt(),
        };
        if (!mData.TryGetValue(grade, out var list))
        {
            mData[grade] = list = [];
        }
        list.Add(row);
    }

    public List<WeaponLevelInfo> GetData(int grade) => mData[(Grade)grade];

    public List<WeaponLevelInfo> GetData(Grade grade) => mData[grade];

    /// <summary>Levels count from 1: level 1 is the grade's first row.</summary>
    public WeaponLevelInfo GetWeaponInfo(Grade grade, int level) => mData[grade][level - 1];

    public WeaponLevelInfo GetWeaponInfo(int grade, int level) => mData[(Grade)grade][level - 1];
}
