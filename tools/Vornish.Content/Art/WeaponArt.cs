// SKPath's in-place building calls are marked obsolete in favour of SKPathBuilder; they still work and read better here.
#pragma warning disable CS0618

using SkiaSharp;
using Vornish.Content.Shared;

namespace Vornish.Content.Art;

/// <summary>
/// Weapon pictures. The kind picks the silhouette family, the grade picks the silhouette within it
/// and its metal, and the attribute tints the metal and lights an aura behind it. "Weapon1" holds
/// the blades, axes and spears with the legend weapons; "Weapon2" the rest with the materials.
/// </summary>
public static class WeaponArt
{
    public const int Size = 120;

    /// <summary>
    /// The key is a kind from ContentNames.WeaponKinds and the position in the array is the grade,
    /// 0 to 6. A new kind needs a key here and a new grade another entry in every row, or Weapon
    /// throws when it looks up the icon.
    /// </summary>
    private static readonly Dictionary<string, string[]> Silhouettes = new()
    {
        ["sword"] = ["broadsword", "piercing-sword", "croc-sword", "shard-sword", "rune-sword", "relic-blade", "zeus-sword"],
        ["greatsword"] = ["machete", "cracked-saber", "dripping-sword", "striped-sword", "bloody-sword", "thunder-blade", "winged-sword"],
        ["axe"] = ["hatchet", "tomahawk", "stone-axe", "sharp-axe", "war-axe", "battle-axe", "magic-axe"],
        ["spear"] = ["spear-feather", "stone-spear", "barbed-spear", "trident", "halberd", "magic-trident", "sharp-halberd"],
        ["bow"] = ["bow-arrow", "bow-string", "pocket-bow", "crossbow", "heavy-arrow", "lightning-bow", "pocket-bow"],
        ["staff"] = ["orb-wand", "crystal-wand", "wizard-staff", "lunar-wand", "skull-staff", "crescent-staff", "winged-scepter"],
        ["dagger"] = ["plain-dagger", "bowie-knife", "broad-dagger", "trench-knife", "curvy-knife", "sai", "sacrificial-dagger"],
        ["hammer"] = ["wood-club", "flat-hammer", "warhammer", "flanged-mace", "spiked-mace", "war-pick", "thor-hammer"],
    };

    /// <summary>
    /// The first index is n % 8 and the second n / 8, as Legend computes them, so the table serves
    /// legend numbers 0 to 31. Number 13, for example, is row 5, entry 1: "rod-of-asclepius".
    /// </summary>
    private static readonly string[][] LegendSilhouettes =
    [
        ["shining-sword", "energy-sword", "lightning-saber", "katana"],
        ["sparkling-sabre", "saber-slash", "blade-drag", "bat-blade"],
        ["fire-axe", "battered-axe", "axe-sword", "cleaver"],
        ["flaming-trident", "harpoon-trident", "ice-spear", "spear-hook"],
        ["lightning-bow", "heavy-arrow", "flaming-arrow", "frozen-arrow"],
        ["fairy-wand", "rod-of-asclepius", "bird-scepter", "crescent-staff"],
        ["diving-dagger", "switchblade", "bone-knife", "dagger-rose"],
        ["gear-hammer", "mace-head", "flail", "bone-mace"],
    ];

    /// <summary>
    /// Indexed by material number. The sixteen entries limit ContentNames.MaterialCount, since
    /// Material reads its row without a range check.
    /// </summary>
    private static readonly (string Icon, string Color)[] Materials =
    [
        ("ore", "a8a39a"), ("gold-nuggets", "f3c54c"), ("crystal-growth", "8ee8ff"), ("cut-diamond", "e8f6ff"),
        ("fire-gem", "ff6a4a"), ("emerald", "4fd07a"), ("fangs", "f1ead8"), ("claws", "d9c9a8"),
        ("tooth", "fff4dc"), ("beast-eye", "ffcf3a"), ("mineral-heart", "ff5a8a"), ("crystal-ball", "b98aff"),
        ("herbs-bundle", "7fc85a"), ("powder-bag", "d9a56a"), ("bottled-bolt", "ffe04a"), ("wax-seal", "d9454a"),
    ];

    /// <summary>
    /// Fills both recipes side by side and returns them together at the end. Sprite names are built
    /// at once from the loop counters, whereas the lambdas use copies made inside the loops,
    /// because a for counter is shared and would have moved on by the time a stored lambda ran.
    /// </summary>
    public static IEnumerable<AtlasRecipe> Build(ArtKit kit)
    {
        var w1 = new AtlasRecipe("Weapon1", AtlasKind.Prefab);
        var w2 = new AtlasRecipe("Weapon2", AtlasKind.Prefab);
        for (var k = 0; k < ContentNames.WeaponKinds.Length; k++)
        {
            var kind = ContentNames.WeaponKinds[k];
            // The split goes by position in ContentNames.WeaponKinds: the first four kinds go to
            // "Weapon1", the rest to "Weapon2". Reordering that list therefore moves sprites from
            // one sheet to the other.
            var target = k < 4 ? w1 : w2;
            for (var g = 0; g < ContentNames.Grades; g++)
            {
                for (var a = 0; a < ContentNames.Attributes; a++)
                {
                    var (grade, attr) = (g, a);
                    target.Add(ContentNames.Weapon(kind, g, a), Size, Size, c => Weapon(c, kit, kind, grade, attr));
                }
            }
        }
        for (var n = 0; n < ContentNames.LegendWeaponCount; n++)
        {
            var i = n;
            w1.Add(ContentNames.LegendWeapon(n), Size, Size, c => Legend(c, kit, i));
        }
        for (var n = 0; n < ContentNames.MaterialCount; n++)
        {
            var i = n;
            w2.Add(ContentNames.Material(n), Size, Size, c => Material(c, kit, i));
        }
        for (var g = 0; g < ContentNames.Grades; g++)
        {
            var grade = g;
            w2.Add(ContentNames.ReinforceItem(g), Size, Size, c => ReinforceItem(c, kit, grade));
        }
        return [w1, w2];
    }

    /// <summary>
    /// Layers an aura, the metal silhouette, sparks and a sparkle. Grade and attribute work
    /// separately: the attribute decides colour and whether there is an aura, the grade decides
    /// silhouette, base metal and how much decoration is added.
    /// </summary>
    public static void Weapon(SKCanvas c, ArtKit kit, string kind, int grade, int attr)
    {
        var metal = Pal.GradeMetal(grade);
        var aura = Pal.Attr[attr];
        // Attribute 6 means no element: the aura, the tint and the sparks are all skipped and the
        // plain grade metal shows. Pal.Attr is read before this test, so it needs an entry for 6
        // as well.
        var neutral = attr == 6;
        if (!neutral)
        {
            // The strength rises with the grade, from 0.42 at grade 0 to 0.72 at grade 6.
            G.Glow(c, Size / 2f, Size / 2f, Size * 0.5f, aura, 0.42f + grade * 0.05f);
        }
        var tinted = neutral ? metal : Pal.Mix(metal, aura, 0.38f);
        var icon = Silhouettes[kind][grade];
        // The bow row uses "pocket-bow" for both grade 2 and grade 6, so the higher one is
        // mirrored to give it a different outline.
        var flip = kind == "bow" && grade == 6;
        Blade(c, kit.Icon(icon), new SKRect(7, 7, Size - 7, Size - 7), tinted, grade, flip);
        if (!neutral && grade >= 2)
        {
            // The seed comes only from the weapon's own values, so a weapon keeps its sparks
            // whatever order the sprites are drawn in. A bow of grade 3 and attribute 2 gives 93 +
            // 14 + 393 = 500. Only the length of the kind's name counts, so "sword", "spear" and
            // "staff" share a layout.
            var rng = new Rng((uint)(grade * 31 + attr * 7 + kind.Length * 131));
            // The number of sparks is the grade minus one: one at grade 2, five at grade 6.
            for (var i = 0; i < grade - 1; i++)
            {
                var x = rng.F(12, Size - 12);
                var y = rng.F(12, Size - 12);
                using var spark = G.Star(x, y, rng.F(3, 5.5f), 1.2f, 4);
                G.FillPath(c, spark, Pal.Light(aura, 0.6f));
            }
        }
        if (grade >= 5)
        {
            MainArt.Sparkle(c, Size - 18, 18, 8);
        }
    }

    /// <summary>A silhouette as polished metal: ink outline, diagonal sheen, bright edge.</summary>
    public static void Blade(SKCanvas c, SKPath icon, SKRect dst, SKColor metal, int grade, bool flip = false)
    {
        // The silhouette is fitted 3 pixels inside dst because the 6.5 wide ink line reaches 3.25
        // pixels beyond the outline. Weapon passes 7 to 113, so the shape itself lies within 10 to
        // 110.
        using var p = G.Fit(icon, SKRect.Inflate(dst, -3, -3));
        if (flip)
        {
            // Mirrors around the centre of dst, which is also the centre of the inset rectangle,
            // so the shape stays in its place. It changes the path itself and has to come before
            // the shadow, the outline and the reading of the bounds.
            p.Transform(SKMatrix.CreateScale(-1, 1, dst.MidX, dst.MidY));
        }
        G.Shadow(c, p, 3, 2.5f, 0.45f, 2);
        G.StrokePath(c, p, Pal.Ink, 6.5f);
        var b = p.Bounds;
        // Runs from light at the top right to dark at the bottom left. Filling after the ink
        // stroke covers the stroke's inner half, so the outline only shows outside the shape.
        G.FillPath(c, p, G.Linear(new SKPoint(b.Right, b.Top), new SKPoint(b.Left, b.Bottom),
            [Pal.Light(metal, 0.75f), Pal.Light(metal, 0.2f), metal, Pal.Dark(metal, 0.4f)], [0, 0.35f, 0.6f, 1]));
        // A soft band of light across the middle, like a polished edge.
        c.Save();
        c.ClipPath(p, SKClipOperation.Intersect, true);
        using var band = new SKPaint
        {
            IsAntialias = true,
            Shader = G.Linear(new SKPoint(b.Left, b.Top), new SKPoint(b.Right, b.Bottom),
                [Pal.A(SKColors.White, 0), Pal.A(SKColors.White, 0.45f), Pal.A(SKColors.White, 0)], [0.35f, 0.48f, 0.6f]),
        };
        // The rectangle covers the whole bounds, and only the clip set above keeps the light
        // inside the silhouette. The band's gradient runs along the other diagonal from the
        // metal's.
        c.DrawRect(b, band);
        c.Restore();
        // Here the grade only switches this thin bright edge on; the colour comes in through
        // metal. Legend passes 6 to get it.
        if (grade >= 4)
        {
            G.StrokePath(c, p, Pal.A(Pal.Light(metal, 0.8f), 0.5f), 1);
        }
    }

    /// <summary>
    /// Draws rays and glow, then wings or a halo, and the blade on top. The number n is split into
    /// one of eight kinds, which picks the row and the hue, and a variant, which picks the
    /// silhouette and the backdrop.
    /// </summary>
    public static void Legend(SKCanvas c, ArtKit kit, int n)
    {
        var kind = n % 8;
        var variant = n / 8;
        // Multiplying by 3 spreads neighbouring numbers over the palette: 0, 1, 2, 3 take entries
        // 0, 3, 6, 1. Eight in a row use each hue once, and n + 8 returns to the same one, so all
        // variants of a kind share their hue.
        var hue = Pal.Hex(new[] { "ff5a5a", "ffb03a", "ffe04a", "7dff8a", "5ae8ff", "6f8aff", "c27aff", "ff7ad9" }[(n * 3) % 8]);
        Frames.Rays(c, Size / 2f, Size / 2f, Size * 0.62f, Pal.A(Pal.Light(hue, 0.5f), 0.55f), 14);
        G.Glow(c, Size / 2f, Size / 2f, Size * 0.5f, hue, 0.6f);
        // Wings or a halo behind, alternating, so legends read as a family of their own.
        if (variant % 2 == 0)
        {
            kit.Icon(c, "angel-wings", new SKRect(4, 18, Size - 4, Size - 22), Pal.A(Pal.Hex("fff7e0"), 0.95f), Pal.A(Pal.Light(hue, 0.4f), 0.95f));
        }
        else
        {
            using var halo = G.Stroke(Pal.A(Pal.GoldLight, 0.9f), 5);
            using var haloInk = G.Stroke(Pal.Ink, 9);
            // The wider ink ring goes down first, so 2 pixels of it stay visible on both sides of
            // the gold one.
            c.DrawCircle(Size / 2f, Size / 2f, Size * 0.36f, haloInk);
            c.DrawCircle(Size / 2f, Size / 2f, Size * 0.36f, halo);
        }
        var metal = Pal.Mix(Pal.Hex("fff0b8"), hue, 0.3f);
        Blade(c, kit.Icon(LegendSilhouettes[kind][variant]), new SKRect(10, 10, Size - 10, Size - 10), metal, 6);
        MainArt.Sparkle(c, Size - 16, 16, 9);
        MainArt.Sparkle(c, 16, Size - 20, 6);
    }

    public static void Material(SKCanvas c, ArtKit kit, int n)
    {
        var (icon, color) = Materials[n];
        var col = Pal.Hex(color);
        G.Glow(c, Size / 2f, Size / 2f + 4, Size * 0.42f, col, 0.3f);
        kit.Icon(c, icon, new SKRect(16, 16, Size - 16, Size - 16), col);
    }

    /// <summary>
    /// A rune stone in the grade's metal over a glow in the grade's own colour, with the arrow sign
    /// in the upper right corner, from about (62, 6) to (114, 58).
    /// </summary>
    public static void ReinforceItem(SKCanvas c, ArtKit kit, int grade)
    {
        var col = Pal.GradeMetal(grade);
        G.Glow(c, Size / 2f, Size / 2f, Size * 0.48f, Pal.Grade[grade], 0.45f);
        kit.Icon(c, "rune-stone", new SKRect(14, 18, Size - 14, Size - 10), col);
        kit.Icon(c, "upgrade", new SKRect(Size * 0.52f, 6, Size - 6, Size * 0.48f), Pal.Hex("9dff8a"), Pal.Hex("2fa83a"));
        // Grades count from 0, so one is added: the lowest grade shows one star and grade 6 shows
        // seven.
        Kit.StarRow(c, grade + 1, Size / 2f, Size - 10, 6, Pal.Hex("ffd83d"));
    }
}
