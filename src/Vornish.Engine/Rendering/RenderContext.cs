using System.Numerics;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Vornish.Engine;

/// <summary>
/// What a drawable gets from the render pass: the mapping from world units to back-buffer pixels
/// (the reference layout scaled uniformly to fit, letterboxed), the current clip, and calls that
/// add quads to the one batched pass. Works headless (no GPU) as well as in the window.
/// </summary>
public sealed class RenderContext
{
    private readonly QuadBatcher _batcher;
    private ScreenRect? _clip;
    private ScreenRect _scissor;

    internal RenderContext(QuadBatcher batcher)
    {
        _batcher = batcher;
        White = new TextureHandle("white", 1, 1, [255, 255, 255, 255]) { KeepPixels = true };
    }

    /// <summary>A plain white texture for flat colour.</summary>
    public TextureHandle White { get; }

    /// <summary>The world being drawn.</summary>
    public World? World { get; internal set; }

    /// <summary>Counts drawn frames; caches keyed on it last one frame.</summary>
    public int Frame { get; internal set; }

    /// <summary>Back-buffer pixels per reference pixel.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>Back-buffer position of the layout's top-left corner.</summary>
    public Vector2 Offset { get; private set; }

    /// <summary>The layout's area in back-buffer pixels.</summary>
    public ScreenRect Viewport { get; private set; }

    /// <summary>Reference pixels (centre origin, y up) to back-buffer pixels.</summary>
    public Affine2 ReferenceToScreenMap { get; private set; } = Affine2.Identity;

    /// <summary>World units to back-buffer pixels.</summary>
    public Affine2 WorldToScreenMap { get; private set; } = Affine2.Identity;

    /// <summary>The scissor rectangle for what is added next; none means the whole layout.</summary>
    public ScreenRect? Clip
    {
        get => _clip;
        set
        {
            _clip = value;
            _scissor = value is { } c ? c.Intersect(Viewport) : Viewport;
        }
    }

    /// <summary>A clip with its scissor inside the layout already worked out (a panel's, once a pass).</summary>
    internal void SetClip(ScreenRect? clip, ScreenRect scissor)
    {
        _clip = clip;
        _scissor = scissor;
    }

    /// <summary>The scissor actually used: the clip inside the layout.</summary>
    public ScreenRect Scissor => _scissor;

    internal void SetLayout(int backWidth, int backHeight)
    {
        Scale = MathF.Min(backWidth / InputState.ReferenceWidth, backHeight / InputState.ReferenceHeight);
        var w = InputState.ReferenceWidth * Scale;
        var h = InputState.ReferenceHeight * Scale;
        Offset = new Vector2((backWidth - w) * 0.5f, (backHeight - h) * 0.5f);
        Viewport = new ScreenRect((int)MathF.Round(Offset.X), (int)MathF.Round(Offset.Y), (int)MathF.Round(w), (int)MathF.Round(h));
        var cx = Offset.X + InputState.ReferenceWidth * 0.5f * Scale;
        var cy = Offset.Y + InputState.ReferenceHeight * 0.5f * Scale;
        ReferenceToScreenMap = new Affine2(Scale, 0, 0, -Scale, cx, cy);
        var k = Scale / InputState.WorldUnitsPerPixel;
        WorldToScreenMap = new Affine2(k, 0, 0, -k, cx, cy);
        Clip = _clip;
    }

    /// <summary>World units to back-buffer pixels.</summary>
    public Vector2 WorldToScreen(Vector3 world) => WorldToScreenMap.Transform(world.X, world.Y);

    /// <summary>Reference pixels (centre origin, y up) to back-buffer pixels.</summary>
    public Vector2 ReferenceToScreen(Vector2 reference) => ReferenceToScreenMap.Transform(reference);

    /// <summary>The map from an object's local space (its world matrix) to back-buffer pixels.</summary>
    public Affine2 ToScreen(in Matrix4x4 world) => Affine2.FromMatrix(world).Then(WorldToScreenMap);

    /// <summary>Whether pixel bounds can show inside the current scissor.</summary>
    public bool IsVisible(float xMin, float yMin, float xMax, float yMax)
    {
        var s = Scissor;
        return !s.IsEmpty && xMax > s.X && xMin < s.Right && yMax > s.Y && yMin < s.Bottom;
    }

    /// <summary>
    /// Adds an axis-aligned local rectangle ((x0, y0) bottom-left to (x1, y1) top-right, local units)
    /// mapped by <paramref name="m"/>, textured from (u0, v0) top-left to (u1, v1) bottom-right.
    /// </summary>
    public void AddQuad(TextureHandle texture, in Affine2 m, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, XnaColor color)
    {
        var a = m.Transform(x0, y1);
        var b = m.Transform(x1, y1);
        var c = m.Transform(x1, y0);
        var d = m.Transform(x0, y0);
        // a quad wholly outside the clip is not submitted
        if (OutsideScissor(a, b, c, d))
        {
            return;
        }
        var i = _batcher.Reserve(1, out var v);
        Set(ref v[i], a, u0, v0, color);
        Set(ref v[i + 1], b, u1, v0, color);
        Set(ref v[i + 2], c, u1, v1, color);
        Set(ref v[i + 3], d, u0, v1, color);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        _batcher.Add(texture, _scissor, 1, min.X, min.Y, max.X, max.Y);
        if (_recording is not null)
        {
            Record(texture, v.AsSpan(i, 4), min, max);
        }
    }

    // ---- recording: a widget's quads kept as they are added, so that an unchanged widget adds them again without making them

    /// <summary>Whether widgets may add their last quads again (off, each makes them afresh: the tests' reference).</summary>
    internal bool ReuseQuads { get; set; } = true;

    private VertexPositionColorTexture[]? _recording;
    private int _recorded;
    private TextureHandle? _recordedTexture;
    private bool _recordedMixed;
    private Vector2 _recordedMin;
    private Vector2 _recordedMax;

    /// <summary>From now on the rectangles and runs of quads added (<see cref="AddQuad(TextureHandle, in Affine2, float, float, float, float, float, float, float, float, XnaColor)"/>, <see cref="AddQuads"/>) are also copied into <paramref name="into"/> (grown as needed).</summary>
    internal void BeginRecording(VertexPositionColorTexture[] into)
    {
        _recording = into;
        _recorded = 0;
        _recordedTexture = null;
        _recordedMixed = false;
        _recordedMin = new Vector2(float.MaxValue);
        _recordedMax = new Vector2(float.MinValue);
    }

    /// <summary>
    /// Ends the recording: the array holding the quads recorded (the one given, or a larger one),
    /// their count, their texture (null when they had more than one) and their bounds.
    /// </summary>
    internal VertexPositionColorTexture[] EndRecording(out int quads, out TextureHandle? texture, out Vector2 min, out Vector2 max)
    {
        var into = _recording!;
        _recording = null;
        quads = _recorded;
        texture = _recordedMixed ? null : _recordedTexture;
        (min, max) = (_recordedMin, _recordedMax);
        return into;
    }

    private void Record(TextureHandle texture, ReadOnlySpan<VertexPositionColorTexture> quads, Vector2 min, Vector2 max)
    {
        if (_recorded * 4 + quads.Length > _recording!.Length)
        {
            Array.Resize(ref _recording, Math.Max(Math.Max(16, _recorded * 4 + quads.Length), _recording.Length * 2));
        }
        quads.CopyTo(_recording.AsSpan(_recorded * 4));
        _recorded += quads.Length / 4;
        _recordedMixed |= _recordedTexture is not null && texture != _recordedTexture;
        _recordedTexture = texture;
        _recordedMin = Vector2.Min(_recordedMin, min);
        _recordedMax = Vector2.Max(_recordedMax, max);
    }

    /// <summary>Adds quads recorded under the same clip again, as they were (four vertices a quad), within the bounds given.</summary>
    internal void AddRecorded(TextureHandle texture, ReadOnlySpan<VertexPositionColorTexture> vertices, Vector2 min, Vector2 max)
    {
        for (var done = 0; done < vertices.Length;)
        {
            var n = Math.Min(vertices.Length - done, 256 * 4);
            var i = _batcher.Reserve(n / 4, out var v);
            vertices.Slice(done, n).CopyTo(v.AsSpan(i));
            _batcher.Add(texture, _scissor, n / 4, min.X, min.Y, max.X, max.Y);
            done += n;
        }
    }

    /// <summary>Adds a convex quad given by four local corners in perimeter order, each with its texture coordinate.</summary>
    public void AddQuad(TextureHandle texture, in Affine2 m, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 t0, Vector2 t1, Vector2 t2, Vector2 t3, XnaColor color)
    {
        var a = m.Transform(p0);
        var b = m.Transform(p1);
        var c = m.Transform(p2);
        var d = m.Transform(p3);
        if (OutsideScissor(a, b, c, d))
        {
            return;
        }
        var i = _batcher.Reserve(1, out var v);
        Set(ref v[i], a, t0.X, t0.Y, color);
        Set(ref v[i + 1], b, t1.X, t1.Y, color);
        Set(ref v[i + 2], c, t2.X, t2.Y, color);
        Set(ref v[i + 3], d, t3.X, t3.Y, color);
        AddBounds(texture, a, b, c, d);
    }

    // hands the quad just filled to the batcher with the bounds of its corners
    private void AddBounds(TextureHandle texture, Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        _batcher.Add(texture, _scissor, 1, min.X, min.Y, max.X, max.Y);
    }

    /// <summary>Adds a run of quads of one texture and colour (a widget's geometry); those wholly outside the clip are left out.</summary>
    public void AddQuads(TextureHandle texture, in Affine2 m, ReadOnlySpan<LocalQuad> quads, XnaColor color)
    {
        var done = 0;
        while (done < quads.Length)
        {
            var n = Math.Min(quads.Length - done, 64);
            var i = _batcher.Reserve(n, out var v);
            var kept = 0;
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            for (var q = 0; q < n; q++)
            {
                ref readonly var quad = ref quads[done + q];
                var a = m.Transform(quad.P0);
                var b = m.Transform(quad.P1);
                var c = m.Transform(quad.P2);
                var d = m.Transform(quad.P3);
                if (OutsideScissor(a, b, c, d))
                {
                    continue;
                }
                Set(ref v[i], a, quad.T0.X, quad.T0.Y, color);
                Set(ref v[i + 1], b, quad.T1.X, quad.T1.Y, color);
                Set(ref v[i + 2], c, quad.T2.X, quad.T2.Y, color);
                Set(ref v[i + 3], d, quad.T3.X, quad.T3.Y, color);
                min = Vector2.Min(min, Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)));
                max = Vector2.Max(max, Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
                i += 4;
                kept++;
            }
            _batcher.Add(texture, _scissor, kept, min.X, min.Y, max.X, max.Y);
            if (_recording is not null && kept > 0)
            {
                Record(texture, v.AsSpan(i - kept * 4, kept * 4), min, max);
            }
            done += n;
        }
    }

    // whether four screen corners lie wholly on the far side of an edge of the scissor (or it is empty)
    private bool OutsideScissor(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        var s = _scissor;
        return s.IsEmpty
            || (a.X <= s.X && b.X <= s.X && c.X <= s.X && d.X <= s.X)
            || (a.X >= s.Right && b.X >= s.Right && c.X >= s.Right && d.X >= s.Right)
            || (a.Y <= s.Y && b.Y <= s.Y && c.Y <= s.Y && d.Y <= s.Y)
            || (a.Y >= s.Bottom && b.Y >= s.Bottom && c.Y >= s.Bottom && d.Y >= s.Bottom);
    }

    /// <summary>A flat rectangle of <paramref name="size"/> local units around the pivot, under a world matrix.</summary>
    public void FillRect(Matrix4x4 world, Vector2 size, Vector2 pivot, Color color)
    {
        var m = ToScreen(world);
        var x0 = -pivot.X * size.X;
        var y0 = -pivot.Y * size.Y;
        AddQuad(White, m, x0, y0, x0 + size.X, y0 + size.Y, 0, 0, 1, 1, ToXna(color));
    }

    /// <summary>A whole texture (or a pixel region of it) as a rectangle of <paramref name="size"/> local units around the pivot.</summary>
    public void DrawRegion(TextureHandle texture, Rect? source, Matrix4x4 world, Vector2 size, Vector2 pivot, Color color, Vector2 localOffset = default)
    {
        var m = ToScreen(world);
        var src = source ?? new Rect(0, 0, texture.Width, texture.Height);
        var x0 = localOffset.X - pivot.X * size.X;
        var y0 = localOffset.Y - pivot.Y * size.Y;
        AddQuad(texture, m, x0, y0, x0 + size.X, y0 + size.Y,
            src.X / texture.Width, src.Y / texture.Height, src.XMax / texture.Width, src.YMax / texture.Height, ToXna(color));
    }

    private static void Set(ref VertexPositionColorTexture v, Vector2 p, float u, float w, XnaColor c)
    {
        v.Position.X = p.X;
        v.Position.Y = p.Y;
        v.Position.Z = 0;
        v.TextureCoordinate.X = u;
        v.TextureCoordinate.Y = w;
        v.Color = c;
    }

    /// <summary>Premultiplied colour for the default alpha blend.</summary>
    public static XnaColor ToXna(Color c)
    {
        var a = Math.Clamp(c.a, 0f, 1f);
        return new XnaColor(Math.Clamp(c.r, 0f, 1f) * a, Math.Clamp(c.g, 0f, 1f) * a, Math.Clamp(c.b, 0f, 1f) * a, a);
    }

    /// <summary>Premultiplied colour with an extra alpha factor.</summary>
    public static XnaColor ToXna(Color c, float alpha)
    {
        c.a *= alpha;
        return ToXna(c);
    }
}

/// <summary>
/// A widget's quads of its last draw, in back-buffer pixels, as the render context recorded them:
/// a draw from the same inputs adds them again instead of making them.
/// </summary>
internal struct RecordedQuads
{
    private VertexPositionColorTexture[]? _vertices;
    private int _quads;
    private TextureHandle? _texture;
    private Vector2 _min;
    private Vector2 _max;

    /// <summary>Whether quads of one texture are kept (none are when they had several, or none were drawn).</summary>
    public readonly bool Kept => _texture is not null;

    public readonly TextureHandle? Texture => _texture;

    public void Forget() => _texture = null;

    /// <summary>Starts recording what the widget adds next.</summary>
    public readonly void Begin(RenderContext context) => context.BeginRecording(_vertices ?? []);

    /// <summary>Keeps what was added since <see cref="Begin"/>.</summary>
    public void End(RenderContext context)
    {
        _vertices = context.EndRecording(out _quads, out _texture, out _min, out _max);
        if (_quads == 0)
        {
            _texture = null;
        }
    }

    /// <summary>Adds the kept quads again, under the context's current clip (the one they were made under).</summary>
    public readonly void AddAgain(RenderContext context) => context.AddRecorded(_texture!, _vertices.AsSpan(0, _quads * 4), _min, _max);
}
