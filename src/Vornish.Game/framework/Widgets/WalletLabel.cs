using QMDefine;
using Vornish.Engine;

namespace Vornish.Game.Framework.Widgets;

/// <summary>
/// Labels that show a balance of the wallet. A balance is one word of digits and commas, which
/// the label would break inside once it outgrows the width ("123,457,343,65" over "2"); such a
/// label keeps it on one line and shrinks the font instead, down to the largest balance the
/// wallet can hold (<see cref="LargestGold"/>, or <see cref="LargestCount"/> for the 32-bit ones).
/// </summary>
public static class WalletLabel
{
    /// <summary>The most gold (or rebirth points) the wallet holds: its 64-bit balance saturates there.</summary>
    public const long LargestGold = long.MaxValue;

    /// <summary>The most of a 32-bit balance (magic stones, powder, village points, attribute stones).</summary>
    public const int LargestCount = int.MaxValue;

    /// <summary>Shows a balance on its label when it differs from the one shown last.</summary>
    public static void Follow<T>(QMLabel label, T value, ref T shown) where T : IEquatable<T>
    {
        if (value.Equals(shown))
        {
            return;
        }
        label.ForceText(Common.Format(Common.numberFormat, value));
        shown = value;
    }

    /// <summary>The label keeps its text on one line, shrinking to fit its width; returns the label.</summary>
    public static QMLabel OneLine(this QMLabel label)
    {
        label.GetUILabel().OneLine();
        return label;
    }

    /// <summary>The toolkit label keeps its text on one line, shrinking to fit its width; returns the label.</summary>
    public static Label OneLine(this Label label)
    {
        label.Overflow = TextOverflow.ShrinkContent;
        label.MaxLineCount = 1;
        return label;
    }
}
