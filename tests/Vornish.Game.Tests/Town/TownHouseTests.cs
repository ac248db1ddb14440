using QMDefine;
using QMPopup;
using Vornish.Engine;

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

        finger.Tap(forge);
        Settle(g);
        Assert.True(PopupManager.instance.IsOpened(PopupType.LegendForgePopup));
        Close(g, finger);

        Assert.Equal(floor >= 100, rebirth.ActiveInHierarchy);
        if (floor >= 100)
        {
            finger.Tap(rebirth);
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
}
