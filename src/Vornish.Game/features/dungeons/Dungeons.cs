using QMData;
using QMDefine;
using QMStruct;
using Vornish.Engine;

namespace Vornish.Game.Features.Dungeons;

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
public sealed partial class Dungeons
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
    private readonly Features.Wallet.Wallet _wallet;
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
    public Dungeons(Action? changed, Action? saveNow, Features.Wallet.Wallet wallet, DungeonTables? tables = null,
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

    /// <summary>
    /// Automatic next: selects the stage after the one just cleared and tests it as an entry of its
    /// own (<paramref name="test"/>), since it may cost more tickets or lie beyond what is open. A
    /// refusal puts the selection back on the stage just played.
    /// </summary>
    public SpecialEntryRefusal TrySelectNextStage(DeckType deck, Func<SpecialEntryRefusal> test)
    {
        var kept = (WeeklySelectFloor, TreasureSelectFloor, Difficulty, WorldIndex, StageIndex);
        SelectNextStage(deck);
        var refusal = test();
        if (refusal != SpecialEntryRefusal.None)
        {
            (WeeklySelectFloor, TreasureSelectFloor, Difficulty, WorldIndex, StageIndex) = kept;
        }
        return refusal;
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
    /// reached is past the best (climbing back to it after a rebirth clears nothing for the first time).
    /// </summary>
    public bool AdvanceFloor(DungeonData dungeon, int lastFloor, bool bossGivenUp, out bool newBest)
    {
        newBest = false;
        if (bossGivenUp || dungeon.sDungeonLevel == lastFloor)
        {
            return false;
        }
        var floor = ++dungeon.sDungeonLevel;
        if (floor > dungeon.sDungeonBestLevel)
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

    /// <summary>Counts a buff's time down by real seconds: whole seconds come off its time, the fraction carries over.</summary>
    public static void CountDownBuff(BuffData b, float seconds)
    {
        b.fTime += seconds;
        if (b.fTime >= 1f)
        {
            var whole = MathF.Truncate(b.fTime);
            b.longTime -= (long)whole;
            b.fTime -= whole;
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
}
