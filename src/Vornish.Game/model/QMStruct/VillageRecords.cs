/*
 * Plain mutable records for village buildings, village abilities, heroes and hero jobs. They only
 * hold values: nothing here checks a range or links one field to another, and a new record has
 * zero, false or the first enum value throughout. They are classes, so code that shares an
 * instance sees every change made to it.
 */
using QMDefine;

namespace QMStruct;

public class VillageInfo
{
    public int mIndex;
    public BuildingType mBuildingType;
    public long mExp;
    public long mNowExp;
    public int mLevel;
    public float mBuildTime;
    public float mBuildNowTime;
    public bool BuildingFlag;
}

public class VillageAbilityInfo
{
    public int mIndex;
    public VillageAbilityType mAbilityType;
    public int mLevel;
    public int mValue;
    public int mCost;
}

public class HeroInfo
{
    public int nIndex;
    public int nLevel;
    public int nAttackValue;
    public int nUseJobIndex;
    public int nReinforce;
}

public class HeroJobInfo
{
    public int nIndex;
    public bool bIsUse;
    public bool bIsOpened;
    public int nReinforce;
    public HeroJobAbilityType eAbility1Type;
    public HeroJobAbilityType eAbility2Type;
    public float fAbility1Value;
    public float fAbility2Value;
    public int nReinforceCost;
    public int nUseHeroIndex;
}
