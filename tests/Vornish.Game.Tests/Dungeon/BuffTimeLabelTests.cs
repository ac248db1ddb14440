using QMDefine;
using QMPopup;
using QMStore;
using Vornish.Game.Dungeon;
using Vornish.Game.Tests.Town;

namespace Vornish.Game.Tests.Dungeon;

/// <summary>
/// The time a bought buff shows on its dungeon: the shop sells whole hours and half hours, whose
/// seconds are 0, and the label shows the time from the first frame, also for a buff bought again
/// after one has run out.
/// </summary>
public sealed class BuffTimeLabelTests : IDisposable
{
    private readonly GameWorld _g;

    public BuffTimeLabelTests()
    {
        _g = DungeonScreen.World(dm =>
        {
            DungeonRig.Equip(dm, DungeonType.NormalDungeon1, 0, DungeonRig.Weapon(dm, 100, 100, speed: 1f));
            dm.SynchronizationItem();
            dm.sCash = 1000;
        });
        _g.Step();
    }

    public void Dispose() => _g.Dispose();

    private DungeonObject Run => _g.Dm.Run(DungeonType.NormalDungeon1)!;

    private string Label(BuffType buff) => Run.BuffTimeLabels[(int)buff]!.Text;

    /// <summary>The party choice of a bought buff, its first dungeon picked by a finger.</summary>
    private void Buy(BuffType buff, int seconds)
    {
        var choice = PopupManager.instance.CreatePopup<BuffSelectPopup>(PopupType.BuffSelectPopup)!;
        choice.Setting(buff, seconds, PaymentType.MagicStone, 30);
        _g.Step();
        new Finger(_g.World, () => _g.Step()).Tap(choice.Object.FindDescendant("Dungeon1")!);
        _g.Step();
    }

    [Fact]
    public void A_bought_buff_of_whole_minutes_shows_its_time_at_once_and_again_when_bought_after_running_out()
    {
        Buy(BuffType.GoldAcc, 3600);
        Assert.True(Run.BuffObjects[(int)BuffType.GoldAcc]!.ActiveInHierarchy);
        Assert.Equal("01:00:00", Label(BuffType.GoldAcc));

        Buy(BuffType.AttUp, 2);
        for (var i = 0; i < 200 && _g.Dm.vBuffData[DungeonType.NormalDungeon1][BuffType.AttUp].bUseFlag; i++)
        {
            _g.Step(0.05f);
        }
        Assert.False(_g.Dm.vBuffData[DungeonType.NormalDungeon1][BuffType.AttUp].bUseFlag);

        Buy(BuffType.AttUp, 1800);
        Assert.Equal("30:00", Label(BuffType.AttUp));
    }
}
