using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Vornish.Engine;

/// <summary>
/// Draws a world's sorted draw list in one sprite-batch pass (deferred, so batches break only
/// where the texture changes), inside the letterboxed layout.
/// </summary>
public sealed class Renderer : IDisposable
{
    private readonly SpriteBatch _batch;
    private readonly Texture2D _white;
    private readonly RenderContext _context;
    private readonly RasterizerState _scissor = new() { ScissorTestEnable = true, CullMode = CullMode.None };

    public Renderer(GraphicsDevice device)
    {
        Device = device;
        _batch = new SpriteBatch(device);
        _white = new Texture2D(device, 1, 1);
        _white.SetData([XnaColor.White]);
        _context = new RenderContext(device, _batch, _white);
    }

    public GraphicsDevice Device { get; }

    public RenderContext Context => _context;

    /// <summary>Items drawn in the last frame.</summary>
    public int LastItemCount { get; private set; }

    public XnaColor Background { get; set; } = new(18, 16, 24);

    public void Draw(World world, int backWidth, int backHeight)
    {
        Device.Clear(XnaColor.Black);
        _context.SetLayout(backWidth, backHeight);
        var items = world.DrawList.Sorted();
        LastItemCount = items.Count;
        Device.ScissorRectangle = _context.Viewport;
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, _scissor);
        _batch.Draw(_white, _context.Viewport, Background);
        foreach (var item in items)
        {
            try
            {
                item.Draw(_context);
            }
            catch (Exception e)
            {
                world.ReportError(e, $"drawing '{item.Object.Path}'");
            }
        }
        _batch.End();
    }

    public void Dispose()
    {
        _batch.Dispose();
        _white.Dispose();
        _scissor.Dispose();
    }
}
