using System.Numerics;
using QMDefine;
using QMPopup;
using Vornish.Engine;
using Vornish.Game.Tests.Town;

namespace Vornish.Game.Tests.Dungeon;

/// <summary>
/// What the game screen shows of the normal dungeons as a player moves between them: the dungeon
/// list dragged by a finger onto another dungeon redraws the shared block for that one.
/// </summary>
public sealed class ScreenDungeonTests : IDisposable
{
    private readonly GameWorld _g;
    private readonly Finger _finger;

    public ScreenDungeonTests()
    {
        _g = new GameWorld(dm =>
        {
            DungeonTemplates.Register(dm.World);
            var uo = DungeonRig.Weapon(dm, 50, 60, speed: 0.5f);
            DungeonRig.Equip(dm, DungeonType.NormalDungeon1, 0, uo);
            // the second dungeon is open, with no weapon in it yet
            dm.vDungeonDataList[DungeonType.NormalDungeon1].sDungeonBestLevel = 500;
            dm.vDungeonDataList[DungeonType.NormalDungeon2].mUnlockFlag = true;
            dm.SynchronizationItem();
        });
        PopupManager.instance.CloseAllPopup();
        _finger = new Finger(_g.World, () => _g.Step());
        _g.Step();
    }

    public void Dispose() => _g.Dispose();

    private DataManager Dm => _g.Dm;

    private string HudDps => _g.Gm.mDungeonBlock!.mBottomDPSLabel!.Text;

    /// <summary>Drags the dungeon list by pages to the left (negative: to the right) and lets it settle.</summary>
    private void DragToDungeon(int pages)
    {
        var page = Dm.Run(Dm.mNowViewDungeon)!.mCollider!.Object;
        _finger.Drag(page, new Vector2(-400 * pages, 0), frames: 6);
        for (var i = 0; i < 120; i++)
        {
            _g.Step();
        }
    }

    [Fact]
    public void The_HUD_shows_the_DPS_of_the_dungeon_the_list_settles_on()
    {
        var first = Dm.Run(DungeonType.NormalDungeon1)!;
        Assert.True(first.mLongDPS > 0);
        Assert.Equal(Common.Format(Common.numberFormat, first.mLongDPS), HudDps);

        DragToDungeon(1);
        Assert.Equal(DungeonType.NormalDungeon2, Dm.mNowViewDungeon);
        Assert.Equal(0, Dm.Run(DungeonType.NormalDungeon2)!.mLongDPS);
        Assert.Equal("0", HudDps);

        // a locked dungeon has no DPS either
        DragToDungeon(1);
        Assert.Equal(DungeonType.NormalDungeon3, Dm.mNowViewDungeon);
        Assert.Equal(DungeonState.Lock, Dm.Run(DungeonType.NormalDungeon3)!.mDungeonState);
        Assert.Equal("0", HudDps);

        DragToDungeon(-2);
        Assert.Equal(DungeonType.NormalDungeon1, Dm.mNowViewDungeon);
        Assert.Equal(Common.Format(Common.numberFormat, first.mLongDPS), HudDps);
    }
}
