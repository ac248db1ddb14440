using System.Text.RegularExpressions;
using Vornish.Content.Shared;

namespace Vornish.Content.Texts;

/// <summary>
/// The text keys the game's code names, so that a key no text table holds (which the game would
/// show raw) fails the check. A key is named where it reaches a text lookup: the text manager's
/// GetText and Format, a label's TextKeyValue, or a parameter of the game's own methods that
/// carries its value on to one of them (a layout helper's caption key, a toast helper's key...),
/// found by following the parameters from method to method. What stands there is read as a
/// literal, either branch of a conditional, or a constant or string array of the code.
/// </summary>
public static partial class TextCodeKeys
{
    private const string M = "texts";

    /// <summary>The text manager's lookups: their class, name and the position of the key.</summary>
    private static readonly (string Class, string Method, int Key)[] Lookups =
    [
        ("TextManager", "GetText", 0),
        ("TextManager", "Format", 0),
    ];

    private static readonly HashSet<string> Keywords = new(StringComparer.Ordinal)
    {
        "if", "while", "for", "foreach", "switch", "using", "lock", "catch", "fixed", "return", "new", "nameof", "typeof",
        "sizeof", "default", "checked", "unchecked", "when", "await", "throw", "yield", "in", "is", "as", "else", "case",
        "base", "this", "stackalloc", "get", "set", "init", "where", "select", "from", "out", "ref", "params",
    };

    private static readonly HashSet<string> Modifiers = new(StringComparer.Ordinal) { "this", "ref", "out", "in", "params", "scoped", "readonly" };

    [GeneratedRegex(@"\b(?:class|struct|record|interface)\s+([A-Za-z_][A-Za-z0-9_]*)")]
    private static partial Regex TypeDeclaration();

    // a name followed by its argument list (generic arguments allowed)
    [GeneratedRegex(@"(?<![A-Za-z0-9_@])([A-Za-z_][A-Za-z0-9_]*)\s*(?:<[^<>();{}]*(?:<[^<>();{}]*>[^<>();{}]*)*>)?\s*\(")]
    private static partial Regex NameAndParen();

    [GeneratedRegex(@"\bTextKeyValue\s*=(?!=)")]
    private static partial Regex TextKeyAssignment();

    // the string constants and read-only string arrays of the code: a literal, or a list of them
    [GeneratedRegex(@"\b(?:const|readonly)\s+string(\[\])?\??\s+([A-Za-z_][A-Za-z0-9_]*)\s*=\s*(?:new\s*(?:string)?\s*\[\s*\]\s*)?")]
    private static partial Regex StringDeclaration();

    [GeneratedRegex(@"^(?:[A-Za-z_][A-Za-z0-9_]*\.)*([A-Za-z_][A-Za-z0-9_]*)(?:\s*\[[^\[\]]*\])?$")]
    private static partial Regex NameOrElement();

    [GeneratedRegex(@"^""((?:[^""\\]|\\.)*)""$")]
    private static partial Regex Literal();

    [GeneratedRegex(@"^(?:QMTextLanguage\.)?TextManager\.GetText\((.*)\)$", RegexOptions.Singleline)]
    private static partial Regex LookedUp();

    [GeneratedRegex(@"^([A-Za-z_][A-Za-z0-9_]*)\s*:(?!:)")]
    private static partial Regex NamedArgument();

    /// <summary>A method the code declares: where, its string parameters by position, how many arguments a call passes.</summary>
    private sealed record Method(string File, string Class, string Name, bool Static, bool Extension, string?[] StringParams,
        int Required, int Max, int BodyStart, int BodyEnd)
    {
        public readonly HashSet<int> Keys = [];
    }

    private sealed record Source(string File, string Code, List<(int At, string Name)> Types);

    /// <summary>A call of methods of that name (none: a label's key set), where, its arguments and the method it is in.</summary>
    private sealed record Call(Source Source, int At, List<Method>? Candidates, string? Receiver, string Class, List<string> Args, Method? Outer);

    /// <summary>The keys the code names, each with the first file (relative to the scanned folder) that names it.</summary>
    public static SortedDictionary<string, string> Scan(string sourceDir) => Scan(ReadFolder(sourceDir));

    private static List<Source> ReadFolder(string sourceDir)
    {
        var sources = new List<Source>();
        if (Directory.Exists(sourceDir))
        {
            foreach (var file in Directory.EnumerateFiles(sourceDir, "*.cs", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                var rel = Path.GetRelativePath(sourceDir, file);
                var parts = rel.Split(Path.DirectorySeparatorChar);
                if (!parts.Contains("obj") && !parts.Contains("bin"))
                {
                    sources.Add(Read(rel, File.ReadAllText(file)));
                }
            }
        }
        return sources;
    }

    /// <summary>The keys named by source texts given as (file, code) pairs.</summary>
    public static SortedDictionary<string, string> ScanCode(params (string File, string Code)[] files) =>
        Scan(files.Select(f => Read(f.File, f.Code)).ToList());

    private static Source Read(string file, string code)
    {
        code = CSharpSource.WithoutComments(code);
        var types = TypeDeclaration().Matches(code).Select(m => (m.Index, m.Groups[1].Value)).ToList();
        return new Source(file, code, types);
    }

    private static string ClassAt(Source s, int at)
    {
        var name = "";
        foreach (var (i, n) in s.Types)
        {
            if (i > at)
            {
                break;
            }
            name = n;
        }
        return name;
    }

    /// <summary>
    /// The keys the code builds from a text and a value ("HeroName" + n, $"Title{n}"), as patterns
    /// with "*" for each value, each with the first file that builds it.
    /// </summary>
    public static SortedDictionary<string, string> ScanBuilt(string sourceDir) => ScanAll(ReadFolder(sourceDir)).Built;

    /// <summary>The built keys of source texts given as (file, code) pairs.</summary>
    public static SortedDictionary<string, string> ScanBuiltCode(params (string File, string Code)[] files) =>
        ScanAll(files.Select(f => Read(f.File, f.Code)).ToList()).Built;

    private static SortedDictionary<string, string> Scan(List<Source> sources) => ScanAll(sources).Keys;

    /// <summary>The code's formats of a key's text, each with the number of values it passes and its file.</summary>
    public static List<(string Key, int Values, string File)> ScanFormats(string sourceDir) => ScanAll(ReadFolder(sourceDir)).Formats;

    /// <summary>The formats of source texts given as (file, code) pairs.</summary>
    public static List<(string Key, int Values, string File)> ScanFormatsCode(params (string File, string Code)[] files) =>
        ScanAll(files.Select(f => Read(f.File, f.Code)).ToList()).Formats;

    /// <summary>The formats that pass fewer values than their text has placeholders, one problem each: the text would show whole, placeholders and all.</summary>
    public static List<string> FormatProblems(IReadOnlyDictionary<string, int> placeholders, IEnumerable<(string Key, int Values, string File)> formats) =>
        formats.Where(f => placeholders.TryGetValue(f.Key, out var n) && f.Values < n)
            .Select(f => (f.Key, f.Values, f.File, Needed: placeholders[f.Key]))
            .Distinct()
            .Select(f => $"the code formats the text \"{f.Key}\" ({f.File}) with {f.Values} value(s) but it has {f.Needed} placeholder(s)")
            .ToList();

    private static (SortedDictionary<string, string> Keys, SortedDictionary<string, string> Built, List<(string Key, int Values, string File)> Formats) ScanAll(List<Source> sources)
    {
        var methods = new List<Method>();
        var constants = new Dictionary<(string Class, string Name), List<string>>();
        var constantsByName = new Dictionary<string, List<List<string>>>(StringComparer.Ordinal);
        foreach (var s in sources)
        {
            methods.AddRange(Declarations(s));
            foreach (var (cls, name, values) in Constants(s))
            {
                constants.TryAdd((cls, name), values);
                if (!constantsByName.TryGetValue(name, out var all))
                {
                    constantsByName[name] = all = [];
                }
                all.Add(values);
            }
        }
        var classes = methods.Select(m => m.Class).Concat(sources.SelectMany(s => s.Types.Select(t => t.Name))).ToHashSet(StringComparer.Ordinal);
        var byName = methods.GroupBy(m => m.Name, StringComparer.Ordinal).ToDictionary(g => g.Key, g => g.ToList(), StringComparer.Ordinal);
        foreach (var (cls, name, key) in Lookups)
        {
            if (byName.TryGetValue(name, out var found))
            {
                foreach (var m in found.Where(m => m.Class == cls))
                {
                    m.Keys.Add(key);
                }
            }
        }

        // what stands at a key position: the literals it reads as, and the parameters it passes on
        IEnumerable<string> Values(string expression, string cls, Call? at = null, int depth = 0)
        {
            foreach (var part in Branches(expression))
            {
                var literal = Literal().Match(part);
                if (literal.Success)
                {
                    yield return Regex.Unescape(literal.Groups[1].Value);
                    continue;
                }
                var named = NameOrElement().Match(part);
                if (!named.Success)
                {
                    if (Built(part, cls) is { } pattern)
                    {
                        yield return pattern;
                    }
                    continue;
                }
                var name = named.Groups[1].Value;
                // a local of the method the lookup is in, set once before it: what it was set to
                if (at is { Outer: { } outer } && depth < 3 && part == name
                    && LocalValue(at.Source.Code, outer.BodyStart, at.At, name) is { } local)
                {
                    foreach (var v in Values(local, cls, at, depth + 1))
                    {
                        yield return v;
                    }
                    continue;
                }
                if (constants.TryGetValue((cls, name), out var own))
                {
                    foreach (var v in own)
                    {
                        yield return v;
                    }
                }
                else if (constantsByName.TryGetValue(name, out var all) && all.Count == 1)
                {
                    foreach (var v in all[0])
                    {
                        yield return v;
                    }
                }
            }
        }

        // every call of a method the code declares, and every label's key set, read once
        var calls = new List<Call>();
        foreach (var s in sources)
        {
            var own = methods.Where(m => m.File == s.File).OrderBy(m => m.BodyStart).ToList();
            foreach (Match m in NameAndParen().Matches(s.Code))
            {
                var name = m.Groups[1].Value;
                if (!byName.TryGetValue(name, out var candidates) || Keywords.Contains(name) || IsDeclaration(s.Code, m))
                {
                    continue;
                }
                var args = CSharpSource.Arguments(s.Code, m.Index + m.Length, out _);
                calls.Add(new Call(s, m.Index, candidates, Receiver(s.Code, m.Index), ClassAt(s, m.Index), args, Enclosing(own, m.Index)));
            }
            foreach (Match m in TextKeyAssignment().Matches(s.Code))
            {
                var end = ExpressionEnd(s.Code, m.Index + m.Length);
                calls.Add(new Call(s, m.Index, null, null, ClassAt(s, m.Index), [s.Code[(m.Index + m.Length)..end].Trim()], Enclosing(own, m.Index)));
            }
        }

        // the expressions at key positions: the arguments that a key parameter takes, and the label keys
        IEnumerable<(Call Call, string Expression)> Positions()
        {
            foreach (var c in calls)
            {
                if (c.Candidates is null)
                {
                    yield return (c, c.Args[0]);
                    continue;
                }
                foreach (var target in Resolve(c.Candidates, c.Receiver, c.Class, classes, c.Args.Count))
                {
                    var shift = c.Receiver is not null && target.Extension && !classes.Contains(c.Receiver) ? 1 : 0;
                    foreach (var k in target.Keys)
                    {
                        if (Argument(c.Args, k - shift, target.StringParams[k]) is { } arg)
                        {
                            yield return (c, arg);
                        }
                    }
                }
            }
        }

        // the parameters that carry a key on, until no more are found
        for (var changed = true; changed;)
        {
            changed = false;
            foreach (var (c, expression) in Positions().ToList())
            {
                if (c.Outer is not { } outer)
                {
                    continue;
                }
                foreach (var part in Branches(expression))
                {
                    var k = Array.IndexOf(outer.StringParams, part);
                    if (k >= 0 && outer.Keys.Add(k))
                    {
                        changed = true;
                    }
                }
            }
        }

        // a text joined of literals, constants and values: the literal parts, "*" for each value
        string? Built(string expression, string cls)
        {
            var pieces = new List<string?>();
            foreach (var piece in TopLevelSplit(expression, '+'))
            {
                if (Literal().Match(piece) is { Success: true } literal)
                {
                    pieces.Add(Regex.Unescape(literal.Groups[1].Value));
                }
                else if (piece.StartsWith("$\"", StringComparison.Ordinal) && !piece.StartsWith("$\"\"\"", StringComparison.Ordinal) && piece.EndsWith('"'))
                {
                    pieces.AddRange(Interpolated(piece));
                }
                else if (NameOrElement().Match(piece) is { Success: true } named && !piece.Contains('[', StringComparison.Ordinal)
                    && Values(named.Groups[0].Value, cls).ToList() is [var constant])
                {
                    pieces.Add(constant);
                }
                else
                {
                    pieces.Add(null);
                }
            }
            pieces.RemoveAll(p => p is "");
            if (!pieces.Contains(null) || pieces.All(p => p is null))
            {
                return null;
            }
            var text = new System.Text.StringBuilder();
            foreach (var p in pieces)
            {
                if (p is null)
                {
                    if (text.Length == 0 || text[^1] != Hole)
                    {
                        text.Append(Hole);
                    }
                }
                else
                {
                    text.Append(p);
                }
            }
            return text.ToString();
        }

        // the formats of a key's text: the text manager's own, or a format of a looked-up text, with the values they pass
        var formats = new List<(string Key, int Values, string File)>();
        foreach (var c in calls)
        {
            if (c.Candidates is not [{ Name: "Format" or "SafeFormat" } target, ..] || c.Args.Count == 0)
            {
                continue;
            }
            var manager = c.Receiver == "TextManager" || c.Receiver is null && c.Class == "TextManager";
            string? keyExpression = null;
            if (target.Name == "Format" && manager)
            {
                keyExpression = c.Args[0];
            }
            else if (LookedUp().Match(c.Args[0]) is { Success: true } lookup && (manager || c.Receiver is not null && classes.Contains(c.Receiver)))
            {
                keyExpression = lookup.Groups[1].Value;
            }
            // values spread from an array are not counted
            if (keyExpression is null || c.Args.Count == 2 && c.Args[1].StartsWith("new", StringComparison.Ordinal) && c.Args[1].Contains('[', StringComparison.Ordinal))
            {
                continue;
            }
            foreach (var key in Values(keyExpression, c.Class, c))
            {
                if (key.Length > 0 && !key.Contains(Hole, StringComparison.Ordinal))
                {
                    formats.Add((key, c.Args.Count - 1, c.Source.File));
                }
            }
        }

        var keys = new SortedDictionary<string, string>(StringComparer.Ordinal);
        var built = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var (c, expression) in Positions())
        {
            foreach (var key in Values(expression, c.Class, c))
            {
                // "" is a label without a key
                if (key.Contains(Hole, StringComparison.Ordinal))
                {
                    built.TryAdd(key, c.Source.File);
                }
                else if (key.Length > 0)
                {
                    keys.TryAdd(key, c.Source.File);
                }
            }
        }
        return (keys, built, formats);
    }

    // the value a local string is declared with between a method's start and a place, when it is declared once and never set again
    private static string? LocalValue(string code, int from, int to, string name)
    {
        var body = code[from..Math.Min(to, code.Length)];
        var n = Regex.Escape(name);
        var declared = Regex.Matches(body, @"\b(?:var|string\??)\s+" + n + @"\s*=(?!=)");
        var set = Regex.Matches(body, @"(?<![A-Za-z0-9_.])" + n + @"\s*(?:[+?]?=(?!=)|\+\+)").Count;
        if (declared.Count != 1 || set != 1 || Regex.IsMatch(body, @"\b(?:out|ref)\s+" + n + @"\b"))
        {
            return null;
        }
        var start = from + declared[0].Index + declared[0].Length;
        return code[start..ExpressionEnd(code, start)].Trim();
    }

    /// <summary>What stands for a value in a built key's pattern.</summary>
    public const char Hole = '*';

    // the parts of an expression between top-level operators
    private static List<string> TopLevelSplit(string e, char op)
    {
        var parts = new List<string>();
        var start = 0;
        foreach (var i in TopLevelPlaces(e))
        {
            if (e[i] == op)
            {
                parts.Add(e[start..i].Trim());
                start = i + 1;
            }
        }
        parts.Add(e[start..].Trim());
        return parts;
    }

    // the places of an expression outside brackets and literals
    private static IEnumerable<int> TopLevelPlaces(string e)
    {
        var depth = 0;
        for (var i = 0; i < e.Length; i++)
        {
            var ch = e[i];
            if (ch is '"' or '\'')
            {
                i = CSharpSource.SkipQuoted(e, i);
            }
            else if (ch is '(' or '[' or '{')
            {
                depth++;
            }
            else if (ch is ')' or ']' or '}')
            {
                depth--;
            }
            else if (depth == 0)
            {
                yield return i;
            }
        }
    }

    // an interpolated literal's text and its holes (null), in order
    private static IEnumerable<string?> Interpolated(string literal)
    {
        var body = literal[2..^1];
        var text = new System.Text.StringBuilder();
        for (var i = 0; i < body.Length; i++)
        {
            var ch = body[i];
            if (ch == '{' && i + 1 < body.Length && body[i + 1] == '{' || ch == '}' && i + 1 < body.Length && body[i + 1] == '}')
            {
                text.Append(ch);
                i++;
            }
            else if (ch == '{')
            {
                yield return text.ToString();
                text.Clear();
                yield return null;
                i = CSharpSource.SkipHole(body, i + 1);
            }
            else if (ch == '\\' && i + 1 < body.Length)
            {
                text.Append(Regex.Unescape(body.Substring(i, 2)));
                i++;
            }
            else
            {
                text.Append(ch);
            }
        }
        yield return text.ToString();
    }

    /// <summary>The built keys whose pattern no key of the tables fits, one problem each.</summary>
    public static List<string> BuiltProblems(IReadOnlySet<string> known, IReadOnlyDictionary<string, string> built) =>
        built.Where(kv => !known.Any(k => Fits(kv.Key, k)))
            .Select(kv => $"the code builds text keys \"{kv.Key}\" ({kv.Value}) but no text table holds one")
            .ToList();

    /// <summary>Whether a key fits a built key's pattern, each "*" standing for one or more characters.</summary>
    public static bool Fits(string pattern, string key) =>
        Regex.IsMatch(key, "^" + string.Join("(.+)", pattern.Split(Hole).Select(Regex.Escape)) + "$", RegexOptions.CultureInvariant);

    /// <summary>The keys the code names that no text table holds, one problem each.</summary>
    public static List<string> Problems(IReadOnlySet<string> known, IReadOnlyDictionary<string, string> named) =>
        named.Where(kv => !known.Contains(kv.Key))
            .Select(kv => $"the code names the text key \"{kv.Key}\" ({kv.Value}) but no text table holds it")
            .ToList();

    public static void Check(IReadOnlySet<string> known, IReadOnlyDictionary<string, int> placeholders, string repoRoot, CheckContext ctx)
    {
        var (named, built, formats) = ScanAll(ReadFolder(Path.Combine(repoRoot, "src", "Vornish.Game")));
        foreach (var problem in Problems(known, named).Concat(BuiltProblems(known, built)).Concat(FormatProblems(placeholders, formats)))
        {
            ctx.Error(M, problem);
        }
        ctx.Note(M, $"{named.Count} text keys named and {built.Count} built in the game's code, {formats.Count} formats of them, all checked");
    }

    // ---- reading the source --------------------------------------------------------------------

    private static IEnumerable<Method> Declarations(Source s)
    {
        foreach (Match m in NameAndParen().Matches(s.Code))
        {
            var name = m.Groups[1].Value;
            if (Keywords.Contains(name) || !IsDeclaration(s.Code, m))
            {
                continue;
            }
            var parameters = CSharpSource.Arguments(s.Code, m.Index + m.Length, out var close);
            var (bodyStart, bodyEnd) = Body(s.Code, close + 1);
            var strings = new string?[parameters.Count];
            int required = 0, max = parameters.Count;
            var extension = false;
            for (var i = 0; i < parameters.Count; i++)
            {
                var p = Regex.Replace(parameters[i], @"^\s*(\[[^\]]*\]\s*)*", "");
                var hasDefault = p.Contains('=', StringComparison.Ordinal);
                var tokens = p.Split('=')[0].Split([' ', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries).ToList();
                if (tokens.Count > 0 && tokens[0] == "params")
                {
                    max = int.MaxValue;
                }
                extension |= i == 0 && tokens.Count > 0 && tokens[0] == "this";
                tokens.RemoveAll(Modifiers.Contains);
                if (tokens.Count >= 2 && tokens[^2] is "string" or "string?")
                {
                    strings[i] = tokens[^1];
                }
                if (!hasDefault && max != int.MaxValue)
                {
                    required = i + 1;
                }
            }
            var head = s.Code[Math.Max(0, s.Code.LastIndexOfAny([';', '{', '}'], Math.Max(0, m.Index - 1)))..m.Index];
            yield return new Method(s.File, ClassAt(s, m.Index), name, Regex.IsMatch(head, @"\bstatic\b"), extension, strings, required, max, bodyStart, bodyEnd);
        }
    }

    // a declaration: a type before the name, and a body (or "where") after the parameters
    private static bool IsDeclaration(string code, Match m)
    {
        var before = m.Index - 1;
        while (before >= 0 && char.IsWhiteSpace(code[before]))
        {
            before--;
        }
        if (before < 0 || !(char.IsLetterOrDigit(code[before]) || code[before] is '_' or '>' or ']' or '?'))
        {
            return false;
        }
        var word = before;
        while (word >= 0 && (char.IsLetterOrDigit(code[word]) || code[word] == '_'))
        {
            word--;
        }
        var previous = code[(word + 1)..(before + 1)];
        if (previous.Length > 0 && char.IsLetter(previous[0]) && Keywords.Contains(previous) && previous is not ("this" or "in" or "out"))
        {
            return false;
        }
        if (word >= 0 && code[word] == '.')
        {
            return false;
        }
        CSharpSource.Arguments(code, m.Index + m.Length, out var close);
        var after = close + 1;
        while (after < code.Length && char.IsWhiteSpace(code[after]))
        {
            after++;
        }
        return after < code.Length && (code[after] == '{' || code.AsSpan(after).StartsWith("=>") || code.AsSpan(after).StartsWith("where"));
    }

    // the body after a parameter list: a block, or an expression up to its ";"
    private static (int Start, int End) Body(string code, int from)
    {
        var i = from;
        while (i < code.Length && code[i] != '{' && !code.AsSpan(i).StartsWith("=>"))
        {
            i++;
        }
        if (i >= code.Length)
        {
            return (from, from);
        }
        if (code[i] == '{')
        {
            return (i, Closing(code, i));
        }
        return (i, ExpressionEnd(code, i + 2));
    }

    private static int Closing(string code, int open, char opening = '{', char closing = '}')
    {
        var depth = 0;
        for (var i = open; i < code.Length; i++)
        {
            var ch = code[i];
            if (ch is '"' or '\'')
            {
                i = CSharpSource.SkipQuoted(code, i);
            }
            else if (ch == opening)
            {
                depth++;
            }
            else if (ch == closing && --depth == 0)
            {
                return i;
            }
        }
        return code.Length;
    }

    // the end of an expression: the ";" or "," (or closing bracket) at its own depth
    private static int ExpressionEnd(string code, int from)
    {
        var depth = 0;
        for (var i = from; i < code.Length; i++)
        {
            var ch = code[i];
            if (ch is '"' or '\'')
            {
                i = CSharpSource.SkipQuoted(code, i);
            }
            else if (ch is '(' or '[' or '{')
            {
                depth++;
            }
            else if (ch is ')' or ']' or '}')
            {
                if (depth-- == 0)
                {
                    return i;
                }
            }
            else if (ch is ';' or ',' && depth == 0)
            {
                return i;
            }
        }
        return code.Length;
    }

    // the innermost method of a file (its methods in the order of their bodies) whose body holds a place
    private static Method? Enclosing(List<Method> methods, int at)
    {
        Method? best = null;
        foreach (var m in methods)
        {
            if (m.BodyStart >= at)
            {
                break;
            }
            if (at < m.BodyEnd)
            {
                best = m;
            }
        }
        return best;
    }

    // the identifier just before ".Name(", if any
    private static string? Receiver(string code, int nameAt)
    {
        var i = nameAt - 1;
        while (i >= 0 && char.IsWhiteSpace(code[i]))
        {
            i--;
        }
        if (i < 0 || code[i] != '.')
        {
            return null;
        }
        i--;
        while (i >= 0 && char.IsWhiteSpace(code[i]))
        {
            i--;
        }
        var end = i + 1;
        while (i >= 0 && (char.IsLetterOrDigit(code[i]) || code[i] == '_'))
        {
            i--;
        }
        return end > i + 1 ? code[(i + 1)..end] : "";
    }

    /// <summary>
    /// The methods a call may reach: a class's own when the call names a class of the code; an
    /// instance (or extension) method of any class when it names something else; unqualified, the
    /// calling class's own, else any. Only those a call of that many arguments fits.
    /// </summary>
    private static IEnumerable<Method> Resolve(List<Method> candidates, string? receiver, string cls, HashSet<string> classes, int argCount)
    {
        IEnumerable<Method> found;
        if (receiver is null)
        {
            var own = candidates.Where(m => m.Class == cls).ToList();
            found = own.Count > 0 ? own : candidates;
        }
        else if (classes.Contains(receiver))
        {
            found = candidates.Where(m => m.Class == receiver);
        }
        else
        {
            found = candidates.Where(m => !m.Static || m.Extension);
        }
        foreach (var m in found)
        {
            var count = receiver is not null && m.Extension && !classes.Contains(receiver) ? argCount + 1 : argCount;
            if (m.Keys.Count > 0 && count >= m.Required && count <= m.Max)
            {
                yield return m;
            }
        }
    }

    // the argument for a parameter: by name, else by position
    private static string? Argument(List<string> args, int position, string? parameter)
    {
        foreach (var a in args)
        {
            var named = NamedArgument().Match(a);
            if (named.Success && named.Groups[1].Value == parameter)
            {
                return a[named.Length..].Trim();
            }
        }
        if (position < 0 || position >= args.Count || NamedArgument().IsMatch(args[position]))
        {
            return null;
        }
        return args[position];
    }

    /// <summary>What an expression can be: each branch of a conditional and of "??", without brackets around.</summary>
    private static IEnumerable<string> Branches(string expression)
    {
        var e = expression.Trim();
        while (e.Length >= 2 && e[0] == '(' && Closing(e, 0, '(', ')') == e.Length - 1)
        {
            e = e[1..^1].Trim();
        }
        var question = TopLevel(e, "?");
        if (question >= 0)
        {
            var rest = e[(question + 1)..];
            var colon = TopLevel(rest, ":");
            if (colon >= 0)
            {
                return Branches(rest[..colon]).Concat(Branches(rest[(colon + 1)..]));
            }
        }
        var coalesce = TopLevel(e, "??");
        if (coalesce >= 0)
        {
            return Branches(e[..coalesce]).Concat(Branches(e[(coalesce + 2)..]));
        }
        return [e];
    }

    // the first place of an operator outside brackets and literals ("?" alone: not "?." or "??")
    private static int TopLevel(string e, string op)
    {
        foreach (var i in TopLevelPlaces(e))
        {
            if (!e.AsSpan(i).StartsWith(op))
            {
                continue;
            }
            if (op == "?" && (i + 1 < e.Length && e[i + 1] is '.' or '?' or '[' || i > 0 && e[i - 1] == '?'))
            {
                continue;
            }
            return i;
        }
        return -1;
    }

    // the string constants and string arrays of a source, by class
    private static IEnumerable<(string Class, string Name, List<string> Values)> Constants(Source s)
    {
        foreach (Match m in StringDeclaration().Matches(s.Code))
        {
            var start = m.Index + m.Length;
            var end = ExpressionEnd(s.Code, start);
            var value = s.Code[start..end].Trim();
            if (m.Groups[1].Success)
            {
                // "[ ... ]" or "{ ... }": its elements, when they are all literals
                if (value.Length < 2 || value[0] is not ('[' or '{'))
                {
                    continue;
                }
                var open = start + s.Code[start..].IndexOf(value[0], StringComparison.Ordinal);
                // a trailing comma leaves an empty last element
                var elements = CSharpSource.Arguments(s.Code, open + 1, out _).Where(x => x.Length > 0).ToList();
                var literals = elements.Select(x => Literal().Match(x)).ToList();
                if (literals.Count > 0 && literals.All(l => l.Success))
                {
                    yield return (ClassAt(s, m.Index), m.Groups[2].Value, literals.Select(l => Regex.Unescape(l.Groups[1].Value)).ToList());
                }
            }
            else if (Literal().Match(value) is { Success: true } literal)
            {
                yield return (ClassAt(s, m.Index), m.Groups[2].Value, [Regex.Unescape(literal.Groups[1].Value)]);
            }
        }
    }
}
