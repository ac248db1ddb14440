using System.Numerics;
using QMDefine;
using QMPopup;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Town;

namespace Vornish.Game.Tests.Town;

/// <summary>The camera trips to raised town structures when two constructions are finished one right after the other.</summary>
public sealed class TownStructureShowTests : IDisposable
{
    private readonly GameWorld _g = VillageFixture.Game(d =>
    {
        foreach (var t in new[] { BuildingType.Market, BuildingType.ForgeHouse })
        {
            d.vVillageDataList[t].BuildingFlag = true;
            d.vVillageDataList[t].mBuildNowTime = 0;
        }
    });

    public void Dispose() => _g.Dispose();

    private GameMain Gm => _g.Gm;

    private DataManager Dm => _g.Dm;

    [Fact]
    public void A_second_construction_finished_while_the_camera_travels_to_the_first_structure_is_shown_after_it()
    {
        Gm.LoadingTown();
        _g.Step();
        var finger = new Finger(_g.World, () => _g.Step());
        // the market stands off the screen: its quick-menu button opens it where the camera is
        finger.Tap(Gm.TownUIButtons[Array.IndexOf(GameMain.TownHouseKinds, TotalBuildingType.Market)]!.FindDescendant("Button")!);
        var popup = PopupManager.instance.GetPopup<TownCommonPopup>(PopupType.TownCommonPopup)!;
        finger.Tap(popup.OkayButtonObject!);
        var first = Array.IndexOf(Dm.TownStructureLevel, 1);

        // the popup's closing frees the touches before the camera has arrived: the town's other
        // finish button (the forge's, on the screen) can be tapped while the first structure is still on its way
        var other = Gm.ConstructionOkayButtons[(int)BuildingType.ForgeHouse]!;
        var frames = 0;
        while (!finger.CanTap(other) && frames++ < 60)
        {
            _g.Step();
        }
        Assert.False(Gm.TownUpgradeStructures[first]!.Object.ActiveSelf);
        finger.Tap(other);
        var second = Enumerable.Range(0, Dm.TownStructureLevel.Length).Single(i => Dm.TownStructureLevel[i] == 1 && i != first);

        _g.Run(1f, 0.1f);
        // the first has arrived and is shown; the camera goes on to the second with touches blocked
        Assert.True(Gm.TownUpgradeStructures[first]!.Object.ActiveSelf);
        Assert.False(Gm.TownUpgradeStructures[second]!.Object.ActiveSelf);
        Assert.True(Dm.mTouchBlockFlag);
        _g.Run(1.2f, 0.1f);

        Assert.False(Dm.mTouchBlockFlag);
        foreach (var i in new[] { first, second })
        {
            var structure = Gm.TownUpgradeStructures[i]!;
            Assert.True(structure.Object.ActiveSelf);
            Assert.Equal(GameMain.TownStructureSpriteName(1, Dm.TownStructureLevelImageIndex[i]), structure.SpriteName);
        }
        // no structure that was never built shows
        for (var i = 0; i < Dm.TownStructureLevel.Length; i++)
        {
            Assert.True(Dm.TownStructureLevel[i] > 0 || !Gm.TownUpgradeStructures[i]!.Object.ActiveSelf, $"structure {i} shows at level 0");
        }
        var p = Gm.TownUpgradeStructures[second]!.Object.LocalPosition;
        Assert.Equal(new Vector3(Gm.KeepCameraInTown(new Vector2(p.X, p.Y - 12800)), 0), Gm.mCameraTrans!.LocalPosition);
        var score = Common.Format(TextManager.GetText("TownScoreUpText"), Common.TownStructurePoint[0]);
        Assert.Equal(2, Dm.mTownUpEffectStorage!.Storage.Count(e => e.Object.ActiveSelf && e.mLabel!.text == score));
    }

    [Fact]
    public void The_camera_looks_at_every_raised_structure_from_within_the_town()
    {
        Gm.LoadingTown();
        _g.Step();
        var finger = new Finger(_g.World, () => _g.Step());
        var market = Dm.vVillageDataList[BuildingType.Market];
        var half = GameMain.TownSize / 2;
        var view = new Vector2(InputState.ReferenceWidth, InputState.ReferenceHeight) / 2;
        for (var i = 0; i < Dm.TownStructureLevel.Length; i++)
        {
            // the only structure left to raise is this one
            Array.Fill(Dm.TownStructureLevel, 12);
            Dm.TownStructureLevel[i] = 0;
            market.BuildingFlag = true;
            market.mBuildNowTime = 0;
            Gm.ShowConstruction(BuildingType.Market, market);
            // the market in view, clear of the screen's bars and panels that take the taps on them
            var shop = GameMain.TownHousePositions[(int)BuildingType.Market];
            Gm.mCameraTrans!.LocalPosition = new Vector3(Gm.KeepCameraInTown(new Vector2(shop.X, shop.Y) + new Vector2(GameMain.TownOrigin.X, GameMain.TownOrigin.Y)), 0);
            _g.Step();
            finger.Tap(finger.DragIntoReach(Gm.ConstructionOkayButtons[(int)BuildingType.Market]!));
            _g.Run(1.2f, 0.1f);

            Assert.Equal(1, Dm.TownStructureLevel[i]);
            Assert.False(Dm.mTouchBlockFlag);
            var camera = Gm.mCameraTrans!.LocalPosition;
            var at = new Vector2(camera.X - GameMain.TownOrigin.X, camera.Y - GameMain.TownOrigin.Y);
            // the whole view lies on the town's ground, and the structure within the view
            Assert.True(MathF.Abs(at.X) + view.X <= half.X + 1 && MathF.Abs(at.Y) + view.Y <= half.Y + 1, $"structure {i}: the camera at {at} shows beyond the town");
            var s = Gm.TownUpgradeStructures[i]!.Object.LocalPosition;
            Assert.True(MathF.Abs(s.X - at.X) < view.X && MathF.Abs(s.Y - at.Y) < view.Y, $"structure {i} at {s} is out of the view at {at}");
            AssertUncovered(i);
        }
    }

    private static bool Under(SceneObject o, SceneObject root)
    {
        for (var p = o; p is not null; p = p.Parent)
        {
            if (p == root)
            {
                return true;
            }
        }
        return false;
    }

    // the middle of a raised structure is not under the screen's bars, menus and plates: what is on
    // top there is the town's ground (or a house), and no untouchable bar of the town's own screen
    private void AssertUncovered(int i)
    {
        var structure = Gm.TownUpgradeStructures[i]!;
        var centre = new Vector2(structure.Object.Position.X, structure.Object.Position.Y) / InputState.WorldUnitsPerPixel;
        var world = Gm.TownUIParent!.FindDescendant("TownWorld")!;
        foreach (var d in new Vector2[] { new(0, 0), new(-50, -45), new(50, -45), new(-50, 45), new(50, 45) })
        {
            var p = centre + d;
            var top = _g.World.Pointer.TopHit(p)?.Object;
            Assert.True(top is not null && Under(top, world), $"structure {i} at {centre} is covered by {top?.Path} at {p}");
            foreach (var bar in new[] { Gm.mTownBottomUI!, Gm.mTownTopUI[0]!, Gm.mTownTopUI[1]! })
            {
                var w = bar.GetComponent<Widget>()!;
                var b = new Vector2(bar.Position.X, bar.Position.Y) / InputState.WorldUnitsPerPixel;
                Assert.False(MathF.Abs(p.X - b.X) < w.Width / 2f && MathF.Abs(p.Y - b.Y) < w.Height / 2f, $"structure {i} at {centre} is under {bar.Name}");
            }
        }
    }
}
