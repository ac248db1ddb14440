/*
 * Joins the game root to the town view and keeps the few steps that involve the tutorial or the
 * world map. BuildTown sets the view while the game root is built, and from then on taps, camera
 * calls and construction calls pass through the TownView property. The view asks back through
 * ITownHost for the inventory and tutorial state. Process drives TownProcess and
 * BuildingTimeProcess on each frame that gets past its background and saving checks. Tutorial
 * progress is held in DataManager, so the handlers here read and write it there.
 */
using System.Numerics;
using QMDefine;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Framework.Widgets;
using Vornish.Game.Town.View;

namespace Vornish.Game.Town;

/// <summary>
/// The town part of the game root as the rest of the game names it: each member passes to the
/// <see cref="Town.View.TownView"/> component, which holds the town view's widgets, its display and its
/// listening. What stays here is what the view asks of the game root: the handlers that carry the
/// tutorial's rules, and the world map's part of the switch into the town.
/// </summary>
public partial class GameMain : IVillageScreen, ITownHost
{
    /// <summary>
    /// Set by BuildTown, or by the first read of TownView if that comes earlier; BuildTown replaces
    /// whatever is here, so nothing should hold on to a view read before the layout is built.
    /// </summary>
    private TownView? _townView;

    /// <summary>The town view (a bare one, without widgets, for a root made without its layout).</summary>
    public TownView TownView => _townView ??= TownView.Bare(this, Object);

    /// <summary>
    /// Build calls this after the dungeon list's panels and before the world map's. The view is
    /// stored first, so the block switch joins a root that already has its real view.
    /// </summary>
    private static void BuildTown(GameMain gm, SceneObject root)
    {
        gm._townView = TownView.Build(gm, root);
        root.AddComponent<TownDungeonBlockSwitch>().Game = gm;
    }

    bool ITownHost.InventoryViewFlag => InventoryViewFlag;

    /// <summary>
    /// Asked from the tutorial manager at each call, so the view sees a tutorial start or end
    /// without being told.
    /// </summary>
    bool ITownHost.TutorialRunning => TutorialManager.instance.mTutorialFlag;

    void ITownHost.EndTutorial() => TutorialManager.instance.endTutorial();

    void ITownHost.TutorialCameraMoveComplete() => TutorialManager.instance.CameraMoveComplete();

    /// <summary>
    /// In this static member the name TownView means the type, not the property of the same name,
    /// so reading it needs no game root and never makes a bare view. The same holds for the static
    /// members and constants that follow.
    /// </summary>
    public static Vector3 TownOrigin => TownView.TownOrigin;

    public static Vector3 TownEntryCamera => TownView.TownEntryCamera;

    public const float TownCameraDampen = TownView.TownCameraDampen;

    /// <summary>
    /// Build also gives this queue to the world map's picture, so a change here moves the map along
    /// with the town.
    /// </summary>
    public const int TownWorldQueue = TownView.TownWorldQueue;

    /// <summary>
    /// Shared with the world map's own screen, and the HUD is given this value plus one, so the
    /// three move together.
    /// </summary>
    public const int TownUiQueue = TownView.TownUiQueue;

    public static Vector2 TownSize => TownView.TownSize;

    public static Vector2[] TownHousePositions => TownView.TownHousePositions;

    public static TotalBuildingType[] TownHouseKinds => TownView.TownHouseKinds;

    public static IReadOnlyList<Vector2> TownStructurePositions => TownView.TownStructurePositions;

    // ---- the town view's fields --------------------------------------------------------------------

    public SceneObject? mCameraTrans => TownView.mCameraTrans;

    /// <summary>
    /// Vector3 is a struct, so the getter returns a copy: to change one component, read the value,
    /// alter it and assign the whole vector back. The other vector properties here work the same
    /// way.
    /// </summary>
    public Vector3 dragOrigin { get => TownView.dragOrigin; set => TownView.dragOrigin = value; }

    public bool m_bIsTouchStartInitialized { get => TownView.m_bIsTouchStartInitialized; set => TownView.m_bIsTouchStartInitialized = value; }

    public double clicktime { get => TownView.clicktime; set => TownView.clicktime = value; }

    public float dragSpeed { get => TownView.dragSpeed; set => TownView.dragSpeed = value; }

    public float momentumAmount { get => TownView.momentumAmount; set => TownView.momentumAmount = value; }

    public Vector3 mMomentum { get => TownView.mMomentum; set => TownView.mMomentum = value; }

    public Vector4 m_BoundaryRect { get => TownView.m_BoundaryRect; set => TownView.m_BoundaryRect = value; }

    public Vector2 mBoundraryFix { get => TownView.mBoundraryFix; set => TownView.mBoundraryFix = value; }

    public SceneObject? mTownBottomUI => TownView.mTownBottomUI;

    public SceneObject?[] mTownTopUI => TownView.mTownTopUI;

    public SceneObject? TownUIParent => TownView.TownUIParent;

    public TweenScale?[] TownUIButtonsTS => TownView.TownUIButtonsTS;

    public SceneObject?[] TownUIButtons => TownView.TownUIButtons;

    public TweenRotation? TownUIArrowTR => TownView.TownUIArrowTR;

    public bool TownUIOpenFlag { get => TownView.TownUIOpenFlag; set => TownView.TownUIOpenFlag = value; }

    /// <summary>
    /// ShowRebirthHouse reaches into this array by fixed index (8), so the order of the entries
    /// matters beyond the view.
    /// </summary>
    public Sprite?[] TownQuickMenuNotiObjects => TownView.TownQuickMenuNotiObjects;

    public Sprite?[] TownUpgradeStructures => TownView.TownUpgradeStructures;

    public int buildIndex { get => TownView.buildIndex; set => TownView.buildIndex = value; }

    public SceneObject? mEffectParent => TownView.mEffectParent;

    public TweenScale? mTownBackground => TownView.mTownBackground;

    public TweenPosition? mTownBackgroundTP => TownView.mTownBackgroundTP;

    public SceneObject? RebirthHouseBackground => TownView.RebirthHouseBackground;

    public QMLabel? mTownScoreLabel { get => TownView.mTownScoreLabel; set => TownView.mTownScoreLabel = value; }

    public QMLabel? mTownRankingeLabel { get => TownView.mTownRankingeLabel; set => TownView.mTownRankingeLabel = value; }

    public SceneObject?[] ConstructionParents => TownView.ConstructionParents;

    public SceneObject?[] ConstructionOkayButtons => TownView.ConstructionOkayButtons;

    public SceneObject?[] ConstructionFastCompleteButtons => TownView.ConstructionFastCompleteButtons;

    public ProgressBar?[] ConstructionSliders => TownView.ConstructionSliders;

    public QMLabel?[] ConstructionTimeLabels => TownView.ConstructionTimeLabels;

    public int[] BuildingConstTime => TownView.BuildingConstTime;

    public BuildingType fastBuildingType { get => TownView.fastBuildingType; set => TownView.fastBuildingType = value; }

    // ---- entering and leaving the town -------------------------------------------------------------

    /// <summary>The village tab: the town, and the town tutorial when the main tutorial is done and the town one is not.</summary>
    public void ClickVillageTab()
    {
        var dm = DM ??= DataManager.instance;
        // When the switch is refused the tap ends here, so the town tutorial cannot start outside
        // the town.
        if (!GotoVillage())
        {
            return;
        }
        if (dm.mTutorialCompleteFlag && !dm.mTutorialTownCompleteFlag)
        {
            // a main tutorial counted done at start may have left its progress on a main step:
            // the town segment starts at its own first step, not back in the main one
            var tutorial = TutorialManager.instance;
            // An index up to and including MainLastStep still belongs to the main part and passes
            // TownFirstStep; a later index passes 0 instead.
            tutorial.startTutorial(dm.mTutorialMainProgressIndex <= TutorialManager.MainLastStep ? TutorialManager.TownFirstStep : 0);
        }
    }

    /// <summary>
    /// Enters the town without the tutorial check; only ClickVillageTab adds that, and it relies on
    /// the returned value.
    /// </summary>
    public bool GotoVillage() => TownView.GotoVillage();

    /// <summary>Behind the closed doors: the town's objects shown, the world map's hidden.</summary>
    public void LoadingTown()
    {
        TownView.LoadingTown();
        // The world map's wallet is stopped together with its widgets, since they are hidden from
        // here on.
        _worldWallet.Stop();
        mWorldMapBackgroundSprite?.Object.SetActive(false);
        foreach (var o in mWorldMapUIObjects)
        {
            o?.SetActive(false);
        }
    }

    public void LoadFinishedTown() => TownView.LoadFinishedTown();

    public void LeaveTown() => TownView.LeaveTown();

    // ---- the town camera ---------------------------------------------------------------------------

    public void TownProcess() => TownView.TownProcess();

    /// <summary>
    /// The keep function receives two vectors and returns the one to use. KeepInBand takes four
    /// arguments, so a caller has to wrap it in a lambda that supplies f and cy.
    /// </summary>
    private void DragCamera(SceneObject camera, Func<Vector3, Vector3, Vector3> keep, float dampen) => TownView.DragCamera(camera, keep, dampen);

    private static Vector3 KeepInBand(Vector3 p, Vector3 move, Vector2 f, float cy) => TownView.KeepInBand(p, move, f, cy);

    public Vector2 KeepCameraInTown(Vector2 local) => TownView.KeepCameraInTown(local);

    // ---- quick menu and buildings ------------------------------------------------------------------

    public void ClickTownUIMenuButton() => TownView.ClickTownUIMenuButton();

    /// <summary>
    /// The lab, forge, market, spirit and hero house handlers all end here, whether tapped in the
    /// town or in the quick menu. A rule for every way in belongs in the view's method; a rule for
    /// one tap belongs in its handler.
    /// </summary>
    public void OpenBuilding(BuildingType type) => TownView.OpenBuilding(type);

    public void ClickRebirthLabHouse() => OpenBuilding(BuildingType.RebirthLab);

    public void ClickTownUIRebirthLab() => OpenBuilding(BuildingType.RebirthLab);

    /// <summary>The legend lab in the town; also the guided step of the town tutorial.</summary>
    public void ClickLegendLabHouse()
    {
        OpenBuilding(BuildingType.LegendLab);
        // Both conditions are needed: the town part must be unfinished and a tutorial must be
        // running, otherwise the tap only opens the lab. The check comes after the opening, so it
        // sees any change the opening made.
        if (!(DM ?? DataManager.instance).mTutorialTownCompleteFlag && TutorialManager.instance.mTutorialFlag)
        {
            TutorialManager.instance.endTutorial();
        }
    }

    /// <summary>
    /// Opens the same lab as the house but leaves the tutorial step alone, so only a tap on the
    /// house itself completes it.
    /// </summary>
    public void ClickTownUILegendLab() => OpenBuilding(BuildingType.LegendLab);

    public void ClickAttributeHouse() => OpenBuilding(BuildingType.AttributeLab);

    public void ClickTownUIAttributeLab() => OpenBuilding(BuildingType.AttributeLab);

    public void ClickSpiritHouse() => OpenBuilding(BuildingType.SpiritHouse);

    public void ClickTownUISpiritHouse() => OpenBuilding(BuildingType.SpiritHouse);

    public void ClickForgeHouse() => OpenBuilding(BuildingType.ForgeHouse);

    public void ClickTownUIForge() => OpenBuilding(BuildingType.ForgeHouse);

    public void ClickMarketHouse() => OpenBuilding(BuildingType.Market);

    public void ClickTownUIMarket() => OpenBuilding(BuildingType.Market);

    /// <summary>
    /// The hero house in the town. Below 1000 village points the job tutorial counts as done once
    /// a job is open; while it is not done, opening the house is its guided step.
    /// </summary>
    public void ClickHeroHouse()
    {
        var dm = DM ??= DataManager.instance;
        // With 999 points and one open job the flag is set; with 1000 points this block is
        // skipped, even if jobs are open. The jobs are counted only while the flag is still false.
        if (dm.sVillagePoint < 1000 && (dm.mTutorialJobCompleteFlag || dm.GetOpenHeroJobCount() > 0))
        {
            dm.mTutorialJobCompleteFlag = true;
            if (dm.mTutorialTownCompleteFlag)
            {
                // The step moves on only once the town tutorial is done, so an unfinished town
                // part keeps its own progress index.
                dm.mTutorialMainProgressIndex = TutorialManager.JobDoneStep;
            }
        }
        OpenBuilding(BuildingType.HeroHouse);
        // Reads the flag again after the block above, so a player whose open job has just set it
        // does not end a tutorial step here.
        if (!dm.mTutorialJobCompleteFlag)
        {
            TutorialManager.instance.endTutorial();
        }
    }

    /// <summary>
    /// Skips the job tutorial rules of ClickHeroHouse: neither the flag nor the progress index
    /// changes.
    /// </summary>
    public void ClickTonwUIHeroHouse() => OpenBuilding(BuildingType.HeroHouse);

    public void ClickRebirthMainHouse() => TownView.ClickRebirthMainHouse();

    public void ClickTownUIRebirthHouse() => TownView.ClickRebirthMainHouse();

    public void ClickLegendForgeHouse() => TownView.ClickLegendForgeHouse();

    public void ClickTownUILegendForge() => TownView.ClickLegendForgeHouse();

    public void SetTownBadge(int index, string? sprite, bool show) => TownView.SetTownBadge(index, sprite, show);

    /// <summary>
    /// Badges are keyed by TotalBuildingType, while opening and construction take BuildingType; the
    /// two enums do not convert implicitly.
    /// </summary>
    public void TownMenuNotiRefresh(TotalBuildingType refreshType) => TownView.TownMenuNotiRefresh(refreshType);

    public void TownMenuNotiOff(TotalBuildingType refreshType) => TownView.TownMenuNotiOff(refreshType);

    public void TownMenuNotiOn(TotalBuildingType type) => TownView.TownMenuNotiOn(type);

    // ---- constructions -----------------------------------------------------------------------------

    public void BuildingTimeProcess() => TownView.BuildingTimeProcess();

    public void ShowConstruction(BuildingType type, QMStruct.VillageInfo b) => TownView.ShowConstruction(type, b);

    public void HideConstruction(BuildingType type) => TownView.HideConstruction(type);

    /// <summary>
    /// The number in the name stands for a fixed building: 1 is the rebirth lab, 3 the attribute
    /// lab, 7 the hero house. ClickBuildComplete1 to 7 use the same order, so a change to one set
    /// needs the same change in the other.
    /// </summary>
    public void ClickFastComplete1() => FastProcess(BuildingType.RebirthLab);

    public void ClickFastComplete2() => FastProcess(BuildingType.LegendLab);

    public void ClickFastComplete3() => FastProcess(BuildingType.AttributeLab);

    public void ClickFastComplete4() => FastProcess(BuildingType.SpiritHouse);

    public void ClickFastComplete5() => FastProcess(BuildingType.ForgeHouse);

    public void ClickFastComplete6() => FastProcess(BuildingType.Market);

    public void ClickFastComplete7() => FastProcess(BuildingType.HeroHouse);

    public void ClickBuildComplete1() => BuildCompleteProcess(BuildingType.RebirthLab);

    public void ClickBuildComplete2() => BuildCompleteProcess(BuildingType.LegendLab);

    public void ClickBuildComplete3() => BuildCompleteProcess(BuildingType.AttributeLab);

    public void ClickBuildComplete4() => BuildCompleteProcess(BuildingType.SpiritHouse);

    public void ClickBuildComplete5() => BuildCompleteProcess(BuildingType.ForgeHouse);

    public void ClickBuildComplete6() => BuildCompleteProcess(BuildingType.Market);

    public void ClickBuildComplete7() => BuildCompleteProcess(BuildingType.HeroHouse);

    public void FastProcess(BuildingType type) => TownView.FastProcess(type);

    public void FastConstructCallback() => TownView.FastConstructCallback();

    public void TutorialFastConstructCallback() => TownView.TutorialFastConstructCallback();

    public void BuildCompleteProcess(BuildingType type) => TownView.BuildCompleteProcess(type);

    // ---- town structures ---------------------------------------------------------------------------

    public void SettingTownStructure(int index, bool init) => TownView.SettingTownStructure(index, init);

    public void CameraMoveStart(int index) => TownView.CameraMoveStart(index);

    public void BuildingUpgradeCompleteAnimation() => TownView.BuildingUpgradeCompleteAnimation();

    /// <summary>
    /// Static, so a sprite name can be worked out without a game root or a view.
    /// </summary>
    public static string TownStructureSpriteName(int level, int variant) => TownView.TownStructureSpriteName(level, variant);

    public void TutorialCameraMoveStart() => TownView.TutorialCameraMoveStart();

    public void TutorialCameraMoveStart2() => TownView.TutorialCameraMoveStart2();

    /// <summary>
    /// Passes the colour constant taken from PauseAndReturn, so changing it there also changes the
    /// construction notices.
    /// </summary>
    public void ScheduleConstructionNotices() => TownView.ScheduleConstructionNotices(NoticeColor);
}
