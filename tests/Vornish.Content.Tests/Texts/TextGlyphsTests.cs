using Vornish.Content.Tables;
using Vornish.Content.Tests.Tables;
using Vornish.Content.Texts;

namespace Vornish.Content.Tests.Texts;

/// <summary>The characters of each language's texts against the faces the game draws with.</summary>
public class TextGlyphsTests
{
    private static Table Texts(params string[][] rows)
    {
        var table = new Table(Schemas.Text);
        foreach (var r in rows)
        {
            table.Add(("Row", table.Count), ("Key", r[0]), ("KR", r[1]), ("US", r[2]), ("JP", r[3]), ("TW", r[4]), ("CN", r[5]));
        }
        return table;
    }

    [Fact]
    public void A_character_that_neither_face_holds_is_a_problem_of_its_language()
    {
        var faces = TextGlyphs.Load(Path.Combine(ShippedContentTests.RepoRoot, "content"));
        Assert.NotNull(faces);
        try
        {
            var table = Texts(
                // Hangul in the Korean face, kana and Han in the CJK one, a line break is no glyph
                ["Fine", "용사님\n[FF0000]★[-]", "Hero ▲", "勇者さま", "繁體中文", "简体中文"],
                // a Thai letter and an emoji, in two languages, reported once each with the first key
                ["Broken", "가", "Hero \U0001F600", "ก", "ก", "中"],
                ["AlsoBroken", "가", "\U0001F600", "ก", "中", "中"]);
            var problems = TextGlyphs.Problems(table, faces.Holds);
            Assert.Equal(
            [
                "Text: \"Broken\" in US uses U+1F600 '\U0001F600', which no font holds (it draws nothing)",
                "Text: \"Broken\" in JP uses U+0E01 'ก', which no font holds (it draws nothing)",
                "Text: \"Broken\" in TW uses U+0E01 'ก', which no font holds (it draws nothing)",
            ], problems);
        }
        finally
        {
            faces.Dispose();
        }
    }

    [Fact]
    public void The_code_s_own_texts_are_checked_against_the_faces_too_and_its_comments_are_not()
    {
        var faces = TextGlyphs.Load(Path.Combine(ShippedContentTests.RepoRoot, "content"));
        Assert.NotNull(faces);
        var dir = Directory.CreateTempSubdirectory("vornish-glyphs-").FullName;
        try
        {
            var holds = faces.Holds;
            Assert.Empty(TextGlyphs.CodeProblems(Path.Combine(ShippedContentTests.RepoRoot, "src", "Vornish.Game"), holds));

            Directory.CreateDirectory(Path.Combine(dir, "settings"));
            File.WriteAllText(Path.Combine(dir, "settings", "Names.cs"), """
                // ภาษาไทย is not drawn
                class Names { string[] All = ["한국어", "日本語", "简体中文", "ไทย"]; char Mark = '★'; }
                """);
            Assert.Equal(
            [
                $"settings{Path.DirectorySeparatorChar}Names.cs writes U+0E17 'ท', which no font holds (it draws nothing)",
                $"settings{Path.DirectorySeparatorChar}Names.cs writes U+0E22 'ย', which no font holds (it draws nothing)",
                $"settings{Path.DirectorySeparatorChar}Names.cs writes U+0E44 'ไ', which no font holds (it draws nothing)",
            ], TextGlyphs.CodeProblems(dir, holds));
        }
        finally
        {
            faces.Dispose();
            Directory.Delete(dir, recursive: true);
        }
    }
}
