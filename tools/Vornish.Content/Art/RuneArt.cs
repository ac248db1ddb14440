// SKPath's in-place building calls are marked obsolete in favour of SKPathBuilder; they still work and read better here.
#pragma warning disable CS0618

using SkiaSharp;

namespace Vornish.Content.Art;

/// <summary>
/// Rune pictures: six shapes in ten colour tiers. A rune of level L (1-based) is drawn with
/// "Shape_L"; every ten levels share one picture, so the names are aliases of 60 pictures.
/// </summary>
public static class RuneArt
{
    public static readonly string[] Shapes = ["Triangle", "Rectangle", "Penetagon", "Hexagon", "Circle", "Star"];
    public const int MaxLevel = 100;
    public const int LevelsPerTier = 10;
    public const int Size = 96;

    private static readonly string[] TierColors =
        ["c3c9d3", "6fd06a", "5aa0ff", "b07aff", "ff5a5a", "ffd23a", "ff9a3a", "5ae8e0", "ff7ad9", "f4f0ff"];

    public static void Add(AtlasRecipe a, ArtKit kit)
    {
        for (var s = 0; s < Shapes.Length; s++)
        {
            for (var t = 0; t < MaxLevel / LevelsPerTier; t++)
            {
                var (shape, tier) = (s, t);
                var names = Enumerable.Range(t * LevelsPerTier + 1, LevelsPerTier).Select(l => Shapes[s] + "_" + l).ToList();
                a.Add(new SpriteRecipe(names[0], Size, Size, c => Draw(c, kit, shape, tier)) { Aliases = names.Skip(1).ToList() });
            }
        }
    }

    public static SKPath Outline(int shape, float cx, float cy, float r) => shape switch
    {
        0 => G.Star(cx, cy + r * 0.12f, r * 1.05f, 0, 3),
        1 => G.RoundRect(new SKRect(cx - r * 0.62f, cy - r * 0.85f, cx + r * 0.62f, cy + r * 0.85f), r * 0.12f),
        2 => G.Star(cx, cy + r * 0.04f, r * 0.95f, 0, 5),
        3 => G.Star(cx, cy, r * 0.92f, 0, 6, MathF.PI / 6),
        4 => G.Circle(cx, cy, r * 0.86f),
        _ => G.Star(cx, cy + r * 0.06f, r * 1.0f, r * 0.5f, 5),
    };

    private static readonly string[] Glyphs = ["fire-ray", "shield", "sword-clash", "heart-plus", "magic-swirl", "sun"];

    public static void Draw(SKCanvas c, ArtKit kit, int shape, int tier)
    {
        var col = Pal.Hex(TierColors[tier]);
        const float cx = Size / 2f, cy = Size / 2f, r = Size * 0.44f;
        if (tier >= 3)
        {
            G.Glow(c, cx, cy, Size * 0.5f, col, 0.25f + tier * 0.04f);
        }
        using var stone = Outline(shape, cx, cy, r);
        SKShader fill = tier == 9
            ? SKShader.CreateSweepGradient(new SKPoint(cx, cy), [Pal.Hex("ff9ae6"), Pal.Hex("ffe58a"), Pal.Hex("9effc4"), Pal.Hex("9ad8ff"), Pal.Hex("d0a8ff"), Pal.Hex("ff9ae6")])
            : G.Linear(new SKPoint(cx - r, cy - r), new SKPoint(cx + r, cy + r), [Pal.Light(col, 0.45f), col, Pal.Dark(col, 0.5f)]);
        G.Shadow(c, stone, 2.5f, 2, 0.4f, 2);
        G.StrokePath(c, stone, Pal.Ink, 5);
        G.FillPath(c, stone, fill);
        // A bevelled inner face so the stone reads as carved.
        using var face = Outline(shape, cx, cy, r * 0.74f);
        G.FillPath(c, face, G.Linear(new SKPoint(cx, cy - r), new SKPoint(cx, cy + r), [Pal.Dark(col, 0.2f), Pal.Light(col, 0.15f)]));
        G.StrokePath(c, face, Pal.A(Pal.Ink, 0.55f), 1.5f);
        G.Highlight(c, stone, 0.35f, 0.5f);
        var g = r * (shape == 0 ? 0.62f : 0.7f);
        var glyph = new SKRect(cx - g / 1.2f, cy - g / 1.2f + (shape == 0 ? r * 0.2f : 0), cx + g / 1.2f, cy + g / 1.2f + (shape == 0 ? r * 0.2f : 0));
        kit.Icon(c, Glyphs[shape], glyph, Pal.Hex("fffbe8"), Pal.Light(col, 0.55f));
        // Tier pips: one to four dots per band of the ten tiers, so neighbouring tiers still differ.
        var pips = tier % 3 + 1;
        for (var i = 0; i < pips; i++)
        {
            MainArt.Sparkle(c, cx + (i - (pips - 1) / 2f) * 10, Size * 0.9f, 4.5f);
        }
    }
}
