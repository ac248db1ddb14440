using QMDefine;
using Vornish.Game.Dungeon;
using Vornish.Game.Tests.Dungeon;

namespace Vornish.Game.Tests.Town;

/// <summary>A game started with levelled heroes wearing jobs shows each party's DPS with them.</summary>
public sealed class HeroStartDpsTests : IDisposable
{
    private readonly HeroWorld _w = new(d =>
    {
        DungeonRig.Equip(d, DungeonType.NormalDungeon1, 0, DungeonRig.Weapon(d, 100, 100));
        d.vHeroList[0].nLevel = 50;
        d.vHeroJobList[1].bIsOpened = true;
        d.vHeroJobList[1].nReinforce = 4;
        d.vHeroList[0].nUseJobIndex = 1;
        d.vHeroJobList[1].nUseHeroIndex = 0;
        d.mNowViewDungeon = DungeonType.NormalDungeon1;
    });

    public void Dispose() => _w.Dispose();

    [Fact]
    public void The_DPS_at_start_counts_the_heroes_attack_and_their_jobs()
    {
        var run = (DungeonObject)_w.Dm.mDungeonObjectList[DungeonType.NormalDungeon1];
        var atStart = (run.mLongDPS, run.mDPSLabel!.Text, _w.Gm.mDungeonBlock!.mBottomDPSLabel!.Text);

        // the same party recomputed now that the game runs
        run.DungeonEquipInfoRefresh(false, false, false);
        Assert.Equal((run.mLongDPS, run.mDPSLabel.Text, _w.Gm.mDungeonBlock.mBottomDPSLabel.Text), atStart);
        // weapon 100 + hero 50 x 10, attack +13 % (job 1 fully reinforced): well above the bare weapon
        Assert.True(atStart.mLongDPS > 600, $"DPS at start {atStart.mLongDPS}");
    }
}
