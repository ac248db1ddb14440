
/*
 * Counts the atlas and background pictures in the built content, takes a screenshot of the gallery
 * scene and samples each picture's cell for pixels unlike the background. The grid is worked out
 * again here in the 720-wide layout, so its columns and margins must match the scene's.
 */
namespace Vornish.Window.Tests;

public sealed class ArtGalleryWindowTests
{
    [WindowFact]
    public void Every_atlas_and_background_sheet_draws_in_its_cell()
    {
        var content = Path.Combine(AppContext.BaseDirectory, "Content");
        var count = Directory.GetFiles(Path.Combine(content, "Prefab", "Atlas"), "*.png").Length
            + Directory.GetFiles(Path.Combine(content, "Sprite", "Background"), "*.png").Length;
        // With no pictures found, the loop below would check nothing and pass.
        Assert.True(count >= 20, $"only {count} pictures in the content");

        var img = GameProcess.Screenshot("ArtGallery", frames: 10);
        var scale = img.Width / 720f;
        var background = GameProcess.Pixel(img, 2, 2);
        const int columns = 5;
        // Rounds up, so a part-filled last row counts: 21 pictures give (21 + 4) / 5 = 5 rows.
        var rows = (count + columns - 1) / columns;
        var cellW = 720f / columns;
        var cellH = (620 + 640 - 20f) / rows;
        var empty = new List<int>();
        for (var i = 0; i < count; i++)
        {
            var left = cellW * (i % columns);
            var top = 640 - 620 + cellH * (i / columns);
            var drawn = 0;
            var samples = 0;
            for (var y = top + 4; y < top + cellH - 22; y += 6)
            {
                for (var x = left + 4; x < left + cellW - 4; x += 6)
                {
                    samples++;
                    var px = GameProcess.Pixel(img, (int)(x * scale), (int)(y * scale));
                    if (Math.Abs(px.R - background.R) + Math.Abs(px.G - background.G) + Math.Abs(px.B - background.B) > 30)
                    {
                        drawn++;
                    }
                }
            }
            // A cell passes when about a twentieth of its samples differ from the background.
            if (drawn < samples / 20)
            {
                empty.Add(i);
            }
        }
        Assert.True(empty.Count == 0, "cells with nothing drawn: " + string.Join(", ", empty));
    }
}
