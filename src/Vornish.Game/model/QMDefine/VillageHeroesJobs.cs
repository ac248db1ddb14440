// Enumeration values are part of the table, save and wire formats: never renumber them.

namespace QMDefine;

/// <summary>
/// Numbers buildings, hero job abilities, job opening kinds and village abilities, so that a stored
/// or sent integer keeps its meaning. Each list runs from 0 without gaps; where a Max closes it,
/// Max equals the count of values before it and grows when one is appended. The two building lists
/// agree from 0 to 6.
/// </summary>
public enum BuildingType
{
    RebirthLab = 0, LegendLab = 1, AttributeLab = 2, SpiritHouse = 3, ForgeHouse = 4, Market = 5, HeroHouse = 6,
    Max = 7,
}

/// <summary>
/// Past 6 nothing here has a counterpart in BuildingType, where 7 is Max, so check the range before
/// casting. Max counts All (9) too, so a loop below Max also visits it.
/// </summary>
public enum TotalBuildingType
{
    RebirthLab = 0, LegendLab = 1, AttributeLab = 2, SpiritHouse = 3, ForgeHouse = 4, Market = 5, HeroHouse = 6,
    LegendForgeHouse = 7, RebirthHouse = 8, All = 9, Max = 10,
}

public enum HeroJobAbilityType
{
    AttackUp = 0, AttackSpeedUp = 1, CriticalPercentUp = 2, BossDamageUp = 3,
    FireWeaponAttackUp = 4, WaterWeaponAttackUp = 5, ThunderWeaponAttackUp = 6, EarthWeaponAttackUp = 7,
    DarkWeaponAttackUp = 8, LightWeaponAttackUp = 9,
    CriticalUp = 10, MonsterDefDecrease = 11, BossDefDecrease = 12, AttackSpeedFixed = 13,
    SkillCooltimeDecrease = 14, GoldUp = 15, MaxAttackUp = 16, ExpUp = 17, PartyExpUp = 18, DexIgnore = 19,
    DurabilityIgnore = 20, WeeklyDungeonAttackUp = 21, TreasureDungeonAttackUp = 22, GoldDungeonAttackUp = 23,
    WorldDungeonAttackUp = 24, WorldDungeonRuneGetPerUp = 25, Max = 26,
}

public enum JobOpenType
{
    VillageScore = 0, MagicStone = 1,
}

/// <summary>
/// The 55 village abilities, one record each. The order is the format: note LightDungeonUp (12)
/// before DarkDungeonUp (13), unlike the element order elsewhere.
/// </summary>
public enum VillageAbilityType
{
    /// <summary>
    /// Some blocks lie at fixed distances: star n has its attack entry at n and its sell cost at 43
    /// + n (star 3: 3 and 46), and an attribute's sell cost is 17 above its attribute entry (Dark:
    /// 24 and 41). Gold puts Rebirth before Magic, but both experience blocks put Magic first, so
    /// no single offset links them.
    /// </summary>
    RebirthReinforce = 0,
    Star1WeaponAttUp = 1, Star2WeaponAttUp = 2, Star3WeaponAttUp = 3, Star4WeaponAttUp = 4,
    Star5WeaponAttUp = 5, Star6WeaponAttUp = 6, Star7WeaponAttUp = 7,
    FireDungeonUp = 8, WaterDungeonUp = 9, ThunderDungeonUp = 10, EarthDungeonUp = 11, LightDungeonUp = 12,
    DarkDungeonUp = 13, NeurtalDungeonUp = 14,
    Normal1DungeonGoldUp = 15, Normal2DungeonGoldUp = 16, Normal3DungeonGoldUp = 17, RebirthDungeonGoldUp = 18,
    MagicDungeonGoldUp = 19,
    FireAttributeUp = 20, WaterAttributeUp = 21, ThunderAttributeUp = 22, EarthAttributeUp = 23,
    DarkAttributeUp = 24, LightAttributeUp = 25, NeutralAttributeUp = 26,
    NormalDungeon1PartyExpUp = 27, NormalDungeon2PartyExpUp = 28, NormalDungeon3PartyExpUp = 29,
    MagicDungeonPartyExpUp = 30, RebirthDungeonPartyExpUp = 31,
    NormalDungeon1WeaponExpUp = 32, NormalDungeon2WeaponExpUp = 33, NormalDungeon3WeaponExpUp = 34,
    MagicDungeonWeaponExpUp = 35, RebirthDungeonWeaponExpUp = 36,
    FireAttributeSellCostUp = 37, WaterAttributeSellCostUp = 38, ThunderAttributeSellCostUp = 39,
    EarthAttributeSellCostUp = 40, DarkAttributeSellCostUp = 41, LightAttributeSellCostUp = 42,
    NeutralAttributeSellCostUp = 43,
    Star1SellCostUp = 44, Star2SellCostUp = 45, Star3SellCostUp = 46, Star4SellCostUp = 47, Star5SellCostUp = 48,
    Star6SellCostUp = 49, Star7SellCostUp = 50,
    /// <summary>
    /// Continues the entry at 0: number n, from 2 to 5, is 49 + n.
    /// </summary>
    RebirthReinforce2 = 51, RebirthReinforce3 = 52, RebirthReinforce4 = 53, RebirthReinforce5 = 54,
    Max = 55,
}
