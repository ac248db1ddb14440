namespace Vornish.Engine;

/// <summary>
/// A small atlas drawn in code (rounded frames, a bar, a thumb, a check, a spark), so that the
/// gallery and the tests have pictures before the game's art exists. Registered as "Gallery".
/// </summary>
public static class GalleryAtlas
{
    public const string Name = "Gallery";
    public const int Size = 256;

    /// <summary>Makes the atlas (and registers it with the world's library when given).</summary>
    public static Atlas Create(World? world = null)
    {
        var px = new byte[Size * Size * 4];
        var sprites = new List<SpriteData>();
        void Add(string name, int x, int y, int w, int h, int border, Func<float, float, (byte R, byte G, byte B, byte A)> paint)
        {
            for (var j = 0; j < h; j++)
            {
                for (var i = 0; i < w; i++)
                {
                    var (r, g, b, a) = paint(i + 0.5f, j + 0.5f);
                    var o = ((y + j) * Size + x + i) * 4;
                    px[o] = r;
                    px[o + 1] = g;
                    px[o + 2] = b;
                    px[o + 3] = a;
                }
            }
            sprites.Add(new SpriteData(name, x, y, w, h, border, border, border, border));
        }

        // stretched over a whole screen, a filtered sample at the rect's right and bottom edges
        // blends in the texels beside it: they are white too, so that a full-screen backdrop does
        // not fade out over the last tenth of the screen and let what is under it show through
        Add("white", 0, 0, 5, 5, 0, (_, _) => (255, 255, 255, 255));
        sprites[^1] = new SpriteData("white", 0, 0, 4, 4);
        Add("panel", 8, 0, 64, 64, 18, (x, y) => Frame(x, y, 64, 64, 14, 3, (40, 46, 70), (150, 170, 220)));
        Add("button", 80, 0, 64, 40, 14, (x, y) => Frame(x, y, 64, 40, 12, 2, (70, 110, 200), (200, 220, 255)));
        Add("row", 152, 0, 64, 32, 10, (x, y) => Frame(x, y, 64, 32, 8, 1, (58, 64, 92), (95, 105, 140)));
        Add("toggle", 224, 0, 32, 32, 0, (x, y) => Frame(x, y, 32, 32, 6, 3, (30, 34, 50), (200, 210, 235)));
        Add("check", 0, 72, 20, 20, 0, (x, y) => Disc(x, y, 20, (120, 230, 140)));
        Add("bar_back", 24, 72, 32, 16, 7, (x, y) => Frame(x, y, 32, 16, 7, 1, (25, 25, 35), (90, 90, 110)));
        Add("bar_fore", 64, 72, 32, 16, 7, (x, y) => Frame(x, y, 32, 16, 7, 0, (240, 180, 60), (240, 180, 60)));
        Add("thumb", 104, 72, 28, 28, 0, (x, y) => Disc(x, y, 28, (245, 245, 250)));
        Add("spark", 136, 72, 32, 32, 0, (x, y) => Glow(x, y, 32));

        var atlas = Atlas.FromPixels(Name, AtlasLibrary.AtlasFolder + "/" + Name, Size, Size, px, sprites);
        if (world is not null)
        {
            UiServices.Of(world).Atlases.Register(atlas);
        }
        return atlas;
    }

    private static (byte, byte, byte, byte) Frame(float x, float y, float w, float h, float radius, float edge, (byte R, byte G, byte B) fill, (byte R, byte G, byte B) line)
    {
        var d = RoundedDistance(x, y, w, h, radius);
        var a = Math.Clamp(0.5f - d, 0f, 1f);
        var e = edge <= 0 ? 0f : Math.Clamp(d + edge + 0.5f, 0f, 1f);
        var r = (byte)(fill.R + (line.R - fill.R) * e);
        var g = (byte)(fill.G + (line.G - fill.G) * e);
        var b = (byte)(fill.B + (line.B - fill.B) * e);
        return (r, g, b, (byte)(a * 255));
    }

    /// <summary>Signed distance to a rounded rectangle's edge (negative inside).</summary>
    private static float RoundedDistance(float x, float y, float w, float h, float radius)
    {
        var qx = MathF.Abs(x - w * 0.5f) - (w * 0.5f - radius);
        var qy = MathF.Abs(y - h * 0.5f) - (h * 0.5f - radius);
        var outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0));
        return outside + MathF.Min(MathF.Max(qx, qy), 0) - radius;
    }

    private static (byte, byte, byte, byte) Disc(float x, float y, float size, (byte R, byte G, byte B) color)
    {
        var d = MathF.Sqrt((x - size * 0.5f) * (x - size * 0.5f) + (y - size * 0.5f) * (y - size * 0.5f)) - (size * 0.5f - 1);
        var a = Math.Clamp(0.5f - d, 0f, 1f);
        return (color.R, color.G, color.B, (byte)(a * 255));
    }

    private static (byte, byte, byte, byte) Glow(float x, float y, float size)
    {
        var r = MathF.Sqrt((x - size * 0.5f) * (x - size * 0.5f) + (y - size * 0.5f) * (y - size * 0.5f)) / (size * 0.5f);
        var a = Math.Clamp(1f - r, 0f, 1f);
        return (255, 255, 255, (byte)(a * a * 255));
    }
}
