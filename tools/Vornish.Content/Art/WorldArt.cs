// SKPath's in-place building calls are marked obsolete in favour of SKPathBuilder; they still work and read better here.
#pragma warning disable CS0618

using SkiaSharp;

namespace Vornish.Content.Art;

/// <summary>
/// "World": the world map's pictures — a picture per world ("ui_worldmap_" + (world + 24), also
/// its map node "worldmap_world_" + world), the stage stars, the raid entry — and the map itself,
/// the background sheet "WorldMap" (720 wide, tall enough for the camera's vertical drag).
/// </summary>
public static class WorldArt
{
    /// <summary>The scene of each world, matching the background its stages fight on.</summary>
    public static readonly string[] WorldScenes =
        ["greenwood", "fire", "thunder", "dark", "light", "water", "earth", "tundra", "dunes", "sky-ruins"];

    /// <summary>
    /// As an iterator this runs only while the caller enumerates it: the "World" recipe is filled
    /// and handed over before "WorldMap" is created.
    /// </summary>
    public static IEnumerable<AtlasRecipe> Build(ArtKit kit)
    {
        var a = new AtlasRecipe("World", AtlasKind.Prefab);
        for (var w = 0; w < WorldScenes.Length; w++)
        {
            // Each name in WorldScenes must have an entry in Scenes.Styles. The lambdas capture
            // this local, which is new for each world, and not the counter w, so no copy of w is
            // needed.
            var style = Scenes.Styles[WorldScenes[w]];
            // Ten worlds take the numbers 24 to 33. An eleventh and twelfth would reach 34 and 35,
            // and "ui_worldmap_35" is already used for a star below.
            a.Add("ui_worldmap_" + (w + 24), 560, 240, c => Framed(c, kit, style, 560, 240));
            a.Add("worldmap_world_" + w, 200, 200, c => Node(c, kit, style, 200));
        }
        // The stars come in pairs of a gold and a grey one: 16 and 17 at 40 pixels, 35 and 36 at
        // 96. Each pair shares its centre and radius, so swapping one picture for the other
        // doesn't make the star jump; only 35 has a glow.
        a.Add("ui_worldmap_16", 40, 40, c => Kit.StarIcon(c, 20, 21, 17, Pal.Hex("ffd23a"), 2));
        a.Add("ui_worldmap_17", 40, 40, c => Kit.StarIcon(c, 20, 21, 17, Pal.Hex("5a5e6a"), 2));
        a.Add("ui_worldmap_35", 96, 96, c => { G.Glow(c, 48, 50, 46, Pal.Hex("fff0a0"), 0.6f); Kit.StarIcon(c, 48, 51, 40, Pal.Hex("ffd23a"), 3); });
        a.Add("ui_worldmap_36", 96, 96, c => Kit.StarIcon(c, 48, 51, 40, Pal.Hex("5a5e6a"), 3));
        a.Add("worldmap_dragon_raid", 180, 180, c =>
        {
            G.Glow(c, 90, 90, 90, Pal.Hex("ff5a3a"), 0.6f);
            Kit.RoundButton(c, 90, 86, 70, Pal.Hex("8a1f2a"));
            kit.Icon(c, "dragon-head", new SKRect(44, 40, 136, 132), Pal.Hex("ffe27a"), Pal.Hex("e0801e"));
        });
        yield return a;
        var map = new AtlasRecipe("WorldMap", AtlasKind.Background);
        map.Add("WorldMap_0", 720, 1840, c => Map(c, kit, 720, 1840));
        yield return map;
    }

    private static void Framed(SKCanvas c, ArtKit kit, Scenes.Style style, int w, int h)
    {
        using var clip = G.RoundRect(new SKRect(4, 4, w - 4, h - 4), 18);
        c.Save();
        c.ClipPath(clip, SKClipOperation.Intersect, true);
        Scenes.Paint(c, kit, style, w, h, 0.68f, 1.6f);
        // The clip has to end before the frame is drawn, or it would cut off the outer half of
        // both strokes. The ink reaches 3.5 pixels outwards, which fits the 4 pixel margin, and
        // the narrower gold leaves 1.5 pixels of ink on each side.
        c.Restore();
        G.StrokePath(c, clip, Pal.Ink, 7);
        G.StrokePath(c, clip, Pal.Gold, 4);
    }

    private static void Node(SKCanvas c, ArtKit kit, Scenes.Style style, int size)
    {
        // The margin of 8 leaves room for the rim: at size 200 the radius is 92 and the 9 wide ink
        // line ends at 96.5, inside the picture.
        var r = size / 2f - 8;
        using var disc = G.Circle(size / 2f, size / 2f, r);
        G.Shadow(c, disc, 4, 4, 0.5f);
        c.Save();
        c.ClipPath(disc, SKClipOperation.Intersect, true);
        Scenes.Paint(c, kit, style, size, size, 0.62f, 1.4f);
        c.Restore();
        G.StrokePath(c, disc, Pal.Ink, 9);
        G.StrokePath(c, disc, Pal.Gold, 5);
        G.StrokePath(c, disc, Pal.A(Pal.GoldLight, 0.8f), 1.5f);
    }

    /// <summary>
    /// Paints sea, waves, islands, route and finally clouds, so the route runs over all the islands
    /// and the clouds may drift over anything. The waves and clouds share one seeded generator, so
    /// a different number of waves also moves the clouds.
    /// </summary>
    private static void Map(SKCanvas c, ArtKit kit, int w, int h)
    {
        using (var sea = new SKPaint { Shader = G.Linear(new SKPoint(0, 0), new SKPoint(0, h), [Pal.Hex("1a2a5a"), Pal.Hex("1f5a8a"), Pal.Hex("2f8ab0")]) })
        {
            c.DrawRect(0, 0, w, h, sea);
        }
        var rng = new Rng(777);
        using (var wave = G.Stroke(Pal.A(Pal.Hex("bfeaff"), 0.25f), 3))
        {
            for (var i = 0; i < 140; i++)
            {
                var x = rng.F(0, w);
                var y = rng.F(0, h);
                // Sweeping 140 degrees from 200 follows the top of the oval, which leaves a small
                // crest open at the bottom.
                c.DrawArc(new SKRect(x - 14, y - 6, x + 14, y + 6), 200, 140, false, wave);
            }
        }
        // Land masses the worlds sit on, joined by a dotted route from the bottom up.
        for (var i = 0; i < 10; i++)
        {
            // World 0 lies at the bottom and world 9 at the top, evenly spaced: with h = 1840, y
            // goes from 1700 to 140 in steps of about 173. Even worlds sit left of the middle at x
            // = 230, odd ones right at 490. The 10 and the 9 follow from the length of
            // WorldScenes.
            var y = h - 140 - i * (h - 280) / 9f;
            var x = w / 2f + (i % 2 == 0 ? -1 : 1) * w * 0.18f;
            using var land = new SKPath();
            land.AddOval(new SKRect(x - 170, y - 95, x + 170, y + 95));
            G.Solid(c, land, Pal.Hex("e8d8a8"), Pal.Hex("c9b078"), 4, 5, 0.2f);
            using var inner = G.Fill(Pal.A(Pal.Hex(Scenes.Styles[WorldScenes[i]].Ground0), 0.75f));
            c.DrawOval(new SKRect(x - 150, y - 78, x + 150, y + 78), inner);
        }
        using (var route = new SKPath())
        {
            for (var i = 0; i < 10; i++)
            {
                // Repeats the island formula so that the route passes through each centre; change
                // both places together.
                var y = h - 140 - i * (h - 280) / 9f;
                var x = w / 2f + (i % 2 == 0 ? -1 : 1) * w * 0.18f;
                if (i == 0)
                {
                    route.MoveTo(x, y);
                }
                else
                {
                    route.LineTo(x, y);
                }
            }
            // Dashes of 2 with round caps on an 8 wide line become dots about 10 long, with 14
            // clear between them.
            using var dash = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 8, StrokeCap = SKStrokeCap.Round, Color = Pal.Hex("7a2a1f"), PathEffect = SKPathEffect.CreateDash([2, 22], 0) };
            c.DrawPath(route, dash);
        }
        for (var i = 0; i < 14; i++)
        {
            var size = rng.F(70, 130);
            var x = rng.F(0, w);
            var y = rng.F(0, h);
            kit.Emoji(c, "cloud", new SKRect(x - size / 2, y - size / 2, x + size / 2, y + size / 2), 0, G.TintMatrix(SKColors.White, 0.2f, 1.05f));
        }
    }
}
