// SKPath's in-place building calls are marked obsolete in favour of SKPathBuilder; they still work and read better here.
#pragma warning disable CS0618

using SkiaSharp;
using Vornish.Content.Shared;

namespace Vornish.Content.Art;

/// <summary>
/// Hero portraits, named by number as the hero and job tables compute them (<see cref="ContentNames"/>):
/// "1".."25" the base heroes (five per normal dungeon), from "26" the regular jobs (five portraits per
/// job sprite index, one per reinforcement step, 16 + 5 x index + step), "116" + index the special
/// jobs, and "0" the unknown hero of a ranking snapshot. Special jobs with an index of 24 or less would
/// share a regular job's picture; the shipped ones use 25 and up, drawn past the regular range.
/// </summary>
public static class HeroArt
{
    public const int Size = 100;

    /// <summary>The last regular job portrait: sprite index 24 at reinforcement 4.</summary>
    public const int LastRegular = 140;

    private static readonly string[] BaseHeroes =
    [
        "man-beard", "woman-red-hair", "person-blond-hair", "man-curly-hair", "woman-guard",
        "old-man", "woman-white-hair", "man-guard", "person-wearing-turban", "woman-with-headscarf",
        "person-bald", "woman-curly-hair", "man-red-hair", "person-beard", "woman-blond-hair",
        "man-white-hair", "person-curly-hair", "woman", "man", "person-red-hair",
        "old-woman", "man-bald", "person-white-hair", "woman-beard", "older-person",
    ];

    private static readonly string[] Dungeons = ["4f7fd9", "4fae62", "c9573f", "8a5ad1", "c9a23a"];

    /// <summary>
    /// Job figures by sprite index (0-24); regular job j uses index j + 1, so each entry from 2 on
    /// draws the job of that name in the texts (index 2 the swordsman ... 24 the paladin).
    /// </summary>
    private static readonly (string Emoji, string Color)[] Jobs =
    [
        ("person-with-crown", "ffcf3a"), ("mx-claus", "e8453f"),
        ("person-fencing", "c9d3df"), ("man-elf", "3fa85a"), ("man-guard", "c9453f"), ("detective", "5a5a6a"),
        ("man-mage", "6a5ae0"), ("woman-mage", "e0d2a0"), ("man-supervillain", "a8323a"), ("woman-guard", "4f7fd9"),
        ("woman-elf", "5f9a4a"), ("man-genie", "e8553f"), ("merman", "2f9fd9"), ("woman-genie", "5ad0e0"),
        ("man-fairy", "8a6a3a"), ("man-vampire", "3a3f55"), ("woman-fairy", "ffcf3a"), ("man-superhero", "c9653f"),
        ("person-in-lotus-position", "e0a03f"), ("mx-claus", "c9a23a"), ("old-man", "8a4fd6"), ("ninja", "3a3f55"),
        ("prince", "3f6fe0"), ("woman-supervillain", "7a3f9a"), ("woman-superhero", "f0d060"),
    ];

    /// <summary>Special job figures by sprite index from <see cref="FirstSpecialIndex"/>, each with an emblem.</summary>
    private static readonly (string Emoji, string Color, string Emblem)[] Specials =
    [
        ("person-with-crown", "d9a520", "crown"), ("mage", "5a3fc9", "magic-swirl"),
        ("person-in-lotus-position", "b8323a", "crossed-swords"), ("elf", "2f9f80", "bow-arrow"),
        ("superhero", "e0653f", "laurel-crown"),
    ];

    public const int FirstSpecialIndex = 25;

    /// <summary>The last portrait drawn: the last special job's, 116 + its sprite index.</summary>
    public static int Last => ContentNames.SpecialJobPortraitBase + FirstSpecialIndex + Specials.Length - 1;

    public static AtlasRecipe Build(ArtKit kit)
    {
        var a = new AtlasRecipe(ContentNames.HeroAtlas, AtlasKind.Prefab);
        a.Add("0", Size, Size, c => Unknown(c, kit));
        for (var n = 1; n <= Last; n++)
        {
            var k = n;
            a.Add(n.ToString(System.Globalization.CultureInfo.InvariantCulture), Size, Size, c => Portrait(c, kit, k));
        }
        return a;
    }

    public static void Portrait(SKCanvas c, ArtKit kit, int n)
    {
        if (n <= 25)
        {
            var d = (n - 1) / 5;
            Plate(c, Pal.Hex(Dungeons[d]), 0);
            kit.Emoji(c, BaseHeroes[n - 1], new SKRect(8, 10, Size - 8, Size + 2), 3);
            return;
        }
        if (n > LastRegular)
        {
            var (figure, tint, emblem) = Specials[Math.Clamp(n - ContentNames.SpecialJobPortraitBase - FirstSpecialIndex, 0, Specials.Length - 1)];
            Plate(c, Pal.Hex(tint), ContentNames.JobReinforceSteps - 1);
            kit.Emoji(c, figure, new SKRect(8, 10, Size - 8, Size + 2), 3);
            kit.Icon(c, emblem, new SKRect(Size - 36, Size - 36, Size - 4, Size - 4), Pal.GoldLight, Pal.Hex("c98a1a"), outline: 2);
            return;
        }
        // 26 to 140: job sprite index and reinforcement step.
        var index = (n - ContentNames.JobPortraitBase) / ContentNames.JobReinforceSteps;
        var step = (n - ContentNames.JobPortraitBase) % ContentNames.JobReinforceSteps;
        var (emoji, color) = Jobs[Math.Clamp(index, 0, Jobs.Length - 1)];
        Plate(c, Pal.Hex(color), step);
        kit.Emoji(c, emoji, new SKRect(8, 10, Size - 8, Size + 2), 3);
    }

    /// <summary>The portrait's backdrop; each reinforcement step brightens it and adds rays.</summary>
    private static void Plate(SKCanvas c, SKColor col, int step)
    {
        var r = new SKRect(0, 0, Size, Size);
        using var p = G.RoundRect(r, Size * 0.12f);
        G.FillPath(c, p, G.Radial(new SKPoint(Size / 2f, Size * 0.4f), Size * 0.75f,
            [Pal.Light(col, 0.35f + step * 0.08f), Pal.Dark(col, 0.2f), Pal.Dark(col, 0.6f)], [0, 0.55f, 1]));
        if (step >= 2)
        {
            c.Save();
            c.ClipPath(p, SKClipOperation.Intersect, true);
            Frames.Rays(c, Size / 2f, Size * 0.4f, Size * 0.8f, Pal.A(Pal.GoldLight, 0.1f + step * 0.06f), 10 + step * 2);
            c.Restore();
        }
    }

    private static void Unknown(SKCanvas c, ArtKit kit)
    {
        Plate(c, Pal.Hex("4a5068"), 0);
        kit.Emoji(c, "bust-in-silhouette", new SKRect(10, 12, Size - 10, Size), 3);
    }
}
