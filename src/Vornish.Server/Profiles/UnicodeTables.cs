using System.Globalization;
using System.Text;

namespace Vornish.Server.Profiles;

/// <summary>
/// What .NET does not tell about a character and the nickname rules need: its script, whether it is
/// invisible by definition (default ignorable), and the character it looks like (its confusable
/// prototype). Read from two tables made from the Unicode data (Unicode/make-tables.py), once, when the
/// first name is checked.
/// </summary>
internal static class UnicodeTables
{
    /// <summary>The script code of characters that belong to every script (digits, punctuation) and of combining marks.</summary>
    public const string Common = "Zyyy";
    public const string Inherited = "Zinh";

    private static readonly Lazy<Tables> Loaded = new(Load);

    /// <summary>The ISO 15924 code of the character's script; null for an unassigned code point.</summary>
    public static string? ScriptOf(Rune rune)
    {
        var scripts = Loaded.Value.Scripts;
        int at = Find(scripts, rune.Value);
        return at >= 0 ? scripts[at].Name : null;
    }

    /// <summary>Default ignorable characters are drawn as nothing at all (fillers, joiners, variation selectors ...).</summary>
    public static bool IsIgnorable(Rune rune) => Find(Loaded.Value.Ignorable, rune.Value) >= 0;

    /// <summary>
    /// The confusable skeleton of a text (Unicode's UTS #39): decomposed, each character replaced by the
    /// one it is meant to look like, decomposed again. Two texts that look alike have the same skeleton.
    /// </summary>
    public static string Skeleton(string text)
    {
        var map = Loaded.Value.Prototypes;
        var mapped = new StringBuilder(text.Length);
        foreach (var rune in text.Normalize(NormalizationForm.FormD).EnumerateRunes())
        {
            if (map.TryGetValue(rune.Value, out string? prototype))
            {
                mapped.Append(prototype);
            }
            else
            {
                mapped.Append(rune.ToString());
            }
        }

        return mapped.ToString().Normalize(NormalizationForm.FormD);
    }

    private static int Find(Range[] ranges, int codePoint)
    {
        int low = 0;
        int high = ranges.Length - 1;
        while (low <= high)
        {
            int mid = (low + high) / 2;
            if (codePoint < ranges[mid].First)
            {
                high = mid - 1;
            }
            else if (codePoint > ranges[mid].Last)
            {
                low = mid + 1;
            }
            else
            {
                return mid;
            }
        }

        return -1;
    }

    private static Tables Load()
    {
        var prototypes = new Dictionary<int, string>();
        foreach (string line in Lines("skeletons.txt"))
        {
            string[] parts = line.Split(' ');
            prototypes[Hex(parts[0])] = string.Concat(parts.Skip(1).Select(p => char.ConvertFromUtf32(Hex(p))));
        }

        var scripts = new List<Range>();
        var ignorable = new List<Range>();
        foreach (string line in Lines("scripts.txt"))
        {
            string[] parts = line.Split(' ');
            var range = new Range(Hex(parts[0]), Hex(parts[1]), parts[2]);
            (range.Name == "Ignorable" ? ignorable : scripts).Add(range);
        }

        return new Tables(prototypes, [.. scripts], [.. ignorable]);
    }

    private static IEnumerable<string> Lines(string name)
    {
        using var stream = typeof(UnicodeTables).Assembly.GetManifestResourceStream("Vornish.Server.Profiles.Unicode." + name)
            ?? throw new InvalidOperationException("The table " + name + " is not in the server.");
        using var reader = new StreamReader(stream, Encoding.ASCII);
        while (reader.ReadLine() is { } line)
        {
            if (line.Length > 0 && line[0] != '#')
            {
                yield return line;
            }
        }
    }

    private static int Hex(string text) => int.Parse(text, NumberStyles.HexNumber, CultureInfo.InvariantCulture);

    private readonly record struct Range(int First, int Last, string Name);

    private sealed record Tables(Dictionary<int, string> Prototypes, Range[] Scripts, Range[] Ignorable);
}
