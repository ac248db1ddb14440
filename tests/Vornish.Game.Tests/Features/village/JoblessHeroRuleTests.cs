using QMDefine;
using QMStruct;

namespace Vornish.Game.Tests.Features.Village;

/// <summary>The hero house's badge count on the heroes' home: the heroes of open weapon slots that wear no job.</summary>
public sealed class JoblessHeroRuleTests : IDisposable
{
    private readonly FeatureWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void Only_the_heroes_of_open_slots_of_the_normal_parties_without_a_job_count()
    {
        var heroes = _w.NewHeroes(_w.NewWallet());
        var dungeons = new Dictionary<DungeonType, DungeonData>
        {
            [DungeonType.NormalDungeon1] = new() { mOpenEquipFlag = [true, true, false, false, false] },
            [DungeonType.MagicDungeon] = new() { mOpenEquipFlag = [true, false, false, false, false] },
            // a special kind's slots are no hero's
            [DungeonType.GoldDungeon] = new() { mOpenEquipFlag = [true, true, true, true, true] },
        };
        Assert.Equal(3, heroes.JoblessHeroCount(dungeons));

        heroes.Roster.Value[1].nUseJobIndex = 4;
        heroes.Roster.Value[2].nUseJobIndex = 0;
        Assert.Equal(2, heroes.JoblessHeroCount(dungeons));
        Assert.Equal(0, heroes.JoblessHeroCount(new Dictionary<DungeonType, DungeonData>()));
    }
}
