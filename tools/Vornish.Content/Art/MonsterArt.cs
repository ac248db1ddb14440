// SKPath's in-place building calls are marked obsolete in favour of SKPathBuilder; they still work and read better here.
#pragma warning disable CS0618

using SkiaSharp;
using Vornish.Content.Shared;

namespace Vornish.Content.Art;

/// <summary>
/// The nine monster atlases, one region each. Regular monsters stand small inside their canvas
/// (the dungeon fits every picture into the same box, so the margin is what keeps them smaller);
/// bosses fill it, with the region's aura and a crown. Atlas 9 also holds the seven dragons.
/// </summary>
public static class MonsterArt
{
    /// <summary>
    /// Canvas width shared by all recipes here. Most positions below are fractions of W and H, so
    /// the drawings follow a size change, but a few literals, such as the crown's top edge of 4, do
    /// not scale.
    /// </summary>
    public const int W = 320;
    public const int H = 384;

    /// <summary>A creature: the emoji, a colour grade (hue degrees, saturation, brightness) and a mirror flag.</summary>
    public readonly record struct Creature(string Emoji, float Hue = 0, float Sat = 1, float Bright = 1, bool Flip = false);

    /// <summary>
    /// Aura is a hex colour without a leading hash, parsed by Pal.Hex at draw time. Build indexes
    /// both arrays by slot, so their order decides which name a creature is drawn under.
    /// </summary>
    public sealed record Region(string Name, string Aura, Creature[] Monsters, Creature[] Bosses);

    /// <summary>
    /// Position is the key: entry 0 feeds atlas 1 and entry 8 feeds atlas 9, so reordering moves
    /// art to another atlas. Every region lists 12 monsters and 4 bosses; these must cover
    /// MonstersPerAtlas and BossesPerAtlas, or Build runs off the end of an array.
    /// </summary>
    public static readonly Region[] Regions =
    [
        new("Mossy Woods", "7fd36a",
            [new("rat"), new("bat"), new("snail"), new("lady-beetle"), new("boar"), new("fox"), new("wolf"), new("owl"),
             new("mushroom"), new("hedgehog"), new("raccoon"), new("evergreen-tree", 0, 1.1f, 0.9f)],
            [new("bear"), new("gorilla"), new("troll"), new("goblin")]),
        new("Deep Caves", "a98aff",
            [new("spider"), new("bat", 200, 0.7f), new("scorpion"), new("worm"), new("mouse"), new("cockroach"), new("beetle"),
             new("lizard", 150), new("snake", 180), new("rock"), new("badger"), new("skunk")],
            [new("ogre"), new("t-rex", 200, 0.6f), new("spider", 260, 1.2f, 1.1f, true), new("alien-monster")]),
        new("Mire Fens", "9fd04a",
            [new("crocodile"), new("frog"), new("turtle"), new("mosquito"), new("fly"), new("snake"), new("microbe"),
             new("lizard"), new("hippopotamus"), new("otter"), new("bug"), new("ant")],
            [new("zombie"), new("sauropod"), new("troll", 60, 0.9f), new("crocodile", 40, 1.2f, 0.85f, true)]),
        new("Sunken Dunes", "ffc857",
            [new("camel"), new("scorpion", 30, 1.1f), new("lizard", -60), new("snake", -70), new("beetle", 40, 1.2f),
             new("cactus"), new("skull"), new("ox"), new("rhinoceros"), new("llama"), new("giraffe"), new("kangaroo")],
            [new("genie"), new("mammoth", -20, 1.1f), new("t-rex", -70, 0.8f), new("skull-and-crossbones")]),
        new("Frost Peaks", "9fe6ff",
            [new("penguin"), new("seal"), new("snowman"), new("polar-bear"), new("moose"), new("deer"), new("goat"),
             new("ram"), new("wolf", 190, 0.35f, 1.25f), new("owl", 180, 0.3f, 1.2f), new("rabbit"), new("fox", 180, 0.4f, 1.2f)],
            [new("mammoth"), new("gorilla", 190, 0.25f, 1.35f), new("dragon", 110, 0.8f, 1.1f), new("snowman-without-snow")]),
        new("Cinder Vents", "ff6a3a",
            [new("fire"), new("lizard", -120, 1.3f), new("ox", -20, 1.3f, 0.9f), new("boar", -30, 1.3f), new("rooster"),
             new("scorpion", -40, 1.4f), new("volcano"), new("t-rex", -110, 1.2f), new("jack-o-lantern"), new("bat", -40, 1.4f),
             new("dragon-face", -110), new("water-buffalo", -20, 1.2f, 0.85f)],
            [new("dragon", -110, 1.2f), new("ogre", 0, 1.2f, 0.9f, true), new("smiling-face-with-horns"), new("eagle", -40, 1.5f)]),
        new("Drowned Reef", "3fb8ff",
            [new("crab"), new("lobster"), new("shark"), new("blowfish"), new("squid"), new("octopus"), new("jellyfish"),
             new("spouting-whale"), new("dolphin"), new("tropical-fish"), new("shrimp"), new("spiral-shell")],
            [new("merperson"), new("whale", 40, 0.9f, 0.8f), new("squid", 160, 1.2f, 0.9f, true), new("shark", 120, 0.9f, 0.75f, true)]),
        new("Hollow Crypts", "b05aff",
            [new("ghost"), new("skull", 200, 0.5f, 0.9f), new("zombie"), new("vampire"), new("bat", 230, 1.2f, 0.8f),
             new("spider", 230, 1.3f, 0.9f), new("jack-o-lantern", 220, 1, 0.8f), new("black-bird"), new("wolf", 230, 0.8f, 0.7f),
             new("rat", 200, 0.5f, 0.8f), new("mage", 200, 0.9f, 0.8f), new("snake", 220, 1.2f, 0.8f)],
            [new("man-vampire"), new("angry-face-with-horns"), new("supervillain"), new("dragon", 160, 0.9f, 0.65f)]),
        new("Sky Spires", "ffe88a",
            [new("eagle"), new("parrot"), new("peacock"), new("swan"), new("owl", 40, 1.2f, 1.1f), new("fairy"),
             new("honeybee"), new("butterfly"), new("dove"), new("flamingo"), new("alien"), new("unicorn")],
            [new("genie", 180, 1, 1.1f), new("unicorn", 200, 1.2f, 1.05f, true), new("woman-elf"), new("eagle", 40, 1.4f, 1.1f, true)]),
    ];

    /// <summary>Dragon colour grades, in attribute order: hue shift from the green source, saturation, brightness.</summary>
    private static readonly (float Hue, float Sat, float Bright)[] DragonGrades =
        [(-110, 1.35f, 1), (115, 1.2f, 1), (-72, 1.6f, 1.2f), (0, 1.1f, 1), (165, 1.1f, 0.75f), (-70, 0.18f, 1.55f), (0, 0.08f, 1.05f)];

    /// <summary>
    /// An iterator, so nothing runs until the result is enumerated, and enumerating it again builds
    /// new recipes. The drawing itself sits in the lambdas handed to each recipe.
    /// </summary>
    public static IEnumerable<AtlasRecipe> Build(ArtKit kit)
    {
        // Atlas numbers start at 1 while Regions starts at 0, hence the i - 1 below. Raising
        // MonsterAtlasCount needs a matching entry in Regions.
        for (var i = 1; i <= ContentNames.MonsterAtlasCount; i++)
        {
            var region = Regions[i - 1];
            var a = new AtlasRecipe(ContentNames.MonsterAtlas(i), AtlasKind.Prefab);
            for (var n = 0; n < ContentNames.MonstersPerAtlas; n++)
            {
                // Declared inside the loop body, so each lambda captures its own creature and not
                // one shared by all passes.
                var cr = region.Monsters[n];
                a.Add(ContentNames.Monster(i, n), W, H, c => Monster(c, kit, cr, region, false));
            }
            for (var n = 0; n < ContentNames.BossesPerAtlas; n++)
            {
                var cr = region.Bosses[n];
                a.Add(ContentNames.Boss(i, n), W, H, c => Monster(c, kit, cr, region, true));
            }
            // The dragons join the last region's atlas after its monsters and bosses, which is why
            // the number is fixed here.
            if (i == 9)
            {
                for (var e = 0; e < ContentNames.Attributes; e++)
                {
                    // A for loop has one variable for all its passes. Without this copy, a lambda
                    // run after the loop would see e at its final value, one past the last
                    // attribute.
                    var el = e;
                    a.Add(ContentNames.Dragon(e), W, H, c => Dragon(c, kit, el));
                }
            }
            yield return a;
        }
    }

    /// <summary>
    /// Paints back to front: aura, ground shadow, then creature, so the later calls cover the
    /// earlier ones. A boss also gets rays behind it and a crown and sparkles on top.
    /// </summary>
    public static void Monster(SKCanvas c, ArtKit kit, Creature cr, Region region, bool boss)
    {
        var aura = Pal.Hex(region.Aura);
        // An untouched creature gets no colour matrix at all. The exact float comparison works
        // because the defaults are the same literals: new("rat") gives null, while new("bat", 200,
        // 0.7f) gets a matrix.
        var grade = cr.Hue == 0 && cr.Sat == 1 && cr.Bright == 1 ? null : G.HueMatrix(cr.Hue, cr.Sat, cr.Bright);
        if (boss)
        {
            Frames.Rays(c, W / 2f, H * 0.52f, W * 0.62f, Pal.A(Pal.Light(aura, 0.3f), 0.45f), 16);
            G.Glow(c, W / 2f, H * 0.55f, W * 0.55f, aura, 0.7f);
            Ground(c, W * 0.44f, H * 0.92f);
            // A square of 0.96 W, about 307 px, running from y 61 to y 369. The shadow centre at
            // 0.92 H, about 353, falls inside its lower edge, so the feet overlap the shadow.
            var box = new SKRect(W * 0.02f, H * 0.16f, W * 0.98f, H * 0.16f + W * 0.96f);
            kit.Emoji(c, cr.Emoji, box, 7, grade, cr.Flip);
            // Drawn after the emoji because the crown's box ends at y 65, slightly below the top
            // of the creature's box at 61.
            kit.Icon(c, "crown", new SKRect(W * 0.33f, 4, W * 0.67f, H * 0.17f), Pal.Hex("ffe27a"), Pal.Hex("d9901e"));
            MainArt.Sparkle(c, W * 0.22f, H * 0.1f, 9);
            MainArt.Sparkle(c, W * 0.8f, H * 0.12f, 7);
        }
        else
        {
            G.Glow(c, W / 2f, H * 0.62f, W * 0.42f, aura, 0.22f);
            Ground(c, W * 0.32f, H * 0.9f);
            var size = W * 0.74f;
            // A square of about 237 px, centred across the canvas and hung from the ground line at
            // 0.9 H: 98% lies above it and 2% below, giving y 114 to 350. Changing size keeps the
            // feet on the shadow.
            var box = new SKRect(W / 2f - size / 2, H * 0.9f - size * 0.98f, W / 2f + size / 2, H * 0.9f + size * 0.02f);
            kit.Emoji(c, cr.Emoji, box, 6, grade, cr.Flip);
        }
    }

    /// <summary>
    /// Draws a soft shadow centred across the canvas at height cy, black at half opacity in the
    /// middle and fading to nothing at rx.
    /// </summary>
    private static void Ground(SKCanvas c, float rx, float cy)
    {
        using var p = new SKPaint { IsAntialias = true, Shader = G.Radial(new SKPoint(W / 2f, cy), rx, [Pal.A(SKColors.Black, 0.5f), Pal.A(SKColors.Black, 0)]) };
        c.Save();
        // Squashes the y axis around cy, so the centre stays put while the circle and its gradient
        // flatten together. With rx 102 the ellipse is about 22 px tall on each side of cy. Save
        // and Restore keep the scale from reaching later drawing.
        c.Scale(1, 0.22f, W / 2f, cy);
        c.DrawCircle(W / 2f, cy, rx, p);
        c.Restore();
    }

    /// <summary>
    /// The same layering as a boss, but coloured by attribute: el indexes both Pal.Attr and
    /// DragonGrades, so the two tables must keep the same order and el must lie within both.
    /// </summary>
    public static void Dragon(SKCanvas c, ArtKit kit, int el)
    {
        var col = Pal.Attr[el];
        var (hue, sat, bright) = DragonGrades[el];
        Frames.Rays(c, W / 2f, H * 0.5f, W * 0.64f, Pal.A(Pal.Light(col, 0.4f), 0.5f), 18);
        G.Glow(c, W / 2f, H * 0.52f, W * 0.58f, col, 0.8f);
        Ground(c, W * 0.46f, H * 0.93f);
        // The box is 1.04 W wide, so it overhangs the canvas by about 6 px on each side. Every
        // attribute uses the same mirrored emoji, and only the grade tells the bodies apart.
        kit.Emoji(c, "dragon", new SKRect(-W * 0.02f, H * 0.1f, W * 1.02f, H * 0.1f + W * 1.04f), 8, G.HueMatrix(hue, sat, bright), true);
        // Comes last so that the crest lies over the dragon.
        MainArt.ElementCrest(c, kit, el, 64);
        _ = el;
    }
}
