/*
 * Checks which stages, worlds and weapons the game holds open, and how the dungeon popup and the
 * weapon picker show them. The tests write clear flags, best floors and tickets straight into
 * DataManager, then reach the popups by taps and read their rows. Both lists keep a fixed set of
 * row objects and give a row that scrolls out of view a new index on a later frame, so a Step must
 * follow each move of the view. OpenDungeons and OpenPicker bring the screen to the starting point
 * the tests need.
 */
using System.Numerics;
using QMDefine;
using QMPopup;
using Vornish.Game.Data;
using Vornish.Game.Dungeon;

namespace Vornish.Game.Tests.Dungeon;

/// <summary>The clear books, the dungeon popup's lists and tickets, and the weapon picker.</summary>
public sealed class SpecialSelectionTests : IDisposable
{
    private readonly SpecialRig _r = new();

    public void Dispose() => _r.Dispose();

    private DataManager Dm => _r.Dm;

    /// <summary>
    /// Lowers every flag first, so exactly the given stages are cleared, or none when no stage is
    /// given. Stages count from 1 and the list from 0; a number outside 1 to the list's length
    /// throws.
    /// </summary>
    private void ClearWeekly(DungeonType type, params int[] stages)
    {
        foreach (var s in Dm.vWeeklyDungeonInfo[type])
        {
            s.bClearFlag = false;
        }
        foreach (var s in stages)
        {
            Dm.vWeeklyDungeonInfo[type][s - 1].bClearFlag = true;
        }
    }

    [Fact]
    public void The_clear_books_give_the_first_stage_not_cleared_and_the_last_one_only_when_selected()
    {
        var water = DungeonType.WaterDungeon;
        var count = Dm.vWeeklyDungeonInfo[water].Count;
        // Stages 1 to 4 cleared give 5. In the next case the gap at 4 counts and not the later
        // clear of 5, so the answer is 4. With all cleared the answer stays at the last stage and
        // does not run past it.
        ClearWeekly(water, 1, 2, 3, 4);
        Assert.Equal(5, Dm.GetWeeklyStageCount(water));
        ClearWeekly(water, 1, 2, 3, 5);
        Assert.Equal(4, Dm.GetWeeklyStageCount(water));
        ClearWeekly(water, Enumerable.Range(1, count).ToArray());
        Assert.Equal(count, Dm.GetWeeklyStageCount(water));
        // All flags are still up here, so the two answers differ by the selected floor alone.
        Dm.mWeeklySelectFloor = count - 1;
        Assert.False(Dm.isAllClearWeeklyStage(water));
        Dm.mWeeklySelectFloor = count;
        Assert.True(Dm.isAllClearWeeklyStage(water));
        Dm.mWeeklySelectFloor = count + 1;
        // Floor count + 1 would be the entry behind the last one; the step passes by not throwing.
        Dm.WeeklyStageClear(water); // beyond the list: nothing

        // the start-up marks the stages up to the ranking's value, within the list
        ClearWeekly(DungeonType.FireDungeon);
        ClearWeekly(DungeonType.DarkDungeon);
        // Ranking floor 7 marks stages 1 to 7, so the first one open is 8. The dark value lies
        // five past the end and must stop at the last stage.
        Dm.vRankingList[DungeonType.FireDungeon].nFloor = 7;
        Dm.vRankingList[DungeonType.DarkDungeon].nFloor = count + 5;
        Dm.SpecialDungeonLevelSync();
        Assert.Equal(8, Dm.GetWeeklyStageCount(DungeonType.FireDungeon));
        Assert.All(Dm.vWeeklyDungeonInfo[DungeonType.DarkDungeon], s => Assert.True(s.bClearFlag));

        // the world map's stars
        var stages = Dm.vWorldDungeonInfo[WorldMapDifficultyType.Normal][0];
        // Ten stages with 3 stars make 30 of 3 for each stage; a world of 20 stages would be at 30
        // / 60 = 0.5.
        for (var i = 0; i < stages.Count; i++)
        {
            stages[i].nStar = i < 10 ? 3 : 0;
            stages[i].bClearFlag = i < 10;
        }
        Assert.Equal(30f / (3 * stages.Count), Dm.GetWorldClearPercent(WorldMapDifficultyType.Normal, 0), 5);
        Assert.Equal(WorldMapDifficultyType.Normal, Dm.GetNowDifficulty());
        Assert.Equal(0, Dm.GetClearWorldIndex(WorldMapDifficultyType.Normal));
        // Raises the clear flags alone and leaves the stars as they are, so the move to Hard rests
        // on the flags. The world index then equals the number of worlds, one past the last index.
        foreach (var world in Dm.vWorldDungeonInfo[WorldMapDifficultyType.Normal].Values)
        {
            world.ForEach(s => s.bClearFlag = true);
        }
        Assert.Equal(WorldMapDifficultyType.Hard, Dm.GetNowDifficulty());
        Assert.Equal(Dm.vWorldDungeonInfo[WorldMapDifficultyType.Normal].Count, Dm.GetClearWorldIndex(WorldMapDifficultyType.Normal));
    }

    /// <summary>
    /// Goes through the main screen's tab as a player would, and lets half a second of frames pass
    /// before a test touches the popup.
    /// </summary>
    private DungeonPopup OpenDungeons()
    {
        _r.Finger.Tap(_r.Gm.Object.FindDescendant("DungeonTab")!);
        var popup = _r.Open<DungeonPopup>(PopupType.DungeonPopup)!;
        _r.Run(0.5f);
        return popup;
    }

    // a tab of the dungeon popup: 1 the weekly dungeons, 2 gold, 3 treasure
    private void Tab(DungeonPopup popup, int tab) => _r.Tap(popup, "Tab" + DecimalNames.Get(tab));

    [Fact]
    public void A_stage_list_shows_the_open_stages_from_the_highest_down_and_recycles_eight_rows()
    {
        var popup = OpenDungeons();
        Assert.True(popup.NormalParent!.ActiveSelf);
        // Friday: only the water and the dark dungeons can be entered
        Assert.Equal([false, true, false, false, true, false, false], popup.SpecialButtons.Select(b => b!.ActiveSelf));

        // Set before the tab is opened, as the list is read from these flags: two cleared stages
        // leave stage 3 as the highest open one.
        ClearWeekly(DungeonType.WaterDungeon, 1, 2);
        Tab(popup, 1);
        // the water dungeon's entry
        _r.Finger.Tap(popup.SpecialButtons[1]!);
        _r.Step();
        _r.Step();
        var cells = popup.WeeklyStages.Cells;
        Assert.True(popup.SDChildScrollObject!.ActiveSelf);
        Assert.Equal([3, 2, 1], cells.Take(3).Select(c => c.mCellIndex));
        Assert.All(cells.Skip(3), c => Assert.False(c.Object.ActiveSelf));

        // a stage row opens the deck of its kind
        _r.Tap(cells[0], "GoButton");
        // The tapped row was the top one, so its stage 3 becomes the selected floor and its kind
        // picks the deck.
        Assert.Equal(3, Dm.mWeeklySelectFloor);
        Assert.Equal(DeckType.Week_Water, Dm.mDeckType);
        Assert.True(PopupManager.instance.IsOpened(PopupType.SelectDeckPopup));
        _r.Finger.Tap(_r.Open<SelectDeckPopup>(PopupType.SelectDeckPopup)!.CloseButton!.Object);
        _r.Run(0.5f);

        // thirty open floors of the treasure dungeon, scrolled by more than two rows and back
        for (var i = 0; i < 29; i++)
        {
            // Entries 0 to 28 are floors 1 to 29, which makes floor 30 the highest open one.
            Dm.vTreasureDungeonInfo[i].bClearFlag = true;
        }
        Tab(popup, 3);
        _r.Step();
        _r.Step();
        var list = popup.TreasureStages;
        Assert.Equal(30, list.Cells[0].mCellIndex);
        var h = popup.mSpecialDungeonCellSize.Y;
        // Kept so that the view can return to exactly the same place and the rows can be compared.
        var start = list.View!.Object.LocalPosition;
        list.View.Object.LocalPosition = start + new Vector3(0, 2.5f * h, 0);
        _r.Step();
        // Eight rows show floors 30 to 23. The top one leaves the view and comes back below the
        // others as 30 - 8 = 22, which moves CellIndex on by one; scrolling back undoes both.
        Assert.Equal(22, list.Cells[0].mCellIndex);
        Assert.Equal(3, list.CellIndex);
        list.View.Object.LocalPosition = start;
        _r.Step();
        Assert.Equal(30, list.Cells[0].mCellIndex);
        Assert.Equal(2, list.CellIndex);
    }

    [Fact]
    public void The_tab_shows_its_tickets_and_a_full_kind_waits_a_whole_period()
    {
        var popup = OpenDungeons();
        Dm.mGoldDungeonTicket = Common.GoldTicketMax;
        Dm.GoldTicketChargeFlag = false;
        // An odd remainder of a running wait. With full tickets one frame must replace it by the
        // whole period, shown as 10:00.
        Dm.GoldTicketTime = 123;
        Tab(popup, 2);
        _r.Step();
        Assert.Equal(Common.GoldTicketCreateTime, Dm.GoldTicketTime);
        Assert.Equal("10:00", popup.TicketTimeLabel!.text);
        Assert.Equal($"{Common.GoldTicketMax} / {Common.GoldTicketMax}", popup.TicketLabel!.text);
        Assert.True(popup.GoldTicketObject!.ActiveSelf && !popup.WeeklyTicketObject!.ActiveSelf);

        // the world map opens with floor 500 of the first dungeon
        var first = Dm.vDungeonDataList[DungeonType.NormalDungeon1];
        // One floor short of the limit, then on it. The lock is looked at after Refresh, so each
        // change of the best floor is followed by one.
        first.sDungeonBestLevel = 499;
        popup.Refresh();
        Assert.True(popup.WorldLockObject!.ActiveSelf);
        first.sDungeonBestLevel = 500;
        popup.Refresh();
        Assert.False(popup.WorldLockObject.ActiveSelf);
    }

    /// <summary>
    /// Setting has to come before the tap, because it tells the popup which deck is shown. The
    /// tapped slot is the one the picker then fills.
    /// </summary>
    private SelectItemPopup OpenPicker(DeckType deck, int slot)
    {
        var popup = PopupManager.Open<SelectDeckPopup>(PopupType.SelectDeckPopup)!;
        popup.Setting(deck, DataManager.DungeonOfDeck(deck));
        // the deck's weapon slot, tapped
        _r.Finger.Tap(popup.UseWeaponObjects[slot]!.mUBackgroundButton!.Object);
        _r.Run(0.5f);
        return _r.Open<SelectItemPopup>(PopupType.SelectItemPopup)!;
    }

    [Fact]
    public void The_picker_lists_rows_of_five_sorts_by_grade_and_puts_a_weapon_in_the_deck_once()
    {
        for (var i = 0; i < 12; i++)
        {
            // The grades go 1, 2, 3, 4 and round again, three weapons of each, while the attack
            // rises so that equal grades still differ.
            _r.Weapon(100 + i, grade: 1 + i % 4);
        }
        var picker = OpenPicker(DeckType.Gold, 1);
        // Twelve weapons need only three rows of five, yet four are shown: 20 places less 12
        // weapons leave 8 empty ones, marked -1.
        Assert.Equal(4, picker.vInventoryCell.Count(r => r.Object.ActiveSelf));
        Assert.Equal(8, picker.vInventoryCell.SelectMany(r => r.EquipmentObjects).Count(s => s!.Object.ActiveInHierarchy && s.mObjectIndex == -1));
        // highest grade first, equal grades by DPS high first; again, lowest first
        var list = picker.vInventoryItemList;
        Assert.Equal(4, list[0].stat.sGrade);
        Assert.True(list[0].stat.sDPS >= list[1].stat.sDPS);
        // The list taken above is read again after the tap, so these checks need the picker to
        // sort that same list in place. Only the grade order turns round; DPS stays high first.
        _r.Tap(picker, "GradeSortButton");
        Assert.Equal(1, list[0].stat.sGrade);
        Assert.True(list[0].stat.sDPS >= list[1].stat.sDPS);

        // the weapon of slot 3 chosen for slot 1 leaves slot 3
        var deck = Dm.vDeckStorage[DeckType.Gold];
        var chosen = picker.vInventoryCell[0].EquipmentObjects[0]!;
        // Put into slot 3 behind the picker's back, so the choice for slot 1 has a double to clear
        // away.
        deck.ItemIndexs[3] = chosen.mObjectIndex;
        _r.Finger.Tap(chosen.Object);
        Assert.Equal(chosen.mObjectIndex, deck.ItemIndexs[1]);
        Assert.Equal(-1, deck.ItemIndexs[3]);
        Assert.Equal(chosen.mObjectIndex, _r.Open<SelectDeckPopup>(PopupType.SelectDeckPopup)!.UseWeaponObjects[1]!.mObjectIndex);
    }

    [Fact]
    public void The_world_deck_is_offered_its_strong_weapons_and_a_long_list_recycles_seven_rows()
    {
        var four = _r.Weapon(100, grade: 4);
        var legend = _r.Weapon(100, grade: 4, legend: true);
        var five = _r.Weapon(100, grade: 5);
        var world = OpenPicker(DeckType.World, 0);
        // Of grade 4 only the legend is offered, while grade 5 needs no flag. Ordering by index
        // makes the comparison independent of the picker's own sorting; the legend was made first
        // and so comes first.
        Assert.Equal([legend, five], world.vInventoryItemList.OrderBy(w => w.UniversalIndex));
        Assert.DoesNotContain(four, world.vInventoryItemList);
        PopupManager.instance.CloseAllPopup();
        _r.Run(1);

        for (var i = 0; i < 33; i++)
        {
            _r.Weapon(100);
        }
        var picker = OpenPicker(DeckType.Gold, 0);
        // The 33 new weapons and the 3 from before: this deck takes all grades.
        Assert.Equal(36, picker.vInventoryItemList.Count);
        Assert.Equal(3, picker.sItemInventoryValue);
        Assert.All(picker.vInventoryCell, r => Assert.True(r.Object.ActiveSelf));
        var h = picker.InventoryCellSize.Y;
        var view = picker.InventoryScrollView!.Object;
        view.LocalPosition += new Vector3(0, 2.5f * h, 0);
        _r.Step();
        // Weapon 36 stands alone in an eighth row, index 7. The first of the seven row objects is
        // reused for it, so its first place holds item 7 * 5 = 35 and its second is empty.
        Assert.Equal(7, picker.vInventoryCell[0].mCellIndex);
        Assert.Equal(picker.vInventoryItemList[35].UniversalIndex, picker.vInventoryCell[0].EquipmentObjects[0]!.mObjectIndex);
        Assert.Equal(-1, picker.vInventoryCell[0].EquipmentObjects[1]!.mObjectIndex);
    }
}
