using System.Globalization;
using Vornish.Engine;
using Vornish.Game;

namespace Vornish.Bench;

/// <summary>The benchmark screen: 1,000 sprites from one atlas and 200 labels in one panel.</summary>
public static class UiBenchScreen
{
    public const int Sprites = 1000;
    public const int Labels = 200;

    public static void Build(World world, SceneObject root)
    {
        GalleryAtlas.Create(world);
        var ui = UiBuilder.Under(root);
        ui.Panel("Screen").With(p =>
        {
            for (var i = 0; i < Sprites; i++)
            {
                var x = i % 25 * 28 - 336;
                var y = i / 25 * 30 - 600;
                p.Sprite(i % 3 == 0 ? "button" : i % 3 == 1 ? "row" : "thumb", "S" + i).Atlas(GalleryAtlas.Name)
                    .Sliced().At(x, y).Size(26, 26).Depth(i % 2);
            }
            for (var i = 0; i < Labels; i++)
            {
                var x = i % 4 * 180 - 270;
                var y = i / 4 * 24 - 600;
                p.Label("Gold " + (i * 1234).ToString("#,##0", CultureInfo.InvariantCulture) + " [00FF00]▲" + i + "[-]", "L" + i)
                    .At(x, y).FontSize(18).Overflow(TextOverflow.ResizeFreely).Depth(2);
            }
        });
    }

    /// <summary>A content folder with the shipped fonts linked from the repository (the bench runs before the content build exists).</summary>
    public static string Content()
    {
        // beside the bench itself: a folder shared by every checkout could point at another one's fonts
        var root = Path.Combine(AppContext.BaseDirectory, "bench-content");
        var fonts = Path.Combine(root, "Font");
        Directory.CreateDirectory(fonts);
        var repo = new DirectoryInfo(AppContext.BaseDirectory);
        while (repo is not null && !File.Exists(Path.Combine(repo.FullName, "Vornish.slnx")))
        {
            repo = repo.Parent;
        }
        foreach (var f in new[] { "NanumGothicExtraBold.ttf", "NotoSansCJK.otf" })
        {
            var link = Path.Combine(fonts, f);
            if (!File.Exists(link) && repo is not null)
            {
                File.CreateSymbolicLink(link, Path.Combine(repo.FullName, "content", "fonts", f));
            }
        }
        return root;
    }

    public static World CreateWorld(bool headless) => GameWiring.NewWorld(new WorldOptions
    {
        Headless = headless,
        Platform = new PlatformServices(new Preferences(), new AssetStore(Content()), new RandomSource(1), headless),
        TimeSource = headless ? new ManualTimeSource() : new SystemTimeSource(),
    });
}
