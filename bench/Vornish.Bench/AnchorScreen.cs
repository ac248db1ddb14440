using FontStashSharp;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Vornish.Bench;

/// <summary>
/// The independent anchor: a minimal SpriteBatch program, with none of the engine's code, drawing
/// a scene comparable to a captured frame of the host's: the same pictures (each of the same
/// texture file, read here from the content folder, the same region and the same rectangle) and
/// the same texts through FontStashSharp, in as few batches as its textures allow: the pictures
/// texture by texture, every text with the pictures of the texture the host draws its glyphs
/// into (the font draws its glyphs into that texture's free rows, as the host's glyph cache
/// does), or after all of them when the host has no such texture. It keeps no draw order, so its
/// picture is not the host's: it is the cost a scene of these textures and quads needs at the least.
/// </summary>
public sealed class AnchorScreen : IDisposable
{
    private readonly GraphicsDevice _device;
    private XnaColor _background;
    private readonly SpriteBatch _batch;
    private FontSystem _fonts = null!;
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);
    private readonly List<(Texture2D Texture, XnaVector2 At, XnaRectangle Source, XnaVector2 Scale, XnaColor Color)> _sprites = [];
    private readonly List<(SpriteFontBase Font, string Text, XnaVector2 At, XnaColor Color, int Outline)> _texts = [];
    // the texts are drawn before this sprite (after the last of the texture their glyphs lie in); -1: after all
    private int _textsAfter = -1;

    private readonly string _fontFolder;
    private Texture2D? _glyphTexture;

    private AnchorScreen(GraphicsDevice device, string fonts)
    {
        _device = device;
        _batch = new SpriteBatch(device);
        _fontFolder = fonts;
    }

    // the font, its glyphs drawn into the free rows of a texture of the scene when it has them
    private void MakeFont(Texture2D? into, int usedRows)
    {
        var settings = new FontSystemSettings();
        if (into is not null)
        {
            settings.ExistingTexture = into;
            settings.ExistingTextureUsedSpace = new XnaRectangle(0, 0, into.Width, usedRows);
        }
        _fonts?.Dispose();
        _fonts = new FontSystem(settings);
        foreach (var f in new[] { "NanumGothicExtraBold.ttf", "NotoSansCJK.otf" })
        {
            _fonts.AddFont(File.ReadAllBytes(Path.Combine(_fontFolder, f)));
        }
    }

    /// <summary>The textures the scene draws from.</summary>
    public int TextureCount => _textures.Count;

    public int Sprites => _sprites.Count;

    public int Texts => _texts.Count;

    /// <summary>
    /// The scene of <paramref name="capture"/>: textures by their asset names under
    /// <paramref name="content"/> (a name without a picture file, such as the host's plain white,
    /// is a white texture of its size).
    /// </summary>
    internal static AnchorScreen Of(GraphicsDevice device, ScreenCapture capture, string content, string fonts)
    {
        var anchor = new AnchorScreen(device, fonts) { _background = capture.Background };
        if (capture.GlyphHost is { } host)
        {
            anchor._glyphTexture = anchor.Load(content, host.Texture.Name, host.Texture.Width, host.Texture.Height);
            anchor.MakeFont(anchor._glyphTexture, host.Area.Y);
        }
        else
        {
            anchor.MakeFont(null, 0);
        }
        var byTexture = new Dictionary<Texture2D, List<int>>();
        var order = new List<Texture2D>();
        var sprites = new List<(Texture2D, XnaVector2, XnaRectangle, XnaVector2, XnaColor)>();
        foreach (var piece in capture.Pieces)
        {
            if (piece is ScreenCapture.Picture p)
            {
                var texture = anchor.Load(content, p.Texture.Name, p.Texture.Width, p.Texture.Height);
                var (d, s) = (p.Dest, p.Source);
                var source = new XnaRectangle((int)(s.X0 * texture.Width), (int)(s.Y0 * texture.Height),
                    Math.Max(1, (int)MathF.Round((s.X1 - s.X0) * texture.Width)), Math.Max(1, (int)MathF.Round((s.Y1 - s.Y0) * texture.Height)));
                if (!byTexture.TryGetValue(texture, out var list))
                {
                    byTexture[texture] = list = [];
                    order.Add(texture);
                }
                list.Add(sprites.Count);
                sprites.Add((texture, new XnaVector2(d.X0, d.Y0), source, new XnaVector2((d.X1 - d.X0) / source.Width, (d.Y1 - d.Y0) / source.Height), p.Color));
            }
            else
            {
                var t = (ScreenCapture.Text)piece;
                var font = anchor._fonts.GetFont(t.Size);
                var at = new XnaVector2(t.Bounds.X0, t.Bounds.Y0);
                foreach (var (text, color) in t.Runs)
                {
                    if (t.Shadow is { } offset)
                    {
                        anchor._texts.Add((font, text, at + offset, t.ShadowColor, 0));
                    }
                    anchor._texts.Add((font, text, at, color, t.Outline));
                    at.X += font.MeasureString(text).X;
                }
            }
        }
        // texture by texture, each in the scene's order; the texts with the texture their glyphs lie in
        foreach (var texture in order)
        {
            foreach (var i in byTexture[texture])
            {
                anchor._sprites.Add(sprites[i]);
            }
            if (texture == anchor._glyphTexture)
            {
                anchor._textsAfter = anchor._sprites.Count;
            }
        }
        return anchor;
    }

    private Texture2D Load(string content, string name, int width, int height)
    {
        if (_textures.TryGetValue(name, out var texture))
        {
            return texture;
        }
        var file = Path.Combine(content, name + ".png");
        if (File.Exists(file))
        {
            texture = Texture2D.FromFile(_device, file, DefaultColorProcessors.PremultiplyAlpha);
        }
        else
        {
            texture = new Texture2D(_device, width, height);
            var white = new XnaColor[width * height];
            Array.Fill(white, XnaColor.White);
            texture.SetData(white);
        }
        _textures[name] = texture;
        return texture;
    }

    public void Draw()
    {
        _device.Clear(_background);
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp);
        var texts = _textsAfter < 0 ? _sprites.Count : _textsAfter;
        for (var i = 0; i <= _sprites.Count; i++)
        {
            if (i == texts)
            {
                foreach (var (font, text, at, color, outline) in _texts)
                {
                    font.DrawText(_batch, text, at, color, effect: outline > 0 ? FontSystemEffect.Stroked : FontSystemEffect.None, effectAmount: outline);
                }
            }
            if (i < _sprites.Count)
            {
                var (texture, at, source, scale, color) = _sprites[i];
                _batch.Draw(texture, at, source, color, 0, XnaVector2.Zero, scale, SpriteEffects.None, 0);
            }
        }
        _batch.End();
    }

    public void Dispose()
    {
        _batch.Dispose();
        _fonts.Dispose();
        foreach (var t in _textures.Values)
        {
            t.Dispose();
        }
    }
}
