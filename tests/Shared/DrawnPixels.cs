using Microsoft.Xna.Framework.Graphics;
using Vornish.Engine;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Vornish.Tests;

/// <summary>
/// What a frame's draws leave in each pixel, without a GPU: for every pixel, the quads that cover
/// its centre (inside their scissor), in the order they are drawn, folded into one number. Two
/// passes whose numbers agree everywhere give the same picture on any device: a pixel's colour
/// depends on nothing but the quads drawn over it and their order.
/// </summary>
internal sealed class DrawnPixels : IBatchSink
{
    private readonly List<(TextureHandle Texture, ScreenRect Scissor, VertexPositionColorTexture[] Corners)> _quads = [];
    private int _width;
    private int _height;
    private XnaColor _clear;

    public int Batches { get; private set; }

    /// <summary>
    /// Draws a frame of <paramref name="world"/> at this size, with the batches joined (the
    /// renderer's way) or in the sorted order strictly, and the widgets' last quads added again
    /// where nothing changed (the renderer's way) or all made afresh.
    /// </summary>
    public static DrawnPixels Of(World world, int width, int height, bool merge, bool reuse = true)
    {
        var sink = new DrawnPixels();
        var pass = new RenderPass(sink) { MergeBatches = merge };
        pass.Context.ReuseQuads = reuse;
        pass.Run(world, width, height);
        return sink;
    }

    public void Begin(int backWidth, int backHeight, XnaColor clear)
    {
        _width = backWidth;
        _height = backHeight;
        _clear = clear;
        _quads.Clear();
        Batches = 0;
    }

    public void Draw(TextureHandle texture, ScreenRect scissor, VertexPositionColorTexture[] vertices, int firstQuad, int quadCount)
    {
        Batches++;
        for (var q = firstQuad; q < firstQuad + quadCount; q++)
        {
            _quads.Add((texture, scissor, vertices.AsSpan(q * 4, 4).ToArray()));
        }
    }

    public void End()
    {
    }

    /// <summary>Each pixel's draws in order, as one number a pixel (row by row from the top-left).</summary>
    public ulong[] Pixels()
    {
        var pixels = new ulong[_width * _height];
        Array.Fill(pixels, _clear.PackedValue);
        foreach (var (texture, scissor, v) in _quads)
        {
            var id = Identity(texture, v);
            var x0 = Math.Max(scissor.X, (int)MathF.Floor(v.Min(c => c.Position.X)));
            var x1 = Math.Min(scissor.Right, (int)MathF.Ceiling(v.Max(c => c.Position.X)));
            var y0 = Math.Max(scissor.Y, (int)MathF.Floor(v.Min(c => c.Position.Y)));
            var y1 = Math.Min(scissor.Bottom, (int)MathF.Ceiling(v.Max(c => c.Position.Y)));
            for (var y = Math.Max(0, y0); y < Math.Min(_height, y1); y++)
            {
                for (var x = Math.Max(0, x0); x < Math.Min(_width, x1); x++)
                {
                    if (Covers(v, x + 0.5f, y + 0.5f))
                    {
                        ref var p = ref pixels[y * _width + x];
                        p = (p * 1_000_003) ^ id;
                    }
                }
            }
        }
        return pixels;
    }

    /// <summary>The pixels where two passes differ (none when they draw the same picture).</summary>
    public static int Differences(ulong[] a, ulong[] b) => a.Length != b.Length ? -1 : a.Where((p, i) => p != b[i]).Count();

    // a quad by what it draws: its texture, corners, texture coordinates and colour
    private static ulong Identity(TextureHandle texture, VertexPositionColorTexture[] v)
    {
        var h = new HashCode();
        // by name: each pass has a white texture of its own
        h.Add(texture.Name);
        foreach (var c in v)
        {
            h.Add(c.Position.X);
            h.Add(c.Position.Y);
            h.Add(c.TextureCoordinate.X);
            h.Add(c.TextureCoordinate.Y);
            h.Add(c.Color.PackedValue);
        }
        return (ulong)(uint)h.ToHashCode() | 1;
    }

    // whether a point lies inside the convex quad (either winding)
    private static bool Covers(VertexPositionColorTexture[] v, float x, float y)
    {
        var sign = 0;
        for (var i = 0; i < 4; i++)
        {
            var a = v[i].Position;
            var b = v[(i + 1) % 4].Position;
            var cross = (b.X - a.X) * (y - a.Y) - (b.Y - a.Y) * (x - a.X);
            var s = cross > 0 ? 1 : cross < 0 ? -1 : 0;
            if (s != 0)
            {
                if (sign != 0 && s != sign)
                {
                    return false;
                }
                sign = s;
            }
        }
        return sign != 0;
    }
}
