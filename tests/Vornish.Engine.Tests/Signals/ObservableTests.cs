/*
 * Pins down when an observable value tells its listeners and how a Listening ties several
 * subscriptions together. Most tests record what listeners hear in a list and compare the whole
 * list, so order, repeats and omissions all count. Setting Value announces a real change, while
 * edits in place wait for Notify. Listening.To also calls its handler at once with the current
 * value, and Stop ends all its subscriptions together.
 */
namespace Vornish.Engine.Tests.Signals;

/// <summary>The change signal: raised once per change, never for the same value, and listeners that come and go.</summary>
public sealed class ObservableTests
{
    [Fact]
    public void A_different_value_is_announced_once_with_the_new_value_and_the_same_value_not_at_all()
    {
        var gold = new Observable<long>(5);
        var heard = new List<long>();
        gold.Changed += heard.Add;

        gold.Value = 5;
        gold.Value = 7;
        gold.Value = 7;
        // Reads 7 and writes 10 through the setter, so this counts as one ordinary change.
        gold.Value += 3;
        long read = gold;

        Assert.Equal([7L, 10L], heard);
        Assert.Equal(10L, read);
        Assert.Equal("10", gold.ToString());

        // strings and dates compare by value, not by reference
        var name = new Observable<string>("ab");
        var names = 0;
        name.Changed += _ => names++;
        // Built by a call, so equal text arrives without relying on the same literal; the count
        // must stay at 0.
        name.Value = string.Concat("a", "b");
        // Null differs from "ab", so this is the one announcement counted.
        name.Value = null!;
        Assert.Equal(1, names);
    }

    [Fact]
    public void A_change_in_place_or_through_the_reference_is_announced_only_by_notify()
    {
        var stones = new Observable<Dictionary<int, int>>([]);
        var counts = new Observable<int>();
        var heard = new List<string>();
        stones.Changed += d => heard.Add("stones " + d.Count);
        counts.Changed += v => heard.Add("count " + v);

        stones.Value[3] = 9;
        counts.Ref = 4;
        Assert.Empty(heard);

        // Listeners get the state as it is now: one entry in the dictionary, and 4.
        stones.Notify();
        counts.Notify();
        Assert.Equal(["stones 1", "count 4"], heard);
        Assert.Equal(4, counts.Value);
    }

    [Fact]
    public void Listeners_that_leave_hear_nothing_more_and_one_leaving_while_called_does_not_skip_the_others()
    {
        var cash = new Observable<int>();
        var heard = new List<string>();
        void Once(int v)
        {
            heard.Add("once " + v);
            // Removing itself during the call must not cost the next listener its turn: "always 1"
            // still follows "once 1".
            cash.Changed -= Once;
        }
        cash.Changed += Once;
        cash.Changed += v => heard.Add("always " + v);

        cash.Value = 1;
        cash.Value = 2;

        Assert.Equal(["once 1", "always 1", "always 2"], heard);
    }

    [Fact]
    public void Listening_shows_the_value_at_once_follows_every_change_and_stops_for_all()
    {
        var gold = new Observable<long>(100);
        var cash = new Observable<int>(3);
        var shown = new List<string>();
        var listening = new Listening();

        listening.To(gold, v => shown.Add("gold " + v));
        listening.To(cash, v => shown.Add("cash " + v));
        Assert.True(listening.Active);
        gold.Value = 150;
        listening.Stop();
        gold.Value = 10;
        cash.Value = 4;

        Assert.False(listening.Active);
        Assert.Equal(["gold 100", "cash 3", "gold 150"], shown);
    }

    /// <summary>
    /// Passed to the handlers as an argument, so the static lambdas capture nothing and need no
    /// closure for each showing.
    /// </summary>
    private sealed class Screen
    {
        public long Shown;
        public int Heard;
    }

    [Fact]
    public void A_screen_shown_again_listens_without_allocating_and_a_hidden_one_is_let_go()
    {
        var gold = new Observable<long>(1);
        var cash = new Observable<int>(2);
        var screen = new Screen();
        var listening = new Listening();
        void ShowAndHide()
        {
            listening.To(gold, screen, static (s, v) => s.Shown = v);
            listening.To(cash, screen, static (s, _) => s.Heard++);
            gold.Value++;
            cash.Value++;
            listening.Stop();
        }
        // A first round outside the measurement, so one-time costs such as creating the cached
        // delegates are not counted.
        ShowAndHide();

        // the lower of two rounds: a collection on another thread can land in one
        var bytes = long.MaxValue;
        for (var round = 0; round < 2; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 50; i++)
            {
                ShowAndHide();
            }
            bytes = Math.Min(bytes, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, bytes);
        Assert.Equal(gold.Value, screen.Shown);
        // One warm-up and two rounds of 50 make 101 showings; each hears cash twice, on listening
        // and on the increment.
        Assert.Equal(101 * 2, screen.Heard);
        Assert.False(gold.HasListeners || cash.HasListeners);
    }

    [Fact]
    public void Listeners_that_come_while_a_change_is_told_hear_the_next_one()
    {
        var level = new Observable<int>();
        var heard = new List<string>();
        void Late(int v) => heard.Add("late " + v);
        level.Changed += v =>
        {
            heard.Add("first " + v);
            // Joins only on 1; without the guard, Late would be added again at 2 and at 3, after
            // its removal.
            if (v == 1)
            {
                level.Changed += Late;
            }
        };

        level.Value = 1;
        level.Value = 2;
        level.Changed -= Late;
        level.Value = 3;

        Assert.Equal(["first 1", "first 2", "late 2", "first 3"], heard);
    }
}
