namespace Vornish.Architecture;

/// <summary>A layers file that cannot be read or says something impossible: one line for the user.</summary>
internal sealed class LayersFileException(string message) : Exception(message);

/// <summary>
/// The game's top folders in layers, from what uses to what is used (the first line is the top):
/// a folder reaches only the layers below its own. Folders on one line stand side by side and reach
/// none of each other. Blank lines and lines from '#' on are left out.
/// </summary>
internal sealed class Layers
{
    public const string FileName = "layers.txt";

    private readonly Dictionary<string, int> _rank = new(StringComparer.Ordinal);

    private Layers(List<List<string>> lines)
    {
        Lines = lines;
        for (var i = 0; i < lines.Count; i++)
        {
            foreach (var folder in lines[i])
            {
                _rank[folder] = i;
            }
        }
    }

    /// <summary>The layers, the top first, each its folders.</summary>
    public IReadOnlyList<IReadOnlyList<string>> Lines { get; }

    /// <summary>Every folder the layers name.</summary>
    public IEnumerable<string> Folders => _rank.Keys;

    /// <summary>Where the tool keeps the file: beside its own source, in the repository.</summary>
    public static string PathIn(string repo) => Path.Combine(repo, "tools", "Vornish.Architecture", FileName);

    public static Layers Read(string path)
    {
        string[] text;
        try
        {
            text = File.ReadAllLines(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LayersFileException($"cannot read the layers ({path}): {e.Message}");
        }
        return Parse(text, path);
    }

    public static Layers Parse(IEnumerable<string> text, string source = FileName)
    {
        var lines = new List<List<string>>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var number = 0;
        foreach (var raw in text)
        {
            number++;
            var hash = raw.IndexOf('#', StringComparison.Ordinal);
            var line = (hash < 0 ? raw : raw[..hash]).Trim();
            if (line.Length == 0)
            {
                continue;
            }
            var folders = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries).ToList();
            foreach (var folder in folders)
            {
                if (folder.Contains('/', StringComparison.Ordinal))
                {
                    throw new LayersFileException($"{source}:{number}: '{folder}' is not a top folder (the layers name the folders of src/Vornish.Game itself)");
                }
                if (!seen.Add(folder))
                {
                    throw new LayersFileException($"{source}:{number}: '{folder}' is in two layers");
                }
            }
            lines.Add(folders);
        }
        if (lines.Count == 0)
        {
            throw new LayersFileException($"{source}: no layers");
        }
        return new Layers(lines);
    }

    /// <summary>The top folder of a folder ("town/Start" is in "town"; the source root is ".").</summary>
    public static string TopOf(string folder)
    {
        var slash = folder.IndexOf('/', StringComparison.Ordinal);
        return slash < 0 ? folder : folder[..slash];
    }

    /// <summary>The layer of a folder's top folder, 0 for the top; null for one the layers do not name.</summary>
    public int? RankOf(string folder) => _rank.TryGetValue(TopOf(folder), out var r) ? r : null;

    /// <summary>The layers on one line each, the top first: "a | b, c | d".</summary>
    public override string ToString() => string.Join(" | ", Lines.Select(l => string.Join(", ", l)));
}
