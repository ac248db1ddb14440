using Microsoft.Xna.Framework.Graphics;

namespace Vornish.Engine;

/// <summary>Where the batcher hands its runs of quads: the GPU in the window host, a counter headless.</summary>
public interface IBatchSink
{
    void Begin(int backWidth, int backHeight);

    /// <summary>
    /// Draws <paramref name="quadCount"/> quads (4 vertices each, corners in perimeter order) from
    /// one texture inside one scissor rectangle, starting at quad <paramref name="firstQuad"/> of
    /// <paramref name="vertices"/>.
    /// </summary>
    void Draw(TextureHandle texture, ScreenRect scissor, VertexPositionColorTexture[] vertices, int firstQuad, int quadCount);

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

    public void Draw(TextureHandle texture, ScreenRect scissor, VertexPositionColorTexture[] vertices, int firstQuad, int quadCount)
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
/// Collects a frame's quads in draw order, in runs that end only where the texture or the scissor
/// rectangle changes, and hands the runs to the sink when the frame is done (or the buffer is
/// full): all the vertices are built first and the device then takes them in one stretch, as a
/// sprite batch does, instead of each run waiting on the device's work for the one before.
/// </summary>
internal sealed class QuadBatcher
{
    public const int MaxQuads = 4096;

    private readonly VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[MaxQuads * 4];
    private readonly List<(TextureHandle Texture, ScreenRect Scissor, int First, int Count)> _runs = [];
    private IBatchSink? _sink;
    private TextureHandle? _texture;
    private ScreenRect _scissor;
    private int _runStart;
    private int _quads;

    public int Batches { get; private set; }

    public int QuadsDrawn { get; private set; }

    public void Begin(IBatchSink sink)
    {
        _sink = sink;
        _texture = null;
        _quads = 0;
        _runStart = 0;
        _runs.Clear();
        Batches = 0;
        QuadsDrawn = 0;
    }

    /// <summary>Room for quads of a texture inside a scissor; returns the first vertex index to fill.</summary>
    public int Reserve(TextureHandle texture, in ScreenRect scissor, int quads, out VertexPositionColorTexture[] vertices)
    {
        if (_quads + quads > MaxQuads)
        {
            Flush();
        }
        if (_quads > _runStart && (texture != _texture || scissor != _scissor))
        {
            EndRun();
        }
        if (_quads == _runStart)
        {
            _texture = texture;
            _scissor = scissor;
        }
        var start = _quads * 4;
        _quads += quads;
        vertices = _vertices;
        return start;
    }

    /// <summary>Gives back the last <paramref name="quads"/> quads reserved and not filled.</summary>
    public void Unreserve(int quads) => _quads -= Math.Clamp(quads, 0, _quads - _runStart);

    private void EndRun()
    {
        if (_quads > _runStart && _texture is not null)
        {
            _runs.Add((_texture, _scissor, _runStart, _quads - _runStart));
        }
        _runStart = _quads;
    }

    /// <summary>Hands every run collected so far to the sink and starts the buffer again.</summary>
    public void Flush()
    {
        EndRun();
        if (_sink is not null)
        {
            foreach (var (texture, scissor, first, count) in _runs)
            {
                _sink.Draw(texture, scissor, _vertices, first, count);
                Batches++;
                QuadsDrawn += count;
            }
        }
        _runs.Clear();
        _quads = 0;
        _runStart = 0;
    }
}
