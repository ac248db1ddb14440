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
/// outline (the coverage grown by a radius), packed in shelves into pages that hold white
/// premultiplied pixels. The first page is the glyph area of an atlas when one is given (<see
/// cref="Host"/>): text drawn over that atlas's pictures then shares their texture and batches
/// with them; the other pages are 1024 x 1024 pictures of their own. Each page keeps a white block
/// for strike-through lines, so a label's lines batch with its glyphs. When too many pages fill up,
/// everything is dropped and <see cref="Rebuilt"/> is raised; labels find their glyphs again on
/// their next draw.
/// </summary>
public sealed class GlyphCache
{
    public const int PageSize = 1024;
    public const int MaxPages = 8;
    private const int Pad = 1;
    private const int WhiteBlock = 4;

    private readonly Dictionary<GlyphKey, RasterGlyph?> _glyphs = [];
    private readonly List<Page> _pages = [];
    private readonly List<Page> _retired = [];
    private readonly Func<Atlas?>? _host;
    // the host atlas's area: free for a first page, in use, or left with the retired pages
    private Page? _hostPage;
    private bool _hostLooked;
    private HostUse _hostUse;
    private byte[] _scratch = new byte[64 * 64];
    private byte[] _grown = new byte[64 * 64];
    private int _shelfX;
    private int _shelfY;
    private int _shelfHeight;

    public GlyphCache()
    {
    }

    /// <param name="host">The atlas whose glyph area is the first page (looked up when the first page is made); null or one without an area: pages of their own only.</param>
    public GlyphCache(Func<Atlas?> host) => _host = host;

    private enum HostUse
    {
        Free,
        InUse,
        Retired,
    }

    /// <summary>Bumped whenever the pages are dropped; cached glyph references older than this are stale.</summary>
    public int Version { get; private set; }

    public int PageCount => _pages.Count;

    /// <summary>The glyph pictures asked for so far (tests).</summary>
    internal int GlyphCount => _glyphs.Count;

    /// <summary>The atlas whose glyph area holds glyphs now, if any.</summary>
    public Atlas? Host { get; private set; }

    /// <summary>Raised after the cache was emptied because it was full.</summary>
    public event Action? Rebuilt;

    /// <summary>The white block of the page that a texture is, for flat lines drawn with text.</summary>
    public (float U, float V) WhiteUv(TextureHandle page)
    {
        foreach (var p in _pages)
        {
            if (p.Texture == page)
            {
                return ((p.Area.X + WhiteBlock * 0.5f) / page.Width, (p.Area.Y + WhiteBlock * 0.5f) / page.Height);
            }
        }
        return (WhiteBlock * 0.5f / page.Width, WhiteBlock * 0.5f / page.Height);
    }

    /// <summary>The pixels of a page (premultiplied RGBA, its area's width a row), for tests and tools.</summary>
    public (byte[] Pixels, ScreenRect Area)? PagePixels(TextureHandle page)
    {
        foreach (var p in _pages)
        {
            if (p.Texture == page)
            {
                return (p.Pixels, p.Area);
            }
        }
        return null;
    }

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
    public TextureHandle AnyPage() => (_pages.Count > 0 ? _pages[^1] : NewPage()).Texture;

    /// <summary>Drops every page and glyph.</summary>
    public void Clear()
    {
        // quads of this frame may still point at the pages, so they are freed one clear later
        // (the host's area is written again only then)
        foreach (var p in _retired)
        {
            if (p == _hostPage)
            {
                _hostUse = HostUse.Free;
            }
            else
            {
                p.Texture.Dispose();
            }
        }
        _retired.Clear();
        _retired.AddRange(_pages);
        if (_hostUse == HostUse.InUse)
        {
            _hostUse = HostUse.Retired;
        }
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
        var pixels = page.Pixels;
        var stride = page.Area.Width;
        for (var y = 0; y < h; y++)
        {
            var row = ((py + y) * stride + px) * 4;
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
        var at = page.Area;
        page.Texture.MarkDirty(at.X + px, at.Y + py, w, h);
        return new RasterGlyph(page.Texture, at.X + px, at.Y + py, w, h, x0, y0);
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

    // a place for w x h pixels on the last page (x, y inside its area), a new page when it is full
    private bool Place(int w, int h, out Page page, out int x, out int y)
    {
        if (_pages.Count == 0)
        {
            NewPage();
        }
        page = _pages[^1];
        if (_shelfX + w + Pad > page.Area.Width)
        {
            _shelfY += _shelfHeight + Pad;
            _shelfX = 0;
            _shelfHeight = 0;
        }
        if (_shelfY + h + Pad > page.Area.Height || w + Pad > page.Area.Width)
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

    private Page NewPage()
    {
        var page = HostPage() ?? new Page(new TextureHandle("glyphs" + _pages.Count, PageSize, PageSize, new byte[PageSize * PageSize * 4]) { KeepPixels = true });
        var stride = page.Area.Width;
        for (var y = 0; y < WhiteBlock; y++)
        {
            for (var x = 0; x < WhiteBlock; x++)
            {
                Array.Fill(page.Pixels, (byte)255, (y * stride + x) * 4, 4);
            }
        }
        page.Texture.MarkDirty(page.Area.X, page.Area.Y, WhiteBlock, WhiteBlock);
        _pages.Add(page);
        // the white block sits at the start of the first shelf
        _shelfX = WhiteBlock + Pad;
        _shelfY = 0;
        _shelfHeight = WhiteBlock;
        return page;
    }

    // the host atlas's glyph area as a page, while it is free
    private Page? HostPage()
    {
        if (!_hostLooked)
        {
            _hostLooked = true;
            if (_host?.Invoke() is { GlyphArea: { } area } atlas)
            {
                var pixels = new byte[area.Width * area.Height * 4];
                _hostPage = new Page(atlas.Texture, area, pixels);
                atlas.Texture.SetOverlay(area, pixels);
                Host = atlas;
            }
        }
        if (_hostPage is null || _hostUse != HostUse.Free)
        {
            return null;
        }
        _hostUse = HostUse.InUse;
        // what an earlier use left there goes (the quads that showed it were all drawn a clear ago)
        Array.Clear(_hostPage.Pixels);
        _hostPage.Texture.MarkDirty(_hostPage.Area.X, _hostPage.Area.Y, _hostPage.Area.Width, _hostPage.Area.Height);
        return _hostPage;
    }

    /// <summary>A page: the texture it lies in, its area there, and the pixels of that area (its width a row).</summary>
    private sealed class Page
    {
        public Page(TextureHandle texture)
            : this(texture, new ScreenRect(0, 0, texture.Width, texture.Height), texture.Pixels!)
        {
        }

        public Page(TextureHandle texture, ScreenRect area, byte[] pixels)
        {
            Texture = texture;
            Area = area;
            Pixels = pixels;
        }

        public TextureHandle Texture { get; }

        public ScreenRect Area { get; }

        public byte[] Pixels { get; }
    }

    private readonly record struct GlyphKey(int Face, int Glyph, int Em, int Outline, bool FaceOverOutline);
}
