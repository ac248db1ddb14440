using System.Text;

namespace Vornish.Content.Shared;

/// <summary>
/// Just enough reading of C# source for the checks that look at what the game's code spells out
/// (sprite names, text keys): comments blanked out, literals skipped whole, a call's arguments.
/// </summary>
public static class CSharpSource
{
    /// <summary>
    /// The top-level arguments of a call whose "(" ends just before <paramref name="start"/>, trimmed;
    /// <paramref name="end"/> is the index of its ")" (the end of the code when it has none).
    /// </summary>
    public static List<string> Arguments(string code, int start, out int end)
    {
        var args = new List<string>();
        var depth = 0;
        var from = start;
        for (var i = start; i < code.Length; i++)
        {
            var ch = code[i];
            if (ch is '"' or '\'')
            {
                i = SkipQuoted(code, i);
                continue;
            }
            if (ch is '(' or '[' or '{')
            {
                depth++;
            }
            else if (ch is ')' or ']' or '}')
            {
                if (depth == 0)
                {
                    if (i > from || args.Count > 0)
                    {
                        args.Add(code[from..i].Trim());
                    }
                    end = i;
                    return args;
                }
                depth--;
            }
            else if (ch == ',' && depth == 0)
            {
                args.Add(code[from..i].Trim());
                from = i + 1;
            }
        }
        end = code.Length;
        return args;
    }

    /// <summary>
    /// The index of the last character of the string or character literal opening at <paramref name="i"/>
    /// (verbatim, interpolated and raw strings included; an unclosed one runs to the end of the line).
    /// </summary>
    public static int SkipQuoted(string code, int i)
    {
        if (code[i] == '\'')
        {
            for (var j = i + 1; j < code.Length; j++)
            {
                if (code[j] == '\\')
                {
                    j++;
                }
                else if (code[j] is '\'' or '\n')
                {
                    return j;
                }
            }
            return code.Length - 1;
        }
        var verbatim = false;
        var interpolated = false;
        for (var k = i - 1; k >= 0 && code[k] is '@' or '$'; k--)
        {
            verbatim |= code[k] == '@';
            interpolated |= code[k] == '$';
        }
        var run = 0;
        while (i + run < code.Length && code[i + run] == '"')
        {
            run++;
        }
        if (run >= 3)
        {
            var close = code.IndexOf(new string('"', run), i + run, StringComparison.Ordinal);
            return close < 0 ? code.Length - 1 : close + run - 1;
        }
        for (var j = i + 1; j < code.Length; j++)
        {
            var ch = code[j];
            if (interpolated && ch == '{')
            {
                if (j + 1 < code.Length && code[j + 1] == '{')
                {
                    j++;
                }
                else
                {
                    j = SkipHole(code, j + 1);
                }
            }
            else if (verbatim && ch == '"')
            {
                if (j + 1 < code.Length && code[j + 1] == '"')
                {
                    j++;
                    continue;
                }
                return j;
            }
            else if (!verbatim && ch == '\\')
            {
                j++;
            }
            else if (!verbatim && ch is '"' or '\n')
            {
                return j;
            }
        }
        return code.Length - 1;
    }

    /// <summary>The index of the "}" that closes an interpolation hole starting at <paramref name="i"/>.</summary>
    public static int SkipHole(string code, int i)
    {
        var depth = 0;
        for (var j = i; j < code.Length; j++)
        {
            var ch = code[j];
            if (ch is '"' or '\'')
            {
                j = SkipQuoted(code, j);
            }
            else if (ch == '{')
            {
                depth++;
            }
            else if (ch == '}' && depth-- == 0)
            {
                return j;
            }
        }
        return code.Length - 1;
    }

    /// <summary>The source with its comments blanked out, so that a name in a comment is not taken for one in use.</summary>
    public static string WithoutComments(string code)
    {
        var sb = new StringBuilder(code.Length);
        for (var i = 0; i < code.Length; i++)
        {
            var ch = code[i];
            if (ch is '"' or '\'')
            {
                var end = SkipQuoted(code, i);
                sb.Append(code, i, end - i + 1);
                i = end;
            }
            else if (ch == '/' && i + 1 < code.Length && code[i + 1] == '/')
            {
                while (i < code.Length && code[i] != '\n')
                {
                    i++;
                }
                if (i < code.Length)
                {
                    sb.Append('\n');
                }
            }
            else if (ch == '/' && i + 1 < code.Length && code[i + 1] == '*')
            {
                var end = code.IndexOf("*/", i + 2, StringComparison.Ordinal);
                i = end < 0 ? code.Length : end + 1;
                sb.Append(' ');
            }
            else
            {
                sb.Append(ch);
            }
        }
        return sb.ToString();
    }
}
