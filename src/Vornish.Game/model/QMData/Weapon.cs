using QMDefine;
using QMStruct;

namespace QMData;

/// <summary>One weapon template ("Weapon" row).</summary>
public struct WeaponInfo
{
    public int mIndex;
    public string mName;
    public string mSpriteName;
    public int mGroup;
    public Grade mGrade;
    public int mTier;
    public AttributeType mAttributeType;
    public MiniMax mAtt;
    public fMiniMax mAttSpeed;
    public MiniMax mCriticalPercent;
    public MiniMax mCritical;
    public MiniMax mDurability;
    public MiniMax mAttributeStone;
    public int mSellCost;
    public bool mDropFlag;
    public bool mMixFlag;
    public bool mGambleFlag;
    public bool mDisassembleFlag;
    public bool mSellFlag;
    public bool mLegendFlag;
    public int mTranscendExp;

    /// <summary>Not in the file; made zero-filled per row and shared by all copies of that row.</summary>
    public int[] mSkillsIndex;
}

/// <summary>The weapon templates, sorted by grade then group.</summary>
public class Weapon : QMDataFile
{
    public const string TableName = "Weapon";

    public Dictionary<Grade, List<WeaponInfo>> mData = [];
    public List<WeaponInfo> mWeaponData = [];

    /// <summary>Per grade, the first row of every run of consecutive rows with one group.</summary>
    public Dictionary<Grade, List<WeaponInfo>> mWeaponGradeData = [];

    public int prevGroup = -1;

    public Weapon()
        : base(TableName)
    {
    }

    protected override void readRow()
    {
        if (mWeaponData.Count == 0)
        {
            mWeaponData.EnsureCapacity(ExpectedRows);
        }
        var row = new WeaponInfo
        {
            mIndex = getInt(),
            mName = getString(),
            mSpriteName = getString(),
            mGroup = getInt(),
            mGrade = (Grade)getInt(),
            mTier = getInt(),
            mAttributeType = (AttributeType)getInt(),
            mAtt = new MiniMax(getInt(), getInt()),
            mAttSpeed = new fMiniMax(getFloat(), getFloat()),
            mCriticalPercent = new MiniMax(getInt(), getInt()),
            mCritical = new MiniMax(getInt(), getInt()),
            mDurability = new MiniMax(getInt(), getInt()),
            mAttributeStone = new MiniMax(getInt(), getInt()),
            mSellCost = getInt(),
            mDropFlag = getBoolean(),
            mMixFlag = getBoolean(),
            mGambleFlag = getBoolean(),
            mDisassembleFlag = getBoolean(),
            mSellFlag = getBoolean(),
            mLegendFlag = getBoolean(),
            mTranscendExp = getInt(),
            mSkillsIndex = new int[7],
        };

        if (!mData.TryGetValue(row.mGrade, out var gradeRows))
        {
            mData[row.mGrade] = gradeRows = [];
        }
        gradeRows.Add(row);
        mWeaponData.Add(row);
        _tierRows.Clear();

        if (!mWeaponGradeData.TryGetValue(row.mGrade, out var firsts))
        {
            mWeaponGradeData[row.mGrade] = [row];
            prevGroup = row.mGroup;
        }
        else if (row.mGroup != prevGroup)
        {
            firsts.Add(row);
            prevGroup = row.mGroup;
        }
    }

    public List<WeaponInfo> GetData(int grade) => mData[(Grade)grade];

    public List<WeaponInfo> GetData(Grade grade) => mData[grade];

    public List<WeaponInfo> GetWeaponGradeData(Grade grade) => mWeaponGradeData[grade];

    public List<WeaponInfo> GetWeaponGradeData(int grade) => mWeaponGradeData[(Grade)grade];

    /// <summary>A copy of row idx; an idx at or past the end gives row 0.</summary>
    public WeaponInfo GetWeaponInfo(int idx) => (uint)idx >= (uint)mWeaponData.Count ? mWeaponData[0] : mWeaponData[idx];

    // -1 marks an empty weapon slot of a ranking snapshot: it is no row
    public bool IsExistWeapon(int idx) => idx >= 0 && idx < mWeaponData.Count;

    public bool GetExistWeapon(int idx) => IsExistWeapon(idx);

    public int GetCount() => mWeaponData.Count;

    // the rows of each grade and tier, gathered on first use (the rows do not change once loaded)
    private readonly Dictionary<long, WeaponInfo[]> _tierRows = [];

    /// <summary>The grade's rows of one tier, in file order; the same list every time (a drop makes no new one).</summary>
    public IReadOnlyList<WeaponInfo> GetItem(Grade grade, int tier)
    {
        var key = ((long)grade << 32) | (uint)tier;
        if (!_tierRows.TryGetValue(key, out var rows))
        {
            rows = TierRows(grade, tier);
            _tierRows[key] = rows;
        }
        return rows;
    }

    // apart from the look-up: the closure over the tier is made only when the rows are gathered
    private WeaponInfo[] TierRows(Grade grade, int tier) => [.. mData[grade].Where(w => w.mTier == tier)];
}
