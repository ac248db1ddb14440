/*
 * Exercises the rune rules held by DataManager together with the popups that draw them. The owned
 * runes are in vRuneItemList, and vRuneInventoryItemList holds the unfitted ones among them, so
 * fitting, taking out and selling have to keep the two in step. The tests of the first class call
 * DataManager or open a popup directly, with enough magic stones to buy rows; those of the second
 * come in through the town's button and check that an open inventory follows a purchase or a sale.
 * xUnit makes a new instance for each test, so each has its own RuneWorld.
 */
using QMDefine;
using QMPopup;
using QMTextLanguage;
using Vornish.Game.Data;
using Vornish.Game.Equipment;
using Vornish.Game.Tests.Dungeon;

namespace Vornish.Game.Tests.Equipment;

/// <summary>The rune inventory: rolls, the capacity and its rows, fitting, swapping and taking out, the sale, the lists.</summary>
public sealed class RuneInventoryTests : IDisposable
{
    private readonly RuneWorld _w = new(d => d.sCash = 1000);

    public void Dispose() => _w.Dispose();

    private DataManager Dm => _w.Dm;

    [Fact]
    public void A_roll_has_its_level_s_row_and_an_ability_of_its_shape_and_takes_a_unique_index_unless_provisional()
    {
        // Gathers the shapes over 300 rolls. The check after the loop needs all six to turn up at
        // least once, so a much shorter loop could miss one by chance.
        var shapes = new HashSet<RuneType>();
        for (var i = 0; i < 300; i++)
        {
            var before = Dm.mUniqueRuneItemIndex;
            var rune = Dm.BuyRuneItem(7, i % 2 == 0)!;
            // Even rounds roll provisionally: the counter stands still and the rune's index is 0.
            // Odd rounds give the rune the counter's old value and move the counter on, so from 5
            // the rune gets 5 and the counter becomes 6.
            Assert.Equal(i % 2 == 0 ? before : before + 1, Dm.mUniqueRuneItemIndex);
            Assert.Equal(i % 2 == 0 ? 0 : before, rune.nUniqueIndex);
            var row = Dm.mRuneData!.GetData(rune.nRuneIndex);
            // Each side mixes values of the rune and of its row, so one comparison ties the shape,
            // the level 7 and the ability value to the row that nRuneIndex names.
            Assert.Equal((rune.eRuneType, 7, row.sRuneAbilityValue), (row.eRuneType, rune.nRuneReinforce, rune.sRuneAbilityValue));
            // A shape's abilities are a run of consecutive enum values. With a first value of 4
            // and a count of 3, for example, 4 to 6 would pass.
            var first = DataManager.RuneAbilityFirst[(int)rune.eRuneType];
            Assert.InRange((int)rune.eRuneAbilityType, first, first + DataManager.RuneAbilityCount[(int)rune.eRuneType] - 1);
            Assert.False(rune.bUpgradeFlag || rune.bUseFlag || rune.bLockFlag);
            shapes.Add(rune.eRuneType);
        }
        Assert.Equal(6, shapes.Count);
        Assert.Empty(Dm.vRuneItemList); // a roll lists nothing

        // a level the table lacks: no rune, and no unique index spent
        var index = Dm.mUniqueRuneItemIndex;
        Assert.Null(Dm.BuyRuneItem(100, false));
        Assert.Equal(index, Dm.mUniqueRuneItemIndex);
    }

    [Fact]
    public void The_list_members_mark_swap_sell_all_but_fitted_locked_or_waiting_runes_and_forget_everything()
    {
        // Only a and b are free to be sold; the other two are here for the sale to pass over.
        var a = _w.Rune(RuneType.Circle, 0);
        var b = _w.Rune(RuneType.Triangle, 1);
        var locked = _w.Rune(RuneType.Circle, 2, locked: true);
        var waiting = _w.Rune(RuneType.Circle, 3, upgrade: 600);

        // marked fitted it leaves the inventory; unfitted it comes back once, at the end
        Dm.SetUseRuneInventoryItem(a.nUniqueIndex, true);
        Assert.True(a.bUseFlag);
        Assert.DoesNotContain(a, Dm.vRuneInventoryItemList);
        Dm.DisUseRuneItem(a.nUniqueIndex);
        Dm.DisUseRuneItem(a.nUniqueIndex);
        Assert.Equal(a, Dm.vRuneInventoryItemList[^1]);
        Assert.Single(Dm.vRuneInventoryItemList, r => r == a);

        // two runes change places whatever their order; the first is marked unfitted
        b.bUseFlag = true;
        // The owned list was a, b, locked, waiting. The later rune is passed first here, so the
        // exchange must not rely on its arguments coming in list order.
        Dm.ChangeRuneItem(b.nUniqueIndex, a.nUniqueIndex);
        Assert.Equal([b, a, locked, waiting], Dm.vRuneItemList);
        Assert.False(b.bUseFlag);

        // the sale of all takes neither a fitted, a locked nor a waiting rune
        a.bUseFlag = true;
        // The flag was set directly, so the rune has to be taken off the inventory list by hand to
        // match. SetUseRuneInventoryItem does both in one call.
        Dm.vRuneInventoryItemList.Remove(a);
        // With a fitted, b is the one rune left to sell, so the total for the sale must equal the
        // price of the Triangle row of level 1.
        var price = Dm.mRuneData!.GetData(RuneType.Triangle, 1).nSellCost;
        Assert.True(price > 0); // the sale must be seen in the gold
        Assert.Equal(price, Dm.GetRuneSellAllGetGold(0, 0));
        var gold = Dm.sGold;
        Dm.SellAllRuneItem(0, 0);
        Assert.Equal(gold + price, Dm.sGold);
        Assert.Equal([a, locked, waiting], Dm.vRuneItemList);

        Dm.DeleteAllIRunetem();
        Assert.Empty(Dm.vRuneItemList);
        Assert.Empty(Dm.vRuneInventoryItemList);
        Assert.Empty(Dm.vRuneCoolTimeList);
        Assert.Equal(0, Dm.mUniqueRuneItemIndex);
    }

    [Fact]
    public void Twenty_unfitted_runes_fill_the_inventory_and_a_row_is_offered_at_its_price()
    {
        var weapon = _w.Weapon();
        for (var i = 0; i < 20; i++)
        {
            _w.Rune(RuneType.Circle, 0);
        }
        Assert.True(Dm.isRuneInventoryFull(0));
        // a fitted rune does not count
        Dm.mRuneSelectWeaponIndex = weapon.UniversalIndex;
        // RuneEquip is told only the rune; the weapon is the one mRuneSelectWeaponIndex names,
        // which is why that is set first.
        Dm.RuneEquip(Dm.vRuneItemList[0].nUniqueIndex);
        Assert.False(Dm.isRuneInventoryFullAndAdvice(0));
        Assert.Null(_w.Dialog());
        _w.Rune(RuneType.Circle, 0);

        // full: the offer, at 20 for the first row; its yes buys the row
        Assert.True(Dm.isRuneInventoryFullAndAdvice(0));
        Assert.Equal(TextManager.GetText("RuneInventoryExtendTitleText"), _w.DialogTitle());
        Assert.Equal(TextManager.Format("RuneInventoryExtendCommentText", 20), _w.Dialog()!.SelectCommentLabel.text);
        _w.Finger.TapYes(_w.Dialog()!);
        Assert.Equal((1, 980), (Dm.sRuneInventoryValue, Dm.sCash));
        // The argument counts as further runes on top of the 20 unfitted ones. One bought row
        // makes 25 places: 20 + 4 = 24 leaves one free, while 20 + 5 = 25 is full.
        Assert.False(Dm.isRuneInventoryFull(4));
        Assert.True(Dm.isRuneInventoryFull(5));

        // The price rises by 20 with each row already bought and stops at 100: four rows give 20 ×
        // 5 = 100, and five still give 100. The row count is set directly, so no magic stones are
        // spent on the way.
        var prices = new List<int>();
        for (var rows = 0; rows < 7; rows++)
        {
            Dm.sRuneInventoryValue = rows;
            prices.Add(Dm.RuneInventoryRowPrice());
        }
        Assert.Equal([20, 40, 60, 80, 100, 100, 100], prices);
    }

    [Fact]
    public void Short_of_magic_stones_the_row_offer_turns_into_the_shop_offer_and_at_the_limit_only_the_toast_shows()
    {
        // With one row bought the next costs 40, so 39 is short by one. The yes must then leave
        // both the rows and the magic stones as they are.
        Dm.sCash = 39;
        Dm.sRuneInventoryValue = 1;
        Dm.OfferRuneRow("RuneInventoryExtendCommentText2", () => Dm.RuneInventoryBuyCallback());
        _w.Finger.TapYes(_w.Dialog()!);
        Assert.Equal(TextManager.GetText("MagicStoneLackTitleText"), _w.DialogTitle());
        Assert.Equal((1, 39), (Dm.sRuneInventoryValue, Dm.sCash));
        // The shop offer has to go first, or the next look for a dialog could find it instead of
        // the new row offer.
        RuneWorld.Pm.CloseSelectPopup(PopupType.SelectPopup);
        _w.Settle();

        // 190 rows bought: one more is offered; at 191 none
        Dm.sCash = 100;
        // The price has long reached its ceiling of 100 here, so the magic stones just suffice and
        // end at 0.
        Dm.sRuneInventoryValue = 190;
        Dm.OfferRuneRow("RuneInventoryExtendCommentText2", () => Dm.RuneInventoryBuyCallback());
        _w.Finger.TapYes(_w.Dialog()!);
        Assert.Equal((191, 0), (Dm.sRuneInventoryValue, Dm.sCash));
        _w.Settle();
        // The magic stones are at 0 by now as well, yet the limit decides: neither the row offer
        // nor the shop offer opens.
        Dm.OfferRuneRow("RuneInventoryExtendCommentText2", () => Dm.RuneInventoryBuyCallback());
        Assert.Null(_w.Dialog());
        Assert.Contains(TextManager.GetText("InventoryIsFullText"), _w.Toasts());
    }

    [Fact]
    public void Fitting_into_a_weapon_with_a_rune_returns_the_old_one_and_taking_out_is_free_even_beyond_the_capacity()
    {
        var weapon = _w.Weapon();
        var first = _w.Rune(RuneType.Triangle, 2);
        var second = _w.Rune(RuneType.Star, 1);
        // With the two above this makes 21 runes, so that fitting one leaves exactly 20 and the
        // swap has to work without a free place.
        for (var i = 0; i < 19; i++)
        {
            _w.Rune(RuneType.Circle, 0);
        }
        Dm.mRuneSelectWeaponIndex = weapon.UniversalIndex;
        Dm.RuneEquip(first.nUniqueIndex);
        Assert.Same(first, Assert.Single(weapon.vRuneSlot));
        // The link is kept at both ends: the weapon's slot holds the rune, and the rune holds the
        // weapon's index, which returns to 0 when it is taken out. A change to one end must carry
        // the other along.
        Assert.Equal((true, weapon.UniversalIndex), (first.bUseFlag, first.nUseItemIndex));
        Assert.DoesNotContain(first, Dm.vRuneInventoryItemList);
        Assert.True(Dm.isRuneInventoryFull(0)); // 20 unfitted

        // the swap: the old rune back in the full inventory, the new one out of it
        Dm.RuneEquip(second.nUniqueIndex);
        Assert.Same(second, Assert.Single(weapon.vRuneSlot));
        Assert.Equal((false, 0), (first.bUseFlag, first.nUseItemIndex));
        Assert.Contains(first, Dm.vRuneInventoryItemList);
        Assert.Equal(20, Dm.vRuneInventoryItemList.Count);
        // the inventory is in owned order again, whatever sort it had
        Assert.Equal(Dm.vRuneItemList.Where(r => !r.bUseFlag), Dm.vRuneInventoryItemList);

        // taken out, over the capacity
        Dm.RuneUnEquip();
        Assert.Empty(weapon.vRuneSlot);
        Assert.Equal((false, 0), (second.bUseFlag, second.nUseItemIndex));
        // Taking out does not ask for a free place: 20 unfitted runes and the one from the weapon
        // make 21 in an inventory of 20.
        Assert.Equal(21, Dm.vRuneInventoryItemList.Count);
        Dm.RuneUnEquip(); // nothing left to take out
        Assert.Equal(21, Dm.vRuneInventoryItemList.Count);
    }

    [Fact]
    public void A_rune_fitted_into_a_party_s_weapon_moves_that_party_s_dps()
    {
        var weapon = _w.Weapon(grade: 4);
        DungeonRig.Equip(Dm, DungeonType.NormalDungeon1, 0, weapon);
        weapon.eDungeonType = DungeonType.NormalDungeon1;
        var run = Dm.mDungeonObjectList[DungeonType.NormalDungeon1];
        // Brings mLongDPS up to date with the weapon in the party, so that the difference measured
        // later comes from the rune alone.
        run.DungeonEquipInfoRefresh(false, false, false);
        var before = run.mLongDPS;
        // The ability is named because the test needs one that raises the attack; another kind
        // might leave the DPS where it was.
        var rune = _w.Rune(RuneType.Triangle, 20, RuneAbilityType.Triangle_4AttackUp);
        Dm.mRuneSelectWeaponIndex = weapon.UniversalIndex;

        // No refresh is called from here on, so RuneEquip and RuneUnEquip have to bring the
        // party's DPS up to date themselves.
        Dm.RuneEquip(rune.nUniqueIndex);
        Assert.True(run.mLongDPS > before);
        Dm.RuneUnEquip();
        Assert.Equal(before, run.mLongDPS);
    }

    [Fact]
    public void Selling_pays_the_row_s_price_once_removes_the_rune_and_redraws_the_lists_and_a_locked_rune_is_refused()
    {
        var rune = _w.Rune(RuneType.Hexagon, 5, locked: true);
        var price = Dm.mRuneData!.GetData(rune.nRuneIndex).nSellCost;
        var info = _w.Open<RuneInfoPopup>(PopupType.RuneInfoPopup);
        info.Setting(rune.nUniqueIndex, false);
        Assert.Equal("ui_legendforge_2", info.mRuneLockSprite.SpriteName);
        Assert.True(info.mUseLockObject.ActiveSelf);
        // Levels are stored from 0 and shown from 1, so the stored 5 reads as 6 in the name.
        Assert.Equal(TextManager.Format("RuneName_HexagonText", 6), info.mRuneNameLabel.text);

        var finger = _w.Finger;
        finger.Tap(info, "SellButton");
        var shown = PopupManager.instance.ShownToasts.Last();
        // DeleteTime is moved on to 1 so that a restart can be seen: a toast left alone would stay
        // at 1 or more, while a restarted one is back near 0. The refused mix gives the same text
        // as the refused sale, so the list of toasts must still hold a single entry.
        shown.DeleteTime = 1f;
        finger.Tap(info, "MixButton");
        // the same message again: the toast that shows it starts again (the tap's own frame gone by)
        Assert.Equal([TextManager.GetText("RuneLockMentText")], _w.Toasts());
        Assert.InRange(shown.DeleteTime, 0f, 0.05f);
        Assert.Null(_w.Dialog());

        finger.Tap(info.mRuneLockSprite.Object);
        // the finger moves on, off the padlock
        _w.W.G.World.Input.FeedPointer(new System.Numerics.Vector2(0, -600), false);
        _w.Step();
        Assert.Equal("ui_legendforge_3", info.mRuneLockSprite.SpriteName);
        finger.Tap(info, "SellButton");
        Assert.Equal(TextManager.Format("RuneSellCommentText", TextManager.Format("RuneName_HexagonText", 6), Common.Format(Common.numberFormat, price)),
            _w.Dialog()!.SelectCommentLabel.text);
        var gold = Dm.sGold;
        // Kept from before the OK, to show that the sale itself writes the save.
        var saved = _w.W.G.StoredSave;
        // a quick double tap on OK pays once
        finger.DoubleTap(FingerButtons.Yes(_w.Dialog()!));
        Assert.Equal(gold + price, Dm.sGold);
        Assert.Empty(Dm.vRuneItemList);
        // No inventory popup is open here to redraw its list, so the flag stays raised. With one
        // open, the sale in RuneInventoryEntryTests finds it lowered again.
        Assert.True(Dm.RuneRefreshFlag);
        Assert.NotEqual(saved, _w.W.G.StoredSave);
        _w.Settle();
        Assert.False(_w.W.IsOpen(PopupType.RuneInfoPopup));
    }

    [Fact]
    public void Runes_beyond_the_owned_rows_stay_in_the_inventory_list_sorted_by_level_with_the_higher_shape_first()
    {
        _w.Rune(RuneType.Triangle, 3);
        _w.Rune(RuneType.Star, 3);
        _w.Rune(RuneType.Circle, 9);
        for (var i = 0; i < 20; i++)
        {
            _w.Rune(RuneType.Rectangle, 0);
        }
        var popup = _w.Open<RuneInventoryPopup>(PopupType.RuneInventoryPopup);
        popup.Setting();

        // 23 unfitted runes and 4 rows owned: a fifth row shows the last three
        Assert.Equal(5, Dm.RuneListRows);
        Assert.Equal(5, popup.vCellList.Count(c => c.Object.ActiveSelf));
        // A place without a rune holds the index -1, so the last row reads as three filled and two
        // empty places.
        Assert.Equal([true, true, true, false, false], popup.vCellList[4].RuneObjects.Select(s => s.mRuneIndex != -1));
        // Highest level first, and the higher shape first among equals: the Star of level 3 stands
        // before the Triangle of level 3 although the Triangle was added earlier.
        var first = popup.vCellList[0].RuneObjects.Select(s => Dm.GetRuneInventoryItem(s.mRuneIndex)!).ToList();
        Assert.Equal([(RuneType.Circle, 9), (RuneType.Star, 3), (RuneType.Triangle, 3), (RuneType.Rectangle, 0), (RuneType.Rectangle, 0)],
            first.Select(r => (r.eRuneType, r.nRuneReinforce)));
        Assert.Equal("+10", popup.vCellList[0].RuneObjects[0].mReinforceLabel.text);

        // the level sort's second press: lowest first, the Star still before the Triangle
        _w.Finger.Tap(popup, "GradeSortButton");
        var levels = Dm.vRuneInventoryItemList.Select(r => (r.eRuneType, r.nRuneReinforce)).ToList();
        Assert.Equal((RuneType.Circle, 9), levels[^1]);
        Assert.True(levels.IndexOf((RuneType.Star, 3)) < levels.IndexOf((RuneType.Triangle, 3)));
        // By shape the Star leads and the Triangle comes last although both have level 3, with the
        // Circle and the Rectangles between them.
        _w.Finger.Tap(popup, "TypeSortButton");
        Assert.Equal(RuneType.Star, Dm.vRuneInventoryItemList[0].eRuneType);
        Assert.Equal(RuneType.Triangle, Dm.vRuneInventoryItemList[^1].eRuneType);
    }

    [Fact]
    public void Scrolling_the_list_recycles_the_rows_it_passed_and_back_at_the_top_the_first_rows_show_again()
    {
        for (var i = 0; i < 100; i++)
        {
            _w.Rune(RuneType.Star, i % 50);
        }
        var popup = _w.Open<RuneInventoryPopup>(PopupType.RuneInventoryPopup);
        popup.Setting();
        _w.Settle();
        // 100 runes make 20 rows of five. The first row shown can go no further than 20 less the
        // number of cells, for there the last cell holds the last row.
        Assert.Equal((0, 20 - popup.vCellList.Length), (popup.mCellNowIndex, popup.mListMaxValue));

        var view = popup.mList.View;
        var h = popup.mList.CellSize.Y;
        view.MoveLocal(new System.Numerics.Vector2(0, h * 5.5f));
        _w.Step();
        // After a scroll of 5.5 rows the index is 4, one less than the 5 whole rows passed.
        Assert.Equal(4, popup.mCellNowIndex);
        // every shown row binds its own five entries
        foreach (var cell in popup.vCellList)
        {
            // Cells are reused, so a cell's place in the array does not tell its row; mCellIndex
            // does. Row 4, for example, begins at entry 4 × 5 = 20 of the inventory list.
            Assert.Equal(Dm.vRuneInventoryItemList[cell.mCellIndex * 5].nUniqueIndex, cell.RuneObjects[0].mRuneIndex);
        }
        // Far beyond the 20 rows there are, so the index has to stop at its greatest value instead
        // of running past the list.
        view.MoveLocal(new System.Numerics.Vector2(0, h * 100));
        _w.Step();
        Assert.Equal(popup.mListMaxValue, popup.mCellNowIndex);

        popup.Setting();
        Assert.Equal(0, popup.mCellNowIndex);
        // Looks for row 0 in any cell, since after the scrolling it need not be the first cell of
        // the array that carries it.
        Assert.Contains(popup.vCellList, c => c.mCellIndex == 0);
    }
}

/// <summary>The way into the rune inventory and the purchase of a row from it.</summary>
public sealed class RuneInventoryEntryTests : IDisposable
{
    /// <summary>
    /// Exactly the price of the first row, so the purchase succeeds and leaves 0.
    /// </summary>
    private readonly RuneWorld _w = new(d => d.sCash = 20);

    public void Dispose() => _w.Dispose();

    [Fact]
    public void The_town_s_rune_button_opens_the_inventory_and_a_row_bought_there_shows_at_once()
    {
        _w.Finger.Tap(_w.W.G.Ui.FindDescendant("RuneInventoryButton")!);
        var popup = RuneWorld.Pm.GetPopup<RuneInventoryPopup>(PopupType.RuneInventoryPopup)!;
        Assert.NotNull(popup);
        Assert.Equal(4, popup.vCellList.Count(c => c.Object.ActiveSelf));
        _w.Settle();
        Assert.Equal("20", popup.CashLabel!.text);

        _w.Finger.Tap(popup, "ExtendButton");
        Assert.Equal(TextManager.Format("RuneInventoryExtendCommentText2", 20), _w.Dialog()!.SelectCommentLabel.text);
        _w.Finger.TapYes(_w.Dialog()!);
        Assert.Equal((1, 0), (_w.Dm.sRuneInventoryValue, _w.Dm.sCash));
        Assert.Equal(5, popup.vCellList.Count(c => c.Object.ActiveSelf));
        // the counters follow once the inventory is on top again
        var told = RuneWorld.Pm.PopupList.OfType<TextPopup>().Single();
        Assert.Equal(TextManager.GetText("IneventoryPlusText"), told.TextLabel.Text);
        _w.Settle();
        // sCash is 0 already; only the label still shows the old amount while the message lies on
        // top.
        Assert.Equal("20", popup.CashLabel.text);
        _w.Finger.Tap(told, "OkButton");
        _w.Settle();
        Assert.Equal("0", popup.CashLabel.text);
    }

    [Fact]
    public void A_rune_sold_from_its_details_leaves_the_open_inventory_list_at_once()
    {
        // The higher level sorts this rune to the front, so the first place of the first row shows
        // it and the kept one comes after it.
        var sold = _w.Rune(RuneType.Star, 9);
        var kept = _w.Rune(RuneType.Circle, 2);
        var finger = new Finger(_w.W.G.World, () => _w.Step());
        finger.Tap(_w.W.G.Ui.FindDescendant("RuneInventoryButton")!);
        var popup = RuneWorld.Pm.GetPopup<RuneInventoryPopup>(PopupType.RuneInventoryPopup)!;
        _w.Settle();
        var first = popup.vCellList[0].RuneObjects[0];
        Assert.Equal(sold.nUniqueIndex, first.mRuneIndex);

        finger.Tap(first.Object);
        _w.Settle();
        finger.Tap(RuneWorld.Pm.GetPopup<RuneInfoPopup>(PopupType.RuneInfoPopup)!.Object.FindDescendant("SellButton")!);
        _w.Settle();
        finger.Tap(_w.Dialog()!.MultiOkay.FindDescendant("OkButton")!);

        Assert.Equal([kept], _w.Dm.vRuneItemList);
        // The same slot object as before the sale now carries the kept rune. Nothing settles
        // between the OK and this check, so the tap's own frames have to do the redraw.
        Assert.Equal(kept.nUniqueIndex, first.mRuneIndex);
        // Lowered again once the open inventory has redrawn its list, which keeps it from being
        // drawn anew for the same sale.
        Assert.False(_w.Dm.RuneRefreshFlag);
    }
}
