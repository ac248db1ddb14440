using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Vornish.Engine;

/// <summary>Where the batcher hands its runs of quads: the GPU in the window host, a counter headless.</summary>
public interface IBatchSink
{
    /// <summary>Starts a frame: the back buffer cleared to <paramref name="clear"/>.</summary>
    void Begin(int backWidth, int backHeight, XnaColor clear);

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

    public void Begin(int backWidth, int backHeight, XnaColor clear)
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
/// Collects a frame's quads in draw order and hands them to the sink in as few batches (one
/// texture, one scissor each) as the picture allows. A run of an item's quads of one texture may
/// join an earlier batch of its texture when nothing drawn since that batch covers any of its
/// pixels: draws that share no pixel can be made in either order with the same result, and those
/// that share one keep theirs, so the screen is the same as in the sorted order. Where they lie
/// is kept in a coarse grid over the layout: each cell holds the last batch that drew in it (an
/// item's bounds mark every cell they touch, so the test errs only towards keeping the order). A
/// run wholly inside its clip needs no scissor and batches with the unclipped. All the vertices
/// are built first and the device then takes them in one stretch, as a sprite batch does, instead
/// of each run waiting on the device's work for the one before.
/// </summary>
internal sealed class QuadBatcher
{
    public const int MaxQuads = 4096;

    // the grid over the layout: cells of about 7 x 6 back-buffer pixels in a 450 x 800 window
    private const int GridColumns = 64;
    private const int GridRows = 128;

    // the quads as the items give them, then (at a flush) in the order of their batches
    private readonly VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[MaxQuads * 4];
    private readonly VertexPositionColorTexture[] _ordered = new VertexPositionColorTexture[MaxQuads * 4];
    private Run[] _runs = new Run[256];
    private int _runCount;
    private Batch[] _batches = new Batch[64];
    private int _batchCount;
    // batch numbers go on rising over the flushes of a frame, so that the grid need not be cleared at one
    private int _batchBase;
    private readonly int[] _grid = new int[GridColumns * GridRows];
    private float _gridX;
    private float _gridY;
    private float _cellsPerPixelX;
    private float _cellsPerPixelY;
    private ScreenRect _unclipped;
    private IBatchSink? _sink;

    // the open run: consecutive quads of one texture and scissor from one item
    private TextureHandle? _texture;
    private ScreenRect _scissor;
    private int _runStart;
    private int _quads;
    private float _xMin;
    private float _yMin;
    private float _xMax;
    private float _yMax;

    public int Batches { get; private set; }

    public int QuadsDrawn { get; private set; }

    /// <summary>When false, batches follow the sorted order strictly, breaking wherever the texture or the scissor changes (the tests' reference).</summary>
    public bool Merge { get; set; } = true;

    /// <summary>Starts a frame over the layout's area (<paramref name="layout"/>, in back-buffer pixels).</summary>
    public void Begin(IBatchSink sink, ScreenRect layout)
    {
        _sink = sink;
        _texture = null;
        _quads = 0;
        _runStart = 0;
        _runCount = 0;
        _batchCount = 0;
        _batchBase = 0;
        Batches = 0;
        QuadsDrawn = 0;
        _unclipped = layout;
        _gridX = layout.X;
        _gridY = layout.Y;
        _cellsPerPixelX = layout.Width > 0 ? GridColumns / (float)layout.Width : 0;
        _cellsPerPixelY = layout.Height > 0 ? GridRows / (float)layout.Height : 0;
        Array.Clear(_grid);
    }

    /// <summary>Room for quads; returns the first vertex index to fill. <see cref="Add"/> then says which were filled.</summary>
    public int Reserve(int quads, out VertexPositionColorTexture[] vertices)
    {
        if (_quads + quads > MaxQuads)
        {
            Flush();
        }
        vertices = _vertices;
        return _quads * 4;
    }

    /// <summary>
    /// The <paramref name="quads"/> quads filled at the reserved place, of one texture inside one
    /// scissor, lying within the bounds given (back-buffer pixels).
    /// </summary>
    public void Add(TextureHandle texture, in ScreenRect scissor, int quads, float xMin, float yMin, float xMax, float yMax)
    {
        if (quads <= 0)
        {
            return;
        }
        // wholly inside its clip: the scissor would cut nothing
        var s = Merge && xMin >= scissor.X && yMin >= scissor.Y && xMax <= scissor.Right && yMax <= scissor.Bottom ? _unclipped : scissor;
        if (_quads > _runStart && (texture != _texture || s != _scissor))
        {
            EndRun();
        }
        if (_quads == _runStart)
        {
            _texture = texture;
            _scissor = s;
            _xMin = xMin;
            _yMin = yMin;
            _xMax = xMax;
            _yMax = yMax;
        }
        else
        {
            _xMin = MathF.Min(_xMin, xMin);
            _yMin = MathF.Min(_yMin, yMin);
            _xMax = MathF.Max(_xMax, xMax);
            _yMax = MathF.Max(_yMax, yMax);
        }
        _quads += quads;
    }

    /// <summary>An item is drawn: its runs are placed, so that its bounds are not joined with the next one's.</summary>
    public void EndItem()
    {
        if (Merge)
        {
            EndRun();
        }
    }

    private void EndRun()
    {
        if (_quads == _runStart || _texture is null)
        {
            _runStart = _quads;
            return;
        }
        var run = new Run(_runStart, _quads - _runStart);
        _runStart = _quads;
        // the drawn area: the bounds inside the scissor
        var s = _scissor;
        var x0 = MathF.Max(_xMin, s.X);
        var y0 = MathF.Max(_yMin, s.Y);
        var x1 = MathF.Min(_xMax, s.Right);
        var y1 = MathF.Min(_yMax, s.Bottom);
        var c0 = Math.Clamp((int)((x0 - _gridX) * _cellsPerPixelX), 0, GridColumns - 1);
        var r0 = Math.Clamp((int)((y0 - _gridY) * _cellsPerPixelY), 0, GridRows - 1);
        var c1 = Math.Clamp((int)((x1 - _gridX) * _cellsPerPixelX), 0, GridColumns - 1);
        var r1 = Math.Clamp((int)((y1 - _gridY) * _cellsPerPixelY), 0, GridRows - 1);
        var target = -1;
        if (!Merge)
        {
            target = _batchCount > 0 && _batches[_batchCount - 1].Is(_texture, s) ? _batchCount - 1 : -1;
        }
        else
        {
            // the last batch of this texture and scissor; an earlier one could only be further behind what covers the run
            for (var b = _batchCount - 1; b >= 0; b--)
            {
                if (_batches[b].Is(_texture, s))
                {
                    target = b;
                    break;
                }
            }
            if (target >= 0 && target < _batchCount - 1 && LastBatchIn(c0, r0, c1, r1) > _batchBase + target)
            {
                // something drawn in a later batch lies under it
                target = -1;
            }
        }
        if (target < 0)
        {
            if (_batchCount == _batches.Length)
            {
                Array.Resize(ref _batches, _batchCount * 2);
            }
            target = _batchCount++;
            _batches[target] = new Batch(_texture, s);
        }
        if (_runCount == _runs.Length)
        {
            Array.Resize(ref _runs, _runCount * 2);
        }
        ref var batch = ref _batches[target];
        if (batch.Last >= 0)
        {
            _runs[batch.Last].Next = _runCount;
        }
        else
        {
            batch.First = _runCount;
        }
        batch.Last = _runCount;
        batch.Quads += run.Count;
        _runs[_runCount++] = run;
        if (Merge)
        {
            Mark(c0, r0, c1, r1, _batchBase + target);
        }
    }

    // the latest batch that drew in any of the cells
    private int LastBatchIn(int c0, int r0, int c1, int r1)
    {
        var last = -1;
        for (var r = r0; r <= r1; r++)
        {
            var row = _grid.AsSpan(r * GridColumns + c0, c1 - c0 + 1);
            for (var c = 0; c < row.Length; c++)
            {
                last = Math.Max(last, row[c]);
            }
        }
        // cells hold batch numbers + 1 (0 is a cell nothing drew in)
        return last - 1;
    }

    // the batch is the latest to draw in every cell it reaches: each run joins a batch at or past what lies under it
    private void Mark(int c0, int r0, int c1, int r1, int batch)
    {
        for (var r = r0; r <= r1; r++)
        {
            _grid.AsSpan(r * GridColumns + c0, c1 - c0 + 1).Fill(batch + 1);
        }
    }

    /// <summary>Hands every batch collected so far to the sink and starts the buffer again.</summary>
    public void Flush()
    {
        EndRun();
        if (_sink is not null)
        {
            var at = 0;
            for (var b = 0; b < _batchCount; b++)
            {
                ref readonly var batch = ref _batches[b];
                var first = at;
                for (var r = batch.First; r >= 0; r = _runs[r].Next)
                {
                    var run = _runs[r];
                    _vertices.AsSpan(run.First * 4, run.Count * 4).CopyTo(_ordered.AsSpan(at * 4));
                    at += run.Count;
                }
                _sink.Draw(batch.Texture, batch.Scissor, _ordered, first, batch.Quads);
                Batches++;
                QuadsDrawn += batch.Quads;
            }
        }
        Array.Clear(_batches, 0, _batchCount);
        _batchBase += _batchCount;
        _batchCount = 0;
        _runCount = 0;
        _quads = 0;
        _runStart = 0;
    }

    // quads [First, First + Count) of the buffer; the next run of its batch
    private struct Run(int first, int count)
    {
        public readonly int First = first;
        public readonly int Count = count;
        public int Next = -1;
    }

    private struct Batch(TextureHandle texture, ScreenRect scissor)
    {
        public readonly TextureHandle Texture = texture;
        public readonly ScreenRect Scissor = scissor;
        public int First = -1;
        public int Last = -1;
        public int Quads;

        public readonly bool Is(TextureHandle texture, in ScreenRect scissor) => Texture == texture && Scissor == scissor;
    }
}
