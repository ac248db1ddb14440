using QMDefine;
using QMPopup;
using QMStore;
using Vornish.Game.Dungeon;
using Vornish.Game.Tests.Town;

namespace Vornish.Game.Tests.Dungeon;

/// <summary>
/// The DPS a player reads while an attack buff starts, ends or comes back with a saved game: the
/// HUD and the party line show what the hits deal, without waiting for the next kill.
/// </summary>
public sealed class BuffDpsTests : IDisposable
{
    private GameWorld _g;

    public BuffDpsTests() => _g = World(attackBuffSeconds: 0);

    public void Dispose() => _g.Dispose();

    private static GameWorld World(long attackBuffSeconds)
    {
        var g = DungeonScreen.World(dm =>
        {
            var uo = DungeonRig.Weapon(dm, 100, 100, speed: 1f);
            DungeonRig.Equip(dm, DungeonType.NormalDungeon1, 0, uo);
            dm.vBuffData[DungeonType.NormalDungeon1][BuffType.AttUp].longTime = attackBuffSeconds;
            dm.SynchronizationItem();
        });
        g.Step();
        // a monster that outlives the test: no kill refreshes the DPS behind the buff's back
        var run = g.Dm.Run(DungeonType.NormalDungeon1)!;
        run.mMonsterData.MaxHP = run.mMonsterData.HP = long.MaxValue / 4;
        return g;
    }

    private DungeonObject Run => _g.Dm.Run(DungeonType.NormalDungeon1)!;

    private string HudDps => _g.Gm.mDungeonBlock!.mBottomDPSLabel!.Text;

    private static string Shown(long dps) => Common.Format(Common.numberFormat, dps);

    [Fact]
    public void Buying_the_attack_buff_raises_the_shown_DPS_at_once_and_its_end_brings_it_back()
    {
        var plain = Run.mLongDPS;
        Assert.True(plain > 0);
        Assert.Equal(Shown(plain), HudDps);

        // the party choice of a bought buff: a finger picks the first dungeon
        _g.Dm.sCash = 100;
        var choice = PopupManager.instance.CreatePopup<BuffSelectPopup>(PopupType.BuffSelectPopup)!;
        choice.Setting(BuffType.AttUp, 2, PaymentType.MagicStone, 30);
        _g.Step();
        var finger = new Finger(_g.World, () => _g.Step());
        finger.Tap(choice.Object.FindDescendant("Dungeon1")!);
        _g.Step();

        var buffed = (long)(1.3 * plain);
        Assert.True(_g.Dm.vBuffData[DungeonType.NormalDungeon1][BuffType.AttUp].bUseFlag);
        Assert.Equal(buffed, Run.mLongDPS);
        Assert.Equal(Shown(buffed), HudDps);
        Assert.Equal(Shown(buffed), Run.mDPSLabel!.Text);

        // its two seconds run out on the game's clock
        for (var i = 0; i < 200 && _g.Dm.vBuffData[DungeonType.NormalDungeon1][BuffType.AttUp].bUseFlag; i++)
        {
            _g.Step(0.05f);
        }
        Assert.False(_g.Dm.vBuffData[DungeonType.NormalDungeon1][BuffType.AttUp].bUseFlag);
        Assert.Equal(plain, Run.mLongDPS);
        Assert.Equal(Shown(plain), HudDps);
    }

    [Fact]
    public void A_saved_attack_buff_is_in_the_DPS_shown_at_the_start()
    {
        var plain = Run.mLongDPS;
        _g.Dispose();
        _g = World(attackBuffSeconds: 600);

        var buffed = (long)(1.3 * plain);
        Assert.True(_g.Dm.vBuffData[DungeonType.NormalDungeon1][BuffType.AttUp].bUseFlag);
        Assert.Equal(buffed, Run.mLongDPS);
        Assert.Equal(Shown(buffed), HudDps);
    }
}
