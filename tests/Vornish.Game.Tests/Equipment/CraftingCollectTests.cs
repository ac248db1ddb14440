/*
 * Checks which weapons the collection covers and how its popup reuses rows while scrolling. The
 * test of a sold weapon changes the inventory through the data manager, then turns the page away
 * and back so that the tiles are drawn again. The recycling test replaces the page's list with
 * copies of one weapon, so only the number of entries matters, and reads the entry index each tile
 * holds, with -1 for an empty tile.
 */
using QMDefine;
using Vornish.Game.Data;
using Vornish.Game.Equipment;
using Vornish.Game.Tests.Town;

namespace Vornish.Game.Tests.Equipment;

/// <summary>The weapon collection: its pages, its recycling, and a group uncovered by its first weapon for good.</summary>
public sealed class CraftingCollectTests : IDisposable
{
    // the game screen: the collection opens from its side menu
    private readonly HeroWorld _w = new();
    private readonly Finger _finger;

    public CraftingCollectTests() => _finger = new Finger(_w.G.World, () => _w.G.Step());

    public void Dispose() => _w.Dispose();

    private DataManager Dm => _w.Dm;

    private CollectPopup Open()
    {
        _finger.Tap(_w.G.Ui.FindDescendant("CollectButton")!);
        _w.Settle();
        var popup = CraftingRig.Opened<CollectPopup>(PopupType.CollectPopup);
        Assert.NotNull(popup);
        return popup;
    }

    // the page of a grade (1-7) shown by a tap on its tab
    private void Page(CollectPopup popup, int grade) => _finger.Tap(popup, "GradeTab" + DecimalNames.Get(grade));

    // the one-star page drawn again, as a player sees it again: another page, then back
    private void OneStarAgain(CollectPopup popup)
    {
        Page(popup, 2);
        Page(popup, 1);
    }

    /// <summary>
    /// Throws when no row in use shows the entry, so the entry must be within the rows now drawn.
    /// </summary>
    private static CollectItemObject TileOf(CollectPopup popup, int entry) =>
        popup.vCollectItemCell.SelectMany(c => c.CollectObjects).First(t => t.mObjectIndex == entry);

    [Fact]
    public void A_group_is_covered_until_its_first_weapon_and_stays_uncovered_after_that_weapon_is_sold()
    {
        var popup = Open();
        var page = popup.vCollectItemList;
        Assert.Equal(Dm.mWeaponData!.GetWeaponGradeData(0), page);
        var entry = page.FindIndex(w => w.mGroup != 0);
        var template = page[entry];
        Assert.True(TileOf(popup, entry).LockObject!.ActiveSelf);

        var uo = Dm.GetInventoryItem(Dm.ListNewWeapon(Dm.BuildWeapon(template, template.mGrade)))!;
        OneStarAgain(popup);
        Assert.False(TileOf(popup, entry).LockObject!.ActiveSelf);

        Dm.DeleteItem(uo.UniversalIndex);
        OneStarAgain(popup);
        Assert.False(TileOf(popup, entry).LockObject!.ActiveSelf);
    }

    [Fact]
    public void Group_zero_is_never_covered()
    {
        // With each count at zero, being collected can only come from the group: 0 is, 1 is not.
        foreach (var info in Dm.vWeaponUseInfo)
        {
            info.nGetCount = 0;
        }
        var first = Dm.mWeaponData!.mWeaponData.First(w => w.mGroup == 0);
        Assert.True(Dm.IsCollected(first));
        Assert.False(Dm.IsCollected(Dm.mWeaponData.mWeaponData.First(w => w.mGroup == 1)));
    }

    [Fact]
    public void A_short_page_never_recycles_and_a_long_one_recycles_to_its_last_row()
    {
        var popup = Open();
        var row = Dm.mWeaponData!.GetWeaponGradeData(0)[0];
        // 30 entries fill six rows of five, so the seventh row, index 6, has only empty tiles and
        // there is nothing to scroll to.
        popup.vCollectItemList = [.. Enumerable.Repeat(row, 30)];
        popup.sItemInventoryValue = CollectPopup.ScrollLimit(30);
        popup.CollectInitialize();
        Assert.Equal(0, popup.sItemInventoryValue);
        Assert.All(popup.vCollectItemCell[6].CollectObjects, t => Assert.Equal(-1, t.mObjectIndex));

        // 61 entries take 13 rows, the last holding only entry 60; the limit is 13 - 6 = 7, as it
        // was 6 - 6 = 0 for 30.
        popup.vCollectItemList = [.. Enumerable.Repeat(row, 61)];
        popup.sItemInventoryValue = CollectPopup.ScrollLimit(61);
        popup.CollectInitialize();
        Assert.Equal(7, popup.sItemInventoryValue);
        var view = popup.CollectPopupScrollView.Object;
        var p = view.LocalPosition;
        // Drags by the height of 20 rows, well past the limit, so the index must stop at 7.
        view.LocalPosition = p with { Y = p.Y + popup.CollectItemCellSize.Y * 20 };
        _w.G.Step();
        _w.G.Step();

        Assert.Equal(7, popup.CollectItemCellIndex);
        // Sorted, since recycled rows need not stand in the array in order.
        var shown = popup.vCollectItemCell.Select(c => c.mCellIndex).Order().ToArray();
        Assert.Equal([5, 6, 7, 8, 9, 10, 11, 12], shown);
        var last = popup.vCollectItemCell.First(c => c.mCellIndex == 12).CollectObjects;
        Assert.Equal([60, -1, -1, -1, -1], last.Select(t => t.mObjectIndex));
    }
}
