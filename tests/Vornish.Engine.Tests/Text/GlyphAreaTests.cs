using Vornish.Engine.Tests.Ui;

namespace Vornish.Engine.Tests.Text;

/// <summary>The glyph cache's first page in the glyph area of the game's chrome atlas: text batches with the pictures under it.</summary>
public sealed class GlyphAreaTests : IDisposable
{
    private const string Chrome = "Chrome";

    // 256 x 256: a plate in the top half, the bottom half free for glyphs
    private static readonly ScreenRect Area = new(0, 128, 256, 128);

    private readonly UiTestWorld _t;

    public GlyphAreaTests()
    {
        EngineSettings.Use(new EngineSettings { Title = "T", AppFolder = "T", ReferenceWidth = 720, ReferenceHeight = 1280, GlyphAtlas = Chrome });
        _t = new UiTestWorld();
        var pixels = new byte[256 * 256 * 4];
        Array.Fill(pixels, (byte)255, 0, 256 * 128 * 4);
        _t.Services.Atlases.Register(Atlas.FromPixels(Chrome, "Prefab/Atlas/" + Chrome, 256, 256, pixels, [new SpriteData("plate", 0, 0, 100, 40)], Area));
    }

    public void Dispose()
    {
        _t.Dispose();
        EngineSettings.Reset();
    }

    private TextureHandle ChromeTexture => _t.Services.Atlases.Get(Chrome)!.Texture;

    [Fact]
    public void Text_on_the_chrome_and_chrome_on_the_text_draw_in_one_batch()
    {
        _t.Ui.Sprite("plate", "Under").Atlas(Chrome).Size(300, 80).Depth(1);
        _t.Ui.Label("[s]Gold[-] 1,234").At(0, 0).FontSize(30).Outline(Color.Black, 2).Depth(2);
        _t.Ui.Sprite("plate", "Over").Atlas(Chrome).At(0, 10).Size(60, 20).Depth(3);
        _t.Step();
        var sink = _t.Render();
        Assert.Equal([(ChromeTexture, 1 + 9 + 1 + 1)], sink.Log.Select(b => (b.Texture, b.Quads)));

        // the glyphs and the strike line's white block lie in the area, the plate's pixels untouched
        var cache = _t.Services.Glyphs;
        Assert.Same(_t.Services.Atlases.Get(Chrome), cache.Host);
        var (pixels, area) = cache.PagePixels(ChromeTexture)!.Value;
        Assert.Equal(Area, area);
        Assert.Contains(pixels, b => b != 0 && b != 255);
        var (u, v) = cache.WhiteUv(ChromeTexture);
        Assert.InRange(v * 256, Area.Y, Area.Y + 4);
        Assert.InRange(u * 256, 0, 4);
        foreach (var g in _t.World.FindComponents<Label>()[0].Layout.Glyphs.Where(g => g.Raster is not null))
        {
            Assert.InRange(g.Raster!.V0 * 256, Area.Y, Area.Bottom);
        }
    }

    [Fact]
    public void A_full_area_leaves_glyphs_to_pages_of_their_own_and_holds_glyphs_again_a_clear_after_it_was_dropped()
    {
        var cache = _t.Services.Glyphs;
        var face = _t.Services.Fonts.Default.Faces[0];
        var pages = new List<TextureHandle>();
        for (var glyph = 30; pages.Distinct().Count() < 2; glyph++)
        {
            pages.Add(cache.Get(face, glyph, 60, 0)?.Page ?? pages[^1]);
        }
        Assert.Same(ChromeTexture, pages[0]);
        Assert.NotSame(ChromeTexture, pages[^1]);

        // dropped: the quads of the frame may still show what it held, so the next glyphs go elsewhere
        cache.Clear();
        Assert.NotSame(ChromeTexture, cache.Get(face, 40, 60, 0)!.Page);
        // a clear later nothing shows it: the area is the first page again, emptied
        cache.Clear();
        var again = cache.Get(face, 41, 60, 0)!;
        Assert.Same(ChromeTexture, again.Page);
        Assert.Equal(1, cache.PageCount);
        var (pixels, _) = cache.PagePixels(ChromeTexture)!.Value;
        var inked = pixels.Where((b, i) => b != 0 && (i / 4 % 256 > again.Width + 8 || i / 4 / 256 > again.Height + 8)).Count();
        Assert.Equal(0, inked);
    }

    [Fact]
    public void An_area_a_sprite_lies_in_is_refused_and_text_gets_pages_of_its_own()
    {
        var problems = new List<string>();
        var json = """{ "atlas": "Bad", "width": 128, "height": 128, "glyphs": { "x": 0, "y": 32, "w": 128, "h": 96 }, "sprites": [ { "name": "p", "x": 0, "y": 0, "w": 10, "h": 40 } ] }""";
        var bad = Atlas.Parse("Prefab/Atlas/Bad", json, null, problems)!;
        Assert.Null(bad.GlyphArea);
        Assert.Contains(problems, p => p.Contains("lies in its glyph area", StringComparison.Ordinal));
        Assert.NotNull(bad.Find("p"));
    }
}
