using QMDefine;

namespace QMStruct;

// Declared by the model but read by nothing; kept so that the vocabulary is complete.

public class WeaponData
{
    public int nWeaponIndex;
    public MiniMax Damage;
    public float fAttackSpeed;
    public float fCriticalHitDamage;
    public float fCriticalHitDamageIncreased;
    public RuneData[] RuneSlot = [];
    public int nDurability;
    public Grade eGrade;
    public int IntensifyLevel;
    public bool IntensifyFailedFlag;
}

/// <summary>Not the rune table (that is <c>QMData.RuneData</c>).</summary>
public class RuneData
{
    public int nRuneIndex;
}

/// <summary>Not the skill table (that is <c>QMData.SkillData</c>).</summary>
public class SkillData
{
}

public class SkillSlot
{
    public int nIndex;
    public SkillType eSkillType;
    public float fNowCoolTime;
    public float fCompleteCoolTime;
}

public class EquipmentItem
{
    public EquipmentType eType;
    public int nItemIndex;
}
