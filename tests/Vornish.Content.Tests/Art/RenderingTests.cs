/*
 * Tests the way from an atlas recipe to a PNG with its sprite table, and from the art folder to
 * the built output. Small describes a probe atlas, AtlasRenderer.Render turns it into pixels and
 * sprite positions, and the tests compare bytes, decode single pixels or let ArtModule build and
 * check a temporary repository. The probe has only a few sprites, so the full check is expected to
 * report missing names.
 */
using SkiaSharp;
using Vornish.Content.Art;
using Vornish.Content.Shared;

namespace Vornish.Content.Tests.Art;

public class RenderingTests
{
    /// <summary>A small atlas drawn only with the kit's own shapes (no icon sets needed).</summary>
    private static AtlasRecipe Small()
    {
        // The "half" sprite is the one the pixel test reads: flat red at alpha 128, where straight
        // alpha keeps red at 255 and premultiplied alpha would store about 128.
        var a = new AtlasRecipe("Probe", AtlasKind.Prefab);
        a.Add("ItemBackground", Frames.Tile, Frames.Tile, c => Frames.Background(c, Frames.Tile), SpriteBorder.All(20));
        a.Add("star5", Frames.Tile, Frames.Tile, c => Frames.GradeFrame(c, Frames.Tile, 4, 5, Frames.Look.Transcend));
        a.Add("button", 120, 60, c => Kit.Button(c, new SKRect(0, 0, 120, 60), Pal.ButtonGreen, false));
        a.Add("half", 8, 8, c => c.Clear(new SKColor(255, 0, 0, 128)));
        return a;
    }

    [Fact]
    public void Rendering_is_deterministic()
    {
        var first = AtlasRenderer.Render(Small());
        var second = AtlasRenderer.Render(Small());
        Assert.Equal(first.Png, second.Png);
        Assert.Equal(first.Table.ToJson(), second.Table.ToJson());
    }

    [Fact]
    public void Png_holds_straight_alpha_and_edge_extended_gutters()
    {
        var r = AtlasRenderer.Render(Small());
        var (rgba, w, _) = AtlasRenderer.DecodePng(r.Png);
        var half = r.Table.Sprites.Single(s => s.Name == "half");
        // The decoded image is row by row with four bytes per pixel, so a pixel starts at (y * w +
        // x) * 4.
        byte[] Pixel(int x, int y) => rgba.AsSpan(((y * w) + x) * 4, 4).ToArray();
        Assert.Equal([255, 0, 0, 128], Pixel(half.X, half.Y));
        // The gutter repeats the edge so filtering at the border does not pull in a neighbour.
        Assert.Equal(Pixel(half.X, half.Y), Pixel(half.X - 1, half.Y));
        // The sprite is 8 by 8: offset 7 is its last pixel and offset 8 the gutter diagonally
        // beyond the corner.
        Assert.Equal(Pixel(half.X + 7, half.Y + 7), Pixel(half.X + 8, half.Y + 8));
    }

    [Fact]
    public void Build_copies_the_committed_files_into_the_asset_layout()
    {
        var repo = Directory.CreateTempSubdirectory("vornish-art-");
        try
        {
            var art = Path.Combine(repo.FullName, "content", "art");
            var rendered = AtlasRenderer.Render(Small());
            Directory.CreateDirectory(Path.Combine(art, "Prefab", "Atlas"));
            File.WriteAllBytes(Path.Combine(art, "Prefab", "Atlas", "Probe.png"), rendered.Png);
            File.WriteAllText(Path.Combine(art, "Prefab", "Atlas", "Probe.json"), rendered.Table.ToJson());
            File.WriteAllText(Path.Combine(art, "names.txt"), "star5\n");
            var output = Path.Combine(repo.FullName, "out");
            new ArtModule().Build(new BuildContext(repo.FullName, output));
            Assert.Equal(rendered.Png, File.ReadAllBytes(Path.Combine(output, "Prefab", "Atlas", "Probe.png")));
            // The name list is an input in the art folder and must not reach the output.
            Assert.False(File.Exists(Path.Combine(output, "names.txt")));

            // The check then complains only about the design's own names this probe lacks.
            var ctx = new CheckContext(repo.FullName, output);
            new ArtModule().Check(ctx);
            Assert.Contains(ctx.Errors, e => e.Contains(ContentNames.Dragon(0)));
            Assert.DoesNotContain(ctx.Errors, e => e.Contains("'star5'"));
        }
        finally
        {
            repo.Delete(true);
        }
    }
}
