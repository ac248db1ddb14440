/*
 * Tests the life of a rune: rolled, listed, mixed, bought, sold, fitted into a weapon's slot and
 * counted down until its upgrade is done. Most tests use a runes home of their own with a separate
 * wallet, and a callback that notes each made rune's level and whether it was drawn. Roll only
 * creates a rune, and Add or BuyDrawn puts it in the lists. Owned holds the player's runes, fitted
 * ones included, Inventory the unfitted ones, and UpgradeQueue those still waiting. A refused
 * action is expected to leave money, lists and save counter as they were.
 */
using QMDefine;
using QMStruct;
using Vornish.Game.Features.Runes;

namespace Vornish.Game.Tests.Features.Runes;

/// <summary>Makes a runes home that reports to the fixture's counters, with what it reported it made and queued.</summary>
internal static class RuneFeature
{
    /// <summary>
    /// The rune table and the random source are passed as functions, so they are looked up on use
    /// and not when the home is made. A test that gives no list simply drops the reports.
    /// </summary>
    internal static Vornish.Game.Features.Runes.Runes NewRunes(this FeatureWorld w, Vornish.Game.Features.Wallet.Wallet wallet, List<(int Level, bool Drawn)>? made = null, Action? queued = null) =>
        new(w.MarkChanged, w.AskSave, wallet, () => w.Dm.mRuneData, () => w.World.Platform!.Random, queued,
            (level, drawn) => made?.Add((level, drawn)));
}

/// <summary>The runes' rules on their home: what they pay, list, save and say, and what a refusal leaves alone.</summary>
public sealed class RuneRuleTests : IDisposable
{
    private readonly FeatureWorld _w = new();
    private readonly Vornish.Game.Features.Wallet.Wallet _wallet;
    private readonly List<(int Level, bool Drawn)> _made = [];
    private readonly Vornish.Game.Features.Runes.Runes _runes;

    public RuneRuleTests()
    {
        // The wallet must exist before the runes home, which pays and charges through it.
        _wallet = _w.NewWallet();
        _runes = _w.NewRunes(_wallet, _made);
    }

    public void Dispose() => _w.Dispose();

    private RuneItem Listed(RuneType shape, int level)
    {
        // Taking the index here gives the rune its own number, which Mix and Find need to tell two
        // like runes apart.
        var rune = _runes.Roll(shape, level, takeIndex: true)!;
        _runes.Add(rune);
        return rune;
    }

    /// <summary>
    /// Prices come from the loaded table, so the tests stay right when the table's numbers change.
    /// </summary>
    private int Row(RuneItem rune, Func<QMData.RuneInfoData, int> cost)
    {
        Assert.True(_runes.TryGetRow(rune.nRuneIndex, out var row));
        return cost(row);
    }

    [Fact]
    public void A_mix_pays_lists_a_waiting_rune_reports_its_level_and_asks_the_save_and_a_refused_one_changes_nothing()
    {
        var a = Listed(RuneType.Circle, 3);
        var b = Listed(RuneType.Star, 3);
        var other = Listed(RuneType.Star, 4);
        var price = Row(a, r => r.nMixCost);
        _wallet.Gold.Value = price;
        // Listing the three runes has already marked changes, so the counters are cleared for the
        // refusals to be measured from zero.
        _w.ResetCounts();

        Assert.Equal(RuneMixResult.Refused, _runes.Mix(a.nUniqueIndex, other.nUniqueIndex, out _));
        // Two refusals: runes of levels 3 and 4 do not match, and a rune cannot be mixed with
        // itself, which would otherwise spend one rune as two.
        Assert.Equal(RuneMixResult.Refused, _runes.Mix(a.nUniqueIndex, a.nUniqueIndex, out _));
        Assert.Equal((0, 0), (_w.ChangesMarked, _w.SavesAsked));

        var heard = 0;
        _runes.Owned.Changed += _ => heard++;
        Assert.Equal(RuneMixResult.Mixed, _runes.Mix(a.nUniqueIndex, b.nUniqueIndex, out var index));

        var mixed = _runes.Find(index)!;
        Assert.Equal(4, mixed.nRuneReinforce);
        Assert.True(mixed.bUpgradeFlag);
        // The mixed rune is owned straight away but waits in the queue with its upgrade flag set
        // until the countdown is done.
        Assert.Equal([mixed], _runes.UpgradeQueue);
        Assert.Equal([other, mixed], _runes.Owned.Value);
        Assert.Equal(0, _wallet.Gold.Value);
        // The report counts levels from one while the record counts from zero, so the new level 4
        // is reported as 5.
        Assert.Equal([(5, false)], _made);
        Assert.Equal(1, _w.SavesAsked);
        Assert.True(heard > 0 && _w.ChangesMarked > 0);
    }

    public static TheoryData<RunePayment, int, bool> Payments => new()
    {
        { RunePayment.MagicStones, 100, true },
        { RunePayment.MagicStones, 99, false },
        { RunePayment.MagicPowder, 2, true },
        { RunePayment.MagicPowder, 1, false },
        { RunePayment.NormalTicket, 1, true },
        { RunePayment.NormalTicket, 0, false },
        { RunePayment.BestTicket, 1, true },
        { RunePayment.BestTicket, 0, false },
    };

    [Theory]
    [MemberData(nameof(Payments))]
    public void A_drawn_rune_is_paid_in_its_currency_or_ticket_and_short_of_it_nothing_is_paid_or_listed(RunePayment payment, int held, bool bought)
    {
        var price = payment == RunePayment.MagicPowder ? 2 : 100;
        var holding = payment switch
        {
            RunePayment.MagicStones => _wallet.Cash,
            RunePayment.MagicPowder => _wallet.MagicPowder,
            RunePayment.NormalTicket => _wallet.NormalRuneGamble,
            _ => _wallet.BestRuneGamble,
        };
        holding.Value = held;
        // Without taking an index the draw is provisional: it can be shown and then dropped
        // without using up a number.
        var drawn = _runes.Roll(RuneType.Hexagon, 2, takeIndex: false);
        // Read before the purchase, as this is the number the listed rune should receive.
        var next = _runes.NextUniqueIndex.Value;

        var result = _runes.BuyDrawn(drawn, payment, price, save: true, out var index);

        Assert.Equal(bought ? RuneBuyResult.Bought : RuneBuyResult.Short, result);
        Assert.Equal(bought ? 0 : held, holding.Value);
        Assert.Equal(bought ? 1 : 0, _runes.Inventory.Value.Count);
        // An index of -1 means nothing was listed, so the caller must check the result before
        // looking the rune up.
        Assert.Equal(bought ? next : -1, index);
        // When short, the list of reports has to stay empty; when bought, level 2 is reported as 3
        // and marked as drawn.
        Assert.Equal(bought, _made.SequenceEqual([(3, true)]));
        Assert.Equal(bought ? 1 : 0, _w.SavesAsked);
    }

    [Fact]
    public void Nothing_drawn_is_not_paid_and_a_draw_not_saved_at_once_asks_no_save()
    {
        _wallet.Cash.Value = 500;
        Assert.Equal(RuneBuyResult.NotDrawn, _runes.BuyDrawn(null, RunePayment.MagicStones, 100, true, out _));
        // The missing draw is noticed before any payment, so the 500 stones stay whole.
        Assert.Equal(500, _wallet.Cash.Value);

        var drawn = _runes.Roll(RuneType.Triangle, 0, takeIndex: false);
        Assert.Equal(RuneBuyResult.Bought, _runes.BuyDrawn(drawn, RunePayment.MagicStones, 100, false, out var index));
        // the listed rune is a copy under its own index: the provisional record stays out of the lists
        Assert.NotSame(drawn, _runes.Find(index));
        Assert.Equal(0, _w.SavesAsked);
    }

    [Fact]
    public void A_sale_pays_once_asks_the_lists_to_redraw_and_the_save_and_a_rune_no_longer_owned_pays_nothing()
    {
        var rune = Listed(RuneType.Pentagon, 5);
        _w.ResetCounts();

        Assert.True(_runes.Sell(rune));
        Assert.False(_runes.Sell(rune));

        // The wallet holds the price of one sale after two tries: the second finds the rune no
        // longer owned and pays nothing, as after a double tap.
        Assert.Equal(Row(rune, r => r.nSellCost), _wallet.Gold.Value);
        Assert.Empty(_runes.Owned.Value);
        Assert.True(_runes.Refresh.Value);
        Assert.Equal(1, _w.SavesAsked);
    }

    [Fact]
    public void Fitting_gives_back_the_slot_s_rune_even_beyond_the_capacity_and_a_fitted_rune_the_list_lost_is_owned_again()
    {
        var old = Listed(RuneType.Star, 0);
        var slot = new List<RuneItem>();
        _runes.Fit(slot, 7, old);
        // The old rune sits in the slot and takes no inventory place, so it takes a full capacity
        // of other runes to fill the list.
        for (var i = 0; i < _runes.Capacity; i++)
        {
            Listed(RuneType.Circle, 0);
        }
        Assert.True(_runes.IsFull(0));
        var fresh = _runes.Inventory.Value[0];

        _runes.Fit(slot, 7, fresh);

        Assert.Equal([fresh], slot);
        Assert.Equal((true, 7), (fresh.bUseFlag, fresh.nUseItemIndex));
        Assert.Equal((false, 0), (old.bUseFlag, old.nUseItemIndex));
        // The list was full and fresh left it as old came back, so the swap must not be stopped by
        // a room check, or the old rune would be lost.
        Assert.Contains(old, _runes.Inventory.Value);
        Assert.DoesNotContain(fresh, _runes.Inventory.Value);

        // a save that lost the owned record of a fitted rune: taking it out keeps the player's rune
        _runes.Owned.Value.Remove(fresh);
        _runes.TakeOut(slot);
        Assert.Empty(slot);
        Assert.Contains(fresh, _runes.Owned.Value);
        Assert.Contains(fresh, _runes.Inventory.Value);
    }

    [Fact]
    public void The_countdown_finishes_a_one_second_rune_in_the_third_step_of_four_tenths_and_time_away_is_taken_in_whole_seconds()
    {
        var queued = 0;
        var runes = _w.NewRunes(_wallet, queued: () => queued++);
        // The two times differ so that one rune finishes while the other still waits, which shows
        // the queue dropping only the finished one.
        var quick = new RuneItem { bUpgradeFlag = true, UpgradeCoolTime = 1 };
        var slow = new RuneItem { bUpgradeFlag = true, UpgradeCoolTime = 10 };
        runes.QueueUpgrade(quick);
        runes.QueueUpgrade(slow);
        Assert.Equal(2, queued);

        Assert.False(runes.StepUpgrades(0.4f));
        Assert.False(runes.StepUpgrades(0.4f));
        Assert.True(quick.bUpgradeFlag);
        // The steps add up to 0.4, 0.8 and 1.2 seconds, and only the third passes a whole second.
        // The answer is still false although quick finished, as slow remains in the queue.
        Assert.False(runes.StepUpgrades(0.4f));
        Assert.Equal((false, 0L), (quick.bUpgradeFlag, quick.UpgradeCoolTime));
        Assert.Equal([slow], runes.UpgradeQueue);

        runes.TakeTimeAway(0.9f);
        // Slow lost one second to the steps, and 0.9 seconds away counts as none, so 10 becomes 9.
        Assert.Equal(9, slow.UpgradeCoolTime);
        runes.TakeTimeAway(20.5f);
        // 20.5 seconds away count as 20, and 9 - 20 = -11. Time away may leave a negative number
        // and does not finish the rune by itself.
        Assert.Equal(-11, slow.UpgradeCoolTime);
        // A step of no time is enough to finish an overdue rune and set its time back to 0. It
        // answers true, as the last waiting rune is done.
        Assert.True(runes.StepUpgrades(0));
        Assert.Equal((false, 0L), (slow.bUpgradeFlag, slow.UpgradeCoolTime));
    }

    [Theory]
    [InlineData(19, 5, RuneFastCompleteResult.CashShort)]
    [InlineData(20, 5, RuneFastCompleteResult.Completed)]
    [InlineData(20, 0, RuneFastCompleteResult.AlreadyDone)]
    public void Finishing_at_once_charges_only_a_rune_still_waiting_and_leaves_the_countdown_to_finish_it(int cash, long left, RuneFastCompleteResult expected)
    {
        _wallet.Cash.Value = cash;
        var rune = new RuneItem { bUpgradeFlag = true, UpgradeCoolTime = left };

        // Finishing costs 20 stones here. With no time left the answer is AlreadyDone and the 20
        // stones stay, so a late tap is not charged.
        Assert.Equal(expected, _runes.FastComplete(rune));

        var done = expected == RuneFastCompleteResult.Completed;
        Assert.Equal(done ? 0 : cash, _wallet.Cash.Value);
        Assert.Equal(done ? 0 : left, rune.UpgradeCoolTime);
        // Paying only sets the time to 0; the flag stays until the next countdown step clears it
        // and takes the rune off the queue.
        Assert.True(rune.bUpgradeFlag);
        Assert.Equal(done ? 1 : 0, _w.SavesAsked);
    }

    [Fact]
    public void The_player_state_s_runes_mark_the_save_due_and_a_load_announces_what_it_read()
    {
        var dm = _w.Dm;
        dm.LoadDataFileCompleteFlag = true;
        dm.SaveDataFile();
        // The save clears the due mark, so the mark seen after the next line can only come from
        // the added rune.
        Assert.False(dm.SaveDue);
        dm.AddRuneItem(dm.BuyRuneItem(3, false)!);
        Assert.True(dm.SaveDue);
        dm.SaveDataFile();
        // The saved rune is deleted from memory without saving again, so finding one rune later
        // proves that it came from the file.
        dm.DeleteAllIRunetem();
        var heard = new List<int>();
        dm.Runes.Owned.Changed += owned => heard.Add(owned.Count);

        Assert.True(dm.ReadDataFile(false, null));

        Assert.Single(dm.vRuneItemList);
        // Only the last announcement is checked, since the load may speak more than once on its
        // way to the final list.
        Assert.Equal(1, heard[^1]);
    }

    [Fact]
    public void A_row_costs_its_price_and_short_of_magic_stones_none_is_bought()
    {
        _runes.BoughtRows.Value = 4;
        _wallet.Cash.Value = 99;
        Assert.False(_runes.TryBuyRow());
        Assert.Equal(4, _runes.BoughtRows.Value);

        _wallet.Cash.Value = 100;
        Assert.True(_runes.TryBuyRow());
        Assert.Equal((5, 0), (_runes.BoughtRows.Value, _wallet.Cash.Value));
        // Five rows bought give a capacity of nine rows, so four rows belong to the inventory from
        // the start.
        Assert.Equal(9 * Vornish.Game.Features.Runes.Runes.RunesPerRow, _runes.Capacity);
    }
}
