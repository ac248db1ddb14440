// SKPath's in-place building calls are marked obsolete in favour of SKPathBuilder; they still work and read better here.
#pragma warning disable CS0618

using SkiaSharp;

namespace Vornish.Content.Art;

/// <summary>
/// "Loading": the door halves of the loading wall — dungeon, town and world. Both doors show the
/// same picture, so each door is symmetric and reads the same from either side; 364 wide so the
/// two halves overlap at the seam of the 720-wide screen.
/// </summary>
public static class LoadingArt
{
    public const int W = 364;
    public const int H = 1280;

    public static AtlasRecipe Build(ArtKit kit)
    {
        var a = new AtlasRecipe("Loading", AtlasKind.Prefab);
        a.Add("loading_dungeon", W, H, c => Door(c, kit, Pal.Hex("4a4e5e"), Pal.Hex("2a2d38"), Pal.Hex("8a8f9e"), "crowned-skull", Pal.Hex("d9dde8"), true));
        a.Add("loading_town", W, H, c => Door(c, kit, Pal.Hex("9a6234"), Pal.Hex("5b3519"), Pal.Hex("c9a24a"), "village", Pal.Hex("8fd46a"), false));
        a.Add("loading_world", W, H, c => Door(c, kit, Pal.Hex("2f5a7a"), Pal.Hex("1a324a"), Pal.Gold, "world", Pal.Hex("8fe0ff"), false));
        return a;
    }

    private static void Door(SKCanvas c, ArtKit kit, SKColor top, SKColor bottom, SKColor metal, string emblem, SKColor emblemColor, bool stone)
    {
        using (var body = new SKPaint { Shader = G.Linear(new SKPoint(0, 0), new SKPoint(0, H), [Pal.Light(top, 0.1f), top, bottom]) })
        {
            c.DrawRect(0, 0, W, H, body);
        }
        // Planks or stone courses.
        using var seam = G.Stroke(Pal.A(Pal.Ink, 0.55f), 3);
        using var hi = G.Stroke(Pal.A(SKColors.White, 0.08f), 2);
        if (stone)
        {
            var rng = new Rng(5);
            for (var y = 0; y < H; y += 64)
            {
                c.DrawLine(0, y, W, y, seam);
                c.DrawLine(0, y + 2, W, y + 2, hi);
                var off = (y / 64) % 2 == 0 ? 0 : 60;
                for (var x = off; x < W; x += 120)
                {
                    c.DrawLine(x + rng.F(-6, 6), y, x, y + 64, seam);
                }
            }
        }
        else
        {
            for (var x = 0; x < W; x += 52)
            {
                c.DrawLine(x, 0, x, H, seam);
                c.DrawLine(x + 3, 0, x + 3, H, hi);
            }
            var rng = new Rng(9);
            using var grain = G.Stroke(Pal.A(Pal.Ink, 0.18f), 1.5f);
            for (var i = 0; i < 60; i++)
            {
                var x = rng.F(0, W);
                var y = rng.F(0, H);
                c.DrawLine(x, y, x + rng.F(-3, 3), y + rng.F(40, 120), grain);
            }
        }
        // Metal bands with rivets.
        foreach (var y in new[] { 150f, H / 2f - 230, H / 2f + 230, H - 150f })
        {
            using var band = G.RoundRect(new SKRect(-4, y - 22, W + 4, y + 22), 4);
            G.Solid(c, band, Pal.Light(metal, 0.2f), Pal.Dark(metal, 0.35f), 3, 3, 0.3f);
            for (var x = 24f; x < W; x += 64)
            {
                using var rivet = G.Circle(x, y, 6);
                G.Solid(c, rivet, Pal.Light(metal, 0.4f), Pal.Dark(metal, 0.4f), 1.5f, 1, 0.4f);
            }
        }
        // The emblem plate in the middle.
        var cy = H / 2f;
        using var plate = G.Circle(W / 2f, cy, 118);
        G.Solid(c, plate, Pal.Light(metal, 0.25f), Pal.Dark(metal, 0.45f), 5, 5, 0.35f);
        using var inner = G.Circle(W / 2f, cy, 96);
        G.FillPath(c, inner, G.Radial(new SKPoint(W / 2f, cy - 20), 110, [Pal.Light(bottom, 0.2f), Pal.Dark(bottom, 0.4f)]));
        G.StrokePath(c, inner, Pal.Ink, 3);
        G.Glow(c, W / 2f, cy, 100, emblemColor, 0.35f);
        kit.Icon(c, emblem, new SKRect(W / 2f - 66, cy - 66, W / 2f + 66, cy + 66), emblemColor);
        // Darkened edges so the seam between the halves reads as a gap.
        using var edge = new SKPaint { Shader = G.Linear(new SKPoint(0, 0), new SKPoint(W, 0), [Pal.A(SKColors.Black, 0.45f), Pal.A(SKColors.Black, 0), Pal.A(SKColors.Black, 0), Pal.A(SKColors.Black, 0.45f)], [0, 0.1f, 0.9f, 1]) };
        c.DrawRect(0, 0, W, H, edge);
    }
}
