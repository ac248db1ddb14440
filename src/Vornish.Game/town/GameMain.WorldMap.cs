/*
 * Lets the rest of the game root reach the world map under its own member names, while the map's
 * widgets, counters and flags are held by one WorldMapView. Calls run in two directions: the
 * layout code and the start-up write widgets and pass clicks outward through the forwarding
 * members, and the view comes back through IWorldMapHost for what the root owns, namely the
 * camera, the town's bars and the covering screens. The view is made on first use with its Host
 * set to this controller, so no separate set-up call is needed. The camera and its momentum are
 * shared with the town.
 */
using System.Numerics;
using QMDefine;
using Vornish.Engine;
using Vornish.Game.Framework.Widgets;
using Vornish.Game.Town.View;
using Vornish.Game.Town.WorldMap;

namespace Vornish.Game.Town;

/// <summary>The main screen's world map (<see cref="WorldMapView"/>): the game root passes its named members to it.</summary>
public partial class GameMain : IWorldMapHost
{
    /// <summary>
    /// Null until something first goes through WorldMap. Even DisableProcess does so, by stopping
    /// _worldWallet, so only a look at this field itself can tell whether the view exists without
    /// making it.
    /// </summary>
    private WorldMapView? _worldMap;

    /// <summary>The world map, on its own object under the game root.</summary>
    public WorldMapView WorldMap => _worldMap ??= Part<WorldMapView>("WorldMap", v => v.Host = this);

    // what the town and the start-up stop of the map's listening
    private Listening _worldWallet => WorldMap.Listening;

    /// <summary>
    /// As a constant it can size WorldMapPositions whatever order the partial class's static fields
    /// are initialised in. The layout indexes a list of ten click handlers up to this count, so a
    /// larger count needs more handlers there or the build runs past the list.
    /// </summary>
    public const int WorldCount = WorldMapView.WorldCount;

    public static readonly Vector3 WorldMapEntryCamera = WorldMapView.WorldMapEntryCamera;

    /// <summary>
    /// The map's picture and whatever FollowCamera attaches both take this as their origin, which
    /// keeps them in step when the camera moves.
    /// </summary>
    public static readonly Vector3 WorldMapOrigin = WorldMapView.WorldMapOrigin;

    public static readonly Color WorldLockColor = WorldMapView.WorldLockColor;

    public const string DifficultySelectedSprite = WorldMapView.DifficultySelectedSprite;

    /// <summary>
    /// Every difficulty tab is built with this sprite, both as its picture and as the button's
    /// NormalSprite; a change of a tab's look has to keep the two in step.
    /// </summary>
    public const string DifficultyOpenSprite = WorldMapView.DifficultyOpenSprite;

    public const string DifficultyLockedSprite = WorldMapView.DifficultyLockedSprite;

    /// <summary>
    /// At the start the picture is resized to cover the screen with its proportions kept: 720 x
    /// 1840 on a 720 x 1280 screen stays as it is, since fitting the height would leave it only
    /// about 501 wide.
    /// </summary>
    public Sprite? mWorldMapBackgroundSprite { get => WorldMap.mWorldMapBackgroundSprite; set => WorldMap.mWorldMapBackgroundSprite = value; }

    /// <summary>
    /// The layout gives this and mWorldMapBackground the same panel. On screens narrower than 9:16
    /// the start-up scales it down: 720 x 1600 gives 0.45 / 0.5625 = 0.8.
    /// </summary>
    public SceneObject? mWorldMapParent { get => WorldMap.mWorldMapParent; set => WorldMap.mWorldMapParent = value; }

    /// <summary>
    /// Holds the map panel, its screen panel and the top bar, which LeaveTownAndWorldMap switches
    /// off together. The bottom bar is not listed, but goes with the screen panel it stands under.
    /// </summary>
    public SceneObject?[] mWorldMapUIObjects { get => WorldMap.mWorldMapUIObjects; set => WorldMap.mWorldMapUIObjects = value; }

    public WorldMapDifficultyType mNowDifficulty { get => WorldMap.mNowDifficulty; set => WorldMap.mNowDifficulty = value; }

    public int WorldTimeBackup { get => WorldMap.WorldTimeBackup; set => WorldMap.WorldTimeBackup = value; }

    public SceneObject? mWorldmapBottomUI { get => WorldMap.mWorldmapBottomUI; set => WorldMap.mWorldmapBottomUI = value; }

    public SceneObject? mWorldMapBackground { get => WorldMap.mWorldMapBackground; set => WorldMap.mWorldMapBackground = value; }

    /// <summary>
    /// The layout writes slot i through this getter without assigning an array first, so the view
    /// must already hold one with WorldCount slots. The same goes for the other per-world arrays.
    /// </summary>
    public Sprite?[] mWorldMapWorldSprites { get => WorldMap.mWorldMapWorldSprites; set => WorldMap.mWorldMapWorldSprites = value; }

    public TweenPosition?[] mWorldMapWorldTPs { get => WorldMap.mWorldMapWorldTPs; set => WorldMap.mWorldMapWorldTPs = value; }

    public SceneObject?[] mWorldMapOpenObjects { get => WorldMap.mWorldMapOpenObjects; set => WorldMap.mWorldMapOpenObjects = value; }

    public SceneObject?[] mWorldMapLockObjects { get => WorldMap.mWorldMapLockObjects; set => WorldMap.mWorldMapLockObjects = value; }

    public ProgressBar?[] mWorldMapProgress { get => WorldMap.mWorldMapProgress; set => WorldMap.mWorldMapProgress = value; }

    public QMLabel?[] mWorldMapProgressPerLabels { get => WorldMap.mWorldMapProgressPerLabels; set => WorldMap.mWorldMapProgressPerLabels = value; }

    public SceneObject?[] WorldButtonNotiObjects { get => WorldMap.WorldButtonNotiObjects; set => WorldMap.WorldButtonNotiObjects = value; }

    /// <summary>
    /// Slots 0, 1 and 2 are normal, hard and hell, in the order the tabs are built; the buttons and
    /// the locks use the same indexes.
    /// </summary>
    public Sprite?[] WorldDifficultySprites { get => WorldMap.WorldDifficultySprites; set => WorldMap.WorldDifficultySprites = value; }

    public QMButton?[] WorldDifficultyButtons { get => WorldMap.WorldDifficultyButtons; set => WorldMap.WorldDifficultyButtons = value; }

    public SceneObject?[] WorldDifficulyLockObjects { get => WorldMap.WorldDifficulyLockObjects; set => WorldMap.WorldDifficulyLockObjects = value; }

    public QMLabel? WorldMapGoldLabel { get => WorldMap.WorldMapGoldLabel; set => WorldMap.WorldMapGoldLabel = value; }

    public QMLabel? WorldMapMagicStoneLabel { get => WorldMap.WorldMapMagicStoneLabel; set => WorldMap.WorldMapMagicStoneLabel = value; }

    public QMLabel? WorldTicketTimeLabel { get => WorldMap.WorldTicketTimeLabel; set => WorldMap.WorldTicketTimeLabel = value; }

    public long mWorldGold { get => WorldMap.mWorldGold; set => WorldMap.mWorldGold = value; }

    public long mWorldCash { get => WorldMap.mWorldCash; set => WorldMap.mWorldCash = value; }

    public QMLabel? WorldMapRankingTitleLabel { get => WorldMap.WorldMapRankingTitleLabel; set => WorldMap.WorldMapRankingTitleLabel = value; }

    public QMLabel? WorldMapRankingCountLabel { get => WorldMap.WorldMapRankingCountLabel; set => WorldMap.WorldMapRankingCountLabel = value; }

    public bool ComebackWorldMap { get => WorldMap.ComebackWorldMap; set => WorldMap.ComebackWorldMap = value; }

    public bool ComebackDragonRaid { get => WorldMap.ComebackDragonRaid; set => WorldMap.ComebackDragonRaid = value; }

    public SceneObject? mDragonRaidOpenObject { get => WorldMap.mDragonRaidOpenObject; set => WorldMap.mDragonRaidOpenObject = value; }

    public SceneObject? mDragonRaidCloseObject { get => WorldMap.mDragonRaidCloseObject; set => WorldMap.mDragonRaidCloseObject = value; }

    public SceneObject? mDragonRaidEnterObject { get => WorldMap.mDragonRaidEnterObject; set => WorldMap.mDragonRaidEnterObject = value; }

    /// <summary>
    /// Stands at the same spot as the enter button and is built hidden, so only one of the two
    /// should be active at a time.
    /// </summary>
    public SceneObject? mDragonRaidCompleteObject { get => WorldMap.mDragonRaidCompleteObject; set => WorldMap.mDragonRaidCompleteObject = value; }

    public QMLabel? mDragonRaidRemainTimeLabel { get => WorldMap.mDragonRaidRemainTimeLabel; set => WorldMap.mDragonRaidRemainTimeLabel = value; }

    public QMLabel? mDragonRaidLockLabel { get => WorldMap.mDragonRaidLockLabel; set => WorldMap.mDragonRaidLockLabel = value; }

    public bool bDragonTimeCheckFlag { get => WorldMap.bDragonTimeCheckFlag; set => WorldMap.bDragonTimeCheckFlag = value; }

    public DateTime NextDay { get => WorldMap.NextDay; set => WorldMap.NextDay = value; }

    public int secDragonBackup { get => WorldMap.secDragonBackup; set => WorldMap.secDragonBackup = value; }

    public void JoinWorldMap() => WorldMap.JoinWorldMap();

    public void LoadingWorldMap() => WorldMap.LoadingWorldMap();

    public void LeaveRunToWorldMap(DungeonType kind) => WorldMap.LeaveRunToWorldMap(kind);

    public void LoadFinishedWorldMap() => WorldMap.LoadFinishedWorldMap();

    /// <summary>
    /// Static like its target, so it neither needs a game root nor makes the map view.
    /// </summary>
    public static void OpenWorldSelect(WorldMapDifficultyType difficulty, int world) => WorldMapView.OpenWorldSelect(difficulty, world);

    public static void OpenDeck(QMDefine.DeckType deck, DungeonType dungeon) => WorldMapView.OpenDeck(deck, dungeon);

    public void WorldMapInitialize(WorldMapDifficultyType dType) => WorldMap.WorldMapInitialize(dType);

    public void ClickWorldDifficultyNormal() => WorldMap.ClickWorldDifficultyNormal();

    public void ClickWorldDifficultyHard() => WorldMap.ClickWorldDifficultyHard();

    public void ClickWorldDifficultyHell() => WorldMap.ClickWorldDifficultyHell();

    /// <summary>
    /// The ten click methods take no argument because the layout hands them out as plain Actions;
    /// ClickWorld1 belongs to the world at index 0, ClickWorld10 to index 9.
    /// </summary>
    public void ClickWorld1() => WorldMap.ClickWorld1();

    public void ClickWorld2() => WorldMap.ClickWorld2();

    public void ClickWorld3() => WorldMap.ClickWorld3();

    public void ClickWorld4() => WorldMap.ClickWorld4();

    public void ClickWorld5() => WorldMap.ClickWorld5();

    public void ClickWorld6() => WorldMap.ClickWorld6();

    public void ClickWorld7() => WorldMap.ClickWorld7();

    public void ClickWorld8() => WorldMap.ClickWorld8();

    public void ClickWorld9() => WorldMap.ClickWorld9();

    public void ClickWorld10() => WorldMap.ClickWorld10();

    public void EnterWorld(int index) => WorldMap.EnterWorld(index);

    public void WorldMapRankingRefresh(int PrevRanking, int NowRanking) => WorldMap.WorldMapRankingRefresh(PrevRanking, NowRanking);

    /// <summary>
    /// Also run from the wallet listening whenever the total stars or the raid's state change, so
    /// it has to bear repeated calls.
    /// </summary>
    public void DragonRaidOpenCheck() => WorldMap.DragonRaidOpenCheck();

    public void ClickDragonRaid() => WorldMap.ClickDragonRaid();

    public void WorldMapProcess() => WorldMap.WorldMapProcess();

    /// <summary>
    /// The tutorial manager is asked only when the inventory is not in view.
    /// </summary>
    bool IWorldMapHost.Covered => InventoryViewFlag || TutorialManager.instance.mTutorialFlag;

    /// <summary>
    /// The place is set as given, without the limits of KeepInWorldMap, so the caller must pass one
    /// that lies on the map.
    /// </summary>
    void IWorldMapHost.CameraTo(Vector3 place)
    {
        if (mCameraTrans is not null)
        {
            mCameraTrans.LocalPosition = place;
        }
        // Cleared so that speed left from an earlier drag does not carry the camera away from its
        // new place.
        mMomentum = Vector3.Zero;
    }

    void IWorldMapHost.DragCamera()
    {
        if (mCameraTrans is { } camera)
        {
            // This is the three-argument overload shared with the town, not a call to itself;
            // passing KeepInWorldMap swaps in the map's limits. Those rest on
            // mWorldMapBoundraryFix, which is zero until StartTown sets it.
            DragCamera(camera, KeepInWorldMap, TownCameraDampen);
        }
    }

    void IWorldMapHost.FollowCamera(SceneObject world)
    {
        // Each call adds a component, so call it once per object, and only after mCameraTrans is
        // set: the view gets the camera held at that moment, and a later replacement does not
        // reach it.
        var view = world.AddComponent<TownCameraView>();
        view.Camera = mCameraTrans;
        view.Origin = WorldMapOrigin;
    }

    void IWorldMapHost.HideTown()
    {
        mTownBottomUI?.SetActive(false);
        // Single entries may be missing and are skipped, but the array itself must exist.
        foreach (var top in mTownTopUI)
        {
            top?.SetActive(false);
        }
        TownUIParent?.SetActive(false);
    }

    /// <summary>Shortens a move of the camera (world units) so that it stays on the map: x at 0, y within its band.</summary>
    public Vector3 KeepInWorldMap(Vector3 p, Vector3 move) => KeepInBand(p, move, mWorldMapBoundraryFix, Common.WorldMapBoundaryY);
}
