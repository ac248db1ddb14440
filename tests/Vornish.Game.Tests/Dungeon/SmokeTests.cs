/*
 * Equips one weapon in the party's deck for the first normal dungeon, runs a simulated minute and
 * requires the level to have passed 1.
 */
using QMDefine;

namespace Vornish.Game.Tests.Dungeon;

public sealed class SmokeTests
{
    [Fact]
    public void A_party_fights_its_first_floors()
    {
        using var rig = new DungeonRig(prepare: dm =>
        {
            var uo = DungeonRig.Weapon(dm, 500, 600, speed: 0.5f);
            DungeonRig.Equip(dm, DungeonType.NormalDungeon1, 0, uo);
        });
        var run = rig.Run(DungeonType.NormalDungeon1);
        var d = rig.Dm.vDungeonDataList[DungeonType.NormalDungeon1];
        Assert.Equal(DungeonState.Playing, run.mDungeonState);
        rig.Seconds(60);
        // HP and damage in the message show why a stuck party failed.
        Assert.True(d.sDungeonLevel > 1, $"floor {d.sDungeonLevel}, HP {run.mMonsterData.HP}/{run.mMonsterData.MaxHP} dps {run.mLongDPS}");
    }
}
