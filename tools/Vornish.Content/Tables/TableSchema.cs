/*
 * Describes the column order and cell types of the design tables, which Table needs to read and
 * write their bytes and to find a cell by column name. A TableSchema pairs the ordered columns
 * with a name-to-position index built once in its constructor. Schemas holds one shared instance
 * per table, gathers them into lists and finds one by table name. The order of the columns is the
 * file format: moving, adding or retyping one changes how existing bytes are read.
 */
namespace Vornish.Content.Tables;

/// <summary>The column types a design-table row may hold.</summary>
public enum ColumnType
{
    Int,

    /// <summary>Stored as an int: 1 is true, anything else false.</summary>
    Bool,

    /// <summary>Stored as an int of thousandths: 1.5 is 1500.</summary>
    Float,

    /// <summary>A 16-bit byte count and that many UTF-8 bytes.</summary>
    String,
}

public sealed record Column(string Name, ColumnType Type);

/// <summary>The file layout of one table: its columns in file order.</summary>
public sealed class TableSchema
{
    /// <summary>
    /// Columns keeps the array passed in rather than a copy, so changing that array afterwards
    /// would leave _index out of step. Field initialisers run before the constructor body, so
    /// _index is ready here although it is declared further down.
    /// </summary>
    public TableSchema(string name, params Column[] columns)
    {
        Name = name;
        Columns = columns;
        for (var i = 0; i < columns.Length; i++)
        {
            if (!_index.TryAdd(columns[i].Name, i))
            {
                throw new ArgumentException($"table {name} names column {columns[i].Name} twice");
            }
        }
    }

    /// <summary>
    /// Ordinal comparison makes names case-sensitive: "mindex" does not find "mIndex". That matters
    /// because the layouts mix styles such as "mIndex", "nIndex", "Index" and "Row".
    /// </summary>
    private readonly Dictionary<string, int> _index = new(StringComparer.Ordinal);

    public string Name { get; }
    public IReadOnlyList<Column> Columns { get; }

    /// <summary>
    /// Table's getters and Set call this on each cell access. An unknown name throws rather than
    /// returning -1, so a misspelt column cannot turn into a wrong cell.
    /// </summary>
    public int IndexOf(string column) =>
        _index.TryGetValue(column, out var i) ? i : throw new KeyNotFoundException($"table {Name} has no column {column}");

    /// <summary>
    /// Lets a caller test for a column without meeting the exception of IndexOf.
    /// </summary>
    public bool Has(string column) => _index.ContainsKey(column);
}

/// <summary>The row layouts of all 28 tables, as the game's readers consume them.</summary>
public static class Schemas
{
    /// <summary>
    /// These four helpers fix a column's stored form: all but S give a four-byte int in the file,
    /// and S gives a length followed by text.
    /// </summary>
    private static Column I(string n) => new(n, ColumnType.Int);
    private static Column B(string n) => new(n, ColumnType.Bool);
    private static Column F(string n) => new(n, ColumnType.Float);
    private static Column S(string n) => new(n, ColumnType.String);

    /// <summary>
    /// The two speed columns are floats, so Table.Int returns them in thousandths: a speed of 1.2
    /// reads as 1200. The flags are bools and hold 1 when set.
    /// </summary>
    public static readonly TableSchema Weapon = new("Weapon",
        I("mIndex"), S("mName"), S("mSpriteName"), I("mGroup"), I("mGrade"), I("mTier"), I("mAttributeType"),
        I("mAttMin"), I("mAttMax"), F("mAttSpeedMin"), F("mAttSpeedMax"), I("mCriticalPercentMin"),
        I("mCriticalPercentMax"), I("mCriticalMin"), I("mCriticalMax"), I("mDurabilityMin"), I("mDurabilityMax"),
        I("mAttributeStoneMin"), I("mAttributeStoneMax"), I("mSellCost"), B("mDropFlag"), B("mMixFlag"),
        B("mGambleFlag"), B("mDisassembleFlag"), B("mSellFlag"), B("mLegendFlag"), I("mTranscendExp"));

    /// <summary>
    /// The table name "Weapon_level" differs from the field name. Lookups in ByName and in the
    /// validator's table dictionary use the table name.
    /// </summary>
    public static readonly TableSchema WeaponLevel = new("Weapon_level",
        I("mIndex"), I("Grade"), I("mLevel"), I("mAbility"), I("mExp"), I("mNeedGold"), I("mNeedCash"),
        I("mTranscendGold"));

    public static readonly TableSchema Skill = new("Skill",
        I("mIndex"), S("mName"), S("mComment"), S("mImageName"), I("mUseType"), I("mSkillType"), I("mPurposeType"),
        I("mTargetType"), I("mRetainTime"), I("mCoolTime"), F("mAbilityPercentMin"), F("mAbilityPercentMax"),
        I("mMaxLevel"), F("mLevelPerAcc"), I("mUpgradeCost"), I("mUpgradeCostAcc"), I("mAttributeStoneCost"),
        I("mAttributeStoneCostAcc"), I("mSkillGrade"), I("mSkillTier"));

    public static readonly TableSchema Rune = new("Rune",
        I("nIndex"), I("eRuneType"), I("nRuneReinforce"), I("nUseCost"), I("nSellCost"), I("nMixCost"),
        F("sRuneAbilityValue"), I("sRuneCompleteTime"));

    /// <summary>
    /// Has 22 columns: 13 fixed ones, then vTranscendExp0 to vTranscendExp8. The three open
    /// conditions repeat the same three columns with the suffixes 1 to 3, and the validator builds
    /// those names from the number.
    /// </summary>
    public static readonly TableSchema LegendForge = new("LegendForge",
        [
            I("nIndex"), I("nWeaponIndex"), I("eOpenType1"), I("nTarget1"), I("nConditionValue1"), I("eOpenType2"),
            I("nTarget2"), I("nConditionValue2"), I("eOpenType3"), I("nTarget3"), I("nConditionValue3"), I("nCost"),
            I("nNeedAttributeStone"),
            .. Enumerable.Range(0, 9).Select(i => I($"vTranscendExp{i}")),
        ]);

    /// <summary>
    /// Flags such as isHealer are plain Int columns here and in the dungeon tables, so Add refuses
    /// a C# bool for them and takes 0 or 1.
    /// </summary>
    public static readonly TableSchema Monster = new("Monster",
        I("Row"), I("MonsterIndex"), S("MonsterName"), S("PrefabName"), S("PrefabSkinName"), I("Hp"),
        I("HpLevelPerAcc"), I("Def"), I("DefLevelPerAcc"), I("Dex"), I("DexLevelPerAcc"), I("isHealer"), I("Heal"),
        I("HealLevelPerAcc"), I("HealSec"), I("Exp"), I("ExpLevelPerAcc"), I("Gold"), I("GoldLevelPerAcc"),
        I("attributeType"));

    /// <summary>
    /// Stored under the name "DungeonMonsterData", which is what dictionary keys and error messages
    /// must use.
    /// </summary>
    public static readonly TableSchema DungeonMonster = new("DungeonMonsterData",
        I("Index"), I("mDungeonType"), I("Order"), I("MonsterIndexMin"), I("MonsterIndexMax"), I("MonsterLevel"),
        I("isBoss"), I("LimitTime"), I("AttributeStoneMin"), I("AttributeStoneMax"));

    public static readonly TableSchema WeekDungeon = new("WeekDungeon",
        I("nIndex"), I("mDungeonType"), I("nFloor"), I("MonsterIndexMin"), I("MonsterIndexMax"), I("nMonsterLevel"),
        I("bisBoss"), I("nLimitTime"), I("AttributeStoneMin"), I("AttributeStoneMax"), I("nMinDPS"), I("nMidDPS"),
        I("nMaxDPS"));

    public static readonly TableSchema TreasureDungeon = new("TreasureDungeon",
        I("nIndex"), I("mDungeonType"), I("nFloor"), I("MonsterIndexMin"), I("MonsterIndexMax"), I("nMonsterLevel"),
        I("bisBoss"), I("nLimitTime"), I("nRewardStar3Percent"), I("nRewardStar4Percent"), I("nRewardStar5Percent"),
        I("nRewardGold"), I("nMinDPS"), I("nMidDPS"), I("nMaxDPS"), I("nInability"));

    /// <summary>
    /// Has 28 columns: 7 fixed ones, 20 for the runes and the total. SelectMany interleaves the
    /// rune columns as vRuneIndex0, vRunePer0, vRuneIndex1, vRunePer1 and so on; two separate
    /// Select calls would put the ten indexes first and break the layout.
    /// </summary>
    public static readonly TableSchema WorldMap = new("WorldMap",
        [
            I("nIndex"), I("eDifficulty"), I("nWorld"), I("nStage"), I("nGoldMin"), I("nGoldMax"), I("nNeedTicket"),
            .. Enumerable.Range(0, 10).SelectMany(i => new[] { I($"vRuneIndex{i}"), I($"vRunePer{i}") }),
            I("nTotalRunePer"),
        ]);

    public static readonly TableSchema WorldDungeon = new("WorldDungeon",
        I("nIndex"), I("eDifficulty"), I("nWorld"), I("nStage"), I("nOrder"), I("MonsterIndexMin"),
        I("MonsterIndexMax"), I("nMonsterLevel"), I("bisBoss"), I("nLimitTime"), I("nMinDPS"), I("nMidDPS"),
        I("nMaxDPS"));

    public static readonly TableSchema WorldReward = new("WorldReward",
        I("nIndex"), I("eDifficulty"), I("nWorld"), I("eReward1Type"), I("sReward1Value"), I("eReward2Type"),
        I("sReward2Value"), I("eReward3Type"), I("sReward3Value"));

    public static readonly TableSchema DragonRaid = new("DragonRaid",
        I("nIndex"), I("nOrder"), I("eDifficulty"), I("eDragonSkillType"), I("MonsterIndexMin"),
        I("MonsterIndexMax"), I("nMonsterLevel"), I("bisBoss"), I("nLimitTime"));

    public static readonly TableSchema DungeonDropPer = new("DungeonDropPer",
        I("Row"), I("DungeonType"), I("nFloor"), I("n1Star"), I("n2Star"), I("n3Star"));

    /// <summary>
    /// mExpPerMagicStone is the one float among these ints, so its cell counts thousandths while
    /// its neighbours count whole units.
    /// </summary>
    public static readonly TableSchema Village = new("Village",
        I("mIndex"), I("mBuildingType"), S("mTitle"), S("mComment"), I("mExp"), I("mLevelPerExp"),
        I("mBuildCompleteTime"), I("mLevelPerBuildCompleteTime"), I("mLevelLimit"), F("mExpPerMagicStone"),
        I("mMaxExpMagicStone"));

    public static readonly TableSchema VillageAbility = new("VillageAbility",
        I("mIndex"), I("mBuildingType"), I("mGroupIndex"), S("mTitle"), S("mComment"), S("mAbilityComment"),
        I("mVillageAbilityType"), I("mLevelPerAbility"), I("mCost"), I("mLevelPerCost"), I("mLevelLimit"));

    public static readonly TableSchema VillageHero = new("VillageHero",
        I("nIndex"), I("eDungeonType"), I("nHeroOrder"), S("strHeroName"), I("nAttackValue"), I("nCost"),
        I("nCostAcc"));

    /// <summary>
    /// The ability values and their Acc columns are floats: a value of 0.5 reads as 500 through Int
    /// or Milli.
    /// </summary>
    public static readonly TableSchema VillageHeroJob = new("VillageHeroJob",
        I("mIndex"), S("mJobName"), I("mAbility1Type"), F("mAbility1Value"), F("mAbility1Acc"), S("mAbility1Comment"),
        I("mAbility2Type"), F("mAbility2Value"), F("mAbility2Acc"), S("mAbility2Comment"), I("mReinforceCost"),
        I("mReinforceCostAcc"), I("mOpenType"), I("mOpenCost"), I("mNeedVillageCost"), I("nHeroSpriteIndex"));

    /// <summary>
    /// The key column is nIndex here but Key in the other stores, which is why the validator's key
    /// check takes the column name as an argument.
    /// </summary>
    public static readonly TableSchema MagicStoneStore = new("MagicStoneStore",
        I("nIndex"), S("strTitle"), S("strComment"), I("nGiveType"), I("nGivedDay"), I("nGiveValue"));

    public static readonly TableSchema GambleStore = new("GambleStore",
        I("Key"), S("strTitle"), S("strComment"), I("nGiveType"), I("nGiveValue"));

    public static readonly TableSchema ItemStore = new("ItemStore",
        I("Key"), I("nProductType"), S("strTitle"), S("strComment"), I("nPaymentType"), I("nCost"), I("nGiveValue"));

    public static readonly TableSchema TicketStore = new("TicketStore",
        I("Key"), I("nProductType"), S("strTitle"), S("strComment"), I("nPaymentType"), I("nCost"), I("nGiveValue"));

    public static readonly TableSchema PackageStore = new("PackageStore",
        I("Row"), I("nPackageNumber"), I("nInNumber"), I("nProductType"), S("strTitle"), S("strComment"),
        I("nMissionType"), I("nMissionCondition"), I("nGiveType"), I("nGiveValue"));

    public static readonly TableSchema DailyReward = new("DailyReward",
        I("Row"), I("ProductType"), I("ProductValue"));

    public static readonly TableSchema GuideMission = new("GuideMission",
        I("Key"), I("eMissionType"), I("eRewardType"), I("nRewardValue"), S("strGuideComment"), I("nRewardCondition"));

    public static readonly TableSchema Achievement = new("Achievement",
        I("Row"), I("AchievementType"), I("eRewardType"), I("nAchievementOrder"), I("nRewardValue"), S("strTitle"),
        S("strComment"), I("nRewardCondition"));

    public static readonly TableSchema GoogleAchievement = new("Google_Achievement",
        I("nIndex"), I("eType"), S("strCode"), S("striOSCode"), I("nRewardCondition"));

    /// <summary>
    /// Key is a string that other tables' title and comment columns refer to;
    /// TableValidator.TextColumns lists those columns. Each translation is limited to 32767 UTF-8
    /// bytes, as Table.ToBytes refuses longer text.
    /// </summary>
    public static readonly TableSchema Text = new("Text",
        I("Row"), S("Key"), S("KR"), S("US"), S("JP"), S("TW"), S("CN"));

    /// <summary>The 27 tables of the player state; "Text" is built by the texts module.</summary>
    public static readonly IReadOnlyList<TableSchema> DesignTables =
    [
        Weapon, WeaponLevel, Skill, Rune, LegendForge, Monster, DungeonMonster, WeekDungeon, TreasureDungeon,
        WorldMap, WorldDungeon, WorldReward, DragonRaid, DungeonDropPer, Village, VillageAbility, VillageHero,
        VillageHeroJob, MagicStoneStore, GambleStore, ItemStore, TicketStore, PackageStore, DailyReward,
        GuideMission, Achievement, GoogleAchievement,
    ];

    /// <summary>
    /// Static fields are initialised from top to bottom, so this list and DesignTables must stay
    /// below the schemas they name. Moved above them, the lists would be filled with nulls.
    /// </summary>
    public static readonly IReadOnlyList<TableSchema> All = [.. DesignTables, Text];

    /// <summary>
    /// Matches the table name exactly, including case and underscores: "Weapon_level" is found and
    /// "WeaponLevel" throws.
    /// </summary>
    public static TableSchema ByName(string name) =>
        All.FirstOrDefault(s => s.Name == name) ?? throw new KeyNotFoundException($"no table named {name}");
}
