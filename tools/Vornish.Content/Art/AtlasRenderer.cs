// SKPath's in-place building calls are marked obsolete in favour of SKPathBuilder; they still work and read better here.
#pragma warning disable CS0618

using System.Runtime.InteropServices;
using SkiaSharp;

namespace Vornish.Content.Art;

/// <summary>
/// Table and Png describe the same pixels: the sprite rectangles in Table are positions in the
/// image that Png encodes, and both share one width and height.
/// </summary>
public sealed record RenderedAtlas(AtlasRecipe Recipe, AtlasTable Table, byte[] Png);

/// <summary>Draws every sprite of a recipe, packs them and encodes one straight-alpha RGBA PNG.</summary>
public static class AtlasRenderer
{
    /// <summary>Fewer free rows than this are left as they are: too few for a useful glyph area.</summary>
    public const int MinGlyphRows = 128;

    /// <summary>
    /// Packs the sizes first, since the placements fix the atlas dimensions, then draws the
    /// sprites, copies each into place and encodes the result. The packers return placements in
    /// input order, so index i means the same sprite in sizes, Placements, drawn and
    /// recipe.Sprites.
    /// </summary>
    public static RenderedAtlas Render(AtlasRecipe recipe)
    {
        var sizes = recipe.Sprites.Select(s => (s.W, s.H)).ToList();
        var packed = recipe.Kind == AtlasKind.Background ? AtlasPacker.PackInOrder(sizes) : AtlasPacker.Pack(sizes);
        var (aw, ah) = (packed.Width, packed.Height);
        AtlasArea? glyphs = null;
        // The glyph area takes the full width below the packed pictures, and the atlas grows to
        // the maximum height to hold it. A packed height of 1500 leaves 548 rows, giving an area
        // at (0, 1500); a height of 1924 leaves only 124, so the atlas stays as packed.
        if (recipe.GlyphArea && AtlasPacker.MaxSize - ah >= MinGlyphRows)
        {
            glyphs = new AtlasArea(0, ah, aw, AtlasPacker.MaxSize - ah);
            ah = AtlasPacker.MaxSize;
        }
        // A new array is all zeros, so the gaps and the glyph area start out fully transparent.
        var atlas = new byte[aw * ah * 4];
        var sprites = new List<AtlasSprite>();
        // Sprites draw independently on their own surfaces, so they can draw at once; the atlas is
        // assembled afterwards in recipe order, which keeps the bytes the same on every run.
        var drawn = new byte[recipe.Sprites.Count][];
        // Draw delegates of one recipe run at the same time, so anything they share must tolerate
        // concurrent use, as ArtKit.Font does with its lock. Each iteration writes only its own
        // slot of drawn.
        Parallel.For(0, recipe.Sprites.Count, i => drawn[i] = DrawSprite(recipe.Sprites[i]));
        for (var i = 0; i < recipe.Sprites.Count; i++)
        {
            var s = recipe.Sprites[i];
            var p = packed.Placements[i];
            var pixels = drawn[i];
            Blit(atlas, aw, pixels, s.W, s.H, p.X, p.Y);
            // Must follow Blit, because it reads the edge pixels back from the atlas.
            ExtendEdges(atlas, aw, ah, p.X, p.Y, s.W, s.H);
            sprites.Add(new AtlasSprite(s.Name, p.X, p.Y, s.W, s.H, s.Border));
            foreach (var alias in s.Aliases)
            {
                // An alias adds only a table entry with the same rectangle and border; no pixels
                // are stored twice.
                sprites.Add(new AtlasSprite(alias, p.X, p.Y, s.W, s.H, s.Border));
            }
        }
        var table = new AtlasTable { Atlas = recipe.Name, Width = aw, Height = ah, Sprites = sprites, Glyphs = glyphs };
        return new RenderedAtlas(recipe, table, EncodePng(atlas, aw, ah));
    }

    /// <summary>Draws one sprite and reads it back as straight-alpha RGBA, transparent pixels zeroed.</summary>
    public static byte[] DrawSprite(SpriteRecipe s)
    {
        // Drawing happens in premultiplied alpha, and ReadPixels converts to the straight alpha
        // that the atlas and PNG use.
        var info = new SKImageInfo(s.W, s.H, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info) ?? throw new InvalidOperationException("cannot create a drawing surface");
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        s.Draw(canvas);
        canvas.Flush();
        var pixels = new byte[s.W * s.H * 4];
        // Skia writes through a raw pointer, so the array is pinned to keep the garbage collector
        // from moving it; the finally block releases it even when reading fails.
        var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            var straight = new SKImageInfo(s.W, s.H, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            if (!surface.ReadPixels(straight, handle.AddrOfPinnedObject(), s.W * 4, 0, 0))
            {
                throw new InvalidOperationException($"cannot read back sprite {s.Name}");
            }
        }
        finally
        {
            handle.Free();
        }
        for (var i = 0; i < pixels.Length; i += 4)
        {
            if (pixels[i + 3] == 0)
            {
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 0;
            }
        }
        return pixels;
    }

    /// <summary>
    /// Expects w * h * 4 bytes of straight-alpha RGBA with no padding between rows. Trying all
    /// filters at compression level 9 costs time for a smaller file but loses no pixel data.
    /// </summary>
    public static byte[] EncodePng(byte[] rgba, int w, int h)
    {
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var handle = GCHandle.Alloc(rgba, GCHandleType.Pinned);
        try
        {
            using var pixmap = new SKPixmap(info, handle.AddrOfPinnedObject(), w * 4);
            using var data = pixmap.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 9))
                ?? throw new InvalidOperationException("PNG encoding failed");
            return data.ToArray();
        }
        finally
        {
            handle.Free();
        }
    }

    /// <summary>Decodes a PNG into straight-alpha RGBA.</summary>
    public static (byte[] Rgba, int W, int H) DecodePng(byte[] png)
    {
        using var codec = SKCodec.Create(new MemoryStream(png)) ?? throw new FormatException("not a PNG");
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var rgba = new byte[info.Width * info.Height * 4];
        var handle = GCHandle.Alloc(rgba, GCHandleType.Pinned);
        try
        {
            var r = codec.GetPixels(info, handle.AddrOfPinnedObject());
            // A truncated PNG is accepted with whatever was decoded; any other result than success
            // throws.
            if (r != SKCodecResult.Success && r != SKCodecResult.IncompleteInput)
            {
                throw new FormatException("PNG decoding failed: " + r);
            }
        }
        finally
        {
            handle.Free();
        }
        return (rgba, info.Width, info.Height);
    }

    /// <summary>
    /// Copies whole rows over what is there, without blending. The target offset counts pixels,
    /// then multiplies by four bytes: in a 256-wide atlas, a sprite at (1, 1) starts at (1 * 256 +
    /// 1) * 4 = 1028.
    /// </summary>
    private static void Blit(byte[] atlas, int aw, byte[] src, int w, int h, int x, int y)
    {
        for (var row = 0; row < h; row++)
        {
            Buffer.BlockCopy(src, row * w * 4, atlas, ((y + row) * aw + x) * 4, w * 4);
        }
    }

    /// <summary>Copies the sprite's outermost pixels one pixel outwards into its gutter.</summary>
    private static void ExtendEdges(byte[] a, int aw, int ah, int x, int y, int w, int h)
    {
        void Copy(int sx, int sy, int dx, int dy)
        {
            // Drops copies that would land outside the atlas, which would otherwise wrap into a
            // neighbouring row or overrun the array.
            if (dx < 0 || dy < 0 || dx >= aw || dy >= ah)
            {
                return;
            }
            Buffer.BlockCopy(a, (sy * aw + sx) * 4, a, (dy * aw + dx) * 4, 4);
        }
        for (var i = 0; i < w; i++)
        {
            Copy(x + i, y, x + i, y - 1);
            Copy(x + i, y + h - 1, x + i, y + h);
        }
        // Runs one row past both ends so that the four corners are filled too. Clamping picks the
        // nearest sprite row: j = -1 reads row y, so the corner pixel (x - 1, y - 1) gets the
        // colour of (x, y).
        for (var j = -1; j <= h; j++)
        {
            var sy = Math.Clamp(y + j, y, y + h - 1);
            Copy(x, sy, x - 1, y + j);
            Copy(x + w - 1, sy, x + w, y + j);
        }
    }
}
