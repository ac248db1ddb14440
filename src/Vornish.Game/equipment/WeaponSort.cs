using System.Runtime.InteropServices;
using QMDefine;
using QMStruct;

namespace Vornish.Game.Equipment;

/// <summary>
/// The four orders of a weapon list: by level, grade, reinforcement or element (its number, Fire
/// 0 to Neutral 6), each high-first or low-first; weapons equal in the key put the higher DPS
/// first in both directions, and equal DPS compare equal. Every weapon list of the game (the
/// inventory panel, the deck picker, the candidates of the upgrade popups) sorts with these.
/// The comparers are made once; a sort is in place and not stable.
/// </summary>
public static class WeaponSort
{
    private static readonly Comparison<UniversalObject>[] s_highFirst = Make(true);
    private static readonly Comparison<UniversalObject>[] s_lowFirst = Make(false);

    /// <summary>The comparison of one key in one direction.</summary>
    public static Comparison<UniversalObject> Comparer(SortType kind, bool highFirst)
    {
        var k = (int)kind;
        if ((uint)k >= (uint)SortType.Max)
        {
            throw new ArgumentOutOfRangeException(nameof(kind), kind, "not a weapon sort order");
        }
        return highFirst ? s_highFirst[k] : s_lowFirst[k];
    }

    /// <summary>
    /// Sorts a list in place by one key in one direction. A list that is in order already is left
    /// as it stands, and one that is nearly so (a few weapons levelled or dropped since its last
    /// sort) has those few taken out, sorted and merged back in one pass: a late-game inventory of
    /// thousands is sorted again at every opening of the panel. Weapons that compare equal may come
    /// out in another order than a full sort would leave them in (the sort is not stable anyway).
    /// </summary>
    public static void Sort(List<UniversalObject> list, SortType kind, bool highFirst)
    {
        var compare = Comparer(kind, highFirst);
        if (!SortNearlySorted(CollectionsMarshal.AsSpan(list), compare))
        {
            list.Sort(compare);
        }
    }

    // the weapons out of their places in a nearly sorted list, kept between sorts
    [ThreadStatic]
    private static UniversalObject[]? s_outOfPlace;

    /// <summary>
    /// Sorts <paramref name="items"/> when at most a sixteenth of them (and at least 16) stand out
    /// of order: those leave the run that is in order, are sorted apart and merged back. False,
    /// with the list untouched, when more are out of place.
    /// </summary>
    internal static bool SortNearlySorted(Span<UniversalObject> items, Comparison<UniversalObject> compare)
    {
        // first a look without a write: how many the run in order leaves out
        var limit = Math.Max(16, items.Length / 16);
        var outOfPlace = 0;
        UniversalObject? last = null;
        foreach (var uo in items)
        {
            if (last is not null && compare(last, uo) > 0)
            {
                if (++outOfPlace > limit)
                {
                    return false;
                }
                continue;
            }
            last = uo;
        }
        if (outOfPlace == 0)
        {
            return true;
        }
        var side = s_outOfPlace is { } kept && kept.Length >= outOfPlace ? kept : s_outOfPlace = new UniversalObject[Math.Max(outOfPlace, limit)];
        var run = 0;
        var taken = 0;
        foreach (var uo in items)
        {
            if (run > 0 && compare(items[run - 1], uo) > 0)
            {
                side[taken++] = uo;
            }
            else
            {
                items[run++] = uo;
            }
        }
        var apart = side.AsSpan(0, taken);
        apart.Sort(compare);
        // merged from the back: the run's tail moves up as the weapons taken out come in
        var i = run - 1;
        var write = items.Length - 1;
        for (var j = taken - 1; j >= 0; j--)
        {
            for (; i >= 0 && compare(items[i], apart[j]) > 0; i--)
            {
                items[write--] = items[i];
            }
            items[write--] = apart[j];
        }
        apart.Clear();
        return true;
    }

    // one comparison per key and direction, each reading its field directly: a late-game list
    // of thousands of weapons is compared some ten thousand times a sort
    private static Comparison<UniversalObject>[] Make(bool highFirst) => highFirst
        ?
        [
            (a, b) => Compare(b.stat.sLevel, a.stat.sLevel, a, b),
            (a, b) => Compare(b.stat.sGrade, a.stat.sGrade, a, b),
            (a, b) => Compare(b.stat.sReinforcement, a.stat.sReinforcement, a, b),
            (a, b) => Compare((int)b.stat.mAttributeType, (int)a.stat.mAttributeType, a, b),
        ]
        :
        [
            (a, b) => Compare(a.stat.sLevel, b.stat.sLevel, a, b),
            (a, b) => Compare(a.stat.sGrade, b.stat.sGrade, a, b),
            (a, b) => Compare(a.stat.sReinforcement, b.stat.sReinforcement, a, b),
            (a, b) => Compare((int)a.stat.mAttributeType, (int)b.stat.mAttributeType, a, b),
        ];

    // first the key in the list's direction, then the higher DPS first whatever the direction
    private static int Compare(int first, int second, UniversalObject a, UniversalObject b) =>
        first != second ? (first < second ? -1 : 1) : b.stat.sDPS.CompareTo(a.stat.sDPS);
}

/// <summary>
/// The sort buttons of a list: one direction flag per order. A press flips its order's flag and
/// sorts high-first when the flag was clear before the press, low-first when it was set, so that
/// presses of one button alternate; the order pressed last is remembered, and
/// <see cref="Reapply"/> sorts again the way the last press did. The rune lists keep their own
/// comparers and use the flags alone (<see cref="Press"/>).
/// </summary>
public sealed class SortButtons
{
    private readonly bool[] _flags = new bool[(int)SortType.Max];

    /// <summary>The order pressed last.</summary>
    public SortType Current { get; set; } = SortType.Level;

    /// <summary>The direction flag of an order.</summary>
    public bool this[SortType kind]
    {
        get => _flags[(int)kind];
        set => _flags[(int)kind] = value;
    }

    /// <summary>Every flag clear: the next press of any order sorts high-first.</summary>
    public void Clear() => Array.Clear(_flags);

    /// <summary>A press: flips the order's flag, remembers the order and tells whether it sorts high-first.</summary>
    public bool Press(SortType kind)
    {
        var wasSet = this[kind];
        this[kind] = !wasSet;
        Current = kind;
        return !wasSet;
    }

    /// <summary>A press that sorts a weapon list.</summary>
    public void Sort(List<UniversalObject> list, SortType kind) => WeaponSort.Sort(list, kind, Press(kind));

    /// <summary>Sorts again by the order pressed last, in the direction it sorted then.</summary>
    public void Reapply(List<UniversalObject> list)
    {
        // the press flips the flag back
        this[Current] = !this[Current];
        Sort(list, Current);
    }
}
