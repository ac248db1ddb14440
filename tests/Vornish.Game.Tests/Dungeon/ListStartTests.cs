using QMDefine;
using QMPopup;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Dungeon;

namespace Vornish.Game.Tests.Dungeon;

/// <summary>
/// The recycled lists of the special dungeons start at the top of their frame from their very first
/// showing: the weapon picker of a deck and the treasure floors of the dungeon popup.
/// </summary>
public sealed class ListStartTests : IDisposable
{
    private readonly SpecialRig _r = new();
    private readonly Finger _finger;

    public ListStartTests() => _finger = new Finger(_r.World, _r.Step);

    public void Dispose() => _r.Dispose();

    private DataManager Dm => _r.Dm;

    // where the first row's top edge stands under its clip's top, in reference pixels (0 when the list starts at the top)
    private static float BelowClipTop(ScrollView view, SceneObject firstRow, float rowHeight)
    {
        var clip = view.Panel.ClipRect;
        var panelY = view.Panel.Object.Position.Y / InputState.WorldUnitsPerPixel;
        var rowTop = firstRow.Position.Y / InputState.WorldUnitsPerPixel + rowHeight / 2;
        return clip.YMax + panelY - rowTop;
    }

    [Fact]
    public void The_weapon_picker_shows_its_first_row_at_the_top_from_its_first_opening()
    {
        for (var i = 0; i < 24; i++)
        {
            _r.Weapon(100 + i, grade: 1 + i % 6);
        }
        var deck = PopupManager.Open<SelectDeckPopup>(PopupType.SelectDeckPopup)!;
        deck.Setting(DeckType.Gold, DungeonType.GoldDungeon);
        var shown = new List<float>();
        for (var k = 0; k < 2; k++)
        {
            _finger.Tap(deck.UseWeaponObjects[1]!.Object);
            _r.Run(2);
            var picker = _r.Open<SelectItemPopup>(PopupType.SelectItemPopup)!;
            shown.Add(BelowClipTop(picker.InventoryScrollView!, picker.vInventoryCell[0].Object, picker.InventoryCellSize.Y));
            _finger.Back();
            _r.Run(2);
        }
        Assert.All(shown, y => Assert.InRange(y, -1f, 1f));
    }

    [Fact]
    public void The_treasure_floors_start_at_the_top_from_their_first_showing()
    {
        Dm.vTreasureDungeonInfo[0].bClearFlag = true;
        Dm.vTreasureDungeonInfo[1].bClearFlag = true;
        PopupManager.Open<DungeonPopup>(PopupType.DungeonPopup)!.Setting();
        var popup = _r.Open<DungeonPopup>(PopupType.DungeonPopup)!;
        _r.Run(1);
        var shown = new List<float>();
        for (var k = 0; k < 2; k++)
        {
            _finger.Tap(popup.TreasureToggleButton!.Object);
            _r.Run(1);
            var list = popup.TreasureStages;
            Assert.Equal(3, list.Count);
            shown.Add(BelowClipTop(list.View!, list.Cells[0].Object, list.Cells[0].GetComponent<Widget>()!.Height));
            _finger.Tap(popup.GoldToggleButton!.Object);
            _r.Run(1);
        }
        Assert.All(shown, y => Assert.InRange(y, -1f, 1f));
    }
}
