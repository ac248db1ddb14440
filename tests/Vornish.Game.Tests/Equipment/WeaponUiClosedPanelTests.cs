using QMDefine;
using Vornish.Engine;
using Vornish.Game.Town;

namespace Vornish.Game.Tests.Equipment;

/// <summary>The closed inventory panel, put away but kept switched on: the finger finds nothing of it.</summary>
public sealed class WeaponUiClosedPanelTests : IDisposable
{
    // the game screen: its tab bar opens the panel
    private readonly WeaponUiGame _r = new();

    private GameMain Gm => _r.Gm;

    public void Dispose() => _r.Dispose();

    [Fact]
    public void Taps_where_the_closed_panels_buttons_were_reach_what_is_really_there_and_it_opens_as_it_was()
    {
        _r.Weapon(grade: 2);
        var finger = _r.Finger;
        _r.TapInventoryTab();
        var grade = Gm.InventorySortButtons[(int)SortType.Grade]!.Object;
        var close = Gm.InventoryCloseButton!.Object;
        var points = new[] { grade, close, Gm.vInventoryCell[0].EquipmentObjects[0]!.Object }
            .Select(o => finger.PointOn(o) ?? throw new InvalidOperationException($"'{o.Path}' is out of reach")).ToArray();
        finger.Tap(close);
        _r.Step(10);
        Assert.False(Gm.InventoryViewFlag);
        Assert.False(Gm.InventoryParent!.Object.ActiveInHierarchy);
        Assert.Throws<InvalidOperationException>(() => finger.Tap(grade));

        var panel = Gm.InventoryParent.Object;
        foreach (var p in points)
        {
            // what is under the finger there now is the screen beneath (the dungeon's), and it is what the tap reaches
            var there = _r.World.Pointer.TopHit(p)?.Object;
            Assert.False(IsUnder(there, panel), $"'{there?.Path}' is the closed panel's");
            _r.World.Input.FeedPointer(p, true);
            _r.Step();
            _r.World.Input.FeedPointer(p, false);
            _r.Step();
            Assert.Same(there, _r.World.Pointer.LastPressed);
            _r.Step(10);
        }
        Assert.Equal((SortType.Level, false, false), (Gm.mInventorySortType, Gm.GradeSortFlag, Gm.InventoryViewFlag));
        Assert.Equal(0, QMPopup.PopupManager.instance.PopupOpenCount());

        // open again, its buttons take taps as before and nothing beneath hears them
        _r.TapInventoryTab();
        finger.Tap(grade);
        _r.Step(2);
        Assert.Equal(SortType.Grade, Gm.mInventorySortType);
        Assert.True(IsUnder(_r.World.Pointer.LastPressed, panel));
        Assert.Equal(0, _r.World.CallbackErrors);
    }

    private static bool IsUnder(SceneObject? o, SceneObject top)
    {
        for (; o is not null; o = o.Parent)
        {
            if (o == top)
            {
                return true;
            }
        }
        return false;
    }
}
