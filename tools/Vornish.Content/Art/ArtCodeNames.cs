using System.Text.RegularExpressions;
using Vornish.Content.Shared;

namespace Vornish.Content.Art;

/// <summary>
/// The sprite names the game's own code spells out (layouts and code that switches pictures), so
/// that a picture the code asks for cannot be missing from every atlas.
/// </summary>
public static partial class ArtCodeNames
{
    private const string M = "art";

    // literal first arguments of the layout helpers, and literal assignments of sprite names
    [GeneratedRegex(@"\.(?:Sprite|Button|Background|Toggle)\(\s*""([A-Za-z0-9_]+)""|(?:SpriteName|NormalSprite|spriteName)\s*=\s*""([A-Za-z0-9_]+)""|Toggle\(\s*""[A-Za-z0-9_]+""\s*,\s*""([A-Za-z0-9_]+)""")]
    private static partial Regex Literal();

    public static SortedDictionary<string, string> Scan(string sourceDir)
    {
        var found = new SortedDictionary<string, string>(StringComparer.Ordinal);
        if (!Directory.Exists(sourceDir))
        {
            return found;
        }
        foreach (var file in Directory.EnumerateFiles(sourceDir, "*.cs", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") || file.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"))
            {
                continue;
            }
            foreach (Match m in Literal().Matches(File.ReadAllText(file)))
            {
                var name = m.Groups[1].Success ? m.Groups[1].Value : m.Groups[2].Success ? m.Groups[2].Value : m.Groups[3].Value;
                found.TryAdd(name, Path.GetRelativePath(sourceDir, file));
            }
        }
        return found;
    }

    /// <summary>Every sprite name the game's code spells out must be in some UI atlas.</summary>
    public static void Check(IReadOnlyList<ArtCheck.LoadedAtlas> atlases, string repoRoot, CheckContext ctx)
    {
        var known = new HashSet<string>(StringComparer.Ordinal);
        foreach (var a in atlases)
        {
            foreach (var s in a.Table.Sprites)
            {
                known.Add(s.Name);
            }
        }
        var names = Scan(Path.Combine(repoRoot, "src", "Vornish.Game"));
        foreach (var (name, file) in names)
        {
            if (!known.Contains(name))
            {
                ctx.Error(M, $"the code asks for sprite '{name}' ({file}) but no atlas has it");
            }
        }
        ctx.Note(M, $"{names.Count} sprite names spelled out in the game's code, all checked");
    }
}
