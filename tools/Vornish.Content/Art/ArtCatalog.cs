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
        yield return StoreArt.Build(kit);
        yield return TownArt.Build(kit);
        yield return TownArt.Ground(kit);
        yield return LoadingArt.Build(kit);
        foreach (var r in WorldArt.Build(kit).Concat(TitleArt.Build(kit)).Concat(MonsterArt.Build(kit))
                     .Concat(BackgroundArt.Build(kit)).Concat(WeaponArt.Build(kit)))
        {
            yield return r;
        }
    }
}
