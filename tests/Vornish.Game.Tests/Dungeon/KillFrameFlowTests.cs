using QMDefine;
using QMPopup;
using Vornish.Game.Tests.Town;

namespace Vornish.Game.Tests.Dungeon;

/// <summary>
/// A rebirth that lands in the frame a monster of the first dungeon falls, before its kill is paid
/// (the kill is paid in the ceremony's first frame, after the rebirth has put the floor back to 1).
/// </summary>
public sealed class RebirthAtAKillFlowTests : IDisposable
{
    private const float Frame = 0.1f;

    private readonly GameWorld _g;
    private readonly Finger _finger;

    public RebirthAtAKillFlowTests()
    {
        _g = new GameWorld(dm =>
        {
            DungeonTemplates.Register(dm.World);
            var d = dm.vDungeonDataList[DungeonType.NormalDungeon1];
            (d.sDungeonLevel, d.sDungeonBestLevel) = (501, 501);
            // one blow kills, and it comes only when the test brings it
            DungeonRig.Equip(dm, DungeonType.NormalDungeon1, 0, DungeonRig.Weapon(dm, 1_000_000_000, 1_000_000_000, speed: 1000f));
            dm.SynchronizationItem();
        });
        PopupManager.instance.CloseAllPopup();
        _finger = new Finger(_g.World, () => _g.Step(Frame));
        _g.Step(Frame);
    }

    public void Dispose() => _g.Dispose();

    [Fact]
    public void A_monster_that_falls_as_the_rebirth_comes_is_paid_on_its_own_floor_and_the_run_starts_at_floor_1()
    {
        var dm = _g.Dm;
        var run = dm.Run(DungeonType.NormalDungeon1)!;
        var d = run.mDungeonData;
        // as the town opens it
        PopupManager.Open<ISettingPopup>(PopupType.RebirthHousePopup)!.Setting();
        _g.Step(Frame);
        var house = PopupManager.instance.GetPopup<RebirthHousePopup>(PopupType.RebirthHousePopup)!;
        _finger.Tap(house.Object.FindDescendant("RebirthButton")!);
        Assert.True(house.ReborningInit);

        // the blow falls in the frame before the rebirth's, whose payment comes after the rebirth
        while (_g.World.Clock.RealTimeSinceStartup + 2 * Frame - house.ReborningTime <= RebirthHousePopup.RebornSeconds)
        {
            _g.Step(Frame);
        }
        Assert.Equal(DungeonState.Playing, run.mDungeonState);
        var gold = dm.sGold;
        var regular = run.mMonsterData.mRewardValue;
        run.AttackCoolTime[0] = run.AttackSpeedTime[0];
        _g.Step(Frame);
        Assert.Equal(DungeonState.MonsterDeadCeremony, run.mDungeonState);
        Assert.Equal(501, d.sDungeonLevel);
        _g.Step(Frame);
        Assert.False(house.ReborningInit);

        // the kill of floor 501's monster is paid as such; the reborn run stays on floor 1
        Assert.Equal((1, 502), (d.sDungeonLevel, d.sDungeonBestLevel));
        Assert.True(dm.sGold - gold >= regular, $"{dm.sGold - gold} gold paid, floor 501's monster gives {regular}");
        _g.Run(2f, dt: Frame);
        Assert.Equal(DungeonState.Playing, run.mDungeonState);
        Assert.Equal(1, d.sDungeonLevel);
        Assert.Equal(run.mMonsterData.MaxHP, run.mMonsterData.HP);
    }
}
