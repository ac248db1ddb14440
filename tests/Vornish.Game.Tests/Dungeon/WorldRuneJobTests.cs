using QMDefine;
using Vornish.Game.Dungeon;

namespace Vornish.Game.Tests.Dungeon;

/// <summary>A job whose ability raises the world stages' rune chance does so in the stages fought with it.</summary>
public sealed class WorldRuneJobTests
{
    // the store's job with "World dungeon rune chance +20%"
    private const int RuneJob = 25;

    private static int RunesFrom(int runs, bool jobInDeck)
    {
        using var rig = new DungeonRig(seed: 3);
        var dm = rig.Dm;
        dm.mDifficultyType = WorldMapDifficultyType.Normal;
        (dm.mWorldMapNowWorldIndex, dm.mWorldMapNowStageIndex) = (0, 0);
        // cleared once already: the rune is no longer certain; 84 % raised by a fifth of itself is certain
        dm.SettleWorldRun(false, 30f);
        var stages = dm.mWorldMapData!.GetData(WorldMapDifficultyType.Normal, 0);
        var row = stages[0];
        row.nTotalRunePer = 84;
        stages[0] = row;
        dm.vHeroJobList[RuneJob].bIsOpened = true;
        dm.JobInitialize();

        var runes = 0;
        for (var i = 0; i < runs; i++)
        {
            WorldRunRig.SetDeck(dm, DeckType.World, WorldRunRig.Strong(dm));
            dm.vDeckStorage[DeckType.World].HeroIndexs[0] = jobInDeck ? RuneJob : 0;
            dm.mDeckType = DeckType.World;
            var run = (DungeonObject)dm.JoinSpecialDungeon(DungeonType.WorldDungeon);
            dm.mNowViewDungeon = DungeonType.WorldDungeon;
            run.FinishedMethod();
            rig.StepUntil(() => run.mDungeonState == DungeonState.Waiting, 60 * 60);
            Assert.False(dm.mLastKindResult!.Failed);
            runes += dm.mLastKindResult.RuneDue ? 1 : 0;
        }
        return runes;
    }

    [Fact]
    public void The_rune_job_in_a_weapon_slot_raises_the_rune_chance_of_a_cleared_stage()
    {
        const int Runs = 12;
        Assert.Equal(Runs, RunesFrom(Runs, jobInDeck: true));
        // without it the stage's own chance misses now and then
        Assert.InRange(RunesFrom(Runs, jobInDeck: false), 1, Runs - 1);
    }
}
