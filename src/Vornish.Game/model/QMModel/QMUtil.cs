using System.Globalization;
using Vornish.Engine;

namespace QMModel;

/// <summary>Small shared functions: a millisecond clock, a triangle wave and colour texts.</summary>
public static partial class QMUtil
{
    /// <summary>
    /// A millisecond count for measuring time-outs. It is the monotonic counter, not the wall
    /// clock's ticks: a date change must not end or stretch a time-out.
    /// </summary>
    public static long GetTickCount() => World.Current.Clock.Milliseconds;

    /// <summary>A triangle wave of period 1: up from 0 to 1 over the first half, back over the second.</summary>
    /// <remarks>Taken in double precision: a clock's time after days of play keeps its fraction.</remarks>
    public static float RepeatValueCurrentTimeBase(double nTimer)
    {
        var f = (float)(2 * (nTimer - Math.Truncate(nTimer)));
        return f <= 1f ? f : 2f - f;
    }

    /// <summary>
    /// A colour from six or eight hexadecimal digits (red, green, blue, then alpha when eight);
    /// "0x" and "#" are ignored. Anything shorter or not hexadecimal is a caller's error.
    /// </summary>
    public static Color hexToColor(string hex)
    {
        ArgumentNullException.ThrowIfNull(hex);
        var digits = hex.Replace("0x", "", StringComparison.Ordinal).Replace("#", "", StringComparison.Ordinal);
        if (digits.Length < 6)
        {
            throw new FormatException($"\"{hex}\" is not a hexadecimal colour");
        }
        var r = Byte(digits, 0, hex);
        var g = Byte(digits, 2, hex);
        var b = Byte(digits, 4, hex);
        var a = digits.Length == 8 ? Byte(digits, 6, hex) : (byte)255;
        return new Color(r / 255f, g / 255f, b / 255f, a / 255f);
    }

    private static byte Byte(string digits, int at, string original) =>
        byte.TryParse(digits.AsSpan(at, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v)
            ? v
            : throw new FormatException($"\"{original}\" is not a hexadecimal colour");

    /// <summary>Six upper-case hexadecimal digits of a colour's red, green and blue bytes; alpha is dropped.</summary>
    public static string colorToHex(Color color)
    {
        static int B(float c) => (int)MathF.Round(Math.Clamp(c, 0f, 1f) * 255f);
        return string.Create(CultureInfo.InvariantCulture, $"{B(color.r):X2}{B(color.g):X2}{B(color.b):X2}");
    }
}
