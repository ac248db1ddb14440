using System.Numerics;

namespace Vornish.Engine;

public enum SpriteType
{
    /// <summary>The picture stretched over the rectangle.</summary>
    Simple,

    /// <summary>9-slice: corners keep their pixel size, edges and centre stretch.</summary>
    Sliced,

    /// <summary>The picture repeated at its native size.</summary>
    Tiled,

    /// <summary>Part of the picture, by <see cref="Sprite.FillDirection"/> and <see cref="Sprite.FillAmount"/>.</summary>
    Filled,
}

public enum FillDirection
{
    /// <summary>From the left (inverted: from the right).</summary>
    Horizontal,

    /// <summary>From the bottom (inverted: from the top).</summary>
    Vertical,

    /// <summary>A quarter turn about the bottom-left corner, from the top edge clockwise.</summary>
    Radial90,

    /// <summary>A half turn about the bottom centre, from the left over the top.</summary>
    Radial180,

    /// <summary>A full turn about the centre, from twelve o'clock clockwise (inverted: anticlockwise).</summary>
    Radial360,
}

/// <summary>
/// A picture from an atlas, found by atlas and sprite name (both switchable at run time; with no
/// atlas the sprite is found by name alone among "Prefab/Atlas"). A missing atlas or sprite draws
/// nothing. Draws simple, sliced, tiled or filled.
/// </summary>
public class Sprite : PictureWidget
{
    private const int MaxTiles = 1024;

    private string? _atlas;
    private string? _spriteName;
    private SpriteType _type;
    private FillDirection _fillDirection;
    private float _fillAmount = 1f;
    private bool _invert;
    private bool _fillCenter = true;
    private SpriteData? _resolved;
    private int _resolvedVersion = -1;
    private AtlasLibrary? _library;
    private World? _libraryWorld;

    /// <summary>The atlas: a name for "Prefab/Atlas/&lt;name&gt;", an asset path, or null to find the sprite by name alone.</summary>
    public string? Atlas
    {
        get => _atlas;
        set
        {
            if (value != _atlas)
            {
                _atlas = value;
                Unresolve();
            }
        }
    }

    public string? SpriteName
    {
        get => _spriteName;
        set
        {
            if (value != _spriteName)
            {
                _spriteName = value;
                Unresolve();
            }
        }
    }

    public SpriteType Type
    {
        get => _type;
        set
        {
            if (value != _type)
            {
                _type = value;
                MarkChanged();
            }
        }
    }

    public FillDirection FillDirection
    {
        get => _fillDirection;
        set
        {
            if (value != _fillDirection)
            {
                _fillDirection = value;
                MarkChanged();
            }
        }
    }

    /// <summary>How much of a filled sprite shows, 0 to 1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set
        {
            value = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (value != _fillAmount)
            {
                _fillAmount = value;
                MarkChanged();
            }
        }
    }

    /// <summary>Fill from the other side (or anticlockwise).</summary>
    public bool Invert
    {
        get => _invert;
        set
        {
            if (value != _invert)
            {
                _invert = value;
                MarkChanged();
            }
        }
    }

    /// <summary>Whether a sliced sprite draws its centre.</summary>
    public bool FillCenter
    {
        get => _fillCenter;
        set
        {
            if (value != _fillCenter)
            {
                _fillCenter = value;
                MarkChanged();
            }
        }
    }

    /// <summary>The sprite's rectangle and borders, or null when it cannot be found (or the widget is not in a world yet).</summary>
    public SpriteData? SpriteData
    {
        get
        {
            var lib = Library;
            if (lib is null)
            {
                return null;
            }
            if (_resolvedVersion != lib.Version)
            {
                _resolved = lib.Find(_atlas, _spriteName);
                _resolvedVersion = lib.Version;
            }
            return _resolved;
        }
    }

    /// <summary>The picture's own size in pixels (zero when missing).</summary>
    public Vector2 NativeSize => SpriteData is { } s ? new Vector2(s.Width, s.Height) : Vector2.Zero;

    protected override bool HasVisual => true;

    protected override bool GeometryStale => Library is { } lib && _resolvedVersion != lib.Version;

    private AtlasLibrary? Library
    {
        get
        {
            var world = Object?.World;
            if (world != _libraryWorld)
            {
                _libraryWorld = world;
                _library = world is null ? null : UiServices.Of(world).Atlases;
            }
            return _library;
        }
    }

    /// <summary>Simple and filled sprites take their picture's size; sliced and tiled keep theirs.</summary>
    public override void MakePixelPerfect()
    {
        if (_type is SpriteType.Sliced or SpriteType.Tiled)
        {
            return;
        }
        if (SpriteData is { } s)
        {
            Width = s.Width;
            Height = s.Height;
        }
    }

    protected override bool HasPicture => SpriteData is not null;

    private void Unresolve()
    {
        _resolvedVersion = -1;
        MarkChanged();
    }

    protected override TextureHandle? Fill(List<LocalQuad> quads)
    {
        var s = SpriteData;
        if (s is null)
        {
            return null;
        }
        var tex = s.Atlas.Texture;
        var r = LocalRect;
        if (r.Width <= 0 || r.Height <= 0)
        {
            return tex;
        }
        var uv = new UvRect(s.X / (float)tex.Width, s.Y / (float)tex.Height, (s.X + s.Width) / (float)tex.Width, (s.Y + s.Height) / (float)tex.Height);
        switch (_type)
        {
            case SpriteType.Sliced when s.HasBorder:
                FillSliced(quads, r, s, tex);
                break;
            case SpriteType.Tiled:
                FillTiled(quads, r, s, uv);
                break;
            case SpriteType.Filled:
                FillFilled(quads, r, uv);
                break;
            default:
                quads.Add(LocalQuad.Rect(r.X, r.Y, r.XMax, r.YMax, uv.U0, uv.V0, uv.U1, uv.V1));
                break;
        }
        return tex;
    }

    private readonly record struct UvRect(float U0, float V0, float U1, float V1);

    private void FillSliced(List<LocalQuad> quads, Rect r, SpriteData s, TextureHandle tex)
    {
        float l = s.BorderLeft, rt = s.BorderRight, t = s.BorderTop, b = s.BorderBottom;
        // borders shrink together when the widget is smaller than they are
        if (l + rt > r.Width)
        {
            var k = r.Width / (l + rt);
            l *= k;
            rt *= k;
        }
        if (t + b > r.Height)
        {
            var k = r.Height / (t + b);
            t *= k;
            b *= k;
        }
        Span<float> xs = [r.X, r.X + l, r.XMax - rt, r.XMax];
        Span<float> ys = [r.YMax, r.YMax - t, r.Y + b, r.Y];
        Span<float> us = [s.X, s.X + s.BorderLeft, s.X + s.Width - s.BorderRight, s.X + s.Width];
        Span<float> vs = [s.Y, s.Y + s.BorderTop, s.Y + s.Height - s.BorderBottom, s.Y + s.Height];
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                if (row == 1 && col == 1 && !_fillCenter)
                {
                    continue;
                }
                var x0 = xs[col];
                var x1 = xs[col + 1];
                var y1 = ys[row];
                var y0 = ys[row + 1];
                if (x1 - x0 <= 0.001f || y1 - y0 <= 0.001f)
                {
                    continue;
                }
                quads.Add(LocalQuad.Rect(x0, y0, x1, y1, us[col] / tex.Width, vs[row] / tex.Height, us[col + 1] / tex.Width, vs[row + 1] / tex.Height));
            }
        }
    }

    private static void FillTiled(List<LocalQuad> quads, Rect r, SpriteData s, UvRect uv)
    {
        float tw = s.Width, th = s.Height;
        var cols = (int)MathF.Ceiling(r.Width / tw);
        var rows = (int)MathF.Ceiling(r.Height / th);
        if ((long)cols * rows > MaxTiles)
        {
            // a tiny picture over a huge area: stretch instead of drawing thousands of tiles
            quads.Add(LocalQuad.Rect(r.X, r.Y, r.XMax, r.YMax, uv.U0, uv.V0, uv.U1, uv.V1));
            return;
        }
        for (var y = 0; y < rows; y++)
        {
            var y0 = r.Y + y * th;
            var y1 = MathF.Min(y0 + th, r.YMax);
            var fy = (y1 - y0) / th;
            for (var x = 0; x < cols; x++)
            {
                var x0 = r.X + x * tw;
                var x1 = MathF.Min(x0 + tw, r.XMax);
                var fx = (x1 - x0) / tw;
                // tiles grow from the bottom-left, so a cut tile keeps its bottom-left part
                quads.Add(LocalQuad.Rect(x0, y0, x1, y1, uv.U0, uv.V1 - (uv.V1 - uv.V0) * fy, uv.U0 + (uv.U1 - uv.U0) * fx, uv.V1));
            }
        }
    }

    private void FillFilled(List<LocalQuad> quads, Rect r, UvRect uv)
    {
        var a = _fillAmount;
        if (a <= 0f)
        {
            return;
        }
        var map = new UvMap(r, uv);
        switch (_fillDirection)
        {
            case FillDirection.Horizontal:
            {
                var x0 = _invert ? r.XMax - r.Width * a : r.X;
                var x1 = _invert ? r.XMax : r.X + r.Width * a;
                map.Add(quads, new Vector2(x0, r.YMax), new Vector2(x1, r.YMax), new Vector2(x1, r.Y), new Vector2(x0, r.Y));
                break;
            }
            case FillDirection.Vertical:
            {
                var y0 = _invert ? r.YMax - r.Height * a : r.Y;
                var y1 = _invert ? r.YMax : r.Y + r.Height * a;
                map.Add(quads, new Vector2(r.X, y1), new Vector2(r.XMax, y1), new Vector2(r.XMax, y0), new Vector2(r.X, y0));
                break;
            }
            case FillDirection.Radial90:
            {
                var o = new Vector2(r.X, r.Y);
                Vector2 up = new(0, r.Height), right = new(r.Width, 0);
                if (_invert)
                {
                    Sector(quads, map, o, right, up, a);
                }
                else
                {
                    Sector(quads, map, o, up, right, a);
                }
                break;
            }
            case FillDirection.Radial180:
            {
                var o = new Vector2(r.Center.X, r.Y);
                Vector2 up = new(0, r.Height), left = new(-r.Width * 0.5f, 0), right = new(r.Width * 0.5f, 0);
                if (_invert)
                {
                    Sector(quads, map, o, right, up, Math.Clamp(a * 2f, 0f, 1f));
                    Sector(quads, map, o, up, left, Math.Clamp(a * 2f - 1f, 0f, 1f));
                }
                else
                {
                    Sector(quads, map, o, left, up, Math.Clamp(a * 2f, 0f, 1f));
                    Sector(quads, map, o, up, right, Math.Clamp(a * 2f - 1f, 0f, 1f));
                }
                break;
            }
            default:
            {
                var o = r.Center;
                Vector2 up = new(0, r.Height * 0.5f), down = -up, right = new(r.Width * 0.5f, 0), left = -right;
                ReadOnlySpan<Vector2> from = _invert ? [up, left, down, right] : [up, right, down, left];
                ReadOnlySpan<Vector2> to = _invert ? [left, down, right, up] : [right, down, left, up];
                for (var q = 0; q < 4; q++)
                {
                    Sector(quads, map, o, from[q], to[q], Math.Clamp(a * 4f - q, 0f, 1f));
                }
                break;
            }
        }
    }

    /// <summary>
    /// The part of the quarter spanned by <paramref name="from"/> and <paramref name="to"/> about
    /// <paramref name="o"/> that a sweep from <paramref name="from"/> towards <paramref name="to"/>
    /// covers at <paramref name="amount"/> (1 = the quarter's full rectangle).
    /// </summary>
    private static void Sector(List<LocalQuad> quads, UvMap map, Vector2 o, Vector2 from, Vector2 to, float amount)
    {
        if (amount <= 0f)
        {
            return;
        }
        Vector2 P(float u, float v) => o + to * u + from * v;
        if (amount >= 1f)
        {
            map.Add(quads, P(0, 0), P(0, 1), P(1, 1), P(1, 0));
            return;
        }
        // the angle is measured in the unit square of the quarter, as the picture is drawn
        var theta = amount * MathF.PI * 0.5f;
        if (theta <= MathF.PI * 0.25f)
        {
            var t = MathF.Tan(theta);
            map.Add(quads, P(0, 0), P(0, 1), P(t, 1), P(t, 1));
        }
        else
        {
            var t = MathF.Tan(MathF.PI * 0.5f - theta);
            map.Add(quads, P(0, 0), P(0, 1), P(1, 1), P(1, t));
        }
    }

    /// <summary>Texture coordinates for points of the widget's rectangle.</summary>
    private readonly struct UvMap(Rect r, UvRect uv)
    {
        private Vector2 At(Vector2 p) => new(
            uv.U0 + (p.X - r.X) / r.Width * (uv.U1 - uv.U0),
            uv.V0 + (r.YMax - p.Y) / r.Height * (uv.V1 - uv.V0));

        public void Add(List<LocalQuad> quads, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3) => quads.Add(new LocalQuad
        {
            P0 = p0,
            P1 = p1,
            P2 = p2,
            P3 = p3,
            T0 = At(p0),
            T1 = At(p1),
            T2 = At(p2),
            T3 = At(p3),
        });
    }
}
