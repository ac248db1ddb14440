using QMDefine;
using QMStruct;

namespace Vornish.Game.Data;

/// <summary>Why an entry into a special dungeon was refused; <see cref="None"/> lets it go ahead.</summary>
public enum SpecialEntryRefusal
{
    None,

    /// <summary>Every weapon slot of the deck is empty.</summary>
    EmptyDeck,

    /// <summary>A weekly attribute dungeon that is not on today's schedule.</summary>
    WeeklyClosed,

    /// <summary>A weekly or treasure stage beyond the ones open to play.</summary>
    StageLocked,

    /// <summary>The stage selected is the kind's last one and it is cleared.</summary>
    AllCleared,

    /// <summary>The dragon of the difficulty was beaten today.</summary>
    RaidCleared,

    /// <summary>No room for a rune (the rune screens have said so themselves).</summary>
    RuneInventoryFull,

    /// <summary>Too few tickets of the kind.</summary>
    TicketLack,

    /// <summary>Not a deck of a special kind.</summary>
    NoKind,

    /// <summary>A kind whose run is not in the game yet.</summary>
    NotReady,
}

/// <summary>What an entry costs: how many tickets of which kind, and whether they are taken at entry or by a successful result.</summary>
public readonly record struct SpecialEntryPrice(SelectDungeonType Kind, int Count, bool AtEntry);

/// <summary>
/// Entering the special dungeons: the shared run object made once and switched to the kind, the
/// entry rules every way in obeys (the deck popup, the result's again and automatic buttons), and
/// the clear books of the weekly stages, the treasure floors and the world-map stars.
/// </summary>
public partial class DataManager
{
    public const int WeeklyDungeonCount = 7;

    public const int SpecialEntryTickets = 5;

    /// <summary>The weekly dungeons open on each weekday (0 Monday .. 6 Sunday), by attribute index 0 Fire .. 6 Neutral.</summary>
    private static readonly int[][] s_weeklySchedule =
    [
        [0, 4], [1, 5], [2, 6], [0, 3], [1, 4], [2, 5], [3, 6],
    ];

    // ---- the deck kinds ------------------------------------------------------------------------

    /// <summary>The dungeon of a deck kind; <see cref="DungeonType.None"/> for anything else.</summary>
    public static DungeonType DungeonOfDeck(DeckType deck) => deck switch
    {
        DeckType.Gold => DungeonType.GoldDungeon,
        >= DeckType.Week_Fire and <= DeckType.Week_Neutral => DungeonType.FireDungeon + (deck - DeckType.Week_Fire),
        DeckType.Treasure => DungeonType.TreasureDungeon,
        DeckType.World => DungeonType.WorldDungeon,
        DeckType.DragonRaid => DungeonType.DragonRaid,
        _ => DungeonType.None,
    };

    /// <summary>The deck kind of a special dungeon; <see cref="DeckType.None"/> for the normal ones.</summary>
    public static DeckType DeckOfDungeon(DungeonType type) => type switch
    {
        DungeonType.GoldDungeon => DeckType.Gold,
        >= DungeonType.FireDungeon and <= DungeonType.NoneDungeon => DeckType.Week_Fire + (type - DungeonType.FireDungeon),
        DungeonType.TreasureDungeon => DeckType.Treasure,
        DungeonType.WorldDungeon => DeckType.World,
        DungeonType.DragonRaid => DeckType.DragonRaid,
        _ => DeckType.None,
    };

    public static bool IsWeeklyDungeon(DungeonType type) => type is >= DungeonType.FireDungeon and <= DungeonType.NoneDungeon;

    // ---- the weekly schedule -------------------------------------------------------------------

    /// <summary>The schedule's weekday of a date: 0 Monday .. 6 Sunday.</summary>
    public static int WeekIndex(DateTime date) => date.DayOfWeek == DayOfWeek.Sunday ? 6 : (int)date.DayOfWeek - 1;

    /// <summary>Whether weekly dungeon <paramref name="now"/> (0 Fire .. 6 Neutral) is open on weekday <paramref name="week"/>; closed for values off the schedule.</summary>
    public static bool IsWeeklyOpen(int week, int now) =>
        (uint)week < (uint)s_weeklySchedule.Length && Array.IndexOf(s_weeklySchedule[week], now) >= 0;

    /// <summary>Whether a weekly dungeon is open on the game clock's day.</summary>
    public static bool IsWeeklyOpenToday(DungeonType type) =>
        IsWeeklyDungeon(type) && IsWeeklyOpen(WeekIndex(QMTime.Time), type - DungeonType.FireDungeon);

    // ---- the entry price and the entry rules ---------------------------------------------------

    /// <summary>
    /// The tickets an entry of the deck kind costs now: gold 5 and the raid 5 + 1 per earlier raid of
    /// the difficulty today are taken at entry; weekly and treasure 5 and a world stage its own
    /// count are taken by the result, after a success only.
    /// </summary>
    public SpecialEntryPrice GetSpecialEntryPrice(DeckType deck) => deck switch
    {
        DeckType.Gold => new(SelectDungeonType.GoldDungeon, SpecialEntryTickets, true),
        >= DeckType.Week_Fire and <= DeckType.Week_Neutral => new(SelectDungeonType.SpecialDungeon, SpecialEntryTickets, false),
        DeckType.Treasure => new(SelectDungeonType.TreasureDungeon, SpecialEntryTickets, false),
        DeckType.World => new(SelectDungeonType.WorldDungeon, WorldStageTickets(), false),
        DeckType.DragonRaid => new(SelectDungeonType.WorldDungeon, RaidTickets(), true),
        _ => new(SelectDungeonType.NormalDungeon, 0, false),
    };

    /// <summary>The world tickets of the stage selected on the world map; 0 when the selection names no stage.</summary>
    public int WorldStageTickets() =>
        WorldStageRow(mDifficultyType, mWorldMapNowWorldIndex, mWorldMapNowStageIndex) is { } row ? row.nNeedTicket : 0;

    /// <summary>The world tickets of the next raid of the difficulty selected.</summary>
    public int RaidTickets()
    {
        var d = (int)mDifficultyType;
        var played = (uint)d < (uint)mDragonTodayPlayCount.Length ? mDragonTodayPlayCount[d] : 0;
        return Common.DragonRaidStartTicketCount + Common.DragonRaidAccTicketCount * played;
    }

    /// <summary>The "WorldMap" row of a stage; null outside the table.</summary>
    public QMData.WorldMapInfoData? WorldStageRow(WorldMapDifficultyType difficulty, int world, int stage)
    {
        if (mWorldMapData is not { } map || !map.mData.TryGetValue(difficulty, out var worlds) || !worlds.TryGetValue(world, out var stages)
            || (uint)stage >= (uint)stages.Count)
        {
            return null;
        }
        return stages[stage];
    }

    /// <summary>The tickets of a kind held now.</summary>
    public int TicketsHeld(SelectDungeonType kind) => Wallet.Tickets(kind)?.Count.Value ?? 0;

    /// <summary>Whether every weapon slot of a deck is empty.</summary>
    public bool IsDeckEmpty(DeckType deck) =>
        !vDeckStorage.TryGetValue(deck, out var d) || Array.TrueForAll(d.ItemIndexs, static i => i == -1);

    /// <summary>
    /// Tests an entry of a deck kind as the deck popup (<paramref name="clearCheck"/> false) or a
    /// result's again button (true: the last stage, once cleared, is not played again) asks for it.
    /// Nothing is paid. The locks hold here, not only on the screens: a weekly dungeon not open
    /// today and a stage beyond the open ones are refused, and so is a kind not playable yet.
    /// </summary>
    public SpecialEntryRefusal CheckSpecialEntry(DeckType deck, bool clearCheck)
    {
        if (deck is < DeckType.Gold or >= DeckType.Max)
        {
            return SpecialEntryRefusal.NoKind;
        }
        var type = DungeonOfDeck(deck);
        if (IsDeckEmpty(deck))
        {
            return SpecialEntryRefusal.EmptyDeck;
        }
        switch (deck)
        {
            case >= DeckType.Week_Fire and <= DeckType.Week_Neutral:
                if (!IsWeeklyOpenToday(type))
                {
                    return SpecialEntryRefusal.WeeklyClosed;
                }
                if (clearCheck && isAllClearWeeklyStage(type))
                {
                    return SpecialEntryRefusal.AllCleared;
                }
                if (mWeeklySelectFloor < 1 || mWeeklySelectFloor > GetWeeklyStageCount(type))
                {
                    return SpecialEntryRefusal.StageLocked;
                }
                break;
            case DeckType.Treasure:
                if (clearCheck && isAllClearTreasureStage())
                {
                    return SpecialEntryRefusal.AllCleared;
                }
                if (mTreasureSelectFloor < 1 || mTreasureSelectFloor > GetTreasureStageCount())
                {
                    return SpecialEntryRefusal.StageLocked;
                }
                break;
            case DeckType.World:
                if (RuneInventoryFullAdvice())
                {
                    return SpecialEntryRefusal.RuneInventoryFull;
                }
                if (clearCheck && isAllClearWorldStage())
                {
                    return SpecialEntryRefusal.AllCleared;
                }
                var worldLock = SpecialEntryRefusal.None;
                WorldStageEntryCheck(ref worldLock);
                if (worldLock != SpecialEntryRefusal.None)
                {
                    return worldLock;
                }
                break;
            case DeckType.DragonRaid:
                var d = (int)mDifficultyType;
                if ((uint)d < (uint)mDragonRaidClearFlag.Length && mDragonRaidClearFlag[d])
                {
                    return SpecialEntryRefusal.RaidCleared;
                }
                if (RuneInventoryFullAdvice())
                {
                    return SpecialEntryRefusal.RuneInventoryFull;
                }
                break;
        }
        var price = GetSpecialEntryPrice(deck);
        if (TicketsHeld(price.Kind) < price.Count)
        {
            return SpecialEntryRefusal.TicketLack;
        }
        // a kind whose run is not in the game yet would stand still with no way out
        return DungeonObject.SpecialKindPlays(type) ? SpecialEntryRefusal.None : SpecialEntryRefusal.NotReady;
    }

    /// <summary>The toast of a refusal ("" for none: a full rune inventory has shown its own advice).</summary>
    public static string RefusalTextKey(SpecialEntryRefusal refusal, DeckType deck) => refusal switch
    {
        SpecialEntryRefusal.EmptyDeck => "SpecialDungeonEmptyWeaponText",
        SpecialEntryRefusal.WeeklyClosed => "WeeklyDungeonClosedText",
        SpecialEntryRefusal.StageLocked => "SpecialStageLockedText",
        SpecialEntryRefusal.NotReady => "SpecialDungeonNotReadyText",
        SpecialEntryRefusal.AllCleared => "AllClearStageText",
        SpecialEntryRefusal.RaidCleared => "SDP_ClearRaidDungeonText",
        SpecialEntryRefusal.TicketLack => deck switch
        {
            DeckType.Gold => "GoldDungeonTicketLack",
            DeckType.Treasure => "TreasureDungeonTicketLack",
            DeckType.World or DeckType.DragonRaid => "WorldDungeonTicketLack",
            _ => "SpecialDungeonTicketLack",
        },
        _ => "",
    };

    /// <summary>
    /// Starts a special run of a deck kind whose entry was tested: takes the tickets paid at entry,
    /// gives the attribute lab its experience and counts the daily mission (all but the raid),
    /// prepares the shared run and switches the view into it behind the loading wall.
    /// </summary>
    public DungeonObject StartSpecialRun(DeckType deck)
    {
        var type = DungeonOfDeck(deck);
        mDeckType = deck;
        var price = GetSpecialEntryPrice(deck);
        if (price.AtEntry)
        {
            UseTicket(price.Count, price.Kind);
        }
        if (deck != DeckType.DragonRaid)
        {
            BuidingExpUp(BuildingType.AttributeLab, (long)mSpecialTicket * Common.SpecialDungeonJoinExp);
            addDailyMission(DailyMissionType.SpecialDungeon, 1);
        }
        var run = JoinSpecialDungeon(type);
        var scenes = QMSceneManager.instance;
        scenes.loadingWallSetting(0);
        scenes.ChangeView(run.LoadMethod, run.FinishedMethod);
        if (!IsWeeklyDungeon(type))
        {
            FirstUpdateTicketFreeFlag = true;
        }
        if (deck == DeckType.DragonRaid)
        {
            // once per entry, whichever way the run was entered
            var d = (int)mDifficultyType;
            if ((uint)d < (uint)mDragonTodayPlayCount.Length)
            {
                mDragonTodayPlayCount[d] += 1;
            }
        }
        return run;
    }

    // the world map's locked worlds and stages (DataManager.WorldMap.cs)
    partial void WorldStageEntryCheck(ref SpecialEntryRefusal refusal);

    // a world or raid run can give a rune: a full rune inventory offers its row (or says it is full) and refuses
    private bool RuneInventoryFullAdvice() => isRuneInventoryFullAndAdvice(0);

    // ---- the shared run ------------------------------------------------------------------------

    /// <summary>
    /// Puts the main screen into a special run (the town guides and the menu away, the run's bottom
    /// bar shown), finds or makes the shared run, switches it to the kind and prepares the run.
    /// </summary>
    public DungeonObject JoinSpecialDungeon(DungeonType type)
    {
        GM?.SpecialDungeonHud(true);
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

    /// <summary>Makes the shared run once, in the special run's place of the main screen, registered under the gold dungeon.</summary>
    public DungeonObject SpecialDungeonCreate(DungeonType type)
    {
        var parent = GM?.SpecialDungeonPlace() ?? Object;
        var run = DungeonObject.CreateRun(parent, type, System.Numerics.Vector3.Zero);
        if (GM?.uiGrid is { } grid && run.GetComponent<Vornish.Engine.Widget>() is { } page)
        {
            page.SetSize((int)grid.CellWidth, (int)grid.CellHeight);
        }
        return run;
    }

    // ---- the clear books -----------------------------------------------------------------------

    /// <summary>Marks the weekly stage selected cleared (nothing outside the kind's list).</summary>
    public void WeeklyStageClear(DungeonType dType)
    {
        if (vWeeklyDungeonInfo.TryGetValue(dType, out var stages) && (uint)(mWeeklySelectFloor - 1) < (uint)stages.Count)
        {
            stages[mWeeklySelectFloor - 1].bClearFlag = true;
        }
    }

    /// <summary>The kind's last stage is cleared and selected.</summary>
    public bool isAllClearWeeklyStage(DungeonType dType) =>
        vWeeklyDungeonInfo.TryGetValue(dType, out var stages) && IsAllClear(stages, mWeeklySelectFloor);

    /// <summary>The highest weekly stage open to play: the first uncleared one, or the last when all are cleared.</summary>
    public int GetWeeklyStageCount(DungeonType dType) =>
        vWeeklyDungeonInfo.TryGetValue(dType, out var stages) ? OpenStageCount(stages) : 0;

    /// <summary>Marks the treasure floor selected cleared (nothing outside the list).</summary>
    public void TreasureStageClear()
    {
        if ((uint)(mTreasureSelectFloor - 1) < (uint)vTreasureDungeonInfo.Count)
        {
            vTreasureDungeonInfo[mTreasureSelectFloor - 1].bClearFlag = true;
        }
    }

    public bool isAllClearTreasureStage() => IsAllClear(vTreasureDungeonInfo, mTreasureSelectFloor);

    public int GetTreasureStageCount() => OpenStageCount(vTreasureDungeonInfo);

    private static bool IsAllClear(List<DungeonClearInfo> stages, int selected) =>
        stages.Count > 0 && stages[^1].bClearFlag && selected >= stages.Count;

    private static int OpenStageCount(List<DungeonClearInfo> stages)
    {
        for (var i = 0; i < stages.Count; i++)
        {
            if (!stages[i].bClearFlag)
            {
                return i + 1;
            }
        }
        return stages.Count;
    }

    /// <summary>At game start: each weekly kind's stages up to the value last recorded for its ranking count as cleared.</summary>
    public void SpecialDungeonLevelSync()
    {
        for (var t = DungeonType.FireDungeon; t <= DungeonType.NoneDungeon; t++)
        {
            if (!vWeeklyDungeonInfo.TryGetValue(t, out var stages) || !vRankingList.TryGetValue(t, out var rank))
            {
                continue;
            }
            var n = Math.Min(rank.nFloor, stages.Count);
            for (var i = 0; i < n; i++)
            {
                stages[i].bClearFlag = true;
            }
        }
    }

    /// <summary>The first difficulty, in order, with a stage still to clear; <see cref="WorldMapDifficultyType.Hell"/> when all are cleared.</summary>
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

    /// <summary>The very last stage of the map is cleared and is the one selected.</summary>
    public bool isAllClearWorldStage()
    {
        if (mWorldMapData is not { } map || map.GetDifficultyCount() == 0)
        {
            return false;
        }
        var d = (WorldMapDifficultyType)(map.GetDifficultyCount() - 1);
        var w = map.GetWorldCount(d) - 1;
        var s = w >= 0 ? map.GetStageCount(d, w) - 1 : -1;
        return WorldClear(d, w, s) is { bClearFlag: true }
            && mDifficultyType == d && mWorldMapNowWorldIndex == w && mWorldMapNowStageIndex == s;
    }

    /// <summary>The weapon of that unique index stands in a slot of the deck being edited.</summary>
    public bool isUsedInvenItem(int ItemIndex) =>
        vDeckStorage.TryGetValue(mDeckType, out var deck) && Array.IndexOf(deck.ItemIndexs, ItemIndex) >= 0;
}
