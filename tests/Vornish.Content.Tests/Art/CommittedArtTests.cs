/*
 * Checks the atlases in content/art against their tables, their PNG files and the names that
 * ContentNames, BackgroundArt and the design list expect. Tests share one list, loaded once for
 * the class. A problem that Load reports throws during that load, so every test that reads the
 * list then fails.
 */
using Vornish.Content.Art;
using Vornish.Content.Shared;

namespace Vornish.Content.Tests.Art;

/// <summary>The committed atlases as the game will load them.</summary>
public class CommittedArtTests
{
    private static readonly List<ArtCheck.LoadedAtlas> Atlases = ArtCheck.Load(ArtTestPaths.ArtDir, (_, m) => throw new Xunit.Sdk.XunitException(m));

    [Fact]
    public void Every_table_parses_and_fits_its_png()
    {
        // With an empty list the check below would pass without testing anything.
        Assert.NotEmpty(Atlases);
        var problems = Atlases.SelectMany(a => ArtCheck.Validate(a.Table, a.PngW, a.PngH).Select(p => $"{a.Name}: {p}")).ToList();
        Assert.Empty(problems);
    }

    [Fact]
    public void Pngs_are_straight_rgba8_within_2048()
    {
        foreach (var (_, name, _, png) in ArtFiles.Atlases(ArtTestPaths.ArtDir))
        {
            // A PNG opens with an 8-byte signature, the header chunk's length and type, and a
            // 4-byte width and height, 24 bytes in all; the next two are the bit depth and the
            // colour type, where 6 means RGBA.
            var head = new byte[26];
            using (var f = File.OpenRead(png))
            {
                f.ReadExactly(head);
            }
            Assert.True(head[24] == 8 && head[25] == 6, $"{name}.png is not 8-bit RGBA");
            var (w, h) = ArtFiles.PngSize(png);
            Assert.InRange(w, 1, 2048);
            Assert.InRange(h, 1, 2048);
        }
    }

    [Fact]
    public void Names_are_unique_and_every_design_name_is_drawn()
    {
        Assert.Empty(ArtCheck.CheckNames(Atlases, ArtCheck.ReadNameList(ArtTestPaths.ArtDir)));
    }

    [Fact]
    public void Monster_atlases_hold_their_monsters_and_atlas_9_the_dragons()
    {
        var byName = Atlases.Where(a => a.Folder == "Prefab/Atlas").ToDictionary(a => a.Name, a => a.Table.Sprites.Select(s => s.Name).ToHashSet());
        for (var i = 1; i <= ContentNames.MonsterAtlasCount; i++)
        {
            // Atlases count from 1 but bosses from 0, so this is the atlas's last boss.
            Assert.Contains(ContentNames.Boss(i, ContentNames.BossesPerAtlas - 1), byName[ContentNames.MonsterAtlas(i)]);
        }
        Assert.Contains(ContentNames.Dragon(6), byName["Monster9"]);
    }

    [Fact]
    public void Background_sheets_list_their_pictures_in_order()
    {
        foreach (var (sheet, _, _) in BackgroundArt.Sheets)
        {
            var table = Atlases.Single(a => a.Folder == "Sprite/Background" && a.Name == sheet).Table;
            // Names are compared in order, so swapped entries fail too.
            Assert.Equal([sheet + "_0", sheet + "_1"], table.Sprites.Select(s => s.Name));
            Assert.All(table.Sprites, s => Assert.Equal((720, 1280), (s.W, s.H)));
        }
    }
}
