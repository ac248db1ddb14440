using FontStashSharp;
using Microsoft.Xna.Framework.Graphics;
using Vornish.Engine;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Vornish.Bench;

/// <summary>
/// One frame of the main screen drawn the plain MonoGame way: what the window host's renderer
/// submitted for it, item by item in its draw order, becomes one SpriteBatch pass. Each sprite
/// quad is a draw of its texture's region (the same textures on the device), each label its text
/// through FontStashSharp at the size it is drawn in, in its colour runs, outlined or shadowed as
/// the label is, where the label's glyphs were. Clipping is left out (quads wholly outside their
/// clip are dropped), as a minimal program would.
/// </summary>
public sealed class MainScreenSpriteBatch : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly SpriteBatch _batch;
    private readonly FontSystem _fonts = new();
    private readonly List<Entry> _entries = [];

    private MainScreenSpriteBatch(GraphicsDevice device)
    {
        _device = device;
        _batch = new SpriteBatch(device);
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

    /// <summary>Quads the window host's renderer drew for the frame taken, off-clip ones included.</summary>
    public int HostQuads { get; private set; }

    /// <summary>Takes what the renderer draws for <paramref name="world"/> now, at this back-buffer size, over its background colour.</summary>
    public static MainScreenSpriteBatch Capture(GraphicsDevice device, World world, int backWidth, int backHeight, Color background)
    {
        var twin = new MainScreenSpriteBatch(device);
        var batcher = new QuadBatcher();
        var ctx = new RenderContext(batcher) { World = world, Frame = int.MinValue + 1 };
        ctx.SetLayout(backWidth, backHeight);
        var sink = new CaptureSink();
        var vp = ctx.Viewport;
        twin.AddSprite(ctx.White, new Quad(vp.X, vp.Y, vp.Right, vp.Bottom, 0, 0, 1, 1, RenderContext.ToXna(background)));
        foreach (var item in world.DrawList.Sorted())
        {
            ctx.Clip = null;
            sink.Quads.Clear();
            batcher.Begin(sink);
            item.Draw(ctx);
            batcher.Flush();
            twin.HostQuads += sink.Submitted;
            sink.Submitted = 0;
            if (sink.Quads.Count == 0)
            {
                continue;
            }
            if (item is Label label)
            {
                twin.AddText(label, sink.Quads, ctx);
                continue;
            }
            foreach (var (texture, quad) in sink.Quads)
            {
                twin.AddSprite(texture, quad);
            }
        }
        ctx.White.Dispose();
        return twin;
    }

    private void AddSprite(TextureHandle texture, Quad q)
    {
        if (texture.Resolve(_device) is not { } native)
        {
            return;
        }
        var source = new XnaRectangle((int)(q.U0 * native.Width), (int)(q.V0 * native.Height),
            Math.Max(1, (int)MathF.Round((q.U1 - q.U0) * native.Width)), Math.Max(1, (int)MathF.Round((q.V1 - q.V0) * native.Height)));
        var scale = new XnaVector2((q.X1 - q.X0) / source.Width, (q.Y1 - q.Y0) / source.Height);
        _entries.Add(new Entry(native, new XnaVector2(q.X0, q.Y0), source, scale, q.Color, null, null, FontSystemEffect.None, 0));
        Sprites++;
    }

    private void AddText(Label label, List<(TextureHandle Texture, Quad Quad)> quads, RenderContext ctx)
    {
        var x = float.MaxValue;
        var y = float.MaxValue;
        foreach (var (_, q) in quads)
        {
            x = MathF.Min(x, q.X0);
            y = MathF.Min(y, q.Y0);
        }
        var size = Math.Clamp((int)MathF.Round(label.FinalFontSize * ctx.Scale), 1, 256);
        var font = _fonts.GetFont(size);
        var alpha = label.FinalAlpha;
        var outline = label.Effect == LabelEffect.Outline
            ? Math.Clamp((int)MathF.Round(MathF.Max(MathF.Abs(label.EffectDistance.X), MathF.Abs(label.EffectDistance.Y)) * ctx.Scale), 1, 16)
            : 0;
        var at = new XnaVector2(x, y);
        foreach (var span in Markup.Spans(label.Text, label.SupportMarkup))
        {
            var c = span.Color ?? label.Color;
            var color = RenderContext.ToXna(c, c.a * alpha);
            if (label.Effect == LabelEffect.Shadow)
            {
                var shadow = at + new XnaVector2(label.EffectDistance.X, label.EffectDistance.Y) * ctx.Scale;
                _entries.Add(new Entry(null, shadow, default, default, RenderContext.ToXna(label.EffectColor, alpha), font, span.Text, FontSystemEffect.None, 0));
                Texts++;
                Characters += span.Text.Length;
            }
            _entries.Add(new Entry(null, at, default, default, color, font, span.Text,
                outline > 0 ? FontSystemEffect.Stroked : FontSystemEffect.None, outline));
            Texts++;
            Characters += span.Text.Length;
            at.X += font.MeasureString(span.Text).X;
        }
    }

    public void Draw()
    {
        _device.Clear(XnaColor.Black);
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
    }

    private readonly record struct Entry(Texture2D? Texture, XnaVector2 At, XnaRectangle Source, XnaVector2 Scale, XnaColor Color,
        SpriteFontBase? Font, string? Text, FontSystemEffect Effect, int EffectAmount);

    /// <summary>A quad's bounds in back-buffer pixels and in its texture, and its colour.</summary>
    private readonly record struct Quad(float X0, float Y0, float X1, float Y1, float U0, float V0, float U1, float V1, XnaColor Color);

    /// <summary>Keeps the quads of one item, dropping those wholly outside their clip.</summary>
    private sealed class CaptureSink : IBatchSink
    {
        public readonly List<(TextureHandle Texture, Quad Quad)> Quads = [];

        public int Submitted;

        public void Begin(int backWidth, int backHeight)
        {
        }

        public void Draw(TextureHandle texture, ScreenRect scissor, VertexPositionColorTexture[] vertices, int firstQuad, int quadCount)
        {
            Submitted += quadCount;
            for (var q = firstQuad; q < firstQuad + quadCount; q++)
            {
                float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
                float u0 = float.MaxValue, v0 = float.MaxValue, u1 = float.MinValue, v1 = float.MinValue;
                for (var k = 0; k < 4; k++)
                {
                    var v = vertices[q * 4 + k];
                    x0 = MathF.Min(x0, v.Position.X);
                    y0 = MathF.Min(y0, v.Position.Y);
                    x1 = MathF.Max(x1, v.Position.X);
                    y1 = MathF.Max(y1, v.Position.Y);
                    u0 = MathF.Min(u0, v.TextureCoordinate.X);
                    v0 = MathF.Min(v0, v.TextureCoordinate.Y);
                    u1 = MathF.Max(u1, v.TextureCoordinate.X);
                    v1 = MathF.Max(v1, v.TextureCoordinate.Y);
                }
                if (scissor.IsEmpty || x1 <= scissor.X || y1 <= scissor.Y || x0 >= scissor.X + scissor.Width || y0 >= scissor.Y + scissor.Height)
                {
                    continue;
                }
                Quads.Add((texture, new Quad(x0, y0, x1, y1, u0, v0, u1, v1, vertices[q * 4].Color)));
            }
        }

        public void End()
        {
        }
    }
}
