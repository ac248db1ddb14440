using QMDefine;
using Vornish.Game.Town;

namespace Vornish.Game.Tests.Town;

/// <summary>The stars of a hero on the dungeon screen and the inventory's party cards follow the job the hero wears.</summary>
public sealed class JobStarTests : IDisposable
{
    private readonly HeroWorld _w = new(d =>
    {
        d.vHeroJobList[2].bIsOpened = true;
        d.vHeroJobList[2].nReinforce = 3;
        d.vHeroList[0].nUseJobIndex = 2;
        d.vHeroJobList[2].nUseHeroIndex = 0;
    });

    public void Dispose() => _w.Dispose();

    [Fact]
    public void A_hero_whose_job_is_removed_shows_one_star_again()
    {
        var dm = _w.Dm;
        var run = (Vornish.Game.Dungeon.DungeonObject)dm.mDungeonObjectList[DungeonType.NormalDungeon1];
        Assert.Equal("star4", run.HeroObjectGradeSprites[0]!.SpriteName);

        var jobs = _w.Open<JobChangePopup>(PopupType.JobChangePopup);
        jobs.Setting(DungeonType.NormalDungeon1, 0);
        _w.Settle();
        var row = jobs.vJobCellList[2];
        Assert.True(row.mUnUseButtonObject.ActiveSelf);
        _w.Tap(row.mUnUseButtonObject);
        Assert.Equal(0, dm.vHeroList[0].nUseJobIndex);

        // the hero's own face, with the one star the hero house shows for a hero without a job
        Assert.Equal(("1", "star1"), (run.HeroObjectSprites[0]!.SpriteName, run.HeroObjectGradeSprites[0]!.SpriteName));
        Assert.Equal(dm.GetHeroJobGradeSpriteName(0, 0), run.HeroObjectGradeSprites[0]!.SpriteName);
    }
}
