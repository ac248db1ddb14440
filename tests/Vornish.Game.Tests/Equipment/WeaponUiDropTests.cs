using QMDefine;
using Vornish.Game.Dungeon;
using Vornish.Game.Tests.Dungeon;
using Vornish.Game.Tests.Town;

namespace Vornish.Game.Tests.Equipment;

/// <summary>Weapons that come while the inventory panel is open: the panel shows them and its fill at once.</summary>
public sealed class WeaponUiDropTests : IDisposable
{
    // the game screen, whose tab bar opens the panel
    private readonly HeroWorld _w = new(dm => DungeonRig.Equip(dm, DungeonType.NormalDungeon1, 0, DungeonRig.Weapon(dm, 50, 60)));

    public void Dispose() => _w.Dispose();

    private int[] Tiles(int cell) => [.. _w.Gm.vInventoryCell[cell].EquipmentObjects.Select(t => t!.mObjectIndex)];

    [Fact]
    public void A_boss_s_drop_shows_in_the_open_panel_with_the_fill_counted()
    {
        var gm = _w.Gm;
        var dm = _w.Dm;
        for (var k = 0; k < 18; k++)
        {
            dm.vInventoryItemList.Add(DungeonRig.Weapon(dm, 100, 200));
        }
        new Finger(_w.G.World, () => _w.G.Step()).Tap(_w.G.Ui.FindDescendant("InventoryTab")!);
        _w.Settle();
        Assert.Equal("18/20(+)", gm.InventoryUseLabel!.text);

        var run = dm.Run(DungeonType.NormalDungeon1)!;
        // the boss comes in the middle of a fight, not of a kill's ceremony (which pays that kill alone)
        for (var i = 0; i < 600 && run.mDungeonState != DungeonState.Playing; i++)
        {
            _w.G.Step();
        }
        var d = dm.vDungeonDataList[DungeonType.NormalDungeon1];
        d.sDungeonLevel = d.sDungeonBestLevel = 10;
        run.MonsterChange();
        Assert.True(run.mBossStageFlag);
        var index = dm.mUniqueItemIndex;
        while (run.mDungeonState == DungeonState.Playing)
        {
            run.Damage((int)Math.Min(int.MaxValue, run.mMonsterData.HP));
        }
        _w.G.Step();
        _w.G.Step();

        Assert.NotNull(dm.GetInventoryItem(index));
        Assert.Equal("19/20(+)", gm.InventoryUseLabel!.text);
        Assert.Contains(index, Tiles(0).Concat(Tiles(1)).Concat(Tiles(2)).Concat(Tiles(3)));
    }
}
