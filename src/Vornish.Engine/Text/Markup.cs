using System.Text;

namespace Vornish.Engine;

/// <summary>A character to show: its code point, its run colour (-1 for the label's own) and whether it is struck through.</summary>
public readonly record struct StyledChar(int Codepoint, int ColorIndex, bool Strike);

/// <summary>A stretch of text with one style, as the markup parser sees it.</summary>
public readonly record struct MarkupSpan(string Text, Color? Color, bool Strike);

/// <summary>
/// The label markup: "[RRGGBB]" or "[RRGGBBAA]" starts a colour run, "[s]" a strike-through run,
/// and "[-]" ends the innermost open run. Runs nest; unclosed runs last to the end; a stray
/// "[-]" is dropped; anything else in brackets is plain text. With markup off (text typed by
/// other players) every character shows as it is.
/// </summary>
public sealed class MarkupParser
{
    private const int StrikeEntry = -2;
    private readonly List<int> _stack = [];

    /// <summary>Parses <paramref name="text"/> into <paramref name="chars"/>, adding run colours to <paramref name="colors"/>. Both are cleared first.</summary>
    public void Parse(string? text, bool markup, List<StyledChar> chars, List<Color> colors) =>
        Parse(text.AsSpan(), markup, chars, colors);

    /// <summary>As <see cref="Parse(string?, bool, List{StyledChar}, List{Color})"/>, from characters.</summary>
    public void Parse(ReadOnlySpan<char> text, bool markup, List<StyledChar> chars, List<Color> colors)
    {
        chars.Clear();
        colors.Clear();
        _stack.Clear();
        if (text.IsEmpty)
        {
            return;
        }
        var color = -1;
        var strike = false;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (markup && c == '[' && TryTag(text, i, out var length, out var kind, out var tagColor))
            {
                switch (kind)
                {
                    case TagKind.Close:
                        if (_stack.Count > 0)
                        {
                            _stack.RemoveAt(_stack.Count - 1);
                        }
                        break;
                    case TagKind.Strike:
                        _stack.Add(StrikeEntry);
                        break;
                    case TagKind.Color:
                        colors.Add(tagColor);
                        _stack.Add(colors.Count - 1);
                        break;
                }
                (color, strike) = Current();
                i += length - 1;
                continue;
            }
            int cp;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(c, text[i + 1]);
                i++;
            }
            else if (char.IsSurrogate(c))
            {
                cp = 0xFFFD;
            }
            else if (c == '\r')
            {
                continue;
            }
            else
            {
                cp = c == '\t' ? ' ' : c;
            }
            chars.Add(new StyledChar(cp, color, strike));
        }
    }

    private (int Color, bool Strike) Current()
    {
        var color = -1;
        var strike = false;
        for (var i = _stack.Count - 1; i >= 0; i--)
        {
            var e = _stack[i];
            if (e == StrikeEntry)
            {
                strike = true;
            }
            else if (color < 0)
            {
                color = e;
            }
        }
        return (color, strike);
    }

    private enum TagKind
    {
        Close,
        Strike,
        Color,
    }

    private static bool TryTag(ReadOnlySpan<char> text, int start, out int length, out TagKind kind, out Color color)
    {
        length = 0;
        kind = TagKind.Close;
        color = default;
        var found = text.Slice(start + 1, Math.Min(10, text.Length - start - 1)).IndexOf(']');
        if (found < 0)
        {
            return false;
        }
        var close = start + 1 + found;
        var body = text.Slice(start + 1, close - start - 1);
        length = close - start + 1;
        if (body is "-")
        {
            kind = TagKind.Close;
            return true;
        }
        if (body is "s")
        {
            kind = TagKind.Strike;
            return true;
        }
        if ((body.Length == 6 || body.Length == 8) && IsHex(body) && Color.TryParseHex(body, out color))
        {
            kind = TagKind.Color;
            return true;
        }
        return false;
    }

    private static bool IsHex(ReadOnlySpan<char> s)
    {
        foreach (var c in s)
        {
            if (!char.IsAsciiHexDigit(c))
            {
                return false;
            }
        }
        return true;
    }
}

/// <summary>Conveniences over <see cref="MarkupParser"/> (these allocate; labels use the parser directly).</summary>
public static class Markup
{
    /// <summary>The text split into stretches of one style.</summary>
    public static List<MarkupSpan> Spans(string? text, bool markup = true)
    {
        var chars = new List<StyledChar>();
        var colors = new List<Color>();
        new MarkupParser().Parse(text, markup, chars, colors);
        var spans = new List<MarkupSpan>();
        var sb = new StringBuilder();
        for (var i = 0; i < chars.Count; i++)
        {
            sb.Append(char.ConvertFromUtf32(chars[i].Codepoint));
            var end = i == chars.Count - 1 || chars[i + 1].ColorIndex != chars[i].ColorIndex || chars[i + 1].Strike != chars[i].Strike;
            if (end)
            {
                var ci = chars[i].ColorIndex;
                spans.Add(new MarkupSpan(sb.ToString(), ci >= 0 ? colors[ci] : null, chars[i].Strike));
                sb.Clear();
            }
        }
        return spans;
    }

    /// <summary>The text as it shows, without its markup.</summary>
    public static string Strip(string? text)
    {
        var sb = new StringBuilder();
        foreach (var s in Spans(text))
        {
            sb.Append(s.Text);
        }
        return sb.ToString();
    }
}
