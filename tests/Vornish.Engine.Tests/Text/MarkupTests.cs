/*
 * Runs label text through Markup.Spans and Markup.Strip and checks what comes out. Each entry in
 * Cases gives a text, whether markup is on and the runs expected; Parses_runs writes the real
 * spans in the same notation and compares the two lists, so order and count matter as well as
 * content.
 */
namespace Vornish.Engine.Tests.Text;

public class MarkupTests
{
    /// <summary>Spans written as "text|RRGGBBAA|s", colour "-" for the label's own, "s" when struck.</summary>
    public static TheoryData<string, bool, string[]> Cases => new()
    {
        { "plain text", true, ["plain text|-|"] },
        { "DPS 100  [00FF00]▲5[-]", true, ["DPS 100  |-|", "▲5|00FF00FF|"] },
        { "[FF0000]red [0000FF]blue[-] red again[-] plain", true, ["red |FF0000FF|", "blue|0000FFFF|", " red again|FF0000FF|", " plain|-|"] },
        { "[FF000080]half red", true, ["half red|FF000080|"] },
        { "[s]old[-] new", true, ["old|-|s", " new|-|"] },
        { "[FFD21D][s]gold struck[-] gold[-]", true, ["gold struck|FFD21DFF|s", " gold|FFD21DFF|"] },
        { "unclosed [00ff00]runs to the end", true, ["unclosed |-|", "runs to the end|00FF00FF|"] },
        { "stray [-]close", true, ["stray close|-|"] },
        { "[12345G] [abc] [] [FFFFFF", true, ["[12345G] [abc] [] [FFFFFF|-|"] },
        { "[FF0000]typed by a player[-]", false, ["[FF0000]typed by a player[-]|-|"] },
        { "[s]x[-]", false, ["[s]x[-]|-|"] },
        { "", true, [] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Parses_runs(string text, bool markup, string[] expected)
    {
        // A span with no colour of its own has a null Color and prints "-", which keeps it apart
        // from one that a tag coloured.
        var spans = Markup.Spans(text, markup).Select(s =>
            $"{s.Text}|{(s.Color is { } c ? Hex(c) : "-")}|{(s.Strike ? "s" : "")}");
        Assert.Equal(expected, spans);
    }

    [Fact]
    public void Strips_markup_and_keeps_surrogate_pairs()
    {
        Assert.Equal("a 😀 b", Markup.Strip("a [FF0000]😀[-] b"));
    }

    /// <summary>
    /// Rounds instead of truncating: 128 / 255 * 255 in floats may land just under 128, and a plain
    /// cast would then print 7F for 80.
    /// </summary>
    private static string Hex(Color c) =>
        $"{(int)MathF.Round(c.r * 255):X2}{(int)MathF.Round(c.g * 255):X2}{(int)MathF.Round(c.b * 255):X2}{(int)MathF.Round(c.a * 255):X2}";
}
