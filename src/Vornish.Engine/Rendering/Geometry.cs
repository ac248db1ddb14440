using System.Numerics;

namespace Vornish.Engine;

/// <summary>A rectangle of floats in some local space, y up: (X, Y) is the bottom-left corner.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;

    public float YMax => Y + Height;

    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public Vector2 Size => new(Width, Height);

    public static Rect FromMinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    public static Rect FromCenter(Vector2 center, Vector2 size) => new(center.X - size.X * 0.5f, center.Y - size.Y * 0.5f, size.X, size.Y);

    /// <summary>Edges included.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;

    public Rect Encapsulate(Rect other) =>
        FromMinMax(MathF.Min(X, other.X), MathF.Min(Y, other.Y), MathF.Max(XMax, other.XMax), MathF.Max(YMax, other.YMax));
}

/// <summary>A rectangle of whole back-buffer pixels, y down: what scissor clipping works in.</summary>
public readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;

    public int Bottom => Y + Height;

    public bool IsEmpty => Width <= 0 || Height <= 0;

    public ScreenRect Intersect(ScreenRect other)
    {
        var x = Math.Max(X, other.X);
        var y = Math.Max(Y, other.Y);
        var r = Math.Min(Right, other.Right);
        var b = Math.Min(Bottom, other.Bottom);
        return r <= x || b <= y ? new ScreenRect(x, y, 0, 0) : new ScreenRect(x, y, r - x, b - y);
    }

    /// <summary>The float bounds rounded to the nearest pixel edges (clip rectangles).</summary>
    public static ScreenRect FromBoundsRounded(float xMin, float yMin, float xMax, float yMax)
    {
        var x = (int)MathF.Round(xMin);
        var y = (int)MathF.Round(yMin);
        return new ScreenRect(x, y, Math.Max(0, (int)MathF.Round(xMax) - x), Math.Max(0, (int)MathF.Round(yMax) - y));
    }

    /// <summary>The smallest pixel rectangle that holds the float bounds.</summary>
    public static ScreenRect FromBounds(float xMin, float yMin, float xMax, float yMax)
    {
        var x = (int)MathF.Floor(xMin);
        var y = (int)MathF.Floor(yMin);
        return new ScreenRect(x, y, Math.Max(0, (int)MathF.Ceiling(xMax) - x), Math.Max(0, (int)MathF.Ceiling(yMax) - y));
    }
}

/// <summary>
/// A 2D affine map (row-vector convention, like <see cref="Matrix4x4"/>): p' = (x M11 + y M21 + Tx, x M12 + y M22 + Ty).
/// The renderer uses it to take local reference pixels straight to back-buffer pixels.
/// </summary>
public readonly struct Affine2(float m11, float m12, float m21, float m22, float tx, float ty)
{
    public readonly float M11 = m11;
    public readonly float M12 = m12;
    public readonly float M21 = m21;
    public readonly float M22 = m22;
    public readonly float Tx = tx;
    public readonly float Ty = ty;

    public static Affine2 Identity => new(1, 0, 0, 1, 0, 0);

    /// <summary>The x-y part of a 3D world matrix (z ignored).</summary>
    public static Affine2 FromMatrix(in Matrix4x4 m) => new(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);

    public Vector2 Transform(float x, float y) => new(x * M11 + y * M21 + Tx, x * M12 + y * M22 + Ty);

    public Vector2 Transform(Vector2 p) => Transform(p.X, p.Y);

    /// <summary>A direction (no translation).</summary>
    public Vector2 TransformVector(Vector2 v) => new(v.X * M11 + v.Y * M21, v.X * M12 + v.Y * M22);

    /// <summary>This map, then <paramref name="next"/>.</summary>
    public Affine2 Then(in Affine2 next) => new(
        M11 * next.M11 + M12 * next.M21,
        M11 * next.M12 + M12 * next.M22,
        M21 * next.M11 + M22 * next.M21,
        M21 * next.M12 + M22 * next.M22,
        Tx * next.M11 + Ty * next.M21 + next.Tx,
        Tx * next.M12 + Ty * next.M22 + next.Ty);

    public bool TryInvert(out Affine2 inverse)
    {
        var det = M11 * M22 - M12 * M21;
        if (MathF.Abs(det) < 1e-12f)
        {
            inverse = Identity;
            return false;
        }
        var inv = 1f / det;
        var i11 = M22 * inv;
        var i12 = -M12 * inv;
        var i21 = -M21 * inv;
        var i22 = M11 * inv;
        inverse = new Affine2(i11, i12, i21, i22, -(Tx * i11 + Ty * i21), -(Tx * i12 + Ty * i22));
        return true;
    }

    /// <summary>Whether the map keeps rectangles axis-aligned (no rotation or shear).</summary>
    public bool IsAxisAligned => MathF.Abs(M12) < 1e-6f && MathF.Abs(M21) < 1e-6f;
}
