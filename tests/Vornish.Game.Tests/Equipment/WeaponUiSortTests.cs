/*
 * Checks how weapon lists are ordered, how the sort buttons choose a direction, and how a small
 * pool of rows is reused while a long list scrolls. The sort tests build weapons with W and
 * compare their names through Order, or hold a repeated sort against List.Sort run with the same
 * comparer. The row tests go through Pool, whose bind callback records the list row each slot
 * shows, so that AssertPlaced can match that record with the rows' positions. Each test makes its
 * own lists, buttons and pool, so none depends on another.
 */
using QMDefine;
using QMStruct;
using Vornish.Engine;
using Vornish.Game.Equipment;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Tests.Equipment;

/// <summary>The four weapon orders, their directions and the DPS tie-break; the sort buttons' alternation; the recycled rows.</summary>
public sealed class WeaponUiSortTests
{
    /// <summary>
    /// With the defaults, weapons tie on every key and on DPS, so a test names only the values that
    /// should decide its order.
    /// </summary>
    private static UniversalObject W(string name, int level = 1, int grade = 1, int reinforce = 0, AttributeType attribute = AttributeType.Fire, long dps = 0)
    {
        var uo = new UniversalObject { UniversalName = name };
        uo.stat.sLevel = level;
        uo.stat.sGrade = grade;
        uo.stat.sReinforcement = reinforce;
        uo.stat.mAttributeType = attribute;
        uo.stat.sDPS = dps;
        return uo;
    }

    private static string Order(List<UniversalObject> list) => string.Join(" ", list.Select(u => u.UniversalName));

    /// <summary>
    /// The bool is high-first. Reinforcement and attribute have no ties in the test's list, so
    /// their two directions mirror each other. Level and grade do not: a (DPS 20) stays ahead of b
    /// (DPS 10) both ways.
    /// </summary>
    public static TheoryData<SortType, bool, string> Orders => new()
    {
        // a and b tie on level and grade: the higher DPS first in both directions
        { SortType.Level, true, "c a b d" },
        { SortType.Level, false, "d a b c" },
        { SortType.Grade, true, "d a b c" },
        { SortType.Grade, false, "c a b d" },
        { SortType.Reinforce, true, "b c a d" },
        { SortType.Reinforce, false, "d a c b" },
        { SortType.Attribute, true, "a c b d" },
        { SortType.Attribute, false, "d b c a" },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Each_order_sorts_by_its_key_either_way_and_breaks_ties_by_the_higher_DPS(SortType kind, bool highFirst, string expected)
    {
        // The starting order d b a c matches no expected result, and b stands before a, so a sort
        // that did nothing or ignored DPS would fail.
        var list = new List<UniversalObject>
        {
            W("d", level: 1, grade: 7, reinforce: 0, attribute: AttributeType.Fire, dps: 40),
            W("b", level: 5, grade: 3, reinforce: 9, attribute: AttributeType.Earth, dps: 10),
            W("a", level: 5, grade: 3, reinforce: 2, attribute: AttributeType.Neutral, dps: 20),
            W("c", level: 9, grade: 1, reinforce: 4, attribute: AttributeType.Dark, dps: 30),
        };
        WeaponSort.Sort(list, kind, highFirst);
        Assert.Equal(expected, Order(list));
    }

    // a list sorted by level, then `moved` weapons changed (levelled up, or down for the worst
    // case of the run kept in order) or new ones appended, as between two openings of the panel
    public static TheoryData<int, int, bool, bool> Resorts => new()
    {
        { 2000, 0, false, false },
        { 2000, 5, false, false },
        { 2000, 5, true, false },
        { 2000, 100, false, false },
        { 2000, 100, true, true },
        { 2000, 1000, false, false },
        { 40, 3, true, false },
        { 40, 30, true, true },
    };

    [Theory]
    [MemberData(nameof(Resorts))]
    public void A_list_sorted_again_after_a_few_changes_comes_out_as_a_full_sort_would_sort_it(int count, int moved, bool ties, bool down)
    {
        // Seeding from the case's own numbers gives the same weapons and changes on every run, so
        // a failure can be repeated.
        var random = new Random(count + moved);
        // With ties there are only 19 levels and 3 DPS values, 57 pairs for up to 2000 weapons.
        // Without ties the DPS is the weapon's own number, which separates even weapons of equal
        // level.
        UniversalObject Make(int i) => W("w" + i, level: random.Next(1, ties ? 20 : 1_000_000), dps: ties ? random.Next(3) : i);
        var list = Enumerable.Range(0, count).Select(Make).ToList();
        WeaponSort.Sort(list, SortType.Level, true);
        for (var k = 0; k < moved; k++)
        {
            // Every third step appends instead of changing: 5 moves make 4 level changes and 1 new
            // weapon. Numbering from count on keeps the new names and DPS values unique.
            if (k % 3 == 2)
            {
                list.Add(Make(count + k));
                continue;
            }
            var uo = list[random.Next(list.Count)];
            // The level moves by 1 to 4 on the weapon itself, so the list falls out of order
            // without being touched.
            uo.stat.sLevel += down ? -random.Next(1, 5) : random.Next(1, 5);
        }
        var before = list.ToHashSet();
        var full = list.ToList();
        // List.Sort may reorder equal weapons, so this result can be compared name by name only
        // when there are no ties.
        full.Sort(WeaponSort.Comparer(SortType.Level, true));

        WeaponSort.Sort(list, SortType.Level, true);

        // SetEquals ignores repeats, so the count is what catches a weapon listed twice.
        Assert.True(before.SetEquals(list) && list.Count == before.Count, "the same weapons, each once");
        var compare = WeaponSort.Comparer(SortType.Level, true);
        for (var i = 1; i < list.Count; i++)
        {
            Assert.True(compare(list[i - 1], list[i]) <= 0, $"in order at {i}");
        }
        if (!ties)
        {
            // no two weapons compare equal: one order only
            Assert.Equal(Order(full), Order(list));
        }
    }

    [Fact]
    public void A_list_in_order_already_keeps_its_equal_weapons_where_they_stand()
    {
        // Within a, b, c and within d, e both level and DPS are equal, so the comparer gives no
        // reason to move them and any swap comes from the sorting method itself.
        var list = new List<UniversalObject> { W("a", level: 3), W("b", level: 3), W("c", level: 3), W("d", level: 2), W("e", level: 2) };
        for (var i = 0; i < 3; i++)
        {
            WeaponSort.Sort(list, SortType.Level, true);
            Assert.Equal("a b c d e", Order(list));
        }
    }

    [Fact]
    public void A_button_alternates_from_its_own_flag_and_a_reapply_keeps_the_last_direction()
    {
        var buttons = new SortButtons();
        var list = new List<UniversalObject> { W("low", grade: 1), W("high", grade: 7) };

        buttons.Sort(list, SortType.Grade);
        Assert.Equal("high low", Order(list));
        buttons.Sort(list, SortType.Grade);
        Assert.Equal("low high", Order(list));
        // another order has a flag of its own: high-first at its first press
        Assert.True(buttons.Press(SortType.Level));
        Assert.Equal(SortType.Level, buttons.Current);

        // This is the third press of Grade, so it is high-first again: the press of Level in
        // between left Grade's flag alone.
        buttons.Sort(list, SortType.Grade);
        Assert.Equal("high low", Order(list));
        // The reversed list has to come back high-first. A reapply that flipped the direction as a
        // press does would give "low high".
        list.Reverse();
        buttons.Reapply(list);
        Assert.Equal("high low", Order(list));
        Assert.False(buttons.Press(SortType.Grade), "the reapply leaves the flag as the last press did");
    }

    // ---- recycled rows ----------------------------------------------------------------------------

    private sealed class Pool
    {
        public readonly SceneObject[] Rows;
        /// <summary>
        /// Indexed by pool slot, it holds the list row that slot was last bound to.
        /// </summary>
        public readonly int[] Shown;
        public int Binds;

        public Pool(int size)
        {
            Rows = [.. Enumerable.Range(0, size).Select(i => new SceneObject("Row" + i))];
            Shown = [.. Enumerable.Range(0, size)];
        }

        public RecycledRows Make(int lead, int max, float h = 100)
        {
            var rows = new RecycledRows(Rows, lead, (slot, row) =>
            {
                Shown[slot] = row;
                Binds++;
            })
            { Max = max, RowHeight = h };
            rows.LayOut(0);
            // Cleared after the layout, so a test counts only the binds its own scrolling causes.
            Binds = 0;
            return rows;
        }

        // every pooled row sits where the list row it shows belongs
        public void AssertPlaced(RecycledRows rows, float h = 100)
        {
            // The pool must cover one unbroken run of list rows from First, each once. Which slot
            // holds which row is free, so the rows are put in order before comparing.
            Assert.Equal(Enumerable.Range(rows.First, Rows.Length), Shown.Order());
            for (var slot = 0; slot < Rows.Length; slot++)
            {
                Assert.Equal(-h * Shown[slot], Rows[slot].LocalPosition.Y, 3);
            }
        }
    }

    [Fact]
    public void Rows_follow_the_scroll_a_row_at_a_time_and_stop_at_both_ends()
    {
        var pool = new Pool(6);
        var rows = pool.Make(lead: 2, max: 10);

        // The index starts at the lead, 2. Offset 200 is exactly the edge and moves nothing; 250
        // is past it, so the index becomes 3 and the slot that showed row 0 is bound to row 6.
        Assert.False(rows.Follow(200), "nothing leaves before the third row's edge");
        rows.Follow(250);
        Assert.Equal(3, rows.Index);
        Assert.Equal(1, pool.Binds);
        pool.AssertPlaced(rows);

        // Steps of half a row cross at most one edge each, and the scroll runs far beyond the end
        // to test the stop.
        for (var y = 250f; y <= 5000; y += 50)
        {
            rows.Follow(y);
        }
        Assert.Equal(10, rows.Index);
        pool.AssertPlaced(rows);
        // At index 10 with a lead of 2 the first row is 8, so six slots show rows 8 to 13.
        Assert.Equal(13, pool.Shown.Max());

        for (var y = 5000f; y >= -100; y -= 50)
        {
            rows.Follow(y);
        }
        Assert.Equal(2, rows.Index);
        pool.AssertPlaced(rows);
        Assert.Equal(0, pool.Shown.Min());
    }

    [Fact]
    public void A_fling_recycles_as_many_rows_as_it_passed_in_one_frame_binding_each_pooled_row_once()
    {
        var pool = new Pool(6);
        var rows = pool.Make(lead: 2, max: 400);

        // Offset 5001 is just past the fiftieth edge, so the index goes from 2 to 51, a move of 49
        // rows. Binding at each passed row would cost 49 binds instead of 6.
        Assert.True(rows.Follow(100 * 50 + 1));
        Assert.Equal(49, rows.LastCount);
        Assert.Equal(51, rows.Index);
        Assert.Equal(6, pool.Binds);
        pool.AssertPlaced(rows);

        pool.Binds = 0;
        rows.Follow(100 * 40000);
        Assert.Equal(400, rows.Index);
        pool.AssertPlaced(rows);
        Assert.True(pool.Binds <= 6);

        rows.Follow(0);
        Assert.Equal(2, rows.Index);
        pool.AssertPlaced(rows);
    }

    [Fact]
    public void The_ranking_pool_shape_eleven_rows_two_ahead_fits_the_same_rows()
    {
        var pool = new Pool(11);
        var rows = pool.Make(lead: 2, max: 41, h: 105);
        // At index 41 the first row is 39, and eleven rows from there end at 49, the last of
        // fifty.
        Assert.Equal(41, rows.MaxFor(50));
        rows.Follow(105 * 45);
        Assert.Equal(41, rows.Index);
        Assert.Equal(Enumerable.Range(39, 11), pool.Shown.Order());
        pool.AssertPlaced(rows, 105);
        // Row 38 has just left the pool, so it has no slot. Row 49 sits in slot 5, the remainder
        // of 49 by 11, because a recycled row moves on by the whole pool size.
        Assert.Equal(-1, rows.SlotOf(38));
        Assert.Equal(49 % 11, rows.SlotOf(49));
    }
}
