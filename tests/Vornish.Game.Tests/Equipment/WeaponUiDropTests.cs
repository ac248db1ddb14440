using QMDefine;
using Vornish.Game.Tests.Dungeon;

namespace Vornish.Game.Tests.Equipment;

/// <summary>Weapons that come while the inventory panel is open: the panel shows them and its fill at once.</summary>
public sealed class WeaponUiDropTests : IDisposable
{
    private readonly WeaponUiRig _r = new(dm => DungeonRig.Equip(dm, DungeonType.NormalDungeon1, 0, DungeonRig.Weapon(dm, 50, 60)));

    public void Dispose() => _r.Dispose();

    private int[] Tiles(int cell) => [.. _r.Gm.vInventoryCell[cell].EquipmentObjects.Select(t => t!.mObjectIndex)];

    [Fact]
    public void A_boss_s_drop_shows_in_the_open_panel_with_the_fill_counted()
    {
        for (var k = 0; k < 18; k++)
        {
            _r.Weapon();
        }
        var gm = _r.Gm;
        var dm = _r.Dm;
        gm.ClickInventoryTab();
        _r.Step(2);
        Assert.Equal("18/20(+)", gm.InventoryUseLabel!.text);

        var run = _r.Run();
        var d = dm.vDungeonDataList[DungeonType.NormalDungeon1];
        d.sDungeonLevel = d.sDungeonBestLevel = 10;
        run.MonsterChange();
        Assert.True(run.mBossStageFlag);
        var index = dm.mUniqueItemIndex;
        while (run.mDungeonState == DungeonState.Playing)
        {
            run.Damage((int)Math.Min(int.MaxValue, run.mMonsterData.HP));
        }
        _r.Step(2);

        Assert.NotNull(dm.GetInventoryItem(index));
        Assert.Equal("19/20(+)", gm.InventoryUseLabel!.text);
        Assert.Contains(index, Tiles(0).Concat(Tiles(1)).Concat(Tiles(2)).Concat(Tiles(3)));
    }
}
