using System.Globalization;
using System.Text;

namespace Vornish.Architecture;

/// <summary>The game has not been built (its Debug build is what the analysis binds against).</summary>
internal sealed class NoBuildException(string message) : Exception(message);

/// <summary>
/// The game's folder graph at one depth, with the figures the report gives and what the check
/// fails on: two folders that reach each other, a loop round three or more, a direction that
/// points up the layers (or sideways, between two folders of one layer), a top folder the layers
/// do not place, a folder of several namespaces, and a namespace in several folders (but for the
/// design's own namespaces, which namespaces.txt accepts).
/// </summary>
internal sealed class Analysis
{
    private readonly Dictionary<(string From, string To), List<Use>> _edges = [];
    private readonly SortedDictionary<string, Dictionary<string, int>> _namespaces = new(StringComparer.Ordinal);

    /// <summary>The file beside the layers that names the namespaces which may span folders.</summary>
    public const string AcceptedFileName = "namespaces.txt";

    /// <summary>The graph at a depth, judged against the layers and the namespaces that may span folders.</summary>
    public static Analysis Of(FolderGraph graph, int depth, Layers layers, IReadOnlySet<string>? accepted = null) =>
        new(graph, depth, layers, accepted ?? new HashSet<string>());

    private Analysis(FolderGraph graph, int depth, Layers layers, IReadOnlySet<string> accepted)
    {
        Layers = layers;
        Accepted = accepted;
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
        Upward = _edges.Keys.Where(e => Points(e) is not null)
            .OrderBy(e => e.From, StringComparer.Ordinal).ThenBy(e => e.To, StringComparer.Ordinal).ToList();
        Loops = LongLoops();
    }

    /// <summary>
    /// The game's source read and bound as the last Debug build of the game sees it, judged against
    /// the repository's layers file.
    /// </summary>
    public static Analysis Run(string repo, int depth) => Run(repo, [depth])[0];

    /// <summary>The game's source read and bound once, counted at each of the depths.</summary>
    public static IReadOnlyList<Analysis> Run(string repo, IReadOnlyList<int> depths)
    {
        var game = Path.Combine(repo, "src", "Vornish.Game");
        var bin = Path.Combine(game, "bin", "Debug", "net10.0");
        var usings = Path.Combine(game, "obj", "Debug", "net10.0", "Vornish.Game.GlobalUsings.g.cs");
        if (!Directory.Exists(bin) || !File.Exists(usings))
        {
            // a Release build alone does not do: the analysis binds against the Debug one
            throw new NoBuildException("build the game first (dotnet build src/Vornish.Game): its Debug build is what is read");
        }
        var layers = Layers.Read(Layers.PathIn(repo));
        var accepted = ReadAccepted(Path.Combine(Path.GetDirectoryName(Layers.PathIn(repo))!, AcceptedFileName));
        var platform = ((string?)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries);
        var own = Directory.EnumerateFiles(bin, "*.dll").Where(f => Path.GetFileName(f) != "Vornish.dll");
        var byName = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var r in platform.Concat(own))
        {
            byName.TryAdd(Path.GetFileName(r), r);
        }
        var graph = FolderGraph.Build(game, byName.Values, [usings]);
        return depths.Select(d => new Analysis(graph, d, layers, accepted)).ToList();
    }

    /// <summary>The namespaces a file names, one a line (blank lines and lines from '#' on left out).</summary>
    public static IReadOnlySet<string> ParseAccepted(IEnumerable<string> text) =>
        text.Select(l => (l.IndexOf('#', StringComparison.Ordinal) is var h and >= 0 ? l[..h] : l).Trim())
            .Where(l => l.Length > 0).ToHashSet(StringComparer.Ordinal);

    private static IReadOnlySet<string> ReadAccepted(string path)
    {
        try
        {
            return ParseAccepted(File.ReadAllLines(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LayersFileException($"cannot read the namespaces that may span folders ({path}): {e.Message}");
        }
    }

    public Layers Layers { get; }

    /// <summary>The namespaces that may span folders (the design's own).</summary>
    public IReadOnlySet<string> Accepted { get; }

    public int FolderCount => _namespaces.Count;

    public int OneNamespaceFolders => _namespaces.Values.Count(n => n.Count <= 1);

    public IEnumerable<(string From, string To)> Edges => _edges.Keys;

    /// <summary>The pairs of folders that reach each other both ways, each once (the first in order first).</summary>
    public IReadOnlyList<(string A, string B)> TwoWay =>
        _edges.Keys.Where(e => string.CompareOrdinal(e.From, e.To) < 0 && _edges.ContainsKey((e.To, e.From)))
            .OrderBy(e => e.From, StringComparer.Ordinal).ThenBy(e => e.To, StringComparer.Ordinal).ToList();

    public IReadOnlyList<string> ManyNamespaces => _namespaces.Where(n => n.Value.Count > 1).Select(n => n.Key).ToList();

    /// <summary>Each namespace declared in several folders, with those folders in order; the accepted ones too.</summary>
    public IReadOnlyList<(string Namespace, IReadOnlyList<string> Folders)> InSeveralFolders =>
        _namespaces.SelectMany(f => f.Value.Keys.Select(ns => (ns, Folder: f.Key)))
            .GroupBy(x => x.ns, StringComparer.Ordinal)
            .Where(g => g.Count() > 1)
            .OrderBy(g => g.Key, StringComparer.Ordinal)
            .Select(g => (g.Key, (IReadOnlyList<string>)g.Select(x => x.Folder).Order(StringComparer.Ordinal).ToList()))
            .ToList();

    /// <summary>The namespaces in several folders that are not accepted: the check fails on each.</summary>
    public IReadOnlyList<string> Spread => InSeveralFolders.Select(n => n.Namespace).Where(n => !Accepted.Contains(n)).ToList();

    /// <summary>The directions that point up the layers or sideways (between two top folders of one layer), in order.</summary>
    public IReadOnlyList<(string From, string To)> Upward { get; }

    /// <summary>Loops round three folders or more (two that reach each other are <see cref="TwoWay"/>): each its folders, in order.</summary>
    public IReadOnlyList<IReadOnlyList<string>> Loops { get; }

    /// <summary>The top folders the layers do not place.</summary>
    public IReadOnlyList<string> Unplaced =>
        _namespaces.Keys.Select(Layers.TopOf).Distinct().Where(f => Layers.RankOf(f) is null).ToList();

    /// <summary>The folders the layers name that the source does not have.</summary>
    public IReadOnlyList<string> Stale
    {
        get
        {
            var tops = _namespaces.Keys.Select(Layers.TopOf).ToHashSet(StringComparer.Ordinal);
            return Layers.Folders.Where(f => !tops.Contains(f)).Order(StringComparer.Ordinal).ToList();
        }
    }

    public bool Clean => TwoWay.Count == 0 && Loops.Count == 0 && Upward.Count == 0 && Unplaced.Count == 0 && Stale.Count == 0
        && ManyNamespaces.Count == 0 && Spread.Count == 0;

    // "up" or "sideways" for a direction the layers forbid, null for one they allow (or leave to
    // the folders of one top folder, or to a folder they do not place: that one is Unplaced)
    private string? Points((string From, string To) e)
    {
        if (Layers.TopOf(e.From) == Layers.TopOf(e.To) || Layers.RankOf(e.From) is not { } from || Layers.RankOf(e.To) is not { } to)
        {
            return null;
        }
        return from < to ? null : from == to ? "sideways" : "up";
    }

    // the strongly connected parts of three folders or more, each as a shortest loop through its
    // first folder (Tarjan's walk; the graph has a few dozen folders)
    private List<IReadOnlyList<string>> LongLoops()
    {
        var next = _edges.Keys.GroupBy(e => e.From, StringComparer.Ordinal)
            .ToDictionary(g => g.Key, g => g.Select(e => e.To).Order(StringComparer.Ordinal).ToList(), StringComparer.Ordinal);
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        var low = new Dictionary<string, int>(StringComparer.Ordinal);
        var stack = new Stack<string>();
        var onStack = new HashSet<string>(StringComparer.Ordinal);
        var parts = new List<List<string>>();
        void Visit(string v)
        {
            index[v] = low[v] = index.Count;
            stack.Push(v);
            onStack.Add(v);
            foreach (var w in next.GetValueOrDefault(v) ?? [])
            {
                if (!index.ContainsKey(w))
                {
                    Visit(w);
                    low[v] = Math.Min(low[v], low[w]);
                }
                else if (onStack.Contains(w))
                {
                    low[v] = Math.Min(low[v], index[w]);
                }
            }
            if (low[v] != index[v])
            {
                return;
            }
            var part = new List<string>();
            string x;
            do
            {
                x = stack.Pop();
                onStack.Remove(x);
                part.Add(x);
            }
            while (x != v);
            parts.Add(part);
        }
        foreach (var v in next.Keys.Order(StringComparer.Ordinal))
        {
            if (!index.ContainsKey(v))
            {
                Visit(v);
            }
        }
        var loops = new List<IReadOnlyList<string>>();
        foreach (var part in parts.Where(p => p.Count >= 3))
        {
            var inPart = part.ToHashSet(StringComparer.Ordinal);
            var start = part.Order(StringComparer.Ordinal).First();
            // breadth first from the start back to it, inside the part
            var from = new Dictionary<string, string>(StringComparer.Ordinal);
            var queue = new Queue<string>([start]);
            var end = (string?)null;
            while (end is null && queue.TryDequeue(out var v))
            {
                foreach (var w in next.GetValueOrDefault(v) ?? [])
                {
                    if (w == start)
                    {
                        end = v;
                        break;
                    }
                    if (inPart.Contains(w) && from.TryAdd(w, v))
                    {
                        queue.Enqueue(w);
                    }
                }
            }
            var loop = new List<string>();
            for (var v = end!; v != start; v = from[v])
            {
                loop.Add(v);
            }
            loop.Add(start);
            loop.Reverse();
            loops.Add(loop);
        }
        return loops.OrderBy(l => l[0], StringComparer.Ordinal).ToList();
    }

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
        var several = InSeveralFolders;
        var accepted = several.Where(x => Accepted.Contains(x.Namespace)).ToList();
        sb.AppendLine(Invariant($"{several.Count - accepted.Count} namespaces in several folders, besides {accepted.Count} accepted ({AcceptedFileName}{(accepted.Count == 0 ? "" : ": ")}{string.Join(", ", accepted.Select(x => Invariant($"{x.Namespace} in {x.Folders.Count}")))})"));
        foreach (var (ns, folders) in several.Where(x => !Accepted.Contains(x.Namespace)))
        {
            sb.AppendLine(Invariant($"  {ns}: {string.Join(", ", folders)}"));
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
        sb.AppendLine(Invariant($"layers ({Layers.FileName}), from the top: {Layers}"));
        var upward = Upward;
        sb.AppendLine(Invariant($"{upward.Count} directions point up the layers or sideways"));
        foreach (var e in upward)
        {
            var uses = UsesOf(e.From, e.To);
            sb.AppendLine(Invariant($"  {e.From} -> {e.To} ({Points(e)}): {uses.Count} ({Example(uses)})"));
        }
        var loops = Loops;
        sb.AppendLine(Invariant($"{loops.Count} loops round three folders or more"));
        foreach (var loop in loops)
        {
            sb.AppendLine(Invariant($"  {string.Join(" -> ", loop)} -> {loop[0]}"));
            for (var i = 0; i < loop.Count; i++)
            {
                var (a, b) = (loop[i], loop[(i + 1) % loop.Count]);
                sb.AppendLine(Invariant($"    {a} -> {b}: {Example(UsesOf(a, b))}"));
            }
        }
        foreach (var folder in Unplaced)
        {
            sb.AppendLine(Invariant($"not in any layer: {folder} (give it a line in {Layers.FileName})"));
        }
        foreach (var folder in Stale)
        {
            sb.AppendLine(Invariant($"in the layers but not a folder: {folder}"));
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
