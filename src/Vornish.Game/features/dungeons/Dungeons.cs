using QMData;
using QMDefine;
using QMStruct;
using Vornish.Engine;

namespace Vornish.Game.Dungeons;

/// <summary>The design tables the dungeons' rules read, asked for when a rule runs (they load after the player state is made).</summary>
public sealed class DungeonTables
{
    public Func<WorldMapData?> WorldMap { get; init; } = static () => null;
    public Func<WorldRewardData?> WorldRewards { get; init; } = static () => null;
    public Func<TreasureDungeonData?> Treasure { get; init; } = static () => null;
    public Func<DragonRaidData?> DragonRaid { get; init; } = static () => null;
    public Func<MonsterData?> Monsters { get; init; } = static () => null;
}

/// <summary>
/// The dungeons and the world map: the progress of every dungeon, their buffs, the decks of the
/// special kinds, the clear books of the weekly stages, the treasure floors and the world map with
/// its stars and star rewards, the dragon raid's day, the stage selected and the automatic play;
/// and their rules: the entry of a special kind and its price in the wallet's tickets, the clears,
/// the locks, the claims and the settlement of a treasure, world or raid run. The books say when
/// they change; the fight itself (the dungeon run on screen) asks these rules.
/// It knows nothing of screens: a screen calls a rule, reads its answer and listens to the books.
/// </summary>
public sealed class Dungeons
{
    public const int WeeklyDungeonCount = 7;

    public const int SpecialEntryTickets = 5;

    /// <summary>The raids, one per difficulty.</summary>
    public const int DragonRaidCount = 3;

    /// <summary>The stars a world's reward n (1-3) needs: 20, 40, 60.</summary>
    public const int WorldRewardStarStep = 20;

    /// <summary>The star rewards of a world.</summary>
    public const int WorldRewardCount = 3;

    /// <summary>The shapes a raid rune can take.</summary>
    private const int RuneShapeCount = 6;

    /// <summary>The weekly dungeons open on each weekday (0 Monday .. 6 Sunday), by attribute index 0 Fire .. 6 Neutral.</summary>
    private static readonly int[][] s_weeklySchedule =
    [
        [0, 4], [1, 5], [2, 6], [0, 3], [1, 4], [2, 5], [3, 6],
    ];

    private readonly Action? _changed;
    private readonly Action? _saveNow;
    private readonly Wallet.Wallet _wallet;
    private readonly DungeonTables _tables;
    private readonly Func<RandomSource> _random;
    private readonly Func<DateTime> _now;
    private readonly DungeonRewardHooks _rewards;

    /// <param name="changed">Called after a book changed (the save is due).</param>
    /// <param name="saveNow">Asked by the rules whose change is saved at once (claims and settlements).</param>
    /// <param name="wallet">Where the tickets are spent and the rewards paid.</param>
    /// <param name="tables">The design tables, read when a rule runs.</param>
    /// <param name="random">The world's random numbers.</param>
    /// <param name="now">The game clock.</param>
    /// <param name="rewards">What the rewards ask of the runes and the missions.</param>
    public Dungeons(Action? changed, Action? saveNow, Wallet.Wallet wallet, DungeonTables? tables = null,
        Func<RandomSource>? random = null, Func<DateTime>? now = null, DungeonRewardHooks? rewards = null)
    {
        _changed = changed;
        _saveNow = saveNow;
        _wallet = wallet;
        _tables = tables ?? new DungeonTables();
        var own = new RandomSource();
        _random = random ?? (() => own);
        _now = now ?? (static () => DateTime.Now);
        _rewards = rewards ?? new DungeonRewardHooks();
        Decks.Changed += _ => Changed();
        WeeklyBook.Changed += _ => Changed();
        TreasureBook.Changed += _ => Changed();
        WorldBook.Changed += _ => Changed();
        WorldRewardBook.Changed += _ => Changed();
        TotalStars.Changed += _ => Changed();
        DragonRaidDate.Changed += _ => Changed();
        Raid.Changed += _ => Changed();
    }

    private void Changed() => _changed?.Invoke();

    // ---- the state -------------------------------------------------------------------------------

    /// <summary>Progress of every dungeon (floors, party, locks); the runs change it in place as they play.</summary>
    public Dictionary<DungeonType, DungeonData> DungeonDataList = [];

    /// <summary>The buffs of the normal dungeons, and the count of the counted ones with time left.</summary>
    public Dictionary<DungeonType, Dictionary<BuffType, BuffData>> BuffData = [];
    public int[] BuffAccCount = new int[5];

    /// <summary>The decks of the special kinds; changed in place, then notified.</summary>
    public Observable<Dictionary<DeckType, Deck>> Decks { get; } = new([]);

    /// <summary>The deck being edited or played.</summary>
    public DeckType DeckKind;

    /// <summary>The weekly stages cleared, per kind; changed in place, then notified.</summary>
    public Observable<Dictionary<DungeonType, List<DungeonClearInfo>>> WeeklyBook { get; } = new([]);

    /// <summary>The treasure floors cleared; changed in place, then notified.</summary>
    public Observable<List<DungeonClearInfo>> TreasureBook { get; } = new([]);

    /// <summary>The world map's stages cleared with their best stars; changed in place, then notified.</summary>
    public Observable<Dictionary<WorldMapDifficultyType, Dictionary<int, List<WorldDungeonClearInfo>>>> WorldBook { get; } = new([]);

    /// <summary>The star rewards claimed per world; changed in place, then notified.</summary>
    public Observable<Dictionary<WorldMapDifficultyType, Dictionary<int, WorldDungeonRewardInfo>>> WorldRewardBook { get; } = new([]);

    /// <summary>The stars of each difficulty's cleared stages; recounted, then notified (the raid's opening follows it).</summary>
    public Observable<int[]> TotalStars { get; } = new(new int[3]);

    /// <summary>The stage selected: the weekly and treasure floors (1-based) and the world map's difficulty, world and stage (0-based).</summary>
    public int WeeklySelectFloor;
    public int TreasureSelectFloor;
    public WorldMapDifficultyType Difficulty;
    public int WorldIndex;
    public int StageIndex;

    /// <summary>The automatic play of the special kinds: enter again, and move on to the next stage.</summary>
    public bool AutoStart;
    public bool AutoNext;

    /// <summary>The dragon raid's day: rolled on the date kept here.</summary>
    public Observable<DateTime> DragonRaidDate { get; } = new();

    /// <summary>The dragons of the day, per difficulty; changed in place by the roll and the runs, then notified.</summary>
    public Observable<DragonRaidDay> Raid { get; } = new(new DragonRaidDay());

    /// <summary>A raid run is under way: the day's roll waits for it.</summary>
    public bool PlayingDragon;

    /// <summary>Announces every book once (the load's end, after the save filled them in place).</summary>
    public void NotifyAll()
    {
        Decks.Notify();
        WeeklyBook.Notify();
        TreasureBook.Notify();
        WorldBook.Notify();
        WorldRewardBook.Notify();
        TotalStars.Notify();
        DragonRaidDate.Notify();
        Raid.Notify();
    }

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

    /// <summary>Whether every weapon slot of a deck is empty.</summary>
    public bool IsDeckEmpty(DeckType deck) =>
        !Decks.Value.TryGetValue(deck, out var d) || Array.TrueForAll(d.ItemIndexs, static i => i == -1);

    /// <summary>The weapon of that unique index stands in a slot of the deck being edited.</summary>
    public bool IsUsedInDeck(int itemIndex) =>
        Decks.Value.TryGetValue(DeckKind, out var deck) && Array.IndexOf(deck.ItemIndexs, itemIndex) >= 0;

    /// <summary>
    /// Puts a job into slot <paramref name="slot"/> of the deck being edited; a slot that held it gives
    /// it up (0, no job), so that a deck holds a job at most once. False, with nothing changed, outside the deck.
    /// </summary>
    public bool PutDeckHero(int slot, int job) => PutInDeck(static d => d.HeroIndexs, slot, job, 0);

    /// <summary>
    /// Puts a weapon (its unique index) into slot <paramref name="slot"/> of the deck being edited; a
    /// slot that held it gives it up (-1, empty). False, with nothing changed, outside the deck.
    /// </summary>
    public bool PutDeckWeapon(int slot, int weapon) => PutInDeck(static d => d.ItemIndexs, slot, weapon, -1);

    private bool PutInDeck(Func<Deck, int[]> slots, int slot, int value, int empty)
    {
        if (!Decks.Value.TryGetValue(DeckKind, out var deck) || (uint)slot >= (uint)slots(deck).Length)
        {
            return false;
        }
        var row = slots(deck);
        for (var i = 0; i < row.Length; i++)
        {
            if (row[i] == value)
            {
                row[i] = empty;
            }
        }
        row[slot] = value;
        Decks.Notify();
        return true;
    }

    // ---- the weekly schedule -------------------------------------------------------------------

    /// <summary>The schedule's weekday of a date: 0 Monday .. 6 Sunday.</summary>
    public static int WeekIndex(DateTime date) => date.DayOfWeek == DayOfWeek.Sunday ? 6 : (int)date.DayOfWeek - 1;

    /// <summary>Whether weekly dungeon <paramref name="now"/> (0 Fire .. 6 Neutral) is open on weekday <paramref name="week"/>; closed for values off the schedule.</summary>
    public static bool IsWeeklyOpen(int week, int now) =>
        (uint)week < (uint)s_weeklySchedule.Length && Array.IndexOf(s_weeklySchedule[week], now) >= 0;

    /// <summary>Whether a weekly dungeon is open on a date's weekday.</summary>
    public static bool IsWeeklyOpenOn(DungeonType type, DateTime date) =>
        IsWeeklyDungeon(type) && IsWeeklyOpen(WeekIndex(date), type - DungeonType.FireDungeon);

    // ---- the entry price and the entry rules ---------------------------------------------------

    /// <summary>
    /// The tickets an entry of the deck kind costs now: gold 5 and the raid 5 + 1 per earlier raid of
    /// the difficulty today are taken at entry; weekly and treasure 5 and a world stage its own
    /// count are taken by the result, after a success only.
    /// </summary>
    public SpecialEntryPrice EntryPrice(DeckType deck) => deck switch
    {
        DeckType.Gold => new(SelectDungeonType.GoldDungeon, SpecialEntryTickets, true),
        >= DeckType.Week_Fire and <= DeckType.Week_Neutral => new(SelectDungeonType.SpecialDungeon, SpecialEntryTickets, false),
        DeckType.Treasure => new(SelectDungeonType.TreasureDungeon, SpecialEntryTickets, false),
        DeckType.World => new(SelectDungeonType.WorldDungeon, WorldStageTickets(), false),
        DeckType.DragonRaid => new(SelectDungeonType.WorldDungeon, RaidTickets(), true),
        _ => new(SelectDungeonType.NormalDungeon, 0, false),
    };

    /// <summary>The world tickets of the stage selected on the world map; 0 when the selection names no stage.</summary>
    public int WorldStageTickets() => WorldStageRow(Difficulty, WorldIndex, StageIndex) is { } row ? row.nNeedTicket : 0;

    /// <summary>The world tickets of the next raid of the difficulty selected.</summary>
    public int RaidTickets()
    {
        var d = (int)Difficulty;
        var played = (uint)d < (uint)Raid.Value.PlayCount.Length ? Raid.Value.PlayCount[d] : 0;
        return Common.DragonRaidStartTicketCount + Common.DragonRaidAccTicketCount * played;
    }

    /// <summary>The "WorldMap" row of a stage; null outside the table.</summary>
    public WorldMapInfoData? WorldStageRow(WorldMapDifficultyType difficulty, int world, int stage)
    {
        if (_tables.WorldMap() is not { } map || !map.mData.TryGetValue(difficulty, out var worlds) || !worlds.TryGetValue(world, out var stages)
            || (uint)stage >= (uint)stages.Count)
        {
            return null;
        }
        return stages[stage];
    }

    /// <summary>The tickets of a kind held now.</summary>
    public int TicketsHeld(SelectDungeonType kind) => _wallet.Tickets(kind)?.Count.Value ?? 0;

    /// <summary>
    /// Tests an entry of a deck kind as the deck popup (<paramref name="clearCheck"/> false) or a
    /// result's again button (true: the last stage, once cleared, is not played again) asks for it.
    /// Nothing is paid. The locks hold here, not only on the screens: a weekly dungeon not open
    /// today and a stage beyond the open ones are refused, and so is a kind not playable yet.
    /// </summary>
    /// <param name="runeRoomMissing">Asked before a world or raid run, which can give a rune: true refuses (it may tell the player itself).</param>
    /// <param name="kindPlays">Whether a kind's run is in the game.</param>
    public SpecialEntryRefusal CheckEntry(DeckType deck, bool clearCheck, Func<bool> runeRoomMissing, Func<DungeonType, bool> kindPlays)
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
                if (!IsWeeklyOpenOn(type, _now()))
                {
                    return SpecialEntryRefusal.WeeklyClosed;
                }
                if (clearCheck && IsAllClearWeeklyStage(type))
                {
                    return SpecialEntryRefusal.AllCleared;
                }
                if (WeeklySelectFloor < 1 || WeeklySelectFloor > WeeklyStageCount(type))
                {
                    return SpecialEntryRefusal.StageLocked;
                }
                break;
            case DeckType.Treasure:
                if (clearCheck && IsAllClearTreasureStage())
                {
                    return SpecialEntryRefusal.AllCleared;
                }
                if (TreasureSelectFloor < 1 || TreasureSelectFloor > TreasureStageCount())
                {
                    return SpecialEntryRefusal.StageLocked;
                }
                break;
            case DeckType.World:
                if (runeRoomMissing())
                {
                    return SpecialEntryRefusal.RuneInventoryFull;
                }
                if (clearCheck && IsAllClearWorldStage())
                {
                    return SpecialEntryRefusal.AllCleared;
                }
                if (!IsSelectedWorldStageOpen())
                {
                    return SpecialEntryRefusal.StageLocked;
                }
                break;
            case DeckType.DragonRaid:
                if (IsDragonRaidCleared(Difficulty))
                {
                    return SpecialEntryRefusal.RaidCleared;
                }
                if (runeRoomMissing())
                {
                    return SpecialEntryRefusal.RuneInventoryFull;
                }
                break;
        }
        var price = EntryPrice(deck);
        if (TicketsHeld(price.Kind) < price.Count)
        {
            return SpecialEntryRefusal.TicketLack;
        }
        // a kind whose run is not in the game yet would stand still with no way out
        return kindPlays(type) ? SpecialEntryRefusal.None : SpecialEntryRefusal.NotReady;
    }

    /// <summary>
    /// Pays the entry of a deck kind whose entry was tested: the deck is the one played, and the
    /// tickets an entry takes at once are spent.
    /// </summary>
    public void PayEntry(DeckType deck)
    {
        DeckKind = deck;
        var price = EntryPrice(deck);
        if (price.AtEntry)
        {
            _wallet.UseTicket(price.Count, price.Kind);
        }
    }

    /// <summary>A raid was entered: the next one of the difficulty today costs a ticket more (once per entry, whichever way in).</summary>
    public void CountRaidEntry()
    {
        var d = (int)Difficulty;
        if ((uint)d < (uint)Raid.Value.PlayCount.Length)
        {
            Raid.Value.PlayCount[d] += 1;
            Raid.Notify();
        }
    }

    /// <summary>Automatic next: the stage or floor after the one just cleared.</summary>
    public void SelectNextStage(DeckType deck)
    {
        switch (deck)
        {
            case >= DeckType.Week_Fire and <= DeckType.Week_Neutral:
                WeeklySelectFloor += 1;
                break;
            case DeckType.Treasure:
                TreasureSelectFloor += 1;
                break;
            case DeckType.World:
                AdvanceWorldStage();
                break;
        }
    }

    /// <summary>The next world-map stage: the next of the world, else the next world's first, else the next difficulty's first.</summary>
    public void AdvanceWorldStage()
    {
        if (_tables.WorldMap() is not { } map || !map.isHave(Difficulty, WorldIndex))
        {
            return;
        }
        if (StageIndex + 1 < map.GetStageCount(Difficulty, WorldIndex))
        {
            StageIndex += 1;
            return;
        }
        StageIndex = 0;
        if (WorldIndex + 1 < map.GetWorldCount(Difficulty))
        {
            WorldIndex += 1;
            return;
        }
        WorldIndex = 0;
        Difficulty += 1;
    }

    /// <summary>
    /// After a difficulty's last stage is cleared the map opens on the next difficulty's first
    /// world and stage; the last difficulty stays where it is.
    /// </summary>
    public void NextDifficultyAfterLastStage()
    {
        var (d, w) = (Difficulty, WorldIndex);
        if (_tables.WorldMap() is not { } map || !map.isHave(d, w)
            || w < map.GetWorldCount(d) - 1 || StageIndex < map.GetStageCount(d, w) - 1)
        {
            return;
        }
        var next = d + 1;
        if (next >= WorldMapDifficultyType.Max || !map.isHave(next, 0))
        {
            return;
        }
        (Difficulty, WorldIndex, StageIndex) = (next, 0, 0);
    }

    /// <summary>Stops the automatic play.</summary>
    public void StopAutomatic() => (AutoStart, AutoNext) = (false, false);

    // ---- the weekly and treasure books ---------------------------------------------------------

    /// <summary>Marks the weekly stage selected cleared (nothing outside the kind's list).</summary>
    public void WeeklyStageClear(DungeonType dType)
    {
        if (WeeklyBook.Value.TryGetValue(dType, out var stages) && (uint)(WeeklySelectFloor - 1) < (uint)stages.Count)
        {
            stages[WeeklySelectFloor - 1].bClearFlag = true;
            WeeklyBook.Notify();
        }
    }

    /// <summary>The kind's last stage is cleared and selected.</summary>
    public bool IsAllClearWeeklyStage(DungeonType dType) =>
        WeeklyBook.Value.TryGetValue(dType, out var stages) && IsAllClear(stages, WeeklySelectFloor);

    /// <summary>The highest weekly stage open to play: the first uncleared one, or the last when all are cleared.</summary>
    public int WeeklyStageCount(DungeonType dType) =>
        WeeklyBook.Value.TryGetValue(dType, out var stages) ? OpenStageCount(stages) : 0;

    /// <summary>Marks the treasure floor selected cleared (nothing outside the list).</summary>
    public void TreasureStageClear()
    {
        var floors = TreasureBook.Value;
        if ((uint)(TreasureSelectFloor - 1) < (uint)floors.Count)
        {
            floors[TreasureSelectFloor - 1].bClearFlag = true;
            TreasureBook.Notify();
        }
    }

    public bool IsAllClearTreasureStage() => IsAllClear(TreasureBook.Value, TreasureSelectFloor);

    public int TreasureStageCount() => OpenStageCount(TreasureBook.Value);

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

    /// <summary>Each weekly kind's stages up to the floor given for it (its ranking's record) count as cleared.</summary>
    public void SyncWeeklyClears(Func<DungeonType, int?> recordedFloor)
    {
        for (var t = DungeonType.FireDungeon; t <= DungeonType.NoneDungeon; t++)
        {
            if (!WeeklyBook.Value.TryGetValue(t, out var stages) || recordedFloor(t) is not { } floor)
            {
                continue;
            }
            var n = Math.Min(floor, stages.Count);
            for (var i = 0; i < n; i++)
            {
                stages[i].bClearFlag = true;
            }
        }
        WeeklyBook.Notify();
    }

    // ---- the gold and weekly rewards -----------------------------------------------------------

    /// <summary>A weekly run cleared its stage: the stage selected is marked and 5 special tickets are taken (never below none).</summary>
    public void WeeklyRunCleared(DungeonType kind)
    {
        WeeklyStageClear(kind);
        if (TicketsHeld(SelectDungeonType.SpecialDungeon) >= SpecialEntryTickets)
        {
            _wallet.UseTicket(SpecialEntryTickets, SelectDungeonType.SpecialDungeon);
        }
    }

    /// <summary>A weekly run's stones with the village's bonus percent for its element, rounded up.</summary>
    public static long WithWeeklyBonus(long stones, float bonusPercent) => stones + (long)MathF.Ceiling(bonusPercent * stones * 0.01f);

    /// <summary>
    /// Pays a gold or weekly run's reward: the gold run's as gold, a weekly run's as stones of its
    /// element (counted in 32 bits: a reward beyond that gives as many as a count holds). Other kinds pay nothing here.
    /// </summary>
    public void PayRunReward(DungeonType kind, long value)
    {
        if (kind == DungeonType.GoldDungeon)
        {
            _wallet.AddGold(value);
        }
        else if (IsWeeklyDungeon(kind))
        {
            _wallet.AddAttributeGoods(AttributeGoodsType.Stone, (AttributeType)(kind - DungeonType.FireDungeon), (int)Math.Clamp(value, 0, int.MaxValue));
        }
    }

    /// <summary>The double reward for magic stones: false, with nothing spent or paid, when too few are held.</summary>
    public bool TryBuyDoubleReward(DungeonType kind, long value)
    {
        if (!_wallet.TrySpendCash(Common.SpecialDungeonReward2XCost))
        {
            return false;
        }
        PayRunReward(kind, value);
        return true;
    }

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

    // ---- floors and buffs ----------------------------------------------------------------------

    /// <summary>Sets a dungeon's best and current floor. True when it is a normal dungeon still locked (its run opens it).</summary>
    public bool SetFloor(DungeonType dType, int floor)
    {
        if (!DungeonDataList.TryGetValue(dType, out var d))
        {
            return false;
        }
        d.sDungeonBestLevel = floor;
        d.sDungeonLevel = floor;
        _changed?.Invoke();
        return dType <= DungeonType.MagicDungeon && !d.mUnlockFlag;
    }

    /// <summary>
    /// A normal dungeon's monster fell on its floor: unless the boss was given up or the floor is
    /// the last its table holds, the dungeon goes one floor deeper, and its best floor follows.
    /// False, with nothing changed, when it stays; <paramref name="newBest"/> tells that the floor
    /// reached is at least the best.
    /// </summary>
    public bool AdvanceFloor(DungeonData dungeon, int lastFloor, bool bossGivenUp, out bool newBest)
    {
        newBest = false;
        if (bossGivenUp || dungeon.sDungeonLevel == lastFloor)
        {
            return false;
        }
        var floor = ++dungeon.sDungeonLevel;
        if (floor >= dungeon.sDungeonBestLevel)
        {
            dungeon.sDungeonBestLevel = floor;
            newBest = true;
        }
        _changed?.Invoke();
        return true;
    }

    /// <summary>The buffs that scale a number; the automatic ones do not count.</summary>
    public static bool IsCountedBuff(BuffType t) => t is BuffType.GoldAcc or BuffType.PartyExpAcc or BuffType.AttUp or BuffType.GameSpeed;

    /// <summary>The multiplier of a normal dungeon's counted buffs: 1.2 plus 0.1 per counted buff with time left.</summary>
    public float BuffActiveAccValue(DungeonType dType)
    {
        var d = (int)dType;
        var count = (uint)d < (uint)BuffAccCount.Length ? BuffAccCount[d] : 0;
        return Common.CommonBuffAcc + 0.1f * count;
    }

    /// <summary>Whether a buff of a normal dungeon is active (false for the special kinds, which have none).</summary>
    public bool IsBuffActive(DungeonType dType, BuffType buff) =>
        BuffData.TryGetValue(dType, out var buffs) && buffs.TryGetValue(buff, out var b) && b.bUseFlag;

    /// <summary>Recounts the counted buffs with at least a second left, for every normal dungeon.</summary>
    public void BuffActiveCountRefresh()
    {
        for (var t = 0; t < Common.DungeonCreateMaxValue; t++)
        {
            var count = 0;
            if (BuffData.TryGetValue((DungeonType)t, out var buffs))
            {
                foreach (var (type, b) in buffs)
                {
                    if (IsCountedBuff(type) && b.longTime >= 1)
                    {
                        count++;
                    }
                }
            }
            BuffAccCount[t] = count;
        }
    }

    /// <summary>Adds seconds to a buff of a normal dungeon (times add up), activates it and recounts. False for a buff the dungeon has not.</summary>
    public bool AddBuffTime(DungeonType dType, BuffType buff, long seconds)
    {
        if (!BuffData.TryGetValue(dType, out var buffs) || !buffs.TryGetValue(buff, out var b))
        {
            return false;
        }
        b.longTime += seconds;
        b.bUseFlag = true;
        BuffActiveCountRefresh();
        _changed?.Invoke();
        return true;
    }

    // ---- the dragon raid -----------------------------------------------------------------------

    /// <summary>
    /// The daily roll: for each difficulty in order, the skill (None included), the element, the
    /// monster of the difficulty's row for that skill, its hit points (full, within ±5 %), the rune
    /// reward and the invincibility element; the day's plays and its clear start again. Nothing
    /// while a raid run is in progress: the next countdown frame after it tries again.
    /// </summary>
    public void DragonRaidReset(Action<string>? logError = null)
    {
        if (PlayingDragon)
        {
            return;
        }
        DragonRaidDate.Value = _now();
        var random = _random();
        var day = Raid.Value;
        for (var d = 0; d < DragonRaidCount; d++)
        {
            var difficulty = (WorldMapDifficultyType)d;
            var skill = (DragonSkillType)random.Range(0, (int)DragonSkillType.AttributeInvincibility + 1);
            var attribute = (AttributeType)random.Range(0, (int)AttributeType.Neutral + 1);
            long hp = 0;
            if (_tables.DragonRaid() is { } raids && raids.mData.TryGetValue(difficulty, out var rows) && rows.TryGetValue(skill, out var row))
            {
                day.MonsterIndex[d] = random.Range(row.MonsterIndex.Min, row.MonsterIndex.Max + 1);
                if (_tables.Monsters() is { } monsters && monsters.mData.TryGetValue(day.MonsterIndex[d], out var m))
                {
                    hp = m.Hp + (long)((float)row.nMonsterLevel * m.HpLevelPerAcc);
                    hp = (long)(hp * random.Range(0.95f, 1.05f));
                }
                else
                {
                    logError?.Invoke($"the dragon {day.MonsterIndex[d]} is missing from \"Monster\"");
                }
            }
            else
            {
                logError?.Invoke($"no dragon of {difficulty} with {skill} in \"DragonRaid\"");
            }
            day.PlayCount[d] = 0;
            // a dragon always has a hit point to lose
            hp = Math.Max(1, hp);
            day.NowHp[d] = hp;
            day.MaxHp[d] = hp;
            day.Attribute[d] = attribute;
            day.Skill[d] = skill;
            day.RewardIndex[d] = Common.DragonRaidRewardLevel[d] - 1;
            day.RuneType[d] = (RuneType)random.Range(0, RuneShapeCount);
            day.Cleared[d] = false;
            day.Invincibility[d] = (AttributeType)random.Range(0, (int)AttributeType.Neutral + 1);
        }
        Raid.Notify();
    }

    /// <summary>The start of the day after the last roll: when the countdown of the world map reaches it, the next roll is due.</summary>
    public DateTime DragonRaidNextDay() => DragonRaidDate.Value.Date.AddDays(1);

    /// <summary>Whether the raid of a difficulty is open: its world-map stars reach the condition (600).</summary>
    public bool IsDragonRaidOpen(WorldMapDifficultyType difficulty)
    {
        var d = (int)difficulty;
        return (uint)d < (uint)TotalStars.Value.Length && TotalStars.Value[d] >= Common.DragonRaidConditionCount[d];
    }

    /// <summary>Whether the dragon of a difficulty was beaten today.</summary>
    public bool IsDragonRaidCleared(WorldMapDifficultyType difficulty)
    {
        var d = (int)difficulty;
        return (uint)d < (uint)Raid.Value.Cleared.Length && Raid.Value.Cleared[d];
    }

    // ---- settling a run ------------------------------------------------------------------------

    /// <summary>
    /// A raid run ended with the dragon at <paramref name="hpLeft"/>: the dragon keeps the damage
    /// dealt (the next run of the day starts there), every run pays the difficulty's gold, a kill
    /// clears the raid for the day, grants the day's rune and stops the automatic play; and the
    /// run is no longer under way, so the day's roll may come again. Saved at once.
    /// </summary>
    public SpecialKindResult SettleRaidRun(bool failed, long hpLeft)
    {
        PlayingDragon = false;
        var r = new SpecialKindResult { Kind = DungeonType.DragonRaid, Failed = failed };
        var d = (int)Difficulty;
        if ((uint)d >= (uint)DragonRaidCount)
        {
            return r;
        }
        var day = Raid.Value;
        day.NowHp[d] = Math.Clamp(hpLeft, 0, Math.Max(0, day.MaxHp[d]));
        r.DragonHp = day.NowHp[d];
        r.DragonMaxHp = day.MaxHp[d];
        day.Cleared[d] = !failed;
        r.Gold = Common.DragonRaidRewardGold[d];
        _wallet.AddGold(r.Gold);
        if (!failed)
        {
            r.RuneDue = true;
            r.Rune = _rewards.DrawRaidRune();
            GrantRune(r.Rune, day.RewardIndex[d] + 1);
            StopAutomatic();
        }
        Raid.Notify();
        _saveNow?.Invoke();
        return r;
    }

    /// <summary>
    /// A world stage's run ended with <paramref name="secondsLeft"/> on its clock. A success takes the
    /// stage's tickets (never below none), clears the stage with its stars by the time left (a later
    /// clear keeps the best), pays gold of the stage's range and grants a rune of a level drawn by
    /// the stage's weights: always at the first clear, otherwise by the stage's chance. A failure
    /// pays and takes nothing. A success is saved at once.
    /// </summary>
    public SpecialKindResult SettleWorldRun(bool failed, float secondsLeft, Action<string>? logError = null)
    {
        var r = new SpecialKindResult { Kind = DungeonType.WorldDungeon, Failed = failed };
        var (d, w, s) = (Difficulty, WorldIndex, StageIndex);
        if (failed)
        {
            return r;
        }
        if (_tables.WorldMap() is not { } map || !map.isHave(d, w) || (uint)s >= (uint)map.GetStageCount(d, w))
        {
            logError?.Invoke($"no stage {w + 1}-{s + 1} of {d} in \"WorldMap\"");
            return r;
        }
        var row = map.GetStageData(d, w, s);
        if (TicketsHeld(SelectDungeonType.WorldDungeon) >= row.nNeedTicket)
        {
            _wallet.UseTicket(row.nNeedTicket, SelectDungeonType.WorldDungeon);
        }
        r.Stars = StarsForTimeLeft(secondsLeft);
        StageCleared(d, w, s, r.Stars, out r.FirstClear);
        _rewards.CountAchievement(AchievementType.WorldStageClear, 1);
        var random = _random();
        r.RuneDue = r.FirstClear || random.Range(0, 100) < row.nTotalRunePer;
        if (r.RuneDue)
        {
            r.Rune = _rewards.DrawWorldRune(row.vRunePerList);
            GrantRune(r.Rune, r.Rune?.nRuneReinforce + 1 ?? 0);
        }
        r.Gold = random.Range(row.nGold.Min, Math.Max(row.nGold.Min, row.nGold.Max));
        _wallet.AddGold(r.Gold);
        _saveNow?.Invoke();
        return r;
    }

    private void GrantRune(RuneItem? rune, int reinforce)
    {
        if (rune is not null)
        {
            _rewards.GrantRune(rune, reinforce);
        }
    }

    /// <summary>
    /// A treasure run ended. A success takes 5 treasure tickets (never below none), marks the floor
    /// cleared and rolls the treasure: 70 % the floor's gold, otherwise a grade by the floor's star
    /// percents and then 70 % a reinforce hammer or else a weapon ticket of that grade. A floor
    /// whose percents are all 0 pays its gold. A success is saved at once.
    /// </summary>
    public SpecialKindResult SettleTreasureRun(bool failed, Action<string>? logError = null)
    {
        var r = new SpecialKindResult { Kind = DungeonType.TreasureDungeon, Failed = failed };
        if (failed)
        {
            return r;
        }
        TreasureStageClear();
        if (TicketsHeld(SelectDungeonType.TreasureDungeon) >= SpecialEntryTickets)
        {
            _wallet.UseTicket(SpecialEntryTickets, SelectDungeonType.TreasureDungeon);
        }
        var floor = TreasureSelectFloor - 1;
        if (_tables.Treasure() is not { } table || !table.isHave(floor) || table.GetMonsterCount(floor) == 0)
        {
            logError?.Invoke($"no floor {TreasureSelectFloor} in \"TreasureDungeon\"");
            return r;
        }
        var row = table.GetMonsterInfo(floor, 0);
        var random = _random();
        var p3 = Math.Max(0, row.nRewardStar3Percent);
        var p4 = Math.Max(0, row.nRewardStar4Percent);
        var p5 = Math.Max(0, row.nRewardStar5Percent);
        var weights = p3 + p4 + p5;
        if (random.Range(0, 100) < Common.TreasureGoldPercent || weights == 0)
        {
            r.Product = TreasureProduct.Gold;
            r.Gold = row.nRewardGold;
            _wallet.AddGold(row.nRewardGold);
        }
        else
        {
            // one entry drawn from p3 entries of grade 0, p4 of grade 1 and p5 of grade 2
            var pick = random.Range(0, weights);
            r.Grade = pick < p3 ? 0 : pick < p3 + p4 ? 1 : 2;
            if (random.Range(0, 100) < Common.TreasureRewardHammerPercent)
            {
                r.Product = TreasureProduct.Hammer;
                _wallet.AddHammers(3 + r.Grade, 1);
            }
            else
            {
                r.Product = TreasureProduct.WeaponTicket;
                _wallet.AddDefineGambleTickets(2 + r.Grade, 1);
            }
        }
        _saveNow?.Invoke();
        return r;
    }
}

/// <summary>The dragons of one day, one of each array per difficulty.</summary>
public sealed class DragonRaidDay
{
    public int[] PlayCount = new int[Dungeons.DragonRaidCount];
    public AttributeType[] Attribute = new AttributeType[Dungeons.DragonRaidCount];
    public DragonSkillType[] Skill = new DragonSkillType[Dungeons.DragonRaidCount];
    public int[] MonsterIndex = new int[Dungeons.DragonRaidCount];
    public AttributeType[] Invincibility = new AttributeType[Dungeons.DragonRaidCount];
    public long[] MaxHp = new long[Dungeons.DragonRaidCount];
    public long[] NowHp = new long[Dungeons.DragonRaidCount];
    public int[] RewardIndex = new int[Dungeons.DragonRaidCount];
    public RuneType[] RuneType = new RuneType[Dungeons.DragonRaidCount];
    public bool[] Cleared = new bool[Dungeons.DragonRaidCount];
}
