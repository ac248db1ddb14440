using System.Globalization;
using System.Text;

namespace Vornish.Server.Profiles;

/// <summary>The rules a nickname must pass, and the form in which two names count as the same.</summary>
internal static class Nicknames
{
    /// <summary>Combining marks one letter may carry (Vietnamese puts two on a vowel); more stack into a smear.</summary>
    public const int MaxMarksPerLetter = 2;

    /// <summary>A blank that only looks like a character: the empty braille cell.</summary>
    private const int BrailleBlank = 0x2800;

    // The scripts one name may mix, as the languages of the game's players write them: Japanese, Korean
    // and Chinese with their Latin letters. Any other mixture (a Cyrillic letter among Latin ones) is a
    // look-alike of another name.
    private static readonly string[][] Mixtures =
    [
        ["Latn", "Hani", "Hira", "Kana"],
        ["Latn", "Hani", "Hang"],
        ["Latn", "Hani", "Bopo"],
    ];

    /// <summary>
    /// True when the name is not blank and fits the length in user-perceived characters, and shows every
    /// character it holds: no control, format, separator, private or unassigned characters (they hide or
    /// reorder text in other players' lists), none that are drawn as nothing (fillers, joiners, the blank
    /// braille cell), no two blanks in a row, at most <see cref="MaxMarksPerLetter"/> marks on a letter, and
    /// letters of one script (or of the scripts a Japanese, Korean or Chinese name mixes).
    /// </summary>
    public static bool IsAcceptable(string nick, int maxLength)
    {
        if (string.IsNullOrWhiteSpace(nick) || nick.Length > 8 * maxLength || !IsWellFormed(nick))
        {
            return false;
        }

        var scripts = new HashSet<string>(StringComparer.Ordinal);
        bool blankBefore = true; // a name does not start with a blank either (the caller trims it)
        int marks = MaxMarksPerLetter + 1; // a mark with no letter before it is refused
        foreach (var rune in nick.Normalize(NormalizationForm.FormD).EnumerateRunes())
        {
            var category = Rune.GetUnicodeCategory(rune);
            if (Rune.IsControl(rune) || category is UnicodeCategory.Format or UnicodeCategory.LineSeparator
                    or UnicodeCategory.ParagraphSeparator or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned
                || rune.Value == BrailleBlank || UnicodeTables.IsIgnorable(rune))
            {
                return false;
            }

            if (category == UnicodeCategory.SpaceSeparator)
            {
                if (blankBefore)
                {
                    return false;
                }

                blankBefore = true;
                marks = MaxMarksPerLetter + 1;
                continue;
            }

            blankBefore = false;
            if (category is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark)
            {
                if (++marks > MaxMarksPerLetter)
                {
                    return false;
                }

                continue;
            }

            marks = 0;
            string? script = UnicodeTables.ScriptOf(rune);
            if (script is null)
            {
                return false;
            }

            if (script is not (UnicodeTables.Common or UnicodeTables.Inherited))
            {
                scripts.Add(script);
            }
        }

        return !blankBefore && IsOneWriting(scripts) && new StringInfo(nick).LengthInTextElements <= maxLength;
    }

    /// <summary>
    /// The form two names are compared in: " Vornish ", "Ｖornish", "vornish", "VORNISH" and "Vоrnish" (a
    /// Cyrillic o) are one name. Blanks around it go, compatibility forms become their plain letters (NFKC:
    /// full-width letters, ligatures, circled and styled letters), case is folded (upper then lower, which
    /// also folds the long s and the Kelvin sign; the sharp s folds to "ss"), and every character becomes
    /// the one it looks like (the confusable skeleton: Cyrillic and Greek look-alikes, the digit one and the
    /// letter l ...).
    /// </summary>
    public static string Key(string nick)
    {
        string plain = nick.Trim().Normalize(NormalizationForm.FormKC);
        string folded = plain.ToUpperInvariant().ToLowerInvariant().Replace("ß", "ss", StringComparison.Ordinal);
        return UnicodeTables.Skeleton(folded.Normalize(NormalizationForm.FormKC).Trim()).Normalize(NormalizationForm.FormC);
    }

    private static bool IsOneWriting(HashSet<string> scripts) =>
        scripts.Count <= 1 || Mixtures.Any(mixture => scripts.All(s => Array.IndexOf(mixture, s) >= 0));

    // every surrogate paired
    private static bool IsWellFormed(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            if (!Rune.TryGetRuneAt(text, i, out var rune))
            {
                return false;
            }

            i += rune.Utf16SequenceLength - 1;
        }

        return true;
    }
}
