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

    /// <summary>A layout helper: its parameters in order, and which of them name a sprite (or, for a texture, an asset path).</summary>
    private sealed record Helper(string[] Parameters, string[] Pictures, bool Texture = false);

    // The layout helpers of the engine's UI builder, and the game's dialog button that takes the builder first.
    private static readonly Dictionary<string, Helper> Helpers = new(StringComparer.Ordinal)
    {
        ["Sprite"] = new(["sprite", "name"], ["sprite"]),
        ["Button"] = new(["sprite", "name"], ["sprite"]),
        ["Background"] = new(["sprite", "atlas", "name"], ["sprite"]),
        ["Toggle"] = new(["background", "checkmark", "name", "group", "on"], ["background", "checkmark"]),
        ["ProgressBar"] = new(["background", "foreground", "width", "height", "name", "filled"], ["background", "foreground"]),
        ["Slider"] = new(["background", "foreground", "thumb", "width", "height", "name", "filled"], ["background", "foreground", "thumb"]),
        ["Particles"] = new(["sprite", "name"], ["sprite"]),
        ["Trail"] = new(["sprite", "name"], ["sprite"]),
        ["Texture"] = new(["path", "name"], ["path"], Texture: true),
        ["LayoutKit.Button"] = new(["ui", "sprite", "name", "captionKey", "width", "height", "depth"], ["sprite"]),
        ["LayoutKit.Amount"] = new(["f", "icon", "iconName", "labelName", "x", "y", "color"], ["icon"]),
        ["LayoutKit.PriceButton"] = new(["ui", "sprite", "name", "captionKey", "icon", "x", "y"], ["sprite", "icon"]),
    };

    /// <summary>
    /// Files that draw from the engine's own code-made atlas (its gallery and the platform screens);
    /// their names are not the content's.
    /// </summary>
    private const string CodeMadeAtlas = "GalleryAtlas";

    [GeneratedRegex(@"(?:(?<![A-Za-z0-9_])(LayoutKit)\s*\.\s*|\.\s*)(Sprite|Button|Background|Toggle|ProgressBar|Slider|Particles|Trail|Texture|Amount|PriceButton)\s*\(")]
    private static partial Regex Call();

    // literal assignments of sprite names
    [GeneratedRegex(@"(?:SpriteName|NormalSprite|spriteName)\s*=\s*""([^""\\]+)""")]
    private static partial Regex Assignment();

    [GeneratedRegex(@"^([A-Za-z_][A-Za-z0-9_]*)\s*:(?!:)")]
    private static partial Regex NamedArgument();

    [GeneratedRegex(@"^""([^""\\]+)""$")]
    private static partial Regex Literal();

    /// <summary>What the code spells out, each name with the first file (relative to the scanned folder) that does.</summary>
    public sealed record Names(SortedDictionary<string, string> Sprites, SortedDictionary<string, string> Textures);

    public static Names Scan(string sourceDir)
    {
        var found = new Names(new(StringComparer.Ordinal), new(StringComparer.Ordinal));
        if (!Directory.Exists(sourceDir))
        {
            return found;
        }
        foreach (var file in Directory.EnumerateFiles(sourceDir, "*.cs", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var rel = Path.GetRelativePath(sourceDir, file);
            var parts = rel.Split(Path.DirectorySeparatorChar);
            if (parts.Contains("obj") || parts.Contains("bin"))
            {
                continue;
            }
            var code = WithoutComments(File.ReadAllText(file));
            if (code.Contains(CodeMadeAtlas, StringComparison.Ordinal))
            {
                continue;
            }
            ScanCode(code, rel, found);
        }
        return found;
    }

    /// <summary>Scans one source text (comments already removed).</summary>
    public static void ScanCode(string code, string file, Names found)
    {
        foreach (Match m in Call().Matches(code))
        {
            var key = m.Groups[1].Success ? "LayoutKit." + m.Groups[2].Value : m.Groups[2].Value;
            // the kit's own helpers go by the kit's name only (another Amount(...) is not one)
            if (!Helpers.TryGetValue(key, out var helper))
            {
                continue;
            }
            var args = CSharpSource.Arguments(code, m.Index + m.Length, out _);
            for (var i = 0; i < args.Count; i++)
            {
                var arg = args[i];
                string? parameter;
                var named = NamedArgument().Match(arg);
                if (named.Success)
                {
                    parameter = named.Groups[1].Value;
                    arg = arg[named.Length..].Trim();
                }
                else
                {
                    parameter = i < helper.Parameters.Length ? helper.Parameters[i] : null;
                }
                var literal = Literal().Match(arg);
                if (parameter is not null && helper.Pictures.Contains(parameter) && literal.Success)
                {
                    (helper.Texture ? found.Textures : found.Sprites).TryAdd(literal.Groups[1].Value, file);
                }
            }
        }
        foreach (Match m in Assignment().Matches(code))
        {
            found.Sprites.TryAdd(m.Groups[1].Value, file);
        }
    }

    /// <summary>The source with its comments blanked out, so that a name in a comment is not taken for one in use.</summary>
    public static string WithoutComments(string code) => CSharpSource.WithoutComments(code);

    /// <summary>
    /// Every sprite name the code spells out must be in some atlas, and every picture path it
    /// spells out must be one of the committed pictures.
    /// </summary>
    public static List<string> Problems(IReadOnlyList<ArtCheck.LoadedAtlas> atlases, Names names)
    {
        var known = atlases.SelectMany(a => a.Table.Sprites).Select(s => s.Name).ToHashSet(StringComparer.Ordinal);
        var pictures = atlases.Select(a => a.Folder + "/" + a.Name).ToHashSet(StringComparer.Ordinal);
        var problems = new List<string>();
        foreach (var (name, file) in names.Sprites)
        {
            if (!known.Contains(name))
            {
                problems.Add($"the code asks for sprite '{name}' ({file}) but no atlas has it");
            }
        }
        foreach (var (path, file) in names.Textures)
        {
            if (!pictures.Contains(path))
            {
                problems.Add($"the code asks for the picture '{path}' ({file}) but content/art has no such PNG");
            }
        }
        return problems;
    }

    public static void Check(IReadOnlyList<ArtCheck.LoadedAtlas> atlases, string repoRoot, CheckContext ctx)
    {
        var names = Scan(Path.Combine(repoRoot, "src"));
        foreach (var problem in Problems(atlases, names))
        {
            ctx.Error(M, problem);
        }
        ctx.Note(M, $"{names.Sprites.Count} sprite names and {names.Textures.Count} picture paths spelled out in the code, all checked");
    }
}
