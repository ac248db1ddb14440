// Enumeration values are part of the table, save and wire formats: never renumber them.

namespace QMDefine;

/// <summary>
/// Numbers the kinds of equipment, inventory, skills, runes, sorting and visual effects, so that a
/// stored or sent integer keeps its meaning. Apart from SkillType, each list runs from 0 without
/// gaps, and a Max, where present, equals the count of values before it. The rune lists depend on
/// each other's order: a change to one breaks the arithmetic that links them.
/// </summary>
public enum EquipmentType
{
    Weapon = 0, Shield = 1, Shoes = 2, Helmet = 3, Neclace = 4, Earring = 5,
}

public enum UniversalType
{
    Character = 0, Equipment = 1, Item = 2,
}

/// <summary>
/// Only Item (2) has the same number in UniversalType; 0 and 1 differ, so convert by name and not
/// by cast.
/// </summary>
public enum InventoryType
{
    Weapon = 0, Rune = 1, Item = 2,
}

public enum SkillUseType
{
    Active = 0, Passive = 1, Max = 2,
}

public enum SkillPurposeType
{
    Buff = 0, DeBuff = 1, OneShot = 2, Max = 3,
}

public enum SkillTargetType
{
    Single = 0, Multi = 1, Max = 2,
}

public enum SkillUseState
{
    None = 0, Use = 1, Using = 2, Effect = 3, Waiting = 4, Ready = 5,
}

public enum RuneType
{
    Triangle = 0, Rectangle = 1, Pentagon = 2, Hexagon = 3, Circle = 4, Star = 5, Max = 6,
}

/// <summary>
/// Three blocks of 11, in the order of RuneGetAbilityType, each holding four numbered entries (4 to
/// 7) and then seven elements. Hexagon_DarkCriticalUp is 11 * 1 + 4 + 4 = 19. Each block spans two
/// neighbouring shapes of RuneType, so shape / 2 gives the block: Hexagon, 3 / 2 = 1.
/// </summary>
public enum RuneAbilityType
{
    Triangle_4AttackUp = 0, Triangle_5AttackUp = 1, Triangle_6AttackUp = 2, Triangle_7AttackUp = 3,
    Rectangle_FireAttackUp = 4, Rectangle_WaterAttackUp = 5, Rectangle_ThunderAttackUp = 6,
    Rectangle_EarthAttackUp = 7, Rectangle_DarkAttackUp = 8, Rectangle_LightAttackUp = 9,
    Rectangle_NeurtalAttackUp = 10,
    Pentagon_4CriticalUp = 11, Pentagon_5CriticalUp = 12, Pentagon_6CriticalUp = 13, Pentagon_7CriticalUp = 14,
    Hexagon_FireCriticalUp = 15, Hexagon_WaterCriticalUp = 16, Hexagon_ThunderCriticalUp = 17,
    Hexagon_EarthCriticalUp = 18, Hexagon_DarkCriticalUp = 19, Hexagon_LightCriticalUp = 20,
    Hexagon_NeurtalCriticalUp = 21,
    Circle_4MaxAttackUp = 22, Circle_5MaxAttackUp = 23, Circle_6MaxAttackUp = 24, Circle_7MaxAttackUp = 25,
    Star_FireMaxAttackUp = 26, Star_WaterMaxAttackUp = 27, Star_ThunderMaxAttackUp = 28,
    Star_EarthMaxAttackUp = 29, Star_DarkMaxAttackUp = 30, Star_LightMaxAttackUp = 31,
    Star_NeurtalMaxAttackUp = 32,
    Max = 33,
}

public enum RuneGetAbilityType
{
    AttackUp = 0, CriticalUp = 1, AttackMaxUp = 2, Max = 3,
}

public enum LegendForgeOpenType
{
    GetCount = 0, Reinforce = 1, Max = 2,
}

public enum SortType
{
    Level = 0, Grade = 1, Reinforce = 2, Attribute = 3, Max = 4,
}

/// <summary>
/// A numbered grade equals its number and Legend follows as 7, so grades compare by value; None (0)
/// sorts below them.
/// </summary>
public enum LimitGradeType
{
    None = 0, Grade1 = 1, Grade2 = 2, Grade3 = 3, Grade4 = 4, Grade5 = 5, Grade6 = 6, Legend = 7,
}

public enum EffectType
{
    SwordSlash1 = 0, SwordSlash2 = 1, SwordSlash3 = 2, SwordSlash4 = 3, Max = 4,
}

public enum EffectState
{
    None = 0, Play = 1, Max = 2,
}

/// <summary>
/// Weapon skill effects: 0-23 passive, 24-46 active, then a second block of active skills from 100.
/// The gap from 47 to 99 is deliberate and saved as is.
/// </summary>
public enum SkillType
{
    /// <summary>
    /// A SkillType field left unset holds 0, which is Passive_AttUp, so "no skill" has to be
    /// assigned explicitly.
    /// </summary>
    None = -1,
    Passive_AttUp = 0, Passive_AttMaxUp = 1, Passive_AttSpeedUp = 2, Passive_CriticalPerUp = 3,
    Passive_CriticalUp = 4, Passive_SellCostUp = 5, Passive_ExpUp = 6, Passive_PartyExpUp = 7,
    Passive_GoldUp = 8,
    Passive_AttributeFireAttUp = 9, Passive_AttributeWaterAttUp = 10, Passive_AttributeThunderAttUp = 11,
    Passive_AttributeEarthAttUp = 12, Passive_AttributeDarkAttUp = 13, Passive_AttributeLightAttUp = 14,
    Passive_AttributeNeutralAttUp = 15,
    Passive_CooltimeDown = 16, Passive_DoubleAttack = 17, Passive_TripleAttack = 18,
    Passive_BossMonAttDamageUp = 19, Passive_NormalMonAttDamageUp = 20, Passive_MonsterDefDown = 21,
    Passive_MonsterDexDown = 22, Passive_MonsterHealDown = 23,
    /// <summary>
    /// Follows the passive order without a sell cost entry, so the distance changes: passive 0 to 4
    /// lie 24 below their active twin (4 and 28), passive 6 to 23 lie 23 below (6 and 29).
    /// </summary>
    Active_AttUp = 24, Active_AttMaxUp = 25, Active_AttSpeedUp = 26, Active_CriticalPerUp = 27,
    Active_CriticalUp = 28, Active_ExpUp = 29, Active_PartyExpUp = 30, Active_GoldUp = 31,
    Active_AttributeFireAttUp = 32, Active_AttributeWaterAttUp = 33, Active_AttributeThunderAttUp = 34,
    Active_AttributeEarthAttUp = 35, Active_AttributeDarkAttUp = 36, Active_AttributeLightAttUp = 37,
    Active_AttributeNeutralAttUp = 38,
    Active_CooltimeDown = 39, Active_DoubleAttack = 40, Active_TripleAttack = 41,
    Active_BossMonAttDamageUp = 42, Active_NormalMonAttDamageUp = 43, Active_MonsterDefDown = 44,
    Active_MonsterDexDown = 45, Active_MonsterHealDown = 46,
    /// <summary>
    /// The special attacks go in threes: a_b is 100 + 3 * (a - 1) + (b - 1), so 3_2 is 107.
    /// </summary>
    Active_MonsterAttSpecial1_1 = 100, Active_MonsterAttSpecial1_2 = 101, Active_MonsterAttSpecial1_3 = 102,
    Active_MonsterAttSpecial2_1 = 103, Active_MonsterAttSpecial2_2 = 104, Active_MonsterAttSpecial2_3 = 105,
    Active_MonsterAttSpecial3_1 = 106, Active_MonsterAttSpecial3_2 = 107, Active_MonsterAttSpecial3_3 = 108,
    Active_CriticalAttack1_1 = 109, Active_CriticalAttack1_2 = 110, Active_CriticalAttack1_3 = 111,
    Active_CriticalMulti1_1 = 112, Active_CriticalMulti1_2 = 113, Active_CriticalMulti1_3 = 114,
    /// <summary>
    /// One past the highest value, not a count: a loop from 0 to Max also meets the undefined
    /// numbers 47 to 99.
    /// </summary>
    Max = 115,
}
