/*
 * Checks that the portraits the shipped hero and job tables ask for exist in the Hero atlas.
 * ContentNames turns table values into sprite names, and ArtCheck.CheckHeroPortraits looks for
 * them in the loaded atlases and returns its problems as texts. The tests run it on the
 * repository's art, on a made-up atlas that ends too early, and on cloned tables with wrong
 * indexes.
 */
using Vornish.Content.Art;
using Vornish.Content.Shared;
using Vornish.Content.Tables;

namespace Vornish.Content.Tests.Art;

/// <summary>The portraits the hero and job tables make the game ask for, against the Hero atlas.</summary>
public class HeroPortraitTests
{
    /// <summary>
    /// Loaded once, when the class is initialised. The callback throws on a reported problem, so an
    /// atlas that does not load properly fails the tests instead of being passed over.
    /// </summary>
    private static readonly List<ArtCheck.LoadedAtlas> Atlases = ArtCheck.Load(ArtTestPaths.ArtDir, (_, m) => throw new Xunit.Sdk.XunitException(m));

    private static Table Shipped(TableSchema schema) =>
        Tsv.Read(schema, Path.Combine(ArtTestPaths.RepoRoot, "content", "tables", schema.Name + ".tsv"));

    /// <summary>
    /// The sprites are one pixel in size and two apart, so the 512-pixel row has room for 256
    /// names; 141 names end at x 280.
    /// </summary>
    private static ArtCheck.LoadedAtlas HeroAtlas(IEnumerable<string> names)
    {
        var sprites = names.Select((n, i) => new AtlasSprite(n, i * 2, 0, 1, 1)).ToList();
        return new ArtCheck.LoadedAtlas("Prefab/Atlas", ContentNames.HeroAtlas, new AtlasTable { Atlas = ContentNames.HeroAtlas, Width = 512, Height = 1, Sprites = sprites }, 512, 1, 0);
    }

    [Fact]
    public void Portrait_numbers_follow_the_game()
    {
        // a hero without a job, the unknown hero of a ranking, a hero package (sprite index 3, full
        // reinforcement) and a special job of sprite index 2
        Assert.Equal(("1", "0", "35", "118"),
            (ContentNames.HeroPortrait(0), ContentNames.HeroPortrait(-1), ContentNames.JobPortrait(3, 4), ContentNames.SpecialJobPortrait(2)));
    }

    [Fact]
    public void Every_portrait_the_shipped_tables_need_is_in_the_hero_atlas()
    {
        Assert.Empty(ArtCheck.CheckHeroPortraits(Atlases, Shipped(Schemas.VillageHero), Shipped(Schemas.VillageHeroJob)));
    }

    [Fact]
    public void An_atlas_that_stops_at_the_regular_jobs_misses_the_special_portraits()
    {
        var upTo140 = HeroAtlas(Enumerable.Range(0, 141).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        var problems = ArtCheck.CheckHeroPortraits([upTo140], Shipped(Schemas.VillageHero), Shipped(Schemas.VillageHeroJob));
        Assert.Equal(5, problems.Count);
        for (var n = 141; n <= 145; n++)
        {
            // Special portraits count from 116 and a job's sprite index is one above its number
            // here: 141 - 116 - 1 is job 24, and 145 is job 28.
            Assert.Single(problems, p => p.Contains($"'{n}'") && p.Contains($"special job {n - 116 - 1}"));
        }
    }

    [Fact]
    public void Broken_tables_name_the_row_and_the_missing_portrait()
    {
        var heroes = Shipped(Schemas.VillageHero).Clone();
        var jobs = Shipped(Schemas.VillageHeroJob).Clone();
        // A hero's portrait is its index plus one, so index 400 asks for '401'.
        heroes.Set(3, "nIndex", 400);
        jobs.Set(1, "nHeroSpriteIndex", 30);
        var problems = ArtCheck.CheckHeroPortraits(Atlases, heroes, jobs);
        Assert.Contains(problems, p => p.Contains("VillageHero hero 400") && p.Contains("'401'"));
        // a regular job needs all five reinforcement portraits: 166 to 170
        Assert.Equal(5, problems.Count(p => p.Contains("VillageHeroJob job 1 (sprite index 30)")));
        Assert.Contains(problems, p => p.Contains("'170'"));
        Assert.Equal(["the Hero atlas is missing"], ArtCheck.CheckHeroPortraits([], heroes, jobs));
    }
}
