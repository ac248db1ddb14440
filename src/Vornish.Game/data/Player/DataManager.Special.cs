using QMDefine;
using QMModel;
using QMStruct;
using Vornish.Game.Features.Dungeons;
using Vornish.Game.Framework.Scene;

namespace Vornish.Game.Data;

/// <summary>
/// Entering the special dungeons: the shared run object made once and switched to the kind, the
/// entry rules every way in obeys (the deck popup, the result's again and automatic buttons), and
/// the clear books of the weekly stages, the treasure floors and the world-map stars.
/// </summary>
public partial class DataManager
{
    public const int WeeklyDungeonCount = Vornish.Game.Features.Dungeons.Dungeons.WeeklyDungeonCount;

    public const int SpecialEntryTickets = Vornish.Game.Features.Dungeons.Dungeons.SpecialEntryTickets;

    // ---- the deck kinds ------------------------------------------------------------------------

    /// <summary>The dungeon of a deck kind; <see cref="DungeonType.None"/> for anything else.</summary>
    public static DungeonType DungeonOfDeck(DeckType deck) => Vornish.Game.Features.Dungeons.Dungeons.DungeonOfDeck(deck);

    /// <summary>The deck kind of a special dungeon; <see cref="DeckType.None"/> for the normal ones.</summary>
    public static DeckType DeckOfDungeon(DungeonType type) => Vornish.Game.Features.Dungeons.Dungeons.DeckOfDungeon(type);

    public static bool IsWeeklyDungeon(DungeonType type) => Vornish.Game.Features.Dungeons.Dungeons.IsWeeklyDungeon(type);

    // ---- the weekly schedule -------------------------------------------------------------------

    /// <summary>The schedule's weekday of a date: 0 Monday .. 6 Sunday.</summary>
    public static int WeekIndex(DateTime date) => Vornish.Game.Features.Dungeons.Dungeons.WeekIndex(date);

    /// <summary>Whether weekly dungeon <paramref name="now"/> (0 Fire .. 6 Neutral) is open on weekday <paramref name="week"/>.</summary>
    public static bool IsWeeklyOpen(int week, int now) => Vornish.Game.Features.Dungeons.Dungeons.IsWeeklyOpen(week, now);

    /// <summary>Whether a weekly dungeon is open on the game clock's day.</summary>
    public static bool IsWeeklyOpenToday(DungeonType type) => Vornish.Game.Features.Dungeons.Dungeons.IsWeeklyOpenOn(type, QMTime.Time);

    // ---- the entry price and the entry rules ---------------------------------------------------

    /// <summary>The tickets an entry of the deck kind costs now, and whether they are taken at entry.</summary>
    public SpecialEntryPrice GetSpecialEntryPrice(DeckType deck) => Dungeons.EntryPrice(deck);

    /// <summary>The world tickets of the stage selected on the world map; 0 when the selection names no stage.</summary>
    public int WorldStageTickets() => Dungeons.WorldStageTickets();

    /// <summary>The world tickets of the next raid of the difficulty selected.</summary>
    public int RaidTickets() => Dungeons.RaidTickets();

    /// <summary>The "WorldMap" row of a stage; null outside the table.</summary>
    public QMData.WorldMapInfoData? WorldStageRow(WorldMapDifficultyType difficulty, int world, int stage) => Dungeons.WorldStageRow(difficulty, world, stage);

    /// <summary>The tickets of a kind held now.</summary>
    public int TicketsHeld(SelectDungeonType kind) => Dungeons.TicketsHeld(kind);

    /// <summary>Whether every weapon slot of a deck is empty.</summary>
    public bool IsDeckEmpty(DeckType deck) => Dungeons.IsDeckEmpty(deck);

    /// <summary>
    /// Tests an entry of a deck kind as the deck popup (<paramref name="clearCheck"/> false) or a
    /// result's again button (true) asks for it; nothing is paid. A world or raid run asks for room
    /// for a rune (the rune screens say when there is none).
    /// </summary>
    public SpecialEntryRefusal CheckSpecialEntry(DeckType deck, bool clearCheck) =>
        Dungeons.CheckEntry(deck, clearCheck, RuneInventoryFullAdvice, SpecialKindPlays);

    /// <summary>
    /// Starts a special run of a deck kind whose entry was tested: takes the tickets paid at entry,
    /// gives the attribute lab its experience and counts the daily mission (all but the raid),
    /// prepares the shared run and switches the view into it behind the loading wall.
    /// </summary>
    public IDungeonRun StartSpecialRun(DeckType deck)
    {
        var type = DungeonOfDeck(deck);
        Dungeons.PayEntry(deck);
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
            Dungeons.CountRaidEntry();
        }
        return run;
    }

    // a world or raid run can give a rune: a full rune inventory offers its row (or says it is full) and refuses
    private bool RuneInventoryFullAdvice() => isRuneInventoryFullAndAdvice(0);

    // whether the dungeon screen has the run of a special kind
    private static bool SpecialKindPlays(DungeonType type) => RunMaker.SpecialKindPlays(type);

    private static IDungeonRuns RunMaker => WorldServices.Get<IDungeonRuns>();

    // ---- the shared run ------------------------------------------------------------------------

    /// <summary>
    /// Puts the main screen into a special run (the town guides and the menu away, the run's bottom
    /// bar shown), finds or makes the shared run, switches it to the kind and prepares the run.
    /// </summary>
    public IDungeonRun JoinSpecialDungeon(DungeonType type)
    {
        GM?.SpecialDungeonHud(true);
        IDungeonRun run;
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
    public IDungeonRun SpecialDungeonCreate(DungeonType type)
    {
        var parent = GM?.SpecialDungeonPlace() ?? Object;
        var run = RunMaker.CreateRun(parent, type, System.Numerics.Vector3.Zero);
        if (GM?.uiGrid is { } grid && run.Object.GetComponent<Vornish.Engine.Widget>() is { } page)
        {
            page.SetSize((int)grid.CellWidth, (int)grid.CellHeight);
        }
        return run;
    }

    // ---- the clear books -----------------------------------------------------------------------

    /// <summary>Marks the weekly stage selected cleared (nothing outside the kind's list).</summary>
    public void WeeklyStageClear(DungeonType dType) => Dungeons.WeeklyStageClear(dType);

    /// <summary>The kind's last stage is cleared and selected.</summary>
    public bool isAllClearWeeklyStage(DungeonType dType) => Dungeons.IsAllClearWeeklyStage(dType);

    /// <summary>The highest weekly stage open to play: the first uncleared one, or the last when all are cleared.</summary>
    public int GetWeeklyStageCount(DungeonType dType) => Dungeons.WeeklyStageCount(dType);

    /// <summary>Marks the treasure floor selected cleared (nothing outside the list).</summary>
    public void TreasureStageClear() => Dungeons.TreasureStageClear();

    public bool isAllClearTreasureStage() => Dungeons.IsAllClearTreasureStage();

    public int GetTreasureStageCount() => Dungeons.TreasureStageCount();

    /// <summary>At game start: each weekly kind's stages up to the value last recorded for its ranking count as cleared.</summary>
    public void SpecialDungeonLevelSync() => Dungeons.SyncWeeklyClears(t => vRankingList.TryGetValue(t, out var rank) ? rank.nFloor : null);

    /// <summary>The first difficulty, in order, with a stage still to clear; <see cref="WorldMapDifficultyType.Hell"/> when all are cleared.</summary>
    public WorldMapDifficultyType GetNowDifficulty() => Dungeons.NowDifficulty();

    /// <summary>The world of the difficulty's first uncleared stage; the number of worlds when all are cleared.</summary>
    public int GetClearWorldIndex(WorldMapDifficultyType dType) => Dungeons.ClearWorldIndex(dType);

    /// <summary>The stars earned in a world as a share of the three a stage can give.</summary>
    public float GetWorldClearPercent(WorldMapDifficultyType dType, int World) => Dungeons.WorldClearPercent(dType, World);

    /// <summary>The best stars of a stage; 0 outside the book.</summary>
    public int GetClearStarCount(WorldMapDifficultyType dType, int world, int stage) => Dungeons.ClearStarCount(dType, world, stage);

    /// <summary>The clear record of a world-map stage; null outside the book.</summary>
    public WorldDungeonClearInfo? WorldClear(WorldMapDifficultyType dType, int world, int stage) => Dungeons.WorldClear(dType, world, stage);

    /// <summary>The very last stage of the map is cleared and is the one selected.</summary>
    public bool isAllClearWorldStage() => Dungeons.IsAllClearWorldStage();

    /// <summary>The weapon of that unique index stands in a slot of the deck being edited.</summary>
    public bool isUsedInvenItem(int ItemIndex) => Dungeons.IsUsedInDeck(ItemIndex);
}
