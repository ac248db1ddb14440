using QMData;
using QMDefine;

namespace QMStruct;

/// <summary>One skill slot of an item object.</summary>
public class SkillItem
{
    /// <summary>Position of the skill in its grade/tier/use-type list; -1 is an empty slot.</summary>
    public int nSkillIndex;
    public int mLevel;
    public float mAbility;
    public float mCoolTime;
    public SkillInfo mSkillInfo;
}

/// <summary>
/// Per-skill-type sums of an item object, in ten-thousandths. A value type: a weapon keeps its
/// 115 of them in one flat array instead of 115 objects.
/// </summary>
public struct SkillAbilityValue
{
    public float mSingle;
    public float mMulti;
}

public class RuneItem
{
    public int nRuneIndex;
    public int nUniqueIndex;
    public int nUseItemIndex;
    public RuneType eRuneType;
    public RuneAbilityType eRuneAbilityType;
    public int nRuneReinforce;
    public float sRuneAbilityValue;
    public long UpgradeCoolTime;
    public float UpgradeFloatCoolTime;
    public bool bUpgradeFlag;
    public bool bUseFlag;
    public bool bLockFlag;
}

public class WeaponUseInfo
{
    public int nGroupIndex;
    public int nGetCount;
    public int nSellCount;
    public int nReinforceCount;
}

public class LegendForgeInfo
{
    public int nWeaponIndex;
    public int nGetCount;
    public int nReinforce;
}
