/*
 * Drives the inventory panel on a test rig and reads back what its row tiles show. Most tests here
 * add weapons through the rig, change their stats directly, then call InventoryRefresh or a tile's
 * own Setting and compare labels, sprites and active flags. Each test works on the rig built with
 * the class instance, except the first-start test, which builds its own because the save state has
 * to be prepared before the panel starts. Look flattens a tile into one string, so two tiles, or
 * one tile at two moments, can be compared whole.
 */
using System.Numerics;
using QMDefine;
using QMStruct;
using Vornish.Game.Data;
using Vornish.Game.Equipment;
using Vornish.Game.Town;

namespace Vornish.Game.Tests.Equipment;

/// <summary>The inventory panel's drawing on the lean rig: the first start, the rows' pool and the tiles (its taps: <see cref="WeaponUiPanelTapTests"/>).</summary>
public sealed class WeaponUiPanelTests : IDisposable
{
    private readonly WeaponUiRig _r = new();

    public void Dispose() => _r.Dispose();

    private DataManager Dm => _r.Dm;

    private GameMain Gm => _r.Gm;

    private DungeonData Deck(DungeonType t = DungeonType.NormalDungeon1) => Dm.vDungeonDataList[t];

    /// <summary>
    /// Gives the weapon index held by each tile of one pooled row, in tile order. An empty tile
    /// reports -1, so the expected lists below are padded with -1.
    /// </summary>
    private int[] Tiles(int cell) => [.. Gm.vInventoryCell[cell].EquipmentObjects.Select(t => t!.mObjectIndex)];

    [Fact]
    public void The_first_start_fills_the_tickets_and_saves_once_and_later_starts_do_not()
    {
        // The callback runs while the rig is being built, early enough for the start to see
        // FirstFlag unset and every ticket at zero. Setting these on the shared rig would come too
        // late, as its start has already run.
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
        // The special ticket count now stands at 3, neither 0 nor 40, so a second fill would show
        // in the next assertion.
        r.Gm.InventoryInitialize();
        Assert.Equal(3, dm.mSpecialTicket);
        Assert.Equal(stored, prefs.GetString(DataManager.SaveDataKey));
    }

    // ---- the list ----------------------------------------------------------------------------------

    [Fact]
    public void Rows_past_the_list_are_empty_and_bought_rows_join_the_pool_then_the_window()
    {
        // Seven weapons over rows of five tiles fill row 0, put two in row 1 and leave row 2
        // empty. The use label counts places, not rows: four rows of five give the 20 in
        // "7/20(+)".
        var weapons = Enumerable.Range(0, 7).Select(_ => _r.Weapon()).ToList();
        Gm.InventoryRefresh();
        Assert.Equal([.. weapons.Take(5).Select(u => u.UniversalIndex)], Tiles(0));
        Assert.Equal([weapons[5].UniversalIndex, weapons[6].UniversalIndex, -1, -1, -1], Tiles(1));
        Assert.All(Tiles(2), i => Assert.Equal(-1, i));
        Assert.Equal("7/20(+)", Gm.InventoryUseLabel!.text);

        // four rows: the pool's last two are not in use, and nothing scrolls
        Assert.Equal([true, true, true, true, false, false], Gm.vInventoryCell.Select(c => c.Object.ActiveSelf));
        // The push is far longer than the list. With four rows against a pool of six there is no
        // further row to bring in, so the cell index has to stay at 2 after the update.
        Gm.InventoryScrollView!.MoveLocal(new Vector2(0, 2000));
        Gm.InventoryUpdate();
        Assert.Equal(2, Gm.InventoryCellIndex);

        // what a row's purchase runs once it is paid (the offer and its payment: the game's own)
        Gm.ClickBuyInventory();
        // The second purchase makes six rows, exactly the size of the pool: each pooled cell is
        // now active, and still none has to be reused.
        Gm.ClickBuyInventory();
        Assert.All(Gm.vInventoryCell, c => Assert.True(c.Object.ActiveSelf));
        Assert.Equal(5, Gm.vInventoryCell[5].mCellIndex);
        Assert.Equal(2, Gm.InventoryCellIndex);
        // The seventh row is one more than the pool holds. The cell index moves from 2 to 3, and
        // cell 0, which showed row 0, is reused for row 6.
        Gm.ClickBuyInventory();
        Assert.Equal(3, Gm.InventoryCellIndex);
        Assert.Equal(6, Gm.vInventoryCell[0].mCellIndex);
    }

    // ---- the tile ----------------------------------------------------------------------------------

    [Fact]
    public void A_tile_shows_reinforcement_red_at_its_top_hides_it_at_zero_and_marks_legend_levels()
    {
        // The weapon is edited in place and passed to Setting again after each step, so every step
        // also checks that nothing from the previous drawing is left on the tile.
        var uo = _r.Weapon(grade: 1);
        var tile = Gm.vInventoryCell[0].EquipmentObjects[0]!;
        uo.stat.sReinforcement = uo.stat.sMaxReinforcement;
        tile.Setting(uo);
        Assert.Equal($"[FF5555]+{uo.stat.sMaxReinforcement}[-]", tile.ReinforcementLabel!.Text);
        uo.stat.sReinforcement = 0;
        tile.Setting(uo);
        Assert.False(tile.ReinforcementLabel.Object.ActiveSelf);

        // Level 30 reads "Max" with or without the legend flag; the flag changes the star sprite.
        // Above 30 the excess is appended, so 33 gives 33 - 30 = "Max+3", and the star, background
        // and button sprites change too.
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

    // ---- a row tile drawn again ------------------------------------------------------------------

    private static RuneItem Rune(int level) => new() { nUniqueIndex = 900, eRuneType = RuneType.Triangle, nRuneReinforce = level };

    /// <summary>
    /// Each name has to match a case in Change. That switch has no default, so a misspelt name
    /// would alter nothing and the theory would fail where it expects the tile to look different.
    /// </summary>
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
            // Picks whichever of the two elements the weapon does not have, so the change is real
            // whatever element the template came with.
            case "element": s.mAttributeType = s.mAttributeType == AttributeType.Fire ? AttributeType.Water : AttributeType.Fire; break;
            case "in use": s.mUseFlag = true; break;
            case "rune fitted": uo.vRuneSlot.Add(Rune(0)); break;
            // Needs a rune already in slot 0; the theory fits one before the first drawing for
            // this case and for "rune taken off".
            case "rune level": uo.vRuneSlot[0].nRuneReinforce += 1; break;
            case "rune taken off": uo.vRuneSlot.Clear(); break;
            // Neither weapon is edited, only their places are swapped, so a tile that compared
            // just its old weapon's stats would miss it. The theory reads place 0 again afterwards
            // and finds the other weapon there.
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
        // Durability starts full at 50, so the "durability" case leads to 49 of 50.
        uo.stat.sDurability = uo.stat.sDurabilityMax = 50;
        if (change is "rune level" or "rune taken off")
        {
            uo.vRuneSlot.Add(Rune(0));
        }
        // This first drawing has to come before the change: only a tile that has already been
        // drawn can take the path that skips an unchanged redraw.
        Gm.InventoryRefresh();
        var tile = Gm.vInventoryCell[0].EquipmentObjects[0]!;
        var drawn = Look(tile);

        Change(change, uo, other);
        Gm.InventoryRefresh();
        var shown = Dm.vInventoryItemList[0];
        // a tile that draws in full every time, as the popups' tiles do
        var full = Gm.vInventoryCell[5].EquipmentObjects[4]!;
        // Two weapons need only row 0, so the last tile of the sixth cell is free to serve as the
        // reference. With skipping turned off, it draws the same weapon from scratch.
        full.SkipsUnchangedRedraw = false;
        full.InvtoryInit(shown.UniversalIndex);
        // Both checks are needed. The first proves that the change was visible and not skipped;
        // the second proves that the partial redraw left no stale piece behind.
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
        // Changes the tile's look while its weapon stays the same. The refresh must still restore
        // the first look, so an unchanged weapon alone is not reason enough to skip a drawing.
        tile.TranscendSetting();
        Assert.NotEqual(drawn, Look(tile));
        Gm.InventoryRefresh();
        Assert.Equal(drawn, Look(tile));
    }
}
