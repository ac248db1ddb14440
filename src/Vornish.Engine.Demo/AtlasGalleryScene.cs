/*
 * Registers a builder under the scene's name; when run, it lists the PNG files of two folders and
 * lays them out row by row in a grid whose rows get lower as the count grows.
 */
namespace Vornish.Engine.Demo;

/// <summary>
/// Every atlas and background sheet of the content at a glance, each picture fitted into a cell of
/// a grid with its name, so the art can be judged in the game's own renderer.
/// </summary>
public static class AtlasGalleryScene
{
    public const string Name = "ArtGallery";

    private const int Columns = 5;
    private const float Top = 620;
    private const float LabelHeight = 18;

    public static void Register(World world) => world.Scenes.Register(Name, Build);

    private static void Build(World world)
    {
        var assets = world.Platform.Assets;
        var pictures = assets.List("Prefab/Atlas", "*.png").Concat(assets.List("Sprite/Background", "*.png"))
            .Select(p => p[..^".png".Length]).ToList();
        var root = UiRoot.Create(world);
        var ui = UiBuilder.Under(root);
        // Rounds up, so 11 pictures give (11 + 4) / 5 = 3 rows; the minimum of 1 keeps an empty
        // listing from making cellH divide by zero.
        var rows = Math.Max(1, (pictures.Count + Columns - 1) / Columns);
        var cellW = InputState.ReferenceWidth / Columns;
        // Y 0 is mid-screen, so the rows share the height from Top down to 20 above the bottom
        // edge.
        var cellH = (Top + InputState.ReferenceHeight / 2 - 20) / rows;
        ui.Panel("ArtGallery").With(p =>
        {
            p.Widget("Backdrop", InputState.ReferenceWidth, InputState.ReferenceHeight);
            for (var i = 0; i < pictures.Count; i++)
            {
                var path = pictures[i];
                // Picture 7 lands in column 7 % 5 = 2, row 7 / 5 = 1; 0.5 moves to the cell's
                // centre.
                var x = -InputState.ReferenceWidth / 2 + cellW * (i % Columns + 0.5f);
                var y = Top - cellH * (i / Columns + 0.5f);
                var picture = p.Texture(path, "Picture_" + path.Replace('/', '_')).At(x, y + LabelHeight / 2).Depth(1);
                // The smaller ratio fits both sides and keeps the proportions; with no cap at 1,
                // small pictures are enlarged.
                var fit = Math.Min((cellW - 6) / Math.Max(1, picture.Width), (cellH - LabelHeight - 6) / Math.Max(1, picture.Height));
                picture.SetSize(picture.Width * fit, picture.Height * fit);
                p.Label(path[(path.LastIndexOf('/') + 1)..], "Name_" + i).At(x, y - cellH / 2 + LabelHeight / 2 + 2)
                    .FontSize(13).Overflow(TextOverflow.ShrinkContent).Size(cellW - 4, LabelHeight).Depth(2);
            }
        });
    }
}
