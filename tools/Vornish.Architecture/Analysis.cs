using System.Globalization;
using System.Text;

namespace Vornish.Architecture;

/// <summary>The game's folder graph at one depth, with the figures the report gives.</summary>
internal sealed class Analysis
{
    private readonly Dictionary<(string From, string To), List<Use>> _edges = [];
    private readonly SortedDictionary<string, Dictionary<string, int>> _namespaces = new(StringComparer.Ordinal);

    private Analysis(FolderGraph graph, int depth)
    {
        foreach (var folder in graph.Folders)
        {
            var at = FolderGraph.AtDepth(folder, depth);
            var names = _namespaces.TryGetValue(at, out var n) ? n : _namespaces[at] = [];
            foreach (var (ns, count) in graph.NamespacesOf(folder))
            {
                names[ns] = names.GetValueOrDefault(ns) + count;
            }
        }
        foreach (var ((from, to), uses) in graph.Uses)
        {
            var key = (FolderGraph.AtDepth(from, depth), FolderGraph.AtDepth(to, depth));
            if (key.Item1 == key.Item2)
            {
                continue;
            }
            if (!_edges.TryGetValue(key, out var list))
            {
                _edges[key] = list = [];
            }
            list.AddRange(uses);
        }
    }

    /// <summary>The game's source read and bound as the last Debug build of the game sees it.</summary>
    public static Analysis Run(string repo, int depth) => Run(repo, [depth])[0];

    /// <summary>The game's source read and bound once, counted at each of the depths.</summary>
    public static IReadOnlyList<Analysis> Run(string repo, IReadOnlyList<int> depths)
    {
        var game = Path.Combine(repo, "src", "Vornish.Game");
        var bin = Path.Combine(game, "bin", "Debug", "net10.0");
        var usings = Path.Combine(game, "obj", "Debug", "net10.0", "Vornish.Game.GlobalUsings.g.cs");
        if (!Directory.Exists(bin) || !File.Exists(usings))
        {
            throw new InvalidOperationException($"build the game first (dotnet build src/Vornish.Game): {bin} or {usings} is missing");
        }
        var platform = ((string?)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries);
        var own = Directory.EnumerateFiles(bin, "*.dll").Where(f => Path.GetFileName(f) != "Vornish.dll");
        var byName = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var r in platform.Concat(own))
        {
            byName.TryAdd(Path.GetFileName(r), r);
        }
        var graph = FolderGraph.Build(game, byName.Values, [usings]);
        return depths.Select(d => new Analysis(graph, d)).ToList();
    }

    public int FolderCount => _namespaces.Count;

    public int OneNamespaceFolders => _namespaces.Values.Count(n => n.Count <= 1);

    public IEnumerable<(string From, string To)> Edges => _edges.Keys;

    /// <summary>The pairs of folders that reach each other both ways, each once (the first in order first).</summary>
    public IReadOnlyList<(string A, string B)> TwoWay =>
        _edges.Keys.Where(e => string.CompareOrdinal(e.From, e.To) < 0 && _edges.ContainsKey((e.To, e.From)))
            .OrderBy(e => e.From, StringComparer.Ordinal).ThenBy(e => e.To, StringComparer.Ordinal).ToList();

    public IReadOnlyList<string> ManyNamespaces => _namespaces.Where(n => n.Value.Count > 1).Select(n => n.Key).ToList();

    public bool Clean => TwoWay.Count == 0 && ManyNamespaces.Count == 0;

    public IReadOnlyList<Use> UsesOf(string from, string to) => _edges.TryGetValue((from, to), out var l) ? l : [];

    public string Text(bool allEdges)
    {
        var sb = new StringBuilder();
        var n = FolderCount;
        sb.AppendLine(Invariant($"{n} folders, {OneNamespaceFolders} with one namespace ({Percent(OneNamespaceFolders, n)})"));
        foreach (var (folder, names) in _namespaces)
        {
            var list = string.Join(", ", names.OrderByDescending(x => x.Value).Select(x => Invariant($"{x.Key} ({x.Value})")));
            sb.AppendLine(Invariant($"  {folder}: {(list.Length == 0 ? "-" : list)}"));
        }
        var possible = n * (n - 1);
        var pairs = n * (n - 1) / 2;
        var twoWay = TwoWay;
        sb.AppendLine(Invariant($"{_edges.Count} of {possible} directions used ({Percent(_edges.Count, possible)}); {twoWay.Count} of {pairs} pairs depend on each other both ways ({Percent(twoWay.Count, pairs)})"));
        foreach (var (a, b) in twoWay)
        {
            var ab = UsesOf(a, b);
            var ba = UsesOf(b, a);
            sb.AppendLine(Invariant($"  {a} <-> {b}: {ab.Count} / {ba.Count}"));
            sb.AppendLine(Invariant($"    {a} -> {b}: {Example(ab)}"));
            sb.AppendLine(Invariant($"    {b} -> {a}: {Example(ba)}"));
        }
        if (allEdges)
        {
            sb.AppendLine("directions:");
            foreach (var ((from, to), uses) in _edges.OrderBy(e => e.Key.From, StringComparer.Ordinal).ThenBy(e => e.Key.To, StringComparer.Ordinal))
            {
                sb.AppendLine(Invariant($"  {from} -> {to}: {uses.Count} ({Example(uses)})"));
            }
        }
        return sb.ToString();
    }

    private static string Example(IReadOnlyList<Use> uses)
    {
        if (uses.Count == 0)
        {
            return "-";
        }
        // the symbol named most often, and its first place
        var top = uses.GroupBy(u => u.Symbol).OrderByDescending(g => g.Count()).ThenBy(g => g.Key, StringComparer.Ordinal).First();
        var first = top.First();
        return Invariant($"{top.Key} ×{top.Count()} at {first.File}:{first.Line}");
    }

    private static string Percent(int part, int whole) => whole == 0 ? "-" : ((double)part / whole).ToString("P0", CultureInfo.InvariantCulture);

    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
