// SKPath's in-place building calls are marked obsolete in favour of SKPathBuilder; they still work and read better here.
#pragma warning disable CS0618

using SkiaSharp;

namespace Vornish.Content.Art;

/// <summary>A contact sheet of the committed atlases, to judge the look at a glance.</summary>
public static class ArtGallery
{
    /// <summary>
    /// Decodes the chosen atlases, draws them labelled into a grid on one surface and writes that
    /// as a PNG. A null onlyAtlas gives six columns of fixed cells; a name gives one column whose
    /// cells are sized from the first match. A scale of zero or less means the scale is worked out
    /// for each image.
    /// </summary>
    public static void Write(string artDir, string output, string? onlyAtlas, float scale)
    {
        var atlases = ArtFiles.Atlases(artDir).Where(a => onlyAtlas is null || a.Name == onlyAtlas).ToList();
        if (atlases.Count == 0)
        {
            throw new InvalidOperationException(onlyAtlas is null ? $"no atlases under {artDir}" : $"no atlas named '{onlyAtlas}'");
        }
        var cell = onlyAtlas is null ? 520 : 0;
        var images = atlases.Select(a =>
        {
            var (rgba, w, h) = AtlasRenderer.DecodePng(File.ReadAllBytes(a.Png));
            // A positive scale wins. Otherwise the full sheet shrinks an atlas to its cell and
            // never enlarges it, leaving 24 pixels of height for the label: 2048 x 1024 gets
            // min(520/2048, 496/1024), about 0.25. A single atlas stays at 1.
            var s = scale > 0 ? scale : cell > 0 ? Math.Min(1f, Math.Min(cell / (float)w, (cell - 24) / (float)h)) : 1f;
            return (a.Folder, a.Name, rgba, w, h, s);
        }).ToList();
        var cols = onlyAtlas is null ? 6 : 1;
        var cellW = onlyAtlas is null ? cell : (int)(images[0].w * images[0].s) + 16;
        var cellH = onlyAtlas is null ? cell : (int)(images[0].h * images[0].s) + 40;
        // Rounds up so a partly filled last row still gets space: 13 images in 6 columns give 18 /
        // 6 = 3 rows.
        var rows = (images.Count + cols - 1) / cols;
        var (W, H) = (cols * cellW + 16, rows * cellH + 16);
        using var surface = SKSurface.Create(new SKImageInfo(W, H, SKColorType.Rgba8888, SKAlphaType.Premul))
            ?? throw new InvalidOperationException("cannot create the gallery surface");
        var c = surface.Canvas;
        c.Clear(Pal.Hex("14121c"));
        using var face = TryFont();
        using var font = new SKFont(face ?? SKTypeface.Default, 16);
        using var label = G.Fill(SKColors.White);
        for (var i = 0; i < images.Count; i++)
        {
            var (folder, name, rgba, w, h, s) = images[i];
            var x = 8 + i % cols * cellW;
            var y = 8 + i / cols * cellH;
            c.DrawText($"{name}  {w}x{h}", x + 4, y + 17, font, label);
            var dst = new SKRect(x + 4, y + 24, x + 4 + w * s, y + 24 + h * s);
            Checker(c, dst);
            // DecodePng returns straight alpha, so the image must be declared Unpremul although
            // the surface is premultiplied; a wrong label would give translucent pixels wrong
            // colours.
            using var img = SKImage.FromPixelCopy(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul), rgba);
            c.DrawImage(img, dst, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
            _ = folder;
        }
        using var snap = surface.Snapshot();
        using var data = snap.Encode(SKEncodedImageFormat.Png, 100);
        // Needs a path with a directory part; ArtModule passes a full path.
        Directory.CreateDirectory(Path.GetDirectoryName(output)!);
        File.WriteAllBytes(output, data.ToArray());
    }

    /// <summary>
    /// Paints two-tone squares behind an atlas so its transparent areas can be told from dark
    /// pixels. The clip cuts off squares that overhang the right and bottom edges.
    /// </summary>
    private static void Checker(SKCanvas c, SKRect r)
    {
        c.Save();
        c.ClipRect(r);
        using var a = G.Fill(Pal.Hex("3a3a44"));
        using var b = G.Fill(Pal.Hex("2c2c34"));
        const int step = 12;
        for (var y = r.Top; y < r.Bottom; y += step)
        {
            for (var x = r.Left; x < r.Right; x += step)
            {
                var odd = ((int)((x - r.Left) / step) + (int)((y - r.Top) / step)) % 2 == 1;
                c.DrawRect(x, y, step, step, odd ? a : b);
            }
        }
        c.Restore();
    }

    /// <summary>
    /// Returns null when the font file is absent, and the caller then uses Skia's default typeface.
    /// </summary>
    private static SKTypeface? TryFont()
    {
        const string dejavu = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
        return File.Exists(dejavu) ? SKTypeface.FromFile(dejavu) : null;
    }
}
