// SKPath's in-place building calls are marked obsolete in favour of SKPathBuilder; they still work and read better here.
#pragma warning disable CS0618

using SkiaSharp;

namespace Vornish.Content.Art;

/// <summary>The square weapon tile: its background well and the grade frames drawn over it.</summary>
public static class Frames
{
    public const int Tile = 112;

    public enum Look { Normal, Legend, Transcend }

    /// <summary>"ItemBackground": the empty tile well.</summary>
    public static void Background(SKCanvas c, int size)
    {
        Kit.Slot(c, new SKRect(1, 1, size - 1, size - 1), size * 0.11f, Pal.SlotTop, Pal.SlotBottom, Pal.Hex("59648a"));
        // A faint diamond pattern keeps the empty well from reading as a hole.
        using var pat = G.Stroke(Pal.A(SKColors.White, 0.035f), 1);
        c.Save();
        using var clip = G.RoundRect(new SKRect(4, 4, size - 4, size - 4), size * 0.1f);
        c.ClipPath(clip, SKClipOperation.Intersect, true);
        for (var d = -size; d < size * 2; d += 14)
        {
            c.DrawLine(d, 0, d + size, size, pat);
            c.DrawLine(d + size, 0, d, size, pat);
        }
        c.Restore();
    }

    /// <summary>A grade frame with its stars; the centre stays clear for the weapon picture.</summary>
    public static void GradeFrame(SKCanvas c, int size, int grade, int stars, Look look)
    {
        var col = Pal.Grade[Math.Clamp(grade, 0, 6)];
        var r = new SKRect(2.5f, 2.5f, size - 2.5f, size - 2.5f);
        var rad = size * 0.11f;
        if (look == Look.Transcend)
        {
            // It doubles as the transcended tile's background and as the frame drawn with the weapon,
            // so the radiance is thin in the middle and deepens towards the rim.
            using var well = G.RoundRect(r, rad);
            G.FillPath(c, well, G.Radial(new SKPoint(size / 2f, size * 0.45f), size * 0.72f,
                [Pal.A(Pal.Light(col, 0.45f), 0.22f), Pal.A(Pal.Mix(Pal.Hex("5a2b8f"), col, 0.35f), 0.5f), Pal.A(Pal.Hex("1d1233"), 0.92f)], [0, 0.5f, 1]));
            Rays(c, size / 2f, size * 0.45f, size * 0.7f, Pal.A(SKColors.White, 0.1f), 12);
        }
        var ringW = look == Look.Normal ? size * 0.055f : size * 0.075f;
        using var ring = G.RoundRect(SKRect.Inflate(r, -ringW / 2, -ringW / 2), rad - ringW / 2);
        G.StrokePath(c, ring, Pal.Ink, ringW + 3);
        SKShader shader = look switch
        {
            Look.Transcend => SKShader.CreateSweepGradient(new SKPoint(size / 2f, size / 2f),
                [Pal.Hex("ff7ad9"), Pal.Hex("ffe070"), Pal.Hex("7dffb0"), Pal.Hex("6fd0ff"), Pal.Hex("b489ff"), Pal.Hex("ff7ad9")]),
            Look.Legend => G.Linear(new SKPoint(0, 0), new SKPoint(size, size), [Pal.GoldLight, Pal.Gold, Pal.GoldDark, Pal.Gold, Pal.GoldLight]),
            _ => G.Linear(new SKPoint(0, 0), new SKPoint(size * 0.3f, size), [Pal.Light(col, 0.55f), col, Pal.Dark(col, 0.35f)]),
        };
        using (var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = ringW, Shader = shader })
        {
            c.DrawPath(ring, paint);
        }
        if (look != Look.Normal)
        {
            // Inner line in the grade colour so legend frames still tell their grade.
            using var inner = G.RoundRect(SKRect.Inflate(r, -ringW - 1.5f, -ringW - 1.5f), rad - ringW);
            G.StrokePath(c, inner, Pal.Ink, 3);
            G.StrokePath(c, inner, look == Look.Transcend ? Pal.A(SKColors.White, 0.8f) : col, 1.6f);
            var g = ringW * 0.95f;
            foreach (var (x, y) in new[] { (r.Left + g, r.Top + g), (r.Right - g, r.Top + g), (r.Left + g, r.Bottom - g), (r.Right - g, r.Bottom - g) })
            {
                Kit.Gem(c, x, y, size * 0.06f, look == Look.Transcend ? Pal.Hex("fff1a8") : col);
            }
        }
        else if (grade >= 3)
        {
            // Higher grades earn corner studs.
            foreach (var (x, y) in new[] { (r.Left + 4, r.Top + 4), (r.Right - 4, r.Top + 4) })
            {
                Kit.Gem(c, x, y, size * 0.045f, Pal.Light(col, 0.3f));
            }
        }
        var starR = size * 0.068f;
        var starColor = look == Look.Transcend ? Pal.Hex("ffef9a") : look == Look.Legend ? Pal.Hex("ffcf3a") : Pal.Hex("ffd83d");
        Kit.StarRow(c, Math.Clamp(stars, 0, 7), size / 2f, size - ringW - starR * 0.55f, starR, starColor);
    }

    public static void Rays(SKCanvas c, float cx, float cy, float r, SKColor color, int n)
    {
        using var p = new SKPath();
        for (var i = 0; i < n; i++)
        {
            var a0 = i * MathF.PI * 2 / n;
            var a1 = a0 + MathF.PI / n * 0.8f;
            p.MoveTo(cx, cy);
            p.LineTo(cx + r * MathF.Cos(a0), cy + r * MathF.Sin(a0));
            p.LineTo(cx + r * MathF.Cos(a1), cy + r * MathF.Sin(a1));
            p.Close();
        }
        using var paint = new SKPaint
        {
            IsAntialias = true,
            Shader = G.Radial(new SKPoint(cx, cy), r, [color, color.WithAlpha(0)]),
        };
        c.DrawPath(p, paint);
    }
}
