using QMDefine;
using QMStruct;

namespace Vornish.Game.Equipment;

/// <summary>One owned weapon: its stat block, skill slots, rune slot and identity.</summary>
public class UniversalObject
{
    public QMStatus stat;
    public UniversalType uType;
    public Dictionary<EquipmentType, UniversalObject>? vEquipment;
    public List<SkillItem> vSkill;
    public List<RuneItem> vRuneSlot;
    public int UniversalIndex;
    public int ItemInfoIndex;
    public DungeonType eDungeonType;
    public string SpriteName = "";
    public string UniversalName = "";
    public Dictionary<SkillType, SkillAbilityValue> vSkillAbilityValue;
    public lMiniMax mFixAttack;
    public SkillUseState mActiveSkillUseState;
    public float mSkillCooltime;
    public float mSkillRetainTime;
    public bool mSelectItem;

    public UniversalObject()
    {
        eDungeonType = DungeonType.None;
        stat = new QMStatus();
        vSkill = [];
        // one entry per key 0..114, the spare keys between the passive and active blocks included
        vSkillAbilityValue = new Dictionary<SkillType, SkillAbilityValue>((int)SkillType.Max);
        for (var k = 0; k < (int)SkillType.Max; k++)
        {
            vSkillAbilityValue[(SkillType)k] = new SkillAbilityValue();
        }
        mFixAttack = new lMiniMax(false);
        vRuneSlot = [];
        mSelectItem = false;
    }

    /// <summary>Recomputes the derived attack values; every creator calls it once the stats are set.</summary>
    public void InitAbility() => AttackRefresh();

    /// <summary>
    /// The effective attack range and DPS from the base attack, level, grade and reinforcement.
    /// Without the player state or its weapon-level table (not loaded yet) the values stay as they are.
    /// </summary>
    public void AttackRefresh()
    {
        var levels = DataManager.Existing?.mWeaponeLevelData;
        if (levels is null)
        {
            return;
        }
        var grade = stat.sGrade - 1;
        var ability = levels.GetWeaponInfo(grade, stat.sLevel).mAbility;
        var bonus = (ability + Common.ReinforceAbilityValue[grade] * stat.sReinforcement) * 0.01f;
        mFixAttack.Min = stat.sMinAtt + (long)(bonus * stat.sMinAtt);
        mFixAttack.Max = stat.sMaxAtt + (long)(bonus * stat.sMaxAtt);
        stat.sDPS = (long)((mFixAttack.Min + mFixAttack.Max) * 0.5f / stat.sAttSpeed);
    }

    /// <summary>
    /// The per-skill-type totals in hundredths of a percent. Slot 0 always counts; passive slot i
    /// opens at reinforcement i + 1. Skills aimed at many targets add to the multi value.
    /// </summary>
    public void SkillAbilityRefresh()
    {
        foreach (var v in vSkillAbilityValue.Values)
        {
            v.mSingle = 0;
            v.mMulti = 0;
        }
        for (var i = 0; i < vSkill.Count; i++)
        {
            var skill = vSkill[i];
            if (i >= 1 && (skill.nSkillIndex == -1 || stat.sReinforcement < i + 1))
            {
                continue;
            }
            var info = skill.mSkillInfo;
            var value = (int)MathF.Ceiling((info.mLevelPerAcc * (skill.mLevel - 1) + skill.mAbility) * 100f);
            if (!vSkillAbilityValue.TryGetValue(info.mSkillType, out var total))
            {
                continue;
            }
            if (info.mTargetType != SkillTargetType.Single)
            {
                total.mMulti += value;
            }
            else
            {
                total.mSingle += value;
            }
        }
    }
}
