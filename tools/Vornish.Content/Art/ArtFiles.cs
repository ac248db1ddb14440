// SKPath's in-place building calls are marked obsolete in favour of SKPathBuilder; they still work and read better here.
#pragma warning disable CS0618

namespace Vornish.Content.Art;

/// <summary>The committed art files under content/art/, laid out as in the content output.</summary>
public static class ArtFiles
{
    public static readonly string[] Folders = ["Prefab/Atlas", "Sprite/Background"];

    /// <summary>Every PNG and sprite table under the two output folders, in a stable order.</summary>
    public static IEnumerable<string> CommittedFiles(string artDir)
    {
        foreach (var folder in Folders)
        {
            var dir = Path.Combine(artDir, folder.Replace('/', Path.DirectorySeparatorChar));
            if (!Directory.Exists(dir))
            {
                continue;
            }
            foreach (var f in Directory.GetFiles(dir).Where(f => f.EndsWith(".png", StringComparison.Ordinal) || f.EndsWith(".json", StringComparison.Ordinal))
                         .OrderBy(f => f, StringComparer.Ordinal))
            {
                yield return f;
            }
        }
    }

    /// <summary>The sprite tables with their PNG path, atlas path ("Prefab/Atlas/Main") and folder.</summary>
    public static IEnumerable<(string Folder, string Name, string Json, string Png)> Atlases(string artDir)
    {
        foreach (var folder in Folders)
        {
            var dir = Path.Combine(artDir, folder.Replace('/', Path.DirectorySeparatorChar));
            if (!Directory.Exists(dir))
            {
                continue;
            }
            foreach (var json in Directory.GetFiles(dir, "*.json").OrderBy(f => f, StringComparer.Ordinal))
            {
                yield return (folder, Path.GetFileNameWithoutExtension(json), json, Path.ChangeExtension(json, ".png"));
            }
        }
    }

    /// <summary>Renders and writes recipes; with <paramref name="pruneOthers"/> removes atlases no recipe makes any more.</summary>
    public static List<RenderedAtlas> Write(string artDir, IReadOnlyList<AtlasRecipe> recipes, bool pruneOthers)
    {
        var done = new List<RenderedAtlas>();
        var keep = new HashSet<string>(StringComparer.Ordinal);
        // Atlases render side by side (PNG encoding is most of the time); files are written in order.
        var rendered = new RenderedAtlas[recipes.Count];
        Parallel.For(0, recipes.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) },
            i => rendered[i] = AtlasRenderer.Render(recipes[i]));
        foreach (var r in rendered)
        {
            var recipe = r.Recipe;
            var baseName = Path.Combine(artDir, recipe.Folder.Replace('/', Path.DirectorySeparatorChar), recipe.Name);
            Directory.CreateDirectory(Path.GetDirectoryName(baseName)!);
            File.WriteAllBytes(baseName + ".png", r.Png);
            File.WriteAllText(baseName + ".json", r.Table.ToJson());
            keep.Add(baseName + ".png");
            keep.Add(baseName + ".json");
            done.Add(r);
            Console.WriteLine($"  {recipe.AssetPath}: {r.Table.Width} x {r.Table.Height}, {recipe.Sprites.Count} pictures, {r.Png.Length / 1024} KiB");
        }
        if (pruneOthers)
        {
            foreach (var f in CommittedFiles(artDir).Where(f => !keep.Contains(f)).ToList())
            {
                File.Delete(f);
            }
        }
        return done;
    }

    /// <summary>Width and height from a PNG's header, without decoding it.</summary>
    public static (int W, int H) PngSize(string path)
    {
        Span<byte> head = stackalloc byte[24];
        using var f = File.OpenRead(path);
        if (f.Read(head) != 24 || head[0] != 0x89 || head[1] != (byte)'P' || head[12] != (byte)'I' || head[13] != (byte)'H')
        {
            throw new FormatException($"{Path.GetFileName(path)} is not a PNG");
        }
        return (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(head[16..20]),
                System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(head[20..24]));
    }
}
