using QMDefine;
using QMStruct;
using Vornish.Game.Dungeon;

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
/// The least form of the special dungeons' entry and of the clear books that the world map and
/// its runs use, until the special dungeons' own entry and books land (theirs replace this file).
/// </summary>
public partial class DataManager
{
    /// <summary>The tickets a gold, weekly or treasure entry costs.</summary>
    public const int SpecialEntryTickets = 5;

    /// <summary>
    /// Starts a special run of a deck kind whose entry was tested: the raid takes its world tickets
    /// (5, and 1 more for every earlier run of the day) and counts the run once; the shared run is
    /// prepared and the view switches into it.
    /// </summary>
    public DungeonObject StartSpecialRun(DeckType deck)
    {
        var type = deck switch
        {
            DeckType.Treasure => DungeonType.TreasureDungeon,
            DeckType.World => DungeonType.WorldDungeon,
            DeckType.DragonRaid => DungeonType.DragonRaid,
            >= DeckType.Week_Fire and <= DeckType.Week_Neutral => DungeonType.FireDungeon + (deck - DeckType.Week_Fire),
            _ => DungeonType.GoldDungeon,
        };
        mDeckType = deck;
        var d = (int)mDifficultyType;
        if (deck == DeckType.DragonRaid && (uint)d < (uint)mDragonTodayPlayCount.Length)
        {
            UseTicket(Common.DragonRaidStartTicketCount + Common.DragonRaidAccTicketCount * mDragonTodayPlayCount[d], SelectDungeonType.WorldDungeon);
        }
        var run = JoinSpecialDungeon(type);
        var scenes = QMSceneManager.instance;
        scenes.loadingWallSetting(0);
        scenes.ChangeView(run.LoadMethod, run.FinishedMethod);
        if (deck == DeckType.DragonRaid && (uint)d < (uint)mDragonTodayPlayCount.Length)
        {
            // once per entry, whichever way the run was entered
            mDragonTodayPlayCount[d] += 1;
        }
        return run;
    }

    /// <summary>Finds or makes the shared run, switches it to the kind and prepares the run.</summary>
    public DungeonObject JoinSpecialDungeon(DungeonType type)
    {
        DungeonObject run;
        if (mDungeonObjectList.TryGetValue(DungeonType.GoldDungeon, out var existing))
        {
            run = existing;
            run.mDungeonType = type;
        }
        else
        {
            run = SpecialDungeonCreate(type);
        }
        run.EnterSpecialDungeon(type);
        return run;
    }

    /// <summary>Makes the shared run once, registered under the gold dungeon.</summary>
    public DungeonObject SpecialDungeonCreate(DungeonType type) => DungeonObject.CreateRun(Object, type, System.Numerics.Vector3.Zero);

    /// <summary>Marks the treasure floor selected cleared (nothing outside the book).</summary>
    public void TreasureStageClear()
    {
        if ((uint)(mTreasureSelectFloor - 1) < (uint)vTreasureDungeonInfo.Count)
        {
            vTreasureDungeonInfo[mTreasureSelectFloor - 1].bClearFlag = true;
        }
    }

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
