using QMStruct;

namespace Vornish.Game.Equipment;

/// <summary>
/// The two orders of the rune lists, in place: by level with the higher shape first among equal
/// levels, and by shape with the higher level first among equal shapes, either way round. Runes
/// equal in both keep no particular order.
/// </summary>
public static class RuneSort
{
    private static readonly Comparison<RuneItem> s_levelHigh = (a, b) => Compare(b.nRuneReinforce, a.nRuneReinforce, b, a);
    private static readonly Comparison<RuneItem> s_levelLow = (a, b) => Compare(a.nRuneReinforce, b.nRuneReinforce, b, a);
    private static readonly Comparison<RuneItem> s_shapeHigh = (a, b) => CompareShape(b, a, b, a);
    private static readonly Comparison<RuneItem> s_shapeLow = (a, b) => CompareShape(a, b, b, a);

    /// <summary>By level, highest first (<paramref name="highFirst"/>) or lowest; equal levels: higher shape first.</summary>
    public static void ByLevel(List<RuneItem> list, bool highFirst) => list.Sort(highFirst ? s_levelHigh : s_levelLow);

    /// <summary>By shape, Star first (<paramref name="highFirst"/>) or Triangle; equal shapes: higher level first.</summary>
    public static void ByShape(List<RuneItem> list, bool highFirst) => list.Sort(highFirst ? s_shapeHigh : s_shapeLow);

    private static int Compare(int x, int y, RuneItem high, RuneItem low)
    {
        var c = x.CompareTo(y);
        return c != 0 ? c : ((int)high.eRuneType).CompareTo((int)low.eRuneType);
    }

    private static int CompareShape(RuneItem x, RuneItem y, RuneItem high, RuneItem low)
    {
        var c = ((int)x.eRuneType).CompareTo((int)y.eRuneType);
        return c != 0 ? c : high.nRuneReinforce.CompareTo(low.nRuneReinforce);
    }
}
