// SKPath's in-place building calls are marked obsolete in favour of SKPathBuilder; they still work and read better here.
#pragma warning disable CS0618

using SkiaSharp;

namespace Vornish.Content.Art;

/// <summary>The 64 weapon-skill pictures: a glyph on a rounded plate, eight colour families.</summary>
public static class SkillArt
{
    public const int Size = 88;

    /// <summary>
    /// The position in this list is the skill's index and picks its name, family colour and pips,
    /// so reordering changes which picture a skill gets. Each row of eight is one family. A 65th
    /// glyph would need a ninth colour in Families, or Draw would index past its end.
    /// </summary>
    private static readonly string[] Glyphs =
    [
        "fire-ray", "flame-spin", "heat-haze", "fire-shield", "meteor-impact", "burning-skull", "flaming-arrow", "fire-ring",
        "ice-bolt", "frozen-orb", "ice-spell-cast", "ice-shield", "water-bolt", "ice-spear", "frozen-arrow", "frozen-ring",
        "lightning-storm", "power-lightning", "lightning-tear", "lightning-shield", "chain-lightning", "lightning-trio", "bolt-eye", "lightning-arc",
        "earth-spit", "rock", "sprout", "healing-shield", "oak-leaf", "acid-blob", "poison-bottle", "poison-gas",
        "dark-squad", "evil-eyes", "vortex", "daemon-skull", "bat-wing", "evil-book", "moon-claws", "smoking-orb",
        "sun-spear", "angel-wings", "health-increase", "heart-wings", "glowing-artifact", "crystal-shine", "sun-radiations", "eye-shield",
        "sword-clash", "spinning-sword", "blade-fall", "sword-wound", "bleeding-wound", "targeting", "bullseye", "armor-punch",
        "muscle-up", "sprint", "boot-stomp", "winged-sword", "magic-shield", "energise", "battery-plus", "two-coins",
    ];

    private static readonly string[] Families =
        ["e8452f", "3f8ef0", "e9b21c", "3fa83a", "8a3fd6", "e9d88a", "c9d3df", "ff8a3a"];

    public static void Add(AtlasRecipe a, ArtKit kit)
    {
        for (var i = 0; i < Glyphs.Length; i++)
        {
            // A for loop has one shared i, and a callback run after the loop would read its final
            // value. The copy gives each callback its own number.
            var n = i;
            a.Add(Shared.ContentNames.SkillImage(i), Size, Size, c => Draw(c, kit, n));
        }
    }

    public static void Draw(SKCanvas c, ArtKit kit, int n)
    {
        // Whole-number division picks the family: skill 19 gives 19 / 8 = 2, the third colour.
        var col = Pal.Hex(Families[n / 8]);
        var r = new SKRect(3, 3, Size - 3, Size - 3);
        using var plate = G.RoundRect(r, 16);
        G.Shadow(c, plate, 2, 2);
        // The fill that follows covers the inner half of this 4 px line, leaving 2 px of ink
        // outside the plate, which fits the 3 px margin.
        G.StrokePath(c, plate, Pal.Ink, 4);
        G.FillPath(c, plate, G.Radial(new SKPoint(Size * 0.45f, Size * 0.35f), Size * 0.8f, [Pal.Light(col, 0.25f), Pal.Dark(col, 0.55f)]));
        using var rim = G.RoundRect(SKRect.Inflate(r, -3, -3), 13);
        G.StrokePath(c, rim, Pal.A(Pal.GoldLight, 0.8f), 2);
        G.Glow(c, Size / 2f, Size / 2f, Size * 0.36f, Pal.Light(col, 0.5f), 0.45f);
        kit.Icon(c, Glyphs[n], new SKRect(14, 14, Size - 14, Size - 14), Pal.Hex("fffbe8"), Pal.Light(col, 0.35f));
        // Skills past the first of their family carry a small pip so neighbours differ at a glance.
        var pip = n % 8;
        if (pip > 0)
        {
            // Pips stop at three, so the fourth to eighth skills of a family all show three. Skill
            // 10 has 10 % 8 = 2, drawn at x 76 and 67.
            for (var i = 0; i < Math.Min(pip, 3); i++)
            {
                MainArt.Sparkle(c, Size - 12 - i * 9, 12, 4);
            }
        }
    }
}
