// Enumeration values are part of the table, save and wire formats: never renumber them.

namespace QMDefine;

public enum PaymentType
{
    Gold = 0, MagicStone = 1, MagicPowder = 2,
}

public enum AttributeGoodsType
{
    Stone = 0, Powder = 1, Max = 2,
}

public enum GiftType
{
    /// <summary>
    /// MagicStone and Gold have the opposite values in PaymentType, so convert by name, never by
    /// cast.
    /// </summary>
    MagicStone = 0, Gold = 1, AttributeStone = 2,
}

public enum ItemGambleType
{
    /// <summary>
    /// Mix and GambleBonus sit between the numbered gambles and the Define group, where DefineN is
    /// 7 + N: Define5 is 12.
    /// </summary>
    Normal = 0, Best = 1, BossDrop = 2, Gamble1 = 3, Gamble2 = 4, Gamble3 = 5, Mix = 6, GambleBonus = 7,
    Define1 = 8, Define2 = 9, Define3 = 10, Define4 = 11, Define5 = 12, Define6 = 13, Tutorial = 14, Legend = 15,
}

public enum BuffType
{
    /// <summary>
    /// The values do not line up with the buffs of PackageProductType: GoldAcc is 1 against 2
    /// there, AutoGetBox 0 against 5. Map them case by case, not by an offset.
    /// </summary>
    AutoGetBox = 0, GoldAcc = 1, PartyExpAcc = 2, AutoSkill = 3, AttUp = 4, GameSpeed = 5, Max = 6,
}

public enum PackageProductType
{
    MagicStone = 0, Gold = 1, GoldBuff = 2, PartyExpBuff = 3, AutoSkillBuff = 4, AutoGetBuff = 5, AttUpBuff = 6,
    GameSpeedBuff = 7, Gamble1 = 8, Gamble2 = 9, Define1 = 10, Define2 = 11, Define3 = 12, Define4 = 13,
    Define5 = 14, Define6 = 15, SpecialDungeonTicket = 16, RepairKit = 17, Rune10 = 18, BestRune = 19,
    /// <summary>
    /// The hammers are not in a row here (Hammer6 is 20, Hammer5 is 24), so their number cannot be
    /// computed from the grade.
    /// </summary>
    Hammer6 = 20, GoldDungeonTicket = 21, TreasureDungeonTicket = 22, WorldDungeonTicket = 23, Hammer5 = 24,
    DailyHammer4 = 25, DailyHammer5 = 26, DailyHammer6 = 27, HeroMaster = 28, Hero1 = 29, Hero2 = 30,
    Hero3 = 31, Hero4 = 32,
}

public enum PackageConditionType
{
    NormalDungeon1 = 0, NormalDungeon2 = 1, NormalDungeon3 = 2,
}

public enum ChallengePackageState
{
    Got = 0, Now = 1, Will = 2,
}

public enum FreeFactoryType
{
    None = 0, MagicStone = 1, Gamble = 2, Gold = 3, Ticket = 4, Max = 5,
}

public enum MonthEventRewardType
{
    /// <summary>
    /// Many names recur in RewardType under other numbers: FireAttributeStone is 3 here and 4
    /// there, Hammer1 26 and 42. A cast between the two would grant a different reward.
    /// </summary>
    Gold = 0, MagicStone = 1, MagicPowder = 2, FireAttributeStone = 3, WaterAttributeStone = 4,
    ThunderAttributeStone = 5, EarthAttributeStone = 6, DarkAttributeStone = 7, LightAttributeStone = 8,
    NeutralAttributeStone = 9, GoldBuff = 10, PartyExpBuff = 11, AutoSkillBuff = 12, SpeedUpBuff = 13,
    NormalGambleTicket = 14, BestGambleTicket = 15, GoldDungeonTicket = 16, WeeklyDungeonTicket = 17,
    TreasureDungeonTicket = 18, WorldDungeonTicket = 19, Define1Ticket = 20, Define2Ticket = 21,
    Define3Ticket = 22, Define4Ticket = 23, Define5Ticket = 24, Define6Ticket = 25, Hammer1 = 26, Hammer2 = 27,
    Hammer3 = 28, Hammer4 = 29, Hammer5 = 30, Hammer6 = 31, NormalRuneTicket = 32, BestRuneTicket = 33,
    RebirthPoint = 34, AttackUpBuff = 35,
}

/// <summary>Reward kinds of monsters, missions, achievements, challenge packages and world rewards.</summary>
public enum RewardType
{
    Gold = 0, Cash = 1, RebirthPoint = 2, MagicStonePowder = 3,
    /// <summary>
    /// The attribute stones are 4 plus the AttributeType value: Fire (0) is 4, Neutral (6) is 10.
    /// </summary>
    FireAttributeStone = 4, WaterAttributeStone = 5, ThunderAttributeStone = 6, EarthAttributeStone = 7,
    DarkAttributeStone = 8, LightAttributeStone = 9, NeutralAttributeStone = 10,
    AutoGetBuff = 11,
    /// <summary>
    /// The buffs repeat in blocks of four, so a kind at level N is its first value plus 4 × (N -
    /// 1): GoldBuff3 is 12 + 4 × 2 = 20.
    /// </summary>
    GoldBuff1 = 12, PartyExpBuff1 = 13, AutoSkillBuff1 = 14, SpeedUpBuff1 = 15,
    GoldBuff2 = 16, PartyExpBuff2 = 17, AutoSkillBuff2 = 18, SpeedUpBuff2 = 19,
    GoldBuff3 = 20, PartyExpBuff3 = 21, AutoSkillBuff3 = 22, SpeedUpBuff3 = 23,
    GoldBuff4 = 24, PartyExpBuff4 = 25, AutoSkillBuff4 = 26, SpeedUpBuff4 = 27,
    GoldBuff5 = 28, PartyExpBuff5 = 29, AutoSkillBuff5 = 30, SpeedUpBuff5 = 31,
    NormalGambleTicket = 32, BestGambleTicket = 33, DungeonTicket = 34,
    Define1Ticket = 35, Define2Ticket = 36, Define3Ticket = 37, Define4Ticket = 38, Define5Ticket = 39,
    Define6Ticket = 40, AttributeAll = 41,
    /// <summary>
    /// HammerN is 41 + N, so Hammer6 is 47; the value just below Hammer1 is AttributeAll, which
    /// makes an N of 0 a valid but different reward.
    /// </summary>
    Hammer1 = 42, Hammer2 = 43, Hammer3 = 44, Hammer4 = 45, Hammer5 = 46, Hammer6 = 47,
    GoldDungeonTicket = 48, WeeklyDungeonTicket = 49, TreasureDungeonTicket = 50, WorldDungeonTicket = 51,
    NormalRune = 52, BestRune = 53,
}
