using System.Numerics;
using QMDefine;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Equipment;
using Vornish.Game.Tests.Town;

namespace Vornish.Game.Tests.Equipment;

/// <summary>
/// The weapon lists of the mix, the transcendence, the collection and the legend forge as a finger
/// meets them: a tap marks what it chose and leaves the list where it stands, and a list shown
/// again (another page, another opening) starts at its first row whatever was scrolled before.
/// </summary>
public sealed class WeaponListTapTests : IDisposable
{
    private readonly CraftingRig _r = new();
    private readonly Finger _finger;

    public WeaponListTapTests() => _finger = new Finger(_r.Ui.Rig.World, () => _r.Step());

    public void Dispose() => _r.Dispose();

    private DataManager Dm => _r.Dm;

    private float Rest(ScrollView view) => ListRest.Rest(view, () => _r.Step());

    private void AtRest(float y, ScrollView view) => ListRest.AtRest(y, view, () => _r.Step());

    [Fact]
    public void A_tap_on_a_mix_partner_marks_it_and_leaves_the_list_where_it_stands()
    {
        var mixBase = _r.Maxed(Grade.Star1);
        var partner = _r.Maxed(Grade.Star1);
        var popup = _r.Open<CombinationPopup>(PopupType.CombinationPopup);
        popup.Setting(mixBase.UniversalIndex);
        var view = popup.List.InventoryScrollView;
        var before = Rest(view);

        var tile = popup.List.Tile(partner);
        _finger.Tap(tile.Object);

        Assert.Equal(partner.UniversalIndex, popup.SelectIndex);
        Assert.True(tile.SelectRectSprite is { ActiveInHierarchy: true }, "the chosen partner shows no mark in the list");
        AtRest(before, view);
    }

    [Fact]
    public void Transcend_materials_tapped_show_their_marks_and_a_second_tap_takes_one_off()
    {
        var forge = Dm.mLegendForgeData!.mData[0];
        Dm.TryGetTemplate(forge.nWeaponIndex, out var t);
        var legend = _r.List(t);
        legend.stat.sLevel = 30;
        legend.stat.sReinforcement = legend.stat.sMaxReinforcement;
        var a = _r.Maxed(Grade.Star4);
        var b = _r.Maxed(Grade.Star4);
        var popup = _r.Open<TranscendPopup>(PopupType.TranscendPopup);
        popup.Setting(legend.UniversalIndex, true, true);
        var view = popup.List.InventoryScrollView;
        var before = Rest(view);

        _finger.Tap(popup.List.Tile(a).Object);
        _finger.Tap(popup.List.Tile(b).Object);
        _finger.Tap(popup.List.Tile(a).Object);

        Assert.Equal((false, true), (a.mSelectItem, b.mSelectItem));
        Assert.Equal([false, true], new[] { a, b }.Select(m => popup.List.Tile(m).SelectRectSprite is { ActiveInHierarchy: true }));
        AtRest(before, view);
    }

    [Fact]
    public void The_legend_forge_opened_again_after_scrolling_shows_its_first_row()
    {
        var forge = _r.Open<LegendForgePopup>(PopupType.LegendForgePopup);
        forge.Setting();
        var view = forge.LegendForgeScrollView;
        var top = Rest(view);
        LegendForgeObject? Entry(int e) => forge.vLegendItemCell.SelectMany(c => c.LegendObjects).FirstOrDefault(o => o.mObjectIndex == e);
        var last = Dm.mLegendForgeInfoList.Count - 1;
        _finger.ScrollTo(view.Object, () => Entry(last)?.Object, new Vector2(0, 400));
        Assert.True(forge.LegendForgeCellIndex > LegendForgePopup.Lead, "the list never recycled: nothing to show again");

        _finger.Tap(forge.CloseButton.Object);
        _r.Step(60);
        forge = _r.Open<LegendForgePopup>(PopupType.LegendForgePopup);
        forge.Setting();

        AtRest(top, view);
        Assert.True(_finger.CanTap(Entry(0)!.Object), "the first entry is out of view");
    }
}

/// <summary>The collection's list as a finger meets it on the game screen, where its side menu opens it.</summary>
public sealed class CollectionListTapTests : IDisposable
{
    private readonly HeroWorld _w = new();
    private readonly Finger _finger;

    public CollectionListTapTests() => _finger = new Finger(_w.G.World, () => _w.G.Step());

    public void Dispose() => _w.Dispose();

    private float Rest(ScrollView view) => ListRest.Rest(view, () => _w.G.Step());

    private void AtRest(float y, ScrollView view) => ListRest.AtRest(y, view, () => _w.G.Step());

    [Fact]
    public void A_grade_tab_chosen_after_scrolling_the_collection_shows_its_page_from_its_first_row()
    {
        _finger.Tap(_w.G.Ui.FindDescendant("CollectButton")!);
        var popup = CraftingRig.Opened<CollectPopup>(PopupType.CollectPopup)!;
        var view = popup.CollectPopupScrollView;
        var top = Rest(view);
        CollectItemObject? Entry(int e) => popup.vCollectItemCell.SelectMany(c => c.CollectObjects).FirstOrDefault(o => o.mObjectIndex == e);

        var last = popup.vCollectItemList.Count - 1;
        _finger.ScrollTo(popup.CollectPopupScrollView.Object, () => Entry(last)?.Object, new Vector2(0, 400));
        _finger.Tap(popup.Object.FindDescendant("GradeTab" + DecimalNames.Get(2))!);

        AtRest(top, view);
        Assert.True(_finger.CanTap(Entry(0)!.Object), "the new page's first tile is out of view");
        // a touch leaves it there, and the page still scrolls down to its last tile
        _finger.Tap(Entry(2)!.Object);
        AtRest(top, view);
        var end = popup.vCollectItemList.Count - 1;
        _finger.ScrollTo(popup.CollectPopupScrollView.Object, () => Entry(end)?.Object, new Vector2(0, 400));
    }
}

internal static class ListRest
{
    /// <summary>Where the list's content stands once it has come to rest.</summary>
    public static float Rest(ScrollView view, Action step)
    {
        for (var i = 0; i < 40; i++)
        {
            step();
        }
        return view.Object.LocalPosition.Y;
    }

    /// <summary>The content came to rest where it stood (to within a hair: it may spring by a rounding).</summary>
    public static void AtRest(float y, ScrollView view, Action step) => Assert.InRange(Rest(view, step), y - 0.5f, y + 0.5f);
}
