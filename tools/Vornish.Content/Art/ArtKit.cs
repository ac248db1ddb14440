// SKPath's in-place building calls are marked obsolete in favour of SKPathBuilder; they still work and read better here.
#pragma warning disable CS0618

using SkiaSharp;

namespace Vornish.Content.Art;

/// <summary>What the recipes draw with: the icon sets and, for the title logos only, system fonts.</summary>
public sealed class ArtKit(IconSets icons)
{
    public IconSets Icons { get; } = icons;

    public static ArtKit Create(string sourcesFolder, TextWriter log) => new(IconSets.Load(sourcesFolder, log));

    public SKPath Icon(string name) => Icons.Icon(name);

    /// <summary>Draws a game-icons silhouette in the house style.</summary>
    public void Icon(SKCanvas c, string name, SKRect dst, SKColor color, float rotate = 0, float outline = 0) =>
        G.Icon(c, Icons.Icon(name), dst, color, outline, -1, rotate);

    public void Icon(SKCanvas c, string name, SKRect dst, SKColor top, SKColor bottom, float rotate = 0, float outline = 0) =>
        G.Icon(c, Icons.Icon(name), dst, top, bottom, outline, -1, rotate);

    /// <summary>Draws a Noto emoji with the house outline.</summary>
    public void Emoji(SKCanvas c, string name, SKRect dst, float outline = -1, float[]? grade = null, bool flip = false)
    {
        var o = outline < 0 ? Math.Max(1.5f, Math.Min(dst.Width, dst.Height) * 0.022f) : outline;
        G.Emoji(c, Icons.Emoji(name), Icons.NotoSize, dst, o, grade, flip);
    }

    private static readonly string[] FontDirs = ["/usr/share/fonts", "/usr/local/share/fonts"];
    private readonly Dictionary<string, SKTypeface> _faces = [];

    /// <summary>
    /// A system font face by file name (and face index inside a collection). Only the title logos
    /// use text; on Debian the faces come from fonts-nanum-extra and fonts-noto-cjk.
    /// </summary>
    public SKTypeface Font(string fileName, string? family = null)
    {
        lock (_faces)
        {
            return FontLocked(fileName, family);
        }
    }

    private SKTypeface FontLocked(string fileName, string? family)
    {
        var key = fileName + "|" + family;
        if (_faces.TryGetValue(key, out var cached))
        {
            return cached;
        }
        var path = FontDirs.Where(Directory.Exists)
            .SelectMany(d => Directory.EnumerateFiles(d, fileName, SearchOption.AllDirectories))
            .OrderBy(p => p, StringComparer.Ordinal).FirstOrDefault()
            ?? throw new InvalidOperationException($"font file {fileName} not found (apt-get install fonts-nanum-extra fonts-noto-cjk)");
        SKTypeface? face = null;
        for (var i = 0; i < 16 && face is null; i++)
        {
            var f = SKTypeface.FromFile(path, i);
            if (f is null)
            {
                break;
            }
            if (family is null || f.FamilyName == family)
            {
                face = f;
            }
        }
        if (face is null)
        {
            throw new InvalidOperationException($"font {fileName} has no face of family {family}");
        }
        _faces[key] = face;
        return face;
    }
}
