// SKPath's in-place building calls are marked obsolete in favour of SKPathBuilder; they still work and read better here.
#pragma warning disable CS0618

using SkiaSharp;

namespace Vornish.Content.Art;

/// <summary>A small seeded generator so scattered details land in the same place on every run.</summary>
public sealed class Rng(uint seed)
{
    /// <summary>
    /// A zero state would stay zero through each shift and xor in Next, so a zero seed is swapped
    /// for a fixed non-zero one.
    /// </summary>
    private uint _s = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>
    /// Advances a xorshift state and returns it. Every draw depends on all earlier ones, so adding,
    /// removing or reordering draws moves whatever is placed after them.
    /// </summary>
    public uint Next()
    {
        _s ^= _s << 13;
        _s ^= _s >> 17;
        _s ^= _s << 5;
        return _s;
    }

    /// <summary>
    /// Keeps the top 24 bits, which a float holds exactly, and divides by 2^24. The result runs
    /// from 0 up to but not including 1.
    /// </summary>
    public float F() => (Next() >> 8) / 16777216f;

    public float F(float a, float b) => a + (b - a) * F();

    /// <summary>
    /// The upper end is exclusive: I(3, 7) gives 3 to 6. When b is not above a, the divisor becomes
    /// 1 and the result is a, though a draw is still used up.
    /// </summary>
    public int I(int a, int b) => a + (int)(Next() % (uint)Math.Max(1, b - a));
}

/// <summary>
/// The drawing vocabulary shared by every recipe: outlined, gradient-filled shapes with a soft
/// drop shadow and a top highlight. Keeping it in one place is what makes the atlases one style.
/// </summary>
public static class G
{
    public static SKPaint Fill(SKColor c) => new() { IsAntialias = true, Color = c, Style = SKPaintStyle.Fill };

    /// <summary>
    /// Round joins and caps keep thick outlines from growing spikes at sharp corners. The caller
    /// owns the returned paint and disposes it.
    /// </summary>
    public static SKPaint Stroke(SKColor c, float w) => new()
    {
        IsAntialias = true, Color = c, Style = SKPaintStyle.Stroke, StrokeWidth = w,
        StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round,
    };

    public static SKShader LinearV(SKRect r, SKColor top, SKColor bottom) =>
        SKShader.CreateLinearGradient(new SKPoint(r.MidX, r.Top), new SKPoint(r.MidX, r.Bottom), [top, bottom], SKShaderTileMode.Clamp);

    public static SKShader Linear(SKPoint a, SKPoint b, SKColor[] colors, float[]? pos = null) =>
        SKShader.CreateLinearGradient(a, b, colors, pos, SKShaderTileMode.Clamp);

    /// <summary>
    /// The floor keeps the radius above zero for shapes that shrink to nothing.
    /// </summary>
    public static SKShader Radial(SKPoint c, float r, SKColor[] colors, float[]? pos = null) =>
        SKShader.CreateRadialGradient(c, Math.Max(0.01f, r), colors, pos, SKShaderTileMode.Clamp);

    /// <summary>
    /// Returns a new path that belongs to the caller, as the other shape builders here do.
    /// </summary>
    public static SKPath RoundRect(SKRect r, float rad)
    {
        var p = new SKPath();
        p.AddRoundRect(r, rad, rad);
        return p;
    }

    public static SKPath Circle(float cx, float cy, float r)
    {
        var p = new SKPath();
        p.AddCircle(cx, cy, r);
        return p;
    }

    public static SKPath Poly(params SKPoint[] pts)
    {
        var p = new SKPath();
        p.AddPoly(pts, true);
        return p;
    }

    /// <summary>A regular polygon (or star when <paramref name="inner"/> is set), first point up.</summary>
    public static SKPath Star(float cx, float cy, float outer, float inner, int points, float rotate = 0)
    {
        var p = new SKPath();
        // A star alternates outer and inner vertices, so it needs twice as many: 5 points give 10
        // vertices, 36 degrees apart. With inner at 0 or below, every vertex sits on the outer
        // radius.
        var n = inner > 0 ? points * 2 : points;
        for (var i = 0; i < n; i++)
        {
            var r = inner > 0 && i % 2 == 1 ? inner : outer;
            // Canvas y grows downwards, so starting at minus a quarter turn puts the first vertex
            // at the top.
            var a = -MathF.PI / 2 + rotate + i * MathF.PI * 2 / n;
            var pt = new SKPoint(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
            if (i == 0)
            {
                p.MoveTo(pt);
            }
            else
            {
                p.LineTo(pt);
            }
        }
        p.Close();
        return p;
    }

    public static void FillPath(SKCanvas c, SKPath p, SKShader shader)
    {
        using var paint = new SKPaint { IsAntialias = true, Shader = shader };
        c.DrawPath(p, paint);
    }

    public static void FillPath(SKCanvas c, SKPath p, SKColor color)
    {
        using var paint = Fill(color);
        c.DrawPath(p, paint);
    }

    public static void StrokePath(SKCanvas c, SKPath p, SKColor color, float w)
    {
        using var paint = Stroke(color, w);
        c.DrawPath(p, paint);
    }

    /// <summary>A soft shadow of a shape, offset down.</summary>
    public static void Shadow(SKCanvas c, SKPath p, float dy, float blur, float alpha = 0.45f, float grow = 0)
    {
        using var paint = new SKPaint
        {
            IsAntialias = true, Color = Pal.A(SKColors.Black, alpha),
            MaskFilter = blur > 0 ? SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur) : null,
        };
        // A stroke is centred on the path, so a width of twice grow spreads the shadow by grow
        // beyond the edge. Fill is kept as well, or only a ring would be drawn.
        if (grow > 0)
        {
            paint.Style = SKPaintStyle.StrokeAndFill;
            paint.StrokeWidth = grow * 2;
            paint.StrokeJoin = SKStrokeJoin.Round;
        }
        c.Save();
        // The shadow also moves right by 35% of the drop: a dy of 10 shifts it 3.5 across. Save
        // and Restore keep the shift from leaking into later drawing.
        c.Translate(dy * 0.35f, dy);
        c.DrawPath(p, paint);
        c.Restore();
    }

    public static void Glow(SKCanvas c, float cx, float cy, float r, SKColor color, float alpha = 1)
    {
        // The last stop is fully transparent at r, so the disc drawn below shows no hard rim.
        using var paint = new SKPaint
        {
            IsAntialias = true,
            Shader = Radial(new SKPoint(cx, cy), r, [Pal.A(color, alpha), Pal.A(color, alpha * 0.45f), Pal.A(color, 0)], [0, 0.45f, 1]),
        };
        c.DrawCircle(cx, cy, r, paint);
    }

    /// <summary>Light from above: a white wash over the top part of a shape.</summary>
    public static void Highlight(SKCanvas c, SKPath p, float strength = 0.45f, float reach = 0.55f)
    {
        var b = p.Bounds;
        c.Save();
        // The wash is painted as a plain rectangle over the bounds, and this clip is what cuts it
        // to the shape. The clip lasts until Restore.
        c.ClipPath(p, SKClipOperation.Intersect, true);
        using var paint = new SKPaint
        {
            IsAntialias = true,
            Shader = Linear(new SKPoint(b.MidX, b.Top), new SKPoint(b.MidX, b.Top + b.Height * reach),
                [Pal.A(SKColors.White, strength), Pal.A(SKColors.White, 0)]),
        };
        c.DrawRect(b, paint);
        c.Restore();
    }

    /// <summary>The standard look of a solid shape: shadow, ink outline, gradient body, highlight.</summary>
    public static void Solid(SKCanvas c, SKPath p, SKColor top, SKColor bottom, float outline, float shadow = 2, float highlight = 0.4f)
    {
        // The layers go from back to front, each covering part of the one before. A shadow,
        // outline or highlight of 0 or less skips that layer.
        if (shadow > 0)
        {
            Shadow(c, p, shadow, shadow * 0.8f, 0.4f, outline * 0.5f);
        }
        if (outline > 0)
        {
            // The stroke straddles the edge and the body then covers its inner half, so doubling
            // the width leaves the requested outline visible outside the shape. A translucent body
            // would let the inner half show through.
            StrokePath(c, p, Pal.Ink, outline * 2);
        }
        FillPath(c, p, LinearV(p.Bounds, top, bottom));
        if (highlight > 0)
        {
            Highlight(c, p, highlight);
        }
    }

    /// <summary>A solid shape in one base colour, shaded light to dark.</summary>
    public static void Solid(SKCanvas c, SKPath p, SKColor baseColor, float outline, float shadow = 2, float highlight = 0.4f) =>
        Solid(c, p, Pal.Light(baseColor, 0.25f), Pal.Dark(baseColor, 0.3f), outline, shadow, highlight);

    /// <summary>Scales a path uniformly so its bounds fit centred in <paramref name="dst"/>.</summary>
    public static SKPath Fit(SKPath src, SKRect dst, bool byBounds = true, float rotateDeg = 0)
    {
        // Works on a copy, so the source path can be reused; the caller disposes the result.
        var p = new SKPath(src);
        if (rotateDeg != 0)
        {
            // Rotation comes before measuring, so the fit uses the turned shape's bounds: a 100 x
            // 20 bar turned by 90 degrees is fitted as 20 x 100.
            var b0 = p.Bounds;
            p.Transform(SKMatrix.CreateRotationDegrees(rotateDeg, b0.MidX, b0.MidY));
        }
        // Without byBounds the path is placed by a fixed 512 x 512 square, which preserves its
        // margins and position inside that square.
        var b = byBounds ? p.Bounds : new SKRect(0, 0, 512, 512);
        // The smaller ratio wins so that both sides fit: a 200 x 100 path in a 50 x 50 target
        // scales by 0.25 to 50 x 25.
        var s = Math.Min(dst.Width / b.Width, dst.Height / b.Height);
        // The order matters: move the centre to the origin, scale there, then move to the target's
        // centre. Scaling first would scale the offset too.
        var m = SKMatrix.CreateTranslation(-b.MidX, -b.MidY)
            .PostConcat(SKMatrix.CreateScale(s, s))
            .PostConcat(SKMatrix.CreateTranslation(dst.MidX, dst.MidY));
        p.Transform(m);
        return p;
    }

    /// <summary>A game-icons silhouette in the house style, fitted into <paramref name="dst"/>.</summary>
    public static void Icon(SKCanvas c, SKPath icon, SKRect dst, SKColor top, SKColor bottom, float outline = 0, float shadow = -1, float rotate = 0)
    {
        var size = Math.Min(dst.Width, dst.Height);
        // An outline of 0 or less asks for the automatic width, so it cannot switch the outline
        // off. Shadow uses negative values for automatic instead, so 0 does mean no shadow. At
        // size 100 both become 3.5.
        outline = outline <= 0 ? Math.Max(1.2f, size * 0.035f) : outline;
        shadow = shadow < 0 ? Math.Max(1, size * 0.035f) : shadow;
        // Solid draws the ink outside the path, so the icon is inset by that width to keep the
        // outline within dst. The shadow may still fall outside.
        var inner = SKRect.Inflate(dst, -outline, -outline);
        using var p = Fit(icon, inner, true, rotate);
        Solid(c, p, top, bottom, outline, shadow, 0.35f);
    }

    public static void Icon(SKCanvas c, SKPath icon, SKRect dst, SKColor baseColor, float outline = 0, float shadow = -1, float rotate = 0) =>
        Icon(c, icon, dst, Pal.Light(baseColor, 0.3f), Pal.Dark(baseColor, 0.25f), outline, shadow, rotate);

    /// <summary>
    /// A Noto emoji fitted into <paramref name="dst"/>, with the house ink outline around its silhouette
    /// and an optional colour grade (a 4 x 5 colour matrix).
    /// </summary>
    public static void Emoji(SKCanvas c, SKPicture pic, float box, SKRect dst, float outline, float[]? grade = null, bool flip = false)
    {
        var s = Math.Min(dst.Width, dst.Height) / box;
        var m = SKMatrix.CreateScale(flip ? -s : s, s);
        // A negative x scale mirrors the picture to the left of the origin, so a flipped one is
        // anchored at its right edge. With box 128, s 0.5 and a centre of 50, it spans 18 to 82
        // either way, starting from 82 when flipped.
        m = m.PostConcat(SKMatrix.CreateTranslation(flip ? dst.MidX + box * s / 2 : dst.MidX - box * s / 2, dst.MidY - box * s / 2));
        if (outline > 0)
        {
            // The inner filter runs first: SrcIn recolours the picture's silhouette in ink, then
            // the dilate widens it by outline. The fitted picture is not inset, so this rim can
            // reach beyond dst.
            using var ink = new SKPaint
            {
                ImageFilter = SKImageFilter.CreateDilate(outline, outline,
                    SKImageFilter.CreateColorFilter(SKColorFilter.CreateBlendMode(Pal.Ink, SKBlendMode.SrcIn))),
            };
            using var shadow = new SKPaint
            {
                ImageFilter = SKImageFilter.CreateDropShadowOnly(outline * 0.4f, outline * 1.2f, outline * 0.8f, outline * 0.8f, Pal.A(SKColors.Black, 0.45f),
                    SKImageFilter.CreateDilate(outline, outline)),
            };
            // Shadow, ink and picture must be drawn in this order, as each hides the middle of the
            // layer below. An outline of 0 drops the shadow along with the ink.
            c.DrawPicture(pic, in m, shadow);
            c.DrawPicture(pic, in m, ink);
        }
        using var paint = new SKPaint { ColorFilter = grade is null ? null : SKColorFilter.CreateColorMatrix(grade) };
        c.DrawPicture(pic, in m, paint);
    }

    /// <summary>A colour matrix that moves hue by <paramref name="degrees"/> and scales saturation and brightness.</summary>
    public static float[] HueMatrix(float degrees, float saturation = 1, float brightness = 1)
    {
        var a = degrees * MathF.PI / 180;
        var cos = MathF.Cos(a);
        var sin = MathF.Sin(a);
        const float lr = 0.213f, lg = 0.715f, lb = 0.072f;
        // Each row sums to 1 at any angle, so greys stay unchanged. At 0 degrees the cosine terms
        // cancel the weights and leave the identity.
        float[] h =
        [
            lr + cos * (1 - lr) + sin * -lr, lg + cos * -lg + sin * -lg, lb + cos * -lb + sin * (1 - lb),
            lr + cos * -lr + sin * 0.143f, lg + cos * (1 - lg) + sin * 0.14f, lb + cos * -lb + sin * -0.283f,
            lr + cos * -lr + sin * -(1 - lr), lg + cos * -lg + sin * lg, lb + cos * (1 - lb) + sin * lb,
        ];
        var m = new float[20];
        // Compose: saturation S, then hue H, then brightness B.
        var S = Saturation(saturation);
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                var v = 0f;
                for (var k = 0; k < 3; k++)
                {
                    // Multiplying h by S applies S to the colour first; swapping the factors would
                    // change the order of the two effects.
                    v += h[row * 3 + k] * S[k * 3 + col];
                }
                m[row * 5 + col] = v * brightness;
            }
        }
        // Index 18 is the alpha row's alpha column in the 4 x 5 layout. Left at 0, the picture
        // would turn fully transparent.
        m[18] = 1;
        return m;
    }

    /// <summary>Tints towards a colour: keeps luminance, replaces hue (amount 0..1).</summary>
    public static float[] TintMatrix(SKColor tint, float amount, float brightness = 1)
    {
        var (tr, tg, tb) = (tint.Red / 255f, tint.Green / 255f, tint.Blue / 255f);
        const float lr = 0.299f, lg = 0.587f, lb = 0.114f;
        var m = new float[20];
        float[] t = [tr, tg, tb];
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                // Each output channel is the source luminance times that tint channel, lifted by
                // 1.6. At full amount, white under a tint channel of 0.5 gives 0.8, while a
                // channel of 1 gives 1.6 and clips.
                var lum = (col == 0 ? lr : col == 1 ? lg : lb) * t[row] * 1.6f;
                var id = row == col ? 1f : 0f;
                // Blends from the identity at amount 0 to the pure tint at 1, then scales by
                // brightness.
                m[row * 5 + col] = (id * (1 - amount) + lum * amount) * brightness;
            }
        }
        m[18] = 1;
        return m;
    }

    private static float[] Saturation(float s)
    {
        // At s = 1 this is the identity; at 0 all three rows equal the weights, giving grey. Rows
        // sum to 1, so greys hold at any s.
        const float lr = 0.213f, lg = 0.715f, lb = 0.072f;
        return
        [
            lr * (1 - s) + s, lg * (1 - s), lb * (1 - s),
            lr * (1 - s), lg * (1 - s) + s, lb * (1 - s),
            lr * (1 - s), lg * (1 - s), lb * (1 - s) + s,
        ];
    }

    /// <summary>Text as an outlined, gradient-filled path, centred on (cx, baseline).</summary>
    public static void Text(SKCanvas c, string text, SKTypeface face, float size, float cx, float baseline,
        SKColor top, SKColor bottom, float outline, float maxWidth = 0)
    {
        using var font = new SKFont(face, size) { Subpixel = true, Edging = SKFontEdging.Antialias };
        var w = font.MeasureText(text);
        if (maxWidth > 0 && w > maxWidth)
        {
            // Shrinks the whole font rather than squeezing the letters: size 40 measuring 200
            // against a limit of 100 becomes 20. The limit covers the measured text only, as the
            // outline is added outside it.
            font.Size = size * maxWidth / w;
            w = maxWidth;
        }
        // The path starts at the left end of the baseline, so half the width is taken off to
        // centre it on cx.
        using var path = font.GetTextPath(text, new SKPoint(cx - w / 2, baseline));
        Solid(c, path, top, bottom, outline, outline * 0.8f, 0.3f);
    }
}
