using System.Numerics;
using QMDefine;
using QMPopup;
using QMStruct;
using Vornish.Game.Data;
using Vornish.Game.Dungeon;
using Vornish.Game.Equipment;
using Vornish.Game.Tests.Dungeon;
using Vornish.Game.Town;

namespace Vornish.Game.Tests.Equipment;

/// <summary>
/// The inventory panel as a player meets it on the game screen: opened by the tab bar, its rows,
/// sorting and tiles tapped, and equipping into a party with the dungeon runs.
/// </summary>
public sealed class WeaponUiPanelTapTests : IDisposable
{
    private readonly WeaponUiGame _r = new(d => d.vDungeonDataList[DungeonType.NormalDungeon1].mUnlockFlag = true);

    public void Dispose() => _r.Dispose();

    private DataManager Dm => _r.Dm;

    private GameMain Gm => _r.Gm;

    private DungeonData Deck(DungeonType t = DungeonType.NormalDungeon1) => Dm.vDungeonDataList[t];

    private int[] Tiles(int cell) => [.. Gm.vInventoryCell[cell].EquipmentObjects.Select(t => t!.mObjectIndex)];

    // the select arrow over a party slot, which equips the weapon chosen
    private void TapArrow(int slot) => _r.Finger.Tap(Gm.UseInventObjects[slot]!.SelectButtons[0]!);

    [Fact]
    public void Equipping_from_the_panel_into_an_open_slot_raises_the_party_DPS()
    {
        var weapon = _r.Weapon(grade: 2, min: 500, max: 700);
        _r.TapInventoryTab();
        Assert.True(Gm.InventoryViewFlag);
        Assert.Equal(weapon.UniversalIndex, Tiles(0)[0]);
        var run = _r.Run();
        Assert.Equal(0, run.mLongDPS);

        // its tile opens its popup; "equip" shows the arrows of the open slots only (slot 0 opens at floor 0)
        _r.Finger.Tap(_r.TapTile(weapon), "UseButton");
        Assert.Equal(weapon.UniversalIndex, Dm.mSelectInventoryItemIndex);
        Assert.Equal([true, false, false, false, false], _r.Arrows());

        TapArrow(0);
        Assert.Equal(weapon.UniversalIndex, Deck().mUseEquipIndex[0]);
        Assert.True(weapon.stat.mUseFlag);
        Assert.DoesNotContain(weapon, Dm.vInventoryItemList);
        Assert.All(_r.Arrows(), Assert.False);
        Assert.Equal(-1, Dm.mSelectInventoryItemIndex);
        Assert.True(run.mDungeonEquipObjects[0].HasWeapon);
        Assert.True(run.mLongDPS > 0);
        Assert.Equal(weapon.UniversalIndex, Gm.UseInventObjects[0]!.mObjectIndex);
        Assert.Equal(DungeonType.NormalDungeon1, weapon.eDungeonType);
        Assert.Equal(run.mDPSLabel!.Text, Gm.PartyDPSLabel!.text);
    }

    [Fact]
    public void A_party_weapon_levelled_from_its_slot_redraws_the_open_panel_s_dps_line_and_a_closed_panel_s_no_more()
    {
        var uo = _r.Weapon(grade: 2, min: 500, max: 700);
        DungeonRig.Equip(Dm, DungeonType.NormalDungeon1, 0, uo);
        _r.Rebind();
        Dm.addAttributeGoods(AttributeGoodsType.Stone, uo.stat.mAttributeType, 1_000_000);
        var run = _r.Run();
        _r.TapInventoryTab();
        var shown = Gm.PartyDPSLabel!.text;
        Assert.Equal(run.mDPSLabel!.Text, shown);

        // the slot's weapon, its level-up, one level for stones: the panel's line follows the party at once
        _r.Finger.Tap(Gm.UseInventObjects[0]!.mUBackgroundButton!.Object);
        _r.Step(20);
        var detail = PopupManager.instance.GetPopup<InventoryItemPopup>(PopupType.InventoryItemPopup)!;
        _r.Finger.Tap(detail.Object.FindDescendant("LevelUpButton")!);
        _r.Step(20);
        var levelUp = PopupManager.instance.GetPopup<LevelUpPopup>(PopupType.LevelUpPopup)!;
        var dps = run.mLongDPS;
        _r.Finger.Tap(levelUp.Object.FindDescendant("StoneButton")!);
        Assert.Equal(2, uo.stat.sLevel);
        Assert.True(run.mLongDPS > dps);
        Assert.Equal(run.mDPSLabel!.Text, Gm.PartyDPSLabel!.text);
        Assert.NotEqual(shown, Gm.PartyDPSLabel!.text);
        Assert.Equal((dps, run.mLongDPS), (Gm.mPrevDPSScore, Gm.mNowDPSScore));
        Assert.StartsWith("Lv.2/", detail.mLevelLabel.text);

        // put away, the panel hears the party no more: it is drawn again at its next opening
        PopupManager.instance.CloseAllPopup();
        _r.Step(30);
        _r.Finger.Tap(Gm.InventoryCloseButton!.Object);
        _r.Step(30);
        Assert.False(Gm.InventoryViewFlag);
        shown = Gm.PartyDPSLabel!.text;
        Dm.Weapons.LevelUp(uo.UniversalIndex);
        Assert.NotEqual(shown, run.mDPSLabel!.Text);
        Assert.Equal(shown, Gm.PartyDPSLabel!.text);
        _r.TapInventoryTab();
        Assert.Equal(run.mDPSLabel!.Text, Gm.PartyDPSLabel!.text);
    }

    [Fact]
    public void Equipping_onto_an_occupied_slot_sends_the_old_weapon_back_to_the_list()
    {
        var weak = _r.Weapon(min: 10, max: 20);
        var strong = _r.Weapon(grade: 3, min: 5000, max: 6000);
        DungeonRig.Equip(Dm, DungeonType.NormalDungeon1, 0, weak);
        _r.Rebind();
        var before = _r.Run().mLongDPS;
        _r.TapInventoryTab();

        _r.Finger.Tap(_r.TapTile(strong), "UseButton");
        TapArrow(0);
        Assert.Equal(strong.UniversalIndex, Deck().mUseEquipIndex[0]);
        Assert.False(weak.stat.mUseFlag);
        Assert.Contains(weak, Dm.vInventoryItemList);
        Assert.True(_r.Run().mLongDPS > before);
    }

    [Fact]
    public void Unequipping_frees_the_slot_and_a_full_inventory_refuses_all_but_the_second_unequip()
    {
        var uo = _r.Weapon(min: 500, max: 600);
        DungeonRig.Equip(Dm, DungeonType.NormalDungeon1, 0, uo);
        _r.Rebind();
        _r.TapInventoryTab();
        Assert.True(_r.Run().mLongDPS > 0);
        for (var i = 0; i < Dm.InventoryCapacity; i++)
        {
            _r.Weapon();
        }

        // a tap on the slot opens its weapon; with no room "unequip" refuses and the popup stays
        _r.Finger.Tap(Gm.UseInventObjects[0]!.mUBackgroundButton!.Object);
        _r.Step(2);
        Assert.Equal(0, Dm.mUseItemIndex);
        var popup = _r.Popup!;
        Assert.Equal(WeaponUiRig.Text("Common_Disarm"), popup.UseButtonLabel.text);
        _r.Finger.Tap(popup, "UseButton");
        Assert.Equal([WeaponUiRig.Text("InventoryIsFullText")], WeaponUiRig.Toasts());
        Assert.True(uo.stat.mUseFlag);

        // the second unequip, which asks for no room: the popup has no control for it
        popup.ClickItemDisUse();
        Assert.False(uo.stat.mUseFlag);
        Assert.Equal(-1, Deck().mUseEquipIndex[0]);
        Assert.Equal(Dm.InventoryCapacity + 1, Dm.vInventoryItemList.Count);
        Assert.Equal(0, _r.Run().mLongDPS);
        Assert.False(_r.Run().mDungeonEquipObjects[0].HasWeapon);
    }

    [Fact]
    public void Unequipping_takes_the_weapon_from_the_slot_that_holds_it_even_when_the_slot_last_tapped_is_another()
    {
        var first = _r.Weapon();
        var other = _r.Weapon();
        Deck().mOpenEquipFlag[3] = true;
        DungeonRig.Equip(Dm, DungeonType.NormalDungeon1, 0, first);
        DungeonRig.Equip(Dm, DungeonType.NormalDungeon1, 3, other);
        // the popup was opened from the list of another screen, with slot 3 tapped long before
        Dm.mUseItemIndex = 3;
        var popup = _r.Open(first);
        _r.Finger.Tap(popup, "UseButton");
        Assert.Equal([-1, -1, -1, other.UniversalIndex, -1], Deck().mUseEquipIndex);
        Assert.False(first.stat.mUseFlag);
        Assert.True(other.stat.mUseFlag);
    }

    [Fact]
    public void The_dungeon_cards_bars_open_the_weapons_popup_and_a_broken_weapon_its_repair()
    {
        var uo = _r.Weapon();
        DungeonRig.Equip(Dm, DungeonType.NormalDungeon1, 2, uo);
        Deck().mOpenEquipFlag[2] = true;
        _r.Rebind();
        var card = _r.Run().mDungeonEquipObjects[2];
        var bars = card.Object.FindDescendant("InfoButton")!;
        _r.Finger.Tap(bars);
        _r.Step(2);
        Assert.Equal(uo.UniversalIndex, _r.Popup!.mObjectIndex);
        Assert.Equal(2, Dm.mUseItemIndex);

        _r.Finger.Tap(_r.Popup.CloseButton.Object);
        _r.Step(30);
        var repaired = -1;
        DungeonObject.RepairPopupOpener = i => repaired = i;
        // the weapon breaks in the fight (no repair ticket mends it)
        Dm.InfiniteAutoRepairFlag = false;
        Dm.sAutoRepairTicket = 0;
        uo.stat.sDurability = 1;
        for (var f = 0; f < 60 * 60 && uo.stat.sDurability > 0; f++)
        {
            _r.Step();
        }
        Assert.Equal(0, uo.stat.sDurability);
        _r.Finger.Tap(bars);
        Assert.Equal(uo.UniversalIndex, repaired);
        Assert.Null(_r.Popup);
    }

    [Fact]
    public void Opening_lists_by_level_highest_first_whatever_came_before_and_the_first_level_press_turns_it()
    {
        var levels = new[] { 3, 9, 1, 5 };
        foreach (var l in levels)
        {
            _r.Weapon().stat.sLevel = l;
        }
        // before any opening a rebuild sorts by level, lowest first
        Dm.SynchronizationItem();
        Assert.Equal([1, 3, 5, 9], Dm.vInventoryItemList.Select(u => u.stat.sLevel));

        // the grade sort pressed at an opening before, then the panel closed
        _r.TapInventoryTab();
        _r.Finger.Tap(Gm.InventorySortButtons[(int)SortType.Grade]!.Object);
        _r.Finger.Tap(Gm.InventoryCloseButton!.Object);
        _r.Step(10);
        _r.TapInventoryTab();
        Assert.Equal([9, 5, 3, 1], Dm.vInventoryItemList.Select(u => u.stat.sLevel));
        Assert.Equal("ui_inven_4", Gm.InventorySortButtonsSprite[0]!.SpriteName);
        Assert.Equal("ui_inven_5", Gm.InventorySortButtonsSprite[1]!.SpriteName);
        _r.Finger.Tap(Gm.InventorySortButtons[(int)SortType.Level]!.Object);
        Assert.Equal([1, 3, 5, 9], Dm.vInventoryItemList.Select(u => u.stat.sLevel));
        // a rebuild keeps that order and direction
        Dm.SynchronizationItem();
        Assert.Equal([1, 3, 5, 9], Dm.vInventoryItemList.Select(u => u.stat.sLevel));
        Assert.Equal([.. Dm.vInventoryItemList.Take(4).Select(u => u.UniversalIndex), -1], Tiles(0));
    }

    [Fact]
    public void Scrolling_a_long_list_rebinds_the_six_rows_to_the_weapons_in_view()
    {
        Dm.sItemInventoryValue = 36;
        for (var i = 0; i < 200; i++)
        {
            _r.Weapon();
        }
        Gm.InventoryInitialize();
        _r.TapInventoryTab();
        var h = Gm.InventoryCellSize.Y;
        var view = Gm.InventoryScrollView!;
        for (var i = 0; i < 30; i++)
        {
            view.MoveLocal(new Vector2(0, h));
            Gm.InventoryUpdate();
        }
        Assert.Equal(30, Gm.InventoryCellIndex);
        var list = Dm.vInventoryItemList;
        foreach (var cell in Gm.vInventoryCell)
        {
            Assert.InRange(cell.mCellIndex, 28, 33);
            Assert.Equal(list[cell.mCellIndex * 5].UniversalIndex, cell.EquipmentObjects[0]!.mObjectIndex);
        }
        // a fling back to the top in one frame
        view.MoveLocal(new Vector2(0, -h * 40));
        Gm.InventoryUpdate();
        Assert.Equal(2, Gm.InventoryCellIndex);
        Assert.Equal(Enumerable.Range(0, 6), Gm.vInventoryCell.Select(c => c.mCellIndex).Order());
    }

    [Fact]
    public void Weapons_past_the_inventory_s_rows_get_rows_of_their_own_within_a_drag_and_the_rows_go_with_them()
    {
        // 23 weapons in the 20 places of four rows (a weapon taken off a party into a full inventory, an old save)
        var weapons = Enumerable.Range(0, 23).Select(i => _r.Weapon(min: 100 + i)).ToList();
        var finger = _r.Finger;
        _r.TapInventoryTab();
        Assert.Equal("23/20(+)", Gm.InventoryUseLabel!.text);
        Assert.Equal([true, true, true, true, true, false], Gm.vInventoryCell.Select(c => c.Object.ActiveSelf));

        // the list's last three are on a fifth row, which a drag brings up and whose tiles open them
        var last = Dm.vInventoryItemList[^1];
        finger.Tap(finger.ScrollTo(Gm.InventoryScrollView!.Object, () => Gm.vInventoryCell.ShownTile(last)?.Object, new Vector2(0, 200)));
        _r.Step(2);
        Assert.Equal(last.UniversalIndex, _r.Popup!.mObjectIndex);
        finger.Tap(_r.Popup.CloseButton.Object);
        _r.Step(30);

        // sold (the three of the last row), the row goes again: four rows, nothing past them
        foreach (var uo in Dm.vInventoryItemList.TakeLast(3).ToList())
        {
            Dm.DeleteItem(uo.UniversalIndex);
        }
        Assert.Equal([true, true, true, true, false, false], Gm.vInventoryCell.Select(c => c.Object.ActiveSelf));
        Assert.Equal("20/20(+)", Gm.InventoryUseLabel.text);
        Assert.Equal(0, _r.World.CallbackErrors);
    }

    [Fact]
    public void A_list_that_gets_shorter_under_its_end_brings_the_window_and_the_content_back_within_it()
    {
        // 60 weapons in four rows' places: twelve rows, scrolled to the end
        for (var i = 0; i < 60; i++)
        {
            _r.Weapon(min: 100 + i);
        }
        _r.TapInventoryTab();
        var finger = _r.Finger;
        var view = Gm.InventoryScrollView!;
        var top = view.Object.LocalPosition.Y;
        finger.ScrollTo(view.Object, () => Gm.vInventoryCell.ShownTile(Dm.vInventoryItemList[^1])?.Object, new Vector2(0, 300));
        _r.Step(30);
        Assert.Equal(8, Gm.InventoryCellIndex);

        // 45 sold from the end (a grade's sale): fifteen weapons in the four rows, the window at the
        // list's start again and the content scrolled no further than the fourth row's foot
        foreach (var uo in Dm.vInventoryItemList.TakeLast(45).ToList())
        {
            Dm.DeleteItem(uo.UniversalIndex);
        }
        _r.Step(30);
        Assert.Equal(2, Gm.InventoryCellIndex);
        Assert.Equal(top + 4 * Gm.InventoryCellSize.Y - view.Panel.ClipRect.Height, view.Object.LocalPosition.Y, 1f);
        Assert.Equal([0, 1, 2, 3], Gm.vInventoryCell.Where(c => c.Object.ActiveSelf).Select(c => c.mCellIndex).Order());
        Assert.Equal(-1, Tiles(3)[0]);
        var first = Dm.vInventoryItemList[0];
        finger.Tap(finger.ScrollTo(view.Object, () => Gm.vInventoryCell.ShownTile(first)?.Object, new Vector2(0, -300)));
        _r.Step(2);
        Assert.Equal(first.UniversalIndex, _r.Popup!.mObjectIndex);
    }

    [Fact]
    public void A_tap_on_a_tile_s_durability_bar_opens_its_weapon()
    {
        var uo = _r.Weapon();
        _r.TapInventoryTab();
        var tile = Gm.vInventoryCell[0].EquipmentObjects[0]!;
        var (min, max) = Finger.ScreenRect(tile.DurabilitySlider!.Object);
        _r.Finger.Tap((min + max) / 2);
        _r.Step(2);
        Assert.Equal(uo.UniversalIndex, _r.Popup?.mObjectIndex);
    }

    [Theory]
    [InlineData(DungeonType.WorldDungeon)]
    [InlineData(DungeonType.DragonRaid)]
    [InlineData(DungeonType.GoldDungeon)] // a special kind has no deck tab of its own
    public void The_panel_opens_on_the_first_deck_from_another_view_and_not_at_all_on_a_locked_dungeon(DungeonType view)
    {
        Dm.mNowViewDungeon = view;
        _r.TapInventoryTab();
        Assert.True(Gm.InventoryViewFlag);
        Assert.Equal(DungeonType.NormalDungeon1, Dm.mNowViewDungeon);
        Assert.True(Gm.InventoryDongeonToggles[0]!.Value);
        _r.Finger.Tap(Gm.InventoryCloseButton!.Object);
        Assert.False(Gm.InventoryViewFlag);

        Dm.mNowViewDungeon = DungeonType.NormalDungeon3;
        Deck(DungeonType.NormalDungeon3).mUnlockFlag = false;
        _r.TapInventoryTab();
        Assert.False(Gm.InventoryViewFlag);
        Assert.Equal([WeaponUiRig.Text("CloseDungeonText")], WeaponUiRig.Toasts());
    }

    [Fact]
    public void A_closed_slot_shows_its_lock_with_the_floor_that_opens_it()
    {
        _r.TapInventoryTab();
        var slot = Gm.UseInventObjects[1]!;
        Assert.True(slot.LockObject!.ActiveSelf);
        Assert.Contains("50", Gm.UseInventoryObjectLabels[1]!.text);
        Deck().sDungeonBestLevel = 50;
        Gm.InventoryUseEquipRefresh();
        Assert.False(slot.LockObject.ActiveSelf);
        Assert.True(Deck().mOpenEquipFlag[1]);
    }

    [Fact]
    public void A_rectangle_rune_shrinks_by_twice_the_gap_of_the_others_and_an_empty_tile_opens_nothing()
    {
        var uo = _r.Weapon();
        var tile = Gm.vInventoryCell[0].EquipmentObjects[0]!;
        void Fits(RuneType shape, float gap)
        {
            uo.vRuneSlot.Clear();
            uo.vRuneSlot.Add(new RuneItem { eRuneType = shape });
            tile.Setting(uo);
            Assert.True(tile.RuneRectBasic!.Object.ActiveSelf);
            var native = tile.RuneSprite!.NativeSize.X;
            var expected = (tile.RuneRectBasic.Width / native - gap) * native;
            Assert.InRange(tile.RuneSprite.Width, expected - 1, expected + 1);
        }
        Fits(RuneType.Triangle, 0.1f);
        Fits(RuneType.Rectangle, 0.2f);

        // an empty tile of the open panel, tapped
        _r.TapInventoryTab();
        tile.Empty();
        _r.Finger.Tap(tile.Object);
        _r.Step(2);
        Assert.Null(_r.Popup);
    }
}
