using System.Numerics;
using QMDefine;
using QMPopup;
using QMSound;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Dungeon;
using Vornish.Game.Framework.Scene;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Town.WorldMap;

/// <summary>What the world map asks of the main screen it belongs to.</summary>
public interface IWorldMapHost
{
    /// <summary>The inventory or a tutorial step stands in front of the map.</summary>
    bool Covered { get; }

    /// <summary>The camera put at a place, at rest.</summary>
    void CameraTo(Vector3 place);

    /// <summary>One frame of the camera's drag and fling, kept on the map.</summary>
    void DragCamera();

    /// <summary>The town's bars and parts put away.</summary>
    void HideTown();

    /// <summary>Makes the map's world follow the screen's camera, as the town's ground does.</summary>
    void FollowCamera(SceneObject world);

    /// <summary>The world dungeon's ranking (the ranking bar's button).</summary>
    void ClickWorldRankingView();
}

/// <summary>
/// The world-map view of the main screen: ten worlds of the difficulty shown with their progress,
/// locks and star-reward badges, the three difficulty tabs, the gold, magic-stone and world-ticket
/// counters with the ticket countdown, the ranking bar, the dragon raid's entry with its countdown
/// to the next day's roll, and the camera dragged up and down the map with a fling. Entered behind
/// the world loading wall; a world opens its stage list. It lives on its own object under the game
/// root, which lays out its widgets and steps it from the main loop.
/// </summary>
public sealed partial class WorldMapView : Component
{
    /// <summary>The main screen it belongs to.</summary>
    public IWorldMapHost? Host;

    private DataManager? _dm;

    private DataManager DM => _dm ??= DataManager.instance;

    /// <summary>What the map follows while it is shown.</summary>
    public Listening Listening { get; } = new();

    protected override void OnDisable() => Listening.Stop();

    public const int WorldCount = 10;

    /// <summary>Where the camera stands when the world map is entered, in the reference pixels of the game root.</summary>
    public static readonly Vector3 WorldMapEntryCamera = new(0, -25810, 0);

    /// <summary>The camera's resting centre on the map, where the map's picture is centred.</summary>
    public static readonly Vector3 WorldMapOrigin = new(0, Common.WorldMapBoundaryY / InputState.WorldUnitsPerPixel, 0);

    /// <summary>The tint of a locked world's picture.</summary>
    public static readonly Color WorldLockColor = new(50 / 255f, 50 / 255f, 50 / 255f);

    public const string DifficultySelectedSprite = "ui_main_61";
    public const string DifficultyOpenSprite = "ui_dungeon_8";
    public const string DifficultyLockedSprite = "ui_worldmap_14";

    private static readonly string[] s_difficultyTints = ["FFFFFF", "9D9D9D", "505151"];

    // ---- the view's objects --------------------------------------------------------------------

    /// <summary>The map's picture, and what sizes it to the screen.</summary>
    public Sprite? mWorldMapBackgroundSprite;
    public SceneObject? mWorldMapParent;

    /// <summary>The map's own objects, shown with it.</summary>
    public SceneObject?[] mWorldMapUIObjects = [];

    /// <summary>The highest difficulty open.</summary>
    public WorldMapDifficultyType mNowDifficulty = WorldMapDifficultyType.Max;

    /// <summary>The seconds part of the world tickets' countdown last shown.</summary>
    public int WorldTimeBackup = -1;

    public SceneObject? mWorldmapBottomUI;
    public SceneObject? mWorldMapBackground;
    public Sprite?[] mWorldMapWorldSprites = new Sprite?[WorldCount];
    public TweenPosition?[] mWorldMapWorldTPs = new TweenPosition?[WorldCount];
    public SceneObject?[] mWorldMapOpenObjects = new SceneObject?[WorldCount];
    public SceneObject?[] mWorldMapLockObjects = new SceneObject?[WorldCount];
    public ProgressBar?[] mWorldMapProgress = new ProgressBar?[WorldCount];
    public QMLabel?[] mWorldMapProgressPerLabels = new QMLabel?[WorldCount];
    public SceneObject?[] WorldButtonNotiObjects = new SceneObject?[WorldCount];
    public Sprite?[] WorldDifficultySprites = new Sprite?[3];
    public QMButton?[] WorldDifficultyButtons = new QMButton?[3];
    public SceneObject?[] WorldDifficulyLockObjects = new SceneObject?[3];
    public QMLabel? WorldMapGoldLabel;
    public QMLabel? WorldMapMagicStoneLabel;
    public QMLabel? WorldTicketTimeLabel;
    public long mWorldGold = -1;
    public long mWorldCash = -1;
    public QMLabel? WorldMapRankingTitleLabel;
    public QMLabel? WorldMapRankingCountLabel;

    /// <summary>After the view loads: reopen the stage list of the world played, or the raid's deck.</summary>
    public bool ComebackWorldMap;
    public bool ComebackDragonRaid;

    // ---- the dragon raid's entry -----------------------------------------------------------------

    public SceneObject? mDragonRaidOpenObject;
    public SceneObject? mDragonRaidCloseObject;
    public SceneObject? mDragonRaidEnterObject;
    public SceneObject? mDragonRaidCompleteObject;
    public QMLabel? mDragonRaidRemainTimeLabel;
    public QMLabel? mDragonRaidLockLabel;
    public bool bDragonTimeCheckFlag;
    public DateTime NextDay;
    public int secDragonBackup = -1;

    // labels written while the view runs, without new strings
    private readonly LabelText _worldGoldText = new();
    private readonly LabelText _worldCashText = new();
    private readonly LabelText _worldTicketTimeText = new();
    private readonly LabelText _dragonTimeText = new();

    // ---- entering --------------------------------------------------------------------------------

    /// <summary>Switches to the world-map view behind the world loading wall.</summary>
    public void JoinWorldMap()
    {
        var dm = DM;
        dm.mBackupDungeonType = DungeonType.WorldDungeon;
        var scenes = QMSceneManager.instance;
        scenes.loadingWallSetting(2);
        scenes.ChangeView(LoadingWorldMap, LoadFinishedWorldMap);
    }

    /// <summary>
    /// Behind the closed wall: every popup closes, the camera goes to the map, the map's objects
    /// show and the town's hide, the ranking bar is drawn, and the map is drawn for the highest
    /// open difficulty, or, back from a run, for the one played with its stage list or the raid's
    /// deck open again.
    /// </summary>
    public void LoadingWorldMap()
    {
        var dm = DM;
        PopupManager.instance.CloseAllPopup();
        Host?.CameraTo(WorldMapEntryCamera);
        dm.mWorldMapView = true;
        dm.mTownView = false;
        ListenToWorldWallet(dm);
        mWorldmapBottomUI?.SetActive(true);
        mWorldMapBackground?.SetActive(true);
        mWorldMapBackgroundSprite?.Object.SetActive(true);
        Host?.HideTown();
        foreach (var o in mWorldMapUIObjects)
        {
            o?.SetActive(true);
        }
        WorldMapRankingTitleLabel?.SetText([TextManager.GetText("WorldDungeonTitleText")]);
        var rank = dm.vRankingList.GetValueOrDefault(DungeonType.WorldDungeon);
        WorldMapRankingRefresh(rank?.nPrevRanking ?? -1, rank?.nNowRanking ?? -1);

        if (ComebackWorldMap)
        {
            ComebackWorldMap = false;
            WorldMapInitialize(dm.mDifficultyType);
            OpenWorldSelect(dm.mDifficultyType, dm.mWorldMapNowWorldIndex);
        }
        else if (ComebackDragonRaid)
        {
            ComebackDragonRaid = false;
            WorldMapInitialize(dm.mDifficultyType);
            if (!dm.IsDragonRaidCleared(dm.mDifficultyType))
            {
                OpenDeck(QMDefine.DeckType.DragonRaid, DungeonType.DragonRaid);
            }
        }
        else
        {
            WorldMapInitialize(WorldMapDifficultyType.Max);
        }
    }

    /// <summary>
    /// The way out of a world stage's or a raid's result: back to the world map, with the stage
    /// list of the world played (or the raid's deck) open again.
    /// </summary>
    public void LeaveRunToWorldMap(DungeonType kind)
    {
        ComebackWorldMap = kind == DungeonType.WorldDungeon;
        ComebackDragonRaid = kind == DungeonType.DragonRaid;
        JoinWorldMap();
    }

    /// <summary>The wall is open: the village music.</summary>
    public void LoadFinishedWorldMap() => SoundManager.instance.PlayBGM(eSound.VillageBGM, 1f);

    /// <summary>The stage list of a world (nothing while that popup is not built).</summary>
    public static void OpenWorldSelect(WorldMapDifficultyType difficulty, int world) =>
        PopupManager.Open<WorldSelectPopup>(PopupType.WorldSelectPopup)?.Setting(difficulty, world);

    /// <summary>The deck popup of a special kind, for a stage or the raid.</summary>
    public static void OpenDeck(QMDefine.DeckType deck, DungeonType dungeon) =>
        PopupManager.Open<SelectDeckPopup>(PopupType.SelectDeckPopup)?.Setting(deck, dungeon);

    // ---- drawing a difficulty --------------------------------------------------------------------

    /// <summary>Draws the map for a difficulty; <see cref="WorldMapDifficultyType.Max"/> means the highest open one.</summary>
    public void WorldMapInitialize(WorldMapDifficultyType dType)
    {
        var dm = DM;
        mNowDifficulty = dm.GetNowDifficulty();
        dm.mDifficultyType = dType == WorldMapDifficultyType.Max ? mNowDifficulty : dType;
        var shown = dm.mDifficultyType;

        // the worlds: the ones past the first uncleared stage's world are locked; that one moves
        var c = dm.GetClearWorldIndex(shown);
        for (var w = 0; w < WorldCount; w++)
        {
            var tween = mWorldMapWorldTPs[w];
            var sprite = mWorldMapWorldSprites[w];
            if (w > c)
            {
                if (tween is not null)
                {
                    tween.Enabled = false;
                }
                WorldTint(sprite, WorldLockColor);
                mWorldMapOpenObjects[w]?.SetActive(false);
                mWorldMapLockObjects[w]?.SetActive(true);
                continue;
            }
            if (tween is not null)
            {
                tween.Enabled = w == c;
            }
            WorldTint(sprite, Color.White);
            mWorldMapOpenObjects[w]?.SetActive(true);
            mWorldMapLockObjects[w]?.SetActive(false);
            var p = dm.GetWorldClearPercent(shown, w);
            mWorldMapProgressPerLabels[w]?.ForceText(Common.Format(Common.PercentIntFormat, (int)MathF.Ceiling(p * 100)));
            if (mWorldMapProgress[w] is { } bar)
            {
                bar.Value = p;
            }
        }

        // the counters
        mWorldGold = dm.sGold;
        mWorldCash = dm.sCash;
        ShowWorldCounters(dm);

        // the difficulty's look
        if (mWorldMapBackgroundSprite is { } background)
        {
            background.Color = Hex(s_difficultyTints[(int)shown]);
        }
        DifficultyTabs(shown, mNowDifficulty);

        ShowWorldBadges(dm);
        dm.WorldTotalClearStarCountRefresh();
    }

    /// <summary>
    /// A world's picture in the look of its lock: its button takes the tint as its normal one too,
    /// or a touch (or the mouse passing over it) would bring back the look of the map first shown.
    /// </summary>
    private static void WorldTint(Sprite? sprite, Color tint)
    {
        if (sprite is null)
        {
            return;
        }
        sprite.Color = tint;
        if (sprite.Object.GetComponent<QMButton>() is { } button)
        {
            button.DefaultColor = tint;
        }
    }

    // the star-reward badges of the difficulty shown
    private void ShowWorldBadges(DataManager dm)
    {
        for (var w = 0; w < WorldCount; w++)
        {
            WorldButtonNotiObjects[w]?.SetActive(dm.HasWorldRewardToClaim(dm.mDifficultyType, w));
        }
    }

    private void ShowWorldCounters(DataManager dm)
    {
        _worldGoldText.Label = WorldMapGoldLabel?.GetUILabel();
        _worldGoldText.Number(mWorldGold);
        _worldCashText.Label = WorldMapMagicStoneLabel?.GetUILabel();
        _worldCashText.Number(mWorldCash);
        _worldTicketTimeText.Label = WorldTicketTimeLabel?.GetUILabel();
        _worldTicketTimeText.Time((long)dm.WorldTicketTime);
    }

    /// <summary>
    /// While the map is shown its gold and magic-stone counters and the world tickets' countdown
    /// follow the wallet; a change that comes while a popup, the inventory or a tutorial step is in
    /// front waits for the map's next free frame.
    /// </summary>
    private void ListenToWorldWallet(DataManager dm)
    {
        var wallet = dm.Wallet;
        Listening.Stop();
        Listening.To(wallet.Gold, _ => WorldWalletChanged(dm));
        Listening.To(wallet.Cash, _ => WorldWalletChanged(dm));
        Listening.To(wallet.WorldTickets.Charging, _ => WorldWalletChanged(dm));
        Listening.To(wallet.WorldTickets.Countdown, _ => WorldWalletChanged(dm));
        // a claim in a world's stage list takes its badge off the map behind it
        Listening.To(dm.Dungeons.WorldRewardBook, _ => ShowWorldBadges(dm));
    }

    private bool ListeningPending;

    private void WorldWalletChanged(DataManager dm)
    {
        if (WorldMapInFront(dm))
        {
            ShowWorldWallet(dm);
        }
        else
        {
            ListeningPending = true;
        }
    }

    // the map is shown with no popup, no inventory and no tutorial step in front of it
    private bool WorldMapInFront(DataManager dm) =>
        dm.mWorldMapView && PopupManager.instance.PopupOpenCount() == 0 && Host is not { Covered: true }
        && dm.mTutorialTownCompleteFlag;

    private void ShowWorldWallet(DataManager dm)
    {
        if (dm.sGold != mWorldGold)
        {
            mWorldGold = dm.sGold;
            _worldGoldText.Label = WorldMapGoldLabel?.GetUILabel();
            _worldGoldText.Number(mWorldGold);
        }
        if (dm.sCash != mWorldCash)
        {
            mWorldCash = dm.sCash;
            _worldCashText.Label = WorldMapMagicStoneLabel?.GetUILabel();
            _worldCashText.Number(mWorldCash);
        }
        ShowWorldTicketTime(dm.Wallet);
    }

    // the countdown while the world tickets refill (redrawn as its seconds change); a full kind shows and keeps the full period
    private void ShowWorldTicketTime(Features.Wallet.Wallet wallet)
    {
        var tickets = wallet.WorldTickets;
        _worldTicketTimeText.Label = WorldTicketTimeLabel?.GetUILabel();
        if (tickets.Charging.Value)
        {
            var seconds = TimeText.SecondsPart((long)tickets.Countdown.Value);
            if (seconds != WorldTimeBackup)
            {
                WorldTimeBackup = seconds;
                _worldTicketTimeText.Time((long)tickets.Countdown.Value);
            }
        }
        else if (tickets.Countdown.Value != tickets.Period)
        {
            wallet.RestartCountdown(SelectDungeonType.WorldDungeon);
            _worldTicketTimeText.Time((long)tickets.Countdown.Value);
        }
    }

    private static Color Hex(string rgb) => QMModel.QMUtil.hexToColor(rgb);

    /// <summary>
    /// The three tabs' looks: the one shown selected, the others open up to the highest open
    /// difficulty and locked (with their lock) beyond it. A difficulty shown above the highest open
    /// one leaves the tabs as they are.
    /// </summary>
    private void DifficultyTabs(WorldMapDifficultyType shown, WorldMapDifficultyType highest)
    {
        if (shown > highest)
        {
            return;
        }
        for (var t = 0; t < WorldDifficultySprites.Length; t++)
        {
            var tab = (WorldMapDifficultyType)t;
            var look = tab == shown ? DifficultySelectedSprite : tab <= highest ? DifficultyOpenSprite : DifficultyLockedSprite;
            if (WorldDifficultySprites[t] is { } sprite)
            {
                sprite.SpriteName = look;
            }
            if (WorldDifficultyButtons[t] is { } button)
            {
                button.NormalSprite = look;
            }
            WorldDifficulyLockObjects[t]?.SetActive(tab > highest);
        }
    }

    // ---- tabs, worlds and the ranking bar ---------------------------------------------------------

    /// <summary>The Normal tab: always open.</summary>
    public void ClickWorldDifficultyNormal() => ClickWorldDifficulty(WorldMapDifficultyType.Normal);

    /// <summary>The Hard tab: once every Normal stage is cleared.</summary>
    public void ClickWorldDifficultyHard() => ClickWorldDifficulty(WorldMapDifficultyType.Hard);

    /// <summary>The Hell tab: once every Normal and Hard stage is cleared.</summary>
    public void ClickWorldDifficultyHell() => ClickWorldDifficulty(WorldMapDifficultyType.Hell);

    private void ClickWorldDifficulty(WorldMapDifficultyType tab)
    {
        var dm = DM;
        if (tab <= mNowDifficulty)
        {
            WorldMapInitialize(tab);
        }
        dm.WorldTotalClearStarCountRefresh();
    }

    public void ClickWorld1() => EnterWorld(0);

    public void ClickWorld2() => EnterWorld(1);

    public void ClickWorld3() => EnterWorld(2);

    public void ClickWorld4() => EnterWorld(3);

    public void ClickWorld5() => EnterWorld(4);

    public void ClickWorld6() => EnterWorld(5);

    public void ClickWorld7() => EnterWorld(6);

    public void ClickWorld8() => EnterWorld(7);

    public void ClickWorld9() => EnterWorld(8);

    public void ClickWorld10() => EnterWorld(9);

    /// <summary>A world's stage list; a locked world (beyond the one being cleared) opens nothing but says so.</summary>
    public void EnterWorld(int index)
    {
        var dm = DM;
        if (!dm.IsWorldOpen(dm.mDifficultyType, index))
        {
            PopupManager.instance.CreateToast(TextManager.GetText("WorldMapLockText"), false);
            return;
        }
        OpenWorldSelect(dm.mDifficultyType, index);
    }

    /// <summary>The world map's ranking bar, by the rule of the dungeons' ranking label.</summary>
    public void WorldMapRankingRefresh(int PrevRanking, int NowRanking) =>
        WorldMapRankingCountLabel?.ForceText(DungeonObject.RankingText(PrevRanking, NowRanking));

    // ---- the dragon raid's entry ---------------------------------------------------------------

    /// <summary>
    /// The raid entry of the difficulty shown: locked, with the stars it needs, until the
    /// difficulty's stars reach them; then open, with the enter button, or the mark of today's
    /// beaten dragon, and the countdown to the next day's roll running.
    /// </summary>
    public void DragonRaidOpenCheck()
    {
        var dm = DM;
        var d = dm.mDifficultyType;
        if (!dm.IsDragonRaidOpen(d))
        {
            var need = Common.DragonRaidConditionCount[Math.Clamp((int)d, 0, Common.DragonRaidConditionCount.Length - 1)];
            mDragonRaidLockLabel?.SetText([DecimalNames.Get(need)]);
            mDragonRaidOpenObject?.SetActive(false);
            mDragonRaidCloseObject?.SetActive(true);
            bDragonTimeCheckFlag = false;
            return;
        }
        mDragonRaidOpenObject?.SetActive(true);
        mDragonRaidCloseObject?.SetActive(false);
        var cleared = dm.IsDragonRaidCleared(d);
        mDragonRaidCompleteObject?.SetActive(cleared);
        mDragonRaidEnterObject?.SetActive(!cleared);
        bDragonTimeCheckFlag = true;
        secDragonBackup = -1;
    }

    /// <summary>The raid's enter button: its deck, while the raid of the difficulty is open.</summary>
    public void ClickDragonRaid()
    {
        var dm = DM;
        if (!dm.IsDragonRaidOpen(dm.mDifficultyType))
        {
            return;
        }
        OpenDeck(QMDefine.DeckType.DragonRaid, DungeonType.DragonRaid);
    }

    /// <summary>
    /// The countdown to the next day's roll; once the game clock's calendar date is not the roll's,
    /// the dragons of the new day are rolled (unless a raid is being fought) and the entry redrawn.
    /// </summary>
    private void DragonRaidCountdown(DataManager dm)
    {
        NextDay = dm.DragonRaidNextDay();
        var now = QMTime.Time;
        var left = TimeSpan.FromMilliseconds(Math.Truncate((NextDay - now).TotalMilliseconds));
        if (left.Seconds == secDragonBackup)
        {
            return;
        }
        secDragonBackup = left.Seconds;
        if (TimeText.IsOtherDay(dm.mDragonRaidDate, now))
        {
            if (!dm.mPlayingDragonFlag)
            {
                dm.DragonRaidReset();
                DragonRaidOpenCheck();
            }
            return;
        }
        _dragonTimeText.Label = mDragonRaidRemainTimeLabel?.GetUILabel();
        _dragonTimeText.Time((long)left.TotalSeconds);
    }

    // ---- every frame ---------------------------------------------------------------------------

    /// <summary>
    /// The world map's frame, while it is shown with no popup, no inventory and no tutorial step:
    /// the gold and magic-stone counters and the world-ticket countdown when a change of theirs
    /// waited (they follow the wallet), the camera drag with its fling, and the raid's countdown.
    /// </summary>
    public void WorldMapProcess()
    {
        var dm = DM;
        if (!WorldMapInFront(dm))
        {
            return;
        }

        // 1. - 2. the counters and the world-ticket countdown, when a change waited for this frame
        if (ListeningPending)
        {
            ListeningPending = false;
            ShowWorldWallet(dm);
        }

        // 3. the camera
        Host?.DragCamera();

        // 4. the raid
        if (bDragonTimeCheckFlag)
        {
            DragonRaidCountdown(dm);
        }
    }
}
