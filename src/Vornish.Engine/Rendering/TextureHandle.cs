using Microsoft.Xna.Framework.Graphics;

namespace Vornish.Engine;

/// <summary>
/// A picture the renderer draws from: its size in pixels, and its premultiplied RGBA pixels
/// (given, or loaded on first use) until the window host has made a GPU texture of them.
/// Headless, only the size is ever known, so layout and batching work without a GPU.
/// </summary>
public sealed class TextureHandle : IDisposable
{
    private Func<TextureHandle, byte[]?>? _loader;
    private bool _loadFailed;
    private int _dirtyX0 = int.MaxValue;
    private int _dirtyY0 = int.MaxValue;
    private int _dirtyX1;
    private int _dirtyY1;
    // an area of pixels drawn at run time (glyphs) that the picture's own pixels do not hold: kept
    // on the CPU, laid over the picture whenever it is made on the device, uploaded as they change
    private byte[]? _overlay;
    private ScreenRect _overlayArea;

    /// <summary>A texture of known pixels (premultiplied RGBA, width x height x 4 bytes), or of pixels to load later.</summary>
    public TextureHandle(string name, int width, int height, byte[]? pixels = null, Func<TextureHandle, byte[]?>? loader = null)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "a texture needs a positive size");
        }
        if (pixels is not null && pixels.Length != width * height * 4)
        {
            throw new ArgumentException("pixel data does not match the size", nameof(pixels));
        }
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
        _loader = loader;
    }

    public string Name { get; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Premultiplied RGBA pixels while they are held on the CPU.</summary>
    public byte[]? Pixels { get; private set; }

    /// <summary>Keep the pixels after upload (pictures that are written to later, such as glyph pages).</summary>
    public bool KeepPixels { get; init; }

    internal Texture2D? Native { get; private set; }

    /// <summary>Bumped when the GPU copy must be made again from scratch.</summary>
    internal int Version { get; private set; }

    internal bool HasDirtyRegion => _dirtyX1 > _dirtyX0 && _dirtyY1 > _dirtyY0;

    /// <summary>Marks a region whose pixels changed; the GPU copy is updated before the next draw from it.</summary>
    public void MarkDirty(int x, int y, int width, int height)
    {
        _dirtyX0 = Math.Min(_dirtyX0, x);
        _dirtyY0 = Math.Min(_dirtyY0, y);
        _dirtyX1 = Math.Max(_dirtyX1, x + width);
        _dirtyY1 = Math.Max(_dirtyY1, y + height);
    }

    /// <summary>
    /// Pixels for an area of this picture (premultiplied RGBA, area width x height x 4 bytes) that are
    /// written at run time: they stand over the picture's own from now on, also when it is loaded or
    /// made again. <see cref="MarkDirty"/> with a region inside the area uploads what changed.
    /// </summary>
    internal void SetOverlay(ScreenRect area, byte[] pixels)
    {
        if (area.X < 0 || area.Y < 0 || area.Right > Width || area.Bottom > Height || pixels.Length != area.Width * area.Height * 4)
        {
            throw new ArgumentException("the overlay does not fit the picture", nameof(area));
        }
        _overlay = pixels;
        _overlayArea = area;
        MarkDirty(area.X, area.Y, area.Width, area.Height);
    }

    /// <summary>Drops the GPU copy and the pixels: the texture reloads on next use (if it can).</summary>
    public void Unload()
    {
        _ahead = null;
        Native?.Dispose();
        Native = null;
        if (_loader is not null)
        {
            Pixels = null;
            _loadFailed = false;
        }
        Version++;
    }

    // the pixels being loaded on a worker, until the first draw takes them
    private Task<byte[]?>? _ahead;

    /// <summary>
    /// Starts loading the pixels on a worker, for a picture about to be drawn: its first draw takes
    /// them (waiting for the worker if it has not finished) instead of decoding them itself. A
    /// large atlas's picture took the window's first drawn frame some 190 ms. Nothing when the
    /// pixels are there already or cannot be loaded.
    /// </summary>
    public void LoadAhead()
    {
        if (Native is not null || Pixels is not null || _loader is not { } loader || _loadFailed || _ahead is not null)
        {
            return;
        }
        _ahead = Task.Run(() => loader(this));
    }

    /// <summary>The pixels are being loaded on a worker, or were and wait for the first draw (tests).</summary>
    internal bool LoadingAhead => _ahead is not null;

    private byte[]? LoadPixels(Func<TextureHandle, byte[]?> loader)
    {
        if (_ahead is { } ahead)
        {
            _ahead = null;
            return ahead.GetAwaiter().GetResult();
        }
        return loader(this);
    }

    /// <summary>The GPU texture, made (and brought up to date) on the device. Null when the pixels cannot be had.</summary>
    internal Texture2D? Resolve(GraphicsDevice device)
    {
        if (Native is null)
        {
            if (Pixels is null && !_loadFailed && _loader is not null)
            {
                try
                {
                    Pixels = LoadPixels(_loader);
                }
                catch (Exception e)
                {
                    Log.Warning($"texture '{Name}' could not be loaded: {e.Message}");
                    Pixels = null;
                }
                _loadFailed = Pixels is null;
                if (Pixels is not null && Pixels.Length != Width * Height * 4)
                {
                    Log.Warning($"texture '{Name}' has the wrong amount of pixel data");
                    Pixels = null;
                    _loadFailed = true;
                }
            }
            // a picture that cannot be had still shows what is drawn over it
            var pixels = Pixels ?? (_overlay is not null ? new byte[Width * Height * 4] : null);
            if (pixels is null)
            {
                return null;
            }
            Native = new Texture2D(device, Width, Height, false, SurfaceFormat.Color);
            Native.SetData(pixels);
            ClearDirty();
            if (_overlay is not null)
            {
                MarkDirty(_overlayArea.X, _overlayArea.Y, _overlayArea.Width, _overlayArea.Height);
                UploadDirty();
            }
            if (!KeepPixels && _loader is not null)
            {
                Pixels = null;
            }
            return Native;
        }
        if (HasDirtyRegion && (Pixels is not null || _overlay is not null))
        {
            UploadDirty();
        }
        return Native;
    }

    /// <summary>Lets a loader report the real size of what it loaded before the pixels are checked.</summary>
    internal void Resize(int width, int height)
    {
        if (Native is null && width > 0 && height > 0)
        {
            Width = width;
            Height = height;
        }
    }

    private void UploadDirty()
    {
        var x0 = Math.Clamp(_dirtyX0, 0, Width);
        var y0 = Math.Clamp(_dirtyY0, 0, Height);
        var x1 = Math.Clamp(_dirtyX1, 0, Width);
        var y1 = Math.Clamp(_dirtyY1, 0, Height);
        ClearDirty();
        if (x1 <= x0 || y1 <= y0)
        {
            return;
        }
        // the overlay's pixels where it has them (what is written at run time lies there)
        var (source, stride, ox, oy) = (Pixels, Width, 0, 0);
        if (_overlay is not null)
        {
            var a = _overlayArea;
            x0 = Math.Max(x0, a.X);
            y0 = Math.Max(y0, a.Y);
            x1 = Math.Min(x1, a.Right);
            y1 = Math.Min(y1, a.Bottom);
            (source, stride, ox, oy) = (_overlay, a.Width, a.X, a.Y);
        }
        if (source is null || x1 <= x0 || y1 <= y0)
        {
            return;
        }
        var w = x1 - x0;
        var h = y1 - y0;
        var rows = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            Buffer.BlockCopy(source, ((y0 - oy + y) * stride + x0 - ox) * 4, rows, y * w * 4, w * 4);
        }
        Native!.SetData(0, new Microsoft.Xna.Framework.Rectangle(x0, y0, w, h), rows, 0, rows.Length);
    }

    private void ClearDirty()
    {
        _dirtyX0 = int.MaxValue;
        _dirtyY0 = int.MaxValue;
        _dirtyX1 = 0;
        _dirtyY1 = 0;
    }

    /// <summary>Straight RGBA to premultiplied, in place.</summary>
    public static void Premultiply(byte[] rgba)
    {
        for (var i = 0; i + 3 < rgba.Length; i += 4)
        {
            var a = rgba[i + 3];
            if (a == 255)
            {
                continue;
            }
            rgba[i] = (byte)((rgba[i] * a + 127) / 255);
            rgba[i + 1] = (byte)((rgba[i + 1] * a + 127) / 255);
            rgba[i + 2] = (byte)((rgba[i + 2] * a + 127) / 255);
        }
    }

    public void Dispose()
    {
        Native?.Dispose();
        Native = null;
    }

    public override string ToString() => $"{Name} ({Width}x{Height})";
}
