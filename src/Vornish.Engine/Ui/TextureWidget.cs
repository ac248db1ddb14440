using StbImageSharp;

namespace Vornish.Engine;

/// <summary>
/// A whole picture that is no atlas sprite: a texture handle, or a PNG by asset path
/// ("Sprite/Title"). Headless only the picture's header is read, for its size.
/// </summary>
public sealed class TextureWidget : PictureWidget
{
    private TextureHandle? _texture;
    private string? _path;
    private Rect _uv = new(0, 0, 1, 1);

    protected override bool HasPicture => Texture is not null;

    public TextureHandle? Texture
    {
        get
        {
            if (_texture is null && _path is not null && Object?.World is { } w)
            {
                _texture = UiServices.Of(w).LoadTexture(_path);
            }
            return _texture;
        }
        set
        {
            _texture = value;
            _path = null;
            MarkChanged();
        }
    }

    /// <summary>A PNG in the content, loaded on first use.</summary>
    public string? TexturePath
    {
        get => _path;
        set
        {
            _path = value;
            _texture = null;
            MarkChanged();
        }
    }

    /// <summary>The part of the picture shown, as fractions (x, y from the top-left, width, height).</summary>
    public Rect UvRect
    {
        get => _uv;
        set
        {
            _uv = value;
            MarkChanged();
        }
    }

    protected override bool HasVisual => true;

    public override void MakePixelPerfect()
    {
        if (Texture is { } t)
        {
            Width = (int)(t.Width * _uv.Width);
            Height = (int)(t.Height * _uv.Height);
        }
    }

    protected override TextureHandle? Fill(List<LocalQuad> quads)
    {
        var t = Texture;
        if (t is null)
        {
            return null;
        }
        var r = LocalRect;
        quads.Add(LocalQuad.Rect(r.X, r.Y, r.XMax, r.YMax, _uv.X, _uv.Y, _uv.XMax, _uv.YMax));
        return t;
    }
}

public sealed partial class UiServices
{
    private readonly Dictionary<string, TextureHandle?> _textures = new(StringComparer.Ordinal);

    /// <summary>A PNG of the content as a texture (its pixels load when first drawn); null when missing.</summary>
    public TextureHandle? LoadTexture(string path)
    {
        if (_textures.TryGetValue(path, out var t))
        {
            return t;
        }
        t = null;
        var file = _assets.Resolve(path, ".png", "");
        ImageInfo? info = null;
        if (file is not null)
        {
            try
            {
                using var fs = File.OpenRead(file);
                info = ImageInfo.FromStream(fs);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
            {
                info = null;
            }
        }
        if (info is { Width: > 0 and <= 4096, Height: > 0 and <= 4096 } i)
        {
            t = new TextureHandle(path, i.Width, i.Height, null, _ =>
            {
                var bytes = _assets.LoadBytes(path, ".png", "");
                if (bytes is null)
                {
                    return null;
                }
                var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
                TextureHandle.Premultiply(image.Data);
                return image.Data;
            });
        }
        else
        {
            Log.Warning($"picture '{path}' not found or unreadable; it draws nothing");
        }
        _textures[path] = t;
        return t;
    }
}
