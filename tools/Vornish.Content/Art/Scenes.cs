// SKPath's in-place building calls are marked obsolete in favour of SKPathBuilder; they still work and read better here.
#pragma warning disable CS0618

using SkiaSharp;

namespace Vornish.Content.Art;

/// <summary>
/// Painted scenes in layers: sky, far ridge, near ridge, ground, props and drifting motes. One style
/// drives a full dungeon background and, cropped wide, the matching world picture.
/// </summary>
public static class Scenes
{
    /// <summary>
    /// None paints nothing. Sparkles and Stars have no case of their own in MotesLayer, so both
    /// take its default branch and look the same.
    /// </summary>
    public enum Motes { None, Embers, Snow, Bubbles, Sparkles, Stars, Rain, Leaves }

    /// <summary>
    /// Colours are hex strings that Pal.Hex parses while painting, so a bad one fails then and not
    /// when the table is built. Far and Near colour the two ridges and also tint the props standing
    /// at that depth. Props needs at least one entry, because Paint picks from it by index. A null
    /// Orb leaves out the sun or moon, and a null Floor gives soft ground patches in place of a
    /// perspective grid.
    /// </summary>
    public sealed record Style(
        string Sky0, string Sky1, string Sky2,
        string Far, string Near, string Ground0, string Ground1,
        string[] Props, Motes Motes, uint Seed,
        string? Orb = null, bool Night = false, float Rough = 1, string? Floor = null);

    /// <summary>
    /// The values after the seed are positional: orb, night, rough, floor. A style that skips one
    /// but sets a later one must still fill the gap, as "caverns" does with a null orb before true
    /// and 1.6.
    /// </summary>
    public static readonly Dictionary<string, Style> Styles = new()
    {
        ["greenwood"] = new("8fd3ff", "c9ecff", "eaf7d9", "8fb6a8", "4f8a4a", "6cbf4f", "3f8a34",
            ["deciduous-tree", "evergreen-tree", "herb", "tulip", "rock", "mushroom"], Motes.Leaves, 11, "fff6c8"),
        ["greenwood-dusk"] = new("3b3f7a", "d9788a", "ffc88a", "6a5a7a", "3a4a4a", "4f8a44", "2a5a2f",
            ["evergreen-tree", "deciduous-tree", "herb", "rock"], Motes.Sparkles, 12, "ffd08a"),
        ["sanctum"] = new("1d1036", "4a2a7a", "8a5ac9", "4a3a7a", "2a1f4a", "5a4a8a", "2f2450",
            ["crystal-ball", "candle", "moai", "gem-stone"], Motes.Sparkles, 21, "e6c8ff", true, 0.6f, "8a7ac9"),
        ["caverns"] = new("141826", "2a3046", "4a4a5e", "3a3f55", "262a3a", "5a5666", "2f2c36",
            ["rock", "gem-stone", "mushroom", "bone"], Motes.Sparkles, 22, null, true, 1.6f),
        ["swamp"] = new("4a6a5a", "8aa88a", "c8d8a8", "5a7a66", "35503f", "5a7a3f", "2f4a24",
            ["evergreen-tree", "mushroom", "herb", "wilted-flower", "rock"], Motes.Bubbles, 31, "f0f0c0"),
        ["arcane"] = new("0f1a3a", "2a3a7a", "5a7ad9", "3a4a8a", "1f2a55", "3a4a8a", "1f264a",
            ["crystal-ball", "gem-stone", "sparkles", "candle"], Motes.Sparkles, 32, "a8e8ff", true, 0.4f, "6a8ae0"),
        ["dragon-peak"] = new("3a3a44", "7a7a86", "b8b8c0", "6a6a74", "45454e", "7a7680", "44424a",
            ["rock", "bone", "snow-capped-mountain"], Motes.Embers, 41, "e8e8f0", false, 1.8f),
        ["dragon-dusk"] = new("2a1f2f", "7a3f3f", "d97a4a", "5a3a3f", "35242a", "6a4a44", "3a2624",
            ["rock", "bone", "fire"], Motes.Embers, 42, "ffb06a", false, 1.8f),
        ["fire"] = new("2a0a0a", "8a1f0f", "ff6a1f", "7a2a1f", "3f140f", "5a2a1f", "2a0f0a",
            ["fire", "volcano", "rock", "bone"], Motes.Embers, 51, "ffcf6a", false, 1.7f),
        ["water"] = new("06204a", "0a4a8a", "3fa0d9", "1f5a8a", "0f3a66", "2a7a9a", "0f3f5a",
            ["coral", "spiral-shell", "rock", "tropical-fish"], Motes.Bubbles, 52, "bff0ff", false, 0.7f),
        ["thunder"] = new("1a1a3a", "3a3a6a", "8a8ac0", "4a4a7a", "2a2a4f", "5a5a6a", "2f2f3f",
            ["cloud-with-lightning", "rock", "high-voltage"], Motes.Rain, 61, "fff38a", true, 1.5f),
        ["earth"] = new("6aaa5a", "b8d88a", "e8e8b0", "6a8a4a", "3f6a2f", "8a6a3a", "4a3a1f",
            ["palm-tree", "deciduous-tree", "rock", "herb", "sunflower"], Motes.Leaves, 62, "fff6c8", false, 1.3f),
        ["dark"] = new("0a0614", "2a1040", "5a2a6a", "3a1f4a", "1f0f2a", "3a2a40", "1a1020",
            ["skull", "candle", "bone", "wilted-flower", "crescent-moon"], Motes.Sparkles, 71, "d8b8ff", true, 1.2f),
        ["light"] = new("ffe9a8", "fff6d8", "ffffff", "f0dca0", "e8c87a", "fff0c0", "e8d090",
            ["cloud", "sparkles", "classical-building", "sunflower"], Motes.Sparkles, 72, "ffffff", false, 0.5f, "ffe8a0"),
        ["vault"] = new("2a1a0a", "6a4a1a", "c9962a", "7a5a2a", "4a3216", "8a6a2a", "4a3412",
            ["coin", "money-bag", "gem-stone", "crown", "trophy"], Motes.Sparkles, 81, "ffe27a", true, 0.3f, "d9a63a"),
        ["vault-dim"] = new("140d06", "3a2a12", "7a5a22", "4a3a1a", "2a1f0f", "5a4a22", "2a200f",
            ["coin", "money-bag", "amphora"], Motes.Sparkles, 82, "c9a24a", true, 0.3f, "a8822a"),
        ["tundra"] = new("8ab8e8", "c8e0f8", "f4fbff", "a8c8e0", "7aa0c0", "e8f4ff", "b8d0e8",
            ["snow-capped-mountain", "evergreen-tree", "snowman-without-snow", "rock"], Motes.Snow, 91, "ffffff", false, 1.4f),
        ["dunes"] = new("f0a85a", "f8d08a", "fff0c8", "e0a86a", "c98a4a", "f0c880", "c9944a",
            ["cactus", "skull", "rock", "palm-tree"], Motes.None, 92, "fff6d0", false, 0.6f),
        ["sky-ruins"] = new("3a2a6a", "d96a8a", "ffb86a", "8a5a8a", "5a3a66", "8a6a8a", "4a3a5a",
            ["classical-building", "moai", "cloud", "rock"], Motes.Sparkles, 101, "ffd08a", false, 1.1f),
        ["void"] = new("05040f", "140f2f", "2a1f55", "1f1a40", "120f26", "2a2450", "120f26",
            ["ringed-planet", "comet", "gem-stone", "crystal-ball"], Motes.Stars, 102, "c8b8ff", true, 0.8f, "8a7ae0"),
    };

    /// <summary>Paints a scene into w x h; <paramref name="horizon"/> is the ground line as a fraction of h.</summary>
    public static void Paint(SKCanvas c, ArtKit kit, Style s, int w, int h, float horizon = 0.6f, float propScale = 1)
    {
        // One generator runs through all the layers, so the order of draws is part of the picture.
        // An extra or missing draw in one layer shifts every random choice made after it. The star
        // and far prop counts depend on the size, so another w or h gives another layout and not
        // just a scaled one.
        var rng = new Rng(s.Seed);
        var hy = h * horizon;
        using (var sky = new SKPaint { Shader = G.Linear(new SKPoint(0, 0), new SKPoint(0, hy), [Pal.Hex(s.Sky0), Pal.Hex(s.Sky1), Pal.Hex(s.Sky2)], [0, 0.6f, 1]) })
        {
            // The sky runs 2 px past the horizon and the ground is painted over that overlap
            // later, so a fractional hy leaves no bare strip between them.
            c.DrawRect(0, 0, w, hy + 2, sky);
        }
        if (s.Night)
        {
            // One star per 2600 square pixels of sky: 720 x 600 with the horizon at 0.6 gives hy =
            // 360 and about 100 stars. They keep to the upper 80% of the sky.
            for (var i = 0; i < w * hy / 2600; i++)
            {
                using var star = G.Fill(Pal.A(SKColors.White, rng.F(0.25f, 0.8f)));
                c.DrawCircle(rng.F(0, w), rng.F(0, hy * 0.8f), rng.F(0.6f, 1.8f), star);
            }
        }
        if (s.Orb is not null)
        {
            // The orb keeps to the middle half of the width. This draw happens only when the style
            // has an orb, so adding one to a style also changes its ridges and props.
            var ox = w * (0.25f + rng.F() * 0.5f);
            var oy = hy * 0.3f;
            var orb = Pal.Hex(s.Orb);
            G.Glow(c, ox, oy, Math.Min(w, h) * 0.35f, orb, 0.6f);
            using var disc = G.Circle(ox, oy, Math.Min(w, h) * 0.07f);
            G.FillPath(c, disc, Pal.Light(orb, 0.5f));
        }
        // The far ridge goes first, taller and fainter, so that the near one covers its foot. A
        // ridge can rise at most 1.25 times its amplitude, so at Rough 1.8 the far one reaches
        // 0.42 * 1.8 * 1.25 = 0.945 of hy and stays below the top edge. Above about 1.9 it could
        // be cut off.
        Ridge(c, rng, w, hy, hy * 0.42f * s.Rough, Pal.Hex(s.Far), 7, 0.55f);
        Ridge(c, rng, w, hy, hy * 0.24f * s.Rough, Pal.Hex(s.Near), 11, 0.85f);
        // Ground.
        using (var ground = new SKPaint { Shader = G.Linear(new SKPoint(0, hy), new SKPoint(0, h), [Pal.Hex(s.Ground0), Pal.Hex(s.Ground1)]) })
        {
            // Painted after the ridges, so it hides the 2 px by which their base hangs below the
            // horizon.
            c.DrawRect(0, hy, w, h - hy, ground);
        }
        // Floor takes no random numbers while Patches does, so switching a style between them also
        // moves its props and motes.
        if (s.Floor is not null)
        {
            Floor(c, w, h, hy, Pal.Hex(s.Floor));
        }
        else
        {
            Patches(c, rng, w, h, hy, Pal.Hex(s.Ground0));
        }
        // Props: a far row just over the horizon, then a few large ones near the sides.
        var props = s.Props;
        // One far prop per 110 px of width, but at least three: a width of 720 gives 6.
        var far = Math.Max(3, (int)(w / 110f));
        for (var i = 0; i < far; i++)
        {
            // The smaller of width and scaled height sets the size, so a wide, low crop doesn't
            // get props taller than the scene can hold. At 720 x 600 and propScale 1 the base is
            // 660, giving about 59 to 92 px.
            var size = rng.F(0.09f, 0.14f) * Math.Min(w, h * 1.1f) * propScale;
            // Each prop stays within the middle 80% of its own slot, which spreads the row without
            // making it regular. With six slots of 120 px, two neighbouring centres are at least
            // 24 px apart.
            var x = (i + rng.F(0.1f, 0.9f)) * w / far;
            var y = hy + rng.F(-0.01f, 0.03f) * h;
            Prop(c, kit, props[rng.I(0, props.Length)], x, y, size, 0.45f, Pal.Hex(s.Far), rng.F() < 0.5f);
        }
        // One large prop per side, centred in the outer 2 to 14% of the width so that the middle
        // stays open. Its foot is 12 to 20% of h below the horizon and its haze is only 0.1, which
        // makes it look near. The right one is mirrored.
        for (var side = 0; side < 2; side++)
        {
            var size = rng.F(0.22f, 0.3f) * Math.Min(w, h * 0.9f) * propScale;
            var x = side == 0 ? rng.F(0.02f, 0.14f) * w : rng.F(0.86f, 0.98f) * w;
            var y = hy + rng.F(0.12f, 0.2f) * h;
            Prop(c, kit, props[rng.I(0, props.Length)], x, y, size, 0.1f, Pal.Hex(s.Near), side == 1);
        }
        // Shade the lower edge so labels over the ground stay readable.
        using (var shade = new SKPaint { Shader = G.Linear(new SKPoint(0, h * 0.7f), new SKPoint(0, h), [Pal.A(SKColors.Black, 0), Pal.A(SKColors.Black, 0.45f)]) })
        {
            c.DrawRect(0, h * 0.7f, w, h * 0.3f, shade);
        }
        // The first two stops are both clear, so darkening starts only at 60% of the radius. At
        // 720 x 600 the radius is 540, and the scene is untouched within 324 px of the centre.
        using (var vignette = new SKPaint { Shader = G.Radial(new SKPoint(w / 2f, h * 0.45f), Math.Max(w, h) * 0.75f, [Pal.A(SKColors.Black, 0), Pal.A(SKColors.Black, 0), Pal.A(SKColors.Black, 0.4f)], [0, 0.6f, 1]) })
        {
            c.DrawRect(0, 0, w, h, vignette);
        }
        // Motes come last, so neither the lower shade nor the vignette dims them.
        MotesLayer(c, rng, s.Motes, w, h);
    }

    /// <summary>
    /// Builds a closed silhouette from left to right in the given number of curved steps, then
    /// fills it with a gradient. Y grows downwards, so heights are subtracted from baseY. More
    /// steps give narrower peaks.
    /// </summary>
    private static void Ridge(SKCanvas c, Rng rng, int w, float baseY, float amp, SKColor col, int steps, float alpha)
    {
        using var p = new SKPath();
        p.MoveTo(0, baseY + 2);
        var prev = new SKPoint(0, baseY - amp * rng.F(0.3f, 1));
        p.LineTo(prev);
        for (var i = 1; i <= steps; i++)
        {
            var x = w * i / (float)steps;
            var y = baseY - amp * rng.F(0.2f, 1);
            // The control point is never lower than the higher end of the step, so the curve
            // bulges upwards. With ends at y 100 and 140, amp 80 and a draw of 0.25 it lies at 100
            // - 20 = 80.
            var mid = new SKPoint((prev.X + x) / 2, Math.Min(prev.Y, y) - amp * rng.F(0, 0.25f));
            p.QuadTo(mid, new SKPoint(x, y));
            prev = new SKPoint(x, y);
        }
        p.LineTo(w, baseY + 2);
        p.Close();
        // Lighter at the crest and 0.1 more opaque at the foot, which seats the ridge on the
        // horizon.
        using var paint = new SKPaint { IsAntialias = true, Shader = G.Linear(new SKPoint(0, baseY - amp), new SKPoint(0, baseY), [Pal.A(Pal.Light(col, 0.15f), alpha), Pal.A(col, Math.Min(1, alpha + 0.1f))]) };
        c.DrawPath(p, paint);
    }

    /// <summary>
    /// Scatters 14 flat ovals, lighter or darker than the ground. It expects more than 10 px of
    /// ground below hy, since y is drawn from hy + 10 down to h.
    /// </summary>
    private static void Patches(SKCanvas c, Rng rng, int w, int h, float hy, SKColor col)
    {
        for (var i = 0; i < 14; i++)
        {
            var y = rng.F(hy + 10, h);
            var t = (y - hy) / (h - hy);
            // Size follows depth, from half at the horizon to 1.5 times at the bottom edge, and is
            // scaled to a 720 px wide scene. A draw of 60 at the very bottom gives a radius of 90
            // there.
            var rx = rng.F(30, 90) * (0.5f + t) * w / 720f;
            using var paint = G.Fill(Pal.A(rng.F() < 0.5f ? Pal.Light(col, 0.2f) : Pal.Dark(col, 0.2f), 0.35f));
            c.DrawOval(rng.F(0, w), y, rx, rx * 0.22f, paint);
        }
    }

    /// <summary>
    /// Draws a grid in perspective, with every long line starting from one vanishing point in the
    /// middle of the horizon.
    /// </summary>
    private static void Floor(SKCanvas c, int w, int h, float hy, SKColor col)
    {
        using var line = G.Stroke(Pal.A(col, 0.35f), 2);
        var vx = w / 2f;
        // The outer lines end far outside the canvas, up to 1.76 w from the centre. They are
        // needed to fill the corners beside the horizon, where the inner lines don't reach.
        for (var i = -8; i <= 8; i++)
        {
            c.DrawLine(vx, hy, vx + i * w * 0.22f, h, line);
        }
        for (var k = 1; k < 9; k++)
        {
            var t = k / 9f;
            // Squaring t crowds the cross lines near the horizon and spreads them towards the
            // viewer. With 240 px of ground the first lies about 3 px down and the eighth about
            // 190.
            var y = hy + (h - hy) * t * t;
            c.DrawLine(0, y, w, y, line);
        }
    }

    /// <summary>
    /// The point x, baseY is the middle of the prop's foot, so props of different sizes stand on
    /// the same ground line. A higher haze pulls the picture further towards hazeColor, the ridge
    /// colour at that depth.
    /// </summary>
    private static void Prop(SKCanvas c, ArtKit kit, string emoji, float x, float baseY, float size, float haze, SKColor hazeColor, bool flip)
    {
        var grade = G.TintMatrix(hazeColor, haze, 1 - haze * 0.2f);
        // The width argument stays at 1.5 up to a size of 60 and grows with the prop after that,
        // reaching 3.75 at 150.
        kit.Emoji(c, emoji, new SKRect(x - size / 2, baseY - size, x + size / 2, baseY), Math.Max(1.5f, size * 0.025f), grade, flip);
    }

    private static void MotesLayer(SKCanvas c, Rng rng, Motes m, int w, int h)
    {
        if (m == Motes.None)
        {
            return;
        }
        // One mote per 9000 square pixels, so 48 at 720 x 600. Leaves and the default branch draw
        // only some of these.
        var n = (int)(w * h / 9000f);
        for (var i = 0; i < n; i++)
        {
            // Position and size are drawn before the switch, so motes that a branch skips still
            // use up their numbers.
            var x = rng.F(0, w);
            var y = rng.F(0, h);
            var r = rng.F(1, 3.5f) * w / 720f;
            switch (m)
            {
                case Motes.Embers:
                    G.Glow(c, x, y, r * 3, Pal.Hex("ff8a3a"), 0.8f);
                    break;
                case Motes.Snow:
                    using (var p = G.Fill(Pal.A(SKColors.White, rng.F(0.5f, 0.9f))))
                    {
                        c.DrawCircle(x, y, r * 1.2f, p);
                    }
                    break;
                case Motes.Bubbles:
                    using (var p = G.Stroke(Pal.A(SKColors.White, 0.45f), 1.2f))
                    {
                        c.DrawCircle(x, y, r * 1.8f, p);
                    }
                    break;
                case Motes.Rain:
                    using (var p = G.Stroke(Pal.A(Pal.Hex("c8d8ff"), 0.35f), 1.2f))
                    {
                        // The streak runs down and to the left, 3 r across for 10 r of fall.
                        c.DrawLine(x, y, x - r * 3, y + r * 10, p);
                    }
                    break;
                case Motes.Leaves:
                    // Every third mote becomes a leaf, so 48 motes give 16 leaves.
                    if (i % 3 == 0)
                    {
                        using var p = G.Fill(Pal.A(Pal.Hex(rng.F() < 0.5f ? "9fd04a" : "f0c04a"), 0.75f));
                        c.DrawOval(x, y, r * 2.2f, r, p);
                    }
                    break;
                default:
                    // Every second mote becomes a sparkle, for Sparkles and Stars alike.
                    if (i % 2 == 0)
                    {
                        MainArt.Sparkle(c, x, y, r * 2);
                    }
                    break;
            }
        }
    }
}
