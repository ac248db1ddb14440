using StbImageSharp;

namespace Vornish.Engine;

/// <summary>
/// The atlases of a world by asset path ("Prefab/Atlas/Main", "Sprite/Background/NormalMap1"),
/// and an index of every sprite under "Prefab/Atlas" by name alone (names are unique there),
/// built from the sprite tables on first use. Missing atlases and sprites are logged once and
/// resolve to nothing, which draws nothing.
/// </summary>
public sealed class AtlasLibrary
{
    public const string AtlasFolder = "Prefab/Atlas";

    private readonly AssetStore _assets;
    private readonly Dictionary<string, Atlas?> _byPath = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Atlas> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Atlas?> _byShortName = new(StringComparer.Ordinal);
    private Dictionary<string, SpriteData>? _index;
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    public AtlasLibrary(AssetStore assets) => _assets = assets;

    /// <summary>Bumped whenever the set of atlases changes; sprites look their picture up again.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// An atlas by asset path, or by a short name for "Prefab/Atlas/&lt;name&gt;" (or a run-time
    /// atlas's name). Null when it does not exist or cannot be read.
    /// </summary>
    public Atlas? Get(string atlas)
    {
        if (string.IsNullOrEmpty(atlas))
        {
            return null;
        }
        if (_byName.TryGetValue(atlas, out var named))
        {
            return named;
        }
        if (!atlas.Contains('/'))
        {
            // a short name is resolved to its path once: a sprite that changes pictures looks its atlas up often
            if (!_byShortName.TryGetValue(atlas, out var resolved))
            {
                resolved = ByPath(AtlasFolder + "/" + atlas);
                _byShortName[atlas] = resolved;
            }
            return resolved;
        }
        return ByPath(atlas);
    }

    private Atlas? ByPath(string path)
    {
        if (_byPath.TryGetValue(path, out var cached))
        {
            return cached;
        }
        if (_readAhead is not null && path.StartsWith(AtlasFolder + "/", StringComparison.Ordinal))
        {
            TakeReadAhead();
            if (_byPath.TryGetValue(path, out cached))
            {
                return cached;
            }
        }
        var loaded = Load(path);
        _byPath[path] = loaded;
        if (loaded is null)
        {
            ReportOnce("atlas:" + path, $"atlas '{path}' not found or unreadable; its sprites draw nothing");
        }
        return loaded;
    }

    // the sprite tables of "Prefab/Atlas" being read on a worker, until a look-up takes them
    private Task<List<(string Path, Atlas? Atlas)>>? _readAhead;

    /// <summary>
    /// Starts reading the sprite tables of "Prefab/Atlas" on a worker. The first look-up of a
    /// sprite by its name alone builds the index from all of them (45 - 50 ms, most of it reading
    /// and parsing them), on the thread that looks it up; the next look-up in that folder takes
    /// what the worker read, waiting for it if need be. The worker only reads files and makes new
    /// atlases: the library itself is touched only by the thread that looks sprites up.
    /// </summary>
    public void ReadAhead()
    {
        if (_readAhead is not null || _index is not null)
        {
            return;
        }
        _readAhead = Task.Run(() => _assets.List(AtlasFolder, "*.json").Select(f => f[..^".json".Length]).Select(p => (p, Load(p))).ToList());
    }

    // what the worker read joins the atlases already known (a look-up or a registration before it wins)
    private void TakeReadAhead()
    {
        var ahead = _readAhead!;
        _readAhead = null;
        List<(string Path, Atlas? Atlas)> read;
        try
        {
            read = ahead.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // each table is read again where it is looked up, and reports its own trouble there
            Log.Warning("the sprite tables could not be read ahead: " + e.Message);
            return;
        }
        foreach (var (path, atlas) in read)
        {
            if (_byPath.TryAdd(path, atlas) && atlas is null)
            {
                ReportOnce("atlas:" + path, $"atlas '{path}' not found or unreadable; its sprites draw nothing");
            }
        }
    }

    /// <summary>A sprite of an atlas, or (with no atlas) from the name index of "Prefab/Atlas". Null when missing (logged once).</summary>
    public SpriteData? Find(string? atlas, string? sprite)
    {
        if (string.IsNullOrEmpty(sprite))
        {
            return null;
        }
        SpriteData? found;
        if (string.IsNullOrEmpty(atlas))
        {
            found = Index().GetValueOrDefault(sprite);
        }
        else
        {
            var a = Get(atlas);
            if (a is null)
            {
                return null;
            }
            found = a.Find(sprite);
        }
        if (found is null)
        {
            ReportOnce("sprite:" + atlas + ":" + sprite, string.IsNullOrEmpty(atlas) ? $"sprite '{sprite}' is in no atlas; it draws nothing" : $"sprite '{sprite}' is not in atlas '{atlas}'; it draws nothing");
        }
        return found;
    }

    /// <summary>Adds an atlas made at run time; its sprites join the name index.</summary>
    public void Register(Atlas atlas)
    {
        _byName[atlas.Name] = atlas;
        _byPath[atlas.Path] = atlas;
        _byShortName.Clear();
        if (_index is not null)
        {
            foreach (var s in atlas.Sprites.Values)
            {
                _index.TryAdd(s.Name, s);
            }
        }
        Version++;
    }

    private Dictionary<string, SpriteData> Index()
    {
        if (_index is not null)
        {
            return _index;
        }
        _index = new Dictionary<string, SpriteData>(StringComparer.Ordinal);
        foreach (var a in _byName.Values)
        {
            foreach (var s in a.Sprites.Values)
            {
                _index.TryAdd(s.Name, s);
            }
        }
        foreach (var file in _assets.List(AtlasFolder, "*.json"))
        {
            var path = file[..^".json".Length];
            var atlas = Get(path);
            if (atlas is null)
            {
                continue;
            }
            foreach (var s in atlas.Sprites.Values)
            {
                if (!_index.TryAdd(s.Name, s) && _index[s.Name] != s)
                {
                    ReportOnce("dup:" + s.Name, $"sprite '{s.Name}' is in '{_index[s.Name].Atlas.Path}' and '{path}'; the first is used");
                }
            }
        }
        return _index;
    }

    private Atlas? Load(string path)
    {
        var json = _assets.LoadText(path, ".json");
        if (json is null)
        {
            return null;
        }
        var problems = new List<string>();
        var atlas = Atlas.Parse(path, json, t => LoadPicture(path, t), problems);
        foreach (var p in problems)
        {
            Log.Warning(p);
        }
        return atlas;
    }

    private byte[]? LoadPicture(string path, TextureHandle texture)
    {
        var bytes = _assets.LoadBytes(path, ".png");
        if (bytes is null)
        {
            ReportOnce("png:" + path, $"atlas picture '{path}.png' not found; its sprites draw nothing");
            return null;
        }
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e)
        {
            ReportOnce("png:" + path, $"atlas picture '{path}.png' cannot be read: {e.Message}");
            return null;
        }
        if (image.Width != texture.Width || image.Height != texture.Height)
        {
            ReportOnce("png:" + path, $"atlas picture '{path}.png' is {image.Width}x{image.Height} but its table says {texture.Width}x{texture.Height}; not drawn");
            return null;
        }
        TextureHandle.Premultiply(image.Data);
        return image.Data;
    }

    // a picture may be loaded on a worker (TextureHandle.LoadAhead)
    private void ReportOnce(string key, string message)
    {
        bool first;
        lock (_reported)
        {
            first = _reported.Add(key);
        }
        if (first)
        {
            Log.Warning(message);
        }
    }

}
