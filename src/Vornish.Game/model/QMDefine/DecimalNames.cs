
/*
 * Turns integers into culture-independent decimal text, taking 0 to 255 from a prebuilt table so
 * that repeated lookups allocate no new string.
 */
namespace QMDefine;

/// <summary>Decimal names of small numbers (portrait sprites "1" to "145"), made once.</summary>
public static class DecimalNames
{
    private static readonly string[] s_names = Make(256);

    /// <summary>
    /// The casts turn a negative n into a huge number, so one comparison sends both -1 and 256 to
    /// ToString.
    /// </summary>
    public static string Get(int n) =>
        (uint)n < (uint)s_names.Length ? s_names[n] : n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static string[] Make(int count)
    {
        var names = new string[count];
        for (var i = 0; i < count; i++)
        {
            names[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        return names;
    }
}
