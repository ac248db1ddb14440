using QMDefine;
using Vornish.Engine;

namespace Vornish.Game.Framework.Widgets;

/// <summary>
/// The text of one label that changes while the game runs (hit points, damage numbers, time left,
/// durability): it is formatted only when its value changed, and written into the label's own
/// characters (<see cref="Label.SetText"/>) without a new string.
/// </summary>
public sealed class LabelText
{
    private const int MaxLength = 64;

    /// <summary>The longest grouped number a label may be asked to show ("-9,223,372,036,854,775,808").</summary>
    public const int LongestNumber = 26;

    // formats, for telling a repeated value from a new one
    private const int KindNone = 0;
    private const int KindNumber = 1;
    private const int KindAffixed = 2;
    private const int KindFraction = 3;
    private const int KindTime = 4;
    private const int KindConstant = 5;
    private const int KindFilled = 6;

    private int _kind;
    private long _a;
    private long _b;
    private string? _prefix;
    private string? _suffix;

    public LabelText(Label? label = null) => Label = label;

    /// <summary>The label written to; none keeps the values only.</summary>
    public Label? Label { get; set; }

    /// <summary>The next write formats again, even for the value shown.</summary>
    public void Invalidate() => _kind = KindNone;

    /// <summary>"#,##0" with <paramref name="suffix"/> after it (" HP", say).</summary>
    public void Number(long value, string suffix = "")
    {
        if (Same(KindNumber, value, 0, null, suffix))
        {
            return;
        }
        Span<char> buf = stackalloc char[MaxLength];
        var n = WriteGrouped(buf, value);
        n += Append(buf[n..], suffix);
        Commit(buf[..n]);
    }

    /// <summary>A plain decimal between two fixed texts ("LV." 12, "+" 3 "[-]", "x" 5, 40 "%").</summary>
    public void Affixed(string prefix, long value, string suffix = "")
    {
        if (Same(KindAffixed, value, 0, prefix, suffix))
        {
            return;
        }
        Span<char> buf = stackalloc char[MaxLength];
        var n = Append(buf, prefix);
        n += WriteDecimal(buf[n..], value);
        n += Append(buf[n..], suffix);
        Commit(buf[..n]);
    }

    /// <summary>"a/b" in plain decimals (durability 90/100).</summary>
    public void Fraction(long a, long b) => Pair(a, "/", b);

    /// <summary>Two plain decimals with a fixed text between them ("3-2"), and one after them ("12/20(+)").</summary>
    public void Pair(long a, string separator, long b, string suffix = "")
    {
        if (Same(KindFraction, a, b, separator, suffix))
        {
            return;
        }
        Span<char> buf = stackalloc char[MaxLength];
        var n = WriteDecimal(buf, a);
        n += Append(buf[n..], separator);
        n += WriteDecimal(buf[n..], b);
        n += Append(buf[n..], suffix);
        Commit(buf[..n]);
    }

    /// <summary>
    /// A text with "{0}" and "{1}" filled in by plain decimals (a key's text such as "Guide {0}/{1}").
    /// False, with nothing written, when the text has other braces or does not fit: format it then.
    /// </summary>
    public bool Filled(string template, long a, long b)
    {
        if (Same(KindFilled, a, b, template, null))
        {
            return true;
        }
        Span<char> buf = stackalloc char[MaxLength];
        var n = 0;
        for (var i = 0; i < template.Length; i++)
        {
            var c = template[i];
            if (c is '{' or '}')
            {
                if (c == '}' || i + 2 >= template.Length || template[i + 2] != '}' || template[i + 1] is not ('0' or '1')
                    || buf.Length - n < 20)
                {
                    Invalidate();
                    return false;
                }
                n += WriteDecimal(buf[n..], template[i + 1] == '0' ? a : b);
                i += 2;
                continue;
            }
            if (n == buf.Length)
            {
                Invalidate();
                return false;
            }
            buf[n++] = c;
        }
        Commit(buf[..n]);
        return true;
    }

    /// <summary>A time left, "{0:d2}:{1:d2}:{2:d2}" from one hour up, else "{0:d2}:{1:d2}" (see <see cref="TimeText"/>).</summary>
    public void Time(long totalSeconds)
    {
        if (Same(KindTime, totalSeconds, 0, null, null))
        {
            return;
        }
        Span<char> buf = stackalloc char[MaxLength];
        Commit(buf[..TimeText.Write(buf, totalSeconds)]);
    }

    /// <summary>A fixed text; it is the label's as it is (no copy).</summary>
    public void Text(string text)
    {
        if (Same(KindConstant, 0, 0, text, null))
        {
            return;
        }
        if (Label is not null)
        {
            Label.Text = text;
        }
    }

    private bool Same(int kind, long a, long b, string? prefix, string? suffix)
    {
        if (_kind == kind && _a == a && _b == b && ReferenceEquals(_prefix, prefix) && ReferenceEquals(_suffix, suffix))
        {
            return true;
        }
        _kind = kind;
        _a = a;
        _b = b;
        _prefix = prefix;
        _suffix = suffix;
        return false;
    }

    private void Commit(ReadOnlySpan<char> text) => Label?.SetText(text);

    private static int Append(Span<char> buf, string text)
    {
        var n = Math.Min(text.Length, buf.Length);
        text.AsSpan(0, n).CopyTo(buf);
        return n;
    }

    /// <summary>A decimal with no grouping; returns the characters written.</summary>
    public static int WriteDecimal(Span<char> buf, long value) => Write(buf, value, grouped: false);

    /// <summary>"#,##0" in the invariant culture; returns the characters written.</summary>
    public static int WriteGrouped(Span<char> buf, long value) => Write(buf, value, grouped: true);

    private static int Write(Span<char> buf, long value, bool grouped)
    {
        var n = 0;
        ulong magnitude;
        if (value < 0)
        {
            buf[n++] = '-';
            magnitude = (ulong)(-(value + 1)) + 1;
        }
        else
        {
            magnitude = (ulong)value;
        }
        Span<char> digits = stackalloc char[27];
        var d = 0;
        var inGroup = 0;
        do
        {
            if (grouped && inGroup == 3)
            {
                digits[d++] = ',';
                inGroup = 0;
            }
            digits[d++] = (char)('0' + (int)(magnitude % 10));
            magnitude /= 10;
            inGroup++;
        }
        while (magnitude != 0);
        while (d > 0)
        {
            buf[n++] = digits[--d];
        }
        return n;
    }
}
