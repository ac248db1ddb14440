using System.Text;
using System.Text.Json;

namespace Vornish.Engine;

/// <summary>
/// The key-value preferences store: strings and integers in one file. Writes are atomic (a
/// temporary file, flushed to disk, renamed over the old one) and the previous version is kept
/// beside it; when the main file cannot be read, the kept version is used.
/// </summary>
public sealed class Preferences
{
    public const string FileName = "preferences.json";

    private readonly SortedDictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    private bool _dirty;

    // false while the main file on disk is not what was loaded (it was damaged): it must not
    // replace the kept version until a write of our own has replaced it
    private bool _mainIsGood;

    /// <summary>A store kept in memory only.</summary>
    public Preferences()
    {
    }

    /// <summary>A store in <paramref name="dataDir"/>; reads what is there.</summary>
    public Preferences(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        _path = System.IO.Path.Combine(dataDir, FileName);
        Load();
    }

    public string? FilePath => _path;

    public string? BackupPath => _path is null ? null : _path + ".bak";

    public string? TempPath => _path is null ? null : _path + ".tmp";

    /// <summary>Where the values came from at load: "main", "backup" or "none".</summary>
    public string LoadedFrom { get; private set; } = "none";

    /// <summary>Test hook: runs after the temporary file is written and before it replaces the main file.</summary>
    internal Action? BeforeReplace { get; set; }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value)
    {
        _values[key] = value;
        _dirty = true;
    }

    public void SetString(string key, string value)
    {
        _values[key] = value ?? "";
        _dirty = true;
    }

    public void DeleteKey(string key) => _dirty |= _values.Remove(key);

    public void DeleteAll()
    {
        _dirty |= _values.Count > 0;
        _values.Clear();
    }

    public IEnumerable<string> Keys => _values.Keys;

    /// <summary>Writes the store when it changed since the last write.</summary>
    public void Save()
    {
        if (!_dirty || _path is null)
        {
            _dirty = false;
            return;
        }
        var bytes = Serialize();
        var tmp = TempPath!;
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        BeforeReplace?.Invoke();
        if (_mainIsGood && File.Exists(_path))
        {
            // keep the version being replaced; the main file stays in place until the rename
            File.Copy(_path, BackupPath!, overwrite: true);
        }
        File.Move(tmp, _path, overwrite: true);
        _mainIsGood = true;
        _dirty = false;
    }

    /// <summary>
    /// <see cref="Save"/> for the host's own moments (minimise, quit): a failed write is logged and
    /// the store stays changed, so the next save tries again. False when it failed.
    /// </summary>
    public bool TrySave()
    {
        try
        {
            Save();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"preferences not saved to {_path}, will try again at the next save: {e.Message}");
            return false;
        }
    }

    private byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", 1);
            w.WriteStartObject("values");
            foreach (var (k, v) in _values)
            {
                if (v is int i)
                {
                    w.WriteNumber(k, i);
                }
                else
                {
                    w.WriteString(k, (string)v);
                }
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    private void Load()
    {
        if (TryRead(_path!, out var values))
        {
            LoadedFrom = "main";
            _mainIsGood = true;
        }
        else if (TryRead(BackupPath!, out values))
        {
            LoadedFrom = "backup";
            if (File.Exists(_path!))
            {
                Log.Warning($"preferences file unreadable; using the previous version ({BackupPath})");
            }
        }
        else
        {
            return;
        }
        foreach (var (k, v) in values)
        {
            _values[k] = v;
        }
    }

    private static bool TryRead(string path, out Dictionary<string, object> values)
    {
        values = [];
        if (!File.Exists(path))
        {
            return false;
        }
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            if (!doc.RootElement.TryGetProperty("values", out var obj) || obj.ValueKind != JsonValueKind.Object)
            {
                return false;
            }
            foreach (var p in obj.EnumerateObject())
            {
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.Number when p.Value.TryGetInt32(out var i):
                        values[p.Name] = i;
                        break;
                    case JsonValueKind.String:
                        values[p.Name] = p.Value.GetString() ?? "";
                        break;
                    default:
                        return false;
                }
            }
            return true;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            return false;
        }
    }
}
