using QMDefine;
using Vornish.Engine;
using QMStruct;
using QMTextLanguage;

namespace Vornish.Game.Data;

/// <summary>What a treasure dungeon's roll paid.</summary>
public enum TreasureProduct
{
    Empty,
    Gold,
    Hammer,
    WeaponTicket,
}

/// <summary>
/// What the settlement of a treasure, world or raid run found and paid, for the special result to
/// show: the run is settled by its own loop the moment it ends.
/// </summary>
public sealed class SpecialKindResult
{
    public DungeonType Kind;
    public bool Failed;

    /// <summary>The gold paid (the treasure's, the stage's or the difficulty's).</summary>
    public long Gold;

    /// <summary>World: the stars of this run (0 after a failure) and whether it was the stage's first clear.</summary>
    public int Stars;
    public bool FirstClear;

    /// <summary>World and raid: a rune was due, and the rune granted (none when its table has no row).</summary>
    public bool RuneDue;
    public RuneItem? Rune;

    /// <summary>Treasure: the product and its grade (0 = 3 stars, 1 = 4, 2 = 5).</summary>
    public TreasureProduct Product;
    public int Grade;

    /// <summary>Raid: the dragon's hit points left and full.</summary>
    public long DragonHp;
    public long DragonMaxHp;
}

/// <summary>
/// The world map's bookkeeping: the stars of the cleared stages per difficulty (which open the
/// dragon raid), a stage's clear, the locks of the difficulties, worlds and stages (held in code,
/// not only by the map's covers), the three star rewards of every world, the floor setter, and
/// the settlement of a world stage's run and of a treasure run.
/// </summary>
public partial class DataManager
{
    /// <summary>The settlement of the last treasure, world or raid run; null before the first.</summary>
    public SpecialKindResult? mLastKindResult;
    /// <summary>The stars a world's reward n (1-3) needs: 20, 40, 60.</summary>
    public const int WorldRewardStarStep = 20;

    /// <summary>The star rewards of a world.</summary>
    public const int WorldRewardCount = 3;

    private static readonly string[] s_stoneNameKeys =
    [
        "FireAttStoneText", "WaterAttStoneText", "ThunderAttStoneText", "EarthAttStoneText", "DarkAttStoneText",
        "LightAttStoneText", "NeutralAttStoneText",
    ];

    // ---- stars -----------------------------------------------------------------------------------

    /// <summary>
    /// Recomputes each difficulty's stars from its cleared stages only (a star record left on a
    /// stage that is not cleared does not count), then the raid's opening on the world map.
    /// </summary>
    public void WorldTotalClearStarCountRefresh()
    {
        for (var d = 0; d < sWorldTotalStarCount.Length; d++)
        {
            var total = 0;
            if (vWorldDungeonInfo.TryGetValue((WorldMapDifficultyType)d, out var worlds))
            {
                foreach (var stages in worlds.Values)
                {
                    foreach (var s in stages)
                    {
                        if (s.bClearFlag)
                        {
                            total += s.nStar;
                        }
                    }
                }
            }
            sWorldTotalStarCount[d] = total;
        }
        GM?.DragonRaidOpenCheck();
    }

    /// <summary>The stars earned in one world: the best stars of its stages.</summary>
    public int WorldStarCount(WorldMapDifficultyType dType, int world)
    {
        var stars = 0;
        if (vWorldDungeonInfo.TryGetValue(dType, out var worlds) && worlds.TryGetValue(world, out var stages))
        {
            foreach (var s in stages)
            {
                stars += s.nStar;
            }
        }
        return stars;
    }

    /// <summary>Whether a stage is cleared (all 0-based); false outside the book.</summary>
    public bool GetClearStageFlag(WorldMapDifficultyType dType, int world, int stage) => WorldClear(dType, world, stage)?.bClearFlag ?? false;

    /// <summary>The stars the stage would earn with that many seconds left: 3 above 20 s, 2 above 10 s, else 1.</summary>
    public static int WorldStarsForTimeLeft(float secondsLeft) =>
        secondsLeft > Common.WorldMapClearTime[2] ? 3 : secondsLeft > Common.WorldMapClearTime[1] ? 2 : 1;

    /// <summary>
    /// A stage cleared with <paramref name="stars"/>: its first clear records them, a later clear
    /// keeps the best. True for a first clear. False and nothing outside the book.
    /// </summary>
    public bool WorldStageCleared(WorldMapDifficultyType dType, int world, int stage, int stars, out bool firstClear)
    {
        firstClear = false;
        if (WorldClear(dType, world, stage) is not { } info)
        {
            return false;
        }
        if (!info.bClearFlag)
        {
            info.bClearFlag = true;
            info.nStar = stars;
            firstClear = true;
        }
        else
        {
            info.nStar = Math.Max(info.nStar, stars);
        }
        WorldTotalClearStarCountRefresh();
        return true;
    }

    // ---- locks -----------------------------------------------------------------------------------

    /// <summary>A difficulty is open once every stage of the ones before it is cleared.</summary>
    public bool IsWorldDifficultyOpen(WorldMapDifficultyType dType) =>
        dType is >= WorldMapDifficultyType.Normal and < WorldMapDifficultyType.Max && vWorldDungeonInfo.ContainsKey(dType) && dType <= GetNowDifficulty();

    /// <summary>A world is open in an open difficulty up to the one holding its first uncleared stage.</summary>
    public bool IsWorldOpen(WorldMapDifficultyType dType, int world) =>
        IsWorldDifficultyOpen(dType) && vWorldDungeonInfo[dType].ContainsKey(world) && world >= 0 && world <= GetClearWorldIndex(dType);

    /// <summary>A stage is open in an open world when it is the first or the one before it is cleared.</summary>
    public bool IsWorldStageOpen(WorldMapDifficultyType dType, int world, int stage) =>
        IsWorldOpen(dType, world) && WorldClear(dType, world, stage) is not null && (stage == 0 || GetClearStageFlag(dType, world, stage - 1));

    /// <summary>Whether the stage selected on the world map may be played: its difficulty, world and stage are open.</summary>
    public bool IsSelectedWorldStageOpen() => IsWorldStageOpen(mDifficultyType, mWorldMapNowWorldIndex, mWorldMapNowStageIndex);

    // every way into a world stage (the deck, a result's again and automatic next) asks this
    partial void WorldStageEntryCheck(ref SpecialEntryRefusal refusal)
    {
        if (!IsSelectedWorldStageOpen())
        {
            refusal = SpecialEntryRefusal.StageLocked;
        }
    }

    // ---- star rewards ----------------------------------------------------------------------------

    /// <summary>The claim record of a world; null outside the book.</summary>
    public WorldDungeonRewardInfo? WorldRewardInfo(WorldMapDifficultyType dType, int world) =>
        vWorldDungeonRewardInfo.TryGetValue(dType, out var worlds) && worlds.TryGetValue(world, out var info) ? info : null;

    /// <summary>Whether reward n (0-2) of a world was claimed.</summary>
    public static bool IsWorldRewardClaimed(WorldDungeonRewardInfo info, int n) => n switch
    {
        0 => info.bGetRewardFlag1,
        1 => info.bGetRewardFlag2,
        _ => info.bGetRewardFlag3,
    };

    private static void SetWorldRewardClaimed(WorldDungeonRewardInfo info, int n)
    {
        switch (n)
        {
            case 0:
                info.bGetRewardFlag1 = true;
                break;
            case 1:
                info.bGetRewardFlag2 = true;
                break;
            default:
                info.bGetRewardFlag3 = true;
                break;
        }
    }

    /// <summary>Whether reward n (0-2) of a world may be claimed: its stars (20, 40, 60) are earned and it was not claimed.</summary>
    public bool CanClaimWorldReward(WorldMapDifficultyType dType, int world, int n) =>
        (uint)n < WorldRewardCount && WorldRewardInfo(dType, world) is { } info && !IsWorldRewardClaimed(info, n)
        && WorldStarCount(dType, world) >= WorldRewardStarStep * (n + 1);

    /// <summary>Whether any star reward of a world waits to be claimed (its badge on the map).</summary>
    public bool HasWorldRewardToClaim(WorldMapDifficultyType dType, int world)
    {
        for (var n = 0; n < WorldRewardCount; n++)
        {
            if (CanClaimWorldReward(dType, world, n))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The kind and amount of reward n (0-2) of a world's "WorldReward" row; false when the table has no row.</summary>
    public bool WorldReward(WorldMapDifficultyType dType, int world, int n, out RewardType type, out int amount)
    {
        type = RewardType.Gold;
        amount = 0;
        if (mWorldRewardData is not { } table || !table.isHave(dType, world) || (uint)n >= WorldRewardCount)
        {
            return false;
        }
        var row = table.GetData(dType, world);
        (type, amount) = n switch
        {
            0 => (row.eReward1Type, row.sReward1Value),
            1 => (row.eReward2Type, row.sReward2Value),
            _ => (row.eReward3Type, row.sReward3Value),
        };
        return true;
    }

    /// <summary>
    /// Claims reward n (0-2) of a world once its stars are earned: the claim is written before the
    /// grant and the game saved at once, so a reward is never paid twice. Returns the toast that
    /// tells what was paid ("" for a kind that pays nothing), or null when it cannot be claimed.
    /// </summary>
    public string? ClaimWorldReward(WorldMapDifficultyType dType, int world, int n)
    {
        if (!CanClaimWorldReward(dType, world, n) || WorldRewardInfo(dType, world) is not { } info)
        {
            return null;
        }
        WorldReward(dType, world, n, out var type, out var amount);
        SetWorldRewardClaimed(info, n);
        var toast = GrantWorldReward(type, amount);
        SaveDataFile();
        return toast;
    }

    private string GrantWorldReward(RewardType type, int amount)
    {
        switch (type)
        {
            case RewardType.Gold:
                addGold(amount);
                return TextManager.Format("SellAllGetGoldText", amount);
            case RewardType.Cash:
                addCash(amount);
                return TextManager.Format("GetMagicStoneText", amount);
            case >= RewardType.FireAttributeStone and <= RewardType.NeutralAttributeStone:
                var e = type - RewardType.FireAttributeStone;
                addAttributeGoods(AttributeGoodsType.Stone, (AttributeType)e, amount);
                return TextManager.Format("WorldRewardAttributeStoneText", TextManager.GetText(s_stoneNameKeys[e]), amount);
            case >= RewardType.Define1Ticket and <= RewardType.Define6Ticket:
                var k = type - RewardType.Define1Ticket;
                Wallet.AddDefineGambleTickets(k, amount);
                return TextManager.Format("WorldRewardDefineWeaponText", k + 1, amount);
            default:
                return "";
        }
    }

    // ---- floors ----------------------------------------------------------------------------------

    /// <summary>Sets a dungeon's best and current floor; a normal dungeon still locked opens.</summary>
    public void DungeonFloorElevator(DungeonType dType, int Floor)
    {
        if (!vDungeonDataList.TryGetValue(dType, out var d))
        {
            return;
        }
        d.sDungeonBestLevel = Floor;
        d.sDungeonLevel = Floor;
        if (dType <= DungeonType.MagicDungeon && !d.mUnlockFlag && mDungeonObjectList.TryGetValue(dType, out var run))
        {
            run.OpenDungeon();
        }
    }

    // ---- settling a run ----------------------------------------------------------------------------

    /// <summary>
    /// A world stage's run ended with <paramref name="secondsLeft"/> on its clock. A success takes the
    /// stage's tickets (never below none), clears the stage with its stars by the time left (a later
    /// clear keeps the best), pays gold of the stage's range and grants a rune of a level drawn by
    /// the stage's weights: always at the first clear, otherwise by the stage's chance. A failure
    /// pays and takes nothing.
    /// </summary>
    public SpecialKindResult SettleWorldRun(bool failed, float secondsLeft)
    {
        var r = new SpecialKindResult { Kind = DungeonType.WorldDungeon, Failed = failed };
        var d = mDifficultyType;
        var w = mWorldMapNowWorldIndex;
        var s = mWorldMapNowStageIndex;
        if (failed)
        {
            return r;
        }
        if (mWorldMapData is not { } map || !map.isHave(d, w) || (uint)s >= (uint)map.GetStageCount(d, w))
        {
            Log.Error($"QuillmarGames no stage {w + 1}-{s + 1} of {d} in \"WorldMap\"");
            return r;
        }
        var row = map.GetStageData(d, w, s);
        if (mWorldDungeonTicket >= row.nNeedTicket)
        {
            UseTicket(row.nNeedTicket, SelectDungeonType.WorldDungeon);
        }
        r.Stars = WorldStarsForTimeLeft(secondsLeft);
        WorldStageCleared(d, w, s, r.Stars, out r.FirstClear);
        AddAchievementCount(AchievementType.WorldStageClear, 1);
        var random = World.Platform.Random;
        r.RuneDue = r.FirstClear || random.Range(0, 100) < row.nTotalRunePer;
        if (r.RuneDue)
        {
            r.Rune = BuyRuneItem(GetGambleIndex(row.vRunePerList), false);
            GrantRune(r.Rune, r.Rune?.nRuneReinforce + 1 ?? 0);
        }
        r.Gold = random.Range(row.nGold.Min, Math.Max(row.nGold.Min, row.nGold.Max));
        addGold(r.Gold);
        SaveDataFile();
        return r;
    }

    /// <summary>A reward rune into the inventory, counted for the rune achievements.</summary>
    private void GrantRune(RuneItem? rune, int reinforce)
    {
        if (rune is null)
        {
            return;
        }
        AddRuneItem(rune);
        AddAchievementCountDirect(AchievementType.RuneReinforce, reinforce);
        AddAchievementCount(AchievementType.RuneGet, 1);
    }

    /// <summary>
    /// A treasure run ended. A success takes 5 treasure tickets (never below none), marks the floor
    /// cleared and rolls the treasure: 70 % the floor's gold, otherwise a grade by the floor's star
    /// percents and then 70 % a reinforce hammer or else a weapon ticket of that grade. A floor
    /// whose percents are all 0 pays its gold.
    /// </summary>
    public SpecialKindResult SettleTreasureRun(bool failed)
    {
        var r = new SpecialKindResult { Kind = DungeonType.TreasureDungeon, Failed = failed };
        if (failed)
        {
            return r;
        }
        TreasureStageClear();
        if (mTreasureDungeonTicket >= SpecialEntryTickets)
        {
            UseTicket(SpecialEntryTickets, SelectDungeonType.TreasureDungeon);
        }
        var floor = mTreasureSelectFloor - 1;
        if (mTreasureDungeonData is not { } table || !table.isHave(floor) || table.GetMonsterCount(floor) == 0)
        {
            Log.Error($"QuillmarGames no floor {mTreasureSelectFloor} in \"TreasureDungeon\"");
            return r;
        }
        var row = table.GetMonsterInfo(floor, 0);
        var random = World.Platform.Random;
        var p3 = Math.Max(0, row.nRewardStar3Percent);
        var p4 = Math.Max(0, row.nRewardStar4Percent);
        var p5 = Math.Max(0, row.nRewardStar5Percent);
        var weights = p3 + p4 + p5;
        if (random.Range(0, 100) < Common.TreasureGoldPercent || weights == 0)
        {
            r.Product = TreasureProduct.Gold;
            r.Gold = row.nRewardGold;
            addGold(row.nRewardGold);
        }
        else
        {
            // one entry drawn from p3 entries of grade 0, p4 of grade 1 and p5 of grade 2
            var pick = random.Range(0, weights);
            r.Grade = pick < p3 ? 0 : pick < p3 + p4 ? 1 : 2;
            if (random.Range(0, 100) < Common.TreasureRewardHammerPercent)
            {
                r.Product = TreasureProduct.Hammer;
                switch (r.Grade)
                {
                    case 0:
                        sReinforceHammer3 += 1;
                        break;
                    case 1:
                        sReinforceHammer4 += 1;
                        break;
                    default:
                        sReinforceHammer5 += 1;
                        break;
                }
            }
            else
            {
                r.Product = TreasureProduct.WeaponTicket;
                Wallet.AddDefineGambleTickets(2 + r.Grade, 1);
            }
        }
        SaveDataFile();
        return r;
    }
}
