using System.Numerics;
using QMDefine;
using QMPopup;
using QMSound;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Framework.Native;
using Vornish.Game.Framework.Scene;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Town.View;

/// <summary>
/// The town view of the main screen: entering the town behind the door wall, the dragged town
/// camera with its fling, the quick menu and the building buttons with their badges, the
/// construction displays and their countdowns, finishing constructions (also early, for magic
/// stones) and the camera trip to a structure that was just raised. It sits on a scene object of
/// its own under the game root and, from the start-up on, follows the village and the heroes: a
/// building's change redraws its construction and its badge, a raised structure is shown, a hero's
/// or a job's change redraws the hero house's badge. Its widgets are made in TownView.Layout.cs.
/// </summary>
public sealed partial class TownView : Component
{
    /// <summary>Where the camera looks at the town's centre, in the reference pixels of the game root.</summary>
    public static readonly Vector3 TownOrigin = new(0, -12800, 0);

    /// <summary>Where the camera stands when the town is entered.</summary>
    public static readonly Vector3 TownEntryCamera = new(210, -12700, 0);

    /// <summary>The spring strength that slows a fling of the town camera.</summary>
    public const float TownCameraDampen = 4f;

    /// <summary>A touch held this long or longer leaves no fling.</summary>
    public const float FlingTouchTime = 0.5f;

    /// <summary>The width a town structure is drawn at, keeping its picture's aspect.</summary>
    public const float TownStructureWidth = 142f;

    /// <summary>The game root this view is part of.</summary>
    public ITownHost Host = null!;

    private DataManager? _dm;

    private DataManager Dm => _dm ??= DataManager.instance;

    // ---- the town camera (mCameraTrans: its local position, in reference pixels of the game root, is what the town view looks at)

    public SceneObject? mCameraTrans;
    public Vector3 dragOrigin;
    public bool m_bIsTouchStartInitialized;
    public double clicktime;
    public float dragSpeed = 1;
    public float momentumAmount = 100;
    public Vector3 mMomentum = Vector3.Zero;
    public Vector4 m_BoundaryRect = new(0, -20, 3.864f, 2.65625f);
    public Vector2 mBoundraryFix;

    // ---- the town view's objects -------------------------------------------------------------------

    public SceneObject? mTownBottomUI;
    public SceneObject?[] mTownTopUI = new SceneObject?[3];
    public SceneObject? TownUIParent;
    public TweenScale?[] TownUIButtonsTS = [];
    public SceneObject?[] TownUIButtons = [];
    public TweenRotation? TownUIArrowTR;
    public bool TownUIOpenFlag = true;
    public Sprite?[] TownQuickMenuNotiObjects = new Sprite?[9];
    public Sprite?[] TownUpgradeStructures = new Sprite?[Common.TownUpgradeStructureCount];
    public int buildIndex;
    public SceneObject? mEffectParent;
    public TweenScale? mTownBackground;
    public TweenPosition? mTownBackgroundTP;
    public SceneObject? RebirthHouseBackground;
    public QMLabel? mTownScoreLabel;
    public QMLabel? mTownRankingeLabel;

    public SceneObject?[] ConstructionParents = new SceneObject?[7];
    public SceneObject?[] ConstructionOkayButtons = new SceneObject?[7];
    public SceneObject?[] ConstructionFastCompleteButtons = new SceneObject?[7];
    public ProgressBar?[] ConstructionSliders = new ProgressBar?[7];
    public QMLabel?[] ConstructionTimeLabels = new QMLabel?[7];
    public int[] BuildingConstTime = new int[7];
    public BuildingType fastBuildingType = BuildingType.HeroHouse;

    /// <summary>A bare town view for a game root made without its widgets.</summary>
    public static TownView Bare(ITownHost host, SceneObject root)
    {
        var o = new SceneObject("TownView");
        o.SetParent(root, false);
        var view = o.AddComponent<TownView>();
        view.Host = host;
        return view;
    }

    // ---- following the village ---------------------------------------------------------------------

    private readonly Listening _village = new();
    private bool _following;

    /// <summary>
    /// From the start-up on, while the game root is shown: the buildings' changes, the raised
    /// structures and the heroes' and jobs' changes. The first calls draw every construction and badge.
    /// </summary>
    public void Follow()
    {
        var dm = Dm;
        _village.Stop();
        _village.To(dm.Village.BuildingChanged, this, static (v, type) => v.BuildingChanged(type));
        _village.To(dm.Village.RaisedStructure, this, static (v, index) => v.StructureRaised(index));
        _village.To(dm.Heroes.Roster, this, static (v, _) => v.TownMenuNotiRefresh(TotalBuildingType.HeroHouse));
        _village.To(dm.Heroes.Jobs, this, static (v, _) => v.TownMenuNotiRefresh(TotalBuildingType.HeroHouse));
        _following = true;
    }

    protected override void OnEnable()
    {
        if (_following)
        {
            Follow();
        }
    }

    protected override void OnDisable() => _village.Stop();

    // a building's change: its badge, and its construction display when that came or went
    private void BuildingChanged(BuildingType type)
    {
        var dm = Dm;
        if (type == BuildingType.Max)
        {
            for (var k = 0; k < (int)BuildingType.Max; k++)
            {
                FollowConstruction(dm, k);
                TownMenuNotiRefresh((TotalBuildingType)k);
            }
            return;
        }
        FollowConstruction(dm, (int)type);
        TownMenuNotiRefresh((TotalBuildingType)type);
    }

    private void FollowConstruction(DataManager dm, int k)
    {
        if (dm.Village.Building((BuildingType)k) is not { } b || At(ConstructionParents, k) is not { } parent)
        {
            return;
        }
        if (!b.BuildingFlag)
        {
            parent.SetActive(false);
        }
        else if (!parent.ActiveSelf)
        {
            ShowConstruction((BuildingType)k, b);
        }
    }

    private void StructureRaised(int index)
    {
        if (index >= 0)
        {
            SettingTownStructure(index, false);
        }
    }

    // ---- entering the town -------------------------------------------------------------------------

    /// <summary>Enters the town behind the door wall; false (and nothing) when it is shown already.</summary>
    public bool GotoVillage()
    {
        var dm = Dm;
        if (dm.mTownView)
        {
            return false;
        }
        dm.mBackupDungeonType = DungeonType.NormalDungeon1;
        var scenes = QMSceneManager.instance;
        scenes.loadingWallSetting(1);
        scenes.ChangeView(Host.LoadingTown, LoadFinishedTown);
        if (!TownUIOpenFlag)
        {
            ClickTownUIMenuButton();
        }
        return true;
    }

    /// <summary>Behind the closed doors: the camera on the town, the town's objects shown (the world map hides its own).</summary>
    public void LoadingTown()
    {
        var dm = Dm;
        if (mCameraTrans is not null)
        {
            mCameraTrans.LocalPosition = TownEntryCamera;
        }
        dm.mTownView = true;
        dm.mWorldMapView = false;
        mTownBottomUI?.SetActive(true);
        foreach (var o in mTownTopUI)
        {
            o?.SetActive(true);
        }
        TownUIParent?.SetActive(true);
        LayoutKit.Replay(mTownBackground);
        LayoutKit.Replay(mTownBackgroundTP);
    }

    /// <summary>The doors are open: the village music.</summary>
    public void LoadFinishedTown() => SoundManager.instance.PlayBGM(eSound.VillageBGM, 1f);

    /// <summary>Leaving for a dungeon: the camera back home, the town's bars and parts hidden.</summary>
    public void PutAway()
    {
        if (mCameraTrans is { } camera)
        {
            camera.LocalPosition = Vector3.Zero;
        }
        mTownBottomUI?.SetActive(false);
        foreach (var top in mTownTopUI)
        {
            top?.SetActive(false);
        }
        TownUIParent?.SetActive(false);
    }

    /// <summary>
    /// Back to the first dungeon behind the dungeon doors (the dungeon tab's way out of the town
    /// when its list cannot open).
    /// </summary>
    public void LeaveTown()
    {
        var dm = Dm;
        if (!dm.mTownView)
        {
            return;
        }
        var scenes = QMSceneManager.instance;
        scenes.loadingWallSetting(0);
        scenes.ChangeView(() => dm.TeleportDungeon(DungeonType.NormalDungeon1), () => SoundManager.instance.PlayBGM(eSound.DungeonBGM, 1f));
    }

    // ---- the town camera --------------------------------------------------------------------------

    /// <summary>
    /// The town camera, while the town is shown with no popup, no inventory and no tutorial step:
    /// the finger drags it, a short touch leaves it a fling that a spring slows down, and it never
    /// leaves the town's bounds.
    /// </summary>
    public void TownProcess()
    {
        var dm = Dm;
        if (!dm.mTownView || mCameraTrans is not { } camera || PopupManager.instance.PopupOpenCount() != 0 || Host.InventoryViewFlag
            || !dm.mTutorialTownCompleteFlag || Host.TutorialRunning)
        {
            return;
        }
        DragCamera(camera, KeepInTown, TownCameraDampen);
    }

    /// <summary>
    /// A camera the finger drags (screen moves in viewport units, twice as far vertically), kept
    /// in its bounds by <paramref name="keep"/>; a touch shorter than <see cref="FlingTouchTime"/>
    /// leaves it a fling that a spring of <paramref name="dampen"/> slows down. The town and the
    /// world map share it.
    /// </summary>
    public void DragCamera(SceneObject camera, Func<Vector3, Vector3, Vector3> keep, float dampen)
    {
        var input = World.Input;
        var clock = World.Clock;
        var touch = new Vector3(input.PointerPosition, 0);
        if (input.PointerHeld)
        {
            // a touch starts its drag where it comes down, also when the camera did not see the
            // last one lift (a tap that opened a popup or the inventory ends while it is not listening)
            if (!m_bIsTouchStartInitialized || input.PointerDown)
            {
                m_bIsTouchStartInitialized = true;
                dragOrigin = touch;
                clicktime = clock.RealTimeSinceStartup;
            }
            // screen to viewport: fractions of the screen's width and height
            var v = touch - dragOrigin;
            v = new Vector3(v.X / InputState.ReferenceWidth, v.Y / InputState.ReferenceHeight, 0);
            var move = new Vector3(-v.X * dragSpeed, -2f * v.Y * dragSpeed, 0);
            dragOrigin = touch;
            move = keep(CameraWorldPosition(camera), move);
            MoveCamera(camera, move);
            mMomentum = Vector3.Lerp(mMomentum, mMomentum + move * (momentumAmount * 0.01f), 0.67f);
            return;
        }
        if (m_bIsTouchStartInitialized)
        {
            m_bIsTouchStartInitialized = false;
            mMomentum *= MathF.Max(0f, FlingTouchTime - (float)(clock.RealTimeSinceStartup - clicktime));
        }
        if (mMomentum.Length() > 0.0001f)
        {
            var offset = Spring.Dampen(ref mMomentum, dampen, clock.DeltaTime);
            MoveCamera(camera, keep(CameraWorldPosition(camera), offset));
        }
    }

    /// <summary>The camera's position in world units (its local reference pixels scaled).</summary>
    private static Vector3 CameraWorldPosition(SceneObject camera) => camera.LocalPosition * InputState.WorldUnitsPerPixel;

    private static void MoveCamera(SceneObject camera, Vector3 worldMove) =>
        camera.LocalPosition += worldMove / InputState.WorldUnitsPerPixel;

    /// <summary>Shortens a move of the camera (world units) so that it lands inside the town's bounds.</summary>
    public Vector3 KeepInTown(Vector3 p, Vector3 move) => KeepInBand(p, move, mBoundraryFix, m_BoundaryRect.Y);

    /// <summary>
    /// The nearest place to <paramref name="local"/> (the camera's local position, in reference
    /// pixels) from which the camera shows nothing but the town: a structure near the town's edge
    /// is looked at from within the bounds a drag keeps, not from beyond the town's ground.
    /// </summary>
    public Vector2 KeepCameraInTown(Vector2 local)
    {
        var fx = MathF.Max(0, mBoundraryFix.X) / InputState.WorldUnitsPerPixel;
        var fy = MathF.Max(0, mBoundraryFix.Y) / InputState.WorldUnitsPerPixel;
        var cy = m_BoundaryRect.Y / InputState.WorldUnitsPerPixel;
        return new Vector2(Math.Clamp(local.X, -fx, fx), Math.Clamp(local.Y, cy - fy, cy + fy));
    }

    /// <summary>Shortens a move so that the camera stays within ±f.X across and cy ± f.Y up and down (world units).</summary>
    public static Vector3 KeepInBand(Vector3 p, Vector3 move, Vector2 f, float cy)
    {
        if (p.X + move.X > f.X)
        {
            move.X = f.X - p.X;
        }
        if (p.X + move.X < -f.X)
        {
            move.X = -(p.X + f.X);
        }
        if (p.Y + move.Y > cy + f.Y)
        {
            move.Y = cy + f.Y - p.Y;
        }
        if (p.Y + move.Y < cy - f.Y)
        {
            move.Y = cy - f.Y - p.Y;
        }
        return move;
    }

    // ---- quick menu and buildings -----------------------------------------------------------------

    /// <summary>Opens or closes the quick menu; its buttons follow each other in pairs.</summary>
    public void ClickTownUIMenuButton()
    {
        SoundManager.instance.SoundPlay(eSound.SlideButton, 1f);
        TownUIOpenFlag = !TownUIOpenFlag;
        var n = TownUIButtonsTS.Length;
        for (var i = 0; i < n; i++)
        {
            if (TownUIButtonsTS[i] is not { } t)
            {
                continue;
            }
            t.Delay = (TownUIOpenFlag ? i / 2 : (n - i) / 2) * 0.05f;
            t.Play(TownUIOpenFlag);
            // the delay only counts from a fresh start
            t.ResetToBeginning();
        }
        TownUIArrowTR?.Play(TownUIOpenFlag);
    }

    /// <summary>Opens the building popup of a building.</summary>
    public static void OpenBuilding(BuildingType type) => PopupManager.Open<IBuildingPopup>(PopupType.TownCommonPopup)?.Setting(type);

    public static void ClickRebirthMainHouse() => PopupManager.Open<ISettingPopup>(PopupType.RebirthHousePopup)?.Setting();

    public static void ClickLegendForgeHouse() => PopupManager.Open<ISettingPopup>(PopupType.LegendForgePopup)?.Setting();

    // ---- badges of the quick menu -------------------------------------------------------------------

    /// <summary>Shows or hides a quick-menu badge (by <see cref="TotalBuildingType"/>), with a picture when given.</summary>
    public void SetTownBadge(int index, string? sprite, bool show)
    {
        if (At(TownQuickMenuNotiObjects, index) is not { } badge)
        {
            return;
        }
        if (show && sprite is not null)
        {
            badge.SpriteName = sprite;
        }
        badge.Object.SetActive(show);
    }

    /// <summary>
    /// The main-tab badges, then one quick-menu badge: a building's lights while it is ready; the
    /// hero house's also while an opened job is free and a hero of an open weapon slot has none.
    /// </summary>
    public void TownMenuNotiRefresh(TotalBuildingType refreshType)
    {
        var dm = Dm;
        Host.MainTabNotiCheck();
        var i = (int)refreshType;
        if (i < 0 || i > (int)TotalBuildingType.HeroHouse)
        {
            return;
        }
        SetTownBadge(i, "ui_dungeon_21", dm.Village.IsReady((BuildingType)i));
        if (refreshType == TotalBuildingType.HeroHouse && dm.Heroes.FreeJobCount() > 0 && dm.Heroes.JoblessHeroCount(dm.vDungeonDataList) > 0)
        {
            SetTownBadge(i, "ui_dungeon_22", true);
        }
    }

    /// <summary>Hides a quick-menu badge, then works it out again.</summary>
    public void TownMenuNotiOff(TotalBuildingType refreshType)
    {
        SetTownBadge((int)refreshType, null, false);
        TownMenuNotiRefresh(refreshType);
    }

    /// <summary>Shows the hero house's or the rebirth house's badge with "ui_dungeon_19"; nothing for the others.</summary>
    public void TownMenuNotiOn(TotalBuildingType type)
    {
        if (type is TotalBuildingType.HeroHouse or TotalBuildingType.RebirthHouse)
        {
            SetTownBadge((int)type, "ui_dungeon_19", true);
        }
    }

    // ---- constructions ------------------------------------------------------------------------------

    /// <summary>
    /// At start: the display of every construction under way (one whose time ran out while the
    /// game was away is shown finished, its time set to 0), and whether any runs.
    /// </summary>
    public void ConstructionsAtStart()
    {
        var dm = Dm;
        dm.mBuildingConstructionFlag = false;
        for (var k = 0; k < (int)BuildingType.Max; k++)
        {
            if (dm.Village.Building((BuildingType)k) is not { } b)
            {
                continue;
            }
            if (!b.BuildingFlag)
            {
                At(ConstructionParents, k)?.SetActive(false);
                continue;
            }
            dm.mBuildingConstructionFlag = true;
            if (b.mBuildNowTime <= 0)
            {
                b.mBuildNowTime = 0;
            }
            ShowConstruction((BuildingType)k, b);
        }
    }

    /// <summary>
    /// The construction countdowns, once any construction has started: the time runs down also
    /// while the town is not shown (it may then pass 0); the town view shows each building's
    /// remaining time, and a construction that has run out as finished, its time set to 0.
    /// </summary>
    public void BuildingTimeProcess()
    {
        var dm = Dm;
        if (!dm.mBuildingConstructionFlag)
        {
            return;
        }
        dm.Village.CountDownConstructions(World.Clock.DeltaTime);
        if (!dm.mTownView)
        {
            return;
        }
        for (var k = 0; k < (int)BuildingType.Max; k++)
        {
            if (dm.Village.Building((BuildingType)k) is not { BuildingFlag: true } b)
            {
                continue;
            }
            if (b.mBuildNowTime <= 0)
            {
                ShowConstructionFinished(k);
                // the badge follows the building's announcement
                dm.Village.EndCountdown((BuildingType)k);
                continue;
            }
            var left = (long)b.mBuildNowTime;
            var second = TimeText.SecondsPart(left);
            if (second != BuildingConstTime[k])
            {
                At(ConstructionTimeLabels, k)?.ForceText(TimeText.Countdown(left));
                BuildingConstTime[k] = second;
            }
            if (At(ConstructionSliders, k) is { } bar)
            {
                bar.Value = b.mBuildTime > 0 ? 1 - b.mBuildNowTime / b.mBuildTime : 1;
            }
        }
    }

    private void ShowConstructionFinished(int k)
    {
        At(ConstructionOkayButtons, k)?.SetActive(true);
        At(ConstructionFastCompleteButtons, k)?.SetActive(false);
        At(ConstructionTimeLabels, k)?.ForceText(TextManager.GetText("StructureCompleteText"));
        if (At(ConstructionSliders, k) is { } bar)
        {
            bar.Value = 1;
        }
    }

    /// <summary>
    /// A construction's display: with the fast-finish button and its time while it runs, finished
    /// once its time is gone; the time label is written afresh.
    /// </summary>
    public void ShowConstruction(BuildingType type, QMStruct.VillageInfo b)
    {
        var k = (int)type;
        At(ConstructionParents, k)?.SetActive(true);
        if (k >= 0 && k < BuildingConstTime.Length)
        {
            BuildingConstTime[k] = -1;
        }
        if (b.mBuildNowTime <= 0)
        {
            ShowConstructionFinished(k);
            return;
        }
        At(ConstructionFastCompleteButtons, k)?.SetActive(true);
        At(ConstructionOkayButtons, k)?.SetActive(false);
        At(ConstructionTimeLabels, k)?.ForceText(TimeText.Countdown(b.mBuildNowTime));
        if (At(ConstructionSliders, k) is { } bar)
        {
            bar.Value = b.mBuildTime > 0 ? 1 - b.mBuildNowTime / b.mBuildTime : 0;
        }
    }

    /// <summary>A construction has ended: its display goes.</summary>
    public void HideConstruction(BuildingType type) => At(ConstructionParents, (int)type)?.SetActive(false);

    /// <summary>
    /// Asks to finish a construction now: free during the town tutorial, else for 100 magic stones
    /// (with too few, the shortage dialog offers the shop instead).
    /// </summary>
    public void FastProcess(BuildingType type)
    {
        var dm = Dm;
        var popup = PopupManager.instance.CreatePopup<SelectPopup>(PopupType.SelectPopup);
        if (!dm.mTutorialTownCompleteFlag && dm.Village.AbilityLevel(VillageAbilityType.Star1WeaponAttUp) <= 1)
        {
            fastBuildingType = type;
            popup?.Setting(TextManager.GetText("FastConstructTitleText"), Common.Format(TextManager.GetText("FastConstructText"), 0),
                false, TutorialFastConstructCallback, null, true);
            return;
        }
        if (dm.sCash < Common.BuildFastUpgradeCost)
        {
            popup?.SettingMagicStoneLack();
            return;
        }
        fastBuildingType = type;
        popup?.Setting(TextManager.GetText("FastConstructTitleText"),
            Common.Format(TextManager.GetText("FastConstructText"), Common.BuildFastUpgradeCost), false, FastConstructCallback, null, true);
    }

    /// <summary>Yes of the fast finish: 100 magic stones, and the construction is done.</summary>
    public void FastConstructCallback() => FinishFast(Common.BuildFastUpgradeCost);

    /// <summary>Yes of the fast finish during the town tutorial: free.</summary>
    public void TutorialFastConstructCallback() => FinishFast(0);

    // nothing is paid for a building without a construction (the dialog outlived it) or on a shortfall
    private void FinishFast(int price)
    {
        var dm = Dm;
        PopupManager.instance.CloseAllPopup();
        if (!dm.Village.TryPayFastFinish(fastBuildingType, price))
        {
            return;
        }
        OutcomePresenter.Show(dm.BuidComplete(fastBuildingType));
        if (!dm.mTutorialTownCompleteFlag)
        {
            Host.EndTutorial();
        }
    }

    /// <summary>The finish button of a finished construction.</summary>
    public void BuildCompleteProcess(BuildingType type) => OutcomePresenter.Show(Dm.BuidComplete(type));

    // ---- town structures ----------------------------------------------------------------------------

    /// <summary>
    /// Draws a town structure (<paramref name="init"/>, at game start), or starts the display of its
    /// upgrade: the camera goes to it with touches blocked; a new structure shows only once it is there.
    /// </summary>
    public void SettingTownStructure(int index, bool init)
    {
        var dm = Dm;
        if (index < 0 || index >= dm.TownStructureLevel.Length || At(TownUpgradeStructures, index) is not { } sprite)
        {
            return;
        }
        var level = dm.TownStructureLevel[index];
        if (level <= 0)
        {
            sprite.Object.SetActive(false);
            return;
        }
        if (!init)
        {
            if (level == 1)
            {
                sprite.Object.SetActive(false);
            }
            dm.TouchBlock(true, false);
            CameraMoveStart(index);
            return;
        }
        ShowTownStructure(sprite, level, dm.TownStructureLevelImageIndex[index]);
    }

    // structures raised while the camera was still on its way to another one: each waits its turn
    private readonly Queue<int> _structuresToShow = new();
    private bool _structureShowing;

    /// <summary>
    /// Moves the camera to a structure that was just raised, in one second; the animation follows.
    /// A structure raised while another is being shown (a second construction finished while the
    /// building popup's closing had already freed the touches) is shown after it, in turn.
    /// </summary>
    public void CameraMoveStart(int index)
    {
        if (_structureShowing)
        {
            _structuresToShow.Enqueue(index);
            return;
        }
        if (mCameraTrans is not { } camera || At(TownUpgradeStructures, index) is not { } structure)
        {
            if (_structuresToShow.TryDequeue(out var next))
            {
                CameraMoveStart(next);
                return;
            }
            Dm.TouchBlock(false, false);
            return;
        }
        var util = Util.instance;
        util.Complete += BuildingUpgradeCompleteAnimation;
        var from = new Vector2(camera.LocalPosition.X, camera.LocalPosition.Y);
        var to = KeepCameraInTown(new Vector2(structure.Object.LocalPosition.X + TownOrigin.X, structure.Object.LocalPosition.Y + TownOrigin.Y));
        util.StartRoutine(util.MoveToPosition(camera, from, to, 1f));
        buildIndex = index;
        _structureShowing = true;
    }

    /// <summary>
    /// The camera has arrived: the structure shows its new level and its score flies up; then the
    /// next structure waiting is shown, or touches are free again.
    /// </summary>
    public void BuildingUpgradeCompleteAnimation()
    {
        var dm = Dm;
        var index = buildIndex;
        var level = 0;
        if (At(TownUpgradeStructures, index) is { } structure && index < dm.TownStructureLevel.Length)
        {
            level = dm.TownStructureLevel[index];
            ShowTownStructure(structure, level, dm.TownStructureLevelImageIndex[index]);
            LayoutKit.Replay(structure.Object.GetComponent<TweenScale>());
        }
        buildIndex = 0;
        _structureShowing = false;
        if (dm.mTownUpEffectStorage is { size: > 0 } pool && mEffectParent is not null)
        {
            var effect = pool.GetStorageObject();
            // the points of the level this structure reached (the last one raised may be another)
            var points = Common.TownStructurePoint[Math.Clamp(level > 0 ? level - 1 : dm.mLevelUpStructureIndex, 0, Common.TownStructurePoint.Length - 1)];
            effect.StartEffect(mEffectParent, new Vector3(0, 50, 0));
            effect.mLabel?.ForceText(Common.Format(TextManager.GetText("TownScoreUpText"), points));
        }
        SoundManager.instance.SoundPlay(eSound.ConstructureComplete, 1f);
        if (_structuresToShow.TryDequeue(out var next))
        {
            dm.TouchBlock(true, false);
            CameraMoveStart(next);
            return;
        }
        dm.TouchBlock(false, false);
    }

    /// <summary>Draws a town structure at its level: its picture (the second look below level 8), 142 wide.</summary>
    public static void ShowTownStructure(Sprite sprite, int level, int variant)
    {
        sprite.SpriteName = TownStructureSpriteName(level, variant);
        sprite.Object.SetActive(true);
        Util.PerfectRect(TownStructureWidth, sprite, 0f);
    }

    public static string TownStructureSpriteName(int level, int variant) =>
        "ui_townstructure" + level + (level <= 7 && variant == 1 ? "_1" : "");

    /// <summary>The first camera move of the town tutorial (to the legend lab).</summary>
    public void TutorialCameraMoveStart() => TutorialCameraMove(new Vector2(-577, -12590));

    /// <summary>The second camera move of the town tutorial.</summary>
    public void TutorialCameraMoveStart2() => TutorialCameraMove(new Vector2(0, -12590));

    private void TutorialCameraMove(Vector2 to)
    {
        if (mCameraTrans is not { } camera)
        {
            return;
        }
        var util = Util.instance;
        util.Complete += Host.TutorialCameraMoveComplete;
        util.StartRoutine(util.MoveToPosition(camera, new Vector2(camera.LocalPosition.X, camera.LocalPosition.Y), to, 1f));
    }

    // ---- notices ------------------------------------------------------------------------------------

    /// <summary>
    /// Schedules a local notification for each construction under way, due when it finishes: after
    /// the time it still has to run, not its whole build time. The pause calls it when notices are on.
    /// </summary>
    public void ScheduleConstructionNotices(string color)
    {
        foreach (var (type, delay) in Dm.ConstructionNotices())
        {
            var k = (int)type;
            // the desktop keeps no scheduler past the game: the log holds what a phone would show
            Log.Info($"QuillmarGames notice {Common.LocalPushIndex[k]} in {delay} s");
            QMNative.LocalNotificationSet(Common.LocalPushIndex[k], TextManager.GetText(Common.LocalPushTitles[k]),
                TextManager.GetText(Common.LocalPushComments[k]), delay, color);
        }
    }

    private static T? At<T>(T?[] array, int i) where T : class => i >= 0 && i < array.Length ? array[i] : null;
}
