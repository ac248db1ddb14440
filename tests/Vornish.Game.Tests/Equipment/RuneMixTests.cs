/*
 * Checks the mixing of two runes, first through Dm.RuneMixItem and then through the popups that
 * lead to it. A mix takes two different runes of one level that are neither fitted, waiting nor
 * locked, removes them and the gold, and adds one rune a level higher that waits out its upgrade.
 * Its result tells which rule stopped it, and a mix that does not come about leaves gold and runes
 * untouched. In the popup the basic rune is chosen first, then its partner, and touches stay
 * blocked until the result is drawn.
 */
using QMDefine;
using QMTextLanguage;
using Vornish.Game.Data;
using Vornish.Game.Equipment;
using Vornish.Game.Features.Runes;

namespace Vornish.Game.Tests.Equipment;

/// <summary>The rune mix: the candidates, the price, the new rune under upgrade, the roll before the payment, the popup's steps.</summary>
public sealed class RuneMixTests : IDisposable
{
    /// <summary>
    /// Plenty of gold, so that the price does not decide the outcome except where a test sets sGold
    /// itself.
    /// </summary>
    private readonly RuneWorld _w = new(d => d.sGold = 10_000_000_000);

    public void Dispose() => _w.Dispose();

    private DataManager Dm => _w.Dm;

    /// <summary>
    /// Reads the price from the Triangle's row, yet it is also used for a Pentagon mixed with a
    /// Circle. It therefore relies on the price following the level and not the shape.
    /// </summary>
    private int MixCost(int level) => Dm.mRuneData!.GetData(RuneType.Triangle, level).nMixCost;

    [Fact]
    public void Two_runes_of_a_level_mix_for_the_gold_of_their_row_into_one_a_level_higher_that_waits_out_its_upgrade()
    {
        var a = _w.Rune(RuneType.Triangle, 98);
        var b = _w.Rune(RuneType.Star, 98);
        var keep = _w.Rune(RuneType.Circle, 3);
        var gold = Dm.sGold;
        var saved = _w.W.G.StoredSave;

        Assert.Equal(RuneMixResult.Mixed, Dm.RuneMixItem(a.nUniqueIndex, b.nUniqueIndex, out var index));
        Assert.Equal(gold - MixCost(98), Dm.sGold);
        var mixed = Dm.GetRuneInventoryItem(index)!;
        Assert.Equal([keep, mixed], Dm.vRuneItemList);
        Assert.Equal([keep, mixed], Dm.vRuneInventoryItemList);
        var row = Dm.mRuneData!.GetData(mixed.nRuneIndex);
        // The test does not lay down the shape of the new rune; it only asks that the rune and its
        // row agree on it.
        Assert.Equal((99, mixed.eRuneType), (mixed.nRuneReinforce, row.eRuneType));
        Assert.True(mixed.bUpgradeFlag);
        Assert.Equal(row.sRuneCompleteTime, mixed.UpgradeCoolTime);
        Assert.Contains(mixed, Dm.vRuneCoolTimeList);
        // The achievement goes by the shown level, one above the stored one, so a rune of level 99
        // counts as 100.
        Assert.Equal(100, Dm.vAchievementList[AchievementType.RuneReinforce].nNowCompleteCount);
        Assert.NotEqual(saved, _w.W.G.StoredSave);
    }

    [Fact]
    public void Without_a_row_a_level_higher_the_mix_takes_nothing_and_keeps_both_runes()
    {
        var a = _w.Rune(RuneType.Triangle, 98);
        var b = _w.Rune(RuneType.Triangle, 98);
        // a table that ends at level 98 for every shape
        foreach (var levels in Dm.mRuneData!.mData.Values)
        {
            // The place in each list is the level, so places 0 to 98 stay and whatever follows is
            // cut off. A mix of two runes of level 98 then finds no row for 99.
            levels.RemoveRange(99, levels.Count - 99);
        }
        var gold = Dm.sGold;
        // Read before the attempt, as the gold is: the new rune is rolled before anything is paid,
        // so a roll without a row must spend neither gold nor a unique index.
        var next = Dm.mUniqueRuneItemIndex;

        Assert.Equal(RuneMixResult.NoRow, Dm.RuneMixItem(a.nUniqueIndex, b.nUniqueIndex, out var index));
        Assert.Equal(-1, index);
        Assert.Equal(gold, Dm.sGold);
        Assert.Equal([a, b], Dm.vRuneItemList);
        Assert.Equal(next, Dm.mUniqueRuneItemIndex);
        Assert.Empty(Dm.vRuneCoolTimeList);

        // the popup says why
        var popup = _w.Open<RuneCombinationPopup>(PopupType.RuneCombinationPopup);
        popup.Setting(a.nUniqueIndex);
        _w.Finger.Tap(popup.vCellList[0].RuneObjects[0].Object);
        _w.Finger.Tap(popup, "MixButton");
        Assert.Equal([TextManager.GetText("RuneMaxLevelText")], _w.Toasts());
        Assert.Equal(CombinationAniState.None, popup.aniState);
    }

    [Theory]
    [InlineData("fitted")]
    [InlineData("waiting")]
    [InlineData("locked")]
    [InlineData("other level")]
    [InlineData("itself")]
    public void A_partner_that_cannot_be_mixed_is_refused_and_nothing_is_taken(string why)
    {
        var a = _w.Rune(RuneType.Star, 3);
        // The differing shapes are no hindrance. In each case a single thing stands in the way, so
        // a refusal can only come from that rule.
        var b = _w.Rune(RuneType.Circle, why == "other level" ? 4 : 3);
        switch (why)
        {
            case "fitted":
                b.bUseFlag = true;
                break;
            case "waiting":
                b.bUpgradeFlag = true;
                b.UpgradeCoolTime = 60;
                break;
            case "locked":
                b.bLockFlag = true;
                break;
        }
        var gold = Dm.sGold;

        // For "itself" b remains a proper partner, but a's index is passed twice.
        var partner = why == "itself" ? a.nUniqueIndex : b.nUniqueIndex;
        Assert.Equal(RuneMixResult.Refused, Dm.RuneMixItem(a.nUniqueIndex, partner, out var index));
        Assert.Equal(-1, index);
        Assert.Equal(gold, Dm.sGold);
        Assert.Equal([a, b], Dm.vRuneItemList);
    }

    [Theory]
    [InlineData(0, RuneMixResult.Mixed)]
    [InlineData(-1, RuneMixResult.GoldShort)]
    public void Gold_equal_to_the_price_is_enough_and_one_less_changes_nothing(int spare, RuneMixResult expected)
    {
        var a = _w.Rune(RuneType.Triangle, 4);
        var b = _w.Rune(RuneType.Hexagon, 4);
        // With a spare of 0 the gold is just the price and ends at 0; with -1 it is one short and
        // has to stay at the price less one.
        Dm.sGold = MixCost(4) + spare;
        Assert.Equal(expected, Dm.RuneMixItem(a.nUniqueIndex, b.nUniqueIndex, out _));
        Assert.Equal(expected == RuneMixResult.Mixed ? 0 : MixCost(4) - 1, Dm.sGold);
        // A mix turns two runes into one. What gold is left is too little for another in either
        // case, yet the attempt below gives Refused and not GoldShort, so the partners are judged
        // before the price.
        Assert.Equal(expected == RuneMixResult.Mixed ? 1 : 2, Dm.vRuneItemList.Count);
        // a rune does not mix with itself
        Assert.Equal(RuneMixResult.Refused, Dm.RuneMixItem(Dm.vRuneItemList[0].nUniqueIndex, Dm.vRuneItemList[0].nUniqueIndex, out _));
    }

    [Fact]
    public void The_popup_offers_the_basic_rune_s_partners_mixes_and_then_lists_the_runes_of_the_mixed_level()
    {
        var basic = _w.Rune(RuneType.Pentagon, 6);
        var partner = _w.Rune(RuneType.Circle, 6);
        var third = _w.Rune(RuneType.Star, 6);
        // None of the next four may be offered as a partner: one is locked, one is waiting, and
        // the others have levels 5 and 99 instead of 6.
        _w.Rune(RuneType.Star, 6, locked: true);
        _w.Rune(RuneType.Star, 6, upgrade: 100);
        _w.Rune(RuneType.Star, 5);
        _w.Rune(RuneType.Star, 99);
        var info = _w.Open<RuneInfoPopup>(PopupType.RuneInfoPopup);
        info.Setting(basic.nUniqueIndex, false);
        var finger = _w.Finger;
        finger.Tap(info, "MixButton");
        _w.Settle();
        var popup = RuneWorld.Pm.GetPopup<RuneCombinationPopup>(PopupType.RuneCombinationPopup)!;
        Assert.Equal(basic.nUniqueIndex, popup.BasicObject.mRuneIndex);
        Assert.Equal([partner, third], popup.vInventoryRuneItemList);
        Assert.Equal(1, popup.vCellList.Count(c => c.Object.ActiveSelf));
        Assert.Equal(0, popup.mListMaxValue);

        // the partner: its frame, the price and the result's level
        var slot = popup.vCellList[0].RuneObjects.First(s => s.mRuneIndex == partner.nUniqueIndex);
        finger.Tap(slot.Object);
        Assert.Equal(partner.nUniqueIndex, popup.MixObject.mRuneIndex);
        Assert.True(slot.SelectRectSprite!.ActiveSelf);
        Assert.Equal(Common.Format(Common.numberFormat, MixCost(6)), popup.NeedGoldLabel.text);
        // Two runes of level 6 give level 7, which is shown as 8.
        Assert.Equal("+8", popup.ReinforceLabel.text);

        finger.Tap(popup, "MixButton");
        // the show under way: the tap's frame has started it
        Assert.Equal(CombinationAniState.End, popup.aniState);
        Assert.True(Dm.mTouchBlockFlag);
        _w.Settle();
        Assert.Equal(CombinationAniState.None, popup.aniState);
        Assert.False(Dm.mTouchBlockFlag);
        Assert.False(_w.W.IsOpen(PopupType.RuneInfoPopup)); // it showed a rune mixed away
        var mixed = Dm.vRuneItemList[^1];
        Assert.Equal((popup.MixCompleteIndex, 7), (mixed.nUniqueIndex, mixed.nRuneReinforce));
        Assert.Equal(mixed.nUniqueIndex, popup.MixResultObject.mRuneIndex);
        Assert.True(popup.MixResultObject.mCompleteCoolTime.Object.ActiveSelf);
        Assert.False(popup.MixQuestionObject.ActiveSelf);
        // no basic rune: the list holds the runes of the mixed level, and the next touched becomes the basic one
        Assert.Equal((-1, -1), (popup.BasicIndex, popup.SelectIndex));
        Assert.Equal([third], popup.vInventoryRuneItemList);
        finger.Tap(popup.vCellList[0].RuneObjects[0].Object);
        Assert.Equal(third.nUniqueIndex, popup.BasicIndex);
        // The third rune is now the basic one, and the other runes of level 6 are locked or
        // waiting, so no partner is left for it.
        Assert.Empty(popup.vInventoryRuneItemList);

        // the basic slot touched: every candidate, highest level first
        finger.Tap(popup.BasicObject.Object);
        Assert.Equal(-1, popup.BasicIndex);
        // Only levels 6 and 5 remain. The mixed rune is missing because it still waits, and the
        // rune of level 99 is not offered either.
        Assert.Equal([third.nUniqueIndex, 6, 5], [popup.vInventoryRuneItemList[0].nUniqueIndex, .. popup.vInventoryRuneItemList.Select(r => r.nRuneReinforce)]);
    }

    /// <summary>
    /// The mix closes the details popup beneath it, whose close ends while the show still runs: the
    /// show keeps the touches and the back key to itself until the result is drawn. Before, the end
    /// of that close let them go, and a back press then closed the mix popup before its result.
    /// </summary>
    [Fact]
    public void The_back_key_waits_for_the_mix_to_show_its_result()
    {
        var basic = _w.Rune(RuneType.Pentagon, 6);
        var partner = _w.Rune(RuneType.Circle, 6);
        var world = _w.W.G.World;
        const float dt = 1f / 60f;
        // Every tap advances the game by the same fixed step, which keeps the timing of the loop
        // below predictable.
        var finger = new Finger(world, () => _w.W.G.Step(dt));
        var info = _w.Open<RuneInfoPopup>(PopupType.RuneInfoPopup);
        info.Setting(basic.nUniqueIndex, false);
        _w.Settle();
        finger.Tap(info.Object.FindDescendant("MixButton")!);
        _w.Settle();
        var popup = RuneWorld.Pm.GetPopup<RuneCombinationPopup>(PopupType.RuneCombinationPopup)!;
        finger.Tap(popup.vCellList[0].RuneObjects.First(s => s.mRuneIndex == partner.nUniqueIndex).Object);
        finger.Tap(popup.Object.FindDescendant("MixButton")!);
        Assert.NotEqual(CombinationAniState.None, popup.aniState);

        // past the details popup's close, short of the result
        for (var t = 0f; t < 0.4f; t += dt)
        {
            // About 24 frames. The moment must fall after the close of the details and before the
            // end of the show, so changing the length of either means adjusting the 0.4 seconds
            // too.
            _w.W.G.Step(dt);
        }
        Assert.NotEqual(CombinationAniState.None, popup.aniState);
        Assert.False(_w.W.IsOpen(PopupType.RuneInfoPopup));
        Assert.True(Dm.mTouchBlockFlag);
        // The press is dropped, not kept for later: once the show has ended the mix popup is still
        // open with its result, and it takes a new press to close it.
        finger.Back();
        _w.Settle();
        Assert.True(_w.W.IsOpen(PopupType.RuneCombinationPopup));
        Assert.Equal(popup.MixCompleteIndex, popup.MixResultObject.mRuneIndex);
        Assert.False(Dm.mTouchBlockFlag);

        // the result shown, the key closes the mix popup
        finger.Back();
        _w.Settle();
        Assert.False(_w.W.IsOpen(PopupType.RuneCombinationPopup));
        Assert.False(Dm.mTouchBlockFlag);
    }
}
