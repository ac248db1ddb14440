using System.Numerics;
using QMDefine;
using QMPopup;
using Vornish.Engine;
using Vornish.Game.Framework.Widgets;
using Vornish.Game.Town;

namespace Vornish.Game.Tests.Town;

/// <summary>The rebirth house and the legend forge in the town and on its quick menu.</summary>
public sealed class TownHouseTests
{
    private static GameWorld Town(int floor)
    {
        var g = VillageFixture.Game(d => d.vDungeonDataList[DungeonType.NormalDungeon1].sDungeonLevel = floor);
        g.Gm.LoadingTown();
        g.Step();
        return g;
    }

    private static void Settle(GameWorld g) => g.Run(1f, 0.05f);

    private static void Close(GameWorld g, Finger finger)
    {
        for (var i = 0; i < 3 && PopupManager.instance.PopupOpenCount() > 0; i++)
        {
            finger.Back();
            Settle(g);
        }
    }

    [Theory]
    [InlineData(99)]
    [InlineData(150)]
    public void The_legend_forge_stands_in_the_town_at_any_floor_and_the_rebirth_house_from_floor_100(int floor)
    {
        using var g = Town(floor);
        var finger = new Finger(g.World, () => g.Step());
        var town = g.Gm.TownUIParent!;
        var forge = town.FindDescendant("House" + Array.IndexOf(GameMain.TownHouseKinds, TotalBuildingType.LegendForgeHouse))!;
        var rebirth = town.FindDescendant("House" + Array.IndexOf(GameMain.TownHouseKinds, TotalBuildingType.RebirthHouse))!;

        finger.Tap(finger.DragIntoReach(forge));
        Settle(g);
        Assert.True(PopupManager.instance.IsOpened(PopupType.LegendForgePopup));
        Close(g, finger);

        Assert.Equal(floor >= 100, rebirth.ActiveInHierarchy);
        if (floor >= 100)
        {
            finger.Tap(finger.DragIntoReach(rebirth));
            Settle(g);
            Assert.True(PopupManager.instance.IsOpened(PopupType.RebirthHousePopup));
        }
    }

    [Fact]
    public void The_rebirth_house_s_badge_from_floor_100_sits_on_its_own_quick_menu_button()
    {
        using var g = Town(150);
        var finger = new Finger(g.World, () => g.Step());
        var menu = g.Gm.TownUIParent!.FindDescendant("TownQuickMenu")!;
        // nothing else in this fresh village asks for the player
        var badge = Assert.Single(menu.GetComponentsInChildren<Sprite>(), s => s.Object.Name == "Badge" && s.Object.ActiveInHierarchy);
        Assert.Same(g.Gm.TownQuickMenuNotiObjects[(int)TotalBuildingType.RebirthHouse], badge);
        finger.Tap(badge.Object.Parent!);
        Settle(g);
        Assert.True(PopupManager.instance.IsOpened(PopupType.RebirthHousePopup));
    }
    [Fact]
    public void A_tap_on_the_town_s_menu_bar_point_plates_or_the_screen_s_bars_and_panels_reaches_no_house_beneath()
    {
        using var g = Town(150);
        var finger = new Finger(g.World, () => g.Step());
        var world = g.Gm.TownUIParent!.FindDescendant("TownWorld")!;
        // a notice on the way, and the quick menu open, as the village tab opens it
        g.Gm.mNotiObject!.SetActive(true);
        if (!g.Gm.TownUIOpenFlag)
        {
            finger.Tap(g.World.Find("TownMenuArrow")!);
            Settle(g);
        }
        // the town's quick-menu bar and point plates; the top bar, the notice bar, the side menu's strip (out,
        // over the bar's right end, or slid away), the guide panel and the tab bar over the town
        string[] plates = ["TownMenuBar", "TownScorePlate", "TownRebirthPlate", "TopBar", "NoticeBackground", "MenuWidget", "GuideBackground", "TabBar"];
        var covers = plates.Select(n => g.World.Find(n) ?? throw new InvalidOperationException(n)).ToList();
        var cameras = new List<Vector2> { new(GameMain.TownEntryCamera.X, GameMain.TownEntryCamera.Y) };
        foreach (var x in new[] { -9999f, 0f, 9999f })
        {
            foreach (var y in new[] { -99999f, 0f, 99999f })
            {
                cameras.Add(g.Gm.KeepCameraInTown(new Vector2(x, y - 12800)));
            }
        }
        // the ground under them may take the touch (it keeps the dungeons from it); a house or a construction's button may not
        var reached = new HashSet<string>();
        foreach (var stripOut in new[] { true, false })
        {
            if (!stripOut)
            {
                finger.Tap(g.World.Find("MenuArrow")!);
                Settle(g);
                Assert.False(g.Gm.MenuActiveFlag);
            }
            // the bar's own buttons at its right end stay in reach
            Assert.Equal("TownMenuArrow", g.World.Pointer.TopHit(new Vector2(314, -340))?.Object.Name);
            Assert.Equal("Button", g.World.Pointer.TopHit(new Vector2(260, -340))?.Object.Name);
            foreach (var camera in cameras)
            {
                g.Gm.mCameraTrans!.LocalPosition = new Vector3(camera, 0);
                g.Step();
                foreach (var cover in covers.Where(c => stripOut || c.Name != "MenuWidget"))
                {
                    var (min, max) = Finger.ScreenRect(cover);
                    for (var fx = 0.03f; fx < 1; fx += 0.025f)
                    {
                        for (var fy = 0.1f; fy < 1; fy += 0.1f)
                        {
                            var p = min + (max - min) * new Vector2(fx, fy);
                            if (g.World.Pointer.TopHit(p)?.Object is { } top && Under(top, world) && top.GetComponentInParent<QMButton>() is not null)
                            {
                                reached.Add($"{top.Name} through {cover.Name}{(stripOut ? "" : " with the strip away")}");
                            }
                        }
                    }
                }
            }
        }
        Assert.Empty(reached);
        finger.Tap(g.World.Find("MenuArrow")!);
        Settle(g);
        Assert.True(g.Gm.MenuActiveFlag);

        // the forge stands under the quick-menu bar where the town is entered: a tap beside the bar's buttons opens nothing
        g.Gm.mCameraTrans!.LocalPosition = GameMain.TownEntryCamera;
        g.Step();
        finger.Tap(new Vector2(64, -339));
        Settle(g);
        Assert.Equal(0, PopupManager.instance.PopupOpenCount());

        // the hero house half under the side menu's strip: a tap on the strip beside its buttons opens nothing
        var hero = GameMain.TownHousePositions[Array.IndexOf(GameMain.TownHouseKinds, TotalBuildingType.HeroHouse)];
        g.Gm.mCameraTrans!.LocalPosition = new Vector3(hero.X - 300, hero.Y - 100 - 12800, 0);
        g.Step();
        Assert.Equal("MenuBackground", g.World.Pointer.TopHit(new Vector2(350, 100))?.Object.Name);
        finger.Tap(new Vector2(350, 100));
        Settle(g);
        Assert.Equal(0, PopupManager.instance.PopupOpenCount());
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
}
