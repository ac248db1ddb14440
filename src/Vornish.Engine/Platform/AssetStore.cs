namespace Vornish.Engine;

/// <summary>
/// Loads shipped assets by path ("Data/Weapon", "Sprite/Background/NormalMap1", "Font/...") from
/// the content folder, never from outside it: rooted paths, ".." and anything that resolves
/// elsewhere are refused.
/// </summary>
public sealed class AssetStore
{
    private readonly string _root;

    public AssetStore(string root)
    {
        _root = System.IO.Path.GetFullPath(root);
        if (!_root.EndsWith(System.IO.Path.DirectorySeparatorChar))
        {
            _root += System.IO.Path.DirectorySeparatorChar;
        }
    }

    /// <summary>The content folder shipped beside the program.</summary>
    public static string DefaultRoot => System.IO.Path.Combine(AppContext.BaseDirectory, "Content");

    public string Root => _root;

    /// <summary>The file for an asset path, trying the extensions in order ("" = as given); null when absent or refused.</summary>
    public string? Resolve(string assetPath, params string[] extensions)
    {
        if (!IsSafe(assetPath))
        {
            Log.Warning($"asset path refused: '{assetPath}'");
            return null;
        }
        var exts = extensions.Length == 0 ? [""] : extensions;
        foreach (var ext in exts)
        {
            var full = System.IO.Path.GetFullPath(System.IO.Path.Combine(_root, assetPath + ext));
            if (!full.StartsWith(_root, StringComparison.Ordinal))
            {
                return null;
            }
            if (File.Exists(full))
            {
                return full;
            }
        }
        return null;
    }

    public bool Exists(string assetPath, params string[] extensions) => Resolve(assetPath, extensions) is not null;

    /// <summary>The asset's bytes, or null when it is absent, refused or unreadable.</summary>
    public byte[]? LoadBytes(string assetPath, params string[] extensions)
    {
        var path = Resolve(assetPath, extensions);
        if (path is null)
        {
            return null;
        }
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (IOException e)
        {
            Log.Warning($"asset '{assetPath}' unreadable: {e.Message}");
            return null;
        }
    }

    public string? LoadText(string assetPath, params string[] extensions)
    {
        var bytes = LoadBytes(assetPath, extensions);
        return bytes is null ? null : System.Text.Encoding.UTF8.GetString(bytes);
    }

    /// <summary>Asset paths directly inside a folder of the content ("Prefab/Atlas"), with the file extension.</summary>
    public IEnumerable<string> List(string folder, string pattern = "*")
    {
        if (!IsSafe(folder))
        {
            yield break;
        }
        var dir = System.IO.Path.GetFullPath(System.IO.Path.Combine(_root, folder));
        if (!dir.StartsWith(_root, StringComparison.Ordinal) || !Directory.Exists(dir))
        {
            yield break;
        }
        foreach (var f in Directory.EnumerateFiles(dir, pattern).Order(StringComparer.Ordinal))
        {
            yield return folder.TrimEnd('/') + "/" + System.IO.Path.GetFileName(f);
        }
    }

    internal static bool IsSafe(string assetPath)
    {
        if (string.IsNullOrWhiteSpace(assetPath) || assetPath.Contains('\0') || assetPath.Contains('\\'))
        {
            return false;
        }
        if (System.IO.Path.IsPathRooted(assetPath) || assetPath.StartsWith('/') || assetPath.Contains(':'))
        {
            return false;
        }
        foreach (var part in assetPath.Split('/'))
        {
            if (part is ".." or ".")
            {
                return false;
            }
        }
        return true;
    }
}
