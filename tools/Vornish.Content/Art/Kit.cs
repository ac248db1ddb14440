// SKPath's in-place building calls are marked obsolete in favour of SKPathBuilder; they still work and read better here.
#pragma warning disable CS0618

using SkiaSharp;

namespace Vornish.Content.Art;

/// <summary>The UI kit's building blocks: panels, buttons, slots, bars and badges.</summary>
public static class Kit
{
    /// <summary>The popup panel: slate body, ink edge, gold trim, darker inset well.</summary>
    public static void Panel(SKCanvas c, SKRect r, float radius, SKColor top, SKColor bottom, SKColor trim, float trimW, bool corners)
    {
        // The layers are filled from the outside in, each over the last, so only a ring of each
        // stays visible: 2 units of ink, trimW of trim, 1.5 of ink, then the body. With a trim of
        // 5 the body starts 8.5 units inside r.
        using var outer = G.RoundRect(r, radius);
        G.FillPath(c, outer, Pal.Ink);
        var body = SKRect.Inflate(r, -2, -2);
        using var bodyP = G.RoundRect(body, radius - 2);
        G.FillPath(c, bodyP, G.LinearV(body, Pal.Light(trim, 0.35f), Pal.Dark(trim, 0.35f)));
        var inner = SKRect.Inflate(body, -trimW, -trimW);
        // The floor of 2 keeps the inner corners slightly round when the trim is wider than the
        // outer radius, where the subtraction would go negative.
        using var innerP = G.RoundRect(inner, Math.Max(2, radius - trimW));
        G.FillPath(c, innerP, Pal.Ink);
        var fill = SKRect.Inflate(inner, -1.5f, -1.5f);
        using var fillP = G.RoundRect(fill, Math.Max(2, radius - trimW - 1.5f));
        G.FillPath(c, fillP, G.LinearV(fill, top, bottom));
        // A faint inner light along the top edge.
        using var rim = G.Stroke(Pal.A(SKColors.White, 0.12f), 2);
        c.Save();
        // The stroke follows the whole outline of the fill, so clipping to its top 8 units is what
        // keeps the light off the lower sides and the bottom.
        c.ClipRect(new SKRect(fill.Left, fill.Top, fill.Right, fill.Top + 8));
        c.DrawPath(fillP, rim);
        c.Restore();
        if (corners)
        {
            // Gem centres sit just inside the trim. With a trim of 5 they are 11 units in from
            // both edges and have a radius of 6.5, so a stretchable border must be larger than
            // about 18 to hold them.
            var g = trimW + 6;
            foreach (var (x, y) in new[] { (r.Left + g, r.Top + g), (r.Right - g, r.Top + g), (r.Left + g, r.Bottom - g), (r.Right - g, r.Bottom - g) })
            {
                Gem(c, x, y, trimW * 0.9f + 2, Pal.Gold);
            }
        }
    }

    /// <summary>
    /// The standard look: the kit's panel colours with a gold trim of 5. Calls that pass only a
    /// radius and a corner flag land here, the rest in the full overload.
    /// </summary>
    public static void Panel(SKCanvas c, SKRect r, float radius = 18, bool corners = true) =>
        Panel(c, r, radius, Pal.PanelTop, Pal.PanelBottom, Pal.Gold, 5, corners);

    /// <summary>A small faceted diamond, the kit's rivet.</summary>
    public static void Gem(SKCanvas c, float x, float y, float r, SKColor color)
    {
        using var p = G.Poly(new SKPoint(x, y - r), new SKPoint(x + r, y), new SKPoint(x, y + r), new SKPoint(x - r, y));
        // The ink is stroked first and the fill laid over it. A stroke is centred on its path, so
        // the fill hides the inner half and the outline stays outside the shape. The other shapes
        // here that stroke ink before filling rely on the same order.
        G.StrokePath(c, p, Pal.Ink, 2);
        G.FillPath(c, p, G.LinearV(p.Bounds, Pal.Light(color, 0.6f), Pal.Dark(color, 0.35f)));
        using var hi = G.Poly(new SKPoint(x, y - r * 0.7f), new SKPoint(x + r * 0.35f, y - r * 0.1f), new SKPoint(x - r * 0.35f, y - r * 0.1f));
        G.FillPath(c, hi, Pal.A(SKColors.White, 0.6f));
    }

    /// <summary>A raised button with a darker lip underneath; pressed sits down on its lip.</summary>
    public static void Button(SKCanvas c, SKRect r, SKColor color, bool pressed, float radius = 14)
    {
        // Pressing moves the face without resizing it. In a button 60 high the face runs from 1 to
        // 55 when raised and from 4.5 to 58.5 when pressed, 54 high both times.
        var lip = pressed ? 1.5f : 5f;
        var face = new SKRect(r.Left + 1, r.Top + 1 + (pressed ? 3.5f : 0), r.Right - 1, r.Bottom - lip);
        using var shadowP = G.RoundRect(new SKRect(r.Left + 1, r.Top + 4, r.Right - 1, r.Bottom - 0.5f), radius);
        G.FillPath(c, shadowP, Pal.A(SKColors.Black, 0.35f));
        // The lip ends 1 unit above the bottom of r in both states, so what shows below the face
        // shrinks from 4 units to 0.5 when pressed. That is what makes the button look pushed
        // down.
        using var lipP = G.RoundRect(new SKRect(face.Left, face.Top + 3, face.Right, r.Bottom - 1), radius);
        G.FillPath(c, lipP, Pal.Dark(color, 0.55f));
        G.StrokePath(c, lipP, Pal.Ink, 2.5f);
        using var faceP = G.RoundRect(face, radius);
        G.StrokePath(c, faceP, Pal.Ink, 2.5f);
        var top = pressed ? Pal.Dark(color, 0.05f) : Pal.Light(color, 0.3f);
        var bottom = pressed ? Pal.Dark(color, 0.3f) : Pal.Dark(color, 0.15f);
        G.FillPath(c, faceP, G.LinearV(face, top, bottom));
        // Glossy band on the upper half.
        var gloss = new SKRect(face.Left + 5, face.Top + 3, face.Right - 5, face.MidY);
        using var glossP = G.RoundRect(gloss, radius * 0.7f);
        G.FillPath(c, glossP, G.LinearV(gloss, Pal.A(SKColors.White, pressed ? 0.18f : 0.42f), Pal.A(SKColors.White, 0.05f)));
    }

    /// <summary>A round icon button face.</summary>
    public static void RoundButton(SKCanvas c, float cx, float cy, float r, SKColor color)
    {
        // The lip is the same circle 3 units lower, so the button reaches r + 3 plus half the ink
        // stroke below cy. A sprite must leave that extra room at the bottom.
        using var lip = G.Circle(cx, cy + 3, r);
        G.FillPath(c, lip, Pal.Dark(color, 0.55f));
        G.StrokePath(c, lip, Pal.Ink, 2.5f);
        using var face = G.Circle(cx, cy, r);
        G.StrokePath(c, face, Pal.Ink, 2.5f);
        G.FillPath(c, face, G.Radial(new SKPoint(cx - r * 0.3f, cy - r * 0.4f), r * 1.5f, [Pal.Light(color, 0.35f), Pal.Dark(color, 0.25f)]));
        using var gloss = new SKPath();
        gloss.AddOval(new SKRect(cx - r * 0.65f, cy - r * 0.85f, cx + r * 0.65f, cy - r * 0.05f));
        G.FillPath(c, gloss, G.LinearV(gloss.Bounds, Pal.A(SKColors.White, 0.45f), Pal.A(SKColors.White, 0.02f)));
    }

    /// <summary>A sunken slot: dark well with a light lower rim.</summary>
    public static void Slot(SKCanvas c, SKRect r, float radius, SKColor top, SKColor bottom, SKColor edge)
    {
        using var outer = G.RoundRect(r, radius);
        G.FillPath(c, outer, Pal.Ink);
        var body = SKRect.Inflate(r, -2, -2);
        using var bodyP = G.RoundRect(body, radius - 1.5f);
        G.FillPath(c, bodyP, G.LinearV(body, top, bottom));
        c.Save();
        // The clip is set before the shift, so it stays on the slot while the shadow stroke moves
        // down by 2. Half of the 6-wide stroke falls inside the edge, which leaves about 5 units
        // of shade at the top and 1 at the bottom.
        c.ClipPath(bodyP, SKClipOperation.Intersect, true);
        using var inset = G.Stroke(Pal.A(SKColors.Black, 0.45f), 6);
        c.Translate(0, 2);
        c.DrawPath(bodyP, inset);
        c.Restore();
        // Drawn after Restore, so the rim is neither clipped nor shifted and follows the true edge
        // of the well.
        using var rim = G.Stroke(Pal.A(edge, 0.9f), 1.5f);
        c.DrawPath(bodyP, rim);
    }

    /// <summary>A five-pointed star in the house style.</summary>
    public static void StarIcon(SKCanvas c, float cx, float cy, float r, SKColor color, float outline = 1.5f)
    {
        using var p = G.Star(cx, cy, r, r * 0.48f, 5);
        G.Solid(c, p, Pal.Light(color, 0.45f), Pal.Dark(color, 0.2f), outline, 1, 0.35f);
    }

    /// <summary>A row of <paramref name="n"/> stars centred on (cx, cy).</summary>
    public static void StarRow(SKCanvas c, int n, float cx, float cy, float r, SKColor color, float gap = 0.1f)
    {
        // With the default gap the step is 1.656 times r. Three stars of radius 10 centred on 50
        // land at 33.44, 50 and 66.56, and a count of zero draws nothing.
        var step = r * (2 - gap * 2) * 0.92f;
        var x0 = cx - (n - 1) * step / 2;
        for (var i = 0; i < n; i++)
        {
            StarIcon(c, x0 + i * step, cy, r, color, Math.Max(1, r * 0.18f));
        }
    }

    /// <summary>A count or alert badge: a circle with a symbol drawn as shapes, not text.</summary>
    public static void Badge(SKCanvas c, float cx, float cy, float r, SKColor color, Action<SKCanvas>? symbol)
    {
        using var p = G.Circle(cx, cy, r);
        G.Solid(c, p, Pal.Light(color, 0.3f), Pal.Dark(color, 0.25f), 2, 1.5f, 0.45f);
        using var ring = G.Stroke(Pal.A(SKColors.White, 0.85f), Math.Max(1.5f, r * 0.12f));
        c.DrawCircle(cx, cy, r - r * 0.14f, ring);
        // The symbol is drawn last and in the canvas's own coordinates, not relative to the badge,
        // so callers repeat the centre in their callback. Null leaves a plain badge.
        symbol?.Invoke(c);
    }

    /// <summary>An exclamation mark of white shapes.</summary>
    public static void Exclamation(SKCanvas c, float cx, float cy, float h)
    {
        // All parts scale with h around cy: the bar runs from -0.5h to 0.15h and the dot from
        // 0.24h to 0.48h, which leaves a gap of 0.09h between them.
        using var bar = G.RoundRect(new SKRect(cx - h * 0.11f, cy - h * 0.5f, cx + h * 0.11f, cy + h * 0.15f), h * 0.1f);
        using var dot = G.Circle(cx, cy + h * 0.36f, h * 0.12f);
        foreach (var p in new[] { bar, dot })
        {
            G.StrokePath(c, p, Pal.Ink, 2);
            G.FillPath(c, p, SKColors.White);
        }
    }

    public static void Plus(SKCanvas c, float cx, float cy, float h, SKColor color)
    {
        // This is half the thickness of an arm, so each arm is 0.28h wide.
        var t = h * 0.14f;
        using var p = new SKPath();
        p.AddRoundRect(new SKRect(cx - h / 2, cy - t, cx + h / 2, cy + t), t * 0.6f, t * 0.6f);
        p.AddRoundRect(new SKRect(cx - t, cy - h / 2, cx + t, cy + h / 2), t * 0.6f, t * 0.6f);
        // Simplify merges the two crossing bars into one outline. If it returns null a copy is
        // used rather than p itself, because both variables are disposed at the end of the method.
        using var u = p.Simplify() ?? new SKPath(p);
        G.StrokePath(c, u, Pal.Ink, 2.5f);
        G.FillPath(c, u, color);
    }

    public static void Check(SKCanvas c, SKRect r, SKColor color)
    {
        using var p = new SKPath();
        p.MoveTo(r.Left + r.Width * 0.12f, r.Top + r.Height * 0.52f);
        p.LineTo(r.Left + r.Width * 0.4f, r.Top + r.Height * 0.8f);
        p.LineTo(r.Left + r.Width * 0.9f, r.Top + r.Height * 0.18f);
        // The tick is an open line stroked twice, wide ink and then narrower colour. The ink left
        // on each side is 0.055 of the width, or 2.2 units for a box 40 wide. Both widths come
        // from r.Width, so the box should be roughly square.
        G.StrokePath(c, p, Pal.Ink, r.Width * 0.26f);
        G.StrokePath(c, p, color, r.Width * 0.15f);
    }

    /// <summary>A bar's trough or fill, rounded at both ends.</summary>
    public static void Bar(SKCanvas c, SKRect r, SKColor color, bool trough)
    {
        var rad = r.Height / 2;
        using var p = G.RoundRect(r, rad);
        // A trough has fixed colours and ignores the color argument, so callers may pass default.
        // Its ink edge takes 2.5 units on each side, leaving a well 23 high in a bar of 28.
        if (trough)
        {
            G.FillPath(c, p, Pal.Ink);
            var inner = SKRect.Inflate(r, -2.5f, -2.5f);
            using var ip = G.RoundRect(inner, inner.Height / 2);
            G.FillPath(c, ip, G.LinearV(inner, Pal.Hex("0c0f1a"), Pal.Hex("262d44")));
            return;
        }
        G.FillPath(c, p, G.LinearV(r, Pal.Light(color, 0.35f), Pal.Dark(color, 0.25f)));
        // The gloss is pulled in by half the end radius on both sides, so it stays within the
        // rounded ends.
        var gloss = new SKRect(r.Left + rad * 0.5f, r.Top + 1.5f, r.Right - rad * 0.5f, r.MidY);
        using var gp = G.RoundRect(gloss, gloss.Height / 2);
        G.FillPath(c, gp, Pal.A(SKColors.White, 0.35f));
    }
}
