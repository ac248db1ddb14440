namespace Vornish.Engine;

/// <summary>A glyph drawn into a page of the glyph cache: where it sits there, and its box around the pen (pixels, y down).</summary>
public sealed class RasterGlyph
{
    internal RasterGlyph(TextureHandle page, int x, int y, int width, int height, int offsetX, int offsetY)
    {
        Page = page;
        Width = width;
        Height = height;
        OffsetX = offsetX;
        OffsetY = offsetY;
        U0 = x / (float)page.Width;
        V0 = y / (float)page.Height;
        U1 = (x + width) / (float)page.Width;
        V1 = (y + height) / (float)page.Height;
    }

    public TextureHandle Page { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Left edge from the pen, in raster pixels.</summary>
    public int OffsetX { get; }

    /// <summary>Top edge from the baseline, in raster pixels, down positive.</summary>
    public int OffsetY { get; }

    public float U0 { get; }

    public float V0 { get; }

    public float U1 { get; }

    public float V1 { get; }
}

/// <summary>
/// The glyph pictures of a world: glyphs rasterised at the size they are shown, with an optional
/// outline (the coverage grown by a radius), packed in shelves into 1024 x 1024 pages that hold
/// white premultiplied pixels. Each page keeps a white block for strike-through lines, so a
/// label's lines batch with its glyphs. When too many pages fill up, everything is dropped and
/// <see cref="Rebuilt"/> is raised; labels find their glyphs again on their next draw.
/// </summary>
public sealed class GlyphCache
{
    public const int PageSize = 1024;
    public const int MaxPages = 8;
    private const int Pad = 1;
    private const int WhiteBlock = 4;

    private readonly Dictionary<GlyphKey, RasterGlyph?> _glyphs = [];
    private readonly List<TextureHandle> _pages = [];
    private readonly List<TextureHandle> _retired = [];
    private byte[] _scratch = new byte[64 * 64];
    private byte[] _grown = new byte[64 * 64];
    private int _shelfX;
    private int _shelfY;
    private int _shelfHeight;

    /// <summary>Bumped whenever the pages are dropped; cached glyph references older than this are stale.</summary>
    public int Version { get; private set; }

    public int PageCount => _pages.Count;

    /// <summary>Raised after the cache was emptied because it was full.</summary>
    public event Action? Rebuilt;

    /// <summary>The page's white block, for flat lines drawn with text.</summary>
    public static (float U, float V) WhiteUv(TextureHandle page) => ((WhiteBlock * 0.5f) / page.Width, (WhiteBlock * 0.5f) / page.Height);

    /// <summary>A glyph at an em size in pixels, with an outline radius in pixels (0 for none). Null for glyphs with no ink.</summary>
    public RasterGlyph? Get(FontFace face, int glyphId, int em, int outline) => Get(face, glyphId, em, outline, false);

    /// <summary>
    /// As <see cref="Get(FontFace, int, int, int)"/>; with <paramref name="faceOverOutline"/>, the
    /// glyph's face in white over a black outline in one picture (the outline's shape with the
    /// face composited on it, premultiplied): drawn in the text's colour it gives that colour on
    /// a black border, one quad a glyph where a face over an outline took two.
    /// </summary>
    public RasterGlyph? Get(FontFace face, int glyphId, int em, int outline, bool faceOverOutline)
    {
        em = Math.Clamp(em, 1, 256);
        outline = Math.Clamp(outline, 0, 16);
        faceOverOutline &= outline > 0;
        var key = new GlyphKey(face.Id, glyphId, em, outline, faceOverOutline);
        if (_glyphs.TryGetValue(key, out var g))
        {
            return g;
        }
        g = Rasterize(face, glyphId, em, outline, faceOverOutline);
        _glyphs[key] = g;
        return g;
    }

    /// <summary>The first page (made if needed), for text that has no glyphs yet but draws lines.</summary>
    public TextureHandle AnyPage() => _pages.Count > 0 ? _pages[^1] : NewPage();

    /// <summary>Drops every page and glyph.</summary>
    public void Clear()
    {
        // quads of this frame may still point at the pages, so they are freed one clear later
        foreach (var p in _retired)
        {
            p.Dispose();
        }
        _retired.Clear();
        _retired.AddRange(_pages);
        _pages.Clear();
        _glyphs.Clear();
        _shelfX = _shelfY = _shelfHeight = 0;
        Version++;
    }

    private RasterGlyph? Rasterize(FontFace face, int glyphId, int em, int outline, bool faceOverOutline)
    {
        face.GetRasterBox(glyphId, em, out var x0, out var y0, out var x1, out var y1);
        var w = x1 - x0;
        var h = y1 - y0;
        if (w <= 0 || h <= 0 || w > 512 || h > 512)
        {
            return null;
        }
        if (_scratch.Length < w * h)
        {
            _scratch = new byte[w * h * 2];
        }
        Array.Clear(_scratch, 0, w * h);
        face.Rasterize(glyphId, em, _scratch, w, h);
        var coverage = _scratch;
        var faceW = w;
        var faceH = h;
        if (outline > 0)
        {
            coverage = Grow(_scratch, w, h, outline);
            w += outline * 2;
            h += outline * 2;
            x0 -= outline;
            y0 -= outline;
        }
        if (!Place(w, h, out var page, out var px, out var py))
        {
            return null;
        }
        var pixels = page.Pixels!;
        for (var y = 0; y < h; y++)
        {
            var row = ((py + y) * PageSize + px) * 4;
            for (var x = 0; x < w; x++)
            {
                var a = coverage[y * w + x];
                var i = row + x * 4;
                if (faceOverOutline)
                {
                    // the face (white) over the outline (black): colour f, alpha f + (1 - f) e
                    var fx = x - outline;
                    var fy = y - outline;
                    var f = fx >= 0 && fy >= 0 && fx < faceW && fy < faceH ? _scratch[fy * faceW + fx] : (byte)0;
                    var c = (byte)f;
                    pixels[i] = c;
                    pixels[i + 1] = c;
                    pixels[i + 2] = c;
                    pixels[i + 3] = (byte)(f + ((255 - f) * a + 127) / 255);
                    continue;
                }
                pixels[i] = a;
                pixels[i + 1] = a;
                pixels[i + 2] = a;
                pixels[i + 3] = a;
            }
        }
        page.MarkDirty(px, py, w, h);
        return new RasterGlyph(page, px, py, w, h, x0, y0);
    }

    /// <summary>The coverage grown by a round brush of the radius: the outline's shape.</summary>
    private byte[] Grow(byte[] src, int w, int h, int r)
    {
        var gw = w + r * 2;
        var gh = h + r * 2;
        if (_grown.Length < gw * gh)
        {
            _grown = new byte[gw * gh * 2];
        }
        Array.Clear(_grown, 0, gw * gh);
        var r2 = r * r + r;
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var a = src[y * w + x];
                if (a == 0)
                {
                    continue;
                }
                for (var dy = -r; dy <= r; dy++)
                {
                    var row = (y + r + dy) * gw + x + r;
                    for (var dx = -r; dx <= r; dx++)
                    {
                        if (dx * dx + dy * dy <= r2 && _grown[row + dx] < a)
                        {
                            _grown[row + dx] = a;
                        }
                    }
                }
            }
        }
        return _grown;
    }

    private bool Place(int w, int h, out TextureHandle page, out int x, out int y)
    {
        if (_pages.Count == 0)
        {
            NewPage();
        }
        page = _pages[^1];
        if (_shelfX + w + Pad > PageSize)
        {
            _shelfY += _shelfHeight + Pad;
            _shelfX = 0;
            _shelfHeight = 0;
        }
        if (_shelfY + h + Pad > PageSize)
        {
            if (_pages.Count >= MaxPages)
            {
                Clear();
                Rebuilt?.Invoke();
            }
            page = NewPage();
        }
        x = _shelfX;
        y = _shelfY;
        _shelfX += w + Pad;
        _shelfHeight = Math.Max(_shelfHeight, h);
        return true;
    }

    private TextureHandle NewPage()
    {
        var pixels = new byte[PageSize * PageSize * 4];
        for (var y = 0; y < WhiteBlock; y++)
        {
            for (var x = 0; x < WhiteBlock; x++)
            {
                Array.Fill(pixels, (byte)255, (y * PageSize + x) * 4, 4);
            }
        }
        var page = new TextureHandle("glyphs" + _pages.Count, PageSize, PageSize, pixels) { KeepPixels = true };
        page.MarkDirty(0, 0, WhiteBlock, WhiteBlock);
        _pages.Add(page);
        // the white block sits at the start of the first shelf
        _shelfX = WhiteBlock + Pad;
        _shelfY = 0;
        _shelfHeight = WhiteBlock;
        return page;
    }

    private readonly record struct GlyphKey(int Face, int Glyph, int Em, int Outline, bool FaceOverOutline);
}
