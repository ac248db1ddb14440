using QMDefine;
using QMStruct;

namespace Vornish.Game.Data;

/// <summary>Why an entry into a special dungeon was refused; <see cref="None"/> lets it go ahead.</summary>
public enum SpecialEntryRefusal
{
    None,
    EmptyDeck,
    WeeklyClosed,
    StageLocked,
    AllCleared,
    RaidCleared,
    RuneInventoryFull,
    TicketLack,
    NoKind,
}

/// <summary>
/// The least form of the special dungeons' clear books that the world map reads, until the
/// special dungeons' own entry and books land (theirs replace this file).
/// </summary>
public partial class DataManager
{
    partial void WorldStageEntryCheck(ref SpecialEntryRefusal refusal);

    /// <summary>The first difficulty, in order, with a stage still to clear; Hell when all are cleared.</summary>
    public WorldMapDifficultyType GetNowDifficulty()
    {
        for (var d = 0; d < vWorldDungeonInfo.Count; d++)
        {
            if (vWorldDungeonInfo.TryGetValue((WorldMapDifficultyType)d, out var worlds) && FirstUnclearedWorld(worlds) < worlds.Count)
            {
                return (WorldMapDifficultyType)d;
            }
        }
        return WorldMapDifficultyType.Hell;
    }

    /// <summary>The world of the difficulty's first uncleared stage; the number of worlds when all are cleared.</summary>
    public int GetClearWorldIndex(WorldMapDifficultyType dType) =>
        vWorldDungeonInfo.TryGetValue(dType, out var worlds) ? FirstUnclearedWorld(worlds) : 0;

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
    public float GetWorldClearPercent(WorldMapDifficultyType dType, int World)
    {
        var count = mWorldMapData?.isHave(dType, World) == true ? mWorldMapData.GetStageCount(dType, World) : 0;
        if (count == 0 || !vWorldDungeonInfo.TryGetValue(dType, out var worlds) || !worlds.TryGetValue(World, out var stages))
        {
            return 0f;
        }
        var stars = 0;
        foreach (var s in stages)
        {
            stars += s.nStar;
        }
        return stars / (3f * count);
    }

    /// <summary>The best stars of a stage; 0 outside the book.</summary>
    public int GetClearStarCount(WorldMapDifficultyType dType, int world, int stage) => WorldClear(dType, world, stage)?.nStar ?? 0;

    /// <summary>The clear record of a world-map stage; null outside the book.</summary>
    public WorldDungeonClearInfo? WorldClear(WorldMapDifficultyType dType, int world, int stage) =>
        vWorldDungeonInfo.TryGetValue(dType, out var worlds) && worlds.TryGetValue(world, out var stages) && (uint)stage < (uint)stages.Count
            ? stages[stage]
            : null;
}
