using System.Numerics;
using QMDefine;
using QMStruct;
using Vornish.Game.Tests.Dungeon;

namespace Vornish.Game.Tests.Equipment;

/// <summary>The inventory panel: its rows, sorting, the tiles, and equipping into a party with the real dungeon runs.</summary>
public sealed class WeaponUiPanelTests : IDisposable
{
    private readonly WeaponUiRig _r = new();

    public void Dispose() => _r.Dispose();

    private DataManager Dm => _r.Dm;

    private GameMain Gm => _r.Gm;

    private DungeonData Deck(DungeonType t = DungeonType.NormalDungeon1) => Dm.vDungeonDataList[t];

    private int[] Tiles(int cell) => [.. Gm.vInventoryCell[cell].EquipmentObjects.Select(t => t!.mObjectIndex)];

    [Fact]
    public void The_first_start_fills_the_tickets_and_saves_once_and_later_starts_do_not()
    {
        using var r = new WeaponUiRig(dm =>
        {
            dm.FirstFlag = false;
            dm.LoadDataFileCompleteFlag = true;
            (dm.mSpecialTicket, dm.mGoldDungeonTicket, dm.mTreasureDungeonTicket, dm.mWorldDungeonTicket) = (0, 0, 0, 0);
        });
        var dm = r.Dm;
        Assert.True(dm.FirstFlag);
        Assert.Equal((40, 40, 40, 200), (dm.mSpecialTicket, dm.mGoldDungeonTicket, dm.mTreasureDungeonTicket, dm.mWorldDungeonTicket));
        var prefs = r.Rig.Player.World.Platform.Preferences;
        var stored = prefs.GetString(DataManager.SaveDataKey);
        Assert.NotEqual("", stored);

        // a later start finds the flag set: nothing is filled again and nothing is saved
        dm.mSpecialTicket = 3;
        r.Gm.InventoryInitialize();
        Assert.Equal(3, dm.mSpecialTicket);
        Assert.Equal(stored, prefs.GetString(DataManager.SaveDataKey));
    }

    // ---- equipping -------------------------------------------------------------------------------

    [Fact]
    public void Equipping_from_the_panel_into_an_open_slot_raises_the_party_DPS()
    {
        var weapon = _r.Weapon(grade: 2, min: 500, max: 700);
        Gm.ClickInventoryTab();
        Assert.True(Gm.InventoryViewFlag);
        Assert.Equal(weapon.UniversalIndex, Tiles(0)[0]);
        var run = _r.Run();
        Assert.Equal(0, run.mLongDPS);

        // its tile opens its popup; "equip" shows the arrows of the open slots only (slot 0 opens at floor 0)
        Gm.vInventoryCell[0].EquipmentObjects[0]!.ClickItem();
        _r.Step(2);
        _r.Popup!.ClickUse();
        Assert.Equal(weapon.UniversalIndex, Dm.mSelectInventoryItemIndex);
        Assert.Equal([true, false, false, false, false], _r.Arrows());

        Gm.ClickSelectUseInven1();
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
    public void Equipping_onto_an_occupied_slot_sends_the_old_weapon_back_to_the_list()
    {
        var weak = _r.Weapon(min: 10, max: 20);
        var strong = _r.Weapon(grade: 3, min: 5000, max: 6000);
        DungeonRig.Equip(Dm, DungeonType.NormalDungeon1, 0, weak);
        _r.Rig.Rebind(DungeonType.NormalDungeon1);
        var before = _r.Run().mLongDPS;
        Gm.ClickInventoryTab();

        Dm.UseInventoryItem(strong.UniversalIndex);
        Gm.ClickSelectUseInven1();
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
        _r.Rig.Rebind(DungeonType.NormalDungeon1);
        Gm.ClickInventoryTab();
        Assert.True(_r.Run().mLongDPS > 0);
        for (var i = 0; i < Dm.InventoryCapacity; i++)
        {
            _r.Weapon();
        }

        // a tap on the slot opens its weapon; with no room "unequip" refuses and the popup stays
        Gm.UseInventObjects[0]!.ClickSelectUseInven1();
        _r.Step(2);
        Assert.Equal(0, Dm.mUseItemIndex);
        var popup = _r.Popup!;
        Assert.Equal(WeaponUiRig.Text("Common_Disarm"), popup.UseButtonLabel.text);
        popup.ClickUse();
        Assert.Equal([WeaponUiRig.Text("InventoryIsFullText")], WeaponUiRig.Toasts());
        Assert.True(uo.stat.mUseFlag);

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
        popup.ClickUse();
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
        _r.Rig.Rebind(DungeonType.NormalDungeon1);
        var card = _r.Run().mDungeonEquipObjects[2];
        card.ClickItem();
        _r.Step(2);
        Assert.Equal(uo.UniversalIndex, _r.Popup!.mObjectIndex);
        Assert.Equal(2, Dm.mUseItemIndex);

        _r.Popup.ClickClosePopup();
        _r.Step(30);
        var repaired = -1;
        DungeonObject.RepairPopupOpener = i => repaired = i;
        uo.stat.sDurability = 0;
        card.ClickItem();
        Assert.Equal(uo.UniversalIndex, repaired);
        Assert.Null(_r.Popup);
    }

    // ---- the list ----------------------------------------------------------------------------------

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

        Gm.ClickGradeSort();
        Gm.ClickInventoryTab();
        Assert.Equal([9, 5, 3, 1], Dm.vInventoryItemList.Select(u => u.stat.sLevel));
        Assert.Equal("ui_inven_4", Gm.InventorySortButtonsSprite[0]!.SpriteName);
        Assert.Equal("ui_inven_5", Gm.InventorySortButtonsSprite[1]!.SpriteName);
        Gm.ClickLevelSort();
        Assert.Equal([1, 3, 5, 9], Dm.vInventoryItemList.Select(u => u.stat.sLevel));
        // a rebuild keeps that order and direction
        Dm.SynchronizationItem();
        Assert.Equal([1, 3, 5, 9], Dm.vInventoryItemList.Select(u => u.stat.sLevel));
        Assert.Equal([.. Dm.vInventoryItemList.Take(4).Select(u => u.UniversalIndex), -1], Tiles(0));
    }

    [Fact]
    public void Rows_past_the_list_are_empty_and_bought_rows_join_the_pool_then_the_window()
    {
        var weapons = Enumerable.Range(0, 7).Select(_ => _r.Weapon()).ToList();
        Gm.InventoryRefresh();
        Assert.Equal([.. weapons.Take(5).Select(u => u.UniversalIndex)], Tiles(0));
        Assert.Equal([weapons[5].UniversalIndex, weapons[6].UniversalIndex, -1, -1, -1], Tiles(1));
        Assert.All(Tiles(2), i => Assert.Equal(-1, i));
        Assert.Equal("7/20(+)", Gm.InventoryUseLabel!.text);

        // four rows: the pool's last two are not in use, and nothing scrolls
        Assert.Equal([true, true, true, true, false, false], Gm.vInventoryCell.Select(c => c.Object.ActiveSelf));
        Gm.InventoryScrollView!.MoveLocal(new Vector2(0, 2000));
        Gm.InventoryUpdate();
        Assert.Equal(2, Gm.InventoryCellIndex);

        Gm.ClickBuyInventory();
        Gm.ClickBuyInventory();
        Assert.All(Gm.vInventoryCell, c => Assert.True(c.Object.ActiveSelf));
        Assert.Equal(5, Gm.vInventoryCell[5].mCellIndex);
        Assert.Equal(2, Gm.InventoryCellIndex);
        Gm.ClickBuyInventory();
        Assert.Equal(3, Gm.InventoryCellIndex);
        Assert.Equal(6, Gm.vInventoryCell[0].mCellIndex);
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
        Gm.ClickInventoryTab();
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
        var finger = new Finger(_r.Rig.World, () => _r.Step());
        Gm.ClickInventoryTab();
        _r.Step(10);
        Assert.Equal("23/20(+)", Gm.InventoryUseLabel!.text);
        Assert.Equal([true, true, true, true, true, false], Gm.vInventoryCell.Select(c => c.Object.ActiveSelf));

        // the list's last three are on a fifth row, which a drag brings up and whose tiles open them
        var last = Dm.vInventoryItemList[^1];
        finger.Tap(finger.ScrollTo(Gm.InventoryScrollView!.Object, () => Gm.vInventoryCell.ShownTile(last)?.Object, new Vector2(0, 200)));
        _r.Step(2);
        Assert.Equal(last.UniversalIndex, _r.Popup!.mObjectIndex);
        _r.Popup.ClickClosePopup();
        _r.Step(30);

        // sold (the three of the last row), the row goes again: four rows, nothing past them
        foreach (var uo in Dm.vInventoryItemList.TakeLast(3).ToList())
        {
            Dm.DeleteItem(uo.UniversalIndex);
        }
        Assert.Equal([true, true, true, true, false, false], Gm.vInventoryCell.Select(c => c.Object.ActiveSelf));
        Assert.Equal("20/20(+)", Gm.InventoryUseLabel.text);
        Assert.Equal(0, _r.Rig.World.CallbackErrors);
    }

    [Fact]
    public void A_list_that_gets_shorter_under_its_end_brings_the_window_and_the_content_back_within_it()
    {
        // 60 weapons in four rows' places: twelve rows, scrolled to the end
        for (var i = 0; i < 60; i++)
        {
            _r.Weapon(min: 100 + i);
        }
        Gm.ClickInventoryTab();
        _r.Step(10);
        // the rig runs no main loop: the panel's frame step goes with every frame here
        var finger = new Finger(_r.Rig.World, () =>
        {
            _r.Step();
            Gm.InventoryUpdate();
        });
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
        Gm.ClickInventoryTab();
        _r.Step(10);
        var tile = Gm.vInventoryCell[0].EquipmentObjects[0]!;
        var (min, max) = Finger.ScreenRect(tile.DurabilitySlider!.Object);
        new Finger(_r.Rig.World, () => _r.Step()).Tap((min + max) / 2);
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
        Gm.ClickInventoryTab();
        Assert.True(Gm.InventoryViewFlag);
        Assert.Equal(DungeonType.NormalDungeon1, Dm.mNowViewDungeon);
        Assert.True(Gm.InventoryDongeonToggles[0]!.Value);
        Gm.ClickInventoryClose();
        Assert.False(Gm.InventoryViewFlag);

        Dm.mNowViewDungeon = DungeonType.NormalDungeon3;
        Deck(DungeonType.NormalDungeon3).mUnlockFlag = false;
        Gm.ClickInventoryTab();
        Assert.False(Gm.InventoryViewFlag);
        Assert.Equal([WeaponUiRig.Text("CloseDungeonText")], WeaponUiRig.Toasts());
    }

    [Fact]
    public void A_closed_slot_shows_its_lock_with_the_floor_that_opens_it()
    {
        Gm.ClickInventoryTab();
        var slot = Gm.UseInventObjects[1]!;
        Assert.True(slot.LockObject!.ActiveSelf);
        Assert.Contains("50", Gm.UseInventoryObjectLabels[1]!.text);
        Deck().sDungeonBestLevel = 50;
        Gm.InventoryUseEquipRefresh();
        Assert.False(slot.LockObject.ActiveSelf);
        Assert.True(Deck().mOpenEquipFlag[1]);
    }

    // ---- the tile ----------------------------------------------------------------------------------

    [Fact]
    public void A_tile_shows_reinforcement_red_at_its_top_hides_it_at_zero_and_marks_legend_levels()
    {
        var uo = _r.Weapon(grade: 1);
        var tile = Gm.vInventoryCell[0].EquipmentObjects[0]!;
        uo.stat.sReinforcement = uo.stat.sMaxReinforcement;
        tile.Setting(uo);
        Assert.Equal($"[FF5555]+{uo.stat.sMaxReinforcement}[-]", tile.ReinforcementLabel!.Text);
        uo.stat.sReinforcement = 0;
        tile.Setting(uo);
        Assert.False(tile.ReinforcementLabel.Object.ActiveSelf);

        uo.stat.sLevel = 30;
        tile.Setting(uo);
        Assert.Equal("Max", tile.LevelLabel!.Text);
        uo.stat.mLegendFlag = true;
        uo.stat.sGrade = 7;
        tile.Setting(uo);
        Assert.Equal("Max", tile.LevelLabel.Text);
        Assert.Equal("ui_legend_star7", tile.StarSprite!.SpriteName);
        uo.stat.sLevel = 33;
        tile.Setting(uo);
        Assert.Equal("Max+3", tile.LevelLabel.Text);
        Assert.Equal("ui_transcend7", tile.StarSprite.SpriteName);
        Assert.Equal("ui_transcend1", tile.UniversalBackground!.SpriteName);
        Assert.Equal("ui_transcend1", tile.mUBackgroundButton!.NormalSprite);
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

        tile.Empty();
        tile.ClickItem();
        _r.Step(2);
        Assert.Null(_r.Popup);
    }

    // ---- a row tile drawn again ------------------------------------------------------------------

    private static RuneItem Rune(int level) => new() { nUniqueIndex = 900, eRuneType = RuneType.Triangle, nRuneReinforce = level };

    public static TheoryData<string> WeaponChanges() =>
    [
        "level", "max level", "transcended", "grade", "durability", "reinforcement", "full reinforcement",
        "picture", "element", "in use", "rune fitted", "rune level", "rune taken off", "another weapon",
    ];

    private static void Change(string change, UniversalObject uo, UniversalObject other)
    {
        var s = uo.stat;
        switch (change)
        {
            case "level": s.sLevel += 4; break;
            case "max level": s.sLevel = 30; break;
            case "transcended": s.sLevel = 33; s.mLegendFlag = true; break;
            case "grade": s.sGrade += 1; break;
            case "durability": s.sDurability -= 1; break;
            case "reinforcement": s.sReinforcement += 1; break;
            case "full reinforcement": s.sReinforcement = s.sMaxReinforcement; break;
            case "picture": uo.SpriteName = other.SpriteName; break;
            case "element": s.mAttributeType = s.mAttributeType == AttributeType.Fire ? AttributeType.Water : AttributeType.Fire; break;
            case "in use": s.mUseFlag = true; break;
            case "rune fitted": uo.vRuneSlot.Add(Rune(0)); break;
            case "rune level": uo.vRuneSlot[0].nRuneReinforce += 1; break;
            case "rune taken off": uo.vRuneSlot.Clear(); break;
            case "another weapon":
                // the list changes under the tile: the first place holds the other weapon now
                var list = DataManager.instance.vInventoryItemList;
                (list[0], list[1]) = (list[1], list[0]);
                break;
        }
    }

    // everything a row tile shows, as one text
    private static string Look(InventoryObject t) => string.Join("|",
        t.mObjectIndex, t.UniversalSprite?.SpriteName, t.UniversalSprite?.Width, t.StarSprite?.SpriteName, t.UniversalBackground?.SpriteName,
        t.LevelLabel?.Text, t.DurabilityLabel?.Text, t.DurabilitySlider?.Value, t.ReinforcementLabel?.Text, t.ReinforcementLabel?.Object.ActiveSelf,
        t.AttributeSprite?.SpriteName, t.UsingObject?.ActiveSelf,
        t.RuneRectBasic is { Object.ActiveSelf: true } ? $"{t.RuneSprite?.SpriteName} {t.RuneSprite?.Width}" : "no rune");

    [Theory]
    [MemberData(nameof(WeaponChanges))]
    public void A_row_tile_drawn_again_shows_what_changed_in_its_weapon_as_a_full_drawing_does(string change)
    {
        var uo = _r.Weapon(grade: 2);
        var other = _r.Weapon(grade: 4);
        uo.stat.sDurability = uo.stat.sDurabilityMax = 50;
        if (change is "rune level" or "rune taken off")
        {
            uo.vRuneSlot.Add(Rune(0));
        }
        Gm.InventoryRefresh();
        var tile = Gm.vInventoryCell[0].EquipmentObjects[0]!;
        var drawn = Look(tile);

        Change(change, uo, other);
        Gm.InventoryRefresh();
        var shown = Dm.vInventoryItemList[0];
        // a tile that draws in full every time, as the popups' tiles do
        var full = Gm.vInventoryCell[5].EquipmentObjects[4]!;
        full.SkipsUnchangedRedraw = false;
        full.InvtoryInit(shown.UniversalIndex);
        Assert.NotEqual(drawn, Look(tile));
        Assert.Equal(Look(full), Look(tile));
    }

    [Fact]
    public void A_row_tile_emptied_twice_holds_no_weapon_and_a_tile_drawn_on_elsewhere_is_drawn_in_full_again()
    {
        var uo = _r.Weapon(grade: 2);
        Gm.InventoryRefresh();
        var empty = Gm.vInventoryCell[0].EquipmentObjects[1]!;
        // a weapon index that is not owned draws an empty tile, even one drawn empty already
        empty.InvtoryInit(uo.UniversalIndex);
        empty.InvtoryInit(uo.UniversalIndex + 1_000);
        Assert.Equal(-1, empty.mObjectIndex);
        Assert.False(empty.LevelLabel!.Object.ActiveSelf);

        var tile = Gm.vInventoryCell[0].EquipmentObjects[0]!;
        var drawn = Look(tile);
        tile.TranscendSetting();
        Assert.NotEqual(drawn, Look(tile));
        Gm.InventoryRefresh();
        Assert.Equal(drawn, Look(tile));
    }
}
