using FontStashSharp;
using Microsoft.Xna.Framework.Graphics;
using Vornish.Engine;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Vornish.Bench;

/// <summary>
/// One frame of the main screen drawn the plain MonoGame way, as the best SpriteBatch program
/// would draw the same picture: what the window host's renderer submitted for it (<see
/// cref="ScreenCapture"/>) becomes one SpriteBatch pass, in the order with the fewest texture
/// changes that keeps every overlapping pair as it was (<see cref="ScreenCapture.Grouped"/>). Each
/// sprite quad is a draw of its texture's region (the same textures on the device), each label
/// its text through FontStashSharp at the size it is drawn in, in its colour runs, outlined or
/// shadowed as the label is, where the label's glyphs were; the font draws its glyphs into the
/// free area of the texture the host draws its own into (a copy of that picture), so that text
/// batches with the pictures of that texture as the host's does.
/// </summary>
public sealed class MainScreenSpriteBatch : IDisposable
{
    private readonly GraphicsDevice _device;
    private XnaColor _background;
    private readonly SpriteBatch _batch;
    private readonly FontSystem _fonts;
    private readonly List<Entry> _entries = [];
    // the glyph host's picture, a copy of its own that its font's glyphs are drawn into (the host's stays the host's)
    private readonly TextureHandle? _hostTexture;
    private readonly Texture2D? _ownHost;

    private MainScreenSpriteBatch(GraphicsDevice device, ScreenCapture capture, string content)
    {
        _device = device;
        _batch = new SpriteBatch(device);
        _background = capture.Background;
        var settings = new FontSystemSettings();
        if (capture.GlyphHost is { } host)
        {
            _hostTexture = host.Texture;
            _ownHost = Texture2D.FromFile(device, Path.Combine(content, host.Texture.Name + ".png"), DefaultColorProcessors.PremultiplyAlpha);
            settings.ExistingTexture = _ownHost;
            settings.ExistingTextureUsedSpace = new XnaRectangle(0, 0, _ownHost.Width, host.Area.Y);
        }
        _fonts = new FontSystem(settings);
        foreach (var f in new[] { "NanumGothicExtraBold.ttf", "NotoSansCJK.otf" })
        {
            _fonts.AddFont(File.ReadAllBytes(Path.Combine(UiBenchScreen.Content(), "Font", f)));
        }
    }

    /// <summary>Sprite draws in the pass.</summary>
    public int Sprites { get; private set; }

    /// <summary>Text draws in the pass (a label's colour runs, its shadow, count apart).</summary>
    public int Texts { get; private set; }

    /// <summary>Characters drawn by the text draws, spaces included (an outline is part of its glyph here).</summary>
    public int Characters { get; private set; }

    /// <summary>Draws a captured frame of the host's (its glyph host's picture read from <paramref name="content"/>).</summary>
    internal static MainScreenSpriteBatch Of(GraphicsDevice device, ScreenCapture capture, string content)
    {
        var twin = new MainScreenSpriteBatch(device, capture, content);
        foreach (var piece in capture.Grouped())
        {
            if (piece is ScreenCapture.Picture p)
            {
                twin.AddSprite(p);
            }
            else
            {
                twin.AddText((ScreenCapture.Text)piece);
            }
        }
        return twin;
    }

    private void AddSprite(ScreenCapture.Picture p)
    {
        if ((p.Texture == _hostTexture ? _ownHost : p.Texture.Resolve(_device)) is not { } native)
        {
            return;
        }
        var (d, s) = (p.Dest, p.Source);
        var source = new XnaRectangle((int)(s.X0 * native.Width), (int)(s.Y0 * native.Height),
            Math.Max(1, (int)MathF.Round((s.X1 - s.X0) * native.Width)), Math.Max(1, (int)MathF.Round((s.Y1 - s.Y0) * native.Height)));
        var scale = new XnaVector2((d.X1 - d.X0) / source.Width, (d.Y1 - d.Y0) / source.Height);
        _entries.Add(new Entry(native, new XnaVector2(d.X0, d.Y0), source, scale, p.Color, null, null, FontSystemEffect.None, 0));
        Sprites++;
    }

    private void AddText(ScreenCapture.Text t)
    {
        var font = _fonts.GetFont(t.Size);
        var at = new XnaVector2(t.Bounds.X0, t.Bounds.Y0);
        foreach (var (text, color) in t.Runs)
        {
            if (t.Shadow is { } offset)
            {
                _entries.Add(new Entry(null, at + offset, default, default, t.ShadowColor, font, text, FontSystemEffect.None, 0));
                Texts++;
                Characters += text.Length;
            }
            _entries.Add(new Entry(null, at, default, default, color, font, text,
                t.Outline > 0 ? FontSystemEffect.Stroked : FontSystemEffect.None, t.Outline));
            Texts++;
            Characters += text.Length;
            at.X += font.MeasureString(text).X;
        }
    }

    public void Draw()
    {
        _device.Clear(_background);
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp);
        foreach (var e in _entries)
        {
            if (e.Font is { } font)
            {
                font.DrawText(_batch, e.Text, e.At, e.Color, effect: e.Effect, effectAmount: e.EffectAmount);
            }
            else
            {
                _batch.Draw(e.Texture, e.At, e.Source, e.Color, 0, XnaVector2.Zero, e.Scale, SpriteEffects.None, 0);
            }
        }
        _batch.End();
    }

    public void Dispose()
    {
        _batch.Dispose();
        _fonts.Dispose();
        _ownHost?.Dispose();
    }

    private readonly record struct Entry(Texture2D? Texture, XnaVector2 At, XnaRectangle Source, XnaVector2 Scale, XnaColor Color,
        SpriteFontBase? Font, string? Text, FontSystemEffect Effect, int EffectAmount);
}
