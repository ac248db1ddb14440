/*
 * Tests how ArtCodeNames gathers the sprite names and picture paths that source code spells out as
 * string literals, and how it checks them against the committed art. Snippets go through ScanOne,
 * which scans one piece of text. The last test scans the real src folder, so a name found there
 * with no picture in content/art fails here.
 */
using Vornish.Content.Art;

namespace Vornish.Content.Tests.Art;

/// <summary>The sprite names and picture paths spelled out in the code.</summary>
public class CodeNamesTests
{
    /// <summary>
    /// Comments are taken out before the scan, so names inside them are not found; "F.cs" is the
    /// source that problem messages will name.
    /// </summary>
    private static ArtCodeNames.Names ScanOne(string code)
    {
        var found = new ArtCodeNames.Names(new(StringComparer.Ordinal), new(StringComparer.Ordinal));
        ArtCodeNames.ScanCode(ArtCodeNames.WithoutComments(code), "F.cs", found);
        return found;
    }

    /// <summary>
    /// Only literal names in sprite positions count: a nested call's argument, an interpolated
    /// string, a null thumb and a comparison with == add nothing, and the // inside a string does
    /// not start a comment.
    /// </summary>
    [Theory]
    [InlineData("""ui.Toggle("bg", "check", "T", group: 1)""", "bg,check")]
    [InlineData("""ui.Toggle("bg", checkmark: "check")""", "bg,check")]
    [InlineData("""ui.ProgressBar("bar_back", "bar_fore", 300, 20, "Hp")""", "bar_back,bar_fore")]
    [InlineData("""ui.Slider("s_back", "s_fore", "s_thumb", 440, 24)""", "s_back,s_fore,s_thumb")]
    [InlineData("""ui.Slider("s_back", "s_fore", null, 440, 24, name: "NoThumb")""", "s_back,s_fore")]
    [InlineData("""ui.Particles("spark", "Burst"); ui.Trail(name: "T", sprite: "streak")""", "spark,streak")]
    [InlineData("""ui.Sprite("a", "Name" + Tag("b", ")")).Size(1, 2); ui.Button(Pick("c"), "d")""", "a")]
    [InlineData("""ui.Background("bg_sheet_0", "Sheet", name: "Back"); ui.Sprite($"{(on ? "x" : "y")}", "n")""", "bg_sheet_0")]
    [InlineData("""LayoutKit.Button(row, "kit_button_yellow", "OkButton", "Common_Okay", 240, 80, 3, out _)""", "kit_button_yellow")]
    [InlineData("""LayoutKit.Amount(f, "ui_main_5", "GoldIcon", "GoldLabel", -280, 480, c, out g); x.Amount(3, "no")""", "ui_main_5")]
    [InlineData("""LayoutKit.PriceButton(f, "kit_button_blue", "Ok", "Key", "ui_main_6", 0, -130, Click, out p, out _)""", "kit_button_blue,ui_main_6")]
    [InlineData("""o.SpriteName = "plain"; b.NormalSprite = "pressed"; if (s.SpriteName == "compared") { }""", "plain,pressed")]
    [InlineData("// ui.Sprite(\"commented\")\n/* ui.Button(\"blocked\") */ var u = \"http://x\"; ui.Sprite(\"kept\")", "kept")]
    public void Every_sprite_argument_of_the_layout_helpers_is_found(string code, string expected)
    {
        var found = ScanOne(code);
        Assert.Equal(expected.Split(','), found.Sprites.Keys);
        Assert.Empty(found.Textures);
    }

    [Fact]
    public void Texture_paths_are_checked_against_the_committed_pictures()
    {
        var found = ScanOne("""ui.Texture("Sprite/Background/Title", "Pic"); ui.Texture("Sprite/Gone")""");
        Assert.Equal(["Sprite/Background/Title", "Sprite/Gone"], found.Textures.Keys);
        // Whatever Load reports through the callback fails the test at once.
        var atlases = ArtCheck.Load(ArtTestPaths.ArtDir, (_, m) => throw new Xunit.Sdk.XunitException(m));
        // The art has the Title picture, so the only problem is the one for Gone.
        Assert.Equal(["the code asks for the picture 'Sprite/Gone' (F.cs) but content/art has no such PNG"], ArtCodeNames.Problems(atlases, found));
    }

    [Fact]
    public void The_repository_code_asks_only_for_pictures_the_art_has()
    {
        var atlases = ArtCheck.Load(ArtTestPaths.ArtDir, (_, m) => throw new Xunit.Sdk.XunitException(m));
        // Only src is scanned, so the made-up names in these tests are not looked up.
        var names = ArtCodeNames.Scan(Path.Combine(ArtTestPaths.RepoRoot, "src"));
        // names that only the dialog helper and the particle helper carry prove those calls are read
        Assert.Contains("kit_button_yellow", names.Sprites.Keys);
        Assert.Contains("kit_sparkle", names.Sprites.Keys);
        Assert.Empty(ArtCodeNames.Problems(atlases, names));
    }
}
