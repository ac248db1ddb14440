using QMDefine;
using QMStruct;

namespace Vornish.Game.Features.Dungeons;

/// <summary>The world map: its stages' clears and stars, its locks and the star rewards of every world.</summary>
public sealed partial class Dungeons
{
    // ---- the world map's book ------------------------------------------------------------------

    /// <summary>The first difficulty, in order, with a stage still to clear; <see cref="WorldMapDifficultyType.Hell"/> when all are cleared.</summary>
    public WorldMapDifficultyType NowDifficulty()
    {
        var book = WorldBook.Value;
        for (var d = 0; d < book.Count; d++)
        {
            if (book.TryGetValue((WorldMapDifficultyType)d, out var worlds) && FirstUnclearedWorld(worlds) < worlds.Count)
            {
                return (WorldMapDifficultyType)d;
            }
        }
        return WorldMapDifficultyType.Hell;
    }

    /// <summary>The world of the difficulty's first uncleared stage; the number of worlds when all are cleared.</summary>
    public int ClearWorldIndex(WorldMapDifficultyType dType) =>
        WorldBook.Value.TryGetValue(dType, out var worlds) ? FirstUnclearedWorld(worlds) : 0;

    private static int FirstUnclearedWorld(Dictionary<int, List<WorldDungeonClearInfo>> worlds)
    {
        for (var w = 0; w < worlds.Count; w++)
        {
            if (worlds.TryGetValue(w, out var stages) && stages.Exists(static s => !s.bClearFlag))
            {
                return w;
            }
        }
        return worlds.Count;
    }

    /// <summary>The stars earned in a world as a share of the three a stage can give.</summary>
    public float WorldClearPercent(WorldMapDifficultyType dType, int world)
    {
        var map = _tables.WorldMap();
        var count = map?.isHave(dType, world) == true ? map.GetStageCount(dType, world) : 0;
        if (count == 0)
        {
            return 0f;
        }
        return WorldStarCount(dType, world) / (3f * count);
    }

    /// <summary>The clear record of a world-map stage; null outside the book.</summary>
    public WorldDungeonClearInfo? WorldClear(WorldMapDifficultyType dType, int world, int stage) =>
        WorldBook.Value.TryGetValue(dType, out var worlds) && worlds.TryGetValue(world, out var stages) && (uint)stage < (uint)stages.Count
            ? stages[stage]
            : null;

    /// <summary>The best stars of a stage; 0 outside the book.</summary>
    public int ClearStarCount(WorldMapDifficultyType dType, int world, int stage) => WorldClear(dType, world, stage)?.nStar ?? 0;

    /// <summary>Whether a stage is cleared (all 0-based); false outside the book.</summary>
    public bool IsStageCleared(WorldMapDifficultyType dType, int world, int stage) => WorldClear(dType, world, stage)?.bClearFlag ?? false;

    /// <summary>The very last stage of the map is cleared and is the one selected.</summary>
    public bool IsAllClearWorldStage()
    {
        if (_tables.WorldMap() is not { } map || map.GetDifficultyCount() == 0)
        {
            return false;
        }
        var d = (WorldMapDifficultyType)(map.GetDifficultyCount() - 1);
        var w = map.GetWorldCount(d) - 1;
        var s = w >= 0 ? map.GetStageCount(d, w) - 1 : -1;
        return WorldClear(d, w, s) is { bClearFlag: true } && Difficulty == d && WorldIndex == w && StageIndex == s;
    }

    /// <summary>
    /// Recounts each difficulty's stars from its cleared stages only (a star record left on a
    /// stage that is not cleared does not count) and announces them: the raid's opening follows.
    /// </summary>
    public void RecountStars()
    {
        var totals = TotalStars.Value;
        for (var d = 0; d < totals.Length; d++)
        {
            var total = 0;
            if (WorldBook.Value.TryGetValue((WorldMapDifficultyType)d, out var worlds))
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
            totals[d] = total;
        }
        TotalStars.Notify();
    }

    /// <summary>The stars earned in one world: the best stars of its stages.</summary>
    public int WorldStarCount(WorldMapDifficultyType dType, int world)
    {
        var stars = 0;
        if (WorldBook.Value.TryGetValue(dType, out var worlds) && worlds.TryGetValue(world, out var stages))
        {
            foreach (var s in stages)
            {
                stars += s.nStar;
            }
        }
        return stars;
    }

    /// <summary>The stars the stage would earn with that many seconds left: 3 above 20 s, 2 above 10 s, else 1.</summary>
    public static int StarsForTimeLeft(float secondsLeft) =>
        secondsLeft > Common.WorldMapClearTime[2] ? 3 : secondsLeft > Common.WorldMapClearTime[1] ? 2 : 1;

    /// <summary>
    /// A stage cleared with <paramref name="stars"/>: its first clear records them, a later clear
    /// keeps the best; the stars are recounted. True for a first clear. False and nothing outside the book.
    /// </summary>
    public bool StageCleared(WorldMapDifficultyType dType, int world, int stage, int stars, out bool firstClear)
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
        WorldBook.Notify();
        RecountStars();
        return true;
    }

    // ---- the world map's locks -----------------------------------------------------------------

    /// <summary>A difficulty is open once every stage of the ones before it is cleared.</summary>
    public bool IsDifficultyOpen(WorldMapDifficultyType dType) =>
        dType is >= WorldMapDifficultyType.Normal and < WorldMapDifficultyType.Max && WorldBook.Value.ContainsKey(dType) && dType <= NowDifficulty();

    /// <summary>A world is open in an open difficulty up to the one holding its first uncleared stage.</summary>
    public bool IsWorldOpen(WorldMapDifficultyType dType, int world) =>
        IsDifficultyOpen(dType) && WorldBook.Value[dType].ContainsKey(world) && world >= 0 && world <= ClearWorldIndex(dType);

    /// <summary>A stage is open in an open world when it is the first or the one before it is cleared.</summary>
    public bool IsStageOpen(WorldMapDifficultyType dType, int world, int stage) =>
        IsWorldOpen(dType, world) && WorldClear(dType, world, stage) is not null && (stage == 0 || IsStageCleared(dType, world, stage - 1));

    /// <summary>Whether the stage selected on the world map may be played: its difficulty, world and stage are open.</summary>
    public bool IsSelectedWorldStageOpen() => IsStageOpen(Difficulty, WorldIndex, StageIndex);

    // ---- the star rewards ----------------------------------------------------------------------

    /// <summary>The claim record of a world; null outside the book.</summary>
    public WorldDungeonRewardInfo? WorldRewardInfo(WorldMapDifficultyType dType, int world) =>
        WorldRewardBook.Value.TryGetValue(dType, out var worlds) && worlds.TryGetValue(world, out var info) ? info : null;

    /// <summary>Whether reward n (0-2) of a world was claimed.</summary>
    public static bool IsRewardClaimed(WorldDungeonRewardInfo info, int n) => n switch
    {
        0 => info.bGetRewardFlag1,
        1 => info.bGetRewardFlag2,
        _ => info.bGetRewardFlag3,
    };

    private static void SetRewardClaimed(WorldDungeonRewardInfo info, int n)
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
    public bool CanClaimReward(WorldMapDifficultyType dType, int world, int n) =>
        (uint)n < WorldRewardCount && WorldRewardInfo(dType, world) is { } info && !IsRewardClaimed(info, n)
        && WorldStarCount(dType, world) >= WorldRewardStarStep * (n + 1);

    /// <summary>Whether any star reward of a world waits to be claimed (its badge on the map).</summary>
    public bool HasRewardToClaim(WorldMapDifficultyType dType, int world)
    {
        for (var n = 0; n < WorldRewardCount; n++)
        {
            if (CanClaimReward(dType, world, n))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The kind and amount of reward n (0-2) of a world's "WorldReward" row; null when the table has no row.</summary>
    public WorldRewardPaid? RewardOf(WorldMapDifficultyType dType, int world, int n)
    {
        if (_tables.WorldRewards() is not { } table || !table.isHave(dType, world) || (uint)n >= WorldRewardCount)
        {
            return null;
        }
        var row = table.GetData(dType, world);
        return n switch
        {
            0 => new(row.eReward1Type, row.sReward1Value),
            1 => new(row.eReward2Type, row.sReward2Value),
            _ => new(row.eReward3Type, row.sReward3Value),
        };
    }

    /// <summary>
    /// Claims reward n (0-2) of a world once its stars are earned: the claim is written before the
    /// grant and the save asked at once, so a reward is never paid twice. The reward paid (gold for
    /// nothing without its row), or null when it cannot be claimed.
    /// </summary>
    public WorldRewardPaid? ClaimReward(WorldMapDifficultyType dType, int world, int n)
    {
        if (!CanClaimReward(dType, world, n) || WorldRewardInfo(dType, world) is not { } info)
        {
            return null;
        }
        var paid = RewardOf(dType, world, n) ?? new WorldRewardPaid(RewardType.Gold, 0);
        SetRewardClaimed(info, n);
        Pay(paid);
        WorldRewardBook.Notify();
        _saveNow?.Invoke();
        return paid;
    }

    private void Pay(WorldRewardPaid paid)
    {
        switch (paid.Type)
        {
            case RewardType.Gold:
                _wallet.AddGold(paid.Amount);
                break;
            case RewardType.Cash:
                _wallet.AddCash(paid.Amount);
                break;
            case >= RewardType.FireAttributeStone and <= RewardType.NeutralAttributeStone:
                _wallet.AddAttributeGoods(AttributeGoodsType.Stone, (AttributeType)(paid.Type - RewardType.FireAttributeStone), paid.Amount);
                break;
            case >= RewardType.Define1Ticket and <= RewardType.Define6Ticket:
                _wallet.AddDefineGambleTickets(paid.Type - RewardType.Define1Ticket, paid.Amount);
                break;
        }
    }
}
