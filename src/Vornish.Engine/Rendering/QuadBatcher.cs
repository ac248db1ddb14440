using Microsoft.Xna.Framework.Graphics;

namespace Vornish.Engine;

/// <summary>Where the batcher hands its runs of quads: the GPU in the window host, a counter headless.</summary>
public interface IBatchSink
{
    void Begin(int backWidth, int backHeight);

    /// <summary>Draws <paramref name="quadCount"/> quads (4 vertices each, corners in perimeter order) from one texture inside one scissor rectangle.</summary>
    void Draw(TextureHandle texture, ScreenRect scissor, VertexPositionColorTexture[] vertices, int quadCount);

    void End();
}

/// <summary>A sink that draws nothing: headless runs, benchmarks and tests count what would be drawn.</summary>
public sealed class CountingBatchSink : IBatchSink
{
    public int Batches { get; private set; }

    public int Quads { get; private set; }

    /// <summary>The textures and scissors of the last frame's batches, in order (tests read them).</summary>
    public List<(TextureHandle Texture, ScreenRect Scissor, int Quads)> Log { get; } = [];

    public bool KeepLog { get; set; }

    public void Begin(int backWidth, int backHeight)
    {
        Batches = 0;
        Quads = 0;
        Log.Clear();
    }

    public void Draw(TextureHandle texture, ScreenRect scissor, VertexPositionColorTexture[] vertices, int quadCount)
    {
        Batches++;
        Quads += quadCount;
        if (KeepLog)
        {
            Log.Add((texture, scissor, quadCount));
        }
    }

    public void End()
    {
    }
}

/// <summary>
/// Collects quads in draw order and hands them on in runs; a run ends only where the texture or
/// the scissor rectangle changes (or the buffer is full).
/// </summary>
internal sealed class QuadBatcher
{
    public const int MaxQuads = 4096;

    private readonly VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[MaxQuads * 4];
    private IBatchSink? _sink;
    private TextureHandle? _texture;
    private ScreenRect _scissor;
    private int _quads;

    public int Batches { get; private set; }

    public int QuadsDrawn { get; private set; }

    public void Begin(IBatchSink sink)
    {
        _sink = sink;
        _texture = null;
        _quads = 0;
        Batches = 0;
        QuadsDrawn = 0;
    }

    /// <summary>Room for quads of a texture inside a scissor; returns the first vertex index to fill.</summary>
    public int Reserve(TextureHandle texture, in ScreenRect scissor, int quads, out VertexPositionColorTexture[] vertices)
    {
        if (_quads > 0 && (texture != _texture || scissor != _scissor || _quads + quads > MaxQuads))
        {
            Flush();
        }
        _texture = texture;
        _scissor = scissor;
        var start = _quads * 4;
        _quads += quads;
        vertices = _vertices;
        return start;
    }

    /// <summary>Gives back the last <paramref name="quads"/> quads reserved and not filled.</summary>
    public void Unreserve(int quads) => _quads -= Math.Clamp(quads, 0, _quads);

    public void Flush()
    {
        if (_quads == 0 || _texture is null || _sink is null)
        {
            _quads = 0;
            return;
        }
        _sink.Draw(_texture, _scissor, _vertices, _quads);
        Batches++;
        QuadsDrawn += _quads;
        _quads = 0;
    }
}
