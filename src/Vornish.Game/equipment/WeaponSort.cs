using QMDefine;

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

    /// <summary>Sorts a list in place by one key in one direction.</summary>
    public static void Sort(List<UniversalObject> list, SortType kind, bool highFirst) => list.Sort(Comparer(kind, highFirst));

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
