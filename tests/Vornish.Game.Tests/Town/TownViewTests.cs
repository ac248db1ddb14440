using System.Numerics;
using QMDefine;
using QMPopup;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Framework.Scene;
using Vornish.Game.Town;

namespace Vornish.Game.Tests.Town;

/// <summary>The town view on a fixed clock: entering it, its camera, the quick menu, the countdowns, the fast finish and a raised structure.</summary>
public sealed class TownViewTests : IDisposable
{
    private GameWorld _g = VillageFixture.Game();

    public void Dispose() => _g.Dispose();

    private GameMain Gm => _g.Gm;

    private DataManager Dm => _g.Dm;

    private Vector3 Camera => Gm.mCameraTrans!.LocalPosition;

    /// <summary>The camera's bounds in reference pixels: x within ±(1.932 - 720/1280) world units, y within -20 ± 0.328125.</summary>
    private static readonly float MaxX = (1.932f - 0.5625f) * 640;

    private void Enter()
    {
        Gm.LoadingTown();
        _g.Step();
    }

    // popups open and close on the fixed step, once a frame
    private void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            _g.Step();
        }
    }

    private Finger F => new(_g.World, () => _g.Step());

    private void Tap(string name) => F.Tap(_g.World.Find(name) ?? throw new InvalidOperationException($"no active '{name}'"));

    private void Press(Vector2 at, bool held)
    {
        _g.World.Input.FeedPointer(at, held);
        _g.Step();
    }

    [Fact]
    public void The_village_tab_enters_the_town_behind_the_doors_once_and_the_dungeon_tab_leaves_it()
    {
        Tap("VillageTab");
        Assert.False(Dm.mTownView);
        Assert.True(Gm.TownUIOpenFlag); // the quick menu closed at start opens again
        _g.Run(0.7f, 0.1f);
        Assert.True(Dm.mTownView);
        Assert.False(Dm.mWorldMapView);
        Assert.Equal(GameMain.TownEntryCamera, Camera);
        Assert.True(Gm.TownUIParent!.ActiveSelf);
        Assert.True(Gm.mTownBottomUI!.ActiveInHierarchy);
        Assert.All(Gm.mTownTopUI, o => Assert.True(o!.ActiveInHierarchy));
        Assert.False(Gm.DungeonBlock!.ActiveSelf);
        // the town's picture follows the camera
        Assert.Equal(new Vector3(-210, -100, 0), Gm.TownUIParent.FindDescendant("TownWorld")!.LocalPosition);
        // the doors open and the finish (the village music) has run
        _g.Run(1.2f, 0.1f);
        Assert.Equal(LoadingState.None, QMSceneManager.instance.eMoveDungeonState);

        Tap("VillageTab");
        Assert.Equal(LoadingState.None, QMSceneManager.instance.eMoveDungeonState);
        Assert.True(Gm.TownUIOpenFlag);

        // the dungeon tab opens the dungeon list; entering the first dungeon there leaves the town
        Tap("DungeonTab");
        var dungeons = QMPopup.PopupManager.instance.GetPopup<Vornish.Game.Dungeon.DungeonPopup>(PopupType.DungeonPopup)!;
        Assert.True(Dm.mTownView);
        F.Tap(dungeons.vNormalCellList[0].Object.FindDescendant("GoButton")!);
        _g.Run(0.7f, 0.1f);
        Assert.False(Dm.mTownView);
        Assert.Equal(DungeonType.NormalDungeon1, Dm.mNowViewDungeon);
        Assert.True(Gm.DungeonBlock.ActiveSelf);
        Assert.False(Gm.TownUIParent.ActiveSelf);
    }

    [Theory]
    [InlineData(10, TutorialManager.TownFirstStep)] // a main step left behind: the town segment starts at its own first step
    [InlineData(45, 45)]
    public void Entering_the_town_with_the_main_tutorial_done_and_the_town_one_not_starts_the_town_tutorial(int progress, int step)
    {
        _g.Dispose();
        _g = VillageFixture.Game(d =>
        {
            d.mTutorialTownCompleteFlag = false;
            d.mTutorialMainProgressIndex = TutorialManager.TownFirstStep;
        });
        // a step of the town segment reached after the start-up's repairs
        Dm.mTutorialMainProgressIndex = progress;
        TutorialManager.instance.mTutorialFlag = false;
        Tap("VillageTab");
        Assert.Equal(step, Dm.mTutorialMainProgressIndex);
        Assert.True(TutorialManager.instance.mTutorialFlag);
    }

    [Fact]
    public void A_slow_drag_moves_the_camera_with_the_finger_and_leaves_no_drift()
    {
        Enter();
        Press(new Vector2(0, 0), true);
        for (var i = 1; i <= 6; i++)
        {
            Press(new Vector2(-12 * i, 0), true);
        }
        _g.Run(0.6f, 0.1f); // held still past half a second
        Press(new Vector2(-72, 0), false);
        // a tenth of the screen's width is a tenth of a world unit
        Assert.Equal(210 + 64, Camera.X, 0.01f);
        Assert.Equal(-12700, Camera.Y, 0.01f);
        _g.Run(2f, 0.1f);
        Assert.Equal(210 + 64, Camera.X, 0.01f);
    }

    [Fact]
    public void A_fling_coasts_on_after_the_touch_and_stops_at_the_town_s_edge()
    {
        Enter();
        Press(new Vector2(0, 0), true);
        for (var i = 1; i <= 3; i++)
        {
            Press(new Vector2(-60 * i, 0), true);
        }
        Press(new Vector2(-180, 0), false);
        var released = Camera.X;
        _g.Step();
        Assert.True(Camera.X > released);
        _g.Run(5f, 0.1f);
        Assert.Equal(MaxX, Camera.X, 0.01f);
        // the bound holds while the spring dies out
        _g.Run(5f, 0.1f);
        Assert.Equal(MaxX, Camera.X, 0.01f);
    }

    [Fact]
    public void The_spring_slows_a_fling_by_four_thousandths_a_millisecond()
    {
        Enter();
        Gm.mCameraTrans!.LocalPosition = GameMain.TownOrigin;
        Gm.mMomentum = new Vector3(0.01f, 0, 0);
        _g.Step(0.1f);
        // 100 ms: the momentum keeps 0.996^100 of itself; the camera covers its integral, 0.06 a millisecond
        var keep = MathF.Pow(0.996f, 100);
        Assert.Equal(0.01f * keep, Gm.mMomentum.X, 1e-6f);
        Assert.Equal(0.01f * (keep - 1) / MathF.Log(0.996f) * 0.06f * 640, Camera.X, 0.01f);
    }

    [Theory]
    [InlineData(1280, -13010)] // the finger up a whole screen: the camera goes down, as far as the town goes
    [InlineData(-1280, -12590)]
    public void A_drag_never_takes_the_camera_out_of_the_town(float fingerY, float cameraY)
    {
        Enter();
        Press(new Vector2(0, 0), true);
        Press(new Vector2(0, fingerY / 2), true);
        Press(new Vector2(0, fingerY), true);
        _g.Run(1f, 0.1f);
        Press(new Vector2(0, fingerY), false);
        Assert.Equal(cameraY, Camera.Y, 0.01f);
    }

    [Theory]
    // beside the layout (a wide window's bars) and above it (a tall window's)
    [InlineData(-420, 0)]
    [InlineData(380, 200)]
    [InlineData(0, 700)]
    public void A_drag_that_starts_in_the_window_s_bars_leaves_the_camera_still(float x, float y)
    {
        Enter();
        Press(new Vector2(x, y), true);
        for (var i = 1; i <= 6; i++)
        {
            // on into the layout, the button still down
            Press(new Vector2(x * (1 - i / 6f), y * (1 - i / 6f) - 20 * i), true);
        }
        Press(new Vector2(0, -120), false);
        Assert.Equal(GameMain.TownEntryCamera, Camera);

        // a drag from inside that runs out into the bars goes on
        Press(new Vector2(300, 0), true);
        for (var i = 1; i <= 6; i++)
        {
            Press(new Vector2(300 + 20 * i, 0), true);
        }
        Press(new Vector2(420, 0), false);
        // 120 px of a 720 px screen is a sixth of a world unit, about 107 px of the camera
        Assert.True(Camera.X < GameMain.TownEntryCamera.X - 100, $"the camera stayed at {Camera.X}");
    }

    [Theory]
    [InlineData("popup")]
    [InlineData("tutorial")]
    [InlineData("town tutorial")]
    [InlineData("inventory")]
    public void The_camera_keeps_still_while_something_else_has_the_finger(string what)
    {
        Enter();
        switch (what)
        {
            case "popup":
                Gm.OpenBuilding(BuildingType.Market);
                break;
            case "tutorial":
                TutorialManager.instance.mTutorialFlag = true;
                break;
            case "town tutorial":
                Dm.mTutorialTownCompleteFlag = false;
                break;
            default:
                Gm.InventoryViewFlag = true;
                break;
        }
        Press(new Vector2(0, 0), true);
        Press(new Vector2(-200, -200), true);
        Press(new Vector2(-200, -200), false);
        Assert.Equal(GameMain.TownEntryCamera, Camera);
    }

    [Fact]
    public void The_quick_menu_opens_and_closes_in_pairs()
    {
        // the start-up closed it; the town's entry opens it
        Assert.False(Gm.TownUIOpenFlag);
        Assert.Equal([0.2f, 0.2f, 0.15f, 0.15f, 0.1f, 0.1f, 0.05f, 0.05f, 0f], Gm.TownUIButtonsTS.Select(t => MathF.Round(t!.Delay, 3)));
        Tap("VillageTab");
        Assert.True(Gm.TownUIOpenFlag);
        Assert.Equal([0f, 0f, 0.05f, 0.05f, 0.1f, 0.1f, 0.15f, 0.15f, 0.2f], Gm.TownUIButtonsTS.Select(t => MathF.Round(t!.Delay, 3)));
        // the buttons grow once the town is shown
        _g.Run(1.2f, 0.05f);
        Assert.All(Gm.TownUIButtons, b => Assert.Equal(Vector3.One, b!.LocalScale));
        Tap("TownMenuArrow");
        _g.Run(0.5f, 0.05f);
        Assert.All(Gm.TownUIButtons, b => Assert.Equal(0, b!.LocalScale.X, 0.001f));
    }

    [Theory]
    [InlineData(24 * 3600 + 30 * 60, "24:30:00")]
    [InlineData(25 * 3600, "25:00:00")]
    [InlineData(3599, "59:59")]
    public void A_running_construction_shows_its_remaining_time_and_progress_in_the_town(int left, string label)
    {
        var b = Dm.vVillageDataList[BuildingType.SpiritHouse];
        b.BuildingFlag = true;
        Dm.mBuildingConstructionFlag = true;
        b.mBuildTime = 100_000;
        b.mBuildNowTime = left + 0.5f;
        Gm.ShowConstruction(BuildingType.SpiritHouse, b);
        Enter();
        Assert.Equal(label, Gm.ConstructionTimeLabels[3]!.text);
        Assert.Equal(1 - b.mBuildNowTime / 100_000, Gm.ConstructionSliders[3]!.Value, 1e-4f);
        Assert.True(Gm.ConstructionFastCompleteButtons[3]!.ActiveSelf);
    }

    [Theory]
    // magic stones, town tutorial: the price asked, the stones after yes, whether it finished
    [InlineData(1000, false, 100, 900, true)]
    [InlineData(100, false, 100, 0, true)]
    [InlineData(99, false, -1, 99, false)] // the shortage dialog offers the shop; nothing is spent
    [InlineData(0, true, 0, 0, true)] // free in the town tutorial
    public void A_construction_is_finished_early_for_magic_stones(int cash, bool tutorial, int price, int after, bool finished)
    {
        _g.Dispose();
        _g = VillageFixture.Game(d =>
        {
            d.sCash = cash;
            d.mTutorialTownCompleteFlag = !tutorial;
            var b = d.vVillageDataList[BuildingType.ForgeHouse];
            b.BuildingFlag = true;
            b.mBuildNowTime = 500;
        });
        var b = Dm.vVillageDataList[BuildingType.ForgeHouse];
        var step = Dm.mTutorialMainProgressIndex;
        Enter();
        F.Tap(Gm.ConstructionFastCompleteButtons[(int)BuildingType.ForgeHouse]!);
        var dialog = VillageFixture.OpenSelectPopup()!;
        Assert.Equal(price < 0 ? TextManager.GetText("MagicStoneLackTitleText") : TextManager.GetText("FastConstructTitleText"),
            dialog.SelectTitleLabel.text);
        if (price >= 0)
        {
            Assert.Equal(Common.Format(TextManager.GetText("FastConstructText"), price), dialog.SelectCommentLabel.text);
        }
        F.TapYes(dialog);
        Frames(30);
        Assert.Equal(after, Dm.sCash);
        Assert.Equal(finished ? 1 : 0, b.mLevel);
        Assert.Equal(!finished, b.BuildingFlag);
        // a shortage's yes leaves the magic-stone shop open
        Assert.Equal(price < 0 ? 1 : 0, PopupManager.instance.PopupOpenCount());
        Assert.Equal(price < 0, PopupManager.instance.IsOpened(PopupType.MagicStoneShopPopup));
        Assert.Equal(tutorial ? step + 1 : step, Dm.mTutorialMainProgressIndex);
    }

    [Fact]
    public void A_fast_finish_confirmed_after_the_construction_ran_out_meanwhile_costs_nothing()
    {
        var b = Dm.vVillageDataList[BuildingType.ForgeHouse];
        b.BuildingFlag = true;
        b.mBuildTime = 600;
        b.mBuildNowTime = 2;
        Dm.mBuildingConstructionFlag = true;
        Gm.ShowConstruction(BuildingType.ForgeHouse, b);
        Enter();
        var finger = new Finger(_g.World, () => _g.Step());
        finger.Tap(Gm.ConstructionFastCompleteButtons[(int)BuildingType.ForgeHouse]!);
        var dialog = VillageFixture.OpenSelectPopup()!;
        Assert.Equal(Common.Format(TextManager.GetText("FastConstructText"), Common.BuildFastUpgradeCost), dialog.SelectCommentLabel.text);

        // the player reads the question while the last seconds run out
        _g.Run(3f, 0.1f);
        Assert.True(b.mBuildNowTime <= 0);
        finger.Tap(dialog.MultiOkay!.FindDescendant("OkButton")!);
        Frames(30);

        Assert.Equal(1000, Dm.sCash);
        Assert.Equal(1, b.mLevel);
        Assert.False(b.BuildingFlag);
    }

    [Fact]
    public void A_raised_structure_is_shown_after_the_camera_has_gone_to_it_with_touches_blocked_meanwhile()
    {
        Enter();
        var b = Dm.vVillageDataList[BuildingType.Market];
        b.BuildingFlag = true;
        Dm.BuidComplete(BuildingType.Market);
        var index = Array.IndexOf(Dm.TownStructureLevel, 1);
        var structure = Gm.TownUpgradeStructures[index]!;
        Assert.True(Dm.mTouchBlockFlag);
        Assert.False(structure.Object.ActiveSelf); // a new structure waits for the camera
        _g.Run(0.5f, 0.1f);
        Assert.True(Dm.mTouchBlockFlag);
        _g.Run(0.6f, 0.1f);
        var p = structure.Object.LocalPosition;
        Assert.Equal(new Vector3(Gm.KeepCameraInTown(new Vector2(p.X, p.Y - 12800)), 0), Camera);
        Assert.False(Dm.mTouchBlockFlag);
        Assert.True(structure.Object.ActiveSelf);
        Assert.Equal(GameMain.TownStructureSpriteName(1, Dm.TownStructureLevelImageIndex[index]), structure.SpriteName);
        Assert.Equal(142, structure.Width);
        var effect = Dm.mTownUpEffectStorage!.Storage.Single(e => e.Object.ActiveSelf);
        Assert.Same(Gm.mEffectParent, effect.Object.Parent);
        Assert.Equal(Common.Format(TextManager.GetText("TownScoreUpText"), 100), effect.mLabel!.text);
    }

    [Fact]
    public void The_structures_of_a_save_are_drawn_at_start_with_their_look()
    {
        _g.Dispose();
        _g = VillageFixture.Game(d =>
        {
            d.TownStructureLevel[0] = 3;
            d.TownStructureLevelImageIndex[0] = 1;
            d.TownStructureLevel[1] = 9;
            d.TownStructureLevelImageIndex[1] = 1;
        });
        Assert.Equal("ui_townstructure3_1", Gm.TownUpgradeStructures[0]!.SpriteName);
        Assert.Equal("ui_townstructure9", Gm.TownUpgradeStructures[1]!.SpriteName);
        Assert.True(Gm.TownUpgradeStructures[1]!.Object.ActiveSelf);
        Assert.False(Gm.TownUpgradeStructures[2]!.Object.ActiveSelf);
        Assert.Equal(62, GameMain.TownStructurePositions.Distinct().Count());
    }

    [Theory]
    [InlineData(true, true, TutorialManager.JobDoneStep)] // a job already open: the job tutorial counts as done
    [InlineData(false, false, 59)] // still to do: opening the house is its guided step
    public void The_hero_house_counts_the_job_tutorial_done_once_a_job_is_open(bool jobOpen, bool done, int step)
    {
        _g.Dispose();
        _g = VillageFixture.Game(d =>
        {
            d.mTutorialJobCompleteFlag = false;
            d.mTutorialMainProgressIndex = 58;
            d.sVillagePoint = 1500;
            d.vHeroJobList[2].bIsOpened = jobOpen;
        });
        // the start-up's own check has run; the points fall back below 1000 for the house's rule
        Dm.mTutorialJobCompleteFlag = false;
        Dm.sVillagePoint = 500;
        Enter();
        var f = F;
        f.Tap(f.DragIntoReach(Gm.TownUIParent!.FindDescendant("House" + (int)BuildingType.HeroHouse)!));
        Assert.Equal(done, Dm.mTutorialJobCompleteFlag);
        Assert.Equal(step, Dm.mTutorialMainProgressIndex);
        Assert.True(PopupManager.instance.IsOpened(PopupType.TownCommonPopup));
    }

    [Fact]
    public void A_tap_on_a_building_in_the_town_opens_its_popup()
    {
        Enter();
        var house = Gm.TownUIParent!.FindDescendant("House" + (int)BuildingType.HeroHouse)!;
        var at = new Vector2(house.Position.X, house.Position.Y) / InputState.WorldUnitsPerPixel;
        Press(at, true);
        Press(at, false);
        var popup = PopupManager.instance.GetPopup<TownCommonPopup>(PopupType.TownCommonPopup);
        Assert.True(PopupManager.instance.IsOpened(PopupType.TownCommonPopup));
        Assert.Equal(BuildingType.HeroHouse, popup!.mBuildingType);
    }

    [Fact]
    public void A_building_tapped_as_soon_as_a_popup_has_gone_opens_and_the_camera_stays()
    {
        Enter();
        var finger = new Finger(_g.World, () => _g.Step());
        // the popup opens in the tap's click, so the camera never sees that finger lift
        finger.Tap(Gm.TownUIParent!.FindDescendant("House" + (int)BuildingType.HeroHouse)!);
        Assert.True(PopupManager.instance.IsOpened(PopupType.TownCommonPopup));
        finger.Back();
        for (var i = 0; i < 60 && PopupManager.instance.PopupOpenCount() > 0; i++)
        {
            _g.Step();
        }
        var camera = Camera;
        // the forge is on the screen at the town's entry, as the hero house is
        finger.Tap(Gm.TownUIParent.FindDescendant("House" + (int)BuildingType.ForgeHouse)!);
        Assert.Equal(camera, Camera);
        Assert.Equal(BuildingType.ForgeHouse, PopupManager.instance.GetPopup<TownCommonPopup>(PopupType.TownCommonPopup)?.mBuildingType);
    }
}
