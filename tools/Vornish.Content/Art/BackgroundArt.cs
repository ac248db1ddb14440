// SKPath's in-place building calls are marked obsolete in favour of SKPathBuilder; they still work and read better here.
#pragma warning disable CS0618

namespace Vornish.Content.Art;

/// <summary>
/// The ten dungeon background sheets, two pictures each, named "&lt;Sheet&gt;_0" and "&lt;Sheet&gt;_1" in
/// picture order (the dungeon picks a sheet and a picture index). Each covers the 720 x 1280 screen.
/// </summary>
public static class BackgroundArt
{
    public const int W = 720;
    public const int H = 1280;

    /// <summary>Sheet, then the scene of picture 0 and of picture 1 (what the dungeon kinds show there).</summary>
    public static readonly (string Sheet, string Pic0, string Pic1)[] Sheets =
    [
        ("NormalMap1", "greenwood", "greenwood-dusk"),   // normal dungeon 1, also the neutral week and world 1
        ("NormalMap2", "sanctum", "caverns"),            // rebirth dungeon; normal dungeon 2
        ("NormalMap3", "swamp", "arcane"),               // normal dungeon 3; magic dungeon
        ("RebirthMap", "dragon-peak", "dragon-dusk"),    // the neutral dragon's lair
        ("AttributeMap1", "fire", "water"),
        ("AttributeMap2", "thunder", "earth"),
        ("AttributeMap3", "dark", "light"),
        ("MixMap1", "vault", "vault-dim"),               // gold dungeon
        ("MixMap2", "tundra", "dunes"),                  // worlds 8 and 9
        ("MixMap3", "sky-ruins", "void"),                // treasure dungeon, world 10
    ];

    public static IEnumerable<AtlasRecipe> Build(ArtKit kit)
    {
        foreach (var (sheet, p0, p1) in Sheets)
        {
            var a = new AtlasRecipe(sheet, AtlasKind.Background);
            a.Add(sheet + "_0", W, H, c => Scenes.Paint(c, kit, Scenes.Styles[p0], W, H));
            a.Add(sheet + "_1", W, H, c => Scenes.Paint(c, kit, Scenes.Styles[p1], W, H));
            yield return a;
        }
    }
}
