namespace Vornish.Content.Texts;

/// <summary>Texts by key, each in the five languages in column order KR, US, JP, TW, CN.</summary>
public sealed class TextSet
{
    public const int Languages = 5;
    public static readonly string[] LanguageNames = ["KR", "US", "JP", "TW", "CN"];

    private readonly Dictionary<string, string[]> _texts = new(StringComparer.Ordinal);
    private readonly List<string> _order = [];
    private readonly Dictionary<string, string> _origin = new(StringComparer.Ordinal);

    public IReadOnlyList<string> Keys => _order;
    public int Count => _order.Count;

    public bool Contains(string key) => _texts.ContainsKey(key);

    public string[] this[string key] =>
        _texts.TryGetValue(key, out var t) ? t : throw new KeyNotFoundException($"no text \"{key}\"");

    public string Get(string key, int language) => this[key][language];

    /// <summary>Adds a text; a key given twice is an error naming both places.</summary>
    public void Add(string key, string[] texts, string origin)
    {
        if (texts.Length != Languages)
        {
            throw new InvalidDataException($"{origin}: text \"{key}\" has {texts.Length} languages, expected {Languages}");
        }
        if (_texts.ContainsKey(key))
        {
            throw new InvalidDataException($"{origin}: text key \"{key}\" is already defined in {_origin[key]}");
        }
        _texts[key] = texts;
        _order.Add(key);
        _origin[key] = origin;
    }

    /// <summary>Formats a pattern text with word texts, language by language.</summary>
    public string[] Compose(string patternKey, params string[] partKeys)
    {
        var result = new string[Languages];
        for (var l = 0; l < Languages; l++)
        {
            var parts = partKeys.Select(k => (object)Get(k, l)).ToArray();
            result[l] = string.Format(System.Globalization.CultureInfo.InvariantCulture, Get(patternKey, l), parts);
        }
        return result;
    }

    /// <summary>Reads every "*.tsv" of a folder: key then the five languages, tab-separated, with a header.</summary>
    public static TextSet LoadFolder(string folder)
    {
        var set = new TextSet();
        if (!Directory.Exists(folder))
        {
            return set;
        }
        foreach (var path in Directory.GetFiles(folder, "*.tsv").OrderBy(p => p, StringComparer.Ordinal))
        {
            var name = Path.GetFileName(path);
            var lines = File.ReadAllLines(path);
            for (var i = 0; i < lines.Length; i++)
            {
                var line = lines[i];
                if (line.Length == 0 || line.StartsWith('#'))
                {
                    continue;
                }
                var cells = line.Split('\t');
                if (cells[0] == "Key")
                {
                    continue;
                }
                if (cells.Length != 1 + Languages)
                {
                    throw new InvalidDataException($"{name}:{i + 1}: {cells.Length} cells, expected a key and {Languages} languages");
                }
                set.Add(cells[0], cells[1..].Select(Unescape).ToArray(), $"{name}:{i + 1}");
            }
        }
        return set;
    }

    // Authored texts write a line break as "\n".
    private static string Unescape(string cell) => cell.Replace("\\n", "\n", StringComparison.Ordinal);
}
