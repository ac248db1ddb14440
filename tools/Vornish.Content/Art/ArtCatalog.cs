// SKPath's in-place building calls are marked obsolete in favour of SKPathBuilder; they still work and read better here.
#pragma warning disable CS0618

namespace Vornish.Content.Art;

/// <summary>Every atlas and background sheet the game ships, in writing order.</summary>
public static class ArtCatalog
{
    public static IEnumerable<AtlasRecipe> All(ArtKit kit)
    {
        yield return MainArt.Build(kit);
        yield return HeroArt.Build(kit);
        foreach (var m in MonsterArt.Build(kit))
        {
            yield return m;
        }
        foreach (var w in WeaponArt.Build(kit))
        {
            yield return w;
        }
    }
}
