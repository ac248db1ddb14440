using Microsoft.Xna.Framework.Graphics;
using Vornish.Engine;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Vornish.Bench;

/// <summary>
/// What the window host's renderer draws for a world's frame, item by item in its sorted order, as
/// plain pieces that a SpriteBatch program can draw: a picture is a rectangle of a texture's
/// region in a colour; a label is its text at the size it is drawn in, in its colour runs,
/// outlined or shadowed as the label is, where its glyphs were. Quads wholly outside their clip
/// are left out; clipping is not kept otherwise (a minimal program does without it).
/// </summary>
internal sealed class ScreenCapture
{
    /// <summary>A rectangle in back-buffer pixels (x0, y0 top-left, x1, y1 bottom-right).</summary>
    public readonly record struct Box(float X0, float Y0, float X1, float Y1)
    {
        public bool Overlaps(in Box o) => X0 < o.X1 && o.X0 < X1 && Y0 < o.Y1 && o.Y0 < Y1;
    }

    /// <summary>A picture: <see cref="Source"/> holds texture coordinates (0 to 1).</summary>
    public readonly record struct Picture(TextureHandle Texture, Box Dest, Box Source, XnaColor Color);

    /// <summary>
    /// A label: the box its glyphs covered (its text starts at the top-left), its size in pixels,
    /// its outline's width (0 for none), its shadow's offset and colour (none: no shadow), and its
    /// colour runs.
    /// </summary>
    public sealed record Text(Box Bounds, int Size, int Outline, XnaVector2? Shadow, XnaColor ShadowColor, List<(string Text, XnaColor Color)> Runs);

    /// <summary>The pieces in the host's draw order: each a <see cref="Picture"/> or a <see cref="Text"/>.</summary>
    public List<object> Pieces { get; } = [];

    /// <summary>The colour the host clears the layout's area to (the back buffer is the layout's size here: no bars).</summary>
    public XnaColor Background { get; private set; }

    /// <summary>The texture the host draws its glyphs into, and the free area there (null: glyphs have textures of their own).</summary>
    public (TextureHandle Texture, ScreenRect Area)? GlyphHost { get; private set; }

    /// <summary>Quads the host's renderer drew for the frame taken, off-clip ones included.</summary>
    public int HostQuads { get; private set; }

    public int Pictures => Pieces.Count(p => p is Picture);

    /// <summary>Text draws (a label's colour runs, and its shadow's, count apart).</summary>
    public int Texts => Pieces.OfType<Text>().Sum(t => t.Runs.Count * (t.Shadow is null ? 1 : 2));

    /// <summary>Characters of the text draws, spaces included (an outline is part of its glyph).</summary>
    public int Characters => Pieces.OfType<Text>().Sum(t => t.Runs.Sum(r => r.Text.Length) * (t.Shadow is null ? 1 : 2));

    /// <summary>Takes what the renderer draws for <paramref name="world"/> now, at this back-buffer size, over its background colour.</summary>
    public static ScreenCapture Take(World world, int backWidth, int backHeight, Color background)
    {
        var capture = new ScreenCapture();
        var batcher = new QuadBatcher();
        var ctx = new RenderContext(batcher) { World = world, Frame = int.MinValue + 1 };
        ctx.SetLayout(backWidth, backHeight);
        var sink = new CaptureSink();
        var vp = ctx.Viewport;
        capture.Background = RenderContext.ToXna(background);
        if (UiServices.Of(world).Glyphs.Host is { GlyphArea: { } area } host)
        {
            capture.GlyphHost = (host.Texture, area);
        }
        foreach (var item in world.DrawList.Sorted())
        {
            ctx.Clip = null;
            sink.Quads.Clear();
            batcher.Begin(sink, vp);
            item.Draw(ctx);
            batcher.Flush();
            capture.HostQuads += sink.Submitted;
            sink.Submitted = 0;
            if (sink.Quads.Count == 0)
            {
                continue;
            }
            if (item is Label label)
            {
                capture.Pieces.Add(TextOf(label, sink.Quads, ctx));
                continue;
            }
            foreach (var q in sink.Quads)
            {
                capture.Pieces.Add(q);
            }
        }
        return capture;
    }

    private static Text TextOf(Label label, List<Picture> quads, RenderContext ctx)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var q in quads)
        {
            x0 = MathF.Min(x0, q.Dest.X0);
            y0 = MathF.Min(y0, q.Dest.Y0);
            x1 = MathF.Max(x1, q.Dest.X1);
            y1 = MathF.Max(y1, q.Dest.Y1);
        }
        var size = Math.Clamp((int)MathF.Round(label.FinalFontSize * ctx.Scale), 1, 256);
        var alpha = label.FinalAlpha;
        var outline = label.Effect == LabelEffect.Outline
            ? Math.Clamp((int)MathF.Round(MathF.Max(MathF.Abs(label.EffectDistance.X), MathF.Abs(label.EffectDistance.Y)) * ctx.Scale), 1, 16)
            : 0;
        var runs = new List<(string, XnaColor)>();
        foreach (var span in Markup.Spans(label.Text, label.SupportMarkup))
        {
            var c = span.Color ?? label.Color;
            runs.Add((span.Text, RenderContext.ToXna(c, c.a * alpha)));
        }
        var shadow = label.Effect == LabelEffect.Shadow ? new XnaVector2(label.EffectDistance.X, label.EffectDistance.Y) * ctx.Scale : (XnaVector2?)null;
        return new Text(new Box(x0, y0, x1, y1), size, outline, shadow, RenderContext.ToXna(label.EffectColor, alpha), runs);
    }

    /// <summary>
    /// The order a SpriteBatch program that draws the same picture with the fewest texture changes
    /// would use: each piece joins the last group of its texture when no piece of the groups after
    /// that one overlaps it, else starts a group of its own (the same rule as the host's batches,
    /// with each piece's own rectangle). Texts are of one texture: the font's atlas, which lies in
    /// the glyph host's texture when there is one.
    /// </summary>
    public List<object> Grouped()
    {
        var groups = new List<(object Key, List<object> Pieces, List<Box> Boxes)>();
        var textKey = GlyphHost is { } host ? (object)host.Texture : "text";
        foreach (var piece in Pieces)
        {
            var (key, box) = piece is Picture p ? ((object)p.Texture, p.Dest) : (textKey, ((Text)piece).Bounds);
            var target = groups.FindLastIndex(g => g.Key == key);
            if (target >= 0)
            {
                for (var g = target + 1; g < groups.Count && target >= 0; g++)
                {
                    if (groups[g].Boxes.Exists(b => b.Overlaps(box)))
                    {
                        target = -1;
                    }
                }
            }
            if (target < 0)
            {
                groups.Add((key, [], []));
                target = groups.Count - 1;
            }
            groups[target].Pieces.Add(piece);
            groups[target].Boxes.Add(box);
        }
        return [.. groups.SelectMany(g => g.Pieces)];
    }

    /// <summary>Keeps the quads of one item, dropping those wholly outside their clip.</summary>
    private sealed class CaptureSink : IBatchSink
    {
        public readonly List<Picture> Quads = [];

        public int Submitted;

        public void Begin(int backWidth, int backHeight, XnaColor clear)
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
                Quads.Add(new Picture(texture, new Box(x0, y0, x1, y1), new Box(u0, v0, u1, v1), vertices[q * 4].Color));
            }
        }

        public void End()
        {
        }
    }
}
