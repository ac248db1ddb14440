// Enumeration values are part of the table, save and wire formats: never renumber them.

namespace QMDefine;

public enum AttributeType
{
    /// <summary>
    /// Max equals the number of elements before it, so it can bound a loop or size an array but is
    /// no element itself.
    /// </summary>
    Fire = 0, Water = 1, Thunder = 2, Earth = 3, Dark = 4, Light = 5, Neutral = 6, Max = 7,
}

public enum Grade
{
    Star1 = 0, Star2 = 1, Star3 = 2, Star4 = 3, Star5 = 4, Star6 = 5, Star7 = 6,
}

public enum DungeonType
{
    None = -1,
    NormalDungeon1 = 0, NormalDungeon2 = 1, NormalDungeon3 = 2, RebirthDungeon = 3, MagicDungeon = 4,
    GoldDungeon = 5,
    /// <summary>
    /// In AttributeType order from 6: Earth (3) gives 6 + 3 = 9. This stops at Light, since Neutral
    /// (6) would land on NoneDungeon.
    /// </summary>
    FireDungeon = 6, WaterDungeon = 7, ThunderDungeon = 8, EarthDungeon = 9, DarkDungeon = 10, LightDungeon = 11,
    /// <summary>
    /// Lies inside the range below Max, so a loop over the dungeons meets it too.
    /// </summary>
    NoneDungeon = 12,
    TreasureDungeon = 13, WorldDungeon = 14, DragonRaid = 15, Max = 16,
}

public enum SelectDungeonType
{
    NormalDungeon = 0, GoldDungeon = 1, SpecialDungeon = 2, TreasureDungeon = 3, WorldDungeon = 4,
}

public enum DeckType
{
    /// <summary>
    /// The Week_ decks are the AttributeType value plus 1, Neutral included: 6 + 1 = 7.
    /// </summary>
    None = -1, Gold = 0, Week_Fire = 1, Week_Water = 2, Week_Thunder = 3, Week_Earth = 4, Week_Dark = 5,
    Week_Light = 6, Week_Neutral = 7, Treasure = 8, World = 9, DragonRaid = 10, Max = 11,
}

public enum WorldMapDifficultyType
{
    /// <summary>
    /// Serves as the outer key of WorldRewardData.mData, cast straight from the table's integer.
    /// </summary>
    Normal = 0, Hard = 1, Hell = 2, Max = 3,
}

public enum DungeonState
{
    None = 0, Lock = 1, Playing = 2, Waiting = 3, MonsterDeadCeremony = 4,
}

public enum MonsterDeadAnimationState
{
    None = 0, ItemEffect = 1, DieEffect = 2, Disappear = 3,
}

public enum WorldMonsterTouchType
{
    None = -1, LeftTop = 0, RightTop = 1, LeftBottom = 2, RightBottom = 3, Max = 4,
}

public enum DragonSkillType
{
    None = 0, DexUp = 1, DefUp = 2, HpUp = 3, DoubleTriple = 4, ImpossibleAttack = 5, ImpossibleSkill = 6,
    AttributeInvincibility = 7, Max = 8,
}
