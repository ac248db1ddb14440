using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Vornish.Architecture;

/// <summary>One use of a type or member declared in another folder: where it is and what it names.</summary>
internal sealed record Use(string File, int Line, string Symbol);

/// <summary>
/// Which folders of the game's source reach which: every name in a file that resolves to a type or
/// member declared in a file of another folder is a use of that folder. A member counts where it is
/// declared (a partial class spread over folders is reached where the member lives); a type named
/// alone counts where its main declaration is (the file named after it, else its first one).
/// </summary>
internal sealed class FolderGraph
{
    private readonly Dictionary<(string From, string To), List<Use>> _uses = [];
    private readonly Dictionary<string, Dictionary<string, int>> _namespaces = [];

    private FolderGraph(string sourceRoot) => SourceRoot = sourceRoot;

    public string SourceRoot { get; }

    /// <summary>The folders, relative to the source root ("town/Start"; "." for the root itself).</summary>
    public IReadOnlyCollection<string> Folders => _namespaces.Keys;

    /// <summary>The namespaces declared in a folder, with their file counts.</summary>
    public IReadOnlyDictionary<string, int> NamespacesOf(string folder) => _namespaces[folder];

    public IReadOnlyDictionary<(string From, string To), List<Use>> Uses => _uses;

    /// <summary>
    /// Reads and binds every source file under <paramref name="sourceRoot"/> (obj and bin left out)
    /// against <paramref name="references"/>, with the global usings the build generated.
    /// </summary>
    public static FolderGraph Build(string sourceRoot, IEnumerable<string> references, IEnumerable<string> extraSources)
    {
        var graph = new FolderGraph(Path.GetFullPath(sourceRoot));
        var files = Directory.EnumerateFiles(graph.SourceRoot, "*.cs", SearchOption.AllDirectories)
            .Where(f => !IsBuildOutput(Path.GetRelativePath(graph.SourceRoot, f)))
            .Order(StringComparer.Ordinal)
            .ToList();
        var options = new CSharpParseOptions(LanguageVersion.Preview);
        var trees = files.Select(f => CSharpSyntaxTree.ParseText(File.ReadAllText(f), options, f)).ToList();
        var extra = extraSources.Select(f => CSharpSyntaxTree.ParseText(File.ReadAllText(f), options, f)).ToList();
        var compilation = CSharpCompilation.Create(
            "Architecture",
            trees.Concat(extra),
            references.Select(r => MetadataReference.CreateFromFile(r)),
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, allowUnsafe: true, nullableContextOptions: NullableContextOptions.Enable));
        // the files are bound side by side (binding is most of the time, and a compilation answers
        // from many threads) on a few threads, which leaves the machine to the tests that time a
        // process of the game beside this one; then taken in their order, so that every list of
        // uses reads the same
        var read = new FileUses[trees.Count];
        var threads = new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 2, 1, 4) };
        Parallel.For(0, trees.Count, threads, i => read[i] = graph.Read(compilation.GetSemanticModel(trees[i]), trees[i]));
        foreach (var file in read)
        {
            var names = graph._namespaces.TryGetValue(file.Folder, out var n) ? n : graph._namespaces[file.Folder] = [];
            foreach (var (name, count) in file.Namespaces)
            {
                names[name] = names.GetValueOrDefault(name) + count;
            }
            foreach (var (key, uses) in file.Uses)
            {
                if (!graph._uses.TryGetValue(key, out var list))
                {
                    graph._uses[key] = list = [];
                }
                list.AddRange(uses);
            }
        }
        return graph;
    }

    // what one file declares and uses
    private sealed record FileUses(string Folder, Dictionary<string, int> Namespaces, Dictionary<(string From, string To), List<Use>> Uses);

    private static bool IsBuildOutput(string relative)
    {
        var first = relative.Split(Path.DirectorySeparatorChar, 2)[0];
        return first is "obj" or "bin";
    }

    /// <summary>The folder of a file under the source root; null for a file elsewhere (a library's, a generated one).</summary>
    public string? FolderOf(string? file)
    {
        if (string.IsNullOrEmpty(file))
        {
            return null;
        }
        var full = Path.GetFullPath(file);
        if (!full.StartsWith(SourceRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            return null;
        }
        var dir = Path.GetDirectoryName(Path.GetRelativePath(SourceRoot, full)) ?? "";
        return dir.Length == 0 ? "." : dir.Replace(Path.DirectorySeparatorChar, '/');
    }

    private FileUses Read(SemanticModel model, SyntaxTree tree)
    {
        var folder = FolderOf(tree.FilePath)!;
        var root = tree.GetRoot();
        var names = new Dictionary<string, int>();
        var uses = new Dictionary<(string From, string To), List<Use>>();
        foreach (var ns in root.DescendantNodes().OfType<BaseNamespaceDeclarationSyntax>())
        {
            var name = ns.Name.ToString();
            names[name] = names.GetValueOrDefault(name) + 1;
        }
        foreach (var node in root.DescendantNodes().OfType<SimpleNameSyntax>())
        {
            var symbol = model.GetSymbolInfo(node).Symbol;
            if (symbol is null || symbol is INamespaceSymbol or ILocalSymbol or IParameterSymbol or IRangeVariableSymbol or ILabelSymbol or ITypeParameterSymbol)
            {
                continue;
            }
            var to = DeclaringFolder(symbol);
            if (to is null || to == folder)
            {
                continue;
            }
            var key = (folder, to);
            if (!uses.TryGetValue(key, out var list))
            {
                uses[key] = list = [];
            }
            var line = node.GetLocation().GetLineSpan().StartLinePosition.Line + 1;
            list.Add(new Use(Path.GetRelativePath(SourceRoot, tree.FilePath), line, symbol.ToDisplayString(SymbolDisplayFormat.CSharpShortErrorMessageFormat)));
        }
        return new FileUses(folder, names, uses);
    }

    private string? DeclaringFolder(ISymbol symbol)
    {
        symbol = symbol.OriginalDefinition;
        if (symbol is IMethodSymbol { ReducedFrom: { } extension })
        {
            symbol = extension;
        }
        if (symbol is INamedTypeSymbol type)
        {
            return MainFolder(type);
        }
        var refs = symbol.DeclaringSyntaxReferences;
        if (refs.Length > 0)
        {
            return FolderOf(refs[0].SyntaxTree.FilePath);
        }
        // a member the compiler made (a record's, an implicit constructor): where its type is
        return symbol.ContainingType is { } owner ? MainFolder(owner) : null;
    }

    private string? MainFolder(INamedTypeSymbol type)
    {
        var refs = type.OriginalDefinition.DeclaringSyntaxReferences;
        if (refs.Length == 0)
        {
            return null;
        }
        var main = refs.FirstOrDefault(r => Path.GetFileNameWithoutExtension(r.SyntaxTree.FilePath) == type.Name) ?? refs[0];
        return FolderOf(main.SyntaxTree.FilePath);
    }

    /// <summary>The folder at a depth: "town/Start" at depth 1 is "town"; the root stays ".".</summary>
    public static string AtDepth(string folder, int depth)
    {
        if (depth <= 0 || folder == ".")
        {
            return folder;
        }
        var parts = folder.Split('/');
        return string.Join('/', parts.Take(depth));
    }
}
