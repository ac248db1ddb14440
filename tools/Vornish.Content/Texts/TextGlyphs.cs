using System.Text;
using SkiaSharp;
using Vornish.Content.Fonts;
using Vornish.Content.Tables;

namespace Vornish.Content.Texts;

/// <summary>
/// Every character a language's texts use must be in the faces that language draws with: a
/// character no face holds draws nothing. Labels ask for the language's own face and fall back to
/// the other shipped faces for what it lacks, so each language draws with the whole chain.
/// </summary>
public static class TextGlyphs
{
    /// <summary>The shipped faces, as files of content/fonts, in chain order.</summary>
    public static readonly string[] Faces =
        FontsModule.Files.Where(f => !f.Source.EndsWith(".txt", StringComparison.Ordinal)).Select(f => f.Source).ToArray();

    /// <summary>
    /// The characters of each language's texts that no face holds, with the first key that uses
    /// each; line breaks and tabs are layout, not glyphs. The faces answer whether they hold a code point.
    /// </summary>
    public static List<string> Problems(Table text, IReadOnlyList<Func<int, bool>> faces)
    {
        var problems = new List<string>();
        for (var l = 0; l < TextSet.Languages; l++)
        {
            var missing = new SortedDictionary<int, string>();
            for (var r = 0; r < text.Count; r++)
            {
                foreach (var rune in text.Str(r, TextSet.LanguageNames[l]).EnumerateRunes())
                {
                    var cp = rune.Value;
                    if (cp is '\n' or '\r' or '\t' || missing.ContainsKey(cp) || faces.Any(f => f(cp)))
                    {
                        continue;
                    }
                    missing[cp] = text.Str(r, "Key");
                }
            }
            foreach (var (cp, key) in missing)
            {
                problems.Add($"Text: \"{key}\" in {TextSet.LanguageNames[l]} uses {Name(cp)}, which no font holds (it draws nothing)");
            }
        }
        return problems;
    }

    /// <summary>
    /// The characters past ASCII that the game's code writes itself (the language names, the
    /// titles drawn in a language, the notice shown without tables) and that no face holds, with
    /// the first file that writes each. Comments are left out; every string and character literal counts.
    /// </summary>
    public static List<string> CodeProblems(string sourceDir, IReadOnlyList<Func<int, bool>> faces)
    {
        var missing = new SortedDictionary<int, string>();
        if (Directory.Exists(sourceDir))
        {
            foreach (var file in Directory.EnumerateFiles(sourceDir, "*.cs", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                var rel = Path.GetRelativePath(sourceDir, file);
                var parts = rel.Split(Path.DirectorySeparatorChar);
                if (parts.Contains("obj") || parts.Contains("bin"))
                {
                    continue;
                }
                var code = Shared.CSharpSource.WithoutComments(File.ReadAllText(file));
                for (var i = 0; i < code.Length; i++)
                {
                    if (code[i] is not ('"' or '\''))
                    {
                        continue;
                    }
                    var end = Shared.CSharpSource.SkipQuoted(code, i);
                    foreach (var rune in code.AsSpan(i, Math.Max(0, end - i + 1)).ToString().EnumerateRunes())
                    {
                        var cp = rune.Value;
                        if (cp > 0x7F && !missing.ContainsKey(cp) && !faces.Any(f => f(cp)))
                        {
                            missing[cp] = rel;
                        }
                    }
                    i = end;
                }
            }
        }
        return missing.Select(m => $"{m.Value} writes {Name(m.Key)}, which no font holds (it draws nothing)").ToList();
    }

    private static string Name(int cp) => $"U+{cp:X4} '{(cp < 0x20 ? "?" : new Rune(cp).ToString())}'";

    /// <summary>The faces of content/fonts, read to answer which code points they hold.</summary>
    public sealed class ShippedFaces : IDisposable
    {
        private readonly List<SKTypeface> _typefaces;
        private readonly List<SKFont> _fonts;

        internal ShippedFaces(List<SKTypeface> typefaces)
        {
            _typefaces = typefaces;
            _fonts = typefaces.Select(t => new SKFont(t)).ToList();
            Holds = _fonts.Select(f => (Func<int, bool>)f.ContainsGlyph).ToList();
        }

        /// <summary>Each face, in chain order, as whether it holds a code point.</summary>
        public IReadOnlyList<Func<int, bool>> Holds { get; }

        public void Dispose()
        {
            _fonts.ForEach(f => f.Dispose());
            _typefaces.ForEach(t => t.Dispose());
        }
    }

    /// <summary>The faces of content/fonts; null when one is missing or unreadable.</summary>
    public static ShippedFaces? Load(string contentDir)
    {
        var typefaces = new List<SKTypeface>();
        foreach (var file in Faces)
        {
            var path = Path.Combine(contentDir, "fonts", file);
            if (!File.Exists(path) || SKTypeface.FromFile(path) is not { } face)
            {
                typefaces.ForEach(t => t.Dispose());
                return null;
            }
            typefaces.Add(face);
        }
        return new ShippedFaces(typefaces);
    }

    /// <summary>The check of a built "Text" table against the shipped fonts.</summary>
    public static void Check(Table text, string contentDir, string repoRoot, Shared.CheckContext context, string module)
    {
        // the fonts module reports a missing or unreadable face
        using var faces = Load(contentDir);
        if (faces is null)
        {
            return;
        }
        foreach (var problem in Problems(text, faces.Holds).Concat(CodeProblems(Path.Combine(repoRoot, "src", "Vornish.Game"), faces.Holds)))
        {
            context.Error(module, problem);
        }
    }
}
