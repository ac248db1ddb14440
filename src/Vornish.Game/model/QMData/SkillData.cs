/*
 * Loads the weapon skills into a tree of grade, tier and use type, and into a flat list in file
 * order. The constructor builds the grade and tier levels in advance; readRow then adds use types
 * as they occur and refuses a row that falls outside the prepared grid. Lookups come in pairs,
 * taking the grade as an enum or as its number, and throw when a key or position is absent.
 */
using QMDefine;
using QMStruct;

namespace QMData;

/// <summary>One weapon skill ("Skill" row).</summary>
public struct SkillInfo
{
    public int mIndex;

    /// <summary>Not in the file: the row's position in its grade/tier/use-type list.</summary>
    public int mOrder;
    public string mName;
    public string mComment;
    public string mImageName;
    public SkillUseType mUseType;
    public SkillType mSkillType;
    public SkillPurposeType mPurposeType;
    public SkillTargetType mTargetType;
    public float mRetainTime;
    public float mCoolTime;
    public fMiniMax mAbilityPercent;
    public int mMaxLevel;
    public float mLevelPerAcc;
    public int mUpgradeCost;
    public float mUpgradeCostAcc;
    public int mAttributeStoneCost;
    public float mAttributeStoneCostAcc;
    public Grade mSkillGrade;
    public int mSkillTier;
}

/// <summary>The weapon skills by grade (0-6), tier (0-4) and use type.</summary>
public class SkillData : QMDataFile
{
    public const string TableName = "Skill";
    public const int GradeCount = 7;
    public const int TierCount = 5;

    public Dictionary<Grade, Dictionary<int, Dictionary<SkillUseType, List<SkillInfo>>>> mData = [];
    public List<SkillInfo> mSkillData = [];

    public SkillData()
        : base(TableName)
    {
        // These empty branches are what readRow checks a row against, so raising a count here is
        // what admits a further grade or tier. They also mean a valid grade and tier without
        // skills still has a dictionary, but one with no use types.
        for (var g = 0; g < GradeCount; g++)
        {
            var tiers = new Dictionary<int, Dictionary<SkillUseType, List<SkillInfo>>>();
            for (var t = 0; t < TierCount; t++)
            {
                tiers[t] = [];
            }
            mData[(Grade)g] = tiers;
        }
    }

    protected override void readRow()
    {
        if (mSkillData.Count == 0)
        {
            mSkillData.EnsureCapacity(ExpectedRows);
        }
        // Columns are read in the order written here, and the two ability bounds left to right.
        // The times and the two cost Acc members are whole numbers in the file, widened to float.
        var row = new SkillInfo
        {
            mIndex = getInt(),
            mName = getString(),
            mComment = getString(),
            mImageName = getString(),
            mUseType = (SkillUseType)getInt(),
            mSkillType = (SkillType)getInt(),
            mPurposeType = (SkillPurposeType)getInt(),
            mTargetType = (SkillTargetType)getInt(),
            mRetainTime = getInt(),
            mCoolTime = getInt(),
            mAbilityPercent = new fMiniMax(getFloat(), getFloat()),
            mMaxLevel = getInt(),
            mLevelPerAcc = getFloat(),
            mUpgradeCost = getInt(),
            mUpgradeCostAcc = getInt(),
            mAttributeStoneCost = getInt(),
            mAttributeStoneCostAcc = getInt(),
            mSkillGrade = (Grade)getInt(),
            mSkillTier = getInt(),
        };
        // Tested before anything is stored, so a rejected row leaves both views unchanged.
        if (!mData.TryGetValue(row.mSkillGrade, out var tiers) || !tiers.TryGetValue(row.mSkillTier, out var useTypes))
        {
            throw new QMDataFileException(mFileName,
                $"skill {row.mIndex} has grade {(int)row.mSkillGrade} and tier {row.mSkillTier}; grades 0-6 and tiers 0-4 only");
        }
        if (!useTypes.TryGetValue(row.mUseType, out var list))
        {
            useTypes[row.mUseType] = list = [];
        }
        // Taken before the add, so the first skill of a list gets 0 and the third gets 2. It must
        // be set before both adds, because each list stores a copy of the struct.
        row.mOrder = list.Count;
        list.Add(row);
        mSkillData.Add(row);
    }

    /// <summary>
    /// Hands out the table's own list, not a copy: a change made by the caller changes the table.
    /// </summary>
    public List<SkillInfo> GetListData(Grade grade, int tier, SkillUseType useType) => mData[grade][tier][useType];

    public List<SkillInfo> GetListData(int grade, int tier, SkillUseType useType) => mData[(Grade)grade][tier][useType];

    public SkillInfo GetData(Grade grade, int tier, SkillUseType useType, int order) => mData[grade][tier][useType][order];

    public SkillInfo GetData(int grade, int tier, SkillUseType useType, int order) =>
        mData[(Grade)grade][tier][useType][order];

    /// <summary>
    /// The index is the row's position in the file, counted from 0; mIndex is not consulted.
    /// </summary>
    public SkillInfo GetSkillData(int index) => mSkillData[index];
}
