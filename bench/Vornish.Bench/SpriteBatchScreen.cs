/*
 * Works out a fixed screen once and then submits it to the graphics device on each draw. The
 * constructor uploads the atlas, loads the fonts and stores every rectangle, string and text
 * position in layout pixels; Slices turns one sprite into its rectangle pairs. Draw changes none
 * of that: it picks a scale and replays the two arrays, so a frame's cost holds no layout or
 * string building. Dispose ends the object's use and leaves the device, which the caller passed
 * in, alone.
 */
using System.Globalization;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vornish.Engine;

namespace Vornish.Bench;

/// <summary>
/// The benchmark screen (<see cref="UiBenchScreen"/>) drawn the plain MonoGame way: the gallery
/// atlas as one texture, each sliced sprite as its nine pieces, each label as two runs of text,
/// all in one SpriteBatch pass scaled from the 720 x 1280 layout to the back buffer.
/// </summary>
public sealed class SpriteBatchScreen : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly SpriteBatch _batch;
    private readonly Texture2D _atlas;
    private readonly FontSystem _fonts = new();
    private readonly (Microsoft.Xna.Framework.Rectangle Dest, Microsoft.Xna.Framework.Rectangle Source)[] _pieces;
    private readonly (Vector2 At, string Text, Vector2 GreenAt, string Green)[] _labels;
    private readonly SpriteFontBase _font;

    public SpriteBatchScreen(GraphicsDevice device)
    {
        _device = device;
        _batch = new SpriteBatch(device);
        var atlas = GalleryAtlas.Create();
        _atlas = new Texture2D(device, atlas.Width, atlas.Height);
        var pixels = atlas.Texture.Pixels!.ToArray();
        // The blend state used in Draw expects premultiplied colours; the conversion runs on a
        // copy, so the atlas keeps its own pixels.
        TextureHandle.Premultiply(pixels);
        _atlas.SetData(pixels);
        foreach (var f in new[] { "NanumGothicExtraBold.ttf", "NotoSansCJK.otf" })
        {
            // Order matters: a glyph is looked for in the first font added, then in the next.
            _fonts.AddFont(File.ReadAllBytes(Path.Combine(UiBenchScreen.Content(), "Font", f)));
        }
        _font = _fonts.GetFont(18);

        var pieces = new List<(Microsoft.Xna.Framework.Rectangle, Microsoft.Xna.Framework.Rectangle)>();
        for (var i = 0; i < UiBenchScreen.Sprites; i++)
        {
            var sprite = atlas.Find(i % 3 == 0 ? "button" : i % 3 == 1 ? "row" : "thumb")!;
            // Positions are given from the layout's centre, so 360 moves them to its left edge and
            // 13 goes from the centre of a 26-pixel sprite to its corner: column 0 starts at 11,
            // column 24 at 683.
            var x = i % 25 * 28 - 336 + 360 - 13;
            // The source axis points up and the screen's down, hence the subtraction: row 0 lands
            // at 1227 and row 1 above it at 1197.
            var y = 640 - (i / 25 * 30 - 600) - 13;
            Slices(pieces, sprite, x, y, 26, 26);
        }
        _pieces = [.. pieces];
        _labels = new (Vector2, string, Vector2, string)[UiBenchScreen.Labels];
        for (var i = 0; i < UiBenchScreen.Labels; i++)
        {
            var text = "Gold " + (i * 1234).ToString("#,##0", CultureInfo.InvariantCulture) + " ";
            var green = "▲" + i.ToString(CultureInfo.InvariantCulture);
            var size = _font.MeasureString(text + green);
            // Both runs are measured together so that the pair is centred on its column, at 90,
            // 270, 450 or 630.
            var at = new Vector2(i % 4 * 180 - 270 + 360 - size.X / 2, 640 - (i / 4 * 24 - 600) - size.Y / 2);
            _labels[i] = (at, text, at + new Vector2(_font.MeasureString(text).X, 0), green);
        }
    }

    /// <summary>The nine pieces of a sliced sprite of that size, top-left at (x, y) in layout pixels.</summary>
    private static void Slices(List<(Microsoft.Xna.Framework.Rectangle, Microsoft.Xna.Framework.Rectangle)> into, SpriteData s, int x, int y, int w, int h)
    {
        // Only the drawn borders are capped at half the size; the source keeps its full ones, so a
        // 20-pixel border is squeezed into 13 at width 26.
        int l = Math.Min(s.BorderLeft, w / 2), r = Math.Min(s.BorderRight, w / 2), t = Math.Min(s.BorderTop, h / 2), b = Math.Min(s.BorderBottom, h / 2);
        int[] dx = [x, x + l, x + w - r, x + w];
        int[] dy = [y, y + t, y + h - b, y + h];
        int[] sx = [s.X, s.X + s.BorderLeft, s.X + s.Width - s.BorderRight, s.X + s.Width];
        int[] sy = [s.Y, s.Y + s.BorderTop, s.Y + s.Height - s.BorderBottom, s.Y + s.Height];
        for (var j = 0; j < 3; j++)
        {
            for (var i = 0; i < 3; i++)
            {
                var dest = new Microsoft.Xna.Framework.Rectangle(dx[i], dy[j], dx[i + 1] - dx[i], dy[j + 1] - dy[j]);
                var source = new Microsoft.Xna.Framework.Rectangle(sx[i], sy[j], sx[i + 1] - sx[i], sy[j + 1] - sy[j]);
                // A sprite without borders leaves just its middle piece.
                if (dest.Width > 0 && dest.Height > 0 && source.Width > 0 && source.Height > 0)
                {
                    into.Add((dest, source));
                }
            }
        }
    }

    public void Draw(int backWidth, int backHeight)
    {
        _device.Clear(Microsoft.Xna.Framework.Color.Black);
        // The smaller ratio keeps the whole layout visible; at 900 x 1280 it is 1, leaving 180
        // black pixels on the right.
        var scale = Math.Min(backWidth / 720f, backHeight / 1280f);
        // Deferred keeps the order of the calls, which puts the labels over the sprites.
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, null, null, null, Matrix.CreateScale(scale, scale, 1));
        foreach (var (dest, source) in _pieces)
        {
            _batch.Draw(_atlas, dest, source, Microsoft.Xna.Framework.Color.White);
        }
        foreach (var (at, text, greenAt, green) in _labels)
        {
            _font.DrawText(_batch, text, at, Microsoft.Xna.Framework.Color.White);
            _font.DrawText(_batch, green, greenAt, Microsoft.Xna.Framework.Color.Lime);
        }
        _batch.End();
    }

    public void Dispose()
    {
        _batch.Dispose();
        _atlas.Dispose();
        _fonts.Dispose();
    }
}
