using System.Numerics;
using QMDefine;
using QMPopup;
using Vornish.Engine;
using Vornish.Game.Dungeon;
using Vornish.Game.Equipment;
using Vornish.Game.Tests.Equipment;

namespace Vornish.Game.Tests.Flow;

/// <summary>The real game against its embedded server: the inventory panel as a player meets it.</summary>
public sealed class InventoryPanelFlowTests
{
    // a weapon tile tapped, and its details' Use: the party's slots show their arrows
    private static void ChooseToUse(GameRun run, InventoryObject tile)
    {
        run.Finger.Tap(tile.Object);
        run.Step(10);
        run.Finger.Tap(PopupManager.instance.GetPopup<InventoryItemPopup>(PopupType.InventoryItemPopup)!.Object.FindDescendant("UseButton")!);
        Assert.True(run.RunUntil(() => PopupManager.instance.PopupOpenCount() == 0, 100));
    }

    private static void Settle(GameRun run) =>
        Assert.True(run.RunUntil(() => !Vornish.Game.Framework.Scene.QMSceneManager.instance.DoorsShowing, 300));

    [Fact]
    public void Arrows_left_out_by_the_tab_follow_the_deck_the_panel_opens_on_and_a_closed_slot_takes_no_weapon() => GameRun.InGame((run, game, dm) =>
    {
        // the first party has two open slots; the second dungeon is open with one
        var first = dm.vDungeonDataList[DungeonType.NormalDungeon1];
        first.sDungeonBestLevel = 60;
        var second = dm.vDungeonDataList[DungeonType.NormalDungeon2];
        second.mUnlockFlag = true;
        Vornish.Game.Town.Start.InventoryVisitScene.GiveWeapons(dm, 3);
        run.Step();

        // the panel on the first deck: a weapon's "equip" shows the arrows of both open slots
        var tab = run.Find("InventoryTab")!;
        run.Finger.Tap(tab);
        Settle(run);
        Assert.True(game.InventoryViewFlag);
        var tile = game.vInventoryCell[0].EquipmentObjects[0]!;
        var waiting = tile.mObjectIndex;
        ChooseToUse(run, tile);
        bool Arrow(int slot) => game.UseInventObjects[slot]!.SelectButtons[0]!.ActiveInHierarchy;
        Assert.True(Arrow(0) && Arrow(1));

        // the tab puts the panel away with the choice still pending; the player moves to the second dungeon
        run.Finger.Tap(tab);
        run.Step(10);
        Assert.False(game.InventoryViewFlag);
        run.Finger.Tap(run.Find("DungeonTab")!);
        Assert.True(run.RunUntil(() => PopupManager.instance.IsOpened(PopupType.DungeonPopup), 100));
        var cell = PopupManager.instance.GetPopup<DungeonPopup>(PopupType.DungeonPopup)!.vNormalCellList[1];
        run.Finger.Tap(cell.Object.FindDescendant("GoButton")!);
        Assert.True(run.RunUntil(() => dm.mNowViewDungeon == DungeonType.NormalDungeon2 && PopupManager.instance.PopupOpenCount() == 0, 300));
        Settle(run);

        // the panel opens on the second deck: only its open slot shows an arrow
        run.Finger.Tap(tab);
        Settle(run);
        Assert.True(game.InventoryViewFlag);
        Assert.True(game.InventoryDongeonToggles[1]!.Value);
        Assert.True(Arrow(0));
        Assert.False(Arrow(1));
        Assert.True(game.UseInventObjects[1]!.LockObject!.ActiveInHierarchy);

        // and its open slot takes the weapon
        run.Finger.Tap(game.UseInventObjects[0]!.SelectButtons[0]!);
        run.Step(5);
        Assert.Equal(waiting, second.mUseEquipIndex[0]);
        Assert.Equal(-1, second.mUseEquipIndex[1]);
        Assert.Equal(0, run.World.CallbackErrors);
    });

    [Fact]
    public void The_panel_left_out_while_the_dungeon_list_moves_the_view_shows_the_deck_of_the_dungeon_entered_and_equips_there() => GameRun.InGame((run, game, dm) =>
    {
        // the first party has one open slot; the second dungeon is open with two
        var first = dm.vDungeonDataList[DungeonType.NormalDungeon1];
        var second = dm.vDungeonDataList[DungeonType.NormalDungeon2];
        second.mUnlockFlag = true;
        second.sDungeonBestLevel = 60;
        Vornish.Game.Town.Start.InventoryVisitScene.GiveWeapons(dm, 3);
        run.Step();
        var tab = run.Find("InventoryTab")!;
        run.Finger.Tap(tab);
        Settle(run);
        Assert.True(game.InventoryDongeonToggles[0]!.Value);
        Assert.True(game.UseInventObjects[1]!.LockObject!.ActiveInHierarchy);

        // the dungeon list, reached beside the open panel, enters the second dungeon
        run.Finger.Tap(run.Find("DungeonTab")!);
        Assert.True(run.RunUntil(() => PopupManager.instance.IsOpened(PopupType.DungeonPopup), 100));
        var cell = PopupManager.instance.GetPopup<DungeonPopup>(PopupType.DungeonPopup)!.vNormalCellList[1];
        run.Finger.Tap(cell.Object.FindDescendant("GoButton")!);
        Assert.True(run.RunUntil(() => dm.mNowViewDungeon == DungeonType.NormalDungeon2 && PopupManager.instance.PopupOpenCount() == 0, 300));
        Settle(run);

        // the panel, still out, shows the second deck: its tab, its heroes, its open second slot
        Assert.True(game.InventoryViewFlag);
        Assert.Equal([false, true, false, false, false], game.InventoryDongeonToggles.Select(t => t!.Value));
        Assert.Equal(QMTextLanguage.TextManager.GetText("HeroName6"), game.InventoryHeroLabels[0]!.text);
        Assert.False(game.UseInventObjects[1]!.LockObject!.ActiveInHierarchy);

        // a weapon equipped now goes where the panel shows it
        var tile = game.vInventoryCell[0].EquipmentObjects[0]!;
        var weapon = tile.mObjectIndex;
        ChooseToUse(run, tile);
        run.Finger.Tap(game.UseInventObjects[1]!.SelectButtons[0]!);
        run.Step(5);
        Assert.Equal(weapon, second.mUseEquipIndex[1]);
        Assert.Equal(weapon, game.UseInventObjects[1]!.mObjectIndex);
        Assert.DoesNotContain(weapon, first.mUseEquipIndex);
        Assert.Equal(0, run.World.CallbackErrors);
    });

    [Fact]
    public void Every_weapon_held_past_the_inventory_s_rows_is_reached_by_dragging_the_list_and_its_tile_opens_it() => GameRun.InGame((run, game, dm) =>
    {
        // 65 rows (325 places) and 490 weapons, as boss drops into a full inventory left them
        dm.sItemInventoryValue = 61;
        Vornish.Game.Town.Start.InventoryVisitScene.GiveWeapons(dm, 490);
        run.Step();
        run.Finger.Tap(run.Find("InventoryTab")!);
        Settle(run);
        // the panel slides in over the town for a few frames before its rows can be held
        Assert.True(run.RunUntil(() => run.Finger.CanTap(game.vInventoryCell[0].EquipmentObjects[0]!.Object), 60));
        var held = dm.vInventoryItemList.Count;
        Assert.True(held > 490);
        Assert.Equal($"{held}/325(+)", game.InventoryUseLabel!.text);

        // the list's last weapon, the lowest level, lies some 98 rows down: the finger drags the list to it
        var last = dm.vInventoryItemList[^1];
        var tile = run.Finger.ScrollTo(game.InventoryScrollView!.Object, () => game.vInventoryCell.ShownTile(last)?.Object, new Vector2(0, 400), drags: 80);
        Assert.Equal((held + 4) / 5 - 1, game.vInventoryCell.Max(c => c.mCellIndex));
        Assert.Equal(game.InventoryCellIndex, game.InventoryRowCount() - 4);
        run.Finger.Tap(tile);
        Assert.True(run.RunUntil(() => PopupManager.instance.IsOpened(PopupType.InventoryItemPopup), 100));
        Assert.Equal(last.UniversalIndex, PopupManager.instance.GetPopup<InventoryItemPopup>(PopupType.InventoryItemPopup)!.mObjectIndex);
        Assert.Equal(0, run.World.CallbackErrors);
    });

    [Fact]
    public void With_a_weapon_waiting_a_tap_on_the_slot_itself_equips_it_and_without_one_it_opens_the_slots_weapon() => GameRun.InGame((run, game, dm) =>
    {
        var first = dm.vDungeonDataList[DungeonType.NormalDungeon1];
        Vornish.Game.Town.Start.InventoryVisitScene.GiveWeapons(dm, 3);
        run.Step();
        run.Finger.Tap(run.Find("InventoryTab")!);
        Settle(run);
        var tile = game.vInventoryCell[0].EquipmentObjects[0]!;
        var waiting = tile.mObjectIndex;
        ChooseToUse(run, tile);
        var slot = game.UseInventObjects[0]!;
        Assert.True(slot.SelectButtons[0]!.ActiveInHierarchy);

        // the slot's face (where the finger reaches it, off its arrow) takes the weapon as the arrow does
        var face = slot.mUBackgroundButton!.Object;
        run.Finger.Tap(face);
        run.Step(5);
        Assert.Equal(waiting, first.mUseEquipIndex[0]);
        Assert.False(slot.SelectButtons[0]!.ActiveInHierarchy);
        Assert.Equal(0, PopupManager.instance.PopupOpenCount());

        // nothing waiting: the same tap opens the weapon in the slot, as before
        run.Finger.Tap(face);
        Assert.True(run.RunUntil(() => PopupManager.instance.IsOpened(PopupType.InventoryItemPopup), 40));
        Assert.Equal(waiting, first.mUseEquipIndex[0]);
        Assert.Equal(0, run.World.CallbackErrors);
    });
}
