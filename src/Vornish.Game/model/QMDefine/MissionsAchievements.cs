// Enumeration values are part of the table, save and wire formats: never renumber them.

namespace QMDefine;

public enum GuideMissionType
{
    MonsterKill = 0, BossMonsterKill = 1, UseSkill = 2, ItemReinforce = 3, ItemCombination = 4, ItemLevelUp = 5,
    ItemDisassamble = 6, ItemSell = 7, ItemRepair = 8, HeroHouseUpgrade = 9, AttributeHouseUpgrade = 10,
    RebirthHouseUpgrade = 11, ForgeHouseUpgrade = 12, SpiritHouseUpgrade = 13, MarketUpgrade = 14,
    LengedForgeUpgrade = 15, Rebirth = 16, AchievementGet = 17, StageClear = 18, ItemGamble = 19,
    /// <summary>
    /// The Lv members follow the order of the Upgrade members, 11 higher: HeroHouseUpgrade 9 and
    /// HeroHouseLv 20, LengedForgeUpgrade 15 and LengedForgeLv 26.
    /// </summary>
    HeroHouseLv = 20, AttributeHouseLv = 21, RebirthHouseLv = 22, ForgeHouseLv = 23, SpiritHouseLv = 24,
    MarketLv = 25, LengedForgeLv = 26, Max = 27,
}

public enum AchievementType
{
    /// <summary>
    /// Shares names with GuideMissionType but not numbers: ItemSell is 3 here and 7 there.
    /// </summary>
    MonsterKill = 0, ItemGet = 1, ItemDisassamble = 2, ItemSell = 3, ItemReinforce = 4, ItemCombination = 5,
    ItemSkillReinforce = 6, Rebirth = 7, VillagePoint = 8, RuneGet = 9, RuneReinforce = 10,
    WorldStageClear = 11, Max = 12,
}

public enum DailyMissionType
{
    /// <summary>
    /// None takes 0, which is MonsterKill in the two enumerations above; here MonsterKill is 2, so
    /// a number means nothing without its enumeration.
    /// </summary>
    None = 0, Attend = 1, MonsterKill = 2, BossMonsterKill = 3, Reinfroce = 4, Sell = 5, Disassamble = 6,
    Rebirth = 7, SpecialDungeon = 8, Mix = 9, NormalDungeon = 10, MissionCount = 11, Max = 12,
}
