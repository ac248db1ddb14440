using QMDefine;
using QMPopup;
using QMTextLanguage;
using Vornish.Game.Tests.Town;

namespace Vornish.Game.Tests.Dungeon;

/// <summary>
/// A boss floor of the first dungeon as the player watches it on the game screen: the boss's time
/// runs out, regular monsters come, and the challenge button brings the boss back.
/// </summary>
public sealed class BossFlowTests : IDisposable
{
    private readonly GameWorld _g;
    private readonly Finger _finger;

    public BossFlowTests()
    {
        _g = new GameWorld(dm =>
        {
            DungeonTemplates.Register(dm.World);
            // a weapon too weak to beat the boss of floor 10 in its time
            var uo = DungeonRig.Weapon(dm, 1, 1, speed: 5f);
            DungeonRig.Equip(dm, DungeonType.NormalDungeon1, 0, uo);
            var d = dm.vDungeonDataList[DungeonType.NormalDungeon1];
            d.sDungeonLevel = d.sDungeonBestLevel = 10;
            dm.SynchronizationItem();
        });
        PopupManager.instance.CloseAllPopup();
        _finger = new Finger(_g.World, () => _g.Step());
        _g.Step();
    }

    public void Dispose() => _g.Dispose();

    private DungeonBlock Block => _g.Gm.mDungeonBlock!;

    private void RunOutTheBossTime(DungeonObject run, string stage)
    {
        _g.Run(run.mBossMonsterLimitTime + 1f, dt: 0.25f);
        Assert.True(run.mBossFailed);
        Assert.True(Block.PublicBossReTryButtonObject!.ActiveInHierarchy);
        Assert.False(Block.PublicBossTimeSlider!.Object.ActiveInHierarchy);
        // no boss is fought: the strip reads "Floor 10", as the block's redraw shows it
        Assert.Equal(stage, Block.StageTitleLabel!.Text);
        Assert.Equal("10", Block.StageLabel!.Text);
    }

    [Fact]
    public void After_the_boss_s_time_the_strip_reads_the_floor_and_the_challenge_brings_the_boss_back()
    {
        var run = _g.Dm.Run(DungeonType.NormalDungeon1)!;
        var boss = TextManager.GetText("Common_BossText");
        var stage = TextManager.GetText("Common_Stage");
        Assert.True(run.mBossStageFlag);
        Assert.True(Block.PublicBossTimeSlider!.Object.ActiveInHierarchy);
        RunOutTheBossTime(run, stage);

        // the boss comes back, and the strip says so
        _finger.Tap(Block.PublicBossReTryButtonObject!);
        Assert.False(run.mBossFailed);
        Assert.True(run.mBossStageFlag);
        Assert.Equal(boss, Block.StageTitleLabel!.Text);
        Assert.True(Block.PublicBossTimeSlider.Object.ActiveInHierarchy);
        Assert.False(Block.PublicBossReTryButtonObject!.ActiveInHierarchy);

        // out of time once more: no "BOSS" is left over the regular monsters
        RunOutTheBossTime(run, stage);
        run.CommonUIRefresh();
        Assert.Equal(stage, Block.StageTitleLabel.Text);
    }
}
