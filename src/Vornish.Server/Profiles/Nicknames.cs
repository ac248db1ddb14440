using System.Globalization;
using System.Text;

namespace Vornish.Server.Profiles;

/// <summary>The rules a nickname must pass, and the form in which two names count as the same.</summary>
internal static class Nicknames
{
    /// <summary>
    /// True when the name is not blank, holds no control, format or separator characters (they hide
    /// or reorder text in other players' lists) and fits the length in user-perceived characters.
    /// </summary>
    public static bool IsAcceptable(string nick, int maxLength)
    {
        if (string.IsNullOrWhiteSpace(nick) || nick.Length > 8 * maxLength)
        {
            return false;
        }

        for (int i = 0; i < nick.Length; i++)
        {
            if (!Rune.TryGetRuneAt(nick, i, out var rune))
            {
                return false; // a lone surrogate
            }

            if (Rune.IsControl(rune) || Rune.GetUnicodeCategory(rune) is UnicodeCategory.Format
                    or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator
                    or UnicodeCategory.PrivateUse)
            {
                return false;
            }

            i += rune.Utf16SequenceLength - 1;
        }

        return new StringInfo(nick).LengthInTextElements <= maxLength;
    }

    /// <summary>
    /// The form two names are compared in: " Vornish ", "Ｖornish", "vornish" and "VORNISH" are one name.
    /// Blanks around it go, compatibility forms become their plain letters (NFKC: full-width letters,
    /// ligatures, circled and styled letters), and case is folded (upper then lower, which also folds the
    /// long s and the Kelvin sign; the sharp s folds to "ss").
    /// </summary>
    public static string Key(string nick)
    {
        string plain = nick.Trim().Normalize(NormalizationForm.FormKC);
        string folded = plain.ToUpperInvariant().ToLowerInvariant().Replace("ß", "ss", StringComparison.Ordinal);
        return folded.Normalize(NormalizationForm.FormKC).Trim();
    }
}
