/*
 * Holds the numbers, lists and text formats that tune the game, plus the two server addresses.
 * Plain numbers are const, so their values are copied into any assembly compiled against them,
 * which has to be rebuilt after a change. Arrays are static readonly, which fixes the reference
 * but not the elements: callers share one instance and must not write to it. SetServerBase
 * replaces both addresses together, so code that needs another server must call it before reading
 * either one.
 */
using System.Globalization;
using Vornish.Engine;

namespace QMDefine;

/// <summary>
/// The game's tuning constants. Everything is fixed except the server addresses and the
/// leaderboard ids, which are settings of the build and are put in at start-up.
/// </summary>
public class Common
{
    // Versions and server settings

    public const int Version = 59;
    public const int RankNetworkVersion = 3;
    public const string DeviceOS = "and";

    /// <summary>
    /// The "result" with which the server says that it failed itself (its database unreadable, its disk
    /// full), always with an HTTP 5xx status.
    /// </summary>
    public const int ServerFailureResult = -500;

    private static readonly WorldLocal<string> s_commonURL = new("http://127.0.0.1/prod/");
    /// <summary>Base address of the profile and ranking server; its path ends "/prod/".</summary>
    public static string commonURL { get => s_commonURL.Value; set => s_commonURL.Value = value; }

    /// <summary>
    /// Stored separately from commonURL, not computed from it: assigning commonURL alone leaves
    /// this at the old server, so change both through SetServerBase.
    /// </summary>
    private static readonly WorldLocal<string> s_rURL = new("http://127.0.0.1/prod/ranking");
    /// <summary>The ranking service: <see cref="commonURL"/> followed by "ranking".</summary>
    public static string rURL { get => s_rURL.Value; set => s_rURL.Value = value; }

    /// <summary>Points both addresses at one server (for example the embedded one).</summary>
    public static void SetServerBase(string baseAddress)
    {
        // Rejects null, empty and blank input before either address is touched, so a refused call
        // leaves both as they were.
        ArgumentException.ThrowIfNullOrWhiteSpace(baseAddress);
        // TrimEnd drops every trailing slash, so a base given with none, one or several still gets
        // a single slash before "prod".
        commonURL = baseAddress.TrimEnd('/') + "/prod/";
        // Reads back the value just assigned, so the order matters: swapped with the line above,
        // this would build on the former server.
        rURL = commonURL + "ranking";
    }

    // Display formats (always used with the invariant culture, see Format)

    public const string numberFormat = "{0:#,##0}";
    /// <summary>
    /// The d2 specifier pads to two digits and takes integers only: 5 and 7 give 05:07, while a
    /// float argument throws FormatException.
    /// </summary>
    public const string TimeFormat = "{0:d2}:{1:d2}";
    public const string HourTimeFormat = "{0:d2}:{1:d2}:{2:d2}";
    /// <summary>
    /// Two decimals are kept even when they are zero: 1234.5 gives 1,234.50.
    /// </summary>
    public const string DPSFormat = "{0:#,##0.00}";
    /// <summary>
    /// The percent sign stands outside the braces, so it is literal text and nothing is multiplied
    /// by 100: pass 12.5, not 0.125, to get 12.50%.
    /// </summary>
    public const string PercentFormat = "{0:#,##0.00}%";
    public const string PercentIntFormat = "{0}%";
    /// <summary>
    /// Square brackets mean nothing to string.Format and reach the text unchanged: 1234 and 3 give
    /// 1,234[FF0000] (▲3)[-].
    /// </summary>
    public const string RankingUpFormat = "{0:#,##0}[FF0000] (▲{1})[-]";
    public const string RankingDownFormat = "{0:#,##0}[0000FF] (▼{1})[-]";
    public const string DPSUpFormat = "DPS {0:#,##0}  [00FF00]▲{1:#,##0}[-]";
    /// <summary>
    /// Pass the size of the drop without its sign; the arrow already shows the direction, and -50
    /// would print as ▼-50.
    /// </summary>
    public const string DPSDownFormat = "DPS {0:#,##0}  [2b2bff]▼{1:#,##0}[-]";
    public const string InvenUseFormat = "{0}/{1}(+)";

    /// <summary>Formats with the invariant culture, so amounts look the same on every machine.</summary>
    public static string Format(string format, params object?[] args) =>
        string.Format(CultureInfo.InvariantCulture, format, args);

    // Inventories

    public const int DefaultInventoryCount = 4;
    public const int DefaultRuneInventoryCount = 4;
    public const int InventoryPlusMax = 190;
    public const int RuneInventoryPlusMax = 190;
    public const int InventoryMaxCost = 200;
    public const int RuneInventoryMaxCost = 100;
    public const int RuneBasicCost = 20;

    // Dungeons and parties

    public const int DungeonCreateMaxValue = 5;

    /// <summary>Row = dungeon to open (DungeonType 0-4), column = best floor needed in that normal dungeon.</summary>
    public static readonly int[,] DungeonOpenCondition =
    {
        { 0, 0, 0, 0, 0 },
        { 500, 0, 0, 0, 0 },
        { 1000, 500, 0, 0, 0 },
        { 1500, 1000, 500, 0, 0 },
        { 2000, 1500, 1000, 500, 0 },
    };

    /// <summary>
    /// Ascending thresholds that start at 0, so the first entry demands nothing.
    /// </summary>
    public static readonly int[] WeaponOpenLevel = [0, 50, 150, 250, 400];
    public const int DungeonAccFloor = 10;
    public const int DungeonFloorGold = 100;
    public const int DungeonFloorExp = 1;
    public const int DungeonLastStage = 6001;
    public const int AttendOpenStage = 300;
    public const int DungeonInfomationRefreshTime = 1800;
    public const int PartyExpFirstValue = 1500;
    public const int PartyExpAccValue = 1500;
    public const int HeroHouseExpUpValue = 1000;
    public const int PartyLevelPerAttValue = 1;
    public static readonly int[] AttributeAccValues = [50, -50];
    /// <summary>
    /// The entries add up to 195, so they cannot be the shares of a single draw out of 100; each is
    /// a percentage of its own.
    /// </summary>
    public static readonly int[] ReClearItemDropPercent = [70, 60, 18, 35, 12];
    public const int GoldDungeonEndTime = 150;
    public const int SpecialDungeonEndTime = 60;
    public const int TreasureDungeonEndTime = 45;
    public const int WorldDungeonEndTime = 60;
    public const int DragonDungeonEndTime = 60;
    public const int SpecialDungeonRewardCount = 100;
    public const int SpecialDungeonReward2XCost = 15;
    public const int SpecialDungeonJoinExp = 500;
    public const int AutoPlayWaitTime = 3;
    public static readonly float[] WeelyDPSPlus = [0.5f, 1f, 1.3f];
    public const int MagicDungeonMagicStonePercent = 0;
    public const int MagicDungeonRewardTime = 99999;
    public const int MagicDungeonRewardCount = 0;
    public const int GiftBoxPercent = 100;
    public static readonly int[] GiftBoxGiveCount = [1, 4];
    /// <summary>
    /// 78 + 20 + 2 = 100, so each entry is also its percentage. Raise one only by lowering another,
    /// or that stops being true.
    /// </summary>
    public static readonly int[] GiftBoxProduct = [78, 20, 2];
    public static readonly int[] GiftBoxGoldN = [3, 6];
    public static readonly int[] GiftBoxAttributeN = [5, 10];
    public static readonly int[] GiftBoxMagicStone = [2, 8];
    public const int GiftWaitTime = 10;
    public const int GiftLimitTime = 90;
    public const int GiftMagicStoneLimitTime = 90;
    public const int GiftBoxN = 3;

    // Treasure dungeon, world map and dragon raid

    public static readonly int[] TreasureOpenStage = [0, 50, 100];
    public const int TreasureGoldPercent = 70;
    public const int TreeasureDungeonInabilityPercent = 50;
    /// <summary>
    /// Fractions of one, listed from high to low, unlike whole-number percentages such as
    /// TreasureGoldPercent: 0.8f is 80 percent.
    /// </summary>
    public static readonly float[] TreasureDungeonHPPercent = [0.8f, 0.4f];
    public const int TreasureDungeonMonsterSkillPer = 90;
    public const float TreasureDungeonSkillTime = 3f;
    public const int TreasureRewardHammerPercent = 70;

    /// <summary>Nine (x, y) positions of the world-map view, one per world.</summary>
    public static readonly float[,] WorldMapDefualtPos =
    {
        { 55.0f, 350.0f },
        { -125.0f, 431.0f },
        { 55.0f, 585.0f },
        { -125.0f, 671.0f },
        { 56.0f, 771.0f },
        { 87.0f, 975.0f },
        { -65.0f, 1097.0f },
        { 180.0f, 1180.0f },
        { -40.0f, 1239.0f },
    };

    public static readonly float[] WorldMapClearTime = [0f, 10f, 20f];
    public const float WorldMapBoundaryY = -39.921875f;
    public const float WorldDungeonTouchRandomTime = 3f;
    public const int WorldTicketUseCost = 2;
    public static readonly int[] DragonRaidConditionCount = [600, 600, 600];
    public static readonly int[] DragonRaidRewardLevel = [10, 15, 20];
    /// <summary>
    /// Has three entries like the two arrays above, each double the one before. Keep the three
    /// lengths equal when a step is added or removed.
    /// </summary>
    public static readonly int[] DragonRaidRewardGold = [10000, 20000, 40000];
    public const int DragonRaidStartTicketCount = 5;
    public const int DragonRaidAccTicketCount = 1;
    public const int DragonRaidInabilityCount = 3;
    public static readonly float[] DragonRaidTimePercent = [0.8f, 0.4f];
    public const int DragonRaidMonsterSkillPer = 90;
    public const float DragonRaidSkillTime = 3f;

    // Dungeon tickets

    public const int SpecialTicketMax = 40;
    public const int GoldTicketMax = 40;
    public const int TreasureTicketMax = 40;
    /// <summary>
    /// With WorldTicketUseCost at 2, a full stock covers 200 / 2 = 100 uses.
    /// </summary>
    public const int WorldTicketMax = 200;
    public const float SpecialTicketCreateTime = 600f;
    public const float GoldTicketCreateTime = 600f;
    public const float TreasureTicketCreateTime = 900f;
    /// <summary>
    /// At one ticket per interval, an empty stock would reach WorldTicketMax after 200 × 90 =
    /// 18000, against 40 × 600 = 24000 for gold tickets.
    /// </summary>
    public const float WorldTicketCreateTime = 90f;

    // Weapon creation weights (one entry per grade from Star1 upward, or per tier)

    public static readonly int[] NormalGamblePer = [650, 270, 80];
    /// <summary>
    /// The leading zeros hold the places of Star1 to Star3, so that the position still equals the
    /// grade. The rest adds up to 1000: Star4 has 76 percent, Star5 20 and Star6 4.
    /// </summary>
    public static readonly int[] BestGamblePer = [0, 0, 0, 760, 200, 40];
    /// <summary>
    /// 900 + 100 = 1000, so Star2 has a share of one in ten and no higher grade has a weight.
    /// </summary>
    public static readonly int[] Gamble1Per = [900, 100];
    public static readonly int[] Gamble2Per = [500, 300, 200];
    /// <summary>
    /// As in BestGamblePer, zeros keep the first three places; Star4, Star5 and Star6 get 55, 30
    /// and 15 percent.
    /// </summary>
    public static readonly int[] Gamble3Per = [0, 0, 0, 550, 300, 150];
    /// <summary>
    /// Tier weights, again 1000 in all: the first two tiers take 35 percent each, the fifth 5
    /// percent.
    /// </summary>
    public static readonly int[] BestGambleTier = [350, 350, 150, 100, 50];
    /// <summary>
    /// 600 + 240 + 100 + 50 + 10 = 1000, so the last tier has a share of one in a hundred.
    /// </summary>
    public static readonly int[] FreeGambleRewardTier = [600, 240, 100, 50, 10];

    // Weapon growth and costs (arrays of seven are indexed by grade, Star1 first)

    public static readonly int[] ReinforceSucccessPercent = [100, 50, 25, 10, 3, 0, 0];
    /// <summary>
    /// Six entries, so 5 is the last valid index. The values fall along with
    /// ReinforceSucccessPercent: its 50, 25, 10 and 3 stand at the same positions as 13, 6, 3 and 1
    /// here.
    /// </summary>
    public static readonly int[] ReinforceFailedExp = [0, 13, 6, 3, 1, 0];
    /// <summary>
    /// Stricter than ReinforceSucccessPercent from the third entry on: 10 against 25, then 0
    /// against 10 and 3.
    /// </summary>
    public static readonly int[] ReinforceSuccess7GradePercent = [100, 50, 10, 0, 0, 0, 0];
    public static readonly int[] ReinforceFailed7Exp = [0, 13, 3, 0, 0, 0, 0];
    public static readonly int[] MaxLevel = [30, 30, 30, 30, 30, 30, 30];
    /// <summary>
    /// The grade's value plus 3, and also the count of non-zero columns in that grade's
    /// WeaponReinforceCost row: Star1 has 3, priced 750, 1500 and 2250. Raising a cap without
    /// filling in the next column would leave that step at a cost of 0.
    /// </summary>
    public static readonly int[] MaxReinforceValue = [3, 4, 5, 6, 7, 8, 9];
    /// <summary>
    /// Starts at 10 and rises by 5 a grade, so Star4, whose value is 3, has 10 + 3 × 5 = 25.
    /// </summary>
    public static readonly int[] ReinforceAbilityValue = [10, 15, 20, 25, 30, 35, 40];

    /// <summary>Gold of the next reinforcement: row = grade (Star1 first), column = current reinforcement.</summary>
    public static readonly int[,] WeaponReinforceCost =
    {
        { 750, 1500, 2250, 0, 0, 0, 0, 0, 0, 0, 0 },
        { 1650, 3300, 4950, 6600, 0, 0, 0, 0, 0, 0, 0 },
        { 3750, 7550, 11350, 15150, 18950, 0, 0, 0, 0, 0, 0 },
        { 9100, 18200, 27300, 36400, 45500, 54600, 0, 0, 0, 0, 0 },
        { 23650, 47350, 71000, 94700, 118400, 142050, 165750, 0, 0, 0, 0 },
        { 71000, 142050, 213100, 284150, 355200, 426250, 497300, 568300, 0, 0, 0 },
        { 248650, 497300, 745950, 994600, 1243250, 1491900, 1740550, 1989200, 2237850, 0, 0 },
    };

    public static readonly int[] WeaponReinforceBlessCost = [0, 10, 20, 40, 60, 80, 120];
    /// <summary>
    /// Five entries, so 4 is the last valid index. Each price is more than three times the one
    /// before: 16500 / 5000 = 3.3.
    /// </summary>
    public static readonly int[] CombinationCost = [5000, 16500, 54000, 189000, 729000];
    public static readonly int[] ChangeAbilityCost = [5, 10, 20, 40, 60, 80, 100];
    public static readonly int[] AbilityLockCost = [2, 5, 10, 20, 30, 40, 50];
    public const int SkillReinforceCost = 50;
    public const int SellWeapon2XCost = 5;
    public const int Disassemble2XCost = 5;
    public static readonly int[] WeaponRepairCost = [50, 100, 160, 230, 310, 400, 500];
    public const int WeaponRepairMagicStoneCost = 8;
    public const int TranscendMaxLevel = 9;
    public static readonly int[] BuyReinforceItem = [5, 25, 75, 150, 9999, 9999];

    /// <summary>First "Weapon" row of the seven reinforcement items (hammers).</summary>
    public const int ReinforceItemStartIndex = 1956;

    // Building experience per action

    public const int RebirthPointPerExp = 1;
    public const int WeaponLevelUpPerExp = 1;
    public const int WeaponReinforcePerExp = 1;
    public const int WeaponCombinationPerExp = 5;
    public const int WeaponRepairPerExp = 1;
    public const int WeaponSellPerExp = 2;
    public const int WeaponSkillUpPerExp = 20;
    public const int LegendForeHouseAccPoint = 5;
    public static readonly int[] LegendForgeHouseAccPointForGrade = [5000, 10000, 40000, 320000];
    public const int LegendLabPoint_Gamble1 = 100;
    public const int LegendLabPoint_Gamble2 = 2000;
    public const int LegendLabPoint_Gamble3 = 30000;
    /// <summary>
    /// Not ten times LegendLabPoint_Gamble3, which would be 300000: the value is half as much
    /// again, so it cannot be replaced by a multiplication by ten.
    /// </summary>
    public const int LegendLabPoint_Gamble3x10 = 450000;

    // Village, heroes and rebirth

    public const int TownUpgradeStructureCount = 62;
    /// <summary>
    /// Running totals, the nth being 100 × n × (n + 1) / 2. The gaps grow by 100 each time (200,
    /// 300, 400), and the twelfth total is 100 × 78 = 7800.
    /// </summary>
    public static readonly int[] TownStructurePoint = [100, 300, 600, 1000, 1500, 2100, 2800, 3600, 4500, 5500, 6600, 7800];
    /// <summary>
    /// Repeats the last entry of TownStructurePoint without being computed from it, so change the
    /// two together.
    /// </summary>
    public const int TownStructureMaxPoint = 7800;
    public const int VillagePointMax = 10000000;
    public const int BuildFastUpgradeCost = 100;
    public const int HeroMaxCount = 25;
    public const int HeroJobMaxCount = 29;
    public const int HeroJobMaxReinforce = 4;
    public const int RebirthCost = 200;
    public const int RebirthStageMinValue = 100;
    public const int Rebirth7GradePoint = 100;
    public static readonly int[] RebirthStagePoint = [25, 25, 20, 6, 10];
    public const int RebirthLabBonusPoint = 10;
    public const int RebirthVillageBonusPoint = 30000;
    public const int RebirthMacroRewardCount = 2;
    public static readonly int[] RebirthAbilityFloorValue = [1000, 2000, 3000, 4000];

    // Runes

    public const int NormalRuneRange = 0;
    public const int BestRuneRange = 5;
    public const int PowderRuneRange = 0;
    /// <summary>
    /// Weights out of 1000: 445 + 300 + 150 + 75 + 30, which leaves the fifth tier 3 percent.
    /// </summary>
    public static readonly int[] NormalRuneTier = [445, 300, 150, 75, 30];
    /// <summary>
    /// Ten equal weights, also 1000 in all, so each tier has a 10 percent share.
    /// </summary>
    public static readonly int[] BestRuneTier = [100, 100, 100, 100, 100, 100, 100, 100, 100, 100];
    /// <summary>
    /// 900 + 90 + 10 = 1000; the third tier has a share of one in a hundred.
    /// </summary>
    public static readonly int[] PowderRuneTier = [900, 90, 10];
    public const int RuneFastCompleteCost = 20;
    public const int RuneNormalGambleCost = 50;
    public const int RuneBestGambleCost = 100;

    // Store, gambles and item management

    public static readonly int[] GambleCost = [50, 300, 3000, 1];
    public const float NormalGambleDiscount = 0.9f;
    public const float BestGambleDiscount = 0.9f;
    public const int MagicStoneProductCount = 13;
    public const int ItemStoreBuyGoldN = 100;
    public const int ItemAutoGetTime = 18000;
    public const int ItemManageTimeBuyMagicStone = 100;
    public const int ItemManageTimeBuyMagicPowder = 1;
    public const int ItemManageTime1 = 600;
    public const int ItemManageTime2 = 7200;
    public const int ItemManageTime3 = 14400;
    public const int ItemManageTime4 = 144000;
    public const float CommonBuffAcc = 1.2f;
    public const string GambleBestKeyword = "BestTicket";
    public const string Mix5Keyword = "Mix5Ticket";
    public const string Mix6Keyword = "Mix6Ticket";
    /// <summary>
    /// The texts equal the names of two RewardType members but are not tied to them, so renaming a
    /// member would not change them.
    /// </summary>
    public static readonly string[] GambleDefineKeyword = ["Define5Ticket", "Define6Ticket"];

    // Rewards, missions and attendance

    public const int Junior1RewardValue = 200000;
    public const int Junior2RewardValue = 200;
    public static readonly int[] AttendRewardValue = [40, 10, 200000, 1, 100, 500, 2];
    public const int DailyMissionLastValue = 5;
    public const RewardType DailyMissionLastRewardType = RewardType.Define5Ticket;
    /// <summary>
    /// The amount that belongs to DailyMissionLastRewardType; the two describe one reward, so
    /// review this number when the kind changes.
    /// </summary>
    public const int DailyMissionLastRewardValue = 1;
    public const int Event3RewardValue = 22000;
    public const int OfflineGoldMaxReward = 300000;
    public const int OfflineGoldSec = 5;

    // Free rewards and ads (remain times are seconds between two uses)

    public const int WaitADTime = 120;
    public const int ADRewardPercent = 30;
    public const int FreeMagicStoneFactoryRemainTime = 60;
    public const int FreeMagicStoneFactoryDailyMaxCount = 20;
    public const int FreeMagicStone2FactoryDailyMaxCount = 10;
    public const int FreeMagicStoneFactoryRewardValue = 5;
    /// <summary>
    /// Weights out of 10000, finer than the gamble weights above: 9000 is 90 percent, and the final
    /// 1 is one chance in ten thousand.
    /// </summary>
    public static readonly int[] FreeMagicLottery = [9000, 950, 40, 9, 1];
    public static readonly int[] FreeMagicRewardValue = [5, 6, 7, 8, 9, 10];
    public const int FreeGambleFactoryRemainTime = 60;
    public const int FreeGambleFactoryDailyMaxCount = 20;
    public const int FreeGamble2FactoryDailyMaxCount = 10;
    public const int FreeGambleFactoryRewardValue = 5;
    /// <summary>
    /// The seven weights add up to 10000: 2000 + 3550 + 2150 + 2140 + 150 + 9 + 1. Keep that total
    /// when moving weight between entries.
    /// </summary>
    public static readonly int[] FreeGambleLottery = [2000, 3550, 2150, 2140, 150, 9, 1];
    /// <summary>
    /// As long as FreeGambleLottery. The amounts 1, 3 and 5 occur twice, so an outcome has to be
    /// identified by its position, not by its amount.
    /// </summary>
    public static readonly int[] FreeGambleRewardValue = [1, 3, 5, 10, 1, 3, 5];
    /// <summary>
    /// Also 10000 in all, with less weight on the first entry (1000 against 2000) and more on the
    /// fifth (250 against 150); the last two are unchanged.
    /// </summary>
    public static readonly int[] FreeGambleVideoLottery = [1000, 3240, 3000, 2500, 250, 9, 1];
    public static readonly int[] FreeGambleVideoRewardValue = [1, 3, 5, 10, 1, 3, 5];
    public const int FreeMagicStoneVideoADRemainTime = 120;
    public const int FreeMagicStoneVideoADDailyMaxCount = 10;
    public const int FreeMagicStoneVideoADRewardValue = 10;
    public const int FreeGoldADRemainTime = 60;
    public const int FreeGoldADDailyMaxCount = 20;
    public const int FreeGold2ADDailyMaxCount = 10;
    public const int FreeGoldADRewardValue = 20000;
    public const int FreeGold2ADRewardValue = 50000;
    public const int FreeHammerADRemainTime = 50;
    public const int FreeHammerADDailyMaxCount = 3;
    public const int FreeHammerADFinishCount = 4;
    public const int FreeHammer2ADDailyMaxCount = 5;
    public static readonly int[] FreeHammerInterstitialADPer = [90, 9, 1];
    /// <summary>
    /// Equal to FreeHammerInterstitialADPer today, 90 + 9 + 1 = 100, but a separate array, so
    /// tuning one leaves the other alone.
    /// </summary>
    public static readonly int[] FreeHammerRewardADPer = [90, 9, 1];
    public const int FreeTicketADRemainTime = 120;
    public const int FreeTicketADDailyMaxCount = 20;

    // Notifications, rankings, services and tutorial

    public static readonly int[] LocalPushIndex = [1000, 1001, 1002, 1003, 1004, 1005, 1006];

    /// <summary>
    /// Runs parallel to LocalPushIndex and LocalPushComments: position 0 is 1000,
    /// "LocalRebirthTitle" and "LocalRebirthComment". Insert, remove or reorder in the three at
    /// once.
    /// </summary>
    public static readonly string[] LocalPushTitles =
    [
        "LocalRebirthTitle", "LocalLegendTitle", "LocalAttributeTitle", "LocalSpiritTitle", "LocalForgeTitle",
        "LocalMarketTitle", "LocalHeroTitle",
    ];

    /// <summary>
    /// Same order of subjects as LocalPushTitles; a shift here would pair a title with another
    /// subject's comment.
    /// </summary>
    public static readonly string[] LocalPushComments =
    [
        "LocalRebirthComment", "LocalLegendComment", "LocalAttributeComment", "LocalSpiritComment",
        "LocalForgeComment", "LocalMarketComment", "LocalHeroComment",
    ];

    public const int RankingRefreshLimitTime = 30;
    public const int TotalRankingRefreshTime = 1800;

    /// <summary>Game-services leaderboard ids (monster kills, weapons gained, rebirths); a build setting.</summary>
    public static string[] LeaderBoardKeyword = ["vornish_lb_monster_kill", "vornish_lb_weapon_get", "vornish_lb_rebirth"];

    public const float TutorialCommentTextSpeed = 0.001f;

    /// <summary>The saved main-tutorial step once the hero-job tutorial is done (the town's tutorial and a hero package move it there).</summary>
    public const int TutorialJobDoneStep = 65;
}
