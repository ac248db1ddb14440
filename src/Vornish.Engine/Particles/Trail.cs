using System.Numerics;

namespace Vornish.Engine;

/// <summary>
/// A ribbon left behind by a moving object: a point is dropped whenever the object has moved far
/// enough, each point fades over <see cref="Time"/> seconds, and the ribbon narrows and changes
/// colour from its head to its tail. Drawn in the UI order like any widget.
/// </summary>
public sealed class Trail : Widget
{
    private Point[] _points = new Point[32];
    private int _count;
    private SpriteData? _sprite;
    private int _spriteVersion = -1;

    public Trail()
    {
        Width = 0;
        Height = 0;
    }

    /// <summary>Seconds a point of the ribbon lives.</summary>
    public float Time { get; set; } = 0.5f;

    /// <summary>Reference pixels the object must move before a new point is dropped.</summary>
    public float MinVertexDistance { get; set; } = 4f;

    public float StartWidth { get; set; } = 16f;

    public float EndWidth { get; set; }

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = new(1, 1, 1, 0);

    public string? Atlas { get; set; }

    /// <summary>The ribbon's picture, stretched along it; none draws flat colour.</summary>
    public string? SpriteName { get; set; }

    public int PointCount => _count;

    protected override bool HasVisual => true;

    /// <summary>Forgets the ribbon (after the object jumped, say).</summary>
    public void Clear() => _count = 0;

    protected override void OnEnable()
    {
        base.OnEnable();
        Clear();
    }

    protected override void LateUpdate()
    {
        var now = World.Clock.Time;
        // points age out from the tail
        var drop = 0;
        while (drop < _count && now - _points[drop].Born >= Time)
        {
            drop++;
        }
        if (drop > 0)
        {
            Array.Copy(_points, drop, _points, 0, _count - drop);
            _count -= drop;
        }
        var p = Object.Position;
        var here = new Vector2(p.X, p.Y) / InputState.WorldUnitsPerPixel;
        if (_count == 0 || Vector2.Distance(_points[_count - 1].Position, here) >= MinVertexDistance)
        {
            if (_count == _points.Length)
            {
                Array.Resize(ref _points, _points.Length * 2);
            }
            _points[_count++] = new Point(here, now);
        }
        else
        {
            // the head follows the object between drops
            _points[_count - 1] = new Point(here, _points[_count - 1].Born);
        }
    }

    // drawn whatever its group: a pass may not pass it over with the group
    private protected override bool DrawLooksAtGroupFirst => false;

    public override void Draw(RenderContext context)
    {
        if (_count < 2 || Object.World is not { } world)
        {
            return;
        }
        var alpha = FinalAlpha;
        if (alpha < 0.001f)
        {
            return;
        }
        TextureHandle tex = context.White;
        float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
        if (!string.IsNullOrEmpty(SpriteName))
        {
            var lib = UiServices.Of(world).Atlases;
            if (_spriteVersion != lib.Version)
            {
                _sprite = lib.Find(Atlas, SpriteName);
                _spriteVersion = lib.Version;
            }
            if (_sprite is not { } s)
            {
                return;
            }
            tex = s.Atlas.Texture;
            u0 = s.X / (float)tex.Width;
            v0 = s.Y / (float)tex.Height;
            u1 = (s.X + s.Width) / (float)tex.Width;
            v1 = (s.Y + s.Height) / (float)tex.Height;
        }
        context.Clip = Panel?.ScreenClip(context);
        var m = new Affine2(InputState.WorldUnitsPerPixel, 0, 0, InputState.WorldUnitsPerPixel, 0, 0).Then(context.WorldToScreenMap);
        var now = world.Clock.Time;
        var tint = Color;
        for (var i = 0; i + 1 < _count; i++)
        {
            var a = _points[i];
            var b = _points[i + 1];
            var dir = b.Position - a.Position;
            var len = dir.Length();
            if (len < 0.001f)
            {
                continue;
            }
            var normal = new Vector2(-dir.Y, dir.X) / len;
            // 0 at the head, 1 at the tail
            var ta = Math.Clamp((float)(now - a.Born) / Time, 0f, 1f);
            var tb = Math.Clamp((float)(now - b.Born) / Time, 0f, 1f);
            var wa = (StartWidth + (EndWidth - StartWidth) * ta) * 0.5f;
            var wb = (StartWidth + (EndWidth - StartWidth) * tb) * 0.5f;
            var ca = Color.Lerp(StartColor, EndColor, ta) * tint;
            var cb = Color.Lerp(StartColor, EndColor, tb) * tint;
            // one colour per quad: the mean of its ends
            var c = Color.Lerp(ca, cb, 0.5f);
            c.a *= alpha;
            var ua = u0 + (u1 - u0) * ta;
            var ub = u0 + (u1 - u0) * tb;
            context.AddQuad(tex, m,
                a.Position + normal * wa, b.Position + normal * wb, b.Position - normal * wb, a.Position - normal * wa,
                new Vector2(ua, v0), new Vector2(ub, v0), new Vector2(ub, v1), new Vector2(ua, v1), RenderContext.ToXna(c));
        }
    }

    private readonly record struct Point(Vector2 Position, double Born);
}
