using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaMatrix = Microsoft.Xna.Framework.Matrix;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Vornish.Engine;

/// <summary>
/// Draws a world's sorted draw list on the GPU in one pass. The quads are batched by our own
/// vertex batcher (sprite batches cannot draw the radial fills, nor change the scissor inside a
/// batch): a draw call a batch of one texture and clip, where draws that share no pixels are
/// joined to an earlier batch of their texture (<see cref="QuadBatcher"/>).
/// </summary>
public sealed class Renderer : IDisposable
{
    private readonly GpuSink _sink;
    private readonly RenderPass _pass;

    public Renderer(GraphicsDevice device)
    {
        Device = device;
        _sink = new GpuSink(device);
        _pass = new RenderPass(_sink);
    }

    public GraphicsDevice Device { get; }

    public RenderContext Context => _pass.Context;

    public RenderPass Pass => _pass;

    /// <summary>Items drawn in the last frame.</summary>
    public int LastItemCount => _pass.LastItemCount;

    /// <summary>Draw calls issued in the last frame.</summary>
    public int LastBatchCount => _pass.LastBatchCount;

    public Color Background
    {
        get => _pass.Background;
        set => _pass.Background = value;
    }

    public void Draw(World world, int backWidth, int backHeight) => _pass.Run(world, backWidth, backHeight);

    /// <summary>Draws one frame into an off-screen target and writes it as a PNG.</summary>
    public void SaveScreenshot(World world, int width, int height, string file)
    {
        using var target = new RenderTarget2D(Device, width, height);
        Device.SetRenderTarget(target);
        Draw(world, width, height);
        Device.SetRenderTarget(null);
        var dir = Path.GetDirectoryName(Path.GetFullPath(file));
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }
        using var fs = File.Create(file);
        target.SaveAsPng(fs, width, height);
    }

    public void Dispose()
    {
        _sink.Dispose();
        _pass.Context.White.Dispose();
    }

    private sealed class GpuSink : IBatchSink, IDisposable
    {
        private readonly GraphicsDevice _device;
        private readonly BasicEffect _effect;
        private readonly RasterizerState _scissor = new() { ScissorTestEnable = true, CullMode = CullMode.None };
        private readonly short[] _indices = new short[QuadBatcher.MaxQuads * 6];

        public GpuSink(GraphicsDevice device)
        {
            _device = device;
            _effect = new BasicEffect(device)
            {
                TextureEnabled = true,
                VertexColorEnabled = true,
                LightingEnabled = false,
                World = XnaMatrix.Identity,
                View = XnaMatrix.Identity,
            };
            for (var q = 0; q < QuadBatcher.MaxQuads; q++)
            {
                var v = (short)(q * 4);
                var i = q * 6;
                _indices[i] = v;
                _indices[i + 1] = (short)(v + 1);
                _indices[i + 2] = (short)(v + 2);
                _indices[i + 3] = v;
                _indices[i + 4] = (short)(v + 2);
                _indices[i + 5] = (short)(v + 3);
            }
        }

        private bool _applied;
        private ScreenRect _lastScissor;

        public void Begin(int backWidth, int backHeight, XnaColor clear)
        {
            _device.Clear(clear);
            _effect.Projection = XnaMatrix.CreateOrthographicOffCenter(0, backWidth, backHeight, 0, 0, 1);
            _device.BlendState = BlendState.AlphaBlend;
            _device.DepthStencilState = DepthStencilState.None;
            _device.RasterizerState = _scissor;
            _device.SamplerStates[0] = SamplerState.LinearClamp;
            _applied = false;
        }

        public void Draw(TextureHandle texture, ScreenRect scissor, VertexPositionColorTexture[] vertices, int firstQuad, int quadCount)
        {
            if (scissor.IsEmpty)
            {
                return;
            }
            var native = texture.Resolve(_device);
            if (native is null)
            {
                return;
            }
            if (!_applied || scissor != _lastScissor)
            {
                _device.ScissorRectangle = new XnaRectangle(scissor.X, scissor.Y, scissor.Width, scissor.Height);
                _lastScissor = scissor;
            }
            if (!_applied)
            {
                // the effect's matrices and shaders once a pass, as a sprite batch does; then only
                // the texture changes from batch to batch (the effect samples unit 0)
                _effect.Texture = native;
                _effect.CurrentTechnique.Passes[0].Apply();
                _applied = true;
            }
            else
            {
                _device.Textures[0] = native;
            }
            _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, vertices, firstQuad * 4, quadCount * 4, _indices, 0, quadCount * 2);
        }

        public void End()
        {
        }

        public void Dispose()
        {
            _effect.Dispose();
            _scissor.Dispose();
        }
    }
}
